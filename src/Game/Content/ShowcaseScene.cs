/*
 * Assembles the showcase in one pass and then leaves it to run by itself. Build creates the sun,
 * both cameras, the meshes and the sparks, then a ShowcaseDriver that moves the blade and grows
 * the trail mesh, and lastly the HUD that reads the driver's progress. The slit depends on shared
 * pieces: the trail's mesh instance belongs to both its renderer and the driver, and MaskLayer
 * decides which camera sees it. AddMesh and TopBand cover the repeated object and layout setup.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Feedback;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Content;

/// <summary>
/// The renderer's showcase: lit shapes on a sheet of paper over a table, a cutter whose trail is drawn by an
/// orthographic mask camera so the sheet opens a slit behind it, sparks, a vignette, and a HUD with a title, a
/// live label, a fill bar and a dial following the cut.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>Layer drawn only by the mask camera.</summary>
    public const int MaskLayer = 8;

    public const int MaskWidth = 512;
    public const int MaskHeight = 512;

    /// <summary>Height of the sheet's surface; the table lies below it.</summary>
    public const float TableHeight = -0.3f;

    public static readonly Color TableColor = new(0.36f, 0.22f, 0.12f);
    public static readonly Color PaperColor = new(0.97f, 0.96f, 0.92f);
    public static readonly Color Background = new(0.16f, 0.18f, 0.22f);

    public static Scene Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>
    /// Order matters towards the end: the driver needs the trail mesh and the blade, and the HUD
    /// needs the driver.
    /// </summary>
    public static void Build(World world)
    {
        var rendering = world.Rendering;
        // Makes a new material on each call, so every object has its own colour.
        Material Lit(Color color) => new(rendering.FindShader(BuiltinShaders.Lit)!) { Color = color };

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Radians(30f), Radians(50f), 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.38f, 0.38f, 0.42f);

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 7f, -9f);
        // Pitches down by 7 over 10.5, about 33.7 degrees, so from (0, 7, -9) the view centres on
        // (0, 0, 1.5) on the sheet.
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.Atan2(7f, 10.5f), 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Background;
        // Every layer but MaskLayer; otherwise the white trail would show up in the main view.
        camera.CullingMask = ~(1 << MaskLayer);
        var post = cameraObject.AddComponent<PostProcessor>();
        post.VignetteShader = rendering.FindShader(BuiltinShaders.Vignette);
        post.BlurShader = rendering.FindShader(BuiltinShaders.Blur);
        post.VignettePower = 0.7f;
        // Matches the power set just above, so value and target agree from the start.
        post.SetVignettePowerTarget(0.7f);

        AddMesh(world, "Table", Shapes.Plane(40f, 40f), Lit(TableColor), new Vector3(0f, TableHeight, 0f));
        var sheet = new Material(rendering.FindShader(BuiltinShaders.WorldMask)!) { Color = PaperColor };
        // Centred on z = 2 and 12 deep, the sheet spans z from -4 to 8, which contains the
        // driver's run from -3.5 to 7.5. Change these together.
        AddMesh(world, "Sheet", Shapes.Plane(6f, 12f), sheet, new Vector3(0f, 0f, 2f));
        // Each solid's y is half its height, so it rests on the sheet at y = 0: 0.4 for this 0.8
        // box, 0.5 for the ball of radius 0.5.
        AddMesh(world, "Red box", Shapes.Box(new Vector3(0.8f, 0.8f, 0.8f)), Lit(new Color(0.85f, 0.2f, 0.2f)), new Vector3(-1.8f, 0.4f, 3f));
        AddMesh(world, "Blue box", Shapes.Box(new Vector3(1f, 0.6f, 0.6f)), Lit(new Color(0.2f, 0.4f, 0.9f)), new Vector3(1.7f, 0.3f, 5.5f));
        AddMesh(world, "Green ball", Shapes.Sphere(0.5f), Lit(new Color(0.25f, 0.75f, 0.35f)), new Vector3(1.6f, 0.5f, 1.2f));
        AddMesh(world, "Yellow ball", Shapes.Sphere(0.35f), Lit(new Color(0.95f, 0.8f, 0.2f)), new Vector3(-1.3f, 0.35f, 6.5f));

        var mask = new RenderTexture(MaskWidth, MaskHeight) { Name = "Clipper mask" };
        var maskObject = world.CreateObject("Mask Camera");
        // Straight above the sheet's centre; the quarter-turn pitch below aims it down, with world
        // +Z as the image's up.
        maskObject.Transform.Position = new Vector3(0f, 10f, 2f);
        maskObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        var maskCamera = maskObject.AddComponent<Camera>();
        maskCamera.Orthographic = true;
        maskCamera.OrthographicSize = 6.5f;
        maskCamera.TargetTexture = mask;
        // Black ground and an unlit white trail give a mask that is bright just where the cutter
        // has been.
        maskCamera.BackgroundColor = Color.Black;
        // The counterpart of the main camera's mask: nothing but the trail may be drawn here, or
        // other objects would mark the sheet too.
        maskCamera.CullingMask = 1 << MaskLayer;
        maskCamera.Depth = -10f;
        maskObject.AddComponent<ClipperPublisher>();

        // Starts empty; the driver appends two vertices per cross-section while the scene runs,
        // hence the dynamic mark.
        var trailMesh = new Mesh("Trail");
        trailMesh.MarkDynamic();
        var unlitWhite = new Material(rendering.FindShader(BuiltinShaders.Unlit)!) { Color = Color.White, Cull = CullMode.Off };
        // Must stay at the origin without rotation, because the driver writes world coordinates
        // straight into the vertices.
        var trail = AddMesh(world, "Trail", trailMesh, unlitWhite, Vector3.Zero);
        trail.Layer = MaskLayer;

        // The position is provisional: the driver sets it from Start on. It holds the centre at y
        // = 0.25, half of this box's 0.5 height, so the blade's bottom meets the sheet.
        var blade = AddMesh(world, "Blade", Shapes.Box(new Vector3(0.18f, 0.5f, 0.6f)), Lit(new Color(0.55f, 0.58f, 0.62f)), Vector3.Zero);
        var sparksObject = new SceneObject("Sparks", blade);
        // Turns the emitter's local +Z to point up. As a child of the blade it travels with the
        // cut.
        sparksObject.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2f, 0f);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Seed = 1234;
        sparks.RateOverTime = 90f;
        sparks.StartLifetime = new MinMax(0.4f, 0.9f);
        sparks.StartSpeed = new MinMax(1.5f, 3f);
        sparks.StartSize = new MinMax(0.08f, 0.18f);
        sparks.StartColor = new MinMaxColor(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.6f, 0.2f));
        sparks.ColorOverLifetime = new LifeGradient { End = Color.Clear };
        sparks.SizeOverLifetime = LifeCurve.Linear(1f, 0.3f);
        sparks.GravityModifier = 0.6f;
        // Sparks already emitted stay where they are in the world instead of being dragged along
        // by the blade.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.Shape.Angle = 35f;
        sparks.Shape.Radius = 0.1f;
        // Ample room: 90 a second living at most 0.9 seconds makes about 81 at once.
        sparks.MaxParticles = 300;

        var driver = world.CreateObject("Showcase").AddComponent<ShowcaseDriver>();
        // Both references must be set before the driver's Start runs, since it uses them without a
        // null check.
        driver.Trail = trailMesh;
        driver.Blade = blade.Transform;

        BuildHud(world, driver);
    }

    public static readonly Color PanelColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color TitleColor = Color.White;
    public static readonly Color LabelColor = new(0.85f, 0.87f, 0.9f);
    public static readonly Color BarBackColor = new(0.1f, 0.1f, 0.12f);
    public static readonly Color BarFillColor = new(1f, 0.55f, 0.1f);

    /// <summary>A portrait canvas anchored to the top: a dark band holding the title, the label and the bar.</summary>
    private static void BuildHud(World world, ShowcaseDriver driver)
    {
        var root = world.CreateObject("Hud");
        var canvas = root.AddComponent<Canvas>();
        // The offsets, sizes and font sizes below are in units of this portrait resolution.
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;

        // The band's 420 units enclose the rows below: title from 50 to 200, label from 210 to
        // 280, bar from 310 to 370.
        var panel = TopBand("Panel", root, top: 0f, height: 420f).AddComponent<Image>();
        panel.Color = PanelColor;
        panel.RaycastTarget = false;

        var title = TopBand("Title", root, top: 50f, height: 150f).AddComponent<Text>();
        title.Value = "SnipRun";
        title.FontSize = 120f;
        title.Bold = true;
        title.Alignment = TextAlignment.MiddleCenter;
        title.Color = TitleColor;

        // No text is set here; ShowcaseHud writes the percentage in every LateUpdate.
        var label = TopBand("Label", root, top: 210f, height: 70f).AddComponent<Text>();
        label.FontSize = 52f;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = LabelColor;

        var barObject = new SceneObject("Bar", root);
        var barRect = barObject.AddComponent<RectTransform>();
        // Both anchors sit on the top middle, so SizeDelta is the bar's actual size, and with the
        // top pivot its upper edge lies 310 units down.
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.AnchoredPosition = new Vector2(0f, -310f);
        barRect.SizeDelta = new Vector2(800f, 60f);
        var bar = barObject.AddComponent<Image>();
        bar.Color = BarBackColor;

        var fillObject = new SceneObject("Fill", barObject);
        fillObject.AddComponent<RectTransform>().Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Color = BarFillColor;
        // FillAmount, which ShowcaseHud drives, then reveals the image from the left over the
        // darker bar behind it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;

        // The same progress as a pie, to show radial fills.
        var dialObject = new SceneObject("Dial", root);
        var dialRect = dialObject.AddComponent<RectTransform>();
        dialRect.AnchorMin = dialRect.AnchorMax = new Vector2(0.5f, 1f);
        dialRect.AnchoredPosition = new Vector2(-420f, -245f);
        dialRect.SizeDelta = new Vector2(110f, 110f);
        var dial = dialObject.AddComponent<Image>();
        // A plain white sprite leaves the colour entirely to the tint.
        dial.Sprite = Sprite.Create(Texture2D.Solid(4, 4, Color.White));
        dial.Color = BarFillColor;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.Top;
        dial.FillClockwise = true;

        // ShowcaseHud reads the driver, label, fill and dial unchecked, so they must be assigned
        // before its first LateUpdate.
        var hud = root.AddComponent<ShowcaseHud>();
        hud.Driver = driver;
        hud.Title = title;
        hud.Label = label;
        hud.Bar = bar;
        hud.Fill = fill;
        hud.Dial = dial;
    }

    /// <summary>A full-width strip <paramref name="top"/> canvas units below the top edge.</summary>
    private static SceneObject TopBand(string name, SceneObject parent, float top, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // The anchors span the parent's whole width but share one height, so a SizeDelta of (0,
        // height) means full width and exactly that height. Y points up, hence the negated top.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        rect.SizeDelta = new Vector2(0f, height);
        return obj;
    }

    /// <summary>
    /// Returns the object so that the caller can go on with it, as Build does to set the trail's
    /// layer and to parent the sparks to the blade.
    /// </summary>
    private static SceneObject AddMesh(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);
}
