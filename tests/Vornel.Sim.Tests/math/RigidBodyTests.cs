/*
 * Exercises RigidBody: the shape it builds from its dimensions, pooled reuse, contact tests,
 * impulses, desired directions and limited turning. Bodies come from RigidBody.Create and go back
 * with Release, and the tests release what they create. Velocity is direction times velocityFactor
 * plus the sum of the impulses, which DecayImpulses weakens step by step. Desired directions sit
 * in one slot per priority and age only when they are read with the ageing flag set. Many impulses
 * make a body borrow an array from the shared ImpulseArrays store, so those tests compare the
 * store's free counts before and after.
 */
namespace Vornel.Sim.Tests;

public class RigidBodyTests
{
    /// <summary>
    /// A sphere of radius 1 centred on the origin; the true flag puts the centre at the given
    /// position instead of half the height above it.
    /// </summary>
    private static RigidBody Ball() => RigidBody.Create(FixedV3.ZERO, V.I(2, 2, 2), true, FixedV3.ZERO);

    /// <summary>Releases b and creates bodies until the pool hands b back (it is first in, first out).</summary>
    private static RigidBody Recycle(RigidBody b, FixedV3 dimensions)
    {
        // The body goes to the back of the queue, so the bodies already free must be drawn first.
        // They are held in others meanwhile; releasing them inside the loop would queue them again
        // behind b.
        b.Release();
        List<RigidBody> others = new List<RigidBody>();
        try
        {
            for (int i = 0; i < 300; i++)
            {
                RigidBody next = RigidBody.Create(FixedV3.ZERO, dimensions, false, FixedV3.ZERO);
                if (ReferenceEquals(next, b))
                {
                    return next;
                }
                others.Add(next);
            }
        }
        finally
        {
            // Runs on success as well, before the caller gets the body. The returned body itself
            // is not released here; that is left to the caller.
            foreach (RigidBody o in others)
            {
                o.Release();
            }
        }
        throw new Xunit.Sdk.XunitException("the released body never came back");
    }

    /// <summary>
    /// Three equal dimensions give a sphere, here of radius 5. Otherwise a capsule is built from x
    /// and y alone: the z of 20 is ignored and Dimensions reports 10, 11, 10. Radius is then half
    /// the height, 5.5, while RadiusXZ stays 5.
    /// </summary>
    [Fact]
    public void ShapeKindFollowsTheDimensions()
    {
        RigidBody sphere = RigidBody.Create(FixedV3.ZERO, V.I(10, 10, 10), false, FixedV3.ZERO);
        Sphere s = Assert.IsType<Sphere>(sphere.Core);
        Assert.Equal(Fixed.FIVE, s.Radius);
        Assert.Equal(V.I(0, 5, 0), sphere.CenterPosition);
        RigidBody capsule = RigidBody.Create(FixedV3.ZERO, V.I(10, 11, 20), false, FixedV3.ZERO);
        Capsule k = Assert.IsType<Capsule>(capsule.Core);
        Assert.Equal(Fixed.FIVE, k.Radius);
        Assert.Equal(Fixed.Create(11), k.Height);
        Assert.Equal(V.I(10, 11, 10), capsule.Dimensions);
        Assert.Equal(Fixed.FIVE, capsule.RadiusXZ);
        Assert.Equal(Fixed.Create(11) / 2, capsule.Radius);
        Assert.Equal(FixedV3.AXIS_X, capsule.direction);
        sphere.Release();
        capsule.Release();
    }

    [Fact]
    public void CentreLiesHalfTheHeightAboveTheRootPlusTheOffset()
    {
        // Half the height of 8 is 4, and the offset of -2 brings the centre to 2. The root stays
        // at the given position.
        RigidBody standing = RigidBody.Create(FixedV3.ZERO, V.I(4, 8, 4), false, V.I(0, -2, 0));
        Assert.Equal(V.I(0, 2, 0), standing.CenterPosition);
        Assert.Equal(FixedV3.ZERO, standing.RootPosition);
        RigidBody centred = RigidBody.Create(FixedV3.ZERO, V.I(4, 8, 4), true, V.I(0, -2, 0));
        Assert.Equal(V.I(0, -2, 0), centred.CenterPosition);
        standing.Release();
        centred.Release();
    }

