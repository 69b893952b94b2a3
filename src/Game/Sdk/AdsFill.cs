namespace SnipRun.Game.Sdk;

/// <summary>Whether a load of the simulated network finds an advertisement.</summary>
public enum AdsFill
{
    /// <summary>Each load fills with its kind's fill rate, drawn from the settings' seed.</summary>
    Random,

    /// <summary>Every load fills.</summary>
    Always,

    /// <summary>No load fills: nothing is ever available.</summary>
    Never,
}
