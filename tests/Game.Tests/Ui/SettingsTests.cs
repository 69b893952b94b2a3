/*
 * Exercises the settings scene from stored preference to visible effect: haptics, sound volume,
 * switch tints, frame rate and debug displays. A typical test puts a store under a quiet world,
 * builds a SettingsRig in it, flips a switch on the panel and then compares the service, the
 * stored integer and the image colour. Persistence is checked by building a second world on the
 * same store or file. The rig reads its settings while it is built, so stored values and
 * SettingsData have to be in place before Build.
 */
using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;
using SnipRun.Engine.Storage;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Ui;

public sealed class SettingsTests
{
    /// <summary>
    /// The store is attached before any rig exists, so the rig finds the stored values when it
    /// wakes. The caller enters and disposes the world.
    /// </summary>
    private static World WorldOn(IPreferencesStore store)
    {
        var world = TestWorlds.Quiet();
        world.Preferences = new Preferences(store);
        return world;
    }

    [Fact]
    public void AFirstLaunchWritesEverySwitchOnAndTintsThemOn()
    {
        // An empty store is what makes this a first launch. Sound and haptics then start on, while
        // reduced motion and large text start off.
        var store = new MemoryPreferencesStore();
        using (var world = WorldOn(store))
        using (world.Enter())
        {
            var rig = SettingsRig.Build(world);
            world.Step(0.1f);

            Assert.True(rig.Manager.firstStart);
            Assert.True(world.Haptics.Enabled);
            Assert.Equal(1f, SettingsRig.ListenerVolume(world));
            Assert.False(rig.Panel.soundMute);
            Assert.True(SettingsRig.IsOn(rig.Panel.hapticImage!));
            Assert.True(SettingsRig.IsOn(rig.Panel.soundImage!));
            Assert.True(SettingsRig.IsOff(rig.Panel.reducedMotionImage!));
            Assert.True(SettingsRig.IsOff(rig.Panel.largeTextImage!));
        }

        // Compared on the store after the world is disposed, so the values must have reached it
        // and not just the world's Preferences.
        Assert.Equal(
            SettingsRig.Stored(
                (SettingsManager.FirstStartKey, 1), (PlayerSettings.HapticKey, 1), (PlayerSettings.SoundKey, 1),
                (PlayerSettings.ReducedMotionKey, 0), (PlayerSettings.LargeTextKey, 0)),
            store.Stored);

        using var next = WorldOn(store);
        using var scope = next.Enter();
        // The stored first-start key of 1 makes the second run an ordinary one, and this is known
        // as soon as Build returns, without a step.
        Assert.False(SettingsRig.Build(next).Manager.firstStart);
    }

    [Fact]
    public void TheSoundSwitchSilencesAtOnceAndBack()
    {
        using var world = WorldOn(new MemoryPreferencesStore());
        using var scope = world.Enter();
        var rig = SettingsRig.Build(world);
        var beep = new AudioClip("beep", [0.5f, -0.5f]);

        // No frame is stepped in this test, so volume, field, stored value and tint all have to
        // change within the call. Starting from an empty store, sound is on and the first flip
        // turns it off.
        rig.Panel.TOGGLE_SOUND();
        Assert.Equal(0f, SettingsRig.ListenerVolume(world));
        // Play reports false while the sound is off, and true again after the second flip.
        Assert.False(world.Audio.Play(beep));
        Assert.True(rig.Panel.soundMute);
        Assert.Equal(0, rig.Panel.sound);
        Assert.Equal(0, world.Preferences.GetInt(PlayerSettings.SoundKey));
        Assert.True(SettingsRig.IsOff(rig.Panel.soundImage!));

        rig.Panel.TOGGLE_SOUND();
        Assert.Equal(1f, SettingsRig.ListenerVolume(world));
        Assert.True(world.Audio.Play(beep));
        Assert.Equal(1, world.Preferences.GetInt(PlayerSettings.SoundKey));
        Assert.True(SettingsRig.IsOn(rig.Panel.soundImage!));
    }

