/*
 * Checks how Game turns its static settings into the HTTP, game socket and match socket addresses.
 * The tests go through Urls, which resets Game, writes one set of settings and reads the three
 * addresses back as a tuple. The settings are process-wide, so the class belongs to the
 * GlobalState collection and resets them after each test. The log is captured as well, because a
 * refused override shows itself there and not as an exception.
 */
using Vornel.Engine.Core;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>The three endpoint addresses, from the build's switch, the overrides, the ports and the stack.</summary>
[Collection(GlobalState.Name)]
public sealed class ServerAddressTests : System.IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate that was in
    /// place before the test replaced it, and Dispose can put it back.
    /// </summary>
    private readonly Func<bool> _devMode = Debug.IsDevMode;

    public ServerAddressTests()
    {
        Debug.IsDevMode = static () => true;
        EngineLog.MessageReceivedThreaded += OnLog;
    }

    public void Dispose()
    {
        // EngineLog's event is static: a handler left on it would keep this instance alive and go
        // on collecting other tests' messages.
        EngineLog.MessageReceivedThreaded -= OnLog;
        Debug.IsDevMode = _devMode;
        Game.ResetProcessState();
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        // The threaded event can be raised away from the test's thread, so additions to the list
        // are serialised.
        lock (_log)
            _log.Add(condition);
    }

    private static (string http, string game, string match) Urls(bool ssl, string stack, string overrideServer,
        string defaultServer = "", int matchPort = 0)
    {
        // The reset comes first because it would otherwise wipe the settings written below. It
        // also keeps one call's override from reaching the next when a test calls this twice.
        Game.ResetProcessState();
        Game.GlobalProperties = new GlobalProperties { enableSSL = ssl };
        Game.TargetStack = stack;
        Game.OverrideServer = overrideServer;
        Game.DefaultServer = defaultServer;
        Game.MatchServerPort = matchPort;
        return (Game.HttpServerURL, Game.WebSocketServerURL, Game.MatchWebSocketServerURL);
    }

    [Theory]
    // No override: the stack's hosts, the match host with "-pm"; none and no stack: the local server.
    [InlineData(false, "qa", "", "", 0, "https://qa-vornel.vornel.example", "wss://qa-vornel.vornel.example", "wss://qa-vornel-pm.vornel.example")]
    [InlineData(false, "", "", "", 0, "http://localhost", "ws://localhost", "ws://localhost:8888")]
    [InlineData(true, "", "", "", 0, "https://localhost", "wss://localhost", "wss://localhost:8888")]
    // Overrides: a secure scheme on a build without SSL; a numeric address; a "dev" host; "://" at the start is kept.
    [InlineData(false, "qa", "wss://game.example.com", "", 0, "https://game.example.com", "wss://game.example.com", "wss://game-pm.example.com")]
    [InlineData(true, "", "http://127.0.0.1", "", 0, "http://127.0.0.1", "ws://127.0.0.1", "ws://127.0.0.1:8888")]
    [InlineData(false, "", "localhost", "", 0, "http://localhost", "ws://localhost", "ws://localhost:8888")]
    // Ports: split off before the match rules; a match-port setting replaces ":8888" and "-pm".
    [InlineData(false, "", "localhost:9000", "", 0, "http://localhost:9000", "ws://localhost:9000", "ws://localhost:8888")]
    [InlineData(false, "", "127.0.0.1:9000", "", 9001, "http://127.0.0.1:9000", "ws://127.0.0.1:9000", "ws://127.0.0.1:9001")]
    [InlineData(false, "", "ws://[::1]:9000", "", 0, "http://[::1]:9000", "ws://[::1]:9000", "ws://[::1]:8888")]
    [InlineData(false, "", "https://game.example.com:444", "", 9001, "https://game.example.com:444", "wss://game.example.com:444", "wss://game.example.com:9001")]
    [InlineData(false, "qa", "", "", 9001, "https://qa-vornel.vornel.example", "wss://qa-vornel.vornel.example", "wss://qa-vornel.vornel.example:9001")]
    // The launcher's server stands when nothing overrides it, even over a stack.
    [InlineData(false, "dev", "", "127.0.0.1:40000", 40001, "http://127.0.0.1:40000", "ws://127.0.0.1:40000", "ws://127.0.0.1:40001")]
    [InlineData(false, "", "game.example.com", "127.0.0.1:40000", 0, "https://game.example.com", "wss://game.example.com", "wss://game-pm.example.com")]
    // Any host beyond loopback is spoken to over TLS, whatever the switch or the scheme.
    [InlineData(false, "", "ws://192.168.1.20", "", 0, "https://192.168.1.20", "wss://192.168.1.20", "wss://192.168.1.20:8888")]
    [InlineData(false, "", "dev-box.lan", "", 0, "https://dev-box.lan", "wss://dev-box.lan", "wss://dev-box.lan:8888")]
    public void The_endpoints_follow_the_switch_the_overrides_the_ports_and_the_stack(bool ssl, string stack,
        string overrideServer, string defaultServer, int matchPort, string http, string game, string match)
    {
        Assert.Equal((http, game, match), Urls(ssl, stack, overrideServer, defaultServer, matchPort));
    }

    /// <summary>
    /// The rows cover an empty host, a port above 65535, an empty port, a path, user information
    /// and a scheme with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("://host")]
    [InlineData("localhost:99999")]
    [InlineData("localhost:")]
    [InlineData("host/path")]
    [InlineData("http://user@host")]
    [InlineData("ws://")]
    public void An_override_that_gives_no_valid_url_is_refused_once_in_the_log_and_the_next_choice_stands(string bad)
    {
        Assert.Equal(("http://127.0.0.1:40000", "ws://127.0.0.1:40000", "ws://127.0.0.1:8888"), Urls(false, "", bad, "127.0.0.1:40000"));
        // A fourth read under the same settings: the refusal must not be logged again, though the
        // bad override is still set.
        _ = Game.WebSocketServerURL;
        Assert.Single(_log, l => l.Contains("gives no valid URL", StringComparison.Ordinal));
        // With no launcher server to fall back on, the next choice after the refused override is
        // the local server.
        Assert.Equal("ws://localhost", Urls(false, "", bad).game);
    }

    [Fact]
    public void The_protocols_and_a_change_of_override_take_effect_at_the_next_read()
    {
        // Both socket kinds share the "ws" scheme, and a number outside the enum gives null
        // instead of an exception.
        Assert.Equal(("http", "ws", "ws", null), (Game.ProtocolToString(Game.ConnectionType.Http),
            Game.ProtocolToString(Game.ConnectionType.Websocket), Game.ProtocolToString(Game.ConnectionType.MatchWebsocket),
            Game.ProtocolToString((Game.ConnectionType)7)));
        Urls(false, "", "");
        Game.OverrideServer = "127.0.0.2";
        Assert.Equal("ws://127.0.0.2:8888", Game.MatchWebSocketServerURL);
    }
}
