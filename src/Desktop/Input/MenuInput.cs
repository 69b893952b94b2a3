using Raylib_cs;
using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Input;

/// <summary>What the menu keys and the pad's d-pad and Start hold in one frame.</summary>
public readonly record struct MenuSample(bool Up, bool Down, bool Left, bool Right, bool Pause);

/// <summary>
/// The menu buttons: NavigateUp/Down/Left/Right from the arrows and the first pad's d-pad, Pause from Esc, P and
/// Start (Esc is also Cancel: a panel with the focus takes it as back). Also marks the steering drag's pointer
/// as a stand-in, so the arrows that steer it do not press the UI under it.
/// </summary>
public static class MenuInput
{
    private const int Gamepad = 0;

    /// <summary>Reads the window's keys and pad; <paramref name="steering"/> says the steering drag holds the pointer.</summary>
    public static void Fill(IInputWriter writer, bool steering)
    {
        var pad = Raylib.IsGamepadAvailable(Gamepad);
        Map(writer, new MenuSample(
            Up: Raylib.IsKeyDown(KeyboardKey.Up) || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp)),
            Down: Raylib.IsKeyDown(KeyboardKey.Down) || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown)),
            Left: Raylib.IsKeyDown(KeyboardKey.Left) || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft)),
            Right: Raylib.IsKeyDown(KeyboardKey.Right) || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight)),
            Pause: Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.P)
                || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight))), steering);
    }

    public static void Map(IInputWriter writer, in MenuSample sample, bool steering)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Button(writer, ButtonNames.NavigateUp, sample.Up);
        Button(writer, ButtonNames.NavigateDown, sample.Down);
        Button(writer, ButtonNames.NavigateLeft, sample.Left);
        Button(writer, ButtonNames.NavigateRight, sample.Right);
        Button(writer, ButtonNames.Pause, sample.Pause);
        if (steering)
            writer.MarkPointerSynthetic();
    }

    private static void Button(IInputWriter writer, string name, bool held)
    {
        if (held)
            writer.SetButton(name, true);
    }
}
