/*
 * Keeps a low-priority goal cycling around a single Idle state. Entering Idle fixes the tick of
 * the next play; once that tick comes, Update picks a card and a spot and leaves through the
 * waiting and playing states, which lead back to Idle. The priority is None while Idle waits and
 * becomes Low once a card is chosen, so other goals with a higher priority go first.
 */
namespace Vornel.Sim;

/// <summary>Now and then plays a random card at a random spot on the own half.</summary>
public class AIRandom : AIGoal
{
    // The goal's one Idle state, reset each time it is entered.
    internal readonly Idle _idle = new Idle();

    public AIRandom(AIPlayer player) : base(player, Type.Random, recordsClaims: false)
    {
        Start(_idle, true);
    }

    public class Idle : AIGoalState
    {
        public int _randomPlayAtTick;
        /// <summary>
        /// Tells TransitionOut whether Update left with a card or empty-handed.
        /// </summary>
        public Card? _playableCard;

        public override string Name => "AIRandom::Idle";

        public override void TransitionIn()
        {
            _randomPlayAtTick = 0;
            _playableCard = null;
            base.TransitionIn();
            goal.priority = Priority.None;
            int earliest = ctx.matchWarmupTicks;
            if (player.skill > AIPlayer.Skill.Easy)
            {
                earliest += ctx.MillisecondsToTicks(3000);
            }
            int r = ctx.matchRng!.RandomInteger(5000, 1000).ToInt();
            int at = ctx.ticks + player.skillOptions.cooldownTicks + ctx.MillisecondsToTicks(r);
            // The later tick wins: with an earliest of 160 and a computed 90, the play waits until
            // 160. Further into the match the cooldown plus the random delay decides.
            _randomPlayAtTick = earliest > at ? earliest : at;
        }

        public override UpdateResult Update()
        {
            UpdateResult res = base.Update();
            if (!res.IsContinue || ctx.ticks < _randomPlayAtTick)
            {
                return res;
            }
            FixedRandom rng = ctx.matchRng!;
            AIPlayer.FindCardResult found = player.FindRandomCard(null);
            // The spot is drawn before it is known whether there is a card, so both draws happen
            // on each attempt.
            int x0 = (rng.RandomFloat() * world.lengthHalf).ToInt();
            // Centred on the middle line: a width of 40 and a draw of 0.75 give 10, a draw of 0.25
            // gives -10.
            int z = ((rng.RandomFloat() - Fixed.ONE_HALF) * world.width).ToInt();
            System.Collections.Generic.List<AIPlayer.Pick> list;
            if (found.playable.Count > 0)
            {
                // The coin is flipped first, so it uses a draw even when needsMP is empty. When
                // both lists have cards, the goal may thus choose to save for a dearer one.
                list = rng.CoinFlip() || found.needsMP.Count == 0 ? found.playable : found.needsMP;
            }
            else if (found.needsMP.Count > 0)
            {
                list = found.needsMP;
            }
            else if (found.locked.Count > 0)
            {
                // Reached only when the search found no unlocked card at all.
                list = found.locked;
            }
            else
            {
                return UpdateResult.TransitionTo(goal._waitTime.Set(2500, ((AIRandom)goal)._idle));
            }
            FixedUtils.Shuffle(list, rng);
            Card card = list[0].card;
            _playableCard = card;
            bool teamA = playerData.team != null && playerData.team.id == Team.TeamId.TeamA;
            // Team A's half lies at positive x, so the drawn distance is negated for the others.
            State play = goal._tryToPlay.Set(card, 1, teamA ? x0 : -x0, z, ((AIRandom)goal)._idle);
            return UpdateResult.TransitionTo(goal._waitCard.Set(card, 1, play));
        }

        public override void TransitionOut()
        {
            if (_playableCard != null)
            {
                goal.priority = Priority.Low;
            }
            base.TransitionOut();
        }
    }
}
