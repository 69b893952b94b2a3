using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;

namespace SnipRun.Game.Cameras;

public sealed partial class ScrollManager
{
    /// <summary>A pinch moves the target between the hard limits; without one the target keeps inside the soft margin.</summary>
    private void ZoomTarget()
    {
        var input = World.Input;
        if (input.TouchCount == 2)
        {
            isZooming = true;
            canScroll = false;
            checkBeforeStart = false;
            twoTouches = true;
            touch0 = input.GetTouch(0);
            touch1 = input.GetTouch(1);
            touch0PrevPos = touch0.Position - touch0.Delta;
            touch1PrevPos = touch1.Position - touch1.Delta;
            prevMagnitude = Vector2.Distance(touch0PrevPos, touch1PrevPos);
            currentMagnitude = Vector2.Distance(touch0.Position, touch1.Position);
            difference = currentMagnitude - prevMagnitude;
            // Spreading the fingers lowers the size: the view closes in.
            zoomTarget = Mathx.Clamp(zoomTarget - difference * zoomStrenght, zoomMax, zoomMin);
            return;
        }

        var margin = zoomLimitsSmoothSize;
        if (zoomTarget >= zoomMin - margin)
            zoomTarget = zoomMin - margin;
        else if (zoomTarget <= zoomMax + margin)
            zoomTarget = zoomMax + margin;
        twoTouches = false;
        isZooming = false;
    }

    /// <summary>The wheel moves the target; the camera's size eases toward it.</summary>
    private void ApplyZoom()
    {
        var wheel = World.Input.GetAxis(AxisNames.MouseScrollWheel);
        // Held within the hard limits at once: eased toward a far target, a hard spin would throw the size
        // far outside them (or below zero, turning the view inside out) before the next frame's margin
        // check brings the target back.
        zoomTarget = Mathx.Clamp(zoomTarget - wheel, zoomMax, zoomMin);
        actualZoom = Mathx.SmoothStep(actualZoom, zoomTarget, Time.DeltaTime * zoomSmoothSpeed);
        if (camComponent is not null)
            camComponent.OrthographicSize = actualZoom;
    }
}
