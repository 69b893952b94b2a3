using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tweening;

/// <summary>
/// Animates a value from what it is when the tween starts (after its delay) to a target, over a duration.
/// The value is a pure function of <see cref="Elapsed"/>, so seeking with <see cref="Goto"/> gives exactly
/// what playing up to that time would have. Create tweens with the static factories, e.g.
/// <c>Tween.Float(owner, () => x, v => x = v, 1f, 0.5f).SetEase(Ease.OutQuad)</c>.
/// </summary>
public abstract partial class Tween
{
    private enum State : byte
    {
        Playing,
        Paused,
        Completed,
        Killed,
    }

    private readonly TweenEngine engine;
    private State state;

    // Double so that long infinite loops keep sub-millisecond precision.
    private double elapsed;
    private float duration;
    private float delay;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease;
    private Curve? curve;
    private float overshoot = Easing.DefaultOvershoot;
    private float amplitude = Easing.DefaultAmplitude;
    private float period = Easing.DefaultPeriod;
    private bool unscaled;

    private bool captured;
    private bool startRaised;

    // Bumped whenever the tween is killed, restarted or sought, so that a step interrupted by a callback
    // doing one of those does not carry on with stale state.
    private int version;

    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;

    // Engine bookkeeping: whether the engine's list holds this tween, and the frame it joined during.
    internal bool InList;
    internal int HoldFrame = int.MinValue;

    private protected Tween(TweenEngine engine, object target, float duration, Ease defaultEase)
    {
        ArgumentNullException.ThrowIfNull(target);
        this.engine = engine;
        Target = target;
        this.duration = duration > 0f ? duration : 0f;
        ease = defaultEase;
    }

    /// <summary>The object this tween animates, used by <see cref="TweenEngine.KillTweensOf"/> and in error reports.</summary>
    public object Target { get; }

    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Number of plays; -1 repeats forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    /// <summary>The curve shaping progress, when one replaces <see cref="Ease"/>.</summary>
    public Curve? EaseCurve => curve;

    public bool UsesUnscaledTime => unscaled;

    /// <summary>Seconds since the tween was started or restarted, delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>Running and not paused.</summary>
    public bool IsPlaying => state == State.Playing;

    public bool IsPaused => state == State.Paused;

    /// <summary>Ended by reaching its end or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => state == State.Completed;

    /// <summary>Playing or paused: neither completed nor killed.</summary>
    public bool IsActive => state is State.Playing or State.Paused;

    // ---- Setup ----

    /// <summary>
    /// Shapes progress with <paramref name="ease"/>; <paramref name="overshoot"/> applies to the Back eases,
    /// <paramref name="amplitude"/> and <paramref name="period"/> to the Elastic ones.
    /// </summary>
    public Tween SetEase(
        Ease ease,
        float overshoot = Easing.DefaultOvershoot,
        float amplitude = Easing.DefaultAmplitude,
        float period = Easing.DefaultPeriod)
    {
        this.ease = ease;
        this.overshoot = overshoot;
        this.amplitude = amplitude;
        this.period = period;
        curve = null;
        return this;
    }

    /// <summary>Shapes progress with a designer curve, evaluated on [0,1].</summary>
    public Tween SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        this.curve = curve;
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the delay ends.</summary>
    public Tween SetDelay(float seconds)
    {
        delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times (-1 or any negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Unscaled time keeps the tween running while the game is slowed or paused (menus, pause screens).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        this.unscaled = unscaled;
        return this;
    }

    /// <summary>Raised once per play when the delay ends, before the start value is read.</summary>
    public Tween OnStart(Action callback)
    {
        onStart = callback;
        return this;
    }

    /// <summary>Raised after each new value is applied.</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Raised once when the tween reaches its end or is killed with complete: true.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    // ---- Control ----

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and OnComplete is not
    /// raised; with it the value jumps to where the tween would end and OnComplete is raised.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        version++;
        if (!complete)
        {
            End(State.Killed);
            return;
        }

        int v = version;
        if (!BeginPlay(v))
            return;
        elapsed = loops < 0 ? delay + duration : TotalDuration;
        Apply(Progress(EndPhase));
        Finish();
    }

