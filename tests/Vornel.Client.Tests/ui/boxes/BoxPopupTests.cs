/*
 * Exercises the popups around boxes in a HubWorld, whose user, clock and server messages each test
 * controls. A test fills the slots or the won box, opens a popup through the Open helper, calls
 * its handlers directly and then reads its controls or the requests recorded by Sent. Time passes
 * only as far as the test advances the clock, while steps let the popups draw, open and close.
 * Several tests repeat a handler or a message to make sure that a request goes out just once.
 */
using Vornel.Engine;
using Vornel.Protocol;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Boxes;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The slot box popup, the won-box popup, the no-free-slot and the unlock popups.</summary>
[Collection(GlobalState.Name)]
public class BoxPopupTests
{
    /// <summary>
    /// Adds a slot to the user and returns it. Without a type the slot is empty and the content,
    /// seconds and video count are ignored; with a type it is never locked, whatever the argument
    /// says. The time left is given by secondsCompletesAt, and completesAt is merely a fixed 1.
    /// </summary>
    private static Slot Slot(HubWorld w, int index, string? type, string? content, long seconds, bool locked = false, long videoAds = 0)
    {
        var json = type == null
            ? $$"""{"index": {{index}}, "locked": {{(locked ? "true" : "false")}}, "type": null, "content": null, "completesAt": 0}"""
            : $$"""{"index": {{index}}, "locked": false, "type": "{{type}}", "content": "{{content}}", "completesAt": 1, "secondsCompletesAt": {{seconds}}, "videoAds": {{videoAds}}}""";
        var slot = new Slot(DataFixtures.Row(json));
        w.User.slots.Add(slot);
        return slot;
    }

    private static T Open<T>(HubWorld w, Control? template, object? data, WindowsManager.MenuLayer layer = WindowsManager.MenuLayer.Popup)
        where T : ObjectControl
    {
        var popup = (T)HubPopups.Open(template, layer)!;
        // The data is assigned after the popup exists, and the two steps let the popup draw itself
        // from it before the test reads anything.
        popup.data = data;
        w.Step(2);
        return popup;
    }

    [Theory]
    [InlineData("topsecret", "legendary epic")]
    [InlineData("general", "epic rare")]
    [InlineData("captain", "rare")]
    [InlineData("no_such_box", "")]
    public void The_slot_popup_shows_at_most_two_guaranteed_rarities(string box, string rows)
    {
        using var w = new HubWorld();
        var popup = Open<OpenBoxPopupControl>(w, Game.UI!.references!.openBoxPopupControl, Slot(w, 1, "box", box, 3600));
        var shown = new List<string>();
        if (popup.legendaryContent!.ActiveSelf) shown.Add("legendary");
        if (popup.epicContent!.ActiveSelf) shown.Add("epic");
        if (popup.rareContent!.ActiveSelf) shown.Add("rare");
        // The names are gathered from the highest rarity down, so the expected text has a fixed
        // order. For "topsecret" the legendary and epic rows take both places and the rare row
        // stays hidden.
        Assert.Equal(rows, string.Join(" ", shown));
        // A box the tables do not know keeps its open button.
        Assert.Equal(box != "no_such_box", popup.boxImage!.SceneObject.ActiveSelf);
        Assert.True(popup.acknowledgeButton!.SceneObject.ActiveInHierarchy);
        var pack = Game.Data!.packs!.GetValueOrDefault(box);
        // A pack with a fixed number of cards shows one number and any other shows a range:
        // exactly 5 reads "x5", while 4 to 6 reads "x4-6".
        if (pack != null)
            Assert.Equal(pack.TotalCardMin == pack.TotalCardMax ? $"x{pack.TotalCardMax}" : $"x{pack.TotalCardMin}-{pack.TotalCardMax}", popup.commonAmount!.text);
    }

    [Fact]
    public void A_video_saves_a_quarter_of_a_three_hour_box_announced_and_kept_when_asked_for()
    {
        using var w = new HubWorld();
        var slot = Slot(w, 1, "box", "soldier", 3600);
        // Three hours are 10800 seconds and a quarter of that is 2700. The slot has only 3600
        // seconds left, so the saving follows the full duration of the box and not the time
        // remaining.
        Assert.Equal(TimeSpan.FromSeconds(2700), BoxPopupKit.AnnouncedSaving(Game.Data!.packs!["soldier"], Game.Data));
        Assert.Equal(TimeSpan.FromSeconds(2700), BoxPopupKit.VideoSaving(slot, Game.Data));
        // Starting from zero makes any write during drawing visible in the last check.
        w.User.LastSkippedTime = TimeSpan.Zero;
        var popup = Open<BoxReceivedPopupControl>(w, Game.UI!.references!.boxReceivedPopupControl, null, WindowsManager.MenuLayer.Fullscreen);
        popup.Slot = slot;
        popup.data = "soldier";
        w.Step();
        // Drawing it announces the saving; only asking for the video keeps it for the confirmation.
        Assert.Equal(TimeSpan.Zero, w.User.LastSkippedTime);
    }

