using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

// The squad a dragged card would deploy (the drag preview) and the squads of played cards until the server's tick
// replaces them (predicted squads): greyed 3D units from the pool on an AR table or a low-memory device, else flat
// quads showing the off-screen render of the unit. Coordinates come in whole simulation units and are snapped and
// mirrored exactly as simulation events are.
public partial class WorldManager
{
    public const string PREVIEW_QUADS = "PreviewQuads";
    public const string PREDICTED_QUADS = "PredictedQuads";
    public const string QUADS_POOL = "PlayUnitQuadsPool";
    public const int QUADS_POOL_SIZE = 12;

    private bool _renderFinished;
    private int _lastZPosition;
    private OffscreenRenderer.OnRenderFinished? _onPlayUnitRenderFinish;
    // The predicted squads' lists, used again: a play shows one until the server's tick replaces it.
    private readonly Stack<UnitPreviews> _freePredicted = new();

    public UnitPreviews unitPreviews => _unitPreviews;

    public Transform? previewQuadsRoot => _previewQuadsRoot;

    public Transform? predictedQuadsRoot => _predictedQuadsRoot;

    public bool renderFinished => _renderFinished;

    public static bool Use3DUnitsPreview() => ARController.IsArPositionSet || QualityManager.IsLowMemory;

    public void SpawnPreviewUnits(Sim.Card card, int x, int z, int qty, GOBaseUnit? unit)
    {
        ArgumentNullException.ThrowIfNull(card);
        unitPreviewPool?.DestroyPreviews(_unitPreviews);
        _unitPreviews.Clear();
        if (Use3DUnitsPreview())
            SpawnUnits3D(card, x, z, qty, unit, _unitPreviews.unitPreviews);
        else
            SpawnUnits2D(card, x, z, qty, isPreview: true, _unitPreviews.quadPreviews);
    }

