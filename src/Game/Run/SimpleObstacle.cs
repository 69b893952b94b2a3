using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Run;

/// <summary>An obstacle cut once: both halves fly apart, with an optional effect at the cut.</summary>
public class SimpleObstacle : Obstacle
{
    /// <summary>Shown at the cut; its object starts inactive. May be absent.</summary>
    public ParticleSystem? optionalFX;

    public override void Sliced(Vector3 slicePos, Vector3 sliceNormal, Vector3 direction)
    {
        base.Sliced(slicePos, sliceNormal, direction);
        // After a miss the holders still let go, empty-handed.
        Release(rightHolder, 1f, hulls?[0]);
        Release(leftHolder, -1f, hulls?[1]);
        // Hard obstacles show their effect through the hard cut only.
        if (type is ObstacleType.Normal or ObstacleType.Stiff && optionalFX is not null)
        {
            var fx = optionalFX.Transform;
            var at = Transform.Position;
            fx.Position = new Vector3(slicePos.X, at.Y, at.Z);
            fx.Rotation = Mathx.LookRotation(direction);
            ShowEffect();
        }
    }

    public override void HardCutted(Vector3 cuttingPos)
    {
        if (optionalFX is null)
            return;
        var fx = optionalFX.Transform;
        fx.Position = new Vector3(cuttingPos.X, fx.Position.Y, cuttingPos.Z);
    }

    public override void StartHardCutted() => ShowEffect();

    /// <summary>A looping effect would otherwise go on spraying where the blades left the obstacle.</summary>
    public override void StopHardCutted() => optionalFX?.Stop();

    private void ShowEffect()
    {
        if (optionalFX is null)
            return;
        optionalFX.SceneObject.SetActive(true);
        // A second hard entry finds the object already active: start the effect again by hand.
        optionalFX.Play();
    }
}
