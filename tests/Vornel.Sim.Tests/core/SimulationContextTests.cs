/*
 * Checks what a SimulationContext derives from its static data and how its helpers behave on it.
 * The early tests cover the constructor, which converts constants to typed fields and parses
 * formations, and which rejects missing or malformed input. The next ones cover time, snapping,
 * team and squad offset arithmetic against the numbers in ConstantsTable, so a changed table value
 * changes the expected results. The last ones cover record lookups, which read the caller's
 * dictionary at the time of the call, and events, which wait in a queue until an update is set and
 * AddExoticSimEvents runs.
 */
using static Vornel.Sim.Tests.SimulationContextTestData;

namespace Vornel.Sim.Tests;

public class SimulationContextTests
{
    [Fact]
    public void ConstantsAreConvertedOnceIntoTypedFields()
    {
        SimulationContext ctx = Context();
        Assert.Equal(10, ctx.ticksPerSecond);
        Assert.Equal(100, ctx.tickIntervalMsec);
        // 100 / 1000 truncated on the raw value, not 6553.6.
        Assert.Equal(6553, ctx.tickIntervalSec.value);
        // Fixed keeps 16 fractional bits, so a whole number n has the raw value n << 16; here 5 is
        // 327680.
        Assert.Equal(5L << 16, ctx.playSnap.value);
        // Percentages are fractions: 25 becomes raw (25 << 16) / 100.
        Assert.Equal(16384, ctx.mapHqDetectRatio.value);
        Assert.Equal(16384, ctx.overtimeHpRatio.value);
        Assert.Equal((125L << 16) / 100, ctx.overhealBuffRatio.value);
        // The 2 matches match_mp_rate_reduction_per_pop; the similar key that ends in per_player
        // holds 50. Raw 131072 / 100 is cut to 1310.
        Assert.Equal((2L << 16) / 100, ctx.mpRatePercentDropPerPop.value);
        Assert.Equal(30L << 16, ctx.gravityVelocity.value);
        Assert.Equal(40L << 16, ctx.mpRate.value);
        // The field holds the square of the range, 3 * 3 = 9, so it must be compared with squared
        // distances.
        Assert.Equal(9L << 16, ctx.meleeRangeSqr.value);
        // The blocked threshold is compared with squared distances: (10 / 100) squared.
        Fixed tenth = Fixed.Create(10) / 100;
        Assert.Equal((tenth * tenth).value, ctx.blockedThreshold.value);
        // 1250 ms at 100 ms per tick rounds half away from zero.
        Assert.Equal(13, ctx.blockedTicks);
        // The array is indexed from 0 while the keys count from 1: the 100 of combat_slot_5_ticks
        // sits at index 4.
        Assert.Equal(new[] { 0, 0, 0, 0, 100, 200, 300, 400 }, ctx.unlockTickForSlot);
        Assert.Equal(1800, ctx.matchMaxTicks);
        Assert.Equal(6, ctx.nrmzLegendaryLevel);
        Assert.Equal(-1, ctx.firstBaseTo10pId);
        Assert.Equal(-1, ctx.lastDestroyedSourceId);
        Assert.Empty(ctx.allActions);
    }

    [Fact]
    public void FormationsAreParsedInTextOrder()
    {
        SimulationContext ctx = Context();
        Assert.Equal(7, ctx.squadOffsets.Count);
        // Formations are keyed by squad size, 1 to 7, and the one for size n has exactly n points.
        for (int n = 1; n <= 7; n++)
        {
            Assert.Equal(n, ctx.squadOffsets[n].Count);
        }
        // In a text pair the first number is x and the second is z, with y left at 0: "1,-1"
        // becomes (1, 0, -1). Order matters because a member's index picks its point.
        List<FixedV3> three = ctx.squadOffsets[3];
        Assert.Equal(FixedV3.Create(0, 0, 0), three[0]);
        Assert.Equal(FixedV3.Create(1, 0, 1), three[1]);
        Assert.Equal(FixedV3.Create(1, 0, -1), three[2]);
    }

    /// <summary>
    /// A key that is present with null is not a missing key: it converts to 0, while an absent key
    /// makes the constructor throw. Rounding halves to even takes 10.5 down to 10, where rounding
    /// away from zero would give 11.
    /// </summary>
    [Fact]
    public void ValuesUseTheStandardNumericConversion()
    {
        Dictionary<string, object?> c = Constants();
        c["match_mp_free_pop_count"] = 10.5; // halves round to even
        c["match_mp_multiplier"] = "1000"; // numeric text is parsed
        c["combat_trample_damage"] = null; // null reads as 0
        SimulationContext ctx = Context(StaticData(c));
        Assert.Equal(10, ctx.mpFreePopCount);
        Assert.Equal(1000, ctx.mpMultiplier);
        Assert.Equal(0, ctx.trampleDamage);
    }

