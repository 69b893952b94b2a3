namespace SnipRun.Game.Sdk;

/// <summary>How the simulated network mistreats one of its events, to try the game against a flaky SDK.</summary>
public enum AdFault
{
    /// <summary>Raised when it happens.</summary>
    None,

    /// <summary>Raised <see cref="AdsSettings.LateSeconds"/> of unscaled time after it happens.</summary>
    Late,

    /// <summary>Raised when it happens and again on the next frame.</summary>
    Twice,

    /// <summary>Not raised at all.</summary>
    Never,
}
