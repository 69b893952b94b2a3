/*
 * Chooses a mode from the leading arguments: the hand-timed runs return when done, and anything
 * else goes to BenchmarkDotNet unchanged.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace SnipRun.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Must come before the plain level-run test, whose pattern also matches these arguments.
        // Without a number, all 500 obstacles share one stack.
        if (args is ["level-run", "crowd", ..])
        {
            LevelRunTiming.RunCrowd(Console.Out, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : CrowdedLevel.Obstacles);
            return;
        }
        if (args is ["record-run", ..])
        {
            RecordRunTiming.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4);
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
