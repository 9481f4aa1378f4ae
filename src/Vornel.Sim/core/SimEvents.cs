/*
 * Defines the concrete events that report what happened in a match, from spawns, damage and shots
 * to manpower changes, captures, pings and surrenders. Code that raises one calls the static
 * Create of its class, which draws an object from a pool, tags it with a SimEventType and
 * overwrites its contents; Player.ChangeManpower, for example, hands the result to the context's
 * AddSimEvent. The base class tells what an event is about: an entity, a player, the match, or
 * none of these for explosions and world cheats. Because the objects are reused, code that needs
 * an event's values later must copy them. The ToString overrides build one line of readable text
 * for logs and play no part in the data.
 */
namespace Vornel.Sim;

// Every Create takes its event from the pool of its type and writes every field, inherited ones included.

public class SpawnEvent : EntityEvent
{
    /// <summary>
    /// The base class is EntityEvent, so the inherited id names the spawned entity and the owner
    /// needs a field of its own.
    /// </summary>
    public int playerId;
    /// <summary>The owner's side.</summary>
    public Team.TeamId team;
    public string? uid;
    public FixedV3 position;
    public FixedV3 centerPos;
    public FixedV3 direction;
    public int parentId;
    public int realLevel;
    public string? spawnAttack;
    public string? editorId;
    public string? overrideVisualId;
    public string? customId;

    /// <summary>
    /// position, centerPos and direction stand side by side and share a type, as do the four
    /// trailing texts, so a call with two of them swapped still compiles and reports a wrong spawn.
    /// The parameter order also differs from the field order above: realLevel comes before team
    /// here.
    /// </summary>
    public static SpawnEvent Create(int playerId, int id, string? uid, int realLevel, Team.TeamId team, FixedV3 position,
        FixedV3 centerPos, FixedV3 direction, int parentId, string? spawnAttack, string? editorId,
        string? overrideVisualId, string? customId)
    {
        // The object may have served an earlier spawn, so its fields can hold that spawn's values
        // until the assignments below have run. A field added to the class needs an assignment
        // here too, or an old value could leak into a new event.
        SpawnEvent e = SimEventUtils.AllocEvent<SpawnEvent>(SimEventType.Spawn);
        // Create is not told the current tick; 0 replaces whatever a reused event carried, here
        // and in the other events.
        e.tick = 0;
        e.playerId = playerId;
        e.id = id;
        e.uid = uid;
        e.realLevel = realLevel;
        e.team = team;
        e.position = position;
        e.centerPos = centerPos;
        e.direction = direction;
        e.parentId = parentId;
        e.spawnAttack = spawnAttack;
        e.editorId = editorId;
        e.overrideVisualId = overrideVisualId;
        e.customId = customId;
        return e;
    }

    /// <summary>
    /// GetType().FullName yields the runtime type with its namespace, so the line starts with
    /// "Vornel.Sim.SpawnEvent" and a tab. FormatEntityName is an argument and therefore finishes
    /// before Format starts, which matters because Utils.Format works through a shared buffer.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} {2} {3}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid), team, position);
}

/// <summary>
/// Distinct from DieEvent, with its own class, pool and tag: it carries no killer or velocity, and
/// creating one does not create the other.
/// </summary>
public class DestroyEvent : EntityEvent
{
    public string? uid;
    public bool skippable;

