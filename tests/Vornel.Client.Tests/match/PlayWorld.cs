using System.Buffers.Binary;
using System.Collections.Concurrent;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Tests.App;
using Vornel.Tests.Net;
using Vornel.Tests.Shared;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The real root object on a headless engine, started and signed in as far as its stand-ins go, in which a
/// battle state is entered by hand; the frame order is the game's own (server events, then the state machine).
/// </summary>
internal sealed class PlayWorld : System.IDisposable
{
    public const double FRAME = 0.1;

    public readonly GameHarness Game;
    public readonly List<string> Segments = new();
    public readonly List<Type> States = new();

    /// <summary>Signed in as far as the stand-ins go: the connection machine is stopped and the hub follows.</summary>
    public PlayWorld(Vornel.Engine.Backends.RaylibBackend? window = null, bool? debugBuild = null)
        : this(ScriptedSignIn(window, debugBuild))
    {
        try
        {
            User.id = MatchWorld.ACCOUNT;
            User.name = "Tester#0001";
            Vornel.Client.App.Game.Socket!.RaiseConnected();
            Vornel.Client.App.Game.MatchSocket!.RaiseConnected();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private PlayWorld(GameHarness game)
    {
        Game = game;
        _onExecuted = e => Heard.Add(e.name ?? "");
        try
        {
            Vornel.Client.App.Game.MapCycle!.currentMapName.Value = "forest";
            Vornel.Client.App.Game.machine!.onTransitioned += s => States.Add(s.GetType());
            UnitsPool.Reset();
            PlayUnitStatusControl.ClearPool();
            ServerEvent.OnExecuted += _onExecuted;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A new harness taken to the hub; disposed again when it does not get there.</summary>
    private static GameHarness ScriptedSignIn(Vornel.Engine.Backends.RaylibBackend? window, bool? debugBuild) =>
        new GameHarness(window: window, debugBuild: debugBuild).SetUpOrDispose(game =>
    {
        game.Build();
        game.StepToConnecting();
        game.Loading!.ConnectionMachine!.Stop();
        game.Step();
        Assert.IsType<HubState>(Vornel.Client.App.Game.machine!.GetCurrentState());
        return game;
    });

    /// <summary>
    /// The whole client signed in to the real local server over both sockets, through the loading state and the
    /// connection machine, on a device the server already knows; it waits in the hub.
    /// </summary>
    public static async Task<PlayWorld> SignedInAsync(SignInServer server)
    {
        var game = new GameHarness(network: true);
        var frames = new ConcurrentQueue<string>();
        var recording = new SendRecording();
        var transports = WebsocketProxy.CreateTransport;
        WebsocketProxy.CreateTransport = url => new RecordingTransport(transports(url), frames, recording);
        try
        {
            server.Use();
            await KnownDeviceAsync(server, DeviceInfo.DeviceId);
            game.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
            game.Build();
            game.StepUntilAnswered(() => Vornel.Client.App.Game.machine?.GetCurrentState() is HubState, "the hub");
            return new PlayWorld(game) { _liveFrames = frames, _transports = transports, _recording = recording };
        }
        catch
        {
            WebsocketProxy.CreateTransport = transports;
            game.Dispose();
            throw;
        }
    }

    /// <summary>Makes the server know the device, as an earlier run of the game would have.</summary>
    private static async Task KnownDeviceAsync(SignInServer server, string device)
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        using var timeout = new CancellationTokenSource(Waits.Limit);
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.HttpPort}/"), timeout.Token);
        var request = Json.Serialize(new Dictionary<string, object?>
        {
            ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = device, ["name"] = "Tester", ["authType"] = "DeviceIdentifier",
        });
        await socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(request), System.Net.WebSockets.WebSocketMessageType.Text,
            true, timeout.Token);
        await socket.ReceiveAsync(new byte[64 * 1024], timeout.Token);
        await socket.CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "", timeout.Token);
    }

    private ConcurrentQueue<string>? _liveFrames;
    private SendRecording? _recording;

    /// <summary>Whether the live transports keep a copy of the frames sent as bytes (a copy is a string made).</summary>
    public bool RecordsSentBytes { set { if (_recording != null) _recording.Bytes = value; } }
    private Func<string, IWebsocket>? _transports;

    /// <summary>The names of the server events applied since the world was made, in order.</summary>
    public readonly List<string> Heard = new();

    private readonly Action<ServerEvent> _onExecuted;

    public User User => Vornel.Client.App.Game.User!;
    public SimulationManager Runner => Vornel.Client.App.Game.SimulationMgr!;
    public UI UI => Vornel.Client.App.Game.UI!;
    public State? Current => Vornel.Client.App.Game.machine!.GetCurrentState();

    /// <summary>Leaves the hub for the battle state, as the hub or matchmaking would.</summary>
    public void Enter(State state)
    {
        var machine = Vornel.Client.App.Game.machine!;
        machine.Stop();
        machine.Start(state, false);
    }

