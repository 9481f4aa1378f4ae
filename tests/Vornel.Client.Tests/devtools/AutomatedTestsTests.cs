/*
 * Runs the game's own performance test from start to quit on a cut-down copy of the content.
 * Content prepares that copy, Run starts a harness on it and collects the log, and each test steps
 * the host until it quits and then compares the collected lines. The copy must be complete before
 * the harness is created, and the log can be read at any point through Run.Log.
 */
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Tests.App;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Devtools;

/// <summary>
/// The automated performance test of a test build, headless, over the build's content with an entity table of
/// three tested uids: its log lines in order, the figures it stands up, and the quit at its end.
/// </summary>
[Collection(GlobalState.Name)]
public class AutomatedTestsTests
{
    /// <summary>
    /// Uids in the entity table; the log shows them with "01" appended.
    /// </summary>
    private static readonly string[] Tested = { "bl_rifle", "rd_tank", "bk_base" };

    /// <summary>The content with the automated tests switched on and only the three tested uids among the entities that are figures.</summary>
    private static ScratchContent Content(string[] tested)
    {
        // A copy, because both files below are overwritten.
        var content = ScratchContent.Copy();
        File.WriteAllText(Path.Combine(content.Root, "GlobalProperties.json"), """{"buildNumber":"custom","enableAutomatedTests":true}""");
        var path = Path.Combine(content.Data, "entities.json");
        var entities = Json.DeserializeObject(File.ReadAllText(path))!;
        var kept = new Dictionary<string, object?>();
        // Goes through the table in file order, since the units are tested in that order. Records
        // of type "world" are kept whatever the tested list says.
        foreach (var (uid, record) in entities)
            if (tested.Contains(uid) || (record as Dictionary<string, object?>)?.GetValueOrDefault("type") as string == "world")
                kept[uid] = record;
        File.WriteAllText(path, Json.Serialize(kept));
        return content;
    }

    /// <summary>
    /// Owns the content copy, the harness and the log subscription for one test, and releases them
    /// together.
    /// </summary>
    private sealed class Run : System.IDisposable
    {
        public readonly ScratchContent Content;
        public readonly GameHarness H;
        public readonly List<string> Lines = new();

        public Run(string[] tested)
        {
            Content = AutomatedTestsTests.Content(tested);
            H = new GameHarness(Content.Root, debugBuild: true);
            EngineLog.MessageReceivedThreaded += OnLog;
        }

        private void OnLog(string line, string stack, LogType type)
        {
            // The log event may arrive on another thread, and List does not tolerate concurrent
            // use.
            lock (Lines)
                Lines.Add(line);
        }

        public List<string> Log(string marker)
        {
            // The query is lazy, so ToList has to run inside the lock. Each line is cut to start
            // at the marker, which drops any prefix.
            lock (Lines)
                return Lines.Where(l => l.Contains(marker)).Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal))..]).ToList();
        }

        public void Dispose()
        {
            // The event is static: left attached, it would go on collecting lines from later
            // tests. The harness goes before the content folder it runs on.
            EngineLog.MessageReceivedThreaded -= OnLog;
            H.Dispose();
            Content.Dispose();
        }
    }

    [Fact]
    public void One_map_then_each_tested_unit_logs_its_frame_rate_and_the_application_quits()
    {
        using var r = new Run(Tested);
        r.H.Build();
        var figures = 0;
        // At most 2000 steps of 0.1, or 200 simulated seconds, so a run that never quits fails the
        // assertion below instead of hanging.
        for (var i = 0; i < 2000 && !r.H.Host.HasQuit; i++)
        {
            r.H.Host.Step(0.1);
            // Figures are counted only during a unit test, and the peak is kept because their
            // number varies from step to step.
            if (Game.machine?.GetCurrentState() is AutomatedTestsState { SubMachine: { } sub } && sub.GetCurrentState() is AutomatedTestsState.TestUnitState)
                figures = Math.Max(figures, Game.World!.entities.Values.Count(e => e is EEntity { SceneObject: { IsDestroyed: false } }));
        }
        Assert.True(r.H.Host.HasQuit, "the application quit");
        Assert.False(AutomatedTestsState.IsRunningTests);
        // The names follow the entity table's order.
        Assert.Equal(new[] { "Testing forest 0", "Testing bl_rifle01 0", "Testing rd_tank01 1", "Testing bk_base01 2" }, r.Log("Testing "));
        var stats = r.Log("Stats -> ");
        // One line for the map and one for each of the three units.
        Assert.Equal(4, stats.Count);
        Assert.All(stats, s => Assert.Matches("""^Stats -> \{"FPS":\d+(\.\d{1,2})?\}$""", s));
        Assert.Equal(AutomatedTestsState.FIGURES, figures);
    }

    [Fact]
    public void Without_a_tested_name_the_run_stops_after_the_maps()
    {
        // With no tested uids only the world records remain, so there is no unit to stand up.
        using var r = new Run(Array.Empty<string>());
        r.H.Build();
        for (var i = 0; i < 1000 && !r.H.Host.HasQuit; i++)
            r.H.Host.Step(0.1);
        Assert.True(r.H.Host.HasQuit);
        Assert.Equal(new[] { "Testing forest 0" }, r.Log("Testing "));
        Assert.Single(r.Log("Stats -> "));
    }
}
