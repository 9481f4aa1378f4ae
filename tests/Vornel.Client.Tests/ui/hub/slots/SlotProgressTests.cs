/*
 * Checks what a busy slot's row shows and what pressing its button does. The Row helper puts a
 * slot in the player's list, wires a cloned row to a bare popup and fills it; RunningUpgrade
 * builds on that with a chosen number of gems and a substitute for the need-gems popup. Each test
 * then calls OnAcknowledge and reads the requests the HubWorld recorded and the popup now open. A
 * negative number of seconds means the slot is due, a positive one that finishing it now costs
 * gems.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>A busy slot's row: what it shows, and what its button sends or opens with the player's gems.</summary>
[Collection(GlobalState.Name)]
public class SlotProgressTests
{
    /// <summary>Stands in for the need-gems popup, which is asked for by its class: keeps the mode it was given.</summary>
    private sealed class CheckPopup : AddGoldPopupControl
    {
        /// <summary>
        /// Left empty because the popup is built from a bare object with none of the parts that
        /// drawing would fill; the mode it was opened with can still be read from data.
        /// </summary>
        protected override void OnUpdateUI() { }
    }

    /// <summary>
    /// Builds a slot with index 2 and the given seconds left, and returns it with its row and
    /// popup.
    /// </summary>
    private static (SlotProgressControl Row, UnavailableSlotPopupControl Popup, Slot Slot) Row(HubWorld w, string type, string content, long seconds)
    {
        // An upgrade row shows the card's old and new level, so the player must own the card; a
        // missing one is added at level 4.
        if (type == "upgrade" && w.User.FindCardByUid(content) == null)
            w.User.cards.Add(new Card(DataFixtures.Row($$"""{"uid": "{{content}}", "level": 4, "qty": 1}""")));
        var slot = new Slot(DataFixtures.Row($$"""
            {"index": 2, "locked": false, "type": "{{type}}", "content": "{{content}}", "completesAt": 1, "secondsCompletesAt": {{seconds}}}
            """));
        w.User.slots.Add(slot);
        var popup = new SceneObject("Busy").AddComponent<UnavailableSlotPopupControl>();
        var row = Control.Clone<SlotProgressControl>(SlotProgressControl.TemplatePath);
        // Popup and slot must both be set before UpdateUpgrade, which fills the row from them.
        row.control = popup;
        row.data = slot;
        row.UpdateUpgrade();
        return (row, popup, slot);
    }

    /// <summary>
    /// With no gems at all, the collection can only succeed if a finished upgrade is free. The row
    /// shows a full bar, no price, and the step from the card's level to the next.
    /// </summary>
    [Fact]
    public void A_finished_upgrade_is_collected_without_gems_and_opens_the_level_up()
    {
        using var w = new HubWorld();
        w.User.gems.Value = 0;
        w.Text(("level_number_short", "Lvl {0}"));
        var (row, _, _) = Row(w, "upgrade", "bl_rifle", -10);
        Assert.Equal(("[upgrade_completed_deck_editor]", 1f, false), (row.upgradeTimer!.text, row.progressSlider!.value, row.upgradeCostText!.SceneObject.ActiveSelf));
        var level = w.User.FindCardByUid("bl_rifle")!.level.Value;
        Assert.Equal(($"Lvl {level}", $"Lvl {level + 1}", true), (row.oldLevelText!.text, row.newLevelText!.text, row.cardUpgradeContent!.ActiveSelf));
        row.OnAcknowledge();
        // The request names the slot by its index field, which is 2 here.
        Assert.Equal(2L, Convert.ToInt64(Assert.Single(w.Sent("AcknowledgeUpgrade"))["slot"]));
        Assert.IsType<DetailCardControl>(w.Ui.Popups.current);
    }

    /// <summary>
    /// Gems and the substitute popup are in place before the row is filled, because the tests read
    /// the price colour straight afterwards.
    /// </summary>
    private static (SlotProgressControl Row, UnavailableSlotPopupControl Popup) RunningUpgrade(HubWorld w, long gems)
    {
        w.User.gems.Value = gems;
        w.Ui.root.references!.addGoldControl = Control.TemplateOf<CheckPopup>(w.Ui.ui.Register("AddGems", root =>
        {
            root.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 200);
            root.AddComponent<CheckPopup>();
        }));
        var (row, popup, _) = Row(w, "upgrade", "bl_rifle", 3600);
        // The popup waits to start another upgrade, which a finished one lets it start.
        popup.upgradableCardUid = "bl_rifle";
        return (row, popup);
    }

    /// <summary>
    /// One press sends two requests: the first finishes the running upgrade, the second starts the
    /// card the popup was holding. The held uid is then cleared, so the same upgrade is not started
    /// twice.
    /// </summary>
    [Fact]
    public void A_running_upgrade_is_finished_for_gems_and_the_waiting_upgrade_starts()
    {
        using var w = new HubWorld();
        var (row, popup) = RunningUpgrade(w, 100000);
        Assert.Equal(Color.White, row.upgradeCostText!.topColor);
        row.OnAcknowledge();
        Assert.Single(w.Sent("ForceAcknowledge"));
        Assert.Equal("bl_rifle", Assert.Single(w.Sent("UpgradeCard"))["card"]);
        Assert.Equal("", popup.upgradableCardUid);
    }

    /// <summary>
    /// With zero gems nothing is sent and the held uid stays, so the waiting upgrade is not lost
    /// while the player is asked for more gems.
    /// </summary>
    [Fact]
    public void A_running_upgrade_without_the_gems_shows_its_price_in_red_and_asks_for_more()
    {
        using var w = new HubWorld();
        var (row, popup) = RunningUpgrade(w, 0);
        Assert.Equal(Palette.Danger, row.upgradeCostText!.topColor);
        row.OnAcknowledge();
        Assert.Empty(w.Sent("ForceAcknowledge"));
        Assert.Empty(w.Sent("UpgradeCard"));
        Assert.Equal("bl_rifle", popup.upgradableCardUid);
        Assert.Equal(GoldAddedPopupControl.Mode.Gems, Assert.IsType<CheckPopup>(w.Ui.Popups.current).data);
    }

    /// <summary>
    /// At -5 seconds the box is due and costs 0; at 3600 it costs the slot's own
    /// ForceAcknowledgeCost.
    /// </summary>
    [Theory]
    [InlineData(-5, true)]
    [InlineData(3600, false)]
    public void A_box_opens_for_nothing_when_due_or_for_its_price_and_then_blocks_the_popup(long seconds, bool due)
    {
        using var w = new HubWorld();
        w.User.gems.Value = 100000;
        var (row, popup, slot) = Row(w, "box", "box_rare", seconds);
        // Read before the press, so that nothing the press does to the slot can change the
        // expected price.
        var price = slot.ForceAcknowledgeCost;
        row.OnAcknowledge();
        // The second press must send nothing: the first has blocked the popup, so just one
        // OpenPack is recorded.
        row.OnAcknowledge();
        var sent = Assert.Single(w.Sent("OpenPack"));
        Assert.Equal(("box_rare", "SLOT", due ? 0L : price), ((string)sent["pack"]!, (string)sent["type"]!, Convert.ToInt64(sent["cost"])));
        Assert.True(popup.blocked);
        Assert.False(row.cardUpgradeContent!.ActiveSelf);
    }
}
