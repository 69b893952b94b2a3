namespace SnipRun.Engine.Ui;

/// <summary>
/// A UI element the keyboard and the gamepad can reach: a component under a <see cref="FocusScope"/>. The focus
/// system moves between those that are active, enabled, interactable (no <see cref="UiGroup"/> above says
/// otherwise), on an enabled canvas and <see cref="CanFocus"/>; the focused one shows the highlight ring around
/// its own rect.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether the element takes focus now, beyond being active, enabled and interactable.</summary>
    bool CanFocus { get; }

    /// <summary>Submit (Enter, Space, pad A) went down while the element had the focus.</summary>
    void OnFocusPress();

    /// <summary>
    /// Ends a press begun by <see cref="OnFocusPress"/>: with <paramref name="activate"/> when Submit came up on the
    /// still focused element, without it when the focus moved on or the element stopped being reachable.
    /// </summary>
    void OnFocusRelease(bool activate);
}

public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
