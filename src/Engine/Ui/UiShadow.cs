using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Ui;

/// <summary>
/// A soft drop shadow under an image, the same rounded shape moved by <see cref="Offset"/> and blurred over
/// <see cref="Softness"/>. Both are canvas units; the offset is Y up like anchored positions, so (0, -8) drops
/// the shadow below. A clear colour (the default) draws none.
/// </summary>
public readonly record struct UiShadow(Color Color, Vector2 Offset, float Softness)
{
    public static UiShadow None => default;

    public bool IsVisible => Color.A > 0f;
}

/// <summary>
/// A band of <see cref="Color"/> around each glyph, <see cref="Width"/> canvas units wide, so text reads on any
/// background. A clear colour or a width of 0 (the default) draws none.
/// </summary>
public readonly record struct TextOutline(Color Color, float Width)
{
    public static TextOutline None => default;

    public bool IsVisible => Color.A > 0f && Width > 0f;
}
