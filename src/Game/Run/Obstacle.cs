using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Slicing;

namespace SnipRun.Game.Run;

/// <summary>
/// Something standing on the sheet that the scissors meet. It tells the cutting logic its kind and thickness and
/// reacts to a cut: the visible body is split by the cutting plane and its two hulls go to the two holders.
/// The base class only splits; subclasses decide which holders let go.
/// </summary>
/// <remarks>
/// The slicer gives either two hulls or none. Anything else (a single hull from a degenerate cut) is treated as
/// a miss, since the holders expect one hull each.
/// </remarks>
public class Obstacle : Behaviour
{
    public ObstacleType type = ObstacleType.Hard;

    /// <summary>Thickness in world units: how far the opened blades reach it, and the height aimed at on a hard entry.</summary>
    /// <remarks>Spelled as the cutting logic and the scene data know it.</remarks>
    public float thikness = 1f;

    /// <summary>Push given to a released half, units per second: x sideways (negated for the left half), y up; z is not used.</summary>
    public Vector3 force;

    /// <summary>Material of the faces the cut opens.</summary>
    public Material? crossSectionMat;

    /// <summary>The visible body that is cut.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Receive the hull on the right and on the left of the cutting plane; kinematic until released.</summary>
    public Rigidbody? rightHolder;

    public Rigidbody? leftHolder;

    /// <summary>The obstacle's own collider, which the scissors' rays and cutting box find.</summary>
    public Collider? myCollider;

    /// <summary>The hulls of the last cut, right then left; none after a miss.</summary>
    public SceneObject[]? hulls;

    /// <summary>Seed of the released halves' random spin, so a run can be replayed.</summary>
    public int seed;

    private Rng? spin;

    /// <summary>Called with the scissors' position, right axis and forward axis.</summary>
    public virtual void Sliced(Vector3 slicePos, Vector3 sliceNormal, Vector3 direction)
    {
        if (meshRenderer?.SceneObject is not { } body)
            return;
        body.Transform.SetParent(null, keepWorldPose: true);
        hulls = Split(body, slicePos, sliceNormal);
        if (hulls is not null)
            Hold(hulls);
        body.SetActive(false);
        body.Transform.SetParent(Transform, keepWorldPose: true);
        if (myCollider is not null)
            myCollider.Enabled = false;
    }

    /// <summary>Called every frame of a hard cut with the trail origin's world position.</summary>
    public virtual void HardCutted(Vector3 cuttingPos)
    {
    }

    /// <summary>Called once when the blades enter a hard obstacle.</summary>
    public virtual void StartHardCutted()
    {
    }

    /// <summary>Called when the blades leave a hard obstacle.</summary>
    public virtual void StopHardCutted()
    {
    }

    /// <summary>The body's two hulls, right first, or null for a miss.</summary>
    protected SceneObject[]? Split(SceneObject body, Vector3 slicePos, Vector3 sliceNormal)
    {
        var result = SceneSlicer.Slice(body, slicePos, sliceNormal, crossSectionMat);
        return result is { Length: 2 } ? result : null;
    }

    /// <summary>Hands the first hull to the right holder and the second to the left one, where they are.</summary>
    protected void Hold(SceneObject[] pair)
    {
        if (rightHolder is not null)
            pair[0].Transform.SetParent(rightHolder.Transform, keepWorldPose: true);
        if (leftHolder is not null)
            pair[1].Transform.SetParent(leftHolder.Transform, keepWorldPose: true);
    }

    /// <summary>
    /// Lets a holder fall under physics with a sideways push (<paramref name="side"/> +1 right, −1 left), a lift and
    /// a random spin biased about the up axis. The hull it now holds gets a convex collider first, so the half
    /// tumbles and lands instead of falling through the sheet.
    /// </summary>
    protected void Release(Rigidbody? holder, float side, SceneObject? hull)
    {
        if (holder is null)
            return;
        if (hull is not null)
            SceneSlicer.AddConvexCollider(hull);
        holder.IsKinematic = false;
        holder.AddForce(new Vector3(side * force.X, force.Y, 0f), ForceMode.VelocityChange);
        holder.AddTorque((RandomDirection() + Vector3.UnitY * 0.5f) * 2f, ForceMode.VelocityChange);
    }

    private Vector3 RandomDirection()
    {
        spin ??= new Rng(seed);
        var u = spin.InsideUnitSphere;
        // The exact centre has no direction; any will do.
        return u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitY;
    }
}
