using System.Runtime.CompilerServices;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// An array that doubles its capacity when it runs out, exposed as spans so uploads read it in place.
/// Appends allocate only when capacity grows.
/// </summary>
internal sealed class GrowBuffer<T> where T : unmanaged
{
    private T[] items;

    public GrowBuffer(int capacity = 0) => items = capacity > 0 ? new T[capacity] : [];

    public int Count { get; private set; }

    public int Capacity => items.Length;

    public Span<T> Span => items.AsSpan(0, Count);

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public void Clear() => Count = 0;

    public void EnsureCapacity(int capacity)
    {
        if (capacity <= items.Length)
            return;
        var next = Math.Max(capacity, Math.Max(4, items.Length * 2));
        Array.Resize(ref items, next);
    }

    /// <summary>Sets the count, growing when needed; new slots keep whatever they held (zero when fresh).</summary>
    public void Resize(int count)
    {
        EnsureCapacity(count);
        if (count > Count)
            items.AsSpan(Count, count - Count).Clear();
        Count = count;
    }

    public void Add(T item)
    {
        if (Count == items.Length)
            EnsureCapacity(Count + 1);
        items[Count++] = item;
    }

    public void AddRange(ReadOnlySpan<T> values)
    {
        EnsureCapacity(Count + values.Length);
        values.CopyTo(items.AsSpan(Count));
        Count += values.Length;
    }

    /// <summary>Appends <paramref name="count"/> copies of <paramref name="value"/>.</summary>
    public void AddFill(T value, int count)
    {
        EnsureCapacity(Count + count);
        items.AsSpan(Count, count).Fill(value);
        Count += count;
    }

    public void Assign(ReadOnlySpan<T> values)
    {
        Count = 0;
        AddRange(values);
    }
}
