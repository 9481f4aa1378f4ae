using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Effects;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Storage;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;

/// <summary>
/// An offline 3v3 battle of AI players on each map, in a window: at a fixed tick the screenshot shows the board's
/// own colour, both armies' colours where live units of each side project, a crater and a tracer in flight.
/// VORNEL_KEEP_SHOTS=folder keeps the pictures.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class BattleScreenshotTests
{
    private const int W = 1280;
    private const int H = 720;
    private const int TICK = 450;

    private static readonly string[] Factions = ["blue", "black", "blue", "red", "black", "red"];

    /// <summary>What the board of each map is painted: grass, street grey, snow, sand.</summary>
    private static bool IsBoard(string map, Color32 c) => map switch
    {
        "forest" => c.G > c.R + 25 && c.G > c.B + 35,
        "urban" => Math.Abs(c.R - c.G) < 24 && Math.Abs(c.G - c.B) < 30 && c.R > 70 && c.R < 215,
        "winter" => c.R > 170 && c.G > 170 && c.B > 180,
        _ => c.R > c.B + 35 && c.G > c.B + 15 && c.R > 140,
    };

    private static bool IsBlue(Color32 c) => c.B > c.R + 55 && c.B > c.G + 15;
    private static bool IsRed(Color32 c) => c.R > c.G + 65 && c.R > c.B + 65;
    private static bool IsTracer(Color32 c) => c.R > 200 && c.G > 130 && c.B < c.G;

    [DisplayFact]
    public void Each_maps_battle_shows_its_board_both_armies_a_crater_and_a_tracer()
    {
        Display.Require();
        var keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS");
        var failures = new List<string>();
        var data = BattlefieldStage.Data;
        var settings = StoredSettings.Current;
        StoredSettings.Current = new StoredSettings(Path.Combine(Path.GetTempPath(), $"vornel-shot-{Guid.NewGuid():N}.json"));
        try
        {
            using var host = new EngineHost(new RaylibBackend(W, H, "battle", targetFps: 0, resizable: false));
            foreach (var map in StaticData.MapNames)
            {
                var shot = Path.Combine(Path.GetTempPath(), $"vornel-battle-{map}-{Guid.NewGuid():N}.png");
                try
                {
                    using var battle = new OfflineBattleView(data);
                    battle.Run(host, map, 3, seed: 11, factions: Factions);
                    Scene? ready = null;
                    // A tracer just fired has no streak behind it yet: the picture waits for one seen the frame before.
                    var flying = new HashSet<GOBullet>();
                    // Only the picture's frame is drawn: what it checks is laid down by the frames before it.
                    using (new Undrawn())
                        for (var frame = 0; frame < 20000 && ready == null; frame++)
                        {
                            // One tick a frame up to the picture's tick, then shorter frames to catch a shot in flight.
                            host.Step(battle.Runner.CurrentClientTick < TICK ? 0.1 : 0.03);
                            if (battle.Runner.CurrentClientTick >= TICK && Ready(battle, flying))
                                ready = battle.World.GetWorldObject()?.Scene;
                            else
                                flying = Tracers(battle).ToHashSet();
                        }
                    if (ready == null)
                    {
                        failures.Add($"{map}: no frame after tick {TICK} had a tracer, a crater and units of both sides");
                        continue;
                    }
                    host.RequestScreenshot(shot);
                    host.Step(1 / 60.0);
                    var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
                    Check(map, battle, image, flying, failures);
                    if (!string.IsNullOrEmpty(keep))
                    {
                        Directory.CreateDirectory(keep);
                        File.Copy(shot, Path.Combine(keep, $"battle-{map}-tick{battle.Runner.CurrentClientTick}.png"), overwrite: true);
                    }
                }
                finally
                {
                    if (File.Exists(shot))
                        File.Delete(shot);
                }
            }
        }
        finally
        {
            StoredSettings.Current = settings;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static IEnumerable<GOBaseUnit> Units(OfflineBattleView battle, string faction)
    {
        foreach (var entity in battle.World.entities.Values)
            if (entity is EBaseUnit and not EWorldObject && entity.Data is { type: not Sim.Entity.Type.Projectile }
                && battle.Runner.GetSimPlayer(entity.playerId)?.faction == faction
                && ((EEntity)entity).BaseUnit is { dieCalled: false } unit && unit.SceneObject.ActiveInHierarchy)
                yield return unit;
    }

    private static IEnumerable<SceneObject> Craters(OfflineBattleView battle)
    {
        foreach (var child in battle.Decals.decalsRoot.Children)
            if (child.SceneObject.ActiveInHierarchy)
                yield return child.SceneObject;
    }

    private static IEnumerable<GOBullet> Tracers(OfflineBattleView battle)
    {
        foreach (var bullet in battle.Fx.tracerPool)
            if (!bullet.IsDestroyed && bullet.SceneObject.ActiveInHierarchy)
                yield return bullet;
    }

    // In flight a frame already, and not yet at its target: it still shows, streak and all, in the next frame.
    private static bool Ready(OfflineBattleView battle, HashSet<GOBullet> flying) =>
        Tracers(battle).Any(t => flying.Contains(t) && t.Transform.LocalPosition != t.target) && Craters(battle).Any()
        && Units(battle, "blue").Any() && Units(battle, "red").Any();

    private static void Check(string map, OfflineBattleView battle, Texture2D image, HashSet<GOBullet> flying, List<string> failures)
    {
        var camera = battle.Camera!;
        var probe = new ScreenProbe(camera, image, W, H);
        bool Near(Vector3 world, int radius, Func<Color32, bool> test) => probe.Near(world, radius, test);
        bool Shows(GOBaseUnit unit, Func<Color32, bool> test)
        {
            for (var h = 1f; h <= 7f; h += 1.5f)
                if (Near(unit.Transform.Position + new Vector3(0, h, 0), 2, test))
                    return true;
            return false;
        }

        var board = 0;
        for (var x = -2; x <= 2; x++)
            for (var z = -1; z <= 1; z++)
                if (Near(new Vector3(x * 110 + 55, 0, z * 150 + 40), 0, c => IsBoard(map, c)))
                    board++;
        if (board < 8)
            failures.Add($"{map}: {board} of 15 board points show the board's colour");
        if (!Units(battle, "blue").Any(u => Shows(u, IsBlue)))
            failures.Add($"{map}: no blue unit shows blue where it stands");
        if (!Units(battle, "red").Any(u => Shows(u, IsRed)))
            failures.Add($"{map}: no red unit shows red where it stands");
        if (!Craters(battle).Any(c => Near(c.Transform.Position, 1, p => p.R + p.G + p.B < 3 * 110 && !IsBoard(map, p))))
            failures.Add($"{map}: no crater shows dark on the board");
        // The streak is drawn through the points its trail has laid, which may lag the head by a frame.
        bool Streaks(GOBullet t) => Near(t.Transform.Position, 3, IsTracer)
            || (t.GetComponent<TrailRenderer>() is { } trail && Enumerable.Range(0, trail.PointCount).Any(i => Near(trail.GetPoint(i), 3, IsTracer)));
        if (!Tracers(battle).Where(flying.Contains).Any(Streaks))
            failures.Add($"{map}: no tracer shows bright where it flies ({string.Join(", ", Tracers(battle).Where(flying.Contains).Select(t => camera.WorldToScreenPoint(t.Transform.Position)))})");
    }
}
