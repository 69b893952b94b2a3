/*
 * Tests how a transition screen covers the scene, acts and uncovers it again. Transition builds a
 * manager with a real overlay and two alpha clips, each test triggers it with a state, an event, a
 * function or nothing, and the world is then stepped in 25 ms frames. Results are noted after each
 * step, so index i holds the situation after i + 1 frames. Expected moments come from the clip
 * lengths: the action at 0.5 s, when In ends, and the hiding at 0.9 s, when Out ends too.
 */
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Tests.StateMachine;
using SnipRun.Game.Ui;
using static SnipRun.Game.Tests.Ui.UiFixture;
using DataBankEvent = SnipRun.Game.DataBank.Event;

namespace SnipRun.Game.Tests.Ui;

public sealed class TransitionTests
{
    /// <summary>A manager on its canvas with an overlay whose in clip lasts 0.5 s and out clip 0.4 s.</summary>
    private static TransitionScreenManager Transition(World world, StateMachineDescription? machine, bool outOnAwake = false)
    {
        // Holds back activation until this method returns, so the components wake with their
        // clips, clip names, machine and outOnAwake already set.
        using var hold = world.HoldActivation();
        var root = Canvas(world, "transition", 100).SceneObject;
        var overlay = new SceneObject("Overlay", root);
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<UiGroup>();
        overlay.AddComponent<Image>();
        // The In and Out lengths differ on purpose: 0.5 s is 20 frames and 0.4 s is 16, so a test
        // can tell which clip a moment belongs to.
        overlay.AddComponent<ClipPlayer>()
            .AddClip(new ClipBuilder("In").GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.5f, 1f)).Build())
            .AddClip(new ClipBuilder("Out").GroupAlpha(TrackTarget.Self, k => k.Key(0f, 1f).Key(0.4f, 0f)).Build());
        var screen = overlay.AddComponent<TransitionScreen>();
        screen.inAnimClip = "In";
        screen.outAnimClip = "Out";
        var manager = root.AddComponent<TransitionScreenManager>();
        manager.stateMachine = machine;
        manager.outOnAwake = outOnAwake;
        return manager;
    }

    /// <summary>Steps frame by frame and notes, per frame, the clip playing and whether the overlay shows.</summary>
    private static List<(string? Clip, bool Shown)> Watch(World world, TransitionScreenManager manager, int frames)
    {
        var screen = manager.transitionScreen!;
        var seen = new List<(string?, bool)>();
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            // CurrentClip is read only while a clip plays; otherwise the entry holds null.
            seen.Add((screen.anim!.IsPlaying ? screen.anim.CurrentClip!.Name : null, screen.SceneObject.ActiveSelf));
        }
        return seen;
    }

    [Fact]
    public void TheStateChangesHalfASecondAfterTheTriggerAndTheOverlayHidesAfterNineTenths()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        machine.Start();
        var manager = Transition(machine.World, machine.Description);
        Assert.False(manager.canvas!.Enabled);
        Assert.False(manager.transitionScreen!.SceneObject.ActiveSelf);

        // The trigger comes before the first step, so the frames counted below start at zero
        // elapsed time.
        manager.TriggerTransition(machine["InGame"]);
        var states = new List<string?>();
        var shown = new List<bool>();
        for (var i = 0; i < Frames(1f); i++)
        {
            machine.World.Step(Frame);
            states.Add(machine.Current);
            shown.Add(manager.transitionScreen.SceneObject.ActiveSelf);
        }

        // Frames(0.5f) is 20, and the 20th step is stored at index 19. IndexOf finds the first
        // match, so an earlier change fails as well as a later one.
        Assert.Equal(Frames(0.5f) - 1, states.IndexOf("InGame"));
        // 20 frames of In plus 16 of Out make 36, so the first hidden sample is at index 35.
        Assert.Equal(Frames(0.9f) - 1, shown.IndexOf(false));
        // Only the overlay object is switched off at the end; the canvas stays enabled.
        Assert.True(manager.canvas.Enabled);
        Assert.False(manager.transitionScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AStateTheMachineCannotReachPlaysBothClipsAndChangesNothing()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        machine.Start();
        var manager = Transition(machine.World, machine.Description);

        // The only edge leads from Menu to InGame, so the machine has no way to Win.
        manager.TriggerTransition(machine["Win"]);
        var seen = Watch(machine.World, manager, Frames(1f));

        Assert.Equal("Menu", machine.Current);
        // Index 10 is 0.275 s in, within In; index 28 is 0.725 s in, which is 0.225 s into Out.
        Assert.Equal(("In", true), seen[Frames(0.25f)]);
        Assert.Equal(("Out", true), seen[Frames(0.7f)]);
        Assert.False(seen[^1].Shown);
    }

    [Fact]
    public void TheEventAndFunctionOverloadsActBehindTheCoverAndSkipWhatIsMissing()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        var manager = Transition(world, machine: null);
        var heard = new List<string>();
        var triggered = 0.0;
        // Reads triggered when it is called, so setting that variable again before the second
        // trigger restarts the measurement. Rounding hides the error of summed frame times.
        string After() => $"{Math.Round(world.Time.Elapsed - triggered, 3)} s";
        var covered = DataAsset.Create<DataBankEvent>("Covered");
        covered.OnInvoked += () => heard.Add("event after " + After());

        triggered = world.Time.Elapsed;
        manager.TriggerTransition(covered);
        Watch(world, manager, Frames(1f));
        triggered = world.Time.Elapsed;
        manager.TriggerTransition(() => heard.Add("function after " + After()));
        Watch(world, manager, Frames(1f));
        // The casts choose the overload, since a bare null would fit both the event and the
        // action.
        manager.TriggerTransition((DataBankEvent?)null);
        manager.TriggerTransition((Action?)null);
        manager.TriggerTransition();
        var last = Watch(world, manager, Frames(1f));

        // Still two entries after the three empty triggers, each made while the cover was
        // complete.
        Assert.Equal(["event after 0.5 s", "function after 0.5 s"], heard);
        Assert.False(last[^1].Shown);
        Assert.True(manager.canvas!.Enabled);
    }

    private static float Fraction(TransitionScreenManager manager) =>
        manager.transitionScreen!.GetComponent<UiGroup>()!.Alpha;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithOutOnAwakeTheSceneStartsCoveredAndUncovers(bool outOnAwake)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;

        var manager = Transition(world, machine: null, outOnAwake);
        // Taken before any step, so it shows what waking alone did. Alpha is 1 in both cases;
        // without outOnAwake it is the inactive object that keeps the overlay from showing.
        var atStart = (manager.canvas!.Enabled, manager.transitionScreen!.SceneObject.ActiveSelf, Fraction(manager));
        var seen = Watch(world, manager, Frames(0.5f));

        Assert.Equal(outOnAwake ? (true, true, 1f) : (false, false, 1f), atStart);
        if (outOnAwake)
        {
            Assert.Equal(("Out", true), seen[0]);
            // Out alone lasts 16 frames, so the first hidden sample is index 15 of the 20 watched.
            Assert.Equal(Frames(0.4f) - 1, seen.FindIndex(s => !s.Shown));
        }
        else
        {
            Assert.All(seen, s => Assert.False(s.Shown));
        }
    }
}
