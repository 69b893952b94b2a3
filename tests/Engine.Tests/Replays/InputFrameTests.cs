/*
 * Checks that the input captured after a frame is enough to rebuild that frame's input state.
 * BusySource fills the recorded state, the capture is encoded against the previous frame and
 * decoded again, and a ReplayInputSource feeds the result to a second state, which must answer
 * every query alike. Both states and the decoded frame live through the whole loop, because edges,
 * deltas and the encoding build on the frame before. AssertSame compares stored frames field by
 * field and also serves the replay file tests.
 */
using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Replays;

namespace SnipRun.Engine.Tests.Replays;

public sealed class InputFrameTests
{
    /// <summary>
    /// What a source reported, taken after the frame and played back through a replay source into another state,
    /// reads the same in every respect: held, pressed, released (counted edges too), pointer, fingers, axes.
    /// </summary>
    [Fact]
    public void AFrameTakenAndPlayedBackReadsTheSameAsTheOneRecorded()
    {
        var source = new BusySource();
        var recorded = new InputState();
        var replayed = new InputState();
        var frame = new ReplayFrame();
        // Decoding writes only the changes onto what this already holds, so the same object must
        // be used for every frame; like previous, it starts out fresh, which gives both sides the
        // same base.
        var encoded = new ReplayFrame();
        var previous = new ReplayFrame();
        var bytes = new ByteBuffer();
        for (var i = 0; i < BusySource.Frames; i++)
        {
            recorded.Update(source, 1f / 60f);
            frame.Input.CaptureFrom(recorded);
            // Through the file's encoding too, so the replay reads only what a file keeps.
            bytes.Clear();
            ReplayFrameCodec.Encode(previous, frame, bytes);
            // Must follow the encoding: copied earlier, the frame would be compared with itself
            // and no change would be written.
            previous.CopyFrom(frame);
            var reader = new ByteReader(bytes.Span, 0);
            ReplayFrameCodec.Decode(ref reader, encoded);
            // Bytes left over would mean that the encoder and decoder disagree about the layout,
            // even if the values happened to match.
            Assert.True(reader.AtEnd);
            replayed.Update(new ReplayInputSource(encoded), 1f / 60f);
            AssertReadsTheSame(recorded, replayed, i);
        }
    }

    /// <summary>
    /// Compares through the queries that game code uses, so it also covers what the state derives
    /// from its input, such as the pointer's delta. The frame index goes into each message.
    /// </summary>
    private static void AssertReadsTheSame(InputState a, InputState b, int frame)
    {
        var at = $"frame {frame}";
        Assert.True((a.ScreenWidth, a.ScreenHeight) == (b.ScreenWidth, b.ScreenHeight), at);
        Assert.True((a.PointerHeld, a.PointerPresses, a.PointerReleases, a.PointerPosition, a.PointerDelta, a.PointerIsSynthetic)
            == (b.PointerHeld, b.PointerPresses, b.PointerReleases, b.PointerPosition, b.PointerDelta, b.PointerIsSynthetic), at);
        foreach (var key in Enum.GetValues<Key>())
            Assert.True((a.GetKey(key), a.GetKeyDown(key), a.GetKeyUp(key), a.GetKeyPresses(key), a.GetKeyReleases(key))
                == (b.GetKey(key), b.GetKeyDown(key), b.GetKeyUp(key), b.GetKeyPresses(key), b.GetKeyReleases(key)), $"{at}, {key}");
        // Adds the name BusySource makes up, so names beyond the listed ones are checked too.
        foreach (var name in (string[])[.. ButtonNames.All, "Custom"])
            Assert.True((a.GetButton(name), a.GetButtonDown(name), a.GetButtonUp(name)) == (b.GetButton(name), b.GetButtonDown(name), b.GetButtonUp(name)), $"{at}, {name}");
        foreach (var name in (string[])[.. AxisNames.All, "Throttle"])
            Assert.True(BitConverter.SingleToInt32Bits(a.GetAxis(name)) == BitConverter.SingleToInt32Bits(b.GetAxis(name)), $"{at}, {name}");
        Assert.True(a.TouchCount == b.TouchCount, at);
        for (var t = 0; t < a.TouchCount; t++)
            Assert.True(a.GetTouch(t) == b.GetTouch(t), $"{at}, touch {t}");
    }

