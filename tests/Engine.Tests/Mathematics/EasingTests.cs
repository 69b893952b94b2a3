/*
 * Tests the easing functions at three levels: rules that hold for each Ease value, known values at
 * chosen times, and relations between eases. The end-point and continuity tests take their cases
 * from the enum itself, while the value and mirror tests list theirs by hand. The remaining tests
 * vary the overshoot, amplitude and period arguments, and pass a Curve in place of an Ease.
 */
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tests.Mathematics;

public class EasingTests
{
    /// <summary>
    /// Built from the enum's values, so a newly added ease is put through the end-point tests
    /// without editing them.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_exactly(Ease ease)
    {
        // The ends are compared without tolerance, so a formula that only comes close, such as an
        // exponential reaching 1 − 2⁻¹⁰, needs its ends handled exactly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The extra arguments are overshoot, amplitude and period, here 3, 2 and 0.5; changing
        // them must not move the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f, 3f, 2f, 0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f, 3f, 2f, 0.5f));
        // t outside [0,1] is clamped.
        Assert.Equal(0f, Easing.Evaluate(ease, -2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_at_its_ends(Ease ease)
    {
        // Sampling just inside the ends catches a formula that jumps to an exact end value. The
        // 0.01 margin is needed by steep eases: OutCirc at 1e-5 is already √(2e-5) ≈ 0.0045.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        Assert.InRange(Easing.Evaluate(ease, 1e-5f, 3f, 2f, 0.5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f, 3f, 2f, 0.5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Expected values come from the closed formulas. InBack at 0.5 is 2.70158 · 0.125 − 1.70158 ·
    /// 0.25 ≈ −0.0877, so results may leave 0 to 1. The four OutBounce rows each land on a
    /// different arc of the bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.97265625f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    // Every symmetric in-out ease passes through the middle.
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_mirrors_in(Ease inEase, Ease outEase)
    {
        // Checks out(t) = 1 − in(1 − t): for OutQuad at 0.5 that is 1 − 0.25 = 0.75. Samples run
        // from 0.05 in steps of 0.1, away from the ends.
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-5f);
    }

    /// <summary>
    /// With overshoot 0, InBack at 0.5 is 0.5³ = 0.125. With amplitude 2 the elastic phase shift
    /// shrinks from a quarter to a twelfth of the period, so the value at 0.5 falls below 1.
    /// </summary>
    [Fact]
    public void Parameters_shape_back_and_elastic()
    {
        // No overshoot turns InBack into a plain cubic.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 0f, 1f, 0.3f), 1e-6f);
        // A larger amplitude re-phases the wobble.
        Assert.Equal(0.96875f, Easing.Evaluate(Ease.OutElastic, 0.5f, Easing.DefaultOvershoot, 2f, 0.3f), 1e-5f);
        // A longer period means fewer wobbles around the end value.
        Assert.InRange(CrossingsOfOne(Easing.DefaultPeriod), 5, 8);
        // With period 2 the sine is zero only at t = 0.5 within the sampled range, so at most one
        // crossing is allowed.
        Assert.InRange(CrossingsOfOne(2f), 0, 1);

        // Counts how often OutElastic passes its end value by watching the sign of its distance
        // from 1.
        static int CrossingsOfOne(float period)
        {
            int crossings = 0;
            int previous = 0;
            for (float t = 0.01f; t < 0.99f; t += 0.005f)
            {
                float v = Easing.Evaluate(Ease.OutElastic, t, Easing.DefaultOvershoot, 1f, period) - 1f;
                // Samples practically on 1 are skipped so rounding noise is not counted. previous
                // keeps its sign, so a real crossing is still found at the next sample.
                if (MathF.Abs(v) < 1e-5f)
                    continue;
                int sign = MathF.Sign(v);
                // A previous of 0 means no sign has been seen yet, so the first sample cannot
                // count as a crossing.
                if (previous != 0 && sign != previous)
                    crossings++;
                previous = sign;
            }

            return crossings;
        }
    }

    [Fact]
    public void A_curve_can_drive_an_ease()
    {
        Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(0.3f, Easing.Evaluate(curve, 0.3f), 1e-6f);
        // Past the curve's last key the end value 1 is returned.
        Assert.Equal(1f, Easing.Evaluate(curve, 1.5f));
    }
}
