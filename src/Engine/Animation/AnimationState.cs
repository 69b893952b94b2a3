namespace SnipRun.Engine.Animation;

/// <summary>A state of an <see cref="AnimationGraph"/>: it plays a clip, or with none holds the pose it finds.</summary>
public sealed class AnimationState
{
    private readonly AnimationTransition[] transitions;

    internal AnimationState(string name, AnimationClip? clip, AnimationTransition[] transitions)
    {
        Name = name;
        Clip = clip;
        this.transitions = transitions;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Transitions out of this state, tried in the order they were added.</summary>
    public ReadOnlySpan<AnimationTransition> Transitions => transitions;

    internal AnimationTransition[] TransitionArray => transitions;

    internal AnimationState WithClip(AnimationClip? clip) => new(Name, clip, transitions);
}
