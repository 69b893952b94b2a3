namespace SnipRun.Engine.Inputs;

/// <summary>Keyboard keys the game can ask about. Values are stable: scripts and recordings store them.</summary>
public enum Key
{
    None = 0,

    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0 = 40, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Up = 60, Down, Left, Right,

    Space = 70, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,

    F1 = 90, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    LeftShift = 110, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}
