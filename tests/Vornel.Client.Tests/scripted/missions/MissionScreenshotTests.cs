using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;

/// <summary>
/// Missions in the Raylib window under Xvfb: the minefields of bl013, bk004 and rd028, bl018's escort at second 45,
/// a bk007 salvo, rd004's mech soldiers, rd016's transport at second 60, and the debriefings of bl030, bk019 and
/// rd030, with pixel checks. VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class MissionScreenshotTests
{
    private const double FRAME = 1.0 / 60;

    private static readonly string? Keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : null;

    private static RaylibBackend Window() => new(1280, 720, "missions", targetFps: 0, resizable: false);

    private static Texture2D Shot(PlayWorld world, string name)
    {
        var path = Keep != null ? Path.Combine(Keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"vornel-mission-{Guid.NewGuid():N}.png");
        world.Game.Host.RequestScreenshot(path);
        world.Step(1, FRAME);
        try
        {
            return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
        }
        finally
        {
            if (Keep == null)
                File.Delete(path);
        }
    }

    /// <summary>Coarse colours over a grid of the picture: a drawn battlefield has many, a blank screen few.</summary>
    private static int Colours(Texture2D shot)
    {
        var colours = new HashSet<(int, int, int)>();
        for (var y = 20; y < shot.Height; y += 40)
        for (var x = 20; x < shot.Width; x += 40)
        {
            var c = shot.GetPixel(x, y);
            colours.Add((c.R >> 4, c.G >> 4, c.B >> 4));
        }
        return colours.Count;
    }

    private static float Brightness(Texture2D shot, Vector2 centre, Vector2 half)
    {
        double sum = 0;
        var n = 0;
        for (var y = (int)(centre.Y - half.Y); y <= (int)(centre.Y + half.Y); y++)
        for (var x = (int)(centre.X - half.X); x <= (int)(centre.X + half.X); x++)
        {
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
                continue;
            var c = shot.GetPixel(x, y);
            sum += (c.R + c.G + c.B) / 3.0;
            n++;
        }
        return n == 0 ? 0 : (float)(sum / n);
    }

    private static LocalPlayState Enter(PlayWorld world, string uid, MissionData.Difficulty difficulty)
    {
        var faction = uid[..2] switch { "bk" => "black", "rd" => "red", _ => "blue" };
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState(uid, Simulation.Mode.M1v1, difficulty, faction, false, 1);
        state.options!.AIDisabled = true;
        world.Enter(state);
        return state;
    }

    /// <summary>Taps the lines shown until the battle has run a second without one.</summary>
    private static void TapLines(PlayWorld world)
    {
        var overlay = new MissionBL001Tests.Overlay(world);
        var quiet = 0;
        for (var i = 0; i < 3000 && quiet < 30; i++)
        {
            if (Speaking(world, overlay))
            {
                quiet = 0;
                overlay.Tap();
            }
            else if (world.Segment == "play")
                quiet++;
            world.Step(1, FRAME);
        }
    }

    /// <summary>A line is on show: the overlay holds a character (a run with no briefing has none yet) that speaks.</summary>
    private static bool Speaking(PlayWorld world, MissionBL001Tests.Overlay overlay) =>
        world.UI.tutorialOverlay is { IsDestroyed: false } root
        && root.SceneObject.GetComponentsInChildren<TutorialCharacterControl>(true).Length == 1 && overlay.Speaking;

    /// <summary>bl013 on Medium sows twenty-five red mines and a transport before the briefing; bk004 and rd028 twenty-six.</summary>
    [DisplayTheory]
    [InlineData("bl013", MissionData.Difficulty.Medium, "rd_minelayerA_p")]
    [InlineData("bk004", MissionData.Difficulty.Easy, "rd_minelayerA_p")]
    [InlineData("rd028", MissionData.Difficulty.Easy, "bk_minelayerA_p")]
    public void The_minefield_is_drawn_before_the_battle_starts(string uid, MissionData.Difficulty difficulty, string mine)
    {
        Display.Require();
        using var world = MissionBL001Tests.World(Window());
        Enter(world, uid, difficulty);
        TapLines(world);
        world.Step(60, FRAME);
        var shot = Shot(world, uid + "-minefield");
        Assert.True(Colours(shot) >= 12, "the battlefield is drawn");
        var views = Game.World!;
        var mines = 0;
        for (var id = 1; id < 400; id++)
            if (views.FindEntityById(id) is { } view && Game.SimulationMgr!.FindSimEntity(id)?.uid == mine)
                mines++;
        Assert.True(mines >= 20, $"{mines} mines have a view");
    }

    /// <summary>
    /// Scripted units in the window with their views: a bk007 salvo falling on the centre (bombs of no side), rd004's
    /// mech soldiers marching from the player's side on the enemy's.
    /// </summary>
    [DisplayTheory]
    [InlineData("bk007", "missionbomb_x", 3)]
    [InlineData("rd004", "rd_mechasoldier", 2)]
    public void The_scripted_units_are_drawn(string uid, string unit, int atLeast)
    {
        Display.Require();
        using var world = MissionBL001Tests.World(Window());
        Enter(world, uid, MissionData.Difficulty.Easy);
        TapLines(world);
        var runner = Game.SimulationMgr!;
        List<Entity> Units() => runner.SimulationContext!.world!.entities.Where(e => e.uid == unit && !e.IsDead).ToList();
        for (var i = 0; i < 3000 && Units().Count < atLeast; i++)
            world.Step(1, 0.1);
        // The bombs are shown on their way down, below the camera's top edge; the mech soldiers a little on their way.
        for (var i = 0; i < 8 || unit == "missionbomb_x" && i < 200 && Units().Count >= atLeast
            && Units().Min(u => Utils.ToVector3(u.body.position).Y) > 90; i++)
            world.Step(1, unit == "missionbomb_x" ? FRAME : 0.1);
        var units = Units();
        Assert.True(units.Count >= atLeast, $"{units.Count} {unit} by tick {runner.CurrentClientTick}");
        Assert.All(units, u => Assert.NotNull(Game.World!.FindEntityById(u.Id)));
        if (unit == "missionbomb_x")
            Assert.All(units, u => Assert.Null(u.player));
        else
        {
            Assert.All(units, u => Assert.Equal(1, u.player?.id));
            Assert.Contains(units, u => Utils.ToVector3(u.body.position).X < 250);
        }
        var shot = Shot(world, uid + "-" + unit);
        Assert.True(Colours(shot) >= 12, "the battlefield is drawn");
    }

    /// <summary>
    /// The mission on Easy, its lines tapped, run to a second of the battle a tick a frame: what comes from the
    /// whole-second hook, which sees every tick, has come.
    /// </summary>
    private static void PlayToSecond(PlayWorld world, string uid, int second)
    {
        Enter(world, uid, MissionData.Difficulty.Easy);
        TapLines(world);
        var runner = Game.SimulationMgr!;
        var until = runner.SimulationContext!.matchWarmupTicks + second * 10;
        for (var i = 0; i < 4000 && runner.CurrentClientTick < until; i++)
            world.Step(1, 0.1);
        Assert.True(runner.CurrentClientTick >= until,
            $"second {second}: tick {runner.CurrentClientTick}, {world.Segment}, paused {runner.Paused}, {Game.MissionMgr!.CurrentMission?.GetType().Name}");
    }

    /// <summary>rd016's transport joins the player at second 60 exactly, from the whole-second hook, with its view.</summary>
    [DisplayFact]
    public void The_transport_joins_at_second_60()
    {
        Display.Require();
        using var world = MissionBL001Tests.World(Window());
        PlayToSecond(world, "rd016", 62);
        var transport = Game.SimulationMgr!.SimulationContext!.world!.entities.SingleOrDefault(e => e.customId == "engineereugene");
        Assert.True(transport != null, "no transport by second 62, tick " + Game.SimulationMgr.CurrentClientTick);
        Assert.Equal(1, transport!.player!.id);
        Assert.NotNull(Game.World!.FindEntityById(transport.Id));
        var shot = Shot(world, "rd016-transport");
        Assert.True(Colours(shot) >= 12, "the battlefield is drawn");
    }

    [DisplayFact]
    public void The_escort_joins_at_second_45()
    {
        Display.Require();
        using var world = MissionBL001Tests.World(Window());
        PlayToSecond(world, "bl018", 46);
        var shot = Shot(world, "bl018-escort");
        Assert.True(Colours(shot) >= 12, "the battlefield is drawn");
        Assert.True(Game.MissionMgr!.CurrentMission!.Secondary.State == MissionObjective.ObjectiveState.InProgress);
    }

    /// <summary>The campaigns' last debriefings (bl030, rd030) and bk019's, each first line over the battle.</summary>
    [DisplayTheory]
    [InlineData("bl030")]
    [InlineData("bk019")]
    [InlineData("rd030")]
    public void The_debriefing_is_shown_over_the_battle(string uid)
    {
        Display.Require();
        using var world = MissionBL001Tests.World(Window());
        var clock = new FakeClock();
        var savedClock = Utils.Clock;
        Utils.Clock = clock;
        try
        {
            Enter(world, uid, MissionData.Difficulty.Easy);
            TapLines(world);
            world.Runner.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
            world.StepUntil(() => Game.Socket!.Sent().Any(d => (string)d["command"]! == "CompleteMission"), "the result", 20000, FRAME);
            PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = uid, ["p"] = true });
            world.Step(3, FRAME);
            clock.Advance(TimeSpan.FromSeconds(2.6));
            var overlay = new MissionBL001Tests.Overlay(world);
            world.StepUntil(() => Speaking(world, overlay), "the first debriefing line", 20000, FRAME);
            world.Step(30, FRAME);
            var shot = Shot(world, uid + "-outro");
            Assert.Equal(Game.Texts!.GetText($"missions_{uid}_outro01"), overlay.Line);
            var rt = (RectTransform)overlay.Character.textContent!.Transform;
            var camera = Utils.FindCamera(rt.SceneObject)!;
            var box = camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(rt.Rect.Center, 0)));
            Assert.True(Brightness(shot, new Vector2(box.X + 300, box.Y), new Vector2(60, 20)) < 80, "the line sits on a dark box");
        }
        finally
        {
            Utils.Clock = savedClock;
        }
    }
}
