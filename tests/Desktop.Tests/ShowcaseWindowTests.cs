/*
 * Compares pixels of a screenshot taken by a child process with positions worked out in this
 * process. SniprunProcess writes the PNG, Screenshot reads it back, and ShowcaseAfter steps the
 * same scene headless to give the camera and HUD whose coordinates say where to sample. The two
 * agree only while both use the portrait size and the same number of frames. Colours are compared
 * with tolerances on a 0 to 255 scale, and each screenshot goes to a uniquely named temporary file
 * that is deleted even when an assertion fails.
 */
using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Desktop.Tests;

/// <summary>Opens the real window on the showcase, saves frame 60 and checks what a player would see.</summary>
public sealed class ShowcaseWindowTests
{
    /// <summary>
    /// The child gets no --frames with its screenshot, so it captures at this default; the headless
    /// twin must stop at the same frame or the cut and the fills would stand elsewhere.
    /// </summary>
    private const int Frames = DesktopApp.ScreenshotDefaultFrames;

    private sealed class Screenshot : IDisposable
    {
        private readonly Image image;

        public Screenshot(string path)
        {
            image = Raylib.LoadImage(path);
            // LoadImage reports failure by returning an empty image, not by throwing, so the width
            // is what shows it.
            Assert.True(image.Width > 0, $"could not read {path}");
        }

        public int Width => image.Width;
        public int Height => image.Height;

        /// <summary>Mean colour of a small square, 0 to 255 per channel.</summary>
        public Vector3 Around(int x, int y, int half = 2)
        {
            // Averages (2 * half + 1) squared pixels: 25 by default, a single one for half 0.
            // Coordinates past the border are clamped, so edge pixels are counted again there.
            var sum = Vector3.Zero;
            var n = 0;
            for (var dy = -half; dy <= half; dy++)
            {
                for (var dx = -half; dx <= half; dx++)
                {
                    var c = Raylib.GetImageColor(image, Math.Clamp(x + dx, 0, Width - 1), Math.Clamp(y + dy, 0, Height - 1));
                    sum += new Vector3(c.R, c.G, c.B);
                    n++;
                }
            }
            return sum / n;
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }

    /// <summary>The same scene stepped the same way, without a window, to know where things land on screen.</summary>
    private static (Camera Camera, ShowcaseHud Hud) ShowcaseAfter(int frames)
    {
        // The world is disposed on return, so callers read the camera and HUD as the last step
        // left them.
        using var world = new World { Renderer = new HeadlessRenderer() };
        using var scope = world.Enter();
        world.Logger.Output = null;
        world.Rendering.ScreenWidth = DesktopApp.PortraitWidth;
        world.Rendering.ScreenHeight = DesktopApp.PortraitHeight;
        // The UI keeps its own screen size beside the renderer's; both must match the screenshot
        // before the scene loads, or HUD rectangles and camera points would not fall on its
        // pixels.
        world.Ui.SetScreenSize(DesktopApp.PortraitWidth, DesktopApp.PortraitHeight);
        ShowcaseScene.Register(world);
        world.Scenes.Load(ShowcaseScene.Name);
        world.Run(frames, 1f / 60f);
        return (Camera.FindMain(world)!, world.FindFirstActive<ShowcaseHud>()!);
    }

    private static Vector3 Rgb(Color c) => new(c.R * 255f, c.G * 255f, c.B * 255f);

    /// <summary>
    /// The limit is a distance over all three channels: 17 off in each gives about 29.4 and passes,
    /// 18 off gives about 31.2 and fails.
    /// </summary>
    private static void AssertColor(Color expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(Rgb(expected), actual) < 30f, $"{what} should be {Rgb(expected)}, was {actual}");

    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        // Screen points count y from the bottom and image rows from the top, hence the
        // subtraction.
        return ((int)MathF.Round(p.X), (int)MathF.Round(camera.PixelHeight - p.Y));
    }

