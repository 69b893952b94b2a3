using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    /// <summary>Global shader properties, temporary textures, the frame's blits and shader names.</summary>
    public RenderingState Rendering { get; } = new();
}
