/*
 * Labels a decided match by testing rules in a fixed order, where the first that holds wins, so
 * moving a rule changes results. VictoryState asks for the label while it fills the victory info,
 * passing the winner and the tick at which it was entered. The helpers total or scan team members,
 * and averages are integer divisions that drop the remainder. Headquarters and tower health is
 * read at the time of the call, not as it stood on the deciding tick.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

// The match qualifier: a label for remarkable matches that the result screen shows.
public partial class Simulation
{
    /// <summary>Average damage per player of the winning side that a perfect match needs.</summary>
    private const int PERFECT_DAMAGE = 25000;
    /// <summary>Average overtime damage per loser that makes a sudden death.</summary>
    private const int SUDDEN_DEATH_DAMAGE = 1001;
    /// <summary>
    /// Winners' best league minus losers' best: 3 against 7 gives -4 and qualifies, 4 against 7
    /// gives -3 and does not.
    /// </summary>
    private const int BEGINNERS_LUCK_LEAGUES = -4;
    private const int CLOSE_CALL_HP = 99;

    /// <summary>
    /// The first rule that applies, for a victory of winner decided in tick endedOnTick. The rules marked
    /// replaceable give Carnage instead when the average damage per player reaches the carnage threshold.
    /// </summary>
    internal MatchQualifier DecideMatchQualifier(Team.TeamId winner, int endedOnTick)
    {
        Team a = teamA!;
        Team b = teamB!;
        if (a.HasSurrendered || b.HasSurrendered)
        {
            return MatchQualifier.None;
        }
        if (winner == Team.TeamId.None)
        {
            // Without a winner the label is Stalemate only if no member of either team took
            // overtime damage.
            return AnyOvertimeDamage(a) || AnyOvertimeDamage(b) ? MatchQualifier.None : MatchQualifier.Stalemate;
        }
        Team won = winner == Team.TeamId.TeamA ? a : b;
        Team lost = won == a ? b : a;
        int end = _context.TimelimitTicks;
        int t = endedOnTick;
        int carnageThreshold = Utils.RequireInt(_context.Constants!, "carnage_damage_per_player", "constants", null);
        // Divides by twice team A's size, so it relies on equal, non-empty teams: 90000 total
        // damage in a 3v3 gives 15000 per player.
        bool carnage = (SumDamage(a) + SumDamage(b)) / (2 * a.members.Count) >= carnageThreshold;
        // Carnage only ever replaces another label; a high-damage match that meets no rule still
        // ends as None.
        MatchQualifier Replaceable(MatchQualifier q) => carnage ? MatchQualifier.Carnage : q;

        // The start of the last second counts but the limit itself does not: a win at exactly t ==
        // end can only become Stomp or None.
        if (end - _context.MillisecondsToTicks(1000) <= t && t < end)
        {
            return Replaceable(MatchQualifier.BuzzerBeater);
        }
        if (t < end)
        {
            // Only the last member's headquarters counts, not a total over the members.
            Entity? lastHq = won.members[won.members.Count - 1].hq.RefIfNotDead;
            int h = lastHq != null ? lastHq.hp : 0;
            // A dead headquarters counts as 0 and passes. With two members, 199 / 2 = 99 passes
            // and 200 / 2 = 100 does not.
            if (h / won.members.Count <= CLOSE_CALL_HP)
            {
                return Replaceable(MatchQualifier.CloseCall);
            }
        }
        int warmup = _context.matchWarmupTicks;
        if (warmup <= t && t < warmup + _context.MillisecondsToTicks(20000))
        {
            return MatchQualifier.Stomp;
        }
        // An id of -1 means no base is on record, so there is nothing to match against the
        // winners' headquarters.
        if (t < end && _context.firstBaseTo10pId != -1)
        {
            for (int i = 0; i < won.members.Count; i++)
            {
                if (won.members[i].hq.Id == _context.firstBaseTo10pId)
                {
                    return Replaceable(MatchQualifier.ComeBack);
                }
            }
        }
        if (t < end && IsPerfect(won))
        {
            return MatchQualifier.Perfect;
        }
        if (t < end && BestLeague(won) - BestLeague(lost) <= BEGINNERS_LUCK_LEAGUES)
        {
            return Replaceable(MatchQualifier.BeginnersLuck);
        }
        // With two losers, 2002 overtime damage averages 1001 and passes, while 2001 truncates to
        // 1000 and fails.
        if (end < t && t <= end + _context.MillisecondsToTicks(10000)
            && SumOvertimeDamage(lost) / lost.members.Count >= SUDDEN_DEATH_DAMAGE)
        {
            return MatchQualifier.SuddenlyDead;
        }
        return MatchQualifier.None;
    }

    private bool IsPerfect(Team won)
    {
        for (int i = 0; i < won.members.Count; i++)
        {
            Entity? hq = won.members[i].hq.RefIfNotDead;
            if (hq == null || hq.hp < hq.maxHp)
            {
                return false;
            }
        }
        int fullTowers = 0;
        List<Entity> entities = RequireWorld().entities;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (e.type == Entity.Type.Building && e.isTower && e.team == won && !e.IsDead && e.hp == e.maxHp)
            {
                fullTowers++;
            }
        }
        // Exactly two undamaged towers are required, not at least two.
        return fullTowers == 2 && SumDamage(won) / won.members.Count >= PERFECT_DAMAGE;
    }

    private static bool AnyOvertimeDamage(Team t)
    {
        for (int i = 0; i < t.members.Count; i++)
        {
            if (t.members[i].overtimeDmgRecv > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static int SumDamage(Team t)
    {
        int sum = 0;
        for (int i = 0; i < t.members.Count; i++)
        {
            sum += t.members[i].damage;
        }
        return sum;
    }

    private static int SumOvertimeDamage(Team t)
    {
        int sum = 0;
        for (int i = 0; i < t.members.Count; i++)
        {
            sum += t.members[i].overtimeDmgRecv;
        }
        return sum;
    }

    private static int BestLeague(Team t)
    {
        // Starting at 0 makes an empty team, or one with only negative leagues, count as league 0.
        int best = 0;
        for (int i = 0; i < t.members.Count; i++)
        {
            if (t.members[i].league > best)
            {
                best = t.members[i].league;
            }
        }
        return best;
    }
}
