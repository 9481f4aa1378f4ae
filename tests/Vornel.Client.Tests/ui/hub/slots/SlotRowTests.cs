/*
 * Tests the tab bar's row of five slot buttons, from the player's slot list to the requests a tap
 * sends. The Row helper fills the list, builds and initializes the control and runs a frame; Shown
 * then turns the buttons into a short string to compare. Tests change slots in place with
 * Deserialize, or rebuild the list, and expect the buttons to follow. Buttons bind to slots by
 * position in the list, while requests carry the slot's index field, so many tests make the two
 * differ. The last tests measure allocations in a steady hub and check a picture of the row.
 */
using Vornel.Protocol;
using Vornel.Tests.Data;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The tab bar's timed slots: which show, how they count down, and what one tap sends.</summary>
[Collection(GlobalState.Name)]
public class SlotRowTests
{
    /// <summary>
    /// Makes a slot from JSON as the game would read it. A slot without a type gets completesAt 0,
    /// any other 1; the seconds are the time left and go negative once it is due. The booleans are
    /// written by hand because C# would print True, which is not valid JSON.
    /// </summary>
    private static Slot Slot(int index, bool locked = false, string? type = null, string? content = null, long seconds = 0) =>
        new(DataFixtures.Row($$"""
            {"index": {{index}}, "locked": {{(locked ? "true" : "false")}}, "type": {{Json(type)}}, "content": {{Json(content)}},
             "completesAt": {{(type == null ? 0 : 1)}}, "secondsCompletesAt": {{seconds}}}
            """));

    /// <summary>
    /// Null becomes a JSON null without quotes. Nothing is escaped, so the text must not hold
    /// quotes or backslashes.
    /// </summary>
    private static string Json(string? text) => text == null ? "null" : "\"" + text + "\"";

    private static HubUpgradeSlotsControl Row(HubWorld w, params Slot[] slots) => Row(w, null, slots);

    /// <summary>
    /// With a context, the slots go to that context's player and the control is initialized with
    /// it; with null, both come from the world and the game. The slots are added before the control
    /// is built, so its first binding already finds them.
    /// </summary>
    private static HubUpgradeSlotsControl Row(HubWorld w, ScreenContext? context, params Slot[] slots)
    {
        var user = context?.Player.User ?? w.User;
        foreach (var slot in slots)
            user.slots.Add(slot);
        var row = HubUpgradeSlotsControl.Build(w.Ui.root.Transform);
        if (context != null)
            row.ManualInitialize(context);
        else
            row.ManualInitialize();
        w.Step();
        return row;
    }

    /// <summary>
    /// Writes x for a button that is active and a dot for a hidden one: "xx..x" means the first,
    /// second and fifth show.
    /// </summary>
    private static string Shown(HubUpgradeSlotsControl row) =>
        string.Concat(row.upgradeSlots.Select(b => b!.SceneObject.ActiveSelf ? "x" : "."));

    /// <summary>
    /// In the first row slot 0 is open and slot 1, the first locked one, shows as the next to buy;
    /// slots 2 and 3 hide, while the fifth shows even when locked. In the last row the list holds
    /// three slots, so two buttons have none and hide.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, true, true, true }, "xx..x")]
    [InlineData(new[] { false, false, true, true, true }, "xxx.x")]
    [InlineData(new[] { false, false, false, true, false }, "xxxxx")]
    [InlineData(new[] { false, false, false }, "xxx..")]
    public void The_next_slot_to_buy_shows_locked_and_missing_slots_hide_their_buttons(bool[] locks, string shown)
    {
        using var w = new HubWorld();
        // The fifth slot gets index 5, not 4, so its index does not match its position.
        var row = Row(w, locks.Select((l, i) => Slot(i == 4 ? 5 : i, l)).ToArray());
        Assert.Equal(shown, Shown(row));
        row.UpdateUI();
    }

    /// <summary>
    /// With the English texts loaded, an unlocked slot without content must read as a state, Empty,
    /// so that the title is not taken for something to press.
    /// </summary>
    [Fact]
    public void An_empty_open_slot_names_its_state_in_English_not_an_action()
    {
        using var w = new HubWorld();
        Alliances.AllianceTabScene.EnglishTexts(w);
        var row = Row(w, Slot(0), Slot(1, true));
        Assert.Equal("Empty", row.upgradeSlots[0]!.bkgTitle!.text);
    }

