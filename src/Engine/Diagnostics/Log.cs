using SnipRun.Engine.Core;

namespace SnipRun.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The world's log: writes to an output (stderr by default) and can keep entries for tests.</summary>
public sealed class Logger
{
    private readonly List<LogEntry> captured = [];

    /// <summary>Where lines go; null keeps the log silent apart from capture.</summary>
    public TextWriter? Output { get; set; } = Console.Error;

    /// <summary>When true, every entry is also kept in <see cref="Entries"/>.</summary>
    public bool Capture { get; set; }

    public IReadOnlyList<LogEntry> Entries => captured;

    public int ErrorCount { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            ErrorCount++;
        if (Capture)
            captured.Add(new LogEntry(level, message));
        Output?.WriteLine(level == LogLevel.Error ? "error: " + message : message);
    }

    public void Clear()
    {
        captured.Clear();
        ErrorCount = 0;
    }
}

/// <summary>Information and error messages, sent to the current world's logger.</summary>
public static class Log
{
    public static void Info(string message) => Sink.Write(LogLevel.Info, message);

    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    // Logging must never be the thing that fails: without a world, a throwaway logger writes to stderr.
    private static Logger Sink => World.CurrentOrNull?.Logger ?? new Logger();
}
