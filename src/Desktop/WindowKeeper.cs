using Raylib_cs;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Desktop;

/// <summary>
/// The window's size, place and full-screen state: opened as <see cref="WindowSettings"/> last left them,
/// switched to and from full screen with F11 (a borderless window over the whole monitor, so the picture
/// takes the monitor's size), and written back when the game closes. Measuring runs (the render benchmark,
/// screenshots) open at their fixed size and neither read nor write the file.
/// </summary>
internal sealed class WindowKeeper
{
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    private readonly string? path;
    private readonly Logger logger;
    private readonly Func<bool> mayWrite;
    private readonly WindowSettings loaded;
    private WindowSettings windowed;

    private WindowKeeper(string? path, WindowSettings start, Logger logger, Func<bool> mayWrite)
    {
        this.path = path;
        this.logger = logger;
        this.mayWrite = mayWrite;
        loaded = windowed = start;
    }

    /// <summary>The window of play: from the settings file in <paramref name="folder"/>, defaults when it is missing or damaged (said in the log).</summary>
    /// <param name="mayWrite">False while another copy of the game holds the data folder: that copy's window is the one remembered.</param>
    public static WindowKeeper Remembered(string folder, Logger logger, Func<bool> mayWrite)
    {
        var path = Path.Combine(folder, WindowSettings.FileName);
        var settings = WindowSettings.Load(path, out var problem);
        if (problem is not null)
            logger.Write(LogLevel.Error, $"Window settings file '{path}' is damaged ({problem}); the window opens at its default size.");
        return new WindowKeeper(path, settings ?? WindowSettings.Default, logger, mayWrite);
    }

    /// <summary>A window of a fixed size that remembers nothing.</summary>
    public static WindowKeeper Fixed(int width, int height, Logger logger) =>
        new(null, new WindowSettings(width, height, null, null, false), logger, static () => false);

    public int Width => loaded.Width;

    public int Height => loaded.Height;

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the new window where it was and as it was, as far as the monitors now allow.</summary>
    public void AfterOpen()
    {
        if (path is null)
            return;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        // A window saved on a larger monitor than this one shrinks to fit it.
        if (monitorWidth > 0 && monitorHeight > 0 && (loaded.Width > monitorWidth || loaded.Height > monitorHeight))
            Raylib.SetWindowSize(Math.Min(loaded.Width, monitorWidth), Math.Min(loaded.Height, monitorHeight));
        if (loaded is { X: { } x, Y: { } y } && OnSomeMonitor(x, y))
            Raylib.SetWindowPosition(x, y);
        if (loaded.FullScreen)
            ToggleFullScreen();
    }

    /// <summary>Once a frame, after the frame's input is in: F11, and the windowed size and place to remember.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            ToggleFullScreen();
        if (!IsFullScreen && !Raylib.IsWindowMinimized())
            windowed = Current(fullScreen: false);
    }

    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
            windowed = Current(fullScreen: false);
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Writes the window's state when it differs from what the file held; a failed write is logged, not thrown.</summary>
    public void Save()
    {
        if (path is null || !mayWrite())
            return;
        var state = windowed with { FullScreen = IsFullScreen };
        if (state == loaded)
            return;
        try
        {
            state.Save(path);
        }
        catch (IOException ex)
        {
            logger.Write(LogLevel.Error, ex.Message);
        }
    }

    private static WindowSettings Current(bool fullScreen)
    {
        var position = Raylib.GetWindowPosition();
        return new WindowSettings(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y, fullScreen);
    }

    /// <summary>Whether a window placed at (x, y) would show its title bar on one of the monitors now attached.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            int left = (int)origin.X, top = (int)origin.Y;
            if (x + 64 > left && x < left + Raylib.GetMonitorWidth(i) - 64 && y >= top - 8 && y < top + Raylib.GetMonitorHeight(i) - 64)
                return true;
        }
        return false;
    }
}
