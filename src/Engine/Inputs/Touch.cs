using System.Numerics;

namespace SnipRun.Engine.Inputs;

public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger lifted this frame; it is gone next frame.</summary>
    Ended,

    /// <summary>The system took the finger away this frame (e.g. a gesture or focus loss); it is gone next frame.</summary>
    Canceled,
}

/// <summary>One finger as the game sees it this frame. Positions are in pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);

/// <summary>What a source reports for a finger that is down, or that the system canceled this frame.</summary>
public readonly record struct TouchReport(int FingerId, Vector2 Position, bool Canceled = false);
