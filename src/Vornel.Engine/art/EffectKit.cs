using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;

namespace Vornel.Engine.Art;

/// <summary>
/// Cartoon effects chosen by the words in an effect id, in world units for battle effects and in pixels for
/// those flying to the HUD ("...ToHud..."): hit or impact gives sparks and dust, death or explosion a fireball
/// puff with smoke and debris, muzzle or fire a flash, smoke a plume, trail a smoke trail, ping an expanding
/// ring, heal or repair green plus signs, coin, gem, xp or elite sprites for flights (their motion is the
/// flight's own), bullet or tracer a streak, level-up and figurine sparkles, box-opening glows and bursts, crater
/// or scorch a decal; any other id a generic puff. The "_low" form has half the particles. The root carries the
/// main effect; the others are its children, so playing, stopping and testing it with children covers them all.
/// </summary>
public static class EffectKit
{
    private static readonly Color Spark = new(1f, 0.86f, 0.45f);
    private static readonly Color Fire = new(1f, 0.55f, 0.15f);
    private static readonly Color Smoke = new(0.32f, 0.3f, 0.3f, 0.8f);
    private static readonly Color Dust = new(0.6f, 0.52f, 0.4f, 0.75f);

    private static Material? _decalMaterial;

    /// <summary>A new effect object; it wakes (and plays, when it plays on waking) once it is whole.</summary>
    public static SceneObject Build(string effectId, bool low)
    {
        ArgumentNullException.ThrowIfNull(effectId);
        var root = new SceneObject(effectId);
        root.SetActive(false);
        Build(effectId, low, root.Transform);
        root.SetActive(true);
        return root;
    }

    /// <summary>Builds the effect on <paramref name="root"/> (a template's root, say).</summary>
    public static void Build(string effectId, bool low, Transform root)
    {
        var words = Words(effectId);
        bool Has(params string[] keys)
        {
            foreach (var w in words)
                foreach (var k in keys)
                    if (w.StartsWith(k, StringComparison.Ordinal))
                        return true;
            return false;
        }
        var id = effectId.ToLowerInvariant();
        var fx = new Fx(root, low ? 0.5f : 1f, Has("hud", "bar"));

        if (Has("crater", "scorch", "decal"))
            Decal(root);
        else if (Has("bullet", "tracer"))
            Tracer(fx);
        else if (Has("coin", "gold", "gem", "experience", "xp", "elite", "mp"))
            Flight(fx, Has("gem") ? new Color(0.75f, 0.35f, 1f) : Has("experience", "xp") ? new Color(0.35f, 0.7f, 1f)
                : Has("elite") ? new Color(1f, 0.4f, 0.3f) : Has("mp") ? new Color(0.45f, 0.9f, 0.4f) : new Color(1f, 0.8f, 0.2f));
        else if (Has("ping"))
            Ping(fx, Has("attack") ? new Color(1f, 0.3f, 0.25f) : new Color(0.3f, 0.6f, 1f));
        else if (Has("heal", "repair", "medic"))
            Heal(fx);
        else if (Has("level", "figurinefx", "sparkle", "star"))
            Sparkles(fx, new Color(1f, 0.9f, 0.4f));
        else if (Has("box"))
            BoxOpen(fx, id, Has);
        else if (Has("death", "explo", "destroy", "die", "boom", "blast"))
            Explosion(fx);
        else if (Has("muzzle", "flash", "shot", "shoot", "fire"))
            // Guns of tanks, artillery and towers flash larger than rifles.
            MuzzleFlash(fx, Has("tank", "cannon", "howitzer", "artillery", "tower", "base", "gun") ? 2.2f : 1f);
        else if (Has("hit", "impact", "ground", "grass", "dust"))
            Hit(fx, Has("grass") ? new Color(0.45f, 0.62f, 0.3f, 0.75f) : Has("snow") ? new Color(0.92f, 0.94f, 0.97f, 0.8f) : Dust);
        else if (Has("smoke"))
            SmokePlume(fx);
        else if (Has("trail"))
            SmokeTrail(fx);
        else
            Puff(fx);
    }

