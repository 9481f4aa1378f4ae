/*
 * Checks a faction's deck: the list it produces, what its change handlers survive, which cards it
 * reports as contained, and how positions compare. Most tests build one deck through the helper,
 * which gives it an owning faction so that it can look up the user's cards, and then read a second
 * row into it or edit it with ChangeDeck. Reading a cards key replaces the list, so handlers and
 * references taken before it are the main concern.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public sealed class DeckTests : System.IDisposable
{
    private readonly ProfileScope _p = new();

    public void Dispose() => _p.Dispose();

    // A deck read alone, held by a faction of the scope's profile.
    private Deck Deck(string cards) =>
        new(DataFixtures.Row($$"""{"index": 1, "name": "d", "faction": "blue", "cards": {{cards}}}""")) { Owner = new Faction(null, _p.User) };

    [Fact]
    public void TheGenericListIsSortedByIndexWithoutEmptyPositions()
    {
        _p.Apply("""
            {"cards": [{"uid": "bl_rifle1", "level": 3, "skin": "s1"}, {"uid": "bl_medic", "level": 2},
                       {"uid": "bl_hq", "level": 1, "skin": null}]}
            """);
        // Three of the six positions drop out: index 4 has an empty uid, index 5 has none, and
        // rd_tank4 is not among the user's cards.
        var deck = Deck("""
            [{"uid": "bl_medic", "index": 3}, {"uid": "bl_rifle1", "index": 1}, {"uid": "", "index": 4},
             {"uid": "bl_hq", "index": 2}, {"index": 5}, {"uid": "rd_tank4", "index": 6}]
            """);

        var entries = deck.ToGenericList().Cast<Dictionary<string, object?>>().ToList();

        Assert.Equal(["bl_rifle1", "bl_hq", "bl_medic"], entries.Select(e => e["uid"]));
        Assert.Equal([3, 1, 2], entries.Select(e => e["level"]));
        // A null skin and a missing one both come out as an empty string.
        Assert.Equal(["s1", "", ""], entries.Select(e => e["skin"]));
        Assert.Equal([1, 2, 3], entries.Select(e => e["index"]));
        // The sort works on a separate list; the deck's own positions keep the order they were
        // received in.
        Assert.Equal([3L, 1, 4, 2, 5, 6], deck.cards.Select(c => c.index));
    }

    [Fact]
    public void SubscribersStayOnlyWherePositionsKeepTheirCard()
    {
        var deck = Deck("""[{"uid": "a", "index": 0}, {"uid": null, "index": 1}, {"uid": "c", "index": 2}]""");
        var heard = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its lambdas, so without this copy each
            // handler would report position 3.
            var position = i;
            deck.cards[i].uid.Changed += (_, n) => heard.Add($"{position}:{n}");
        }
        var oldList = deck.cards;
        var oldThird = deck.cards[2];
        var listChanges = new List<ObservableListChangeType>();
        oldList.Changed += (type, _) => listChanges.Add(type);

        // Position 0 keeps "a", position 1 goes from null to "", which counts as unchanged, and
        // position 2 goes from "c" to "x". Only the first two hand their handlers over.
        deck.Deserialize(DataFixtures.Row("""{"cards": [{"uid": "a", "index": 0}, {"uid": "", "index": 1}, {"uid": "x", "index": 2}, {"uid": "d"}]}"""));

        Assert.Empty(heard);
        Assert.Equal([ObservableListChangeType.Cleared], listChanges);
        // The old list is cleared and a new one takes its place, so a handler on the list itself
        // has to be attached again after such a read.
        Assert.NotSame(oldList, deck.cards);
        deck.ChangeDeck(0, "b");
        deck.ChangeDeck(1, "e");
        deck.ChangeDeck(2, "y");
        // The third handler stayed on the old object, so it hears "z" here and missed the "y"
        // written to the new position.
        oldThird.uid.Value = "z";
        Assert.Equal(["0:b", "1:e", "2:z"], heard);
    }

    [Fact]
    public void ADeckWithFewerPositionsCarriesSubscribersOnlyForThePositionsInBoth()
    {
        var deck = Deck("""[{"uid": "a", "index": 0}, {"uid": "b", "index": 1}]""");
        var heard = 0;
        deck.cards[1].uid.Changed += (_, _) => heard++;
        // The weights tell the handlers apart: 10 means that only the first position was heard,
        // and once.
        deck.cards[0].uid.Changed += (_, _) => heard += 10;

        deck.Deserialize(DataFixtures.Row("""{"cards": [{"uid": "a", "index": 0}]}"""));
        deck.ChangeDeck(0, "c");

        Assert.Equal(10, heard);
        Assert.Single(deck.cards);
    }

    [Fact]
    public void TheSetFollowsTheDeckAndItsEdits()
    {
        var deck = Deck("""[{"uid": "a", "index": 0}, {"uid": "a", "index": 1}, {"uid": "", "index": 2}]""");
        var edits = new List<(int, string)>();
        Game.ClientEventsHelper!.onEditDeck += (position, uid) => edits.Add((position, uid));
        var list = deck.cards;

        Assert.True(deck.Contains("a"));
        Assert.False(deck.Contains(""));
        Assert.False(deck.Contains(null));

        // Writing a uid directly leaves the set behind Contains as it was. The next read rebuilds
        // it, even from a row without cards, which keeps the list object.
        deck.cards[2].uid.Value = "b";
        Assert.False(deck.Contains("b"));
        deck.Deserialize(DataFixtures.Row("""{"name": "renamed"}"""));
        Assert.Same(list, deck.cards);
        Assert.True(deck.Contains("b"));

        deck.ChangeDeck(0, "c");
        // "a" filled positions 0 and 1, so both are replaced before it is expected to be gone.
        // Only ChangeDeck raises onEditDeck; the direct write above is missing from the edits.
        deck.ChangeDeck(1, "c");
        Assert.False(deck.Contains("a"));
        Assert.Equal([(0, "c"), (1, "c")], edits);
        Assert.Equal((1, "renamed", "blue"), (deck.index, deck.name, deck.faction));
    }

    /// <summary>
    /// A missing index counts as 0, so {} sorts before position 2. Only the sign is compared, since
    /// CompareTo promises no particular size.
    /// </summary>
    [Theory]
    [InlineData("""{"index": 4}""", -1)]
    [InlineData("""{"index": 2}""", 0)]
    [InlineData("""{"index": 1}""", 1)]
    [InlineData("""{}""", 1)]
    public void DeckCardComparesWithAJsonObjectsIndex(string other, int sign)
    {
        var position = new DeckCard(DataFixtures.Row("""{"uid": "a", "index": 2}"""));
        Assert.Equal(sign, Math.Sign(position.CompareTo(DataFixtures.Row(other))));
    }

    [Fact]
    public void DeckCardComparesEqualWithAnythingElse()
    {
        var position = new DeckCard(DataFixtures.Row("""{"index": 2}"""));
        Assert.Equal((0, 0), (position.CompareTo("text"), position.CompareTo(null)));
    }

    /// <summary>
    /// A card without a record is passed over and does not end the search; without any building the
    /// name is null.
    /// </summary>
    [Theory]
    [InlineData("""[{"uid": "bl_rifle1"}, {"uid": "zz_gone"}, {"uid": "bl_hq"}]""", "bl_hq")]
    [InlineData("""[{"uid": "bl_rifle1"}, {"uid": ""}, {"uid": "rd_tank4"}]""", null)]
    public void TheBaseIsTheFirstBuildingCard(string cards, string? baseName) => Assert.Equal(baseName, Deck(cards).BaseName);
}
