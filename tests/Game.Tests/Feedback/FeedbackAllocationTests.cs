/*
 * Runs the feedback effects together and requires that, after a warm-up, further frames allocate
 * no managed memory. One world holds the pop-ups, emoji, wind, edge glow, tutorial, frame counter
 * and camera shake, and a local loop drives them on a fixed frame pattern. The closing assertions
 * show the effects were really active, since idle ones would pass without proving anything.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Feedback;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class FeedbackAllocationTests
{
    [Fact]
    public void PopUpsEmojiWindEdgeGlowAndTheTutorialAllocateNothingPerFrameOnceWarm()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var scissors = world.CreateObject("scissors").Transform;
        var kit = FeedbackKit.Build(world, scissors, new EmojiFeedbackTests.FixedGauge(0.5f), seed: 3);
        var tutorial = TutorialKit.Build(world);
        var settings = DataAsset.Create<SettingsData>("Settings");
        settings.showFPS = true;
        var counter = world.CreateObject("FPS");
        // The object stays inactive until its text and settings are in place, so the display wakes
        // fully configured.
        counter.SetActive(false);
        counter.AddComponent<Text>();
        counter.AddComponent<FpsDisplay>().gameSettingV = settings;
        counter.SetActive(true);
        var shaker = world.CreateObject("camera").AddComponent<CameraShaking>();
        string[] texts = ["SNIP!", "NICE!", "x2"];
        // Shared by all calls of the loop, so the measured frames continue the warm-up's pattern
        // instead of restarting it.
        var frame = 0;

        // At 60 steps a second, pop-ups come every 0.25 s, emoji triggers every 0.67 s and glows
        // every 1.5 s, the last two alternating their flag.
        void Play(int frames)
        {
            for (var end = frame + frames; frame < end; frame++)
            {
                scissors.Position += new Vector3(0f, 0f, 0.12f + 0.04f * MathF.Sin(frame * 0.1f));
                if (frame % 15 == 0)
                    kit.Popups.ShowFeedback(new Vector3(frame % 300 - 150f, 0f, 0f), texts[frame % 3]);
                if (frame % 40 == 0)
                    kit.Emoji.Triggered(frame % 80 == 0);
                if (frame % 90 == 0)
                    kit.EdgeGlow.Trigger(frame % 180 == 0);
                world.Step(1f / 60f);
            }
        }

        tutorial.Manager.ToggleGestureTutorial(TutorialPhases.HOLD_OR_TAP, true, 0.5f, 0f, "Hold or tap!");
        tutorial.Manager.SimpleMessage(true, "Cut everything!", 0f);
        shaker.EnableShaking();
        // These 15 s of play let first-use allocations happen before the measurement.
        Play(900);
        var allocated = Allocations.Fewest(() => Play(360));

        Assert.Equal(0, allocated);
        // Everything was still moving while measured.
        Assert.True(kit.Wind.windFX!.ParticleCount > 0);
        Assert.True(world.Tweens.Count > 0);
        Assert.True(shaker.IsShaking);
        Assert.Equal("HoldOrTap", tutorial.Gestures.CurrentStateName);
        Assert.Equal("60 FPS", counter.GetComponent<Text>()!.Value);
    }
}
