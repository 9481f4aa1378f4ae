namespace Vornel.Sim;

/// <summary>Stops while its primary weapon attacks, unless it walks to its location.</summary>
public class MoveStopToPrimaryAttack : MoveTowardsEnemy
{
    public new const string CODE = "MSTPA";

    public static new MoveStopToPrimaryAttack Create(int id, Entity e)
    {
        MoveStopToPrimaryAttack b = AllocBehaviour<MoveStopToPrimaryAttack>(CODE);
        b.Setup(id, e);
        return b;
    }

    public override bool ShouldMove()
    {
        Entity e = entity!;
        return base.ShouldMove() && (!e.IsAttackingWithPrimary || e.isReachingLocation);
    }
}
