/*
 * Pins how a curve turns keyframes into values, by evaluating small curves whose results can be
 * worked out by hand. The ready-made shapes come first, then hand-built Keyframe lists that
 * exercise tangents, ordering, steps and jumps. Later tests cover curves with one key or none, and
 * the rule that evaluation allocates nothing.
 */
using SnipRun.Engine.Mathematics;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Mathematics;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.8f, 8f)]
    [InlineData(1f, 10f)]
    public void Linear_curve_is_a_straight_line(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0f, 0f, 1f, 10f).Evaluate(t), 1e-5f);

    /// <summary>
    /// The values follow 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_curve_has_flat_ends(float t, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 1e-5f);

    /// <summary>
    /// Compared without tolerance, because outside the keys the end value itself must come back,
    /// not an extrapolation.
    /// </summary>
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0.2f, 2f)]
    [InlineData(0.8f, 6f)]
    [InlineData(3f, 6f)]
    public void Outside_its_keys_the_curve_holds_the_end_values(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0.2f, 2f, 0.8f, 6f).Evaluate(t));

    [Fact]
    public void Tangents_are_slopes_in_value_per_unit_time()
    {
        // Leave rising with slope 2, arrive falling with slope -2: the bump peaks at 0.5 in the middle.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f));
        // The Hermite segment reduces to 2t − 2t², which is 0.5 at the middle. The keyframe
        // arguments are time, value, incoming slope and outgoing slope.
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 1e-6f);
        Assert.Equal(2f, (curve.Evaluate(1e-3f) - curve.Evaluate(0f)) / 1e-3f, 1e-2f);

        // Keys two seconds apart: the same slope means twice the bump.
        var wide = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 0f, -2f, 0f));
        // Slopes must be scaled by the segment's length: 2 per unit over 2 units doubles the
        // height to 1. Without scaling it would stay 0.5.
        Assert.Equal(1f, wide.Evaluate(1f), 1e-6f);
    }

    [Fact]
    public void Several_keys_are_interpolated_segment_by_segment_whatever_their_order()
    {
        var curve = new Curve(new Keyframe(1f, 0f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1f));
        // The keys were given as 1, 0, 0.5, so the first one being at time 0 shows they are
        // sorted.
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(1f, curve.Evaluate(0.5f));
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 1e-6f);
        Assert.Equal(0.5f, curve.Evaluate(0.75f), 1e-6f);
        Assert.Equal(0f, curve.Evaluate(1f));
    }

    [Fact]
    public void Infinite_tangent_makes_a_step_and_coincident_keys_a_jump()
    {
        // An infinite outgoing slope holds the left key's value until the next key's time is
        // reached.
        var step = new Curve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));

        var jump = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        Assert.Equal(0f, jump.Evaluate(0.49f));
        // At the shared time the later of the two keys wins.
        Assert.Equal(1f, jump.Evaluate(0.5f));
        Assert.Equal(1f, jump.Evaluate(0.51f));
    }

    [Fact]
    public void Constant_and_empty_curves()
    {
        Curve constant = Curve.Constant(3f);
        Assert.Equal(3f, constant.Evaluate(-1f));
        Assert.Equal(3f, constant.Evaluate(0.4f));
        Assert.Equal(3f, constant.Evaluate(2f));
        // An empty curve evaluates to 0 instead of failing.
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(7f, new Curve(new Keyframe(0.3f, 7f)).Evaluate(0.9f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f, 1f, 1f), new Keyframe(0.6f, 0.2f), new Keyframe(1f, 1f));
        float sum = curve.Evaluate(0.5f);
        // The delegate is created before it is measured, and sum is checked afterwards so the
        // results are used.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10_000; i++)
                sum += curve.Evaluate(i / 10_000f);
        }));
        Assert.True(float.IsFinite(sum));
    }
}
