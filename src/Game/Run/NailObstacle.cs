using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Run;

/// <summary>
/// An obstacle held on one side: each cut throws the free half away and keeps the held half as the new body,
/// so the same obstacle can be trimmed again and again. Its collider stays on and no effect is shown.
/// </summary>
public class NailObstacle : Obstacle
{
    public enum HandSide
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>The side that stays held.</summary>
    public HandSide handSide;

    /// <summary>The body the next cut splits; the renderer's object until the first cut.</summary>
    public SceneObject? currentMainObject;

    private SceneObject? Body => currentMainObject ??= meshRenderer?.SceneObject;

    public override void Sliced(Vector3 slicePos, Vector3 sliceNormal, Vector3 direction)
    {
        if (Body is not { } body)
            return;
        var parent = body.Transform.Parent;
        body.Transform.SetParent(null, keepWorldPose: true);
        hulls = Split(body, slicePos, sliceNormal);
        // The body goes back where it was either way: left at the scene root it would outlive its level.
        body.Transform.SetParent(parent, keepWorldPose: true);
        if (hulls is null)
            return;
        Hold(hulls);
        body.SetActive(false);
        if (handSide == HandSide.Right)
        {
            Release(leftHolder, -1f, hulls[1]);
            currentMainObject = hulls[0];
        }
        else
        {
            Release(rightHolder, 1f, hulls[0]);
            currentMainObject = hulls[1];
        }
    }
}
