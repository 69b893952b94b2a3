/*
 * Builds a small world in which the scissors controller runs without authored assets, and gives
 * tests the means to drive and observe it. The constructor enters the world first, then creates
 * and wires the scene objects while activation is held, so the references are in place before the
 * first step. A test sets Fill and Pointer, calls Begin or its own sequence of steps, and places
 * obstacles relative to where the scissors stand at that moment. Events raised by the controller
 * end up in the public counters, and haptic impulses in the recording backend. The rig must be
 * disposed, since the world it enters stays current until then.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Haptics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Feedback;
using SnipRun.Game.Levels;
using SnipRun.Game.Meshes;
using SnipRun.Game.Run;
using SnipRun.Game.Scoring;
using Event = SnipRun.Game.DataBank.Event;

namespace SnipRun.Game.Tests.Run;

/// <summary>The pointer as a test sets it, frame by frame, on a 1000 × 500 screen.</summary>
internal sealed class ManualPointer : IInputSource
{
    /// <summary>
    /// Starting values only: the screen size is copied to fields, so a test can change it during a
    /// run.
    /// </summary>
    public const int Width = 1000;
    public const int Height = 500;

    public bool Held;
    public Vector2 Position;
    public int ScreenWidth = Width;
    public int ScreenHeight = Height;

    /// <summary>
    /// Writes the present values each time it is asked, so a change made between two steps is seen
    /// by the next one. The elapsed time is not used.
    /// </summary>
    public void Fill(InputState state, float unscaledDt)
    {
        state.Writer.SetScreenSize(ScreenWidth, ScreenHeight);
        state.Writer.SetPointer(Held, Position);
    }
}

/// <summary>
/// The scissors with every designer reference wired: two blades, blade tips 1.2 ahead, a trail generator 0.2
/// ahead, the two texture cameras, a gauge held at <see cref="Fill"/>, a mixing camera with four children,
/// a level whose start point is <c>start</c>, and a kinematic trigger that meets the obstacles' triggers.
/// </summary>
internal sealed class ControllerRig : IDisposable
{
    /// <summary>
    /// Must match the mask given to the scissors below; an object on another layer is not seen by
    /// the front check.
    /// </summary>
    public const int ObstacleLayer = 8;
    public const float Dt = 1f / 60f;
    public static readonly Vector3 Blade1Authored = new(0f, 0f, 90f);
    public static readonly Vector3 Blade2Authored = new(0f, 180f, 90f);

    public readonly World World = new();
    /// <summary>
    /// Kept so that Dispose can leave the world that the constructor entered.
    /// </summary>
    private readonly World.Scope scope;
    public readonly ManualPointer Pointer = new();
    public readonly Controller Scissors;
    /// <summary>
    /// Null when the rig is built without a trail; the scissors' generator list is then left unset
    /// as well.
    /// </summary>
    public readonly MeshGenerator? Trail;
    public readonly MultiplicatorSystem Gauge;
    public readonly Image Bar;
    public readonly MixingCamera Mixer;
    public readonly Camera ClipperCam;
    public readonly Camera BlackWhiteCam;
    public readonly ParticleSystem FuryFx;
    public readonly Level Level;
    public readonly RecordingHapticsBackend Haptics = new();
    public int GoodCuts;
    public int ContinueCuts;
    public int BadCuts;

    public ControllerRig(Vector3? start = null, bool withTrail = true, bool startPoint = true)
    {
        // Has to come before the first SceneObject, which takes no world as an argument and so
        // depends on the one entered here.
        scope = World.Enter();
        // Log output is turned off and captured instead, which leaves the messages available to a
        // test.
        World.Logger.Output = null;
        World.Logger.Capture = true;
        World.InputSource = Pointer;
        World.Haptics.Backend = Haptics;

        using (World.HoldActivation())
        {
            var gaugeObject = new SceneObject("gauge");
            Gauge = gaugeObject.AddComponent<MultiplicatorSystem>();
            Bar = new SceneObject("bar", gaugeObject).AddComponent<Image>();
            Gauge.fillImage = Bar;
            Gauge.colorGradient = new Gradient(Color.Black, Color.White);
            // A constant curve keeps the factor over time at 1.
            Gauge.factorOverTime = Curve.Constant(1f);
            // No drain: the gauge holds whatever a test sets.
            Gauge.decrementOverTimeSpeed = 0f;
            // Possible only now, as the setter writes to both the bar and the gauge.
            Fill = 0f;

            var rig = new SceneObject("rig");
            Mixer = rig.AddComponent<MixingCamera>();
            // The tests read the weights by this order of creation, for example 1 for the run's
            // camera and 3 for the chewing camera.
            for (var i = 0; i < 4; i++)
                new SceneObject($"vcam{i}", rig).AddComponent<VirtualCamera>();
            new SceneObject("camera switcher").AddComponent<MixingCameraController>().mixCam = Mixer;

            // The two cameras differ in position and size, so a value taken from the wrong one can
            // be noticed.
            ClipperCam = MakeCamera("clipper cam", new Vector3(0f, 20f, 4f), 7f);
            BlackWhiteCam = MakeCamera("black-white cam", new Vector3(1f, 30f, 2f), 9f);

            Level = new SceneObject("level").AddComponent<Level>();
            if (startPoint)
            {
                Level.startPoint = new SceneObject("start", Level.SceneObject).Transform;
                // The default start is 3 along z, not the origin, so scissors that were never
                // moved to the start point stand out.
                Level.startPoint.Position = start ?? new Vector3(0f, 0f, 3f);
            }

            var root = new SceneObject("scissors");
            Scissors = root.AddComponent<Controller>();
            // Kinematic and free of gravity, so only the controller moves the scissors, while the
            // small trigger still meets zones.
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var trigger = root.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.1f, 0.1f, 0.1f);

            var blade1 = new SceneObject("blade 1", root).Transform;
            blade1.LocalEulerAngles = Blade1Authored;
            var blade2 = new SceneObject("blade 2", root).Transform;
            blade2.LocalEulerAngles = Blade2Authored;
            var tips = new SceneObject("tips", root).Transform;
            tips.LocalPosition = new Vector3(0f, 0f, 1.2f);
            var clipper = new SceneObject("trail origin", root).Transform;
            // This 0.2 is the resting place that tests expect the trail origin to return to after
            // a hard cut, on entering fury and on Init.
            clipper.LocalPosition = new Vector3(0f, 0f, 0.2f);

            Scissors.levelsBank = Bank(Level);
            Scissors.scissor1 = blade1;
            Scissors.scissor2 = blade2;
            Scissors.scissorsEnd = tips;
            Scissors.clipperTexCam = ClipperCam;
            Scissors.blackWhiteTexCam = BlackWhiteCam;
            Scissors.staticClipperTemplate = SceneObject.CreateTemplate("static clipper");
            Scissors.clipperMeshGenerator = clipper;
            if (withTrail)
            {
                Trail = clipper.SceneObject.AddComponent<MeshGenerator>();
                Trail.meshHolderTemplate = HolderTemplate();
                Trail.edgeLoopControllerTemplate = LoopTemplate();
                Scissors.meshGenerators = [Trail];
            }
            Scissors.onGoodCutting = Counted("onGoodCutting", () => GoodCuts++);
            Scissors.onContinueCutting = Counted("onContinueCutting", () => ContinueCuts++);
            Scissors.onBadCutting = Counted("onBadCutting", () => BadCuts++);
            Scissors.speedCurve = Curve.Linear(0f, 0f, 1f, 1f);
            // The field is a bit mask and not a layer number: layer 8 becomes 1 << 8 = 256.
            Scissors.obstaclesLayer = 1 << ObstacleLayer;
            FuryFx = new SceneObject("fury fx", root).AddComponent<ParticleSystem>();
            // Set while activation is still held, so the effect plays only once fury starts it.
            FuryFx.PlayOnAwake = false;
            Scissors.furyFXs = [FuryFx];
        }
    }

    /// <summary>
    /// Read afresh on each call; keep a copy to compare with a later frame.
    /// </summary>
    public Vector3 Position => Scissors.Transform.Position;

    /// <summary>Holds the gauge's fill (and so the speed and the break rates) at a value.</summary>
    public float Fill
    {
        set
        {
            // Both the shown and the target fill are set, so the gauge has no difference to close
            // over the next frames.
            Bar.FillAmount = value;
            Gauge.targetFillAmount = value;
        }
    }

    /// <summary>Leaves the world and releases it.</summary>
    public void Dispose()
    {
        // The world is left before it is released, so it is no longer the current one when it
        // goes.
        scope.Dispose();
        World.Dispose();
    }

    public void Step(int frames = 1, float dt = Dt) => World.Run(frames, dt);

    /// <summary>Stands the scissors at the start point and starts the run.</summary>
    public void Begin()
    {
        // The order matters: one step brings the new objects to life, Init puts the scissors at
        // the start, and a second step lets that settle before the run starts. No step follows
        // StartRun, so the caller's first step is the first running frame.
        Step();
        Scissors.Init();
        Step();
        Scissors.StartRun();
    }

    public float CameraWeight(int index) => Mixer.GetWeight(index);

    public int Count(HapticImpulse impulse) => Haptics.Recorded.Count(i => i == impulse);

    /// <summary>
    /// An obstacle box whose near face is <paramref name="distance"/> ahead of the scissors, spanning
    /// heights <paramref name="bottom"/> to <paramref name="top"/>, with a trigger tagged "Obstacle" around it.
    /// </summary>
    public ProbeObstacle AddObstacle(ObstacleType type, float distance, float depth = 0.2f, float bottom = 0f,
        float top = 1f, float x = 0f, float width = 0.4f, float thickness = 1f, bool keepsCollider = false)
    {
        // Taken at the time of the call, so an obstacle added during a run is placed ahead of
        // where the scissors are now.
        var start = Position;
        using (World.HoldActivation())
        {
            var root = new SceneObject($"{type} at {distance}") { Layer = ObstacleLayer };
            // The centre lies half a depth behind the near face: with the scissors at z = 3,
            // distance 1.2 and depth 0.2 give a centre of 4.3 and a face at 4.2. Heights are
            // absolute and do not follow the scissors' own height.
            root.Transform.Position = new Vector3(start.X + x, (bottom + top) / 2f, start.Z + distance + depth / 2f);
            var obstacle = root.AddComponent<ProbeObstacle>();
            obstacle.type = type;
            obstacle.thikness = thickness;
            obstacle.KeepsCollider = keepsCollider;
            var solid = root.AddComponent<BoxCollider>();
            solid.Size = new Vector3(width, top - bottom, depth);
            obstacle.myCollider = solid;
            var zone = new SceneObject("zone", root) { Layer = ObstacleLayer, Tag = Controller.ObstacleTag }
                .AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            // Larger by 0.1 in total, so the trigger reaches 0.05 beyond the solid box on each
            // side. Distances in the tests refer to the solid's face.
            zone.Size = solid.Size + new Vector3(0.1f);
            return obstacle;
        }
    }

    /// <summary>A trigger tagged <paramref name="tag"/> across the run, its near face this far ahead of the scissors.</summary>
    public BoxCollider AddZone(string tag, float distance)
    {
        var start = Position;
        var zone = new SceneObject(tag) { Tag = tag }.AddComponent<BoxCollider>();
        // The zone is 1 deep, so its centre is half a unit past the near face; with a distance of
        // -0.2 it surrounds the scissors. The width of 10 catches them wherever they have steered.
        zone.Transform.Position = start + new Vector3(0f, 0.5f, distance + 0.5f);
        zone.IsTrigger = true;
        zone.Size = new Vector3(10f, 1f, 1f);
        return zone;
    }

    private static Camera MakeCamera(string name, Vector3 position, float size)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        // A small off-screen target, so the camera has a texture to render into.
        camera.TargetTexture = new RenderTexture(64, 64);
        camera.Transform.Position = position;
        return camera;
    }

    private static LevelsBank Bank(Level level)
    {
        // The level is wrapped in level data, then a chapter, then the bank. Init comes last
        // because the chapters must be filled in by then.
        var data = DataAsset.Create<LevelData>("level");
        data.levelInstance = level;
        var chapter = DataAsset.Create<ChapterData>("A");
        chapter.subLevels.Add(data);
        var bank = DataAsset.Create<LevelsBank>("Bank");
        bank.chapters = [chapter];
        bank.Init();
        return bank;
    }

    private static Event Counted(string name, Action count)
    {
        // Each controller event gets its own asset whose handler raises one counter, so a test can
        // count how often it was invoked.
        var e = DataAsset.Create<Event>(name);
        e.OnInvoked += count;
        return e;
    }

    private static MeshHolder HolderTemplate()
    {
        var template = SceneObject.CreateTemplate("holder");
        var holder = template.AddComponent<MeshHolder>();
        // The filter sits on the template itself, so the holder's reference stays within the one
        // object.
        holder.meshFilter = template.AddComponent<MeshFilter>();
        return holder;
    }

    private static EdgeLoopController LoopTemplate()
    {
        // The smallest section that can form a ribbon: two vertices one unit apart, joined by a
        // single line.
        var section = DataAsset.Create<Mesh2D>("ribbon");
        section.vertices = [new(new(-0.5f, 0f), new(0f, 1f), 0f), new(new(0.5f, 0f), new(0f, 1f), 1f)];
        section.lineIndices = [0, 1];
        var loop = SceneObject.CreateTemplate("loop").AddComponent<EdgeLoopController>();
        loop.mesh2D = section;
        return loop;
    }
}
