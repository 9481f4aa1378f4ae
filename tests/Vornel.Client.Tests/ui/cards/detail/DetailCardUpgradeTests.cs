/*
 * Checks the detail window's actions by the requests it sends, with no server to answer them. A
 * test writes the player's profile as JSON, makes a CardWorld from it, opens the window over that
 * world and calls the click handlers directly; w.Hub.Sent then lists the recorded requests of one
 * name. The world has to exist before the window opens, since the window reads its player and hub.
 * Some tests also change shared state, the hub overlay and the platform's ads service, and put it
 * back in a finally block; the common collection keeps xUnit from running these classes in
 * parallel.
 */
using Vornel.Protocol;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The window's upgrade rules over the stand-in profile: what it sends, what it shows, the overlay's counts.</summary>
[Collection(GlobalState.Name)]
public class DetailCardUpgradeTests
{
    /// <summary>
    /// Edits the sample card's JSON as text: Rifle(4) turns "count":3 into "count":4. Replace does
    /// nothing when its pattern is absent, so a change to the sample's wording would leave the old
    /// values in place without an error. The extra text lands right after isPly and has to start
    /// with its own comma.
    /// </summary>
    private static string Rifle(int count, int level = 1, string extra = "") =>
        DetailWindow.Rifle.Replace("\"count\":3", "\"count\":" + count).Replace("\"level\":1", "\"level\":" + level) .Replace("\"isPly\":true", "\"isPly\":true" + extra);

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Upgrade_now_sends_the_gold_cost_with_exactly_enough_gold_and_nothing_a_coin_short(long gold, bool sends)
    {
        using var w = new CardWorld("""{"gold":0,"cards":[""" + Rifle(3) + "]}");
        w.User.gold.Value = gold;
        var window = DetailWindow.Open("bl_rifle");
        // Pins the price that the theory's data rests on: 5 gold is exactly enough and 4 is one
        // short.
        Assert.Equal(5, w.User.FindCardByUid("bl_rifle")!.GoldUpgradeCost);
        window.OnUpgradeNowClick();
        var sent = w.Hub.Sent("ForceUpgrade");
        Assert.Equal(sends ? 1 : 0, sent.Count);
        if (sends)
            Assert.Equal(5L, Convert.ToInt64(sent[0]["val"], System.Globalization.CultureInfo.InvariantCulture));
        // The panel opens on the sending itself, as no reply comes here, and stays shut when
        // nothing was sent.
        Assert.Equal(sends, window.isLevelUpShown);
    }

