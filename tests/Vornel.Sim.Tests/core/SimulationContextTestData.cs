/*
 * Builds the static data and the ready-made contexts that tests start from. The builders are
 * layered: Context falls back to StaticData, which falls back to Constants, which copies
 * ConstantsTable, so a test can step in at any layer, change one value and leave the rest at its
 * defaults. Constants, StaticData, Size and EntityRecord return new dictionaries on each call, so
 * a test may edit what it gets without touching another test. The table is shared by them all and
 * is only read.
 */
namespace Vornel.Sim.Tests;

/// <summary>Small hand-built static data: a complete constants table and records made from defaults.</summary>
internal static class SimulationContextTestData
{
    /// <summary>Every constants key the context reads, in the order it reads them, with a test value.</summary>
    public static readonly (string key, object value)[] ConstantsTable =
    {
        ("tick_rate", 10L),
        ("tick_interval", 100L),
        ("match_play_snap", 5L),
        ("map_hq_detect_ratio", 25L),
        ("match_mp_multiplier", 1000L),
        ("combat_slot_1_ticks", 0L),
        ("combat_slot_2_ticks", 0L),
        ("combat_slot_3_ticks", 0L),
        ("combat_slot_4_ticks", 0L),
        ("combat_slot_5_ticks", 100L),
        ("combat_slot_6_ticks", 200L),
        ("combat_slot_7_ticks", 300L),
        ("combat_slot_8_ticks", 400L),
        ("combat_squad_1", "0,0"),
        ("combat_squad_2", "0,0;1,1"),
        ("combat_squad_3", "0,0;1,1;1,-1"),
        ("combat_squad_4", "0,0;1,1;1,-1;2,0"),
        ("combat_squad_5", "0,0;1,1;1,-1;2,2;2,-2"),
        ("combat_squad_6", "0,0;1,1;1,-1;2,2;2,-2;3,0"),
        ("combat_squad_7", "0,0;1,1;1,-1;2,2;2,-2;3,1;3,-1"),
        ("match_maximum_ticks", 1800L),
        ("match_victory_ticks", 50L),
        ("match_summary_ticks", 60L),
        ("match_warmup_ticks", 30L),
        ("match_regulation_tail_ticks", 300L),
        ("match_maximum_ot_ticks", 600L),
        ("match_flag_size", 8L),
        ("match_flag_capture_ticks", 100L),
        ("match_flag_decapture_ticks", 50L),
        ("gravity_velocity_per_second", 30L),
        ("match_mp_max", 10000L),
        ("match_mp_rate_per_tick", 40L),
        ("match_mp_rate_per_ot_tick", 80L),
        ("match_mp_rate_hq_destroyed_tick", 20L),
        ("match_mp_rate_reduction_per_pop", 2L),
        ("match_mp_rate_percent_drop_per_player", 50L),
        ("match_mp_free_pop_count", 10L),
        ("match_overtime_tower_mp_bonus", 500L),
        ("match_flag_capture_mp", 300L),
        ("match_overtime_base_hp_loss_interval_ticks", 10L),
        ("match_overtime_base_hp_loss_cycles", 3L),
        ("match_mp_ot_starting", 5000L),
        ("combat_ultra_max", 0L),
        ("combat_ultra_per_tick", 1L),
        ("combat_ultra_per_base_hp", 2L),
        ("combat_ultra_per_entity_pop", 3L),
        ("combat_accuracy_vs_static", 4L),
        ("combat_switch_target_clip_ratio", 50L),
        ("combat_switch_target_min_clip", 20L),
        ("combat_melee_range", 3L),
        ("combat_spawn_invis_ticks", 5L),
        ("combat_idle_reload_delay_ticks", 20L),
        ("combat_idle_reload_threshold", 75L),
        ("combat_blocked_threshold", 10L),
        ("combat_blocked_time", 1250L),
        ("combat_deployable_ignore_flow_threshold", 6L),
        ("combat_blocked_move_delay_ticks", 7L),
        ("combat_impulse_scale", 150L),
        ("combat_impulse_decay", 20L),
        ("combat_trample_damage", 9L),
        ("combat_overheal_buff_ratio", 125L),
        ("chat_cooldown_ticks", 30L),
        ("nrmz_common_level", 3L),
        ("nrmz_rare_level", 4L),
        ("nrmz_epic_level", 5L),
        ("nrmz_legendary_level", 6L),
        ("match_overtime_base_hp_ratio", 25L),
    };

