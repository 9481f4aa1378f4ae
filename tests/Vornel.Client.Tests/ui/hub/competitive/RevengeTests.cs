/*
 * Drives a revenge from both sides in a HubWorld: first the loser's request popup, then the asked
 * player's toast, challenge popup and unavailable popup. Request and Challenged build the two
 * starting states; the tests then press a button or deliver an event, step frames, and read what
 * was sent, raised or shown. Much of that state is static (Game, Revenge, ScreenContext), so the
 * class sits in the GlobalState collection and a test that needs two worlds disposes the first
 * before building the second. Popups open and close over several frames, so a Step or StepUntil
 * has to come before a check on them.
 */
using Vornel.Tests.Data;
using Vornel.Tests.Net;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The revenge request after a lost duel and the challenge, toast and unavailable popups of the asked player.</summary>
[Collection(GlobalState.Name)]
public class RevengeTests
{
    // Three blue decks: the first with a skinned rifle, an empty slot and a card the player does not own.
    private const string Profile = """
        {"gems":100,"cards":[{"uid":"bl_rifle","count":3,"skin":"bl_rifle_desert"},{"uid":"bl_hmg","count":2}],
         "factions":[{"uid":"blue","locked":false,"activeDeck":0,"decks":[
            {"index":0,"cards":[{"uid":"bl_rifle","index":0},{"uid":"","index":1},{"uid":"bl_atinfantry","index":2}]},
            {"index":1,"cards":[{"uid":"bl_hmg","index":0}]},
            {"index":2,"cards":[]}]}]}
        """;

    /// <summary>
    /// Null both when no popup is open and when the open one is of another type, so a null here
    /// says just that the request is gone.
    /// </summary>
    private static RevengeRequestPopupControl? Top => Game.UI!.windows!.popup!.current as RevengeRequestPopupControl;

    /// <summary>
    /// Opens the request for the player in Profile and steps until it has settled. The caller owns
    /// the returned world and must dispose it. The closes list gathers the arguments of onClose; if
    /// it stays empty, the callback was not raised.
    /// </summary>
    private static (HubWorld w, RevengeRequestPopupControl popup, List<bool> closes) Request(bool vip = false, long gems = 100)
    {
        var w = new HubWorld();
        w.User.Deserialize(Engine.Json.DeserializeObject(Profile));
        w.User.ResetCardList();
        w.User.vip.Value = vip;
        // Set after Deserialize, so that the argument replaces the 100 gems of the profile.
        w.User.gems.Value = gems;
        var opponent = new Player(DataFixtures.Row("""{"id":2,"name":"Bo<b>#77","faction":"red","league":4,"score":420}"""));
        var popup = RevengeRequestPopupControl.Open(new RevengeRequestPopupControl.Data(opponent, w.User.factions[0]))!;
        var closes = new List<bool>();
        popup.onClose += closes.Add;
        w.StepUntil(() => Game.UI!.windows!.popup!.isIdle, "the popup open");
        return (w, popup, closes);
    }

    [Fact]
    public void The_request_shows_the_opponent_the_price_and_the_active_deck()
    {
        var (w, popup, _) = Request();
        using var _w = w;
        // The tag from # on is dropped and the < is wrapped in noparse, so a name with markup in
        // it shows as typed instead of turning the text bold.
        Assert.Equal("Bo<noparse><</noparse>b>", popup.opponentName!.text);
        Assert.Equal("<sprite=29>" + Game.Data!.constants!.revenge_cost, popup.revengeCost!.text);
        var c = popup.cardControls;
        // The profile gives bl_rifle a chosen skin, so its slot holds SkinData. The bl_atinfantry
        // card below is missing from the card list and still shows, as plain CardData.
        Assert.Equal("bl_rifle_desert", (c[0]!.data as SkinData)?.uid);
        Assert.False(c[1]!.SceneObject.ActiveSelf, "an empty slot hides its card");
        Assert.Equal("bl_atinfantry", (c[2]!.data as CardData)?.uid);
        // Deck 0 has entries for indexes 0 to 2, so a slot without an entry is hidden just like
        // the one with an empty uid.
        Assert.False(c[3]!.SceneObject.ActiveSelf);
        Assert.True(popup.deckTogglesImages[0]!.SceneObject.ActiveSelf && popup.deck1Toggle!.isToggled);
    }

