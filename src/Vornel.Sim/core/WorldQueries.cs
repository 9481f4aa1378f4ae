using System;
using System.Collections.Generic;

namespace Vornel.Sim;

// Target and visibility queries. Results live in the thread's scratch lists until the next call of the same
// query (any caller, any world of the thread): callers copy what they need before asking again.
public partial class World
{
    /// <summary>What the visibility tests read of an attack.</summary>
    public struct AttackReach
    {
        public Fixed rangeMin;
        public Fixed rangeMax;
        /// <summary>Cosine of half the firing cone; one means no limit.</summary>
        public Fixed cosMaxAngle;
        public bool isHalfRangeGround;
        public bool isLineOfSight;
        /// <summary>Half the width of the attack's projectile, which sweeps the line of sight; 0 without one.</summary>
        public Fixed sweptRadius;

        /// <summary>Half the whole-number "w" of a projectile's "size"; 0 without projectile data.</summary>
        public static Fixed ProjectileSweptRadius(Dictionary<string, object?>? projectileEntityData)
        {
            if (projectileEntityData == null)
            {
                return Fixed.ZERO;
            }
            Dictionary<string, object?>? size = Utils.TryGetDict(projectileEntityData["size"]);
            if (size == null)
            {
                throw new InvalidCastException("projectile \"size\" is not a record");
            }
            return Utils.ToInt(size["w"]) / 2;
        }
    }

    /// <summary>Ranks target types for an attack; 0 means never a target.</summary>
    public interface ITargetPriorities
    {
        int GetTargetPriority(Entity.Type type);
    }

    private static readonly Comparison<EntityDistance> _compareTargetsByClosestDelegate = CompareTargetsClosest;

    /// <summary>
    /// The order of <see cref="SortTargets(Entity?, List{EntityDistance}, ITargetPriorities?)"/>: its slots hold
    /// the attacker and its priorities for the comparisons of one sort. One per thread, in the scratch.
    /// </summary>
    internal sealed class TargetOrder
    {
        public Entity? attacker;
        public ITargetPriorities? attack;
        public readonly Comparison<EntityDistance> compare;

        public TargetOrder()
        {
            compare = Compare;
        }

        /// <summary>Priority first, then the more damaged, then the nearer distance band, then the better angle.</summary>
        public int Compare(EntityDistance a, EntityDistance b)
        {
            if (a.entityRef.Id == b.entityRef.Id)
            {
                return 0;
            }
            Entity ea = a.entityRef.Ref!;
            Entity eb = b.entityRef.Ref!;
            int pa = 0;
            int pb = 0;
            if (attacker != null)
            {
                pa = attack!.GetTargetPriority(ea.type);
                pb = attack.GetTargetPriority(eb.type);
            }
            if (pa != pb)
            {
                return pb - pa;
            }
            Fixed ra = HealthRatio(ea);
            Fixed rb = HealthRatio(eb);
            if (ra != rb)
            {
                return ra < rb ? -1 : 1;
            }
            Fixed da = Fixed.MRound(a.Distance, DISTANCE_BAND);
            Fixed db = Fixed.MRound(b.Distance, DISTANCE_BAND);
            if (da != db)
            {
                return (da - db).ToInt();
            }
            if (b.angleCos.EpsilonEquals(a.angleCos, Fixed.EPSILON))
            {
                return 0;
            }
            return b.angleCos > a.angleCos ? 1 : -1;
        }
    }

    private static readonly Fixed MOVING_RANGE = Fixed.Create(75, 100);
    private static readonly Fixed TARGETING_MIN_RANGE = Fixed.Create(9, 10);
    private static readonly Fixed TARGETING_MAX_RANGE = Fixed.Create(11, 10);
    private static readonly Fixed SQUAD_ENGAGED_RANGE = Fixed.Create(5, 4);
    private static readonly Fixed DISTANCE_BAND = 50;

