/*
 * Checks the two camera shakes: CameraShaking, which moves a transform at random and puts it back
 * at its rest position, and VirtualCamShaking, which raises the noise gain of a virtual camera for
 * a set time. Each test enters its own World, builds a shaker with the Build helper of its class,
 * starts a shake and steps the world by fixed times. Since the steps are random, the tests compare
 * with the rest position or with a bound, not with exact places along the way.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Tests.Feedback;

public sealed class CameraShakingTests
{
    /// <summary>
    /// Away from the origin, so that returning to rest cannot be mistaken for being reset to zero.
    /// </summary>
    private static readonly Vector3 Rest = new(1, 2, 3);

    /// <summary>
    /// The object is inactive while the component is added, so camTransform is set before the
    /// shaker wakes and reads its rest position. With null the shaker falls back to its own
    /// transform.
    /// </summary>
    private static CameraShaking Build(Transform? shaken = null)
    {
        var obj = new SceneObject("shaker");
        obj.Transform.LocalPosition = Rest;
        obj.SetActive(false);
        var shaker = obj.AddComponent<CameraShaking>();
        shaker.camTransform = shaken;
        obj.SetActive(true);
        return shaker;
    }

    [Fact]
    public void ResolvesItsTransformAndRestOnCreation()
    {
        using var world = new World();
        using var scope = world.Enter();
        var shaker = Build();
        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(7, 0, 0);
        // The rest position must come from the transform that is shaken, here (7, 0, 0), and not
        // from the shaker's own object, which sits at Rest.
        var elsewhere = Build(other.Transform);

        Assert.Same(shaker.Transform, shaker.camTransform);
        Assert.Equal(Rest, shaker.originalPos);
        Assert.Same(other.Transform, elsewhere.camTransform);
        Assert.Equal(new Vector3(7, 0, 0), elsewhere.originalPos);
    }

    [Fact]
    public void DecayingShakeWandersThenEndsAtRest()
    {
        using var world = new World();
        using var scope = world.Enter();
        var shaker = Build();
        shaker.decreaseFactor = 2f;

        // 1 s counted down at twice the speed: a step now (no frame has passed yet) and at four 0.125 s frames.
        shaker.Shake(1f);
        Assert.NotEqual(Rest, shaker.Transform.LocalPosition);
        for (var frame = 0; frame < 4; frame++)
        {
            var before = shaker.Transform.LocalPosition;
            world.Step(0.125f);
            Assert.NotEqual(before, shaker.Transform.LocalPosition);
            Assert.True(shaker.IsShaking);
        }

        // Each frame uses up 0.125 * 2 = 0.25 of the 1 second, so the fourth frame still takes a
        // step and brings the count to 0. This fifth one finds nothing left and restores the rest
        // position. These numbers are exact in binary, so rounding cannot add a frame.
        world.Step(0.125f);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.False(shaker.IsShaking);
        world.Run(5, 0.125f);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    /// <summary>
    /// Two shakes on one transform add their steps up, which is how the distance can exceed a
    /// single shakeAmount after two frames.
    /// </summary>
    [Fact]
    public void OverlappingShakesEachResetWhenTheyEnd()
    {
        using var world = new World();
        using var scope = world.Enter();
        var shaker = Build();

        shaker.Shake(0.25f);
        shaker.Shake(1f);
        world.Run(2, 0.125f);
        var wandered = Vector3.Distance(Rest, shaker.Transform.LocalPosition);
        Assert.True(wandered > shaker.shakeAmount, $"both shakes moved it {wandered}");

        // The short one resets, then the long one takes its step from rest.
        world.Step(0.125f);
        var fromRest = Vector3.Distance(Rest, shaker.Transform.LocalPosition);
        // The lower bound shows that the long shake did move after the reset, and the upper one
        // that it made a single step from rest, not one from the wandered position.
        Assert.InRange(fromRest, 1e-6f, shaker.shakeAmount + 1e-5f);
        Assert.True(shaker.IsShaking);

        // Nine frames in all: eight of 0.125 use up the long shake's 1 second and the ninth
        // restores the rest position.
        world.Run(6, 0.125f);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.False(shaker.IsShaking);
    }

    [Theory]
    [InlineData(false, 0f, false)] // the decaying shake scales its steps by shakeAmount
    [InlineData(false, 0.7f, true)]
    [InlineData(true, 0f, true)]   // the endless one does not
    public void ShakeAmountScalesOnlyTheDecayingShake(bool endless, float amount, bool moves)
    {
        using var world = new World();
        using var scope = world.Enter();
        var shaker = Build();
        shaker.shakeAmount = amount;

        if (endless)
            shaker.EnableShaking();
        else
            shaker.Shake(10f);
        // Only 0.3 seconds pass, well within the 10 second shake, so a transform found at rest
        // means steps of zero size and not a shake that has ended.
        world.Run(3, 0.1f);

        Assert.Equal(moves, shaker.Transform.LocalPosition != Rest);
    }

    /// <summary>
    /// A decaying and an endless shake run together and one call must end both. The frames played
    /// afterwards would reveal any shake still moving the transform.
    /// </summary>
    [Fact]
    public void DisableShakingStopsEveryShakeAndRestores()
    {
        using var world = new World();
        using var scope = world.Enter();
        var shaker = Build();
        shaker.Shake(10f);
        shaker.EnableShaking();
        world.Run(3, 0.1f);

        shaker.DisableShaking();
        world.Run(5, 0.1f);

        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.False(shaker.IsShaking);
    }

    [Fact]
    public void EnablingRemembersTheNewRestButAnInterruptedShakeDoesNotShiftIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        var shaker = Build();

        shaker.Transform.LocalPosition = new Vector3(0, 5, 0);
        // Switching the component off and on makes it read its rest position again, which now is
        // (0, 5, 0).
        shaker.Enabled = false;
        shaker.Enabled = true;
        Assert.Equal(new Vector3(0, 5, 0), shaker.originalPos);

        shaker.EnableShaking();
        world.Run(3, 0.1f);
        // Deactivated in the middle of a shake, while the transform is displaced. It has to be
        // back at rest before enabling reads it again, or the random offset would become the new
        // rest position and the camera would drift with each interruption.
        shaker.SceneObject.SetActive(false);
        shaker.SceneObject.SetActive(true);

        Assert.Equal(new Vector3(0, 5, 0), shaker.originalPos);
        Assert.Equal(new Vector3(0, 5, 0), shaker.Transform.LocalPosition);
    }
}

public sealed class VirtualCamShakingTests
{
    /// <summary>
    /// The noise needs a non-zero amplitude, because the gain only scales it; with zero amplitude
    /// no shake could move the view.
    /// </summary>
    private static (VirtualCamShaking Shaker, VirtualCamera Camera) Build()
    {
        var obj = new SceneObject("vcam");
        var camera = obj.AddComponent<VirtualCamera>();
        camera.Noise.PositionAmplitude = new Vector3(0.5f);
        var shaker = obj.AddComponent<VirtualCamShaking>();
        return (shaker, camera);
    }

    /// <summary>
    /// The noise is set up with an amplitude of 0.5, so the view is still only because the shaker
    /// brings the gain to 0 before any shake is asked for.
    /// </summary>
    [Fact]
    public void StartsSilent()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (shaker, camera) = Build();
        world.Run(10, 0.1f);

        Assert.Same(camera.Noise, shaker.multiChannelNoise);
        Assert.Equal(0f, camera.Noise.AmplitudeGain);
        Assert.Equal(camera.Transform.Position, camera.State.Position);
    }

    [Theory]
    [InlineData(false, 1.5f)] // one argument: the designer intensity
    [InlineData(true, 3f)]
    public void ShakesAtFullAmplitudeForItsDurationThenStops(bool withIntensity, float gain)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (shaker, camera) = Build();
        shaker.intensity = 1.5f;

        if (withIntensity)
            shaker.ShakeCamera(3f, 0.25f);
        else
            shaker.ShakeCamera(0.25f);
        // Halfway through the 0.25 seconds the gain is still the full value, so the shake does not
        // fade. The second step brings the timer to 0 and the gain drops at once.
        world.Step(0.125f);
        Assert.Equal(gain, camera.Noise.AmplitudeGain);
        Assert.NotEqual(camera.Transform.Position, camera.State.Position);

        world.Step(0.125f);
        Assert.Equal(0f, camera.Noise.AmplitudeGain);
        Assert.True(shaker.shakeTimer <= 0f);
        Assert.Equal(camera.Transform.Position, camera.State.Position);
    }

    /// <summary>
    /// The short call restarts the timer at 0.25 and sets the gain from the untouched designer
    /// intensity, 1, without waiting for a frame. It leaves shakeDelay at 0.5 and shakeIntensity at
    /// 2, so those two fields describe the last two-argument call, not the running shake.
    /// </summary>
    [Fact]
    public void OneArgumentShakeKeepsTheLastTwoArgumentSettings()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (shaker, camera) = Build();
        shaker.ShakeCamera(2f, 0.5f);
        world.Step(0.1f);

        shaker.ShakeCamera(0.25f);

        Assert.Equal(0.5f, shaker.shakeDelay);
        Assert.Equal(2f, shaker.shakeIntensity);
        Assert.Equal(0.25f, shaker.shakeTimer);
        Assert.Equal(1f, camera.Noise.AmplitudeGain);
    }

    /// <summary>
    /// A zero or negative duration gives the timer nothing to count down, yet the gain must not
    /// stay at the requested 2, or the view would shake without end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AShakeWithNoDurationLeavesTheViewStill(float delay)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (shaker, camera) = Build();

        shaker.ShakeCamera(2f, delay);
        world.Run(3, 0.1f);

        Assert.Equal(0f, camera.Noise.AmplitudeGain);
    }
}
