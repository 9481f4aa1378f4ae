/*
 * Measures memory allocated per frame on the virtual AR table, first while the board is being
 * placed and then with a battle map on it. One test walks through both phases on one stage,
 * because the pose saved by the first is used to put the map down in the second. It swaps the
 * stored settings and the AR support for its own and restores them at the end, along with the
 * other static AR state.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Battlefield;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Framework;

/// <summary>Steady frames on the virtual table, headless: placing with its screen open, and a battle's map on the table.</summary>
[Collection(GlobalState.Name)]
public class ArAllocationTests
{
    /// <summary>The frames after 30 of warming, in three rounds.</summary>
    private static long Measure(BattlefieldStage stage, int frames)
    {
        // Warming frames keep first-use allocations out of the result. A count of 120 is then
        // split evenly over the rounds, so it should divide by their number.
        stage.Step(30);
        return Allocations.Least(() => stage.Step(frames / Allocations.ROUNDS));
    }

    [Fact]
    public void Placing_and_a_map_on_the_table_allocate_nothing_per_frame()
    {
        var settings = StoredSettings.Current;
        // The random part of the name gives each run its own settings file, so the user's stored
        // settings are not touched.
        var file = Path.Combine(Path.GetTempPath(), "vornel-aralloc-" + Guid.NewGuid().ToString("N") + ".json");
        StoredSettings.Current = new StoredSettings(file);
        PlatformServices.Ar = new DesktopArSupport(virtualTable: true, headless: static () => false);
        try
        {
            using var stage = new BattlefieldStage(templates: true, backend: new HeadlessBackend(1280, 720) { RecordDraws = false });
            UI.RegisterTemplates();
            var controller = ARController.CreateInstance()!;
            controller.StartAR(true, null);
            var screen = Templates.Find(ARUI.TemplatePath)!.Instantiate().GetComponent<ARUI>()!;
            Assert.Equal(0, Measure(stage, 120));
            Assert.Equal(FocusSquare.FocusState.Found, controller.focusSquare!.SquareState);

            screen.OnSave();
            screen.OnSave();
            stage.View.Start(1, "forest", 7);
            stage.View.Warm();
            stage.View.LoadMap("forest");
            // Loading may take several frames; the bound of 10 keeps a map that never loads from
            // hanging the test.
            for (var i = 0; i < 10 && !stage.View.IsMapLoaded; i++)
                stage.Step();
            var map = stage.World.GetWorldMap()!;
            // The saved pose is in world space, so it is applied before the map goes under the
            // anchor, and keepWorldPose holds it there through the change of parent.
            map.Transform.LocalPosition = controller.savedWorldPosition!.Value;
            map.Transform.LocalRotation = controller.savedWorldRotation!.Value;
            map.Transform.SetParent(controller.anchor!.Transform, keepWorldPose: true);
            map.StartAR(true);
            controller.StartAR(false, map.Transform);
            Assert.Same(controller.currentARContentCamera, map.activeCamera);
            Assert.Equal(0, Measure(stage, 120));
            SceneObject.Destroy(controller.SceneObject);
        }
        finally
        {
            ARController.Instance = null;
            ARController.exit = false;
            ArContentScale.ResetAll();
            PlatformServices.Ar = new DesktopArSupport();
            StoredSettings.Current = settings;
            File.Delete(file);
        }
    }
}
