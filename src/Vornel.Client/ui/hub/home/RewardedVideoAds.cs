namespace Vornel;

/// <summary>What the client asks of a rewarded-video provider.</summary>
public interface IRewardedVideoAds
{
    bool IsVideoAvailable { get; }

    bool IsPlacementCapped(string placement);

    void ShowVideo(string placement);

    event Action<bool>? onAvailabilityChanged;

    event Action<string>? onVideoRewarded;
}

/// <summary>
/// The rewarded-video service the screens use: none offers a video, until local play's sandbox plugs one in.
/// </summary>
public static class RewardedVideoAds
{
    public const string DEFAULT_PLACEMENT = "DefaultRewardedVideo";
    public const string SLOT_TIMER_PLACEMENT = "SlotTimer";

    public static IRewardedVideoAds Service { get; set; } = None.Instance;

    [ProcessReset]
    private static void ResetStatics() => Service = None.Instance;

    /// <summary>No provider: never a video.</summary>
    public sealed class None : IRewardedVideoAds
    {
        public static readonly None Instance = new();

        public bool IsVideoAvailable => false;

        public bool IsPlacementCapped(string placement) => true;

        public void ShowVideo(string placement)
        {
        }

        public event Action<bool>? onAvailabilityChanged { add { } remove { } }

        public event Action<string>? onVideoRewarded { add { } remove { } }
    }
}
