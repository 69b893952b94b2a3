using SnipRun.Game.Content.Screens;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Sdk;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>The game's ads where a player meets them: between levels, on the win screen and on the fail screen, by pointer.</summary>
public sealed class AdPlacementTests
{
    /// <summary>Every ad fills at once and is short; the simulated viewer closes each as soon as it may.</summary>
    private static readonly AdsSettings Quick = new()
    {
        Fill = AdsFill.Always,
        LoadSeconds = 0f,
        InterstitialSeconds = 1f,
        RewardedSeconds = 2f,
        ViewerCloseSeconds = 0.25f,
        Viewer = AdViewer.Simulated,
    };

    private static GameRig Rig(AdsSettings ads, int levelID, params string[] levels)
    {
        // Levels of one chapter need names of their own.
        var game = new GameRig(levelID: levelID, levels: [.. levels.Select((l, i) => l.Replace("\"Short\"", $"\"Short {i}\"", StringComparison.Ordinal))]);
        game.World.GetService<Trevik>().ConfigureAds(ads);
        return game;
    }

    private static Trevik Sdk(GameRig game) => game.World.GetService<Trevik>();

    private static AdPlacements Ads(GameRig game) => game.Screens.ads!;

    private static int Money(GameRig game) => game.Director.wallet!.moneyData!.Value;

    private static void WinAndWaitForTheScreen(GameRig game)
    {
        game.Start();
        game.StepUntil(() => game.State == States.Win);
        var win = game.Screens.win!;
        game.StepUntil(() => win.Panel.Panel.IsOpen && !win.Sequence.IsPlaying);
    }

    /// <summary>Wins the level, presses Next and waits for the next level's menu; the interstitials shown on the way.</summary>
    private static int WinAndNext(GameRig game)
    {
        WinAndWaitForTheScreen(game);
        var before = Sdk(game).AdsShown.Interstitials;
        game.Press(WinScreen.NextLabel);
        game.StepUntil(() => game.State == States.Menu, 60 * 10);
        return Sdk(game).AdsShown.Interstitials - before;
    }

    [Fact]
    public void AnInterstitialComesBetweenLevelsFromTheThirdOnAndTheCooldownSpacesThem()
    {
        using var game = Rig(Quick, 0, ScreenLevels.Win, ScreenLevels.Win, ScreenLevels.Win, ScreenLevels.Win, ScreenLevels.Win);
        Assert.Equal(0, WinAndNext(game));
        Assert.Equal(0, WinAndNext(game));

        // The third: Next waits for the ad, over the win screen, and leads on once it is closed.
        WinAndWaitForTheScreen(game);
        game.Press(WinScreen.NextLabel);
        game.StepUntil(() => Sdk(game).FullScreenAd == AdKind.Interstitial && game.World.Time.IsHeld(AdsManager.HoldName), 60);
        Assert.Equal(States.Win, game.State);
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.StepUntil(() => game.State == States.Menu, 60 * 5);
        Assert.Equal(1, Sdk(game).AdsShown.Interstitials);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(4, game.Director.LevelNumber);

        // The fourth comes within the manager's cooldown of play: none; once it has run out, the fifth has one.
        Assert.Equal(0, WinAndNext(game));
        game.StepUntil(() => AdsManager.Instance.IS_cooldown <= 0f, 60 * 30);
        Assert.Equal(1, WinAndNext(game));
        Assert.Equal(0, game.ErrorCount);
    }

    public static TheoryData<string, AdsSettings> Flaky => new()
    {
        { "nothing fills", Quick with { Fill = AdsFill.Never } },
        { "it never opens", Quick with { Faults = new AdsFaults { InterstitialOpened = AdFault.Never, InterstitialClosed = AdFault.Never } } },
        { "it never closes", Quick with { Faults = new AdsFaults { InterstitialClosed = AdFault.Never } } },
    };

    [Theory]
    [MemberData(nameof(Flaky))]
    public void NextLeadsOnWhateverTheInterstitialDoes(string how, AdsSettings ads)
    {
        using var game = Rig(ads, 2, ScreenLevels.Win, ScreenLevels.Win, ScreenLevels.Win, ScreenLevels.Win);
        WinAndWaitForTheScreen(game);
        game.Press(WinScreen.NextLabel);
        // The manager gives up on an ad that does not open in 5 s, and lets the clock go after a minute.
        game.StepUntil(() => game.State == States.Menu, 60 * 70);
        Assert.True(game.World.Time.TimeScale == 1f, how);
        Assert.Equal(4, game.Director.LevelNumber);
        game.Start();
        Assert.Equal(States.InGame, game.State);
    }

    [Theory]
    [InlineData(1f, "+$75", 75)]
    [InlineData(0f, "+$25", 25)]
    public void TheTripledRewardIsPaidOnceAndOnlyForAVideoWatchedToTheEnd(float watched, string shown, int wallet)
    {
        using var game = Rig(Quick with { RewardedWatched = watched }, 0, ScreenLevels.Win, ScreenLevels.Win);
        WinAndWaitForTheScreen(game);
        var win = game.Screens.win!;
        Assert.Equal(25, Money(game));

        game.Press(AdPlacements.TripleLabel);
        Assert.False(win.AdSlot.ActiveSelf);
        game.StepUntil(() => Sdk(game).FullScreenAd == AdKind.Rewarded, 60);
        game.StepUntil(() => !Ads(game).IsBusy && !win.Sequence.IsPlaying, 60 * 5);

        Assert.Equal(wallet, Money(game));
        Assert.Equal(shown, win.Reward.Value);
        Assert.Equal("$" + wallet, win.Wallet.Value);
        Assert.Null(game.Find(AdPlacements.TripleLabel));
        // Nothing pays it a second time: not the button, nor the director once it has paid.
        Ads(game).TripleReward();
        if (watched == 1f)
            Assert.Equal(0, game.Director.TripleReward());
        game.Step(60 * 3);
        Assert.Equal(wallet, Money(game));
        Assert.Equal(1, Sdk(game).AdsShown.RewardedVideos);

        game.Press(WinScreen.NextLabel);
        game.StepUntil(() => game.State == States.Menu, 60);
        Assert.Equal("$" + wallet, game.Screens.menu!.Money.Value);
    }

