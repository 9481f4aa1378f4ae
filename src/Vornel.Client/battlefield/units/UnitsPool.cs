using System.Collections;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The one source of unit scene objects. Released views are reset to their initial look and kept by the skin they
/// show (else by the unit uid without trailing digits); a new one is made from the unit's template only when no free
/// one of that key exists. A released view becomes available three frame ends later.
/// </summary>
public class UnitsPool : Component
{
    public static UnitsPool? Instance { get; private set; }

    private static readonly Dictionary<string, List<GOBaseUnit>> _goPool = new(StringComparer.Ordinal);
    private static SceneObject? _poolRoot;
    private static SceneObject? _poolRootPrewarm;
    private static readonly string[] _animTriggers = { "engage", "die", "idle" };
    private static int _nextPoolId;

    // Views on their way to the pool, with the frame of their release; moved by one end-of-frame pass.
    private static readonly List<(GOBaseUnit unit, int frameEnds)> _releasing = new();
    private Routine? _mover;

    public static int FreeCount(string key) => _goPool.TryGetValue(key, out var list) ? list.Count : 0;

    /// <summary>Views made from their templates so far in the process.</summary>
    public static int Made => _nextPoolId;

    protected override void Awake()
    {
        Instance = this;
        StandInLog.Record(nameof(UnitsPool));
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>"{type's sub-folder}/{skin, else the uid without trailing digits}".</summary>
    public static string GetUnitObjectName(string? unitUid, string? skinId)
    {
        var stem = Utils.TrimNumbersAtEnd(unitUid);
        var name = string.IsNullOrEmpty(skinId) ? stem : skinId;
        return SubFolderOf(TypeOf(unitUid)) + "/" + name;
    }

    /// <summary>The entity record's type; a carried projectile ("{attack}_p") has no record of its own.</summary>
    public static Entity.Type TypeOf(string? unitUid)
    {
        var entities = BattlefieldHost.Parts.Data?.entities;
        if (unitUid != null && entities != null)
        {
            if (entities.TryGetValue(unitUid, out var record))
                return record.type;
            if (entities.TryGetValue(Utils.TrimNumbersAtEnd(unitUid), out var stemRecord))
                return stemRecord.type;
        }
        if (unitUid != null && unitUid.EndsWith("_p", StringComparison.Ordinal))
            return Entity.Type.Projectile;
        throw new InvalidOperationException($"no entity record for \"{unitUid}\"");
    }

    public static string SubFolderOf(Entity.Type type) =>
        BattlefieldHost.Parts.Data?.entitiesProperties?.GetTypeProperties(type)?.SubFolder
        ?? throw new InvalidOperationException($"no template folder for entity type {type}");

    /// <summary>A free view of that skin (the unit's own look without one), or a new one.</summary>
    public static GOBaseUnit Alloc(string? uid, string? skinId)
    {
        var unitUid = Utils.TrimNumbersAtEnd(uid);
        var key = string.IsNullOrEmpty(skinId) ? unitUid : skinId;
        if (_goPool.TryGetValue(key, out var free) && free.Count > 0)
        {
            var unit = free[0];
            free.RemoveAt(0);
            unit.Enabled = true;
            unit.InitProjectiles();
            unit.isFree = false;
            unit.useCount++;
            foreach (var track in unit.tracks)
                track.Reset();
            if (BattlefieldHost.Parts.World?.GetWorldContentObject() is { } content)
                unit.Transform.SetParent(content.Transform, keepWorldPose: false);
            return unit;
        }

        var template = ViewAssets.LoadTemplate(GetUnitObjectName(unitUid, key));
        // A skin without a template (a server's record, a scripted visual) shows the unit's own look.
        if (key != unitUid && template?.Prototype.GetComponent<GOBaseUnit>() == null)
            return Alloc(unitUid, null);
        if (template == null)
            throw new InvalidOperationException($"no template \"{GetUnitObjectName(unitUid, key)}\"");
        var created = template.Instantiate().GetComponent<GOBaseUnit>()
            ?? throw new InvalidOperationException($"template \"{template.Path}\" has no unit view");
        created.uid = unitUid;
        created.skinId = key;
        // Bound now, while the pool grows, rather than at the view's first animated frame.
        foreach (var animator in created.GetComponentsInChildren<StateAnimator>(true))
        {
            animator.Rebind();
            WorldUtils.CacheParams(animator);
        }
        foreach (var clips in created.GetComponentsInChildren<ClipPlayer>(true))
            clips.BindAll();
        foreach (var track in created.GetComponentsInChildren<FXTracks>(true))
            if (track is not FXTracksTrailer)
                track.Prepare();
        EffectPreparation.Prepare(created.SceneObject);
        if (BattlefieldHost.Parts.Data?.entities is { } entities && entities.TryGetValue(unitUid, out var record))
            created.InitAttacks(record.Attack1Uid, record.Attack2Uid);
        created.InitProjectiles();
        created.PrepareStates();
        created.poolId = _nextPoolId++;
        created.isFree = false;
        created.useCount++;
        return created;
    }

    /// <summary>Resets a view and gives it back: at once it is releasing, three frame ends later free.</summary>
    public static void Release(GOBaseUnit unit)
    {
        // Releasing counts as released: a second release in the wait would pool the view twice.
        if (unit.isFree || unit.isReleasing)
        {
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Info, "Freeing an already free base unit {0}", unit.uid);
            return;
        }
        unit.isReleasing = true;
        unit.useCount++;
        unit.ResetMaterials();
        unit.SetupMaterialMpbs(Color.White, 1f);
        if (_poolRoot == null || _poolRoot.IsDestroyed)
            CreateRoots();

        if (unit.unitAnimator is { } animator)
        {
            // The view's tree is as it was built: back to the defaults without binding the tracks again.
            animator.ResetToDefaults();
            for (var i = 0; i < unit.defaultAnimStateNamesHash.Length; i++)
                animator.Play(unit.defaultAnimStateNamesHash[i], i);
            ResetAttacksTrigger(unit, unit.attack1.attackUid);
            ResetAttacksTrigger(unit, unit.attack2.attackUid);
            foreach (var trigger in _animTriggers)
                WorldUtils.ResetTriggerSafe(animator, trigger);
            WorldUtils.SetBoolSafe(animator, GOBaseUnit.MOVE_BOOL, false);
            WorldUtils.SetBoolSafe(animator, GOBaseUnit.FALLING_BOOL, false);
            WorldUtils.SetBoolSafe(animator, GOBaseUnit.DEPLOY_BOOL, false);
        }
        if (unit.spawnAnimator is { } spawn)
        {
            WorldUtils.ResetTriggerSafe(spawn, GOBaseUnit.SPAWN_TRIGGER);
            if (HasState(spawn, 0, "None"))
                spawn.Play("None", 0);
            else if (unit is not GOBaseBuilding)
                EngineLog.Log(LogType.Warning, $"Pooled unit {unit.Name} does not have a \"None\" state");
        }
        unit.Transform.SetParent(_poolRootPrewarm!.Transform, keepWorldPose: false);
        unit.Transform.LocalRotation = Quaternion.Identity;
        unit.damage?.Reset();
        unit.ReleaseProjectiles();
        Instance?.MoveUnitToPool(unit);
    }

