namespace SnipRun.Engine.Tweening;

/// <summary>
/// Runs a world's tweens. <see cref="Advance"/> is called once per frame; it allocates nothing in steady
/// state. Tweens created or restarted during a frame's callbacks first move on the next frame, and ended
/// tweens are dropped from the list after the loop, so callbacks may create and kill tweens freely.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> tweens = new(64);
    private int frame;
    private bool advancing;
    private bool hasEnded;

    /// <summary>Tweens that are playing or paused.</summary>
    public int Count { get; private set; }

    public void Advance(float scaledDt, float unscaledDt)
    {
        if (advancing)
            throw new InvalidOperationException("TweenEngine.Advance was called from inside a tween callback.");
        advancing = true;
        frame++;
        try
        {
            // Tweens joining during the loop are appended beyond this count and wait for the next frame.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = tweens[i];
                if (!tween.IsPlaying || tween.HoldFrame == frame)
                    continue;
                try
                {
                    tween.Step(tween.UsesUnscaledTime ? unscaledDt : scaledDt);
                }
                catch (Exception e)
                {
                    tween.Fail(e);
                }
            }
        }
        finally
        {
            advancing = false;
            if (hasEnded)
                Compact();
        }
    }

    /// <summary>Kills every active tween on <paramref name="target"/>; returns how many were stopped.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Completion callbacks may add tweens; those are left alone.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = tweens[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (Tween tween in tweens)
        {
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
                return true;
        }

        return false;
    }

    public void KillAll(bool complete = false)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
            tweens[i].Kill(complete);
    }

    internal void Join(Tween tween)
    {
        tweens.Add(tween);
        tween.InList = true;
        Count++;
        Hold(tween);
    }

    /// <summary>A completed or killed tween plays again.</summary>
    internal void Revive(Tween tween)
    {
        Count++;
        if (!tween.InList)
        {
            tweens.Add(tween);
            tween.InList = true;
        }

        Hold(tween);
    }

    /// <summary>An active tween restarted: it keeps its place but must not also move this frame.</summary>
    internal void Rejoin(Tween tween) => Hold(tween);

    internal void Left()
    {
        Count--;
        hasEnded = true;
    }

    private void Hold(Tween tween) => tween.HoldFrame = advancing ? frame : int.MinValue;

    // Stable, so tweens keep advancing (and raising callbacks) in creation order.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            Tween tween = tweens[read];
            if (tween.IsActive)
                tweens[write++] = tween;
            else
                tween.InList = false;
        }

        tweens.RemoveRange(write, tweens.Count - write);
        hasEnded = false;
    }
}
