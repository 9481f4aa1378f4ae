using System;
using System.Runtime.InteropServices;

namespace Vornel.Sim;

// Collision resolution: after every entity has moved, each pair that may touch is settled with
// impulses (applied by the bodies at the next move), projectile contacts and trample damage.
public partial class World
{
    public sealed class CollisionPair
    {
        public Entity a = null!;
        public int aId;
        public Entity b = null!;
        public int bId;

        public void UpdatePair(Entity a, Entity b)
        {
            this.a = a;
            aId = a.Id;
            this.b = b;
            bId = b.Id;
        }

        public bool BothOfType(Entity.Type t) => a.type == t && b.type == t;

        public bool OneOfType(Entity.Type t) => a.type == t || b.type == t;

        public bool OnlyOneOfType(Entity.Type t) => (a.type == t) != (b.type == t);

        public bool NoneOfType(Entity.Type t) => a.type != t && b.type != t;

        public Entity? GetOneOfType(Entity.Type t) => a.type == t ? a : b.type == t ? b : null;

        public bool BothAirUnits => IsAircraft(a.type) && IsAircraft(b.type);

        private static bool IsAircraft(Entity.Type t) => t == Entity.Type.Helicopter || t == Entity.Type.Airplane;

        /// <summary>Whether the pair interacts this tick; the cheap type tests come before the shape test.</summary>
        public bool ShouldCollide()
        {
            if (BothOfType(Entity.Type.Projectile))
            {
                return false;
            }
            if (NoneOfType(Entity.Type.World) && NoneOfType(Entity.Type.Projectile) && !BothAirUnits
                && (OneOfType(Entity.Type.Helicopter) || OneOfType(Entity.Type.Airplane)))
            {
                return false;
            }
            if (BothOfType(Entity.Type.World) || BothOfType(Entity.Type.Building)
                || (OneOfType(Entity.Type.Building) && OneOfType(Entity.Type.World)))
            {
                return false;
            }
            if (a.parentId == bId || b.parentId == aId)
            {
                return false;
            }
            Entity.CollisionDisableLevel la = a.isObstacleCollisionDisabled;
            Entity.CollisionDisableLevel lb = b.isObstacleCollisionDisabled;
            if (la > Entity.CollisionDisableLevel.None || lb > Entity.CollisionDisableLevel.None)
            {
                Entity p = la >= lb ? a : b;
                Entity q = la >= lb ? b : a;
                Entity.CollisionDisableLevel level = la >= lb ? la : lb;
                bool sameTeam = p.team.id == q.team.id;
                switch (level)
                {
                    case Entity.CollisionDisableLevel.Everything:
                        return false;
                    case Entity.CollisionDisableLevel.TeamAndWorld:
                        if (sameTeam || q.team.id == Team.TeamId.None)
                        {
                            return false;
                        }
                        break;
                    case Entity.CollisionDisableLevel.Team:
                        if (sameTeam || q is DynamicWorldEntity)
                        {
                            return false;
                        }
                        break;
                    case Entity.CollisionDisableLevel.TeamExceptBuildings:
                        if ((sameTeam && !q.isTower) || q is DynamicWorldEntity)
                        {
                            return false;
                        }
                        break;
                }
            }
            if (OnlyOneOfType(Entity.Type.World))
            {
                Entity w = GetOneOfType(Entity.Type.World)!;
                Entity other = ReferenceEquals(w, a) ? b : a;
                if ((w.collFlags![(int)other.type] & (int)Entity.CollisionType.Movement) == 0)
                {
                    return false;
                }
            }
            if (OneOfType(Entity.Type.Projectile))
            {
                return a.CollisionOrBody.IsTouching(b.CollisionOrBody);
            }
            return a.body.IsTouching(b.body);
        }
    }

