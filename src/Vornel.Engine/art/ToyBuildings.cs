/*
 * Models the static buildings (block fort, gun tower, missile site) and the projectiles of the toy
 * figure kit. The kit's Build calls Building or Projectile by figure kind, and style words then
 * pick the shape. Fixed geometry is merged into one mesh per part, while whatever must turn gets
 * its own node: Turret under Body, Barrel under Turret, muzzle nodes under Barrel, so a turn of
 * one carries those below it. Meshes come through the figure's Mesh method, whose key holds kind,
 * style, part name, main and accent colours and seed, so part names must differ within a figure
 * when their geometry does.
 */
using System.Numerics;
using static Vornel.Engine.Art.ToyPalette;

namespace Vornel.Engine.Art;

public static partial class ToyFigureKit
{
    /// <summary>
    /// Style words match as substrings and the first hit wins, so "missiletower" gives the gun
    /// tower. An empty or unknown style falls through to the fort.
    /// </summary>
    private static void Building(Figure f)
    {
        if (f.Has("tower"))
            Tower(f);
        else if (f.Has("missile"))
            MissileSite(f);
        else
            Fort(f);
    }

    // A block fort: a keep with battlements, four round corner towers with roofs, a gate and a flag.
    private static void Fort(Figure f)
    {
        ToyParts.Part(f.Body, "Keep", Vector3.Zero, f.Mesh("fort", b =>
        {
            b.Box(new Vector3(0, 0.15f, 0), new Vector3(8.6f, 0.3f, 8.6f), Stone);
            b.Box(new Vector3(0, 2.3f, 0), new Vector3(6.4f, 4.0f, 6.4f), f.Main);
            for (var i = 0; i < 5; i++)
            {
                // Five blocks a side, from -2.6 to 2.6 in steps of 1.3. Their undersides at 4.55 -
                // 0.25 = 4.3 meet the keep's top at 2.3 + 2.0.
                var t = -2.6f + i * 1.3f;
                foreach (var (x, z) in new[] { (t, 3.05f), (t, -3.05f), (3.05f, t), (-3.05f, t) })
                    b.Box(new Vector3(x, 4.55f, z), new Vector3(0.6f, 0.5f, 0.6f), f.Light);
            }
            foreach (var (x, z) in new[] { (3.2f, 3.2f), (-3.2f, 3.2f), (3.2f, -3.2f), (-3.2f, -3.2f) })
            {
                b.Cylinder(new Vector3(x, 0.3f, z), new Vector3(x, 5.6f, z), 1.05f, 12, f.Light);
                b.Cone(new Vector3(x, 5.6f, z), new Vector3(x, 7.3f, z), 1.3f, 12, f.Accent);
            }
            // The keep's front face is at z = 3.2 and the gate reaches 3.27, so it stands proud
            // instead of sharing a plane with the wall.
            b.Box(new Vector3(0, 1.4f, 3.22f), new Vector3(1.7f, 2.2f, 0.1f), Shade(Wood, 0.7f));
            b.Box(new Vector3(0, 2.6f, 3.22f), new Vector3(2.1f, 0.25f, 0.16f), f.Accent);
            b.Box(new Vector3(0, 4.45f, 0), new Vector3(3.2f, 0.9f, 3.2f), f.Dark);
            b.Cylinder(new Vector3(0, 4.9f, 0), new Vector3(0, 10.5f, 0), 0.09f, 6, Metal);
        }));
        Flag(f, new Vector3(0, 10.4f, 0), 2.4f);
    }

