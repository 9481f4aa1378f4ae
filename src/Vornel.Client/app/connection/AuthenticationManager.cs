using Vornel.Engine.Platform;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;

/// <summary>
/// The record of the platform sign-ins for the whole process (<see cref="Game.AuthMgr"/>): the status of every
/// sign-in type, the identity to send to the game server, the device id and the player's display name. A type's
/// outcome is kept: asked again, an authenticated type is ready at once and a failed one fails at once unless a
/// retry is asked for.
/// </summary>
public class AuthenticationManager
{
    public enum AuthenticationType
    {
        None = 0,
        DeviceIdentifier = 1,
        GameCenter = 2,
        GooglePlay = 3,
        Facebook = 4,
        Steam = 5,
        Kongregate = 6,
    }

    public enum AuthenticationStatus
    {
        InProgress = 0,
        Authenticated = 1,
        Failed = 2,
    }

    public const string IS_USING_DEVICE_ID_KEY = "IsUsingDeviceId";

    /// <summary>The platform's own sign-in type.</summary>
    public static AuthenticationType PlatformAuth = AuthenticationType.GooglePlay;

    [ProcessReset]
    private static void ResetStatics() => PlatformAuth = AuthenticationType.GooglePlay;

    /// <summary>The game's web client id at the platform's sign-in service, for server authorisation codes; a
    /// build setting.</summary>
    public static string WebClientId = "";

    private static readonly AuthenticationType[] CurrentAuthOrder =
    {
        AuthenticationType.Steam, AuthenticationType.Facebook, AuthenticationType.Kongregate,
        AuthenticationType.GameCenter, AuthenticationType.GooglePlay, AuthenticationType.DeviceIdentifier,
    };

    public event Action<AuthenticationType>? OnReady;
    public event Action<AuthenticationType>? OnFailed;

    private readonly Dictionary<AuthenticationType, AuthenticationStatus> _status = new();
    private string? _overrideDeviceIdentifier;
    private string? _overridePlatformAlias;
    private readonly Dictionary<string, object?> _gameCenterIdentitySignature = new();
    private Dictionary<string, object?> _googlePlayIdentityCode = new();
    private readonly Dictionary<string, object?> _facebookIdentity = new();
    private readonly Dictionary<string, object?> _kongregateIdentity = new();
    private readonly Dictionary<string, object?> _steamIdentity = new();
    private ISignInService? _listeningTo;

    /// <summary>Identification signs in with the device id first; never for the types that link accounts.</summary>
    public bool IsUsingDeviceId
    {
        get => PlatformAuth is not (AuthenticationType.Facebook or AuthenticationType.Steam or AuthenticationType.Kongregate)
               && StoredSettings.Current.GetInt(IS_USING_DEVICE_ID_KEY, 0) == 1;
        set => StoredSettings.Current.SetInt(IS_USING_DEVICE_ID_KEY, value ? 1 : 0);
    }

    /// <summary>The first authenticated type, platforms before the device id; None when none is.</summary>
    public AuthenticationType CurrentAuth
    {
        get
        {
            foreach (var type in CurrentAuthOrder)
                if (GetStatus(type) == AuthenticationStatus.Authenticated)
                    return type;
            return AuthenticationType.None;
        }
    }

    /// <summary>The developer login's name when set, else the device's id. It is a credential: never logged.</summary>
    public string DeviceIdentifier
    {
        get => !string.IsNullOrEmpty(_overrideDeviceIdentifier) ? _overrideDeviceIdentifier : PlatformUtils.GetDeviceID();
        set => _overrideDeviceIdentifier = value;
    }

    /// <summary>The name the player is known by: the one set, else the platform's, else none.</summary>
    public string? PlatformAlias
    {
        get
        {
            if (!string.IsNullOrEmpty(_overridePlatformAlias))
                return _overridePlatformAlias;
            return GetStatus(AuthenticationType.GooglePlay) == AuthenticationStatus.Authenticated
                ? PlatformServices.SignIn.LocalPlayerName
                : null;
        }
        set => _overridePlatformAlias = value;
    }

    /// <summary>The "id" of the current type's identity, else the device id.</summary>
    public string PlatformIdentifier =>
        Identity(CurrentAuth)?.GetValueOrDefault("id") is string id ? id : DeviceIdentifier;

    public AuthenticationStatus? GetStatus(AuthenticationType type) =>
        _status.TryGetValue(type, out var status) ? status : null;

