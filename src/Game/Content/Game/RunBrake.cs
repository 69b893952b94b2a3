using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Brings the scissors to rest after the finish: the run's speeds ease down to nothing over
/// <see cref="duration"/> seconds, then the scissors stop moving and stop laying trail. The speeds come back
/// when the brake is let go, for the next run.
/// </summary>
public sealed class RunBrake : Behaviour
{
    public Controller? controller;

    /// <summary>Seconds from full speed to rest: at 10 m/s the scissors stop 2 m past the line.</summary>
    public float duration = 0.4f;

    private Vector2 speeds;
    private bool holding;
    private float elapsed;

    /// <summary>True from <see cref="Engage"/> until <see cref="Release"/>.</summary>
    public bool Engaged => holding;

    /// <summary>True once the scissors have come to rest.</summary>
    public bool AtRest { get; private set; }

    public void Engage()
    {
        if (controller is null || holding)
            return;
        speeds = controller.minMaxSpeeds;
        holding = true;
        AtRest = false;
        elapsed = 0f;
    }

    /// <summary>Gives the scissors their speeds back; nothing when the brake is off.</summary>
    public void Release()
    {
        if (!holding)
            return;
        holding = false;
        AtRest = false;
        if (controller is not null)
            controller.minMaxSpeeds = speeds;
    }

    protected override void Update()
    {
        if (!holding || AtRest || controller is null)
            return;
        elapsed += Engine.Timing.Time.DeltaTime;
        var left = duration > 0f ? MathF.Max(0f, 1f - elapsed / duration) : 0f;
        controller.minMaxSpeeds = speeds * left;
        if (left > 0f)
            return;
        // At rest the run stops: no more trail loops piling up on one spot.
        AtRest = true;
        controller.canMoveForward = false;
    }
}
