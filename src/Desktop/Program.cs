namespace SnipRun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"sniprun: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        try
        {
            return options.Headless
                ? HeadlessRun.Run(options, Console.Out)
                : new DesktopApp(options, Console.Out).Run();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"sniprun: {ex}");
            return 1;
        }
    }
}