    /// <summary>
    /// Yields one theory case for each row of the table, so a key added there is tested for absence
    /// too.
    /// </summary>
    public static IEnumerable<object[]> EveryConstantsKey()
    {
        foreach ((string key, object _) in ConstantsTable)
        {
            yield return new object[] { key };
        }
    }

    [Theory]
    [MemberData(nameof(EveryConstantsKey))]
    public void AMissingConstantFailsNamingTheKey(string key)
    {
        Dictionary<string, object?> c = Constants();
        c.Remove(key);
        // The constructor is called directly because it is the step that must fail. Looking for
        // the key together with its quotes ties the match to the whole key and not to a part of a
        // longer one.
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => new SimulationContext(StaticData(c)));
        Assert.Contains("\"" + key + "\"", e.Message);
    }

    /// <summary>
    /// The cases are a point with one number, a point with a letter, an empty point after a
    /// trailing semicolon, and a fraction. One bad point rejects the whole formation, even when the
    /// others parse.
    /// </summary>
    [Theory]
    [InlineData("0,0;1")]
    [InlineData("0,0;1,x")]
    [InlineData("0,0;")]
    [InlineData("1.5,0;1,1")]
    public void AFormationPointThatIsNotTwoIntegersFails(string text)
    {
        Dictionary<string, object?> c = Constants();
        c["combat_squad_2"] = text;
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => new SimulationContext(StaticData(c)));
        Assert.Contains("combat_squad_2", e.Message);
    }

    /// <summary>
    /// A number is not turned into text: 0L fails as a formation although other constants are
    /// converted freely between types.
    /// </summary>
    [Fact]
    public void AFormationThatIsNotTextFails()
    {
        Dictionary<string, object?> c = Constants();
        c["combat_squad_1"] = 0L;
        Assert.Throws<InvalidDataException>(() => new SimulationContext(StaticData(c)));
    }

    /// <summary>
    /// A section of the wrong type and an absent section give different exceptions. The same
    /// dictionary serves for both, since the first failure leaves it as it was.
    /// </summary>
    [Fact]
    public void ConstantsThatAreNotADictionaryFail()
    {
        Dictionary<string, object?> data = StaticData();
        data["constants"] = "none";
        Assert.Throws<InvalidDataException>(() => new SimulationContext(data));
        data.Remove("constants");
        Assert.Throws<KeyNotFoundException>(() => new SimulationContext(data));
    }

    /// <summary>
    /// A tick is 100 ms and halves round away from zero, so 149 gives 1 and 150 gives 2. By that
    /// rule alone -50 would become -1; the clamp makes it 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-50, 0)]
    [InlineData(149, 1)]
    [InlineData(150, 2)]
    [InlineData(1000, 10)]
    public void MillisecondsToTicksRoundsAndClampsNegatives(int ms, int ticks)
    {
        Assert.Equal(ticks, Context().MillisecondsToTicks(ms));
    }

    [Fact]
    public void TickConversionsMatchTheWorkedExamples()
    {
        SimulationContext ctx = Context();
        Assert.Equal(20, ctx.SecondsToTicks(2));
        Assert.Equal(300, ctx.TicksToMilliseconds(3));
        // The truncated seconds per tick accumulate: ten ticks are not quite one second.
        Assert.Equal(65530, ctx.TicksToSeconds(10).value);
        // Fractions of a millisecond are dropped before rounding to ticks: 0.15 s is raw 9830, that is
        // 149.99 ms, so 149 ms and one tick, not two.
        Assert.Equal(1, ctx.SecondsToTicks(Fixed.Create(3, 20)));
        // One half is exact in binary, raw 32768, so the full 500 ms survives the truncation that
        // costs 0.15 s its second tick.
        Assert.Equal(5, ctx.SecondsToTicks(Fixed.ONE_HALF));
    }

    /// <summary>
    /// With a step of 5, 7 is 1.4 steps and goes to 5, while 8 is 1.6 steps and goes to 10;
    /// negatives mirror this. The midpoint 7.5 cannot be reached with an int argument, so no case
    /// here fixes how ties round.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(8, 10)]
    [InlineData(-7, -5)]
    [InlineData(-8, -10)]
    [InlineData(0, 0)]
    public void SnapValueRoundsToTheNearestMultiple(int v, int snapped)
    {
        SimulationContext ctx = Context();
        Assert.Equal(snapped, ctx.SnapValue(v, ctx.playSnap));
    }

    /// <summary>
    /// The limit includes the 30 warmup ticks: 1800 + 30 = 1830 from the constants, and 120 s * 10
    /// + 30 = 1230 from the options. A limit of 0 counts as not set and falls back to the
    /// constants.
    /// </summary>
    [Fact]
    public void TimelimitTicksUsesTheOptionsOnlyWhenPositive()
    {
        SimulationContext ctx = Context();
        Assert.Equal(1830, ctx.TimelimitTicks);
        ctx.options = new SimulationOptions { TimelimitRegulationSecs = 120 };
        Assert.Equal(1230, ctx.TimelimitTicks);
        ctx.options = new SimulationOptions { TimelimitRegulationSecs = 0 };
        Assert.Equal(1830, ctx.TimelimitTicks);
    }

    /// <summary>
    /// Unknown ids are treated differently by the two lookups: GetTeamById returns null, while
    /// GetEnemyTeam returns the neutral team, which is also its answer for None.
    /// </summary>
    [Fact]
    public void TeamsAreFoundByIdAndEnemy()
    {
        SimulationContext ctx = Context();
        Assert.Same(ctx.teamN, ctx.GetTeamById(Team.TeamId.None));
        Assert.Same(ctx.teamA, ctx.GetTeamById(Team.TeamId.TeamA));
        Assert.Same(ctx.teamB, ctx.GetTeamById(Team.TeamId.TeamB));
        Assert.Null(ctx.GetTeamById((Team.TeamId)3));
        Assert.Same(ctx.teamB, ctx.GetEnemyTeam(Team.TeamId.TeamA));
        Assert.Same(ctx.teamA, ctx.GetEnemyTeam(Team.TeamId.TeamB));
        Assert.Same(ctx.teamN, ctx.GetEnemyTeam(Team.TeamId.None));
        Assert.Same(ctx.teamN, ctx.GetEnemyTeam((Team.TeamId)7));
    }

    // ---- formations ----

    [Fact]
    public void ASingleMemberAtTheEdgeIsShiftedByItsRadius()
    {
        // The centre is at z = 10 with a half width of 10, so a member of radius 2 reaches 12 and
        // is moved back by 2. The only point of size 1 is 0,0, so the whole offset comes from that
        // shift.
        SimulationContext ctx = Context();
        Fixed r = Fixed.Create(2);
        Fixed half = Fixed.Create(10);
        FixedV3 o = ctx.GetSquadOffsetForRadius(Team.TeamId.TeamB, 0, 1, r, half, half);
        Assert.Equal(FixedV3.Create(0, 0, -2), o);
    }

    [Fact]
    public void TeamsDifferOnlyInTheSignOfX()
    {
        // A half width of 1000 keeps the edges out of play, leaving the bare formation offset. Raw
        // 78643 is 1.2 truncated: the point 1,1 is scaled by 1.2 at radius 1. The mirrored x
        // cannot be seen on member 0, whose point is 0,0.
        SimulationContext ctx = Context();
        Fixed wide = Fixed.Create(1000);
        FixedV3 b = ctx.GetSquadOffsetForRadius(Team.TeamId.TeamB, 1, 2, Fixed.ONE, Fixed.ZERO, wide);
        FixedV3 a = ctx.GetSquadOffsetForRadius(Team.TeamId.TeamA, 1, 2, Fixed.ONE, Fixed.ZERO, wide);
        Assert.Equal(FixedV3.Create(Fixed.CreateRaw(78643), 0, Fixed.CreateRaw(78643)), b);
        Assert.Equal(FixedV3.Create(Fixed.CreateRaw(-78643), 0, Fixed.CreateRaw(78643)), a);
        Assert.Equal(FixedV3.ZERO, ctx.GetSquadOffsetForRadius(Team.TeamId.TeamA, 0, 2, Fixed.ONE, Fixed.ZERO, wide));
    }

    [Fact]
    public void TheWholeFormationMovesInsideTheUpperEdge()
    {
        // Raw 294912 is 4.5. Member 1 stands 1.2 further out and has radius 1, so it reaches 6.7
        // and exceeds the edge at 5 by 1.7, raw 111411. Both members take that shift, which keeps
        // their spacing: member 0 gets -111411 and member 1 gets 78643 - 111411 = -32768, with x
        // unchanged.
        SimulationContext ctx = Context();
        Fixed z = Fixed.CreateRaw(294912);
        Fixed half = Fixed.Create(5);
        FixedV3 m0 = ctx.GetSquadOffsetForRadius(Team.TeamId.TeamB, 0, 2, Fixed.ONE, z, half);
        FixedV3 m1 = ctx.GetSquadOffsetForRadius(Team.TeamId.TeamB, 1, 2, Fixed.ONE, z, half);
        Assert.Equal(-111411, m0.z.value);
        Assert.Equal(-32768, m1.z.value);
        Assert.Equal(78643, m1.x.value);
    }

    [Fact]
    public void TheLowerEdgeShiftsTheOtherWay()
    {
        SimulationContext ctx = Context();
        // Size 3 reaches z = -1.2 below the centre; with radius 1 its back edge is at -2.2.
        FixedV3 m0 = ctx.GetSquadOffsetForRadius(Team.TeamId.TeamB, 0, 3, Fixed.ONE, Fixed.Create(-4), Fixed.Create(5));
        // The back edge is -4 - 1.2 - 1 = -6.2, which is 1.2 beyond the lower edge at -5, so the
        // shift is +1.2. Member 0 has no offset of its own and shows the shift alone.
        Fixed back = Fixed.Create(-4) + Fixed.CreateRaw(-78643) - Fixed.ONE;
        Assert.Equal(-(back + Fixed.Create(5)).value, m0.z.value);
    }

    [Fact]
    public void AFormationOutsideItsSizesFails()
    {
        // The two failures come from different lookups: size 8 is not a key of the formation
        // dictionary, while member 2 is past the end of the list for size 2.
        SimulationContext ctx = Context();
        Fixed wide = Fixed.Create(100);
        Assert.Throws<KeyNotFoundException>(() =>
            ctx.GetSquadOffsetForRadius(Team.TeamId.TeamA, 0, 8, Fixed.ONE, Fixed.ZERO, wide));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            ctx.GetSquadOffsetForRadius(Team.TeamId.TeamA, 2, 2, Fixed.ONE, Fixed.ZERO, wide));
    }

    // ---- records ----

    [Fact]
    public void RecordsAreFoundInEverySection()
    {
        Dictionary<string, object?> data = StaticData();
        string[] sections = { "entities", "attacks", "cards", "factions", "maps", "ultras" };
        // The same id goes into every section with a record that names its section, so a getter
        // that read the wrong section would return the wrong text and not just null.
        foreach (string s in sections)
        {
            ((Dictionary<string, object?>)data[s]!)["u"] = new Dictionary<string, object?> { ["k"] = s };
        }
        SimulationContext ctx = Context(data);
        Assert.Equal("entities", ctx.GetEntityData("u")!["k"]);
        Assert.Equal("attacks", ctx.GetAttackData("u")!["k"]);
        Assert.Equal("cards", ctx.GetCardData("u")!["k"]);
        Assert.Equal("factions", ctx.GetFactionData("u")!["k"]);
        Assert.Equal("maps", ctx.GetMapData("u")!["k"]);
        Assert.Equal("ultras", ctx.GetUltraData("u")!["k"]);
    }

    /// <summary>
    /// Five getters answer null for an unknown id, and GetEntityData also does so for a value that
    /// is not a dictionary. GetUltraData throws instead and names both the id and the section, so
    /// only its callers can skip the null check for an unknown id.
    /// </summary>
    [Fact]
    public void AMissingRecordReadsAsNullExceptInUltras()
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["entities"]!)["notARecord"] = 5L;
        SimulationContext ctx = Context(data);
        Assert.Null(ctx.GetEntityData("nope"));
        Assert.Null(ctx.GetEntityData("notARecord"));
        Assert.Null(ctx.GetAttackData("nope"));
        Assert.Null(ctx.GetCardData("nope"));
        Assert.Null(ctx.GetFactionData("nope"));
        Assert.Null(ctx.GetMapData("nope"));
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => ctx.GetUltraData("nope"));
        Assert.Contains("\"nope\"", e.Message);
        Assert.Contains("\"ultras\"", e.Message);
    }

    /// <summary>
    /// Generic classes are invariant, so neither a dictionary of typed dictionaries nor a
    /// SortedDictionary can be cast to Dictionary&lt;string, object?&gt;. Lookups must accept these
    /// forms as well, and still answer null for an unknown id.
    /// </summary>
    [Fact]
    public void TypedSectionsAreReadLikeGenericOnes()
    {
        Dictionary<string, object?> data = StaticData();
        data["cards"] = new Dictionary<string, Dictionary<string, object?>>
        {
            ["c"] = new Dictionary<string, object?> { ["rarity"] = 1L },
        };
        data["attacks"] = new SortedDictionary<string, object?>
        {
            ["a"] = new SortedDictionary<string, object?> { ["damage"] = 3L },
        };
        SimulationContext ctx = Context(data);
        Assert.Equal(1L, ctx.GetCardData("c")!["rarity"]);
        Assert.Null(ctx.GetCardData("missing"));
        Assert.Equal(3L, ctx.GetAttackData("a")!["damage"]);
        Assert.Null(ctx.GetAttackData("missing"));
    }

    /// <summary>
    /// The section is removed after the context was built and the lookup still notices, so the
    /// context keeps the caller's dictionary and reads a section when asked. Unlike a missing
    /// record, a missing section throws.
    /// </summary>
    [Fact]
    public void AMissingOrMalformedSectionFailsNamingIt()
    {
        Dictionary<string, object?> data = StaticData();
        SimulationContext ctx = Context(data);
        data.Remove("maps");
        KeyNotFoundException missing = Assert.Throws<KeyNotFoundException>(() => ctx.GetMapData("forest"));
        Assert.Contains("\"maps\"", missing.Message);
        data["maps"] = new List<object?>();
        InvalidDataException malformed = Assert.Throws<InvalidDataException>(() => ctx.GetMapData("forest"));
        Assert.Contains("\"maps\"", malformed.Message);
    }

    // ---- events ----

    [Fact]
    public void EventsRaisedBetweenTicksOpenTheNextUpdateWithTickZero()
    {
        // No update is set when the early event is added, so it has to wait in the context's
        // queue.
        SimulationContext ctx = Context();
        IdleEvent early = IdleEvent.Create(1, "a");
        ctx.AddSimEvent(early);
        SimulationUpdate u = SimulationUpdate.Create(4, 128);
        ctx.simUpdate = u;
        // Moves the queue into the current update. It runs while ticks is still 0, before the
        // update is given its tick, which is why the early event carries 0 and comes first; the
        // later event goes straight in with tick 1.
        ctx.AddExoticSimEvents();
        u.ticks = 1;
        IdleEvent during = IdleEvent.Create(2, "b");
        ctx.AddSimEvent(during);
        Assert.Equal(new SimulationEvent[] { early, during }, u.GetEvents());
        Assert.Equal(0, early.tick);
        Assert.Equal(1, during.tick);

        // The queue was emptied: the next update does not get the early event again.
        SimulationUpdate next = SimulationUpdate.Create(4, 128);
        ctx.simUpdate = next;
        ctx.AddExoticSimEvents();
        Assert.Empty(next.GetEvents());
        u.Release();
        next.Release();
    }

    /// <summary>
    /// Covers both routes an event can take, the queue and the direct add. With isServer set and
    /// isDebug not, neither route stores the event in the update, and each event is already free
    /// after its call, so callers must not go on using it.
    /// </summary>
    [Fact]
    public void AServerOutsideDebugReleasesEveryEventAtOnce()
    {
        SimulationContext ctx = Context();
        ctx.isServer = true;
        IdleEvent queued = IdleEvent.Create(1, "a");
        ctx.AddSimEvent(queued);
        SimulationUpdate u = SimulationUpdate.Create(4, 0);
        ctx.simUpdate = u;
        ctx.AddExoticSimEvents();
        IdleEvent during = IdleEvent.Create(2, "b");
        ctx.AddSimEvent(during);
        Assert.Empty(u.GetEvents());
        Assert.True(queued.IsFree);
        Assert.True(during.IsFree);
        u.Release();
    }

    /// <summary>
    /// With isDebug also set, the server behaves like a client: the same event object ends up in
    /// the update, which holds it until it is released.
    /// </summary>
    [Fact]
    public void ADebugServerKeepsItsEvents()
    {
        SimulationContext ctx = Context();
        ctx.isServer = true;
        ctx.isDebug = true;
        SimulationUpdate u = SimulationUpdate.Create(4, 0);
        ctx.simUpdate = u;
        IdleEvent e = IdleEvent.Create(1, "a");
        ctx.AddSimEvent(e);
        Assert.Same(e, Assert.Single(u.GetEvents()));
        u.Release();
    }
}
