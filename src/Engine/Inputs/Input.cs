/*
 * Forwards each read to the InputState of the ambient world, so game code needs no world
 * reference. Nothing is cached here: State is looked up on every access, and the same call answers
 * for another world once a different Enter scope is open.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Inputs;

/// <summary>Read-only access to the current world's input for this frame.</summary>
public static class Input
{
    /// <summary>
    /// Don't keep the returned state across a change of world, as it still belongs to the world it
    /// was read from.
    /// </summary>
    public static InputState State => World.Current.Input;

    public static bool PointerDown => State.PointerDown;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerUp => State.PointerUp;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => State.PointerDelta;

    public static int TouchCount => State.TouchCount;

    public static int ScreenWidth => State.ScreenWidth;

    public static int ScreenHeight => State.ScreenHeight;

    /// <summary>The window has the keyboard focus (a game in the background pauses).</summary>
    public static bool IsFocused => State.IsFocused;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static float GetAxis(string name) => State.GetAxis(name);

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);
}