    /// <summary>Plays again from the start value, delay included. Works after completion or a kill too.</summary>
    public void Restart()
    {
        version++;
        bool wasActive = IsActive;
        state = State.Playing;
        elapsed = 0;
        startRaised = false;
        if (wasActive)
            engine.Rejoin(this);
        else
            engine.Revive(this);
        if (captured)
            Apply(Progress(0f));
    }

    /// <summary>
    /// Seeks to <paramref name="time"/> seconds from the start, delay included, raising the callbacks that
    /// playing there would (reaching the end completes the tween). On a finished tween it only sets the value.
    /// </summary>
    public void Goto(float time)
    {
        if (!IsActive)
        {
            elapsed = Math.Max(0f, time);
            double local = elapsed - delay;
            if (captured)
                Apply(Progress(local < 0 ? 0f : PhaseAt(local, out _)));
            return;
        }

        version++;
        SeekTo(time);
    }

    public void Pause()
    {
        if (state == State.Playing)
            state = State.Paused;
    }

    public void Play()
    {
        if (state == State.Paused)
            state = State.Playing;
    }

    // ---- Value hooks ----

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value for eased progress (0 = start, 1 = end; may leave [0,1] for Back and Elastic).</summary>
    private protected abstract void Apply(float progress);

    // ---- Engine side ----

    internal void Step(float deltaTime) => SeekTo(elapsed + deltaTime);

    /// <summary>A getter or setter threw: the tween cannot go on, so report and drop it.</summary>
    internal void Fail(Exception error)
    {
        Log.Error($"Tween on {Target} stopped: reading or writing its value threw {error}");
        if (IsActive)
        {
            version++;
            End(State.Killed);
        }
    }

    private void SeekTo(double time)
    {
        int v = version;
        elapsed = Math.Max(0, time);
        double local = elapsed - delay;
        if (local < 0)
        {
            if (captured)
                Apply(Progress(0f));
            return;
        }

        if (!BeginPlay(v))
            return;
        float phase = PhaseAt(local, out bool finished);
        Apply(Progress(phase));
        Raise(onUpdate, nameof(OnUpdate));
        if (v != version)
            return;
        if (finished)
            Finish();
    }

    /// <summary>Raises OnStart and reads the start value if not done yet; false when a callback took over.</summary>
    private bool BeginPlay(int v)
    {
        if (!startRaised)
        {
            startRaised = true;
            Raise(onStart, nameof(OnStart));
            if (v != version)
                return false;
        }

        if (!captured)
        {
            CaptureStart();
            captured = true;
        }

        return true;
    }

    private void Finish()
    {
        version++;
        End(State.Completed);
        Raise(onComplete, nameof(OnComplete));
    }

    private void End(State final)
    {
        state = final;
        engine.Left();
    }

    /// <summary>Position within the current loop for a time since the delay ended; 1 is the target end.</summary>
    private float PhaseAt(double local, out bool finished)
    {
        if (duration <= 0f || (loops >= 0 && local >= (double)duration * loops))
        {
            finished = true;
            return EndPhase;
        }

        finished = false;
        double cycles = local / duration;
        double whole = Math.Floor(cycles);
        float phase = (float)(cycles - whole);
        if (loopType == LoopType.Yoyo && ((long)whole & 1L) == 1L)
            phase = 1f - phase;
        return phase;
    }

    // An even number of yoyo loops comes back to the start.
    private float EndPhase => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    private float Progress(float phase) =>
        curve is not null ? curve.Evaluate(phase) : Easing.Evaluate(ease, phase, overshoot, amplitude, period);

    private void Raise(Action? callback, string name)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A broken callback must not stop the frame: report it and let every tween go on.
            Log.Error($"Tween on {Target}: {name} callback threw {e}");
        }
    }
}
