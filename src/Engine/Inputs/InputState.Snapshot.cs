namespace SnipRun.Engine.Inputs;

/// <summary>
/// What the sources reported this frame, by slot, for recordings: every value here stays as read until the next
/// <see cref="Update"/>, so a recorder can take it after the frame. Counts are those the game sees (a change of
/// the held state counts at least once), so writing them back through <see cref="Writer"/> gives the same frame.
/// </summary>
public sealed partial class InputState
{
    /// <summary>The pointer has been reported at least once; until then its position means nothing.</summary>
    public bool PointerReported => pointerSeen;

    /// <summary>The source tracked its fingers itself (<see cref="IInputWriter.SetTouches"/>) this frame.</summary>
    public bool TouchesReported => touchesReported;

    /// <summary>The fingers the source reported this frame; empty unless <see cref="TouchesReported"/>.</summary>
    public ReadOnlySpan<TouchReport> ReportedTouches => touchesReported ? reported.AsSpan(0, reportedCount) : [];

    /// <summary>Every slot a key can have: <see cref="Key"/> values below this.</summary>
    public static int KeySlotCount => KeySlots;

    public static bool IsKeySlot(int value) => IsKey((Key)value);

    public int GetKeyPresses(Key key) => IsKey(key) ? Edges(keyPresses[(int)key], keyHeld[(int)key] && !keyWasHeld[(int)key]) : 0;

    public int GetKeyReleases(Key key) => IsKey(key) ? Edges(keyReleases[(int)key], !keyHeld[(int)key] && keyWasHeld[(int)key]) : 0;

    /// <summary>Named buttons known so far. Slots never move: a new name takes the next one.</summary>
    public int ButtonSlotCount => buttonSlots.Count;

    public string ButtonNameAt(int slot) => NameAt(buttonSlots, slot);

    public bool ButtonHeldAt(int slot) => buttonHeld[CheckSlot(slot, buttonSlots.Count)];

    public int ButtonPressesAt(int slot) => Edges(buttonPresses[CheckSlot(slot, buttonSlots.Count)], buttonHeld[slot] && !buttonWasHeld[slot]);

    public int ButtonReleasesAt(int slot) => Edges(buttonReleases[CheckSlot(slot, buttonSlots.Count)], !buttonHeld[slot] && buttonWasHeld[slot]);

    /// <summary>Named axes known so far, slots as for buttons.</summary>
    public int AxisSlotCount => axisSlots.Count;

    public string AxisNameAt(int slot) => NameAt(axisSlots, slot);

    public float AxisAt(int slot) => axisValues[CheckSlot(slot, axisSlots.Count)];

    private static int CheckSlot(int slot, int count)
    {
        if ((uint)slot >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"There are {count} slots.");
        return slot;
    }

    // Only asked when a recorder meets a slot for the first time, so a search is enough.
    private static string NameAt(Dictionary<string, int> slots, int slot)
    {
        CheckSlot(slot, slots.Count);
        foreach (var (name, at) in slots)
        {
            if (at == slot)
                return name;
        }
        throw new InvalidOperationException($"No name has slot {slot}.");
    }
}
