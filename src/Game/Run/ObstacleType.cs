namespace SnipRun.Game.Run;

/// <summary>How the cutting logic treats an obstacle; the values are stored in scene data, so they stay fixed.</summary>
public enum ObstacleType
{
    /// <summary>Jams the blades: a failed cut, then it breaks.</summary>
    Stiff = 0,

    /// <summary>Chewed through while the blades open and close; never split.</summary>
    Hard = 1,

    /// <summary>Snipped in one clean cut.</summary>
    Normal = 2,
}
