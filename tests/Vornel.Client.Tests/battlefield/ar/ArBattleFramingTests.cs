using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Ar;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A new device that takes the table offer, places the board and saves it, against the real local server: the first
/// battle's view of the table shows the whole board.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ArBattleFramingTests
{
    /// <summary>The screen rectangle a headquarters takes: its body's footprint, from the ground to its top.</summary>
    private static Rect OnScreen(Engine.Rendering.Camera camera, Sim.Player player)
    {
        var hq = player.hq.RefIfNotDead!;
        var centre = Game.World!.FindEntityById(player.hq.Id)!.CenterWorldPosition;
        var r = (float)hq.body.RadiusXZ;
        var h = (float)hq.body.Dimensions.y;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var dx in new[] { -r, r })
        foreach (var dz in new[] { -r, r })
        foreach (var dy in new[] { -h / 2, h / 2 })
        {
            var p = camera.WorldToScreenPoint(centre + new Vector3(dx, dy, dz));
            (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, p.X), MathF.Min(yMin, p.Y), MathF.Max(xMax, p.X), MathF.Max(yMax, p.Y));
        }

        return Rect.FromMinMax(new Vector2(xMin, yMin), new Vector2(xMax, yMax));
    }

    [Fact]
    public async Task After_placing_the_first_battle_on_the_table_shows_both_headquarters_whole_clear_of_the_info_box_and_draws_the_drag_arrow()
    {
        try
        {
            await using var w = await ServerWorld.StartAsync();
            // A device with a table to play on (the harness starts on the desktop's, which has none).
            PlatformServices.Ar = new DesktopArSupport(virtualTable: true, headless: static () => false);
            w.H.Build();
            w.Until(() => Game.UI?.windows?.popup?.current is ARTutorialPopupControl { } offer && Game.UI.windows.popup.isIdle, "the table offer");
            ((ARTutorialPopupControl)Game.UI!.windows!.popup!.current!).OnEnableAR();
            w.Until(() => ARController.Instance?.focusSquare is { SquareState: FocusSquare.FocusState.Found }
                && Game.UI.SceneObject.GetComponentInChildren<ARUI>() is { saveButton.canBeClicked: true }, "the board on the table");
            Game.UI.SceneObject.GetComponentInChildren<ARUI>()!.OnSave();
            w.Until(() => Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay && ARController.IsArPositionSet, "the first battle on the table");
            w.TapLine("the welcome");
            w.TapLine("the riflemen's line");
            // The first info box, on the opponent's headquarters.
            w.Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick
                && Game.TutoMgr!.CurrentTutorial is BattleTutorialSequence { context.infoBox.messageContent.SceneObject.ActiveInHierarchy: true }, "the first info box");
            w.H.Step(5);
            var camera = ARController.Instance!.currentARContentCamera!;
            var screen = new Rect(0, 0, Screen.Width, Screen.Height);
            var box = RectTransformWorld.ScreenRect(((BattleTutorialSequence)Game.TutoMgr!.CurrentTutorial!).context.infoBox!.messageContent!);
            foreach (var (who, player) in new[] { ("the player's", Game.SimulationMgr!.players![0]), ("the opponent's", Game.SimulationMgr.players[1]) })
            {
                var hq = OnScreen(camera, player);
                Assert.True(hq.XMin >= 0 && hq.YMin >= 0 && hq.XMax <= screen.XMax && hq.YMax <= screen.YMax, $"{who} headquarters at {hq} is not whole on the screen {screen}");
                Assert.False(hq.Overlaps(box), $"{who} headquarters at {hq} is under the info box at {box}");
            }
            // On to the card's lesson: once two units are picked, the drag arrow is drawn on the table too.
            for (var i = 3; i <= 4; i++)
                w.TapLine("the first battle's line " + i);
            for (var i = 0; i < 20 && ServerWorld.HandCard(0)!.numSelected < 2; i++)
            {
                w.Until(() => ServerWorld.HandCard(0) is { } c && c.CanSelectCard(false), "the first card playable");
                w.Click(ServerWorld.HandCard(0)!);
                w.H.Step(5);
            }
            var arrow = Game.UI!.tutorialControls!.GetPointer()!.tutorialArrow!;
            w.Until(() => arrow is { PositionSet: true, SceneObject.ActiveInHierarchy: true }, "the drag arrow");
            w.H.Step(10);
            Assert.True(arrow.lineGraphic is { Enabled: true } && arrow.headSprite is { Enabled: true }, "the drag arrow is laid but not drawn on the table");
        }
        finally
        {
            ArTables.Leave();
        }
    }
}
