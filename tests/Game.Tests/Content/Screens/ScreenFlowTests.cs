/*
 * Walks the game from menu to run, pause, win, fail and back, using scripted presses and keys,
 * then reads the state, the open panels, the time scale and the scissors' position. The Esc and
 * Start helpers append key presses to the script they are given, so callers may ignore what they
 * return. A script is often handed to the rig first and filled afterwards; its Length must be read
 * only once it is complete, as that is how many frames are stepped.
 */
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>The screens as a player meets them, played through the pointer and the keys only.</summary>
public sealed class ScreenFlowTests
{
    [Fact]
    public void MenuPlayPauseResumeWinNextFailRetryAllByPointer()
    {
        // The first level is won and the second failed without steering, so one walk meets both
        // end screens.
        using var game = new GameRig(levels: [ScreenLevels.Win, ScreenLevels.Fail]);
        var screens = game.Screens;
        game.Press(MenuScreen.PlayLabel, quick: false);
        Assert.Equal(States.InGame, game.State);
        Assert.False(screens.menu!.Panel.Panel.IsOpen);

        game.Step(20);
        game.Press("Pause", quick: false);
        Assert.True(screens.pause!.IsPaused);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Position is compared exactly after 30 more frames: with the time scale at 0 the run may
        // not creep at all.
        var stopped = game.Position;
        game.Step(30);
        Assert.Equal(stopped, game.Position);

        game.Press(PauseScreen.ResumeLabel, quick: false);
        Assert.False(screens.pause.IsPaused);
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.StepUntil(() => game.State == States.Win);

        // The reward counts into the wallet before Next is pressed.
        var win = screens.win!;
        // An open panel is not enough: the wallet's label is only final once the counting sequence
        // has stopped.
        game.StepUntil(() => win.Panel.Panel.IsOpen && !win.Sequence.IsPlaying);
        Assert.Equal("+$25", win.Reward.Value);
        Assert.Equal("$25", win.Wallet.Value);
        Assert.Equal(win.Sequence.coinCount, win.Sequence.CoinsLanded);
        Assert.All(win.Coins.cashGainGOs, c => Assert.False(c.ActiveSelf));
        game.Press(WinScreen.NextLabel, quick: false);
        game.StepUntil(() => game.State == States.Menu, 60);
        Assert.Equal("Level 2", screens.menu.Level.Value);
        Assert.Equal("$25", screens.menu.Money.Value);

        game.Press(MenuScreen.PlayLabel, quick: false);
        game.StepUntil(() => game.State == States.Fail);
        Assert.Equal("Jams 3 of 3", screens.fail!.Jams.Value);
        game.Press(FailScreen.RetryLabel, quick: false);
        Assert.Equal(States.InGame, game.State);
        // Retry clears the jams but stays on level 2; only a win moves the level on.
        Assert.Equal(0, game.Director.JamsThisLevel);
        Assert.Equal(2, game.Director.LevelNumber);

        // One for each press above: Play, Pause, Resume, Next, Play and Retry. A higher count
        // would mean that one of them ran twice.
        Assert.Equal(6, ButtonPresses.Of(game.World).Count);
        Assert.Equal(0, game.ErrorCount);
    }

    /// <summary>Esc is the Pause button and Cancel at once, as the window reports it.</summary>
    private static ScriptedInputSource Esc(ScriptedInputSource script) =>
        script.HoldButton(ButtonNames.Pause).HoldButton(ButtonNames.Cancel).Wait().ReleaseButton(ButtonNames.Pause).ReleaseButton(ButtonNames.Cancel).Wait();

    /// <summary>
    /// Presses Pause alone, without the Cancel that Esc brings along, so the two helpers reach the
    /// pause by different sets of buttons.
    /// </summary>
    private static ScriptedInputSource Start(ScriptedInputSource script) =>
        script.HoldButton(ButtonNames.Pause).Wait().ReleaseButton(ButtonNames.Pause).Wait();

