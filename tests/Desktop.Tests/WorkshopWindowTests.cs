/*
 * Plays the same workshop round twice, once as a real windowed process that saves a screenshot and
 * once here with a headless renderer. The headless world tells where the character should stand;
 * that point is projected to a pixel, and the screenshot is searched round it for the blue
 * overalls. The comparison holds only while both rounds share the scene, seed, frame count and
 * step length.
 */
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Workshop;

namespace SnipRun.Desktop.Tests;

/// <summary>The workshop in the real window, played by its autopilot, against the same round played headless.</summary>
public sealed class WorkshopWindowTests
{
    /// <summary>
    /// Four seconds at 1/60 s a step. Both rounds take their length from here, so they stop at the
    /// same moment.
    /// </summary>
    private const int Frames = 240;

    [DisplayFact]
    public void TheAutopilotWalksTheCharacterInTheWindowWhereItWalksHeadless()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sniprun-workshop-{Guid.NewGuid():N}.png");
        try
        {
            var result = SniprunProcess.Run(["--scene", "workshop", "--autoplay", "--seed", "1", "--frames", $"{Frames}", "--screenshot", path]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");

            // The same round without a window: where the character stands after the same frames.
            using var world = new World { Renderer = new HeadlessRenderer() };
            using var scope = world.Enter();
            world.Logger.Output = null;
            GameScenes.RegisterAll(world);
            world.Scenes.Load(WorkshopScene.Name);
            // The director exists only once the scene has loaded, and the autopilot needs it, so
            // the order is register, load, find, then run.
            var director = world.FindFirstActive<WorkshopDirector>()!;
            world.InputSource = new WorkshopAutopilot(director, 1);
            world.Run(Frames, 1f / 60f);
            // If no task were done, the character might hardly have moved, and finding it in the
            // right place would prove little.
            Assert.True(director.TasksDone >= 1, "the headless round should be under way");
            var camera = Camera.FindMain(world)!;
            // Raised 0.45 above the character's origin, to aim at the overalls and not at the
            // floor.
            var at = camera.WorldToScreenPoint(director.player!.Transform.Position + new System.Numerics.Vector3(0f, 0.45f, 0f));
            var (x, y) = ((int)at.X, (int)(camera.PixelHeight - at.Y));

            // The overalls are the one blue thing near there; the floor round it is orange wood.
            var image = Raylib.LoadImage(path);
            try
            {
                var blue = 0;
                for (var dy = -10; dy <= 10; dy++)
                {
                    for (var dx = -10; dx <= 10; dx++)
                    {
                        var c = Raylib.GetImageColor(image, Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1));
                        // Blue must beat red by more than 40, which leaves out greys and orange:
                        // (60, 90, 160) counts, (200, 120, 60) does not. Eight hits among the 441
                        // samples are enough, which allows for small differences in the pose.
                        if (c.B > c.R + 40)
                            blue++;
                    }
                }
                Assert.True(blue >= 8, $"no overalls at ({x}, {y}): {blue} blue pixels");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
