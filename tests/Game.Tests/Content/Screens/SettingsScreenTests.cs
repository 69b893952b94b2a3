/*
 * Opens the settings screen by its button, presses switches and the reset, and compares what is
 * shown with what is stored and what the game really does. Open leads from the menu to the settled
 * screen and returns its parts; the reset test can also come in through the pause screen. Stored
 * preferences outlive a scene reload while the screens do not, so after a reload the tests have to
 * fetch game.Screens again.
 */
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>The settings screen as the player uses it, from the menu.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Works only while the menu is showing, since it presses the menu's own button. The 20 frames
    /// let the screen finish opening before its parts are used.
    /// </summary>
    private static SettingsScreen.Parts Open(GameRig game)
    {
        game.Press(MenuScreen.SettingsLabel);
        game.Step(20);
        return game.Screens.settings!;
    }

    /// <summary>
    /// The last value is the state in a fresh game: sound and haptics start on, the other two off.
    /// </summary>
    [Theory]
    [InlineData("Sound", PlayerSettings.SoundKey, true)]
    [InlineData("Haptics", PlayerSettings.HapticKey, true)]
    [InlineData("Reduced motion", PlayerSettings.ReducedMotionKey, false)]
    [InlineData("Large text", PlayerSettings.LargeTextKey, false)]
    public void EachSwitchFlipsStoresTintsAndSaysWhatItIs(string name, string key, bool startsOn)
    {
        using var game = new GameRig();
        var settings = Open(game);
        var control = game.Find(name)!.GetComponent<SettingsSwitch>()!;
        var image = control.GetComponent<Image>()!;
        var level = game.Director.hud!.LevelLabel;
        // Taken before the first press, so the large-text case can compare the HUD with its normal
        // size.
        var size = level.FontSize;
        (bool, int, Engine.Mathematics.Color, string) Seen() =>
            (control.IsOn, game.World.Preferences.GetInt(key), image.Color, control.state!.Value);
        // Switch, stored number, tint and wording are compared as one tuple, so a switch that
        // flips but forgets one of them fails.
        var on = (true, 1, settings.Switches.onColor, SettingsSwitch.OnText);
        var off = (false, 0, settings.Switches.offColor, SettingsSwitch.OffText);
        Assert.Equal(startsOn ? on : off, Seen());

        game.Press(name);
        Assert.Equal(startsOn ? off : on, Seen());
        var applied = name switch
        {
            "Sound" => game.World.Audio.MasterVolume == 0f,
            "Haptics" => !game.World.Haptics.Enabled,
            "Reduced motion" => PlayerSettings.IsReducedMotion(game.World),
            // The HUD's text grows with the screens' own.
            _ => level.FontSize == size * PlayerSettings.LargeTextScale,
        };
        Assert.True(applied);
        // A second press must bring back all four values, not only the switch itself.
        game.Press(name);
        Assert.Equal(startsOn ? on : off, Seen());
    }

    [Fact]
    public void StoredSoundOffHoldsFromTheFirstFrame()
    {
        using var game = new GameRig();
        game.World.Preferences.SetInt(PlayerSettings.SoundKey, 0);
        // The reload builds the screens anew from the stored value. The volume is checked before
        // any frame is stepped, so sound cannot slip out at the start.
        game.World.Scenes.ReloadActive();
        Assert.Equal(0f, game.World.Audio.MasterVolume);
        game.Step();
        Assert.False(game.Screens.settings!.Sound.IsOn);
    }

    [Fact]
    public void LargeTextGrowsEveryLabelOfTheScreensAndTheHud()
    {
        using var game = new GameRig();
        game.Step(2);
        // Labels that are hidden now (the coins, the frame rate) take the size up as they are shown. The sample
        // ads stand in for someone else's, and the debug console is a tool for trying the build.
        var labels = game.World.Objects.Where(o => o.IsAlive && o.ActiveInHierarchy).SelectMany(o => o.Components).OfType<Text>()
            .Where(t => t.SceneObject.GetComponentInParent<Canvas>() is not null)
            .Where(t => t.Transform.Root.SceneObject.Name is not ("Ad Views" or "Ads" or "Debug Console"))
            .ToList();
        // Sizes are kept per label object, so each one is held against its own former size,
        // whatever that was.
        var before = labels.ToDictionary(t => t, t => t.FontSize);
        // Guards the filter above: with an empty list the final check would pass without having
        // looked at any label.
        Assert.True(labels.Count > 30, $"{labels.Count} labels");

        Open(game);
        game.Press("Large text");

        // Gathers parent, name and text of every label that did not grow, so a failure names them
        // all at once.
        var unchanged = labels.Where(t => t.FontSize != before[t] * PlayerSettings.LargeTextScale)
            .Select(t => t.SceneObject.Transform.Parent?.SceneObject.Name + "/" + t.SceneObject.Name + " " + t.Value).ToList();
        Assert.Empty(unchanged);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetProgressAsksFirstThenStartsAgainFromBehindTheCover(bool fromPause)
    {
        // Level, best score and wallet all start away from their defaults, so a reset that misses
        // one of them shows.
        using var game = new GameRig(levelID: 3);
        var prefs = game.World.Preferences;
        prefs.SetInt(ComboManager.BestScoreKey, 70);
        prefs.SetInt(WalletManager.StorageKey(game.Director.wallet!.moneyData!), 40);
        SettingsScreen.Parts settings;
        if (fromPause)
        {
            // Paused: time stands still while the question is asked and the cover comes down.
            game.Start();
            game.Press("Pause");
            game.Press(PauseScreen.SettingsLabel);
            game.Step(20);
            settings = game.Screens.settings!;
        }
        else
        {
            settings = Open(game);
        }

        game.Press(SettingsScreen.ResetLabel);
        Assert.True(settings.Confirm.Panel.IsOpen);
        // Esc on the question is no.
        var script = game.Use(new ScriptedInputSource(540, 960).HoldButton(ButtonNames.Cancel).Wait().ReleaseButton(ButtonNames.Cancel).Wait(20));
        game.Step(script.Length);
        Assert.False(settings.Confirm.Panel.IsOpen);
        Assert.True(settings.Panel.Panel.IsOpen);
        // Refusing loses nothing: the stored level id is still 3.
        Assert.Equal(3, prefs.GetInt(LevelsBank.LevelIDKey));

        game.Press(SettingsScreen.ResetLabel);
        game.Step(20);
        // Remembered so that the paused run can be shown to stand still while the cover comes
        // down.
        var z = game.Position.Z;
        game.Press(SettingsScreen.ConfirmLabel);
        // Behind the cover first: nothing is lost before the view is hidden.
        Assert.Equal(70, prefs.GetInt(ComboManager.BestScoreKey));
        game.Step(10);
        Assert.False(game.Screens.pauseScreen!.Panel.Panel.IsOpen);
        // The pause screen has closed, but its hold on time has not: resuming here would let the
        // run roll on behind the cover.
        Assert.Equal(fromPause ? 0f : 1f, game.World.Time.TimeScale);
        if (fromPause)
            Assert.Equal(z, game.Position.Z);
        // After the reload game.Screens gives the new scene's screens, so the old ones are kept;
        // their death is the sign that the scene was replaced.
        var old = game.Screens;
        game.StepUntil(() => !old.IsAlive, 60);
        var screens = game.Screens;

        // The new scene begins covered, uncovers, and is a first launch on level 1.
        Assert.True(screens.transition!.transitionScreen!.SceneObject.ActiveSelf);
        game.StepUntil(() => !screens.transition.transitionScreen.SceneObject.ActiveSelf, 60);
        Assert.Equal(States.Menu, game.Screens.director!.Current);
        Assert.Equal("Level 1", screens.menu!.Level.Value);
        Assert.Equal("$0", screens.menu.Money.Value);
        Assert.Equal(0, prefs.GetInt(ComboManager.BestScoreKey));
        Assert.Equal(0, prefs.GetInt(LevelsBank.LevelIDKey));
        Assert.True(game.World.FindFirstActive<SettingsManager>()!.firstStart);
        // Time must run in the new scene even when the reset was asked for during a pause, with
        // the scale at 0.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(0, game.ErrorCount);
    }
}