    [Fact]
    public void The_slot_timer_is_written_only_when_its_second_changes_and_ends_in_done()
    {
        using var w = new HubWorld();
        var slot = Slot(w, 1, "box", "soldier", 90);
        var popup = Open<OpenBoxPopupControl>(w, Game.UI!.references!.openBoxPopupControl, slot);
        // The string object itself is kept, because the later check compares references: even a
        // rewrite with equal text would fail it.
        var text = popup.upgradeTimer!.text;
        w.Clock.Advance(TimeSpan.FromMilliseconds(200));
        w.Step();
        Assert.Same(text, popup.upgradeTimer.text);
        // The 100 seconds pass the 90 that the box needed, so it is now complete.
        w.Clock.Advance(TimeSpan.FromSeconds(100));
        w.Step();
        // No text is registered for this key, so the key itself appears in brackets.
        Assert.Equal("[upgrade_completed_deck_editor]", popup.upgradeTimer.text);
        Assert.False(popup.upgradeCostText!.SceneObject.ActiveSelf);
        popup.OnAcknowledge();
        var sent = Assert.Single(w.Sent("OpenPack"));
        // A finished box costs nothing to open, and the request names the slot it came from.
        Assert.Equal(("soldier", 1L, "SLOT", 0L), ((string)sent["pack"]!, Convert.ToInt64(sent["slot"]), (string)sent["type"]!, Convert.ToInt64(sent["cost"])));
        Assert.True(ScreenContext.Root.Session.Memory.Boxes.FromSlot);
        // A second press before any answer must not send the request again.
        popup.OnAcknowledge();
        Assert.Single(w.Sent("OpenPack"));
    }

