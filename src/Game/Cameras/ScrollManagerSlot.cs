namespace SnipRun.Game.Cameras;

/// <summary>The world's live <see cref="ScrollManager"/>: one per world, so every world (every test) has its own.</summary>
internal sealed class ScrollManagerSlot
{
    public ScrollManager? _instance;
}
