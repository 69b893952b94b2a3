using System.Collections.Immutable;
using System.Numerics;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Where everything stands in the workshop: a 14 × 20 room (x −7…7, z −10…10, floor at y 0), the player's
/// start, the stations with the spot in front of each where the player does its task, and the paper stacks and
/// benches the walks go round. Footprints are (centre x, centre z, size x, size z).
/// </summary>
public static class WorkshopLayout
{
    public const float HalfWidth = 7f;
    public const float HalfDepth = 10f;
    public const float WallThickness = 0.4f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -7.6f);

    public static readonly Vector4 RightRack = new(6.1f, -5f, 1.3f, 2.4f);
    public static readonly Vector3 RightRackSpot = new(4.5f, 0f, -5f);
    public static readonly Vector4 LeftRack = new(-6.1f, 6.4f, 1.3f, 2.4f);
    public static readonly Vector3 LeftRackSpot = new(-4.5f, 0f, 6.4f);
    public static readonly Vector4 CuttingBench = new(2.4f, 3.7f, 3.2f, 1.3f);
    public static readonly Vector3 CuttingBenchSpot = new(2.4f, 0f, 2.2f);
    public static readonly Vector4 Counter = new(-6f, -1.5f, 1.5f, 2.6f);
    public static readonly Vector3 CounterSpot = new(-4.4f, 0f, -1.5f);

    /// <summary>Stacks of paper reams, each with its height.</summary>
    public static readonly ImmutableArray<(Vector4 Footprint, float Height)> Stacks =
    [
        (new Vector4(-1.6f, 0.4f, 1.5f, 1.2f), 1.05f),
        (new Vector4(1f, -3.4f, 1.2f, 1.2f), 0.8f),
        (new Vector4(-3.6f, 3.2f, 1f, 1.4f), 1.2f),
        (new Vector4(3.4f, -1.2f, 1.4f, 1f), 0.7f),
        (new Vector4(2.2f, -6.6f, 1.2f, 1f), 0.95f),
    ];

    /// <summary>Work benches and crates standing by the walls.</summary>
    public static readonly ImmutableArray<Vector4> Benches =
    [
        new(-1.5f, 8.9f, 3.4f, 1.2f),
        new(-4.6f, -8.8f, 2.6f, 1.2f),
    ];

    public static readonly Vector4 Crates = new(5f, 8.3f, 1.6f, 2.2f);

    /// <summary>The rug in the middle: colour only, nothing to walk round.</summary>
    public static readonly Vector4 Rug = new(0.3f, -0.6f, 5.2f, 4f);
}
