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

    /// <summary>
    /// Draws <paramref name="material"/> over the whole of <paramref name="destination"/> (null: the screen),
    /// blended onto what is already there: a full-screen pass that needs no copy of the image.
    /// </summary>
    public static void DrawOver(RenderTexture? destination, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var world = World.Current;
        world.Rendering.RecordBlit(world.Time.FrameCount, null, destination, material);
    }
}
