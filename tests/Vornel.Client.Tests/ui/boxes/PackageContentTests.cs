/*
 * Checks the summary window shown after a box is opened: how its cells are spread over two rows,
 * the marks on the cards, and the requests it sends. The helper Summary clones the window from the
 * game's references, gives it an opening's data and puts it on the popup layer of a HubWorld. The
 * tests then read the built objects directly or look through the requests the world has recorded.
 * OpenAnotherRequest is also called on its own, without a window.
 */
using Vornel.Engine.UI;
using Vornel.Tests.Hub;
using static Vornel.Tests.Boxes.BoxSceneWorld;

namespace Vornel.Tests.Boxes;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

/// <summary>The summary: its rows, the currency cells, the acknowledgement and the forms of open-another.</summary>
[Collection(GlobalState.Name)]
public class PackageContentTests
{
    /// <summary>
    /// Nine different cards, enough to fill both rows; Rows takes the first few of them.
    /// </summary>
    private static readonly string[] Cards = ["bl_rifle", "bl_atinfantry", "bl_mgtruck", "bl_tank", "bl_heli", "bl_aainfantry", "bl_closequarter", "bl_hmg", "bl_assault"];

    /// <summary>
    /// The data is set before the window is added, because the window builds its cells from it when
    /// it is shown. The clone bypasses the pool, so no state of an earlier summary comes along.
    /// </summary>
    private static PackageContentControl Summary(HubWorld w, BoxOpenScene.BoxOpenSceneData data)
    {
        var summary = (PackageContentControl)Control.Clone(Game.UI!.globalRefs!.packageContentControl!, usePool: false);
        summary.data = data;
        Game.UI.AddWindow(WindowsManager.MenuLayer.Popup, summary, true, true);
        w.Step(2);
        return summary;
    }

    /// <summary>
    /// Three cards with gold and gems make five cells in one row, and a fourth card moves to the
    /// second. Four cards with gems alone split 4 and 1, and nine cards alone split 4 and 5. An
    /// amount of -1 gives no cell.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, "5", "0")]
    [InlineData(4, 10, 5, "5", "1")]
    [InlineData(4, -1, 5, "4", "1")]
    [InlineData(9, -1, -1, "4", "5")]
    [InlineData(0, 10, 5, "2", "0")]
    public void Rows(int count, int gold, int gems, string first, string second)
    {
        using var w = new HubWorld();
        var data = new BoxOpenScene.BoxOpenSceneData { boxUid = "captain", gold = gold, gems = gems, elements = Cards.Take(count).Select(c => Card(c, 1)).ToList() };
        var summary = Summary(w, data);
        // Counts only the active direct children, so cells that are present but hidden do not
        // matter.
        static int Shown(Engine.Objects.Transform row) => Enumerable.Range(0, row.ChildCount).Count(i => row.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal((first, second), (Shown(summary.firstRow!).ToString(), Shown(summary.secondRow!).ToString()));
        // The second row may be switched off only with no currency and at most four cards. With
        // three cards, gold and gems it has no visible cell and still has to be active.
        Assert.True(summary.secondRow!.SceneObject.ActiveSelf || (gold < 1 && gems < 1 && count <= 4));
    }

    [Fact]
    public void The_first_rows_progress_bars_stay_clear_of_the_second_rows_cards_and_the_buttons()
    {
        // Nine cards and no currency are the fullest case here, with both rows in use.
        using var w = new HubWorld();
        var data = new BoxOpenScene.BoxOpenSceneData { boxUid = "captain", gold = -1, gems = -1, elements = Cards.Select(c => Card(c, 1)).ToList() };
        var summary = Summary(w, data);
        // Gives the screen rectangles of a row's active cells, or of the named child inside each
        // of them when a name is passed.
        static IEnumerable<Engine.Objects.Rect> Boxes(Engine.Objects.Transform row, string? child) =>
            Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(t => t.SceneObject.ActiveSelf)
                .Select(t => ((Engine.Objects.RectTransform)(child == null ? t : t.Find(child)!)).ScreenRect());
        var bars = Boxes(summary.firstRow!, "Progress").ToList();
        var below = Boxes(summary.secondRow!, null).Append(summary.continueButton!.SceneObject.RectTransform!.ScreenRect()).ToList();
        // Without this check an empty list of bars would let the overlap test pass with nothing
        // compared.
        Assert.NotEmpty(bars);
        // Two rectangles overlap when they cross on both axes. The comparisons are strict, so
        // edges that merely touch are accepted.
        Assert.DoesNotContain(bars, bar => below.Any(b => bar.XMax > b.XMin && bar.XMin < b.XMax && bar.YMax > b.YMin && bar.YMin < b.YMax));
        var lastBars = Boxes(summary.secondRow!, "Progress").ToList();
        var buttons = summary.continueButton.SceneObject.RectTransform!.ScreenRect();
        // Stricter than an overlap: a bar that shares columns with the continue button must lie
        // wholly above its top edge.
        Assert.DoesNotContain(lastBars, bar => bar.YMin < buttons.YMax && bar.XMax > buttons.XMin && bar.XMin < buttons.XMax);
    }

    [Fact]
    public void A_card_of_the_players_deck_is_framed_not_veiled()
    {
        using var w = new HubWorld();
        // The only deck holds bl_rifle, so of the two cards opened below just that one may carry
        // the mark.
        w.User.Deserialize(Engine.Json.DeserializeObject(
            """{"factions":[{"uid":"blue","locked":false,"decks":[{"index":0,"cards":[{"uid":"bl_rifle","index":0}]}]}]}"""));
        var data = new BoxOpenScene.BoxOpenSceneData { boxUid = "captain", gold = -1, gems = -1, elements = [Card("bl_rifle", 1), Card("bl_tank", 1)] };
        var summary = Summary(w, data);
        var cells = Enumerable.Range(0, summary.firstRow!.ChildCount).Select(i => summary.firstRow.GetChild(i))
            .Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.GetComponent<PackageCardControl>()!).ToList();
        var rifle = Assert.Single(cells, c => c.inDeckOutline!.ActiveSelf);
        Assert.Equal("bl_rifle", ((CardData)rifle.data!).uid);
        // The mark is drawn over the card: its middle stays clear, so the card's picture keeps its colours.
        var mark = rifle.inDeckOutline!.GetComponent<Engine.UI.Image>()!;
        // A sliced image with its centre left out draws only the border.
        Assert.True(mark.Mode == Engine.UI.ImageMode.Sliced && !mark.FillCenter, "the in-deck mark covers the whole card");
    }

