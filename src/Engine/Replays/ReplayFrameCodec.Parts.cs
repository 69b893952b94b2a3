/*
 * Encodes and decodes the input sections of a replay frame: pointer, keys, names, buttons, axes
 * and touches. Encode calls a Write method only for a section that changed, passing the previous
 * and the current frame; Decode calls the matching Read method on a frame that still holds the
 * previous values and is updated in place. Each pair must agree on the order and form of its
 * fields, as nothing in the bytes labels them. Names are handled before the buttons or axes that
 * refer to them by slot, and Decode clears the press and release counts before any section is
 * read.
 */
using System.Numerics;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Replays;

public static partial class ReplayFrameCodec
{
    // Whole numbers up to this size (pixel positions, key axes) are written as a difference from the last value.
    private const float SmallWhole = 1 << 20;

    /// <summary>
    /// Must be true whenever WritePointer would have something to tell, or the change is lost.
    /// Positions are compared by their bits, so a move from 0 to -0 counts as a change.
    /// </summary>
    private static bool PointerChanged(InputFrame was, InputFrame now) =>
        now.PointerHeld != was.PointerHeld || now.PointerSeen != was.PointerSeen || now.PointerSynthetic != was.PointerSynthetic
        || Bits(now.Pointer.X) != Bits(was.Pointer.X) || Bits(now.Pointer.Y) != Bits(was.Pointer.Y)
        || Explicit(was.PointerHeld, now.PointerHeld, now.PointerPresses, now.PointerReleases);

    /// <summary>
    /// Writes a flag byte, then only the parts it announces: x, y, then the two counts. Held, seen
    /// and synthetic are given as their current values, not as toggles.
    /// </summary>
    private static void WritePointer(InputFrame was, InputFrame now, ByteBuffer into)
    {
        var bits = (now.PointerHeld ? PointerBits.Held : 0) | (now.PointerSeen ? PointerBits.Seen : 0)
            | (now.PointerSynthetic ? PointerBits.Synthetic : 0)
            | (Bits(now.Pointer.X) != Bits(was.Pointer.X) ? PointerBits.X : 0)
            | (Bits(now.Pointer.Y) != Bits(was.Pointer.Y) ? PointerBits.Y : 0)
            | (Explicit(was.PointerHeld, now.PointerHeld, now.PointerPresses, now.PointerReleases) ? PointerBits.Edges : 0);
        into.Write((byte)bits);
        if ((bits & PointerBits.X) != 0)
            WriteFloat(was.Pointer.X, now.Pointer.X, into);
        if ((bits & PointerBits.Y) != 0)
            WriteFloat(was.Pointer.Y, now.Pointer.Y, into);
        if ((bits & PointerBits.Edges) != 0)
        {
            into.WriteVarUInt((uint)now.PointerPresses);
            into.WriteVarUInt((uint)now.PointerReleases);
        }
    }

    /// <summary>
    /// Undoes WritePointer on top of the previous pointer. A failure partway leaves the frame
    /// partly updated, so it cannot serve as the base for another frame.
    /// </summary>
    private static void ReadPointer(ref ByteReader reader, InputFrame input)
    {
        // Taken before the read, so that an error points at the flag byte itself and not past it.
        var at = reader.Position;
        var bits = (PointerBits)reader.ReadByte();
        if ((bits & ~PointerBits.All) != 0)
            throw reader.Fail("unknown pointer bits", at);
        // Saved before it is overwritten, because the implied counts depend on the change: false
        // to true means one press, no change means none.
        var wasHeld = input.PointerHeld;
        input.PointerHeld = (bits & PointerBits.Held) != 0;
        input.PointerSeen = (bits & PointerBits.Seen) != 0;
        input.PointerSynthetic = (bits & PointerBits.Synthetic) != 0;
        // A clear bit keeps the previous coordinate. When set, that coordinate is also the base a
        // step is added to, so input.Pointer is replaced only after both are read.
        var x = (bits & PointerBits.X) != 0 ? ReadFloat(ref reader, input.Pointer.X, "the pointer's x") : input.Pointer.X;
        var y = (bits & PointerBits.Y) != 0 ? ReadFloat(ref reader, input.Pointer.Y, "the pointer's y") : input.Pointer.Y;
        input.Pointer = new Vector2(x, y);
        (input.PointerPresses, input.PointerReleases) = (bits & PointerBits.Edges) != 0
            ? (reader.ReadCount(int.MaxValue, "a press count"), reader.ReadCount(int.MaxValue, "a release count"))
            : Implied(wasHeld, input.PointerHeld);
    }

