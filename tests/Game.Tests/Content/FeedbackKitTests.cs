/*
 * Checks the feedback and tutorial kits as they stand once built in a quiet world, and the
 * pictures drawn for them, pixel by pixel. The tests that build a kit enter the world's scope
 * first and step the world, so that components have run before their state is read. The picture
 * tests need no world and read the textures directly. Pixel rows count down from the top there,
 * while a sprite's pivot counts up from the bottom.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

public sealed class FeedbackKitTests
{
    private static Texture2D TextureOf(object? sprite) => sprite switch
    {
        Sprite s => s.Texture,
        Texture2D t => t,
        _ => throw new InvalidOperationException($"not a picture: {sprite}"),
    };

    [Fact]
    public void TheKitIsWiredAndNothingInItCatchesThePointer()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var scissors = world.CreateObject("scissors").Transform;
        var kit = FeedbackKit.Build(world, scissors);
        var tutorial = TutorialKit.Build(world);
        // One step lets the new components run, so whatever they log about bad wiring is in the
        // log checked at the end.
        world.Step(0.1f);

        Assert.Equal(3, kit.Popups.feedbacks.Length);
        Assert.All(kit.Popups.feedbacks, f => Assert.IsType<DiegeticFeedback_Text>(f));
        Assert.Equal(DiegeticFeedbackSystem.FeedbackSpace.Local, kit.Popups.space);
        // Counting after Distinct catches a face used twice: two equal entries among three give 2.
        Assert.Equal(3, kit.Emoji.goodSmileys.Distinct().Count());
        Assert.Equal(3, kit.Emoji.badSmileys.Distinct().Count());
        Assert.NotEmpty(kit.Emoji.goodTexts);
        Assert.NotEmpty(kit.Emoji.badTexts);
        Assert.Same(scissors, kit.Wind.transformRef);
        Assert.Same(scissors, kit.Wind.Transform.Parent);
        Assert.Equal(0f, kit.EdgeGlow.image!.Color.A);
        Assert.Equal(Vector2.One, kit.EdgeGlow.image.RectTransform.AnchorMax);

        var graphics = new List<Graphic>();
        // Inactive graphics are gathered too, since a hidden picture that catches the pointer
        // would block presses as soon as it is shown.
        foreach (var root in new[] { kit.Canvas, kit.EdgeGlow.SceneObject, tutorial.Canvas })
            graphics.AddRange(root.GetComponentsInChildren<Graphic>(includeInactive: true));
        // Assert.All passes on an empty list, so this count keeps the next check from succeeding
        // because nothing was found.
        Assert.True(graphics.Count > 10);
        Assert.All(graphics, g => Assert.False(g.RaycastTarget, $"{g} catches the pointer"));
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void APopUpsShadowFollowsItsTextAndFade()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // No scissors are given here, so the kit has to build without a transform to follow.
        var kit = FeedbackKit.Build(world, null);
        var popup = (DiegeticFeedback_Text)kit.Popups.feedbacks[0]!;
        var shadow = popup.GetComponentInChildren<TextShadow>()!;

        kit.Popups.ShowFeedback(Vector3.Zero, "SNIP!");
        // Twenty steps of 0.05 s make one second, which must fall inside the fade. Only an alpha
        // strictly between 0 and 1 tells a shadow that follows the label from one that stays fully
        // shown or hidden.
        world.Run(20, 0.05f);

        Assert.Equal("SNIP!", shadow.shadow!.Value);
        var label = popup.textGUI!.Color.A;
        Assert.True(label is > 0f and < 1f);
        // The shadow's alpha is its own colour's alpha scaled by the label's: 0.5 under a label at
        // 0.4 gives 0.2.
        Assert.Equal(shadow.shadowColor.A * label, shadow.shadow.Color.A, 5);
    }

    [Fact]
    public void TheFacesAreRoundOpaquePicturesThatDifferFromOneAnother()
    {
        // Good and bad faces go into one array, so a good face identical to a bad one fails as
        // well.
        var faces = Pictures.GoodFaces().Concat(Pictures.BadFaces()).Select(s => s.Texture).ToArray();

        foreach (var face in faces)
        {
            // The pixel near the corner lies outside the round face and must be clear; the one in
            // the middle column, a quarter of the way down, lies inside it.
            Assert.Equal(0f, face.GetPixel(2, 2).A);
            Assert.Equal(1f, face.GetPixel(face.Width / 2, face.Height / 4).A, 3);
        }
        for (var i = 0; i < faces.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no face with itself; six faces would
            // take 15 comparisons.
            for (var j = i + 1; j < faces.Length; j++)
                Assert.False(faces[i].Pixels.SequenceEqual(faces[j].Pixels), $"faces {i} and {j} are the same");
        }
    }

    [Fact]
    public void TheGlowIsClearInTheMiddleAndStrongAtTheEdges()
    {
        var glow = Pictures.EdgeGlow();

        Assert.Equal(0f, glow.GetPixel(glow.Width / 2, glow.Height / 2).A);
        Assert.True(glow.GetPixel(0, glow.Height / 2).A > 0.9f);
        Assert.True(glow.GetPixel(glow.Width / 2, glow.Height - 1).A > 0.9f);
    }

    [Fact]
    public void TheHandsPivotIsItsFingertip()
    {
        var hand = Pictures.Hand();
        var texture = hand.Texture;
        // The pivot is a fraction of the picture and becomes a pixel here, with Y turned over: a
        // pivot Y of 0.75 in a texture 100 high gives row 25.
        var tipX = (int)(hand.Pivot.X * texture.Width);
        var tipY = (int)((1f - hand.Pivot.Y) * texture.Height);

        // Four rows below the tip the finger is solid. The top row above it, a point 30 columns to
        // its right and the top right corner are clear, so the pivot sits on a narrow tip and not
        // somewhere in the palm.
        Assert.Equal(1f, texture.GetPixel(tipX, tipY + 4).A, 3);
        Assert.Equal(0f, texture.GetPixel(tipX, 0).A);
        Assert.Equal(0f, texture.GetPixel(tipX + 30, tipY + 4).A);
        Assert.Equal(0f, texture.GetPixel(texture.Width - 1, 0).A);
    }

    [Theory]
    [InlineData("swipeUp")]
    [InlineData("swipeRight")]
    [InlineData("tapTap")]
    [InlineData("hold")]
    [InlineData("holdOrTap")]
    public void EveryGestureMovesOrPressesTheHandAndShowsTheTouchRing(string trigger)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var tutorial = TutorialKit.Build(world);
        var gesture = tutorial.Gestures;
        var hand = gesture.Transform.Find(GestureClips.Hand)!;
        var ring = gesture.Transform.Find(GestureClips.Ring)!.SceneObject.GetComponent<Image>()!;
        var rect = hand.SceneObject.GetComponent<RectTransform>()!;

        gesture.SetTrigger(trigger);
        var positions = new HashSet<Vector2>();
        var scales = new HashSet<float>();
        var ringShown = 0f;
        // 150 frames are 2.5 s; the sets keep each distinct position and scale met on the way.
        for (var i = 0; i < 150; i++)
        {
            world.Step(1f / 60f);
            positions.Add(rect.AnchoredPosition);
            scales.Add(hand.LocalScale.X);
            // The ring's alpha changes over the gesture, so its highest value is kept instead of
            // the last.
            ringShown = MathF.Max(ringShown, ring.Color.A);
        }

        Assert.NotEqual(GestureClips.Idle, gesture.CurrentStateName);
        Assert.True(scales.Count > 2, "the hand presses");
        // This works both ways: a swipe must visit more than two positions, while a tap or a hold
        // may visit two at most.
        Assert.Equal(trigger.StartsWith("swipe", StringComparison.Ordinal), positions.Count > 2);
        Assert.True(ringShown > 0.5f);
        Assert.Empty(world.Logger.Entries);
    }
}