    /// <summary>
    /// Copies the table into a new dictionary, which the caller owns and may change or remove keys
    /// from. Writing through the indexer means a key listed twice in the table would take its last
    /// value rather than throw.
    /// </summary>
    public static Dictionary<string, object?> Constants()
    {
        Dictionary<string, object?> c = new Dictionary<string, object?>();
        foreach ((string key, object value) in ConstantsTable)
        {
            c[key] = value;
        }
        // These two keys are set outside the table, so the theory that removes each table key and
        // expects the constructor to throw does not run for them.
        c["match_mp_starting"] = 3000L;
        c["max_cards_in_deck"] = 8L;
        return c;
    }

    /// <summary>
    /// Null constants mean the default set; a dictionary that is passed in is stored as it is, so
    /// later edits by the caller show in the result. The other sections exist but are empty: a
    /// lookup then finds its section and misses only the record.
    /// </summary>
    public static Dictionary<string, object?> StaticData(Dictionary<string, object?>? constants = null)
    {
        return new Dictionary<string, object?>
        {
            ["constants"] = constants ?? Constants(),
            ["cards"] = new Dictionary<string, object?>(),
            ["entities"] = new Dictionary<string, object?>(),
            ["attacks"] = new Dictionary<string, object?>(),
            ["factions"] = new Dictionary<string, object?>(),
            ["ultras"] = new Dictionary<string, object?>(),
            ["maps"] = new Dictionary<string, object?>(),
        };
    }

    /// <summary>
    /// The long parameters matter: Size(2, 2, 2) widens its arguments, so the boxed values are long
    /// like the other whole numbers in a record.
    /// </summary>
    public static Dictionary<string, object?> Size(long w, long h, long d)
    {
        return new Dictionary<string, object?> { ["w"] = w, ["h"] = h, ["d"] = d };
    }

    /// <summary>A complete entity record of the given type; the overrides replace or add keys.</summary>
    public static Dictionary<string, object?> EntityRecord(string type, params (string key, object? value)[] overrides)
    {
        Dictionary<string, object?> r = new Dictionary<string, object?>
        {
            ["type"] = type,
            ["mass"] = 10L,
            ["hp"] = 100L,
            ["hpPerLvl"] = 10L,
            ["ttl"] = 0L,
            ["vision"] = 40L,
            ["stealth"] = 0L,
            ["speed"] = 5L,
            ["runSpeed"] = 8L,
            ["fallSpeed"] = 0L,
            ["accel"] = 50L,
            ["decel"] = 0L,
            ["deploys"] = false,
            ["isAutoEngage"] = false,
            ["isExplosive"] = false,
            ["deployTime"] = 0L,
            ["population"] = 1L,
            ["flyHeight"] = 0L,
            ["flyPasses"] = 0L,
            ["isSpawnInstant"] = false,
            ["isSpawnOverhealed"] = false,
            ["isDirectionLess"] = false,
            ["isSticky"] = false,
            ["gravRatio"] = 0L,
            ["rotation"] = 90L,
            ["size"] = Size(2, 2, 2),
            ["coll"] = null,
            ["behaviour1"] = null,
            ["behaviour2"] = null,
            ["behaviour3"] = null,
        };
        // Each unit type gets three keys. vs_ and def_ grow with the index, so a value read under
        // the wrong unit shows up: infantry (0) has vs_ 1 and def_ 0, tank (3) has 4 and 30, base
        // (6) has 7 and 60. The casts keep the boxed values long instead of int.
        string[] units = { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" };
        for (int i = 0; i < units.Length; i++)
        {
            r["vs_" + units[i]] = (long)(i + 1);
            r["col_" + units[i]] = 2L;
            r["def_" + units[i]] = (long)(10 * i);
        }
        // Projectiles have only a col_ key here, with no vs_ or def_ beside it, so they stay out
        // of the loop.
        r["col_projectile"] = 1L;
        // Overrides go in last and so win over every default, the generated unit keys included. A
        // null value is stored as null and does not remove the key; of two overrides for one key
        // the later wins.
        foreach ((string key, object? value) in overrides)
        {
            r[key] = value;
        }
        return r;
    }

    /// <summary>
    /// Each team takes the context in its constructor, so the context must exist before the teams,
    /// and they are assigned afterwards. A test that calls the SimulationContext constructor itself
    /// therefore skips this step. Whatever that constructor throws on bad data reaches the caller.
    /// </summary>
    public static SimulationContext Context(Dictionary<string, object?>? staticData = null)
    {
        SimulationContext ctx = new SimulationContext(staticData ?? StaticData());
        ctx.teamN = new Team(Team.TeamId.None, ctx, null);
        ctx.teamA = new Team(Team.TeamId.TeamA, ctx, null);
        ctx.teamB = new Team(Team.TeamId.TeamB, ctx, null);
        return ctx;
    }
}
