using System.Numerics;
using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Input;

/// <summary>What the devices hold in one frame, read from the window by <see cref="RaylibInputSource"/>. Reused each frame.</summary>
public sealed class DeviceSample
{
    private static readonly int KeySlots = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    public int ScreenWidth;
    public int ScreenHeight;

    public Vector2 Mouse;
    public Vector2 MouseDelta;
    public bool MouseLeft;
    public bool MouseRight;
    public bool MouseMiddle;

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float Wheel;

    /// <summary>Held keys, indexed by <see cref="Key"/> value.</summary>
    public readonly bool[] Keys = new bool[KeySlots];

    /// <summary>Left stick, -1..1, Y down as raylib reports it.</summary>
    public float StickX;
    public float StickY;

    /// <summary>The bottom and right face buttons (confirm and back on most pads).</summary>
    public bool PadSouth;
    public bool PadEast;

    /// <summary>Fingers the platform reports, the mouse's echo included.</summary>
    public readonly TouchReport[] Touches = new TouchReport[InputState.MaxTouches];
    public int TouchCount;

    public bool this[Key key]
    {
        get => (uint)key < (uint)Keys.Length && Keys[(int)key];
        set => Keys[(int)key] = value;
    }

    public void Clear()
    {
        Mouse = MouseDelta = Vector2.Zero;
        MouseLeft = MouseRight = MouseMiddle = false;
        Wheel = StickX = StickY = 0f;
        PadSouth = PadEast = false;
        Array.Clear(Keys);
        TouchCount = 0;
    }
}
