using SnipRun.Engine.Core;

namespace SnipRun.Engine.Animation;

/// <summary>
/// What a track animates: either a path of child names from the animated object ("" is the object itself,
/// "Window/Title" a grandchild), which every copy of a template resolves to its own objects, or a direct
/// reference to an object or component. A direct reference into a template is moved to the copy's object
/// when the template is instantiated; one outside the template stays shared.
/// </summary>
public readonly struct TrackTarget
{
    private TrackTarget(string? path, object? reference)
    {
        Path = path;
        Reference = reference;
    }

    /// <summary>The animated object itself.</summary>
    public static TrackTarget Self => new(string.Empty, null);

    /// <summary>Child names separated by '/', from the animated object; null for a direct reference.</summary>
    public string? Path { get; }

    /// <summary>A <see cref="SceneObject"/>, <see cref="Transform"/> or component; null for a path.</summary>
    public object? Reference { get; }

    public static TrackTarget Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new TrackTarget(path, null);
    }

    public static TrackTarget Of(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new TrackTarget(null, target);
    }

    public static TrackTarget Of(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new TrackTarget(null, target);
    }

    public static TrackTarget Of(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new TrackTarget(null, target);
    }

    public static implicit operator TrackTarget(string path) => Child(path);

    public static implicit operator TrackTarget(SceneObject target) => Of(target);

    public static implicit operator TrackTarget(Transform target) => Of(target);

    public static implicit operator TrackTarget(Component target) => Of(target);

    internal SceneObject? ReferencedObject => Reference switch
    {
        SceneObject obj => obj,
        Transform transform => transform.SceneObject,
        Component component => component.SceneObject,
        _ => null,
    };

    public override string ToString() => Path is { } path ? (path.Length == 0 ? "(self)" : path) : Reference?.ToString() ?? "(none)";
}
