namespace Vornel.Sim;

/// <summary>
/// A weapon, and the source attack that projectiles and spawned units carry. Only its identity is
/// here; ranges, timing and damage arrive with the combat logic.
/// </summary>
public partial class Attack : IPoolable
{
    private static readonly Pool<Attack> _pool = new Pool<Attack>(128, 16);

    public string? uid;
    public int level;

    /// <summary>An owned copy of another attack.</summary>
    public static Attack Create(Attack source)
    {
        Attack a = _pool.Alloc(false);
        a.uid = source.uid;
        a.level = source.level;
        return a;
    }

    public virtual void PreRelease()
    {
        uid = null;
        level = 0;
    }

    public virtual PoolFree Release { get; set; } = null!;

    public virtual bool IsFree { get; set; }
}
