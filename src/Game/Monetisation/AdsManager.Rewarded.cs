using System.Collections;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

public sealed partial class AdsManager
{
    public void ShowRewardVideo(string name, Action? successAction, Action? failAction) =>
        ShowRewardVideo([name], successAction, failAction);

    /// <summary>
    /// Shows a rewarded video reported under every placement of <paramref name="names"/>.
    /// <paramref name="successAction"/> runs once, after the close, only if the video paid its reward (at once,
    /// without a video, when ads are switched off); <paramref name="failAction"/> runs when no video can be shown
    /// (none loaded, another advertisement under way, or the video never opened).
    /// </summary>
    public void ShowRewardVideo(string[]? names, Action? successAction, Action? failAction)
    {
        if (noAds)
        {
            successAction?.Invoke();
            return;
        }
        if (step == Step.Idle && Trevik.Instance.IsRewardedVideoAdAvailable(null))
        {
            step = Step.Announcing;
            requestKind = AdKind.Rewarded;
            rvFailAction = failAction;
            adRoutine = StartRoutine(RewardedRoutine(names ?? [], successAction));
            return;
        }
        failAction?.Invoke();
    }

    private IEnumerator RewardedRoutine(string[] names, Action? successAction)
    {
        var screen = AdsScreen.Instance;
        screen.Show();
        var currentTime = screen.delay;
        while (currentTime > 0f)
        {
            currentTime -= World.Time.DeltaTime;
            yield return null;
        }
        rvRewarded = false;
        Raise(onShowRV);
        Opening(AdKind.Rewarded);
        Trevik.Instance.ShowRewardedVideoAd(null);
        var analytics = EventsBuffer.Instance;
        for (var i = 0; i < names.Length; i++)
            analytics.Track_RV_Click(names[i]);
        IS_cooldown = RV_delay;
        RV_rewardAction = successAction;
        RV_names = names;
    }

    private void OnRvOpened(string placement)
    {
        if (step != Step.Opening || requestKind != AdKind.Rewarded)
            return;
        step = Step.Open;
        AdsScreen.Instance.Close();
        HoldTime();
    }

    private void OnRvRewarded(VideoAdReward videoAdReward)
    {
        // One reward per video, however often the SDK reports it.
        if (!Awaits(AdKind.Rewarded) || rvRewarded)
            return;
        Raise(onRewardRV);
        rvRewarded = true;
    }

    private void OnRvClosed(string name)
    {
        if (!Awaits(AdKind.Rewarded))
            return;
        World.Time.Release(HoldName);
        AdsScreen.Instance.Close();
        FinishRewarded(closed: true);
    }

    /// <summary>
    /// The video is over: the reward continuation runs once if it was earned, then its analytics; a close the
    /// SDK reported is recorded for every placement, with 1 when it paid and 0 when it did not.
    /// </summary>
    private void FinishRewarded(bool closed)
    {
        step = Step.Idle;
        var names = RV_names ?? [];
        var earned = rvRewarded;
        var action = RV_rewardAction;
        RV_rewardAction = null;
        rvFailAction = null;
        var analytics = EventsBuffer.Instance;
        if (earned)
        {
            action?.Invoke();
            for (var i = 0; i < names.Length; i++)
                analytics.Track_RV_Reward(names[i]);
        }
        rvRewarded = false;
        if (closed)
        {
            for (var i = 0; i < names.Length; i++)
                analytics.Track_RV_Close(names[i], earned);
        }
    }

    /// <summary>The video never came on screen: the caller hears that none could be shown.</summary>
    private void FailRewarded()
    {
        step = Step.Idle;
        var fail = rvFailAction;
        rvFailAction = null;
        RV_rewardAction = null;
        fail?.Invoke();
    }
}
