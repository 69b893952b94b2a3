/*
 * Checks the curve maths behind the extruded meshes: easing, points, tangents, frames, arc length
 * and the mapping from local to world space. Expected values come from closed forms, numeric
 * differences or geometric bounds. Curves are built anew for each test, because some tests change
 * the up vectors before asking for a frame.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Tests.Meshes;

public sealed class BezierTests
{
    private static OrientedCubicBezier3D Bent() =>
        RoadFixtures.Curve(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 4f), new Vector3(5f, 0f, 5f), new Vector3(6f, 2f, 9f));

    /// <summary>
    /// At 0.25 the expected values match t² = 0.0625, 1 - 0.75² = 0.4375 and 3t² - 2t³ = 0.1875 -
    /// 0.03125 = 5/32. An undefined enum value leaves t as it is.
    /// </summary>
    [Theory]
    [InlineData(BezierCurve.Linear, 0.25f, 0.25f)]
    [InlineData(BezierCurve.In, 0.25f, 0.0625f)]
    [InlineData(BezierCurve.Out, 0.25f, 0.4375f)]
    [InlineData(BezierCurve.InOut, 0.25f, 5f / 32f)]
    [InlineData(BezierCurve.InOut, 1f, 1f)]
    [InlineData((BezierCurve)9, 0.3f, 0.3f)]
    public void Eases(BezierCurve ease, float t, float expected) => Assert.Equal(expected, ease.GetEased(t), 6);

    [Fact]
    public void PointAndTangentMatchTheCurveAndItsDerivative()
    {
        var curve = Bent();
        Assert.Equal(curve[0], curve.GetPoint(0f));
        Assert.Equal(curve[3], curve.GetPoint(1f));
        foreach (var t in new[] { 0f, 0.3f, 0.7f, 1f })
        {
            const float h = 1e-3f;
            // The clamps make the difference one-sided at the ends; normalising removes the change
            // in step length, so one check serves for the whole range.
            var numeric = Vector3.Normalize(curve.GetPoint(MathF.Min(1f, t + h)) - curve.GetPoint(MathF.Max(0f, t - h)));
            Assert.True(Vector3.Distance(numeric, curve.GetTangent(t)) < 1e-2f, $"t = {t}");
        }
    }

    [Fact]
    public void OrientationLooksAlongTheTangentWithTheUpTurningBetweenTheEnds()
    {
        var curve = Bent();
        curve.upStart = Vector3.UnitY;
        curve.upEnd = Vector3.UnitX;

        var middle = curve.GetOrientation(0.5f);
        // The frame's local Z is the tangent and its local Y is up.
        Assert.True(Vector3.Distance(curve.GetTangent(0.5f), Vector3.Transform(Vector3.UnitZ, middle)) < 1e-5f);
        var halfwayUp = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var up = Vector3.Transform(Vector3.UnitY, middle);
        // Up is the halfway direction, made perpendicular to the tangent.
        Assert.True(Vector3.Dot(up, halfwayUp) > Vector3.Dot(up, Vector3.UnitX));
        Assert.True(Vector3.Dot(up, halfwayUp) > Vector3.Dot(up, Vector3.UnitY));
    }

    [Fact]
    public void EasedOrientationAtAQuarterIsTheCurvesFrameAtFiveThirtySeconds()
    {
        var curve = Bent();
        curve.upEnd = Vector3.Normalize(new Vector3(1f, 1f, 0f));

        // The position uses t as given while the rotation uses the eased value, so easing changes
        // the turning and leaves the path alone.
        var op = curve.GetOrientedPoint(0.25f, BezierCurve.InOut);

        Assert.Equal(curve.GetPoint(0.25f), op.pos);
        Assert.Equal(curve.GetOrientation(5f / 32f), op.rot);
        Assert.NotEqual(curve.GetOrientation(0.25f), op.rot);
    }

    /// <summary>
    /// Two samples already measure a straight curve exactly; one or none spans no segment and gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(16, 12f)]
    [InlineData(2, 12f)]
    [InlineData(1, 0f)]
    [InlineData(0, 0f)]
    public void ArcLengthOfAStraightCurveIsItsLength(int precision, float expected) =>
        Assert.Equal(expected, RoadFixtures.Straight(12f).GetArcLength(precision), 4);

    [Fact]
    public void ArcLengthOfABendSitsBetweenChordAndControlPolygon()
    {
        var curve = Bent();
        var length = curve.GetArcLength(16);
        var chord = Vector3.Distance(curve[0], curve[3]);
        var polygon = Vector3.Distance(curve[0], curve[1]) + Vector3.Distance(curve[1], curve[2]) + Vector3.Distance(curve[2], curve[3]);
        // The samples include both ends, so their summed length cannot fall below the chord, and a
        // Bézier curve is no longer than its control polygon.
        Assert.InRange(length, chord, polygon);
    }

    [Fact]
    public void LengthTableMapsParameterToFractionOfLength()
    {
        var table = new LengthTable(RoadFixtures.Straight(9f), 12);

        Assert.Equal(12, table.SmpCount);
        Assert.Equal(0f, table.distances[0]);
        Assert.Equal(9f, table.TotalLength, 4);
        // On this straight curve the fraction of length equals the parameter, so t is its own
        // expected value.
        foreach (var t in new[] { 0f, 0.2f, 0.5f, 0.95f, 1f })
            Assert.Equal(t, table.TToPercentage(t), 4);
    }

    [Fact]
    public void OrientedPointMapsLocalPointsAndVectors()
    {
        var op = new OrientedPoint(new Vector3(1f, 2f, 3f), Vector3.UnitX);

        Assert.Equal(Mathx.LookRotation(Vector3.UnitX, Vector3.UnitY), op.rot);
        // Looking along X sends local Z to world X: (1, 2, 3) + (1, 0, 0) = (2, 2, 3). The vector
        // mapping below leaves the position out.
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 3f), op.LocalToWorldPos(Vector3.UnitZ)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, op.LocalToWorldVec(Vector3.UnitZ)) < 1e-5f);
    }
}
