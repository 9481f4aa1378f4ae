namespace Vornel.Sim;

/// <summary>A continuous attack that starts only once the entity has crossed the middle line.</summary>
public class CrossMiddleAndAttack : ContinuouslyAttack
{
    public new const string CODE = "CMAA";

    public static new CrossMiddleAndAttack Create(int id, Entity entity, Attack attack)
    {
        CrossMiddleAndAttack b = AllocBehaviour<CrossMiddleAndAttack>(CODE);
        b.Bind(id, entity, attack);
        b.Start(b._waitForMiddle, true);
        return b;
    }

    // The first state, which holds nothing of its own: kept with the behaviour object across its uses.
    private readonly WaitForMiddle _waitForMiddle = new WaitForMiddle();

    public class WaitForMiddle : DisableUponDeathState
    {
        public override string Name => "WaitForMiddle";

        // No death check: a dead entity waits here until its behaviour is released.
        public override UpdateResult Update()
        {
            RigidBody body = Ent.body;
            Fixed dx = body.direction.x;
            Fixed x = body.RootPosition.x;
            if ((dx == Fixed.ONE && x >= 0) || (dx == Fixed.MINUS_ONE && x <= 0))
            {
                return UpdateResult.TransitionTo(((CrossMiddleAndAttack)Bhvr!).NextAim());
            }
            return UpdateResult.Continue;
        }
    }
}