    [Fact]
    public void TheHapticsSwitchFlipsTheServiceAndIsStored()
    {
        using var world = WorldOn(new MemoryPreferencesStore());
        using var scope = world.Enter();
        var rig = SettingsRig.Build(world);

        // Haptics start on with an empty store, so the two flips store 0 and then 1, each taking
        // effect without a step.
        rig.Panel.TOGGLE_HAPTIC();
        Assert.False(world.Haptics.Enabled);
        Assert.Equal(0, world.Preferences.GetInt(PlayerSettings.HapticKey));
        Assert.True(SettingsRig.IsOff(rig.Panel.hapticImage!));

        rig.Panel.TOGGLE_HAPTIC();
        Assert.True(world.Haptics.Enabled);
        Assert.Equal(1, world.Preferences.GetInt(PlayerSettings.HapticKey));
        Assert.True(SettingsRig.IsOn(rig.Panel.hapticImage!));
    }

    /// <summary>
    /// Exactly 1 means on. Other integers, such as 7 or -1, count as off instead of being treated
    /// as true for being non-zero.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.SoundKey, 0, false)]
    [InlineData(PlayerSettings.SoundKey, 7, false)]
    [InlineData(PlayerSettings.SoundKey, 1, true)]
    [InlineData(PlayerSettings.HapticKey, 7, false)]
    [InlineData(PlayerSettings.HapticKey, -1, false)]
    [InlineData(PlayerSettings.HapticKey, 0, false)]
    [InlineData(PlayerSettings.ReducedMotionKey, 1, true)]
    [InlineData(PlayerSettings.ReducedMotionKey, 7, false)]
    [InlineData(PlayerSettings.LargeTextKey, 1, true)]
    public void AStoredSwitchIsOnOnlyWhenItIsOne(string key, int stored, bool on)
    {
        using var world = WorldOn(new MemoryPreferencesStore(SettingsRig.Stored((key, stored))));
        using var scope = world.Enter();
        var rig = SettingsRig.Build(world);

        // Pairs the key with its image and with the effect it controls. The last arm takes
        // whatever is left, here the large text key, so a case for a new key needs its own arm or
        // it would be checked against large text.
        var (image, feature) = key switch
        {
            PlayerSettings.SoundKey => (rig.Panel.soundImage!, SettingsRig.ListenerVolume(world) == 1f && !rig.Panel.soundMute),
            PlayerSettings.HapticKey => (rig.Panel.hapticImage!, world.Haptics.Enabled),
            PlayerSettings.ReducedMotionKey => (rig.Panel.reducedMotionImage!, PlayerSettings.IsReducedMotion(world)),
            _ => (rig.Panel.largeTextImage!, PlayerSettings.IsLargeText(world)),
        };
        Assert.Equal(on, feature);
        Assert.Equal(on, SettingsRig.IsOn(image));
        // Checked as well as IsOn, because an image left in some third colour would pass a test
        // for not being on.
        Assert.Equal(!on, SettingsRig.IsOff(image));
        // What was stored stays as it was until the player flips the switch.
        Assert.Equal(stored, world.Preferences.GetInt(key));
    }

    [Fact]
    public void FlippingASwitchStoredAsSevenTurnsItOn()
    {
        using var world = WorldOn(new MemoryPreferencesStore(SettingsRig.Stored((PlayerSettings.HapticKey, 7))));
        using var scope = world.Enter();
        var rig = SettingsRig.Build(world);
        // The panel keeps the raw 7 and does not normalise it on loading.
        Assert.Equal(7, rig.Panel.hapticSetting);

        // A 7 counts as off, so flipping gives 1. Flipping by arithmetic such as 1 - 7 would store
        // -6, which is off again.
        rig.Panel.TOGGLE_HAPTIC();

        Assert.True(world.Haptics.Enabled);
        Assert.Equal(1, world.Preferences.GetInt(PlayerSettings.HapticKey));
    }

