/*
 * Drives the box opening scene through BoxSceneWorld: a test opens a box with chosen cards,
 * presses, releases or taps, steps frames, and reads the scene's state machine, current index and
 * element lists. Open returns the data object that the scene itself works on, so later changes to
 * it can be checked from outside. Frames count as sixtieths of a second, and the number stepped
 * between taps matters because a press too soon after a reveal is ignored. Other tests call the
 * scene's static helpers for event data, box kinds and elite levels, and the last class checks
 * that steady frames allocate no memory.
 */
using Vornel.Engine.UI;
using Vornel.Tests.Data;
using static Vornel.Tests.Boxes.BoxSceneWorld;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

/// <summary>The reveal: presses and releases on the box, the quarter second, the pairs of a choice box, the end.</summary>
[Collection(GlobalState.Name)]
public class BoxOpenSceneTests
{
    [Fact]
    public void A_box_of_one_card_reveals_it_on_a_release_and_ends_on_the_next_press()
    {
        using var w = new BoxSceneWorld();
        // Gold and gems of -1 add nothing to the reveal, so the single card is also the last
        // element and the following tap ends the opening.
        w.Open("rare", -1, -1, Card("bl_rifle", 3));
        Assert.IsType<BoxOpenScene.BoxIdleState>(w.Scene.machine!.GetCurrentState());
        w.Press();
        Assert.IsType<BoxOpenScene.HoldDownState>(w.Scene.machine!.GetCurrentState());
        w.W.Step(30);
        w.Release();
        Assert.IsType<BoxOpenScene.BoxIdleUnitOpenState>(w.Scene.machine!.GetCurrentState());
        Assert.False(w.Scene.skipButton!.SceneObject.ActiveSelf);
        // Twenty frames are a third of a second, enough to pass the quarter second in which
        // presses are ignored.
        w.W.Step(20);
        w.Tap();
        Assert.NotNull(w.Scene.summary);
        // The machine is dropped once the opening ends, so a null machine together with a summary
        // marks the finished state.
        Assert.Null(w.Scene.machine);
    }

    [Fact]
    public void A_press_within_a_quarter_second_of_a_reveal_or_over_a_button_does_nothing()
    {
        using var w = new BoxSceneWorld();
        w.Open("rare", -1, -1, Card("bl_rifle", 3), Card("bl_hmg", 1));
        // Two frames of settling keep the next tap inside the quarter second, which is 15 frames.
        // Were that tap accepted, the index would move from 0 to 1.
        w.Tap(settle: 2);
        Assert.Equal(0, w.Scene.currentBoxIndex);
        w.Tap(settle: 2);
        Assert.Equal(0, w.Scene.currentBoxIndex);
        Assert.IsType<BoxOpenScene.BoxIdleUnitOpenState>(w.Scene.machine!.GetCurrentState());
        // Over the skip button the press belongs to the button.
        w.W.Step(20);
        var skip = w.Scene.skipButton!.SceneObject.RectTransform!.ScreenRect().Center;
        // The pointer first moves over the button with nothing pressed, so that the press which
        // follows starts on the button.
        w.W.Ui.ui.Mouse(skip.X, skip.Y, false);
        w.W.Ui.ui.Mouse(skip.X, skip.Y, true);
        Assert.IsType<BoxOpenScene.BoxIdleUnitOpenState>(w.Scene.machine!.GetCurrentState());
        // The release that would complete a click on the button comes only after the check, so the
        // state above is that of the press alone.
        w.W.Ui.ui.Mouse(skip.X, skip.Y, false);
    }

