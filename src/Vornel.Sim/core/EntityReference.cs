namespace Vornel.Sim;

/// <summary>
/// A handle on a pooled entity that remembers the id the entity had when the handle was taken, and which of the
/// object's incarnations it was. Once the object is recycled for another spawn the handle stops answering for it,
/// also when that spawn belongs to another simulation of the thread and got the same id.
/// </summary>
public struct EntityReference
{
    private Entity? _entity;
    private int _id;
    private int _incarnation;

    public EntityReference(Entity? entity)
    {
        _entity = entity;
        _id = entity != null ? entity.Id : 0;
        _incarnation = entity != null ? entity.Incarnation : 0;
    }

    public void Update(Entity? entity)
    {
        _entity = entity;
        _id = entity != null ? entity.Id : 0;
        _incarnation = entity != null ? entity.Incarnation : 0;
    }

    public void Clear()
    {
        _entity = null;
        _id = 0;
        _incarnation = 0;
    }

    /// <summary>The id taken with the reference, also after the entity died or was recycled.</summary>
    public readonly int Id => _id;

    /// <summary>The entity while it is still the one the reference was taken of; a dead one is still returned.</summary>
    public readonly Entity? Ref => IsSame ? _entity : null;

    public readonly Entity? RefIfNotDead => IsSame && _entity!.hp >= 1 ? _entity : null;

    public readonly bool IsDead => !IsSame || _entity!.hp < 1;

    // Within one simulation this answers as comparing the ids does (ids never repeat there and both change together).
    private readonly bool IsSame => _entity != null && _entity.Incarnation == _incarnation;
}
