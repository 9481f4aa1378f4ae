using System.Numerics;
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
using static Vornel.Tests.Scripted.MissionBL001Tests;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;

/// <summary>A mission run on the offline runner with the AI switched off, so that every enemy unit is the script's.</summary>
internal sealed class MissionRun : System.IDisposable
{
    /// <summary>What a spawn put in the battle, as the simulation took it.</summary>
    public readonly record struct Spawned(int Tick, string Uid, int Player, Vector3 At, int Level, string Custom, string? Visual,
        Vector3 PlayAt, string? Attack = null);

    public readonly PlayWorld World;
    public readonly List<Spawned> Spawns = new();
    public readonly LocalPlayState State;
    public MissionSequence Mission = null!;
    private readonly Action<int> _record;

    /// <summary>Every tick's events in order: two runs of a mission from one seed give the same value.</summary>
    public readonly EventStreamHash Hash = new();

    /// <summary>
    /// The generator the offline match draws its seed from starts over from this one, and the match's seed follows
    /// from it, so a run repeats.
    /// </summary>
    public const int SEED = 1;

    public MissionRun(string uid, MissionData.Difficulty difficulty, bool ai = false, int seed = SEED)
        : this(MissionBL001Tests.World(), uid, difficulty, ai, seed)
    {
    }

    /// <summary>The mission in a world of the caller's (the client signed in to a real server, say), which the run disposes.</summary>
    public MissionRun(PlayWorld world, string uid, MissionData.Difficulty difficulty, bool ai = false, int seed = SEED)
    {
        World = world;
        var faction = uid[..2] switch { "bk" => "black", "rd" => "red", _ => "blue" };
        State = (LocalPlayState)Game.MissionMgr!.SetupMissionState(uid, Simulation.Mode.M1v1, difficulty, faction, false, 1);
        Mission = Game.MissionMgr.CurrentMission!;
        State.options!.AIDisabled = !ai;
        _record = Record;
        World.Runner.OnTick += _record;
        Utils.SeedRandom(seed);
        World.Enter(State);
        // What the shared generator gives before the match's draw (a loading tip other than the last one) depends on
        // what ran before in the process: the match's seed is the seed's own, whatever came first.
        Game.User!.match.matchSeed = new System.Random(seed).Next(1, 1000);
    }

    private void Record(int tick)
    {
        var runner = World.Runner;
        if (runner.GetClientUpdate(tick) is not { } update)
            return;
        Hash.Add(update);
        var events = update.GetEvents();
        foreach (var e in events)
        {
            // The map's own pieces come in the set-up tick, before any script runs; shots have a shooter.
            if (e is not SpawnEvent spawn || tick <= 1 || spawn.uid == null || spawn.parentId > 0)
                continue;
            var entity = runner.FindSimEntity(spawn.id);
            Spawns.Add(new Spawned(tick, spawn.uid, spawn.playerId, Round(Utils.ToVector3(spawn.position)), entity?.level ?? -1,
                spawn.customId ?? "", spawn.overrideVisualId, entity != null ? Round(Utils.ToVector3(entity.playLocation)) : default,
                spawn.spawnAttack));
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>Taps every line shown until the battle has run the given frames without one.</summary>
    public List<string> PlayLines(int quietFrames = 20)
    {
        var overlay = new Overlay(World);
        var lines = new List<string>();
        var quiet = 0;
        for (var i = 0; i < 5000 && quiet < quietFrames; i++)
        {
            if (World.UI.tutorialOverlay != null && overlay.Speaking)
            {
                quiet = 0;
                lines.Add(overlay.Line);
                // Each speaker is named and shown with a portrait.
                var character = overlay.Character;
                var image = character.leftCharacter!.SceneObject.ActiveSelf ? character.leftCharacterImage : character.rightCharacterImage;
                Assert.False(string.IsNullOrEmpty(overlay.Speaker) || overlay.Speaker.Contains('_'), overlay.Speaker);
                Assert.NotNull(image?.Sprite);
                overlay.Tap();
            }
            else if (World.Segment == "play")
                quiet++;
            World.Step(1, FRAME);
        }
        return lines;
    }

    /// <summary>
    /// Half a tick a frame: the script sees every tick, as waves sampled per frame need (a frame stepping two
    /// ticks may drop one).
    /// </summary>
    public const double FRAME = 0.05;

    public void StepUntilTick(int tick) =>
        World.StepUntil(() => World.Runner.CurrentClientTick >= tick, "tick " + tick, 80000, FRAME);

    public int Level(CardData.Rarity rarity) => Mission.missionContext.Data!.LevelsFor(Mission.Difficulty).GetValueOrDefault(rarity, 1);

    public void Dispose()
    {
        World.Runner.OnTick -= _record;
        World.Dispose();
    }

    /// <summary>
    /// Who comes, from the first script step to a tick, in order, with the player doing nothing and the AI off; tick 0
    /// stands for the first script step's spawns. Every unit of an opening is the enemy's.
    /// </summary>
    public static void AssertOpening(string uid, MissionData.Difficulty difficulty, int untilTick, string[] expected)
    {
        using var run = new MissionRun(uid, difficulty);
        run.PlayLines(3);
        run.StepUntilTick(untilTick);
        var until = untilTick > 0 ? untilTick : run.Spawns.FirstOrDefault().Tick;
        var seen = run.Spawns.Where(s => s.Tick <= until).ToList();
        Assert.True(expected.SequenceEqual(seen.Select(s => s.Uid)), string.Join("\n", run.Spawns.Take(40)));
        Assert.All(seen, s => Assert.Equal(2, s.Player));
    }

    /// <summary>The mission's dialogue keys of a block ("intro", "outro") that the texts hold, in order.</summary>
    public static List<string> Keys(string uid, string part)
    {
        var texts = Game.Texts!;
        var keys = new List<string>();
        for (var i = 1; i <= 20; i++)
        {
            var key = $"missions_{uid}_{part}{i:00}";
            if (texts.GetText(key) is { } t && t != key && t != "[" + key + "]")
                keys.Add(key);
        }
        return keys;
    }
}
