using System.Numerics;
using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Input;

/// <summary>What the devices hold in one frame, read from the window by <see cref="RaylibInputSource"/>. Reused each frame.</summary>
public sealed class DeviceSample
{
    private static readonly int KeySlots = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused = true;

    public Vector2 Mouse;
    public Vector2 MouseDelta;
    public bool MouseLeft;
    public bool MouseRight;
    public bool MouseMiddle;

    /// <summary>Presses and releases since the last sample, by button (left, right, middle), as the window counted them.</summary>
    public readonly int[] MousePresses = new int[3];
    public readonly int[] MouseReleases = new int[3];

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float Wheel;

    /// <summary>Held keys, indexed by <see cref="Key"/> value.</summary>
    public readonly bool[] Keys = new bool[KeySlots];

    /// <summary>Presses and releases of each key since the last sample, indexed by <see cref="Key"/> value.</summary>
    public readonly int[] KeyPresses = new int[KeySlots];
    public readonly int[] KeyReleases = new int[KeySlots];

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

    /// <summary>Presses and releases of a key since the last sample.</summary>
    public (int Presses, int Releases) EdgesOf(Key key) =>
        (uint)key < (uint)Keys.Length ? (KeyPresses[(int)key], KeyReleases[(int)key]) : (0, 0);

    /// <summary>
    /// Presses and releases that agree with what was seen held: the window's own counts, raised until going
    /// from <paramref name="wasDown"/> to <paramref name="down"/> takes exactly that many of each. A click that
    /// came and went between two samples is then one press and one release, whichever edge the window kept.
    /// </summary>
    public static (int Presses, int Releases) Agree(bool wasDown, bool down, int presses, int releases)
    {
        presses = Math.Max(0, presses);
        releases = Math.Max(0, releases);
        var change = (down ? 1 : 0) - (wasDown ? 1 : 0);
        if (presses - releases < change)
            presses = releases + change;
        else if (presses - releases > change)
            releases = presses - change;
        return (presses, releases);
    }

    public void Clear()
    {
        Mouse = MouseDelta = Vector2.Zero;
        MouseLeft = MouseRight = MouseMiddle = false;
        Wheel = StickX = StickY = 0f;
        PadSouth = PadEast = false;
        Array.Clear(Keys);
        Array.Clear(MousePresses);
        Array.Clear(MouseReleases);
        Array.Clear(KeyPresses);
        Array.Clear(KeyReleases);
        TouchCount = 0;
        Focused = true;
    }
}
