using System.Diagnostics;
using System.Globalization;

namespace Vornel.Desktop;

using Vornel.Client.App;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The frame times of the game's own battles, measured as the battle-view benchmark measures its battle: from the
/// battle's first simulated tick to its end while its HUD is on screen (the results popup that follows the decision
/// is another screen), the first <see cref="WARMUP_FRAMES"/> frames left out, each frame's time and the bytes the
/// main thread allocated in it. One line per battle when it ends.
/// </summary>
public sealed class BattleFrameLog : System.IDisposable
{
    public const int WARMUP_FRAMES = 300;

    // Room for a long battle at a few hundred frames a second; later frames are counted in the total only.
    private const int CAPACITY = 200_000;

    private readonly Action<string> _output;
    private readonly double[] _times = new double[CAPACITY];
    private long _lastStamp, _lastBytes;
    private int _frames, _measured, _stored, _allocatingFrames;
    private long _allocated;
    private bool _inBattle;

    public BattleFrameLog(Action<string> output) => _output = output;

    public void FrameEnded()
    {
        var stamp = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var frameMs = Stopwatch.GetElapsedTime(_lastStamp, stamp).TotalMilliseconds;
        var frameBytes = bytes - _lastBytes;
        var wasInBattle = _inBattle;
        _inBattle = Game.SimulationMgr is { HasSimulation: true, IsMatchOver: false, CurrentClientTick: > 0 } && PlayControl.Root != null;
        if (wasInBattle && _inBattle)
            Add(frameMs, frameBytes);
        else if (wasInBattle)
            Report();
        // Read last, so that the log's own work is charged to no frame.
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastStamp = Stopwatch.GetTimestamp();
    }

    private void Add(double ms, long bytes)
    {
        if (_frames++ < WARMUP_FRAMES)
            return;
        _measured++;
        if (_stored < CAPACITY)
            _times[_stored++] = ms;
        _allocated += bytes;
        if (bytes > 0)
            _allocatingFrames++;
    }

    private void Report()
    {
        if (_stored > 0)
        {
            var times = _times.AsSpan(0, _stored);
            times.Sort();
            var median = times[_stored / 2];
            var p95 = times[Math.Min(_stored - 1, (int)Math.Ceiling(_stored * 0.95) - 1)];
            _output(string.Create(CultureInfo.InvariantCulture,
                $"Battle frames: {_measured} measured after {WARMUP_FRAMES}, median {median:0.00} ms, 95th percentile {p95:0.00} ms, " +
                $"{_allocated / (double)_measured:0.0} bytes per frame, {_allocatingFrames} frames that allocate"));
        }
        _frames = _measured = _stored = _allocatingFrames = 0;
        _allocated = 0;
    }

    /// <summary>A battle still running when the game closes is reported too.</summary>
    public void Dispose()
    {
        if (_inBattle)
            Report();
        _inBattle = false;
    }
}