    /// <summary>
    /// Pausing and resuming need not use the same means. Losing focus only pauses, so those cases
    /// are resumed by a key.
    /// </summary>
    [Theory]
    [InlineData("esc", "esc")]
    [InlineData("start", "start")]
    [InlineData("focus", "esc")]
    [InlineData("focus", "start")]
    public void ARunPausesAndResumesByKeyPadOrFocus(string pause, string resume)
    {
        using var game = new GameRig(level: ScreenLevels.Boards);
        game.Start();
        game.Step(10);
        var script = game.Use(new ScriptedInputSource());
        // The arms are run for what they add to the script; the discard is there because a switch
        // expression has to yield a value.
        _ = pause switch
        {
            "esc" => Esc(script),
            "start" => Start(script),
            _ => script.SetFocused(false).Wait(2).SetFocused(true).Wait(),
        };
        game.Step(script.Length);
        var screens = game.Screens;
        Assert.True(screens.pause!.IsPaused);
        Assert.True(screens.pauseScreen!.Panel.Panel.IsOpen);
        Assert.False(game.Scissors.Enabled);
        // Coming back to the window does not start the run again by itself.
        var stopped = (game.Position, game.World.Time.Elapsed);
        game.Step(30);
        Assert.Equal(stopped, (game.Position, game.World.Time.Elapsed));

        script = game.Use(new ScriptedInputSource());
        game.Step((resume == "esc" ? Esc(script) : Start(script)).Length);
        Assert.False(screens.pause.IsPaused);
        Assert.False(screens.pauseScreen.Panel.Panel.IsOpen);
        Assert.True(game.Scissors.Enabled);
        // The pause stops time through a named hold, which must be gone as well; one left behind
        // would keep a claim on the clock after the screen has closed.
        Assert.False(game.World.Time.IsHeld(PauseControl.HoldName));
        game.Step(5);
        Assert.True(game.Position.Z > stopped.Position.Z);
    }

    [Fact]
    public void EscBacksOutOfOneScreenAtATimeAndNothingPausesOutsideARun()
    {
        using var game = new GameRig(level: ScreenLevels.Boards);
        game.Step(10);
        // On the menu, Esc raises both Pause and Cancel, yet neither may stop time or change the
        // state.
        var script = game.Use(new ScriptedInputSource());
        game.Step(Esc(script).Length);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(States.Menu, game.State);

        game.Start();
        game.Step(5);
        game.Step(Esc(game.Use(new ScriptedInputSource())).Length);
        game.Press(PauseScreen.SettingsLabel);
        var screens = game.Screens;
        Assert.True(screens.settings!.Panel.Panel.IsOpen);

        // This Esc also carries both buttons. Cancel closes the settings, and Pause must not
        // resume the run beneath them in the same press; the next Esc does that.
        game.Step(Esc(game.Use(new ScriptedInputSource())).Length);
        Assert.False(screens.settings.Panel.Panel.IsOpen);
        Assert.True(screens.pause!.IsPaused);
        game.Step(Esc(game.Use(new ScriptedInputSource())).Length);
        Assert.False(screens.pause.IsPaused);
        Assert.Equal(States.InGame, game.State);
    }

    [Fact]
    public void ADragHeldThroughThePauseDoesNotSteerWhenTheRunGoesOn()
    {
        using var game = new GameRig(level: ScreenLevels.Boards);
        game.Start();
        var at = new System.Numerics.Vector2(270f, 700f);
        var script = game.Use(new ScriptedInputSource(540, 960).Press(at).Wait(10));
        game.Step(script.Length);
        // Read after the finger has rested for ten frames, so it is the position this hold has
        // already led to.
        var before = game.Scissors.currentXPos;

        // Still holding, the player pauses, drags across the pause screen, resumes with Esc and keeps still.
        script = game.Use(new ScriptedInputSource(540, 960).Press(at));
        Esc(script).Drag(at + new System.Numerics.Vector2(200f, 0f), frames: 10);
        Esc(script).Wait(20);
        game.Step(script.Length);

        Assert.False(game.Screens.pause!.IsPaused);
        // Exact equality: none of the 200 pixels dragged during the pause may reach the scissors
        // in the 20 frames after it.
        Assert.Equal(before, game.Scissors.currentXPos);
    }

    [Theory]
    [InlineData(PauseScreen.RestartLabel)]
    [InlineData(PauseScreen.MenuLabel)]
    public void ThePauseScreenRestartsTheLevelOrLeavesForTheMenu(string button)
    {
        using var game = new GameRig(level: ScreenLevels.Fail);
        game.Step(3);
        var start = game.Position;
        game.Start();
        // Waiting for a jam puts the run well past its start and the counter at 1, so the reset
        // checked below has something to undo.
        game.StepUntil(() => game.Director.JamsThisLevel == 1);
        game.Press("Pause");
        game.Press(button);

        Assert.False(game.Screens.pause!.IsPaused);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(0, game.Director.JamsThisLevel);
        // A restarted run is already rolling when this is read, so a little way forward is
        // allowed. The menu case is held to the exact start further down.
        Assert.InRange(game.Position.Z - start.Z, 0f, 0.5f);
        if (button == PauseScreen.MenuLabel)
        {
            Assert.Equal(States.Menu, game.State);
            game.Step(20);
            Assert.Equal(start, game.Position);
            Assert.True(game.Screens.menu!.Panel.Panel.IsOpen);
            return;
        }
        Assert.Equal(States.InGame, game.State);
        game.Step(20);
        Assert.True(game.Position.Z > start.Z + 0.5f);
        // Leaving a level halfway counts as neither a win nor a loss.
        Assert.Equal((0, 0), (game.Director.LevelsWon, game.Director.LevelsFailed));
    }
}
