namespace Vornel.Sim;

/// <summary>Stops once it attacks a building; the answer is worked out once per tick.</summary>
public class MoveStopToAttackBase : MoveTowardsEnemy
{
    public new const string CODE = "MSTAB";

    private int _lastTick;
    private bool _isAttackingBase;

    public static new MoveStopToAttackBase Create(int id, Entity e)
    {
        MoveStopToAttackBase b = AllocBehaviour<MoveStopToAttackBase>(CODE);
        b.Setup(id, e);
        return b;
    }

    protected override void ResetOwnFields()
    {
        _lastTick = 0;
        _isAttackingBase = false;
    }

    public override bool ShouldMove()
    {
        Entity e = entity!;
        int now = e.context.ticks;
        if (_lastTick != now)
        {
            _lastTick = now;
            _isAttackingBase = false;
            // By key, in slot order: the answer never depends on the dictionary's order.
            for (int i = 1; i <= Entity.NUM_BEHAVIOURS; i++)
            {
                if (e.attackTargets.TryGetValue(i, out EntityReference r) && !r.IsDead
                    && r.Ref!.type == Entity.Type.Building)
                {
                    _isAttackingBase = true;
                    break;
                }
            }
        }
        return base.ShouldMove() && !_isAttackingBase;
    }
}
