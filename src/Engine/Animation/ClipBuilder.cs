using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimationClip"/> in code, as content builds every asset:
/// <code>
/// var open = new ClipBuilder("Open")
///     .LocalScale("Window", k => k.Key(0f, new Vector3(0.8f)).Key(0.3f, Vector3.One, Ease.OutBack))
///     .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.2f, 1f))
///     .Build();
/// </code>
/// Without <see cref="Length"/> the clip ends at its last key.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly List<AnimationTrack> tracks = [];
    private float? length;
    private bool loop;

    public ClipBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>The clip's length in seconds; keys may not lie beyond it.</summary>
    public ClipBuilder Length(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length must be finite and not negative.");
        length = seconds;
        return this;
    }

    /// <summary>Plays again from the start at the end, instead of holding the last keys.</summary>
    public ClipBuilder Looping(bool value = true)
    {
        loop = value;
        return this;
    }

    public ClipBuilder LocalPosition(TrackTarget target, Action<TrackKeys<Vector3>> keys) =>
        Track(target, AnimatedProperty.LocalPosition, keys);

    /// <summary>Rotation keys as quaternions, or as Euler angles with <see cref="RotationKeys.Euler(TrackKeys{Quaternion}, float, Vector3, Ease)"/>.</summary>
    public ClipBuilder LocalRotation(TrackTarget target, Action<TrackKeys<Quaternion>> keys) =>
        Track(target, AnimatedProperty.LocalRotation, keys);

    public ClipBuilder LocalScale(TrackTarget target, Action<TrackKeys<Vector3>> keys) =>
        Track(target, AnimatedProperty.LocalScale, keys);

    public ClipBuilder AnchoredPosition(TrackTarget target, Action<TrackKeys<Vector2>> keys) =>
        Track(target, AnimatedProperty.AnchoredPosition, keys);

    public ClipBuilder SizeDelta(TrackTarget target, Action<TrackKeys<Vector2>> keys) =>
        Track(target, AnimatedProperty.SizeDelta, keys);

    public ClipBuilder ImageColor(TrackTarget target, Action<TrackKeys<Color>> keys) =>
        Track(target, AnimatedProperty.ImageColor, keys);

    public ClipBuilder ImageFillAmount(TrackTarget target, Action<TrackKeys<float>> keys) =>
        Track(target, AnimatedProperty.ImageFillAmount, keys);

    public ClipBuilder GroupAlpha(TrackTarget target, Action<TrackKeys<float>> keys) =>
        Track(target, AnimatedProperty.GroupAlpha, keys);

    public ClipBuilder TextColor(TrackTarget target, Action<TrackKeys<Color>> keys) =>
        Track(target, AnimatedProperty.TextColor, keys);

    /// <summary>A track on any property; <typeparamref name="T"/> must be the property's value type.</summary>
    public ClipBuilder Track<T>(TrackTarget target, AnimatedProperty property, Action<TrackKeys<T>> keys) where T : struct
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (target.Path is null && target.Reference is null)
            throw new ArgumentException("A track needs a path or a reference.", nameof(target));
        var expected = AnimatedProperties.ValueType(property);
        if (typeof(T) != expected)
            throw new ArgumentException($"{property} is keyed with {expected.Name}, not {typeof(T).Name}.", nameof(keys));
        var list = new TrackKeys<T>();
        keys(list);
        if (list.Count == 0)
            throw new ArgumentException($"The {property} track of {target} has no keys.", nameof(keys));
        tracks.Add(new AnimationTrack(property, target, list.ToSortedArray()));
        return this;
    }

    public AnimationClip Build()
    {
        var end = 0f;
        foreach (var track in tracks)
            end = MathF.Max(end, track.EndTime);
        if (length is { } given && end > given)
            throw new InvalidOperationException($"Clip '{name}' has a key at {end} s, beyond its length of {given} s.");
        return new AnimationClip(name, length ?? end, loop, [.. tracks]);
    }
}
