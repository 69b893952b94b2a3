/*
 * Paints sprites and one texture by chaining layers on a PicturePainter: each Fill or Shade lays
 * its colour over what earlier calls left, so call order is stacking order. Shapes are distance
 * functions, joined by taking the smaller distance and cut to their overlap by taking the larger.
 * Positions are pixels with y growing downward, so an arc through 90 degrees sags and one through
 * 270 arches. The emoji share the base disc from Face and add their own features. Nothing is
 * cached: calling a method again paints a new picture.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using static SnipRun.Game.Content.Feedback.PicturePainter;

namespace SnipRun.Game.Content.Feedback;

/// <summary>The feedback's and the tutorial's pictures, painted in code: emoji faces, the hand, a touch ring, panels and the edge glow.</summary>
internal static class Pictures
{
    public static readonly Color Ink = new(0.2f, 0.14f, 0.16f);
    public static readonly Color FaceYellow = new(1f, 0.8f, 0.26f);
    public static readonly Color PaleYellow = new(0.98f, 0.86f, 0.5f);
    public static readonly Color Skin = new(1f, 0.86f, 0.74f);
    public static readonly Color SkinShade = new(0.93f, 0.7f, 0.58f);
    public static readonly Color Sleeve = new(0.31f, 0.56f, 0.97f);
    public static readonly Color Mouth = new(0.55f, 0.12f, 0.16f);
    public static readonly Color Tongue = new(0.96f, 0.45f, 0.5f);
    public static readonly Color Blush = new(0.98f, 0.45f, 0.42f, 0.45f);

    /// <summary>
    /// The faces' features sit at fixed pixels chosen for this size. Another value would move
    /// Centre and the disc but leave the eyes and mouths where they are.
    /// </summary>
    public const int FaceSize = 128;

    /// <summary>Where the fingertip is on the hand picture, as a pivot (0,0 bottom-left).</summary>
    public static readonly Vector2 HandPivot = new(52f / HandWidth, 1f - 8f / HandHeight);

    /// <summary>
    /// The hand's shapes are placed in pixels within this size, and HandPivot divides by it: 52 /
    /// 128 is about 0.41 across, and 1 - 8 / 160 is 0.95 up, flipped because rows count from the
    /// top.
    /// </summary>
    private const int HandWidth = 128;
    private const int HandHeight = 160;

    private static readonly Vector2 Centre = new(FaceSize / 2f);

    public static Sprite[] GoodFaces() => [Happy(), Grin(), Wink()];

    public static Sprite[] BadFaces() => [Sad(), Shocked(), Dizzy()];

    public static Sprite Happy() => Face(FaceYellow)
        .Fill(Ink, p => MathF.Min(Circle(p, new(44, 52), 7f), Circle(p, new(84, 52), 7f)))
        .Fill(Ink, p => Arc(p, new(64, 66), 28f, 25f, 155f, 7f))
        .ToSprite("Emoji Happy");

    /// <summary>
    /// The mouth is a disc cut by 72 - p.Y, which is negative only below y = 72, so just the lower
    /// half remains. The tongue is held within radius 28 of the mouth's centre, which leaves a 2
    /// pixel rim of mouth beneath it.
    /// </summary>
    public static Sprite Grin() => Face(FaceYellow)
        .Fill(Ink, p => MathF.Min(Arc(p, new(44, 58), 10f, 200f, 340f, 6f), Arc(p, new(84, 58), 10f, 200f, 340f, 6f)))
        .Fill(Mouth, p => MathF.Max(Circle(p, new(64, 72), 30f), 72f - p.Y))
        .Fill(Tongue, p => MathF.Max(Circle(p, new(64, 98), 13f), Circle(p, new(64, 72), 28f)))
        .ToSprite("Emoji Grin");

    /// <summary>
    /// The blush goes on before the ink because the ends of the smile reach into the cheeks and
    /// must stay on top.
    /// </summary>
    public static Sprite Wink() => Face(FaceYellow)
        .Fill(Blush, p => MathF.Min(Circle(p, new(34, 78), 10f), Circle(p, new(94, 78), 10f)))
        .Fill(Ink, p => MathF.Min(Arc(p, new(44, 54), 9f, 20f, 160f, 6f), Circle(p, new(84, 52), 7f)))
        .Fill(Ink, p => Arc(p, new(64, 70), 24f, 30f, 150f, 7f))
        .ToSprite("Emoji Wink");

    /// <summary>
    /// The mouth is the top of a circle centred low on the face: it peaks at y = 104 - 24 = 80 and
    /// droops at both ends. The brows rise from y = 40 outside to 36 inside.
    /// </summary>
    public static Sprite Sad() => Face(PaleYellow)
        .Fill(Ink, p => MathF.Min(Circle(p, new(44, 54), 7f), Circle(p, new(84, 54), 7f)))
        .Fill(Ink, p => MathF.Min(Capsule(p, new(34, 40), new(50, 36), 3f), Capsule(p, new(94, 40), new(78, 36), 3f)))
        .Fill(Ink, p => Arc(p, new(64, 104), 24f, 220f, 320f, 7f))
        .ToSprite("Emoji Sad");

    /// <summary>
    /// The whites must come before the pupils, which they would otherwise cover.
    /// </summary>
    public static Sprite Shocked() => Face(PaleYellow)
        .Fill(Color.White, p => MathF.Min(Circle(p, new(44, 50), 12f), Circle(p, new(84, 50), 12f)))
        .Fill(Ink, p => MathF.Min(Circle(p, new(44, 52), 5.5f), Circle(p, new(84, 52), 5.5f)))
        .Fill(Mouth, p => Circle(p, new(64, 90), 13f))
        .ToSprite("Emoji Shocked");

    public static Sprite Dizzy() => Face(PaleYellow)
        .Fill(Ink, p => MathF.Min(Cross(p, new(44, 52)), Cross(p, new(84, 52))))
        .Fill(Ink, p => Capsule(p, new(48, 92), new(80, 88), 4f))
        .ToSprite("Emoji Dizzy");

    /// <summary>A cartoon hand pointing up with its sleeve; the pivot is the fingertip.</summary>
    public static Sprite Hand()
    {
        static float Fingers(Vector2 p) => Min(
            Capsule(p, new(52, 22), new(52, 84), 11f),
            Circle(p, new(75, 84), 10f),
            Circle(p, new(91, 88), 9.5f),
            Circle(p, new(103, 95), 8f));
        static float Palm(Vector2 p) => MathF.Min(
            RoundedBox(p, new(66, 110), new(34, 28), 16f),
            Capsule(p, new(36, 114), new(22, 92), 9f));
        static float Cuff(Vector2 p) => RoundedBox(p, new(66, 146), new(36, 11), 5f);

        // Taking 4 off the joined distance grows the whole silhouette by 4 pixels: a point 3
        // pixels outside the skin gives 3 - 4 = -1 and is inked. Joining first and painting skin
        // over it leaves an outline around the hand but none between the fingers. The sleeve
        // follows the skin so that it hides the end of the palm.
        return new PicturePainter(HandWidth, HandHeight)
            .Fill(Ink, p => Min(Fingers(p), Palm(p), Cuff(p)) - 4f)
            .Fill(Skin, p => MathF.Min(Fingers(p), Palm(p)))
            .Fill(SkinShade, p => Min(
                Capsule(p, new(83, 90), new(82, 100), 1.4f),
                Capsule(p, new(98, 97), new(97, 106), 1.4f),
                Arc(p, new(36, 110), 10f, -60f, 30f, 2.6f)))
            .Fill(new Color(1f, 0.95f, 0.92f), p => RoundedBox(p, new(52, 19), new(5.5f, 6f), 5f))
            .Fill(Sleeve, Cuff)
            .Fill(Color.White.WithAlpha(0.35f), p => Capsule(p, new(38, 142), new(94, 142), 2f))
            .ToSprite("Tutorial Hand", HandPivot);
    }

    /// <summary>A white ring with a faint inside, tinted by the image that shows it.</summary>
    public static Sprite TouchRing() => new PicturePainter(FaceSize, FaceSize)
        .Fill(Color.White.WithAlpha(0.25f), p => Circle(p, Centre, 50f))
        .Fill(Color.White, p => MathF.Abs(Circle(p, Centre, 52f)) - 4f)
        .ToSprite("Touch Ring");

    /// <summary>A rounded panel painted at its own size, so its corners stay round when shown at that size.</summary>
    public static Sprite Panel(string name, int width, int height, float corner, Color fill, Color border, float borderWidth)
    {
        var centre = new Vector2(width / 2f, height / 2f);
        // The 1.5 pixel margin keeps the smoothed edge inside the texture. The fill below shrinks
        // its box and its corner by the same border width, so the border keeps its thickness round
        // the bends: corner 44 with border 7 gives an inner corner of 37.
        var half = centre - new Vector2(1.5f);
        return new PicturePainter(width, height)
            .Fill(border, p => RoundedBox(p, centre, half, corner))
            .Fill(fill, p => RoundedBox(p, centre, half - new Vector2(borderWidth), MathF.Max(1f, corner - borderWidth)))
            .ToSprite(name);
    }

    /// <summary>
    /// White at the screen's edges fading to clear a fifth of the way in; the image's colour gives the glow its
    /// tint and strength.
    /// </summary>
    public static Texture2D EdgeGlow(int size = 256) => new PicturePainter(size, size)
        .Shade(p =>
        {
            var u = p / size;
            // The distance to the nearest side as a share of the size, from about 0 at the rim to
            // 0.5 in the middle.
            var edge = MathF.Min(MathF.Min(u.X, 1f - u.X), MathF.Min(u.Y, 1f - u.Y));
            // At edge 0.1 the smooth step is halfway, so t is 0.5 and the squared alpha 0.25;
            // squaring pulls the glow closer to the rim.
            var t = 1f - Mathx.SmoothStep(0f, 1f, edge / 0.2f);
            return Color.White.WithAlpha(t * t);
        })
        .ToTexture("Edge Glow");

    /// <summary>
    /// The skin disc is 5 pixels smaller than the ink one, which leaves the outline. The highlight
    /// lies between left (180) and up (270), so it reads as light from the upper left.
    /// </summary>
    private static PicturePainter Face(Color skin) => new PicturePainter(FaceSize, FaceSize)
        .Fill(Ink, p => Circle(p, Centre, 60f))
        .Fill(skin, p => Circle(p, Centre, 55f))
        .Fill(Color.White.WithAlpha(0.35f), p => Arc(p, Centre, 46f, 200f, 250f, 7f));

    private static float Cross(Vector2 p, Vector2 centre) => MathF.Min(
        Capsule(p, centre + new Vector2(-9, -9), centre + new Vector2(9, 9), 3.5f),
        Capsule(p, centre + new Vector2(-9, 9), centre + new Vector2(9, -9), 3.5f));

    /// <summary>
    /// The smallest distance joins the shapes: a point inside any one of them gets a negative
    /// result.
    /// </summary>
    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Min(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
}
