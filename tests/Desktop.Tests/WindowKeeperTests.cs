/*
 * Takes WindowKeeper through its life around a real window: Remembered before opening, AfterOpen
 * right after, Update between frames and Save before closing. One test lets it write and checks
 * the restored size, the switch to full screen and the saved file; the other forbids writing and
 * compares the file's text. Both close the window in a finally block, since a window left open
 * would carry over into the next test in this process.
 */
using Raylib_cs;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

/// <summary>The remembered window, opened and closed in this process.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowKeeperTests
{
    /// <summary>
    /// Draws empty frames, because raylib handles window events in EndDrawing: a new size or a
    /// switch to full screen shows in its reported sizes only after frames have passed.
    /// </summary>
    private static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    [DisplayFact]
    public void TheWindowOpensAsItWasLeftAndFullScreenIsRememberedWithTheSizeToComeBackTo()
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        new WindowSettings(640, 400, 50, 60, false).Save(path);
        var world = TestWorlds.Quiet();

        var keeper = WindowKeeper.Remembered(folder.Path, world.Logger, () => true);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(keeper.Width, keeper.Height, "window keeper test");
        try
        {
            keeper.AfterOpen();
            Frames(3);
            keeper.Update();
            Assert.Equal((640, 400), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

            keeper.ToggleFullScreen();
            Frames(5);
            keeper.Update();
            Assert.True(keeper.IsFullScreen);
            // The current monitor is asked for, not the first one, as the window may have opened
            // on another.
            Assert.Equal(Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetScreenWidth());
            keeper.Save();
        }
        finally
        {
            Raylib.CloseWindow();
            world.Dispose();
        }

        var saved = WindowSettings.Load(path, out var problem);
        Assert.Null(problem);
        // Full screen is remembered with the window it came from, to go back to.
        Assert.Equal((640, 400, true), (saved!.Width, saved.Height, saved.FullScreen));
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [DisplayFact]
    public void AWindowThatMayNotWriteLeavesTheFileAsItWas()
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        new WindowSettings(640, 400, null, null, false).Save(path);
        var before = File.ReadAllText(path);
        var world = TestWorlds.Quiet();

        var keeper = WindowKeeper.Remembered(folder.Path, world.Logger, () => false);
        Raylib.InitWindow(keeper.Width, keeper.Height, "window keeper test");
        try
        {
            keeper.AfterOpen();
            // Going full screen gives the keeper a state that differs from the file. Without it,
            // an unchanged file could just mean there was nothing new to save.
            keeper.ToggleFullScreen();
            Frames(3);
            keeper.Update();
            keeper.Save();
        }
        finally
        {
            Raylib.CloseWindow();
            world.Dispose();
        }

        Assert.Equal(before, File.ReadAllText(path));
    }
}
