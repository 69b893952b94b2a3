using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Ui;

public sealed partial class UiFocus
{
    /// <summary>
    /// One frame of focus from the input: the real pointer hides the highlight; Tab and Shift+Tab step through
    /// the scope in hierarchy order, the navigate buttons (arrows, d-pad) go to the nearest element that way;
    /// Submit presses and releases the focused element; Cancel is the scope's back.
    /// </summary>
    public void Step(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Refresh();
        if (!input.PointerIsSynthetic && (input.PointerDown || input.PointerDelta != Vector2.Zero))
            IsVisible = false;

        if (input.GetButtonUp(ButtonNames.Submit))
            Release();
        if (activeScope is null)
            return;

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            if (shift)
                Previous();
            else
                Next();
        }
        if (input.GetButtonDown(ButtonNames.NavigateUp))
            Navigate(FocusDirection.Up);
        if (input.GetButtonDown(ButtonNames.NavigateDown))
            Navigate(FocusDirection.Down);
        if (input.GetButtonDown(ButtonNames.NavigateLeft))
            Navigate(FocusDirection.Left);
        if (input.GetButtonDown(ButtonNames.NavigateRight))
            Navigate(FocusDirection.Right);
        if (input.GetButtonDown(ButtonNames.Submit))
        {
            Press();
            // Down and up again inside this frame: a whole press, not one left held until the next key.
            if (input.GetButtonUp(ButtonNames.Submit) && !input.GetButton(ButtonNames.Submit))
                Release();
        }
        if (input.GetButtonDown(ButtonNames.Cancel))
            Back();
    }

    /// <summary>The next element in hierarchy order, wrapping; the first use only shows the highlight.</summary>
    public void Next() => Cycle(+1);

    public void Previous() => Cycle(-1);

    /// <summary>The nearest element in <paramref name="direction"/> on screen; the first use only shows the highlight.</summary>
    public void Navigate(FocusDirection direction)
    {
        if (Reveal() || activeScope is null || current is null)
            return;
        var from = current.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
        var way = direction switch
        {
            FocusDirection.Up => new Vector2(0f, -1f),
            FocusDirection.Down => new Vector2(0f, 1f),
            FocusDirection.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        Collect(activeScope);
        Component? best = null;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, current) || c.GetComponent<RectTransform>() is not { } rect)
                continue;
            var offset = rect.ScreenRect.Center - from;
            var along = Vector2.Dot(offset, way);
            if (along <= 0.5f)
                continue;
            // Straight ahead beats closer but off to the side.
            var across = MathF.Abs(offset.X * way.Y - offset.Y * way.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        candidates.Clear();
        if (best is not null)
            MoveTo(best);
    }

    /// <summary>Submit went down: presses the focused element (and shows the highlight).</summary>
    public void Press()
    {
        Refresh();
        if (current is null)
            return;
        IsVisible = true;
        if (pressed is not null)
            return;
        pressed = current;
        try
        {
            ((IFocusable)current).OnFocusPress();
        }
        catch (Exception ex)
        {
            world.ReportFailure(current, nameof(IFocusable.OnFocusPress), ex);
        }
    }

    /// <summary>Submit came up: the pressed element acts if it still has the focus and can be reached.</summary>
    public void Release()
    {
        Refresh();
        ReleasePress(activate: true);
    }

    /// <summary>Esc or pad B: the focused scope's back event.</summary>
    public void Back()
    {
        Refresh();
        if (activeScope is not { } scope)
            return;
        try
        {
            scope.OnBack.Invoke();
        }
        catch (Exception ex)
        {
            world.ReportFailure(scope, nameof(FocusScope.OnBack), ex);
        }
    }

    private void Cycle(int way)
    {
        if (Reveal() || activeScope is null)
            return;
        Collect(activeScope);
        if (candidates.Count > 0)
        {
            var index = current is null ? -1 : candidates.IndexOf(current);
            var next = index < 0 ? (way > 0 ? 0 : candidates.Count - 1) : (index + way + candidates.Count) % candidates.Count;
            var target = candidates[next];
            candidates.Clear();
            MoveTo(target);
        }
    }

    /// <summary>Shows a hidden highlight; true when that was all this key press should do.</summary>
    private bool Reveal()
    {
        Refresh();
        if (IsVisible || current is null)
            return false;
        IsVisible = true;
        return true;
    }

    private void ReleasePress(bool activate)
    {
        if (pressed is not { } element)
            return;
        pressed = null;
        if (!element.IsActiveAndEnabled)
            return;
        var acts = activate && ReferenceEquals(element, current) && activeScope is not null && IsReachable(element, activeScope);
        try
        {
            ((IFocusable)element).OnFocusRelease(acts);
        }
        catch (Exception ex)
        {
            world.ReportFailure(element, nameof(IFocusable.OnFocusRelease), ex);
        }
    }
}
