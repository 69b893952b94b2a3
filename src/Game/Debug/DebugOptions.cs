using SnipRun.Engine.Core;

namespace SnipRun.Game.Debug;

/// <summary>
/// The debug console's options: the commands it runs and the hooks the game listens to. One per world, so
/// listeners attach to it whether or not a console is in the scene.
/// </summary>
public sealed class DebugOptions
{
    /// <summary>Raised by the console's next-level command.</summary>
    public readonly BoundEvent onNextLevel = new();

    /// <summary>Raised by the console's load-level command with the level id typed in.</summary>
    public readonly BoundEvent<int> onLoadLevel = new();

    /// <summary>Raised by the console's no-ads switch with its new value.</summary>
    public readonly BoundEvent<bool> onNoAds = new();

    /// <summary>Raised when the console's panel is shown (true) or hidden (false).</summary>
    public readonly BoundEvent<bool> onPanelVisibilityChanged = new();

    /// <summary>The options of the current world.</summary>
    public static DebugOptions Current => World.Current.GetService<DebugOptions>();

    /// <summary>The no-ads switch as the console last set it.</summary>
    public bool NoAds { get; private set; }

    /// <summary>Whether the console's panel is on screen now.</summary>
    public bool IsPanelVisible { get; private set; }

    public void NextLevel() => onNextLevel.Invoke();

    public void LoadLevel(int levelID) => onLoadLevel.Invoke(levelID);

    public void SetNoAds(bool value)
    {
        NoAds = value;
        onNoAds.Invoke(value);
    }

    /// <summary>Reports the panel shown or hidden; a report that changes nothing raises nothing.</summary>
    public void SetPanelVisible(bool shown)
    {
        if (shown == IsPanelVisible)
            return;
        IsPanelVisible = shown;
        onPanelVisibilityChanged.Invoke(shown);
    }
}
