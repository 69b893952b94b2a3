/*
 * Assembles the object tree that carries the map's view, all of it under one root that moves over
 * the ground in x and z. The camera, the banner and both confetti emitters are children of that
 * root, so they travel with it. Movement is shared through the root's body: its drag damps a
 * glide, and MapBounds overwrites its velocity once the root is outside the allowed area. Nothing
 * here starts the celebration; the returned parts let other code zoom, fill in the chapter name
 * and emit the confetti.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Cameras;
using SnipRun.Game.Content.Kit;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// The map's camera rig: a body that glides and is damped, the scroll manager on it, an orthographic camera
/// looking straight down, and the chapter-complete banner and confetti that the rig's default clip shows.
/// </summary>
internal static class MapRig
{
    public const string ClipName = "ChapterComplete";
    public const string BannerName = "Banner";

    /// <summary>The size the map zooms in to when it opens, and the widest it starts from.</summary>
    public const float OpenSize = 8f;

    /// <summary>
    /// These limits are orthographic sizes, so they run opposite to their names: 4 is the closest
    /// view and 13 the widest.
    /// </summary>
    public const float ZoomMax = 4f;
    public const float ZoomMin = 13f;
    /// <summary>
    /// Also taken off ZoomMin for the first view: 13 - 1 = 12. A size is half the visible height,
    /// so the map opens showing 24 world units and OpenSize shows 16.
    /// </summary>
    public const float ZoomMargin = 1f;

    public readonly record struct Parts(ScrollManager Scroll, Camera Camera, ParticleSystem[] Confetti, Text BannerChapter);

    /// <summary>
    /// Only the x and z of the start are used, since the root stays on the ground plane. A start
    /// outside the bounds isn't rejected; MapBounds pulls the rig in afterwards.
    /// </summary>
    public static Parts Build(World world, MapLayout layout, Vector3 start)
    {
        var root = world.CreateObject("Map Rig");
        root.Transform.Position = new Vector3(start.X, 0f, start.Z);
        var body = root.AddComponent<Rigidbody>();
        // The root hangs over the ground with nothing under it, so gravity would drag the view
        // down.
        body.UseGravity = false;
        body.Drag = 3f;

        var cameraObject = new SceneObject("Camera", root);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, MapScene.CameraHeight, 0f);
        cameraObject.Transform.LocalRotation = Mathx.Euler(new Vector3(90f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // The view opens wide and zooms in to the current level as it glides there.
        camera.OrthographicSize = ZoomMin - ZoomMargin;
        // Twice the camera's height puts the ground, at y = 0, halfway to the far plane.
        camera.FarClipPlane = MapScene.CameraHeight * 2f;
        camera.BackgroundColor = MapLooks.Sky;

        var bannerChapter = Banner(root);
        var confetti = new[]
        {
            Confetti(root, "Confetti Warm", new Color(1f, 0.78f, 0.1f), new Color(1f, 0.25f, 0.35f)),
            Confetti(root, "Confetti Cool", new Color(0.15f, 0.55f, 1f), new Color(0.2f, 0.85f, 0.4f)),
        };

        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Celebration());
        // Must equal the name the clip is built with, hence the shared constant.
        player.DefaultClipName = ClipName;

        var scroll = root.AddComponent<ScrollManager>();
        scroll.camComponent = camera;
        scroll.smoothSpeed = 10f;
        scroll.zoomSmoothSpeed = 10f;
        scroll.zoomStrenght = 0.02f;
        scroll.zoomMax = ZoomMax;
        scroll.zoomMin = ZoomMin;
        scroll.zoomLimitsSmoothSize = ZoomMargin;
        scroll.minimumDistanceToPan = 0.3f;

        var bounds = root.AddComponent<MapBounds>();
        bounds.scroll = scroll;
        bounds.body = body;
        // Levels climb the road in rising z, so the first and last give the lowest and highest,
        // and min stays below max as the clamp needs. Without levels the z range is -1 to 1.
        var levels = layout.Levels;
        var low = levels.Count > 0 ? levels[0].Z : 0f;
        var high = levels.Count > 0 ? levels[^1].Z : 0f;
        bounds.min = new Vector2(-MapLayout.Amplitude, low - 1f);
        bounds.max = new Vector2(MapLayout.Amplitude, high + 1f);
        return new Parts(scroll, camera, confetti, bannerChapter);
    }

    /// <summary>The banner pops in, holds a moment and fades; it never takes the pointer.</summary>
    private static AnimationClip Celebration() => new ClipBuilder(ClipName)
        .GroupAlpha(BannerName, k => k.Key(0f, 0f).Key(0.2f, 1f).Key(2.6f, 1f).Key(3f, 0f))
        .LocalScale(BannerName + "/" + UiKit.WindowName, k => k
            .Key(0f, new Vector3(0.6f, 0.6f, 1f))
            .Key(0.4f, Vector3.One, Ease.OutBack)
            .Key(2.6f, Vector3.One)
            .Key(3f, new Vector3(0.9f, 0.9f, 1f), Ease.InQuad))
        .Build();

    /// <summary>
    /// Returns the chapter label, which stays empty until MapDirector writes the name. The clip
    /// finds the banner and its window by object name, so renaming either breaks the animation.
    /// </summary>
    private static Text Banner(SceneObject rig)
    {
        var banner = new SceneObject(BannerName, rig);
        // Sorts above the HUD's 10, which is why the group and image must let the pointer through
        // to the buttons.
        UiKit.FitToWindow(banner.AddComponent<Canvas>(), sortOrder: 20);
        var group = banner.AddComponent<UiGroup>();
        // Hidden until the clip raises the alpha.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var window = new SceneObject(UiKit.WindowName, banner);
        UiKit.Place(window.AddComponent<RectTransform>(), new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(860f, 330f));
        var image = window.AddComponent<Image>();
        image.Color = UiStyle.PanelColor;
        image.CornerRadius = UiStyle.PanelCorner;
        image.Shadow = new UiShadow(UiStyle.PanelShadow, UiStyle.PanelShadowOffset, UiStyle.PanelShadowSoftness);
        image.RaycastTarget = false;

        var title = UiKit.Label(window, "Chapter complete!", 92f, UiStyle.Ink, 0f);
        title.RectTransform.Stretch(bottom: 150f, top: 40f);
        var chapter = UiKit.Label(window, "", 64f, UiStyle.MainButton, 0f);
        // In the 330-high window the title ends 150 above the bottom, which is 180 below the top,
        // just where this label begins.
        chapter.RectTransform.Stretch(bottom: 50f, top: 180f);
        return chapter;
    }

    /// <summary>
    /// With no rate, loop or play on awake, particles come only from Emit calls. The cap of 200
    /// must stay above MapDirector's burst, 60 per system by default.
    /// </summary>
    private static ParticleSystem Confetti(SceneObject rig, string name, Color a, Color b)
    {
        var obj = new SceneObject(name, rig);
        // Halfway between camera and ground, so the burst shows in front of the map.
        obj.Transform.LocalPosition = new Vector3(0f, MapScene.CameraHeight * 0.5f, 0f);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.RateOverTime = 0f;
        fx.StartLifetime = new MinMax(0.8f, 1.4f);
        fx.StartSpeed = new MinMax(2.5f, 7f);
        fx.StartSize = new MinMax(0.9f, 1.5f);
        fx.StartColor = new MinMaxColor(a, b);
        fx.SizeOverLifetime = LifeCurve.Linear(1f, 0.3f);
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.5f };
        fx.MaxParticles = 200;
        return fx;
    }
}