    [Fact]
    public void Without_vip_the_decks_are_locked_and_with_it_another_deck_is_chosen_once_and_saved()
    {
        var (w, popup, _) = Request();
        using (w)
        {
            Assert.All(popup.vipImages, m => Assert.True(m!.ActiveSelf));
            Assert.False(popup.deck2Toggle!.interactable);
            Assert.False(popup.deck3Toggle!.buttonLayerdText!.SceneObject.ActiveSelf);
            Assert.True(popup.deck1Toggle!.buttonLayerdText!.SceneObject.ActiveSelf);
            // Calls the handler directly, past the toggle that cannot be pressed, so the handler
            // itself has to refuse: nothing is sent and the index stays 0.
            popup.OnDeckToggle(popup.deck2Toggle);
            Assert.Empty(w.Sent("SetActiveDeck"));
            Assert.Equal(0, popup.currentDeckIndex);
        }
        (w, popup, _) = Request(vip: true);
        using (w)
        {
            Assert.All(popup.vipImages, m => Assert.False(m!.ActiveSelf));
            // Deck 1 is already active, so choosing it again sends nothing, and the single message
            // found below must come from deck 2.
            popup.OnDeckToggle(popup.deck1Toggle!);
            Assert.Empty(w.Sent("SetActiveDeck"));
            popup.OnDeckToggle(popup.deck2Toggle!);
            var sent = Assert.Single(w.Sent("SetActiveDeck"));
            // The index sent counts from zero, so the second toggle gives 1.
            Assert.Equal((1, "blue"), (Convert.ToInt32(sent["index"]), (string)sent["faction"]!));
            Assert.Equal(1, w.User.factions[0].activeDeck.Value);
            Assert.Equal("bl_hmg", (popup.cardControls[0]!.data as CardData)?.uid);
            Assert.False(popup.cardControls[2]!.SceneObject.ActiveSelf, "the last deck's third card is not kept");
            Assert.Equal((false, true, false), (popup.deckTogglesImages[0]!.SceneObject.ActiveSelf, popup.deckTogglesImages[1]!.SceneObject.ActiveSelf, popup.deckTogglesImages[2]!.SceneObject.ActiveSelf));
            DeckTogglePulse.AssertPulse(f => w.Step(f), popup.deckTogglesAnimators, 1, popup.deck2Toggle!.SceneObject);
        }
    }

    // gems above the price -> the revenge starts
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_challenge_needs_the_price_in_gems(int offset, bool starts)
    {
        var (w, popup, closes) = Request(gems: 0);
        using var _ = w;
        // Set relative to the constant, so the test survives a change of price: offset 0 is
        // exactly the price and is enough, -1 is one gem short. The popup was opened with 0 gems,
        // so the press must read the balance anew.
        w.User.gems.Value = Game.Data!.constants!.revenge_cost + offset;
        var revenges = 0;
        w.Bus.onRevenge += () => revenges++;
        popup.OnChallenge();
        w.Step(40);
        Assert.Equal(starts ? 1 : 0, revenges);
        Assert.Equal(starts, Game.RevengeInitiated);
        // A started revenge closes the request with false; when gems are short it stays open
        // underneath and onClose is not raised.
        Assert.Equal(starts ? new[] { false } : Array.Empty<bool>(), closes);
        if (starts)
            return;
        // Short of gems: the need-more-gems popup over the request; its shop button sends the results away too.
        var needGems = Assert.IsType<AddGoldPopupControl>(Game.UI!.windows!.popup!.current);
        needGems.OnOpenShop();
        w.Step(5);
        // The shop route closes with true. A started revenge and a cancel both close with false,
        // so the argument alone does not tell those two apart.
        Assert.Equal(new[] { true }, closes);
    }

