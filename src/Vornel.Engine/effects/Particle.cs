using System.Numerics;

namespace Vornel.Engine.Effects;

/// <summary>Where an effect keeps its particles: relative to its object (they move with it) or in the world.</summary>
public enum ParticleSpace
{
    Local,
    World,
}

public enum StopBehaviour
{
    /// <summary>No new particles; the live ones play out.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>
/// One live particle as the effect reads and writes it. Positions and velocities are in the effect's space
/// (<see cref="ParticleEffect.Space"/>); <see cref="Rotation3D"/> is in degrees (a billboard turns by its z).
/// It dies when <see cref="RemainingLifetime"/> reaches 0; its age over <see cref="StartLifetime"/> drives the
/// colour and size over lifetime.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Rotation3D;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public uint Seed;

    /// <summary>0 when emitted, 1 at the end of its start lifetime.</summary>
    public readonly float NormalizedAge =>
        StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public ValueRange(float constant) : this(constant, constant) { }

    public static implicit operator ValueRange(float constant) => new(constant);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

public enum EmitShapeKind
{
    /// <summary>From the origin, in every direction.</summary>
    Point,
    /// <summary>From inside a ball of <see cref="EmitShape.Radius"/>, outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="EmitShape.Radius"/> across +z, within <see cref="EmitShape.Angle"/> degrees of +z.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="EmitShape.Size"/>, along +z.</summary>
    Box,
    /// <summary>From a circle of <see cref="EmitShape.Radius"/> in the xz plane, outward along it.</summary>
    Ring,
}

/// <summary>Where new particles start and which way they leave, in the effect's own axes.</summary>
public readonly record struct EmitShape(EmitShapeKind Kind, float Radius = 0f, float Angle = 25f, Vector3 Size = default)
{
    public static EmitShape Point => new(EmitShapeKind.Point);
    public static EmitShape Sphere(float radius) => new(EmitShapeKind.Sphere, radius);
    public static EmitShape Cone(float angle, float radius = 0f) => new(EmitShapeKind.Cone, radius, angle);
    public static EmitShape Box(Vector3 size) => new(EmitShapeKind.Box, Size: size);
    public static EmitShape Ring(float radius) => new(EmitShapeKind.Ring, radius);

    /// <summary>A start position and a unit direction.</summary>
    internal (Vector3 position, Vector3 direction) Sample(ref Art.ArtRandom random)
    {
        switch (Kind)
        {
            case EmitShapeKind.Sphere:
            {
                var d = random.OnSphere();
                return (d * Radius * MathF.Cbrt(random.Next()), d);
            }
            case EmitShapeKind.Cone:
            {
                var a = random.Range(0f, MathF.Tau);
                var spread = MathF.Tan(Math.Clamp(Angle, 0f, 89f) * MathF.PI / 180f) * MathF.Sqrt(random.Next());
                var across = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                var start = across * Radius * MathF.Sqrt(random.Next());
                return (start, Vector3.Normalize(new Vector3(across.X * spread, across.Y * spread, 1f)));
            }
            case EmitShapeKind.Box:
            {
                var p = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * Size;
                return (p, Vector3.UnitZ);
            }
            case EmitShapeKind.Ring:
            {
                var a = random.Range(0f, MathF.Tau);
                var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                return (d * Radius, d);
            }
            default:
                return (Vector3.Zero, random.OnSphere());
        }
    }
}
