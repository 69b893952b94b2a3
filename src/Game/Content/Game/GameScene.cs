using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Ads;
using SnipRun.Game.Content.Debug;
using SnipRun.Game.Content.Obstacles;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.DataBank;
using SnipRun.Game.Feedback;
using SnipRun.Game.Levels;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Run;
using SnipRun.Game.Scoring;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The game scene: the sheet laid out from the current level, the scissors and their trail, the mask cameras
/// that open the slit, the camera rig, the gauge and its HUD, and the state graph wired to all of them.
/// </summary>
public static class GameScene
{
    public const string Name = "game";
    public const int MaskSize = 1024;
    public const float MaskHalfSize = 14f;

    /// <summary>Process-wide content the scene is built from: the level bank and its templates, the materials.</summary>
    public sealed class Content(GameStateGraph graph, LevelsBank bank, Palette palette, CutEvents events, MoneyData money, GameSounds sounds)
    {
        public MoneyData Money { get; } = money;

        /// <summary>
        /// The build's settings: frame rate, and the frame-rate counter's and debug button's switches. The world's
        /// own (<see cref="SettingsData.Of"/>) once registered, so the command line and the debug console set them.
        /// </summary>
        public SettingsData Settings { get; init; } = DataAsset.Create<SettingsData>(SettingsData.DefaultName);
        public IntData MoneyLabel { get; } = DataAsset.Create<IntData>(money.Name);
        public GameSounds Sounds { get; } = sounds;
        public GameStateGraph Graph { get; } = graph;
        public LevelsBank Bank { get; } = bank;
        public Palette Palette { get; } = palette;
        public CutEvents Events { get; } = events;

        /// <summary>The <see cref="LevelPack.ContentHash"/> of the level files the bank was built from.</summary>
        public uint LevelsHash { get; init; }
    }

    public sealed record CutEvents(Event Good, Event Continue, Event Bad, BoolEvent Fury);

    /// <summary>Loads the level pack (from <paramref name="levelsDir"/> when given) and registers the scene.</summary>
    public static Content Register(World world, GameStateGraph graph, string? levelsDir)
    {
        var palette = new Palette(world.Rendering);
        var pack = LevelContent.LoadPack(levelsDir);
        var bank = LevelContent.BuildBank(world, pack, new SheetPieceBuilder(palette.Paper, palette.Finish));
        var events = new CutEvents(
            DataAsset.Create<Event>("onGoodCutting"),
            DataAsset.Create<Event>("onContinueCutting"),
            DataAsset.Create<Event>("onBadCutting"),
            DataAsset.Create<BoolEvent>("onFuryMode"));
        var content = new Content(graph, bank, palette, events, DataAsset.Create<MoneyData>("Money"), new GameSounds())
        {
            LevelsHash = pack.ContentHash,
            Settings = SettingsData.Of(world),
        };
        world.Scenes.Register(Name, w => Build(w, content));
        return content;
    }

