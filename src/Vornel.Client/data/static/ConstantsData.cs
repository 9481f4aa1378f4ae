/*
 * Gives typed, lazily read access to the game's settings, which sit in one flat JSON object under
 * text keys. A property passes its cache field and key to a reader of the base class, so a setting
 * is looked up on demand and a change made to the JSON after that read may go unseen. Cache fields
 * come in two styles: nullable ones start as null, and plain ints are set to int.MinValue by the
 * constructor. A few values at the end are derived from others, converted to another unit or
 * assembled into lists.
 */
namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// The constants table: named game settings. The same JSON object is handed to the simulation, which reads its own
/// keys; the four feature-unlock levels are written into it by the store before this record is made.
/// </summary>
public class ConstantsData : JsonData
{
    /// <summary>
    /// Aliases of the FactionUids constants, so both names compare equal and the text is defined in
    /// one place.
    /// </summary>
    public const string COLOR_BLUE = FactionUids.BLUE;
    public const string COLOR_RED = FactionUids.RED;
    public const string COLOR_BLACK = FactionUids.BLACK;

    /// <summary>
    /// A plain int has no null to mean "not read", so this field and the others like it start at
    /// int.MinValue, set in the constructor. They belong with ReadIntS, while the nullable fields
    /// go with ReadInt. Changing a field's style means changing its reader and its constructor line
    /// together.
    /// </summary>
    private int _c_ticksPerSecond;
    private int _c_tickInterval;
    private int _c_timeLimitTicks;
    /// <summary>
    /// Null marks the setting as unread, which leaves 0 and negative numbers free to be real
    /// values. No constructor line is needed.
    /// </summary>
    private int? _c_matchMaxTicks;
    private int? _c_matchNearOvertimeTicks;
    private int _c_matchWarmupTicks;
    private int _c_matchWarmupMsecs;
    private int _c_playSnap;
    private int? _c_captureTimeMs;
    private int? _c_decaptureTimeMs;
    private int _c_mpMax;
    private int _c_mpMultiplier;
    private int _c_slot04UnlockTick;
    private int _c_slot05UnlockTick;
    private int _c_slot06UnlockTick;
    private int _c_slot07UnlockTick;
    private int _c_slot08UnlockTick;
    private int _c_maxCardInDeck;
    private int _c_minimumUnlockedUnit;
    private int _c_chatCooldownTicks;
    private int _c_chatMiddleGameTicks;
    private int _c_chatEndGameTicks;
    private int _c_chatThankYouTicks;
    private int? _c_commonMaxLevel;
    private int? _c_rareMaxLevel;
    private int? _c_epicMaxLevel;
    private int? _c_legendaryMaxLevel;
    private int? _c_nrmz_common_level;
    private int? _c_nrmz_rare_level;
    private int? _c_nrmz_epic_level;
    private int? _c_nrmz_legendary_level;
    private int? _c_forcedUpgradeCommon;
    private int? _c_forcedUpgradeRare;
    private int? _c_forcedUpgradeEpic;
    private int? _c_forcedUpgradeLegendary;
    private float? _c_cardUpgradeForcedRebate;
    /// <summary>
    /// Plain int among nullable neighbours, so it depends on its line in the constructor.
    /// </summary>
    private int _c_upgradeLevelDelta;
    private int? _c_upgradeSlotsCount;
    private int? _c_redTotalCards;
    private int? _c_blueTotalCards;
    private int? _c_blackTotalCards;
    private int? _c_shopCostCommon;
    private int? _c_shopCostRare;
    private int? _c_shopCostEpic;
    private int? _c_shopCostLegendary;
    private float? _c_shopCostPower;
    private int? _c_ShopResetCost;
    private int? _c_ShopFreeResets;
    private int? _c_skin_price_gems1;
    private int? _c_skin_price_gems2;
    private int? _c_skin_price_gems3;
    private int? _c_skin_price_gems4;
    private int? _c_skin_price_gems5;
    private int? _c_skin_price_gems6;
    private int? _c_skin_price_gems7;
    private int? _c_skin_price_gems8;
    private int? _c_skin_price_gems9;
    private int? _c_skin_price_gems10;
    private int? _c_unlockSlot2;
    private int? _c_unlockSlot3;
    private int? _c_unlockSlot4;
    private int? _c_unlockSlot2Gems;
    private int? _c_unlockSlot3Gems;
    private int? _c_unlockSlot4Gems;
    private float? _c_slot_gems_per_minute;
    private float? _c_video_watch_minutes_skipped;
    private int? _c_video_watch_minutes_skipped_max;
    private int? _c_pack_video_skipped_percent;
    /// <summary>
    /// Another plain int that needs its int.MinValue start from the constructor.
    /// </summary>
    private int _c_streakPackWins;
    private int? _c_box_discard_threshold;
    private int? _c_win_reward;
    private float? _c_reward_multiplier_mode;
    private float? _c_reward_multiplier_faction;
    private int? _c_win_elite_token;
    private int? _c_league_first_bronze;
    private int? _c_league_first_silver;
    private int? _c_league_first_gold;
    private int? _c_league_first_legendary;
    private int? _c_league_elite_threshold;
    private int? _c_rankLowDiff;
    private int? _c_rankHighDiff;
    private int? _c_season_box_level_01;
    private int? _c_season_box_level_02;
    private int? _c_season_box_level_03;
    private int? _c_season_box_level_04;
    private int? _c_season_box_level_05;
    private int? _c_season_box_level_06;
    private int? _c_season_box_level_07;
    private int? _c_season_box_level_08;
    private int? _c_season_box_level_09;
    private int? _c_season_box_total_levels;
    private int? _c_GoldSafeTarget;
    private int? _c_rd_unlock_lvl;
    private int? _c_bk_unlock_lvl;
    private int? _c_multiplayer_unlock_lvl;
    private int? _c_alliance_unlock_lvl;
    private int? _c_allianceMaxMembers;
    private int? _c_allianceCreateCost;
    private int? _c_chat_message_max_characters;
    private int? _c_donate_common_gold;
    private int? _c_donate_rare_gold;
    private int? _c_donate_epic_gold;
    private int? _c_donate_max_percent;
    private int? _c_card_request_expire;
    private int? _c_MaxOfficers;
    private int? _c_MaxMbr;
    private int? _c_revenge_cost;
    private int? _c_revenge_bonus;
    private float? _c_event_honor_multiplier;
    private float? _c_event_victory_reward_multiplier;
    private float? _c_event_strongbox_cooldown_multiplier;
    private float? _c_event_request_gold_multiplier;
    private int? _c_mission_max_lives;
    private int? _c_mission_lives_refill_gem_cost;
    private int? _c_vip_mission_lives_mult;
    private int? _c_vip_missions_lives_regen_div;
    private int? _c_vip_challenge_free_tries;
    private int? _c_vip_honor_percent;
    private int? _c_dailyMaxReward;
    /// <summary>
    /// The daily window values are long, unlike most settings here, and go through ReadLong.
    /// </summary>
    private long? _c_dailyWindowStart;
    private long? _c_dailyWindowEnd;
    private long? _c_dailyWindowRepopMin;
    private int? _c_offer_window_repop_min;
    private int? _c_name_min_length;
    private int? _c_name_max_length;
    private int? _c_privacy_policy_version;
    /// <summary>
    /// Caches of computed values. Ticks per event is an integer division: a tick rate of 20 and an
    /// update rate of 4 give 5, with 4 left to fill; an update rate of 6 gives 3, the remainder
    /// being dropped. An update rate of 0 throws. The overtime limit drops part seconds in the same
    /// way, so 90500 becomes 90.
    /// </summary>
    private int? _ticksPerServerEvent, _ticksFill, _overtimeLimit;
    /// <summary>
    /// These hold milliseconds, already multiplied, and not the seconds found in the table.
    /// </summary>
    private long? _halloweenWindowStart, _halloweenWindowEnd, _christmasWindowStart, _christmasWindowEnd;
    /// <summary>
    /// Null until the list is first asked for; afterwards the same instance is handed to every
    /// caller.
    /// </summary>
    private List<string?>? _dailyRewards;
    private List<int>? _defaultBadges;

