using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// What a screen reads of the game, in narrow parts, handed to a control when it is made (by its parent, or to
/// <see cref="Control.Clone{T}(T, ScreenContext?, bool)"/>); a control given none takes its parent's, else
/// <see cref="Root"/>, which the app's composition root builds once. A test builds one from its fixture.
/// </summary>
public sealed class ScreenContext(ScreenContext.IPlayer player, ScreenContext.ITexts texts, ScreenContext.IRequests requests,
    ScreenContext.IScreens screens, ScreenContext.IEffects? effects = null, ScreenContext.ISession? session = null,
    ScreenContext.IBattle? battle = null, ScreenContext.IConnection? connection = null, ScreenContext.IPlayFlow? flow = null,
    ScreenContext.IDuePopups? due = null, ScreenContext.IDevice? device = null)
{
    /// <summary>The signed-in player's state and the static data.</summary>
    public interface IPlayer
    {
        User? User { get; }
        StaticData? Data { get; }
        /// <summary>How far the player's first steps have gone.</summary>
        TutorialStep NewUserStep { get; }
        /// <summary>The player's alliance, once read from the server.</summary>
        Vornel.Client.Alliance.Alliance? Alliance { get; }
        /// <summary>The maps in play, once read from the server.</summary>
        MapCycle? MapCycle { get; }

        /// <summary>No tutorial running and the first steps all made.</summary>
        bool TutorialsDone { get; }

        /// <summary>The monthly pack on offer to the player, when there is one.</summary>
        PurchaseData? MonthlyPack { get; }

        /// <summary>Whether the player is in an alliance.</summary>
        bool InAlliance { get; }
        /// <summary>A tutorial is running.</summary>
        bool TutorialRunning { get; }
        /// <summary>The units unlocked since the player last looked at them.</summary>
        IReadOnlyList<string> NewlyUnlockedUnits { get; }
        ObservableList<string> NewlyUnlocked { get; }
        TutorialManager? Tutorials { get; }
        /// <summary>Moves the player's first steps on by one.</summary>
        void NextNewUserStep();
    }

    /// <summary>The texts of the current language.</summary>
    public interface ITexts
    {
        /// <summary>The text of the key, or the key itself when there is none.</summary>
        string Text(string key);
        /// <summary>The text of the key, with the fallback a developer build shows for a missing one, or it alone without texts.</summary>
        string Text(string key, string fallback);
        bool IsAsianLanguage { get; }

        /// <summary>The interface language's code.</summary>
        string Locale { get; }
        /// <summary>Whether the current language has a text for the key.</summary>
        bool HasText(string key);
        /// <summary>The font for names the main fonts cannot draw, once loaded.</summary>
        Font? AsianFont { get; }
        /// <summary>The interface languages, in the order they are listed.</summary>
        IReadOnlyList<string> Languages { get; }
        /// <summary>Stores the interface language used from the next start.</summary>
        void ChangeLanguage(string code);
    }

    /// <summary>Requests to the game server.</summary>
    public interface IRequests
    {
        /// <summary>Sends the request; its "cmdId", or -1 when it could not be sent.</summary>
        long Send<T>(T request) where T : IHubRequest;
    }

    /// <summary>Windows opened by class, made with a context, and the fade over them.</summary>
    public interface IScreens
    {
        T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
            where T : Control;

        void FadeToOpaque(float seconds);

        /// <summary>The template of the class, when there is one.</summary>
        T? Template<T>() where T : Component;

        /// <summary>Shows an already made window on the layer.</summary>
        void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground, bool keepCurrent);

        void AddHud(WindowsManager.HudLayer layer, Control control);
        void RemoveHud(WindowsManager.HudLayer layer, Control control);

        /// <summary>A short message over the screen.</summary>
        void PushMessage(string? message, bool white);

        /// <summary>The window layers, once made.</summary>
        WindowsManager? Windows { get; }

        /// <summary>The hub's bar, while the hub shows.</summary>
        HubOverlayControl? HubOverlay { get; }

        void RemoveAllWindows(WindowsManager.MenuLayer layer);

        /// <summary>The topmost layer that shows a window; none without one.</summary>
        WindowsManager.MenuLayer CurrentLayer { get; }
        /// <summary>Takes the window (the top one when none is given) off the layer.</summary>
        void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null);
        void FadeToTransparent(float seconds);
        WindowFade.Status FadeStatus { get; }
        void SetHubOverlay(HubOverlayControl? overlay);
        TutorialOverlayControl? TutorialOverlay { get; }
        SceneObject? ClearCamera { get; }
        /// <summary>The pool of the UI's controls, the lessons' controls and overlay, once made.</summary>
        UIPool? Pool { get; }
        TutorialControls? TutorialControls { get; }

        /// <summary>Moves a lesson's control into the lessons' overlay.</summary>
        void SetTutorialParent(Control control);
        /// <summary>The developer tools' cheats panel, which their template fills in.</summary>
        Control? CheatsTemplate { get; }
    }

    /// <summary>Sound, effects, colours and the art loaded from the bundles; each null before the game has made it.</summary>
    public interface IEffects
    {
        SoundManager? Sound { get; }
        FxManager? Fx { get; }
        ColorsManager? Colors { get; }
        QualityManager? Quality { get; }
        AssetBundleManager? Bundles { get; }
        OffscreenRenderers? Renderers { get; }

        /// <summary>The cameras that draw figurines into pictures.</summary>
        OffscreenRenderers? Offscreen { get; }
        /// <summary>The screen's aspect ratio and black bars, once the scene has made it.</summary>
        CameraAspectRatioManager? AspectRatio { get; }
        /// <summary>The names of the interface's sounds, once the UI is made.</summary>
        UISounds? Sounds { get; }
        /// <summary>0 to 1, stored.</summary>
        float SoundVolume { get; set; }
        /// <summary>0 to 1, stored.</summary>
        float MusicVolume { get; set; }
        void LoadScene(string name, bool fade);
        void UnloadScene(string name, bool fade);
        bool BlackBars { get; }
    }

    /// <summary>The sign-in, the game's and the battles' sockets and the server they reach.</summary>
    public interface IConnection
    {
        bool SignedIn { get; }
        /// <summary>A socket that has lost its connection (none yet is not lost).</summary>
        bool Disconnected { get; }
        /// <summary>A game socket that is connected now (none yet is not).</summary>
        bool Connected { get; }
        /// <summary>Signed in with an account, not with the device's id.</summary>
        bool SignedInWithAccount { get; }
        bool DeviceSignIn { get; }
        bool HasLastUser { get; }
        bool CanLinkAccount { get; }
        /// <summary>The account is linked: the next sign-in no longer takes this device's own account first.</summary>
        void UseLinkedAccount();
        Window? LoginHud { get; }
        string ServerUrl { get; }
        string TargetStack { get; }
        /// <summary>Whether the client talks to the live server stack.</summary>
        bool LiveStack { get; }
        /// <summary>The server's published settings (links, analytics), once read.</summary>
        GlobalProperties? Properties { get; }
        /// <summary>The game's and the battles' sockets, once made.</summary>
        WebsocketProxy? Socket { get; }
        WebsocketProxy? MatchSocket { get; }
        /// <summary>Drops the game connection as lost; false without one.</summary>
        bool LoseConnection(int code, string reason);
        /// <summary>Marks the game as offline after a lost connection.</summary>
        void GoOffline();
        /// <summary>The loading that reconnects after the state lost the connection, with the close reason and code.</summary>
        State Reconnect(State from, string reason, int code);
    }

    /// <summary>The app's states and the battles they go to: the match, the missions, the revenge.</summary>
    public interface IPlayFlow
    {
        /// <summary>The app's states, once made.</summary>
        ScheduledMachine? Machine { get; }
        /// <summary>The match being played or watched, once made.</summary>
        SimulationManager? Match { get; }
        /// <summary>The campaign's missions: the one in play and the difficulty last played.</summary>
        MissionManager? Missions { get; }
        /// <summary>The online battle of a match formed or resumed; it takes over the searching popup, if any.</summary>
        State ServerPlay(bool isResume, string[]? factions, SearchingPopupControl? searching, MatchmakingType type);
        /// <summary>The replay of the match of that id.</summary>
        State Replay(string matchId, bool fromReplayMenu);
        /// <summary>A battle on this device: a training without a mission uid, else the mission or battle tutorial.</summary>
        State LocalPlay(Sim.Simulation.Mode mode, string? missionUid, MissionData.Difficulty difficulty, string? faction,
            bool isTutorial, int campaignIndex);
        /// <summary>A revenge asked for or accepted and not yet played, refused or fallen through.</summary>
        bool RevengeInitiated { get; set; }
        bool ShowAbortedRevenge { get; }
        void CheckRevenge();
    }

    /// <summary>The popups the hub shows once nothing else does, and the box in hand.</summary>
    public interface IDuePopups
    {
        /// <summary>The box the player has been handed and not yet dealt with; empty when none.</summary>
        string BoxCurrent { get; set; }
        /// <summary>Offers the box again once the player has more gems than <paramref name="gems"/>.</summary>
        void OfferBoxAgainAbove(long gems);
        /// <summary>Drops an offer of the box again; whether there was one.</summary>
        bool TakeBoxAgain();
        /// <summary>Opens the pack a faction unlock granted, when there is one and no popup shows.</summary>
        bool OpenFactionUnlockPack();
        /// <summary>Takes the pack a mission rewarded, when there is one and no popup shows.</summary>
        bool TakeMissionRewardPack();
        void MarkDue(DuePopup popup);
        /// <summary>Whether the elite popup was due; it is not any more.</summary>
        bool TakeElitePopup();
        void ShowLiveEvent(LiveEvent live);
        string LiveEventSeenKey(string? uid, LiveEvent live);
        /// <summary>Every pending-popup check, in its fixed order; each decides by itself whether its popup is due.</summary>
        void RunPendingChecks();
        /// <summary>Notes a perk whose prompt the hub shows next.</summary>
        void NoteUpdatedPerk(string perk);
    }

    /// <summary>The edition and the build, and what this device stores and offers.</summary>
    public interface IDevice
    {
        /// <summary>The regional edition, without videos.</summary>
        bool Regional { get; }
        bool HasSubscription { get; }
        bool DevMode { get; set; }
        void SetDevMode(bool on);
        bool DebugBuild { get; }
        /// <summary>The build's number (and branch) as the settings show it.</summary>
        string Version { get; }
        bool ArSupported { get; }
        /// <summary>The player's stored choices of local notifications and action-point overflow.</summary>
        bool NotificationsEnabled { get; set; }
        bool ApOverflowEnabled { get; set; }
        /// <summary>The folder downloads are cached in.</summary>
        string CachePath { get; }
        /// <summary>The game's frame rate counter, once made.</summary>
        FpsCounter? Fps { get; }
        /// <summary>The listener of the platform's links the game opened with, once the root object has one.</summary>
        DeeplinkListener? Links { get; }
    }

    /// <summary>The session: the game's event bus, what the screens remember, what has been built or read once.</summary>
    public interface ISession
    {
        ScreenEvents? Events { get; }
        /// <summary>What the screens remember across the windows of this session.</summary>
        ScreenMemory Memory { get; }
        /// <summary>The UI is built.</summary>
        bool UiLoaded { get; }
        /// <summary>The alliance's state has been read in full once since the start.</summary>
        bool AllianceInitialized { get; set; }
        /// <summary>Tells the analytics the lesson of that number is done.</summary>
        void TrackTutorialComplete(string index);
    }

    /// <summary>The battle on show (its runner, world and mission, each null outside one) and the HUD's settings and places.</summary>
    public interface IBattle
    {
        SimulationManager? Runner { get; }
        WorldManager? World { get; }
        MissionManager? Missions { get; }
        /// <summary>The game shows a replay.</summary>
        bool Replaying { get; }
        /// <summary>The game plays a mission on this device.</summary>
        bool PlayingMission { get; }
        bool TutorialRunning { get; }
        /// <summary>Where parked controls wait out of view, once the UI is made.</summary>
        RectTransform? PoolRoot { get; }
        /// <summary>The canvases drawn over the world, the cards' first.</summary>
        RectTransform[] WorldCanvasRoots { get; }
    }

    /// <summary>The context of controls handed none and without a parent that has one; set by the composition root.</summary>
    public static ScreenContext Root { get; set; } = new(Nothing.Instance, Nothing.Instance, Nothing.Instance, Nothing.Instance);

    /// <summary>A popup the hub shows once nothing else does.</summary>
    public enum DuePopup
    {
        BoxNext,
        SeasonReward,
        PrivacyPolicy,
        StrongBox,
    }

    public IPlayer Player { get; } = player;
    public ITexts Texts { get; } = texts;
    public IRequests Requests { get; } = requests;
    public IScreens Screens { get; } = screens;
    public IEffects Effects { get; } = effects ?? Nothing.Instance;
    public ISession Session { get; } = session ?? Nothing.Instance;
    public IBattle Battle { get; } = battle ?? Nothing.Instance;
    public IConnection Connection { get; } = connection ?? Nothing.Instance;
    public IPlayFlow Flow { get; } = flow ?? Nothing.Instance;
    public IDuePopups Due { get; } = due ?? Nothing.Instance;
    public IDevice Device { get; } = device ?? Nothing.Instance;

    /// <summary>Opens the window of the class on the layer, made with this context; none without its template.</summary>
    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground = true, bool keepCurrent = false, bool usePool = false)
        where T : Control => Screens.Open<T>(layer, showBackground, keepCurrent, usePool, this);

    /// <summary>A copy with some parts replaced.</summary>
    public ScreenContext With(IPlayer? player = null, ITexts? texts = null, IRequests? requests = null, IScreens? screens = null,
        IEffects? effects = null, ISession? session = null, IBattle? battle = null, IConnection? connection = null,
        IPlayFlow? flow = null, IDuePopups? due = null, IDevice? device = null) =>
        new(player ?? Player, texts ?? Texts, requests ?? Requests, screens ?? Screens, effects ?? Effects, session ?? Session,
            battle ?? Battle, connection ?? Connection, flow ?? Flow, due ?? Due, device ?? Device);
    /// <summary>The context of the control on the component's object or its nearest parent; <see cref="Root"/> without one.</summary>
    public static ScreenContext For(Component component)
    {
        for (var t = component.SceneObject?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Control>() is { } control)
                return control.context;
        return Root;
    }

    // Before the composition root has built one: no player, keys for texts, nothing sent, opened, played or signed in.
    private sealed class Nothing : IPlayer, ITexts, IRequests, IScreens, IEffects, ISession, IBattle, IConnection, IPlayFlow,
        IDuePopups, IDevice
    {
        public static readonly Nothing Instance = new();
        public User? User => null;
        public StaticData? Data => null;
        public TutorialStep NewUserStep => TutorialStep.Finished;
        public string Text(string key) => key;
        public string Text(string key, string fallback) => fallback;
        public bool IsAsianLanguage => false;
        public long Send<T>(T request) where T : IHubRequest => -1;

        public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
            where T : Control => null;

        public void FadeToOpaque(float seconds)
        {
        }

        public T? Template<T>() where T : Component => null;

        public void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground, bool keepCurrent)
        {
        }

        public void AddHud(WindowsManager.HudLayer layer, Control control)
        {
        }

        public void RemoveHud(WindowsManager.HudLayer layer, Control control)
        {
        }

        public void PushMessage(string? message, bool white)
        {
        }

        public WindowsManager? Windows => null;
        public HubOverlayControl? HubOverlay => null;
        public SoundManager? Sound => null;
        public FxManager? Fx => null;
        public ColorsManager? Colors => null;
        public QualityManager? Quality => null;
        public AssetBundleManager? Bundles => null;
        public bool Regional => false;
        public bool HasSubscription => false;
        public bool SignedIn => false;
        public bool Disconnected => false;
        public string BoxCurrent { get; set; } = "";
        public ScreenEvents? Events => null;
        public Vornel.Client.Alliance.Alliance? Alliance => null;
        public MapCycle? MapCycle => null;
        public bool TutorialsDone => true;
        public PurchaseData? MonthlyPack => null;

        public void RemoveAllWindows(WindowsManager.MenuLayer layer)
        {
        }

        public WindowsManager.MenuLayer CurrentLayer => WindowsManager.MenuLayer.None;
        public OffscreenRenderers? Renderers => null;
        public GlobalProperties? Properties => null;

        public void OfferBoxAgainAbove(long gems)
        {
        }

        public bool TakeBoxAgain() => false;
        public bool InAlliance => false;
        public string Locale => "en";

        public void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null)
        {
        }

        public OffscreenRenderers? Offscreen => null;
        public bool OpenFactionUnlockPack() => false;
        public bool HasText(string key) => false;
        public Font? AsianFont => null;
        public CameraAspectRatioManager? AspectRatio => null;
        public SimulationManager? Match => null;
        public MissionManager? Missions => null;
        public bool RevengeInitiated { get; set; }
        public bool TutorialRunning => false;
        public IReadOnlyList<string> Languages => [];

        public void ChangeLanguage(string code)
        {
        }

        public float SoundVolume { get => 1; set { } }
        public float MusicVolume { get => 1; set { } }
        public bool DevMode { get => false; set { } }
        public string Version => "";
        public bool CanLinkAccount => false;
        public bool ArSupported => false;
        public bool NotificationsEnabled { get => true; set { } }
        public bool ApOverflowEnabled { get => false; set { } }

        public void UseLinkedAccount()
        {
        }
        public UISounds? Sounds => null;
        public SimulationManager? Runner => null;
        public WorldManager? World => null;
        public bool Replaying => false;
        public bool PlayingMission => false;
        public UIPool? Pool => null;
        public TutorialControls? TutorialControls => null;
        public TutorialOverlayControl? TutorialOverlay => null;

        public void SetTutorialParent(Control control)
        {
        }

        public ScheduledMachine? Machine => null;

        public void TrackTutorialComplete(string index)
        {
        }

        public bool UiLoaded => false;

        public bool AllianceInitialized
        {
            get => false;
            set { }
        }

        public RectTransform? PoolRoot => null;
        public RectTransform[] WorldCanvasRoots => [];
        public IReadOnlyList<string> NewlyUnlockedUnits => [];
        public bool Connected => false;
        public ObservableList<string> NewlyUnlocked { get; } = new(false);
        public TutorialManager? Tutorials => null;

        public void NextNewUserStep()
        {
        }

        public void FadeToTransparent(float seconds)
        {
        }

        public bool SignedInWithAccount => false;
        public bool LiveStack => false;
        public string CachePath => "";
        public WindowFade.Status FadeStatus => WindowFade.Status.Transparent;

        public void SetHubOverlay(HubOverlayControl? overlay)
        {
        }

        public SceneObject? ClearCamera => null;

        public void LoadScene(string name, bool fade)
        {
        }

        public void UnloadScene(string name, bool fade)
        {
        }

        public bool BlackBars => false;

        public void SetDevMode(bool on)
        {
        }

        public bool DebugBuild => false;
        public string ServerUrl => "";
        public string TargetStack => "";
        public bool HasLastUser => false;
        public Window? LoginHud => null;
        public bool DeviceSignIn => false;
        public bool ShowAbortedRevenge => false;

        public void MarkDue(DuePopup popup)
        {
        }

        public bool TakeElitePopup() => false;

        public void ShowLiveEvent(LiveEvent live)
        {
        }

        public string LiveEventSeenKey(string? uid, LiveEvent live) => "";

        public void RunPendingChecks()
        {
        }

        public void CheckRevenge()
        {
        }

        public bool TakeMissionRewardPack() => false;
        public bool LoseConnection(int code, string reason) => false;
        public void NoteUpdatedPerk(string perk)
        {
        }
        public State ServerPlay(bool isResume, string[]? factions, SearchingPopupControl? searching, MatchmakingType type) =>
            throw NoGame();

        public State Replay(string matchId, bool fromReplayMenu) => throw NoGame();

        public State LocalPlay(Sim.Simulation.Mode mode, string? missionUid, MissionData.Difficulty difficulty, string? faction,
            bool isTutorial, int campaignIndex) => throw NoGame();

        private static InvalidOperationException NoGame() => new("no game to play a battle in");
        public FpsCounter? Fps => null;
        // Before the composition root: kept only until the game's context replaces this one.
        public ScreenMemory Memory { get; } = new();
        public DeeplinkListener? Links => null;
        public Control? CheatsTemplate => null;
        public WebsocketProxy? Socket => null;
        public WebsocketProxy? MatchSocket => null;

        public void GoOffline()
        {
        }

        public State Reconnect(State from, string reason, int code) => throw NoGame();
    }
}