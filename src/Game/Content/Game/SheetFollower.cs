using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Keeps the scissors on the paper: after the run has moved them, their height follows the sheet under them,
/// so ramps carry them up and down. Off the sheet they keep the last height.
/// </summary>
public sealed class SheetFollower : Behaviour
{
    /// <summary>How far above the scissors the probe starts, so a rise ahead is found too.</summary>
    public const float ProbeHeight = 4f;

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var origin = position + new Vector3(0f, ProbeHeight, 0f);
        if (World.Physics.Raycast(origin, -Vector3.UnitY, ProbeHeight * 2f, 1 << GameLayers.Sheet, out var hit))
            Transform.Position = position with { Y = hit.Point.Y };
    }
}
