/*
 * Turns template roots into the battlefield's world objects, effects, capture points and
 * headquarters decorations. Register passes in a root and the name left after its folder:
 * DecorateWorldObject and DecorateEffect dress that root by name, while BuildFlag and
 * BuildDecoration make the geometry themselves. The first flag built leaves its animation graph
 * and three plain textures in static fields for later flags, whereas the materials of its zones,
 * pie and cloth are made per flag. Node names are part of the contract, since the animation tracks
 * find the cloth by path.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;

namespace Vornel.Client.Battlefield;

public static partial class ViewTemplates
{
    public const string WORLD_DEATH_FX = "DestroyDebrisFx";
    public const string WORLD_DEATH_SOUND = "objectDestroyed";
    /// <summary>
    /// Also forms the path under which Register adds an empty template, so the switch below and
    /// that path stay in step through this constant.
    /// </summary>
    public const string FLAG = "flag";
    public const string SUPPLY = "supply";

    /// <summary>Map objects, supply drops and capture points: their views with their death effect and sound.</summary>
    internal static void DecorateWorldObject(SceneObject root, string? name)
    {
        // Leaf gives null for paths nested deeper than the folder; those roots get no view here.
        if (name == null)
            return;
        // The flag starts from an empty template, so BuildFlag makes its whole tree; the other
        // cases only add a view to the root.
        GOWorldObject view = name switch
        {
            SUPPLY => root.AddComponent<GOSupplyDrop>(),
            FLAG => BuildFlag(root),
            _ => root.AddComponent<GOWorldObject>(),
        };
        view.deathFxId = WORLD_DEATH_FX;
        view.deathSound = WORLD_DEATH_SOUND;
    }

    /// <summary>Effects give themselves back to their pool; tracers fly; currency and manpower flights attract.</summary>
    internal static void DecorateEffect(SceneObject root, string? id)
    {
        if (id == null)
            return;
        var words = EffectKit.Words(id);
        // Ordinal prefix match: a word "bullets" counts as "bullet", while "Bullet" does not.
        bool Has(string w) => words.Exists(x => x.StartsWith(w, StringComparison.Ordinal));
        if (Has("bullet") || Has("tracer"))
        {
            root.AddComponent<GOBullet>().lifetime = 0.12f;
            // Seen over the whole board, a streak a few units wide; blended, not added, so that it shows on snow and sand.
            if (root.GetComponent<TrailRenderer>() is { } trail)
            {
                trail.Width = Curve.Linear(0f, 3.2f, 1f, 0.8f);
                trail.Colors = new ColorGradient([(0f, new Color(1f, 0.88f, 0.35f)), (1f, new Color(1f, 0.5f, 0.1f))], [(0f, 1f), (1f, 0f)]);
                trail.SharedMaterial = ParticleRenderer.BlendedMaterial;
            }
            // Tracers stop here, so they get neither an attractor nor the auto-destroy component,
            // even with a ParticleEffect on the root.
            return;
        }
        if (root.GetComponent<ParticleEffect>() == null)
            return;
        // These flights return before the auto-destroy component is added.
        if (id.EndsWith("ToHudFx", StringComparison.Ordinal) || id.EndsWith("ToBarFx", StringComparison.Ordinal))
        {
            root.AddComponent<ParticleAttractorCurve>();
            return;
        }
        // "MpToBaseFx" matches neither suffix above, so it gets both this attractor and
        // auto-destroy. EEntity.GenerateMP looks the attractor up on the played effect to aim it
        // at the headquarters.
        if (id == EEntity.MP_TO_BASE_FX)
            root.AddComponent<ParticleAttractorGravity>();
        root.AddComponent<ParticlesSystemAutoDestroy>();
    }

    // ---- capture points -------------------------------------------------------------------------------------------

    private static AnimationGraph? _flagGraph;
    private static Texture2D? _white, _blue, _red;

    /// <summary>A capture point: a pole whose cloth is raised by scrubbing, ground zones, a progress pie, effects.</summary>
    private static GOFlag BuildFlag(SceneObject root)
    {
        var flag = root.AddComponent<GOFlag>();
        var zone = MeshPrimitives.Ring(0f, 18f, 40, "zone");
        flag.captureZoneTeamBase = Disc(root.Transform, "ZoneNeutral", zone, new Color(0.9f, 0.9f, 0.85f, 0.35f));
        flag.captureZoneCaptured = Disc(root.Transform, "ZoneCaptured", zone, new Color(1f, 1f, 1f, 0.45f));
        flag.captureZoneCapturedMesh = flag.captureZoneCaptured.GetComponent<MeshRenderer>();
        var pie = new SceneObject("ZonePie", root.Transform);
        // Slightly above the discs, which Disc puts at 0.15, so that the surfaces do not coincide.
        pie.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        pie.AddComponent<MeshHolder>();
        flag.captureZoneTeamPieMesh = pie.AddComponent<MeshRenderer>();
        flag.captureZoneTeamPieMesh.SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_COLOR)!, "pie") { Color = new Color(1f, 1f, 1f, 0.6f) };
        flag.pieMesh = pie.AddComponent<PieMesh>();
        // The pie fills only the outer band of the zone, from 14 to the ring's own radius of 18,
        // and starts at angle zero.
        flag.pieMesh.minRange = 14f;
        flag.pieMesh.maxRange = 18f;
        flag.pieMesh.coneAngle = 0f;
        flag.captureZoneTeamPie = pie;

        var pole = new SceneObject("Pole", root.Transform);
        pole.AddComponent<MeshHolder>().SharedMesh = ToyParts.Mesh("flagPole", b => b
            .Cylinder(Vector3.Zero, new Vector3(0, 24f, 0), 0.45f, 8, ToyPalette.Metal)
            .Sphere(new Vector3(0, 24.5f, 0), 0.8f, 4, ToyPalette.Brass));
        pole.AddComponent<MeshRenderer>().SharedMaterial = ToyParts.Plastic;
        var cloth = new SceneObject("Cloth", pole.Transform);
        // 3.5 is half the cloth's width of 7, which puts its inner edge on the pole's axis; the
        // height of 4 matches the FlagDown clip.
        cloth.Transform.LocalPosition = new Vector3(3.5f, 4f, 0);
        cloth.AddComponent<MeshHolder>().SharedMesh = MeshPrimitives.Cube(new Vector3(7f, 4.5f, 0.2f), "cloth");
        flag.flagMesh = cloth.AddComponent<MeshRenderer>();
        // A material per flag lets one flag change its texture without changing the others.
        flag.flagMesh.SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_TEXTURE)!, "cloth");
        flag.whiteFlag = _white ??= Plain(new Color(0.95f, 0.95f, 0.92f), "flag white");
        flag.blueFlag = _blue ??= Plain(new Color(0.2f, 0.45f, 1f), "flag blue");
        flag.redFlag = _red ??= Plain(new Color(0.95f, 0.22f, 0.16f), "flag red");
        // Height goes from 4 to 19 in one second, 11.5 at the half. The path is relative to the
        // root, which holds the animator, so renaming either node breaks the track.
        var raise = new AnimationClip("Caping", [new VectorTrack("Pole/Cloth", VectorProperty.LocalPosition, null, Curve.Linear(0f, 4f, 1f, 19f))], length: 1f);
        // Swings from 0 to 8 degrees and back; equal ends let the loop repeat without a jump.
        var wave = new AnimationClip("Loop", [new VectorTrack("Pole/Cloth", VectorProperty.LocalEulerAngles, null,
            new Curve(CurveMode.Smooth, (0f, 0f), (0.5f, 8f), (1f, 0f)))], length: 1f, loop: true);
        // FlagDown is the starting state and holds height 4, where Caping begins, so raising
        // starts without a jump.
        _flagGraph ??= new AnimationGraph("capture flag", [new GraphLayer("Base", "FlagDown",
        [
            new GraphState("FlagDown", new AnimationClip("FlagDown", [new VectorTrack("Pole/Cloth", VectorProperty.LocalPosition, null, Curve.Constant(4f))], length: 1f)),
            new GraphState("Caping", raise),
            new GraphState("Loop", wave),
        ])]);
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = _flagGraph;
        flag.flagAninamtor = animator;
        flag.capturedFX = Effect(root.Transform, "CapturedSparkles", loop: true);
        flag.capturedFXRing = Effect(root.Transform, "CapturedRing", loop: true);
        flag.captured = "flagCaptured";
        return flag;
    }

    private static SceneObject Disc(Transform parent, string name, Mesh mesh, Color color)
    {
        var disc = new SceneObject(name, parent);
        disc.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        disc.AddComponent<MeshHolder>().SharedMesh = mesh;
        disc.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_COLOR)!, name) { Color = color };
        return disc;
    }

    private static ParticleEffect Effect(Transform parent, string name, bool loop)
    {
        var node = new SceneObject(name, parent);
        EffectKit.Build("CaptureSparkleFx", low: false, node.Transform);
        // Falls back to a new component when Build left none on the node itself, so the caller
        // gets a non-null effect.
        var fx = node.GetComponent<ParticleEffect>() ?? node.AddComponent<ParticleEffect>();
        fx.Loop = loop;
        return fx;
    }

    private static Texture2D Plain(Color color, string name)
    {
        // The same colour at both ends of the gradient gives a uniform texture.
        var t = TextureKit.Radial(4, color, color);
        t.Name = name;
        return t;
    }

    // ---- faction decorations ----------------------------------------------------------------------------------

    /// <summary>Behind a headquarters: the sandbags of its faction, or the banner wall of the owner's faction skin.</summary>
    private static void BuildDecoration(SceneObject root, string name)
    {
        var (body, trim) = ArmyLooks.ColoursOf(name);
        // Names with this suffix get the sandbags alone; other names get the sandbags and two
        // banners.
        var sandbags = name.EndsWith("_base_sandbags", StringComparison.Ordinal);
        var mesh = ToyParts.Mesh("environment:" + name, b =>
        {
            var sand = new Color(0.78f, 0.7f, 0.52f);
            // Nine stacks on a shallow arc: i = 0 stands at x 0, z -6, and i = 4 (angle 0.72) at
            // about x 17.1, z -4.5.
            for (var i = -4; i <= 4; i++)
            {
                var a = i * 0.18f;
                var at = new Vector3(MathF.Sin(a) * 26f, 0, MathF.Cos(a) * -6f);
                // The lower bag spans heights 0 to 2.4 and the upper one 2.4 to 4.2. Even i gives
                // shade 0.9 and odd i 1.0, for negative i too, as -3 & 1 is 1.
                b.Box(at + new Vector3(0, 1.2f, 0), new Vector3(5.4f, 2.4f, 3f), ToyPalette.Shade(sand, 0.9f + 0.1f * (i & 1)));
                b.Box(at + new Vector3(0, 3.3f, 0), new Vector3(4.6f, 1.8f, 2.6f), sand);
            }
            if (!sandbags)
            {
                foreach (var x in new[] { -20f, 20f })
                {
                    b.Cylinder(new Vector3(x, 0, -4f), new Vector3(x, 16f, -4f), 0.5f, 6, ToyPalette.Metal);
                    // Shifts the banner inward by half its width: the pole at -20 carries it from
                    // -20 to -13, the one at 20 from 13 to 20.
                    b.Box(new Vector3(x + (x < 0 ? 3.5f : -3.5f), 12f, -4f), new Vector3(7f, 6f, 0.3f), body);
                    // Set 0.2 further along -z, so the trim stands out from the banner's face
                    // instead of being buried in it.
                    b.Box(new Vector3(x + (x < 0 ? 3.5f : -3.5f), 12f, -4.2f), new Vector3(3f, 2f, 0.2f), trim);
                }
            }
        });
        root.AddComponent<MeshHolder>().SharedMesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = ToyParts.Plastic;
    }
}