    public static DestroyEvent Create(int id, string? uid, bool skippable)
    {
        DestroyEvent e = SimEventUtils.AllocEvent<DestroyEvent>(SimEventType.Destroy);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.skippable = skippable;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

/// <summary>
/// The inherited id is the entity that was hit and attackerId the one that hit it, the reverse of
/// AimEvent and FireEvent, where id is the acting entity.
/// </summary>
public class DamageEvent : EntityEvent
{
    public string? uid;
    public int attackerId;
    public string? attackerUid;
    public int damage;
    public int hp;
    public int maxHp;
    public string? attackUid;
    public FixedV3 impactPos;

    /// <summary>
    /// damage, hp and maxHp are stored exactly as passed; hp is not derived by subtracting damage,
    /// so the caller must pass values that agree. The three are neighbouring integers, and a
    /// swapped pair compiles.
    /// </summary>
    public static DamageEvent Create(int id, string? uid, int attackerId, string? attackerUid, int damage, int hp,
        int maxHp, FixedV3 impactPos, string? attackUid)
    {
        DamageEvent e = SimEventUtils.AllocEvent<DamageEvent>(SimEventType.Damage);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.attackerId = attackerId;
        e.attackerUid = attackerUid;
        e.damage = damage;
        e.hp = hp;
        e.maxHp = maxHp;
        e.impactPos = impactPos;
        e.attackUid = attackUid;
        return e;
    }

    /// <summary>
    /// The attacker is printed first although it is not the event's own entity. With damage 30, hp
    /// 70 and maxHp 100 the line ends in "DMG=30 70/100HP".
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} => {2} DMG={3} {4}/{5}HP", GetType().FullName,
            SimEventUtils.FormatEntityName(attackerId, attackerUid), SimEventUtils.FormatEntityName(id, uid),
            damage, hp, maxHp);
}

/// <summary>
/// Carries the maximum without the current health, so a reader that shows both has to take the
/// latter from elsewhere.
/// </summary>
public class ChangeMaxHPEvent : EntityEvent
{
    public int maxHp;

    public static ChangeMaxHPEvent Create(int id, int maxHp)
    {
        ChangeMaxHPEvent e = SimEventUtils.AllocEvent<ChangeMaxHPEvent>(SimEventType.ChangeMaxHP);
        e.tick = 0;
        e.id = id;
        e.maxHp = maxHp;
        return e;
    }

    /// <summary>
    /// FullName is declared nullable because some generic types have none; an ordinary class like
    /// this one has a name, hence the null-forgiving mark.
    /// </summary>
    public override string ToString() => GetType().FullName!;
}

/// <summary>
/// Built like DamageEvent: the inherited id receives the health and healerId gives it. There is no
/// ToString here, so its text is whatever the base class supplies.
/// </summary>
public class HealEvent : EntityEvent
{
    public string? uid;
    public int healerId;
    public string? healerUid;
    public int healed;
    public int hp;
    public int maxHp;
    public string? attackUid;

    public static HealEvent Create(int id, string? uid, int healerId, string? healerUid, int healed, int hp, int maxHp,
        string? attackUid)
    {
        HealEvent e = SimEventUtils.AllocEvent<HealEvent>(SimEventType.Heal);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.healerId = healerId;
        e.healerUid = healerUid;
        // Stored as given and not checked against hp or maxHp.
        e.healed = healed;
        e.hp = hp;
        e.maxHp = maxHp;
        e.attackUid = attackUid;
        return e;
    }
}

public class MoveEvent : EntityEvent
{
    public string? uid;
    public FixedV3 oldPos;
    public FixedV3 newPos;
    public FixedV3 centerPos;
    public bool isImpulseOnly;
    public bool isTeleport;

    /// <summary>
    /// oldPos, newPos and centerPos share a type and follow each other; swapping the first two
    /// would report the move backwards without a compile error. The two flags are independent, and
    /// a call with both set is accepted.
    /// </summary>
    public static MoveEvent Create(int id, string? uid, FixedV3 oldPos, FixedV3 newPos, FixedV3 centerPos,
        bool isImpulseOnly, bool isTeleport)
    {
        MoveEvent e = SimEventUtils.AllocEvent<MoveEvent>(SimEventType.Move);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.oldPos = oldPos;
        e.newPos = newPos;
        e.centerPos = centerPos;
        e.isImpulseOnly = isImpulseOnly;
        e.isTeleport = isTeleport;
        return e;
    }

