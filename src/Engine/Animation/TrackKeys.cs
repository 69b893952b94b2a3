using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Animation;

/// <summary>Collects the keys of one track while a clip is built; see <see cref="ClipBuilder"/>.</summary>
public sealed class TrackKeys<T> where T : struct
{
    private readonly List<AnimationKey> keys = [];

    internal TrackKeys()
    {
    }

    internal int Count => keys.Count;

    /// <summary>A key at <paramref name="time"/> seconds, reached from the previous key with <paramref name="ease"/>.</summary>
    public TrackKeys<T> Key(float time, T value, Ease ease = Ease.Linear) => Add(time, Pack(value), ease, null);

    /// <summary>A key reached along <paramref name="curve"/>: its value at the segment's fraction is the progress.</summary>
    public TrackKeys<T> Key(float time, T value, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return Add(time, Pack(value), Ease.Linear, curve);
    }

    internal TrackKeys<T> Add(float time, Vector4 value, Ease ease, Curve? curve)
    {
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be finite and not negative.");
        keys.Add(new AnimationKey(time, value, ease, curve));
        return this;
    }

    internal AnimationKey[] ToSortedArray()
    {
        var array = keys.ToArray();
        KeySort.ByTime(array, static k => k.Time);
        return array;
    }

    private static Vector4 Pack(T value) => value switch
    {
        float f => new Vector4(f, 0f, 0f, 0f),
        Vector2 v => new Vector4(v, 0f, 0f),
        Vector3 v => new Vector4(v, 0f),
        Color c => c.ToVector4(),
        Quaternion q => Vector4.Normalize(new Vector4(q.X, q.Y, q.Z, q.W)),
        _ => throw new NotSupportedException($"Tracks cannot be keyed with {typeof(T).Name}."),
    };
}

public static class RotationKeys
{
    /// <summary>A rotation key given as Euler angles in degrees (x pitch, y yaw, z roll); rotations are slerped,
    /// so keys more than 180° apart turn the short way round: put keys in between for a longer spin.</summary>
    public static TrackKeys<Quaternion> Euler(this TrackKeys<Quaternion> keys, float time, Vector3 degrees, Ease ease = Ease.Linear) =>
        keys.Key(time, Mathx.Euler(degrees), ease);

    /// <inheritdoc cref="Euler(TrackKeys{Quaternion}, float, Vector3, Ease)"/>
    public static TrackKeys<Quaternion> Euler(this TrackKeys<Quaternion> keys, float time, Vector3 degrees, Curve curve) =>
        keys.Key(time, Mathx.Euler(degrees), curve);
}
