using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Cameras;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Cameras;

public sealed class ScrollManagerTests
{
    private static readonly Vector2 Centre = new(ScrollRig.Width / 2f, ScrollRig.Height / 2f);

    /// <summary>Presses at the centre, drags by <paramref name="by"/> pixels over 10 frames, then holds still.</summary>
    private static void PressAndDrag(ScrollRig rig, Vector2 by, int hold)
    {
        // A pan arms only once a frame has passed with no finger down.
        rig.Input.Held = false;
        rig.Run(1);
        rig.Input.Pointer = Centre;
        rig.Input.Held = true;
        rig.Run(1);
        rig.Input.DragTo(rig.World, Centre + by, 10);
        rig.Run(hold);
    }

    [Theory]
    // 50 px is 0.83 units: under the 1 unit it takes to start a pan.
    [InlineData(50f, 0f, 0f, 0f)]
    [InlineData(0f, -50f, 0f, 0f)]
    // In steps of 25 px the pan starts at 75 px, where its anchor is taken. Held, the rig settles with that
    // anchor under the finger again: dragging right moves the view left by the rest of the way (175 px is
    // 2.92 units), and vertical travel counts three times over.
    [InlineData(-250f, 0f, 2.9167f, 0f)]
    [InlineData(250f, 0f, -2.9167f, 0f)]
    [InlineData(0f, -250f, 0f, -8.75f)]
    public void APanStartsPastTheThresholdAndSettlesWithTheAnchorUnderTheFinger(float dx, float dy, float x, float z)
    {
        using var rig = new ScrollRig();
        PressAndDrag(rig, new Vector2(dx, dy), hold: 180);

        Assert.Equal(x, rig.Position.X, 0.02f);
        Assert.Equal(z, rig.Position.Z, 0.02f);
        Assert.Equal(0f, rig.Position.Y);
        Assert.Equal(x != 0f || z != 0f, rig.Scroll.isScrolling);
    }

    [Fact]
    public void ReleasedTheRigGlidesOnWithItsLastVelocitySlowedOnlyByTheBodysDamping()
    {
        using var rig = new ScrollRig();
        PressAndDrag(rig, new Vector2(-300f, 0f), hold: 2);
        rig.Input.Held = false;
        rig.Run(1);
        var released = rig.Body.Velocity;
        var from = rig.Position;
        Assert.True(released.X > 2f, $"moving at {released}");
        Assert.False(rig.Scroll.isScrolling);

        rig.Run(30);

        // Half a second of damping at 2 per second: exp(-1) of the speed is left, and the rig went on in the same direction.
        Assert.Equal(released.X * MathF.Exp(-ScrollRig.Drag * 0.5f), rig.Body.Velocity.X, released.X * 0.03f);
        Assert.True(rig.Position.X > from.X + 0.5f);
    }

    [Fact]
    public void ARigLeftToComeToRestPansAgain()
    {
        using var rig = new ScrollRig();
        PressAndDrag(rig, new Vector2(-250f, 0f), hold: 60);
        rig.Input.Held = false;
        rig.Run(600);
        var rested = rig.Position;

        PressAndDrag(rig, new Vector2(250f, 0f), hold: 120);

        Assert.Equal(rested.X - 2.9167f, rig.Position.X, 0.02f);
    }

    [Fact]
    public void ADragThatBeginsOnTheInterfaceNeverPansUntilThePointerIsReleased()
    {
        using var rig = new ScrollRig();
        var canvas = rig.World.CreateObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.SceneObject).AddComponent<Image>().RectTransform;
        button.SizeDelta = new Vector2(200f, 200f);
        rig.Run(1);
        Assert.NotNull(rig.World.Ui.Raycast(Centre));

        PressAndDrag(rig, new Vector2(-300f, 0f), hold: 30);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.False(rig.Scroll.playerControl);

