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

    public const float MaxLength = 1000f;
    public const float MaxWidth = 100f;
    public const float DefaultWidth = 6f;
    public const float MaxRise = 100f;
    public const float MaxOffset = 100f;
    public const float MaxCoordinate = 10000f;
    public const float MaxEndDepth = 100f;
    public const float DefaultEndDepth = 1f;

    internal static readonly string[] KindNames = ["straight", "ramp", "shift"];

    public static string KindName(PieceKind kind) => KindNames[(int)kind];
}
