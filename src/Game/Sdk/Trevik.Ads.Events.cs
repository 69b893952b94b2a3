using SnipRun.Engine.Diagnostics;

namespace SnipRun.Game.Sdk;

// The advertising events: queued when they happen, raised from the frame, bent by the fault settings.
public sealed partial class Trevik
{
    private enum AdEvent
    {
        InterstitialOpened,
        InterstitialClosed,
        RewardedStarted,
        RewardedRewarded,
        RewardedClosed,
    }

    private readonly record struct QueuedEvent(AdEvent Event, double Due, int NotBeforeFrame);

    private static readonly VideoAdReward Reward = new("Reward", 1, DefaultRewardedPlacement);

    private readonly List<QueuedEvent> queuedEvents = [];
    private readonly List<AdEvent> dueEvents = [];

    private void Schedule(AdEvent e, AdFault fault)
    {
        var now = Now;
        switch (fault)
        {
            case AdFault.Never:
                return;
            case AdFault.Late:
                queuedEvents.Add(new QueuedEvent(e, now + adsSettings.LateSeconds, 0));
                return;
            case AdFault.Twice:
                queuedEvents.Add(new QueuedEvent(e, now, 0));
                queuedEvents.Add(new QueuedEvent(e, now, Frame + 1));
                return;
            default:
                queuedEvents.Add(new QueuedEvent(e, now, 0));
                return;
        }
    }

    /// <summary>
    /// Raises, in the order they were queued, the events whose time has come. They are taken off the queue
    /// first, so a handler that shows or closes an advertisement queues its own events for later.
    /// </summary>
    private void DispatchDue(double now, int frame)
    {
        if (queuedEvents.Count == 0)
            return;
        dueEvents.Clear();
        var kept = 0;
        for (var i = 0; i < queuedEvents.Count; i++)
        {
            var queued = queuedEvents[i];
            if (queued.Due <= now + TimeTolerance && queued.NotBeforeFrame <= frame)
                dueEvents.Add(queued.Event);
            else
                queuedEvents[kept++] = queued;
        }
        queuedEvents.RemoveRange(kept, queuedEvents.Count - kept);
        for (var i = 0; i < dueEvents.Count; i++)
            Raise(dueEvents[i]);
    }

    private void Raise(AdEvent e)
    {
        try
        {
            switch (e)
            {
                case AdEvent.InterstitialOpened:
                    interstitialOpened?.Invoke(DefaultInterstitialPlacement);
                    break;
                case AdEvent.InterstitialClosed:
                    interstitialClosed?.Invoke();
                    break;
                case AdEvent.RewardedStarted:
                    rewardedStarted?.Invoke(DefaultRewardedPlacement);
                    break;
                case AdEvent.RewardedRewarded:
                    rewardedRewarded?.Invoke(Reward);
                    break;
                default:
                    rewardedClosed?.Invoke(DefaultRewardedPlacement);
                    break;
            }
        }
        catch (Exception ex)
        {
            // A broken handler must not keep the events after it from being raised.
            Log.Error($"A handler of the ad event {e} threw: {ex}");
        }
    }
}
