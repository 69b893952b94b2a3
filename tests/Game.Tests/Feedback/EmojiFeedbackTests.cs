/*
 * Checks the reaction shown beside a fill gauge: a face and a remark are picked on a trigger, a
 * pop clip plays, and a cooldown then blocks further triggers. Each test enters a quiet world and
 * builds the component through the shared kit with a gauge of chosen fill. It then triggers and
 * reads the component's fields directly. World time alone runs the cooldown down, so tests step
 * the world to make the reaction ready again.
 */
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class EmojiFeedbackTests
{
    /// <summary>
    /// The fill is stored as given, without clamping, so a test can pass values outside 0 to 1.
    /// </summary>
    internal sealed class FixedGauge(float fill) : IGaugeFill
    {
        public float NormalizedFill { get; set; } = fill;
    }

    private static EmojiFeedback Emoji(World world, float fill)
    {
        var canvas = world.CreateObject("canvas");
        return FeedbackKit.Emoji(canvas, new FixedGauge(fill), seed: 7);
    }

    /// <summary>
    /// The cooldown runs linearly between 5 s and 2 s: a fill of 0.5 gives 5 - 3 × 0.5 = 3.5. The
    /// 1.5 row proves the fill is clamped, as it would otherwise give 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.5f, 3.5f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2f)]
    public void TheCooldownShrinksFromFiveSecondsAtAnEmptyGaugeToTwoAtAFullOne(float fill, float cooldown)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var emoji = Emoji(world, fill);

        emoji.Triggered(false);

        Assert.Equal(cooldown, emoji.currentTime, 5);
    }

    [Fact]
    public void ASecondTriggerInTheSameFrameOrDuringTheCooldownIsIgnored()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var emoji = Emoji(world, 0.5f);
        var player = emoji.anim!;

        emoji.Triggered(false);
        var face = emoji.smileyIMG!.Sprite;
        var remark = emoji.textEmoji!.Value;
        Assert.Contains(face, emoji.goodSmileys);
        Assert.Contains(remark, emoji.goodTexts);
        Assert.True(player.IsPlayingClip(FeedbackKit.PopClip));

        // This asks for a bad reaction, so an accepted trigger would change the face. The 34 steps
        // reach 3.4 s, just short of the 3.5 s cooldown at half fill.
        emoji.Triggered(true);
        world.Run(34, 0.1f);
        emoji.Triggered(true);
        Assert.Same(face, emoji.smileyIMG.Sprite);
        Assert.Equal(remark, emoji.textEmoji.Value);
        Assert.True(emoji.currentTime > 0f);

        // 3.5 s after the first, the reaction is ready again and shows a bad face and remark.
        world.Run(2, 0.1f);
        Assert.Equal(0f, emoji.currentTime);
        emoji.Triggered(true);
        Assert.Contains(emoji.smileyIMG.Sprite, emoji.badSmileys);
        Assert.Contains(emoji.textEmoji.Value, emoji.badTexts);
        Assert.True(player.IsPlayingClip(FeedbackKit.PopClip));
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void PicturesAndRemarksAreDrawnSeparatelyAndCoverEveryChoice()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var emoji = Emoji(world, 0f);
        // Zero delays remove the cooldown, so all 200 triggers are accepted without stepping the
        // world.
        emoji.minMaxDelays = default;
        var pairs = new HashSet<(object?, string)>();

        for (var i = 0; i < 200; i++)
        {
            emoji.Triggered(false);
            pairs.Add((emoji.smileyIMG!.Sprite, emoji.textEmoji!.Value));
        }

        // Reaching the full product needs independent draws; one shared index would tie each face
        // to a single remark and leave far fewer pairs.
        Assert.Equal(emoji.goodSmileys.Length * emoji.goodTexts.Length, pairs.Count);
    }

    [Fact]
    public void OnCreationItFindsItsPlayerAndIsReady()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var emoji = Emoji(world, 0f);

        Assert.Same(emoji.GetComponent<ClipPlayer>(), emoji.anim);
        Assert.Equal(0f, emoji.currentTime);
        Assert.Equal(new System.Numerics.Vector2(5f, 2f), new EmojiFeedback().minMaxDelays);
        Assert.Same(emoji, EmojiFeedback.Instance);
    }
}
