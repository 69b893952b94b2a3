using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Animation;

/// <summary>A clip's tracks bound to one animated object. Tracks whose target is missing are left out (and logged).</summary>
internal sealed class ClipBinding
{
    private readonly TrackBinding[] tracks;

    private ClipBinding(AnimationClip clip, TrackBinding[] tracks)
    {
        Clip = clip;
        this.tracks = tracks;
    }

    public AnimationClip Clip { get; }

    public int BoundCount => tracks.Length;

    public static ClipBinding Bind(Component owner, AnimationClip clip)
    {
        var source = clip.TrackArray;
        var bound = new List<TrackBinding>(source.Length);
        foreach (var track in source)
        {
            var target = TrackBinding.Resolve(owner.SceneObject, track, out var problem);
            if (target is null)
            {
                owner.World.Logger.Write(LogLevel.Error,
                    $"{owner}: the {track.Property} track of clip '{clip.Name}' is skipped: {problem}.");
                continue;
            }
            bound.Add(new TrackBinding { Track = track, Target = target });
        }
        return new ClipBinding(clip, [.. bound]);
    }

    public void Sample(float time)
    {
        var t = tracks;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i].IsAlive)
                t[i].Sample(time);
        }
    }

    public void CapturePose()
    {
        for (var i = 0; i < tracks.Length; i++)
            tracks[i].Pose = tracks[i].Read();
    }

    public void RestorePose()
    {
        var t = tracks;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i].IsAlive)
                t[i].Write(t[i].Pose);
        }
    }
}

/// <summary>
/// A component's bindings, one slot per clip it plays. A copy made by instantiation starts empty and binds
/// against its own objects when it wakes.
/// </summary>
internal sealed class BindingCache : IInstanceCopyable
{
    public ClipBinding?[] Items { get; set; } = [];

    public bool IsBound { get; set; }

    public object CopyForInstance(IReferenceRemapper remapper) => new BindingCache();
}