    [Fact]
    public void RecyclingReplacesTheShapeOnlyWhenItsKindChanges()
    {
        RigidBody b = RigidBody.Create(V.I(1, 0, 0), V.I(2, 2, 2), false, FixedV3.ZERO);
        ICore ball = b.Core;
        // State is dirtied on purpose before the release, so that anything the reuse forgets to
        // reset shows up below.
        b.velocityFactor = Fixed.FIVE;
        b.direction = FixedV3.AXIS_Z;
        b.AddImpulse(V.I(1, 0, 0), Fixed.ZERO, true, true);
        b.AddDesiredDirection(FixedV3.AXIS_Z, RigidBody.DirectionPriority.Move, 3, false);

        // The same object as b, now with new dimensions, so b must not be used as a separate body
        // from here on.
        RigidBody again = Recycle(b, V.I(2, 6, 2));
        Capsule k = Assert.IsType<Capsule>(again.Core);
        Assert.NotSame(ball, k);
        Assert.Equal(V.I(0, 3, 0), again.CenterPosition);
        // Nothing of the previous use survives.
        Assert.Equal(Fixed.ZERO, again.velocityFactor);
        Assert.Equal(FixedV3.AXIS_X, again.direction);
        Assert.False(again.HasImpulse);
        Assert.Equal(FixedV3.ZERO, again.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));

