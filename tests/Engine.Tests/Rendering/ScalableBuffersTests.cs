using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class ScalableBuffersTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0)]
    [InlineData(0.5f, 0.7f, 0.5f, 0.7f, 1)]
    [InlineData(1.5f, 2f, 1f, 1f, 0)]          // never larger than the window
    [InlineData(-0.2f, 0f, 0f, 0f, 1)]         // nor below nothing
    [InlineData(float.NaN, 0.5f, 1f, 0.5f, 1)] // a factor that is not a number leaves that one be
    public void FactorsAreKeptBetweenNothingAndTheWholeWindow(float width, float height, float expectedWidth, float expectedHeight, int resizes)
    {
        var buffers = new ScalableBuffers();
        buffers.ResizeBuffers(width, height);
        Assert.Equal((expectedWidth, expectedHeight, resizes), (buffers.WidthScaleFactor, buffers.HeightScaleFactor, buffers.Resizes));
        Assert.Equal(resizes > 0 && (expectedWidth < 1f || expectedHeight < 1f), buffers.IsScaled);
    }

    [Theory]
    [InlineData(1f, 1280, 1280)]
    [InlineData(0.5f, 1280, 640)]
    [InlineData(0.5f, 541, 271)]   // a part pixel is a pixel
    [InlineData(0.3f, 10, 3)]      // 0.3f is a hair above 0.3: not a fourth pixel
    [InlineData(0.7f, 1000, 700)]
    [InlineData(0f, 720, 1)]       // never an empty picture
    [InlineData(1f, 0, 1)]
    public void ThePictureIsTheCeilingOfFactorTimesSizeAndAtLeastAPixel(float factor, int size, int expected) =>
        Assert.Equal(expected, ScalableBuffers.Scaled(factor, size));

    [Fact]
    public void StepsOfATenthFromOneLandOnWholePixels()
    {
        // The diagnostic's steps, as floats: 1 - 0.1 - 0.1 ... drift off the decimal, never by a pixel.
        var factor = 1f;
        int[] widths = [1152, 1024, 896, 768, 640];
        int[] heights = [648, 576, 504, 432, 360];
        for (var i = 0; i < 5; i++)
        {
            factor = MathF.Max(0.5f, factor - 0.1f);
            Assert.Equal((widths[i], heights[i]), (ScalableBuffers.Scaled(factor, 1280), ScalableBuffers.Scaled(factor, 720)));
        }
        for (var i = 3; i >= 0; i--)
        {
            factor = MathF.Min(1f, factor + 0.1f);
            Assert.Equal((widths[i], heights[i]), (ScalableBuffers.Scaled(factor, 1280), ScalableBuffers.Scaled(factor, 720)));
        }
    }
}
