using BenchmarkDotNet.Running;

namespace SnipRun.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["level-run", ..])
        {
            LevelRunTiming.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
