using SnipRun.Engine.Core;

namespace SnipRun.Game.DataBank;

/// <summary>
/// The world's shared values of type <typeparamref name="T"/>, keyed by the value asset's name. A write
/// that changes the value (or is the first for its key) notifies "On" + key + "Change" in
/// <see cref="EventProvider{T}"/>, after the new value is stored.
/// </summary>
public static class DataProvider<T>
{
    private static Dictionary<string, Slot> Values => World.Current.GetService<ValueRegistry>().Values;

    public static T GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var slot))
            return slot.Value;
        throw new KeyNotFoundException(
            $"The shared value '{key}' was read before it was set (no asset named '{key}' of type {typeof(T).Name} has been enabled).");
    }

    public static bool TryGetValue(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var slot))
        {
            value = slot.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public static void SetValue(string key, T newValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var values = Values;
        if (values.TryGetValue(key, out var slot))
        {
            if (EqualityComparer<T>.Default.Equals(slot.Value, newValue))
                return;
        }
        else
        {
            slot = new Slot(GetEventFromDataName(key));
            values.Add(key, slot);
        }
        slot.Value = newValue;
        EventProvider<T>.Invoke(slot.ChangeEvent, newValue);
    }

    public static void RegisterOnValueChange(string key, Action<T> callback) =>
        EventProvider<T>.RegisterEvent(GetEventFromDataName(key), callback);

    public static void UnregisterOnValueChange(string key, Action<T> callback) =>
        EventProvider<T>.UnregisterEvent(GetEventFromDataName(key), callback);

    public static string GetEventFromDataName(string dataName) => "On" + dataName + "Change";

    // The change event's key is built once per value, so per-frame writes allocate nothing.
    private sealed class Slot(string changeEvent)
    {
        public readonly string ChangeEvent = changeEvent;
        public T Value = default!;
    }

    private sealed class ValueRegistry
    {
        public readonly Dictionary<string, Slot> Values = new(StringComparer.Ordinal);
    }
}
