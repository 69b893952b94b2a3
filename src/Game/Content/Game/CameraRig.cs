using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The run's cameras: a rig that trails the scissors and blends four views (overview, game, stiff jam, hard
/// cut), the real camera it drives with a vignette, and the switcher the cutting logic asks for views.
/// </summary>
public static class CameraRig
{
    public const int OverviewView = 0;
    public const int GameView = 1;
    public const int StiffView = 2;
    public const int HardCutView = 3;

    public sealed record Parts(SceneObject Root, Camera Camera, MixingCameraController Switcher, FovController Fov, PostProcessor Post);

    public static Parts Build(World world, Transform follow)
    {
        var rendering = world.Rendering;
        var root = world.CreateObject("Camera Rig");
        root.AddComponent<FollowPosition>().target = follow;

        var mixerObject = new SceneObject("Mixing Camera", root);
        var mixer = mixerObject.AddComponent<MixingCamera>();
        AddView(mixerObject, "Overview", new Vector3(0f, 7f, -5.5f), new Vector3(0f, 0f, 5f), 55f);
        var game = AddView(mixerObject, "Game View", new Vector3(-1.5f, 2.6f, -3.4f), new Vector3(0f, 0.1f, 2.6f), 58f);
        AddView(mixerObject, "Stiff View", new Vector3(1.6f, 1.6f, -2.4f), new Vector3(0f, 0.3f, 1.2f), 55f);
        AddView(mixerObject, "Hard Cut View", new Vector3(-2.6f, 1.8f, -1.6f), new Vector3(0f, 0.2f, 1.4f), 52f);
        game.Noise.AmplitudeGain = 0.15f;

        // The real camera sits outside the rig, so moving it never moves the views it is computed from.
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.13f, 0.12f);
        camera.CullingMask = ~GameLayers.TrailMask;
        camera.FarClipPlane = 150f;
        mixer.TargetCamera = camera;

        var post = cameraObject.AddComponent<PostProcessor>();
        post.VignetteShader = rendering.FindShader(BuiltinShaders.Vignette);
        post.BlurShader = rendering.FindShader(BuiltinShaders.Blur);
        post.VignettePower = 0.35f;
        post.SetVignettePowerTarget(0.35f);
        post.SetVignetteSmoothSpeed(2f);

        var switcher = root.AddComponent<MixingCameraController>();
        switcher.mixCam = mixer;
        switcher.gameCameraIndex = GameView;
        switcher.awakeCamIndex = OverviewView;
        switcher.changeDuration = 1f;

        var fov = game.SceneObject.AddComponent<FovController>();
        fov.virtualCam = game;
        return new Parts(root, camera, switcher, fov, post);
    }

    private static VirtualCamera AddView(SceneObject mixer, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var obj = new SceneObject(name, mixer);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Mathx.LookRotation(lookAt - position);
        var view = obj.AddComponent<VirtualCamera>();
        view.FieldOfView = fov;
        return view;
    }
}

/// <summary>Keeps this object at a target's position (not its rotation), eased so turns and jolts stay calm.</summary>
public sealed class FollowPosition : Behaviour
{
    public Transform? target;
    public float rate = 12f;
    public Vector3 offset;

    protected override void Start()
    {
        if (target is not null)
            Transform.Position = target.Position + offset;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive)
            return;
        var goal = target.Position + offset;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Mathx.Clamp01(Engine.Timing.Time.DeltaTime * rate));
    }
}
