namespace SnipRun.Game.Content.Looks;

/// <summary>
/// Deterministic lattice noise for the generated textures: random values on a grid that wraps at its period,
/// blended smoothly between grid points, so a texture made from it tiles without a seam. The grid is filled
/// once, so a sample costs four reads and a blend.
/// </summary>
internal sealed class Noise
{
    private readonly float[] values;
    private readonly int periodX, periodY;

    /// <param name="periodX">Grid cells across [0, 1) in x.</param>
    /// <param name="periodY">Grid cells across [0, 1) in y.</param>
    public Noise(int periodX, int periodY, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(periodX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(periodY, 1);
        this.periodX = periodX;
        this.periodY = periodY;
        values = new float[periodX * periodY];
        for (var y = 0; y < periodY; y++)
        {
            for (var x = 0; x < periodX; x++)
                values[y * periodX + x] = Hash(x, y, seed);
        }
    }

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

    /// <summary>The noise at (x, y), both in [0, 1) (other values wrap), in [0, 1).</summary>
    public float At(float x, float y)
    {
        var fx = x * periodX;
        var fy = y * periodY;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX), y0 = Wrap(iy, periodY) * periodX, y1 = Wrap(iy + 1, periodY) * periodX;
        var a = values[y0 + x0] + (values[y0 + x1] - values[y0 + x0]) * tx;
        var b = values[y1 + x0] + (values[y1 + x1] - values[y1 + x0]) * tx;
        return a + (b - a) * ty;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static int Wrap(int i, int period)
    {
        var r = i % period;
        return r < 0 ? r + period : r;
    }
}

/// <summary>Octaves of <see cref="Noise"/>, each twice as fine and half as strong: cloudy detail at every scale.</summary>
internal sealed class FractalNoise
{
    private readonly Noise[] octaves;

    public FractalNoise(int periodX, int periodY, int count, int seed)
    {
        octaves = new Noise[count];
        for (var o = 0; o < count; o++)
            octaves[o] = new Noise(periodX << o, periodY << o, seed + o * 31);
    }

    /// <summary>In [0, 1).</summary>
    public float At(float x, float y)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        foreach (var octave in octaves)
        {
            sum += octave.At(x, y) * weight;
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }
}
