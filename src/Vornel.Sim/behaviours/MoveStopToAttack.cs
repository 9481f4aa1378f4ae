namespace Vornel.Sim;

/// <summary>Stops while attacking, unless the attack is one that walks to its location.</summary>
public class MoveStopToAttack : MoveTowardsEnemy
{
    public new const string CODE = "MSTA";

    public static new MoveStopToAttack Create(int id, Entity e)
    {
        MoveStopToAttack b = AllocBehaviour<MoveStopToAttack>(CODE);
        b.Setup(id, e);
        return b;
    }

    public override bool ShouldMove()
    {
        Entity e = entity!;
        return base.ShouldMove() && (!e.IsAttacking || e.isReachingLocation);
    }
}
