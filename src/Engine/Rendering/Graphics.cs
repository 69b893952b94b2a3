using SnipRun.Engine.Core;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// Drawing commands that components issue; the backend carries them out in order, later in the frame, with
/// the material values each command was recorded with.
/// </summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen).</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var world = World.Current;
        world.Rendering.RecordBlit(world.Time.FrameCount, source, destination, material);
    }

}