    /// <summary>
    /// Marks the plain int caches as unread. Left at the default 0, such a field would look like a
    /// setting whose value is 0. The list matches the fields passed to ReadIntS, so a new one needs
    /// a line here too.
    /// </summary>
    public ConstantsData(Dictionary<string, object?>? data) : base(data)
    {
        _c_ticksPerSecond = int.MinValue;
        _c_tickInterval = int.MinValue;
        _c_timeLimitTicks = int.MinValue;
        _c_matchWarmupTicks = int.MinValue;
        _c_matchWarmupMsecs = int.MinValue;
        _c_playSnap = int.MinValue;
        _c_mpMax = int.MinValue;
        _c_mpMultiplier = int.MinValue;
        _c_slot04UnlockTick = int.MinValue;
        _c_slot05UnlockTick = int.MinValue;
        _c_slot06UnlockTick = int.MinValue;
        _c_slot07UnlockTick = int.MinValue;
        _c_slot08UnlockTick = int.MinValue;
        _c_maxCardInDeck = int.MinValue;
        _c_minimumUnlockedUnit = int.MinValue;
        _c_chatCooldownTicks = int.MinValue;
        _c_chatMiddleGameTicks = int.MinValue;
        _c_chatEndGameTicks = int.MinValue;
        _c_chatThankYouTicks = int.MinValue;
        _c_upgradeLevelDelta = int.MinValue;
        _c_streakPackWins = int.MinValue;
    }