    [Fact]
    public void ContinueGivesBackOneJamOnceAndTheRunGoesOnFromWhereItStopped()
    {
        using var game = Rig(Quick, 0, ScreenLevels.FourStiff);
        var fail = game.Screens.fail!;
        game.Start();
        game.StepUntil(() => game.State == States.Fail);
        game.StepUntil(() => fail.Panel.Panel.IsOpen);
        // The jam's wobble plays out first, so nothing but the ad stands between the press and the run.
        game.Step(60);
        var pose = (game.Position, game.Scissors.Transform.Rotation);
        Assert.Equal(3, game.Director.StiffBroken);

        game.Press(AdPlacements.ContinueLabel);
        game.StepUntil(() => Sdk(game).FullScreenAd == AdKind.Rewarded, 60);
        Assert.Equal(pose, (game.Position, game.Scissors.Transform.Rotation));
        game.StepUntil(() => game.State == States.InGame, 60 * 5);

        Assert.Equal(pose, (game.Position, game.Scissors.Transform.Rotation));
        Assert.Equal(RunDirectorJams - 1, game.Director.JamsThisLevel);
        Assert.Equal((0, 1), (game.Director.LevelsFailed, game.Director.Continues));
        // The failure is taken off the tally: the blocks it broke count when the attempt ends.
        Assert.Equal(0, game.Director.StiffBroken);
        Assert.Contains(Sdk(game).Recorded, e => e.Name == "Level_Progression:Level_1:CONTINUE");
        game.Step(10);
        Assert.True(game.Position.Z > pose.Position.Z);

        // The fourth block jams it again: this attempt has had its continue.
        game.StepUntil(() => game.State == States.Fail);
        Assert.Equal((RunDirectorJams, 1, 4), (game.Director.JamsThisLevel, game.Director.LevelsFailed, game.Director.StiffBroken));
        game.StepUntil(() => fail.Panel.Panel.IsOpen);
        game.Step(30);
        Assert.Null(game.Find(AdPlacements.ContinueLabel));
        Assert.False(fail.AdSlot.ActiveSelf);

        // A new attempt may be continued again.
        game.Press(FailScreen.RetryLabel);
        game.StepUntil(() => game.State == States.Fail);
        game.StepUntil(() => fail.Panel.Panel.IsOpen);
        Assert.NotNull(game.Find(AdPlacements.ContinueLabel));
        Assert.Equal(0, game.ErrorCount);
    }

    private const int RunDirectorJams = Game.Content.Game.RunDirector.JamsPerLevel;

    [Fact]
    public void NoVideoToShowNoButtonAndTheScreensWorkAsBefore()
    {
        using var game = Rig(Quick with { Fill = AdsFill.Never }, 0, ScreenLevels.Win, ScreenLevels.Fail);
        WinAndWaitForTheScreen(game);
        Assert.False(game.Screens.win!.AdSlot.ActiveSelf);
        game.Press(WinScreen.NextLabel);
        game.StepUntil(() => game.State == States.Menu, 60);

        game.Start();
        game.StepUntil(() => game.State == States.Fail);
        game.StepUntil(() => game.Screens.fail!.Panel.Panel.IsOpen);
        Assert.False(game.Screens.fail!.AdSlot.ActiveSelf);
        game.Press(FailScreen.RetryLabel);
        Assert.Equal(States.InGame, game.State);
    }

    /// <summary>The banner on the run, a video offered on the win screen and a full-screen ad counting down over the game cost nothing a frame.</summary>
    [Fact]
    public void TheBannerOverARunAndAnAdCountingDownAllocateNothingPerFrame()
    {
        using var game = Rig(Quick with { InterstitialSeconds = 60f }, 2, """{ "name": "Long", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 60 }], "end": { "back": 2 } }""");
        game.Start();
        game.Step(90);
        Assert.True(Sdk(game).BannerVisible);
        Assert.Equal(0, Allocations.Fewest(() => game.Step(60)));
        Assert.Equal(States.InGame, game.State);

        // The win screen offering its video asks every frame whether one is still there.
        WinAndWaitForTheScreenFromTheRun(game);
        Assert.True(Ads(game).TripleOffered);
        Assert.Equal(0, Allocations.Fewest(() => game.Step(30)));
        game.Press(WinScreen.NextLabel);
        game.StepUntil(() => Sdk(game).FullScreenAd == AdKind.Interstitial, 60);
        game.Step(30);
        Assert.Equal(0, Allocations.Fewest(() => game.Step(60)));
        Assert.Equal(AdKind.Interstitial, Sdk(game).FullScreenAd);
        Assert.False(Sdk(game).FullScreenClosable);
    }

    private static void WinAndWaitForTheScreenFromTheRun(GameRig game)
    {
        game.StepUntil(() => game.State == States.Win);
        var win = game.Screens.win!;
        game.StepUntil(() => win.Panel.Panel.IsOpen && !win.Sequence.IsPlaying);
    }
}
