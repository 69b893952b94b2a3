using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Content.Ads;

/// <summary>
/// Shows what the SDK has on screen, late in each frame: the full-screen card with its countdown and button,
/// and the banner strip. Enter or the submit button closes a card that may close; Escape or cancel also skips
/// a rewarded video. Changes only what changed, so a steady frame costs nothing.
/// </summary>
public sealed class AdViewsPresenter : Behaviour
{
    private AdKind? shownKind;
    private int shownSeconds = -1;
    private bool shownClosable;
    private bool shownBanner;
    private BannerPosition shownPosition = BannerPosition.BOTTOM;
    private bool bannerPlaced;

    // Countdown lines made when an advertisement opens, so its frames draw them without allocating.
    private string[] closeIn = [];
    private string[] rewardIn = [];

    internal AdViews.Parts? Parts { get; set; }

    protected override void LateUpdate()
    {
        Refresh();
        var sdk = World.GetService<Trevik>();
        if (sdk.FullScreenAd is not { } kind)
            return;
        var input = World.Input;
        var submit = input.GetKeyDown(Key.Enter) || input.GetButtonDown(ButtonNames.Submit);
        var cancel = input.GetKeyDown(Key.Escape) || input.GetButtonDown(ButtonNames.Cancel);
        if ((submit && sdk.FullScreenClosable) || (cancel && (sdk.FullScreenClosable || kind == AdKind.Rewarded)))
            sdk.CloseAd();
    }

    internal void Refresh()
    {
        if (Parts is not { } parts)
            return;
        var sdk = World.GetService<Trevik>();
        RefreshBanner(parts, sdk);

        var kind = sdk.FullScreenAd;
        if (kind != shownKind)
        {
            shownKind = kind;
            shownSeconds = -1;
            parts.FullScreen.Enabled = kind is not null;
            if (kind is { } opened)
            {
                parts.Title.Value = opened == AdKind.Rewarded ? "Sample rewarded video" : "Sample ad";
                PrepareCountdown((int)MathF.Ceiling(sdk.FullScreenSecondsLeft));
                ShowClosable(parts, opened, sdk.FullScreenClosable);
            }
        }
        if (kind is not { } current)
            return;
        if (sdk.FullScreenClosable != shownClosable)
            ShowClosable(parts, current, sdk.FullScreenClosable);
        var seconds = sdk.FullScreenClosable ? 0 : (int)MathF.Ceiling(sdk.FullScreenSecondsLeft);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            parts.Countdown.Value = sdk.FullScreenClosable
                ? current == AdKind.Rewarded ? "Reward earned!" : ""
                : Line(current == AdKind.Rewarded ? rewardIn : closeIn, seconds);
        }
    }

    private void ShowClosable(AdViews.Parts parts, AdKind kind, bool closable)
    {
        shownClosable = closable;
        // An interstitial's button appears when its countdown ends; a rewarded video's is there from the start.
        parts.CloseButton.SetActive(closable || kind == AdKind.Rewarded);
        parts.CloseLabel.Value = closable ? "Close" : "Skip (no reward)";
    }

    private void RefreshBanner(AdViews.Parts parts, Trevik sdk)
    {
        var visible = sdk.BannerVisible;
        if (visible != shownBanner)
        {
            shownBanner = visible;
            parts.Banner.Enabled = visible;
        }
        if (bannerPlaced && sdk.BannerPosition == shownPosition)
            return;
        bannerPlaced = true;
        shownPosition = sdk.BannerPosition;
        var edge = shownPosition == BannerPosition.TOP ? 1f : 0f;
        var strip = parts.BannerStrip;
        strip.AnchorMin = new Vector2(0f, edge);
        strip.AnchorMax = new Vector2(1f, edge);
        strip.Pivot = new Vector2(0.5f, edge);
        strip.AnchoredPosition = Vector2.Zero;
        strip.SizeDelta = new Vector2(0f, AdViews.BannerHeight);
    }

    private void PrepareCountdown(int seconds)
    {
        if (seconds < closeIn.Length)
            return;
        var count = seconds + 1;
        closeIn = new string[count];
        rewardIn = new string[count];
        for (var i = 0; i < count; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            closeIn[i] = "Close in " + n;
            rewardIn[i] = "Reward in " + n;
        }
    }

    private static string Line(string[] lines, int seconds) =>
        lines.Length == 0 ? "" : (uint)seconds < (uint)lines.Length ? lines[seconds] : lines[^1];
}
