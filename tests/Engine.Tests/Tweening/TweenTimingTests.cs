/*
 * Checks when a tween moves and what it writes, by blending a property of a small object and
 * comparing the result with hand-computed numbers. The static Tween factories take no world, so
 * each test enters one first, and that world's Tweens then holds and drives what the test creates.
 * Time reaches a tween in two ways: Tweens.Advance steps the running ones by a scaled and an
 * unscaled delta, while Goto seeks one tween to an absolute time. That time counts from creation,
 * so it includes the delay.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;

namespace SnipRun.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Progress is (time - 0.5) / 2, held to 0..1, and the value is 2 + 8 * ease(progress). Time
    /// 1.5 gives progress 0.5: linear 6, InQuad 0.25 and so 4, OutQuad 0.75 and so 8. Time 1 gives
    /// 0.25, where InOutCubic is 4 * 0.25³ = 0.0625 and so 2.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 2f)]
    [InlineData(Ease.Linear, 0.4f, 2f)]
    [InlineData(Ease.Linear, 1.5f, 6f)]
    [InlineData(Ease.InQuad, 1.5f, 4f)]
    [InlineData(Ease.OutQuad, 1.5f, 8f)]
    [InlineData(Ease.InOutCubic, 1f, 2.5f)]
    [InlineData(Ease.Linear, 2.5f, 10f)]
    [InlineData(Ease.OutBounce, 99f, 10f)]
    public void Value_at_a_time_follows_delay_and_ease(Ease ease, float time, float expected)
    {
        // From 2 to 10 over two seconds after half a second of delay.
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { X = 2f };
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 2f).SetEase(ease).SetDelay(0.5f);

        tween.Goto(time);

        Assert.Equal(expected, box.X, 1e-4f);
        // Elapsed reports the time asked for, delay included, and is not cut to the total of 2.5:
        // the last case expects 99.
        Assert.Equal(time, tween.Elapsed, 1e-6f);
    }

    /// <summary>
    /// The delay of 0.25 ends inside the third frame, so the 0.05 left over must count towards the
    /// blend. A tween that began only on the next whole frame would lag behind the sought one from
    /// there on.
    /// </summary>
    [Fact]
    public void Playing_frame_by_frame_matches_seeking()
    {
        using var world = new World();
        using var scope = world.Enter();
        var played = new Box();
        var sought = new Box();
        Tween.Float(played, () => played.X, v => played.X = v, 10f, 1f).SetEase(Ease.InOutSine).SetDelay(0.25f);
        Tween seek = Tween.Float(sought, () => sought.X, v => sought.X = v, 10f, 1f).SetEase(Ease.InOutSine).SetDelay(0.25f);
        // Without the pause, Advance would move this tween too, and the comparison would no longer
        // test Goto alone.
        seek.Pause();

        for (int frame = 1; frame <= 10; frame++)
        {
            world.Tweens.Advance(0.1f, 0.1f);
            seek.Goto(frame * 0.1f);
            Assert.Equal(sought.X, played.X, 1e-4f);
        }
    }

    /// <summary>
    /// Halfway from 5 to 10 is 7.5. A start value captured at creation would be 0 and give 5
    /// instead.
    /// </summary>
    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        var tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        world.Tweens.Advance(0.5f, 0.5f);
        box.X = 5f;                        // moved by someone else during the delay
        world.Tweens.Advance(0.5f, 0.5f);  // delay over: starts from 5
        world.Tweens.Advance(0.5f, 0.5f);

        Assert.Equal(7.5f, box.X, 1e-4f);
        Assert.True(tween.IsPlaying);
    }

    /// <summary>
    /// At 0.1 the delay is still running, so no callback fires, not even OnUpdate. At 0.7 the blend
    /// is half done: OnStart has set X to 6 before the getter runs, hence 6 + 4 * 0.5 = 8. The last
    /// seek still sends an update before the completion.
    /// </summary>
    [Fact]
    public void OnStart_runs_before_the_start_value_is_read()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        var order = new List<string>();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.2f)
            .OnStart(() => { order.Add("start"); box.X = 6f; })
            .OnUpdate(() => order.Add("update"))
            .OnComplete(() => order.Add("complete"));

        tween.Goto(0.1f);
        Assert.Empty(order);
        tween.Goto(0.7f);
        Assert.Equal(8f, box.X, 1e-4f);
        tween.Goto(5f);

        Assert.Equal(["start", "update", "update", "complete"], order);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Columns are loop type, loop count, time, expected value and whether the tween is complete,
    /// for a linear blend from 0 to 10 in one second. Yoyo runs odd passes backward: at 1.25 it is
    /// 0.25 into the second pass, so 0.75 of the way up, 7.5. Two yoyo passes therefore end at 0
    /// and three at 10. A count of -1 has no end, and 0 acts like a single pass.
    /// </summary>
    public static TheoryData<LoopType, int, float, float, bool> LoopCases => new()
    {
        { LoopType.Restart, 3, 0.25f, 2.5f, false },
        { LoopType.Restart, 3, 1.25f, 2.5f, false },
        { LoopType.Restart, 3, 2.75f, 7.5f, false },
        { LoopType.Restart, 3, 3.5f, 10f, true },
        { LoopType.Yoyo, 2, 0.25f, 2.5f, false },
        { LoopType.Yoyo, 2, 1.25f, 7.5f, false },
        { LoopType.Yoyo, 2, 1.75f, 2.5f, false },
        { LoopType.Yoyo, 2, 2f, 0f, true },
        { LoopType.Yoyo, 3, 2.25f, 2.5f, false },
        { LoopType.Yoyo, 3, 3f, 10f, true },
        { LoopType.Yoyo, -1, 100.25f, 2.5f, false },
        { LoopType.Yoyo, -1, 101.25f, 7.5f, false },
        { LoopType.Restart, -1, 1000.75f, 7.5f, false },
        { LoopType.Restart, 0, 1f, 10f, true },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_yoyo(LoopType type, int loops, float time, float expected, bool complete)
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        int completions = 0;
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        tween.Goto(time);

        Assert.Equal(expected, box.X, 1e-3f);
        Assert.Equal(complete, tween.IsComplete);
        // Completion is reported once for the whole tween, not once per pass.
        Assert.Equal(complete ? 1 : 0, completions);
    }

    /// <summary>
    /// A quarter into the second pass the ease is sampled at 1 - 0.25 = 0.75, giving 0.5625. Easing
    /// forward and then flipping the result would give 1 - 0.0625 = 0.9375.
    /// </summary>
    [Fact]
    public void Yoyo_plays_the_ease_backward_on_the_way_back()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        tween.Goto(1.25f);

        Assert.Equal(0.5625f, box.X, 1e-5f); // InQuad(0.75)
    }

    /// <summary>
    /// 1000 steps of 0.37 cover 370 seconds, or 740 passes, and the tween must still be registered
    /// with the world afterwards.
    /// </summary>
    [Fact]
    public void Infinite_loops_keep_playing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 0.5f).SetLoops(-1);

        for (int i = 0; i < 1000; i++)
            world.Tweens.Advance(0.37f, 0.37f);

        Assert.True(tween.IsPlaying);
        Assert.Equal(float.PositiveInfinity, tween.TotalDuration);
        Assert.Equal(1, world.Tweens.Count);
    }

    /// <summary>
    /// The first argument of Advance is the scaled delta and the second the real one; a scaled
    /// delta of 0 must leave the ordinary tween at its start.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_use_unscaled_time()
    {
        using var world = new World();
        using var scope = world.Enter();
        var scaled = new Box();
        var unscaled = new Box();
        Tween.Float(scaled, () => scaled.X, v => scaled.X = v, 10f, 1f).SetEase(Ease.Linear);
        Tween.Float(unscaled, () => unscaled.X, v => unscaled.X = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        world.Tweens.Advance(0f, 0.5f); // game paused, real time moving

        Assert.Equal(0f, scaled.X);
        Assert.Equal(5f, unscaled.X, 1e-4f);
    }

    /// <summary>
    /// Endless loops are the hard case here: with no length to repeat, the tween must still land on
    /// its target, complete once and leave the world's list.
    /// </summary>
    [Fact]
    public void Zero_duration_completes_on_the_first_frame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        int completions = 0;
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 4f, 0f).SetLoops(-1).OnComplete(() => completions++);

        world.Tweens.Advance(0.016f, 0.016f);

        Assert.Equal(4f, box.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    /// <summary>
    /// Time spent paused does not count: 0.25 played, 0.5 held and 0.25 played make half of the
    /// blend, 5. A paused tween stays active, which is what lets Play resume it.
    /// </summary>
    [Fact]
    public void Paused_tweens_hold_until_played()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear);

        world.Tweens.Advance(0.25f, 0.25f);
        tween.Pause();
        world.Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(2.5f, box.X, 1e-4f);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        world.Tweens.Advance(0.25f, 0.25f);
        Assert.Equal(5f, box.X, 1e-4f);
    }
}
