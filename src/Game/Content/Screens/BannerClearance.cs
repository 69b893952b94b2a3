using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Ads;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Keeps a rect clear of the advertising banner along the bottom of the window: while the banner shows, the rect
/// moves up by <see cref="share"/> of the banner's height (1 for a rect anchored to the bottom, a half for one
/// centred in the window, so it stays centred in what is left). The banner has its own canvas scale; the
/// height is converted through the pixels both share.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    public RectTransform? rect;

    /// <summary>Where the rect sits with no banner, in canvas units.</summary>
    public Vector2 basePosition;

    public float share = 1f;

    private Canvas? canvas;

    /// <summary>Canvas units the rect is raised by now.</summary>
    public float Raised { get; private set; }

    /// <summary>Sets the resting position and applies the clearance at once.</summary>
    public void Place(Vector2 position)
    {
        basePosition = position;
        Apply();
    }

    protected override void Awake()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is not null && basePosition == Vector2.Zero)
            basePosition = rect.AnchoredPosition;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
                canvas = c;
        }
    }

    protected override void Update() => Apply();

    /// <summary>The banner's height in canvas units of <paramref name="canvas"/> (0 while no banner shows).</summary>
    public static float BannerUnits(World world, Canvas? canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        var inset = AdViews.BottomInset(world);
        if (inset <= 0f || canvas is null)
            return 0f;
        // Nothing draws the banner without its views.
        if (world.GetService<AdViews.Slot>().Parts?.Banner is not { IsAlive: true } banner)
            return 0f;
        var scale = canvas.ScaleFactor;
        return scale > 0f ? inset * banner.ScaleFactor / scale : 0f;
    }

    private void Apply()
    {
        if (rect is null)
            return;
        Raised = BannerUnits(World, canvas) * share;
        var position = basePosition + new Vector2(0f, Raised);
        if (rect.AnchoredPosition != position)
            rect.AnchoredPosition = position;
    }
}