    /// <summary>
    /// A key held down over many frames needs no entry. One let go and pressed again within a frame
    /// does: it is held before and after, which implies 0 and 0, but it counted 1 press and 1
    /// release.
    /// </summary>
    private static bool KeyEntry(InputFrame was, InputFrame now, int k) =>
        now.KeyHeld[k] != was.KeyHeld[k] || Explicit(was.KeyHeld[k], now.KeyHeld[k], now.KeyPresses[k], now.KeyReleases[k]);

    /// <summary>
    /// Uses the same test as WriteKeys, so the count written first matches the entries that follow.
    /// Encode also calls it to decide whether the section is needed.
    /// </summary>
    private static int CountKeyEntries(InputFrame was, InputFrame now)
    {
        var count = 0;
        for (var k = 1; k < now.KeyHeld.Length; k++)
        {
            if (KeyEntry(was, now, k))
                count++;
        }
        return count;
    }

    private static void WriteKeys(InputFrame was, InputFrame now, ByteBuffer into)
    {
        into.WriteVarUInt((uint)CountKeyEntries(was, now));
        for (var k = 1; k < now.KeyHeld.Length; k++)
        {
            if (!KeyEntry(was, now, k))
                continue;
            var edges = Explicit(was.KeyHeld[k], now.KeyHeld[k], now.KeyPresses[k], now.KeyReleases[k]);
            // Packs the key above two flags, held (2) and explicit counts (1). Key 5 going down
            // with its one implied press gives 5 * 4 + 2 = 22; with other counts it gives 23 and
            // the counts follow.
            into.WriteVarUInt(((uint)k << 2) | (now.KeyHeld[k] ? 2u : 0u) | (edges ? 1u : 0u));
            if (edges)
            {
                into.WriteVarUInt((uint)now.KeyPresses[k]);
                into.WriteVarUInt((uint)now.KeyReleases[k]);
            }
        }
    }

    /// <summary>
    /// Applies the listed changes; keys not listed keep their held state and the zero counts Decode
    /// gave them.
    /// </summary>
    private static void ReadKeys(ref ByteReader reader, InputFrame input)
    {
        var count = reader.ReadCount(InputState.KeySlotCount, "the number of key changes");
        for (var i = 0; i < count; i++)
        {
            var at = reader.Position;
            var entry = reader.ReadVarUInt();
            var k = (int)(entry >> 2);
            // Checked before k is used as an index, so a damaged entry becomes a format error with
            // its position.
            if (!InputState.IsKeySlot(k))
                throw reader.Fail($"{k} is not a key", at);
            var held = (entry & 2) != 0;
            // The state before this entry, needed for the implied counts. For 22, key 5 is held
            // without explicit counts, so a key that was up gets 1 press and 0 releases.
            var was = input.KeyHeld[k];
            input.KeyHeld[k] = held;
            (input.KeyPresses[k], input.KeyReleases[k]) = (entry & 1) != 0
                ? (reader.ReadCount(int.MaxValue, "a press count"), reader.ReadCount(int.MaxValue, "a release count"))
                : Implied(was, held);
        }
    }

    /// <summary>
    /// Sends only the names learnt since the previous frame: from 3 names to 5, the number 2 and
    /// the names of slots 3 and 4. This needs the current list to extend the previous one, with the
    /// earlier slots unchanged.
    /// </summary>
    private static void WriteNames(InputFrame.Names was, InputFrame.Names now, ByteBuffer into)
    {
        into.WriteVarUInt((uint)(now.Count - was.Count));
        for (var slot = was.Count; slot < now.Count; slot++)
            into.WriteString(now.NameAt(slot));
    }

    /// <param name="aName">How a message names one of them: "a button name", "an axis name".</param>
    private static void ReadNames(ref ByteReader reader, InputFrame.Names names, string kind, string aName)
    {
        // The limit is the room left, so that Add does not run into MaxNames while reading.
        var count = reader.ReadCount(InputFrame.MaxNames - names.Count, $"the number of new {kind} names");
        for (var i = 0; i < count; i++)
        {
            var at = reader.Position;
            var name = reader.ReadString(MaxNameBytes, aName);
            // Add would reject an empty name with an ArgumentException; failing here reports
            // damaged data together with its position.
            if (name.Length == 0)
                throw reader.Fail(aName + " is empty", at);
            // Takes the next slot, the same one the writer had, and starts it released and at
            // zero, the values the writer compares a new slot with.
            names.Add(name);
        }
    }

