/*
 * Turns changes of a shared data value into scene events. The generic base hooks OnRaiseEvents to
 * the asset on enable and unhooks it on disable or destroy; each sealed subclass fixes the value
 * type and picks the events to invoke. A change runs from the asset through the subclass's
 * override to the bound events, in the order the override lists them.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Game.DataBank;

/// <summary>
/// Relays the changes of one shared value to bound events wired in the scene. Subscribed only while enabled;
/// enabling does not report the current value. Without an asset it stays silent.
/// </summary>
public abstract class BasicDataListenerBase<T, D> : Behaviour where D : DataBankTyped<T>
{
    /// <summary>
    /// Assign before enabling and leave unchanged while enabled: subscribing and unsubscribing both
    /// read this field, so a swap would leave the handler on the earlier asset.
    /// </summary>
    public D? m_data;

    protected override void OnEnable()
    {
        if (m_data is not null)
            m_data.OnValueChange += OnRaiseEvents;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected abstract void OnRaiseEvents(T value);

    /// <summary>
    /// The delegate built here equals the one added in OnEnable, having the same target and method,
    /// so the subscription needs no stored copy.
    /// </summary>
    private void Unsubscribe()
    {
        if (m_data is not null)
            m_data.OnValueChange -= OnRaiseEvents;
    }
}

public sealed class BoolDataListener : BasicDataListenerBase<bool, BoolData>
{
    public BoundEvent<bool> OnChanged = new();
    public BoundEvent OnTrue = new();
    public BoundEvent OnFalse = new();

    /// <summary>
    /// OnChanged goes first, then exactly one of OnTrue and OnFalse.
    /// </summary>
    protected override void OnRaiseEvents(bool value)
    {
        OnChanged.Invoke(value);
        if (value)
            OnTrue.Invoke();
        else
            OnFalse.Invoke();
    }
}

public sealed class IntDataListener : BasicDataListenerBase<int, IntData>
{
    public BoundEvent<int> OnChanged = new();

    protected override void OnRaiseEvents(int value) => OnChanged.Invoke(value);
}

public sealed class FloatDataListener : BasicDataListenerBase<float, FloatData>
{
    public BoundEvent<float> OnChanged = new();

    protected override void OnRaiseEvents(float value) => OnChanged.Invoke(value);
}

public sealed class StringDataListener : BasicDataListenerBase<string, StringData>
{
    public BoundEvent<string> OnChanged = new();

    protected override void OnRaiseEvents(string value) => OnChanged.Invoke(value);
}

public sealed class QuaternionDataListener : BasicDataListenerBase<Quaternion, QuaternionData>
{
    public BoundEvent<Quaternion> OnChanged = new();

    protected override void OnRaiseEvents(Quaternion value) => OnChanged.Invoke(value);
}

public sealed class Vector2DataListener : BasicDataListenerBase<Vector2, Vector2Data>
{
    public BoundEvent<Vector2> OnChanged = new();
    public BoundEvent<float> OnXChanged = new();
    public BoundEvent<float> OnYChanged = new();

    /// <summary>
    /// Both axis events fire even when one axis kept its value: going from (1, 2) to (1, 5) still
    /// invokes OnXChanged with 1.
    /// </summary>
    protected override void OnRaiseEvents(Vector2 value)
    {
        OnChanged.Invoke(value);
        OnXChanged.Invoke(value.X);
        OnYChanged.Invoke(value.Y);
    }
}

public sealed class Vector3DataListener : BasicDataListenerBase<Vector3, Vector3Data>
{
    public BoundEvent<Vector3> OnChanged = new();
    public BoundEvent<float> OnXChanged = new();
    public BoundEvent<float> OnYChanged = new();
    public BoundEvent<float> OnZChanged = new();

    /// <summary>
    /// Listeners to the whole vector run before those of its components, which follow in X, Y, Z
    /// order.
    /// </summary>
    protected override void OnRaiseEvents(Vector3 value)
    {
        OnChanged.Invoke(value);
        OnXChanged.Invoke(value.X);
        OnYChanged.Invoke(value.Y);
        OnZChanged.Invoke(value.Z);
    }
}
