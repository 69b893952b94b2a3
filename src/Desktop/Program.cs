namespace SnipRun.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        if (line.Error is not null)
        {
            Console.Error.WriteLine("sniprun: " + line.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        try
        {
            return line.Headless ? HeadlessRunner.Run(line, Console.Out) : new DesktopApp(line, Console.Out).Run();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("sniprun: " + ex.Message);
            return ExitFailure;
        }
    }
}
