using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Replays;

/// <summary>
/// Writes a frame as what changed since the frame before it, and reads it back the same way (see
/// <c>docs/replays.md</c> for the layout). A frame where nothing changed is one byte. Presses and releases are
/// written only when they differ from what the held state implies (one press when a key goes down, one release
/// when it comes up), so ordinary play stores none.
/// </summary>
public static partial class ReplayFrameCodec
{
    /// <summary>Largest screen or window side a frame may give.</summary>
    public const int MaxSide = 1 << 16;

    /// <summary>Longest button or axis name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 256;

    [Flags]
    private enum Changes
    {
        None = 0,
        DeltaTime = 1 << 0,
        Source = 1 << 1,
        Screen = 1 << 2,
        Pointer = 1 << 3,
        Keys = 1 << 4,
        ButtonNames = 1 << 5,
        Buttons = 1 << 6,
        AxisNames = 1 << 7,
        Axes = 1 << 8,
        Touches = 1 << 9,
        Window = 1 << 10,
        Focus = 1 << 11,
        All = (1 << 12) - 1,
    }

    [Flags]
    private enum PointerBits
    {
        Held = 1,
        Seen = 2,
        Synthetic = 4,
        X = 8,
        Y = 16,
        Edges = 32,
        All = 63,
    }

    /// <summary>Appends <paramref name="current"/> to <paramref name="into"/> as changes from <paramref name="previous"/>.</summary>
    public static void Encode(ReplayFrame previous, ReplayFrame current, ByteBuffer into)
    {
        ArgumentNullException.ThrowIfNull(previous);
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(into);
        var was = previous.Input;
        var now = current.Input;
        var changes = Changes.None;
        if (Bits(current.DeltaTime) != Bits(previous.DeltaTime))
            changes |= Changes.DeltaTime;
        if (current.HasSource != previous.HasSource)
            changes |= Changes.Source;
        if (now.ScreenWidth != was.ScreenWidth || now.ScreenHeight != was.ScreenHeight)
            changes |= Changes.Screen;
        if (PointerChanged(was, now))
            changes |= Changes.Pointer;
        if (CountKeyEntries(was, now) > 0)
            changes |= Changes.Keys;
        if (now.Buttons.Count > was.Buttons.Count)
            changes |= Changes.ButtonNames;
        if (CountButtonEntries(was.Buttons, now.Buttons) > 0)
            changes |= Changes.Buttons;
        if (now.Axes.Count > was.Axes.Count)
            changes |= Changes.AxisNames;
        if (CountAxisEntries(was.Axes, now.Axes) > 0)
            changes |= Changes.Axes;
        if (TouchesChanged(was, now))
            changes |= Changes.Touches;
        if (current.WindowWidth != previous.WindowWidth || current.WindowHeight != previous.WindowHeight)
            changes |= Changes.Window;
        if (current.Focused != previous.Focused)
            changes |= Changes.Focus;

        into.WriteVarUInt((uint)changes);
        if ((changes & Changes.DeltaTime) != 0)
            into.WriteVarInt(unchecked((int)(Bits(current.DeltaTime) - Bits(previous.DeltaTime))));
        if ((changes & Changes.Screen) != 0)
        {
            into.WriteVarUInt((uint)now.ScreenWidth);
            into.WriteVarUInt((uint)now.ScreenHeight);
        }
        if ((changes & Changes.Pointer) != 0)
            WritePointer(was, now, into);
        if ((changes & Changes.Keys) != 0)
            WriteKeys(was, now, into);
        if ((changes & Changes.ButtonNames) != 0)
            WriteNames(was.Buttons, now.Buttons, into);
        if ((changes & Changes.Buttons) != 0)
            WriteButtons(was.Buttons, now.Buttons, into);
        if ((changes & Changes.AxisNames) != 0)
            WriteNames(was.Axes, now.Axes, into);
        if ((changes & Changes.Axes) != 0)
            WriteAxes(was.Axes, now.Axes, into);
        if ((changes & Changes.Touches) != 0)
            WriteTouches(now, into);
        if ((changes & Changes.Window) != 0)
        {
            into.WriteVarUInt((uint)current.WindowWidth);
            into.WriteVarUInt((uint)current.WindowHeight);
        }
    }

    /// <summary>
    /// Reads one frame into <paramref name="frame"/>, which holds the frame before it and becomes the new one.
    /// Anything that does not make a sound frame is a <see cref="ReplayFormatException"/>.
    /// </summary>
    public static void Decode(ref ByteReader reader, ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var input = frame.Input;
        var start = reader.Position;
        var changes = (Changes)reader.ReadVarUInt();
        if ((changes & ~Changes.All) != 0)
            throw reader.Fail($"unknown change bits {(uint)(changes & ~Changes.All):x}", start);
        // Counted edges belong to one frame only; the held state carries over.
        ClearEdges(input);
        if ((changes & Changes.DeltaTime) != 0)
        {
            var at = reader.Position;
            var dt = BitConverter.UInt32BitsToSingle(unchecked(Bits(frame.DeltaTime) + (uint)reader.ReadVarInt()));
            if (!float.IsFinite(dt) || dt < 0f)
                throw reader.Fail("the delta time is not a finite number of seconds", at);
            frame.DeltaTime = dt;
        }
        if ((changes & Changes.Source) != 0)
            frame.HasSource = !frame.HasSource;
        if ((changes & Changes.Screen) != 0)
        {
            input.ScreenWidth = reader.ReadCount(MaxSide, "the screen width");
            input.ScreenHeight = reader.ReadCount(MaxSide, "the screen height");
        }
        if ((changes & Changes.Pointer) != 0)
            ReadPointer(ref reader, input);
        if ((changes & Changes.Keys) != 0)
            ReadKeys(ref reader, input);
        if ((changes & Changes.ButtonNames) != 0)
            ReadNames(ref reader, input.Buttons, "button", "a button name");
        if ((changes & Changes.Buttons) != 0)
            ReadButtons(ref reader, input.Buttons);
        if ((changes & Changes.AxisNames) != 0)
            ReadNames(ref reader, input.Axes, "axis", "an axis name");
        if ((changes & Changes.Axes) != 0)
            ReadAxes(ref reader, input.Axes);
        if ((changes & Changes.Touches) != 0)
            ReadTouches(ref reader, input);
        if ((changes & Changes.Window) != 0)
        {
            frame.WindowWidth = reader.ReadCount(MaxSide, "the window width");
            frame.WindowHeight = reader.ReadCount(MaxSide, "the window height");
        }
        if ((changes & Changes.Focus) != 0)
            frame.Focused = !frame.Focused;
    }

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    private static void ClearEdges(InputFrame input)
    {
        input.PointerPresses = input.PointerReleases = 0;
        Array.Clear(input.KeyPresses);
        Array.Clear(input.KeyReleases);
        Array.Clear(input.Buttons.Presses, 0, input.Buttons.Count);
        Array.Clear(input.Buttons.Releases, 0, input.Buttons.Count);
    }

    /// <summary>The presses and releases a change of the held state stands for.</summary>
    private static (int Presses, int Releases) Implied(bool was, bool now) => (now && !was ? 1 : 0, !now && was ? 1 : 0);

    private static bool Explicit(bool was, bool now, int presses, int releases) => (presses, releases) != Implied(was, now);
}
