using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Vornel.Sim;

/// <summary>
/// The shared state of one match: tick, world, options, teams, match generator and flags, the tuning
/// constants converted once into fields, the tick and time conversions, and the routing of events into
/// the update of the tick being computed.
/// </summary>
public class SimulationContext
{
    public int ticks;
    /// <summary>Counts the moves of entities' bodies, so that what the world derived from their places knows when it is stale.</summary>
    internal int bodyMoves;
    /// <summary>The match's battlefield; set by the match set-up.</summary>
    public World world = null!;
    public SimulationOptions? options;
    /// <summary>The update of the tick being computed; null between ticks.</summary>
    public SimulationUpdate? simUpdate;
    public FixedRandom? matchRng;
    public Simulation.Mode mode;
    public bool isOvertime;
    public bool isRegulationTail;
    public bool isMatchTail;
    public bool isNormalized;
    public Team? teamA;
    public Team? teamB;
    public Team? teamN;
    public bool isServer;
    public bool isDebug;
    /// <summary>-1, or the entity id of the first headquarters that fell below a tenth of its health.</summary>
    public int firstBaseTo10pId;
    /// <summary>-1, or the id of what destroyed the last headquarters (a projectile's parent).</summary>
    public int lastDestroyedSourceId;
    public Simulation.CompletionState completionState;
    public Team.TeamId winner;
    /// <summary>Every human input action in the order received, performed or not.</summary>
    public List<PlayerAction> allActions;
    public Dictionary<string, object?>? playerStats;

    public int ticksPerSecond;
    public int tickIntervalMsec;
    public Fixed tickIntervalSec;
    public Fixed playSnap;
    public Fixed mapHqDetectRatio;
    public int mpMultiplier;
    public int matchMaxTicks;
    public int matchVictoryTicks;
    public int matchSummaryTicks;
    public int matchWarmupTicks;
    public int matchRegulationTailTicks;
    public int matchMaximumOTTicks;
    public Fixed flagSize;
    public int flagCaptureTicks;
    public int flagDecaptureTicks;
    public Fixed gravityVelocity;
    public int maxMp;
    public Fixed mpRate;
    public Fixed mpRateOvertime;
    public Fixed mpRateHQDestroyed;
    public Fixed mpRatePercentDropPerPop;
    public Fixed mpRateLossPerMember;
    public int mpFreePopCount;
    public int mpOvertimeTowerBonus;
    public int flagCaptureMP;
    public int overtimeBaseHpLossIntervalTicks;
    public Fixed overtimeBaseHpLossCycles;
    public int overtimeStartMp;
    public int maxUltra;
    public int ultraPerTick;
    public int ultraPerBaseHp;
    public int ultraPerEntPop;
    public Fixed staticAccuracyBonus;
    public Fixed switchTargetClipRatio;
    public Fixed switchTargetMinClip;
    public Fixed meleeRange;
    public Fixed meleeRangeSqr;
    public int spawnInvisTicks;
    public int idleReloadTicks;
    public Fixed idleReloadThreshold;
    public Fixed blockedThreshold;
    public int blockedTicks;
    public Fixed deployableIgnoreFlowThreshold;
    public int moveBlockedDelayTicks;
    public Fixed impulseScale;
    public Fixed impulseDecay;
    public int trampleDamage;
    public Fixed overhealBuffRatio;
    public int chatCooldownTicks;
    public int nrmzCommonLevel;
    public int nrmzRareLevel;
    public int nrmzEpicLevel;
    public int nrmzLegendaryLevel;
    public Fixed overtimeHpRatio;

    /// <summary>Formation offsets by squad size 1 to 7, in units of 1.2 member radii.</summary>
    public Dictionary<int, List<FixedV3>> squadOffsets = new Dictionary<int, List<FixedV3>>(7);
    /// <summary>Unlock tick of deck slot i at entry i - 1.</summary>
    public List<int> unlockTickForSlot;
    /// <summary>The pools and scratch of the thread that made this context, which alone steps its match.</summary>
    internal readonly SimulationScratch scratch;
    /// <summary>This context's number among those made on its thread, from 1: part of its entities' reference keys.</summary>
    internal readonly int serial;

    private readonly Dictionary<string, object?> _staticData;
    private readonly List<SimulationEvent> _exoticSimEvents;

    private const int SLOT_COUNT = 8;
    private const int SQUAD_SIZES = 7;
    private static readonly Fixed SQUAD_SPACING = Fixed.Create(12, 10);

