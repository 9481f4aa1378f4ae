using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Vornel.Tests.Shared;

/// <summary>Another player on a game socket of its own, signed in by device; its events kept as they come.</summary>
internal sealed class GamePeer : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private long _cmdId;
    public readonly ConcurrentQueue<JsonObject> Events = new();

    /// <summary>Connects to the server's game socket on the port and signs the device in under the name.</summary>
    public static async Task<GamePeer> SignInAsync(int port, string device, string name)
    {
        var peer = new GamePeer();
        await peer._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
        _ = peer.ReadAsync();
        await peer.SendAsync("Authenticate", new JsonObject { ["id"] = device, ["name"] = name, ["authType"] = "DeviceIdentifier" });
        await peer.WaitAsync("SignInEvent");
        return peer;
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[256 * 1024];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                using var message = new MemoryStream();
                WebSocketReceiveResult got;
                do
                {
                    got = await _socket.ReceiveAsync(buffer, _stop.Token);
                    message.Write(buffer, 0, got.Count);
                }
                while (!got.EndOfMessage);
                if (got.MessageType == WebSocketMessageType.Close)
                    return;
                if (JsonNode.Parse(message.ToArray()) is JsonObject m && m["events"] is JsonArray events)
                    foreach (var e in events.OfType<JsonObject>())
                        Events.Enqueue(e);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
    }

    public async Task SendAsync(string command, JsonObject? args = null)
    {
        var message = args ?? new JsonObject();
        message["command"] = command;
        message["cmdId"] = ++_cmdId;
        await _socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, _stop.Token);
    }

    /// <summary>The data of the first event of that name kept so far that matches; null when none has come.</summary>
    public JsonObject? Take(string name, Func<JsonObject, bool>? match = null)
    {
        foreach (var e in Events)
            if ((string?)e["event"] == name && (match == null || match(e["data"] as JsonObject ?? new JsonObject())))
                return e["data"] as JsonObject ?? new JsonObject();
        return null;
    }

    /// <summary>The event, waited for about ten seconds (only while nothing else needs this thread).</summary>
    public async Task<JsonObject> WaitAsync(string name, Func<JsonObject, bool>? match = null)
    {
        for (var i = 0; i < 500; i++)
        {
            if (Take(name, match) is { } found)
                return found;
            await Task.Delay(20);
        }
        throw new TimeoutException("the other player never got " + name);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try
        {
            await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
        {
        }
        _socket.Dispose();
    }
}
