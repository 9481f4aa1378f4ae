using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The physical part of an entity: root position, facing, own speed, collision shape, fading impulses
/// and ranked desired directions. Behaviours only write wishes; the entity's move turns and moves it.
/// </summary>
public class RigidBody : Pooled
{
    public struct Impulse
    {
        /// <summary>A velocity added to the body's own, in world units per second.</summary>
        public FixedV3 force;
        /// <summary>Fraction of the force lost per tick.</summary>
        public Fixed decay;
        public bool isCollision;
        /// <summary>The push came from something the unit could have walked around.</summary>
        public bool couldAvoid;
        public int timesDecayed;
    }

    public struct DesiredDirection
    {
        public FixedV3 direction;
        public int ttl;

        public readonly bool IsValid => ttl > 0;

        public void Clear()
        {
            direction = FixedV3.ZERO;
            ttl = 0;
        }
    }

    /// <summary>A lower value outranks a higher one.</summary>
    public enum DirectionPriority
    {
        Aim = 0,
        Search = 1,
        Avoid = 2,
        Move = 3,
        None = 4,
    }

    private const int SLOTS = 5;

    /// <summary>Avoidable pushes count only while they are this fresh.</summary>
    private const int AVOIDABLE_DECAY_STEPS = 6;

    public FixedV3 position;
    public FixedV3 direction;
    public Fixed velocityFactor;

    public static readonly Fixed IMPULSE_DECAY_EPSILON = Fixed.Create(1, 100);


    // A pooled body serves units and shells in turn: it keeps one shape of each kind, made with the body and
    // refitted by every Create, and its lists, so that taking a body from the pool allocates nothing.
    private ICore? _core;
    // The current shape without an interface call: the world's passes read it for every pair and candidate.
    private bool _isCapsule;
    private AABB? _box;
    private readonly Sphere _sphereCore = new Sphere(FixedV3.ORIGIN, Fixed.ONE);
    private readonly Capsule _capsuleCore = new Capsule(FixedV3.ORIGIN, Fixed.ONE, Fixed.Create(4));
    // Most bodies carry a few impulses; one in the crowd of a 3v3 overtime up to about 90. A body keeps room for a
    // few and borrows a larger array from its thread's store while it needs one, so that thousands of bodies in a
    // server's matches do not each hold room for a crowd, and a growing crowd takes arrays made up front.
    private const int OWN_IMPULSES = 8;
    private readonly Impulse[] _ownImpulses = new Impulse[OWN_IMPULSES];
    private Impulse[] _impulses;
    private int _impulseCount;
    // One slot per priority, indexed by it: values in the array, not an object each.
    private readonly DesiredDirection[] _desiredDirection = new DesiredDirection[SLOTS];

    public RigidBody()
    {
        _impulses = _ownImpulses;
    }

    public override void PreRelease()
    {
        ClearImpulses();
    }

    private void ClearImpulses()
    {
        _impulseCount = 0;
        if (_impulses != _ownImpulses)
        {
            SimulationScratch.Current.impulseArrays.Return(_impulses);
            _impulses = _ownImpulses;
        }
    }

    public static RigidBody Create(FixedV3 position, FixedV3 dimensions, bool isCenteredAtRoot, FixedV3 offset)
    {
        RigidBody rb = SimulationScratch.Current.bodies.Alloc(false);
        rb.direction = FixedV3.AXIS_X;
        rb.velocityFactor = Fixed.ZERO;
        rb.position = position;

        FixedV3 c = position;
        if (!isCenteredAtRoot)
        {
            c.y += dimensions.y / 2;
        }
        c = c + offset;

        bool capsule = dimensions.y > dimensions.x;
        Fixed r = dimensions.x / 2;
        if (capsule)
        {
            rb._capsuleCore.Position = c;
            rb._capsuleCore.Radius = r;
            rb._capsuleCore.Height = dimensions.y;
            rb._core = rb._capsuleCore;
            rb._isCapsule = true;
            rb._box = rb._capsuleCore.Box;
        }
        else
        {
            rb._sphereCore.Position = c;
            rb._sphereCore.Radius = r;
            rb._core = rb._sphereCore;
            rb._isCapsule = false;
            rb._box = rb._sphereCore.Box;
        }

        rb.ClearImpulses();
        for (int p = 0; p < SLOTS; p++)
        {
            rb._desiredDirection[p].Clear();
        }
        return rb;
    }

    // ---- geometry ----

    public ICore Core => _core!;