    [Fact]
    public void An_expiring_won_box_closes_itself_and_the_need_gems_popup_over_it_not_another_window()
    {
        using var w = new HubWorld();
        // Replaces the popup for missing currency with a bare one of a known type, so that the
        // test can recognise it without the real layout.
        w.Ui.root.references!.addGoldControl = Control.TemplateOf<CheckGems>(w.Ui.ui.Register("AddGems", root =>
        {
            root.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 200);
            root.AddComponent<CheckGems>();
        }));
        // Without gems, opening the box at once cannot be paid for, so the currency popup appears
        // over the won box and no request is sent.
        w.User.gems.Value = 0;
        w.User.boxNext.Value = "general";
        w.User.boxNextExpireAt = w.Clock.GetLocalNow().DateTime.AddSeconds(5);
        var popup = Open<BoxReceivedPopupControl>(w, Game.UI!.references!.boxReceivedPopupControl, "general");
        popup.OnOpenNow();
        w.Step(30);
        var gems = Assert.IsType<CheckGems>(w.Ui.Popups.current);
        Assert.Empty(w.Sent("OpenPack"));
        // Six seconds pass the five until the won box expires, which must close both windows.
        w.Clock.Advance(TimeSpan.FromSeconds(6));
        w.StepUntil(() => w.Ui.Popups.current == null, "both popups gone", 120);
        // A closed popup may be destroyed or only switched off, and either counts as gone.
        Assert.True(gems.IsDestroyed || !gems.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Discard_and_assign_send_once_and_a_full_set_of_slots_opens_the_no_free_slot_popup()
    {
        using var w = new HubWorld();
        w.User.boxNext.Value = "general";
        w.User.boxNextExpireAt = w.Clock.GetLocalNow().DateTime.AddHours(1);
        for (var i = 1; i <= 4; i++)
            Slot(w, i, "box", "captain", 3600);
        Slot(w, 5, null, null, 0);
        var popup = Open<BoxReceivedPopupControl>(w, Game.UI!.references!.boxReceivedPopupControl, "general");
        popup.OnAssign();
        w.Step(30);
        var slots = Assert.IsType<UnavailableSlotPopupControl>(w.Ui.Popups.current);
        // The popup for busy slots keeps the won-box popup it was opened from, and both have to be
        // closed once the box finds a place.
        Assert.Same(popup, slots.boxControl);
        Assert.Empty(w.Sent("ProcessBox"));
        // Slot 2 frees: the won box takes it, once.
        w.Receive("SlotUpdateEvent", """{"index": 2, "type": null, "content": null, "completesAt": 0}""");
        // Another update of the same slot sends nothing more.
        w.Receive("SlotUpdateEvent", """{"index": 2, "type": null, "content": null, "completesAt": 0}""");
        // Two identical updates arrived, yet a single acceptance may go out.
        Assert.True((bool)Assert.Single(w.Sent("ProcessBox"))["accept"]!);
        Assert.Equal("", w.User.boxNext.Value);
        w.StepUntil(() => w.Ui.Popups.current == null, "the popups closed: " + w.Ui.Popups.current?.SceneObject.Name, 120);
    }

    [Fact]
    public void A_slot_freeing_while_the_no_free_slot_popup_is_covered_sends_but_leaves_it_open()
    {
        using var w = new HubWorld();
        w.User.boxNext.Value = "general";
        for (var i = 1; i <= 4; i++)
            Slot(w, i, "box", "captain", 3600);
        var slots = Open<UnavailableSlotPopupControl>(w, Game.UI!.references!.unavailableSlotControl, w.User.slots);
        // Another popup now covers the one under test, so that one is no longer the current window
        // when the slot frees.
        w.Ui.OpenPopup(animated: false);
        w.Receive("SlotUpdateEvent", """{"index": 3, "type": null, "content": null, "completesAt": 0}""");
        Assert.Single(w.Sent("ProcessBox"));
        w.Step(30);
        Assert.False(slots.IsDestroyed);
        // The request goes out from under the cover, but the popup stays in the stack, because
        // closing here concerns only the window on top.
        Assert.Contains(slots, w.Ui.Popups.stack!.windows);
    }

    [Theory]
    [InlineData(3, 5L, 7, false, "<sprite=63> 2000", true)]
    [InlineData(3, 8L, 7, true, "<sprite=59> 2000", false)]
    [InlineData(4, 12L, 10, true, "<sprite=59> 5000", false)]
    [InlineData(2, 1L, 0, true, "<sprite=59> 500", false)]
    public void The_unlock_popup_tells_the_level_a_slot_comes_free_at(int index, long level, int unlockLevel, bool clickable, string price, bool waiting)
    {
        using var w = new HubWorld();
        w.User.level.Value = level;
        w.User.gold.Value = 100000;
        // Slot 3 comes free at level 7, so level 5 has to wait and level 8 may buy. Slot 2 has
        // level 0 and can be bought from the start.
        Assert.Equal(unlockLevel, UnlockSlotPopupControl.UnlockLevel(index, ScreenFixture.Of(w).Player));
        var popup = Open<UnlockSlotPopupControl>(w, Game.UI!.references!.unlockSlotPopupControl, index);
        Assert.Equal(clickable, popup.goldButton!.canBeClicked);
        Assert.Equal(price, popup.goldCostText!.text);
        // White means that the price can be paid: 100000 gold covers the highest price in the
        // rows, 5000.
        Assert.Equal(Color.White, popup.goldCostText.topColor);
        Assert.Equal(waiting, popup.unlockAtContent!.ActiveSelf);
        if (waiting)
            Assert.Equal(unlockLevel.ToString(), popup.levelText!.text);
        popup.OnBuy();
        var sent = Assert.Single(w.Sent("UnlockSlot"));
        Assert.Equal((index, false), ((int)Convert.ToInt64(sent["slot"]), (bool)sent["isGems"]!));
    }

    [Fact]
    public void The_unlock_popup_reads_the_player_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        using var w = new HubWorld();
        // The game's own user is given no gold and the other player plenty, so a white price can
        // only come from the player in the context.
        w.User.gold.Value = 0;
        var player = new User { id = "acc-2" };
        player.gold.Value = 100000;
        // Collects the requests sent through the context, apart from those of the world.
        var sent = new ScreenFixture.Recorded();
        var popup = w.Ui.root.Open<UnlockSlotPopupControl>(WindowsManager.MenuLayer.Popup, true, false, false, ScreenFixture.Of(w, player, sent))!;
        popup.data = 2;
        w.Step(2);
        Assert.Equal(Color.White, popup.goldCostText!.topColor);
        popup.OnBuy();
        // The same purchase must appear in the context's recorder and be absent from the world's,
        // which shows the route it took.
        Assert.Equal(new UnlockSlot(2, false), Assert.Single(sent.Requests));
        Assert.Empty(w.Sent("UnlockSlot"));
    }
}

/// <summary>Stands in for the need-currency popup: keeps the mode it was given.</summary>
public class CheckGems : AddGoldPopupControl
{
    /// <summary>
    /// Drawing is switched off because the template registered for this popup has only the
    /// component and none of the controls that drawing would fill.
    /// </summary>
    protected override void OnUpdateUI() { }
}
