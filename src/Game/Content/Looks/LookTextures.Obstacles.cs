using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Looks;

internal static partial class LookTextures
{
    /// <summary>Kraft liner: fibres along the paper's run and a little cloudiness (a detail texture).</summary>
    public static Texture2D Kraft()
    {
        Noise streaks = new(64, 4, 41), fibres = new(96, 12, 42);
        FractalNoise clouds = new(4, 4, 2, 43);
        return Make("Kraft", 128, 128, anisoLevel: 4, (u, v) =>
        {
            var streak = streaks.At(u, v) - 0.5f;
            var fibre = MathF.Max(0f, fibres.At(u, v) - 0.7f);
            var cloud = clouds.At(u, v) - 0.5f;
            return Grey(DetailMean + 0.06f * streak - 0.2f * fibre + 0.06f * cloud);
        });
    }

    /// <summary>
    /// Corrugated board seen edge on, one flute per texture height: the two liners along u = 0 and u = 1, the
    /// fluted sheet waving between them, and the channels it leaves in shade. Full colour.
    /// </summary>
    public static Texture2D Corrugation(Color liner)
    {
        var channel = Scale(liner, 0.58f);
        var medium = Scale(liner, 1.08f);
        const int size = 64;
        return Make("Corrugation", size, size, anisoLevel: 8, (u, v) =>
        {
            // Each band blended over a pixel by how far the pixel's middle lies inside it.
            var edge = Clamp((MathF.Abs(u - 0.5f) - 0.37f) * size + 0.5f);
            var wave = 0.5f + 0.3f * MathF.Sin(MathF.Tau * v);
            // Distance across the flute, measured square to it: its slope spreads it over more of the row.
            var slope = 0.3f * MathF.Tau * MathF.Cos(MathF.Tau * v);
            var across = MathF.Abs(u - wave) / MathF.Sqrt(1f + slope * slope);
            var flute = Clamp((0.07f / MathF.Sqrt(1f + slope * slope) - across) * size + 0.5f);
            var inner = Color.Lerp(channel, medium, flute);
            return Color.Lerp(inner, Scale(liner, 0.94f), edge);
        });
    }

    /// <summary>Brushed metal: fine streaks along u (a detail texture).</summary>
    public static Texture2D Brushed()
    {
        Noise coarses = new(2, 64, 51), fines = new(8, 128, 52);
        FractalNoise clouds = new(3, 3, 2, 53);
        return Make("Brushed", 128, 128, anisoLevel: 4, (u, v) =>
        {
            var coarse = coarses.At(u, v) - 0.5f;
            var fine = fines.At(u, v) - 0.5f;
            var cloud = clouds.At(u, v) - 0.5f;
            return Grey(DetailMean + 0.1f * coarse + 0.08f * fine + 0.05f * cloud);
        });
    }

    /// <summary>Diagonal stripes of two colours, half and half, their edges antialiased into the pixels.</summary>
    public static Texture2D Stripes(Color a, Color b)
    {
        return Make("Stripes", 128, 128, anisoLevel: 8, (u, v) => Color.Lerp(b, a, DiagonalCoverage(u, v, 128, 0.5f)));
    }
}
