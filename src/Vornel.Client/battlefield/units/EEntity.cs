using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The view entity of a simulation entity shown by a scene object: takes a unit view from the pool and paints it in
/// its army's colours, keeps the figures the HUD reads, forwards each event to the unit view, attaches a status bar
/// and moves the scene object along its path every frame. An entity spawned at a fire position of its parent starts
/// there and converges onto its simulated path.
/// </summary>
public class EEntity : WorldEntity
{
    public const int DEFAULT_CONVERGE_MS = 2000;
    public const string MP_TO_BASE_FX = "MpToBaseFx";

    private Transform? _node;
    protected SceneObject? _go;
    protected GOBase? _base;
    protected readonly MovementPath _path = new();
    private bool _isAlly;
    private int _level;
    private long _maxHp;
    private long _curHp;
    private long _deployedAt;
    private Vector3 _spawnOffset;
    private float _convergeTime = -1f;
    private Team.TeamId _team;
    // The pool's use of the unit view when it became this entity's: a view back in the pool is no longer its.
    private int _viewUse = -1;

    public long CurrentHp => _curHp;
    public long MaxHp => _maxHp;
    public int Level => _level;
    public bool IsAlly => _isAlly;
    public Team.TeamId Team => _team;
    public MovementPath path => _path;
    public SceneObject? SceneObject => _go;

    public override Transform? SceneNode
    {
        get
        {
            if (_go == null || _go.IsDestroyed)
                return null;
            return _node ??= _go.Transform;
        }
    }

    public GOBase? Base => _base;

    /// <summary>The unit view while it is this entity's; a projectile view counts as one.</summary>
    public GOBaseUnit? BaseUnit
    {
        get
        {
            var unit = _base as GOBaseUnit;
            if (unit != null && unit.useCount != _viewUse)
            {
                DropView();
                return null;
            }
            return unit;
        }
    }

    public GOProjectile? Projectile => BaseUnit as GOProjectile;

    public bool isDeployed => _deployedAt > 0;

    /// <summary>0 to 1 while converging (not clamped here); 1 when not converging.</summary>
    public float ConvergeProgress =>
        _convergeTime >= 0f && Data is { convergeMs: >= 1 } d ? _convergeTime / (d.convergeMs / 1000f) : 1f;

    public Vector3 GetPosOffset() => Vector3.Lerp(_spawnOffset, Vector3.Zero, Math.Clamp(ConvergeProgress, 0f, 1f));

    private float ConvergeSeconds => (Data is { } d && d.convergeMs >= 1 ? d.convergeMs : DEFAULT_CONVERGE_MS) / 1000f;

    // ---- army colours -----------------------------------------------------------------------------------------------

    public static ArmyColorInfo GetArmyColors(ColorModifiers? colorModifiers, string? factionUid, bool useDarkColors)
    {
        var modifiers = colorModifiers ?? ColorModifiers.Default;
        var set = factionUid switch
        {
            "blue" => modifiers.BlueColors,
            "red" => modifiers.RedColors,
            "black" => modifiers.BlackColors,
            _ => null,
        };
        if (set == null)
            return modifiers.BlueColors.nomalColors;
        return useDarkColors ? set.darkColors : set.nomalColors;
    }

    // ---- spawn ------------------------------------------------------------------------------------------------------

    /// <summary>The unit view from the pool, in the skin of the owner's card (or the override); true: face the spawn direction.</summary>
    public virtual bool SpawnSceneObject(SpawnEvent ev)
    {
        var skin = ev.overrideVisualId;
        if (string.IsNullOrEmpty(skin))
            skin = world?.runner?.GetSimPlayer(ev.playerId)?.FindCardByUid(ev.uid)?.skin;
        TakeView(UnitsPool.Alloc(ev.uid, skin).SceneObject);
        return true;
    }

    /// <summary>Makes the scene object this entity's.</summary>
    protected void TakeView(SceneObject? go)
    {
        _go = go;
        _node = null;
        _base = go?.GetComponent<GOBase>();
        _viewUse = (_base as GOBaseUnit)?.useCount ?? -1;
    }

    private void DropView()
    {
        _go = null;
        _node = null;
        _base = null;
        _viewUse = -1;
    }

