using SnipRun.Engine.Timing;

namespace SnipRun.Engine.Core;

/// <summary>A system stepped with the physics, at the fixed rate, after every FixedUpdate.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float fixedDeltaTime);
}

/// <summary>Draws the frame after LateUpdate: texture cameras, main camera, post-processing, UI.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

public sealed partial class World
{
    private readonly List<IFixedStepSystem> fixedSystems = [];

    public TimeState Time { get; } = new();

    public RoutineScheduler Routines { get; } = new();

    /// <summary>The backend's renderer; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    public void RemoveFixedStepSystem(IFixedStepSystem system) => fixedSystems.Remove(system);

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds in the engine's fixed order.</summary>
    /// <remarks>The frame runs with this world current; the previous current world is current again after it.</remarks>
    /// <exception cref="ObjectDisposedException">The world has been disposed.</exception>
    public void Step(float realDeltaTime)
    {
        using var scope = Enter();
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f)
            realDeltaTime = 0f;

        var time = Time;
        time.FrameCount++;
        Rendering.FrameTimings.BeginFrame(time.FrameCount);
        var unscaled = MathF.Min(realDeltaTime, time.MaxDeltaTime);

        BeginFrameInput(unscaled);

        time.UnscaledDeltaTime = unscaled;
        time.DeltaTime = unscaled * time.TimeScale;
        time.Elapsed += time.DeltaTime;
        time.UnscaledElapsed += unscaled;
        // After the frame has its scale: a hold of 0.1 s covers the next 0.1 s of frames, paused or not.
        time.AdvanceHolds(unscaled);

        RunFixedSteps(time);
        RunStarts();
        RunUpdates(updaters, static b => b.CallUpdate(), "Update");
        Routines.Resume(this);
        AdvanceTweens(time.DeltaTime, time.UnscaledDeltaTime);
        GetService<Animation.AnimationSystem>().Advance(time.DeltaTime, time.UnscaledDeltaTime);
        RunUpdates(lateUpdaters, static b => b.CallLateUpdate(), "LateUpdate");
        Renderer?.Render(this);
        FlushDestroyed();
        EndFrameStorage();
        Rendering.FrameTimings.EndFrame();
    }

    private void RunFixedSteps(TimeState time)
    {
        var fixedDt = time.FixedDeltaTime;
        time.FixedAccumulator += time.DeltaTime;
        var steps = 0;
        while (time.FixedAccumulator >= fixedDt && steps < time.MaxFixedStepsPerFrame)
        {
            time.FixedAccumulator -= fixedDt;
            steps++;
            var frameDt = time.DeltaTime;
            time.DeltaTime = fixedDt;
            time.InFixedStep = true;
            try
            {
                RunUpdates(fixedUpdaters, static b => b.CallFixedUpdate(), "FixedUpdate");
                for (var i = 0; i < fixedSystems.Count; i++)
                    fixedSystems[i].FixedStep(fixedDt);
            }
            finally
            {
                time.InFixedStep = false;
                time.DeltaTime = frameDt;
            }
        }
        // Bounded catch-up: a long frame drops its backlog instead of spiralling.
        if (time.FixedAccumulator >= fixedDt)
            time.FixedAccumulator %= fixedDt;
    }

    private void RunStarts()
    {
        // Behaviours queued while starting (created in a Start) start in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            if (!behaviour.IsAlive)
                continue;
            if (!behaviour.IsActiveAndEnabled)
                continue;
            behaviour.Started = true;
            behaviour.QueuedForStart = false;
            try
            {
                behaviour.CallStart();
            }
            catch (Exception ex)
            {
                ReportFailure(behaviour, "Start", ex);
            }
        }
        // Keep only those still waiting (inactive or disabled), in order.
        startQueue.RemoveAll(static b => b.Started || !b.IsAlive);
        for (var i = 0; i < startQueue.Count; i++)
            startQueue[i].QueuedForStart = true;
    }

    private void RunUpdates(List<Behaviour> list, Action<Behaviour> call, string phase)
    {
        // Behaviours added during the pass wait for their Start, so the count is fixed here.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (!behaviour.Started || !behaviour.IsActiveAndEnabled)
                continue;
            try
            {
                call(behaviour);
            }
            catch (Exception ex)
            {
                ReportFailure(behaviour, phase, ex);
            }
        }
    }

    /// <summary>Runs frames of a fixed length, as tests and the headless runner do.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
            Step(deltaTime);
    }
}
