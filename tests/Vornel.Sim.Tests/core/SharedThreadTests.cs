using System.Runtime.ExceptionServices;

namespace Vornel.Sim.Tests;

/// <summary>Work on a thread of its own, whose simulation pools nothing else has used; a failure is rethrown here.</summary>
internal static class FreshThread
{
    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        Thread t = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        });
        t.Start();
        t.Join();
        failure?.Throw();
        return result;
    }

    /// <summary>Takes every entity the calling thread's pool holds and keeps them out: from now on the object a
    /// simulation releases is the very next one any simulation of the thread takes.</summary>
    public static List<Entity> EmptyEntityPool()
    {
        Pool<Entity> pool = SimulationScratch.Current.entities;
        List<Entity> taken = new List<Entity>();
        while (pool.FreeCount > 0)
        {
            taken.Add(pool.Alloc(false));
        }
        return taken;
    }
}

/// <summary>
/// The simulations of one thread share its pools: a server's match thread steps its matches in turns, a client plays
/// a battle after replays. A battle plays the same whatever else its thread steps or has stepped, in the server's
/// mode as in the client's: tick by tick as the same battle alone on a fresh thread.
/// </summary>
public class SharedThreadTests
{
    // Pinned battles: (per side, seed, skill).
    private static readonly (int perSide, int seed, int skill) Duel = (1, 1, 3);
    private static readonly (int perSide, int seed, int skill) TwoOnTwo = (2, 3, 2);
    private static readonly (int perSide, int seed, int skill) ThreeOnThree = (3, 20, 1);

    /// <summary>One battle being stepped, with a digest of its state after each tick, up to its decision.</summary>
    private sealed class Run
    {
        private readonly Simulation _sim;
        public Simulation Sim => _sim;
        private readonly int _stopAt;
        public readonly List<ulong> digests = new List<ulong>();
        public bool done;

        public Run((int perSide, int seed, int skill) battle, bool server, int stopAt = int.MaxValue)
        {
            _sim = new Simulation(server ? 7 : 0, PinnedTestData.StaticData());
            _sim.InitializeMatch(AITestData.Match(battle.perSide, battle.seed, battle.skill), server, false, null);
            _stopAt = stopAt;
        }

        public void Step()
        {
            SimulationUpdate u = _sim.Update(null);
            bool decided = u.compState > 0;
            u.Release();
            digests.Add(Digest(_sim));
            if (decided || _sim.Ticks >= _stopAt || _sim.Ticks >= AITestData.TickBound)
            {
                _sim.Destroy();
                done = true;
            }
        }

        public List<ulong> Play()
        {
            while (!done)
            {
                Step();
            }
            return digests;
        }
    }

    /// <summary>Tick, the players' manpower, kills and damage, every entity's id, health, place, speed and targets.</summary>
    private static ulong Digest(Simulation sim)
    {
        ulong h = 14695981039346656037UL;
        void Add(long v) => h = unchecked((h ^ (ulong)v) * 1099511628211UL);
        Add(sim.Ticks);
        foreach (Player p in sim.Players!)
        {
            Add(p.mp);
            Add(p.infantryKills + 7L * p.mechKills + 49L * p.airKills + 343L * p.worldKills);
            Add(p.damage);
        }
        foreach (Entity e in sim.context.world.entities)
        {
            Add(e.Id);
            Add(e.hp);
            Add(e.body.position.x.value);
            Add(e.body.position.z.value);
            Add(e.body.velocityFactor.value);
            for (int slot = 1; slot <= Entity.NUM_BEHAVIOURS; slot++)
            {
                Add(e.attackTargets.TryGetValue(slot, out EntityReference t) ? t.Id : -1);
            }
        }
        return h;
    }

