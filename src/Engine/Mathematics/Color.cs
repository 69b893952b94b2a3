/*
 * Holds a colour as four floats and converts it to and from bytes, packed integers and vectors.
 * Arithmetic works on all four channels, alpha included, and leaves results unclamped, so sums may
 * pass 1 or fall below 0. Limits apply only on the way out, where ToRgba32 goes through ToBytes
 * and ToByte. Bytes map to floats by plain division by 255, with no gamma step.
 */
using System.Numerics;

namespace SnipRun.Engine.Mathematics;

/// <summary>Linear RGBA colour with float channels, normally in [0,1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// RGB is black here, so blending halfway to White gives 0.5 in all four channels, not a
    /// half-transparent white.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public Vector3 Rgb => new(R, G, B);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise blend with <paramref name="t"/> clamped to [0,1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        FromVector4(Mathx.LerpUnclamped(a.ToVector4(), b.ToVector4(), t));

    /// <summary>From 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBBAA.</summary>
    public static Color FromRgba32(uint rgba) =>
        FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>To 0–255 channels, clamping out-of-range values and rounding to nearest.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>To 0xRRGGBBAA.</summary>
    public uint ToRgba32()
    {
        var (r, g, b, a) = ToBytes();
        // Widening to uint before shifting keeps a red of 128 or more out of the sign bit. Red
        // packs to 0xFF0000FF.
        return ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Alpha is subtracted too: White minus Black has alpha 0.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    /// <summary>Channel-wise product, as when tinting.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping comes first because a cast from a float beyond 255 gives no dependable byte. Ties
    /// round to even: 0.5 becomes 127.5, then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathx.Clamp01(channel) * 255f);
}
