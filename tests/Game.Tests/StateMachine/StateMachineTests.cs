/*
 * Pins down how the state machine starts, which edges it takes, and in what order it raises its
 * events. Most tests add edges to a MachineFixture, start it, then act through a request or
 * through stepped frames, and compare the journal and the current state. Requests come in through
 * the description or a switcher, while automatic edges are tried during the runner's Update. Start
 * already plays the first frame, so tests that look at later events clear the journal after it.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;
using SnipRun.Game.StateMachine;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.StateMachine;

public sealed class StateMachineTests
{
    [Fact]
    public void StartingEntersTheStartingStateOnceWithoutATransition()
    {
        using var machine = new MachineFixture();
        machine.JournalUpdates("Menu");
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        var condition = new Fixed(false);
        machine.Edge("Menu", "Win", TransitionMode.Automatic, condition);

        machine.Start();
        machine.World.Step(0.25f);

        // Start gives the first two entries, entering and one update. The step adds one fixed
        // update and one update, in that order, with no second enter.
        Assert.Equal(["enter Menu", "update Menu", "fixed Menu", "update Menu"], machine.Journal);
        Assert.Equal("Menu", machine.Current);
        Assert.Same(machine.Runner, machine.Description.Runner);
        // Two frames have run by now, so the condition is initialised once for the run and not
        // once per frame.
        Assert.Equal(1, condition.Initialized);
    }

    [Fact]
    public void WithoutAStartingStateTheMachineReportsOnceAndNeverRuns()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        // The manager is put together by hand with nothing but a description, so the machine has
        // no state to start in.
        var manager = new SceneObject("state machine").AddComponent<StateMachineManager>();
        manager.description = machine.Description;

        machine.World.Run(5, 0.25f);

        // Five frames yield one entry: the failed start is not tried and reported again on later
        // frames.
        var error = Assert.Single(machine.World.Logger.Entries);
        Assert.Equal("The State Machine \"Flow\" needs a starting state.", error.Message);
        Assert.Null(manager.Runner);
        Assert.Null(machine.Description.Runner);
        // With no runner on the description, a request is dropped without an exception and raises
        // nothing.
        machine.Description.StartTransition(machine["InGame"]);
        Assert.Empty(machine.Journal);
    }

    [Fact]
    public void WithoutADescriptionTheManagerStaysIdle()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Capture = true;
        var manager = new SceneObject("state machine").AddComponent<StateMachineManager>();
        world.Run(5, 0.25f);
        Assert.Null(manager.Runner);
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void ARequestBroadcastsTransitionThenExitThenEnter()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        string? currentWhileEntering = null;
        // Samples the current state from inside the enter event, which a check after the request
        // could not see.
        EventProvider.RegisterEvent("OnInGameEnter", () => currentWhileEntering = machine.Current);
        machine.Start();
        machine.Journal.Clear();

        machine.Switcher().SetState(States.InGame);

        Assert.Equal(["transition Menu -> InGame", "exit Menu", "enter InGame"], machine.Journal);
        Assert.Equal("Menu", currentWhileEntering); // entered before it becomes current
        Assert.Equal("InGame", machine.Current);
    }

    [Theory]
    [InlineData("Win")] // no edge Menu -> Win
    [InlineData("Menu")] // the current state, without an edge onto itself
    [InlineData("Unknown")] // outside the four states
    public void RequestsWithoutAManualEdgeAreIgnored(string request)
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        machine.Edge("InGame", "Win", TransitionMode.Manual);
        var switcher = machine.Start().Switcher();
        machine.Journal.Clear();

        // "Win" and "Menu" parse to real states. "Unknown" does not parse and becomes the value 7,
        // which has no state behind it.
        switcher.SetState(Enum.TryParse<States>(request, out var state) ? state : (States)7);

        Assert.Empty(machine.Journal);
        Assert.Equal("Menu", machine.Current);
    }

    [Fact]
    public void RequestsBeforeTheMachineRunsAreIgnored()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        // Asks both ways, directly and through the switcher. Neither request may be kept for
        // later, or Start would end in InGame.
        machine.Description.StartTransition(machine["InGame"]);
        machine.Switcher().SetState(States.InGame);

        machine.Start();

        Assert.Equal("Menu", machine.Current);
    }

    [Theory]
    [InlineData(TransitionMode.Automatic, false, true)]
    [InlineData(TransitionMode.Manual, true, false)]
    [InlineData(TransitionMode.AutomaticAndManual, true, true)]
    public void TheModeDecidesWhoMayTakeAnEdge(TransitionMode mode, bool byRequest, bool byFrame)
    {
        // Each half leaves one way open. Here the condition is false, so a move can come from the
        // request alone, which also shows that a request does not consult the conditions.
        using var requested = new MachineFixture();
        requested.Edge("Menu", "InGame", mode, new Fixed(false));
        requested.Start();
        requested.Description.StartTransition(requested["InGame"]);
        Assert.Equal(byRequest ? "InGame" : "Menu", requested.Current);

        // Here the condition holds and nobody asks, so a move can come from the frame alone. The
        // frame inside Start is enough for it.
        using var stepped = new MachineFixture();
        stepped.Edge("Menu", "InGame", mode, new Fixed(true));
        stepped.Start();
        Assert.Equal(byFrame ? "InGame" : "Menu", stepped.Current);
    }

    [Theory]
    [InlineData(new bool[0], false)] // an edge without conditions is never taken automatically
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { false, true }, true)] // any condition suffices
    [InlineData(new[] { true, false }, true)]
    public void AnAutomaticEdgeNeedsOneConditionToHold(bool[] conditions, bool taken)
    {
        using var machine = new MachineFixture();
        // Makes one fixed condition per flag. The empty array gives an edge with no conditions,
        // which stays untaken instead of counting as satisfied.
        machine.Edge("Menu", "InGame", TransitionMode.Automatic, [.. conditions.Select(c => new Fixed(c))]);
        machine.Start();
        machine.World.Run(3, 0.25f);
        Assert.Equal(taken ? "InGame" : "Menu", machine.Current);
    }

    [Fact]
    public void OneAutomaticTransitionPerFrame_TheFirstInListOrder()
    {
        using var machine = new MachineFixture();
        machine.JournalUpdates("Menu");
        machine.JournalUpdates("InGame");
        // Both edges out of Menu hold at once, so their order in the list decides: Menu -> InGame
        // was added first and wins.
        machine.Edge("Menu", "InGame", TransitionMode.Automatic, new Fixed(true));
        machine.Edge("Menu", "Win", TransitionMode.Automatic, new Fixed(true));
        var onward = new Fixed(false);
        machine.Edge("InGame", "Fail", TransitionMode.Automatic, onward);
        machine.Start();

        // The transition comes after the update of the state being left, within the same frame.
        // InGame is entered here but gets its first update on the next frame.
        Assert.Equal(["enter Menu", "update Menu", "transition Menu -> InGame", "exit Menu", "enter InGame"], machine.Journal);

        machine.Journal.Clear();
        machine.World.Step(0.25f);
        Assert.Equal("InGame", machine.Current); // Menu -> Win no longer starts at the current state
        Assert.Equal(["fixed InGame", "update InGame"], machine.Journal);

        // The condition now holds, so a lone FixedUpdate is a real test: if it tried edges, the
        // machine would already be in Fail. The full step that follows includes Update and takes
        // the edge.
        onward.Holds = true;
        machine.Runner.FixedUpdate(); // the physics step never transitions
        Assert.Equal("InGame", machine.Current);
        machine.World.Step(0.25f);
        Assert.Equal("Fail", machine.Current);
    }

    [Fact]
    public void AnIntConditionIsTakenOnTheFirstFrameAfterItHolds()
    {
        using var machine = new MachineFixture();
        var combo = DataAsset.Create<IntData>("Combo");
        // Sits exactly on the limit: 3 > 3 is false, so the edge stays shut for the frames below.
        // Setting 4 makes 4 > 3 true, and one step is enough.
        combo.Value = 3;
        machine.Edge("Menu", "InGame", TransitionMode.Automatic, new IntConditionData
        {
            m_Data = combo,
            m_compareLocal = true,
            m_ComparedLocal = 3,
            m_comparison = ConditionData.Comparison.Greater,
        });
        machine.Start();
        machine.World.Run(3, 0.25f);
        Assert.Equal("Menu", machine.Current);

        combo.Value = 4;
        machine.World.Step(0.25f);
        Assert.Equal("InGame", machine.Current);
    }

    /// <summary>
    /// Frames last 0.25 s, so a delay of 1.5 s needs 6 of them: 5 frames reach 1.25 s and the
    /// request still waits. The row with no delay runs 0 frames, so the change must happen inside
    /// the call itself. At time scale 0 even 100 frames add no game time.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1f, 0, "Fail")] // no delay: at once
    [InlineData(1.5f, 1f, 5, "InGame")]
    [InlineData(1.5f, 1f, 6, "Fail")]
    [InlineData(1.5f, 0f, 100, "InGame")] // paused game time holds the request
    public void ADelayedRequestWaitsForGameTime(float delay, float timeScale, int frames, string expected)
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        machine.Edge("InGame", "Fail", TransitionMode.Manual);
        var switcher = machine.Start().Switcher();
        // Moves to InGame without delay first, as the edge to Fail starts there.
        switcher.SetState(States.InGame);
        machine.World.Time.Hold("test", timeScale);

        switcher.SetState(States.Fail, delay);
        machine.World.Run(frames, 0.25f);

        Assert.Equal(expected, machine.Current);
    }

    [Fact]
    public void PendingDelayedRequestsDoNotCancelEachOther()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        machine.Edge("InGame", "Win", TransitionMode.Manual);
        var switcher = machine.Start().Switcher();

        // Asked for while Menu is current, though no edge leads from Menu to Win. It still
        // succeeds, so the edge is looked up when the delay ends and not when the request is made.
        switcher.SetState(machine["Win"], 1f);
        // Runs out first despite being made second: InGame after 2 frames (0.5 s), then Win after
        // 4 (1 s). If this request replaced the earlier one, the machine would stop in InGame.
        switcher.SetState(machine["InGame"], 0.5f);
        machine.World.Run(4, 0.25f);

        Assert.Equal("Win", machine.Current);
    }

    [Fact]
    public void AnEdgeWithoutEndStateFailsBeforeAnythingChanges()
    {
        using var machine = new MachineFixture();
        var broken = machine.Edge("Menu", "InGame", TransitionMode.Manual);
        // The edge is created whole and then loses its end state, so the runner meets a transition
        // with nowhere to go.
        broken.endState = null;
        machine.Start();
        machine.Journal.Clear();

        // The exception must come before the transition and exit events, or listeners would hear
        // of a change that did not happen.
        Assert.Throws<InvalidOperationException>(() => machine.Runner.SetCurrentState(broken));

        Assert.Empty(machine.Journal);
        Assert.Equal("Menu", machine.Current);
    }

    [Fact]
    public void NestedAndEventBehavioursBroadcastUnderTheirOwnNames()
    {
        using var machine = new MachineFixture();
        var inner = machine["Tutorial"];
        var entered = DataAsset.Create<Event>("MenuShown");
        var enteredCalls = 0;
        entered.OnInvoked += () => enteredCalls++;
        // Menu passes its enter on to the inner state, which journals it under its own name
        // although it does not become the current state.
        machine["Menu"].stateBehaviours.Add(new NestedState { state = inner });
        machine["Menu"].stateBehaviours.Add(new EventStateBehaviour { _name = "show", onEnter = entered });

        machine.Start();

        Assert.Equal(["enter Menu", "enter Tutorial"], machine.Journal);
        Assert.Equal(1, enteredCalls);
        // The nested behaviour was the first one added here yet sits at index 1, so the fixture
        // had already put one behaviour on Menu. Its name is built from the inner state's name.
        Assert.Equal("NestedTutorial", machine["Menu"].stateBehaviours[1].Name);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var machine = new MachineFixture();
        var heard = 0;
        EventProvider.RegisterEvent("OnMenuUpdate", () => heard++);
        EventProvider.RegisterEvent("OnMenuFixedUpdate", () => heard++);
        var combo = DataAsset.Create<IntData>("Combo");
        // The edge is evaluated on each Update but does not hold, so the allocation count covers
        // the condition check as well as the two broadcasts.
        machine.Edge("Menu", "InGame", TransitionMode.Automatic, new IntConditionData
        {
            m_Data = combo,
            m_compareLocal = true,
            m_ComparedLocal = 3,
            m_comparison = ConditionData.Comparison.Greater,
        });
        machine.Start();
        var runner = machine.Runner;
        // Drops what the frame inside Start raised, so that the total at the end covers just the
        // direct calls below.
        heard = 0;
        // One pass outside the measurement lets first-call work happen uncounted. Its two events
        // still count in heard.
        runner.Update();
        runner.FixedUpdate();

        // 1000 steps as two counted halves; the fewer bytes of the two count.
        var allocated = long.MaxValue;
        // Taking the smaller half lets a stray allocation in one of them pass, while an allocation
        // made on every step shows in both and fails the test.
        for (var half = 0; half < 2; half++)
        {
            allocated = Math.Min(allocated, Allocations.Count(() =>
            {
                for (var i = 0; i < 500; i++)
                {
                    runner.Update();
                    runner.FixedUpdate();
                }
            }));
        }

        Assert.Equal(0, allocated);
        // The pass before the measurement gives 2 events, and 2 halves of 500 steps with 2 events
        // each give 2000. The exact total proves the events were really raised while nothing was
        // allocated.
        Assert.Equal(2002, heard);
        Assert.Equal("Menu", machine.Current);
    }
}
