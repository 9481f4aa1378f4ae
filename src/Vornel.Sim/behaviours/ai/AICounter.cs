/*
 * Picks the heaviest enemy threat for an AI player and answers it with a card suited to its type.
 * Idle selects the target and fills a chain of reaction delay, CounterWaitForCard,
 * CounterTryToPlay and rest; the two counter states return to Idle if the target dies first. A
 * successful play calls back into Idle, which records the enemy in goalData with an expiry tick,
 * so it is left alone until then. The threat value set at the decision determines both that expiry
 * and the goal's priority.
 */
using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>Answers the most dangerous enemy unit with a card that is strong against it.</summary>
public class AICounter : AIGoal
{
    public struct CounteredEntity
    {
        public int threathValue;
        public int expireAt;
        public EntityReference entRef;

        public CounteredEntity(int threatValue, int expireAt, EntityReference entRef)
        {
            threathValue = threatValue;
            this.expireAt = expireAt;
            this.entRef = entRef;
        }

        /// <summary>
        /// The higher the threat, the sooner the enemy may be answered again: value 1 is held for
        /// 10 seconds, 4 for 3 and 6 for 1. Any value outside 1 to 6 expires at the current tick,
        /// so the entry is dropped from the next tick on.
        /// </summary>
        public static int GetExpireAt(SimulationContext ctx, int threatValue)
        {
            int n;
            switch (threatValue)
            {
                case 1: n = 10; break;
                case 2: n = 5; break;
                case 3: n = 4; break;
                case 4: n = 3; break;
                case 5: n = 2; break;
                case 6: n = 1; break;
                default: return ctx.ticks;
            }
            return ctx.ticks + ctx.SecondsToTicks(n);
        }
    }

    // The goal's one Idle state (reset each time it is entered) and its kept answer states.
    internal readonly Idle _idle = new Idle();
    /// <summary>
    /// The kept states are built with placeholder arguments; Set must supply a real target, card
    /// and successor before either is entered.
    /// </summary>
    internal readonly CounterWaitForCard _counterWaitCard = new CounterWaitForCard(default, null!, 0, null!);
    internal readonly CounterTryToPlay _counterTryToPlay = new CounterTryToPlay(default, null!, 0, 0, 0, null!, null);

    public AICounter(AIPlayer player) : base(player, Type.Counter)
    {
        MakeSpareBoxes<CounteredEntity>();
        Start(_idle, true);
    }

    /// <summary>Whether e may be answered: a living unit of the other side, not yet answered, no follower.</summary>
    internal static bool IsCandidate(Entity e, Team other, Dictionary<int, object?> goalData)
    {
        // Only a squad's leader passes, so a squad is weighed and answered as one threat.
        return e.type != Entity.Type.Building && e.type != Entity.Type.Projectile && e.type != Entity.Type.World
            && !e.IsDead && e.team != null && e.team.id == other.id && !goalData.ContainsKey(e.Id)
            && (e.squad == null || e.squad.IsLeader(e));
    }

    public class Idle : AIGoalState
    {
        // Scratch space of this goal, sized for a crowded battle so that it does not grow mid-tick.
        private readonly List<int> _toRemove = new List<int>(32);
        private readonly Func<Entity, int> _weigh;

        /// <summary>
        /// Reset on entry and set only once a card has been found. It keeps its value while the
        /// chain runs, because the play callback reads it after Idle has been left.
        /// </summary>
        public int currentThreatValue;

        // The answered enemy of the last decision and the one callback that records it once played.
        private EntityReference _target;
        private readonly GenericAIGoalState<AIGoal>.TryToPlay.SuccessCallback _onPlayed;

        public Idle()
        {
            // Bound once per goal, not on every decision.
            _onPlayed = RecordPlayed;
            // The lambda reads ctx when it is called, not here, as the state has no machine yet
            // during construction.
            _weigh = e => ThreatWeighting(ctx, e);
        }

        public override string Name => "AICounter::Idle";

        public override void TransitionIn()
        {
            currentThreatValue = 0;
            base.TransitionIn();
            goal.priority = Priority.None;
        }

        public Entity? FindDangerousUnit()
        {
            _toRemove.Clear();
            foreach (KeyValuePair<int, object?> kv in goal.goalData)
            {
                CounteredEntity c = (CounteredEntity)kv.Value!;
                // The comparison is strict, so an entry still blocks its enemy during the expiry
                // tick itself.
                if (c.expireAt < ctx.ticks || c.entRef.IsDead)
                {
                    _toRemove.Add(kv.Key);
                }
            }
            for (int i = 0; i < _toRemove.Count; i++)
            {
                goal.RemoveGoalData(_toRemove[i]);
            }
            // Checked before OtherTeam is read, since a player without a team has no opposing side
            // to search.
            if (playerData.team == null)
            {
                return null;
            }
            Team other = player.OtherTeam;
            // This list is shared through the context, so it is cleared before use and again
            // afterwards, once the chosen entity has been taken out of it.
            List<Entity> threats = ctx.scratch.aiThreats;
            threats.Clear();
            List<Entity> entities = world.entities;
            for (int i = 0; i < entities.Count; i++)
            {
                if (IsCandidate(entities[i], other, goal.goalData))
                {
                    threats.Add(entities[i]);
                }
            }
            if (threats.Count == 0)
            {
                return null;
            }
            Entity first = Heaviest(threats, ctx.scratch.aiWeighed, _weigh);
            threats.Clear();
            return first;
        }

