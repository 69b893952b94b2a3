using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// The map's buttons over the view: Back at the top left, the level counter at the top right and the pulsing
/// Play button at the bottom. The keyboard and pad reach them (Play has the focus, Enter presses it, Esc is
/// Back).
/// </summary>
internal static class MapHud
{
    public const string PlayButton = "Play Button";
    public const string BackButton = "Back Button";
    public const string CounterName = "Level Counter";

    public static Canvas Build(World world, MapDirector director, MapProgress progress, int levelID)
    {
        var kit = UiKit.Of(world);
        UiKit.ApplyFocusStyle(world);
        var hud = world.CreateObject("Map Hud");
        var canvas = hud.AddComponent<Canvas>();
        UiKit.FitToWindow(canvas, sortOrder: 10);
        var scope = hud.AddComponent<FocusScope>();
        scope.IsOpen = true;
        scope.OnBack.AddPersistent(director.Back);

        var topLeft = new Vector2(0f, 1f);
        kit.Button(hud, "Back", new Vector2(300f, 130f), new Vector2(40f, -50f), topLeft, director.Back);

        // The game's own numbering, which keeps counting through the looped passes.
        var number = ((long)levelID + 1).ToString(CultureInfo.InvariantCulture);
        var counter = new SceneObject("Counter", hud);
        var topRight = new Vector2(1f, 1f);
        UiKit.Place(counter.AddComponent<RectTransform>(), topRight, new Vector2(-40f, -50f), new Vector2(400f, 130f));
        var pill = counter.AddComponent<Image>();
        pill.Color = UiStyle.PanelColor;
        pill.CornerRadius = 65f;
        pill.Shadow = new UiShadow(UiStyle.ButtonShadow, UiStyle.ButtonShadowOffset, UiStyle.ButtonShadowSoftness);
        var total = progress.LevelCount.ToString(CultureInfo.InvariantCulture);
        var count = levelID < progress.LevelCount ? "Level " + number + " / " + total : "Level " + number;
        UiKit.Label(counter, count, 56f, UiStyle.Ink, 0f).SceneObject.Name = CounterName;

        var bottom = new Vector2(0.5f, 0f);
        var play = kit.Button(hud, "Play level " + number, new Vector2(700f, 180f), new Vector2(0f, 110f), bottom, director.Play, main: true);
        play.SceneObject.Name = PlayButton;
        scope.DefaultFocus = play;
        return canvas;
    }
}
