using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Feedback;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Feedback.UiParts;

namespace SnipRun.Game.Content.Feedback;

/// <summary>
/// Ready-made in-run feedback: text pop-ups, the emoji reaction, wind around the scissors and the warm edge
/// glow of fury. <see cref="Build"/> makes all four; the scene then wires the cut events to
/// <see cref="DiegeticFeedbackSystem.ShowFeedback(Vector3, string)"/> and <see cref="EmojiFeedback.Triggered"/>,
/// and the gauge's fury event to <see cref="VignetteController.Trigger"/>.
/// </summary>
public static class FeedbackKit
{
    public sealed record Parts(
        SceneObject Canvas, DiegeticFeedbackSystem Popups, EmojiFeedback Emoji, WindFXFeedback Wind, VignetteController EdgeGlow);

    public static readonly Color PopupColor = new(1f, 0.56f, 0.14f);
    public static readonly Color GlowColor = new(1f, 0.52f, 0.16f, 0.6f);
    public static readonly Color RemarkColor = Color.White;
    public static readonly Color RemarkBack = new(0.16f, 0.11f, 0.18f, 0.82f);

    public const string PopClip = "Pop";
    public const string CalmClip = "Calm";

    public static string[] GoodRemarks() => ["Nice!", "Clean cut!", "Sharp!", "Snip snap!", "So smooth!"];

    public static string[] BadRemarks() => ["Ouch!", "Jammed!", "Too stiff!", "Oops!", "Careful!"];

    /// <summary>
    /// Everything on two canvases: the glow under the HUD, the pop-ups and the emoji over it. The wind rides on
    /// <paramref name="scissors"/> and follows its speed; the emoji reads <paramref name="gauge"/> (unset: the
    /// scene's multiplier gauge).
    /// </summary>
    public static Parts Build(World world, Transform? scissors, IGaugeFill? gauge = null, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var glowCanvas = Canvas(world, "Edge Glow", sortOrder: -1);
        var glow = EdgeGlow(glowCanvas);
        Wake(glowCanvas);

        var canvas = Canvas(world, "Feedback", sortOrder: 1);
        var popups = PopupPool(world, canvas);
        var emoji = Emoji(canvas, gauge, seed);
        Wake(canvas);

        var wind = Wind(scissors is null ? world.CreateObject("Wind") : scissors.SceneObject, scissors);
        return new Parts(canvas, popups, emoji, wind, glow);
    }

    /// <summary>A pool of text pop-ups around a point in the lower third, where the scissors run.</summary>
    public static DiegeticFeedbackSystem PopupPool(World world, SceneObject canvas, int poolCount = 3)
    {
        var holder = Held("Pop-ups", canvas);
        Rect(holder, new Vector2(0.5f, 0.36f), Vector2.Zero, Vector2.Zero);
        var system = holder.AddComponent<DiegeticFeedbackSystem>();
        system.feedbackTemplate = PopupTemplate(world);
        system.poolCount = poolCount;
        system.space = DiegeticFeedbackSystem.FeedbackSpace.Local;
        system.feedbacksHolder = holder.Transform;
        Wake(holder);
        return system;
    }

