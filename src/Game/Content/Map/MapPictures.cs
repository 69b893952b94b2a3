using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Feedback;
using static SnipRun.Game.Content.Feedback.PicturePainter;

namespace SnipRun.Game.Content.Map;

/// <summary>The badges' icons, painted once per world: a check mark for a played level, a padlock for a locked one.</summary>
internal sealed class MapPictures
{
    private const int Size = 96;

    /// <summary>A bold white tick with a soft dark edge, so it reads on the green badge.</summary>
    public Sprite Check { get; } = new PicturePainter(Size, Size)
        .Fill(new Color(0.1f, 0.3f, 0.15f, 0.45f), p => Tick(p - new Vector2(0f, 3f)) - 4f)
        .Fill(Color.White, Tick)
        .ToSprite("Map Check");

    /// <summary>A padlock: a steel shackle over a rounded body with a keyhole.</summary>
    public Sprite Lock { get; } = new PicturePainter(Size, Size)
        .Fill(MapLooks.LockInk, p => Arc(p, new Vector2(48f, 44f), 18f, 180f, 360f, 10f))
        .Fill(MapLooks.LockInk, p => MathF.Min(Capsule(p, new(30f, 44f), new(30f, 52f), 5f), Capsule(p, new(66f, 44f), new(66f, 52f), 5f)))
        .Fill(MapLooks.LockInk, p => RoundedBox(p, new Vector2(48f, 64f), new Vector2(27f, 20f), 7f))
        .Fill(Color.White.WithAlpha(0.9f), p => MathF.Min(Circle(p, new Vector2(48f, 60f), 6f), Capsule(p, new(48f, 62f), new(48f, 72f), 3f)))
        .ToSprite("Map Lock");

    private static float Tick(Vector2 p) => MathF.Min(
        Capsule(p, new Vector2(24f, 50f), new Vector2(41f, 67f), 8f),
        Capsule(p, new Vector2(41f, 67f), new Vector2(72f, 30f), 8f));
}
