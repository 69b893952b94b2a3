using SnipRun.Engine.Core;

namespace SnipRun.Game.Content.Screens;

/// <summary>What the screens pass on to the next load of the scene: whether it should start behind the cover.</summary>
public sealed class ScreenMemory
{
    /// <summary>The scene is reloaded from behind a transition's cover: the new one starts covered and uncovers.</summary>
    public bool UncoverOnLoad { get; set; }

    public static ScreenMemory Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<ScreenMemory>();
    }

    /// <summary>Reads and clears <see cref="UncoverOnLoad"/>.</summary>
    internal bool TakeUncover()
    {
        var uncover = UncoverOnLoad;
        UncoverOnLoad = false;
        return uncover;
    }
}
