using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// Generated art for every family of paths the battle and its screens load, composed from the engine's kits and
/// the static data (entity types, their asset folders, map sizes): one resolving pattern per family, each
/// building a stand-in tree with its part nodes, renderers and clips. The builders that give each template the
/// components its screen reads are written by the views that load them.
/// </summary>
public static partial class BattlefieldArt
{
    public const string FX_FOLDER = "World/Fx/Templates/";
    public const string FX_LOW_FOLDER = "World/Fx/Templates/LowMemory/";
    public const string LOW_SUFFIX = "_low";
    public const string CRATER = "crater_dynamic";
    public const string FIGURINE_SUFFIX = "_figurine";
    public const string FIGURINE_IMAGES = "UI/Generated/Figurines/";
    public const string DECORATIONS = "World/Environment/Templates/Figurines/";
    public const string DECORATIONS_SHOP = "World/Environment/GameObject/Figurines/";
    public const string BOX_MODELS = "World/BoxOpen/Box_";
    public const string BOX_SCENE = "BoxOpen";
    public const string DEBUG_PRIMITIVES = "World/DebugPrimitives/";
    public const string CURRENCY_FIGURINES = "UI/Models/";
    public const string PLAY_UNIT_QUAD = "Templates/PlayUnitQuad";

    /// <summary>Bumped whenever the look changes, so that images kept in the cache are made again.</summary>
    public const string LOOK_VERSION = "toy1";

    /// <summary>Where each entity type's templates live when the data names no folder.</summary>
    public static string DefaultFolder(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => "Units/Infantry",
        Entity.Type.Heavy => "Units/Heavy",
        Entity.Type.Truck => "Units/Trucks",
        Entity.Type.Tank => "Units/Tanks",
        Entity.Type.Helicopter => "Units/Helicopters",
        Entity.Type.Airplane => "Units/Airplanes",
        Entity.Type.Building => "Units/Buildings",
        Entity.Type.Projectile => "Units/Projectiles",
        _ => "World/Objects",
    };

    /// <summary>The asset folder of a type's templates: the data's, else <see cref="DefaultFolder"/>.</summary>
    public static string FolderOf(StaticData data, Entity.Type type) =>
        data.entitiesProperties?.GetTypeProperties(type)?.SubFolder is { Length: > 0 } folder ? folder : DefaultFolder(type);

    /// <summary>
    /// Registers every family over <paramref name="data"/>; disposing the result removes them (scenes and exact
    /// templates registered by others first are left as they are; the clips and graphs by path stay, as the
    /// engine keeps them for the process).
    /// </summary>
    public static System.IDisposable Register(StaticData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var r = new Registrations();
        RegisterUnits(data, r);
        RegisterEffects(r);
        RegisterMaps(data, r);
        RegisterBoxes(r);
        RegisterDebugPrimitives(r);
        RegisterResources(r);
        return r;
    }

    /// <summary>What one call registered, to take back.</summary>
    internal sealed class Registrations : System.IDisposable
    {
        private readonly List<System.IDisposable> _handles = new();
        private readonly List<string> _templates = new();
        private readonly List<string> _scenes = new();

        /// <summary>Called once everything is taken back.</summary>
        public Action? Disposed;

        public void Decorator(string prefix, Action<SceneObject, string> decorate) =>
            _handles.Add(Templates.RegisterDecorator(prefix, decorate));

        public void Pattern(string prefix, Action<SceneObject, string> build) => _handles.Add(Templates.RegisterPattern(prefix, build));

        public void Template(string path, Action<SceneObject> build)
        {
            if (Templates.IsRegistered(path))
                return;
            Templates.Register(path, build);
            _templates.Add(path);
        }

        public void Scene(string name, Action<Scene> build)
        {
            if (SceneManager.IsRegistered(name))
                return;
            SceneManager.Register(name, build);
            _scenes.Add(name);
        }

        public void Handle(System.IDisposable handle) => _handles.Add(handle);

        public void Dispose()
        {
            foreach (var h in _handles)
                h.Dispose();
            foreach (var t in _templates)
                Templates.Unregister(t);
            foreach (var s in _scenes)
                SceneManager.Unregister(s);
            _handles.Clear();
            _templates.Clear();
            _scenes.Clear();
            Disposed?.Invoke();
        }
    }

