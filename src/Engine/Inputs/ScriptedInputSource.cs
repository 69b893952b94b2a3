using System.Numerics;

namespace SnipRun.Engine.Inputs;

/// <summary>
/// A fixed timeline of input, one entry per frame, for tests and the autopilot. Pointer calls and
/// <see cref="Wait"/> add frames; key, button and axis calls change what the following frames hold.
/// Playing it back is deterministic and allocation-free. After the last frame nothing is held.
/// </summary>
/// <example>
/// <code>
/// new ScriptedInputSource()
///     .HoldKey(Key.Right).Wait(10).ReleaseKey(Key.Right)
///     .Press(new(100, 200)).Drag(new(300, 200), frames: 5).Release();
/// </code>
/// </example>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<ScriptFrame> frames = [];
    private Held held = Held.Nothing;
    private bool pointerHeld;
    private bool focused = true;
    private Vector2 pointer;
    private int next;

    public ScriptedInputSource(int screenWidth = 1280, int screenHeight = 720)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(screenWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(screenHeight);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>Frames in the script.</summary>
    public int Length => frames.Count;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    public bool IsFinished => next >= frames.Count;

    /// <summary>Plays the script again from its first frame.</summary>
    public void Rewind() => next = 0;

    /// <summary>One frame with the pointer going down at <paramref name="at"/>.</summary>
    public ScriptedInputSource Press(Vector2 at)
    {
        pointerHeld = true;
        pointer = at;
        return AddFrames(1);
    }

    /// <summary>One frame with the pointer released where it is.</summary>
    public ScriptedInputSource Release()
    {
        pointerHeld = false;
        return AddFrames(1);
    }

    /// <summary>A press frame then a release frame.</summary>
    public ScriptedInputSource Tap(Vector2 at) => Press(at).Release();

    /// <summary>
    /// One frame in which the pointer went down at <paramref name="at"/> and came up again before the frame
    /// began: never seen held, counted as one press and one release.
    /// </summary>
    public ScriptedInputSource QuickTap(Vector2 at)
    {
        pointerHeld = false;
        pointer = at;
        frames.Add(new ScriptFrame(false, at, held, focused, QuickTapped: true));
        return this;
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in even steps over <paramref name="frames"/> frames.</summary>
    public ScriptedInputSource Drag(Vector2 to, int frames = 1)
    {
        if (!pointerHeld)
            throw new InvalidOperationException("Drag needs the pointer pressed first.");
        return MoveTo(to, frames);
    }

    /// <summary>Moves the pointer, held or not, to <paramref name="to"/> in even steps over <paramref name="frames"/> frames.</summary>
    public ScriptedInputSource MoveTo(Vector2 to, int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Vector2 from = pointer;
        for (int i = 1; i <= frames; i++)
        {
            pointer = i == frames ? to : Vector2.Lerp(from, to, i / (float)frames);
            AddFrames(1);
        }
        return this;
    }

    /// <summary>Frames where nothing changes: whatever is held stays held.</summary>
    public ScriptedInputSource Wait(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return AddFrames(frames);
    }

    public ScriptedInputSource HoldKey(Key key) => Change(held.WithKey(key, true));

    public ScriptedInputSource ReleaseKey(Key key) => Change(held.WithKey(key, false));

    public ScriptedInputSource HoldButton(string name) => Change(held.WithButton(name, true));

    public ScriptedInputSource ReleaseButton(string name) => Change(held.WithButton(name, false));

    /// <summary>Whether the window has the focus in the following frames: false sends the game to the background.</summary>
    public ScriptedInputSource SetFocused(bool focus)
    {
        focused = focus;
        return this;
    }

    /// <summary>Sets an axis for the following frames; set it back to 0 to let go.</summary>
    public ScriptedInputSource SetAxis(string name, float value) => Change(held.WithAxis(name, value));

    public void Fill(InputState state, float unscaledDt)
    {
        var writer = state.Writer;
        writer.SetScreenSize(ScreenWidth, ScreenHeight);
        if (next >= frames.Count)
        {
            if (frames.Count > 0)
                writer.SetPointer(false, frames[^1].Pointer);
            return;
        }

        var frame = frames[next++];
        writer.SetFocused(frame.Focused);
        writer.SetPointer(frame.PointerHeld, frame.Pointer);
        if (frame.QuickTapped)
            writer.AddPointerEdges(1, 1);
        foreach (var key in frame.Held.Keys)
            writer.SetKey(key, true);
        foreach (string button in frame.Held.Buttons)
            writer.SetButton(button, true);
        foreach (var (name, value) in frame.Held.Axes)
            writer.SetAxis(name, value);
    }

    private ScriptedInputSource AddFrames(int count)
    {
        for (int i = 0; i < count; i++)
            frames.Add(new ScriptFrame(pointerHeld, pointer, held, focused));
        return this;
    }

    private ScriptedInputSource Change(Held changed)
    {
        held = changed;
        return this;
    }

    private readonly record struct ScriptFrame(bool PointerHeld, Vector2 Pointer, Held Held, bool Focused, bool QuickTapped = false);

    // Immutable, so consecutive frames with the same keys share one instance.
    private sealed class Held(Key[] keys, string[] buttons, (string Name, float Value)[] axes)
    {
        public static readonly Held Nothing = new([], [], []);

        public Key[] Keys { get; } = keys;

        public string[] Buttons { get; } = buttons;

        public (string Name, float Value)[] Axes { get; } = axes;

        public Held WithKey(Key key, bool down)
        {
            if (key == Key.None || !Enum.IsDefined(key))
                throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
            var rest = Keys.Where(k => k != key);
            return new Held(down ? [.. rest, key] : [.. rest], Buttons, Axes);
        }

        public Held WithButton(string name, bool down)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            var rest = Buttons.Where(b => b != name);
            return new Held(Keys, down ? [.. rest, name] : [.. rest], Axes);
        }

        public Held WithAxis(string name, float value)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (!float.IsFinite(value))
                throw new ArgumentException($"The value of axis '{name}' must be finite.", nameof(value));
            var rest = Axes.Where(a => a.Name != name);
            return new Held(Keys, Buttons, value == 0f ? [.. rest] : [.. rest, (name, value)]);
        }
    }
}
