/*
 * Checks how stored progress survives a preferences file with one damaged entry, and how wins move
 * the level counter and the money at the edges of int. The first theory writes such a file, starts
 * a world on it and follows the reset through the loaded scene, the HUD, the log, the copy kept
 * aside and a second start. The second theory writes no file: it sets the counter directly and
 * drives the director's wins. Both load the game scene with Load after entering their world.
 */
using System.Text;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

/// <summary>The player's progress (level counter, money, best score) as the game scene reads and moves it.</summary>
public sealed class StoredProgressTests
{
    private const string MoneyKey = "Money_Data_Value";

    /// <summary>
    /// Three different nonzero values, so a reset to 0 or a value read under the wrong key shows up
    /// in the comparison.
    /// </summary>
    private static readonly Dictionary<string, int> Sound = new()
    {
        [LevelsBank.LevelIDKey] = 3,
        [MoneyKey] = 40,
        [ComboManager.BestScoreKey] = 70,
    };

    private static RunDirector Load(World world)
    {
        // Output is silenced but entries are still captured, because the damage test searches them
        // for the error it expects.
        world.Logger.Output = null;
        world.Logger.Capture = true;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(GameScene.Name);
        return world.FindFirstActive<RunDirector>()!;
    }

    /// <summary>A preferences file holding the sound progress, with <paramref name="key"/> written as <paramref name="raw"/> in <paramref name="section"/>.</summary>
    private static string FileWith(string key, string section, string raw)
    {
        // The tested key is dropped from the sound ints and added only to its own section. Money
        // as 40.5 in floats gives ints with the level 3 and the best score 70, floats with the
        // money entry, and empty strings.
        string Section(string name) => "\"" + name + "\":{" + string.Join(",",
            Sound.Where(p => name == "ints" && p.Key != key).Select(p => $"\"{p.Key}\":{p.Value}")
                .Concat(name == section ? [$"\"{key}\":{raw}"] : [])) + "}";
        return "{\"version\":1," + Section("ints") + "," + Section("floats") + "," + Section("strings") + "}";
    }

    [Theory]
    [InlineData(LevelsBank.LevelIDKey, "ints", "-1000")]
    [InlineData(MoneyKey, "ints", "-5")]
    [InlineData(ComboManager.BestScoreKey, "ints", "-1")]
    [InlineData(MoneyKey, "floats", "40.5")]
    [InlineData(MoneyKey, "strings", "\"40\"")]
    [InlineData(ComboManager.BestScoreKey, "strings", "\"lots\"")]
    public void DamagedProgressStartsFromZeroWithTheFileKeptAsideAndOneErrorNamingTheKey(string key, string section, string raw)
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferencesStore.DefaultFileName);
        var original = Encoding.UTF8.GetBytes(FileWith(key, section, raw));
        File.WriteAllBytes(path, original);

        using var world = new World();

        using var scope = world.Enter();
        // The store has to be in place before Load, since the scene reads the progress while it
        // loads.
        world.Preferences = new Preferences(new FilePreferencesStore(path));
        var director = Load(world);
        world.Step(1f / 60f);

        var read = new Dictionary<string, int>
        {
            [LevelsBank.LevelIDKey] = director.loader!.levelsBank!.CurrentLevelID,
            [MoneyKey] = director.wallet!.moneyData!.Value,
            [ComboManager.BestScoreKey] = world.Preferences.GetInt(ComboManager.BestScoreKey),
        };
        // Only the damaged key falls back to 0. With money damaged, the level stays 3 and the best
        // score 70.
        Assert.Equal(Sound.ToDictionary(p => p.Key, p => p.Key == key ? 0 : p.Value), read);
        Assert.Equal("BEST: " + read[ComboManager.BestScoreKey], director.hud!.Best.Value);
        var error = Assert.Single(world.Logger.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'" + key + "'", error.Message);
        var kept = Assert.Single(Directory.GetFiles(folder.Path, FilePreferencesStore.DefaultFileName + ".damaged-*"));
        // The kept copy is compared byte for byte, so the damaged file must be moved or copied
        // untouched, not written out again.
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Contains(kept, error.Message);

        // What was reset is saved as reset: the next start is clean.
        world.Shutdown();
        var next = new World();
        next.Logger.Output = null;
        next.Logger.Capture = true;
        next.Preferences = new Preferences(new FilePreferencesStore(path));
        Assert.Equal(0, next.Preferences.GetInt(key));
        Assert.Empty(next.Logger.Entries);
    }

    /// <summary>
    /// The gains add up the reward at each id passed: 45 at id 4 and 50 at id 5 make 95, while the
    /// huge ids pay 525 per win.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 3, int.MaxValue, 3 * 525)] // the counter saturates instead of wrapping negative
    [InlineData(int.MaxValue - 1, 2, int.MaxValue, 2 * 525)]
    [InlineData(-1000, 1, 0, 25)] // an id below zero earns the base reward, never a loss, and climbs to the first level
    [InlineData(4, 2, 6, 45 + 50)]
    public void WinsPayAndMoveTheCounterWithoutWrapping(int counter, int wins, int expectedCounter, int expectedGain)
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        var bank = director.loader!.levelsBank!;
        var money = director.wallet!.moneyData!;
        bank.CurrentLevelID = counter;
        var before = money.Value;

        for (var i = 0; i < wins; i++)
            director.EnterWin();

        Assert.Equal(expectedCounter, bank.CurrentLevelID);
        Assert.Equal(before + expectedGain, money.Value);
        director.EnterMenu();
        // The label shows the id plus one. The sum is done in long because int.MaxValue + 1 would
        // wrap; the expected text is "Level 2147483648".
        Assert.Equal("Level " + ((long)expectedCounter + 1), director.hud!.LevelLabel.Value);
    }
}
