/*
 * Measures the screen rectangles of panels and HUD parts after layout has settled and checks that
 * they stay inside their bounds and off one another. The first test does so for several window
 * shapes, with and without a banner; the second opens a window's ad slot and closes it again. Both
 * rely on Within for containment, and both step frames between a change and a reading, since
 * rectangles read too early would show the old layout.
 */
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Ads;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>Every screen and the HUD fit the window, whatever its shape, and keep clear of the banner.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 720, true)]
    public void ScreensAndHudFitTheWindowAndKeepClearOfTheBanner(int width, int height, bool banner)
    {
        using var game = new GameRig(width: width, height: height);
        var world = game.World;
        // Without a banner the limit is the window's own bottom edge, so the same check serves
        // both cases.
        var bannerTop = (float)height;
        if (banner)
        {
            var views = AdViews.Build(world);
            var sdk = world.GetService<Trevik>();
            sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, default);
            sdk.ShowBanner(null);
            game.StepUntil(() => sdk.BannerVisible, 120);
            // One more frame after the banner shows, before its strip is measured and the limit
            // moves up to its top edge.
            game.Step();
            bannerTop = views.BannerStrip.ScreenRect.Y;
            Assert.True(bannerTop < height - 10f);
        }
        var screens = game.Screens;
        KitPanel[] panels = [screens.menu!.Panel, screens.win!.Panel, screens.fail!.Panel, screens.pauseScreen!.Panel,
            screens.settings!.Panel, screens.settings.Confirm];
        // All six panels are opened together, so one settling time and one window serve for every
        // measurement.
        foreach (var panel in panels)
            panel.Panel.Open();
        game.Step(40);

        var screen = new UiRect(0f, 0f, width, height);
        foreach (var panel in panels)
            Within(panel.Panel.Name, panel.Window.GetComponent<RectTransform>()!.ScreenRect, screen, bannerTop);

        var hud = game.Director.hud!;
        Assert.Equal(width > height, hud.Layout.IsLandscape);
        RectTransform[] band = [hud.LevelLabel.RectTransform, hud.Progress.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!,
            hud.Jams, hud.Best.RectTransform, hud.Money.RectTransform, hud.Pause.GetComponent<RectTransform>()!];
        for (var i = 0; i < band.Length; i++)
        {
            Within(band[i].Name, band[i].ScreenRect, screen, bannerTop);
            // Starting at i + 1 compares each pair once: six parts make 15 pairs, and none is
            // compared with itself.
            for (var j = i + 1; j < band.Length; j++)
            {
                var overlap = band[i].ScreenRect.Intersect(band[j].ScreenRect);
                // Less than one square pixel passes, so parts that merely touch, or meet with a
                // rounding error, are not called overlapping.
                Assert.True(overlap.Width * overlap.Height < 1f, $"{band[i].Name} overlaps {band[j].Name}");
            }
        }
        Within("multiplier", hud.Cluster.ScreenRect, screen, bannerTop);
        var caption = world.FindFirstActive<Game.Ui.TutorialManager>()!.gesturesText!.SceneObject.Transform.Parent!.SceneObject;
        Within("drag hint", caption.GetComponent<RectTransform>()!.ScreenRect, screen, bannerTop);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("fail")]
    public void ShowingTheAdSlotMakesRoomForItInsideTheWindow(string screen)
    {
        using var game = new GameRig();
        var screens = game.Screens;
        var (panel, slot, buttons) = screen == "win"
            ? (screens.win!.Panel, screens.win.AdSlot, new[] { screens.win.Next })
            : (screens.fail!.Panel, screens.fail.AdSlot, new[] { screens.fail.Retry, screens.fail.Menu });
        panel.Panel.Open();
        game.Step(30);
        var window = panel.Window.GetComponent<RectTransform>()!;
        // Reads the rectangles anew at each call, as the buttons move when the slot opens.
        UiRect[] Rects() => [.. buttons.Select(b => b.GetComponent<RectTransform>()!.ScreenRect)];
        var closed = (window.ScreenRect, Rects());

        slot.SetActive(true);
        game.Step();
        var room = slot.GetComponent<RectTransform>()!.ScreenRect;
        var open = Rects();
        Assert.True(window.ScreenRect.Height > closed.ScreenRect.Height);
        // Here the panel's window plays the screen and its bottom edge the banner's top, so the
        // slot must lie wholly inside the window.
        Within("slot", room, window.ScreenRect, window.ScreenRect.Bottom);
        foreach (var rect in open)
        {
            Within("button", rect, window.ScreenRect, window.ScreenRect.Bottom);
            var overlap = rect.Intersect(room);
            Assert.True(overlap.Width * overlap.Height < 1f, $"{rect} overlaps the slot {room}");
        }

        slot.SetActive(false);
        game.Step();
        // Exact equality: closing the slot has to give back the very layout from before, with no
        // leftover height or shift.
        Assert.Equal(closed.ScreenRect, window.ScreenRect);
        Assert.Equal(closed.Item2, Rects());
    }

    /// <summary>
    /// Y grows downwards. The bottom edge is held only against bannerTop, not against the screen,
    /// so the caller has to pass a limit no lower than the screen's bottom.
    /// </summary>
    private static void Within(string name, UiRect rect, UiRect screen, float bannerTop)
    {
        Assert.True(rect.X >= screen.X && rect.Right <= screen.Right && rect.Y >= screen.Y, $"{name} {rect} leaves {screen}");
        Assert.True(rect.Bottom <= bannerTop, $"{name} {rect} reaches under the banner at {bannerTop}");
    }
}
