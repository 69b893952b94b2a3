namespace SnipRun.Engine.Animation;

public sealed partial class AnimationStateMachine
{
    // A cycle of transitions that all hold at once (A → B → A on exit time 0) must not spin a frame forever.
    private const int MaxTransitionsPerStep = 8;

    void IAnimated.Advance(float deltaTime)
    {
        if (!Ready())
            return;
        run.StateTime += deltaTime;
        for (var hops = 0; hops < MaxTransitionsPerStep; hops++)
        {
            var transition = FindTransition();
            if (transition is null)
                break;
            Take(transition);
        }
        SampleCurrent();
    }

    private AnimationTransition? FindTransition()
    {
        var state = run.State;
        foreach (var transition in graph!.AnyStateArray)
        {
            if (transition.Destination != state && CanTake(transition))
                return transition;
        }
        foreach (var transition in graph.StateArray[state].TransitionArray)
        {
            if (CanTake(transition))
                return transition;
        }
        return null;
    }

    private bool CanTake(AnimationTransition transition)
    {
        if (transition.ExitTime is { } exit && NormalizedTime(run.State, run.StateTime) < exit)
            return false;
        var values = run.Values;
        foreach (ref readonly var c in transition.ConditionArray.AsSpan())
        {
            ref readonly var v = ref values[c.Parameter];
            var holds = c.Mode switch
            {
                ConditionMode.Trigger or ConditionMode.True => v.Bool,
                ConditionMode.False => !v.Bool,
                ConditionMode.Greater => v.Number > c.Threshold,
                ConditionMode.Less => v.Number < c.Threshold,
                ConditionMode.Equal => v.Int == c.IntThreshold,
                ConditionMode.NotEqual => v.Int != c.IntThreshold,
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Take(AnimationTransition transition)
    {
        // The transition uses up the triggers it fired on; other transitions never see them.
        foreach (ref readonly var c in transition.ConditionArray.AsSpan())
        {
            if (c.Mode == ConditionMode.Trigger)
                run.Values[c.Parameter].Bool = false;
        }
        // Leaving on exit time hands the time past it on, so chained clips keep their pace.
        var carry = 0f;
        if (transition.ExitTime is { } exit)
        {
            var clip = graph!.StateArray[run.State].Clip;
            var length = clip?.Length ?? 0f;
            carry = MathF.Max(0f, run.StateTime - exit * length);
            // The clip is shown where it was left, not where the last frame happened to sample it, so a state
            // without a clip after it holds the same pose at any frame rate.
            if (clip is not null)
            {
                var at = exit * length;
                run.Bindings[run.State]?.Sample(clip.Loop && length > 0f && at > length ? at % length : MathF.Min(at, length));
            }
        }
        Enter(transition.Destination, carry);
    }

    private void SampleCurrent()
    {
        var clip = graph!.StateArray[run.State].Clip;
        if (clip is null)
            return;
        var length = clip.Length;
        var time = clip.Loop && length > 0f ? run.StateTime % length : MathF.Min(run.StateTime, length);
        if (time == run.SampledTime)
            return;
        run.Bindings[run.State]?.Sample(time);
        run.SampledTime = time;
    }
}