    /// <summary>
    /// Also the dividend of ticksPerServerEvent, and through it the base of ticksFill.
    /// </summary>
    public int ticksPerSecond => ReadIntS(ref _c_ticksPerSecond, "tick_rate");
    public int tickInterval => ReadIntS(ref _c_tickInterval, "tick_interval");
    /// <summary>
    /// Reads the same key as matchMaxTicks below, through a cache of its own. A change to the key
    /// has to be made in both places.
    /// </summary>
    public int timeLimitTicks => ReadIntS(ref _c_timeLimitTicks, "match_maximum_ticks");
    public int matchMaxTicks => ReadInt(ref _c_matchMaxTicks, "match_maximum_ticks");
    public int matchNearOvertimeTicks => ReadInt(ref _c_matchNearOvertimeTicks, "match_near_overtime_ticks");
    /// <summary>
    /// The warmup is stored twice, in ticks here and as a duration below. Neither is computed from
    /// the other, so the table has to keep them in step with the tick rate.
    /// </summary>
    public int matchWarmupTicks => ReadIntS(ref _c_matchWarmupTicks, "match_warmup_ticks");
    public int matchWarmupMsecs => ReadIntS(ref _c_matchWarmupMsecs, "match_warmup_duration");
    public int playSnap => ReadIntS(ref _c_playSnap, "match_play_snap");
    /// <summary>
    /// Capture and decapture have separate keys, so the two durations can differ.
    /// </summary>
    public int captureTimeMs => ReadInt(ref _c_captureTimeMs, "match_flag_capture_duration");
    public int decaptureTimeMs => ReadInt(ref _c_decaptureTimeMs, "match_flag_decapture_duration");
    public int mpMax => ReadIntS(ref _c_mpMax, "match_mp_max");
    public int mpMultiplier => ReadIntS(ref _c_mpMultiplier, "match_mp_multiplier");
    /// <summary>
    /// Unlock ticks exist for combat slots 4 to 8; the table has no such setting here for slots 1
    /// to 3. These slots are unrelated to slot2 to slot4 with gold and gem costs further down,
    /// which use other keys.
    /// </summary>
    public int slot04UnlockTick => ReadIntS(ref _c_slot04UnlockTick, "combat_slot_4_ticks");
    public int slot05UnlockTick => ReadIntS(ref _c_slot05UnlockTick, "combat_slot_5_ticks");
    public int slot06UnlockTick => ReadIntS(ref _c_slot06UnlockTick, "combat_slot_6_ticks");
    public int slot07UnlockTick => ReadIntS(ref _c_slot07UnlockTick, "combat_slot_7_ticks");
    public int slot08UnlockTick => ReadIntS(ref _c_slot08UnlockTick, "combat_slot_8_ticks");
    /// <summary>
    /// Read through ReadIntS like the combat settings above, so its cache starts at int.MinValue.
    /// </summary>
    public int maxCardInDeck => ReadIntS(ref _c_maxCardInDeck, "max_cards_in_deck");
    public int minimumUnlockedUnit => ReadIntS(ref _c_minimumUnlockedUnit, "minimum_unit_unlocked");
    public int chatCooldownTicks => ReadIntS(ref _c_chatCooldownTicks, "chat_cooldown_ticks");
    public int chatMiddleGameTicks => ReadIntS(ref _c_chatMiddleGameTicks, "chat_middle_game_ticks");
    public int chatEndGameTicks => ReadIntS(ref _c_chatEndGameTicks, "chat_end_game_ticks");
    public int chatThankYouTicks => ReadIntS(ref _c_chatThankYouTicks, "chat_thank_you_ticks");

