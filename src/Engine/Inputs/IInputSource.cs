using System.Numerics;

namespace SnipRun.Engine.Inputs;

/// <summary>
/// Where input comes from: the desktop window, a script, the autopilot. Called once at the start of
/// each frame, a source reports everything that is held right now through <see cref="InputState.Writer"/>;
/// anything not reported counts as released. Pressed and released edges are derived by the state from what
/// is held; a source that sees the devices' own edges also reports those, so that a press and release
/// between two frames still counts.
/// </summary>
public interface IInputSource
{
    void Fill(InputState state, float unscaledDt);
}

/// <summary>The side of <see cref="InputState"/> that sources write to; game code only reads.</summary>
public interface IInputWriter
{
    /// <summary>The screen size in pixels. Kept until reported again.</summary>
    void SetScreenSize(int width, int height);

    /// <summary>Whether the window has the keyboard focus. Kept until reported again; true until first reported.</summary>
    void SetFocused(bool focused);

    /// <summary>The primary pointer: whether it is held, and where it is (kept when not reported).</summary>
    void SetPointer(bool held, Vector2 position);

    /// <summary>This frame's pointer is moved by keys or a stick, not a pointing device: the UI will not take its presses.</summary>
    void MarkPointerSynthetic();

    void SetKey(Key key, bool held);

    /// <summary>
    /// Presses and releases of the primary pointer since the last frame, as the device counted them. They add
    /// to what the held state shows: a click that went down and up between two frames is one of each while
    /// the pointer reads as not held.
    /// </summary>
    void AddPointerEdges(int presses, int releases);

    /// <summary>Presses and releases of a key since the last frame; see <see cref="AddPointerEdges"/>.</summary>
    void AddKeyEdges(Key key, int presses, int releases);

    /// <summary>Presses and releases of a named button since the last frame; see <see cref="AddPointerEdges"/>.</summary>
    void AddButtonEdges(string name, int presses, int releases);

    /// <summary>A named button. The first report of a new name registers it (and allocates once).</summary>
    void SetButton(string name, bool held);

    /// <summary>A named axis value for this frame. The first report of a new name registers it.</summary>
    void SetAxis(string name, float value);

    /// <summary>
    /// The fingers currently down, for sources that track touches themselves. Without this call,
    /// touch 0 follows the primary pointer. At most <see cref="InputState.MaxTouches"/> are kept.
    /// </summary>
    void SetTouches(ReadOnlySpan<TouchReport> touches);
}
