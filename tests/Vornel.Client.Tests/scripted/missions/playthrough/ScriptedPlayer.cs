using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;
using static Vornel.Tests.Scripted.MissionBL001Tests;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// A mission's plan for the scripted player: the unit types its objectives count (played first), whether the
/// player cheats or, without cheats, lets the game's computer player choose its plays, and what it aims at. The card named <see cref="First"/> goes before the counted
/// types (the one unit of the deck that does the job), at most <see cref="FirstPlays"/> times. A run ends at
/// <see cref="Cap"/> ticks. Advised, a <see cref="Sparing"/> player (a budget of losses) plays only cards of one unit,
/// and one with a <see cref="CaptureCap"/> stops playing soldiers once its side has taken that many points; it
/// plays no more soldiers than that in any case, each to a point of its own. With cheats, a siege of the towers (from
/// <see cref="SiegeFrom"/> on) sends them only units that deploy, which stay where they stop, a few on their way at a
/// time, so that none walks on to the headquarters while a tower stands.
/// </summary>
public readonly record struct MissionPlan(string Uid, Entity.Type[] Counted, bool Cheats = true,
    MissionPlan.Aim Target = MissionPlan.Aim.Headquarters, string? First = null, int FirstPlays = int.MaxValue,
    int Cap = MissionPlan.CAP, bool Advised = false, bool Sparing = false, int CaptureCap = 0, MissionData.Difficulty? SiegeFrom = null)
{
    /// <summary>Ticks a run may take: a 120 s mission ends at 1200, almost every other one is won well before.</summary>
    public const int CAP = 3000;

    /// <summary>Ticks an advised run may take: without cheats a battle with no clock can go on for long.</summary>
    public int AdvisedCap => Math.Max(Cap, 2 * CAP);

    /// <summary>
    /// Where capturing types go: the nearest point not held, or every point in turn (to hold them all); or where
    /// every unit goes: the enemy towers first, the headquarters once none stands.
    /// </summary>
    public enum Aim { Headquarters, Points, Towers }
}

/// <summary>What a played run came to.</summary>
/// <param name="FirstFailed">The text of the objective that failed first, null when none did.</param>
/// <param name="FailedAfterPrimary">That objective failed once the primary was met: the enemy headquarters fell first.</param>
public readonly record struct PlayResult(string Uid, MissionData.Difficulty Difficulty, bool? Success, bool[] Objectives,
    int Ticks, List<string> Intro, List<string> Outro, List<string> IntroTexts, List<string> OutroTexts, string Why,
    int Seed = 0, ulong Hash = 0, string? FirstFailed = null, bool FailedAfterPrimary = false)
{
    public int Met => Objectives.Count(o => o);

    public bool OwnHeadquartersLost => Why == ScriptedPlayer.OWN_HQ_LOST;
}

/// <summary>
/// Plays a mission on the offline runner as a player would: taps every line, deploys the mission's own deck through
/// the HUD's card slots (counted types first, restricted slots left alone), and turns its cheats on through the
/// cheats panel's actions. The run ends with the mission's result sent to the server, or at the tick cap.
/// </summary>
internal sealed class ScriptedPlayer
{
    /// <summary>Ticks between two plays: the deck cycles without flooding the field.</summary>
    private const int PLAY_EVERY = 10;

    /// <summary>Just under a tick a frame (the tick is a tenth of a second), so no frame steps two; the loop checks it.</summary>
    public const double FRAME = 0.09;

    private readonly MissionRun _run;
    private readonly MissionPlan _plan;
    private readonly Overlay _overlay;

    /// <summary>The client is signed in to a real server, which answers the result itself.</summary>
    private readonly bool _live;

    public ScriptedPlayer(MissionRun run, MissionPlan plan, bool live = false)
    {
        _run = run;
        _plan = plan;
        _live = live;
        _overlay = new Overlay(run.World);
    }

    private PlayWorld World => _run.World;

