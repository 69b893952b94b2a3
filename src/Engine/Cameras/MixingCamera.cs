using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Cameras;

/// <summary>
/// Blends its child virtual cameras by weight and drives a real <see cref="Camera"/> with the result in
/// LateUpdate, after the frame's updates, routines and tweens have moved the children and their weights.
/// </summary>
/// <remarks>
/// <para>Children are the direct children carrying a <see cref="VirtualCamera"/>, numbered from 0 in sibling
/// order. Inactive or disabled children keep their number (so indices stay stable) but take no part in the
/// blend. Weights belong to the mixer, by number; a child without a weight has weight 0.</para>
/// <para>The blend divides by the sum of the weights, so they need not add up to 1. When no active child has
/// a positive weight, the output stays where the last blend put it (a fade of every weight to 0 ends without a
/// jump); before any blend it is the first active child.</para>
/// <para>The target camera must not be this object or one of its ancestors: moving it would move the
/// children it is computed from.</para>
/// </remarks>
public sealed class MixingCamera : Behaviour
{
    // Below this sum the weights are taken as all zero: dividing by it would only amplify rounding.
    private const float MinTotalWeight = 1e-6f;

    private float[] weights = [];
    private CameraState state;

    /// <summary>The camera this rig drives; without one the mixer only computes <see cref="State"/>.</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>Weights by child number, as stored; writing the array directly skips <see cref="SetWeight"/>'s clamping.</summary>
    public float[] Weights
    {
        get => weights;
        set => weights = value ?? [];
    }

    /// <summary>The last blended output; valid once <see cref="HasState"/>.</summary>
    public CameraState State => state;

    public bool HasState { get; private set; }

    /// <summary>Number of child virtual cameras, inactive ones included.</summary>
    public int ChildCount
    {
        get
        {
            var count = 0;
            var transform = Transform;
            for (var i = 0; i < transform.ChildCount; i++)
            {
                if (ChildCamera(transform.GetChild(i)) is not null)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Child virtual camera number <paramref name="index"/>, or null past the last.</summary>
    public VirtualCamera? GetChild(int index)
    {
        if (index < 0)
            return null;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (ChildCamera(transform.GetChild(i)) is { } camera && index-- == 0)
                return camera;
        }
        return null;
    }

    public float GetWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    /// <summary>Sets a child's weight; negative and non-finite weights count as 0 (an overshooting ease may dip below).</summary>
    public void SetWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= weights.Length)
            Array.Resize(ref weights, index + 1);
        weights[index] = float.IsFinite(weight) && weight > 0f ? weight : 0f;
    }

    /// <summary>Blends the children now and keeps the result as <see cref="State"/>; false when there is nothing to show.</summary>
    public bool Evaluate()
    {
        var total = 0f;
        var position = Vector3.Zero;
        var rotation = default(Quaternion);
        var fieldOfView = 0f;
        var heaviest = 0f;
        var heaviestRotation = Quaternion.Identity;
        CameraState? first = null;

        var transform = Transform;
        var index = 0;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (ChildCamera(transform.GetChild(i)) is not { } camera)
                continue;
            var weight = GetWeight(index++);
            if (!camera.IsActiveAndEnabled)
                continue;
            if (weight <= 0f)
            {
                if (first is null && !HasState)
                    first = camera.State;
                continue;
            }
            var child = camera.State;

            total += weight;
            position += child.Position * weight;
            fieldOfView += child.FieldOfView * weight;
            // q and −q are the same turn: keep every term on the side of the running sum, or they cancel out.
            var q = child.Rotation;
            if (Quaternion.Dot(rotation, q) < 0f)
                q = -q;
            rotation += q * weight;
            if (weight > heaviest)
            {
                heaviest = weight;
                heaviestRotation = child.Rotation;
            }
        }

        if (total < MinTotalWeight)
        {
            if (HasState)
                return true;
            if (first is not { } fallback)
                return false;
            state = fallback;
            HasState = true;
            return true;
        }

        var length = rotation.Length();
        state = new CameraState(
            position / total,
            length > 1e-6f ? rotation * (1f / length) : heaviestRotation,
            fieldOfView / total);
        HasState = true;
        return true;
    }

    protected override void LateUpdate()
    {
        if (!Evaluate() || TargetCamera is not { IsAlive: true } camera)
            return;
        camera.Transform.SetPositionAndRotation(state.Position, state.Rotation);
        camera.FieldOfView = state.FieldOfView;
    }

    private static VirtualCamera? ChildCamera(Transform child) =>
        child.SceneObject.IsAlive ? child.SceneObject.GetComponent<VirtualCamera>() : null;
}
