/*
 * Checks that pooled simulation events come back clean, go to the right pool and print the
 * expected log text. Factories maps a kind's name to a Create call; the theories receive only the
 * name and look the call up, so each name in Texts must also be a key there. The reuse tests soil
 * an event, release it and call Create until the very same object returns, because only that
 * object can show a leftover value. Events are drawn from SimEventUtils.eventPools and go back
 * through Release, so what one test does with them can change the order in which a later one
 * receives them.
 */
using System.Reflection;

namespace Vornel.Sim.Tests;

public class SimEventTests
{
    /// <summary>
    /// Differs from FixedV3.ZERO and from the (77, 77, 77) that Dirty writes, so a position that
    /// was cleared, or never set again, cannot pass for this one.
    /// </summary>
    private static readonly FixedV3 P = FixedV3.Create(1, 2, 3);
    /// <summary>
    /// One shared object rather than a new Player per call: the reuse test compares the fields of
    /// two SurrenderEvents with Equals, and the same reference is equal to itself however Player
    /// compares.
    /// </summary>
    private static readonly Player Surrendering = new Player { id = 1 };

    // One Create per event class; every bool argument is false so that a stale true shows.
    private static readonly Dictionary<string, Func<SimulationEvent>> Factories = new Dictionary<string, Func<SimulationEvent>>
    {
        ["Spawn"] = () => SpawnEvent.Create(1, 2, "u", 3, Team.TeamId.TeamA, P, P, P, 4, "a", "e", "o", "c"),
        ["Destroy"] = () => DestroyEvent.Create(2, "u", false),
        ["Damage"] = () => DamageEvent.Create(2, "u", 3, "au", 4, 5, 6, P, "atk"),
        ["ChangeMaxHP"] = () => ChangeMaxHPEvent.Create(2, 9),
        ["Heal"] = () => HealEvent.Create(2, "u", 3, "hu", 4, 5, 6, "atk"),
        ["Move"] = () => MoveEvent.Create(2, "u", P, P, P, false, false),
        ["Direction"] = () => DirectionEvent.Create(2, "u", P, "atk", false),
        ["Idle"] = () => IdleEvent.Create(2, "u"),
        ["Fall"] = () => FallEvent.Create(2, "u"),
        ["Deploy"] = () => DeployEvent.Create(2, "u"),
        ["Engage"] = () => EngageEvent.Create(2, "u"),
        ["Search"] = () => SearchEvent.Create(2, "u", "atk"),
        ["Reload"] = () => ReloadEvent.Create(2, "u", "atk"),
        ["Aim"] = () => AimEvent.Create(2, "u", "atk", 3, "ou"),
        ["Fire"] = () => FireEvent.Create(2, "u", "atk"),
        ["Die"] = () => DieEvent.Create(2, "u", DieEvent.KILLER_GROUND, P, "c"),
        ["Explosion"] = () => ExplosionEvent.Create(2, "atk", P),
        ["GenerateManpower"] = () => GenerateManpowerEvent.Create(2, "u", 300, 1),
        ["OvertimeStarted"] = () => OvertimeStartedEvent.Create(7),
        ["MatchStarted"] = () => MatchStartedEvent.Create(7),
        ["MatchRegulation"] = () => MatchRegulationEvent.Create(7),
        ["MatchOvertime"] = () => MatchOvertimeEvent.Create(7),
        ["MatchEnded"] = () => MatchEndedEvent.Create(7),
        ["MatchVictory"] = () => MatchVictoryEvent.Create(7, Team.TeamId.TeamB, Simulation.CompletionState.BasesDestroyed, 3),
        ["MatchSummary"] = () => MatchSummaryEvent.Create(7, Team.TeamId.TeamB, false),
        ["ManpowerChange"] = () => ManpowerChangeEvent.Create(1, 100, 5000),
        ["UltraUpdate"] = () => UltraUpdateEvent.Create(1, 4),
        ["PopulationChange"] = () => PopulationChangeEvent.Create(1, -2, 8),
        ["CaptureStateChange"] = () =>
            CaptureStateChangeEvent.Create(2, CaptureStateChangeEvent.CaptureState.Capturing, Team.TeamId.TeamA, 10, 20),
        ["PlayCard"] = () => PlayCardEvent.Create(1, "card", 3, P),
        ["Ping"] = () => PingEvent.Create(1, 2, 1, P),
        ["Hint"] = () => HintEvent.Create(1, 2, "card", P, 3),
        ["Ultra"] = () => UltraEvent.Create(1),
        ["PlayerConnect"] = () => PlayerConnectEvent.Create(1),
        ["PlayerDisconnect"] = () => PlayerDisconnectEvent.Create(1),
        ["Message"] = () => MessageEvent.Create(1, 3),
        ["Surrender"] = () => SurrenderEvent.Create(Surrendering, false),
        ["WorldCheat"] = () => WorldCheatEvent.Create(4, false),
        ["PlayerCheat"] = () => PlayerCheatEvent.Create(1, 4, false),
    };

