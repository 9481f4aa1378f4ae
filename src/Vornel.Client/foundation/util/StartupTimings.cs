using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vornel.Client.Foundation;

/// <summary>
/// Where the start-up spends its time, for the start-up benchmark: the phases from the process's start to the first
/// drawn frame of the hub or of the first battle (a new player's tutorial), reported once as one line. Off unless
/// <see cref="Output"/> is set.
/// </summary>
public static class StartupTimings
{
    /// <summary>Receives the report; null turns the timings off.</summary>
    public static Action<string>? Output;

    private static readonly List<(string phase, double at)> _marks = new();
    private static string? _reached;
    private static bool _reported;

    // The output stays: the command line set it for the process.
    [ProcessReset]
    private static void ResetStatics()
    {
        _marks.Clear();
        _reached = null;
        _reported = false;
    }

    // The process's start, read once: asking the system for it costs about a millisecond a time.
    private static DateTime? _processStart;

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart
    {
        get
        {
            if (_processStart is not { } start)
            {
                using var process = Process.GetCurrentProcess();
                _processStart = start = process.StartTime;
            }
            return (DateTime.Now - start).TotalMilliseconds;
        }
    }

    /// <summary>The phase named ends now.</summary>
    public static void Mark(string phase)
    {
        if (Output == null || _reported)
            return;
        _marks.Add((phase, SinceProcessStart));
    }

    /// <summary>The screen named is on; the report goes out at the end of the frame that draws it.</summary>
    public static void Reached(string screen)
    {
        if (Output == null || _reported || _reached != null)
            return;
        Mark(screen == "hub" ? "to the hub" : "to the battle");
        _reached = screen;
    }

    /// <summary>Called at the end of every frame: the first frame after <see cref="Reached"/> completes the report.</summary>
    public static void FrameEnded()
    {
        if (Output is not { } output || _reported || _reached == null)
            return;
        Mark("first frame");
        _reported = true;
        output(Report(_reached, _marks));
    }

    /// <summary>"Start-up: 1834 ms to the hub (runtime 95, server 420, …)": the total and each phase's share.</summary>
    public static string Report(string screen, IReadOnlyList<(string phase, double at)> marks)
    {
        var text = new StringBuilder();
        var total = marks.Count > 0 ? marks[^1].at : 0;
        text.Append(CultureInfo.InvariantCulture, $"Start-up: {total:0} ms to the {screen} (");
        var previous = 0.0;
        for (var i = 0; i < marks.Count; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{marks[i].phase} {marks[i].at - previous:0}");
            previous = marks[i].at;
        }
        return text.Append(')').ToString();
    }
}
