using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Replays;

namespace SnipRun.Engine.Tests.Replays;

/// <summary>
/// A recording made without a world: a script of presses, drags, quick taps, keys, buttons and axes read into an
/// input state frame by frame, with uneven delta times, a resize and a focus change. Keeps the frames it wrote.
/// </summary>
internal sealed class SampleRecording
{
    public const int Frames = 150;

    public SampleRecording()
    {
        var script = new ScriptedInputSource(540, 960)
            .Press(new Vector2(270f, 700f)).Drag(new Vector2(120.5f, 700.25f), frames: 20).Release()
            .HoldKey(Key.Left).Wait(10).HoldButton(ButtonNames.Fire1).SetAxis(AxisNames.Horizontal, -1f).Wait(8)
            .ReleaseKey(Key.Left).ReleaseButton(ButtonNames.Fire1).SetAxis(AxisNames.Horizontal, 0f)
            .QuickTap(new Vector2(-0f, 3.5e7f)).Wait(3)
            .SetAxis(AxisNames.MouseX, 0.1f).Wait(2).SetAxis(AxisNames.MouseX, -0.30000001f).Wait(2).SetAxis(AxisNames.MouseX, 0f)
            .HoldButton("Custom Button").Wait(4).ReleaseButton("Custom Button")
            .Tap(new Vector2(10f, 10f)).Wait(Frames);
        var state = new InputState();
        var frame = new ReplayFrame();
        var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream, "app"u8, 540, 960, focused: true, () => 0xC0FFEEu, leaveOpen: true))
        {
            for (var i = 0; i < Frames; i++)
            {
                var dt = i % 7 == 0 ? 0.0211f : 1f / 60f + i * 1e-6f;
                state.Update(i is >= 40 and < 50 ? null : script, dt);
                // Fingers of a touch screen for a few frames, one of them taken away by the system.
                if (i is 60 or 61)
                    FillTouches(state, i == 61);
                frame.DeltaTime = dt;
                frame.HasSource = i is < 40 or >= 50;
                frame.Input.CaptureFrom(state);
                frame.WindowWidth = i < 90 ? 540 : 800;
                frame.WindowHeight = i < 90 ? 960 : 600;
                frame.Focused = i is < 100 or >= 110;
                writer.WriteFrame(frame);
                var copy = new ReplayFrame();
                copy.CopyFrom(frame);
                Written.Add(copy);
            }
            writer.Finish(0xFEEDu, "the line");
        }
        Bytes = stream.ToArray();
    }

    public byte[] Bytes { get; }

    public List<ReplayFrame> Written { get; } = [];

    private static void FillTouches(InputState state, bool cancel)
    {
        // A second read of the same frame through the writer, as a touch source would report it.
        state.Writer.SetTouches([new TouchReport(3, new Vector2(5f, 6f)), new TouchReport(7, new Vector2(8.25f, 9f), cancel)]);
    }
}
