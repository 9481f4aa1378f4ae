using Vornel.Engine.UI;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The first state of the connection machine: who is the player? After a failure it first shows the
/// connection-error popup and starts when the player closes it. A sub-machine tries the ways of identifying in
/// turn (the developer's name login; the platform's sign-in, then the device id, then the name login as the
/// last resort) and stops when one is ready; the new-user check follows.
/// </summary>
public class IdentificationState : ConnectionState
{
    public const string USERNAME_KEY = "username";
    public const string SERVER_URL_KEY = "serverUrl";
    public const string TARGET_STACK_KEY = "targetStack";

    private readonly LoginControl? _login;
    private readonly GameRoot _game;
    private readonly bool _isDisconnection;
    private readonly int _errorCode;
    private readonly string? _errorReason;
    private IdentificationSubMachine? _subMachine;
    private Action? _restore;

    public IdentificationState(LoginControl? login, GameRoot game, bool isDisconnection, int errorCode, string? errorReason)
    {
        Name = "IdentificationState";
        _login = login;
        _game = game;
        _isDisconnection = isDisconnection;
        _errorCode = errorCode;
        _errorReason = errorReason;
    }

    public LoginControl? Login => _login;

    public bool IsDisconnection => _isDisconnection;

    public int ErrorCode => _errorCode;

    public string? ErrorReason => _errorReason;

