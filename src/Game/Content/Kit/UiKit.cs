using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Kit;

/// <summary>The pieces of a built panel: its behaviour (open, close), its focus scope (back) and the window its content goes in.</summary>
public readonly record struct KitPanel(UIBehaviourBase Panel, FocusScope Scope, SceneObject Window);

/// <summary>
/// Builds the game's screens from one look (<see cref="UiStyle"/>): panels on their own canvas that fade and
/// grow open, buttons that squash and pop, titles and counters. One kit per world, with the shared assets: the
/// two button feels, the panels' open and close clips and their animation graph. Everything is anchored to a
/// portrait reference fitted inside the window, so any window size works.
/// </summary>
public sealed partial class UiKit
{
    public const string WindowName = "Window";
    public const string OpenClipName = "PanelOpen";
    public const string CloseClipName = "PanelClose";

    public UiKit()
    {
        ButtonFeel = MakeFeel("Button Feel", pulse: false);
        MainButtonFeel = MakeFeel("Main Button Feel", pulse: true);
        PanelOpen = new ClipBuilder(OpenClipName)
            .LocalScale(TrackTarget.Child(WindowName), k => k
                .Key(0f, new Vector3(UiStyle.OpenFromScale, UiStyle.OpenFromScale, 1f))
                .Key(UiStyle.OpenSeconds, Vector3.One, Ease.OutBack))
            .Build();
        PanelClose = new ClipBuilder(CloseClipName)
            .LocalScale(TrackTarget.Child(WindowName), k => k
                .Key(0f, Vector3.One)
                .Key(UiStyle.CloseSeconds, new Vector3(UiStyle.CloseToScale, UiStyle.CloseToScale, 1f), Ease.InQuad))
            .Build();
        PanelGraph = new AnimationGraphBuilder()
            .State("Closed")
            .State("Opening", PanelOpen)
            .State("Open")
            .State("Closing", PanelClose)
            .Transition("Closed", "Opening", when => when.Trigger("Open"))
            .Transition("Opening", "Open", exitTime: 1f)
            .Transition("Opening", "Closing", when => when.Trigger("Close"))
            .Transition("Open", "Closing", when => when.Trigger("Close"))
            .Transition("Closing", "Closed", exitTime: 1f)
            .Build();
    }

    /// <summary>The kit of <paramref name="world"/>, made on first use.</summary>
    public static UiKit Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<UiKit>();
    }

    /// <summary>Press and release for every button: 0.92 in 0.08 s, back through 1.05 in 0.15 s; no pulse.</summary>
    public ButtonAnimations ButtonFeel { get; }

    /// <summary>The same press for the screen's main call to action, with the idle pulse.</summary>
    public ButtonAnimations MainButtonFeel { get; }

    public AnimationClip PanelOpen { get; }

    public AnimationClip PanelClose { get; }

    /// <summary>Closed → Opening → Open → Closing → Closed on the "Open" and "Close" triggers.</summary>
    public AnimationGraph PanelGraph { get; }

    /// <summary>
    /// A closed panel on its own canvas: an optional dimmed backdrop over the whole window (it also keeps the
    /// pointer from what lies below) and a rounded window of <paramref name="size"/> canvas units, centred and
    /// offset by <paramref name="offset"/>. It fades in 0.2 s while the window grows; Open and Close it from scene
    /// wiring. Its scope gives its buttons to the keyboard and the pad; Esc calls <see cref="FocusScope.OnBack"/>.
    /// </summary>
    public KitPanel Panel(World world, string name, Vector2 size, int sortOrder = 10, bool backdrop = true, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var hold = world.HoldActivation();
        ApplyFocusStyle(world);
        var root = world.CreateObject(name);
        var canvas = root.AddComponent<Canvas>();
        FitToWindow(canvas, sortOrder);
        root.AddComponent<UiGroup>();
        var scope = root.AddComponent<FocusScope>();
        var machine = root.AddComponent<AnimationStateMachine>();
        machine.Graph = PanelGraph;

        if (backdrop)
        {
            var dim = new SceneObject("Backdrop", root);
            dim.AddComponent<RectTransform>().Stretch();
            dim.AddComponent<Image>().Color = UiStyle.Backdrop;
        }

        var window = new SceneObject(WindowName, root);
        var rect = window.AddComponent<RectTransform>();
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        var image = window.AddComponent<Image>();
        image.Color = UiStyle.PanelColor;
        image.CornerRadius = UiStyle.PanelCorner;
        image.Shadow = new UiShadow(UiStyle.PanelShadow, UiStyle.PanelShadowOffset, UiStyle.PanelShadowSoftness);

        var panel = root.AddComponent<UIBehaviourBase>();
        panel.useAnim = true;
        panel.useFade = true;
        panel.fadeSpeed = UiStyle.FadeSeconds;
        panel.anim = machine;
        return new KitPanel(panel, scope, window);
    }

    /// <summary>A canvas laid out on the kit's portrait reference, fitted inside the window.</summary>
    public static void FitToWindow(Canvas canvas, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.ScaleMode = CanvasScaleMode.FitInside;
        canvas.ReferenceResolution = UiStyle.ReferenceResolution;
        canvas.SortOrder = sortOrder;
    }

    /// <summary>The kit's focus ring: a vivid blue that reads on the warm panels and on both button colours.</summary>
    public static void ApplyFocusStyle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var focus = world.Ui.Focus;
        focus.HighlightColor = UiStyle.FocusRing;
        focus.HighlightWidth = UiStyle.FocusWidth;
        focus.HighlightPadding = UiStyle.FocusPadding;
    }

    private static ButtonAnimations MakeFeel(string name, bool pulse)
    {
        var feel = DataAsset.Create<ButtonAnimations>(name);
        feel.animStrength = 1f / UiStyle.PressedScale;
        feel.scaleWay = ScaleWay.Decrease;
        feel.downAnimDuration = UiStyle.PressSeconds;
        feel.downEaseType = Ease.OutQuad;
        feel.upAnimDuration = UiStyle.ReleaseSeconds;
        feel.upEaseType = Ease.OutBack;
        feel.upEaseOvershoot = BackOvershootFor((UiStyle.ReleasePeak - 1f) / (1f - UiStyle.PressedScale));
        feel.loopAnim = pulse;
        feel.duration = UiStyle.PulseSeconds;
        feel.interval = UiStyle.PulseRestSeconds;
        // The pulse runs between the rest scale over and times the strength; keys pick the factors for 1.0 and the peak.
        var rest = PulseFactor(1f, feel.animStrength);
        var peak = PulseFactor(UiStyle.PulsePeak, feel.animStrength);
        feel.loopCurve = new Curve(new Keyframe(0f, rest), new Keyframe(0.5f, peak), new Keyframe(1f, rest));
        return feel;
    }

    /// <summary>The interpolation factor of the pulse (from 1/s to s times the rest scale) that gives <paramref name="scale"/>.</summary>
    internal static float PulseFactor(float scale, float strength) => (scale - 1f / strength) / (strength - 1f / strength);

    /// <summary>
    /// The Back ease's overshoot parameter s for which it swings <paramref name="fraction"/> of its travel past the
    /// end: the swing is 4s³ / (27 (s + 1)²), solved by bisection.
    /// </summary>
    internal static float BackOvershootFor(float fraction)
    {
        float low = 0f, high = 50f;
        for (var i = 0; i < 60; i++)
        {
            var s = (low + high) * 0.5f;
            if (4f * s * s * s / (27f * (s + 1f) * (s + 1f)) < fraction)
                low = s;
            else
                high = s;
        }
        return (low + high) * 0.5f;
    }
}
