namespace Vornel.Client.App;

using Vornel.Client.Alliance;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The client's process-wide root: its long-lived managers and its settings, reached statically. The scene object
/// that carries the root's life (<see cref="GameRoot"/>) fills them; every accessor answers null until its
/// creator has run, and callers that may run earlier test for null.
/// </summary>
public static partial class Game
{
    /// <summary>The game's own name: the start-up screens' title and the title of the game's own questions.</summary>
    public const string NAME = Vornel.Client.Ui.Framework.UI.TITLE;

    // The one context of the screens handed none and the alliance model's host, built here over the game's objects;
    // the helpers and sockets below get the game's language, its way of sending analytics events and the build's
    // connection limits.
    static Game()
    {
        var parts = GameScreenParts.Instance;
        ScreenContext.Root = new ScreenContext(parts, parts, parts, parts, parts, parts, parts, parts, parts, parts, parts);
        Vornel.Client.Alliance.Alliance.Host = parts;
        Utils.GetLocale = static () => Locale;
        Utils.EventSender = WebServices.SendEvent;
        WebsocketProxy.ReplyTimeoutSeconds = static () => GlobalProperties?.replyTimeoutSeconds;
        WebsocketProxy.MaxMessageBytes = static () => GlobalProperties?.maxMessageBytes;
    }

    /// <summary>The root object of the first scene, set when the engine creates it.</summary>
    public static GameRoot? Instance { get; internal set; }

    /// <summary>The cache folder: downloads, bundles, the developer-mode marker file, logs.</summary>
    public static string TemporaryCachePath { get; internal set; } = "";

    /// <summary>The folder of the assets shipped with the build (the embedded bundles).</summary>
    public static string StreamingAssetsPath { get; internal set; } = "";

    /// <summary>The engine's debug-build flag as read when the root object was created.</summary>
    internal static bool _isDebugBuild;

    /// <summary>The static tables; the profile is handed them too.</summary>
    public static StaticData? Data
    {
        get => _data;
        internal set
        {
            _data = value;
            if (_user != null)
                _user.Tables = value;
        }
    }

    private static StaticData? _data;

    /// <summary>The texts of the current language; created with the root object, null before.</summary>
    public static TextsManager? Texts { get; internal set; }

    /// <summary>The root object's quality component; found there by the game's initialisation, null before.</summary>
    public static QualityManager? QualityMgr { get; internal set; }

    public static CameraAspectRatioManager? AspectRatioManager { get; internal set; }
    public static AttributionWrapper? AttributionWrapper { get; internal set; }
    public static GlobalProperties? GlobalProperties { get; internal set; }
    public static AssetBundleManager? AssetBundleMgr { get; internal set; }
    public static Scheduler? Scheduler { get; internal set; }
    public static DebugSwitches? DebugSwitches { get; internal set; }

    /// <summary>The developer tools, when the executable installed them; kept across roots, as the executable's choice.</summary>
    public static IDeveloperTools? DeveloperTools { get; set; }
    public static SoundManager? SoundManager { get; internal set; }
    /// <summary>The signed-in player's profile; it is handed the tables and the settings it reads.</summary>
    public static User? User
    {
        get => _user;
        internal set
        {
            _user = value;
            if (value == null)
                return;
            value.Tables = _data;
            value.NotificationsEnabled = static () => AreNotificationsEnabled;
            value.TutorialStarted = static () => NewUserStep > 0;
            value.Events = static () => ClientEventsHelper;
        }
    }

    private static User? _user;
    public static MapCycle? MapCycle { get; internal set; }
    public static Alliance? Alliance { get; internal set; }
    public static GameWebsocket? Socket { get; internal set; }
    /// <summary>The match socket; its tick records go to <see cref="SimulationMgr"/>.</summary>
    public static MatchWebsocket? MatchSocket
    {
        get => _matchSocket;
        internal set
        {
            _matchSocket = value;
            if (value != null)
                value.Runner = _simulationMgr;
        }
    }

    private static MatchWebsocket? _matchSocket;