    private static readonly Fixed SIDEWAYS_SHARE = Fixed.Create(1, 5);
    private static readonly FixedV3 PUSH_UP = FixedV3.Create(Fixed.ZERO, Fixed.ONE, Fixed.ZERO) * Fixed.ONE_HALF;
    private static readonly FixedV3 PUSH_DOWN = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO) * Fixed.ONE_HALF;
    private static readonly FixedV3 PUSH_POS_Z = FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.ONE);
    private static readonly FixedV3 PUSH_NEG_Z = FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.MINUS_ONE);

    /// <summary>Counts the changes of <see cref="entities"/>, so that the collision pass knows when its extents are stale.</summary>
    private int _entitiesChanged;

    // The ground extent of each entity of the list (raw x and z bounds of its body and collision boxes together),
    // by list position, in the thread's scratch: taken at the start of the collision pass and again whenever a
    // settled pair changed the list. Boxes move across the ground only in the movement pass, when spawned and when
    // teleported in thinking: never while pairs are settled.

    /// <summary>Every pair in list order, (0,1), (0,2) ... (1,2) ..., of those the strips of the ground leave; the
    /// cheap skips first.</summary>
    public void ResolveCollisions()
    {
        CollisionPair pair = context.scratch.collisionPair;
        int taken = TakeExtents();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity a = entities[i];
            // The list as it stands; a settled pair may spawn or remove entities, and then it is taken again.
            ReadOnlySpan<Entity> all = CollectionsMarshal.AsSpan(entities);
            ReadOnlySpan<long> ext = context.scratch.extents;
            Extent(a, out long aMinX, out long aMaxX, out long aMinZ, out long aMaxZ);
            StripIndex index = context.scratch.extentsIndex;
            index.Query(aMinX, aMaxX, aMinZ, aMaxZ);
            // The later positions of the strips a's extent covers: the only ones whose extent may meet it.
            for (int j = index.Next(i + 1); j >= 0 && j < all.Length; j = index.Next(j + 1))
            {
                // Apart on the ground: the exact boxes are apart too (the same comparisons on larger bounds).
                int bj = 4 * j;
                if (aMaxX < ext[bj] || aMinX > ext[bj + 1] || aMaxZ < ext[bj + 2] || aMinZ > ext[bj + 3])
                {
                    continue;
                }
                Entity b = all[j];
                if (!a.hasMoved && !b.hasMoved)
                {
                    continue;
                }
                if (!BoxesMeet(a, b))
                {
                    continue;
                }
                pair.UpdatePair(a, b);
                if (!pair.ShouldCollide())
                {
                    continue;
                }
                if (pair.OneOfType(Entity.Type.Projectile))
                {
                    // The projectile's own behaviour decides whether that is a hit.
                    Utils.FireSim(a.OnCollision, b);
                    Utils.FireSim(b.OnCollision, a);
                }
                else
                {
                    ResolvePair(pair, a, b);
                }
                all = CollectionsMarshal.AsSpan(entities);
                if (taken != _entitiesChanged)
                {
                    taken = TakeExtents();
                    ext = context.scratch.extents;
                    Extent(a, out aMinX, out aMaxX, out aMinZ, out aMaxZ);
                    index.Query(aMinX, aMaxX, aMinZ, aMaxZ);
                }
            }
        }
    }

    /// <summary>Fills the ground extents of the list as it stands; returns the change count they belong to.</summary>
    private int TakeExtents()
    {
        SimulationScratch scratch = context.scratch;
        int n = entities.Count;
        if (scratch.extents.Length < 4 * n)
        {
            scratch.extents = new long[4 * Math.Max(n, 2 * scratch.extents.Length / 4)];
        }
        long[] ext = scratch.extents;
        StripIndex index = scratch.extentsIndex;
        index.Begin(n, -lengthHalf.value, lengthHalf.value, -widthHalf.value, widthHalf.value);
        for (int i = 0; i < n; i++)
        {
            int p = 4 * i;
            Extent(entities[i], out ext[p], out ext[p + 1], out ext[p + 2], out ext[p + 3]);
            index.Add(i, ext[p], ext[p + 1], ext[p + 2], ext[p + 3]);
        }
        index.End();
        return _entitiesChanged;
    }

    private static void Extent(Entity e, out long minX, out long maxX, out long minZ, out long maxZ)
    {
        AABB box = e.body.Box;
        minX = box.min.x.value;
        maxX = box.max.x.value;
        minZ = box.min.z.value;
        maxZ = box.max.z.value;
        if (e.collision != null)
        {
            AABB c = e.collision.Box;
            minX = Math.Min(minX, c.min.x.value);
            maxX = Math.Max(maxX, c.max.x.value);
            minZ = Math.Min(minZ, c.min.z.value);
            maxZ = Math.Max(maxZ, c.max.z.value);
        }
    }

    /// <summary>
    /// The boxes of the shapes <see cref="CollisionPair.ShouldCollide"/> tests last overlap: a pure test it needs
    /// to pass, taken first because it rejects nearly every pair.
    /// </summary>
    private static bool BoxesMeet(Entity a, Entity b)
    {
        if (a.type == Entity.Type.Projectile || b.type == Entity.Type.Projectile)
        {
            return a.CollisionOrBody.Box.IsIntersecting(b.CollisionOrBody.Box);
        }
        return a.body.Box.IsIntersecting(b.body.Box);
    }

    private void ResolvePair(CollisionPair pair, Entity a, Entity b)
    {
        Fixed decay = context.impulseDecay;
        FixedV3 pa;
        FixedV3 pb;
        if (a.body.RootPosition.EpsilonEquals(b.body.RootPosition, Fixed.EPSILON))
        {
            pa = PUSH_POS_Z;
            pb = PUSH_NEG_Z;
        }
        else
        {
            FixedV3 d = b.body.CenterPosition - a.body.CenterPosition;
            Fixed t = Fixed.Abs(d.x * SIDEWAYS_SHARE);
            if (!pair.BothAirUnits || pair.BothOfType(Entity.Type.Helicopter))
            {
                d.y = Fixed.ZERO;
                if (d.isZero)
                {
                    d = FixedV3.AXIS_Z;
                }
                // A least sideways share, so that units meeting head-on slide past each other.
                if (Fixed.Abs(d.z) < t)
                {
                    d.z = d.z < 0 ? -t : t;
                }
                Fixed len = d.Length();
                Fixed overlap = (a.body.RadiusXZ + b.body.RadiusXZ) - len;
                if (overlap < Fixed.ONE_HUNDREDTH)
                {
                    return;
                }
                d.NormalizeWithLength(len);
                Fixed ma = a.Mass;
                Fixed mb = b.Mass;
                Fixed total = ma + mb;
                // Two massless bodies would divide by zero; they share the push equally.
                Fixed r = total != 0 ? ma / total : Fixed.ONE_HALF;
                pa = d * (overlap * (Fixed.ONE - r));
                pa.Invert();
                pb = d * (overlap * r);
            }
            else
            {
                bool up = a.body.position.y >= b.body.position.y;
                pa = up ? PUSH_UP : PUSH_DOWN;
                pb = up ? PUSH_DOWN : PUSH_UP;
                decay = Fixed.ONE_HALF;
            }
        }
        pa = pa * context.impulseScale;
        pb = pb * context.impulseScale;

        bool sameTeam = a.team.id == b.team.id;
        Fixed va = a.body.velocityFactor;
        Fixed vb = b.body.velocityFactor;
        // A standing unit is not shoved by a moving teammate.
        if (!(sameTeam && va == 0 && vb != 0))
        {
            if (Entity.IsMoveType(a.type))
            {
                bool couldAvoid = b.isDeployable || vb < va * Fixed.TWO_THIRD;
                a.body.AddImpulse(pa, decay, true, couldAvoid);
            }
            if (!sameTeam && Entity.IsTrample(b.type, a.type) && vb > b.engageSpeed * Fixed.ONE_HALF)
            {
                a.ChangeHealth(-context.trampleDamage, b, null, b.body.CenterPosition, false, true, false);
            }
        }
        va = a.body.velocityFactor;
        vb = b.body.velocityFactor;
        if (!(sameTeam && vb == 0 && va != 0))
        {
            if (Entity.IsMoveType(b.type))
            {
                bool couldAvoid = a.isDeployable || va < vb * Fixed.TWO_THIRD;
                b.body.AddImpulse(pb, decay, true, couldAvoid);
            }
            if (!sameTeam && Entity.IsTrample(a.type, b.type) && va > a.engageSpeed * Fixed.ONE_HALF)
            {
                b.ChangeHealth(-context.trampleDamage, a, null, a.body.CenterPosition, false, true, false);
            }
        }
    }
}