    /// <summary>
    /// Per-rarity settings come as four separate properties in the order of CardData.Rarity.
    /// Nothing in this class picks one by rarity, so a caller has to do the switch, and a new
    /// rarity would need a property in each such group.
    /// </summary>
    public int commonMaxLevel => ReadInt(ref _c_commonMaxLevel, "rarity_common_max_level");
    public int rareMaxLevel => ReadInt(ref _c_rareMaxLevel, "rarity_rare_max_level");
    public int epicMaxLevel => ReadInt(ref _c_epicMaxLevel, "rarity_epic_max_level");
    public int legendaryMaxLevel => ReadInt(ref _c_legendaryMaxLevel, "rarity_legendary_max_level");
    /// <summary>
    /// Property and key are spelled alike in this group, while the maximum levels above use keys
    /// that begin with "rarity".
    /// </summary>
    public int nrmz_common_level => ReadInt(ref _c_nrmz_common_level, "nrmz_common_level");
    public int nrmz_rare_level => ReadInt(ref _c_nrmz_rare_level, "nrmz_rare_level");
    public int nrmz_epic_level => ReadInt(ref _c_nrmz_epic_level, "nrmz_epic_level");
    public int nrmz_legendary_level => ReadInt(ref _c_nrmz_legendary_level, "nrmz_legendary_level");
    /// <summary>
    /// Forced upgrade costs by rarity. The rebate that follows is a separate setting and is not
    /// applied to these numbers here.
    /// </summary>
    public int forcedUpgradeCommon => ReadInt(ref _c_forcedUpgradeCommon, "forcedupgrade_cost_common");
    public int forcedUpgradeRare => ReadInt(ref _c_forcedUpgradeRare, "forcedupgrade_cost_rare");
    public int forcedUpgradeEpic => ReadInt(ref _c_forcedUpgradeEpic, "forcedupgrade_cost_epic");
    public int forcedUpgradeLegendary => ReadInt(ref _c_forcedUpgradeLegendary, "forcedupgrade_cost_legendary");
    /// <summary>
    /// Read as float so that a fractional rebate survives; an int reader could not hold one.
    /// </summary>
    public float cardUpgradeForcedRebate => ReadFloat(ref _c_cardUpgradeForcedRebate, "card_upgrade_forced_rebate");
    public int upgradeLevelDelta => ReadIntS(ref _c_upgradeLevelDelta, "upgrade_level_delta");
    public int upgradeSlotsCount => ReadInt(ref _c_upgradeSlotsCount, "upgrade_slots_count");
    /// <summary>
    /// Card totals are stored settings, not counted from the cards table, so adding a card to a
    /// faction means updating its total too.
    /// </summary>
    public int redTotalCards => ReadInt(ref _c_redTotalCards, "red_faction_total_cards");
    public int blueTotalCards => ReadInt(ref _c_blueTotalCards, "blue_faction_total_cards");
    public int blackTotalCards => ReadInt(ref _c_blackTotalCards, "black_faction_total_cards");