    private static bool HasState(StateAnimator animator, int layer, string state)
    {
        if (animator.Graph is not { } graph || layer >= graph.Layers.Count)
            return false;
        var states = graph.Layers[layer].States;
        for (var i = 0; i < states.Count; i++)
            if (states[i].Name == state)
                return true;
        return false;
    }

    public static void ResetAttacksTrigger(GOBaseUnit unit, string? attackUid)
    {
        if (string.IsNullOrEmpty(attackUid) || unit.unitAnimator is not { } animator)
            return;
        WorldUtils.ResetTriggerSafe(animator, unit.GetAimTriggerName(attackUid));
        WorldUtils.ResetTriggerSafe(animator, unit.GetFireTriggerName(attackUid));
        WorldUtils.ResetTriggerSafe(animator, unit.GetSearchTriggerName(attackUid));
        WorldUtils.ResetTriggerSafe(animator, unit.GetReloadTriggerName(attackUid));
    }

    /// <summary>The deferred move: at the third frame end from the release's own the view is free.</summary>
    public void MoveUnitToPool(GOBaseUnit unit)
    {
        _releasing.Add((unit, 0));
        if (_mover is not { IsRunning: true })
            _mover = StartRoutine(MoveReleased());
    }

    // Runs for the pool's life, so that releases do not each start a routine.
    private static IEnumerator MoveReleased()
    {
        while (true)
        {
            yield return FrameWaits.EndOfFrame;
            var kept = 0;
            for (var i = 0; i < _releasing.Count; i++)
            {
                var (unit, ends) = _releasing[i];
                // The third frame end counting the release's own: the end of the second frame after it.
                if (ends + 1 < 3)
                {
                    _releasing[kept++] = (unit, ends + 1);
                    continue;
                }
                if (unit.IsDestroyed)
                    continue;
                var key = string.IsNullOrEmpty(unit.skinId) ? Utils.TrimNumbersAtEnd(unit.uid) : unit.skinId;
                if (!_goPool.TryGetValue(key, out var list))
                    _goPool[key] = list = new List<GOBaseUnit>();
                list.Add(unit);
                unit.isFree = true;
                unit.isReleasing = false;
                if (_poolRoot != null && !_poolRoot.IsDestroyed)
                    unit.Transform.SetParent(_poolRoot.Transform, keepWorldPose: false);
            }
            _releasing.RemoveRange(kept, _releasing.Count - kept);
        }
    }

