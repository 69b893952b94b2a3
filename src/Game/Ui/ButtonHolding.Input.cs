using System.Numerics;

namespace SnipRun.Game.Ui;

// What switches the image's catching of the pointer: the blocking delay after a release, and a drag that
// carried the pointer away in a scroll view. Both are undone on disable, so a button never stays deaf.
public sealed partial class ButtonHolding
{
    private bool watching;
    private bool draggedAway;
    private bool blocked;
    private double blockEnds;
    private bool focusPressed;

    /// <summary>Ignoring the pointer (and Submit) after a release, for <see cref="blockingDelay"/> seconds.</summary>
    public bool IsBlocked => blocked;

    /// <summary>Reachable by the focus while active, enabled and interactable; a blocked button keeps the focus but ignores Submit.</summary>
    public bool CanFocus => true;

    public void OnFocusPress()
    {
        if (blocked)
            return;
        focusPressed = true;
        Down();
    }

    public void OnFocusRelease(bool activate)
    {
        if (!focusPressed)
            return;
        focusPressed = false;
        if (alreadyDown)
            Up();
        if (activate)
            Click();
    }

    protected override void Update()
    {
        if (blocked && Now >= blockEnds)
        {
            blocked = false;
            RefreshRaycast();
        }
        if (draggedAway && !World.Input.PointerHeld)
        {
            // The drag is over: the next press may land on the button again.
            draggedAway = false;
            RefreshRaycast();
        }
        if (!watching)
            return;
        var p = World.Input.PointerPosition;
        dragTouchPos = new Vector3(p.X, p.Y, 0f);
        if (Vector3.Distance(dragTouchPos, startTouchPos) > DragReleaseDistance)
        {
            watching = false;
            draggedAway = true;
            RefreshRaycast();
            Up();
        }
    }

    private void StartBlocking()
    {
        blocked = true;
        blockEnds = Now + Math.Max(0f, blockingDelay);
        RefreshRaycast();
    }

    private void EndHold()
    {
        watching = false;
        focusPressed = false;
        if (!blocked && !draggedAway)
            return;
        blocked = false;
        draggedAway = false;
        RefreshRaycast();
    }

    private void RefreshRaycast()
    {
        if (image is not null)
            image.RaycastTarget = !blocked && !draggedAway;
    }

    private double Now => data is { useUnscaledTime: true } ? World.Time.UnscaledElapsed : World.Time.Elapsed;
}
