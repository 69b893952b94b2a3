using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Animation;

/// <summary>The property of a target that a track writes.</summary>
public enum AnimatedProperty : byte
{
    /// <summary>Transform local position (Vector3).</summary>
    LocalPosition,

    /// <summary>Transform local rotation (Quaternion, slerped).</summary>
    LocalRotation,

    /// <summary>Transform local scale (Vector3).</summary>
    LocalScale,

    /// <summary>RectTransform anchored position (Vector2).</summary>
    AnchoredPosition,

    /// <summary>RectTransform size delta, the size of a rect whose anchors meet (Vector2).</summary>
    SizeDelta,

    /// <summary>Image colour (Color).</summary>
    ImageColor,

    /// <summary>Image fill amount (float).</summary>
    ImageFillAmount,

    /// <summary>UiGroup alpha (float).</summary>
    GroupAlpha,

    /// <summary>Text colour (Color).</summary>
    TextColor,
}

internal static class AnimatedProperties
{
    /// <summary>The value type a track on <paramref name="property"/> is keyed with.</summary>
    public static Type ValueType(AnimatedProperty property) => property switch
    {
        AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale => typeof(Vector3),
        AnimatedProperty.LocalRotation => typeof(Quaternion),
        AnimatedProperty.AnchoredPosition or AnimatedProperty.SizeDelta => typeof(Vector2),
        AnimatedProperty.ImageColor or AnimatedProperty.TextColor => typeof(Color),
        AnimatedProperty.ImageFillAmount or AnimatedProperty.GroupAlpha => typeof(float),
        _ => throw new ArgumentOutOfRangeException(nameof(property), property, "Unknown animated property."),
    };
}
