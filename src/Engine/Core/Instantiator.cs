/*
 * Clones an object tree in passes. CopyTree builds held, inactive objects with shallow component
 * copies and records each original with its copy in a map; RemapFields then goes through the
 * collected pairs and replaces the values that must not be shared; last, Copy sets parent and pose
 * and lets the tree wake. The map must be complete before the first field is remapped, because a
 * component may point at an object that is copied later. World caches the reflected field list of
 * each component type, so later copies skip that reflection.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SnipRun.Engine.Core;

/// <summary>
/// Deep-copies an object tree with its components and their field values. References into the copied tree
/// are remapped to the copies; references outside it (assets, meshes, other objects) stay shared.
/// </summary>
internal static class Instantiator
{
    public static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Copy(template, parent, position, rotation, out _);

    /// <summary>
    /// Hands the map back so that a caller can find the copy of a given component, as the typed
    /// SceneObject.Instantiate does.
    /// </summary>
    public static SceneObject Copy(
        SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation,
        out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive)
            throw new InvalidOperationException($"Cannot instantiate destroyed object '{template.Name}'.");
        var world = template.World;
        // Keys compare by identity, so a component type that overrides Equals cannot be mistaken
        // for another instance.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();

        // Build the copies held inactive, so nothing wakes before every reference is remapped.
        var root = CopyTree(template, map, pairs);
        var remapper = new Remapper(map);
        foreach (var (source, copy) in pairs)
            RemapFields(world, source, copy, remapper);

        // With keepWorldPose false the root keeps the template's local pose under its new parent.
        // Parenting comes before position and rotation, because moving under a parent afterwards
        // would shift the requested pose.
        if (parent is not null)
            root.Transform.SetParent(parent, keepWorldPose: false);
        if (position is { } p)
            root.Transform.Position = p;
        if (rotation is { } r)
            root.Transform.Rotation = r;

        // A root copied while a builder holds activation waits with the builder's other roots.
        if (parent is null && world.IsHoldingActivation)
            world.AddHeldRoot(root);
        else
            root.ReleaseHold();
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateHeld(source);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            // A destroyed component gets no map entry, so the attaching loop below passes over it
            // as well.
            if (component.Destroyed)
                continue;
            var clone = component.ShallowCopy();
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in source.Transform.ChildList)
        {
            if (!child.SceneObject.IsAlive)
                continue;
            var childCopy = CopyTree(child.SceneObject, map, pairs);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        // Attach after the children exist so that hierarchy look-ups in Awake see the whole tree.
        foreach (var component in source.Components)
        {
            // The copy is still held, so attaching registers the component and gives it a new id,
            // but Awake waits for the hold to be released.
            if (map.TryGetValue(component, out var clone))
                copy.AddComponentInstance((Component)clone);
        }
        return copy;
    }

    private static void RemapFields(World world, Component source, Component copy, Remapper remapper)
    {
        foreach (var field in world.CopyableFields(source.GetType()))
        {
            var value = field.GetValue(source);
            if (value is null)
                continue;
            var mapped = remapper.CopyValue(value);
            // The shallow copy already carries the source's values, so a field is written just
            // where CopyValue returned another object. A boxed float comes back as the same box
            // and is skipped.
            if (!ReferenceEquals(mapped, value))
                field.SetValue(copy, mapped);
        }
    }

    private sealed class Remapper(Dictionary<object, object> map) : IReferenceRemapper
    {
        /// <summary>
        /// Transforms are not keys in the map, so they are found through their scene object: a
        /// field holding a copied child's transform gets the transform of that child's copy.
        /// </summary>
        public object? Remap(object? reference) => reference switch
        {
            null => null,
            Transform t => map.TryGetValue(t.SceneObject, out var o) ? ((SceneObject)o).Transform : t,
            _ => map.TryGetValue(reference, out var copy) ? copy : reference,
        };

        /// <summary>Scene references are remapped; arrays and lists get their own copies; the rest is shared.</summary>
        public object CopyValue(object value)
        {
            switch (value)
            {
                // Scene references are tested first, so a component that also implements
                // IInstanceCopyable is pointed at its existing copy and not copied a second time.
                case SceneObject or Component or Transform:
                    return Remap(value)!;
                case IInstanceCopyable copyable:
                    return copyable.CopyForInstance(this);
                case string:
                    return value;
                case Array array:
                {
                    var clone = (Array)array.Clone();
                    // Array.Clone is shallow, which is enough for a float[] such as the mixer's
                    // weights. Reference elements are handled one by one; an element that is
                    // itself an array or list stays shared.
                    if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (var i = 0; i < clone.Length; i++)
                        {
                            if (clone.GetValue(i) is { } element)
                                clone.SetValue(CopyElement(element), i);
                        }
                    }
                    return clone;
                }
                case IList list when IsGenericList(value.GetType()):
                {
                    var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    // Nulls are added too, so an element keeps its index in the copy.
                    foreach (var element in list)
                        clone.Add(element is null ? null : CopyElement(element));
                    return clone;
                }
                default:
                    return value;
            }
        }

        private object CopyElement(object element) =>
            element is SceneObject or Component or Transform ? Remap(element)! :
            element is IInstanceCopyable copyable ? copyable.CopyForInstance(this) : element;

        /// <summary>
        /// Matches List&lt;T&gt; exactly; a class derived from it falls to the default case and is
        /// shared.
        /// </summary>
        private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
    }
}

public sealed partial class World
{
    private readonly Dictionary<Type, FieldInfo[]> copyableFields = [];

    /// <summary>Instance fields of a component type declared below the engine's base classes.</summary>
    internal FieldInfo[] CopyableFields(Type type)
    {
        if (copyableFields.TryGetValue(type, out var fields))
            return fields;
        var list = new List<FieldInfo>();
        // Private fields of a base class are not returned for a derived type, so each level is
        // read with DeclaredOnly. The walk stops at the engine bases, whose own fields ShallowCopy
        // and ResetForCopy look after.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly value fields are already right in the shallow copy. Readonly references
                // are kept in the list, since a field like PositionConstraint's sources would
                // otherwise be one list shared by template and copy.
                if (!field.IsInitOnly || !field.FieldType.IsValueType)
                    list.Add(field);
            }
        }
        fields = [.. list];
        copyableFields[type] = fields;
        return fields;
    }
}
