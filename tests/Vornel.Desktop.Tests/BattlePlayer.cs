using System.Numerics;
using Vornel.Sim;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>What the player plays next, and where, in the battle's view coordinates; one play at a time.</summary>
internal sealed class BattlePlayer
{
    /// <summary>Manpower (thousandths) above which what the chooser keeps is spent on a push.</summary>
    private const int SPEND_ABOVE = 8000;

    /// <summary>Ticks between two pushes against the clock, and before a building is defended again.</summary>
    private const int PUSH_EVERY = 10, DEFEND_EVERY = 50;

    private static readonly long DefendRadiusSquared = (Fixed.Create(130) * Fixed.Create(130)).value,
        GuardRadiusSquared = (Fixed.Create(200) * Fixed.Create(200)).value;

    /// <summary>Ticks before a control point is guarded again.</summary>
    private const int GUARD_EVERY = 30;

    private AIPlayer? _chooser;
    private readonly FixedRandom _draws = new(249);
    private readonly Dictionary<int, int> _defendedAt = new();
    private int _thoughtAt = -1, _pushedAt = -PUSH_EVERY;

    public (PlayCardControl slot, Vector3 to, int count)? Next(SimulationManager runner)
    {
        var tick = runner.CurrentClientTick;
        if (runner.SimulationContext is not { } context || runner.Self is not { } self || Game.MissionMgr?.CurrentMission is not { } mission
            || PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList is not { } slots || runner.Predictions is not { } prediction)
            return null;
        var open = slots.Where(s => !s.isRestricted && s.card != null).Where(s => prediction.CanTryPlayCard(s.card!, 1, false) && prediction.CanPlayCard(s.card!, 1).card != null).ToList();
        if (open.Count == 0)
            return null;
        var timed = new[] { mission.Primary, mission.Secondary, mission.Tertiary }.Take((int)mission.Difficulty + 1).Any(o => o.IsTimer);
        if (timed)
        {
            if (tick - _pushedAt < PUSH_EVERY)
                return null;
            _pushedAt = tick;
            return Push(self, open);
        }
        if (tick == _thoughtAt)
            return null;
        _thoughtAt = tick;
        if (_chooser == null)
        {
            _chooser = new AIPlayer(context, self, (int)AIPlayer.Skill.VeryHard);
            // The cards the mission forbids are not the chooser's to pick.
            var forbidden = slots.Where(s => s.isRestricted).Select(s => s.card?.uid).ToHashSet();
            _chooser.cards.RemoveAll(c => forbidden.Contains(c.uid));
            foreach (var list in _chooser.versus.Values)
                list.RemoveAll(i => forbidden.Contains(i.card.uid));
        }
        if (Defend(tick, context, self, open) is { } defence)
            return defence;
        var options = context.options;
        var (draws, disabled, waits) = (context.matchRng, options?.AIDisabled ?? false, options?.AIWait ?? false);
        AIGoal.AIAction? action;
        // The chooser thinks with draws of its own, also where the mission keeps the enemy's computer player still.
        context.matchRng = _draws;
        if (options != null)
            (options.AIDisabled, options.AIWait) = (false, false);
        try
        {
            action = _chooser.ThinkAction();
        }
        finally
        {
            context.matchRng = draws;
            if (options != null)
                (options.AIDisabled, options.AIWait) = (disabled, waits);
        }
        if (action is { aType: Sim.PlayerAction.Type.Play, data: { } card }
            && open.FirstOrDefault(s => s.card!.uid == card) is { } chosen && prediction.CanTryPlayCard(chosen.card!, Math.Max(1, action.c), false))
            return (chosen, runner.CurrentMatch.AdjustCoordinateForRealTeam(null, action.x, action.z, Mirror.FlipsZ), Math.Max(1, action.c));
        return self.mp >= SPEND_ABOVE ? Push(self, open) : null;
    }

    private int _pushes;

