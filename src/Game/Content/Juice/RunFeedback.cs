using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Content.Game;
using SnipRun.Game.DataBank;
using SnipRun.Game.Feedback;
using SnipRun.Game.Run;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Feedback.UiParts;

namespace SnipRun.Game.Content.Juice;

/// <summary>
/// The run's feel, wired as the scene data would be: the in-run feedback kit and the tutorial overlay, the
/// cut reactions, the fury's blur and glow, and the first-time hints, all joined to the cut events, the fury
/// signal and the game states by listeners. Built once, at the end of the game scene's build, from the parts
/// the scene has already made; it reads them and changes none of their wiring.
/// </summary>
public static class RunFeedback
{
    public sealed record Parts(
        FeedbackKit.Parts Kit, TutorialKit.Parts Tutorial, CutJuice Juice, RunTutorial Hints, EdgeFlash Flash, BladeBlur Blur,
        CameraShaking JamShake);

    /// <summary>The camera shake of a jam: small steps that add up over a quarter of a second.</summary>
    public const float JamShakeAmount = 0.035f;

    public static Parts Build(World world, GameScene.Content content, RunDirector director, CameraRig.Parts rig)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(director);
        ArgumentNullException.ThrowIfNull(rig);
        var controller = director.controller ?? throw new InvalidOperationException("The run's feedback needs the scissors.");

        var kit = FeedbackKit.Build(world, controller.Transform, director.gauge);
        var tutorial = TutorialKit.Build(world);
        var flash = Flash(kit);
        var blur = Blur(controller, content.Palette);
        var shake = JamShake(rig);

        var host = world.CreateObject("Run Feedback");
        var juice = host.AddComponent<CutJuice>();
        juice.controller = controller;
        juice.combo = director.combo;
        juice.director = director;
        juice.sounds = content.Sounds;
        juice.popups = kit.Popups;
        juice.view = rig.Camera;
        juice.flash = flash;
        juice.blur = blur;
        juice.wind = kit.Wind;
        juice.jamShake = shake;
        juice.hardView = rig.Switcher.mixCam?.GetChild(CameraRig.HardCutView);
        juice.dust = JuiceParticles.Dust(host);
        juice.sparks = JuiceParticles.Sparks(host);
        juice.breakSparks = JuiceParticles.BreakSparks(host);
        juice.breakBits = JuiceParticles.BreakBits(host);
        juice.confetti = JuiceParticles.Confetti(host);

        var hints = host.AddComponent<RunTutorial>();
        hints.director = director;
        hints.controller = controller;
        hints.loader = director.loader;
        hints.manager = tutorial.Manager;
        hints.dragHint = DragHint(host);

        var events = content.Events;
        var emoji = kit.Emoji;
        Listen(host, events.Good, juice.GoodCut);
        Listen(host, events.Good, () => emoji.Triggered(false));
        Listen(host, events.Continue, juice.Chewing);
        Listen(host, events.Bad, juice.Jammed);
        Listen(host, events.Bad, () => emoji.Triggered(true));
        var fury = host.AddComponent<BoolEventListener>();
        fury.m_event = events.Fury;
        fury.OnInvoked.AddPersistent(juice.Fury);
        fury.OnInvoked.AddPersistent(kit.EdgeGlow.Trigger);