    /// <summary>The entities inside a sphere (explosions, capture zones), in list order.</summary>
    public List<EntityDistance> GetEntitiesInSphere(FixedV3 epicenter, Fixed radius, EntityFilter filter, bool entitiesAsPoints)
    {
        SimulationScratch scratch = context.scratch;
        List<EntityDistance> result = scratch.explosionEntities;
        EntityDistance.FreeList(result, 0, -1);
        Sphere sphere = scratch.explosionSphere;
        sphere.Position = epicenter;
        sphere.Radius = radius;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (!filter(e))
            {
                continue;
            }
            bool selected = entitiesAsPoints ? sphere.Contains(e.body.RootPosition) : e.CollisionOrBody.IsTouching(sphere);
            if (!selected)
            {
                continue;
            }
            Fixed d = Fixed.Max(Fixed.ZERO, sphere.DistanceToEdge(e.CollisionOrBody.Core));
            EntityDistance record = EntityDistance.Create(scratch, e, d, false);
            if (d > 0)
            {
                // The point of the entity's horizontal outline that faces the epicentre.
                FixedV3 toward = epicenter - e.body.CenterPosition;
                toward.Normalize();
                record.contact = e.CollisionOrBodySphere.Position + toward * e.body.RadiusXZ;
            }
            else
            {
                record.contact = epicenter;
            }
            result.Add(record);
        }
        return result;
    }

    /// <summary>The entities a segment crosses (shots, line of sight), in list order unless sorted.</summary>
    public List<EntityDistance> EntitiesTouchingSegment(Segment segment, bool sort, EntityFilter filter, Fixed sweptSphereRadius)
    {
        return TouchingSegment(entities, segment, sort, filter, sweptSphereRadius);
    }

    private List<EntityDistance> TouchingSegment(List<Entity> candidates, Segment segment, bool sort,
        EntityFilter filter, Fixed sweptSphereRadius)
    {
        SimulationScratch scratch = context.scratch;
        List<EntityDistance> result = scratch.touchingSegment;
        EntityDistance.FreeList(result, 0, -1);
        if (segment.LengthSquared <= 0)
        {
            return result;
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            Entity e = candidates[i];
            if (!filter(e))
            {
                continue;
            }
            ICore core = e.CollisionOrBody.Core;
            if (sweptSphereRadius > 0)
            {
                if (core is Sphere s)
                {
                    Sphere grown = scratch.touchingSegmentSphere;
                    grown.Position = s.Position;
                    grown.Radius = s.Radius + sweptSphereRadius;
                    core = grown;
                }
                else
                {
                    Capsule k = (Capsule)core;
                    Capsule grown = scratch.touchingSegmentCapsule;
                    grown.Position = k.Position;
                    grown.Radius = k.Radius + sweptSphereRadius;
                    grown.Height = k.Height + sweptSphereRadius * 2;
                    core = grown;
                }
            }
            if (!core.IsIntersecting(segment))
            {
                continue;
            }
            FixedV3 root = e.body.RootPosition;
            EntityDistance record = EntityDistance.Create(scratch, e, (root - segment.Begin).LengthSquared(), true);
            segment.DistanceToSqr(root, out record.contact);
            result.Add(record);
        }
        if (sort)
        {
            SortTargetsByClosest(result);
        }
        return result;
    }

    /// <summary>Whether beholder can see (detection) or hit (checkCanAttack) target with atk.</summary>
    public bool EntityIsVisible(Entity beholder, Entity target, in AttackReach atk, FixedV3 direction, bool checkCanAttack,
        bool isTargeting, out Fixed distanceSquared, out Fixed angleCos)
    {
        Fixed min = atk.rangeMin;
        Fixed max = atk.rangeMax + (checkCanAttack ? Fixed.ZERO : beholder.vision);
        if (context.simUpdate == null || context.ticks < target.visibleAtTick)
        {
            distanceSquared = Fixed.ZERO;
            angleCos = Fixed.ZERO;
            return false;
        }
        if (checkCanAttack && !isTargeting && beholder.body.velocityFactor > 0 && !beholder.isBlocked && atk.rangeMin == 0)
        {
            // A moving attacker only shoots at three quarters of its range.
            max = Fixed.Max(context.meleeRange, max * MOVING_RANGE);
        }
        else if (isTargeting)
        {
            // A chosen target stays visible a little beyond the acquisition range.
            min = atk.rangeMin * TARGETING_MIN_RANGE;
            max = max * TARGETING_MAX_RANGE;
        }
        if (beholder.squad != null && target.IsEqualTo(beholder.squad.FindEngagedTarget(beholder)))
        {
            // A target the squad is already fighting is followed a little further.
            max = max * SQUAD_ENGAGED_RANGE;
        }
        return IsVisibleWithin(beholder, target, in atk, direction, min, max, out distanceSquared, out angleCos);
    }

    /// <summary>The range, cone and line-of-sight tests of <see cref="EntityIsVisible(Entity, Entity, in AttackReach,
    /// FixedV3, bool, bool, out Fixed, out Fixed)"/> once its limits are known.</summary>
    private bool IsVisibleWithin(Entity beholder, Entity target, in AttackReach atk, FixedV3 direction, Fixed min,
        Fixed max, out Fixed distanceSquared, out Fixed angleCos)
    {
        // The range test is the cheapest and rejects most candidates, so it runs before the cone (a square root)
        // and the line of sight; all three are pure, so their order changes no answer.
        bool inRange = atk.rangeMin > 0
            ? IsInDonutRange(beholder, target, atk, min, max, out Fixed d2)
            : IsInSphereRange(beholder, target, atk, max, out d2);
        if (!inRange)
        {
            distanceSquared = Fixed.ZERO;
            angleCos = Fixed.ZERO;
            return false;
        }
        distanceSquared = Fixed.ZERO;
        if (!EntityIsInMinimumAngle(beholder, target, direction, atk.cosMaxAngle, out angleCos))
        {
            return false;
        }
        distanceSquared = d2;
        return !atk.isLineOfSight || IsInLineOfSight(beholder, target, in atk);
    }

    private bool IsInDonutRange(Entity beholder, Entity target, in AttackReach atk, Fixed rangeMin, Fixed rangeMax,
        out Fixed distanceSquared)
    {
        distanceSquared = (beholder.bodySphere.Position - target.bodySphere.Position).LengthSquared();
        Fixed radius = target.bodySphere.Radius;
        Fixed inner = Fixed.Max(Fixed.ZERO, rangeMin - radius);
        Fixed outer = Fixed.Max(Fixed.ZERO, rangeMax + target.stealth + radius);
        if (atk.isHalfRangeGround && Entity.IsGroundType(target.type))
        {
            inner = inner * Fixed.ONE_HALF;
            outer = outer * Fixed.ONE_HALF;
        }
        return !(distanceSquared < Fixed.Pow(inner, 2) || distanceSquared > Fixed.Pow(outer, 2));
    }

    private bool IsInSphereRange(Entity beholder, Entity target, in AttackReach atk, Fixed rangeMax, out Fixed distanceSquared)
    {
        distanceSquared = (beholder.bodySphere.Position - target.bodySphere.Position).LengthSquared();
        Fixed reach = Fixed.Max(context.meleeRange, rangeMax + target.stealth);
        if (atk.isHalfRangeGround && Entity.IsGroundType(target.type))
        {
            reach = reach * Fixed.ONE_HALF;
        }
        reach = reach + beholder.bodySphere.Radius + target.bodySphere.Radius;
        return distanceSquared <= Fixed.Pow(reach, 2);
    }

    /// <summary>
    /// The cone is measured from a building's facing or the team's forward direction; direction (the
    /// aim) only feeds angleCos, which ranks targets.
    /// </summary>
    public bool EntityIsInMinimumAngle(Entity beholder, Entity target, FixedV3 direction, Fixed cosMaxAngle, out Fixed angleCos)
    {
        angleCos = Fixed.ZERO;
        FixedV3 facing = beholder.type == Entity.Type.Building ? beholder.body.direction : beholder.team.DefaultDirection;
        FixedV3 v = target.body.CenterPosition - beholder.body.CenterPosition;
        if (direction.isZero || v.isZero)
        {
            return false;
        }
        v.Normalize();
        angleCos = FixedV3.Dot(v, direction);
        if (cosMaxAngle == Fixed.ONE)
        {
            return true;
        }
        return FixedV3.Dot(v, facing) > cosMaxAngle;
    }

    /// <summary>
    /// Nothing that blocks the beholder's view crosses the segment between the two body centres. Only
    /// map objects can block, so only they are walked; the shared segment list is refilled all the same.
    /// </summary>
    private bool IsInLineOfSight(Entity beholder, Entity target, in AttackReach atk)
    {
        SimulationScratch scratch = context.scratch;
        Segment segment = scratch.isVisibleSegment;
        segment.Begin = beholder.body.CenterPosition;
        segment.End = target.body.CenterPosition;
        scratch.lineOfSightBeholder = beholder;
        return TouchingSegment(_sightBlockers, segment, true, _filterLineOfSight, atk.sweptRadius).Count == 0;
    }

    /// <summary>Keeps map objects whose flags block the view of the current beholder's type.</summary>
    public bool FilterLineOfSight(Entity x)
    {
        return x.type == Entity.Type.World
            && (x.collFlags![(int)context.scratch.lineOfSightBeholder!.type] & (int)Entity.CollisionType.LineOfSight) != 0;
    }

    /// <summary>Which teams a target search's filter can pass, so that the others are not even walked.</summary>
    public enum TeamScope
    {
        Any,
        OwnTeam,
        OtherTeams,
    }

    /// <summary>The beholder's visible targets, best first, in its own detectedEntities list. The filter must reject
    /// every candidate outside the scope.</summary>
    public List<EntityDistance> GetVisibleEntities(Entity beholder, in AttackReach atk, ITargetPriorities priorities,
        FixedV3 direction, EntityFilter filter, TeamScope scope = TeamScope.Any)
    {
        SimulationScratch scratch = context.scratch;
        List<EntityDistance> detected = beholder.StartDetection(scratch);
        if (context.simUpdate != null)
        {
            // The detection test of every candidate, with what depends only on the beholder worked out once: the
            // filter and the tests are pure, so the squad's engaged target is the same for each candidate.
            Fixed max = atk.rangeMax + beholder.vision;
            Entity? engaged = beholder.squad?.FindEngagedTarget(beholder);
            Fixed engagedMax = max * SQUAD_ENGAGED_RANGE;
            int ticks = context.ticks;
            ReadOnlySpan<Entity> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entities);
            ReadOnlySpan<long> places = Places();
            // A bound of the range test on the ground, from the largest limit it may use and the candidate's stealth
            // and radius (plus one, for the rounding of the squares): a candidate further away on x or z fails it.
            long limit = (engaged != null ? Fixed.Max(max, engagedMax) : max).value;
            long melee = context.meleeRange.value;
            Sphere own = beholder.bodySphere;
            long bx = own.Position.x.value;
            long bz = own.Position.z.value;
            long br = own.Radius.value + Fixed.ONE.value;
            // Only the positions of the strips within the largest bound of any candidate can pass the bound.
            long most = limit + _placesMostStealth;
            most = (most > melee ? most : melee) + br + _placesMostRadius;
            StripIndex index = scratch.placesIndex;
            index.Query(bx - most, bx + most, bz - most, bz + most);
            if (scope != TeamScope.Any)
            {
                index.Drop((int)beholder.team.id, scope == TeamScope.OwnTeam);
            }
            for (int w = 0; w < index.Words; w++)
            {
                for (long marks = index.Marks(w); marks != 0; marks &= marks - 1)
                {
                    int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(marks);
                    int p = 4 * i;
                    long bound = limit + places[p + 2];
                    bound = (bound > melee ? bound : melee) + br + places[p + 3];
                    long dx = places[p] - bx;
                    long dz = places[p + 1] - bz;
                    if (dx > bound || -dx > bound || dz > bound || -dz > bound)
                    {
                        continue;
                    }
                    Entity e = all[i];
                    if (ticks < e.visibleAtTick || !filter(e))
                    {
                        continue;
                    }
                    Fixed reach = engaged != null && e.Id == engaged.Id ? engagedMax : max;
                    if (IsVisibleWithin(beholder, e, in atk, direction, atk.rangeMin, reach, out Fixed distanceSquared,
                        out Fixed angleCos))
                    {
                        EntityDistance record = EntityDistance.Create(scratch, e, distanceSquared, true);
                        record.angleCos = angleCos;
                        detected = beholder.DetectionWithRoom(scratch);
                        detected.Add(record);
                    }
                }
            }
        }
        SortTargets(scratch.targetOrder, beholder, detected, priorities);
        return detected;
    }

    // Where each entity of the list stands for the range tests (raw x and z of its body sphere's centre, then its
    // stealth and the sphere's radius), by list position, in the thread's scratch with the places by strip of the
    // ground; taken again once the list or a body moved, or another world took the room meanwhile. They follow
    // from the entities alone, so taking them again gives the same.
    private int _placesChanged = -1;
    private int _placesMoves = -1;
    // The largest stealth and radius among the places.
    private long _placesMostStealth;
    private long _placesMostRadius;

    private ReadOnlySpan<long> Places()
    {
        SimulationScratch scratch = context.scratch;
        if (scratch.placesOwner == this && _placesChanged == _entitiesChanged && _placesMoves == context.bodyMoves)
        {
            return scratch.places;
        }
        int n = entities.Count;
        if (scratch.places.Length < 4 * n)
        {
            scratch.places = new long[4 * Math.Max(n, 2 * scratch.places.Length / 4)];
        }
        long[] places = scratch.places;
        scratch.placesOwner = this;
        long stealth = 0;
        long radius = 0;
        StripIndex index = scratch.placesIndex;
        index.Begin(n, -lengthHalf.value, lengthHalf.value, -widthHalf.value, widthHalf.value);
        for (int i = 0; i < n; i++)
        {
            Entity e = entities[i];
            Sphere s = e.bodySphere;
            long x = s.Position.x.value;
            long z = s.Position.z.value;
            places[4 * i] = x;
            places[4 * i + 1] = z;
            places[4 * i + 2] = e.stealth.value;
            places[4 * i + 3] = s.Radius.value;
            stealth = Math.Max(stealth, e.stealth.value);
            radius = Math.Max(radius, s.Radius.value);
            index.AddPoint(i, x, z, (int)e.team.id);
        }
        index.End();
        _placesMostStealth = stealth;
        _placesMostRadius = radius;
        _placesChanged = _entitiesChanged;
        _placesMoves = context.bodyMoves;
        return places;
    }

    public static void SortTargets(Entity? attacker, List<EntityDistance> targets, ITargetPriorities? atk)
    {
        SortTargets(SimulationScratch.Current.targetOrder, attacker, targets, atk);
    }

    private static void SortTargets(TargetOrder order, Entity? attacker, List<EntityDistance> targets, ITargetPriorities? atk)
    {
        order.attacker = attacker;
        order.attack = atk;
        Utils.Quicksort(targets, order.compare);
    }

    /// <summary>The comparison of the last <see cref="SortTargets(Entity?, List{EntityDistance}, ITargetPriorities?)"/>
    /// on this thread.</summary>
    public static int CompareTargets(EntityDistance a, EntityDistance b) => SimulationScratch.Current.targetOrder.Compare(a, b);

    // Something without maximum health cannot be damaged: it ranks as unhurt instead of dividing by zero.
    private static Fixed HealthRatio(Entity e) => e.maxHp != 0 ? Fixed.Create(e.hp) / e.maxHp : Fixed.ONE;

    public static void SortTargetsByClosest(List<EntityDistance> targets)
    {
        Utils.Quicksort(targets, _compareTargetsByClosestDelegate);
    }

    public static int CompareTargetsClosest(EntityDistance a, EntityDistance b)
    {
        return (a.DistanceSqr - b.DistanceSqr).ToInt();
    }

    // ---- the same queries for an attack ----

    public bool EntityIsVisible(Entity beholder, Entity target, Attack atk, FixedV3 direction, bool checkCanAttack,
        bool isTargeting, out Fixed distanceSquared, out Fixed angleCos)
    {
        AttackReach reach = atk.Reach;
        return EntityIsVisible(beholder, target, in reach, direction, checkCanAttack, isTargeting, out distanceSquared,
            out angleCos);
    }

    public List<EntityDistance> GetVisibleEntities(Entity beholder, Attack atk, FixedV3 direction, EntityFilter filter,
        TeamScope scope = TeamScope.Any)
    {
        AttackReach reach = atk.Reach;
        return GetVisibleEntities(beholder, in reach, atk, direction, filter, scope);
    }

    public static void SortTargets(Entity? attacker, List<EntityDistance> targets, Attack? atk)
    {
        SortTargets(attacker, targets, (ITargetPriorities?)atk);
    }
}
