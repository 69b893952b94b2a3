using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Meshes;

/// <summary>Cumulative curve length at evenly spaced parameters, to map a parameter to distance travelled.</summary>
public sealed class LengthTable
{
    public float[] distances = [];

    public LengthTable(OrientedCubicBezier3D bezier, int precision) => Rebuild(bezier, precision);

    public int SmpCount => distances.Length;

    public float TotalLength => distances[^1];

    /// <summary>Refills the table in place; the array is reused while the sample count stays the same.</summary>
    public void Rebuild(OrientedCubicBezier3D bezier, int precision)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(precision, 1);
        if (distances.Length != precision)
            distances = new float[precision];
        distances[0] = 0f;
        var previous = bezier.points[0];
        for (var k = 1; k < precision; k++)
        {
            var point = bezier.GetPoint(k / (float)(precision - 1));
            distances[k] = distances[k - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    /// <summary>The fraction of the length travelled at curve parameter t.</summary>
    public float TToPercentage(float t)
    {
        var n = distances.Length;
        var x = (n - 1) * t;
        var i0 = Math.Max(0, (int)MathF.Floor(x));
        var i1 = Math.Min(n - 1, (int)MathF.Floor(x + 1f));
        return Mathx.Lerp(distances[i0], distances[i1], x - i0) / TotalLength;
    }
}
