/*
 * Passes values raised on named event assets on to bound events wired in the scene. The generic
 * base subscribes its handler on enable and removes it on disable or destroy; each sealed subclass
 * fixes the payload type and forwards the value, and the vector ones also send the single
 * components. EventListener does the same for events without payload, but refuses to enable
 * without an asset. Subscriptions go by the asset's name, so a listener also hears other assets of
 * the same payload type and name.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Game.DataBank;

/// <summary>
/// Relays one event asset to bound events wired in the scene, while enabled. Without an asset it stays silent.
/// </summary>
public abstract class BasicEventListenerBase<T, D> : Behaviour where D : Event<T>
{
    /// <summary>
    /// Keep the asset and its name unchanged while enabled: the unsubscribe finds the channel
    /// through this field again, not through what OnEnable saw.
    /// </summary>
    public D? m_event;

    protected override void OnEnable()
    {
        if (m_event is not null)
            m_event.OnInvoked += OnRaiseEvents;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected abstract void OnRaiseEvents(T value);

    private void Unsubscribe()
    {
        if (m_event is not null)
            m_event.OnInvoked -= OnRaiseEvents;
    }
}

public sealed class BoolEventListener : BasicEventListenerBase<bool, BoolEvent>
{
    public BoundEvent<bool> OnInvoked = new();

    protected override void OnRaiseEvents(bool value) => OnInvoked.Invoke(value);
}

public sealed class IntEventListener : BasicEventListenerBase<int, IntEvent>
{
    public BoundEvent<int> OnInvoked = new();

    protected override void OnRaiseEvents(int value) => OnInvoked.Invoke(value);
}

public sealed class FloatEventListener : BasicEventListenerBase<float, FloatEvent>
{
    public BoundEvent<float> OnInvoked = new();

    protected override void OnRaiseEvents(float value) => OnInvoked.Invoke(value);
}

public sealed class StringEventListener : BasicEventListenerBase<string, StringEvent>
{
    public BoundEvent<string> OnInvoked = new();

    protected override void OnRaiseEvents(string value) => OnInvoked.Invoke(value);
}

public sealed class QuaternionEventListener : BasicEventListenerBase<Quaternion, QuaternionEvent>
{
    public BoundEvent<Quaternion> OnInvoked = new();

    protected override void OnRaiseEvents(Quaternion value) => OnInvoked.Invoke(value);
}

public sealed class Vector2EventListener : BasicEventListenerBase<Vector2, Vector2Event>
{
    public BoundEvent<Vector2> OnInvoked = new();
    public BoundEvent<float> OnInvokedWithX = new();
    public BoundEvent<float> OnInvokedWithY = new();

    protected override void OnRaiseEvents(Vector2 value)
    {
        // The whole vector goes out before its parts: (3, 4) raises OnInvoked with (3, 4), then X
        // with 3, then Y with 4. The parts come from this call's own copy, so a handler of the
        // first event can't alter them.
        OnInvoked.Invoke(value);
        OnInvokedWithX.Invoke(value.X);
        OnInvokedWithY.Invoke(value.Y);
    }
}

public sealed class Vector3EventListener : BasicEventListenerBase<Vector3, Vector3Event>
{
    public BoundEvent<Vector3> OnInvoked = new();
    public BoundEvent<float> OnInvokedWithX = new();
    public BoundEvent<float> OnInvokedWithY = new();
    public BoundEvent<float> OnInvokedWithZ = new();

    protected override void OnRaiseEvents(Vector3 value)
    {
        OnInvoked.Invoke(value);
        OnInvokedWithX.Invoke(value.X);
        OnInvokedWithY.Invoke(value.Y);
        OnInvokedWithZ.Invoke(value.Z);
    }
}

/// <summary>Relays a parameterless <see cref="Event"/> to the scene. The event is a required reference.</summary>
public sealed class EventListener : Behaviour
{
    public Event? m_event;
    public BoundEvent OnInvoked = new();

    protected override void OnEnable()
    {
        // A listener without its event is a wiring mistake: say which one instead of failing on a null.
        if (m_event is null)
            throw new InvalidOperationException($"{this} has no event assigned.");
        m_event.OnInvoked += OnRaiseEvents;
    }

    protected override void OnDisable()
    {
        if (m_event is not null)
            m_event.OnInvoked -= OnRaiseEvents;
    }

    private void OnRaiseEvents()
    {
        // A raise runs over a snapshot of the callbacks, so this can still be called after an
        // earlier callback cleared m_event; the relay then stays silent.
        if (m_event is not null)
            OnInvoked.Invoke();
    }
}