    /// <summary>
    /// The weights add up to 1, so brightness stays on the 0 to 255 scale of the channels.
    /// </summary>
    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    [DisplayFact]
    public void ShowcaseShowsTheSlitWhereTheMaskSaysAndAVignette()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sniprun-showcase-{Guid.NewGuid():N}.png");
        try
        {
            var result = SniprunProcess.Run(["--scene", "showcase", "--screenshot", path]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
            using var shot = new Screenshot(path);
            Assert.Equal((DesktopApp.PortraitWidth, DesktopApp.PortraitHeight), (shot.Width, shot.Height));

            var (camera, _) = ShowcaseAfter(Frames);
            // Points along the cut, well behind the blade, and beside it on the paper.
            for (var z = ShowcaseDriver.StartZ + 0.4f; z < ShowcaseDriver.StartZ + 2f; z += 0.4f)
            {
                var x = ShowcaseDriver.PathX(z);
                var (sx, sy) = Pixel(camera, new Vector3(x, 0f, z));
                // A 3 by 3 sample, smaller than the default, keeps the bright paper on either side
                // out of the narrow slit's mean.
                var slit = shot.Around(sx, sy, 1);
                var (px, py) = Pixel(camera, new Vector3(x + 0.7f, 0f, z));
                var paper = shot.Around(px, py);

                Assert.True(Luma(paper) > 170f, $"paper beside the cut at z={z} should be bright, was {paper}");
                // Relative to the paper at the same z, so the vignette's darkening largely cancels
                // out: paper at 200 needs a slit below 110.
                Assert.True(Luma(slit) < Luma(paper) * 0.55f, $"the slit at z={z} ({sx},{sy}) should show the table, was {slit}");
                Assert.True(slit.X > slit.Z, $"the table under the slit is brown, was {slit}");
            }

            // The same table at the bottom edge: darker in the corner than in the middle.
            var middle = shot.Around(shot.Width / 2, shot.Height - 6, 3);
            var corner = shot.Around(5, shot.Height - 6, 3);
            Assert.True(Luma(corner) < Luma(middle) * 0.6f, $"corner {corner} should be darker than the middle {middle}");
        }
        finally
        {
            // Deleting a file that was never written does nothing, so a child that failed early
            // still reports its own error.
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void ShowcaseHudDrawsItsTextAndItsFillsAtTheCutsProgress()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sniprun-hud-{Guid.NewGuid():N}.png");
        try
        {
            var result = SniprunProcess.Run(["--scene", "showcase", "--screenshot", path]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
            using var shot = new Screenshot(path);
            var (_, hud) = ShowcaseAfter(Frames);

            // Near-white glyphs on the dark band, centred: none in the outer fifth on either side.
            foreach (var text in new[] { hud.Title, hud.Label })
            {
                var rect = text.RectTransform.ScreenRect;
                int lit = 0, dark = 0, litAtSides = 0, total = 0;
                for (var y = (int)rect.Y; y < (int)rect.Bottom; y++)
                {
                    for (var x = 0; x < shot.Width; x++)
                    {
                        var c = shot.Around(x, y, 0);
                        var luma = Luma(c);
                        total++;
                        // The weakest channel must pass 150, which admits near-white and rejects
                        // saturated colours. Blended glyph edges may be neither lit nor dark and
                        // then count only in the total.
                        if (MathF.Min(c.X, MathF.Min(c.Y, c.Z)) > 150f)
                        {
                            lit++;
                            if (x < shot.Width / 5 || x > shot.Width * 4 / 5)
                                litAtSides++;
                        }
                        else if (luma < 70f)
                        {
                            dark++;
                        }
                    }
                }
                Assert.True(lit > total / 100, $"'{text.Value}' should draw light glyphs: {lit} of {total} pixels");
                Assert.True(dark > total / 2, $"'{text.Value}' should sit on the dark band: {dark} of {total} pixels");
                Assert.Equal(0, litAtSides);
            }

            var bar = hud.Bar.RectTransform.ScreenRect;
            var progress = hud.Driver.Progress;
            // Keeps the samples below apart: the dial's sweep lies between 54 and 306 degrees, so
            // 10 degrees before or after its end never reaches the samples beside twelve o'clock.
            Assert.InRange(progress, 0.15f, 0.85f);
            var edge = bar.X + progress * bar.Width;
            var middle = (int)bar.Center.Y;
            // Samples sit 6 pixels inside the ends and to either side of the fill edge, so their 5
            // by 5 squares don't straddle a boundary.
            AssertColor(ShowcaseScene.BarFillColor, shot.Around((int)bar.X + 6, middle), "the bar's start");
            AssertColor(ShowcaseScene.BarFillColor, shot.Around((int)edge - 6, middle), "the bar just before the fill edge");
            AssertColor(ShowcaseScene.BarBackColor, shot.Around((int)edge + 6, middle), "the bar just past the fill edge");
            AssertColor(ShowcaseScene.BarBackColor, shot.Around((int)bar.Right - 6, middle), "the bar's end");

            // The dial: filled clockwise from twelve o'clock through the same fraction of a turn.
            var dial = hud.Dial.RectTransform.ScreenRect;
            (int, int) At(float degreesFromTop)
            {
                // Angle 0 of cosine and sine points right, so a quarter turn is taken off to start
                // at the top. With y growing downwards, larger angles go clockwise: 0 gives (0,
                // -r), 90 gives (r, 0).
                var radians = (degreesFromTop - 90f) * MathF.PI / 180f;
                var r = dial.Width * 0.35f;
                return ((int)(dial.Center.X + r * MathF.Cos(radians)), (int)(dial.Center.Y + r * MathF.Sin(radians)));
            }
            var sweep = progress * 360f;
            // At progress 0.5 the sweep is 180: 10, 90 and 170 degrees must be filled, while -10,
            // 190 and 270 must be empty.
            foreach (var (degrees, filled) in new[] { (10f, true), (sweep * 0.5f, true), (sweep - 10f, true), (-10f, false), (sweep + 10f, false), (sweep + (360f - sweep) * 0.5f, false) })
            {
                var (x, y) = At(degrees);
                var c = shot.Around(x, y, 1);
                if (filled)
                    AssertColor(ShowcaseScene.BarFillColor, c, $"the dial {degrees:F0} degrees round");
                else
                    Assert.True(Luma(c) < 70f, $"the dial {degrees:F0} degrees round should be empty, was {c}");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void FramesOptionEndsTheRunCleanly()
    {
        var result = SniprunProcess.Run(["--scene", "showcase", "--frames", "5"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
    }
}
