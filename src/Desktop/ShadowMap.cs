using Raylib_cs;

namespace SnipRun.Desktop;

/// <summary>A depth-only framebuffer the sun's shadow casters are drawn into, sampled by the lit shaders.</summary>
internal sealed class ShadowMap(GlExtras? gl) : IDisposable
{
    private const int GlLinear = 0x2601;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;

    private uint framebuffer;

    /// <summary>The depth texture compares in its sampler (a shadow sampler's look-up is the filtered lit share).</summary>
    public bool Compares => gl is not null;

    public uint DepthTexture { get; private set; }

    public int Resolution { get; private set; }

    /// <summary>Makes (or remakes, at a new size) the framebuffer; false when the GPU refuses it.</summary>
    public bool Ensure(int resolution)
    {
        if (framebuffer != 0 && resolution == Resolution)
            return true;
        Dispose();
        framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Dispose();
            return false;
        }
        if (gl is not null)
        {
            // Compared and filtered as it is sampled: one look-up gives the lit share of the four nearest texels.
            Rlgl.TextureParameters(DepthTexture, TextureMinFilter, GlLinear);
            Rlgl.TextureParameters(DepthTexture, TextureMagFilter, GlLinear);
            Rlgl.EnableTexture(DepthTexture);
            gl.TexParameter(GlExtras.TextureCompareMode, GlExtras.CompareRefToTexture);
            gl.TexParameter(GlExtras.TextureCompareFunc, GlExtras.LessOrEqual);
            Rlgl.DisableTexture();
        }
        Resolution = resolution;
        return true;
    }

    /// <summary>The framebuffer as raylib's texture mode wants it, so that its viewport and matrices are set and restored.</summary>
    public RenderTexture2D Target => new()
    {
        Id = framebuffer,
        Texture = new Texture2D { Id = 0, Width = Resolution, Height = Resolution, Mipmaps = 1 },
        Depth = new Texture2D { Id = DepthTexture, Width = Resolution, Height = Resolution, Mipmaps = 1 },
    };

    public void Dispose()
    {
        // Unloading a framebuffer deletes the depth texture attached to it as well.
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        else if (DepthTexture != 0)
            Rlgl.UnloadTexture(DepthTexture);
        DepthTexture = 0;
        framebuffer = 0;
        Resolution = 0;
    }
}