    /// <summary>
    /// Shop costs by rarity, returned as stored. The power below is a float and is not applied to
    /// them in this class.
    /// </summary>
    public int shopCostCommon => ReadInt(ref _c_shopCostCommon, "shop_cost_common");
    public int shopCostRare => ReadInt(ref _c_shopCostRare, "shop_cost_rare");
    public int shopCostEpic => ReadInt(ref _c_shopCostEpic, "shop_cost_epic");
    public int shopCostLegendary => ReadInt(ref _c_shopCostLegendary, "shop_cost_legendary");
    public float shopCostPower => ReadFloat(ref _c_shopCostPower, "shop_cost_power");
    /// <summary>
    /// Cost and free count of shop resets are independent keys; the free count lives under
    /// "shop_reset_free".
    /// </summary>
    public int ShopResetCost => ReadInt(ref _c_ShopResetCost, "shop_reset_cost");
    public int ShopFreeResets => ReadInt(ref _c_ShopFreeResets, "shop_reset_free");
    /// <summary>
    /// Ten numbered prices, one property each. The number is not padded in these keys, unlike the
    /// two-digit season box keys, so code that builds a key from a number must use the right form.
    /// </summary>
    public int skin_price_gems1 => ReadInt(ref _c_skin_price_gems1, "skin_price_gems1");
    public int skin_price_gems2 => ReadInt(ref _c_skin_price_gems2, "skin_price_gems2");
    public int skin_price_gems3 => ReadInt(ref _c_skin_price_gems3, "skin_price_gems3");
    public int skin_price_gems4 => ReadInt(ref _c_skin_price_gems4, "skin_price_gems4");
    public int skin_price_gems5 => ReadInt(ref _c_skin_price_gems5, "skin_price_gems5");
    public int skin_price_gems6 => ReadInt(ref _c_skin_price_gems6, "skin_price_gems6");
    public int skin_price_gems7 => ReadInt(ref _c_skin_price_gems7, "skin_price_gems7");
    public int skin_price_gems8 => ReadInt(ref _c_skin_price_gems8, "skin_price_gems8");
    public int skin_price_gems9 => ReadInt(ref _c_skin_price_gems9, "skin_price_gems9");
    public int skin_price_gems10 => ReadInt(ref _c_skin_price_gems10, "skin_price_gems10");

    /// <summary>
    /// Despite the bare name this is the gold cost; the gem cost of the same slot is in the
    /// property ending in Gems. There is no entry for slot 1.
    /// </summary>
    public int unlockSlot2 => ReadInt(ref _c_unlockSlot2, "slot2_goldcost");
    public int unlockSlot3 => ReadInt(ref _c_unlockSlot3, "slot3_goldcost");
    public int unlockSlot4 => ReadInt(ref _c_unlockSlot4, "slot4_goldcost");
    public int unlockSlot2Gems => ReadInt(ref _c_unlockSlot2Gems, "slot2_gemcost");
    public int unlockSlot3Gems => ReadInt(ref _c_unlockSlot3Gems, "slot3_gemcost");
    public int unlockSlot4Gems => ReadInt(ref _c_unlockSlot4Gems, "slot4_gemcost");
    /// <summary>
    /// A rate per minute and so a float: at 0.5, for example, 30 minutes would come to 15. The
    /// multiplication and its rounding are left to the caller.
    /// </summary>
    public float slot_gems_per_minute => ReadFloat(ref _c_slot_gems_per_minute, "slot_gems_per_minute");
    public float video_watch_minutes_skipped => ReadFloat(ref _c_video_watch_minutes_skipped, "video_watch_minutes_skipped");
    /// <summary>
    /// A separate whole-number limit; the getter above does not clamp its value to it.
    /// </summary>
    public int video_watch_minutes_skipped_max => ReadInt(ref _c_video_watch_minutes_skipped_max, "video_watch_minutes_skipped_max");
    public int pack_video_skipped_percent => ReadInt(ref _c_pack_video_skipped_percent, "pack_video_skipped_percent");
    /// <summary>
    /// Cached with the int.MinValue marker, unlike the settings around it.
    /// </summary>
    public int streakPackWins => ReadIntS(ref _c_streakPackWins, "streak_pack_wins");
    public int box_discard_threshold => ReadInt(ref _c_box_discard_threshold, "box_discard_threshold");

