namespace SnipRun.Desktop.Replays;

/// <summary>Which summary line a run prints at its end; a replay prints the same kind as the run it replays.</summary>
internal enum RunLineKind : byte
{
    /// <summary>Frames, time, state changes and the final state (a headless run nobody plays).</summary>
    Flow = 0,

    /// <summary>Levels won and failed, score, cuts and jams.</summary>
    Game = 1,

    /// <summary>Tasks done, and the autopilot's corners when it played.</summary>
    Workshop = 2,

    /// <summary>Where the map's camera ended (a headless run of the map).</summary>
    Map = 3,
}
