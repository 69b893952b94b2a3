using SnipRun.Engine.Core;

namespace SnipRun.Game.Levels;

/// <summary>One sub-level: the template to load, whether it comes back in the looped passes, and its live copy.</summary>
public sealed class LevelData : DataAsset
{
    public bool isLooped = true;

    public Level? levelTemplate;

    /// <summary>The instance last loaded from <see cref="levelTemplate"/>; set by the level loader.</summary>
    public Level? levelInstance;
}
