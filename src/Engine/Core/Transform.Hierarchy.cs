/*
 * Edits the links between a transform, its parent and its children, and searches along them. A
 * link is stored on both sides, so re-parenting and detaching change the parent reference and the
 * child list together. SetParent can rewrite the local pose to preserve the world pose, then
 * invalidates cached world values down the subtree before telling the scene object.
 */
using System.Numerics;

namespace SnipRun.Engine.Core;

public sealed partial class Transform
{
    /// <summary>Position among the parent's children (or among the world's roots for a root).</summary>
    public int SiblingIndex
    {
        get => parent is null ? 0 : parent.children.IndexOf(this);
        set
        {
            if (parent is null)
                return;
            var list = parent.children;
            list.Remove(this);
            // Count is taken after the removal: in a list of three, int.MaxValue clamps to 2,
            // which appends.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
            return;
        // Walks up from the new parent, since a cycle would leave Root looping forever.
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        }
        if (newParent is not null && newParent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("Cannot parent across worlds.");

        // Read before relinking, because these getters compute through the current parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorldPose)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // World scale is the parent's times the local one, so 6 under a parent of 2 becomes 3.
            localScale = new Vector3(
                SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            localPosition = newParent is null ? position : newParent.InverseTransformPoint(position);
        }
        // With the flag clear, MarkDirty flags the children too; otherwise it would only bump
        // their versions.
        dirty = false;
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>The first direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.IsAlive && child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    internal List<Transform> ChildList => children;

    internal void DetachFromParentForRemoval()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// A parent axis scaled to zero yields 0 rather than infinity or NaN.
    /// </summary>
    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