    /// <summary>
    /// A choice box: pairs share an index, singles stand alone; picks are the sets in order of reveal, and the
    /// summary receives exactly what was kept, in that order.
    /// </summary>
    [Theory]
    [InlineData("pairs: second then first", "A1:0:3 A2:0:7 B1:1:4 B2:1:9", "2,1", 0, 0, "7,4", "bl_hmg,bl_atgun")]
    [InlineData("a single between pairs", "A1:0:3 A2:0:7 C:5:2 B1:1:4 B2:1:9", "1,2", 0, 0, "3,2,9", "bl_rifle,bl_tank,bl_assault")]
    [InlineData("gold then gems after the pairs", "A1:0:3 A2:0:7", "2", 40, 7, "7", "bl_hmg,gold,gems")]
    public void A_choice_box_keeps_one_of_each_pair_and_every_single(string what, string elements, string picks, int gold, int gems,
        string selected, string kept)
    {
        // The text only names the case in the test results.
        _ = what;
        // A1/A2/B1/B2/C name cards by position in this list.
        var uids = new Dictionary<string, string> { ["A1"] = "bl_rifle", ["A2"] = "bl_hmg", ["B1"] = "bl_atgun", ["B2"] = "bl_assault", ["C"] = "bl_tank" };
        using var w = new BoxSceneWorld();
        // Each element is written as name:index:set with a quantity of 1, so "A2:0:7" is a bl_hmg
        // at index 0 with set 7, and it forms a pair with "A1:0:3".
        var list = elements.Split(' ').Select(e => e.Split(':')).Select(p => Card(uids[p[0]], 1, int.Parse(p[1]), int.Parse(p[2]))).ToArray();
        var data = w.Open("ultimate", gold, gems, list);
        // One pick is used per pair, 1 for the first card and 2 for the second. Too few picks in a
        // row would make Dequeue throw.
        var pick = picks.Split(',').Select(int.Parse).ToQueue();
        // The bound of 20 taps makes an opening that never reaches its summary fail at the check
        // below instead of looping forever.
        for (var taps = 0; taps < 20 && w.Scene.summary == null; taps++)
        {
            w.Tap();
            if (w.Scene.showBothFig && !w.Scene.choiceMade)
            {
                // Presses on the box wait for the pick.
                var at = w.Scene.currentBoxIndex;
                // This tap lands while both cards are still on offer, so the index must stay where
                // it is.
                w.Tap();
                Assert.Equal(at, w.Scene.currentBoxIndex);
                if (pick.Dequeue() == 1)
                    w.Scene.OnChooseFirst();
                else
                    w.Scene.OnChooseSecond();
                // A second choice for a pair already decided must change nothing. After a pick of
                // 2 it would otherwise bring in the set of the first card and break the expected
                // list.
                w.Scene.OnChooseFirst();
                w.W.Step(40);
            }
        }
        Assert.NotNull(w.Scene.summary);
        // Picks 2 then 1 keep set 7 of the first pair and set 4 of the second, giving "7,4". A
        // single adds its own set without a pick, as the 2 in "3,2,9", while gold and gems add no
        // set.
        Assert.Equal(selected, data.selectedCards);
        // The scene edits the element list of the data it was given: refused cards are gone, and
        // gold and gems follow the cards.
        Assert.Equal(kept, string.Join(",", data.elements.Select(e => e.name)));
        Assert.Same(data, w.Scene.summary!.openSceneData);
        Assert.False(w.Scene.skipButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_ordinary_box_reveals_by_rarity_then_quantity_then_gold_and_gems()
    {
        using var w = new BoxSceneWorld();
        // A rare of 3, a common of 5, a common of 2, two commons of 2 in the data's order.
        w.Open("captain", 120, 4, Card("bl_hmg", 3), Card("bl_rifle", 5), Card("bl_tank", 2), Card("bl_mgtruck", 2), Card("bl_heli", 2));
        w.Tap();
        // Commons come before the rare even though its quantity of 3 is below the 5 of bl_rifle,
        // so rarity weighs more than quantity. The three commons of 2 tie and must keep their
        // order in the data, which calls for a stable sort.
        Assert.Equal(["bl_tank", "bl_mgtruck", "bl_heli", "bl_rifle", "bl_hmg", "gold", "gems"], w.Scene.packElements.Select(e => e.name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Skip_early_or_late_opens_the_summary_with_the_whole_box(int taps)
    {
        using var w = new BoxSceneWorld();
        var data = w.Open("captain", 50, -1, Card("bl_hmg", 3), Card("bl_rifle", 5), Card("bl_tank", 2));
        for (var i = 0; i < taps; i++)
            w.Tap();
        Assert.True(w.Scene.skipButton!.SceneObject.ActiveSelf);
        w.Scene.OnSkipScene();
        w.W.Step();
        // Both counts stay at the three cards passed to Open; the 50 gold raises neither, whether
        // the skip comes before the first reveal or after the second.
        Assert.Equal(3, w.Scene.summary!.cells.Count);
        Assert.Equal(3, data.elements.Count);
        Assert.Null(w.Scene.machine);
    }

    [Fact]
    public void An_empty_box_goes_straight_to_its_summary()
    {
        using var w = new BoxSceneWorld();
        // With no cards, and -1 for gold and gems, there is nothing to reveal, so no tap is needed
        // to reach the summary.
        w.Open("captain", -1, -1);
        Assert.NotNull(w.Scene.summary);
    }

    [Fact]
    public void Elements_unknown_to_the_tables_are_left_out()
    {
        using var w = new BoxSceneWorld();
        var data = w.Open("captain", -1, -1, Card("no_such_card", 2), Card("bl_rifle", 1), Skin("no_such_skin"));
        // The unknown names must leave the data as well as the scene's own list, since the summary
        // is given the same data object.
        Assert.Equal(["bl_rifle"], data.elements.Select(e => e.name));
        Assert.Equal(["bl_rifle"], w.Scene.packElements.Select(e => e.name));
    }

    [Fact]
    public void A_new_opening_destroys_the_figurines_of_the_previous_one()
    {
        using var w = new BoxSceneWorld();
        w.Open("captain", -1, -1, Card("bl_hmg", 3), Card("bl_rifle", 5));
        w.Tap();
        // The list is copied now because the next Open replaces the container's content. OfType
        // also drops entries whose first figurine is null.
        var old = w.Scene.figurineContainer.Values.Select(p => p.first).OfType<Engine.Objects.SceneObject>().ToList();
        // Assert.All passes on an empty list, so without this line the check below could succeed
        // having looked at nothing.
        Assert.NotEmpty(old);
        w.Open("captain", -1, -1, Card("bl_tank", 1));
        w.W.Step();
        Assert.All(old, f => Assert.True(f.IsDestroyed));
        Assert.Equal(["bl_tank"], w.Scene.figurineContainer.Keys);
    }

    public enum Answer
    {
        /// <summary>
        /// The server replies with an error text.
        /// </summary>
        Refused,
        /// <summary>
        /// No reply comes at all, so the time limit must end the opening.
        /// </summary>
        None,
        /// <summary>
        /// A reply with cards comes before the limit.
        /// </summary>
        InTime,
    }

    /// <summary>After open-another: a refusal ends the opening with its text, silence ends it after 10 s, an answer replays.</summary>
    [Theory]
    [InlineData(Answer.Refused, true)]
    [InlineData(Answer.None, true)]
    [InlineData(Answer.InTime, false)]
    public void Open_another_answers(Answer answer, bool ends)
    {
        using var w = new BoxSceneWorld();
        w.W.Text(("error_generic", "Something went wrong"));
        w.Open("captain", -1, -1, Card("bl_rifle", 1));
        w.Scene.OnOpenAnotherSent();
        // Nine seconds of frames stay below the ten second limit, so the opening must still be
        // waiting whatever the case.
        w.W.Step(60 * 9);
        Assert.False(w.Scene.openingFinished);
        if (answer == Answer.Refused)
            w.W.Receive(nameof(OpenPackEvent), """{"uid": "captain", "err": "not enough gold"}""");
        if (answer == Answer.InTime)
            w.W.Receive(nameof(OpenPackEvent), """{"uid": "captain", "cards": {"bl_hmg": {"qty": 4, "index": 1, "set": 2}}, "gold": 30}""");
        // Together with the 540 frames before, this makes 610, just past the 600 of the limit.
        // Silence therefore ends the opening here, and a reply in time must have stopped the wait,
        // or it would end as well.
        w.W.Step(70);
        Assert.Equal(ends, w.Scene.openingFinished);
        // The new card in place of bl_rifle shows that the reply replaced the data of the first
        // opening.
        if (answer == Answer.InTime)
            Assert.Equal("bl_hmg", Assert.Single(w.Scene.openPackData!.elements).name);
    }

    [Fact]
    public void Data_from_the_event_reads_each_entry_as_an_object_and_orders_cards_before_skins()
    {
        var e = new OpenPackEvent();
        e.Deserialize(Engine.Json.DeserializeObject("""
            {"uid": "ultimate", "gold": 12, "gems": -1, "faction": "blue",
             "cards": {"bl_hmg": {"qty": 3, "index": 1, "set": 7}, "bl_rifle": {"qty": 2, "index": 0, "set": 4}},
             "skins": {"bl_rifle_desert": {"qty": 1, "index": 0, "set": 1}}}
            """));
        var data = BoxOpenScene.GetDataFromOpenPackEvent(e, ScreenContext.Root);
        // In the event bl_hmg is written first but has index 1, so the result follows the index
        // and not the order of the text. The skin comes last although its index is 0, because
        // cards and skins are ordered separately.
        Assert.Equal(["bl_rifle:2:0:4", "bl_hmg:3:1:7", "bl_rifle_desert:1:0:1"], data.elements.Select(x => $"{x.name}:{x.qty}:{x.index}:{x.set}"));
        Assert.Equal(("ultimate", 12, -1, "blue", true), (data.boxUid, data.gold, data.gems, data.specificFaction, data.canOpenAnother));
        // A box opened from a slot cannot be followed by another. The flag lives in the root
        // context, which outlasts this call, so it is set back at the end.
        ScreenContext.Root.Session.Memory.Boxes.FromSlot = true;
        Assert.False(BoxOpenScene.GetDataFromOpenPackEvent(e, ScreenContext.Root).canOpenAnother);
        ScreenContext.Root.Session.Memory.Boxes.FromSlot = false;
    }

    /// <summary>
    /// The VIP flag turns "free" into "vip". For combo, goldsafe and elite the kind is the part
    /// before the underscore, while "factpack_rd" becomes "red" and a plain name such as "captain"
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData("free", true, "vip")]
    [InlineData("free", false, "free")]
    [InlineData("factpack_rd", false, "red")]
    [InlineData("combo_ch", false, "combo")]
    [InlineData("goldsafe_legd", false, "goldsafe")]
    [InlineData("elite_03", false, "elite")]
    [InlineData("captain", false, "captain")]
    public void Box_kinds(string uid, bool vip, string kind) => Assert.Equal(kind, BoxOpenScene.BoxKind(uid, vip));

    /// <summary>
    /// A uid without a numeric ending falls back to level "01". Levels count from 1 and the
    /// material array from 0, so "elite_09" must give the very object at position 8.
    /// </summary>
    [Theory]
    [InlineData("elite_03", "03", 3)]
    [InlineData("elite_09", "09", 9)]
    [InlineData("elite_01", "01", 1)]
    [InlineData("elite", "01", 1)]
    [InlineData("elite_x", "01", 1)]
    public void Elite_plates(string uid, string level, int plate)
    {
        using var w = new BoxSceneWorld();
        Assert.Equal(level, BoxOpenScene.EliteLevel(uid));
        Assert.Same(w.Scene.boxEliteMats[plate - 1], w.Scene.SetEliteMaterial(level));
    }

    /// <summary>The upgrade counter of a revealed card, from the copies before the box to those after.</summary>
    [Theory]
    [InlineData("3 of 10, 4 in the box", """{"uid": "bl_rifle", "count": 3, "level": 1, "upgrade": {"bl_rifle": 10}}""", false, 4, "3", 0.3, "7", 0.7, "UpgradeNotReady", true)]
    [InlineData("a purchase already counted", """{"uid": "bl_rifle", "count": 7, "level": 1, "upgrade": {"bl_rifle": 10}}""", true, 4, "3", 0.3, "7", 0.7, "UpgradeNotReady", true)]
    [InlineData("12 of 10: the bar stays full", """{"uid": "bl_rifle", "count": 12, "level": 1, "upgrade": {"bl_rifle": 10}}""", false, 4, "12", 1.2, "16", 1.2, "UpgradeReady", true)]
    [InlineData("a new card", null, false, 4, "0", 0, "4", 1, "UpgradeReady", true)]
    [InlineData("a purchase larger than the count", """{"uid": "bl_rifle", "count": 2, "level": 1, "upgrade": {"bl_rifle": 10}}""", true, 4, "0", 0, "2", 0.2, "UpgradeNotReady", true)]
    [InlineData("at the last level", """{"uid": "bl_rifle", "count": 3, "level": 13}""", false, 4, "3", 0, "7", 0, null, false)]
    public void Counters(string what, string? owned, bool purchase, int qty, string before, double fillBefore, string after, double fillAfter,
        string? state, bool counterShown)
    {
        _ = what;
        using var w = new BoxSceneWorld();
        w.W.Text(("bl_rifle_name", "Rifleman"));
        // A null row means that the player does not own the card yet, which is the new card case.
        if (owned != null)
            w.W.User.cards.Add(new Card(DataFixtures.Row(owned)));
        // The data is built by hand because the case has to choose whether the box comes from a
        // purchase.
        var data = new BoxOpenScene.BoxOpenSceneData { boxUid = "captain", fromPurchaseData = purchase, elements = [Card("bl_rifle", qty)] };
        w.Scene.Initialize(data);
        w.W.Step(3);
        w.Press();
        w.Release();
        // The panel has filled its content; the count-up has not run yet.
        w.W.Step(12);
        // A purchase is already in the player's count, so its quantity is taken off to get the
        // starting number: 7 owned with 4 bought starts at 3. The result never falls below zero: 2
        // owned with 4 bought starts at 0 and ends at 2.
        Assert.Equal(before, w.Scene.cardCount!.text);
        if (counterShown)
            Assert.Equal(fillBefore, w.Scene.sliderTweener!.Current, 3);
        // At the last level there is no next upgrade to fill towards, so the bar is hidden, yet
        // the number still counts from 3 to 7.
        Assert.Equal(counterShown, w.Scene.sliderRect!.ActiveSelf);
        w.W.Step(60);
        Assert.Equal(after, w.Scene.cardCount.text);
        Assert.Equal($"Rifleman x{qty}", w.Scene.unitName!.text);
        if (counterShown)
        {
            // A bar that starts below full stops at 1 at the latest, and one that starts at or
            // above 1 does not move. So 3 of 10 with 4 more goes from 0.3 to 0.7, while 12 of 10
            // stays at 1.2 although 16 copies are owned.
            Assert.Equal(Math.Min(fillAfter, fillBefore >= 1 ? fillBefore : 1), w.Scene.sliderTweener!.Current, 3);
            Assert.Equal(state, w.Scene.sliderAnimation!.GetCurrentState(0).Name);
        }
    }
}

internal static class QueueExtensions
{
    public static Queue<T> ToQueue<T>(this IEnumerable<T> items) => new(items);
}

/// <summary>The scene's steady frames allocate nothing: the closed crate waiting, an element on show after its count.</summary>
[Collection(GlobalState.Name)]
public class BoxOpenSceneAllocationTests
{
    /// <summary>The frames after as many of warming, in three rounds.</summary>
    private static long Allocated(BoxSceneWorld w, int frames)
    {
        // A first run of the same length lets one-time allocations happen before the measurement.
        // Each round then steps its share of the frames, so 120 frames in three rounds are 40
        // each.
        w.W.Step(frames);
        return Allocations.Least(() => w.W.Step(frames / Allocations.ROUNDS));
    }

    [Fact]
    public void An_idle_crate_and_a_finished_reveal_allocate_nothing_per_frame()
    {
        using var w = new BoxSceneWorld();
        // The test backend's record of the draws is not the game's.
        w.W.Ui.ui.Backend.RecordDraws = false;
        w.Open("captain", 40, -1, Card("bl_hmg", 3), Card("bl_rifle", 5));
        // Nothing has been tapped yet, so this measures the closed crate. The limit is exactly
        // zero, so one small object in any measured round may show up as a failure.
        Assert.Equal(0, Allocated(w, 120));
        w.Tap();
        // The name has counted up and the counter filled.
        w.W.Step(90);
        Assert.Equal(0, Allocated(w, 120));
    }
}
