using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// The battlefield's templates as its views read them: the generated art of each family of paths, given the
/// components and authored values its Part reads (unit views with their attacks, anchors, death fade and tracks;
/// map objects, capture points and supply drops; effects that give themselves back to their pool, tracers and
/// currency flights; the preview quad), the faction decorations of buildings, and the four map scenes.
/// </summary>
public static partial class ViewTemplates
{
    public const string DECORATION_FOLDER = GOBaseBuilding.ENVIRONMENT_TEMPLATES;

    private static StaticData? _registeredFor;
    private static System.IDisposable? _registration;

    /// <summary>
    /// Registers the templates and scenes over the data once (again for other data); the art comes with them.
    /// Returns the registration when this call made it, for its caller to take back; null when it was there.
    /// </summary>
    public static System.IDisposable? EnsureRegistered(StaticData? data) =>
        data != null && !ReferenceEquals(data, _registeredFor) ? Register(data) : null;

    /// <summary>Takes back what <see cref="EnsureRegistered"/> left registered, as when a process's game goes.</summary>
    internal static void Release()
    {
        _registration?.Dispose();
        _registration = null;
        _registeredFor = null;
    }

    /// <summary>
    /// Every family's templates over <paramref name="data"/>, in place of any registered before; disposing takes
    /// them back (and the art).
    /// </summary>
    public static System.IDisposable Register(StaticData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _registration?.Dispose();
        var handles = new BattlefieldArt.Registrations();
        handles.Disposed = () =>
        {
            if (ReferenceEquals(_registration, handles))
            {
                _registration = null;
                _registeredFor = null;
            }
        };
        _registration = handles;
        _registeredFor = data;
        // Scenes first: the art leaves a scene already registered as it is.
        RegisterMapScenes(data, handles);
        foreach (var type in Enum.GetValues<Entity.Type>())
        {
            var folder = BattlefieldArt.FolderOf(data, type) + "/";
            if (type == Entity.Type.World)
            {
                handles.Decorator(folder, (root, path) => DecorateWorldObject(root, Leaf(path, folder)));
                // No entity is "flag" in the shipped tables: the capture point's tree is all its own.
                handles.Template(folder + FLAG, static _ => { });
            }
            else
                handles.Decorator(folder, (root, path) => DecorateUnit(root, data, Leaf(path, folder), type));
        }
        handles.Decorator(BattlefieldArt.FX_FOLDER, (root, path) => DecorateEffect(root, Leaf(path, BattlefieldArt.FX_FOLDER)));
        RegisterSupplyAndDamage(data, handles);
        handles.Decorator("Templates/", (root, path) =>
        {
            if (path == BattlefieldArt.PLAY_UNIT_QUAD)
                root.AddComponent<PlayUnitQuad>().quadMesh = root.GetComponent<MeshRenderer>();
        });
        handles.Pattern(DECORATION_FOLDER, (root, path) => BuildDecoration(root, path[DECORATION_FOLDER.Length..]));
        handles.Handle(FigurineTemplates.Register(data));
        handles.Handle(BattlefieldArt.Register(data));
        return handles;
    }

    /// <summary>The name under the folder; null for deeper paths (figurines, low-memory effects).</summary>
    private static string? Leaf(string path, string folder)
    {
        var name = path[folder.Length..];
        if (name.StartsWith("LowMemory/", StringComparison.Ordinal))
            return LowName(name["LowMemory/".Length..]);
        return name.Contains('/') ? null : name;
    }

    private static string LowName(string name) =>
        name.EndsWith(BattlefieldArt.LOW_SUFFIX, StringComparison.Ordinal) ? name[..^BattlefieldArt.LOW_SUFFIX.Length] : name;

    // ---- helpers ----------------------------------------------------------------------------------------------------

    /// <summary>The first node of that name below the root, depth first.</summary>
    internal static Transform? Find(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
            if (Find(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }

    internal static Transform Node(Transform parent, string name, Vector3 position)
    {
        var node = new SceneObject(name, parent).Transform;
        node.LocalPosition = position;
        return node;
    }

}