    public int win_reward => ReadInt(ref _c_win_reward, "win_reward");
    /// <summary>
    /// Multipliers are floats and are returned as stored, without being combined with win_reward
    /// here.
    /// </summary>
    public float reward_multiplier_mode => ReadFloat(ref _c_reward_multiplier_mode, "reward_multiplier_mode");
    public float reward_multiplier_faction => ReadFloat(ref _c_reward_multiplier_faction, "reward_multiplier_faction");
    public int win_elite_token => ReadInt(ref _c_win_elite_token, "win_elite_token");
    /// <summary>
    /// First league number of each tier. For the tiers to make sense these have to rise from bronze
    /// to legendary, but no check here enforces that.
    /// </summary>
    public int league_first_bronze => ReadInt(ref _c_league_first_bronze, "league_first_bronze");
    public int league_first_silver => ReadInt(ref _c_league_first_silver, "league_first_silver");
    public int league_first_gold => ReadInt(ref _c_league_first_gold, "league_first_gold");
    public int league_first_legendary => ReadInt(ref _c_league_first_legendary, "league_first_legendary");
    /// <summary>
    /// Declared nullable, yet the value comes from ReadInt just as for the int properties around
    /// it, so a completed read yields a number and not null.
    /// </summary>
    public int? league_elite_threshold => ReadInt(ref _c_league_elite_threshold, "league_elite_threshold");
    public int rankLowDiff => ReadInt(ref _c_rankLowDiff, "rank_low_diff");
    public int rankHighDiff => ReadInt(ref _c_rankHighDiff, "rank_high_diff");
    /// <summary>
    /// Nine levels with two-digit keys, from "01" to "09".
    /// </summary>
    public int season_box_level_01 => ReadInt(ref _c_season_box_level_01, "season_box_level_01");
    public int season_box_level_02 => ReadInt(ref _c_season_box_level_02, "season_box_level_02");
    public int season_box_level_03 => ReadInt(ref _c_season_box_level_03, "season_box_level_03");
    public int season_box_level_04 => ReadInt(ref _c_season_box_level_04, "season_box_level_04");
    public int season_box_level_05 => ReadInt(ref _c_season_box_level_05, "season_box_level_05");
    public int season_box_level_06 => ReadInt(ref _c_season_box_level_06, "season_box_level_06");
    public int season_box_level_07 => ReadInt(ref _c_season_box_level_07, "season_box_level_07");
    public int season_box_level_08 => ReadInt(ref _c_season_box_level_08, "season_box_level_08");
    public int season_box_level_09 => ReadInt(ref _c_season_box_level_09, "season_box_level_09");
    /// <summary>
    /// A setting of its own, not a count of the nine values above, so the two must be changed
    /// together.
    /// </summary>
    public int season_box_total_levels => ReadInt(ref _c_season_box_total_levels, "season_box_total_levels");
    public int GoldSafeTarget => ReadInt(ref _c_GoldSafeTarget, "goldsafe_target");

    /// <summary>
    /// This and the next three are the feature-unlock levels that the store writes into the JSON
    /// object. They must be in place before the first read, since the number found then is kept.
    /// </summary>
    public int rd_unlock_lvl => ReadInt(ref _c_rd_unlock_lvl, "rd_unlock_lvl");
    public int bk_unlock_lvl => ReadInt(ref _c_bk_unlock_lvl, "bk_unlock_lvl");
    public int multiplayer_unlock_lvl => ReadInt(ref _c_multiplayer_unlock_lvl, "multiplayer_unlock_lvl");
    public int alliance_unlock_lvl => ReadInt(ref _c_alliance_unlock_lvl, "alliance_unlock_lvl");