    public SimulationContext(Dictionary<string, object?> staticData)
    {
        ArgumentNullException.ThrowIfNull(staticData);
        scratch = SimulationScratch.Current;
        serial = ++scratch.contextsMade;
        firstBaseTo10pId = -1;
        lastDestroyedSourceId = -1;
        allActions = new List<PlayerAction>();
        unlockTickForSlot = new List<int>(SLOT_COUNT + 1);
        _exoticSimEvents = new List<SimulationEvent>();
        _staticData = staticData;
        InitializeProperties();
    }

    /// <summary>The "constants" section, read anew each time; null when it is not a dictionary.</summary>
    public Dictionary<string, object?>? Constants => Utils.TryGetDict(Section("constants"));

    // ---- records ----

    private object? Section(string name)
    {
        if (!_staticData.TryGetValue(name, out object? section))
        {
            throw new KeyNotFoundException(Utils.Format("static data has no section \"{0}\"", name));
        }
        return section;
    }

    /// <summary>
    /// The record of uid in a section. A missing uid, or a value that is not a record, reads as null in
    /// every section but "ultras", where it is an error; the readers of each section decide what a
    /// missing record means.
    /// </summary>
    private Dictionary<string, object?>? Record(string sectionName, string uid, bool mayMiss)
    {
        object? section = Section(sectionName);
        object? value;
        bool found;
        if (section is IDictionary<string, object?> generic)
        {
            found = generic.TryGetValue(uid, out value);
        }
        else if (section is System.Collections.IDictionary typed)
        {
            // A typed map from uid to record, as a hand-built table may be.
            found = typed.Contains(uid);
            value = found ? typed[uid] : null;
        }
        else
        {
            throw new InvalidDataException(Utils.Format("static data section \"{0}\" is not a dictionary", sectionName));
        }
        if (!found && !mayMiss)
        {
            throw new KeyNotFoundException(Utils.Format("no record \"{0}\" in section \"{1}\"", uid, sectionName));
        }
        return Utils.TryGetDict(value);
    }

    public Dictionary<string, object?>? GetEntityData(string uid) => Record("entities", uid, true);

    public Dictionary<string, object?>? GetAttackData(string uid) => Record("attacks", uid, true);

    public Dictionary<string, object?>? GetCardData(string uid) => Record("cards", uid, true);

    public Dictionary<string, object?>? GetFactionData(string uid) => Record("factions", uid, true);

    public Dictionary<string, object?>? GetMapData(string uid) => Record("maps", uid, true);

    public Dictionary<string, object?>? GetUltraData(string uid) => Record("ultras", uid, false);

    // ---- constants ----

