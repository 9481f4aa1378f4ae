/*
 * Checks the popups that announce unlocks, level-ups and instant upgrades by building them in a
 * CardWorld and reading their texts and active parts. Some tests open the popup through its Show
 * method or a hub check, so it becomes the current one in Game.UI; others clone the template,
 * assign data themselves and destroy the popup at the end. Assigning type or data is what draws
 * the content, so the profile must be in place before that. Game and its UI are static state,
 * which is why the class belongs to the GlobalState collection.
 */
using Vornel.Engine.Objects;
using Vornel.Engine.UI;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The unlock, level-up and instant upgrade popups: what each kind shows and what it leaves out.</summary>
[Collection(GlobalState.Name)]
public class CardPopupsTests
{
    /// <summary>
    /// The number restarts in each campaign: bl014 is mission 4 of campaign 2. An unknown or null
    /// uid gives (0, 0) and does not throw.
    /// </summary>
    [Theory]
    [InlineData("bl014", 2, 4)]
    [InlineData("bl007", 1, 7)]
    [InlineData("nope", 0, 0)]
    [InlineData(null, 0, 0)]
    public void A_mission_is_numbered_within_its_campaign(string? uid, int campaign, int number)
    {
        using var w = new CardWorld();
        Assert.Equal((campaign, number), UnlockPopupControl.MissionNumber(uid));
    }

    /// <summary>
    /// The tag covers at most four characters: "Rangers" has "Rang" lowered, while "R1" is wrapped
    /// whole because the name ends there. Without an R, or in another locale, the name comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("zh", "Pack 72 Rangers", "Pack 72  <voffset=-15>Rang</voffset>ers")]
    [InlineData("zh", "72 R1", "72  <voffset=-15>R1</voffset>")]
    [InlineData("zh", "72 pack", "72 pack")]
    [InlineData("en", "Pack 72 Rangers", "Pack 72 Rangers")]
    public void A_chinese_pack_name_with_72_lowers_four_characters_from_its_first_r(string locale, string name, string shown) =>
        Assert.Equal(shown, UnlockPopupControl.MissionPackTitle(name, locale));

    [Theory]
    [InlineData(false, "package_opened")]
    [InlineData(true, "card_request_fulfilled")]
    public void A_request_answered_while_away_shows_its_count_and_whether_it_was_filled(bool completed, string top)
    {
        using var w = new CardWorld();
        var popup = UnlockPopupControl.ShowPopup();
        popup.card = "bl_tank";
        popup.cardCount = 3;
        popup.cardReqCompleted = completed;
        // Setting the card and the count does not write the count yet; assigning type does, so
        // type has to come last.
        Assert.Equal("", popup.requestCount!.text);
        popup.type = UnlockPopupControl.UnlockType.Request;
        Assert.Equal("x3", popup.requestCount.text);
        Assert.Equal("[" + top + "]", popup.topText!.text);
        Assert.False(popup.unitName!.SceneObject.ActiveSelf);
        Assert.Same(popup, Game.UI!.windows!.popup!.current);
    }

    [Fact]
    public void Continue_closes_the_unlock_popup_and_gives_back_the_overlays_hide_count()
    {
        using var w = new CardWorld();
        var overlay = Control.Clone<HubOverlayControl>(HubOverlayControl.TemplatePath);
        // The popup reaches the overlay through Game.UI, so it must be set there before the popup
        // opens.
        Game.UI!.hubOverlay = overlay;
        try
        {
            var popup = UnlockPopupControl.ShowPopup();
            popup.type = UnlockPopupControl.UnlockType.VIP;
            // Hide is a counter and not a flag: opening adds one, and closing has to take exactly
            // that one back.
            Assert.Equal(1, overlay.Hide);
            popup.OnContinue();
            // Closing takes some frames, so the count is read only once the popup is destroyed.
            w.StepUntil(() => popup.IsDestroyed, "the popup closed");
            Assert.Equal(0, overlay.Hide);
        }
        finally
        {
            // Game.UI outlives this block, so the overlay is taken out of it even when an
            // assertion fails.
            Control.Destroy(overlay);
            Game.UI.hubOverlay = null;
        }
    }

    /// <summary>
    /// Level 2 grants 5 gems, level 1 and level 999 none. The faction pack part follows the
    /// profile's factionPack alone, so it is tried with the same gems both on and off.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 5, false)]
    [InlineData(2, 5, true)]
    [InlineData(999, 0, false)]
    public void The_player_level_up_shows_its_gems_only_when_granted_and_a_level_past_the_table_grants_none(long level, long gems, bool pack)
    {
        using var w = new CardWorld();
        w.User.level.Value = level;
        w.User.factionPack = pack ? "faction_pack" : null;
        var popup = LevelUpPopupControl.ShowPlayerLevelUp()!;
        Assert.Equal(gems, popup.gemsAmount);
        Assert.Equal(gems > 0, popup.gemAmount!.SceneObject.ActiveSelf);
        Assert.Equal(pack, popup.unlockedPackContent!.ActiveSelf);
        Assert.False(popup.unlockedCardContent!.ActiveSelf);
    }

