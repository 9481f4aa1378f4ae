namespace Vornel.Sim;

/// <summary>Stops in melee range, and also while any of its weapons reloads.</summary>
public class MoveStopToReload : MoveStopInMeleeRange
{
    public new const string CODE = "MSTR";

    public static new MoveStopToReload Create(int id, Entity e)
    {
        MoveStopToReload b = AllocBehaviour<MoveStopToReload>(CODE);
        b.Setup(id, e);
        return b;
    }

    public override bool ShouldMove()
    {
        return base.ShouldMove() && !entity!.IsReloading;
    }
}
