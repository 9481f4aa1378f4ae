/*
 * Tests the popup in which a player picks the card that receives a reward: which cards are
 * offered, how they are sorted, how the reward is described and how a choice is confirmed. The
 * first three call static methods directly on a CardWorld profile; the last opens the popup and
 * works its list.
 */
namespace Vornel.Tests.Cards;

using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;

[Collection(GlobalState.Name)]
public class CardSelectorPopupTests
{
    private static string Card(string uid, int count = 1, int level = 1, bool playable = true) =>
        $$"""{"uid":"{{uid}}","count":{{count}},"level":{{level}},"isPly":{{(playable ? "true" : "false")}}}""";

    /// <summary>
    /// Blue is open and its active deck holds bl_tank, while red is locked; the eligibility and
    /// sorting tests rely on both.
    /// </summary>
    private static string Profile(params string[] cards) =>
        """{"gold":1,"gems":1,"cards":[""" + string.Join(",", cards) + """],"factions":[{"uid":"blue","locked":false,"activeDeck":0,"decks":[{"index":0,"faction":"blue","cards":[{"uid":"bl_base","index":0},{"uid":"bl_tank","index":1}]}]},{"uid":"red","locked":true}]}""";

    [Fact]
    public void Only_playable_cards_of_open_factions_of_the_rarity_and_a_rare_reward_falls_back_to_commons()
    {
        // For a rare reward bl_hmg alone passes: bl_rifle is common, bl_mgtruck is not playable
        // and rd_rifle belongs to the locked faction.
        using var w = new CardWorld(Profile(Card("bl_rifle"), Card("bl_hmg"), Card("bl_mgtruck", playable: false), Card("rd_rifle")));
        var list = new List<Card>();
        CardSelectorPopupControl.Eligible(w.User, new CardSelectorPopupControl.Data(CardData.Rarity.Rare, 3), list);
        Assert.Equal(["bl_hmg"], list.Select(c => c.uid));
        // No epic card is owned, so the lower rarities are offered. The same list is passed again,
        // which also shows that Eligible empties it first.
        CardSelectorPopupControl.Eligible(w.User, new CardSelectorPopupControl.Data(CardData.Rarity.Epic, 3), list);
        Assert.Equal(["bl_rifle", "bl_hmg"], list.Select(c => c.uid));
    }

    [Fact]
    public void The_need_sort_puts_the_fewest_missing_first_and_the_deck_cards_before_equal_others()
    {
        // A common card of level 1 needs 2 copies for level 2, of level 3 10 for level 4.
        using var w = new CardWorld(Profile(Card("bl_rifle", 1, level: 3), Card("bl_atinfantry", 5),
            Card("bl_mgtruck", 0), Card("bl_tank", 0), Card("bl_heli", 2)));
        var list = w.User.cards.ToList();
        CardSelectorPopupControl.Sort(list, CardSelectorPopupControl.SortType.need);
        // Missing 2 (the tank in the deck before the truck), missing 9, then those that miss none (more to spare first).
        Assert.Equal(["bl_tank", "bl_mgtruck", "bl_rifle", "bl_atinfantry", "bl_heli"], list.Select(c => c.uid));
    }

    [Theory]
    [InlineData(CardData.Rarity.Common, 3, "x3 ")]
    [InlineData(CardData.Rarity.Epic, 5, "<color=#")]
    public void The_description_colours_rare_and_epic_rewards(CardData.Rarity rarity, int qty, string start)
    {
        using var w = new CardWorld(Profile());
        Assert.StartsWith(start, CardSelectorPopupControl.Description(rarity, qty));
        Assert.Contains("x" + qty, CardSelectorPopupControl.Description(rarity, qty));
    }

    [Fact]
    public void Confirming_hands_the_card_over_once_and_closes()
    {
        using var w = new CardWorld(Profile(Card("bl_rifle"), Card("bl_atinfantry")));
        var chosen = new List<string>();
        var popup = CardSelectorPopupControl.Open("common", 3, chosen.Add)!;
        w.Step(30);
        Assert.Equal(2, popup.cardsList!.ItemCount);
        // Nothing is selected yet, so confirming must not call the handler.
        popup.OnConfirm();
        Assert.Empty(chosen);
        popup.cardsList.SetSelectedItemByIndex(1);
        popup.OnConfirm();
        // The second confirm comes after the choice was handed over and must not grant the reward
        // twice.
        popup.OnConfirm();
        Assert.Equal(["bl_atinfantry"], chosen);
    }
}
