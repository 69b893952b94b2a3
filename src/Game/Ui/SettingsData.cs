using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>A build's settings: its target frame rate and which debugging aids it shows.</summary>
public sealed class SettingsData : DataAsset
{
    public bool customFrameRate;
    public TARGET_FPS targetFrameRate = TARGET_FPS._60;
    public int customFPS = 30;
    /// <summary>Shows the button that opens the debug console.</summary>
    public bool debugMode;
    public bool showFPS;
    /// <summary>Kept for the designers; nothing reads it.</summary>
    public bool displayDollarSymbol;

    /// <summary>The frame rate this build asks the platform for.</summary>
    public int FrameRate => customFrameRate ? customFPS : targetFrameRate == TARGET_FPS._30 ? 30 : 60;
}
