/*
 * Checks how the battlefield's effect manager sizes, spawns and recycles what it shows: reward
 * flights to the HUD, ground hits, tracers, one-shot effects and decals. The particle counts come
 * from plain static calls, while the spawning tests register templates by asset path, build a
 * BattlefieldStage, ask it for effects and inspect the objects it returns. Templates are declared
 * before the stage, so the using declarations dispose them after it. Tests advance time through
 * Step, which lets tracer positions and returns to the pool be checked at known moments.
 */
using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Physics;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for
/// process-wide settings such as the static memory override used below.
/// </summary>
[Collection(GlobalState.Name)]
public class EffectsTests
{
    /// <summary>
    /// Must match the folder that GetAssetName puts before a bare effect name, or the templates
    /// registered here would not be found.
    /// </summary>
    private const string FX = "World/Fx/Templates/";

    /// <summary>
    /// Band limits are inclusive: 200 still gives 3 and 201 gives 7. The counts do not grow
    /// steadily with the amount, since 1250 gives 12 but 2000 gives 7, so the table cannot be
    /// replaced by a rising formula. A negative amount falls into the lowest band.
    /// </summary>
    [Theory]
    [InlineData(-5, 3)]
    [InlineData(200, 3)]
    [InlineData(201, 7)]
    [InlineData(1250, 12)]
    [InlineData(2000, 7)]
    [InlineData(16500, 25)]
    [InlineData(35000, 50)]
    [InlineData(40000, 10)]
    public void Gold_flights_take_their_particle_count_from_the_table(long gold, int particles) =>
        Assert.Equal(particles, FxManager.GetPaticleCountForGold(gold));

    [Theory]
    [InlineData(200, 10)]
    [InlineData(575, 25)]
    [InlineData(1250, 35)]
    [InlineData(1251, 60)]
    public void Gem_flights_take_their_particle_count_from_the_table(long gems, int particles) =>
        Assert.Equal(particles, FxManager.GetPaticleCountForGems(gems));

    /// <summary>
    /// Below five the count is the amount itself, with negatives held at 0. From five on it is
    /// twice the square root, rounded down: 5 gives 4.47 and so 4, 100 gives 20.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(100, 20)]
    public void Experience_flights_fly_two_square_roots_from_five_on(long xp, int particles) =>
        Assert.Equal(particles, FxManager.GetParticleCountForXp(xp));

