using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>
/// The player's switches as the rest of the game reads them. Each lives in the preferences as an integer
/// under its key, 1 for on; any other value reads as off. Haptics and sound default to on (the settings
/// panel writes 1 when the key is absent); reduced motion and large text default to off.
/// The settings panel also publishes the two comfort switches as shared bool values
/// (<see cref="ReducedMotionValue"/>, <see cref="LargeTextValue"/>) so listeners hear them change.
/// </summary>
public static class PlayerSettings
{
    public const string HapticKey = "haptic";
    public const string SoundKey = "sound";
    public const string ReducedMotionKey = "reducedMotion";
    public const string LargeTextKey = "largeText";

    /// <summary>Names of the shared bool values that follow the comfort switches.</summary>
    public const string ReducedMotionValue = "ReducedMotion";
    public const string LargeTextValue = "LargeText";

    /// <summary>How much larger large text is.</summary>
    public const float LargeTextScale = 1.25f;

    /// <summary>No shakes, hit-stops, punches or flashes; fades stay.</summary>
    public static bool IsReducedMotion(World world) => IsOn(world, ReducedMotionKey);

    public static bool IsLargeText(World world) => IsOn(world, LargeTextKey);

    /// <summary>The factor text sizes are multiplied by: <see cref="LargeTextScale"/> with large text, else 1.</summary>
    public static float TextScale(World world) => IsLargeText(world) ? LargeTextScale : 1f;

    /// <summary>Reduced motion in the current world.</summary>
    public static bool ReducedMotion => IsReducedMotion(World.Current);

    public static bool IsOn(World world, string key)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Preferences.GetInt(key) == 1;
    }
}
