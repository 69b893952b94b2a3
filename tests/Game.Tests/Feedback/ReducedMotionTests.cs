/*
 * Checks that the reduced motion preference keeps camera shakes still and holds pop-ups and the
 * emoji at full scale while they go on fading, and that the large text toggle resizes labels and
 * restores them. Each test takes a world from Start, which stores the flag before building the
 * settings panel, and then enters that world again, because Start leaves its own scope on return.
 * Objects created with a bare constructor land in the entered world. The tests advance time in
 * fixed steps, so a step count times the step length tells how far a shake or fade has got.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Feedback;
using SnipRun.Game.Tests.Ui;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

/// <summary>Reduced motion, switched on the settings panel, as the shakes and pop-ups obey it.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// Not zero on any axis, so a shaker that went back to the origin instead of its starting
    /// position would fail the comparison.
    /// </summary>
    private static readonly Vector3 Rest = new(1, 2, 3);

    /// <summary>A world whose settings panel has read reduced motion from the preferences.</summary>
    private static World Start(bool reduced)
    {
        var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // The stored flag must be in place before the panel is built, since the panel reads it
        // from the world's preferences.
        world.Preferences = new Preferences(new MemoryPreferencesStore(
            SettingsRig.Stored((PlayerSettings.ReducedMotionKey, reduced ? 1 : 0))));
        SettingsRig.Build(world);
        return world;
    }

    private static SettingsPanel Panel(World world) => world.FindFirstActive<SettingsPanel>()!;

    private static CameraShaking Shaker()
    {
        var obj = new SceneObject("shaker");
        obj.Transform.LocalPosition = Rest;
        return obj.AddComponent<CameraShaking>();
    }

    private static (VirtualCamShaking Shaker, VirtualCamera Camera) VirtualShaker()
    {
        var obj = new SceneObject("vcam");
        var camera = obj.AddComponent<VirtualCamera>();
        // With a real noise amplitude, the camera state can only match the transform if the gain
        // holds the noise at zero.
        camera.Noise.PositionAmplitude = new Vector3(0.5f);
        return (obj.AddComponent<VirtualCamShaking>(), camera);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoShakeStartsWithReducedMotion(bool endless)
    {
        using var world = Start(reduced: true);
        using var scope = world.Enter();
        var shaker = Shaker();
        var (virtualShaker, camera) = VirtualShaker();

        if (endless)
            shaker.EnableShaking();
        else
            shaker.Shake(1f);
        virtualShaker.ShakeCamera(2f, 1f);
        // Five steps of 0.1 s make 0.5 s, half of the requested second, so a zero gain here cannot
        // come from a shake that simply ran out.
        world.Run(5, 0.1f);

        Assert.False(shaker.IsShaking);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.Equal(0f, camera.Noise.AmplitudeGain);
        Assert.Equal(camera.Transform.Position, camera.State.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurningReducedMotionOnStopsRunningShakesAtRest(bool endless)
    {
        using var world = Start(reduced: false);
        using var scope = world.Enter();
        var panel = Panel(world);
        var shaker = Shaker();
        var (virtualShaker, camera) = VirtualShaker();
        if (endless)
            shaker.EnableShaking();
        else
            shaker.Shake(10f);
        // Both timed shakes last 10 s and only 0.4 s pass before the final checks, so it is the
        // toggle that ends them.
        virtualShaker.ShakeCamera(2f, 10f);
        world.Run(3, 0.1f);
        Assert.NotEqual(Rest, shaker.Transform.LocalPosition);
        Assert.Equal(2f, camera.Noise.AmplitudeGain);

        panel.TOGGLE_REDUCED_MOTION();
        world.Step(0.1f);

        Assert.False(shaker.IsShaking);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        Assert.Equal(0f, camera.Noise.AmplitudeGain);

        // Switched off again, shakes work as before.
        panel.TOGGLE_REDUCED_MOTION();
        shaker.Shake(1f);
        world.Step(0.1f);
        Assert.True(shaker.IsShaking);
    }

    [Fact]
    public void PopUpsAppearAtFullSizeAndStillFade()
    {
        using var world = Start(reduced: true);
        using var scope = world.Enter();
        var canvas = world.CreateObject("canvas");
        var popup = (DiegeticFeedback_Text)FeedbackKit.PopupPool(world, canvas, 1).feedbacks[0]!;

        popup.Show();
        // Read before any step: the scale is already one, where a normal pop-up starts from zero
        // and springs up.
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        // 31 steps of 0.05 s make 1.55 s, just past the 0.5 s appearance and the 1 s fade of a
        // normal pop-up.
        world.Run(31, 0.05f);

        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(0f, popup.textGUI!.Color.A);
    }

    [Fact]
    public void TheEmojiFadesInPlace()
    {
        using var world = Start(reduced: true);
        using var scope = world.Enter();
        var emoji = FeedbackKit.Emoji(world.CreateObject("canvas"), new EmojiFeedbackTests.FixedGauge(0f));
        var face = emoji.smileyIMG!.Transform;

        emoji.Triggered(false);
        // After 0.15 s the group's alpha has left zero, while scale and rotation must still be
        // untouched.
        world.Run(3, 0.05f);

        Assert.True(emoji.anim!.IsPlayingClip(FeedbackKit.CalmClip));
        Assert.Equal(Vector3.One, face.LocalScale);
        Assert.Equal(Quaternion.Identity, face.LocalRotation);
        Assert.True(emoji.GetComponent<Engine.Ui.UiGroup>()!.Alpha > 0f);
    }

    [Fact]
    public void LargeTextGrowsLabelsFromTheirAuthoredSizeAndBack()
    {
        using var world = Start(reduced: false);
        using var scope = world.Enter();
        var panel = Panel(world);
        var tutorial = TutorialKit.Build(world);
        var caption = tutorial.Manager.gesturesText!;
        var authored = caption.FontSize;

        panel.TOGGLE_LARGE_TEXT();
        Assert.Equal(authored * PlayerSettings.LargeTextScale, caption.FontSize);
        Assert.Equal(1, world.Preferences.GetInt(PlayerSettings.LargeTextKey));

        // A label made while large text is on starts large.
        var later = TutorialKit.Build(world).Manager.messageText!;
        // The first kit's label was enlarged by the toggle and this one at creation; equal sizes
        // show that both paths apply the scale once.
        Assert.Equal(tutorial.Manager.messageText!.FontSize, later.FontSize);

        panel.TOGGLE_LARGE_TEXT();
        Assert.Equal(authored, caption.FontSize);
    }
}
