using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop;

/// <summary>
/// Brings the game scene to one of its screens for --screen, to measure it or take its picture: the menu is
/// where the game starts; for the win screen the run is started and, a second into it, won.
/// </summary>
internal sealed class ScreenPreview(World world, string screen)
{
    public const string Menu = "menu";
    public const string Win = "win";

    /// <summary>Seconds of the run before it is won.</summary>
    public const double RunSeconds = 1.0;

    /// <summary>Seconds the screen has been open when it counts as up: its opening has played out.</summary>
    public const double SettleSeconds = 0.4;

    /// <summary>The frame a --screenshot of the win screen is taken at unless --frames says: the reward counted and every coin landed.</summary>
    public const int WinScreenshotFrames = 240;

    private readonly RunDirector? director = world.FindFirstActive<RunDirector>();
    private readonly ScreenFlow? flow = world.FindFirstActive<ScreenFlow>();
    private int frames;
    private double inRun;
    private double open;

    public static IReadOnlyList<string> Screens { get; } = [Menu, Win];

    /// <summary>The screen is open and its opening has played out.</summary>
    public bool IsUp => open >= SettleSeconds;

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds on the way to the screen, or with it up.</summary>
    public void Step(float deltaTime)
    {
        if (director is not null && screen == Win)
        {
            if (frames >= 2 && director.Current == States.Menu && director.LevelsWon == 0)
                director.StartRun();
            if (director.Current == States.InGame && inRun >= RunSeconds)
                director.switcher?.SetState(States.Win);
        }
        world.Step(deltaTime);
        frames++;
        if (director?.Current == States.InGame)
            inRun += world.Time.UnscaledDeltaTime;
        var panel = screen == Win ? flow?.win?.Panel.Panel : flow?.menu?.Panel.Panel;
        open = panel is { IsOpen: true } ? open + world.Time.UnscaledDeltaTime : 0;
    }
}
