using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Monetisation;

namespace SnipRun.Game.Content.Ads;

/// <summary>
/// Everything the game needs for advertisements: the ads manager, the overlay that announces a full-screen
/// advertisement, and the sample advertisements' views. A scene can call <see cref="Build"/> on every load:
/// the first manager survives and nothing is built twice.
/// </summary>
public static class AdsContent
{
    public static AdsManager Build(World world, bool banner = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        AdViews.Build(world);
        if (world.FindFirstActive<AdsManager>() is { } live)
            return live;
        using var hold = world.HoldActivation();
        var root = world.CreateObject("Ads");
        BuildOverlay(root);
        var manager = root.AddComponent<AdsManager>();
        manager.banner = banner;
        return manager;
    }

    /// <summary>The overlay under the manager's object, so it survives scene loads with it.</summary>
    private static AdsScreen BuildOverlay(SceneObject root)
    {
        var canvas = AdViews.CanvasUnder(root, "Ad Break", AdsScreen.SortOrder);
        var obj = canvas.SceneObject;
        obj.AddComponent<UiGroup>();
        obj.AddComponent<Image>().Color = AdViews.Backdrop;
        var panel = AdViews.Box(obj, "Panel", Vector2.Zero, new Vector2(760f, 260f));
        panel.AddComponent<Image>().Color = AdViews.Card;
        var label = AdViews.Label(panel, "Label", Vector2.Zero, new Vector2(720f, 220f), 56f);
        label.Bold = true;
        label.Value = "Ad break";
        return obj.AddComponent<AdsScreen>();
    }
}
