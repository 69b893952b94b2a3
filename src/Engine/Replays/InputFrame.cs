/*
 * Holds one frame's input in plain fields and arrays, so that it can be stored, compared with
 * another frame and played back. CaptureFrom fills it from a live input state, WriteTo reports it
 * to a writer, and CopyFrom duplicates it into another instance's own storage. Buttons and axes
 * are reached by slot through two Names lists, whose slots must match those of the state being
 * captured, so call Reset before capturing from a different state. The arrays are often longer
 * than what is in use: TouchCount and the Count of a Names list say how much of them is valid.
 */
using System.Numerics;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Replays;

/// <summary>
/// One frame of input as the sources reported it: what was held, the presses and releases counted, the pointer,
/// the named buttons and axes by slot, the fingers. Taken from an <see cref="InputState"/> after its frame and
/// written back through <see cref="IInputWriter"/> to give the very same frame. Reused: taking a frame
/// allocates only when the state has learnt a new name.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Most names of each kind (buttons, axes) a recording keeps.</summary>
    public const int MaxNames = 1024;

    public int ScreenWidth;
    public int ScreenHeight;

    public bool PointerSeen;
    public bool PointerHeld;
    public bool PointerSynthetic;
    public Vector2 Pointer;
    public int PointerPresses;
    public int PointerReleases;

    /// <summary>
    /// The three key arrays are indexed by the numeric value of Key. Capture and replay both start
    /// at 1 and leave entry 0 alone.
    /// </summary>
    public readonly bool[] KeyHeld = new bool[InputState.KeySlotCount];
    public readonly int[] KeyPresses = new int[InputState.KeySlotCount];
    public readonly int[] KeyReleases = new int[InputState.KeySlotCount];

    /// <summary>
    /// Both kinds share one type: buttons use Held, Presses and Releases, while axes use only
    /// Values.
    /// </summary>
    public readonly Names Buttons = new();
    public readonly Names Axes = new();

    /// <summary>
    /// Reported with no fingers differs from not reported: with this set and TouchCount at 0,
    /// WriteTo still sends an empty list; with it clear, it sends none.
    /// </summary>
    public bool TouchesReported;
    public readonly TouchReport[] Touches = new TouchReport[InputState.MaxTouches];
    public int TouchCount;

    /// <summary>Nothing held, no names, no size: the frame before any.</summary>
    public void Reset()
    {
        ScreenWidth = ScreenHeight = 0;
        PointerSeen = PointerHeld = PointerSynthetic = false;
        Pointer = Vector2.Zero;
        PointerPresses = PointerReleases = 0;
        Array.Clear(KeyHeld);
        Array.Clear(KeyPresses);
        Array.Clear(KeyReleases);
        Buttons.Reset();
        Axes.Reset();
        TouchesReported = false;
        // The old entries stay in Touches; a count of 0 is what puts them out of use.
        TouchCount = 0;
    }

    /// <summary>Takes the frame <paramref name="state"/> holds: call it after the frame's input was read.</summary>
    public void CaptureFrom(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // No window is that large; a file must hold only what it can be read back with.
        ScreenWidth = Math.Min(state.ScreenWidth, ReplayFrameCodec.MaxSide);
        ScreenHeight = Math.Min(state.ScreenHeight, ReplayFrameCodec.MaxSide);
        PointerSeen = state.PointerReported;
        PointerHeld = state.PointerHeld;
        PointerSynthetic = state.PointerIsSynthetic;
        Pointer = state.PointerPosition;
        PointerPresses = state.PointerPresses;
        PointerReleases = state.PointerReleases;
        for (var k = 1; k < KeyHeld.Length; k++)
        {
            var key = (Key)k;
            KeyHeld[k] = state.GetKey(key);
            KeyPresses[k] = state.GetKeyPresses(key);
            KeyReleases[k] = state.GetKeyReleases(key);
        }

        // A slot keeps its name for good, so only slots past the known ones are added: with 3
        // known and 5 in the state, slots 3 and 4. Add throws once a kind would pass MaxNames.
        for (var slot = Buttons.Count; slot < state.ButtonSlotCount; slot++)
            Buttons.Add(state.ButtonNameAt(slot));
        // Runs after the names are added, because adding is what grows the value arrays to cover
        // the new slots.
        for (var slot = 0; slot < Buttons.Count; slot++)
        {
            Buttons.Held[slot] = state.ButtonHeldAt(slot);
            Buttons.Presses[slot] = state.ButtonPressesAt(slot);
            Buttons.Releases[slot] = state.ButtonReleasesAt(slot);
        }

        for (var slot = Axes.Count; slot < state.AxisSlotCount; slot++)
            Axes.Add(state.AxisNameAt(slot));
        for (var slot = 0; slot < Axes.Count; slot++)
            Axes.Values[slot] = state.AxisAt(slot);

        TouchesReported = state.TouchesReported;
        var touches = state.ReportedTouches;
        TouchCount = touches.Length;
        // Touches has a fixed length, so this throws if there are more fingers than
        // InputState.MaxTouches.
        touches.CopyTo(Touches);
    }

    /// <summary>Reports this frame to <paramref name="writer"/>, as the source that made it did.</summary>
    public void WriteTo(IInputWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.SetScreenSize(ScreenWidth, ScreenHeight);
        // An unseen pointer is not reported at all, whatever the other pointer fields hold.
        if (PointerSeen)
        {
            writer.SetPointer(PointerHeld, Pointer);
            // A click that starts and ends within one frame leaves PointerHeld false with one
            // press and one release, so the held state alone would lose it.
            if (PointerPresses > 0 || PointerReleases > 0)
                writer.AddPointerEdges(PointerPresses, PointerReleases);
            if (PointerSynthetic)
                writer.MarkPointerSynthetic();
        }
        for (var k = 1; k < KeyHeld.Length; k++)
        {
            // Only held keys are sent. A key that came up is told by its absence, so the writer
            // has to begin the frame with nothing held; buttons below work the same way.
            if (KeyHeld[k])
                writer.SetKey((Key)k, true);
            if (KeyPresses[k] > 0 || KeyReleases[k] > 0)
                writer.AddKeyEdges((Key)k, KeyPresses[k], KeyReleases[k]);
        }
        for (var slot = 0; slot < Buttons.Count; slot++)
        {
            var name = Buttons.NameAt(slot);
            if (Buttons.Held[slot])
                writer.SetButton(name, true);
            if (Buttons.Presses[slot] > 0 || Buttons.Releases[slot] > 0)
                writer.AddButtonEdges(name, Buttons.Presses[slot], Buttons.Releases[slot]);
        }
        for (var slot = 0; slot < Axes.Count; slot++)
        {
            // An axis at zero is left out, which relies on the writer starting its axes at zero.
            if (Axes.Values[slot] != 0f)
                writer.SetAxis(Axes.NameAt(slot), Axes.Values[slot]);
        }
        if (TouchesReported)
            writer.SetTouches(Touches.AsSpan(0, TouchCount));
    }

    /// <summary>
    /// Makes this frame equal to the other without sharing arrays, so either can be changed
    /// afterwards. Names known here but not there are dropped, since the lists take over the
    /// other's Count.
    /// </summary>
    public void CopyFrom(InputFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        PointerSeen = other.PointerSeen;
        PointerHeld = other.PointerHeld;
        PointerSynthetic = other.PointerSynthetic;
        Pointer = other.Pointer;
        PointerPresses = other.PointerPresses;
        PointerReleases = other.PointerReleases;
        other.KeyHeld.CopyTo(KeyHeld);
        other.KeyPresses.CopyTo(KeyPresses);
        other.KeyReleases.CopyTo(KeyReleases);
        Buttons.CopyFrom(other.Buttons);
        Axes.CopyFrom(other.Axes);
        TouchesReported = other.TouchesReported;
        TouchCount = other.TouchCount;
        other.Touches.CopyTo(Touches);
    }

    /// <summary>Named buttons or axes by slot, as the input state numbers them; slots only ever grow.</summary>
    public sealed class Names
    {
        /// <summary>
        /// The five arrays are parallel: one slot indexes them all, and they must keep equal
        /// lengths because Reserve checks only this one.
        /// </summary>
        private string[] names = new string[32];

        /// <summary>
        /// Growing replaces the arrays, so read these properties again after Add or CopyFrom
        /// instead of keeping a reference. Entries from Count on are leftovers.
        /// </summary>
        public bool[] Held { get; private set; } = new bool[32];

        public int[] Presses { get; private set; } = new int[32];

        public int[] Releases { get; private set; } = new int[32];

        public float[] Values { get; private set; } = new float[32];

        public int Count { get; private set; }

        /// <summary>
        /// The cast to uint lets one comparison reject negative slots too: -1 becomes 4294967295.
        /// </summary>
        public string NameAt(int slot) => (uint)slot < (uint)Count ? names[slot] : throw new ArgumentOutOfRangeException(nameof(slot));

        public void Add(string name)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (Count == MaxNames)
                throw new InvalidOperationException($"A recording keeps at most {MaxNames} names of a kind.");
            Reserve(Count + 1);
            names[Count] = name;
            // The slot may hold values from before a Reset, so it is cleared here; the codec
            // counts on a new slot starting released and at zero.
            Held[Count] = false;
            Presses[Count] = Releases[Count] = 0;
            Values[Count] = 0f;
            Count++;
        }

        /// <summary>
        /// Keeps the arrays for reuse, so learning the names again up to the same count allocates
        /// nothing.
        /// </summary>
        public void Reset() => Count = 0;

        public void CopyFrom(Names other)
        {
            Reserve(other.Count);
            Count = other.Count;
            Array.Copy(other.names, names, Count);
            Array.Copy(other.Held, Held, Count);
            Array.Copy(other.Presses, Presses, Count);
            Array.Copy(other.Releases, Releases, Count);
            Array.Copy(other.Values, Values, Count);
        }

        private void Reserve(int count)
        {
            if (count <= names.Length)
                return;
            // Doubling keeps repeated Add calls cheap: the 33rd name takes 32 to 64. A copy may
            // need more at once: 100 names into 32 slots gives 100, not 64.
            var size = Math.Max(count, names.Length * 2);
            Array.Resize(ref names, size);
            Held = Grow(Held, size);
            Presses = Grow(Presses, size);
            Releases = Grow(Releases, size);
            Values = Grow(Values, size);
        }

        /// <summary>
        /// Array.Resize needs a ref, which a property cannot give, so the resized array is returned
        /// for the caller to assign.
        /// </summary>
        private static T[] Grow<T>(T[] array, int size)
        {
            Array.Resize(ref array, size);
            return array;
        }
    }
}