    public IdentificationSubMachine? SubMachine => _subMachine;

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (!_isDisconnection)
        {
            StartSubMachine();
            return;
        }
        var title = Text("connect_failed", "Cannot Connect");
        var body = LoadingState.DisconnectionMessage(_errorReason, _errorCode);
        var button = Text("reconnect");
        if (Game.UI != null)
        {
            _restore = UnderPopups();
            AlertPopupControl.Show(new AlertPopupControl.Config
            {
                modal = true,
                showExit = false,
                title = title,
                body = body,
                button1 = new AlertPopupControl.Button { mode = AlertPopupControl.Button.Mode.Positive, text = button },
                onExit = () =>
                {
                    Restore();
                    StartSubMachine();
                },
            }, false, false);
        }
        else
            _login?.EnableErrorPopUp(title, body, button, StartSubMachine);
    }

    /// <summary>
    /// The start-up window is drawn over every layer of the UI and takes their input, so a popup of the first start
    /// would sit behind it: while the popup is up, the window is drawn by the popups' camera, behind them. Answers
    /// what puts it back; null when nothing was moved.
    /// </summary>
    private static Action? UnderPopups()
    {
        if (Game.LoginHud?.GetComponent<Canvas>() is not { Camera: null } hud ||
            Game.UI?.windows?.popup?.GetComponent<Canvas>() is not { Camera: { } layer })
            return null;
        var order = hud.SortingOrder;
        hud.Camera = layer;
        hud.SortingOrder = int.MinValue;
        return () =>
        {
            hud.Camera = null;
            hud.SortingOrder = order;
        };
    }

    /// <summary>Starts identifying afresh: the name login in developer builds and mode, else the device id when it
    /// was the way last time, else the platform's sign-in.</summary>
    public void StartSubMachine()
    {
        if (machine == null)
            return;
        _subMachine = new IdentificationSubMachine(this);
        var auth = Game.AuthMgr;
        IdentificationSubState first = Game._isDebugBuild || Game.IsDevMode ? new IdentifyWithName()
            : auth?.IsUsingDeviceId == true ? new IdentifyDeviceId()
            : new IdentifyPlatform();
        _subMachine.Start(first, true);
    }

    public override Result Update()
    {
        if (_subMachine == null)
            return Result.Continue;
        if (!_subMachine.IsStarted)
            return Result.TransitionTo(new CheckUserState(_login, _game));
        _subMachine.Update();
        return Result.Continue;
    }

    private void Restore()
    {
        _restore?.Invoke();
        _restore = null;
    }

    public override void TransitionOut()
    {
        Restore();
        // Left from outside while a way is still trying: its handlers go with it.
        _subMachine?.Stop();
        base.TransitionOut();
    }

    /// <summary>Developer mode only: keeps the last of "dev", "qa", "live", "staging" named in the server text as
    /// the stored target stack, the empty text when none is.</summary>
    public static void SetStack(string? server)
    {
        if (!Game.IsDevMode)
            return;
        var stack = "";
        foreach (var name in new[] { "dev", "qa", "live", "staging" })
            if (server != null && server.Contains(name, StringComparison.Ordinal))
                stack = name;
        StoredSettings.Current.SetString(TARGET_STACK_KEY, stack);
    }

    /// <summary>The machine of the ways of identifying; its sub-states reach the login screen through it.</summary>
    public sealed class IdentificationSubMachine : Machine
    {
        public readonly IdentificationState ids;

        public IdentificationSubMachine(IdentificationState ids)
            : base(null) => this.ids = ids;
    }

    /// <summary>Base of the ways of identifying.</summary>
    public abstract class IdentificationSubState : State
    {
        public IdentificationSubMachine? idMachine => machine as IdentificationSubMachine;

        protected AuthenticationManager? Auth => Game.AuthMgr;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Debug.Log(Debug.LogCategory.Login, Debug.LogLevel.Info, "Entering {0}", GetType().Name);
        }
    }

    /// <summary>Base of the ways that wait for one answer of the authentication manager.</summary>
    public abstract class AwaitingSubState : IdentificationSubState
    {
        protected bool _isReadyAuth;
        protected bool _isFailedAuth;

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Auth is { } auth)
            {
                auth.OnReady += OnReady;
                auth.OnFailed += OnFailed;
            }
        }

        public override void TransitionOut()
        {
            if (Auth is { } auth)
            {
                auth.OnReady -= OnReady;
                auth.OnFailed -= OnFailed;
            }
            base.TransitionOut();
        }

        private void OnReady(AuthenticationManager.AuthenticationType type) => _isReadyAuth = true;

        private void OnFailed(AuthenticationManager.AuthenticationType type) => _isFailedAuth = true;
    }

    /// <summary>The platform's sign-in, silent; a failure tries the device id.</summary>
    public sealed class IdentifyPlatform : AwaitingSubState
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Auth is { } auth)
                auth.Initialize(AuthenticationManager.PlatformAuth, true, false);
            else
                _isFailedAuth = true;
        }

        public override Result Update()
        {
            if (_isReadyAuth)
            {
                Auth!.IsUsingDeviceId = false;
                return Result.Stop;
            }
            return _isFailedAuth ? Result.TransitionTo(new IdentifyDeviceId()) : Result.Continue;
        }
    }

    /// <summary>The device id; without one, the name login is the last resort.</summary>
    public sealed class IdentifyDeviceId : AwaitingSubState
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Auth is { } auth)
            {
                auth.IsUsingDeviceId = true;
                auth.Initialize(AuthenticationManager.AuthenticationType.DeviceIdentifier, true, false);
            }
            else
            {
                _isFailedAuth = true;
            }
        }

        public override Result Update()
        {
            if (_isReadyAuth)
                return Result.Stop;
            return _isFailedAuth ? Result.TransitionTo(new IdentifyWithName()) : Result.Continue;
        }
    }

    /// <summary>
    /// The developer login: the typed name stands in for the device id and is sent as the display name, with the
    /// server field as the address override. A failed sign-in keeps the panel for another try; the automatic
    /// sign-in goes to the platform's sign-in with the chosen server.
    /// </summary>
    public sealed class IdentifyWithName : AwaitingSubState
    {
        private bool _offline;
        private bool _tutorial;
        private bool _auto;

        private LoginControl? Login => idMachine?.ids._login;

        public bool IsOffline => _offline;

        public bool IsTutorial => _tutorial;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var login = Login;
            var settings = StoredSettings.Current;
            if (login != null)
            {
                login.onSignIn += OnSignIn;
                login.onOffline += OnOffline;
                login.onTutorial += OnTutorial;
                login.onAutoAuth += OnAutoAuth;
                login.SetUserPasswordActive(true);
                if (login.input != null)
                    login.input.Text = settings.GetString(USERNAME_KEY, Auth?.PlatformAlias ?? "");
                if (settings.HasKey(SERVER_URL_KEY))
                    login.SetPrefToggle(settings.GetString(SERVER_URL_KEY));
            }
        }

        public override void TransitionOut()
        {
            if (Login is { } login)
            {
                login.onSignIn -= OnSignIn;
                login.onOffline -= OnOffline;
                login.onTutorial -= OnTutorial;
                login.onAutoAuth -= OnAutoAuth;
            }
            base.TransitionOut();
        }

        public override Result Update()
        {
            if (_auto)
                return Result.TransitionTo(new IdentifyPlatform());
            // After the offline or tutorial button, only the automatic sign-in leaves the login.
            return _isReadyAuth && !_offline && !_tutorial ? Result.Stop : Result.Continue;
        }

        private void OnSignIn(string name, string server)
        {
            SetStack(server);
            var settings = StoredSettings.Current;
            if (Auth is { } auth)
            {
                auth.DeviceIdentifier = name;
                auth.PlatformAlias = name;
            }
            settings.SetString(USERNAME_KEY, name);
            Game.OverrideServer = server;
            settings.SetString(SERVER_URL_KEY, server);
            Auth?.Initialize(AuthenticationManager.AuthenticationType.DeviceIdentifier, true, false);
        }

        private void OnAutoAuth(string server)
        {
            _auto = true;
            Game.OverrideServer = server;
            SetStack(server);
            StoredSettings.Current.SetString(SERVER_URL_KEY, server);
        }

        private void OnOffline() => _offline = true;

        private void OnTutorial() => _tutorial = true;
    }
}
