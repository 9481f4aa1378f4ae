namespace Vornel.Sim;

/// <summary>
/// A handle on a pooled entity that remembers the id the entity had when the handle was taken, and whose simulation
/// it was in. Once the object is recycled for another spawn (a new id, or the same id in another simulation of the
/// thread) the handle stops answering for it.
/// </summary>
public struct EntityReference
{
    private Entity? _entity;
    /// <summary>The entity's <see cref="Entity.ReferenceKey"/>: its id in the low 32 bits.</summary>
    private long _key;

    public EntityReference(Entity? entity)
    {
        _entity = entity;
        _key = entity != null ? entity.ReferenceKey : 0;
    }

    public void Update(Entity? entity)
    {
        _entity = entity;
        _key = entity != null ? entity.ReferenceKey : 0;
    }

    public void Clear()
    {
        _entity = null;
        _key = 0;
    }

    /// <summary>The id taken with the reference, also after the entity died or was recycled.</summary>
    public readonly int Id => unchecked((int)_key);

    /// <summary>The entity while it is still the one the reference was taken of; a dead one is still returned.</summary>
    public readonly Entity? Ref => _entity != null && _entity.ReferenceKey == _key ? _entity : null;

    public readonly Entity? RefIfNotDead => _entity != null && _entity.ReferenceKey == _key && _entity.hp >= 1 ? _entity : null;

    public readonly bool IsDead => _entity == null || _entity.ReferenceKey != _key || _entity.hp < 1;
}
