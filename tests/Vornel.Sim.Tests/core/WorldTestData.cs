/*
 * Produces the static-data dictionary that a SimulationContext is built from, small enough to
 * reason about by hand. StaticData joins the constants, the entity records and one caller-supplied
 * map under the name "test", and leaves cards, attacks, factions and ultras empty. EntityRecord
 * and MapObject build single records with defaults, which Entities and the tests' own maps use.
 * The methods build new dictionaries on each call, so a test may change its copy without touching
 * another test.
 */
namespace Vornel.Sim.Tests;

/// <summary>Small hand-built static data for world tests: every constant, a few entity kinds and one map.</summary>
internal static class WorldTestData
{
    public static Dictionary<string, object?> Constants()
    {
        Dictionary<string, object?> c = new Dictionary<string, object?>
        {
            ["tick_rate"] = 10,
            ["tick_interval"] = 100,
            ["match_play_snap"] = 5,
            ["map_hq_detect_ratio"] = 50,
            ["match_mp_multiplier"] = 1000,
        };
        // Gives the eight keys combat_slot_1_ticks to combat_slot_8_ticks the value 0.
        for (int i = 1; i <= 8; i++)
        {
            c["combat_slot_" + i + "_ticks"] = 0;
        }
        for (int i = 1; i <= 7; i++)
        {
            // The text is a list of x,z points separated by semicolons. The same seven points
            // serve each squad size from 1 to 7, so even the largest squad has one point per
            // member.
            c["combat_squad_" + i] = "0,0;1,0;0,1;1,1;2,0;0,2;2,2";
        }
        Dictionary<string, object?> rest = new Dictionary<string, object?>
        {
            ["match_maximum_ticks"] = 1800,
            ["match_victory_ticks"] = 30,
            ["match_summary_ticks"] = 30,
            ["match_warmup_ticks"] = 30,
            ["match_regulation_tail_ticks"] = 100,
            ["match_maximum_ot_ticks"] = 600,
            ["match_flag_size"] = 10,
            ["match_flag_capture_ticks"] = 100,
            ["match_flag_decapture_ticks"] = 50,
            ["gravity_velocity_per_second"] = 10,
            ["match_mp_max"] = 10000,
            ["match_mp_rate_per_tick"] = 10,
            ["match_mp_rate_per_ot_tick"] = 20,
            ["match_mp_rate_hq_destroyed_tick"] = 5,
            ["match_mp_rate_reduction_per_pop"] = 1,
            ["match_mp_rate_percent_drop_per_player"] = 10,
            ["match_mp_free_pop_count"] = 10,
            ["match_overtime_tower_mp_bonus"] = 1000,
            ["match_flag_capture_mp"] = 100,
            ["match_overtime_base_hp_loss_interval_ticks"] = 10,
            ["match_overtime_base_hp_loss_cycles"] = 1,
            ["match_mp_ot_starting"] = 5000,
            ["combat_ultra_max"] = 1,
            ["combat_ultra_per_tick"] = 0,
            ["combat_ultra_per_base_hp"] = 0,
            ["combat_ultra_per_entity_pop"] = 0,
            ["combat_accuracy_vs_static"] = 0,
            ["combat_switch_target_clip_ratio"] = 50,
            ["combat_switch_target_min_clip"] = 10,
            ["combat_melee_range"] = 5,
            ["combat_spawn_invis_ticks"] = 2,
            ["combat_idle_reload_delay_ticks"] = 10,
            ["combat_idle_reload_threshold"] = 50,
            ["combat_blocked_threshold"] = 10,
            ["combat_blocked_time"] = 1000,
            ["combat_deployable_ignore_flow_threshold"] = 5,
            ["combat_blocked_move_delay_ticks"] = 5,
            ["combat_impulse_scale"] = 100,
            ["combat_impulse_decay"] = 50,
            ["combat_trample_damage"] = 7,
            ["combat_overheal_buff_ratio"] = 100,
            ["chat_cooldown_ticks"] = 10,
            ["nrmz_common_level"] = 1,
            ["nrmz_rare_level"] = 2,
            ["nrmz_epic_level"] = 3,
            ["nrmz_legendary_level"] = 4,
            ["match_overtime_base_hp_ratio"] = 25,
            ["match_mp_starting"] = 5000,
            ["max_cards_in_deck"] = 8,
            ["carnage_damage_per_player"] = 0,
        };
        foreach (KeyValuePair<string, object?> kv in rest)
        {
            // The indexer is used instead of Add, so a key present in both dictionaries would take
            // the value from rest without an error.
            c[kv.Key] = kv.Value;
        }
        return c;
    }

