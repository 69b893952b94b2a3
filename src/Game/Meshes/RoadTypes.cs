namespace SnipRun.Game.Meshes;

/// <summary>How texture coordinates run along a road.</summary>
public enum UVMode
{
    Normalized = 0,
    Tiled = 1,
    TiledDeltaCompensated = 2,
}

/// <summary>Easing of the orientation along a road segment.</summary>
public enum BezierCurve
{
    Linear = 0,
    In = 1,
    Out = 2,
    InOut = 3,
}

/// <summary>Which coordinates a road segment's curve is given in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
