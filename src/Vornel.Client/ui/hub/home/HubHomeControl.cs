/*
 * Keeps the home tab's tiles running and decides which of two tiles gets the place they share.
 * Initialize starts the tiles, hooks up their focus events, the user's free-pack count and the ads
 * service, then starts a small state machine; Shutdown stops the tiles and the machine. The pack
 * and ads signals and the machine's timer all lead to UpdateFreePackAndVideoButtons, which works
 * the choice out afresh from current state, so extra calls do no harm. Build fills the tile
 * fields, and a null one is passed over.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The home tab: seven tiles around the featured carousel. It runs its tiles, passes their tab requests on to the
/// hub, and shows the free-pack tile or, in its place, the rewarded-video tile.
/// </summary>
public partial class HubHomeControl : ObjectControl
{
    public HubHomePvpControl? pvpButton;
    public HubHomePveControl? pveButton;
    public HubHomeEventControl? eventButton;
    public HubHomeDailyControl? dailyButton;
    public HubHomeFreeControl? freeButton;
    public HubHomeVideoControl? videoButton;
    public HubHomeFeatureControl? featureButton;

    public event Action<HubControl.Tab>? onFocus;

    private ContextScheduledMachine<HubHomeControl>? _machine;

    // Re-checked this often even when the ads service reports nothing.
    private const float VIDEO_RECHECK_SECONDS = 5;

    public const string VIDEO_PLACEMENT = "DefaultRewardedVideo";

    protected override void Initialize()
    {
        base.Initialize();
        foreach (var tile in Tiles())
            tile?.ManualInitialize();
        Subscribe(featureButton);
        Subscribe(pvpButton);
        Subscribe(pveButton);
        if (context.Player.User is { } user)
            bindings.Observe(user.freePack, OnFreePackChange);
        var ads = PlatformServices.Ads;
        // The service is held in a local so that the removal reaches the same object as the
        // subscription, even if PlatformServices.Ads has changed in between.
        bindings.Add(() => ads.AvailabilityChanged += OnRewardedVideoAvailabilityChanged,
            () => ads.AvailabilityChanged -= OnRewardedVideoAvailabilityChanged);
        bindings.Add(() => ads.VideoRewarded += OnRewardedVideoRewarded, () => ads.VideoRewarded -= OnRewardedVideoRewarded);
        _machine = new ContextScheduledMachine<HubHomeControl>(this);
        _machine.Start(new Init(), true);
        UpdateFreePackAndVideoButtons();
        if (context.Screens.Windows is { } windows)
            windows.disableBack = false;
    }

    protected override void Shutdown()
    {
        foreach (var tile in Tiles())
            tile?.ManualShutdown();
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    private Control?[] Tiles() => [pvpButton, pveButton, eventButton, dailyButton, freeButton, featureButton, videoButton];

    private void Subscribe(HubHomeFocusTileControl? tile)
    {
        if (tile != null)
            bindings.Add(() => tile.onFocus += OnFocus, () => tile.onFocus -= OnFocus);
    }

    public void OnFocus(HubControl.Tab tab) => Utils.Fire(onFocus, tab);

    public void OnFreePackChange(int old, int now) => UpdateFreePackAndVideoButtons();

    private void OnRewardedVideoAvailabilityChanged(bool available) => UpdateFreePackAndVideoButtons();

    private void OnRewardedVideoRewarded(string placement) => UpdateFreePackAndVideoButtons();

    /// <summary>A free pack to collect wins the shared place; else a video that can be watched; else the countdown.</summary>
    public void UpdateFreePackAndVideoButtons()
    {
        var video = false;
        // No user counts as no packs. With 1 pack waiting the video stays off whatever the ads
        // service says; with 0 it needs a device that is not regional, an available video and a
        // placement that is not capped.
        if ((context.Player.User?.freePack.Value ?? 0) < 1)
        {
            var ads = PlatformServices.Ads;
            video = !context.Device.Regional && ads.IsRewardedVideoAvailable && !ads.IsPlacementCapped(VIDEO_PLACEMENT);
        }
        freeButton?.SceneObject.SetActive(!video);
        videoButton?.SceneObject.SetActive(video);
    }

    /// <summary>Catches ads-service changes that raised no event.</summary>
    public class Init : ContextState<HubHomeControl>
    {
        private float _lastVideoAdsUpdate;

        public override Result Update()
        {
            var now = EngineTime.Time;
            // The zero makes the first update check at once. After a check at 12 seconds, the next
            // comes in the first update past 17.
            if (now - _lastVideoAdsUpdate > VIDEO_RECHECK_SECONDS || _lastVideoAdsUpdate == 0)
            {
                Context.UpdateFreePackAndVideoButtons();
                _lastVideoAdsUpdate = now;
            }
            return Result.Continue;
        }
    }
}
