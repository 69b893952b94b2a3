/*
 * Builds the workshop's interface in code and hands back, as Parts, the pieces that other code
 * will fill in, show or hide. Build makes the canvas, then the stick, the hint, the edge pins and
 * finally the top panels; that order decides what is drawn over what and which piece gets a press
 * first. Panel, Label and Box are the shared building steps, and Box alone turns an Anchor into
 * rectangle settings. The gain pill and the pins start hidden.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.TopDown;
using L = SnipRun.Game.Content.Workshop.WorkshopLooks;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// The workshop's screen: the floating stick over the whole screen (under everything else), the edge pins,
/// and along the top the money, the current task and a button back to the run.
/// </summary>
internal static class WorkshopHud
{
    /// <summary>
    /// Length of both Parts.Pins and Parts.Badges; the badge at an index is the child of the pin at
    /// the same index.
    /// </summary>
    public const int PinCount = 3;

    /// <summary>
    /// Measured from the middle of the screen. The stick is built here and also returns here
    /// through inactivePos, and the hint hangs 200 above it, at y −190.
    /// </summary>
    public static readonly Vector2 StickRest = new(0f, -390f);

    /// <summary>Where "+$" pops up: beside the money panel.</summary>
    public static readonly Vector2 GainAt = new(440f, -84f);

    private static readonly Color HintBack = new(0.2f, 0.14f, 0.24f, 0.6f);

    public sealed record Parts(
        Canvas Canvas, CustomJoystick Joystick, Text Money, Text Task, Text Step, Image TaskBadge, HudButton Back,
        SceneObject Gain, SceneObject Hint, Image[] Pins, Image[] Badges);

    public static Parts Build(World world, L looks, JoystickRef joystickRef, IntData money)
    {
        var root = world.CreateObject("Workshop HUD");
        var canvas = root.AddComponent<Canvas>();
        // Positions and sizes below are in units of this 1080 × 1920 canvas, not in screen pixels.
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>().Stretch();

        // The stick comes first because it fills the screen; built after the panels it would lie
        // over them and take the Back button's presses.
        var joystick = Stick(root, looks, joystickRef);
        // An outer box holds both the panel and its shadow, so switching this one object off hides
        // the whole hint.
        var hint = Box(root, "Hint", Anchor.Middle, StickRest + new Vector2(0f, 200f), new Vector2(560f, 76f));
        var hintPanel = Panel(hint, looks, "Panel", Anchor.Middle, Vector2.Zero, new Vector2(560f, 76f), looks.Pill, HintBack);
        // Presses pass through the hint to the stick below, so a drag may begin on the hint
        // itself.
        hintPanel.GetComponent<Image>()!.RaycastTarget = false;
        var hintText = Label(hintPanel, "Label", Anchor.Middle, Vector2.Zero, new Vector2(540f, 70f), 38f, L.Cream);
        hintText.Value = "Drag anywhere to walk";
        hintText.Bold = true;
        var (pins, badges) = Pins(root, looks);

        var moneyPanel = Panel(root, looks, "Money", Anchor.TopLeft, new Vector2(36f, -36f), new Vector2(300f, 96f), looks.Pill, L.Cream);
        var coin = Box(moneyPanel, "Coin", Anchor.Left, new Vector2(50f, 0f), new Vector2(62f, 62f)).AddComponent<Image>();
        coin.Sprite = looks.Disc;
        coin.Color = L.Gold;
        coin.RaycastTarget = false;
        var dollar = Label(coin.SceneObject, "Sign", Anchor.Middle, Vector2.Zero, new Vector2(62f, 62f), 40f, L.Cream);
        dollar.Value = "$";
        dollar.Bold = true;
        // Left-anchored boxes are placed by their middle: 180 with width 170 spans 95 to 265,
        // clear of the coin, which ends at 81, and inside the 300 wide panel.
        var amount = Label(moneyPanel, "Amount", Anchor.Left, new Vector2(180f, 0f), new Vector2(170f, 80f), 52f, L.Ink);
        amount.Bold = true;
        amount.Alignment = TextAlignment.MiddleLeft;
        amount.Value = "0";
        // The label listens before the wallet wakes, so it shows the stored balance at once.
        var link = amount.SceneObject.AddComponent<Ui.LinkTextWithDataBank>();
        link.type = Ui.LinkTextWithDataBank.Type.Int;
        link.intData = money;
        var gain = Box(root, "Gain", Anchor.TopLeft, GainAt, new Vector2(160f, 72f));
        // Box gives top-left items a corner pivot. With a centred one, GainAt is the pill's
        // middle: it spans x 360 to 520, just right of the money panel's end at 336, and −84 is
        // that panel's mid-height. Scaling the pill also grows it from its middle.
        gain.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        gain.AddComponent<UiGroup>().BlocksRaycasts = false;
        var gainPill = gain.AddComponent<Image>();
        gainPill.Sprite = looks.Pill;
        gainPill.Color = L.Green;
        gainPill.RaycastTarget = false;
        var gainText = Label(gain, "Label", Anchor.Middle, Vector2.Zero, new Vector2(160f, 72f), 44f, L.Cream);
        // Taken from the director's constant when the screen is built, so the pill reads "+$15"
        // and follows a change to Reward.
        gainText.Value = "+$" + WorkshopDirector.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gainText.Bold = true;
        gain.SetActive(false);

        var backPanel = Panel(root, looks, "Back", Anchor.TopRight, new Vector2(-36f, -36f), new Vector2(210f, 96f), looks.Pill, L.Cream);
        // The pill itself must catch the press for its HudButton, since the label on top lets
        // presses through.
        backPanel.GetComponent<Image>()!.RaycastTarget = true;
        var backLabel = Label(backPanel, "Label", Anchor.Middle, Vector2.Zero, new Vector2(200f, 80f), 44f, L.Ink);
        backLabel.Value = "Back";
        backLabel.Bold = true;
        var back = backPanel.AddComponent<HudButton>();
        back.inputButton = ButtonNames.Cancel;

        // The money and Back panels end at y −132, so the card's top at −160 leaves a gap of 28
        // under them.
        var card = Panel(root, looks, "Task", Anchor.Top, new Vector2(0f, -160f), new Vector2(860f, 140f), looks.Card, L.Cream);
        var badge = Box(card, "Badge", Anchor.Left, new Vector2(70f, 0f), new Vector2(74f, 74f)).AddComponent<Image>();
        badge.Sprite = looks.Disc;
        badge.RaycastTarget = false;
        // Both text lines are centred at x 455 and 680 wide, spanning 115 to 795. That clears the
        // badge, which ends at 107, and stays inside the 860 wide card.
        var step = Label(card, "Step", Anchor.Left, new Vector2(455f, 32f), new Vector2(680f, 44f), 30f, new Color(0.45f, 0.4f, 0.5f));
        step.Alignment = TextAlignment.MiddleLeft;
        step.Bold = true;
        var task = Label(card, "Text", Anchor.Left, new Vector2(455f, -18f), new Vector2(680f, 64f), 44f, L.Ink);
        // The line is only 64 high, with no room for a second one, so a task text has to fit 680
        // units at size 44.
        task.AutoWrap = false;
        task.Alignment = TextAlignment.MiddleLeft;
        task.Bold = true;
        return new Parts(canvas, joystick, amount, task, step, badge, back, gain, hint, pins, badges);
    }

    private static CustomJoystick Stick(SceneObject root, L looks, JoystickRef joystickRef)
    {
        var area = new SceneObject("Joystick", root);
        area.AddComponent<RectTransform>().Stretch();
        // The whole screen takes presses; anything drawn after it (panels, buttons) takes them first.
        area.AddComponent<Image>().Color = Color.Clear;
        var stick = area.AddComponent<CustomJoystick>();
        var background = Box(area, "Background", Anchor.Middle, StickRest, new Vector2(250f, 250f));
        var ring = background.AddComponent<Image>();
        ring.Sprite = looks.Ring;
        ring.RaycastTarget = false;
        // The handle is a child of the background, so its position is an offset from the ring's
        // middle and it travels along when the ring moves.
        var handle = Box(background, "Handle", Anchor.Middle, Vector2.Zero, new Vector2(112f, 112f));
        var knob = handle.AddComponent<Image>();
        knob.Sprite = looks.Disc;
        knob.RaycastTarget = false;
        stick.Background = background.GetComponent<RectTransform>();
        stick.Handle = handle.GetComponent<RectTransform>();
        stick.BackgroundImage = ring;
        stick.HandleImage = knob;
        stick.HandleRange = 0.62f;
        stick.joysticRef = joystickRef;
        stick.backgroundInactiveColor = new Color(1f, 1f, 1f, 0.45f);
        stick.backgroundActiveColor = new Color(1f, 1f, 1f, 0.9f);
        stick.handleInactiveColor = new Color(1f, 1f, 1f, 0.7f);
        stick.handleActiveColor = L.Arrow;
        stick.inactivePos = StickRest;
        stick.activated = true;
        return stick;
    }

    private static (Image[] Pins, Image[] Badges) Pins(SceneObject root, L looks)
    {
        // The layer fills the canvas and the pins hang from its bottom-left corner by their
        // middles, so a pin's anchored position is simply its centre counted from that corner.
        var layer = new SceneObject("Edge Pins", root);
        layer.AddComponent<RectTransform>().Stretch();
        var pins = new Image[PinCount];
        var badges = new Image[PinCount];
        for (var i = 0; i < PinCount; i++)
        {
            var pin = Box(layer, "Pin", Anchor.BottomLeft, Vector2.Zero, new Vector2(112f, 112f)).AddComponent<Image>();
            // Starts with the sprite for angle 0, pointing right; the direction is changed by
            // picking another entry of looks.Pins, which leaves the badge upright.
            pin.Sprite = looks.Pins[0];
            pin.Color = L.Cream;
            pin.RaycastTarget = false;
            var badge = Box(pin.SceneObject, "Badge", Anchor.Middle, Vector2.Zero, new Vector2(44f, 44f)).AddComponent<Image>();
            badge.Sprite = looks.Disc;
            badge.RaycastTarget = false;
            pin.SceneObject.SetActive(false);
            pins[i] = pin;
            badges[i] = badge;
        }
        return (pins, badges);
    }

    /// <summary>A rounded panel with a soft shadow under it; it covers the stick, so presses on it never walk.</summary>
    private static SceneObject Panel(SceneObject parent, L looks, string name, Anchor anchor, Vector2 position, Vector2 size, Sprite sprite, Color colour)
    {
        // The shadow is made before the panel so that it is drawn beneath it. It is a sibling, not
        // a child: switching off the returned panel leaves the shadow standing, so a panel that
        // must vanish needs a parent box of its own, as the hint has.
        var shadow = Box(parent, name + " Shadow", anchor, position + new Vector2(0f, -7f), size).AddComponent<Image>();
        shadow.Sprite = sprite;
        shadow.Color = L.PanelShadow;
        shadow.RaycastTarget = false;
        var panel = Box(parent, name, anchor, position, size);
        var image = panel.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        return panel;
    }

    /// <summary>
    /// Names a point of the parent together with a pivot; Box holds the pairs, and a value without
    /// a case there ends up in the middle.
    /// </summary>
    private enum Anchor
    {
        TopLeft,
        Top,
        TopRight,
        Left,
        Middle,
        BottomLeft,
    }

    private static SceneObject Box(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // At the top, the pivot equals the anchor point, so offsets are margins: TopRight with
        // (−36, −36) leaves 36 free on both sides. Left and BottomLeft keep a centred pivot, so
        // there the offset gives the middle of the box.
        var (point, pivot) = anchor switch
        {
            Anchor.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
            Anchor.Top => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            Anchor.TopRight => (new Vector2(1f, 1f), new Vector2(1f, 1f)),
            Anchor.Left => (new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f)),
            Anchor.BottomLeft => (Vector2.Zero, new Vector2(0.5f, 0.5f)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        // With both anchors on one point the rectangle does not stretch with its parent, and
        // SizeDelta is its plain size.
        rect.AnchorMin = rect.AnchorMax = point;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static Text Label(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        var text = Box(parent, name, anchor, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = TextAlignment.MiddleCenter;
        // Text never takes a press, so one landing on a label goes to the panel behind it.
        text.RaycastTarget = false;
        return text;
    }
}
