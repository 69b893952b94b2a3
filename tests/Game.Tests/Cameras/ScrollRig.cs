/*
 * Builds the small world that scroll tests drive and read back. The constructor enters the world,
 * feeds it from Input and adds the body, camera and ScrollManager while activation is held. Tests
 * then change Input, advance with Run and read Position, Body, Camera or Scroll. The world stays
 * entered until Dispose, so each rig has to be disposed.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Game.Cameras;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Cameras;

/// <summary>
/// A scroll rig over an empty world on a 540x960 screen: the camera looks straight down from 20 units up at
/// size 8, so one world unit is 60 pixels. Frames are 1/60 s; input comes from <see cref="Fingers"/>.
/// </summary>
internal sealed class ScrollRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Width = 540;
    public const int Height = 960;
    /// <summary>
    /// An orthographic size is half the view's height in units: 960 pixels over 2 * 8 units gives
    /// 60.
    /// </summary>
    public const float PixelsPerUnit = Height / (2f * StartSize);
    public const float StartSize = 8f;
    public const float Drag = 2f;

    private readonly IDisposable scope;

    public ScrollRig(Action<ScrollManager>? setup = null)
    {
        World = TestWorlds.Quiet();
        scope = World.Enter();
        World.InputSource = Input;
        World.Ui.SetScreenSize(Width, Height);
        using (World.HoldActivation())
        {
            var rig = World.CreateObject("Rig");
            var body = rig.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Drag = Drag;
            rig.AddComponent<ClipPlayer>();
            var cameraObject = new SceneObject("Camera", rig);
            cameraObject.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
            cameraObject.Transform.LocalRotation = Mathx.Euler(new Vector3(90f, 0f, 0f));
            Camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = StartSize;
            Scroll = rig.AddComponent<ScrollManager>();
            Scroll.camComponent = Camera;
            Scroll.smoothSpeed = 10f;
            Scroll.zoomSmoothSpeed = 12f;
            Scroll.zoomStrenght = 0.02f;
            // Zooming in shrinks the orthographic size, so zoomMax is the smaller number: 4 is the
            // closest view and 12 the widest.
            Scroll.zoomMax = 4f;
            Scroll.zoomMin = 12f;
            // Runs after the defaults and before activation is released, so a test can override
            // any value set above.
            setup?.Invoke(Scroll);
            Body = body;
        }
    }

    public World World { get; }

    public Fingers Input { get; } = new(Width, Height);

    public ScrollManager Scroll { get; }

    public Engine.Rendering.Camera Camera { get; }

    public Rigidbody Body { get; }

    public Vector3 Position => Scroll.Transform.Position;

    public void Run(int frames) => World.Run(frames, Frame);

    public void Dispose()
    {
        // Undone in reverse order: the world is left before it is disposed.
        scope.Dispose();
        World.Dispose();
    }
}
