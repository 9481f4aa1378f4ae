using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>Craters and scorch marks: a ring of ten objects per decal name, the oldest moved for the eleventh.</summary>
public class DecalManager : Component
{
    public const int POOL_SIZE = 10;
    public const string TEMPLATE_FOLDER = "World/Fx/Templates/";

    /// <summary>Where the decals go back to when the world goes; handed over by the app.</summary>
    public Transform? home;

    private Transform _decalsRoot = null!;
    private readonly Dictionary<string, List<SceneObject>> _decalPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _allocIndexes = new(StringComparer.Ordinal);

    public Transform decalsRoot => _decalsRoot;

    public int CountOf(string decal) => _decalPool.TryGetValue(decal, out var l) ? l.Count : 0;

    protected override void Awake()
    {
        StandInLog.Record(nameof(DecalManager));
        _decalsRoot = new SceneObject("Decals").Transform;
    }

    public SceneObject? AllocDecalFromPool(string decalName)
    {
        if (!_decalPool.TryGetValue(decalName, out var list))
        {
            _decalPool[decalName] = list = new List<SceneObject>();
            _allocIndexes[decalName] = 0;
        }
        var index = _allocIndexes[decalName];
        var candidate = index < list.Count ? list[index] : null;
        if (candidate == null || candidate.IsDestroyed)
        {
            if (ViewAssets.LoadTemplate(TEMPLATE_FOLDER + decalName) is not { } template)
                return null;
            candidate = template.Instantiate();
            candidate.Transform.SetParent(_decalsRoot, keepWorldPose: true);
            // A destroyed decal of the ring is replaced in its place: the ring never holds more than ten.
            if (index < list.Count)
                list[index] = candidate;
            else
                list.Add(candidate);
        }
        _allocIndexes[decalName] = index + 1 >= POOL_SIZE ? 0 : index + 1;
        if (!candidate.ActiveSelf)
            candidate.SetActive(true);
        return candidate;
    }

    /// <summary>Makes the whole ring of a decal now (a battle's loading), hidden until each is spawned.</summary>
    public void Warm(string decalName)
    {
        if (!_decalPool.TryGetValue(decalName, out var list))
        {
            _decalPool[decalName] = list = new List<SceneObject>(POOL_SIZE);
            _allocIndexes[decalName] = 0;
        }
        while (list.Count < POOL_SIZE && ViewAssets.LoadTemplate(TEMPLATE_FOLDER + decalName) is { } template)
        {
            var decal = template.Instantiate();
            EffectPreparation.Prepare(decal);
            decal.SetActive(false);
            decal.Transform.SetParent(_decalsRoot, keepWorldPose: true);
            list.Add(decal);
        }
    }

    /// <summary>A decal lying 0.2 above the ground at the point, turned at random, about the radius across.</summary>
    public SceneObject? SpawnDecal(string decal, Vector3 position, float radius)
    {
        if (AllocDecalFromPool(decal) is not { } go)
            return null;
        var t = go.Transform;
        t.LocalPosition = new Vector3(position.X, 0.2f, position.Z);
        var euler = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(euler.X, (float)(Utils.Random.NextDouble() * 180.0), euler.Z);
        t.LocalScale = new Vector3(radius * Between(0.9f, 1.1f), radius * Between(0.9f, 1.1f), 1f);
        return go;
    }

    private static float Between(float a, float b) => a + (float)Utils.Random.NextDouble() * (b - a);

    public void ParentToWorld(Transform world) => _decalsRoot.SetParent(world, keepWorldPose: false);

    public void UnParentToWorld()
    {
        if (!_decalsRoot.IsDestroyed)
            _decalsRoot.SetParent(home, keepWorldPose: false);
    }

    /// <summary>Destroys every decal and forgets the rings.</summary>
    public void Shutdown()
    {
        foreach (var list in _decalPool.Values)
            foreach (var go in list)
                if (!go.IsDestroyed)
                    SceneObject.Destroy(go);
        _decalPool.Clear();
        _allocIndexes.Clear();
    }
}

/// <summary>On an effect: once it has played out it goes back to its pool (or, if so set, is destroyed).</summary>
public class ParticlesSystemAutoDestroy : Component, IVisibilityListener
{
    public bool DisableSystemOnFinish = true;
    public bool DisableSystemIfNotPlaying;
    private ParticleEffect? _ps;
    private bool _hasBeenDestroyed;

    protected override void Start() => _ps = GetComponent<ParticleEffect>();

    protected override void Update()
    {
        if (_ps == null || _ps.IsDestroyed)
            return;
        var alive = _ps.IsAlive(true);
        if (alive && (_ps.IsPlaying || !DisableSystemIfNotPlaying))
            return;
        if (DisableSystemOnFinish)
        {
            SceneObject.SetActive(false);
            BattlefieldHost.Parts.Fx?.ReleaseFx(SceneObject);
        }
        else
        {
            SelfDestroy();
        }
    }

    protected override void OnDisable()
    {
        if (!DisableSystemOnFinish)
            SelfDestroy();
    }

    public void OnCameraVisibilityLost()
    {
        if (!DisableSystemOnFinish)
            SelfDestroy();
    }

    private void SelfDestroy()
    {
        if (_hasBeenDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        _hasBeenDestroyed = true;
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Marks a string field that names a decal, for the content tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class DecalAttribute : Attribute
{
    public Dictionary<string, List<string>> options = new();
    public string label = "";
}

/// <summary>Marks a string field that names a tracer, for the content tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class TracerAttribute : Attribute
{
    public Dictionary<string, List<string>> options = new();
    public string label = "";
}

/// <summary>The decal templates, for authoring.</summary>
public class DecalRegistry
{
    public List<Template> decalList = new();
}

/// <summary>The tracer templates, for authoring.</summary>
public class TracerRegistry
{
    public List<Template> tracerList = new();
}
