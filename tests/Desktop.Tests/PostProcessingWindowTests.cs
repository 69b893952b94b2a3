/*
 * Opens a real window for each test, draws a small scene with and without image effects, and
 * judges the pixels read back from screenshots. InWindow owns the window, world and renderer, and
 * hands the test body the world, the camera and a function that steps one frame and returns it as
 * a Frame. Effects are components on the camera, so a shot shows those added before it and the
 * order of shots decides what is compared. After the body, InWindow also requires that no error
 * was logged and no rendering temporary is still in use.
 */
using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;
using Color = SnipRun.Engine.Mathematics.Color;
using Material = SnipRun.Engine.Rendering.Material;
using Mesh = SnipRun.Engine.Rendering.Mesh;

namespace SnipRun.Desktop.Tests;

/// <summary>Post-processing drawn in a real window in this process, read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class PostProcessingWindowTests
{
    /// <summary>
    /// With the orthographic size of 3 set below, the view is 6 world units high, so a unit covers
    /// 240 / 6 = 40 pixels and the view is 320 / 40 = 8 units wide.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>Samples the image and copies it on unchanged: any such effect sends the chain through copies.</summary>
    private sealed class CopyThrough : Behaviour, IPostProcess
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    /// <summary>
    /// Pixels are packed as three bytes each, row after row from the top, with alpha left out.
    /// </summary>
    private sealed record Frame(int Width, int Height, byte[] Rgb)
    {
        public Vector3 At(int x, int y)
        {
            // At (2, 2) in a frame 320 wide this is (2 * 320 + 2) * 3 = 1926, the red byte.
            // Channels stay on the 0 to 255 scale, and so do the distances the tests compare.
            var i = (y * Width + x) * 3;
            return new Vector3(Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>Opens a window, builds a world with an orthographic main camera, renders frames and closes it.</summary>
    private static void InWindow(Action<World, SceneObject, Func<Frame>> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib creates the graphics context with the window, so the window must be open before
        // the renderer is made.
        Raylib.InitWindow(Width, Height, "post-processing test");
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var renderer = new RaylibRenderer(world);
        world.Renderer = renderer;
        try
        {
            var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
            var cam = camera.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 3f;
            cam.BackgroundColor = new Color(0.3f, 0.5f, 0.4f);
            Frame Shoot()
            {
                var path = Path.Combine(Path.GetTempPath(), $"sniprun-post-{Guid.NewGuid():N}.png");
                try
                {
                    renderer.ScreenshotPath = path;
                    // The screenshot is written during the step, so its path is set before and the
                    // file is loaded after.
                    world.Step(1f / 60f);
                    var image = Raylib.LoadImage(path);
                    // Raylib returns an empty image for a file it cannot load, so a missing
                    // screenshot fails here just as a wrong size does.
                    Assert.Equal((Width, Height), (image.Width, image.Height));
                    var rgb = new byte[Width * Height * 3];
                    for (var y = 0; y < Height; y++)
                    {
                        for (var x = 0; x < Width; x++)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            (rgb[(y * Width + x) * 3], rgb[(y * Width + x) * 3 + 1], rgb[(y * Width + x) * 3 + 2]) = (c.R, c.G, c.B);
                        }
                    }
                    Raylib.UnloadImage(image);
                    return new Frame(Width, Height, rgb);
                }
                finally
                {
                    File.Delete(path);
                }
            }
            body(world, camera, Shoot);
            // Reached only when the body did not throw, so these checks cannot hide the body's own
            // failure.
            Assert.Equal(0, world.Logger.ErrorCount);
            Assert.Equal(0, world.Rendering.Temporaries.InUse);
        }
        finally
        {
            // The world lets go of the renderer, which is then disposed while the window's context
            // still exists; only then does the window close. The scope and the world are disposed
            // last, as the method returns.
            world.Renderer = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>An unlit rectangle facing the camera, <paramref name="size"/> world units, 5 units ahead.</summary>
    private static void Rectangle(World world, Vector2 size, Vector2 center, Color color)
    {
        var mesh = new Mesh("rectangle");
        var (hx, hy) = (size.X / 2, size.Y / 2);
        mesh.SetVertices((Vector3[])[new(-hx, -hy, 0), new(-hx, hy, 0), new(hx, hy, 0), new(hx, -hy, 0)]);
        mesh.SetTriangles((int[])[0, 1, 2, 0, 2, 3], 0);
        var obj = new SceneObject("rectangle");
        obj.Transform.Position = new Vector3(center, 5f);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        // With culling off, the rectangle shows whichever way its triangles are wound.
        var material = new Material(world.Rendering.FindShader(BuiltinShaders.Unlit)!) { Cull = CullMode.Off, Color = color };
        obj.AddComponent<MeshRenderer>().Material = material;
    }

    private static PostProcessor AddPost(World world, SceneObject camera)
    {
        var post = camera.AddComponent<PostProcessor>();
        post.VignetteShader = world.Rendering.FindShader(BuiltinShaders.Vignette);
        post.BlurShader = world.Rendering.FindShader(BuiltinShaders.Blur);
        return post;
    }

    [DisplayFact]
    public void TheVignetteDrawnOverTheImageMatchesTheVignetteThroughACopy()
    {
        InWindow((world, camera, shoot) =>
        {
            // A block of 80 by 60 pixels above and left of the middle, and a strip 16 pixels high
            // across the full width near the bottom. The picture is lopsided, so an image flipped
            // by the copy would differ as well.
            Rectangle(world, new Vector2(2f, 1.5f), new Vector2(-0.5f, 0.3f), new Color(0.95f, 0.9f, 0.2f));
            Rectangle(world, new Vector2(8f, 0.4f), new Vector2(0f, -2.4f), new Color(0.1f, 0.1f, 0.9f));
            var plain = shoot();
            var post = AddPost(world, camera);
            // Off-centre and coloured, so a flipped or misplaced vignette would show.
            post.VignettePower = 0.8f;
            post.VignetteCenter = new Vector2(0.3f, -0.2f);
            post.VignetteColor = new Color(0.6f, 0.1f, 0.3f);
            // Taken before CopyThrough is added: this shot has the vignette alone, the next one
            // has the same vignette with a copy in the chain.
            var over = shoot();
            camera.AddComponent<CopyThrough>();
            var copied = shoot();
            Assert.Equal(0, world.Rendering.Temporaries.InUse);

            var largest = 0f;
            var darkened = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var d = Vector3.Abs(over.At(x, y) - copied.At(x, y));
                    largest = MathF.Max(largest, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
                    if (Vector3.Distance(plain.At(x, y), over.At(x, y)) > 20f)
                        darkened++;
                }
            }
            // Two steps out of 255 leave room for rounding in the extra copy. Two frames without
            // any vignette would match too, so the next check wants more than 7,680 pixels visibly
            // changed from the plain shot.
            Assert.True(largest <= 2f, $"pixels differ by up to {largest}");
            Assert.True(darkened > Width * Height / 10, $"the vignette should tint the edges: {darkened} pixels changed");
            // The centre is off to the right and down: the top-left corner is tinted more than the bottom-right.
            var topLeft = Vector3.Distance(plain.At(2, 2), over.At(2, 2));
            var bottomRight = Vector3.Distance(plain.At(Width - 3, Height - 3), over.At(Width - 3, Height - 3));
            Assert.True(topLeft > bottomRight + 10f, $"top-left tinted by {topLeft}, bottom-right by {bottomRight}");
        });
    }

    [DisplayFact]
    public void ACopyReplacesWhatWasThereEvenWhereTheImageIsTranslucent()
    {
        InWindow((world, camera, shoot) =>
        {
            var cam = camera.GetComponent<Camera>()!;
            // A white frame goes first so that leftovers would show: the half-transparent (51,
            // 102, 153) blended over white would give about (153, 179, 204), far outside the
            // tolerance of 3.
            cam.BackgroundColor = Color.White;
            shoot();
            // Translucent wherever nothing is drawn, as under soft particles: the copy must still replace.
            cam.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
            camera.AddComponent<CopyThrough>();
            var copied = shoot();

            var pixel = copied.At(Width / 2, Height / 2);
            Assert.True(Vector3.Distance(pixel, new Vector3(51, 102, 153)) < 3f, $"the image's colour, not a blend with the last frame: {pixel}");
        });
    }

    [DisplayFact]
    public void TheBlurSpreadsAHorizontalLineUpAndDown()
    {
        InWindow((world, camera, shoot) =>
        {
            camera.GetComponent<Camera>()!.BackgroundColor = Color.Black;
            // A white line across the screen, about 4 pixels high: a horizontal pass alone leaves it sharp.
            Rectangle(world, new Vector2(20f, 0.1f), Vector2.Zero, Color.White);
            var post = AddPost(world, camera);
            post.VignetteEnabled = false;
            post.BlurEnabled = true;
            post.BlurRadius = 8f;
            var blurred = shoot();

            var column = Width / 2;
            // Counts the rows of the middle column brighter than 10. The scene is black and white,
            // so red speaks for all channels. An unblurred line would light about 4 rows, short of
            // the 12 required.
            var lit = Enumerable.Range(0, Height).Count(y => blurred.At(column, y).X > 10f);
            var brightest = Enumerable.Range(0, Height).Max(y => blurred.At(column, y).X);
            Assert.InRange(lit, 12, 30);
            Assert.True(brightest < 200f, $"the line should be spread thinner, its brightest row is {brightest}");
        });
    }
}