    [Fact]
    public void The_level_ups_gems_show_one_gem_the_one_their_text_draws()
    {
        using var w = new CardWorld();
        w.User.level.Value = 2;
        var popup = LevelUpPopupControl.ShowPlayerLevelUp()!;
        Assert.StartsWith("<sprite name=Gem> x", popup.gemAmount!.text);
        // The text already draws a gem through its sprite tag; a child image with the same sprite
        // would show a second one.
        Assert.DoesNotContain(popup.gemAmount.SceneObject.GetComponentsInChildren<Image>(), i => i.Sprite == HubArt.Gem);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(999, false)]
    public void A_faction_level_shows_the_card_it_unlocks_and_none_past_the_table(int level, bool card)
    {
        using var w = new CardWorld("""{"factions":[{"uid":"blue","level":1}]}""");
        var faction = w.User.FindFactionByUid("blue")!;
        // The level is set directly, so 999 can be tried although the table has no entry for it.
        faction.level.Value = level;
        var template = Control.TemplateOf<LevelUpPopupControl>(Templates.Find(LevelUpPopupControl.TemplatePath)!);
        var popup = Control.Clone(template);
        popup.data = new LevelUpPopupControl.Data(LevelUpPopupControl.LevelUpType.Faction, faction);
        var unlocked = LevelUpPopupControl.UnlockedBy(faction);
        Assert.Equal(card, !string.IsNullOrEmpty(unlocked));
        Assert.Equal(card, popup.unlockedCardContent!.ActiveSelf);
        if (card)
            Assert.Equal(unlocked, popup.cardControl!.cardUid);
        // Gems belong to the player's level-up, so a faction's popup hides them in both cases.
        Assert.False(popup.gemAmount!.SceneObject.ActiveSelf);
        Control.Destroy(popup);
    }

    [Fact]
    public void The_instant_upgrade_lists_the_missing_cards_in_its_slots_and_counts_every_one_in_its_total()
    {
        // Five requirements, one met: four slots filled; six missing would still count all six in the total.
        var needs = """{"bl_rifle":4,"bl_tank":2,"bl_hmg":1,"bl_heli":3,"bl_mgtruck":2,"bl_atinfantry":1}""";
        using var w = new CardWorld("""{"gems":1000,"cards":[{"uid":"bl_rifle","count":1,"level":1,"isPly":true,"upgrade":""" + needs +
            """},{"uid":"bl_tank","count":5,"level":1,"isPly":true}]}""");
        var template = Control.TemplateOf<InstantUpgradePopupControl>(Templates.Find(InstantUpgradePopupControl.TemplatePath)!);
        var popup = Control.Clone(template);
        // Six cards are required. The rifle needs 4 copies of itself and has 1, so 3 are missing;
        // the tank needs 2 and has 5; the other four are not in the profile and are missing in
        // full.
        var rifle = w.User.FindCardByUid("bl_rifle")!;
        popup.data = rifle;
        // Five cards are missing, but no more than SLOTS of them are listed.
        Assert.Equal(InstantUpgradePopupControl.SLOTS, popup.filledSlots);
        Assert.Equal("bl_rifle", popup.missingCards[0]!.cardUid);
        Assert.Equal("x3", popup.missingCards[0]!.unitAmount!.text);
        // The tank's requirement is met: the next missing card takes its place.
        Assert.Equal("bl_hmg", popup.missingCards[1]!.cardUid);
        var total = rifle.GetUpgradeFullCost();
        var k = HubWorld.Data.constants!;
        // The sum covers all five missing cards, listed or not: 3 rifles at the common price, 1
        // bl_hmg at the rare price, and the rest priced by their rarity. The tank adds nothing.
        Assert.Equal(3 * k.forcedUpgradeCommon + 1 * k.forcedUpgradeRare + 3 * PriceOf("bl_heli") + 2 * PriceOf("bl_mgtruck") + 1 * PriceOf("bl_atinfantry"), total);
        Assert.Equal("<sprite=29> " + Utils.FormatNumber(total, ','), popup.totalUpgradeCostText!.text);
        Control.Destroy(popup);
    }

    [Fact]
    public void The_hubs_faction_level_check_opens_the_unlock_popup_drawn_on_its_card()
    {
        using var w = new CardWorld("""{"factions":[{"uid":"blue","level":2}]}""");
        var faction = w.User.FindFactionByUid("blue")!;
        faction.HasLeveledUp = true;
        // The expected card is worked out from the same faction before the check runs, so the test
        // does not depend on which card the data names.
        var unlocked = LevelUpPopupControl.UnlockedBy(faction)!;
        Game.CheckFactionLevelUp();
        // The faction check opens UnlockPopupControl and not the level-up popup, drawn as a unit
        // unlock.
        var popup = Assert.IsType<UnlockPopupControl>(Game.UI!.windows!.popup!.current);
        Assert.Equal(UnlockPopupControl.UnlockType.UnitUnlock, popup.type);
        Assert.Equal("[" + unlocked + "_name]", popup.unitName!.text);
        Assert.Equal("[unlocked_units]", popup.title!.text);
    }

    [Fact]
    public void The_empire_popup_explains_the_black_faction_and_its_ok_closes_it()
    {
        using var w = new CardWorld();
        var popup = UnlockEmpirePopupControl.ShowPopup()!;
        Assert.Equal("[black_faction_unlocks]", popup.descriptionText!.text);
        Assert.Equal("[become_vip_black_access]", popup.vipText!.text);
        popup.OnOk();
        w.StepUntil(() => popup.IsDestroyed, "the popup closed");
    }

    /// <summary>
    /// The price depends only on the card's rarity, so the expected total needs no fixed price per
    /// uid.
    /// </summary>
    private static long PriceOf(string uid) => InstantUpgradePopupControl.PricePerCopy(CardWorld.Card(uid).rarity);
}
