/*
 * Plays the game scene headless on small levels written for each test and reads how it answers
 * cuts, jams, chewing and fury: stopped time, pop-ups, particles, sounds, haptics and the camera.
 * Some tests let the unsteered scissors run into an obstacle; others raise the director's events
 * by hand on an empty sheet, which fixes the exact frame. The run must be started before either.
 * Most effects unfold over the following frames, so the step counts between checks pick a moment
 * within each effect.
 */
using System.Numerics;
using SnipRun.Engine.Haptics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Juice;
using SnipRun.Game.Feedback;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Juice;

/// <summary>The run's reactions to cuts, in the whole game scene.</summary>
public sealed class CutJuiceTests
{
    private const float Frame = GameRig.Frame;

    /// <summary>Plain sheet with the given obstacles, started 2 m in; nobody steers, so x 0 is in the way.</summary>
    private static string Level(string obstacles, float length = 40f) => FormattableString.Invariant(
        $$"""{ "name": "L", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": {{length}} }], "obstacles": [{{obstacles}}], "end": { "back": 2 } }""");

    /// <summary>
    /// Invariant formatting keeps a decimal point in every culture; a comma in 10.5 would break the
    /// JSON.
    /// </summary>
    private static string Obstacle(string type, float at) =>
        FormattableString.Invariant($$"""{ "kind": "simple", "type": "{{type}}", "at": {{at}} }""");

    private static CutJuice Juice(GameRig game) => game.World.FindFirstActive<CutJuice>()!;

    private static DiegeticFeedback_Text[] Popups(GameRig game) =>
        Juice(game).popups!.feedbacks.Cast<DiegeticFeedback_Text>().ToArray();

    /// <summary>
    /// Plays are matched by clip name, so a clip that gets a new name would count as 0 here.
    /// </summary>
    private static int Played(GameRig game, string clip) => game.Sounds.Plays.Count(p => p.Clip.Name == clip);

    /// <summary>Steps until time flows again; the frames it stood still.</summary>
    private static int FramesHeld(GameRig game)
    {
        // A stopped frame has a delta time of zero. The step in which time flows again is taken
        // but not counted: three still frames return 3 after four steps. The limit of 60 turns a
        // hold that is never released into a failure instead of an endless loop.
        var held = 0;
        while (true)
        {
            game.Step();
            if (game.World.Time.DeltaTime > 0f)
                return held;
            held++;
            Assert.True(held < 60, "time never came back");
        }
    }

    [Fact]
    public void ACleanCutStopsTimeForABlinkThenPopsItsScoreRisingAndFadingAndTheFinishThrowsConfetti()
    {
        using var game = new GameRig(level: Level(Obstacle("normal", 10f)));
        game.Start();
        game.StepUntil(() => game.Director.GoodCuts == 1);

        Assert.True(game.World.Time.IsHeld(CutJuice.HitStop));
        var held = FramesHeld(game);
        // A hold can end only on a frame, so it may last up to one frame longer than its set time.
        Assert.InRange(held * Frame, CutJuice.HitStopSeconds, CutJuice.HitStopSeconds + Frame);
        Assert.False(game.World.Time.IsHeld(CutJuice.HitStop));

        // Unused pop-ups have an empty text, so exactly one with text means the cut used a single
        // slot.
        var popup = Assert.Single(Popups(game), p => p.textGUI!.Value.Length > 0);
        Assert.Equal("Nice! +10", popup.textGUI!.Value);
        var rect = popup.GetComponent<RectTransform>()!;
        var shownAt = rect.AnchoredPosition.Y;
        Assert.True(game.World.FindFirstActive<CutJuice>()!.dust!.ParticleCount > 0);
        // The three checks follow one pop-up: after 25 frames it has risen but is fully opaque,
        // after 70 it is fading, after 100 it is gone.
        game.Step(25);
        Assert.True(rect.AnchoredPosition.Y > shownAt + CutJuice.RiseUnits * 0.3f);
        Assert.Equal(1f, popup.textGUI.Color.A);
        game.Step(45);
        Assert.InRange(popup.textGUI.Color.A, 0.01f, 0.99f);
        game.Step(30);
        Assert.Equal(0f, popup.textGUI.Color.A);
        // The director and the feedback both answer the cut with the snip: it is heard once.
        Assert.Equal(1, Played(game, "snip 1"));

        game.StepUntil(() => game.State == States.Win, 60 * 20);
        // The state turns to Win first; one more frame lets the confetti come out.
        game.Step();
        Assert.All(Juice(game).confetti, c => Assert.True(c.ParticleCount > 0));
        Assert.Equal(1, Played(game, "win"));
        Assert.Equal(0, game.ErrorCount);
    }

