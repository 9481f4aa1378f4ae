namespace Vornel.Engine.Platform;

/// <summary>
/// A platform account that is signed in, for tests and tools: every sign-in succeeds, the achievements are the
/// list the caller sets, and the changes asked of them are recorded in order.
/// </summary>
public sealed class FakeSignIn : ISignInService
{
    public const string PlayerId = "fake-player";

    /// <summary>What <see cref="LoadAchievements"/> answers.</summary>
    public List<PlatformAchievement> Achievements { get; } = [];

    /// <summary>Each call of <see cref="SetSteps"/>, <see cref="Unlock"/> and <see cref="Reveal"/>, as
    /// "steps {id} {n}", "unlock {id} banner|quiet" and "reveal {id}".</summary>
    public List<string> Calls { get; } = [];

    public bool IsAvailable => true;
    public bool IsSignedIn => true;
    public string? LocalPlayerName => "Fake Player";

    public event Action<string>? SignInSucceeded;

    // Never raised: a fake sign-in never fails.
    public event Action<string>? SignInFailed { add { } remove { } }

    /// <summary>Raises <see cref="SignInSucceeded"/> before returning.</summary>
    public void SignIn(bool silent) => SignInSucceeded?.Invoke(PlayerId);

    public string? GetServerAuthCode(string webClientId) => "fake-auth-code";

    public IReadOnlyList<PlatformAchievement> LoadAchievements() => Achievements.ToList();

    public void SetSteps(string achievementId, int steps) => Calls.Add($"steps {achievementId} {steps}");

    public void Unlock(string achievementId, bool showBanner) =>
        Calls.Add($"unlock {achievementId} {(showBanner ? "banner" : "quiet")}");

    public void Reveal(string achievementId) => Calls.Add($"reveal {achievementId}");

    public void ShowAchievementsScreen() => Calls.Add("screen");
}
