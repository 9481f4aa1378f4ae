/*
 * Drives a capture point through its states with hand-made simulation events and checks the flag's
 * state machine, progress, cloth and zone objects. Stage starts a battle and spawns the point, and
 * Report then sends a state change and runs one very short frame so the view can react. The "flag"
 * entity is added to tables shared by the whole test process, so each test removes it in a finally
 * block. Disposing the stage also throws if a component callback failed during the test.
 */
using Vornel.Sim;
using CaptureState = Vornel.Sim.CaptureStateChangeEvent.CaptureState;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;

[Collection(GlobalState.Name)]
public class CaptureFlagTests
{
    /// <summary>
    /// The spawn event, the lookup and the reports must all use this id to reach the same entity.
    /// </summary>
    private const int FLAG = 9000;

    /// <summary>A battle some ticks in, with a capture point "flag" spawned (the shipped points are supply drops).</summary>
    private static (BattlefieldStage stage, EFlag flag) Stage(string localFaction)
    {
        var stage = new BattlefieldStage(templates: true);
        // The stage is built without tables of its own and so uses this shared instance. The entry
        // must be there before the spawn event names it.
        BattlefieldStage.Data.entities!["flag"] = new EntityData(new Dictionary<string, object?> { ["uid"] = "flag", ["type"] = "world" });
        stage.StartBattle(1, factions: [localFaction, "red"]);
        // Up to three seconds of battle, so that a capture can be reported as begun ten ticks ago.
        stage.PlayOut(0.1, 30);
        stage.Dispatch(SpawnEvent.Create(-1, FLAG, "flag", 1, Team.TeamId.None, FixedV3.Create(0, 0, 60),
            FixedV3.Create(0, 0, 60), FixedV3.Create(1, 0, 0), -1, null, null, null, null));
        return (stage, Assert.IsType<EFlag>(stage.World.FindEntityById(FLAG)));
    }

    private static void Report(BattlefieldStage stage, CaptureState state, Team.TeamId owner, int begin, int end)
    {
        stage.Dispatch(CaptureStateChangeEvent.Create(FLAG, state, owner, begin, end));
        // One millisecond lets the view update while hardly moving the battle clock that the
        // progress is compared with.
        stage.Step(1, 0.001);
    }

    [Fact]
    public void A_capture_fills_its_pie_between_ticks_follows_whole_ticks_while_paused_and_is_full_from_tick_zero()
    {
        var (stage, flag) = Stage("blue");
        using var _ = stage;
        try
        {
            var view = flag.goFlag!;
            Assert.IsType<GOFlag.FlagFree>(view.flagMachine!.GetCurrentState());
            var tick = stage.Runner.CurrentClientTick;

            Report(stage, CaptureState.Capturing, Team.TeamId.TeamA, tick - 10, tick + 10);
            Assert.IsType<GOFlag.FlagCapturing>(view.flagMachine.GetCurrentState());
            Assert.True(view.captureZoneTeamPie!.ActiveSelf);
            Assert.Same(view.blueFlag, view.flagMesh!.Material!.MainTexture);
            var elapsed = stage.Runner.CurrentTime - stage.Runner.CurrentTickTime;
            var ticks = stage.Runner.CurrentClientTick - (tick - 10);
            // The capture spans 20 ticks of 100 ms, or 2000 ms. At 10 ticks and 50 ms the smooth
            // value is 1050 / 2000 = 0.525, while the entity's own progress stays at 10 / 20 =
            // 0.5.
            Assert.Equal((float)((ticks * 100 + elapsed) / 2000.0), view.SmoothProgress(), 3);
            Assert.Equal(ticks / 20f, flag.Progress, 4);

            Report(stage, CaptureState.Paused, Team.TeamId.TeamA, tick - 10, tick + 10);
            Assert.IsType<GOFlag.FlagCapturing>(view.flagMachine.GetCurrentState());
            // While paused, the time since the last tick no longer counts, so the pie stands at
            // the whole-tick value.
            Assert.Equal((stage.Runner.CurrentClientTick - (tick - 10)) / 20f, view.SmoothProgress(), 4);

            Report(stage, CaptureState.Capturing, Team.TeamId.TeamA, 0, tick + 10);
            // A begin tick of zero means full at once. At tick 30 a plain division would give 30 /
            // 40 = 0.75 instead.
            Assert.Equal(1f, view.SmoothProgress());
            Assert.Equal(1f, flag.Progress);
        }
        finally
        {
            BattlefieldStage.Data.entities!.Remove("flag");
        }
    }

    [Theory]
    [InlineData("blue", Team.TeamId.TeamA, "blue")]
    [InlineData("black", Team.TeamId.TeamA, "white")]
    [InlineData("blue", Team.TeamId.TeamB, "red")]
    public void A_captured_point_shows_its_owners_cloth_and_zone_and_a_repeated_report_changes_nothing(string localFaction,
        Team.TeamId owner, string cloth)
    {
        var (stage, flag) = Stage(localFaction);
        using var _ = stage;
        try
        {
            var view = flag.goFlag!;
            Report(stage, CaptureState.Captured, owner, 1, 5);
            var captured = Assert.IsType<GOFlag.FlagCaptured>(view.flagMachine!.GetCurrentState());
            Assert.Equal((false, false, true), (view.captureZoneTeamPie!.ActiveSelf, view.captureZoneTeamBase!.ActiveSelf, view.captureZoneCaptured!.ActiveSelf));
            // The black faction has no case of its own here and is expected to show the white
            // cloth.
            var expected = cloth switch { "blue" => view.blueFlag, "red" => view.redFlag, _ => view.whiteFlag };
            Assert.Same(expected, view.flagMesh!.Material!.MainTexture);

            Report(stage, CaptureState.Captured, owner, 1, 5);
            // The same state object must remain: entering the captured state anew would create
            // another instance and fail here.
            Assert.Same(captured, view.flagMachine.GetCurrentState());

            Report(stage, CaptureState.Decapturing, owner, 10, 20);
            Assert.IsType<GOFlag.FlagDecapturing>(view.flagMachine.GetCurrentState());
            Report(stage, CaptureState.Free, Team.TeamId.None, 0, 0);
            Assert.IsType<GOFlag.FlagFree>(view.flagMachine.GetCurrentState());
            Assert.Same(view.whiteFlag, view.flagMesh.Material.MainTexture);
        }
        finally
        {
            BattlefieldStage.Data.entities!.Remove("flag");
        }
    }
}
