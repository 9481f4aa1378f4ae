/*
 * Drives alliance feed controls against a simulated game and checks their widgets, the stored seen
 * markers and the windows they open. The constructor builds a HubWorld with three factions and one
 * owned card, then calls Alliance(). Tests build feed items from JSON with Request or Match, show
 * them through Open, and advance frames with _w.Step where a window or badge needs them. State
 * lives in the static Game object and StoredSettings, so the class joins the GlobalState
 * collection, whose tests do not run in parallel, and Dispose releases the world after each test.
 * xUnit creates a new instance per test, so _seen starts at zero.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceTabScene;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The alliance's feed entries a player meets: a card request's card and its detail window, the team battles'
/// entries with their seats, league, normalised levels and tooltip, the seen markers and the tab's badge, the
/// panels' online line, and what the battle setup shows of its type, map and normalised levels.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class AllianceFeedEntryTests : System.IDisposable
{
    private readonly HubWorld _w = new();
    private readonly PvpTabScreenshotTests.Bundles _bundles;
    /// <summary>
    /// Counts firings of onSetAllianceFeedPlayerPref, the event a feed entry raises when it stores
    /// its seen marker.
    /// </summary>
    private int _seen;

    public AllianceFeedEntryTests()
    {
        // The build's pictures, as the game loads them by name.
        _ = Game.UI!.references;
        _bundles = new PvpTabScreenshotTests.Bundles();
        // Blue is unlocked and its deck 0 holds bl_rifle, which is the deck the detail window is
        // expected to receive.
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "blue", "locked": false, "activeDeck": 0, "decks": [{"index": 0, "cards": [{"uid": "bl_rifle"}]}]}""")));
        // Red is the locked faction that the rd_rifle rows of the VIP test depend on; unlocking it
        // would make their non-VIP case fail.
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "red", "locked": true}""")));
        // Black has no cards here. It is present so that a league rank for black counts as one of
        // the player's own.
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "black", "locked": false}""")));
        // The only owned card. Any other uid, such as bl_hmg, therefore counts as undiscovered.
        _w.User.cards.Add(new Card(Data.DataFixtures.Row("""{"uid": "bl_rifle", "count": 3, "level": 2, "isPly": true}""")));
        // Subscribed before any entry is opened, so the first marking is already counted.
        _w.Bus.onSetAllianceFeedPlayerPref += () => _seen++;
        Alliance();
    }

    public void Dispose()
    {
        // Released in the reverse order of creation: the bundles were made after the world.
        _bundles.Dispose();
        _w.Dispose();
    }

    private static T Open<T>(string path, object? data = null) where T : ObjectControl
    {
        // Clones the template found at the path, adds it as a popup and only then assigns the
        // data, so the control receives its item when it is already in a window. No frame is
        // stepped here; callers that need one do it themselves.
        var control = Control.Clone(Control.TemplateOf<T>(Templates.Find(path)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, control);
        control.data = data;
        return control;
    }

    private static AllianceFeedItem Item(string json) => new(Data.DataFixtures.Row(json));

    /// <summary>
    /// Builds a request at 1 of 5, with the same user as sender and requester. The default id c1 is
    /// the one that tests pass to Marked.
    /// </summary>
    private static AllianceFeedItem Request(string card, string user = "m2", string id = "c1") => Item("{\"id\": \"" + id +
        "\", \"type\": \"cardReq\", \"mid\": \"" + user + "\", \"val\": 1, \"maxi\": 5, \"data\": {\"user\": \"" + user + "\", \"card\": \"" + card + "\"}}");

    /// <summary>
    /// The extra text is pasted raw after the mode property, so it must be empty or begin with a
    /// comma, as in , "isNrmz": true. Here val is the seats taken and max the seats in all.
    /// </summary>
    private static AllianceFeedItem Match(string type, int val, int max, string extra, string user = "m3", string id = "b1") => Item("{\"id\": \"" + id +
        "\", \"type\": \"" + type + "\", \"mid\": \"" + user + "\", \"val\": " + val + ", \"maxi\": " + max + ", \"data\": {\"user\": \"" + user +
        "\", \"mode\": \"2v2\"" + extra + "}}");

    /// <summary>
    /// The marker is stored per player and item, under ME, "_feedItem_" and the id. A missing key
    /// reads as 0, so an item never shown counts as unmarked.
    /// </summary>
    private static bool Marked(string id) => StoredSettings.Current.GetInt(ME + "_feedItem_" + id, 0) == 1;

    // ---- a card request's entry

    [Fact]
    public void A_requests_card_shows_in_the_card_widget_and_opens_its_detail_window_with_the_card()
    {
        var entry = Open<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath, Request("bl_rifle"));
        Assert.Equal("bl_rifle", entry.cardControl!.cardUid);
        entry.OnInfo();
        // The window is looked up only after two frames, which give it time to open.
        _w.Step(2);
        var detail = Assert.IsType<DetailCardControl>(Game.UI!.windows!.fullscreen!.current);
        var info = Assert.IsType<DetailCardControl.CardInfo>(detail.data);
        // Same rather than Equal: the window must hold the user's own Card object, not a copy with
        // equal values.
        Assert.Same(Game.User!.FindCardByUid("bl_rifle"), info.cardProxy.card);
        Assert.Equal("bl_rifle", Assert.Single(detail.cardsList!).cardProxy.data.uid);
        Assert.Same(Game.User.factions[0].decks[0], info.deck);
    }

    [Fact]
    public void A_card_never_owned_is_named_undiscovered_and_opens_nothing()
    {
        var entry = Open<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath, Request("bl_hmg"));
        // Cleared first, so that the message checked below can only have been written by OnInfo.
        Game.UI!.overlayMessage!.text!.Text = "";
        entry.OnInfo();
        _w.Step(2);
        Assert.Equal("[card_not_discovered]", Game.UI.overlayMessage.text.Text);
        Assert.Null(Game.UI.windows!.fullscreen!.current);
    }

    /// <summary>
    /// Blue is unlocked, so bl_rifle is usable without VIP; red is locked, so rd_rifle turns usable
    /// only with it. The player does not own rd_rifle, which shows that the button depends on the
    /// faction and VIP, not on ownership.
    /// </summary>
    [Theory]
    [InlineData("bl_rifle", false, true)]
    [InlineData("rd_rifle", false, false)]
    [InlineData("rd_rifle", true, true)]
    public void The_info_of_a_locked_factions_card_is_for_vip_players_only(string card, bool vip, bool usable)
    {
        _w.User.vip.Value = vip;
        var entry = Open<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath, Request(card));
        Assert.Equal(usable, entry.infoButton!.interactable);
    }

    [Theory]
    [InlineData(TutorialStep.Mission, false)]
    [InlineData(TutorialStep.Pvp, true)]
    public void An_entry_shown_past_the_tutorials_is_marked_seen_once_and_tells_the_badge(TutorialStep step, bool marks)
    {
        // Must be set before opening, because the entry decides whether to mark itself as soon as
        // it gets its data.
        Game.NewUserStep = step;
        var entry = Open<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath, Request("bl_rifle"));
        // At the Pvp step the first showing gives icon on, marker stored and count 1. At the
        // Mission step it gives icon off, no marker and count 0.
        Assert.Equal((marks, marks, marks ? 1 : 0), (entry.alertIcon!.SceneObject.ActiveSelf, Marked("c1"), _seen));
        // A second refresh finds the marker already stored, so the icon goes off and the count
        // stays where it was.
        entry.UpdateUI();
        Assert.False(entry.alertIcon.SceneObject.ActiveSelf);
        Assert.Equal(marks ? 1 : 0, _seen);

        // A battle entry stores its own marker and raises the same event, taking the count from 1
        // to 2, but its alert icon stays off even on this first showing.
        var battle = Open<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath, Match("match_friendly", 1, 4, ""));
        Assert.Equal((marks, marks ? 2 : 0), (Marked("b1"), _seen));
        Assert.False(battle.alertIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tabs_badge_clears_once_the_panels_have_shown_every_item_but_the_players_own()
    {
        // The badge is assembled by hand, so its icon has to be assigned before ManualInitialize
        // is called.
        var badge = new SceneObject("Badge", Game.UI!.windows!.main!.content!.Transform, rectTransform: true).AddComponent<HubAllianceAlertControl>();
        badge.alertIcon = new SceneObject("Icon", badge.SceneObject.Transform, rectTransform: true).AddComponent<Image>();
        badge.ManualInitialize();
        File(Request("bl_rifle"));
        File(Match("match_ally", 1, 2, "", id: "b2"));
        // The player's own battle. It never gets a marker, yet the badge still clears, so own
        // items must be left out of the badge's count.
        File(Match("match_friendly", 1, 2, "", user: ME, id: "b3"));
        _w.Step();
        // Checked before the tab exists, to prove that it is the panels that clear the badge.
        Assert.True(badge.IsShown);

        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Templates.Find(HubAllianceControl.TemplatePath)!), false);
        Game.UI.AddWindow(WindowsManager.MenuLayer.Main, tab);
        _w.Step(3);
        Assert.True(Marked("c1") && Marked("b2"));
        Assert.False(Marked("b3"));
        Assert.False(badge.IsShown);
    }

    // ---- a team battle's entry

    [Fact]
    public void A_battle_shows_a_marker_per_seat_and_the_faction_of_each_seated_member()
    {
        // The three players cover a member with a faction, a member whose faction is empty, and an
        // id with another faction. The empty one is drawn with the dice icon.
        var entry = Open<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath,
            Match("match_friendly", 3, 4, ", \"players\": {\"m3\": \"red\", \"m2\": \"\", \"x\": \"black\"}"));
        // Circles follow the seats in all and icons the seats taken: with 3 of 4, four of the six
        // circles and three of the six icons are active.
        Assert.Equal([true, true, true, true, false, false], entry.playerCircles.Select(c => c!.SceneObject.ActiveSelf));
        Assert.Equal([true, true, true, false, false, false], entry.factionIcons.Select(c => c!.SceneObject.ActiveSelf));
        Assert.Equal(["icon_global_faction_red", "icon_custom_type_dice", "icon_global_faction_black"],
            entry.factionIcons.Take(3).Select(i => i!.Sprite?.Name));
        Assert.Equal("icon_ui_alliance_features_friendly", entry.typeImage!.Sprite?.Name);
        Assert.Equal("Cy", entry.userNameText!.text);
        Assert.Equal("[chat_match_desc]", entry.matchMessage!.text);
    }

    /// <summary>
    /// In the first row blue has 7, black 12 and green 20. Green is not among the player's
    /// factions, so 12 wins over 20. Without ranks, or on a friendly battle, the league button is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData("match_ally", ", \"leaguesRank\": {\"blue\": 7, \"black\": 12, \"green\": 20}", true, "icon_badge_12")]
    [InlineData("match_ally", "", false, null)]
    [InlineData("match_friendly", ", \"leaguesRank\": {\"blue\": 7}", false, null)]
    public void A_ranked_team_shows_the_highest_league_of_the_players_own_factions(string type, string extra, bool shown, string? badge)
    {
        var entry = Open<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath, Match(type, 1, 2, extra));
        Assert.Equal(shown, entry.leagueIconButton!.SceneObject.ActiveSelf);
        // Rows that hide the button pass null, as there is no badge to compare.
        if (badge != null)
            Assert.Equal(badge, entry.leagueIcon!.Sprite?.Name);
        Assert.Equal(type == "match_ally" ? "icon_ui_alliance_features_teambattle" : "icon_ui_alliance_features_friendly", entry.typeImage!.Sprite?.Name);
    }

    /// <summary>
    /// The icon needs both a friendly battle and isNrmz true; a missing flag acts as false. The
    /// tooltip text depends on the battle type alone, so a friendly battle keeps [normalize_desc]
    /// even with the icon hidden.
    /// </summary>
    [Theory]
    [InlineData("match_friendly", ", \"isNrmz\": true", true, "[normalize_desc]")]
    [InlineData("match_friendly", ", \"isNrmz\": false", false, "[normalize_desc]")]
    [InlineData("match_friendly", "", false, "[normalize_desc]")]
    [InlineData("match_ally", ", \"isNrmz\": true", false, "[high_league_desc]")]
    public void Normalised_levels_show_on_friendly_battles_and_the_icons_open_and_close_the_tooltip(string type, string extra, bool icon, string tip)
    {
        var entry = Open<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath,
            Match(type, 1, 2, extra + ", \"leaguesRank\": {\"blue\": 3}"));
        Assert.Equal(icon, entry.normalizeIcon!.ActiveSelf);
        Assert.Equal(tip, entry.tooltipText!.text);
        Assert.False(entry.tooltip!.ActiveSelf);
        entry.OnInfoTootlip();
        Assert.True(entry.tooltip.ActiveSelf);
        entry.tooltipClickCatcher!.onClick.Invoke();
        Assert.False(entry.tooltip.ActiveSelf);
    }

    /// <summary>
    /// At 4 of 4 the button stays visible but cannot be pressed. On the player's own battle it is
    /// hidden and also not interactable, although seats are free.
    /// </summary>
    [Theory]
    [InlineData("m3", 1, 4, true, true)]
    [InlineData("m3", 4, 4, true, false)]
    [InlineData(ME, 1, 4, false, false)]
    public void The_join_button_is_hidden_on_the_players_own_battle_and_idle_on_a_full_one(string user, int val, int max, bool shown, bool pressable)
    {
        var entry = Open<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath, Match("match_friendly", val, max, "", user));
        Assert.Equal((shown, pressable), (entry.joinButton!.SceneObject.ActiveSelf, entry.joinButton.interactable));
    }

    /// <summary>
    /// The id "gone" is not in the member list, so the name lookup finds nothing and the entry
    /// falls back to "User".
    /// </summary>
    [Fact]
    public void A_battle_of_someone_no_longer_a_member_is_opened_by_user() =>
        Assert.Equal("User", Open<AllianceChatMatchControl>(AllianceChatMatchControl.TemplatePath, Match("match_friendly", 1, 2, "", "gone")).userNameText!.text);

    // ---- the panels

    [Fact]
    public void The_panels_empty_lines_count_the_members_and_those_the_server_says_are_online()
    {
        // Placeholder {0} receives the online count and {1} the member count, so the order of the
        // two numbers is checked as well.
        _w.Text(("alliance_no_team_battle", "{0} of {1} online"), ("alliance_no_card_requests", "{0}/{1}"), ("alliance_team_battle", "Battles"));
        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Templates.Find(HubAllianceControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, tab);
        _w.Step();
        var battles = tab.TeamBattleScreen!;
        Assert.Equal("Battles (0)", battles.title!.text);
        Assert.True(battles.noBattleText!.SceneObject.ActiveSelf);
        // Before the server has reported anyone, the online count is 0, and the player is not
        // counted either.
        Assert.Equal("0 of 3 online", battles.noBattleText.text);
        Run(nameof(AlliancePlayersOnlineEvent), "{\"members\": [\"" + ME + "\", \"m2\"]}");
        Assert.Equal("2 of 3 online", battles.noBattleText.text);
        Assert.Equal("2/3", tab.RequestScreen!.noRequestText!.text);
        // Changing the value is enough to rewrite the line: no event is run and no frame is
        // stepped, and the 2 online are kept.
        Game.Alliance!.membersCount.Value = 4;
        Assert.Equal("2 of 4 online", battles.noBattleText.text);

        Utils.Fire(Game.ClientEventsHelper!.onSetAllianceFeedPlayerPref);
        // Calls the panel's handlers directly. Adding an item raises the title's count and hides
        // the empty line; removing it by id and type undoes both.
        battles.OnMatchEvent(Match("match_ally", 1, 2, ""));
        Assert.Equal(("Battles (1)", false), (battles.title.text, battles.noBattleText.SceneObject.ActiveSelf));
        battles.OnRemoveMatch("b1", "match_ally");
        Assert.Equal(("Battles (0)", true), (battles.title.text, battles.noBattleText.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Without_an_alliance_the_team_battle_button_opens_nothing()
    {
        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Templates.Find(HubAllianceControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, tab);
        _w.Step();
        var battles = tab.TeamBattleScreen!;
        // A null update takes the alliance away while the tab is already open, so OnTeamBattle is
        // tried on a live panel that has lost its alliance.
        Run(nameof(AllianceUpdateEvent), null);
        battles.OnTeamBattle();
        _w.Step(2);
        Assert.Null(Game.UI.windows!.popup!.current);
    }

    // ---- the battle setup

    [Fact]
    public void The_setup_shows_the_types_icon_the_maps_picture_on_its_band_and_the_normalised_levels_description()
    {
        _w.Text(("type", "type"), ("map", "map"));
        var setup = Open<AllianceBattleControl>(AllianceBattleControl.TemplatePath);
        _w.Step();
        // The setup opens on the ranked type and the forest map; the clicks below move one place
        // to the right from there.
        Assert.Equal("icon_ui_alliance_features_teambattle", setup.currentTypeIcon!.Sprite?.Name);
        Assert.Equal(setup.rankedColor, setup.currentTypeName!.topColor);
        Assert.Equal("img_global_map_forest", setup.currentMapImg!.Sprite?.Name);
        Assert.True(setup.currentMapImg.Enabled);
        // The band's opacity depends on the type: 85/255, about 0.3333, for ranked and 120/255,
        // about 0.4706, for friendly, compared to four decimals.
        Assert.Equal(85 / 255f, setup.mapBg!.Color.A, 4);
        Assert.Equal(Utils.FormatTitle("type"), setup.typeTitle!.text);
        Assert.Equal(Utils.FormatTitle("map"), setup.mapTitle!.text);

        setup.rightTypeButton!.onClick.Invoke();
        Assert.Equal("icon_ui_alliance_features_friendly", setup.currentTypeIcon.Sprite?.Name);
        Assert.Equal(setup.friendlyColor, setup.currentTypeName.topColor);
        Assert.Equal(120 / 255f, setup.mapBg.Color.A, 4);
        setup.rightMapButton!.onClick.Invoke();
        Assert.Equal("img_global_map_urban", setup.currentMapImg.Sprite?.Name);

        Assert.Equal("[normalize_desc]", setup.normalizeDesc!.text);
        // The description starts hidden, opens from the info button and closes through the click
        // catcher.
        Assert.False(setup.normalizeDescContent!.ActiveSelf);
        setup.normalizeInfoButton!.onClick.Invoke();
        Assert.True(setup.normalizeDescContent.ActiveSelf);
        setup.normalizeClickCatcher!.onClick.Invoke();
        Assert.False(setup.normalizeDescContent.ActiveSelf);
    }
}
