using System.Numerics;

namespace SnipRun.Engine.Animation;

/// <summary>
/// Keys for one property of one target, sorted by time. Before the first key the track holds the first
/// value, after the last key the last value. Two keys at the same time make a jump. Immutable once built.
/// </summary>
public sealed class AnimationTrack
{
    private readonly AnimationKey[] keys;

    internal AnimationTrack(AnimatedProperty property, TrackTarget target, AnimationKey[] sortedKeys)
    {
        Property = property;
        Target = target;
        keys = sortedKeys;
    }

    public AnimatedProperty Property { get; }

    public TrackTarget Target { get; }

    public ReadOnlySpan<AnimationKey> Keys => keys;

    /// <summary>The time of the last key.</summary>
    public float EndTime => keys[^1].Time;

    /// <summary>The packed value at <paramref name="time"/> seconds (see <see cref="AnimationKey"/>).</summary>
    public Vector4 Evaluate(float time)
    {
        var k = keys;
        if (time <= k[0].Time)
            return k[0].Value;
        var last = k.Length - 1;
        if (time >= k[last].Time)
            return k[last].Value;

        // The segment k[lo] .. k[lo + 1] holding time; the later of two keys at one time wins.
        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (k[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }

        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        var e = b.Progress((time - a.Time) / (b.Time - a.Time));
        if (Property == AnimatedProperty.LocalRotation)
        {
            var q = Quaternion.Slerp(ToQuaternion(a.Value), ToQuaternion(b.Value), e);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        // Unclamped, so that Back and Elastic eases swing past the keys as they should.
        return a.Value + (b.Value - a.Value) * e;
    }

    internal AnimationTrack Retargeted(TrackTarget target) => new(Property, target, keys);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
