/*
 * Hosts the developer scenes. SceneSet.Open destroys the previous root object, makes a new one and
 * passes it to the builder for the named scene, so whatever a builder hangs under the root goes
 * with the next Open. Step advances the host by fixed frames, which Tour uses to let a scene
 * settle before Shot takes its picture. The panel components draw immediate-mode buttons each
 * frame and act on the components their builder assigned to them. The battle view, Game.Texts and
 * the PlatformServices entries live outside the root, so they outlast a scene switch until
 * Dispose.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Art;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.DevScenes;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Builds one developer scene at a time over the game's tables and the battlefield view's templates, with the root
/// object's managers an offline battle needs; disposing takes the process-wide accessors back.
/// </summary>
public sealed class SceneSet : System.IDisposable
{
    public const string MENU = "menu", MAP = "map", HAPTIC = "haptic", PREVIEWER = "previewer", AR = "ar";
    public static readonly string[] Names = [MENU, MAP, HAPTIC, PREVIEWER, AR];

    private readonly EngineHost _host;
    private readonly string _map;
    private readonly OfflineBattleView _battle;
    private SceneObject? _root;

    public SceneSet(EngineHost host, string map)
    {
        _host = host;
        _map = map;
        _battle = new OfflineBattleView(OfflineBattleView.LoadData(AppPaths.ContentFolder));
        // This object has no parent under a scene root, so Open does not remove it and one event
        // system serves the scenes in turn.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var texts = new TextsManager();
        // The manager is published in Game.Texts before Initialize runs, so code reached from
        // there already finds it through the accessor.
        Game.Texts = texts;
        texts.Initialize(Game.Data, Game.Locale, Game.AssetBundleMgr);
        // A default font that is already set is kept; the asset is loaded only when there is none.
        Engine.UI.Text.TextDefaults.DefaultFont ??= Assets.Load<Engine.UI.Text.FontAsset>(FontHolder.DefaultFontPath);
        UI.RegisterTemplates();
    }

    public EngineHost Host => _host;
    public OfflineBattleView Battle => _battle;
    public string Map => _map;
    public string? Current { get; private set; }
    public SceneObject? Root => _root;

    /// <summary>
    /// The old root goes first, so its components are given up before the next builder replaces
    /// shared services. Current is set before the builder runs, so a builder that throws leaves the
    /// new name and a partly filled root behind.
    /// </summary>
    public void Open(string scene)
    {
        if (_root != null)
            SceneObject.Destroy(_root);
        _root = new SceneObject("DevScene:" + scene);
        Current = scene;
        switch (scene)
        {
            case MAP: MapScene(_root); break;
            case HAPTIC: HapticScene(_root); break;
            case PREVIEWER: PreviewerScene(_root); break;
            case AR: ArScene(_root); break;
            // MENU has no case of its own: it lands here together with any unknown name, so a
            // mistyped scene opens the launcher instead of throwing.
            default: _root.AddComponent<Launcher>().scenes = this; break;
        }
    }

    /// <summary>
    /// The time step is fixed and not taken from the clock, so a tour simulates the same time on a
    /// slow machine: Step(30) is half a second of scene time. Zero or a negative count does
    /// nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _host.Step(1.0 / 60);
    }

    public void Shot(string dir, string name)
    {
        // The request has to come before Step, because the frame that Step runs is the one to be
        // captured. The path is printed after that frame.
        _host.RequestScreenshot(Path.Combine(dir, name + ".png"));
        Step();
        Console.WriteLine(Path.Combine(dir, name + ".png"));
    }

    /// <summary>Walks a scene through its states with a screenshot of each.</summary>
    public int Tour(string scene, string dir)
    {
        Directory.CreateDirectory(dir);
        Open(scene);
        switch (scene)
        {
            case AR:
                ArTour.Run(this, dir);
                break;
            case PREVIEWER:
                Step(30);
                // The search starts from the root and assumes that PreviewerScene, run by Open
                // above, has added the component; a null here would fail on the next line.
                var previewer = _root!.GetComponentInChildren<UnitsPreviewer>()!;
                previewer.Select("bl_tank");
                Step(10);
                previewer.SelectAnimation(UnitsPreviewer.eAnimations.Fire);
                previewer.showCollision = true;
                Step(12);
                Shot(dir, "previewer-fire");
                previewer.Select("rd_rifle");
                previewer.loop = true;
                Step(10);
                // The animation is chosen again after the second Select, once ten frames have
                // passed with the new unit, the same order as for the first one.
                previewer.SelectAnimation(UnitsPreviewer.eAnimations.Fire);
                Step(20);
                Shot(dir, "previewer-red-loop");
                break;
            default:
                // At 60 steps a second this gives the scene 2.5 seconds before anything is
                // triggered. The haptic scene then fires its test, and another half second passes
                // before the picture, so the recorded lines can be on it.
                Step(150);
                if (scene == HAPTIC)
                    _root!.GetComponentInChildren<HapticPanel>()!.Test();
                Step(30);
                Shot(dir, scene);
                break;
        }
        return 0;
    }

    private void MapScene(SceneObject root)
    {
        // The battle belongs to the SceneSet and not to the root, so reopening the scene calls Run
        // again on the same view.
        _battle.Run(_host, _map, 1, 7);
        var perf = root.AddComponent<DebugMapPerf>();
        var labels = new SceneObject("Labels", root.Transform);
        // The three labels serve as the channel between the two components: DebugMapPerf holds
        // them, and MapPerfPanel reads their Text to draw its own lines.
        perf.frameRateLabel = labels.AddComponent<Engine.UI.Text.TextLabel>();
        perf.shaderQualityLabel = new SceneObject("Shader", labels.Transform).AddComponent<Engine.UI.Text.TextLabel>();
        perf.qualityLabel = new SceneObject("Quality", labels.Transform).AddComponent<Engine.UI.Text.TextLabel>();
        root.AddComponent<MapPerfPanel>().perf = perf;
    }

    private static void HapticScene(SceneObject root)
    {
        Backdrop(root, new Color(0.12f, 0.14f, 0.18f));
        var native = new RecordingNative();
        // The recorder is installed before HapticManager.Initialize so that it is the native
        // service in place when the manager starts. It stays installed after the scene is left,
        // until another assignment or Dispose.
        PlatformServices.Native = native;
        HapticManager.Initialize();
        var haptic = root.AddComponent<TestHaptic>();
        haptic.dontVibrate = new SceneObject("Pause", root.Transform).AddComponent<TextInput>();
        haptic.vibrate = new SceneObject("Vibrate", root.Transform).AddComponent<TextInput>();
        haptic.repeat = new SceneObject("Repeat", root.Transform).AddComponent<TextInput>();
        // These are the starting values of the text fields; the panel writes the user's edits back
        // to the same Text properties.
        haptic.dontVibrate.Text = "100";
        haptic.vibrate.Text = "50";
        haptic.repeat.Text = "3";
        var panel = root.AddComponent<HapticPanel>();
        panel.haptic = haptic;
        // The panel gets the very instance installed above, as it shows that instance's Lines; a
        // second recorder would stay empty.
        panel.native = native;
    }

    private void PreviewerScene(SceneObject root)
    {
        var board = BoardKit.Board(420, 420, BoardStyle.Grass);
        // Without keepWorldPose the board keeps its local pose relative to the root instead of
        // having it recomputed from its world pose.
        board.Transform.SetParent(root.Transform, keepWorldPose: false);
        var sun = new SceneObject("Sun", root.Transform);
        sun.Transform.LocalRotation = Rotations.Euler(new Vector3(50, 30, 0));
        sun.AddComponent<Light>().Kind = LightKind.Directional;
        var camObj = new SceneObject("Camera", root.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.Near = 5;
        cam.Far = 4000;
        cam.FieldOfView = 40;
        cam.Background = new Color(0.35f, 0.45f, 0.55f);
        // The orbit centre lies 15 units above the origin, so the view turns around a unit's body
        // and not around the ground beneath it.
        camObj.AddComponent<OrbitCamera>().target = new Vector3(0, 15, 0);
        var units = new SceneObject("Units", root.Transform);
        var previewer = root.AddComponent<UnitsPreviewer>();
        previewer.objectRoot = units.Transform;
    }

    private void ArScene(SceneObject root)
    {
        PlatformServices.Ar = new DesktopArSupport(virtualTable: true);
        var setup = new SceneObject("ARSetup", root.Transform);
        // The object is switched off before ArTableScene is added, so the component joins an
        // inactive object. StartARSession receives that object as its ARSetupControl.
        setup.SetActive(false);
        setup.AddComponent<ArTableScene>().scenes = this;
        var start = root.AddComponent<StartARSession>();
        start.ARSetupControl = setup;
        Backdrop(root, new Color(0.1f, 0.1f, 0.12f));
    }

    /// <summary>
    /// This camera paints nothing but its background: the empty culling mask leaves it no objects,
    /// and the depth of -50 orders it below cameras with a higher depth.
    /// </summary>
    private static void Backdrop(SceneObject root, Color color)
    {
        var cam = new SceneObject("Backdrop", root.Transform).AddComponent<Camera>();
        cam.Background = color;
        cam.CullingMask = LayerMask.Nothing;
        cam.Depth = -50;
    }

    /// <summary>
    /// The scene root is destroyed before the battle view and the accessors, so that components are
    /// not left running on managers already taken away.
    /// </summary>
    public void Dispose()
    {
        if (_root != null)
            SceneObject.Destroy(_root);
        _battle.Dispose();
        Game.Texts = null;
        PlatformServices.ResetToDesktop();
    }

    /// <summary>The launcher: one button a scene.</summary>
    private sealed class Launcher : Component, IImmediateGui
    {
        public SceneSet? scenes;
        /// <summary>
        /// Holds the scene picked in OnImmediateGui until Update opens it. Opening destroys the
        /// root that carries this launcher, which should not happen while its buttons are still
        /// being drawn.
        /// </summary>
        private string? _wanted;

        public void OnImmediateGui(ImmediateGui gui)
        {
            // Half the box's size is subtracted from the screen centre: 180 of 360 across and 150
            // of 300 down.
            float x = gui.ScreenWidth / 2 - 180, y = gui.ScreenHeight / 2 - 150;
            gui.Box(new Rect(x, y, 360, 300), "Developer scenes");
            (string Label, string Scene)[] rows = [("Map performance", MAP), ("Haptic test", HAPTIC), ("Unit previewer", PREVIEWER), ("AR table", AR)];
            for (var i = 0; i < rows.Length; i++)
                if (gui.Button(new Rect(x + 30, y + 50 + i * 56, 300, 44), rows[i].Label))
                    _wanted = rows[i].Scene;
        }

        protected override void Update()
        {
            if (_wanted is { } scene && scenes != null)
                scenes.Open(scene);
        }
    }
}

/// <summary>The map performance scene's panel: its readings and switches as buttons.</summary>
public sealed class MapPerfPanel : Component, IImmediateGui
{
    public DebugMapPerf? perf;
    private SceneObject? _mapObjects;
    private MeshRenderer? _firstRenderer;

    public void OnImmediateGui(ImmediateGui gui)
    {
        if (perf == null)
            return;
        gui.Box(new Rect(10, 10, 280, 250), "Map performance");
        gui.Label(new Rect(24, 40, 250, 22), "FPS : " + perf.frameRateLabel?.Text);
        gui.Label(new Rect(24, 64, 250, 22), "Shader LOD : " + perf.shaderQualityLabel?.Text);
        gui.Label(new Rect(24, 88, 250, 22), "Quality : " + perf.qualityLabel?.Text);
        if (gui.Button(new Rect(24, 118, 250, 28), "Shader quality"))
            perf.OnChangeShaderQuality();
        if (gui.Button(new Rect(24, 150, 250, 28), "Quality"))
            perf.OnChangeQuality();
        var map = Game.World?.GetWorldMap();
        // The lookup repeats each frame until the world map exists and then sticks, because ??=
        // assigns only over null. Until something is found, the matching button is not drawn.
        _mapObjects ??= map?.hiQualityMap;
        if (_mapObjects != null && gui.Button(new Rect(24, 182, 250, 28), "Toggle the table"))
            perf.OnToggleObject(_mapObjects);
        _firstRenderer ??= map?.SceneObject.GetComponentInChildren<MeshRenderer>();
        if (_firstRenderer != null && gui.Button(new Rect(24, 214, 250, 28), "Toggle one renderer"))
            perf.OnToggleRenderer(_firstRenderer);
    }
}

/// <summary>The haptic scene's panel: the three fields, the test button, the six feedbacks, and what the native side got.</summary>
public sealed class HapticPanel : Component, IImmediateGui
{
    public TestHaptic? haptic;
    public RecordingNative? native;

    public void Test() => haptic?.Test();

    public void OnImmediateGui(ImmediateGui gui)
    {
        // Nothing is drawn unless the test component and all three of its inputs are set; the
        // pattern also binds them to non-null locals for the code below.
        if (haptic is not { dontVibrate: { } pause, vibrate: { } vibrate, repeat: { } repeat })
            return;
        float x = gui.ScreenWidth / 2 - 260, y = 60;
        gui.Box(new Rect(x, y, 520, 470), "Haptic test");
        gui.Label(new Rect(x + 24, y + 44, 140, 26), "Pause (ms)");
        // The field is immediate-mode, so the edited string must be stored each frame or typing
        // would be lost. The TextInput holds the value between frames and is what TestHaptic was
        // given.
        pause.Text = gui.TextField(new Rect(x + 180, y + 44, 300, 26), pause.Text);
        gui.Label(new Rect(x + 24, y + 78, 140, 26), "Vibration (ms)");
        vibrate.Text = gui.TextField(new Rect(x + 180, y + 78, 300, 26), vibrate.Text);
        gui.Label(new Rect(x + 24, y + 112, 140, 26), "Pairs");
        repeat.Text = gui.TextField(new Rect(x + 180, y + 112, 300, 26), repeat.Text);
        if (gui.Button(new Rect(x + 24, y + 150, 456, 32), "Test"))
            Test();
        // Six buttons fill three columns and two rows: for i = 4 the column is 4 % 3 = 1 and the
        // row 4 / 3 = 1, giving x + 178 and y + 232. The range [1..] drops the first character of
        // the enum name for the caption.
        for (var i = 0; i < 6; i++)
            if (gui.Button(new Rect(x + 24 + (i % 3) * 154, y + 194 + i / 3 * 38, 148, 32), ((HapticManager.eFeedbackType)i).ToString()[1..]))
                haptic.PlayFeedback(i);
        gui.Label(new Rect(x + 24, y + 284, 456, 22), "Handed to the native side (no motor here):");
        if (native != null)
            for (var i = 0; i < native.Lines.Count; i++)
                gui.Label(new Rect(x + 24, y + 310 + i * 22, 470, 22), native.Lines[i]);
    }
}

/// <summary>The desktop's native helper, keeping the last vibration patterns it was handed to show them.</summary>
public sealed class RecordingNative : INativeHelper
{
    /// <summary>
    /// Calls other than the two vibration methods are passed on to this helper, so device and
    /// permission behaviour stays that of the desktop.
    /// </summary>
    private readonly DesktopNativeHelper _desktop = new();
    public readonly List<string> Lines = new();

    /// <summary>
    /// Handlers are attached to the inner helper itself, since that is where the permission calls
    /// go and where the result is raised.
    /// </summary>
    public event Action<string>? PermissionResult
    {
        add => _desktop.PermissionResult += value;
        remove => _desktop.PermissionResult -= value;
    }

    public string GetDeviceId() => _desktop.GetDeviceId();
    public string GetManufacturer() => _desktop.GetManufacturer();
    public bool HasPermission(string permission) => _desktop.HasPermission(permission);
    public void RequestPermission(string permission) => _desktop.RequestPermission(permission);
    public bool ShouldExplainPermissionRequest(string permission) => _desktop.ShouldExplainPermissionRequest(permission);
    public void AskStoragePermission() => _desktop.AskStoragePermission();
    public void GoToAppSettings() => _desktop.GoToAppSettings();

    /// <summary>
    /// The pattern is only recorded and not passed to the inner helper; timings of 100 and 50
    /// become "pattern 100, 50".
    /// </summary>
    public void PlayFeedback(long[] timings) => Add("pattern " + string.Join(", ", timings));

    public void PlayWaveformFeedback(long[] timings, int[]? amplitudes) =>
        Add("waveform " + string.Join(", ", timings) + (amplitudes != null ? " / " + string.Join(", ", amplitudes) : ""));

    /// <summary>
    /// Keeps the newest six lines: the seventh is appended first and then the oldest is dropped
    /// from the front. The panel relies on the cap, as its box has room for six rows.
    /// </summary>
    private void Add(string line)
    {
        Lines.Add(line);
        if (Lines.Count > 6)
            Lines.RemoveAt(0);
    }
}

/// <summary>The previewer's camera: the left button orbits the target, the wheel zooms.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 target;
    public float distance = 200, yaw = 35, pitch = 24;

    protected override void Update()
    {
        // The panels take the clicks on their boxes; the orbit uses the middle of the screen.
        var m = Input.MousePosition;
        // A strip of 320 pixels on either side is left to the panels: on a screen 1280 wide,
        // dragging orbits only from 320 to 960.
        var overPanels = m.X < 320 || m.X > Screen.Width - 320;
        if (Input.GetMouseButton(0) && !overPanels)
        {
            var d = Input.MousePositionDelta;
            yaw += d.X * 0.3f;
            // Pitch stays between 5 and 85 degrees, so the camera neither sinks to the target's
            // level nor reaches the vertical.
            pitch = Math.Clamp(pitch - d.Y * 0.3f, 5, 85);
        }
        var s = Input.GetAxis(Input.SCROLL_WHEEL_AXIS);
        // Zoom is proportional to the current distance: at 200, an axis value of 0.1 gives 180 and
        // -0.1 gives 220. The clamp holds the result within 80 to 1500.
        if (s != 0)
            distance = Math.Clamp(distance * (1 - s), 80, 1500);
        var rotation = Rotations.Euler(pitch, yaw, 0);
        Transform.Rotation = rotation;
        // The rotated Z axis is the view direction; stepping back along it by the distance keeps
        // the target in the middle of the picture at any yaw and pitch.
        Transform.Position = target - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
    }
}
