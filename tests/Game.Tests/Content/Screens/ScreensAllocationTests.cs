using SnipRun.Game.Content.Kit;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Screens;

public sealed class ScreensAllocationTests
{
    /// <summary>
    /// Every screen open at once over a run, and everything on them moving: the panels, the pulsing buttons, the
    /// reward counting up with its coins in flight, the transition's cover, the frame-rate counter, the HUD.
    /// What starts an animation (a state change, a press) may allocate; the frames that play it may not.
    /// </summary>
    [Fact]
    public void FramesWithEveryScreenOpenAndEveryAnimationPlayingAllocateNothing()
    {
        // Plain sheet: cuts make meshes by design and are measured elsewhere.
        using var game = new GameRig(level: """{ "name": "Long", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 300 }] }""");
        game.Start();
        var screens = game.Screens;
        var fps = game.World.FindFirstActive<FpsDisplay>() ?? screens.SceneObject.World.Objects
            .Select(o => o.GetComponent<FpsDisplay>()).First(f => f is not null)!;
        fps.gameSettingV!.showFPS = true;
        fps.SceneObject.SetActive(true);
        foreach (var panel in new[] { screens.menu!.Panel, screens.win!.Panel, screens.fail!.Panel, screens.pauseScreen!.Panel,
            screens.settings!.Panel, screens.settings.Confirm })
            panel.Panel.Open();
        var sequence = screens.win.Sequence;
        var cover = screens.transition!;

        long Window()
        {
            // The count runs for 0.7 s, then the coins set off every 0.12 s and land 0.6 s later. The cover's
            // midpoint, where it runs its action, is left out: an action may allocate, as a press may.
            sequence.Begin(100, 25);
            game.Step(44);
            cover.TriggerTransition();
            game.Step(2);
            var covering = Allocations.Count(() => game.Step(26));
            Assert.True(sequence.IsPlaying && sequence.CoinsLanded == 0 && cover.transitionScreen!.anim!.IsPlayingClip(UiKit.TransitionInClip));
            game.Step(5);
            var uncovering = Allocations.Count(() => game.Step(18));
            Assert.True(sequence.IsPlaying && sequence.CoinsLanded > 0 && cover.transitionScreen.anim.IsPlayingClip(UiKit.TransitionOutClip));
            game.Step(60);
            return covering + uncovering;
        }

        Window();
        var fewest = Math.Min(Window(), Window());

        Assert.Equal(0, fewest);
        Assert.Equal(States.InGame, game.State);
        Assert.Equal(sequence.coinCount, sequence.CoinsLanded);
        Assert.Equal("60 FPS", fps.GetComponent<Engine.Ui.Text>()!.Value);
    }
}
