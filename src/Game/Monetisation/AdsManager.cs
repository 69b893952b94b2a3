using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Timing;
using SnipRun.Game.DataBank;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

/// <summary>
/// The game's one way to advertisements: decides whether one may be shown, announces it with the
/// <see cref="AdsScreen"/> overlay, stops the game's clock while it is on screen, runs the caller's
/// continuation when it is over, keeps the bottom banner, and reports to the <see cref="EventsBuffer"/>.
/// Survives scene loads; a second manager that a reloaded scene brings removes itself.
/// </summary>
/// <remarks>
/// The player is never left stuck behind an advertisement: the clock is stopped through a hold that lets go by
/// itself after <see cref="closeTimeout"/>, one that never opens is given up after <see cref="openTimeout"/>,
/// and each request runs its continuation at most once, whatever the SDK raises late, twice or never.
/// </remarks>
public sealed partial class AdsManager : Singleton<AdsManager>
{
    /// <summary>The name of the time-scale hold taken while a full-screen advertisement is open.</summary>
    public const string HoldName = "ads";

    public float IS_delay = 20f;
    public float RV_delay = 20f;
    public bool noIS;
    public bool banner;
    public bool noAds;
    public float IS_cooldown;
    public bool rvRewarded;
    public BoundEvent onShowInterstitial = new();
    public BoundEvent onOpenedInterstitial = new();
    public BoundEvent onCloseInterstitial = new();
    public BoundEvent onShowRV = new();
    public BoundEvent onRewardRV = new();
    public Action? IS_rewardAction;
    public Action? RV_rewardAction;
    public string[]? RV_names;
    public string? IS_name;

    /// <summary>Unscaled seconds to wait, after asking the SDK to show, for the advertisement to open.</summary>
    public float openTimeout = 5f;

    /// <summary>Unscaled seconds an open advertisement may keep the clock stopped before the game goes on.</summary>
    public float closeTimeout = DefaultCloseTimeout;

    private const float DefaultCloseTimeout = 60f;

    private enum Step
    {
        Idle,
        Announcing,
        Opening,
        Open,
    }

    private Step step;
    private AdKind requestKind;
    private float openWait;
    private Action? rvFailAction;
    private Routine? adRoutine;
    private Action<string>? onIsOpened;
    private Action? onIsClosed;
    private Action<string>? onRvOpened;
    private Action<VideoAdReward>? onRvRewarded;
    private Action<string>? onRvClosed;

    /// <summary>True from a request that will show an advertisement until it is over.</summary>
    public bool IsShowingFullScreen => step != Step.Idle;

    protected override void Awake()
    {
        if (World.FindFirstActive<AdsManager>() is { } live && live != this)
        {
            Destroy(this);
            return;
        }
        World.Scenes.SurviveSceneLoads(SceneObject);
        AttachDebugHooks();
        LoadBanner();
    }

    protected override void OnDestroy() => DetachDebugHooks();

    protected override void OnEnable()
    {
        var sdk = World.GetService<Trevik>();
        sdk.onInterstitialAdShowSucceededEvent += onIsOpened ??= OnIsOpened;
        sdk.onInterstitialAdClosedEvent += onIsClosed ??= OnIsClosed;
        sdk.onRewardedVideoAdStartedEvent += onRvOpened ??= OnRvOpened;
        sdk.onRewardedVideoAdRewardedEvent += onRvRewarded ??= OnRvRewarded;
        sdk.onRewardedVideoAdClosedEvent += onRvClosed ??= OnRvClosed;
    }

    // Detached again, so a manager switched off and on listens once, and a removed one not at all.
    protected override void OnDisable()
    {
        var sdk = World.GetService<Trevik>();
        sdk.onInterstitialAdShowSucceededEvent -= onIsOpened;
        sdk.onInterstitialAdClosedEvent -= onIsClosed;
        sdk.onRewardedVideoAdStartedEvent -= onRvOpened;
        sdk.onRewardedVideoAdRewardedEvent -= onRvRewarded;
        sdk.onRewardedVideoAdClosedEvent -= onRvClosed;
        if (step != Step.Idle)
        {
            StopRoutine(adRoutine);
            World.Time.Release(HoldName);
            step = Step.Idle;
        }
    }

    protected override void Update()
    {
        var time = World.Time;
        if (IS_cooldown > 0f)
            IS_cooldown -= time.DeltaTime;
        if (step == Step.Opening)
        {
            openWait += time.UnscaledDeltaTime;
            if (openWait >= openTimeout)
                GiveUpOpening();
        }
        else if (step == Step.Open && !time.IsHeld(HoldName))
        {
            // The hold ran out: the close never came.
            GiveUpOpen();
        }
    }

    private void Opening(AdKind kind)
    {
        step = Step.Opening;
        requestKind = kind;
        openWait = 0f;
    }

    /// <summary>Stops the clock while the advertisement is open; the hold lets go by itself should the close never come.</summary>
    private void HoldTime() =>
        World.Time.HoldFor(HoldName, closeTimeout > 0f && float.IsFinite(closeTimeout) ? closeTimeout : DefaultCloseTimeout);

    private bool Awaits(AdKind kind) => requestKind == kind && step is Step.Opening or Step.Open;

    private void GiveUpOpening()
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"The {Describe(requestKind)} did not open within {openTimeout:0.#} s; the game goes on."));
        AdsScreen.Instance.Close();
        if (requestKind == AdKind.Interstitial)
            FinishInterstitial();
        else if (rvRewarded)
            FinishRewarded(closed: false);
        else
            FailRewarded();
    }

    private void GiveUpOpen()
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"The {Describe(requestKind)} did not close within {closeTimeout:0.#} s; the game goes on."));
        World.Time.Release(HoldName);
        if (requestKind == AdKind.Interstitial)
        {
            Raise(onCloseInterstitial);
            FinishInterstitial();
        }
        else
        {
            FinishRewarded(closed: false);
        }
    }

    private static string Describe(AdKind kind) => kind == AdKind.Interstitial ? "interstitial" : "rewarded video";

    /// <summary>Raises a hook; a broken handler is reported and the advertisement goes on.</summary>
    private void Raise(BoundEvent hook)
    {
        try
        {
            hook.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"{this}: a handler of an ads hook threw: {ex}");
        }
    }
}
