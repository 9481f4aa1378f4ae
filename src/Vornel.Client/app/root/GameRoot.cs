using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Alliance;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>The permission a native permission answer is about ("android.permission.CAMERA").</summary>
public class AndroidRequestPermissionsResultEventArg : EventArgs
{
    public string Response = "";
}

/// <summary>
/// The root object of the first scene: the engine creates it with the scene, and it creates everything else.
/// Creation records the folders and developer mode and makes the data store and the texts; the start loads the
/// build's properties, the asset bundles and the start-up HUD and starts the application machine; every frame runs
/// the scheduler, the bundles and the crash handler. Its destruction shuts the managers down in order.
/// </summary>
public class GameRoot : Component
{
    public const string LOGIN_HUD = "LoginHud";
    private const int AR_MIN_API_LEVEL = 24;

    /// <summary>Augmented reality is available on this device.</summary>
    public bool _arEnable;

    /// <summary>True from the moment the application resumes until the end of that frame.</summary>
    public bool BackFromBackground;

    /// <summary>The crash reporter; created by the initialisation (never in the Zorv edition).</summary>
    public CrashHandler? CrashHandler;

    public event EventHandler<AndroidRequestPermissionsResultEventArg>? AndroidRequestPermissionsResult;

    private bool _initialized;

    public bool IsInitialized => _initialized;

    protected override void Awake()
    {
        Game.Instance = this;
        Game.TemporaryCachePath = AppPaths.CacheFolder;
        Game.StreamingAssetsPath = StreamingAssetsFolder();
        Game._isDebugBuild = BuildInfo.IsDebugBuild;
        Debug.IsDevMode = static () => Game.IsDevMode;

        var settings = StoredSettings.Current;
        var devMode = settings.HasKey(Game.DEV_MODE_KEY) ? settings.GetInt(Game.DEV_MODE_KEY, 0) == 1 : Game._isDebugBuild;
        // Anyone can create the marker file, and it opens the developer login and cheats: a debug build only.
        if (Game._isDebugBuild && File.Exists(Path.Combine(Game.TemporaryCachePath, Game.DEV_MARKER_FILE)))
            devMode = true;
        Game.SetDevModeEnabled(devMode);

        // The native side's answers reach the root object, which tells its listeners.
        PlatformUtils.Init(static permission => Game.Instance?.OnAndroidRequestPermissionsResult(permission));
        PlatformUtils.AskAndroidWritePermissionIfNeeded();

        Game.Data = new StaticData();
        Game.Texts = new TextsManager();
        Utils.GetText = static (key, fallback) => Game.Texts is { } texts ? texts.GetText(key, fallback) : fallback;

        var api = Utils.getAndroidApiVersion();
        Debug.Log("Android API version: {0}", api);
        _arEnable = false;
        // No API level (0) is no phone: the desktop's AR back end (the virtual table) answers for itself.
        if (api >= AR_MIN_API_LEVEL || api == 0)
            PlatformServices.Ar.CheckAvailability(OnArStatusCheck);
    }

    protected override void Start()
    {
        Game.StreamingAssetsPath = StreamingAssetsFolder();
        Debug.Log("StreamingAssetsPath: ${0}", Game.StreamingAssetsPath);
        Game.AspectRatioManager = GetComponent<CameraAspectRatioManager>();
        Game.AttributionWrapper = AddComponent<AttributionWrapper>();
        Game.GlobalProperties = GlobalProperties.Load() ?? MissingProperties();
        if (string.IsNullOrEmpty(Game.GlobalProperties.downloadAddress))
            Game.GlobalProperties.downloadAddress = Game.DefaultDownloadAddress;
        Game.OverrideServer = Game.GlobalProperties.overrideServer;
        LoadingState.TargetStackCheck.StartRequest();

        using (new SimpleScopeProfiler("Initialize AssetBundleManager"))
        {
            var bundles = GameBundles.Create();
            Game.AssetBundleMgr = bundles;
            bundles.Initialize();
            bundles.Update();
            Game.InstallFontLoaders(bundles);
        }

        var hud = FindChild(LOGIN_HUD);
        if (hud != null && hud.GetComponent<Window>() is { } window)
        {
            Game.LoginHud = window;
            window.ManualInitialize();
        }
        StartMachine();
    }

