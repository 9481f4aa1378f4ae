namespace Vornel.Engine.UI;

/// <summary>The motion rules of a scroll view, one axis at a time.</summary>
internal static class ScrollPhysics
{
    /// <summary>Below this speed (units per second) a gliding or springing content stops.</summary>
    public const float REST_SPEED = 1f;

    /// <summary>An elastic return closer than this to the edge lands on it.</summary>
    public const float REST_DISTANCE = 0.5f;

    // The spring is stiff enough that a return from rest is within a hundredth of a unit of a 100-unit overshoot
    // after Elasticity seconds.
    private const float STIFFNESS = 10f;

    /// <summary>
    /// One step of a critically damped spring pulling <paramref name="displacement"/> (content beyond the edge) to
    /// zero. Exact for any step, so a long frame cannot make it overshoot the other way or blow up.
    /// </summary>
    public static void Spring(ref float displacement, ref float velocity, float elasticity, float dt)
    {
        if (elasticity <= 0f)
        {
            displacement = 0f;
            velocity = 0f;
            return;
        }
        var omega = STIFFNESS / elasticity;
        var decay = MathF.Exp(-omega * dt);
        var a = velocity + omega * displacement;
        var x = (displacement + a * dt) * decay;
        var v = (velocity - omega * a * dt) * decay;
        // Near the edge and not heading away from it: land.
        if (MathF.Abs(x) < REST_DISTANCE && (MathF.Abs(v) < REST_SPEED || MathF.Sign(v) != MathF.Sign(x)))
        {
            x = 0f;
            v = 0f;
        }
        displacement = x;
        velocity = v;
    }

    /// <summary>Inertia: the share <paramref name="rate"/> of the velocity is kept per second.</summary>
    public static float Decelerate(float velocity, float rate, float dt)
    {
        velocity *= MathF.Pow(Math.Clamp(rate, 0f, 1f), dt);
        return MathF.Abs(velocity) < REST_SPEED ? 0f : velocity;
    }

    /// <summary>
    /// How far the content follows a pull of <paramref name="overshoot"/> units beyond the edge: nearly one for one
    /// at first, then less and less, never more than the view's size.
    /// </summary>
    public static float Rubber(float overshoot, float viewSize)
    {
        if (viewSize <= 0f)
            return 0f;
        return (1f - 1f / (MathF.Abs(overshoot) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overshoot);
    }

    /// <summary>
    /// The shift that brings content [<paramref name="contentMin"/>, <paramref name="contentMax"/>] back inside the
    /// view on one axis: content that starts after the view's start goes back to it, else content that ends before
    /// the view's end goes forward to it. Content smaller than the view is treated as the view's size, placed by its
    /// pivot, so it rests where its pivot says.
    /// </summary>
    public static float Offset(float contentMin, float contentMax, float viewMin, float viewMax, float pivot)
    {
        var excess = (viewMax - viewMin) - (contentMax - contentMin);
        if (excess > 0f)
        {
            contentMin -= excess * pivot;
            contentMax += excess * (1f - pivot);
        }
        const float EPSILON = 0.001f;
        var toStart = viewMin - contentMin;
        var toEnd = viewMax - contentMax;
        if (toStart < -EPSILON)
            return toStart;
        if (toEnd > EPSILON)
            return toEnd;
        return 0f;
    }
}
