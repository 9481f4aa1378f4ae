/*
 * Runs the searching popup in a HubWorld and checks what it draws for different MatchmakingInfo
 * values. Info builds the request for a kind of search, and Show clones the popup, opens it in the
 * fullscreen layer and steps the world before the test reads its widgets. The later tests cover
 * the player's faction, a resumed match, slots filled from an alliance feed item, and the cancel
 * button.
 */
using Vornel.Tests.Hub;

namespace Vornel.Tests.Battle;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>What the searching popup draws for each kind of search: its player slots and their rows, the caption,
/// the versus sign, the search icon and the names.</summary>
[Collection(GlobalState.Name)]
public class SearchingPopupTests
{
    /// <summary>
    /// The data is set before the window is added, so the popup already has its request when it
    /// opens. The two steps let it run before the caller reads it.
    /// </summary>
    private static SearchingPopupControl Show(HubWorld w, MatchmakingInfo info)
    {
        var popup = Control.Clone(Game.UI!.references!.searchingPopupControl!, usePool: false);
        popup.data = info;
        Game.UI.AddWindow(WindowsManager.MenuLayer.Fullscreen, popup, false, false);
        w.Step(2);
        return popup;
    }

    public enum Kind { RankedSolo, RankedTeam, Friendly3v3, Revenge, Resume }

    /// <summary>
    /// Resume has no arm of its own and is built by the default one, as is any value not named
    /// above it.
    /// </summary>
    private static MatchmakingInfo Info(Kind kind) => kind switch
    {
        Kind.RankedSolo => new() { type = MatchmakingType.Ranked, modes = ["1v1"], isSoloQueue = true },
        Kind.RankedTeam => new() { type = MatchmakingType.Ranked, modes = ["2v2"], isTeamBattle = true },
        Kind.Friendly3v3 => new() { type = MatchmakingType.Friendly, modes = ["3v3"], map = "urban" },
        Kind.Revenge => new() { type = MatchmakingType.Revenge, modes = ["1v1"], isRevenge = true },
        _ => new() { type = MatchmakingType.Ranked, modes = ["1v1"], isResume = true },
    };

