using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Vornel.Sim;

/// <summary>
/// What simulations use while they step besides their own state: the object pools, the scratch shapes and lists
/// of the queries and weapons, and the slots of the target sort. One per thread, made whole on the thread's first
/// use, so that simulations on different threads step at once while those of one thread share it as they take
/// turns. A simulation is made, stepped and destroyed on one thread: its objects go back to the pools they came
/// from. Code that has a <see cref="SimulationContext"/> reaches it through <see cref="SimulationContext.scratch"/>
/// (a field read), the rest through <see cref="Current"/>.
/// </summary>
internal sealed class SimulationScratch
{
    [ThreadStatic] private static SimulationScratch? _current;

    /// <summary>The calling thread's scratch, made on its first use.</summary>
    public static SimulationScratch Current
    {
        // Compiled when first called rather than ahead of time: precompiled code reaches a thread's own fields
        // through a slow helper, and every pooled event is taken through here.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => _current ?? Make();
    }

    // Object pools, sized up front for a crowded 3v3 battle so that a battle never makes new objects mid-tick.
    // Every unit holds its weapons and every shell a copy of the one that fired it: more than 160 attacks at once.
    public Pool<Attack> attacks = null!;
    public Pool<Entity> entities = null!;
    public Pool<RigidBody> bodies = null!;
    /// <summary>A crowded 3v3 battle holds more than 200 query records at once.</summary>
    public Pool<EntityDistance> distances = null!;
    public Pool<PlayerAction> actions = null!;
    public Pool<Squad> squads = null!;
    public Pool<SimulationUpdate> updates = null!;
    /// <summary>The larger impulse arrays the bodies of a crowd borrow.</summary>
    public readonly ImpulseArrays impulseArrays = new ImpulseArrays();
    /// <summary>One pool per event type, indexed by the type's value.</summary>
    public readonly object?[] eventPools = new object?[(int)SimEventType.None + 1];
    /// <summary>One pool per behaviour class, under the class's short code; looked up by key only.</summary>
    public readonly Dictionary<string, object> behaviourPools = new Dictionary<string, object>();
    /// <summary>Map objects of this thread's destroyed worlds, taken again by its next ones.</summary>
    public readonly Queue<DynamicWorldEntity> dynamicMapObjects = new Queue<DynamicWorldEntity>();
    public readonly Queue<StaticWorldEntity> staticMapObjects = new Queue<StaticWorldEntity>();
    // The per-entity rooms of the range tests and the collision pass, by list position (see World.Places and
    // World.TakeExtents): one set for the thread, used by whichever world steps, instead of 32 KB in every world.
    // Room for a crowded battle, grown once by a larger one.
    public long[] places = new long[4 * 256];
    public readonly StripIndex placesIndex = new StripIndex(new long[4 * 256]);
    /// <summary>The world whose places <see cref="places"/> holds; another world's query takes them again.</summary>
    public object? placesOwner;
    /// <summary>The world whose tick ran last on this thread (see World.PrefetchIfCold).</summary>
    public object? lastStepped;
    public long[] extents = new long[4 * 256];
    public readonly StripIndex extentsIndex = new StripIndex(new long[4 * 256]);
    /// <summary>Detection lists for the units of a crowd, lent while a query sees more than a unit's own list
    /// holds; some made up front, so that a crowd forming mid-battle allocates nothing.</summary>
    public readonly Stack<List<EntityDistance>> detectedLists = MakeDetectedLists();
    public const int DETECTED_WIDE = 128;
    private const int DETECTED_LISTS_MADE = 48;

    private static Stack<List<EntityDistance>> MakeDetectedLists()
    {
        Stack<List<EntityDistance>> lists = new Stack<List<EntityDistance>>(2 * DETECTED_LISTS_MADE);
        for (int i = 0; i < DETECTED_LISTS_MADE; i++)
        {
            lists.Push(new List<EntityDistance>(DETECTED_WIDE));
        }
        return lists;
    }

    // The weapon and the search whose query runs on the thread, read by the one filter each shares: a filter
    // delegate bound to every weapon and search was 64 bytes apiece in every live match.
    public Attack? filteringAttack;
    public SearchForTargetAndAttack? filteringSearch;

