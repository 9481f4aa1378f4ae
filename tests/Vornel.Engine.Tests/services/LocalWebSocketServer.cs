/*
 * Runs a small WebSocket server whose handshake is written by hand over TCP, after which .NET's
 * `WebSocket` handles the framing. `AcceptLoop` gives each connection its own `Serve` task, which
 * reads the request head, accepts or refuses it, and then obeys text commands until the connection
 * closes. Cancelling `_stop` ends the accept loop and pending receives. Clients are served at the
 * same time, so `ClosesReceived` is filled under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace Vornel.Engine.Tests.Services;

/// <summary>
/// A WebSocket server on 127.0.0.1 and a free port, over a raw TCP listener so tests control the handshake and
/// the connection. Text commands: "close:CODE:REASON" closes, "drop" cuts the TCP connection, "burst:N" sends
/// N numbered frames, "binary:N" a binary frame of N bytes; anything else is echoed back as "echo:" + text.
/// </summary>
public sealed class LocalWebSocketServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose. The real number is known once the listener has started, which
    /// the constructor does before `Url` can be read.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly bool _refuseHandshake;

    public LocalWebSocketServer(bool refuseHandshake = false)
    {
        _refuseHandshake = refuseHandshake;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Close codes and reasons the clients sent, in order.</summary>
    public List<(int Code, string Reason)> ClosesReceived { get; } = [];

    /// <summary>When false, the server never answers a client's close frame.</summary>
    public bool AnswerCloses { get; set; } = true;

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

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        // The head has to be consumed up to its blank line before the stream is given to
        // `WebSocket`, which expects frames only.
        var head = await ReadHead(stream);
        // Splits each line at its first colon and compares the name without regard to case, so
        // "sec-websocket-key: abc==" gives "abc==". The request line or a line without a colon
        // doesn't match; with no such header the key is null.
        var key = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase)).Select(p => p[1].Trim()).FirstOrDefault();
        // A request without a key is no WebSocket handshake and gets the same 403 as a deliberate
        // refusal.
        if (_refuseHandshake || key is null)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 403 Forbidden\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            return;
        }
        // The client checks this value: Base64 of the SHA-1 over its key followed by the fixed
        // GUID of the WebSocket protocol. A different result makes it reject the connection.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));

        // The server role matters for masking: frames from a client are masked and those from a
        // server are not.
        using var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
        var buffer = new byte[1 << 20];
        try
        {
            while (true)
            {
                var message = new MemoryStream();
                WebSocketReceiveResult result;
                do
                {
                    // A message may arrive in several pieces, so they are collected until
                    // `EndOfMessage`; the buffer size doesn't limit the message length.
                    result = await ws.ReceiveAsync(buffer, _stop.Token);
                    message.Write(buffer, 0, result.Count);
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Several `Serve` tasks may add at once. A close frame without a status is
                    // recorded as code 0 or the status .NET reports for it, and a missing reason
                    // as an empty string.
                    lock (ClosesReceived)
                        ClosesReceived.Add(((int)(ws.CloseStatus ?? 0), ws.CloseStatusDescription ?? ""));
                    // Echoes the client's code and reason. With `AnswerCloses` off the connection
                    // is held open without a reply until the server is disposed, so a client's own
                    // close time-out can be observed.
                    if (AnswerCloses)
                        await ws.CloseOutputAsync(ws.CloseStatus ?? WebSocketCloseStatus.NormalClosure, ws.CloseStatusDescription, default);
                    else
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var text = Encoding.UTF8.GetString(message.ToArray());
                if (text.StartsWith("close:"))
                {
                    // At most three parts, so the reason may contain colons: "close:4001:a:b"
                    // gives code 4001 and reason "a:b".
                    var parts = text.Split(':', 3);
                    await ws.CloseOutputAsync((WebSocketCloseStatus)int.Parse(parts[1]), parts[2], default);
                    // Wait for the client's answer to finish the handshake.
                    await ws.ReceiveAsync(buffer, _stop.Token);
                    return;
                }
                if (text == "drop")
                {
                    // A linger time of 0 makes closing the socket reset the connection instead of
                    // ending it in order, so the client sees a sudden loss with no close frame.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                }
                if (text.StartsWith("binary:"))
                {
                    // Sends one message of zero bytes with the requested length; "binary:5" gives
                    // five of them.
                    await ws.SendAsync(new byte[int.Parse(text[7..])], WebSocketMessageType.Binary, true, default);
                    continue;
                }
                if (text.StartsWith("burst:"))
                {
                    // Numbers start at 0, so "burst:3" sends "0", "1" and "2" as separate
                    // messages, which lets a test check their order.
                    for (var i = 0; i < int.Parse(text[6..]); i++)
                        await ws.SendAsync(Encoding.UTF8.GetBytes(i.ToString()), WebSocketMessageType.Text, true, default);
                    continue;
                }
                await ws.SendAsync(Encoding.UTF8.GetBytes("echo:" + text), WebSocketMessageType.Text, true, default);
            }
        }
        catch (Exception)
        {
            // Client went away.
        }
    }

    /// <summary>
    /// Reads one byte at a time so that nothing beyond the blank line is taken from the stream;
    /// those bytes would belong to the first frame. If the client stops early, the text received so
    /// far is returned.
    /// </summary>
    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one) == 1)
            head.Append((char)one[0]);
        return head.ToString();
    }

    public void Dispose()
    {
        // Ends the receives and the endless delay that wait on the token, so open `Serve` tasks
        // finish along with the accept loop.
        _stop.Cancel();
        _listener.Stop();
    }
}
