using Vornel.Tests.Profile;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Net;

/// <summary>
/// Both sockets on scripted transports, opened, with a fresh profile (<see cref="ProfileScope"/>), the event
/// registry filled with the probe event beside the game's, and every log line captured. Put back when disposed.
/// </summary>
internal sealed class SocketRig : System.IDisposable
{
    public readonly ProfileScope Profile = new();
    public readonly ScriptedTransports Transports = new();
    public readonly GameWebsocket Socket = new();
    public readonly MatchWebsocket Match = new();

    public SocketRig()
    {
        if (!ServerEvent.IsRegistered(nameof(ProbeEvent)))
            ServerEvent.Register(typeof(ProbeEvent));
        ProbeEvent.Applied.Clear();
        Game.Socket = Socket;
        Game.MatchSocket = Match;
        Socket.Connect("ws://127.0.0.1:1");
        Match.Connect("ws://127.0.0.1:2");
        GameTransport.Open();
        MatchTransport.Open();
    }

    public ScriptedTransport GameTransport => (ScriptedTransport)Socket.Transport!;
    public ScriptedTransport MatchTransport => (ScriptedTransport)Match.Transport!;

    public List<string> Log => Profile.Log;

    /// <summary>What the probe events applied, by value.</summary>
    public List<string> Applied => ProbeEvent.Applied;

    public static string Probe(int value) => "{\"event\": \"ProbeEvent\", \"data\": {\"value\": " + value + "}}";

    public static string Push(params int[] values) => "{\"events\": [" + string.Join(", ", values.Select(Probe)) + "]}";

    public static string Reply(long cmdId, params int[] values) =>
        "{\"cmdId\": " + cmdId + ", \"events\": [" + string.Join(", ", values.Select(Probe)) + "]}";

    /// <summary>Both sockets' dispatch, game first, as in a frame.</summary>
    public void Dispatch()
    {
        Socket.ProcessEvents();
        Match.ProcessEvents();
    }

    /// <summary>Sends a request on the game socket; answers its cmdId.</summary>
    public long Request(string command = "PingServer") => Game.ServerCommand(command);

    public void Dispose()
    {
        Socket.Dispose();
        Match.Dispose();
        Game.Socket = null;
        Game.MatchSocket = null;
        Game.IsOnline = false;
        Transports.Dispose();
        ProbeEvent.Applied.Clear();
        Profile.Dispose();
    }
}
