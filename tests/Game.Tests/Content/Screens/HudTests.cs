/*
 * Runs the game through a rig, or a bare world for the frame rate counter, and checks what the HUD
 * shows as the run changes state. The tests step frames until a state or jam count is reached,
 * then read the HUD's objects directly.
 */
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Tests.Content.Screens;

public sealed class HudTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJamTakesAPipAndShakesTheRowUnlessMotionIsReduced(bool reduced)
    {
        using var game = new GameRig(level: ScreenLevels.Fail);
        game.World.Preferences.SetInt(PlayerSettings.ReducedMotionKey, reduced ? 1 : 0);
        var hud = game.Director.hud!;
        var rest = hud.Jams.AnchoredPosition;
        game.Start();
        game.StepUntil(() => game.Director.JamsThisLevel == 1);

        var furthest = 0f;
        // Measured before stepping, so the frame of the jam itself counts. The furthest offset is
        // kept because a shake may pass through rest on any one frame.
        for (var i = 0; i < 20; i++)
        {
            furthest = MathF.Max(furthest, (hud.Jams.AnchoredPosition - rest).Length());
            game.Step();
        }

        Assert.Equal(2, hud.JamPips.Count(p => p.Color == Hud.JamLeft));
        // Exact zero: with reduced motion the row may not move at all, though the pip is still
        // lost.
        Assert.Equal(reduced, furthest == 0f);
        game.Step(20);
        Assert.Equal(rest, hud.Jams.AnchoredPosition);
    }

    [Fact]
    public void TheHudShowsDuringARunUntilItsResultScreenComes()
    {
        using var game = new GameRig(level: ScreenLevels.Win);
        var group = game.Director.hud!.Group;
        game.Step(2);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
        game.Start();
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
        game.StepUntil(() => game.State == Game.StateMachine.StateTransitionManager.States.Win);
        // Winning alone doesn't hide the HUD; it stays until the win panel is open.
        Assert.Equal(1f, group.Alpha);
        game.StepUntil(() => game.Screens.win!.Panel.Panel.IsOpen);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFrameRateCounterShowsWhenTheSettingsAskForIt(bool show)
    {
        using var world = new Engine.Core.World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        // Set before the scene loads, so the scene is built with the setting in place.
        GameScenes.RegisterAll(world).Settings.showFPS = show;
        world.Scenes.Load(GameScene.Name);
        world.Run(40, 1f / 60f);
        // The search covers inactive objects too, so a hidden counter is still found; none or two
        // would throw.
        var fps = world.Objects.Select(o => o.GetComponent<FpsDisplay>()).Single(f => f is not null)!;
        Assert.Equal(show, fps.SceneObject.ActiveInHierarchy);
        if (show)
            Assert.Equal("60 FPS", fps.GetComponent<Engine.Ui.Text>()!.Value);
    }
}
