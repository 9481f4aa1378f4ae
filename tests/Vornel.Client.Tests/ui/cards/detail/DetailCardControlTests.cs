/*
 * Drives the detail window through its own handlers (arrows, skin cells, exit) in a CardWorld
 * built from a JSON profile, then checks its controls and the messages the hub recorded as sent. A
 * test builds the world first, opens the window through DetailWindow.Open, and steps frames where
 * the result takes time, as with the figurine, the closing and the question on leaving. Gems and
 * owned skins come from the profile, so a test picks its case by editing that JSON.
 */
using Vornel.Engine;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Hub;

/// <summary>The detail window: what it shows of a card, its figurine on the turning stage, browsing and leaving.</summary>
[Collection(GlobalState.Name)]
public class DetailCardControlTests
{
    /// <summary>
    /// The profile holds 3 copies at level 1 and level 2 asks for 2, hence 3/2. Hit points stay at
    /// the base 100 because level 1 adds no gain.
    /// </summary>
    [Fact]
    public void An_owned_card_shows_its_copies_requirement_rows_and_its_figurine_turning()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        var window = DetailWindow.Open("bl_rifle");
        w.Step();
        Assert.Equal("x3", window.ownedAmount!.text);
        Assert.Equal("3/2", window.upgradeCountText!.text);
        Assert.Equal("1", window.unitLevel!.text);
        Assert.True(window.hp!.SceneObject.ActiveSelf);
        Assert.Equal("100", window.hp.statValue!.text);
        // Run speed above speed: its row shows and the shared placeholder does not.
        Assert.True(window.runSpeed!.SceneObject.ActiveSelf);
        Assert.False(window.emptyDeployRunSpeedBg!.ActiveSelf);
        // The figurine is not there as soon as the window opens, so the test waits for it; the
        // flat unit image must be hidden once it stands on the stage.
        w.StepUntil(() => window.currentFigurine != null, "the figurine on the stage");
        Assert.EndsWith("Infantry/Figurines/bl_rifle_figurine", window.currentFigurine!.Name, StringComparison.Ordinal);
        Assert.False(window.unitImage!.SceneObject.ActiveSelf);
        var before = window.currentFigurine.Transform.LocalRotation;
        w.Step(30);
        Assert.NotEqual(before, window.currentFigurine.Transform.LocalRotation);
    }

    /// <summary>
    /// The texts are read without stepping a frame, so opening alone must fill them. The number
    /// after the slash is looked up from the rare rarity's level 2 data, so a change in balance
    /// does not break the test.
    /// </summary>
    [Fact]
    public void An_unowned_card_reads_none_owned_and_the_copies_of_level_two()
    {
        using var w = new CardWorld(DetailWindow.Profile());
        var window = DetailWindow.Open("bl_hmg");
        Assert.Equal("x0", window.ownedAmount!.text);
        Assert.Equal("0/" + UpgradeData.FindUpgradeData(HubWorld.Data, CardData.Rarity.Rare, 2)!.count, window.upgradeCountText!.text);
        Assert.False(window.addButton!.SceneObject.ActiveSelf);
        Assert.False(window.upgradeNowButtonTweener!.canBeClicked);
    }

    /// <summary>
    /// With three cards, bl_tank goes right to bl_hmg, then left twice through bl_tank to bl_rifle.
    /// From bl_base, right lands on bl_rifle, the first left wraps to bl_hmg and the second gives
    /// bl_tank. A list of one has no arrows, and browsing stays on its card.
    /// </summary>
    [Theory]
    [InlineData(1, "bl_rifle", false, "bl_rifle", "bl_rifle")]
    [InlineData(2, "bl_rifle", true, "bl_tank", "bl_tank")]
    [InlineData(3, "bl_tank", true, "bl_hmg", "bl_rifle")]
    [InlineData(3, "bl_base", true, "bl_rifle", "bl_tank")]
    public void The_arrows_browse_and_wrap(int count, string shown, bool arrows, string afterRight, string afterLeftTwice)
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        var list = new List<string> { "bl_rifle", "bl_tank", "bl_hmg" }.GetRange(0, count);
        // bl_base is not in the list: the index is -1 and browsing starts from the list's ends.
        var window = DetailWindow.Open(shown, list);
        Assert.Equal(arrows, window.rightArrowButton!.SceneObject.ActiveSelf);
        // Refreshes the window three ways, the last by assigning data to itself so that its setter
        // runs again. The arrows must keep their visibility and the list must still be browsable.
        window.HideDeckEditorContent(false, false, false);
        window.UpdateUI(false);
        window.data = window.data;
        Assert.Equal(arrows, window.leftArrowButton!.SceneObject.ActiveSelf);
        window.OnRightArrow();
        Assert.Equal(afterRight, window.card!.data.uid);
        window.OnLeftArrow();
        window.OnLeftArrow();
        Assert.Equal(afterLeftTwice, window.card!.data.uid);
    }

    [Fact]
    public void Opening_a_new_card_clears_its_mark_once()
    {
        // Adds the flag by replacing text before isPly, so it depends on the exact spelling of
        // that key in the rifle's JSON.
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle.Replace("\"isPly\"", "\"isNew\":true,\"isPly\"")));
        DetailWindow.Open("bl_rifle");
        Assert.Single(w.Hub.Sent("ClearCardNewStatus"));
        Assert.False(w.User.FindCardByUid("bl_rifle")!.isNew.Value);
        DetailWindow.Open("bl_rifle");
        // Still one message after the second opening: the first also cleared isNew on the user's
        // own card, so there is nothing left to report.
        Assert.Single(w.Hub.Sent("ClearCardNewStatus"));
    }

    // The rifle without its desert skin, which is priced at 120 gems.
    private static readonly string NoSkin = DetailWindow.Rifle.Replace("\"skins\":[\"bl_rifle_desert\"]", "\"skins\":[]");

    /// <summary>The detail window with the unowned desert skin selected, then left: the question it asks first.</summary>
    private static (DetailCardControl window, AlertPopupControl ask) LeaveOnTheUnownedSkin(CardWorld w)
    {
        var window = DetailWindow.Open("bl_rifle");
        w.Step();
        window.skinControl!.cells[1].OnSelect();
        window.OnExit();
        w.Step(30);
        // After 30 frames the window must still be there, as the open question holds back the exit
        // until it is answered.
        Assert.False(window.IsDestroyed);
        return (window, Assert.IsType<AlertPopupControl>(w.Hub.Ui.Popups.current));
    }

    [Fact]
    public void Leaving_closes_the_window_and_a_priced_unowned_skin_asks_first()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        var window = DetailWindow.Open("bl_rifle");
        w.Step();
        window.OnExit();
        w.StepUntil(() => window.IsDestroyed, "the window closed");
        Assert.Null(w.Hub.Ui.Popups.current);

        // The same skin not owned, selected: leaving asks for its price in gems, red over the 50 held; cancel leaves.
        w.Profile(DetailWindow.Profile(NoSkin));
        // The same world carries on with the new profile, so the second window opens after the
        // first has been destroyed.
        var (unowned, ask) = LeaveOnTheUnownedSkin(w);
        Assert.Equal("<sprite=29>120", ask.positiveButton1!.text);
        Assert.Equal(Color.Red, ask.positiveButton1.buttonLayerdText!.topColor);
        // Declining still closes the window, and no purchase may be sent.
        ask.negativeButton!.onClick.Invoke();
        w.StepUntil(() => unowned.IsDestroyed, "the window closed after cancel");
        Assert.Empty(w.Hub.Sent("PurchaseSkin"));
    }

    [Fact]
    public void The_question_on_leaving_buys_the_skin_with_enough_gems()
    {
        // Holds 500 gems against the price of 120, so the price is white, and accepting sends one
        // purchase that names the skin.
        using var w = new CardWorld("""{"gold":100,"gems":500,"cards":[""" + NoSkin + "]}");
        var (_, ask) = LeaveOnTheUnownedSkin(w);
        Assert.Equal(Color.White, ask.positiveButton1!.buttonLayerdText!.topColor);
        ask.positiveButton1.onClick.Invoke();
        Assert.Equal("bl_rifle_desert", Assert.Single(w.Hub.Sent("PurchaseSkin"))["skin"]);
    }
}