    /// <summary>
    /// Suffixes of the vs_ and def_ keys. Projectiles are absent here and appear only in
    /// CollisionTypes, so a record has col_projectile but no vs_projectile or def_projectile.
    /// </summary>
    private static readonly string[] Types = { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" };

    /// <summary>
    /// Suffixes of the col_ keys, shared by entity records and map objects.
    /// </summary>
    private static readonly string[] CollisionTypes =
    {
        "infantry", "heavy", "truck", "tank", "heli", "plane", "base", "projectile",
    };

    public static Dictionary<string, object?> Size(int w, int h, int d)
    {
        return new Dictionary<string, object?> { ["w"] = w, ["h"] = h, ["d"] = d };
    }

    /// <summary>An entity record with every key the entity reads; callers override what they need.</summary>
    public static Dictionary<string, object?> EntityRecord(string type, int w, int h, int mass = 1, int hp = 100,
        int speed = 10, int col = 0)
    {
        // Numbers are boxed as int here, while BattleData yields long for the JSON tables. The
        // speed argument sets both speed and runSpeed, and the depth repeats the width, so
        // EntityRecord("tank", 6, 4) is 6 wide, 4 high and 6 deep. The three behaviours are null,
        // which is why the empty attacks table is enough for these entities.
        Dictionary<string, object?> r = new Dictionary<string, object?>
        {
            ["type"] = type,
            ["mass"] = mass,
            ["hp"] = hp,
            ["hpPerLvl"] = 0,
            ["ttl"] = 0,
            ["vision"] = 0,
            ["stealth"] = 0,
            ["speed"] = speed,
            ["runSpeed"] = speed,
            ["fallSpeed"] = 0,
            ["accel"] = 0,
            ["decel"] = 0,
            ["deploys"] = false,
            ["isAutoEngage"] = false,
            ["isExplosive"] = false,
            ["deployTime"] = 0,
            ["population"] = 1,
            ["flyHeight"] = 0,
            ["flyPasses"] = 0,
            ["isSpawnInstant"] = false,
            ["isSpawnOverhealed"] = false,
            ["isDirectionLess"] = false,
            ["isSticky"] = false,
            ["gravRatio"] = 0,
            ["rotation"] = 3600,
            ["size"] = Size(w, h, w),
            ["coll"] = null,
            ["behaviour1"] = null,
            ["behaviour2"] = null,
            ["behaviour3"] = null,
        };
        // Adds the per-type keys at 0, for example vs_tank and def_tank.
        for (int i = 0; i < Types.Length; i++)
        {
            r["vs_" + Types[i]] = 0;
            r["def_" + Types[i]] = 0;
        }
        // One col value is written for each collision type; a test that needs different values per
        // type has to overwrite the single keys afterwards.
        for (int i = 0; i < CollisionTypes.Length; i++)
        {
            r["col_" + CollisionTypes[i]] = col;
        }
        return r;
    }

    public static Dictionary<string, object?> Entities()
    {
        // Arguments left out take the defaults of EntityRecord: mass 1, hp 100, speed 10 and col
        // 0. The "world" kinds set speed to 0 explicitly, since the default would give them a
        // speed, and "smoke" is the one record with a non-zero col.
        return new Dictionary<string, object?>
        {
            ["rifle"] = EntityRecord("infantry", 2, 2),
            ["heavyrifle"] = EntityRecord("heavy", 2, 2),
            ["truck"] = EntityRecord("truck", 4, 4, mass: 5),
            ["tank"] = EntityRecord("tank", 6, 4, mass: 20, speed: 10),
            ["heli"] = EntityRecord("heli", 4, 4),
            ["plane"] = EntityRecord("plane", 4, 4),
            ["shell"] = EntityRecord("projectile", 1, 1),
            ["hq"] = EntityRecord("base", 20, 60, mass: 100, hp: 1000),
            ["rock"] = EntityRecord("world", 10, 10, mass: 1000, hp: 0, speed: 0),
            ["crate"] = EntityRecord("world", 4, 4, mass: 0, hp: 50, speed: 0),
            ["supply"] = EntityRecord("world", 10, 2, mass: 0, hp: 100, speed: 0),
            ["smoke"] = EntityRecord("world", 8, 8, mass: 1, hp: 10, speed: 0, col: 1),
        };
    }

    public static Dictionary<string, object?> MapObject(string type, string entity, int x, int z, int col = 3,
        string? editorName = null, int size = 10)
    {
        // The object sits at y 0 and is a cube: the one size argument fills sizeX, sizeY and
        // sizeZ. Its col value defaults to 3, unlike the 0 of EntityRecord.
        Dictionary<string, object?> o = new Dictionary<string, object?>
        {
            ["type"] = type,
            ["entity"] = entity,
            ["x"] = x,
            ["y"] = 0,
            ["z"] = z,
            ["sizeX"] = size,
            ["sizeY"] = size,
            ["sizeZ"] = size,
        };
        for (int i = 0; i < CollisionTypes.Length; i++)
        {
            o["col_" + CollisionTypes[i]] = col;
        }
        // Without a name the key is left out entirely rather than stored as null, so a reader
        // testing for the key sees an unnamed object.
        if (editorName != null)
        {
            o["editorName"] = editorName;
        }
        return o;
    }

    public static Dictionary<string, object?> StaticData(Dictionary<string, object?> map)
    {
        // A world built on this data must ask for the map "test"; WorldScene does so.
        return new Dictionary<string, object?>
        {
            ["constants"] = Constants(),
            ["cards"] = new Dictionary<string, object?>(),
            ["entities"] = Entities(),
            ["attacks"] = new Dictionary<string, object?>(),
            ["factions"] = new Dictionary<string, object?>(),
            ["ultras"] = new Dictionary<string, object?>(),
            ["maps"] = new Dictionary<string, object?> { ["test"] = map },
        };
    }
}
