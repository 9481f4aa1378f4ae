using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Effects;

public enum ParticleRenderMode
{
    /// <summary>Square quads facing the camera, turned by each particle's z rotation.</summary>
    Billboard,
    /// <summary>Quads facing the camera and drawn out along the particle's velocity (sparks, streaks).</summary>
    Stretched,
    /// <summary>Flat quads lying in the world's xz plane (rings and splashes on the ground).</summary>
    Horizontal,
}

/// <summary>
/// Draws the live particles of the <see cref="ParticleEffect"/> on its object, one quad each, with its first
/// material (by default the additive particle material) and <see cref="Texture"/> (else the material's main texture).
/// Every camera that draws it builds the quads facing itself (drawn half a particle nearer the camera, so that
/// the ground does not cut puffs in half), after the scene's meshes and tested against their depth; in a UI layer
/// camera it sorts with the canvases by sorting order like any 2D renderer.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private static Material? _additive;
    private static Material? _blended;

    private ParticleEffect? _effect;
    private UiVertex[] _vertices = [];

    public ParticleRenderMode Mode { get; set; }

    /// <summary>How much longer than wide a stretched particle is, per unit of speed.</summary>
    public float SpeedScale { get; set; } = 0.1f;

    /// <summary>Drawn on every particle; null takes the material's main texture, else a white square.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The shared material of additive particles ("Engine/ParticlesAdditive").</summary>
    public static Material AdditiveMaterial => _additive ??= new Material(Shader.Find(SceneShaders.PARTICLES_ADDITIVE)!, "Particles-Additive");

    /// <summary>The shared material of alpha-blended particles ("Engine/ParticlesBlended").</summary>
    public static Material BlendedMaterial => _blended ??= new Material(Shader.Find(SceneShaders.PARTICLES_BLENDED)!, "Particles-Blended");

    private ParticleEffect? Effect
    {
        get
        {
            if (_effect is null || _effect.IsDestroyed)
                _effect = GetComponent<ParticleEffect>();
            return _effect;
        }
    }

    public override Bounds WorldBounds => Effect?.WorldBounds ?? base.WorldBounds;

    public override Material? DrawnMaterial(int i) => i == 0 ? GetSharedMaterial(0) ?? AdditiveMaterial : null;

    /// <summary>Room for the quads of <paramref name="particles"/> particles, made now rather than at a drawing.</summary>
    public void Reserve(int particles)
    {
        if (_vertices.Length < particles * 4)
            _vertices = new UiVertex[particles * 4];
    }

    protected internal override void Render(in RenderContext context)
    {
        if (Effect is not { ParticleCount: > 0 } effect)
            return;
        var camera = context.Camera;
        if (!camera.Sees(effect.WorldBounds))
            return;
        var material = DrawnMaterial(0)!;
        var texture = Texture ?? material.MainTexture ?? UiDefaults.WhiteTexture;
        var particles = effect.LiveParticles;
        // Room for the effect's limit at once, so that a growing effect does not grow the buffer frame by frame.
        Reserve(Math.Max(particles.Length, effect.MaxParticles));
        var toWorld = camera.CameraToWorld;
        var right = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var up = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var eye = new Vector3(toWorld.M41, toWorld.M42, toWorld.M43);
        var back = -new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var perspective = !camera.Orthographic && !camera.PixelSpace;
        var local = effect.Space == ParticleSpace.Local;
        var model = Transform.LocalToWorldMatrix;
        var n = 0;
        foreach (ref readonly var p in particles)
        {
            var half = effect.SizeOf(p) * 0.5f;
            if (!(half > 0f))
                continue;
            var centre = local ? Vector3.Transform(p.Position, model) : p.Position;
            if (Mode != ParticleRenderMode.Horizontal)
            {
                // Drawn half a size nearer the camera, so that a puff on the ground is not cut in half by it.
                var toEye = perspective ? eye - centre : back;
                if (toEye.LengthSquared() > half * half * 4f)
                    centre += Vector3.Normalize(toEye) * half;
            }
            Vector3 a, b;
            switch (Mode)
            {
                case ParticleRenderMode.Horizontal:
                {
                    var (s, c) = MathF.SinCos(p.Rotation3D.Z * (MathF.PI / 180f));
                    a = new Vector3(c, 0f, s) * half;
                    b = new Vector3(-s, 0f, c) * half;
                    break;
                }
                case ParticleRenderMode.Stretched:
                {
                    var v = local ? Vector3.TransformNormal(p.Velocity, model) : p.Velocity;
                    var along = v - Vector3.Dot(v, Vector3.Cross(right, up)) * Vector3.Cross(right, up);
                    var speed = along.Length();
                    if (speed < 1e-5f)
                        goto default;
                    a = along / speed * half * (1f + speed * SpeedScale);
                    b = Vector3.Normalize(Vector3.Cross(along, Vector3.Cross(right, up))) * half;
                    break;
                }
                default:
                {
                    var (s, c) = MathF.SinCos(p.Rotation3D.Z * (MathF.PI / 180f));
                    a = (right * c + up * s) * half;
                    b = (up * c - right * s) * half;
                    break;
                }
            }
            var color = effect.ColorOf(p).ToColor32();
            _vertices[n++] = new UiVertex(centre - a - b, color, new Vector2(0, 0));
            _vertices[n++] = new UiVertex(centre - a + b, color, new Vector2(0, 1));
            _vertices[n++] = new UiVertex(centre + a + b, color, new Vector2(1, 1));
            _vertices[n++] = new UiVertex(centre + a - b, color, new Vector2(1, 0));
        }
        context.DrawEffectQuads(_vertices.AsSpan(0, n), texture, material);
    }
}
