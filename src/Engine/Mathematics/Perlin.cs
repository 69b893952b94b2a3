namespace SnipRun.Engine.Mathematics;

/// <summary>
/// Deterministic 2D gradient noise (quintic fade), remapped to [0,1] around 0.5.
/// The same coordinates give the same value on every machine and every run.
/// </summary>
public static class Perlin
{
    public static float Noise(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int xi = (int)(long)fx & 255;
        int yi = (int)(long)fy & 255;
        x -= fx;
        y -= fy;

        float u = Fade(x);
        float v = Fade(y);

        ReadOnlySpan<byte> p = Permutation;
        int a = p[xi];
        int b = p[(xi + 1) & 255];
        int aa = p[(a + yi) & 255];
        int ab = p[(a + yi + 1) & 255];
        int ba = p[(b + yi) & 255];
        int bb = p[(b + yi + 1) & 255];

        float bottom = Mathx.LerpUnclamped(Grad(aa, x, y), Grad(ba, x - 1f, y), u);
        float top = Mathx.LerpUnclamped(Grad(ab, x, y - 1f), Grad(bb, x - 1f, y - 1f), u);
        float n = Mathx.LerpUnclamped(bottom, top, v);
        // With the diagonal gradients the raw value already spans about [-1,1]; the clamp only guards rounding.
        return Mathx.Clamp01(n * 0.5f + 0.5f);
    }

    /// <summary>1D noise: a line through the 2D field off the lattice rows, so it is never flat.</summary>
    public static float Noise(float x) => Noise(x, 0.318f);

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    // A fixed shuffle of 0..255, baked into the binary's read-only data.
    private static ReadOnlySpan<byte> Permutation =>
    [
        107, 237, 164, 251, 17, 124, 193, 231, 98, 0, 173, 58, 223, 48, 179, 72,
        159, 47, 45, 39, 143, 235, 87, 218, 4, 149, 215, 33, 139, 202, 52, 41,
        115, 53, 148, 7, 158, 57, 160, 108, 83, 13, 185, 168, 77, 102, 244, 234,
        27, 90, 182, 252, 29, 18, 70, 240, 175, 154, 146, 199, 84, 189, 104, 31,
        95, 65, 229, 153, 78, 150, 155, 15, 142, 144, 8, 92, 227, 219, 180, 121,
        25, 228, 172, 177, 157, 120, 2, 203, 226, 123, 171, 82, 105, 69, 165, 253,
        254, 156, 68, 188, 46, 195, 204, 163, 73, 60, 221, 192, 111, 245, 97, 222,
        194, 10, 250, 1, 169, 201, 119, 109, 89, 233, 198, 247, 255, 238, 200, 103,
        147, 129, 35, 88, 211, 19, 170, 161, 23, 61, 93, 81, 205, 216, 28, 56,
        132, 75, 24, 209, 225, 224, 152, 74, 38, 54, 167, 11, 86, 239, 191, 246,
        96, 242, 232, 126, 141, 186, 248, 166, 20, 241, 91, 40, 183, 49, 137, 80,
        34, 110, 207, 112, 30, 140, 220, 117, 128, 55, 138, 162, 100, 67, 134, 196,
        101, 50, 118, 85, 214, 130, 94, 217, 6, 212, 249, 71, 44, 151, 127, 76,
        62, 3, 181, 113, 37, 131, 106, 114, 14, 135, 184, 16, 51, 178, 122, 125,
        59, 243, 32, 79, 187, 26, 36, 133, 9, 116, 197, 176, 21, 208, 206, 213,
        145, 64, 230, 12, 63, 22, 99, 66, 190, 236, 136, 42, 43, 210, 5, 174,
    ];
}
