/*
 * Starts the game as its own process for five frames on a temporary data folder, then checks that
 * the preferences file and the analytics file, with its first-launch event, are on disk after a
 * clean exit.
 */
using SnipRun.Engine.Storage;
using SnipRun.Game.Sdk;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

/// <summary>What windowed play leaves in the data folder.</summary>
public sealed class WindowDataFolderTests
{
    [DisplayFact]
    public void WindowedPlayKeepsPreferencesAndAnalyticsInTheDataFolder()
    {
        using var folder = new TempFolder();

        var result = SniprunProcess.Run(["--frames", "5", "--data-dir", folder.Path]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        Assert.True(File.Exists(folder.File(FilePreferencesStore.DefaultFileName)));
        var analytics = folder.File(Trevik.AnalyticsFileName);
        Assert.True(File.Exists(analytics), "windowed play wrote no analytics");
        Assert.Contains("Level_Progression:First_App_Launch", File.ReadAllText(analytics));
    }
}
