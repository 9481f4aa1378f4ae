/*
 * Keeps a record of which lanes hold a living unit and fills the free ones with deployable cards.
 * Idle asks FindDeployPosition for a free lane, picks a card, notes its uid in currentDeploy and
 * leaves through the waiting, playing and resting states back to itself. The spawn handler closes
 * the loop: it matches the new unit with currentDeploy and enters it in goalData under its lane.
 * Dead units are cleared from goalData just before the next lane is sought.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>Spreads units of deployable cards over five lanes on the own side, one unit per lane.</summary>
public class AITurtle : AIGoal
{
    private static readonly AIPlayer.CardFilter DEPLOYABLE = (ai, c) => c.entIsDeployable;

    public List<int> _lanes;
    /// <summary>
    /// Uid of the card whose unit is awaited, or null when the handler should ignore spawns.
    /// </summary>
    public string? currentDeploy;

    private readonly System.Action<Entity> _onSpawn;
    // Scratch space of this goal; cleared before each use.
    private readonly List<int> _toRemove = new List<int>(16);

    // The goal's one Idle state, reset each time it is entered.
    internal readonly Idle _idle = new Idle();

    public AITurtle(AIPlayer player) : base(player, Type.Turtle)
    {
        MakeSpareBoxes<EntityReference>();
        _onSpawn = OnEntitySpawned;
        player.context.world.OnSpawn += _onSpawn;
        _lanes = AILanes.TurtleLanes(player.context.world);
        List<Card> cards = player.cards;
        for (int i = 0; i < cards.Count; i++)
        {
            // One deployable card is enough to start the goal, and the break keeps it from being
            // started twice. Without one, Start is not called.
            if (cards[i].entIsDeployable)
            {
                Start(new GenericAIGoalState<AIGoal>.WaitForTime(10000, _idle), true);
                break;
            }
        }
    }

    /// <summary>
    /// Unsubscribes as well, since the world's event would otherwise keep calling this goal.
    /// </summary>
    public override void Stop()
    {
        base.Stop();
        player.context.world.OnSpawn -= _onSpawn;
    }

    public int FindLaneFromZPos(Fixed z) => AILanes.FindLaneFromZPos(_lanes, z);

    public void OnEntitySpawned(Entity e)
    {
        if (currentDeploy == null || e.player == null || e.player.id != player.playerData.id
            || !e.uid.StartsWith(currentDeploy, System.StringComparison.Ordinal))
        {
            return;
        }
        int lane = FindLaneFromZPos(e.body.RootPosition.z);
        // A lane that is already taken keeps its first unit; the new one is not recorded.
        if (!goalData.ContainsKey(lane))
        {
            SetGoalData(lane, new EntityReference(e));
        }
        // Cleared in both cases, so one play records one unit at most.
        currentDeploy = null;
    }

    /// <summary>A free lane as (1, 0, lane), the x only marking it found; the zero vector when none is free.</summary>
    public FixedV3 FindDeployPosition()
    {
        // Dead entries are collected first and removed afterwards, so goalData is not changed
        // while it is being enumerated.
        List<int> toRemove = _toRemove;
        toRemove.Clear();
        foreach (KeyValuePair<int, object?> kv in goalData)
        {
            if (((EntityReference)kv.Value!).IsDead)
            {
                toRemove.Add(kv.Key);
            }
        }
        for (int i = 0; i < toRemove.Count; i++)
        {
            RemoveGoalData(toRemove[i]);
        }
        // With all lanes taken the shuffle is skipped and no random number is drawn.
        if (goalData.Count < _lanes.Count)
        {
            FixedUtils.Shuffle(_lanes, player.context.matchRng!);
            for (int i = 0; i < _lanes.Count; i++)
            {
                if (!goalData.ContainsKey(_lanes[i]))
                {
                    // The lane is a z coordinate and may be 0; without the 1 in x, such a lane
                    // would equal the zero vector that means none is free.
                    return FixedV3.Create(Fixed.ONE, Fixed.ZERO, Fixed.Create(_lanes[i]));
                }
            }
        }
        return FixedV3.ZERO;
    }

    public class Idle : AIGoalState
    {
        public Card? _playableCard;

        public override string Name => "AITurtle::Idle";

        public override void TransitionIn()
        {
            _playableCard = null;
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
            AITurtle turtle = (AITurtle)goal;
            FixedV3 pos = turtle.FindDeployPosition();
            // Stays in Idle and looks again at the next update, before the fail roll uses a draw.
            if (pos == FixedV3.ZERO)
            {
                return r;
            }
            AIPlayer.SkillOptions so = player.skillOptions;
            if (ctx.matchRng!.RandomFloat() < so.reactionFail)
            {
                return UpdateResult.TransitionTo(goal._waitFirst.Set(so.cooldownTicks + ctx.SecondsToTicks(10), turtle._idle));
            }
            // May return a card the player cannot pay yet, but not a locked one.
            Card? card = player.FindRandomCard(DEPLOYABLE).GetPlayable(true, true);
            _playableCard = card;
            if (card == null)
            {
                return UpdateResult.TransitionTo(goal._waitTime.Set(5000, turtle._idle));
            }
            // The depth comes from the card's range while the lane gives only z, so units in
            // different lanes can stand at different depths.
            int x = player.GetXPositionForDeploy(card);
            int z = pos.z.ToInt();
            // Must be set before the unit appears, or the handler would ignore it and the lane
            // would still count as free.
            turtle.currentDeploy = card.uid;
            // The rest has its own state, _waitRest, because _waitFirst already heads the same
            // chain with the reaction delay.
            State rest = goal._waitRest.Set(so.cooldownTicks + ctx.SecondsToTicks(15), turtle._idle);
            State play = goal._tryToPlay.Set(card, 1, x, z, rest);
            return UpdateResult.TransitionTo(goal._waitFirst.Set(so.reactionTickDelay, goal._waitCard.Set(card, 1, play)));
        }

        public override void TransitionOut()
        {
            // Without a chosen card the priority stays None, so the pauses after a missed reaction
            // or an empty search do not rank among the playable goals.
            if (_playableCard != null)
            {
                AITurtle turtle = (AITurtle)goal;
                Fixed share = Fixed.Create(playerData.mp) / ctx.maxMp;
                // Drops to Lowest when MP is below a third of the maximum or more than about half
                // of the lanes are held, so that further units matter less the more there are.
                if (share < Fixed.ONE_THIRD || turtle.goalData.Count > (Fixed.ONE_HALF * turtle._lanes.Count).ToInt())
                {
                    goal.priority = Priority.Lowest;
                }
                else
                {
                    goal.priority = Priority.Low;
                }
            }
            base.TransitionOut();
        }
    }
}
