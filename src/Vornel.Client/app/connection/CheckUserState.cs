using System.Globalization;
using Vornel.Engine.Net;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The new-user check: asks the server over HTTP whether it knows the identity found by identification. 200: a
/// known player, on to authentication (a player who had not passed the first tutorial battles here has them
/// skipped). 404: a new player; the machine stops and the loading state starts the tutorial battles. Any other
/// answer, or none after the retries, is a failed check and leads back to identification with the popup: a server
/// error must not send a known player through the tutorials again.
/// </summary>
public class CheckUserState : ConnectionState
{
    public const int MAX_RETRIES = 10;
    public const int TIMEOUT_SECONDS = 2;
    private const int StatusOk = 200;
    private const int StatusNotFound = 404;

    private readonly LoginControl? _login;
    private readonly GameRoot _game;
    private bool _hasResult;
    private bool _timedOutOrError;
    private int _failureCode;

    public CheckUserState(LoginControl? login, GameRoot game)
    {
        Name = "CheckUserState";
        _login = login;
        _game = game;
    }

    /// <summary>The address of the check for the current identity; the identity is escaped for the query.</summary>
    public static string RequestUrl(AuthenticationManager auth) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/checkuser?p={1}&v={2}&r={3}", Game.HttpServerURL, auth.CurrentAuth,
            Uri.EscapeDataString(auth.PlatformIdentifier), Utils.NowEpochMs);

    public override void TransitionIn()
    {
        base.TransitionIn();
        _hasResult = false;
        if (ConnectionMachine is { } connection)
            connection.isNewUser = true;
        var auth = Game.AuthMgr;
        if (auth == null)
        {
            _hasResult = _timedOutOrError = true;
            return;
        }
        _game.StartRoutine(WebServices.WebRequestRetry(RequestUrl(auth), OnChecked, MAX_RETRIES, TIMEOUT_SECONDS, true, 0));
    }

    private void OnChecked(WebRequest request)
    {
        using (request)
        {
            _hasResult = true;
            var status = request.State == WebRequestState.Finished ? request.Response?.StatusCode ?? 0 : 0;
            if (status is not (StatusOk or StatusNotFound))
            {
                _timedOutOrError = true;
                _failureCode = status;
                return;
            }
            if (ConnectionMachine is { } connection)
                connection.isNewUser = status == StatusNotFound;
        }
    }

    public override Result Update()
    {
        if (!_hasResult)
            return Result.Continue;
        if (_timedOutOrError)
            return Result.TransitionTo(new IdentificationState(_login, _game, true, _failureCode, null));
        if (ConnectionMachine is { isNewUser: true })
        {
            // A player the server does not know plays the tutorial battles again, whatever this device remembers.
            if (Game.NewUserStep > Game.LastTutoStepBeforeSignIn)
                Game.NewUserStep = TutorialStep.HowToPlay;
            return Result.Stop;
        }
        if (Game.NewUserStep <= Game.LastTutoStepBeforeSignIn)
            _game.SkipTutorial();
        return Result.TransitionTo(new AuthenticationState(Game.AuthMgr!.CurrentAuth, _game, _login));
    }
}
