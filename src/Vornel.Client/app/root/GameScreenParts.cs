using Vornel.Engine;
using Vornel.Protocol;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The screens' context over the game's own objects, read when asked, so that it follows them as they are made,
/// replaced and reset; <see cref="Game"/> builds it once as <see cref="ScreenContext.Root"/>.
/// </summary>
internal sealed class GameScreenParts : ScreenContext.IPlayer, ScreenContext.ITexts, ScreenContext.IRequests, ScreenContext.IScreens,
    ScreenContext.IEffects, ScreenContext.ISession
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

    // scripted/, alliance/, ui/framework/
    public void NextUserStep() => Game.NewUserStep += 1;
    public bool HasText(string key) => Game.Texts?.HasText(key) == true;
    public UISounds? Sounds => Game.UI?.sounds;
    public UIPool? Pool => Game.UI?.pool;
    public TutorialControls? TutorialControls => Game.UI?.tutorialControls;
    public TutorialOverlayControl? TutorialOverlay => Game.UI?.tutorialOverlay;
    public void SetTutorialParent(Control control) => Game.UI?.SetTutorialParent(control);
    public CameraAspectRatioManager? AspectRatio => Game.AspectRatioManager;
    public SimulationManager? Simulation => Game.SimulationMgr;
    public WorldManager? World => Game.World;
    public ScheduledMachine? Machine => Game.machine;
    public TutorialManager? Tutorials => Game.TutoMgr;
    public MissionManager? Missions => Game.MissionMgr;
    public void TrackTutorialComplete(string index) => Game.AttributionWrapper?.TrackTutorialComplete(index);
    public bool UiLoaded => Game.IsUILoaded;

    public bool AllianceInitialized
    {
        get => Game.AllianceInitialized;
        set => Game.AllianceInitialized = value;
    }

    public void NoteUpdatedPerk(string perk)
    {
        Game.UpdatedPerks ??= new List<string>();
        if (!Game.UpdatedPerks.Contains(perk))
            Game.UpdatedPerks.Add(perk);
    }
}
