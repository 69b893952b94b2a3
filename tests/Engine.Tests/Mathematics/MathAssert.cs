/*
 * Assertions for vectors and rotations that allow float rounding: vectors are compared by the
 * distance between them, and rotations by the angle between their normalised quaternions.
 */
using System.Numerics;

namespace SnipRun.Engine.Tests.Mathematics;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>q and −q are the same rotation.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // |dot| is the cosine of half the angle between the rotations, so the default tolerance of
        // 1e-4 accepts about 1.6°.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1f - dot > tolerance)
            Assert.Fail($"Expected rotation {expected}, got {actual} (|dot| = {dot}).");
    }
}
