using Vornel.Engine;
using Vornel.Protocol;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The screens' context over the game's own objects, read when asked, so that it follows them as they are made,
/// replaced and reset; <see cref="Game"/> builds it once as <see cref="ScreenContext.Root"/>.
/// </summary>
internal sealed class GameScreenParts : ScreenContext.IPlayer, ScreenContext.ITexts, ScreenContext.IRequests, ScreenContext.IScreens,
    ScreenContext.IEffects, ScreenContext.ISession, ScreenContext.IBattle
{
    public static readonly GameScreenParts Instance = new();

    public User? User => Game.User;
    public StaticData? Data => Game.Data;
    public TutorialStep NewUserStep => Game.NewUserStep;

    public string Text(string key) => Game.Texts?.GetText(key) ?? key;
    public string Text(string key, string fallback) => Game.Texts?.GetText(key, fallback) ?? fallback;
    public bool IsAsianLanguage => Game.IsAsianLanguage();

    public long Send<T>(T request) where T : IHubRequest => Game.Send(request);

    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
        where T : Control => Game.UI?.Open<T>(layer, showBackground, keepCurrent, usePool, context);

    public void FadeToOpaque(float seconds) => Game.UI?.FadeToOpaque(seconds);

    public T? Template<T>() where T : Component => Game.UI?.Template<T>();

    public void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground, bool keepCurrent) =>
        Game.UI?.AddWindow(layer, control, showBackground, keepCurrent);

    public void AddHud(WindowsManager.HudLayer layer, Control control) => Game.UI?.AddHud(layer, control);
    public void RemoveHud(WindowsManager.HudLayer layer, Control control) => Game.UI?.RemoveHud(layer, control);
    public void PushMessage(string? message, bool white) => Game.UI?.PushMessage(message, white);
    public WindowsManager? Windows => Game.UI?.windows;
    public HubOverlayControl? HubOverlay => Game.UI?.hubOverlay;

    public SoundManager? Sound => Game.SoundManager;
    public FxManager? Fx => Game.FxMgr;
    public ColorsManager? Colors => Game.ColorsMgr;
    public QualityManager? Quality => Game.QualityMgr;
    public AssetBundleManager? Bundles => Game.AssetBundleMgr;

    public bool Regional => Game.IsChinaZorv;
    public bool HasSubscription => Game.HasSubscription;
    public bool SignedIn => Game.AuthMgr != null;
    public bool Disconnected => Game.Socket is { IsConnected: false };

    public string BoxCurrent
    {
        get => Game.BoxCurrent;
        set => Game.BoxCurrent = value;
    }

    public ClientEventsHelper? Events => Game.ClientEventsHelper;
    public Vornel.Client.Alliance.Alliance? Alliance => Game.Alliance;
    public MapCycle? MapCycle => Game.MapCycle;

    public bool TutorialsDone => Game.TutoMgr?.CurrentTutorial == null && Game.NewUserStep > Game.LastTutoStep;
    public PurchaseData? MonthlyPack => Game.CheckMonthlyPack();
    public void RemoveAllWindows(WindowsManager.MenuLayer layer) => Game.UI?.RemoveAllWindows(layer);
    public WindowsManager.MenuLayer CurrentLayer => Game.UI?.currentLayer ?? WindowsManager.MenuLayer.None;
    public OffscreenRenderers? Renderers => Game.OffscreenRenderers;
    public GlobalProperties? Properties => Game.GlobalProperties;

    public void OfferBoxAgainAbove(long gems)
    {
        Game.ShowBoxAgain = true;
        Game.PreviousGemValue = gems;
    }

    public bool TakeBoxAgain()
    {
        if (!Game.ShowBoxAgain)
            return false;
        Game.ShowBoxAgain = false;
        Game.ShowBoxNext = true;
        Game.PreviousGemValue = 0;
        return true;
    }

    public bool InAlliance => Game.Alliance is { IsNull: false };
    public string Locale => Game.Locale;
    public void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null) => Game.UI?.RemoveWindow(layer, control);
    public OffscreenRenderers? Offscreen => Game.OffscreenRenderers;
    public bool OpenFactionUnlockPack() => Game.CheckOpenFactionUnlockPack();

    // ui/results and ui/campaign
    public bool HasText(string key) => Game.Texts?.HasText(key) == true;
    public Font? AsianFont => Game.AsianFont;
    public CameraAspectRatioManager? AspectRatio => Game.AspectRatioManager;
    public SimulationManager? Match => Game.SimulationMgr;
    public MissionManager? Missions => Game.MissionMgr;
    // ui/hub/competitive

    public bool RevengeInitiated
    {
        get => Game.RevengeInitiated;
        set => Game.RevengeInitiated = value;
    }

    // ui/hub/settings and ui/hub/overlay
    public bool TutorialRunning => Game.TutoMgr?.CurrentTutorial != null;
    public IReadOnlyList<string> Languages => Game.SupportedLanguages;
    public void ChangeLanguage(string code) => Game.ChangeLanguage(code);
    // ui/hud
    public UISounds? Sounds => Game.UI?.sounds;

    public float SoundVolume
    {
        get => Game.SoundVolume;
        set => Game.SoundVolume = value;
    }

    public float MusicVolume
    {
        get => Game.MusicVolume;
        set => Game.MusicVolume = value;
    }

    public bool ApOverflow
    {
        get => Game.IsAPOverflowEnabled;
        set => Game.IsAPOverflowEnabled = value;
    }

    public SimulationManager? Runner => Game.SimulationMgr;
    public WorldManager? World => Game.World;
    public bool Replaying => Game.machine?.GetCurrentState() is ReplayState;
    public bool PlayingMission => Game.machine?.GetCurrentState() is LocalPlayState { IsMission: true };

    public bool DevMode
    {
        get => Game.IsDevMode;
        set => Game.SetDevModeEnabled(value);
    }

    public string Version => Game.Version;
    public bool CanLinkAccount => Game.CanLinkAccount;
    public bool ArSupported => Game.IsARSupported();

    public bool NotificationsEnabled
    {
        get => Game.AreNotificationsEnabled;
        set => Game.AreNotificationsEnabled = value;
    }

    public bool ApOverflowEnabled
    {
        get => Game.IsAPOverflowEnabled;
        set => Game.IsAPOverflowEnabled = value;
    }

    public void UseLinkedAccount()
    {
        if (Game.AuthMgr is { } auth)
            auth.IsUsingDeviceId = false;
    }

    public RectTransform? PoolRoot => Game.UI?.pool?.root;
    public RectTransform[] WorldCanvasRoots => Game.UI?.offscreenWorldCanvasRoots ?? [];
    // ui/hub/tabs, ui/hub/slots
    public IReadOnlyList<string> NewlyUnlockedUnits => Game.NewlyUnlockedUnits;
    public bool Connected => Game.Socket is { IsConnected: true };
    // ui/hub/home
    public bool FirstStepsDone => Game.NewUserStep > Game.LastTutoStep;
    public void FadeToTransparent(float seconds) => Game.UI?.FadeToTransparent(seconds);
    public bool SignedInWithAccount => Game.AuthMgr?.IsUsingDeviceId == false;
    public bool LiveStack => Game.TargetStack == "live";
    public string CachePath => Game.TemporaryCachePath;
}
