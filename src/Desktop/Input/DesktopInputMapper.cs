using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Input;

/// <summary>
/// Maps one frame of devices onto the engine's input, without touching the window.
/// <list type="bullet">
/// <item>The primary pointer (and so touch 0) is the left mouse button, or the steering drag of the arrow
/// keys, A/D and the left stick. Whichever takes it first keeps it until it lets go; the other waits for a
/// released frame, so the pointer never jumps while held. A click too quick to be seen held still counts as a
/// press and a release, as do keys and buttons tapped between two frames.</item>
/// <item>Fire1: Page Down. Fire2: Page Up (the render-scale steps of the debug diagnostic, so a click or a pad
/// press never changes the resolution). Fire3: left Shift, middle mouse. Jump: Space, pad south. Submit: Enter, Space, pad south. Cancel: Escape, pad east.</item>
/// <item>Horizontal / Vertical: arrows, WASD and the left stick (dead zone applied), Y up. Mouse X / Mouse Y:
/// a tenth of the pixel movement, Y up. Mouse ScrollWheel: wheel notches.</item>
/// <item>Two or more fingers from a touch screen are reported as touches; a single one is the mouse's echo.</item>
/// </list>
/// </summary>
public sealed class DesktopInputMapper
{
    public const float MouseAxisScale = 0.1f;

    private enum Owner
    {
        None,
        Mouse,
        Steering,
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly SteeringDrag drag = new();
    private Owner owner;

    public SteeringDrag Drag => drag;

    public void Fill(IInputWriter writer, DeviceSample sample, float dt)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(sample);
        writer.SetScreenSize(Math.Max(0, sample.ScreenWidth), Math.Max(0, sample.ScreenHeight));
        writer.SetFocused(sample.Focused);
        FillPointer(writer, sample, dt);
        if (sample.TouchCount >= 2)
            writer.SetTouches(sample.Touches.AsSpan(0, Math.Min(sample.TouchCount, sample.Touches.Length)));

        foreach (var key in AllKeys)
        {
            if (sample[key])
                writer.SetKey(key, true);
            var (presses, releases) = sample.EdgesOf(key);
            if (presses > 0 || releases > 0)
                writer.AddKeyEdges(key, presses, releases);
        }

        Button(writer, ButtonNames.Fire1, sample[Key.PageDown], sample.EdgesOf(Key.PageDown));
        Button(writer, ButtonNames.Fire2, sample[Key.PageUp], sample.EdgesOf(Key.PageUp));
        Button(writer, ButtonNames.Fire3, sample[Key.LeftShift] || sample.MouseMiddle, sample.EdgesOf(Key.LeftShift), MouseEdges(sample, 2));
        Button(writer, ButtonNames.Jump, sample[Key.Space] || sample.PadSouth, sample.EdgesOf(Key.Space));
        Button(writer, ButtonNames.Submit, sample[Key.Enter] || sample[Key.Space] || sample.PadSouth, sample.EdgesOf(Key.Enter), sample.EdgesOf(Key.Space));
        Button(writer, ButtonNames.Cancel, sample[Key.Escape] || sample.PadEast, sample.EdgesOf(Key.Escape));

        var horizontal = Direction(sample[Key.Right] || sample[Key.D], sample[Key.Left] || sample[Key.A]) + SteeringDrag.ApplyDeadZone(sample.StickX);
        var vertical = Direction(sample[Key.Up] || sample[Key.W], sample[Key.Down] || sample[Key.S]) - SteeringDrag.ApplyDeadZone(sample.StickY);
        Axis(writer, AxisNames.Horizontal, Math.Clamp(horizontal, -1f, 1f));
        Axis(writer, AxisNames.Vertical, Math.Clamp(vertical, -1f, 1f));
        Axis(writer, AxisNames.MouseX, sample.MouseDelta.X * MouseAxisScale);
        Axis(writer, AxisNames.MouseY, -sample.MouseDelta.Y * MouseAxisScale);
        Axis(writer, AxisNames.MouseScrollWheel, sample.Wheel);
    }

    private void FillPointer(IInputWriter writer, DeviceSample sample, float dt)
    {
        var steer = SteeringDrag.Steer(
            sample[Key.Left] || sample[Key.A], sample[Key.Right] || sample[Key.D], sample.StickX);
        switch (owner)
        {
            case Owner.Mouse:
                writer.SetPointer(sample.MouseLeft, sample.Mouse);
                MousePointerEdges(writer, sample);
                if (!sample.MouseLeft)
                    owner = Owner.None;
                return;
            case Owner.Steering:
                drag.Update(steer, dt, sample.ScreenWidth, sample.ScreenHeight);
                writer.SetPointer(drag.Held, drag.Position);
                if (!drag.Held)
                    owner = Owner.None;
                return;
        }
        if (sample.MouseLeft)
        {
            owner = Owner.Mouse;
            writer.SetPointer(true, sample.Mouse);
            MousePointerEdges(writer, sample);
        }
        else if (steer is not null)
        {
            owner = Owner.Steering;
            drag.Update(steer, dt, sample.ScreenWidth, sample.ScreenHeight);
            writer.SetPointer(true, drag.Position);
        }
        else
        {
            writer.SetPointer(false, sample.Mouse);
            // A click that came and went since the last frame.
            MousePointerEdges(writer, sample);
        }
    }

    private static void MousePointerEdges(IInputWriter writer, DeviceSample sample)
    {
        var (presses, releases) = MouseEdges(sample, 0);
        if (presses > 0 || releases > 0)
            writer.AddPointerEdges(presses, releases);
    }

    private static (int Presses, int Releases) MouseEdges(DeviceSample sample, int button) =>
        (sample.MousePresses[button], sample.MouseReleases[button]);

    private static float Direction(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private static void Button(IInputWriter writer, string name, bool held,
        (int Presses, int Releases) first = default, (int Presses, int Releases) second = default)
    {
        if (held)
            writer.SetButton(name, true);
        var presses = first.Presses + second.Presses;
        var releases = first.Releases + second.Releases;
        if (presses > 0 || releases > 0)
            writer.AddButtonEdges(name, presses, releases);
    }

    private static void Axis(IInputWriter writer, string name, float value)
    {
        if (value != 0f && float.IsFinite(value))
            writer.SetAxis(name, value);
    }
}