    /// <summary>
    /// A push to the enemy headquarters: every other one a tank that hits bases where one can be played, the rest
    /// (and the tank's turn without one) the unit that does most to a headquarters soonest for its manpower.
    /// </summary>
    private (PlayCardControl, Vector3, int)? Push(Sim.Player self, List<PlayCardControl> open)
    {
        var tankTurn = _pushes % 2 == 0;
        var walkers = open.Where(s => s.card!.entType is not (Entity.Type.Building or Entity.Type.Heavy) && Rush(s.card!) > 0).ToList();
        var pick = (tankTurn ? walkers.FirstOrDefault(s => s.card!.entType == Entity.Type.Tank) : null) ?? walkers.MaxBy(s => Rush(s.card!));
        if (pick == null || EnemyHeadquarters(self) is not { } hq)
            return null;
        _pushes++;
        // A soldier takes the nearest point its side does not hold, which brings manpower faster.
        var world = Game.SimulationMgr!.SimulationContext!.world;
        if (Entity.IsCaptureType(pick.card!.entType) && self.hq.RefIfNotDead is { } home && world.entities
                .Where(e => e.type == Entity.Type.World && e.behaviours.OfType<WaitForCapture>().FirstOrDefault() is { } w && w.OwnerId != self.team!.id)
                .MinBy(e => (e.body.position - home.body.position).LengthSquared().value) is { } free)
            return (pick, View(free), 1);
        return (pick, View(hq), 1);
    }

    /// <summary>A unit's blow against a base (the best of its attacks that aim at one, not a healing one) times its
    /// speed, per point of its cost.</summary>
    private static long Rush(Sim.Card card)
    {
        if (Game.Data?.entities?.GetValueOrDefault(card.uid) is not { } entity || Game.Data.attacks is not { } attacks)
            return 0;
        var blow = new[] { entity.Attack1Uid, entity.Attack2Uid }
            .Select(uid => uid != null ? attacks.GetValueOrDefault(uid) : null)
            .Where(a => a is { isHealing: false, basePriority: > 0 })
            .Select(a => a!.GetDamage(1) * a.buildingAttack).DefaultIfEmpty(0).Max();
        return blow * entity.speed * 1000 / Math.Max(card.mp, 1);
    }

    /// <summary>The headquarters of the other side.</summary>
    private static Entity? EnemyHeadquarters(Sim.Player self) =>
        Game.SimulationMgr?.SimulationContext?.world.entities.FirstOrDefault(e => e.player is { } p && p.team != self.team
            && p.hq.RefIfNotDead == e);

    /// <summary>Where an entity is drawn, in the battle's view coordinates (the board's own space).</summary>
    private static Vector3 View(Entity e)
    {
        if (Game.World?.FindEntityById(e.Id) is { SceneNode: not null } drawn && Game.World.GetWorldMap() is { } map)
            return map.Transform.InverseTransformPoint(drawn.WorldPosition);
        var at = Utils.ToVector3(e.body.position);
        return Game.SimulationMgr!.CurrentMatch.AdjustCoordinateForRealTeam(null, (int)at.X, (int)at.Z, Mirror.FlipsZ);
    }

    /// <summary>A tower, the headquarters or a control point with an enemy unit near it (a soldier, at a point): the card
    /// best against that unit's type, played at it.</summary>
    private (PlayCardControl, Vector3, int)? Defend(int tick, SimulationContext context, Sim.Player self, List<PlayCardControl> open)
    {
        if (self.team is not { } team)
            return null;
        var entities = context.world.entities;
        // The control points too, against the enemy's soldiers that would take them.
        foreach (var building in entities.Where(e => (e.isTower || e == self.hq.RefIfNotDead) && e.team == team && !e.IsDead
                     || e.type == Entity.Type.World && e.behaviours.OfType<WaitForCapture>().Any()))
        {
            var point = building.type == Entity.Type.World;
            if (_defendedAt.TryGetValue(building.Id, out var at) && tick - at < (point ? GUARD_EVERY : DEFEND_EVERY))
                continue;
            // A soldier is met well before the point: once there it takes it in a few seconds.
            var threat = entities.FirstOrDefault(e => !e.IsDead && e.team != null && e.team != team && e.type <= Entity.Type.Airplane
                && (!point || Entity.IsCaptureType(e.type))
                && (e.body.position - building.body.position).LengthSquared().value < (point ? GuardRadiusSquared : DefendRadiusSquared));
            if (threat == null)
                continue;
            var best = open.Select(s => (slot: s, strength: _chooser!.cards.FirstOrDefault(c => c.uid == s.card!.uid) is { } a
                    && a.versus.TryGetValue((int)threat.type, out var v) ? v : 0))
                .Where(p => p.strength > 0).OrderByDescending(p => p.strength).FirstOrDefault();
            if (best.slot == null)
                continue;
            _defendedAt[building.Id] = tick;
            return (best.slot, View(building), 1);
        }
        return null;
    }
}
