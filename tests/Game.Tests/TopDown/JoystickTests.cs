/*
 * Follows a finger on the on-screen stick through to the character's movement, turning and run
 * animation. Each test builds a StickRig in a quiet world, scripts touches on its input source or
 * sets the stick's Direction directly, steps the world and reads the results. Direction is the
 * link between the halves: the stick writes it from the touch, and the controller turns it into a
 * push on the body. The later tests cover hiding, disabling and showing the stick while a finger
 * is down.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.TopDown;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.TopDown;

public sealed class JoystickTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Screen pixels with Y down, away from the background's resting centre at (270, 780), so a
    /// background that moves to the finger can be told from one that stays.
    /// </summary>
    private static readonly Vector2 Press = new(300f, 500f);

    /// <summary>
    /// The expected x and z are the sine and cosine of the heading: a camera turned 90 degrees
    /// looks along +X, so pushing up walks along +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    public void PushingUpWalksAlongTheCamerasForwardOnTheGround(float heading, float x, float z)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new StickRig(world, heading);
        // Screen Y grows downwards, so subtracting 200 drags up. That is twice the background's
        // 100-pixel half width, and Direction is capped at length 1.
        rig.Input.Press(Press).Drag(Press - new Vector2(0f, 200f), 5).Wait(60);

        world.Run(67, Dt);

        Assert.Equal(new Vector2(0f, 1f), rig.Joystick.Direction);
        // inputDirection is a ground vector: its Y holds world Z. Comparing to 4 decimals absorbs
        // the rounding of the rotation.
        Assert.Equal(x, rig.Controller.inputDirection.X, 4);
        Assert.Equal(z, rig.Controller.inputDirection.Y, 4);
        // The character starts at the origin, so its position is also the way it has moved.
        var moved = rig.Body.Transform.Position;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(moved.X, moved.Z)), new Vector2(x, z)) > 0.999f, $"moved {moved}");
        // Turned to face the way it walks.
        Assert.True(Vector3.Dot(rig.Body.Transform.Forward, new Vector3(x, 0f, z)) > 0.99f);
        Assert.True(rig.Animator.GetFloat(Player.VelocityId) > 0.5f);
    }

    [Theory]
    [InlineData(0.004f, false)]
    [InlineData(0.006f, true)]
    public void AnAccelerationUnderTheThresholdPushesTheBodyWithoutTurningIt(float deflection, bool turns)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // 20 × 0.004 = 0.08 is under 0.1; 20 × 0.006 = 0.12 is over.
        var rig = new StickRig(world, speed: 20f);
        // The stick starts up on this frame, so the Direction set by hand next is not overwritten
        // by its start.
        world.Step(Dt);
        rig.Joystick.Direction = new Vector2(deflection, 0f);

        world.Run(30, Dt);

        // Holds in both rows: the small push moves the body even when it is too weak to turn it.
        Assert.True(rig.Body.Transform.Position.X > 0f);
        Assert.Equal(turns, rig.Controller.targetRotation != Quaternion.Identity);
        Assert.Equal(turns, Vector3.Dot(rig.Body.Transform.Forward, Vector3.UnitZ) < 0.999f);
    }

    [Fact]
    public void AnInactiveControllerNeitherPushesNorTurnsAndTheRunAnimationSettles()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new StickRig(world);
        world.Step(Dt);
        rig.Joystick.Direction = new Vector2(1f, 0f);
        world.Run(30, Dt);
        var walking = rig.Animator.GetFloat(Player.VelocityId);
        Assert.True(walking > 0.5f);

        rig.Controller.DeactiveController();
        // Stops the body by hand, so that a velocity seen later could only come from the
        // controller still pushing.
        rig.Body.Velocity = Vector3.Zero;
        var rotation = rig.Body.Transform.Rotation;
        world.Step(Dt);
        // One frame at 50 per second covers 50/60, about 0.83 of the way, and leaves about 0.17 of
        // the walking value. That fits under the 0.2 bound below, while the lower bound rules out
        // a jump straight to zero.
        var first = rig.Animator.GetFloat(Player.VelocityId);
        world.Run(30, Dt);

        Assert.Equal(Vector3.Zero, rig.Controller.targetVelocity);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(rotation, rig.Body.Transform.Rotation);
        // Smoothed at 50 per second: most of the way down in one frame, not all of it.
        Assert.InRange(first, 1e-4f, walking * 0.2f);
        Assert.Equal(0f, rig.Animator.GetFloat(Player.VelocityId), 4);

        // Coming back clears what the stick still held.
        rig.Controller.ActiveController();
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
    }

    [Fact]
    public void APressFloatsTheBackgroundUnderTheFingerAndReleaseSendsItHome()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new StickRig(world);
        world.Step(Dt);
        // The screen's middle is (270, 480). The rest offset of -300 points down in the UI, which
        // adds 300 in screen pixels and gives 780.
        Assert.Equal(new Vector2(270f, 780f), rig.BackgroundCentre);
        Assert.Same(rig.Joystick, rig.Joystick.joysticRef!.joystick);

        rig.Input.Press(Press).Drag(Press + new Vector2(50f, 0f), 2).Wait(1);
        world.Run(3, Dt);
        // The finger has moved on by 50 pixels, but the background stays centred where the press
        // began.
        Assert.Equal(Press, rig.BackgroundCentre);
        Assert.Equal(StickRig.BackHeld, rig.Joystick.BackgroundImage!.Color);
        Assert.Equal(StickRig.KnobHeld, rig.Joystick.HandleImage!.Color);
        // 50 pixels out of the 100-pixel half width give half deflection.
        Assert.Equal(0.5f, rig.Joystick.Direction.X, 4);

        rig.Input.Release();
        world.Run(2, Dt);
        Assert.Equal(new Vector2(270f, 780f), rig.BackgroundCentre);
        Assert.Equal(StickRig.BackIdle, rig.Joystick.BackgroundImage.Color);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TouchesOnAHiddenOrDisabledStickChangeNothing(bool hide)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new StickRig(world);
        world.Step(Dt);
        if (hide)
            rig.Joystick.Hide();
        else
            rig.Joystick.Disable();

        rig.Input.Press(Press).Drag(Press - new Vector2(0f, 100f), 3).Wait(30);
        world.Run(35, Dt);

        Assert.False(rig.Joystick.IsPressed);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
        Assert.Equal(Vector3.Zero, rig.Body.Transform.Position);
        // Hiding switches the background object off, whereas disabling leaves it visible. Touches
        // are ignored either way.
        Assert.Equal(!hide, rig.Background.SceneObject.ActiveSelf);
        Assert.Equal(StickRig.BackIdle, rig.Joystick.BackgroundImage!.Color);
    }

    [Fact]
    public void ADragHeldWhileTheStickIsDisabledStillReachesItButNeverSteers()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new StickRig(world);
        rig.Input.Press(Press).Wait(1);
        world.Run(3, Dt);
        // The press is already under way here, unlike in the test above, where the stick is off
        // before the touch begins.
        rig.Joystick.Disable();

        rig.Input.Drag(Press + new Vector2(100f, 0f), 3).Wait(20);
        world.Run(23, Dt);
        // The held drag still sets the stick to full deflection, 100 of 100 pixels, yet the
        // controller's target velocity stays zero.
        Assert.Equal(1f, rig.Joystick.Direction.X, 4);
        Assert.Equal(Vector3.Zero, rig.Controller.targetVelocity);

        // The finger lifts while disabled: enabling again must not bring the old deflection back.
        rig.Input.Release();
        world.Run(2, Dt);
        rig.Joystick.Enable();
        world.Run(10, Dt);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
        Assert.Equal(Vector3.Zero, rig.Controller.targetVelocity);
    }

    [Fact]
    public void ShowAfterATouchThatNeverLiftedLeavesTheStickReleasedAndCentred()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new StickRig(world);
        rig.Input.Press(Press).Drag(Press + new Vector2(80f, 0f), 2).Wait(1);
        world.Run(5, Dt);
        Assert.True(rig.Joystick.IsPressed);
        // Hidden with the finger still down, so no release has reset the stick before Show is
        // called.
        rig.Joystick.Hide();

        rig.Joystick.Show();
        Assert.False(rig.Joystick.IsPressed);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
        Assert.Equal(Vector2.Zero, rig.Joystick.Handle!.AnchoredPosition);
        Assert.Equal(StickRig.Rest, rig.Background.AnchoredPosition);
        // Show starts the background at scale zero, and it grows to full size over the following
        // frames. Reading the scale before a step catches the start of that.
        Assert.Equal(Vector3.Zero, rig.Background.Transform.LocalScale);

        // The same finger goes on dragging: it no longer steers. The background pops back in.
        rig.Input.Drag(Press + new Vector2(-80f, 0f), 5).Wait(60);
        world.Run(65, Dt);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
        Assert.True(rig.Background.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, rig.Background.Transform.LocalScale);
    }
}
