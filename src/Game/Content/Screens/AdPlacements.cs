using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Scoring;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Where the game asks for full-screen advertisements. An interstitial comes between a won level and the next,
/// from <see cref="FirstInterstitialLevel"/> on, when the player presses Next (the ads manager's cooldown
/// spaces them). The win screen offers a rewarded video that triples the level's reward, the fail screen one
/// that continues the run with a jam given back; each button shows in its screen's ad slot only while a video
/// can be shown, and goes once pressed.
/// </summary>
public sealed class AdPlacements : Behaviour
{
    public const string InterstitialPlacement = "level_end";
    public const string TriplePlacement = "triple_reward";
    public const string ContinuePlacement = "continue_run";
    public const string TripleLabel = "\u00D73 reward";
    public const string ContinueLabel = "Continue";

    /// <summary>The first level, counting from 1, whose win is followed by an interstitial: never the first two.</summary>
    public const int FirstInterstitialLevel = 3;

    /// <summary>Seconds between Next and the overlay announcing the interstitial: none, the player asked to go on.</summary>
    public const float InterstitialDelay = 0f;

    public AdsManager? manager;
    public RunDirector? director;
    public MoneyData? money;
    public WinScreen.Parts? win;
    public FailScreen.Parts? fail;

    private Action? tripled;
    private Action? continued;

    // Offered here, so withdrawn here when the video can no longer be shown.
    private bool tripleShown;
    private bool continueShown;

    /// <summary>The ×3 button is on the win screen.</summary>
    public bool TripleOffered => tripleShown;

    /// <summary>The Continue button is on the fail screen.</summary>
    public bool ContinueOffered => continueShown;

    /// <summary>A full-screen advertisement is under way: the screens' own buttons wait for it.</summary>
    public bool IsBusy => manager is { IsAlive: true, IsShowingFullScreen: true };

    /// <summary>Builds the two buttons into the screens' ad slots, hidden, and the placements on <paramref name="host"/>.</summary>
    public static AdPlacements Build(World world, SceneObject host, AdsManager? manager, RunDirector director, MoneyData? money,
        WinScreen.Parts win, FailScreen.Parts fail)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(host);
        var ads = host.AddComponent<AdPlacements>();
        ads.manager = manager;
        ads.director = director;
        ads.money = money;
        ads.win = win;
        ads.fail = fail;
        SlotButton(world, win.AdSlot, TripleLabel, WinScreen.AdSlotSize, ads.TripleReward);
        SlotButton(world, fail.AdSlot, ContinueLabel, FailScreen.AdSlotSize, ads.Continue);
        return ads;
    }

    /// <summary>Next's way on: through an interstitial from <see cref="FirstInterstitialLevel"/> on, else at once.</summary>
    public void AfterWin(Action next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (manager is not { IsAlive: true } ads || director is null || director.LevelNumber < FirstInterstitialLevel)
        {
            next();
            return;
        }
        ads.ShowInterstitial(InterstitialPlacement, InterstitialDelay, next);
    }

    /// <summary>The win screen is up: the ×3 button shows if a video can be shown.</summary>
    public void OfferOnWin() => Show(win?.AdSlot, tripleShown = director is { CanTripleReward: true } && VideoAvailable());

    /// <summary>The fail screen is up: Continue shows if the attempt was not continued yet and a video can be shown.</summary>
    public void OfferOnFail() => Show(fail?.AdSlot, continueShown = director is { CanContinue: true } && VideoAvailable());

    /// <summary>The result screens are going: their buttons with them.</summary>
    public void Withdraw()
    {
        WithdrawTriple();
        WithdrawContinue();
    }

    /// <summary>The ×3 button: the video, and the reward tripled only if it is watched to the end.</summary>
    public void TripleReward()
    {
        if (!tripleShown || IsBusy || manager is not { IsAlive: true } ads)
            return;
        WithdrawTriple();
        ads.ShowRewardVideo(TriplePlacement, tripled ??= Tripled, null);
    }

    /// <summary>The Continue button: the video, and the run going on only if it is watched to the end.</summary>
    public void Continue()
    {
        if (!continueShown || IsBusy || manager is not { IsAlive: true } ads)
            return;
        WithdrawContinue();
        ads.ShowRewardVideo(ContinuePlacement, continued ??= Continued, null);
    }

    protected override void Update()
    {
        // A button stays only while its video could still be shown (the fill changed, another ad took it).
        if (tripleShown && !(director is { CanTripleReward: true } && VideoAvailable()))
            WithdrawTriple();
        if (continueShown && !(director is { CanContinue: true } && VideoAvailable()))
            WithdrawContinue();
    }

    private void Tripled()
    {
        if (director is null)
            return;
        var bonus = director.TripleReward();
        // The extra counts into the wallet as the reward did, from the amount already shown.
        if (bonus > 0 && win is { } w && w.Panel.Panel.IsOpen)
            w.Sequence.Begin((int)Math.Max(0L, (long)(money?.Value ?? 0) - bonus), bonus, director.LastReward);
    }

    private void Continued() => director?.ContinueRun();

    /// <summary>A video could be shown now; with ads switched off the manager grants the reward without one.</summary>
    private bool VideoAvailable()
    {
        if (manager is not { IsAlive: true } ads)
            return false;
        if (ads.noAds)
            return true;
        return !ads.IsShowingFullScreen && World.GetService<Trevik>().IsRewardedVideoAdAvailable(null);
    }

    private void WithdrawTriple()
    {
        if (tripleShown)
            Show(win?.AdSlot, false);
        tripleShown = false;
    }

    private void WithdrawContinue()
    {
        if (continueShown)
            Show(fail?.AdSlot, false);
        continueShown = false;
    }

    private static void Show(SceneObject? slot, bool on)
    {
        if (slot is not null && slot.ActiveSelf != on)
            slot.SetActive(on);
    }

    private static void SlotButton(World world, SceneObject slot, string label, Vector2 size, Action action) =>
        ScreenParts.Button(world, slot, label, size, Vector2.Zero, new Vector2(0.5f, 0.5f), action);
}
