namespace SnipRun.Game.Ui;

/// <summary>The frame rates a build can ask for.</summary>
public enum TARGET_FPS
{
    /// <summary>30 frames per second.</summary>
    _30 = 0,

    /// <summary>60 frames per second.</summary>
    _60 = 1,
}
