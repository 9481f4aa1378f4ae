using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

public static partial class BattlefieldArt
{
    /// <summary>The size a map record gives when it gives none (the world map's defaults).</summary>
    public static readonly Vector2 DefaultMapSize = new(550, 350);

    public static BoardStyle StyleOf(string map) => map switch
    {
        "winter" => BoardStyle.Snow,
        "desert" => BoardStyle.Sand,
        "urban" => BoardStyle.Street,
        _ => BoardStyle.Grass,
    };

    /// <summary>The map record's length (along x) and width (along z).</summary>
    public static Vector2 SizeOf(StaticData data, string map)
    {
        var record = MapRecord(data, map);
        return new Vector2(Number(record, "length") ?? DefaultMapSize.X, Number(record, "width") ?? DefaultMapSize.Y);
    }

    private static Dictionary<string, object?>? MapRecord(StaticData data, string map) =>
        (data.simulationStaticData?.GetValueOrDefault("maps") as Dictionary<string, object?>)?.GetValueOrDefault(map) as Dictionary<string, object?>;

    private static float? Number(Dictionary<string, object?>? record, string key) => record?.GetValueOrDefault(key) switch
    {
        long l => l,
        double d => (float)d,
        _ => null,
    };

    private static void RegisterMaps(StaticData data, Registrations r)
    {
        foreach (var map in StaticData.MapNames)
            r.Scene(map, _ => BuildMapScene(data, map));
    }

    /// <summary>A map scene: the roots "World" (the set, its camera and sun) and "WorldContent".</summary>
    private static void BuildMapScene(StaticData data, string map)
    {
        var world = new SceneObject("World");
        BuildMap(world.Transform, data, map);
        var size = SizeOf(data, map);
        var cam = new SceneObject("Camera", world.Transform).AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Far = 4000f;
        cam.Background = new Color(0.2f, 0.2f, 0.24f);
        cam.Transform.Position = new Vector3(0, size.X * 0.75f, -size.Y * 1.05f);
        cam.Transform.LookAt(new Vector3(0, 0, -size.Y * 0.08f));
        Sun(world.Transform);
        _ = new SceneObject("WorldContent");
    }

    /// <summary>The toy sun: a warm light from the front left and above, over a cool ambient.</summary>
    public static Light Sun(Transform parent)
    {
        Lighting.Ambient = new Color(0.34f, 0.35f, 0.42f);
        var sun = new SceneObject("Sun", parent).AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.85f;
        sun.Transform.LocalEulerAngles = new Vector3(55, 35, 0);
        return sun;
    }

    /// <summary>
    /// The set of a map under <paramref name="parent"/>: the table, the board sized and painted from the map
    /// record, the objects the record places (named after their editor names under "StaticObjectsRoot"), and a
    /// seeded scatter of scenery along the board's edges, clear of the lanes and of those objects.
    /// </summary>
    public static void BuildMap(Transform parent, StaticData data, string map)
    {
        var size = SizeOf(data, map);
        var style = StyleOf(map);
        BoardKit.Table(size).Transform.SetParent(parent, keepWorldPose: false);
        // Paths painted along the three lanes the battles use (a third of the way out, each side, and the middle).
        BoardKit.Board(size.X, size.Y, style, [-size.Y * 0.36f, 0f, size.Y * 0.36f]).Transform.SetParent(parent, keepWorldPose: false);

        var objects = new SceneObject("StaticObjectsRoot", parent).Transform;
        var placed = new List<Vector2>();
        if (MapRecord(data, map)?.GetValueOrDefault("entities") is List<object?> entities)
        {
            var index = 0;
            foreach (var item in entities)
            {
                if (item is not Dictionary<string, object?> e || e.GetValueOrDefault("type") is "flag" || e.GetValueOrDefault("entity") is not string uid)
                    continue;
                var at = new Vector2(Number(e, "x") ?? 0, Number(e, "z") ?? 0);
                var name = e.GetValueOrDefault("editorName") as string ?? $"{uid}_{index}";
                var prop = BoardKit.Prop(uid, index++);
                prop.Name = name;
                prop.Transform.SetParent(objects, keepWorldPose: false);
                prop.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
                prop.Transform.LocalScale = new Vector3(Math.Clamp((Number(e, "sizeX") ?? 20f) / 20f, 0.5f, 2f));
                placed.Add(at);
            }
        }
        Scatter(new SceneObject("Scenery", parent).Transform, size, style, map, placed);
    }

    private static void Scatter(Transform parent, Vector2 size, BoardStyle style, string map, List<Vector2> placed)
    {
        string[] kinds = style switch
        {
            BoardStyle.Snow => ["tree", "snowdrift", "icerock", "tree"],
            BoardStyle.Sand => ["dune", "rock", "wreck", "dune"],
            BoardStyle.Street => ["house", "ruin", "crates", "barricade"],
            _ => ["tree", "trees", "rock", "bush", "tree", "fence"],
        };
        var random = new ArtRandom("scenery:" + map);
        var n = 0;
        foreach (var side in new[] { -1f, 1f })
            for (var x = -size.X / 2 + 30f; x < size.X / 2 - 20f; x += random.Range(38f, 58f))
            {
                var at = new Vector2(x, side * (size.Y / 2 - random.Range(12f, 22f)));
                if (placed.Any(p => Vector2.Distance(p, at) < 30f))
                    continue;
                var prop = BoardKit.Prop(kinds[random.Range(0, kinds.Length)], n++);
                prop.Transform.SetParent(parent, keepWorldPose: false);
                prop.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
                prop.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
                prop.Transform.LocalScale = new Vector3(random.Range(0.7f, 1.05f));
            }
    }

