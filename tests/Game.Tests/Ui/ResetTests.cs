/*
 * Checks what a preferences reset and a plain scene reload leave behind, both in memory and in a
 * file. The tests seed a store with the same played-in values, let Load build a world on it with
 * the settings scene, and call a method of the scene's Reset component. A step then lets the scene
 * be rebuilt, after which the rig has to be looked up again. The file tests use the store's
 * BeforeReplace callback to look at the disk, or to throw, in the middle of a write.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Storage;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Ui;

public sealed class ResetTests
{
    /// <summary>
    /// Stored in Played but absent from FirstLaunch, so a reset that kept the money would fail the
    /// comparison of the two sets.
    /// </summary>
    private const string MoneyKey = "Money_Data_Value";

    /// <summary>A player well into the game, with both switches off.</summary>
    private static readonly Dictionary<string, PreferenceValue> Played = SettingsRig.Stored(
        (LevelsBank.LevelIDKey, 12), (MoneyKey, 450), (ComboManager.BestScoreKey, 88),
        (SettingsManager.FirstStartKey, 1), (PlayerSettings.HapticKey, 0), (PlayerSettings.SoundKey, 0),
        (PlayerSettings.ReducedMotionKey, 1), (PlayerSettings.LargeTextKey, 0));

    /// <summary>
    /// The exact set the scene writes when it starts on an empty store. It has no level, money or
    /// best score, so comparing with it also proves that those keys are gone.
    /// </summary>
    private static readonly Dictionary<string, PreferenceValue> FirstLaunch = SettingsRig.Stored(
        (SettingsManager.FirstStartKey, 1), (PlayerSettings.HapticKey, 1), (PlayerSettings.SoundKey, 1),
        (PlayerSettings.ReducedMotionKey, 0), (PlayerSettings.LargeTextKey, 0));

    /// <summary>
    /// Returns a world that is no longer entered, since the scope here ends with the method. The
    /// caller has to enter it again and dispose it.
    /// </summary>
    private static World Load(IPreferencesStore store)
    {
        var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // Must come before the scene loads, because the settings are read while the scene is being
        // built.
        world.Preferences = new Preferences(store);
        SettingsRig.Register(world, DataAsset.Create<SettingsData>("Settings"));
        world.Scenes.Load(SettingsRig.SceneName);
        return world;
    }

    /// <summary>
    /// Copies the loaded values into a new dictionary, so the result outlives the store that is
    /// disposed on return.
    /// </summary>
    private static Dictionary<string, PreferenceValue> OnDisk(string path)
    {
        using var store = new FilePreferencesStore(path);
        return new Dictionary<string, PreferenceValue>(store.Load(), StringComparer.Ordinal);
    }

    [Fact]
    public void AfterAResetTheSceneStartsAsOnAFirstLaunch()
    {
        // Eight stored keys go in and the five of FirstLaunch must come out.
        var store = new MemoryPreferencesStore(Played);
        using var world = Load(store);
        using var scope = world.Enter();
        // Shows that the played values were picked up, so the opposite results further down can
        // only come from the reset.
        Assert.False(SettingsRig.Current(world).Manager.firstStart);
        Assert.False(world.Haptics.Enabled);

        SettingsRig.Current(world).Reset.RESET_PLAYER_PREFS();
        world.Step(0.1f);

        // Looked up again, because the components found before the reset belong to the scene that
        // was replaced.
        var rig = SettingsRig.Current(world);
        Assert.True(rig.Manager.firstStart);
        Assert.True(world.Haptics.Enabled);
        Assert.Equal(1f, SettingsRig.ListenerVolume(world));
        Assert.False(PlayerSettings.IsReducedMotion(world));
        Assert.Equal(FirstLaunch, store.Stored);
    }

    [Fact]
    public void AReloadKeepsThePreferencesAndBuildsTheSceneAgain()
    {
        var store = new MemoryPreferencesStore(Played);
        using var world = Load(store);
        using var scope = world.Enter();
        var before = SettingsRig.Current(world).Manager;

        SettingsRig.Current(world).Reset.RELOAD();
        world.Step(0.1f);

        var rig = SettingsRig.Current(world);
        // A new manager proves that the scene was rebuilt; the values below would also hold if
        // nothing had happened.
        Assert.NotSame(before, rig.Manager);
        Assert.False(rig.Manager.firstStart);
        Assert.False(world.Haptics.Enabled);
        Assert.Equal(12, world.Preferences.GetInt(LevelsBank.LevelIDKey));
    }

    [Fact]
    public void EveryStateTheFileGoesThroughDuringAResetIsTheOldSetOrTheEmptyOne()
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferencesStore.DefaultFileName);
        var seed = new FilePreferencesStore(path);
        seed.Save(Played);
        // The seeding store is closed before a second one opens the same path.
        seed.Dispose();

        var store = new FilePreferencesStore(path);
        using var world = Load(store);
        using var scope = world.Enter();
        // Runs a frame before the hook is set, so a write caused by loading would not be counted
        // as part of the reset.
        world.Step(0.1f);
        // What a crash at each write would leave: the file as it is just before the new one replaces it.
        var crashStates = new List<Dictionary<string, PreferenceValue>>();
        store.BeforeReplace = _ => crashStates.Add(Read(path));

        SettingsRig.Current(world).Reset.RESET_PLAYER_PREFS();
        // The whole reset is one write, replacing the complete old set with an empty one.
        Assert.Equal(Played, Assert.Single(crashStates));
        // No step has run since the reset, so the empty set was written within the call itself.
        Assert.Empty(Read(path));

        // The rebuilt scene's first-launch values follow in the frame's own write.
        world.Step(0.1f);
        Assert.Equal(2, crashStates.Count);
        // The second write starts from the empty file, so no mixture of old and new values was
        // ever on disk between the two.
        Assert.Empty(crashStates[1]);
        Assert.Equal(FirstLaunch, Read(path));
        world.Shutdown();
    }

    [Fact]
    public void ACrashInTheMiddleOfTheResetsWriteLeavesTheOldPreferences()
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferencesStore.DefaultFileName);
        var seed = new FilePreferencesStore(path);
        seed.Save(Played);
        seed.Dispose();

        var store = new FilePreferencesStore(path);
        using var world = Load(store);
        // Ends the scope before the next world is entered, while the crashed world itself stays
        // undisposed until the test ends.
        using (world.Enter())
        {
            world.Step(0.1f);
            store.BeforeReplace = temp =>
            {
                // The new content already lies in a separate temporary file when the callback
                // runs, so throwing here leaves the real file unreplaced.
                Assert.True(File.Exists(temp));
                throw new IOException("the power went out");
            };
            // Nothing catches here, so the test also requires that the IOException does not escape
            // from the reset.
            SettingsRig.Current(world).Reset.RESET_PLAYER_PREFS();
        }
        // The process is gone: no further frame, no exit save; only the folder's lock goes with it.
        store.Dispose();

        // Read before the next world opens the path, so this is purely what the failed write left.
        Assert.Equal(Played, OnDisk(path));
        using var next = Load(new FilePreferencesStore(path));
        using var scope = next.Enter();
        Assert.False(SettingsRig.Current(next).Manager.firstStart);
        Assert.Equal(12, next.Preferences.GetInt(LevelsBank.LevelIDKey));
        next.Shutdown();
    }

    /// <summary>
    /// Loads a copy of the file, because the store under test is still open on the path, and may
    /// even be inside its BeforeReplace callback.
    /// </summary>
    private static Dictionary<string, PreferenceValue> Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var copy = path + ".crash";
        File.WriteAllBytes(copy, bytes);
        try
        {
            // OnDisk has disposed its store by the time the finally block deletes the copy.
            return OnDisk(copy);
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
