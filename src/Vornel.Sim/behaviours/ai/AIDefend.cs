/*
 * Picks the heaviest enemy attacking the player's headquarters or towers and prepares a card play
 * against it. Idle decides: it finds the bases, scans the world for attackers, chooses a card and
 * a position, then hands over to kept states that wait for the card, offer the play, rest and
 * return to Idle. Leaving Idle turns the threat value into the goal's priority, and entering it
 * resets both. An enemy that was answered is recorded in goalData under its entity id once the
 * play is done.
 */
using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>Answers enemies that attack the own headquarters or towers.</summary>
public class AIDefend : AIGoal
{
    public struct DefendedEntity
    {
        public int threathValue;
        public int expireAt;
        public EntityReference entRef;

        public DefendedEntity(int threatValue, int expireAt, EntityReference entRef)
        {
            threathValue = threatValue;
            this.expireAt = expireAt;
            this.entRef = entRef;
        }
    }

    public List<int> _toRemove;
    public EntityReference? _mainBase;
    public List<EntityReference> _towers;
    /// <summary>
    /// Hit point thresholds taken from the headquarters' maximum, not its current health: index 0
    /// is a quarter, index 1 a half. A maximum of 1000 gives 250 and 500.
    /// </summary>
    public int[] _cachedBaseHealths;

    // The goal's one Idle state (reset each time it is entered) and its kept answer states.
    internal readonly Idle _idle = new Idle();
    internal readonly DefendWaitForCard _defendWaitCard = new DefendWaitForCard(default, null!, 0, null!);
    internal readonly DefendTryToPlay _defendTryToPlay = new DefendTryToPlay(default, null!, 0, 0, 0, null!, null);

    public AIDefend(AIPlayer player) : base(player, Type.Defend)
    {
        // Room made up front: a goal lives for one match, and a list that grows would allocate mid-tick.
        _toRemove = new List<int>(16);
        _towers = new List<EntityReference>(4);
        _cachedBaseHealths = new int[2];
        // SetGoalData reuses a spare box only if it holds the same type, and FindDangerousUnit
        // casts every entry, so this goal's goalData must hold DefendedEntity values alone.
        MakeSpareBoxes<DefendedEntity>();
        Start(_idle, true);
    }

