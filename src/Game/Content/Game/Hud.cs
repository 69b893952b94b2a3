using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Game;

/// <summary>The run's screen: the multiplier gauge with its label at the top, the level name and a hint line.</summary>
public static class Hud
{
    public sealed record Parts(Canvas Canvas, Image GaugeFill, Text Multiplier, Text LevelLabel, Text Hint, Text Score, Image ComboBar, Text Best, Text Money);

    public static readonly Color Ink = new(0.14f, 0.12f, 0.16f);
    public static readonly Color GaugeBack = new(0.1f, 0.08f, 0.1f, 0.55f);
    public static readonly Color GaugeFront = new(1f, 0.78f, 0.18f);

    public static Parts Build(World world)
    {
        var root = world.CreateObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>().Stretch();

        var level = Label(root, "Level", new Vector2(0f, -70f), new Vector2(900f, 80f), 56f, Color.White);
        level.Bold = true;

        var back = Box(root, "Gauge", new Vector2(0f, -170f), new Vector2(760f, 54f));
        var backImage = back.AddComponent<Image>();
        backImage.Color = GaugeBack;
        backImage.RaycastTarget = false;
        var fillObject = new SceneObject("Gauge Fill", back);
        fillObject.AddComponent<RectTransform>().Stretch(6f, 6f, 6f, 6f);
        var fill = fillObject.AddComponent<Image>();
        fill.Color = GaugeFront;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var multiplier = Label(root, "Multiplier", new Vector2(0f, -250f), new Vector2(400f, 90f), 72f, GaugeFront);
        multiplier.Bold = true;
        multiplier.Value = "x1";
        var score = Label(root, "Score", new Vector2(0f, -330f), new Vector2(600f, 60f), 44f, Color.White);
        var comboBack = Box(root, "Combo", new Vector2(0f, -375f), new Vector2(360f, 14f));
        comboBack.AddComponent<Image>().Color = GaugeBack;
        var comboObject = new SceneObject("Combo Fill", comboBack);
        comboObject.AddComponent<RectTransform>().Stretch(2f, 2f, 2f, 2f);
        var combo = comboObject.AddComponent<Image>();
        combo.Type = ImageType.Filled;
        combo.FillMethod = FillMethod.Horizontal;
        combo.RaycastTarget = false;
        var best = Label(root, "Best", new Vector2(-360f, -70f), new Vector2(320f, 60f), 36f, new Color(1f, 1f, 1f, 0.8f));
        var money = Label(root, "Money", new Vector2(360f, -70f), new Vector2(320f, 60f), 44f, new Color(0.55f, 0.95f, 0.55f));
        money.Bold = true;

        var hint = Label(root, "Hint", new Vector2(0f, 300f), new Vector2(1000f, 110f), 64f, Color.White, bottom: true);
        hint.Bold = true;
        return new Parts(canvas, fill, multiplier, level, hint, score, combo, best, money);
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, bool bottom = false)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        var anchor = new Vector2(0.5f, bottom ? 0f : 1f);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, bool bottom = false)
    {
        var text = Box(parent, name, position, size, bottom).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
