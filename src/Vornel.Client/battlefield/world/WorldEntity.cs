using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The view-side counterpart of one simulation entity. The world manager makes one per spawn and hands it every later
/// event of that entity; <see cref="HandleEvent"/> mirrors the event's coordinates for a player on swapped teams and
/// calls the operation of the event's kind. Every operation of the base does nothing.
/// </summary>
public class WorldEntity
{
    public int id;
    public string uid = "";
    /// <summary>The match player owning it.</summary>
    public int playerId;
    /// <summary>The uid without its trailing digits; set by the world manager before the spawn.</summary>
    public string name = "";
    public int parentId;
    /// <summary>The world that made it; set by the world manager.</summary>
    public WorldManager? world;

    private EntityData? _data;
    private Vector3 _centerOffset;

    public EntityData? Data
    {
        get => _data;
        set => _data = value;
    }

    public virtual Transform? SceneNode => null;

    public Vector3 Position => SceneNode is { } n ? n.LocalPosition : Vector3.Zero;

    public Vector3 WorldPosition => SceneNode is { } n ? n.Position : Vector3.Zero;

    public Vector3 CenterPosition => Position + _centerOffset;

    /// <summary>The offset is added as it is, without the node's rotation or scale.</summary>
    public Vector3 CenterWorldPosition => WorldPosition + _centerOffset;

    /// <summary>
    /// Back to a new entity's state, for the pool: nothing of the entity it showed is left (a reference still held
    /// sees no view and no hit points). Every class that keeps state of its own resets it here.
    /// </summary>
    public virtual void Recycle()
    {
        id = 0;
        uid = "";
        playerId = 0;
        name = "";
        parentId = 0;
        _data = null;
        _centerOffset = Vector3.Zero;
    }

    public virtual void Update() { }
    public virtual void ParentToWorld(SceneObject? world) { }
    public virtual void Spawn(SpawnEvent ev) { }
    public virtual void Move(MoveEvent ev) { }
    public virtual void Direction(DirectionEvent ev) { }
    public virtual void Fall(FallEvent ev) { }
    public virtual void Search(SearchEvent ev) { }
    public virtual void Aim(AimEvent ev) { }
    public virtual void Fire(FireEvent ev) { }
    public virtual void Reload(ReloadEvent ev) { }
    public virtual void Damage(DamageEvent ev) { }
    public virtual void Idle(IdleEvent ev) { }
    public virtual void Heal(HealEvent ev) { }
    public virtual void Die(DieEvent ev) { }
    public virtual void Deploy(DeployEvent ev) { }
    public virtual void Engage(EngageEvent ev) { }
    public virtual void Destroy(DestroyEvent ev) { }
    public virtual void GenerateMP(GenerateManpowerEvent ev) { }
    public virtual void ChangeMaxHP(ChangeMaxHPEvent ev) { }
    public virtual void Victory(MatchVictoryEvent ev) { }

    /// <summary>Routes one event of this entity; positions the view reads are mirrored in place first.</summary>
    public void HandleEvent(SimulationEvent ev)
    {
        switch (ev.type)
        {
            case SimEventType.Spawn:
                var spawn = (SpawnEvent)ev;
                _centerOffset = Utils.ToVector3(spawn.centerPos) - Utils.ToVector3(spawn.position);
                Spawn(spawn);
                break;
            case SimEventType.Destroy:
                Destroy((DestroyEvent)ev);
                break;
            case SimEventType.Damage:
                var damage = (DamageEvent)ev;
                Mirror.Apply(ref damage.impactPos);
                Damage(damage);
                break;
            case SimEventType.ChangeMaxHP:
                ChangeMaxHP((ChangeMaxHPEvent)ev);
                break;
            case SimEventType.Heal:
                Heal((HealEvent)ev);
                break;
            case SimEventType.Move:
                var move = (MoveEvent)ev;
                Mirror.Apply(ref move.newPos);
                Mirror.Apply(ref move.oldPos);
                Mirror.Apply(ref move.centerPos);
                Move(move);
                break;
            case SimEventType.Direction:
                var direction = (DirectionEvent)ev;
                Mirror.Apply(ref direction.direction);
                Direction(direction);
                break;
            case SimEventType.Search:
                Search((SearchEvent)ev);
                break;
            case SimEventType.Aim:
                Aim((AimEvent)ev);
                break;
            case SimEventType.Fire:
                var fire = (FireEvent)ev;
                Mirror.Apply(ref fire.startPos);
                Mirror.Apply(ref fire.endPos);
                Fire(fire);
                break;
            case SimEventType.Reload:
                Reload((ReloadEvent)ev);
                break;
            case SimEventType.Idle:
                Idle((IdleEvent)ev);
                break;
            case SimEventType.Fall:
                Fall((FallEvent)ev);
                break;
            // The death velocity stays as simulated: the unit view applies the swap to it itself.
            case SimEventType.Die:
                Die((DieEvent)ev);
                break;
            case SimEventType.GenerateManpower:
                GenerateMP((GenerateManpowerEvent)ev);
                break;
            case SimEventType.Deploy:
                Deploy((DeployEvent)ev);
                break;
            case SimEventType.Engage:
                Engage((EngageEvent)ev);
                break;
        }
    }
}

/// <summary>
/// The mirror of a battlefield seen from team B: x negated and, on a z-flipped map, z too; y never changes. The HUD's
/// conversion of a play back to the real team is its exact inverse (<see cref="Apply(Vector3)"/> twice is the identity).
/// </summary>
public static class Mirror
{
    public static bool Active => BattlefieldHost.Parts.World?.runner?.TeamsSwapped == true;

    public static bool FlipsZ => BattlefieldHost.Parts.World?.runner?.MapIsZFlip ?? true;

    public static void Apply(ref FixedV3 v)
    {
        if (!Active)
            return;
        v.x = -v.x;
        if (FlipsZ)
            v.z = -v.z;
    }

    public static Vector3 Apply(Vector3 v)
    {
        if (!Active)
            return v;
        return new Vector3(-v.X, v.Y, FlipsZ ? -v.Z : v.Z);
    }
}
