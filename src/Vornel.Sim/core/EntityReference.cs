namespace Vornel.Sim;

/// <summary>
/// A handle on a pooled entity that remembers the id the entity had when the handle was taken.
/// Once the object is recycled for another spawn (a new id) the handle stops answering for it.
/// </summary>
public struct EntityReference
{
    private Entity? _entity;
    private int _id;

    public EntityReference(Entity? entity)
    {
        _entity = entity;
        _id = entity != null ? entity.Id : 0;
    }

    public void Update(Entity? entity)
    {
        _entity = entity;
        _id = entity != null ? entity.Id : 0;
    }

    public void Clear()
    {
        _entity = null;
        _id = 0;
    }

    /// <summary>The id taken with the reference, also after the entity died or was recycled.</summary>
    public readonly int Id => _id;

    /// <summary>The entity while it still carries the remembered id; a dead one is still returned.</summary>
    public readonly Entity? Ref => _entity != null && _entity.Id == _id ? _entity : null;

    public readonly Entity? RefIfNotDead => _entity != null && _entity.Id == _id && _entity.hp >= 1 ? _entity : null;

    public readonly bool IsDead => _entity == null || _entity.Id != _id || _entity.hp < 1;
}
