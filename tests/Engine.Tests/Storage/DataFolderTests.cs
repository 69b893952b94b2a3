/*
 * Pins the order in which DataFolder picks its folder: an explicit override first, then on Linux
 * an absolute XDG_DATA_HOME before HOME, and elsewhere the local application data folder.
 * Environment lookups go in as a delegate, so each case supplies its own variables.
 */
using SnipRun.Engine.Storage;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Null, empty and relative values all count as unset and fall through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data")]
    [InlineData(null, "/home/ada/.local/share")]
    [InlineData("", "/home/ada/.local/share")]
    [InlineData("relative/dir", "/home/ada/.local/share")]
    public void Linux_follows_xdg_then_home(string? xdg, string expectedBase)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/ada" };

        string chosen = DataFolder.Choose(null, name => env.GetValueOrDefault(name), isLinux: true);

        // Separators are unified so the comparison also holds where paths join with a backslash.
        Assert.Equal(expectedBase + "/sniprun", chosen.Replace('\\', '/'));
    }

    [Fact]
    public void Other_systems_use_local_application_data()
    {
        string expected = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), DataFolder.AppFolderName);

        Assert.Equal(expected, DataFolder.Choose(null, _ => "/ignored", isLinux: false));
    }

    [Fact]
    public void An_override_wins_and_is_created()
    {
        using var temp = new TempFolder();
        string dir = Path.Combine(temp.Path, "custom", "data");

        // The throwing lookup proves that an override is settled before any variable is read.
        string resolved = DataFolder.Resolve(dir, _ => throw new InvalidOperationException("env must not be read"), isLinux: true);

        Assert.Equal(Path.GetFullPath(dir), resolved);
        Assert.True(Directory.Exists(dir));
    }
}
