/*
 * Checks what the game socket reports and sends as its transport opens, drops, fails or is
 * replaced. The rig supplies sockets on scripted transports that are already open, and the tests
 * play the server's part by calling Drop, Fail or Receive on them. Two tests swap in the real
 * transport through RealTransports, whose results arrive only when the main-thread queue is run.
 * The constructor's handlers record announced closes and openings, which most assertions compare.
 */
using System.Net;
using System.Net.Sockets;
using Vornel.Engine.Core;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Net;

/// <summary>The proxy's view of its transport: connection state, what is announced, and what is sent.</summary>
[Collection(GlobalState.Name)]
public sealed class TransportTests : System.IDisposable
{
    private readonly SocketRig _rig = new();
    private readonly List<(int code, string reason)> _dropped = new();
    private int _opened;

    public TransportTests()
    {
        // The rig opened its sockets before these handlers were added, so that first opening is
        // not counted; _opened starts with the connections a test makes itself.
        _rig.Socket.OnDisconnected += (code, reason) => _dropped.Add((code, reason));
        _rig.Socket.OnConnected += () => _opened++;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Connected_only_while_the_transport_is_open_and_a_close_the_client_asks_for_is_not_announced()
    {
        _rig.Socket.Connect("ws://127.0.0.1:5");
        Assert.False(_rig.Socket.IsConnected);
        _rig.GameTransport.Open();
        Assert.True(_rig.Socket.IsConnected);
        // Held so that the calls after Disconnect still reach this very transport.
        var transport = _rig.GameTransport;

        _rig.Socket.Disconnect();
        Assert.Equal((false, null, 1), (_rig.Socket.IsConnected, _rig.Socket.Host, transport.Closes));
        // Sending on a disconnected socket, raw or as a command, must neither throw nor reach the
        // old transport.
        _rig.Socket.Send("late");
        _rig.Request();
        transport.Drop(1006, "gone");
        Assert.Empty(transport.Sent);
        Assert.Empty(_dropped);
        Assert.Equal(1, _opened);
    }

    [Fact]
    public void A_close_from_the_server_is_announced_with_its_code_and_reason_and_a_later_disconnect_does_not_close_again()
    {
        var transport = _rig.GameTransport;
        transport.Drop(4000, "logged_elsewhere");
        Assert.False(_rig.Socket.IsConnected);
        _rig.Socket.Disconnect();
        Assert.Equal([(4000, "logged_elsewhere")], _dropped);
        // Zero closes, because the server had already closed the transport; Disconnect then only
        // has the host to clear.
        Assert.Equal((0, null), (transport.Closes, _rig.Socket.Host));
    }

    [Fact]
    public void A_transport_error_is_one_close_with_code_1000_and_its_description_and_releases_the_transport()
    {
        _rig.GameTransport.Fail("refused");
        Assert.Equal([(1000, "refused")], _dropped);
        Assert.Null(_rig.Socket.Transport);
    }

    [Fact]
    public void A_replaced_transport_says_nothing_more()
    {
        var old = _rig.GameTransport;
        _rig.Socket.Connect("ws://127.0.0.1:6");
        // Neither a close nor a message from the old transport may get through, or a late drop
        // would look like the loss of the new connection.
        old.Drop(1006, "");
        old.Receive(SocketRig.Push(1));
        _rig.Dispatch();
        Assert.Empty(_dropped);
        Assert.Empty(_rig.Applied);
    }

    [Fact]
    public void Frames_are_logged_by_command_and_size_never_by_content()
    {
        Game.ServerCommand("MatchAuth", new Dictionary<string, object?> { ["userId"] = "u1", ["secret"] = "s3cr3t-value" });
        // The word "Match" in the line also shows that MatchAuth goes out on the match socket,
        // although it is sent through Game.ServerCommand.
        Assert.Contains(_rig.Log, l => l.Contains("Socket::Send() Match MatchAuth (", StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.Log, l => l.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void The_http_clients_websocket_reports_a_refused_connection_once_on_the_main_thread()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Closed again before the connect, so the port was just free and now refuses.
        listener.Stop();
        using (new RealTransports())
        {
            _rig.Socket.Connect($"ws://127.0.0.1:{port}");
            Assert.IsType<WebsocketHttpClient>(_rig.Socket.Transport);
            // Connect returns while the attempt is still running; the wait below runs the
            // main-thread queue, through which the failure is delivered.
            Assert.Equal(SocketState.Connecting, _rig.Socket.Transport!.State);
            Waits.Until(() => _dropped.Count > 0, MainThread.RunPending, "the dropped connection");
        }
        var (code, reason) = Assert.Single(_dropped);
        Assert.Equal(1000, code);
        // The wording comes from the platform and varies, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Null(_rig.Socket.Transport);
        Assert.Contains(_rig.Log, l => l.Contains("Socket::OnError() Game previous state: Disconnected", StringComparison.Ordinal));
    }

    [Fact]
    public void A_url_that_no_websocket_takes_fails_as_a_connection_that_could_not_be_made()
    {
        using (new RealTransports())
        {
            _rig.Socket.Connect("http://127.0.0.1:7");
            // The failure is neither thrown from Connect nor announced inside it; it waits in the
            // queue until RunPending, as a refused connection does.
            Assert.Empty(_dropped);
            MainThread.RunPending();
        }
        Assert.Equal(1000, Assert.Single(_dropped).code);
    }

    /// <summary>The sockets' own transport in place of the scripted ones, for the length of the scope.</summary>
    private sealed class RealTransports : System.IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor's body, so this holds the scripted
        /// factory before it is replaced. The factory is static, and without the restore later
        /// tests would dial for real.
        /// </summary>
        private readonly Func<string, IWebsocket> _previous = WebsocketProxy.CreateTransport;

        public RealTransports() => WebsocketProxy.CreateTransport = static url => new WebsocketHttpClient(url);

        public void Dispose() => WebsocketProxy.CreateTransport = _previous;
    }
}
