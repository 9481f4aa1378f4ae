/*
 * Pins what a JSON row does to the player's profile: which values change, what an absent, null or
 * unconvertible key leaves behind, and which events are raised on the way. Rows are applied one
 * over another to the same User, so the first Apply of a test usually lays down values that the
 * next must change or keep. Two helpers serve the later tests: UserUpdate sends a row through the
 * server event instead of straight to the profile, and Listens probes whether a card is still
 * subscribed to its update event.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// The tests change process-wide state such as Game.Data and Game.ShowBoxNext; xUnit does not run
/// the classes of one collection in parallel with each other.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class UserDeserializeTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public void Dispose() => _p.Dispose();

    [Fact]
    public void RecordsACallerAddsToTheProfileReachItsTablesAndTheProfile()
    {
        // The records are built on their own, with no profile behind them. Adding them to the
        // profile's lists is what lets them look up their static data.
        var card = new Card(DataFixtures.Row("""{"uid": "bl_rifle1"}"""));
        var faction = new Faction(DataFixtures.Row("""{"uid": "blue", "league": 1, "decks": [{"index": 0}]}"""));
        var feature = new ShopFeature(DataFixtures.Row("""{"uid": "free"}"""));
        var goal = new DailyGoal(DataFixtures.Row("""{"uid": "play_rare"}"""));
        var box = new CustomBox(DataFixtures.Row("""{"uid": "c1", "pid": "p1"}"""));

        U.cards.Add(card);
        U.factions.Add(faction);
        U.shop.features.Add(feature);
        U.dailygoals.goals.Add(goal);
        U.customBoxes.Add(box);
        // Comes after the Add, because the purchase is recorded on the profile that the box now
        // belongs to. The entry stored is the pid "p1", not the uid "c1".
        box.IsPurchased = true;

        Assert.NotNull(card.data);
        Assert.NotNull(faction.CurrentLeague);
        Assert.Same(U, faction.decks[0].Owner?.Owner);
        Assert.NotNull(feature.packData);
        Assert.NotNull(goal.Data);
        Assert.Contains("p1", U.purchasedCustomBoxes);
    }

    [Fact]
    public void TablesLoadedAfterTheProfileReachIt()
    {
        var fresh = DataFixtures.Built();
        // The profile already exists here, so U.Tables has to follow Game.Data rather than keep
        // the tables it started with.
        Game.Data = fresh;
        Assert.Same(fresh, U.Tables);
    }

    [Fact]
    public void GoldAloneChangesGoldAndRaisesEachUpdateEventOnce()
    {
        // Applied before the handlers are attached, so the starting values do not appear in the
        // recorded lists.
        _p.Apply("""{"gold": 10, "gems": 3}""");
        var changes = new List<(long, long)>();
        var raised = new List<string>();
        U.gold.Changed += (o, n) => changes.Add((o, n));
        U.gems.Changed += (_, _) => raised.Add("gems changed");
        U.xpUpdated += () => raised.Add("xp");
        U.goldUpdated += () => raised.Add("gold");
        U.gemsUpdated += () => raised.Add("gems");

        _p.Apply("""{"gold": 50}""");
        _p.Apply("""{"gold": 50}""");
        // A null row changes no value but still raises the three update events.
        U.Deserialize(null);

        // Changed compares values: the second 50 is no change and raises nothing. The
        // parameterless events fire once per Deserialize, so three calls give nine entries, in the
        // order xp, gold, gems.
        Assert.Equal([(10L, 50L)], changes);
        Assert.Equal(3, U.gems.Value);
        Assert.Equal(["xp", "gold", "gems", "xp", "gold", "gems", "xp", "gold", "gems"], raised);
    }

    [Fact]
    public void ChangeEventsFireWhileDeserializeIsHalfDone()
    {
        _p.Apply("""{"gold": 1, "gems": 1}""");
        // A value neither row contains, so a handler that did not run would be noticed.
        long gemsSeenByGold = -1;
        U.gold.Changed += (_, _) => gemsSeenByGold = U.gems.Value;

        _p.Apply("""{"gold": 2, "gems": 2}""");

        // Gold is stored before gems, so its handler still sees the old 1. A Changed handler
        // cannot count on the other values of the same row being in place.
        Assert.Equal(1, gemsSeenByGold);
    }

    [Theory]
    [InlineData("""{"name": 5}""")]
    [InlineData("""{"name": null}""")]
    [InlineData("""{"name": {"a": 1}}""")]
    public void ATextKeyWithAnotherValueStoresNull(string json)
    {
        // Gives the name a value first, so the null below must come from the second row and not
        // from a new profile.
        _p.Apply("""{"name": "Ann#0001"}""");
        _p.Apply(json);
        Assert.Null(U.name);
    }

    [Fact]
    public void NullValuesStoreZeroFalseAndNull()
    {
        _p.Apply("""{"gold": 5, "vip": true, "boxNext": "x", "match": "m1", "sReset": 4}""");
        // A key present with null differs from an absent key: it overwrites the stored value with
        // the default of its type.
        _p.Apply("""{"gold": null, "vip": null, "boxNext": null, "match": null, "sReset": null}""");
        Assert.Equal((0L, false, null, null, 0), (U.gold.Value, U.vip.Value, U.boxNext.Value, U.matchId, U.sReset));
    }

    [Fact]
    public void SecondsKeysBecomeLocalTimesAtTheMomentOfReading()
    {
        _p.Clock.now = new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero);
        // The seconds are added to the clock as the row is read: 10:00 plus 3600 is 11:00. Text
        // digits count as a number, and a negative count gives a time already past, 09:59:30.
        _p.Apply("""{"vipRenewSeconds": 3600, "freeNextSeconds": "60", "goalNextSeconds": -30}""");

        Assert.Equal(new DateTime(2026, 3, 14, 11, 0, 0), U.vipRenewAt);
        Assert.Equal(new DateTime(2026, 3, 14, 10, 1, 0), U.FreedNextAt);
        Assert.Equal(new DateTime(2026, 3, 14, 9, 59, 30), U.GoldSafeNextAt);
    }

    /// <summary>
    /// The rows cover text that is no number, a number above the 32-bit limit of 2,147,483,647,
    /// text that is no boolean, and a span of some 47,000 years, which no DateTime can hold. In the
    /// last row the bad key sits inside a faction, and only that key is lost.
    /// </summary>
    [Theory]
    [InlineData("""{"gold": "lots", "gems": 7}""", "gold")]
    [InlineData("""{"moneySpent": 3000000000, "gems": 7}""", "moneySpent")]
    [InlineData("""{"vip": "sometimes", "gems": 7}""", "vip")]
    [InlineData("""{"freeNextSeconds": 1.5e12, "gems": 7}""", "freeNextSeconds")]
    [InlineData("""{"gems": 7, "factions": [{"uid": "blue", "league": "high", "score": 9}]}""", "league")]
    public void AValueThatDoesNotConvertIsSkippedAndLoggedAndTheRestApplies(string json, string key)
    {
        _p.Apply("""{"gold": 1, "moneySpent": 2, "vip": true}""");
        // Taken before the bad row, as the time must come out unchanged.
        var freeNext = U.FreedNextAt;

        _p.Apply(json);

        Assert.Equal(7, U.gems.Value);
        Assert.Equal((1L, 2, true, freeNext), (U.gold.Value, U.moneySpent.Value, U.vip.Value, U.FreedNextAt));
        Assert.Single(_p.Logged($"\"{key}\" skipped"));
        // Only the last row brings factions. Its faction is new, so the skipped league stays 0
        // while the score after it is still read.
        if (U.factions.Count > 0)
            Assert.Equal((0, 9), (U.factions[0].league.Value, U.factions[0].score.Value));
    }

    [Fact]
    public void AMalformedPackEntryFailsOnlyThePack()
    {
        _p.Apply("""
            {"gems": 7,
             "pack": {"current": "rare", "cards": {"bl_rifle1": {"qty": 2, "index": 0, "set": 0}, "bl_medic": 5},
                      "skins": {"bl_rifle_winter": {"qty": 1, "index": 1, "set": 0}}},
             "dailygoals": {"goals": [{"uid": "play_rare", "current": 1}]},
             "slots": [{"index": 1}]}
            """);

        // The pack is read in order and not rolled back: current and the first card stay, the
        // entry 5 stops the reading, and the skins after it are not reached. The log has one line
        // for the whole pack, and the keys that follow it apply as usual.
        Assert.Equal("rare", U.pack.current.Value);
        Assert.Equal(["bl_rifle1"], U.pack.elements.Select(e => e.name));
        Assert.Empty(U.pack.skins);
        Assert.Single(_p.Logged("\"pack\" skipped"));
        Assert.Single(U.dailygoals.goals);
        Assert.Single(U.slots);
        Assert.Equal(7, U.gems.Value);
    }

    [Fact]
    public void ANonObjectGoalFailsOnlyTheDailyGoalsAfterTheGoalsBeforeIt()
    {
        _p.Apply("""{"dailygoals": {"goals": [{"uid": "a"}, 3, {"uid": "c"}], "secondsEndsIn": 60}, "slots": [{"index": 1}]}""");

        // Goal "a" was added before the 3 stopped the reading. Goal "c" and secondsEndsIn come
        // later, so neither arrives.
        Assert.Equal(["a"], U.dailygoals.goals.Select(g => g.uid));
        Assert.Equal(default, U.dailygoals.secondsEndsIn);
        Assert.Single(_p.Logged("\"dailygoals\" skipped"));
        Assert.Single(U.slots);
    }

    [Fact]
    public void AnEmptyCardListDropsTheCardsTheirIndexProxiesAndSubscriptions()
    {
        _p.Apply("""{"cards": [{"uid": "bl_rifle1", "count": 3}, {"uid": "bl_medic"}]}""");
        // Held so that the card can still be probed once the profile has dropped it.
        var rifle = U.FindCardByUid("bl_rifle1")!;
        Assert.NotNull(U.cardProxies.Single(x => x.data.uid == "bl_rifle1").card);
        var changes = new List<ObservableListChangeType>();
        U.cards.Changed += (type, _) => changes.Add(type);

        // An empty list is a present key and so empties the cards, unlike a row that leaves the
        // key out.
        _p.Apply("""{"cards": []}""");

        Assert.Equal([ObservableListChangeType.Cleared], changes);
        Assert.Null(U.FindCardByUid("bl_rifle1"));
        Assert.Empty(U.cardDict);
        // The proxies themselves stay; they only lose their card.
        Assert.All(U.cardProxies, x => Assert.Null(x.card));
        // Listens alters the card and the upgrade table, so it comes after the other checks.
        Assert.False(Listens(rifle));
    }

    [Fact]
    public void CardsAreKeptWithoutTheKeyAndReplacedByTheSameListAgain()
    {
        const string cards = """{"cards": [{"uid": "bl_rifle1", "count": 3}]}""";
        _p.Apply(cards);
        var first = U.FindCardByUid("bl_rifle1")!;

        _p.Apply("""{"gold": 4}""");
        Assert.Same(first, U.cards[0]);

        // Equal JSON still builds new cards. A Card reference kept across such an update points to
        // an object the profile no longer holds and that no longer hears updates.
        _p.Apply(cards);
        var second = U.FindCardByUid("bl_rifle1")!;
        Assert.NotSame(first, second);
        Assert.Same(U.cards[0], second);
        Assert.False(Listens(first));
        Assert.True(Listens(second));
    }

    [Fact]
    public void ListsAreRebuiltWithItemsFromNothingForNonObjects()
    {
        var slotChanges = new List<ObservableListChangeType>();
        U.slots.Changed += (type, _) => slotChanges.Add(type);

        // Unlike a daily goal, a slot entry that is no object does not stop the reading: the 7
        // becomes a slot with default values, hence index 0 in the middle.
        _p.Apply("""{"slots": [{"index": 1}, 7, {"index": 3}], "missions": "not a list"}""");

        Assert.Equal([1, 0, 3], U.slots.Select(s => s.index));
        // Cleared is raised even though the list was empty before, then one Added for each item.
        Assert.Equal([ObservableListChangeType.Cleared, ObservableListChangeType.Added, ObservableListChangeType.Added,
            ObservableListChangeType.Added], slotChanges);
        Assert.Empty(U.missions);
    }

    [Fact]
    public void PurchasedCustomBoxesAreReplacedByTheList()
    {
        _p.Apply("""{"pCustomBoxes": ["old"], "customBoxes": [{"uid": "cb1"}, {"uid": "cb2"}]}""");
        _p.Apply("""{"pCustomBoxes": ["a", "b"]}""");

        // Sorted first, so the check does not depend on the order of the collection. The second
        // row has no customBoxes key, so cb2 can still be found.
        Assert.Equal(["a", "b"], U.purchasedCustomBoxes.Order());
        Assert.Equal("cb2", U.FindCustomBoxByUid("cb2")!.uid);
        Assert.Null(U.FindCustomBoxByUid("cb3"));
    }

    [Fact]
    public void LevelUpdatesCountsEveryLevelChangeFromTheFirstSignIn()
    {
        Assert.Equal(0, U.LevelUpdates);
        _p.Apply("""{"level": 1}""");
        // Going from the initial 0 to 1 counts as a change; applying level 1 again does not.
        Assert.Equal(1, U.LevelUpdates);
        _p.Apply("""{"level": 1}""");
        _p.Apply("""{"level": 2}""");
        Assert.Equal(2, U.LevelUpdates);
    }

    [Fact]
    public void MissionLookupsCreateOnlyThroughFindOrCreate()
    {
        // Asking about an unknown mission answers false and must not add a record as a side
        // effect.
        Assert.False(U.IsMissionCompleted("bl010", MissionData.Difficulty.Easy));
        Assert.Empty(U.missions);

        var added = 0;
        U.missions.Changed += (type, _) => added += type == ObservableListChangeType.Added ? 1 : 0;
        var mission = U.FindOrCreateMissionByUid("bl010");
        Assert.Same(mission, U.FindOrCreateMissionByUid("bl010"));
        Assert.Equal(1, added);
        Assert.Equal("bl010", mission.uid);

        _p.Apply("""{"missions": [{"uid": "bl020", "p": true, "s": 1, "t": false}]}""");
        Assert.True(U.IsMissionCompleted("bl020", MissionData.Difficulty.Medium));
        Assert.False(U.IsMissionCompleted("bl020", MissionData.Difficulty.Hard));
    }

    [Fact]
    public void ASignInAsAnotherPlayerStartsFromACleanProfileKeepingTheSameObjects()
    {
        _p.Apply("""
            {"id": "p1", "match": "m1", "boxNext": "rare", "gold": 90, "level": 4, "vip": true,
             "freeNextSeconds": 60, "stats": {"bl_wins": 5}, "flags": {"flag1": 3},
             "challenge": {"reqWins": 3, "title": "first"}, "liveEvents": {"honor": {"beginsAt": -5, "endsAt": 50}},
             "pack": {"current": "rare"},
             "cards": [{"uid": "bl_rifle1"}], "slots": [{"index": 1}], "missions": [{"uid": "bl010", "p": true}],
             "pCustomBoxes": ["cb"]}
            """);
        // Reading the title makes the profile hold a derived text, so the null check below also
        // proves that this text is dropped.
        _ = U.challenge.Title;
        var rifle = U.cards[0];
        var cards = U.cards;
        var cleared = 0;
        // Attached before the switch. It still counts the clearing afterwards because the list
        // object is kept, which existing subscribers depend on.
        U.slots.Changed += (type, _) => cleared += type == ObservableListChangeType.Cleared ? 1 : 0;

        // The new id causes the reset. The row names few other keys, and absent keys alone would
        // have left the first player's values in place.
        _p.Apply("""{"id": "p2", "name": "Bea", "level": 1}""");

        Assert.Equal(("p2", "Bea", null, null), (U.id, U.name, U.matchId, U.boxNext.Value));
        Assert.Equal((0L, false, default(DateTime)), (U.gold.Value, U.vip.Value, U.FreedNextAt));
        // The count starts over with the new player: only the step to level 1 is in it.
        Assert.Equal(1, U.LevelUpdates);
        Assert.Equal((0L, 0L), (U.stats.bl_wins.Value, U.flags.flag1.Value));
        Assert.Equal((0, (string?)null), (U.challenge.reqWins, U.challenge.Title));
        Assert.False(U.liveEvents.HasEvent);
        Assert.Null(U.pack.current.Value);
        Assert.Same(cards, U.cards);
        Assert.Empty(U.cards);
        Assert.Empty(U.slots);
        Assert.Equal(1, cleared);
        Assert.Empty(U.missions);
        Assert.Empty(U.purchasedCustomBoxes);
        Assert.False(Listens(rifle));
    }

    [Fact]
    public void ASecondSignInOfTheSamePlayerAppliesOverTheFirst()
    {
        _p.Apply("""{"id": "p1", "match": "m1", "gold": 90, "cards": [{"uid": "bl_rifle1"}]}""");
        // With the same id there is no reset, so the absent match and cards survive and only gold
        // changes.
        _p.Apply("""{"id": "p1", "gold": 95}""");

        Assert.Equal(("m1", 95L, 1), (U.matchId, U.gold.Value, U.cards.Count));
    }

    [Fact]
    public void AUserUpdateWithANewBoxShowsItAndOnlyTimerKeysReschedule()
    {
        // Static and shared, so it is set to false to make the later switch to true visible.
        Game.ShowBoxNext = false;
        var boxes = new List<string?>();
        U.boxNext.Changed += (_, n) => boxes.Add(n);

        // Neither key is a timer key, so nothing may be scheduled.
        UserUpdate("""{"gold": 5, "freePack": 1}""");
        Assert.Equal((false, 0), (Game.ShowBoxNext, _p.Notifications.Scheduled.Count));

        UserUpdate("""{"boxNext": "rare"}""");
        Assert.True(Game.ShowBoxNext);
        Assert.Equal(["rare"], boxes);

        UserUpdate("""{"creqNext": 60}""");
        Assert.Contains(_p.Notifications.Scheduled, s => s.Notification.Id == User.NOTIFICATION_REQUEST);
    }

    // The user-update event as a socket applies it.
    private static void UserUpdate(string json)
    {
        // Goes through ServerEvent because showing the box and scheduling notifications are tested
        // as effects of the event.
        var e = ServerEvent.Instantiate("UserUpdateEvent");
        e.Deserialize(Data.DataFixtures.Row(json));
        e.Execute();
    }

    // Whether the card still hears "CardUpdateEvent": the event clears its cached requirement.
    private bool Listens(Card card)
    {
        // Worked through with count 3: the requirement is 9 - 3 = 6 and is cached by the first
        // read. The count then becomes 4, and a card that hears the event computes 5, which
        // matches 9 - 4, while a deaf card still answers 6. Setting the level to 1 makes the
        // lookup land on this row.
        _p.Data.upgrades!["common_2"] = new UpgradeData(Data.DataFixtures.Row("""{"uid": "common_2", "count": 9}"""));
        card.level.Value = 1;
        Assert.Equal(9 - card.count.Value, card.QuantityRequiredForUpgrade);
        card.count.Value += 1;
        // Only the listeners of the event's name are told: the profile itself is not changed.
        new ServerEvent { name = Card.UPDATE_EVENT }.Execute();
        return card.QuantityRequiredForUpgrade == 9 - card.count.Value;
    }
}
