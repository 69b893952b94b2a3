using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Game;

/// <summary>Keeps this object at a target's position (not its rotation), eased so turns and jolts stay calm.</summary>
public sealed class FollowPosition : Behaviour
{
    public Transform? target;
    public float rate = 12f;
    public Vector3 offset;

    protected override void Start()
    {
        if (target is not null)
            Transform.Position = target.Position + offset;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive)
            return;
        var goal = target.Position + offset;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Mathx.Clamp01(Engine.Timing.Time.DeltaTime * rate));
    }
}
