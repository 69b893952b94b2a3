/*
 * Finds components by type on an object, up its ancestors or down its subtree. The hierarchy
 * searches are built on the same per-object scan, which goes in the order components were added
 * and skips destroyed ones still in the list. Downward searches leave out inactive branches unless
 * asked otherwise, while the upward search ignores the active state.
 */
namespace SnipRun.Engine.Core;

public sealed partial class SceneObject
{
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            // T may be an interface or a base class, so the first component that fits wins, not
            // necessarily one of exactly that type.
            if (components[i] is T match && !components[i].Destroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
                results.Add(match);
        }
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // The walk starts at this object and ends after the root, whose parent is null.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>First match in hierarchy order (self, then children depth-first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, as nothing below it can be active. Templates
        // are exempt because they are never active in the hierarchy, and a search in one would
        // otherwise find nothing.
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            // A destroyed child can stay in the list until the end of the frame.
            if (!child.SceneObject.IsAlive)
                continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    /// <summary>Every match in hierarchy order, into a list the caller reuses.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        // The recursion lives in a helper because the public method clears the list: calling that
        // for each child would throw away the matches found so far.
        static void Collect(SceneObject obj, List<T> into, bool includeInactive)
        {
            if (!obj.IsAlive || (!includeInactive && !obj.activeInHierarchy && !obj.IsTemplate))
                return;
            for (var i = 0; i < obj.components.Count; i++)
            {
                if (obj.components[i] is T match && !obj.components[i].Destroyed)
                    into.Add(match);
            }
            foreach (var child in obj.Transform.ChildList)
                Collect(child.SceneObject, into, includeInactive);
        }
    }
}
