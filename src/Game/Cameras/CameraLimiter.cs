using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Cameras;

/// <summary>
/// Marks the ground the main camera sees: every frame the four view corners (bottom-left, bottom-right,
/// top-left, top-right) are cast onto the ground layers and the four markers moved to the hits. A corner that
/// sees no ground leaves its marker where it was; a missing marker switches the whole thing off.
/// </summary>
public sealed class CameraLimiter : Behaviour
{
    public const float MaxDistance = 1000f;

    private static readonly Vector2[] Corners = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];

    public int waterPlaneMask;
    public RaycastHit hit;
    public Transform?[] frustumToWorld = new Transform?[4];

    private Camera? main;

    /// <summary>Late, so the markers show where the camera is this frame, after the follower has moved it.</summary>
    protected override void LateUpdate()
    {
        for (var i = 0; i < Corners.Length; i++)
        {
            if (i >= frustumToWorld.Length || frustumToWorld[i] is not { SceneObject.IsAlive: true })
                return;
        }
        if (main is not { IsActiveAndEnabled: true })
            main = Camera.Main;
        if (main is null)
            return;
        for (var i = 0; i < Corners.Length; i++)
        {
            var ray = main.ScreenPointToRay(new Vector2(Corners[i].X * main.PixelWidth, Corners[i].Y * main.PixelHeight));
            if (Physics.Raycast(ray.Origin, ray.Direction, MaxDistance, waterPlaneMask, out hit))
                frustumToWorld[i]!.Position = hit.Point;
        }
    }
}
