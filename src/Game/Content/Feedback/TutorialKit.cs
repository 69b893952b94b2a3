/*
 * Builds the tutorial's object tree in code and hands its parts to a TutorialManager. The canvas
 * comes from UiParts inactive, the gesture and message branches are filled in beneath it, the
 * manager's fields are set, and only then is the canvas woken. Both branches start at alpha 0, so
 * nothing shows until something raises it. The message branch runs on MessageGraph, whose triggers
 * play the two clips defined at the end; the gesture branch takes its graph from GestureClips.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Feedback.UiParts;

namespace SnipRun.Game.Content.Feedback;

/// <summary>
/// The tutorial overlay, ready to drive through <see cref="TutorialManager"/>: the gesture hand over a caption
/// pill in the lower half, and a message box above the middle. Neither takes the pointer, so play goes on
/// under them.
/// </summary>
public static class TutorialKit
{
    /// <summary>
    /// Handles to what Build made. Overlay is the group over the hand and caption only; the message
    /// has a group of its own, animated by its clips.
    /// </summary>
    public sealed record Parts(
        SceneObject Canvas, TutorialManager Manager, AnimationStateMachine Gestures, AnimationStateMachine Message, UiGroup Overlay);

    public static readonly Color CaptionColor = Color.White;
    public static readonly Color CaptionBack = new(0.16f, 0.11f, 0.18f, 0.82f);
    public static readonly Color MessageInk = new(0.16f, 0.11f, 0.18f);
    public static readonly Color MessageBack = new(1f, 0.98f, 0.94f);
    public static readonly Color MessageBorder = new(1f, 0.62f, 0.2f);
    public static readonly Color RingColor = new(1f, 0.85f, 0.35f);

    /// <summary>
    /// These names tie the states to the transitions in MessageGraph. Hidden and Shown have no
    /// clip, so the look at rest comes from where the clips leave off.
    /// </summary>
    public const string Hidden = "Hidden";
    public const string Showing = "Showing";
    public const string Shown = "Shown";
    public const string Hiding = "Hiding";

    public static Parts Build(World world, int sortOrder = 5)
    {
        // Checked before the canvas is made, so a null world leaves nothing half built.
        ArgumentNullException.ThrowIfNull(world);
        var canvas = Canvas(world, "Tutorial", sortOrder);
        var manager = canvas.AddComponent<TutorialManager>();

        var overlayObject = new SceneObject("Gestures", canvas);
        overlayObject.AddComponent<RectTransform>().Stretch();
        var overlay = PassThroughGroup(overlayObject, 0f);

        var gesture = new SceneObject("Gesture", overlayObject);
        // A point of no size, 30% up the overlay. The ring and hand are both anchored to it, so
        // moving this object moves them together.
        Rect(gesture, new Vector2(0.5f, 0.3f), Vector2.Zero, Vector2.Zero);
        gesture.AddComponent<BannerClearance>();
        var ring = new SceneObject(GestureClips.Ring, gesture);
        Rect(ring, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        // Starts fully clear, while the hand beside it starts opaque within the hidden overlay.
        Image(ring, Pictures.TouchRing(), RingColor.WithAlpha(0f));
        var hand = new SceneObject(GestureClips.Hand, gesture);
        // The pivot is the fingertip and the offset is zero, so the fingertip lands on the ring's
        // centre. The size is the 128 by 160 picture scaled by 1.6, which keeps its proportions.
        Rect(hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(205f, 256f), Pictures.HandPivot);
        Image(hand, Pictures.Hand(), Color.White);
        var gestures = gesture.AddComponent<AnimationStateMachine>();
        gestures.Graph = GestureClips.Graph();

        var captionObject = new SceneObject("Caption", overlayObject);
        // From the bottom edge, so a short landscape window keeps it on screen, under the hand.
        Rect(captionObject, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(640f, 110f));
        // The panel is painted at the rect's own 640 by 110, so change both together or the round
        // ends will stretch. White leaves the painted colours untinted.
        Image(captionObject, Pictures.Panel("Caption Pill", 640, 110, 52f, CaptionBack, CaptionBack, 0f), Color.White);
        captionObject.AddComponent<BannerClearance>();
        var captionText = new SceneObject("Text", captionObject);
        captionText.AddComponent<RectTransform>().Stretch(20f, 8f, 20f, 8f);
        var caption = Label(captionText, 60f, CaptionColor);
        captionText.AddComponent<LargeTextFollower>();

        var messageObject = new SceneObject("Message", canvas);
        Rect(messageObject, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(860f, 280f));
        // This alpha of 0 hides the message at the start, since the Hidden state has no clip to do
        // it. The group must share its object with the state machine added below, because the
        // clips fade TrackTarget.Self.
        PassThroughGroup(messageObject, 0f);
        // The message clips scale this child by the name "Background", so a rename here must be
        // made there too. The text is its child and scales with it.
        var background = new SceneObject("Background", messageObject);
        background.AddComponent<RectTransform>().Stretch();
        Image(background, Pictures.Panel("Message Panel", 860, 280, 44f, MessageBack, MessageBorder, 7f), Color.White);
        var messageTextObject = new SceneObject("Text", background);
        messageTextObject.AddComponent<RectTransform>().Stretch(40f, 24f, 40f, 24f);
        var messageText = Label(messageTextObject, 54f, MessageInk);
        messageText.AutoWrap = true;
        messageTextObject.AddComponent<LargeTextFollower>();
        var message = messageObject.AddComponent<AnimationStateMachine>();
        message.Graph = MessageGraph();

        manager.gesturesAnimator = gestures;
        manager.customMessageAnimator = message;
        manager.gesturesText = caption;
        manager.messageText = messageText;
        manager.gesturesCanvasGroup = overlay;
        manager.customMessageParentBG = background;
        // Must stay after the wiring above, so the manager and both state machines wake with their
        // references and graphs in place.
        Wake(canvas);
        return new Parts(canvas, manager, gestures, message, overlay);
    }

    /// <summary>Hidden → Showing → Shown on "showMessage"; → Hiding → Hidden on "hideMessage".</summary>
    public static AnimationGraph MessageGraph() => new AnimationGraphBuilder()
        .State(Hidden)
        .State(Showing, MessageShow())
        .State(Shown)
        .State(Hiding, MessageHide())
        .Transition(Showing, Shown, exitTime: 1f)
        .Transition(Hiding, Hidden, exitTime: 1f)
        .TransitionFromAny(Showing, when => when.Trigger("showMessage"))
        .TransitionFromAny(Hiding, when => when.Trigger("hideMessage"))
        .Build();

    /// <summary>
    /// The fade ends at 0.2 s and the scaling at 0.3 s, so the box is fully opaque while it still
    /// grows the last little way.
    /// </summary>
    public static AnimationClip MessageShow() => new ClipBuilder("MessageShow")
        .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.2f, 1f, Ease.OutQuad))
        .LocalScale("Background", k => k.Key(0f, new Vector3(0.9f, 0.9f, 1f)).Key(0.3f, Vector3.One, Ease.OutQuad))
        .Build();

    /// <summary>
    /// Starts from the alpha 1 and full scale that MessageShow ends on, so hiding a shown message
    /// does not jump. It ends at scale 0.94 while showing starts at 0.9, a difference that alpha 0
    /// conceals.
    /// </summary>
    public static AnimationClip MessageHide() => new ClipBuilder("MessageHide")
        .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 1f).Key(0.25f, 0f, Ease.InQuad))
        .LocalScale("Background", k => k.Key(0f, Vector3.One).Key(0.25f, new Vector3(0.94f, 0.94f, 1f), Ease.InQuad))
        .Build();
}
