using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Timing;
using SnipRun.Game.DataBank;
using SnipRun.Game.Levels;
using SnipRun.Game.Meshes;
using SnipRun.Game.Scoring;

namespace SnipRun.Game.Run;

/// <summary>
/// The player's pair of scissors: steering, forward motion, the blades' rhythm, the trail and the cut's shader
/// values, plus obstacle detection and the three kinds of cut. The scene wiring calls <see cref="Init"/>,
/// <see cref="StartRun"/>, <see cref="FinishRun"/> and <see cref="FuryMode"/>.
/// </summary>
public sealed partial class Controller : Singleton<Controller>
{
    // Designer data.
    public LevelsBank? levelsBank;
    public Transform? scissor1;
    public Transform? scissor2;
    public Transform? scissorsEnd;
    public Camera? clipperTexCam;
    public Camera? blackWhiteTexCam;
    public SceneObject? staticClipperTemplate;
    public Transform? clipperMeshGenerator;
    public MeshGenerator[] meshGenerators = [];
    public Event? onGoodCutting;
    public Event? onContinueCutting;
    public Event? onBadCutting;
    public float speed = 3f;
    public Curve? speedCurve;
    public Vector2 scissorsLimits = new(0f, 35f);
    public float sensitivity = 1f;
    public Vector2 minMaxSpeeds = new(5f, 10f);
    public Vector2 xLimits = new(-2f, 2f);
    public float translationSmoothing = 10f;
    public float rotationSensitivity = 1f;
    public float rotationSmoothing = 2f;
    public Vector2 yAngleLimits = new(-25f, 25f);
    public int obstaclesLayer;
    public ParticleSystem[] furyFXs = [];

    // Run state.
    public Vector3 scissor1EulerAngles;
    public Vector3 scissor2EulerAngles;
    public Vector3 scissor1EulerAnglesSmoothed;
    public Vector3 scissor2EulerAnglesSmoothed;
    public float currentAngle;
    public float currentAnimationTime;
    public float currentAnimationSpeed;
    public Vector2 perlinNoiseCoords;
    public Vector2 currentScissorsLimits;
    public Vector2 lastInputPos;
    public Vector2 deltaInputPos;
    public Vector3 lastPos;
    public Vector3 velocity;
    public float currentXPos;
    public Vector3 targetEulerAngles;
    public Obstacle? frontObstacle;
    public bool closed;
    public bool closing;
    public bool canControl;
    public bool canAnimate;
    public bool canMoveForward;
    public bool onHardObstacle;
    public bool breakingNormalObstacle;
    public Vector3 clipperMeshGeneratorsInitialLocalPos;
    public RaycastHit hit;
    public Routine? breakingNormalObjectRoutine;
    public Routine? furyAnimationRoutine;
    /// <summary>Filled in place by each cut-box query, so a cut allocates no result array.</summary>
    public List<Collider> obstaclesDetectedInBox = [];
    public List<SceneObject> staticClippers = [];
    public bool furyMode;
    public float hardCuttingHapticDelay;

    /// <summary>Forward speed from an empty to a full multiplier gauge.</summary>
    public float CurrentSpeed =>
        Mathx.Lerp(minMaxSpeeds.X, minMaxSpeeds.Y, MultiplicatorSystem.Instance.GetMultiplicactorNormalizedValue());

    protected override void Awake()
    {
        scissor1EulerAngles = scissor1!.LocalEulerAngles;
        scissor2EulerAngles = scissor2!.LocalEulerAngles;
        canControl = false;
        canAnimate = false;
        canMoveForward = false;
        onHardObstacle = false;
        currentScissorsLimits = scissorsLimits;
        clipperMeshGeneratorsInitialLocalPos = clipperMeshGenerator!.LocalPosition;
    }

    /// <summary>
    /// Clears the previous run's trails and clippers and stands the scissors at the level's start. A cut still
    /// under way is ended as if it had run its course, so a retry in the middle of a jam, a snip or a chew
    /// leaves nothing to restart the scissors later.
    /// </summary>
    public void Init()
    {
        StopCuts();
        for (var i = 0; i < meshGenerators.Length; i++)
        {
            meshGenerators[i].CloseMesh();
            meshGenerators[i].DestroyMeshes();
        }
        for (var i = 0; i < staticClippers.Count; i++)
            Destroy(staticClippers[i]);
        staticClippers.Clear();

        canControl = false;
        canAnimate = false;
        canMoveForward = false;
        onHardObstacle = false;
        currentScissorsLimits = scissorsLimits;

        var level = levelsBank!.GetCurrentSubLevel()?.levelInstance
                    ?? throw new InvalidOperationException($"{this}: Init needs a loaded level.");
        Transform.Position = level.startPoint is { } start ? start.Position : Vector3.Zero;
        // Steering aims at the start too: a run started in this same frame would otherwise slide back to the old x.
        currentXPos = Transform.Position.X;
    }

    /// <summary>Stops every cutting routine and undoes what their own endings would have undone.</summary>
    private void StopCuts()
    {
        StopAllRoutines();
        breakingNormalObstacle = false;
        breakingNormalObjectRoutine = null;
        furyAnimationRoutine = null;
        frontObstacle = null;
        clipperMeshGenerator!.LocalPosition = clipperMeshGeneratorsInitialLocalPos;
        // The jam's wobble ends level: a run that starts rolled would stay rolled.
        targetEulerAngles.Z = 0f;
        Transform.EulerAngles = targetEulerAngles;
    }

    public void StartRun()
    {
        for (var i = 0; i < meshGenerators.Length; i++)
            meshGenerators[i].CreateNewMesh();
        canControl = true;
        canAnimate = true;
        canMoveForward = true;
    }

    /// <summary>Steering stops; the scissors keep running, cutting and extruding the trail.</summary>
    public void FinishRun()
    {
        canControl = false;
        canAnimate = true;
        canMoveForward = true;
    }

    /// <summary>A pointer position in pixels as a fraction of the screen; an unsized screen gives 0.</summary>
    public Vector2 GetScreenRatioPos(Vector2 pixelPos)
    {
        var input = World.Input;
        // A zero size would put infinity or NaN into the steering, and NaN never clamps back into the limits.
        float width = input.ScreenWidth, height = input.ScreenHeight;
        return new Vector2(width > 0f ? pixelPos.X / width : 0f, height > 0f ? pixelPos.Y / height : 0f);
    }
}
