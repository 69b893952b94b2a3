using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Feedback;

/// <summary>
/// Paints small pictures from shapes given as signed distances in pixels (negative inside), each edge
/// smoothed over one pixel and laid over what is there. Row 0 is the top row, as textures keep it.
/// Content-time only: it allocates freely.
/// </summary>
internal sealed class PicturePainter
{
    private readonly Color[] pixels;

    public PicturePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>Lays <paramref name="color"/> over every pixel the shape covers, in part at its edge.</summary>
    public PicturePainter Fill(Color color, Func<Vector2, float> distance)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f)
                    Over(ref pixels[y * Width + x], color.WithAlpha(color.A * coverage));
            }
        }
        return this;
    }

    /// <summary>Lays a colour computed per pixel over the picture.</summary>
    public PicturePainter Shade(Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                Over(ref pixels[y * Width + x], color(new Vector2(x + 0.5f, y + 0.5f)));
        }
        return this;
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name, Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
        texture.SetPixels(pixels);
        return texture;
    }

    public Sprite ToSprite(string name, Vector2? pivot = null)
    {
        var texture = ToTexture(name);
        return new Sprite(texture, new RectangleF(0, 0, Width, Height), pivot ?? new Vector2(0.5f, 0.5f));
    }

    // Straight-alpha "over".
    private static void Over(ref Color under, Color top)
    {
        if (top.A <= 0f)
            return;
        var alpha = top.A + under.A * (1f - top.A);
        if (alpha <= 0f)
            return;
        var keep = under.A * (1f - top.A);
        under = new Color(
            (top.R * top.A + under.R * keep) / alpha,
            (top.G * top.A + under.G * keep) / alpha,
            (top.B * top.A + under.B * keep) / alpha,
            alpha);
    }

    // ---- Distances ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A round-ended stroke from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = ab == Vector2.Zero ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="corner"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float corner)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>A round-ended stroke along an arc, angles in degrees with 0 pointing right and 90 down.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float fromDegrees, float toDegrees, float width)
    {
        var offset = p - centre;
        var angle = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);
        var mid = (fromDegrees + toDegrees) * 0.5f;
        var half = MathF.Abs(toDegrees - fromDegrees) * 0.5f;
        var delta = MathF.Abs(Mathx.Repeat(angle - mid + 180f, 360f) - 180f);
        if (delta <= half)
            return MathF.Abs(offset.Length() - radius) - width * 0.5f;
        var end1 = centre + Direction(fromDegrees) * radius;
        var end2 = centre + Direction(toDegrees) * radius;
        return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2)) - width * 0.5f;
    }

    public static Vector2 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(cos, sin);
    }
}
