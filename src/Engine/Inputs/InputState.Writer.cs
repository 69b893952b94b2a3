/*
 * Takes what a source reports and turns it into one frame of input. The order is BeginFrame, then
 * the writer calls, then EndFrame. BeginFrame moves the held state into the previous-frame fields
 * and clears it, so whatever goes unreported reads as released. EndFrame compares this frame's
 * fingers with the last frame's to derive touch phases. Named buttons and axes live in arrays
 * indexed by slots that are handed out on first use.
 */
using System.Numerics;

namespace SnipRun.Engine.Inputs;

public sealed partial class InputState : IInputWriter
{
    /// <summary>
    /// Only the first reportedCount entries are valid; later ones are leftovers from earlier
    /// frames.
    /// </summary>
    private readonly TouchReport[] reported = new TouchReport[MaxTouches];
    private int reportedCount;
    private bool touchesReported;

    // Fingers down at the end of the previous frame, and this frame's, swapped each frame.
    private (int Id, Vector2 Position)[] activeBefore = new (int, Vector2)[MaxTouches];
    private (int Id, Vector2 Position)[] active = new (int, Vector2)[MaxTouches];
    private int activeBeforeCount;
    private int activeCount;
    /// <summary>
    /// Parallel to activeBefore: true where that finger was reported again this frame, so it needs
    /// no Ended touch.
    /// </summary>
    private readonly bool[] stillDown = new bool[MaxTouches];

    void IInputWriter.SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    void IInputWriter.SetFocused(bool focused) => IsFocused = focused;

    void IInputWriter.SetPointer(bool held, Vector2 position)
    {
        // Tested before any field is written, so a rejected call changes nothing and NaN can't
        // reach the deltas.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentException("The pointer position must be finite.", nameof(position));
        pointerHeld = held;
        pointerPosition = position;
        pointerSeen = true;
    }

    void IInputWriter.MarkPointerSynthetic() => pointerSynthetic = true;

    void IInputWriter.SetKey(Key key, bool held)
    {
        if (!IsKey(key))
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        keyHeld[(int)key] = held;
    }

    void IInputWriter.AddPointerEdges(int presses, int releases)
    {
        CheckEdges(presses, releases);
        // Counts add up over several calls in a frame, unlike held states, where the last report
        // wins.
        pointerPresses = SaturatingAdd(pointerPresses, presses);
        pointerReleases = SaturatingAdd(pointerReleases, releases);
    }

    void IInputWriter.AddKeyEdges(Key key, int presses, int releases)
    {
        if (!IsKey(key))
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        CheckEdges(presses, releases);
        keyPresses[(int)key] = SaturatingAdd(keyPresses[(int)key], presses);
        keyReleases[(int)key] = SaturatingAdd(keyReleases[(int)key], releases);
    }

    void IInputWriter.AddButtonEdges(string name, int presses, int releases)
    {
        // Checked before the slot lookup, so a rejected call doesn't register the name.
        CheckEdges(presses, releases);
        int slot = ButtonSlot(name);
        buttonPresses[slot] = SaturatingAdd(buttonPresses[slot], presses);
        buttonReleases[slot] = SaturatingAdd(buttonReleases[slot], releases);
    }

    void IInputWriter.SetButton(string name, bool held)
    {
        // Look the slot up first: registering a name may replace the array.
        int slot = ButtonSlot(name);
        buttonHeld[slot] = held;
    }

    void IInputWriter.SetAxis(string name, float value)
    {
        // Checked before AxisSlot, so a rejected value doesn't register the name.
        if (!float.IsFinite(value))
            throw new ArgumentException($"The value of axis '{name}' must be finite.", nameof(value));
        int slot = AxisSlot(name);
        axisValues[slot] = value;
    }

    void IInputWriter.SetTouches(ReadOnlySpan<TouchReport> fingers)
    {
        // Set even for an empty span, which means no fingers are down and stops the pointer from
        // standing in as finger 0.
        touchesReported = true;
        // A second call in the same frame replaces the first list.
        reportedCount = 0;
        foreach (var finger in fingers)
        {
            if (reportedCount == MaxTouches)
                break;
            if (!float.IsFinite(finger.Position.X) || !float.IsFinite(finger.Position.Y))
                throw new ArgumentException($"The position of finger {finger.FingerId} must be finite.", nameof(fingers));
            // The first report of an id wins; a duplicate would produce two touches for one
            // finger.
            if (IndexOfReported(finger.FingerId) < 0)
                reported[reportedCount++] = finger;
        }
    }

