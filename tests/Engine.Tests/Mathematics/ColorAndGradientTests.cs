/*
 * Checks colour blending, byte packing and gradients through exact expected values. The colour
 * tests cover lerp with and without clamping, and the conversions between float channels, bytes
 * and packed integers. The gradient tests then sample Evaluate at chosen times, where colour and
 * alpha come from two separate key lists. No state is shared between tests.
 */
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tests.Mathematics;

public class ColorAndGradientTests
{
    [Fact]
    public void Color_lerp_clamps_and_blends_every_channel()
    {
        var a = new Color(0f, 1f, 0.5f, 0f);
        var b = new Color(1f, 0f, 0.5f, 1f);
        // A quarter of the way, red goes 0 → 0.25 while green falls 1 → 0.75; blue is equal in
        // both colours and must not drift.
        Assert.Equal(new Color(0.25f, 0.75f, 0.5f, 0.25f), Color.Lerp(a, b, 0.25f));
        Assert.Equal(b, Color.Lerp(a, b, 4f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        Assert.Equal(new Color(2f, -1f, 0.5f, 2f), Color.LerpUnclamped(a, b, 2f));
    }

    [Theory]
    [InlineData(255, 128, 0, 64)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 254, 17, 255)]
    public void Bytes_round_trip(byte r, byte g, byte b, byte a)
    {
        Color c = Color.FromBytes(r, g, b, a);
        Assert.Equal((r, g, b, a), c.ToBytes());
        // Red takes the highest byte and alpha the lowest, so (255, 128, 0, 64) packs to
        // 0xFF800040.
        uint packed = ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
        Assert.Equal(packed, c.ToRgba32());
        Assert.Equal(c, Color.FromRgba32(packed));
    }

    [Fact]
    public void ToBytes_clamps_and_rounds()
    {
        // 0.5 · 255 = 127.5 must round up to 128, where truncation would give 127.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(2f, -1f, 0.5f, 1f).ToBytes());
        Assert.Equal(1f, Color.FromBytes(0, 0, 0).A);
    }

    [Fact]
    public void Constants_and_alpha()
    {
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Color.White);
        Assert.Equal(0f, Color.Clear.A);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Color.Red.WithAlpha(0.5f));
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.6666667f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.3333333f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(9f, 0f, 0f, 1f, 0f)]
    public void Gradient_blends_color_and_alpha_keys_independently(float t, float r, float g, float b, float a)
    {
        // Colour keys' own alpha is ignored: alpha comes from the alpha keys (1 → 0 over [0, 0.75]).
        var gradient = new Gradient(
            [new(0.5f, Color.Green.WithAlpha(0.1f)), new(0f, Color.Red), new(1f, Color.Blue)],
            [new(0f, 1f), new(0.75f, 0f)]);

        // At t = 0.25 colour is halfway from red to green, while alpha is 1 − 0.25 / 0.75 ≈ 0.667.
        // The colour keys are passed unsorted, so this also needs them ordered by time.
        Color c = gradient.Evaluate(t);
        Assert.Equal(r, c.R, 1e-5f);
        Assert.Equal(g, c.G, 1e-5f);
        Assert.Equal(b, c.B, 1e-5f);
        Assert.Equal(a, c.A, 1e-5f);
    }

    [Fact]
    public void Gradient_defaults_and_two_stop_form()
    {
        // With no keys at all the result is opaque white.
        Assert.Equal(Color.White, new Gradient([], []).Evaluate(0.3f));
        var fade = new Gradient(Color.Black, Color.White.WithAlpha(0f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), fade.Evaluate(0.5f));
    }
}