    /// <summary>The runner of the battle on show; a runner set here reads the game through the app's host and takes
    /// the match socket's tick records.</summary>
    public static SimulationManager? SimulationMgr
    {
        get => _simulationMgr;
        internal set
        {
            _simulationMgr = value;
            if (value != null)
                value.Host = GameMatchHost.Instance;
            HandRunner();
            if (_matchSocket != null)
                _matchSocket.Runner = value;
        }
    }
    public static TutorialManager? TutoMgr { get; internal set; }
    public static MissionManager? MissionMgr { get; internal set; }
    public static AuthenticationManager? AuthMgr { get; internal set; }
    public static ScreenEvents? ClientEventsHelper { get; internal set; }
    public static WorldManager? World
    {
        get => _world;
        internal set
        {
            _world = value;
            if (value != null)
                value.parts = WorldParts.Instance;
            HandRunner();
        }
    }

    private static SimulationManager? _simulationMgr;
    private static WorldManager? _world;

    // The world reads the match's runner through the part it is handed, whichever of the two is set last.
    private static void HandRunner()
    {
        if (_world != null)
            _world.runner = _simulationMgr is { } runner ? new BattleRunnerParts(runner) : null;
    }
    public static ObjectsRegister? ObjectRegister { get; internal set; }
    public static FxManager? FxMgr { get; internal set; }
    public static DecalManager? DecalMgr { get; internal set; }
    public static ColorsManager? ColorsMgr { get; internal set; }
    public static SupportWrapper? SupportWrapper { get; internal set; }
    public static ColorModifiers? ColorModifiers { get; internal set; }
    public static UI? UI { get; internal set; }
    /// <summary>The UI root's off-screen renderers; renderers set here read the game through the app's host.</summary>
    public static OffscreenRenderers? OffscreenRenderers
    {
        get => _offscreenRenderers;
        internal set
        {
            _offscreenRenderers = value;
            if (value != null)
                value.Host = GameOffscreenHost.Instance;
        }
    }
    private static OffscreenRenderers? _offscreenRenderers;
    public static SceneTransitionManager? SceneTransitionMgr { get; internal set; }

    /// <summary>The application state machine.</summary>
    public static GameMachine? machine { get; internal set; }

    /// <summary>The start-up HUD found under the root object, or null.</summary>
    public static Window? LoginHud { get; internal set; }

    /// <summary>The frame counter, created by the initialisation.</summary>
    internal static FpsCounter? _fpsCounter;

    public static bool IsARSupported() => Instance?._arEnable ?? false;

    /// <summary>Empties the alliance model: the player is in no alliance, or signs in again.</summary>
    public static void ResetAlliance() => Alliance?.Reset();

    /// <summary>What the screens remember in this session; made anew with each.</summary>
    internal static ScreenMemory ScreenMemory { get; private set; } = new();

    /// <summary>The one listener of the platform's links, on the root object.</summary>
    internal static Vornel.Client.Ui.Hub.DeeplinkListener? Links { get; set; }

    /// <summary>Lets the session's screen memory go and starts a new one.</summary>
    internal static void NewScreenMemory()
    {
        ScreenMemory.Release();
        ScreenMemory = new();
    }

    /// <summary>Every process-wide value back to its state at process start (a new root object in tests).</summary>
    internal static void ResetProcessState()
    {
        Instance = null;
        TemporaryCachePath = StreamingAssetsPath = "";
        _isDebugBuild = false;
        Data = null;
        Texts = null;
        AspectRatioManager = null;
        AttributionWrapper = null;
        GlobalProperties = null;
        AssetBundleMgr = null;
        Scheduler = null;
        Vornel.Client.Foundation.Scheduler.Instance = null;
        DebugSwitches = null;
        SoundManager = null;
        User = null;
        MapCycle = null;
        Alliance = null;
        Socket = null;
        MatchSocket = null;
        SimulationMgr = null;
        SimEventLog = null;
        TutoMgr = null;
        MissionMgr = null;
        AuthMgr = null;
        ClientEventsHelper = null;
        World = null;
        ObjectRegister = null;
        FxMgr = null;
        DecalMgr = null;
        QualityMgr = null;
        ColorsMgr = null;
        SupportWrapper = null;
        ColorModifiers = null;
        UI = null;
        OffscreenRenderers = null;
        SceneTransitionMgr = null;
        machine = null;
        LoginHud = null;
        _fpsCounter = null;
        AsianFontLoader = null;
        DefaultFontLoader = null;
        ResetFonts();
        ResetSettings();
        ResetFlags();
        LoadingState.ResetStartUpState();
        ResetNet();
        ProcessStatics.ResetAll();
        NewScreenMemory();
        Links = null;
    }
}
