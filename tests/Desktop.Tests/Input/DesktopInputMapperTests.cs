/*
 * Checks how one sample of keys, mouse, stick and touches becomes the pointer, buttons, axes and
 * touches that the game reads. A test sets fields on the Sample in Devices and calls Step; the
 * input state then asks Devices to fill it, and the real mapper writes the result. Sample, state
 * and mapper live on between steps, so a held control stays held until the test lets go, and
 * presses show up as changes from one frame to the next. Steering and the left mouse button share
 * one pointer, and whichever has it keeps it until released.
 */
using System.Numerics;
using SnipRun.Desktop.Input;
using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Tests.Input;

public sealed class DesktopInputMapperTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// A fixed frame time of 1/60 s makes the distance dragged in each step predictable.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Where the drag made by the steering controls begins: the middle of the width, 270 of 540
    /// pixels, at a set fraction of the height.
    /// </summary>
    private static readonly Vector2 DragStart = new(Width * 0.5f, Height * SteeringDrag.StartHeight);

    /// <summary>Devices as a test sets them, read into a real input state one frame at a time.</summary>
    private sealed class Devices : IInputSource
    {
        /// <summary>
        /// One mapper serves all the steps of a test, because who holds the pointer has to be
        /// remembered from frame to frame.
        /// </summary>
        private readonly DesktopInputMapper mapper = new();

        public DeviceSample Sample { get; } = new() { ScreenWidth = Width, ScreenHeight = Height };

        public InputState State { get; } = new();

        public void Fill(InputState state, float unscaledDt) => mapper.Fill(state.Writer, Sample, unscaledDt);

        /// <summary>
        /// Returns the same state object on every call, so a value from an earlier frame has to be
        /// copied out before the next Step overwrites it.
        /// </summary>
        public InputState Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                State.Update(this, Frame);
            return State;
        }
    }

    /// <summary>
    /// The two stick names are handled separately in Hold; the others must be names of Key members,
    /// since they are parsed as such.
    /// </summary>
    [Theory]
    [InlineData("Right", 1)]
    [InlineData("Left", -1)]
    [InlineData("D", 1)]
    [InlineData("A", -1)]
    [InlineData("stick+", 1)]
    [InlineData("stick-", -1)]
    public void SteeringPressesTheSameDragAsAClick(string control, int direction)
    {
        var devices = new Devices();
        // Sets or releases the one control under test, so the same steps serve keys and stick
        // alike.
        void Hold(bool on)
        {
            switch (control)
            {
                case "stick+": devices.Sample.StickX = on ? 1f : 0f; break;
                case "stick-": devices.Sample.StickX = on ? -1f : 0f; break;
                default: devices.Sample[Enum.Parse<Key>(control)] = on; break;
            }
        }

        Hold(true);
        var input = devices.Step();
        Assert.True(input.PointerDown);
        Assert.Equal(DragStart, input.PointerPosition);
        // The drag must also appear as a single touch, so code that reads touches sees the same
        // press as code that reads the pointer.
        Assert.Equal((1, TouchPhase.Began), (input.TouchCount, input.GetTouch(0).Phase));

        input = devices.Step(10);
        Assert.True(input.PointerHeld && !input.PointerDown);
        // Only the direction is compared, so the steering speed can be tuned without breaking this
        // test. The drag must stay level, hence the exact 0 for Y below.
        Assert.Equal(Math.Sign(direction), Math.Sign(input.PointerDelta.X));
        Assert.Equal(0f, input.PointerDelta.Y);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        var held = input.PointerPosition;

        Hold(false);
        input = devices.Step();
        Assert.True(input.PointerUp);
        // Letting go must not move the pointer: it ends where it was last held, so the release
        // adds no extra steering.
        Assert.Equal(held, input.PointerPosition);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void TheMouseKeepsThePointerWhileHeldAndSteeringWaitsForARelease()
    {
        var devices = new Devices();
        var s = devices.Sample;
        s.Mouse = new Vector2(100, 200);
        s.MouseLeft = true;
        // This step gives the pointer to the mouse before the key goes down; the order decides who
        // owns it.
        devices.Step();
        s[Key.Right] = true;
        s.Mouse = new Vector2(110, 200);
        var input = devices.Step(5);
        // After five frames with Right held the pointer is exactly at the mouse, so the key has
        // added nothing to it.
        Assert.Equal(new Vector2(110, 200), input.PointerPosition);

        s.MouseLeft = false;
        // The handover takes two frames: the mouse comes up in this one, and the waiting key
        // starts its drag in the next. The game therefore sees two separate presses and not one
        // that jumps across the screen.
        input = devices.Step();
        Assert.True(input.PointerUp);
        input = devices.Step();
        Assert.True(input.PointerDown);
        Assert.Equal(DragStart, input.PointerPosition);
    }

    [Fact]
    public void SteeringKeepsThePointerWhileAClickComesAndGoes()
    {
        var devices = new Devices();
        var s = devices.Sample;
        s[Key.Left] = true;
        devices.Step();
        // The mouse is far from where the drag started, so a pointer that jumped to it would break
        // the distance limit below.
        s.Mouse = new Vector2(10, 10);
        s.MouseLeft = true;
        for (var i = 0; i < 5; i++)
        {
            var input = devices.Step();
            Assert.True(input.PointerHeld && !input.PointerDown);
            // One frame of drag is at most 540 / 60 = 9 pixels times WidthsPerSecond; the extra
            // 0.01 allows for rounding.
            Assert.InRange(input.PointerDelta.Length(), 0f, Width * SteeringDrag.WidthsPerSecond * Frame + 0.01f);
        }
        s[Key.Left] = false;
        Assert.True(devices.Step().PointerUp);
        // Still held, the mouse takes over as a fresh press.
        var after = devices.Step();
        Assert.True(after.PointerDown);
        Assert.Equal(s.Mouse, after.PointerPosition);
    }

    [Fact]
    public void AClickOrAKeyTapBetweenTwoFramesStillGoesDownAndUp()
    {
        var devices = new Devices();
        var s = devices.Sample;
        s.Mouse = new Vector2(120, 300);
        // The button is already up when the sample is taken, so MouseLeft stays false and only
        // these counts show that a click happened.
        s.MousePresses[0] = s.MouseReleases[0] = 1;
        s.KeyPresses[(int)Key.Enter] = s.KeyReleases[(int)Key.Enter] = 1;
        // PageDown is tapped to test Fire1, because a mouse click does not press that button.
        s.KeyPresses[(int)Key.PageDown] = s.KeyReleases[(int)Key.PageDown] = 1;
        var input = devices.Step();
        // Down and up are both reported in the same frame while held is false, so code that reacts
        // to either edge still sees the click.
        Assert.Equal((false, true, true), (input.PointerHeld, input.PointerDown, input.PointerUp));
        Assert.Equal(s.Mouse, input.PointerPosition);
        Assert.True(input.GetButtonDown(ButtonNames.Fire1) && input.GetButtonUp(ButtonNames.Fire1) && !input.GetButton(ButtonNames.Fire1));
        Assert.True(input.GetKeyDown(Key.Enter) && input.GetKeyUp(Key.Enter) && !input.GetKey(Key.Enter));
        Assert.True(input.GetButtonDown(ButtonNames.Submit));

        // While the keys steer, a quick click is not a press of their drag.
        s.Clear();
        // Steering has to own the pointer before the click arrives, hence a step of its own with
        // the key held.
        s[Key.Right] = true;
        devices.Step();
        s.MousePresses[0] = s.MouseReleases[0] = 1;
        input = devices.Step();
        Assert.True(input.PointerHeld && !input.PointerDown && !input.PointerUp);
    }

    // Held before > held now, the window's presses and releases > what agrees with the held states.
    [Theory]
    [InlineData(false, false, 0, 1, 1, 1)] // a click between two samples: the window kept only the release
    [InlineData(false, false, 1, 0, 1, 1)]
    [InlineData(true, true, 1, 0, 1, 1)]   // let go and pressed again: the window kept only the press
    [InlineData(false, true, 0, 0, 1, 0)]  // the window missed the press it shows as held
    [InlineData(true, false, 0, 0, 0, 1)]
    [InlineData(false, false, 2, 2, 2, 2)] // a double click
    [InlineData(true, true, 0, 0, 0, 0)]
    public void EdgesAreMadeToAgreeWithWhatWasSeenHeld(bool before, bool now, int presses, int releases, int expectedPresses, int expectedReleases) =>
        Assert.Equal((expectedPresses, expectedReleases), DeviceSample.Agree(before, now, presses, releases));

    /// <summary>
    /// Each row gives the full set of buttons for one control, and an empty list means it presses
    /// none of them. Space and the pad's south button press two at once, Jump and Submit.
    /// </summary>
    [Theory]
    [InlineData("PageDown", new[] { ButtonNames.Fire1 })]
    [InlineData("PageUp", new[] { ButtonNames.Fire2 })]
    [InlineData("LeftControl", new string[0])]
    [InlineData("mouse-left", new string[0])] // a click steers; it must not step the render scale
    [InlineData("LeftAlt", new string[0])]
    [InlineData("mouse-right", new string[0])]
    [InlineData("LeftShift", new[] { ButtonNames.Fire3 })]
    [InlineData("mouse-middle", new[] { ButtonNames.Fire3 })]
    [InlineData("Space", new[] { ButtonNames.Jump, ButtonNames.Submit })]
    [InlineData("Enter", new[] { ButtonNames.Submit })]
    [InlineData("Escape", new[] { ButtonNames.Cancel })]
    [InlineData("pad-south", new[] { ButtonNames.Jump, ButtonNames.Submit })]
    [InlineData("pad-east", new[] { ButtonNames.Cancel })]
    [InlineData("Q", new string[0])]
    public void ButtonsFollowTheirControls(string control, string[] expected)
    {
        var devices = new Devices();
        var s = devices.Sample;
        switch (control)
        {
            case "mouse-left": s.MouseLeft = true; break;
            case "mouse-right": s.MouseRight = true; break;
            case "mouse-middle": s.MouseMiddle = true; break;
            case "pad-south": s.PadSouth = true; break;
            case "pad-east": s.PadEast = true; break;
            default: s[Enum.Parse<Key>(control)] = true; break;
        }
        // Every button name is asked for, so one pressed by mistake fails the test as surely as
        // one that is missing. Both sides are sorted because the order carries no meaning.
        string[] all = [ButtonNames.Fire1, ButtonNames.Fire2, ButtonNames.Fire3, ButtonNames.Jump, ButtonNames.Submit, ButtonNames.Cancel];
        var input = devices.Step();
        Assert.Equal(expected.Order(), all.Where(input.GetButtonDown).Order());
        Assert.Equal(expected.Order(), all.Where(input.GetButton).Order());
    }

    [Fact]
    public void AxesReadWheelKeysStickAndMouseWithYUp()
    {
        var devices = new Devices();
        var s = devices.Sample;
        s.Wheel = -2f;
        s[Key.Up] = true;
        s.StickX = 0.6f;
        s.StickY = 0.6f; // raylib's stick points down
        s.MouseDelta = new Vector2(30, 20);
        var input = devices.Step();
        Assert.Equal(-2f, input.GetAxis(AxisNames.MouseScrollWheel));
        // The stick is pushed to 0.6 but the axis reads 0.5, so the raw stick value is not passed
        // straight through.
        Assert.Equal(0.5f, input.GetAxis(AxisNames.Horizontal), 4);
        // The Up key and the stick work against each other here: 1 from the key less 0.5 from the
        // stick pointing down leaves 0.5.
        Assert.Equal(0.5f, input.GetAxis(AxisNames.Vertical), 4);
        // Mouse axes are a tenth of the pixels moved: 30 to the right gives 3, and 20 down gives
        // -2 because Y points up.
        Assert.Equal(3f, input.GetAxis(AxisNames.MouseX), 4);
        Assert.Equal(-2f, input.GetAxis(AxisNames.MouseY), 4);

        s.Clear();
        s[Key.Left] = true;
        s[Key.A] = true;
        s.StickX = -1f;
        // Two keys and the stick all pull left, yet the axis stops at -1 instead of adding them
        // up.
        Assert.Equal(-1f, devices.Step().GetAxis(AxisNames.Horizontal));
    }

    [Fact]
    public void KeysGoDownHoldAndComeUp()
    {
        var devices = new Devices();
        devices.Sample[Key.F5] = true;
        var input = devices.Step();
        Assert.True(input.GetKeyDown(Key.F5) && input.GetKey(Key.F5));
        // The sample is unchanged, so the key still counts as held, but its down edge lasted only
        // the one frame.
        input = devices.Step();
        Assert.True(input.GetKey(Key.F5) && !input.GetKeyDown(Key.F5));
        devices.Sample[Key.F5] = false;
        Assert.True(devices.Step().GetKeyUp(Key.F5));
    }

    [Fact]
    public void SeveralFingersAreTouchesAndASingleOneIsTheMouseEcho()
    {
        var devices = new Devices();
        var s = devices.Sample;
        s.Touches[0] = new TouchReport(7, new Vector2(10, 20));
        s.Touches[1] = new TouchReport(9, new Vector2(300, 400));
        s.TouchCount = 2;
        var input = devices.Step();
        // With several fingers the touches keep the window's own finger ids and their order.
        Assert.Equal([7, 9], Enumerable.Range(0, input.TouchCount).Select(i => input.GetTouch(i).FingerId));

        s.Touches[0] = new TouchReport(3, new Vector2(50, 60));
        s.TouchCount = 1;
        s.Mouse = new Vector2(50, 60);
        s.MouseLeft = true;
        // Two steps are needed: the press begins in the first, and only in the second is the
        // unmoved touch Stationary.
        input = devices.Step(2);
        var fingers = Enumerable.Range(0, input.TouchCount).Select(i => input.GetTouch(i)).ToArray();
        // Just one touch remains, with id 0 and not the reported 3: a lone finger also arrives as
        // the mouse, and counting both would double it.
        Assert.Equal((0, TouchPhase.Stationary, s.Mouse), (fingers.Single().FingerId, fingers[0].Phase, fingers[0].Position));
    }

    [Fact]
    public void TheScreenSizeComesFromTheWindow()
    {
        var devices = new Devices();
        // The sample started at 540 by 960, so the new size must be picked up on the next step and
        // not kept from the start.
        devices.Sample.ScreenWidth = 1280;
        devices.Sample.ScreenHeight = 720;
        var input = devices.Step();
        Assert.Equal((1280, 720), (input.ScreenWidth, input.ScreenHeight));
    }

    [Fact]
    public void EveryKeyIsReadFromItsOwnWindowKey()
    {
        var map = RaylibInputSource.KeyMap;
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None);
        // Comparing sorted lists catches a key that is missing from the map as well as one listed
        // twice. Key.None is left out, as it stands for no key.
        Assert.Equal(keys.Order(), map.Select(m => m.Key).Order());
        Assert.Equal(map.Length, map.Select(m => m.Raylib).Distinct().Count());
        // The checks above would not notice two entries with their window keys swapped, so a few
        // known pairs are tested by name.
        Assert.Contains((Key.A, Raylib_cs.KeyboardKey.A), map);
        Assert.Contains((Key.Digit7, Raylib_cs.KeyboardKey.Seven), map);
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), map);
    }

    [Fact]
    public void TheWindowsFocusReachesTheGame()
    {
        var devices = new Devices();
        // A new sample counts as focused without being told so; the later steps show that losing
        // and regaining focus both get through.
        Assert.True(devices.Step().IsFocused);
        devices.Sample.Focused = false;
        Assert.False(devices.Step().IsFocused);
        devices.Sample.Focused = true;
        Assert.True(devices.Step().IsFocused);
    }
}
