using System.Numerics;

namespace SnipRun.Engine.Navigation;

/// <summary>
/// How a walkable grid is laid over the floor. The floor is the rectangle <paramref name="FloorMin"/> to
/// <paramref name="FloorMax"/> on the XZ plane (X, Z as the vectors' X, Y) at height <paramref name="FloorHeight"/>.
/// A blocker stands in the way when it rises above <paramref name="StepHeight"/> over the floor and starts
/// below <paramref name="AgentHeight"/>; it and the floor's edges are kept <paramref name="AgentRadius"/> away.
/// </summary>
public readonly record struct NavGridSettings(
    Vector2 FloorMin,
    Vector2 FloorMax,
    float CellSize = 0.25f,
    float AgentRadius = 0.5f,
    float FloorHeight = 0f,
    float AgentHeight = 2f,
    float StepHeight = 0.25f)
{
    /// <summary>A grid larger than this many cells is refused: it would be a mistake in the cell size.</summary>
    public const int MaxCells = 4 << 20;

    internal void Validate()
    {
        if (!float.IsFinite(CellSize) || CellSize <= 0f)
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "The cell size must be positive.");
        if (!float.IsFinite(AgentRadius) || AgentRadius < 0f)
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "The agent radius must not be negative.");
        if (!float.IsFinite(FloorHeight) || !float.IsFinite(AgentHeight) || !float.IsFinite(StepHeight))
            throw new ArgumentException("The floor height, agent height and step height must be finite.");
        if (!IsFinite(FloorMin) || !IsFinite(FloorMax) || !(FloorMax.X > FloorMin.X) || !(FloorMax.Y > FloorMin.Y))
            throw new ArgumentException($"The floor {FloorMin}..{FloorMax} must be a finite rectangle of some size.");
        var width = MathF.Ceiling((FloorMax.X - FloorMin.X) / CellSize);
        var depth = MathF.Ceiling((FloorMax.Y - FloorMin.Y) / CellSize);
        if ((double)width * depth > MaxCells)
            throw new ArgumentException($"A {width} x {depth} grid is too fine: raise the cell size.");
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
