using System.Numerics;

namespace SnipRun.Engine.Inputs;

/// <summary>
/// This frame's input: what is held, what went down or up since the last frame, and where the
/// pointer and fingers are. Game code reads it (usually through <see cref="Input"/>); sources write
/// through <see cref="Writer"/> during <see cref="Update"/>. Reads never allocate.
/// </summary>
public sealed partial class InputState
{
    /// <summary>Fingers tracked at once; extra reported fingers are ignored.</summary>
    public const int MaxTouches = 10;

    private const int InitialNameCapacity = 32;

    private static readonly int KeySlots = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private readonly bool[] keyHeld = new bool[KeySlots];
    private readonly bool[] keyWasHeld = new bool[KeySlots];

    // Edges a source counted since the last frame, on top of those the held state shows.
    private readonly int[] keyPresses = new int[KeySlots];
    private readonly int[] keyReleases = new int[KeySlots];

    private readonly Dictionary<string, int> buttonSlots = new(InitialNameCapacity, StringComparer.Ordinal);
    private bool[] buttonHeld = new bool[InitialNameCapacity];
    private bool[] buttonWasHeld = new bool[InitialNameCapacity];
    private int[] buttonPresses = new int[InitialNameCapacity];
    private int[] buttonReleases = new int[InitialNameCapacity];

    private readonly Dictionary<string, int> axisSlots = new(InitialNameCapacity, StringComparer.Ordinal);
    private float[] axisValues = new float[InitialNameCapacity];

    private bool pointerHeld;
    private bool pointerWasHeld;
    private Vector2 pointerPosition;
    private Vector2 pointerPreviousPosition;
    private bool pointerSeen;
    private bool pointerSeenBefore;
    private bool pointerSynthetic;
    private int pointerPresses;
    private int pointerReleases;

    // Ended and canceled fingers are reported for one frame next to the ones still down.
    private readonly Touch[] touches = new Touch[MaxTouches * 2];
    private int touchCount;

    public InputState()
    {
        foreach (string name in AxisNames.All)
            AxisSlot(name);
        foreach (string name in ButtonNames.All)
            ButtonSlot(name);
    }

    /// <summary>The write side, for <see cref="IInputSource"/> implementations.</summary>
    public IInputWriter Writer => this;

    /// <summary>How many frames have been read from sources.</summary>
    public int Frame { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>
    /// Whether the window has the keyboard focus, as the source last reported it (true until a source says
    /// otherwise, so sources without a window never read as in the background).
    /// </summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The primary pointer went down this frame, even if it came up again before the frame began.</summary>
    public bool PointerDown => PointerPresses > 0;

    public bool PointerHeld => pointerHeld;

    /// <summary>The primary pointer was released this frame, even if it went down again before the frame began.</summary>
    public bool PointerUp => PointerReleases > 0;

    /// <summary>How often the primary pointer went down since the last frame: at least once when it is newly held.</summary>
    public int PointerPresses => Edges(pointerPresses, pointerHeld && !pointerWasHeld);

    /// <summary>How often the primary pointer came up since the last frame: at least once when it is newly released.</summary>
    public int PointerReleases => Edges(pointerReleases, !pointerHeld && pointerWasHeld);

    /// <summary>Pointer position in pixels; stays where it was last reported.</summary>
    public Vector2 PointerPosition => pointerPosition;

    /// <summary>
    /// This frame's pointer is a stand-in moved by keys or a stick (the steering drag), not a pointing device.
    /// The UI lets it hover but never press.
    /// </summary>
    public bool PointerIsSynthetic => pointerSynthetic;

    /// <summary>Movement since the last frame in pixels; zero until the pointer has been seen twice.</summary>
    public Vector2 PointerDelta => pointerSeen && pointerSeenBefore ? pointerPosition - pointerPreviousPosition : Vector2.Zero;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        return touches[index];
    }

    public bool GetKey(Key key) => IsKey(key) && keyHeld[(int)key];

    public bool GetKeyDown(Key key) =>
        IsKey(key) && Edges(keyPresses[(int)key], keyHeld[(int)key] && !keyWasHeld[(int)key]) > 0;

    public bool GetKeyUp(Key key) =>
        IsKey(key) && Edges(keyReleases[(int)key], !keyHeld[(int)key] && keyWasHeld[(int)key]) > 0;

    /// <summary>An axis value this frame; 0 for a name no source has reported.</summary>
    public float GetAxis(string name) => axisSlots.TryGetValue(name, out int slot) ? axisValues[slot] : 0f;

    public bool GetButton(string name) => buttonSlots.TryGetValue(name, out int slot) && buttonHeld[slot];

    public bool GetButtonDown(string name) =>
        buttonSlots.TryGetValue(name, out int slot) && Edges(buttonPresses[slot], buttonHeld[slot] && !buttonWasHeld[slot]) > 0;

    public bool GetButtonUp(string name) =>
        buttonSlots.TryGetValue(name, out int slot) && Edges(buttonReleases[slot], !buttonHeld[slot] && buttonWasHeld[slot]) > 0;

    /// <summary>
    /// Reads one frame: what was held becomes "held last frame", the source reports what is held now,
    /// and the edges and touches are derived. With no source, everything is released.
    /// </summary>
    public void Update(IInputSource? source, float unscaledDt)
    {
        BeginFrame();
        source?.Fill(this, unscaledDt);
        EndFrame();
        Frame++;
    }

    // A change of the held state is an edge even from a source that counts none.
    private static int Edges(int counted, bool heldChanged) => Math.Max(counted, heldChanged ? 1 : 0);

    private static bool IsKey(Key key) => (uint)key < (uint)KeySlots && key != Key.None;
}
