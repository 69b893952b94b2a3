using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// White shapes drawn into textures when the scene content is made, tinted where they are used: pills for
/// panels and buttons, discs and rings for the stick, a soft blob for contact shadows and map pins.
/// Edges are antialiased; transparent pixels keep the white so filtering leaves no dark fringe.
/// </summary>
internal static class SpriteArt
{
    /// <summary>A rounded rectangle filling the texture, its ends fully round.</summary>
    public static Texture2D Pill(int width, int height) => Draw(width, height, (x, y) =>
    {
        var r = height * 0.5f;
        var px = Math.Clamp(x, r, width - r);
        return Coverage(r - Vector2.Distance(new Vector2(x, y), new Vector2(px, r)));
    });

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels.</summary>
    public static Texture2D RoundedRect(int width, int height, float radius) => Draw(width, height, (x, y) =>
    {
        var p = new Vector2(Math.Clamp(x, radius, width - radius), Math.Clamp(y, radius, height - radius));
        return Coverage(radius - Vector2.Distance(new Vector2(x, y), p));
    });

    public static Texture2D Disc(int size) => Draw(size, size, (x, y) =>
        Coverage(size * 0.5f - 1f - Vector2.Distance(new Vector2(x, y), new Vector2(size * 0.5f))));

    /// <summary>A ring whose band is <paramref name="band"/> of the radius thick.</summary>
    public static Texture2D Ring(int size, float band) => Draw(size, size, (x, y) =>
    {
        var r = size * 0.5f - 1f;
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(size * 0.5f));
        var half = r * band * 0.5f;
        return Coverage(half - MathF.Abs(d - (r - half)));
    });

    /// <summary>A soft round shadow: dark in the middle, fading smoothly to nothing at the edge.</summary>
    public static Texture2D Blob(int size) => Draw(size, size, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(size * 0.5f)) / (size * 0.5f);
        var t = Math.Clamp(1f - d * d, 0f, 1f);
        return t * t;
    });

    /// <summary>A map pin: a disc with a point toward <paramref name="angle"/> radians (0 is right, counter-clockwise on screen).</summary>
    public static Texture2D Pin(int size, float angle)
    {
        var c = new Vector2(size * 0.5f);
        var r = size * 0.3f;
        // Screen rows run down: flip the angle's y.
        var dir = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * (size * 0.48f);
        var left = c + side * (r * 0.82f) + dir * (r * 0.45f);
        var right = c - side * (r * 0.82f) + dir * (r * 0.45f);
        return Draw(size, size, (x, y) =>
        {
            // 4 × 4 samples: the point's edges are not a distance field.
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            {
                for (var sx = 0; sx < 4; sx++)
                {
                    var p = new Vector2(x - 0.5f + (sx + 0.5f) / 4f, y - 0.5f + (sy + 0.5f) / 4f);
                    if (Vector2.Distance(p, c) <= r || InTriangle(p, tip, left, right))
                        hits++;
                }
            }
            return hits / 16f;
        });
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    /// <summary>Fills a white texture whose alpha at each pixel centre is <paramref name="alpha"/>(x, y).</summary>
    private static Texture2D Draw(int width, int height, Func<float, float, float> alpha)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = new Color(1f, 1f, 1f, alpha(x + 0.5f, y + 0.5f));
        }
        var texture = new Texture2D(width, height) { Filter = FilterMode.Bilinear };
        texture.SetPixels(pixels);
        return texture;
    }
}
