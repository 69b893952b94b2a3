using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Navigation;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Cameras;
using SnipRun.Game.Content.Game;
using SnipRun.Game.DataBank;
using SnipRun.Game.Scoring;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// The workshop: a top-down room where the player walks with the floating stick (or the keys, or a pad) and
/// does a round of tasks at the places the tracker leads to, earning money for the same wallet as the runs.
/// </summary>
public static class WorkshopScene
{
    public const string Name = "workshop";

    /// <summary>Process-wide content: the looks and the reference assets the scene's parts meet through.</summary>
    public sealed class Content(MoneyData money, IntData moneyLabel, WorkshopLooks looks, WorkshopSounds sounds)
    {
        public WorkshopSounds Sounds { get; } = sounds;
        public MoneyData Money { get; } = money;
        public IntData MoneyLabel { get; } = moneyLabel;
        public WorkshopLooks Looks { get; } = looks;
        public JoystickRef Joystick { get; } = DataAsset.Create<JoystickRef>("Workshop Joystick");
        public PlayerRef Player { get; } = DataAsset.Create<PlayerRef>("Workshop Player");
        public PointerTargetsRuntimeRef Targets { get; } = DataAsset.Create<PointerTargetsRuntimeRef>("Workshop Targets");
    }

    /// <summary>Registers the scene. Its money is the game's own money value, so the runs and the workshop share one wallet.</summary>
    public static Content Register(World world, GameScene.Content game)
    {
        var content = new Content(game.Money, game.MoneyLabel, new WorkshopLooks(world.Rendering), new WorkshopSounds(game.Sounds));
        world.Scenes.Register(Name, w => Build(w, content));
        return content;
    }

    public static WorkshopDirector Build(World world, Content content)
    {
        var looks = content.Looks;
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(new Vector3(52f, -32f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.82f;
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Ambient = new Color(0.55f, 0.54f, 0.62f);

        var (follower, camera) = CameraRig(world);
        var room = WorkshopRoom.Build(world, looks);
        world.CreateObject("Keys").AddComponent<KeyboardStick>().joystickRef = content.Joystick;
        var character = WorkshopCharacter.Build(world, looks, content.Joystick, content.Player);

        var managers = world.CreateObject("Managers");
        var agent = new SceneObject("Path Agent", managers).AddComponent<NavAgent>();
        agent.Surface = room.Surface;
        var manager = managers.AddComponent<TrackerSystemManager>();
        manager.pointerTargets = content.Targets;
        manager.agent = agent;
        var tracker = WorkshopGuides.Tracker(world, looks, content.Player, content.Targets);
        // Room enough for the longest walk across the room, so the trail never grows its pool in play.
        tracker.ReserveDots(2 * TaskTracker.DotBlock);

        var targets = content.Targets;
        var right = WorkshopGuides.Place(world, looks, targets, "Right Rack", WorkshopLayout.RightRackSpot, WorkshopLooks.Blue);
        var left = WorkshopGuides.Place(world, looks, targets, "Left Rack", WorkshopLayout.LeftRackSpot, WorkshopLooks.Blue);
        var bench = WorkshopGuides.Place(world, looks, targets, "Cutting Bench", WorkshopLayout.CuttingBenchSpot, WorkshopLooks.Green);
        var counter = WorkshopGuides.Place(world, looks, targets, "Counter", WorkshopLayout.CounterSpot, WorkshopLooks.Gold);

        var hud = WorkshopHud.Build(world, looks, content.Joystick, content.MoneyLabel);
        // After the HUD: the money label listens before the wallet wakes, so it shows the stored balance at once.
        var wallet = world.CreateObject("Wallet").AddComponent<WalletManager>();
        wallet.moneyData = content.Money;
        Limiter(world, looks, camera, content.Targets, hud, new Dictionary<Transform, Color>
        {
            [right.Transform] = WorkshopLooks.Blue,
            [left.Transform] = WorkshopLooks.Blue,
            [bench.Transform] = WorkshopLooks.Green,
            [counter.Transform] = WorkshopLooks.Gold,
        });

        var director = managers.AddComponent<WorkshopDirector>();
        director.pickUps = [right, left];
        director.bench = bench;
        director.counter = counter;
        director.player = character.Player;
        director.wallet = wallet;
        director.follower = follower;
        director.manager = manager;
        director.joystick = hud.Joystick;
        director.stations = room.Stations;
        director.character = character;
        director.hud = hud;
        director.sounds = content.Sounds;
        hud.Back.onClick = director.RequestLeave;
        follower.SetTargets(character.Player.Transform);
        return director;
    }

    /// <summary>The follow camera: a rig on the floor with the camera behind and above it, looking down at it.</summary>
    private static (CameraFollower Follower, Camera Camera) CameraRig(World world)
    {
        var rig = world.CreateObject("Camera Rig");
        rig.Transform.Position = WorkshopLayout.PlayerStart + new Vector3(0f, 0f, 1.6f);
        var view = new SceneObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
        view.Transform.LocalRotation = Mathx.Euler(58f, 0f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 150f;
        camera.BackgroundColor = WorkshopLooks.Sky;
        var follower = rig.AddComponent<CameraFollower>();
        follower.cam = camera;
        follower.onAwake = true;
        follower.movingAxes = Axes.X | Axes.Z;
        // A little ahead of the targets, so the room fills the view and the player stands low on the screen.
        follower.offset = new Vector3(0f, 0f, 1.6f);
        follower.smoothSpeed = 2.5f;
        follower.zoomFollow = true;
        follower.maxZoom = 12.5f;
        follower.minZoom = 21f;
        follower.zoomLimiter = 38f;
        follower.zoomSmoothSpeed = 1.5f;
        view.Transform.LocalPosition = -view.Transform.Forward * follower.maxZoom;
        return (follower, camera);
    }

    private static void Limiter(World world, WorkshopLooks looks, Camera camera, PointerTargetsRuntimeRef targets, WorkshopHud.Parts hud, Dictionary<Transform, Color> colours)
    {
        var root = world.CreateObject("View Limiter");
        var limiter = root.AddComponent<CameraLimiter>();
        limiter.waterPlaneMask = 1 << WorkshopRoom.GroundLayer;
        string[] names = ["Bottom Left", "Bottom Right", "Top Left", "Top Right"];
        for (var i = 0; i < 4; i++)
            limiter.frustumToWorld[i] = new SceneObject(names[i], root).Transform;
        var pins = root.AddComponent<EdgePins>();
        pins.frustumToWorld = limiter.frustumToWorld;
        pins.pointerTargets = targets;
        pins.view = camera;
        pins.canvas = hud.Canvas;
        pins.pins = hud.Pins;
        pins.badges = hud.Badges;
        pins.directions = looks.Pins;
        pins.colours = colours;
    }
}
