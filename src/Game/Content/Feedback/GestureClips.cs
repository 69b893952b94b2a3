using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Feedback;

/// <summary>
/// The tutorial hand's gestures, one looping clip each, and the graph that picks one by trigger. Paths are
/// relative to the animated "Gesture" object: "Hand" (pivot at the fingertip) and "Ring" (the touch mark).
/// </summary>
public static class GestureClips
{
    public const string Hand = "Hand";
    public const string Ring = "Ring";

    /// <summary>The initial state: no gesture.</summary>
    public const string Idle = "Idle";

    /// <summary>How far a swipe travels, in canvas units.</summary>
    public const float SwipeLength = 380f;

    private const float Pressed = 0.86f;

    private static readonly Color Shown = Color.White;
    private static readonly Color Gone = Color.White.WithAlpha(0f);
    private static readonly Color RingOn = Color.White.WithAlpha(0.9f);

    /// <summary>The state and trigger names, in phase order.</summary>
    public static (string State, string Trigger)[] Gestures() =>
    [
        ("SwipeUp", "swipeUp"),
        ("SwipeRight", "swipeRight"),
        ("TapTap", "tapTap"),
        ("Hold", "hold"),
        ("HoldOrTap", "holdOrTap"),
    ];

    public static AnimationGraph Graph()
    {
        var builder = new AnimationGraphBuilder().State(Idle);
        AnimationClip[] clips = [SwipeUp(), SwipeRight(), TapTap(), HoldClip(), HoldOrTap()];
        var gestures = Gestures();
        for (var i = 0; i < gestures.Length; i++)
        {
            var (state, trigger) = gestures[i];
            builder.State(state, clips[i]).TransitionFromAny(state, when => when.Trigger(trigger));
        }
        return builder.Build();
    }

    public static AnimationClip SwipeUp() => Swipe("SwipeUp", new Vector2(0f, -SwipeLength / 2f), new Vector2(0f, SwipeLength / 2f));

    public static AnimationClip SwipeRight() => Swipe("SwipeRight", new Vector2(-SwipeLength / 2f, 0f), new Vector2(SwipeLength / 2f, 0f));

    /// <summary>Two quick presses, each with a ring spreading from the fingertip.</summary>
    public static AnimationClip TapTap() => new ClipBuilder("TapTap").Looping().Length(1.4f)
        .AnchoredPosition(Hand, k => k.Key(0f, Vector2.Zero))
        .AnchoredPosition(Ring, k => k.Key(0f, Vector2.Zero))
        .ImageColor(Hand, k => k.Key(0f, Shown))
        .LocalScale(Hand, k => k.Key(0f, Vector3.One).Key(0.1f, Press, Ease.OutQuad).Key(0.22f, Vector3.One, Ease.OutQuad)
            .Key(0.34f, Press, Ease.OutQuad).Key(0.46f, Vector3.One, Ease.OutQuad))
        .LocalScale(Ring, k => k.Key(0.1f, new Vector3(0.3f)).Key(0.34f, new Vector3(1.2f), Ease.OutQuad)
            .Key(0.34f, new Vector3(0.3f)).Key(0.6f, new Vector3(1.2f), Ease.OutQuad))
        .ImageColor(Ring, k => k.Key(0f, Gone).Key(0.1f, RingOn).Key(0.34f, Gone).Key(0.34f, RingOn).Key(0.6f, Gone))
        .Build();

    /// <summary>A long press: the ring grows while the finger stays down.</summary>
    public static AnimationClip HoldClip() => new ClipBuilder("Hold").Looping().Length(1.8f)
        .AnchoredPosition(Hand, k => k.Key(0f, Vector2.Zero))
        .AnchoredPosition(Ring, k => k.Key(0f, Vector2.Zero))
        .ImageColor(Hand, k => k.Key(0f, Shown))
        .LocalScale(Hand, k => k.Key(0f, Vector3.One).Key(0.2f, Press, Ease.OutQuad).Key(1.3f, Press).Key(1.45f, Vector3.One, Ease.OutQuad))
        .LocalScale(Ring, k => k.Key(0.2f, new Vector3(0.4f)).Key(1.3f, new Vector3(1.3f), Ease.OutSine))
        .ImageColor(Ring, k => k.Key(0.15f, Gone).Key(0.25f, RingOn).Key(1.3f, RingOn).Key(1.45f, Gone))
        .Build();

    /// <summary>A tap, a breath, then a hold: either will do.</summary>
    public static AnimationClip HoldOrTap() => new ClipBuilder("HoldOrTap").Looping().Length(2.4f)
        .AnchoredPosition(Hand, k => k.Key(0f, Vector2.Zero))
        .AnchoredPosition(Ring, k => k.Key(0f, Vector2.Zero))
        .ImageColor(Hand, k => k.Key(0f, Shown))
        .LocalScale(Hand, k => k.Key(0f, Vector3.One).Key(0.1f, Press, Ease.OutQuad).Key(0.22f, Vector3.One, Ease.OutQuad)
            .Key(0.8f, Vector3.One).Key(1f, Press, Ease.OutQuad).Key(1.9f, Press).Key(2.05f, Vector3.One, Ease.OutQuad))
        .LocalScale(Ring, k => k.Key(0.1f, new Vector3(0.3f)).Key(0.4f, new Vector3(1.2f), Ease.OutQuad)
            .Key(1f, new Vector3(0.4f)).Key(1.9f, new Vector3(1.3f), Ease.OutSine))
        .ImageColor(Ring, k => k.Key(0f, Gone).Key(0.1f, RingOn).Key(0.4f, Gone).Key(1f, Gone).Key(1.05f, RingOn).Key(1.9f, RingOn)
            .Key(2.05f, Gone))
        .Build();

    private static Vector3 Press => new(Pressed, Pressed, 1f);

    // Press at the start, drag along, lift and fade at the end; the ring rides under the fingertip.
    private static AnimationClip Swipe(string name, Vector2 from, Vector2 to) => new ClipBuilder(name).Looping().Length(1.6f)
        .AnchoredPosition(Hand, k => k.Key(0f, from).Key(0.25f, from).Key(1f, to, Ease.InOutSine))
        .AnchoredPosition(Ring, k => k.Key(0f, from).Key(0.25f, from).Key(1f, to, Ease.InOutSine))
        .LocalScale(Hand, k => k.Key(0f, Vector3.One).Key(0.2f, Press, Ease.OutQuad).Key(1f, Press).Key(1.15f, Vector3.One, Ease.OutQuad))
        .ImageColor(Hand, k => k.Key(0f, Gone).Key(0.15f, Shown).Key(1.1f, Shown).Key(1.4f, Gone))
        .LocalScale(Ring, k => k.Key(0.15f, new Vector3(0.5f)).Key(0.25f, new Vector3(0.7f), Ease.OutQuad))
        .ImageColor(Ring, k => k.Key(0f, Gone).Key(0.2f, RingOn).Key(1f, RingOn).Key(1.15f, Gone))
        .Build();
}
