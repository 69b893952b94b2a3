using System.Runtime.InteropServices;

namespace SnipRun.Desktop;

/// <summary>
/// The few OpenGL 1.x calls raylib's rlgl does not wrap (a depth texture's comparison mode, and a capability
/// switch), looked up in the platform's own OpenGL library, which the window has already loaded. Where that
/// library cannot be found the calls are missing and the renderer takes its slower paths.
/// </summary>
internal sealed unsafe class GlExtras
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    private readonly delegate* unmanaged<int, int, int, void> texParameteri;

    private GlExtras(delegate* unmanaged<int, int, int, void> texParameteri) => this.texParameteri = texParameteri;

    /// <summary>The calls from the platform's OpenGL library, or null when it or they cannot be found.</summary>
    public static GlExtras? Load()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            if (NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter))
                return new GlExtras((delegate* unmanaged<int, int, int, void>)parameter);
        }
        return null;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
            return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }

    /// <summary>Sets an integer parameter of the texture bound to the active unit's 2D target.</summary>
    public void TexParameter(int name, int value) => texParameteri(Texture2D, name, value);
}
