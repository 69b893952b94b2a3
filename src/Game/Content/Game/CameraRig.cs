using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The run's cameras: a rig that rides along with the scissors and blends four views (overview, game, stiff
/// jam, hard cut), the real camera it drives with a vignette, and the switcher the cutting logic asks for views.
/// </summary>
/// <remarks>
/// Every view sits behind and above the scissors looking down the sheet. The game view puts the scissors in the
/// lower third with about 20 m of road ahead in view, two seconds at top speed; the lens is vertical, so a wide
/// window shows more of the table beside the sheet and the same road ahead. The hard-cut view climbs higher and
/// looks down more steeply, so the blades stay in sight above a metal block they are chewing.
/// </remarks>
public static class CameraRig
{
    public const int OverviewView = 0;
    public const int GameView = 1;
    public const int StiffView = 2;
    public const int HardCutView = 3;

    /// <summary>The game view: height and distance behind the scissors, pitch down and lens.</summary>
    public static readonly Vector3 GamePosition = new(-0.9f, 8.9f, -6.7f);
    public const float GamePitch = 40f;

    /// <summary>The views sit a little to the left and turn back toward the middle, so the blades show their side.</summary>
    public const float GameYaw = 3f;
    public const float GameFov = 55f;

    /// <summary>Degrees the game view widens at a full gauge, the top speed.</summary>
    public const float SpeedFovOffset = 6f;

    /// <summary>Seconds the stiff view shakes when a jam breaks.</summary>
    public const float JamShake = 0.25f;

    public sealed record Parts(
        SceneObject Root, Camera Camera, MixingCameraController Switcher, FovController Fov, PostProcessor Post, RigFollow Follow,
        VirtualCamShaking Shake);

    public static Parts Build(World world, Transform follow)
    {
        var rendering = world.Rendering;
        var root = world.CreateObject("Camera Rig");
        var rigFollow = root.AddComponent<RigFollow>();
        rigFollow.target = follow;

        var mixerObject = new SceneObject("Mixing Camera", root);
        var mixer = mixerObject.AddComponent<MixingCamera>();
        AddView(mixerObject, "Overview", new Vector3(-1f, 11f, -8f), 45f, GameYaw, 55f);
        var game = AddView(mixerObject, "Game View", GamePosition, GamePitch, GameYaw, GameFov);
        var stiff = AddView(mixerObject, "Stiff View", new Vector3(-0.8f, 7f, -5.6f), 41f, GameYaw, 52f);
        // A small, quick judder: still until a jam sets its gain.
        stiff.Noise.PositionAmplitude = new Vector3(0.06f, 0.06f, 0f);
        stiff.Noise.RotationAmplitude = new Vector3(0.5f, 0.5f, 1.2f);
        stiff.Noise.PositionFrequency = stiff.Noise.RotationFrequency = new Vector3(22f);
        var shake = stiff.SceneObject.AddComponent<VirtualCamShaking>();
        AddView(mixerObject, "Hard Cut View", new Vector3(-0.8f, 9.4f, -5.2f), 50f, GameYaw, 52f);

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
        // A request for view 0 is the overview: the cutting logic names the game view 1 and returns to it.
        switcher.gameCameraIndex = OverviewView;
        switcher.awakeCamIndex = OverviewView;
        switcher.changeDuration = 1f;

        var fov = game.SceneObject.AddComponent<FovController>();
        fov.virtualCam = game;
        fov.fovOffset = SpeedFovOffset;
        return new Parts(root, camera, switcher, fov, post, rigFollow, shake);
    }

    private static VirtualCamera AddView(SceneObject mixer, string name, Vector3 position, float pitch, float yaw, float fov)
    {
        var obj = new SceneObject(name, mixer);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Mathx.Euler(new Vector3(pitch, yaw, 0f));
        var view = obj.AddComponent<VirtualCamera>();
        view.FieldOfView = fov;
        return view;
    }
}
