namespace Vornel;

// Stand-ins until the sign-in chain lands: a connection machine whose identification keeps running, so the
// start-up screen stays at "connecting".

/// <summary>Stand-in: the connection machine and its outcome flags.</summary>
public class ConnectionMachine : Machine
{
    public bool isNewUser;
    public bool mustResumeGame;
    public bool mustResumePack;
    public bool mustResumeMissionPack;

    public ConnectionMachine()
        : base(null)
    {
    }
}

/// <summary>Stand-in: base of the connection states.</summary>
public class ConnectionState : State
{
    public ConnectionState() => Name = "ConnectionState";

    public ConnectionMachine? ConnectionMachine => machine as ConnectionMachine;
}

/// <summary>Stand-in: identification, which waits for ever here.</summary>
public class IdentificationState : ConnectionState
{
    public readonly LoginControl? login;
    public readonly bool isDisconnection;
    public readonly int errorCode;
    public readonly string? errorReason;

    public IdentificationState(LoginControl? login, GameRoot game, bool isDisconnection, int errorCode, string? errorReason)
    {
        Name = "IdentificationState";
        this.login = login;
        this.isDisconnection = isDisconnection;
        this.errorCode = errorCode;
        this.errorReason = errorReason;
    }
}

/// <summary>Stand-in: authentication of a sign-in type, which waits for ever here.</summary>
public class AuthenticationState : ConnectionState
{
    public readonly string authType;

    public AuthenticationState(string authType, GameRoot game, LoginControl? login)
    {
        Name = "AuthenticationState";
        this.authType = authType;
    }
}

/// <summary>Stand-in: the sign-in types and the device identity.</summary>
public class AuthenticationManager
{
    public const string DeviceIdentifierAuth = "DeviceIdentifier";

    /// <summary>The sign-in type in use.</summary>
    public string CurrentAuth = DeviceIdentifierAuth;

    /// <summary>The device id, the credential of device-id accounts.</summary>
    public static string? DeviceIdentifier;

    public AuthenticationManager() => StandInLog.Record(nameof(AuthenticationManager));

    /// <summary>Stub: the account is tied to this device's id only (stored "IsUsingDeviceId" is 1).</summary>
    public static bool IsUsingDeviceId
    {
        get => Engine.StoredSettings.Current.GetInt("IsUsingDeviceId", 0) == 1;
        set => Engine.StoredSettings.Current.SetInt("IsUsingDeviceId", value ? 1 : 0);
    }
}

/// <summary>Stub: the name entry of a new player after the battle tutorials; it waits here.</summary>
public class NewUserState : GameState
{
    public readonly bool isSkipTutorial;

    public NewUserState(bool isSkipTutorial)
    {
        Name = "NewUserState";
        this.isSkipTutorial = isSkipTutorial;
    }
}
