/*
 * Checks the calls that steer a tween from outside: Kill, Restart, Goto, and the calls that kill
 * by target or all at once. Tween.Float and its siblings take no world, yet their tweens turn up
 * in world.Tweens, so the world must be entered before one is created. Tests advance by chosen
 * amounts, mostly with a linear ease so that values can be worked out by hand, then compare the
 * value, the callbacks raised and the number of tweens left.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;

namespace SnipRun.Engine.Tests.Tweening;

public class TweenControlTests
{
    [Fact]
    public void Kill_leaves_the_value_and_raises_no_complete()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        int completions = 0;
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        world.Tweens.Advance(0.3f, 0.3f);
        tween.Kill();
        world.Tweens.Advance(1f, 1f);

        // 0.3 of the way from 0 to 10. The second Advance must not move it, and a tween killed
        // this way counts as neither active nor complete.
        Assert.Equal(3f, box.X, 1e-4f);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, world.Tweens.Count);
    }

    /// <summary>
    /// Each row holds the loops, the loop type and the value expected at the end, for a run from 2
    /// to 10. An even number of yoyo passes ends back at the start, so two give 2 and three give
    /// 10. An endless yoyo has no last pass; completing it lands on 10.
    /// </summary>
    public static TheoryData<int, LoopType, float> CompleteCases => new()
    {
        { 1, LoopType.Restart, 10f },
        { 3, LoopType.Restart, 10f },
        { 2, LoopType.Yoyo, 2f },
        { 3, LoopType.Yoyo, 10f },
        { -1, LoopType.Yoyo, 10f },
    };

    [Theory]
    [MemberData(nameof(CompleteCases))]
    public void Kill_with_complete_jumps_to_the_end_and_raises_complete_once(int loops, LoopType type, float end)
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { X = 2f };
        int completions = 0;
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f)
            .SetEase(Ease.InCubic)
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        world.Tweens.Advance(0.4f, 0.4f);
        tween.Kill(complete: true);
        // The second Kill and the Advance after it both meet a finished tween; neither may raise
        // OnComplete again.
        tween.Kill(complete: true);
        world.Tweens.Advance(5f, 5f);

        Assert.Equal(end, box.X);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Kill_with_complete_during_the_delay_still_starts_then_completes()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { X = 1f };
        var order = new List<string>();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 5f, 1f)
            .SetDelay(3f)
            .OnStart(() => order.Add("start"))
            .OnComplete(() => order.Add("complete"));

        // No time has passed, so the tween is still waiting out its 3 s. Completing it must raise
        // OnStart first, so that code relying on the pair never sees an end without a start.
        tween.Kill(complete: true);

        Assert.Equal(5f, box.X);
        Assert.Equal(["start", "complete"], order);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_and_waits_out_the_delay_again()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { X = 1f };
        int starts = 0;
        int completions = 0;
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 11f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .OnStart(() => starts++)
            .OnComplete(() => completions++);

        // Delay and run take 1.5 s together, so 2 s finish the tween and it leaves the list.
        world.Tweens.Advance(2f, 2f);
        Assert.Equal(11f, box.X);
        Assert.Equal(0, world.Tweens.Count);

        // Takes effect without an Advance: the value returns to 1, the start read on the first
        // play, and the tween is listed again.
        tween.Restart();
        Assert.Equal(1f, box.X);
        Assert.Equal(0f, tween.Elapsed);
        Assert.Equal(1, world.Tweens.Count);

        world.Tweens.Advance(0.4f, 0.4f);
        Assert.Equal(1f, box.X);
        // One second has now passed since the restart. Less the 0.5 s delay, that is half the run:
        // 1 + 0.5 × 10 = 6.
        world.Tweens.Advance(0.6f, 0.6f);
        Assert.Equal(6f, box.X, 1e-4f);
        world.Tweens.Advance(1f, 1f);

        Assert.Equal(11f, box.X);
        Assert.Equal(2, starts);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Restart_while_playing_keeps_a_single_entry()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear);

        world.Tweens.Advance(0.5f, 0.5f);
        // Killed and restarted twice with no Advance between, when an old entry might still be in
        // the list. A second entry would move the tween twice a frame and give 5 instead of 2.5.
        tween.Kill();
        tween.Restart();
        tween.Restart();
        world.Tweens.Advance(0.25f, 0.25f);

        Assert.Equal(2.5f, box.X, 1e-4f);
        Assert.Equal(1, world.Tweens.Count);
    }

    [Fact]
    public void Goto_on_a_finished_tween_sets_the_value_quietly()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        int updates = 0;
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);

        // Jumps past the end and finishes the tween. The second Goto then only writes the value
        // for half time: it raises no OnUpdate, and the tween stays complete.
        tween.Goto(2f);
        tween.Goto(0.5f);

        Assert.Equal(5f, box.X, 1e-4f);
        Assert.Equal(1, updates);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillTweensOf_stops_every_tween_of_that_target_only(bool complete)
    {
        using var world = new World();
        using var scope = world.Enter();
        var a = new Box("a");
        var b = new Box("b");
        int completions = 0;
        Tween.Float(a, () => a.X, v => a.X = v, 10f, 1f).OnComplete(() => completions++);
        Tween.Alpha(a, () => a.Alpha, v => a.Alpha = v, 0f, 1f).OnComplete(() => completions++);
        Tween.Scale(a, () => a.Scale, v => a.Scale = v, default, 1f).SetLoops(-1).OnComplete(() => completions++);
        Tween other = Tween.Float(b, () => b.X, v => b.X = v, 10f, 1f).SetEase(Ease.Linear);
        world.Tweens.Advance(0.5f, 0.5f);
        float midway = a.X;

        // The returned number counts the tweens stopped. With complete set, the endless scale
        // tween is completed too, which makes three completions.
        Assert.Equal(3, Tween.KillTweensOf(a, complete));
        world.Tweens.Advance(0.25f, 0.25f);

        Assert.False(world.Tweens.IsTweening(a));
        Assert.True(world.Tweens.IsTweening(b));
        Assert.Equal(complete ? 10f : midway, a.X);
        // No ease is set on this tween, and the default one runs ahead of linear: halfway through
        // the time, alpha has already covered three quarters of its way from 1 to 0.
        Assert.Equal(complete ? 0f : 0.25f, a.Alpha, 1e-4f);
        Assert.Equal(complete ? 3 : 0, completions);
        Assert.Equal(7.5f, b.X, 1e-4f);
        Assert.True(other.IsPlaying);
        // Nothing is left for this target, so a repeated call finds none and returns 0.
        Assert.Equal(0, world.Tweens.KillTweensOf(a));
    }

    [Fact]
    public void KillAll_stops_everything()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        int completions = 0;
        Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f).OnComplete(() => completions++);
        Tween.Alpha(box, () => box.Alpha, v => box.Alpha = v, 0f, 1f).OnComplete(() => completions++);

        // No frame has run yet, so even tweens that never started must reach their end values and
        // raise OnComplete.
        world.Tweens.KillAll(complete: true);

        Assert.Equal(2, completions);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(10f, box.X);
    }

    [Fact]
    public void Target_is_required()
    {
        using var world = new World();
        using var scope = world.Enter();
        float x = 0f;
        // The check happens on creation, not on the first frame. The getter and setter work
        // without the target, so a missing one would otherwise go unnoticed.
        Assert.Throws<ArgumentNullException>(() => Tween.Float(null!, () => x, v => x = v, 1f, 1f));
    }
}
