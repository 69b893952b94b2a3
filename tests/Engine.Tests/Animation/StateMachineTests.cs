/*
 * Builds small state graphs, runs them on a machine in a test world with fixed time steps, and
 * checks the state, pose and parameters that result. The usual path is to enter the world's scope,
 * build a graph, hand it to a new object through Machine, set parameters, step the world and read
 * the machine back. The scope has to be open before objects are made, because nothing else ties
 * them to the world. Setting a parameter only stores it; transitions are taken when the world
 * steps. Clips from MoveX last half a second, four frames of Dt, so expected positions can be
 * worked out by hand.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// Exact in binary, so state times add up without rounding and can be compared with no
    /// tolerance.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>Moves the object's x from <paramref name="from"/> to <paramref name="to"/> over half a second.</summary>
    private static AnimationClip MoveX(string name, float from, float to, bool loop = false) => new ClipBuilder(name)
        .Looping(loop)
        .LocalPosition(TrackTarget.Self, k => k.Key(0f, new Vector3(from, 0f, 0f)).Key(0.5f, new Vector3(to, 0f, 0f)))
        .Build();

    /// <summary>
    /// Needs an entered world. The machine starts in the first state added to the graph, and that
    /// state's clip already advances on the first step.
    /// </summary>
    private static AnimationStateMachine Machine(AnimationGraph graph)
    {
        var machine = new SceneObject("machine").AddComponent<AnimationStateMachine>();
        machine.Graph = graph;
        return machine;
    }

    /// <summary>
    /// Each comparison appears once with a value that passes and once with one that doesn't.
    /// Greater and Less are strict: a value equal to the threshold stays in A.
    /// </summary>
    [Theory]
    [InlineData("float", "Greater", 0.5f, 0.6f, true)]
    [InlineData("float", "Greater", 0.5f, 0.5f, false)]
    [InlineData("float", "Less", 0.5f, 0.4f, true)]
    [InlineData("float", "Less", 0.5f, 0.5f, false)]
    [InlineData("int", "Greater", 2f, 3f, true)]
    [InlineData("int", "Greater", 2f, 2f, false)]
    [InlineData("int", "Less", 2f, 1f, true)]
    [InlineData("int", "Less", 2f, 2f, false)]
    [InlineData("int", "Equal", 2f, 2f, true)]
    [InlineData("int", "Equal", 2f, 3f, false)]
    [InlineData("int", "NotEqual", 2f, 3f, true)]
    [InlineData("int", "NotEqual", 2f, 2f, false)]
    [InlineData("bool", "True", 0f, 1f, true)]
    [InlineData("bool", "True", 0f, 0f, false)]
    [InlineData("bool", "False", 0f, 0f, true)]
    [InlineData("bool", "False", 0f, 1f, false)]
    public void Transitions_follow_each_parameter_kind(string kind, string mode, float threshold, float value, bool moves)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // The cast to int picks the integer overload of the condition; without it the parameter
        // would be tested as a float. The last arm takes any pair not listed, so a new kind or
        // mode needs an arm here and a matching case in the switches below.
        Action<ConditionBuilder> when = (kind, mode) switch
        {
            ("float", "Greater") => c => c.Greater("P", threshold),
            ("float", "Less") => c => c.Less("P", threshold),
            ("int", "Greater") => c => c.Greater("P", (int)threshold),
            ("int", "Less") => c => c.Less("P", (int)threshold),
            ("int", "Equal") => c => c.Equal("P", (int)threshold),
            ("int", "NotEqual") => c => c.NotEqual("P", (int)threshold),
            ("bool", "True") => c => c.True("P"),
            _ => c => c.False("P"),
        };
        // Start away from the value under test, so a transition taken before it is set shows up.
        var builder = new AnimationGraphBuilder().State("A").State("B").Transition("A", "B", when);
        // Each default makes its condition false. NotEqual has to start at the threshold itself,
        // 2, because any other number would already satisfy it; False has to start as true.
        builder = kind switch
        {
            "float" => builder.Float("P", mode == "Less" ? 100f : -100f),
            "int" => builder.Int("P", mode switch { "Less" => 100, "NotEqual" => (int)threshold, _ => -100 }),
            _ => builder.Bool("P", mode == "False"),
        };
        var machine = Machine(builder.Build());
        world.Run(2, Dt);
        // Two idle frames prove that the default alone doesn't fire the transition, so a later
        // move can only come from the value set below.
        Assert.True(machine.IsInState("A"));

        switch (kind)
        {
            case "float":
                machine.SetFloat("P", value);
                break;
            case "int":
                machine.SetInt("P", (int)value);
                break;
            default:
                machine.SetBool("P", value != 0f);
                break;
        }
        world.Step(Dt);

        Assert.Equal(moves ? "B" : "A", machine.CurrentStateName);
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_one_transition_that_fires_on_it()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var machine = Machine(new AnimationGraphBuilder()
            .State("A").State("B").State("C")
            .Transition("A", "B", when => when.Trigger("Go"))
            .Transition("B", "C", when => when.Trigger("Go"))
            .Transition("B", "A", when => when.Trigger("Back"))
            .Build());
        // The test uses this id and the plain name by turns, which shows that both reach the same
        // trigger.
        var go = AnimatorIds.Of("Go");

        machine.SetTrigger("Back");   // nothing leaves A on it: it waits, still set
        machine.SetTrigger(go);
        // One step can take several transitions in a row: A → B on "Go", then B → A on "Back".
        // Ending in A therefore doesn't mean that nothing happened; the two cleared triggers prove
        // it.
        world.Step(Dt);
        // A → B used "Go", so B → C could not fire on it; B → A could, on the waiting "Back".
        Assert.Equal("A", machine.CurrentStateName);
        Assert.False(machine.IsTriggerSet(go));
        Assert.False(machine.IsTriggerSet(AnimatorIds.Of("Back")));

        machine.SetTrigger("Go");
        // The first frame takes A → B and uses up "Go". Two more frames show that B → C doesn't
        // fire on the same setting.
        world.Run(3, Dt);
        Assert.Equal("B", machine.CurrentStateName);

        machine.SetTrigger(go);
        // Takes back a trigger that no step has seen yet. Left set, it would carry B to C on the
        // next step.
        machine.ResetTrigger("Go");
        world.Step(Dt);
        Assert.Equal("B", machine.CurrentStateName);
    }

    [Fact]
    public void Exit_time_waits_for_the_clip_and_hands_on_the_time_past_it()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // Exit times are fractions of the state's clip: 1 is its end at 0.5 s, and 0.5 is 0.25 s
        // in. Opening leaves on time alone, while Open needs both its time and the trigger.
        var machine = Machine(new AnimationGraphBuilder()
            .State("Opening", MoveX("open", 0f, 10f))
            .State("Open", MoveX("hold", 20f, 30f))
            .State("Closing")
            .Transition("Opening", "Open", exitTime: 1f)
            .Transition("Open", "Closing", when => when.Trigger("Close"), exitTime: 0.5f)
            .Build());
        machine.SetTrigger("Close");   // set early: Open must still play half way first

        // Three frames make 0.375 s of a 0.5 s clip: 0.75 of the way, so x is 7.5.
        world.Run(3, Dt);
        Assert.Equal("Opening", machine.CurrentStateName);
        Assert.Equal(0.75f, machine.StateNormalizedTime);
        Assert.Equal(7.5f, machine.Transform.LocalPosition.X, 1e-4f);

        // A step longer than what is left of the clip. The 0.125 s of overshoot goes to Open,
        // which is then a quarter through: 20 + 10 × 0.25 = 22.5. That is still short of its own
        // exit at one half, so "Close" keeps waiting.
        world.Step(0.25f);   // 0.625 s: Opening ended 0.125 s ago
        Assert.Equal("Open", machine.CurrentStateName);
        Assert.Equal(0.125f, machine.StateTime);
        Assert.Equal(22.5f, machine.Transform.LocalPosition.X, 1e-4f);

        world.Step(Dt);   // Open reaches half way: the waiting trigger fires
        Assert.Equal("Closing", machine.CurrentStateName);
        Assert.False(machine.IsTriggerSet(AnimatorIds.Of("Close")));
        world.Run(2, Dt);
        // A state without a clip holds the pose where Open was left (half way), not its last frame's (22.5).
        Assert.Equal(25f, machine.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Reset_puts_back_the_pose_of_first_wake_the_initial_state_and_default_parameters()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var obj = new SceneObject("panel");
        // The pose is set before the machine is added, so it is there to be recorded. It differs
        // from both ends of the clip, so a sampled pose can't pass for a restored one.
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var group = obj.AddComponent<UiGroup>();
        group.Alpha = 0.25f;
        var machine = obj.AddComponent<AnimationStateMachine>();
        machine.Graph = new AnimationGraphBuilder()
            .Float("Speed", 2f)
            .State("Closed")
            .State("Opening", new ClipBuilder("open")
                .LocalPosition(TrackTarget.Self, k => k.Key(0f, Vector3.Zero).Key(0.5f, Vector3.UnitX))
                .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.5f, 1f))
                .Build())
            .Transition("Closed", "Opening", when => when.Trigger("Open"))
            .Build();
        machine.SetTrigger("Open");
        // Frame 1 enters Opening at time 0, so three frames bring it to 0.25 s, half way to x = 1.
        world.Run(3, Dt);
        machine.SetFloat("Speed", 7f);
        machine.SetTrigger("Open");   // left over: a reset must not let it fire
        Assert.Equal(Vector3.UnitX * 0.5f, obj.Transform.LocalPosition);

        machine.ResetToInitialPose();
        // Stepping after the reset matters: a trigger that survived it would lead back into
        // Opening here and overwrite the restored pose.
        world.Run(2, Dt);

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.LocalPosition);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal("Closed", machine.CurrentStateName);
        // The default of 2 is not the type's zero, so this tells a return to the declared default
        // from mere clearing.
        Assert.Equal(2f, machine.GetFloat("Speed"));
    }

    [Fact]
    public void A_disabled_machine_holds_its_pose_and_state_until_enabled()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var machine = Machine(new AnimationGraphBuilder()
            .State("Move", MoveX("move", 0f, 10f, loop: true))
            .State("Done")
            .Transition("Move", "Done", when => when.Trigger("Stop"))
            .Build());
        // Two frames are 0.25 s, half the clip, so x is 5. Looping keeps the clip moving, so a
        // pose that stands still later is due to the disabling.
        world.Run(2, Dt);

        machine.Enabled = false;
        // Parameters can still be written while the machine is disabled. The trigger is kept, and
        // it fires on the first step after enabling.
        machine.SetTrigger("Stop");
        world.Run(4, Dt);
        Assert.Equal(5f, machine.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal("Move", machine.CurrentStateName);
        Assert.Equal(0.25f, machine.StateTime);

        machine.Enabled = true;
        world.Step(Dt);
        Assert.Equal("Done", machine.CurrentStateName);
    }

    [Fact]
    public void Ids_are_a_stable_hash_of_the_name_and_unknown_names_are_logged_once()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // 32-bit FNV-1a over the UTF-16 code units: the same on every run and every machine.
        Assert.Equal(unchecked((int)0x7DE7D981u), AnimatorIds.Of("Open"));
        Assert.NotEqual(AnimatorIds.Of("Open"), AnimatorIds.Of("Close"));
        var machine = Machine(new AnimationGraphBuilder().Int("Phase").Bool("Shown").State("A").Build());

        machine.SetInt(AnimatorIds.Of("Phase"), 3);
        machine.SetBool("Shown", true);
        Assert.Equal(3, machine.GetInt("Phase"));
        Assert.True(machine.GetBool(AnimatorIds.Of("Shown")));
        Assert.True(machine.HasParameter("Phase"));

        // Three writes to the same unknown name give one error, and the write of the wrong type
        // below gives the second, hence the count of 2.
        for (var i = 0; i < 3; i++)
            machine.SetFloat("Velocity", i);   // not in the graph
        machine.SetFloat("Phase", 1f);          // an int, not a float
        Assert.Equal(3, machine.GetInt("Phase"));
        Assert.Equal(2, world.Logger.ErrorCount);
    }

    /// <summary>
    /// Mistakes that show only in the finished graph are reported by Build as
    /// InvalidOperationException. Those visible in a single call, such as a repeated state name,
    /// are thrown by that call as ArgumentException, which is why those lines don't call Build.
    /// </summary>
    [Fact]
    public void Builder_rejects_graphs_that_cannot_run()
    {
        Assert.Throws<InvalidOperationException>(() =>
            new AnimationGraphBuilder().State("A").Transition("A", "Nowhere", when => when.Trigger("Go")).Build());
        Assert.Throws<InvalidOperationException>(() =>
            new AnimationGraphBuilder().Float("P").State("A").State("B").Transition("A", "B", when => when.Equal("P", 1)).Build());
        // A condition also declares its parameter, so using "P" as a trigger in one place and as a
        // bool in another is a clash of kinds.
        Assert.Throws<InvalidOperationException>(() =>
            new AnimationGraphBuilder().State("A").State("B").State("C")
                .Transition("A", "B", when => when.Trigger("P"))
                .Transition("B", "C", when => when.True("P")).Build());
        // With neither a condition nor an exit time, nothing would say when to leave A.
        Assert.Throws<ArgumentException>(() => new AnimationGraphBuilder().State("A").State("B").Transition("A", "B"));
        Assert.Throws<ArgumentException>(() => new AnimationGraphBuilder().State("A").State("A"));
        Assert.Throws<InvalidOperationException>(() => new AnimationGraphBuilder().Build());
    }
}