    /// <summary>A pop-up: an orange bold label over a dark copy of itself a few units down and right.</summary>
    public static DiegeticFeedback_Text PopupTemplate(World world)
    {
        var template = world.CreateTemplate("Pop-up");
        Rect(template, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 150f));
        var shadowObject = new SceneObject("Shadow", template);
        Rect(shadowObject, new Vector2(0.5f, 0.5f), new Vector2(5f, -6f), new Vector2(760f, 150f));
        var shadow = Label(shadowObject, 84f, Color.Clear);
        var labelObject = new SceneObject("Label", template);
        Rect(labelObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 150f));
        var label = Label(labelObject, 84f, PopupColor);
        // The shadow copies the label's size, so only the label follows large text.
        labelObject.AddComponent<LargeTextFollower>();
        var follower = shadowObject.AddComponent<TextShadow>();
        follower.source = label;
        follower.shadow = shadow;
        var popup = template.AddComponent<DiegeticFeedback_Text>();
        popup.textGUI = label;
        return popup;
    }

    /// <summary>The emoji face with its remark in a dark pill, under the HUD's top band; hidden until it plays.</summary>
    public static EmojiFeedback Emoji(SceneObject canvas, IGaugeFill? gauge = null, int seed = 0)
    {
        var root = Held("Emoji", canvas);
        Rect(root, new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(760f, 200f));
        PassThroughGroup(root, 0f);

        var faceObject = new SceneObject("Face", root);
        Rect(faceObject, new Vector2(0.5f, 0.5f), new Vector2(-250f, 0f), new Vector2(180f, 180f));
        var face = Image(faceObject, null, Color.White);
        face.PreserveAspect = true;

        var pill = new SceneObject("Remark", root);
        Rect(pill, new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(520f, 120f));
        Image(pill, Pictures.Panel("Remark Pill", 520, 120, 56f, RemarkBack, RemarkBack, 0f), Color.White);
        var textObject = new SceneObject("Text", pill);
        textObject.AddComponent<RectTransform>().Stretch(20f, 10f, 20f, 10f);
        var remark = Label(textObject, 56f, RemarkColor);
        textObject.AddComponent<LargeTextFollower>();

        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(EmojiPop()).AddClip(EmojiCalm());
        player.DefaultClipName = PopClip;

        var emoji = root.AddComponent<EmojiFeedback>();
        emoji.smileyIMG = face;
        emoji.textEmoji = remark;
        emoji.goodSmileys = Pictures.GoodFaces();
        emoji.badSmileys = Pictures.BadFaces();
        emoji.goodTexts = GoodRemarks();
        emoji.badTexts = BadRemarks();
        emoji.gauge = gauge;
        emoji.seed = seed;
        emoji.reducedMotionClip = CalmClip;
        Wake(root);
        return emoji;
    }

    /// <summary>The face pops in with a small wobble, the whole reaction holds a second and fades.</summary>
    public static AnimationClip EmojiPop() => new ClipBuilder(PopClip)
        .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.12f, 1f).Key(1.3f, 1f).Key(1.7f, 0f, Ease.InQuad))
        .LocalScale("Face", k => k.Key(0f, new Vector3(0.3f)).Key(0.25f, Vector3.One, Ease.OutBack))
        .LocalRotation("Face", k => k.Euler(0f, new Vector3(0f, 0f, -18f)).Euler(0.25f, new Vector3(0f, 0f, 8f), Ease.OutQuad)
            .Euler(0.45f, Vector3.Zero, Ease.InOutSine))
        .LocalScale("Remark", k => k.Key(0f, new Vector3(0.8f, 0.8f, 1f)).Key(0.2f, Vector3.One, Ease.OutQuad))
        .Build();

    /// <summary>The same reaction without movement, for reduced motion: it fades in, holds and fades out.</summary>
    public static AnimationClip EmojiCalm() => new ClipBuilder(CalmClip)
        .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.2f, 1f).Key(1.3f, 1f).Key(1.7f, 0f))
        .LocalScale("Face", k => k.Key(0f, Vector3.One))
        .LocalRotation("Face", k => k.Euler(0f, Vector3.Zero))
        .LocalScale("Remark", k => k.Key(0f, Vector3.One))
        .Build();

    /// <summary>
    /// Wind specks rushing back past <paramref name="host"/>, born in a box ahead of it and left behind in world
    /// space. Tuned for the run's 5 to 10 units a second at 60 frames a second.
    /// </summary>
    public static WindFXFeedback Wind(SceneObject host, Transform? follows, Material? material = null)
    {
        var obj = Held("Wind", host);
        obj.Transform.LocalPosition = new Vector3(0f, 0.8f, 7f);
        obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(7f, 2.4f, 1f) };
        fx.SimulationSpace = ParticleSimulationSpace.World;
        fx.StartSpeed = new MinMax(12f, 18f);
        fx.StartLifetime = new MinMax(0.35f, 0.6f);
        fx.StartSize = new MinMax(0.03f, 0.07f);
        fx.StartColor = Color.White.WithAlpha(0.55f);
        fx.ColorOverLifetime = new LifeGradient { Start = Color.White.WithAlpha(0f), Middle = Color.White, MiddleTime = 0.2f, End = Color.White.WithAlpha(0f) };
        fx.RateOverTime = 0f;
        fx.MaxParticles = 200;
        fx.Material = material;

        var wind = obj.AddComponent<WindFXFeedback>();
        wind.windFX = fx;
        wind.transformRef = follows;
        wind.minVelocity = 0.05f;
        wind.velocityFactor = 0.2f;
        wind.minEmissionRate = 20f;
        wind.maxEmissionRate = 140f;
        wind.minSpeed = 0.8f;
        wind.maxSpeed = 1.6f;
        Wake(obj);
        return wind;
    }

    /// <summary>A full-screen image, clear in the middle and glowing warm at the edges while active.</summary>
    public static VignetteController EdgeGlow(SceneObject canvas)
    {
        var obj = Held("Edge Glow", canvas);
        obj.AddComponent<RectTransform>().Stretch();
        var image = Image(obj, null, GlowColor.WithAlpha(0f));
        image.Sprite = Pictures.EdgeGlow();
        var glow = obj.AddComponent<VignetteController>();
        glow.image = image;
        glow.activeColor = GlowColor;
        glow.inactiveColor = GlowColor.WithAlpha(0f);
        Wake(obj);
        return glow;
    }
}
