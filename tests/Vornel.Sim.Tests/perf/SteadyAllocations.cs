namespace Vornel.Sim.Tests;

/// <summary>
/// What the thread allocates in a stretch of steady work, measured again when the runtime collected during it: a
/// collection shifts the thread's count by what was left of its allocation buffer (0.7 to 6.7 KB seen, in about one
/// stretch of 500 on a busy machine), which is no cost of the work's. A stretch must be one that can run again.
/// </summary>
internal static class SteadyAllocations
{
    public const int ATTEMPTS = 3;

    public static long Of(Action stretch)
    {
        for (int attempt = 1; ; attempt++)
        {
            int collections = GC.CollectionCount(0);
            TimeSpan paused = GC.GetTotalPauseDuration();
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool collected = GC.CollectionCount(0) != collections || GC.GetTotalPauseDuration() != paused;
            if (!collected || attempt == ATTEMPTS)
            {
                return bytes;
            }
        }
    }
}
