/*
 * Checks that tweens cost no memory once they exist, since garbage made in every frame would add
 * up. Each test creates its tweens and lambdas first, runs some frames to get them started, and
 * only then measures a long stretch of work with Allocations.Fewest. Counts taken afterwards show
 * that the measured work really took place.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var boxes = new Box[100];
        int updates = 0;
        Action onUpdate = () => updates++;
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        for (int i = 0; i < boxes.Length; i++)
        {
            Box box = boxes[i] = new Box();
            Tween tween = (i % 5) switch
            {
                0 => Tween.Float(box, () => box.X, v => box.X = v, 10f, 0.5f).SetEase(Ease.OutElastic),
                1 => Tween.Vector3(box, () => box.Scale, v => box.Scale = v, new Vector3(2f), 0.7f).SetEase(Ease.InOutBack),
                2 => Tween.Color(box, () => box.Tint, v => box.Tint = v, Color.Red, 0.3f).SetEase(ease),
                3 => Tween.Punch(box, () => box.Scale, v => box.Scale = v, Vector3.One, 0.4f).SetUpdate(unscaled: true),
                _ => Tween.Alpha(box, () => box.Alpha, v => box.Alpha = v, 0f, 0.6f).SetDelay(0.1f),
            };
            // Endless loops keep all 100 tweens alive through the measurement, so the update count
            // can be exact.
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).OnUpdate(onUpdate);
        }

        // Half a second of frames carries the delayed tweens past their 0.1 s, so starting falls
        // outside the measurement.
        for (int frame = 0; frame < 30; frame++)
            world.Tweens.Advance(1f / 60f, 1f / 60f);
        int updatesBefore = updates;
        const int runs = 3;

        long allocated = Allocations.Fewest(() =>
        {
            for (int frame = 0; frame < 2000; frame++)
                world.Tweens.Advance(1f / 60f, 1f / 60f);
        }, runs);

        Assert.Equal(0, allocated);
        // Each tween must report every frame of every run: 3 × 100 × 2000 = 600000 updates.
        Assert.Equal(runs * 100 * 2000, updates - updatesBefore);
        Assert.Equal(100, world.Tweens.Count);
    }

    [Fact]
    public void Finishing_and_killing_tweens_allocates_nothing_once_created()
    {
        using var world = new World();
        using var scope = world.Enter();
        var boxes = new Box[64];
        var tweens = new Tween[64];
        for (int i = 0; i < boxes.Length; i++)
        {
            Box box = boxes[i] = new Box();
            tweens[i] = Tween.Float(box, () => box.X, v => box.X = v, 1f, 0.1f + i * 0.01f);
        }

        world.Tweens.Advance(0.01f, 0.01f);

        long allocated = Allocations.Fewest(() =>
        {
            for (int round = 0; round < 20; round++)
            {
                // Every third tween is killed, the even ones (0, 6, 12) with completion and the
                // odd ones (3, 9, 15) without, so both ways out are measured.
                for (int i = 0; i < tweens.Length; i += 3)
                    tweens[i].Kill(complete: i % 2 == 0);
                // Sixty frames make one second, longer than the longest tween (0.1 + 63 × 0.01 =
                // 0.73 s), so the rest finish by themselves.
                for (int frame = 0; frame < 60; frame++)
                    world.Tweens.Advance(1f / 60f, 1f / 60f);
                // Restart puts finished and killed tweens back in play. It closes each round,
                // which is why all 64 are counted at the end.
                foreach (Tween tween in tweens)
                    tween.Restart();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(64, world.Tweens.Count);
    }
}
