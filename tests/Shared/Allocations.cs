namespace Furrow.Tests;

/// <summary>What steady-state work allocates on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes that any of five runs of <paramref name="times"/> / 5 calls allocated on this
    /// thread. The runtime now and then compiles a hot method again on the running thread (tiered
    /// compilation), which allocates a few kilobytes once; a regression that allocates on every call
    /// shows in every run, that one-off in one.
    /// </summary>
    public static long Least(Action work, int times)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < times / 5; i++) work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
