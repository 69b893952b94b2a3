using Raylib_cs;
using SnipRun.Engine.Rendering;
using EngineTexture2D = SnipRun.Engine.Rendering.Texture2D;
using RlTexture2D = Raylib_cs.Texture2D;

namespace SnipRun.Desktop;

/// <summary>GPU storage for engine textures: render targets made on first use, images uploaded per version.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    // rlgl's parameter name for the anisotropy level (it caps the level at what the GPU offers).
    private const int AnisotropicParameter = 0x3000;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;

    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = [];
    private readonly Dictionary<EngineTexture2D, (RlTexture2D Texture, int Version)> images = [];
    private readonly List<RenderTexture> discarded = [];

    /// <summary>Render targets with GPU storage now.</summary>
    public int LiveTargets => targets.Count;

    /// <summary>The render scale that textures drawn at it follow; none: every texture at its own size.</summary>
    public ScalableBuffers? Buffers { get; set; }

    /// <summary>The texture's storage, made (or remade, at a new size or render scale) when needed.</summary>
    public RenderTexture2D Target(RenderTexture texture)
    {
        var (width, height) = (texture.Width, texture.Height);
        if (texture.UseDynamicScale && Buffers is { } buffers)
            (width, height) = (buffers.ScaledWidth(width), buffers.ScaledHeight(height));
        if (targets.TryGetValue(texture, out var target))
        {
            if (target.Texture.Width == width && target.Texture.Height == height)
                return target;
            Raylib.UnloadRenderTexture(target);
        }
        target = Raylib.LoadRenderTexture(width, height);
        Apply(target.Texture, texture);
        targets[texture] = target;
        return target;
    }

    /// <summary>Frees a render target's GPU storage; it is made again if the texture is drawn into later.</summary>
    public void Free(RenderTexture texture)
    {
        if (targets.Remove(texture, out var target))
            Raylib.UnloadRenderTexture(target);
    }

    /// <summary>Frees the storage of the textures the pool has let go of.</summary>
    public void FreeDiscarded(RenderTexturePool pool)
    {
        pool.TakeDiscarded(discarded);
        for (var i = 0; i < discarded.Count; i++)
            Free(discarded[i]);
        discarded.Clear();
    }

    /// <summary>The GL texture id for any engine texture; 0 for none.</summary>
    public uint Id(Texture? texture) => texture switch
    {
        null => 0,
        RenderTexture rt => Target(rt).Texture.Id,
        EngineTexture2D image => Image(image).Id,
        _ => 0,
    };

    public RlTexture2D Image(EngineTexture2D texture)
    {
        if (images.TryGetValue(texture, out var cached) && cached.Version == texture.Version)
            return cached.Texture;
        if (cached.Texture.Id != 0)
            Raylib.UnloadTexture(cached.Texture);
        var image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
        if (texture.HasPixels)
        {
            var pixels = texture.Pixels;
            var data = (byte*)image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                data[i * 4 + 0] = ToByte(pixels[i].R);
                data[i * 4 + 1] = ToByte(pixels[i].G);
                data[i * 4 + 2] = ToByte(pixels[i].B);
                data[i * 4 + 3] = ToByte(pixels[i].A);
            }
        }
        // Mipmaps are made here, on the CPU: the driver's first mipmap generation can cost a tenth of a second
        // under software GL, far more than this does.
        if (texture.MipMaps)
            Raylib.ImageMipmaps(ref image);
        var uploaded = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Apply(uploaded, texture);
        images[texture] = (uploaded, texture.Version);
        return uploaded;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static void Apply(RlTexture2D gpu, Texture texture)
    {
        var mipmapped = gpu.Mipmaps > 1;
        var filter = texture.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when mipmapped => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(gpu, filter);
        if (mipmapped && texture.Filter == FilterMode.Bilinear)
            Rlgl.TextureParameters(gpu.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        if (mipmapped && texture.Filter != FilterMode.Point && texture.AnisoLevel > 1)
            Rlgl.TextureParameters(gpu.Id, AnisotropicParameter, texture.AnisoLevel);
        Raylib.SetTextureWrap(gpu, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var target in targets.Values)
            Raylib.UnloadRenderTexture(target);
        foreach (var (texture, _) in images.Values)
            Raylib.UnloadTexture(texture);
        targets.Clear();
        images.Clear();
    }
}
