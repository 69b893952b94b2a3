using System.Numerics;

namespace SnipRun.Engine.Ui;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical uses Bottom/Top, Radial360 all four.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A sprite (or a plain colour when it has none) stretched over the rect, optionally partly filled. The sprite
/// is an opaque handle and a name, which the renderer resolves.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float cornerRadius;

    public object? Sprite { get; set; }

    public string? SpriteName { get; set; }

    /// <summary>The sprite's size in pixels, for <see cref="PreserveAspect"/>; zero when unknown.</summary>
    public Vector2 SpriteSize { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction of a filled image, clamped to 0..1 (NaN reads as empty).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rect at its own aspect ratio instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of the rounded corners in canvas units; 0 keeps them square. Never more than half a side.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>A soft shadow drawn under the image; none by default.</summary>
    public UiShadow Shadow { get; set; }
}
