using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Ui;

/// <summary>
/// Keyboard and gamepad focus over the world's UI: which <see cref="FocusScope"/> has it, which element in it
/// is focused, and whether the highlight shows. Stepped once a frame from the input (<see cref="Step"/>);
/// Tab, the arrows and the d-pad move it, Submit presses the focused element, Cancel calls the scope's back.
/// The highlight shows once keys or the pad are used and hides again when the real pointer moves or presses.
/// Also the UI's one-action-a-frame gate (<see cref="TryClaimAction"/>).
/// </summary>
public sealed partial class UiFocus
{
    private readonly World world;
    private readonly List<FocusScope> scopes = [];
    private readonly List<Component> candidates = [];
    private Component? current;
    private FocusScope? activeScope;
    private Component? pressed;
    private int sequence;
    private int claimedFrame = -1;

    internal UiFocus(World world) => this.world = world;

    /// <summary>The focused element, or null.</summary>
    public IFocusable? Current => current as IFocusable;

    /// <summary>The focused element as a component (its object carries the rect the highlight rings).</summary>
    public Component? CurrentComponent => current;

    /// <summary>The open scope that has the focus, as of the last step.</summary>
    public FocusScope? ActiveScope => activeScope;

    /// <summary>Whether the highlight shows.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The element Submit is holding down, or null.</summary>
    public IFocusable? Pressed => pressed as IFocusable;

    /// <summary>The ring around the focused element: colour, band width and gap to the element, in canvas units.</summary>
    public Color HighlightColor { get; set; } = new(1f, 0.8f, 0.18f);

    public float HighlightWidth { get; set; } = 6f;

    public float HighlightPadding { get; set; } = 8f;

    /// <summary>The object whose own graphic the ring goes around this frame, or null.</summary>
    internal SceneObject? HighlightedObject =>
        IsVisible && current is not null && current.IsActiveAndEnabled ? current.SceneObject : null;

    /// <summary>
    /// True once per frame: the first button to act in a frame claims it and any other action that frame (a second
    /// pointer, Submit on another button) is dropped, so one frame never runs two buttons' actions.
    /// </summary>
    public bool TryClaimAction()
    {
        var frame = world.Time.FrameCount;
        if (claimedFrame == frame)
            return false;
        claimedFrame = frame;
        return true;
    }

    /// <summary>Focuses <paramref name="element"/> (a component implementing <see cref="IFocusable"/>) if it can be reached now.</summary>
    public bool SetFocus(Component? element, bool show = true)
    {
        if (element is null)
        {
            MoveTo(null);
            return true;
        }
        Refresh();
        if (activeScope is null || !IsReachable(element, activeScope))
            return false;
        MoveTo(element);
        if (show)
            IsVisible = true;
        return true;
    }

    internal int NextSequence() => ++sequence;

    internal void Register(FocusScope scope)
    {
        if (!scopes.Contains(scope))
            scopes.Add(scope);
    }

    internal void Unregister(FocusScope scope) => scopes.Remove(scope);

    /// <summary>
    /// Finds the scope with the focus and keeps the focused element valid in it: a newly focused scope focuses
    /// its default (else first) element, and so does one whose focused element went away. Each step does this first.
    /// </summary>
    public void Refresh()
    {
        var top = TopScope();
        if (!ReferenceEquals(top, activeScope))
        {
            activeScope = top;
            MoveTo(top is null ? null : FirstIn(top));
            return;
        }
        if (top is null)
            return;
        if (current is null || !IsReachable(current, top))
            MoveTo(FirstIn(top));
    }

    private FocusScope? TopScope()
    {
        FocusScope? best = null;
        var bestOrder = 0;
        for (var i = 0; i < scopes.Count; i++)
        {
            var scope = scopes[i];
            if (!scope.IsOpen || !scope.IsActiveAndEnabled)
                continue;
            var order = RootCanvas(scope.SceneObject)?.SortOrder ?? 0;
            if (best is null || order > bestOrder || (order == bestOrder && scope.Sequence > best.Sequence))
            {
                best = scope;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>Changes the focused element; a Submit press on the old one ends without acting.</summary>
    private void MoveTo(Component? element)
    {
        if (ReferenceEquals(element, current))
            return;
        ReleasePress(activate: false);
        current = element;
    }

    private Component? FirstIn(FocusScope scope)
    {
        if (scope.DefaultFocus is { } preferred && IsReachable(preferred, scope))
            return preferred;
        Collect(scope);
        var first = candidates.Count > 0 ? candidates[0] : null;
        candidates.Clear();
        return first;
    }

    /// <summary>The scope's reachable elements in hierarchy order, into <see cref="candidates"/>.</summary>
    private void Collect(FocusScope scope)
    {
        candidates.Clear();
        Walk(scope.SceneObject, scope);
    }

    private void Walk(SceneObject obj, FocusScope scope)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A scope inside this one keeps its elements.
            if (c is FocusScope inner && !ReferenceEquals(inner, scope) && inner.IsActiveAndEnabled)
                return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IFocusable && IsReachable(components[i], scope))
                candidates.Add(components[i]);
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i).SceneObject, scope);
    }

    /// <summary>Active, enabled, willing, under <paramref name="scope"/> (no nearer scope), interactable and on an enabled canvas.</summary>
    private static bool IsReachable(Component element, FocusScope scope)
    {
        if (!element.IsActiveAndEnabled || element is not IFocusable focusable || !focusable.CanFocus)
            return false;
        var groupsApply = true;
        var inScope = false;
        Canvas? rootCanvas = null;
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case FocusScope s when s.IsActiveAndEnabled && !inScope:
                        if (!ReferenceEquals(s, scope))
                            return false;
                        inScope = true;
                        break;
                    case UiGroup g when groupsApply && g.IsActiveAndEnabled:
                        if (!g.Interactable)
                            return false;
                        if (g.IgnoreParentGroups)
                            groupsApply = false;
                        break;
                    case Canvas c when c.IsAlive:
                        rootCanvas = c;
                        break;
                }
            }
        }
        return inScope && rootCanvas is not null && rootCanvas.IsActiveAndEnabled;
    }

    private static Canvas? RootCanvas(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                root = canvas;
        }
        return root;
    }
}
