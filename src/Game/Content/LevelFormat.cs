using System.Numerics;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content;

/// <summary>Limits and defaults of level files, as documented in docs/levels.md.</summary>
public static class LevelFormat
{
    public const int Version = 1;

    public const long MaxFileBytes = 1024 * 1024;
    public const int MaxFiles = 256;
    public const int MaxDepth = 16;
    public const int MaxChaptersPerFile = 64;
    public const int MaxLevelsPerChapter = 200;
    public const int MaxPiecesPerLevel = 500;
    public const int MaxNameLength = 64;

    /// <summary>Problems listed per file; the rest are counted in one last line.</summary>
    public const int MaxErrorsPerFile = 20;

    /// <summary>The least length, width, depth or thickness: one millimetre, so no size is degenerate.</summary>
    public const float MinSize = 0.001f;

    public const float MaxLength = 1000f;
    public const float MaxWidth = 100f;
    public const float DefaultWidth = 6f;
    public const float MaxRise = 100f;
    public const float MaxOffset = 100f;

    /// <summary>
    /// Rise per metre of a ramp at most (45°). In the longest frame (1/3 s at 10 m/s) the scissors then climb
    /// 3.3 m, within the 4 m they look up and down for the sheet.
    /// </summary>
    public const float MaxSlope = 1f;
    public const float MaxCoordinate = 10000f;
    public const float MaxEndDepth = 100f;
    public const float DefaultEndDepth = 1f;

    /// <summary>
    /// How far the scissors steer either side of the run's axis (x = 0). The middle of the sheet stays within
    /// it, or the scissors cannot follow the sheet to the finish.
    /// </summary>
    public const float SteeringRange = 2f;

    /// <summary>How far above or below the sheet a start may be: the scissors settle on the sheet from there.</summary>
    public const float StartHeightTolerance = 1f;

    /// <summary>How far the sheet under the finish's far edge may be from the finish's own height.</summary>
    public const float FinishHeightTolerance = 0.5f;

    public const int MaxObstaclesPerLevel = 500;

    /// <summary>Other obstacles one obstacle may overlap: a cut goes through all of them in one frame.</summary>
    public const int MaxOverlappingObstacles = 7;
    public const float MaxObstacleSize = 100f;
    public const float MaxThickness = 10f;
    public const float MaxForce = 50f;

    /// <summary>Push of a released half when the file gives none: sideways, then up.</summary>
    public static readonly Vector2 DefaultForce = new(2f, 3f);

    internal static readonly string[] KindNames = ["straight", "ramp", "shift"];
    internal static readonly string[] ObstacleKindNames = ["simple", "nail"];

    // Indexed by ObstacleType's value: Stiff = 0, Hard = 1, Normal = 2.
    internal static readonly string[] ObstacleTypeNames = ["stiff", "hard", "normal"];
    internal static readonly string[] HandNames = ["left", "right"];

    public static string KindName(PieceKind kind) => KindNames[(int)kind];

    public static string ObstacleKindName(ObstacleKind kind) => ObstacleKindNames[(int)kind];

    public static string ObstacleTypeName(ObstacleType type) => ObstacleTypeNames[(int)type];

    /// <summary>Width, depth and thickness of an obstacle whose file leaves them out: each type has its own look.</summary>
    public static Vector3 DefaultSize(ObstacleType type) => type switch
    {
        ObstacleType.Hard => new Vector3(2.5f, 0.4f, 1.5f),
        ObstacleType.Stiff => new Vector3(2f, 0.6f, 0.5f),
        _ => new Vector3(2.5f, 0.3f, 0.1f),
    };
}
