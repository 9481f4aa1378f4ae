/*
 * Checks how the behaviours of an entity are ordered, started, stopped and reused, by comparing
 * hit points, state names and event lines after ticks run by hand. Index 0 of an entity's
 * behaviours holds the universal one, which handles death, and the slot behaviours follow, so a
 * single-slot entity has its own behaviour at index 1. The default scene has ticks of 100 ms,
 * which makes a lifetime of 300 three ticks long. The warm-up test runs no world ticks: it sets
 * the tick counter and updates a small nested behaviour directly.
 */
using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

public class BehaviourTests
{
    /// <summary>Records the states a behaviour enters, by name.</summary>
    private static List<string> Watch(Behaviour b)
    {
        // The returned list keeps growing as the behaviour changes state, but holds just the
        // states entered after this call. The assignment replaces an earlier callback, so one
        // behaviour has one watcher at a time.
        List<string> states = new List<string>();
        b.OnTransitioned = s => states.Add(s.Name);
        return states;
    }

    /// <summary>A unit that earns manpower (slot 1) and heals (slot 3), both every ten ticks.</summary>
    private static void AddWorker(BehaviourScene s, string uid = "worker", int mp = 100, int intervalSec = 1)
    {
        // Both intervals come to ten ticks of 100 ms: intervalSec is in seconds, while the 1000 of
        // the heal is in milliseconds. Equal intervals make the two fall due in the same tick,
        // which the order test relies on.
        s.AddEntity(uid, "infantry", ("behaviour1", BehaviourSlot("GenerateManpower", mp, intervalSec)),
            ("behaviour2", BehaviourSlot("MTB")), ("behaviour3", BehaviourSlot("RHP", 5, 1000, 0)));
    }

    // ---- order ----

    [Fact]
    public void BehavioursOfEqualPriorityRunInSlotOrderAfterTheUniversalOne()
    {
        BehaviourScene s = new BehaviourScene();
        AddWorker(s);
        Entity e = s.world.SpawnEntityAtPosition("worker", 1, s.playerA, FixedV3.ZERO, FixedV3.AXIS_X,
            Entity.Type.Building, -1, null, true, null, null);
        // Lowered between spawning and starting, so that the heal has hit points to restore. The
        // scene's own Spawn would have started the behaviours already.
        e.hp = 50;
        e.InitializeBehaviours();
        // The movement of slot 2 has the higher priority value, so it runs last.
        Assert.Equal(4, e.behaviours.Count);
        Assert.IsType<UniversalEntityBehaviour>(e.behaviours[0]);
        Assert.IsType<GenerateManpower>(e.behaviours[1]);
        Assert.IsType<RegenerateHealthPoints>(e.behaviours[2]);
        Assert.IsType<MoveTowardsBase>(e.behaviours[3]);
        // The id is the slot number and not the list index. The heal of slot 3 sits at index 2
        // because the movement of slot 2 was sorted behind it, and the universal behaviour has id
        // 0.
        Assert.Equal((0, 1, 3), (e.behaviours[0].id, e.behaviours[1].id, e.behaviours[2].id));
        Assert.Equal(new[] { "DeathCheckState", "Accumulate", "Regen" },
            new[] { e.behaviours[0].CurrentStateName, e.behaviours[1].CurrentStateName, e.behaviours[2].CurrentStateName });
        for (int t = 0; t < 10; t++)
        {
            s.Tick();
        }
        // Both are due in tick 10: the manpower of slot 1 comes before the heal of slot 3.
        List<string> due = new List<string>();
        foreach (string line in s.log)
        {
            if (line.StartsWith("10 generate", StringComparison.Ordinal) || line.StartsWith("10 heal", StringComparison.Ordinal))
            {
                // Cuts the line after its kind. In "10 generate 5 amount 100" the kind starts at
                // index 3, so the search from there finds the space behind it and leaves "10
                // generate". This fits two-digit ticks.
                due.Add(line.Substring(0, line.IndexOf(' ', 3)));
            }
        }
        Assert.Equal(new[] { "10 generate", "10 heal" }, due);
    }

