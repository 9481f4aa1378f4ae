using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// The figurine side of the battlefield's templates: the figurine editor with its frames per unit type, and the
/// figurine models of every type's folder given their <see cref="AnimatedFigurine"/>.
/// </summary>
public static class FigurineTemplates
{
    /// <summary>In the UI's templates folder, as the UI's global references hand it out.</summary>
    public const string EDITOR_PATH = "UI/Prefabs/FigurineEditor.prefab";
    public const string FIGURE_NODE = "Figure";
    public const string DECORATION_NODE = "DecorationRoot";

    /// <summary>Figurine scale levels 1, 2 and 3: the later levels are the larger units, drawn a little smaller.</summary>
    public static readonly float[] LevelScales = [1f, 0.86f, 0.74f];

    /// <summary>
    /// Each type's frame: how much its figurines are scaled to fill the renderer's view and how far down they are
    /// set so that their middle is in the middle; all are tilted toward the camera and turned three-quarters.
    /// </summary>
    public static readonly (Entity.Type type, float scale, float drop)[] Frames =
    [
        (Entity.Type.Building, 0.44f, 0.9f),
        (Entity.Type.Infantry, 1.45f, 1.25f),
        (Entity.Type.Heavy, 0.98f, 1.05f),
        (Entity.Type.Truck, 0.9f, 0.85f),
        (Entity.Type.Tank, 0.64f, 0.8f),
        (Entity.Type.Helicopter, 0.62f, 0.95f),
        (Entity.Type.Airplane, 0.62f, 0.8f),
    ];

    public static readonly Vector3 Tilt = new(22, 205, 0);

    private static readonly object _lock = new();
    private static Template? _editor;

    /// <summary>The editor's template, registered once per process.</summary>
    public static Template Editor()
    {
        lock (_lock)
            return _editor ??= Templates.Find(EDITOR_PATH) ?? Templates.Register(EDITOR_PATH, BuildEditor);
    }

    internal static void BuildEditor(SceneObject root)
    {
        var editor = root.AddComponent<FigurineEditor>();
        foreach (var (type, scale, drop) in Frames)
        {
            var frame = new SceneObject(type + "Type", root.Transform);
            frame.Transform.LocalPosition = new Vector3(0, -drop, 0);
            frame.Transform.LocalEulerAngles = Tilt;
            var editorType = frame.AddComponent<FigurineEditorType>();
            editorType.root = frame.Transform;
            editorType.scales = new Transform[LevelScales.Length];
            for (var i = 0; i < LevelScales.Length; i++)
            {
                var level = new SceneObject("Scale" + (i + 1), frame.Transform);
                level.Transform.LocalScale = new Vector3(scale * LevelScales[i]);
                editorType.scales[i] = level.Transform;
            }
            switch (type)
            {
                case Entity.Type.Building: editor.baseType = editorType; break;
                case Entity.Type.Infantry: editor.infantryType = editorType; break;
                case Entity.Type.Heavy: editor.heavyType = editorType; break;
                case Entity.Type.Truck: editor.truckType = editorType; break;
                case Entity.Type.Tank: editor.tankType = editorType; break;
                case Entity.Type.Helicopter: editor.helicopterType = editorType; break;
                case Entity.Type.Airplane: editor.airplaneType = editorType; break;
            }
        }
    }

    /// <summary>Gives every figurine model of every type's folder its <see cref="AnimatedFigurine"/>.</summary>
    public static System.IDisposable Register(StaticData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var handles = new List<System.IDisposable>();
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in Enum.GetValues<Entity.Type>())
            if (folders.Add(BattlefieldArt.FolderOf(data, type)))
                handles.Add(Templates.RegisterDecorator(BattlefieldArt.FolderOf(data, type) + "/Figurines/", static (root, _) => Decorate(root)));
        handles.Add(Templates.RegisterDecorator("Templates/", static (root, path) =>
        {
            if (path == BattlefieldArt.PLAY_UNIT_QUAD)
                DecorateQuad(root);
        }));
        return new Handles(handles);
    }

    private static void Decorate(SceneObject root)
    {
        if (root.GetComponent<AnimatedFigurine>() != null)
            return;
        var figurine = root.AddComponent<AnimatedFigurine>();
        figurine.decorationRoot = ViewTemplates.Find(root.Transform, DECORATION_NODE) ?? root.Transform;
        figurine.figurineAnimators[0] = ViewTemplates.Find(root.Transform, FIGURE_NODE)?.SceneObject.GetComponent<Engine.Animation.StateAnimator>();
    }

    /// <summary>
    /// The preview quad shows a unit's off-screen render at the unit's size: as large as the in-match renderers'
    /// view, its origin where the unit's feet are in the image, turned to the battle camera, drawn from both sides;
    /// it counts its visibility for the renderer lent to its unit.
    /// </summary>
    private static void DecorateQuad(SceneObject root)
    {
        const float h = OffscreenTemplates.UNIT_HALF_HEIGHT;
        var foot = (1f - OffscreenTemplates.UNIT_FOOT) / 2f;
        float y0 = -foot * 2 * h, y1 = (1 - foot) * 2 * h;
        var mesh = new Mesh("PlayUnitQuad");
        mesh.SetVertices([new Vector3(-h, y0, 0), new Vector3(h, y0, 0), new Vector3(h, y1, 0), new Vector3(-h, y1, 0)]);
        mesh.SetUvs([new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        mesh.RecalculateBounds();
        if (root.GetComponent<MeshHolder>() is { } holder)
            holder.SharedMesh = mesh;
        if (root.GetComponent<MeshRenderer>() is { } renderer)
            renderer.SharedMaterial = new Material(Shader.Find(SceneShaders.SPRITES_DEFAULT)!, "PlayUnitQuad");
        root.AddComponent<OffscreenRefCounter>();
        root.AddComponent<CameraFacingBillboard>();
    }

    private sealed class Handles(List<System.IDisposable> handles) : System.IDisposable
    {
        public void Dispose()
        {
            foreach (var h in handles)
                h.Dispose();
            handles.Clear();
        }
    }
}
