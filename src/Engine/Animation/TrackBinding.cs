/*
 * Connects an animation track to the object it moves, carrying values as a Vector4 whatever the
 * property's real type. Resolve comes first: it finds the object through the track's target, then
 * the transform or component that the property needs. With Track and Target filled in from that,
 * Read takes the current value, Write puts one back, and Sample writes the track's value at a
 * given time. Read, Write and Resolve each switch on the property and must agree, because Read and
 * Write cast Target without checking it.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Engine.Animation;

/// <summary>A track resolved against one animated object: the concrete target it writes, and its rest pose.</summary>
internal struct TrackBinding
{
    public AnimationTrack Track;

    /// <summary>A Transform, RectTransform, Image, UiGroup or Text, as the property needs.</summary>
    public object Target;

    /// <summary>
    /// Uses the layout Read returns and Write takes, so passing it to Write restores the rest pose.
    /// </summary>
    public Vector4 Pose;

    /// <summary>
    /// A Transform is judged by its scene object; any other target must be a Component, or the cast
    /// throws.
    /// </summary>
    public readonly bool IsAlive => Target is Transform t ? t.SceneObject.IsAlive : ((Component)Target).IsAlive;

    public readonly void Sample(float time) => Write(Track.Evaluate(time));

    /// <summary>
    /// Unpacks the components the property uses and ignores the rest: a fill amount of 0.5 arrives
    /// as (0.5, 0, 0, 0) and only X is read. A property without a case writes nothing.
    /// </summary>
    public readonly void Write(Vector4 v)
    {
        switch (Track.Property)
        {
            case AnimatedProperty.LocalPosition:
                ((Transform)Target).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.LocalRotation:
                ((Transform)Target).LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.LocalScale:
                ((Transform)Target).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.AnchoredPosition:
                ((RectTransform)Target).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case AnimatedProperty.SizeDelta:
                ((RectTransform)Target).SizeDelta = new Vector2(v.X, v.Y);
                break;
            // Both colours go through Graphic; only Resolve tells an Image from a Text.
            case AnimatedProperty.ImageColor:
            case AnimatedProperty.TextColor:
                ((Graphic)Target).Color = Color.FromVector4(v);
                break;
            case AnimatedProperty.ImageFillAmount:
                ((Image)Target).FillAmount = v.X;
                break;
            case AnimatedProperty.GroupAlpha:
                ((UiGroup)Target).Alpha = v.X;
                break;
        }
    }

    /// <summary>
    /// Packs in the order Write unpacks, padding unused components with zero, so a value read here
    /// can be written back unchanged.
    /// </summary>
    public readonly Vector4 Read()
    {
        switch (Track.Property)
        {
            case AnimatedProperty.LocalPosition:
                return new Vector4(((Transform)Target).LocalPosition, 0f);
            case AnimatedProperty.LocalRotation:
            {
                var q = ((Transform)Target).LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            case AnimatedProperty.LocalScale:
                return new Vector4(((Transform)Target).LocalScale, 0f);
            case AnimatedProperty.AnchoredPosition:
                return new Vector4(((RectTransform)Target).AnchoredPosition, 0f, 0f);
            case AnimatedProperty.SizeDelta:
                return new Vector4(((RectTransform)Target).SizeDelta, 0f, 0f);
            case AnimatedProperty.ImageColor:
            case AnimatedProperty.TextColor:
                return ((Graphic)Target).Color.ToVector4();
            case AnimatedProperty.ImageFillAmount:
                return new Vector4(((Image)Target).FillAmount, 0f, 0f, 0f);
            case AnimatedProperty.GroupAlpha:
                return new Vector4(((UiGroup)Target).Alpha, 0f, 0f, 0f);
            default:
                return default;
        }
    }

    /// <summary>The object the track writes on <paramref name="owner"/>'s behalf, or null with the reason.</summary>
    public static object? Resolve(SceneObject owner, AnimationTrack track, out string? problem)
    {
        var target = track.Target;
        SceneObject? obj;
        // An empty path means the owner itself, while null means a direct reference. A failed Find
        // leaves obj null for the check below.
        if (target.Path is { } path)
            obj = path.Length == 0 ? owner : owner.Transform.Find(path)?.SceneObject;
        else
            obj = target.ReferencedObject;
        if (obj is null || !obj.IsAlive)
        {
            problem = target.Path is null ? "its target is gone" : $"no object at '{target.Path}'";
            return null;
        }

        // A direct reference of the needed type is used as it stands; otherwise the component is
        // looked up on the same object, as when a Text is referenced for ImageColor.
        object? found = track.Property switch
        {
            AnimatedProperty.LocalPosition or AnimatedProperty.LocalRotation or AnimatedProperty.LocalScale => obj.Transform,
            AnimatedProperty.AnchoredPosition or AnimatedProperty.SizeDelta => target.Reference as RectTransform ?? obj.GetComponent<RectTransform>(),
            AnimatedProperty.ImageColor or AnimatedProperty.ImageFillAmount => target.Reference as Image ?? obj.GetComponent<Image>(),
            AnimatedProperty.GroupAlpha => target.Reference as UiGroup ?? obj.GetComponent<UiGroup>(),
            AnimatedProperty.TextColor => target.Reference as Text ?? obj.GetComponent<Text>(),
            _ => null,
        };
        problem = found is null ? $"'{obj.Name}' has no component for {track.Property}" : null;
        return found;
    }
}