        var states = content.Graph.Bank;
        OnState(host, states.menuState, enter: hints.MenuEntered);
        OnState(host, states.inGameState, enter: juice.RunStarted, exit: hints.RunLeft);
        OnState(host, states.inGameState, enter: hints.RunEntered);
        OnState(host, states.winState, enter: juice.Won);
        return new Parts(kit, tutorial, juice, hints, flash, blur, shake);
    }

    /// <summary>A red copy of the fury glow, on the same canvas under the HUD, that flashes once per jam.</summary>
    private static EdgeFlash Flash(FeedbackKit.Parts kit)
    {
        var canvas = kit.EdgeGlow.Transform.Parent!.SceneObject;
        var obj = new SceneObject("Edge Flash", canvas);
        obj.AddComponent<RectTransform>().Stretch();
        var image = Image(obj, null, Color.Clear);
        image.Sprite = kit.EdgeGlow.image?.Sprite;
        var flash = obj.AddComponent<EdgeFlash>();
        flash.image = image;
        return flash;
    }

    /// <summary>
    /// Two ghosts for each blade, lagging two and four frames behind it, made of the blade's own meshes in a
    /// see-through steel.
    /// </summary>
    private static BladeBlur Blur(Controller controller, Palette palette)
    {
        Transform[] blades = [controller.scissor1!, controller.scissor2!];
        var lags = BladeBlur.Lags;
        var materials = new Material[lags.Length];
        for (var g = 0; g < lags.Length; g++)
        {
            materials[g] = new Material(palette.Steel)
            {
                Name = "Blade Ghost " + (g + 1),
                RenderQueue = RenderQueue.Transparent,
                Cull = CullMode.Off,
            };
            materials[g].Color = Palette.SteelColor.WithAlpha(0f);
        }
        var ghosts = new Transform[blades.Length * lags.Length];
        for (var b = 0; b < blades.Length; b++)
        {
            for (var g = 0; g < lags.Length; g++)
                ghosts[b * lags.Length + g] = Ghost(blades[b], materials[g], g);
        }
        var blur = controller.SceneObject.AddComponent<BladeBlur>();
        blur.blades = blades;
        blur.ghosts = ghosts;
        blur.materials = materials;
        return blur;
    }

    private static Transform Ghost(Transform blade, Material material, int lag)
    {
        var ghost = new SceneObject($"{blade.SceneObject.Name} Ghost {lag + 1}", blade.Parent?.SceneObject);
        ghost.SetActive(false);
        ghost.Layer = blade.SceneObject.Layer;
        ghost.Transform.LocalPosition = blade.LocalPosition;
        ghost.Transform.LocalRotation = blade.LocalRotation;
        for (var i = 0; i < blade.ChildCount; i++)
        {
            var part = blade.GetChild(i);
            if (part.SceneObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                continue;
            var copy = new SceneObject(part.SceneObject.Name, ghost) { Layer = part.SceneObject.Layer };
            copy.Transform.LocalPosition = part.LocalPosition;
            copy.Transform.LocalRotation = part.LocalRotation;
            copy.Transform.LocalScale = part.LocalScale;
            copy.AddComponent<MeshFilter>().Mesh = mesh;
            copy.AddComponent<MeshRenderer>().Material = material;
        }
        return ghost.Transform;
    }

    /// <summary>The jam's shake moves the game view, which the cameras blend back to as the jam breaks.</summary>
    private static CameraShaking JamShake(CameraRig.Parts rig)
    {
        var view = rig.Fov.virtualCam?.SceneObject ?? rig.Root;
        var shake = view.AddComponent<CameraShaking>();
        shake.shakeAmount = JamShakeAmount;
        return shake;
    }

    private static OneTimeHint DragHint(SceneObject host)
    {
        var hint = host.AddComponent<OneTimeHint>();
        hint.hint = RunTutorial.DragHint;
        hint.phase = TutorialPhases.SWIPE_RIGHT;
        hint.caption = RunTutorial.DragCaption;
        hint.fadeTime = 0.4f;
        hint.delay = 0.6f;
        return hint;
    }

    private static void Listen(SceneObject host, Event asset, Action action)
    {
        var listener = host.AddComponent<EventListener>();
        listener.m_event = asset;
        listener.OnInvoked.AddPersistent(action);
    }

    private static void OnState(SceneObject host, State? state, Action enter, Action? exit = null)
    {
        var listener = new SceneObject(state?.Name + " Feedback", host).AddComponent<StateEventListener>();
        listener.state = state;
        listener.onEnterState.AddPersistent(enter);
        if (exit is not null)
            listener.onExitState.AddPersistent(exit);
    }
}
