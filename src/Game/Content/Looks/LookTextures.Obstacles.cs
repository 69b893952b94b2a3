using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Looks;

internal static partial class LookTextures
{
    /// <summary>Kraft liner: fibres along the paper's run and a little cloudiness (a detail texture).</summary>
    public static Texture2D Kraft()
    {
        return Make("Kraft", 128, 128, anisoLevel: 4, (u, v) =>
        {
            var streak = Noise.Value(u, v, 64, 4, 41) - 0.5f;
            var fibre = MathF.Max(0f, Noise.Value(u, v, 96, 12, 42) - 0.7f);
            var cloud = Noise.Fractal(u, v, 4, 4, 2, 43) - 0.5f;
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
        return Make("Corrugation", 64, 64, anisoLevel: 8, (u, v) =>
        {
            var edge = Coverage(u, v, 64, static (x, _) => x < 0.13f || x > 0.87f);
            var flute = Coverage(u, v, 64, static (x, y) => MathF.Abs(x - (0.5f + 0.3f * MathF.Sin(MathF.Tau * y))) < 0.07f);
            var inner = Color.Lerp(channel, medium, flute);
            return Color.Lerp(inner, Scale(liner, 0.94f), edge);
        });
    }

    /// <summary>Brushed metal: fine streaks along u (a detail texture).</summary>
    public static Texture2D Brushed()
    {
        return Make("Brushed", 128, 128, anisoLevel: 4, (u, v) =>
        {
            var coarse = Noise.Value(u, v, 2, 64, 51) - 0.5f;
            var fine = Noise.Value(u, v, 8, 128, 52) - 0.5f;
            var cloud = Noise.Fractal(u, v, 3, 3, 2, 53) - 0.5f;
            return Grey(DetailMean + 0.1f * coarse + 0.08f * fine + 0.05f * cloud);
        });
    }

    /// <summary>Diagonal stripes of two colours, half and half, their edges antialiased into the pixels.</summary>
    public static Texture2D Stripes(Color a, Color b)
    {
        return Make("Stripes", 128, 128, anisoLevel: 8, (u, v) =>
        {
            var cover = Coverage(u, v, 128, static (x, y) => x + y - MathF.Floor(x + y) < 0.5f);
            return Color.Lerp(b, a, cover);
        });
    }
}
