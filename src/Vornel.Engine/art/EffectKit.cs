using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;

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

    /// <summary>An emitter: the root's own effect for the first one, a child for the others.</summary>
    private static ParticleEffect Emitter(Fx fx, string name, Texture2D texture, bool additive, ParticleRenderMode mode = ParticleRenderMode.Billboard)
    {
        var obj = fx.Root.SceneObject.GetComponent<ParticleEffect>() is null ? fx.Root.SceneObject : new SceneObject(name, fx.Root);
        var e = obj.AddComponent<ParticleEffect>();
        e.Space = ParticleSpace.World;
        e.Seed = ArtRandom.Hash(fx.Root.SceneObject.Name + "/" + name);
        var r = obj.AddComponent<ParticleRenderer>();
        r.Texture = texture;
        r.Mode = mode;
        r.SharedMaterial = additive ? ParticleRenderer.AdditiveMaterial : ParticleRenderer.BlendedMaterial;
        return e;
    }

    private static Texture2D Soft => TextureKit.Radial(32, Color.White, Color.White.WithAlpha(0.6f));

    private static ColorGradient Fade(Color from, Color to, float holdUntil = 0.2f) =>
        new([(0f, from), (1f, to)], [(0f, 1f), (holdUntil, 1f), (1f, 0f)]);

    private static void Burst(ParticleEffect e, Fx fx, int count, float duration = 1f)
    {
        e.Duration = duration;
        e.MaxParticles = fx.N(count);
        e.Bursts.Add((0f, fx.N(count)));
    }

    private static void MuzzleFlash(Fx fx, float scale)
    {
        var flash = Emitter(fx, "Flash", Soft, additive: true);
        Burst(flash, fx, 6, 0.3f);
        flash.StartLifetime = new ValueRange(0.06f, 0.12f);
        flash.StartSize = new ValueRange(2.5f * scale, 4.5f * scale);
        flash.StartSpeed = new ValueRange(2f, 8f);
        flash.Shape = EmitShape.Cone(20f);
        flash.StartColor = new Color(1f, 0.92f, 0.55f);
        flash.ColorOverLifetime = Fade(Color.White, Fire, 0.5f);
        // The smoke follows the flash, so that the flash shows first and bright.
        var smoke = Emitter(fx, "Smoke", Soft, additive: false);
        smoke.Duration = 0.6f;
        smoke.MaxParticles = fx.N(4);
        smoke.Bursts.Add((0.06f, fx.N(4)));
        smoke.StartLifetime = new ValueRange(0.3f, 0.6f);
        smoke.StartSize = new ValueRange(1.5f * scale, 2.5f * scale);
        smoke.StartSpeed = new ValueRange(1f, 3f);
        smoke.Shape = EmitShape.Cone(35f);
        smoke.StartColor = Smoke.WithAlpha(0.5f);
        smoke.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.6f);
        smoke.ColorOverLifetime = Fade(Color.White, Color.White, 0.1f);
    }

    private static void Hit(Fx fx, Color dust)
    {
        var sparks = Emitter(fx, "Sparks", Soft, additive: true, ParticleRenderMode.Stretched);
        Burst(sparks, fx, 10, 0.5f);
        sparks.StartLifetime = new ValueRange(0.15f, 0.35f);
        sparks.StartSize = new ValueRange(0.5f, 0.9f);
        sparks.StartSpeed = new ValueRange(15f, 30f);
        sparks.Gravity = 40f;
        sparks.Shape = EmitShape.Sphere(0.5f);
        sparks.StartColor = Spark;
        sparks.ColorOverLifetime = Fade(Color.White, Fire, 0.4f);
        var puff = Emitter(fx, "Dust", Soft, additive: false);
        Burst(puff, fx, 6, 0.9f);
        puff.StartLifetime = new ValueRange(0.4f, 0.8f);
        puff.StartSize = new ValueRange(2.5f, 4.5f);
        puff.StartSpeed = new ValueRange(2f, 6f);
        puff.Drag = 2f;
        puff.Shape = EmitShape.Sphere(1f);
        puff.StartColor = dust;
        puff.SizeOverLifetime = Curve.Linear(0f, 0.5f, 1f, 1.5f);
        puff.ColorOverLifetime = Fade(Color.White, Color.White);
    }

    private static void Explosion(Fx fx)
    {
        var fire = Emitter(fx, "Fireball", Soft, additive: true);
        Burst(fire, fx, 14, 1.2f);
        fire.StartLifetime = new ValueRange(0.35f, 0.7f);
        fire.StartSize = new ValueRange(7f, 12f);
        fire.StartSpeed = new ValueRange(4f, 14f);
        fire.Drag = 3f;
        fire.Shape = EmitShape.Sphere(3f);
        fire.StartColor = new Color(1f, 0.75f, 0.3f);
        fire.SizeOverLifetime = new Curve(CurveMode.Smooth, (0f, 0.5f), (0.3f, 1.1f), (1f, 0.7f));
        fire.ColorOverLifetime = new ColorGradient([(0f, Color.White), (0.4f, Fire), (1f, new Color(0.5f, 0.1f, 0.05f))],
            [(0f, 1f), (0.5f, 0.9f), (1f, 0f)]);
        var smoke = Emitter(fx, "Smoke", Soft, additive: false);
        Burst(smoke, fx, 10, 2f);
        smoke.StartLifetime = new ValueRange(0.9f, 1.6f);
        smoke.StartSize = new ValueRange(6f, 10f);
        smoke.StartSpeed = new ValueRange(3f, 8f);
        smoke.Gravity = -6f;
        smoke.Drag = 1.5f;
        smoke.Shape = EmitShape.Sphere(3f);
        smoke.StartColor = Smoke;
        smoke.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.8f);
        smoke.ColorOverLifetime = Fade(Color.White, new Color(0.6f, 0.6f, 0.6f), 0.3f);
        var debris = Emitter(fx, "Debris", Soft, additive: false);
        Burst(debris, fx, 10, 1.5f);
        debris.StartLifetime = new ValueRange(0.6f, 1.1f);
        debris.StartSize = new ValueRange(0.8f, 1.6f);
        debris.StartSpeed = new ValueRange(20f, 35f);
        debris.Gravity = 60f;
        debris.Shape = EmitShape.Cone(40f, 1f);
        debris.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        debris.StartColor = new Color(0.2f, 0.17f, 0.14f);
    }

    private static void Puff(Fx fx)
    {
        var puff = Emitter(fx, "Puff", Soft, additive: false);
        Burst(puff, fx, 8, 1f);
        puff.StartLifetime = new ValueRange(0.4f, 0.8f);
        puff.StartSize = new ValueRange(3f * fx.Unit, 5f * fx.Unit);
        puff.StartSpeed = new ValueRange(2f * fx.Unit, 6f * fx.Unit);
        puff.Drag = 2f;
        puff.Shape = EmitShape.Sphere(1f * fx.Unit);
        puff.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        puff.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.4f);
        puff.ColorOverLifetime = Fade(Color.White, Color.White);
    }

    private static void SmokePlume(Fx fx)
    {
        var smoke = Emitter(fx, "Smoke", Soft, additive: false);
        smoke.Loop = true;
        smoke.Duration = 2f;
        smoke.MaxParticles = fx.N(24);
        smoke.RatePerSecond = 8f * fx.Count;
        smoke.StartLifetime = new ValueRange(1.5f, 2.5f);
        smoke.StartSize = new ValueRange(3f, 5f);
        smoke.StartSpeed = new ValueRange(2f, 4f);
        smoke.Gravity = -3f;
        smoke.Shape = EmitShape.Cone(15f, 1f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        smoke.StartColor = Smoke.WithAlpha(0.6f);
        smoke.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 2f);
        smoke.ColorOverLifetime = Fade(Color.White, Color.White, 0.1f);
    }

    private static void SmokeTrail(Fx fx)
    {
        var smoke = Emitter(fx, "Trail", Soft, additive: false);
        smoke.Loop = true;
        smoke.Duration = 1f;
        smoke.MaxParticles = fx.N(40);
        smoke.RatePerSecond = 30f * fx.Count;
        smoke.StartLifetime = new ValueRange(0.4f, 0.7f);
        smoke.StartSize = new ValueRange(1f, 1.8f);
        smoke.StartSpeed = new ValueRange(0f, 0.5f);
        smoke.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.6f);
        smoke.SizeOverLifetime = Curve.Linear(0f, 0.7f, 1f, 1.8f);
        smoke.ColorOverLifetime = Fade(Color.White, Color.White, 0.05f);
    }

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
        var ring = Emitter(fx, "Ring", TextureKit.Ring(64), additive: true, ParticleRenderMode.Horizontal);
        Burst(ring, fx, 3, 1.2f);
        ring.Bursts.Clear();
        ring.Bursts.Add((0f, 1));
        ring.Bursts.Add((0.25f, 1));
        ring.Bursts.Add((0.5f, 1));
        ring.MaxParticles = 3;
        ring.StartLifetime = 0.7f;
        ring.StartSize = 30f;
        ring.StartSpeed = 0f;
        ring.StartColor = color;
        ring.SizeOverLifetime = Curve.Linear(0f, 0.2f, 1f, 1.2f);
        ring.ColorOverLifetime = Fade(Color.White, Color.White, 0.3f);
        ring.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
    }

    private static void Heal(Fx fx)
    {
        var plus = Emitter(fx, "Plus", TextureKit.Plus(32), additive: false);
        Burst(plus, fx, 6, 1.2f);
        plus.StartLifetime = new ValueRange(0.6f, 1f);
        plus.StartSize = new ValueRange(2f * fx.Unit, 3f * fx.Unit);
        plus.StartSpeed = new ValueRange(4f * fx.Unit, 8f * fx.Unit);
        plus.Shape = EmitShape.Cone(25f, 2f * fx.Unit);
        plus.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        plus.StartColor = new Color(0.35f, 0.95f, 0.4f);
        plus.ColorOverLifetime = Fade(Color.White, Color.White, 0.5f);
    }

    private static void Sparkles(Fx fx, Color color)
    {
        var stars = Emitter(fx, "Sparkles", Soft, additive: true);
        Burst(stars, fx, 16, 1.2f);
        stars.StartLifetime = new ValueRange(0.5f, 1f);
        stars.StartSize = new ValueRange(0.8f * fx.Unit, 2f * fx.Unit);
        stars.StartSpeed = new ValueRange(3f * fx.Unit, 9f * fx.Unit);
        stars.Gravity = -2f * fx.Unit;
        stars.Shape = EmitShape.Sphere(2f * fx.Unit);
        stars.StartColor = color;
        stars.ColorOverLifetime = Fade(Color.White, Color.White, 0.4f);
    }

    // The flight's particles are placed by its attractor: nothing is emitted until it plays them.
    private static void Flight(Fx fx, Color color)
    {
        var coins = Emitter(fx, "Coins", TextureKit.Coin(32, color, ToyPalette.Shade(color, 0.6f)), additive: false);
        coins.PlayOnAwake = false;
        coins.Duration = 1f;
        coins.MaxParticles = fx.N(30);
        coins.StartLifetime = 1f;
        coins.StartSpeed = 0f;
        coins.StartSize = fx.Pixels ? 28f : 5f;
        coins.StartColor = Color.White;
    }

    private static void BoxOpen(Fx fx, string id, Func<string[], bool> has)
    {
        var rarity = has(["legendary"]) ? new Color(1f, 0.8f, 0.25f) : has(["epic"]) ? new Color(0.75f, 0.4f, 1f)
            : has(["rare"]) ? new Color(0.35f, 0.65f, 1f) : new Color(0.85f, 0.85f, 0.85f);
        if (id.Contains("hold"))
        {
            var glow = Emitter(fx, "Glow", Soft, additive: true);
            glow.Loop = true;
            glow.Duration = 1f;
            glow.MaxParticles = fx.N(30);
            glow.RatePerSecond = 24f * fx.Count;
            glow.StartLifetime = new ValueRange(0.6f, 1f);
            glow.StartSize = new ValueRange(0.5f, 1.2f);
            glow.StartSpeed = new ValueRange(1f, 3f);
            glow.Gravity = -2f;
            glow.Shape = EmitShape.Ring(3f);
            glow.StartColor = rarity;
            glow.ColorOverLifetime = Fade(Color.White, Color.White, 0.3f);
        }
        else if (id.Contains("ground"))
        {
            Hit(fx, Dust);
        }
        else
        {
            Sparkles(fx, rarity);
            var ring = Emitter(fx, "Ring", TextureKit.Ring(64), additive: true, ParticleRenderMode.Horizontal);
            Burst(ring, fx, 1, 1f);
            ring.StartLifetime = 0.8f;
            ring.StartSize = 8f;
            ring.StartSpeed = 0f;
            ring.StartColor = rarity;
            ring.SizeOverLifetime = Curve.Linear(0f, 0.2f, 1f, 1.5f);
            ring.ColorOverLifetime = Fade(Color.White, Color.White, 0.2f);
        }
    }
}