    private static void CreateRoots()
    {
        _poolRoot = new SceneObject("UnitsPool");
        _poolRoot.Transform.Position = new Vector3(-3000, -3000, -3000);
        _poolRoot.SetActive(false);
        _poolRootPrewarm = new SceneObject("UnitsPool");
        _poolRootPrewarm.Transform.Position = new Vector3(-3050, -3000, -3000);
    }

    /// <summary>Destroys every pooled and releasing view and forgets them (between battles, and with the process state).</summary>
    [ProcessReset]
    public static void Reset()
    {
        if (_poolRoot != null && !_poolRoot.IsDestroyed)
            Utils.DestroyChildren(_poolRoot);
        if (_poolRootPrewarm != null && !_poolRootPrewarm.IsDestroyed)
            Utils.DestroyChildren(_poolRootPrewarm);
        _goPool.Clear();
        _releasing.Clear();
        DeathCurve.ResetPool();
    }
}

/// <summary>A flat quad that shows a unit figurine image on the battlefield.</summary>
public class PlayUnitQuad : Component
{
    public MeshRenderer? quadMesh;
}

/// <summary>The units and quads of one preview squad.</summary>
public class UnitPreviews
{
    public readonly List<GOBaseUnit> unitPreviews = new();
    public readonly List<PlayUnitQuad> quadPreviews = new();

    /// <summary>Empties both lists; releases nothing.</summary>
    public void Clear()
    {
        unitPreviews.Clear();
        quadPreviews.Clear();
    }
}

/// <summary>The free preview quads are the children of this component's (inactive) object.</summary>
public class UnitPreviewPool : Component
{
    public const string QUAD_TEMPLATE = "Templates/PlayUnitQuad";

    public void Initialize(int poolSize)
    {
        for (var i = 0; i < poolSize; i++)
            if (NewQuad() is { } quad)
                quad.Transform.SetParent(Transform, keepWorldPose: false);
    }

    private static PlayUnitQuad? NewQuad()
    {
        var quad = ViewAssets.LoadTemplate(QUAD_TEMPLATE)?.Instantiate().GetComponent<PlayUnitQuad>();
        // The quad's own material, with the image settings a preview writes, is made here at loading and not at
        // the quad's first preview in the battle (the quads are used in turn).
        if (quad?.quadMesh?.Material is { } material)
        {
            material.MainTexture = material.MainTexture;
            material.SetTextureScale(Material.MAIN_TEX, material.GetTextureScale(Material.MAIN_TEX));
            material.SetTextureOffset(Material.MAIN_TEX, material.GetTextureOffset(Material.MAIN_TEX));
        }
        // Each quad has its own mesh: its device copy is made now, not at the quad's first showing.
        if (quad != null)
            EffectPreparation.Prepare(quad.SceneObject);
        return quad;
    }

    /// <summary>The first free quad (the caller re-parents it at once), else a new one without a parent.</summary>
    public PlayUnitQuad? AllocPlayQuad()
    {
        if (Transform.ChildCount > 0)
            return Transform.GetChild(0).SceneObject.GetComponent<PlayUnitQuad>();
        return NewQuad();
    }

    public void FreeQuad(PlayUnitQuad quad) => quad.Transform.SetParent(Transform, keepWorldPose: false);

    public void DestroyPreviews(UnitPreviews previews)
    {
        foreach (var unit in previews.unitPreviews)
            UnitsPool.Release(unit);
        foreach (var quad in previews.quadPreviews)
            FreeQuad(quad);
        previews.Clear();
    }
}