    [Fact]
    public void AnEntitysBehaviourDataMustHoldItsArguments()
    {
        BehaviourScene s = new BehaviourScene();
        // Two values where the worker's heal passes three.
        s.AddEntity("broken", "infantry", ("behaviour1", BehaviourSlot("RHP", 5, 1000)));
        // The record is accepted when it is added, and the missing value is reported when an
        // entity is spawned from it.
        Assert.Throws<System.IO.InvalidDataException>(() => s.Spawn("broken", Team.TeamId.TeamA, 0, 0));
    }

    // ---- death ----

    [Fact]
    public void AUnitKilledInTheProjectilePassIsDisabledAndDiesInTheSameTick()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["burn"] = AttackRow(("radius", 5), ("damage", 1000));
        s.AddEntity("shrapnel", "projectile", ("ttl", 100000), ("behaviour1", BehaviourSlot("DOT", "burn")));
        AddWorker(s);
        Entity worker = s.Spawn("worker", Team.TeamId.TeamB, 0, 0);
        List<string>[] states = { Watch(worker.behaviours[0]), Watch(worker.behaviours[1]), Watch(worker.behaviours[2]) };
        s.BeginTick();
        // Created inside an open tick at distance 20, well beyond the radius of 5, so its first
        // damage pass leaves the worker at 100.
        Entity shrapnel = s.Spawn("shrapnel", Team.TeamId.TeamA, 20, 0);
        s.EndTick();
        Assert.Equal(100, worker.hp);
        // Read beforehand because the checks below need it after the worker has been removed.
        int id = worker.Id;

