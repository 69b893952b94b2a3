/*
 * Covers the scalar and vector helpers of Mathx, mostly as tables of inputs and expected results.
 * The cases concentrate on edges: factors outside 0 to 1, empty or reversed ranges, negative
 * inputs to the wrapping functions, and exact arrival at an end value. Exact comparisons are used
 * where a result must be one of the inputs, tolerances where arithmetic may round. Angles are in
 * degrees throughout.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tests.Mathematics;

public class MathxTests
{
    /// <summary>
    /// The last row runs downwards: from 10 to 0, a quarter of the way is 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathx.Lerp(a, b, t), 1e-5f);

    [Theory]
    [InlineData(0f, 10f, 2f, 20f)]
    [InlineData(0f, 10f, -1f, -10f)]
    public void LerpUnclamped_extrapolates(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathx.LerpUnclamped(a, b, t), 1e-5f);

    /// <summary>
    /// Compared without tolerance: a + (b − a) · t can round to a neighbour of b at t = 1, which
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e-3f)]
    [InlineData(123.456f, -0.001f)]
    public void Lerp_hits_both_ends_exactly(float a, float b)
    {
        Assert.Equal(a, Mathx.LerpUnclamped(a, b, 0f));
        Assert.Equal(b, Mathx.LerpUnclamped(a, b, 1f));
        // The components mix rising and falling pairs, so each overload must hit its ends in both
        // directions.
        var va = new Vector3(a, b, a);
        var vb = new Vector3(b, a, b);
        Assert.Equal(vb, Mathx.LerpUnclamped(va, vb, 1f));
        Assert.Equal(va, Mathx.Lerp(va, vb, -5f));
        Assert.Equal(new Vector4(b), Mathx.Lerp(new Vector4(a), new Vector4(b), 3f));
        Assert.Equal(new Vector2(b), Mathx.Lerp(new Vector2(a), new Vector2(b), 1f));
    }

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero. A reversed range still works: 2.5 on the
    /// way from 10 to 0 is 7.5 / 10 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 7f, 0f)]
    [InlineData(5f, 5f, 5f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathx.InverseLerp(a, b, v), 1e-6f);

    /// <summary>
    /// With min 10 and max 0, the value 5 is below min and returns 10 at once, while 20 passes that
    /// test and is cut to max, 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    // min > max: the lower bound is tested first.
    [InlineData(5, 10, 0, 10)]
    [InlineData(-5, 10, 0, 10)]
    [InlineData(20, 10, 0, 0)]
    public void Clamp_tests_the_lower_bound_first(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, Mathx.Clamp(value, min, max));
        // The cast selects the float overload, which must follow the same order of tests.
        Assert.Equal(expected, Mathx.Clamp((float)value, min, max));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    public void Clamp01(float value, float expected) => Assert.Equal(expected, Mathx.Clamp01(value));

    /// <summary>
    /// With length 2 the wave repeats every 4: 5.5 becomes 1.5 on the rising half, and 3 is 1 on
    /// the falling half. Negative times mirror, so −1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_goes_up_and_back_down(float t, float expected) =>
        Assert.Equal(expected, Mathx.PingPong(t, 2f), 1e-5f);

    [Fact]
    public void PingPong_has_period_twice_the_length()
    {
        for (float t = -7f; t < 7f; t += 0.173f)
        {
            // Length 1.5 means a period of 3, so shifting by 3 must not change the value, on
            // either side of zero.
            Assert.Equal(Mathx.PingPong(t, 1.5f), Mathx.PingPong(t + 3f, 1.5f), 1e-4f);
            Assert.InRange(Mathx.PingPong(t, 1.5f), 0f, 1.5f);
        }
    }

    /// <summary>
    /// The result excludes the length itself: 3 wraps to 0. Negative input wraps upwards, −1 to 2,
    /// unlike the % operator.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0.5f, 3f, 0.5f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.Repeat(t, length), 1e-5f);

    /// <summary>
    /// The factor is clamped, then shaped by 3t² − 2t³: 0.25 gives 0.15625, times 10 is 1.5625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(2f, 10f)]
    [InlineData(-1f, 0f)]
    public void SmoothStep(float t, float expected) => Assert.Equal(expected, Mathx.SmoothStep(0f, 10f, t), 1e-5f);

    /// <summary>
    /// A step larger than the remaining distance lands exactly on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(4f, 4f, 1f, 4f)]
    public void MoveTowards_steps_without_overshooting(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(current, target, maxDelta));

    [Fact]
    public void MoveTowards_vector_moves_along_the_line()
    {
        // The target is 5 away, so a step of 1 covers a fifth of each component.
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0f), Mathx.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 1f));
        Assert.Equal(new Vector3(3f, 4f, 0f), Mathx.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 5f));
        // Zero distance must return the target and not divide by zero, which would give NaN.
        Assert.Equal(Vector3.One, Mathx.MoveTowards(Vector3.One, Vector3.One, 0f));
    }

    /// <summary>
    /// The margin grows with the inputs, so 0.5 apart is equal near a million, yet a small fixed
    /// margin remains around 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(0f, 1e-4f, false)]
    public void Approximately(float a, float b, bool expected) => Assert.Equal(expected, Mathx.Approximately(a, b));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_is_never_zero(float value, float expected) => Assert.Equal(expected, Mathx.Sign(value));

    /// <summary>
    /// The difference is wrapped to at most half a turn: 350 − 10 = 340 becomes −20. Exactly half a
    /// turn stays +180, and whole turns in the input drop out.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 1e-3f);

    /// <summary>
    /// Inputs need not have unit length, and a zero vector counts as angle 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, Vector3.UnitX * 5f, 0f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { Vector3.UnitX, new Vector3(1f, 1f, 0f), 45f },
        { Vector3.Zero, Vector3.UnitY, 0f },
        // Nearly parallel: acos(dot) rounds this to 0.
        { Vector3.UnitX, new Vector3(1f, 1e-4f, 0f), 1e-4f * Mathx.Rad2Deg },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_is_unsigned_degrees(Vector3 a, Vector3 b, float expected)
    {
        // The margin is relative plus a small constant. For the nearly parallel row, expecting
        // about 0.0057°, it is about 0.0001, so a result of 0 fails.
        Assert.Equal(expected, Mathx.Angle(a, b), expected * 1e-3f + 1e-4f);
        Assert.Equal(expected, Mathx.Angle(b, a), expected * 1e-3f + 1e-4f);
    }

    [Fact]
    public void Conversion_constants_invert_each_other()
    {
        Assert.Equal(MathF.PI, 180f * Mathx.Deg2Rad, 1e-6f);
        Assert.Equal(1f, Mathx.Deg2Rad * Mathx.Rad2Deg, 1e-6f);
    }
}