    /// <summary>The AI goals' lists of threats and their weights while one decision picks the heaviest, emptied
    /// after it: room for a crowded battle, once per thread rather than in every goal of every match.</summary>
    public readonly List<Entity> aiThreats = new List<Entity>(256);
    public readonly List<WeighedEntity> aiWeighed = new List<WeighedEntity>(256);
    /// <summary>Simulation contexts made on this thread so far.</summary>
    public int contextsMade;

    // Scratch of the world's queries and collisions: results live in these lists until the next call of the same
    // query on this thread, so callers copy what they need before asking again.
    public readonly List<EntityDistance> explosionEntities = new List<EntityDistance>(100);
    public readonly Sphere explosionSphere = new Sphere(FixedV3.ORIGIN, Fixed.ONE);
    public readonly Segment isVisibleSegment = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
    public readonly List<EntityDistance> touchingSegment = new List<EntityDistance>(100);
    public readonly Sphere touchingSegmentSphere = new Sphere(FixedV3.ORIGIN, Fixed.ONE);
    public readonly Capsule touchingSegmentCapsule = new Capsule(FixedV3.ORIGIN, Fixed.ONE, Fixed.THREE);
    public readonly World.CollisionPair collisionPair = new World.CollisionPair();
    /// <summary>The beholder whose view the line-of-sight filter tests against.</summary>
    public Entity? lineOfSightBeholder;
    public readonly World.TargetOrder targetOrder = new World.TargetOrder();

    // Scratch of the entities' moves and the weapons' shots.
    public readonly Segment moveSegment = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
    /// <summary>Its own entries: a matrix made from IDENTITY would write the identity's shared entries.</summary>
    public readonly FixedM44 fireMatrix = FixedM44.Create(FixedV3.AXIS_X, FixedV3.AXIS_Y, FixedV3.AXIS_Z, FixedV3.ZERO);
    public readonly Segment scanHitSegment = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
    public readonly Segment spawnProjectileSegment = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);
    public readonly Segment attackSegment = new Segment(FixedV3.ZERO, FixedV3.AXIS_X);

    // What every 1v1 battle of a thread holds at its busiest, by the smallest peak among seeds 1 to 12: room a
    // thread keeps per battle it steps is then never made for nothing.
    private const int BATTLE_ENTITIES = 26;
    private const int BATTLE_BODIES = 38;
    private const int BATTLE_ATTACKS = 36;
    private const int BATTLE_SQUADS = 3;
    // Query records mostly live within a tick and come straight back: only what a battle keeps between ticks (the
    // median at 90 s), since a long queue of free ones would hand out records that have left the caches.
    private const int BATTLE_DISTANCES = 5;

    /// <summary>
    /// Sizes the pools whose use grows with the armies for <paramref name="battles"/> battles stepped at once:
    /// objects made now rather than mid-tick, and kept when a battle ends rather than discarded. Taken objects are
    /// reset by their takers, so no result changes.
    /// </summary>
    public void ReserveFor(int battles)
    {
        entities.Reserve(battles * BATTLE_ENTITIES);
        bodies.Reserve(battles * BATTLE_BODIES);
        attacks.Reserve(battles * BATTLE_ATTACKS);
        squads.Reserve(battles * BATTLE_SQUADS);
        distances.Reserve(battles * BATTLE_DISTANCES);
        Behaviour.ReservePools(this, battles);
    }

    private SimulationScratch()
    {
    }

    private static SimulationScratch Make()
    {
        // Published before the pools are filled, so that anything their objects' construction reaches finds it.
        SimulationScratch s = new SimulationScratch();
        _current = s;
        s.attacks = new Pool<Attack>(256, 192);
        s.entities = new Pool<Entity>(380, 192);
        s.bodies = new Pool<RigidBody>(290, 192);
        s.distances = new Pool<EntityDistance>(1024, 384);
        s.actions = new Pool<PlayerAction>(64, 16);
        s.squads = new Pool<Squad>(256, 32);
        s.updates = new Pool<SimulationUpdate>(512, 32);
        SimulationUpdate.MakeRoom(s.updates);
        SimEventUtils.MakeAllPools(s);
        Behaviour.MakeAllPools(s);
        // The thread's square-root memo and format buffer too, so that a battle's first use does not make them.
        _ = Fixed.SqrtMemo;
        _ = Utils.FormatBuffer;
        return s;
    }
}
