using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Tests.Ui;

/// <summary>
/// Small UI scenes on a 1000x1000 screen where one canvas unit is one pixel, stepped at 25 ms a frame (four frames
/// are exactly 0.1 s in floats). Pointer input comes from a script of frames.
/// </summary>
internal static class UiFixture
{
    public const float Frame = 0.025f;
    public const int Screen = 1000;

    public static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    public static Canvas Canvas(World world, string name = "canvas", int sortOrder = 0)
    {
        world.Ui.SetScreenSize(Screen, Screen);
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Screen, Screen);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A button whose rect is (x, y, w, h) in pixels from the top-left; its fields are set before it wakes.</summary>
    public static ButtonHolding Button(SceneObject parent, float x, float y, float w, float h, ButtonAnimations? data, Action<ButtonHolding>? setup = null)
    {
        var obj = new SceneObject("button", parent);
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(w, h);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<ButtonHolding>();
        button.data = data;
        setup?.Invoke(button);
        obj.SetActive(true);
        return button;
    }

    /// <summary>A panel on its own canvas with the given switches, woken once they are set.</summary>
    public static UIBehaviourBase Panel(World world, bool useFade, bool useAnim, bool enabledOnAwake = false, AnimationGraph? graph = null)
    {
        using var hold = world.HoldActivation();
        var root = Canvas(world, "panel", 5).SceneObject;
        root.AddComponent<UiGroup>();
        root.AddComponent<FocusScope>();
        var window = new SceneObject("Window", root);
        window.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 400f);
        window.AddComponent<Image>();
        AnimationStateMachine? machine = null;
        if (graph is not null)
        {
            machine = root.AddComponent<AnimationStateMachine>();
            machine.Graph = graph;
        }
        var panel = root.AddComponent<UIBehaviourBase>();
        panel.useFade = useFade;
        panel.useAnim = useAnim;
        panel.enabledOnAwake = enabledOnAwake;
        panel.anim = machine;
        return panel;
    }

    /// <summary>Counts a button's events as "down", "up", "click".</summary>
    public static List<string> Record(ButtonHolding button)
    {
        var log = new List<string>();
        button.onDownEvent.AddListener(() => log.Add("down"));
        button.onUpEvent.AddListener(() => log.Add("up"));
        button.onClickEvent.AddListener(() => log.Add("click"));
        return log;
    }

    public static ScriptedInputSource Script(World world)
    {
        var script = new ScriptedInputSource(Screen, Screen);
        world.InputSource = script;
        return script;
    }

    public static void Step(World world, int frames) => world.Run(frames, Frame);

    /// <summary>Plays the rest of the script.</summary>
    public static void Play(World world, ScriptedInputSource script) => world.Run(script.Length - script.Played, Frame);
}