    public void UpdatePreviewUnits(Sim.Card card, int x, int z)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (runner is not { } sim)
            return;
        var sx = runner.SnapValue(x);
        var sz = runner.SnapValue(z);
        if (sz == 0)
            sz = _lastZPosition;
        _lastZPosition = sz;
        if (parts?.Data?.entities?.GetValueOrDefault(card.entityUid ?? "") is not { } record || runner.Self is not { } self)
            return;
        var units = _unitPreviews.unitPreviews;
        for (var i = 0; i < units.Count; i++)
            UpdatePreviewUnit(card, sx, sz, self, record, i, units.Count, units[i].SceneObject);
        var quads = _unitPreviews.quadPreviews;
        for (var i = 0; i < quads.Count; i++)
            UpdatePreviewUnit(card, sx, sz, self, record, i, quads.Count, quads[i].SceneObject);
    }

    /// <summary>Places one member of a preview (coordinates already snapped); its facing stays as spawned.</summary>
    public void UpdatePreviewUnit(Sim.Card card, int x, int z, Sim.Player player, EntityData record, int index, int count, SceneObject go)
    {
        var (position, _) = Placement(x, z, player, record, index, count);
        go.Transform.LocalPosition = position;
    }

    /// <summary>
    /// Where member <paramref name="index"/> of a squad of <paramref name="count"/> stands and which way it faces,
    /// for coordinates already snapped: at the drop point for an entity placed there, else on its team's spawn line,
    /// spread by the formation, mirrored for a player on swapped teams.
    /// </summary>
    public (Vector3 position, Vector3 facing) Placement(int sx, int sz, Sim.Player player, EntityData record, int index, int count)
    {
        var manager = runner ?? throw new InvalidOperationException("no simulation to place previews in");
        var team = player.team ?? throw new InvalidOperationException("the player has no team");
        var offset = manager.GetSquadOffsetForRadius(index, count, record.RadiusXZ, Fixed.Create(sz));
        var baseX = record.IsSpawnInstant ? Fixed.Create(sx) : team.GetSpawnPointX(player, record.type);
        var position = FixedV3.Create(baseX, Fixed.Create(record.FlyHeight), Fixed.Create(sz)) + offset;
        var facing = team.DefaultDirection;
        Mirror.Apply(ref position);
        Mirror.Apply(ref facing);
        return (Utils.ToVector3(position), Utils.ToVector3(facing));
    }

    public void DestroyPreviewUnits()
    {
        unitPreviewPool?.DestroyPreviews(_unitPreviews);
        _unitPreviews.Clear();
    }

    /// <summary>Shows a played card's squad under its prediction id; a second squad under one id is refused.</summary>
    public void SpawnPredictedUnits(Sim.Card card, int x, int z, int qty, long predictionId)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_predictedEntities.ContainsKey(predictionId))
            throw new InvalidOperationException("predicted units already shown for id " + predictionId);
        var previews = _freePredicted.Count > 0 ? _freePredicted.Pop() : new UnitPreviews();
        if (Use3DUnitsPreview())
            SpawnUnits3D(card, x, z, qty, null, previews.unitPreviews);
        else
            SpawnUnits2D(card, x, z, qty, isPreview: false, previews.quadPreviews);
        _predictedEntities.Add(predictionId, previews);
    }

    public void DestroyPredictedUnits(long predictionId)
    {
        if (!_predictedEntities.Remove(predictionId, out var previews))
            return;
        if (unitPreviewPool != null)
            unitPreviewPool.DestroyPreviews(previews);
        else
            foreach (var unit in previews.unitPreviews)
                UnitsPool.Release(unit);
        previews.Clear();
        _freePredicted.Push(previews);
    }

    /// <summary>Adds greyed units from the pool to the list, the pre-allocated one (when given) as the first member.</summary>
    public void SpawnUnits3D(Sim.Card card, int x, int z, int qty, GOBaseUnit? unit, List<GOBaseUnit> list)
    {
        if (qty <= 0 || runner is not { } sim || runner.Self is not { } self ||
            parts?.Data?.entities?.GetValueOrDefault(card.entityUid ?? "") is not { } record)
            return;
        var desaturate = Shader.Find(SceneShaders.OPAQUE_DESATURATE);
        int sx = runner.SnapValue(x), sz = runner.SnapValue(z);
        var skin = parts?.SkinOf(card.entityUid);
        var map = GetWorldMap()?.Transform;
        for (var i = 0; i < qty; i++)
        {
            var (position, facing) = Placement(sx, sz, self, record, i, qty);
            var view = i == 0 && unit != null ? unit : UnitsPool.Alloc(card.entityUid, skin);
            if (desaturate != null)
                Desaturate(view.SceneObject, desaturate);
            view.Transform.SetParent(_previewQuadsRoot, keepWorldPose: true);
            view.Transform.LocalPosition = position;
            var forward = map != null ? map.TransformDirection(facing) : facing;
            view.Transform.LookAt(view.Transform.Position + forward);
            list.Add(view);
        }
    }

    /// <summary>Every material of a "Toon" shader below the object, particle renderers left alone, draws greyed.</summary>
    public static void Desaturate(SceneObject root, Shader desaturate)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer is ParticleRenderer)
                continue;
            var materials = renderer.Materials;
            var changed = false;
            for (var m = 0; m < materials.Length; m++)
                if (materials[m] is { } material && material.Shader.Name.Contains("Toon", StringComparison.Ordinal))
                {
                    material.Shader = desaturate;
                    changed = true;
                }
            if (changed)
                renderer.Materials = materials;
        }
    }

    /// <summary>Adds quads showing the unit's off-screen render to the list; preview quads stay hidden until the render is ready.</summary>
    public void SpawnUnits2D(Sim.Card card, int x, int z, int qty, bool isPreview, List<PlayUnitQuad> list)
    {
        _renderFinished = false;
        if (runner is not { } sim || runner.Self is not { } self ||
            parts?.Data?.entities?.GetValueOrDefault(card.entityUid ?? "") is not { } record)
            return;
        var skin = parts?.SkinOf(card.uid);
        var image = parts?.Offscreen?.GetImage(record, _onPlayUnitRenderFinish ??= OnPlayUnitRenderFinish, skin);
        int sx = runner.SnapValue(x), sz = runner.SnapValue(z);
        for (var i = 0; i < qty; i++)
        {
            var (position, _) = Placement(sx, sz, self, record, i, qty);
            if (unitPreviewPool?.AllocPlayQuad() is not { } quad)
                break;
            quad.SceneObject.Name = card.uid ?? "";
            if (image != null && quad.quadMesh?.Material is { } material)
                ShowImage(material, image);
            quad.Transform.LocalPosition = position;
            quad.Transform.SetParent(isPreview ? _previewQuadsRoot : _predictedQuadsRoot, keepWorldPose: false);
            quad.SceneObject.SetActive(!isPreview || _renderFinished);
            list.Add(quad);
        }
    }

    /// <summary>A quad's own material shows the slot of the atlas the image lies in.</summary>
    public static void ShowImage(Material material, AtlasedTexture image)
    {
        material.MainTexture = image.renderTexture;
        var r = image.textureRect;
        material.SetTextureScale(Material.MAIN_TEX, new Vector2(r.Width, r.Height));
        material.SetTextureOffset(Material.MAIN_TEX, new Vector2(r.X, r.Y));
    }

    public void InitPlayUnitQuads()
    {
        var content = GetWorldContentObject()?.Transform;
        _previewQuadsRoot = NewRoot(PREVIEW_QUADS, content);
        _predictedQuadsRoot = NewRoot(PREDICTED_QUADS, content);
        var poolObject = new SceneObject(QUADS_POOL);
        poolObject.Transform.SetParent(content, keepWorldPose: false);
        poolObject.SetActive(false);
        unitPreviewPool = poolObject.AddComponent<UnitPreviewPool>();
        unitPreviewPool.Initialize(QUADS_POOL_SIZE);
    }

    private static Transform NewRoot(string name, Transform? parent)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, keepWorldPose: false);
        new SceneObject("dummy").Transform.SetParent(root.Transform, keepWorldPose: false);
        return root.Transform;
    }

    public void OnPlayUnitRenderFinish()
    {
        _renderFinished = true;
        foreach (var quad in _unitPreviews.quadPreviews)
            quad.SceneObject.SetActive(true);
        foreach (var squad in _predictedEntities.Values)
            foreach (var quad in squad.quadPreviews)
                quad.SceneObject.SetActive(true);
    }

    public void CancelUnitsSprintFX()
    {
        foreach (var entity in _entityRegistry.Values)
            if (entity is EEntity e && e.BaseUnit is { IsDestroyed: false } unit)
                unit.StopSprintFX();
    }
}
