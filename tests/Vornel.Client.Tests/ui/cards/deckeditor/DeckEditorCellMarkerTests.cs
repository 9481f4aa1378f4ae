/*
 * Gives the player's shop and upgrade slots as JSON before the army tab opens, then reads the
 * markers off the controls. World puts the base, the rifle and the tank in the deck and leaves the
 * other owned cards to the collection, so markers can be checked both on a deck slot and on a
 * collection cell. Later changes are partial rows deserialized into the same user objects, and the
 * controls then get a few frames to follow.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;

/// <summary>
/// The army tab's cells beside their card: the card shop's tag, an instant upgrade on offer, the ready animation of
/// a card with its copies, and a running upgrade's time and bar in place of the level, in the deck and the collection.
/// </summary>
[Collection(GlobalState.Name)]
public class DeckEditorCellMarkerTests
{
    private static readonly string[] Deck = ["bl_base", "bl_rifle", "bl_tank", "", "", "", "", ""];

    /// <summary>
    /// The shop argument is the inside of a JSON object without its braces, while slots is a whole
    /// array. The jet has nine copies where its next level asks two, which makes it the card that
    /// is ready to upgrade from the start.
    /// </summary>
    private static ArmyWorld World(string shop, string slots = "[]", bool window = false) => new(Deck, window: window,
        extraCards: ["""{"uid":"bl_jet","count":9,"level":1,"isPly":true,"upgrade":{"bl_jet":2}}"""],
        beforeTab: () =>
        {
            Game.User!.shop.Deserialize(DataFixtures.Row("{\"freeReset\": 0, " + shop + "}"));
            Game.User.Deserialize(DataFixtures.Row("{\"slots\": " + slots + "}"));
        });

    [Fact]
    public void Cells_show_the_shops_tag_or_an_instant_upgrade_of_the_cards_level_that_it_lacks_the_copies_for()
    {
        using var w = World("""
            "cards": [{"uid": "bl_hmg"}, {"uid": "bl_tank"}],
            "upgrades": [{"uid": "bl_mgtruck", "level": 1}, {"uid": "bl_heli", "level": 2}, {"uid": "bl_hmg", "level": 1},
                         {"uid": "bl_rifle", "level": 1}, {"uid": "bl_atinfantry", "level": 1, "bought": true}, {"uid": "bl_jet", "level": 1}]
            """);
        bool Shown(DeckEditorCollectionCardControl c) => c.shopIcon!.SceneObject.ActiveSelf;
        bool Instant(DeckEditorCollectionCardControl c) => c.instantUpgradeIcon!.SceneObject.ActiveSelf;
        // The hmg is both among the shop's cards and among its instant upgrades: the tag wins and
        // the upgrade icon stays off.
        Assert.Equal((true, false), (Shown(w.Cell("bl_hmg")), Instant(w.Cell("bl_hmg"))));
        // The offer is for level 1, the truck is at level 1, and its single copy does not suffice,
        // so the instant upgrade shows.
        Assert.Equal((false, true), (Shown(w.Cell("bl_mgtruck")), Instant(w.Cell("bl_mgtruck"))));
        // Another level's offer, a bought one, one for a card that has its copies: none shows.
        Assert.False(Instant(w.Cell("bl_heli")));
        Assert.False(Instant(w.Cell("bl_atinfantry")));
        Assert.False(Instant(w.Cell("bl_jet")));
        Assert.False(Shown(w.Cell("bl_aainfantry")) || Instant(w.Cell("bl_aainfantry")));

        // The same rules hold in the deck: the rifle in slot 1 has just an upgrade on offer, the
        // tank in slot 2 has the shop's tag, and slot 3 is empty and shows neither.
        Assert.Equal((false, true), (w.Slot(1).shopIcon!.SceneObject.ActiveSelf, w.Slot(1).instantUpgradeIcon!.SceneObject.ActiveSelf));
        Assert.Equal((true, false), (w.Slot(2).shopIcon!.SceneObject.ActiveSelf, w.Slot(2).instantUpgradeIcon!.SceneObject.ActiveSelf));
        Assert.False(w.Slot(3).shopIcon!.SceneObject.ActiveSelf || w.Slot(3).instantUpgradeIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_card_with_its_copies_plays_the_ready_animation_and_the_others_do_not()
    {
        using var w = World("\"cards\": []");
        w.World.Step(2);
        Assert.Equal(DetailCardControl.UPGRADE_READY, UpgradeReadyAnimation.Current(w.Cell("bl_jet").upgradeReadyAnim));
        Assert.Equal(DetailCardControl.UPGRADE_NOT_READY, UpgradeReadyAnimation.Current(w.Cell("bl_hmg").upgradeReadyAnim));
        Assert.Equal(DetailCardControl.UPGRADE_NOT_READY, UpgradeReadyAnimation.Current(w.Slot(1).upgradeReadyAnim));
        // The copies arrive: the slot's card is ready.
        Game.User!.FindCardByUid("bl_rifle")!.Deserialize(DataFixtures.Row("""{"count": 5, "upgrade": {"bl_rifle": 2}}"""));
        // At level 1 the rifle now has five copies against the two asked for.
        Game.User.FindCardByUid("bl_rifle")!.level.Value = 1;
        // The slot is told to look at its card again, and the frames after it let the animation
        // change state.
        w.Slot(1).UpdateUI();
        w.World.Step(2);
        Assert.Equal(DetailCardControl.UPGRADE_READY, UpgradeReadyAnimation.Current(w.Slot(1).upgradeReadyAnim));
    }

    [Fact]
    public void A_running_upgrade_shows_its_time_over_a_filling_bar_in_place_of_the_level_and_done_when_over()
    {
        // Commons upgrade to level 2 in 60 seconds: 30 left is half way.
        using var w = World("\"cards\": []", """
            [{"index": 1, "locked": false, "type": "upgrade", "content": "bl_aainfantry", "completesAt": 1, "secondsCompletesAt": 30},
             {"index": 2, "locked": false, "type": "upgrade", "content": "bl_rifle", "completesAt": 1, "secondsCompletesAt": 30}]
            """);
        w.World.Step(2);
        var cell = w.Cell("bl_aainfantry");
        w.World.Step(2);
        Assert.True(cell.activeUpgradeContent!.ActiveSelf);
        Assert.False(cell.upgradeSlider!.SceneObject.ActiveSelf || cell.level!.SceneObject.ActiveSelf);
        Assert.Equal(Utils.FormatTimeSpan(TimeSpan.FromSeconds(30), false), cell.upgradeTimer!.text);
        // Half of the time is 50 on a bar that ends at 100. The range leaves room for the time
        // that passes while frames are stepped.
        Assert.InRange(cell.upgradeProgressSlider!.value, 45, 55);
        var slot = w.Slot(1);
        Assert.True(slot.InUpgradeState && slot.upgradePanel!.ActiveSelf);
        Assert.False(slot.levelPanel!.ActiveSelf || slot.cardCountSlider!.SceneObject.ActiveSelf);
        Assert.InRange(slot.upgradeProgressSlider!.value, 45, 55);

        // Minus one second left puts the end in the past: both bars must stand at exactly 100 and
        // the time gives way to "Ready!".
        foreach (var s in Game.User!.slots)
            s.Deserialize(DataFixtures.Row("""{"secondsCompletesAt": -1}"""));
        w.World.Step(2);
        Assert.Equal("Ready!", cell.upgradeTimer.text);
        Assert.Equal((100f, 100f), (cell.upgradeProgressSlider.value, slot.upgradeProgressSlider.value));

        // Collected: the level comes back.
        foreach (var s in Game.User.slots)
            s.Deserialize(DataFixtures.Row("""{"type": "", "content": ""}"""));
        // No UpdateUI is called here. The cell and the slot have to notice the emptied upgrade
        // slots by themselves within these frames.
        w.World.Step(2);
        Assert.False(cell.activeUpgradeContent.ActiveSelf);
        Assert.True(cell.level.SceneObject.ActiveSelf);
        Assert.True(!slot.InUpgradeState && slot.levelPanel.ActiveSelf && !slot.upgradePanel.ActiveSelf);
    }

    [ScreenshotFact]
    [Trait("Category", "Window")]
    public void The_markers_and_a_running_upgrade_as_drawn()
    {
        using var w = World("""
            "cards": [{"uid": "bl_hmg"}], "upgrades": [{"uid": "bl_mgtruck", "level": 1}, {"uid": "bl_rifle", "level": 1}]
            """, """[{"index": 1, "locked": false, "type": "upgrade", "content": "bl_tank", "completesAt": 1, "secondsCompletesAt": 40}]""", window: true);
        // Nothing is asserted in this test. It waits for the loads to answer and leaves a picture
        // of the hmg's tag, the offers on the truck and the rifle, and the tank's upgrade running
        // in its deck slot.
        w.World.Step(60);
        w.World.Screenshot("army-markers");
    }
}
