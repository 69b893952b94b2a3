using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Debug;

/// <summary>
/// The render-scale diagnostic for debug builds: its report at the top left, below the HUD's top bar, over the
/// HUD. Page Down and Page Up ("Fire1", "Fire2") step the scale.
/// </summary>
public static class DynamicResolutionKit
{
    public const int SortOrder = 44;
    private const float TextSize = 34f;

    public static DynamicResolution Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var hold = world.HoldActivation();
        var root = world.CreateObject("Dynamic Resolution");
        UiKit.FitToWindow(root.AddComponent<Canvas>(), SortOrder);
        var label = new SceneObject("Report", root);
        UiKit.Place(label.AddComponent<RectTransform>(), new Vector2(0f, 1f), new Vector2(24f, -330f), new Vector2(560f, 180f));
        var text = label.AddComponent<Text>();
        text.FontSize = TextSize;
        text.Alignment = TextAlignment.UpperLeft;
        text.AutoWrap = false;
        text.Color = UiStyle.Label;
        text.Outline = new TextOutline(UiStyle.Outline, UiStyle.LabelOutline);
        text.RaycastTarget = false;
        var diagnostic = root.AddComponent<DynamicResolution>();
        diagnostic.screenText = text;
        return diagnostic;
    }
}
