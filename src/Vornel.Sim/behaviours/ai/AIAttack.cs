/*
 * Drives an AI player's attacks on enemy headquarters. After a first long wait the goal enters
 * Idle, which picks a target and a card and then hands over to a chain of kept states: reaction
 * delay, wait for the card, play, rest, and back to Idle. A missing card or a failed reaction roll
 * replaces the chain with a cooldown. Idle also sets the goal's priority, clearing it on entry and
 * raising it on exit if a card was found.
 */
namespace Vornel.Sim;

/// <summary>Sends tanks and strike aircraft at the weakest enemy headquarters.</summary>
public class AIAttack : AIGoal
{
    /// <summary>
    /// Tanks qualify by type alone, airplanes only with the reach-and-attack flag.
    /// </summary>
    private static readonly AIPlayer.CardFilter ATTACKERS = (ai, c) =>
        c.entType == Entity.Type.Tank || (c.entType == Entity.Type.Airplane && c.entIsReachAndAttackLocation);

    // The goal's one Idle state, reset each time it is entered.
    internal readonly Idle _idle = new Idle();

    public AIAttack(AIPlayer player) : base(player, Type.Attack, recordsClaims: false)
    {
        Start(new GenericAIGoalState<AIGoal>.WaitForTime(60000, _idle), true);
    }

    public class Idle : AIGoalState
    {
        public Card? _playableCard;

        public override string Name => "AIAttack::Idle";

        public override void TransitionIn()
        {
            _playableCard = null;
            base.TransitionIn();
            goal.priority = Priority.None;
        }

        /// <summary>The headquarters with the lowest health; the earlier member on equal health.</summary>
        public Entity? FindWeakestBaseToAttack()
        {
            Entity? found = null;
            // Serves as the starting maximum, so a headquarters with 999999 health or more would
            // not be chosen. Null comes back when no living one is found, and Idle then keeps
            // looking.
            int lowest = 999999;
            System.Collections.Generic.List<Player> members = player.OtherTeam.members;
            for (int i = 0; i < members.Count; i++)
            {
                Entity? hq = members[i].hq.RefIfNotDead;
                if (hq != null && hq.hp < lowest)
                {
                    lowest = hq.hp;
                    found = hq;
                }
            }
            return found;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity? hq = FindWeakestBaseToAttack();
            if (hq == null)
            {
                return r;
            }
            Card? card = player.FindRandomCard(ATTACKERS).GetPlayable(true, true);
            _playableCard = card;
            AIPlayer.SkillOptions so = player.skillOptions;
            // The roll is skipped when there is no card, so in that case no number is drawn from
            // the match's random sequence.
            bool failed = card != null && ctx.matchRng!.RandomFloat() < so.reactionFail;
            Idle idle = ((AIAttack)goal)._idle;
            if (card == null || failed)
            {
                return UpdateResult.TransitionTo(goal._waitFirst.Set(so.cooldownTicks, idle, true));
            }
            int rest = ctx.MillisecondsToTicks(ctx.isOvertime ? 3000 : 25000) + so.cooldownTicks;
            // The chain is built from its end, because each state needs its successor: rest is
            // filled first, then the play, then the waits that lead to it. Overtime shortens the
            // rest from 25000 to 3000 milliseconds, before the cooldown is added.
            State play = goal._tryToPlay.Set(card, 1, XOf(hq), ZOf(hq), goal._waitRest.Set(rest, idle));
            return UpdateResult.TransitionTo(goal._waitFirst.Set(so.reactionTickDelay, goal._waitCard.Set(card, 1, play)));
        }

        public override void TransitionOut()
        {
            if (_playableCard != null)
            {
                goal.priority = ctx.isOvertime ? Priority.Highest : Priority.High;
            }
            base.TransitionOut();
        }
    }
}
