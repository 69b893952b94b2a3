/*
 * Builds the scene the joystick tests run in: a touch stick on a canvas, a tilted camera and a
 * character that walks by it. The constructor wires everything together, with one JoystickRef
 * shared by the stick and the controller as the path from touch to movement. Tests then script
 * Input, step the world and read the exposed parts. The world must already be entered, and no
 * frame should have run before construction, so that the UI picks up the scripted input.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Tests.TopDown;

/// <summary>
/// A 540 × 960 screen covered by the joystick's touch area (a 200-pixel background resting at (0, -300) from the
/// middle), a camera turned <c>heading</c> degrees about the vertical, and a character on a frictionless body.
/// </summary>
internal sealed class StickRig
{
    /// <summary>
    /// The idle and held colours differ for both parts, so a test can tell from a colour whether
    /// the stick thinks it is pressed.
    /// </summary>
    public static readonly Color BackIdle = new(1f, 1f, 1f, 0.3f);
    public static readonly Color BackHeld = new(1f, 1f, 1f, 0.8f);
    public static readonly Color KnobIdle = new(0.8f, 0.8f, 0.8f);
    public static readonly Color KnobHeld = new(1f, 0.8f, 0.2f);
    public static readonly Vector2 Rest = new(0f, -300f);

    public StickRig(World world, float heading = 0f, float speed = 20f)
    {
        Input = new ScriptedInputSource(540, 960);
        world.InputSource = Input;
        // The UI routes the pointer from the first frame only when it exists by then.
        world.Ui.SetScreenSize(540, 960);
        // Nothing is pressed on the first frame: the stick takes its rest on start.
        Input.Wait(1);

        // Pitched 60 degrees downwards as well as turned, so the controller has to flatten the
        // camera's forward onto the ground to walk level.
        var camera = world.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Rotation = Mathx.Euler(60f, heading, 0f);
        camera.AddComponent<Camera>();

        var canvas = world.CreateObject("canvas");
        // Keeps one canvas unit equal to one screen pixel, so sizes here and touch positions in
        // the tests share a scale.
        canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var area = new SceneObject("joystick", canvas);
        area.AddComponent<RectTransform>().Stretch();
        // The image is invisible but still a raycast target, which lets the stretched area receive
        // touches anywhere on the screen.
        area.AddComponent<Image>().Color = Color.Clear;
        Joystick = area.AddComponent<CustomJoystick>();
        var background = new SceneObject("background", area);
        var backgroundRect = background.AddComponent<RectTransform>();
        // The half width of 100 pixels is the drag that gives full deflection, and the tests'
        // expected values rest on it.
        backgroundRect.SizeDelta = new Vector2(200f);
        var backgroundImage = background.AddComponent<Image>();
        // The background and the handle let touches through, so presses land on the area that
        // carries the joystick.
        backgroundImage.RaycastTarget = false;
        var handle = new SceneObject("handle", background);
        handle.AddComponent<RectTransform>().SizeDelta = new Vector2(80f);
        var handleImage = handle.AddComponent<Image>();
        handleImage.RaycastTarget = false;
        Joystick.Background = backgroundRect;
        Joystick.Handle = handle.GetComponent<RectTransform>();
        Joystick.BackgroundImage = backgroundImage;
        Joystick.HandleImage = handleImage;
        Joystick.joysticRef = DataAsset.Create<JoystickRef>("joystick");
        Joystick.backgroundInactiveColor = BackIdle;
        Joystick.backgroundActiveColor = BackHeld;
        Joystick.handleInactiveColor = KnobIdle;
        Joystick.handleActiveColor = KnobHeld;
        Joystick.inactivePos = Rest;
        Joystick.activated = true;

        var body = world.CreateObject("character");
        Body = body.AddComponent<Rigidbody>();
        // Without gravity the body stays at its height with no floor, and the drag keeps a steady
        // push from speeding it up without end.
        Body.UseGravity = false;
        Body.Drag = 4f;
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        Controller = body.AddComponent<JoystickController>();
        // Must be the same asset the stick was given, or the controller would not see its
        // Direction.
        Controller.joystickRef = Joystick.joysticRef;
        Controller.speed = speed;
        Animator = body.AddComponent<AnimationStateMachine>();
        // One state is enough: the graph exists to hold the Velocity value that the player drives
        // and the tests read.
        Animator.Graph = new AnimationGraphBuilder().Float("Velocity").State("Idle").Build();
        Player = body.AddComponent<Player>();
        Player.playerRef = DataAsset.Create<PlayerRef>("player");
        Player.joystickController = Controller;
        Player.animator = Animator;
    }

    public ScriptedInputSource Input { get; }
    public CustomJoystick Joystick { get; }
    public Rigidbody Body { get; }
    public JoystickController Controller { get; }
    public AnimationStateMachine Animator { get; }
    public Player Player { get; }

    public RectTransform Background => Joystick.Background!;

    /// <summary>Where the background's centre is on screen, in pixels (Y down).</summary>
    public Vector2 BackgroundCentre => Background.ScreenRect.Center;
}