    internal void PrefetchParts()
    {
        World.Lines(_box, 1);
        World.Lines(_isCapsule ? _capsuleCore : _sphereCore, 1);
        World.Lines(_desiredDirection, 2);
        World.Lines(_impulses, 1);
    }

    public FixedV3 RootPosition => position;

    public FixedV3 CenterPosition => _isCapsule ? _capsuleCore.Position : _sphereCore.Position;

    public FixedV3 Dimensions => _isCapsule ? _capsuleCore.Dimensions : _sphereCore.Dimensions;

    public AABB Box => _box!;

    public Fixed RadiusXZ => Dimensions.x / 2;

    public Fixed Radius => Fixed.Max(RadiusXZ, Dimensions.y / 2);

    public bool IsTouching(RigidBody rb) => Box.IsIntersecting(rb.Box) && CoresIntersect(rb);

    private bool CoresIntersect(RigidBody rb)
    {
        if (_isCapsule)
        {
            return rb._isCapsule ? _capsuleCore.IsIntersecting(rb._capsuleCore) : _capsuleCore.IsIntersecting(rb._sphereCore);
        }
        return rb._isCapsule ? _sphereCore.IsIntersecting(rb._capsuleCore) : _sphereCore.IsIntersecting(rb._sphereCore);
    }

    public bool IsTouching(AABB b) => Box.IsIntersecting(b);

    public bool IsTouching(Sphere s) => _core!.IsIntersecting(s);

    public bool IsTouching(Segment r) => r.IsIntersecting(_core!);

    public Fixed DistanceToCenter(RigidBody rb) => _core!.DistanceToCenter(rb._core!);

    public Fixed DistanceToCenter(ICore ic) => _core!.DistanceToCenter(ic);

    public Fixed DistanceToCenterSqr(RigidBody rb) => _core!.DistanceToCenterSqr(rb._core!);

    public Fixed DistanceToCenterSqr(ICore ic) => _core!.DistanceToCenterSqr(ic);

    public Fixed DistanceToEdge(RigidBody rb) => _core!.DistanceToEdge(rb._core!);

    public Fixed DistanceToEdge(ICore ic) => _core!.DistanceToEdge(ic);

    public Fixed DistanceBetweenEdges(RigidBody rb) => _core!.DistanceBetweenEdges(rb._core!);

    public Fixed DistanceBetweenEdges(ICore ic) => _core!.DistanceBetweenEdges(ic);

    // ---- motion ----

    public FixedV3 Velocity => direction * velocityFactor + ComputeImpulse();

    public FixedV3 ComputeImpulse()
    {
        FixedV3 sum = FixedV3.ZERO;
        ReadOnlySpan<Impulse> impulses = new ReadOnlySpan<Impulse>(_impulses, 0, _impulseCount);
        for (int i = 0; i < impulses.Length; i++)
        {
            sum = sum + impulses[i].force;
        }
        return sum;
    }

    public bool HasVelocity => velocityFactor > 0;

    public bool HasImpulse => _impulseCount > 0;

    public bool IsMoving => HasVelocity || HasImpulse;

    public bool IsSelfMovingXZ => HasVelocity && (direction.x != 0 || direction.z != 0);

