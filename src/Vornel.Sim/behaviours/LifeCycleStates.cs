namespace Vornel.Sim;

/// <summary>The end of a behaviour whose entity died: its machine stops.</summary>
public class Disabled : DisableUponDeathState
{
    public override string Name => "Disabled";

    // No death check of its own: it is where the death check leads.
    public override UpdateResult Update()
    {
        return UpdateResult.Stop;
    }
}

/// <summary>Holds a behaviour until the warm-up is over, then enters the state it was given.</summary>
public class WaitForRegulation : DisableUponDeathState
{
    private State _nextState;

    public WaitForRegulation(State nextState)
    {
        _nextState = nextState;
    }

    /// <summary>Refills a kept state as the constructor fills a new one.</summary>
    public void Fill(State nextState)
    {
        _nextState = nextState;
    }

    public override string Name => "WaitForRegulation";

    public override UpdateResult Update()
    {
        UpdateResult r = base.Update();
        if (r.IsContinue && Ctx.matchWarmupTicks < Ctx.ticks)
        {
            return UpdateResult.TransitionTo(_nextState);
        }
        return r;
    }
}

/// <summary>An entity's death: reported once, then removed.</summary>
public class Die : BehaviourState
{
    public override string Name => "Die";

    public override void TransitionIn()
    {
        base.TransitionIn();
        Entity e = Ent;
        if (e.type != Entity.Type.Projectile && e.player != null)
        {
            e.player.UpdateUltra(e.population * e.context.ultraPerEntPop, false);
        }
        e.context.AddSimEvent(DieEvent.Create(e.Id, e.uid, e.killerId, e.body.Velocity, e.customId));
    }

    public override UpdateResult Update()
    {
        return UpdateResult.TransitionTo(Bhvr!.KeptDestroy());
    }
}

/// <summary>An entity's removal from the world.</summary>
public class Destroy : BehaviourState
{
    public override string Name => "Destroy";

    public override void TransitionIn()
    {
        base.TransitionIn();
        Wld.DestroyEntity(Ent);
    }

    public override UpdateResult Update()
    {
        return UpdateResult.Stop;
    }
}
