/*
 * Checks that a hint is shown once per installation, both by HintMemory directly and by the
 * OneTimeHint component that shows it through the tutorial overlay. A MemoryPreferencesStore kept
 * outside the worlds plays the installation: each new world wraps it in fresh Preferences, as a
 * new launch would.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Ui;

public sealed class HintMemoryTests
{
    [Fact]
    public void AHintShowsOncePerInstallation()
    {
        var store = new MemoryPreferencesStore();
        using (var world = TestWorlds.Quiet())
        using (world.Enter())
        {
            world.Preferences = new Preferences(store);
            Assert.True(HintMemory.ShowOnce(world, "swipe"));
            Assert.False(HintMemory.ShowOnce(world, "swipe"));
            Assert.True(HintMemory.ShowOnce(world, "hold"));
            world.Shutdown();
        }

        // The mark is an integer 1 under the hint's derived key, and it is still in the store
        // after the first world has shut down.
        Assert.Equal(1, store.Stored[HintMemory.KeyOf("swipe")].IntValue);
        using var next = TestWorlds.Quiet();
        using var scope = next.Enter();
        next.Preferences = new Preferences(store);
        Assert.True(HintMemory.HasSeen(next, "swipe"));
        Assert.False(HintMemory.ShowOnce(next, "swipe"));
        Assert.False(HintMemory.HasSeen(next, "tap"));
    }

    [Fact]
    public void AHintWhoseKeyCannotBeStoredShowsOnceThisSessionAndSaysSoOnce()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // The name alone uses up the longest allowed key, so the key made from it can't be stored.
        var tooLong = new string('h', Preferences.MaxKeyLength);

        Assert.True(HintMemory.ShowOnce(world, tooLong));
        Assert.False(HintMemory.ShowOnce(world, tooLong));
        Assert.True(HintMemory.HasSeen(world, tooLong));

        // Three calls were made with the hint, yet a single error may be logged.
        var error = Assert.Single(world.Logger.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("cannot be remembered", error.Message);
        // Nothing reached the preferences, so the refusals above come from what is remembered for
        // the session.
        Assert.Equal(0, world.Preferences.Count);
    }

    [Fact]
    public void OneTimeHintShowsThroughTheTutorialOnlyTheFirstTime()
    {
        var store = new MemoryPreferencesStore();
        for (var launch = 0; launch < 2; launch++)
        {
            using var world = TestWorlds.Quiet();
            using var scope = world.Enter();
            world.Preferences = new Preferences(store);
            var tutorial = TutorialKit.Build(world);
            var hint = world.CreateObject("hint").AddComponent<OneTimeHint>();
            hint.hint = "swipe";
            hint.phase = TutorialPhases.SWIPE_RIGHT;
            hint.caption = "Drag to steer";
            // Without a fade the overlay reaches its final alpha within the one step before it is
            // read.
            hint.fadeTime = 0f;

            hint.ShowOnce();
            world.Step(0.1f);
            Assert.Equal(launch == 0 ? 1f : 0f, tutorial.Overlay.Alpha);

            // On the second launch nothing was shown, and hiding must then leave the overlay at 0.
            hint.Hide();
            world.Run(5, 0.1f);
            Assert.Equal(0f, tutorial.Overlay.Alpha);
            world.Shutdown();
        }
    }
}