    [Fact]
    public void TwoCutsInOneFrameHoldTimeOnceStackTheirPopUpsAndReactOnce()
    {
        using var game = new GameRig(level: Level(""));
        game.Start();
        game.Step(10);
        var events = game.Director.events!;

        // With no step in between, both cuts belong to the same frame.
        events.Good.Invoke();
        events.Good.Invoke();
        game.Step();

        // The step above already spent one stopped frame, hence the + 1. The upper bound is a
        // single hit stop rounded up to whole frames, so 0.04 s would allow 3.
        Assert.InRange(FramesHeld(game) + 1, 1, (int)MathF.Ceiling(CutJuice.HitStopSeconds / Frame));
        // Sorted from lowest to highest, so that neighbours in the array are neighbours on screen.
        float[] Heights() => Popups(game).Where(p => p.textGUI!.Value.Length > 0).Select(p => p.GetComponent<RectTransform>()!.AnchoredPosition.Y).Order().ToArray();
        Assert.Equal(2, Heights().Length);
        var emoji = game.World.FindFirstActive<EmojiFeedback>()!;
        Assert.True(emoji.currentTime > 0f);
        Assert.Equal(1, Played(game, "snip 1"));

        // A third cut soon after lands among the two still rising: as they rise every one stays clear of the others.
        game.Step(15);
        events.Good.Invoke();
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            var heights = Heights();
            Assert.Equal(3, heights.Length);
            // Checking neighbours is enough, since pop-ups further apart in the order are further
            // apart in height. The 0.01 forgives rounding: with a gap of 30, heights 0, 30, 60
            // pass and 0, 20, 60 fail.
            for (var i = 1; i < heights.Length; i++)
                Assert.True(heights[i] - heights[i - 1] >= CutJuice.StackGap - 0.01f, $"pop-ups overlap: {string.Join(", ", heights)}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionDropsTheHitStopTheShakeAndTheFlashButKeepsTheFades(bool reduced)
    {
        using var game = new GameRig(level: Level(""));
        // The scene is already loaded at this point, so the setting has to take effect without
        // loading it again.
        game.World.Preferences.SetInt(PlayerSettings.ReducedMotionKey, reduced ? 1 : 0);
        game.Start();
        game.Step(10);
        var events = game.Director.events!;
        var flash = game.World.FindFirstActive<EdgeFlash>()!;
        var shake = Juice(game).jamShake!;

        events.Good.Invoke();
        // Read before any step: the hold starts inside the event call, not a frame later.
        Assert.Equal(!reduced, game.World.Time.IsHeld(CutJuice.HitStop));
        events.Bad.Invoke();
        Assert.Equal(reduced ? 0 : 1, flash.Count);
        Assert.Equal(!reduced, shake.IsShaking);
        events.Fury.Invoke(true);
        game.Step();
        // Three events were raised, yet only one pop-up may carry text.
        var popup = Assert.Single(Popups(game), p => p.textGUI!.Value.Length > 0);
        var rect = popup.GetComponent<RectTransform>()!;
        var shownAt = rect.AnchoredPosition.Y;
        // 65 frames, a little over a second, put the pop-up in the middle of its fade and leave
        // the shake time to end.
        game.Step(65);

        // The pop-up rises only with motion; either way it fades, the emoji comes up and the fury glow is on.
        Assert.Equal(reduced, rect.AnchoredPosition.Y == shownAt);
        Assert.InRange(popup.textGUI!.Color.A, 0.05f, 0.95f);
        var emoji = game.World.FindFirstActive<EmojiFeedback>()!;
        Assert.True(emoji.GetComponent<UiGroup>()!.Alpha > 0.5f);
        var glow = game.World.FindFirstActive<VignetteController>()!;
        Assert.Equal(glow.activeColor.A, glow.image!.Color.A, 3);
        Assert.False(shake.IsShaking);
        // The camera must be back exactly where it started, or each shake would leave the view a
        // little off.
        Assert.Equal(shake.originalPos, shake.camTransform!.LocalPosition);
    }

    [Fact]
    public void AJamClunksShakesTheViewAndFlashesTheEdgeRedOnce()
    {
        using var game = new GameRig(level: Level(Obstacle("stiff", 10f)));
        game.Start();
        var flash = game.World.FindFirstActive<EdgeFlash>()!;
        game.StepUntil(() => game.Director.Jams == 1);

        Assert.Equal(1, flash.Count);
        Assert.True(Juice(game).jamShake!.IsShaking);
        // Read straight after the jam, so the last recorded impulse is the one the jam caused.
        Assert.Equal(HapticImpulse.Failure, ((RecordingHapticsBackend)game.World.Haptics.Backend).Recorded[^1]);
        // The flash is strong after 3 frames and must be wholly gone 30 frames later.
        game.Step(3);
        var peak = flash.image!.Color.A;
        Assert.True(peak > 0.3f);
        game.Step(30);
        Assert.Equal(0f, flash.image.Color.A);

        // Running on to the win shows that the jam does not end the run, and that neither the
        // flash nor the clunk comes a second time.
        game.StepUntil(() => game.State == States.Win, 60 * 20);
        Assert.Equal(1, flash.Count);
        Assert.Equal(1, Played(game, "clunk"));
    }

    [Fact]
    public void ChewingSparksAndGrindsWithEveryBiteTheViewClosesInAndBreakingThroughBurstsOnce()
    {
        using var game = new GameRig(level: Level(Obstacle("hard", 10f)));
        game.Start();
        var juice = Juice(game);
        var hardView = juice.hardView!;
        var wide = hardView.FieldOfView;
        var narrowest = wide;
        // StepUntil calls the condition before every frame, so it also serves to sample the view
        // and keep the narrowest one seen while chewing.
        game.StepUntil(() =>
        {
            narrowest = MathF.Min(narrowest, hardView.FieldOfView);
            return game.Director.HardCuts == 1;
        }, 60 * 20);
        // One more frame lets the reactions to the break-through show.
        game.Step();

        Assert.True(game.Director.Chews >= 2);
        Assert.Equal(game.Director.Chews, juice.Bites);
        Assert.Equal(1, juice.BreakThroughs);
        Assert.True(juice.breakSparks!.ParticleCount > JuiceParticles.SparksPerBite);
        // The view must close in by at least half the set tightening, and by no more than all of
        // it plus the kick of one bite: 6 and 1 degrees would allow 3 to 7.
        Assert.InRange(wide - narrowest, CutJuice.TightenDegrees * 0.5f, CutJuice.TightenDegrees + CutJuice.BiteKickDegrees);
        Assert.StartsWith(CutJuice.BreakWord, juice.LastPopup);
        Assert.Contains(HapticImpulse.Medium, ((RecordingHapticsBackend)game.World.Haptics.Backend).Recorded);
        // Each chew is heard at least once, and four times at most.
        Assert.InRange(Played(game, "chew"), game.Director.Chews, game.Director.Chews * 4);

        // After 1.5 s the view is wide again, and the break-through has not been repeated.
        game.Step(90);
        Assert.Equal(wide, hardView.FieldOfView, 1);
        Assert.Equal(1, juice.BreakThroughs);
        Assert.Equal(1, Played(game, "break"));
    }

    [Fact]
    public void FuryBlursTheBladesThickensTheWindAndEasesOutWhenItEnds()
    {
        // A long sheet without obstacles keeps cuts and the finish out of the way while fury comes
        // and goes.
        using var game = new GameRig(level: Level("", length: 120f));
        game.Start();
        game.Step(30);
        var juice = Juice(game);
        var blur = juice.blur!;
        var wind = juice.wind!;
        // The calm rate is read before fury starts, as the boost and the return to normal are both
        // measured against it.
        var calmRate = wind.maxEmissionRate;
        var blade = blur.blades[0];
        var ghost = blur.ghosts[0];
        Assert.All(blur.ghosts, g => Assert.False(g.SceneObject.ActiveSelf));

        game.Director.events!.Fury.Invoke(true);
        var rotations = new List<Quaternion>();
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            // Recorded after every step, so the last entry is the current frame and [^(n + 1)] is
            // the one n frames ago: a lag of 2 reads [^3].
            rotations.Add(blade.LocalRotation);
        }

        Assert.Equal(1f, blur.Strength);
        Assert.All(blur.ghosts, g => Assert.True(g.SceneObject.ActiveSelf));
        // The nearest ghost is where the blade was two frames ago, and the blade snaps as fury drives it.
        Assert.Equal(rotations[^(BladeBlur.Lags[0] + 1)], ghost.LocalRotation);
        // Without this, a blade standing still would pass the check above with no lag at all.
        Assert.NotEqual(rotations[^1], ghost.LocalRotation);
        Assert.Equal(calmRate * CutJuice.FuryWindBoost, wind.maxEmissionRate, 3);
        Assert.Equal(1, Played(game, "fury rise"));

        game.Director.events.Fury.Invoke(false);
        // Twelve frames are 0.2 s, part of the way down. The bounds on both sides rule out an
        // effect that stops at once as well as one that has not begun to ease.
        game.Step(12);
        Assert.InRange(blur.Strength, 0.2f, 0.9f);
        Assert.InRange(wind.maxEmissionRate, calmRate * 1.01f, calmRate * CutJuice.FuryWindBoost * 0.99f);
        // A second later the blur is exactly zero, its ghosts are hidden and the wind is back at
        // its calm rate.
        game.Step(60);
        Assert.Equal(0f, blur.Strength);
        Assert.All(blur.ghosts, g => Assert.False(g.SceneObject.ActiveSelf));
        Assert.Equal(calmRate, wind.maxEmissionRate, 3);
        Assert.Equal(1, Played(game, "fury end"));
    }
}
