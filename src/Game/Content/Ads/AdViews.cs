using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Ads;

/// <summary>
/// The window's look of the simulated advertisements: a full-screen card that says it is a sample, with its
/// countdown and close button, and a banner strip along the bottom. Built once per world; the views survive
/// scene loads and follow what the SDK has on screen (<see cref="AdViewsPresenter"/>).
/// </summary>
public static class AdViews
{
    /// <summary>The banner strip's height in canvas units at the 1080×1920 reference, as the game's screens use.</summary>
    public const float BannerHeight = 150f;

    public const int BannerSortOrder = 900;
    public const int FullScreenSortOrder = 1000;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public static readonly Color Backdrop = new(0.08f, 0.07f, 0.1f, 0.88f);
    public static readonly Color Card = new(0.97f, 0.95f, 0.92f);
    public static readonly Color Ink = new(0.14f, 0.12f, 0.16f);
    public static readonly Color Button = new(1f, 0.78f, 0.18f);
    public static readonly Color Strip = new(0.22f, 0.25f, 0.34f);

    public sealed record Parts(
        AdViewsPresenter Presenter, Canvas FullScreen, Text Title, Text Countdown, SceneObject CloseButton, Text CloseLabel,
        Canvas Banner, RectTransform BannerStrip);

    /// <summary>The views of <paramref name="world"/>, built on first use.</summary>
    public static Parts Build(World world)
    {
        var slot = world.GetService<Slot>();
        if (slot.Parts is { Presenter.IsAlive: true } existing)
            return existing;
        var root = world.CreateObject("Ad Views");
        world.Scenes.SurviveSceneLoads(root);

        var full = CanvasUnder(root, "Sample Ad", FullScreenSortOrder);
        var backdrop = full.SceneObject.AddComponent<Image>();
        backdrop.Color = Backdrop;
        var card = Box(full.SceneObject, "Card", new Vector2(0f, 0f), new Vector2(880f, 1180f));
        card.AddComponent<Image>().Color = Card;
        var title = Label(card, "Title", new Vector2(0f, 430f), new Vector2(800f, 120f), 72f);
        title.Bold = true;
        var body = Label(card, "Body", new Vector2(0f, 150f), new Vector2(760f, 360f), 44f);
        body.Value = "This card stands in for an advertisement.\nSnipRun shows no real ads:\nno network, no tracking.";
        var countdown = Label(card, "Countdown", new Vector2(0f, -190f), new Vector2(760f, 100f), 52f);
        var button = Box(card, "Close", new Vector2(0f, -420f), new Vector2(560f, 140f));
        button.AddComponent<Image>().Color = Button;
        button.AddComponent<AdCloseButton>();
        var closeLabel = Label(button, "Label", Vector2.Zero, new Vector2(540f, 130f), 52f);
        closeLabel.Bold = true;

        var bannerCanvas = CanvasUnder(root, "Sample Banner", BannerSortOrder);
        var strip = new SceneObject("Strip", bannerCanvas.SceneObject);
        var stripRect = strip.AddComponent<RectTransform>();
        strip.AddComponent<Image>().Color = Strip;
        var bannerText = Label(strip, "Label", Vector2.Zero, new Vector2(1000f, BannerHeight), 40f);
        bannerText.Color = Color.White;
        bannerText.Value = "Sample banner ad: no real advertising";
        var textRect = bannerText.RectTransform;
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;

        var presenter = root.AddComponent<AdViewsPresenter>();
        var parts = new Parts(presenter, full, title, countdown, button, closeLabel, bannerCanvas, stripRect);
        presenter.Parts = parts;
        presenter.Refresh();
        slot.Parts = parts;
        return parts;
    }

    /// <summary>
    /// Canvas units the banner covers at the bottom of the screen now (0 while it is hidden or at the top), for
    /// screens with the same reference resolution to keep clear of it.
    /// </summary>
    public static float BottomInset(World world)
    {
        var sdk = world.GetService<Sdk.Trevik>();
        return sdk.BannerVisible && sdk.BannerPosition == Sdk.BannerPosition.BOTTOM ? BannerHeight : 0f;
    }

    /// <summary>The world's views, so a scene that builds them on every load builds them once.</summary>
    internal sealed class Slot
    {
        public Parts? Parts;
    }

    internal static Canvas CanvasUnder(SceneObject root, string name, int sortOrder)
    {
        var obj = new SceneObject(name, root);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        canvas.Enabled = false;
        return canvas;
    }

    internal static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    internal static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var text = Box(parent, name, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
