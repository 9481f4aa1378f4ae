/*
 * Runs a cycle of two states. Idle picks a leader, supports and a lane, and plays the leader; Push
 * then plays the remaining cards one by one and returns to Idle when the list is empty or the
 * leader is dead. The states communicate through the goal's public fields, and the spawn handler
 * moves the cycle on: a card leaves currentPush when its unit appears in the chosen lane, not when
 * it is played. A play that brings no such unit is therefore tried again.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>Gathers a leader and up to three supports and sends them down one lane, one after another.</summary>
public class AIPush : AIGoal
{
    public List<int> _lanes;
    /// <summary>
    /// The z coordinate of the chosen lane, passed on as the z of each play.
    /// </summary>
    public int currentPushLane;
    /// <summary>
    /// Uid of the card whose unit is awaited; null once it has appeared, which makes the handler
    /// ignore further spawns.
    /// </summary>
    public string? nextPushUid;
    /// <summary>
    /// Set from the choice of a leader until its unit appears. While it is set, FindXPosForPush
    /// answers with the own end.
    /// </summary>
    public string? pushLeaderUid;
    public EntityReference pushLeader;
    /// <summary>
    /// Cards still to appear, leader first; the head is the one to play next.
    /// </summary>
    public List<Card> currentPush;

    private readonly System.Action<Entity> _onSpawn;

    /// <summary>
    /// The cost border between big and small cards: with a maximum of 10000 MP it is 5000.
    /// </summary>
    private static Fixed Half(AIPlayer ai) => Fixed.ONE_HALF * ai.context.maxMp;

    /// <summary>
    /// Tanks lead at any cost, helicopters only from half the maximum MP upwards. A cheaper tank
    /// also passes SUPPORT1, so the same card can be both leader and support in one push.
    /// </summary>
    private static readonly AIPlayer.CardFilter LEADER = (ai, c) => !c.entIsDeployable
        && (c.entType == Entity.Type.Tank || (c.entType == Entity.Type.Helicopter && c.mp >= Half(ai)));

    private static readonly AIPlayer.CardFilter SUPPORT1 = (ai, c) => !c.entIsDeployable
        && (c.entType == Entity.Type.Heavy || c.entType == Entity.Type.Tank || c.entType == Entity.Type.Helicopter)
        && c.mp < Half(ai);

    private static readonly AIPlayer.CardFilter SUPPORT2 = (ai, c) => !c.entIsDeployable
        && (c.entType == Entity.Type.Infantry || c.entType == Entity.Type.Heavy);

    /// <summary>
    /// Includes a cost of exactly half, unlike SUPPORT1, so a helicopter at the border can lead or
    /// fill this place but not the first support place.
    /// </summary>
    private static readonly AIPlayer.CardFilter SUPPORT3 = (ai, c) => !c.entIsDeployable
        && (c.entType == Entity.Type.Truck || c.entType == Entity.Type.Helicopter) && c.mp <= Half(ai);

    private static readonly AIPlayer.CardFilter[] SUPPORTS = { SUPPORT1, SUPPORT2, SUPPORT3 };

    // The goal's one Idle and one Push state; neither keeps anything of its own.
    internal readonly Idle _idle = new Idle();
    internal readonly Push _push = new Push();

    public AIPush(AIPlayer player) : base(player, Type.Push, recordsClaims: false)
    {
        currentPush = new List<Card>(4);
        _onSpawn = OnEntitySpawned;
        player.context.world.OnSpawn += _onSpawn;
        _lanes = AILanes.PushLanes(player.context.world);
        Start(new GenericAIGoalState<AIGoal>.WaitForTime(15000, _idle), true);
    }

    /// <summary>
    /// The world would otherwise keep calling the handler of a stopped goal.
    /// </summary>
    public override void Stop()
    {
        base.Stop();
        player.context.world.OnSpawn -= _onSpawn;
    }

    public int FindLaneFromZPos(Fixed z) => AILanes.FindLaneFromZPos(_lanes, z);

    /// <summary>
    /// Accepts a spawn only if it is the player's own, its uid begins with the awaited card's uid
    /// and it stands in the push lane.
    /// </summary>
    public void OnEntitySpawned(Entity e)
    {
        if (e.player == null || e.player.id != player.playerData.id || nextPushUid == null
            || !e.uid.StartsWith(nextPushUid, System.StringComparison.Ordinal)
            || FindLaneFromZPos(e.body.RootPosition.z) != currentPushLane)
        {
            return;
        }
        if (pushLeaderUid != null && e.uid.StartsWith(pushLeaderUid, System.StringComparison.Ordinal))
        {
            pushLeader = new EntityReference(e);
            // Cleared so that a later support with the same uid cannot take over as leader.
            pushLeaderUid = null;
        }
        if (currentPush.Count > 0)
        {
            currentPush.RemoveAt(0);
        }
        // Only the first matching unit counts; the others of a squad must not remove further cards
        // from the list.
        nextPushUid = null;
    }

    /// <summary>
    /// Places a support by speed relative to the leader; a null card, or a leader not present or
    /// dead, gives the own end. With the own end at 90 and the leader at 30, a card slower than
    /// three quarters of the leader's speed goes to about 50, one faster than one and a half times
    /// to about 10, and the rest to 30 beside it.
    /// </summary>
    public int FindXPosForPush(Card? c)
    {
        Fixed own = player.OwnEnd;
        Fixed x = own;
        Entity? leader = pushLeader.RefIfNotDead;
        if (c != null && pushLeaderUid == null && leader != null)
        {
            Fixed lx = leader.body.RootPosition.x.ToInt();
            Fixed cs = c.entSpeed;
            Fixed ls = leader.engageSpeed;
            if (cs < ls * (Fixed.ONE - Fixed.ONE_QUARTER))
            {
                x = own + (lx - own) * (Fixed.ONE - Fixed.ONE_THIRD);
            }
            else if (cs > ls * (Fixed.ONE + Fixed.ONE_HALF))
            {
                x = own + (lx - own) * (Fixed.ONE + Fixed.ONE_THIRD);
            }
            else
            {
                x = lx;
            }
        }
        return x.ToInt();
    }

    public class Idle : AIGoalState
    {
        // Found cards of the last decision: leader, then the three supports.
        private readonly Card?[] _found = new Card?[4];

        public override string Name => "AIPush::Idle";

        public override void TransitionIn()
        {
            base.TransitionIn();
            goal.priority = Priority.None;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            AIPush push = (AIPush)goal;
            AIPlayer.SkillOptions so = player.skillOptions;
            // Rolled before the searches, so a missed reaction costs one draw and no shuffles.
            if (ctx.matchRng!.RandomFloat() < so.reactionFail)
            {
                return UpdateResult.TransitionTo(goal._waitFirst.Set(ctx.SecondsToTicks(10) + so.cooldownTicks, push._idle));
            }
            // The card is taken out at once because the support searches below refill the same
            // result object. It may still be too expensive, but it is not a locked one.
            Card? leader = player.FindRandomCard(LEADER).GetPlayable(true, true);
            bool anySupport = false;
            for (int i = 0; i < SUPPORTS.Length; i++)
            {
                _found[i + 1] = player.FindRandomCard(SUPPORTS[i]).GetPlayable(true, true);
                anySupport |= _found[i + 1] != null;
            }
            // A leader alone is no push; one support of the three is enough.
            if (leader == null || !anySupport)
            {
                return UpdateResult.TransitionTo(goal._waitFirst.Set(ctx.SecondsToTicks(5) + so.cooldownTicks, push._idle));
            }
            // Reorders the goal's own lane list; its first entry becomes the lane for the whole
            // push.
            FixedUtils.Shuffle(push._lanes, ctx.matchRng!);
            push.currentPushLane = push._lanes[0];
            push.currentPush.Clear();
            push.currentPush.Add(leader);
            for (int i = 1; i < 4; i++)
            {
                if (_found[i] != null)
                {
                    push.currentPush.Add(_found[i]!);
                }
            }
            push.pushLeaderUid = leader.uid;
            int x = push.FindXPosForPush(null);
            push.nextPushUid = leader.uid;
            // Chains are built from the end, each state receiving its successor: reaction delay,
            // wait for the card, play, short pause, then Push.
            State play = goal._tryToPlay.Set(leader, 1, x, push.currentPushLane, goal._waitTime.Set(2000, push._push));
            return UpdateResult.TransitionTo(goal._waitFirst.Set(so.reactionTickDelay, goal._waitCard.Set(leader, 1, play)));
        }

        public override void TransitionOut()
        {
            AIPush push = (AIPush)goal;
            if (push.currentPush.Count > 0)
            {
                // With less than a third of the maximum MP the push ranks Medium, leaving High
                // goals ahead of it; otherwise it ranks High.
                Fixed share = Fixed.Create(playerData.mp) / ctx.maxMp;
                goal.priority = share < Fixed.ONE_THIRD ? Priority.Medium : Priority.High;
            }
            base.TransitionOut();
        }
    }

    public class Push : AIGoalState
    {
        public override string Name => "AIPush::Push";

        public override void TransitionIn()
        {
            base.TransitionIn();
            goal.priority = Priority.Highest;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            AIPush push = (AIPush)goal;
            // The head is read, not removed. If its unit has not appeared when Push is entered
            // again, the same card is played once more.
            if (push.currentPush.Count > 0 && !push.pushLeader.IsDead)
            {
                Card card = push.currentPush[0];
                int x = push.FindXPosForPush(card);
                push.nextPushUid = card.uid;
                // Aims at a third of the maximum MP: with 9000 and a card of 1200 the target is
                // about 3000, so three units if squadMax allows.
                int squad = card.squadMax >= 2
                    ? AIPlayer.GetSquadCountForMP(card, (Fixed.ONE_THIRD * ctx.maxMp).ToInt())
                    : 1;
                State play = goal._tryToPlay.Set(card, squad, x, push.currentPushLane, goal._waitTime.Set(2000, push._push));
                return UpdateResult.TransitionTo(goal._waitCard.Set(card, squad, play));
            }
            return UpdateResult.TransitionTo(goal._waitFirst.Set(ctx.SecondsToTicks(15), push._idle));
        }
    }
}