        // Between ticks the area moves next to the worker; in the next tick it thinks first, as a projectile.
        shrapnel.Translate(FixedV3.Create(-19, 0, 0));
        string events = s.Tick();
        // The universal behaviour carries the death through to removal, while the manpower and
        // heal behaviours just stop. The area moved from 20 to 1, within its radius, and its 1000
        // damage exceeds the worker's 100 hit points.
        Assert.Equal(new[] { "Die", "Destroy" }, states[0]);
        Assert.Equal(new[] { "Disabled" }, states[1]);
        Assert.Equal(new[] { "Disabled" }, states[2]);
        Assert.Contains("2 die " + id + " killer " + shrapnel.Id, events, StringComparison.Ordinal);
        Assert.Contains("2 destroy " + id, events, StringComparison.Ordinal);
        Assert.Null(s.world.FindEntityById(id));
    }

    [Fact]
    public void AnEntityThatDiesInItsOwnTurnHasItsDeathHandledInTheSameThink()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["burn"] = AttackRow(("radius", 5), ("damage", 1));
        s.AddEntity("fire", "world", ("ttl", 300), ("behaviour1", BehaviourSlot("DamageOverTime", "burn")));
        Entity victim = s.Spawn("rifle", Team.TeamId.TeamB, 2, 0);
        s.BeginTick();
        // Spawned while tick 1 is open, so the hit dealt on creation counts as tick 1.
        Entity fire = s.Spawn("fire", Team.TeamId.TeamA, 0, 0);
        s.EndTick();
        int id = fire.Id;
        s.Tick();
        string events = s.Tick();
        // Hit on creation (tick 1) and in ticks 2 and 3; expired in tick 4, the tick it dies in.
        Assert.Equal(97, victim.hp);
        Assert.Contains("3 damage", events, StringComparison.Ordinal);
        events = s.Tick();
        Assert.DoesNotContain("damage", events, StringComparison.Ordinal);
        // Killer 0 marks a death by expiry, with no entity to blame.
        Assert.Contains("4 die " + id + " killer 0", events, StringComparison.Ordinal);
        Assert.Contains("4 destroy " + id, events, StringComparison.Ordinal);
        Assert.Null(s.world.FindEntityById(id));
    }

    [Fact]
    public void ADamageAreaShorterThanHalfATickDiesWithoutDealingDamage()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["burn"] = AttackRow(("radius", 5), ("damage", 10));
        s.AddEntity("flash", "world", ("ttl", 40), ("behaviour1", BehaviourSlot("DOT", "burn")));
        Entity victim = s.Spawn("rifle", Team.TeamId.TeamB, 2, 0);
        Entity flash = s.Spawn("flash", Team.TeamId.TeamA, 0, 0);
        int id = flash.Id;
        // A lifetime of 40 ms is 0.4 of a tick and comes out as zero hit points, so the area is
        // dead before its first turn.
        Assert.Equal(0, flash.hp);
        // The damage behaviour did not enter a state, which is why the victim in range stays at
        // 100. The next tick just handles the death.
        Assert.Null(flash.behaviours[1].currentState);
        string events = s.Tick();
        Assert.Equal(100, victim.hp);
        Assert.Contains("1 die " + id, events, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamageAreaWithoutDataUsesACopyOfItsSourceAttack()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["napalm"] = AttackRow(("radius", 5), ("damage", 7), ("damagePerLvl", 1));
        s.AddEntity("pool", "world", ("ttl", 1000), ("behaviour1", BehaviourSlot("DOT")));
        s.AddEntity("plain", "world", ("ttl", 1000), ("behaviour1", BehaviourSlot("DOT")));
        // Level 2, while the pool spawns at the default level 1, so the checks can tell the level
        // of the attack from that of the entity.
        Attack source = Attack.Create(s.context, "napalm", 2);
        Entity victim = s.Spawn("rifle", Team.TeamId.TeamB, 2, 0);
        Entity pool = s.Spawn("pool", Team.TeamId.TeamA, 0, 0, sourceAttack: source);
        Behaviour dot = pool.behaviours[1];
        Assert.Equal(("napalm", 2), (dot.attack!.uid, dot.attack.level));
        Assert.NotSame(pool.SourceAttack, dot.attack);
        // The damage is 7 plus 1 for the level above the first, so 100 - 8 = 92, dealt as soon as
        // the pool starts.
        Assert.Equal(92, victim.hp);
        // Nothing to copy: the area only lives out its time.
        Entity plain = s.Spawn("plain", Team.TeamId.TeamA, 0, 0);
        Assert.Null(plain.behaviours[1].attack);
        Assert.Equal("DealDamage", plain.behaviours[1].CurrentStateName);
        Assert.Equal(92, victim.hp);
        // The test created this attack, so it also returns it, after its last use.
        source.Release();
    }

    [Fact]
    public void AnEntityOutOfBoundsUsesItsPassesAndIsThenRemovedWithoutADeath()
    {
        BehaviourScene s = new BehaviourScene();
        s.AddEntity("bomber", "plane", ("flyPasses", 3));
        Entity bomber = s.Spawn("bomber", Team.TeamId.TeamA, 100, 0, y: 20);
        int id = bomber.Id;
        // Spawning already counts as the first of the three passes.
        Assert.Equal(2, bomber.passes);
        FixedV3 away = FixedV3.Create(600, 0, 0);
        for (int pass = 0; pass < 2; pass++)
        {
            // Moves the bomber from 100 to 700, out of bounds. The tick then takes one pass and
            // puts it back where it was spawned.
            bomber.Translate(away);
            string events = s.Tick();
            Assert.Contains("teleport " + id + " (700,20,0) -> (100,20,0)", events, StringComparison.Ordinal);
            Assert.Equal(FixedV3.Create(100, 20, 0), bomber.body.RootPosition);
        }
        Assert.Equal(0, bomber.passes);
        // With no pass left, the same move removes the bomber, and the log shows a destroy event
        // without a die event.
        bomber.Translate(away);
        string last = s.Tick();
        Assert.Contains("destroy " + id, last, StringComparison.Ordinal);
        Assert.Empty(s.LogOf("die"));
        Assert.Null(s.world.FindEntityById(id));
    }

    [Fact]
    public void AnEntityThatStartsOutOfBoundsOutsideATickIsRemovedAtOnce()
    {
        BehaviourScene s = new BehaviourScene();
        AddWorker(s);
        // Counted first because the check is that the total returns to its earlier value, whatever
        // the world holds at the start.
        int before = s.world.entities.Count;
        Entity e = s.Spawn("worker", Team.TeamId.TeamA, 1000, 0);
        Assert.True(e.IsDestroyed);
        Assert.Equal(before, s.world.entities.Count);
        Assert.Empty(e.behaviours);
        // Its events wait for the next tick.
        s.BeginTick();
        // A tick without movement or thinking is enough, since opening it already collects the
        // waiting events.
        s.EndTick();
        Assert.Single(s.LogOf("destroy"));
        Assert.Empty(s.LogOf("die"));
    }

    // ---- pooling ----

    [Fact]
    public void AReleasedBehaviourIsClearedAndReturnsItsAttack()
    {
        BehaviourScene s = new BehaviourScene();
        s.attacks["burn"] = AttackRow(("radius", 5));
        s.AddEntity("fire", "world", ("ttl", 100000), ("behaviour1", BehaviourSlot("DOT", "burn")));
        Entity fire = s.Spawn("fire", Team.TeamId.TeamA, 0, 0);
        Behaviour dot = fire.behaviours[1];
        Attack attack = dot.attack!;
        // Watched to show that the release clears the state directly: the list stays empty, and
        // the callback itself is removed too.
        List<string> states = Watch(dot);
        s.world.DestroyEntity(fire);
        Assert.True(dot.IsFree);
        Assert.True(attack.IsFree);
        Assert.Equal(0, dot.id);
        Assert.Null(dot.entity);
        Assert.Null(dot.attack);
        Assert.Null(dot.currentState);
        Assert.Null(dot.OnTransitioned);
        Assert.Empty(states);

        // The next one of the class is filled anew.
        List<Entity> more = new List<Entity>();
        Behaviour? again = null;
        // The pool may hand out other free instances first, so entities are spawned until the
        // released one turns up. If 520 spawns do not bring it back, the check after the loop
        // fails.
        for (int i = 0; i < 520 && again == null; i++)
        {
            Entity next = s.Spawn("fire", Team.TeamId.TeamB, i, 10);
            more.Add(next);
            if (ReferenceEquals(next.behaviours[1], dot))
            {
                again = dot;
            }
        }
        Assert.NotNull(again);
        // The loop stops at the spawn that received the instance, so the last entity in the list
        // must be its owner.
        Assert.Same(more[more.Count - 1], again!.entity);
        Assert.Equal(1, again.id);
        Assert.Equal("burn", again.attack!.uid);
        Assert.Equal("DealDamage", again.CurrentStateName);
    }

    // ---- warm-up gate ----

    private sealed class Marker : DisableUponDeathState
    {
        public readonly List<int> updates = new List<int>();

        public override string Name => "Marker";

        public override UpdateResult Update()
        {
            // Records the tick before the base class runs its own update, so each update of this
            // state leaves an entry.
            updates.Add(Ctx.ticks);
            return base.Update();
        }
    }

    private sealed class Gate : Behaviour
    {
        public override int Priority => 1;

        public static Gate Create(Entity e, State next)
        {
            // Taken from the behaviour pool, so the test has to release each gate it creates.
            Gate g = AllocBehaviour<Gate>("TestGate");
            g.Bind(1, e, null);
            g.Start(new WaitForRegulation(next), true);
            return g;
        }
    }

    [Fact]
    public void WaitForRegulationHoldsThroughTheLastWarmUpTickAndEntersItsStateTheTickAfter()
    {
        BehaviourScene s = new BehaviourScene(warmup: 30);
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 0, 0);
        Marker marker = new Marker();
        // Set directly in place of running thirty ticks. With a warm-up of 30, tick 30 still
        // belongs to it.
        s.context.ticks = 30;
        Gate g = Gate.Create(e, marker);
        g.Update(0, true);
        Assert.Equal("WaitForRegulation", g.CurrentStateName);
        s.context.ticks = 31;
        g.Update(0, true);
        Assert.Equal("Marker", g.CurrentStateName);
        // The marker was entered and updated within the same call, so no tick is lost after the
        // wait.
        Assert.Equal(new[] { 31 }, marker.updates);

        // Death ends the wait like any other state.
        Gate dead = Gate.Create(e, new Marker());
        // The counter is still 31, so the wait would be over. Zero hit points take precedence, and
        // the gate ends without a state and without entering its marker.
        e.hp = 0;
        dead.Update(0, true);
        Assert.Null(dead.currentState);
        g.Release();
        dead.Release();
    }
}