        rig.Input.Held = false;
        rig.Run(2);
        rig.Input.Pointer = Centre + new Vector2(0f, 300f);
        rig.Input.Held = true;
        rig.Input.DragTo(rig.World, Centre + new Vector2(-300f, 300f), 10);
        rig.Run(30);
        Assert.True(rig.Position.X > 1f, $"a drag off the button pans: {rig.Position}");
    }

    [Theory]
    // Spreading the fingers by 600 px asks for 12 units less: the pinch stops at the closest zoom, and on release
    // the target springs back by the margin. Pinching in stops at the widest view the same way.
    [InlineData(100f, 400f, 4f, 5f)]
    [InlineData(400f, 100f, 12f, 11f)]
    // 100 px closer asks for 2 units more than 8: well inside the margins, so releasing keeps it.
    [InlineData(150f, 100f, 10f, 10f)]
    public void APinchIsHeldWithinTheLimitsAndReleasedWithinTheMargin(float from, float to, float held, float released)
    {
        using var rig = new ScrollRig();
        rig.Run(1);
        rig.Input.Held = true;
        rig.Input.Pointer = Centre - new Vector2(from, 0f);
        rig.Input.Second = Centre + new Vector2(from, 0f);
        rig.Run(1);
        for (var i = 1; i <= 10; i++)
        {
            var half = from + (to - from) * i / 10f;
            rig.Input.Pointer = Centre - new Vector2(half, 0f);
            rig.Input.Second = Centre + new Vector2(half, 0f);
            rig.Run(1);
        }
        Assert.True(rig.Scroll.isZooming);
        Assert.Equal(held, rig.Scroll.zoomTarget, 0.001f);

        rig.Input.Held = false;
        rig.Input.Second = null;
        rig.Run(2);
        Assert.False(rig.Scroll.isZooming);
        Assert.Equal(released, rig.Scroll.zoomTarget, 0.001f);
        rig.Run(120);
        Assert.Equal(released, rig.Camera.OrthographicSize, 0.01f);
        Assert.Equal(Vector3.Zero, rig.Position);
    }

    [Fact]
    public void ASecondFingerCancelsThePanAndNoneStartsUntilEveryFingerIsLifted()
    {
        using var rig = new ScrollRig();
        PressAndDrag(rig, new Vector2(-120f, 0f), hold: 1);
        Assert.True(rig.Scroll.canScroll);

        rig.Input.Second = Centre + new Vector2(100f, 100f);
        rig.Run(1);
        rig.Input.Second = null;
        rig.Run(1);
        Assert.False(rig.Scroll.canScroll);
        var stopped = rig.Position;
        rig.Input.DragTo(rig.World, Centre + new Vector2(-400f, 0f), 10);
        rig.Run(20);
        Assert.False(rig.Scroll.canScroll);

        rig.Input.Held = false;
        rig.Run(1);
        Assert.True(rig.Position.X > stopped.X, "the body keeps gliding; only the pan has ended");
        rig.Run(1);
        Assert.True(rig.Scroll.checkBeforeStart);
    }

    [Theory]
    [InlineData(1e6f)]
    [InlineData(-1e6f)]
    [InlineData(30f)]
    public void AWheelSpinOfAnySizeKeepsTheSizeInsideTheLimitsAndTheTargetInsideTheMarginAfterTheNextFrame(float wheel)
    {
        using var rig = new ScrollRig();
        rig.Run(1);
        rig.Input.Wheel = wheel;
        rig.Run(1);
        rig.Input.Wheel = 0f;
        Assert.InRange(rig.Camera.OrthographicSize, 4f, 12f);

        rig.Run(1);
        Assert.InRange(rig.Scroll.zoomTarget, 5f, 11f);
        Assert.InRange(rig.Camera.OrthographicSize, 4f, 12f);
    }

    [Fact]
    public void AWheelNotchMovesTheTargetByOneAndTheSizeEasesThere()
    {
        using var rig = new ScrollRig();
        rig.Run(1);
        rig.Input.Wheel = 1f;
        rig.Run(1);
        rig.Input.Wheel = 0f;
        Assert.Equal(7f, rig.Scroll.zoomTarget);
        Assert.InRange(rig.Camera.OrthographicSize, 7f, 7.99f);
        rig.Run(120);
        Assert.Equal(7f, rig.Camera.OrthographicSize, 0.001f);
    }

    [Fact]
    public void GoToSnapGlidesOverItsTimeAcrossTheGroundAndKeepsTheRigsHeight()
    {
        using var rig = new ScrollRig();
        rig.Scroll.Transform.Position = new Vector3(1f, 2f, 3f);
        rig.Run(1);
        var target = new Vector3(6f, 12f, -7f);

        rig.Scroll.GoToSnap(target, 0.5f);
        rig.Run(14);
        var halfway = rig.Position;
        rig.Run(30);

        Assert.Equal(2f, halfway.Y);
        Assert.InRange(halfway.X, 2f, 5f);
        Assert.Equal(2f, rig.Position.Y);
        // The last step overshoots the time and its eased value is clamped, so the rig stops a hair short.
        Assert.InRange(rig.Position.X, 5.95f, 6f);
        Assert.InRange(rig.Position.Z, -7f, -6.9f);
    }

    [Fact]
    public void StartLevelShowsTheWidestViewOnlyUntilTheNextLateStepEasesTheSizeAgain()
    {
        using var rig = new ScrollRig();
        rig.Run(1);
        rig.Scroll.GoToZoom(6f, 10f);
        rig.Run(5);
        var eased = rig.Camera.OrthographicSize;

        rig.Scroll.StartLevel();
        Assert.Equal(12f, rig.Camera.OrthographicSize);
        rig.Run(1);

        Assert.InRange(rig.Camera.OrthographicSize, 6f, eased);
        Assert.Equal(rig.Scroll.actualZoom, rig.Camera.OrthographicSize);
    }

    [Fact]
    public void InstanceIsTheWorldsOwnAndMadeOnANewObjectWhenThereIsNone()
    {
        using var rig = new ScrollRig();
        Assert.Same(rig.Scroll, ScrollManager.Instance);

        using var other = TestWorlds.Quiet();
        using (other.Enter())
        {
            var made = ScrollManager.Instance;
            Assert.Equal(ScrollManager.DefaultObjectName, made.Name);
            Assert.Same(made, ScrollManager.Instance);
        }
        Assert.Same(rig.Scroll, ScrollManager.Instance);
    }
}