    /// <summary>
    /// centerPos and both flags are left out, so in a log a teleport looks like an ordinary move.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} {2} => {3}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid), oldPos, newPos);
}

public class DirectionEvent : EntityEvent
{
    public string? uid;
    public FixedV3 direction;
    public string? attackUid;
    public bool localYLock;

    public static DirectionEvent Create(int id, string? uid, FixedV3 direction, string? attackUid, bool localYLock)
    {
        DirectionEvent e = SimEventUtils.AllocEvent<DirectionEvent>(SimEventType.Direction);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.direction = direction;
        e.attackUid = attackUid;
        e.localYLock = localYLock;
        return e;
    }

    /// <summary>
    /// attackUid is printed ahead of direction, the opposite of their order in Create, and
    /// localYLock is not shown.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} {2} {3}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid), attackUid,
            direction);
}

/// <summary>
/// Has no data beyond the entity; the class and its tag are the whole message. FallEvent,
/// DeployEvent and EngageEvent have the same shape but stay separate, so that a consumer can tell
/// them apart by type.
/// </summary>
public class IdleEvent : EntityEvent
{
    public string? uid;

    public static IdleEvent Create(int id, string? uid)
    {
        IdleEvent e = SimEventUtils.AllocEvent<IdleEvent>(SimEventType.Idle);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        return e;
    }

    /// <summary>
    /// The word before the entity name repeats in readable form what the type name says:
    /// "Vornel.Sim.IdleEvent", a tab, "idle", then the entity.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\tidle {1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

public class FallEvent : EntityEvent
{
    public string? uid;

