namespace SnipRun.Engine.Rendering;

/// <summary>
/// The fraction of the window, in width and in height, that the main camera's picture is drawn at before it
/// is stretched (bilinear) to the window; the UI is drawn afterwards at the window's own size. Factors are
/// kept in [0, 1], and the picture is never smaller than one pixel.
/// </summary>
public sealed class ScalableBuffers
{
    // Steps of 0.1 in float drift a hair above the pixel (0.7f × 1000 = 700.00002): that is not a pixel more.
    private const double PixelTolerance = 1e-3;

    /// <summary>The width factor in effect.</summary>
    public float WidthScaleFactor { get; private set; } = 1f;

    /// <summary>The height factor in effect.</summary>
    public float HeightScaleFactor { get; private set; } = 1f;

    /// <summary>How many times the factors have changed.</summary>
    public int Resizes { get; private set; }

    /// <summary>Whether the picture is drawn smaller than the window.</summary>
    public bool IsScaled => WidthScaleFactor < 1f || HeightScaleFactor < 1f;

    /// <summary>
    /// Asks for new factors. Values above 1 are taken as 1 and below 0 as 0; a factor that is not a number
    /// leaves that one as it is. True when the factors in effect changed.
    /// </summary>
    public bool ResizeBuffers(float widthScale, float heightScale)
    {
        var width = float.IsNaN(widthScale) ? WidthScaleFactor : Math.Clamp(widthScale, 0f, 1f);
        var height = float.IsNaN(heightScale) ? HeightScaleFactor : Math.Clamp(heightScale, 0f, 1f);
        if (width == WidthScaleFactor && height == HeightScaleFactor)
            return false;
        WidthScaleFactor = width;
        HeightScaleFactor = height;
        Resizes++;
        return true;
    }

    /// <summary>Pixels across of the picture for a window <paramref name="screenWidth"/> wide.</summary>
    public int ScaledWidth(int screenWidth) => Scaled(WidthScaleFactor, screenWidth);

    /// <summary>Pixels down of the picture for a window <paramref name="screenHeight"/> high.</summary>
    public int ScaledHeight(int screenHeight) => Scaled(HeightScaleFactor, screenHeight);

    /// <summary>ceiling(factor × size), at least one pixel and at most the size.</summary>
    public static int Scaled(float factor, int size)
    {
        size = Math.Max(1, size);
        var pixels = (int)Math.Ceiling(factor * (double)size - PixelTolerance);
        return Math.Clamp(pixels, 1, size);
    }
}
