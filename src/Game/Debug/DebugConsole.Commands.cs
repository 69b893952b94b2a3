/*
 * Holds the console's commands, each of which changes some state elsewhere and then reports one
 * line through Say. Level and ad switches go through the world's DebugOptions, money through a
 * wallet, and fill and faults through the settings of the world's Trevik service. The switch
 * labels are never tracked here: RefreshLabels reads the current state back, so a command must
 * store its change before calling it. A reset takes two steps, AskReset and then ConfirmReset or
 * CancelReset, tied together by IsConfirming.
 */
using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Game.Scoring;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Debug;

public sealed partial class DebugConsole
{
    public void NextLevel()
    {
        // Raised before the field is refreshed, so that a level id stored by a listener during the
        // call is the one the field shows.
        Options.NextLevel();
        ResetField();
        Say("Next level.");
    }

    public void ToggleNoAds()
    {
        var off = !Options.NoAds;
        Options.SetNoAds(off);
        RefreshLabels();
        Say(off ? "Ads switched off." : "Ads switched on.");
    }

    public void AddSmallMoney() => AddMoney(smallAmount);

    public void AddLargeMoney() => AddMoney(largeAmount);

    /// <summary>Adds to the wallet, which keeps the balance at int.MaxValue at most.</summary>
    public void AddMoney(int amount)
    {
        // An assigned wallet that has been destroyed counts as missing, and the first active one
        // takes its place.
        var target = wallet is { IsAlive: true } ? wallet : World.FindFirstActive<WalletManager>();
        if (target?.moneyData is not { } money)
        {
            Say("No wallet here: there is no money to add to.");
            return;
        }
        target.AddMoney(amount);
        // The balance is read after the addition, so at the cap the line still names the full
        // amount asked for beside the capped balance.
        Say(string.Create(CultureInfo.InvariantCulture, $"+{amount}: the balance is {money.Value}."));
    }

    /// <summary>Shows or hides every frame-rate counter of these settings.</summary>
    public void ToggleFps()
    {
        if (settingsData is null)
            return;
        var show = !settingsData.showFPS;
        settingsData.showFPS = show;
        // Walks all objects without testing whether they are active, because a counter about to be
        // shown sits on an object that was switched off.
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            // Templates and counters bound to other settings keep their state. The whole object is
            // switched, not just its counter.
            if (obj.IsAlive && !obj.IsTemplate && obj.GetComponent<FpsDisplay>() is { } fps && fps.gameSettingV == settingsData)
                obj.SetActive(show);
        }
        RefreshLabels();
        Say(show ? "Frame rate shown." : "Frame rate hidden.");
    }

    /// <summary>The simulated network's fill, in turn: random, always, never.</summary>
    public void CycleFill()
    {
        var sdk = World.GetService<Trevik>();
        var next = sdk.AdsSettings.Fill switch
        {
            AdsFill.Random => AdsFill.Always,
            AdsFill.Always => AdsFill.Never,
            _ => AdsFill.Random,
        };
        // The copy changes the fill alone, so the faults chosen with CycleFaults survive;
        // CycleFaults keeps the fill in the same way.
        sdk.ConfigureAds(sdk.AdsSettings with { Fill = next });
        RefreshLabels();
        Say("Ads fill " + FillName(next) + ".");
    }

    /// <summary>One fault for every event of the simulated network, in turn: none, late, twice, never.</summary>
    public void CycleFaults()
    {
        var sdk = World.GetService<Trevik>();
        // Differing faults give the undefined value, which falls to the last arm: from a mixed
        // state the first press sets every event to None, the next to Late.
        var next = CommonFault(sdk.AdsSettings.Faults) switch
        {
            AdFault.None => AdFault.Late,
            AdFault.Late => AdFault.Twice,
            AdFault.Twice => AdFault.Never,
            _ => AdFault.None,
        };
        var faults = new AdsFaults
        {
            InterstitialOpened = next,
            InterstitialClosed = next,
            RewardedStarted = next,
            RewardedRewarded = next,
            RewardedClosed = next,
        };
        sdk.ConfigureAds(sdk.AdsSettings with { Faults = faults });
        RefreshLabels();
        Say("Ad events: " + FaultName(next) + ".");
    }

    /// <summary>Asks before the reset; the progress goes only on <see cref="ConfirmReset"/>.</summary>
    public void AskReset()
    {
        if (reset is null)
        {
            Say("No reset here.");
            return;
        }
        // Without a confirmation panel IsConfirming stays false, so ConfirmReset does nothing.
        confirmPanel?.Open();
        Say("");
    }

    /// <summary>Wipes every preference and reloads the scene, which closes the console.</summary>
    public void ConfirmReset()
    {
        if (!IsConfirming || reset is null)
            return;
        // Closing first releases the clock hold and reports the panel hidden before the scene
        // reloads. It also takes the confirmation down, so IsConfirming must be tested before
        // this.
        Close();
        reset.RESET_PLAYER_PREFS();
    }

    public void CancelReset()
    {
        if (!IsConfirming)
            return;
        // IsConfirming is true only with a panel present, hence the null-forgiving call.
        confirmPanel!.Close();
        Say("Progress kept.");
    }

    /// <summary>The switches' labels, as things stand; texts are constants, so this allocates nothing.</summary>
    private void RefreshLabels()
    {
        Set(noAdsLabel, Options.NoAds ? "No ads: on" : "No ads: off");
        Set(fpsLabel, settingsData?.showFPS == true ? "FPS: on" : "FPS: off");
        var ads = World.GetService<Trevik>().AdsSettings;
        Set(fillLabel, ads.Fill switch
        {
            AdsFill.Always => "Fill: always",
            AdsFill.Never => "Fill: never",
            _ => "Fill: random",
        });
        Set(faultsLabel, CommonFault(ads.Faults) switch
        {
            AdFault.None => "Faults: none",
            AdFault.Late => "Faults: late",
            AdFault.Twice => "Faults: twice",
            AdFault.Never => "Faults: never",
            _ => "Faults: mixed",
        });

        static void Set(Engine.Ui.Text? label, string value)
        {
            if (label is not null)
                label.Value = value;
        }
    }

    /// <summary>The fault every event shares; an undefined value when they differ (a settings file can say so).</summary>
    private static AdFault CommonFault(AdsFaults faults)
    {
        var f = faults.InterstitialOpened;
        // With one event on Twice and the others on None the result is -1, which matches no named
        // fault and makes the label read "Faults: mixed".
        return faults.InterstitialClosed == f && faults.RewardedStarted == f && faults.RewardedRewarded == f && faults.RewardedClosed == f
            ? f
            : (AdFault)(-1);
    }

    private static string FillName(AdsFill fill) => fill switch
    {
        AdsFill.Always => "always",
        AdsFill.Never => "never",
        _ => "random",
    };

    private static string FaultName(AdFault fault) => fault switch
    {
        AdFault.Late => "late",
        AdFault.Twice => "twice",
        AdFault.Never => "never",
        _ => "none",
    };
}