    /// <summary>
    /// Compares the stored data itself, including the order in which button and axis names occupy
    /// their slots. Counts are checked before each loop, since walking only the expected slots
    /// would miss extra ones.
    /// </summary>
    internal static void AssertSame(InputFrame expected, InputFrame actual)
    {
        Assert.Equal((expected.ScreenWidth, expected.ScreenHeight), (actual.ScreenWidth, actual.ScreenHeight));
        Assert.Equal((expected.PointerSeen, expected.PointerHeld, expected.PointerSynthetic, expected.PointerPresses, expected.PointerReleases),
            (actual.PointerSeen, actual.PointerHeld, actual.PointerSynthetic, actual.PointerPresses, actual.PointerReleases));
        Assert.Equal(Bits(expected.Pointer), Bits(actual.Pointer));
        Assert.Equal(expected.KeyHeld, actual.KeyHeld);
        Assert.Equal(expected.KeyPresses, actual.KeyPresses);
        Assert.Equal(expected.KeyReleases, actual.KeyReleases);
        Assert.Equal(expected.Buttons.Count, actual.Buttons.Count);
        for (var s = 0; s < expected.Buttons.Count; s++)
        {
            Assert.Equal(expected.Buttons.NameAt(s), actual.Buttons.NameAt(s));
            Assert.Equal((expected.Buttons.Held[s], expected.Buttons.Presses[s], expected.Buttons.Releases[s]),
                (actual.Buttons.Held[s], actual.Buttons.Presses[s], actual.Buttons.Releases[s]));
        }
        Assert.Equal(expected.Axes.Count, actual.Axes.Count);
        for (var s = 0; s < expected.Axes.Count; s++)
        {
            Assert.Equal(expected.Axes.NameAt(s), actual.Axes.NameAt(s));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.Axes.Values[s]), BitConverter.SingleToInt32Bits(actual.Axes.Values[s]));
        }
        Assert.Equal((expected.TouchesReported, expected.TouchCount), (actual.TouchesReported, actual.TouchCount));
        // Entries past the touch count are left out, as they are not part of the frame.
        Assert.Equal(expected.Touches.AsSpan(0, expected.TouchCount).ToArray(), actual.Touches.AsSpan(0, actual.TouchCount).ToArray());
    }

    /// <summary>
    /// Raw bits tell negative zero from zero and let a NaN equal itself, neither of which float
    /// comparison does.
    /// </summary>
    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));

    /// <summary>A source that uses every part of the writer, changing something most frames.</summary>
    private sealed class BusySource : IInputSource
    {
        /// <summary>
        /// Long enough for every condition in Fill to occur, including the resize at frame 50 and
        /// the touches of frames 30 to 39.
        /// </summary>
        public const int Frames = 90;

        private int frame;

        public void Fill(InputState state, float unscaledDt)
        {
            var writer = state.Writer;
            var i = frame++;
            writer.SetScreenSize(i < 50 ? 540 : 720, i < 50 ? 960 : 1280);
            // Every thirteenth frame reports no pointer at all. On odd frames Y is negative zero,
            // a value whose sign is easily lost on the way.
            if (i % 13 != 12)
                writer.SetPointer(i % 9 < 5, new Vector2(100f + i * 3.5f, i % 2 == 0 ? 700f : -0f));
            // Several edges within one frame cannot be worked out from the held state before and
            // after, so their counts must be carried.
            if (i % 11 == 3)
                writer.AddPointerEdges(2, 2);
            if (i % 17 == 5)
                writer.MarkPointerSynthetic();
            if (i % 6 < 3)
                writer.SetKey(Key.Left, true);
            // Space is tapped and never set as held, so just its edges show that it was touched.
            if (i % 10 == 7)
                writer.AddKeyEdges(Key.Space, 1, 1);
            if (i is > 20 and < 30)
                writer.SetButton("Custom", true);
            // Unequal counts, so a swap of presses and releases would show.
            if (i % 8 == 1)
                writer.AddButtonEdges(ButtonNames.Submit, 3, 2);
            writer.SetAxis(AxisNames.Horizontal, MathF.Sin(i * 0.3f));
            if (i % 4 == 0)
                writer.SetAxis("Throttle", i);
            if (i is >= 30 and < 40)
                writer.SetTouches([new TouchReport(1, new Vector2(i, 2f * i)), new TouchReport(4, new Vector2(9f, 9f), Canceled: i == 35)]);
        }
    }
}
