using SnipRun.Engine.Core;

namespace SnipRun.Game.DataBank;

/// <summary>
/// The world's named parameterless events: listeners of <see cref="Event"/> assets and the state machine's
/// state events. Callbacks run inside <see cref="Invoke"/>, over the set as it stood when the call began.
/// </summary>
public static class EventProvider
{
    private static CallbackRegistry<Action> Registry => World.Current.GetService<CallbackRegistry<Action>>();

    public static void RegisterEvent(string name, Action callback) => Registry.Register(name, callback);

    public static void UnregisterEvent(string name, Action callback) => Registry.Unregister(name, callback);

    public static void Invoke(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var registry = Registry;
        if (!registry.TrySnapshot(name, out var callbacks, out var count))
            return;
        try
        {
            for (var i = 0; i < count; i++)
                callbacks[i]();
        }
        finally
        {
            registry.Return(callbacks, count);
        }
    }
}

/// <summary>
/// The world's named events carrying a <typeparamref name="T"/>: listeners of <see cref="Event{T}"/> assets
/// and the change listeners of <see cref="DataBankTyped{T}"/> values. One registry per payload type.
/// </summary>
public static class EventProvider<T>
{
    private static CallbackRegistry<Action<T>> Registry => World.Current.GetService<CallbackRegistry<Action<T>>>();

    public static void RegisterEvent(string name, Action<T> callback) => Registry.Register(name, callback);

    public static void UnregisterEvent(string name, Action<T> callback) => Registry.Unregister(name, callback);

    public static void Invoke(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var registry = Registry;
        if (!registry.TrySnapshot(name, out var callbacks, out var count))
            return;
        try
        {
            for (var i = 0; i < count; i++)
                callbacks[i](value);
        }
        finally
        {
            registry.Return(callbacks, count);
        }
    }
}
