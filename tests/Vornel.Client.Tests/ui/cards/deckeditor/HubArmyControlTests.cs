/*
 * Drives the army tab as a player would: drops and removals, saving and switching decks, clearing,
 * dragging, reopening from the pool and the idle figurine. Tests call the tab's handlers or press
 * its buttons, then read the deck through ArmyWorld and the commands from the hub's socket. An
 * edit stays local until the tab is left, the deck is switched or SaveDeck is called, so the order
 * of steps matters in the saving tests. With the socket down, a save waits in the session's memory
 * for the next sign-in. The scale of the collection is checked both on the live tab and as a
 * function alone.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Tests.Net;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

[Collection(GlobalState.Name)]
public class HubArmyControlTests
{
    /// <summary>
    /// Has both filled and empty unit positions, so a drop can replace, swap, move or fill.
    /// </summary>
    private static readonly string[] TwoUnits = ["bl_base", "bl_rifle", "bl_hmg", "", "", "", "", ""];

    [Fact]
    public void The_slots_show_the_deck_and_the_collection_the_rest_of_the_faction()
    {
        using var w = new ArmyWorld(TwoUnits);
        var slots = w.Army.allGroup!.cardGroup;
        Assert.Equal(8, slots.Count);
        Assert.Equal("bl_base", slots[0].card!.uid);
        // Position 0 is the place for the building, set apart from the units by its separator.
        Assert.Equal(DeckEditorCardControl.CardType.Building, slots[0].cardType);
        Assert.True(slots[0].separator!.ActiveSelf);
        Assert.Null(slots[3].card);
        Assert.True(slots[3].missingBackground!.ActiveSelf);
        // Cards in the deck are left out; locked ones other than the next unlock are hidden.
        Assert.DoesNotContain("bl_rifle", w.Listed);
        Assert.DoesNotContain("bl_base", w.Listed);
        Assert.Contains("bl_tank", w.Listed);
        // bl_specialops is locked and not the next unlock, so it is hidden, while bl_assault is
        // the next unlock and leads the list.
        Assert.DoesNotContain("bl_specialops", w.Listed);
        Assert.All(w.Listed, uid => Assert.StartsWith("bl_", uid));
        Assert.Equal("bl_assault", w.Listed[0]);
    }

    [Fact]
    public void A_deck_shorter_than_the_slots_shows_the_rest_empty()
    {
        using var w = new ArmyWorld(["bl_base", "bl_rifle"]);
        Assert.Equal(8, w.Army.allGroup!.cardGroup.Count);
        Assert.Null(w.Slot(5).card);
    }

    [Fact]
    public void Drops_follow_the_kind_rules()
    {
        using var w = new ArmyWorld(TwoUnits);
        // A collection unit onto a filled unit slot replaces it; the replaced card returns to the list.
        w.Army.CardSwap(w.Slot(1), w.Cell("bl_tank"));
        Assert.Equal("bl_tank", w.Uids[1]);
        // The list follows the deck at once: no frame is stepped between the drop and these
        // checks.
        Assert.Contains("bl_rifle", w.Listed);
        Assert.DoesNotContain("bl_tank", w.Listed);
        // Onto the base: nothing.
        w.Army.CardSwap(w.Slot(0), w.Cell("bl_heli"));
        Assert.Equal("bl_base", w.Uids[0]);
        // Onto an empty unit slot: fills it.
        w.Army.CardSwap(w.Slot(4), w.Cell("bl_heli"));
        Assert.Equal("bl_heli", w.Uids[4]);
        // Two deck units swap; a unit onto the base does nothing.
        w.Army.CardSwap(w.Slot(1), w.Slot(2));
        // Before this swap the deck was base, tank, hmg, empty, heli.
        Assert.Equal(["bl_base", "bl_hmg", "bl_tank"], w.Uids[..3]);
        w.Army.CardSwap(w.Slot(1), w.Slot(0));
        Assert.Equal(["bl_base", "bl_hmg", "bl_tank"], w.Uids[..3]);
        // A deck unit onto an empty unit slot moves there.
        w.Army.CardSwap(w.Slot(1), w.Slot(6));
        // The slot the unit came from is left empty, and the cards between do not close up.
        Assert.Equal("", w.Uids[1]);
        Assert.Equal("bl_hmg", w.Uids[6]);
        // Removing: a unit goes back to the list, the base stays.
        w.Army.RemoveCard(w.Slot(6));
        Assert.Equal("", w.Uids[6]);
        w.Army.RemoveCard(w.Slot(0));
        Assert.Equal("bl_base", w.Uids[0]);
        Assert.True(w.Army.hasEditedDeck);
    }

    [Fact]
    public void Leaving_the_tab_sends_the_deck_with_levels_as_strings_and_owned_cards_only()
    {
        using var w = new ArmyWorld(["bl_base", "bl_rifle", "bl_glider", "", "", "", "", ""]);
        w.Army.CardSwap(w.Slot(3), w.Cell("bl_tank"));
        // Destroying the control is how the tab is left here, and the edit must go out exactly
        // once as it happens.
        Control.Destroy(w.Army);
        var sent = Assert.Single(w.World.Hub.Sent("EditDeck"));
        Assert.Equal("deck0", sent["name"]);
        Assert.Equal("blue", sent["faction"]);
        var cards = ((List<object?>)sent["cards"]!).Cast<Dictionary<string, object?>>().ToList();
        Assert.Equal(["bl_base", "bl_rifle", "bl_tank"], cards.Select(c => c["uid"]));
        // The level is compared as the string "1", while the index goes through Convert, which
        // accepts whichever number type was sent.
        Assert.Equal("1", cards[0]["level"]);
        // The glider at position 2 is not owned and is left out, but the tank keeps its own index
        // 3 instead of moving up into the gap.
        Assert.Equal(3L, Convert.ToInt64(cards[2]["index"]));
    }

    [Fact]
    public void A_deck_switch_saves_the_edit_first_then_activates_the_deck()
    {
        // VIP is needed because the deck buttons do nothing without it.
        using var w = new ArmyWorld(TwoUnits, vip: true);
        w.Army.RemoveCard(w.Slot(2));
        w.Army.OnDeckToggle(1);
        // Only the two commands in question are kept, so anything else the client sends does not
        // disturb the comparison of their order.
        var commands = Game.Socket!.Sent().Select(m => m["command"] as string).Where(c => c is "EditDeck" or "SetActiveDeck").ToList();
        Assert.Equal(["EditDeck", "SetActiveDeck"], commands);
        Assert.Equal(1, w.World.User.GetFactionByUid("blue")!.activeDeck.Value);
        Assert.Equal(1, w.Army.currentDeckIndex);
        // The edit must carry the index of the deck being left. If the switch came first, the
        // changes could be saved over deck 1.
        Assert.Equal(0, Convert.ToInt32(w.World.Hub.Sent("EditDeck")[0]["index"]));
        Vornel.Tests.Hub.DeckTogglePulse.AssertPulse(f => w.World.Step(f), w.Army.deckTogglesAnimators, 1, w.Army.deckToggles[1]!.SceneObject);
        // The chosen deck again: nothing changes, nothing plays.
        w.Army.OnDeckToggle(1);
        Assert.Equal(DeckToggleAnimation.IDLE, w.Army.deckTogglesAnimators[1]!.GetCurrentState(0).Name);
    }

    [Fact]
    public void The_collection_takes_the_scale_of_the_screen_ratio_at_start_and_at_each_change_and_rows_fill_the_view()
    {
        // The root's ratio manager, which tells of a change of the screen's size.
        using var w = new ArmyWorld(TwoUnits, beforeTab: static () =>
            Game.AspectRatioManager = new SceneObject("Game").AddComponent<CameraAspectRatioManager>());
        var list = w.Army.collection!.listView!;
        var content = list.scrollRect!.Content!;
        // Checks the tab's layout for one screen ratio: the content has the scale computed for it
        // on both axes, and the number of cells in a row suits the width that results.
        void Fits(float ratio)
        {
            var scale = HubArmyControl.CollectionScale(ratio);
            Assert.Equal(scale, content.LocalScale.X, 3);
            Assert.Equal(scale, content.LocalScale.Y, 3);
            // The rows take as many cells as fit, scaled, in the view's width, and not one more.
            var step = (list.itemSize.X + list.spacing.X) * scale;
            // A row of n cells carries n + 1 gaps, one after each cell and one more at the edge,
            // hence n * (size + gap) + gap, all scaled.
            var row = list.itemsPerRow * step + list.spacing.X * scale;
            // The half unit allows for rounding in the widths.
            Assert.True(row <= list.ViewportWidth + 0.5f, $"a row of {list.itemsPerRow} is {row} wide in a view of {list.ViewportWidth}");
            Assert.True(row + step > list.ViewportWidth, $"a row of {list.itemsPerRow} leaves room for another in {list.ViewportWidth}");
        }
        Fits(16f / 9f);
        // At 16:9 a cell shows at its drawn size, six a row as the tab is laid out.
        Assert.Equal(DeckEditorCollectionCardControl.Size.X, list.itemSize.X * content.LocalScale.X, 1);
        var backend = w.World.Hub.Ui.ui.Backend;
        backend.Resize(960, 720);
        // The new size reaches the tab through the ratio manager, so frames have to pass before
        // the layout is read.
        w.World.Step(3);
        Fits(4f / 3f);
        var cell = w.Cell("bl_tank");
        Assert.True(cell.SceneObject.ActiveInHierarchy);
        // Going back to the first size shows that the scale is worked out from the ratio each time
        // and does not build up on the last one.
        backend.Resize(1280, 720);
        w.World.Step(3);
        Fits(16f / 9f);
    }

    [Fact]
    public void The_pooled_tab_initialised_again_listens_once_to_the_ratio_and_not_at_all_once_shut()
    {
        CameraAspectRatioManager? manager = null;
        using var w = new ArmyWorld(TwoUnits, beforeTab: () =>
            Game.AspectRatioManager = manager = new SceneObject("Game").AddComponent<CameraAspectRatioManager>());
        // The event's handlers cannot be read from outside its class, so reflection fetches the
        // field behind it. Only delegates that target this tab are counted, and a field that is
        // null because nobody listens counts as 0.
        int Listeners() => (typeof(CameraAspectRatioManager).GetField(nameof(CameraAspectRatioManager.onAspectRatioChange),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(manager) as Delegate)?
            .GetInvocationList().Count(d => d.Target == w.Army) ?? 0;
        Assert.Equal(1, Listeners());
        // Several rounds are run because a handler added twice or left behind would push the count
        // above one.
        for (var i = 0; i < 3; i++)
        {
            w.Army.ManualShutdown();
            Assert.Equal(0, Listeners());
            w.Army.ManualInitialize();
        }
        Assert.Equal(1, Listeners());
    }

    [Fact]
    public void Without_vip_the_deck_buttons_do_nothing()
    {
        using var w = new ArmyWorld(TwoUnits);
        w.Army.OnDeckToggle(1);
        Assert.Equal(0, w.Army.currentDeckIndex);
        Assert.Empty(w.World.Hub.Sent("SetActiveDeck"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Without_vip_a_press_on_a_locked_deck_button_offers_vip(int deck)
    {
        using var w = new ArmyWorld(TwoUnits);
        // The press goes through the hub's Click and not straight to OnDeckToggle, so that
        // whatever catches it on a locked button is tested too.
        w.World.Hub.Click(w.Army.deckToggles[deck]!);
        w.World.Step(10);
        Assert.IsType<Vornel.Client.Ui.Store.StoreFeaturedVipControl>(Game.UI!.windows!.popup!.current);
        Assert.Equal(0, w.Army.currentDeckIndex);
        // With VIP the press switches decks and nothing is caught.
        Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        // Gives the popup layer time to clear before the same button is pressed again.
        w.World.Step(30);
        // VIP is granted on the live profile, and the open tab has to follow without being opened
        // again.
        w.World.User.vip.Value = true;
        w.World.Hub.Click(w.Army.deckToggles[deck]!);
        w.World.Step(10);
        Assert.Equal(deck, w.Army.currentDeckIndex);
        Assert.Null(Game.UI.windows.popup.current);
    }

    [Fact]
    public void Validation_and_clearing()
    {
        using var w = new ArmyWorld(TwoUnits);
        w.Army.RemoveCard(w.Slot(2));
        // One unit beside the base is enough for a valid deck. Taking out the last one makes it
        // invalid and switches the training button off.
        Assert.True(w.Army.hasValidDeck);
        w.Army.RemoveCard(w.Slot(1));
        Assert.False(w.Army.hasValidDeck);
        Assert.False(w.Army.trainingButton!.interactable);
        w.Army.CardSwap(w.Slot(1), w.Cell("bl_tank"));
        w.Army.CardSwap(w.Slot(2), w.Cell("bl_heli"));
        // Clearing takes two steps: this opens the question, and the confirm button empties the
        // unit slots and leaves the base.
        w.Army.OnClear();
        Assert.True(w.Army.clearPopupContent!.ActiveSelf);
        w.Army.confirmButton!.onClick.Invoke();
        Assert.False(w.Army.clearPopupContent.ActiveSelf);
        Assert.Equal(["bl_base", "", "", "", "", "", "", ""], w.Uids);
        Assert.False(w.Army.hasValidDeck);
    }

    [Theory]
    [InlineData(new[] { "bl_base", "bl_rifle", "bl_mgtruck" }, "2")] // (1 + 3) / 2
    [InlineData(new[] { "bl_base", "bl_hmg", "bl_atinfantry", "bl_tank" }, "2.7")] // 8 / 3, halves to even
    [InlineData(new[] { "bl_base" }, "0")]
    public void The_average_cost_counts_the_units_only(string[] deck, string expected)
    {
        // The average is written with the current culture's decimal mark, so the culture is fixed
        // to get "2.7" and put back afterwards, as it would otherwise stay changed for later tests
        // on this thread.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            using var w = new ArmyWorld(deck);
            // The base is left out of both the sum and the count. With the base alone there is no
            // unit to divide by, and the result is "0".
            Assert.Equal(expected, HubArmyControl.ArmyDetails(w.Deck, w.World.User).averageCost);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_pooled_tab_opened_again_subscribes_once()
    {
        using var w = new ArmyWorld(TwoUnits);
        var army = w.Army;
        Control.Destroy(army);
        var again = Control.Clone(Control.TemplateOf<HubArmyControl>(Templates.Find(HubArmyControl.TemplatePath)!), usePool: true);
        // Destroying the tab handed it back to the pool, so this is the same object, along with
        // any subscription it had failed to drop.
        Assert.Same(army, again);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, again, false, true);
        again.data = w.World.User.GetFactionByUid("blue");
        w.World.Step(2);
        // Counts edits from a single press. A confirm handler still bound from the first opening
        // would run the clear a second time and could raise the number. Empty slots count as well,
        // as this deck holds just two units.
        var edits = 0;
        Game.ClientEventsHelper!.onEditDeck += (_, _) => edits++;
        again.OnClear();
        again.confirmButton!.onClick.Invoke();
        // One clear empties each of the seven unit slots once.
        Assert.Equal(7, edits);
    }

    [Fact]
    public void The_ghost_of_a_collection_drag_greys_the_other_kind_and_goes_at_the_end()
    {
        using var w = new ArmyWorld(TwoUnits);
        var collection = w.Army.collection!;
        var e = new PointerEvent(null) { Position = new System.Numerics.Vector2(600, 200), PressPosition = new System.Numerics.Vector2(600, 100) };
        var info = w.Cell("bl_tank").info!;
        collection.OnItemBeginDrag(e, info);
        Assert.NotNull(collection.cardDragControl);
        // The tank is a unit, so the base's slot turns grey while unit slots keep their look,
        // whether filled (1) or empty (4).
        Assert.True(w.Slot(0).isDisabledLook);
        Assert.False(w.Slot(1).isDisabledLook);
        Assert.False(w.Slot(4).isDisabledLook);
        collection.OnItemEndDrag(e, info);
        Assert.Null(collection.cardDragControl);
        Assert.False(w.Slot(0).isDisabledLook);
    }

    [Fact]
    public void Now_and_then_a_shown_card_plays_its_figurine_in_place_of_its_picture_for_a_while()
    {
        using var w = new ArmyWorld(TwoUnits);
        var quality = new SceneObject("Quality").AddComponent<QualityManager>();
        Game.QualityMgr = quality;
        try
        {
            quality.QualityPref = QualityManager.HIGH_QUALITY;
            // A scroll of the collection puts the figurine off.
            w.World.Step(120);
            // This shows that the countdown is running, so that the exact 5 after the scroll can
            // only come from a reset.
            Assert.True(w.Army.timeToPlay3dAnim < 4.5f);
            w.Army.collection!.listView!.scrollRect!.OnValueChanged.Invoke(new System.Numerics.Vector2(0, 0.5f));
            Assert.Equal(5, w.Army.timeToPlay3dAnim);
            w.World.StepUntil(() => w.Army.animatedCell != null, "an idle figurine", 1200);
            // Either a deck slot or a collection cell may have been picked, and the two types name
            // their animated image differently. Both keep the still picture in their face.
            var (animated, still) = w.Army.animatedCell switch
            {
                DeckEditorCardControl slot => (slot.unitAnimatedImage!, slot.face!.unitImage!),
                DeckEditorCollectionCardControl cell => (cell.unitAnimateImage!, cell.face!.unitImage!),
                var other => throw new Xunit.Sdk.XunitException("not a card cell: " + other),
            };
            Assert.True(animated.SceneObject.ActiveSelf);
            Assert.NotNull(animated.Texture);
            // The still picture is switched off while the figurine plays, or the two would be
            // drawn over each other.
            Assert.False(still.Enabled);
            Assert.InRange(w.Army.timeToPlay3dAnim, 0, 5);

            w.World.StepUntil(() => w.Army.animatedCell == null, "the end of the figurine", 600);
            Assert.False(animated.SceneObject.ActiveSelf);
            // The picture may return some frames after the figurine has gone, so it gets a wait of
            // its own.
            w.World.StepUntil(() => still.Enabled, "the picture back");
            // The renderer must be free again, or no later card could play.
            Assert.True(Game.OffscreenRenderers!.uiCardAnimOffcreenRenderer!.CanAnimate());
        }
        finally
        {
            Game.QualityMgr = null;
            // The test made this scene object itself, so it also removes it.
            SceneObject.Destroy(quality.SceneObject);
        }
    }
}

/// <summary>
/// Follows a deck saved without a connection, from the session's memory to the command sent after
/// sign-in.
/// </summary>
[Collection(GlobalState.Name)]
public class HubArmyOfflineSaveTests
{
    [Fact]
    public void A_save_while_the_socket_is_down_is_sent_after_the_next_sign_in_the_last_per_deck()
    {
        using var w = new ArmyWorld(["bl_base", "bl_rifle", "bl_hmg", "", "", "", "", ""]);
        var socket = Game.Socket!;
        // The list belongs to the session and not to the tab, so it can still be read once the tab
        // is destroyed.
        var unsent = w.Army.context.Session.Memory.Army.Unsent;
        socket.RaiseDisconnected(1006, "dropped");
        w.Army.RemoveCard(w.Slot(2));
        // The first of two saves of the same deck, with the rifle still in it. Destroying the tab
        // makes the second, with the base alone, which takes the place of the first, so a single
        // entry waits.
        w.Army.SaveDeck();
        w.Army.RemoveCard(w.Slot(1));
        Control.Destroy(w.Army);
        Assert.Single(unsent);
        // A restored connection is not enough: the deck is held back until the sign-in has been
        // carried out.
        socket.RaiseConnected();
        Assert.DoesNotContain(socket.Sent(), m => m["command"] as string == "EditDeck");
        // The socket tells the listeners once the sign-in's profile is applied.
        ServerEvent.FireExecuted(new SignInEvent());
        var sent = Assert.Single(w.World.Hub.Sent("EditDeck"));
        Assert.Equal(["bl_base"], ((List<object?>)sent["cards"]!).Cast<Dictionary<string, object?>>().Select(c => c["uid"]));
        Assert.Empty(unsent);
    }
}

/// <summary>
/// Needs neither a world nor the GlobalState collection, as the function is given nothing but the
/// ratio.
/// </summary>
public class HubArmyCollectionScaleTests
{
    /// <summary>
    /// Between the ratios 1.2333 and 1.8778 the expected scale falls in a straight line from 1.55
    /// to 0.65. At 16:9, which is 0.1 short of the upper end, that gives 0.65 + 0.1 * 0.9 / 0.6444
    /// = 0.7897. Ratios beyond either end, such as 1.0 and 2.4, stay at the clamp.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 0.7897f)]
    [InlineData(4f / 3f, 1.4103f)]
    [InlineData(1.0f, 1.55f)]
    [InlineData(1.2333333f, 1.55f)]
    [InlineData(1.8777778f, 0.65f)]
    [InlineData(2.4f, 0.65f)]
    public void The_collection_scale_follows_the_screen_ratio_between_its_clamps(float ratio, float scale) =>
        Assert.Equal(scale, HubArmyControl.CollectionScale(ratio), 3);
}
