using SnipRun.Engine.Core;

namespace SnipRun.Game.Levels;

/// <summary>A chapter: its sub-levels in play order.</summary>
public sealed class ChapterData : DataAsset
{
    public List<LevelData> subLevels = [];

    internal int Count => subLevels?.Count ?? 0;
}
