/*
 * Plays the debug console through scripted keys and taps and checks what reaches the level bank,
 * the wallet, the ads manager, the SDK settings and the clock. Each test builds its own
 * ConsoleRig, opens the panel, acts, and reads the results from the rig. Buttons are found by the
 * label they were built with, so a toggle is clicked by its first text even when it shows another.
 * States that later input would overwrite are captured in locals on the way and asserted together
 * at the end.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Debug;
using SnipRun.Game.Debug;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Debug;

public sealed class DebugConsoleTests
{
    /// <summary>
    /// Nothing is typed here: the loader moves from id 0 to 1, and the level field has to take over
    /// the new id by itself.
    /// </summary>
    [Fact]
    public void NextLevelRaisesItsHookAndTheFieldFollowsTheLoader()
    {
        using var rig = new ConsoleRig();
        rig.OpenWithF1();

        rig.Click("Next level");

        Assert.Equal(["next"], rig.Raised);
        Assert.Equal(1, rig.Bank.CurrentLevelID);
        Assert.Equal(1, rig.Console.TypedLevel);
    }

    /// <summary>Keys typed into the level field ('b' is Backspace), then Load; the worked-example bank has ids 0 to 8.</summary>
    [Theory]
    [InlineData("3", "load 3", "Loaded level 3.")]
    [InlineData("8", "load 8", "Loaded level 8.")]
    [InlineData("07", "load 7", "Loaded level 7.")]
    [InlineData("35b", "load 3", "Loaded level 3.")]
    [InlineData("9", null, "No level 9: the ids go from 0 to 8.")]
    [InlineData("1234567890", null, "No level 123456789: the ids go from 0 to 8.")]
    [InlineData("b", null, "Type a level id first.")]
    public void LoadLevelTakesTheBanksIdsAndRefusesTheRestWithAMessage(string keys, string? raised, string message)
    {
        using var rig = new ConsoleRig();
        rig.OpenWithF1();

        // The field keeps at most nine digits, so the tenth key of 1234567890 is dropped and
        // 123456789 is refused, a number that still fits an int. Backspace removes the last digit:
        // 35b leaves 3, and b alone empties the field as it was when the console opened.
        rig.Type(keys);
        rig.Click("Load");

        // A refused or empty id must raise no hook at all, only the message.
        Assert.Equal(raised is null ? [] : [raised], rig.Raised);
        Assert.Equal(message, rig.Console.Message);
        // The label on the panel has to show the same text as the Message property.
        Assert.Equal(message, rig.Console.message!.Value);
    }

    /// <summary>
    /// Minus at 0 stays at 0. From 7 the first plus gives 8 and the other two are held there, so
    /// one minus gives 7. Were the extra presses only hidden and still counted, the result would be
    /// 7 + 3 - 1 = 9.
    /// </summary>
    [Fact]
    public void PlusAndMinusStepTheFieldWithinTheBanksIds()
    {
        using var rig = new ConsoleRig();
        rig.OpenWithF1();

        rig.Click(DebugConsoleKit.Minus);
        var atZero = rig.Console.TypedLevel;
        rig.Type("7");
        rig.Click("+");
        rig.Click("+");
        rig.Click("+");
        var atTop = rig.Console.TypedLevel;
        rig.Click(DebugConsoleKit.Minus);
        rig.Click("Load");

        Assert.Equal(0, atZero);
        Assert.Equal(8, atTop);
        Assert.Equal(["load 7"], rig.Raised);
        Assert.Equal(7, rig.Bank.CurrentLevelID);
    }

    /// <summary>
    /// In the third row the balance is 50 below int.MaxValue, so adding 100 would overflow by 50
    /// and wrap to a negative number. The sum is held at int.MaxValue instead, and the saved
    /// balance must show the same figure as the live one.
    /// </summary>
    [Theory]
    [InlineData(0, "+100", 100)]
    [InlineData(250, "+1000", 1250)]
    [InlineData(int.MaxValue - 50, "+100", int.MaxValue)]
    [InlineData(int.MaxValue, "+1000", int.MaxValue)]
    public void AddMoneySaturatesAsTheWalletDoes(int balance, string button, int expected)
    {
        using var rig = new ConsoleRig();
        rig.Money.Value = balance;
        rig.OpenWithF1();

        rig.Click(button);

        Assert.Equal(expected, rig.Money.Value);
        Assert.Equal(expected, rig.World.Preferences.GetInt(WalletManager.StorageKey(rig.Money)));
    }

    [Fact]
    public void NoAdsReachesTheAdsManagerAndTheBannerKeepsOutOfThePanelsWay()
    {
        using var rig = new ConsoleRig();
        // Ninety frames are 1.5 seconds, which gives the banner time to appear before its state is
        // recorded.
        rig.Frames(90);
        var before = rig.Sdk.BannerVisible;
        var label = rig.Console.noAdsLabel!;

        rig.OpenWithF1();
        var underPanel = rig.Sdk.BannerVisible;
        rig.Click("No ads: off");
        var switchedOff = (rig.Ads.noAds, label.Value);
        // The panel hides the banner too, so the effect of the no ads switch can be seen only once
        // the panel is closed.
        rig.Press(ButtonNames.Cancel);
        var closedWithoutAds = rig.Sdk.BannerVisible;
        rig.OpenWithF1();
        // This is the same button, which now reads on. With ads allowed again the banner still
        // stays hidden until the panel closes, hence the last false in switchedOn.
        rig.Click("No ads: off");
        var switchedOn = (rig.Ads.noAds, label.Value, rig.Sdk.BannerVisible);
        rig.Press(ButtonNames.Cancel);

        Assert.True(before);
        Assert.False(underPanel);
        Assert.Equal((true, "No ads: on"), switchedOff);
        Assert.False(closedWithoutAds);
        Assert.Equal((false, "No ads: off", false), switchedOn);
        Assert.True(rig.Sdk.BannerVisible);
        Assert.Equal(["no ads True", "no ads False"], rig.Raised);
    }

    [Fact]
    public void ResetAsksFirstAndOnlyTheConfirmationWipesTheProgress()
    {
        using var rig = new ConsoleRig();
        rig.Money.Value = 500;
        rig.OpenWithF1();
        // Moving to level 1 saves a level id, so besides the money there is level progress that a
        // wipe could remove.
        rig.Click("Next level");
        var prefs = rig.World.Preferences;

        rig.Click("Reset progress");
        var asked = (rig.Console.IsConfirming, prefs.HasKey(LevelsBank.LevelIDKey));
        // Cancel during the question takes back only the question. The console stays open and the
        // level is kept, so a second Cancel would be needed to close the panel.
        rig.Press(ButtonNames.Cancel);
        var keptByBack = (rig.Console.IsOpen, rig.Console.IsConfirming, rig.Bank.CurrentLevelID);
        rig.Click("Reset progress");
        rig.Click("Keep");
        var keptByButton = (rig.Console.IsConfirming, rig.Bank.CurrentLevelID);
        // Kept to compare with the console found after the wipe. The reset reloads the scene, so a
        // new console must have taken its place, closed and with the clock released although the
        // old one was open.
        var first = rig.Console;
        rig.Click("Reset progress");
        rig.Click("Wipe it");

        Assert.Equal((true, true), asked);
        Assert.Equal((true, false, 1), keptByBack);
        Assert.Equal((false, 1), keptByButton);
        Assert.NotSame(first, rig.Console);
        Assert.False(prefs.HasKey(WalletManager.StorageKey(rig.Money)));
        Assert.Equal(0, rig.Bank.CurrentLevelID);
        Assert.Equal(0, rig.Money.Value);
        Assert.False(rig.Console.IsOpen);
        Assert.False(rig.ClockHeld);
        Assert.False(rig.Options.IsPanelVisible);
    }

    [Fact]
    public void ShowFpsSwitchesTheSettingAndTheCounter()
    {
        using var rig = new ConsoleRig();
        // The counter starts inactive, so the search has to include inactive objects. The object
        // is kept in a local because the test follows its active state through both clicks.
        var counter = rig.Console.SceneObject.GetComponentInChildren<FpsDisplay>(includeInactive: true)!.SceneObject;
        var hidden = counter.ActiveInHierarchy;
        rig.OpenWithF1();

        rig.Click("FPS: off");
        var shown = (rig.Settings.showFPS, counter.ActiveInHierarchy, rig.Console.fpsLabel!.Value);
        rig.Click("FPS: off");

        Assert.False(hidden);
        Assert.Equal((true, true, "FPS: on"), shown);
        Assert.Equal((false, false, "FPS: off"), (rig.Settings.showFPS, counter.ActiveInHierarchy, rig.Console.fpsLabel.Value));
    }

    /// <summary>
    /// Each click moves both settings one step. Fill goes random, always, never and round again
    /// after three; faults go none, late, twice, never and round after four. Four clicks therefore
    /// leave fill one step on, at always, and bring faults back to none.
    /// </summary>
    [Theory]
    [InlineData(1, AdsFill.Always, AdFault.Late)]
    [InlineData(2, AdsFill.Never, AdFault.Twice)]
    [InlineData(3, AdsFill.Random, AdFault.Never)]
    [InlineData(4, AdsFill.Always, AdFault.None)]
    public void FillAndFaultsReachTheSdkSettings(int clicks, AdsFill fill, AdFault fault)
    {
        using var rig = new ConsoleRig();
        rig.OpenWithF1();

        for (var i = 0; i < clicks; i++)
        {
            rig.Click("Fill: random", after: 3);
            rig.Click("Faults: none", after: 3);
        }

        var ads = rig.Sdk.AdsSettings;
        Assert.Equal(fill, ads.Fill);
        var f = ads.Faults;
        // One button sets the same fault for all five ad callbacks, so each is compared with the
        // one expected value.
        Assert.All([f.InterstitialOpened, f.InterstitialClosed, f.RewardedStarted, f.RewardedRewarded, f.RewardedClosed], e => Assert.Equal(fault, e));
        // The rest of the settings stay as they were.
        Assert.Equal(0f, ads.LoadSeconds);
        Assert.EndsWith(fill.ToString().ToLowerInvariant(), rig.Console.fillLabel!.Value);
        Assert.EndsWith(fault.ToString().ToLowerInvariant(), rig.Console.faultsLabel!.Value);
    }

    /// <summary>The console stops the clock while open, but its panel and buttons run on real time.</summary>
    [Theory]
    [InlineData("F1")]
    [InlineData("Cancel")]
    [InlineData("Close")]
    public void TheClockIsHeldWhileOpenAndLetGoOnClose(string how)
    {
        using var rig = new ConsoleRig();
        var panel = rig.Console.panel!;

        rig.OpenWithF1();
        // Elapsed is game time, so over the next 30 frames the difference must be exactly 0, while
        // the panel's fade still reaches full alpha.
        var elapsed = rig.World.Time.Elapsed;
        rig.Frames(30);
        var whileOpen = (rig.ClockHeld, rig.World.Time.TimeScale, rig.World.Time.Elapsed - elapsed, panel.canvasGroup!.Alpha, rig.Options.IsPanelVisible);
        // A button held down still squashes; slid off before the release, it does nothing.
        var next = rig.Button("Next level");
        rig.Script.Press(rig.Centre("Next level")).Wait(10).Drag(new(5f, 5f)).Release().Wait(20);
        // Runs only the first 11 frames of the script, up to the end of the wait, so that the
        // scale is read while the button is still held. The rig's own methods would play on
        // through the release.
        rig.World.Run(11, ConsoleRig.Frame);
        var squashed = next.Transform.LocalScale.X;
        // Adds no frames of its own but plays what is left of the script: the slide off the
        // button, the release and the wait. After that the pointer is up and the closing input
        // starts clean.
        rig.Frames(0);
        switch (how)
        {
            case "F1":
                rig.Press(Key.F1);
                break;
            case "Cancel":
                rig.Press(ButtonNames.Cancel);
                break;
            default:
                rig.Click("Close");
                break;
        }

        Assert.Equal((true, 0f, 0.0, 1f, true), whileOpen);
        Assert.InRange(squashed, 0.91f, 0.93f);
        Assert.Empty(rig.Raised);
        Assert.False(rig.Console.IsOpen);
        Assert.False(rig.ClockHeld);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(panel.canvas!.Enabled);
        Assert.False(rig.Options.IsPanelVisible);
    }

    /// <summary>
    /// The console is never closed here, so hiding the panel and releasing the clock must come from
    /// its teardown. Otherwise the world would stay frozen with nothing left to release it. The one
    /// frame lets the destruction take effect.
    /// </summary>
    [Fact]
    public void DestroyingTheConsoleWhileOpenLetsTheClockGo()
    {
        using var rig = new ConsoleRig();
        rig.OpenWithF1();

        SceneObject.Destroy(rig.Console.SceneObject);
        rig.Frames(1);

        Assert.Null(rig.World.FindFirstActive<DebugConsole>());
        Assert.False(rig.ClockHeld);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.Options.IsPanelVisible);
    }

    [Fact]
    public void WithoutDebugModeThereIsNoButtonAndF1DoesNothing()
    {
        using var rig = new ConsoleRig(debugMode: false);
        var button = rig.Console.consoleButton!;

        rig.OpenWithF1();
        var off = (button.ActiveInHierarchy, rig.Console.IsOpen, rig.ClockHeld);
        // The setting is changed directly, and one frame is enough for the console to notice it
        // and show its button.
        rig.Settings.debugMode = true;
        rig.Frames(1);
        var shown = button.ActiveInHierarchy;
        rig.Click("Debug");
        var opened = (rig.Console.IsOpen, rig.ClockHeld);
        // Switching debug mode off while the panel is open must also close it and release the
        // clock, since neither F1 nor the button would then be there to do so.
        rig.Settings.debugMode = false;
        rig.Frames(1);

        Assert.Equal((false, false, false), off);
        Assert.True(shown);
        Assert.Equal((true, true), opened);
        Assert.Equal((false, false, false), (button.ActiveInHierarchy, rig.Console.IsOpen, rig.ClockHeld));
    }

    [Fact]
    public void FramesAllocateNothingWithTheConsoleOpen()
    {
        using var rig = new ConsoleRig();
        rig.OpenWithF1();
        rig.Click("FPS: off");
        // Keys show the focus ring, so its drawing is part of the frame too.
        rig.Press(Key.Tab);
        var list = new UiDrawList();
        // Steps the world directly, without adding to the input script, and refills one draw list
        // so that its storage can be reused from frame to frame.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                rig.World.Step(ConsoleRig.Frame);
                UiDrawList.Build(rig.World, 540, 960, list);
            }
        }
        // Played before measuring, so that first-use costs and growing buffers are not counted
        // against the steady state.
        Frames(120);

        var allocated = Allocations.Fewest(() => Frames(120));

        Assert.Equal(0, allocated);
        // Guards the measurement: zero would prove little if the panel had closed or the focus
        // ring had gone and less was being drawn.
        Assert.True(rig.Console.IsOpen);
        Assert.True(rig.World.Ui.Focus.IsVisible);
    }
}