    public static FallEvent Create(int id, string? uid)
    {
        // The type argument picks the class and the enum value sets the tag, and the compiler does
        // not tie the two together. When such a method is copied for a new event both must be
        // changed, or consumers that go by the tag would take it for another kind.
        FallEvent e = SimEventUtils.AllocEvent<FallEvent>(SimEventType.Fall);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\tfall {1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

public class DeployEvent : EntityEvent
{
    public string? uid;

    public static DeployEvent Create(int id, string? uid)
    {
        DeployEvent e = SimEventUtils.AllocEvent<DeployEvent>(SimEventType.Deploy);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\tdeploys {1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

/// <summary>
/// Names the entity that engages but not its opponent; AimEvent and FireEvent have otherId for
/// that.
/// </summary>
public class EngageEvent : EntityEvent
{
    public string? uid;

    public static EngageEvent Create(int id, string? uid)
    {
        EngageEvent e = SimEventUtils.AllocEvent<EngageEvent>(SimEventType.Engage);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\tengages {1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

public class SearchEvent : EntityEvent
{
    public string? uid;
    public string? attackUid;

    /// <summary>
    /// uid belongs to the entity and attackUid to the attack. Both are nullable texts in
    /// neighbouring positions, so the compiler catches neither a swap nor a null.
    /// </summary>
    public static SearchEvent Create(int id, string? uid, string? attackUid)
    {
        SearchEvent e = SimEventUtils.AllocEvent<SearchEvent>(SimEventType.Search);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.attackUid = attackUid;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\tsearch {1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

/// <summary>
/// Has the same fields and the same Create signature as SearchEvent, so the type or the tag is what
/// separates the two.
/// </summary>
public class ReloadEvent : EntityEvent
{
    public string? uid;
    public string? attackUid;

    public static ReloadEvent Create(int id, string? uid, string? attackUid)
    {
        ReloadEvent e = SimEventUtils.AllocEvent<ReloadEvent>(SimEventType.Reload);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.attackUid = attackUid;
        return e;
    }

    /// <summary>
    /// Unlike SearchEvent there is no verb in the text; the leading type name alone says that this
    /// is a reload. attackUid is not shown.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

/// <summary>
/// Here the inherited id is the entity that aims and otherId its target, as the arrow in ToString
/// shows.
/// </summary>
public class AimEvent : EntityEvent
{
    public string? uid;
    public string? attackUid;
    public int otherId;
    public string? otherUid;

    public static AimEvent Create(int id, string? uid, string? attackUid, int otherId, string? otherUid)
    {
        AimEvent e = SimEventUtils.AllocEvent<AimEvent>(SimEventType.Aim);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.attackUid = attackUid;
        e.otherId = otherId;
        e.otherUid = otherUid;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} => {2}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid),
            SimEventUtils.FormatEntityName(otherId, otherUid));
}

public class FireEvent : EntityEvent
{
    public enum eImpactType
    {
        /// <summary>
        /// Being 0, this is also the value of an unset field, and it is what Create writes before
        /// the outcome of the shot is known.
        /// </summary>
        eNoImpact = 0,
        eUnit = 1,
        eGround = 2,
    }

    public string? uid;
    public string? attackUid;
    public int otherId;
    public string? otherUid;
    public FixedV3 startPos;
    public FixedV3 endPos;
    public eImpactType impactType;

    /// <summary>The attack fills the target, the path and the impact after it has fired.</summary>
    public static FireEvent Create(int id, string? uid, string? attackUid)
    {
        // The event is completed in two steps: Create records the shooter and the attack, and the
        // attack writes the rest into the same object later. Whoever reads the target, the path or
        // the impact must do so after that second step.
        FireEvent e = SimEventUtils.AllocEvent<FireEvent>(SimEventType.Fire);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.attackUid = attackUid;
        // From here on the fields get neutral values instead of parameters. Without these writes a
        // shot that never gets a target could show the target, path and impact of an earlier shot
        // from the pool.
        e.otherId = 0;
        e.otherUid = null;
        e.startPos = FixedV3.ZERO;
        e.endPos = FixedV3.ZERO;
        e.impactType = eImpactType.eNoImpact;
        return e;
    }

    /// <summary>
    /// The text is built from the fields at the time of the call, so before the attack has filled
    /// them in the target side shows id 0 with a null uid.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} => {2}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid),
            SimEventUtils.FormatEntityName(otherId, otherUid));
}

public class DieEvent : EntityEvent
{
    /// <summary>
    /// The four KILLER_ constants are distinct negative numbers for killerId, for deaths that have
    /// no entity to name. A consumer should test for them before looking killerId up as an entity,
    /// and a new cause needs a value not used here.
    /// </summary>
    public const int KILLER_TTL = -1;
    public const int KILLER_GROUND = -2;
    public const int KILLER_COLLISION = -3;
    public const int KILLER_OVERTIME = -4;

    public string? uid;
    public int killerId;
    public FixedV3 entVelocity;
    public string? customId;

    /// <summary>
    /// killerId is stored unchecked, be it an entity id or one of the negative constants.
    /// </summary>
    public static DieEvent Create(int id, string? uid, int killerId, FixedV3 entVelocity, string? customId)
    {
        DieEvent e = SimEventUtils.AllocEvent<DieEvent>(SimEventType.Die);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.killerId = killerId;
        e.entVelocity = entVelocity;
        e.customId = customId;
        return e;
    }

    /// <summary>
    /// Neither the killer nor the velocity is printed; read killerId to learn the cause of a death.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid));
}

/// <summary>
/// Derives from SimulationEvent directly, so the entity behind the explosion is held in sourceId
/// and not in an inherited id. Code that handles EntityEvent objects in general will not see this
/// event.
/// </summary>
public class ExplosionEvent : SimulationEvent
{
    public int sourceId;
    public string? attackUid;
    public FixedV3 position;

    public static ExplosionEvent Create(int sourceId, string? attackUid, FixedV3 position)
    {
        ExplosionEvent e = SimEventUtils.AllocEvent<ExplosionEvent>(SimEventType.Explosion);
        e.tick = 0;
        e.sourceId = sourceId;
        e.attackUid = attackUid;
        e.position = position;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1} @ {2}", GetType().FullName, attackUid, position);
}

public class GenerateManpowerEvent : EntityEvent
{
    public string? uid;
    public int amount;
    /// <summary>The player who receives the manpower.</summary>
    public int playerId;

    /// <summary>
    /// id is the entity that generates and playerId the receiver. amount stands between them and
    /// all three are integers, so a call with mixed-up arguments compiles.
    /// </summary>
    public static GenerateManpowerEvent Create(int id, string? uid, int amount, int playerId)
    {
        GenerateManpowerEvent e = SimEventUtils.AllocEvent<GenerateManpowerEvent>(SimEventType.GenerateManpower);
        e.tick = 0;
        e.id = id;
        e.uid = uid;
        e.amount = amount;
        e.playerId = playerId;
        return e;
    }

    /// <summary>
    /// The receiving player is not part of the text.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} amount={2}", GetType().FullName, SimEventUtils.FormatEntityName(id, uid), amount);
}

/// <summary>
/// Like the start, regulation, overtime and end events below, it adds no fields to MatchEvent: the
/// class and the tag carry the meaning.
/// </summary>
public class OvertimeStartedEvent : MatchEvent
{
    public static OvertimeStartedEvent Create(int id)
    {
        OvertimeStartedEvent e = SimEventUtils.AllocEvent<OvertimeStartedEvent>(SimEventType.OvertimeStarted);
        e.tick = 0;
        e.id = id;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1}", GetType().FullName, id);
}

public class MatchStartedEvent : MatchEvent
{
    public static MatchStartedEvent Create(int id)
    {
        MatchStartedEvent e = SimEventUtils.AllocEvent<MatchStartedEvent>(SimEventType.MatchStarted);
        e.tick = 0;
        e.id = id;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1}", GetType().FullName, id);
}

public class MatchRegulationEvent : MatchEvent
{
    public static MatchRegulationEvent Create(int id)
    {
        MatchRegulationEvent e = SimEventUtils.AllocEvent<MatchRegulationEvent>(SimEventType.MatchRegulation);
        e.tick = 0;
        e.id = id;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1}", GetType().FullName, id);
}

/// <summary>
/// Not interchangeable with OvertimeStartedEvent: the tags differ, so a consumer that waits for one
/// does not react to the other.
/// </summary>
public class MatchOvertimeEvent : MatchEvent
{
    public static MatchOvertimeEvent Create(int id)
    {
        MatchOvertimeEvent e = SimEventUtils.AllocEvent<MatchOvertimeEvent>(SimEventType.MatchOvertime);
        e.tick = 0;
        e.id = id;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1}", GetType().FullName, id);
}

/// <summary>
/// Says nothing about the result; the winner travels in MatchVictoryEvent and MatchSummaryEvent.
/// </summary>
public class MatchEndedEvent : MatchEvent
{
    public static MatchEndedEvent Create(int id)
    {
        MatchEndedEvent e = SimEventUtils.AllocEvent<MatchEndedEvent>(SimEventType.MatchEnded);
        e.tick = 0;
        e.id = id;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1}", GetType().FullName, id);
}

public class MatchVictoryEvent : MatchEvent
{
    /// <summary>The winning side; None on a tie.</summary>
    public Team.TeamId winner;
    public Simulation.CompletionState state;
    public int killerId;

    public static MatchVictoryEvent Create(int id, Team.TeamId winner, Simulation.CompletionState state, int killerId)
    {
        MatchVictoryEvent e = SimEventUtils.AllocEvent<MatchVictoryEvent>(SimEventType.MatchVictory);
        e.tick = 0;
        e.id = id;
        e.winner = winner;
        e.state = state;
        e.killerId = killerId;
        return e;
    }

    /// <summary>
    /// Prints the id alone, so winner, state and killerId have to be read from the fields.
    /// </summary>
    public override string ToString() => Utils.Format("{0}\t{1}", GetType().FullName, id);
}

/// <summary>
/// Holds the winner again, this time with the overtime flag but without the completion state and
/// killer of MatchVictoryEvent. Create does not compare the two events, so the caller must give
/// both the same winner.
/// </summary>
public class MatchSummaryEvent : MatchEvent
{
    /// <summary>The winning side; None on a tie.</summary>
    public Team.TeamId winner;
    public bool isOvertime;

    public static MatchSummaryEvent Create(int id, Team.TeamId winner, bool isOvertime)
    {
        MatchSummaryEvent e = SimEventUtils.AllocEvent<MatchSummaryEvent>(SimEventType.MatchSummary);
        e.tick = 0;
        e.id = id;
        e.winner = winner;
        e.isOvertime = isOvertime;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} winner={2} isOvertime={3}", GetType().FullName, id, winner, isOvertime);
}

public class ManpowerChangeEvent : PlayerEvent
{
    /// <summary>
    /// The manpower after the change, in thousandths like Player.mp.
    /// </summary>
    public int mp;
    /// <summary>
    /// The change actually applied, not the one asked for. With a cap of 10000, a player at 9700
    /// who gains 500 without overflow ends at 10000, and delta is 300; one at 200 who loses 500
    /// ends at 0, and delta is -200.
    /// </summary>
    public int delta;

    /// <summary>
    /// delta comes before mp here although the fields are declared the other way round; both are
    /// integers, so check the order at the call.
    /// </summary>
    public static ManpowerChangeEvent Create(int playerId, int delta, int mp)
    {
        ManpowerChangeEvent e = SimEventUtils.AllocEvent<ManpowerChangeEvent>(SimEventType.ManpowerChange);
        e.tick = 0;
        e.playerId = playerId;
        e.delta = delta;
        e.mp = mp;
        return e;
    }

    /// <summary>
    /// The old value is not stored but recovered as mp - delta, which holds only while the two
    /// agree. mp 10000 with delta 300 prints "9700 =&gt; 10000 (+300)"; a negative delta brings its
    /// own minus sign, and 0 gets no sign.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} {2} => {3} ({4}{5})", GetType().FullName, playerId, mp - delta, mp,
            delta >= 1 ? "+" : "", delta);
}

/// <summary>
/// Carries the new value without a delta, so the previous one cannot be worked out from the event.
/// Player.UpdateUltra has an empty body and raises none of these.
/// </summary>
public class UltraUpdateEvent : PlayerEvent
{
    public int ultra;

    public static UltraUpdateEvent Create(int playerId, int ultra)
    {
        UltraUpdateEvent e = SimEventUtils.AllocEvent<UltraUpdateEvent>(SimEventType.UltraUpdate);
        e.tick = 0;
        e.playerId = playerId;
        e.ultra = ultra;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1} {2}", GetType().FullName, playerId, ultra);
}

public class PopulationChangeEvent : PlayerEvent
{
    public int population;
    public int delta;

    /// <summary>
    /// Same convention as ManpowerChangeEvent: first the change, then the value after it.
    /// </summary>
    public static PopulationChangeEvent Create(int playerId, int delta, int population)
    {
        PopulationChangeEvent e = SimEventUtils.AllocEvent<PopulationChangeEvent>(SimEventType.PopulationChange);
        e.tick = 0;
        e.playerId = playerId;
        e.delta = delta;
        e.population = population;
        return e;
    }

    /// <summary>
    /// The old population is computed: population 12 with delta -2 prints "14 =&gt; 12 (-2)".
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} {2} => {3} ({4}{5})", GetType().FullName, playerId, population - delta, population,
            delta >= 1 ? "+" : "", delta);
}

public class CaptureStateChangeEvent : EntityEvent
{
    public enum CaptureState
    {
        Disabled = 0,
        Enabling = 1,
        Free = 2,
        Capturing = 3,
        Paused = 4,
        Decapturing = 5,
        Captured = 6,
    }

    public CaptureState state;
    /// <summary>The owning side.</summary>
    public Team.TeamId ownerId;
    public int beginTick;
    public int endTick;

    /// <summary>
    /// owner is a side and ends up in ownerId, which despite its name is neither a player nor an
    /// entity id; the entity is the inherited id. beginTick and endTick are stored without a check
    /// of their order, and are separate from the event's own tick.
    /// </summary>
    public static CaptureStateChangeEvent Create(int id, CaptureState state, Team.TeamId owner, int beginTick,
        int endTick)
    {
        CaptureStateChangeEvent e = SimEventUtils.AllocEvent<CaptureStateChangeEvent>(SimEventType.CaptureStateChange);
        e.tick = 0;
        e.id = id;
        e.state = state;
        e.ownerId = owner;
        e.beginTick = beginTick;
        e.endTick = endTick;
        return e;
    }

    /// <summary>
    /// Owner and ticks are left out of the text, so a change in those alone prints the same line
    /// again.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\tEntity {1} now in state {2}", GetType().FullName, id, state);
}

public class PlayCardEvent : PlayerEvent
{
    public string? cardUid;
    public int count;
    public FixedV3 position;

    /// <summary>
    /// Records a play without judging it: the limits on count, manpower and units in play are
    /// tested in Player.CanPlayCard, not here.
    /// </summary>
    public static PlayCardEvent Create(int playerId, string? cardUid, int count, FixedV3 position)
    {
        PlayCardEvent e = SimEventUtils.AllocEvent<PlayCardEvent>(SimEventType.PlayCard);
        e.tick = 0;
        e.playerId = playerId;
        e.cardUid = cardUid;
        e.count = count;
        e.position = position;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} play card {2} x{3}", GetType().FullName, playerId, cardUid, count);
}

public class PingEvent : PlayerEvent
{
    /// <summary>
    /// A plain integer, where SpawnEvent uses Team.TeamId; comparing it with the enum needs a cast.
    /// </summary>
    public int teamId;
    public int pingType;
    public FixedV3 position;

    public static PingEvent Create(int playerId, int teamId, int type, FixedV3 position)
    {
        PingEvent e = SimEventUtils.AllocEvent<PingEvent>(SimEventType.PingEvent);
        e.tick = 0;
        e.playerId = playerId;
        e.teamId = teamId;
        e.pingType = type;
        e.position = position;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} ping {2} x{3}", GetType().FullName, playerId, teamId, pingType);
}

public class HintEvent : PlayerEvent
{
    public int teamId;
    /// <summary>Never set by the simulation.</summary>
    public int pingType;
    public string? card;
    public int count;
    public FixedV3 position;

    public static HintEvent Create(int playerId, int teamId, string? card, FixedV3 position, int count)
    {
        HintEvent e = SimEventUtils.AllocEvent<HintEvent>(SimEventType.HintEvent);
        e.tick = 0;
        // There is no parameter for this field, so it is cleared here to keep a reused event from
        // showing an old value.
        e.pingType = 0;
        e.playerId = playerId;
        e.teamId = teamId;
        e.card = card;
        e.position = position;
        e.count = count;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} hint {2} {3}", GetType().FullName, playerId, teamId, card);
}

/// <summary>
/// Has no ToString of its own, so the player id appears in its text only if the base class prints
/// it.
/// </summary>
public class UltraEvent : PlayerEvent
{
    public static UltraEvent Create(int playerId)
    {
        UltraEvent e = SimEventUtils.AllocEvent<UltraEvent>(SimEventType.Ultra);
        e.tick = 0;
        e.playerId = playerId;
        return e;
    }
}

public class PlayerConnectEvent : PlayerEvent
{
    public static PlayerConnectEvent Create(int playerId)
    {
        PlayerConnectEvent e = SimEventUtils.AllocEvent<PlayerConnectEvent>(SimEventType.PlayerConnect);
        e.tick = 0;
        e.playerId = playerId;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1} is connected", GetType().FullName, playerId);
}

public class PlayerDisconnectEvent : PlayerEvent
{
    public static PlayerDisconnectEvent Create(int playerId)
    {
        PlayerDisconnectEvent e = SimEventUtils.AllocEvent<PlayerDisconnectEvent>(SimEventType.PlayerDisconnect);
        e.tick = 0;
        e.playerId = playerId;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1} is disconnected", GetType().FullName, playerId);
}

public class MessageEvent : PlayerEvent
{
    /// <summary>The emote index.</summary>
    public int msgId;

    /// <summary>
    /// Neither the emote mask nor the cooldown is looked at here: Player.CanSendMessage tests both
    /// and Player.SendMessage starts the next cooldown.
    /// </summary>
    public static MessageEvent Create(int playerId, int msgId)
    {
        MessageEvent e = SimEventUtils.AllocEvent<MessageEvent>(SimEventType.Message);
        e.tick = 0;
        e.playerId = playerId;
        e.msgId = msgId;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} sends message {2}", GetType().FullName, playerId, msgId);
}

/// <summary>
/// Holds a reference to the Player object itself, so a consumer that reads it later sees that
/// player's state at that time, not at the surrender.
/// </summary>
public class SurrenderEvent : PlayerEvent
{
    /// <summary>The surrendering player of the match.</summary>
    public Player? player;
    public bool endsMatch;

    public static SurrenderEvent Create(Player player, bool endsMatch)
    {
        SurrenderEvent e = SimEventUtils.AllocEvent<SurrenderEvent>(SimEventType.Surrender);
        e.tick = 0;
        e.player = player;
        // Copied from the player so that consumers working with any PlayerEvent find the id in the
        // usual place. A null player would throw here, after the event has already been taken from
        // the pool.
        e.playerId = player.id;
        e.endsMatch = endsMatch;
        return e;
    }

    public override string ToString() => Utils.Format("{0}\t{1} has surrendered", GetType().FullName, playerId);
}

/// <summary>
/// Concerns the match as a whole, hence the base class SimulationEvent and no player id.
/// </summary>
public class WorldCheatEvent : SimulationEvent
{
    public int cheatId;
    public bool isSet;

    public static WorldCheatEvent Create(int cheatId, bool value)
    {
        WorldCheatEvent e = SimEventUtils.AllocEvent<WorldCheatEvent>(SimEventType.WorldCheat);
        e.tick = 0;
        e.cheatId = cheatId;
        e.isSet = value;
        return e;
    }

    /// <summary>
    /// The literal "world" fills the place where PlayerCheatEvent prints the player id, so both
    /// kinds of line have the same layout.
    /// </summary>
    public override string ToString() =>
        Utils.Format("{0}\t{1} cheat {2} for {3}", GetType().FullName, "world", cheatId, isSet);
}

public class PlayerCheatEvent : PlayerEvent
{
    public int cheatId;
    public bool isSet;

    /// <summary>
    /// cheatId and isSet are reported as passed; creating the event does not touch the player's
    /// switches, which change through Player.SetCheat and Player.UnsetCheat.
    /// </summary>
    public static PlayerCheatEvent Create(int playerId, int cheatId, bool isSet)
    {
        PlayerCheatEvent e = SimEventUtils.AllocEvent<PlayerCheatEvent>(SimEventType.PlayerCheat);
        e.tick = 0;
        e.playerId = playerId;
        e.cheatId = cheatId;
        e.isSet = isSet;
        return e;
    }

    public override string ToString() =>
        Utils.Format("{0}\t{1} cheat {2} for {3}", GetType().FullName, playerId, cheatId, isSet);
}
