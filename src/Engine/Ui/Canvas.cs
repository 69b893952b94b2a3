using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>Units follow the screen: the reference resolution maps onto it, blending width and height.</summary>
    ScaleWithScreenSize,

    /// <summary>The reference resolution fits inside the screen whatever its shape: the smaller of the two ratios.</summary>
    FitInside,
}

/// <summary>
/// A screen-space root of UI: its rect is the whole screen and its descendants lay out in canvas units scaled
/// by <see cref="ScaleFactor"/>. Canvases draw in ascending <see cref="SortOrder"/>, ties in creation order.
/// A canvas under another canvas is laid out and drawn with its parent, as an ordinary rect.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float matchWidthOrHeight;
    private float constantScaleFactor = 1f;
    private Vector2 referenceResolution = new(1080f, 1920f);

    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, at which one canvas unit is one pixel.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            referenceResolution = value;
        }
    }

    /// <summary>0 scales by width, 1 by height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be positive.");
            constantScaleFactor = value;
        }
    }

    /// <summary>Screen pixels per canvas unit at the world's current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
                return constantScaleFactor;
            var ui = World.Ui;
            return ScaleFor(ui.ScreenWidth, ui.ScreenHeight);
        }
    }

    /// <summary>The scale this canvas would use on a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return constantScaleFactor;
        if (screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        if (ScaleMode == CanvasScaleMode.FitInside)
            return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        // Blending in log space keeps a 2x-wide and a 2x-tall screen symmetric around the reference.
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            AddComponent<RectTransform>();
    }

    /// <summary>True when <paramref name="obj"/> holds a canvas and no ancestor does.</summary>
    internal static bool IsRootCanvas(SceneObject obj, out Canvas canvas)
    {
        canvas = obj.GetComponent<Canvas>()!;
        if (canvas is null)
            return false;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                return false;
        }
        return true;
    }
}

