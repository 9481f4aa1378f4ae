/*
 * Runs a behaviour with a single state: entering Fall aims the body down at the entity's fallSpeed
 * and reports the fall, each update polls for root contact, and leaving the state lands the
 * entity. During the fall only direction and speed are set here; the snap on exit is the one step
 * that places the root.
 */
namespace Vornel.Sim;

/// <summary>Drops its entity straight down until its root touches the terrain.</summary>
public class FallToGround : Behaviour
{
    public const string CODE = "FTG";

    private static readonly FixedV3 DOWN = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO);

    public override int Priority => 2;

    public static FallToGround Create(int id, Entity e)
    {
        FallToGround b = AllocBehaviour<FallToGround>(CODE);
        b.Bind(id, e, null);
        b.Start(b._fall, true);
        return b;
    }

    // The one state, which holds nothing of its own: kept with the behaviour object across its uses.
    private readonly Fall _fall = new Fall();

    public class Fall : DisableUponDeathState
    {
        public override string Name => "Fall";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            e.body.direction = DOWN;
            e.body.velocityFactor = e.fallSpeed;
            e.isFalling = true;
            e.context.AddSimEvent(FallEvent.Create(e.Id, e.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return Ent.IsRootTouchingTerrain ? UpdateResult.Stop : UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            // Landing sits here rather than beside the contact test, so it also happens when the
            // base update moves the machine to another state first.
            Entity e = Ent;
            e.SnapRootToGround(true);
            e.body.velocityFactor = Fixed.ZERO;
            e.isFalling = false;
            base.TransitionOut();
        }
    }
}
