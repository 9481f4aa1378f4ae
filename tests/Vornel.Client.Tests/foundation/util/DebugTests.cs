/*
 * Checks the Debug logger by calling its static methods and reading back what arrives at EngineLog
 * or in a log file on disk. xUnit builds a new instance for each test, so the constructor points
 * static hooks at a switchable developer mode, a fake clock and a private temp folder, and Dispose
 * puts fixed defaults back. OnLine collects the engine's log lines in _lines, and Parse splits one
 * into category and message. The capture tests call Debug.OnLogMessageReceivedThreaded directly or
 * subscribe it to EngineLog, then inspect LogFile.
 */
using System.Text.RegularExpressions;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.Tests;

using Vornel.Client.Foundation;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the hooks
/// replaced here are static and shared by the whole process.
/// </summary>
[Collection(GlobalState.Name)]
public class DebugTests : System.IDisposable
{
    private readonly List<(string text, LogType type)> _lines = new();
    private readonly FakeClock _clock = new();
    /// <summary>
    /// The GUID gives each instance its own folder, so lines captured by one test cannot show up in
    /// the file another test reads.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read through a lambda at call time, so a test can switch the mode on after the constructor
    /// has run.
    /// </summary>
    private bool _devMode;

    public DebugTests()
    {
        EngineLog.MessageReceivedThreaded += OnLine;
        Debug.IsDevMode = () => _devMode;
        Utils.Clock = _clock;
        Directory.CreateDirectory(_folder);
        Debug.CacheFolder = () => _folder;
    }

    public void Dispose()
    {
        // The event is static: without this, the finished instance would stay referenced and go on
        // collecting lines from later tests.
        EngineLog.MessageReceivedThreaded -= OnLine;
        Debug.IsDevMode = static () => false;
        Debug.CacheFolder = static () => AppPaths.CacheFolder;
        Utils.Clock = TimeProvider.System;
        Directory.Delete(_folder, true);
    }

    private void OnLine(string text, string stackTrace, LogType type)
    {
        // The event can be raised on another thread, and List does not support concurrent adds.
        lock (_lines)
            _lines.Add((text, type));
    }

    /// <summary>
    /// Group 1 is the category and group 2 the message, so "12:00:00 [Default] M" yields Default
    /// and M.
    /// </summary>
    private static readonly Regex LinePattern = new(@"^\d{2}:\d{2}:\d{2} \[(\w+)\] (.*)$");

    private (string category, string message) Parse(int index)
    {
        var match = LinePattern.Match(_lines[index].text);
        Assert.True(match.Success, _lines[index].text);
        return (match.Groups[1].Value, match.Groups[2].Value);
    }

