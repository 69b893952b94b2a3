/*
 * Checks the pooled cash labels and the coin burst that appear when ShowFeedback gets an amount.
 * Each test builds a Fixture, which enters its own world and creates the component with a pool of
 * chosen size, then shows amounts and moves time on only through World.Step or World.Run. Labels
 * have two modes: local ones stay attached and shown, world ones detach and hide after one second.
 * Frame lengths therefore matter, since states are checked at exact moments.
 */
using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Scoring;

namespace SnipRun.Game.Tests.Scoring;

public sealed class MoneyFeedBackTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        private readonly World.Scope scope;
        public readonly MoneyFeedBack Feedback;
        public readonly ParticleSystem Coins;
        public readonly SceneObject Template;

        /// <summary>Leaves the world and releases it.</summary>
        public void Dispose()
        {
            scope.Dispose();
            World.Dispose();
        }

        public Fixture(int pool, bool worldSpace, float coinLifetime = 0.5f)
        {
            scope = World.Enter();
            World.Logger.Output = null;
            // The template has the animation on its root and the text on its first child; the pool
            // test looks for both in those places on each label.
            Template = SceneObject.CreateTemplate("cash gain");
            Template.AddComponent<CashGainAnimation>();
            new SceneObject("text", Template).AddComponent<Text>().Value = "template";
            // Activation is held until the fields below are set, because the component builds its
            // pool from cashGain and poolCount when it comes alive. The pool lists are filled by
            // the time the constructor returns, without a frame.
            using (World.HoldActivation())
            {
                var root = new SceneObject("feedback");
                root.Transform.Position = new Vector3(1f, 2f, 3f);
                Feedback = root.AddComponent<MoneyFeedBack>();
                var coins = new SceneObject("coins", root);
                Coins = coins.AddComponent<ParticleSystem>();
                // With no autoplay, no loop and no steady rate, the single burst of 12 is the only
                // source of particles, so a count of 12 shows that ShowFeedback played it.
                Coins.PlayOnAwake = false;
                Coins.Looping = false;
                Coins.Duration = 0.2f;
                Coins.RateOverTime = 0f;
                Coins.StartLifetime = coinLifetime;
                Coins.Bursts = [new ParticleBurst(0f, 12)];
                coins.SetActive(false);
                Feedback.cashGain = Template;
                Feedback.coinFX = Coins;
                Feedback.poolCount = pool;
                Feedback.worldSpace = worldSpace;
            }
        }

        /// <summary>
        /// The k here and in the two helpers below is a pool slot from 0 to pool - 1; the component
        /// keeps label, text and animation in parallel lists under the same index.
        /// </summary>
        public SceneObject Label(int k) => Feedback.cashGainGOs[k];

        public string Text(int k) => Feedback.cashGainTexts[k]!.Value;

        public CashGainAnimation Animation(int k) => (CashGainAnimation)Feedback.cashGainAnimators[k]!;
    }

    [Theory]
    [InlineData(false, ParticleSimulationSpace.Local)]
    [InlineData(true, ParticleSimulationSpace.World)]
    public void CreationBuildsTheHiddenPoolUnderTheComponent(bool worldSpace, ParticleSimulationSpace space)
    {
        using var f = new Fixture(pool: 3, worldSpace);

        Assert.Equal(3, f.Feedback.cashGainGOs.Count);
        for (var k = 0; k < 3; k++)
        {
            var label = f.Label(k);
            Assert.False(label.ActiveSelf);
            Assert.Same(f.Feedback.Transform, label.Transform.Parent);
            Assert.Equal(new Vector3(1f, 2f, 3f), label.Transform.Position);
            Assert.Same(label.Transform, f.Feedback.cashGainTransforms[k]);
            Assert.Same(label.GetComponent<CashGainAnimation>(), f.Feedback.cashGainAnimators[k]);
            Assert.Same(label.Transform.GetChild(0).SceneObject.GetComponent<Text>(), f.Feedback.cashGainTexts[k]);
        }
        Assert.Equal(3, f.Feedback.cashGainTexts.Distinct().Count());
        Assert.Equal(space, f.Coins.SimulationSpace);
        Assert.Same(f.Coins, f.Feedback.coinFX_main);
    }

    /// <summary>
    /// 1250 is 1.25 thousand, a tie at one decimal that a float holds exactly, so the rounding rule
    /// alone picks 1.2 over 1.3. Below 1000 there is no suffix.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1250f, "1.2K")] // halves go to the even digit
    [InlineData(2e6f, "2M")]    // never a dollar sign
    public void ALabelShowsTheAmountInShortCashNotation(float cash, string expected)
    {
        using var f = new Fixture(pool: 1, worldSpace: false);
        f.Feedback.ShowFeedback(cash);
        Assert.Equal(expected, f.Text(0));
    }

    [Fact]
    public void LabelsAreReusedInRotationAndARestartedOneAnimatesFromTheStart()
    {
        using var f = new Fixture(pool: 3, worldSpace: false);
        f.Feedback.ShowFeedback(100f);
        f.World.Run(2, 0.1f);
        f.Feedback.ShowFeedback(200f);
        f.Feedback.ShowFeedback(300f);
        // Three shows on a pool of three wrap the index from 2 back to 0, so the next show takes
        // over label 0, which is 0.2 s into its animation.
        Assert.Equal(0, f.Feedback.cashGainsIndex);
        Assert.Equal(0.2f, f.Animation(0).Elapsed, 1e-6f);

        f.Feedback.ShowFeedback(1500f);

        Assert.Equal(("1.5K", "200", "300"), (f.Text(0), f.Text(1), f.Text(2)));
        Assert.Equal(1, f.Feedback.cashGainsIndex);
        Assert.True(f.Animation(0).IsPlaying);
        Assert.Equal(0f, f.Animation(0).Elapsed);
    }

    [Fact]
    public void InLocalModeALabelStaysShownAndMovesWithTheComponent()
    {
        using var f = new Fixture(pool: 2, worldSpace: false);
        f.Feedback.ShowFeedback(50f);
        f.World.Run(20, 0.25f);

        Assert.True(f.Label(0).ActiveSelf);
        Assert.Same(f.Feedback.Transform, f.Label(0).Transform.Parent);
        f.Feedback.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(5f, 0f, 0f), f.Label(0).Transform.Position);
        Assert.False(f.Label(1).ActiveSelf);
    }

    [Fact]
    public void InWorldModeALabelDetachesWhereItAppearedAndHidesASecondLater()
    {
        using var f = new Fixture(pool: 2, worldSpace: true, coinLifetime: 0.5f);
        f.Feedback.Transform.Position = new Vector3(4f, 0f, 0f);
        f.Feedback.ShowFeedback(10f);

        var label = f.Label(0);
        Assert.Null(label.Transform.Parent);
        Assert.Equal(new Vector3(4f, 0f, 0f), label.Transform.Position);
        f.Feedback.Transform.Position = Vector3.Zero;
        // Three frames make 0.75 s; the fourth, below, completes the second that ends the label.
        f.World.Run(3, 0.25f);
        Assert.True(label.ActiveSelf);
        Assert.Equal(new Vector3(4f, 0f, 0f), label.Transform.Position); // stays where it appeared
        Assert.True(f.Coins.SceneObject.ActiveSelf);

        f.World.Step(0.25f);
        Assert.False(label.ActiveSelf);
        Assert.Null(label.Transform.Parent); // never attached back
        Assert.False(f.Coins.SceneObject.ActiveSelf); // the coins died out within the second
    }

    [Fact]
    public void InWorldModeCoinsStillFlyingStayShownWhenTheLabelHides()
    {
        using var f = new Fixture(pool: 1, worldSpace: true, coinLifetime: 5f);
        f.Feedback.ShowFeedback(10f);
        // Coins that live 5 s are all still in the air after 1 s; the hide switches their object
        // off only when no particle is left.
        f.World.Run(4, 0.25f);

        Assert.False(f.Label(0).ActiveSelf);
        Assert.True(f.Coins.SceneObject.ActiveSelf);
        Assert.Equal(12, f.Coins.ParticleCount);
    }

    [Fact]
    public void EveryShowActivatesAndPlaysTheCoins()
    {
        using var f = new Fixture(pool: 1, worldSpace: false);
        Assert.False(f.Coins.SceneObject.ActiveSelf);

        f.Feedback.ShowFeedback(10f);
        Assert.True(f.Coins.SceneObject.ActiveSelf);
        Assert.True(f.Coins.IsPlaying);
        f.World.Step(0.02f);
        Assert.Equal(12, f.Coins.ParticleCount);
    }

    /// <summary>
    /// Each world-mode show schedules its own hide, and reusing the label does not cancel the
    /// earlier one. Shows at 0 s and 0.5 s leave hides due at 1 s and 1.5 s, so the second amount
    /// is visible for only half a second and the later hide finds the label already hidden.
    /// </summary>
    [Fact]
    public void TwoQuickShowsOnAPoolOfOneMoveTheLabelButTheFirstHideStillCounts()
    {
        using var f = new Fixture(pool: 1, worldSpace: true);
        f.Feedback.ShowFeedback(10f);
        f.World.Run(2, 0.25f);
        f.Feedback.Transform.Position = new Vector3(0f, 9f, 0f);
        f.Feedback.ShowFeedback(20f);

        var label = f.Label(0);
        Assert.Equal(new Vector3(0f, 9f, 0f), label.Transform.Position);
        Assert.Equal("20", f.Text(0));
        Assert.Equal(0f, f.Animation(0).Elapsed);

        f.World.Run(2, 0.25f); // one second after the first show
        Assert.False(label.ActiveSelf);
        f.World.Run(2, 0.25f);
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void TheAnimationFloatsTheTextUpAndFadesIt()
    {
        using var f = new Fixture(pool: 1, worldSpace: false);
        f.Feedback.ShowFeedback(10f);
        var text = f.Feedback.cashGainTexts[0]!;

        f.World.Run(2, 0.25f);
        // The rise is eased: half the time gives 0.75 of the height, not 0.5, while the text is
        // still opaque. At 1 s it is at full height and fully transparent.
        Assert.Equal(0.75f, text.Transform.LocalPosition.Y, 1e-6f);
        Assert.Equal(1f, text.Color.A);

        f.World.Run(2, 0.25f);
        Assert.Equal(1f, text.Transform.LocalPosition.Y, 1e-6f);
        Assert.Equal(0f, text.Color.A);
        Assert.False(f.Animation(0).IsPlaying);
    }

    /// <summary>
    /// A pool of zero can be built; the error comes only from ShowFeedback, which has no label to
    /// take.
    /// </summary>
    [Fact]
    public void AnEmptyPoolIsAnError()
    {
        using var f = new Fixture(pool: 0, worldSpace: false);
        Assert.Throws<InvalidOperationException>(() => f.Feedback.ShowFeedback(10f));
    }

    [Fact]
    public void AmountsUseAPointUnderACommaCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, so culture-dependent formatting would give 1,2K. The
            // finally block puts the saved culture back, or later code on this thread would
            // inherit it.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            using var f = new Fixture(pool: 1, worldSpace: false);
            f.Feedback.ShowFeedback(1250f);
            Assert.Equal("1.2K", f.Text(0));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
