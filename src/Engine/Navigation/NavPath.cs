using System.Numerics;

namespace SnipRun.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>Nothing computed yet, or the goal cannot be reached: no corners.</summary>
    NoPath,

    /// <summary>The path ends at the destination asked for.</summary>
    Complete,

    /// <summary>The destination was not walkable; the path ends at the nearest walkable point to it.</summary>
    ToNearest,
}

/// <summary>
/// A walkable way as the corners where it turns: the first is the start, the last the end, each leg a straight
/// line. A path object is filled by the queries and reused, so keep one and pass it again.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];
    private int count;

    public NavPathStatus Status { get; internal set; }

    public int Count => count;

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, count);

    public Vector3 this[int index] =>
        (uint)index < (uint)count ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The length of the way along its legs.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < count; i++)
                total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns the number copied.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        var n = Math.Min(count, results.Length);
        corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    public void Clear()
    {
        count = 0;
        Status = NavPathStatus.NoPath;
    }

    /// <summary>Makes this path a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(NavPath other)
    {
        ArgumentNullException.ThrowIfNull(other);
        count = 0;
        for (var i = 0; i < other.count; i++)
            Add(other.corners[i]);
        Status = other.Status;
    }

    internal void Add(Vector3 corner)
    {
        if (count == corners.Length)
            Array.Resize(ref corners, count * 2);
        corners[count++] = corner;
    }
}