    /// <summary>
    /// The identity to send for a type, as a new map: "Authenticate" adds its own keys to what it is given, and
    /// they must not stay in the kept identity. None for <see cref="AuthenticationType.None"/>.
    /// </summary>
    public Dictionary<string, object?>? GetAuthData(AuthenticationType type) => type switch
    {
        AuthenticationType.DeviceIdentifier => new Dictionary<string, object?> { ["id"] = DeviceIdentifier },
        _ => Identity(type) is { } identity ? new Dictionary<string, object?>(identity) : null,
    };

    private Dictionary<string, object?>? Identity(AuthenticationType type) => type switch
    {
        AuthenticationType.GameCenter => _gameCenterIdentitySignature,
        AuthenticationType.GooglePlay => _googlePlayIdentityCode,
        AuthenticationType.Facebook => _facebookIdentity,
        AuthenticationType.Steam => _steamIdentity,
        AuthenticationType.Kongregate => _kongregateIdentity,
        _ => null,
    };

    /// <summary>Starts or repeats a sign-in of one type; the answer is <see cref="OnReady"/> or <see cref="OnFailed"/>,
    /// at once for the device id and for a type whose outcome is known.</summary>
    public void Initialize(AuthenticationType type, bool isSilent, bool retry)
    {
        var status = GetStatus(type);
        if (status == AuthenticationStatus.Authenticated)
        {
            Log("Skip authentication for {0}, already succedded", type);
            if (type == AuthenticationType.GooglePlay)
                _googlePlayIdentityCode["code"] = PlatformServices.SignIn.GetServerAuthCode(WebClientId);
            Utils.Fire(OnReady, type);
            return;
        }
        if (status == AuthenticationStatus.Failed && !retry)
        {
            Log("Skip authentication for {0}, already failed", type);
            Utils.Fire(OnFailed, type);
            return;
        }
        Log("Initialize {0}", type);
        switch (type)
        {
            case AuthenticationType.DeviceIdentifier:
                if (string.IsNullOrEmpty(DeviceIdentifier))
                    Fail(type);
                else
                    Succeed(type);
                break;
            case AuthenticationType.GooglePlay:
                _status[type] = AuthenticationStatus.InProgress;
                Listen(PlatformServices.SignIn);
                Log(isSilent ? "GooglePlay attemptSilentAuthentication" : "GooglePlay authenticate");
                PlatformServices.SignIn.SignIn(isSilent);
                break;
            default:
                Fail(type);
                break;
        }
    }

    private void OnGooglePlayServiceAuthenticationSucceeded(string playerId)
    {
        Log("{0} -> {1}", nameof(OnGooglePlayServiceAuthenticationSucceeded), playerId);
        var service = _listeningTo ?? PlatformServices.SignIn;
        Listen(null);
        if (!service.IsSignedIn)
        {
            Fail(AuthenticationType.GooglePlay);
            return;
        }
        _googlePlayIdentityCode = new Dictionary<string, object?>
        {
            ["id"] = playerId, ["code"] = service.GetServerAuthCode(WebClientId),
        };
        // The code is a credential: only that one was obtained is logged.
        Log("GooglePlay server authorisation code obtained");
        Succeed(AuthenticationType.GooglePlay);
    }

    private void OnGooglePlayServiceAuthenticationFailed(string error)
    {
        Log("{0} -> {1}", nameof(OnGooglePlayServiceAuthenticationFailed), error);
        Listen(null);
        Fail(AuthenticationType.GooglePlay);
    }

    // The handlers are on at most one service, for one attempt at a time.
    private void Listen(ISignInService? service)
    {
        if (_listeningTo != null)
        {
            _listeningTo.SignInSucceeded -= OnGooglePlayServiceAuthenticationSucceeded;
            _listeningTo.SignInFailed -= OnGooglePlayServiceAuthenticationFailed;
        }
        _listeningTo = service;
        if (service != null)
        {
            service.SignInSucceeded += OnGooglePlayServiceAuthenticationSucceeded;
            service.SignInFailed += OnGooglePlayServiceAuthenticationFailed;
        }
    }

    private void Succeed(AuthenticationType type)
    {
        _status[type] = AuthenticationStatus.Authenticated;
        Utils.Fire(OnReady, type);
    }

    private void Fail(AuthenticationType type)
    {
        _status[type] = AuthenticationStatus.Failed;
        Utils.Fire(OnFailed, type);
    }

    private static void Log(string message, params object?[] arguments) =>
        Debug.Log(Debug.LogCategory.Login, Debug.LogLevel.Info, message, arguments);
}