    /// <summary>
    /// The words of an id, lower case: split at anything but letters and digits and where a capital follows a
    /// small letter ("GroundGrassFx" gives ground, grass, fx). A key matches a word it begins.
    /// </summary>
    public static List<string> Words(string id)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        for (var i = 0; i < id.Length; i++)
        {
            var c = id[i];
            var split = !char.IsLetterOrDigit(c) || (char.IsUpper(c) && i > 0 && char.IsLower(id[i - 1]));
            if (split && word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }
            if (char.IsLetterOrDigit(c))
                word.Append(char.ToLowerInvariant(c));
        }
        if (word.Length > 0)
            words.Add(word.ToString());
        return words;
    }

    /// <summary>A decal: a flat crater quad of radius 1 lying on the ground (the root turned 90° about x).</summary>
    public static SceneObject Decal(string name)
    {
        var root = new SceneObject(name);
        Decal(root.Transform);
        return root;
    }

    private static void Decal(Transform root)
    {
        root.LocalEulerAngles = new Vector3(90, 0, 0);
        var quad = ToyParts.Mesh("decalQuad", b => b.Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0),
            new Vector3(-1, 1, 0), -Vector3.UnitZ, Color.White));
        _decalMaterial ??= new Material(Shader.Find(SceneShaders.DECAL)!, "Crater") { MainTexture = TextureKit.Crater(64) };
        ToyParts.Part(root, "Quad", Vector3.Zero, quad, _decalMaterial);
    }

    /// <summary>One effect node under construction: where it goes, the "_low" factor, and its unit (pixels for the HUD).</summary>
    private readonly record struct Fx(Transform Root, float Count, bool Pixels)
    {
        public float Unit => Pixels ? 6f : 1f;

        public int N(int count) => Math.Max(1, (int)MathF.Round(count * Count));
    }

    /// <summary>One emitter of an effect: what it draws, and how its particles start and change.</summary>
    private sealed record Preset(string Name)
    {
        public Texture2D? Texture { get; init; }
        public bool Additive { get; init; }
        public ParticleRenderMode Mode { get; init; }
        public bool PlayOnAwake { get; init; } = true;
        public bool Loop { get; init; }
        public float Duration { get; init; } = 1f;
        /// <summary>Particles emitted at <see cref="BurstAt"/> seconds into each play.</summary>
        public int Burst { get; init; }
        public float BurstAt { get; init; }
        public float Rate { get; init; }
        /// <summary>The most alive at once; the burst when not set.</summary>
        public int Max { get; init; }
        public ValueRange Lifetime { get; init; } = 1f;
        public ValueRange Size { get; init; } = 1f;
        public ValueRange Speed { get; init; } = 0f;
        public float Gravity { get; init; }
        public float Drag { get; init; }
        public EmitShape Shape { get; init; } = EmitShape.Point;
        /// <summary>Turns the emitter (cones emit along +z: (-90, 0, 0) points them up).</summary>
        public Vector3 Euler { get; init; }
        public Color Start { get; init; } = Color.White;
        public Curve? SizeOver { get; init; }
        public ColorGradient? ColorOver { get; init; }
    }

    /// <summary>An emitter: the root's own effect for the first one, a child for the others; counts scaled for "_low".</summary>
    private static ParticleEffect Add(Fx fx, Preset p)
    {
        var obj = fx.Root.SceneObject.GetComponent<ParticleEffect>() is null ? fx.Root.SceneObject : new SceneObject(p.Name, fx.Root);
        var e = obj.AddComponent<ParticleEffect>();
        e.Space = ParticleSpace.World;
        e.Seed = ArtRandom.Hash(fx.Root.SceneObject.Name + "/" + p.Name);
        e.PlayOnAwake = p.PlayOnAwake;
        e.Loop = p.Loop;
        e.Duration = p.Duration;
        e.MaxParticles = fx.N(p.Max > 0 ? p.Max : Math.Max(1, p.Burst));
        if (p.Burst > 0)
            e.Bursts.Add((p.BurstAt, fx.N(p.Burst)));
        e.RatePerSecond = p.Rate * fx.Count;
        e.StartLifetime = p.Lifetime;
        e.StartSize = p.Size;
        e.StartSpeed = p.Speed;
        e.Gravity = p.Gravity;
        e.Drag = p.Drag;
        e.Shape = p.Shape;
        e.StartColor = p.Start;
        e.SizeOverLifetime = p.SizeOver;
        e.ColorOverLifetime = p.ColorOver;
        if (p.Euler != Vector3.Zero)
            e.Transform.LocalEulerAngles = p.Euler;
        var r = obj.AddComponent<ParticleRenderer>();
        r.Texture = p.Texture ?? Soft;
        r.Mode = p.Mode;
        r.SharedMaterial = p.Additive ? ParticleRenderer.AdditiveMaterial : ParticleRenderer.BlendedMaterial;
        return e;
    }

    private static Texture2D Soft => TextureKit.Radial(32, Color.White, Color.White.WithAlpha(0.6f));

    private static ColorGradient Fade(Color from, Color to, float holdUntil = 0.2f) =>
        new([(0f, from), (1f, to)], [(0f, 1f), (holdUntil, 1f), (1f, 0f)]);

    private static readonly ColorGradient FadeOut = Fade(Color.White, Color.White);

    private static ValueRange R(float min, float max, float unit = 1f) => new(min * unit, max * unit);

    private static void MuzzleFlash(Fx fx, float scale)
    {
        Add(fx, new("Flash")
        {
            Additive = true, Burst = 6, Duration = 0.3f, Lifetime = R(0.06f, 0.12f), Size = R(2.5f, 4.5f, scale), Speed = R(2f, 8f),
            Shape = EmitShape.Cone(20f), Start = new Color(1f, 0.92f, 0.55f), ColorOver = Fade(Color.White, Fire, 0.5f),
        });
        // The smoke follows the flash, so that the flash shows first and bright.
        Add(fx, new("Smoke")
        {
            Burst = 4, BurstAt = 0.06f, Duration = 0.6f, Lifetime = R(0.3f, 0.6f), Size = R(1.5f, 2.5f, scale), Speed = R(1f, 3f),
            Shape = EmitShape.Cone(35f), Start = Smoke.WithAlpha(0.5f), SizeOver = Curve.Linear(0f, 0.6f, 1f, 1.6f),
            ColorOver = Fade(Color.White, Color.White, 0.1f),
        });
    }

    private static void Hit(Fx fx, Color dust)
    {
        Add(fx, new("Sparks")
        {
            Additive = true, Mode = ParticleRenderMode.Stretched, Burst = 10, Duration = 0.5f, Lifetime = R(0.15f, 0.35f),
            Size = R(0.5f, 0.9f), Speed = R(15f, 30f), Gravity = 40f, Shape = EmitShape.Sphere(0.5f), Start = Spark,
            ColorOver = Fade(Color.White, Fire, 0.4f),
        });
        Add(fx, new("Dust")
        {
            Burst = 6, Duration = 0.9f, Lifetime = R(0.4f, 0.8f), Size = R(2.5f, 4.5f), Speed = R(2f, 6f), Drag = 2f,
            Shape = EmitShape.Sphere(1f), Start = dust, SizeOver = Curve.Linear(0f, 0.5f, 1f, 1.5f), ColorOver = FadeOut,
        });
    }

    private static void Explosion(Fx fx)
    {
        Add(fx, new("Fireball")
        {
            Additive = true, Burst = 14, Duration = 1.2f, Lifetime = R(0.35f, 0.7f), Size = R(7f, 12f), Speed = R(4f, 14f), Drag = 3f,
            Shape = EmitShape.Sphere(3f), Start = new Color(1f, 0.75f, 0.3f),
            SizeOver = new Curve(CurveMode.Smooth, (0f, 0.5f), (0.3f, 1.1f), (1f, 0.7f)),
            ColorOver = new ColorGradient([(0f, Color.White), (0.4f, Fire), (1f, new Color(0.5f, 0.1f, 0.05f))], [(0f, 1f), (0.5f, 0.9f), (1f, 0f)]),
        });
        Add(fx, new("Smoke")
        {
            Burst = 10, Duration = 2f, Lifetime = R(0.9f, 1.6f), Size = R(6f, 10f), Speed = R(3f, 8f), Gravity = -6f, Drag = 1.5f,
            Shape = EmitShape.Sphere(3f), Start = Smoke, SizeOver = Curve.Linear(0f, 0.6f, 1f, 1.8f),
            ColorOver = Fade(Color.White, new Color(0.6f, 0.6f, 0.6f), 0.3f),
        });
        Add(fx, new("Debris")
        {
            Burst = 10, Duration = 1.5f, Lifetime = R(0.6f, 1.1f), Size = R(0.8f, 1.6f), Speed = R(20f, 35f), Gravity = 60f,
            Shape = EmitShape.Cone(40f, 1f), Euler = new Vector3(-90, 0, 0), Start = new Color(0.2f, 0.17f, 0.14f),
        });
    }

    private static void Puff(Fx fx) => Add(fx, new("Puff")
    {
        Burst = 8, Lifetime = R(0.4f, 0.8f), Size = R(3f, 5f, fx.Unit), Speed = R(2f, 6f, fx.Unit), Drag = 2f,
        Shape = EmitShape.Sphere(fx.Unit), Start = new Color(0.85f, 0.85f, 0.85f, 0.8f), SizeOver = Curve.Linear(0f, 0.6f, 1f, 1.4f),
        ColorOver = FadeOut,
    });

    private static void SmokePlume(Fx fx) => Add(fx, new("Smoke")
    {
        Loop = true, Duration = 2f, Max = 24, Rate = 8f, Lifetime = R(1.5f, 2.5f), Size = R(3f, 5f), Speed = R(2f, 4f), Gravity = -3f,
        Shape = EmitShape.Cone(15f, 1f), Euler = new Vector3(-90, 0, 0), Start = Smoke.WithAlpha(0.6f),
        SizeOver = Curve.Linear(0f, 0.6f, 1f, 2f), ColorOver = Fade(Color.White, Color.White, 0.1f),
    });

    private static void SmokeTrail(Fx fx) => Add(fx, new("Trail")
    {
        Loop = true, Max = 40, Rate = 30f, Lifetime = R(0.4f, 0.7f), Size = R(1f, 1.8f), Speed = R(0f, 0.5f),
        Start = new Color(0.8f, 0.8f, 0.8f, 0.6f), SizeOver = Curve.Linear(0f, 0.7f, 1f, 1.8f), ColorOver = Fade(Color.White, Color.White, 0.05f),
    });

    private static void Tracer(Fx fx)
    {
        var trail = fx.Root.SceneObject.AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.MinVertexDistance = 0.5f;
        trail.Width = Curve.Linear(0f, 0.9f, 1f, 0.1f);
        trail.Colors = new ColorGradient([(0f, new Color(1f, 0.95f, 0.7f)), (1f, new Color(1f, 0.6f, 0.2f))], [(0f, 1f), (1f, 0f)]);
        trail.Texture = Soft;
        trail.SharedMaterial = ParticleRenderer.AdditiveMaterial;
    }

    private static void Ping(Fx fx, Color color)
    {
        // Three rings a quarter of a second apart, spreading on the ground.
        var ring = Add(fx, new("Ring")
        {
            Texture = TextureKit.Ring(64), Additive = true, Mode = ParticleRenderMode.Horizontal, Max = 3, Duration = 1.2f,
            Lifetime = 0.7f, Size = 30f, Start = color, SizeOver = Curve.Linear(0f, 0.2f, 1f, 1.2f), ColorOver = Fade(Color.White, Color.White, 0.3f),
        });
        ring.Bursts.Add((0f, 1));
        ring.Bursts.Add((0.25f, 1));
        ring.Bursts.Add((0.5f, 1));
        ring.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
    }

    private static void Heal(Fx fx) => Add(fx, new("Plus")
    {
        Texture = TextureKit.Plus(32), Burst = 6, Duration = 1.2f, Lifetime = R(0.6f, 1f), Size = R(2f, 3f, fx.Unit), Speed = R(4f, 8f, fx.Unit),
        Shape = EmitShape.Cone(25f, 2f * fx.Unit), Euler = new Vector3(-90, 0, 0), Start = new Color(0.35f, 0.95f, 0.4f),
        ColorOver = Fade(Color.White, Color.White, 0.5f),
    });

    private static void Sparkles(Fx fx, Color color) => Add(fx, new("Sparkles")
    {
        Additive = true, Burst = 16, Duration = 1.2f, Lifetime = R(0.5f, 1f), Size = R(0.8f, 2f, fx.Unit), Speed = R(3f, 9f, fx.Unit),
        Gravity = -2f * fx.Unit, Shape = EmitShape.Sphere(2f * fx.Unit), Start = color, ColorOver = Fade(Color.White, Color.White, 0.4f),
    });

    // The flight's particles are placed by its attractor: nothing is emitted until it plays them.
    private static void Flight(Fx fx, Color color) => Add(fx, new("Coins")
    {
        Texture = TextureKit.Coin(32, color, ToyPalette.Shade(color, 0.6f)), PlayOnAwake = false, Max = 30, Size = fx.Pixels ? 28f : 5f,
    });

    private static void BoxOpen(Fx fx, string id, Func<string[], bool> has)
    {
        var rarity = has(["legendary"]) ? new Color(1f, 0.8f, 0.25f) : has(["epic"]) ? new Color(0.75f, 0.4f, 1f)
            : has(["rare"]) ? new Color(0.35f, 0.65f, 1f) : new Color(0.85f, 0.85f, 0.85f);
        if (id.Contains("hold"))
        {
            Add(fx, new("Glow")
            {
                Additive = true, Loop = true, Max = 30, Rate = 24f, Lifetime = R(0.6f, 1f), Size = R(0.5f, 1.2f), Speed = R(1f, 3f),
                Gravity = -2f, Shape = EmitShape.Ring(3f), Start = rarity, ColorOver = Fade(Color.White, Color.White, 0.3f),
            });
        }
        else if (id.Contains("ground"))
        {
            Hit(fx, Dust);
        }
        else
        {
            Sparkles(fx, rarity);
            Add(fx, new("Ring")
            {
                Texture = TextureKit.Ring(64), Additive = true, Mode = ParticleRenderMode.Horizontal, Burst = 1, Lifetime = 0.8f, Size = 8f,
                Start = rarity, SizeOver = Curve.Linear(0f, 0.2f, 1f, 1.5f), ColorOver = Fade(Color.White, Color.White, 0.2f),
            });
        }
    }
}
