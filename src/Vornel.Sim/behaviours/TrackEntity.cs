/*
 * Steers a projectile at the entity held in attackTargets under this behaviour's id; TrackPoint's
 * state supplies the update loop, speed, sticky hits and ground stop, and only the direction step
 * is replaced.
 */
namespace Vornel.Sim;

/// <summary>Homing flight: turns toward the target stored under its own slot, or flies straight without one.</summary>
public class TrackEntity : TrackPoint
{
    public new const string CODE = "TE";

    public static new TrackEntity Create(int id, Entity e)
    {
        TrackEntity b = AllocBehaviour<TrackEntity>(CODE);
        b.BindAndStart(id, e, KeptTrack(b._keptFollow));
        return b;
    }

    private readonly Follow _keptFollow = new Follow();

    public class Follow : Track
    {
        public override string Name => "Follow";

        public override void UpdateDirection()
        {
            Entity e = Ent;
            RigidBody body = e.body;
            FixedV3 wanted = body.direction;
            // Looked up on every call, so a changed entry takes effect at the next update; without
            // an entry, or once the target is dead, wanted stays the current direction.
            if (e.attackTargets.TryGetValue(Bhvr!.id, out EntityReference r))
            {
                Entity? target = r.RefIfNotDead;
                if (target != null)
                {
                    wanted = target.body.CenterPosition - body.CenterPosition;
                    // Drops the distance and keeps the bearing: an offset of (3, 0, 4) becomes
                    // (0.6, 0, 0.8).
                    wanted.Normalize();
                }
            }
            body.AddDesiredDirection(wanted, RigidBody.DirectionPriority.Move, 1, false);
        }
    }
}
