using System.Numerics;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// Where the map puts things, in world units on the ground (y = 0, +z up the screen): the levels evenly along a
/// winding road that climbs the map, a board under each chapter, a gap between chapters for its title.
/// </summary>
public sealed class MapLayout
{
    /// <summary>Road length between two levels of a chapter.</summary>
    public const float Spacing = 2.6f;

    /// <summary>Road added to the spacing between the last level of a chapter and the first of the next.</summary>
    public const float ChapterGap = 3.4f;

    /// <summary>Road before the first level and after the last one.</summary>
    public const float Lead = 2.4f;

    /// <summary>How far the road swings either side of the middle, and how fast.</summary>
    public const float Amplitude = 2.1f;
    public const float Frequency = 0.42f;

    public const float BoardHalfWidth = 4.3f;

    /// <summary>Board beyond its first and last level, along the road.</summary>
    public const float BoardMargin = 1.6f;

    /// <summary>Road samples per world unit of height, for drawing it and placing levels on it.</summary>
    private const float SamplesPerUnit = 8f;

    private readonly List<Vector3> road = [];
    private readonly List<float> roadLength = [];

    public MapLayout(IReadOnlyList<int> chapterCounts)
    {
        ArgumentNullException.ThrowIfNull(chapterCounts);
        var along = new List<float>();
        var s = Lead;
        var boards = new List<(float From, float To)>();
        var filled = 0;
        for (var c = 0; c < chapterCounts.Count; c++)
        {
            var count = Math.Max(0, chapterCounts[c]);
            if (count == 0)
            {
                boards.Add((s, s));
                continue;
            }
            if (filled++ > 0)
                s += ChapterGap;
            var first = s;
            for (var i = 0; i < count; i++)
            {
                along.Add(s);
                s += Spacing;
            }
            boards.Add((first - BoardMargin, s - Spacing + BoardMargin));
        }
        var end = along.Count > 0 ? along[^1] + Lead : Lead;
        BuildRoad(end);
        Levels = [.. along.Select(At)];
        Chapters = [.. boards.Select(b => new ChapterArea(ZAt(b.From), ZAt(b.To), b.From == b.To))];
        RoadEnd = end;
    }

    /// <summary>Each level's place on the ground, in play order.</summary>
    public IReadOnlyList<Vector3> Levels { get; }

    /// <summary>Each chapter's board, from its lower edge to its upper edge; an empty chapter has none.</summary>
    public IReadOnlyList<ChapterArea> Chapters { get; }

    /// <summary>The road's centre line from its start to its end, finely sampled.</summary>
    public IReadOnlyList<Vector3> Road => road;

    /// <summary>Road length from the start to each sample of <see cref="Road"/>.</summary>
    public IReadOnlyList<float> RoadLength => roadLength;

    public float RoadEnd { get; }

    /// <summary>The ground the view may look at: the boards' width and the road's length.</summary>
    public (Vector2 Min, Vector2 Max) Bounds => (new Vector2(-BoardHalfWidth, road[0].Z), new Vector2(BoardHalfWidth, road[^1].Z));

    /// <summary>The road's centre at <paramref name="s"/> units along it.</summary>
    public Vector3 At(float s)
    {
        var i = roadLength.BinarySearch(s);
        if (i >= 0)
            return road[i];
        i = ~i;
        if (i == 0)
            return road[0];
        if (i >= road.Count)
            return road[^1];
        var t = (s - roadLength[i - 1]) / (roadLength[i] - roadLength[i - 1]);
        return Vector3.Lerp(road[i - 1], road[i], t);
    }

    /// <summary>The index of the last road sample at most <paramref name="s"/> units along it.</summary>
    public int IndexAt(float s)
    {
        var i = roadLength.BinarySearch(s);
        return Math.Clamp(i >= 0 ? i : ~i - 1, 0, road.Count - 1);
    }

    /// <summary>Road length up to the point of the road nearest <paramref name="point"/>; used to split the road at a level.</summary>
    public float LengthAt(Vector3 point)
    {
        var best = 0f;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i];
            var ab = road[i + 1] - a;
            var t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = Vector3.DistanceSquared(a + ab * t, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = roadLength[i] + (roadLength[i + 1] - roadLength[i]) * t;
            }
        }
        return best;
    }

    /// <summary>The road's x at height <paramref name="z"/>: a sine starting from the middle.</summary>
    public static float Swing(float z) => Amplitude * MathF.Sin(z * Frequency);

    private float ZAt(float s) => At(s).Z;

    /// <summary>Samples the curve by height and walks it until the road is <paramref name="length"/> long.</summary>
    private void BuildRoad(float length)
    {
        var step = 1f / SamplesPerUnit;
        var z = 0f;
        var previous = new Vector3(Swing(0f), 0f, 0f);
        var total = 0f;
        road.Add(previous);
        roadLength.Add(0f);
        while (total < length)
        {
            z += step;
            var next = new Vector3(Swing(z), 0f, z);
            total += Vector3.Distance(previous, next);
            road.Add(next);
            roadLength.Add(total);
            previous = next;
        }
    }
}

/// <summary>A chapter's board between two heights on the ground.</summary>
public readonly record struct ChapterArea(float FromZ, float ToZ, bool Empty);
