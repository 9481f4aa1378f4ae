/*
 * Plays a supply crate through its capture states and checks what its view shows and sounds.
 * SupplyStage starts a battle, spawns one crate and offers Report, which sends a capture state
 * change as the simulation would and steps the stage one short frame so that the view's state
 * machine can follow. The tests then read the machine's state, the pie's colour and mesh, the
 * flights to the headquarters and the list of played clips. The stage sets static members of Game,
 * so the tests share the GlobalState collection and dispose the stage when done.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Audio;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;
using CaptureState = Vornel.Sim.CaptureStateChangeEvent.CaptureState;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A battle with a supply crate of the view's own template spawned in it, the colours and interface sounds the crate
/// uses, and a record of the sounds played. What it sets process-wide is put back when disposed.
/// </summary>
internal sealed class SupplyStage : System.IDisposable
{
    /// <summary>
    /// The entity id the crate is spawned under. Report addresses its events to this id and the
    /// constructor finds the entity by it.
    /// </summary>
    public const int CRATE = 9100;

    public readonly BattlefieldStage Stage;
    public readonly ColorsManager Colors;
    public readonly ESupplyDrop Drop;
    private readonly SceneObject _services;

    /// <summary>
    /// Takes one faction for each player of both sides, so perSide 2 needs four names. The colours,
    /// sound manager and interface sounds are in place before the battle starts and the crate
    /// spawns.
    /// </summary>
    public SupplyStage(int perSide, string[] factions, bool swapped = false)
    {
        Stage = new BattlefieldStage(templates: true);
        _services = new SceneObject("services");
        Colors = _services.AddComponent<ColorsManager>();
        // Distinct dark colours, so that the mirror rule shows.
        Colors.DarkBlueColor = new Color(0f, 0.2f, 0.5f);
        Colors.DarkRedColor = new Color(0.5f, 0f, 0.05f);
        Colors.DarkBlackColor = new Color(0.1f, 0.1f, 0.1f);
        Game.ColorsMgr = Colors;
        _services.AddComponent<SoundBank>();
        Game.SoundManager = new SoundManager();
        Game.UI = _services.AddComponent<UI>();
        Game.UI.sounds = _services.AddComponent<UISounds>();
        Stage.StartBattle(perSide, factions: factions, swapped: swapped);
        Stage.LoadMap("forest");
        Stage.PlayOut(0.1, 30);
        Stage.Dispatch(SpawnEvent.Create(-1, CRATE, "supply", 0, Team.TeamId.None, FixedV3.Create(0, 0, 0),
            FixedV3.Create(0, 0, 0), FixedV3.Create(1, 0, 0), -1, null, null, null, null));
        // The type check stops a test here if the spawn made no crate. The sound records are
        // cleared straight after, so Played holds only what the test itself causes.
        Drop = Assert.IsType<ESupplyDrop>(Stage.World.FindEntityById(CRATE));
        ((RecordingAudioDevice)AudioSystem.Device).Clear();
    }

    public GOSupplyDrop View => Drop.supplyDrop!;

    public State? Shown => View.supplyDropMachine!.GetCurrentState();

    /// <summary>
    /// The step lasts a single millisecond: enough for one update of the view, too short to move an
    /// animation or the capture noticeably. The begin and end ticks bound the capture and may stay
    /// 0 for states without progress.
    /// </summary>
    public void Report(CaptureState state, Team.TeamId owner, int begin = 0, int end = 0)
    {
        Stage.Dispatch(CaptureStateChangeEvent.Create(CRATE, state, owner, begin, end));
        Stage.Step(1, 0.001);
    }

    /// <summary>
    /// Keeps the play records of clips under Sounds/ in the order they were made and cuts the
    /// prefix off, so tests compare bare names. Other actions and clips from elsewhere are left
    /// out.
    /// </summary>
    public List<string> Played => ((RecordingAudioDevice)AudioSystem.Device).Records
        .Where(r => r.Action == RecordingAudioDevice.PLAY && r.Clip.StartsWith("Sounds/", StringComparison.Ordinal))
        .Select(r => r.Clip["Sounds/".Length..])
        .ToList();

    /// <summary>
    /// Taken from the runner's own player, so the tests hold whichever team that player is put in.
    /// </summary>
    public Team.TeamId LocalTeam => Stage.Runner.Self!.team!.id;

    public Team.TeamId OtherTeam => LocalTeam == Team.TeamId.TeamA ? Team.TeamId.TeamB : Team.TeamId.TeamA;

    public void Dispose()
    {
        Game.ColorsMgr = null;
        Game.SoundManager = null;
        Game.UI = null;
        SceneObject.Destroy(_services);
        Stage.Dispose();
    }
}

[Collection(GlobalState.Name)]
public class SupplyDropTests
{
    /// <summary>
    /// Sets alpha to 1 so that the hue can be compared apart from the pie's transparency, which is
    /// checked by itself.
    /// </summary>
    private static Color Rgb(Renderer? r) => r!.Material!.Color.WithAlpha(1f);

    /// <summary>
    /// The dark colour appears when the other side captures with a faction that the local side also
    /// has. Blue and red against red and black share red, so the pie turns dark red; two blues
    /// against red and black share none, so it takes the plain enemy colour. The local side's own
    /// capture shows SelfColor even when both sides are red.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "blue", "red" }, true, "self")]
    [InlineData(1, new[] { "blue", "red" }, false, "enemy")]
    [InlineData(1, new[] { "blue", "blue" }, false, "darkBlue")]
    [InlineData(1, new[] { "red", "red" }, true, "self")]
    [InlineData(2, new[] { "blue", "red", "red", "black" }, false, "darkRed")]
    [InlineData(2, new[] { "blue", "blue", "red", "black" }, false, "enemy")]
    public void The_pie_takes_the_capturing_sides_colour_the_dark_one_against_an_army_the_local_side_plays(int perSide,
        string[] factions, bool local, string expected)
    {
        using var s = new SupplyStage(perSide, factions);
        s.Report(CaptureState.Free, Team.TeamId.None);
        var tick = s.Stage.Runner.CurrentClientTick;
        s.Report(CaptureState.Capturing, local ? s.LocalTeam : s.OtherTeam, tick, tick + 50);

        Assert.IsType<GOSupplyDrop.SupplyDropCapturing>(s.Shown);
        Assert.True(s.View.captureZoneTeamPie!.ActiveSelf);
        var want = expected switch
        {
            "self" => s.Colors.SelfColor(),
            "enemy" => s.Colors.EnemyColor(),
            "darkBlue" => s.Colors.DarkBlueColor,
            _ => s.Colors.DarkRedColor,
        };
        Assert.Equal(want.WithAlpha(1f), Rgb(s.View.captureZoneTeamPieMesh));
        Assert.Equal(0.8f, s.View.captureZoneTeamPieMesh!.Material!.Color.A, 3);
        // Single also fails when the sound was played twice, not only when it is the wrong one.
        Assert.Equal(local ? "guiSupplyDropCaptureTimer" : "guiSupplyDropCaptureTimerEnemy", Assert.Single(s.Played));
    }

    [Fact]
    public void A_pause_never_changes_the_view_so_capturing_again_replays_no_sound_and_the_pie_holds_still()
    {
        using var s = new SupplyStage(1, ["blue", "red"]);
        var tick = s.Stage.Runner.CurrentClientTick;
        s.Report(CaptureState.Free, Team.TeamId.None);
        // The capture began 10 ticks ago and ends 10 ticks ahead, so it is about half done when
        // first shown.
        s.Report(CaptureState.Capturing, s.LocalTeam, tick - 10, tick + 10);
        var capturing = s.Shown;
        s.Report(CaptureState.Paused, s.LocalTeam, tick - 10, tick + 10);
        // Sameness of the state object matters here: a new SupplyDropCapturing instance would mean
        // that the state had been entered again, and with it the sound. The pause shows only in
        // the crate's isPaused.
        Assert.Same(capturing, s.Shown);
        Assert.True(s.Drop.isPaused);
        var held = s.View.SmoothProgress();
        s.Stage.Step(3, 0.03);
        // Compared without a tolerance: 0.09 seconds of frames may not move a paused pie at all.
        Assert.Equal(held, s.View.SmoothProgress());
        s.Report(CaptureState.Capturing, s.LocalTeam, tick - 10, tick + 10);

        Assert.Same(capturing, s.Shown);
        Assert.Equal(["guiSupplyDropCaptureTimer"], s.Played);
        // The pie covers the share of the capture done, from −x toward +z.
        s.Stage.Step(1, 0.001);
        var p = s.View.SmoothProgress();
        Assert.InRange(p, 0.4f, 0.9f);
        var vertices = s.View.pieMesh!.mesh!.Vertices;
        // Negating x puts zero at −x and 90 degrees at +z. Atan2 turns negative past half a
        // circle, so 360 is added back: a progress of 0.6 is 216 degrees, which reads as -144
        // first. The tolerance of half a degree is about 0.0014 of a capture.
        var angle = MathF.Atan2(vertices[^1].Z, -vertices[^1].X) * 180f / MathF.PI;
        Assert.Equal(360f * p, angle < 0 ? angle + 360f : angle, 0.5f);
    }

    [Fact]
    public void A_capture_that_changes_hands_recolours_the_pie_next_frame_and_the_pie_states_follow_the_reports()
    {
        using var s = new SupplyStage(1, ["blue", "red"]);
        var tick = s.Stage.Runner.CurrentClientTick;
        s.Report(CaptureState.Decapturing, s.OtherTeam, tick, tick + 40);
        Assert.Equal(s.Colors.EnemyColor().WithAlpha(1f), Rgb(s.View.captureZoneTeamPieMesh));
        // Only the team differs from the report before, so the colour has to follow the owner
        // without a change of capture state.
        s.Report(CaptureState.Decapturing, s.LocalTeam, tick, tick + 40);
        Assert.Equal(s.Colors.SelfColor().WithAlpha(1f), Rgb(s.View.captureZoneTeamPieMesh));
        // Taking a capture down is silent for both sides.
        Assert.Empty(s.Played);
        // Both pie states move on when the report does.
        s.Report(CaptureState.Capturing, s.LocalTeam, tick, tick + 40);
        Assert.IsType<GOSupplyDrop.SupplyDropCapturing>(s.Shown);
        s.Report(CaptureState.Captured, s.LocalTeam, tick, tick + 40);
        Assert.IsType<GOSupplyDrop.SupplyDropCaptured>(s.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_3v3_capture_aims_three_flights_at_the_headquarters_and_the_next_hiding_fires_them_once(bool swapped)
    {
        using var s = new SupplyStage(3, ["blue", "red", "black", "red", "blue", "black"], swapped);
        s.Report(CaptureState.Free, Team.TeamId.None);
        s.Report(CaptureState.Captured, s.LocalTeam, 1, 5);
        Assert.IsType<GOSupplyDrop.SupplyDropCaptured>(s.Shown);
        Assert.Equal(["guiSupplydropCaptureAlly"], s.Played);
        Assert.True(s.View.captureZoneCaptured!.ActiveSelf);
        Assert.False(s.View.captureZoneTeamBaseMesh!.Enabled);

        var map = s.Stage.World.GetWorldMap()!.Transform;
        var team = s.Stage.Runner.players!.Where(p => p.team!.id == s.LocalTeam).ToList();
        Assert.Equal(3, team.Count);
        // The flights pair with the capturing side's players by index, in the order of the
        // runner's list.
        for (var i = 0; i < 3; i++)
        {
            var flight = s.View.mpToBases[i];
            Assert.True(flight.playFxToBase);
            var hq = Utils.Vector3FromFixed(team[i].hqPosition);
            // The local side sees its headquarters at +x whichever team it is.
            var expected = map.TransformPoint(swapped ? new Vector3(-hq.X, hq.Y, s.Stage.Runner.MapIsZFlip ? -hq.Z : hq.Z) : hq);
            Assert.True(Vector3.Distance(expected, flight.fxCurve!.Points[1].Position) < 0.01f, $"flight {i}");
            // The animator is mirrored along x for a capture by the local side; the other side's
            // flight keeps a scale of 1.
            Assert.Equal(-1f, flight.mpToBaseFxCurveAnimator!.Transform.LocalScale.X);
            Assert.NotNull(flight.mpBaseAnimEvent!.baseAnimator);
        }

        // The capture only arms the flights through playFxToBase. Hiding the crate starts them and
        // clears the flag.
        s.Report(CaptureState.Disabled, Team.TeamId.None);
        foreach (var flight in s.View.mpToBases)
        {
            Assert.False(flight.playFxToBase);
            Assert.True(flight.mpToBaseFxCurveAnimator!.GetCurrentState(0).IsName("Fly"));
        }
        // Three seconds let the flights finish. The crate then hides again without a capture in
        // between, so an animator in Fly would mean that the flag had outlived its use.
        s.Stage.Step(60, 0.05);
        s.Report(CaptureState.Enabling, Team.TeamId.None);
        s.Report(CaptureState.Disabled, Team.TeamId.None);
        foreach (var flight in s.View.mpToBases)
            Assert.True(flight.mpToBaseFxCurveAnimator!.GetCurrentState(0).IsName("Idle"));
    }

    [Fact]
    public void A_flight_runs_its_curve_to_the_headquarters_whose_view_receives_it()
    {
        using var s = new SupplyStage(1, ["blue", "red"]);
        s.Report(CaptureState.Captured, s.OtherTeam, 1, 5);
        var flight = s.View.mpToBases[0];
        Assert.Equal(1f, flight.mpToBaseFxCurveAnimator!.Transform.LocalScale.X);
        var hqId = s.Stage.Runner.players!.First(p => p.team!.id == s.OtherTeam).hq.Ref!.Id;
        // The event that ends the flight must drive the spawn animator of the very headquarters it
        // flies to, found here through the player's entity id.
        Assert.Same(((EEntity)s.Stage.World.FindEntityById(hqId)!).BaseUnit!.spawnAnimator, flight.mpBaseAnimEvent!.baseAnimator);
        s.Report(CaptureState.Disabled, Team.TeamId.None);
        var orb = flight.mpToBaseFxCurveAnimator.Transform.Find("Fx")!;
        s.Stage.Step(10, 0.05);
        Assert.True(orb.LocalScale.X > 0.5f);
        // Received may come and go within these 1.5 seconds, so each frame is looked at and the
        // result gathered; a single check at the end could miss it.
        var received = false;
        for (var i = 0; i < 30; i++)
        {
            s.Stage.Step(1, 0.05);
            received |= flight.mpBaseAnimEvent.baseAnimator!.GetCurrentState(0).IsName("Received");
        }
        // The end of the flight reached the headquarters, which swelled.
        Assert.True(received);
        Assert.True(Vector3.Distance(orb.Position, flight.fxCurve!.Points[1].Position) < 0.5f);
        Assert.True(flight.mpToBaseFxCurveAnimator.GetCurrentState(0).IsName("Idle"));
        // Without a headquarters view the end of the flight reaches nobody.
        new SceneObject("receiver").AddComponent<MpBaseAnimEvent>().OnMpBaseFx();
    }

    [Fact]
    public void The_crate_falls_under_its_canopy_with_its_sounds_lands_and_its_zone_grows()
    {
        using var s = new SupplyStage(1, ["blue", "red"]);
        var box = s.View.Transform.Find("Box")!;
        Assert.Equal(Vector3.Zero, box.LocalScale);
        s.Report(CaptureState.Enabling, Team.TeamId.None);
        s.Stage.Step(10, 0.05);
        // Half a second in, the crate is still more than 20 units up; after 1.5 seconds more it
        // rests at height 0.
        Assert.True(box.LocalPosition.Y > 20f);
        s.Stage.Step(30, 0.05);
        Assert.Equal(0f, box.LocalPosition.Y, 3);
        Assert.Equal(["guiSupplydropFall02", "guiSupplydropFall03"], s.Played);
        s.Report(CaptureState.Free, Team.TeamId.None);
        s.Stage.Step(20, 0.05);
        Assert.Equal(1f, s.View.captureZoneAnimator!.Transform.LocalScale.X, 3);
        Assert.True(s.View.captureZoneTeamBase!.ActiveSelf);
        Assert.False(s.View.captureZoneTeamPie!.ActiveSelf);
    }

    [Fact]
    public void A_capturing_crates_frame_redraws_its_pie_without_allocating_once_warm()
    {
        using var s = new SupplyStage(1, ["blue", "red"]);
        var tick = s.Stage.Runner.CurrentClientTick;
        s.Report(CaptureState.Capturing, s.LocalTeam, tick - 10, tick + 10);
        // The machine is updated directly, so the measurement covers the crate's own work and not
        // the rest of the stage. Ten updates beforehand let one-time allocations happen outside
        // it.
        var machine = s.View.supplyDropMachine!;
        for (var i = 0; i < 10; i++)
            machine.Update();
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 200; i++)
                machine.Update();
        }));
    }
}
