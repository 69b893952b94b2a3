/*
 * Opens a raylib window inside the test process, builds a quiet world that draws through a
 * RaylibRenderer, and turns drawn frames into RGB bytes that tests can sample. A test adds a
 * camera and meshes, calls Shoot, maps world points to pixels with Pixel and reads the returned
 * Frame there. Shoot works through a file: the renderer writes a screenshot during the step, which
 * is then loaded and copied. The window belongs to the whole process, so one harness must be
 * disposed before the next is made.
 */
using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Tests.Shared;
using Color = SnipRun.Engine.Mathematics.Color;
using Material = SnipRun.Engine.Rendering.Material;
using Mesh = SnipRun.Engine.Rendering.Mesh;

namespace SnipRun.Desktop.Tests;

/// <summary>A real window in this process with a quiet world and the raylib renderer, and screenshots read back.</summary>
internal sealed class WindowHarness : IDisposable
{
    public sealed record Frame(int Width, int Height, byte[] Rgb)
    {
        public Vector3 At(int x, int y)
        {
            // Three bytes a pixel, row after row from the top: in a frame 4 wide, (1, 2) starts at
            // (2 * 4 + 1) * 3 = 27. Callers must keep x below Width, as a larger x lands in the
            // next row.
            var i = (y * Width + x) * 3;
            return new Vector3(Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }

        /// <summary>Mean colour of the square of pixels within <paramref name="half"/> of (x, y).</summary>
        public Vector3 Around(int x, int y, int half = 2)
        {
            var sum = Vector3.Zero;
            var n = 0;
            for (var dy = -half; dy <= half; dy++)
            {
                for (var dx = -half; dx <= half; dx++)
                {
                    // Clamping repeats edge pixels near the border, so the mean is still taken
                    // over (2 * half + 1) squared samples, 25 by default.
                    sum += At(Math.Clamp(x + dx, 0, Width - 1), Math.Clamp(y + dy, 0, Height - 1));
                    n++;
                }
            }
            return sum / n;
        }
    }

    private readonly IDisposable scope;

    public WindowHarness(int width, int height, ConfigFlags flags = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags must be set before InitWindow, which reads them as it creates the window.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "window test");
        World = TestWorlds.Quiet();
        scope = World.Enter();
        // Made after InitWindow, because raylib can create graphics resources only once the
        // window's context exists.
        Renderer = new RaylibRenderer(World);
        World.Renderer = Renderer;
    }

    public World World { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Steps one frame and returns what it drew.</summary>
    public Frame Shoot()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sniprun-window-{Guid.NewGuid():N}.png");
        try
        {
            // The path has to be set before the step, since drawing happens inside it. The step
            // also moves the world on by 1/60 s, so two shots show two different moments.
            Renderer.ScreenshotPath = path;
            World.Step(1f / 60f);
            var image = Raylib.LoadImage(path);
            var rgb = new byte[image.Width * image.Height * 3];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (rgb[(y * image.Width + x) * 3], rgb[(y * image.Width + x) * 3 + 1], rgb[(y * image.Width + x) * 3 + 2]) = (c.R, c.G, c.B);
                }
            }
            var frame = new Frame(image.Width, image.Height, rgb);
            Raylib.UnloadImage(image);
            return frame;
        }
        finally
        {
            // File.Delete accepts a missing file, so a step that fails before writing still
            // surfaces its own exception.
            File.Delete(path);
        }
    }

    /// <summary>A main camera looking straight down on the origin from <paramref name="height"/>, seeing <paramref name="halfSize"/> either side.</summary>
    public Camera TopCamera(float height, float halfSize)
    {
        var obj = World.CreateObject("camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, height, 0f);
        // A pitch of 90 degrees turns +Z to -Y, so the camera faces down, and +Y to +Z, so the top
        // of the picture points along +Z.
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = halfSize;
        camera.FarClipPlane = height * 2f;
        camera.BackgroundColor = new Color(0.3f, 0.3f, 0.35f);
        return camera;
    }

    public SceneObject Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    public Material Lit(Color color) => new(World.Rendering.FindShader(BuiltinShaders.Lit)!) { Color = color };

    /// <summary>Where a world point shows in a screenshot, in pixels from the top-left.</summary>
    public static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        // Screen points count y up from the bottom while image rows count down: with a height of
        // 400, a y of 100 becomes row 300. Nothing is clamped, so a point out of view gives a
        // pixel outside the frame.
        return ((int)MathF.Round(p.X), (int)MathF.Round(camera.PixelHeight - p.Y));
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the 0 to 255 scale of Frame's colours.
    /// </summary>
    public static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    public void Dispose()
    {
        // The world lets go of the renderer before it is disposed, and the renderer goes before
        // the window, whose closing destroys the graphics context its resources live in.
        World.Renderer = null;
        Renderer.Dispose();
        Raylib.CloseWindow();
        scope.Dispose();
        World.Dispose();
    }
}
