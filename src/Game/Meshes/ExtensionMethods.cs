using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Meshes;

public static class ExtensionMethods
{
    /// <summary>The object, or null when it is missing or destroyed, so destroyed objects act as absent.</summary>
    public static T? Ref<T>(this T? obj) where T : class => obj switch
    {
        null => null,
        SceneObject o when !o.IsAlive => null,
        Component c when !c.IsAlive => null,
        Material m when m.IsDestroyed => null,
        _ => obj,
    };

    /// <summary>Width over height as a truncated integer quotient: 1024×512 is 2, 512×1024 is 0.</summary>
    public static float AspectRatio(this Texture texture) => texture.Width / texture.Height;

    public static float AtLeast(this float v, float minVal) => MathF.Max(v, minVal);
}
