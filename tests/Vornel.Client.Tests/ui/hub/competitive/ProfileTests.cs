/*
 * Follows a player profile from opening to display: CreateProfile opens the popup and may send a
 * request, an answer fed in through the world fills it, and the tests read its texts, cards and
 * buttons. Other tests load an alliance into Game first, because the buttons depend on the rank of
 * the player as well as that of the person shown. The open popup is reached through Current, which
 * looks it up afresh on each use.
 */
using Vornel.Engine.UI;

namespace Vornel.Tests.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Hub;

/// <summary>The player profile over the stand-in profile: its request, the answer it takes, its VIP line and its alliance buttons.</summary>
[Collection(GlobalState.Name)]
public class ProfileTests
{
    /// <summary>
    /// Looked up each time, so after a second CreateProfile it gives the newest popup; a test that
    /// must keep to one profile stores it. It fails when no popup is open or the popup isn't a
    /// profile.
    /// </summary>
    private static PlayerProfileControl Current => (PlayerProfileControl)Game.UI!.windows!.popup!.current!;

    /// <summary>
    /// Built for the edge cases: blue has a base listed before its unit and a card uid the profile
    /// can't place, and red leads in score and league but has no decks.
    /// </summary>
    private const string Answer = """
        {"_id":"p2","level":3,"xp":40,"allianceName":"Owls","allianceBadge":2,"lastsign":0,
         "stats":{"oneVCount":1234,"honor":7,"favCard":"bl_rifle1","favPlyr":"Bo#99"},
         "factions":{"blue":{"uid":"blue","score":100,"league":2,"decks":{"0":{"cards":{"a":{"uid":"bl_base","level":2},"b":{"uid":"bl_rifle","level":3},"c":{"uid":"nope"}}}}},
                     "red":{"uid":"red","score":300,"league":4}}}
        """;

    [Theory]
    [InlineData("p2", "Bo#99", false, "GetUserDetails", "p2")]
    [InlineData("", "Bo#99", true, "AllianceGetMemberDetails", "Bo#99")]
    [InlineData("", "", false, null, null)]
    public void Opening_asks_by_id_else_by_name_else_not_at_all(string id, string name, bool alliance, string? command, string? key)
    {
        using var w = new HubWorld();
        PlayerProfileControl.CreateProfile(id, name, alliance, null);
        // Both commands are gathered into one list, so SingleOrDefault throws if opening sent two
        // requests and gives null if it sent none. An id wins even when a name is given too.
        var sent = w.Sent("GetUserDetails").Concat(w.Sent("AllianceGetMemberDetails")).ToList();
        Assert.Equal(command, sent.SingleOrDefault()?["command"]);
        Assert.Equal(key, sent.SingleOrDefault()?["id"]);
        w.Step(2);
        // The name shows without its number, before any answer has come: Bo#99 reads Bo.
        Assert.Equal(name.Split('#')[0], Current.playerName!.text);
    }

    [Fact]
    public void The_answer_about_another_player_is_left_alone_and_its_own_fills_the_profile()
    {
        using var w = new HubWorld();
        PlayerProfileControl.CreateProfile("p2", "Bo#99", false, null);
        w.Step(2);
        var profile = Current;
        // The popup waits for p2, so details with the id p9 must leave its answer null.
        w.Receive("GetUserDetailsEvent", """{"_id":"p9","level":50,"stats":{},"factions":{}}""");
        Assert.Null(profile.answer);
        w.Receive("GetUserDetailsEvent", Answer);
        Assert.Equal(("1,234", "7", "3", "Owls"), (profile.wins1Stat!.text, profile.contributionsStat!.text, profile.levelText!.text, profile.playerAllianceName!.text));
        // Red opens first, ahead of blue in score (300 to 100) and league (4 to 2), though the
        // list keeps blue in front. With two factions, one change goes to blue and the next
        // returns to red.
        Assert.Equal("red", profile.shownFaction);
        Assert.Equal(new[] { "blue", "red" }, profile.factions);
        profile.OnFactionChange();
        Assert.Equal("blue", profile.shownFaction);
        // The rifle in the first slot, the unknown card's slot hidden, the base after the units.
        Assert.Equal("bl_rifle", (profile.cards[0]!.data as CardData)?.uid);
        Assert.True(profile.cards[1]!.SceneObject.ActiveSelf);
        Assert.Equal("bl_base", (profile.cards[1]!.data as CardData)?.uid);
        Assert.False(profile.cards[2]!.SceneObject.ActiveSelf);
        profile.OnFactionChange();
        Assert.Equal("red", profile.shownFaction);
        Assert.False(profile.cards[1]!.SceneObject.ActiveSelf, "a deck without cards keeps no slot of the last one");
    }