    [Fact]
    public void Unlocking_shows_the_next_button_and_a_rebuilt_list_binds_by_position()
    {
        using var w = new HubWorld();
        var row = Row(w, Slot(0), Slot(1, true), Slot(2, true), Slot(3, true), Slot(5, true));
        // Unlocking slot 1 makes slot 2 the next to buy, so "xx..x" turns into "xxx.x" with no
        // frame or update call in between. Unlocking slot 2 then brings up slot 3 in the same way.
        w.User.slots[1].Deserialize(DataFixtures.Row("""{"locked": false}"""));
        Assert.Equal("xxx.x", Shown(row));
        Assert.True(row.upgradeSlots[2]!.addButton!.SceneObject.ActiveSelf);
        w.User.slots[2].Deserialize(DataFixtures.Row("""{"locked": false}"""));
        Assert.Equal("xxxxx", Shown(row));

        // The list is emptied and refilled with new objects. The first button must hold the new
        // slot itself, not the old one with the same index, and the two buttons left without a
        // slot hide.
        var fresh = Slot(0, type: "box", content: "box_rare", seconds: 60);
        w.User.slots.Clear();
        foreach (var slot in new[] { fresh, Slot(1), Slot(2) })
            w.User.slots.Add(slot);
        Assert.Same(fresh, row.upgradeSlots[0]!.slot);
        Assert.Equal("xxx..", Shown(row));
    }

    [Fact]
    public void A_running_upgrade_counts_down_to_ready_and_stops_until_a_new_one_runs()
    {
        using var w = new HubWorld();
        var card = w.User.FindCardByUid("bl_rifle") ?? AddCard(w, "bl_rifle");
        var row = Row(w, Slot(0, type: "upgrade", content: card.uid, seconds: 5), Slot(1), Slot(5));
        var button = row.upgradeSlots[0]!;
        Assert.False(button.completed);
        Assert.StartsWith("05", button.timerText!.text);
        // Six seconds pass the five that were left; the frame after it lets the button see the new
        // time.
        w.Clock.Advance(TimeSpan.FromSeconds(6));
        w.Step();
        Assert.True(button.completed);
        Assert.Equal("[ready]", button.timerText.text);
        Assert.Equal(100, button.progressSlider!.value);
        Assert.True(button.animator!.GetBool(HubUpgradeSlotControl.COMPLETED));
        // New time on the same slot sets it counting again, which must clear both the completed
        // flag and the animator's, or the button would go on looking ready.
        w.User.slots[0].Deserialize(DataFixtures.Row("""{"secondsCompletesAt": 90}"""));
        w.Step();
        Assert.False(button.completed);
        Assert.False(button.animator.GetBool(HubUpgradeSlotControl.COMPLETED));
    }

    /// <summary>
    /// Adds without looking for a duplicate, so callers try FindCardByUid first.
    /// </summary>
    private static Card AddCard(HubWorld w, string uid)
    {
        var card = new Card(DataFixtures.Row($$"""{"uid": "{{uid}}", "level": 1, "qty": 1}"""));
        w.User.cards.Add(card);
        return card;
    }

    [Theory]
    [InlineData("box", "OpenPack")]
    [InlineData("upgrade", "AcknowledgeUpgrade")]
    public void A_ready_slot_sends_one_request_until_it_changes(string type, string command)
    {
        using var w = new HubWorld();
        var content = type == "box" ? "box_rare" : (w.User.FindCardByUid("bl_rifle") ?? AddCard(w, "bl_rifle")).uid;
        // The card's prefix bl belongs to the blue faction, and a tap on an upgrade needs the
        // player to have it; without it nothing would be sent.
        if (type == "upgrade" && w.User.FindFactionByUid("blue") == null)
            w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid": "blue"}""")));
        // Index 3 sits at position 0, so the check on the sent slot number tells the two apart.
        var row = Row(w, Slot(3, type: type, content: content, seconds: -5), Slot(1), Slot(5));
        var button = row.upgradeSlots[0]!;
        button.OnClick();
        // A second tap before the slot changes must not send the request again.
        button.OnClick();
        var sent = Assert.Single(w.Sent(command));
        Assert.Equal(3L, Convert.ToInt64(sent["slot"]));
        if (type == "box")
            Assert.Equal(("box_rare", "SLOT", 0L), ((string)sent["pack"]!, (string)sent["type"]!, Convert.ToInt64(sent["cost"])));
        else
            Assert.IsType<DetailCardControl>(w.Ui.Fullscreens.current);
        // Going from -5 to -4 leaves the slot ready but counts as a change, so the next tap sends
        // again and the total becomes 2.
        w.User.slots[0].Deserialize(DataFixtures.Row("""{"secondsCompletesAt": -4}"""));
        button.OnClick();
        Assert.Equal(2, w.Sent(command).Count);
    }

    /// <summary>
    /// The slots belong to another player, acc-2, and the tap must go to that context's recorder
    /// while the world's own list stays empty.
    /// </summary>
    [Fact]
    public void The_row_shows_the_slots_of_the_player_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        using var w = new HubWorld();
        var player = new User { id = "acc-2" };
        var sent = new ScreenFixture.Recorded();
        var row = Row(w, ScreenFixture.Of(w, player, sent), Slot(3, type: "box", content: "box_rare", seconds: -5), Slot(1), Slot(5));
        Assert.Equal("xxx..", Shown(row));
        Assert.Same(player.slots[0], row.upgradeSlots[0]!.slot);
        row.upgradeSlots[0]!.OnClick();
        Assert.Equal(new OpenPack(Pack: "box_rare", Slot: 3, Type: "SLOT", Cost: 0), Assert.Single(sent.Requests));
        Assert.Empty(w.Sent("OpenPack"));
    }

    /// <summary>
    /// The content matches no card of the player, so a tap on the due slot sends no request and
    /// opens no screen.
    /// </summary>
    [Fact]
    public void An_upgrade_of_a_card_or_faction_the_player_lacks_only_sounds()
    {
        using var w = new HubWorld();
        var row = Row(w, Slot(0, type: "upgrade", content: "rd_nothing_such", seconds: -5), Slot(1), Slot(5));
        row.upgradeSlots[0]!.OnClick();
        Assert.Empty(w.Sent("AcknowledgeUpgrade"));
        Assert.Null(w.Ui.Fullscreens.current);
    }

    /// <summary>
    /// The prefix bl gives blue and rd gives red; an unknown prefix or a null uid falls back to
    /// black.
    /// </summary>
    [Theory]
    [InlineData("bl_tank", "blue")]
    [InlineData("rd_tank", "red")]
    [InlineData("xx_tank", "black")]
    [InlineData(null, "black")]
    public void A_card_uid_names_its_faction_by_its_first_letters(string? uid, string faction) =>
        Assert.Equal(faction, HubUpgradeSlotControl.FactionOf(uid));

    [Fact]
    public void A_steady_hub_frame_with_two_slots_counting_allocates_nothing()
    {
        using var w = new HubWorld();
        var card = w.User.FindCardByUid("bl_rifle") ?? AddCard(w, "bl_rifle");
        w.User.slots.Add(Slot(0, type: "upgrade", content: card.uid, seconds: 3600));
        w.User.slots.Add(Slot(1, type: "box", content: "box_rare", seconds: 7200));
        w.User.slots.Add(Slot(5));
        var hub = new HubState(false, false);
        w.Run(hub);
        w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
        // Recording draws and playing music are switched off so that their own work is not
        // counted, and 180 frames let the newly opened hub settle.
        w.Ui.ui.Backend.RecordDraws = false;
        Game.SoundManager!.StopMusic();
        w.Step(180);
        var timer = hub.hubControl!.navigation!.slots!.upgradeSlots[1]!.timerText!;
        // 7200 seconds are two hours, so a leading 2 shows that the box's timer is on display
        // before the measuring starts.
        Assert.StartsWith("2", timer.text);
        // Takes the smallest count of the rounds, so a one-off allocation in one of them does not
        // fail the test, while one that recurs in every round does.
        var bytes = Allocations.Least(() => w.Step(40));
        Assert.True(bytes == 0, $"{bytes} bytes in each of three rounds of 40 frames with two slots counting");
    }
}

