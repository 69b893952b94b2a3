/*
 * Checks the two halves of steering by a made-up drag: SteeringDrag.Steer turns keys and stick
 * into a nullable steer value, and SteeringDrag.Update turns that value into a pointer position
 * frame by frame. The first update with a value grips at the start point, later ones move it
 * sideways, and null lets go.
 */
using System.Numerics;
using SnipRun.Desktop.Input;

namespace SnipRun.Desktop.Tests.Input;

public sealed class SteeringDragTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The dead zone ends at 0.2, so a stick at 0.6 gives (0.6 - 0.2) / 0.8 = 0.5. Keys add to
    /// that: left makes it -1 + 0.5 = -0.5, while right would reach 1.5 and is held to 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, null)]
    [InlineData(false, false, 0.2f, null)] // on the dead zone's edge
    [InlineData(false, false, -0.19f, null)]
    [InlineData(false, false, float.NaN, null)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 0f, 0f)] // both held: a drag that stands still
    [InlineData(false, false, 0.6f, 0.5f)] // halfway between the dead zone and full
    [InlineData(false, false, -1f, -1f)]
    [InlineData(false, true, 0.6f, 1f)]
    [InlineData(true, false, 0.6f, -0.5f)]
    public void SteerCombinesKeysAndStick(bool left, bool right, float stick, float? expected)
    {
        var steer = SteeringDrag.Steer(left, right, stick);
        // Null means nothing is steering, which differs from 0, where a drag is held but stands
        // still.
        if (expected is null)
            Assert.Null(steer);
        else
            Assert.Equal(expected.Value, steer!.Value, 4);
    }

    [Theory]
    [InlineData(1f, 30, 0.5f + 0.3f)]
    [InlineData(-1f, 30, 0.5f - 0.3f)]
    [InlineData(-0.5f, 60, 0.5f - 0.3f)]
    [InlineData(0f, 60, 0.5f)]
    public void MovesSidewaysFromTheStartAtTheSteeringRate(float steer, int frames, float expectedFraction)
    {
        var drag = new SteeringDrag();
        drag.Update(steer, Frame, Width, Height);
        var start = new Vector2(Width * 0.5f, Height * SteeringDrag.StartHeight);
        Assert.True(drag.Held);
        Assert.Equal(start, drag.Position);

        // The gripping update above did not move, so only these frames count: 30 at full steer are
        // half a second and cover 0.3 of the width, or 162 pixels.
        for (var i = 0; i < frames; i++)
            drag.Update(steer, Frame, Width, Height);
        Assert.Equal(expectedFraction * Width, drag.Position.X, 1);
        Assert.Equal(start.Y, drag.Position.Y);
    }

    [Fact]
    public void KeepsTheSameSpeedForAsLongAsItIsHeldAndReversesAtOnce()
    {
        var drag = new SteeringDrag();
        drag.Update(1f, Frame, Width, Height);
        var step = SteeringDrag.WidthsPerSecond * Width * Frame;
        // Five seconds: far past the window's edge, where a drag that stopped would stop the steering.
        for (var i = 0; i < 300; i++)
        {
            var before = drag.Position.X;
            drag.Update(1f, Frame, Width, Height);
            Assert.Equal(step, drag.Position.X - before, 3);
        }
        // At 0.6 widths a second a step is 5.4 pixels, so 300 of them from 270 end near 1890, past
        // 1620.
        Assert.True(drag.Position.X > Width * 3f);

        var turn = drag.Position.X;
        drag.Update(-1f, Frame, Width, Height);
        Assert.Equal(turn - step, drag.Position.X, 3);
    }

    [Fact]
    public void LettingGoReleasesAndTheNextDragStartsAfresh()
    {
        var drag = new SteeringDrag();
        for (var i = 0; i < 10; i++)
            drag.Update(1f, Frame, Width, Height);
        drag.Update(null, Frame, Width, Height);
        Assert.False(drag.Held);

        drag.Update(-1f, Frame, Width, Height);
        Assert.True(drag.Held);
        // Back at the middle exactly: the first update after a release only grips, even with a
        // steer of -1.
        Assert.Equal(Width * 0.5f, drag.Position.X);
    }
}