    private static void Tower(Figure f)
    {
        ToyParts.Part(f.Body, "Shaft", Vector3.Zero, f.Mesh("tower", b =>
        {
            b.Box(new Vector3(0, 0.25f, 0), new Vector3(3.6f, 0.5f, 3.6f), Stone);
            b.Frustum(new Vector3(0, 0.5f, 0), new Vector3(0, 9.5f, 0), 1.45f, 1.1f, 10, f.Main);
            // The bands shrink with the tapering shaft to stay just outside it: at y = 5 the
            // shaft's radius is 1.275 and the band's 1.32.
            for (var i = 0; i < 3; i++)
                b.Cylinder(new Vector3(0, 2.5f + i * 2.5f, 0), new Vector3(0, 2.8f + i * 2.5f, 0), 1.42f - i * 0.1f, 10, f.Accent);
            b.Cylinder(new Vector3(0, 9.5f, 0), new Vector3(0, 10.0f, 0), 1.9f, 12, f.Light);
            for (var i = 0; i < 8; i++)
            {
                var a = MathF.Tau * i / 8;
                b.Box(new Vector3(MathF.Cos(a) * 1.7f, 10.3f, MathF.Sin(a) * 1.7f), new Vector3(0.5f, 0.6f, 0.5f), f.Light);
            }
        }));
        // The node sits on the platform's top at y = 10 and its mesh starts from zero there, so
        // turning it about y spins it in place.
        var turret = ToyParts.Part(f.Body, "Turret", new Vector3(0, 10.0f, 0), f.Mesh("towerTurret", b =>
        {
            b.Cylinder(Vector3.Zero, new Vector3(0, 0.3f, 0), 0.9f, 10, f.Dark);
            b.Box(new Vector3(0, 0.75f, 0), new Vector3(1.3f, 0.9f, 1.5f), f.Main);
            b.Box(new Vector3(0, 1.25f, -0.1f), new Vector3(1.4f, 0.1f, 1.6f), f.Accent);
        }));
        var barrel = ToyParts.Part(turret, "Barrel", new Vector3(0, 0.75f, 0.7f), f.Mesh("towerBarrel", b =>
        {
            b.Cylinder(new Vector3(-0.25f, 0, 0), new Vector3(-0.25f, 0, 1.4f), 0.09f, 8, Metal);
            b.Cylinder(new Vector3(0.25f, 0, 0), new Vector3(0.25f, 0, 1.4f), 0.09f, 8, Metal);
        }));
        // Each muzzle shares its barrel's x and lies 0.05 past the barrel's end at 1.4; move them
        // together.
        ToyParts.Node(barrel, "Muzzle0", new Vector3(-0.25f, 0, 1.45f));
        ToyParts.Node(barrel, "Muzzle1", new Vector3(0.25f, 0, 1.45f));
        // The mast hangs under Body, not Turret, so it and its flag stay put when the turret
        // turns.
        ToyParts.Part(f.Body, "Mast", Vector3.Zero, f.Mesh("towerMast", b =>
            b.Cylinder(new Vector3(-1.4f, 10.0f, -1.1f), new Vector3(-1.4f, 13.5f, -1.1f), 0.06f, 5, Metal)));
        Flag(f, new Vector3(-1.4f, 13.4f, -1.1f), 1.4f);
    }

    private static void MissileSite(Figure f)
    {
        ToyParts.Part(f.Body, "Platform", Vector3.Zero, f.Mesh("site", b =>
        {
            b.Box(new Vector3(0, 0.4f, 0), new Vector3(4.6f, 0.8f, 4.6f), Stone);
            b.Box(new Vector3(0, 1.6f, 0), new Vector3(3.4f, 1.6f, 3.4f), f.Main);
            b.Box(new Vector3(0, 2.5f, 0), new Vector3(3.6f, 0.2f, 3.6f), f.Accent);
        }));
        var turret = ToyParts.Part(f.Body, "Turret", new Vector3(0, 2.6f, 0), f.Mesh("siteTurret", b =>
        {
            b.Cylinder(Vector3.Zero, new Vector3(0, 0.5f, 0), 1.2f, 12, f.Dark);
            b.Box(new Vector3(0, 1.0f, 0), new Vector3(0.5f, 1.0f, 0.5f), Metal);
        }));
        // Named "Barrel" though it is a rack, which gives this site the same Turret, Barrel,
        // Muzzle0 chain as the tower.
        var rack = ToyParts.Part(turret, "Barrel", new Vector3(0, 1.6f, 0), f.Mesh("siteRack", b =>
        {
            b.Box(new Vector3(0, 0, 0), new Vector3(2.2f, 0.2f, 1.4f), f.Main);
            for (var i = 0; i < 4; i++)
            {
                var x = -0.75f + i * 0.5f;
                b.Cylinder(new Vector3(x, 0.28f, -0.9f), new Vector3(x, 0.28f, 1.0f), 0.16f, 8, White);
                b.Cone(new Vector3(x, 0.28f, 1.0f), new Vector3(x, 0.28f, 1.45f), 0.16f, 8, f.Accent);
            }
        }));
        // Tilts the missiles' noses up by 35 degrees. The muzzle is a child in the rack's own
        // space, so it tilts too; it sits midway across the four missiles, just past their tips at
        // 1.45.
        rack.LocalEulerAngles = new Vector3(-35, 0, 0);
        ToyParts.Node(rack, "Muzzle0", new Vector3(0, 0.3f, 1.5f));
    }

