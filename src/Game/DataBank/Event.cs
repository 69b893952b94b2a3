namespace SnipRun.Game.DataBank;

/// <summary>Base of the event assets. <see cref="Description"/> is an authoring note only.</summary>
public abstract class BaseEvent : ReferenceBase
{
    public string Description = "";

    public abstract void Invoke();
}

/// <summary>A named event without payload, carried by <see cref="EventProvider"/> under the asset's name.</summary>
public class Event : BaseEvent
{
    public event Action OnInvoked
    {
        add => EventProvider.RegisterEvent(Name, value);
        remove => EventProvider.UnregisterEvent(Name, value);
    }

    public override void Invoke() => EventProvider.Invoke(Name);
}

/// <summary>
/// A named event carrying a <typeparamref name="T"/>. Its channel is shared with every asset of the same type
/// and name, including the change notifications of the value named N when this asset is named "On" + N + "Change".
/// </summary>
public class Event<T> : BaseEvent
{
    /// <summary>The payload sent by the parameterless <see cref="Invoke()"/>.</summary>
    public T m_eventValue = default!;

    public event Action<T> OnInvoked
    {
        add => EventProvider<T>.RegisterEvent(Name, value);
        remove => EventProvider<T>.UnregisterEvent(Name, value);
    }

    public override void Invoke() => EventProvider<T>.Invoke(Name, m_eventValue);

    public void Invoke(T value) => EventProvider<T>.Invoke(Name, value);
}
