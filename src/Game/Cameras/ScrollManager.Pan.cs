using System.Numerics;
using SnipRun.Engine.Inputs;

namespace SnipRun.Game.Cameras;

public sealed partial class ScrollManager
{
    /// <summary>Vertical pointer travel counts this many times over in a pan's anchor and its follow point.</summary>
    public const float PanVerticalFactor = 3f;

    /// <summary>Arms a pan once the pointer has moved far enough, then drives the body toward the finger's anchor.</summary>
    private void Pan()
    {
        var input = World.Input;
        var count = input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && World.Ui.Raycast(touch.Position) is not null)
                playerControl = false;
        }
        if (input.PointerUp)
            playerControl = true;

        var pointer = input.PointerPosition;
        if (playerControl)
        {
            if (input.PointerDown)
                beforeTouchStart = WorldPoint(pointer, 1f);
            if (input.PointerHeld && !canScroll && checkBeforeStart)
            {
                beforeDistance = Vector3.Distance(beforeTouchStart, WorldPoint(pointer, 1f));
                if (beforeDistance >= minimumDistanceToPan)
                {
                    touchStart = WorldPoint(pointer, PanVerticalFactor);
                    isScrolling = true;
                    canScroll = true;
                }
            }
        }

        if (count <= 1 && input.PointerHeld && canScroll)
        {
            direction = touchStart - WorldPoint(pointer, PanVerticalFactor);
            if (rb is not null)
                rb.Velocity = direction * smoothSpeed;
        }
        if (input.PointerUp)
        {
            canScroll = false;
            isScrolling = false;
        }
        if (count == 0)
            checkBeforeStart = true;
    }

    /// <summary>
    /// The world point on the camera's plane under a pointer position (pixels from the top-left), its height
    /// from the bottom edge scaled by <paramref name="verticalFactor"/>.
    /// </summary>
    private Vector3 WorldPoint(Vector2 pointer, float verticalFactor)
    {
        if (camComponent is not { } camera)
            return Vector3.Zero;
        var fromBottom = camera.PixelHeight - pointer.Y;
        return camera.ScreenToWorldPoint(new Vector3(pointer.X, fromBottom * verticalFactor, 0f));
    }
}