    public int allianceMaxMembers => ReadInt(ref _c_allianceMaxMembers, "alliance_max_members");
    public int allianceCreateCost => ReadInt(ref _c_allianceCreateCost, "alliance_create_cost");
    public int chat_message_max_characters => ReadInt(ref _c_chat_message_max_characters, "chat_message_max_characters");
    /// <summary>
    /// Donation gold is given for common, rare and epic; there is no legendary setting.
    /// </summary>
    public int donate_common_gold => ReadInt(ref _c_donate_common_gold, "donate_common_gold");
    public int donate_rare_gold => ReadInt(ref _c_donate_rare_gold, "donate_rare_gold");
    public int donate_epic_gold => ReadInt(ref _c_donate_epic_gold, "donate_epic_gold");
    /// <summary>
    /// A whole percentage, so a caller has to divide by 100 to get a fraction.
    /// </summary>
    public int donate_max_percent => ReadInt(ref _c_donate_max_percent, "donate_max_percent");
    public int card_request_expire => ReadInt(ref _c_card_request_expire, "card_request_expire");
    /// <summary>
    /// Alliance limits that hold without perks, stored under the same key prefix as the default
    /// badges. Nullable in type only, since ReadInt supplies a number.
    /// </summary>
    public int? MaxOfficers => ReadInt(ref _c_MaxOfficers, "alliance_perk_default_maxOff");
    public int? MaxMbr => ReadInt(ref _c_MaxMbr, "alliance_perk_default_maxMbr");

    public int revenge_cost => ReadInt(ref _c_revenge_cost, "revenge_cost");
    public int revenge_bonus => ReadInt(ref _c_revenge_bonus, "revenge_bonus");
    /// <summary>
    /// Event multipliers are floats, where 1 leaves an amount unchanged and 0.5 halves it. They are
    /// not applied in this class.
    /// </summary>
    public float event_honor_multiplier => ReadFloat(ref _c_event_honor_multiplier, "event_honor_multiplier");
    public float event_victory_reward_multiplier => ReadFloat(ref _c_event_victory_reward_multiplier, "event_victory_reward_multiplier");
    public float event_strongbox_cooldown_multiplier => ReadFloat(ref _c_event_strongbox_cooldown_multiplier, "event_strongbox_cooldown_multiplier");
    public float event_request_gold_multiplier => ReadFloat(ref _c_event_request_gold_multiplier, "event_request_gold_multiplier");

    public int mission_max_lives => ReadInt(ref _c_mission_max_lives, "mission_max_lives");
    public int mission_lives_refill_gem_cost => ReadInt(ref _c_mission_lives_refill_gem_cost, "mission_lives_refill_gem_cost");
    /// <summary>
    /// Named as a multiplier and, below, a divisor for the VIP case: neither is applied here, and a
    /// divisor of 0 would make an integer division throw.
    /// </summary>
    public int vip_mission_lives_mult => ReadInt(ref _c_vip_mission_lives_mult, "vip_mission_lives_mult");
    public int vip_missions_lives_regen_div => ReadInt(ref _c_vip_missions_lives_regen_div, "vip_missions_lives_regen_div");
    public int vip_challenge_free_tries => ReadInt(ref _c_vip_challenge_free_tries, "vip_challenge_free_tries");
    public int vip_honor_percent => ReadInt(ref _c_vip_honor_percent, "vip_honor_percent");