    private static void Flag(Figure f, Vector3 at, float size)
    {
        // The size is part of the mesh name because the geometry depends on it.
        ToyParts.Part(f.Body, "Flag", at, f.Mesh($"flag{size}", b =>
        {
            // The cloth's top corner is at the node's origin, on the pole: size 2.4 spans x from 0
            // to 2.4 and y from 0 down to -1.44.
            b.Box(new Vector3(size * 0.5f, -size * 0.3f, 0), new Vector3(size, size * 0.6f, 0.06f), f.Accent);
            // Slightly thicker than the cloth (0.08 against 0.06), so the emblem shows on both
            // faces.
            b.Box(new Vector3(size * 0.5f, -size * 0.3f, 0), new Vector3(size * 0.5f, size * 0.2f, 0.08f), f.Main);
        }));
    }

    private static void Projectile(Figure f)
    {
        var fire = new Color(1f, 0.55f, 0.12f);
        ToyParts.Part(f.Body, "Shell", Vector3.Zero, f.Mesh("projectile", b =>
        {
            // The order of these tests matters where words overlap: "firebomb" becomes a bomb
            // because "bomb" is tested before "fire". A style that matches nothing becomes a plain
            // round.
            if (f.Has("rocket", "missile", "aa"))
            {
                b.Cylinder(new Vector3(0, 0, -0.35f), new Vector3(0, 0, 0.25f), 0.07f, 8, f.Accent);
                b.Cone(new Vector3(0, 0, 0.25f), new Vector3(0, 0, 0.45f), 0.07f, 8, White);
                for (var i = 0; i < 4; i++)
                {
                    // Turns one fin box to 0, 90, 180 and 270 degrees about the flight axis. The
                    // reset after each box keeps the turn from reaching later geometry.
                    b.Transform(System.Numerics.Matrix4x4.CreateRotationZ(MathF.PI / 2 * i));
                    b.Box(new Vector3(0.1f, 0, -0.3f), new Vector3(0.14f, 0.02f, 0.12f), f.Main);
                    b.ResetTransform();
                }
            }
            else if (f.Has("bomb"))
            {
                b.Ellipsoid(Vector3.Zero, new Vector3(0.16f, 0.16f, 0.3f), 5, Metal);
                b.Box(new Vector3(0, 0, -0.32f), new Vector3(0.3f, 0.03f, 0.12f), f.Accent);
                b.Box(new Vector3(0, 0, -0.32f), new Vector3(0.03f, 0.3f, 0.12f), f.Accent);
            }
            else if (f.Has("grenade"))
            {
                b.Sphere(Vector3.Zero, 0.1f, 4, f.Accent);
                b.Cylinder(new Vector3(0, 0.08f, 0), new Vector3(0, 0.14f, 0), 0.04f, 6, Metal);
            }
            else if (f.Has("mine"))
            {
                // The mine rests on y = 0, unlike the flying shapes, which lie around the origin
                // along z.
                b.Cylinder(Vector3.Zero, new Vector3(0, 0.1f, 0), 0.5f, 12, f.Dark);
                b.Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0, 0.16f, 0), 0.16f, 8, new Color(0.9f, 0.2f, 0.15f));
            }
            else if (f.Has("flame", "fire"))
            {
                b.Sphere(Vector3.Zero, 0.18f, 4, fire);
            }
            else
            {
                b.Cylinder(new Vector3(0, 0, -0.15f), new Vector3(0, 0, 0.08f), 0.06f, 8, Brass);
                b.Cone(new Vector3(0, 0, 0.08f), new Vector3(0, 0, 0.22f), 0.06f, 8, Metal);
            }
        }));
        // Shared by every style: it meets the rocket's rear end at -0.35 but trails 0.2 behind the
        // plain round's, at -0.15.
        ToyParts.Node(f.Body, "Tail", new Vector3(0, 0, -0.35f));
    }
}
