using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using static Vornel.Engine.Art.ToyPalette;

namespace Vornel.Engine.Art;

public enum FigureKind
{
    Infantry,
    Heavy,
    Truck,
    Tank,
    Helicopter,
    Airplane,
    Building,
    Projectile,
    WorldObject,
}

/// <summary>
/// What a toy figure looks like: its kind, a style (words that pick its gear: "rifle", "launcher", "mg",
/// "flamer", "sniper", "medic", "engineer", "mortar", "howitzer", "aa", "bike", "apc", "drone", "balloon", "jet",
/// "bomber", "base", "tower", "rocket", "bomb"... unknown words give the kind's plain look), its body and accent
/// colours and a seed for small hashed details.
/// </summary>
public sealed record FigureSpec(FigureKind Kind, string Style, Color Body, Color Accent, int Seed);

public enum SocleSize
{
    Small,
    Medium,
    Large,
    XLarge,
}

/// <summary>
/// Toy soldiers and their toys: glossy one-colour plastic figures in the body colour, standing on small round
/// bases, vehicles chunky with big wheels and tracks, block forts with flags. Built a quarter of the simulation's
/// size (unit views are shown scaled 4), facing +z, standing on y = 0. Every visible part hangs under the node
/// "Body" (clips move it as a whole); the parts clips move have their own nodes, pivoted where they turn:
/// "Head", "Arm" with "Weapon" and "Muzzle0", "LegL"/"LegR"; "Turret" with "Barrel" and "Muzzle0"
/// ("Muzzle1" for twins); "WheelL0", "WheelR0"... (spinning about x); "TrackL"/"TrackR"; "Rotor" (about y),
/// "TailRotor"; "Wings", "Propeller" (about z); "Flag". Meshes are built once per kind, style, colours and seed
/// and shared by every figure; parts draw with one shared "Toon/Basic" material.
/// </summary>
public static partial class ToyFigureKit
{
    /// <summary>How much larger unit views are drawn than the figures are built.</summary>
    public const float UNIT_SCALE = 4f;

    public const string BODY = "Body";

