using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.DevScenes;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Ar;

/// <summary>
/// The AR table scene's set-up, woken by its start button: the controller placing the board with its screen; once
/// the screen closes with a pose saved, an AI battle is put on the table under the anchor, as a battle's loading does.
/// </summary>
public sealed class ArTableScene : Component
{
    public SceneSet? scenes;
    public ARController? controller;
    public ARUI? screen;
    public bool battleOnTable;

    protected override void Start()
    {
        controller = ARController.CreateInstance();
        SceneObject.AddComponent<ARSceneStarter>();
        OpenScreen();
    }

    public void OpenScreen() => screen = Templates.Find(ARUI.TemplatePath)?.Instantiate().GetComponent<ARUI>();

    protected override void Update()
    {
        if (!ARController.exit || battleOnTable || scenes == null || controller == null)
            return;
        ARController.exit = false;
        if (ARController.IsArPositionSet)
            StartBattle();
    }

    /// <summary>The battle's map at the saved pose under the anchor, in the table mode.</summary>
    public void StartBattle()
    {
        var battle = scenes!.Battle;
        battle.Run(scenes.Host, scenes.Map, 1, 7);
        if (battle.World.GetWorldMap() is { } map && controller != null)
        {
            map.Transform.LocalPosition = controller.savedWorldPosition ?? default;
            map.Transform.LocalRotation = controller.savedWorldRotation ?? Quaternion.Identity;
            if (controller.anchor is { } anchor)
                map.Transform.SetParent(anchor.Transform, keepWorldPose: true);
            map.StartAR(true);
            controller.StartAR(false, map.Transform);
        }
        battleOnTable = true;
    }

    /// <summary>The battle's end on the table: the controller hides and the anchor lets go of the map.</summary>
    public void EndBattle()
    {
        controller?.Hide();
        if (controller?.anchor is { } anchor)
            Utils.DestroyChildren(anchor.SceneObject);
        battleOnTable = false;
    }
}

/// <summary>The AR scene's walk: start button, found surface, the search off the table, saved, a battle, the arrow, off.</summary>
internal static class ArTour
{
    public static void Run(SceneSet s, string dir)
    {
        s.Step(20);
        s.Shot(dir, "ar-1-start-button");
        var start = s.Root!.GetComponentInChildren<StartARSession>(true)!;
        start.ARSetupControl!.SetActive(true);
        start.initialized = true;
        s.Step(60);
        var scene = s.Root!.GetComponentInChildren<ArTableScene>(true)!;
        var controller = scene.controller!;
        var rig = controller.arAndroidCameraRoot!.GetComponent<FakeARCamera>()!;
        s.Shot(dir, "ar-2-surface-found");

        // The view dragged off the table: nothing to hit; the bar fills for five seconds, then the hint.
        rig.panMachine.Stop();
        rig.target!.LocalPosition = new Vector3(1.6f, rig.target.LocalPosition.Y, 0.9f);
        s.Step(150);
        s.Shot(dir, "ar-3-scanning");
        s.Step(200);
        s.Shot(dir, "ar-4-find-another-place");

        rig.target.LocalPosition = new Vector3(0.1f, rig.target.LocalPosition.Y, 0.05f);
        rig.panMachine.Start(new ARCameraPanIdleState(rig), false);
        s.Step(30);
        scene.screen!.OnSave();
        s.Step(40);
        s.Shot(dir, "ar-5-saved");

        scene.screen.OnSave();
        s.Step(2);
        s.Step(600);
        s.Shot(dir, "ar-6-battle-on-the-table");
        // As far as the wheel goes: the smallest content scale.
        rig.zoomLerp = 0;
        s.Step(2);
        s.Shot(dir, "ar-6b-battle-zoomed-out");
        rig.target.LocalEulerAngles = new Vector3(30, 35, 0);
        s.Step(300);
        s.Shot(dir, "ar-7-battle-turned");

        rig.currentPanSize = new Vector2(6, 6);
        rig.panMachine.Stop();
        rig.target.LocalPosition = new Vector3(2.6f, rig.target.LocalPosition.Y, 2.2f);
        rig.target.LocalEulerAngles = new Vector3(20, 80, 0);
        s.Step(30);
        s.Shot(dir, "ar-8-arrow");

        scene.EndBattle();
        rig.target.LocalPosition = new Vector3(0, rig.target.LocalPosition.Y, 0);
        rig.target.LocalEulerAngles = new Vector3(ARControllerTemplate.START_TILT, 0, 0);
        controller.StartAR(true, scene.scenes?.Battle.World.GetWorldMap()?.Transform);
        scene.OpenScreen();
        s.Step(40);
        s.Shot(dir, "ar-9-placed-screen");
        scene.screen!.OnCancel();
        s.Step(20);
        Console.WriteLine($"after disable: pose set {ARController.IsArPositionSet}, exit {ARController.exit}");
        s.Shot(dir, "ar-10-disabled");
    }
}