    public bool HasImpulsesOnlyFromAvoidableSources
    {
        get
        {
            ReadOnlySpan<Impulse> impulses = new ReadOnlySpan<Impulse>(_impulses, 0, _impulseCount);
            if (impulses.Length == 0)
            {
                return false;
            }
            for (int i = 0; i < impulses.Length; i++)
            {
                if (!impulses[i].couldAvoid || impulses[i].timesDecayed >= AVOIDABLE_DECAY_STEPS)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The active impulses, oldest first.</summary>
    internal IReadOnlyList<Impulse> Impulses => new ArraySegment<Impulse>(_impulses, 0, _impulseCount);

    public void AddImpulse(FixedV3 impulse, Fixed decay, bool isCollision, bool couldAvoid)
    {
        if (_impulseCount == _impulses.Length)
        {
            Impulse[] larger = SimulationScratch.Current.impulseArrays.Rent(_impulses.Length * 2);
            Array.Copy(_impulses, larger, _impulseCount);
            if (_impulses != _ownImpulses)
            {
                SimulationScratch.Current.impulseArrays.Return(_impulses);
            }
            _impulses = larger;
        }
        _impulses[_impulseCount++] = new Impulse
        {
            force = impulse,
            decay = decay,
            isCollision = isCollision,
            couldAvoid = couldAvoid,
            timesDecayed = 0,
        };
    }

    /// <summary>Once per tick: every impulse fades by its decay and is dropped once it is about zero.</summary>
    public void DecayImpulses()
    {
        // One pass that keeps the survivors in their order: the same list as removing each spent impulse.
        Span<Impulse> impulses = new Span<Impulse>(_impulses, 0, _impulseCount);
        int kept = 0;
        for (int i = 0; i < impulses.Length; i++)
        {
            Impulse imp = impulses[i];
            imp.force = imp.force * (Fixed.ONE - imp.decay);
            imp.timesDecayed++;
            if (!imp.force.EpsilonEquals(FixedV3.ZERO, IMPULSE_DECAY_EPSILON))
            {
                impulses[kept++] = imp;
            }
        }
        _impulseCount = kept;
        // Back in its own room once it fits: a borrowed array kept after the crowd has gone is one the next crowd's
        // bodies cannot take, and the store makes a new one.
        if (_impulses != _ownImpulses && kept <= OWN_IMPULSES)
        {
            Array.Copy(_impulses, _ownImpulses, kept);
            SimulationScratch.Current.impulseArrays.Return(_impulses);
            _impulses = _ownImpulses;
        }
    }

    public void Translate(FixedV3 t)
    {
        position.x += t.x;
        position.y += t.y;
        position.z += t.z;
        if (_isCapsule)
        {
            _capsuleCore.Translate(t);
        }
        else
        {
            _sphereCore.Translate(t);
        }
    }

    public void AddDesiredDirection(FixedV3 direction, DirectionPriority priority, int ttl, bool blend)
    {
        ref DesiredDirection slot = ref _desiredDirection[(int)priority];
        if (blend && slot.ttl > 0)
        {
            FixedV3 sum = slot.direction + direction;
            sum.Normalize();
            slot.direction = sum;
        }
        else
        {
            slot.direction = direction;
        }
        slot.ttl = ttl;
    }

    /// <summary>
    /// The best-ranked live wish from start on. With decay, every live slot from start on ages by one
    /// tick, the chosen one and those after it included.
    /// </summary>
    public FixedV3 GetDesiredDirection(bool decay, DirectionPriority start)
    {
        if ((int)start > (int)DirectionPriority.None)
        {
            return FixedV3.ZERO;
        }
        // Aging changes only the time to live: the chosen direction is read when chosen.
        bool chosen = false;
        FixedV3 wish = FixedV3.ZERO;
        for (int p = (int)start; p <= (int)DirectionPriority.None; p++)
        {
            ref DesiredDirection slot = ref _desiredDirection[p];
            if (!chosen && slot.ttl >= 1)
            {
                chosen = true;
                wish = slot.direction;
            }
            if (decay && slot.ttl > 0)
            {
                slot.ttl--;
            }
        }
        return wish;
    }

    public bool SetDirectionWithMaxRotation(FixedV3 newDir, Fixed maxRotation, bool allowYAxis)
    {
        if (newDir == direction)
        {
            return false;
        }
        FixedV3 d = GetNewDirectionWithMaxRotation(direction, newDir, maxRotation, allowYAxis);
        if (d != direction)
        {
            direction = d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Turns from toward to by at most maxRotation (Rodrigues' rotation). A turn within the limit
    /// returns the target unchanged, its height included, even for bodies that may not tilt.
    /// </summary>
    public static FixedV3 GetNewDirectionWithMaxRotation(FixedV3 from, FixedV3 to, Fixed maxRotation, bool allowYAxis)
    {
        Fixed cos = Fixed.Cos(maxRotation);
        if (FixedV3.Dot(to, from) >= cos)
        {
            return to;
        }
        FixedV3 axis = FixedV3.Cross(from, to);
        if (axis.isZero)
        {
            axis = FixedV3.AXIS_Y;
        }
        else
        {
            axis.Normalize();
        }
        Fixed sin = Fixed.Sin(maxRotation);
        FixedV3 first = from * cos;
        FixedV3 second = FixedV3.Cross(axis, from) * sin;
        FixedV3 sum = first + second;
        Fixed dot = FixedV3.Dot(axis, from);
        FixedV3 third = axis * dot;
        third = third * (Fixed.ONE - cos);
        FixedV3 v = sum + third;
        if (!allowYAxis)
        {
            v.y = Fixed.ZERO;
            v.Normalize();
        }
        return v;
    }
}
