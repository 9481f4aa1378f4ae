/*
 * Checks the views of projectiles and some neighbours: paratroopers, placed world objects and tank
 * treads. The projectile tests share Shot, which builds a stage at a chosen quality level and a
 * shell with effects, shadow and sound; they call OnSpawn and OnDeath and then search the effect
 * pool and the recorded audio. The others use a bare headless host and step it where time matters.
 * Game.SoundManager and the world object registry are static, so the code that fills them also
 * clears them.
 */
using System.Numerics;
using Vornel.Engine.Audio;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class ProjectileViewsTests
{
    private const string FX = "World/Fx/Templates/";

    /// <summary>A projectile 6 units up with ground, collision and trail effects of its own, and a sound bank.</summary>
    private sealed class Shot : System.IDisposable
    {
        /// <summary>
        /// Field initialisers run in written order, so the templates are registered before the
        /// stage is built.
        /// </summary>
        public readonly FixtureTemplates Templates = new FixtureTemplates().Effect(FX + "Boom").Effect(FX + "Sparks").Effect(FX + "Smoke");
        public readonly BattlefieldStage Stage = new();
        public readonly GOProjectile Projectile;
        private readonly SceneObject _bank;

        public Shot(int quality)
        {
            Stage.QualityLevel = quality;
            _bank = new SceneObject("bank");
            _bank.AddComponent<SoundBank>();
            // Set globally, so the shell's death sound goes through this manager; the device's
            // records are then cleared so that Sounds counts this shot's plays.
            Game.SoundManager = new SoundManager();
            ((RecordingAudioDevice)AudioSystem.Device).Clear();
            var go = new SceneObject("shell");
            var shadow = new SceneObject("Shadow", go.Transform);
            var flight = new SceneObject("Flight", go.Transform);
            Projectile = go.AddComponent<GOProjectile>();
            Projectile.deathGroundId = "Boom";
            Projectile.deathCollisionId = "Sparks";
            Projectile.moveFxDynamic = "Smoke";
            Projectile.hitSound = "shellHit";
            Projectile.moveFx = flight;
            Projectile.shadowObject = shadow;
            go.Transform.Position = new Vector3(30f, 6f, -12f);
            // The tilt gives the later checks something to detect: an upright effect and a flat
            // shadow must not take over the shell's rotation.
            go.Transform.Rotation = Rotations.Euler(40f, 20f, 0f);
        }

        /// <summary>
        /// Pooled effects stay in the pool when idle, so a match must also be active and playing.
        /// Names are matched by their beginning.
        /// </summary>
        public ParticleEffect? Playing(string name)
        {
            foreach (var fx in Stage.Fx.fxPool)
                if (fx.SceneObject.Name.StartsWith(name, StringComparison.Ordinal) && fx.SceneObject.ActiveSelf && fx.IsPlaying)
                    return fx;
            return null;
        }

        public int Sounds(string label) => ((RecordingAudioDevice)AudioSystem.Device).Records
            .Count(r => r.Action == RecordingAudioDevice.PLAY && r.Clip == "Sounds/" + label);

        /// <summary>
        /// Undone in reverse: the global manager goes first, then its bank, and the stage goes
        /// before the templates it draws from.
        /// </summary>
        public void Dispose()
        {
            Game.SoundManager = null;
            SceneObject.Destroy(_bank);
            Stage.Dispose();
            Templates.Dispose();
        }
    }

    /// <summary>
    /// The killer value picks the effect: ground gives deathGroundId, while an entity id such as 17
    /// or the end of the lifetime gives deathCollisionId. At quality 0 no effect is expected, but
    /// the sound is still played once.
    /// </summary>
    [Theory]
    [InlineData(DieEvent.KILLER_GROUND, false, 2, "Boom")]
    [InlineData(DieEvent.KILLER_GROUND, true, 2, "Boom")]
    [InlineData(17, false, 2, "Sparks")]
    [InlineData(DieEvent.KILLER_TTL, true, 2, "Sparks")]
    [InlineData(DieEvent.KILLER_GROUND, false, 0, null)]
    public void A_projectiles_death_plays_its_sound_and_above_the_lowest_quality_the_ground_or_collision_effect(int killer,
        bool gravity, int quality, string? effect)
    {
        using var s = new Shot(quality);
        s.Projectile.OnSpawn(true);
        s.Stage.Step();
        s.Projectile.OnDeath(gravity, killer);
        s.Stage.Step();

        Assert.Equal(1, s.Sounds("shellHit"));
        // Looks for the effect that must not appear. When none is expected the expression yields
        // "Boom", the one a ground death would have played.
        Assert.Null(s.Playing(effect == "Boom" ? "Sparks" : "Boom"));
        if (effect == null)
            return;
        var fx = s.Playing(effect)!;
        var at = s.Projectile.Transform.Position;
        Assert.Equal(at.X, fx.Transform.Position.X, 3);
        // A ground effect sits at local height 0 whatever the shell's height of 6. A collision
        // effect keeps the shell's world height, converted by taking off its parent's.
        Assert.Equal(killer == DieEvent.KILLER_GROUND ? 0f : at.Y - fx.Transform.Parent!.Position.Y, fx.Transform.LocalPosition.Y, 3);
        // With gravity the effect stands upright even though the shell is tilted.
        if (gravity)
            Assert.Equal(Quaternion.Identity, fx.Transform.Rotation);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_flying_projectile_trails_smoke_above_the_lowest_quality_and_its_death_leaves_the_trail_behind(int quality, bool trail)
    {
        using var s = new Shot(quality);
        s.Projectile.OnSpawn(true);
        Assert.Equal(GOBaseUnit.UNIT_SCALE_V3, s.Projectile.Transform.LocalScale);
        Assert.True(s.Projectile.moveFx!.ActiveSelf);
        // Shadow and smoke trail exclude each other here: quality 0 shows the shadow without a
        // trail, quality 2 the trail without a shadow.
        Assert.Equal(quality == 0, s.Projectile.shadowObject!.ActiveSelf);
        var smoke = s.Projectile.dynamicMoveFx;
        Assert.Equal(trail, smoke != null);
        if (smoke != null)
            Assert.Same(s.Projectile.Transform, smoke.Transform.Parent);

        s.Projectile.OnDeath(false, 4);
        Assert.False(s.Projectile.moveFx.ActiveSelf);
        Assert.Null(s.Projectile.dynamicMoveFx);
        if (smoke != null)
        {
            // The trail is cut loose and stops emitting, so smoke already in the air does not
            // depend on the shell, which can be reused.
            Assert.Null(smoke.Transform.Parent);
            Assert.False(smoke.IsEmitting);
        }
    }

    [Fact]
    public void A_projectiles_shadow_lies_flat_on_the_ground_under_it_while_shown()
    {
        // Quality 0 is needed because the shadow is active there after spawning.
        using var s = new Shot(0);
        s.Projectile.OnSpawn(false);
        // Spawning with false leaves the scale at one, where true applies UNIT_SCALE_V3.
        Assert.Equal(Vector3.One, s.Projectile.Transform.LocalScale);
        s.Projectile.UpdateShadowPos();
        var shadow = s.Projectile.shadowObject!.Transform;
        Assert.True(Vector3.Distance(new Vector3(30f, GOProjectile.SHADOW_HEIGHT, -12f), shadow.Position) < 1e-4f);
        // A dot product close to 1 means the same orientation, so the shadow points straight down
        // despite the shell's tilt of 40 and 20 degrees.
        Assert.True(Quaternion.Dot(Rotations.Euler(90f, 0f, 0f), shadow.Rotation) > 0.9999f);
        s.Projectile.shadowObject.SetActive(false);
        var local = shadow.LocalPosition;
        // The shell moves while its shadow is hidden. An update that still ran would place the
        // shadow at the ground again and change its local position.
        s.Projectile.Transform.Position = new Vector3(0f, 9f, 0f);
        s.Projectile.UpdateShadowPos();
        Assert.Equal(local, shadow.LocalPosition);
    }

    [Fact]
    public void A_paratrooper_aims_as_its_template_says_until_it_lands_and_locks_its_vertical_aim_from_then_on()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var para = new SceneObject("bk_paratrooper").AddComponent<GOParatrooper>();
        Assert.False(para.LockYAiming());
        var fall = para.CreateFallState();
        Assert.IsType<GOParatrooper.ParatropperFallState>(fall);
        // The fall state is created once and handed out again, so the lock set by its transition
        // belongs to the same state the unit runs.
        Assert.Same(fall, para.CreateFallState());
        fall.TransitionIn();
        Assert.False(para.LockYAiming());
        // Leaving the fall state is what counts as landing; merely creating or entering it changes
        // nothing. Plain infantry is locked from the start.
        fall.TransitionOut();
        Assert.True(para.LockYAiming());
        Assert.True(new SceneObject("rifle").AddComponent<GOInfantry>().LockYAiming());
    }

    [Fact]
    public void World_objects_register_by_editor_name_the_later_of_one_name_wins_and_a_destroyed_one_goes()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        // The registry is static and outlives the host, so it is emptied before the test and again
        // in the finally block, even if an assert fails.
        GOWorldObject.dynamicGoObjects.Clear();
        try
        {
            var root = new SceneObject(GOWorldObject.STATIC_OBJECTS_ROOT);
            GOWorldObject Placed(string name, Transform parent)
            {
                var o = new SceneObject(name, parent);
                return o.AddComponent<GOWorldObject>();
            }
            var first = Placed("trees_a1", root.Transform);
            var second = Placed("trees_a1", root.Transform);
            var group = new SceneObject("supply", root.Transform);
            var north = Placed("north", group.Transform);
            var loose = new SceneObject("Tree").AddComponent<GOWorldObject>();

            // Objects register as the component is added, with no frame stepped, and the second
            // entry replaces the first.
            Assert.Same(second, GOWorldObject.dynamicGoObjects["trees_a1"]);
            // A group below the static root puts its name in front, giving "supply_north"; the
            // root itself adds nothing, and an object outside it keeps its plain name.
            Assert.Equal("supply_north", north.EditorName);
            Assert.Same(north, GOWorldObject.dynamicGoObjects["supply_north"]);
            Assert.Equal("Tree", loose.EditorName);
            // Destroying the object that lost its name must not remove the winner's entry; the key
            // goes when the registered object itself is destroyed. The step lets each destruction
            // take effect.
            SceneObject.Destroy(first.SceneObject);
            host.Step(0.016);
            Assert.Same(second, GOWorldObject.dynamicGoObjects["trees_a1"]);
            SceneObject.Destroy(second.SceneObject);
            host.Step(0.016);
            Assert.False(GOWorldObject.dynamicGoObjects.ContainsKey("trees_a1"));
        }
        finally
        {
            GOWorldObject.dynamicGoObjects.Clear();
        }
    }

    [Fact]
    public void Moving_treads_scroll_their_texture_and_restart_past_a_thousand_still_ones_do_not()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var tank = new SceneObject("tank");
        tank.AddComponent<MeshHolder>().SharedMesh = MeshPrimitives.Cube(1f);
        var renderer = tank.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(Shader.Find(SceneShaders.UNLIT_TEXTURE)!, "body"), new Material(Shader.Find(SceneShaders.UNLIT_TEXTURE)!, "treads")];
        var treads = tank.AddComponent<UnitTrackAnimator>();
        treads.trackRenderer = renderer;
        treads.materialIndex = 1;
        // At 1000 units per second the limit is passed within two moving steps.
        treads.speed = 1000f;

        host.Step(0.5);
        Assert.Equal(0f, treads.tiling);
        treads.isMoving = true;
        host.Step(0.6);
        Assert.Equal(600f, treads.tiling, 1);
        Assert.Equal(600f, renderer.Materials[1]!.GetTextureOffset(UnitTrackAnimator.MAIN_TEX).X, 1);
        // 600 + 600 makes 1200, past the limit of 1000. The offset restarts at 0 and does not
        // carry over the extra 200, so the next 0.3 s gives 300.
        host.Step(0.6);
        Assert.Equal(0f, treads.tiling);
        host.Step(0.3);
        Assert.Equal(300f, treads.tiling, 1);
        // Only the material at materialIndex scrolls; the body at index 0 keeps its offset.
        Assert.Equal(Vector2.Zero, renderer.Materials[0]!.GetTextureOffset(UnitTrackAnimator.MAIN_TEX));
    }
}
