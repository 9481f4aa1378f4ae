/*
 * Moves a projectile in a straight line and supplies the flight loop that the homing and ballistic
 * variants build on. A static Create allocates the behaviour, refills its kept state, binds it to
 * the entity and starts that state. On each Update the state either holds the projectile still,
 * after a sticky hit or on terrain, or runs UpdateSpeed and then UpdateDirection, the two steps
 * that subclasses can override.
 */
using System;

namespace Vornel.Sim;

/// <summary>Straight flight: the projectile keeps the direction it was launched in.</summary>
public class TrackPoint : Behaviour
{
    public const string CODE = "TP";

    public override int Priority => 2;

    public static TrackPoint Create(int id, Entity e)
    {
        TrackPoint b = AllocBehaviour<TrackPoint>(CODE);
        b.Bind(id, e, null);
        b._keptTrack.Fill();
        b.Start(b._keptTrack, true);
        return b;
    }

    // The flight state, made with the behaviour object, kept across its uses and filled as a new one when taken.
    private readonly Track _keptTrack = new Track();

    /// <summary>
    /// Fill is virtual, so a derived state's own fields are reset too; without this, a reused
    /// behaviour would start with the previous flight's collision flag and owner.
    /// </summary>
    protected static T KeptTrack<T>(T kept) where T : Track
    {
        kept.Fill();
        return kept;
    }

    protected void BindAndStart(int id, Entity e, State initial)
    {
        Bind(id, e, null);
        Start(initial, true);
    }

    public class Track : DisableUponDeathState
    {
        private bool _hasCollided;
        private Entity? _owner;
        /// <summary>
        /// Null unless this flight subscribed to OnCollision, which is how TransitionOut knows
        /// whether there is a handler to remove.
        /// </summary>
        private Action<Entity>? _onCollide;
        // Bound once per state object, not on every sticky flight.
        private readonly Action<Entity> _onCollideBound;

        public Track()
        {
            _onCollideBound = OnCollideWith;
        }

        public override string Name => "Track";

        /// <summary>Back to what a new state holds.</summary>
        internal virtual void Fill()
        {
            _hasCollided = false;
            _owner = null;
            _onCollide = null;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _owner = Ent;
            if (_owner.isSticky)
            {
                _onCollide = _onCollideBound;
                _owner.OnCollision += _onCollide;
            }
        }

        /// <summary>A sticky projectile stays where it hits its first enemy.</summary>
        public void OnCollideWith(Entity other)
        {
            Entity? self = _owner;
            // Hits on the projectile's own team are ignored and leave the handler subscribed, so a
            // later enemy hit still counts.
            if (self == null || other.team.id == self.team.id)
            {
                return;
            }
            // Only the flag is set here; the next Update that gets past the base check stops the
            // body.
            _hasCollided = true;
            self.OnCollision -= _onCollide;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity e = Ent;
            if (_hasCollided)
            {
                // The flag stays set until Fill, so a stuck projectile is held at zero speed on
                // every later update.
                e.body.velocityFactor = Fixed.ZERO;
            }
            else if (e.IsPhysical && e.IsRootTouchingTerrain)
            {
                // Unlike a sticky hit, this is tested afresh each time: if the root no longer
                // touches terrain, the branch below sets the speed again and flight resumes.
                e.SnapRootToGround(true);
                e.body.velocityFactor = Fixed.ZERO;
            }
            else
            {
                UpdateSpeed();
                UpdateDirection();
            }
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            // After an enemy hit the handler is already gone, and removing it again changes
            // nothing.
            if (_owner != null && _onCollide != null)
            {
                _owner.OnCollision -= _onCollide;
            }
            _owner = null;
            base.TransitionOut();
        }

        /// <summary>
        /// Empty on purpose for straight flight: the body's direction is left as it was at launch.
        /// </summary>
        public virtual void UpdateDirection()
        {
        }

        public virtual void UpdateSpeed()
        {
            Entity e = Ent;
            RigidBody body = e.body;
            if (e.accel == 0)
            {
                body.velocityFactor = e.engageSpeed;
                return;
            }
            // Speed climbs by engageSpeed * accel per second and is capped: with engageSpeed 10,
            // accel 2 and 20 ticks per second it gains 1 per update, reaching 10 from rest in ten.
            // A speed already above engageSpeed is not lowered here.
            if (body.velocityFactor < e.engageSpeed)
            {
                body.velocityFactor += (e.engageSpeed * e.accel) / e.context.ticksPerSecond;
                body.velocityFactor = Fixed.Min(e.engageSpeed, body.velocityFactor);
            }
        }
    }
}
