using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Lets the player see the blades inside a metal block: while the scissors chew through it, the block fades to
/// a see-through copy of its own material, and turns solid again once they are out.
/// </summary>
public sealed class HardCutFade : Behaviour
{
    public Controller? controller;

    /// <summary>How much of the block is left while it is being chewed.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Alpha change per second, either way.</summary>
    public float fadeRate = 8f;

    // One see-through copy per material, made the first time a block of that material is chewed.
    private readonly Dictionary<Material, Material> faded = [];
    private MeshRenderer? body;
    private Material? original;
    private float alpha = 1f;

    /// <summary>The block being faded, if any.</summary>
    public MeshRenderer? Faded => body;

    protected override void LateUpdate()
    {
        var chewing = controller is { onHardObstacle: true, frontObstacle: { type: ObstacleType.Hard, meshRenderer: { } renderer } }
            ? renderer
            : null;
        if (body is not null && (!body.IsAlive || original is null))
            Forget();
        if (chewing is not null && chewing != body)
        {
            Restore();
            Begin(chewing);
        }

        if (body is null || original is null)
            return;
        var target = chewing == body ? fadedAlpha : 1f;
        alpha = MoveTowards(alpha, target, fadeRate * Engine.Timing.Time.DeltaTime);
        if (alpha >= 1f)
        {
            Restore();
            return;
        }
        var copy = body.Material!;
        var color = original.Color;
        copy.Color = new Color(color.R, color.G, color.B, color.A * alpha);
    }

    protected override void OnDisable() => Restore();

    private void Begin(MeshRenderer renderer)
    {
        if (renderer.Material is not { } material)
            return;
        if (!faded.TryGetValue(material, out var copy))
        {
            copy = new Material(material) { Name = material.Name + " (faded)", RenderQueue = RenderQueue.Transparent };
            faded.Add(material, copy);
        }
        body = renderer;
        original = material;
        alpha = 1f;
        renderer.Material = copy;
    }

    private void Restore()
    {
        if (body is { IsAlive: true } && original is not null)
            body.Material = original;
        Forget();
    }

    private void Forget()
    {
        body = null;
        original = null;
        alpha = 1f;
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}
