using System.Globalization;
using Vornel.Engine;
using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Match;

/// <summary>What a battle run left behind: its event log up to the summary, and its event-stream hash.</summary>
internal sealed class BattleTrace : System.IDisposable
{
    private readonly SimulationManager _runner;
    private readonly EventStreamHash _hash = new();
    private readonly int _hashThrough;
    private readonly Action<int> _onTick;

    /// <param name="hashThrough">The last tick whose events the hash takes (the tick the match was decided in).</param>
    public BattleTrace(SimulationManager runner, int hashThrough)
    {
        _runner = runner;
        _hashThrough = hashThrough;
        _onTick = OnTick;
        runner.OnTick += _onTick;
    }

    public string Hash => _hash.ToString();
    public int SummaryTick { get; private set; }
    public readonly List<int> Ticks = new();

    private void OnTick(int tick)
    {
        Ticks.Add(tick);
        var update = _runner.GetClientUpdate(tick)!;
        if (tick <= _hashThrough)
            _hash.Add(update);
        foreach (var e in update.GetEvents())
        {
            if (e.type == SimEventType.MatchSummary)
                SummaryTick = tick;
        }
    }

    public void Dispose() => _runner.OnTick -= _onTick;

    /// <summary>A log's text through the block of the given tick.</summary>
    public static string LogThrough(string path, int tick)
    {
        var text = File.ReadAllText(path);
        var next = text.IndexOf("Tick " + (tick + 1).ToString(CultureInfo.InvariantCulture) + "\n", StringComparison.Ordinal);
        return next < 0 ? text : text[..next];
    }
}

/// <summary>The battle tool's play of a match record: its JSON line.</summary>
internal static class BattleTool
{
    private static readonly object _console = new();

    public static Dictionary<string, object?> Play(Dictionary<string, object?> record)
    {
        var file = Path.Combine(Path.GetTempPath(), "vornel-record-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Json.Serialize(record));
        try
        {
            lock (_console)
            {
                var previous = Console.Out;
                var output = new StringWriter();
                Console.SetOut(output);
                int code;
                try
                {
                    code = Vornel.Battle.Program.Main(new[]
                    {
                        "--match", file, "--data", Path.Combine(AppContext.BaseDirectory, "content", "data"),
                    });
                }
                finally
                {
                    Console.SetOut(previous);
                }
                Assert.Equal(0, code);
                return Json.DeserializeObject(output.ToString().Trim())!;
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
