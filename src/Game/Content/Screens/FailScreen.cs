using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Screens.ScreenParts;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// The fail screen: "Jammed!", the jams the level took, the score, Retry and Menu. <see cref="Parts.AdSlot"/> is
/// a hidden rect above Retry, kept for a button that continues the run: showing it opens a gap for it and
/// grows the window (<see cref="SlotLayout"/>).
/// </summary>
public static class FailScreen
{
    public const int SortOrder = 10;
    public const string TitleText = "Jammed!";
    public const string RetryLabel = "Retry";
    public const string MenuLabel = "Menu";

    /// <summary>The window with the slot hidden; showing it adds <see cref="SlotSpace"/> to the height.</summary>
    public static readonly Vector2 Size = new(900f, 850f);
    public const float SlotSpace = 170f;
    public static readonly Vector2 AdSlotSize = new(640f, 140f);

    public sealed record Parts(KitPanel Panel, Text Jams, Text Score, ButtonHolding Retry, ButtonHolding Menu, SceneObject AdSlot);

    public static Parts Build(World world, ScreenFlow flow)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(flow);
        var panel = Panel(world, "Fail", Size, SortOrder);
        var window = panel.Window;
        Grow(UiKit.Of(world).Title(window, TitleText, Size.X - 80f, new Vector2(0f, -70f), Top)).Color = Danger;
        var jams = Line(window, "Jams 0 of 3", 60f, UiStyle.Ink, Top, new Vector2(0f, -235f), Size.X - 80f);
        var score = Line(window, "Score 0   Best 0", 52f, Muted, Top, new Vector2(0f, -330f), Size.X - 80f);
        var slot = Slot(window, "Ad Slot", AdSlotSize, 440f);
        var retry = Stacked(world, window, RetryLabel, 640f, 180f, 440f, flow.Retry, main: true);
        var menu = Stacked(world, window, MenuLabel, 640f, 130f, 650f, flow.FailToMenu);
        var layout = window.AddComponent<SlotLayout>();
        layout.slot = slot;
        layout.window = window.GetComponent<RectTransform>();
        layout.below = [retry.GetComponent<RectTransform>()!, menu.GetComponent<RectTransform>()!];
        layout.space = SlotSpace;
        panel.Scope.DefaultFocus = retry;
        return new Parts(panel, jams, score, retry, menu, slot);
    }
}
