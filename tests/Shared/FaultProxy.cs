using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace Vornel.Tests.Net;

/// <summary>
/// A WebSocket relay on a free loopback port in front of one of the server's sockets. Every frame the server sends
/// goes through <see cref="ToClient"/>, which decides what the client gets instead (the frame as it is, nothing,
/// another text, a binary frame, a close); the client's frames go through <see cref="ToServer"/>. With no hook a
/// frame passes unchanged, so a relay without hooks is the server itself.
/// </summary>
public sealed class FaultProxy : System.IDisposable
{
    /// <summary>What one side of a relayed connection can be made to do.</summary>
    public sealed class Side(WebSocket socket)
    {
        private readonly SemaphoreSlim _sending = new(1, 1);

        public Task Text(string text) => Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

        public Task Binary(string text) => Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Binary);

        public async Task Send(byte[] bytes, WebSocketMessageType type)
        {
            await _sending.WaitAsync();
            try
            {
                if (socket.State == WebSocketState.Open)
                    await socket.SendAsync(bytes, type, true, CancellationToken.None);
            }
            catch (Exception)
            {
                // The side went away; the relay's other loop ends the connection.
            }
            finally
            {
                _sending.Release();
            }
        }

        public async Task Close(int code, string reason)
        {
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, limit.Token);
            }
            catch (Exception)
            {
            }
        }

        /// <summary>Cuts the connection without a close frame.</summary>
        public void Abort() => socket.Abort();
    }

    /// <summary>A frame on its way, the side it is for and the other side.</summary>
    public delegate Task Hook(string text, Side to, Side from);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _target;
    private readonly List<Side> _clients = new();

    /// <param name="targetPort">The loopback port of the server's socket.</param>
    public FaultProxy(int targetPort)
    {
        _target = "ws://127.0.0.1:" + targetPort;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public volatile Hook? ToClient;
    public volatile Hook? ToServer;

    /// <summary>While true, new connections are refused at the handshake (as a server that is not there yet).</summary>
    public volatile bool Refuse;

    private int _connections;

    /// <summary>The connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Every client side accepted so far.</summary>
    public Side[] Clients
    {
        get
        {
            lock (_clients)
                return _clients.ToArray();
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient tcp)
    {
        using var _ = tcp;
        try
        {
            var stream = tcp.GetStream();
            var head = await ReadHead(stream);
            var lines = head.Split("\r\n");
            var path = lines[0].Split(' ').ElementAtOrDefault(1) ?? "/";
            var key = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Sec-WebSocket-Key",
                StringComparison.OrdinalIgnoreCase)).Select(p => p[1].Trim()).FirstOrDefault();
            if (Refuse)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 503 Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                return;
            }
            if (key == null)
            {
                await PassThrough(stream, head);
                return;
            }
            using var upstream = new ClientWebSocket();
            await upstream.ConnectAsync(new Uri(_target + path), _stop.Token);
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                                                            $"Sec-WebSocket-Accept: {accept}\r\n\r\n"));
            using var downstream = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
            var client = new Side(downstream);
            var server = new Side(upstream);
            lock (_clients)
                _clients.Add(client);
            Interlocked.Increment(ref _connections);
            var down = Pump(upstream, client, server, () => ToClient);
            var up = Pump(downstream, server, client, () => ToServer);
            await Task.WhenAny(down, up);
            // One side ended: the other is told with the same close, then both go.
            await Task.WhenAny(Task.WhenAll(down, up), Task.Delay(2000));
            upstream.Abort();
            downstream.Abort();
        }
        catch (Exception)
        {
            // A relay that cannot reach the server drops the client, as an unreachable server does.
        }
    }

    // Plain HTTP (the new-user check, downloads) goes to the server unchanged.
    private async Task PassThrough(NetworkStream client, string head)
    {
        using var server = new TcpClient();
        await server.ConnectAsync(IPAddress.Loopback, new Uri(_target).Port);
        var upstream = server.GetStream();
        await upstream.WriteAsync(Encoding.ASCII.GetBytes(head));
        var up = client.CopyToAsync(upstream);
        var down = upstream.CopyToAsync(client);
        await Task.WhenAny(up, down);
        await down.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
    }

    private static async Task Pump(WebSocket source, Side to, Side from, Func<Hook?> hook)
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await source.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await to.Close((int)(source.CloseStatus ?? WebSocketCloseStatus.NormalClosure), source.CloseStatusDescription ?? "");
                    return;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                if (result.MessageType == WebSocketMessageType.Text && hook() is { } h)
                    await h(Encoding.UTF8.GetString(bytes), to, from);
                else
                    await to.Send(bytes, result.MessageType);
            }
        }
        catch (Exception)
        {
            to.Abort();
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                break;
            seen.Append((char)one[0]);
        }
        return seen.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
