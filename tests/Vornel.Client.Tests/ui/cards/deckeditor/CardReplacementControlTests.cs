/*
 * Checks the overlay that asks which card of a full deck makes way for another. Open wraps the
 * incoming card and the world's deck in a CardInfo, opens the overlay and steps two frames before
 * its cells are used. The tests press buttons through onClick and read the result from the deck's
 * uids and a counter in the exit callback.
 */
namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;

[Collection(GlobalState.Name)]
public class CardReplacementControlTests
{
    private static readonly string[] Full = ["bl_base", "bl_rifle", "bl_hmg", "bl_mgtruck", "bl_tank", "bl_heli", "bl_atinfantry", "bl_aainfantry"];

    private static CardReplacementControl Open(ArmyWorld w, string uid, Action? onExit = null)
    {
        var info = new DetailCardControl.CardInfo(new CardProxy(CardWorld.Card(uid), Game.User), w.Deck);
        var overlay = CardReplacementControl.Open(info, onExit);
        Assert.NotNull(overlay);
        w.World.Step(2);
        return overlay!;
    }

    [Fact]
    public void A_unit_is_offered_every_unit_of_the_deck_and_the_one_chosen_makes_room()
    {
        using var w = new ArmyWorld(Full, [.. Full, "bl_assault"]);
        var exits = 0;
        var overlay = Open(w, "bl_assault", () => exits++);
        Assert.Equal(["bl_rifle", "bl_hmg", "bl_mgtruck", "bl_tank", "bl_heli", "bl_atinfantry", "bl_aainfantry"],
            overlay.cells.Select(c => c.card!.uid));
        Assert.All(overlay.cells, c => Assert.True(c.isReplacementCard));
        // The cells follow the deck's order without the base, so cells[3] is the tank at deck
        // position 4.
        overlay.cells[3].selectionButton!.onClick.Invoke();
        Assert.Equal("bl_assault", w.Uids[4]);
        Assert.DoesNotContain("bl_tank", w.Uids);
        Assert.Equal(1, exits);
        Assert.True(w.Army.hasEditedDeck);
    }

    [Fact]
    public void A_building_is_offered_the_base_alone_and_the_back_button_changes_nothing()
    {
        using var w = new ArmyWorld(Full);
        // Noted before the overlay opens, as the same value must be back after it has closed.
        var hide = Game.UI!.hubOverlay?.Hide;
        var exits = 0;
        var overlay = Open(w, "bl_base", () => exits++);
        Assert.Equal("bl_base", Assert.Single(overlay.cells).card!.uid);
        overlay.backButton!.onClick.Invoke();
        // The exit must still count as one after these further frames.
        w.World.Step(30);
        Assert.Equal(1, exits);
        Assert.Equal(Full, w.Uids);
        Assert.Equal(hide, Game.UI.hubOverlay?.Hide);
    }

    [Fact]
    public void The_detail_windows_add_with_a_full_deck_opens_the_overlay()
    {
        using var w = new ArmyWorld(Full, [.. Full, "bl_assault"]);
        var window = DetailCardControl.Open(new CardProxy(CardWorld.Card("bl_assault"), Game.User), null, w.Deck)!;
        w.World.Step(2);
        // All eight positions are filled, so the add cannot place the card and hands over to the
        // overlay in the popup layer.
        window.OnUseClick();
        w.World.Step(2);
        var overlay = Assert.IsType<CardReplacementControl>(Game.UI!.windows!.popup!.current);
        overlay.cells[0].selectionButton!.onClick.Invoke();
        Assert.Equal("bl_assault", w.Uids[1]);
    }
}
