using System.Net.WebSockets;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Vornel.Server.Content;

namespace Vornel.Server.Net;

/// <summary>The game socket of one client. Requests are handled one at a time in arrival order, and each gets
/// exactly one reply with its "cmdId", so the replies leave in the order the client numbered them.</summary>
public sealed class GameSession : SocketConnection
{
    /// <summary>Requests received but not handled yet; a client that runs ahead waits for the socket.</summary>
    private const int Backlog = 256;

    /// <summary>Most weight of received requests waiting to be handled (their bytes and parts,
    /// <see cref="SocketConnection.WeightOf"/>), in largest messages: parsed messages weigh several times their text,
    /// so the backlog is bounded by what they hold as well as by count.</summary>
    private const int BacklogMessages = 4;

    /// <summary>Largest hole in the numbering that is filled with empty replies.</summary>
    private const long MaxGapFill = 64;

    private readonly GameRequests _requests;
    private ChannelWriter<Incoming>? _queue;
    private readonly SemaphoreSlim _drained = new(0, 1);
    private long _backlogWeight;
    private long _lastReplied;

    public GameSession(WebSocket socket, ServerContext server, GameRequests requests, System.Net.IPAddress? remote = null)
        : base(socket, server, "game", remote)
    {
        _requests = requests;
        Budget = new Hub.RequestBudget(server.Options.RequestBurst, server.Options.RequestsPerSecond);
    }

    /// <summary>A received request, or work of the server's own run in the order of the requests.</summary>
    private readonly record struct Incoming(JsonObject? Request, long Weight, Func<ValueTask>? Work);

    /// <summary>The connection's request budget.</summary>
    internal Hub.RequestBudget Budget { get; }

    /// <summary>Runs work between two requests of this connection, so that what it sends keeps its place among the
    /// replies. Dropped when the connection is closing or its queue is full (the next request catches up).</summary>
    public void Post(Func<ValueTask> work)
    {
        if (!IsClosing)
            _queue?.TryWrite(new Incoming(null, 0, work));
    }

    /// <summary>The signed-in account, or null before "Authenticate" succeeds.</summary>
    public string? AccountId { get; private set; }

    protected override bool IsSignedIn => AccountId != null;

    public bool IsDeveloper { get; private set; }

    protected override void OnClosed()
    {
        Server.Hub?.Pushes.Forget(this);
        Server.Matchmaker?.SessionClosed(this);
    }

    internal void SignedIn(string accountId, bool isDeveloper, string authType, string identity)
    {
        AccountId = accountId;
        IsDeveloper = isDeveloper;
        Identity = (authType, identity);
    }

    /// <summary>The sign-in identity of this connection; held in memory only, as the device's credential.</summary>
    internal (string AuthType, string Identity)? Identity { get; private set; }

    /// <summary>The link code this connection has checked and not yet confirmed.</summary>
    internal string? PendingLink { get; set; }

    public Task RunAsync(CancellationToken stopping) => RunConnectionAsync(() => ReceiveAllAsync(stopping));

    private async Task ReceiveAllAsync(CancellationToken stopping)
    {
        var queue = Channel.CreateBounded<Incoming>(new BoundedChannelOptions(Backlog)
        {
            SingleReader = true, SingleWriter = false, FullMode = BoundedChannelFullMode.Wait,
        });
        _queue = queue.Writer;
        var worker = Task.Run(() => HandleAllAsync(queue.Reader));
        try
        {
            while (await NextMessageAsync(stopping) is { } frame)
            {
                await WaitForRoomAsync(stopping);
                Interlocked.Add(ref _backlogWeight, frame.Weight);
                await queue.Writer.WriteAsync(new Incoming(frame.Message!, frame.Weight, null), stopping);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            queue.Writer.TryComplete();
            await worker;
            if (AccountId != null)
                Server.Log.LogInformation("account {Account} left (game connection {Id})", AccountId, ConnectionId);
        }
    }

    private async Task WaitForRoomAsync(CancellationToken stopping)
    {
        var budget = (long)BacklogMessages * Server.Options.MaxFrameBytes;
        while (Interlocked.Read(ref _backlogWeight) > budget)
            await _drained.WaitAsync(stopping);
    }

    private async Task HandleAllAsync(ChannelReader<Incoming> queue)
    {
        await foreach (var (request, weight, work) in queue.ReadAllAsync())
        {
            try
            {
                if (IsClosing)
                    continue;
                if (work != null)
                    await work();
                else
                    await HandleAsync(request!);
            }
            catch (Exception e)
            {
                Server.Log.LogError(e, "game connection {Id}: request dropped", ConnectionId);
            }
            finally
            {
                Interlocked.Add(ref _backlogWeight, -weight);
                if (_drained.CurrentCount == 0)
                    _drained.Release();
            }
        }
    }

    private async Task HandleAsync(JsonObject request)
    {
        var command = Json.AsString(request["command"]);
        if (request["cmdId"] is not JsonValue idValue || !idValue.TryGetValue<long>(out var cmdId) || cmdId < 1)
        {
            Server.LogOnce("nocmdid:" + command, "game connection {Id}: request {Command} without a valid cmdId ignored",
                ConnectionId, ServerContext.Printable(command));
            return;
        }
        if (cmdId <= _lastReplied)
        {
            Server.LogRefused(this, LogLevel.Warning, "game connection {Id}: cmdId {CmdId} already answered; ignored", ConnectionId, cmdId);
            return;
        }
        // A request the client numbered but never delivered would hold back every later reply.
        if (cmdId - _lastReplied - 1 is > 0 and var gap && gap <= MaxGapFill)
            for (var missing = _lastReplied + 1; missing < cmdId; missing++)
                Send(Envelope.Reply(missing, Envelope.None));
        _lastReplied = cmdId;

        JsonArray events;
        try
        {
            events = await _requests.HandleAsync(this, command, request);
        }
        catch (Exception e)
        {
            Server.Log.LogError(e, "game connection {Id}: request {Command} failed", ConnectionId,
                ServerContext.Printable(command));
            events = Envelope.None;
        }
        Send(Envelope.Reply(cmdId, events));
    }
}