    /// <summary>Creates the scheduler and the application machine, started in its first state.</summary>
    public void StartMachine()
    {
        var scheduler = new Scheduler();
        Game.Scheduler = scheduler;
        Scheduler.Instance = scheduler;
        var machine = new GameMachine(this);
        Game.machine = machine;
        machine.Start(new InitializationState(this), true);
    }

    /// <summary>Creates the long-lived managers, in their fixed order; once per process.</summary>
    public void Initialize()
    {
        if (_initialized)
            throw new InvalidOperationException("already initialized");
        _initialized = true;
        QualitySettings.NeverSleep = true;
        if (!Game.IsChinaZorv)
            CrashHandler = new CrashHandler(new[] { LogType.Error, LogType.Exception, LogType.Assert });
        QualitySettings.VSyncCount = 0;
        QualitySettings.GlobalShaderKeywords.Add("ETC1_EXTERNAL_ALPHA_ON");
        Game.DebugSwitches = DebugSwitches.Load();

        var sound = new SoundManager();
        Game.SoundManager = sound;
        sound.Initialize();
        sound.SetEnable(true);
        if (Game.GlobalProperties?.enableAutomatedTests == true)
            sound.SetEnable(false);

        ServerEvent.RegisterEvents();
        ServerEventEffects.Listen();
        Game.User = new User();
        // The static records read the player's progress through the profile.
        Game.Data!.Profile = Game.User;
        Game.MapCycle = new MapCycle();
        Game.Alliance = new Alliance();
        Game.Socket = new GameWebsocket();
        Game.MatchSocket = new MatchWebsocket();
        Game.SimulationMgr = new SimulationManager();
        // Subscribed before the battlefield view, which mirrors events in place: the log shows the simulation's own.
        if (Game.IsDevMode)
            Game.SimEventLog = new SimEventLogger(Game.SimulationMgr);
        Game.TutoMgr = new TutorialManager();
        Game.MissionMgr = new MissionManager();
        Game.AuthMgr = new AuthenticationManager();
        Game.ClientEventsHelper = new ScreenEvents();
        var world = new WorldManager();
        Game.World = world;
        world.Initialize();

        var fps = new FpsCounter(FpsCounter.FRAME_SAMPLE);
        Game._fpsCounter = fps;
        Game.DeveloperTools?.AttachDebugInfo(fps);
        Game.Scheduler?.Register(Scheduler.Priority.BeginFrame, fps.Update);

        Game.ObjectRegister = new ObjectsRegister();
        Game.FxMgr = AddComponent<FxManager>();
        Game.DecalMgr = AddComponent<DecalManager>();
        FxParts.Hand(Game.FxMgr, Game.DecalMgr, Transform);
        Game.QualityMgr = GetComponent<QualityManager>();
        Game.ColorsMgr = GetComponent<ColorsManager>();
        HapticManager.Initialize();
        AddComponent<UnitsPool>();
        // The device id is the credential of device-id accounts: never logged whole.
        Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Info, "device id = {0}", Redact(PlatformUtils.GetDeviceID()));
        Game.SupportWrapper = new SceneObject(nameof(SupportWrapper)).AddComponent<SupportWrapper>();
        Utils.CancelNotifications();
        Game.ColorModifiers = ColorModifiers.Load();

