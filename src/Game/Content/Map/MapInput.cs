using System.Numerics;
using SnipRun.Engine.Inputs;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// The map's input: whatever the inner source reports, with two changes for a desktop without a touch screen.
/// Ctrl held with the mouse button down becomes a two-finger pinch, the second finger mirrored through the
/// screen's middle, so dragging away from the middle spreads the fingers and zooms in. The steering drag's
/// stand-in pointer (arrows, A / D, the stick) is let go: on the map those keys move the focus, not the view.
/// </summary>
public sealed class MapInput(IInputSource? inner) : IInputSource
{
    private readonly TouchReport[] pinch = new TouchReport[2];

    public IInputSource? Inner { get; } = inner;

    /// <summary>The pinch is on: Ctrl and the button were both held at the last frame.</summary>
    public bool Pinching { get; private set; }

    public void Fill(InputState state, float unscaledDt)
    {
        ArgumentNullException.ThrowIfNull(state);
        Inner?.Fill(state, unscaledDt);
        var writer = state.Writer;
        if (state.PointerIsSynthetic)
        {
            writer.SetPointer(false, state.PointerPosition);
            Pinching = false;
            return;
        }
        var ctrl = state.GetKey(Key.LeftControl) || state.GetKey(Key.RightControl);
        Pinching = ctrl && state.PointerHeld;
        if (!Pinching)
            return;
        var pointer = state.PointerPosition;
        var middle = new Vector2(state.ScreenWidth, state.ScreenHeight) * 0.5f;
        pinch[0] = new TouchReport(0, pointer);
        pinch[1] = new TouchReport(1, middle * 2f - pointer);
        writer.SetTouches(pinch);
    }
}
