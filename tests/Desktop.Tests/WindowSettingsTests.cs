/*
 * Tests the window settings file first through Save and Load, then through whole runs of the game.
 * Load answers in two parts: the settings, or null, and a problem text. A missing file gives null
 * for both, while a refused file gives null settings and a reason. The runs check that a
 * screenshot run neither uses nor touches the file, and that a damaged file is reported and then
 * replaced.
 */
using System.Text;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

/// <summary>The desktop app's own file of the window's size, place and full-screen state.</summary>
public sealed class WindowSettingsTests
{
    /// <summary>
    /// One row has a place, with a negative y as on a monitor above the main one, and the other has
    /// none. Both coordinates are set or both are null, as Load refuses one alone.
    /// </summary>
    [Theory]
    [InlineData(720, 480, 40, -12, true)]
    [InlineData(540, 960, null, null, false)]
    public void SettingsWrittenAreReadBackAsTheyWere(int width, int height, int? x, int? y, bool fullScreen)
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        var settings = new WindowSettings(width, height, x, y, fullScreen);

        settings.Save(path);
        var read = WindowSettings.Load(path, out var problem);

        Assert.Null(problem);
        Assert.Equal(settings, read);
        // The write goes through a temporary file renamed into place: none is left behind.
        Assert.Equal([WindowSettings.FileName], folder.Files());
    }

    [Fact]
    public void NoFileIsNoSettingsAndNoProblem()
    {
        using var folder = new TempFolder();

        // The null problem is what tells a first start from a damaged file, which also loads as
        // null.
        Assert.Null(WindowSettings.Load(folder.File(WindowSettings.FileName), out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// File texts, each with a fragment of the reason expected for it. They go from text that does
    /// not parse, through a wrong shape or version, to missing, mistyped and out-of-range values.
    /// From the third row on, each text breaks a single rule, so no other check can account for the
    /// refusal.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{\"version\":1,\"width\":540", "not valid JSON" },
        { "[540, 960]", "not a JSON object" },
        { "{\"width\":540,\"height\":960}", "version is not 1" },
        { "{\"version\":2,\"width\":540,\"height\":960}", "version is not 1" },
        { "{\"version\":1,\"height\":960}", "width is missing" },
        { "{\"version\":1,\"width\":\"wide\",\"height\":960}", "width must be a whole number" },
        { "{\"version\":1,\"width\":540.5,\"height\":960}", "width must be a whole number" },
        { "{\"version\":1,\"width\":540,\"height\":-960}", "height must be between 200 and 16384 (got -960)" },
        { "{\"version\":1,\"width\":100000,\"height\":960}", "width must be between 200 and 16384 (got 100000)" },
        { "{\"version\":1,\"width\":540,\"height\":960,\"x\":10}", "only one of x and y" },
        { "{\"version\":1,\"width\":540,\"height\":960,\"x\":10,\"y\":9999999}", "y must be between" },
        { "{\"version\":1,\"width\":540,\"height\":960,\"fullScreen\":\"yes\"}", "fullScreen must be true or false" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRefusedWithItsReason(string text, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        File.WriteAllText(path, text);

        Assert.Null(WindowSettings.Load(path, out var problem));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AHugeFileOrAFolderInItsPlaceIsRefusedWithoutReadingIt()
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        // The padding sits before the closing brace, so the JSON stays valid and only its size can
        // get it refused. The spaces alone fill MaxFileBytes, and the text round them takes the
        // file over.
        File.WriteAllText(path, "{\"version\":1,\"width\":540,\"height\":960" + new string(' ', WindowSettings.MaxFileBytes) + "}", Encoding.UTF8);
        Assert.Null(WindowSettings.Load(path, out var tooLarge));
        Assert.Contains("larger than", tooLarge, StringComparison.Ordinal);

        File.Delete(path);
        // A folder under the file's name must also come back as a problem, not as an exception.
        Directory.CreateDirectory(path);
        Assert.Null(WindowSettings.Load(path, out var notAFile));
        Assert.NotNull(notAFile);
    }

    [DisplayFact]
    public void MeasuringRunsKeepTheirSizeAndLeaveTheFileAlone()
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        // A valid file with a size of its own, so a run that applied it would show in the
        // screenshot's dimensions. The final comparison is on raw text, which also catches a
        // rewrite of the same values in another layout.
        const string remembered = "{\"version\":1,\"width\":700,\"height\":420,\"x\":30,\"y\":30,\"fullScreen\":false}";
        File.WriteAllText(path, remembered);
        var shot = folder.File("shot.png");

        var result = SniprunProcess.Run(["--scene", "showcase", "--frames", "3", "--screenshot", shot, "--data-dir", folder.Path]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        // LoadImage decodes on the CPU, so this process needs no window of its own.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        Assert.Equal((DesktopApp.PortraitWidth, DesktopApp.PortraitHeight), (image.Width, image.Height));
        Raylib_cs.Raylib.UnloadImage(image);
        Assert.Equal(remembered, File.ReadAllText(path));
    }

    [DisplayFact]
    public void ADamagedFileIsReportedAndTheWindowOpensAndIsRememberedAtItsDefaultSize()
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        File.WriteAllText(path, "{\"version\":1,\"width\":");

        // With no screenshot asked for, this run does save its window at the end, and that
        // replaces the damaged file.
        var result = SniprunProcess.Run(["--scene", "showcase", "--frames", "3", "--data-dir", folder.Path]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        Assert.Contains($"Window settings file '{path}' is damaged (it is not valid JSON", result.Errors, StringComparison.Ordinal);
        var written = WindowSettings.Load(path, out var problem);
        Assert.Null(problem);
        Assert.Equal((DesktopApp.PortraitWidth, DesktopApp.PortraitHeight, false), (written!.Width, written.Height, written.FullScreen));
    }
}