        public void SetCurrentThreatLevel(Entity t)
        {
            // The base value is raised by 2, and by 1 more in overtime. A base of 2 gives 4, which
            // holds the enemy for 3 seconds; in overtime it gives 5 and 2 seconds.
            currentThreatValue = CalculateEntityThreatValue(t) + 2 + (ctx.isOvertime ? 1 : 0);
        }

        public void AddCounteredThreat(EntityReference r)
        {
            // A target that died as the card was played needs no entry, since dead entities are
            // not candidates anyway.
            if (r.IsDead)
            {
                return;
            }
            goal.SetGoalData(r.Id, new CounteredEntity(currentThreatValue,
                CounteredEntity.GetExpireAt(ctx, currentThreatValue), r));
        }

        private void RecordPlayed() => AddCounteredThreat(_target);

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity? threat = FindDangerousUnit();
            if (threat == null)
            {
                return r;
            }
            AIPlayer.SkillOptions so = player.skillOptions;
            AICounter counter = (AICounter)goal;
            Idle idle = counter._idle;
            if (ctx.matchRng!.RandomFloat() < so.reactionFail)
            {
                return UpdateResult.TransitionTo(goal._waitFirst.Set(so.cooldownTicks, idle, true));
            }
            Card? card = player.FindBestCardAgainstType(threat.type, false).GetPlayable(true, true);
            if (card == null)
            {
                // Idle tries again after 100 milliseconds. The threat value is still 0 here, so
                // the exit priority is the one for 0.
                return UpdateResult.TransitionTo(goal._waitFirst.Set(ctx.MillisecondsToTicks(100), idle));
            }
            int m = CardMpOf(threat);
            // Deployable cards get their x from the player's deploy rule. Other cards aim at a
            // predicted x, worked out from both units' speeds, while z is the threat's present
            // position.
            int x = card.entIsDeployable
                ? player.GetXPositionForDeploy(card)
                : AIPlayer.GetPredictedEntityX(player.OwnEnd, card.entSpeed, XOf(threat),
                    threat.engageSpeed).ToInt();
            int z = ZOf(threat);
            int squad = AIPlayer.GetSquadCountForMP(card, m * ctx.mpMultiplier);
            SetCurrentThreatLevel(threat);
            EntityReference target = new EntityReference(threat);
            // RecordPlayed takes no arguments and reads this field when the play succeeds. It
            // still names the right enemy then, because only a new decision in Idle overwrites it.
            _target = target;
            State rest = goal._waitRest.Set(so.cooldownTicks + ctx.MillisecondsToTicks(500), idle);
            State play = counter._counterTryToPlay.Set(target, card, squad, x, z, rest, _onPlayed);
            return UpdateResult.TransitionTo(goal._waitFirst.Set(so.reactionTickDelay,
                counter._counterWaitCard.Set(target, card, squad, play)));
        }

        public override void TransitionOut()
        {
            // Runs after Update has stored the threat value, so the priority reflects the decision
            // just made.
            goal.priority = ConvertThreatValueToPriority(currentThreatValue);
            base.TransitionOut();
        }
    }

    /// <summary>Waits for the card while the answered enemy lives.</summary>
    public class CounterWaitForCard : GenericAIGoalState<AIGoal>.WaitForCard
    {
        public EntityReference _counter;

        public CounterWaitForCard(EntityReference counter, Card card, int squad, State next) : base(card, squad, next)
        {
            _counter = counter;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public CounterWaitForCard Set(EntityReference counter, Card card, int squad, State next)
        {
            Set(card, squad, next);
            _counter = counter;
            return this;
        }

        public override UpdateResult Update()
        {
            // The target is checked before the card, so its death ends the wait even on a tick
            // when the card becomes available.
            return _counter.IsDead ? UpdateResult.TransitionTo(((AICounter)goal)._idle) : base.Update();
        }
    }

    /// <summary>Offers the play while the answered enemy lives; its death withdraws it.</summary>
    public class CounterTryToPlay : GenericAIGoalState<AIGoal>.TryToPlay
    {
        public EntityReference _counter;

        public CounterTryToPlay(EntityReference counter, Card card, int squad, int x, int z, State success,
            SuccessCallback? successCb) : base(card, squad, x, z, success, successCb, 0, null)
        {
            _counter = counter;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public CounterTryToPlay Set(EntityReference counter, Card card, int squad, int x, int z, State success,
            SuccessCallback? successCb)
        {
            Set(card, squad, x, z, success, successCb, 0, null);
            _counter = counter;
            return this;
        }

        public override UpdateResult Update()
        {
            // Checking first means that no play is offered on the tick the death is seen. The
            // success callback is bypassed too, so nothing is recorded for that enemy.
            return _counter.IsDead ? UpdateResult.TransitionTo(((AICounter)goal)._idle) : base.Update();
        }
    }
}
