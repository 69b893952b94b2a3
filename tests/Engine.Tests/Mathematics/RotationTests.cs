/*
 * Fixes the rotation conventions: X is pitch, Y is yaw and Z is roll, in degrees, in a left-handed
 * frame with Z forward and Y up. Most tests rotate a basis vector and compare where it lands, or
 * convert to another form and back. Because one rotation can have several Euler triples and two
 * quaternion signs, rebuilt results are compared as rotations, and angle by angle only where the
 * triple is settled. The last tests cover degenerate look directions and clamped slerp.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Each row holds the Euler angles, the vector to turn and where it must land.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> SingleAxisTurns => new()
    {
        // Positive yaw turns forward toward the right.
        { new Vector3(0f, 90f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, -90f, 0f), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0f, 180f, 0f), Vector3.UnitZ, -Vector3.UnitZ },
        // Positive pitch tips forward downward.
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        // Positive roll turns right toward up.
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(SingleAxisTurns))]
    public void Euler_follows_the_axis_conventions(Vector3 euler, Vector3 input, Vector3 expected) =>
        MathAssert.Near(expected, Vector3.Transform(input, Mathx.Euler(euler)));

    /// <summary>
    /// Pitch stays inside ±90° because a pitch beyond it has an equivalent triple inside: (100, 0,
    /// 0) is the same rotation as (80, 180, 180). Such a row could fail the angle comparison in the
    /// round-trip test although the rotation is right.
    /// </summary>
    public static TheoryData<Vector3> EulerAngles => new()
    {
        new Vector3(30f, 45f, 60f),
        new Vector3(-30f, -45f, -60f),
        new Vector3(10f, 200f, 300f),
        new Vector3(80f, 10f, 170f),
        new Vector3(0f, 0f, 0f),
        new Vector3(-85f, 359f, 1f),
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_applies_roll_then_pitch_then_yaw(Vector3 euler)
    {
        // All three components differ, so a swapped axis or order shows in the result.
        var v = new Vector3(0.3f, -1.2f, 2f);
        // Turns about the fixed Z, X and Y axes one after another, then compares with the single
        // combined quaternion. Rotations do not commute, so another order would give a different
        // vector.
        Vector3 stepwise = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Mathx.Deg2Rad));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Mathx.Deg2Rad));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * Mathx.Deg2Rad));

        MathAssert.Near(stepwise, Vector3.Transform(v, Mathx.Euler(euler)));
    }

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void ToEuler_round_trips_within_0_to_360(Vector3 euler)
    {
        Vector3 back = Mathx.ToEuler(Mathx.Euler(euler));

        foreach (float angle in new[] { back.X, back.Y, back.Z })
            Assert.InRange(angle, 0f, 359.9999f);
        MathAssert.SameRotation(Mathx.Euler(euler), Mathx.Euler(back));
        // Inputs are wrapped first, as the result lies in 0 to 360: −30 is expected back as 330.
        Vector3 expected = new(Mathx.Repeat(euler.X, 360f), Mathx.Repeat(euler.Y, 360f), Mathx.Repeat(euler.Z, 360f));
        // DeltaAngle compares around the circle, so 359.99 and 0 count as 0.01 apart.
        for (int i = 0; i < 3; i++)
            Assert.InRange(MathF.Abs(Mathx.DeltaAngle(expected[i], back[i])), 0f, 0.05f);
    }

    /// <summary>
    /// At ±90° pitch, yaw and roll turn about the same axis, so only their combination can be
    /// recovered. The test therefore compares rotations, not angles, with a wider tolerance.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(90f, 0f, 75f)]
    public void ToEuler_at_gimbal_lock_still_rebuilds_the_rotation(float pitch, float yaw, float roll)
    {
        Quaternion q = Mathx.Euler(pitch, yaw, roll);
        MathAssert.SameRotation(q, Mathx.Euler(Mathx.ToEuler(q)), 1e-3f);
    }

    /// <summary>
    /// Rows hold forward and up. Several forwards are not unit length or not perpendicular to up,
    /// so both must be corrected by the method under test.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1f, 1f, 0f), Vector3.UnitY },
        { new Vector3(-2f, 0.5f, -3f), Vector3.UnitY },
        { new Vector3(0f, 0f, -1f), new Vector3(1f, 1f, 0f) },
        { new Vector3(0.2f, -4f, 0.1f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_faces_forward_and_keeps_up_closest(Vector3 forward, Vector3 up)
    {
        Quaternion q = Mathx.LookRotation(forward, up);
        // The expected axes are built from the unit forward, since the projection below is only
        // right for length 1.
        Vector3 f = Vector3.Normalize(forward);

        MathAssert.Near(f, Vector3.Transform(Vector3.UnitZ, q));
        // The closest up to the wanted one is its part perpendicular to forward.
        Vector3 wantedUp = Vector3.Normalize(up - Vector3.Dot(up, f) * f);
        MathAssert.Near(wantedUp, Vector3.Transform(Vector3.UnitY, q));
        // Left-handed: right = up × forward.
        MathAssert.Near(Vector3.Cross(wantedUp, f), Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// Rotated forward and up axes are already perpendicular, so together they determine the whole
    /// rotation, roll included.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void LookRotation_of_a_rotated_frame_rebuilds_the_rotation(Vector3 euler)
    {
        Quaternion q = Mathx.Euler(euler);
        Quaternion look = Mathx.LookRotation(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
        MathAssert.SameRotation(q, look);
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        // A zero forward has no direction to face and gives the identity.
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Up parallel to forward: forward is still honoured.
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        // A zero up must not disturb forward either, here a half turn.
        MathAssert.Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Mathx.LookRotation(-Vector3.UnitZ, Vector3.Zero)));
    }

    [Fact]
    public void Slerp_clamps_t()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Mathx.Euler(0f, 90f, 0f);
        // Halfway to a 90° yaw is a 45° yaw; factors 3 and −1 stop at the ends.
        MathAssert.SameRotation(Mathx.Euler(0f, 45f, 0f), Mathx.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(b, Mathx.Slerp(a, b, 3f));
        MathAssert.SameRotation(a, Mathx.Slerp(a, b, -1f));
    }
}
