using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop;

/// <summary>
/// Brings a scene to where the render benchmark measures it: a couple of seconds of frames, and in the game
/// the run started at once and two seconds into it, so the figures are the run's and not the menu's; or, with
/// a screen named, that screen up over the game (<see cref="ScreenPreview"/>).
/// </summary>
internal sealed class BenchWarmup(World world, string? screen = null, bool autoplay = false)
{
    public const int MinimumFrames = 120;
    public const double RunSeconds = 2.0;

    private readonly ScreenPreview? preview = screen is null ? null : new ScreenPreview(world, screen, autoplay);
    private int frames;
    private double inRun;

    public RunDirector? Director { get; } = world.FindFirstActive<RunDirector>();

    /// <summary>Steps one frame; true once the scene is warm.</summary>
    public bool Step(float deltaTime)
    {
        if (preview is not null)
        {
            preview.Step(deltaTime);
            frames++;
            return frames >= MinimumFrames && preview.IsUp;
        }
        // The first frames enter the menu and load the level; the run starts from there.
        if (Director is not null && frames >= 2)
            Director.StartRun();
        world.Step(deltaTime);
        frames++;
        if (Director?.Current == States.InGame)
            inRun += world.Time.UnscaledDeltaTime;
        return frames >= MinimumFrames && (Director is null || inRun >= RunSeconds);
    }
}
