/*
 * Starts real servers with certificate options and checks what clients can and cannot reach. The
 * first test connects to the game socket, the match socket and HTTP over TLS, accepting just the
 * test's own certificate, and then expects a plain and an unpinned client to fail. The second
 * covers bad configuration: an unreadable certificate, a key without a certificate, and reading
 * both paths from named settings.
 */
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Tests.Shared;

namespace Vornel.Server.Tests;

/// <summary>Both listeners speak TLS when given a PEM certificate.</summary>
public class TlsTests
{
    /// <summary>
    /// Compares thumbprints and ignores the chain and host name errors the callbacks are given, so
    /// a self-signed certificate passes under both localhost and 127.0.0.1.
    /// </summary>
    private static bool Pinned(TestCertificate tls, System.Security.Cryptography.X509Certificates.X509Certificate? presented) =>
        presented != null && presented.GetCertHashString() == tls.Certificate.GetCertHashString();

    [Fact]
    public async Task A_pem_certificate_puts_the_game_socket_the_match_socket_and_http_under_tls()
    {
        // Declared before the server, so it is disposed after the server has stopped.
        using var tls = new TestCertificate();
        await using var server = await TestServer.StartAsync(configure: o =>
        {
            o.TlsCertificatePath = tls.CertificatePath;
            o.TlsKeyPath = tls.KeyPath;
        });
        // One time limit is shared by the socket steps below, not renewed for each; the HTTP
        // request does not use it.
        using var cts = new CancellationTokenSource(TestServer.Wait);

        using var game = new ClientWebSocket();
        game.Options.RemoteCertificateValidationCallback = (_, c, _, _) => Pinned(tls, c);
        await game.ConnectAsync(new Uri($"wss://localhost:{server.Host.HttpPort}/"), cts.Token);
        var request = new JsonObject
        {
            ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = "tls-device", ["name"] = "Tess", ["authType"] = "DeviceIdentifier",
        };
        await game.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, cts.Token);
        var buffer = new byte[64 * 1024];
        // A single receive is enough only while the sign-in event's name lies in the first part
        // read, at most 64 KiB.
        var read = await game.ReceiveAsync(buffer, cts.Token);
        Assert.Contains("\"SignInEvent\"", Encoding.UTF8.GetString(buffer, 0, read.Count));

        using var match = new ClientWebSocket();
        match.Options.RemoteCertificateValidationCallback = (_, c, _, _) => Pinned(tls, c);
        await match.ConnectAsync(new Uri($"wss://127.0.0.1:{server.Host.MatchPort}/"), cts.Token);
        Assert.Equal(WebSocketState.Open, match.State);

        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, c, _, _) => Pinned(tls, c) };
        using var http = new HttpClient(handler);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"https://localhost:{server.Host.HttpPort}/version.json")).StatusCode);

        // Plain WebSockets are not served beside TLS, and an unpinned client refuses the self-signed certificate.
        using var plain = new ClientWebSocket();
        await Assert.ThrowsAnyAsync<WebSocketException>(() => plain.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Host.HttpPort}/"), cts.Token));
        using var unpinned = new ClientWebSocket();
        await Assert.ThrowsAnyAsync<WebSocketException>(() => unpinned.ConnectAsync(new Uri($"wss://localhost:{server.Host.HttpPort}/"), cts.Token));
    }

    [Fact]
    public async Task A_certificate_that_does_not_read_stops_the_start_and_a_key_needs_its_certificate()
    {
        using var tls = new TestCertificate();
        // The PEM markers stay intact and only the body is bad, while the key file is left as it
        // was, so the failure comes from reading the certificate.
        File.WriteAllText(tls.CertificatePath, "-----BEGIN CERTIFICATE-----\nbroken\n-----END CERTIFICATE-----\n");
        await Assert.ThrowsAnyAsync<CryptographicException>(() => TestServer.StartAsync(configure: o =>
        {
            o.TlsCertificatePath = tls.CertificatePath;
            o.TlsKeyPath = tls.KeyPath;
        }));

        // ThrowsAsync wants exactly ArgumentException, not a derived type, and the message must
        // name the option that is missing.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(configure: o => o.TlsKeyPath = tls.KeyPath));
        Assert.Contains("--tls-cert", error.Message);
        // The lookup answers null for other names. Neither file is created here, so this checks
        // that the paths are carried over, not that they load.
        var both = ServerOptions.Parse([], k => k == "VORNEL_TLS_CERT" ? "c.pem" : k == "VORNEL_TLS_KEY" ? "k.pem" : null, out _);
        Assert.Equal(("c.pem", "k.pem"), (both.TlsCertificatePath, both.TlsKeyPath));
    }
}
