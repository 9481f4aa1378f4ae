using System.Text;
using Vornel.Engine.Platform;
using Vornel.Engine.Core;
using Vornel.Engine.Time;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Foundation;

/// <summary>
/// The text of the developer's information bar: build, connection, frame rate, worst frame, memory, request
/// counters, the lag of an online battle and the exceptions seen. The text is rebuilt into one kept builder, so a
/// render writes no new string beyond the texts it shows as they are (build number, name, host).
/// </summary>
public static class DebugInfo
{
    public enum DebugBarMode
    {
        None = 0,
        Tiny = 1,
        Normal = 2,
    }

    public const int MODE_COUNT = 3;

    /// <summary>The memory text is rebuilt on frames that are a multiple of this, or while it is empty.</summary>
    public const int MEMORY_FRAMES = 120;

    /// <summary>Memory in use above this share of the system's is orange, above <see cref="MEMORY_RED"/> red.</summary>
    public const double MEMORY_ORANGE = 0.75;
    public const double MEMORY_RED = 0.9;

    private const long MEGABYTE = 1024 * 1024;

    public static FpsCounter? fpsCounter;

    private static readonly StringBuilder _output = new(512);
    private const string _spacer = "   ";
    private const string _headerFormat = "<color=#BBBBBB>{0}:</color> ";
    private static readonly StringBuilder _debugInfoMem = new(64);
    private static readonly StringBuilder _netStatus = new(64);
    private static int _exceptionCounter;
    private static bool _attached;

    /// <summary>Log messages of type exception seen so far in the process.</summary>
    public static int ExceptionCounter
    {
        get => Volatile.Read(ref _exceptionCounter);
        set => Volatile.Write(ref _exceptionCounter, value);
    }

    /// <summary>The heap in use in bytes; a test may read another figure.</summary>
    internal static Func<long> heapBytes = static () => GC.GetTotalMemory(false);

    /// <summary>The device's memory in megabytes.</summary>
    internal static Func<long> systemMegabytes = static () => DeviceInfo.SystemMemorySizeMB;

    /// <summary>The bar's text as last rendered; kept by this class and refilled by each render.</summary>
    public static StringBuilder Output => _output;

    /// <summary>The text of the last render (a new string: the bar itself reads <see cref="Output"/>).</summary>
    public static string InfoStr => _output.ToString();

