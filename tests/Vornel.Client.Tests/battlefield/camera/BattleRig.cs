using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.Battlefield;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// An AI battle on a loaded map scene with the battle camera rig, the UI root and the battle HUD over it, the
/// aspect-ratio manager on the root object; headless or in the Raylib window (input scripted by the test).
/// Every process-wide value it sets is put back when disposed.
/// </summary>
internal sealed class BattleRig : System.IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    public readonly BattlefieldStage Stage;
    public readonly CameraAspectRatioManager Aspect;
    public readonly UI Ui;
    public PlayControl Hud { get; private set; }
    public readonly WorldMap Map;
    public readonly WorldCamera Camera;
    public readonly ScriptedInputBackend? Window;
    public readonly HeadlessBackend? Headless;
    private readonly System.IDisposable _templates;

    public BattleRig(int width = 1280, int height = 720, bool window = false, string? settingsFile = null, int perSide = 1,
        string map = "forest", int seed = 1)
    {
        IBackend backend = window
            ? Window = new ScriptedInputBackend(new RaylibBackend(width, height, "battle", targetFps: 0, resizable: false))
            : Headless = new HeadlessBackend(width, height);
        Stage = new BattlefieldStage(backend: backend, settingsFile: settingsFile);
        try
        {
            // A player past the tutorials: the first two battles forbid zooming and hide the status bars.
            Game.NewUserStep = TutorialStep.Finished;
            Aspect = Stage.View.Root.AddComponent<CameraAspectRatioManager>();
            Game.AspectRatioManager = Aspect;
            new SceneObject("events").AddComponent<EventSystem>();
            TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);
            Game.ClientEventsHelper = new ScreenEvents();
            UITemplates.RegisterAll();
            Ui = Templates.Find(UI.TemplatePath)!.Instantiate().GetComponent<UI>()!;
            Game.UI = Ui;
            Ui.Initialize();
            Game.IsUILoaded = true;
            _templates = ViewTemplates.Register(Stage.StageData);
            Stage.StartBattle(perSide, map, seed);
            Stage.LoadMap(map);
            Map = Stage.World.GetWorldMap()!;
            Camera = (WorldCamera)Map.activeWorldCamera!;
            Hud = Control.Clone(Ui.inGameRefs!.playControl!);
            Hud.Init(false, Stage.Runner.Mode);
            Ui.AddHud(WindowsManager.HudLayer.Base, Hud);
            Hud.StartAnim(true);
            Step();
        }
        catch
        {
            // A rig that fails half-way must not leave its host and process-wide values to the tests after it.
            Dispose();
            throw;
        }
    }

    public SimulationManager Runner => Stage.Runner;

    /// <summary>The HUD is made again, for a live battle or a replay.</summary>
    public PlayControl NewHud(bool replay)
    {
        Ui.RemoveHud(WindowsManager.HudLayer.Base, Hud);
        Hud = Control.Clone(Ui.inGameRefs!.playControl!);
        Hud.Init(replay, Stage.Runner.Mode);
        Ui.AddHud(WindowsManager.HudLayer.Base, Hud);
        Hud.StartAnim(true);
        Step();
        return Hud;
    }

    /// <summary>Frames of the battle: the runner simulates every tick that has fallen due.</summary>
    public void Step(int frames = 1, double delta = FRAME) => Stage.PlayOut(delta, frames);

    /// <summary>Moves the mouse, sets its left button and runs one frame.</summary>
    public void Mouse(Vector2 position, bool held)
    {
        if (Window != null)
            Window.Mouse(position, held);
        else
        {
            Headless!.SetMouse(position);
            Headless.SetMouseButton(0, held);
        }
        Step();
    }

    public void Scroll(float notches)
    {
        if (Window != null)
            Window.input.Scroll = new Vector2(0, notches);
        else
            Headless!.Scroll(new Vector2(0, notches));
    }

    /// <summary>One frame with the wheel turned, then it rests (the window's scripted input keeps what it is given).</summary>
    public void ScrollFrame(float notches)
    {
        Scroll(notches);
        Step();
        if (Window != null)
            Window.input.Scroll = Vector2.Zero;
    }

    public Vector3 CameraPosition => Camera.Transform.Position;

    public void Dispose()
    {
        ScreenContext.Root.Session.Memory.Battle.Hud = null;
        Ui?.Shutdown();
        UiStatics.Reset();
        _templates?.Dispose();
        Stage.Dispose();
        Game.AspectRatioManager = null;
        Game.ClientEventsHelper = null;
    }
}