    // ---- effects, decals, debug primitives, resources ----------------------------------------------------------

    private static void RegisterEffects(Registrations r)
    {
        r.Pattern(FX_FOLDER, (root, path) => EffectKit.Build(path[FX_FOLDER.Length..], low: false, root.Transform));
        r.Pattern(FX_LOW_FOLDER, (root, path) =>
        {
            var id = path[FX_LOW_FOLDER.Length..];
            if (id.EndsWith(LOW_SUFFIX, StringComparison.Ordinal))
                id = id[..^LOW_SUFFIX.Length];
            EffectKit.Build(id, low: true, root.Transform);
        });
        // Quality 0 spawns no decals, but the low folder still names one.
        r.Template(FX_FOLDER + CRATER, root => EffectKit.Build(CRATER, low: false, root.Transform));
        r.Template(FX_LOW_FOLDER + CRATER + LOW_SUFFIX, root => EffectKit.Build(CRATER, low: true, root.Transform));
    }

    private static void RegisterDebugPrimitives(Registrations r) =>
        r.Pattern(DEBUG_PRIMITIVES, (root, path) =>
        {
            var name = path[DEBUG_PRIMITIVES.Length..];
            var collision = name.Contains("Coll", StringComparison.Ordinal);
            var colour = name.Contains("Explosion", StringComparison.Ordinal) ? new Color(1f, 0.45f, 0.1f, 0.35f)
                : collision ? new Color(1f, 0.2f, 0.2f, 0.35f) : new Color(0.2f, 0.9f, 0.4f, 0.35f);
            var mesh = name.Contains("Range", StringComparison.Ordinal) ? MeshPrimitives.Ring(0.96f, 1f, 64, name)
                : name.Contains("Capsule", StringComparison.Ordinal) ? MeshPrimitives.Capsule(0.5f, 2f, 8, 12, name)
                : MeshPrimitives.Sphere(0.5f, 8, 12, name);
            Drawn(root, mesh, new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, name) { Color = colour });
        });

    private static void RegisterResources(Registrations r)
    {
        // Flash clips on the unit's flash colour: red by army on damage, green on heal.
        foreach (var (code, colour) in new[] { ("bl", new Color(1f, 0.3f, 0.25f)), ("rd", new Color(1f, 0.2f, 0.15f)), ("bk", new Color(1f, 0.35f, 0.1f)) })
            AnimationAssets.RegisterClip($"Anim/onDamage_{code}", () => ProceduralClips.ColorFlash(FX_COLOR_PROPERTY, colour, 0.15f));
        AnimationAssets.RegisterClip("Anim/onHeal", () => ProceduralClips.ColorFlash(FX_COLOR_PROPERTY, new Color(0.3f, 1f, 0.35f), 0.3f));
        AnimationAssets.RegisterGraph("Anim/FigurineMenuAnim", () => UnitGraphs.Figurine);
        r.Template(PLAY_UNIT_QUAD, root =>
            Drawn(root, MeshPrimitives.Quad(1f, 1f, "PlayUnitQuad"), new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, "PlayUnitQuad")));
    }

    /// <summary>The colour field flash clips animate on unit views.</summary>
    public const string FX_COLOR_PROPERTY = "FxDamage.fxColor";

    /// <summary>Gives <paramref name="root"/> a mesh and one material.</summary>
    private static void Drawn(SceneObject root, Mesh mesh, Material material)
    {
        root.AddComponent<MeshHolder>().SharedMesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A soft round shadow on the ground under a toy, <paramref name="radius"/> across in its units.</summary>
    internal static void BlobShadow(Transform parent, float radius)
    {
        var shadow = new SceneObject("Shadow", parent);
        shadow.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        shadow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        shadow.Transform.LocalScale = new Vector3(radius, radius, 1f);
        _shadowMaterial ??= new Material(Shader.Find(SceneShaders.DECAL)!, "BlobShadow")
        {
            MainTexture = TextureKit.Shadow(32, 0.5f),
        };
        var quad = ToyParts.Mesh("blobShadow", b => b.Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0),
            new Vector3(-1, 1, 0), -Vector3.UnitZ, Color.White));
        Drawn(shadow, quad, _shadowMaterial);
    }

    private static Material? _shadowMaterial;
}
