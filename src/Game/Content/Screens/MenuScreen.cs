using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Screens.ScreenParts;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// The main menu: the game's name, the level about to be played, the best score and the money, Play (the one
/// button that pulses), then the map and the workshop when those scenes exist, and the settings.
/// </summary>
public static class MenuScreen
{
    public const int SortOrder = 10;
    public const string PlayLabel = "Play";
    public const string MapLabel = "Map";
    public const string WorkshopLabel = "Workshop";
    public const string SettingsLabel = "Settings";
    public const string MapScene = "map";
    public const string WorkshopScene = "workshop";

    public const float Width = 900f;
    public const float ButtonWidth = 640f;

    /// <summary>The menu's parts; <see cref="Map"/> and <see cref="Workshop"/> are null when their scene is not registered.</summary>
    public sealed record Parts(
        KitPanel Panel, Text Title, Text Level, Text Best, Text Money, ButtonHolding Play, ButtonHolding Settings,
        ButtonHolding? Map, ButtonHolding? Workshop);

    public static Parts Build(World world, ScreenFlow flow)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(flow);
        var hasMap = world.Scenes.Find(MapScene) is not null;
        var hasWorkshop = world.Scenes.Find(WorkshopScene) is not null;
        var extra = (hasMap ? 1 : 0) + (hasWorkshop ? 1 : 0);
        var height = 870f + 150f * extra;
        var panel = Panel(world, "Menu", new Vector2(Width, height), SortOrder);
        var window = panel.Window;

        var title = Grow(UiKit.Of(world).Title(window, "SnipRun", Width - 80f, new Vector2(0f, -60f), Top));
        var level = Line(window, "Level 1", 76f, UiStyle.Ink, Top, new Vector2(0f, -215f), Width - 80f);
        var best = Line(window, "Best 0", 54f, Muted, Top, new Vector2(-200f, -330f), 380f);
        var cash = Line(window, "$0", 54f, Money, Top, new Vector2(200f, -330f), 380f);

        var play = Stacked(world, window, PlayLabel, ButtonWidth, 180f, 450f, flow.Play, main: true);
        var top = 670f;
        ButtonHolding? map = null;
        ButtonHolding? workshop = null;
        if (hasMap)
        {
            map = Stacked(world, window, MapLabel, ButtonWidth, 130f, top, () => flow.OpenScene(MapScene));
            top += 150f;
        }
        if (hasWorkshop)
        {
            workshop = Stacked(world, window, WorkshopLabel, ButtonWidth, 130f, top, () => flow.OpenScene(WorkshopScene));
            top += 150f;
        }
        var settings = Stacked(world, window, SettingsLabel, ButtonWidth, 130f, top, flow.OpenSettings);
        panel.Scope.DefaultFocus = play;
        return new Parts(panel, title, level, best, cash, play, settings, map, workshop);
    }
}
