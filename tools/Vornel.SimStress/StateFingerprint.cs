/*
 * Folds a simulation's state after a tick into one 64-bit number, and writes the same state out as
 * text when a difference has to be found. Of walks the tick, the players and the entities in a
 * fixed order, and each value goes through the Add overloads, which all end in the same
 * xor-and-multiply step on the running hash passed by reference. Describe walks the same state in
 * the same order but formats it into lines. The code keeps no state between calls and only reads
 * the simulation.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Vornel.Sim;

namespace Vornel.SimStress;

/// <summary>
/// What a running battle holds after a tick, read from the outside: the tick and phase, the match generator, every
/// player's manpower and statistics, and every entity with its health, body, targets and the state of each of its
/// behaviours. Two simulations that agree on this after every tick play the same battle; <see cref="Describe"/>
/// gives the same content as text, one line per player or entity, to find what differs.
/// </summary>
public static class StateFingerprint
{
    /// <summary>
    /// The standard 64-bit FNV-1a start value and multiplier.
    /// </summary>
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    // The generator's state has no public reader; a stress tool may look.
    private static readonly FieldInfo RngState = typeof(FixedRandom).GetField("_seed",
        BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingFieldException("FixedRandom._seed");

    /// <summary>
    /// The hash depends on order: the same entities at other places in the list give another
    /// result, so list order counts as part of the state.
    /// </summary>
    public static ulong Of(Simulation sim)
    {
        ulong h = OffsetBasis;
        Add(ref h, sim.Ticks);
        Add(ref h, sim.CurrentStateName);
        SimulationContext ctx = sim.context;
        // A missing generator counts as 0. The cast unboxes, so it throws if the private field is
        // not exactly a Fixed.
        Add(ref h, ctx.matchRng != null ? ((Fixed)RngState.GetValue(ctx.matchRng)!).value : 0);
        Add(ref h, ctx.isOvertime ? 1 : 0);
        Add(ref h, ctx.firstBaseTo10pId);
        Add(ref h, ctx.lastDestroyedSourceId);
        List<Player>? players = sim.Players;
        if (players != null)
        {
            for (int i = 0; i < players.Count; i++)
            {
                AddPlayer(ref h, players[i]);
            }
        }
        List<Entity> entities = ctx.world.entities;
        Add(ref h, entities.Count);
        for (int i = 0; i < entities.Count; i++)
        {
            AddEntity(ref h, entities[i]);
        }
        return h;
    }

    private static void AddPlayer(ref ulong h, Player p)
    {
        Add(ref h, p.id);
        Add(ref h, p.mp);
        Add(ref h, p.population);
        Add(ref h, p.infantryKills);
        Add(ref h, p.mechKills);
        Add(ref h, p.airKills);
        Add(ref h, p.worldKills);
        Add(ref h, p.damage);
        Add(ref h, p.overtimeDmgRecv);
        Add(ref h, p.surrendered ? 1 : 0);
        // Of each card only the play count goes in, at its place in the deck.
        for (int c = 0; c < p.deck.Count; c++)
        {
            Add(ref h, p.deck[c].playCount);
        }
    }

    private static void AddEntity(ref ulong h, Entity e)
    {
        Add(ref h, e.Id);
        Add(ref h, e.uid);
        Add(ref h, (int)e.type);
        Add(ref h, e.hp);
        Add(ref h, e.maxHp);
        Add(ref h, e.killerId);
        Add(ref h, e.passes);
        Add(ref h, e.currentCapture);
        // Each flag has its own bit, so no two combinations share a number: deployed and engaging
        // give 2 + 4 = 6. Of the squad only its presence counts.
        Add(ref h, (e.isDeploying ? 1 : 0) | (e.isDeployed ? 2 : 0) | (e.isEngaging ? 4 : 0) | (e.isBlocked ? 8 : 0)
                   | (e.isFalling ? 16 : 0) | (e.isReachingLocation ? 32 : 0) | (e.squad != null ? 64 : 0));
        RigidBody b = e.body;
        Add(ref h, b.position);
        Add(ref h, b.direction);
        Add(ref h, b.velocityFactor.value);
        Add(ref h, b.Velocity);
        // Slots are numbered from 1. Looking each one up, instead of enumerating the dictionaries,
        // keeps their internal order out of the hash; an empty slot adds -1.
        for (int slot = 1; slot <= Entity.NUM_BEHAVIOURS; slot++)
        {
            Add(ref h, e.attackTargets.TryGetValue(slot, out EntityReference t) ? t.Id : -1);
            Add(ref h, e.moveTargets.TryGetValue(slot, out Entity.MoveTargetInfo m) ? m.entityRef.Id : -1);
        }
        Add(ref h, e.detectedEntities.Count);
        for (int i = 0; i < e.behaviours.Count; i++)
        {
            Behaviour bh = e.behaviours[i];
            Add(ref h, bh.id);
            Add(ref h, bh.CurrentStateName);
            Add(ref h, bh.attack != null ? bh.attack.clip : -1);
        }
    }

    /// <summary>The same content as <see cref="Of"/>, as lines of text.</summary>
    public static List<string> Describe(Simulation sim)
    {
        // Keep this in step with Of: a value hashed there but not printed here would make
        // fingerprints differ with no differing line to show for it.
        List<string> lines = new List<string>();
        SimulationContext ctx = sim.context;
        lines.Add(F("tick {0} state {1} rng {2} overtime {3} firstBase10 {4} lastDestroyedBy {5}", sim.Ticks,
            sim.CurrentStateName, ctx.matchRng != null ? ((Fixed)RngState.GetValue(ctx.matchRng)!).value : 0,
            ctx.isOvertime, ctx.firstBaseTo10pId, ctx.lastDestroyedSourceId));
        foreach (Player p in sim.Players ?? new List<Player>())
        {
            StringBuilder plays = new StringBuilder();
            foreach (Card c in p.deck)
            {
                plays.Append(c.playCount).Append(' ');
            }
            lines.Add(F("player {0} mp {1} pop {2} kills {3}/{4}/{5}/{6} dmg {7} otRecv {8} surrendered {9} plays {10}",
                p.id, p.mp, p.population, p.infantryKills, p.mechKills, p.airKills, p.worldKills, p.damage,
                p.overtimeDmgRecv, p.surrendered, plays.ToString().TrimEnd()));
        }
        foreach (Entity e in ctx.world.entities)
        {
            StringBuilder s = new StringBuilder();
            // A flag that is off prints a dash, so letters keep their columns: deployed and
            // engaging reads "-dE---".
            s.Append(F("entity {0} {1} {2} hp {3}/{4} killer {5} passes {6} capture {7} flags {8}{9}{10}{11}{12}{13} squad {14}",
                e.Id, e.uid, e.type, e.hp, e.maxHp, e.killerId, e.passes, e.currentCapture, e.isDeploying ? "D" : "-",
                e.isDeployed ? "d" : "-", e.isEngaging ? "E" : "-", e.isBlocked ? "B" : "-", e.isFalling ? "F" : "-",
                e.isReachingLocation ? "R" : "-", e.squad != null));
            s.Append(F(" pos {0} dir {1} speed {2} vel {3}", Raw(e.body.position), Raw(e.body.direction),
                e.body.velocityFactor.value, Raw(e.body.Velocity)));
            for (int slot = 1; slot <= Entity.NUM_BEHAVIOURS; slot++)
            {
                s.Append(F(" [{0}: atk {1} mv {2}]", slot,
                    e.attackTargets.TryGetValue(slot, out EntityReference t) ? t.Id : -1,
                    e.moveTargets.TryGetValue(slot, out Entity.MoveTargetInfo m) ? m.entityRef.Id : -1));
            }
            s.Append(F(" detected {0}", e.detectedEntities.Count));
            foreach (Behaviour bh in e.behaviours)
            {
                s.Append(F(" b{0}:{1}:{2}", bh.id, bh.CurrentStateName, bh.attack != null ? bh.attack.clip : -1));
            }
            lines.Add(s.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Prints the underlying component values, the same ones that Add hashes, so formatting cannot
    /// hide a small difference.
    /// </summary>
    private static string Raw(FixedV3 v) => F("({0},{1},{2})", v.x.value, v.y.value, v.z.value);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void Add(ref ulong h, FixedV3 v)
    {
        Add(ref h, v.x.value);
        Add(ref h, v.y.value);
        Add(ref h, v.z.value);
    }

    /// <summary>
    /// The length goes in after the characters to mark where the string ends: "ab" then "c" hashes
    /// different input from "a" then "bc". Null adds -1, while an empty string adds only its
    /// length, 0.
    /// </summary>
    private static void Add(ref ulong h, string? s)
    {
        if (s == null)
        {
            Add(ref h, -1);
            return;
        }
        for (int i = 0; i < s.Length; i++)
        {
            h = unchecked((h ^ s[i]) * Prime);
        }
        Add(ref h, s.Length);
    }

    /// <summary>
    /// Takes eight bytes, lowest first, whatever the size of the value: 258 goes in as 2, 1 and six
    /// zeros. A negative int is sign-extended, so -1 is eight bytes of 255.
    /// </summary>
    private static void Add(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            // The multiplication is meant to wrap at 64 bits; unchecked keeps it from throwing in
            // a build with overflow checks on.
            h = unchecked((h ^ (byte)(v >> (8 * i))) * Prime);
        }
    }
}
