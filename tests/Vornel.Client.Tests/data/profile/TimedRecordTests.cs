/*
 * Checks the clock-bound parts of the profile, plus two pieces of static state: the last opponent
 * and the map rotation. A test applies JSON through its ProfileScope, where event and challenge
 * times are seconds relative to the scope's clock at that moment, then moves the clock or applies
 * more and reads the result from U. The rotation test instead sends a server event by name through
 * Push, because its values sit on Game.MapCycle and its listeners are told by ServerEvent.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>Live events, the challenge, revenge and the map rotation.</summary>
[Collection(GlobalState.Name)]
public sealed class TimedRecordTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a theory row starts with its
    /// own scope and clock.
    /// </summary>
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public void Dispose() => _p.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(-11, false)]
    public void AnEventIsLiveStrictlyInsideItsWindow(int secondsLater, bool live)
    {
        _p.Apply("""{"liveEvents": {"honor": {"beginsAt": -10, "endsAt": 10}}}""");
        // The window was fixed when the row was applied, so this moves only the present. At 10 the
        // end is already outside; -11 lands one second before the start.
        _p.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        Assert.Equal(live, U.liveEvents.honorEvent.IsLive);
    }

    [Fact]
    public void CurrentEventUidCanNameAnotherEventThanCurrentEvent()
    {
        _p.Apply("""
            {"liveEvents": {"honor": {"beginsAt": 3600, "endsAt": 7200},
                            "request_gold": {"beginsAt": -60, "endsAt": 60}}}
            """);
        var events = U.liveEvents;

        Assert.Same(events.requestGoldEvent, events.CurrentEvent);
        Assert.Same(events.honorEvent, events.NextEvent);
        // The uid is not read off CurrentEvent: with request_gold running and honor an hour away,
        // it names the upcoming one.
        Assert.Equal("honor", events.CurrentEventUid);
        Assert.True(events.HasEvent && events.HasNextEvent);
    }

    [Fact]
    public void AnUpdateClearsTheKindsItOmitsAndNothingIsLeft()
    {
        _p.Apply("""
            {"liveEvents": {"victory_reward": {"beginsAt": -60, "endsAt": 60},
                            "free_pack_tibbles": {"beginsAt": 600, "endsAt": 900}}}
            """);
        Assert.Equal("victoryGold", U.liveEvents.CurrentEventUid);

        // Without the liveEvents key the events stay as they were; with it, even as an empty
        // object, the kinds left out are cleared.
        _p.Apply("""{"gold": 1}""");
        Assert.Equal("victoryGold", U.liveEvents.CurrentEventUid);

        _p.Apply("""{"liveEvents": {"strongbox_cooldown": {"beginsAt": 60, "endsAt": 900}}}""");
        Assert.Equal(default, U.liveEvents.victoryRewardEvent.EndsAt);
        Assert.Equal(default, U.liveEvents.freePackTibblesEvent.BeginsAt);
        // An event that has yet to begin still supplies the uid, here 60 seconds ahead.
        Assert.Equal("strongboxCooldown", U.liveEvents.CurrentEventUid);

        _p.Apply("""{"liveEvents": {}}""");
        Assert.Null(U.liveEvents.CurrentEvent);
        Assert.Null(U.liveEvents.NextEvent);
        Assert.Null(U.liveEvents.CurrentEventUid);
        Assert.False(U.liveEvents.HasEvent || U.liveEvents.HasNextEvent);
    }

    [Theory]
    [InlineData("fr", "Défi")]
    [InlineData("de", "Challenge")]
    public void TheTitleIsTakenInTheLanguageElseInEnglish(string locale, string title)
    {
        // Set before the title is first read, since the derived text is then held until Reset.
        // "de" has no entry in the title, so "en" is used.
        Utils.GetLocale = () => locale;
        _p.Apply("""
            {"challenge": {"reqWins": 3, "endsAt": 60, "title": "{\"en\": \"Challenge\", \"fr\": \"Défi\"}",
                           "desc": "Win three", "rwdType": "gems", "rwdValue": "20"}}
            """);
        Assert.Equal((title, "Win three"), (U.challenge.Title, U.challenge.Description));
    }

    [Theory]
    [InlineData("""{not json""", "{not json")]
    [InlineData("""{\"fr\": \"Défi\"}""", "{\"fr\": \"Défi\"}")]
    [InlineData("""{\"en\": 5}""", null)]
    [InlineData("""[1]""", "[1]")]
    public void ATitleThatIsNotATextObjectShowsAsItIsOrNull(string raw, string? title)
    {
        // The title is JSON inside a JSON string, which is why the rows escape their inner quotes.
        // Broken JSON, an array and an object without a fitting language come back unparsed, while
        // a non-text "en" gives null.
        _p.Apply($$$"""{"challenge": {"title": "{{{raw}}}"}}""");
        Assert.Equal(title, U.challenge.Title);
    }

    [Fact]
    public void TheTextsAreDerivedAgainAfterAnUpdate()
    {
        _p.Apply("""{"challenge": {"title": "One", "desc": "First"}}""");
        Assert.Equal("One", U.challenge.Title);

        // What the challenge update event does: apply, then forget the derived texts.
        U.challenge.Deserialize(DataFixtures.Row("""{"title": "Two", "desc": "Second"}"""));
        // Deserialize alone leaves the derived title in place; after Reset the next read derives
        // it from the new raw value.
        Assert.Equal("One", U.challenge.Title);
        U.challenge.Reset();
        Assert.Equal(("Two", "Second"), (U.challenge.Title, U.challenge.Description));
    }

    [Theory]
    [InlineData(0, 60, false)]
    [InlineData(1, 60, true)]
    [InlineData(1, -1, false)]
    public void AChallengeNeedsAWinTargetAndAnEndAhead(int reqWins, int endsIn, bool has)
    {
        _p.Apply($$$"""{"challenge": {"reqWins": {{{reqWins}}}, "endsAt": {{{endsIn}}}, "maxLoss": 2, "wins": 1, "id": 77}}""");
        Assert.Equal(has, U.challenge.HasChallenge);
        // These values are stored whether or not HasChallenge holds.
        Assert.Equal((2, 1, 77L), (U.challenge.maxLoss, U.challenge.wins.Value, U.challenge.id));
    }

    [Fact]
    public void RevengeKeepsTheLastOpponent()
    {
        Revenge.SaveLastPlayerInfo("Bea", 1200, "red");
        Assert.Equal(("Bea", 1200, "red"), (Revenge.lastUsername, Revenge.lastScore, Revenge.lastFaction));
    }

    [Fact]
    public void TheRotationChangesOnlyWhatTheUpdateCarriesBeforeItsListenersRun()
    {
        var cycle = Game.MapCycle!;
        var seen = new List<string?>();
        var currentChanges = 0;
        cycle.currentMapName.Changed += (_, _) => currentChanges++;
        // Reads the map while the event runs, so being told before the values were applied would
        // show up in the recorded list.
        ServerEvent.Callback listener = _ => seen.Add(cycle.nextMapName.Value);
        ServerEvent.AddListener("MapCycleUpdateEvent", listener);
        // Listeners are registered by name outside this test's scope, so a failing push must not
        // leave this one behind.
        try
        {
            Push("""{"current": "forest", "next": "urban", "nextSeconds": 600}""");
            _p.Clock.Advance(TimeSpan.FromSeconds(100));
            Push("""{"current": "forest", "nextSeconds": 600}""");
        }
        finally
        {
            ServerEvent.RemoveListener("MapCycleUpdateEvent", listener);
        }

        Assert.Equal(["urban", "urban"], seen);
        Assert.Equal(1, currentChanges);
        // The second push counts its 600 seconds from its own moment, 100 after noon. It omits
        // "next", which stays urban, and repeats forest, which raises no further change.
        Assert.Equal(ProfileScope.Noon.AddSeconds(700), cycle.NextSeconds);
    }

    [Fact]
    public void AvailableMapsHasThreeMaps()
    {
        var cycle = new MapCycle();
        Assert.Equal(["forest", "urban", "winter"], cycle.AvailableMaps);
        Assert.Same(cycle.AvailableMaps, cycle.AvailableMaps);
        Assert.Null(cycle.currentMapName.Value);
        Assert.Equal(default, cycle.NextSeconds);
    }

    private static void Push(string data)
    {
        var e = ServerEvent.Instantiate("MapCycleUpdateEvent");
        e.Deserialize(DataFixtures.Row(data));
        e.Execute();
    }
}
