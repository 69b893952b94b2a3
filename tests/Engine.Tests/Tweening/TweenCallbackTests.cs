/*
 * Checks what tween callbacks may do while the world is advancing its tweens: kill, restart or
 * create tweens, or throw. Tweens take their turns in the order they were created, and one that is
 * created or restarted during a frame first moves in the next. Most tests therefore make one
 * Advance in which the callback fires and another that shows its effect. Failures in callbacks and
 * setters are read from the world's logger.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Tweening;

public class TweenCallbackTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_callback_can_kill_another_tween_before_or_after_it_in_the_frame(bool victimFirst)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var box = new Box();
        var victimBox = new Box();
        int victimCompletions = 0;
        Tween? victim = null;
        if (victimFirst)
            victim = MakeVictim();
        // The lambda reads victim when it runs, not when it is made, so the variable may be filled
        // afterwards, as long as that happens before the first Advance. The killer updates in both
        // frames, so its second Kill meets a victim that is already dead and must pass without an
        // error.
        Tween.Float(box, () => box.X, v => box.X = v, 1f, 1f).OnUpdate(() => victim!.Kill());
        if (!victimFirst)
            victim = MakeVictim();

        world.Tweens.Advance(0.5f, 0.5f);
        world.Tweens.Advance(1f, 1f);

        // Placed after its killer, the victim never moves; placed before, it moved once.
        Assert.Equal(victimFirst ? 5f : 0f, victimBox.X, 1e-4f);
        Assert.False(victim!.IsActive);
        Assert.Equal(0, victimCompletions);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(0, world.Logger.ErrorCount);

        Tween MakeVictim() =>
            Tween.Float(victimBox, () => victimBox.X, v => victimBox.X = v, 10f, 1f)
                .SetEase(Ease.Linear)
                .OnComplete(() => victimCompletions++);
    }

    [Fact]
    public void A_tween_can_kill_itself_on_its_last_update()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var box = new Box();
        int completions = 0;
        Tween? tween = null;
        tween = Tween.Float(box, () => box.X, v => box.X = v, 1f, 1f).OnUpdate(() => tween!.Kill()).OnComplete(() => completions++);

        // Two seconds on a one-second tween make its first update its last as well. OnUpdate comes
        // before completion, so a Kill there must still call off OnComplete.
        world.Tweens.Advance(2f, 2f);

        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tweens_created_in_a_callback_start_moving_next_frame()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var first = new Box();
        var second = new Box();
        Tween? chained = null;
        Tween.Float(first, () => first.X, v => first.X = v, 1f, 0.5f).OnComplete(() =>
            chained = Tween.Float(second, () => second.X, v => second.X = v, 10f, 1f).SetEase(Ease.Linear));

        // Ends the first tween exactly, which creates the second in the middle of the frame. Were
        // the new tween advanced in that same frame, its Elapsed would be 0.5 instead of 0.
        world.Tweens.Advance(0.5f, 0.5f);
        Assert.NotNull(chained);
        Assert.Equal(0f, second.X);
        Assert.Equal(0f, chained.Elapsed);

        world.Tweens.Advance(0.25f, 0.25f);
        // A quarter of the one-second run towards 10, counted from this frame alone.
        Assert.Equal(2.5f, second.X, 1e-4f);
    }

    [Fact]
    public void A_tween_restarted_by_a_callback_waits_for_the_next_frame()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var trigger = new Box();
        var later = new Box();
        Tween? restarted = null;
        // The trigger was created first, so it completes and restarts the other tween before that
        // one has had its turn in the frame. The restart must make it sit the frame out; otherwise
        // later.X would read 5.
        Tween.Float(trigger, () => trigger.X, v => trigger.X = v, 1f, 0.5f).OnComplete(() => restarted!.Restart());
        restarted = Tween.Float(later, () => later.X, v => later.X = v, 10f, 1f).SetEase(Ease.Linear);

        world.Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(0f, later.X);
        Assert.Equal(0f, restarted.Elapsed);

        world.Tweens.Advance(0.25f, 0.25f);
        Assert.Equal(2.5f, later.X, 1e-4f);
    }

    [Fact]
    public void Restart_from_its_own_complete_plays_again_from_the_start()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var box = new Box();
        int completions = 0;
        Tween? tween = null;
        tween = Tween.Float(box, () => box.X, v => box.X = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                // The guard allows a single replay; an unconditional Restart here would have the
                // tween play forever.
                if (++completions < 2)
                    tween!.Restart();
            });

        world.Tweens.Advance(1f, 1f);
        // Restart writes the start value back at once, and the tween must not be removed as
        // finished after its callback returns.
        Assert.Equal(0f, box.X);
        Assert.True(tween.IsPlaying);

        world.Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(5f, box.X, 1e-4f);
        world.Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(2, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_its_target_and_the_frame_goes_on()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var faulty = new Box("Label#7");
        var fine = new Box();
        int completions = 0;
        Tween broken = Tween.Float(faulty, () => faulty.X, v => faulty.X = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completions++);
        Tween.Float(fine, () => fine.X, v => fine.X = v, 10f, 1f).SetEase(Ease.Linear);

        // OnUpdate throws in both frames, hence two logged errors. An exception in a callback
        // costs nothing but that call: the value still reaches 10, OnComplete is raised, and the
        // tween behind it keeps moving.
        world.Tweens.Advance(0.5f, 0.5f);
        world.Tweens.Advance(0.5f, 0.5f);

        Assert.Equal(10f, fine.X);
        Assert.Equal(10f, faulty.X);
        Assert.Equal(1, completions);
        Assert.True(broken.IsComplete);
        Assert.Equal(2, world.Logger.ErrorCount);
        Assert.Contains("Label#7", world.Logger.Entries[0].Message);
        Assert.Contains("boom", world.Logger.Entries[0].Message);
    }

    [Fact]
    public void A_throwing_setter_drops_only_that_tween()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var fine = new Box();
        var broken = new Box("Sprite#3");
        // Here the setter itself fails, so the tween has no way to do its work and is dropped,
        // unlike one whose callback throws. One error after two frames shows that it was not tried
        // again.
        Tween bad = Tween.Float(broken, () => 0f, _ => throw new ObjectDisposedException("sprite"), 1f, 1f);
        Tween.Float(fine, () => fine.X, v => fine.X = v, 10f, 1f).SetEase(Ease.Linear);

        world.Tweens.Advance(0.5f, 0.5f);
        world.Tweens.Advance(0.5f, 0.5f);

        Assert.False(bad.IsActive);
        Assert.Equal(10f, fine.X);
        Assert.Equal(1, world.Logger.ErrorCount);
        Assert.Contains("Sprite#3", world.Logger.Entries[0].Message);
    }
}