    // Slots shown, how many sit in the player's row, the caption, the versus sign, the search icon, the first two names.
    [Theory]
    [InlineData(Kind.RankedSolo, 2, 1, "Ranked", true, true, "Ann", "...")]
    [InlineData(Kind.RankedTeam, 4, 2, "Alliance ranked", true, true, "Ann", "...")]
    [InlineData(Kind.Friendly3v3, 6, 6, "Friendly", false, false, "Ann", "...")]
    [InlineData(Kind.Revenge, 2, 1, "Revenge", true, false, "Ann", "Rex")]
    [InlineData(Kind.Resume, 2, 1, "", true, false, "Ann", "...")]
    public void Each_search_draws_its_slots_caption_and_names(Kind kind, int shown, int ownRow, string caption, bool versus,
        bool searchIcon, string first, string second)
    {
        using var w = new HubWorld();
        w.Text(("ranked_battle", "Ranked"), ("alliance_ranked_match", "Alliance ranked"),
            ("alliance_friendly_battle", "Friendly"), ("revenge_battle", "Revenge"));
        // The name is static and outlives the world, so the finally block clears it even when an
        // assertion fails. Only the Revenge case expects it, in the second slot.
        Revenge.lastUsername = "Rex";
        try
        {
            var popup = Show(w, Info(kind));
            var slots = popup.playerControls;
            Assert.Equal(shown, slots.Count(s => s.SceneObject.ActiveSelf));
            // A friendly search puts all six slots in one shared row. The others count the
            // player's side alone, so a 2v2 shows four slots with two of them in teamUser.
            var row = kind == Kind.Friendly3v3 ? popup.friendlyRect : popup.teamUser;
            Assert.Equal(ownRow, slots.Count(s => s.SceneObject.ActiveSelf && s.Transform.Parent == row));
            Assert.Equal(caption, popup.typeText!.text);
            Assert.Equal(versus, popup.vsImage!.ActiveSelf);
            Assert.Equal(searchIcon, popup.searchIcon!.SceneObject.ActiveSelf);
            Assert.Equal((first, second), (slots[0].Text, slots[1].Text));
        }
        finally
        {
            Revenge.lastUsername = null;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("red")]
    [InlineData("blue")]
    public void Behind_the_player_stands_the_faction_asked_for_and_none_when_the_server_chooses(string? asked)
    {
        using var w = new HubWorld();
        // Shown again and again: no draw puts a faction behind a player who did not choose one.
        for (var i = 0; i < 6; i++)
        {
            var info = Info(Kind.RankedSolo);
            info.factions = asked == null ? null : [asked];
            var popup = Show(w, info);
            // Only the player's own picture depends on the request: a null list hides it and a
            // named faction shows it. The second picture is expected in every case.
            Assert.Equal(asked != null, popup.faction1Img!.SceneObject.ActiveSelf);
            Assert.True(popup.faction2Img!.SceneObject.ActiveSelf);
            // Each round removes its popup and steps once, so the next Show opens a new clone in
            // the emptied layer.
            Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
            w.Step();
        }
    }

    [Fact]
    public void A_resumed_match_hides_the_match_details_and_the_opponents()
    {
        using var w = new HubWorld();
        w.Text(("resuming", "Resuming"));
        var popup = Show(w, Info(Kind.Resume));
        Assert.Equal("Resuming", popup.searchStateText!.text);
        Assert.False(popup.matchPlayerInfoRect!.ActiveSelf);
        Assert.False(popup.factionsMatching!.ActiveSelf);
        Assert.False(popup.teamOpponent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_alliance_match_fills_its_slots_from_the_feed_item_with_short_names_and_chosen_factions()
    {
        using var w = new HubWorld();
        var alliance = Game.Alliance!;
        alliance.members.Add(new AllianceMember { id = "m1", name = "Ann#1234" });
        alliance.members.Add(new AllianceMember { id = "m2", name = "Bo#77" });
        var item = new AllianceFeedItem { id = "f1", type = "match_ally", max = 4 };
        // Three players are listed for four places: m1 with a faction, m2 without one, and gone,
        // whose id matches no alliance member yet.
        item.extraData["players"] = new Dictionary<string, object?> { ["m1"] = "red", ["m2"] = null, ["gone"] = "blue" };
        // The item is filed before the popup opens, because the request carries only its id, f1.
        Alliances.AllianceWire.File(item);
        var popup = Show(w, new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["2v2"], feedId = "f1" });
        var slots = popup.playerControls;
        // Names lose everything from the # on, so Ann#1234 reads Ann. The third slot shows dots
        // because its member is unknown, the fourth because nobody is listed for it.
        Assert.Equal(new[] { "Ann", "Bo", "...", "..." }, slots.Take(4).Select(s => s.Text));
        // The icon follows the member being found, not a faction being chosen: m2 has a null
        // faction and its icon is still on.
        Assert.Equal(new[] { true, true, false, false }, slots.Take(4).Select(s => s.factionIcon!.SceneObject.ActiveSelf));
        // A member who joins later is drawn when the state asks.
        alliance.members.Add(new AllianceMember { id = "gone", name = "Cy" });
        // The list of players is unchanged; only the member was added, so this call looks the ids
        // up again and the third slot changes from dots to Cy.
        popup.ForceUpdatePlayers();
        Assert.Equal("Cy", slots[2].Text);
    }

    [Fact]
    public void The_cancel_button_raises_cancel_and_the_state_can_hide_or_lock_it()
    {
        using var w = new HubWorld();
        var popup = Show(w, Info(Kind.RankedSolo));
        var cancels = 0;
        popup.onCancel += () => cancels++;
        // Invoking onClick stands for the press and must reach onCancel exactly once.
        popup.cancelButton!.onClick.Invoke();
        Assert.Equal(1, cancels);
        popup.UpdateCancelButton(true, false);
        // The first argument shows or hides the container and the second sets whether the button
        // can be pressed, so a locked button stays visible.
        Assert.Equal((true, false), (popup.cancelContainer!.ActiveSelf, popup.cancelButton.interactable));
        popup.UpdateCancelButton(false, false);
        Assert.False(popup.cancelContainer.ActiveSelf);
        Assert.False(popup.CanGoBack());
    }
}
