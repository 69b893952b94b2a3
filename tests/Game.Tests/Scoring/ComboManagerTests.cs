/*
 * Checks how food events turn into score, multiplier, bar fill and a stored best score. Fixture
 * builds a private world with a wired ComboManager, and the tests drive it through AddScore, Malus
 * and CheckCache, stepping the world only where the bar's easing or the writing of preferences
 * matters. Points enter the score multiplied but the cache unmultiplied; a cache that reaches the
 * step raises the multiplier by one and is emptied. The bar target used throughout is 0.7 ×
 * ((multiplier − 1) × step + cache) / (step × max).
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Storage;
using SnipRun.Engine.Ui;
using SnipRun.Game.Scoring;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Scoring;

public sealed class ComboManagerTests
{
    private static readonly Color Empty = new(0f, 0f, 1f, 1f);
    private static readonly Color Full = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Owns a world and keeps it entered for the length of a test. Labels and bar start with
    /// made-up values, so a test can tell what the manager wrote from what it left alone.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World;
        private readonly World.Scope scope;
        public readonly ComboManager Combo;
        public readonly Text Best, InGameBest, End, Score, Multiplier;
        public readonly Image Bar;

        /// <summary>Leaves the world and releases it.</summary>
        public void Dispose()
        {
            // Reverse of the constructor's order: the world is left before it is released.
            scope.Dispose();
            World.Dispose();
        }

        public Fixture(float pointPerFood = 10f, float step = 100f, float max = 3f, int? storedBest = null, IPreferencesStore? store = null)
        {
            World = new World();
            scope = World.Enter();
            // The store is swapped in before the best score is written, so that a given best lands
            // in the store the manager will read.
            if (store is not null)
                World.Preferences = new Preferences(store);
            if (storedBest is { } best)
                World.Preferences.SetInt("bestscore", best);
            // Activation waits until the block ends, so the manager starts with its labels, bar
            // and tuning values already set and the stored best in place.
            using (World.HoldActivation())
            {
                var root = new SceneObject("combo");
                Combo = root.AddComponent<ComboManager>();
                Best = Label(root, "best");
                InGameBest = Label(root, "in-game best");
                End = Label(root, "end");
                Score = Label(root, "score");
                Multiplier = Label(root, "multiplier");
                Bar = new SceneObject("bar", root).AddComponent<Image>();
                // A non-zero fill, so that a fresh run bringing it to 0 can be seen.
                Bar.FillAmount = 0.6f;
                Combo.highScoreText = Best;
                Combo.INGAMEhighScoreText = InGameBest;
                Combo.ENDhighScoreText = End;
                Combo.scoreText = Score;
                Combo.comboText = Multiplier;
                Combo.comboBar = Bar;
                Combo.pointPerFood = pointPerFood;
                Combo.minimumFoodCacheForStepUp = step;
                Combo.maxMultiplicatorStep = max;
                Combo.emptyBarColor = Empty;
                Combo.fullBarColor = Full;
            }
        }

        public void AddScores(int events)
        {
            for (var i = 0; i < events; i++)
                Combo.AddScore();
        }

        private static Text Label(SceneObject parent, string name)
        {
            var text = new SceneObject(name, parent).AddComponent<Text>();
            text.Value = "authored";
            return text;
        }
    }

    private static Color Ui(Color c) => new(c.R, c.G, c.B, c.A);

    [Fact]
    public void CreationShowsTheStoredBestAndAFreshRun()
    {
        using var f = new Fixture(storedBest: 250);

        Assert.Equal(("BEST: 250", "BEST: 250"), (f.Best.Value, f.InGameBest.Value));
        // The end label still reads its starting text, because it is written when points are
        // scored and not on creation.
        Assert.Equal(("0", "x1", "authored"), (f.Score.Value, f.Multiplier.Value, f.End.Value));
        Assert.Equal((1f, 0f, 0f, 0f), (f.Combo.currentMultiplicator, f.Combo.pointInCache, f.Combo.playerCurrentScore, f.Combo.targetFillAmount));
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.Equal(Ui(Empty), f.Bar.Color);
        Assert.Equal(Ui(Empty), f.Multiplier.Color);
    }

    [Fact]
    public void WithoutAStoredBestItReadsZero()
    {
        using var f = new Fixture();
        Assert.Equal("BEST: 0", f.Best.Value);
    }

    [Fact]
    public void TheTenthEventStepsTheMultiplierUpAndLaterEventsScoreDouble()
    {
        using var f = new Fixture(pointPerFood: 10f, step: 100f, max: 3f);

        f.AddScores(9);
        Assert.Equal((90f, 1f, 90f), (f.Combo.playerCurrentScore, f.Combo.currentMultiplicator, f.Combo.pointInCache));

        f.AddScores(1);
        // Ten events of 10 fill the cache to exactly 100, which is enough to step up. The tenth
        // itself still counts once, so the score is 100; the eleventh counts 2 × 10 and makes it
        // 120.
        Assert.Equal((100f, 2f, 0f), (f.Combo.playerCurrentScore, f.Combo.currentMultiplicator, f.Combo.pointInCache));
        Assert.Equal("x2", f.Multiplier.Value);

        f.AddScores(1);
        Assert.Equal(120f, f.Combo.playerCurrentScore);
        Assert.Equal(("120", "SCORE: 120"), (f.Score.Value, f.End.Value));
    }

    [Fact]
    public void PointsPastTheThresholdGoWithTheResetAndOnlyOneStepIsTaken()
    {
        using var f = new Fixture(pointPerFood: 250f, step: 100f, max: 5f);
        // One event puts 250 in a cache that needs 100: the multiplier goes from 1 to 2, not 3,
        // and the remaining 150 is dropped.
        f.AddScores(1);
        Assert.Equal((2f, 0f), (f.Combo.currentMultiplicator, f.Combo.pointInCache));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void AMalusTakesTwoStepsOffButNeverBelowOne(int start, int expected)
    {
        using var f = new Fixture(pointPerFood: 100f, step: 100f, max: 5f);
        // Each event fills the cache in one go, so start − 1 events climb from 1 to start.
        f.AddScores(start - 1);
        // Puts leftover points in the cache, to show that a malus empties it as well as lowering
        // the multiplier.
        f.Combo.pointInCache = 40f;
        Assert.Equal(start, f.Combo.currentMultiplicator);

        f.Combo.Malus();

        Assert.Equal((expected, 0f), (f.Combo.currentMultiplicator, f.Combo.pointInCache));
        Assert.Equal("x" + expected, f.Multiplier.Value);
        // With the cache empty only the steps count: from 4 down to 2 the target is 1 × 100 / 500
        // × 0.7 = 0.14.
        Assert.Equal((expected - 1) * 100f / 500f * 0.7f, f.Combo.targetFillAmount, 1e-6f);
    }

    [Fact]
    public void AtTheTopTheCacheKeepsGrowingAndTheBarTargetPassesSevenTenths()
    {
        using var f = new Fixture(pointPerFood: 50f, step: 100f, max: 2f);
        f.AddScores(2);
        Assert.Equal(2f, f.Combo.currentMultiplicator);
        Assert.Equal(0.35f, f.Combo.targetFillAmount, 1e-6f); // 0.7 × (max − 1) / max

        f.AddScores(2);
        // At the maximum the cache is no longer emptied. Two events add 2 × 50 = 100 although they
        // score double, as the cache takes the plain points.
        Assert.Equal((2f, 100f), (f.Combo.currentMultiplicator, f.Combo.pointInCache));
        Assert.Equal(0.7f, f.Combo.targetFillAmount, 1e-6f);

        f.AddScores(2);
        // The cache is now 200, so the target is 0.7 × (100 + 200) / 200 = 1.05; it is not clamped
        // to 1.
        Assert.Equal(1.05f, f.Combo.targetFillAmount, 1e-6f);
    }

    [Fact]
    public void ANewBestIsStoredTheMomentItIsBeaten()
    {
        using var f = new Fixture(pointPerFood: 10f, storedBest: 25);

        // Two events make 20, still under the stored 25; the third makes 30 and is written without
        // waiting for the end of the run.
        f.AddScores(2);
        Assert.Equal(25, f.World.Preferences.GetInt("bestscore"));
        Assert.Equal("BEST: 25", f.InGameBest.Value);

        f.AddScores(1);
        Assert.Equal(30, f.World.Preferences.GetInt("bestscore"));
        Assert.Equal("BEST: 30", f.InGameBest.Value);
        Assert.Equal("BEST: 25", f.Best.Value); // the menu label is not refreshed mid-run
    }

    [Fact]
    public void AFractionalScoreIsTruncatedOnTheLabelAndInTheStore()
    {
        using var f = new Fixture(pointPerFood: 12.5f);
        f.AddScores(1);
        // The running label and the store take the whole part, 12, while the end label shows the
        // score with its fraction.
        Assert.Equal(("12", "SCORE: 12.5"), (f.Score.Value, f.End.Value));
        Assert.Equal(12, f.World.Preferences.GetInt("bestscore"));
    }

    [Fact]
    public void FloatTextsUseTheInvariantGeneralFormatUnderACommaCulture()
    {
        using var culture = new CultureScope();
        using var f = new Fixture(pointPerFood: 12.5f);
        f.AddScores(1);
        Assert.Equal("SCORE: 12.5", f.End.Value);

        // Floats of this size hold whole numbers only, so the difference is rounded; adding 12.5
        // again rounds back to 12345678. The end label then shows seven significant digits with an
        // exponent, while the score label prints the whole number in full.
        f.Combo.playerCurrentScore = 12345678f - 12.5f;
        f.AddScores(1);
        Assert.Equal("SCORE: 1.234568E+07", f.End.Value);
        Assert.Equal("12345678", f.Score.Value);
    }

    [Fact]
    public void TheBarEasesTowardsItsTargetAndItsColorLagsBehind()
    {
        using var f = new Fixture(pointPerFood: 50f, step: 100f, max: 2f);
        f.AddScores(2);
        var target = f.Combo.targetFillAmount;

        f.World.Step(0.05f);
        // A frame of 0.05 s covers 0.4 of the gap, so the bar goes from 0 to 0.14 on its way to
        // 0.35.
        Assert.Equal(target * 0.4f, f.Bar.FillAmount, 1e-6f);
        // The longer frames must close the gap without overshooting the target.
        f.World.Run(10, 0.25f);
        Assert.Equal(target, f.Bar.FillAmount, 1e-6f);
        Assert.Equal(Ui(Empty), f.Bar.Color); // painted only when the cache is checked

        // The colour follows the fill shown at the time of the check. The checks made while
        // scoring saw an empty bar; this one sees 0.35 and blends that far from empty to full.
        f.Combo.CheckCache();
        var expected = Ui(Color.Lerp(Empty, Full, target));
        Assert.Equal(expected, f.Bar.Color);
        Assert.Equal(expected, f.Multiplier.Color);
        Assert.Equal(target * 1.1f, f.Combo.GetFactorFull(), 1e-6f);
        Assert.Equal(target * 1.15f, f.Combo.GetFactorSpeedFull(), 1e-6f);
    }

    [Fact]
    public void TheBestScoreSurvivesARestart()
    {
        var store = new MemoryPreferencesStore();
        using var first = new Fixture(pointPerFood: 40f, store: store);
        first.AddScores(3);
        // The first world is still alive when the second reads the store, so the score must have
        // been written by this frame and not on disposal.
        first.World.Step(0.02f); // the end of the frame writes the store

        // No stored best is passed here, as that would overwrite the 120 under test.
        using var second = new Fixture(store: store);
        Assert.Equal("BEST: 120", second.Best.Value);
        Assert.Equal("BEST: 120", second.InGameBest.Value);
    }

    [Fact]
    public void IsTheSceneSingleton()
    {
        using var f = new Fixture();
        Assert.Same(f.Combo, ComboManager.Instance);
    }

    [Fact]
    public void TheComboStepAllocatesNothingInSteadyState()
    {
        using var f = new Fixture(pointPerFood: 50f, step: 100f, max: 4f);
        // Five events reach x3 with 50 left in the cache, a target of 0.7 × 250 / 400 = 0.4375 for
        // the bar to ease to.
        f.AddScores(5);
        // Runs some frames first, so that one-time allocations do not count against the measured
        // ones.
        f.World.Run(10, 0.02f);

        var allocated = Allocations.Fewest(() => f.World.Run(170, 0.02f));

        Assert.Equal(0, allocated);
        Assert.Equal(f.Combo.targetFillAmount, f.Bar.FillAmount, 1e-5f);
    }
}
