using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Kit;

public sealed partial class UiKit
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A pill button with a bold outlined label. It sits at <paramref name="position"/> from <paramref name="anchor"/>
    /// of its parent (the anchor is also its pivot, so a corner anchor keeps it inside that corner). The main call
    /// to action (<paramref name="main"/>) is orange and pulses; the others are slate blue and still.
    /// </summary>
    public ButtonHolding Button(
        SceneObject parent, string label, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        Action? onClick = null, bool main = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = Inactive(label + " Button", parent);
        Place(obj.AddComponent<RectTransform>(), anchor ?? Centre, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = main ? UiStyle.MainButton : UiStyle.SecondaryButton;
        image.CornerRadius = size.Y * 0.5f;
        image.Shadow = new UiShadow(UiStyle.ButtonShadow, UiStyle.ButtonShadowOffset, UiStyle.ButtonShadowSoftness);
        var button = obj.AddComponent<ButtonHolding>();
        button.data = main ? MainButtonFeel : ButtonFeel;
        if (onClick is not null)
            button.onClickEvent.AddPersistent(onClick);

        var text = Label(obj, label, UiStyle.LabelSize, UiStyle.Label, UiStyle.LabelOutline);
        text.RectTransform.Stretch(left: 24f, right: 24f);
        obj.SetActive(true);
        return button;
    }

    /// <summary>A heading in dark ink, for the top of a panel.</summary>
    public Text Title(SceneObject parent, string value, float width, Vector2 position = default, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var text = Label(parent, value, UiStyle.TitleSize, UiStyle.Ink, 0f);
        Place(text.RectTransform, anchor ?? Centre, position, new Vector2(width, UiStyle.TitleSize * 1.3f));
        return text;
    }

    /// <summary>A large white number with a dark outline, readable over the run or the table.</summary>
    public Text Counter(SceneObject parent, float width, Vector2 position = default, Vector2? anchor = null, int value = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var text = Label(parent, "", UiStyle.CounterSize, UiStyle.Label, UiStyle.CounterOutline);
        Place(text.RectTransform, anchor ?? Centre, position, new Vector2(width, UiStyle.CounterSize * 1.3f));
        text.SetText(value);
        return text;
    }

    /// <summary>A line of bold text filling its parent, centred; with an outline when <paramref name="outline"/> is above 0.</summary>
    public static Text Label(SceneObject parent, string value, float fontSize, Color color, float outline)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject("Label", parent);
        obj.AddComponent<RectTransform>().Stretch();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        if (outline > 0f)
            text.Outline = new TextOutline(UiStyle.Outline, outline);
        return text;
    }

    /// <summary>Anchors a rect at one point of its parent, with that point as its pivot.</summary>
    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>A child built switched off, so its components wake only once every field is set.</summary>
    private static SceneObject Inactive(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        return obj;
    }
}
