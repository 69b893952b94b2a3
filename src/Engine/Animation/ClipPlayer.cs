using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Animation;

/// <summary>
/// Plays one of its clips at a time on its own object and the children the clips' paths name. A played clip
/// shows its first frame at once and then moves in the frame's animation phase; a clip played once stops on
/// its last keys and reports done (<see cref="IsPlaying"/> false, <see cref="NormalizedTime"/> 1). Players
/// that show screens over a pause use <see cref="UseUnscaledTime"/>.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    private readonly List<AnimationClip> clips = [];
    private BindingCache bindings = new();
    private int current = -1;
    private float time;
    private bool playing;

    /// <summary>The clip that <see cref="Play()"/> plays: the one named so, else the first clip added.</summary>
    public string? DefaultClipName { get; set; }

    /// <summary>Plays the default clip from its start whenever the player is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Advances by real time, so the clip runs while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>True from a play until a clip played once reaches its end, or <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    /// <summary>The clip played last, playing or done; null before the first play.</summary>
    public AnimationClip? CurrentClip => current >= 0 ? clips[current] : null;

    /// <summary>Seconds into the current clip, within [0, length].</summary>
    public float Time => time;

    /// <summary>How far through the current clip (or the current loop of it) the player is, 0 to 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (current < 0)
                return 0f;
            var length = clips[current].Length;
            return length > 0f ? time / length : 1f;
        }
    }

    /// <summary>Adds a clip; names are unique within a player.</summary>
    public ClipPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IndexOf(clip.Name) >= 0)
            throw new ArgumentException($"{this} already has a clip named '{clip.Name}'.", nameof(clip));
        clips.Add(clip);
        if (bindings.IsBound)
            bindings.Items = [.. bindings.Items, ClipBinding.Bind(this, clip)];
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        var index = IndexOf(name);
        return index >= 0 ? clips[index] : null;
    }

    /// <summary>The named clip's length in seconds; 0, with an error logged, when the player has no such clip.</summary>
    public float GetClipLength(string name)
    {
        var index = IndexOf(name);
        if (index >= 0)
            return clips[index].Length;
        ReportMissing(name);
        return 0f;
    }

    /// <summary>Plays the default clip from its start; false when the player has no clip.</summary>
    public bool Play()
    {
        var index = DefaultClipName is { } name ? IndexOf(name) : -1;
        if (index < 0 && DefaultClipName is null && clips.Count > 0)
            index = 0;
        if (index < 0)
        {
            ReportMissing(DefaultClipName ?? "(default)");
            return false;
        }
        PlayAt(index);
        return true;
    }

    /// <summary>Plays the named clip from its start, replacing the one playing; false (logged) when there is none.</summary>
    public bool Play(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            ReportMissing(name);
            return false;
        }
        PlayAt(index);
        return true;
    }

    public bool IsPlayingClip(string name) => playing && clips[current].Name == name;

    /// <summary>Stops where it is; the targets keep the pose last shown.</summary>
    public void Stop() => playing = false;

    /// <summary>Resolves the clips' targets again, after the animated hierarchy changed.</summary>
    public void Rebind()
    {
        bindings.IsBound = false;
        EnsureBound();
    }

    protected override void Awake() => EnsureBound();

    protected override void OnEnable()
    {
        World.GetService<AnimationSystem>().Add(this);
        if (PlayOnEnable && clips.Count > 0)
            Play();
    }

    protected override void OnDisable() => World.GetService<AnimationSystem>().Remove(this);

    void IAnimated.Advance(float deltaTime)
    {
        if (!playing)
            return;
        var clip = clips[current];
        time += deltaTime;
        if (time >= clip.Length)
        {
            if (clip.Loop && clip.Length > 0f)
            {
                time %= clip.Length;
            }
            else
            {
                time = clip.Length;
                playing = false;
            }
        }
        bindings.Items[current]?.Sample(time);
    }

    private void PlayAt(int index)
    {
        EnsureBound();
        current = index;
        time = 0f;
        var clip = clips[index];
        bindings.Items[index]?.Sample(0f);
        // A pose (a clip of no length) is done as soon as it is shown.
        playing = clip.Length > 0f;
        if (!playing)
            time = clip.Length;
    }

    private void EnsureBound()
    {
        if (bindings.IsBound)
            return;
        var items = new ClipBinding?[clips.Count];
        for (var i = 0; i < items.Length; i++)
            items[i] = ClipBinding.Bind(this, clips[i]);
        bindings.Items = items;
        bindings.IsBound = true;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            if (string.Equals(clips[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private void ReportMissing(string name) =>
        World.Logger.Write(LogLevel.Error, $"{this} has no clip named '{name}'.");
}
