/*
 * Runs RunOptions.Apply on a quiet world and reads back what it changed: the debug flag, the ad
 * settings and the stored level counter. The argument string is parsed first and must give no
 * error, so a later failure points at the applying step.
 */
using SnipRun.Desktop;
using SnipRun.Engine.Core;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

public sealed class RunOptionsTests
{
    /// <summary>The data folder's ads.json says never, seed 5, events 2 s late; the command line comes after it.</summary>
    [Theory]
    [InlineData("", false, AdsFill.Never, 5)]
    [InlineData("--debug", true, AdsFill.Never, 5)]
    [InlineData("--ads always", false, AdsFill.Always, 5)]
    [InlineData("--ads random --seed 9", false, AdsFill.Random, 9)]
    [InlineData("--debug --ads never --seed 9", true, AdsFill.Never, 5)]
    public void DebugModeAndTheAdsFillApplyOverTheDataFolder(string args, bool debug, AdsFill fill, int seed)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(AdsSettings.FileName), """{ "fill": "never", "seed": 5, "lateSeconds": 2 }""");
        var line = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(line.Error);
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var sdk = world.GetService<Trevik>();
        sdk.UseDataFolder(folder.Path);

        // Has to come after UseDataFolder, since the expected values are the file's with the
        // options laid over them.
        RunOptions.Apply(world, line);

        Assert.Equal(debug, SettingsData.Of(world).debugMode);
        // Seed 9 is expected with random but not with never, where the file's 5 stands; the 2 s
        // delay survives in every row.
        Assert.Equal((fill, seed, 2f), (sdk.AdsSettings.Fill, sdk.AdsSettings.Seed, sdk.AdsSettings.LateSeconds));
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("--level 1", 0)]
    [InlineData("--level 14", 13)]
    public void AStartLevelMovesTheStoredCounterBeforeTheGameReadsIt(string args, int? stored)
    {
        var line = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(line.Error);
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();

        RunOptions.Apply(world, line);

        var key = Game.Levels.LevelsBank.LevelIDKey;
        // Levels count from 1 in the option and from 0 in the store, so 14 is stored as 13. HasKey
        // tells an unwritten counter (null) from the 0 stored for level 1.
        Assert.Equal(stored, world.Preferences.HasKey(key) ? world.Preferences.GetInt(key) : null);
    }
}