    /// <summary>
    /// A kind added to Factories joins the three theories fed from here without further work; its
    /// log text is checked only once it has a row in Texts as well.
    /// </summary>
    public static IEnumerable<object[]> Kinds()
    {
        foreach (string k in Factories.Keys)
        {
            yield return new object[] { k };
        }
    }

    /// <summary>
    /// GetFields with these flags also returns public fields inherited from base classes, but
    /// neither private fields nor properties. Dirty and the comparison after reuse both go through
    /// this list, so they cover the same fields.
    /// </summary>
    private static List<FieldInfo> Fields(Type t)
    {
        List<FieldInfo> fields = new List<FieldInfo>();
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            fields.Add(f);
        }
        return fields;
    }

    /// <summary>
    /// Overwrites the event's public fields with values that no factory passes, so that a field
    /// which is not set again on reuse differs from the reference event.
    /// </summary>
    private static void Dirty(SimulationEvent e)
    {
        foreach (FieldInfo f in Fields(e.GetType()))
        {
            // The type belongs to the kind, not to one use of the object, and is the index into
            // eventPools, so it has to survive the soiling.
            if (f.Name == "type")
            {
                continue;
            }
            Type t = f.FieldType;
            // A field of a type not listed here throws, so a new field type fails the test instead
            // of going unchecked; add a branch with a value the factories don't use. Enum.ToObject
            // gives a value of the field's own enum type even if no member has the number 99.
            object value = t == typeof(int) ? 987654
                : t == typeof(bool) ? true
                : t == typeof(string) ? "stale"
                : t == typeof(FixedV3) ? FixedV3.Create(77, 77, 77)
                : t == typeof(Player) ? new Player { id = 987654 }
                : t.IsEnum ? Enum.ToObject(t, 99)
                : throw new InvalidOperationException("no stale value for " + t);
            f.SetValue(e, value);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReusedEventCarriesNothingOfItsPreviousUse(string kind)
    {
        Func<SimulationEvent> create = Factories[kind];
        SimulationEvent used = create();
        // Taken while the first event is still in use, so it must be another object; it keeps the
        // values of a plain Create for the comparison below.
        SimulationEvent reference = create();
        Assert.NotSame(used, reference);
        Assert.False(used.IsFree);
        Dirty(used);
        used.Release();
        Assert.True(used.IsFree);

        // Events that are not the soiled one are held until the end. Releasing them at once could
        // hand the same few objects round again, whereas holding them empties the pool until the
        // soiled one has to come. With four free objects ahead of it, for example, it arrives on
        // the fifth Create.
        List<SimulationEvent> others = new List<SimulationEvent>();
        SimulationEvent? again = null;
        for (int i = 0; i < 300 && again == null; i++)
        {
            SimulationEvent next = create();
            if (ReferenceEquals(next, used))
            {
                again = next;
            }
            else
            {
                others.Add(next);
            }
        }
        Assert.NotNull(again);
        Assert.False(again!.IsFree);
        // The static Equals compares boxed numbers, bools and enums by value and accepts null on
        // both sides. A bool left true by Dirty, for instance, fails against the false that the
        // factory passed to the reference.
        foreach (FieldInfo f in Fields(again.GetType()))
        {
            Assert.True(Equals(f.GetValue(reference), f.GetValue(again)), kind + "." + f.Name + " kept a stale value");
        }
        reference.Release();
        foreach (SimulationEvent o in others)
        {
            o.Release();
        }
        again.Release();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindHasItsOwnPoolAndType(string kind)
    {
        SimulationEvent e = Factories[kind]();
        Assert.Equal(0, e.tick);
        // The event's type, cast to int, selects the pool, and that pool's element type must be
        // the event's exact class. Two classes sharing one type value would fail here for at least
        // one of them.
        object pool = SimEventUtils.eventPools[(int)e.type]!;
        Assert.Equal(typeof(Pool<>).MakeGenericType(e.GetType()), pool.GetType());
        // Two names carry the suffix in their text form: "Ping" is expected as "PingEvent", while
        // "Destroy" stays "Destroy".
        string expectedType = kind is "Ping" or "Hint" ? kind + "Event" : kind;
        Assert.Equal(expectedType, SimEventUtils.EventToString(e));
        e.Release();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_threads_first_event_of_each_kind_comes_from_a_pool_made_with_its_scratch(string kind)
    {
        // A first run on the calling thread gets one-time work, such as compiling Create and
        // setting up statics, out of the way, so that it isn't counted below.
        Factories[kind]().Release();
        // A fresh thread: the first event of a kind a battle raises once (its start, its end) made its pool mid-tick.
        long allocated = FreshThread.Run(() =>
        {
            // Reading the pools once makes this thread's set before the count starts; what that
            // allocates is not part of the measurement.
            _ = SimEventUtils.eventPools;
            // The counter covers the current thread only, so tests running in parallel don't
            // disturb it. It is read again before Release, which leaves just the lookup and Create
            // in between. Zero bytes therefore means that both the pool and the event object
            // existed beforehand.
            long before = GC.GetAllocatedBytesForCurrentThread();
            SimulationEvent e = Factories[kind]();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            e.Release();
            return bytes;
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FireEventThatHitsNothingKeepsItsEmptyImpact()
    {
        // Create takes no target, positions or impact, so these are filled in afterwards by hand,
        // and a reused event must not bring them along.
        FireEvent first = FireEvent.Create(1, "u", "atk");
        first.otherId = 9;
        first.otherUid = "target";
        first.startPos = P;
        first.endPos = P;
        first.impactType = FireEvent.eImpactType.eUnit;
        first.Release();
        // Here each event is released at once, so the loop cycles through the pool and checks
        // every event it draws, ending when the first one returns. The limit has to exceed the
        // number of free FireEvents.
        for (int i = 0; i < 300; i++)
        {
            FireEvent e = FireEvent.Create(2, "u2", "atk2");
            Assert.Equal(0, e.otherId);
            Assert.Null(e.otherUid);
            Assert.Equal(FixedV3.ZERO, e.startPos);
            Assert.Equal(FixedV3.ZERO, e.endPos);
            Assert.Equal(FireEvent.eImpactType.eNoImpact, e.impactType);
            bool found = ReferenceEquals(e, first);
            e.Release();
            if (found)
            {
                return;
            }
        }
        // Without this the test would pass without ever having seen the reused object.
        Assert.Fail("the released event never came back");
    }

    [Fact]
    public void SecondReleaseOfAnEventIsIgnored()
    {
        DestroyEvent e = DestroyEvent.Create(1, "u", true);
        e.Release();
        // The pool's text form holds its counters, so comparing it before and after shows what the
        // second release did. Were the event put back twice, two later Create calls could receive
        // the same object.
        string before = SimEventUtils.eventPools[(int)SimEventType.Destroy]!.ToString()!;
        e.Release();
        string after = SimEventUtils.eventPools[(int)SimEventType.Destroy]!.ToString()!;
        // Only the release counter moves.
        Assert.Equal(before.Substring(0, before.IndexOf(" r:", StringComparison.Ordinal)),
            after.Substring(0, after.IndexOf(" r:", StringComparison.Ordinal)));
        // The texts match up to " r:" yet differ as a whole, so the second call is still counted.
        // Both checks depend on that marker: Substring throws if the text has no " r:".
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void EntityNamesPutTheUidBeforeTheId()
    {
        Assert.Equal("bl_tank(5)", SimEventUtils.FormatEntityName(5, "bl_tank"));
    }

    public static IEnumerable<object[]> Texts()
    {
        // Taken from P itself, so the rows don't depend on how FixedV3 formats its numbers.
        string p = P.ToString();
        yield return new object[] { "Spawn", "Vornel.Sim.SpawnEvent\tu(2) TeamA " + p };
        yield return new object[] { "Destroy", "Vornel.Sim.DestroyEvent\tu(2)" };
        // The numbers come from the arguments in Factories, so the two must change together.
        // Create(2, "u", 3, "au", 4, 5, 6, ...) names the victim first, while the text puts the
        // attacker au(3) in front.
        yield return new object[] { "Damage", "Vornel.Sim.DamageEvent\tau(3) => u(2) DMG=4 5/6HP" };
        yield return new object[] { "ChangeMaxHP", "Vornel.Sim.ChangeMaxHPEvent" };
        yield return new object[] { "Heal", "Vornel.Sim.HealEvent" };
        yield return new object[] { "Move", "Vornel.Sim.MoveEvent\tu(2) " + p + " => " + p };
        yield return new object[] { "Direction", "Vornel.Sim.DirectionEvent\tu(2) atk " + p };
        yield return new object[] { "Search", "Vornel.Sim.SearchEvent\tsearch u(2)" };
        yield return new object[] { "Idle", "Vornel.Sim.IdleEvent\tidle u(2)" };
        yield return new object[] { "Fall", "Vornel.Sim.FallEvent\tfall u(2)" };
        yield return new object[] { "Deploy", "Vornel.Sim.DeployEvent\tdeploys u(2)" };
        yield return new object[] { "Engage", "Vornel.Sim.EngageEvent\tengages u(2)" };
        yield return new object[] { "Reload", "Vornel.Sim.ReloadEvent\tu(2)" };
        yield return new object[] { "Aim", "Vornel.Sim.AimEvent\tu(2) => ou(3)" };
        // No target has been set: a null uid and id 0 leave just "(0)".
        yield return new object[] { "Fire", "Vornel.Sim.FireEvent\tu(2) => (0)" };
        yield return new object[] { "Die", "Vornel.Sim.DieEvent\tu(2)" };
        yield return new object[] { "Explosion", "Vornel.Sim.ExplosionEvent\tatk @ " + p };
        yield return new object[] { "GenerateManpower", "Vornel.Sim.GenerateManpowerEvent\tu(2) amount=300" };
        yield return new object[] { "OvertimeStarted", "Vornel.Sim.OvertimeStartedEvent\t7" };
        yield return new object[] { "MatchStarted", "Vornel.Sim.MatchStartedEvent\t7" };
        yield return new object[] { "MatchRegulation", "Vornel.Sim.MatchRegulationEvent\t7" };
        yield return new object[] { "MatchOvertime", "Vornel.Sim.MatchOvertimeEvent\t7" };
        yield return new object[] { "MatchVictory", "Vornel.Sim.MatchVictoryEvent\t7" };
        yield return new object[] { "MatchEnded", "Vornel.Sim.MatchEndedEvent\t7" };
        yield return new object[] { "MatchSummary", "Vornel.Sim.MatchSummaryEvent\t7 winner=TeamB isOvertime=False" };
        // Create receives the change and the new total; the old total is worked out as 5000 - 100
        // = 4900. The population row does the same: 8 - (-2) = 10.
        yield return new object[] { "ManpowerChange", "Vornel.Sim.ManpowerChangeEvent\t1 4900 => 5000 (+100)" };
        yield return new object[] { "PopulationChange", "Vornel.Sim.PopulationChangeEvent\t1 10 => 8 (-2)" };
        yield return new object[] { "UltraUpdate", "Vornel.Sim.UltraUpdateEvent\t1 4" };
        yield return new object[] { "CaptureStateChange", "Vornel.Sim.CaptureStateChangeEvent\tEntity 2 now in state Capturing" };
        // The first "card" is fixed wording, the second is the card name passed to Create.
        yield return new object[] { "PlayCard", "Vornel.Sim.PlayCardEvent\t1 play card card x3" };
        yield return new object[] { "Ping", "Vornel.Sim.PingEvent\t1 ping 2 x1" };
        yield return new object[] { "Hint", "Vornel.Sim.HintEvent\t1 hint 2 card" };
        yield return new object[] { "Message", "Vornel.Sim.MessageEvent\t1 sends message 3" };
        yield return new object[] { "Surrender", "Vornel.Sim.SurrenderEvent\t1 has surrendered" };
        yield return new object[] { "WorldCheat", "Vornel.Sim.WorldCheatEvent\tworld cheat 4 for False" };
        yield return new object[] { "PlayerCheat", "Vornel.Sim.PlayerCheatEvent\t1 cheat 4 for False" };
        yield return new object[] { "PlayerConnect", "Vornel.Sim.PlayerConnectEvent\t1 is connected" };
        yield return new object[] { "PlayerDisconnect", "Vornel.Sim.PlayerDisconnectEvent\t1 is disconnected" };
        yield return new object[] { "Ultra", "Vornel.Sim.UltraEvent" };
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextFormsForTheLog(string kind, string expected)
    {
        SimulationEvent e = Factories[kind]();
        Assert.Equal(expected, e.ToString());
        e.Release();
    }

    /// <summary>
    /// The old total is the new one minus the change, so -5 gives 5000 + 5 = 5005. The minus sign
    /// comes with the number itself, and zero is shown without a sign.
    /// </summary>
    [Theory]
    [InlineData(0, "Vornel.Sim.ManpowerChangeEvent\t1 5000 => 5000 (0)")]
    [InlineData(1, "Vornel.Sim.ManpowerChangeEvent\t1 4999 => 5000 (+1)")]
    [InlineData(-5, "Vornel.Sim.ManpowerChangeEvent\t1 5005 => 5000 (-5)")]
    public void ManpowerChangeShowsThePlusOnlyForAGain(int delta, string expected)
    {
        ManpowerChangeEvent e = ManpowerChangeEvent.Create(1, delta, 5000);
        Assert.Equal(expected, e.ToString());
        e.Release();
    }

    /// <summary>
    /// The literals pin the values: renumbering a constant would still compile wherever it is used
    /// by name, but fails here.
    /// </summary>
    [Fact]
    public void KillerCodes()
    {
        Assert.Equal(new[] { -1, -2, -3, -4 },
            new[] { DieEvent.KILLER_TTL, DieEvent.KILLER_GROUND, DieEvent.KILLER_COLLISION, DieEvent.KILLER_OVERTIME });
    }
}
