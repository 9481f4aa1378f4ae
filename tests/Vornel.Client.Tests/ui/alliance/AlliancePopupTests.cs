/*
 * Checks how the alliance's forms and popups answer a tap: which requests go out, which are held
 * back, and what the client changes before or after the server answers. xUnit builds the class
 * anew for each case, so a case starts with its own `HubWorld`, which Dispose ends. A test sets
 * the player and alliance up, opens a control from its template, calls the handlers directly and
 * reads the outgoing requests from `_w.Sent`, while `Run` plays a server event in. The controls
 * work on the static `Game`, so the class joins the `GlobalState` collection, whose tests don't
 * run side by side.
 */
using Vornel.Engine.Objects;
using Vornel.Protocol;
using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceTabScene;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The alliance's forms and popups over a signed-in player: creation, giving, leaving, ranks, joining.</summary>
[Collection(GlobalState.Name)]
public sealed class AlliancePopupTests : System.IDisposable
{
    private readonly HubWorld _w = new();

    /// <summary>
    /// The giving tests look bl_rifle up and set its count, so the player must own the card before
    /// a test body runs.
    /// </summary>
    public AlliancePopupTests() =>
        _w.User.cards.Add(new Card(Data.DataFixtures.Row("{\"uid\": \"bl_rifle\", \"count\": 3, \"level\": 1}")));

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Clones the template and adds it to the popup layer before handing over the data, so the
    /// control is already in the UI when `data` is set. Popups that need no data, such as the leave
    /// popup, are opened with null.
    /// </summary>
    private static T Open<T>(string path, object? data = null) where T : ObjectControl
    {
        var popup = Control.Clone(Control.TemplateOf<T>(Templates.Find(path)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, popup);
        popup.data = data;
        return popup;
    }

    /// <summary>
    /// Letters of several scripts, a hyphen and an emoji pass; an empty name, blanks, an inner
    /// space and an accented Latin letter don't.
    /// </summary>
    [Theory]
    [InlineData("Iron-Wolves", true)]
    [InlineData("Волки", true)]
    [InlineData("狼群", true)]
    [InlineData("늑대", true)]
    [InlineData("Wolves😀", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("Iron Wolves", false)]
    [InlineData("Café", false)]
    public void Names_are_checked_before_anything_is_sent(string name, bool allowed)
    {
        // `NameProblem` returns null for a name that may be used and something else for a refusal.
        Assert.Equal(allowed, AllianceCreateControl.NameProblem(name) == null);
        // A high surrogate with no partner is not valid UTF-16 text, so adding one must turn even
        // the accepted names into refused ones.
        Assert.NotNull(AllianceCreateControl.NameProblem(name + "\uD800"));
    }

    [Fact]
    public void Creating_needs_the_gold_sends_once_and_keeps_the_name_until_the_alliance_arrives()
    {
        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Templates.Find(HubAllianceControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, tab);
        _w.Step();
        var form = tab.MainScreen!.allianceCreateControl!;
        var cost = Game.Data!.constants!.allianceCreateCost;
        // One gold short sends nothing, and exactly the cost is enough: the two halves fix the
        // limit from both sides.
        Game.User!.gold.Value = cost - 1;
        form.allianceNameInputField!.Text = "Wolves";
        form.OnCreate();
        Assert.Empty(_w.Sent("AllianceCreate"));
        Game.User.gold.Value = cost;
        form.OnCreate();
        // The second tap comes while the first request is still unanswered, so it must not send a
        // second creation.
        form.OnCreate();
        var sent = Assert.Single(_w.Sent("AllianceCreate"));
        // The form was given only a name, so the rest are its defaults: open to join, league 1,
        // badge 0. Converting the numbers keeps the comparison independent of their boxed type.
        Assert.Equal(("Wolves", "open", 1, 0), ((string)sent["name"]!, (string)sent["join"]!, Convert.ToInt32(sent["league"]), Convert.ToInt32(sent["badge"])));
        // Refused: the name stays and a second tap sends it again.
        Run(nameof(AllianceErrorEvent), "{\"name_taken\": true}");
        Assert.Equal("Wolves", form.allianceNameInputField.Text);
        form.OnCreate();
        Assert.Equal(2, _w.Sent("AllianceCreate").Count);
        // The arriving alliance, not the sending, empties the field; before this the name has to
        // survive for another try.
        Alliance();
        Assert.Equal("", form.allianceNameInputField.Text);
    }

    /// <summary>
    /// Unlike the other tests' controls, this screen is cloned with an explicit context, which is
    /// what its player, alliance and sender should come from.
    /// </summary>
    private static AllianceMainControl MainScreen(ScreenContext context)
    {
        var main = Control.Clone(Control.TemplateOf<AllianceMainControl>(Templates.Find(AllianceMainControl.TemplatePath)!), context, false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, main);
        return main;
    }

    [Fact]
    public void The_main_screen_reads_the_player_and_alliance_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        var cost = Game.Data!.constants!.allianceCreateCost;
        // The game's player is left without gold while the context's player has just enough. A
        // form that read `Game.User` would refuse, so the request below proves which player was
        // asked.
        Game.User!.gold.Value = 0;
        var player = new User { id = "acc-2" };
        player.gold.Value = cost;
        var sent = new ScreenFixture.Recorded();
        var main = MainScreen(ScreenFixture.Of(_w, player, sent));
        _w.Step();
        main.allianceCreateControl!.allianceNameInputField!.Text = "Wolves";
        main.allianceCreateControl.OnCreate();
        // The form and the search placed in the screen send through its sender too.
        Assert.Equal("Wolves", Assert.Single(sent.Requests.OfType<AllianceCreate>()).Name);
        Assert.NotEmpty(sent.Requests.OfType<AllianceSearch>());
        Assert.Empty(_w.Sent("AllianceSearch"));
        Assert.Empty(_w.Sent("AllianceCreate"));
        // Closed, so that nothing of it answers a later test's events through this world's UI.
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Main, main);

        // A second context over the same player, now with an alliance, shows that the screen also
        // takes membership from its context.
        var member = ScreenFixture.Of(_w, player, sent);
        var alliance = new Alliance();
        alliance.id.Value = "a-2";
        ((ScreenFixture.Player)member.Player).Alliance = alliance;
        main = MainScreen(member);
        _w.Step();
        // A member's screen: the chat opens, which the game's player, in no alliance, does not have.
        Assert.True(main.chatToggle!.interactable);
        Assert.True(main.allianceChatContent!.ActiveSelf);
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Main, main);
    }

    /// <summary>
    /// A request at 5 of 5 is full, and the player can't give to their own. In the given text the
    /// first number is what was handed over and the second the share: "1,2" leaves one copy, "2,2"
    /// none, and text that can't be read blocks nothing.
    /// </summary>
    [Theory]
    [InlineData("m2", 2, 5, "", true)]
    [InlineData("m2", 2, 5, "1,2", true)]
    [InlineData("m2", 2, 5, "2,2", false)]
    [InlineData("m2", 2, 5, "nonsense", true)]
    [InlineData(ME, 2, 5, "", false)]
    [InlineData("m2", 5, 5, "", false)]
    public void A_copy_may_be_given_to_others_open_requests_within_the_givers_share(string requester, int val, int max, string given, bool can)
    {
        Alliance();
        // An empty `given` leaves the player out of the map, as someone who has not given yet.
        var players = given.Length == 0 ? "{}" : "{\"" + ME + "\": \"" + given + "\"}";
        var item = new AllianceFeedItem(Data.DataFixtures.Row("{\"id\": \"c1\", \"type\": \"cardReq\", \"mid\": \"" + requester + "\", \"val\": " + val +
            ", \"maxi\": " + max + ", \"data\": {\"user\": \"" + requester + "\", \"card\": \"bl_rifle\", \"players\": " + players + "}}"));
        var entry = Open<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath, item);
        Assert.NotNull(Game.User!.FindCardByUid("bl_rifle"));
        // With copies in hand the player's stock can't be the reason for a refusal, so only the
        // request decides.
        Game.User.FindCardByUid("bl_rifle")!.count.Value = 3;
        Assert.Equal(can, entry.CanDonate);
    }

    [Fact]
    public void A_give_waits_for_its_answer_once_per_entry()
    {
        Alliance(Feed);
        // Copies, donation allowance and a finished tutorial are set up first, so that the only
        // thing holding the second tap back is the unanswered first one.
        Game.User!.FindCardByUid("bl_rifle")!.count.Value = 3;
        Game.User.donationAvailable.Value = 5;
        Game.NewUserStep = TutorialStep.Finished;
        var entry = Open<AllianceChatCardRequestControl>(AllianceChatCardRequestControl.TemplatePath, Game.Alliance!.GetFeedItemById("c1"));
        entry.OnDonate();
        entry.OnDonate();
        var sent = Assert.Single(_w.Sent("AllianceContributeCard"));
        Assert.Equal(("m2", "bl_rifle", 1, "c1"), ((string)sent["user"]!, (string)sent["card"]!, Convert.ToInt32(sent["count"]), (string)sent["feed"]!));
        Assert.False(entry.donateButton!.interactable);
        // The answer raises the request's total by one and records "1,2" for the player. One copy
        // of the share is left, so the entry may send again; with "2,2" the last tap would send
        // nothing.
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"c1\", \"update\": {\"$inc\": {\"val\": 1}, \"$set\": {\"data.players." + ME + "\": \"1,2\"}}}");
        // No frame is stepped in this test, so the entry is refreshed by hand before `Giving` is
        // read.
        entry.UpdateUI();
        Assert.False(entry.Giving);
        entry.OnDonate();
        Assert.Equal(2, _w.Sent("AllianceContributeCard").Count);
    }

    [Fact]
    public void Leaving_clears_the_alliance_only_once_the_request_went_out()
    {
        Alliance(Feed);
        Chat("m2", "Bo", "bye?");
        var socket = Game.Socket;
        // Without a socket the request can't go out, so the tap must leave the chat and badge
        // alone and not raise `onLeave`.
        Game.Socket = null;
        var popup = Open<AllianceLeavePopupControl>(AllianceLeavePopupControl.TemplatePath);
        var left = 0;
        popup.onLeave += () => left++;
        popup.OnLeave();
        Assert.Equal((0, 2, 5), (left, Game.Alliance!.ChatObjects.Count, Game.Alliance.badge.Value));
        Game.Socket = socket;
        popup.OnLeave();
        // The same popup is tapped again with the socket back: now `onLeave` fires once and chat
        // and badge are cleared. The single request below shows that the failed tap was not queued
        // for later.
        Assert.Equal((1, 0, 0), (left, Game.Alliance.ChatObjects.Count, Game.Alliance.badge.Value));
        Assert.Single(_w.Sent("AllianceLeave"));
    }

    /// <summary>
    /// Only the step from prv to lt takes an officer's place: it passes at 1 of 2 and is refused at
    /// 2 of 2 or 1 of 1. An lt rises to cpt even at the limit. Demoting an lt gives prv, and
    /// demoting a prv, who has no lower rank, becomes a kick.
    /// </summary>
    [Theory]
    [InlineData("prv", false, 1, 2, "AlliancePromote", "lt")]
    [InlineData("lt", false, 2, 2, "AlliancePromote", "cpt")]
    [InlineData("prv", false, 2, 2, null, null)]
    [InlineData("prv", false, 1, 1, null, null)]
    [InlineData("lt", true, 2, 2, "AlliancePromote", "prv")]
    [InlineData("prv", true, 2, 2, "AllianceKick", null)]
    public void The_rank_popup_sends_the_change_the_officer_limit_allows(string status, bool demote, int officers, int maxOfficers, string? command, string? newStatus)
    {
        Alliance();
        Game.Alliance!.nOfficers.Value = officers;
        Game.Alliance.maxOfficers.Value = maxOfficers;
        // The leave popup serves as the window beneath the rank popup; the test only looks at
        // whether it gets closed.
        var profile = Open<AllianceLeavePopupControl>(AllianceLeavePopupControl.TemplatePath);
        var info = new PlayerProfileControl.PlayerProfileInfo { id = "m3", name = "Cy", status = status, fromAlliance = true };
        var popup = Control.Clone(Control.TemplateOf<AlliancePromotePopupControl>(Templates.Find(AlliancePromotePopupControl.TemplatePath)!), false);
        popup.isDemote = demote;
        popup.profile = profile;
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, true);
        popup.data = info;
        popup.OnConfirm();
        // Both commands are gathered, so sending the wrong one, or both, fails as well.
        var sent = _w.Sent("AlliancePromote").Concat(_w.Sent("AllianceKick")).ToList();
        Assert.Equal(command == null ? 0 : 1, sent.Count);
        if (command != null)
            Assert.Equal((command, "m3", newStatus), ((string)sent[0]["command"]!, (string)sent[0]["id"]!, sent[0].GetValueOrDefault("status") as string));
        // Ninety steps leave time for closing. Only a kick may close the window beneath, as that
        // member is then gone; a window counts as closed whether destroyed or just inactive.
        _w.Step(90);
        Assert.Equal(command == "AllianceKick", profile.IsDestroyed || !profile.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_info_popup_joins_an_open_alliance_at_once_and_takes_member_standings_of_its_own_alliance_only()
    {
        var details = (AllianceDetailsEvent)Run(nameof(AllianceDetailsEvent), "{\"_id\": \"a7\", \"name\": \"Ravens\", \"join\": \"open\", \"maxMbr\": 30, \"league\": 1, " +
            "\"members\": {\"0\": {\"id\": \"p1\", \"name\": \"Pia\", \"status\": \"prv\"}, \"1\": {\"id\": \"p2\", \"name\": \"Quin\", \"status\": \"cpt\"}}}");
        var popup = Open<AllianceSearchInfosControl>(AllianceSearchInfosControl.TemplatePath, details);
        // The captain was second in the message and is listed first, so the order follows rank and
        // not the keys.
        Assert.Equal(["p2", "p1"], details.allianceMembers.Select(m => m.id));
        // Standings sent for another alliance's id must not land in this popup.
        Run(nameof(AllianceGetMembersEvent), "{\"id\": \"other\", \"m\": [{\"_id\": \"z\"}]}");
        Assert.Empty(popup.memberInfos);
        Run(nameof(AllianceGetMembersEvent), "{\"id\": \"a7\", \"m\": [{\"_id\": \"p1\"}]}");
        Assert.Single(popup.memberInfos);
        Assert.True(popup.CanJoin);
        popup.OnJoin();
        var join = Assert.Single(_w.Sent("AllianceJoin"));
        Assert.Equal("a7", join["id"]);
        // No answer has been played in, so the join time was set by the tap itself; five seconds
        // allow for a slow run.
        Assert.True(Utils.NowEpochMs - Game.User!.LastAllianceJoin < 5000);
    }
}
