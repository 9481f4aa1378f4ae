namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>One achievement as the platform's achievements service describes it.</summary>
/// <param name="State">0 unlocked, 1 revealed, 2 hidden.</param>
public sealed record PlatformAchievement(string Id, int State, int TotalSteps, int CurrentSteps);

/// <summary>The platform's sign-in and achievements service.</summary>
public interface ISignInService
{
    bool IsAvailable { get; }
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's display name, or null.</summary>
    string? LocalPlayerName { get; }

    /// <summary>Raised once per attempt with the player id.</summary>
    event Action<string>? SignInSucceeded;

    /// <summary>Raised once per attempt with an error text.</summary>
    event Action<string>? SignInFailed;

    /// <summary>Starts a sign-in; <paramref name="silent"/> asks for no prompt.</summary>
    void SignIn(bool silent);

    /// <summary>A one-time code the game server exchanges for the player's identity, or null when signed out.</summary>
    string? GetServerAuthCode(string webClientId);

    IReadOnlyList<PlatformAchievement> LoadAchievements();
    void SetSteps(string achievementId, int steps);
    void Unlock(string achievementId, bool showBanner);
    void Reveal(string achievementId);
    void ShowAchievementsScreen();
}

/// <summary>No platform account exists on the desktop: every sign-in fails at once, so the client uses the device id.</summary>
public sealed class DesktopSignIn : ISignInService
{
    public const string UnavailableMessage = "Platform sign-in is not available on this device.";

    public bool IsAvailable => false;
    public bool IsSignedIn => false;
    public string? LocalPlayerName => null;

    // Never raised here: a desktop sign-in never succeeds.
    public event Action<string>? SignInSucceeded { add { } remove { } }
    public event Action<string>? SignInFailed;

    /// <summary>Raises <see cref="SignInFailed"/> before returning.</summary>
    public void SignIn(bool silent) => SignInFailed?.Invoke(UnavailableMessage);

    public string? GetServerAuthCode(string webClientId) => null;

    public IReadOnlyList<PlatformAchievement> LoadAchievements() => [];

    public void SetSteps(string achievementId, int steps)
    {
    }

    public void Unlock(string achievementId, bool showBanner)
    {
    }

    public void Reveal(string achievementId)
    {
    }

    public void ShowAchievementsScreen() => EngineLog.Log(LogType.Log, "The platform achievements screen is not available on this device.");
}
