using SnipRun.Engine.Inputs;
using SnipRun.Game.Content.Screens;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>
/// A pause takes nothing from the game: two identical games, one of them paused for a while, are in exactly
/// the same state once the paused one has played the frames the other did.
/// </summary>
public sealed class PauseExactnessTests
{
    private const int Paused = 45;

    /// <summary>What a pause could disturb: the scissors' pose and blades, the gauge, the score, the clocks, the cover.</summary>
    private static string Snapshot(GameRig game)
    {
        var c = game.Scissors;
        var p = c.Transform.Position;
        var r = c.Transform.Rotation;
        var gauge = game.Director.gauge!;
        var time = game.World.Time;
        var cover = game.Screens.transition!.transitionScreen!;
        return FormattableString.Invariant(
            $"{game.State} pos {p.X:R} {p.Y:R} {p.Z:R} rot {r.X:R} {r.Y:R} {r.Z:R} {r.W:R} x {c.currentXPos:R} blades {c.currentAnimationTime:R} {c.scissor1EulerAnglesSmoothed.Z:R} ")
            + FormattableString.Invariant(
            $"gauge {gauge.targetFillAmount:R} {gauge.fillImage!.FillAmount:R} {gauge.currentMultiplicator:R} {gauge.timeSinceIncrementation:R} score {game.Director.combo!.playerCurrentScore:R} ")
            + FormattableString.Invariant(
            $"cuts {game.Director.GoodCuts} jams {game.Director.Jams} bar {game.Director.progress!.Value:R} time {time.Elapsed:R} scale {time.TimeScale:R} hit-stop {time.IsHeld("hit-stop")} ")
            + FormattableString.Invariant(
            $"cover {cover.SceneObject.ActiveSelf} {cover.anim!.CurrentClip?.Name} {cover.anim.Time:R} level {game.Director.LevelNumber}");
    }

    [Theory]
    [InlineData("hit-stop")]
    [InlineData("level load")]
    [InlineData("transition")]
    public void APauseResumesToExactlyTheStateBefore(string during)
    {
        string Play(bool pause)
        {
            using var game = during switch
            {
                "level load" => new GameRig(level: ScreenLevels.Fail),
                "transition" => new GameRig(levels: [ScreenLevels.Win, ScreenLevels.Boards]),
                _ => new GameRig(level: ScreenLevels.Boards),
            };
            game.Start();
            var script = new ScriptedInputSource(540, 960);
            int after;
            switch (during)
            {
                case "hit-stop":
                    // Between the first snips; the stop has most of its tenth of a second left when the pause comes.
                    game.Step(40);
                    game.World.Time.HoldFor("hit-stop", 0.1f);
                    if (pause)
                        script.SetFocused(false).Wait(1 + Paused).SetFocused(true).HoldButton(ButtonNames.Pause).HoldButton(ButtonNames.Cancel);
                    else
                        script.Wait(1);
                    after = 60;
                    break;
                case "level load":
                    // Esc comes in the very frame the click on Retry lays the level out again.
                    game.StepUntil(() => game.State == States.Fail);
                    game.StepUntil(() => game.Find(FailScreen.RetryLabel) is not null);
                    script.Press(ScreenButtons.Centre(game.Find(FailScreen.RetryLabel)!));
                    if (pause)
                    {
                        script.HoldButton(ButtonNames.Pause).HoldButton(ButtonNames.Cancel).Release()
                            .ReleaseButton(ButtonNames.Pause).ReleaseButton(ButtonNames.Cancel).Wait(Paused)
                            .HoldButton(ButtonNames.Pause).HoldButton(ButtonNames.Cancel);
                    }
                    else
                    {
                        script.Release();
                    }
                    after = 60;
                    break;
                default:
                    // A third of the way into the cover between a won level and the next one's menu.
                    game.StepUntil(() => game.State == States.Win);
                    game.Press(WinScreen.NextLabel);
                    game.Step(10);
                    if (pause)
                        script.SetFocused(false).Wait(1 + Paused).SetFocused(true);
                    after = 20;
                    break;
            }
            script.Wait(1).ReleaseButton(ButtonNames.Pause).ReleaseButton(ButtonNames.Cancel).Wait(after);
            game.Use(script);
            game.Step(script.Length);
            Assert.False(game.Screens.pause!.IsPaused);
            Assert.Equal(0, game.ErrorCount);
            return Snapshot(game);
        }

        Assert.Equal(Play(pause: false), Play(pause: true));
    }
}
