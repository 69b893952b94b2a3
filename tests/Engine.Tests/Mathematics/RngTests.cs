/*
 * Tests the seeded random generator for repeatability, range, uniformity and freedom from
 * allocation. Each test creates generators with fixed seeds, so its draws are the same on each run
 * and the statistical limits do not fail at random. Drawing advances the generator, even through
 * properties such as Value, so the order and number of draws are part of the result. The pinned
 * sequence guards the exact output, while the bucket and mean checks guard its distribution.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Mathematics;

public class RngTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        var a = new Rng(1234);
        var b = new Rng(1234);
        // Different kinds of draws are interleaved, so both generators must also advance equally
        // for each kind.
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Range(-5, 5), b.Range(-5, 5));
            Assert.Equal(a.InsideUnitSphere, b.InsideUnitSphere);
        }
    }

    [Fact]
    public void Sequence_is_pinned_and_seeds_differ()
    {
        // Replays depend on these exact numbers.
        var rng = new Rng(42);
        Assert.Equal(1776835114u, rng.NextUInt());
        Assert.Equal(4165204688u, rng.NextUInt());
        Assert.Equal(17111135u, rng.NextUInt());
        // Seed 0 must work like any other and not get stuck at zero.
        Assert.Equal(3737715805u, new Rng(0).NextUInt());

        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
        // An int seed and the equal ulong seed must start the same sequence.
        Assert.Equal(new Rng(7).NextUInt(), new Rng(7UL).NextUInt());
    }

    [Fact]
    public void Value_is_in_0_to_1_and_covers_it()
    {
        var rng = new Rng(5);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float v = rng.Value;
            // The upper limit is the largest float below 1. Value must never reach 1, which would
            // also index past the tenth bucket.
            Assert.InRange(v, 0f, 0.99999994f);
            buckets[(int)(v * 10f)]++;
        }

        // 100,000 draws over 10 buckets average 10,000 each; 5% either way is allowed.
        foreach (int count in buckets)
            Assert.InRange(count, 9_500, 10_500);
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void Int_range_is_uniform_and_excludes_max(int min, int maxExclusive)
    {
        var rng = new Rng(99);
        int span = maxExclusive - min;
        var counts = new int[span];
        // Draws scale with the span, so each value is expected 12,000 times whatever the row, and
        // the limits below are 5% around that.
        int draws = 12_000 * span;
        for (int i = 0; i < draws; i++)
        {
            int v = rng.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            counts[v - min]++;
        }

        foreach (int count in counts)
            Assert.InRange(count, 11_400, 12_600);
    }

    [Fact]
    public void Int_range_edge_cases()
    {
        var rng = new Rng(3);
        // An empty or reversed range returns min instead of throwing.
        Assert.Equal(4, rng.Range(4, 4));
        Assert.Equal(4, rng.Range(4, -10));
        bool sawNegative = false;
        bool sawPositive = false;
        for (int i = 0; i < 100; i++)
        {
            // This span is 2³² − 1, too large for an int. Seeing both signs shows that the width
            // does not overflow.
            int v = rng.Range(int.MinValue, int.MaxValue);
            sawNegative |= v < 0;
            sawPositive |= v > 0;
        }

        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void Float_range_stays_within_both_bounds()
    {
        var rng = new Rng(8);
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i < 10_000; i++)
        {
            float v = rng.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        // About 20 of 10,000 draws fall in the last 0.01 at each end of a range 5 wide, so both
        // ends should be approached closely.
        Assert.True(min < -1.99f && max > 2.99f);
        Assert.Equal(1.5f, rng.Range(1.5f, 1.5f));
    }

    [Fact]
    public void Points_in_and_on_the_unit_shapes()
    {
        var rng = new Rng(11);
        Vector3 sphereMean = Vector3.Zero;
        Vector3 ballMean = Vector3.Zero;
        int outerDisc = 0;
        int innerBall = 0;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            Vector3 on = rng.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 1e-4f);
            // Directions spread evenly cancel out, so the mean must end near zero; a long mean
            // would reveal a favoured side.
            sphereMean += on / n;

            Vector3 inside = rng.InsideUnitSphere;
            // The extra 0.0001 leaves room for rounding in the length.
            Assert.InRange(inside.Length(), 0f, 1.0001f);
            ballMean += inside / n;
            // Counts points within half the radius, where a uniform ball holds 0.5³ = 0.125 of
            // them. Drawing the radius evenly would put half of them there.
            if (inside.Length() < 0.5f)
                innerBall++;

            Vector2 disc = rng.InsideUnitCircle;
            Assert.InRange(disc.Length(), 0f, 1.0001f);
            if (disc.Length() > 0.7071f)
                outerDisc++;
        }

        Assert.InRange(sphereMean.Length(), 0f, 0.03f);
        Assert.InRange(ballMean.Length(), 0f, 0.03f);
        // Uniform by area/volume: half the disc's area lies beyond radius √½, an eighth of the ball within ½.
        Assert.InRange(outerDisc / (float)n, 0.48f, 0.52f);
        Assert.InRange(innerBall / (float)n, 0.11f, 0.14f);
    }

    [Fact]
    public void Shuffle_is_a_deterministic_permutation()
    {
        int[] a = Enumerable.Range(0, 50).ToArray();
        int[] b = Enumerable.Range(0, 50).ToArray();
        new Rng(17).Shuffle<int>(a);
        new Rng(17).Shuffle<int>(b);
        Assert.Equal(a, b);
        // The order must have changed, and sorting must then restore 0 to 49, so nothing was lost
        // or duplicated.
        Assert.NotEqual(Enumerable.Range(0, 50), a);
        Assert.Equal(Enumerable.Range(0, 50), a.Order());
    }

    [Fact]
    public void Drawing_does_not_allocate()
    {
        var rng = new Rng(1);
        float sum = rng.Value;
        // Covers float, int, ball and disc draws in one measured delegate, created before the
        // measurement starts.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10_000; i++)
                sum += rng.Range(0f, 1f) + rng.Range(0, 10) + rng.InsideUnitSphere.X + rng.InsideUnitCircle.Y;
        }));
        Assert.True(float.IsFinite(sum));
    }
}