    public static RunDirector Build(World world, Content content)
    {
        var palette = content.Palette;

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(new Vector3(55f, -30f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.95f;

        var table = world.CreateObject("Table");
        var tableFit = table.AddComponent<TableFit>();
        tableFit.filter = table.AddComponent<MeshFilter>();
        table.AddComponent<MeshRenderer>().Material = palette.Table;
        tableFit.Fit(null);

        var loader = LevelContent.CreateLoader(world, content.Bank);
        var scissors = ScissorsModel.Build(world, palette);
        var (clipper, blackWhite) = MaskCameras(world, scissors.Root.Transform);
        var rig = CameraRig.Build(world, scissors.Root.Transform);
        StageLook.Dress(palette, light, rig.Camera, table);
        var hud = Hud.Build(world, RunDirector.JamsPerLevel);

        var managers = world.CreateObject("Managers");
        managers.AddComponent<SettingsManager>().settingsData = content.Settings;
        var gauge = managers.AddComponent<MultiplicatorSystem>();
        ConfigureGauge(gauge, hud, content.Events.Fury);
        var analytics = managers.AddComponent<EventsBuffer>();
        analytics.levelsBank = content.Bank;
        var combo = managers.AddComponent<ComboManager>();
        combo.scoreText = hud.Score;
        combo.INGAMEhighScoreText = hud.Best;
        combo.comboBar = hud.ComboBar;
        combo.pointPerFood = 10f;
        combo.minimumFoodCacheForStepUp = 30f;
        combo.maxMultiplicatorStep = 5f;
        combo.emptyBarColor = new Color(0.6f, 0.85f, 1f);
        combo.fullBarColor = new Color(0.35f, 1f, 0.55f);
        // The label listens before the wallet wakes, so it shows the stored balance at once; it starts with the
        // shared value as it stands, which the wallet then changes only if the store holds another.
        var moneyLabel = hud.Money.SceneObject.AddComponent<LinkTextWithDataBank>();
        moneyLabel.type = LinkTextWithDataBank.Type.Int;
        // An integer value of the same name is the same shared value as the wallet's money.
        moneyLabel.intData = content.MoneyLabel;
        moneyLabel.before = "$";
        hud.Money.Value = "$" + content.Money.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var wallet = managers.AddComponent<WalletManager>();
        wallet.moneyData = content.Money;

        var controller = scissors.Root.AddComponent<Controller>();
        scissors.Root.AddComponent<SheetFollower>();
        controller.levelsBank = content.Bank;
        controller.scissor1 = scissors.Blade1;
        controller.scissor2 = scissors.Blade2;
        controller.scissorsEnd = scissors.Tips;
        controller.clipperTexCam = clipper;
        controller.blackWhiteTexCam = blackWhite;
        controller.staticClipperTemplate = StaticClipperTemplate(world, palette);
        controller.clipperMeshGenerator = scissors.TrailOrigin;
        controller.meshGenerators = [scissors.Trail];
        controller.onGoodCutting = content.Events.Good;
        controller.onContinueCutting = content.Events.Continue;
        controller.onBadCutting = content.Events.Bad;
        controller.speedCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        // A drag across half the window takes the scissors from one side of their range to the other.
        controller.sensitivity = LevelFormat.SteeringRange * 2f * 2f;
        // The scissors answer a drag in the very frame it comes and settle on it within about a fifth of a second.
        controller.translationSmoothing = 16f;
        // Level files keep the sheet within this range, so the scissors can always reach it.
        controller.xLimits = new Vector2(-LevelFormat.SteeringRange, LevelFormat.SteeringRange);
        controller.obstaclesLayer = 1 << ObstacleTemplates.ObstacleLayer;
        controller.furyFXs = [FuryParticles(scissors.Root)];

        // Cuts feed the gauge; its fury switches the scissors and widens the view.
        Listen(managers, content.Events.Good, gauge.Increment);
        Listen(managers, content.Events.Good, combo.AddScore);
        Listen(managers, content.Events.Bad, gauge.Decrement);
        Listen(managers, content.Events.Bad, combo.Malus);
        Listen(managers, content.Events.Bad, () => rig.Shake.ShakeCamera(CameraRig.JamShake));
        Listen(managers, content.Events.Continue, () => gauge.Increment(0.35f));
        var fury = managers.AddComponent<BoolEventListener>();
        fury.m_event = content.Events.Fury;
        fury.OnInvoked.AddPersistent(controller.FuryMode);
        fury.OnInvoked.AddPersistent(rig.Fov.FuryModeTrigger);

        var fade = managers.AddComponent<HardCutFade>();
        fade.controller = controller;
        var brake = managers.AddComponent<RunBrake>();
        brake.controller = controller;
        var progress = managers.AddComponent<RunProgress>();
        progress.controller = controller;
        progress.bar = hud.Progress;

        var flow = world.CreateObject("Game Flow");
        var machine = flow.AddComponent<StateMachineManager>();
        machine.description = content.Graph.Description;
        var switcher = flow.AddComponent<StateTransitionManager>();
        switcher.stateMachineManager = machine;
        switcher.statesBank = content.Graph.Bank;

        var director = flow.AddComponent<RunDirector>();
        director.controller = controller;
        director.loader = loader;
        director.gauge = gauge;
        director.analytics = analytics;
        director.cameras = rig.Switcher;
        director.hud = hud;
        director.switcher = switcher;
        director.states = content.Graph.Bank;
        director.events = content.Events;
        director.wallet = wallet;
        director.sounds = content.Sounds;
        director.combo = combo;
        director.rig = rig.Follow;
        director.brake = brake;
        director.progress = progress;
        director.table = tableFit;
        director.palette = content.Palette;
        OnEnter(flow, content.Graph.Bank.menuState, director.EnterMenu);
        OnEnter(flow, content.Graph.Bank.inGameState, director.EnterRun);
        OnEnter(flow, content.Graph.Bank.winState, director.EnterWin);
        OnEnter(flow, content.Graph.Bank.failState, director.EnterFail);
        Juice.RunFeedback.Build(world, content, director, rig);

        // The banner comes a second after the first load and stays through play and menus; the screens keep
        // clear of it. The manager outlives the scene, so a reload finds it.
        var ads = AdsContent.Build(world, banner: true);
        // After the run's own listeners, so each state is handled before its screen shows it.
        GameScreens.Build(world, director, content.Graph, content.Money, content.Settings, ads);
        // Only debug mode shows its button and lets F1 open it; the screens have their own frame-rate counter.
        DebugConsoleKit.Build(world, content.Bank, wallet, content.Settings, fpsCounter: false);
        if (SettingsData.Of(world).debugMode)
            Debug.DynamicResolutionKit.Build(world);
        return director;
    }

    private static (Camera Clipper, Camera BlackWhite) MaskCameras(World world, Transform follow)
    {
        Camera Make(string name, int size)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Rotation = Mathx.Euler(new Vector3(90f, 0f, 0f));
            var follower = obj.AddComponent<FollowPosition>();
            follower.target = follow;
            // Straight above, a little ahead, so the slit is open wherever the view can see it.
            follower.offset = new Vector3(0f, 20f, 4f);
            follower.rate = 1000f;
            var camera = obj.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = MaskHalfSize;
            // Only the 3D view samples the mask: at a lower render scale it needs no more detail than the view.
            camera.TargetTexture = new RenderTexture(size, size) { Name = name, UseDynamicScale = true };
            camera.BackgroundColor = Color.Black;
            camera.CullingMask = GameLayers.TrailMask;
            camera.Depth = -10f;
            return camera;
        }

        // No shader samples the black-and-white mask: its camera stays for the values the scissors publish,
        // but draws nothing, which saves a pass over the trail every frame.
        var blackWhite = Make("Black White Camera", MaskSize / 2);
        blackWhite.Enabled = false;
        return (Make("Clipper Camera", MaskSize), blackWhite);
    }

    private static void ConfigureGauge(MultiplicatorSystem gauge, Hud.Parts hud, BoolEvent fury)
    {
        gauge.fillImage = hud.GaugeFill;
        gauge.multiplicatorText = hud.Multiplier;
        gauge.onFuryMode = fury;
        gauge.incrementValue = 14f;
        gauge.decrementValue = 30f;
        gauge.decrementOverTimeSpeed = 6f;
        gauge.allMultiplicatorsDatas =
        [
            new() { multiplicatorValue = 1, fillAmountTarget = 0f },
            new() { multiplicatorValue = 2, fillAmountTarget = 0.25f },
            new() { multiplicatorValue = 3, fillAmountTarget = 0.5f },
            new() { multiplicatorValue = 4, fillAmountTarget = 0.75f },
            new() { multiplicatorValue = 5, fillAmountTarget = 0.98f },
        ];
        gauge.colorGradient = new Gradient(Hud.GaugeFront, new Color(1f, 0.3f, 0.25f));
        gauge.factorOverTime = Curve.Linear(0f, 1f, 1f, 0.6f);
    }

    private static ParticleSystem FuryParticles(SceneObject scissors)
    {
        var obj = new SceneObject("Fury Sparks", scissors);
        obj.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.9f);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.RateOverTime = 60f;
        fx.StartLifetime = 0.45f;
        fx.StartSpeed = 2.5f;
        fx.StartSize = 0.08f;
        fx.StartColor = new Color(1f, 0.55f, 0.15f);
        fx.GravityModifier = 0.6f;
        fx.PlayOnAwake = false;
        return fx;
    }

    private static SceneObject StaticClipperTemplate(World world, Palette palette)
    {
        // A bent staple left where a stiff obstacle jammed the blades.
        var template = world.CreateTemplate("Jam Mark");
        var mark = new SceneObject("Mark", template);
        mark.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.4f);
        mark.AddComponent<MeshFilter>().Mesh = Shapes.Box(new Vector3(0.5f, 0.02f, 0.08f));
        mark.AddComponent<MeshRenderer>().Material = palette.LitColor(new Color(0.85f, 0.2f, 0.2f), "Jam Mark");
        return template;
    }

    private static void Listen(SceneObject host, Event asset, Action action)
    {
        var listener = host.AddComponent<EventListener>();
        listener.m_event = asset;
        listener.OnInvoked.AddPersistent(action);
    }

    private static void OnEnter(SceneObject host, State? state, Action action)
    {
        var listener = new SceneObject(state?.Name + " Listener", host).AddComponent<StateEventListener>();
        listener.state = state;
        listener.onEnterState.AddPersistent(action);
    }
}