    /// <summary>
    /// The custom rate of 45 differs from both enum rates, so the result shows which field was
    /// used: 45 whenever custom is set, otherwise the 30 or 60 of the target.
    /// </summary>
    [Theory]
    [InlineData(true, TARGET_FPS._60, 45, 45)]
    [InlineData(true, TARGET_FPS._30, 45, 45)]
    [InlineData(false, TARGET_FPS._30, 45, 30)]
    [InlineData(false, TARGET_FPS._60, 45, 60)]
    public void TheTargetFrameRateComesFromTheBuildSettings(bool custom, TARGET_FPS target, int customFps, int expected)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var data = DataAsset.Create<SettingsData>("Settings");
        data.customFrameRate = custom;
        data.targetFrameRate = target;
        data.customFPS = customFps;

        // The data is filled in before this call, because the frame rate is applied during the
        // build and no step follows.
        SettingsRig.Build(world, data);

        Assert.Equal(expected, world.Time.TargetFrameRate);
    }

    [Fact]
    public void SettingsDataDefaults()
    {
        // Made with new, so these are the initial values of the fields themselves. The custom rate
        // of 30 has no effect by default, as customFrameRate is false and the target of 60
        // applies.
        var data = new SettingsData();
        Assert.Equal((false, TARGET_FPS._60, 30, false, false, false),
            (data.customFrameRate, data.targetFrameRate, data.customFPS, data.debugMode, data.showFPS, data.displayDollarSymbol));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DebugBuildsShowTheConsoleButtonAndTheFrameCounter(bool debugMode, bool showFps)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var data = DataAsset.Create<SettingsData>("Settings");
        data.debugMode = debugMode;
        data.showFPS = showFps;
        var rig = SettingsRig.Build(world, data);
        var counter = world.CreateObject("FPS");
        // Kept inactive while its components are added, so FpsDisplay already has its settings
        // when it first wakes.
        counter.SetActive(false);
        counter.AddComponent<Engine.Ui.Text>();
        var display = counter.AddComponent<FpsDisplay>();
        display.gameSettingV = data;
        // Waking the display lets it apply showFPS: the counter stays active if it is true and is
        // inactive again if it is false.
        counter.SetActive(true);

        Assert.Equal(debugMode, rig.DebugButton.ActiveSelf);
        Assert.Equal(showFps, counter.ActiveSelf);
        // A hidden counter has no reading to check.
        if (!showFps)
            return;
        // 61 frames of 1/60 s last about 1.017 s, just over the second needed for a reading of 60.
        world.Run(61, 1f / 60f);
        Assert.Equal(60, display.Shown);
        Assert.Equal("60 FPS", counter.GetComponent<Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void SoundTurnedOffStaysOffInTheNextRunOnTheSameFile()
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferencesStore.DefaultFileName);
        // The first world is shut down and disposed at the end of this block, before the second
        // store opens the same file.
        using (var world = WorldOn(new FilePreferencesStore(path)))
        using (world.Enter())
        {
            var rig = SettingsRig.Build(world);
            world.Step(0.1f);
            // Sound starts on in the new file, so one flip turns it off.
            rig.Panel.TOGGLE_SOUND();
            world.Step(0.1f);
            world.Shutdown();
        }

        // A fresh store and world share nothing with the first run except the file, so the mute
        // can only have come from disk.
        using var next = WorldOn(new FilePreferencesStore(path));
        using var scope = next.Enter();
        var again = SettingsRig.Build(next);
        next.Step(0.1f);

        Assert.True(again.Panel.soundMute);
        Assert.Equal(0f, SettingsRig.ListenerVolume(next));
        Assert.True(SettingsRig.IsOff(again.Panel.soundImage!));
        Assert.False(again.Manager.firstStart);
        next.Shutdown();
    }
}