    public static SceneObject Build(FigureSpec spec, MeshDetail detail = MeshDetail.Full)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var root = new SceneObject(spec.Kind.ToString());
        Build(spec, root.Transform, detail);
        return root;
    }

    /// <summary>
    /// Builds the figure's nodes under <paramref name="root"/> (a template's root, say). Every detail gives the
    /// same nodes at the same places; only the round parts' facets differ.
    /// </summary>
    public static void Build(FigureSpec spec, Transform root, MeshDetail detail = MeshDetail.Full)
    {
        var style = (spec.Style ?? "").ToLowerInvariant();
        var f = new Figure(spec, style, ToyParts.Node(root, BODY, Vector3.Zero), detail);
        switch (spec.Kind)
        {
            case FigureKind.Infantry: Soldier(f, f.Body, Vector3.Zero, weapon: true); break;
            case FigureKind.Heavy: Heavy(f); break;
            case FigureKind.Truck: Truck(f); break;
            case FigureKind.Tank: Tank(f); break;
            case FigureKind.Helicopter: Helicopter(f); break;
            case FigureKind.Airplane: Airplane(f); break;
            case FigureKind.Building: Building(f); break;
            case FigureKind.Projectile: Projectile(f); break;
            default:
                // Props are built in world units; figures a quarter of that.
                var holder = ToyParts.Node(f.Body, "Prop", Vector3.Zero);
                holder.LocalScale = new Vector3(1f / UNIT_SCALE);
                BoardKit.BuildProp(style.Length > 0 ? style : "rock", spec.Seed, holder);
                break;
        }
    }

    /// <summary>A round display base for figurines (box reveals, cards): a two-step plinth with a gold rim.</summary>
    public static SceneObject Socle(SocleSize size)
    {
        var r = SocleRadius(size);
        var root = new SceneObject("Socle");
        var mesh = ToyParts.Mesh($"socle:{size}", b => b
            .Frustum(Vector3.Zero, new Vector3(0, r * 0.16f, 0), r, r * 0.96f, 32, new Color(0.2f, 0.21f, 0.25f))
            .Frustum(new Vector3(0, r * 0.16f, 0), new Vector3(0, r * 0.2f, 0), r * 0.96f, r * 0.92f, 32, Brass)
            .Cylinder(new Vector3(0, r * 0.2f, 0), new Vector3(0, r * 0.26f, 0), r * 0.86f, 32, new Color(0.3f, 0.31f, 0.36f)));
        ToyParts.Part(root.Transform, "Plinth", Vector3.Zero, mesh);
        return root;
    }

    /// <summary>The plinth's radius in model units; its top is at a quarter of it.</summary>
    public static float SocleRadius(SocleSize size) => size switch
    {
        SocleSize.Small => 0.7f,
        SocleSize.Medium => 1.4f,
        SocleSize.Large => 2.1f,
        _ => 3.2f,
    };

    public static float SocleTop(SocleSize size) => SocleRadius(size) * 0.26f;

    /// <summary>What a figure under construction knows: its spec, style words, and the mesh keys it shares.</summary>
    private sealed class Figure
    {
        public readonly FigureSpec Spec;
        public readonly string Style;
        public readonly Transform Body;
        public readonly Color Main;
        public readonly Color Dark;
        public readonly Color Light;
        public readonly Color Accent;
        private readonly MeshDetail _detail;

        // The seed's small details: how dark the gear and how bright the trim, within a narrow band.
        public Figure(FigureSpec spec, string style, Transform body, MeshDetail meshDetail)
        {
            _detail = meshDetail;
            Spec = spec;
            Style = style;
            Body = body;
            var detail = new ArtRandom((uint)spec.Seed);
            Main = spec.Body;
            Dark = Shade(spec.Body, detail.Range(0.66f, 0.78f));
            Light = Shade(spec.Body, detail.Range(1.12f, 1.24f));
            Accent = Shade(spec.Accent, detail.Range(0.9f, 1.08f));
        }

        public bool Has(params string[] words)
        {
            foreach (var w in words)
                if (Style.Contains(w, StringComparison.Ordinal))
                    return true;
            return false;
        }

        public Mesh Mesh(string part, Action<MeshBuilder> build) =>
            ToyParts.Mesh($"{Spec.Kind}:{Style}:{part}:{Main}:{Accent}:{Spec.Seed}", build, _detail);
    }

    // ---- soldiers ---------------------------------------------------------------------------------------------

    private static void Soldier(Figure f, Transform parent, Vector3 at, bool weapon, bool kneel = false)
    {
        var hip = kneel ? 0.42f : 0.62f;
        ToyParts.Part(parent, "Base", at, f.Mesh("base", b => b
            .Cylinder(Vector3.Zero, new Vector3(0, 0.07f, 0), 0.36f, 16, f.Dark)));
        var leg = f.Mesh(kneel ? "legKneel" : "leg", b =>
        {
            b.Box(new Vector3(0, -hip / 2 + 0.06f, 0), new Vector3(0.15f, hip - 0.12f, 0.18f), f.Main);
            b.Box(new Vector3(0, -hip + 0.12f, 0.03f), new Vector3(0.16f, 0.1f, 0.24f), Rubber);
        });
        ToyParts.Part(parent, "LegL", at + new Vector3(-0.1f, hip, 0), leg);
        ToyParts.Part(parent, "LegR", at + new Vector3(0.1f, hip, 0), leg);
        var torsoY = hip;
        ToyParts.Part(parent, "Torso", at + new Vector3(0, torsoY, 0), f.Mesh("torso", b =>
        {
            b.Frustum(new Vector3(0, 0, 0), new Vector3(0, 0.5f, 0), 0.21f, 0.24f, 8, f.Main);
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.44f, 0.08f, 0.3f), f.Accent);
            b.Box(new Vector3(0.1f, 0.02f, 0.16f), new Vector3(0.1f, 0.1f, 0.06f), f.Dark);
            if (f.Has("medic"))
            {
                b.Box(new Vector3(0, 0.3f, -0.22f), new Vector3(0.3f, 0.32f, 0.14f), White);
                b.Box(new Vector3(0, 0.3f, -0.3f), new Vector3(0.16f, 0.05f, 0.02f), new Color(0.85f, 0.15f, 0.15f));
                b.Box(new Vector3(0, 0.3f, -0.3f), new Vector3(0.05f, 0.16f, 0.02f), new Color(0.85f, 0.15f, 0.15f));
            }
            else if (f.Has("flame"))
            {
                b.Cylinder(new Vector3(-0.08f, 0.05f, -0.24f), new Vector3(-0.08f, 0.45f, -0.24f), 0.08f, 8, f.Accent);
                b.Cylinder(new Vector3(0.08f, 0.05f, -0.24f), new Vector3(0.08f, 0.45f, -0.24f), 0.08f, 8, f.Accent);
            }
            else
            {
                b.Box(new Vector3(0, 0.28f, -0.2f), new Vector3(0.32f, 0.3f, 0.14f), f.Dark);
            }
        }));
        var head = ToyParts.Part(parent, "Head", at + new Vector3(0, torsoY + 0.66f, 0), f.Mesh("head", b =>
        {
            b.Sphere(Vector3.Zero, 0.15f, 5, Skin);
            b.Ellipsoid(new Vector3(0, 0.07f, -0.01f), new Vector3(0.19f, 0.12f, 0.2f), 5, f.Dark);
            b.Cylinder(new Vector3(0, 0.03f, -0.01f), new Vector3(0, 0.06f, -0.01f), 0.22f, 12, f.Dark);
        }));
        _ = head;
        ToyParts.Part(parent, "ArmL", at + new Vector3(-0.27f, torsoY + 0.45f, 0), f.Mesh("armL", b =>
            b.Capsule(Vector3.Zero, new Vector3(0.14f, -0.22f, 0.24f), 0.065f, f.Main)));
        var arm = ToyParts.Part(parent, "Arm", at + new Vector3(0.27f, torsoY + 0.45f, 0), f.Mesh("arm", b =>
            b.Capsule(Vector3.Zero, new Vector3(-0.08f, -0.26f, 0.18f), 0.065f, f.Main)));
        if (weapon)
            Weapon(f, arm);
    }

    private static void Weapon(Figure f, Transform arm)
    {
        Transform gun;
        float length;
        if (f.Has("launcher", "_at", "at_", "atinf", "aa", "rocket", "bazooka"))
        {
            // Carried on the shoulder: the tube starts behind it.
            arm.LocalEulerAngles = new Vector3(-70, 0, 0);
            length = 0.8f;
            gun = ToyParts.Part(arm, "Weapon", new Vector3(-0.05f, 0.05f, 0.02f), f.Mesh("launcher", b =>
            {
                b.Cylinder(new Vector3(0, 0, -0.35f), new Vector3(0, 0, 0.45f), 0.09f, 10, f.Accent);
                b.Cylinder(new Vector3(0, 0, 0.4f), new Vector3(0, 0, 0.46f), 0.11f, 10, Metal);
                b.Box(new Vector3(0, -0.1f, 0.05f), new Vector3(0.04f, 0.12f, 0.06f), Metal);
            }));
            gun.LocalEulerAngles = new Vector3(70, 0, 0);
            ToyParts.Node(gun, "Muzzle0", new Vector3(0, 0, 0.48f));
            return;
        }
        var heavyGun = f.Has("mg", "hmg", "mecha");
        var flamer = f.Has("flame");
        var sniper = f.Has("sniper", "laser");
        length = sniper ? 0.75f : heavyGun ? 0.6f : 0.52f;
        var glow = f.Has("laser") ? Glass : Metal;
        gun = ToyParts.Part(arm, "Weapon", new Vector3(-0.1f, -0.26f, 0.2f), f.Mesh("weapon", b =>
        {
            if (flamer)
            {
                b.Cylinder(new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.38f), 0.05f, 8, Metal);
                b.Cylinder(new Vector3(0, 0, 0.36f), new Vector3(0, 0, 0.44f), 0.075f, 8, f.Accent);
                return;
            }
            b.Box(new Vector3(0, 0, length * 0.3f), new Vector3(heavyGun ? 0.1f : 0.06f, heavyGun ? 0.12f : 0.08f, length * 0.6f), Metal);
            b.Box(new Vector3(0, -0.02f, -0.12f), new Vector3(0.06f, 0.09f, 0.2f), Wood);
            b.Cylinder(new Vector3(0, 0.01f, length * 0.55f), new Vector3(0, 0.01f, length), 0.025f, 6, glow);
            if (heavyGun)
                b.Cylinder(new Vector3(-0.07f, -0.06f, 0.1f), new Vector3(0.07f, -0.06f, 0.1f), 0.07f, 10, f.Accent);
            if (sniper)
                b.Cylinder(new Vector3(0, 0.07f, 0.05f), new Vector3(0, 0.07f, 0.25f), 0.03f, 6, Glass);
        }));
        ToyParts.Node(gun, "Muzzle0", new Vector3(0, 0.01f, flamer ? 0.46f : length + 0.02f));
    }

    private static void Heavy(Figure f)
    {
        var crewAt = new Vector3(-0.15f, 0, -0.55f);
        if (f.Has("mecha"))
        {
            // A walking machine: a soldier half again as large.
            var big = ToyParts.Node(f.Body, "Frame", Vector3.Zero);
            big.LocalScale = new Vector3(1.6f);
            Soldier(f, big, Vector3.Zero, weapon: true);
            return;
        }
        Soldier(f, f.Body, crewAt, weapon: false, kneel: true);
        if (f.Has("mortar"))
        {
            var turret = ToyParts.Part(f.Body, "Turret", new Vector3(0.1f, 0.05f, 0.15f), f.Mesh("mortarBase", b =>
                b.Box(new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), Metal)));
            var tube = ToyParts.Part(turret, "Barrel", new Vector3(0, 0.06f, 0), f.Mesh("mortarTube", b =>
            {
                b.Cylinder(Vector3.Zero, new Vector3(0, 0, 0.8f), 0.08f, 10, f.Accent);
                b.Cylinder(new Vector3(0, 0, 0.2f), new Vector3(0, -0.2f, 0.4f), 0.02f, 4, Metal);
            }));
            tube.LocalEulerAngles = new Vector3(-55, 0, 0);
            ToyParts.Node(tube, "Muzzle0", new Vector3(0, 0, 0.82f));
            return;
        }
        var field = f.Has("howitzer", "artillery", "atgun", "gun");
        var gun = ToyParts.Part(f.Body, "Turret", new Vector3(0.05f, field ? 0.42f : 0.55f, 0.15f), f.Mesh("carriage", b =>
        {
            if (field)
            {
                b.Box(new Vector3(0, 0, 0), new Vector3(0.42f, 0.16f, 0.5f), f.Main);
                b.Box(new Vector3(0, 0.22f, 0.28f), new Vector3(0.9f, 0.5f, 0.05f), f.Accent);
                b.Box(new Vector3(-0.18f, -0.2f, -0.55f), new Vector3(0.07f, 0.07f, 0.9f), f.Dark);
                b.Box(new Vector3(0.18f, -0.2f, -0.55f), new Vector3(0.07f, 0.07f, 0.9f), f.Dark);
            }
            else
            {
                b.Cylinder(new Vector3(0, -0.5f, 0.25f), Vector3.Zero, 0.03f, 4, Metal);
                b.Cylinder(new Vector3(-0.25f, -0.5f, -0.2f), Vector3.Zero, 0.03f, 4, Metal);
                b.Cylinder(new Vector3(0.25f, -0.5f, -0.2f), Vector3.Zero, 0.03f, 4, Metal);
                b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.18f, 0.16f, 0.36f), f.Main);
            }
        }));
        var barrelLength = f.Has("howitzer") ? 1.1f : field ? 0.95f : 0.7f;
        var barrel = ToyParts.Part(gun, "Barrel", new Vector3(0, field ? 0.1f : 0.08f, 0.15f), f.Mesh("barrel", b =>
        {
            b.Cylinder(Vector3.Zero, new Vector3(0, 0, barrelLength), field ? 0.07f : 0.04f, 8, Metal);
            b.Cylinder(new Vector3(0, 0, barrelLength - 0.08f), new Vector3(0, 0, barrelLength), field ? 0.1f : 0.06f, 8, Metal);
            if (!field)
                b.Box(new Vector3(-0.1f, -0.05f, 0.1f), new Vector3(0.12f, 0.12f, 0.16f), f.Accent);
        }));
        if (f.Has("howitzer"))
            barrel.LocalEulerAngles = new Vector3(-20, 0, 0);
        ToyParts.Node(barrel, "Muzzle0", new Vector3(0, 0, barrelLength + 0.02f));
        if (field)
        {
            var wheel = f.Mesh("gunWheel", b => Wheel(b, 0.32f, 0.12f, f.Accent));
            ToyParts.Part(f.Body, "WheelL0", new Vector3(-0.55f, 0.32f, 0.1f), wheel);
            ToyParts.Part(f.Body, "WheelR0", new Vector3(0.65f, 0.32f, 0.1f), wheel);
        }
    }

    /// <summary>A wheel about x: a rubber tyre and a coloured hub.</summary>
    private static void Wheel(MeshBuilder b, float radius, float width, Color hub)
    {
        b.Cylinder(new Vector3(-width / 2, 0, 0), new Vector3(width / 2, 0, 0), radius, 14, Rubber);
        b.EmbeddedCylinder(new Vector3(-width / 2 - 0.01f, 0, 0), new Vector3(width / 2 + 0.01f, 0, 0), radius * 0.5f, 10, hub);
        b.Box(new Vector3(0, 0, 0), new Vector3(width + 0.04f, radius * 0.2f, radius * 0.2f), Shade(hub, 0.7f));
    }
}
