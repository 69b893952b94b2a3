/*
 * Checks a gauge whose target fill is changed by calls and whose displayed fill follows on each
 * world step. Increment and Decrement only move the target and restart the hold; the frame limits
 * and drains the target, eases the bar towards it, and takes color, multiplier and fury from the
 * displayed fill. Many tests drive this through GaugeFixture.MoveTo. Time limits are tested with
 * frames of 0.25 s, because floats add those up without error.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Scoring;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Scoring;

public sealed class MultiplicatorSystemTests
{
    /// <summary>
    /// Amounts are percent of the bar: a plain Increment() is worth 2, times the curve factor,
    /// times 10 in god mode. So Increment(5) at factor 0.5 in god mode adds 5 × 0.5 × 10 = 25
    /// percent, while Decrement(3) takes 3 percent under the same settings.
    /// </summary>
    public static TheoryData<string, bool, float, float> Increments => new()
    {
        // call, god mode, curve factor, expected change of the target
        { "Increment()", false, 1f, 0.02f },
        { "Increment(5)", false, 1f, 0.05f },
        { "Increment()", false, 0.5f, 0.01f },
        { "Increment()", true, 1f, 0.2f },
        { "Increment(5)", true, 0.5f, 0.25f },
        { "Decrement()", true, 0.5f, -0.02f },
        { "Decrement(3)", true, 0.5f, -0.03f },
    };

    [Theory]
    [MemberData(nameof(Increments))]
    public void IncrementsUseCurveAndGodModeButDecrementsDoNot(string call, bool god, float factor, float expected)
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.godMode = god;
        f.Gauge.factorOverTime = Curve.Constant(factor);
        f.Gauge.targetFillAmount = 0.5f;
        f.Gauge.timeSinceIncrementation = 0.7f;

        switch (call)
        {
            case "Increment()": f.Gauge.Increment(); break;
            case "Increment(5)": f.Gauge.Increment(5f); break;
            case "Decrement()": f.Gauge.Decrement(); break;
            default: f.Gauge.Decrement(3f); break;
        }

        Assert.Equal(0.5f + expected, f.Gauge.targetFillAmount, 1e-6f);
        Assert.Equal(0f, f.Gauge.timeSinceIncrementation);
    }

    [Fact]
    public void TheCurveIsSampledAtTheDisplayedFillNotTheTarget()
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.factorOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        f.Bar.FillAmount = 0.25f;
        f.Gauge.targetFillAmount = 0.9f;

        // Sampling the curve at the target would add 8 × 0.9 = 7.2 percent and end at 0.972.
        f.Gauge.Increment(8f);

        Assert.Equal(0.92f, f.Gauge.targetFillAmount, 1e-6f); // 8 × 0.25 percent
    }

    /// <summary>
    /// The clamp to the limits, 0 and 1 here, happens in the frame and not in the call, so between
    /// frames targetFillAmount can lie outside them: 0.8 + 0.8 = 1.6, and later 1 - 3 = -2.
    /// </summary>
    [Fact]
    public void IncrementsAddUpUnclampedUntilTheNextFrame()
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.Increment(80f);
        f.Gauge.Increment(80f);
        Assert.Equal(1.6f, f.Gauge.targetFillAmount, 1e-6f);

        f.World.Step(0.01f);
        Assert.Equal(1f, f.Gauge.targetFillAmount);

        f.Gauge.Decrement(300f);
        Assert.Equal(-2f, f.Gauge.targetFillAmount, 1e-6f);
        f.World.Step(0.01f);
        Assert.Equal(0f, f.Gauge.targetFillAmount);
    }

    [Fact]
    public void TheBarHoldsForOneSecondThenDrains()
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.decrementOverTimeSpeed = 10f;
        f.Gauge.Increment(50f);

        // The fourth frame brings the time to exactly 1 s and still does not drain; the fifth is
        // the first to do so, taking 0.1 × 0.25 = 0.025.
        for (var frame = 0; frame < 4; frame++)
        {
            f.World.Step(0.25f);
            Assert.Equal(0.5f, f.Gauge.targetFillAmount);
        }
        Assert.Equal(1f, f.Gauge.timeSinceIncrementation);

        f.World.Step(0.25f);
        Assert.Equal(0.475f, f.Gauge.targetFillAmount, 1e-6f); // 10 % per second for a quarter second
        f.World.Step(0.25f);
        Assert.Equal(0.45f, f.Gauge.targetFillAmount, 1e-6f);
    }

    [Fact]
    public void SteadyCuttingNeverLetsTheBarDrain()
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.Increment(10f);
        var previous = 0f;
        for (var frame = 1; frame <= 100; frame++)
        {
            // An increment every 9 frames comes each 0.9 s, just inside the one-second hold. Even
            // 0.1 percent is enough, since it is the restart of the hold that counts.
            if (frame % 9 == 0)
                f.Gauge.Increment(0.1f);
            f.World.Step(0.1f);
            Assert.True(f.Gauge.targetFillAmount >= previous);
            previous = f.Gauge.targetFillAmount;
        }
    }

    /// <summary>
    /// A frame covers min(1, dt · 8) of the gap, from a bar that starts at 0: 0.05 s gives 0.4 ×
    /// 0.5 = 0.2, and 0.25 s gives 2, capped to 1 so that the bar cannot overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.2f)]  // a short frame moves 40 % of the way
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.25f, 0.5f)]  // dt · 8 ≥ 1 arrives at once
    public void TheDisplayedFillEasesTowardsTheTarget(float dt, float expected)
    {
        using var f = GaugeFixture.Standard();
        f.MoveTo(0.5f, dt);
        Assert.Equal(expected, f.Bar.FillAmount, 1e-6f);
    }

    /// <summary>
    /// The value is (fill - lower) / (upper - lower), clamped to 0..1: 0.95 within 0.2..0.8 gives
    /// 1.25 and so 1. Equal limits give 0, where the formula would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.8f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.8f, 0.1f, 0f)]
    [InlineData(0.2f, 0.8f, 0.95f, 1f)]
    [InlineData(0.5f, 0.5f, 0.7f, 0f)]
    public void TheNormalizedValueIsTheFillWithinTheLimits(float lower, float upper, float fill, float expected)
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.fillAmountLimits = new Vector2(lower, upper);
        f.Bar.FillAmount = fill;
        Assert.Equal(expected, f.Gauge.GetMultiplicactorNormalizedValue(), 1e-6f);
    }

    [Fact]
    public void TheTargetStaysWithinTheLimits()
    {
        using var f = GaugeFixture.Standard();
        f.Gauge.fillAmountLimits = new Vector2(0.2f, 0.8f);
        f.MoveTo(0.95f);
        Assert.Equal(0.8f, f.Gauge.targetFillAmount);
        f.MoveTo(0f);
        Assert.Equal(0.2f, f.Gauge.targetFillAmount);
    }

    /// <summary>
    /// The highest row reached by the displayed fill sets the level, rising or falling: 0.6 gives
    /// x3 on the way up and 0.55 gives it again on the way down.
    /// </summary>
    [Fact]
    public void LevelsFollowTheDisplayedFillAndPunchTheLabelOnEachChange()
    {
        using var f = GaugeFixture.Standard();

        f.MoveTo(0.1f);
        Assert.Equal(("authored", 0f), (f.Label.Value, f.Gauge.currentMultiplicator));
        Assert.False(f.World.Tweens.IsTweening(f.Label.Transform));

        (float Fill, string Text)[] steps = [(0.3f, "x2"), (0.6f, "x3"), (0.95f, "x4"), (0.55f, "x3"), (0.25f, "x2")];
        foreach (var (fill, text) in steps)
        {
            f.Label.Transform.LocalScale = new Vector3(3f); // a change resets the scale before punching
            f.MoveTo(fill, 0.25f);
            Assert.Equal(text, f.Label.Value);
            Assert.Equal(text[1] - '0', f.Gauge.currentMultiplicator);
            Assert.True(f.World.Tweens.IsTweening(f.Label.Transform));
            Assert.Equal(1, f.World.Tweens.Count); // the previous punch was killed
            f.World.Run(3, 0.25f); // 0.5 s punch ends back at rest; the hold keeps the fill
            Assert.Equal(Vector3.One, f.Label.Transform.LocalScale);
            Assert.Equal(0, f.World.Tweens.Count);
        }

        // Below the first row nothing changes: the label keeps x2.
        f.MoveTo(0.05f);
        Assert.Equal(("x2", 2f), (f.Label.Value, f.Gauge.currentMultiplicator));
        Assert.Equal(0, f.World.Tweens.Count);
    }

    [Fact]
    public void EnteringTheLastRowStartsFuryAndLeavingItEndsFuryAtOnce()
    {
        using var f = GaugeFixture.Standard();
        f.MoveTo(0.6f);
        Assert.Empty(f.FuryEvents);

        f.MoveTo(0.95f);
        Assert.True(f.Gauge.furyMode);
        Assert.Equal(0.25f, f.Gauge.currentFuryModeDuration); // counts the starting frame

        f.MoveTo(0.95f);
        f.MoveTo(0.6f);
        Assert.False(f.Gauge.furyMode);
        Assert.Equal(0f, f.Gauge.currentFuryModeDuration);
        // Listeners hear each event before the flag flips.
        Assert.Equal([(true, false), (false, true)], f.FuryEvents);
    }

    [Fact]
    public void FuryEndsAfterThreeSecondsAndStartsAgainOnlyAfterLeavingTheTopLevel()
    {
        using var f = GaugeFixture.Standard();
        f.MoveTo(0.95f); // fury starts: 0.25 s counted
        // The starting frame and eleven more count 12 × 0.25 = 3 s; the next one reaches 3.25 s
        // and ends fury.
        for (var frame = 0; frame < 11; frame++)
            f.MoveTo(0.95f);
        Assert.True(f.Gauge.furyMode); // exactly 3 s is not more than 3 s
        Assert.Equal(0, f.World.Tweens.Count);

        f.MoveTo(0.95f);
        Assert.False(f.Gauge.furyMode);
        Assert.Equal([(true, false), (false, true)], f.FuryEvents);
        Assert.Equal(("x4", 4f), (f.Label.Value, f.Gauge.currentMultiplicator));
        Assert.Equal(0, f.World.Tweens.Count); // no punch when the timer ends fury

        // Five more seconds on the top row bring no new fury, because the start hangs on a change
        // of level and not on the fill being high. The drop to 0.6 and back makes that change.
        f.World.Run(20, 0.25f);
        f.MoveTo(0.95f);
        Assert.Equal(2, f.FuryEvents.Count);

        f.MoveTo(0.6f);
        f.MoveTo(0.95f);
        Assert.True(f.Gauge.furyMode);
        Assert.Equal([(true, false), (false, true), (true, false)], f.FuryEvents);
    }

    [Fact]
    public void WithoutAFuryEventTheFuryStateStillChanges()
    {
        using var f = new GaugeFixture(withEvent: false, (2, 0.2f), (4, 0.9f));
        f.MoveTo(0.95f);
        Assert.True(f.Gauge.furyMode);
        f.MoveTo(0.3f);
        Assert.False(f.Gauge.furyMode);
        Assert.Empty(f.FuryEvents);
    }

    [Fact]
    public void AnEmptyTableNeverChangesTheMultiplierButTheBarStillWorks()
    {
        using var f = new GaugeFixture();
        f.Gauge.decrementOverTimeSpeed = 50f;

        f.MoveTo(1f);
        Assert.Equal(1f, f.Bar.FillAmount);
        Assert.Equal(new Color(1f, 1f, 1f), f.Bar.Color);
        // The first three frames finish the hold; the other five drain 0.5 × 0.25 each, taking the
        // target from 1 to 0.375.
        f.World.Run(8, 0.25f);
        Assert.True(f.Bar.FillAmount < 1f);

        Assert.Equal(("authored", 0f), (f.Label.Value, f.Gauge.currentMultiplicator));
        Assert.False(f.Gauge.furyMode);
        Assert.Empty(f.FuryEvents);

        f.Gauge.allMultiplicatorsDatas = null;
        f.MoveTo(0.5f);
        Assert.Equal(0.5f, f.Bar.FillAmount);
    }

    /// <summary>
    /// The only row is both first and last, so reaching it changes the label and meets the fury
    /// condition together.
    /// </summary>
    [Fact]
    public void AOneRowTableChangesTheLabelAndStartsFuryInTheSameFrame()
    {
        using var f = new GaugeFixture((5, 0.4f));
        f.MoveTo(0.3f);
        Assert.Equal("authored", f.Label.Value);

        f.MoveTo(0.45f);
        Assert.Equal("x5", f.Label.Value);
        Assert.True(f.Gauge.furyMode);
        Assert.Equal([(true, false)], f.FuryEvents);
    }

    /// <summary>
    /// A row counts as reached when the fill equals its target, so an empty bar is already on a row
    /// at 0. The multiplier starts at 0, which makes x1 a change.
    /// </summary>
    [Fact]
    public void AFirstRowAtZeroSetsTheLabelOnTheFirstFrame()
    {
        using var f = new GaugeFixture((1, 0f), (2, 0.5f), (3, 0.9f));
        f.World.Step(0.02f);
        Assert.Equal(("x1", 1f), (f.Label.Value, f.Gauge.currentMultiplicator));
    }

    [Fact]
    public void InitEmptiesTheBarButLeavesTheMultiplierAndFuryAlone()
    {
        using var f = GaugeFixture.Standard();
        f.MoveTo(0.95f);
        f.Gauge.Init();

        Assert.Equal((0f, 0f), (f.Gauge.targetFillAmount, f.Bar.FillAmount));
        Assert.Equal(4f, f.Gauge.currentMultiplicator);
        Assert.True(f.Gauge.furyMode);
    }

    /// <summary>
    /// The gradient runs from black to white, so each gray channel equals the position sampled. The
    /// table is empty, yet the label still takes the color.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)] // equal limits sample the gradient at 0
    public void BarAndLabelTakeTheGradientAtTheNormalizedFill(float lower, float upper, float fill, float gray)
    {
        using var f = new GaugeFixture();
        f.Gauge.fillAmountLimits = new Vector2(lower, upper);
        f.MoveTo(fill);

        var expected = new Color(gray, gray, gray);
        Assert.Equal(expected, f.Bar.Color);
        Assert.Equal(expected, f.Label.Color);
    }

    [Fact]
    public void TheLabelUsesTheInvariantGeneralFormatUnderACommaCulture()
    {
        using var culture = new CultureScope();
        // Written with an exponent, the large value needs a decimal separator, unlike 3, so a
        // culture's comma would show. Seven digits are kept: 1.2345678 rounds to 1.234568.
        using var f = new GaugeFixture((12345678, 0.1f), (3, 0.9f));
        f.MoveTo(0.2f);
        Assert.Equal("x1.234568E+07", f.Label.Value);
    }

    [Fact]
    public void IsTheSceneSingleton()
    {
        using var f = GaugeFixture.Standard();
        Assert.Same(f.Gauge, MultiplicatorSystem.Instance);
    }

    [Fact]
    public void TheGaugeStepAllocatesNothingInSteadyState()
    {
        using var f = GaugeFixture.Standard();
        f.MoveTo(0.95f); // top level, fury on: the timer, its end event and the drain all run below
        // These 0.6 s let the 0.5 s punch of the level change finish before counting starts. Fury
        // stands at about 0.85 s by then.
        f.World.Run(30, 0.02f);

        // The same 400 frames as five counted windows of one cycle each; the fewest bytes of any window count.
        var allocated = long.MaxValue;
        // A cycle is 80 × 0.02 = 1.6 s, the hold and then the drain, so fury passes 3 s during the
        // second one. Taking the minimum drops bytes that unrelated work adds to a window.
        for (var cycle = 0; cycle < 5; cycle++)
        {
            allocated = Math.Min(allocated, Allocations.Count(() =>
            {
                f.Gauge.Increment(0.2f); // a hold and 0.6 s of drain per cycle
                for (var frame = 0; frame < 80; frame++)
                    f.World.Step(0.02f);
            }));
        }

        Assert.Equal(0, allocated);
        Assert.Equal([(true, false), (false, true)], f.FuryEvents);
        Assert.Equal(4f, f.Gauge.currentMultiplicator);
        Assert.True(f.Gauge.targetFillAmount < 0.95f);
    }
}
