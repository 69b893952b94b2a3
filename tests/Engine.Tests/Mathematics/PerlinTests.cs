/*
 * Samples Perlin noise in one and two dimensions and checks range, spread, continuity, the lattice
 * values and exact pinned results. The range tests scan dense grids and collect minimum, maximum
 * and mean. The pinned values fix the output itself, which the statistical checks would let
 * change.
 */
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tests.Mathematics;

public class PerlinTests
{
    [Fact]
    public void Noise_stays_in_0_to_1_and_uses_most_of_it()
    {
        // min and max start at the opposite ends, so samples must pull them apart.
        float min = 1f;
        float max = 0f;
        // A double keeps the sum of some 310,000 samples accurate.
        double sum = 0;
        int count = 0;
        for (float x = -40f; x < 40f; x += 0.137f)
        {
            for (float y = -40f; y < 40f; y += 0.151f)
            {
                float v = Perlin.Noise(x, y);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                sum += v;
                count++;
            }
        }

        Assert.True(min < 0.2f, $"min {min}");
        Assert.True(max > 0.8f, $"max {max}");
        // Values centred on 0.5 show no bias towards either end.
        Assert.InRange(sum / count, 0.45, 0.55);
    }

    [Fact]
    public void Noise_is_continuous_across_cells()
    {
        const float step = 1e-3f;
        for (float x = -5f; x < 5f; x += 0.0731f)
        {
            for (float y = -5f; y < 5f; y += 0.0917f)
            {
                float v = Perlin.Noise(x, y);
                // A change of at most 0.01 over a step of 0.001 limits the slope to 10 per unit.
                Assert.InRange(MathF.Abs(Perlin.Noise(x + step, y) - v), 0f, 0.01f);
                Assert.InRange(MathF.Abs(Perlin.Noise(x, y + step) - v), 0f, 0.01f);
            }
        }

        // Straddling integer cell borders, where a wrong fade or corner offset would jump.
        for (int i = -3; i <= 3; i++)
            Assert.InRange(MathF.Abs(Perlin.Noise(i - 1e-4f, 0.37f) - Perlin.Noise(i + 1e-4f, 0.37f)), 0f, 1e-3f);
    }

    /// <summary>
    /// At a lattice point the offset to its corner is zero, so the gradient contributes nothing and
    /// the result is the midpoint 0.5. The last row sits at the edge of the 256-cell table.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(255f, 256f)]
    public void Gradient_noise_is_neutral_on_the_lattice(float x, float y) =>
        Assert.Equal(0.5f, Perlin.Noise(x, y), 1e-6f);

    /// <summary>
    /// The repeat check has a looser tolerance because adding 256 or 512 leaves fewer float bits
    /// for the fraction.
    /// </summary>
    [Fact]
    public void Noise_is_deterministic_and_pinned()
    {
        // Pinned values: a changed table or formula would reshuffle every level using noise.
        Assert.Equal(0.625f, Perlin.Noise(0.5f, 0.5f), 1e-5f);
        Assert.Equal(0.3584002f, Perlin.Noise(3.7f, -12.2f), 1e-5f);
        Assert.Equal(0.68030745f, Perlin.Noise(1.25f), 1e-5f);
        // The table repeats every 256 cells.
        Assert.Equal(Perlin.Noise(3.7f, -12.2f), Perlin.Noise(3.7f + 256f, -12.2f + 512f), 1e-3f);
    }

    [Fact]
    public void One_dimensional_noise_varies_within_0_to_1()
    {
        float min = 1f;
        float max = 0f;
        for (float x = -50f; x < 50f; x += 0.05f)
        {
            float v = Perlin.Noise(x);
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        // Staying in range is not enough: a constant would pass that, so the spread is checked
        // too.
        Assert.True(max - min > 0.5f, $"range {min}..{max}");
    }
}
