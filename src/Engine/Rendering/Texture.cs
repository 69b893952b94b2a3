using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

public enum FilterMode
{
    Point,

    /// <summary>Bilinear within the nearest mip level, when the texture has mipmaps.</summary>
    Bilinear,

    /// <summary>Bilinear within the two nearest mip levels and blended between them; needs mipmaps.</summary>
    Trilinear,
}

public enum WrapMode
{
    Repeat,
    Clamp,
}

/// <summary>Something a shader can sample.</summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>
    /// Anisotropic filtering level (1 = off), capped by what the GPU offers; keeps a pattern seen at a grazing
    /// angle sharp without shimmering. Needs mipmaps.
    /// </summary>
    public int AnisoLevel { get; set; } = 1;

    /// <summary>Bumped when the pixels change, so the backend re-uploads.</summary>
    public int Version { get; protected set; }
}

/// <summary>An image texture; pixels are optional (row 0 is the top row).</summary>
public sealed class Texture2D : Texture
{
    private Color[]? pixels;

    public Texture2D(int width, int height) : base(width, height) { }

    /// <param name="mipMaps">Keep a chain of halved copies, so that minified pixels average instead of shimmering.</param>
    public Texture2D(int width, int height, bool mipMaps) : base(width, height) => MipMaps = mipMaps;

    /// <summary>True when the texture carries mipmaps (made by the backend from the pixels).</summary>
    public bool MipMaps { get; }

    public ReadOnlySpan<Color> Pixels => pixels;

    public bool HasPixels => pixels is not null;

    public void SetPixels(ReadOnlySpan<Color> values)
    {
        if (values.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} pixels, got {values.Length}.", nameof(values));
        pixels = values.ToArray();
        Version++;
    }

    public Color GetPixel(int x, int y) => pixels is null ? Color.White : pixels[y * Width + x];

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        var values = new Color[width * height];
        Array.Fill(values, color);
        texture.SetPixels(values);
        return texture;
    }
}

/// <summary>A rectangle of a texture with a pivot, for the UI and billboards.</summary>
public sealed class Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f)
{
    public Texture2D Texture { get; } = texture;

    /// <summary>Pixels of the texture, origin at the top-left.</summary>
    public RectangleF Rect { get; } = rect;

    /// <summary>Normalised pivot inside the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public static Sprite Create(Texture2D texture) =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}

public readonly record struct RectangleF(float X, float Y, float Width, float Height);

public enum RenderTextureFormat
{
    Rgba8,
    RgbaHalf,
}

/// <summary>A texture cameras and blits draw into.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8)
        : base(width, height) => Format = format;

    public RenderTextureFormat Format { get; }

    /// <summary>
    /// Whether the backend draws this texture at the render scale (<see cref="ScalableBuffers"/>): its storage
    /// is that fraction of <see cref="Texture.Width"/> by <see cref="Texture.Height"/>, sampled the same way. For
    /// images that only the 3D view looks at, which need no more detail than the view has.
    /// </summary>
    public bool UseDynamicScale { get; set; }

    /// <summary>True while this texture is lent out by the temporary pool.</summary>
    public bool IsTemporaryInUse { get; internal set; }

    internal bool FromPool { get; init; }

    /// <summary>A pooled texture lent again at another size: the backend sees the new size and remakes its storage.</summary>
    internal void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>A pooled texture of this size from the current world; return it with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8) =>
        Core.World.Current.Rendering.Temporaries.Get(width, height, format);

    public static void ReleaseTemporary(RenderTexture? texture) =>
        Core.World.Current.Rendering.Temporaries.Release(texture);
}
