namespace SnipRun.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses <paramref name="args"/> and runs what they ask for; returns the process's exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var line = CommandLine.Parse(args);
        if (line.Error is not null)
        {
            errors.WriteLine("sniprun: " + line.Error);
            errors.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (line.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        try
        {
            return line.Headless ? HeadlessRunner.Run(line, output) : new DesktopApp(line, output).Run();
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
