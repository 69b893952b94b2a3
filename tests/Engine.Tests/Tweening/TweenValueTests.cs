/*
 * Checks what tweens write for the different value types, for custom ease shapes and for punches.
 * Most tests seek with Goto to a time where the result can be worked out by hand; the punch test
 * over several settings plays frame by frame through the world instead, because it judges the
 * whole motion. End values are often compared without a tolerance, since a finished tween has to
 * land exactly on its final value. As the factories take no world, each test enters one before it
 * creates a tween.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tests.Mathematics;
using SnipRun.Engine.Tweening;

namespace SnipRun.Engine.Tests.Tweening;

public class TweenValueTests
{
    /// <summary>
    /// Half of the way from (1, 2) to (3, -2) is (2, 0). The expected scale and tint rest on the
    /// defaults of Box, a scale of one and opaque white.
    /// </summary>
    [Fact]
    public void Vector_color_and_scale_tweens_blend_every_component()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { Position = new Vector2(1f, 2f) };
        Tween move = Tween.Vector2(box, () => box.Position, v => box.Position = v, new Vector2(3f, -2f), 1f).SetEase(Ease.Linear);
        Tween grow = Tween.Scale(box, () => box.Scale, v => box.Scale = v, new Vector3(3f, 1f, 0f), 1f).SetEase(Ease.Linear);
        Tween tint = Tween.Color(box, () => box.Tint, v => box.Tint = v, Color.Clear, 1f).SetEase(Ease.Linear);

        move.Goto(0.5f);
        grow.Goto(0.5f);
        tint.Goto(0.5f);

        MathAssert.Near(new Vector2(2f, 0f), box.Position);
        MathAssert.Near(new Vector3(2f, 1f, 0.5f), box.Scale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), box.Tint);

        move.Goto(1f);
        grow.Goto(1f);
        tint.Goto(1f);
        Assert.Equal(new Vector2(3f, -2f), box.Position);
        Assert.Equal(new Vector3(3f, 1f, 0f), box.Scale);
        Assert.Equal(Color.Clear, box.Tint);
    }

    /// <summary>
    /// Scale goes from 1 to 2, so a value above 2 shows that the eased progress may pass 1 and is
    /// not clamped for vectors.
    /// </summary>
    [Fact]
    public void Vector3_tween_overshoots_with_back_ease()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        Tween tween = Tween.Vector3(box, () => box.Scale, v => box.Scale = v, new Vector3(2f), 1f).SetEase(Ease.OutBack);

        tween.Goto(0.6f);

        Assert.True(box.Scale.X > 2f, $"{box.Scale}");
    }

    [Fact]
    public void Alpha_never_leaves_0_to_1_even_when_the_ease_overshoots()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { Alpha = 0f };
        Tween tween = Tween.Alpha(box, () => box.Alpha, v => box.Alpha = v, 1f, 1f).SetEase(Ease.OutElastic);

        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            tween.Goto(t);
            Assert.InRange(box.Alpha, 0f, 1f);
        }

        // This is the control: the same ease on a plain float does pass 1, so the range check
        // above holds because Alpha clamps and not because the ease stays low.
        var plain = new Box();
        Tween unclamped = Tween.Float(plain, () => plain.X, v => plain.X = v, 1f, 1f).SetEase(Ease.OutElastic);
        unclamped.Goto(0.1f);
        Assert.True(plain.X > 1f);
    }

    /// <summary>
    /// One second of two is progress 0.5, where the curve is 1 and X reaches 8. At the end the
    /// curve is back at 0, so completion must write the curve's last value rather than force the
    /// target.
    /// </summary>
    [Fact]
    public void A_curve_can_shape_the_tween()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        // Out and back: 0 → 1 → 0, so the value ends where it started.
        var there = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 8f, 2f).SetEase(there);

        tween.Goto(1f);
        Assert.Equal(8f, box.X, 1e-5f);
        tween.Goto(2f);
        Assert.Equal(0f, box.X, 1e-5f);
        Assert.Same(there, tween.EaseCurve);
    }

    /// <summary>
    /// With the usual elastic formula the phase shift is 0.3 / 2π * asin(1 / 2) = 0.025. The result
    /// is 1 + 2 * 2^-5 * sin(2π * 0.475 / 0.3), where the sine is -0.5, so 1 - 1/32 = 0.96875. Both
    /// parameters enter the number, so losing either one would show.
    /// </summary>
    [Fact]
    public void Custom_elastic_parameters_reach_the_ease()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box();
        Tween tween = Tween.Float(box, () => box.X, v => box.X = v, 1f, 1f).SetEase(Ease.OutElastic, amplitude: 2f, period: 0.3f);

        tween.Goto(0.5f);

        Assert.Equal(0.96875f, box.X, 1e-5f);
    }

    /// <summary>
    /// Pairs of vibrato and elasticity. The pair (1, 0) is the edge case with no swing back past
    /// the start.
    /// </summary>
    public static TheoryData<int, float> PunchSettings => new()
    {
        { 10, 1f },
        { 3, 0.5f },
        { 1, 0f },
        { 25, 1f },
    };

    [Theory]
    [MemberData(nameof(PunchSettings))]
    public void Punch_wobbles_around_the_start_and_ends_exactly_on_it(int vibrato, float elasticity)
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { Scale = new Vector3(1f, 2f, 3f) };
        Vector3 start = box.Scale;
        var punch = new Vector3(0.5f, 0f, -1f);
        Tween tween = Tween.PunchScale(box, () => box.Scale, v => box.Scale = v, punch, 0.8f, vibrato, elasticity);

        float peak = 0f;
        float deepest = 0f;
        // 0.8 seconds at 60 frames a second is 48 frames; the two extra ones make sure that
        // rounding cannot leave the tween unfinished.
        for (int i = 0; i < 50; i++)
        {
            world.Tweens.Advance(1f / 60f, 1f / 60f);
            // Only ever displaced along the punch.
            Vector3 offset = box.Scale - start;
            // Projects the offset on the punch, so 0 is the start, 1 the full punch and a negative
            // number a swing to the other side. Rebuilding the offset from it then proves that no
            // component strays, such as Y, whose punch is 0.
            float along = Vector3.Dot(offset, punch) / punch.LengthSquared();
            MathAssert.Near(punch * along, offset, 1e-4f);
            peak = MathF.Max(peak, along);
            deepest = MathF.Min(deepest, along);
        }

        Assert.True(tween.IsComplete);
        Assert.Equal(start, box.Scale);
        // The lower bound is loose because frames may miss the top of the first swing and the
        // motion is already decaying by then.
        Assert.InRange(peak, 0.6f, 1f);
        // Elasticity scales how far it swings back past the start.
        Assert.InRange(-deepest, 0f, elasticity * 0.95f + 1e-6f);
        // With no elasticity, or a single vibrato, a swing back is not required, so only the other
        // settings must show one.
        if (elasticity > 0f && vibrato > 1)
            Assert.True(deepest < 0f);
    }

    /// <summary>
    /// Two vibrations in one second make a quarter swing last 0.125. The decay leaves 7/8 of the
    /// strength there, so the float reaches 4 + 1.75 = 5.75 and the vector's Y reaches 1.875.
    /// </summary>
    [Fact]
    public void Punch_of_a_float_and_a_vector2()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = new Box { X = 4f, Position = new Vector2(1f, 1f) };
        Tween kick = Tween.Punch(box, () => box.X, v => box.X = v, 2f, 1f, vibrato: 2);
        Tween shake = Tween.Punch(box, () => box.Position, v => box.Position = v, new Vector2(0f, 1f), 1f, vibrato: 2);

        kick.Goto(0.125f);   // first quarter swing at its height, 1/8 of the decay spent
        shake.Goto(0.125f);
        Assert.Equal(4f + 2f * 0.875f, box.X, 1e-4f);
        MathAssert.Near(new Vector2(1f, 1.875f), box.Position);

        kick.Goto(1f);
        shake.Goto(1f);
        Assert.Equal(4f, box.X);
        Assert.Equal(new Vector2(1f, 1f), box.Position);
    }
}
