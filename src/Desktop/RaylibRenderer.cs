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
/// Draws a world's frame with raylib: texture cameras by depth, the main camera, its post-processing, then
/// the UI, then the overlay hook. The engine is left-handed; OpenGL's eye space is right-handed, so the view is mirrored once
/// (z negated) and the projection sent is the matching OpenGL one. Clip coordinates, and so the on-screen
/// winding, equal the engine's, where front faces are clockwise: culling the engine's back faces therefore
/// culls OpenGL's front (counter-clockwise) faces.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;
    private const int Quads = 0x0007;
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly FrameSchedule schedule = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<(MeshRenderer Renderer, int SubMesh, float Depth)> transparent = [];
    private readonly Comparison<(MeshRenderer Renderer, int SubMesh, float Depth)> backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly TextureCache textures = new();
    private readonly MeshCache meshes = new();
    private readonly ShaderLibrary shaders;
    private readonly UiRenderer ui;
    private readonly Texture2D particleTexture;
    private World? world;
    private int frame;
    private Vector4 lightDir, lightColor, ambient;

    public RaylibRenderer(World world)
    {
        shaders = new ShaderLibrary(world.Rendering);
        var soft = Raylib.GenImageGradientRadial(32, 32, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        // Copies replace what is under them, translucent pixels included; over-passes blend colour by their
        // alpha and leave the destination's alpha as it was.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        var fonts = new UiFonts(message => world.Logger.Write(LogLevel.Info, message));
        ui = new UiRenderer(textures, fonts);
        // Text is laid out with the metrics of the face it is drawn with.
        world.Ui.TextMeasurer = fonts;
    }

    /// <summary>Called after the UI, before the frame is shown: overlays (debug views and the like) draw here.</summary>
    public Action? DrawUi { get; set; }

    /// <summary>When set, the next frame is saved there as PNG before it is shown, then this is cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Whether the last screenshot taken was written; raylib only logs a failed write.</summary>
    public bool ScreenshotSaved { get; private set; }

    public MeshCache Meshes => meshes;

    public UiRenderer Ui => ui;

    public void Render(World world)
    {
        this.world = world;
        frame++;
        var rendering = world.Rendering;
        rendering.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        rendering.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        schedule.Collect(world);
        world.FindAllActive(renderers);
        world.FindAllActive(particleSystems);
        PrepareLight(world);
        UploadMeshes();

        Raylib.BeginDrawing();
        foreach (var camera in schedule.TextureCameras)
            RenderCamera(camera, camera.TargetTexture);
        if (schedule.Main is { } main)
            RenderCamera(main, null);
        else
            Raylib.ClearBackground(RlColor.Black);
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
        Raylib.EndDrawing();
        if (frame % 120 == 0)
            meshes.Collect(frame);
    }

    private void PrepareLight(World world)
    {
        var light = DirectionalLight.Find(world);
        if (light is null)
        {
            lightDir = new Vector4(0, -1, 0, 0);
            lightColor = Vector4.Zero;
            ambient = Vector4.One;
            return;
        }
        lightDir = new Vector4(light.Direction, 0);
        lightColor = (light.Color * light.Intensity).ToVector4();
        ambient = light.Ambient.ToVector4();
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
    /// that do not sample the image draw straight over it; only a chain that samples it pays for a copy.
    /// </summary>
    private void RenderCamera(Camera camera, RenderTexture? target)
    {
        var effects = schedule.EffectsOf(camera);
        if (FrameSchedule.DrawsInPlace(effects))
        {
            if (target is null)
            {
                DrawScene(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
        var image = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight);
        Raylib.BeginTextureMode(textures.Target(image));
        DrawScene(camera, image.Width, image.Height);
        Raylib.EndTextureMode();
        FrameSchedule.RunPostProcessing(effects, image, target);
        ExecuteBlits();
        RenderTexture.ReleaseTemporary(image);
    }

    private void DrawScene(Camera camera, int width, int height)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                // Raylib clears colour and depth together: keep the colour by drawing nothing over it.
                Rlgl.DrawRenderBatchActive();
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(MirrorZ * camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // A float array in OpenGL's column-major order is a row-vector matrix's memory as is.
        var view = camera.ViewMatrix * MirrorZ;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        SetDefaultAttributes();
        transparent.Clear();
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
                DrawSubMesh(renderer, mesh, s, material);
            }
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(backToFront);
            Rlgl.DisableDepthMask();
            foreach (var (renderer, s, _) in transparent)
                DrawSubMesh(renderer, renderer.GetComponent<MeshFilter>()!.Mesh!, s, renderer.MaterialFor(s)!);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Raylib.EndMode3D();
    }

    private void DrawSubMesh(MeshRenderer renderer, Engine.Rendering.Mesh mesh, int subMesh, Engine.Rendering.Material material)
    {
        var program = shaders.Get(material.Shader);
        ApplyMaterial(program, material);
        switch (material.Cull)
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
        var transform = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        var chunks = meshes.Sync(mesh, frame).Plan.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var parts = MeshCache.MeshesOf(chunks[c]);
            if (subMesh < parts.Length && parts[subMesh].TriangleCount > 0)
                Raylib.DrawMesh(parts[subMesh], program.Material, transform);
        }
    }

    private void ApplyMaterial(ShaderProgram program, Engine.Rendering.Material? material)
    {
        var shader = program.Shader;
        var rendering = world!.Rendering;
        foreach (var u in program.Uniforms)
        {
            var value = u.Default;
            if (u.Kind == UniformKind.Float)
            {
                if (material is not null && material.TryGetFloat(u.PropertyId, out var f))
                    value.X = f;
                else if (rendering.TryGetGlobalFloat(u.PropertyId, out f))
                    value.X = f;
                Raylib.SetShaderValue(shader, u.Location, &value.X, ShaderUniformDataType.Float);
            }
            else
            {
                if (material is not null && material.TryGetVector(u.PropertyId, out var v))
                    value = v;
                else if (rendering.TryGetGlobalVector(u.PropertyId, out v))
                    value = v;
                Raylib.SetShaderValue(shader, u.Location, &value, ShaderUniformDataType.Vec4);
            }
        }
        SetVec4(shader, program.LightDir, lightDir);
        SetVec4(shader, program.LightColor, lightColor);
        SetVec4(shader, program.Ambient, ambient);
        var slots = program.TextureSlots;
        for (var i = 0; i < slots.Length; i++)
        {
            var texture = material?.GetTexture(slots[i]);
            if (texture is null && rendering.TryGetGlobalTexture(slots[i], out var global))
                texture = global;
            var id = textures.Id(texture);
            program.Material.Maps[i].Texture = new Texture2D { Id = id == 0 ? Rlgl.GetTextureIdDefault() : id, Width = 1, Height = 1, Mipmaps = 1 };
        }
    }

    private static void SetVec4(Raylib_cs.Shader shader, int location, Vector4 value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);
    }

    private static void SetDefaultAttributes()
    {
        // Attributes a mesh lacks read these constants: white vertex colour, normals facing up.
        var white = Vector4.One;
        var up = new Vector3(0, 1, 0);
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(2, &up, (int)ShaderAttributeDataType.Vec3, 3);
    }

    private void DrawParticles(Camera camera)
    {
        if (particleSystems.Count == 0)
            return;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(Quads);
        for (var s = 0; s < particleSystems.Count; s++)
        {
            var system = particleSystems[s];
            if (!camera.Draws(system.SceneObject.Layer))
                continue;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var pose = system.Transform.LocalToWorldMatrix;
            var tint = system.Material?.Color ?? EngineColor.White;
            foreach (ref readonly var p in system.Particles)
            {
                var center = local ? Vector3.Transform(p.Position, pose) : p.Position;
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Color * tint;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Vertex(center - r + u, 0, 0);
                Vertex(center - r - u, 0, 1);
                Vertex(center + r - u, 1, 1);
                Vertex(center + r + u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        static void Vertex(Vector3 v, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    /// <summary>
    /// Runs the frame's recorded blits in order. Render textures are stored bottom-up, hence the flipped
    /// source. A blit replaces the destination's pixels, alpha and all, as a copy must: blending would mix in
    /// whatever an earlier frame left there. A blit without a source draws its material over the destination,
    /// blended in colour only, so the destination keeps its alpha as a copy through the shader would.
    /// </summary>
    private void ExecuteBlits()
    {
        var blits = world!.Rendering.Blits;
        for (var i = 0; i < blits.Count; i++)
        {
            var (source, destination, material) = blits[i];
            var program = material is null || material.IsDestroyed ? null : shaders.Get(material.Shader);
            if (source is null && program is null)
                continue;
            int width, height;
            if (destination is null)
            {
                width = Raylib.GetScreenWidth();
                height = Raylib.GetScreenHeight();
            }
            else
            {
                Raylib.BeginTextureMode(textures.Target(destination));
                width = destination.Width;
                height = destination.Height;
            }
            var texture = source is null ? WhiteTexture : textures.Target(source).Texture;
            if (program is not null)
            {
                Raylib.BeginShaderMode(program.Shader);
                ApplyMaterial(program, material);
                SetVec4(program.Shader, program.Texel, new Vector4(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height));
                SetFloat(program.Shader, program.Over, source is null ? 1f : 0f);
            }
            Raylib.BeginBlendMode(source is null ? BlendMode.CustomSeparate : BlendMode.Custom);
            Raylib.DrawTexturePro(texture,
                new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, RlColor.White);
            Raylib.EndBlendMode();
            if (program is not null)
                Raylib.EndShaderMode();
            if (destination is not null)
                Raylib.EndTextureMode();
        }
        world.Rendering.ClearBlits();
    }

    private static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void SetFloat(Raylib_cs.Shader shader, int location, float value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
    }

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
        Raylib.UnloadTexture(particleTexture);
    }
}
