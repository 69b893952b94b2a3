using System.Numerics;
using Raylib_cs;
using SnipRun.Desktop.Ui;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Rendering;
using EngineColor = SnipRun.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace SnipRun.Desktop;

/// <summary>
/// Draws a world's frame with raylib: the sun's shadow map, texture cameras by depth, the main camera (with
/// its sky and, when asked, edge smoothing), its post-processing, then the UI, then the overlay hook. The
/// engine is left-handed; OpenGL's eye space is right-handed, so the view is mirrored once (z negated) and the
/// projection sent is the matching OpenGL one. Clip coordinates, and so the on-screen winding, equal the
/// engine's, where front faces are clockwise: culling the engine's back faces therefore culls OpenGL's front
/// (counter-clockwise) faces.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    /// <summary>Where nothing is drawn at all: a warm dark grey, never pure black.</summary>
    private static readonly RlColor Empty = new(38, 32, 30, 255);

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly FrameSchedule schedule = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<(MeshRenderer Renderer, int SubMesh, float Depth)> transparent = [];
    private readonly List<(MeshRenderer Renderer, int SubMesh)> later = [];
    private readonly Comparison<(MeshRenderer Renderer, int SubMesh, float Depth)> backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly TextureCache textures = new();
    private readonly MeshCache meshes = new();
    private readonly ShaderLibrary shaders;
    private readonly UiRenderer ui;
    private readonly Texture2D particleTexture;
    private readonly GpuFrameTimer? gpuTimer;
    private World? world;
    private int frame;
    private int screenWidth, screenHeight;

    public RaylibRenderer(World world)
    {
        shadowMap = new ShadowMap(GlExtras.Load());
        shaders = new ShaderLibrary(world.Rendering, shadowMap.Compares);
        var soft = Raylib.GenImageGradientRadial(32, 32, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        var fonts = new UiFonts(message => world.Logger.Write(LogLevel.Info, message));
        textures.Buffers = world.Rendering.Buffers;
        ui = new UiRenderer(textures, fonts);
        // Text is laid out with the metrics of the face it is drawn with.
        world.Ui.TextMeasurer = fonts;
        skyQuad = SkyQuad();
        gpuTimer = GpuFrameTimer.Create();
    }

    /// <summary>Whether the GPU's frame times are measured (timer queries exist); they read 0 otherwise.</summary>
    public bool TimesGpu => gpuTimer is not null;

    /// <summary>Called after the UI, before the frame is shown: overlays (debug views and the like) draw here.</summary>
    public Action? DrawUi { get; set; }

    /// <summary>When set, the next frame is saved there as PNG before it is shown, then this is cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Whether the last screenshot taken was written; raylib only logs a failed write.</summary>
    public bool ScreenshotSaved { get; private set; }

    public MeshCache Meshes => meshes;

    public TextureCache Textures => textures;

    public UiRenderer Ui => ui;

    /// <summary>
    /// Takes the window's size for the frame about to run. After a resize (or a switch to or from full screen),
    /// or a change of the render scale, the images kept for the old size are let go at once, so the frame that
    /// follows builds its targets anew and nothing of the old size is left on the GPU. True when the window's
    /// size changed.
    /// </summary>
    public bool SyncScreenSize(World world)
    {
        var rendering = world.Rendering;
        // The framebuffer's pixels (what the window system last reported), which the viewport follows.
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        rendering.ScreenWidth = width;
        rendering.ScreenHeight = height;
        // A new window size or a new render scale: the pool lets the old size's images go and their storage goes now.
        if (rendering.SyncBufferSize())
            textures.FreeDiscarded(rendering.Temporaries);
        if (width == screenWidth && height == screenHeight)
            return false;
        (screenWidth, screenHeight) = (width, height);
        return true;
    }

    public void Render(World world)
    {
        this.world = world;
        frame++;
        var rendering = world.Rendering;
        SyncScreenSize(world);
        schedule.Collect(world);
        world.FindAllActive(renderers);
        world.FindAllActive(particleSystems);
        PrepareLight(world);
        UploadMeshes();

        gpuTimer?.Begin(world);
        Raylib.BeginDrawing();
        if (schedule.Main is { } main)
            RenderShadows(main);
        else
            shadowsOn = false;
        foreach (var camera in schedule.TextureCameras)
            RenderCamera(camera, camera.TargetTexture);
        if (schedule.Main is { } screen)
            RenderCamera(screen, null);
        else
            Raylib.ClearBackground(Empty);
        ui.Draw(world, rendering.ScreenWidth, rendering.ScreenHeight);
        DrawUi?.Invoke();
        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            ScreenshotSaved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        // The frame's last commands go to the GPU inside its timing; what follows is the wait to present.
        Rlgl.DrawRenderBatchActive();
        gpuTimer?.End();
        rendering.FrameTimings.EndCpuWork();
        Raylib.EndDrawing();
        if (frame % 120 == 0)
            meshes.Collect(frame);
    }

    private void UploadMeshes()
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].GetComponent<MeshFilter>()?.Mesh is { } mesh)
                meshes.Sync(mesh, frame);
        }
    }

    /// <summary>
    /// Draws a camera into its target (null: the screen), through its post-processing if it has any. Effects
    /// that do not sample the image draw straight over it; only a chain that samples it pays for a copy. The
    /// screen camera with edge smoothing, or at a render scale below 1, draws into an image of the buffers' size
    /// first, which the smoothing pass (or a plain bilinear copy) stretches over the screen.
    /// </summary>
    private void RenderCamera(Camera camera, RenderTexture? target)
    {
        var effects = schedule.EffectsOf(camera);
        var rendering = world!.Rendering;
        var smooth = target is null && rendering.AntiAliasing == AntiAliasing.Fxaa;
        var scaled = target is null && rendering.Buffers.IsScaled;
        if (FrameSchedule.DrawsInPlace(effects) && !smooth && !scaled)
        {
            if (target is null)
            {
                DrawScene(camera, screenWidth, screenHeight);
            }
            else
            {
                Raylib.BeginTextureMode(textures.Target(target));
                DrawScene(camera, target.Width, target.Height);
                Raylib.EndTextureMode();
            }
            if (effects.Count > 0)
            {
                FrameSchedule.RunOver(effects, target);
                ExecuteBlits();
            }
            return;
        }
        var image = target is null
            ? RenderTexture.GetTemporary(rendering.BufferWidth, rendering.BufferHeight)
            : RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight);
        Raylib.BeginTextureMode(textures.Target(image));
        DrawScene(camera, image.Width, image.Height);
        Raylib.EndTextureMode();
        if (!smooth && FrameSchedule.DrawsInPlace(effects))
        {
            // Scaled without smoothing: stretch the picture over the screen, then draw the effects over it.
            Smooth(image, null, null, plain: true);
            if (effects.Count > 0)
            {
                FrameSchedule.RunOver(effects, null);
                ExecuteBlits();
            }
        }
        else if (smooth && FrameSchedule.DrawsInPlace(effects))
        {
            // Effects drawn over the picture record their blits; a lone vignette is folded into the smoothing.
            FrameSchedule.RunOver(effects, null);
            var vignette = FoldableVignette();
            if (scaled)
            {
                // Smoothed at the picture's own size, where the pass costs what the scale saves; then stretched.
                var smoothed = RenderTexture.GetTemporary(image.Width, image.Height);
                Smooth(image, smoothed, vignette);
                Smooth(smoothed, null, null, plain: true);
                RenderTexture.ReleaseTemporary(smoothed);
            }
            else
            {
                Smooth(image, null, vignette);
            }
            if (vignette is not null)
                world!.Rendering.ClearBlits();
            else
                ExecuteBlits();
        }
        else if (smooth)
        {
            var smoothed = RenderTexture.GetTemporary(image.Width, image.Height);
            Smooth(image, smoothed, null);
            FrameSchedule.RunPostProcessing(effects, smoothed, target);
            ExecuteBlits();
            RenderTexture.ReleaseTemporary(smoothed);
        }
        else
        {
            FrameSchedule.RunPostProcessing(effects, image, target);
            ExecuteBlits();
        }
        RenderTexture.ReleaseTemporary(image);
    }

    private void DrawScene(Camera camera, int width, int height)
    {
        var sky = Sky.Of(camera);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.Sky:
                // The sky is drawn after the opaque surfaces, where they left the background.
                Raylib.ClearBackground(ToRl(sky?.Horizon ?? camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                // Raylib clears colour and depth together: keep the colour by drawing nothing over it.
                Rlgl.DrawRenderBatchActive();
                break;
        }
        Rlgl.DrawRenderBatchActive();
        LoadMatrices(camera.ProjectionMatrix, camera.ViewMatrix);
        Rlgl.EnableDepthTest();
        BeginPass(camera, sky);

        SetDefaultAttributes();
        transparent.Clear();
        later.Clear();
        var viewMatrix = camera.ViewMatrix;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.Draws(renderer.SceneObject.Layer) || renderer.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                continue;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialFor(s);
                if (material is null || material.IsDestroyed)
                    continue;
                if (material.RenderQueue >= RenderQueue.Transparent)
                {
                    var depth = Vector3.Transform(renderer.Transform.Position, viewMatrix).Z;
                    transparent.Add((renderer, s, depth));
                    continue;
                }
                if (material.RenderQueue >= RenderQueue.Geometry)
                {
                    later.Add((renderer, s));
                    continue;
                }
                DrawSubMesh(renderer, mesh, s, material);
            }
        }
        // Covers are down: what lies under them fails the depth test before it is shaded.
        foreach (var (renderer, s) in later)
            DrawSubMesh(renderer, renderer.GetComponent<MeshFilter>()!.Mesh!, s, renderer.MaterialFor(s)!);
        if (sky is not null)
            DrawSky(camera, sky);
        if (transparent.Count > 0)
        {
            transparent.Sort(backToFront);
            Rlgl.DisableDepthMask();
            foreach (var (renderer, s, _) in transparent)
                DrawSubMesh(renderer, renderer.GetComponent<MeshFilter>()!.Mesh!, s, renderer.MaterialFor(s)!);
            Rlgl.EnableDepthMask();
        }
        UseBlend(MaterialBlend.Normal);
        DrawParticles(camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        RestoreBlend();
        Raylib.EndMode3D();
    }

    private void DrawSubMesh(MeshRenderer renderer, Engine.Rendering.Mesh mesh, int subMesh, Engine.Rendering.Material material)
    {
        var program = shaders.Get(material.Shader);
        ApplyMaterial(program, material);
        ApplyReceiving(program, renderer);
        UseBlend(material.Blend);
        SetCull(material.Cull);
        var transform = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        var chunks = meshes.Sync(mesh, frame).Plan.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var parts = MeshCache.MeshesOf(chunks[c]);
            if (subMesh < parts.Length && parts[subMesh].TriangleCount > 0)
                Raylib.DrawMesh(parts[subMesh], program.Material, transform);
        }
    }

    private static void SetCull(CullMode cull)
    {
        switch (cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Back:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullGlFront);
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullGlBack);
                break;
        }
    }

    private static void SetDefaultAttributes()
    {
        // Attributes a mesh lacks read these constants: white vertex colour, normals facing up.
        var white = Vector4.One;
        var up = new Vector3(0, 1, 0);
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(2, &up, (int)ShaderAttributeDataType.Vec3, 3);
    }

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        ui.Dispose();
        gpuTimer?.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        shaders.Dispose();
        Raylib.UnloadTexture(particleTexture);
    }
}
