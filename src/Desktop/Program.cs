using System.CommandLine;

namespace SnipRun.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // Before anything hashes: physics then plays the same in every process (see StableHashing).
        Replays.StableHashing.Apply();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Parses <paramref name="args"/> and runs what they ask for; returns the process's exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var syntax = new CommandLineSyntax();
        var result = syntax.Parse(args);
        // The parser's own actions: --help, or the errors with suggestions and the help, all of them on
        // standard error so that a bad command line leaves standard output empty.
        if (result.Action is not null)
        {
            var refused = result.Errors.Count > 0;
            result.Invoke(new InvocationConfiguration { Output = refused ? errors : output, Error = errors });
            return refused ? ExitUsage : ExitOk;
        }
        var line = syntax.Read(result);
        try
        {
            if (line.Replay is not null && (line.Headless || line.UpdateExpected))
                return Replays.ReplayRunner.Run(line, output, errors);
            return line.Headless ? HeadlessRunner.Run(line, output) : new DesktopApp(line, output, errors).Run();
        }
        catch (UsageException ex)
        {
            errors.WriteLine("sniprun: " + ex.Message);
            return ExitUsage;
        }
        catch (Exception ex)
        {
            errors.WriteLine("sniprun: " + ex.Message);
            return ExitFailure;
        }
    }
}
