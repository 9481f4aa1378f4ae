/*
 * Checks the card record and its relatives for upgrades, skins and ultras. A test either picks a
 * row from a freshly built fixture store or wraps a literal row in a record. Members that follow a
 * uid into another table need the store, and unlock progress by card or faction level also needs a
 * profile, which is assigned to StaticData.Profile before the read. FakeProfile plays that part
 * and is filled by the test.
 */
using Vornel.Sim;
namespace Vornel.Tests.Data;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

public class CardDataTests
{
    [Fact]
    public void A_card_without_unlock_data_is_unlocked_and_previewable()
    {
        var card = DataFixtures.Built().cards!["bl_rifle1"]; // "unlockData": null
        Assert.Empty(card.UnlockData!);
        Assert.True(card.IsUnlocked("red"));
        Assert.True(card.CanBePreviewed("blue"));
        // Both reads must return one instance, so the empty set standing for null is not made anew
        // on each read.
        Assert.Same(card.UnlockData, card.UnlockData);
    }

    [Fact]
    public void A_league_unlock_is_locked_not_previewable_and_without_progress()
    {
        var card = DataFixtures.Built().cards!["rd_heli"];
        Assert.False(card.IsUnlocked("red"));
        Assert.False(card.CanBePreviewed("red"));
        // No profile is assigned to this store, and the league card still answers 0 instead of
        // failing.
        Assert.Equal(0f, card.UnlockProgress);
    }

    /// <summary>
    /// The level asked is 4, so 3 gives 3 / 4 = 0.75 and 5 gives 1.25: progress is not capped at 1.
    /// A card that is not owned gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0.75f)]
    [InlineData(5, 1.25f)]
    [InlineData(null, 0f)]
    public void Card_unlock_progress_is_the_owned_level_over_the_level_asked(int? ownedLevel, float expected)
    {
        var data = DataFixtures.Built();
        var profile = new FakeProfile();
        if (ownedLevel is { } level)
            profile.CardLevels["bl_rifle1"] = level;
        data.Profile = profile;
        Assert.Equal(expected, data.cards!["bl_medic"].UnlockProgress); // needs bl_rifle1 at level 4
    }

    [Fact]
    public void A_faction_level_card_is_previewable_only_as_the_next_unlock_of_its_faction()
    {
        var data = DataFixtures.Built();
        var tank = data.cards!["rd_tank4"];
        Assert.False(tank.CanBePreviewed("red")); // no profile
        var profile = new FakeProfile();
        data.Profile = profile;
        // Having some next unlock is not enough; the profile must name this very card. The same
        // record is asked each time, so its answer must follow the profile and not be remembered.
        profile.NextByLevel["red"] = data.cards["bk_gun"];
        Assert.False(tank.CanBePreviewed("red"));
        profile.NextByLevel["red"] = tank;
        Assert.True(tank.CanBePreviewed("red"));
    }

    [Fact]
    public void Card_fields()
    {
        var data = DataFixtures.Built();
        var hq = data.cards!["bl_hq"];
        Assert.Equal(Entity.Type.Building, hq.type);
        Assert.True(hq.IsUnlocked("blue")); // "unlockData": {}
        Assert.Same(data.entities!["bl_hq"], hq.entityData);
        var heli = data.cards["rd_heli"];
        Assert.Equal(CardData.Rarity.Legendary, heli.rarity);
        Assert.Equal(6, heli.mp);
        Assert.Equal(2, heli.GetRatingAgainst(Entity.Type.Infantry));
        Assert.Equal(0, heli.GetRatingAgainst(Entity.Type.World));
    }

    [Fact]
    public void Preview_video_is_optional()
    {
        // A missing key and a null both mean no video, so this field may be left out of a row.
        Assert.Null(new CardData(DataFixtures.Row("{}")).YoutubePreview);
        Assert.Null(new CardData(DataFixtures.Row("{\"ytPreview\": null}")).YoutubePreview);
        Assert.Equal("abc", new CardData(DataFixtures.Row("{\"ytPreview\": \"abc\"}")).YoutubePreview);
    }

    [Fact]
    public void Squad_of_null_is_zero_but_a_null_cost_fails()
    {
        var card = new CardData(DataFixtures.Row("{\"squad\": null, \"mp\": null}"));
        Assert.Equal(0, card.squadMax);
        Assert.Throws<NullReferenceException>(() => card.mp);
    }

    [Fact]
    public void A_card_without_an_entity_fails_its_entity_lookup()
    {
        var data = DataFixtures.Built();
        // The uid is the key into the store's entities, which is why the store is passed along
        // with the literal row.
        Assert.Throws<KeyNotFoundException>(() => new CardData(DataFixtures.Row("{\"uid\": \"ghost\"}"), data).entityData);
    }

    [Theory]
    [InlineData(CardData.Rarity.Legendary, "legendary")]
    [InlineData(CardData.Rarity.Common, "common")]
    [InlineData((CardData.Rarity)7, "7")]
    public void Rarity_names(CardData.Rarity rarity, string expected) => Assert.Equal(expected, CardData.RarityToString(rarity));

    [Fact]
    public void Upgrades_are_found_by_rarity_and_target_level()
    {
        var data = DataFixtures.Built();
        // Rare and 3 lead to the row "rare_3": lowercase rarity, underscore, and the level the
        // upgrade leads to. A pair without a row gives null, not an exception.
        var upgrade = UpgradeData.FindUpgradeData(data, CardData.Rarity.Rare, 3)!;
        Assert.Same(data.upgrades!["rare_3"], upgrade);
        Assert.Equal(TimeSpan.FromHours(1), upgrade.GetDuration());
        Assert.Null(UpgradeData.FindUpgradeData(data, CardData.Rarity.Epic, 3));
        Assert.Throws<FormatException>(() => upgrade.level); // the uid is not a number
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Skins_above_common_drop_from_boxes(int rarity, bool expected) =>
        Assert.Equal(expected, new SkinData(DataFixtures.Row("{\"rarity\": " + rarity + "}")).packDrop);

    [Fact]
    public void Skin_exclusivity_date()
    {
        // A date that is not set reads as Utils.EpochTime, while a text that is no date throws.
        Assert.Equal(Utils.EpochTime, new SkinData(DataFixtures.Row("{\"exclusiveUntil\": null}")).exclusiveUntilDate);
        Assert.Equal(Utils.EpochTime, new SkinData(DataFixtures.Row("{\"exclusiveUntil\": \"\"}")).exclusiveUntilDate);
        var skin = DataFixtures.Built().skins!["bl_rifle_winter"];
        Assert.Equal(new DateTime(2030, 6, 1, 0, 0, 0, DateTimeKind.Utc), skin.exclusiveUntilDate);
        // DateTime equality ignores Kind, so the UTC mark needs its own check.
        Assert.Equal(DateTimeKind.Utc, skin.exclusiveUntilDate.Kind);
        Assert.Throws<FormatException>(() => new SkinData(DataFixtures.Row("{\"exclusiveUntil\": \"soon\"}")).exclusiveUntilDate);
    }

    [Fact]
    public void Ultras_are_built_but_only_carry_their_row()
    {
        var ultra = DataFixtures.Built().ultras!["bl_airstrike"];
        Assert.Equal("airstrike", ultra.type);
        // Whole JSON numbers arrive as long, hence 100L.
        Assert.Equal(100L, ultra.TypeData!["damage"]);
    }
}
