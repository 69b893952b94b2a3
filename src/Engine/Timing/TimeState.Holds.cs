namespace SnipRun.Engine.Timing;

public sealed partial class TimeState
{
    // Unscaled seconds left below this count as none, so float frame times that sum to a hold's length end it
    // on that frame rather than one frame later.
    private const double ExpiryTolerance = 1e-6;

    private readonly Dictionary<string, int> slotByName = new(StringComparer.Ordinal);
    private HoldSlot[] slots = [];
    private int slotCount;
    private int timedHolds;
    private int suspending;
    private float timeScale = 1f;

    private struct HoldSlot
    {
        public bool Held;
        public float Factor;
        /// <summary>Unscaled seconds until the hold lets go by itself; infinite for a hold that waits for Release.</summary>
        public double Remaining;
        /// <summary>While held, timed holds stand still (<see cref="Suspend"/>).</summary>
        public bool Suspends;
    }

    /// <summary>
    /// The scale applied to this frame's time: the product of every hold's factor, so 0 while any hold stops
    /// time and 1 with no holds. Only holds change it.
    /// </summary>
    public float TimeScale => timeScale;

    /// <summary>
    /// Takes the named hold until <see cref="Release"/>: a factor of 0 stops scaled time, 0.3 slows it to 30%.
    /// Holding a name again keeps one hold with the new factor.
    /// </summary>
    public void Hold(string name, float factor = 0f) => Take(name, factor, double.PositiveInfinity);

    /// <summary>
    /// Takes the named hold for <paramref name="unscaledSeconds"/> of unscaled frame time, so it runs out even
    /// while time is stopped. Holding a held name again keeps one hold with the new factor and the later end;
    /// a length of 0 takes no hold.
    /// </summary>
    public void HoldFor(string name, float unscaledSeconds, float factor = 0f)
    {
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(unscaledSeconds), unscaledSeconds, "A hold's length must be finite and not negative.");
        if (unscaledSeconds > 0f)
            Take(name, factor, unscaledSeconds);
    }

    /// <summary>
    /// Stops time under the named hold and stops the timed holds' countdown with it, so that whatever was
    /// running out (a hit-stop, a slow motion) has exactly as long left when it is released: a pause. Released
    /// with <see cref="Release"/>; suspending a held name again changes nothing.
    /// </summary>
    public void Suspend(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (slotByName.TryGetValue(name, out var index) && slots[index].Held && slots[index].Suspends)
            return;
        Take(name, 0f, double.PositiveInfinity);
        ref var slot = ref SlotOf(name);
        slot.Suspends = true;
        suspending++;
    }

    /// <summary>Lets go of the named hold; a name that is not held is ignored.</summary>
    public void Release(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (slotByName.TryGetValue(name, out var index) && slots[index].Held)
            Drop(ref slots[index]);
    }

    public bool IsHeld(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return slotByName.TryGetValue(name, out var index) && slots[index].Held;
    }

    /// <summary>Runs the timed holds down by the frame's unscaled time, after the frame has taken its scale.</summary>
    internal void AdvanceHolds(float unscaledDeltaTime)
    {
        if (timedHolds == 0 || suspending > 0)
            return;
        for (var i = 0; i < slotCount; i++)
        {
            ref var slot = ref slots[i];
            if (!slot.Held || double.IsPositiveInfinity(slot.Remaining))
                continue;
            slot.Remaining -= unscaledDeltaTime;
            if (slot.Remaining <= ExpiryTolerance)
                Drop(ref slot);
        }
    }

    private void Take(string name, float factor, double seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(factor) || factor < 0f)
            throw new ArgumentOutOfRangeException(nameof(factor), factor, "A hold's factor must be finite and not negative.");
        ref var slot = ref SlotOf(name);
        var wasTimed = slot.Held && !double.IsPositiveInfinity(slot.Remaining);
        slot.Remaining = slot.Held ? Math.Max(slot.Remaining, seconds) : seconds;
        slot.Held = true;
        slot.Factor = factor;
        var isTimed = !double.IsPositiveInfinity(slot.Remaining);
        // Holding a suspending name again as a plain hold keeps it a plain hold from now on.
        if (slot.Suspends)
        {
            slot.Suspends = false;
            suspending--;
        }
        timedHolds += (isTimed ? 1 : 0) - (wasTimed ? 1 : 0);
        Recompute();
    }

    private void Drop(ref HoldSlot slot)
    {
        if (slot.Suspends)
        {
            slot.Suspends = false;
            suspending--;
        }
        if (!double.IsPositiveInfinity(slot.Remaining))
            timedHolds--;
        slot.Held = false;
        Recompute();
    }

    /// <summary>The name's slot; a new name gets one once and keeps it, so later holds allocate nothing.</summary>
    private ref HoldSlot SlotOf(string name)
    {
        if (!slotByName.TryGetValue(name, out var index))
        {
            if (slotCount == slots.Length)
                Array.Resize(ref slots, Math.Max(4, slots.Length * 2));
            index = slotCount++;
            slots[index] = default;
            slotByName.Add(name, index);
        }
        return ref slots[index];
    }

    private void Recompute()
    {
        var scale = 1f;
        for (var i = 0; i < slotCount; i++)
        {
            if (slots[i].Held)
                scale *= slots[i].Factor;
        }
        timeScale = scale;
    }
}
