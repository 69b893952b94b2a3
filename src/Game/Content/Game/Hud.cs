using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The run's screen. A dark band along the top holds the level and the bar of the distance to the finish in
/// the middle, the jam pips and the best score on the left, the money and the pause button on the right. The
/// multiplier with its gauge, the combo strip and the score sit beside the scissors, where the eyes are, and
/// keep clear of the banner. Every text has an outline. Portrait and landscape windows each get their own
/// layout (<see cref="HudLayout"/>); the HUD shows only during a run and its results.
/// </summary>
public static class Hud
{
    public sealed record Parts(
        Canvas Canvas, UiGroup Group, Image GaugeFill, Text Multiplier, Text LevelLabel, Text Score, Image ComboBar, Text Best,
        Text Money, Image Progress, RectTransform Jams, Image[] JamPips, ButtonHolding Pause, RectTransform Cluster, HudLayout Layout);

    public const string PauseLabel = "II";
    public const string PauseName = "Pause Button";

    public static readonly Color Ink = new(0.14f, 0.12f, 0.16f);
    public static readonly Color GaugeBack = new(0.1f, 0.08f, 0.1f, 0.55f);
    public static readonly Color GaugeFront = new(1f, 0.78f, 0.18f);
    public static readonly Color ProgressFront = new(0.4f, 0.85f, 1f);
    public static readonly Color JamLeft = new(0.95f, 0.3f, 0.25f);
    public static readonly Color JamGone = new(0.1f, 0.08f, 0.1f, 0.35f);
    public static readonly Color MoneyColor = new(0.55f, 0.95f, 0.55f);

    public const float BandHeight = 170f;
    public const float Outline = 4f;

    /// <summary>Where the multiplier's cluster sits, from the bottom middle of the window, in portrait and landscape.</summary>
    public static readonly Vector2 PortraitCluster = new(-290f, 690f);
    public static readonly Vector2 LandscapeCluster = new(-560f, 420f);

    private static readonly Vector2 TopMiddle = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    public static Parts Build(World world, int jams = 3)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var hold = world.HoldActivation();
        var root = world.CreateObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        UiKit.FitToWindow(canvas);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<UiGroup>();

        // The band keeps the white text readable over the white sheet; outlines do the rest.
        var band = new SceneObject("Top Band", root);
        var bandRect = band.AddComponent<RectTransform>();
        bandRect.AnchorMin = new Vector2(0f, 1f);
        bandRect.AnchorMax = Vector2.One;
        bandRect.Pivot = TopMiddle;
        bandRect.SizeDelta = new Vector2(0f, BandHeight);
        Backing(band, GaugeBack, 0f);

        var level = Label(root, "Level", TopMiddle, new Vector2(0f, -18f), new Vector2(440f, 84f), 60f, Color.White);
        var progress = Bar(root, "Progress", TopMiddle, new Vector2(0f, -114f), new Vector2(400f, 24f), 4f, ProgressFront);

        var jamRow = Box(root, "Jams", TopLeft, new Vector2(40f, -26f), new Vector2(60f * jams, 50f));
        var pips = new Image[jams];
        for (var i = 0; i < jams; i++)
        {
            var pip = Box(jamRow, $"Jam {i + 1}", TopLeft, new Vector2(60f * i, 0f), new Vector2(46f, 46f));
            pips[i] = Backing(pip, JamLeft, 23f);
        }
        var best = Label(root, "Best", TopLeft, new Vector2(40f, -88f), new Vector2(260f, 60f), 40f, new Color(1f, 1f, 1f, 0.9f), TextAlignment.MiddleLeft);

        var pause = UiKit.Of(world).Button(root, PauseLabel, new Vector2(112f, 112f), new Vector2(-28f, -28f), TopRight);
        pause.SceneObject.Name = PauseName;
        pause.GetComponentInChildren<Text>(includeInactive: true)!.SceneObject.AddComponent<LargeTextFollower>();
        var money = Label(root, "Money", TopRight, new Vector2(-160f, -34f), new Vector2(150f, 84f), 52f, MoneyColor, TextAlignment.MiddleRight);

        // Beside the scissors: the multiplier over its gauge, the combo's strip, the score.
        var cluster = Box(root, "Multiplier Cluster", new Vector2(0.5f, 0f), PortraitCluster, new Vector2(440f, 320f));
        var clusterRect = cluster.GetComponent<RectTransform>()!;
        clusterRect.Pivot = new Vector2(0.5f, 0.5f);
        var clearance = cluster.AddComponent<BannerClearance>();
        clearance.basePosition = PortraitCluster;
        var multiplier = Label(cluster, "Multiplier", TopMiddle, Vector2.Zero, new Vector2(440f, 130f), 110f, GaugeFront, outline: 6f);
        multiplier.Value = "x1";
        var gaugeBack = Box(cluster, "Gauge", TopMiddle, new Vector2(0f, -136f), new Vector2(380f, 42f));
        Backing(gaugeBack, GaugeBack, 21f);
        var fill = Fill(gaugeBack, "Gauge Fill", 5f, GaugeFront, 16f);
        // The combo's progress to its next step, a strip under the gauge it grows with.
        var combo = Bar(cluster, "Combo", TopMiddle, new Vector2(0f, -190f), new Vector2(380f, 14f), 3f, Color.White);
        var score = Label(cluster, "Score", TopMiddle, new Vector2(0f, -214f), new Vector2(440f, 90f), 64f, Color.White);

        var layout = root.AddComponent<HudLayout>();
        layout.canvas = canvas;
        layout.cluster = clearance;
        return new Parts(canvas, group, fill, multiplier, level, score, combo, best, money, progress,
            jamRow.GetComponent<RectTransform>()!, pips, pause, clusterRect, layout);
    }

    /// <summary>Shows <paramref name="left"/> of the pips lit, the rest spent.</summary>
    public static void ShowJamsLeft(Parts hud, int left)
    {
        ArgumentNullException.ThrowIfNull(hud);
        for (var i = 0; i < hud.JamPips.Length; i++)
            hud.JamPips[i].Color = i < left ? JamLeft : JamGone;
    }

    private static Image Backing(SceneObject obj, Color color, float corner)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }

    private static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float inset, Color color)
    {
        var back = Box(parent, name, anchor, position, size);
        Backing(back, GaugeBack, size.Y * 0.5f);
        return Fill(back, name + " Fill", inset, color, size.Y * 0.5f - inset);
    }

    private static Image Fill(SceneObject back, string name, float inset, Color color, float corner)
    {
        var obj = new SceneObject(name, back);
        obj.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        var fill = Backing(obj, color, MathF.Max(0f, corner));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        UiKit.Place(obj.AddComponent<RectTransform>(), anchor, position, size);
        return obj;
    }

    private static Text Label(
        SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, float outline = Outline)
    {
        var text = Box(parent, name, anchor, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = color;
        text.Alignment = alignment;
        text.AutoWrap = false;
        text.RaycastTarget = false;
        text.Outline = new TextOutline(UiStyle.Outline, outline);
        text.SceneObject.AddComponent<LargeTextFollower>().text = text;
        return text;
    }
}
