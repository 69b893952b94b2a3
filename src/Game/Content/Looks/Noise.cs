namespace SnipRun.Game.Content.Looks;

/// <summary>
/// Deterministic lattice noise for the generated textures. Every lattice wraps at the given period, so a
/// texture made from it tiles without a seam.
/// </summary>
internal static class Noise
{
    /// <summary>A well-mixed value in [0, 1) for a lattice point and a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smoothly interpolated value noise in [0, 1) with lattice periods <paramref name="periodX"/> × <paramref name="periodY"/> over x, y in [0, 1).</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        var fx = x * periodX;
        var fy = y * periodY;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX), y0 = Wrap(iy, periodY), y1 = Wrap(iy + 1, periodY);
        var a = Lerp(Hash(x0, y0, seed), Hash(x1, y0, seed), tx);
        var b = Lerp(Hash(x0, y1, seed), Hash(x1, y1, seed), tx);
        return Lerp(a, b, ty);
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong, in [0, 1).</summary>
    public static float Fractal(float x, float y, int periodX, int periodY, int octaves, int seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, periodX << o, periodY << o, seed + o * 31) * weight;
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
