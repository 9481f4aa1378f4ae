/*
 * Validates the JSON battle tables and maps before the simulation or client meets them. Most tests
 * walk one table through Records, gather faults in a Problems list and fail once at the end with
 * the full list; checks that later steps build on assert at once. Key lists and behaviour sets at
 * the top define the expected shape, and the scripted lists name what tutorials and missions need.
 * The last tests feed the same data to the real SimulationContext, World and Entity. Reader
 * helpers such as Int throw on a missing key, so key presence is checked before values.
 */
using System.Globalization;

namespace Vornel.Sim.Tests;

/// <summary>
/// The game's battle tables obey the rules the simulation and the client rely on, name every uid the tutorials
/// and campaign missions use, and build the simulation's own objects without an error.
/// </summary>
public class BattleDataTests
{
    /// <summary>
    /// Suffixes of the vs_ and def_ keys of entities and the targ_ and atk_ keys of attacks. Each
    /// faction must also offer a card of each of these types, so adding one here demands new data
    /// in several tables.
    /// </summary>
    private static readonly string[] UnitTypes = { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" };
    /// <summary>
    /// Suffixes of the col_ keys in entity records and map objects: the unit types plus projectile.
    /// </summary>
    private static readonly string[] ColTypes =
        { "infantry", "heavy", "truck", "tank", "heli", "plane", "base", "projectile" };
    /// <summary>
    /// Values allowed in an entity's type. "projectile" and "world" are added to the unit types;
    /// neither may be a target type.
    /// </summary>
    private static readonly string[] EntityTypes =
        { "infantry", "heavy", "truck", "tank", "heli", "plane", "base", "projectile", "world" };
    /// <summary>
    /// Order matters: the world test picks a side's tower by index, 0 for the first team and 1 for
    /// the second, in step with its own list of headquarters.
    /// </summary>
    private static readonly string[] Prefixes = { "bl", "rd", "bk" };
    /// <summary>
    /// Maps the two letters before the underscore of a uid to the faction name used in cards and
    /// factions.
    /// </summary>
    private static readonly Dictionary<string, string> FactionOfPrefix = new Dictionary<string, string>
    {
        ["bl"] = "blue", ["rd"] = "red", ["bk"] = "black",
    };

    // ---------------------------------------------------------------- keys

    /// <summary>Constants the simulation reads (every one required), then those the client's table reads.</summary>
    private static IEnumerable<string> ConstantKeys()
    {
        // These are the same names WorldTestData.Constants supplies by hand. A constant newly
        // required by the simulation belongs in both places.
        string[] sim =
        {
            "tick_rate", "tick_interval", "match_play_snap", "map_hq_detect_ratio", "match_mp_multiplier",
            "match_maximum_ticks", "match_victory_ticks", "match_summary_ticks", "match_warmup_ticks",
            "match_regulation_tail_ticks", "match_maximum_ot_ticks", "match_flag_size", "match_flag_capture_ticks",
            "match_flag_decapture_ticks", "gravity_velocity_per_second", "match_mp_max", "match_mp_rate_per_tick",
            "match_mp_rate_per_ot_tick", "match_mp_rate_hq_destroyed_tick", "match_mp_rate_reduction_per_pop",
            "match_mp_rate_percent_drop_per_player", "match_mp_free_pop_count", "match_overtime_tower_mp_bonus",
            "match_flag_capture_mp", "match_overtime_base_hp_loss_interval_ticks",
            "match_overtime_base_hp_loss_cycles", "match_mp_ot_starting", "combat_ultra_max", "combat_ultra_per_tick",
            "combat_ultra_per_base_hp", "combat_ultra_per_entity_pop", "combat_accuracy_vs_static",
            "combat_switch_target_clip_ratio", "combat_switch_target_min_clip", "combat_melee_range",
            "combat_spawn_invis_ticks", "combat_idle_reload_delay_ticks", "combat_idle_reload_threshold",
            "combat_blocked_threshold", "combat_blocked_time", "combat_deployable_ignore_flow_threshold",
            "combat_blocked_move_delay_ticks", "combat_impulse_scale", "combat_impulse_decay",
            "combat_trample_damage", "combat_overheal_buff_ratio", "chat_cooldown_ticks", "nrmz_common_level",
            "nrmz_rare_level", "nrmz_epic_level", "nrmz_legendary_level", "match_overtime_base_hp_ratio",
            "match_mp_starting", "max_cards_in_deck", "carnage_damage_per_player",
        };
        foreach (string k in sim)
        {
            yield return k;
        }
        for (int i = 1; i <= 8; i++)
        {
            yield return "combat_slot_" + i + "_ticks";
        }
        for (int i = 1; i <= 7; i++)
        {
            yield return "combat_squad_" + i;
        }
        // Five skills times four parts give 20 keys, from ai_veryeasy_think to ai_veryhard_fail.
        foreach (string skill in new[] { "veryeasy", "easy", "medium", "hard", "veryhard" })
        {
            foreach (string part in new[] { "think", "reaction", "cooldown", "fail" })
            {
                yield return "ai_" + skill + "_" + part;
            }
        }
        string[] client =
        {
            "server_update_rate", "match_near_overtime_ticks", "match_warmup_duration", "match_maximum_ot_duration",
            "match_flag_capture_duration", "match_flag_decapture_duration", "minimum_unit_unlocked",
            "chat_middle_game_ticks", "chat_end_game_ticks", "chat_thank_you_ticks", "rarity_common_max_level",
            "rarity_rare_max_level", "rarity_epic_max_level", "rarity_legendary_max_level",
            "forcedupgrade_cost_common", "forcedupgrade_cost_rare", "forcedupgrade_cost_epic",
            "forcedupgrade_cost_legendary", "card_upgrade_forced_rebate", "upgrade_level_delta", "upgrade_slots_count",
            "red_faction_total_cards", "blue_faction_total_cards", "black_faction_total_cards", "shop_cost_common",
            "shop_cost_rare", "shop_cost_epic", "shop_cost_legendary", "shop_cost_power", "shop_reset_cost",
            "shop_reset_free", "slot2_goldcost", "slot3_goldcost", "slot4_goldcost", "slot2_gemcost", "slot3_gemcost",
            "slot4_gemcost", "slot_gems_per_minute", "video_watch_minutes_skipped", "video_watch_minutes_skipped_max",
            "pack_video_skipped_percent", "streak_pack_wins", "box_discard_threshold", "win_reward",
            "reward_multiplier_mode", "reward_multiplier_faction", "win_elite_token", "league_first_bronze",
            "league_first_silver", "league_first_gold", "league_first_legendary", "league_elite_threshold",
            "rank_low_diff", "rank_high_diff", "season_box_total_levels", "goldsafe_target", "rd_unlock_lvl",
            "bk_unlock_lvl", "multiplayer_unlock_lvl", "alliance_unlock_lvl", "alliance_max_members",
            "alliance_create_cost", "chat_message_max_characters", "donate_common_gold", "donate_rare_gold",
            "donate_epic_gold", "donate_max_percent", "card_request_expire", "alliance_perk_default_badges",
            "alliance_perk_default_maxOff", "alliance_perk_default_maxMbr", "revenge_cost", "revenge_bonus",
            "event_honor_multiplier", "event_victory_reward_multiplier", "event_strongbox_cooldown_multiplier",
            "event_request_gold_multiplier", "mission_max_lives", "mission_lives_refill_gem_cost",
            "vip_mission_lives_mult", "vip_missions_lives_regen_div", "vip_challenge_free_tries", "vip_honor_percent",
            "daily_max_reward", "daily_window_start", "daily_window_end", "daily_window_repop_min",
            "offer_window_repop_min", "name_min_length", "name_max_length", "privacy_policy_version",
            "halloween_window_start", "halloween_window_end", "christmas_window_start", "christmas_window_end",
        };
        foreach (string k in client)
        {
            yield return k;
        }
        // Numbers are not padded here: skin_price_gems1 to skin_price_gems10.
        for (int i = 1; i <= 10; i++)
        {
            yield return "skin_price_gems" + i;
        }
        for (int i = 1; i <= 9; i++)
        {
            // Two digits, unlike the keys above: season_box_level_01 to season_box_level_09.
            yield return "season_box_level_" + i.ToString("00", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Constants the client reads as floats or texts; every other constant is an integer.</summary>
    private static readonly HashSet<string> NonIntegerConstants = new HashSet<string>(StringComparer.Ordinal)
    {
        "card_upgrade_forced_rebate", "shop_cost_power", "slot_gems_per_minute", "video_watch_minutes_skipped",
        "reward_multiplier_mode", "reward_multiplier_faction", "event_honor_multiplier",
        "event_victory_reward_multiplier", "event_strongbox_cooldown_multiplier", "event_request_gold_multiplier",
        "alliance_perk_default_badges",
    };

    private static IEnumerable<string> EntityKeys()
    {
        // A record must contain each of these keys even when its value is null, as for an unused
        // behaviour or attack. The per-type keys are added below.
        string[] keys =
        {
            "uid", "type", "size", "coll", "mass", "hp", "hpPerLvl", "ttl", "vision", "stealth", "speed", "runSpeed",
            "fallSpeed", "accel", "decel", "rotation", "population", "deploys", "deployTime", "isAutoEngage",
            "isExplosive", "isSpawnInstant", "isSpawnOverhealed", "isDirectionLess", "isSticky", "isTurret",
            "gravRatio", "flyHeight", "flyPasses", "maxInPlay", "minPlaceX", "maxPlaceX", "convergeMs",
            "figurineScale", "behaviour1", "behaviour2", "behaviour3", "attack1Uid", "attack2Uid",
        };
        foreach (string k in keys)
        {
            yield return k;
        }
        foreach (string t in UnitTypes)
        {
            yield return "vs_" + t;
            yield return "def_" + t;
        }
        foreach (string t in ColTypes)
        {
            yield return "col_" + t;
        }
    }

    private static IEnumerable<string> AttackKeys()
    {
        // Same rule as for entities: the key must be present, though some values such as
        // explodeSpawn and parentOffset may be null.
        string[] keys =
        {
            "uid", "type", "icon", "_level", "range", "spread", "damage", "damagePerLvl", "dmgBonus", "dmgBonusCount",
            "radius", "aimTime", "fireTime", "reloadTime", "coolTime", "clip", "rotation", "maxAngle", "turretYAngle",
            "isHealing", "isOverHeal", "isHalfRangeGround", "isLOS", "isBurst", "isPerSecond", "isKnockBack",
            "isExclusive", "isTurret", "isDistributedAround", "hasFalloff", "isFireXZ", "canTargetMines",
            "parentOffset", "projectile", "projectileLevelPerLvl", "explodeSpawn",
        };
        foreach (string k in keys)
        {
            yield return k;
        }
        foreach (string t in UnitTypes)
        {
            yield return "targ_" + t;
            yield return "atk_" + t;
        }
    }

    /// <summary>
    /// The number of names is also used by the cards test to decide whether a record is complete
    /// enough to examine further.
    /// </summary>
    private static readonly string[] CardKeys =
    {
        "uid", "type", "faction", "rarity", "mp", "squad", "count", "target", "pack", "unlockData", "vs_infantry",
        "vs_heavy", "vs_truck", "vs_tank", "vs_heli", "vs_plane", "vs_base",
    };

    /// <summary>
    /// Serves two purposes: an attack may have no other type, and the coverage test demands at
    /// least one attack of each.
    /// </summary>
    private static readonly string[] AttackTypes =
        { "none", "direct", "projectile", "gravity", "homing", "piercing", "spawn" };

    private static readonly string[] AttackIcons =
    {
        "bullet", "shell", "flame", "healing", "laser", "spawninfantry", "spawntank", "missile", "grenade", "gun2",
        "sonicwave", "mines",
    };

    /// <summary>Behaviour codes and the priority that orders them in a record.</summary>
    private static readonly Dictionary<string, int> BehaviourPriority = new Dictionary<string, int>
    {
        ["SFTAA"] = 1, ["RAAL"] = 1, ["CA"] = 1, ["CMAA"] = 1, ["WFC"] = 1, ["RHP"] = 1, ["GMP"] = 1, ["DOT"] = 1,
        ["ETTL"] = 1, ["EG"] = 1, ["EC"] = 1, ["ECNG"] = 1, ["MTB"] = 2, ["MTE"] = 2, ["MSIMR"] = 2, ["MSTA"] = 2,
        ["MSTAB"] = 2, ["MSTPA"] = 2, ["MSTR"] = 2, ["FTG"] = 2, ["TP"] = 2, ["TG"] = 2, ["TE"] = 2,
    };

    /// <summary>
    /// Behaviours whose data is exactly one attack uid. Together with NoDataBehaviours and the
    /// codes DOT, RHP, GMP and WFC handled in CheckBehaviours, this covers the codes in
    /// BehaviourPriority. A code added there needs a place in one of these groups, or its data goes
    /// unchecked.
    /// </summary>
    private static readonly HashSet<string> AttackBehaviours = new HashSet<string> { "SFTAA", "RAAL", "CA", "CMAA" };
    /// <summary>
    /// Behaviours that must have an empty data list. It contains the two sets below, which add the
    /// rule that the entity is a projectile.
    /// </summary>
    private static readonly HashSet<string> NoDataBehaviours = new HashSet<string>
    {
        "MTB", "MTE", "MSIMR", "MSTA", "MSTAB", "MSTPA", "MSTR", "FTG", "TP", "TG", "TE", "ETTL", "EG", "EC", "ECNG",
    };
    /// <summary>
    /// A projectile fired by an attack needs at least one of these, or the projectile test reports
    /// it.
    /// </summary>
    private static readonly HashSet<string> ExplodeBehaviours = new HashSet<string> { "ETTL", "EG", "EC", "ECNG" };
    private static readonly HashSet<string> FlightBehaviours = new HashSet<string> { "TP", "TG", "TE" };

    // ---------------------------------------------------------------- what the scripts name

    /// <summary>Entity uids the tutorials and campaign missions spawn or test, with the type they rely on.</summary>
    public static readonly Dictionary<string, string> ScriptedEntities = new Dictionary<string, string>
    {
        // blue
        ["bl_base"] = "base", ["bl_towermg"] = "base", ["bl_rifle"] = "infantry", ["bl_hmg"] = "heavy",
        ["bl_tank"] = "tank", ["bl_aainfantry"] = "infantry", ["bl_heli"] = "heli", ["bl_atinfantry"] = "infantry",
        ["bl_specialops"] = "infantry", ["bl_mgtruck"] = "truck", ["bl_mgtruckMission"] = "truck",
        ["bl_acetank"] = "tank", ["bl_bike"] = "truck", ["bl_bikeMission"] = "truck", ["bl_mortar"] = "heavy",
        ["bl_howitzer"] = "heavy", ["bl_atgun"] = "heavy", ["bl_engineer"] = "infantry",
        ["bl_engineerMissionAir"] = "infantry", ["bl_assault"] = "infantry", ["bl_closequarter"] = "infantry",
        ["bl_trike"] = "truck", ["bl_tibbletank"] = "tank", ["bl_helitroop"] = "heli", ["bl_commstank"] = "tank",
        ["bl_rocketart"] = "truck", ["bl_artillery"] = "heavy", ["bl_apc"] = "truck", ["bl_gunship"] = "heli",
        ["bl_jet"] = "plane", ["bl_aatank"] = "tank", ["bl_attruck"] = "truck", ["bl_interceptor"] = "heli",
        ["bl_aainfantryMission"] = "infantry", ["bl_apache"] = "heli", ["bl_aatruck"] = "truck",
        ["bl_stealthbomber"] = "plane", ["bl_glider"] = "plane", ["bl_sonictank"] = "tank",
        // red
        ["rd_base01"] = "base", ["rd_base"] = "base", ["rd_towermg"] = "base", ["rd_rifle"] = "infantry",
        ["rd_hmg"] = "heavy", ["rd_medictruck"] = "truck", ["rd_sniper"] = "infantry", ["rd_mgtruck"] = "truck",
        ["rd_tank"] = "tank", ["rd_assault"] = "infantry", ["rd_drone"] = "heli", ["rd_jetMission"] = "plane",
        ["rd_mechasoldier"] = "heavy", ["rd_commandtank"] = "tank", ["rd_jet"] = "plane", ["rd_bike"] = "truck",
        ["rd_minelayerA_p"] = "projectile", ["rd_transport"] = "heli", ["rd_engineerMission"] = "infantry",
        ["rd_engineer"] = "infantry", ["rd_attruck"] = "truck", ["rd_laserrifle"] = "infantry",
        ["rd_atinfantry"] = "infantry", ["rd_apache"] = "heli", ["rd_flamer"] = "infantry",
        ["rd_aatruck"] = "truck", ["rd_artillery"] = "heavy", ["rd_howitzer"] = "heavy",
        ["rd_closequarter"] = "infantry", ["rd_railguntruck"] = "truck", ["rd_missiledef"] = "base",
        ["rd_firebomber"] = "plane", ["rd_aatank"] = "tank", ["rd_hovertruck"] = "heli",
        ["rd_interceptor"] = "heli", ["rd_tibbletank"] = "tank", ["rd_balloon"] = "heli",
        // black
        ["bk_basemp"] = "base", ["bk_base"] = "base", ["bk_towermg"] = "base", ["bk_rifle"] = "infantry",
        ["bk_heli"] = "heli", ["bk_hmg"] = "heavy", ["bk_howitzer"] = "heavy", ["bk_missiledef"] = "base",
        ["bk_atinfantry"] = "infantry", ["bk_tank"] = "tank", ["bk_mg"] = "infantry",
        ["bk_commando"] = "infantry", ["bk_flamer"] = "infantry", ["bk_assault"] = "infantry",
        ["bk_flametank"] = "tank", ["bk_heavytank"] = "tank", ["bk_atgun"] = "heavy", ["bk_megatank"] = "tank",
        ["bk_mortar"] = "heavy", ["bk_medictruck"] = "truck", ["bk_commstank"] = "tank", ["bk_trike"] = "truck",
        ["bk_medic"] = "infantry", ["bk_minelayer"] = "truck", ["bk_paratrooper"] = "infantry",
        ["bk_bike"] = "truck", ["bk_minelayerA_p"] = "projectile",
        // neutral
        ["missionbomb_x"] = "projectile", ["supply"] = "world",
    };

    /// <summary>Entities that only scripts spawn: no card deploys them.</summary>
    private static readonly string[] MissionOnly =
    {
        "bl_mgtruckMission", "bl_bikeMission", "bl_engineerMissionAir", "bl_aainfantryMission", "rd_jetMission",
        "rd_engineerMission", "rd_minelayerA_p", "bk_minelayerA_p", "missionbomb_x", "bl_towermg", "rd_towermg",
        "bk_towermg",
    };

    /// <summary>Attack uids the scripts pass as the source attack of a spawn.</summary>
    private static readonly string[] ScriptedAttacks = { "rd_minelayerA", "bk_minelayerA", "bl_bomber" };

    /// <summary>Cards a new player's profile hands out.</summary>
    private static readonly string[] ProfileCards =
        { "bl_rifle", "bl_hmg", "bl_tank", "bl_aainfantry", "bl_heli", "bl_atinfantry" };

    // ---------------------------------------------------------------- helpers

    private sealed class Problems
    {
        /// <summary>
        /// Collected instead of asserted one by one, so that a single run shows the faults of a
        /// whole table.
        /// </summary>
        private readonly List<string> _list = new List<string>();

        public void Add(string file, string? record, string? key, string what)
        {
            // Builds a location from the parts that are given: Add("cards", "bl_tank", "mp", "x")
            // becomes cards.json "bl_tank" "mp": x. Without a record, as for constants, the key
            // follows the file name directly.
            string where = file + ".json";
            if (record != null)
            {
                where += " \"" + record + "\"";
            }
            if (key != null)
            {
                where += " \"" + key + "\"";
            }
            _list.Add(where + ": " + what);
        }

        public void AssertNone()
        {
            // Has to be called at the end of a test, since Add alone does not fail anything.
            Assert.True(_list.Count == 0, _list.Count + " problem(s):\n" + string.Join("\n", _list));
        }
    }

    private static Dictionary<string, object?> Table(string name) => BattleData.File(name);

    private static IEnumerable<(string uid, Dictionary<string, object?> rec)> Records(string table)
    {
        // Yields records in the order the table was filled, which is the order in the file; the
        // test of the first faction card relies on it. A value that is neither an object nor null
        // stops the iteration with a cast exception.
        foreach (KeyValuePair<string, object?> kv in Table(table))
        {
            yield return (kv.Key, (Dictionary<string, object?>)kv.Value!);
        }
    }

    /// <summary>
    /// A missing key throws, while a value of another type counts as 0: 2.5, true and null all read
    /// as 0. Range checks therefore reject such values only where 0 itself is out of range.
    /// </summary>
    private static long Int(Dictionary<string, object?> r, string key) => r[key] is long v ? v : 0;

    /// <summary>
    /// Null for a value that is not text; a missing key throws.
    /// </summary>
    private static string? Str(Dictionary<string, object?> r, string key) => r[key] as string;

    /// <summary>
    /// Unlike Int and Str, this accepts a missing key and returns null for it, so optional parts
    /// can be tested with a pattern.
    /// </summary>
    private static Dictionary<string, object?>? Dict(Dictionary<string, object?> r, string key) =>
        r.TryGetValue(key, out object? v) ? v as Dictionary<string, object?> : null;

    /// <summary>
    /// True only for a literal true; null, numbers and text count as false.
    /// </summary>
    private static bool Bool(Dictionary<string, object?> r, string key) => r[key] is true;

    private static IEnumerable<(int slot, string code, List<object?> data)> Behaviours(Dictionary<string, object?> e)
    {
        // Slots are read in the order 1 to 3. An empty or malformed slot is passed over without a
        // message, because CheckBehaviours is the one that reports it. The key itself must exist.
        for (int i = 1; i <= 3; i++)
        {
            if (e["behaviour" + i] is Dictionary<string, object?> b && b["name"] is string code
                && b["data"] is List<object?> data)
            {
                yield return (i, code, data);
            }
        }
    }

    private static bool HasBehaviour(Dictionary<string, object?> e, string code)
    {
        foreach ((int _, string c, List<object?> _) in Behaviours(e))
        {
            if (c == code)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Length of a tick in milliseconds, 100 for 10 ticks per second. Durations below it would last
    /// less than one tick.
    /// </summary>
    private static long TickMs => Int(Table("constants"), "tick_interval");

    // ---------------------------------------------------------------- files

    public static IEnumerable<object[]> AllFiles()
    {
        // One test case per file, so that a broken file is reported by name while the others are
        // still checked.
        foreach (string t in BattleData.Tables)
        {
            yield return new object[] { t };
        }
        foreach (string m in BattleData.Maps)
        {
            yield return new object[] { m };
        }
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Every_file_is_an_object_of_plain_values_with_integers_written_as_integers(string name)
    {
        Problems p = new Problems();
        Dictionary<string, object?> file = BattleData.File(name);
        // Constants and maps hold settings at their top level, whereas the remaining files hold
        // records keyed by uid.
        bool table = name != "constants" && Array.IndexOf(BattleData.Maps, name) < 0;
        foreach (KeyValuePair<string, object?> kv in file)
        {
            if (table)
            {
                if (kv.Value is not Dictionary<string, object?> rec)
                {
                    p.Add(name, kv.Key, null, "a record must be an object");
                    // Nothing inside a value that is not an object can be checked, so the next
                    // record follows.
                    continue;
                }
                // A uid field may be absent as far as this test is concerned; the key lists for
                // entities, attacks and cards make it mandatory in those tables.
                if (rec.TryGetValue("uid", out object? uid) && !Equals(uid, kv.Key))
                {
                    p.Add(name, kv.Key, "uid", "the record's uid differs from its key");
                }
                CheckNumbers(p, name, kv.Key, rec);
            }
            else if (kv.Value is double && !(name == "constants" && NonIntegerConstants.Contains(kv.Key)))
            {
                p.Add(name, null, kv.Key, "must be an integer");
            }
        }
        p.AssertNone();
    }

    /// <summary>A number with a fraction in a record would be read as 0 or rounded by the readers.</summary>
    private static void CheckNumbers(Problems p, string file, string uid, object? value, string path = "")
    {
        // Relies on BattleData turning integer literals into long and other numbers into double,
        // so a double is a fault at any depth. The path grows on the way down, for example
        // behaviour1.data[0] or range.min.
        switch (value)
        {
            case double:
                p.Add(file, uid, path, "must be an integer");
                break;
            case Dictionary<string, object?> d:
                foreach (KeyValuePair<string, object?> kv in d)
                {
                    CheckNumbers(p, file, uid, kv.Value, path.Length == 0 ? kv.Key : path + "." + kv.Key);
                }
                break;
            case List<object?> l:
                for (int i = 0; i < l.Count; i++)
                {
                    CheckNumbers(p, file, uid, l[i], path + "[" + i + "]");
                }
                break;
        }
    }

    /// <summary>Keys the client reads strictly: an integer literal (or true/false) is required, null fails.</summary>
    public static IEnumerable<object[]> StrictKeys()
    {
        // The second element is one comma-separated text because it is displayed as a test
        // argument; the test splits it again.
        yield return new object[] { "cards", "count,mp" };
        yield return new object[]
        {
            "entities",
            "speed,runSpeed,vision,stealth,population,hp,hpPerLvl,def_infantry,def_heavy,def_truck,def_tank,def_heli,def_plane,def_base",
        };
        yield return new object[]
        {
            "attacks", "_level,aimTime,fireTime,reloadTime,clip,maxAngle,radius,damage,damagePerLvl,isHealing,isDistributedAround",
        };
    }

    /// <summary>
    /// Stricter than the key-presence tests: a null or a number in the wrong form fails here even
    /// though the key exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrictKeys))]
    public void Strictly_read_keys_hold_integers_or_booleans(string table, string keys)
    {
        Problems p = new Problems();
        foreach ((string uid, Dictionary<string, object?> rec) in Records(table))
        {
            foreach (string key in keys.Split(','))
            {
                // The expected kind comes from the name: isHealing must be a boolean, hp an
                // integer. A strict boolean key without the "is" prefix would be tested as an
                // integer.
                bool flag = key.StartsWith("is", StringComparison.Ordinal);
                if (!rec.TryGetValue(key, out object? v) || (flag ? v is not bool : v is not long))
                {
                    p.Add(table, uid, key, flag ? "must be true or false" : "must be an integer");
                }
            }
        }
        p.AssertNone();
    }

    // ---------------------------------------------------------------- constants

    [Fact]
    public void Constants_hold_every_key_of_the_simulation_and_the_client_with_consistent_values()
    {
        // Works in two stages: first the presence and kind of each constant, then the relations
        // between them. The second stage may use Int freely because the first has already failed
        // on missing keys.
        Problems p = new Problems();
        Dictionary<string, object?> c = Table("constants");
        foreach (string key in ConstantKeys())
        {
            if (!c.ContainsKey(key))
            {
                p.Add("constants", null, key, "missing");
            }
            else if (!NonIntegerConstants.Contains(key) && !key.StartsWith("combat_squad_", StringComparison.Ordinal)
                     && c[key] is not long)
            {
                // Squad keys are excluded because they hold texts of points, which are parsed
                // further down.
                p.Add("constants", null, key, "must be an integer");
            }
        }
        // Stops here if a key is missing or of the wrong kind; otherwise the comparisons below
        // would throw or work with zeros.
        p.AssertNone();

        // For example 10 ticks per second of 100 ms each. Tick counts and millisecond values are
        // converted into one another below, which only works when these two agree.
        Assert.True(Int(c, "tick_rate") * Int(c, "tick_interval") == 1000, "tick_rate × tick_interval must be 1000 ms");
        Assert.True(Int(c, "match_play_snap") != 0, "match_play_snap divides positions");
        Assert.Equal(1000, Int(c, "match_mp_multiplier"));
        Assert.InRange(Int(c, "max_cards_in_deck"), 1, 9);
        Assert.True(Int(c, "match_flag_capture_ticks") > 0 && Int(c, "match_flag_decapture_ticks") > 0,
            "capture and decapture need positive times");
        long serverRate = Int(c, "server_update_rate");
        // The positive test comes first and prevents a division by zero. The quotient is an
        // integer: 10 ticks at a rate of 3 give 3 ticks per event, while a rate of 20 gives 0 and
        // fails.
        Assert.True(serverRate > 0 && Int(c, "tick_rate") / serverRate > 0, "server_update_rate must give ticks per event");
        // The same duration is stored in two units. With a tick of 100 ms, 600 ticks require 60000
        // here. The next two checks repeat this for warm-up and flag capture.
        Assert.True(Int(c, "match_maximum_ot_duration") == Int(c, "match_maximum_ot_ticks") * Int(c, "tick_interval"),
            "the client's overtime clock must match the simulation's overtime length");
        Assert.True(Int(c, "match_warmup_duration") == Int(c, "match_warmup_ticks") * Int(c, "tick_interval"),
            "warm-up ticks and milliseconds must agree");
        Assert.True(Int(c, "match_flag_capture_duration") == Int(c, "match_flag_capture_ticks") * Int(c, "tick_interval")
                    && Int(c, "match_flag_decapture_duration")
                    == Int(c, "match_flag_decapture_ticks") * Int(c, "tick_interval"),
            "flag capture ticks and milliseconds must agree");
        Assert.True(Int(c, "combat_ultra_max") > 0, "the ultra stays off: a positive maximum is never reached");
        Assert.True(Int(c, "match_mp_starting") <= Int(c, "match_mp_max"), "starting manpower above the cap");
        // A short battle: a few minutes of regulation, then an overtime shorter than it.
        long regulationSec = Int(c, "match_maximum_ticks") / Int(c, "tick_rate");
        // In whole seconds: 1800 ticks at 10 per second are 180, within two to five minutes.
        Assert.InRange(regulationSec, 120, 300);
        Assert.InRange(Int(c, "match_maximum_ot_ticks"), 1, Int(c, "match_maximum_ticks") - 1);
        // The tail is a part of regulation, so it has to be at least one tick and shorter than the
        // whole.
        Assert.InRange(Int(c, "match_regulation_tail_ticks"), 1, Int(c, "match_maximum_ticks") - 1);
        // Slot times may repeat but not go down; 0, 0, 50 is valid and 50, 0 is not. Starting from
        // 0 also rules out a negative first slot.
        long previous = 0;
        for (int i = 1; i <= 8; i++)
        {
            long t = Int(c, "combat_slot_" + i + "_ticks");
            Assert.True(t >= previous, "combat_slot_" + i + "_ticks opens before the slot before it");
            previous = t;
        }
        // After the loop, previous holds the time of slot 8, the latest. Warm-up is added because
        // slot times are compared with both phases together.
        Assert.True(previous < Int(c, "match_warmup_ticks") + Int(c, "match_maximum_ticks"),
            "the last deck slot must open during regulation");
        for (int n = 1; n <= 7; n++)
        {
            string[] points = ((string)c["combat_squad_" + n]!).Split(';');
            // A squad of n members needs n places; more points than members are accepted.
            Assert.True(points.Length >= n, "combat_squad_" + n + " needs " + n + " points");
            foreach (string pt in points)
            {
                string[] xz = pt.Split(',');
                // A valid point is "1,0" or "-2,3". An empty piece, as left by a semicolon at the
                // end of the text, splits into one part and fails.
                Assert.True(xz.Length == 2 && int.TryParse(xz[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                            && int.TryParse(xz[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                    "combat_squad_" + n + ": \"" + pt + "\" is not an integer point x,z");
            }
        }
        // The number of required daily_reward_ keys is itself a constant: 7 demands daily_reward_1
        // to daily_reward_7, and 0 demands none.
        long rewards = Int(c, "daily_max_reward");
        for (int i = 1; i <= rewards; i++)
        {
            Assert.True(c.ContainsKey("daily_reward_" + i), "constants.json: missing daily_reward_" + i);
        }
        foreach (string rarity in new[] { "common", "rare", "epic", "legendary" })
        {
            // The nrmz level of a rarity may not exceed the highest level that rarity can reach,
            // nor be below 1.
            Assert.InRange(Int(c, "nrmz_" + rarity + "_level"), 1, Int(c, "rarity_" + rarity + "_max_level"));
        }
        foreach ((string faction, int count) in CardsPerFaction())
        {
            // The totals are written by hand in the constants, so adding or removing a card means
            // changing the total of its faction too.
            Assert.Equal(count, Int(c, faction + "_faction_total_cards"));
        }
    }

    private static IEnumerable<(string, int)> CardsPerFaction()
    {
        // Starting each faction at 0 ensures that one without cards is still compared with its
        // total. Cards of another faction are not counted here; the cards test reports them.
        Dictionary<string, int> n = new Dictionary<string, int> { ["blue"] = 0, ["red"] = 0, ["black"] = 0 };
        foreach ((string _, Dictionary<string, object?> card) in Records("cards"))
        {
            if (Str(card, "faction") is string f && n.ContainsKey(f))
            {
                n[f]++;
            }
        }
        foreach (KeyValuePair<string, int> kv in n)
        {
            yield return (kv.Key, kv.Value);
        }
    }

    // ---------------------------------------------------------------- cards

    [Fact]
    public void Cards_hold_every_key_and_deploy_an_entity_of_their_own_type_and_faction()
    {
        // Compares each card with the entity of the same uid, which is what the card deploys.
        Problems p = new Problems();
        Dictionary<string, object?> entities = Table("entities");
        foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
        {
            foreach (string key in CardKeys)
            {
                if (!card.ContainsKey(key))
                {
                    p.Add("cards", uid, key, "missing");
                }
            }
            if (card.Count < CardKeys.Length)
            {
                // Fewer entries than required keys means that some are missing. They have been
                // reported above, and reading them below would throw.
                continue;
            }
            if (entities[uid] is not Dictionary<string, object?> e)
            {
                p.Add("cards", uid, null, "no entity record of the same uid");
                continue;
            }
            if (Str(card, "type") != Str(e, "type"))
            {
                p.Add("cards", uid, "type", "differs from the entity's type");
            }
            // "bl_tank" gives "bl". A uid without an underscore in third place gives an empty
            // prefix, which belongs to no faction and is reported below.
            string prefix = uid.Length > 3 && uid[2] == '_' ? uid.Substring(0, 2) : "";
            if (!FactionOfPrefix.TryGetValue(prefix, out string? faction) || Str(card, "faction") != faction)
            {
                p.Add("cards", uid, "faction", "must be the faction of the uid's prefix");
            }
            if (uid.Contains("Mission", StringComparison.Ordinal))
            {
                p.Add("cards", uid, null, "mission-only units are not cards");
            }
            if (Int(card, "rarity") is < 0 or > 3)
            {
                p.Add("cards", uid, "rarity", "must be 0 to 3");
            }
            if (Int(card, "squad") < 1)
            {
                p.Add("cards", uid, "squad", "must be at least 1");
            }
            // A free base card is taken for a headquarters. Other cards, including buildings that
            // cost something, must cost 1 to 10, so a tank at 0 is reported and a base at 0 is
            // not.
            bool hq = Str(e, "type") == "base" && Int(card, "mp") == 0;
            if (Int(card, "mp") < 0 || (!hq && Int(card, "mp") is < 1 or > 10))
            {
                p.Add("cards", uid, "mp", "a unit costs 1 to 10 manpower");
            }
            if (card["unlockData"] is not Dictionary<string, object?> unlock)
            {
                p.Add("cards", uid, "unlockData", "must be an object ({} for a card available from the start)");
            }
            else if (unlock.Count > 0)
            {
                // An empty object means available from the start, so there is nothing to check;
                // the unlock rules apply only to a filled one.
                CheckUnlock(p, uid, unlock);
            }
            if (Str(card, "target") is not ("ground" or "air" or "all" or "none"))
            {
                p.Add("cards", uid, "target", "must be ground, air, all or none");
            }
        }
        p.AssertNone();
    }

    private static void CheckUnlock(Problems p, string uid, Dictionary<string, object?> unlock)
    {
        // A valid unlock returns from its case. An incomplete one breaks out of the switch, and an
        // unknown, missing or non-text type enters no case; both end at the report below.
        switch (unlock.TryGetValue("type", out object? t) ? t as string : null)
        {
            case "card":
                // The card named as the condition must exist in the table, and the level must be
                // an integer.
                if (unlock.TryGetValue("uid", out object? other) && other is string o && Table("cards").ContainsKey(o)
                    && unlock.TryGetValue("level", out object? l) && l is long)
                {
                    return;
                }
                break;
            case "factionLevel":
                // The lowest level accepted is 2; a card meant for the start has an empty
                // unlockData instead.
                if (unlock.TryGetValue("level", out object? fl) && fl is long level && level >= 2)
                {
                    return;
                }
                break;
            case "league":
                if (unlock.TryGetValue("index", out object? i) && i is long
                    && unlock.TryGetValue("faction", out object? f) && f is "blue" or "red" or "black")
                {
                    return;
                }
                break;
        }
        p.Add("cards", uid, "unlockData", "not a card, factionLevel or league unlock of the known shape");
    }

    /// <summary>
    /// Looks only at cards unlocked by faction level; those unlocked by card or league are free to
    /// share.
    /// </summary>
    [Fact]
    public void A_faction_level_unlocks_at_most_one_card_of_each_faction()
    {
        // The data build writes each faction level's card into that level's row; two cards would collide there.
        Dictionary<string, string> seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
        {
            if (card["unlockData"] is Dictionary<string, object?> u && u.TryGetValue("type", out object? t)
                && t is "factionLevel")
            {
                // Faction and level together form the key, such as blue/5, so blue and red may
                // both unlock a card at level 5.
                string key = card["faction"] + "/" + u["level"];
                Assert.False(seen.ContainsKey(key), "cards.json: \"" + uid + "\" and \"" + (seen.TryGetValue(key, out string? o) ? o : "")
                                                    + "\" unlock at the same faction level " + key);
                seen[key] = uid;
            }
        }
    }

    /// <summary>
    /// Runs once per faction with the uid of its headquarters. It walks the cards of that faction
    /// once to collect types and counts, then judges the roster as a whole.
    /// </summary>
    [Theory]
    [InlineData("bl", "bl_base")]
    [InlineData("rd", "rd_base01")]
    [InlineData("bk", "bk_basemp")]
    public void Each_faction_has_its_headquarters_first_its_tower_and_a_roster_of_every_unit_type(string prefix,
        string hq)
    {
        string faction = FactionOfPrefix[prefix];
        Assert.True(Table("factions").ContainsKey(faction), "factions.json: missing \"" + faction + "\"");
        Dictionary<string, object?> tower = BattleData.Record("entities", prefix + "_towermg");
        Assert.Equal("base", Str(tower, "type"));
        Assert.False(Table("cards").ContainsKey(prefix + "_towermg"), "cards.json: a tower is not a deck card");

        // Marks the first card of this faction, not of the table, because cards of other factions
        // are skipped before it is read.
        bool first = true;
        HashSet<string> types = new HashSet<string>(StringComparer.Ordinal);
        int buildings = 0;
        int starters = 0;
        foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
        {
            if (Str(card, "faction") != faction)
            {
                continue;
            }
            string type = Str(card, "type")!;
            if (first)
            {
                // Decks are built from the table in order: the headquarters card comes first.
                Assert.True(uid == hq, "cards.json: the first " + faction + " card must be its headquarters \"" + hq + "\"");
                Assert.Equal("base", type);
                Assert.Empty((Dictionary<string, object?>)card["unlockData"]!);
                first = false;
                // The headquarters is left out of the counts, so the building, type and starter
                // checks below speak of the other cards only.
                continue;
            }
            types.Add(type);
            if (type == "base")
            {
                buildings++;
            }
            if (((Dictionary<string, object?>)card["unlockData"]!).Count == 0)
            {
                starters++;
            }
        }
        foreach (string t in UnitTypes)
        {
            // "base" is among the types and the headquarters was not recorded, so this already
            // asks for a second building card.
            Assert.True(types.Contains(t), "cards.json: no " + faction + " card of type \"" + t + "\"");
        }
        // Missions grey out unit types; a building card other than the headquarters keeps a deck playable.
        Assert.True(buildings >= 1, "cards.json: no " + faction + " building card besides the headquarters");
        // A first deck (and an AI drawing from it) can answer every unit type.
        foreach (string t in UnitTypes)
        {
            bool answered = false;
            foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
            {
                // Any one card suffices per type, as long as it is of this faction, not a
                // building, available from the start and rated at least 1 in the vs_ column of
                // that type.
                answered |= Str(card, "faction") == faction && Str(card, "type") != "base"
                            && ((Dictionary<string, object?>)card["unlockData"]!).Count == 0 && Int(card, "vs_" + t) >= 1;
            }
            Assert.True(answered, "cards.json: no " + faction + " card available from the start counters " + t);
        }
        int deck = (int)Int(Table("constants"), "max_cards_in_deck");
        // One deck place belongs to the headquarters, which was not counted: with
        // max_cards_in_deck at 8, seven further cards have to be available from the start.
        Assert.True(starters >= deck - 1, "cards.json: " + faction + " needs " + (deck - 1)
                                          + " cards available from the start to fill a first deck");
    }

    /// <summary>
    /// The profile and the tutorial name cards by uid, so renaming or removing one of them breaks a
    /// new player's start without any error in the tables themselves.
    /// </summary>
    [Fact]
    public void The_new_player_profile_and_the_tutorials_find_their_cards()
    {
        foreach (string uid in ProfileCards)
        {
            Assert.True(Table("cards").ContainsKey(uid), "cards.json: missing \"" + uid + "\"");
        }
        Dictionary<string, object?> rifle = BattleData.Record("cards", "bl_rifle");
        Assert.Empty((Dictionary<string, object?>)rifle["unlockData"]!);
        // At least 2 makes it a real squad, and 7 is the largest size that has a combat_squad_
        // constant.
        Assert.InRange(Int(rifle, "squad"), 2, 7);
        Assert.Equal(0, Int(rifle, "rarity"));
    }

    // ---------------------------------------------------------------- entities

    [Fact]
    public void Entities_hold_every_key_and_the_values_the_simulation_needs()
    {
        // Each entity is checked in three steps: all keys present, a known type, then the values.
        // A failure in either of the first two skips the rest for that entity.
        Problems p = new Problems();
        Dictionary<string, object?> cards = Table("cards");
        Dictionary<string, object?> attacks = Table("attacks");
        foreach ((string uid, Dictionary<string, object?> e) in Records("entities"))
        {
            bool complete = true;
            foreach (string key in EntityKeys())
            {
                if (!e.ContainsKey(key))
                {
                    p.Add("entities", uid, key, "missing");
                    complete = false;
                }
            }
            // The checks below index the record directly and would throw on an absent key, hiding
            // the problems already collected.
            if (!complete)
            {
                continue;
            }
            string? type = Str(e, "type");
            if (type == null || Array.IndexOf(EntityTypes, type) < 0)
            {
                p.Add("entities", uid, "type", "not an entity type");
                // The remaining rules depend on the type, so they say nothing useful about an
                // unknown one.
                continue;
            }
            if (Int(e, "mass") < 1)
            {
                p.Add("entities", uid, "mass", "must be at least 1");
            }
            Dictionary<string, object?>? size = Dict(e, "size");
            if (size == null || !(size.TryGetValue("w", out object? w) && w is long wv && wv > 0)
                || !(size.TryGetValue("h", out object? h) && h is long hv && hv > 0) || !size.ContainsKey("d"))
            {
                // Width and height must be positive integers. For d only presence is required, so
                // null passes.
                p.Add("entities", uid, "size", "needs positive w and h, and d");
            }
            else if (type == "base" && (long)size["h"]! <= 50)
            {
                // Matches the check on the built entity, whose body stands 25 below its root: a
                // height of 50 puts the centre at 50 / 2 - 25 = 0, on the ground, while 52 puts it
                // at 1.
                p.Add("entities", uid, "size.h", "a building must be taller than 50");
            }
            if (e["coll"] != null
                && !(Dict(e, "coll") is { } coll && coll.ContainsKey("w") && coll.ContainsKey("h") && coll.ContainsKey("d")))
            {
                // Null is accepted as having no separate coll size. When an object is given, it
                // must have the three keys, but their values are not checked.
                p.Add("entities", uid, "coll", "null or an object with w, h and d");
            }
            // The six types that move. Bases, projectiles and world objects are exempt from the
            // speed and health rules that follow.
            bool mover = type is "infantry" or "heavy" or "truck" or "tank" or "heli" or "plane";
            if (mover && (Int(e, "speed") <= 0 || Int(e, "runSpeed") <= 0))
            {
                p.Add("entities", uid, "speed", "a unit needs a positive speed and runSpeed");
            }
            if (mover && Int(e, "hp") < 1)
            {
                p.Add("entities", uid, "hp", "a unit needs health");
            }
            // The pattern binds more tightly than &&, so this reads as (heli or plane) and no
            // height; a tank with flyHeight 0 is fine.
            if (type is "heli" or "plane" && Int(e, "flyHeight") <= 0)
            {
                p.Add("entities", uid, "flyHeight", "an aircraft flies above the ground");
            }
            // Concerns only entities that deploy; for the rest a deployTime of 0 is normal.
            if (Bool(e, "deploys") && Int(e, "deployTime") < TickMs)
            {
                p.Add("entities", uid, "deployTime", "a deployment lasts at least one tick");
            }
            CheckBehaviours(p, uid, e, type, attacks);
            foreach (string key in new[] { "attack1Uid", "attack2Uid" })
            {
                // Null means no attack and passes; a text has to be a key of the attacks table.
                if (e[key] is string a && !attacks.ContainsKey(a))
                {
                    p.Add("entities", uid, key, "names no attack");
                }
            }
            // Building cards may lack it, and so may entities that have no card, such as
            // projectiles and world objects.
            if (cards.ContainsKey(uid) && e["behaviour2"] == null && type != "base")
            {
                p.Add("entities", uid, "behaviour2", "a card's unit fights through its second behaviour");
            }
        }
        p.AssertNone();
    }

    /// <summary>
    /// Checks the form of the three behaviour slots of one entity. The name decides which data list
    /// is legal, so the branches below are exclusive, and each problem names the slot it was found
    /// in.
    /// </summary>
    private static void CheckBehaviours(Problems p, string uid, Dictionary<string, object?> e, string type,
        Dictionary<string, object?> attacks)
    {
        for (int i = 1; i <= 3; i++)
        {
            string key = "behaviour" + i;
            if (e[key] == null)
            {
                continue;
            }
            // The patterns also declare code and data, which are assigned once this test has been
            // passed; that is why the branch has to end with continue.
            if (e[key] is not Dictionary<string, object?> b || !b.ContainsKey("name") || !b.ContainsKey("data")
                || b["name"] is not string code || b["data"] is not List<object?> data)
            {
                p.Add("entities", uid, key, "needs a name and a data list");
                continue;
            }
            if (!BehaviourPriority.ContainsKey(code))
            {
                p.Add("entities", uid, key, "unknown behaviour \"" + code + "\" (it would silently do nothing)");
                continue;
            }
            if (AttackBehaviours.Contains(code))
            {
                // Exactly one entry, a text that names an existing attack: ["bl_bomber"] has the
                // right form, [] and [5] do not.
                if (data.Count != 1 || data[0] is not string a || !attacks.ContainsKey(a))
                {
                    p.Add("entities", uid, key, code + " takes [attack uid] of an existing attack");
                }
            }
            else if (NoDataBehaviours.Contains(code))
            {
                if (data.Count != 0)
                {
                    p.Add("entities", uid, key, code + " takes no data");
                }
                // Explode and flight codes are contained in NoDataBehaviours, so this check is
                // reached for each of them. The type rule is tested separately, and one slot can
                // yield both messages.
                if ((ExplodeBehaviours.Contains(code) || FlightBehaviours.Contains(code)) && type != "projectile")
                {
                    p.Add("entities", uid, key, code + " belongs to projectiles");
                }
            }
            else if (code == "DOT")
            {
                // The attack is optional here, unlike in the group above. When present it must
                // exist.
                if (data.Count > 1 || (data.Count == 1 && (data[0] is not string a || !attacks.ContainsKey(a))))
                {
                    p.Add("entities", uid, key, "DOT takes [] or [attack uid]");
                }
                // ttl is a field of the entity, not of the behaviour, so the problem is reported
                // under that key.
                if (Int(e, "ttl") < TickMs)
                {
                    p.Add("entities", uid, "ttl", "a damage area lives at least one tick");
                }
            }
            else if (code == "RHP")
            {
                // With ticks of 100 ms, [5, 1000, 1] is accepted and [5, 50, 1] is not, because an
                // interval of 50 is shorter than a tick.
                if (data.Count != 3 || data[0] is not long || data[1] is not long ms || data[2] is not long
                    || ms < TickMs)
                {
                    p.Add("entities", uid, key, "RHP takes [hp, intervalMs of at least one tick, hpPerLvl]");
                }
            }
            else if (code == "GMP")
            {
                // The interval is counted in seconds here, while RHP and WFC use milliseconds, so
                // the tick length plays no part.
                if (data.Count != 2 || data[0] is not long mp || mp <= 0 || data[1] is not long sec || sec < 1)
                {
                    p.Add("entities", uid, key, "GMP takes [mp, intervalSec of at least 1]");
                }
            }
            else if (code == "WFC")
            {
                // Radius must be positive and the interval at least one tick; the middle value may
                // be any integer, including 0 or a negative one.
                if (data.Count != 3 || data[0] is not long r || r <= 0 || data[1] is not long
                    || data[2] is not long ms || ms < TickMs)
                {
                    p.Add("entities", uid, key, "WFC takes [radius, mpBonus, intervalMs of at least one tick]");
                }
            }
        }
    }

    /// <summary>
    /// Starts from the attacks and follows each to the entity it launches, since the demands on a
    /// projectile come from the type of attack that fires it. An entity used by several attacks is
    /// checked once for each.
    /// </summary>
    [Fact]
    public void Projectiles_fly_and_explode_as_their_attacks_expect()
    {
        Problems p = new Problems();
        Dictionary<string, object?> entities = Table("entities");
        foreach ((string uid, Dictionary<string, object?> a) in Records("attacks"))
        {
            if (a["projectile"] is not Dictionary<string, object?> proj)
            {
                // The types none, direct and piercing may do without a projectile entry; these
                // four may not.
                if (Str(a, "type") is "projectile" or "gravity" or "homing" or "spawn")
                {
                    p.Add("attacks", uid, "projectile", "a " + Str(a, "type") + " attack needs a projectile");
                }
                continue;
            }
            if (proj["uid"] is not string pu || entities[pu] is not Dictionary<string, object?> pe)
            {
                p.Add("attacks", uid, "projectile.uid", "names no entity");
                continue;
            }
            if (!proj.ContainsKey("level") || a["projectileLevelPerLvl"] is not long)
            {
                p.Add("attacks", uid, "projectile", "needs a level and projectileLevelPerLvl");
            }
            string type = Str(a, "type")!;
            if (type == "spawn")
            {
                // A spawn attack may create any kind of entity, so the flight, explosion and
                // lifetime rules below do not apply to it.
                continue;
            }
            if (Str(pe, "type") != "projectile")
            {
                p.Add("attacks", uid, "projectile.uid", "\"" + pu + "\" is not a projectile");
                continue;
            }
            // The list of types is evaluated as one pattern before &&, so a speed of 0 is a fault
            // for each of the three and is allowed for piercing.
            if (type is "projectile" or "homing" or "gravity" && Int(pe, "speed") <= 0)
            {
                p.Add("entities", pu, "speed", "a fired projectile needs a speed");
            }
            // The code may sit in any of the three slots, in contrast to TE below, which has to be
            // in slot 1.
            if (type == "gravity" && !HasBehaviour(pe, "TG"))
            {
                p.Add("entities", pu, null, "a gravity shot flies with TG");
            }
            if (type == "homing" && !(pe["behaviour1"] is Dictionary<string, object?> b1 && Equals(b1["name"], "TE")))
            {
                p.Add("entities", pu, "behaviour1", "a homing shot reads its target under behaviour 1: TE");
            }
            // Applies only to attacks that set the flag. A width that is missing, not an integer
            // or 0 is a fault, since the spacing is taken from it.
            if (a["isDistributedAround"] is true && (Dict(pe, "size")?["w"] is not long pw || pw <= 0))
            {
                p.Add("entities", pu, "size.w", "a barrage is spaced by the projectile's width");
            }
            // One exploding behaviour in any slot is enough, so the results of the slots are
            // combined with or.
            bool explodes = false;
            foreach ((int _, string code, List<object?> _) in Behaviours(pe))
            {
                explodes |= ExplodeBehaviours.Contains(code);
            }
            if (!explodes)
            {
                p.Add("entities", pu, null, "a fired projectile must explode (ETTL, EG, EC or ECNG)");
            }
            if (Int(pe, "ttl") < TickMs)
            {
                p.Add("entities", pu, "ttl", "a projectile lives at least one tick");
            }
        }
        // A separate pass, because the loop above leaves an attack early when it has no
        // projectile, and explodeSpawn has to be checked for those as well.
        foreach ((string uid, Dictionary<string, object?> a) in Records("attacks"))
        {
            if (a["explodeSpawn"] is Dictionary<string, object?> sp
                && !(sp["uid"] is string su && entities.ContainsKey(su) && sp.ContainsKey("level")))
            {
                p.Add("attacks", uid, "explodeSpawn", "names no entity, or has no level");
            }
        }
        p.AssertNone();
    }

    /// <summary>
    /// The order of behaviours results from priority first and slot second, so this test looks at
    /// both.
    /// </summary>
    [Fact]
    public void The_supply_point_waits_for_capture_first_among_its_behaviours()
    {
        Dictionary<string, object?> supply = BattleData.Record("entities", "supply");
        Assert.Equal("world", Str(supply, "type"));
        // After sorting by priority and slot, WaitForCapture must be the entity's first behaviour after slot 0.
        int wfcSlot = -1;
        foreach ((int slot, string code, List<object?> _) in Behaviours(supply))
        {
            // Takes the lowest slot with the code; -1 remains if there is none, and the assertion
            // below fails.
            if (code == "WFC" && wfcSlot < 0)
            {
                wfcSlot = slot;
            }
        }
        Assert.True(wfcSlot > 0, "entities.json \"supply\": needs a WFC behaviour");
        foreach ((int slot, string code, List<object?> _) in Behaviours(supply))
        {
            // With WFC in slot 2, a slot 1 behaviour of priority 2 such as MTB is sorted behind it
            // and passes, while one of priority 1 such as RHP would come first and fails. Slots
            // after WFC cannot overtake it, as no priority is lower than 1.
            Assert.False(slot < wfcSlot && BehaviourPriority[code] <= 1,
                "entities.json \"supply\" \"behaviour" + slot + "\": runs before WaitForCapture");
        }
        for (int i = 0; i < ColTypes.Length; i++)
        {
            // Tests the bit of value 2 in the col number: 0 and 1 pass, 2 and 3 fail.
            Assert.True((Int(supply, "col_" + ColTypes[i]) & 2) == 0,
                "entities.json \"supply\" \"col_" + ColTypes[i] + "\": a supply point blocks nobody");
        }
    }

    /// <summary>
    /// First finds the greatest flight height per target type among the cards, then compares it
    /// with the range of each SFTAA attack. Only the vertical distance is considered, as a unit can
    /// close the horizontal one by moving.
    /// </summary>
    [Fact]
    public void A_searching_weapon_reaches_the_flight_height_of_every_type_it_targets()
    {
        // A target it sees but can never reach would keep a unit chasing it (or a weapon idle) for good.
        Dictionary<string, long> height = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
        {
            string type = Str(card, "type")!;
            // Ground units may be dropped from above, but they fight on the ground.
            long fly = type is "heli" or "plane" ? Int(BattleData.Record("entities", uid), "flyHeight") : 0;
            // Keeps the highest value per type, the hardest one to reach. Ground types end up at
            // 0, and so does a type with no card, through GetValueOrDefault.
            height[type] = System.Math.Max(height.GetValueOrDefault(type), fly);
        }
        Problems p = new Problems();
        foreach ((string uid, Dictionary<string, object?> e) in Records("entities"))
        {
            foreach ((int slot, string code, List<object?> data) in Behaviours(e))
            {
                if (code != "SFTAA")
                {
                    continue;
                }
                Dictionary<string, object?> a = BattleData.Record("attacks", (string)data[0]!);
                foreach (string t in UnitTypes)
                {
                    // A targ_ value of 0 or less means the weapon does not search for this type,
                    // so its range does not matter.
                    if (Int(a, "targ_" + t) <= 0)
                    {
                        continue;
                    }
                    bool ground = t is "infantry" or "heavy" or "truck" or "tank" or "base";
                    long reach = Dict(a, "range")!["max"] is long max ? max : 0;
                    if (ground && Bool(a, "isHalfRangeGround"))
                    {
                        // The halving applies to ground targets only and drops a remainder: 45
                        // becomes 22.
                        reach /= 2;
                    }
                    // Height of the entity carrying the weapon. An aircraft shooting at the ground
                    // has the same problem as a gun shooting at an aircraft, so the distance is
                    // taken without its sign.
                    long own = Str(e, "type") is "heli" or "plane" ? Int(e, "flyHeight") : 0;
                    long dy = System.Math.Abs(own - height.GetValueOrDefault(t));
                    // Ten units of tolerance: with a reach of 30, a difference of 40 passes and 41
                    // is reported.
                    if (reach + 10 < dy)
                    {
                        p.Add("attacks", (string)data[0]!, "range", "\"" + uid + "\" targets " + t + " " + dy
                                                                    + " above or below it out of reach");
                    }
                }
            }
        }
        p.AssertNone();
    }

    // ---------------------------------------------------------------- attacks

    [Fact]
    public void Attacks_hold_every_key_a_known_type_and_a_clip()
    {
        // Follows the entity test: an attack with missing keys is reported and skipped, and the
        // value checks see complete records only.
        Problems p = new Problems();
        foreach ((string uid, Dictionary<string, object?> a) in Records("attacks"))
        {
            bool complete = true;
            foreach (string key in AttackKeys())
            {
                if (!a.ContainsKey(key))
                {
                    p.Add("attacks", uid, key, "missing");
                    complete = false;
                }
            }
            if (!complete)
            {
                continue;
            }
            if (Array.IndexOf(AttackTypes, Str(a, "type")) < 0)
            {
                p.Add("attacks", uid, "type", "must be one of none, direct, projectile, gravity, homing, piercing, spawn");
            }
            if (Array.IndexOf(AttackIcons, Str(a, "icon")) < 0)
            {
                p.Add("attacks", uid, "icon", "not a known equipment icon");
            }
            foreach (string key in new[] { "range", "spread" })
            {
                // An absent min or max becomes null and fails the pattern. Equal bounds are
                // allowed, so {min 0, max 0} is valid, and {min 5, max 3} is not.
                if (Dict(a, key) is not { } r || r.GetValueOrDefault("min") is not long min
                    || r.GetValueOrDefault("max") is not long max || min < 0 || max < min)
                {
                    p.Add("attacks", uid, key, "needs integers 0 <= min <= max");
                }
            }
            if (Int(a, "clip") < 1)
            {
                p.Add("attacks", uid, "clip", "must be at least 1");
            }
            if (a["parentOffset"] != null && !(Dict(a, "parentOffset") is { } o && o.ContainsKey("x")
                                                && o.ContainsKey("y") && o.ContainsKey("z")))
            {
                // Null is a legal value. An object must have all three coordinates, whose values
                // are not examined.
                p.Add("attacks", uid, "parentOffset", "null or {x, y, z}");
            }
            foreach (string t in new[] { "isHealing", "isDistributedAround" })
            {
                if (a[t] is not bool)
                {
                    p.Add("attacks", uid, t, "must be true or false");
                }
            }
            // Healing or effect attacks may have 0 damage as long as this flag is off.
            if (Bool(a, "isPerSecond") && Int(a, "damage") <= 0)
            {
                p.Add("attacks", uid, "damage", "a per-second attack needs damage");
            }
            long maxAngle = Int(a, "maxAngle");
            if (maxAngle is < 0 or > 360)
            {
                p.Add("attacks", uid, "maxAngle", "degrees 0 to 360 (0: no limit)");
            }
            // Becomes true when at least one targ_ value is above 0.
            bool targets = false;
            foreach (string t in UnitTypes)
            {
                targets |= Int(a, "targ_" + t) > 0;
            }
            // The three types form one pattern ahead of the && conditions. An attack that can
            // target mines is accepted without any unit type, and the other attack types are not
            // required to have targets.
            if (Str(a, "type") is "direct" or "piercing" or "homing" && !targets && !Bool(a, "canTargetMines"))
            {
                p.Add("attacks", uid, null, "a searching attack needs a target type");
            }
        }
        p.AssertNone();
    }

    // ---------------------------------------------------------------- coverage

    [Fact]
    public void The_roster_exercises_every_behaviour_attack_kind_and_attack_switch()
    {
        // Turns the question round: instead of asking whether the data is legal, it asks whether
        // each feature is used somewhere. Removing the last entity or attack with a feature fails
        // here, even though the tables remain valid.
        HashSet<string> codes = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string _, Dictionary<string, object?> e) in Records("entities"))
        {
            foreach ((int _, string code, List<object?> _) in Behaviours(e))
            {
                codes.Add(code);
            }
        }
        // The keys of BehaviourPriority serve as the list of known codes, so adding one there
        // obliges the data to use it.
        foreach (string code in BehaviourPriority.Keys)
        {
            Assert.True(codes.Contains(code), "entities.json: no entity uses the behaviour " + code);
        }
        HashSet<string> kinds = new HashSet<string>(StringComparer.Ordinal);
        HashSet<string> switches = new HashSet<string>(StringComparer.Ordinal);
        // Plain true or false switches, collected under their own names. Features expressed by a
        // number or an object are added by hand below.
        string[] flags =
        {
            "isHealing", "isOverHeal", "isHalfRangeGround", "isLOS", "isBurst", "isPerSecond", "isKnockBack",
            "isExclusive", "isTurret", "isDistributedAround", "hasFalloff", "isFireXZ", "canTargetMines",
        };
        foreach ((string _, Dictionary<string, object?> a) in Records("attacks"))
        {
            kinds.Add(Str(a, "type")!);
            foreach (string f in flags)
            {
                if (Bool(a, f))
                {
                    switches.Add(f);
                }
            }
            // A bonus without a count, or a count without a bonus, does not qualify as using the
            // feature.
            if (Int(a, "dmgBonus") > 0 && Int(a, "dmgBonusCount") > 0)
            {
                switches.Add("dmgBonus");
            }
            if (a["explodeSpawn"] != null)
            {
                switches.Add("explodeSpawn");
            }
            if (a["parentOffset"] != null)
            {
                switches.Add("parentOffset");
            }
            if (Int(a, "coolTime") > 0)
            {
                switches.Add("coolTime");
            }
            if (Int(a, "maxAngle") > 0)
            {
                switches.Add("maxAngle");
            }
        }
        foreach (string k in AttackTypes)
        {
            Assert.True(kinds.Contains(k), "attacks.json: no attack of type " + k);
        }
        foreach (string f in flags)
        {
            Assert.True(switches.Contains(f), "attacks.json: no attack sets " + f);
        }
        foreach (string f in new[] { "dmgBonus", "explodeSpawn", "parentOffset", "coolTime", "maxAngle" })
        {
            Assert.True(switches.Contains(f), "attacks.json: no attack uses " + f);
        }
        HashSet<string> entityFlags = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string _, Dictionary<string, object?> e) in Records("entities"))
        {
            foreach (string f in new[] { "deploys", "isAutoEngage", "isExplosive", "isSpawnInstant", "isSpawnOverhealed",
                         "isDirectionLess", "isSticky" })
            {
                if (Bool(e, f))
                {
                    entityFlags.Add(f);
                }
            }
            // More than one pass is asked for, because 0 and 1 do not show the aircraft returning.
            if (Int(e, "flyPasses") > 1)
            {
                entityFlags.Add("flyPasses");
            }
            if (Int(e, "fallSpeed") > 0)
            {
                entityFlags.Add("fallSpeed");
            }
            if (Int(e, "maxInPlay") > 0)
            {
                entityFlags.Add("maxInPlay");
            }
            // Only a negative stealth counts as using it; zero and positive values do not.
            if (Int(e, "stealth") < 0)
            {
                entityFlags.Add("stealth");
            }
        }
        foreach (string f in new[] { "deploys", "isAutoEngage", "isExplosive", "isSpawnInstant", "isSpawnOverhealed",
                     "isDirectionLess", "isSticky", "flyPasses", "fallSpeed", "maxInPlay", "stealth" })
        {
            Assert.True(entityFlags.Contains(f), "entities.json: no entity uses " + f);
        }
    }

    // ---------------------------------------------------------------- scripted uids

    [Fact]
    public void Every_uid_the_tutorials_and_missions_name_exists_with_its_type()
    {
        // Checks names in both directions: each uid used by a script must exist, and those
        // reserved for scripts must not have become cards.
        Problems p = new Problems();
        Dictionary<string, object?> entities = Table("entities");
        Dictionary<string, object?> cards = Table("cards");
        foreach (KeyValuePair<string, string> kv in ScriptedEntities)
        {
            if (entities[kv.Key] is not Dictionary<string, object?> e)
            {
                p.Add("entities", kv.Key, null, "missing");
            }
            else if (Str(e, "type") != kv.Value)
            {
                p.Add("entities", kv.Key, "type", "must be \"" + kv.Value + "\"");
            }
            // The three extra names are exempt from having a card, like the MissionOnly ones, but
            // are not listed there. The two ifs below then demand a card for each other uid and
            // forbid one for these.
            bool mission = Array.IndexOf(MissionOnly, kv.Key) >= 0 || kv.Key is "supply" or "rd_base" or "bk_base";
            if (!mission && !cards.ContainsKey(kv.Key))
            {
                p.Add("cards", kv.Key, null, "missing");
            }
            if (mission && cards.ContainsKey(kv.Key))
            {
                p.Add("cards", kv.Key, null, "only scripts spawn it; it is no card");
            }
        }
        foreach (string a in ScriptedAttacks)
        {
            if (!Table("attacks").ContainsKey(a))
            {
                p.Add("attacks", a, null, "missing");
            }
        }
        // A mine a script spawns explodes with the attack it is given.
        foreach ((string mine, string attack) in new[] { ("rd_minelayerA_p", "rd_minelayerA"), ("bk_minelayerA_p", "bk_minelayerA") })
        {
            // The mine entity and its attack have different uids, with _p at the end of the
            // entity's. Damage and radius are read from the attack, since the explosion takes them
            // from there.
            Dictionary<string, object?> m = BattleData.Record("entities", mine);
            Dictionary<string, object?> a = BattleData.Record("attacks", attack);
            if (!Bool(m, "isExplosive"))
            {
                p.Add("entities", mine, "isExplosive", "a mine is explosive");
            }
            if (Int(a, "damage") <= 0 || Int(a, "radius") <= 0)
            {
                p.Add("attacks", attack, "damage", "the mine's explosion needs damage and a radius");
            }
        }
        Dictionary<string, object?> bomber = BattleData.Record("attacks", "bl_bomber");
        if (Int(bomber, "damage") <= 0 || Int(bomber, "radius") <= 0)
        {
            p.Add("attacks", "bl_bomber", "damage", "the scripted bombs need damage and a radius");
        }
        // Blue's own units are told apart by their prefix (loss budgets).
        foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
        {
            // Checks one direction for blue only; that a prefix agrees with its faction in general
            // is part of the cards test.
            if (Str(card, "faction") == "blue" && !uid.StartsWith("bl_", StringComparison.Ordinal))
            {
                p.Add("cards", uid, "uid", "blue units begin with bl_");
            }
        }
        p.AssertNone();
        // The jets of that mission count as escaped when they leave the field: they make a single pass.
        Assert.Equal(0, Int(BattleData.Record("entities", "rd_jetMission"), "flyPasses"));
    }

    // ---------------------------------------------------------------- maps

    public static IEnumerable<object[]> MapNames()
    {
        // A separate case for each map, shared by the data check and the world check.
        foreach (string m in BattleData.Maps)
        {
            yield return new object[] { m };
        }
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void A_map_places_bases_towers_supply_points_obstacles_and_flow_cells_inside_its_field(string name)
    {
        // The parts build on each other: required keys, field size, bases and towers, objects,
        // clearance between them, and finally the flow cells, which refer to names gathered from
        // the objects.
        Problems p = new Problems();
        Dictionary<string, object?> map = BattleData.File(name);
        Dictionary<string, object?> entities = Table("entities");
        foreach (string key in new[] { "flowCellSize", "width", "length", "flip_z", "bases_1v1", "bases_2v2", "bases_3v3",
                     "towers", "entities", "flowA", "flowB" })
        {
            if (!map.ContainsKey(key))
            {
                p.Add(name, null, key, "missing");
            }
        }
        // An early stop, because the casts and reads below would throw on a missing list.
        p.AssertNone();
        long cell = Int(map, "flowCellSize");
        // The field is centred on 0, so x runs from -lengthHalf to lengthHalf and z from
        // -widthHalf to widthHalf. The divisions are integral.
        long lengthHalf = Int(map, "length") / 2;
        long widthHalf = Int(map, "width") / 2;
        Assert.True(cell > 0, name + ".json: flowCellSize");
        // The missions use lanes at z -160, 0 and 160 and spawn up to z 200.
        Assert.True(widthHalf * 11 / 10 > 200, name + ".json: the field is too narrow for the mission lanes");
        // Integer arithmetic also decides the width check above: a half width of 182 gives 2002 /
        // 10 = 200 and fails, 183 gives 201 and passes.
        Assert.True(lengthHalf > 325, name + ".json: the field is too short for the mission spawns");
        // Counts cover both teams: two points for one player a side, four for two, six for three,
        // and two towers a side.
        foreach ((string key, int count) in new[] { ("bases_1v1", 2), ("bases_2v2", 4), ("bases_3v3", 6), ("towers", 4) })
        {
            List<object?> list = (List<object?>)map[key]!;
            if (list.Count != count)
            {
                p.Add(name, null, key, "needs " + count + " points");
            }
            for (int i = 0; i < list.Count; i++)
            {
                Dictionary<string, object?> pt = (Dictionary<string, object?>)list[i]!;
                long x = Int(pt, "x");
                // The first half of each list belongs to team A and lies at positive x, the second
                // half to team B at negative x. The world test relies on this order when it picks
                // spawn points by index.
                bool teamA = i < count / 2;
                // Points may lie up to a tenth beyond the half length, for example at 440 for a
                // half length of 400, but not beyond the half width. A point at x 0 belongs to
                // neither side and is reported.
                if ((teamA && x <= 0) || (!teamA && x >= 0) || System.Math.Abs(x) > lengthHalf * 11 / 10
                    || System.Math.Abs(Int(pt, "z")) > widthHalf || !pt.ContainsKey("y"))
                {
                    p.Add(name, null, key + "[" + i + "]", "must lie on its team's half inside the battlefield");
                }
                // Units enter on the spawn line (x = ±length/2): a headquarters there would stand in their way.
                if (key.StartsWith("bases", StringComparison.Ordinal) && System.Math.Abs(x) - 20 < lengthHalf)
                {
                    // Together with the limit above this leaves a narrow band: with a half length
                    // of 400, the distance from the centre must be from 420 to 440.
                    p.Add(name, null, key + "[" + i + "]", "a headquarters stands behind the spawn line");
                }
            }
        }
        List<object?> towers = (List<object?>)map["towers"]!;
        // Entries 2 and 3 are the towers of team B. The test accepts them in either order and
        // counts z = 0 as the positive side.
        long zB0 = Int((Dictionary<string, object?>)towers[2]!, "z");
        long zB1 = Int((Dictionary<string, object?>)towers[3]!, "z");
        Assert.True(System.Math.Min(zB0, zB1) < 0 && System.Math.Max(zB0, zB1) >= 0, name + ".json \"towers\": one tower of a side on each side of z = 0");

        // Filled while the objects are read and used at the end, where a flow cell may refer to a
        // dynamic object by its editor name.
        HashSet<string> dynamicNames = new HashSet<string>(StringComparer.Ordinal);
        int flags = 0;
        bool lane125 = false;
        List<object?> objects = (List<object?>)map["entities"]!;
        string[] objectKeys = { "type", "entity", "x", "y", "z", "sizeX", "sizeY", "sizeZ" };
        for (int i = 0; i < objects.Count; i++)
        {
            Dictionary<string, object?> o = (Dictionary<string, object?>)objects[i]!;
            string where = "entities[" + i + "]";
            foreach (string key in objectKeys)
            {
                if (!o.ContainsKey(key))
                {
                    p.Add(name, where, key, "missing");
                }
            }
            foreach (string t in ColTypes)
            {
                if (o.GetValueOrDefault("col_" + t) is not long)
                {
                    // Also reported when the value exists but is not an integer, since the pattern
                    // requires a long.
                    p.Add(name, where, "col_" + t, "missing");
                }
            }
            string? type = o.GetValueOrDefault("type") as string;
            if (type is not ("flag" or "static" or "dynamic"))
            {
                p.Add(name, where, "type", "flag, static or dynamic");
                // The rules below differ by type, so an unknown type is not examined further.
                continue;
            }
            if (System.Math.Abs(Int(o, "x")) > lengthHalf || System.Math.Abs(Int(o, "z")) > widthHalf)
            {
                p.Add(name, where, "x", "outside the field");
            }
            if (type == "flag")
            {
                flags++;
                // True for a flag with z from 105 to 145 and x from -40 to 40. One such flag on
                // the map is enough.
                lane125 |= System.Math.Abs(Int(o, "z") - 125) <= 20 && System.Math.Abs(Int(o, "x")) <= 40;
                // Flags take no part in the entity and size checks that follow.
                continue;
            }
            string? uid = o.GetValueOrDefault("entity") as string;
            if (uid == null || entities[uid] is not Dictionary<string, object?> e || Str(e, "type") != "world")
            {
                p.Add(name, where, "entity", "must name a world entity");
            }
            if (Int(o, "sizeX") <= 0 || Int(o, "sizeY") <= 0 || Int(o, "sizeZ") <= 0)
            {
                p.Add(name, where, "sizeX", "a map object needs a size");
            }
            if (Int(o, "sizeX") != Int(o, "sizeZ"))
            {
                // The body has one width for both directions, so a long wall has to be built from
                // several square objects.
                p.Add(name, where, "sizeZ", "bodies are round: sizeZ equals sizeX");
            }
            if (type == "dynamic")
            {
                // HashSet.Add returns false for a name already seen, so one condition covers both
                // a missing name and a duplicate.
                if (o.GetValueOrDefault("editorName") is not string ed || !dynamicNames.Add(ed))
                {
                    p.Add(name, where, "editorName", "a dynamic object needs a unique editor name");
                }
                // A dynamic object takes its body from its entity record; the map's size must say the same.
                if (uid != null && entities[uid] is Dictionary<string, object?> de && Dict(de, "size") is { } ds
                    && (!Equals(ds["w"], o["sizeX"]) || !Equals(ds["h"], o["sizeY"])))
                {
                    // Only width and height are compared; sizeZ is already tied to sizeX by the
                    // rule above. Static objects are free to differ from their entity record.
                    p.Add(name, where, "sizeX", "differs from the size of \"" + uid + "\"");
                }
            }
        }
        // Obstacles keep clear of the places where headquarters, towers and supply points stand.
        List<(long x, long z, string what)> places = new List<(long, long, string)>();
        // Gathers the points of all three base layouts, whichever the match will use, so that one
        // set of obstacles fits each of them.
        foreach (string key in new[] { "bases_1v1", "bases_2v2", "bases_3v3", "towers" })
        {
            foreach (object? o in (List<object?>)map[key]!)
            {
                Dictionary<string, object?> pt = (Dictionary<string, object?>)o!;
                places.Add((Int(pt, "x"), Int(pt, "z"), key));
            }
        }
        foreach (object? o in objects)
        {
            Dictionary<string, object?> d = (Dictionary<string, object?>)o!;
            if (Equals(d.GetValueOrDefault("type"), "flag"))
            {
                places.Add((Int(d, "x"), Int(d, "z"), "supply point"));
            }
        }
        for (int i = 0; i < objects.Count; i++)
        {
            Dictionary<string, object?> d = (Dictionary<string, object?>)objects[i]!;
            // Flags are places themselves and are not tested as obstacles. An object without
            // integer sizes cannot be measured and is skipped.
            if (Equals(d.GetValueOrDefault("type"), "flag") || d.GetValueOrDefault("sizeX") is not long sx
                || d.GetValueOrDefault("sizeZ") is not long sz)
            {
                continue;
            }
            foreach ((long x, long z, string what) in places)
            {
                // The object is in the way when it is too close on both axes at once. An object of
                // size 40 needs 20 + 20 = 40 units of distance: 39 on both x and z is a fault,
                // while 40 on either is enough.
                if (System.Math.Abs(x - Int(d, "x")) < sx / 2 + 20 && System.Math.Abs(z - Int(d, "z")) < sz / 2 + 20)
                {
                    p.Add(name, "entities[" + i + "]", "x", "stands in the way of a " + what + " at " + x + "," + z);
                }
            }
        }
        if (flags < 2)
        {
            p.Add(name, null, "entities", "needs supply points (flags)");
        }
        // Evaluated after all objects have been seen, because any one of the flags may satisfy it.
        if (!lane125)
        {
            p.Add(name, null, "entities", "needs a supply point on the lane z 125 near the centre (tutorial)");
        }
        foreach (string team in new[] { "flowA", "flowB" })
        {
            // A new set per team: both teams may define the same cell, but one team may not define
            // it twice.
            HashSet<(long, long)> seen = new HashSet<(long, long)>();
            List<object?> flow = (List<object?>)map[team]!;
            for (int i = 0; i < flow.Count; i++)
            {
                Dictionary<string, object?> c = (Dictionary<string, object?>)flow[i]!;
                string where = team + "[" + i + "]";
                if (c.GetValueOrDefault("x") is not long x || c.GetValueOrDefault("z") is not long z
                    || c.GetValueOrDefault("vX") is not long || c.GetValueOrDefault("vZ") is not long)
                {
                    p.Add(name, where, null, "needs integer x, z, vX and vZ");
                    // Without integer coordinates, the grid and duplicate checks have nothing to
                    // work with.
                    continue;
                }
                // The remainder is 0 for negative multiples too: with a cell size of 20, -40 is
                // valid and -50 is not.
                if (x % cell != 0 || z % cell != 0)
                {
                    p.Add(name, where, "x", "cells lie on multiples of flowCellSize");
                }
                if (!seen.Add((x, z)))
                {
                    p.Add(name, where, "x", "a cell appears twice for one team");
                }
                // The id is optional. When present, it must be the editor name of a dynamic object
                // on this map, so renaming the object means changing its cells.
                if (c.TryGetValue("id", out object? id) && !(id is string s && dynamicNames.Contains(s)))
                {
                    p.Add(name, where, "id", "names no dynamic object of the map");
                }
                long vx = Int(c, "vX");
                // Team A starts at positive x and advances towards negative x, team B the other
                // way. A vX of 0, a purely sideways flow, is allowed for both.
                if ((team == "flowA" && vx > 0) || (team == "flowB" && vx < 0))
                {
                    p.Add(name, where, "vX", "a cell must not send a team back towards its own base");
                }
            }
        }
        p.AssertNone();
    }

    [Fact]
    public void Each_map_has_its_own_layout()
    {
        HashSet<string> layouts = new HashSet<string>(StringComparer.Ordinal);
        foreach (string m in BattleData.Maps)
        {
            List<object?> objects = (List<object?>)BattleData.File(m)["entities"]!;
            // The layout is reduced to type, entity, x and z in file order. Two maps that differ
            // only in object sizes count as the same, and the same objects in another order count
            // as different.
            System.Text.StringBuilder sb = new System.Text.StringBuilder();
            foreach (object? o in objects)
            {
                Dictionary<string, object?> d = (Dictionary<string, object?>)o!;
                sb.Append(d["type"]).Append(d["entity"]).Append(d["x"]).Append(',').Append(d["z"]).Append(';');
            }
            Assert.True(layouts.Add(sb.ToString()), m + ".json: the same layout as another map");
        }
    }

    // ---------------------------------------------------------------- the simulation's own objects

    private static SimulationContext Context()
    {
        // The context is new for each test, while the tables inside it are the cached ones from
        // BattleData.
        SimulationContext ctx = new SimulationContext(BattleData.StaticData());
        ctx.options = new SimulationOptions();
        return ctx;
    }

    [Fact]
    public void The_simulation_context_reads_the_constants()
    {
        SimulationContext ctx = Context();
        // Pins the real value: changing tick_rate in the constants needs a change here as well,
        // even if tick_interval is adjusted to match.
        Assert.Equal(10, ctx.ticksPerSecond);
        Assert.NotNull(ctx.GetMapData("forest"));
        foreach (string faction in new[] { "blue", "red", "black" })
        {
            Assert.NotNull(ctx.GetFactionData(faction));
        }
    }

    /// <summary>
    /// Creates and destroys each record of the table once through the simulation's own code, which
    /// finds faults that the shape checks cannot see.
    /// </summary>
    [Fact]
    public void Every_entity_record_builds_an_entity()
    {
        SimulationContext ctx = Context();
        ctx.teamN = new Team(Team.TeamId.None, ctx, null);
        Player owner = new Player { id = 1 };
        ctx.teamA = new Team(Team.TeamId.TeamA, ctx, new List<Player> { owner });
        ctx.teamB = new Team(Team.TeamId.TeamB, ctx, null);
        // The entities are created directly and not spawned into this world, but it is built on
        // the same context beforehand and destroyed after them.
        World world = new World(ctx, "forest", true);
        int id = 1000;
        foreach ((string uid, Dictionary<string, object?> rec) in Records("entities"))
        {
            // World objects get no owner and everything else belongs to the one player. The level
            // is 1, so maxHp can be compared with the record's plain hp.
            Entity e = Entity.Create(ctx, id++, uid, 1, Str(rec, "type") == "world" ? null : owner, FixedV3.ZERO,
                false, null);
            Assert.Equal(uid, e.uid);
            Assert.True(e.maxHp == (int)Int(rec, "hp"), "entities.json \"" + uid + "\": maxHp");
            // An entity counts as a tower by its uid: "bl_towermg" has the word at index 3. An
            // index of 0 would not count, as the comparison is with greater than 0.
            Assert.Equal(uid.IndexOf("tower", StringComparison.Ordinal) > 0, e.isTower);
            if (Str(rec, "type") == "base")
            {
                // The body stands 25 below its root: a building's centre must stay above the ground.
                Assert.True(e.body.CenterPosition.y > Fixed.ZERO, "entities.json \"" + uid + "\": body centre below ground");
            }
            e.Destroy();
        }
        world.Destroy();
    }

    /// <summary>
    /// Repeats the start of a match on each real map: world objects first, then headquarters and
    /// towers, then the units of every card.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapNames))]
    public void Each_map_builds_a_world_with_its_objects_bases_towers_and_flow(string name)
    {
        SimulationContext ctx = Context();
        ctx.teamN = new Team(Team.TeamId.None, ctx, null);
        Player a = new Player { id = 1 };
        Player b = new Player { id = 2 };
        ctx.teamA = new Team(Team.TeamId.TeamA, ctx, new List<Player> { a });
        ctx.teamB = new Team(Team.TeamId.TeamB, ctx, new List<Player> { b });
        World world = new World(ctx, name, true);
        world.SpawnWorldObjects(null);
        List<object?> objects = (List<object?>)BattleData.File(name)["entities"]!;
        // Taken before anything else is spawned, so the number of entities must equal the number
        // of map objects; an object that failed to spawn shows up as a difference.
        Assert.Equal(objects.Count, world.entities.Count);
        Assert.True(world.supplies.Count >= 2, name + ": supply points");
        Assert.True(world.terrainFlow.Count > 0, name + ": flow cells");
        // Indexed by side like Prefixes, so entry 0 goes to team A and entry 1 to team B. The
        // third is not reached, because the loop covers two sides.
        string[] hqs = { "bl_base", "rd_base01", "bk_basemp" };
        for (int i = 0; i < 2; i++)
        {
            Player owner = i == 0 ? a : b;
            FixedV3 dir = i == 0 ? FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO) : FixedV3.AXIS_X;
            Entity hq = world.SpawnEntityAtPosition(hqs[i], 1, owner, world.hqSpawn1v1[i], dir, Entity.Type.Building,
                -1, null, true, null, null);
            Assert.False(hq.IsOutOfBattlefield, name + ": headquarters outside the battlefield");
            for (int t = 0; t < 2; t++)
            {
                // Side 0 takes the spawn points 0 and 1, side 1 takes 2 and 3, following the order
                // of the towers list in the map file.
                Entity tower = world.SpawnEntityAtPosition(Prefixes[i] + "_towermg", 1, owner, world.towerSpawn[i * 2 + t],
                    dir, Entity.Type.Building, -1, null, true, null, null);
                Assert.True(tower.isTower);
                Assert.False(tower.IsOutOfBattlefield, name + ": tower outside the battlefield");
            }
        }
        // Every card's units on their team's spawn line (aircraft further out, at their flight height).
        foreach ((string uid, Dictionary<string, object?> card) in Records("cards"))
        {
            Dictionary<string, object?> rec = BattleData.Record("entities", uid);
            if (Str(card, "type") == "base")
            {
                // Buildings are not deployed from the spawn line, and the headquarters have been
                // placed above.
                continue;
            }
            // Blue units go to player a on the positive side; red and black ones share player b
            // and the negative side.
            bool blue = Str(card, "faction") == "blue";
            Player owner = blue ? a : b;
            // For a half length of 400, ground units and helicopters start at 400 and planes at
            // 600. The sign is flipped below for the other side.
            Fixed x = Str(rec, "type") == "plane" ? world.lengthHalf * 3 / 2 : world.lengthHalf;
            if (!blue)
            {
                x = -x;
            }
            int n = (int)Int(card, "squad");
            for (int k = 0; k < n; k++)
            {
                // Members of a squad stand 10 apart along z, beginning at -160: a squad of three
                // is at -160, -150 and -140.
                FixedV3 at = FixedV3.Create(x, Fixed.Create((int)Int(rec, "flyHeight")), Fixed.Create(k * 10 - 160));
                Entity e = world.SpawnEntityAtPosition(uid, 1, owner, at,
                    blue ? FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO) : FixedV3.AXIS_X, Entity.Type.Building,
                    -1, null, true, null, null);
                Assert.False(e.IsOutOfBounds, name + ": \"" + uid + "\" spawns out of bounds");
                // Planes are exempt because they start further out than the other units.
                Assert.True(e.CanAttack || Str(rec, "type") == "plane", name + ": \"" + uid + "\" cannot attack from its spawn");
            }
        }
        world.Destroy();
    }
}
