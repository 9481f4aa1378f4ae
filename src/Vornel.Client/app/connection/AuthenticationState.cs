using Vornel.Engine.Platform;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The last state of the connection machine: with the identity found, connects the game socket, signs in with
/// "Authenticate", connects the match socket and proves it with "MatchAuth", then sets the resume flags from the
/// profile received. Every step ends when its socket drops or when its answer does not come within the reply
/// time-out, so a failure always leads back to identification with the failure's code and reason, both sockets
/// closed.
/// </summary>
public class AuthenticationState : ConnectionState
{
    /// <summary>The reason of a refused match-socket authentication.</summary>
    public const string MATCH_AUTH_FAILED = "matchauthfailed";

    /// <summary>The reason of a sign-in answer the client could not apply.</summary>
    public const string BAD_SERVER_DATA = WebsocketProxy.BAD_SERVER_DATA;

    /// <summary>The reason of a sign-in refused for the new player's name.</summary>
    public const string INVALID_NAME = "invalid_name";

    private readonly GameRoot _game;
    private readonly AuthenticationManager.AuthenticationType _authType;
    private readonly LoginControl? _login;
    private AuthMachine? _subMachine;

    public AuthenticationState(AuthenticationManager.AuthenticationType authType, GameRoot game, LoginControl? login)
    {
        Name = "AuthenticationState";
        _authType = authType;
        _game = game;
        _login = login;
    }

    public AuthenticationManager.AuthenticationType AuthType => _authType;

    public AuthMachine? SubMachine => _subMachine;

    public override void TransitionIn()
    {
        base.TransitionIn();
        Game.AllianceInitialized = false;
        Game.Alliance?.BeginAuthentication();
        _subMachine = new AuthMachine(this);
        if (_authType == AuthenticationManager.AuthenticationType.None || Game.AuthMgr == null)
        {
            // Nothing identified to sign in with: identify again, after the popup.
            _subMachine.hasError = true;
            return;
        }
        _subMachine.Start(new WSConnect(), true);
    }

    public override Result Update()
    {
        var auth = _subMachine!;
        if (auth.IsStarted)
        {
            auth.Update();
            return Result.Continue;
        }
        if (ConnectionMachine is { } connection)
            connection.mustResumeGame = connection.mustResumePack = connection.mustResumeMissionPack = false;
        if (!auth.isSignedIn && auth.errorReason == INVALID_NAME && ConnectionMachine is { } refused)
        {
            // A refused name is no lost connection: the name entry asks again, with the server's reason.
            Game.Socket?.Disconnect();
            Game.MatchSocket?.Disconnect();
            Game.IsOnline = false;
            refused.nameRefused = true;
            return Result.Stop;
        }
        if (!auth.isSignedIn)
        {
            // A half-made sign-in leaves nothing behind: the next pass connects both sockets afresh.
            Game.Socket?.Disconnect();
            Game.MatchSocket?.Disconnect();
            Game.IsOnline = false;
            return Result.TransitionTo(new IdentificationState(_login, _game, auth.hasError, auth.errorCode, auth.errorReason));
        }
        var user = Game.User!;
        PlatformServices.Ads.SetUserId(user.id ?? "");
        if (ConnectionMachine is { } signedIn)
        {
            signedIn.mustResumeGame = !string.IsNullOrEmpty(user.matchId);
            signedIn.mustResumePack = !string.IsNullOrEmpty(user.pack.current.Value);
            signedIn.mustResumeMissionPack = !string.IsNullOrEmpty(user.missionPack);
        }
        return Result.Stop;
    }

    public override void TransitionOut()
    {
        if (_subMachine is { isSignedIn: true })
            Game.QualityMgr?.SetQualityForMenu();
        Game.User?.DeviceSpecificAchievementsUnlock();
        _subMachine?.Stop();
        base.TransitionOut();
    }

    /// <summary>The four steps and what they found.</summary>
    public sealed class AuthMachine : Machine
    {
        public readonly AuthenticationState authState;
        public bool isSignedIn;
        public bool hasError;
        public int errorCode;
        public string errorReason = "";

        public AuthMachine(AuthenticationState owner)
            : base(null) => authState = owner;

        internal void Fail(int code, string? reason)
        {
            hasError = true;
            errorCode = code;
            errorReason = reason ?? "";
        }
    }

    /// <summary>Base of the steps: each subscribes on entry and unsubscribes on exit; handlers only record.</summary>
    public abstract class AuthState : State
    {
        private long _enteredAt;