    /// <summary>The "new" badge, red panel and label together, on a card not owned or owned only as these new copies.</summary>
    [Fact]
    public void The_new_badge_shows_only_on_cards_new_to_the_player()
    {
        using var w = new HubWorld();
        // The rifleman was owned before and is not new. Both copies of the tank come from this
        // opening and its row says new, and the machine gun is missing from the player's cards, so
        // these two get the badge.
        w.User.cards.Add(new Card(Data.DataFixtures.Row("""{"uid": "bl_rifle", "count": 5, "level": 2, "isNew": false}""")));
        w.User.cards.Add(new Card(Data.DataFixtures.Row("""{"uid": "bl_tank", "count": 2, "level": 1, "isNew": true}""")));
        var summary = Summary(w, new BoxOpenScene.BoxOpenSceneData
        {
            boxUid = "captain", elements = [Card("bl_rifle", 2), Card("bl_tank", 2), Card("bl_hmg", 1)],
        });
        // ActiveInHierarchy also takes the parents into account, so a badge under a hidden parent
        // does not count as shown.
        var badges = summary.cells.ToDictionary(c => c.cardUid!, c => c.SceneObject.Transform.Find("New")!.SceneObject.ActiveInHierarchy);
        Assert.Equal((false, true, true), (badges["bl_rifle"], badges["bl_tank"], badges["bl_hmg"]));
    }

    /// <summary>
    /// All three cases carry picks in their data, but only the two choice boxes may send them; for
    /// captain both fields are null or absent.
    /// </summary>
    [Theory]
    [InlineData("ultimate", true)]
    [InlineData("elite_04", true)]
    [InlineData("captain", false)]
    public void The_opening_is_acknowledged_once_with_the_picks_of_a_choice_box(string box, bool picks)
    {
        using var w = new HubWorld();
        Summary(w, new BoxOpenScene.BoxOpenSceneData { boxUid = box, selectedCards = "7,4", selectedSkins = "1", elements = [Card("bl_rifle", 1)] });
        // The extra frames give a repeated acknowledgement time to appear before exactly one is
        // demanded.
        w.Step(5);
        var sent = Assert.Single(w.Sent("OpenPackAcknowledge"));
        Assert.Equal(picks ? ("7,4", "1") : (null, null), (sent.GetValueOrDefault("cselect") as string, sent.GetValueOrDefault("sselect") as string));
    }

    [Fact]
    public void Open_another_takes_the_next_finished_slot_or_buys_the_box_again_with_its_faction_fee()
    {
        using var w = new HubWorld();
        // A finished slot, five seconds past its end. Its content, general, and its index 3 go
        // into the request at cost 0, and the captain pack passed beside it is ignored.
        var slot = new Slot(Data.DataFixtures.Row("""{"index": 3, "locked": false, "type": "box", "content": "general", "completesAt": 1, "secondsCompletesAt": -5}"""));
        var request = PackageContentControl.OpenAnotherRequest(slot, Game.Data!.packs!["captain"], null);
        Assert.Equal(("general", 3, "SLOT", 0), (request.Pack!, (int)request.Slot!, request.Type!, (int)request.Cost!));
        var pack = Game.Data.packs["captain"];
        // With no slot the same pack is bought from the store, at its cost plus the faction fee.
        // The sum is made as a long to match the request's cost.
        request = PackageContentControl.OpenAnotherRequest(null, pack, "blue");
        Assert.Equal(("captain", "STORE", (long)pack.cost + pack.FactionFee, "blue"),
            (request.Pack!, request.Type!, (long)request.Cost!, request.Faction));
        // The free box has its own request type and is not bought from the store.
        request = PackageContentControl.OpenAnotherRequest(null, Game.Data.packs["free"], null);
        Assert.Equal("FREE", request.Type);
    }

    [Fact]
    public void Open_another_sends_once_and_a_box_the_player_cannot_afford_asks_for_gems_instead()
    {
        using var w = new HubWorld();
        // Ten gems do not cover the megasafe, so the first call must leave the list of OpenPack
        // requests empty.
        w.User.gems.Value = 10;
        var summary = Summary(w, new BoxOpenScene.BoxOpenSceneData { boxUid = "megasafe", elements = [Card("bl_rifle", 1)] });
        summary.OnOpenAnother();
        Assert.Empty(w.Sent("OpenPack"));
        w.User.gems.Value = 1000;
        var again = Summary(w, new BoxOpenScene.BoxOpenSceneData { boxUid = "megasafe", elements = [Card("bl_rifle", 1)] });
        again.OnOpenAnother();
        // The second call on the same summary must add nothing. The list covers the whole test, so
        // the single entry also shows that the earlier refusal sent nothing late.
        again.OnOpenAnother();
        Assert.Equal("megasafe", Assert.Single(w.Sent("OpenPack"))["pack"]);
    }
}
