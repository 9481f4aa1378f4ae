/*
 * Sends infantry and heavies to open supplies for an AI player. Idle drops outdated claims, takes
 * the first open supply without a claim, claims it in goalData, and starts a chain of reaction
 * delay, wait for the card, play and rest that leads back to Idle. Claims are keyed by entity id
 * and keep the goal from choosing the same supply again while it stays open.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>Sends foot soldiers to supply drops, each drop once.</summary>
public class AICapture : AIGoal
{
    private static readonly AIPlayer.CardFilter CAPTURERS = (ai, c) => IsCapturer(c);

    private static bool IsCapturer(Card c) =>
        (c.entType == Entity.Type.Infantry || c.entType == Entity.Type.Heavy) && !c.entIsDeployable;

    // The goal's one Idle state, reset each time it is entered.
    internal readonly Idle _idle = new Idle();

    public AICapture(AIPlayer player) : base(player, Type.Capture)
    {
        MakeSpareBoxes<EntityReference>();
        List<Card> cards = player.cards;
        // The goal starts only if the player holds at least one capturing card; otherwise it is
        // left without a state to run.
        for (int i = 0; i < cards.Count; i++)
        {
            if (IsCapturer(cards[i]))
            {
                Start(_idle, true);
                break;
            }
        }
    }

    public class Idle : AIGoalState
    {
        // Scratch space of this goal; cleared before each use.
        private readonly List<int> _toRemove = new List<int>(16);

        public Card? _playableCard;

        public override string Name => "AICapture::Idle";

        public override void TransitionIn()
        {
            _playableCard = null;
            base.TransitionIn();
            goal.priority = Priority.None;
        }

        public Entity? FindAvailableSupplyBox()
        {
            _toRemove.Clear();
            foreach (KeyValuePair<int, object?> kv in goal.goalData)
            {
                // The stored values are boxed, so this cast needs goalData to hold nothing but
                // EntityReference values.
                EntityReference claim = (EntityReference)kv.Value!;
                Entity? e = claim.Ref;
                // A claim ends when the supply dies or is neither deploying nor deployed. A
                // WaitForCapture point clears isDeployed on entering Disabled, so it can be chosen
                // again in its next round.
                if (claim.IsDead || e == null || (!e.isDeploying && !e.isDeployed))
                {
                    _toRemove.Add(kv.Key);
                }
            }
            // Keys are removed in a second loop so that the dictionary is not changed while it is
            // being enumerated.
            for (int i = 0; i < _toRemove.Count; i++)
            {
                goal.RemoveGoalData(_toRemove[i]);
            }
            List<EntityReference> supplies = world.supplies;
            for (int i = 0; i < supplies.Count; i++)
            {
                Entity? s = supplies[i].RefIfNotDead;
                if (s != null && (s.isDeploying || s.isDeployed) && !goal.goalData.ContainsKey(s.Id))
                {
                    return s;
                }
            }
            return null;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity? supply = FindAvailableSupplyBox();
            if (supply == null)
            {
                return r;
            }
            AIPlayer.SkillOptions so = player.skillOptions;
            Idle idle = ((AICapture)goal)._idle;
            // Rolled before a card is drawn, so a failed reaction leaves _playableCard null and
            // the priority at None.
            if (ctx.matchRng!.RandomFloat() < so.reactionFail)
            {
                return UpdateResult.TransitionTo(goal._waitFirst.Set(so.cooldownTicks, idle, true));
            }
            Card? card = player.FindRandomCard(CAPTURERS).GetPlayable(true, true);
            _playableCard = card;
            if (card == null)
            {
                // No card is playable now, so Idle looks again after 100 milliseconds. The supply
                // is not claimed yet and stays available.
                return UpdateResult.TransitionTo(goal._waitFirst.Set(ctx.MillisecondsToTicks(100), idle));
            }
            // The budget is a quarter of the maximum manpower: with a maximum of 12, the squad is
            // sized for 3.
            int squad = AIPlayer.GetSquadCountForMP(card, (Fixed.ONE_QUARTER * ctx.maxMp).ToInt());
            // Claimed at the decision, before the card is played, whereas AICounter records its
            // target only once the play succeeds.
            goal.SetGoalData(supply.Id, new EntityReference(supply));
            State rest = goal._waitRest.Set(ctx.MillisecondsToTicks(5000) + so.cooldownTicks, idle);
            State play = goal._tryToPlay.Set(card, squad, XOf(supply), ZOf(supply), rest);
            return UpdateResult.TransitionTo(goal._waitFirst.Set(so.reactionTickDelay, goal._waitCard.Set(card, squad, play)));
        }

        public override void TransitionOut()
        {
            if (_playableCard != null)
            {
                goal.priority = Priority.Medium;
            }
            base.TransitionOut();
        }
    }
}
