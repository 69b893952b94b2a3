/*
 * Checks that a ScriptedInputSource plays its script frame by frame, gives identical results on
 * replay and refuses invalid steps. Scripts are built by chaining calls: some, such as Press, Drag
 * and Wait, take up frames, while others, such as HoldKey or SetAxis, only change what the
 * following frames report. A World pulls one script frame per UpdateInput, and after the last one
 * the source may still be asked for more. SampleScript feeds both the replay test, which compares
 * text traces from Play, and the test that walks through it step by step.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Tests.Inputs;

public class ScriptedInputSourceTests
{
    /// <summary>
    /// Lasts 14 frames: 3 waiting, 1 press, 4 of drag, 1 release, 2 for the tap, 1 for the quick
    /// tap and 2 waiting. Key, button and axis changes take effect in the next of these frames, so
    /// the release of Right, for example, falls in the same frame as the press.
    /// </summary>
    private static ScriptedInputSource SampleScript() => new ScriptedInputSource(640, 480)
        .HoldKey(Key.Right).SetAxis(AxisNames.Horizontal, 1f).Wait(3)
        .ReleaseKey(Key.Right).SetAxis(AxisNames.Horizontal, 0f).HoldButton(ButtonNames.Fire1)
        .Press(new(100, 200)).Drag(new(200, 100), frames: 4)
        .ReleaseButton(ButtonNames.Fire1).Release()
        .Tap(new(50, 50))
        .QuickTap(new(60, 70))
        .Wait(2);

    /// <summary>
    /// Flattens one frame into a single line of text, so whole runs can be compared as string
    /// arrays and a mismatch shows the frame that differs.
    /// </summary>
    private static string Trace(InputState s) => string.Join(' ',
        s.PointerHeld, s.PointerDown, s.PointerUp, s.PointerPosition, s.PointerDelta,
        s.GetKey(Key.Right), s.GetKeyDown(Key.Right), s.GetKeyUp(Key.Right),
        s.GetAxis("Horizontal"), s.GetButton("Fire1"), s.GetButtonDown("Fire1"), s.GetButtonUp("Fire1"),
        s.TouchCount, s.TouchCount > 0 ? s.GetTouch(0).ToString() : "-", s.ScreenWidth, s.ScreenHeight);

    /// <summary>
    /// Uses a new World for each run, so no input state carries over; the source keeps its own
    /// place in the script, which the caller must rewind before playing it again.
    /// </summary>
    private static string[] Play(IInputSource source, int frames)
    {
        using var world = new World { InputSource = source };
        using var scope = world.Enter();
        var trace = new string[frames];
        for (int f = 0; f < frames; f++)
        {
            world.UpdateInput(1 / 60f);
            trace[f] = Trace(world.Input);
        }
        return trace;
    }

    [Fact]
    public void Plays_the_same_frames_every_time()
    {
        var script = SampleScript();
        // Three frames beyond the end are included, so the behaviour after the script must repeat
        // as well.
        int frames = script.Length + 3;

        string[] first = Play(script, frames);
        Assert.True(script.IsFinished);
        // The first run left the script at its end, so without this the second would not start
        // from the first frame.
        script.Rewind();
        string[] again = Play(script, frames);
        string[] fresh = Play(SampleScript(), frames);

        Assert.Equal(first, again);
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void Frames_hold_what_the_script_says()
    {
        var script = SampleScript();
        using var world = new World { InputSource = script };
        using var scope = world.Enter();
        var input = world.Input;
        void Step() => world.UpdateInput(1 / 60f);

        Step();
        Assert.True(input.GetKeyDown(Key.Right));
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.Equal((640, 480), (input.ScreenWidth, input.ScreenHeight));
        Step();
        Step();
        // Third frame: the key is still held, but its down edge belonged to the first frame only.
        Assert.True(input.GetKey(Key.Right) && !input.GetKeyDown(Key.Right));

        Step(); // press, in the same frame as the key release and the button hold
        Assert.True(input.GetKeyUp(Key.Right));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.True(input.PointerDown && input.GetButtonDown("Fire1"));
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);

        var dragged = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            Step();
            Assert.True(input.PointerHeld && input.GetButton("Fire1"));
            dragged.Add(input.PointerPosition);
        }
        // The drag goes from (100, 200) to (200, 100) in 4 equal steps of (25, -25), and its first
        // frame already moves; the starting point was reported by the press.
        Assert.Equal([new(125, 175), new(150, 150), new(175, 125), new(200, 100)], dragged);

        // ReleaseButton takes no frame, so the button and the pointer let go together, at the
        // point where the drag ended.
        Step();
        Assert.True(input.PointerUp && input.GetButtonUp("Fire1"));
        Assert.Equal(new Vector2(200, 100), input.PointerPosition);

        // A tap spans two frames, one down and one up, unlike the quick tap that follows.
        Step();
        Assert.True(input.PointerDown);
        Step();
        Assert.True(input.PointerUp);
        Assert.Equal(new Vector2(50, 50), input.PointerPosition);

        Step(); // down and up again before the frame: never held, but both edges
        Assert.Equal((false, true, true), (input.PointerHeld, input.PointerDown, input.PointerUp));
        Assert.Equal(new Vector2(60, 70), input.PointerPosition);

        Step();
        Assert.False(input.PointerDown || input.PointerUp);
        Step();
        Assert.True(script.IsFinished);
        // One frame past the end: nothing is held, the pointer keeps its last position, and Played
        // stops at Length instead of counting on.
        Step();
        Assert.False(input.PointerHeld || input.PointerUp || input.GetKey(Key.Right));
        Assert.Equal(new Vector2(60, 70), input.PointerPosition);
        Assert.Equal(script.Length, script.Played);
    }

    [Fact]
    public void A_drag_needs_a_press()
    {
        var script = new ScriptedInputSource();
        Assert.Throws<InvalidOperationException>(() => script.Drag(new(1, 1)));
        // The press makes the drag legal, so only the frame count of 0 can be what is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => script.Press(default).Drag(new(1, 1), frames: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.HoldKey(Key.None));
        Assert.Throws<ArgumentException>(() => script.SetAxis("Vertical", float.NaN));
    }

    [Fact]
    public void TheWindowFocusIsReportedFrameByFrameAndKeptAfterTheScript()
    {
        // SetFocused takes no frame and applies from the next one, so the 7 frames read 2 true, 3
        // false, 1 true and 1 false.
        var script = new ScriptedInputSource().Wait(2).SetFocused(false).Wait(3).SetFocused(true).Wait().SetFocused(false).Wait();
        using var world = new World { InputSource = script };
        using var scope = world.Enter();
        var seen = new List<bool>();
        // Two frames more than the script has, to see that the last reported focus holds.
        for (var f = 0; f < script.Length + 2; f++)
        {
            world.UpdateInput(1 / 60f);
            seen.Add(world.Input.IsFocused);
        }

        Assert.Equal([true, true, false, false, false, true, false, false, false], seen);
        // A source that never reports the focus leaves the window focused.
        Assert.True(new InputState().IsFocused);
    }
}