    // ---- the box-opening set ----------------------------------------------------------------------------------

    private static void RegisterBoxes(Registrations r)
    {
        r.Pattern(BOX_MODELS, (root, path) =>
        {
            var kind = path[BOX_MODELS.Length..];
            if (kind.EndsWith("_01", StringComparison.Ordinal))
                kind = kind[..^3];
            BuildBox(root, kind);
        });
    }

    /// <summary>
    /// A toy crate for a box kind in its colours (<see cref="BoxLook"/>), a lid that lifts on "mouseDown" and drops
    /// on "mouseUp", and for elite boxes the number badge at the node path the box scene looks for.
    /// </summary>
    private static void BuildBox(SceneObject root, string kind)
    {
        var (body, trim) = BoxLook(kind);
        var shell = new SceneObject($"box_{kind}", new SceneObject("Root", root.Transform).Transform);
        var ctrl = new SceneObject($"Box_{kind}_Ctrl", shell.Transform);
        var bottom = ToyParts.Part(ctrl.Transform, $"box_{kind}_remake_bottom", Vector3.Zero, ToyParts.Mesh($"box:{kind}:bottom", b =>
        {
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(5, 3, 5), body);
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(5.1f, 0.4f, 5.1f), trim);
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3.05f, 5.1f), trim);
        }));
        var lid = ToyParts.Part(ctrl.Transform, $"box_{kind}_lid", new Vector3(0, 3, -2.5f), ToyParts.Mesh($"box:{kind}:lid", b =>
            b.Box(new Vector3(0, 0.35f, 2.5f), new Vector3(5.3f, 0.7f, 5.3f), ToyPalette.Shade(body, 1.1f))));
        if (kind == "elite")
            ToyParts.Part(new SceneObject($"box_{kind}_remake_badge", bottom).Transform, "NumberRoot", new Vector3(0, 1.5f, -2.6f),
                ToyParts.Mesh("box:badge", b => b.Cylinder(Vector3.Zero, new Vector3(0, 0, -0.1f), 0.9f, 16, ToyPalette.Brass)));
        _ = lid;
        var lift = new AnimationClip("Open", [new VectorTrack($"Root/box_{kind}/Box_{kind}_Ctrl/box_{kind}_lid", VectorProperty.LocalEulerAngles,
            Curve.Smooth(0f, 0f, 0.25f, -25f), null)], length: 0.25f);
        var shut = new AnimationClip("Close", [new VectorTrack($"Root/box_{kind}/Box_{kind}_Ctrl/box_{kind}_lid", VectorProperty.LocalEulerAngles,
            Curve.Smooth(0f, -25f, 0.2f, 0f), null)], length: 0.2f);
        root.AddComponent<StateAnimator>().Graph = new AnimationGraph($"box {kind}",
        [
            new GraphLayer("Base", "Idle",
            [
                new GraphState("Idle", transitions: [new GraphTransition("Pressed", new Condition("mouseDown", ConditionOp.If))]),
                new GraphState("Pressed", lift, transitions: [new GraphTransition("Released", new Condition("mouseUp", ConditionOp.If))]),
                new GraphState("Released", shut, transitions: [new GraphTransition("Idle", 1f, 0f, [])]),
            ]),
        ], [new GraphParameter("mouseDown", ParameterKind.Trigger), new GraphParameter("mouseUp", ParameterKind.Trigger)]);
    }

    /// <summary>
    /// A box kind's body and trim: the faction boxes in their army's colours, a box the store sells in the colours
    /// of its crate there, any other kind hashed from its name.
    /// </summary>
    internal static (Color body, Color trim) BoxLook(string kind) => kind switch
    {
        "blue" => (ArmyLooks.BlueBody, ArmyLooks.BlueTrim),
        "red" => (ArmyLooks.RedBody, ArmyLooks.RedTrim),
        "black" => (ArmyLooks.BlackBody, ArmyLooks.BlackTrim),
        "goldsafe" => (new Color(0.95f, 0.75f, 0.2f), new Color(0.45f, 0.25f, 0.1f)),
        _ when BoxColours.Of(kind) is { } sold => sold,
        _ => (Hue(kind), ToyPalette.Brass),
    };

    private static Color Hue(string kind)
    {
        var h = ArtRandom.Hash(kind) % 360 / 60f;
        var f = h - MathF.Floor(h);
        return ((int)h) switch
        {
            0 => new Color(0.85f, 0.3f + 0.5f * f, 0.3f),
            1 => new Color(0.8f - 0.5f * f, 0.8f, 0.3f),
            2 => new Color(0.3f, 0.8f, 0.3f + 0.5f * f),
            3 => new Color(0.3f, 0.8f - 0.5f * f, 0.8f),
            4 => new Color(0.3f + 0.5f * f, 0.3f, 0.8f),
            _ => new Color(0.8f, 0.3f, 0.8f - 0.5f * f),
        };
    }
}
