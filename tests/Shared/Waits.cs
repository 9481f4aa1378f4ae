using System.Diagnostics;

namespace Vornel.Tests.Shared;

/// <summary>
/// The bound of every wait on work that runs beside the test's own thread: workers, sockets, a server in the process.
/// It is wall-clock time, never a count of frames or tries, since a busy machine runs that work far slower than it runs
/// frames; it is long, since a passing wait ends as soon as its condition holds and only a failing one lasts this long.
/// </summary>
public static class Waits
{
    public const int SECONDS = 60;

    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(SECONDS);

    /// <summary>
    /// Runs frames until the condition holds, giving the processor away before each; fails with the message after
    /// the time limit. Answers the number of frames run.
    /// </summary>
    public static int Until(Func<bool> condition, Action frame, Func<string> failure, double seconds = SECONDS)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail(failure());
            Thread.Yield();
            frame();
            frames++;
        }
        return frames;
    }

    /// <inheritdoc cref="Until(Func{bool}, Action, Func{string}, double)"/>
    public static int Until(Func<bool> condition, Action frame, string what, double seconds = SECONDS) =>
        Until(condition, frame, () => $"{what} did not happen within {seconds} s", seconds);

    /// <summary>Waits until work beside the test makes the condition true, with nothing of the test's to run between
    /// polls; fails after the time limit, naming what it waited for.</summary>
    public static void For(Func<bool> condition, string what, double seconds = SECONDS) =>
        Until(condition, static () => Thread.Sleep(1), what, seconds);
}