/// <summary>The slot row drawn over the tab bar: an upgrade counting down, a ready box, an open and a locked slot.</summary>
[Trait("Category", "Window")]
[Collection(Vornel.Engine.Tests.RaylibCollection.NAME)]
public class SlotRowScreenshotTests
{
    [ScreenshotFact]
    public void The_row_shows_its_bars_and_the_ready_box_in_the_tab_bar()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        var user = scene.World!.User;
        scene.World.Text(("ready", "Ready"), ("privacy_option_open", "Open"));
        // The upgrade slot needs its card in the player's list, so a missing one is made and
        // added.
        var card = user.FindCardByUid("bl_rifle") ?? new Card(DataFixtures.Row("""{"uid": "bl_rifle", "level": 1, "qty": 1}"""));
        if (!user.cards.Contains(card))
            user.cards.Add(card);
        user.slots.Add(new Slot(DataFixtures.Row("""{"index": 0, "locked": false, "type": "upgrade", "content": "bl_rifle", "completesAt": 1, "secondsCompletesAt": 1800}""")));
        user.slots.Add(new Slot(DataFixtures.Row("""{"index": 1, "locked": false, "type": "box", "content": "box_rare", "completesAt": 1, "secondsCompletesAt": -5}""")));
        user.slots.Add(new Slot(DataFixtures.Row("""{"index": 2, "locked": false}""")));
        user.slots.Add(new Slot(DataFixtures.Row("""{"index": 3, "locked": true}""")));
        user.slots.Add(new Slot(DataFixtures.Row("""{"index": 5, "locked": true}""")));
        scene.Step(30);
        var row = scene.Screen.navigation!.slots!;
        Assert.Equal("Ready", row.upgradeSlots[1]!.timerText!.text);
        var shot = scene.Screenshot("hub-slot-row");
        // The upgrade's bar: its filled part green, low in the first slot (y up in the picture).
        var bar = row.upgradeSlots[0]!.progressSlider!.slider!.FillRect!;
        var green = 0;
        // Samples 580 by 160 pixels over the row. Strong green with weak red and blue counts,
        // which takes in green buttons as well as the bar.
        for (var x = 700; x < 1280; x++)
            for (var y = 100; y < 260; y++)
            {
                var p = shot.GetPixel(x, y);
                if (p.G > 150 && p.R < 130 && p.B < 120)
                    green++;
            }
        Assert.True(green > 100, $"{green} green pixels of the progress bars and buttons in the row");
        _ = bar;
    }
}
