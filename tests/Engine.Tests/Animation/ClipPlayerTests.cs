/*
 * Steps clip players, and in one test a state machine, through quiet worlds in fixed frames and
 * checks poses, clip times and logged errors. Each test enters its world's scope first, because
 * scene objects are created here without naming a world. Slide serves as the common clip: x goes
 * from 0 to 10 in one second, so the expected x is ten times the clip's time. Missing clips and
 * targets are checked through the log's error count, as they do not throw.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tests.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding: 4 frames
    /// are 0.5 s and 8 are 1 s. That is what lets some checks compare floats exactly.
    /// </summary>
    private const float Dt = 0.125f;

    private static AnimationClip Slide(string name = "Slide", bool loop = false) => new ClipBuilder(name)
        .Looping(loop)
        .LocalPosition(TrackTarget.Self, k => k.Key(0f, Vector3.Zero).Key(1f, new Vector3(10f, 0f, 0f)))
        .Build();

    /// <summary>
    /// Needs an entered world. The clips are only added, so nothing moves until the test calls
    /// Play.
    /// </summary>
    private static ClipPlayer Player(params AnimationClip[] clips)
    {
        var player = new SceneObject("player").AddComponent<ClipPlayer>();
        foreach (var clip in clips)
            player.AddClip(clip);
        return player;
    }

    [Fact]
    public void Every_property_kind_is_written_on_the_object_and_on_children_by_path()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var root = new SceneObject("screen");
        var group = root.AddComponent<UiGroup>();
        var panel = new SceneObject("Panel", root);
        var panelRect = panel.AddComponent<RectTransform>();
        var bar = new SceneObject("Bar", panel).AddComponent<Image>();
        var label = new SceneObject("Label", panel).AddComponent<Text>();
        // Paths start at the player's own object: "Panel/Bar" is the child Bar of its child Panel,
        // and Self is the root. The components the tracks write to are already in place by the
        // time the clip plays.
        var player = root.AddComponent<ClipPlayer>().AddClip(new ClipBuilder("Show")
            .LocalPosition(TrackTarget.Self, k => k.Key(0f, Vector3.Zero).Key(1f, new Vector3(2f, 4f, 6f)))
            .LocalRotation("Panel", k => k.Euler(0f, Vector3.Zero).Euler(1f, new Vector3(0f, 0f, 90f)))
            .LocalScale("Panel", k => k.Key(0f, Vector3.One).Key(1f, new Vector3(3f)))
            .AnchoredPosition("Panel", k => k.Key(0f, Vector2.Zero).Key(1f, new Vector2(100f, -50f)))
            .SizeDelta("Panel", k => k.Key(0f, new Vector2(10f)).Key(1f, new Vector2(30f)))
            .ImageColor("Panel/Bar", k => k.Key(0f, Color.Black).Key(1f, Color.White))
            .ImageFillAmount("Panel/Bar", k => k.Key(0f, 0f).Key(1f, 1f))
            .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(1f, 1f))
            .TextColor("Panel/Label", k => k.Key(0f, Color.Clear).Key(1f, Color.Red))
            .Build());

        Assert.True(player.Play("Show"));
        // Four frames reach 0.5 s, the middle of a one-second clip, so each value is halfway
        // between its keys: the scale from 1 to 3 is 2, and the size from 10 to 30 is 20.
        world.Run(4, Dt);

        MathAssert.Near(new Vector3(1f, 2f, 3f), root.Transform.LocalPosition);
        MathAssert.SameRotation(Mathx.Euler(0f, 0f, 45f), panel.Transform.LocalRotation);
        MathAssert.Near(new Vector3(2f), panel.Transform.LocalScale);
        MathAssert.Near(new Vector2(50f, -25f), panelRect.AnchoredPosition);
        MathAssert.Near(new Vector2(20f), panelRect.SizeDelta);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), bar.Color);
        Assert.Equal(0.5f, bar.FillAmount);
        Assert.Equal(0.5f, group.Alpha);
        // Alpha blends like the other channels: halfway from clear to red gives half red at half
        // alpha.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), label.Color);
        // An empty log shows that each track found its target.
        Assert.Empty(world.Logger.Entries);
    }

    /// <summary>
    /// Slide lasts 1 s. After 1.25 s, playing once has stopped on x = 10, while the loop is 0.25 s
    /// into its second pass, at 2.5. After 2.5 s the loop is halfway through its third pass, at 5.
    /// </summary>
    [Theory]
    [InlineData(false, 1.25f, 10f, false, 1f)]    // once: holds the last key and is done
    [InlineData(true, 1.25f, 2.5f, true, 0.25f)]  // loop: wraps to the start
    [InlineData(true, 2.5f, 5f, true, 0.5f)]
    public void Once_holds_its_last_key_and_a_loop_wraps(bool loop, float seconds, float x, bool playing, float normalized)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var player = Player(Slide(loop: loop));
        player.Play("Slide");

        world.Run((int)(seconds / Dt), Dt);

        Assert.Equal(x, player.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(normalized, player.NormalizedTime, 1e-4f);
        world.Run(3, Dt);
        // Three more frames are 0.375 s, or 3.75 in x: the loops go from 2.5 to 6.25 and from 5 to
        // 8.75. Neither reaches the end again, so the sum needs no wrap.
        Assert.Equal(loop ? x + 3 * Dt * 10f : 10f, player.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Playing_shows_the_first_frame_at_once_and_restarts_from_the_start()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // Runs from x = 5 down to 0, so any time spent playing past its start shows as an x below
        // 5.
        var moved = new ClipBuilder("Moved").LocalPosition(TrackTarget.Self, k => k.Key(0f, new Vector3(5f, 0f, 0f)).Key(1f, Vector3.Zero)).Build();
        var player = Player(Slide(), moved);
        player.DefaultClipName = "Moved";

        player.Play("Slide");
        world.Run(4, Dt);
        Assert.Equal(5f, player.Transform.LocalPosition.X, 1e-4f);

        Assert.True(player.Play());   // the default clip, from its start, before any frame runs
        Assert.Equal("Moved", player.CurrentClip!.Name);
        Assert.Equal(0f, player.Time);
        Assert.Equal(5f, player.Transform.LocalPosition.X);

        // Stop leaves the pose as it is. Had the clip gone on, the four frames would have brought
        // x down to 2.5.
        player.Stop();
        world.Run(4, Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(5f, player.Transform.LocalPosition.X);
    }

    [Fact]
    public void Lengths_are_reported_by_name_and_a_missing_clip_is_logged_and_ignored()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // The length is given outright, since a lone key at 0 spans no time.
        var player = Player(Slide(), new ClipBuilder("Out").Length(0.4f).LocalScale(TrackTarget.Self, k => k.Key(0f, Vector3.One)).Build());
        player.Play("Slide");

        Assert.Equal(1f, player.GetClipLength("Slide"));
        Assert.Equal(0.4f, player.GetClipLength("Out"));
        // An unknown name gives a length of 0 and one logged error, and the Play call after it
        // logs the second. The clip already playing is not disturbed.
        Assert.Equal(0f, player.GetClipLength("In"));
        Assert.False(player.Play("In"));
        Assert.True(player.IsPlayingClip("Slide"));
        Assert.Equal(2, world.Logger.ErrorCount);
        // A second clip of the same name throws, unlike a missing one, since clips are looked up
        // by name.
        Assert.Throws<ArgumentException>(() => player.AddClip(Slide()));
    }

    [Fact]
    public void A_track_whose_target_is_missing_is_logged_and_the_others_still_play()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var player = Player(new ClipBuilder("Show")
            .LocalScale("Nowhere", k => k.Key(0f, Vector3.Zero).Key(1f, Vector3.One))
            .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(1f, 1f))   // no UiGroup on the object either
            .LocalPosition(TrackTarget.Self, k => k.Key(0f, Vector3.Zero).Key(1f, Vector3.One))
            .Build());

        player.Play("Show");
        world.Run(8, Dt);

        MathAssert.Near(Vector3.One, player.Transform.LocalPosition);
        // One error for each track that could not bind, not one a frame: eight frames have run and
        // the count is still two.
        Assert.Equal(2, world.Logger.ErrorCount);
        Assert.Contains(world.Logger.Entries, e => e.Message.Contains("'Nowhere'"));
    }

    [Fact]
    public void Clips_step_after_tweens_and_before_late_update()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var player = Player(Slide());
        var late = player.SceneObject.AddComponent<LateReader>();
        var t = player.Transform;
        // Tween and clip both write this position in the same frame. If the tween ran last, y
        // would be above 0 after the step.
        Tween.Float(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, 100f, 1f);
        player.Play("Slide");

        world.Step(Dt);

        // The clip owns the whole position, so it wins over the tween; LateUpdate sees this frame's pose.
        Assert.Equal(new Vector3(1.25f, 0f, 0f), t.LocalPosition);
        Assert.Equal(t.LocalPosition, late.Seen);
    }

    [Fact]
    public void Unscaled_players_and_machines_run_while_time_is_held()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var scaled = Player(Slide());
        var unscaled = Player(Slide());
        unscaled.UseUnscaledTime = true;
        var machine = new SceneObject("machine").AddComponent<AnimationStateMachine>();
        // The machine is never told to play: it enters its only state by itself, and x = 5 after
        // four frames shows that it lost no frame in doing so.
        machine.Graph = new AnimationGraphBuilder().State("Slide", Slide()).Build();
        machine.UseUnscaledTime = true;
        scaled.Play("Slide");
        unscaled.Play("Slide");
        // Holding stops scaled time but not the frames. The scaled player therefore stays at x = 0
        // and still counts as playing, while the unscaled ones advance 0.5 s.
        world.Time.Hold("test");

        world.Run(4, Dt);

        Assert.Equal(0f, scaled.Transform.LocalPosition.X);
        Assert.True(scaled.IsPlaying);
        Assert.Equal(5f, unscaled.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(5f, machine.Transform.LocalPosition.X, 1e-4f);
    }

    /// <summary>
    /// Keeps the position as LateUpdate finds it, so the test can tell whether the clip had been
    /// applied by then.
    /// </summary>
    private sealed class LateReader : Behaviour
    {
        public Vector3 Seen;

        protected override void LateUpdate() => Seen = Transform.LocalPosition;
    }
}
