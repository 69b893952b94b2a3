/*
 * Takes a screenshot of the UI demo scene in a child process and samples it at places computed by
 * a second, headless run of the same scene. Layout supplies the rectangles of the menu's window
 * and Play button; they fit the image only because both runs share the portrait size and the
 * default screenshot frame. The checks compare brightness, mostly between neighbouring spots, so
 * they don't depend on exact colours.
 */
using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;

namespace SnipRun.Desktop.Tests.Ui;

/// <summary>The screen kit in the real window: rounded corners, a soft shadow under the panel, outlined labels.</summary>
public sealed class UiWindowTests
{
    /// <summary>Where the menu's window and its Play button are at the screenshot's frame, stepped the same way without a window.</summary>
    private static (UiRect Window, UiRect Play) Layout()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        world.Ui.SetScreenSize(DesktopApp.PortraitWidth, DesktopApp.PortraitHeight);
        UiDemoScene.Register(world);
        world.Scenes.Load(UiDemoScene.Name);
        world.Run(DesktopApp.ScreenshotDefaultFrames, 1f / 60f);
        var menu = world.FindFirstActive<UiDemo>()!.menu!;
        // The window is found by its place among the menu's children; the name check makes a
        // changed order fail here instead of giving the rectangle of something else.
        var window = menu.SceneObject.Transform.GetChild(1).SceneObject;
        Assert.Equal(UiKit.WindowName, window.Name);
        var play = menu.SceneObject.GetComponentsInChildren<ButtonHolding>().First(b => b.Name == "Play Button");
        return (window.GetComponent<RectTransform>()!.ScreenRect, play.GetComponent<RectTransform>()!.ScreenRect);
    }

    private static Vector3 Pixel(Raylib_cs.Image image, float x, float y)
    {
        var c = Raylib.GetImageColor(image, (int)x, (int)y);
        return new Vector3(c.R, c.G, c.B);
    }

    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    [DisplayFact]
    public void PanelsAreRoundedWithASoftShadowAndLabelsAreOutlined()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sniprun-ui-{Guid.NewGuid():N}.png");
        try
        {
            var result = SniprunProcess.Run(["--scene", UiDemoScene.Name, "--screenshot", path]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
            var shot = Raylib.LoadImage(path);
            // Two nested blocks, because the image's native memory and the file are released
            // separately and a failed assertion must skip neither.
            try
            {
                var (window, play) = Layout();
                var inside = Pixel(shot, window.Center.X, window.Y + 6);
                // Two pixels in from both edges is inside the rectangle but outside the rounded
                // outline, so a square panel would be white here.
                var corner = Pixel(shot, window.X + 2, window.Y + 2);
                // Far enough below the panel to serve as the unshadowed reference for the sample 6
                // pixels under its edge.
                var backdrop = Pixel(shot, window.Center.X, window.Bottom + 120);
                var shadow = Pixel(shot, window.Center.X, window.Bottom + 6);

                Assert.True(Luma(inside) > 240f, $"the panel is paper white along its top edge, was {inside}");
                Assert.True(Luma(corner) < Luma(inside) - 60f, $"its corner is cut round, showing the backdrop: {corner}");
                // Together the two limits ask for a shadow more than 4 but less than 60 darker:
                // against a backdrop of 150, between 90 and 146.
                Assert.True(Luma(shadow) < Luma(backdrop) - 4f, $"a shadow falls below it: {shadow} against {backdrop}");
                Assert.True(Luma(shadow) > Luma(backdrop) - 60f, $"and it is soft, not a block: {shadow} against {backdrop}");

                // The label: white glyphs, each with a dark band around it, on the orange pill.
                int white = 0, dark = 0;
                for (var y = (int)play.Y + 4; y < (int)play.Bottom - 4; y++)
                {
                    // Only the middle 40 percent of the width is scanned, and 4 rows are left out
                    // at top and bottom, which keeps the button's own rim out of the counts.
                    for (var x = (int)play.X + (int)(play.Width * 0.3f); x < (int)(play.Right - play.Width * 0.3f); x++)
                    {
                        var luma = Luma(Pixel(shot, x, y));
                        // Brightness from 90 to 235 counts as neither, which leaves out the pill's
                        // fill and blended edges.
                        white += luma > 235f ? 1 : 0;
                        dark += luma < 90f ? 1 : 0;
                    }
                }
                Assert.True(white > 40, $"white label glyphs on the button: {white} pixels");
                // Integer division: 41 white pixels need at least 14 dark ones.
                Assert.True(dark > white / 3, $"a dark outline around them: {dark} dark pixels for {white} white");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
