using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Carries the camera rig along with the scissors: exactly along the run, so the scissors keep their place in
/// the frame at any speed; sideways only part of the way and a little late, so steering shows as the scissors
/// crossing the sheet rather than the sheet sliding under them; up and down eased over ramps.
/// </summary>
public sealed class RigFollow : Behaviour
{
    public Transform? target;

    /// <summary>Share of the scissors' sideways position the rig follows.</summary>
    public float sideShare = 0.6f;

    /// <summary>Sideways catch-up rate, per second: at 10 the rig has made up 95 % of a step in 0.3 s.</summary>
    public float sideRate = 10f;

    /// <summary>Height catch-up rate, per second.</summary>
    public float heightRate = 6f;

    /// <summary>Puts the rig where it would settle, at once: a new level or a retry starts without a glide.</summary>
    public void Snap()
    {
        if (target is null || !target.SceneObject.IsAlive)
            return;
        var goal = target.Position;
        Transform.Position = goal with { X = goal.X * sideShare };
    }

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive)
            return;
        var dt = Engine.Timing.Time.DeltaTime;
        var goal = target.Position;
        var position = Transform.Position;
        // Frame-rate independent easing: the same catch-up whatever the frame time.
        var side = 1f - MathF.Exp(-sideRate * dt);
        var up = 1f - MathF.Exp(-heightRate * dt);
        Transform.Position = new System.Numerics.Vector3(
            Mathx.Lerp(position.X, goal.X * sideShare, side),
            Mathx.Lerp(position.Y, goal.Y, up),
            goal.Z);
    }
}