    [Fact]
    public void Outside_developer_mode_only_errors_reach_the_log()
    {
        // These four calls stay below error level, the failed assertion included, since it is
        // logged as a warning. The line found at index 0 can therefore only come from the error
        // call after them.
        Debug.Warning("careful");
        Debug.Log("info");
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Debug, "detail");
        Debug.Assert(false);
        Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Error, "M");
        Assert.Single(_lines);
        Assert.Equal(LogType.Error, _lines[0].type);
        Assert.Equal(("Default", "M"), Parse(0));
    }

    [Theory]
    [InlineData(Debug.LogLevel.Error, LogType.Error)]
    [InlineData(Debug.LogLevel.Warning, LogType.Warning)]
    [InlineData(Debug.LogLevel.Info, LogType.Log)]
    [InlineData(Debug.LogLevel.Debug, LogType.Log)]
    public void Developer_mode_lets_every_level_through(Debug.LogLevel level, LogType expected)
    {
        _devMode = true;
        Debug.Log(Debug.LogCategory.AssetManager, level, "x");
        Assert.Equal(expected, Assert.Single(_lines).type);
        Assert.Equal(("AssetManager", "x"), Parse(0));
    }

    [Fact]
    public void Placeholders_are_printed_as_they_are_without_arguments()
    {
        _devMode = true;
        Debug.Log("value {0}");
        Debug.Log("value {0}", 1.5);
        Debug.Warning(Debug.LogCategory.Login, "who {0} {1}", "me", 3);
        // The cast passes null as the params array itself, not as an array holding one null. The
        // placeholder then prints as nothing instead of failing.
        Debug.Log("none [{0}]", (object?[])null!);
        Assert.Equal("none []", Parse(3).message);
        Assert.Equal("value {0}", Parse(0).message);
        Assert.Equal("value 1.5", Parse(1).message);
        Assert.Equal(("Login", "who me 3"), Parse(2));
    }

    [Fact]
    public void Failed_assertions_warn_in_the_assert_category_and_never_throw()
    {
        _devMode = true;
        // A passing assertion writes nothing, so index 0 below already belongs to the second call,
        // which gets the default text.
        Debug.Assert(true, "fine");
        Debug.Assert(false);
        Debug.Assert(false, "bad {0}", 7);
        Assert.Equal(("Assert", "Assert failed"), Parse(0));
        Assert.Equal(("Assert", "bad 7"), Parse(1));
        Assert.All(_lines, l => Assert.Equal(LogType.Warning, l.type));
    }

    [Fact]
    public void Exception_throws_the_formatted_line_and_logs_nothing()
    {
        var ex = Assert.Throws<Exception>(() => Debug.Exception(Debug.LogCategory.Match, "lost {0}", "match"));
        Assert.Matches(@"^\d{2}:\d{2}:\d{2} \[Match\] lost match$", ex.Message);
        Assert.Matches(@"\[Default\] plain$", Assert.Throws<Exception>(() => Debug.Exception("plain")).Message);
        // Unlike Log, Exception formats its text even when no arguments are given, so a lone
        // placeholder surfaces as a FormatException.
        Assert.Throws<FormatException>(() => Debug.Exception("needs {0}"));
        // Errors get through even with developer mode off, so an empty list shows that no error
        // line was written besides the throw.
        Assert.Empty(_lines);
    }

    [Fact]
    public void Perf_timers_report_from_the_same_begin_and_ignore_unknown_keys()
    {
        _devMode = true;
        // Ending a timer that was never begun must be silent, not an error.
        Debug.LogPerfEnd("never", "x");
        Assert.Empty(_lines);
        // An empty label suppresses the BEGIN line, while the labelled "other" timer further down
        // does print one.
        Debug.LogPerfBegin("load", "");
        Assert.Empty(_lines);
        _clock.Advance(TimeSpan.FromMilliseconds(250));
        Debug.LogPerfEnd("load", "");
        _clock.Advance(TimeSpan.FromMilliseconds(100));
        // Ending a timer does not remove or restart it: the second report counts from the same
        // begin, 250 + 100 = 350 ms. With an empty label the first report falls back to the key.
        Debug.LogPerfEnd("load", "Loading");
        Debug.LogPerfBegin("other", "Other");
        Assert.Equal(("Profiler", "load 250ms"), Parse(0));
        Assert.Equal(("Profiler", "Loading 350ms"), Parse(1));
        Assert.Equal(("Profiler", "Other BEGIN"), Parse(2));
    }

    [Fact]
    public void Scope_profiler_reports_whole_elapsed_milliseconds()
    {
        _devMode = true;
        using (new SimpleScopeProfiler("LoadAllRaw"))
            _clock.Advance(TimeSpan.FromSeconds(1.5));
        // The scope reports when the using statement disposes it. The trailing space is part of
        // the expected text.
        Assert.Equal(("Profiler", "LoadAllRaw : 1500 ms "), Parse(0));
    }

    private string LogFile => Path.Combine(_folder, Debug.LogFileName);

    /// <summary>
    /// Only the Exception and Assert entries are written. The first trace ends in a newline, so
    /// splitting it gives a third, empty piece that still gets its tab. The count is 1 + 3 lines
    /// for "boom", 1 + 1 for "assert", and one empty string after the last newline, 7 in total.
    /// </summary>
    [Fact]
    public void Capture_appends_errors_with_tab_indented_stack_lines()
    {
        _devMode = true;
        Debug.OnLogMessageReceivedThreaded("boom", "at A\nat B\n", LogType.Exception);
        Debug.OnLogMessageReceivedThreaded("skipped", "at C", LogType.Warning);
        Debug.OnLogMessageReceivedThreaded("plain", "at D", LogType.Log);
        Debug.OnLogMessageReceivedThreaded("assert", "at E", LogType.Assert);
        var lines = File.ReadAllText(LogFile).Split('\n');
        Assert.Matches(@"^\d{2}/\d{2}/\d{4} \d{2}:\d{2}:\d{2} boom$", lines[0]);
        Assert.Equal(new[] { "\tat A", "\tat B", "\t" }, lines[1..4]);
        Assert.EndsWith(" assert", lines[4]);
        Assert.Equal("\tat E", lines[5]);
        Assert.Equal("", lines[6]);
        Assert.Equal(7, lines.Length);
    }

    [Fact]
    public void A_logged_error_is_one_line_of_the_log_file_without_a_trace()
    {
        _devMode = true;
        EngineLog.MessageReceivedThreaded += Debug.OnLogMessageReceivedThreaded;
        try
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "dropped {0}", "a frame");
        }
        finally
        {
            // Both the event and the handler are static, so a subscription left behind would write
            // into the folders of later tests.
            EngineLog.MessageReceivedThreaded -= Debug.OnLogMessageReceivedThreaded;
        }
        var lines = File.ReadAllText(LogFile).Split('\n');
        Assert.EndsWith("[Network] dropped a frame", lines[0]);
        // The single empty string is what follows the final newline; a stack trace would add
        // tab-indented lines before it.
        Assert.Equal([""], lines[1..]);
    }

    [Fact]
    public void An_unexpected_exception_keeps_its_trace_in_the_log_file()
    {
        _devMode = true;
        EngineLog.MessageReceivedThreaded += Debug.OnLogMessageReceivedThreaded;
        try
        {
            try
            {
                // The exception has to be really thrown, because .NET fills in the stack trace
                // during the throw.
                Throwing();
            }
            catch (InvalidOperationException e)
            {
                EngineLog.LogException(e);
            }
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Debug.OnLogMessageReceivedThreaded;
        }
        var lines = File.ReadAllText(LogFile).Split('\n');
        Assert.EndsWith("InvalidOperationException: not foreseen", lines[0]);
        Assert.Contains(lines[1..], l => l.StartsWith('\t') && l.Contains(nameof(Throwing), StringComparison.Ordinal));
    }

    /// <summary>
    /// Inlining would remove this method's frame from the stack trace, and the test looks for its
    /// name there.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Throwing() => throw new InvalidOperationException("not foreseen");

    [Fact]
    public void Capture_does_nothing_outside_developer_mode()
    {
        Debug.OnLogMessageReceivedThreaded("boom", "", LogType.Error);
        Assert.False(File.Exists(LogFile));
    }

    /// <summary>
    /// Up to 8 threads write 50 records of 3 lines, giving 1200 lines. Stepping by 3 checks that a
    /// header is directly followed by its own two trace lines; interleaved writes would break the
    /// pattern.
    /// </summary>
    [Fact]
    public void Capture_from_many_threads_keeps_every_record_whole()
    {
        _devMode = true;
        const int threads = 8, each = 50;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < each; i++)
                Debug.OnLogMessageReceivedThreaded("t" + t + "-" + i, "s1\ns2", LogType.Error);
        });
        var lines = File.ReadAllLines(LogFile);
        Assert.Equal(threads * each * 3, lines.Length);
        for (var i = 0; i < lines.Length; i += 3)
        {
            Assert.Matches(@" t\d+-\d+$", lines[i]);
            Assert.Equal("\ts1", lines[i + 1]);
            Assert.Equal("\ts2", lines[i + 2]);
        }
    }

    [Fact]
    public void Errors_logged_in_developer_mode_reach_the_captured_file_through_the_engine_log()
    {
        _devMode = true;
        EngineLog.MessageReceivedThreaded += Debug.OnLogMessageReceivedThreaded;
        try
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "socket closed");
            // A warning does reach EngineLog in developer mode, so its absence from the file shows
            // that the capture handler filters by type.
            Debug.Warning("not captured");
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Debug.OnLogMessageReceivedThreaded;
        }
        var text = File.ReadAllText(LogFile);
        Assert.Contains("[Network] socket closed", text);
        Assert.DoesNotContain("not captured", text);
    }
}
