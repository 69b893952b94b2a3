namespace SnipRun.Tests.Shared;

/// <summary>
/// Counts managed bytes a piece of code allocates on this thread. <see cref="Fewest"/> runs it several times
/// and keeps the smallest count: a one-off cost of the runtime (a first call being compiled, a type or static
/// being initialised, work landing on the thread) shows in one run only, while anything the code itself
/// allocates shows in every run.
/// </summary>
internal static class Allocations
{
    public static long Count(Action body)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static long Fewest(Action body, int runs = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < runs; i++)
            fewest = Math.Min(fewest, Count(body));
        return fewest;
    }
}
