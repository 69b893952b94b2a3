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

    public const string DefaultName = "Settings";

    /// <summary>The frame rate this build asks the platform for.</summary>
    public int FrameRate => customFrameRate ? customFPS : targetFrameRate == TARGET_FPS._30 ? 30 : 60;

    /// <summary>
    /// The build's settings in <paramref name="world"/>: one asset per world, shared by every scene, so the command
    /// line can set them for a run before any scene is built.
    /// </summary>
    public static SettingsData Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<Slot>().Data;
    }

    private sealed class Slot
    {
        public SettingsData Data { get; } = Create<SettingsData>(DefaultName);
    }
}
