/*
 * Plays offline battles frame by frame and checks what the hand's eight slots make of keys, taps,
 * long presses and restrictions. A test builds its own HudBattle, sends input through it or its
 * Backend, steps frames so that the controls react, and then reads the slots' fields and state
 * objects. Played() hands over the sounds since its last call, so a test calls it once to drop
 * earlier ones before it listens. The open-bubble flag is static and outlives a battle, so the
 * tests share one collection, whose classes do not run side by side.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>The hand and its slots in an offline training battle: picking, tapping, bounds, timers, restrictions.</summary>
[Collection(GlobalState.Name)]
public class CardHandTests
{
    [Fact]
    public void Each_deck_card_but_the_headquarters_takes_the_slot_of_its_deck_index_and_the_rest_stay_empty()
    {
        using var b = new HudBattle();
        Assert.Equal(8, b.Hand.playCardsList.Count);
        Assert.Equal(new[] { "bl_rifle", "bl_tank", "bl_hmg", "bl_mortar", "bl_heli", null, null, null },
            b.Hand.playCardsList.Select(s => s.card?.uid));
        Assert.DoesNotContain(b.Hand.playCardsList, s => s.card?.entType == Sim.Entity.Type.Building);
        // Five cards fill slots 0 to 4; a slot without a card stays in its Init state.
        Assert.All(b.Hand.playCardsList.Skip(5), s => Assert.IsType<PlayCardControl.Init>(s.CurrentState));
        // Each slot shows its eighth of the hand's texture.
        Assert.Equal(new Rect(0.25f, 0, 0.125f, 1), b.Slot(2).rawCardImage!.UvRect);
        Assert.Same(b.Hand.sharedTexture, b.Slot(2).cardCamera!.Target);
        // Eight square tiles of 256 pixels lie side by side, so slot 2 starts at 2 / 8 = 0.25 of
        // the width and covers 1 / 8 = 0.125 of it.
        Assert.Equal((2048, 256), (b.Hand.sharedTexture!.Width, b.Hand.sharedTexture.Height));
    }

    /// <summary>
    /// The rifle in slot 0 is picked first, so -1 stands for "slot 0 stays picked". Key 8 points at
    /// the empty slot 7 and key 2 at the tank, which costs too much.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Alpha3 }, 2)]
    [InlineData(new[] { Key.Alpha3, Key.Alpha5 }, 2)]
    [InlineData(new[] { Key.Alpha8 }, -1)]
    [InlineData(new[] { Key.Alpha2 }, -1)]
    public void A_number_key_picks_its_card_when_it_can_and_the_first_such_key_of_a_frame_wins(Key[] keys, int chosen)
    {
        using var b = new HudBattle();
        b.Key(Key.Alpha1);
        b.Step(2);
        Assert.True(b.Slot(0).IsKeyboardSelected);
        // All the keys go down before the one step, so the hand meets them in the same frame;
        // pressing them in turn would test a sequence of picks instead.
        foreach (var k in keys)
            b.Backend.SetKey(k, true);
        b.Step();
        foreach (var k in keys)
            b.Backend.SetKey(k, false);
        b.Step(2);
        // The tank (slot 1) cannot be paid for: its key changes nothing and lets nothing go.
        var expected = chosen >= 0 ? chosen : 0;
        // Checking all eight slots also proves that picking slot 2 has let slot 0 go.
        for (var i = 0; i < 8; i++)
            Assert.Equal(i == expected, b.Slot(i).IsKeyboardSelected);
        Assert.IsType<PlayCardControl.Drag>(b.Slot(expected).CurrentState);
    }

    [Fact]
    public void Escape_lets_a_card_picked_from_the_keyboard_go_before_it_opens_the_options()
    {
        using var b = new HudBattle();
        b.Key(Key.Alpha1);
        b.Step(2);
        b.Key(Key.Escape);
        b.Step();
        Assert.False(b.Slot(0).IsKeyboardSelected);
        // No popup at all passes, and so does one whose name lacks the options prefix; the one
        // Escape must only have dropped the card.
        Assert.False(b.World.UI.windows!.popup!.current?.SceneObject.Name.StartsWith(PlayControl.OPTIONS_NAME_PREFIX, StringComparison.Ordinal) ?? false);
    }

    [Fact]
    public void Taps_grow_the_squad_one_unit_at_a_time_up_to_the_squad_maximum()
    {
        using var b = new HudBattle();
        var rifle = b.Slot(0);
        // Drops the sounds made so far, so that the count of six below belongs to the six taps.
        b.Played();
        var sizes = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            b.Tap(0);
            sizes.Add(rifle.numSelected);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 4, 4 }, sizes);
        Assert.True(rifle.selected);
        // Four units are all the manpower buys: the last taps keep the squad and sound again, as a still affordable size does.
        Assert.Equal(6, b.Played().Count(s => s == "guiSquadUp"));
        Assert.True(rifle.selectedAmountContent!.SceneObject.ActiveSelf);
        Assert.Equal("x4", rifle.selectedAmount!.text);
        // The figurine's size goes to the selected look, never to the materials other images share.
        var size = rifle.unitImage!.Sprite!.Texture.Width;
        Assert.Equal((float)size, rifle.selectedMaterial!.GetFloat("_TextureWidth"));
        Assert.Equal(0f, rifle.canPlayMaterial!.GetFloat("_TextureWidth"));
        Assert.Equal(0f, UiDefaults.Material.GetFloat("_TextureWidth"));
        // The manpower bar highlights the squad's cost.
        Assert.Equal(4, ((PlayResourcesControl.Refresh)b.Hud.resources!.CurrentState!).selectedMp);
    }

    [Fact]
    public void A_tap_that_would_overspend_keeps_the_squad_and_a_card_that_cannot_be_paid_is_not_selected()
    {
        using var b = new HudBattle();
        var rifle = b.Slot(0);
        var missing = 0;
        b.Hud.fxHelper!.missingManPower += () => missing++;
        // This amount covers two units but not three, so the third tap leaves the squad at two.
        b.Runner.Self!.mp = 2500;
        b.Tap(0);
        b.Tap(0);
        b.Played();
        b.Tap(0);
        Assert.Equal(2, rifle.numSelected);
        // Read before the tank is tapped, so it speaks for the overspending rifle tap alone: the
        // missing-manpower event must not fire while a smaller squad can still be paid.
        Assert.Equal(0, missing);
        // Two units are still affordable: the squad sound plays again, without the "Select" trigger.
        Assert.Contains("guiSquadUp", b.Played());
        b.Tap(1);
        Assert.False(b.Slot(1).selected);
        Assert.Equal(0, b.Slot(1).numSelected);
    }

    /// <summary>
    /// A max of -1 leaves the card unrestricted. With bounds 2 to 3, no taps are too few to drag
    /// and two are enough; with 0 to 2, two taps reach the upper bound, so the card may be dragged
    /// but not tapped again. A max of 0 forbids both.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0, true, true)]
    [InlineData(1, 3, 0, true, true)]
    [InlineData(2, 3, 0, false, true)]
    [InlineData(2, 3, 2, true, true)]
    [InlineData(0, 0, 0, false, false)]
    [InlineData(0, 2, 2, true, false)]
    public void Squad_bounds_decide_whether_a_card_may_be_dragged_and_tapped_again(int min, int max, int taps, bool drag, bool tapAgain)
    {
        using var b = new HudBattle();
        var rifle = b.Slot(0);
        if (max >= 0)
            b.Hud.RestrictCardSelectionCount(0, min, max);
        // A minimum of 1 is stored as 0, so an untapped card can still be dragged under the bounds
        // 1 to 3; a minimum of 2 is kept as 2.
        Assert.Equal(min == 1 ? 0 : Math.Max(min, 0), rifle.minRestrictCount);
        for (var i = 0; i < taps; i++)
            b.Tap(0);
        Assert.Equal(taps, rifle.numSelected);
        Assert.Equal(drag, rifle.CanDragCard());
        Assert.Equal(tapAgain, rifle.CanSelectCard(true));
        Assert.Equal(taps, b.Hud.CardSelectedCount(0));
    }

    [Fact]
    public void Slots_one_to_four_never_count_down_and_a_later_slot_shows_the_whole_seconds_left_plus_one()
    {
        using var b = new HudBattle();
        var heli = b.Slot(4);
        // Keyed by the ticks left, with later frames of the same tick overwriting earlier ones, so
        // each entry ends as the last text shown for that tick.
        var seen = new Dictionary<int, string>();
        // The condition doubles as a probe on each check. The small delta keeps the steps finer
        // than a tick, so that the counts 30 and 25 looked up below are not jumped over.
        b.World.StepUntil(() =>
        {
            Assert.All(b.Hand.playCardsList.Take(4), s => Assert.False(s.lockedPanel!.SceneObject.ActiveSelf));
            if (heli.lockedPanel!.SceneObject.ActiveSelf)
                seen[heli.card!.UnlockInTicks] = heli.timerText!.Text;
            return heli.card!.IsUnlocked;
        }, "the fifth slot opening", delta: 1.0 / 60);
        // 30 ticks are 3 whole seconds and read "4"; 25 ticks are 2 whole seconds and a half and
        // read "3", at ten ticks a second.
        Assert.Equal("4", seen[30]);
        Assert.Equal("3", seen[25]);
        Assert.IsType<PlayCardControl.Idle>(heli.CurrentState);
        Assert.False(heli.lockedPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Restricted_types_cannot_be_played_and_hidden_slots_come_back()
    {
        using var b = new HudBattle();
        // An empty list restricts nothing, rather than everything.
        b.Hand.RestrictCardTypes([]);
        Assert.All(b.Hand.playCardsList, s => Assert.False(s.isRestricted));
        b.Hand.RestrictCardTypes([Sim.Entity.Type.Tank, Sim.Entity.Type.Airplane]);
        // Only the tank in slot 1 matches; the helicopter in slot 4 does not count as an Airplane.
        Assert.Equal(new[] { false, true, false, false, false }, b.Hand.playCardsList.Take(5).Select(s => s.isRestricted));
        b.Hud.ToggleCard(0, false);
        Assert.False(b.Slot(0).CanSelectCard(false));
        b.Hud.ToggleCard(0, true);
        Assert.True(b.Slot(0).CanSelectCard(false));
    }

    [Fact]
    public void A_slot_redraws_its_strip_only_in_a_frame_after_a_change()
    {
        using var b = new HudBattle();
        var cam = b.Slot(0).cardCamera!;
        var frames = 0;
        // With no input and no change, the slot's camera must be missing from all thirty frames.
        for (var i = 0; i < 30; i++)
        {
            b.Step();
            frames += b.Backend.LastFrameCameras.Count(c => c.Pass.Camera == cam);
        }
        Assert.Equal(0, frames);
        b.Tap(0);
        Assert.Contains(b.Backend.LastFrameCameras, c => c.Pass.Camera == cam);
        b.Step();
        Assert.DoesNotContain(b.Backend.LastFrameCameras, c => c.Pass.Camera == cam);

        // Redrawn again and again (a locked card's timer does so every tick), each redraw is drawn in one frame and
        // makes nothing.
        b.Slot(0).UpdateCardVisual(true);
        // One redraw goes ahead of the measurement, so that first-time allocations do not count
        // against the loop.
        b.Step(2);
        var drawn = 0;
        long bytes = 0;
        for (var i = 0; i < 20; i++)
        {
            // The redraw's own bytes: the headless backend records what every frame draws.
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Slot(0).UpdateCardVisual(true);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            b.Step();
            drawn += b.Backend.LastFrameCameras.Count(c => c.Pass.Camera == cam);
            b.Step();
            drawn -= b.Backend.LastFrameCameras.Count(c => c.Pass.Camera == cam);
        }
        // Each round adds the draws of the first frame and takes away those of the second, so one
        // draw followed by none gives 1, and twenty rounds give 20. A redraw that lingered for a
        // second frame would lower the sum.
        Assert.Equal(20, drawn);
        Assert.Equal(0, bytes);
    }

    /// <summary>Holds the button on a slot, the pointer still, for longer than a long press.</summary>
    private static void LongPress(HudBattle b, int slot)
    {
        b.Backend.SetMouse(b.SlotAt(slot));
        b.Backend.SetMouseButton(0, true);
        // Turns the press time into frames at 60 a second and adds 6 to be past the limit: 0.5
        // seconds would be 30 + 6 = 36 frames. The button is still down on return, so the caller
        // has to release it.
        b.Step((int)(b.Slot(slot).longPressTime * 60) + 6);
    }

    [Fact]
    public void A_long_press_opens_one_info_bubble_and_a_slot_shut_down_with_it_open_lets_the_next_one_open()
    {
        using var b = new HudBattle();
        // The flag is static, so a bubble left open by an earlier battle would show up here and
        // spoil the rest.
        Assert.False(PlayCardControl.AnyBubbleOpen);
        LongPress(b, 0);
        Assert.True(PlayCardControl.AnyBubbleOpen);
        var bubble = Assert.Single(b.Slot(0).SceneObject.GetComponentsInChildren<InGameUnitInfoControl>());
        Assert.Same(b.Slot(0).card, bubble.card);

        // The match ends mid-press: the slot goes back to its pool with the bubble open.
        var rifle = b.Slot(0);
        // Destroying the slot has to clear the static flag too, as no release will reach this slot
        // any more to close its bubble.
        Control.Destroy(rifle);
        Assert.False(PlayCardControl.AnyBubbleOpen);
        // The button is still held from the first press; it must come up for a frame before slot 2
        // can see a new press.
        b.Backend.SetMouseButton(0, false);
        b.Step();
        LongPress(b, 2);
        Assert.True(PlayCardControl.AnyBubbleOpen);
        // Letting go closes it.
        b.Backend.SetMouseButton(0, false);
        b.Step();
        Assert.False(PlayCardControl.AnyBubbleOpen);
    }
}