        // Still a capsule, so the core object is kept and resized in place. Its axis top is the
        // centre at 6 plus half the height minus the radius: 6 + 6 - 2 = 10.
        RigidBody resized = Recycle(again, V.I(4, 12, 4));
        Assert.Same(k, resized.Core);
        Assert.Equal(Fixed.TWO, k.Radius);
        Assert.Equal(Fixed.Create(12), k.Height);
        Assert.Equal(V.I(0, 6, 0), k.Position);
        Assert.Equal(V.I(0, 10, 0), k.Sgmnt.Begin);
        Assert.Equal(V.I(-2, 0, -2), k.Box.min);
        resized.Release();
    }

    [Fact]
    public void TranslateMovesRootAndShape()
    {
        // The sphere has radius 1, so its centre starts at 1, 1, 0 and its box, after moving 3
        // along z, begins at 0, 0, 2.
        RigidBody b = RigidBody.Create(V.I(1, 0, 0), V.I(2, 2, 2), false, FixedV3.ZERO);
        b.Translate(V.I(0, 0, 3));
        Assert.Equal(V.I(1, 0, 3), b.RootPosition);
        Assert.Equal(V.I(1, 1, 3), b.CenterPosition);
        Assert.Equal(V.I(0, 0, 2), b.Box.min);
        b.Release();
    }

    /// <summary>
    /// Touching includes exact contact: radii 1 and 1 at distance 2 touch. The diagonal body is
    /// about 2.83 away, so its box passes the first test and only the shape test rejects it.
    /// </summary>
    [Fact]
    public void TouchingTestsBoxesFirstThenShapes()
    {
        RigidBody a = Ball();
        RigidBody b = RigidBody.Create(V.I(2, 0, 0), V.I(2, 2, 2), true, FixedV3.ZERO);
        RigidBody diagonal = RigidBody.Create(V.I(2, 2, 0), V.I(2, 2, 2), true, FixedV3.ZERO);
        Assert.True(a.IsTouching(b));
        // The boxes meet at an edge, the spheres do not.
        Assert.True(a.IsTouching(diagonal.Box));
        Assert.False(a.IsTouching(diagonal));
        Assert.True(a.IsTouching(new Sphere(V.I(0, 3, 0), Fixed.TWO)));
        Assert.True(a.IsTouching(new Segment(V.I(-5, 0, 0), V.I(5, 0, 0))));
        Assert.Equal(Fixed.TWO, a.DistanceToCenter(b));
        Assert.Equal(Fixed.FOUR, a.DistanceToCenterSqr(b.Core));
        // Distance to the edge subtracts only the other body's radius (2 - 1); distance between
        // edges subtracts both and gives 0.
        Assert.Equal(Fixed.ONE, a.DistanceToEdge(b));
        Assert.Equal(Fixed.ZERO, a.DistanceBetweenEdges(b));
        a.Release();
        b.Release();
        diagonal.Release();
    }

    [Fact]
    public void VelocityIsOwnSpeedPlusImpulsesInOrder()
    {
        RigidBody b = Ball();
        Assert.False(b.IsMoving);
        b.direction = FixedV3.AXIS_Z;
        b.velocityFactor = Fixed.TWO;
        Assert.True(b.IsSelfMovingXZ);
        b.AddImpulse(V.I(1, 0, 0), Fixed.ONE_HALF, true, false);
        b.AddImpulse(V.I(0, 3, 0), Fixed.ONE_HALF, false, true);
        Assert.Equal(V.I(1, 3, 0), b.ComputeImpulse());
        // The body's own speed gives 0, 0, 2 and the impulses add 1, 3, 0. Their decay rates play
        // no part until DecayImpulses runs.
        Assert.Equal(V.I(1, 3, 2), b.Velocity);
        // A vertical direction has no share in the horizontal plane, so the body is not
        // self-moving there although its factor is still 2.
        b.direction = FixedV3.AXIS_Y;
        Assert.False(b.IsSelfMovingXZ);
        b.velocityFactor = Fixed.ZERO;
        // HasVelocity looks at the body's own speed only, while IsMoving also counts the impulses
        // still present.
        Assert.False(b.HasVelocity);
        Assert.True(b.IsMoving);
        b.Release();
    }

    [Fact]
    public void HalvingImpulseIsDroppedOnceEveryComponentIsWithinTheEpsilon()
    {
        RigidBody b = Ball();
        b.AddImpulse(V.I(1, 0, 0), Fixed.ONE_HALF, false, false);
        for (int step = 1; step <= 6; step++)
        {
            b.DecayImpulses();
            Assert.Equal(step, b.Impulses[0].timesDecayed);
            // One is raw 65536 and a decay of one half halves the force at each step: step 3
            // leaves 8192, step 6 leaves 1024.
            Assert.Equal(Fixed.CreateRaw(65536 >> step), b.Impulses[0].force.x);
        }
        // 1024 is still above raw 655; the next step gives 512 and drops it.
        b.DecayImpulses();
        Assert.False(b.HasImpulse);
        b.Release();
    }

    [Fact]
    public void DecayKeepsTheOrderOfTheSurvivors()
    {
        RigidBody b = Ball();
        b.AddImpulse(V.I(1, 0, 0), Fixed.ZERO, false, false); // never fades
        b.AddImpulse(V.I(2, 0, 0), Fixed.ONE, false, false); // gone after one step
        b.AddImpulse(V.I(0, 0, 3), Fixed.ONE_QUARTER, true, false);
        b.DecayImpulses();
        Assert.Equal(2, b.Impulses.Count);
        Assert.Equal(V.I(1, 0, 0), b.Impulses[0].force);
        // A decay of a quarter keeps three quarters: 3 * 65536 * 0.75 = 147456. The entry has
        // moved up to index 1 as the one before it was removed.
        Assert.Equal(V.Raw(0, 0, 147456), b.Impulses[1].force);
        Assert.True(b.Impulses[1].isCollision);
        for (int i = 0; i < 100; i++)
        {
            b.DecayImpulses();
        }
        Assert.Single(b.Impulses);
        // An impulse with decay zero still counts its steps, 1 + 100, without losing force.
        Assert.Equal(101, b.Impulses[0].timesDecayed);
        b.Release();
    }

    [Fact]
    public void ACrowdsImpulsesOutgrowTheBodysOwnRoomInOrderAndTheBorrowedArrayGoesBack()
    {
        ImpulseArrays store = SimulationScratch.Current.impulseArrays;
        // The store is shared, so its free count is read first and later checks are relative to
        // it.
        int free128 = store.FreeCount(128);
        RigidBody b = Ball();
        Fixed decay = Fixed.ONE_QUARTER;
        for (int i = 1; i <= 100; i++)
        {
            // Even numbers get a decay of one and vanish in a single step; multiples of three
            // carry the collision flag, which must travel with its force when survivors are moved
            // up.
            b.AddImpulse(V.I(i, 0, 0), i % 2 == 0 ? Fixed.ONE : decay, i % 3 == 0, false);
        }
        Assert.Equal(100, b.Impulses.Count);
        // The sum of 1 to 100, which shows that no entry was lost while the array grew.
        Assert.Equal(V.I(5050, 0, 0), b.ComputeImpulse());
        Assert.Equal(free128 - 1, store.FreeCount(128));
        // The even ones fade at once; the odd ones stay in their order.
        b.DecayImpulses();
        Assert.Equal(50, b.Impulses.Count);
        for (int i = 0; i < 50; i++)
        {
            // Survivor i carries the original number 2i + 1: survivor 0 was 1 and survivor 49 was
            // 99, each at three quarters of its force.
            Assert.Equal(V.I(2 * i + 1, 0, 0) * (Fixed.ONE - decay), b.Impulses[i].force);
            Assert.Equal((2 * i + 1) % 3 == 0, b.Impulses[i].isCollision);
        }
        b.Release();
        Assert.Equal(free128, store.FreeCount(128));

        // Once what is left fits the body's own room, the borrowed array goes back at once (a body that keeps it
        // after its crowd has gone leaves the next crowd's bodies to make new ones), the rest in order.
        int free32 = store.FreeCount(32);
        RigidBody c = Ball();
        for (int i = 1; i <= 20; i++)
        {
            // The first 12 fade at once and leave 13 to 20, eight entries, which fit the body's
            // own room.
            c.AddImpulse(V.I(i, 0, 0), i <= 12 ? Fixed.ONE : decay, false, false);
        }
        Assert.Equal(free32 - 1, store.FreeCount(32));
        c.DecayImpulses();
        Assert.Equal(free32, store.FreeCount(32));
        Assert.Equal(8, c.Impulses.Count);
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(V.I(13 + i, 0, 0) * (Fixed.ONE - decay), c.Impulses[i].force);
        }
        // Adding after the shrink must keep working, and the release must leave the store's count
        // unchanged whether or not this ninth impulse borrows again.
        c.AddImpulse(V.I(1, 0, 0), decay, false, false);
        Assert.Equal(9, c.Impulses.Count);
        c.Release();
        Assert.Equal(free32, store.FreeCount(32));
        // Made anew, a body holds only its own room again.
        RigidBody again = Ball();
        Assert.False(again.HasImpulse);
        again.Release();
    }

    /// <summary>
    /// A body without impulses answers false. With a decay of zero the force never fades, so only
    /// age ends the state: true after five decays, false after the sixth. One impulse not marked
    /// avoidable is enough to make the answer false.
    /// </summary>
    [Fact]
    public void OnlyFreshAvoidablePushesCountAsAvoidable()
    {
        RigidBody b = Ball();
        Assert.False(b.HasImpulsesOnlyFromAvoidableSources);
        b.AddImpulse(V.I(1, 0, 0), Fixed.ZERO, true, true);
        for (int i = 0; i < 5; i++)
        {
            b.DecayImpulses();
        }
        Assert.True(b.HasImpulsesOnlyFromAvoidableSources);
        b.DecayImpulses();
        Assert.False(b.HasImpulsesOnlyFromAvoidableSources);

        RigidBody mixed = Ball();
        mixed.AddImpulse(V.I(1, 0, 0), Fixed.ZERO, true, true);
        mixed.AddImpulse(V.I(1, 0, 0), Fixed.ZERO, true, false);
        Assert.False(mixed.HasImpulsesOnlyFromAvoidableSources);
        b.Release();
        mixed.Release();
    }

    /// <summary>
    /// The slots rank Aim, Search, Move, None. A read starts at the given priority and goes down,
    /// returning the first live slot; with the flag set it also ages the live slots from there on,
    /// including those below the winner.
    /// </summary>
    [Fact]
    public void HighestLiveWishWinsAndEveryLiveSlotFromTheStartAges()
    {
        RigidBody b = Ball();
        // A duration of 0 is dead from the start, so this wish is not returned although Aim ranks
        // highest.
        b.AddDesiredDirection(FixedV3.AXIS_Y, RigidBody.DirectionPriority.Aim, 0, false);
        b.AddDesiredDirection(FixedV3.AXIS_Z, RigidBody.DirectionPriority.Search, 1, false);
        b.AddDesiredDirection(FixedV3.AXIS_X, RigidBody.DirectionPriority.Move, 1, false);
        Assert.Equal(FixedV3.AXIS_Z, b.GetDesiredDirection(true, RigidBody.DirectionPriority.Aim));
        // Search and Move both expired in that call.
        Assert.Equal(FixedV3.ZERO, b.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));

        b.AddDesiredDirection(FixedV3.AXIS_Z, RigidBody.DirectionPriority.Aim, 2, false);
        b.AddDesiredDirection(FixedV3.AXIS_X, RigidBody.DirectionPriority.Move, 2, false);
        // Starting below Aim: Aim neither chosen nor aged.
        Assert.Equal(FixedV3.AXIS_X, b.GetDesiredDirection(true, RigidBody.DirectionPriority.Search));
        // Aim still has both its steps, as the read from Search left it alone. These two reads use
        // them up, and Move runs out during the first.
        Assert.Equal(FixedV3.AXIS_Z, b.GetDesiredDirection(true, RigidBody.DirectionPriority.Aim));
        Assert.Equal(FixedV3.AXIS_Z, b.GetDesiredDirection(true, RigidBody.DirectionPriority.Aim));
        Assert.Equal(FixedV3.ZERO, b.GetDesiredDirection(true, RigidBody.DirectionPriority.Aim));

        // A read starting at the undefined value 5 returns zero and ages nothing: the None wish,
        // with one step left, is still found from Aim afterwards.
        b.AddDesiredDirection(FixedV3.AXIS_Y, RigidBody.DirectionPriority.None, 1, false);
        Assert.Equal(FixedV3.ZERO, b.GetDesiredDirection(true, (RigidBody.DirectionPriority)5));
        Assert.Equal(FixedV3.AXIS_Y, b.GetDesiredDirection(false, RigidBody.DirectionPriority.Aim));
        b.Release();
    }

    /// <summary>
    /// Blending into a dead slot stores the direction as given, length 2 included. Into a live slot
    /// it adds, 2, 0, 0 plus 0, 0, 2, and normalises the sum. The ageing read then ends the slot,
    /// so the last wish is stored unnormalised again.
    /// </summary>
    [Fact]
    public void BlendingNormalisesOnlyALiveSlot()
    {
        RigidBody b = Ball();
        b.AddDesiredDirection(V.I(2, 0, 0), RigidBody.DirectionPriority.Move, 1, true);
        Assert.Equal(V.I(2, 0, 0), b.GetDesiredDirection(false, RigidBody.DirectionPriority.Move));
        b.AddDesiredDirection(V.I(0, 0, 2), RigidBody.DirectionPriority.Move, 1, true);
        FixedV3 expected = V.I(2, 0, 2);
        expected.Normalize();
        Assert.Equal(expected, b.GetDesiredDirection(true, RigidBody.DirectionPriority.Move));
        b.AddDesiredDirection(V.I(0, 0, 3), RigidBody.DirectionPriority.Move, 1, true);
        Assert.Equal(V.I(0, 0, 3), b.GetDesiredDirection(false, RigidBody.DirectionPriority.Move));
        b.Release();
    }

    /// <summary>
    /// Opposite directions have no unique turning axis, so the vertical one is used: a limit of
    /// half pi takes the x axis to 0, 0, -1. The result is true when the direction changes and
    /// false when the body already faces the target.
    /// </summary>
    [Fact]
    public void OppositeTargetTurnsAboutTheVerticalAxis()
    {
        RigidBody b = Ball();
        Assert.True(b.SetDirectionWithMaxRotation(V.I(-1, 0, 0), Fixed.PI_HALF, false));
        Assert.Equal(V.I(0, 0, -1), b.direction);
        Assert.False(b.SetDirectionWithMaxRotation(V.I(0, 0, -1), Fixed.PI_HALF, false));
        b.Release();
    }

    /// <summary>
    /// The target is about 6 degrees from the x axis, inside the limit, so it comes back unchanged:
    /// neither normalised nor flattened, although tilting is not allowed.
    /// </summary>
    [Fact]
    public void TurnWithinTheLimitReturnsTheTargetWithItsHeightEvenForBodiesThatMayNotTilt()
    {
        FixedV3 to = FixedV3.Create(Fixed.ONE, Fixed.ONE_TENTH, Fixed.ZERO);
        Assert.Equal(to, RigidBody.GetNewDirectionWithMaxRotation(FixedV3.AXIS_X, to, Fixed.PI_QUART, false));
    }

    [Fact]
    public void LimitedTurnStaysHorizontalUnlessTiltIsAllowed()
    {
        // A quarter turn at most from x toward straight up (y).
        FixedV3 flat = RigidBody.GetNewDirectionWithMaxRotation(FixedV3.AXIS_X, V.I(-1, 1, 0), Fixed.PI_QUART, false);
        Assert.Equal(Fixed.ZERO, flat.y);
        FixedV3 tilted = RigidBody.GetNewDirectionWithMaxRotation(FixedV3.AXIS_X, V.I(-1, 1, 0), Fixed.PI_QUART, true);
        Assert.True(tilted.y > 0);
        Assert.True(tilted.x > 0);
        // The turn stops at the limit, so the x part of the unit direction is the cosine of the
        // limit angle.
        Assert.Equal(tilted.x, Fixed.Cos(Fixed.PI_QUART));
    }

    [Fact]
    public void TargetWithinTheLimitIsTakenAsItIs()
    {
        RigidBody b = Ball();
        // Within the limit: the target is taken as it is.
        Assert.True(b.SetDirectionWithMaxRotation(V.I(0, 0, 1), Fixed.PI, false));
        Assert.Equal(V.I(0, 0, 1), b.direction);
        b.Release();
    }
}
