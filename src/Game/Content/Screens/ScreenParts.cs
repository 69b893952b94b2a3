using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// The pieces every screen is made of, on top of the kit: panels kept clear of the banner, buttons whose
/// actions are counted, and labels that grow with the large-text switch.
/// </summary>
internal static class ScreenParts
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Color Money = Color.FromRgba32(0x2E9E5BFF);
    public static readonly Color Muted = Color.FromRgba32(0x6B6470FF);
    public static readonly Color Danger = Color.FromRgba32(0xD9473DFF);
    public static readonly Color SwitchOn = Color.FromRgba32(0x3DAE66FF);
    public static readonly Color SwitchOff = Color.FromRgba32(0x9A97A0FF);

    /// <summary>A kit panel whose window stays centred above the banner; <paramref name="unscaled"/> for screens shown while paused.</summary>
    public static KitPanel Panel(World world, string name, Vector2 size, int sortOrder, bool unscaled = false)
    {
        var panel = UiKit.Of(world).Panel(world, name, size, sortOrder);
        panel.Panel.useUnscaledTime = unscaled;
        var clearance = panel.Window.AddComponent<BannerClearance>();
        clearance.share = 0.5f;
        return panel;
    }

    /// <summary>
    /// A kit button at <paramref name="position"/> from <paramref name="anchor"/> (its pivot too) whose action is
    /// counted as it runs; its label grows with large text.
    /// </summary>
    public static ButtonHolding Button(
        World world, SceneObject parent, string label, Vector2 size, Vector2 position, Vector2 anchor, Action? action,
        bool main = false, bool unscaled = false)
    {
        var button = UiKit.Of(world).Button(parent, label, size, position, anchor, action, main);
        button.onClickEvent.AddPersistent(ButtonPresses.Of(world).Add);
        if (unscaled)
            button.data = Feels.Of(world).Unscaled(button.data);
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            Grow(text);
        return button;
    }

    /// <summary>A full-width button centred on the window's axis, its top edge <paramref name="top"/> units below the window's top.</summary>
    public static ButtonHolding Stacked(
        World world, SceneObject window, string label, float width, float height, float top, Action action,
        bool main = false, bool unscaled = false) =>
        Button(world, window, label, new Vector2(width, height), new Vector2(0f, -top), Top, action, main, unscaled);

    /// <summary>A line of bold text placed like a button; an outline when <paramref name="outline"/> is above 0.</summary>
    public static Text Line(
        SceneObject parent, string value, float size, Color color, Vector2 anchor, Vector2 position, float width,
        float outline = 0f, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = UiKit.Label(parent, value, size, color, outline);
        text.Alignment = alignment;
        UiKit.Place(text.RectTransform, anchor, position, new Vector2(width, size * 1.3f));
        return Grow(text);
    }

    /// <summary>Makes <paramref name="text"/> follow the large-text switch from its authored size.</summary>
    public static Text Grow(Text text)
    {
        var follower = text.SceneObject.GetComponent<LargeTextFollower>() ?? text.SceneObject.AddComponent<LargeTextFollower>();
        follower.text = text;
        return text;
    }

    /// <summary>An empty, hidden rect kept for a button that another part of the game may add later.</summary>
    public static SceneObject Slot(SceneObject window, string name, Vector2 size, float top)
    {
        var slot = new SceneObject(name, window);
        UiKit.Place(slot.AddComponent<RectTransform>(), Top, new Vector2(0f, -top), size);
        slot.SetActive(false);
        return slot;
    }

    /// <summary>The kit's button feels, and copies of them that run in real time for screens shown while paused.</summary>
    internal sealed class Feels
    {
        private readonly Dictionary<ButtonAnimations, ButtonAnimations> unscaled = [];

        public static Feels Of(World world) => world.GetService<Feels>();

        public ButtonAnimations? Unscaled(ButtonAnimations? feel)
        {
            if (feel is null || feel.useUnscaledTime)
                return feel;
            if (!unscaled.TryGetValue(feel, out var copy))
            {
                copy = DataAsset.Create<ButtonAnimations>(feel.Name + " (real time)");
                copy.animStrength = feel.animStrength;
                copy.inputAnim = feel.inputAnim;
                copy.downAnimDuration = feel.downAnimDuration;
                copy.scaleWay = feel.scaleWay;
                copy.downEaseType = feel.downEaseType;
                copy.upAnimDuration = feel.upAnimDuration;
                copy.upEaseType = feel.upEaseType;
                copy.loopAnim = feel.loopAnim;
                copy.loopCurve = feel.loopCurve;
                copy.duration = feel.duration;
                copy.interval = feel.interval;
                copy.upEaseOvershoot = feel.upEaseOvershoot;
                copy.useUnscaledTime = true;
                unscaled.Add(feel, copy);
            }
            return copy;
        }
    }
}