    private static void AssertSameBattle(List<ulong> alone, List<ulong> run, string what)
    {
        int same = 0;
        while (same < alone.Count && same < run.Count && alone[same] == run[same])
        {
            same++;
        }
        Assert.True(same == alone.Count && same == run.Count,
            $"{what} parts from the battle alone after tick {same + 1} ({run.Count} ticks, alone {alone.Count})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_battles_stepped_in_turns_on_one_thread_play_as_alone(bool server)
    {
        List<ulong> alone = FreshThread.Run(() => new Run(TwoOnTwo, server).Play());

        // The same battle twice, the second a hundred ticks behind, one tick of each in turn as a match thread
        // steps its matches. With no spare entities, an entity one of them releases comes back in the other, now and
        // then under the id the first still knows it by.
        (List<ulong> first, List<ulong> second) = FreshThread.Run(() =>
        {
            FreshThread.EmptyEntityPool();
            Run a = new Run(TwoOnTwo, server);
            Run? b = null;
            for (int round = 0; !a.done || b == null || !b.done; round++)
            {
                if (!a.done)
                {
                    a.Step();
                }
                if (round == 100)
                {
                    b = new Run(TwoOnTwo, server);
                }
                if (b != null && !b.done)
                {
                    b.Step();
                }
            }
            return (a.digests, b.digests);
        });

        AssertSameBattle(alone, first, "the first battle");
        AssertSameBattle(alone, second, "the second battle");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_after_other_battles_on_its_thread_plays_as_on_a_fresh_thread(bool server)
    {
        List<ulong> alone = FreshThread.Run(() => new Run(Duel, server).Play());

        // The thread first plays others in the other mode, both left half-way, so that its pools hold objects of
        // every kind in another order than a fresh thread's.
        List<ulong> after = FreshThread.Run(() =>
        {
            new Run(TwoOnTwo, !server, stopAt: 700).Play();
            new Run(ThreeOnThree, !server, stopAt: 1100).Play();
            return new Run(Duel, server).Play();
        });

        AssertSameBattle(alone, after, "the battle after others");
    }

    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 40)]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void A_battle_on_a_thread_reserved_for_many_plays_as_on_a_fresh_thread(bool server, int reservedForDuel)
    {
        List<ulong> alone = FreshThread.Run(() => new Run(Duel, server).Play());

        // Reserved for many, with a battle left half-way: the duel takes objects made up front and that battle's
        // returned ones, or, reserved for one, only what the lowered pools kept.
        List<ulong> reserved = FreshThread.Run(() =>
        {
            Simulation.ReservePoolsFor(40);
            new Run(TwoOnTwo, !server, stopAt: 700).Play();
            Simulation.ReservePoolsFor(reservedForDuel);
            return new Run(Duel, server).Play();
        });

        AssertSameBattle(alone, reserved, "the battle on a reserved thread");
    }

    [Fact]
    public void Battles_on_a_reserved_thread_leave_their_objects_to_the_next_ones()
    {
        // Ten duels in turns, as a match thread steps its matches, then the same ten again. Started together, they
        // peak together, and the pinned battles are more crowded than the game's: room for fifty battles holds
        // what ten hold at once, well past the pools' own maximums, which would let the first ten's objects go.
        static void PlayTen()
        {
            List<Run> runs = new List<Run>();
            for (int seed = 1; seed <= 10; seed++)
            {
                runs.Add(new Run((1, seed, 3), true));
            }
            while (runs.Any(r => !r.done))
            {
                foreach (Run r in runs.Where(r => !r.done))
                {
                    r.Step();
                }
            }
        }

        // Each pool's count of objects made.
        static string Made() => string.Join("\n", System.Text.RegularExpressions.Regex
            .Matches(Utils.PoolStats(), @"(Pool<\w+>).* (i:\d+)").Select(m => m.Groups[1].Value + " " + m.Groups[2].Value));

        (string afterFirst, string afterSecond) = FreshThread.Run(() =>
        {
            Simulation.ReservePoolsFor(50);
            PlayTen();
            string made = Made();
            PlayTen();
            return (made, Made());
        });

        Assert.Equal(afterFirst, afterSecond);
    }

    [Fact]
    public void A_destroyed_battle_is_not_kept_by_its_thread_as_the_world_stepped_last()
    {
        // The thread remembers the world of its last tick, to know whether the next tick's objects are still in the
        // caches; a server's thread that kept a closed match's world that way would hold a whole battle.
        (bool markedWhileLive, object? afterDestroy) = FreshThread.Run(() =>
        {
            Simulation sim = new Simulation(1, PinnedTestData.StaticData());
            sim.InitializeMatch(AITestData.Match(Duel.perSide, Duel.seed, Duel.skill), true, false, null);
            sim.Update(null).Release();
            bool marked = ReferenceEquals(SimulationScratch.Current.lastStepped, sim.context.world);
            sim.Destroy();
            return (marked, SimulationScratch.Current.lastStepped);
        });

        Assert.True(markedWhileLive);
        Assert.Null(afterDestroy);
    }

    [Fact]
    public void The_next_world_of_a_thread_takes_the_map_objects_of_the_one_destroyed_before_it()
    {
        static List<Entity> MapObjects(Simulation sim) =>
            sim.context.world.entities.Where(e => e is DynamicWorldEntity || e is StaticWorldEntity).ToList();

        (List<Entity> before, List<Entity> after, List<ulong> played) = FreshThread.Run(() =>
        {
            Simulation first = new Simulation(1, PinnedTestData.StaticData());
            first.InitializeMatch(AITestData.Match(Duel.perSide, Duel.seed, Duel.skill), true, false, null);
            List<Entity> objects = MapObjects(first);
            first.Update(null).Release();
            first.Destroy();
            Run next = new Run(Duel, true);
            List<Entity> again = MapObjects(next.Sim);
            return (objects, again, next.Play());
        });

        Assert.NotEmpty(before);
        Assert.Equal(before.Count, after.Count);
        Assert.All(after, e => Assert.Contains(e, before));
        AssertSameBattle(FreshThread.Run(() => new Run(Duel, true).Play()), played, "the battle on taken map objects");
    }
}
