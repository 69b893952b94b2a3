/*
 * Starts the assembly that holds Program through the dotnet host, waits for it within a time
 * limit, and hands back its exit code and both output streams. A non-zero exit code is returned,
 * not thrown, so callers check it themselves.
 */
using System.Diagnostics;

namespace SnipRun.Desktop.Tests;

/// <summary>Runs the built executable as a child process, as a player would start it.</summary>
internal static class SniprunProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, bool withoutDisplay = false, int timeoutSeconds = 120)
    {
        var dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        // Window runs keep their preferences away from the player's own.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "sniprun-tests-data");
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (withoutDisplay)
        {
            // The child inherits this process's environment, so both display variables must go to
            // make it see no display.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; waiting first could hang, as a child blocks
        // once a pipe's buffer is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"sniprun {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
