using System.Numerics;

namespace SnipRun.Engine.Mathematics;

/// <summary>
/// Scalar and vector helpers in the game's conventions: left-handed space (+X right, +Y up, +Z forward),
/// angles in degrees unless a name says radians, Euler angles applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Linear blend with <paramref name="t"/> clamped to [0,1].</summary>
    public static float Lerp(float a, float b, float t) => LerpUnclamped(a, b, Clamp01(t));

    /// <summary>
    /// Linear blend that returns exactly <paramref name="a"/> at t = 0 and exactly <paramref name="b"/> at t = 1,
    /// so a tween that ends lands on its target bit for bit.
    /// </summary>
    public static float LerpUnclamped(float a, float b, float t) =>
        t < 0.5f ? a + (b - a) * t : b - (b - a) * (1f - t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) =>
        t < 0.5f ? a + (b - a) * t : b - (b - a) * (1f - t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        t < 0.5f ? a + (b - a) * t : b - (b - a) * (1f - t);

    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        t < 0.5f ? a + (b - a) * t : b - (b - a) * (1f - t);

    /// <summary>Spherical blend along the shorter arc, <paramref name="t"/> clamped to [0,1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Where <paramref name="value"/> sits between a and b, clamped to [0,1]; 0 when a == b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Clamps to [min,max]. The lower bound is tested first, so min wins when min &gt; max.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }

    public static float Clamp01(float value)
    {
        if (value < 0f)
            return 0f;
        if (value > 1f)
            return 1f;
        return value;
    }

    /// <summary>Wraps <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length) =>
        Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Goes 0 → length → 0 as t grows; the period is 2·length.</summary>
    public static float PingPong(float t, float length) =>
        length - MathF.Abs(Repeat(t, length * 2f) - length);

    /// <summary>Hermite blend from → to with zero slope at both ends; t clamped to [0,1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        return LerpUnclamped(from, to, t * t * (3f - 2f * t));
    }

    /// <summary>Steps current toward target by at most maxDelta, never overshooting.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float diff = target - current;
        if (MathF.Abs(diff) <= maxDelta)
            return target;
        return current + MathF.Sign(diff) * maxDelta;
    }

    /// <inheritdoc cref="MoveTowards(float, float, float)"/>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 diff = target - current;
        float distance = diff.Length();
        if (distance <= maxDelta || distance == 0f)
            return target;
        return current + diff * (maxDelta / distance);
    }

    /// <summary>True when a and b differ by no more than a millionth of the larger magnitude (at least 1e-6).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>1 for zero and positive values, -1 for negative ones: never 0, so it can flip a direction.</summary>
    public static float Sign(float value) => value < 0f ? -1f : 1f;

    /// <summary>Shortest signed difference target − current in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Unsigned angle between two directions in degrees; 0 when either is zero length.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        // atan2 of |cross| and dot stays precise for nearly parallel vectors, where acos(dot) does not.
        float cross = Vector3.Cross(a, b).Length();
        float dot = Vector3.Dot(a, b);
        if (cross == 0f && dot == 0f)
            return 0f;
        return MathF.Atan2(cross, dot) * Rad2Deg;
    }

    /// <summary>Rotation from Euler angles in degrees: x = pitch, y = yaw, z = roll.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <inheritdoc cref="Euler(Vector3)"/>
    public static Quaternion Euler(float pitch, float yaw, float roll) => Euler(new Vector3(pitch, yaw, roll));

    /// <summary>
    /// Euler angles in degrees (x = pitch, y = yaw, z = roll), each in [0,360), such that
    /// <see cref="Euler(Vector3)"/> rebuilds the same rotation. At straight up/down the roll is folded into yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);

        // forward = (cos p · sin y, −sin p, cos p · cos y); right.y = sin r · cos p; up.y = cos r · cos p.
        float pitch = MathF.Asin(Clamp(-forward.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Gimbal lock: only yaw ∓ roll is defined, so keep it all in yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }

        return new Vector3(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    /// <summary>
    /// Rotation that maps forward (0,0,1) onto <paramref name="forward"/> and keeps local up as close to
    /// <paramref name="up"/> as possible. A zero forward gives identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float lengthSquared = forward.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared))
            return Quaternion.Identity;
        Vector3 f = forward / MathF.Sqrt(lengthSquared);

        Vector3 right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength < 1e-6f)
        {
            // Up is parallel to forward (or zero): any roll is as good, so take the shortest arc from +Z.
            return FromToRotation(Vector3.UnitZ, f);
        }

        right /= rightLength;
        Vector3 trueUp = Vector3.Cross(f, right);
        // Rows are the images of the basis vectors under System.Numerics' row-vector convention.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Shortest-arc rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-12f || toLength < 1e-12f)
            return Quaternion.Identity;
        Vector3 a = from / fromLength;
        Vector3 b = to / toLength;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: turn half a circle about any axis perpendicular to a.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    private static float WrapDegrees(float degrees)
    {
        float wrapped = Repeat(degrees, 360f);
        // Repeat can return exactly 360 after rounding; the contract is [0,360).
        return wrapped >= 360f ? 0f : wrapped;
    }
}