    public void InitializeProperties()
    {
        Dictionary<string, object?> c = Constants
            ?? throw new InvalidDataException("static data section \"constants\" is not a dictionary");

        ticksPerSecond = Int(c, "tick_rate");
        tickIntervalMsec = Int(c, "tick_interval");
        tickIntervalSec = Fixed.Create(tickIntervalMsec) / 1000;
        playSnap = Fixed.Create(Int(c, "match_play_snap"));
        mapHqDetectRatio = Percent(c, "map_hq_detect_ratio");
        mpMultiplier = Int(c, "match_mp_multiplier");
        unlockTickForSlot.Clear();
        for (int i = 1; i <= SLOT_COUNT; i++)
        {
            unlockTickForSlot.Add(Int(c, Utils.Format("combat_slot_{0}_ticks", i)));
        }
        squadOffsets.Clear();
        for (int n = 1; n <= SQUAD_SIZES; n++)
        {
            string key = Utils.Format("combat_squad_{0}", n);
            squadOffsets[n] = ParseFormation(Utils.Require(c, key, "constants", null), key);
        }
        matchMaxTicks = Int(c, "match_maximum_ticks");
        matchVictoryTicks = Int(c, "match_victory_ticks");
        matchSummaryTicks = Int(c, "match_summary_ticks");
        matchWarmupTicks = Int(c, "match_warmup_ticks");
        matchRegulationTailTicks = Int(c, "match_regulation_tail_ticks");
        matchMaximumOTTicks = Int(c, "match_maximum_ot_ticks");
        flagSize = Fixed.Create(Int(c, "match_flag_size"));
        flagCaptureTicks = Int(c, "match_flag_capture_ticks");
        flagDecaptureTicks = Int(c, "match_flag_decapture_ticks");
        gravityVelocity = Fixed.Create(Int(c, "gravity_velocity_per_second"));
        maxMp = Int(c, "match_mp_max");
        mpRate = Fixed.Create(Int(c, "match_mp_rate_per_tick"));
        mpRateOvertime = Fixed.Create(Int(c, "match_mp_rate_per_ot_tick"));
        mpRateHQDestroyed = Fixed.Create(Int(c, "match_mp_rate_hq_destroyed_tick"));
        mpRatePercentDropPerPop = Percent(c, "match_mp_rate_reduction_per_pop");
        mpRateLossPerMember = Percent(c, "match_mp_rate_percent_drop_per_player");
        mpFreePopCount = Int(c, "match_mp_free_pop_count");
        mpOvertimeTowerBonus = Int(c, "match_overtime_tower_mp_bonus");
        flagCaptureMP = Int(c, "match_flag_capture_mp");
        overtimeBaseHpLossIntervalTicks = Int(c, "match_overtime_base_hp_loss_interval_ticks");
        overtimeBaseHpLossCycles = Fixed.Create(Int(c, "match_overtime_base_hp_loss_cycles"));
        overtimeStartMp = Int(c, "match_mp_ot_starting");
        maxUltra = Int(c, "combat_ultra_max");
        ultraPerTick = Int(c, "combat_ultra_per_tick");
        ultraPerBaseHp = Int(c, "combat_ultra_per_base_hp");
        ultraPerEntPop = Int(c, "combat_ultra_per_entity_pop");
        staticAccuracyBonus = Fixed.Create(Int(c, "combat_accuracy_vs_static"));
        switchTargetClipRatio = Percent(c, "combat_switch_target_clip_ratio");
        switchTargetMinClip = Percent(c, "combat_switch_target_min_clip");
        meleeRange = Fixed.Create(Int(c, "combat_melee_range"));
        meleeRangeSqr = Fixed.Pow(meleeRange, 2);
        spawnInvisTicks = Int(c, "combat_spawn_invis_ticks");
        idleReloadTicks = Int(c, "combat_idle_reload_delay_ticks");
        idleReloadThreshold = Percent(c, "combat_idle_reload_threshold");
        blockedThreshold = Fixed.Pow(Percent(c, "combat_blocked_threshold"), 2);
        blockedTicks = MillisecondsToTicks(Int(c, "combat_blocked_time"));
        deployableIgnoreFlowThreshold = Fixed.Create(Int(c, "combat_deployable_ignore_flow_threshold"));
        moveBlockedDelayTicks = Int(c, "combat_blocked_move_delay_ticks");
        impulseScale = Percent(c, "combat_impulse_scale");
        impulseDecay = Percent(c, "combat_impulse_decay");
        trampleDamage = Int(c, "combat_trample_damage");
        overhealBuffRatio = Percent(c, "combat_overheal_buff_ratio");
        chatCooldownTicks = Int(c, "chat_cooldown_ticks");
        nrmzCommonLevel = Int(c, "nrmz_common_level");
        nrmzRareLevel = Int(c, "nrmz_rare_level");
        nrmzEpicLevel = Int(c, "nrmz_epic_level");
        nrmzLegendaryLevel = Int(c, "nrmz_legendary_level");
        overtimeHpRatio = Percent(c, "match_overtime_base_hp_ratio");
    }

    private static int Int(Dictionary<string, object?> c, string key) => Utils.RequireInt(c, key, "constants", null);

    private static Fixed Percent(Dictionary<string, object?> c, string key) => Fixed.Create(Int(c, key)) / 100;