    public bool FindBases()
    {
        // The scan stops for good once a headquarters is known, so towers are gathered in that
        // same pass and later ones are not added.
        if (_mainBase.HasValue)
        {
            return true;
        }
        List<Entity> entities = player.context.world.entities;
        int self = player.playerData.id;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (e.player == null || e.player.id != self || e.type != Entity.Type.Building)
            {
                continue;
            }
            if (e.isTower)
            {
                _towers.Add(new EntityReference(e));
            }
            else if (!_mainBase.HasValue)
            {
                _mainBase = new EntityReference(e);
                _cachedBaseHealths[0] = (e.maxHp * Fixed.ONE_QUARTER).ToInt();
                _cachedBaseHealths[1] = (e.maxHp * Fixed.ONE_HALF).ToInt();
            }
        }
        return _mainBase.HasValue;
    }

    /// <summary>
    /// Needs FindBases to have succeeded, otherwise the answer is false. Target slots are keyed
    /// from 1, so the loop includes NUM_BEHAVIOURS. Ids are compared, and a base that is already
    /// dead does not count.
    /// </summary>
    public bool IsTargetingBase(Entity e)
    {
        if (!_mainBase.HasValue)
        {
            return false;
        }
        EntityReference hq = _mainBase.Value;
        for (int k = 1; k <= Entity.NUM_BEHAVIOURS; k++)
        {
            if (!e.attackTargets.TryGetValue(k, out EntityReference t) || t.Ref == null)
            {
                continue;
            }
            if (t.Id == hq.Id && !hq.IsDead)
            {
                return true;
            }
            for (int i = 0; i < _towers.Count; i++)
            {
                if (t.Id == _towers[i].Id && !_towers[i].IsDead)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Starts at 3, or for an enemy targeting the living headquarters at 4, 5 below half health and
    /// 6 below a quarter, with 1 more in overtime. The enemy's weight then adds 0 to 4. Weight 12
    /// against a headquarters at 40 percent health gives 5 + 2 = 7, which the priority conversion
    /// caps at 6, Critical.
    /// </summary>
    public int CalculateDefensiveThreatValue(Entity e)
    {
        int v = 3;
        SimulationContext ctx = player.context;
        Entity? hq = _mainBase.HasValue ? _mainBase.Value.RefIfNotDead : null;
        if (hq != null && e.IsTargeting(hq))
        {
            v = hq.hp < _cachedBaseHealths[0] ? 6 : hq.hp < _cachedBaseHealths[1] ? 5 : 4;
            if (ctx.isOvertime)
            {
                v++;
            }
        }
        return v + GenericAIGoalState<AIGoal>.ThreatValue(GenericAIGoalState<AIGoal>.ThreatWeighting(ctx, e));
    }

    public class Idle : GenericAIGoalState<AIDefend>
    {
        private readonly Func<Entity, int> _defensiveValue;

        public int currentThreathValue;

        // The defended-against enemy of the last decision and the one callback that records it once played.
        private EntityReference _target;
        private readonly GenericAIGoalState<AIGoal>.TryToPlay.SuccessCallback _onPlayed;

        public Idle()
        {
            // Bound once per goal, not on every decision.
            _onPlayed = RecordPlayed;
            // The lambda reads goal when it is called, because goal is still null here and is
            // filled in when the state gets its machine.
            _defensiveValue = e => goal.CalculateDefensiveThreatValue(e);
        }

        public override string Name => "AIDefend::Idle";

        private void RecordPlayed() => AddDefendedThreat(_target);

        public override void TransitionIn()
        {
            currentThreathValue = 0;
            base.TransitionIn();
            // The priority set by TransitionOut lasts through the waits, the play and the rest,
            // and ends here.
            goal.priority = Priority.None;
        }

        public Entity? FindDangerousUnit()
        {
            List<int> toRemove = goal._toRemove;
            toRemove.Clear();
            foreach (KeyValuePair<int, object?> kv in goal.goalData)
            {
                DefendedEntity d = (DefendedEntity)kv.Value!;
                if (d.expireAt < ctx.ticks || d.entRef.IsDead)
                {
                    // Keys are gathered first and removed after the loop, so goalData is not
                    // changed while it is being enumerated.
                    toRemove.Add(kv.Key);
                }
            }
            for (int i = 0; i < toRemove.Count; i++)
            {
                goal.RemoveGoalData(toRemove[i]);
            }
            if (playerData.team == null)
            {
                return null;
            }
            Team other = player.OtherTeam;
            List<Entity> threats = ctx.scratch.aiThreats;
            threats.Clear();
            List<Entity> entities = world.entities;
            for (int i = 0; i < entities.Count; i++)
            {
                Entity e = entities[i];
                if (AICounter.IsCandidate(e, other, goal.goalData) && goal.IsTargetingBase(e))
                {
                    threats.Add(e);
                }
            }
            // Heaviest reads the first sorted element, so it must not be given an empty list.
            if (threats.Count == 0)
            {
                return null;
            }
            Entity first = Heaviest(threats, ctx.scratch.aiWeighed, _defensiveValue);
            threats.Clear();
            return first;
        }

        public void AddDefendedThreat(EntityReference r)
        {
            if (r.IsDead)
            {
                return;
            }
            // The expiry is the tick count of one second itself, not a second from now: kept as the rule.
            goal.SetGoalData(r.Id, new DefendedEntity(currentThreathValue, ctx.SecondsToTicks(1), r));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (!goal.FindBases())
            {
                return r;
            }
            Entity? threat = FindDangerousUnit();
            if (threat == null)
            {
                return r;
            }
            Card? card = player.FindBestCardAgainstType(threat.type, true).GetPlayable(false, true);
            if (card == null)
            {
                // No card can be played, so Idle looks again after 100 ms. currentThreathValue is
                // still 0 at this point, which leaves the goal waiting with priority None.
                return UpdateResult.TransitionTo(goal._waitFirst.Set(ctx.MillisecondsToTicks(100), goal._idle));
            }
            int m = CardMpOf(threat);
            // x is predicted from the speeds of the card's unit and of the enemy, while z is the
            // enemy's present position.
            int x = AIPlayer.GetPredictedEntityX(player.OwnEnd, card.entSpeed, XOf(threat),
                threat.engageSpeed).ToInt();
            int z = ZOf(threat);
            int squad = AIPlayer.GetSquadCountForMP(card, m * ctx.mpMultiplier);
            currentThreathValue = goal.CalculateDefensiveThreatValue(threat);
            EntityReference target = new EntityReference(threat);
            _target = target;
            // The chain is filled from its end, because each state needs the one after it: wait
            // for the card, play, rest, Idle. Idle is current here, so no refilled state is in
            // use. No failure state is passed, so an expired play goes to the rest as well.
            State rest = goal._waitRest.Set(player.skillOptions.cooldownTicks, goal._idle);
            State play = goal._defendTryToPlay.Set(target, card, squad, x, z, rest, _onPlayed);
            return UpdateResult.TransitionTo(goal._defendWaitCard.Set(target, card, squad, play));
        }

        public override void TransitionOut()
        {
            goal.priority = ConvertThreatValueToPriority(currentThreathValue);
            base.TransitionOut();
        }
    }

    public class DefendWaitForCard : GenericAIGoalState<AIGoal>.WaitForCard
    {
        public EntityReference _Defend;

        public DefendWaitForCard(EntityReference defend, Card card, int squad, State next) : base(card, squad, next)
        {
            _Defend = defend;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public DefendWaitForCard Set(EntityReference defend, Card card, int squad, State next)
        {
            Set(card, squad, next);
            _Defend = defend;
            return this;
        }

        public override UpdateResult Update()
        {
            // Tested ahead of the base update, so a card that becomes affordable on this tick is
            // not offered against a dead enemy. The cast requires that the state runs only in an
            // AIDefend machine.
            return _Defend.IsDead ? UpdateResult.TransitionTo(((AIDefend)goal)._idle) : base.Update();
        }
    }

    public class DefendTryToPlay : GenericAIGoalState<AIGoal>.TryToPlay
    {
        public EntityReference _Defend;

        public DefendTryToPlay(EntityReference defend, Card card, int squad, int x, int z, State success,
            SuccessCallback? successCb) : base(card, squad, x, z, success, successCb, 0, null)
        {
            _Defend = defend;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public DefendTryToPlay Set(EntityReference defend, Card card, int squad, int x, int z, State success,
            SuccessCallback? successCb)
        {
            Set(card, squad, x, z, success, successCb, 0, null);
            _Defend = defend;
            return this;
        }

        public override UpdateResult Update()
        {
            // A dead enemy ends the offer before isDone is read: the callback does not run,
            // nothing is recorded and the rest is skipped.
            return _Defend.IsDead ? UpdateResult.TransitionTo(((AIDefend)goal)._idle) : base.Update();
        }
    }
}
