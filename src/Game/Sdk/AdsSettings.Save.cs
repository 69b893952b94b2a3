/*
 * Writes the settings as indented JSON in memory, with the key names and nesting that Load
 * accepts; a key renamed on one side only makes the written file fail to load. Numbers are not
 * checked here, so reading back depends on each one lying within the range Load allows.
 */
using System.Text;
using System.Text.Json;

namespace SnipRun.Game.Sdk;

public sealed partial record AdsSettings
{
    /// <summary>
    /// These settings as an ads.json that <see cref="Load"/> reads back to equal settings: every key written, each
    /// number as the exact value of its float.
    /// </summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // This inner using has to end before the buffer is read: disposing the writer flushes its
        // remaining bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("fill", Name(Fill));
            json.WriteNumber("seed", Seed);
            json.WriteStartObject("fillRate");
            // Widening to double spells out the float's own value: 0.1f is written as
            // 0.10000000149011612, which Load narrows back to the same float.
            json.WriteNumber("interstitial", (double)InterstitialFillRate);
            json.WriteNumber("rewarded", (double)RewardedFillRate);
            json.WriteNumber("banner", (double)BannerFillRate);
            json.WriteEndObject();
            json.WriteNumber("loadSeconds", (double)LoadSeconds);
            json.WriteStartObject("adSeconds");
            json.WriteNumber("interstitial", (double)InterstitialSeconds);
            json.WriteNumber("rewarded", (double)RewardedSeconds);
            json.WriteEndObject();
            json.WriteNumber("rewardedWatched", (double)RewardedWatched);
            json.WriteString("viewer", Name(Viewer));
            json.WriteNumber("viewerCloseSeconds", (double)ViewerCloseSeconds);
            json.WriteNumber("lateSeconds", (double)LateSeconds);
            json.WriteStartObject("faults");
            json.WriteString("interstitialOpened", Name(Faults.InterstitialOpened));
            json.WriteString("interstitialClosed", Name(Faults.InterstitialClosed));
            json.WriteString("rewardedStarted", Name(Faults.RewardedStarted));
            json.WriteString("rewardedRewarded", Name(Faults.RewardedRewarded));
            json.WriteString("rewardedClosed", Name(Faults.RewardedClosed));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Gives the same lower-case spelling that Choice lists in its errors; Choice itself ignores
    /// case when reading.
    /// </summary>
    private static string Name<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
