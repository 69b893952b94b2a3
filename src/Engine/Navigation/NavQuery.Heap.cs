namespace SnipRun.Engine.Navigation;

public sealed partial class NavQuery
{
    // A binary min-heap of open cells. Entries carry their keys, so sifting reads one array; each cell knows
    // its slot, so a cheaper way moves it up in place instead of adding a duplicate.

    private void Push(int cell, float g, float estimate)
    {
        heap[heapCount] = new OpenEntry(estimate, g, cell);
        SiftUp(heapCount++);
    }

    private int Pop()
    {
        var top = heap[0].Cell;
        var last = heap[--heapCount];
        if (heapCount > 0)
        {
            heap[0] = last;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int slot)
    {
        var entry = heap[slot];
        while (slot > 0)
        {
            var up = (slot - 1) >> 1;
            var other = heap[up];
            if (!entry.Before(other))
                break;
            heap[slot] = other;
            nodes[other.Cell].Slot = slot;
            slot = up;
        }
        heap[slot] = entry;
        nodes[entry.Cell].Slot = slot;
    }

    private void SiftDown(int slot)
    {
        var entry = heap[slot];
        var count = heapCount;
        while (true)
        {
            var child = slot * 2 + 1;
            if (child >= count)
                break;
            if (child + 1 < count && heap[child + 1].Before(heap[child]))
                child++;
            var other = heap[child];
            if (!other.Before(entry))
                break;
            heap[slot] = other;
            nodes[other.Cell].Slot = slot;
            slot = child;
        }
        heap[slot] = entry;
        nodes[entry.Cell].Slot = slot;
    }

    private readonly record struct OpenEntry(float Estimate, float Cost, int Cell)
    {
        /// <summary>Lower estimate first; on a tie the cell further along (higher cost) first, which keeps the search narrow.</summary>
        public bool Before(in OpenEntry other) =>
            Estimate < other.Estimate || (Estimate == other.Estimate && Cost > other.Cost);
    }
}