    /// <summary>Counts the engine log's exceptions from now on (once per process).</summary>
    public static void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        EngineLog.MessageReceivedThreaded += Application_logMessageReceived;
    }

    /// <summary>Back to the state of a new process (a new root in tests).</summary>
    [ProcessReset]
    internal static void Reset()
    {
        if (_attached)
            EngineLog.MessageReceivedThreaded -= Application_logMessageReceived;
        _attached = false;
        ExceptionCounter = 0;
        fpsCounter = null;
        _output.Clear();
        _debugInfoMem.Clear();
        _netStatus.Clear();
        heapBytes = static () => GC.GetTotalMemory(false);
        systemMegabytes = static () => DeviceInfo.SystemMemorySizeMB;
    }

    /// <summary>Counts exceptions; any other message is ignored. It may be called from any thread.</summary>
    public static void Application_logMessageReceived(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Exception)
            Interlocked.Increment(ref _exceptionCounter);
    }

    /// <summary>Appends a field: its header in grey, the info in bold, then the spacer.</summary>
    public static void FormatHeadedInfo(StringBuilder sb, string header, string info)
    {
        BeginField(sb, header);
        sb.Append(info);
        EndField(sb);
    }

    private static void BeginField(StringBuilder sb, string header)
    {
        // _headerFormat, written piece by piece so that nothing is formatted into a new string.
        sb.Append("<color=#BBBBBB>").Append(header).Append(":</color> ").Append("<b>");
    }

    private static void EndField(StringBuilder sb) => sb.Append("</b>").Append(_spacer);

    /// <summary>Rebuilds the text for <paramref name="mode"/>; a negative mode leaves it as it is.</summary>
    public static void Render(DebugBarMode mode)
    {
        if ((int)mode < 0)
            return;
        var sb = _output;
        sb.Clear();
        if (mode == DebugBarMode.None)
            return;
        var normal = mode == DebugBarMode.Normal;
        var socket = Game.Socket;
        var connected = socket is { IsConnected: true };
        if (normal)
        {
            FormatHeadedInfo(sb, "VERS", Game.GlobalProperties?.buildNumber ?? "");
            if (connected && Game.User is { name: { Length: > 0 } name })
                FormatHeadedInfo(sb, "ID", name);
            if (connected)
                FormatHeadedInfo(sb, "HOST", socket!.Host ?? "");
        }

        var fps = (int)(fpsCounter?.Averagefps ?? 0f);
        BeginField(sb, "FPS");
        sb.Append("<color=").Append(FpsColor(fps)).Append('>').Append(fps).Append("</color>");
        EndField(sb);
        if (!normal)
            return;

        var worst = (long)((fpsCounter?.WorseTime ?? 0f) * 1000f);
        BeginField(sb, "WORST");
        sb.Append("<color=").Append(WorstColor(worst)).Append('>');
        AppendGrouped(sb, worst);
        sb.Append("ms</color>");
        EndField(sb);

        BeginField(sb, "MEM");
        sb.Append(MemoryText());
        EndField(sb);

        if (connected)
        {
            var net = _netStatus;
            net.Clear();
            long sent = socket!.SendId, acked = socket.AckId;
            net.Append("<color=").Append(sent == acked ? "green" : "yellow").Append('>').Append(sent).Append('/').Append(acked).Append("</color>");
            BeginField(sb, "NET");
            sb.Append(net);
            EndField(sb);
        }

        if (Game.SimulationMgr is { } sim && sim.HasSimulation && !sim.IsLocalOrReplay)
        {
            int client = sim.CurrentClientTick, server = sim.CurrentServerTick;
            var scale = sim.TimeScaleForLag;
            BeginField(sb, "SIM");
            sb.Append(client - server).Append(" (").Append(client).Append('/').Append(server).Append(") <color=")
                .Append(LagColor(scale)).Append('>').Append((int)(scale * 100f)).Append("%</color>");
            EndField(sb);
        }

        var exceptions = ExceptionCounter;
        if (exceptions >= 1)
            sb.Append("EX : ").Append(exceptions);
    }

    /// <summary>Red below 21 frames a second, yellow to 40, green from 41.</summary>
    public static string FpsColor(int fps) => fps < 21 ? "red" : fps <= 40 ? "yellow" : "green";

    /// <summary>Green below 25 ms, yellow to 49, red from 50.</summary>
    public static string WorstColor(long ms) => ms < 25 ? "green" : ms < 50 ? "yellow" : "red";

    /// <summary>Red beyond 0.8 to 1.2, yellow beyond 0.95 to 1.05, green inside.</summary>
    public static string LagColor(float scale) =>
        scale > 1.2f || scale < 0.8f ? "red" : scale < 0.95f || scale > 1.05f ? "yellow" : "green";

    /// <summary>The colour of memory in use as a share of the system's.</summary>
    public static string MemoryColor(double share) => share > MEMORY_RED ? "red" : share >= MEMORY_ORANGE ? "orange" : "green";

    private static StringBuilder MemoryText()
    {
        var mem = _debugInfoMem;
        if (mem.Length > 0 && EngineTime.FrameCount % MEMORY_FRAMES != 0)
            return mem;
        var heap = heapBytes() / MEGABYTE;
        var system = systemMegabytes();
        mem.Clear();
        mem.Append("<color=").Append(MemoryColor(system > 0 ? heap / (double)system : 1.0)).Append('>');
        AppendGrouped(mem, heap);
        mem.Append('/');
        AppendGrouped(mem, system);
        mem.Append("MB</color>");
        return mem;
    }

    /// <summary>A whole number with ',' between groups of three digits, written without a new string.</summary>
    public static void AppendGrouped(StringBuilder sb, long value)
    {
        if (value < 0)
        {
            sb.Append('-');
            value = -value;
        }
        Span<char> digits = stackalloc char[20];
        var n = 0;
        do
        {
            digits[n++] = (char)('0' + (int)(value % 10));
            value /= 10;
        }
        while (value > 0);
        for (var i = n - 1; i >= 0; i--)
        {
            sb.Append(digits[i]);
            if (i > 0 && i % 3 == 0)
                sb.Append(',');
        }
    }
}