        public AuthMachine? authMachine => machine as AuthMachine;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _enteredAt = Utils.NowEpochMs;
        }

        /// <summary>The step has waited longer than the reply time-out.</summary>
        protected bool Overdue => Utils.NowEpochMs - _enteredAt > WebsocketProxy.ReplyTimeoutMs;
    }

    /// <summary>
    /// Base of the steps that wait for an answer: the end of either socket while waiting is a failure with that
    /// socket's code and reason, and so is an answer that the client could not apply.
    /// </summary>
    public abstract class AnswerState : AuthState
    {
        private readonly string[] _answers;
        private readonly Action<int, string> _dropped;
        private readonly Action<string> _unreadable;
        protected bool _hasError;
        protected int _errorCode;
        protected string _errorReason = "";

        protected AnswerState(params string[] answers)
        {
            _answers = answers;
            _dropped = OnDropped;
            _unreadable = OnUnreadable;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Game.Socket is { } game)
                game.OnDisconnected += _dropped;
            if (Game.MatchSocket is { } match)
                match.OnDisconnected += _dropped;
            ServerEvent.OnFailed += _unreadable;
        }

        public override void TransitionOut()
        {
            if (Game.Socket is { } game)
                game.OnDisconnected -= _dropped;
            if (Game.MatchSocket is { } match)
                match.OnDisconnected -= _dropped;
            ServerEvent.OnFailed -= _unreadable;
            base.TransitionOut();
        }

        /// <summary>No answer within the time-out fails the step as a lost connection.</summary>
        protected void CheckOverdue()
        {
            if (!_hasError && Overdue)
                OnDropped(0, WebsocketProxy.TIMEOUT);
        }

        private void OnDropped(int code, string reason)
        {
            if (_hasError)
                return;
            _hasError = true;
            _errorCode = code;
            _errorReason = reason;
        }

        private void OnUnreadable(string eventName)
        {
            if (_hasError || Array.IndexOf(_answers, eventName) < 0)
                return;
            _hasError = true;
            _errorCode = 0;
            _errorReason = BAD_SERVER_DATA;
        }
    }

    /// <summary>
    /// Base of the two connect steps: opens a new connection of one socket and records whether it opened or
    /// ended first (with the end's code and reason); the handlers go when the step is left.
    /// </summary>
    public abstract class ConnectState : AuthState
    {
        protected bool _isConnected;
        protected bool _isDisconnected;
        protected int _errorCode;
        protected string _errorReason = "";
        private WebsocketProxy? _socket;

        protected void Dial(WebsocketProxy? socket, string url)
        {
            _socket = socket;
            if (socket == null)
            {
                _isDisconnected = true;
                return;
            }
            socket.OnConnected += OnConnected;
            socket.OnDisconnected += OnDisconnected;
            socket.Disconnect();
            socket.Connect(url);
        }

        public override void TransitionOut()
        {
            if (_socket != null)
            {
                _socket.OnConnected -= OnConnected;
                _socket.OnDisconnected -= OnDisconnected;
            }
            base.TransitionOut();
        }

        private void OnConnected() => _isConnected = true;

        /// <summary>A connection that neither opens nor ends within the time-out fails the step.</summary>
        protected void CheckOverdue()
        {
            if (!_isConnected && Overdue)
                OnDisconnected(0, WebsocketProxy.TIMEOUT);
        }

        protected void OnDisconnected(int code, string reason)
        {
            if (_isDisconnected)
                return;
            _isDisconnected = true;
            _errorCode = code;
            _errorReason = reason;
        }
    }

    /// <summary>Connects the game socket to the current server; an end before the opening fails the sign-in.</summary>
    public sealed class WSConnect : ConnectState
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            Dial(Game.Socket, Game.WebSocketServerURL);
        }

        public override Result Update()
        {
            CheckOverdue();
            if (_isDisconnected)
                return Result.Stop;
            return _isConnected ? Result.TransitionTo(new WSAuth()) : Result.Continue;
        }

        public override void TransitionOut()
        {
            if (authMachine is { } m && _isDisconnected)
                m.Fail(_errorCode, _errorReason);
            base.TransitionOut();
        }
    }

    /// <summary>Signs in on the game socket; the answer fills the profile before this step hears it.</summary>
    public sealed class WSAuth : AnswerState
    {
        private bool _isSignedIn;
        private readonly ServerEvent.Callback _onSignIn;
        private readonly ServerEvent.Callback _onSignInError;

        public WSAuth()
            : base(nameof(SignInEvent), nameof(SignInErrorEvent))
        {
            _onSignIn = OnSignIn;
            _onSignInError = OnSignInError;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            ServerEvent.AddListener(nameof(SignInEvent), _onSignIn);
            ServerEvent.AddListener(nameof(SignInErrorEvent), _onSignInError);
            var auth = Game.AuthMgr!;
            var type = authMachine!.authState._authType;
            var alias = auth.PlatformAlias;
            Game.Send(new Authenticate(Identity: WireFields.Node(auth.GetAuthData(type)) as System.Text.Json.Nodes.JsonObject,
                Name: string.IsNullOrEmpty(alias) ? "Player" : alias, AuthType: type.ToString(), Platform: Utils.PlatformToCode()));
        }

        public override Result Update()
        {
            if (!_isSignedIn)
                CheckOverdue();
            if (_hasError)
                return Result.Stop;
            if (!_isSignedIn)
                return Result.Continue;
            Game.IsOnline = true;
            return Result.TransitionTo(new WSMatchSocketConnect());
        }

        public override void TransitionOut()
        {
            if (authMachine is { } m && _hasError)
                m.Fail(_errorCode, _errorReason);
            ServerEvent.RemoveListener(nameof(SignInEvent), _onSignIn);
            ServerEvent.RemoveListener(nameof(SignInErrorEvent), _onSignInError);
            base.TransitionOut();
        }

        private void OnSignIn(ServerEvent e) => _isSignedIn = true;

        private void OnSignInError(ServerEvent e)
        {
            _hasError = true;
            _errorCode = 0;
            _errorReason = ((SignInErrorEvent)e).reason ?? "";
        }
    }

    /// <summary>Connects the match socket; the game socket's end meanwhile fails the sign-in too.</summary>
    public sealed class WSMatchSocketConnect : ConnectState
    {
        private readonly Action<int, string> _gameDropped;

        public WSMatchSocketConnect() => _gameDropped = OnDisconnected;

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Game.Socket is { } game)
                game.OnDisconnected += _gameDropped;
            Dial(Game.MatchSocket, Game.MatchWebSocketServerURL);
        }

        public override Result Update()
        {
            CheckOverdue();
            if (_isConnected && !_isDisconnected)
                return Result.TransitionTo(new WSMatchSocketAuth());
            if (!_isDisconnected)
                return Result.Continue;
            authMachine?.Fail(_errorCode, _errorReason);
            return Result.Stop;
        }

        public override void TransitionOut()
        {
            if (Game.Socket is { } game)
                game.OnDisconnected -= _gameDropped;
            base.TransitionOut();
        }
    }

    /// <summary>Proves the match socket with the player's id and the secret of this sign-in.</summary>
    public sealed class WSMatchSocketAuth : AnswerState
    {
        private MatchSocketAuthEvent? _msau;
        private readonly ServerEvent.Callback _onAuth;
        private bool _listening;

        public WSMatchSocketAuth()
            : base(nameof(MatchSocketAuthEvent)) => _onAuth = OnMatchSocketAuth;

        public override void TransitionIn()
        {
            base.TransitionIn();
            ServerEvent.AddListener(nameof(MatchSocketAuthEvent), _onAuth);
            _listening = true;
            var user = Game.User!;
            Game.SendMatch(new MatchAuth(UserId: user.id, Secret: user.secret));
        }

        public override Result Update()
        {
            var m = authMachine!;
            if (_msau == null)
                CheckOverdue();
            if (_msau != null)
            {
                if (_msau.isSuccess)
                    m.isSignedIn = true;
                else
                    m.Fail(0, MATCH_AUTH_FAILED);
                return Result.Stop;
            }
            if (!_hasError)
                return Result.Continue;
            m.Fail(_errorCode, _errorReason);
            return Result.Stop;
        }

        public override void TransitionOut()
        {
            StopListening();
            base.TransitionOut();
        }

        private void OnMatchSocketAuth(ServerEvent e)
        {
            _msau = (MatchSocketAuthEvent)e;
            StopListening();
        }

        private void StopListening()
        {
            if (!_listening)
                return;
            _listening = false;
            ServerEvent.RemoveListener(nameof(MatchSocketAuthEvent), _onAuth);
        }
    }
}
