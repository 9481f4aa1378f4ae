/*
 * Checks the alert badges of the hub's tabs by building each badge by hand inside a HubWorld,
 * changing the player's data, stored settings or bus events, and reading whether the badge shows.
 * The HubWorld must exist before a badge is built, because the badge hangs under the main window
 * of the global Game.UI. Some tests step frames and read IsShown, which covers the visible result;
 * others read a badge's internal flag directly, without a frame, to isolate one reason. Game and
 * StoredSettings.Current are shared static state, so the class belongs to the GlobalState
 * collection.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The alert badges over the tab buttons: their reasons, their gates and when the icon follows.</summary>
[Collection(GlobalState.Name)]
public class BadgeTests
{
    /// <summary>
    /// The icon is assigned and switched off before ManualInitialize, so a badge starts hidden and
    /// any later IsShown comes from its own logic. Data that a test wants counted at initialization
    /// must be in place before this call.
    /// </summary>
    private static T Badge<T>() where T : HubTabAlertControl, new()
    {
        var obj = new SceneObject(typeof(T).Name, Game.UI!.windows!.main!.content!.Transform, rectTransform: true);
        var badge = obj.AddComponent<T>();
        badge.alertIcon = new SceneObject("Icon", obj.Transform, rectTransform: true).AddComponent<Image>();
        badge.alertIcon.SceneObject.SetActive(false);
        badge.ManualInitialize();
        return badge;
    }

    [Theory]
    [InlineData(TutorialStep.Mission, false)]
    [InlineData(TutorialStep.Pvp, true)]
    public void No_badge_shows_before_the_pvp_step_whatever_the_data(TutorialStep step, bool shown)
    {
        using var w = new HubWorld();
        Game.NewUserStep = step;
        // A free pack and an unlocked red faction give all three badges a reason to show, so the
        // tutorial step alone decides the result.
        w.User.freePack.Value = 1;
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"red","locked":false}""")));
        var home = Badge<HubHomeAlertControl>();
        var army = Badge<HubArmyAlertControl>();
        var pve = Badge<HubPveAlertControl>();
        w.Step();
        Assert.Equal(new[] { shown, shown, shown }, new[] { home.IsShown, army.IsShown, pve.IsShown });
    }

    [Fact]
    public void A_free_box_shows_the_home_badge_until_it_is_taken()
    {
        using var w = new HubWorld();
        var home = Badge<HubHomeAlertControl>();
        w.Step();
        Assert.False(home.IsShown);
        w.User.freePack.Value = 1;
        w.Step();
        Assert.True(home.IsShown);
        w.User.freePack.Value = 0;
        w.Step();
        Assert.False(home.IsShown);
    }

    [Fact]
    public void A_new_challenge_shows_until_its_popup_on_top_has_stored_it_as_seen()
    {
        using var w = new HubWorld();
        w.User.challenge.Deserialize(DataFixtures.Row($$"""{"id":77,"reqWins":3,"active":true,"secondsEndsIn":3600}"""));
        // The end is set by the world's own clock, one hour ahead, so the challenge is still
        // running when the badge looks at it.
        w.User.challenge.endsAt = w.Clock.GetLocalNow().DateTime.AddHours(1);
        var home = Badge<HubHomeAlertControl>();
        w.Step();
        Assert.True(home.IsShown);
        HubPopups.Open(StandInWindowControl.Template("ChallengePopupControl"), WindowsManager.MenuLayer.Fullscreen);
        StoredSettings.Current.SetString(HubWorld.ACCOUNT + "_CurrentChallenge", "77");
        w.Step(2);
        Assert.False(home.IsShown);
    }

    /// <summary>
    /// With nothing claimed, 5 wins reach the first tier; once bl_wins01 is claimed the same 5 fall
    /// short of the next one. An achievement granted but not claimed counts even at 0 wins.
    /// </summary>
    [Theory]
    [InlineData("", "", 0, false)]
    [InlineData("", "", 5, true)]
    [InlineData("bl_wins01", "", 5, false)]
    [InlineData("bl_wins01 bl_wins02", "", 120, true)]
    [InlineData("", "bl_wins03", 0, true)]
    public void An_achievement_counts_when_its_familys_current_tier_reaches_its_threshold(string claimed, string granted,
        long wins, bool shown)
    {
        using var w = new HubWorld();
        w.User.stats.Deserialize(DataFixtures.Row($$"""{"bl_wins":{{wins}}}"""));
        foreach (var uid in claimed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            w.User.achievements.Add(new Achievement(DataFixtures.Row($$"""{"uid":"{{uid}}","claimed":true}""")));
        foreach (var uid in granted.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            w.User.achievements.Add(new Achievement(DataFixtures.Row($$"""{"uid":"{{uid}}","claimed":false}""")));
        // Wins and achievements are filled in first, since the flag is read straight after
        // initialization with no frame between.
        var home = Badge<HubHomeAlertControl>();
        Assert.Equal(shown, home._hasUnclaimedAchievements);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_card_counts_only_when_its_faction_is_unlocked(bool factionLocked, bool shown)
    {
        using var w = new HubWorld();
        w.User.factions.Add(new Faction(DataFixtures.Row($$"""{"uid":"red","locked":{{(factionLocked ? "true" : "false")}}}""")));
        // Marking the red faction as seen removes the new-faction reason, leaving the new card as
        // the only thing under test.
        StoredSettings.Current.SetInt(HubWorld.ACCOUNT + "_seenNewFaction_red", 1);
        var army = Badge<HubArmyAlertControl>();
        Game.NewlyUnlockedUnits.Add("rd_rifle");
        w.Step();
        Assert.Equal(shown, army.IsShown);
        StoredSettings.Current.SetInt(HubWorld.ACCOUNT + "_seenCard_rd_rifle", 1);
        Game.NewlyUnlockedUnits.Remove("rd_rifle");
        w.Step();
        Assert.False(army.IsShown);
    }

    [Fact]
    public void Blue_never_counts_as_a_new_faction_and_a_seen_faction_drops()
    {
        using var w = new HubWorld();
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"blue","locked":false}""")));
        var pve = Badge<HubPveAlertControl>();
        Assert.False(pve._hasNewFaction);
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"black","locked":false}""")));
        // The flag is read right after the event, without a step, so the badge must recount within
        // the event call itself.
        Utils.Fire(w.Bus.onSetFactionPlayerPref);
        Assert.True(pve._hasNewFaction);
        StoredSettings.Current.SetInt(HubWorld.ACCOUNT + "_seenNewFaction_black", 1);
        Utils.Fire(w.Bus.onSetFactionPlayerPref);
        Assert.False(pve._hasNewFaction);
    }

    [Theory]
    [InlineData("request", true, false)]
    [InlineData("match_ally", true, true)]
    [InlineData("match_ally", false, false)]
    public void Alliance_feed_items_count_but_join_requests_and_players_without_an_alliance_never_do(string type, bool member, bool shown)
    {
        using var w = new HubWorld();
        // Without an alliance id the player counts as having no alliance, and even a match_ally
        // item leaves the badge hidden.
        if (member)
            Game.Alliance!.id.Value = "a1";
        var alliance = Badge<HubAllianceAlertControl>();
        Alliances.AllianceWire.File(new AllianceFeedItem { id = "f1", type = type });
        w.Step();
        Assert.Equal(shown, alliance.IsShown);
    }

    [Fact]
    public void A_full_strongbox_shows_on_pvp_once_the_level_unlocks_it()
    {
        using var w = new HubWorld();
        w.User.level.Value = 1;
        // The goal equals the safe's target, so the strongbox is full from the start and only
        // level 1 holds the badge back.
        w.User.goal.Value = w.User.GoldSafeTarget;
        var pvp = Badge<HubPvpAlertControl>();
        w.Step();
        Assert.False(pvp.IsShown);
        // While locked, the badge must be listening for level changes; shutdown has to leave this
        // flag false.
        Assert.True(pvp._listensLevelChange);
        w.User.level.Value = Game.Data!.constants!.multiplayer_unlock_lvl;
        w.Step();
        Assert.True(pvp.IsShown);
        pvp.ManualShutdown();
        Assert.False(pvp._listensLevelChange);
    }
}
