using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tests.Mathematics;

namespace SnipRun.Engine.Tests.Animation;

public class ClipSamplingTests
{
    // Flat at its ends, reaching 1 halfway: a segment eased by it is done in its first half.
    private static readonly Curve FrontLoaded = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));

    private static readonly AnimationTrack Alpha = new ClipBuilder("fixture")
        .GroupAlpha(TrackTarget.Self, k => k
            .Key(2f, 20f, Ease.OutQuad)   // given out of order: the builder sorts by time
            .Key(0f, 0f)
            .Key(1f, 10f)
            .Key(3f, 30f, FrontLoaded)
            .Key(3f, 50f)                 // same time: a jump
            .Key(4f, 60f, Ease.OutBack))
        .Build().Tracks[0];

    [Theory]
    [InlineData(-1f, 0f)]        // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]       // linear
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 17.5f)]    // OutQuad at half way: 1 − 0.5²
    [InlineData(2.25f, 25f)]     // the curve at a quarter: half way up its first rise
    [InlineData(2.999f, 30f)]
    [InlineData(3f, 50f)]        // the later of two keys at one time wins
    [InlineData(3.7f, 60.802f)]  // OutBack swings past its key
    [InlineData(9f, 60f)]        // after the last key: the last value
    public void Samples_at_and_between_keys_with_each_key_easing(float time, float expected)
    {
        Assert.Equal(expected, Alpha.Evaluate(time).X, 0.01f);
    }

    [Fact]
    public void Rotations_are_slerped_the_short_way_from_euler_or_quaternion_keys()
    {
        var clip = new ClipBuilder("turn")
            .LocalRotation(TrackTarget.Self, k => k.Euler(0f, Vector3.Zero).Euler(1f, new Vector3(0f, 90f, 0f)))
            // The same quarter turn keyed as −q: slerp must not go the long way round.
            .LocalRotation("other", k => k.Key(0f, Quaternion.Identity).Key(1f, -Mathx.Euler(0f, 90f, 0f)))
            .Build();

        foreach (var track in clip.Tracks)
        {
            var v = track.Evaluate(0.5f);
            MathAssert.SameRotation(Mathx.Euler(0f, 45f, 0f), new Quaternion(v.X, v.Y, v.Z, v.W));
        }
    }

    [Fact]
    public void A_clip_ends_at_its_last_key_unless_given_a_length()
    {
        Assert.Equal(4f, new ClipBuilder("a").GroupAlpha(TrackTarget.Self, k => k.Key(4f, 1f)).Build().Length);
        Assert.Equal(6f, new ClipBuilder("b").Length(6f).GroupAlpha(TrackTarget.Self, k => k.Key(4f, 1f)).Build().Length);
    }

    [Fact]
    public void Builder_rejects_content_that_cannot_play()
    {
        Assert.Throws<InvalidOperationException>(() =>
            new ClipBuilder("short").Length(0.5f).GroupAlpha(TrackTarget.Self, k => k.Key(0.6f, 1f)).Build());
        Assert.Throws<ArgumentException>(() =>
            new ClipBuilder("wrong type").Track<float>(TrackTarget.Self, AnimatedProperty.LocalPosition, k => k.Key(0f, 1f)));
        Assert.Throws<ArgumentException>(() => new ClipBuilder("empty").LocalScale(TrackTarget.Self, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new ClipBuilder("negative").GroupAlpha(TrackTarget.Self, k => k.Key(-0.1f, 1f)));
    }
}
