using SnipRun.Engine.Core;

namespace SnipRun.Engine.Animation;

/// <summary>
/// A named, keyframed animation: tracks on targets' properties, a length in seconds, played once or looped.
/// A clip is data, built in code with <see cref="ClipBuilder"/> and shared by every player that lists it.
/// </summary>
public sealed class AnimationClip : IInstanceCopyable
{
    private readonly AnimationTrack[] tracks;

    internal AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        this.tracks = tracks;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end; 0 for a pose, which is done as soon as it is shown.</summary>
    public float Length { get; }

    /// <summary>Starts again at the end instead of holding its last keys.</summary>
    public bool Loop { get; }

    public ReadOnlySpan<AnimationTrack> Tracks => tracks;

    internal AnimationTrack[] TrackArray => tracks;

    /// <summary>
    /// Instantiation: path tracks already address each copy's own objects, so the clip is shared as it is;
    /// a clip with direct references into the copied tree gets a copy that points at the copy's objects.
    /// </summary>
    public object CopyForInstance(IReferenceRemapper remapper)
    {
        AnimationTrack[]? moved = null;
        for (var i = 0; i < tracks.Length; i++)
        {
            var reference = tracks[i].Target.Reference;
            if (reference is null)
                continue;
            var mapped = remapper.Remap(reference);
            if (mapped is null || ReferenceEquals(mapped, reference))
                continue;
            moved ??= (AnimationTrack[])tracks.Clone();
            moved[i] = tracks[i].Retargeted(Retarget(mapped));
        }
        return moved is null ? this : new AnimationClip(Name, Length, Loop, moved);
    }

    public override string ToString() => $"clip '{Name}' ({Length} s{(Loop ? ", loop" : "")})";

    private static TrackTarget Retarget(object mapped) => mapped switch
    {
        SceneObject obj => TrackTarget.Of(obj),
        Transform transform => TrackTarget.Of(transform),
        Component component => TrackTarget.Of(component),
        _ => throw new InvalidOperationException($"A track cannot address {mapped.GetType().Name}."),
    };
}
