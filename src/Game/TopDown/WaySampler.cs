using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.TopDown;

/// <summary>Turns a path's corners into points about <c>step</c> apart along its legs.</summary>
public static class WaySampler
{
    /// <summary>
    /// Walks the legs from the first corner, emitting a point every <paramref name="step"/> and each leg's end
    /// once, clamped, when the running offset passes it; the offset carries into the next leg, so spacing is not
    /// kept exactly across corners. One corner or none gives no points. <paramref name="into"/> is cleared first.
    /// </summary>
    public static void Sample(ReadOnlySpan<Vector3> corners, float step, List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!(step > 0f) || !float.IsFinite(step))
            throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive.");
        into.Clear();
        var c = 0f;
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var length = Vector3.Distance(a, b);
            while (c < length + step)
            {
                // A leg of no length (start and end on one spot) gives its end, not 0/0.
                var t = length > 0f ? Mathx.Clamp01(c / length) : 1f;
                into.Add(a + (b - a) * t);
                c += step;
            }
            c -= length;
        }
    }
}
