namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>The rewarded-video ads service.</summary>
public interface IRewardedVideoAds
{
    bool IsRewardedVideoAvailable { get; }
    bool IsPlacementCapped(string placement);

    /// <summary>Shows a video; <see cref="VideoRewarded"/> follows when the player watched it to the end.</summary>
    void ShowRewardedVideo(string placement);

    void SetUserId(string userId);
    void OnApplicationPause(bool paused);

    event Action<bool>? AvailabilityChanged;
    event Action<string>? VideoRewarded;
}

/// <summary>The desktop has no ads: no video is ever available and none is shown.</summary>
public sealed class DesktopRewardedVideoAds : IRewardedVideoAds
{
    public bool IsRewardedVideoAvailable => false;
    public bool IsPlacementCapped(string placement) => false;
    public string? UserId { get; private set; }

    public void ShowRewardedVideo(string placement) =>
        EngineLog.Log(LogType.Warning, $"Rewarded video \"{placement}\" requested, but ads are not available on this device.");

    public void SetUserId(string userId) => UserId = userId;

    public void OnApplicationPause(bool paused)
    {
    }

    // Never raised here: availability never changes and no video is rewarded.
    public event Action<bool>? AvailabilityChanged { add { } remove { } }
    public event Action<string>? VideoRewarded { add { } remove { } }
}

/// <summary>
/// The rewarded videos of local play: always available; showing one asks the game for its sandbox window
/// (<see cref="ShowRequested"/>), which reports the watched video to the server through the store service.
/// </summary>
public sealed class SandboxRewardedVideoAds : IRewardedVideoAds
{
    public bool IsRewardedVideoAvailable => true;
    public bool IsPlacementCapped(string placement) => false;
    public string? UserId { get; private set; }

    /// <summary>The game shows its sandbox video window for the placement.</summary>
    public static event Action<string>? ShowRequested;

    public void ShowRewardedVideo(string placement) => ShowRequested?.Invoke(placement);

    public void SetUserId(string userId) => UserId = userId;

    public void OnApplicationPause(bool paused)
    {
    }

    // Availability never changes; the server, not the ads service, grants the reward.
    public event Action<bool>? AvailabilityChanged { add { } remove { } }
    public event Action<string>? VideoRewarded { add { } remove { } }
}
