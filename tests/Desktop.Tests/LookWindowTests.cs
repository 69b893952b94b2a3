/*
 * Draws small scenes in a real window through WindowHarness, reads the frames back and compares
 * pixels with values worked out from the scene's colours and geometry. Most tests shoot a frame,
 * change one setting and shoot again, so the order of shots and changes matters. World points are
 * turned into pixels with the harness's Pixel method before they are sampled. The last two tests
 * look past the picture, at the render images kept across window sizes and at the memory a frame
 * allocates.
 */
using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;
using Color = SnipRun.Engine.Mathematics.Color;
using Texture2D = SnipRun.Engine.Rendering.Texture2D;

namespace SnipRun.Desktop.Tests;

/// <summary>The look's passes drawn in a real window and read back: shadows, the sky, smoothing, blending, filtering.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookWindowTests
{
    /// <summary>
    /// Full shadow strength leaves only the ambient in the shade, so a test can tell shade from
    /// black. The direction is the way the light travels, not the way to the sun.
    /// </summary>
    private static DirectionalLight Sun(WindowHarness window, Vector3 direction, LightShadows shadows)
    {
        var light = window.World.CreateObject("sun").AddComponent<DirectionalLight>();
        light.Transform.Rotation = Mathx.LookRotation(direction);
        light.Shadows = shadows;
        light.ShadowStrength = 1f;
        light.ShadowDistance = 20f;
        light.Ambient = new Color(0.3f, 0.3f, 0.32f);
        return light;
    }

    private static float Luma(Vector3 c) => WindowHarness.Luma(c);

    [DisplayFact]
    public void TheSunsShadowFallsAwayFromItOnTheGroundAndStaysLitByTheAmbient()
    {
        using var window = new WindowHarness(320, 320);
        var camera = window.TopCamera(10f, 3f);
        var ground = window.Add("ground", TestMeshes.Ground(8f), window.Lit(Color.White), Vector3.Zero);
        // Floating a unit above the ground: its shadow lands off to the side the light travels to.
        window.Add("box", TestMeshes.Cube(1f), window.Lit(new Color(0.9f, 0.3f, 0.2f)), new Vector3(0f, 1.5f, 0f));
        // The light falls at 45 degrees towards +X, so a point at height h lands h further along.
        // The box spans X -0.5 to 0.5 and heights 1 to 2, so its shadow runs from 0.5 to 2.5, with
        // its middle at 1.5, where the test samples.
        var sun = Sun(window, new Vector3(1f, -1f, 0f), LightShadows.Soft);

        var shadowed = window.Shoot();
        // Receiving is switched off on the ground while the sun still casts, then casting is
        // switched off too. Both frames must look alike, which tests each switch by itself.
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = false;
        var notReceiving = window.Shoot();
        sun.Shadows = LightShadows.None;
        var plain = window.Shoot();

        var (awayX, awayY) = WindowHarness.Pixel(camera, new Vector3(1.5f, 0f, 0f));
        var (towardX, towardY) = WindowHarness.Pixel(camera, new Vector3(-1.5f, 0f, 0f));
        var away = Luma(shadowed.Around(awayX, awayY));
        var toward = Luma(shadowed.Around(towardX, towardY));
        Assert.True(away < toward * 0.6f, $"the ground beyond the box ({away}) should be in shadow, the ground before it ({toward}) lit");
        // The lower bound catches a shadow drawn black, which the comparison above would accept.
        Assert.True(away > 40f, $"a shadow keeps the ambient light, was {away}");
        foreach (var frame in new[] { notReceiving, plain })
        {
            // The lit side must keep its brightness in each frame, so that turning shadows off
            // changes nothing but the shade.
            Assert.Equal(toward, Luma(frame.Around(towardX, towardY)), 1f);
            Assert.True(Luma(frame.Around(awayX, awayY)) > toward - 2f, "without shadows on it the ground is lit alike on both sides");
        }
    }

    [DisplayFact]
    public void TheSkyRunsFromItsHorizonUpToItsTopAndFarSurfacesFadeIntoTheHorizon()
    {
        using var window = new WindowHarness(240, 320);
        var obj = window.World.CreateObject("camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        // Looking a little up, so the horizon sits low in the picture.
        obj.Transform.Rotation = Mathx.Euler(new Vector3(-20f, 0f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.Sky;
        var sky = obj.AddComponent<Sky>();
        sky.Top = new Color(0.2f, 0.4f, 0.9f);
        sky.Horizon = new Color(0.95f, 0.8f, 0.6f);
        sky.FogStart = 20f;
        sky.FogEnd = 60f;
        var red = window.Lit(new Color(0.9f, 0.1f, 0.1f));
        red.Cull = CullMode.Off;
        window.Add("near", TestMeshes.Cube(1f), red, new Vector3(-0.8f, 1f, 5f));
        // The far box's front face is at 70 - 6 = 64, beyond the fog's end at 60, so it should be
        // all fog. The near box at 5 lies well before the fog's start at 20.
        window.Add("far", TestMeshes.Cube(12f), red, new Vector3(14f, 1f, 70f));

        var frame = window.Shoot();

        var top = frame.Around(120, 2);
        // A point at the camera's own height projects onto the horizon wherever it lies ahead.
        // Three rows higher is just inside the sky.
        var horizon = frame.Around(120, WindowHarness.Pixel(camera, new Vector3(0f, 1f, 150f)).Y - 3);
        var below = frame.Around(120, frame.Height - 3);
        // The reference is the sky's top colour times 255: 0.2, 0.4 and 0.9 give 51, 102 and 230.
        // Only nearness is compared, as the picture's upper edge does not look straight up. The
        // horizon's 242, 204 and 153 come about the same way.
        Assert.True(Vector3.Distance(top, new Vector3(51, 102, 230)) < Vector3.Distance(horizon, new Vector3(51, 102, 230)),
            $"up is nearer the sky's top ({top}) than the horizon is ({horizon})");
        Assert.True(Vector3.Distance(horizon, new Vector3(242, 204, 153)) < 25f, $"at eye level the sky is its horizon, was {horizon}");
        Assert.True(Vector3.Distance(below, new Vector3(242, 204, 153)) < 6f, $"below the horizon, where nothing is, the horizon's colour, was {below}");
        // Samples aim at the front faces, half a cube nearer than the centres: 5 - 0.5 here and 70
        // - 6 for the far box.
        var (nx, ny) = WindowHarness.Pixel(camera, new Vector3(-0.8f, 1f, 4.5f));
        var (fx, fy) = WindowHarness.Pixel(camera, new Vector3(14f, 1f, 64f));
        Assert.True(frame.Around(nx, ny).X > frame.Around(nx, ny).Y * 2f, $"a near box keeps its red, was {frame.Around(nx, ny)}");
        Assert.True(Vector3.Distance(frame.Around(fx, fy), new Vector3(242, 204, 153)) < 25f, $"a far one has faded into the horizon, was {frame.Around(fx, fy)}");
    }

    [DisplayFact]
    public void CoverageDrawnAtItsMaximumKeepsTheHigherRibbonWhereTwoCross()
    {
        using var window = new WindowHarness(200, 200);
        var camera = window.TopCamera(10f, 2f);
        camera.BackgroundColor = Color.Black;
        var coverage = new Engine.Rendering.Material(window.World.Rendering.FindShader(BuiltinShaders.Coverage)!)
        {
            Cull = CullMode.Off,
            Blend = MaterialBlend.Maximum,
        };
        // Two ridges crossing at right angles; drawn plainly, the second would cover the first's middle.
        window.Add("along", TestMeshes.Ribbon(1f, 3f), coverage, new Vector3(0f, 0.1f, 0f));
        // Turned a quarter, this ribbon runs along X with its middle line at Z 0, reaching from X
        // -1.25 to 1.75. It also lies above the first, so plain drawing would let its lower values
        // win at the crossing.
        var across = window.Add("across", TestMeshes.Ribbon(1f, 3f), coverage, new Vector3(0.25f, 0.2f, 0f));
        across.Transform.Rotation = Mathx.Euler(new Vector3(0f, 90f, 0f));

        var frame = window.Shoot();

        // Coverage is read from the red channel and scaled to 0 to 1.
        float At(float x, float z)
        {
            var (px, py) = WindowHarness.Pixel(camera, new Vector3(x, 0f, z));
            return frame.Around(px, py, 0).X / 255f;
        }
        // On the first ridge's middle line, a quarter off the second's: the first's full height wins.
        Assert.True(At(0f, 0.25f) > 0.93f, $"the crossing keeps the higher ridge, was {At(0f, 0.25f)}");
        // Away from the crossing each ridge falls off linearly from its middle: 1 − |2v − 1|.
        Assert.Equal(0.5f, At(0.25f, 1.2f), 0.06f);
        // Here the second ribbon is alone, a quarter off its middle line with a half-width of 0.5:
        // 1 - 0.25 / 0.5 = 0.5. The point before it tests the first ribbon the same way.
        Assert.Equal(0.5f, At(-1.2f, -0.25f), 0.06f);
        Assert.True(At(1.2f, 1.2f) < 0.02f, "outside both ridges nothing is covered");
    }

    /// <summary>A one-pixel black and white chequer: the worst a pattern can shimmer when it shrinks.</summary>
    private static Texture2D Chequer(bool mipMaps, FilterMode filter)
    {
        // An even size keeps the pattern unbroken when it repeats: column 63 of row 0 is dark and
        // the next tile starts white.
        const int size = 64;
        var pixels = new Color[size * size];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (i % size + i / size) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.1f);
        var texture = new Texture2D(size, size, mipMaps) { Wrap = WrapMode.Repeat, Filter = filter, AnisoLevel = mipMaps ? 8 : 1 };
        texture.SetPixels(pixels);
        return texture;
    }

    [DisplayFact]
    public void AMipmappedTextureFarAwayAveragesToGreyInsteadOfShimmering()
    {
        using var window = new WindowHarness(200, 200);
        var camera = window.TopCamera(10f, 2f);
        var unlit = window.World.Rendering.FindShader(BuiltinShaders.Unlit)!;
        // Sixty-four tiles of the chequer across four world units: eight or so texels to a pixel.
        var material = new Engine.Rendering.Material(unlit) { MainTexture = Chequer(mipMaps: false, FilterMode.Bilinear) };
        window.Add("ground", TestMeshes.Ground(4f, tiles: 64f), material, Vector3.Zero);

        // Standard deviation of brightness over a grid of 27 by 27 pixels in the middle. An even
        // grey gives 0, while an equal mix of the two chequer colours would give about 115.
        float Spread(WindowHarness.Frame frame)
        {
            var lumas = new List<float>();
            for (var y = 60; y < 140; y += 3)
            {
                for (var x = 60; x < 140; x += 3)
                    lumas.Add(Luma(frame.At(x, y)));
            }
            var mean = lumas.Average();
            return MathF.Sqrt(lumas.Select(l => (l - mean) * (l - mean)).Average());
        }

        var aliased = Spread(window.Shoot());
        // Only the texture changes between the two shots, so the drop in spread comes from the
        // mipmaps and their filter. The first spread must be taken before this.
        material.MainTexture = Chequer(mipMaps: true, FilterMode.Trilinear);
        var filtered = window.Shoot();

        Assert.True(aliased > 25f, $"without mipmaps the chequer breaks into noise (spread {aliased})");
        Assert.True(Spread(filtered) < 4f, $"with them it is an even grey (spread {Spread(filtered)})");
        // The mean of white at 255 and the dark squares at 25.5 is about 140. Without this check,
        // a flat picture of any brightness would pass the spread test.
        Assert.Equal(140f, Luma(filtered.At(100, 100)), 20f);
        // Confirms that the uploaded image really holds a mipmap chain.
        Assert.True(window.Renderer.Textures.Image((Texture2D)material.MainTexture!).Mipmaps > 1);
    }

    /// <summary>A white square turned 20° on a dark ground: every side of it a staircase without smoothing.</summary>
    private static Camera SlantedSquare(WindowHarness window)
    {
        var camera = window.TopCamera(10f, 2f);
        camera.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        var unlit = new Engine.Rendering.Material(window.World.Rendering.FindShader(BuiltinShaders.Unlit)!) { Color = Color.White, Cull = CullMode.Off };
        var square = window.Add("square", TestMeshes.Ground(2f), unlit, Vector3.Zero);
        square.Transform.Rotation = Mathx.Euler(new Vector3(0f, 20f, 0f));
        return camera;
    }

    /// <summary>Pixels between the ground's and the square's brightness: the steps an edge was smoothed with.</summary>
    private static int InBetween(WindowHarness.Frame frame)
    {
        // The ground's brightness is about 30 and the square's 255, so both flat areas fall
        // outside 60 to 200 and only blended edge pixels are counted.
        var count = 0;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                var l = Luma(frame.At(x, y));
                if (l > 60f && l < 200f)
                    count++;
            }
        }
        return count;
    }

    [DisplayFact]
    public void EdgeSmoothingBlendsAStairStepEdgeAndFoldsInTheVignette()
    {
        using var window = new WindowHarness(200, 200);
        var camera = SlantedSquare(window);
        // Taken before smoothing and vignette are switched on, as this frame is the baseline for
        // both later comparisons.
        var hard = window.Shoot();
        window.World.Rendering.AntiAliasing = AntiAliasing.Fxaa;
        var smooth = window.Shoot();

        Assert.True(InBetween(hard) < 10, $"drawn plainly the edge has no in-between pixels ({InBetween(hard)})");
        Assert.True(InBetween(smooth) > 150, $"smoothed, its steps blend ({InBetween(smooth)})");
        // Each temporary image borrowed for smoothing must be back in the pool once the frame is
        // done.
        Assert.Equal(0, window.World.Rendering.Temporaries.InUse);

        // A vignette over the smoothed picture is drawn by the smoothing pass itself, with the vignette's own look.
        var post = camera.SceneObject.AddComponent<PostProcessor>();
        post.VignetteShader = window.World.Rendering.FindShader(BuiltinShaders.Vignette);
        post.BlurShader = window.World.Rendering.FindShader(BuiltinShaders.Blur);
        post.VignettePower = 0.8f;
        post.VignetteColor = new Color(0.5f, 0.1f, 0.3f);
        var folded = window.Shoot();
        // With smoothing off, the vignette has to be drawn without the smoothing pass. Both routes
        // must agree at the sampled points within a colour distance of 4.
        window.World.Rendering.AntiAliasing = AntiAliasing.None;
        var over = window.Shoot();
        foreach (var (x, y) in new[] { (3, 3), (196, 3), (100, 196), (100, 100), (20, 180) })
            Assert.True(Vector3.Distance(folded.Around(x, y, 1), over.Around(x, y, 1)) < 4f, $"at ({x}, {y}) folded {folded.Around(x, y, 1)}, drawn over {over.Around(x, y, 1)}");
        // Two frames that both lacked the vignette would also agree, so a corner is compared with
        // the plain picture.
        Assert.True(Vector3.Distance(folded.At(3, 3), hard.At(3, 3)) > 20f, "the corners take the vignette's colour");
    }

    [DisplayFact]
    public void ResizingFreesTheImagesOfTheOldSizeAndDrawsTheNewOneWhole()
    {
        using var window = new WindowHarness(320, 240, ConfigFlags.ResizableWindow);
        SlantedSquare(window);
        var rendering = window.World.Rendering;
        // Smoothing draws the picture into a window-sized image first: one image for each size met.
        rendering.AntiAliasing = AntiAliasing.Fxaa;
        window.Shoot();
        // Counted after a first smoothed frame, when the window-sized image already exists. An
        // image left behind by any later size would raise the count.
        var before = window.Renderer.Textures.LiveTargets;

        foreach (var (w, h) in new[] { (400, 300), (260, 380), (500, 220), (320, 240) })
        {
            // The wait is capped at 30 frames. If the size is still not taken by then, the size
            // check below fails instead of the loop hanging. The last size is the first one again,
            // so returning to it is covered too.
            Raylib.SetWindowSize(w, h);
            // The window system says when the new size took: until then the frame is drawn at the old one.
            for (var i = 0; i < 30 && (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
                window.World.Step(1f / 60f);
            var frame = window.Shoot();

            Assert.Equal((w, h), (frame.Width, frame.Height));
            Assert.Equal(before, window.Renderer.Textures.LiveTargets);
            // The count alone could hide an image kept at the old size, so the dimensions of each
            // pooled one are checked as well.
            Assert.All(rendering.Temporaries.All, t => Assert.Equal((w, h), (t.Width, t.Height)));
            // The picture fills the window: the ground's colour in every corner, not an old frame's.
            foreach (var (x, y) in new[] { (1, 1), (w - 2, 1), (1, h - 2), (w - 2, h - 2) })
                Assert.True(Vector3.Distance(frame.At(x, y), new Vector3(26, 31, 38)) < 6f, $"{w}x{h} at ({x}, {y}): {frame.At(x, y)}");
        }
    }

    [DisplayFact]
    public void AFrameWithShadowsSkyAndSmoothingAllocatesNothing()
    {
        using var window = new WindowHarness(320, 240);
        var camera = window.TopCamera(10f, 3f);
        camera.ClearFlags = CameraClearFlags.Sky;
        camera.SceneObject.AddComponent<Sky>().FogEnd = 30f;
        var post = camera.SceneObject.AddComponent<PostProcessor>();
        post.VignetteShader = window.World.Rendering.FindShader(BuiltinShaders.Vignette);
        post.BlurShader = window.World.Rendering.FindShader(BuiltinShaders.Blur);
        post.VignettePower = 0.5f;
        window.Add("ground", TestMeshes.Ground(8f), window.Lit(Color.White), Vector3.Zero);
        window.Add("box", TestMeshes.Cube(1f), window.Lit(new Color(0.9f, 0.3f, 0.2f)), new Vector3(0f, 1.5f, 0f));
        Sun(window, new Vector3(1f, -1f, 0f), LightShadows.Soft);
        window.World.Rendering.AntiAliasing = AntiAliasing.Fxaa;
        // Warm-up frames let one-time work, such as creating render images, happen before anything
        // is measured.
        for (var i = 0; i < 5; i++)
            window.World.Step(1f / 60f);

        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 10; i++)
                window.World.Step(1f / 60f);
        });

        // Zero bytes would mean little if the shadow pass had been skipped, so the test first
        // makes sure that it ran.
        Assert.True(window.Renderer.ShadowsDrawn);
        Assert.Equal(0, bytes);
    }
}
