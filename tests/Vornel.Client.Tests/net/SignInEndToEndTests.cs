/*
 * Drives the client, frame by frame, through its sign-in against a local server started for the
 * test. A Run owns one game harness, one server and the client's captured log; the two theories
 * choose what each side knows beforehand and which ending is expected. The order matters: start
 * the run, create an account if the path needs one, point the client at an address, write its
 * settings, and only then Build and step. Results are read from the static Game state, the popup
 * on screen and the server's account store, and both theories also search the logs for
 * credentials.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Server.Storage;
using Vornel.Engine.Net;
using Vornel.Engine.Core;
using Vornel.Engine.Platform;
using Vornel.Tests.App;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The sign-in chain of the whole client (loading state, connection machine, both sockets) against the real local
/// server in process on free loopback ports, path by path. Every log line of the client and of the server is kept,
/// and none may hold the device's id or the match secret.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class SignInEndToEndTests
{
    /// <summary>
    /// Public because the public theory takes it as a parameter. Inside this class the name hides
    /// System.IO.Path.
    /// </summary>
    public enum Path
    {
        KnownDevice,
        NewDevice,
        RefusedName,
        NoServer,
        SecretChanged,
        ServerStopped,
    }

    /// <summary>One run of the client against one server, with the logs of both.</summary>
    private sealed class Run : IAsyncDisposable
    {
        public readonly GameHarness H = new(network: true);
        /// <summary>
        /// Null until StartAsync has awaited the server, which a constructor cannot do; a Run is
        /// therefore made through StartAsync.
        /// </summary>
        public SignInServer Server = null!;
        public readonly List<string> ClientLog = new();
        /// <summary>
        /// Kept in a field so that DisposeAsync removes the very delegate that was added; a second
        /// lambda with the same body would be another delegate and the removal would do nothing.
        /// </summary>
        private readonly EngineLog.LogCallback _capture;

        /// <summary>
        /// Joins the first two arguments of the log call into one entry, so a credential in either
        /// of them is found. The lock pairs with the one in AssertNoCredentialLogged.
        /// </summary>
        public Run() => _capture = (m, s, _) => { lock (ClientLog) ClientLog.Add(m + "\n" + s); };

        public static async Task<Run> StartAsync(string? certificate = null, string? key = null)
        {
            var run = new Run();
            run.Server = await SignInServer.StartAsync(certificate, key);
            // Subscribed only once the server is up, so a start that throws leaves no handler
            // behind on the static event.
            EngineLog.MessageReceivedThreaded += run._capture;
            return run;
        }

        public string DeviceId => DeviceInfo.DeviceId;

        public ConnectionMachine? Connection => H.Loading?.ConnectionMachine;

        public State? Step => Connection?.GetCurrentState();

        /// <summary>Builds the first scene; every log level is written from then on, not only errors.</summary>
        public void Build()
        {
            H.Build();
            Debug.IsDevMode = static () => true;
        }

        /// <summary>
        /// Null when no popup is open and also when the open one is of another kind, such as the
        /// name entry. Assert.Null on it therefore means "no alert", not "no popup".
        /// </summary>
        public AlertPopupControl? Popup =>
            Game.UI?.windows?.popup?.current as AlertPopupControl;

        /// <summary>Creates the account of this device on the server, as an earlier run of the game would have.</summary>
        public async Task<string> KnownAccountAsync(TestCertificate? tls = null)
        {
            using var socket = new ClientWebSocket();
            // The test certificate need not be trusted yet at this point, so this socket accepts
            // exactly that certificate by its hash and refuses others. The client under test does
            // not get this callback.
            if (tls != null)
                socket.Options.RemoteCertificateValidationCallback = (_, c, _, _) => c?.GetCertHashString() == tls.Certificate.GetCertHashString();
            using var timeout = new CancellationTokenSource(Waits.Limit);
            await socket.ConnectAsync(new Uri($"{(tls != null ? "wss" : "ws")}://localhost:{Server.Host.HttpPort}/"), timeout.Token);
            var request = new JsonObject
            {
                ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = DeviceId, ["name"] = "Known", ["authType"] = "DeviceIdentifier",
            };
            await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
            // The answer's content is not looked at; waiting for it is what makes the store lookup
            // below come after the server has handled the request.
            await socket.ReceiveAsync(new byte[64 * 1024], timeout.Token);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            return Server.Host.Context.Store.FindByIdentity("DeviceIdentifier", DeviceId)!.Id;
        }

        public void AssertNoCredentialLogged()
        {
            // The secret is read when the path has ended, so it is the one the client then holds.
            // Empty values are dropped because every string contains the empty string, and the
            // check would fail on any line.
            var secrets = new[] { DeviceId, Game.User?.secret }.Where(s => !string.IsNullOrEmpty(s)).ToArray();
            // A line added while the list is being enumerated would throw, hence the lock around
            // both loops. The server's lines need none, as a concurrent queue is enumerated from a
            // snapshot.
            lock (ClientLog)
                foreach (var secret in secrets)
                {
                    Assert.DoesNotContain(ClientLog, l => l.Contains(secret!, StringComparison.Ordinal));
                    Assert.DoesNotContain(Server.Lines, l => l.Contains(secret!, StringComparison.Ordinal));
                }
        }

        public async ValueTask DisposeAsync()
        {
            EngineLog.MessageReceivedThreaded -= _capture;
            H.Dispose();
            await Server.DisposeAsync();
        }
    }

    /// <summary>
    /// Looks expected texts up in the game's own table, so the assertions do not depend on wording.
    /// It needs Game.Texts, so it is used only after Build.
    /// </summary>
    private static string Text(string key) => Game.Texts!.GetText(key)!;

    [Theory]
    [InlineData(Path.KnownDevice)]
    [InlineData(Path.NewDevice)]
    [InlineData(Path.RefusedName)]
    [InlineData(Path.NoServer)]
    [InlineData(Path.SecretChanged)]
    [InlineData(Path.ServerStopped)]
    public async Task The_sign_in_chain_against_the_local_server(Path path)
    {
        await using var run = await Run.StartAsync();
        var h = run.H;
        string? accountId = null;
        if (path is Path.KnownDevice or Path.SecretChanged or Path.ServerStopped)
        {
            // The account has to exist before the client starts, or the device would count as new
            // and be led into the tutorial as in NewDevice.
            accountId = await run.KnownAccountAsync();
            // The server's profile says a box is left unopened and a mission box waits.
            run.Server.Host.Context.Store.UpdateProfile(accountId, p =>
            {
                p["pack"] = new JsonObject { ["current"] = "rare" };
                p["missionPack"] = "bl_mission_box";
            });
        }
        if (path == Path.NoServer)
            Game.DefaultServer = "127.0.0.1:" + HttpStub.RefusedPort();
        else
            run.Server.Use();
        // Stored before Build so that the client starts from it. KnownDevice starts at
        // SecondBattle and is expected at Finished after the sign-in; the other paths start at
        // OpenPack.
        h.Settings.SetString("NewUserStep", path == Path.KnownDevice ? nameof(TutorialStep.SecondBattle) : nameof(TutorialStep.OpenPack));
        run.Build();

        switch (path)
        {
            case Path.KnownDevice:
                // Ending in the box opening instead of the hub shows that the client acted on the
                // profile seeded above.
                h.StepUntilAnswered(() => Game.machine?.GetCurrentState() is BoxOpenState, "the box opening");
                Assert.Equal((accountId, true, true, true), (Game.User!.id, Game.IsOnline, Game.Socket!.IsConnected, Game.MatchSocket!.IsConnected));
                Assert.Equal(TutorialStep.Finished, Game.NewUserStep);
                Assert.Equal(("rare", "bl_mission_box"), (Game.User.pack.current.Value, Game.User.missionPack));
                Assert.StartsWith("Known#", Game.User.name);
                // The device id was saved once, and only as a hash.
                h.StepUntilAnswered(() => run.Server.Host.Context.Store.FindById(accountId!)!.Profile["uaDevId"] is JsonValue, "the saved device id");
                Assert.NotEqual(run.DeviceId, (string?)run.Server.Host.Context.Store.FindById(accountId!)!.Profile["uaDevId"]);
                break;

            case Path.NewDevice or Path.RefusedName:
                h.StepUntilAnswered(() => Game.machine?.GetCurrentState() is LocalPlayState { IsTutorial: true }, "the battle tutorial");
                Assert.Equal((TutorialStep.HowToPlay, false), (Game.NewUserStep, Game.IsOnline));
                // The tutorial battles are over: the offline play state hands over to the name entry.
                Game.NewUserStep = TutorialStep.SecondBattle;
                // Puts the machine straight into the naming state instead of playing the battles;
                // the step set just above is the one those battles would have left.
                Game.machine!.Stop();
                Game.machine.Start(new NewUserState(false), true);
                h.StepUntilAnswered(() => Game.UI!.windows!.popup!.current is TutorialNameInputControl, "the name popup");
                var naming = (TutorialNameInputControl)Game.UI!.windows!.popup!.current!;
                // The rule stands under the field; a name it refuses is not sent, and the rule is the reason.
                Assert.Equal(Text("tutorial_name_input_max_notice"), naming.maxCharacterCount!.text);
                naming.OnTextChange("Al");
                Assert.False(naming.confirmButton!.interactable);
                Assert.False(naming.Confirm("Al"));
                // The text is the same rule as before the attempt; the change to the danger colour
                // is what marks the refusal.
                Assert.Equal((Text("tutorial_name_input_max_notice"), Palette.Danger), (naming.maxCharacterCount.text, naming.maxCharacterCount.topColor));
                // A few frames give a name sent by mistake the chance to move the machine on; it
                // must still be in NewUserState afterwards.
                h.Step(3);
                Assert.IsType<NewUserState>(Game.machine.GetCurrentState());
                // Blanks and exclamation marks are no reason to refuse: "  Ada  !! " is confirmed
                // and ends up as an account name starting with "Ada#".
                Assert.True(naming.Confirm(path == Path.NewDevice ? "  Ada  !! " : "Ada"));
                if (path == Path.RefusedName)
                {
                    // A client of a looser rule asks for a name the server refuses.
                    h.StepUntilAnswered(() => Game.machine.GetCurrentState() is LoadingState, "the sign-in");
                    // "Ada" has passed the client's own check, so the alias is swapped for "Al" in
                    // the loading state, before the request carries it. Swapped any later, the
                    // server would get a valid name and refuse nothing.
                    Game.AuthMgr!.PlatformAlias = "Al";
                }
                if (path == Path.NewDevice)
                {
                    h.StepUntilAnswered(() => Game.machine.GetCurrentState() is HubState, "the hub");
                    Assert.StartsWith("Ada#", Game.User!.name);
                    Assert.Equal(TutorialStep.AccountLink, Game.NewUserStep);
                    Assert.NotNull(run.Server.Host.Context.Store.FindByIdentity("DeviceIdentifier", run.DeviceId));
                }
                else
                {
                    // The refusal is no lost connection: the name entry comes back with the server's reason.
                    h.StepUntilAnswered(() => Game.machine.GetCurrentState() is NewUserState && Game.UI!.windows!.popup!.current is TutorialNameInputControl,
                        "the name entry again");
                    var again = (TutorialNameInputControl)Game.UI!.windows!.popup!.current!;
                    Assert.Equal((Text("error_invalid_name"), Palette.Danger), (again.maxCharacterCount!.text, again.maxCharacterCount.topColor));
                    Assert.Null(run.Popup);
                    // A refused name must leave no half-made account, or the device would count as
                    // known on its next start.
                    Assert.Null(run.Server.Host.Context.Store.FindByIdentity("DeviceIdentifier", run.DeviceId));
                }
                break;

            case Path.NoServer:
                // Eleven attempts and their waits, at a quarter of a second per frame.
                h.StepUntilAnswered(() => run.Popup != null, "the connection-error popup", 60, 0.25);
                Assert.Equal((Text("connect_failed"), Text("error_0"), Text("reconnect")), (run.Popup!.title!.text, run.Popup.body!.text, run.Popup.positiveButton1!.text));
                // Eleven BEGIN lines are one first try and ten retries.
                Assert.Equal(11, run.ClientLog.Count(l => l.Contains("WebRequestRetry:BEGIN:", StringComparison.Ordinal)));
                break;

            case Path.SecretChanged:
                h.StepUntilAnswered(() => Game.IsOnline, "the sign-in answer");
                // Leaves the profile as it is and replaces only the stored hash. The client still
                // holds the old secret, so its sign-in on the game socket has succeeded while the
                // one on the match socket, which follows, must fail.
                run.Server.Host.Context.Store.UpdateProfile(accountId!, _ => { }, AccountStore.Hash("another secret"));
                h.StepUntilAnswered(() => run.Popup != null, "the connection-error popup");
                Assert.Equal(Text("error_matchauthfailed"), run.Popup!.body!.text);
                // A refusal on the match socket alone takes the game socket and the online flag
                // down with it.
                Assert.Equal((false, false, false), (Game.IsOnline, Game.Socket!.IsConnected, Game.MatchSocket!.IsConnected));
                break;

            case Path.ServerStopped:
                // Waits for the step in which the sign-in request is under way, so that the stop
                // below cuts it off before an answer.
                h.StepUntilAnswered(() => run.Step is AuthenticationState { SubMachine: { } m } && m.GetCurrentState() is AuthenticationState.WSAuth,
                    "the sign-in request");
                // The run's disposal stops the same host again, so StopAsync has to bear a second
                // call.
                await run.Server.Host.StopAsync();
                h.StepUntilAnswered(() => run.Popup != null, "the connection-error popup");
                Assert.Equal(Text("error_server_shutdown"), run.Popup!.body!.text);
                var identification = Assert.IsType<IdentificationState>(run.Step);
                // 1001 is the WebSocket status for an endpoint going away. The popup's text key is
                // "error_" followed by this reason.
                Assert.Equal((1001, "server_shutdown"), (identification.ErrorCode, identification.ErrorReason));
                break;
        }
        run.AssertNoCredentialLogged();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Over_tls_the_sign_in_needs_a_trusted_certificate(bool trusted)
    {
        // Declared before the run and so disposed after it: the certificate and key files outlast
        // the server that was given their paths.
        using var tls = new TestCertificate();
        await using var run = await Run.StartAsync(tls.CertificatePath, tls.KeyPath);
        var accountId = await run.KnownAccountAsync(tls);
        // TLS checks the certificate against the host name dialled, so the client uses localhost,
        // as KnownAccountAsync does, and not the default 127.0.0.1.
        run.Server.Use("localhost");
        // Trust lasts only for this scope. A using on null does nothing, which leaves the other
        // case without trust.
        using var trust = trusted ? TlsTrust.TrustRoot(tls.Certificate) : null;
        run.Build();
        Assert.Equal(("https", "wss", "wss"), (new Uri(Game.HttpServerURL).Scheme, new Uri(Game.WebSocketServerURL).Scheme,
            new Uri(Game.MatchWebSocketServerURL).Scheme));
        if (trusted)
        {
            run.H.StepUntilAnswered(() => Game.machine?.GetCurrentState() is HubState or BoxOpenState, "the signed-in state");
            Assert.Equal((accountId, true, true), (Game.User!.id, Game.Socket!.IsConnected, Game.MatchSocket!.IsConnected));
            Assert.StartsWith("wss://localhost:", Game.Socket.Host);
        }
        else
        {
            // The self-signed certificate is refused: the new-user check cannot be made.
            run.H.StepUntilAnswered(() => run.Popup != null, "the connection-error popup", 60, 0.25);
            Assert.Equal(Text("error_0"), run.Popup!.body!.text);
        }
        run.AssertNoCredentialLogged();

        // Plain ws to another machine is dialled over TLS all the same.
        Game.OverrideServer = "ws://vornel-remote.invalid";
        // Host is read straight after Connect, without waiting for a connection. The .invalid
        // domain is reserved and does not resolve, so no real machine is reached.
        Game.Socket!.Disconnect();
        Game.Socket.Connect(Game.WebSocketServerURL);
        Assert.Equal("wss://vornel-remote.invalid", Game.Socket.Host);
        Assert.StartsWith("https://", Game.HttpServerURL);
        Game.Socket.Disconnect();
    }
}
