using System.Collections;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

public sealed partial class AdsManager
{
    /// <summary>
    /// Shows an interstitial for placement <paramref name="name"/> after <paramref name="delay"/> seconds of play
    /// and the overlay, then runs <paramref name="successAction"/> once it is closed. When none is shown
    /// (switched off, cooling down, another advertisement under way, none loaded) it runs at once.
    /// </summary>
    public void ShowInterstitial(string name, float delay, Action? successAction)
    {
        if (noIS || noAds || IS_cooldown > 0f || step != Step.Idle)
        {
            successAction?.Invoke();
            return;
        }
        if (Trevik.Instance.IsInterstitialAvailable(null))
        {
            Log.Info("IS Available");
            IS_rewardAction = successAction;
            step = Step.Announcing;
            requestKind = AdKind.Interstitial;
            adRoutine = StartRoutine(InterstitialRoutine(name, delay));
            return;
        }
        successAction?.Invoke();
        Log.Info("No IS Available");
    }

    private IEnumerator InterstitialRoutine(string name, float delay)
    {
        var currentTime = delay;
        while (currentTime > 0f)
        {
            currentTime -= World.Time.DeltaTime;
            yield return null;
        }
        var screen = AdsScreen.Instance;
        screen.Show();
        currentTime = screen.delay;
        while (currentTime > 0f)
        {
            currentTime -= World.Time.DeltaTime;
            yield return null;
        }
        Raise(onShowInterstitial);
        Opening(AdKind.Interstitial);
        Trevik.Instance.ShowInsterstitial(null);
        var analytics = EventsBuffer.Instance;
        analytics.Track_IS_Show(name);
        analytics.CountInterstitial();
        IS_cooldown = IS_delay;
        IS_name = name;
    }

    private void OnIsOpened(string placement)
    {
        if (step != Step.Opening || requestKind != AdKind.Interstitial)
            return;
        step = Step.Open;
        AdsScreen.Instance.Close();
        Raise(onOpenedInterstitial);
        HoldTime();
    }

    private void OnIsClosed()
    {
        if (!Awaits(AdKind.Interstitial))
            return;
        Raise(onCloseInterstitial);
        EventsBuffer.Instance.Track_IS_Close(IS_name ?? "");
        World.Time.Release(HoldName);
        // Closed before it was reported open: the overlay announcing it goes too.
        AdsScreen.Instance.Close();
        FinishInterstitial();
    }

    /// <summary>The request is over: its continuation runs, once, after the manager is free for the next one.</summary>
    private void FinishInterstitial()
    {
        step = Step.Idle;
        var action = IS_rewardAction;
        IS_rewardAction = null;
        action?.Invoke();
    }
}
