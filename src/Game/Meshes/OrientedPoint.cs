/*
 * Maps frame-local coordinates outward: positions are rotated by rot, then shifted by pos, while
 * directions are only rotated; neither is scaled.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Meshes;

/// <summary>A position with an orientation: a frame along a curve.</summary>
public readonly struct OrientedPoint
{
    public readonly Vector3 pos;
    public readonly Quaternion rot;

    public OrientedPoint(Vector3 pos, Quaternion rot)
    {
        this.pos = pos;
        this.rot = rot;
    }

    public OrientedPoint(Vector3 pos, Vector3 forward)
    {
        this.pos = pos;
        // The up reference is fixed at +Y, so a caller needing another roll passes a quaternion
        // instead.
        rot = Mathx.LookRotation(forward, Vector3.UnitY);
    }

    public Vector3 LocalToWorldPos(Vector3 localSpacePos) => pos + Vector3.Transform(localSpacePos, rot);

    public Vector3 LocalToWorldVec(Vector3 localSpaceVec) => Vector3.Transform(localSpaceVec, rot);
}
