using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The run's screen: the level name in the top band with the best score and the jam pips on one side and the
/// money on the other; below it the multiplier gauge with its label and combo strip, the score with the bar of
/// the distance to the finish, and a hint line near the bottom.
/// </summary>
public static class Hud
{
    public sealed record Parts(
        Canvas Canvas, Image GaugeFill, Text Multiplier, Text LevelLabel, Text Hint, Text Score, Image ComboBar, Text Best, Text Money,
        Image Progress, RectTransform Jams, Image[] JamPips);

    public static readonly Color Ink = new(0.14f, 0.12f, 0.16f);
    public static readonly Color GaugeBack = new(0.1f, 0.08f, 0.1f, 0.55f);
    public static readonly Color GaugeFront = new(1f, 0.78f, 0.18f);
    public static readonly Color ProgressFront = new(0.4f, 0.85f, 1f);
    public static readonly Color JamLeft = new(0.95f, 0.3f, 0.25f);
    public static readonly Color JamGone = new(0.1f, 0.08f, 0.1f, 0.35f);

    public static Parts Build(World world, int jams = 3)
    {
        var root = world.CreateObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>().Stretch();

        // Dark backs keep the white text readable over the white sheet.
        Back(root, "Top Band", new Vector2(0f, -75f), new Vector2(1080f, 150f));
        Back(root, "Score Back", new Vector2(0f, -352f), new Vector2(460f, 92f));
        var level = Label(root, "Level", new Vector2(0f, -70f), new Vector2(900f, 80f), 56f, Color.White);
        level.Bold = true;

        var back = Box(root, "Gauge", new Vector2(0f, -170f), new Vector2(760f, 54f));
        var backImage = back.AddComponent<Image>();
        backImage.Color = GaugeBack;
        backImage.RaycastTarget = false;
        var fill = Fill(back, "Gauge Fill", 6f, GaugeFront);
        fill.FillAmount = 0f;
        // The combo's progress to its next step, a strip under the gauge it grows with.
        var combo = Bar(root, "Combo", new Vector2(0f, -208f), new Vector2(760f, 10f), 2f, Color.White);

        var multiplier = Label(root, "Multiplier", new Vector2(0f, -260f), new Vector2(400f, 90f), 72f, GaugeFront);
        multiplier.Bold = true;
        multiplier.Value = "x1";
        var score = Label(root, "Score", new Vector2(0f, -335f), new Vector2(600f, 60f), 44f, Color.White);
        // How far it is to the finish: empty at the start, full on the line.
        var progress = Bar(root, "Progress", new Vector2(0f, -378f), new Vector2(420f, 14f), 2f, ProgressFront);

        var best = Label(root, "Best", new Vector2(-360f, -70f), new Vector2(320f, 60f), 36f, new Color(1f, 1f, 1f, 0.8f));
        var money = Label(root, "Money", new Vector2(360f, -70f), new Vector2(320f, 60f), 44f, new Color(0.55f, 0.95f, 0.55f));
        money.Bold = true;

        var jamRow = Box(root, "Jams", new Vector2(-360f, -125f), new Vector2(60f * jams, 44f));
        var pips = new Image[jams];
        for (var i = 0; i < jams; i++)
        {
            var pip = Box(jamRow, $"Jam {i + 1}", new Vector2(60f * (i - (jams - 1) * 0.5f), 0f), new Vector2(40f, 40f), centred: true);
            pips[i] = pip.AddComponent<Image>();
            pips[i].Color = JamLeft;
            pips[i].RaycastTarget = false;
        }

        var hint = Label(root, "Hint", new Vector2(0f, 300f), new Vector2(1000f, 110f), 64f, Color.White, bottom: true);
        hint.Bold = true;
        return new Parts(canvas, fill, multiplier, level, hint, score, combo, best, money, progress, jamRow.GetComponent<RectTransform>()!, pips);
    }

    /// <summary>Shows <paramref name="left"/> of the pips lit, the rest spent.</summary>
    public static void ShowJamsLeft(Parts hud, int left)
    {
        for (var i = 0; i < hud.JamPips.Length; i++)
            hud.JamPips[i].Color = i < left ? JamLeft : JamGone;
    }

    private static void Back(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var image = Box(parent, name, position, size).AddComponent<Image>();
        image.Color = GaugeBack;
        image.RaycastTarget = false;
    }

    private static Image Bar(SceneObject parent, string name, Vector2 position, Vector2 size, float inset, Color color)
    {
        var back = Box(parent, name, position, size);
        var image = back.AddComponent<Image>();
        image.Color = GaugeBack;
        image.RaycastTarget = false;
        var fill = Fill(back, name + " Fill", inset, color);
        fill.FillAmount = 0f;
        return fill;
    }

    private static Image Fill(SceneObject back, string name, float inset, Color color)
    {
        var obj = new SceneObject(name, back);
        obj.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        var fill = obj.AddComponent<Image>();
        fill.Color = color;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, bool bottom = false, bool centred = false)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        var anchor = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, bottom ? 0f : 1f);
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