    public override void Spawn(SpawnEvent ev)
    {
        var turn = SpawnSceneObject(ev);
        uid = ev.uid ?? "";
        Data = world?.parts?.Data?.entities is { } entities && entities.TryGetValue(uid, out var data) ? data : null;
        parentId = ev.parentId;
        id = ev.id;
        playerId = ev.playerId;

        var position = Utils.ToVector3(ev.position);
        var direction = Utils.ToVector3(ev.direction);
        if (SceneNode is { } node)
        {
            node.LocalPosition = position;
            if (turn && direction.LengthSquared() > 0f)
                node.LocalRotation = Rotations.LookRotation(direction, Vector3.UnitY);
        }
        var manager = world?.runner;
        _isAlly = manager?.IsGoodTeam(ev.team) ?? false;
        _team = ev.team;

        // A simulation without a match (the automated test's figures) has no world.
        if (manager?.SimulationContext?.world?.FindEntityById(id) is { } simEntity)
        {
            _level = simEntity.level;
            _maxHp = Data?.GetHp(_level) ?? simEntity.maxHp;
            _curHp = simEntity.hp;
        }

        if (_base != null)
        {
            _base.entityId = id;
            _base.world = world;
        }
        if (BaseUnit is { } unit)
        {
            if (manager?.GetSimPlayer(ev.playerId) is { } player)
            {
                var colors = GetArmyColors(world?.parts?.ColorModifiers, player.faction, !_isAlly && SharesLocalSideFaction(manager, player.faction));
                unit.SetupMaterialMpbs(colors.matColor, colors.contrast);
            }
            unit.OnSpawn(direction, Data?.Attack1Uid, Data?.Attack2Uid);
        }

        if (parentId > 0 && !string.IsNullOrEmpty(ev.spawnAttack)
            && world?.FindEntityById(parentId) is EEntity parent
            && parent.BaseUnit?.GetFirePos(ev.spawnAttack) is { } firePos
            && SceneNode is { } shown)
        {
            _spawnOffset = GOBaseUnit.WorldToMapPoint(firePos.Position) - parent.CenterPosition;
            // Not yet under the world content: placed as it will be once parented there with its local values.
            shown.LocalPosition = shown.Parent != null || world?.GetWorldContentObject() is not { } content
                ? shown.Parent?.InverseTransformPoint(firePos.Position) ?? firePos.Position
                : content.Transform.InverseTransformPoint(firePos.Position);
            _convergeTime = EngineTime.DeltaTime;
        }
        SpawnStatusControl(ev);
    }

    // An enemy army of the local side's own faction is drawn with the dark set.
    private static bool SharesLocalSideFaction(IBattleRunner manager, string? faction)
    {
        if (manager.players is not { } players)
            return false;
        foreach (var p in players)
            if (p.team != null && manager.IsGoodTeam(p.team.id) && p.faction == faction)
                return true;
        return false;
    }

    /// <summary>A status bar from the HUD (none without it); a headquarters also registers as its player's base.</summary>
    public void SpawnStatusControl(SpawnEvent ev)
    {
        if (Data is not { } data || data.type is Entity.Type.Projectile or Entity.Type.World)
            return;
        var isBase = data.type == Entity.Type.Building && !uid.Contains("tower", StringComparison.Ordinal);
        world?.battlefield?.ShowStatus(this, isBase);
        if (isBase)
            world?.RegisterBase(playerId, this);
    }

    public override void ParentToWorld(SceneObject? world)
    {
        if (SceneNode is { } node && world != null)
            node.SetParent(world.Transform, keepWorldPose: false);
    }

    // ---- per frame --------------------------------------------------------------------------------------------------

    public override void Update() => UpdatePosition();

    public MovementPathSegment AddMovementSegment(Vector3 begin, Vector3 end, long interval) =>
        _path.AddSegment(begin, end, interval);

    public virtual void UpdatePosition()
    {
        if (Data is { type: Entity.Type.Building or Entity.Type.World })
            return;
        if (_base is GOBaseUnit && BaseUnit == null)
            return;
        if (SceneNode is not { } node || !_path.Update(out var position))
            return;
        if (_convergeTime > 0f)
        {
            node.LocalPosition = position + GetPosOffset();
            _convergeTime += EngineTime.DeltaTime;
            if (_convergeTime >= ConvergeSeconds)
                _convergeTime = -1f;
        }
        else
        {
            node.LocalPosition = position;
        }
    }

    // ---- events -------------------------------------------------------------------------------------------------------

