using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Desktop.Tests;

/// <summary>The 3D view at a fraction of the window, stretched over it, with the UI sharp on top.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScaledRenderWindowTests
{
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>A lit box with its shadow on a ground, a vignette (and the blur, when asked), and a white UI block at (10, 10)-(70, 50), over the backdrop.</summary>
    private static PostProcessor Scene(WindowHarness window, bool blur)
    {
        var camera = window.TopCamera(10f, 3f);
        camera.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        var post = camera.SceneObject.AddComponent<PostProcessor>();
        post.VignetteShader = window.World.Rendering.FindShader(BuiltinShaders.Vignette);
        post.BlurShader = window.World.Rendering.FindShader(BuiltinShaders.Blur);
        post.VignettePower = 0.3f;
        post.BlurEnabled = blur;
        post.BlurRadius = blur ? 2f : 0f;
        window.Add("ground", TestMeshes.Ground(4f), window.Lit(Color.White), Vector3.Zero);
        window.Add("box", TestMeshes.Cube(1f), window.Lit(new Color(0.9f, 0.3f, 0.2f)), new Vector3(0f, 1.5f, 0f));
        var sun = window.World.CreateObject("sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(1f, -1f, 0f));
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 1f;
        sun.ShadowDistance = 20f;
        sun.Ambient = new Color(0.3f, 0.3f, 0.32f);

        window.World.Ui.SetScreenSize(Width, Height);
        var canvas = window.World.CreateObject("canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var block = new SceneObject("block", canvas.SceneObject);
        var rect = block.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(10f, -10f);
        rect.SizeDelta = new Vector2(60f, 40f);
        block.AddComponent<Image>().Color = Color.White;
        return post;
    }

    [DisplayFact]
    public void TheViewIsDrawnAtTheScaleAndFillsTheWindowWhileTheUiStaysSharp()
    {
        using var window = new WindowHarness(Width, Height);
        var post = Scene(window, blur: false);
        var rendering = window.World.Rendering;
        // The first frame takes the window's size, which the camera's screen positions follow.
        window.Shoot();
        var camera = window.World.FindFirstActive<Camera>()!;
        var box = WindowHarness.Pixel(camera, new Vector3(0f, 2f, 0f));
        // Ground in the box's shadow and in the sun, on either side of it: a flipped picture swaps them.
        var shade = WindowHarness.Pixel(camera, new Vector3(1.5f, 0f, 0f));
        var sunny = WindowHarness.Pixel(camera, new Vector3(-1.5f, 0f, 0f));
        // Smoothing or not, and the blur (which samples the image) or only the vignette (drawn over it).
        foreach (var (smoothing, blur) in new[] { (AntiAliasing.Fxaa, false), (AntiAliasing.None, false), (AntiAliasing.Fxaa, true), (AntiAliasing.None, true) })
        {
            rendering.AntiAliasing = smoothing;
            post.BlurEnabled = blur;
            post.BlurRadius = blur ? 2f : 0f;
            rendering.Buffers.ResizeBuffers(1f, 1f);
            var full = window.Shoot();
            Assert.True(Vector3.Distance(full.Around(shade.X, shade.Y), full.Around(sunny.X, sunny.Y)) > 40f, $"the shadow falls on one side only: {full.Around(shade.X, shade.Y)} at {shade}, {full.Around(sunny.X, sunny.Y)} at {sunny}");
            foreach (var (scale, width, height) in new[] { (0.5f, 160, 120), (0.7f, 224, 168), (1f, Width, Height), (0.5f, 160, 120) })
            {
                rendering.Buffers.ResizeBuffers(scale, scale);
                var frame = window.Shoot();
                var label = $"{smoothing}, blur {blur}, at {scale}";

                Assert.Equal((Width, Height), (frame.Width, frame.Height));
                // Images of this size only (the blur's are smaller still); the old size's storage is gone.
                if (scale < 1f || smoothing == AntiAliasing.Fxaa || blur)
                    Assert.Contains((width, height), rendering.Temporaries.All.Select(t => (t.Width, t.Height)));
                Assert.All(rendering.Temporaries.All, t => Assert.True(t.Width <= width && t.Height <= height, $"{label}: {t.Width}x{t.Height} kept"));
                Assert.Equal(rendering.Temporaries.All.Count, window.Renderer.Textures.LiveTargets);
                Assert.Equal(0, rendering.Temporaries.InUse);
                // Stretched over the whole window: the box where it was, the ground in the corners.
                foreach (var (x, y) in new[] { box, shade, sunny })
                    Assert.True(Vector3.Distance(full.Around(x, y), frame.Around(x, y)) < 20f, $"{label} at ({x}, {y}): {frame.Around(x, y)} against {full.Around(x, y)}");
                foreach (var (x, y) in new[] { (2, Height - 3), (Width - 3, Height - 3) })
                    Assert.True(Vector3.Distance(full.At(x, y), frame.At(x, y)) < 12f, $"{label} at ({x}, {y}): {frame.At(x, y)} against {full.At(x, y)}");
                // The UI is drawn at the window's pixels: its block's edges are one pixel sharp at any scale.
                Assert.Equal(new Vector3(255, 255, 255), frame.At(10, 30));
                Assert.Equal(new Vector3(255, 255, 255), frame.At(69, 30));
                Assert.True(Vector3.Distance(frame.At(70, 30), full.At(70, 30)) < 12f, $"{label}: right of the block {frame.At(70, 30)} against {full.At(70, 30)}");
            }
        }
        Assert.True(window.Renderer.ShadowsDrawn);
    }

    [DisplayFact]
    public void ATextureThatFollowsTheScaleIsDrawnAtItAndOthersKeepTheirSize()
    {
        using var window = new WindowHarness(Width, Height);
        var scaled = new RenderTexture(128, 64) { UseDynamicScale = true };
        var fixedSize = new RenderTexture(128, 64);
        var textures = window.Renderer.Textures;
        foreach (var (scale, width, height) in new[] { (1f, 128, 64), (0.5f, 64, 32), (0.7f, 90, 45), (1f, 128, 64) })
        {
            window.World.Rendering.Buffers.ResizeBuffers(scale, scale);
            Assert.Equal((width, height), (textures.Target(scaled).Texture.Width, textures.Target(scaled).Texture.Height));
            Assert.Equal((128, 64), (textures.Target(fixedSize).Texture.Width, textures.Target(fixedSize).Texture.Height));
            // Remade in place: one storage each, whatever the scale was before.
            Assert.Equal(2, textures.LiveTargets);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1024)]
    [InlineData(0.5f, 0.5f, 512)]
    [InlineData(0.7f, 0.5f, 768)]   // the larger factor, up to a step of 64
    [InlineData(0.1f, 0.1f, 256)]   // never below the smallest map
    public void TheShadowMapFollowsTheScale(float width, float height, int expected)
    {
        var buffers = new ScalableBuffers();
        buffers.ResizeBuffers(width, height);
        Assert.Equal(expected, RaylibRenderer.ShadowResolutionAt(buffers));
    }

    [DisplayFact]
    public void FramesAllocateNothingAtAnyScaleNorWhenItSteps()
    {
        using var window = new WindowHarness(Width, Height);
        Scene(window, blur: false);
        var rendering = window.World.Rendering;
        rendering.AntiAliasing = AntiAliasing.Fxaa;
        float[] steps = [1f, 0.9f, 0.5f, 0.7f, 1f];
        void Frames()
        {
            foreach (var scale in steps)
            {
                rendering.Buffers.ResizeBuffers(scale, scale);
                for (var i = 0; i < 3; i++)
                    window.World.Step(1f / 60f);
            }
        }

        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
        Assert.Equal(0, rendering.Temporaries.InUse);
    }

    [DisplayFact]
    public void TheGpuIsTimedWhereTimerQueriesExistAndReadsZeroWhereNot()
    {
        using var window = new WindowHarness(Width, Height);
        Scene(window, blur: false);
        for (var i = 0; i < 8; i++)
            window.World.Step(1f / 60f);
        var timings = window.World.Rendering.FrameTimings;
        var into = new FrameTiming[4];
        timings.CaptureFrameTimings();

        // Read without waiting, a frame or two late: most frames are in, the newest are still on their way.
        var got = timings.GetLatestTimings(4, into);
        Assert.Equal(4, got);
        Assert.True(into[0].Frame < window.World.Time.FrameCount);
        Assert.All(into, t => Assert.True(t.CpuFrameTime > 0));
        // A busy machine may answer a query later than the frames a time waits for (it then reads 0), but not all.
        if (window.Renderer.TimesGpu)
            Assert.Contains(into, t => t.GpuFrameTime > 0);
        else
            Assert.All(into, t => Assert.Equal(0, t.GpuFrameTime));
    }
}