    [Fact]
    public void Cancel_closes_with_false_and_the_back_key_closes_without_a_word()
    {
        var (w, popup, closes) = Request();
        using (w)
        {
            popup.OnCancel();
            w.Step(40);
            Assert.Equal(new[] { false }, closes);
            Assert.Null(Top);
            Assert.False(Game.RevengeInitiated);
        }
        (w, popup, closes) = Request();
        using (w)
        {
            // Removing the window goes round OnCancel, so onClose is not raised. A listener that
            // has to hear of a close cannot rely on onClose alone.
            Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup);
            w.Step(40);
            Assert.Empty(closes);
            Assert.Empty(Game.Socket!.Sent());
        }
    }

    // ---- the asked player

    private static HubWorld Challenged()
    {
        var w = new HubWorld();
        // The event carries just a key and the aborted flag, so the name on the toast comes from
        // the info saved here.
        Revenge.SaveLastPlayerInfo("Ann#1", 420, "red");
        w.Receive(nameof(RevengeEvent), """{"key":"k1","aborted":false}""");
        Game.CheckRevenge();
        Assert.IsType<RevengeNotificationControl>(HubNotificationControl.Current(ScreenContext.Root));
        return w;
    }

    private static RevengeChallengePopupControl Open(HubWorld w)
    {
        // Gives the toast its first frames before the click; the toast test checks after the same
        // two steps that the button is interactable.
        w.Step(2);
        ((RevengeNotificationControl)HubNotificationControl.Current(ScreenContext.Root)!).OnClick();
        w.StepUntil(() => Game.UI!.windows!.popup!.isIdle, "the challenge open");
        return (RevengeChallengePopupControl)Game.UI!.windows!.popup!.current!;
    }

    [Fact]
    public void The_toast_shows_the_challenger_and_opens_the_challenge_with_the_event()
    {
        using var w = Challenged();
        var toast = (RevengeNotificationControl)HubNotificationControl.Current(ScreenContext.Root)!;
        w.Step(2);
        // Compares the part before the #, so the test holds whether or not the toast keeps the
        // tag.
        Assert.Equal("Ann", toast.opponentName!.text.Split('#')[0]);
        Assert.True(toast.button!.interactable);
        var popup = Open(w);
        // The popup holds the very event object kept in Revenge, not a copy of it.
        Assert.Same(Revenge.revengeEvt, popup.data);
        Assert.True(Game.RevengeInitiated);
        Assert.Equal(Revenge.Status.Waiting, Revenge.status);
        w.StepUntil(() => HubNotificationControl.Current(ScreenContext.Root) == null, "the toast withdrawn");
        Assert.Equal("<sprite=29>" + Game.Data!.constants!.revenge_bonus, popup.victoryBonus!.text);
    }

    // how the challenge closes -> "RevengeRefuse" sent, revenges raised, the unavailable popup at the next check
    [Theory]
    [InlineData("back", 1, 0, false)]
    [InlineData("decline", 1, 0, false)]
    [InlineData("accept", 0, 1, false)]
    [InlineData("abort", 0, 0, true)]
    public void The_challenge_refuses_once_unless_accepted_or_aborted(string how, int refusals, int revenges, bool unavailable)
    {
        using var w = Challenged();
        var popup = Open(w);
        var raised = 0;
        w.Bus.onRevenge += () => raised++;
        switch (how)
        {
            // Unlike the request popup, the challenge treats this as an answer: one RevengeRefuse
            // goes out, as for a decline.
            case "back": Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup); break;
            case "decline": popup.OnDecline(); break;
            case "accept": popup.OnAccept(); break;
            case "abort": w.Receive(nameof(RevengeEvent), """{"aborted":true}"""); break;
        }
        w.StepUntil(() => Game.UI!.windows!.popup!.current == null, "the challenge closed");
        Assert.Equal(refusals, w.Sent("RevengeRefuse").Count);
        // Accepting raises onRevenge on the bus and leaves RevengeAccept unsent, as do the other
        // three ways of closing.
        Assert.Empty(w.Sent("RevengeAccept"));
        Assert.Equal(revenges, raised);
        // An abort closes the challenge first, since the wait above ends with no popup open; the
        // unavailable popup comes with this check.
        Game.CheckRevenge();
        w.Step();
        Assert.Equal(unavailable, Game.UI!.windows!.popup!.current is RevengeUnavailablePopupControl);
        // Fails just when both are true, so the flag is tested for the abort row alone and may
        // still be set after an accept.
        Assert.False(Game.RevengeInitiated && unavailable, "the unavailable popup clears the flag");
        if (how != "accept")
            Assert.NotEqual(Revenge.Status.Prompt, Revenge.status);
    }

    [Fact]
    public void An_abort_while_only_the_toast_shows_withdraws_it_without_the_unavailable_popup()
    {
        using var w = Challenged();
        w.Receive(nameof(RevengeEvent), """{"aborted":true}""");
        w.StepUntil(() => HubNotificationControl.Current(ScreenContext.Root) == null, "the toast withdrawn");
        // In the abort row of the test above this call brings up the unavailable popup. Here the
        // challenge was never opened, so nothing is shown and the status goes back to None.
        Game.CheckRevenge();
        Assert.Null(Game.UI!.windows!.popup!.current);
        Assert.Equal(Revenge.Status.None, Revenge.status);
    }
}
