using Vornel.Engine.Animation;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One unit card's description and its short preview video, in the card window's video tab and the box scene's
/// reveal of a new card. Where the platform has no media player, no view is made for a video (<see cref="CanPlay"/>).
/// </summary>
public partial class TibbleDiscoveredPopupControl : ObjectControl
{
    public const string WATCH_PAGE = "https://www.youtube.com/watch";

    public LayeredTextControl? descriptionText;
    public IMediaPlayer? mediaPlayer;
    public SceneObject? waitingPicture;
    public StateAnimator? animator;

    /// <summary>The host keeps the view (the card window's tab): the video's end leaves it in place.</summary>
    public bool keptByHost;

    private Action<MediaPlayerEvent, string?>? _onReport;

    public CardData? card => data as CardData;

    /// <summary>The platform plays videos.</summary>
    public static bool CanPlay
    {
        get
        {
            using var probe = PlatformServices.CreateMediaPlayer();
            return probe.IsSupported;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        mediaPlayer ??= PlatformServices.CreateMediaPlayer();
        _onReport = OnReport;
        var player = mediaPlayer;
        bindings.Add(() => player.Report += _onReport, () => player.Report -= _onReport);
        if (animator != null)
            animator.SetTrigger("VideoIn");
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        mediaPlayer?.Stop();
    }

    protected override void OnDestroy()
    {
        mediaPlayer?.Dispose();
        mediaPlayer = null;
        base.OnDestroy();
    }

    /// <summary>Redraws from the card shown, so that its video starts again.</summary>
    public void ForceUpdateUI() => OnUpdateUI();

    protected override void OnUpdateUI()
    {
        if (card is not { } c)
            return;
        if (descriptionText != null)
            descriptionText.text = context.Texts.Text(c.uid + "_desc");
        waitingPicture?.SetActive(true);
        if (mediaPlayer is not { } player)
            return;
        player.Volume = context.Effects.SoundVolume * 100;
        if (!string.IsNullOrEmpty(c.YoutubePreview))
            player.Open(VideoAddress(c.YoutubePreview));
        player.Play();
    }

    /// <summary>The watch page of a video id, the id escaped, asking for the small stream.</summary>
    public static string VideoAddress(string id) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}?v={1}&vq=small", WATCH_PAGE, Uri.EscapeDataString(id));

    private void OnReport(MediaPlayerEvent report, string? error)
    {
        switch (report)
        {
            case MediaPlayerEvent.Opening:
                SetVideo();
                break;
            case MediaPlayerEvent.FirstFrameReady:
                OnPrepared();
                break;
            case MediaPlayerEvent.Finished:
                OnEnd();
                break;
        }
    }

    public void SetVideo() => waitingPicture?.SetActive(true);

    public void OnPrepared() => waitingPicture?.SetActive(false);

    /// <summary>The video ended: a view of its own goes; one its host keeps stays.</summary>
    public void OnEnd()
    {
        if (!keptByHost)
            Destroy(this);
    }
}
