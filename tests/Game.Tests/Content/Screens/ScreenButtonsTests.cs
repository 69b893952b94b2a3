/*
 * Plays the real game through scripted pointer and key input and checks that one intended press
 * runs a button's action once. Each test brings a fresh GameRig to a screen, finds where a button
 * lies, hands the rig a ScriptedInputSource and steps its frames. Where ButtonPresses is compared
 * before and after, the first reading has to come before the script runs, as earlier presses count
 * too. The last test looks instead at how the registered scenes decide which buttons the menu has.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>Presses that could run an action twice, or leave a button stuck, on the game's own screens.</summary>
public sealed class ScreenButtonsTests
{
    [Fact]
    public void NextPressedAgainWhileTheScreenFadesOutRunsOnce()
    {
        using var game = new GameRig(levels: [ScreenLevels.Win, ScreenLevels.Win, ScreenLevels.Win]);
        game.Start();
        game.StepUntil(() => game.State == States.Win);
        game.StepUntil(() => game.Find(WinScreen.NextLabel) is not null);
        var at = ScreenButtons.Centre(game.Find(WinScreen.NextLabel)!);
        var presses = ButtonPresses.Of(game.World).Count;

        // The first tap runs Next; the other two land on the same spot a moment later, while the
        // screen is still fading. The long wait lets the transition end, so the cover can be
        // checked as gone.
        var script = game.Use(new ScriptedInputSource(540, 960).QuickTap(at).Wait(2).QuickTap(at).QuickTap(at).Wait(90));
        game.Step(script.Length);

        Assert.Equal(presses + 1, ButtonPresses.Of(game.World).Count);
        Assert.Equal(States.Menu, game.State);
        // The first level has id 0, so one advance gives 1; a second run of the action would have
        // moved it on again.
        Assert.Equal(1, game.Director.loader!.levelsBank!.CurrentLevelID);
        Assert.False(game.Screens.transition!.transitionScreen!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APointerClickAndSubmitOnTwoSwitchesInOneFrameFlipOne()
    {
        using var game = new GameRig();
        game.Press(MenuScreen.SettingsLabel);
        var settings = game.Screens.settings!;
        game.Step(20);
        // Submit goes down on the focused switch (sound) and comes up in the frame the pointer clicks haptics.
        var haptics = ScreenButtons.Centre(settings.Haptics.GetComponent<ButtonHolding>()!);
        var script = game.Use(new ScriptedInputSource(540, 960).HoldButton(ButtonNames.Submit).Wait()
            .ReleaseButton(ButtonNames.Submit).QuickTap(haptics).Wait(5));
        var presses = ButtonPresses.Of(game.World).Count;
        game.Step(script.Length);

        Assert.Equal(presses + 1, ButtonPresses.Of(game.World).Count);
        // Counts the switches that are off. Both start on, so one flip gives 1 whichever switch
        // wins, two flips give 2 and none gives 0.
        Assert.Equal(1, (settings.Sound.IsOn ? 0 : 1) + (settings.Haptics.IsOn ? 0 : 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AButtonTakenAwayMidPressLetsGoCleanlyAndWorksWhenBack(bool hide)
    {
        using var game = new GameRig();
        game.StepUntil(() => game.Find(MenuScreen.PlayLabel) is not null);
        game.Step(30);
        var play = game.Find(MenuScreen.PlayLabel)!;
        var rest = play.initialScale;
        var at = ScreenButtons.Centre(play);
        game.Use(new ScriptedInputSource(540, 960).Press(at).Wait(5).Release().Wait(5));
        // Stops inside the five frames the press is held, so the button goes away while down and
        // before its release.
        game.Step(3);
        Assert.True(play.alreadyDown);

        if (hide)
            play.SceneObject.SetActive(false);
        else
            play.Enabled = false;
        // Long enough for the rest of the script to play, so the release arrives while the button
        // is away.
        game.Step(10);
        if (hide)
            play.SceneObject.SetActive(true);
        else
            play.Enabled = true;

        Assert.Equal(States.Menu, game.State);
        Assert.False(play.alreadyDown);
        Assert.Equal(rest, play.Transform.LocalScale);
        Assert.Equal(0, ButtonPresses.Of(game.World).Count);
        game.Press(MenuScreen.PlayLabel);
        Assert.Equal(States.InGame, game.State);
    }

    [Theory]
    [InlineData("")]
    [InlineData("map")]
    [InlineData("workshop")]
    [InlineData("map,workshop")]
    public void TheMenuOffersTheMapAndTheWorkshopOnlyWhenTheirScenesExist(string registered)
    {
        var names = registered.Split(',', StringSplitOptions.RemoveEmptyEntries);
        void Register(World world)
        {
            foreach (var name in names)
                world.Scenes.Register(name, w => w.CreateObject(name + " marker"));
        }

        // The menu is already built when the constructor returns, so the scenes have to be
        // registered through it.
        using var game = new GameRig(register: Register);
        var menu = game.Screens.menu!;
        Assert.Equal(names.Contains(MenuScreen.MapScene), menu.Map is not null);
        Assert.Equal(names.Contains(MenuScreen.WorkshopScene), menu.Workshop is not null);
        // The window holds what it shows: the settings button is the last thing in it.
        game.Step(30);
        var window = menu.Panel.Window.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var last = menu.Settings.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        // Y grows downwards, so this is the gap under the last button. The same range holds with
        // no, one or two extra buttons, which means the window's height follows what it holds.
        Assert.InRange(window.Bottom - last.Bottom, 20f, 60f);

        if (names.Length == 0)
            return;
        var label = names[0] == MenuScreen.MapScene ? MenuScreen.MapLabel : MenuScreen.WorkshopLabel;
        game.Press(label);
        // The press only starts the change: the game's scene stays active for now and the new one
        // takes over within the next 40 frames.
        Assert.Equal(GameScene.Name, game.World.Scenes.Active!.Name);
        game.Step(40);
        Assert.Equal(names[0], game.World.Scenes.Active!.Name);
        Assert.Equal(0, game.ErrorCount);
    }
}
