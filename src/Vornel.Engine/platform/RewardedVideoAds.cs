namespace Vornel.Engine.Platform;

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
