using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Pins at the edge of the screen for open task places out of view. The view limiter's four markers say
/// which part of the floor is on screen; a place outside it gets a pin where the line from the middle of that
/// area to the place leaves it, pointing on toward the place.
/// </summary>
public sealed class EdgePins : Behaviour
{
    /// <summary>Pixels kept between a pin's centre and the screen edge, over its half-size.</summary>
    public const float Margin = 12f;

    /// <summary>Canvas units kept clear along the top for the HUD's panels.</summary>
    public float topInset = 320f;

    public Transform?[] frustumToWorld = new Transform?[4];
    public PointerTargetsRuntimeRef? pointerTargets;
    public Camera? view;
    public Canvas? canvas;
    public Image[] pins = [];
    public Image[] badges = [];
    public Sprite[] directions = [];

    /// <summary>The badge colour of each place; places not listed keep the badge's colour.</summary>
    public Dictionary<Transform, Color> colours = [];

    private readonly Vector2[] area = new Vector2[4];

    protected override void LateUpdate()
    {
        var shown = 0;
        if (Ready())
        {
            var targets = pointerTargets!.currentTargets;
            for (var i = 0; i < targets.Count && shown < pins.Length; i++)
            {
                var target = targets[i];
                if (target is null || !target.SceneObject.IsAlive)
                    continue;
                if (Place(pins[shown], target))
                {
                    if (shown < badges.Length && colours.TryGetValue(target, out var colour))
                        badges[shown].Color = colour;
                    shown++;
                }
            }
        }
        for (var i = shown; i < pins.Length; i++)
        {
            if (pins[i].SceneObject.ActiveSelf)
                pins[i].SceneObject.SetActive(false);
        }
    }

    private bool Ready()
    {
        if (view is not { IsActiveAndEnabled: true } || canvas is null || pointerTargets is null || directions.Length == 0)
            return false;
        for (var i = 0; i < 4; i++)
        {
            if (frustumToWorld[i] is not { SceneObject.IsAlive: true })
                return false;
        }
        // Around the seen floor in order: bottom-left, bottom-right, top-right, top-left.
        area[0] = Flat(frustumToWorld[0]!.Position);
        area[1] = Flat(frustumToWorld[1]!.Position);
        area[2] = Flat(frustumToWorld[3]!.Position);
        area[3] = Flat(frustumToWorld[2]!.Position);
        return true;
    }

    /// <summary>Puts <paramref name="pin"/> at the edge toward <paramref name="target"/>; false when the place is in view.</summary>
    private bool Place(Image pin, Transform target)
    {
        var p = Flat(target.Position);
        var centre = (area[0] + area[1] + area[2] + area[3]) * 0.25f;
        if (!Exit(centre, p, out var edge))
            return false;
        var width = view!.PixelWidth;
        var height = view.PixelHeight;
        var middle = new Vector2(width * 0.5f, height * 0.5f);
        var onEdge = view.WorldToScreenPoint(new Vector3(edge.X, 0f, edge.Y));
        var there = view.WorldToScreenPoint(new Vector3(p.X, 0f, p.Y));
        var toward = there.Z > 0f ? new Vector2(there.X, there.Y) - middle : new Vector2(onEdge.X, onEdge.Y) - middle;
        if (toward.LengthSquared() < 1e-6f)
            return false;

        var scale = canvas!.ScaleFactor;
        var rect = pin.RectTransform;
        var half = rect.SizeDelta * scale * 0.5f + new Vector2(Margin);
        var at = new Vector2(
            Math.Clamp(onEdge.X, half.X, MathF.Max(half.X, width - half.X)),
            Math.Clamp(onEdge.Y, half.Y, MathF.Max(half.Y, height - half.Y - topInset * scale)));
        rect.AnchoredPosition = at / scale;

        var angle = MathF.Atan2(toward.Y, toward.X);
        var index = (int)MathF.Round(Mathx.Repeat(angle, MathF.Tau) / MathF.Tau * directions.Length) % directions.Length;
        pin.Sprite = directions[index];
        if (!pin.SceneObject.ActiveSelf)
            pin.SceneObject.SetActive(true);
        return true;
    }

    /// <summary>Where the segment from <paramref name="from"/> (inside the seen area) to <paramref name="to"/> leaves it; false when it does not.</summary>
    private bool Exit(Vector2 from, Vector2 to, out Vector2 point)
    {
        point = default;
        var best = float.PositiveInfinity;
        var d = to - from;
        for (var i = 0; i < 4; i++)
        {
            var a = area[i];
            var e = area[(i + 1) % 4] - a;
            var denominator = Cross(d, e);
            if (MathF.Abs(denominator) < 1e-8f)
                continue;
            var t = Cross(a - from, e) / denominator;
            var u = Cross(a - from, d) / denominator;
            if (t >= 0f && t <= 1f && u >= 0f && u <= 1f && t < best)
            {
                best = t;
                point = from + d * t;
            }
        }
        return best <= 1f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
