using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Looks;

/// <summary>
/// The textures of the game's surfaces, generated in code: small, tileable, with mipmaps so that a pattern
/// seen from far averages out instead of shimmering. Patterns with hard lines on the obstacles (stripes,
/// flutes) are filtered trilinearly and anisotropically, so they stay crisp and still at grazing angles; the
/// surfaces that cover most of the picture (paper, felt, the table's planks) take the nearest mip level only,
/// which costs half as much on a software rasteriser.
/// Detail textures (<see cref="DetailMean"/> on average) are tinted by their material's colour divided by that
/// mean, so the surface shows its colour on average.
/// </summary>
internal static partial class LookTextures
{
    /// <summary>The average brightness of a detail texture.</summary>
    public const float DetailMean = 0.9f;

    /// <summary>A material tint that shows <paramref name="color"/> on average over a detail texture.</summary>
    public static Color Tint(Color color) => new(
        MathF.Min(1f, color.R / DetailMean), MathF.Min(1f, color.G / DetailMean), MathF.Min(1f, color.B / DetailMean), color.A);

    /// <summary>Warm white paper with a faint grain, short fibres and a soft mottling.</summary>
    public static Texture2D Paper(Color paper)
    {
        return Make("Paper", 256, 256, anisoLevel: 1, (u, v) =>
        {
            var grain = Noise.Value(u, v, 128, 128, 11) - 0.5f;
            var mottle = Noise.Fractal(u, v, 4, 4, 3, 12) - 0.5f;
            var fibresAlong = MathF.Max(0f, Noise.Value(u, v, 96, 10, 13) - 0.72f);
            var fibresAcross = MathF.Max(0f, Noise.Value(u, v, 10, 96, 14) - 0.72f);
            var shade = 1f + 0.03f * grain + 0.03f * mottle - 0.06f * (fibresAlong + fibresAcross);
            return Scale(paper, shade);
        }, FilterMode.Bilinear);
    }

    /// <summary>Varnished planks running along v: a tone of their own each, wavy grain lines and thin joints.</summary>
    public static Texture2D Wood()
    {
        const int planks = 4;
        return Make("Wood", 256, 256, anisoLevel: 1, (u, v) =>
        {
            var across = u * planks;
            var plank = (int)across;
            var within = across - plank;
            var tone = 0.92f + 0.1f * (Noise.Hash(plank, 0, 21) - 0.5f);
            var warp = Noise.Fractal(u, v, 8, 2, 3, 22 + plank) * 2.2f;
            var rings = within * 5f + warp + Noise.Hash(plank, 1, 23) * 7f;
            var ring = MathF.Abs(rings - MathF.Round(rings));
            var line = 1f - SmoothStep(0.02f, 0.16f, ring);
            var fibre = Noise.Value(u, v, 128, 6, 24) - 0.5f;
            var shade = tone - 0.1f * line + 0.06f * fibre;
            var joint = MathF.Min(within, 1f - within) * (256f / planks);
            shade *= 0.62f + 0.38f * SmoothStep(0.4f, 1.6f, joint);
            return Grey(shade);
        }, FilterMode.Bilinear);
    }

    /// <summary>Soft felt: fine fuzz over a faint cloudiness.</summary>
    public static Texture2D Felt()
    {
        return Make("Felt", 128, 128, anisoLevel: 1, (u, v) =>
        {
            var fuzz = Noise.Value(u, v, 64, 64, 31) - 0.5f;
            var fine = Noise.Value(u, v, 128, 128, 32) - 0.5f;
            var cloud = Noise.Fractal(u, v, 4, 4, 2, 33) - 0.5f;
            return Grey(DetailMean + 0.1f * fuzz + 0.08f * fine + 0.08f * cloud);
        }, FilterMode.Bilinear);
    }

    /// <summary>A green and white chequer, antialiased, for the finish.</summary>
    public static Texture2D Chequer(Color dark, Color light)
    {
        return Make("Chequer", 64, 64, anisoLevel: 4, (u, v) =>
        {
            var cover = Coverage(u, v, 64, static (x, y) => ((int)(x * 2f) + (int)(y * 2f)) % 2 == 0);
            return Color.Lerp(light, dark, cover);
        });
    }

    /// <summary>A tileable texture from a pixel function of (u, v) in [0, 1), at pixel centres.</summary>
    private static Texture2D Make(string name, int width, int height, int anisoLevel, Func<float, float, Color> pixel, FilterMode filter = FilterMode.Trilinear)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = pixel((x + 0.5f) / width, (y + 0.5f) / height);
        }
        var texture = new Texture2D(width, height, mipMaps: true)
        {
            Name = name,
            Wrap = WrapMode.Repeat,
            Filter = filter,
            AnisoLevel = anisoLevel,
        };
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>The share of a pixel's 4 × 4 sub-samples for which <paramref name="inside"/> holds: an edge without stair-steps.</summary>
    private static float Coverage(float u, float v, int size, Func<float, float, bool> inside)
    {
        var hits = 0;
        for (var sy = 0; sy < 4; sy++)
        {
            for (var sx = 0; sx < 4; sx++)
            {
                var x = u + ((sx + 0.5f) / 4f - 0.5f) / size;
                var y = v + ((sy + 0.5f) / 4f - 0.5f) / size;
                if (inside(x - MathF.Floor(x), y - MathF.Floor(y)))
                    hits++;
            }
        }
        return hits / 16f;
    }

    private static Color Grey(float v) => new(Clamp(v), Clamp(v), Clamp(v));

    private static Color Scale(Color c, float s) => new(Clamp(c.R * s), Clamp(c.G * s), Clamp(c.B * s), c.A);

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Clamp((x - from) / (to - from));
        return t * t * (3f - 2f * t);
    }
}
