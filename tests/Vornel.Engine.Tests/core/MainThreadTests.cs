/*
 * Checks the queue that MainThread.Post fills and RunPending or a host's step drains: which drain
 * runs an item, what happens to items left when a host ends, and what a throwing item does to
 * those behind it. The queue is static, so the tests share it, and the xUnit collection keeps them
 * from running in parallel.
 */
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.Core;

[Collection("MainThread")]
public class MainThreadTests
{
    [Fact]
    public void WorkPostedDuringADrainWaitsForTheNextOne()
    {
        // Empties whatever earlier tests left in the static queue, which would otherwise run in
        // the drains below.
        MainThread.RunPending();
        var ran = new List<string>();
        MainThread.Post(() =>
        {
            ran.Add("first");
            MainThread.Post(() => ran.Add("posted during drain"));
        });

        MainThread.RunPending();
        Assert.Equal(["first"], ran);

        MainThread.RunPending();
        Assert.Equal(["first", "posted during drain"], ran);
    }

    [Fact]
    public void WorkStillQueuedWhenAHostEndsIsDroppedWithItsWorldAndTheNextHostRunsOnlyItsOwn()
    {
        var ran = new List<string>();
        using (var first = new TestHost())
        {
            first.Step();
            // Posted after the last step, so only the host's disposal can deal with it.
            MainThread.Post(() => ran.Add("for the first world"));
        }
        using var next = new TestHost();
        MainThread.Post(() => ran.Add("for the next world"));
        next.Step();
        Assert.Equal(["for the next world"], ran);
        Assert.Equal(0, MainThread.PendingCount);
    }

    [Fact]
    public void AFailingWorkItemIsLoggedAndTheRestStillRuns()
    {
        MainThread.RunPending();
        var logged = new List<LogType>();
        // Kept in a variable so that the very same delegate can be removed from the static event
        // in the finally block.
        EngineLog.LogCallback sink = (_, _, type) => logged.Add(type);
        EngineLog.MessageReceivedThreaded += sink;
        try
        {
            var ran = false;
            MainThread.Post(() => throw new InvalidOperationException("boom"));
            MainThread.Post(() => ran = true);

            MainThread.RunPending();

            Assert.True(ran);
            Assert.Contains(LogType.Exception, logged);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= sink;
        }
    }
}
