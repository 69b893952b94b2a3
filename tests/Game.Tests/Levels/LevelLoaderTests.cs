/*
 * Tests how the level loader turns a stored level counter into a live level instance. Rig builds a
 * world, a bank from a text layout and a loader, and the tests then call the loader directly or
 * through the debug service. They compare the counter in the preferences, the last loaded data,
 * the number of generated events and the levels alive in the world. In the worked example ids 0 to
 * 4 play a0 a1 a2 b0 b1, and later ids cycle through the looped ones a0 a2 b0 b1.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Debug;
using SnipRun.Game.Levels;
using static SnipRun.Game.Tests.Levels.BankFixture;

namespace SnipRun.Game.Tests.Levels;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Owns one world and stays entered in it until disposed, so objects created in a test belong
    /// to that world.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly World.Scope scope;

        public Rig(string layout = WorkedExample, int? stored = null)
        {
            World = QuietWorld();
            scope = World.Enter();
            // Written before the loader is activated, because the bank takes its position from the
            // stored id at that moment. Without a stored id the key is left unset.
            if (stored is { } id)
                World.Preferences.SetInt(LevelsBank.LevelIDKey, id);
            Bank = Make(layout);
            var obj = new SceneObject("Loader");
            obj.Transform.Position = new Vector3(0f, 0f, 100f);
            // Inactive while the bank and listener are attached; activating it at the end runs the
            // loader's start-up with everything in place.
            obj.SetActive(false);
            Loader = obj.AddComponent<LevelLoader>();
            Loader.levelsBank = Bank;
            Loader.onLevelGenerated.AddListener(() => Generated++);
            obj.SetActive(true);
        }

        public World World { get; }

        /// <summary>Leaves the world and releases it.</summary>
        public void Dispose()
        {
            scope.Dispose();
            World.Dispose();
        }

        public LevelsBank Bank { get; }

        public LevelLoader Loader { get; }

        public int Generated { get; private set; }

        /// <summary>
        /// Reads the preferences and not the bank, so it shows what was really saved.
        /// </summary>
        public int StoredID => World.Preferences.GetInt(LevelsBank.LevelIDKey);

        /// <summary>
        /// Templates carry a Level component too and live in the same world, so they are filtered
        /// out along with destroyed objects.
        /// </summary>
        public List<Level> LiveLevels() =>
            World.Objects.Where(o => o.IsAlive && !o.IsTemplate).Select(o => o.GetComponent<Level>()).OfType<Level>().ToList();
    }

    [Fact]
    public void CreatingTheLoaderInitializesTheBank()
    {
        // Id 6 is past the five levels of the first pass: 6 - 5 = 1 picks the second looped level,
        // a2, as a1 is not looped.
        using var rig = new Rig(stored: 6);

        Assert.Equal(2, rig.Bank.loopedChapters.Count);
        Assert.Equal("a2", rig.Bank.GetCurrentSubLevel()!.Name);
        Assert.Null(rig.Loader.lastLevelData);
        Assert.Empty(rig.LiveLevels());
    }

    [Fact]
    public void LoadLevelInstantiatesTheCurrentSubLevelUnderTheLoader()
    {
        using var rig = new Rig(stored: 3);
        var data = rig.Bank.GetCurrentSubLevel()!;
        // The loader stands at z = 100, so keeping this local offset shows that the instance is
        // placed relative to its parent.
        data.levelTemplate!.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        rig.Loader.LoadLevel();

        var instance = data.levelInstance!;
        Assert.Same(data, rig.Loader.lastLevelData);
        Assert.NotSame(data.levelTemplate, instance);
        Assert.Equal("b0", instance.SceneObject.Name);
        Assert.Same(rig.Loader.Transform, instance.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), instance.Transform.LocalPosition);
        Assert.True(instance.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, rig.Generated);
    }

    [Fact]
    public void LoadingAgainReplacesTheInstanceAndOnlyOneRemainsAfterTheFrame()
    {
        using var rig = new Rig();
        rig.Loader.LoadLevel();
        var first = rig.Bank.GetCurrentSubLevel()!.levelInstance!;

        rig.Loader.LoadLevel();
        // The check for a single survivor comes after a frame has run, and that is when the first
        // instance must be gone.
        rig.World.Step(0.02f);

        var remaining = Assert.Single(rig.LiveLevels());
        Assert.Same(rig.Bank.GetCurrentSubLevel()!.levelInstance, remaining);
        Assert.False(first.IsAlive);
        Assert.Equal(2, rig.Generated);
    }

    // Operations from a stored id: the id stored afterwards and the sub-level loaded (null: no load).
    [Theory]
    [InlineData("NextLevel", 0, 1, "a1")]
    [InlineData("NextLevel", 4, 5, "a0")]
    [InlineData("PreviousLevel", 0, 0, "a0")] // never below the first level
    [InlineData("PreviousLevel", 6, 5, "a0")]
    [InlineData("SetLevel", 0, 3, "b0")]
    [InlineData("LoadLevel(7)", 0, 7, "b0")]
    [InlineData("IncrementLevelID", 4, 5, null)]
    [InlineData("DecrementLevelID", 0, 0, null)]
    [InlineData("DebugNextLevel", 2, 3, "b0")]
    [InlineData("DebugLoadLevel(6)", 0, 6, "a2")]
    public void OperationsMoveTheCounterAndLoadWhenTheyShould(string operation, int stored, int expectedID, string? loaded)
    {
        using var rig = new Rig(stored: stored);
        // Only SetLevel takes its target from this field, which is why that case ends on id 3, b0,
        // whatever was stored.
        rig.Loader.levelID = 3;

        Run(rig.Loader, operation);

        Assert.Equal(expectedID, rig.StoredID);
        Assert.Equal(loaded, rig.Loader.lastLevelData?.Name);
        // The increment and decrement cases expect null: they move the counter but must neither
        // load a level nor raise the event.
        Assert.Equal(loaded is null ? 0 : 1, rig.Generated);
        Assert.Equal(loaded is null ? 0 : 1, rig.LiveLevels().Count);
    }

    [Fact]
    public void PreviousFromZeroStaysOnTheFirstLevelSoNextMovesOn()
    {
        using var rig = new Rig(stored: 0);

        rig.Loader.PreviousLevel();
        // Had the step back stored -1, this step would land on 0 and load a0 instead of a1.
        rig.Loader.NextLevel();

        Assert.Equal(1, rig.StoredID);
        Assert.Equal("a1", rig.Loader.lastLevelData!.Name);
    }

    [Fact]
    public void IncrementThenLoadMatchesNextLevel()
    {
        using var stepped = new Rig(stored: 4);
        stepped.Loader.IncrementLevelID();
        stepped.Loader.LoadLevel();

        // Both worlds are open at once; the using declarations dispose this one first, so the
        // scopes are left in reverse order of entry.
        using var next = new Rig(stored: 4);
        next.Loader.NextLevel();

        Assert.Equal(next.StoredID, stepped.StoredID);
        Assert.Equal(next.Bank.CurrentChapterID, stepped.Bank.CurrentChapterID);
        Assert.Equal(next.Bank.CurrentSubLevelID, stepped.Bank.CurrentSubLevelID);
        Assert.Equal(next.Loader.lastLevelData!.Name, stepped.Loader.lastLevelData!.Name);
    }

    [Theory]
    [InlineData("NextLevel")]
    [InlineData("PreviousLevel")]
    [InlineData("SetLevel")]
    public void PlayOnlyOperationsDoNothingWhileEditing(string operation)
    {
        using var rig = new Rig(stored: 2);
        // Set after the rig is built, so start-up is normal and only the operation itself meets
        // the editing state.
        rig.World.GetService<EditorMode>().IsEditing = true;

        Run(rig.Loader, operation);

        Assert.Equal(2, rig.StoredID);
        Assert.Null(rig.Loader.lastLevelData);
        Assert.Equal(0, rig.Generated);
    }

    [Fact]
    public void DebugHooksAreWiredOnlyWhileTheLoaderIsEnabled()
    {
        using var rig = new Rig(stored: 0);
        var options = rig.World.GetService<DebugOptions>();
        Assert.Equal(1, options.onNextLevel.ListenerCount);
        Assert.Equal(1, options.onLoadLevel.ListenerCount);

        // Disabling removes both listeners, so the two debug calls below reach nobody and the id
        // stays 0. Enabling adds them again, and id 4 loads b1.
        rig.Loader.Enabled = false;
        options.NextLevel();
        options.LoadLevel(4);

        Assert.Equal(0, options.onNextLevel.ListenerCount);
        Assert.Equal(0, options.onLoadLevel.ListenerCount);
        Assert.Equal(0, rig.StoredID);

        rig.Loader.Enabled = true;
        options.LoadLevel(4);
        Assert.Equal("b1", rig.Loader.lastLevelData!.Name);
    }

    [Fact]
    public void ASubLevelWithoutTemplateIsReportedAndNothingIsLoaded()
    {
        using var rig = new Rig(stored: 1);
        rig.Bank.GetCurrentSubLevel()!.levelTemplate = null;
        // Drops earlier entries, so the single one found below must come from the failed load.
        rig.World.Logger.Clear();

        rig.Loader.LoadLevel();

        Assert.Contains("'a1'", Assert.Single(rig.World.Logger.Entries).Message);
        Assert.Equal(0, rig.Generated);
        Assert.Empty(rig.LiveLevels());
        Assert.Null(rig.Bank.GetCurrentSubLevel()!.levelInstance);
    }

    [Fact]
    public void ABankWithoutLevelsLoadsNothingAndDoesNotThrow()
    {
        using var rig = new Rig(layout: "", stored: 5);

        rig.Loader.LoadLevel();
        // The counter still advances from 5 to 6 although there is no level to load.
        rig.Loader.NextLevel();

        Assert.Equal(6, rig.StoredID);
        Assert.Equal(0, rig.Generated);
        Assert.Single(rig.World.Logger.Entries); // the bank's own report, nothing more
    }

    /// <summary>
    /// Maps the operation names in the test data to calls. A number in a name is a fixed part of
    /// the label and is not parsed. The Debug names go through the debug service, so they also test
    /// the loader's listeners, and an unknown name throws so that a mistyped case fails.
    /// </summary>
    private static void Run(LevelLoader loader, string operation)
    {
        var options = loader.World.GetService<DebugOptions>();
        switch (operation)
        {
            case "NextLevel": loader.NextLevel(); break;
            case "PreviousLevel": loader.PreviousLevel(); break;
            case "SetLevel": loader.SetLevel(); break;
            case "LoadLevel(7)": loader.LoadLevel(7); break;
            case "IncrementLevelID": loader.IncrementLevelID(); break;
            case "DecrementLevelID": loader.DecrementLevelID(); break;
            case "DebugNextLevel": options.NextLevel(); break;
            case "DebugLoadLevel(6)": options.LoadLevel(6); break;
            default: throw new ArgumentException(operation);
        }
    }
}
