/*
 * Adds a melee stopping rule to the inherited march by overriding ShouldMove, which the movement
 * states poll: false sends Move back to Idle, and true lets Idle leave again.
 */
namespace Vornel.Sim;

/// <summary>Chases its target and stops once the target's edge is within melee range.</summary>
public class MoveStopInMeleeRange : MoveTowardsEnemy
{
    public new const string CODE = "MSIMR";

    public static new MoveStopInMeleeRange Create(int id, Entity e)
    {
        MoveStopInMeleeRange b = AllocBehaviour<MoveStopInMeleeRange>(CODE);
        b.Setup(id, e);
        return b;
    }

    public override bool ShouldMove()
    {
        if (!base.ShouldMove())
        {
            return false;
        }
        Entity e = entity!;
        if (!e.HasAttackTargets)
        {
            return true;
        }
        // Having attack targets while blocked is enough to stop, whatever the distance to them.
        if (e.isBlocked)
        {
            return false;
        }
        Fixed ownRadius = e.body.RadiusXZ;
        Fixed meleeRange = e.context.meleeRange;
        FixedV3 root = e.body.RootPosition;
        for (int i = 1; i <= Entity.NUM_BEHAVIOURS; i++)
        {
            if (!e.attackTargets.TryGetValue(i, out EntityReference r))
            {
                continue;
            }
            Entity? target = r.Ref;
            if (target == null || target.IsDead)
            {
                continue;
            }
            // Both sides are squared, which spares a root. With radii 1 and 2 and a melee range of
            // 1, reach is 16, so a target whose root is 4 away stops the unit.
            Fixed reach = Fixed.Pow(ownRadius + target.body.RadiusXZ + meleeRange, 2);
            if ((root - target.body.RootPosition).LengthSquared() <= reach)
            {
                return false;
            }
        }
        return true;
    }
}
