/*
 * Tests the order of work within World.Step and what happens to callbacks and routines when an
 * object is disabled, deactivated or destroyed. Recorder logs each callback under its Id, and the
 * tests compare that log after one or more steps. Its object is deactivated before the component
 * is added and reactivated once the fields are set, because Awake already writes to the log.
 * Smaller helpers throw, count fixed steps or sample input.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Timing;

namespace SnipRun.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set before the component wakes; Awake and OnEnable use it without a null check.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public bool StartRoutineOnStart;

        protected override void Awake() => Log.Add(Id + ".Awake");
        protected override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected override void Start()
        {
            Log.Add(Id + ".Start");
            if (StartRoutineOnStart)
                StartRoutine(Steps());
        }
        protected override void Update() => Log.Add(Id + ".Update");
        protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");

        /// <summary>
        /// The part before the yield runs inside StartRoutine, so Routine0 falls between Start and
        /// Update. Routine1 follows in the next frame, after Update and before LateUpdate.
        /// </summary>
        private System.Collections.IEnumerator Steps()
        {
            Log.Add(Id + ".Routine0");
            yield return null;
            Log.Add(Id + ".Routine1");
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }


    [Fact]
    public void OneFrameRunsThePhasesInOrder()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Log = log;
        r.Id = "a";
        r.StartRoutineOnStart = true;
        obj.SetActive(true);

        // One fixed step is due in a 1/50 s frame.
        world.Step(1f / 50f);
        // The object gets no FixedUpdate in its first frame. In the second it has one, ahead of
        // Update.
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.Routine0", "a.Update", "a.LateUpdate"],
            log);

        log.Clear();
        world.Step(1f / 50f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.Routine1", "a.LateUpdate"], log);

        log.Clear();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsAlive);
        world.Step(1f / 50f);
        // Marked objects are skipped at once and torn down at the end of the frame.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], log);
        Assert.DoesNotContain(obj, world.Objects);
    }

    [Fact]
    public void UpdatesRunInCreationOrderAndAThrowingComponentDoesNotStopTheOthers()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The error is expected, so it is captured for the assertions and kept away from the
        // normal output.
        world.Logger.Capture = true;
        world.Logger.Output = null;
        var log = new List<string>();
        var first = new SceneObject("first");
        first.SetActive(false);
        var a = first.AddComponent<Recorder>();
        a.Log = log; a.Id = "a";
        // Created between the two recorders, so b.Update can appear only if the loop carried on
        // after the exception.
        new SceneObject("bad").AddComponent<Thrower>();
        var second = new SceneObject("second");
        second.SetActive(false);
        var b = second.AddComponent<Recorder>();
        b.Log = log; b.Id = "b";
        first.SetActive(true);
        second.SetActive(true);

        world.Step(0.001f);

        Assert.Equal(["a.Update", "b.Update"], log.Where(l => l.EndsWith(".Update")));
        var error = Assert.Single(world.Logger.Entries, e => e.Level == LogLevel.Error);
        // The message has to name the component type, its object and the phase that failed, so the
        // fault can be traced from the log.
        Assert.Contains("Thrower on 'bad'", error.Message);
        Assert.Contains("Update", error.Message);
    }

    [Fact]
    public void DisabledBehaviourSkipsUpdateButKeepsItsRoutines()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Log = log; r.Id = "a"; r.StartRoutineOnStart = true;
        obj.SetActive(true);
        world.Step(0.001f);
        log.Clear();

        // Disabling just the component leaves its object active. OnDisable is logged and Update
        // and LateUpdate stop, yet the waiting routine still reaches Routine1.
        r.Enabled = false;
        world.Step(0.001f);
        Assert.Equal(["a.OnDisable", "a.Routine1"], log);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutines()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Log = log; r.Id = "a"; r.StartRoutineOnStart = true;
        obj.SetActive(true);
        world.Step(0.001f);
        // Switching off and on again must not revive the routine. The count of 0 also shows that
        // Start is not run a second time, as it would have started a new routine.
        obj.SetActive(false);
        obj.SetActive(true);
        log.Clear();
        world.Step(0.001f);
        Assert.DoesNotContain("a.Routine1", log);
        Assert.Equal(0, world.Routines.Count);
    }

    /// <summary>
    /// A fixed step is 0.02 s. A frame of 0.05 s holds two and a half, so two run; 0.01 s is too
    /// short for one. A frame of 1 s is cut to about 0.333 s, which would still be 16 steps, so the
    /// cap of four decides.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(1.0f, 1, 4)] // clamped to a third of a second and capped at four steps
    [InlineData(0.02f, 0, 0)] // time scale 0 holds the physics
    public void FixedStepsFollowScaledTimeWithBoundedCatchUp(float dt, float scale, int expectedSteps)
    {
        using var world = new World();
        using var scope = world.Enter();
        // The hold sets the time scale: 1 leaves time as it is and 0 stops it.
        world.Time.Hold("test", scale);
        var counter = new CountingSystem();
        world.AddFixedStepSystem(counter);
        world.Step(dt);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    private sealed class PointerWatcher : Behaviour
    {
        public List<bool> Downs = [];
        protected override void Update() => Downs.Add(Engine.Inputs.Input.PointerDown);
    }

    [Fact]
    public void InputIsSnapshottedBeforeTheUpdates()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The script covers three frames: idle, press, idle. PointerDown must be true in the
        // Update of the press frame and false again in the next.
        world.InputSource = new Engine.Inputs.ScriptedInputSource().Wait().Press(new System.Numerics.Vector2(5, 5)).Wait();
        var watcher = new SceneObject("w").AddComponent<PointerWatcher>();
        world.Run(3, 0.01f);
        Assert.Equal([false, true, false], watcher.Downs);
    }

    private sealed class CountingSystem : IFixedStepSystem
    {
        public int Steps;
        public void FixedStep(float fixedDeltaTime) => Steps++;
    }
}
