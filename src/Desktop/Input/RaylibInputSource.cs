/*
 * Polls raylib and turns what it reports into engine input. Fill is the entry point: Sample
 * refreshes the one reused DeviceSample, DesktopInputMapper writes it to the input state, and
 * MenuInput adds the menu buttons. The previous frame's held states are kept between calls, so
 * presses and releases can be matched to what was seen down. Fill belongs once in a frame, because
 * reading the key queue empties it.
 */
using Raylib_cs;
using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Input;

/// <summary>Reads the window's mouse, keyboard, first gamepad and touches each frame; <see cref="DesktopInputMapper"/> does the rest.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;

    /// <summary>Every engine key and the raylib key it reads.</summary>
    internal static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // The engine key of each raylib key code, for the queue of presses.
    private static readonly Key[] FromRaylib = BuildReverseMap();

    /// <summary>
    /// The order fixes the indexes of MousePresses, MouseReleases and mouseBefore; the mapper reads
    /// 0 as left and 2 as middle.
    /// </summary>
    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly DeviceSample sample = new();
    private readonly DesktopInputMapper mapper = new();

    // What the previous sample saw held, to tell the window's edges apart.
    private readonly bool[] keysBefore = new bool[Enum.GetValues<Key>().Max(k => (int)k) + 1];
    private readonly bool[] mouseBefore = new bool[3];

    public void Fill(InputState state, float unscaledDt)
    {
        ArgumentNullException.ThrowIfNull(state);
        Sample();
        mapper.Fill(state.Writer, sample, unscaledDt);
        // Must follow the mapper, which starts, moves or ends the drag, so that Held describes
        // this frame.
        MenuInput.Fill(state.Writer, mapper.Drag.Held);
    }

    private void Sample()
    {
        var s = sample;
        // Without this a key let go would stay held in the reused sample, and the counts would
        // pile up.
        s.Clear();
        s.ScreenWidth = Raylib.GetScreenWidth();
        s.ScreenHeight = Raylib.GetScreenHeight();
        s.Focused = Raylib.IsWindowFocused();
        s.Mouse = Raylib.GetMousePosition();
        s.MouseDelta = Raylib.GetMouseDelta();
        s.MouseLeft = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseRight = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.MouseMiddle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        for (var b = 0; b < MouseButtons.Length; b++)
        {
            var down = Raylib.IsMouseButtonDown(MouseButtons[b]);
            (s.MousePresses[b], s.MouseReleases[b]) = DeviceSample.Agree(mouseBefore[b], down,
                Raylib.IsMouseButtonPressed(MouseButtons[b]) ? 1 : 0, Raylib.IsMouseButtonReleased(MouseButtons[b]) ? 1 : 0);
            // Stored only after Agree has used the old value. A quick click seen up before and up
            // now, with one press and no release, comes out as one of each.
            mouseBefore[b] = down;
        }
        s.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (key, raylib) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylib))
                s[key] = true;
            if (Raylib.IsKeyReleased(raylib))
                s.KeyReleases[(int)key]++;
        }
        // Keypad Enter shares the Enter slot. Its release is not polled: when it goes up, Agree
        // sees Enter pass from held to up and raises the releases from 0 to 1.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
            s[Key.Enter] = true;
        // The queue keeps every press, even of a key let go again before this frame.
        for (var code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
        {
            if (code < FromRaylib.Length && FromRaylib[code] != Key.None)
                s.KeyPresses[(int)FromRaylib[code]]++;
        }
        // Needs every held flag and count above to be final, keypad Enter included. Index 0, the
        // default Key value, is skipped.
        for (var k = 1; k < keysBefore.Length; k++)
        {
            (s.KeyPresses[k], s.KeyReleases[k]) = DeviceSample.Agree(keysBefore[k], s.Keys[k], s.KeyPresses[k], s.KeyReleases[k]);
            keysBefore[k] = s.Keys[k];
        }
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            s.StickX = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
            s.StickY = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY);
            s.PadSouth = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown);
            s.PadEast = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceRight);
        }
        var touches = Math.Min(Raylib.GetTouchPointCount(), s.Touches.Length);
        for (var i = 0; i < touches; i++)
            s.Touches[i] = new TouchReport(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        s.TouchCount = touches;
    }

    /// <summary>
    /// Static fields initialise in the order they are written, so KeyMap must stay above
    /// FromRaylib. Codes without an engine key keep the default Key, which Sample tests against
    /// Key.None.
    /// </summary>
    private static Key[] BuildReverseMap()
    {
        var map = new Key[Math.Max((int)KeyMap.Max(m => m.Raylib), (int)KeyboardKey.KpEnter) + 1];
        foreach (var (key, raylib) in KeyMap)
            map[(int)raylib] = key;
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }

    /// <summary>
    /// The loops rely on letters, digits and function keys being consecutive in both enums. An
    /// engine key left out here is never reported as held or pressed.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
