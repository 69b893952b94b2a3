using System.Globalization;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

public sealed partial class EventsBuffer
{
    /// <summary>Accumulated seconds between interstitials, fed by the ads manager at each interstitial shown.</summary>
    public float timeSpendBtwIS;

    /// <summary>Interstitials shown since the last average was sent.</summary>
    public int interstitialsShown;

    /// <summary>Scaled seconds since the last interstitial, counted every frame.</summary>
    public float timeSinceLastIS;

    /// <summary>
    /// An interstitial was shown: the play time since the one before joins the total, and the count goes up.
    /// The first one has no gap before it.
    /// </summary>
    public void CountInterstitial()
    {
        if (interstitialsShown > 0)
            timeSpendBtwIS += timeSinceLastIS;
        interstitialsShown++;
        timeSinceLastIS = 0f;
    }

    /// <summary>
    /// Sends the average time between interstitials (the total over the gaps between them) and starts counting
    /// shows again. Fewer than two shows have no gap to average, so nothing is sent and the total stays.
    /// </summary>
    public void TrackTimeSpendBtwIS(int levelNumber)
    {
        if (interstitialsShown >= 2)
        {
            timeSpendBtwIS /= interstitialsShown - 1;
            if (timeSpendBtwIS > 0f)
            {
                Trevik.Instance.TrackDesignEvent(
                    "Others:Average_Time_Btw_IS:Level_" + levelNumber.ToString(CultureInfo.InvariantCulture), timeSpendBtwIS);
            }
        }
        interstitialsShown = 0;
    }
}