    private static void CheckEdges(int presses, int releases)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(presses);
        ArgumentOutOfRangeException.ThrowIfNegative(releases);
    }

    /// <summary>
    /// Adds as long and caps: 2147483647 + 1 stays 2147483647 instead of wrapping to a negative
    /// count.
    /// </summary>
    private static int SaturatingAdd(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    private void BeginFrame()
    {
        // Each copy must come before its clear, or the previous state is lost and no edges can be
        // derived.
        Array.Copy(keyHeld, keyWasHeld, keyHeld.Length);
        Array.Clear(keyHeld);
        Array.Clear(keyPresses);
        Array.Clear(keyReleases);
        Array.Copy(buttonHeld, buttonWasHeld, buttonHeld.Length);
        Array.Clear(buttonHeld);
        Array.Clear(buttonPresses);
        Array.Clear(buttonReleases);
        Array.Clear(axisValues);
        pointerPresses = 0;
        pointerReleases = 0;

        pointerWasHeld = pointerHeld;
        pointerHeld = false;
        // The position itself is not cleared, so it carries over when the source doesn't report
        // the pointer.
        pointerPreviousPosition = pointerPosition;
        pointerSeenBefore = pointerSeen;
        pointerSynthetic = false;

        touchesReported = false;
        reportedCount = 0;
        (activeBefore, active) = (active, activeBefore);
        // Describes the array just swapped into activeBefore. Zeroing activeCount then hides the
        // old contents of the other one.
        activeBeforeCount = activeCount;
        activeCount = 0;
        touchCount = 0;
    }

    private void EndFrame()
    {
        // Without separate touch reports the primary pointer is finger 0.
        if (!touchesReported && pointerHeld)
            reported[reportedCount++] = new TouchReport(0, pointerPosition);

        Array.Clear(stillDown);
        for (int i = 0; i < reportedCount; i++)
        {
            var finger = reported[i];
            int before = IndexOfActiveBefore(finger.FingerId);
            // Done for canceled fingers too, so they don't get an Ended touch on top of Canceled.
            if (before >= 0)
                stillDown[before] = true;

            // A canceled finger stays out of active, so reporting it again next frame begins a new
            // touch. Canceling one that wasn't down yields nothing.
            if (finger.Canceled)
            {
                if (before >= 0)
                    AddTouch(finger.FingerId, TouchPhase.Canceled, finger.Position, finger.Position - activeBefore[before].Position);
                continue;
            }

            active[activeCount++] = (finger.FingerId, finger.Position);
            if (before < 0)
            {
                AddTouch(finger.FingerId, TouchPhase.Began, finger.Position, Vector2.Zero);
            }
            else
            {
                // Compared exactly: from (10, 5) to (13, 5) gives (3, 0) and Moved, and only a
                // zero delta is Stationary.
                Vector2 delta = finger.Position - activeBefore[before].Position;
                AddTouch(finger.FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, finger.Position, delta);
            }
        }

        for (int i = 0; i < activeBeforeCount; i++)
        {
            if (stillDown[i])
                continue;
            var (id, last) = activeBefore[i];
            // A lifted pointer still reports where it let go; a lifted finger stays where it was last seen.
            Vector2 at = !touchesReported && id == 0 && pointerSeen ? pointerPosition : last;
            // A pointer last seen at (10, 5) and let go at (12, 5) ends at (12, 5) with delta (2,
            // 0); a separately tracked finger ends with a zero delta.
            AddTouch(id, TouchPhase.Ended, at, at - last);
        }
    }

    /// <summary>
    /// One frame can add up to twice MaxTouches entries: a full set of new fingers plus a full set
    /// of ended ones.
    /// </summary>
    private void AddTouch(int fingerId, TouchPhase phase, Vector2 position, Vector2 delta) =>
        touches[touchCount++] = new Touch(fingerId, phase, position, delta);

    private int IndexOfReported(int fingerId)
    {
        for (int i = 0; i < reportedCount; i++)
            if (reported[i].FingerId == fingerId)
                return i;
        return -1;
    }

    private int IndexOfActiveBefore(int fingerId)
    {
        for (int i = 0; i < activeBeforeCount; i++)
            if (activeBefore[i].Id == fingerId)
                return i;
        return -1;
    }

    private int ButtonSlot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (buttonSlots.TryGetValue(name, out int slot))
            return slot;
        slot = buttonSlots.Count;
        // All four arrays share the slot as index, so they must grow together. With length 16, the
        // 17th name takes slot 16 and the length becomes 32; existing values keep their places.
        if (slot == buttonHeld.Length)
        {
            Array.Resize(ref buttonHeld, slot * 2);
            Array.Resize(ref buttonWasHeld, slot * 2);
            Array.Resize(ref buttonPresses, slot * 2);
            Array.Resize(ref buttonReleases, slot * 2);
        }
        buttonSlots.Add(name, slot);
        return slot;
    }

    private int AxisSlot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (axisSlots.TryGetValue(name, out int slot))
            return slot;
        slot = axisSlots.Count;
        // Doubles when full, as for buttons; the new slots read zero until reported.
        if (slot == axisValues.Length)
            Array.Resize(ref axisValues, slot * 2);
        axisSlots.Add(name, slot);
        return slot;
    }
}