    [Fact]
    public void The_window_reads_the_player_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        // The two players differ in gold so that a mix-up shows: the world's has 0 and could not
        // pay, the context's has 5, the exact price. Likewise the request has to land in the
        // context's recorder while the world's hub stays empty.
        using var w = new CardWorld("""{"gold":0,"cards":[""" + Rifle(3) + "]}");
        var player = new User { id = "acc-2" };
        player.Deserialize(Engine.Json.DeserializeObject("""{"gold":5,"cards":[""" + Rifle(3) + "]}"));
        player.ResetCardList();
        var sent = new ScreenFixture.Recorded();
        var window = DetailWindow.Open("bl_rifle", context: ScreenFixture.Of(w.Hub, player, sent));
        window.OnUpgradeNowClick();
        Assert.Equal(new ForceUpgrade("bl_rifle", 5), Assert.Single(sent.Requests));
        Assert.Empty(w.Hub.Sent("ForceUpgrade"));
        Assert.True(window.isLevelUpShown);
    }

    [Fact]
    public void The_count_and_its_ready_text_step_aside_while_the_level_up_panel_shows_and_come_back_after()
    {
        // A new player's first upgrade: level 1, four copies of the two it takes.
        using var w = new CardWorld("""{"gold":100,"level":1,"cards":[""" + Rifle(4) + "]}");
        var window = DetailWindow.Open("bl_rifle");
        Assert.True(window.upgradeReadyText!.SceneObject.ActiveInHierarchy);
        window.OnUpgradeNowClick();
        Assert.True(window.isLevelUpShown);
        // ActiveInHierarchy also counts a hidden parent, so the window may hide these one by one
        // or through a common parent.
        Assert.All(new Component?[] { window.upgradeReadyText, window.upgradeCountText, window.ownedAmount, window.unitLevel },
            c => Assert.False(c!.SceneObject.ActiveInHierarchy, c.SceneObject.Name + " under the level-up panel"));
        window.OnFinishLevelUp();
        Assert.True(window.upgradeCountText!.SceneObject.ActiveInHierarchy && window.unitLevel!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Three copies are enough, so the gold price shows. One copy is too few and leaves the panel
    /// up with the button out of reach, unless the shop has an offer for the card, which makes it
    /// reachable without a gold price. At level 13 the card is maxed and the panel gives way to the
    /// maximum-level text. The %offer ending is a mark for the test, not part of the JSON.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> States => new()
    {
        // card, upgrade panel, upgrade-now reachable, cost shown, cost text
        { Rifle(3), true, true, true, "<sprite=59>5" },
        { Rifle(1), true, false, false, "" },
        { Rifle(1) + "%offer", true, true, false, "" },
        { Rifle(100, 13).Replace("\"upgrade\":{\"bl_rifle\":2},", ""), false, false, false, "" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_upgrade_panel_follows_copies_offers_and_the_maximum_level(string card, bool panel, bool clickable, bool cost, string costText)
    {
        // The mark has to be read before it is stripped, and stripped before the text goes into
        // the profile, where it would break the JSON.
        var offer = card.EndsWith("%offer", StringComparison.Ordinal);
        card = card.Replace("%offer", "");
        using var w = new CardWorld("""{"gold":100,"gems":500,"cards":[""" + card + "]" +
            (offer ? ""","shop":{"upgrades":[{"uid":"bl_rifle","level":1,"bought":false}]}""" : "") + "}");
        var window = DetailWindow.Open("bl_rifle");
        Assert.True(panel == window.upgradePanelContent!.ActiveSelf, "level " + window.owned!.level.Value + " maxed " + window.owned.isLevelMaxed());
        Assert.Equal(!panel, window.maxLevelText!.SceneObject.ActiveSelf);
        // Reachable takes both: the button's panel is shown and its tweener accepts clicks.
        Assert.Equal(clickable, window.upgradeNowButtonPanel!.ActiveSelf && window.upgradeNowButtonTweener!.canBeClicked);
        Assert.Equal(cost, window.upgradeCostPanel!.ActiveSelf);
        Assert.Equal(offer, window.upgradeAlertIcon!.SceneObject.ActiveSelf);
        // The price text is compared only while the panel is up; for a maxed card it is hidden, so
        // its content does not matter.
        if (panel)
            Assert.Equal(costText, window.upgradeCostText!.text);
        // The price's coin is the text's own: no picture of one beside it.
        Assert.Empty(window.upgradeCostPanel.GetComponentsInChildren<Vornel.Engine.UI.Image>(true));
    }

    [Fact]
    public void A_confirmed_instant_upgrade_sends_at_once_even_while_the_window_is_busy()
    {
        // One copy is too few for the normal upgrade, so the unbought shop offer for level 1 is
        // what makes this one possible.
        using var w = new CardWorld("""{"gold":100,"gems":500,"cards":[""" + Rifle(1) + """],"shop":{"upgrades":[{"uid":"bl_rifle","level":1,"bought":false}]}}""");
        var window = DetailWindow.Open("bl_rifle");
        Assert.True(window.owned!.IsForcedUpgradableNow, "the offer");
        Assert.NotNull(Game.UI!.references!.instantUpgradePopupControl);
        // With an offer the first click sends nothing yet: it opens the popup with the price, and
        // the popup's own button confirms. The 2 shown there has to be the val that is sent.
        window.OnUpgradeNowClick();
        var popup = Game.UI!.windows!.popup!.current as InstantUpgradePopupControl;
        Assert.NotNull(popup);
        Assert.Equal("<sprite=29> 2", popup!.totalUpgradeCostText!.text);
        popup.OnUpgradeNowClick();
        var sent = Assert.Single(w.Hub.Sent("ForceUpgrade"));
        Assert.Equal(2L, Convert.ToInt64(sent["val"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(w.User.shop.upgrades[0].bought.Value);
        Assert.False(window.isForceUpgradePending);
        // The offer is bought: a later tap sends nothing more.
        window.OnUpgradeNowClick();
        Assert.Single(w.Hub.Sent("ForceUpgrade"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_window_raises_the_overlays_counts_once_and_gives_back_only_its_own(bool overPopup, bool panelShown)
    {
        using var w = new CardWorld("""{"gold":100,"cards":[""" + Rifle(3) + "]}");
        var overlay = Control.Clone<HubOverlayControl>(HubOverlayControl.TemplatePath);
        // The window finds the overlay through Game.UI, so it has to be in place before the window
        // opens.
        Game.UI!.hubOverlay = overlay;
        try
        {
            // A popup already open holds its own raise of the hide count.
            if (overPopup)
                overlay.Hide++;
            // The window may raise Hide by one at most and must come back to this count, not to
            // zero. Over a popup with the panel shown twice, Hide goes from before to before + 1,
            // not + 2, and destroying the window brings it back to before, leaving the popup's
            // raise intact.
            var before = overlay.Hide;
            var window = DetailWindow.Open("bl_rifle");
            Assert.Equal(1, overlay.CurrencyMenu);
            if (panelShown)
            {
                window.ShowLevelUp(true, true, true);
                window.ShowLevelUp(true, true, true);
                Assert.Equal(before + 1, overlay.Hide);
            }
            Control.Destroy(window);
            Assert.Equal(before, overlay.Hide);
            Assert.Equal(0, overlay.CurrencyMenu);
        }
        finally
        {
            // Runs after a failed assert as well, so that later tests don't meet a destroyed
            // overlay in Game.UI.
            Control.Destroy(overlay);
            Game.UI.hubOverlay = null;
        }
    }

    [Fact]
    public void The_level_up_panel_closes_its_own_window_when_opened_outside_it()
    {
        using var w = new CardWorld("""{"gold":100,"cards":[""" + Rifle(3) + "]}");
        var window = DetailWindow.Open("bl_rifle");
        window.ShowLevelUp(true, false, false);
        var ended = 0;
        // Subscribed after the panel is shown, so the count covers just what closing it raises.
        w.Hub.Bus.onEndCardUpgrade += () => ended++;
        // Something else opened on top meanwhile stays.
        var top = DetailWindow.Open("bl_tank");
        // The tank's window is now the topmost, so a close that simply took the top one would
        // destroy the wrong window.
        window.levelUpControl!.OnClose();
        w.StepUntil(() => window.IsDestroyed, "the level-up window closed");
        Assert.False(top.IsDestroyed);
        Assert.Equal(1, ended);
    }

    [Theory]
    [InlineData("bl_rifle", true, false)]
    [InlineData("bl_hmg", true, false)]
    [InlineData("bl_base", false, true)]
    public void Placeholders_fill_the_places_of_missing_rows(string uid, bool upkeepRow, bool emptyRun)
    {
        using var w = new CardWorld("""{"gold":100,"cards":[""" + Rifle(3) + "]}");
        var window = DetailWindow.Open(uid);
        Assert.Equal(upkeepRow, window.upkeep!.SceneObject.ActiveSelf);
        Assert.Equal(!upkeepRow, window.emptyUpkeepBg!.ActiveSelf);
        Assert.Equal(emptyRun, window.emptyDeployRunSpeedBg!.ActiveSelf);
        // The upgrade rows share three places and two placeholders. With three rows active neither
        // placeholder shows, with two just emptyUpgradeBg02, with one or none both.
        var upgrades = new[] { window.hpUpgrade, window.atk1Upgrade, window.atk2Upgrade }.Count(r => r!.SceneObject.ActiveSelf);
        Assert.Equal(upgrades < 2, window.emptyUpgradeBg01!.ActiveSelf);
        Assert.Equal(upgrades < 3, window.emptyUpgradeBg02!.ActiveSelf);
        Assert.Equal(window.secondAttackData == null, window.emptyAtk21Bg!.ActiveSelf);
    }
}

/// <summary>The window's smaller actions: the timed upgrade's one request, the video that shortens it, adding to the deck.</summary>
[Collection(GlobalState.Name)]
public class DetailCardActionTests
{
    /// <summary>
    /// Begins with a comma because it is appended after the cards array. Slot 0 is open and empty
    /// and slot 1 holds the rifle's upgrade, hence the index 1 expected in SetNextAdSlot.
    /// </summary>
    private const string Slot = ""","slots":[{"index":0,"locked":false},{"index":1,"type":"upgrade","content":"bl_rifle","completesAt":1,"secondsCompletesAt":600}]""";

    /// <summary>
    /// Reports a video as available and uncapped for any placement, and notes the placements asked
    /// for instead of playing anything.
    /// </summary>
    private sealed class SandboxAds : Engine.Platform.IRewardedVideoAds
    {
        public readonly List<string> Asked = new();
        public bool IsRewardedVideoAvailable => true;
        public bool IsPlacementCapped(string placement) => false;
        public void ShowRewardedVideo(string placement) => Asked.Add(placement);
        public void SetUserId(string userId) { }
        public void OnApplicationPause(bool paused) { }
        /// <summary>
        /// The empty accessors drop their handlers, so the window can't learn of a reward from this
        /// service.
        /// </summary>
        public event Action<bool>? AvailabilityChanged { add { } remove { } }
        public event Action<string>? VideoRewarded { add { } remove { } }
    }

    [Fact]
    public void A_timed_upgrade_is_asked_for_once_until_its_slot_arrives()
    {
        // One free slot and no reply to the request: the card stays out of a slot, so the window
        // itself has to hold back the second tap.
        using var w = new CardWorld("""{"gold":100,"cards":[""" + DetailWindow.Rifle + """],"slots":[{"index":0,"locked":false}]}""");
        var window = DetailWindow.Open("bl_rifle");
        window.OnUpgradeCard();
        window.OnUpgradeCard();
        Assert.Single(w.Hub.Sent("UpgradeCard"));
        // Without a slot the acknowledge sends nothing.
        window.OnAcknowledge();
        Assert.Empty(w.Hub.Sent("AcknowledgeUpgrade"));
        Assert.Empty(w.Hub.Sent("ForceAcknowledge"));
    }

    [Fact]
    public void The_video_shows_only_where_one_is_offered_and_names_the_cards_slot_as_it_is_asked_for()
    {
        var ads = new SandboxAds();
        // The ads service is static, so the previous one is kept and restored in the finally
        // block; the second half of the test relies on having it back.
        var desktop = Engine.Platform.PlatformServices.Ads;
        Engine.Platform.PlatformServices.Ads = ads;
        try
        {
            using var w = new CardWorld("""{"gold":100,"gems":10,"cards":[""" + DetailWindow.Rifle + "]" + Slot + "}");
            var window = DetailWindow.Open("bl_rifle");
            // The button is brought up to date as the world steps, so a few steps come before the
            // check.
            w.Step(2);
            Assert.True(window.watchVideoButton!.SceneObject.ActiveSelf);
            // The platform's services report no reward: the server hears of the video, so the slot is named now.
            window.OnWatchVideo();
            Assert.Equal(["SlotTimer"], ads.Asked);
            var sent = Assert.Single(w.Hub.Sent("SetNextAdSlot"));
            Assert.Equal(1L, Convert.ToInt64(sent["index"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(w.User.LastSkippedTime > TimeSpan.Zero);
        }
        finally
        {
            Engine.Platform.PlatformServices.Ads = desktop;
        }
        // The same profile with the usual ads service: the slot is still running, yet the button
        // is hidden, so the service's answer decides it.
        using var again = new CardWorld("""{"gold":100,"gems":10,"cards":[""" + DetailWindow.Rifle + "]" + Slot + "}");
        var plain = DetailWindow.Open("bl_rifle");
        again.Step(2);
        Assert.False(plain.watchVideoButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A place of -1 means that no edit is expected and the window stays open. The building is
    /// playable, but it already stands at index 0 and is not dropped into an empty place; the last
    /// row is a card that is not playable.
    /// </summary>
    [Theory]
    [InlineData("bl_rifle", true, 3)]
    [InlineData("bl_base", true, -1)]
    [InlineData("bl_rifle", false, -1)]
    public void Add_puts_a_playable_card_in_the_first_empty_place_and_a_building_goes_through_the_replacement(string uid, bool playable, int place)
    {
        // A raw string without interpolation keeps the JSON's braces plain, so {uid} and {ply} are
        // filled in by Replace.
        var card = """{"uid":"{uid}","count":3,"level":1,"isPly":{ply}}""".Replace("{uid}", uid).Replace("{ply}", playable ? "true" : "false");
        // Places 0 to 2 are taken and 3 and 4 are empty, so the first empty one is 3 and the
        // rifle's edit has to be (3, "bl_rifle").
        var deck = """{"cards":[{"uid":"bl_base","index":0},{"uid":"bl_hmg","index":1},{"uid":"bl_tank","index":2},{"uid":"","index":3},{"uid":"","index":4}]}""";
        using var w = new CardWorld("""{"gold":100,"cards":[""" + card + """],"factions":[{"uid":"blue","activeDeck":0,"decks":[""" + deck + "]}]}");
        var edits = new List<(int, string)>();
        w.Hub.Bus.onEditDeck += (i, u) => edits.Add((i, u));
        var window = DetailWindow.Open(uid, deck: DetailCardControl.ActiveDeckOf(uid));
        window.OnUseClick();
        if (place >= 0)
        {
            Assert.Equal([(place, uid)], edits);
            w.StepUntil(() => window.IsDestroyed, "the window closed");
        }
        else
        {
            Assert.Empty(edits);
            Assert.False(window.IsDestroyed);
        }
    }
}