    public override void Move(MoveEvent ev) =>
        AddMovementSegment(Utils.ToVector3(ev.oldPos), Utils.ToVector3(ev.newPos),
            ev.isTeleport ? 0 : world?.runner?.TickIntervalMs ?? 100);

    public override void Fire(FireEvent ev)
    {
        AttackData? attack = null;
        if (ev.attackUid != null)
            world?.parts?.Data?.attacks?.TryGetValue(ev.attackUid, out attack);
        BaseUnit?.Fire(attack, Utils.ToVector3(ev.startPos), Utils.ToVector3(ev.endPos), ev.impactType);
    }

    public override void Reload(ReloadEvent ev) => BaseUnit?.Reload(ev);

    public override void Damage(DamageEvent ev)
    {
        _curHp = ev.hp;
        BaseUnit?.Damage(ev);
    }

    // The hit points are stored before the view reacts, so that what the view reads is the healed value.
    public override void Heal(HealEvent ev)
    {
        _curHp = ev.hp;
        BaseUnit?.Heal(ev);
    }

    public override void ChangeMaxHP(ChangeMaxHPEvent ev)
    {
        _maxHp = ev.maxHp;
        _curHp = Math.Min(_curHp, _maxHp);
    }

    public override void Deploy(DeployEvent ev)
    {
        _deployedAt = ev.tick + (world?.runner?.MillisecondsToTicks(Data?.deployTime ?? 0) ?? 1);
        BaseUnit?.Deploy(ev);
    }

    public override void Engage(EngageEvent ev) => BaseUnit?.Engage(ev);

    public override void Die(DieEvent ev) => BaseUnit?.Die(ev);

    public override void Destroy(DestroyEvent ev)
    {
        var automated = world?.parts?.AutomatedTests == true;
        if (!automated)
            _curHp = 0;
        // A view given back to the pool was dropped (BaseUnit reads null): nothing of it is this entity's any more.
        if (BaseUnit is { } unit && !automated)
        {
            unit.Destroy(ev);
            return;
        }
        if (_go != null && !_go.IsDestroyed)
            SceneObject.Destroy(_go);
        DropView();
    }

    public override void GenerateMP(GenerateManpowerEvent ev)
    {
        if (BaseUnit is not { } unit)
            return;
        unit.GenerateMP(ev);
        var fx = world?.parts?.Fx?.PlayFx(MP_TO_BASE_FX, (unit.statusPos ?? unit.Transform).Position);
        if (fx == null)
            return;
        var hq = world?.runner?.GetSimPlayer(ev.playerId)?.hq.Ref;
        if (hq != null && world?.FindEntityById(hq.Id) is EEntity hqEntity && hqEntity.BaseUnit is { } hqView
            && fx.GetComponent<ParticleAttractorGravity>() is { } attractor)
            attractor.target = hqView.Transform;
        fx.Emit(ev.amount / 1000);
    }

    public override void Victory(MatchVictoryEvent ev)
    {
        if (ev.winner == _team)
            BaseUnit?.OnVictory();
    }

    public override void Recycle()
    {
        base.Recycle();
        DropView();
        _path.Clear();
        _isAlly = false;
        _level = 0;
        _maxHp = 0;
        _curHp = 0;
        _deployedAt = 0;
        _spawnOffset = Vector3.Zero;
        _convergeTime = -1f;
        _team = default;
    }

    /// <summary>Removes this entity's scene object at a reset of the view (a view in the pool is the pool's).</summary>
    internal void DestroySceneObject()
    {
        if (_go != null && !_go.IsDestroyed && (_base is not GOBaseUnit || BaseUnit != null))
            SceneObject.Destroy(_go);
        DropView();
    }
}

/// <summary>The view entity of units and buildings: it also forwards movement, turning, searching and aiming.</summary>
public class EBaseUnit : EEntity
{
    public override void Move(MoveEvent ev)
    {
        base.Move(ev);
        BaseUnit?.Move(ev);
    }

    public override void Direction(DirectionEvent ev) => BaseUnit?.Direction(ev);
    public override void Fall(FallEvent ev) => BaseUnit?.Fall();
    public override void Search(SearchEvent ev) => BaseUnit?.Search(ev);
    public override void Aim(AimEvent ev) => BaseUnit?.Aim(ev.attackUid);
    public override void Reload(ReloadEvent ev) => BaseUnit?.Reload(ev);
    public override void Idle(IdleEvent ev) => BaseUnit?.Idle();
}
