/*
 * Checks how InputState turns what a source writes into per-frame state: held flags, down and up
 * edges, press counts, axes and pointer movement. Most tests wrap a delegate in a DelegateSource,
 * give it to a World and call UpdateInput once per frame; the delegate receives the writer and the
 * frame number, counted from 0. Results are then read from world.Input, or through the static
 * Input facade, which follows the current world. Rejected writes are tested on a bare InputState.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Tests.Inputs;

public class InputStateTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The world is not entered, so tests built on this read world.Input directly unless they open
    /// a scope themselves.
    /// </summary>
    private static World WorldWith(Action<IInputWriter, int> fill) =>
        new() { InputSource = new DelegateSource(fill) };

    // '#' held, '.' not; 'D' down this frame, 'U' up this frame.
    [Theory]
    [InlineData("#", "D", ".")]
    [InlineData("##..", "D...", "..U.")]
    [InlineData("#.#.", "D.D.", ".U.U")]
    [InlineData("..###...", "..D.....", ".....U..")]
    [InlineData("....", "....", "....")]
    public void Pointer_keys_and_buttons_derive_edges_from_held(string held, string down, string up)
    {
        using var world = WorldWith((w, f) =>
        {
            // The string is the script: frame f is held where its character is '#', and frames
            // past its end count as released.
            bool h = f < held.Length && held[f] == '#';
            w.SetPointer(h, new Vector2(5, 5));
            w.SetKey(Key.Space, h);
            w.SetButton(ButtonNames.Fire1, h);
            // A name given as a plain string must behave like one taken from ButtonNames.
            w.SetButton("Boost", h);
        });
        var input = world.Input;

        for (int f = 0; f < held.Length; f++)
        {
            world.UpdateInput(Dt);
            bool isHeld = held[f] == '#', isDown = down[f] == 'D', isUp = up[f] == 'U';
            // Compared as a tuple, so that a failure shows held, down and up together. For "##..",
            // the frames give down on the first, held alone on the second, up on the third and
            // nothing on the fourth.
            Assert.Equal((isHeld, isDown, isUp), (input.PointerHeld, input.PointerDown, input.PointerUp));
            Assert.Equal((isHeld, isDown, isUp), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
            Assert.Equal((isHeld, isDown, isUp), (input.GetButton("Fire1"), input.GetButtonDown("Fire1"), input.GetButtonUp("Fire1")));
            Assert.Equal((isHeld, isDown, isUp), (input.GetButton("Boost"), input.GetButtonDown("Boost"), input.GetButtonUp("Boost")));
            // A is never written, so this catches a state leaking from one key to another.
            Assert.False(input.GetKey(Key.A));
        }
    }

    // Frames as "held before > held now, presses/releases counted by the source".
    [Theory]
    [InlineData(false, false, 1, 1, true, true)]   // a click that went down and up between two frames
    [InlineData(true, true, 1, 1, true, true)]     // let go and pressed again between two frames
    [InlineData(false, false, 2, 2, true, true)]   // a double click in one frame
    [InlineData(false, true, 0, 0, true, false)]   // a source that counts nothing still gets the held edge
    [InlineData(true, false, 0, 0, false, true)]
    [InlineData(true, true, 0, 0, false, false)]
    public void Counted_edges_add_to_the_held_state(bool before, bool now, int presses, int releases, bool down, bool up)
    {
        using var world = WorldWith((w, f) =>
        {
            // Frame 0 sets up the earlier state, and later frames report the new one.
            bool h = f == 0 ? before : now;
            w.SetPointer(h, new Vector2(5, 5));
            w.SetKey(Key.Space, h);
            w.SetButton(ButtonNames.Submit, h);
            // The counts go only into frame 1, the frame under test, so frame 2 can show that they
            // do not carry over.
            if (f != 1)
                return;
            w.AddPointerEdges(presses, releases);
            w.AddKeyEdges(Key.Space, presses, releases);
            w.AddButtonEdges(ButtonNames.Submit, presses, releases);
        });
        var input = world.Input;
        world.UpdateInput(Dt);
        // The second update is the one examined; the first only establishes the held state before
        // it.
        world.UpdateInput(Dt);

        Assert.Equal((now, down, up), (input.PointerHeld, input.PointerDown, input.PointerUp));
        Assert.Equal((now, down, up), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
        Assert.Equal((now, down, up), (input.GetButton("Submit"), input.GetButtonDown("Submit"), input.GetButtonUp("Submit")));
        // A derived edge counts as one press even when the source counted none: false to true with
        // 0 counted gives Max(0, 1) = 1, while a double click gives Max(2, 1) = 2.
        Assert.Equal(Math.Max(presses, down ? 1 : 0), input.PointerPresses);
        Assert.Equal(Math.Max(releases, up ? 1 : 0), input.PointerReleases);

        // Counts belong to their frame.
        world.UpdateInput(Dt);
        // Frame 2 reports the same held state and no counts, so down must clear while held stays
        // as it was.
        Assert.Equal((false, false), (input.PointerDown, input.GetKeyDown(Key.Space)));
        Assert.Equal(now, input.PointerHeld);
    }

    [Fact]
    public void Unreported_input_counts_as_released_but_the_pointer_stays_put()
    {
        using var world = WorldWith((w, f) =>
        {
            // From frame 1 on the source writes nothing at all, which differs from writing
            // released values.
            if (f > 0)
                return;
            w.SetPointer(true, new Vector2(40, 30));
            w.SetKey(Key.Left, true);
            w.SetAxis(AxisNames.Horizontal, -1f);
            w.SetScreenSize(800, 600);
        });

        world.UpdateInput(Dt);
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"));

        world.UpdateInput(Dt);
        // Silence counts as a release, so the pointer and the key held in frame 0 both get an up
        // edge here.
        Assert.True(world.Input.PointerUp);
        Assert.True(world.Input.GetKeyUp(Key.Left));
        Assert.Equal(0f, world.Input.GetAxis("Horizontal"));
        // Position and screen size persist without a report, and because the position stays put,
        // the delta is zero.
        Assert.Equal(new Vector2(40, 30), world.Input.PointerPosition);
        Assert.Equal(Vector2.Zero, world.Input.PointerDelta);
        Assert.Equal((800, 600), (world.Input.ScreenWidth, world.Input.ScreenHeight));

        // With no source at all a frame still passes: the up edge of the previous frame clears and
        // the frame counter reaches 3.
        world.InputSource = null;
        world.UpdateInput(Dt);
        Assert.False(world.Input.PointerUp);
        Assert.Equal(3, world.Input.Frame);
    }

    [Fact]
    public void Pointer_delta_is_movement_since_the_last_frame()
    {
        // The repeated second position gives a frame without movement, and the last one a large
        // move to the origin, which must still count as a real move.
        Vector2[] positions = [new(100, 100), new(110, 95), new(110, 95), new(0, 0)];
        using var world = WorldWith((w, f) => w.SetPointer(false, positions[f]));

        // The selector advances the world as a side effect, and ToArray runs it once per position,
        // in order.
        var deltas = positions.Select(_ =>
        {
            world.UpdateInput(Dt);
            return world.Input.PointerDelta;
        }).ToArray();

        // The first sighting is not a jump from the origin.
        Assert.Equal([Vector2.Zero, new(10, -5), Vector2.Zero, new(-110, -95)], deltas);
    }

    [Fact]
    public void Names_are_ordinal_and_unknown_names_read_as_idle()
    {
        using var world = WorldWith((w, _) =>
        {
            w.SetAxis(AxisNames.MouseScrollWheel, 2.5f);
            w.SetAxis("Throttle", 0.25f);
            w.SetButton(ButtonNames.Fire2, true);
        });
        world.UpdateInput(Dt);
        var input = world.Input;

        Assert.Equal(2.5f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0.25f, input.GetAxis("Throttle"));
        // Differs from the reported name only in case, so it must miss and read as zero.
        Assert.Equal(0f, input.GetAxis("mouse scrollwheel"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.True(input.GetButton("Fire2"));
        Assert.False(input.GetButton("fire2"));
        Assert.False(input.GetButtonDown("Nope"));
        Assert.False(input.GetKey(Key.None));
        // Reading an undefined key is harmless and gives false, whereas writing one throws, as the
        // BadWrites cases show.
        Assert.False(input.GetKeyDown((Key)12345));
    }

    [Fact]
    public void Many_custom_names_each_keep_their_own_value()
    {
        using var world = WorldWith((w, _) =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Each axis carries its own index as its value, so two names sharing a slot would
                // show up as a wrong number.
                w.SetAxis("axis" + i, i);
                w.SetButton("button" + i, i % 3 == 0);
            }
        });
        world.UpdateInput(Dt);

        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(i, world.Input.GetAxis("axis" + i));
            Assert.Equal(i % 3 == 0, world.Input.GetButton("button" + i));
        }
    }

    /// <summary>
    /// Each row pairs a label with a single write that must be refused: non-finite numbers, missing
    /// names, keys that are None or undefined, and negative sizes or counts.
    /// </summary>
    public static TheoryData<string, Action<IInputWriter>> BadWrites => new()
    {
        { "NaN pointer", w => w.SetPointer(true, new Vector2(float.NaN, 0)) },
        { "infinite axis", w => w.SetAxis("Horizontal", float.PositiveInfinity) },
        { "null axis name", w => w.SetAxis(null!, 1) },
        { "empty button name", w => w.SetButton("", true) },
        { "key None", w => w.SetKey(Key.None, true) },
        { "undefined key", w => w.SetKey((Key)999, true) },
        { "negative screen", w => w.SetScreenSize(-1, 10) },
        { "NaN finger", w => w.SetTouches([new TouchReport(1, new Vector2(0, float.NaN))]) },
        { "negative presses", w => w.AddPointerEdges(-1, 0) },
        { "negative releases", w => w.AddButtonEdges(ButtonNames.Fire1, 0, -1) },
        { "edges of key None", w => w.AddKeyEdges(Key.None, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void Sources_writing_nonsense_are_stopped(string caseName, Action<IInputWriter> write)
    {
        var state = new InputState();
        // ThrowsAny also accepts subclasses, so a null or out-of-range exception passes as well as
        // a plain ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => write(state.Writer));
        // The label only identifies the row in test results; this assertion keeps the parameter in
        // use.
        Assert.False(string.IsNullOrEmpty(caseName));
    }

    [Fact]
    public void Facade_reads_the_current_world()
    {
        using var first = WorldWith((w, _) => w.SetKey(Key.F1, true));
        // Both worlds are updated before either is entered, so the facade can only be reading
        // state that each world keeps for itself.
        first.UpdateInput(Dt);
        using var second = WorldWith((w, _) => w.SetPointer(true, new Vector2(3, 4)));
        second.UpdateInput(Dt);

        using (second.Enter())
        {
            Assert.Same(second.Input, Input.State);
            Assert.True(Input.PointerDown);
            Assert.Equal(new Vector2(3, 4), Input.PointerPosition);
            Assert.False(Input.GetKey(Key.F1));
        }

        using (first.Enter())
        {
            // The down edge from the earlier update is still there, because edges last until that
            // world's next update, not until another world is read.
            Assert.True(Input.GetKeyDown(Key.F1));
            Assert.False(Input.PointerHeld);
        }
    }
}
