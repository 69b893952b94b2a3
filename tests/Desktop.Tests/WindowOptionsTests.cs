using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

/// <summary>Options that change how a window run ends, run as a player would start them.</summary>
public sealed class WindowOptionsTests
{
    [DisplayFact]
    public void AutoplayClosesTheWindowOnceTheLevelsAreWon()
    {
        // A short level of its own: the built-in first level takes the autopilot about 9 s at 60 frames a second.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("short.json"), ShortLevel);
        var result = SniprunProcess.Run(["--autoplay", "--levels-to-play", "1", "--levels", folder.Path], timeoutSeconds: 60);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        Assert.StartsWith("levels won 1,", result.Output.Trim());
    }

    private const string ShortLevel = """
        { "format": 1, "chapters": [ { "name": "Short", "levels": [
          { "name": "Dash", "looped": true, "start": { "z": 2 },
            "pieces": [ { "kind": "straight", "length": 12 } ], "end": { "back": 2 } } ] } ] }
        """;

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFails()
    {
        using var folder = new TempFolder();
        // A folder where the file should go: the write fails whoever runs the test, root included.
        var path = folder.File("shot.png");
        Directory.CreateDirectory(path);

        var result = SniprunProcess.Run(["--scene", "showcase", "--frames", "2", "--screenshot", path]);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        Assert.Contains($"could not write the screenshot {path}", result.Errors);
    }

    [DisplayFact]
    public void AScreensPictureIsTakenOnceItHasSettledAndLeavesTheDataAlone()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var shot = folder.File("win.png");
        var result = SniprunProcess.Run(["--screen", "win", "--screenshot", shot, "--data-dir", data], timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        Assert.True(new FileInfo(shot).Length > 10_000);
        // The run won to get there happened in memory: no progress, no analytics.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any());
    }
}
