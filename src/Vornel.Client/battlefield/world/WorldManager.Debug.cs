/*
 * Draws range rings for a selected entity and, while a flag is on, debug shapes for entities,
 * static map objects and explosions. Selection runs from SelectEntity through
 * DrawSelectedEntityRange to DrawAttack, which also makes the rings of the debug view.
 * ToggleDebugWorldEntities only flips the flag; UpdateDebugView then either draws what is missing
 * or destroys what was drawn. The table _debugEntities records which ids have been handled, so
 * repeated passes add only newcomers. Explosion spheres stay out of that table and remove
 * themselves by a timer.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The drawing half of the world manager: the attack rings of a selected building, and the developer view of every
/// entity's body, collision volume and attack rings, of the map's static objects and of explosions.
/// </summary>
public partial class WorldManager
{
    /// <summary>
    /// Shares the key space of _debugEntities with entity ids, so no entity may carry this id.
    /// </summary>
    public const int STATIC_OBJECTS_ID = -1;
    public const string DEBUG_PRIMITIVES = "World/DebugPrimitives/";
    public const string DEBUG_RANGE = DEBUG_PRIMITIVES + "DebugRange";
    public const string DEBUG_SPHERE = DEBUG_PRIMITIVES + "DebugSphere";
    public const string DEBUG_COLL_SPHERE = DEBUG_PRIMITIVES + "DebugCollSphere";
    public const string DEBUG_CAPSULE = DEBUG_PRIMITIVES + "DebugCapsule";
    public const string DEBUG_COLL_CAPSULE = DEBUG_PRIMITIVES + "DebugCollCapsule";
    public const string DEBUG_EXPLOSION_SPHERE = DEBUG_PRIMITIVES + "DebugExplosionSphere";
    public const string RANGE_NORMAL = DEBUG_PRIMITIVES + "AttackRangeNormal";
    public const string RANGE_DONUT = DEBUG_PRIMITIVES + "AttackRangeDonut";
    public const float EXPLOSION_SPHERE_SECONDS = 2f;

    private bool _viewDebugEntites;
    /// <summary>
    /// A key means the id has been handled, even if its list is empty; it is not tried again until
    /// the table is cleared.
    /// </summary>
    private readonly Dictionary<int, List<SceneObject>> _debugEntities = new();
    private readonly List<SceneObject> _selectedUnitRange = new();
    /// <summary>
    /// Also set for an entity that got no rings, so the ring list can be empty while something is
    /// selected.
    /// </summary>
    private int _selectedUnitId = -1;
    /// <summary>
    /// Loaded together; a null _debugRange is what tells DrawDebugEntities to load them.
    /// </summary>
    private Template? _debugRange, _debugSphere, _debugCollSphere, _debugCapsule, _debugCollCapsule, _debugExplosionSphere;
    private readonly Dictionary<string, Material?> _rangeMaterials = new(StringComparer.Ordinal);

    /// <summary>The selected building's id, -1 for none; it survives <see cref="Reset"/>.</summary>
    public int selectedUnitId => _selectedUnitId;

    public IReadOnlyList<SceneObject> selectedUnitRange => _selectedUnitRange;

    public IReadOnlyDictionary<int, List<SceneObject>> debugEntities => _debugEntities;

    public bool HasDebugWorldEntities() => _viewDebugEntites;

    public void ToggleDebugWorldEntities() => _viewDebugEntites = !_viewDebugEntites;

    /// <summary>
    /// Listeners are told after the rings are updated, and also when the ring code ignored the
    /// call.
    /// </summary>
    public void SelectEntity(WorldEntity entity, bool selected)
    {
        DrawSelectedEntityRange(entity, selected);
        Utils.Fire(EntitySelected, entity, selected);
    }

    /// <summary>Shows one ring per attack of a selected building; deselecting it takes them away.</summary>
    public void DrawSelectedEntityRange(WorldEntity entity, bool selected)
    {
        // Selecting the same id again keeps its rings. A building selected during the tutorial
        // matches neither branch, so an earlier selection and its rings stay.
        if (selected && entity.id != _selectedUnitId
            && !(parts?.TutorialRunning == true && entity.Data?.type == Entity.Type.Building))
        {
            ClearEntityRange();
            _selectedUnitId = entity.id;
            if (entity.Data?.attacks is { } attacks && (entity as EEntity)?.BaseUnit?.debugRoot is { } root)
                for (var k = 0; k < attacks.Count; k++)
                    _selectedUnitRange.Add(DrawAttack(attacks[k], root, entity.id, k + 1));
        }
        else if (!selected && entity.id == _selectedUnitId)
        {
            // Reached only for the current selection: if B is selected before A is deselected, A's
            // late deselection leaves B's rings alone.
            ClearEntityRange();
            _selectedUnitId = -1;
        }
    }

    public void ClearEntityRange()
    {
        // Rings hang under the unit's debugRoot and may already be gone with it, hence the check
        // before destroying.
        foreach (var ring in _selectedUnitRange)
            if (!ring.IsDestroyed)
                SceneObject.Destroy(ring);
        _selectedUnitRange.Clear();
    }

    /// <summary>One range ring of an attack under <paramref name="parent"/>, a little higher for each later ring.</summary>
    public SceneObject DrawAttack(AttackData attack, Transform parent, int entityId, int ringIndex)
    {
        var ring = new SceneObject("AttackRange" + ringIndex);
        ring.Transform.SetParent(parent, keepWorldPose: false);
        // The random part is below 2.9, so ring 1 lies between 3.1 and 6 and ring 2 between 4.1
        // and 7. The spans overlap; the random part makes it unlikely that two rings share a
        // height.
        ring.Transform.LocalPosition = new Vector3(0f, ringIndex + 2.1f + (float)Utils.Random.NextDouble() * 2.9f, 0f);
        ring.AddComponent<MeshHolder>();
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = RangeMaterial(attack.minRange < 1 ? RANGE_NORMAL : RANGE_DONUT);
        var helper = ring.AddComponent<RangeHelper>();
        helper.mRenderer = renderer;
        // An angle of 0 stands for no limit and draws the full circle.
        helper.coneAngle = attack.maxAngle != 0 ? attack.maxAngle : 360f;
        var outer = attack.isHalfGround ? attack.maxRange / 2 : attack.maxRange;
        // Halving comes first, then the entity's own radius is added, only for attacks without a
        // minimum range: a half-ground maxRange of 12 with radius 2 gives 6 + 2 = 8. If the id is
        // not found, the radius is left out.
        if (attack.minRange == 0 && FindEntityById(entityId)?.Data is { } data)
            outer = (Fixed.Create(outer) + data.RadiusXZ).ToInt();
        helper.Draw(attack.minRange, outer);
        return ring;
    }

    private Material? RangeMaterial(string path)
    {
        if (!_rangeMaterials.TryGetValue(path, out var material))
        {
            // The template is instantiated only to read its renderer's material, inactive children
            // included, and the instance is destroyed at once.
            var holder = ViewAssets.LoadTemplate(path)?.Instantiate();
            material = holder?.GetComponentInChildren<Renderer>(true)?.SharedMaterial;
            if (holder != null)
                SceneObject.Destroy(holder);
            // A null result is stored too, so a missing template or renderer is not looked up
            // again.
            _rangeMaterials[path] = material;
        }
        return material;
    }

    private void LoadDebugTemplates()
    {
        _debugRange = ViewAssets.LoadTemplate(DEBUG_RANGE);
        _debugSphere = ViewAssets.LoadTemplate(DEBUG_SPHERE);
        _debugCollSphere = ViewAssets.LoadTemplate(DEBUG_COLL_SPHERE);
        _debugCapsule = ViewAssets.LoadTemplate(DEBUG_CAPSULE);
        _debugCollCapsule = ViewAssets.LoadTemplate(DEBUG_COLL_CAPSULE);
        _debugExplosionSphere = ViewAssets.LoadTemplate(DEBUG_EXPLOSION_SPHERE);
    }

    /// <summary>Draws, once each while the view stays on, every entity and the map's static objects.</summary>
    public void DrawDebugEntities()
    {
        if (_debugRange == null)
            LoadDebugTemplates();
        foreach (var (id, entity) in _entityRegistry)
        {
            if (_debugEntities.ContainsKey(id))
                continue;
            var drawn = new List<SceneObject>();
            // Stored before the checks below, so an entity without a debugRoot or data is passed
            // over on later passes.
            _debugEntities[id] = drawn;
            if ((entity as EEntity)?.Base is not { debugRoot: { } root } || entity.Data is not { } data)
                continue;
            var attacks = data.attacks;
            for (var k = 0; k < attacks.Count; k++)
                drawn.Add(DrawAttack(attacks[k], root, id, k + 1));
            var d = data.Dimensions;
            // At least as wide as tall gives a sphere, otherwise a capsule: 2 by 2 is a sphere, 1
            // by 2 a capsule. The collision volume follows this choice, not its own proportions.
            var sphere = d.X >= d.Y;
            if ((sphere ? _debugSphere : _debugCapsule)?.Instantiate() is { } body)
            {
                drawn.Add(body);
                Place(body, d, sphere, root, entity);
            }
            var coll = data.CollDimensions;
            if (coll != Vector3.Zero && (sphere ? _debugCollSphere : _debugCollCapsule)?.Instantiate() is { } volume)
            {
                drawn.Add(volume);
                Place(volume, coll, sphere, root, entity);
            }
        }
        if (_debugEntities.ContainsKey(STATIC_OBJECTS_ID))
            return;
        var statics = new List<SceneObject>();
        // Stored before the map is checked: if the map is absent now, its objects appear only
        // after the view is switched off and on again.
        _debugEntities[STATIC_OBJECTS_ID] = statics;
        if (GetWorldMap()?.StaticObjectsRoot is not { } objects || _debugCollSphere == null)
            return;
        var content = GetWorldContentObject()?.Transform;
        foreach (var marker in objects.SceneObject.GetComponentsInChildren<WorldCollision>(true))
        {
            statics.Add(StaticSphere(marker, marker.mainEntity ?? marker.Transform, content));
            if (marker.mirrorEntity != null)
                statics.Add(StaticSphere(marker, marker.mirrorEntity, content));
        }
    }

    private static void Place(SceneObject primitive, Vector3 size, bool sphere, Transform root, WorldEntity entity)
    {
        // The capsule's y scale is half its height, so a height of 3 gives 1.5; this matches only
        // a mesh two units tall at scale 1.
        primitive.Transform.LocalScale = sphere ? size : new Vector3(size.X, size.Y / 2f, size.Z);
        // Scaled before parenting with the world pose kept, so the root's scale does not alter the
        // size.
        primitive.Transform.SetParent(root, keepWorldPose: true);
        // The difference is the centre offset recorded at spawn, so it does not depend on where
        // the entity stands now.
        primitive.Transform.LocalPosition = entity.CenterPosition - entity.Position;
    }

    private SceneObject StaticSphere(WorldCollision marker, Transform at, Transform? content)
    {
        var sphere = _debugCollSphere!.Instantiate();
        // The scale is a diameter: radius 3 gives 6 on each axis.
        sphere.Transform.LocalScale = new Vector3(2f * marker.radius);
        sphere.Transform.SetParent(content, keepWorldPose: false);
        // Set after parenting, in world space, because the sphere hangs under the content and not
        // under the marker.
        sphere.Transform.Position = at.Position;
        return sphere;
    }

    /// <summary>A new explosion sphere under the content; none before the templates are loaded.</summary>
    public SceneObject? CreateExplosionDebugSphere()
    {
        // The template is loaded by the first DrawDebugEntities pass, so an explosion before that
        // draws nothing.
        if (_debugExplosionSphere == null)
            return null;
        var sphere = _debugExplosionSphere.Instantiate();
        sphere.Transform.SetParent(GetWorldContentObject()?.Transform, keepWorldPose: false);
        return sphere;
    }

    /// <summary>The explosion's sphere, for two seconds, while the debug view is on.</summary>
    private void DrawExplosion(Vector3 localPosition, float radius)
    {
        if (!_viewDebugEntites || CreateExplosionDebugSphere() is not { } sphere)
            return;
        sphere.Transform.LocalScale = new Vector3(2f * radius);
        // Relative to the content, so it must follow the parenting done in
        // CreateExplosionDebugSphere.
        sphere.Transform.LocalPosition = localPosition;
        sphere.AddComponent<DestroyAfter>().seconds = EXPLOSION_SPHERE_SECONDS;
    }

    /// <summary>After the view is switched off, the primitives still alive go and the table empties.</summary>
    private void UpdateDebugView()
    {
        if (_viewDebugEntites)
        {
            DrawDebugEntities();
            return;
        }
        if (_debugEntities.Count == 0)
            return;
        foreach (var list in _debugEntities.Values)
            foreach (var o in list)
                if (!o.IsDestroyed)
                    SceneObject.Destroy(o);
        // Forgetting the ids, the static one included, lets everything be drawn afresh when the
        // view returns.
        _debugEntities.Clear();
    }

    /// <summary>Destroys its object after a while of game time.</summary>
    public sealed class DestroyAfter : Component
    {
        /// <summary>
        /// Time left, counted down in Update; set it right after adding the component, since the
        /// default 0 destroys the object on the first update.
        /// </summary>
        public float seconds;

        protected override void Update()
        {
            seconds -= EngineTime.DeltaTime;
            if (seconds <= 0f)
                SceneObject.Destroy(SceneObject);
        }
    }
}
