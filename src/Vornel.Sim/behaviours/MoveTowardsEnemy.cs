/*
 * Picks a unit's direction on each update from its current target, its impulses and its location
 * run. With a target and no location run, it adds a flat unit vector towards the target and skips
 * the base class. MoveTowardsBase takes over when no target applies, when the target lies at the
 * same flat position, or while avoidable sources alone push the body inside the battlefield.
 */
namespace Vornel.Sim;

/// <summary>Walks like <see cref="MoveTowardsBase"/>, but heads straight for the unit's current target when it has one.</summary>
public class MoveTowardsEnemy : MoveTowardsBase
{
    public new const string CODE = "MTE";

    public static new MoveTowardsEnemy Create(int id, Entity e)
    {
        MoveTowardsEnemy b = AllocBehaviour<MoveTowardsEnemy>(CODE);
        b.Setup(id, e);
        return b;
    }

    public override void UpdateDirection()
    {
        Entity e = entity!;
        Entity? target = GetCurrentTarget();
        if (target != null && !e.isReachingLocation)
        {
            RigidBody body = e.body;
            SimulationContext ctx = e.context;
            bool onlyAvoidable = body.HasImpulsesOnlyFromAvoidableSources;
            if (!onlyAvoidable)
            {
                impulseSince = 0;
            }
            FixedV3 toTarget = target.body.RootPosition - body.RootPosition;
            toTarget.y = Fixed.ZERO;
            if (onlyAvoidable && !e.IsOutOfBattlefield)
            {
                if (impulseSince == 0)
                {
                    // Zero means that no push is being timed. A push first seen at tick 100 is
                    // ignored at 101 and followed from 102, when the difference exceeds 1.
                    impulseSince = ctx.ticks;
                }
                else if (ctx.ticks - impulseSince > 1)
                {
                    FixedV3 pushed = body.Velocity;
                    pushed.Normalize();
                    body.AddDesiredDirection(pushed, RigidBody.DirectionPriority.Avoid, 1, false);
                }
            }
            else if (!toTarget.isZero)
            {
                toTarget.Normalize();
                body.AddDesiredDirection(toTarget, RigidBody.DirectionPriority.Search, 1, false);
                return;
            }
        }
        base.UpdateDirection();
    }
}
