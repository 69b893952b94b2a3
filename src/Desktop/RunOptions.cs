using SnipRun.Engine.Core;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;

namespace SnipRun.Desktop;

/// <summary>The command line's settings for one run, applied the same way in the window and headless.</summary>
internal static class RunOptions
{
    /// <summary>
    /// Sets debug mode, the ads' fill and the level to start at. Call it after the data folder is read (its ads.json would replace the
    /// fill) and before the scene is loaded (the console's button reads debug mode as it wakes).
    /// </summary>
    public static void Apply(World world, CommandLine line)
    {
        if (line.Debug)
            SettingsData.Of(world).debugMode = true;
        // The level bank reads the counter when the game scene wakes, so this is where the run starts.
        if (line.Level is { } level)
            world.Preferences.SetInt(Game.Levels.LevelsBank.LevelIDKey, level - 1);
        if (line.Ads is { } fill)
        {
            var sdk = world.GetService<Trevik>();
            var settings = sdk.AdsSettings with { Fill = fill };
            sdk.ConfigureAds(fill == AdsFill.Random ? settings with { Seed = line.Seed } : settings);
        }
    }
}
