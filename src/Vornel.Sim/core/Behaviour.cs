namespace Vornel.Sim;

/// <summary>
/// A state machine that gives an entity one piece of conduct. Entities run their behaviours in
/// ascending priority, ties by slot id. The concrete behaviours arrive with the unit logic.
/// </summary>
public abstract partial class Behaviour : Machine, IPoolable
{
    /// <summary>The slot in the entity: 0 for the universal behaviour, 1 to 3 from the entity's record.</summary>
    public int id;
    public Entity? entity;

    protected Behaviour() : base(null)
    {
    }

    public abstract int Priority { get; }

    public virtual void PreRelease()
    {
        Stop();
        entity = null;
    }

    public virtual PoolFree Release { get; set; } = null!;

    public virtual bool IsFree { get; set; }
}