    /// <summary>"x,z;x,z;..." of integer points, in member order.</summary>
    private static List<FixedV3> ParseFormation(object? value, string key)
    {
        if (value is not string text)
        {
            throw new InvalidDataException(Utils.Format("constants: \"{0}\" is not a formation text", key));
        }
        string[] points = text.Split(';');
        List<FixedV3> offsets = new List<FixedV3>(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            string[] xz = points[i].Split(',');
            if (xz.Length != 2
                || !int.TryParse(xz[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
                || !int.TryParse(xz[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int z))
            {
                throw new InvalidDataException(Utils.Format("constants: \"{0}\" point {1} (\"{2}\") is not two integers",
                    key, i, points[i]));
            }
            offsets.Add(FixedV3.Create(Fixed.Create(x), Fixed.ZERO, Fixed.Create(z)));
        }
        return offsets;
    }

    // ---- time ----

    public int MillisecondsToTicks(int milliseconds)
    {
        Fixed r = Fixed.Round(Fixed.Create(milliseconds) / tickIntervalMsec);
        return Fixed.Max(Fixed.ZERO, r).ToInt();
    }

    public int TicksToMilliseconds(int ticks) => ticks * tickIntervalMsec;

    public int SecondsToTicks(Fixed seconds) => MillisecondsToTicks((seconds * 1000).ToInt());

    public int SecondsToTicks(int seconds) => MillisecondsToTicks(seconds * 1000);

    public Fixed TicksToSeconds(int ticks) => tickIntervalSec * ticks;

    public int SnapValue(int v, Fixed snap)
    {
        Fixed q = Fixed.Round(Fixed.Create(v) / snap);
        return (q * snap).ToInt();
    }

    /// <summary>The tick at which regulation ends.</summary>
    public int TimelimitTicks
    {
        get
        {
            if (options != null && options.TimelimitRegulationSecs > 0)
            {
                return matchWarmupTicks + options.TimelimitRegulationSecs * ticksPerSecond;
            }
            return matchWarmupTicks + matchMaxTicks;
        }
    }

    // ---- formations ----

    /// <summary>
    /// Offset of member index of a squad of count members of radius xzRadius whose centre line is at
    /// depth zSpawnPos; card plays and the client's prediction of them place members with it.
    /// </summary>
    public FixedV3 GetSquadOffsetForRadius(Team.TeamId teamId, int index, int count, Fixed xzRadius, Fixed zSpawnPos)
    {
        return GetSquadOffsetForRadius(teamId, index, count, xzRadius, zSpawnPos, world.widthHalf);
    }

    /// <summary>
    /// Offset of member index of a squad of count, for a battlefield of half width widthHalf. The whole
    /// formation moves along z as one block just far enough to keep every member's edge on the field.
    /// </summary>
    internal FixedV3 GetSquadOffsetForRadius(Team.TeamId teamId, int index, int count, Fixed xzRadius,
        Fixed zSpawnPos, Fixed widthHalf)
    {
        List<FixedV3> formation = squadOffsets[count];
        Fixed s = xzRadius * SQUAD_SPACING;
        Fixed hiZ = Fixed.ZERO;
        Fixed loZ = Fixed.ZERO;
        for (int i = 0; i < count; i++)
        {
            Fixed z = (formation[i] * s).z;
            hiZ = Fixed.Max(hiZ, z);
            loZ = Fixed.Min(loZ, z);
        }
        Fixed front = hiZ + xzRadius;
        Fixed back = loZ - xzRadius;
        Fixed shift = Fixed.ZERO;
        if (zSpawnPos + front > widthHalf)
        {
            shift = zSpawnPos + front - widthHalf;
        }
        else if (zSpawnPos + back < -widthHalf)
        {
            shift = zSpawnPos + back + widthHalf;
        }
        FixedV3 q = formation[index];
        q.x = q.x * (teamId == Team.TeamId.TeamA ? -1 : 1);
        FixedV3 result = q * s;
        result.z -= shift;
        return result;
    }

    // ---- teams ----

    public Team? GetTeamById(Team.TeamId id)
    {
        switch (id)
        {
            case Team.TeamId.None:
                return teamN;
            case Team.TeamId.TeamA:
                return teamA;
            case Team.TeamId.TeamB:
                return teamB;
            default:
                return null;
        }
    }

    public Team? GetEnemyTeam(Team.TeamId id)
    {
        switch (id)
        {
            case Team.TeamId.TeamA:
                return teamB;
            case Team.TeamId.TeamB:
                return teamA;
            default:
                return teamN;
        }
    }

    // ---- events ----

    private bool DropsEvents => isServer && !isDebug;

    /// <summary>Whether raised events are kept: a server's are dropped as raised, so the events raised for every
    /// moving entity every tick need not be made there at all. Nothing in the simulation reads its own events.</summary>
    public bool KeepsEvents => !DropsEvents;

    /// <summary>Hands a freshly created event to the tick being computed, or queues it for the next one.</summary>
    public void AddSimEvent(SimulationEvent se)
    {
        if (simUpdate == null)
        {
            _exoticSimEvents.Add(se);
        }
        else if (DropsEvents)
        {
            se.Release();
        }
        else
        {
            simUpdate.AddEvent(se);
        }
    }

    /// <summary>Opens the tick's update with the events raised between ticks.</summary>
    public void AddExoticSimEvents()
    {
        if (simUpdate == null || _exoticSimEvents.Count == 0)
        {
            return;
        }
        if (DropsEvents)
        {
            for (int i = 0; i < _exoticSimEvents.Count; i++)
            {
                _exoticSimEvents[i].Release();
            }
        }
        else
        {
            simUpdate.AddEvents(_exoticSimEvents);
        }
        _exoticSimEvents.Clear();
    }
}
