/*
 * Flies a projectile along a parabola whose height depends on the ticks elapsed since launch.
 * Entering the state records the start tick, start position, duration and launch velocity, and
 * UpdateDirection then turns the next point of the arc into a direction and a speed. The inherited
 * Update calls UpdateSpeed first, so the speed set there is replaced by the arc's own.
 */
namespace Vornel.Sim;

/// <summary>Ballistic flight: an arc in time from the launch point, aimed one tick ahead at a time.</summary>
public class TrackGravity : TrackPoint
{
    public new const string CODE = "TG";

    public static new TrackGravity Create(int id, Entity e)
    {
        TrackGravity b = AllocBehaviour<TrackGravity>(CODE);
        b.BindAndStart(id, e, KeptTrack(b._keptGravityMove));
        return b;
    }

    private readonly GravityMove _keptGravityMove = new GravityMove();

    public class GravityMove : Track
    {
        private int _startTick;
        private FixedV3 _startPos;
        private int _durationTicks;
        private FixedV3 _XZVelocity;
        private Fixed _XZDistance;

        public override string Name => "GravityMove";

        internal override void Fill()
        {
            base.Fill();
            _startTick = 0;
            _startPos = default;
            _durationTicks = 0;
            _XZVelocity = default;
            _XZDistance = default;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            UpdateSpeed();
            Entity e = Ent;
            SimulationContext ctx = e.context;
            _startTick = ctx.ticks;
            _startPos = e.body.RootPosition;
            // At least one tick, because UpdateDirection divides by this value.
            int durationTicks = ctx.MillisecondsToTicks(e.moveTime.ToInt());
            _durationTicks = durationTicks < 1 ? 1 : durationTicks;
            // Must be read before the UpdateDirection call below, which overwrites the body's
            // direction and velocityFactor.
            _XZVelocity = e.body.Velocity;
            _XZDistance = e.engageSpeed * (e.moveTime / 1000);
            UpdateDirection();
        }

        public override void UpdateDirection()
        {
            Entity e = Ent;
            RigidBody body = e.body;
            if (body.velocityFactor <= 0)
            {
                return;
            }
            SimulationContext ctx = e.context;
            // The added 1 aims at the end of the coming tick: with a duration of 10, f is 0.1 on
            // the launch tick and 1 nine ticks later.
            Fixed f = (Fixed.Create(ctx.ticks - _startTick) + 1) / _durationTicks;
            FixedV3 root = body.RootPosition;
            // Equals gravRatio * f * (1 - f): a ratio of 4 gives 1 at f = 0.5 and 0 at f = 1, back
            // at launch height. Beyond that it is negative, so the fall continues.
            Fixed h = ((-e.gravRatio) * f) * f + e.gravRatio * f;
            // Height is measured from the launch point, while x and z step on from the current
            // root.
            FixedV3 p = FixedV3.Create(root.x + _XZVelocity.x * ctx.tickIntervalSec, _startPos.y + _XZDistance * h,
                root.z + _XZVelocity.z * ctx.tickIntervalSec);
            FixedV3 d = p - root;
            Fixed length = d.Length();
            d.NormalizeWithLength(length);
            body.direction = d;
            // The speed that covers this step in one tick: a length of 0.5 over 0.1 s gives 5.
            body.velocityFactor = length / ctx.tickIntervalSec;
        }
    }
}
