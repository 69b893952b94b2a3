/*
 * Checks that feeding input into a World and reading it through the static Input facade allocates
 * nothing once warmed up. Make builds one of two sources, a long script or a delegate reporting
 * touches, and the test runs frames of update plus Read under Allocations.Fewest.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Inputs;

public class InputAllocationTests
{
    /// <summary>
    /// Built once and shared, so that the source itself adds no allocation to the measured frames.
    /// </summary>
    private static readonly TouchReport[] Fingers = [new(1, new(10, 10)), new(2, new(20, 20))];

    public static TheoryData<string> Sources => new() { "scripted", "touches" };

    private static IInputSource Make(string kind)
    {
        if (kind == "touches")
        {
            return new DelegateSource((w, f) =>
            {
                // One frame in seven reports only the first finger, so the second keeps ending and
                // beginning again during the measurement.
                w.SetTouches(f % 7 == 0 ? Fingers.AsSpan(0, 1) : Fingers);
                w.SetAxis(AxisNames.MouseScrollWheel, f % 3);
                w.SetButton(ButtonNames.Jump, f % 2 == 0);
            });
        }
        // One round of the loop below takes 6 frames: one press, three of drag, one release and
        // one wait, so 110 rounds give 660.
        var script = new ScriptedInputSource().HoldKey(Key.W).HoldButton(ButtonNames.Fire1).SetAxis(AxisNames.Vertical, 1f);
        // 660 frames: the script still plays through the warm-up and every measured run.
        for (int i = 0; i < 110; i++)
            script.Press(new(i, i)).Drag(new(i + 30, i), frames: 3).Release().Wait();
        return script;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Frames_and_reads_allocate_nothing_after_warm_up(string kind)
    {
        using var world = new World { InputSource = Make(kind) };
        using var scope = world.Enter();
        // Collects what the reads return, and the final assertion on it shows that they saw real
        // input.
        float sink = 0;

        void Frame()
        {
            world.UpdateInput(1 / 60f);
            sink += Read();
        }

        // Ten unmeasured frames let buffers and name lookups settle first.
        for (int i = 0; i < 10; i++)
            Frame();
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
                Frame();
        });

        Assert.Equal(0, allocated);
        Assert.NotEqual(0, sink);
    }

    private static float Read()
    {
        // Names that were never reported are read too, so failed lookups are also held to zero
        // allocation.
        float total = Input.GetAxis("Horizontal") + Input.GetAxis("Vertical") + Input.GetAxis("Mouse ScrollWheel")
            + Input.GetAxis("Unknown axis");
        if (Input.GetButton("Fire1") || Input.GetButtonDown("Jump") || Input.GetButtonUp("Unknown button"))
            total += 1;
        if (Input.GetKey(Key.W) || Input.GetKeyDown(Key.Space) || Input.GetKeyUp(Key.Escape))
            total += 1;
        if (Input.PointerDown || Input.PointerHeld || Input.PointerUp)
            total += 1;
        Vector2 p = Input.PointerPosition + Input.PointerDelta;
        for (int i = 0; i < Input.TouchCount; i++)
            p += Input.GetTouch(i).Position;
        return total + p.X + Input.ScreenWidth;
    }
}
