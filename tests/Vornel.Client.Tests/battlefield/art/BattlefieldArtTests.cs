/*
 * Checks that the art registered for the battlefield resolves by path and behaves as the game
 * expects: units, figurines, effects, craters, crates, map scenes and generated images. ArtHost
 * supplies a headless engine and collects exceptions from component callbacks. The test class
 * registers the art on it, loads templates by path through Load, steps frames where animation or
 * loading needs time, and inspects the resulting objects. AttractorDouble plays the part of client
 * code that moves live particles itself. Registration and host last for one test and are released
 * in that order.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Storage;
using Vornel.Sim;
namespace Vornel.Tests.Battlefield.Art;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;

/// <summary>A headless engine for art tests; a callback that throws fails the test at disposal.</summary>
internal sealed class ArtHost : System.IDisposable
{
    /// <summary>
    /// The engine reports a throwing callback through an event instead of letting it reach the
    /// test, so the exceptions are gathered here until disposal.
    /// </summary>
    private readonly List<Exception> _failures = new();

    public ArtHost()
    {
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend);
        Host.CallbackFailed += _failures.Add;
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }

    /// <summary>
    /// Runs the given number of frames at a sixtieth of a second unless told otherwise, so 60
    /// frames are one second of animation.
    /// </summary>
    public void Step(int frames = 1, double delta = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(delta);
    }

    public void Dispose()
    {
        // The host goes first, so that failures raised while it shuts down are still in the list
        // when it is checked.
        Host.Dispose();
        if (_failures.Count > 0)
            throw new AggregateException("Component callbacks threw.", _failures);
    }
}

[Collection(GlobalState.Name)]
public class BattlefieldArtTests : System.IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine and the static data exist
    /// by the time the art is registered.
    /// </summary>
    private readonly ArtHost _t = new();
    private readonly System.IDisposable _art;
    private readonly StaticData _data = Battles.Data;

    public BattlefieldArtTests() => _art = BattlefieldArt.Register(_data);

    public void Dispose()
    {
        // The registration is taken back before the host is disposed, because the host's disposal
        // throws when a callback has failed and would skip whatever follows it.
        _art.Dispose();
        _t.Dispose();
    }

    private string Folder(Entity.Type type) => BattlefieldArt.FolderOf(_data, type);

    /// <summary>
    /// A path without a template fails the test with the path in the message, instead of a null
    /// reference further on.
    /// </summary>
    private static SceneObject Load(string path) =>
        Templates.Find(path)?.Instantiate() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" does not resolve");

    /// <summary>
    /// Node names are paths relative to the root, such as Figure/Body, and the message names the
    /// first one that is missing.
    /// </summary>
    private static void HasNodes(SceneObject root, params string[] nodes)
    {
        foreach (var node in nodes)
            Assert.True(root.Transform.Find(node) is not null, $"{root.Name} has no {node}");
    }

    /// <summary>
    /// Types are given by name and turned into the enum inside the test. Building appears twice,
    /// for a tower and for a base.
    /// </summary>
    public static TheoryData<string, string> UnitPaths => new()
    {
        { "Infantry", "bl_rifle" }, { "Heavy", "rd_hmg" }, { "Truck", "bk_medictruck" }, { "Tank", "bl_tank" },
        { "Helicopter", "rd_drone" }, { "Airplane", "bk_jet" }, { "Building", "rd_towermg" }, { "Building", "bl_base" },
    };

    [Theory]
    [MemberData(nameof(UnitPaths))]
    public void A_unit_path_with_or_without_prefab_resolves_to_its_toy_with_parts_renderers_and_the_unit_graph(string type, string uid)
    {
        var path = $"{Folder(Enum.Parse<Entity.Type>(type))}/{uid}";
        var view = Load(path);
        // Both spellings must return the very same template object, not merely two that look
        // alike.
        Assert.Same(Templates.Find(path), Templates.Find(path + ".prefab"));
        Assert.Equal(uid, view.Name);
        HasNodes(view, ToyFigureKit.BODY, "StatusPos");
        Assert.NotEmpty(view.GetComponentsInChildren<MeshRenderer>());
        var animator = view.GetComponent<StateAnimator>()!;
        // The names are compared in order, so the index of a layer is checked along with its name.
        Assert.Equal(["Move Layer", "Attack Layer", "Attack2 Layer", "Death Layer"], Enumerable.Range(0, animator.LayerCount).Select(animator.GetLayerName));
        foreach (var p in new[] { "aim", "fire", "reload", "die", "move", "deathId" })
            Assert.Contains(animator.Parameters, x => x.Name == p);
    }

    [Fact]
    public void Clips_play_on_the_unit_when_its_parameters_are_set()
    {
        var tank = Load($"{Folder(Entity.Type.Tank)}/bl_tank");
        // The reference is taken before the clips play; they change this same transform, so its
        // scale can be read afterwards.
        var barrel = tank.Transform.Find("Body/Turret/Barrel")!;
        var animator = tank.GetComponent<StateAnimator>()!;
        _t.Step();
        animator.SetTrigger("aim");
        _t.Step();
        animator.SetTrigger("fire");
        // Three frames are a twentieth of a second, short enough to catch the barrel while it is
        // still pulled back.
        _t.Step(3);
        Assert.True(barrel.LocalScale.Z < 1f, "the barrel does not recoil");
        // The number that picks the death is set before the trigger, so that the transition
        // already finds it. One second later the body must be below 0.6 of its height.
        animator.SetInteger("deathId", 2);
        animator.SetTrigger("die");
        _t.Step(60);
        Assert.True(tank.Transform.Find("Body")!.LocalScale.Y < 0.6f, "the tank is not crushed");
    }

    /// <summary>
    /// The rows cover a skin that leads back to its unit, a base, a projectile and a name the data
    /// does not know. The projectile row passes null because its uid is not checked.
    /// </summary>
    [Theory]
    [InlineData("bl_rifle_desert", Entity.Type.Infantry, "bl_rifle")]
    [InlineData("rd_base", Entity.Type.Building, "rd_base")]
    [InlineData("bl_rocketA_p", Entity.Type.Projectile, null)]
    [InlineData("somebody_new", Entity.Type.Tank, "somebody_new")]
    public void Skins_projectiles_and_unknown_names_find_a_look(string name, Entity.Type folder, string? uid)
    {
        var look = BattlefieldArt.LookOf(_data, name, folder);
        if (uid is not null)
            Assert.Equal(uid, look.Uid);
        // The unknown name keeps the type of the folder it was asked in, a name ending in _p
        // counts as a projectile, and the rest keep their folder's type.
        Assert.Equal(name == "somebody_new" ? folder : name.EndsWith("_p") ? Entity.Type.Projectile : folder, look.Type);
        var view = Load($"{Folder(folder)}/{name}");
        Assert.NotEmpty(view.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void World_objects_and_the_tree_fallback_stand_at_the_board_scale()
    {
        foreach (var name in new[] { "obj_rock", "obj_trees", "Tree", "supply" })
        {
            var prop = Load($"{Folder(Entity.Type.World)}/{name}");
            // A prop can consist of several meshes, so their bounds are merged before the width is
            // measured.
            var bounds = prop.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
            Assert.InRange(bounds.Size.X, 8f, 40f);
        }
    }

    [Theory]
    [InlineData("Infantry", "bl_rifle")]
    [InlineData("Building", "bk_basemp")]
    [InlineData("Tank", "rd_tank")]
    public void Figurines_in_both_path_forms_stand_on_a_plinth_with_a_decoration_mount_and_the_idle_graph(string type, string key)
    {
        var path = $"{Folder(Enum.Parse<Entity.Type>(type))}/Figurines/{key}_figurine";
        var figurine = Load(path + ".prefab");
        Assert.Same(Templates.Find(path), Templates.Find(path + ".prefab"));
        HasNodes(figurine, "Socle", "Figure/Body", "DecorationRoot");
        var animator = figurine.Transform.Find("Figure")!.SceneObject.GetComponent<StateAnimator>()!;
        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
        Assert.Contains(animator.Parameters, p => p.Name == "playAnim");
        // The toy fits on its plinth.
        var plinth = figurine.Transform.Find("Socle")!.SceneObject.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        // The toy's parts are merged into one box, whose width may exceed that of the plinth by no
        // more than 0.01.
        var toy = figurine.Transform.Find("Figure")!.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        Assert.True(toy.Size.X <= plinth.Size.X + 0.01f, $"{toy.Size.X} wide on a {plinth.Size.X} plinth");

        // Decorations are asked for in two folders, one form with the .prefab ending and one
        // without, and both must bring something visible.
        foreach (var decoration in new[] { $"World/Environment/Templates/Figurines/{key}_skin_figurine", $"World/Environment/GameObject/Figurines/{key}_skin_figurine.prefab" })
            Assert.NotEmpty(Load(decoration).GetComponentsInChildren<MeshRenderer>());
        Assert.NotNull(Load("UI/Models/coin_figurine").GetComponent<StateAnimator>());
        Assert.NotNull(Load("UI/Models/gem_figurine.prefab").GetComponent<StateAnimator>());
    }

    /// <summary>
    /// The last two rows use a name without an effect of its own, which must still give particles
    /// in the full and in the low form.
    /// </summary>
    [Theory]
    [InlineData("World/Fx/Templates/GroundGrassFx", false)]
    [InlineData("World/Fx/Templates/GroundGrassFx.prefab", false)]
    [InlineData("World/Fx/Templates/LowMemory/GroundGrassFx_low", true)]
    [InlineData("World/Fx/Templates/LowMemory/GroundGrassFx_low.prefab", true)]
    [InlineData("World/Fx/Templates/an_id_nobody_named", false)]
    [InlineData("World/Fx/Templates/LowMemory/an_id_nobody_named_low", true)]
    public void Effects_and_their_low_twins_resolve_with_half_the_particles(string path, bool low)
    {
        var fx = Load(path);
        var effects = fx.GetComponentsInChildren<ParticleEffect>();
        Assert.NotEmpty(effects);
        // Removing the folder and the ending turns a low path into its full twin. A full path
        // stays as it is and is then compared with itself.
        var full = Load(path.Replace("LowMemory/", "").Replace("_low", "")).GetComponentsInChildren<ParticleEffect>().Sum(e => e.MaxParticles);
        // The tolerance of 2 absorbs rounding over several emitters: a full count of 41 gives an
        // expected half of 20, so 18 to 22 pass.
        Assert.InRange(effects.Sum(e => e.MaxParticles), (low ? full / 2 : full) - 2, (low ? full / 2 : full) + 2);
    }

    [Fact]
    public void The_crater_is_an_exact_registration_ahead_of_the_effects_pattern()
    {
        // The effects pattern would answer these names as well, so the decal shader and the
        // absence of particles prove that the crater's own registration came first.
        foreach (var path in new[] { "World/Fx/Templates/crater_dynamic", "World/Fx/Templates/crater_dynamic.prefab", "World/Fx/Templates/LowMemory/crater_dynamic_low" })
        {
            var crater = Load(path);
            Assert.Equal(SceneShaders.DECAL, crater.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Shader.Name);
            Assert.Empty(crater.GetComponentsInChildren<ParticleEffect>());
        }
    }

    [Fact]
    public void A_crater_placed_as_decals_are_lies_flat_on_the_ground_at_its_radius()
    {
        // As the decal ring places them: local y 0.2, its own x and z angles with a random yaw, radius times 0.9-1.1.
        var crater = Load("World/Fx/Templates/crater_dynamic");
        // The template's x and z angles are what lay the quad flat. Replacing them would tip it
        // up, so the yaw alone is changed.
        var angles = crater.Transform.LocalEulerAngles;
        crater.Transform.LocalPosition = new Vector3(40, 0.2f, -15);
        crater.Transform.LocalEulerAngles = new Vector3(angles.X, 123f, angles.Z);
        crater.Transform.LocalScale = new Vector3(35f * 0.9f, 35f * 1.1f, 1f);
        var quad = crater.GetComponentInChildren<MeshRenderer>()!;
        var bounds = quad.WorldBounds;
        Assert.Equal(0.2f, bounds.Center.Y, 3);
        Assert.True(bounds.Size.Y < 0.01f, $"not flat: {bounds.Size}");
        // The scales 31.5 and 38.5 act as radii, giving a quad of 63 by 77. Turned by 123 degrees
        // it spans about 99 along x; the upper limit leaves room for the diagonal, with 1.42
        // standing for the root of two.
        Assert.InRange(bounds.Size.X, 2 * 31.5f - 0.5f, 2 * 38.5f * 1.42f);
        // Its face looks up, at a camera above it.
        var normal = Vector3.TransformNormal(-Vector3.UnitZ, quad.Transform.LocalToWorldMatrix);
        Assert.True(normal.Y > 0.99f * normal.Length(), $"faces {normal}");
    }

    [Fact]
    public void A_figurine_image_of_a_unit_arrives_on_a_later_frame_drawn_from_its_figurine()
    {
        // A fresh directory forces the image to be drawn, since no file from an earlier run can
        // answer the request.
        var cache = Path.Combine(Path.GetTempPath(), $"vornel-images-{Guid.NewGuid():N}");
        AppPaths.Override(cache: cache);
        try
        {
            Sprite? got = null;
            Assets.LoadAsync<Sprite>("UI/Generated/Figurines/rd_tank_figurine_low.png", s => got = s);
            // The callback must not have run after the first frame; the second one delivers the
            // sprite.
            _t.Step();
            Assert.Null(got);
            _t.Step();
            Assert.False(got!.Texture.IsPlaceholder);
            Assert.Equal(128, got.Texture.Width);
            // At least one opaque pixel must be clearly more red than blue, which an empty or grey
            // picture would not pass.
            Assert.Contains(got.Texture.Pixels, p => p.A == 255 && p.R > p.B + 60);
            // The look version is part of the file name, so a changed version does not pick up
            // pictures stored under the old one.
            Assert.Single(Directory.GetFiles(Path.Combine(cache, "generated"), $"*{BattlefieldArt.LOOK_VERSION}.s.png"));
        }
        finally
        {
            AppPaths.Reset();
            // The loaded sprite is dropped as well, or a later test could receive it from memory
            // without any drawing.
            Assets.ClearCache();
            try { Directory.Delete(cache, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// An unknown name in this folder normally gets a fallback effect, so null shows that the path
    /// was refused for its form: parent segments, an empty segment, a colon or no name at all.
    /// </summary>
    [Theory]
    [InlineData("World/Fx/Templates/../../secret")]
    [InlineData("World/Fx/Templates/a//b")]
    [InlineData("World/Fx/Templates/C:boom")]
    [InlineData("World/Fx/Templates/")]
    public void An_unsafe_path_loads_nothing(string path) => Assert.Null(Templates.Find(path));

    [Fact]
    public void Debug_primitives_clips_and_other_resources_resolve()
    {
        foreach (var name in new[] { "DebugRange", "DebugSphere", "DebugCollSphere", "DebugCapsule", "DebugCollCapsule", "DebugExplosionSphere" })
            Assert.Equal(SceneShaders.UNLIT_TRANSPARENT, Load("World/DebugPrimitives/" + name).GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        Assert.NotNull(Load("Templates/PlayUnitQuad").GetComponent<MeshRenderer>());
        // The cast is part of the check: the first track of the damage clip has to be a colour
        // track, and it must drive the effect colour property.
        foreach (var code in new[] { "bl", "rd", "bk" })
            Assert.Equal(BattlefieldArt.FX_COLOR_PROPERTY, ((ColorTrack)Assets.Load<AnimationClip>($"Anim/onDamage_{code}")!.Tracks[0]).Property);
        Assert.NotNull(Assets.Load<AnimationClip>("Anim/onHeal"));
        Assert.NotNull(Assets.Load<AnimationGraph>("Anim/FigurineMenuAnim"));
    }

    [Fact]
    public void Box_models_are_crates_that_open_on_mouse_down_with_the_elite_badge_where_the_scene_looks()
    {
        // The long node path below has to match name by name, because Find follows it from the
        // root of the crate.
        var elite = Load("World/BoxOpen/Box_elite_01");
        var badge = elite.Transform.Find("Root/box_elite/Box_elite_Ctrl/box_elite_remake_bottom/box_elite_remake_badge/NumberRoot");
        Assert.NotNull(badge!.SceneObject.GetComponent<MeshRenderer>());
        var vip = Load("World/BoxOpen/Box_vip_01");
        var lid = vip.Transform.Find("Root/box_vip/Box_vip_Ctrl/box_vip_lid")!;
        _t.Step();
        vip.GetComponent<StateAnimator>()!.SetTrigger("mouseDown");
        _t.Step(20);
        // Angles are read from 0 to 360, so a lid tilted back by 30 degrees shows as 330, while a
        // closed one shows 0 and fails.
        Assert.True(lid.LocalEulerAngles.X > 300f, $"lid at {lid.LocalEulerAngles}");
        // A kind of box that nobody has defined still gets a visible crate.
        Assert.NotEmpty(Load("World/BoxOpen/Box_someNewKind_01").GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("captain")]
    [InlineData("general")]
    [InlineData("ultimate")]
    public void A_box_the_store_sells_opens_in_the_colours_of_its_crate_in_the_store(string uid)
    {
        // A uid without colours gives null here, and reading its Value then fails the test.
        var (body, trim) = BoxColours.Of(uid)!.Value;
        var box = Load($"World/BoxOpen/Box_{uid}_01");
        var mesh = box.Transform.Find($"Root/box_{uid}/Box_{uid}_Ctrl/box_{uid}_remake_bottom")!.SceneObject.GetComponent<MeshHolder>()!.SharedMesh!;
        var colours = mesh.Colors32.Distinct().ToList();
        // The expected parts run from 0 to 1 and the mesh stores bytes, so 0.5 becomes 127.5 and
        // bytes from 125 to 130 match. Alpha is not compared.
        foreach (var expected in new[] { body, trim })
            Assert.Contains(colours, c => Math.Abs(c.R - expected.R * 255) < 3 && Math.Abs(c.G - expected.G * 255) < 3 && Math.Abs(c.B - expected.B * 255) < 3);
    }

    [Fact]
    public void A_map_scene_sets_the_board_from_the_map_record_on_its_table_with_its_objects()
    {
        SceneManager.LoadSceneAsync("forest");
        // The scene is loaded asynchronously; its root objects are looked up after a frame has
        // run.
        _t.Step();
        var world = SceneManager.FindRootObject("World")!;
        Assert.NotNull(SceneManager.FindRootObject("WorldContent"));
        var size = BattlefieldArt.SizeOf(_data, "forest");
        Assert.Equal(new Vector2(700, 440), size);
        var surface = world.Transform.Find("Board/Surface")!.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
        // The surface takes its width and depth from the map record, while its thickness is the
        // board kit's constant.
        Assert.Equal(new Vector3(700, BoardKit.BOARD_THICKNESS, 440), surface.Size);
        var objects = world.Transform.Find("StaticObjectsRoot")!;
        Assert.Contains(objects.Children, c => c.SceneObject.Name == "trees_a1");
        Assert.True(world.Transform.Find("Scenery")!.ChildCount > 10);
        Assert.NotNull(world.GetComponentInChildren<Camera>());
    }

    /// <summary>
    /// Client code on top of the live particles, as a reward flight does: particle i carries
    /// min(ceil(R / (N - i)), R) of what is left, flies along a bend to the target, and reports its value when it
    /// lands; the end is reported once, when the effect's time reaches its duration.
    /// </summary>
    private sealed class AttractorDouble : Component
    {
        public readonly List<int> Arrivals = new();
        public int Finished;
        private ParticleEffect _ps = null!;
        private Transform? _target;
        private float[] _times = [];
        private int[] _values = [];
        private bool[] _reported = [];
        private Particle[] _buffer = [];

        /// <summary>
        /// Needs a ParticleEffect on the same object, both positions already set and n of at least
        /// 1, because Max throws on an empty array.
        /// </summary>
        public void Play(int n, int total, Transform target)
        {
            _ps = GetComponent<ParticleEffect>()!;
            _target = target;
            var distance = Vector3.Distance(target.Position, Transform.Position);
            _times = new float[n];
            _values = new int[n];
            _reported = new bool[n];
            _buffer = new Particle[n];
            var left = total;
            for (var i = 0; i < n; i++)
            {
                // Particle i flies at speed 5 + i, so the first one is the slowest. Over a
                // distance of 20 the times are 4, 3.33 and 2.86 seconds.
                _times[i] = distance / (5f + i);
                // Dividing what is left by the particles still to come makes the shares add up to
                // the total: for 10 over 3, ceil(10/3) = 4, then ceil(6/2) = 3, then 3.
                _values[i] = Math.Min((int)Math.Ceiling(left / (double)(n - i)), left);
                left -= _values[i];
            }
            var longest = _times.Max();
            // Duration and lifetime are both the longest flight, so particles do not expire before
            // the slowest one lands. They are set before Emit so that the new particles receive
            // them.
            _ps.Duration = longest;
            _ps.StartLifetime = longest;
            _ps.MaxParticles = n;
            _ps.Play();
            _ps.Emit(n);
        }

        protected override void Update()
        {
            // The component gets updates as soon as it is added; until Play has set a target there
            // is nothing to move.
            if (_target is null)
                return;
            var k = _ps.ReadLiveParticles(_buffer);
            // Live particles are taken to be the last ones of the list. With 2 of 3 alive, gone is
            // 1 and buffer entry 0 uses the time of particle 1.
            var gone = _ps.MaxParticles - k;
            var now = _ps.Time;
            for (var j = 0; j < k; j++)
            {
                // Capped at 1, so a particle whose time is up rests on the target instead of
                // flying past it.
                var t = Math.Min(now / _times[gone + j], 1f);
                // The squared t makes the flight start slowly: halfway through its time a particle
                // has covered a quarter of the way and is at the top of its bend, one unit up.
                _buffer[j].Position = Vector3.Lerp(Transform.Position, _target.Position, t * t) + new Vector3(0, (1 - t) * t * 4, 0);
            }
            // The loop stops at the first particle still in flight, so values are reported in
            // index order. As particle 0 takes longest, the faster ones are reported in the same
            // frame as it is.
            for (var i = 0; i < _times.Length && now / _times[i] >= 1f; i++)
                if (!_reported[i])
                {
                    _reported[i] = true;
                    Arrivals.Add(_values[i]);
                }
            // Time may stay at the duration for further frames, so the counter itself guards
            // against a second report.
            if (now >= _ps.Duration && Finished == 0)
                Finished++;
            // The slice ends at k, because entries beyond it are left over from earlier frames.
            _ps.WriteLiveParticles(_buffer.AsSpan(0, k));
        }
    }

    [Fact]
    public void A_flight_driven_by_client_code_shares_ten_over_three_particles_as_four_three_three()
    {
        var coins = Load("World/Fx/Templates/CoinToHudFx");
        // The start and the target are placed before Play, which measures the distance between
        // them once, here 20.
        coins.Transform.Position = Vector3.Zero;
        var counter = new SceneObject("Coins").Transform;
        counter.Position = new Vector3(0, 0, 20);
        var flight = coins.AddComponent<AttractorDouble>();
        flight.Play(3, 10, counter);
        var ps = coins.GetComponent<ParticleEffect>()!;
        Assert.Equal(3, ps.ParticleCount);

        var mid = false;
        // 300 frames are five seconds, enough for the slowest flight of four. The limit keeps a
        // flight that does not end from hanging the test.
        for (var frame = 0; frame < 300 && flight.Finished == 0; frame++)
        {
            _t.Step();
            // Sampled while the three particles are alive and nothing has been reported, so that
            // the positions read are those of a flight under way.
            if (flight.Arrivals.Count == 0 && ps.ParticleCount == 3)
            {
                var live = new Particle[3];
                ps.ReadLiveParticles(live);
                // The written positions hold: nothing but the client moves these particles.
                mid |= live.All(p => p.Position.Z > 0 && p.Position.Z < 20 && p.Velocity == Vector3.Zero);
            }
        }
        Assert.True(mid);
        Assert.Equal([4, 3, 3], flight.Arrivals);
        Assert.Equal(1, flight.Finished);
        // Exact equality holds because the effect's clock stops on its duration instead of running
        // past it by part of a frame.
        Assert.Equal(ps.Duration, ps.Time);
    }
}
