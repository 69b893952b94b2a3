/*
 * Turns pointer samples into handler calls on scene objects. Process refreshes the layout,
 * hit-tests the position and updates the pointer's stored PointerEventData, then runs hover,
 * press, drag, release and scroll. FindHandler walks up from the hit object to the nearest one
 * that handles an event, and Send calls the handlers there. Press stores the objects that later
 * drag, up and click events depend on, and Release clears them. A pointer's data lives from its
 * first sample until RemovePointer.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// A new kind needs a case in both Handles and Send. The names also show up in failure reports,
    /// after "On".
    /// </summary>
    private enum PointerEvent
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }

    /// <summary>
    /// One entry per pointer id; it carries hover and press state from one sample to the next.
    /// </summary>
    private readonly List<PointerEventData> pointers = [];
    /// <summary>
    /// Working buffer of UpdateHover, refilled on each call to avoid allocating.
    /// </summary>
    private readonly List<SceneObject> chainScratch = [];
    private float dragThreshold = 10f;

    /// <summary>Pixels a held pointer must move past its press position before a drag begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set
        {
            // NaN or infinity would make the distance test in Process fail for good, so no drag
            // could begin. Zero is allowed and starts a drag on any movement.
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold must be finite and not negative.");
            dragThreshold = value;
        }
    }

    /// <summary>
    /// True when the pointer was over a UI raycast target at its last sample (an uninteractable one too).
    /// -1 asks about any pointer.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = -1)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            // Answers from the stored sample without a new hit test, so it does not see layout
            // changes made since.
            if ((pointerId == -1 || pointers[i].PointerId == pointerId) && pointers[i].OverUi)
                return true;
        }
        return false;
    }

    /// <summary>The pointer's event data, or null before its first sample.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].PointerId == pointerId)
                return pointers[i];
        }
        return null;
    }

    /// <summary>Routes one pointer's frame: enter/exit, down, drag, up, click and scroll, in that order.</summary>
    public void Process(PointerSample sample)
    {
        var data = GetPointer(sample.PointerId);
        if (data is null)
        {
            data = new PointerEventData(sample.PointerId);
            pointers.Add(data);
        }

        // Rebuilds the nodes that HitTest searches. The hit object is read out before any event is
        // sent, since a handler may cause another rebuild and make the index stale.
        Refresh();
        var hitIndex = HitTest(sample.Position);
        var hit = hitIndex < 0 ? null : nodes[hitIndex].Graphic.SceneObject;
        // An uninteractable target still covers the pointer but takes no events.
        var target = hitIndex >= 0 && nodes[hitIndex].Interactable ? hit : null;

        // The first sample has no earlier position to compare with, so its delta is zero and not a
        // jump.
        data.Delta = data.HasPosition ? sample.Position - data.Position : Vector2.Zero;
        data.Position = sample.Position;
        data.HasPosition = true;
        data.ScrollDelta = sample.Scroll;
        // Records the hit and not the target, so an uninteractable graphic still counts as
        // covering the pointer.
        data.PointerCurrent = hit;
        data.OverUi = hit is not null;

        // Runs before the press, so a touch that lands already pressed sends Enter before Down.
        UpdateHover(data, target);

        if (sample.Pressed)
            Press(data, target);

        // Drag events go to the object found at press time, wherever the pointer is now.
        if (data.IsPressed && data.PointerDrag is { } dragObj)
        {
            // Compares squares to spare a root. With a threshold of 10, a move of (6, 8) gives 100
            // and does not start a drag; (7, 8) gives 113 and does.
            if (!data.IsDragging && Vector2.DistanceSquared(data.Position, data.PressPosition) > dragThreshold * dragThreshold)
            {
                data.IsDragging = true;
                // Moving back to the start does not restore the click.
                data.EligibleForClick = false;
                Send(dragObj, PointerEvent.BeginDrag, data);
                // The first Drag follows BeginDrag at once, but its Delta covers this sample
                // alone, not the whole way from the press position.
                Send(dragObj, PointerEvent.Drag, data);
            }
            else if (data.IsDragging && data.Delta != Vector2.Zero)
            {
                Send(dragObj, PointerEvent.Drag, data);
            }
        }

        // The second condition ends a press whose release was never reported. Pressed is excluded
        // so that a press made in this very sample is kept. A sample with both Pressed and
        // Released runs down and up in one call.
        if (sample.Released || (data.IsPressed && !sample.Held && !sample.Pressed))
            Release(data, target);

        // Scroll goes by what is under the pointer now, not by the pressed object.
        if (sample.Scroll != Vector2.Zero && FindHandler(target, PointerEvent.Scroll) is { } scrollObj)
            Send(scrollObj, PointerEvent.Scroll, data);
    }

    /// <summary>Forgets a pointer that went away (a lifted touch): exits what it hovered and ends its press.</summary>
    public void RemovePointer(int pointerId)
    {
        var data = GetPointer(pointerId);
        if (data is null)
            return;
        if (data.IsPressed)
        {
            // A vanished pointer must not click, but Up and, during a drag, EndDrag are still
            // sent.
            data.EligibleForClick = false;
            Release(data, null);
        }
        // A null target gives an empty chain, so everything still hovered gets Exit.
        UpdateHover(data, null);
        pointers.Remove(data);
    }

    /// <summary>
    /// Fixes the receivers for the whole press. A null target still marks the pointer pressed but
    /// leaves them null, so pressing on empty space and releasing over a button does not click it.
    /// </summary>
    private void Press(PointerEventData data, SceneObject? target)
    {
        data.IsPressed = true;
        data.IsDragging = false;
        data.PressPosition = data.Position;
        data.RawPointerPress = target;
        data.ClickTarget = FindHandler(target, PointerEvent.Click);
        // With no Down handler up the chain, the click target stands in. The Down sent below then
        // reaches nothing, but that object can still receive Up.
        data.PointerPress = FindHandler(target, PointerEvent.Down) ?? data.ClickTarget;
        // Searches for Drag, so an object that handles only BeginDrag or EndDrag is not picked.
        data.PointerDrag = FindHandler(target, PointerEvent.Drag);
        data.EligibleForClick = data.ClickTarget is not null;
        if (data.PointerPress is { } pressed)
            Send(pressed, PointerEvent.Down, data);
    }

    /// <summary>
    /// Sends Up, then Click, then EndDrag, and clears the press fields last so handlers can still
    /// read them. The click search starts at the release target and walks up, so pressing a
    /// button's label and releasing on its icon still clicks the button.
    /// </summary>
    private void Release(PointerEventData data, SceneObject? target)
    {
        data.IsPressed = false;
        if (data.PointerPress is { } pressed)
            Send(pressed, PointerEvent.Up, data);
        // A click needs the release over the very object that took the press.
        if (data.EligibleForClick && data.ClickTarget is { } clicked && FindHandler(target, PointerEvent.Click) == clicked)
            Send(clicked, PointerEvent.Click, data);
        if (data.IsDragging && data.PointerDrag is { } dragged)
            Send(dragged, PointerEvent.EndDrag, data);
        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.ClickTarget = null;
    }

    /// <summary>Exits every object left (deepest first) and enters every object newly under the pointer (outermost first).</summary>
    private void UpdateHover(PointerEventData data, SceneObject? target)
    {
        // Holds the target and its ancestors, deepest first. Moving from an icon in a button in a
        // panel onto the panel exits the icon and the button; the panel, in both chains, gets
        // nothing.
        var chain = chainScratch;
        chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
            chain.Add(t.SceneObject);

        var hovered = data.Hovered;
        for (var i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            // An object destroyed while hovered is dropped without an Exit.
            if (!chain.Contains(old) && old.IsAlive)
                Send(old, PointerEvent.Exit, data);
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(chain[i]))
                Send(chain[i], PointerEvent.Enter, data);
        }
        // Replaced after the sends, so Enter and Exit handlers still see the previous chain in
        // Hovered.
        hovered.Clear();
        hovered.AddRange(chain);
    }

    /// <summary>The nearest object, from <paramref name="from"/> upward, with an active handler for the event.</summary>
    private static SceneObject? FindHandler(SceneObject? from, PointerEvent kind)
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A disabled handler does not stop the search; it goes on to the other components
                // and then the parents.
                if (components[i].IsActiveAndEnabled && Handles(components[i], kind))
                    return t.SceneObject;
            }
        }
        return null;
    }

    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        PointerEvent.Scroll => c is IScrollHandler,
        _ => false,
    };

    /// <summary>Calls the handler on each active component of <paramref name="target"/> that has it; a throwing one is logged.</summary>
    private void Send(SceneObject target, PointerEvent kind, PointerEventData data)
    {
        var components = target.Components;
        var count = components.Count;
        // The stored count keeps out components that a handler adds during the loop; the live
        // count guards the index if one is removed.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            // Checked just before each call, since an earlier handler may have disabled this
            // component.
            if (!c.IsActiveAndEnabled)
                continue;
            // Inside the loop, so one failing handler does not keep the event from the components
            // after it.
            try
            {
                switch (kind)
                {
                    case PointerEvent.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case PointerEvent.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case PointerEvent.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                    case PointerEvent.Enter when c is IPointerEnterHandler h:
                        h.OnPointerEnter(data);
                        break;
                    case PointerEvent.Exit when c is IPointerExitHandler h:
                        h.OnPointerExit(data);
                        break;
                    case PointerEvent.BeginDrag when c is IBeginDragHandler h:
                        h.OnBeginDrag(data);
                        break;
                    case PointerEvent.Drag when c is IDragHandler h:
                        h.OnDrag(data);
                        break;
                    case PointerEvent.EndDrag when c is IEndDragHandler h:
                        h.OnEndDrag(data);
                        break;
                    case PointerEvent.Scroll when c is IScrollHandler h:
                        h.OnScroll(data);
                        break;
                }
            }
            catch (Exception ex)
            {
                world.ReportFailure(c, "On" + kind, ex);
            }
        }
    }
}
