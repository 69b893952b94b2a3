using System.Globalization;
using BenchmarkDotNet.Running;

namespace SnipRun.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["level-run", "crowd", ..])
        {
            LevelRunTiming.RunCrowd(Console.Out, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : CrowdedLevel.Obstacles);
            return;
        }
        if (args is ["level-run", ..])
        {
            LevelRunTiming.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