    private IEnumerable<Dictionary<string, object?>> Requests => _live ? World.Sent : Game.Socket!.Sent();

    private bool Sent => Requests.Any(d => (string)d["command"]! == "CompleteMission");

    /// <summary>
    /// Plays until the result is sent or the cap; <paramref name="play"/> off makes the player idle (defeats). From
    /// <paramref name="enemyWinsAt"/> on, the enemy clears the field with the cheats panel's Win, for a defeat where
    /// the mission has no failure of its own. <paramref name="late"/> is the length of a frame stepped before the
    /// first, as a slower set-up's.
    /// </summary>
    public PlayResult Play(int tickCap, bool play = true, Action<int>? onTick = null, int enemyWinsAt = -1, double late = 0)
    {
        var clock = new FakeClock();
        var savedClock = Utils.Clock;
        Utils.Clock = clock;
        // Which objective failed first, as it happened: the judgement at the end fails the rest at once.
        var mission = _run.Mission;
        var active = new[] { mission.Primary, mission.Secondary, mission.Tertiary }.Take((int)mission.Difficulty + 1).ToArray();
        var firstFailed = -1;
        var afterPrimary = false;
        var watch = active.Select((o, k) => (Action)(() =>
        {
            if (firstFailed < 0 && o.State == MissionObjective.ObjectiveState.Failed)
                (firstFailed, afterPrimary) = (k, active[0].State == MissionObjective.ObjectiveState.Completed);
        })).ToArray();
        for (var k = 0; k < active.Length; k++)
            active[k].Changed += watch[k];
        try
        {
            var intro = new List<string>();
            var cheated = false;
            var nextPlay = 0;
            var decidedAt = -1;
            var runner = World.Runner;
            // A set-up that waited on its loading threads for longer took more frames: the battle starts later.
            if (late > 0)
                World.Step(1, late);
            for (var frame = 0; frame < tickCap * 3 && !Sent && runner.CurrentClientTick < tickCap; frame++)
            {
                if (Tap(intro))
                    continue;
                // The player decides once a tick: how many frames see a tick depends on where the battle's clock
                // started between them, and that on how many frames the set-up took.
                if (World.Segment == "play" && !runner.Paused && runner.CurrentClientTick != decidedAt)
                {
                    var tick = decidedAt = runner.CurrentClientTick;
                    if (play && _plan.Cheats && !cheated)
                    {
                        Cheat(Sim.Player.CheatType.Invincible);
                        Cheat(Sim.Player.CheatType.UnlimitedManpower);
                        cheated = true;
                    }
                    if (play && !_plan.Cheats && _plan.Advised && !Timed)
                        Advised(tick);
                    else if (play && tick >= nextPlay && PlayOne())
                        nextPlay = tick + PLAY_EVERY;
                    if (tick == enemyWinsAt)
                        runner.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.WorldCheat, "", (int)Sim.World.CheatType.Win, 1, 0, 0, 0));
                    onTick?.Invoke(tick);
                }
                var before = runner.CurrentClientTick;
                World.Step(1, FRAME);
                Assert.True(runner.CurrentClientTick - before <= 1, "a frame stepped more than one tick");
            }
            var ticks = runner.CurrentClientTick;
            var objectives = new[] { mission.Primary, mission.Secondary, mission.Tertiary }
                .Take((int)_run.Mission.Difficulty + 1)
                .Select(o => o.State == MissionObjective.ObjectiveState.Completed).ToArray();
            var failed = new[] { mission.Primary, mission.Secondary, mission.Tertiary }.Take(objectives.Length)
                .Select(o => o.State == MissionObjective.ObjectiveState.Failed).ToArray();
            var why = Why(failed.Any(f => f) ? failed.Select(f => !f).ToArray() : objectives, runner);
            bool? success = null;
            var outro = new List<string>();
            if (Sent)
            {
                success = (bool)Requests.Single(d => (string)d["command"]! == "CompleteMission")["success"]!;
                if (!_live)
                    PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = _plan.Uid, ["p"] = success });
                World.Step(3);
                clock.Advance(TimeSpan.FromSeconds(2.6));
                if (_live)
                {
                    // The server's answer comes over the socket in its own time.
                    World.StepUntilReal(() => !Tap(outro) && Game.MissionMgr!.CurrentMission == null, "the mission's end after the server's answer",
                        MissionRun.FRAME);
                }
                for (var i = 0; i < 400 && Game.MissionMgr!.CurrentMission != null; i++)
                {
                    if (!Tap(outro))
                        World.Step(1, MissionRun.FRAME);
                }
            }
            return new PlayResult(_plan.Uid, mission.Difficulty, success, objectives, ticks, intro, outro,
                MissionRun.Keys(_plan.Uid, "intro").Select(Text).ToList(), MissionRun.Keys(_plan.Uid, "outro").Select(Text).ToList(),
                why, runner.CurrentMatch?.matchSeed ?? 0, _run.Hash.Value,
                firstFailed < 0 ? null : ObjectiveText(firstFailed), afterPrimary);
        }
        finally
        {
            for (var k = 0; k < active.Length; k++)
                active[k].Changed -= watch[k];
            Utils.Clock = savedClock;
        }
    }

    private static readonly string[] ObjectiveKeys = { "primary", "secondary", "third" };

    public const string OWN_HQ_LOST = "own headquarters lost";

    /// <summary>What stood in the way: the own headquarters lost, else the objectives failed (or else not met), by their texts.</summary>
    private string Why(bool[] met, SimulationManager runner)
    {
        if (runner.Self?.hq.RefIfNotDead == null)
            return OWN_HQ_LOST;
        return string.Join("; ", Enumerable.Range(0, met.Length).Where(k => !met[k]).Select(ObjectiveText));
    }

    private string ObjectiveText(int k) => Text($"missions_{_plan.Uid}_{ObjectiveKeys[k]}_objective").TrimEnd('.');

    private bool Tap(List<string> lines)
    {
        if (World.UI.tutorialOverlay == null || !_overlay.Speaking)
            return false;
        lines.Add(_overlay.Line);
        _overlay.Tap();
        World.Step(1, MissionRun.FRAME);
        return true;
    }

    /// <summary>The cheats panel's own action: a player cheat switched for the local player.</summary>
    private void Cheat(Sim.Player.CheatType cheat)
    {
        var runner = World.Runner;
        if (runner.HasPlayerCheat(cheat, runner.Self?.id ?? 1))
            return;
        runner.SendMatchAction(new Vornel.Protocol.PlayerCheatAction(Cheat: (int)cheat, On: 1));
    }

    /// <summary>
    /// The computer player that chooses the plays of a run without cheats: the simulation's own, at its highest
    /// skill, thinking for the local player over the battle as it stands, once a tick. It draws from a generator of
    /// its own (the battle's stays the battle's) and thinks even where the mission keeps the enemy's AI still.
    /// </summary>
    private AIPlayer? _advisor;

    /// <summary>The manpower (in thousandths) above which an advised player spends what the advisor keeps.</summary>
    private const int SPEND_ABOVE = 8000;
    private readonly FixedRandom _advisorDraws = new(MissionRun.SEED);
    private int _advisedAt = -1;

    private void Advised(int tick)
    {
        var runner = World.Runner;
        if (tick == _advisedAt || runner.SimulationContext is not { } context || runner.Self is not { } self)
            return;
        _advisedAt = tick;
        if (_advisor != null && Defend(tick, context, self))
            return;
        if (_plan.Target == MissionPlan.Aim.Points && Guard(tick, context, self))
            return;
        if (_advisor == null)
        {
            _advisor = new AIPlayer(context, self, (int)AIPlayer.Skill.VeryHard);
            // The cards the mission forbids are not the advisor's to choose, nor squads where every loss counts.
            var forbidden = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList.Where(s => s.isRestricted).Select(s => s.card?.uid).ToHashSet()
                ?? new HashSet<string?>();
            Withhold(c => forbidden.Contains(c.uid) || (_plan.Sparing && UnitsPerPlay(c.uid) > 1));
        }
        if (_plan.CaptureCap > 0 && !_capped && _run.Mission.Secondary.Value >= _plan.CaptureCap)
        {
            _capped = true;
            Withhold(c => Entity.IsCaptureType(c.entType));
        }
        var options = context.options;
        var (draws, disabled, waits) = (context.matchRng, options?.AIDisabled ?? false, options?.AIWait ?? false);
        AIGoal.AIAction? action;
        context.matchRng = _advisorDraws;
        if (options != null)
            (options.AIDisabled, options.AIWait) = (false, false);
        try
        {
            action = _advisor.ThinkAction();
        }
        finally
        {
            context.matchRng = draws;
            if (options != null)
                (options.AIDisabled, options.AIWait) = (disabled, waits);
        }
        if (action is not { aType: Sim.PlayerAction.Type.Play, data: { } uid })
        {
            // The advisor saves up for its answers; what would overflow the store pushes to the headquarters.
            if (self.mp >= SPEND_ABOVE)
                PlayOne();
            return;
        }
        var slot = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList.FirstOrDefault(s => !s.isRestricted && s.card?.uid == uid);
        if (slot?.card is not { } card || runner.Predictions is not { } prediction || !prediction.CanTryPlayCard(card, Math.Max(1, action.c), false))
            return;
        PlayCardControl.PlayCard.Play(slot, runner.CurrentMatch!.AdjustCoordinateForRealTeam(null, action.x, action.z, Mirror.FlipsZ), Math.Max(1, action.c));
    }

    private bool _capped;

    /// <summary>Takes cards out of the advisor's choice for the rest of the battle.</summary>
    private void Withhold(Predicate<Sim.Card> which)
    {
        _advisor!.cards.RemoveAll(which);
        foreach (var list in _advisor.versus.Values)
            list.RemoveAll(i => which(i.card));
    }

    /// <summary>The units one play of a card brings (a squad's count).</summary>
    internal static int UnitsPerPlay(string? uid)
    {
        BaseDamage(uid ?? "");
        lock (BaseDamages)
        {
            _cards ??= JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "cards.json")))!.AsObject();
            return uid != null && _cards[uid]?["count"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 1;
        }
    }

    /// <summary>
    /// A battle against the clock: the player pushes to the headquarters with every play, as with cheats, since the
    /// computer player's measured game does not win within the limit.
    /// </summary>
    private bool Timed => new[] { _run.Mission.Primary, _run.Mission.Secondary, _run.Mission.Tertiary }
        .Take((int)_run.Mission.Difficulty + 1).Any(o => o.IsTimer);

    private readonly Dictionary<int, int> _guardedAt = new();

    /// <summary>
    /// Where no enemy may take a point: a point with no soldier of the player's on it gets one, the one that gets
    /// there first, once in a while per point; true when one was sent.
    /// </summary>
    private bool Guard(int tick, SimulationContext context, Sim.Player self)
    {
        var slots = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList;
        var prediction = World.Runner.Predictions;
        if (slots == null || prediction == null || self.hq.RefIfNotDead is not { } home)
            return false;
        var entities = context.world.entities;
        foreach (var point in entities.Where(e => e.type == Entity.Type.World && e.behaviours.OfType<WaitForCapture>().Any())
                     .OrderBy(e => (e.body.position - home.body.position).LengthSquared().value))
        {
            if (_guardedAt.TryGetValue(point.Id, out var at) && tick - at < GUARD_EVERY)
                continue;
            var held = entities.Any(e => e.player?.id == self.id && !e.IsDead && Entity.IsCaptureType(e.type)
                && (e.body.position - point.body.position).LengthSquared().value < GUARD_RADIUS_SQUARED);
            if (held)
                continue;
            var soldier = slots.Where(s => !s.isRestricted && s.card is { } c && Entity.IsCaptureType(c.entType) && c.uid != null
                    && prediction.CanTryPlayCard(c, 1, false) && prediction.CanPlayCard(c, 1).card != null)
                .OrderByDescending(s => HoldScore(s.card!.uid!)).FirstOrDefault();
            if (soldier == null)
                return false;
            _guardedAt[point.Id] = tick;
            var to = Utils.ToVector3(point.body.position);
            PlayCardControl.PlayCard.Play(soldier, World.Runner.CurrentMatch!.AdjustCoordinateForRealTeam(null, (int)to.X, (int)to.Z, Mirror.FlipsZ), 1);
            return true;
        }
        return false;
    }

    private readonly Dictionary<int, int> _defendedAt = new();

    /// <summary>
    /// A tower or the headquarters with an enemy unit near it gets the card that does best against that unit's type,
    /// played where it stands, once in a while per building; true when one was played.
    /// </summary>
    private bool Defend(int tick, SimulationContext context, Sim.Player self)
    {
        var slots = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList;
        var prediction = World.Runner.Predictions;
        if (slots == null || prediction == null || self.team is not { } team)
            return false;
        var entities = context.world.entities;
        foreach (var building in entities.Where(e => (e.isTower || e == self.hq.RefIfNotDead) && e.team == team && !e.IsDead))
        {
            if (_defendedAt.TryGetValue(building.Id, out var at) && tick - at < DEFEND_EVERY)
                continue;
            var threat = entities.FirstOrDefault(e => !e.IsDead && e.team != null && e.team != team && e.type <= Entity.Type.Airplane
                && (e.body.position - building.body.position).LengthSquared().value < DEFEND_RADIUS_SQUARED);
            if (threat == null)
                continue;
            var best = slots.Where(s => !s.isRestricted && s.card is { } c && prediction.CanTryPlayCard(c, 1, false)
                    && prediction.CanPlayCard(c, 1).card != null)
                .Select(s => (slot: s, strength: _advisor!.cards.FirstOrDefault(c => c.uid == s.card!.uid) is { } a && a.versus.TryGetValue((int)threat.type, out var v) ? v : 0))
                .Where(p => p.strength > 0).OrderByDescending(p => p.strength).FirstOrDefault();
            if (best.slot == null)
                continue;
            _defendedAt[building.Id] = tick;
            var to = Utils.ToVector3(building.body.position);
            PlayCardControl.PlayCard.Play(best.slot, World.Runner.CurrentMatch!.AdjustCoordinateForRealTeam(null, (int)to.X, (int)to.Z, Mirror.FlipsZ), 1);
            return true;
        }
        return false;
    }

    /// <summary>Ticks before a building is defended again, and how near an enemy unit comes to threaten it (squared, raw).</summary>
    private const int DEFEND_EVERY = 50;
    private static readonly long DEFEND_RADIUS_SQUARED = (Fixed.Create(130) * Fixed.Create(130)).value;

    /// <summary>
    /// Ticks before a point is guarded again (a soldier walks about this long from the headquarters to the middle),
    /// and how near a soldier stands to hold it (squared, raw fixed units).
    /// </summary>
    private const int GUARD_EVERY = 300;
    private static readonly long GUARD_RADIUS_SQUARED = (Fixed.Create(40) * Fixed.Create(40)).value;

    private int _plays;
    private int _firstPlays;
    private int _soldiers;
    private int _turn;

    /// <summary>
    /// How hard a unit hits a headquarters: the best of its attacks' damage by their share against bases, 0 where
    /// no attack may aim at one (an anti-air tank) or the attack heals (an engineer mends its own side). A bomb run
    /// aims at nothing and hits what lies below, a headquarters too.
    /// </summary>
    internal static int BaseDamage(string uid)
    {
        lock (BaseDamages)
        {
            if (BaseDamages.TryGetValue(uid, out var known))
                return known;
            var data = Path.Combine(AppContext.BaseDirectory, "content", "data");
            _entities ??= JsonNode.Parse(File.ReadAllText(Path.Combine(data, "entities.json")))!.AsObject();
            _attacks ??= JsonNode.Parse(File.ReadAllText(Path.Combine(data, "attacks.json")))!.AsObject();
            var best = 0;
            foreach (var slot in new[] { "attack1Uid", "attack2Uid" })
            {
                if (_entities[uid]?[slot]?.GetValue<string>() is { } attack && _attacks[attack] is { } a
                    && a["isHealing"]?.GetValue<bool>() != true && ((int)a["targ_base"]! > 0 || IsBombRun(a)))
                    best = Math.Max(best, (int)a["damage"]! * (int)a["atk_base"]!);
            }
            return BaseDamages[uid] = best;
        }
    }

    /// <summary>A bomb run: a projectile dropped where the unit flies, with no reach and nothing it aims at.</summary>
    private static bool IsBombRun(JsonNode attack) =>
        (string?)attack["type"] == "projectile" && (int)attack["range"]!["max"]! == 0;

    private static readonly Dictionary<string, int> BaseDamages = new();
    private static JsonObject? _entities, _attacks, _cards;

    /// <summary>What a unit does to a headquarters soonest for its manpower: its blow times its speed, per point of cost.</summary>
    internal static long RushScore(string uid, int mp)
    {
        var hits = BaseDamage(uid);
        lock (BaseDamages)
        {
            var entity = _entities![uid];
            if (hits == 0 || entity == null || entity["deploys"]?.GetValue<bool>() == true)
                return 0;
            var speed = entity["speed"] is JsonValue v && v.TryGetValue<int>(out var sp) ? sp : 1;
            return (long)hits * speed * 1000 / Math.Max(mp, 1);
        }
    }

    /// <summary>
    /// How well a unit holds a point: its speed, so it gets there first; a healer (which stops by the wounded on the
    /// way) ranks below every other, a unit that deploys (and then captures nothing) lowest.
    /// </summary>
    internal static int HoldScore(string uid)
    {
        BaseDamage(uid);
        lock (BaseDamages)
        {
            var entity = _entities![uid];
            if (entity == null)
                return 0;
            var heals = new[] { "attack1Uid", "attack2Uid" }.Any(slot =>
                entity[slot]?.GetValue<string>() is { } attack && _attacks![attack]?["isHealing"]?.GetValue<bool>() == true);
            var speed = entity["speed"] is JsonValue v && v.TryGetValue<int>(out var sp) ? sp : 1;
            return entity["deploys"]?.GetValue<bool>() == true ? 0 : heals ? 1 : speed + 2;
        }
    }

    /// <summary>
    /// Plays, every other time, the first playable slot of a counted type, and otherwise a tank (the headquarters
    /// falls to them; where the deck's tank cannot aim at a headquarters, the unit that hits one hardest), else the
    /// first playable unit; false when none is.
    /// </summary>
    private bool PlayOne()
    {
        var slots = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList;
        var prediction = World.Runner.Predictions;
        if (slots == null || prediction == null)
            return false;
        if (Besieging && Siege(slots, prediction) is { } siege)
        {
            PlayCardControl.PlayCard.Play(siege.slot, InView(siege.tower), 1);
            return true;
        }
        if (Besieging)
            return false;
        // Turns are counted in plays made: a try that finds nothing playable takes none.
        var counted = _plays % 2 == 0;
        PlayCardControl? pick = null, tank = null, any = null, hitter = null, rusher = null;
        var hardest = 0;
        var fastest = 0L;
        var pickScore = 0;
        foreach (var slot in slots)
        {
            if (slot.isRestricted || slot.card is not { } card || !prediction.CanTryPlayCard(card, 1, false)
                || prediction.CanPlayCard(card, 1).card == null)
                continue;
            // Where only so many captures count, only so many soldiers: a third one would take a third point.
            if (_plan.CaptureCap > 0 && _soldiers >= _plan.CaptureCap && Entity.IsCaptureType(card.entType))
                continue;
            if (card.uid != null && card.uid == _plan.First && _firstPlays < _plan.FirstPlays)
            {
                pick = slot;
                pickScore = int.MaxValue;
            }
            else if (Array.IndexOf(_plan.Counted, card.entType) >= 0)
            {
                // Holding every point, the unit that gets there first and stays; else the first counted slot.
                var score = _plan.Target == MissionPlan.Aim.Points && Entity.IsCaptureType(card.entType) && card.uid != null ? HoldScore(card.uid) : 0;
                if (pick == null || score > pickScore)
                {
                    pick = slot;
                    pickScore = score;
                }
            }
            var hits = card.uid == null ? 0 : BaseDamage(card.uid);
            if (tank == null && card.entType == Entity.Type.Tank && hits > 0)
                tank = slot;
            // A heavy unit deploys where it meets the enemy and stops short of the headquarters.
            if (hits > hardest && card.entType != Entity.Type.Building && card.entType != Entity.Type.Heavy)
            {
                hardest = hits;
                hitter = slot;
            }
            if (any == null && card.entType != Entity.Type.Building)
                any = slot;
            if (card.uid != null && card.entType is not (Entity.Type.Building or Entity.Type.Heavy) && RushScore(card.uid, card.mp) is var rush
                && rush > fastest)
            {
                fastest = rush;
                rusher = slot;
            }
        }
        // Without cheats the push goes to what does the most to a headquarters soonest for its cost.
        if (_plan.Advised && !_plan.Cheats && rusher != null)
            tank = rusher;
        // Holding every point with no soldier left to play (the difficulty forbids them), the soldier's turn goes to
        // a guard for the next point, which shoots the enemy's capturers.
        var guard = counted && _plan.Target == MissionPlan.Aim.Points && (pick == null || !Entity.IsCaptureType(pick.card!.entType));
        pick = (counted ? pick : null) ?? tank ?? hitter ?? pick ?? any;
        if (pick == null)
            return false;
        _plays++;
        if (pick.card!.uid == _plan.First)
            _firstPlays++;
        if (Entity.IsCaptureType(pick.card.entType))
            _soldiers++;
        PlayCardControl.PlayCard.Play(pick, Target(pick.card.entType, guard), 1);
        return true;
    }

    /// <summary>A siege of the towers goes on while an enemy tower stands.</summary>
    private bool Besieging => _plan.Cheats && _plan.SiegeFrom is { } from && _run.Mission.Difficulty >= from
        && World.Runner.SimulationContext?.world is { } world && World.Runner.Self is { } self
        && world.entities.Any(e => e.isTower && !e.IsDead && e.team != self.team);

    /// <summary>Units that deploy sent to one tower: more only stand about once it falls.</summary>
    private const int SIEGE_GUNS = 3;

    /// <summary>How near a tower a unit's play puts it to count as sent there (squared, raw fixed units).</summary>
    private static readonly long SIEGE_RADIUS_SQUARED = (Fixed.Create(40) * Fixed.Create(40)).value;

    /// <summary>
    /// The first playable slot of a unit that deploys and the standing tower with the fewest of them sent, the
    /// nearest first, while one has fewer than <see cref="SIEGE_GUNS"/>; null otherwise. All towers are besieged at
    /// once: one at a time, the far ones would wait for the slow walk of each one before.
    /// </summary>
    private (PlayCardControl slot, Entity tower)? Siege(List<PlayCardControl> slots, PredictionManager prediction)
    {
        var runner = World.Runner;
        if (runner.Self is not { } self || self.hq.RefIfNotDead is not { } home)
            return null;
        var entities = runner.SimulationContext!.world.entities;
        var guns = entities.Where(e => e.player?.id == self.id && !e.IsDead && e.isDeployable).ToList();
        var tower = entities.Where(e => e.isTower && !e.IsDead && e.team != self.team)
            .Select(t => (t, sent: guns.Count(g => (g.playLocation - t.body.position).LengthSquared().value < SIEGE_RADIUS_SQUARED)))
            .Where(p => p.sent < SIEGE_GUNS)
            .OrderBy(p => p.sent).ThenBy(p => (p.t.body.position - home.body.position).LengthSquared().value)
            .Select(p => p.t).FirstOrDefault();
        var slot = slots.FirstOrDefault(s => !s.isRestricted && s.card is { uid: { } uid } c && Deploys(uid)
            && prediction.CanTryPlayCard(c, 1, false) && prediction.CanPlayCard(c, 1).card != null);
        return tower != null && slot != null ? (slot, tower) : null;
    }

    /// <summary>A unit that deploys where it stops and moves no more.</summary>
    internal static bool Deploys(string uid)
    {
        BaseDamage(uid);
        lock (BaseDamages)
            return _entities![uid]?["deploys"]?.GetValue<bool>() == true;
    }

    /// <summary>
    /// Where the played units head, in the local player's view coordinates: capturing types (and guards) to the
    /// nearest point the side does not hold, the rest (and all once every point is held) to the enemy headquarters.
    /// </summary>
    private Vector3 Target(Entity.Type type, bool guard = false)
    {
        var runner = World.Runner;
        var self = runner.Self;
        var match = runner.CurrentMatch;
        if (match == null || self == null)
            return Vector3.Zero;
        Entity? goal = null;
        if ((Entity.IsCaptureType(type) || guard) && self.hq.RefIfNotDead is { } home && runner.SimulationContext?.world is { } world)
        {
            var best = long.MaxValue;
            var points = world.entities.Where(e => e.type == Entity.Type.World && e.behaviours.OfType<WaitForCapture>().Any()).ToList();
            if (_plan.Target == MissionPlan.Aim.Points && points.Count > 0)
                points = new List<Entity> { points[_turn++ % points.Count] };
            else if (_plan.CaptureCap > 0 && points.Count > 0 && !guard)
            {
                // Each of the few soldiers to a point of its own, the nearest first.
                var nth = points.OrderBy(e => (e.body.position - home.body.position).LengthSquared().value).ElementAt((_soldiers - 1) % points.Count);
                points = new List<Entity> { nth };
            }
            foreach (var e in points)
            {
                if (_plan.Target != MissionPlan.Aim.Points && e.behaviours.OfType<WaitForCapture>().First().OwnerId == self.team!.id)
                    continue;
                var d = (e.body.position - home.body.position).LengthSquared().value;
                if (d < best)
                {
                    best = d;
                    goal = e;
                }
            }
        }
        if (_plan.Target == MissionPlan.Aim.Towers && self.hq.RefIfNotDead is { } own && runner.SimulationContext?.world is { } field)
            goal = field.entities.Where(e => e.isTower && !e.IsDead && e.team != self.team)
                .MinBy(e => (e.body.position - own.body.position).LengthSquared().value);
        goal ??= runner.Opponent?.hq.RefIfNotDead;
        return goal == null ? Vector3.Zero : InView(goal);
    }

    /// <summary>Where an entity stands in the local player's view coordinates.</summary>
    private Vector3 InView(Entity goal)
    {
        var runner = World.Runner;
        if (runner.CurrentMatch is not { } match || runner.Self is not { } self)
            return Vector3.Zero;
        var at = Utils.ToVector3(goal.body.position);
        return match.AdjustCoordinateForRealTeam(match.FindPlayerById(self.id), (int)at.X, (int)at.Z, Mirror.FlipsZ);
    }
}
