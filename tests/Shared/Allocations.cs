namespace Vornel.Tests.Shared;

/// <summary>
/// What the test's own thread allocates, measured so that only the code under test counts. The measured work runs in
/// rounds and the least of them is the answer: a cost the work has each time it runs shows in every round, while a
/// cost of the process's own that comes once (a first call the runtime binds, a download of an earlier test that
/// completes late, a method the runtime recompiles behind the test's back) lands in one round at most. A round must
/// hold the work's longest cycle (a clock's second, a carousel's turn), so that a cost once a cycle shows in each.
/// </summary>
public static class Allocations
{
    public const int ROUNDS = 3;

    /// <summary>The bytes the thread allocates doing the work once.</summary>
    public static long Of(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The least the work allocates in one of the rounds.</summary>
    public static long Least(Action work, int rounds = ROUNDS) => Least(() => Of(work), rounds);

    /// <summary>The least that a round answers, for rounds that measure their parts or a difference themselves; every
    /// round runs, so that what follows sees the same state whatever was measured.</summary>
    public static long Least(Func<long> round, int rounds = ROUNDS)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds; i++)
            least = Math.Min(least, round());
        return least;
    }
}
