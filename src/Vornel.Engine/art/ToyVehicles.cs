/*
 * Builds the toy vehicles (trucks, bikes, tanks, helicopters and airplanes) out of simple solids
 * hung on the figure's Body node. Each builder asks the figure for its tags with Has, picks a
 * variant and its sizes from them, and often returns early once a special variant is complete.
 * Truck hands two- and three-wheelers to Bike, and both use MountedGun for a turret. Forward is +Z
 * and up is +Y, with the ground at y = 0. Moving pieces such as turrets, barrels, wheels and
 * rotors get their own nodes, and empty Muzzle nodes mark where shots leave.
 */
using System.Numerics;
using static Vornel.Engine.Art.ToyPalette;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Art;

public static partial class ToyFigureKit
{
    /// <summary>
    /// Builds the wheeled vehicles. The apc and minelayer tags share one closed hull on three
    /// axles, and anything else gets a cab and open bed on two. Tags are tested in order, so a bike
    /// or trike tag wins over the rest, and a medic ends up with no turret and no muzzle node.
    /// </summary>
    private static void Truck(Figure f)
    {
        if (f.Has("bike", "trike"))
        {
            Bike(f, f.Has("trike"));
            return;
        }
        var apc = f.Has("apc", "minelayer");
        var length = 2.6f;
        var width = 1.3f;
        var wheelR = 0.34f;
        ToyParts.Part(f.Body, "Chassis", Vector3.Zero, f.Mesh("chassis", b =>
        {
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(width, 0.26f, length), f.Dark);
            if (apc)
            {
                // The hull spans y 0.6 to 1.3 and its front face lies at z = 1.15. The glass
                // starts exactly there, and the roof plate fills 1.30 to 1.36, which is the height
                // the turret is placed at below. Change one and the others must follow.
                b.Box(new Vector3(0, 0.95f, -0.05f), new Vector3(width, 0.7f, length - 0.2f), f.Main);
                b.Box(new Vector3(0, 1.0f, 1.17f), new Vector3(width * 0.8f, 0.16f, 0.04f), Glass);
                b.Box(new Vector3(0, 1.33f, -0.05f), new Vector3(width * 0.7f, 0.06f, length - 0.6f), f.Accent);
                // Leaves the mesh callback, not Truck: the wheels and turret are still added for
                // this hull.
                return;
            }
            // The cab in front, the bed behind it.
            b.Box(new Vector3(0, 1.0f, 0.78f), new Vector3(width, 0.78f, 0.9f), f.Main);
            b.Box(new Vector3(0, 1.12f, 1.24f), new Vector3(width * 0.84f, 0.34f, 0.03f), Glass);
            b.Box(new Vector3(0, 1.42f, 0.78f), new Vector3(width * 0.9f, 0.06f, 0.8f), f.Light);
            b.Box(new Vector3(0, 0.7f, -0.5f), new Vector3(width, 0.14f, 1.5f), f.Main);
            // The side walls are moved in by half their 0.08 thickness, so their outer faces stay
            // flush with the bed.
            b.Box(new Vector3(-width / 2 + 0.04f, 0.9f, -0.5f), new Vector3(0.08f, 0.3f, 1.5f), f.Accent);
            b.Box(new Vector3(width / 2 - 0.04f, 0.9f, -0.5f), new Vector3(0.08f, 0.3f, 1.5f), f.Accent);
            b.Box(new Vector3(0, 0.9f, -1.22f), new Vector3(width, 0.3f, 0.08f), f.Accent);
            b.Box(new Vector3(0, 0.62f, 1.32f), new Vector3(width * 0.9f, 0.16f, 0.1f), Metal);
            if (f.Has("medic"))
            {
                b.Box(new Vector3(0, 1.1f, -0.5f), new Vector3(width * 0.9f, 0.7f, 1.3f), White);
                // The cross is two crossed bars on the +X side. Their centre at 0.46 of the width
                // (0.598) puts them just outside the white box, whose side is at 0.585; any closer
                // in and the box would hide them.
                b.Box(new Vector3(width * 0.46f, 1.15f, -0.5f), new Vector3(0.02f, 0.12f, 0.45f), new Color(0.85f, 0.15f, 0.15f));
                b.Box(new Vector3(width * 0.46f, 1.15f, -0.5f), new Vector3(0.02f, 0.45f, 0.12f), new Color(0.85f, 0.15f, 0.15f));
            }
        }));
        // One mesh serves all the wheels of the vehicle. Its nodes are raised by wheelR so that
        // the tyres rest on the ground, so the radius and the node height must change together.
        var wheel = f.Mesh("wheel", b => Wheel(b, wheelR, 0.28f, f.Accent));
        var axles = apc ? new[] { 0.85f, 0f, -0.85f } : new[] { 0.75f, -0.8f };
        for (var i = 0; i < axles.Length; i++)
        {
            ToyParts.Part(f.Body, $"WheelL{i}", new Vector3(-width / 2 - 0.08f, wheelR, axles[i]), wheel);
            ToyParts.Part(f.Body, $"WheelR{i}", new Vector3(width / 2 + 0.08f, wheelR, axles[i]), wheel);
        }
        if (f.Has("medic"))
            return;
        // The turret stands on the closed hull's roof plate, or just above the bed floor, whose
        // top is at 0.77.
        var turretAt = apc ? new Vector3(0, 1.36f, 0.2f) : new Vector3(0, 0.78f, -0.55f);
        MountedGun(f, f.Body, turretAt, rack: f.Has("at", "aa", "rocket", "missile"), rail: f.Has("railgun"),
            mines: f.Has("minelayer"));
    }

    /// <summary>A turret with a gun, a rocket rack, a rail or a mine hopper, on a vehicle.</summary>
    private static void MountedGun(Figure f, Transform parent, Vector3 at, bool rack, bool rail = false, bool mines = false)
    {
        // The flags are tried in the order mines, rack, rail, and a plain gun is what remains when
        // none is set. The base disc and block are common to all four, and the hopper is added to
        // this same mesh.
        var turret = ToyParts.Part(parent, "Turret", at, f.Mesh("mount", b =>
        {
            b.Cylinder(Vector3.Zero, new Vector3(0, 0.12f, 0), 0.32f, 12, f.Dark);
            b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.36f, 0.3f, 0.36f), f.Main);
            if (mines)
                b.Box(new Vector3(0, 0.3f, -0.2f), new Vector3(0.8f, 0.4f, 0.5f), f.Accent);
        }));
        // A mine hopper has no barrel. Its muzzle sits low and behind, at z = -0.5, just past the
        // hopper's rear face at -0.45, so mines leave from the back.
        if (mines)
        {
            ToyParts.Node(turret, "Muzzle0", new Vector3(0, 0.1f, -0.5f));
            return;
        }
        // The three barrel shapes go by different mesh names, because a cached mesh is found by
        // its key and not by its shape.
        var barrel = ToyParts.Part(turret, "Barrel", new Vector3(0, 0.32f, 0.15f), f.Mesh(rack ? "rack" : rail ? "rail" : "gun", b =>
        {
            if (rack)
            {
                b.Box(new Vector3(0, 0, 0.25f), new Vector3(0.6f, 0.36f, 0.7f), f.Accent);
                // Lays four tube mouths in a 2 by 2 grid: i % 2 picks the column and the integer
                // division i / 2 the row. So i = 0 gives (-0.15, -0.08) and i = 3 gives (0.15,
                // 0.08). The discs start at z = 0.6, the front face of the box.
                for (var i = 0; i < 4; i++)
                    b.Cylinder(new Vector3(-0.15f + i % 2 * 0.3f, -0.08f + i / 2 * 0.16f, 0.6f),
                        new Vector3(-0.15f + i % 2 * 0.3f, -0.08f + i / 2 * 0.16f, 0.62f), 0.06f, 8, Rubber);
            }
            else if (rail)
            {
                b.Box(new Vector3(-0.07f, 0, 0.55f), new Vector3(0.05f, 0.1f, 1.2f), Metal);
                b.Box(new Vector3(0.07f, 0, 0.55f), new Vector3(0.05f, 0.1f, 1.2f), Metal);
                b.Box(new Vector3(0, 0, 0.1f), new Vector3(0.25f, 0.2f, 0.3f), Glass);
            }
            else
            {
                b.Cylinder(Vector3.Zero, new Vector3(0, 0, 0.75f), 0.045f, 8, Metal);
                b.Box(new Vector3(0, 0, 0.05f), new Vector3(0.14f, 0.16f, 0.3f), Metal);
            }
        }));
        if (rack)
            barrel.LocalEulerAngles = new Vector3(-20, 0, 0);
        // The muzzle is a child of the barrel, so it takes the rack's tilt too. Each distance lies
        // just past the end of its shape: 0.62 for the tubes, 1.15 for the rails, 0.75 for the
        // gun.
        ToyParts.Node(barrel, "Muzzle0", new Vector3(0, 0, rack ? 0.65f : rail ? 1.16f : 0.78f));
    }

    /// <summary>
    /// Builds a frame, wheels and a kneeling, unarmed rider made by Soldier. A trike has a wider
    /// frame, a pair of rear wheels and a gun.
    /// </summary>
    private static void Bike(Figure f, bool trike)
    {
        ToyParts.Part(f.Body, "Frame", Vector3.Zero, f.Mesh("bikeFrame", b =>
        {
            b.Box(new Vector3(0, 0.55f, 0), new Vector3(trike ? 0.6f : 0.26f, 0.22f, 1.2f), f.Main);
            b.Box(new Vector3(0, 0.72f, -0.2f), new Vector3(0.28f, 0.1f, 0.5f), Rubber);
            b.Cylinder(new Vector3(0, 0.6f, 0.5f), new Vector3(0, 0.95f, 0.58f), 0.04f, 6, Metal);
            b.Cylinder(new Vector3(-0.25f, 0.95f, 0.58f), new Vector3(0.25f, 0.95f, 0.58f), 0.03f, 6, Metal);
            b.Box(new Vector3(0, 0.7f, 0.62f), new Vector3(0.2f, 0.14f, 0.1f), f.Accent);
        }));
        var wheel = f.Mesh("bikeWheel", b => Wheel(b, 0.3f, 0.14f, f.Accent));
        // The front wheel is on the centre line but carries an L name, as does the single rear
        // wheel of a two-wheeler; code that looks wheels up by name will find no R wheel there.
        ToyParts.Part(f.Body, "WheelL0", new Vector3(0, 0.3f, 0.62f), wheel);
        if (trike)
        {
            ToyParts.Part(f.Body, "WheelL1", new Vector3(-0.42f, 0.3f, -0.5f), wheel);
            ToyParts.Part(f.Body, "WheelR1", new Vector3(0.42f, 0.3f, -0.5f), wheel);
        }
        else
        {
            ToyParts.Part(f.Body, "WheelL1", new Vector3(0, 0.3f, -0.55f), wheel);
        }
        // The rider sits astride it, hands on the bars.
        var rider = ToyParts.Node(f.Body, "Rider", new Vector3(0, 0.3f, -0.15f));
        Soldier(f, rider, Vector3.Zero, weapon: false, kneel: true);
        // The rack, rail and mine flags are left off, so a trike carries the plain gun whatever
        // its other tags.
        if (trike)
            MountedGun(f, f.Body, new Vector3(0, 0.66f, -0.55f), rack: false);
    }

    /// <summary>
    /// Builds hull, two tracks and a turret, with a sonic dish or one or two barrels on it. The
    /// scale s is worked into mesh sizes and node positions, and no node is itself scaled, so a
    /// part added here has to apply s on its own.
    /// </summary>
    private static void Tank(Figure f)
    {
        var big = f.Has("mega", "heavy");
        var s = big ? 1.2f : 1f;
        var trackLength = 3.0f * s;
        ToyParts.Part(f.Body, "Hull", Vector3.Zero, f.Mesh("hull", b =>
        {
            b.Box(new Vector3(0, 0.68f, -0.1f) * s, new Vector3(1.55f, 0.5f, 2.5f) * s, f.Main);
            // A sloped glacis at the front and an engine deck behind.
            b.Transform(System.Numerics.Matrix4x4.CreateRotationY(MathF.PI / 2) * System.Numerics.Matrix4x4.CreateScale(s));
            // The outline is drawn in side view and then turned a quarter about Y, which sends x =
            // -1.5 to z = +1.5. Its back edge, from y 0.43 to 0.93 at z = 1.15, matches the hull's
            // front face, and 1.55 is the hull's width.
            b.Extrude([new(-1.15f, 0.43f), new(-1.5f, 0.48f), new(-1.5f, 0.62f), new(-1.15f, 0.93f)], 1.55f, f.Light);
            // The deck below multiplies by s itself, so with the transform left on it would be
            // turned and scaled twice.
            b.ResetTransform();
            b.Box(new Vector3(0, 0.96f, -1.05f) * s, new Vector3(1.2f, 0.08f, 0.5f) * s, f.Dark);
        }));
        var track = f.Mesh("track", b =>
        {
            // trackLength already contains s and must not be multiplied by it again.
            b.Box(new Vector3(0, 0.38f, 0) * s, new Vector3(0.42f, 0.56f, trackLength), Rubber);
            for (var i = 0; i < 5; i++)
            {
                // Five wheels spread evenly from -1.2 to 1.2 before scaling. Their ends at x =
                // ±0.23 stand out 0.02 beyond both sides of the belt, which lets one mesh serve
                // the left and right tracks.
                var z = (-1.2f + i * 0.6f) * s;
                b.EmbeddedCylinder(new Vector3(-0.23f, 0.32f * s, z), new Vector3(0.23f, 0.32f * s, z), 0.2f * s, 10, f.Accent);
            }
        });
        ToyParts.Part(f.Body, "TrackL", new Vector3(-0.98f * s, 0, 0), track);
        ToyParts.Part(f.Body, "TrackR", new Vector3(0.98f * s, 0, 0), track);
        // The height 0.93 is the top of the hull (0.68 plus half of 0.5), so the turret rests on
        // it at either scale.
        var turret = ToyParts.Part(f.Body, "Turret", new Vector3(0, 0.93f * s, -0.25f * s), f.Mesh("turret", b =>
        {
            b.Frustum(Vector3.Zero, new Vector3(0, 0.45f * s, 0), 0.72f * s, 0.6f * s, 10, f.Light);
            b.Cylinder(new Vector3(-0.2f, 0.45f, -0.15f) * s, new Vector3(-0.2f, 0.53f, -0.15f) * s, 0.2f * s, 10, f.Accent);
            if (f.Has("comm", "command", "sonic"))
                b.Cylinder(new Vector3(0.35f, 0.45f, -0.3f) * s, new Vector3(0.35f, 1.3f, -0.3f) * s, 0.02f, 4, Metal);
            if (f.Has("sonic"))
                b.Frustum(new Vector3(0, 0.5f, 0.2f) * s, new Vector3(0, 0.75f, 0.45f) * s, 0.1f, 0.45f * s, 12, Glass);
        }));
        // The dish is part of the turret mesh, so there is no Barrel node; the muzzle hangs from
        // the turret, near the dish's mouth.
        if (f.Has("sonic"))
        {
            ToyParts.Node(turret, "Muzzle0", new Vector3(0, 0.7f * s, 0.5f * s));
            return;
        }
        var twin = f.Has("aa", "mega");
        var flame = f.Has("flame");
        // Flame is tested first and gives 0.7 at any size. An aa tank of normal size gets 1.2. The
        // rest get 1.6 * s, so a mega tank has twin barrels of 1.92.
        var barrelLength = flame ? 0.7f : twin && !big ? 1.2f : 1.6f * s;
        var barrel = ToyParts.Part(turret, "Barrel", new Vector3(0, 0.24f * s, 0.5f * s), f.Mesh("barrel", b =>
        {
            foreach (var x in twin ? new[] { -0.16f * s, 0.16f * s } : new[] { 0f })
            {
                b.Cylinder(new Vector3(x, 0, 0), new Vector3(x, 0, barrelLength), (flame ? 0.16f : twin ? 0.07f : 0.1f) * s, 10, Metal);
                // A thicker collar over the last 0.15 of the barrel.
                b.Cylinder(new Vector3(x, 0, barrelLength - 0.15f), new Vector3(x, 0, barrelLength), (flame ? 0.2f : 0.14f) * s, 10, Metal);
            }
        }));
        if (f.Has("aa"))
            barrel.LocalEulerAngles = new Vector3(-30, 0, 0);
        // With twin barrels Muzzle0 is the one at -X and Muzzle1 the one at +X; a single barrel
        // has just Muzzle0, on its axis.
        ToyParts.Node(barrel, "Muzzle0", new Vector3(twin ? -0.16f * s : 0, 0, barrelLength + 0.05f));
        if (twin)
            ToyParts.Node(barrel, "Muzzle1", new Vector3(0.16f * s, 0, barrelLength + 0.05f));
    }

    /// <summary>
    /// Builds a balloon, a drone or a helicopter, tested in that order, the first two returning
    /// early. The balloon has no Rotor node; the other two do.
    /// </summary>
    private static void Helicopter(Figure f)
    {
        if (f.Has("balloon"))
        {
            ToyParts.Part(f.Body, "Envelope", Vector3.Zero, f.Mesh("balloon", b =>
            {
                b.Ellipsoid(new Vector3(0, 2.2f, 0), new Vector3(1.2f, 1.35f, 1.2f), 8, f.Main);
                b.Frustum(new Vector3(0, 0.95f, 0), new Vector3(0, 1.2f, 0), 0.25f, 0.55f, 10, f.Accent);
                for (var i = 0; i < 4; i++)
                {
                    // Starts at 45 degrees and goes round in quarter turns, so the ropes rise from
                    // the basket's corners, not its sides. They start at y = 0.5, the basket's
                    // top, and end inside the skirt that begins at 0.95.
                    var a = MathF.Tau * i / 4 + MathF.PI / 4;
                    b.Cylinder(new Vector3(MathF.Cos(a) * 0.22f, 0.5f, MathF.Sin(a) * 0.22f),
                        new Vector3(MathF.Cos(a) * 0.5f, 1.05f, MathF.Sin(a) * 0.5f), 0.015f, 3, Metal);
                }
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.55f, 0.4f, 0.55f), Wood);
            }));
            ToyParts.Node(f.Body, "Muzzle0", new Vector3(0, 0.2f, 0.3f));
            return;
        }
        if (f.Has("drone"))
        {
            ToyParts.Part(f.Body, "Frame", Vector3.Zero, f.Mesh("drone", b =>
            {
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.45f, 0.18f, 0.45f), f.Main);
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.3f, 0.06f, 0.08f), f.Dark);
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.08f, 0.06f, 1.3f), f.Dark);
                b.Sphere(new Vector3(0, 0.2f, 0.18f), 0.08f, 4, Glass);
            }));
            // The four discs, one at each arm's end (0.65 is half of 1.3), are a single mesh on a
            // central node. Turning that node carries them round the hub together.
            var rotors = ToyParts.Part(f.Body, "Rotor", new Vector3(0, 0.38f, 0), f.Mesh("droneRotors", b =>
            {
                foreach (var (x, z) in new[] { (-0.65f, 0f), (0.65f, 0f), (0f, -0.65f), (0f, 0.65f) })
                    b.Cylinder(new Vector3(x, 0, z), new Vector3(x, 0.02f, z), 0.26f, 10, f.Accent);
            }));
            _ = rotors;
            ToyParts.Node(f.Body, "Muzzle0", new Vector3(0, 0.2f, 0.3f));
            return;
        }
        var big = f.Has("gunship", "transport");
        var s = big ? 1.25f : 1f;
        ToyParts.Part(f.Body, "Cabin", Vector3.Zero, f.Mesh("cabin", b =>
        {
            b.Ellipsoid(new Vector3(0, 0.62f, 0.15f) * s, new Vector3(0.55f, 0.5f, 0.95f) * s, 6, f.Main);
            b.Ellipsoid(new Vector3(0, 0.72f, 0.72f) * s, new Vector3(0.4f, 0.3f, 0.36f) * s, 5, Glass);
            b.Frustum(new Vector3(0, 0.7f, -0.5f) * s, new Vector3(0, 0.82f, -1.75f) * s, 0.2f * s, 0.08f * s, 8, f.Main);
            b.Box(new Vector3(0, 1.0f, -1.7f) * s, new Vector3(0.06f, 0.45f, 0.3f) * s, f.Accent);
            b.Box(new Vector3(0, 0.8f, -1.6f) * s, new Vector3(0.6f, 0.05f, 0.22f) * s, f.Accent);
            // Mirrors the skid and its two struts. The struts stand at 0.8 of the skid's offset,
            // leaning the landing gear's top inward under the cabin.
            foreach (var x in new[] { -0.42f, 0.42f })
            {
                b.Box(new Vector3(x, 0.06f, 0.1f) * s, new Vector3(0.06f, 0.06f, 1.4f) * s, Metal);
                b.Box(new Vector3(x * 0.8f, 0.2f, 0.45f) * s, new Vector3(0.04f, 0.3f, 0.04f) * s, Metal);
                b.Box(new Vector3(x * 0.8f, 0.2f, -0.25f) * s, new Vector3(0.04f, 0.3f, 0.04f) * s, Metal);
            }
            b.Cylinder(new Vector3(0, 1.05f, 0.1f) * s, new Vector3(0, 1.25f, 0.1f) * s, 0.08f * s, 8, Metal);
            if (f.Has("apache", "gunship", "interceptor"))
            {
                b.Box(new Vector3(0, 0.55f, 0.1f) * s, new Vector3(1.5f, 0.06f, 0.25f) * s, f.Dark);
                b.Cylinder(new Vector3(-0.7f, 0.48f, -0.1f) * s, new Vector3(-0.7f, 0.48f, 0.4f) * s, 0.08f * s, 8, f.Accent);
                b.Cylinder(new Vector3(0.7f, 0.48f, -0.1f) * s, new Vector3(0.7f, 0.48f, 0.4f) * s, 0.08f * s, 8, f.Accent);
            }
        }));
        // Counts bars, not tips: each bar runs through the hub to both sides. Spreading them over
        // half a turn is therefore enough: 2 bars lie at 0 and 90 degrees, 4 bars at 0, 45, 90 and
        // 135.
        var blades = big ? 4 : 2;
        ToyParts.Part(f.Body, "Rotor", new Vector3(0, 1.27f, 0.1f) * s, f.Mesh("rotor", b =>
        {
            for (var i = 0; i < blades; i++)
            {
                b.Transform(System.Numerics.Matrix4x4.CreateRotationY(MathF.PI * i / blades));
                b.Box(Vector3.Zero, new Vector3(3.1f * s, 0.035f, 0.16f), Shade(f.Dark, 0.8f));
                b.ResetTransform();
            }
            b.Cylinder(new Vector3(0, -0.04f, 0), new Vector3(0, 0.06f, 0), 0.12f, 8, f.Accent);
        }));
        // Both bars are thin along X, so this rotor faces sideways and its axis is X. The offset
        // of 0.1 clears the fin, which reaches x = 0.03.
        ToyParts.Part(f.Body, "TailRotor", new Vector3(0.1f, 1.0f, -1.75f) * s, f.Mesh("tailRotor", b =>
        {
            b.Box(Vector3.Zero, new Vector3(0.03f, 0.7f, 0.09f), Shade(f.Dark, 0.8f));
            b.Box(Vector3.Zero, new Vector3(0.03f, 0.09f, 0.7f), Shade(f.Dark, 0.8f));
        }));
        ToyParts.Node(f.Body, "Muzzle0", new Vector3(0, 0.4f, 1.1f) * s);
    }

    /// <summary>
    /// Builds an airplane. The stealth tag also counts as jet but returns before the wings and
    /// propeller. A jet gets swept wings; others get straight ones, longer for a glider.
    /// </summary>
    private static void Airplane(Figure f)
    {
        var jet = f.Has("jet", "interceptor", "stealth");
        var stealth = f.Has("stealth");
        var big = f.Has("bomber");
        var s = big ? 1.2f : 1f;
        ToyParts.Part(f.Body, "Fuselage", Vector3.Zero, f.Mesh("fuselage", b =>
        {
            if (stealth)
            {
                // The outline is drawn from above, and the turn about X sends its y to z, so the
                // point (0, 1.6) becomes the nose. The matrices apply left to right: with the lift
                // first, the turn would make the 0.5 a shift forward.
                b.Transform(System.Numerics.Matrix4x4.CreateRotationX(MathF.PI / 2) * System.Numerics.Matrix4x4.CreateTranslation(0, 0.5f, 0));
                b.Extrude([new(0, 1.6f), new(1.8f, -0.6f), new(1.0f, -1.0f), new(0, -0.6f), new(-1.0f, -1.0f), new(-1.8f, -0.6f)], 0.22f, f.Main);
                b.ResetTransform();
                b.Ellipsoid(new Vector3(0, 0.62f, 0.5f), new Vector3(0.25f, 0.12f, 0.45f), 5, Glass);
                return;
            }
            b.Capsule(new Vector3(0, 0.5f, -1.4f) * s, new Vector3(0, 0.5f, 1.2f) * s, 0.3f * s, f.Main);
            b.Ellipsoid(new Vector3(0, 0.75f, 0.55f) * s, new Vector3(0.2f, 0.16f, 0.45f) * s, 5, Glass);
            b.Box(new Vector3(0, 0.95f, -1.35f) * s, new Vector3(0.06f, 0.6f, 0.45f) * s, f.Accent);
            b.Box(new Vector3(0, 0.55f, -1.35f) * s, new Vector3(1.3f, 0.05f, 0.35f) * s, f.Main);
            if (jet)
            {
                b.Cylinder(new Vector3(-0.3f, 0.45f, -0.2f), new Vector3(-0.3f, 0.45f, 0.5f), 0.13f, 8, f.Dark);
                b.Cylinder(new Vector3(0.3f, 0.45f, -0.2f), new Vector3(0.3f, 0.45f, 0.5f), 0.13f, 8, f.Dark);
            }
        }));
        if (stealth)
        {
            // The wings are already in the fuselage mesh. The empty node keeps the name Wings
            // present on this variant too.
            ToyParts.Node(f.Body, "Wings", new Vector3(0, 0.5f, 0));
            ToyParts.Node(f.Body, "Muzzle0", new Vector3(0, 0.35f, 0));
            return;
        }
        ToyParts.Part(f.Body, "Wings", new Vector3(0, 0.48f, 0.1f) * s, f.Mesh("wings", b =>
        {
            if (jet)
            {
                // The same turn as for the stealth outline, but with no lift, since the Wings node
                // already holds the height.
                b.Transform(System.Numerics.Matrix4x4.CreateRotationX(MathF.PI / 2));
                b.Extrude([new(0, 0.7f), new(1.7f, -0.5f), new(1.7f, -0.75f), new(0, -0.5f), new(-1.7f, -0.75f), new(-1.7f, -0.5f)], 0.08f, f.Main);
                b.ResetTransform();
            }
            else
            {
                var span = (f.Has("glider") ? 4.6f : 3.4f) * s;
                b.Box(Vector3.Zero, new Vector3(span, 0.08f, 0.6f * s), f.Main);
                // The tip bands cover the last 0.3 of each wing: a bomber's span is 3.4 * 1.2 =
                // 4.08, so this centre is at -1.89. They are slightly thicker and deeper than the
                // wing so that their colour shows outside it.
                b.Box(new Vector3(-span / 2 + 0.15f, 0, 0), new Vector3(0.3f, 0.09f, 0.62f * s), f.Accent);
                b.Box(new Vector3(span / 2 - 0.15f, 0, 0), new Vector3(0.3f, 0.09f, 0.62f * s), f.Accent);
                if (big)
                {
                    b.Cylinder(new Vector3(-0.9f, -0.05f, -0.2f), new Vector3(-0.9f, -0.05f, 0.5f), 0.15f, 8, f.Dark);
                    b.Cylinder(new Vector3(0.9f, -0.05f, -0.2f), new Vector3(0.9f, -0.05f, 0.5f), 0.15f, 8, f.Dark);
                }
            }
        }));
        // Jets and gliders have no propeller. A bomber keeps this one in the nose besides the two
        // pods under its wings.
        if (!jet && !f.Has("glider"))
            ToyParts.Part(f.Body, "Propeller", new Vector3(0, 0.5f, 1.52f) * s, f.Mesh("propeller", b =>
            {
                b.Box(Vector3.Zero, new Vector3(0.1f, 1.1f, 0.04f), Metal);
                b.Cone(new Vector3(0, 0, -0.05f), new Vector3(0, 0, 0.18f), 0.1f, 8, f.Accent);
            }));
        ToyParts.Node(f.Body, "Muzzle0", new Vector3(0, 0.3f, 0.2f) * s);
    }
}