    /// <summary>
    /// Each share is the remaining value divided by the particles still to come, rounded up. For 10
    /// over 3 that is 10/3 to 4, then 6/2 to 3, then 3/1 to 3. With less value than particles the
    /// last ones carry 0 but still report.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 4, 3, 3 })]
    [InlineData(0, 3, new[] { 0, 0, 0 })]
    [InlineData(7, 7, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(2, 3, new[] { 1, 1, 0 })]
    public void A_flight_hands_its_value_out_so_that_the_particles_add_up(int value, int count, int[] shares)
    {
        using var templates = new FixtureTemplates().Register(FX + "CoinToHudFx", root =>
        {
            // Nothing may start by itself; the flight begins when the manager calls Play on the
            // emitter.
            root.AddComponent<ParticleEffect>().PlayOnAwake = false;
            root.AddComponent<TestEmitter>();
        });
        using var stage = new BattlefieldStage();
        var target = new SceneObject("coins").AddComponent<FxTarget>();
        stage.Fx.RegisterFxTarget("Coins", target);
        var arrived = new List<int>();
        var finished = 0;

        // TestEmitter reports inside Play, so the arrivals and the end are already recorded when
        // this returns and no frame has to be stepped.
        stage.Fx.ReceivedFX("CoinToHudFx", count, value, Vector3.Zero, "Coins", arrived.Add, () => finished++);

        Assert.Equal(shares, arrived);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_flight_of_no_particle_or_to_no_target_calls_nothing()
    {
        using var templates = new FixtureTemplates().Register(FX + "EliteToHudFx", root =>
        {
            root.AddComponent<ParticleEffect>().PlayOnAwake = false;
            root.AddComponent<TestEmitter>();
        });
        using var stage = new BattlefieldStage();
        stage.Fx.RegisterFxTarget("Tokens", new SceneObject("tokens").AddComponent<FxTarget>());
        var calls = 0;

        // Three ways to have no flight: zero particles, an empty target name and a name nobody
        // registered. The finish callback stays silent too, so a caller cannot rely on it to learn
        // that nothing was sent.
        stage.Fx.ReceivedEliteTokens(0, Vector3.Zero, "Tokens", _ => calls++, () => calls++);
        stage.Fx.ReceivedEliteTokens(4, Vector3.Zero, "", _ => calls++, () => calls++);
        stage.Fx.ReceivedEliteTokens(4, Vector3.Zero, "Nobody", _ => calls++, () => calls++);

        Assert.Equal(0, calls);
        // The pool holds no instance, so the request is turned down before an effect is taken from
        // it.
        Assert.Equal(0, stage.Fx.fxPool.CountOf("EliteToHudFx"));
    }

    /// <summary>An emitter that hands each share out at once, by the manager's rule.</summary>
    private sealed class TestEmitter : Component, IFXEmitter
    {
        public Action<int>? ParticleEvent { get; set; }
        public Action? FinishedEvent { get; set; }

        public void Play(int count, int value, Transform target)
        {
            var remaining = value;
            for (var i = 0; i < count; i++)
            {
                // The share depends on what is left and on the index, so remaining must be reduced
                // after each call for the shares to add up to the value.
                var share = FxManager.ParticleShare(remaining, count, i);
                remaining -= share;
                ParticleEvent?.Invoke(share);
            }
            FinishedEvent?.Invoke();
        }
    }

    /// <summary>
    /// The rows walk down the order of preference: a surface collider with GroundInfo at the point,
    /// then GroundInfo on the world object, then grass when neither exists.
    /// </summary>
    [Theory]
    [InlineData(true, false, "MudFx")]
    [InlineData(false, true, "WorldDirtFx")]
    [InlineData(false, false, "GroundGrassFx")]
    public void A_ground_hit_plays_the_surface_under_it_else_the_worlds_default_else_grass(bool surface, bool worldInfo, string expected)
    {
        using var templates = new FixtureTemplates().Effect(FX + "MudFx").Effect(FX + "WorldDirtFx").Effect(FX + "GroundGrassFx");
        using var stage = new BattlefieldStage();
        var world = new SceneObject(WorldManager.WORLD);
        if (worldInfo)
            world.AddComponent<GroundInfo>().hitFx = "WorldDirtFx";
        if (surface)
        {
            var mud = new SceneObject("mud") { Layer = BattlefieldLayers.TerrainZones };
            // The box reaches 20 units from its centre along x and z, so the hit at (3, 0, 4)
            // falls inside it.
            mud.AddComponent<BoxCollider>().Size = new Vector3(40, 2, 40);
            mud.AddComponent<GroundInfo>().hitFx = "MudFx";
        }
        stage.Step();

        var fx = stage.Fx.PlayGroundFx(new Vector3(3, 0, 4), stage.World);

        Assert.Equal(expected, fx!.Name);
        Assert.Equal(new Vector3(3, 0, 4), fx.Transform.Position);
    }

    /// <summary>
    /// An unknown tracer name falls back to the Bullet template instead of returning null, unlike
    /// PlayFx with an unknown effect.
    /// </summary>
    [Fact]
    public void A_tracer_the_pool_cannot_make_is_a_Bullet_that_flies_to_its_target_and_goes_out()
    {
        using var templates = new FixtureTemplates().Register(FX + "Bullet", root => root.AddComponent<GOBullet>().lifetime = 0.1f);
        using var stage = new BattlefieldStage();

        var tracer = stage.Fx.DrawTracer("NoSuchTracer", new Vector3(0, 1, 0), new Vector3(10, 1, 0))!;
        Assert.Equal("Bullet", tracer.Name);
        // A frame shows the time gathered before it: the first leaves the tracer at 0, the second
        // shows 0.05 of 0.1 s and so x = 5, and the third, with 0.11 s gathered, is held at the
        // target. It goes out one frame later, so the end point is seen.
        stage.Step(1, 0.05);
        Assert.Equal(0f, tracer.Transform.LocalPosition.X, 3);
        stage.Step(1, 0.06);
        Assert.Equal(5f, tracer.Transform.LocalPosition.X, 3);
        stage.Step(1, 0.01);
        Assert.Equal(new Vector3(10, 1, 0), tracer.Transform.LocalPosition);
        stage.Step();
        Assert.False(tracer.SceneObject.ActiveInHierarchy);
        Assert.Same(tracer, stage.Fx.DrawTracer("Bullet", Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void An_effect_is_reused_once_it_has_played_out_and_given_itself_back()
    {
        using var templates = new FixtureTemplates().Register(FX + "PuffFx", root =>
        {
            var fx = root.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.Duration = 0.1f;
            fx.StartLifetime = 0.1f;
            fx.Bursts.Add((0f, 2));
            // Without this component the played-out effect would not go back to the pool, and the
            // reuse checked below would not happen.
            root.AddComponent<ParticlesSystemAutoDestroy>();
        });
        using var stage = new BattlefieldStage();
        var first = stage.Fx.PlayFx("PuffFx", Vector3.Zero)!;
        // The first puff is still playing, so the pool has to make a second one; its holder's name
        // carries the count.
        var second = stage.Fx.PlayFx("PuffFx", Vector3.One)!;
        Assert.NotSame(first, second);
        Assert.Equal("PuffFx (2)", stage.Fx.fxPool.HolderName("PuffFx"));

        // Twenty frames of 0.05 s make one second, well past the 0.1 s duration plus 0.1 s
        // lifetime.
        stage.Step(20, 0.05);

        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.Same(first, stage.Fx.PlayFx("PuffFx", Vector3.Zero));
        Assert.Null(stage.Fx.PlayFx("NoSuchFx", Vector3.Zero));
        Assert.Null(stage.Fx.PlayFx("PuffFx", null, true, true));
    }

    [Theory]
    [InlineData(2, "World/Fx/Templates/PuffFx")]
    [InlineData(0, "World/Fx/Templates/LowMemory/PuffFx_low")]
    public void Effects_come_from_the_low_memory_folder_at_quality_zero(int quality, string path)
    {
        using var stage = new BattlefieldStage();
        stage.QualityLevel = quality;

        Assert.Equal(path, stage.Fx.GetAssetName("PuffFx"));
    }

    [Fact]
    public void Effects_come_from_the_low_memory_folder_on_a_small_device()
    {
        using var stage = new BattlefieldStage();
        // The override is limited to this using, so the small memory size does not leak into later
        // tests.
        using (QualityManager.OverrideSystemMemory(512))
            Assert.Equal("World/Fx/Templates/LowMemory/PuffFx_low", stage.Fx.GetAssetName("PuffFx"));
    }

    [Fact]
    public void The_eleventh_decal_of_a_name_reuses_the_first_at_a_fifth_above_the_ground()
    {
        // Turned by 90 degrees about x, the decal's own x and y axes span the ground, which is why
        // the scale is checked on those two.
        using var templates = new FixtureTemplates().Register(FX + "crater_dynamic", root => root.Transform.LocalEulerAngles = new Vector3(90, 0, 0));
        using var stage = new BattlefieldStage();
        var decals = new List<SceneObject>();
        for (var i = 0; i < 11; i++)
            decals.Add(stage.Decals.SpawnDecal("crater_dynamic", new Vector3(i * 10, 5, 3), 4f)!);

        // The ring holds ten decals per name. The eleventh call, with i = 10, takes the oldest
        // object and moves it to x = 100; the height of 5 passed in is replaced by 0.2, and the
        // size of 4 may vary by a tenth either way.
        Assert.Equal(10, stage.Decals.CountOf("crater_dynamic"));
        Assert.Same(decals[0], decals[10]);
        var t = decals[10].Transform;
        Assert.Equal(new Vector3(100, 0.2f, 3), t.LocalPosition);
        Assert.InRange(t.LocalScale.X, 3.6f, 4.4f);
        Assert.InRange(t.LocalScale.Y, 3.6f, 4.4f);
        Assert.Null(stage.Decals.SpawnDecal("no_such_decal", Vector3.Zero, 1f));
    }

    [Fact]
    public void A_destroyed_decal_of_the_ring_is_replaced_in_its_place()
    {
        using var templates = new FixtureTemplates().Register(FX + "crater_dynamic", _ => { });
        using var stage = new BattlefieldStage();
        var first = stage.Decals.SpawnDecal("crater_dynamic", Vector3.Zero, 1f)!;
        // Nine more fill the ring, so the next spawn comes round to the slot of the destroyed
        // decal. It must create a new object there rather than hand out the dead one, and the
        // count stays at ten.
        for (var i = 0; i < 9; i++)
            stage.Decals.SpawnDecal("crater_dynamic", Vector3.Zero, 1f);
        SceneObject.Destroy(first);
        stage.Step();

        var replacement = stage.Decals.SpawnDecal("crater_dynamic", Vector3.Zero, 1f)!;

        Assert.NotSame(first, replacement);
        Assert.Equal(10, stage.Decals.CountOf("crater_dynamic"));
    }
}
