/*
 * Adapts the static Game to the interfaces through which the screens and the alliance model reach
 * the game. Game's static constructor hands one shared instance over as all eleven parts of the
 * root screen context and as the alliance host, which can happen before any manager exists. The
 * object keeps no state of its own: reads and writes land in Game. Where a manager or the UI is
 * still null, reads through it give null or a stated default and commands to it do nothing.
 * Besides forwarding, it sets and consumes the one-shot popup flags, runs the pending checks and
 * builds the application states that screens move to.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// The screens' context over the game's own objects, read when asked, so that it follows them as they are made,
/// replaced and reset; <see cref="Game"/> builds it once as <see cref="ScreenContext.Root"/>.
/// </summary>
internal sealed class GameScreenParts : ScreenContext.IPlayer, ScreenContext.ITexts, ScreenContext.IRequests, ScreenContext.IScreens,
    ScreenContext.IEffects, ScreenContext.ISession, ScreenContext.IBattle, ScreenContext.IConnection, ScreenContext.IPlayFlow,
    ScreenContext.IDuePopups, ScreenContext.IDevice, Vornel.Client.Alliance.IAllianceHost
{
    /// <summary>
    /// Construction reads nothing from Game, so Game's static constructor can use this while its
    /// own properties are still null.
    /// </summary>
    public static readonly GameScreenParts Instance = new();

    public User? User => Game.User;
    public StaticData? Data => Game.Data;
    public TutorialStep NewUserStep => Game.NewUserStep;

    /// <summary>
    /// The key itself stands in when there are no texts yet or the lookup gives null, so the result
    /// is never null for a non-null key.
    /// </summary>
    public string Text(string key) => Game.Texts?.GetText(key) ?? key;
    public string Text(string key, string fallback) => Game.Texts?.GetText(key, fallback) ?? fallback;
    public bool IsAsianLanguage => Game.IsAsianLanguage();

    public long Send<T>(T request) where T : IHubRequest => Game.Send(request);

    /// <summary>
    /// Null when there is no UI, so callers must test the result before using the control.
    /// </summary>
    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
        where T : Control => Game.UI?.Open<T>(layer, showBackground, keepCurrent, usePool, context);

    public void FadeToOpaque(float seconds) => Game.UI?.FadeToOpaque(seconds);

    public T? Template<T>() where T : Component => Game.UI?.Template<T>();

    /// <summary>
    /// Without a UI the control is dropped, not queued for when the UI is built.
    /// </summary>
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
    /// <summary>
    /// Tests only that the authentication manager exists, which it does from GameRoot.Initialize
    /// on; DeviceSignIn and SignedInWithAccount tell which kind of sign-in is in use.
    /// </summary>
    public bool SignedIn => Game.AuthMgr != null;
    /// <summary>
    /// Not the opposite of Connected: with no socket at all the pattern fails and both answer
    /// false.
    /// </summary>
    public bool Disconnected => Game.Socket is { IsConnected: false };

    public string BoxCurrent
    {
        get => Game.BoxCurrent;
        set => Game.BoxCurrent = value;
    }

    public ScreenEvents? Events => Game.ClientEventsHelper;
    public Vornel.Client.Alliance.Alliance? Alliance => Game.Alliance;
    public MapCycle? MapCycle => Game.MapCycle;

    /// <summary>
    /// Needs both halves: no tutorial running and a step strictly beyond the last one, so a player
    /// standing exactly on LastTutoStep is not done. With no tutorial manager the first half holds
    /// and the step alone decides.
    /// </summary>
    public bool TutorialsDone => Game.TutoMgr?.CurrentTutorial == null && Game.NewUserStep > Game.LastTutoStep;
    public PurchaseData? MonthlyPack => Game.CheckMonthlyPack();
    public void RemoveAllWindows(WindowsManager.MenuLayer layer) => Game.UI?.RemoveAllWindows(layer);
    public WindowsManager.MenuLayer CurrentLayer => Game.UI?.currentLayer ?? WindowsManager.MenuLayer.None;
    public OffscreenRenderers? Renderers => Game.OffscreenRenderers;
    public GlobalProperties? Properties => Game.GlobalProperties;

    /// <summary>
    /// Records the offer and the gem amount together; TakeBoxAgain later clears both.
    /// </summary>
    public void OfferBoxAgainAbove(long gems)
    {
        Game.ShowBoxAgain = true;
        Game.PreviousGemValue = gems;
    }

    /// <summary>
    /// Consumes the offer, so it answers true once per OfferBoxAgainAbove. After
    /// OfferBoxAgainAbove(50) the first call turns the offer into a due box (ShowBoxNext), sets the
    /// amount back to 0 and returns true; a second call returns false and leaves ShowBoxNext as it
    /// is. The gem amount is not compared here, so a caller that needs it must read it before this
    /// call.
    /// </summary>
    public bool TakeBoxAgain()
    {
        if (!Game.ShowBoxAgain)
            return false;
        Game.ShowBoxAgain = false;
        Game.ShowBoxNext = true;
        Game.PreviousGemValue = 0;
        return true;
    }

    /// <summary>
    /// The alliance model exists even when the player is in no alliance, so its presence is not
    /// enough: IsNull must be false too.
    /// </summary>
    public bool InAlliance => Game.Alliance is { IsNull: false };
    public string Locale => Game.Locale;
    public void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null) => Game.UI?.RemoveWindow(layer, control);
    public OffscreenRenderers? Offscreen => Game.OffscreenRenderers;
    public bool OpenFactionUnlockPack() => Game.CheckOpenFactionUnlockPack();
    public bool HasText(string key) => Game.Texts?.HasText(key) == true;
    public Font? AsianFont => Game.AsianFont;
    public CameraAspectRatioManager? AspectRatio => Game.AspectRatioManager;
    public SimulationManager? Match => Game.SimulationMgr;
    public MissionManager? Missions => Game.MissionMgr;
    /// <summary>
    /// The same list as NewlyUnlockedUnits, here in its observable form, so a change made through
    /// it shows in both.
    /// </summary>
    public ObservableList<string> NewlyUnlocked => Game.NewlyUnlockedUnits;
    public TutorialManager? Tutorials => Game.TutoMgr;
    /// <summary>
    /// Steps by number, so the numeric order of TutorialStep is the order of the tutorial;
    /// renumbering its values changes what comes next.
    /// </summary>
    public void NextNewUserStep() => Game.NewUserStep += 1;
    public void FadeToTransparent(float seconds) => Game.UI?.FadeToTransparent(seconds);
    public WindowFade.Status FadeStatus => Game.UI?.FadeStatus ?? WindowFade.Status.Transparent;

    /// <summary>
    /// Null clears the reference; nothing is closed or removed from the layers here.
    /// </summary>
    public void SetHubOverlay(HubOverlayControl? overlay)
    {
        if (Game.UI is { } ui)
            ui.hubOverlay = overlay;
    }

    public TutorialOverlayControl? TutorialOverlay => Game.UI?.tutorialOverlay;
    public SceneObject? ClearCamera => Game.UI?.clearCamera;
    public void LoadScene(string name, bool fade) => Game.SceneTransitionMgr?.LoadScene(name, fade);
    public void UnloadScene(string name, bool fade) => Game.SceneTransitionMgr?.UnloadScene(name, fade);
    public bool BlackBars => Game.AspectRatioManager?.BlackBarsActive == true;
    public void SetDevMode(bool on) => Game.SetDevModeEnabled(on);
    public bool DebugBuild => Game._isDebugBuild;
    public string ServerUrl => Game.WebSocketServerURL;
    public string TargetStack => Game.TargetStack;
    public bool HasLastUser => Game.HasLastUserData;
    public Window? LoginHud => Game.LoginHud;
    public bool DeviceSignIn => Game.AuthMgr?.IsUsingDeviceId == true;

    public bool RevengeInitiated
    {
        get => Game.RevengeInitiated;
        set => Game.RevengeInitiated = value;
    }
    /// <summary>
    /// Not the opposite of TutorialsDone: between two tutorials, with none current and the step not
    /// yet past LastTutoStep, both are false.
    /// </summary>
    public bool TutorialRunning => Game.TutoMgr?.CurrentTutorial != null;
    public IReadOnlyList<string> Languages => Game.SupportedLanguages;
    public void ChangeLanguage(string code) => Game.ChangeLanguage(code);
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

    public SimulationManager? Runner => Game.SimulationMgr;
    public WorldManager? World => Game.World;
    /// <summary>
    /// Judged by the state the machine is in now; with no machine the null state matches neither
    /// this pattern nor the one below, and both are false.
    /// </summary>
    public bool Replaying => Game.machine?.GetCurrentState() is ReplayState;
    public bool PlayingMission => Game.machine?.GetCurrentState() is LocalPlayState { IsMission: true };

    /// <summary>
    /// Writing goes through SetDevModeEnabled, the same path as SetDevMode.
    /// </summary>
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

    /// <summary>
    /// Changes only the flag that DeviceSignIn and SignedInWithAccount read; no sign-in starts
    /// here. Without an authentication manager it does nothing.
    /// </summary>
    public void UseLinkedAccount()
    {
        if (Game.AuthMgr is { } auth)
            auth.IsUsingDeviceId = false;
    }

    public RectTransform? PoolRoot => Game.UI?.pool?.root;
    /// <summary>
    /// Empty rather than null without a UI, so callers can loop over it untested.
    /// </summary>
    public RectTransform[] WorldCanvasRoots => Game.UI?.offscreenWorldCanvasRoots ?? [];
    public IReadOnlyList<string> NewlyUnlockedUnits => Game.NewlyUnlockedUnits;
    public bool Connected => Game.Socket is { IsConnected: true };
    /// <summary>
    /// Comparing with false keeps a missing manager out: null equals neither true nor false, so
    /// this and DeviceSignIn are both false until the manager exists.
    /// </summary>
    public bool SignedInWithAccount => Game.AuthMgr?.IsUsingDeviceId == false;
    /// <summary>
    /// An exact, case-sensitive match.
    /// </summary>
    public bool LiveStack => Game.TargetStack == "live";
    public string CachePath => Game.TemporaryCachePath;
    public bool ShowAbortedRevenge => Game.ShowAbortedRevenge;

    /// <summary>
    /// Only raises a flag; no popup opens here. A value without a case below is ignored silently,
    /// so a new kind of due popup needs its own case.
    /// </summary>
    public void MarkDue(ScreenContext.DuePopup popup)
    {
        switch (popup)
        {
            case ScreenContext.DuePopup.BoxNext:
                Game.ShowBoxNext = true;
                break;
            case ScreenContext.DuePopup.SeasonReward:
                Game.ShowSeasonReward = true;
                break;
            case ScreenContext.DuePopup.PrivacyPolicy:
                Game.ShowPolicyPopup = true;
                break;
            case ScreenContext.DuePopup.StrongBox:
                Game.OpenStrongBox = true;
                break;
        }
    }

    /// <summary>
    /// Clears the flag as it answers, so a caller that gets true must show the popup: the next call
    /// returns false unless the flag is raised again.
    /// </summary>
    public bool TakeElitePopup()
    {
        if (!Game.ShowElitePopup)
            return false;
        Game.ShowElitePopup = false;
        return true;
    }

    /// <summary>
    /// There is one slot: a second event set before the first is shown replaces it.
    /// </summary>
    public void ShowLiveEvent(LiveEvent live) => Game.LiveEventToShow = live;
    public string LiveEventSeenKey(string? uid, LiveEvent live) => Game.LiveEventSeenKey(uid, live);

    /// <summary>
    /// Runs the checks in this fixed order. No result is looked at, so one check does not hold back
    /// the next; only an exception ends the pass early.
    /// </summary>
    public void RunPendingChecks()
    {
        Game.CheckPrivacyPolicy();
        Game.CheckRevenge();
        Game.CheckSeasonReward();
        Game.CheckSeasonReset();
        Game.CheckCardsAvailable();
        Game.CheckDailyGold();
        Game.CheckDailyGems();
        Game.CheckUpdatedAchievements();
        Game.CheckUpdatedPerk();
        Game.CheckWinBox();
        Game.CheckPlayerLevelUp();
        Game.CheckFactionLevelUp();
        Game.CheckDaily();
        Game.CheckUnlockedUnits();
        Game.CheckLiveEvent();
        Game.CheckVideoAdReward();
        Game.CheckNewCampaignToShow();
        Game.CheckOffers();
        Game.CheckFreePackages();
        Game.CheckStrongbox();
    }

    public void CheckRevenge() => Game.CheckRevenge();
    public bool TakeMissionRewardPack() => Game.CheckOpenMissionRewardPack();

    /// <summary>
    /// False means there was no socket to lose; true means the socket was told, with the code and
    /// reason passed on unchanged.
    /// </summary>
    public bool LoseConnection(int code, string reason)
    {
        if (Game.Socket is not { } socket)
            return false;
        socket.Lose(code, reason);
        return true;
    }
    public UIPool? Pool => Game.UI?.pool;
    public TutorialControls? TutorialControls => Game.UI?.tutorialControls;
    public void SetTutorialParent(Control control) => Game.UI?.SetTutorialParent(control);
    public ScheduledMachine? Machine => Game.machine;
    public void TrackTutorialComplete(string index) => Game.AttributionWrapper?.TrackTutorialComplete(index);
    public bool UiLoaded => Game.IsUILoaded;

    public bool AllianceInitialized
    {
        get => Game.AllianceInitialized;
        set => Game.AllianceInitialized = value;
    }

    /// <summary>
    /// Creates the list on first use and keeps each perk once, in the order first noted: "a", "b",
    /// "a" leaves "a", "b".
    /// </summary>
    public void NoteUpdatedPerk(string perk)
    {
        Game.UpdatedPerks ??= new List<string>();
        if (!Game.UpdatedPerks.Contains(perk))
            Game.UpdatedPerks.Add(perk);
    }
    /// <summary>
    /// This and the two factories below only build a new state; it takes effect when the caller has
    /// a machine enter it.
    /// </summary>
    public State ServerPlay(bool isResume, string[]? factions, SearchingPopupControl? searching, MatchmakingType type) =>
        new ServerPlayState(isResume, factions, searching, type);

    public State Replay(string matchId, bool fromReplayMenu) => new ReplayState(matchId, fromReplayMenu);

    public State LocalPlay(Sim.Simulation.Mode mode, string? missionUid, MissionData.Difficulty difficulty, string? faction,
        bool isTutorial, int campaignIndex) => new LocalPlayState(mode, missionUid, difficulty, faction, isTutorial, campaignIndex);
    public FpsCounter? Fps => Game._fpsCounter;
    public ScreenMemory Memory => Game.ScreenMemory;
    public DeeplinkListener? Links => Game.Links;
    public Control? CheatsTemplate => Game.UI?.globalRefs?.cheatsControl;
    public WebsocketProxy? Socket => Game.Socket;
    public WebsocketProxy? MatchSocket => Game.MatchSocket;
    /// <summary>
    /// Clears only the online flag; the socket is left alone, and LoseConnection is the call that
    /// acts on it.
    /// </summary>
    public void GoOffline() => Game.IsOnline = false;

    /// <summary>
    /// Takes the root object from the machine running the given state, so that state must already
    /// be in a GameMachine; with no machine, or one of another type, it throws. The loading state
    /// gets its fourth flag set and the first cleared, the reverse of the normal start-up in
    /// InitializationState, along with the reason and code of the loss.
    /// </summary>
    public State Reconnect(State from, string reason, int code) => new LoadingState(from.machine is GameMachine m
        ? m.game
        : throw new InvalidOperationException($"{from.GetType().Name} must run in a game machine"), false, false, false, true, reason, code);
}
