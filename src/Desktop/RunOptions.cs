using SnipRun.Engine.Core;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;

namespace SnipRun.Desktop;

/// <summary>The command line's settings for one run, applied the same way in the window and headless.</summary>
internal static class RunOptions
{
    /// <summary>
    /// Sets debug mode, the ads' fill and the level to start at, and lets a simulated viewer close the ads the
    /// autopilot meets. Call it after the data folder is read (its ads.json would replace these) and before the
    /// scene is loaded (the console's button reads debug mode as it wakes).
    /// </summary>
    public static void Apply(World world, CommandLine line)
    {
        if (line.Debug)
            SettingsData.Of(world).debugMode = true;
        // The level bank reads the counter when the game scene wakes, so this is where the run starts.
        if (line.Level is { } level)
            world.Preferences.SetInt(Game.Levels.LevelsBank.LevelIDKey, level - 1);
        var sdk = world.GetService<Trevik>();
        var settings = sdk.AdsSettings;
        if (line.Ads is { } fill)
            settings = fill == AdsFill.Random ? settings with { Fill = fill, Seed = line.Seed } : settings with { Fill = fill };
        // The autopilot presses no close button: in the window it would wait on the first ad for ever.
        if (line.Autoplay is not null)
            settings = settings with { Viewer = AdViewer.Simulated };
        if (!ReferenceEquals(settings, sdk.AdsSettings))
            sdk.ConfigureAds(settings);
    }
}
