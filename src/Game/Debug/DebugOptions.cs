using SnipRun.Engine.Core;

namespace SnipRun.Game.Debug;

/// <summary>The debug console's options: commands the console runs and the hooks the game listens to.</summary>
public sealed class DebugOptions
{
    /// <summary>Raised by the console's next-level command.</summary>
    public readonly BoundEvent onNextLevel = new();

    /// <summary>Raised by the console's load-level command with the level id typed in.</summary>
    public readonly BoundEvent<int> onLoadLevel = new();

    /// <summary>The options of the current world.</summary>
    public static DebugOptions Current => World.Current.GetService<DebugOptions>();

    public void NextLevel() => onNextLevel.Invoke();

    public void LoadLevel(int levelID) => onLoadLevel.Invoke(levelID);
}
