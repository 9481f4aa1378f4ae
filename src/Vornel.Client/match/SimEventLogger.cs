using System.Globalization;
using Vornel.Engine.Storage;

namespace Vornel.Client.Match;

/// <summary>
/// A developer facility: writes every simulated tick's events to "brasklow/events{NN}.log" in the per-user data
/// folder, one file per simulation, numbered from 01 for the life of the process.
/// </summary>
public sealed class SimEventLogger
{
    public const string FOLDER = "brasklow";

    private readonly SimulationManager _runner;
    private TextWriter? _stream;
    private int _numSims = 1;

    public SimEventLogger(SimulationManager runner)
    {
        _runner = runner;
        runner.OnInit += OnSimulationInitialized;
        runner.OnTick += OnSimulationTicked;
        runner.OnDispose += OnSimulationDisposed;
    }

    /// <summary>The folder the logs go to; the per-user data folder by default.</summary>
    public static Func<string> BaseFolder { get; set; } = static () => AppPaths.PersistentFolder;

    /// <summary>The file being written, or null.</summary>
    public string? CurrentPath { get; private set; }

    public void OnSimulationInitialized()
    {
        _stream?.Dispose();
        var folder = Path.Combine(BaseFolder(), FOLDER);
        Directory.CreateDirectory(folder);
        CurrentPath = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "events{0:00}.log", _numSims));
        _numSims++;
        _stream = new StreamWriter(CurrentPath, false);
    }

    public void OnSimulationTicked(int tick)
    {
        var stream = _stream;
        if (stream == null)
            return;
        stream.Write("Tick ");
        stream.WriteLine(tick.ToString(CultureInfo.InvariantCulture));
        var update = _runner.GetClientUpdate(tick);
        if (update != null)
        {
            var events = update.GetEvents();
            for (var i = 0; i < events.Count; i++)
            {
                stream.Write("  ");
                stream.WriteLine(events[i].ToString());
            }
        }
        stream.WriteLine();
    }

    public void OnSimulationDisposed()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