    /// <summary>
    /// Also the number of days dailyRewards reads, so raising it calls for a matching
    /// "daily_reward_N" key for each new day.
    /// </summary>
    public int dailyMaxReward => ReadInt(ref _c_dailyMaxReward, "daily_max_reward");
    /// <summary>
    /// Returned without the factor of 1000 that the seasonal windows get, so the two kinds must not
    /// be compared without a look at their units.
    /// </summary>
    public long dailyWindowStart => ReadLong(ref _c_dailyWindowStart, "daily_window_start");
    public long dailyWindowEnd => ReadLong(ref _c_dailyWindowEnd, "daily_window_end");
    public long dailyWindowRepopMin => ReadLong(ref _c_dailyWindowRepopMin, "daily_window_repop_min");
    public int offer_window_repop_min => ReadInt(ref _c_offer_window_repop_min, "offer_window_repop_min");
    /// <summary>
    /// The length limits are independent settings; nothing here checks that the minimum stays below
    /// the maximum.
    /// </summary>
    public int name_min_length => ReadInt(ref _c_name_min_length, "name_min_length");
    public int name_max_length => ReadInt(ref _c_name_max_length, "name_max_length");

    /// <summary><see cref="name_max_length"/> when the table holds it (a stand-in table may not).</summary>
    public int? NameMaxLengthIfAny => Has("name_max_length") ? name_max_length : null;
    public int privacy_policy_version => ReadInt(ref _c_privacy_policy_version, "privacy_policy_version");

    /// <summary>Ticks covered by one server tick event.</summary>
    public int ticksPerServerEvent => _ticksPerServerEvent ??= ticksPerSecond / LenientInt(Get("server_update_rate"));

    /// <summary>Further ticks that one tick event covers after its own.</summary>
    public int ticksFill => _ticksFill ??= ticksPerServerEvent - 1;

    /// <summary>Overtime length in whole seconds.</summary>
    public int OvertimeLimit => _overtimeLimit ??= LenientInt(Get("match_maximum_ot_duration")) / 1000;

    // The seasonal windows are stored in seconds and used in milliseconds.
    public long HalloweenWindowStart => _halloweenWindowStart ??= LenientLong(Get("halloween_window_start")) * 1000L;
    /// <summary>
    /// The factor is a long, which keeps the product from overflowing: 3,000,000 seconds become
    /// 3,000,000,000 milliseconds, more than an int can hold.
    /// </summary>
    public long HalloweenWindowEnd => _halloweenWindowEnd ??= LenientLong(Get("halloween_window_end")) * 1000L;
    public long ChristmasWindowStart => _christmasWindowStart ??= LenientLong(Get("christmas_window_start")) * 1000L;
    public long ChristmasWindowEnd => _christmasWindowEnd ??= LenientLong(Get("christmas_window_end")) * 1000L;

    /// <summary>The reward of each day of the daily reward, in day order.</summary>
    public List<string?> dailyRewards
    {
        get
        {
            // The cached list itself is returned, so a caller that edits it changes what later
            // callers see.
            if (_dailyRewards is not null)
                return _dailyRewards;
            _dailyRewards = new List<string?>(); // cached before it is filled
            // Days count from 1 and list positions from 0: with a maximum of 3 the keys
            // daily_reward_1 to daily_reward_3 fill positions 0 to 2. A maximum of 0 or less
            // leaves the list empty.
            for (var i = 1; i <= dailyMaxReward; i++)
                _dailyRewards.Add(TextOf(Get(string.Format("daily_reward_{0}", i))));
            return _dailyRewards;
        }
    }

    /// <summary>Badge numbers selectable without perks.</summary>
    public List<int> DefaultBadges
    {
        get
        {
            if (_defaultBadges is not null)
                return _defaultBadges;
            // A missing or non-text value throws before anything is cached, so the next call tries
            // again.
            var text = Get("alliance_perk_default_badges") as string
                ?? throw new NullReferenceException("alliance_perk_default_badges is not a text");
            var parts = text.Split(',');
            _defaultBadges = new List<int>(); // cached before it is filled
            // "1, 2,5" gives 1, 2 and 5, because the Integer style allows spaces around a number.
            // An empty piece, as after a trailing comma, throws a FormatException. The invariant
            // culture keeps the result independent of the player's locale.
            foreach (var part in parts)
                _defaultBadges.Add(int.Parse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture));
            return _defaultBadges;
        }
    }
}
