using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

public static partial class BattlefieldArt
{
    /// <summary>The figure a template name stands for: whose look (colours, gear) and which entity type.</summary>
    public readonly record struct Look(string Uid, Entity.Type Type, bool Known);

    /// <summary>
    /// What a name under a type's folder shows: an entity uid, a skin (its card's entity, in the skin's own
    /// details), a projectile "{attackUid}_p" (the attack's projectile), a uid with trailing digits dropped
    /// ("rd_base01" and "rd_base" alike); any other name the folder type's plain look.
    /// </summary>
    public static Look LookOf(StaticData data, string name, Entity.Type folderType)
    {
        var entities = data.entities;
        if (entities?.GetValueOrDefault(name) is { } e)
            return new Look(name, e.type, true);
        if (data.skins?.GetValueOrDefault(name) is { } skin)
        {
            if (skin.card is { } card && data.cards?.GetValueOrDefault(card)?.entityData is { } skinned)
                return new Look(skinned.uid ?? name, skinned.type, true);
            // A faction's skin dresses its headquarters.
            if (skin.faction is { } faction && Headquarters(data, faction) is { } hq)
                return new Look(hq, Entity.Type.Building, true);
        }
        if (name.EndsWith("_p", StringComparison.Ordinal) && data.attacks?.GetValueOrDefault(name[..^2]) is { projectile: { } shot }
            && entities?.GetValueOrDefault(shot) is { } projectile)
            return new Look(shot, projectile.type, true);
        var stem = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (entities is not null && stem.Length > 0)
            foreach (var (uid, entity) in entities)
                if (uid.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') == stem)
                    return new Look(uid, entity.type, true);
        return new Look(name, folderType, false);
    }

    /// <summary>The uid of a faction's first building card, its headquarters; null when it has none.</summary>
    public static string? Headquarters(StaticData data, string faction)
    {
        if (data.cards == null)
            return null;
        foreach (var (uid, card) in data.cards)
            if (card.faction == faction && card.type == Entity.Type.Building)
                return uid;
        return null;
    }

    private static void RegisterUnits(StaticData data, Registrations r)
    {
        // One pattern per folder; folders shared by several types take the first type's look for unknown names.
        var folders = new Dictionary<string, Entity.Type>(StringComparer.Ordinal);
        foreach (var type in Enum.GetValues<Entity.Type>())
            folders.TryAdd(FolderOf(data, type), type);
        foreach (var (folder, type) in folders)
        {
            var views = folder + "/";
            var figurines = folder + "/Figurines/";
            r.Pattern(views, (root, path) => BuildView(root, data, path[views.Length..], type));
            r.Pattern(figurines, (root, path) => BuildFigurine(root, data, FigurineKey(path[figurines.Length..]), type));
        }
        r.Pattern(DECORATIONS, (root, path) => BuildDecoration(root, FigurineKey(path[DECORATIONS.Length..])));
        r.Pattern(DECORATIONS_SHOP, (root, path) => BuildDecoration(root, FigurineKey(path[DECORATIONS_SHOP.Length..])));
        r.Template(CURRENCY_FIGURINES + "coin" + FIGURINE_SUFFIX, root => BuildCurrency(root, new Color(1f, 0.8f, 0.22f), coin: true));
        r.Template(CURRENCY_FIGURINES + "gem" + FIGURINE_SUFFIX, root => BuildCurrency(root, new Color(0.72f, 0.3f, 1f), coin: false));
        r.Handle(Assets.RegisterImageGenerator(FIGURINE_IMAGES,
            new FigurineImages(data, new RenderedImages(path => FigurineImage(data, path), LOOK_VERSION), LOOK_VERSION)));
    }

    private static string FigurineKey(string name) =>
        name.EndsWith(FIGURINE_SUFFIX, StringComparison.Ordinal) ? name[..^FIGURINE_SUFFIX.Length] : name;

    /// <summary>A unit, building, projectile or map object view: the toy, its shadow, its status anchor, its graph.</summary>
    private static void BuildView(SceneObject root, StaticData data, string name, Entity.Type folderType)
    {
        var look = LookOf(data, name, folderType);
        if (look.Type == Entity.Type.World)
        {
            // Map objects stand at the board's scale; an unknown one is a tree.
            BoardKit.BuildProp(look.Known ? look.Uid : name is "Tree" ? "tree" : name, (int)(ArtRandom.Hash(name) & 0xFFFF), root.Transform);
            return;
        }
        var spec = ArmyLooks.Figure(look.Uid, look.Type) with { Seed = (int)(ArtRandom.Hash(name) & 0x7FFFFFFF) };
        // Battle views are seen from the battle camera only; figurines keep the full detail.
        ToyFigureKit.Build(spec, root.Transform, MeshDetail.Low);
        var top = HeightOf(root.Transform);
        ToyParts.Node(root.Transform, "StatusPos", new Vector3(0, top + 0.5f, 0));
        if (look.Type is not (Entity.Type.Helicopter or Entity.Type.Airplane or Entity.Type.Projectile))
            BlobShadow(root.Transform, ShadowRadius(spec.Kind));
        root.AddComponent<StateAnimator>().Graph = UnitGraphs.Unit(spec.Kind);
    }

    private static float ShadowRadius(FigureKind kind) => kind switch
    {
        FigureKind.Infantry => 0.5f,
        FigureKind.Heavy => 1f,
        FigureKind.Building => 5.5f,
        _ => 2.1f,
    };

    /// <summary>The top of what the tree draws, above its root.</summary>
    private static float HeightOf(Transform root)
    {
        var top = 0f;
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            top = MathF.Max(top, r.WorldBounds.Max.Y - root.Position.Y);
        return top;
    }

    /// <summary>A figurine: the unit's toy on a round plinth that fits it, turning slowly, a mount for decorations.</summary>
    private static void BuildFigurine(SceneObject root, StaticData data, string key, Entity.Type folderType)
    {
        var look = LookOf(data, key, folderType);
        var size = look.Type switch
        {
            Entity.Type.Infantry => SocleSize.Small,
            Entity.Type.Heavy or Entity.Type.Truck => SocleSize.Medium,
            Entity.Type.Building => SocleSize.XLarge,
            _ => SocleSize.Large,
        };
        var socle = ToyFigureKit.Socle(size);
        socle.Transform.SetParent(root.Transform, keepWorldPose: false);
        var stand = new SceneObject("Figure", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0, ToyFigureKit.SocleTop(size), 0);
        if (look.Type == Entity.Type.World)
            BoardKit.BuildProp(look.Uid, 1, stand.Transform);
        else
            ToyFigureKit.Build(ArmyLooks.Figure(look.Uid, look.Type) with { Seed = (int)(ArtRandom.Hash(key) & 0x7FFFFFFF) }, stand.Transform);
        // Wide toys (forts, planes) shrink to stand on the plinth.
        var bounds = Extent(stand.Transform);
        var fit = ToyFigureKit.SocleRadius(size) * 2f * 0.95f / MathF.Max(1e-3f, MathF.Max(bounds.X, bounds.Z));
        if (fit < 1f)
            stand.Transform.LocalScale = new Vector3(fit);
        var mount = new SceneObject("DecorationRoot", root.Transform).Transform;
        mount.LocalPosition = new Vector3(ToyFigureKit.SocleRadius(size) * 0.7f, ToyFigureKit.SocleTop(size), -ToyFigureKit.SocleRadius(size) * 0.5f);
        // A faction skin's figurine is its headquarters with the skin's decoration mounted.
        if (data.skins?.GetValueOrDefault(key) is { card: null, faction: not null })
            BuildDecoration(new SceneObject("Decoration", mount), key);
        stand.AddComponent<StateAnimator>().Graph = look.Type == Entity.Type.World ? UnitGraphs.Figurine : UnitGraphs.FigurineOf(ArmyLooks.KindOf(look.Type));
    }

    private static Vector3 Extent(Transform t)
    {
        Bounds? b = null;
        foreach (var r in t.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            b = b is { } have ? have.Encapsulate(r.WorldBounds) : r.WorldBounds;
        return b?.Size ?? Vector3.One;
    }

    /// <summary>A building skin's decoration: two banners in the skin's colours and a box of trophies.</summary>
    private static void BuildDecoration(SceneObject root, string key)
    {
        var (body, trim) = ArmyLooks.ColoursOf(key);
        var mesh = ToyParts.Mesh($"decoration:{key}", b =>
        {
            foreach (var x in new[] { -1.2f, 1.2f })
            {
                b.Cylinder(new Vector3(x, 0, 0), new Vector3(x, 3.2f, 0), 0.06f, 6, ToyPalette.Metal);
                b.Box(new Vector3(x + (x < 0 ? -0.45f : 0.45f), 2.6f, 0), new Vector3(0.9f, 1.1f, 0.05f), trim);
                b.Box(new Vector3(x + (x < 0 ? -0.45f : 0.45f), 2.6f, 0), new Vector3(0.5f, 0.3f, 0.07f), body);
            }
            b.Box(new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 0.8f), ToyPalette.Wood);
            b.Sphere(new Vector3(-0.25f, 0.85f, 0), 0.22f, 4, ToyPalette.Brass);
            b.Sphere(new Vector3(0.3f, 0.82f, 0.1f), 0.2f, 4, trim);
        });
        Drawn(root, mesh, ToyParts.Plastic);
    }

    /// <summary>A coin or a gem standing on its edge, spinning.</summary>
    private static void BuildCurrency(SceneObject root, Color colour, bool coin)
    {
        var spin = new SceneObject("Spin", root.Transform);
        spin.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var mesh = ToyParts.Mesh(coin ? "coin" : "gem", b =>
        {
            if (coin)
            {
                b.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2));
                b.Cylinder(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), 1f, 24, ToyPalette.Shade(colour, 0.8f));
                b.Cylinder(new Vector3(0, -0.14f, 0), new Vector3(0, 0.14f, 0), 0.7f, 24, colour);
            }
            else
            {
                b.Lathe([new(0f, -1f), new(0.8f, 0.1f), new(0.55f, 0.45f), new(0f, 0.45f)], 8, colour);
            }
        });
        Drawn(spin, mesh, ToyParts.Plastic);
        var turn = new AnimationClip("Spin", [new VectorTrack("Spin", VectorProperty.LocalEulerAngles, null, Curve.Linear(0f, 0f, 2f, 360f))],
            length: 2f, loop: true);
        root.AddComponent<StateAnimator>().Graph = new AnimationGraph(coin ? "coin" : "gem",
            [new GraphLayer("Base", "Idle", [new GraphState("Idle", turn)])]);
    }

    /// <summary>The image for "{key}_figurine_high.png" or "_low.png": the key's figurine, 512 or 128 pixels.</summary>
    private static (Template? Template, int Size) FigurineImage(StaticData data, string path)
    {
        var name = AssetPath.WithoutExtension(path);
        name = name[(name.LastIndexOf('/') + 1)..];
        var low = name.EndsWith(LOW_SUFFIX, StringComparison.Ordinal);
        var cut = name.LastIndexOf(FIGURINE_SUFFIX, StringComparison.Ordinal);
        if (cut <= 0)
            return (null, 0);
        var key = name[..cut];
        var look = LookOf(data, key, Entity.Type.Infantry);
        return (Templates.Find($"{FolderOf(data, look.Type)}/Figurines/{key}{FIGURINE_SUFFIX}"), low ? 128 : 512);
    }
}
