/*
 * Checks how InputState builds its list of touches. When the source reports no fingers, a held
 * pointer appears as finger 0; when it reports some, they take the pointer's place. Phases and
 * deltas come from comparing a frame with the one before, so the tests play several frames and
 * compare the whole list after each UpdateInput. The sources are scripts or DelegateSource
 * delegates that pick their report by frame number.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Tests.Inputs;

public class TouchTests
{
    /// <summary>
    /// Copies the current touches in index order, because the state offers only a count and an
    /// indexer and changes with the next update.
    /// </summary>
    private static Touch[] Touches(InputState input) =>
        Enumerable.Range(0, input.TouchCount).Select(input.GetTouch).ToArray();

    [Fact]
    public void Touch_zero_follows_the_pointer_through_its_phases()
    {
        using var world = new World
        {
            InputSource = new ScriptedInputSource()
                .Press(new(10, 10)).Wait().Drag(new(25, 10)).Release().MoveTo(new(40, 40)).Wait(),
        };
        using var scope = world.Enter();
        // One entry per frame, where null stands for a frame without touches. Moving the pointer
        // after its release must not bring a touch back.
        var expected = new Touch?[]
        {
            new(0, TouchPhase.Began, new(10, 10), Vector2.Zero),
            new(0, TouchPhase.Stationary, new(10, 10), Vector2.Zero),
            new(0, TouchPhase.Moved, new(25, 10), new(15, 0)),
            new(0, TouchPhase.Ended, new(25, 10), Vector2.Zero),
            null,
            null,
        };

        foreach (var touch in expected)
        {
            world.UpdateInput(1 / 60f);
            Assert.Equal(touch is null ? [] : [touch.Value], Touches(world.Input));
        }
    }

    [Fact]
    public void A_pointer_released_after_moving_ends_where_it_let_go()
    {
        // Frame 1 both moves and releases the pointer, so a single Ended touch has to carry the
        // new position and the movement of (7, 0).
        using var world = new World
        {
            InputSource = new DelegateSource((w, f) => w.SetPointer(f == 0, f == 0 ? new(0, 0) : new(7, 0))),
        };
        using var scope = world.Enter();
        world.UpdateInput(1 / 60f);
        world.UpdateInput(1 / 60f);

        Assert.Equal([new Touch(0, TouchPhase.Ended, new(7, 0), new(7, 0))], Touches(world.Input));
    }

    [Fact]
    public void Reported_fingers_get_phases_and_replace_the_pointer_touch()
    {
        // Each row is what the source reports in one frame. Finger 5 vanishes in the third row
        // without notice, while fingers 3 and 8 are explicitly canceled.
        TouchReport[][] frames =
        [
            [new(3, new(1, 1)), new(5, new(9, 9))],
            [new(3, new(2, 1)), new(5, new(9, 9))],
            [new(3, new(2, 1))],
            [new(3, new(4, 4), Canceled: true), new(8, new(0, 0))],
            [new(8, new(0, 0), Canceled: true)],
            [],
        ];
        using var world = new World
        {
            InputSource = new DelegateSource((w, f) =>
            {
                // The pointer is held throughout at a place no finger uses, so a touch made from
                // it would stand out in the list.
                w.SetPointer(true, new(500, 500));
                w.SetTouches(frames[f]);
            }),
        };
        using var scope = world.Enter();
        // A finger missing from the report gets one Ended frame at its last position. A canceled
        // one gets its Canceled phase in the very frame that reports it, with movement included:
        // (2, 1) to (4, 4) is (2, 3). It then disappears without a further Ended.
        Touch[][] expected =
        [
            [new(3, TouchPhase.Began, new(1, 1), Vector2.Zero), new(5, TouchPhase.Began, new(9, 9), Vector2.Zero)],
            [new(3, TouchPhase.Moved, new(2, 1), new(1, 0)), new(5, TouchPhase.Stationary, new(9, 9), Vector2.Zero)],
            [new(3, TouchPhase.Stationary, new(2, 1), Vector2.Zero), new(5, TouchPhase.Ended, new(9, 9), Vector2.Zero)],
            [new(3, TouchPhase.Canceled, new(4, 4), new(2, 3)), new(8, TouchPhase.Began, new(0, 0), Vector2.Zero)],
            [new(8, TouchPhase.Canceled, new(0, 0), Vector2.Zero)],
            [],
        ];

        foreach (var touches in expected)
        {
            world.UpdateInput(1 / 60f);
            Assert.Equal(touches, Touches(world.Input));
            // The fingers replace only the pointer's touch; the pointer's own state is still read
            // as held.
            Assert.True(world.Input.PointerHeld);
        }
    }

    [Fact]
    public void Duplicate_and_surplus_fingers_are_dropped()
    {
        // Makes MaxTouches + 6 reports: ids from 0 to MaxTouches + 4, preceded by an additional
        // report for id 4 at (-1, -1).
        var reports = Enumerable.Range(0, InputState.MaxTouches + 5).Select(i => new TouchReport(i, new(i, 0))).Prepend(new(4, new(-1, -1))).ToArray();
        using var world = new World { InputSource = new DelegateSource((w, _) => w.SetTouches(reports)) };
        using var scope = world.Enter();

        world.UpdateInput(1 / 60f);

        var touches = Touches(world.Input);
        Assert.Equal(InputState.MaxTouches, touches.Length);
        Assert.Equal(touches.Length, touches.Select(t => t.FingerId).Distinct().Count());
        // The first report for an id wins; the later one for finger 4, at (4, 0), is dropped.
        Assert.Equal(new Vector2(-1, -1), touches.Single(t => t.FingerId == 4).Position);
        // The list is full, so MaxTouches is the first index past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.GetTouch(InputState.MaxTouches));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.GetTouch(-1));
    }

    [Fact]
    public void Switching_from_reported_fingers_to_the_pointer_ends_the_fingers()
    {
        using var world = new World
        {
            InputSource = new DelegateSource((w, f) =>
            {
                // Frame 1 makes no SetTouches call, so finger 2 ends because it is missing, not
                // because it was canceled.
                if (f == 0)
                    w.SetTouches([new(2, new(1, 1))]);
                else
                    w.SetPointer(true, new(6, 6));
            }),
        };
        using var scope = world.Enter();
        world.UpdateInput(1 / 60f);
        world.UpdateInput(1 / 60f);

        // The pointer's new touch comes first in the list, and the finger that ended follows in
        // the same frame at its last position.
        Assert.Equal(
            [new Touch(0, TouchPhase.Began, new(6, 6), Vector2.Zero), new Touch(2, TouchPhase.Ended, new(1, 1), Vector2.Zero)],
            Touches(world.Input));
    }
}
