namespace SnipRun.Game.Sdk;

/// <summary>Who closes a full-screen advertisement.</summary>
public enum AdViewer
{
    /// <summary>The player in a window; a simulated viewer when there is no window to click in.</summary>
    Auto,

    /// <summary>A simulated viewer: it closes when it may, or skips a rewarded video it does not watch.</summary>
    Simulated,

    /// <summary>Only the player's close button (or keys) closes it.</summary>
    Player,
}