        Game.AdvertisingId = null;
        PlatformUtils.RequestAdvertisingIdentifier(OnAdvertisingIdentifier);
    }

    protected override void Update() => FrameUpdate();

    /// <summary>The per-frame pass: the scheduler, the asset bundles, the crash handler.</summary>
    internal void FrameUpdate()
    {
        Game.Scheduler?.Update();
        Game.AssetBundleMgr?.Update();
        CrashHandler?.Update();
    }

    protected override void LateUpdate()
    {
        Game.Scheduler?.LateUpdate();
        BackFromBackground = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        PlatformServices.Ads.OnApplicationPause(paused);
        if (paused)
            return;
        BackFromBackground = true;
        if (Game.Socket is { IsConnected: true })
            Game.Send(new PingServer());
    }

    protected override void OnDestroy() => Shutdown();

    /// <summary>Shuts down what exists, in order; the crash handler sends what it collected last.</summary>
    public void Shutdown()
    {
        Game.LoginHud?.ManualShutdown();
        Game.AssetBundleMgr?.Shutdown();
        Game.SoundManager?.Shutdown();
        Game.Socket?.Disconnect();
        Game.MatchSocket?.Disconnect();
        Game.machine?.Stop();
        Game.World?.Shutdown();
        Game.UI?.Shutdown();
        CrashHandler?.ProcessPendingLogs();
        CrashHandler?.Detach();
    }

    /// <summary>Hides the world map, when one is loaded, and marks every tutorial done.</summary>
    public void SkipTutorial()
    {
        Game.World?.GetWorldMap()?.SceneObject.SetActive(false);
        Game.NewUserStep = TutorialStep.Finished;
    }

    /// <summary>The AR service's answer: every supported state counts, AR services installed or not.</summary>
    public void OnArStatusCheck(ArAvailability status)
    {
        Debug.Log(Debug.LogCategory.Default, "AR availability: {0}", status);
        _arEnable = (int)status > 100;
    }

    public void OnAndroidRequestPermissionsResult(string result)
    {
        Debug.Log("Android request permission result: {0}", result);
        AndroidRequestPermissionsResult?.Invoke(this, new AndroidRequestPermissionsResultEventArg { Response = result });
    }

    /// <summary>Starts loading the UI templates in the background; the UI is built when they are in.</summary>
    public void StartLoadUI()
    {
        if (Game.GlobalProperties?.enableAutomatedTests == true || Game.IsUILoaded)
            return;
        var present = GetComponentInChildren<UI>(true);
        if (present != null)
        {
            Game.UI = present;
            SetUI();
            return;
        }
        var bundles = Game.AssetBundleMgr;
        if (bundles == null)
            return;
        if (QualityManager.IsLowMemory)
        {
            bundles.LoadAsync<Template>(UI.TemplatePath, UiPrefabLoader_Loaded);
            return;
        }
        bundles.LoadAsync<Template>(UI.TemplatePath);
        for (var i = 0; i < UI.ReferenceTemplates.Length - 1; i++)
            bundles.LoadAsync<Template>(UI.ReferenceTemplates[i]);
        bundles.LoadAsync<Template>(UI.ReferenceTemplates[^1], UiPrefabLoader_Loaded);
    }

    /// <summary>Builds the UI from its template, under the root object.</summary>
    public void UiPrefabLoader_Loaded(Template? loaded, string path)
    {
        using (new SimpleScopeProfiler("Create UI.prefab"))
        {
            var template = Game.AssetBundleMgr?.Load<Template>(UI.TemplatePath);
            template?.Instantiate(Transform);
        }
        Game.UI = GetComponentInChildren<UI>(true);
        if (Game.UI != null)
            SetUI();
    }

    /// <summary>Finishes the UI: initialised, the developer overlay on its layer, scene transitions ready.</summary>
    public void SetUI()
    {
        var ui = Game.UI!;
        Game.OffscreenRenderers = GetComponentInChildren<OffscreenRenderers>(true);
        ui.Initialize();
        Game.IsUILoaded = true;
        if (ui.globalRefs?.debugInfoControl is { } overlay)
            ui.AddHud(WindowsManager.HudLayer.Debug, Control.Clone(overlay));
        Game.SceneTransitionMgr = new SceneTransitionManager();
    }

    /// <summary>Text that may hold a credential, shortened for a log line.</summary>
    internal static string Redact(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Length <= 4 ? "****" : text[..4] + "…";

    private void OnAdvertisingIdentifier(string? id, bool trackingEnabled, string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Debug.Log(Debug.LogCategory.Analytics, "AdvId error={0}", error);
        }
        else if (trackingEnabled && !string.IsNullOrEmpty(id))
        {
            Debug.Log(Debug.LogCategory.Analytics, "AdvId id={0}", Redact(id));
            Game.AdvertisingId = id;
            Game.TrackUAInstall();
        }
        else
        {
            Debug.Log(Debug.LogCategory.Analytics, trackingEnabled ? "AdvId not set" : "AdvId tracking disabled");
        }
    }

    private SceneObject? FindChild(string name)
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.Name == name)
                return t.GetChild(i).SceneObject;
        return null;
    }

    private static string StreamingAssetsFolder() => Path.Combine(Assets.ContentRoot, "bundles");

    private static GlobalProperties MissingProperties()
    {
        Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Error, "The build has no {0}: using the defaults", GlobalProperties.AssetName);
        return new GlobalProperties();
    }
}
