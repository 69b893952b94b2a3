using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Monetisation;

/// <summary>
/// The short overlay that announces a full-screen advertisement. Hidden, its canvas is off. Shown, it fades in
/// over half of <see cref="delay"/> and, unless an advertisement opens and closes it first, fades out by itself
/// a second later.
/// </summary>
public sealed class AdsScreen : Singleton<AdsScreen>
{
    /// <summary>Above the game's screens and the banner, below the advertisement itself.</summary>
    public const int SortOrder = 950;

    public float delay = 0.1f;
    public UiGroup? canvasGroup;
    public Canvas? canvas;

    private Action? fadeOutStarted;
    private Action? fadedOut;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is null)
        {
            canvas = AddComponent<Canvas>();
            canvas.SortOrder = SortOrder;
        }
        canvasGroup = GetComponent<UiGroup>() ?? AddComponent<UiGroup>();
        Hide(canvasGroup, canvas);
    }

    public void Show()
    {
        if (canvasGroup is not { } group || canvas is null)
            return;
        // A second show starts over rather than running two fades against each other.
        World.Tweens.KillTweensOf(group);
        canvas.Enabled = true;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        Tween.Alpha(group, () => group.Alpha, a => group.Alpha = a, 1f, delay * 0.5f);
        fadeOutStarted ??= () =>
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
        };
        fadedOut ??= () =>
        {
            if (canvas is { IsAlive: true })
                canvas.Enabled = false;
        };
        Tween.Alpha(group, () => group.Alpha, a => group.Alpha = a, 0f, 0.2f)
            .SetDelay(1f)
            .OnStart(fadeOutStarted)
            .OnComplete(fadedOut);
    }

    public void Close()
    {
        if (canvasGroup is not { } group || canvas is null)
            return;
        World.Tweens.KillTweensOf(group);
        Hide(group, canvas);
    }

    private static void Hide(UiGroup group, Canvas canvas)
    {
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        canvas.Enabled = false;
    }
}
