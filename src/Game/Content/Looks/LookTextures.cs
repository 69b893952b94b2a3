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
        Noise grains = new(128, 128, 11), along = new(96, 10, 13), across = new(10, 96, 14);
        FractalNoise mottles = new(4, 4, 3, 12);
        return Make("Paper", 128, 128, anisoLevel: 1, (u, v) =>
        {
            var grain = grains.At(u, v) - 0.5f;
            var mottle = mottles.At(u, v) - 0.5f;
            var fibresAlong = MathF.Max(0f, along.At(u, v) - 0.72f);
            var fibresAcross = MathF.Max(0f, across.At(u, v) - 0.72f);
            var shade = 1f + 0.03f * grain + 0.03f * mottle - 0.06f * (fibresAlong + fibresAcross);
            return Scale(paper, shade);
        }, FilterMode.Bilinear);
    }

    /// <summary>Varnished planks running along v: a tone of their own each, wavy grain lines and thin joints.</summary>
    public static Texture2D Wood()
    {
        const int planks = 4;
        var warps = new FractalNoise[planks];
        for (var p = 0; p < planks; p++)
            warps[p] = new FractalNoise(8, 2, 3, 22 + p);
        Noise fibres = new(128, 6, 24);
        return Make("Wood", 128, 128, anisoLevel: 1, (u, v) =>
        {
            var across = u * planks;
            var plank = (int)across;
            var within = across - plank;
            var tone = 0.92f + 0.1f * (Noise.Hash(plank, 0, 21) - 0.5f);
            var warp = warps[plank].At(u, v) * 2.2f;
            var rings = within * 5f + warp + Noise.Hash(plank, 1, 23) * 7f;
            var ring = MathF.Abs(rings - MathF.Round(rings));
            var line = 1f - SmoothStep(0.02f, 0.16f, ring);
            var fibre = fibres.At(u, v) - 0.5f;
            var shade = tone - 0.1f * line + 0.06f * fibre;
            var joint = MathF.Min(within, 1f - within) * (128f / planks);
            shade *= 0.62f + 0.38f * SmoothStep(0.4f, 1.6f, joint);
            return Grey(shade);
        }, FilterMode.Bilinear);
    }

    /// <summary>Soft felt: fine fuzz over a faint cloudiness.</summary>
    public static Texture2D Felt()
    {
        Noise fuzzes = new(64, 64, 31), fines = new(128, 128, 32);
        FractalNoise clouds = new(4, 4, 2, 33);
        return Make("Felt", 128, 128, anisoLevel: 1, (u, v) =>
        {
            var fuzz = fuzzes.At(u, v) - 0.5f;
            var fine = fines.At(u, v) - 0.5f;
            var cloud = clouds.At(u, v) - 0.5f;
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

    /// <summary>
    /// The share of a square pixel <paramref name="size"/>ths of the tile wide where x + y, wrapped to [0, 1), lies
    /// below <paramref name="share"/>: diagonal bands with their edges blended exactly into the pixels they cross.
    /// </summary>
    private static float DiagonalCoverage(float u, float v, int size, float share)
    {
        // x + y over the pixel spreads as the sum of two even spreads: a triangle 2/size wide about its middle.
        var half = 1f / size;
        var centre = u + v;
        var covered = 0f;
        for (var k = (int)MathF.Floor(centre - half) - 1; k <= (int)MathF.Floor(centre + half) + 1; k++)
            covered += Spread(k + share - centre, half) - Spread(k - centre, half);
        return Clamp(covered);

        // The share of the triangle below t.
        static float Spread(float t, float h)
        {
            if (t <= -h)
                return 0f;
            if (t >= h)
                return 1f;
            return t < 0f ? (t + h) * (t + h) / (2f * h * h) : 1f - (h - t) * (h - t) / (2f * h * h);
        }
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