    /// <summary>The segment the current battle sequence names, noted each time it changes.</summary>
    public string? Segment => Current switch
    {
        ServerPlayState s => s.Sequence?.CurrentSegment,
        LocalPlayState s => s.SequenceSegment,
        ReplayState s => s.Sequence?.CurrentSegment,
        _ => null,
    };

    /// <summary>The toasts shown, as the toast's text was found after each frame.</summary>
    public readonly List<(string text, bool white)> Toasts = new();

    private readonly List<(Vornel.Engine.Animation.StateAnimator animator, List<string> states)> _watched = new();

    /// <summary>The states an animator is found in after each frame from now on, each change noted once.</summary>
    public List<string> Watch(Vornel.Engine.Animation.StateAnimator animator)
    {
        var states = new List<string>();
        _watched.Add((animator, states));
        return states;
    }

    public void Step(int frames = 1, double delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step(1, delta);
            var segment = Segment;
            if (segment != null && (Segments.Count == 0 || Segments[^1] != segment))
                Segments.Add(segment);
            if (UI.overlayMessage?.text is { } toast && toast.Text != _lastToast)
            {
                _lastToast = toast.Text;
                if (toast.Text.Length > 0)
                    Toasts.Add((toast.Text, toast.Color == Vornel.Engine.Color.White));
            }
            foreach (var (animator, states) in _watched)
            {
                if (animator.IsDestroyed || animator.LayerCount == 0)
                    continue;
                var name = animator.GetCurrentState(0).Name;
                if (states.Count == 0 || states[^1] != name)
                    states.Add(name);
            }
        }
        Game.AssertNoFailures();
    }

    private string? _lastToast;

    /// <summary>Whether the control is shown on the window (a plain layer).</summary>
    public static bool IsOn(Control control, Window? window) =>
        window?.content != null && control.Transform.Parent == window.content.Transform;

    /// <summary>
    /// Steps until the condition holds, for what the frames alone drive (the scripted server answers within them);
    /// fails after the limit. A wait on the network takes <see cref="StepUntilReal"/>.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int limit = 20000, double delta = FRAME)
    {
        for (var i = 0; i < limit && !condition(); i++)
            Step(1, delta);
        Assert.True(condition(), what + " did not happen");
    }

    /// <summary>
    /// Steps frames of the given length until the condition holds, for conditions that wait on the network: frames
    /// come one after another without pausing, up to a wall-clock limit.
    /// </summary>
    public void StepUntilReal(Func<bool> condition, string what, double delta = 0, int seconds = Waits.SECONDS) =>
        Waits.Until(condition, () => Step(1, delta), what, seconds);

    /// <summary>Every request sent on either socket, as (command, arguments).</summary>
    public IEnumerable<Dictionary<string, object?>> Sent => _liveFrames != null
        ? _liveFrames.Select(t => Json.DeserializeObject(t)!)
        : Game.Transports.SelectMany(t => t.SentMessages);

    public List<string> Commands(params string[] names) =>
        Sent.Select(d => (string)d["command"]!).Where(c => names.Length == 0 || names.Contains(c)).ToList();

    /// <summary>A server message handled as the sockets handle one: made by name, filled, applied (a tick record by
    /// the battle on show), announced.</summary>
    public static void Push(string eventName, Dictionary<string, object?>? data = null)
    {
        var e = ServerEvent.Instantiate(eventName);
        e.Deserialize(data);
        if (e is TickEvent tick)
            tick.Execute(Vornel.Client.App.Game.SimulationMgr);
        else
            e.Execute();
        ServerEvent.FireExecuted(e);
    }

    public void Dispose()
    {
        ServerEvent.OnExecuted -= _onExecuted;
        try
        {
            Game.Dispose();
        }
        finally
        {
            if (_transports != null)
                WebsocketProxy.CreateTransport = _transports;
        }
    }
}

internal sealed class SendRecording
{
    public volatile bool Bytes = true;
}

/// <summary>
/// A real transport that keeps a copy of each frame it sends while open, and counts what its socket's handlers of
/// the frames taken allocate on the game's thread (the main thread's queue holds other sockets' work too).
/// </summary>
internal sealed class RecordingTransport(IWebsocket inner, ConcurrentQueue<string> sent, SendRecording recording) : IWebsocket
{
    public string URL => inner.URL;
    public SocketState State => inner.State;
    public Action? OnOpen { get => inner.OnOpen; set => inner.OnOpen = value; }
    public Action<ushort, string>? OnClose { get => inner.OnClose; set => inner.OnClose = value; }
    public Action<string>? OnError { get => inner.OnError; set => inner.OnError = value; }
    public Vornel.Engine.Net.Utf8FrameFilter? Utf8Filter { get => inner.Utf8Filter; set => inner.Utf8Filter = value; }
    public Action<int>? OnBinary { get => inner.OnBinary; set => inner.OnBinary = value; }

    /// <summary>The bytes the handlers below allocated, on the thread that ran them (the game's).</summary>
    public long HandledBytes { get; private set; }

    /// <summary>The frames the handlers below took.</summary>
    public int Handled { get; private set; }

    private Action<string>? _onMessage;
    private Vornel.Engine.Net.Utf8FrameHandler? _onUtf8Message;

