using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop;

/// <summary>
/// Brings the game scene to one of its screens for --screen, to measure it or take its picture: the menu is
/// where the game starts; for the win screen the run is started and, a second into it, won, unless the
/// autopilot plays, which then wins the level for real and is stopped once it has, before it can press Next.
/// </summary>
internal sealed class ScreenPreview(World world, string screen, bool autoplay = false)
{
    public const string Menu = "menu";
    public const string Win = "win";

    /// <summary>Seconds of the run before it is won.</summary>
    public const double RunSeconds = 1.0;

    /// <summary>Seconds the screen has been open when it counts as up: its opening has played out.</summary>
    public const double SettleSeconds = 0.4;

    /// <summary>Frames a --screenshot waits for the screen to settle before giving up.</summary>
    public const int MaxFrames = 60 * 120;

    private readonly RunDirector? director = world.FindFirstActive<RunDirector>();
    private readonly ScreenFlow? flow = world.FindFirstActive<ScreenFlow>();
    private int frames;
    private double inRun;
    private double open;

    public static IReadOnlyList<string> Screens { get; } = [Menu, Win];

    /// <summary>The screen is open and its opening has played out.</summary>
    public bool IsUp => open >= SettleSeconds;

    /// <summary>Up, and done moving: for the win screen, the reward counted and every coin in the wallet.</summary>
    public bool IsSettled => IsUp && (screen != Win || flow?.win?.Sequence.IsPlaying == false);

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds on the way to the screen, or with it up.</summary>
    /// <param name="step">Steps the world; the window's steps go through its run session.</param>
    public void Step(float deltaTime, Action<float>? step = null)
    {
        if (director is not null && screen == Win)
        {
            if (autoplay)
            {
                // Won: the autopilot would press Next; nobody touches the screen from here on.
                if (director.Current == States.Win && world.InputSource is Autopilot)
                    world.InputSource = null;
            }
            else
            {
                if (frames >= 2 && director.Current == States.Menu && director.LevelsWon == 0)
                    director.StartRun();
                if (director.Current == States.InGame && inRun >= RunSeconds)
                    director.switcher?.SetState(States.Win);
            }
        }
        if (step is null)
            world.Step(deltaTime);
        else
            step(deltaTime);
        frames++;
        if (director?.Current == States.InGame)
            inRun += world.Time.UnscaledDeltaTime;
        var panel = screen == Win ? flow?.win?.Panel.Panel : flow?.menu?.Panel.Panel;
        open = panel is { IsOpen: true } ? open + world.Time.UnscaledDeltaTime : 0;
    }
}