    [Fact]
    public void The_1v1_battles_icon_stands_as_the_best_leagues_badge_does_in_its_cell()
    {
        using var w = new HubWorld();
        PlayerProfileControl.CreateProfile("p2", "Bo#99", false, null);
        w.Step(2);
        // The box in its cell, to the pixel.
        (int, int, int, int) InCell(Image image)
        {
            // The two icons sit in different cells, so positions are taken from each cell's own
            // corner. Rounding to whole pixels keeps tiny layout differences from failing the
            // comparison.
            var cell = image.Transform.Parent!.SceneObject.RectTransform!.ScreenRect();
            var box = image.RectTransform!.ScreenRect();
            return ((int)MathF.Round(box.X - cell.X), (int)MathF.Round(box.Y - cell.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        }
        Assert.Equal(InCell(Current.bestRankIcon!), InCell(Current.wins1Icon!));
    }

    [Fact]
    public void An_own_vip_profile_without_a_renewal_date_reads_today_plus_the_offer_days()
    {
        using var w = new HubWorld();
        w.Text(("vip_renew_info", "{0} until {1}"));
        w.User.id = "me";
        w.User.vip.Value = true;
        PlayerProfileControl.CreateProfile("me", "Ann#1234", true, null);
        // The date comes from the world's clock, not the machine's, so it agrees with the popup.
        // Cutting at the first space drops the time of day from the culture's format.
        var expected = w.Clock.GetUtcNow().UtcDateTime.AddDays(30).ToString(System.Globalization.CultureInfo.CurrentCulture).Split(' ')[0];
        Assert.Equal("<sprite=58> until " + expected, Current.vipExpirationDate!.text);
        Assert.Equal("No Alliance", Current.playerAllianceName!.text);
    }

    // the player's rank, the profile's rank -> promote shown, demote shown, demote caption
    [Theory]
    [InlineData("cpt", "prv", true, true, "[kick]")]
    [InlineData("cpt", "lt", true, true, "[demote]")]
    [InlineData("cpt", "cpt", false, false, "[demote]")]
    [InlineData("lt", "prv", false, true, "[kick]")]
    [InlineData("lt", "lt", false, false, "[demote]")]
    [InlineData("prv", "prv", false, false, "[kick]")]
    public void Alliance_buttons_follow_the_ranks(string mine, string theirs, bool promote, bool demote, string caption)
    {
        using var w = new HubWorld();
        w.User.id = "me";
        Game.Alliance!.Deserialize(Engine.Json.DeserializeObject("""{"id":"a1","name":"Owls","members":[{"id":"me","name":"Ann#1234"},{"id":"p2","name":"Bo#99"}]}"""));
        // The JSON carries no status, so each case sets the two ranks here, before the profile
        // opens and works out its buttons.
        Game.Alliance.members[0].status = mine;
        Game.Alliance.members[1].status = theirs;
        PlayerProfileControl.CreateProfile("p2", "Bo#99", true, theirs);
        var p = Current;
        // A captain may act on both lower ranks, a lieutenant may only kick a private, and equals
        // get no buttons. The caption follows the shown rank even while the button is hidden: kick
        // for a private, demote otherwise.
        Assert.Equal((promote, demote, caption), (p.promoteButton!.SceneObject.ActiveSelf, p.demoteButton!.SceneObject.ActiveSelf, p.demoteButtonText!.text));
        PlayerProfileControl.CreateProfile("me", "Ann#1234", true, mine);
        Assert.False(Current.promoteButton!.SceneObject.ActiveSelf || Current.demoteButton!.SceneObject.ActiveSelf, "never on one's own profile");
    }

    [Fact]
    public void A_rank_changed_by_anyone_shows_on_the_open_profile_and_moves_its_buttons()
    {
        using var w = new HubWorld();
        w.User.id = "me";
        Game.Alliance!.Deserialize(Engine.Json.DeserializeObject("""{"id":"a1","name":"Owls","members":[{"id":"me","name":"Ann#1234","status":"cpt"},{"id":"p2","name":"Bo#99","status":"prv"},{"id":"p3","name":"Cy#1","status":"prv"}]}"""));
        Game.Alliance.initialized = true;
        PlayerProfileControl.CreateProfile("p2", "Bo#99", true, "prv");
        var p = Current;
        Assert.Equal("[kick]", p.demoteButtonText!.text);
        // This update is about p3, so the open profile of p2 must keep its private's rank. The
        // next one names p2 and changes both the rank text and the caption from kick to demote.
        w.Receive(nameof(AllianceMemberUpdateEvent), """{"id":"p3","name":"Cy#1","status":"lt","by":"Ann#1234"}""");
        Assert.Equal("[alliance_status_prv]", p.playerAllianceStatus!.text);
        w.Receive(nameof(AllianceMemberUpdateEvent), """{"id":"p2","name":"Bo#99","status":"lt","by":"Ann#1234"}""");
        Assert.Equal(("[alliance_status_lt]", "[demote]"), (p.playerAllianceStatus.text, p.demoteButtonText.text));
        Assert.True(p.promoteButton!.SceneObject.ActiveSelf);
    }
}
