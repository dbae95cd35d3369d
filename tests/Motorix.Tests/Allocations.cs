namespace Motorix.Tests;

/// <summary>Measures what steady work allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes allocated by the quietest of up to <paramref name="runs"/> runs of <paramref name="work"/>
    /// (it stops at the first run that allocates nothing). Steady work that allocates does so in every
    /// run; the runtime's own one-off work, which can land in any window on a busy machine, in one at most.
    /// </summary>
    public static long Quietest(Action work, int runs = 3)
    {
        long quietest = long.MaxValue;
        for (int run = 0; run < runs && quietest > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