    public Action<string>? OnMessage
    {
        get => _onMessage;
        set
        {
            _onMessage = value;
            inner.OnMessage = value == null ? null : text =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    value(text);
                }
                finally
                {
                    HandledBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    Handled++;
                }
            };
        }
    }

    public Vornel.Engine.Net.Utf8FrameHandler? OnUtf8Message
    {
        get => _onUtf8Message;
        set
        {
            _onUtf8Message = value;
            inner.OnUtf8Message = value == null ? null : text =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    value(text);
                }
                finally
                {
                    HandledBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    Handled++;
                }
            };
        }
    }

    public void Connect() => inner.Connect();
    public void Close() => inner.Close();
    public void Close(ushort code) => inner.Close(code);

    public void Send(string text)
    {
        if (inner.State == SocketState.Connected)
            sent.Enqueue(text);
        inner.Send(text);
    }

    public void Send(ReadOnlySpan<byte> utf8Text)
    {
        if (inner.State == SocketState.Connected && recording.Bytes)
            sent.Enqueue(System.Text.Encoding.UTF8.GetString(utf8Text));
        inner.Send(utf8Text);
    }
}

/// <summary>
/// A game server scripted for one battle: it answers the battle's requests and streams the tick records at the
/// pace the client expects (records on ticks 1, 3, 5, ... each with one fill tick), a few records ahead. It runs at
/// the scheduler's server-event priority, as the sockets' dispatch does, so the battle sees its messages first.
/// </summary>
internal sealed class ScriptedServer : System.IDisposable
{
    private readonly PlayWorld _world;
    private readonly Dictionary<ScriptedTransport, int> _seen = new();
    private readonly Scheduler.Callback _update;

    public bool answerInit = true;
    public string? resultError;

    /// <summary>The record "GetMatch" answers with.</summary>
    public Dictionary<string, object?>? replayRecord;
    public bool streaming;
    public int nextRecord = 1;

    /// <summary>How many records the server keeps ahead of the client's tick.</summary>
    public int recordsAhead = 2;

    /// <summary>Records whose acknowledgement flag is set.</summary>
    public Func<int, bool> ack = _ => false;

    /// <summary>Runs once per frame before the answers: a behaviour of the row.</summary>
    public Action<ScriptedServer>? everyFrame;

    public readonly List<int> flagged = new();

    public ScriptedServer(PlayWorld world)
    {
        _world = world;
        _update = Update;
        Scheduler.Instance!.Register(Scheduler.Priority.ServerEvent, _update);
    }

    public PlayWorld World => _world;

    private void Update()
    {
        everyFrame?.Invoke(this);
        foreach (var transport in _world.Game.Transports)
        {
            var seen = _seen.GetValueOrDefault(transport);
            while (seen < transport.Sent.Count)
                Answer(Json.DeserializeObject(transport.Sent[seen++])!);
            _seen[transport] = seen;
        }
        if (!streaming)
            return;
        var client = _world.Runner.CurrentClientTick;
        // The first record goes out at once: a resumed client catches up only after it.
        while (!_sentAny || nextRecord <= client + 2 * recordsAhead + 1)
            Emit();
    }

    private bool _sentAny;

    /// <summary>Sends the next record, with these connection events (type, player) in it.</summary>
    public void Emit(params (int type, int player)[] events)
    {
        var flag = ack(nextRecord);
        if (flag)
            flagged.Add(nextRecord);
        PlayWorld.Push("TickEvent", new Dictionary<string, object?> { ["raw"] = Record(nextRecord, 1, flag, events) });
        nextRecord += 2;
        _sentAny = true;
    }

    private void Answer(Dictionary<string, object?> request)
    {
        switch ((string?)request["command"])
        {
            case "MatchInit" when answerInit:
                PlayWorld.Push("MatchSocketInitEvent", new() { ["success"] = true });
                break;
            case "MatchStart":
                streaming = true;
                break;
            case "MatchResult":
                PlayWorld.Push("MatchResultEvent", resultError != null ? new() { ["error"] = resultError } : new());
                break;
            case "MatchStop":
                PlayWorld.Push("MatchStopEvent");
                break;
            case "GetMatch" when replayRecord != null:
                PlayWorld.Push("ReplayMatchEvent", replayRecord);
                break;
        }
    }

    public static string Record(int tick, int fill, bool ack, (int type, int player)[]? events = null)
    {
        events ??= Array.Empty<(int, int)>();
        var bytes = new byte[6 + 6 * events.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)tick);
        bytes[2] = (byte)fill;
        bytes[3] = (byte)(ack ? 1 : 0);
        bytes[5] = (byte)events.Length;
        for (var i = 0; i < events.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6 + 6 * i), (ushort)events[i].type);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6 + 6 * i + 2), (ushort)tick);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6 + 6 * i + 4), (ushort)events[i].player);
        }
        return Convert.ToBase64String(bytes);
    }

    public void Dispose() => Scheduler.Instance?.Unregister(Scheduler.Priority.ServerEvent, _update);
}
