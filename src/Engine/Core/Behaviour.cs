using System.Collections;
using SnipRun.Engine.Timing;

namespace SnipRun.Engine.Core;

/// <summary>
/// A component with an enabled switch and the per-frame calls. <see cref="Start"/> runs before the first
/// <see cref="Update"/>; the world calls each hook only on behaviours whose type overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private List<Routine>? routines;

    internal bool Started;
    internal bool QueuedForStart;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsAlive && SceneObject.ActiveInHierarchy)
                World.RefreshEnabledState(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    /// <summary>Another collider started overlapping a trigger on this object (or on its rigid body).</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>Another collider stopped overlapping, or one of the pair was disabled, destroyed or removed.</summary>
    protected virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>Starts a timed routine; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"{this}: cannot start a routine on an inactive object.");
        var routine = new Routine(this, steps);
        (routines ??= []).Add(routine);
        World.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null)
            return;
        // Each Stop removes its routine from this list, so walk it from the end.
        for (var i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);

    internal void CallTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    private protected override void ResetForCopy()
    {
        routines = null;
        Started = false;
        QueuedForStart = false;
    }
}