    /// <summary>
    /// A slot the previous frame did not have counts as released, so a new button that is idle
    /// needs no entry.
    /// </summary>
    private static bool ButtonEntry(InputFrame.Names was, InputFrame.Names now, int slot)
    {
        var before = slot < was.Count && was.Held[slot];
        return now.Held[slot] != before || Explicit(before, now.Held[slot], now.Presses[slot], now.Releases[slot]);
    }

    private static int CountButtonEntries(InputFrame.Names was, InputFrame.Names now)
    {
        var count = 0;
        for (var slot = 0; slot < now.Count; slot++)
        {
            if (ButtonEntry(was, now, slot))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Same layout as the keys, with the slot in place of the key. Slot 3 pressed and released
    /// within one frame gives 3 * 4 + 1 = 13, then 1 and 1.
    /// </summary>
    private static void WriteButtons(InputFrame.Names was, InputFrame.Names now, ByteBuffer into)
    {
        into.WriteVarUInt((uint)CountButtonEntries(was, now));
        for (var slot = 0; slot < now.Count; slot++)
        {
            if (!ButtonEntry(was, now, slot))
                continue;
            var before = slot < was.Count && was.Held[slot];
            var edges = Explicit(before, now.Held[slot], now.Presses[slot], now.Releases[slot]);
            into.WriteVarUInt(((uint)slot << 2) | (now.Held[slot] ? 2u : 0u) | (edges ? 1u : 0u));
            if (edges)
            {
                into.WriteVarUInt((uint)now.Presses[slot]);
                into.WriteVarUInt((uint)now.Releases[slot]);
            }
        }
    }

    private static void ReadButtons(ref ByteReader reader, InputFrame.Names buttons)
    {
        // Count already includes names read for this frame, so a button can be named and pressed
        // in the same frame.
        var count = reader.ReadCount(buttons.Count, "the number of button changes");
        for (var i = 0; i < count; i++)
        {
            var at = reader.Position;
            var entry = reader.ReadVarUInt();
            var slot = entry >> 2;
            if (slot >= (uint)buttons.Count)
                throw reader.Fail($"button {slot} has no name", at);
            var held = (entry & 2) != 0;
            // Read before the new state is stored, since the implied counts come from the
            // difference between the two.
            var was = buttons.Held[slot];
            buttons.Held[slot] = held;
            (buttons.Presses[slot], buttons.Releases[slot]) = (entry & 1) != 0
                ? (reader.ReadCount(int.MaxValue, "a press count"), reader.ReadCount(int.MaxValue, "a release count"))
                : Implied(was, held);
        }
    }

    private static int CountAxisEntries(InputFrame.Names was, InputFrame.Names now)
    {
        var count = 0;
        for (var slot = 0; slot < now.Count; slot++)
        {
            // Compares bits, with 0 as the earlier value of a new slot. WriteAxes must use the
            // same test, or the count would not match its entries.
            if (Bits(now.Values[slot]) != Bits(slot < was.Count ? was.Values[slot] : 0f))
                count++;
        }
        return count;
    }

    private static void WriteAxes(InputFrame.Names was, InputFrame.Names now, ByteBuffer into)
    {
        into.WriteVarUInt((uint)CountAxisEntries(was, now));
        for (var slot = 0; slot < now.Count; slot++)
        {
            var before = slot < was.Count ? was.Values[slot] : 0f;
            if (Bits(now.Values[slot]) == Bits(before))
                continue;
            // Axes have no held state or counts, so the slot is written without flag bits.
            into.WriteVarUInt((uint)slot);
            WriteFloat(before, now.Values[slot], into);
        }
    }

    private static void ReadAxes(ref ByteReader reader, InputFrame.Names axes)
    {
        var count = reader.ReadCount(axes.Count, "the number of axis changes");
        for (var i = 0; i < count; i++)
        {
            // With no axes the limit on count is 0, so the loop does not get here with a limit of
            // -1.
            var slot = reader.ReadCount(axes.Count - 1, "an axis");
            // The old value is the base for a step, so entries must be applied to the frame that
            // holds the previous values.
            axes.Values[slot] = ReadFloat(ref reader, axes.Values[slot], "an axis value");
        }
    }

    /// <summary>
    /// Compares fingers by position in the list, so the same fingers in another order count as a
    /// change. The counts are known to be equal by the time the loop runs.
    /// </summary>
    private static bool TouchesChanged(InputFrame was, InputFrame now)
    {
        if (now.TouchesReported != was.TouchesReported || now.TouchCount != was.TouchCount)
            return true;
        for (var i = 0; i < now.TouchCount; i++)
        {
            TouchReport a = was.Touches[i], b = now.Touches[i];
            if (a.FingerId != b.FingerId || a.Canceled != b.Canceled
                || Bits(a.Position.X) != Bits(b.Position.X) || Bits(a.Position.Y) != Bits(b.Position.Y))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Writes the whole list instead of differences, which is why it takes no previous frame.
    /// </summary>
    private static void WriteTouches(InputFrame now, ByteBuffer into)
    {
        // The lowest bit tells whether touches were reported, the rest is the count: two reported
        // fingers give 5, a report without fingers gives 1.
        into.WriteVarUInt(((uint)now.TouchCount << 1) | (now.TouchesReported ? 1u : 0u));
        for (var i = 0; i < now.TouchCount; i++)
        {
            var t = now.Touches[i];
            into.WriteVarInt(t.FingerId);
            into.WriteFloat(t.Position.X);
            into.WriteFloat(t.Position.Y);
            into.Write(t.Canceled ? (byte)1 : (byte)0);
        }
    }

    private static void ReadTouches(ref ByteReader reader, InputFrame input)
    {
        var at = reader.Position;
        var head = reader.ReadVarUInt();
        var count = head >> 1;
        // Checked while still unsigned and before the fingers are stored, as Touches has room for
        // no more than this.
        if (count > InputState.MaxTouches)
            throw reader.Fail($"{count} fingers, more than {InputState.MaxTouches}", at);
        input.TouchesReported = (head & 1) != 0;
        input.TouchCount = (int)count;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var id = reader.ReadVarInt();
            var x = reader.ReadFiniteFloat("a finger's x");
            var y = reader.ReadFiniteFloat("a finger's y");
            var flagAt = reader.Position;
            var canceled = reader.ReadByte();
            // Accepts just the two values WriteTouches produces, so other bytes show up as damage
            // instead of passing for true.
            if (canceled > 1)
                throw reader.Fail("a finger's canceled flag is neither 0 nor 1", flagAt);
            input.Touches[i] = new TouchReport(id, new Vector2(x, y), canceled == 1);
        }
    }

    /// <summary>
    /// Tells whether a value can take part in a step. The limit itself, 1048576, is included. -0 is
    /// left out because going through a whole number would bring it back as 0 and lose its sign
    /// bit.
    /// </summary>
    private static bool IsSmallWhole(float v) =>
        MathF.Abs(v) <= SmallWhole && MathF.Round(v) == v && Bits(v) != Bits(-0f);

    /// <summary>A whole number near the last one as the difference (even tag), anything else as its bits (tag 1).</summary>
    private static void WriteFloat(float was, float now, ByteBuffer into)
    {
        // Both values must qualify, as the reader repeats the check on the old one. From 100 to
        // 103 the step 3 becomes 6 by zigzag and 12 after the shift; to 97, -3 becomes 5 and then
        // 10. From 100.5 the full value is written.
        if (IsSmallWhole(was) && IsSmallWhole(now))
        {
            into.WriteVarUInt(ByteBuffer.ZigZag((int)now - (int)was) << 1);
            return;
        }
        into.WriteVarUInt(1);
        into.WriteFloat(now);
    }

    /// <summary>
    /// Reverses WriteFloat, given the same previous value. Tag 12 halves to 6, which is a step of
    /// 3, so 100 becomes 103.
    /// </summary>
    private static float ReadFloat(ref ByteReader reader, float was, string what)
    {
        var at = reader.Position;
        var tag = reader.ReadVarUInt();
        if (tag == 1)
            return reader.ReadFiniteFloat(what);
        // Steps are always even and 1 is the only odd tag written, so 3 or 5 cannot come from
        // WriteFloat.
        if ((tag & 1) != 0)
            throw reader.Fail($"{what} has an unknown form", at);
        // WriteFloat takes no step from such a value, so a step here means the data and the
        // previous frame do not belong together.
        if (!IsSmallWhole(was))
            throw reader.Fail($"{what} is given as a step from a value that is not a whole number", at);
        // Added as long, so a huge step from damaged data cannot wrap round into the allowed range
        // before it is checked.
        var now = (long)was + ByteBuffer.UnZigZag(tag >> 1);
        if (Math.Abs(now) > (long)SmallWhole)
            throw reader.Fail($"{what} steps out of range", at);
        // Within this range a float holds whole numbers exactly, so the conversion gives back the
        // very value that was written.
        return now;
    }
}
