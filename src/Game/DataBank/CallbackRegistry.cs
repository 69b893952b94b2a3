using System.Numerics;

namespace SnipRun.Game.DataBank;

/// <summary>
/// Named sets of callbacks, kept in subscription order. A callback is one target and one method, so
/// delegate equality decides membership. Invocations run over a snapshot taken from a pool of reusable
/// arrays: nested invocations each rent their own, and nothing is allocated once the pool is warm.
/// </summary>
internal sealed class CallbackRegistry<TDelegate> where TDelegate : Delegate
{
    private readonly Dictionary<string, List<TDelegate>> events = new(StringComparer.Ordinal);
    private readonly Stack<TDelegate[]> spareBuffers = new();

    public void Register(string name, TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(callback);
        if (!events.TryGetValue(name, out var set))
        {
            events.Add(name, [callback]);
            return;
        }
        if (!set.Contains(callback))
            set.Add(callback);
    }

    /// <summary>Removes the callback; an emptied set stays, ready for the next subscriber.</summary>
    public void Unregister(string name, TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (callback is not null && events.TryGetValue(name, out var set))
            set.Remove(callback);
    }

    /// <summary>Copies the set under <paramref name="name"/> into a rented buffer; false when there is no set.</summary>
    public bool TrySnapshot(string name, out TDelegate[] buffer, out int count)
    {
        if (!events.TryGetValue(name, out var set))
        {
            buffer = [];
            count = 0;
            return false;
        }
        count = set.Count;
        buffer = Rent(count);
        set.CopyTo(buffer);
        return true;
    }

    public void Return(TDelegate[] buffer, int count)
    {
        if (buffer.Length == 0)
            return;
        // Drop the references so a pooled buffer does not keep dead listeners alive.
        Array.Clear(buffer, 0, count);
        spareBuffers.Push(buffer);
    }

    private TDelegate[] Rent(int count)
    {
        if (count == 0)
            return [];
        if (spareBuffers.TryPop(out var spare))
        {
            if (spare.Length >= count)
                return spare;
        }
        // Too small (or none): a larger one replaces it in the pool when returned.
        return new TDelegate[Math.Max(8, (int)BitOperations.RoundUpToPowerOf2((uint)count))];
    }
}
