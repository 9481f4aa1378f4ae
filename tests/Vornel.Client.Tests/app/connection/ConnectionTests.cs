/*
 * Drives the connection machine through its states with scripted sockets and a small HTTP stub,
 * one frame at a time. The normal way leads from identification to the new-user check, then to
 * authentication on the game socket, and last to authentication on the match socket. Some tests
 * enter at authentication through a helper, others start the whole game and wait for a state. They
 * work through static Game and platform services, so each builds its own harness and the class
 * runs in the global-state collection. Socket events take effect only when the harness steps, so
 * each scripted event is followed by a step.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Tests.Net;

namespace Vornel.Tests.App.Connection;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The connection machine inside the loading state, with scripted sockets and a loopback HTTP endpoint for the
/// new-user check: identification, the check's answers, authentication's failures and the name entry.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ConnectionTests
{
    /// <summary>A sign-in service that counts its sign-ins and answers as told.</summary>
    private sealed class CountingSignIn(bool succeeds) : ISignInService
    {
        /// <summary>
        /// Counts the sign-in calls. The auth code contains the number, so "code-1" shows that the
        /// code was fetched after exactly one sign-in.
        /// </summary>
        public int SignIns;
        public bool IsAvailable => true;
        public bool IsSignedIn => succeeds;
        public string? LocalPlayerName => "Plato";
        public event Action<string>? SignInSucceeded;
        public event Action<string>? SignInFailed;

        /// <summary>
        /// The result is raised inside the call itself, so a listener has to be attached before
        /// signing in. The silent flag makes no difference here.
        /// </summary>
        public void SignIn(bool silent)
        {
            SignIns++;
            if (succeeds)
                SignInSucceeded?.Invoke("gp-17");
            else
                SignInFailed?.Invoke("no");
        }

        public string? GetServerAuthCode(string webClientId) => "code-" + SignIns;
        public IReadOnlyList<PlatformAchievement> LoadAchievements() => [];
        public void SetSteps(string achievementId, int steps) { }
        public void Unlock(string achievementId, bool showBanner) { }
        public void Reveal(string achievementId) { }
        public void ShowAchievementsScreen() { }
    }

    /// <summary>
    /// Null when the loading state or its machine is absent, and also when the machine has stopped.
    /// </summary>
    private static State? Current(GameHarness h) => h.Loading?.ConnectionMachine?.GetCurrentState();

    /// <summary>
    /// Null as well when the popup on screen is of another type, such as the name entry.
    /// </summary>
    private static AlertPopupControl? Popup => Game.UI?.windows?.popup?.current as AlertPopupControl;

    /// <summary>The loading state waiting at the developer login; its machine restarted at authentication.</summary>
    private static ConnectionMachine AtAuthentication(GameHarness h)
    {
        h.Build();
        var loading = h.StepToConnecting();
        var machine = loading.ConnectionMachine!;
        // The machine is stopped and started again directly at authentication, which skips
        // identification and the new-user check. The device identifier and the manager's type are
        // set first because the state sends them: tests expect "dev-x" as the id.
        machine.Stop();
        Game.AuthMgr!.DeviceIdentifier = "dev-x";
        Game.AuthMgr.Initialize(AuthenticationManager.AuthenticationType.DeviceIdentifier, true, false);
        machine.Start(new AuthenticationState(AuthenticationManager.AuthenticationType.DeviceIdentifier, Game.Instance!, loading.Login), true);
        return machine;
    }

    /// <summary>
    /// The command number 1 marks the events as the answer to the first command sent on the socket.
    /// Events received without it count as pushed by the server.
    /// </summary>
    private static void Reply(WebsocketProxy socket, string events) => socket.Scripted().Receive("{\"cmdId\": 1, \"events\": [" + events + "]}");

    /// <summary>
    /// The id and the secret are sent on to the match socket, and the match and the current pack
    /// set two of the resume flags.
    /// </summary>
    private const string SignedIn = "{\"event\": \"SignInEvent\", \"data\": {\"user\": {\"id\": \"p1\", \"secret\": \"s-77\", \"match\": \"m9\", " +
                                    "\"pack\": {\"current\": \"rare\"}}}}";

    /// <summary>
    /// Each row breaks one step of the sign-in, and the later rows first complete the steps before
    /// theirs. The code is the socket's close code when the connection drops, 1000 when the match
    /// socket fails, and 0 when the answer itself is at fault. Whichever step fails, the game must
    /// be offline with both transports gone.
    /// </summary>
    [Theory]
    [InlineData("connect", 4001, "too_slow")]
    [InlineData("dropped while signing in", 1006, "")]
    [InlineData("unreadable answer", 0, "bad_server_data")]
    // Each of these waited out the reply time-out before.
    [InlineData("answer without events", 0, "bad_server_data")]
    [InlineData("answer cut in half", 0, "bad_server_data")]
    [InlineData("answer in a binary frame", 0, "bad_server_data")]
    [InlineData("match socket fails", 1000, "refused")]
    [InlineData("match socket refused", 0, "matchauthfailed")]
    [InlineData("match socket dropped", 4000, "logged_elsewhere")]
    [InlineData("game socket dropped during the match's", 1001, "server_shutdown")]
    public void A_failing_step_leads_back_to_identification_with_its_code_and_reason_and_closes_both_sockets(string failure, int code, string reason)
    {
        using var h = new GameHarness();
        AtAuthentication(h);
        var game = Game.Socket!;
        var match = Game.MatchSocket!;
        // Dropped before it was ever opened, so no command has been sent in this case; all the
        // others first check the single Authenticate command.
        if (failure == "connect")
            game.Scripted().Drop(4001, "too_slow");
        else
        {
            game.Scripted().Open();
            h.Step();
            var sent = Assert.Single(game.Sent());
            Assert.Equal(("Authenticate", "dev-x", "Player", "DeviceIdentifier"), (sent["command"], sent["id"], sent["name"], sent["authType"]));
            switch (failure)
            {
                case "dropped while signing in": game.Scripted().Drop(1006, ""); break;
                // Well-formed JSON, but without the user that a sign-in needs, so it is reported
                // like an answer that cannot be parsed.
                case "unreadable answer": Reply(game, "{\"event\": \"SignInEvent\", \"data\": {\"isNewUser\": true}}"); break;
                case "answer without events": game.Scripted().Receive("{\"cmdId\": 1, \"events\": []}"); break;
                case "answer cut in half": game.Scripted().Receive("{\"cmdId\": 1, \"events\": [" + SignedIn[..40]); break;
                case "answer in a binary frame": game.Scripted().ReceiveBinary(SignedIn.Length); break;
                default:
                    Reply(game, SignedIn);
                    h.Step();
                    // The game counts as online after the first sign-in, before the match socket
                    // has authenticated, so a failure from here on has to take that back.
                    Assert.True(Game.IsOnline);
                    if (failure == "match socket fails")
                    {
                        match.Scripted().Fail("refused");
                        break;
                    }
                    match.Scripted().Open();
                    h.Step();
                    // The match socket identifies itself with the id and the secret received on
                    // the game socket.
                    Assert.Equal(new Dictionary<string, object?> { ["userId"] = "p1", ["secret"] = "s-77", ["command"] = "MatchAuth" },
                        Assert.Single(match.Sent()));
                    if (failure == "match socket refused")
                        match.Scripted().Receive("{\"events\": [{\"event\": \"MatchSocketAuthEvent\", \"data\": {\"success\": false, \"isSuccess\": false}}]}");
                    else if (failure == "match socket dropped")
                        match.Scripted().Drop(4000, "logged_elsewhere");
                    else
                        game.Scripted().Drop(1001, "server_shutdown");
                    break;
            }
        }
        h.Step(2);

        // The new identification state carries the failure in its code and reason; an empty reason
        // is passed on as it is.
        var identification = Assert.IsType<IdentificationState>(Current(h));
        Assert.Equal((true, code, reason), (identification.IsDisconnection, identification.ErrorCode, identification.ErrorReason));
        Assert.Equal((false, null, null), (Game.IsOnline, game.Transport, match.Transport));
        // The popup is on the screen in front of the start-up window: a player's click on its button identifies again.
        Assert.NotNull(Popup);
        Click(h, Popup!.positiveButton1!);
        // The sub-machine stays null while the popup waits, so its appearance shows that the click
        // got through.
        h.StepUntil(() => identification.SubMachine != null, what: "identifying again after the click");
    }

    /// <summary>
    /// Unlike the other failures, a refused name does not lead back to identification: the machine
    /// stops, its state is null, and nameRefused tells the caller why.
    /// </summary>
    [Fact]
    public void A_refused_name_ends_the_connection_to_ask_for_the_name_again_without_the_error_popup_both_sockets_closed()
    {
        using var h = new GameHarness();
        AtAuthentication(h);
        var game = Game.Socket!;
        var match = Game.MatchSocket!;
        var connection = h.Loading!.ConnectionMachine!;
        game.Scripted().Open();
        h.Step();
        Reply(game, "{\"event\": \"SignInErrorEvent\", \"data\": {\"reason\": \"invalid_name\"}}");
        h.Step(2);
        Assert.True(connection.nameRefused);
        Assert.Null(connection.GetCurrentState());
        Assert.Equal((false, null, null), (Game.IsOnline, game.Transport, match.Transport));
        Assert.Null(Popup);
    }

    /// <summary>
    /// Each change of the mouse gets frames of its own, because input is read once per frame: the
    /// pointer is placed first, the button is then held for six frames, and the release comes last.
    /// </summary>
    private static void Click(GameHarness h, Component target)
    {
        h.Backend.SetMouse(target.SceneObject.RectTransform!.ScreenRect().Center);
        h.Step();
        h.Backend.SetMouseButton(0, true);
        h.Step(6);
        h.Backend.SetMouseButton(0, false);
        h.Step();
    }

    [Fact]
    public void Only_the_answer_to_this_connections_sign_in_signs_in_a_pushed_one_changes_nothing()
    {
        using var h = new GameHarness();
        AtAuthentication(h);
        var game = Game.Socket!;
        game.Scripted().Open();
        h.Step();
        var log = new List<string>();
        // The delegate is kept in a variable so that the same one can be removed in the finally
        // block; the event is static and would otherwise go on calling it after the test.
        EngineLog.LogCallback capture = (text, trace, type) => log.Add(text);
        EngineLog.MessageReceivedThreaded += capture;
        try
        {
            // This event has no command number, so it is no answer to the sign-in. It must leave
            // state and user alone and is mentioned in the log exactly once.
            game.Scripted().Receive("{\"events\": [{\"event\": \"SignInEvent\", \"data\": {\"user\": {\"id\": \"other\", \"level\": 9}}}]}");
            h.Step(2);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= capture;
        }
        Assert.IsType<AuthenticationState>(Current(h));
        Assert.False(Game.IsOnline);
        Assert.NotEqual("other", Game.User!.id);
        Assert.Single(log, l => l.Contains("SignInEvent", StringComparison.Ordinal));

        Reply(game, SignedIn);
        h.Step();
        Assert.True(Game.IsOnline);
        Assert.Equal("p1", Game.User!.id);
    }

    [Fact]
    public void A_signed_in_player_leaves_with_the_resume_flags_of_the_profile()
    {
        using var h = new GameHarness();
        var machine = AtAuthentication(h);
        var heard = new List<bool>();
        // The flags are read when the machine stops, in the order game, pack, mission pack. The
        // profile has match "m9" and the current pack "rare" but nothing about a mission pack, so
        // true, true and false are expected.
        machine.onStopped += () => heard.AddRange([machine.mustResumeGame, machine.mustResumePack, machine.mustResumeMissionPack]);
        Game.Socket!.Scripted().Open();
        h.Step();
        Reply(Game.Socket!, SignedIn);
        h.Step();
        Game.MatchSocket!.Scripted().Open();
        h.Step();
        Game.MatchSocket!.Scripted().Receive("{\"events\": [{\"event\": \"MatchSocketAuthEvent\", \"data\": {\"success\": true}}]}");
        h.Step(2);
        Assert.Equal([true, true, false], heard);
        Assert.IsType<ResumeState>(Game.machine!.GetCurrentState());
        Assert.True(Game.IsOnline);
    }

    [Fact]
    public void The_popup_tells_the_code_when_the_reason_has_no_text_and_closing_it_starts_identifying()
    {
        using var h = new GameHarness();
        h.Build();
        var loading = h.StepToConnecting();
        // There is no text for the reason "no_such_text", so the popup's body falls back to the
        // text under "error_" and the code, here "error_4001".
        Game.Texts!.SetTexts(new Dictionary<string, object?> { ["error_4001"] = "Too slow", ["connect_failed"] = "No server", ["reconnect"] = "Again" });
        var machine = loading.ConnectionMachine!;
        machine.Stop();
        var identification = new IdentificationState(loading.Login, Game.Instance!, true, 4001, "no_such_text");
        machine.Start(identification, true);
        h.Step(2);
        Assert.Equal(("No server", "Too slow", "Again"), (Popup!.title!.text, Popup.body!.text, Popup.positiveButton1!.text));
        Assert.Null(identification.SubMachine);
        Popup.positiveButton1.onClick.Invoke();
        // The popup closes once its closing animation has played.
        h.StepUntil(() => identification.SubMachine != null, what: "identifying again");
        Assert.IsType<IdentificationState.IdentifyWithName>(identification.SubMachine!.GetCurrentState());
    }

    /// <summary>
    /// With the device id already chosen the platform is not asked at all. Otherwise it is asked
    /// once: a failure stores 1 and uses the device id, a success leaves 0 and uses the platform.
    /// The last argument matters only by being empty or not: empty means that 1 is expected in the
    /// settings.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, "")]
    [InlineData(false, false, 1, "")]
    [InlineData(true, false, 1, "0")]
    public void The_device_id_way_once_chosen_skips_the_platform_and_a_platform_success_chooses_it_again(bool platformSucceeds,
        bool usingDeviceId, int signIns, string stored)
    {
        using var h = new GameHarness();
        var platform = new CountingSignIn(platformSucceeds);
        PlatformServices.SignIn = platform;
        PlatformServices.Native = new FakeNative();
        // A 404 from the check marks the player as new, which is what leads on to the battle
        // tutorial. One request is expected in each case.
        using var stub = new HttpStub(404);
        Game.DefaultServer = "127.0.0.1:" + stub.Port;
        h.Settings.SetInt(AuthenticationManager.IS_USING_DEVICE_ID_KEY, usingDeviceId ? 1 : 0);
        h.Build();
        h.StepUntilAnswered(() => Game.machine?.GetCurrentState() is LocalPlayState { IsTutorial: true }, "the battle tutorial");
        Assert.Equal(signIns, platform.SignIns);
        Assert.Equal(stored.Length == 0 ? 1 : 0, h.Settings.GetInt(AuthenticationManager.IS_USING_DEVICE_ID_KEY));
        Assert.Equal(platformSucceeds ? AuthenticationManager.AuthenticationType.GooglePlay : AuthenticationManager.AuthenticationType.DeviceIdentifier,
            Game.AuthMgr!.CurrentAuth);
        Assert.Equal(1, stub.Requests);
    }

    /// <summary>
    /// A 200 sets the tutorial step to Finished and goes on to authentication. A 404 sets it to
    /// HowToPlay, even from the later OpenPack, and stops the machine. Another status, here 500,
    /// leaves the step alone and returns to identification with the status as its error code;
    /// isNewUser is false only after 200.
    /// </summary>
    [Theory]
    [InlineData(200, TutorialStep.SecondBattle, "AuthenticationState", TutorialStep.Finished)]
    [InlineData(404, TutorialStep.OpenPack, "stopped", TutorialStep.HowToPlay)]
    [InlineData(404, TutorialStep.HowToPlay, "stopped", TutorialStep.HowToPlay)]
    [InlineData(500, TutorialStep.Finished, "IdentificationState", TutorialStep.Finished)]
    public void Only_200_is_a_known_player_and_only_404_a_new_one(int status, TutorialStep before, string next, TutorialStep after)
    {
        using var h = new GameHarness();
        PlatformServices.Native = new FakeNative();
        using var stub = new HttpStub(status);
        Game.DefaultServer = "127.0.0.1:" + stub.Port;
        Game.NewUserStep = before;
        h.Build();
        h.StepUntilAnswered(() => h.Loading?.ConnectionMachine?.GetCurrentState() is CheckUserState, "the check");
        var machine = h.Loading!.ConnectionMachine!;
        h.StepUntilAnswered(() => machine.GetCurrentState() is not CheckUserState, "the answer");
        // A stopped machine has no current state, so "stopped" stands for null in the table.
        Assert.Equal(next, machine.GetCurrentState()?.Name ?? "stopped");
        Assert.Equal((after, status != 200), (Game.NewUserStep, machine.isNewUser));
        if (next == "IdentificationState")
            Assert.Equal((true, 500), (((IdentificationState)machine.GetCurrentState()!).IsDisconnection, ((IdentificationState)machine.GetCurrentState()!).ErrorCode));
    }

    [Fact]
    public void The_developer_login_signs_in_with_the_typed_name_as_the_device_id_and_the_server_field_as_the_override()
    {
        using var h = new GameHarness();
        // Set before the game is built, so the developer login is in place when connecting begins.
        h.Settings.SetInt(Game.DEV_MODE_KEY, 1);
        using var stub = new HttpStub(200);
        h.Build();
        var loading = h.StepToConnecting();
        var name = Assert.IsType<IdentificationState>(Current(h)).SubMachine!.GetCurrentState();
        Assert.IsType<IdentificationState.IdentifyWithName>(name);

        var login = loading.Login!;
        login.input!.Text = "Ann";
        login.ipInputField!.Text = "127.0.0.1:" + stub.Port;
        login.OnConnectClick();
        h.StepUntilAnswered(() => Current(h) is AuthenticationState, "authentication");
        // The typed values are stored on the way. The stack is empty because the address contains
        // none of the known stack names.
        Assert.Equal(("Ann", "127.0.0.1:" + stub.Port, ""), (h.Settings.GetString("username"), h.Settings.GetString("serverUrl"), h.Settings.GetString("targetStack")));
        // The game socket takes host and port from the field, while the match socket keeps the
        // host but uses port 8888.
        Assert.Equal(("ws://127.0.0.1:" + stub.Port, "ws://127.0.0.1:8888"), (Game.WebSocketServerURL, Game.MatchWebSocketServerURL));
        Game.Socket!.Scripted().Open();
        h.Step();
        var sent = Assert.Single(Game.Socket!.Sent());
        Assert.Equal(("Ann", "Ann", "DeviceIdentifier"), (sent["id"], sent["name"], sent["authType"]));
    }

    /// <summary>
    /// In developer mode an address without a known name stores an empty text; outside it nothing
    /// is stored, so the key is missing and the test reads null. "dev-live-box" contains two names
    /// and gives "live".
    /// </summary>
    [Theory]
    [InlineData(true, "https://qa-staging.example", "staging")]
    [InlineData(true, "dev-live-box", "live")] // the names are tried in a fixed order, not by position
    [InlineData(true, "localhost:5000", "")]
    [InlineData(false, "qa.example", null)]
    public void The_stack_named_in_a_server_text_is_kept_in_developer_mode_only(bool devMode, string server, string? stored)
    {
        using var h = new GameHarness();
        Game.SetDevModeEnabled(devMode);
        IdentificationState.SetStack(server);
        Assert.Equal(stored, h.Settings.HasKey("targetStack") ? h.Settings.GetString("targetStack") : null);
    }

    [Fact]
    public void The_authentication_manager_keeps_outcomes_and_hands_out_copies_of_identities()
    {
        using var h = new GameHarness();
        var platform = new CountingSignIn(true);
        PlatformServices.SignIn = platform;
        var auth = new AuthenticationManager();
        var answers = new List<string>();
        auth.OnReady += t => answers.Add("ready " + t);
        auth.OnFailed += t => answers.Add("failed " + t);

        // Three calls give three answers but only one platform sign-in: Steam fails without
        // reaching the service, and the repeated GooglePlay call is answered from the kept
        // outcome.
        auth.Initialize(AuthenticationManager.AuthenticationType.Steam, true, false);
        auth.Initialize(AuthenticationManager.AuthenticationType.GooglePlay, true, false);
        auth.Initialize(AuthenticationManager.AuthenticationType.GooglePlay, true, false);
        Assert.Equal(["failed Steam", "ready GooglePlay", "ready GooglePlay"], answers);
        Assert.Equal((AuthenticationManager.AuthenticationStatus.Failed, 1), (auth.GetStatus(AuthenticationManager.AuthenticationType.Steam), platform.SignIns));
        Assert.Equal((AuthenticationManager.AuthenticationType.GooglePlay, "gp-17", "Plato"), (auth.CurrentAuth, auth.PlatformIdentifier, auth.PlatformAlias));

        var data = auth.GetAuthData(AuthenticationManager.AuthenticationType.GooglePlay)!;
        Assert.Equal(("gp-17", "code-1"), (data["id"], data["code"]));
        // The change is made to the returned dictionary only; a second request must not contain
        // the added key.
        data["name"] = "changed";
        Assert.False(auth.GetAuthData(AuthenticationManager.AuthenticationType.GooglePlay)!.ContainsKey("name"));
        Assert.Null(auth.GetAuthData(AuthenticationManager.AuthenticationType.None));

        AuthenticationManager.PlatformAuth = AuthenticationManager.AuthenticationType.Steam;
        // The stored flag alone is not enough: it is ignored while the platform is Steam and
        // counts once it is GooglePlay.
        h.Settings.SetInt(AuthenticationManager.IS_USING_DEVICE_ID_KEY, 1);
        Assert.False(auth.IsUsingDeviceId);
        AuthenticationManager.PlatformAuth = AuthenticationManager.AuthenticationType.GooglePlay;
        Assert.True(auth.IsUsingDeviceId);
    }

    /// <summary>
    /// Confirming the name raises the step to AccountLink only if it is lower: SecondBattle moves
    /// up, Finished stays.
    /// </summary>
    [Theory]
    [InlineData(TutorialStep.SecondBattle, TutorialStep.AccountLink)]
    [InlineData(TutorialStep.Finished, TutorialStep.Finished)]
    public void The_name_entry_proposes_the_platform_name_waits_for_the_ui_and_raises_the_tutorial_step(TutorialStep before, TutorialStep after)
    {
        using var h = new GameHarness();
        PlatformServices.SignIn = new CountingSignIn(true);
        h.Build();
        h.StepToConnecting();
        // The running machine is stopped so that it can be started at the name entry directly,
        // with the tutorial step already set.
        Game.machine!.Stop();
        Game.NewUserStep = before;
        var state = new NewUserState(true);
        Game.machine.Start(state, true);
        h.Step();
        var popup = Assert.IsType<TutorialNameInputControl>(Game.UI!.windows!.popup!.current);
        Assert.Equal("Plato", popup.DefaultName);

        // While the UI is not loaded, a confirmed name must not end the state, so three frames
        // pass without a change; one frame after the flag is set, loading begins.
        Game.IsUILoaded = false;
        popup.Confirm("  Nova ");
        h.Step(3);
        Assert.Same(state, Game.machine.GetCurrentState());
        Game.IsUILoaded = true;
        h.Step();
        var loading = Assert.IsType<LoadingState>(Game.machine.GetCurrentState());
        Assert.False(loading.FirstLoad);
        // The spaces around the typed name are gone: "  Nova " is kept as "Nova" and replaces the
        // platform's "Plato".
        Assert.Equal((after, "Nova"), (Game.NewUserStep, Game.AuthMgr!.PlatformAlias));
    }
}
