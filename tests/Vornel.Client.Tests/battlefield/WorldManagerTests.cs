/*
 * Checks how the battlefield world turns simulation events into entities, views and effects. Most
 * tests build a stage, dispatch hand-made events and then read either the event itself, which the
 * world mirrors in place, or the world's entities, pools and decals. An entity has to be spawned
 * before later events can refer to its id, so the spawn comes first where one is needed. Template
 * fixtures are declared before the stage, so they are registered before it is built and disposed
 * after it. The last test leaves events aside and measures the memory cost of joining and leaving
 * the world tick.
 */
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The shared collection keeps these tests from running beside others that touch the same static
/// state, such as the unit pool read through UnitsPool.
/// </summary>
[Collection(GlobalState.Name)]
public class WorldManagerTests
{
    private const string RIFLE = "Units/Infantry/bl_rifle";

    private static FixedV3 V(int x, int y, int z) => FixedV3.Create(x, y, z);

    /// <summary>
    /// Puts the centre 5 units above the position, so a mirrored spawn can be checked for a centre
    /// that moves in x and z but keeps its height.
    /// </summary>
    private static SpawnEvent Spawn(int id, string uid, FixedV3 position, FixedV3 direction, int player = 1,
        Team.TeamId team = Team.TeamId.TeamA, int parent = 0, string? attack = null) =>
        SpawnEvent.Create(player, id, uid, 1, team, position, position + V(0, 5, 0), direction, parent, attack, null, null, null);

    /// <summary>A stage with a battle set up (not ticked) and its teams swapped or not as the row says.</summary>
    private static BattlefieldStage Stage(bool swapped, bool zFlip)
    {
        var stage = new BattlefieldStage(zFlip ? null : BattlefieldStage.DataWithoutZFlip);
        stage.StartBattle(1);
        // Set after StartBattle, which supplies the current match, and before a test dispatches
        // anything, since mirroring is decided as each event is handled.
        stage.Runner.CurrentMatch.AreTeamsSwapped = swapped;
        return stage;
    }

    /// <summary>
    /// The columns are swapped teams, z flip, and the expected signs of x and z. Without a swap the
    /// z flip has no effect; with one, x is always negated and z only when the data asks for the
    /// flip.
    /// </summary>
    public static TheoryData<bool, bool, int, int> MirrorRows => new()
    {
        { false, true, 1, 1 },
        { false, false, 1, 1 },
        { true, true, -1, -1 },
        { true, false, -1, 1 },
    };

    [Theory]
    [MemberData(nameof(MirrorRows))]
    public void Positions_and_directions_of_events_are_mirrored_for_swapped_teams(bool swapped, bool zFlip, int sx, int sz)
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE);
        using var stage = Stage(swapped, zFlip);
        // Gives the expected mirrored vector: with signs -1 and 1, (10, 0, 20) becomes (-10, 0,
        // 20). The height is never negated.
        FixedV3 M(int x, int y, int z) => V(sx * x, y, sz * z);

        var spawn = Spawn(900, "bl_rifle", V(10, 0, 20), V(1, 0, 2));
        stage.Dispatch(spawn);
        // The event object is changed by the dispatch, so the test reads the mirrored values back
        // from the very instance it sent. The direction is mirrored like the positions.
        Assert.Equal((M(10, 0, 20), M(1, 0, 2), M(10, 5, 20)), (spawn.position, spawn.direction, spawn.centerPos));
        var node = stage.World.FindEntityById(900)!.SceneNode!;
        // The scene node must stand at the mirrored position, which shows that the mirroring
        // happens before the view is placed.
        Assert.Equal(Utils.ToVector3(M(10, 0, 20)), node.LocalPosition);

        var move = MoveEvent.Create(900, "bl_rifle", V(1, 0, 2), V(3, 0, 4), V(3, 1, 4), false, false);
        stage.Dispatch(move);
        Assert.Equal((M(1, 0, 2), M(3, 0, 4), M(3, 1, 4)), (move.oldPos, move.newPos, move.centerPos));

        var fire = FireEvent.Create(900, "bl_rifle", "bl_rifleA");
        // The factory call takes no positions, so both ends of the shot are filled in before the
        // dispatch.
        fire.startPos = V(1, 2, 3);
        fire.endPos = V(4, 5, 6);
        stage.Dispatch(fire);
        Assert.Equal((M(1, 2, 3), M(4, 5, 6)), (fire.startPos, fire.endPos));

        var damage = DamageEvent.Create(900, "bl_rifle", 0, null, 1, 5, 10, V(7, 1, 9), "bl_rifleA");
        stage.Dispatch(damage);
        Assert.Equal(M(7, 1, 9), damage.impactPos);

        var explosion = ExplosionEvent.Create(900, "bl_atA", V(5, 0, 8));
        stage.Dispatch(explosion);
        Assert.Equal(M(5, 0, 8), explosion.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_velocities_pings_and_hints_are_left_as_simulated(bool swapped)
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE);
        using var stage = Stage(swapped, zFlip: true);
        stage.Dispatch(Spawn(900, "bl_rifle", V(10, 0, 20), V(1, 0, 0)));

        // The entity 900 exists by now, so the unchanged velocity cannot be put down to an unknown
        // id. In the swapped row a mirrored value would show as (-30, 0, -40).
        var die = DieEvent.Create(900, "bl_rifle", 0, V(30, 0, 40), null);
        var ping = PingEvent.Create(1, 1, 1, V(11, 0, 12));
        var hint = HintEvent.Create(2, 1, "bl_rifle", V(13, 0, 14), 3);
        stage.Dispatch(die);
        stage.Dispatch(ping);
        stage.Dispatch(hint);

        Assert.Equal((V(30, 0, 40), V(11, 0, 12), V(13, 0, 14)), (die.entVelocity, ping.position, hint.position));
    }

    [Fact]
    public void An_event_for_an_unknown_id_warns_once_and_is_left_unmirrored()
    {
        // Teams are swapped with the flip on, so an event that was mirrored in spite of its
        // missing entity would come back with negated x and z.
        using var stage = Stage(swapped: true, zFlip: true);
        var move = MoveEvent.Create(4242, "ghost", V(1, 0, 2), V(3, 0, 4), V(3, 0, 4), false, false);

        stage.Dispatch(move);

        Assert.Equal((V(1, 0, 2), V(3, 0, 4)), (move.oldPos, move.newPos));
        Assert.Single(stage.Warnings, w => w.StartsWith("Can't find entity with id 4242 for event", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("flag", "World", typeof(EFlag))]
    [InlineData("supply", "World", typeof(ESupplyDrop))]
    [InlineData("obj_trees", "World", typeof(EWorldObject))]
    [InlineData("bl_rocket", "Projectile", typeof(EProjectile))]
    [InlineData("bl_tank", "Tank", typeof(EBaseUnit))]
    [InlineData("bl_towermg", "Building", typeof(EBaseUnit))]
    public void The_view_class_follows_the_entity_type_and_uid(string uid, string type, Type expected)
    {
        using var stage = new BattlefieldStage();
        // Maps the row's label to the type string used in the data. A label without a case of its
        // own, such as Building, falls through to "base".
        var data = new EntityData(new Dictionary<string, object?> { ["uid"] = uid, ["type"] = type.ToLowerInvariant() switch
        {
            "world" => "world", "projectile" => "projectile", "tank" => "tank", _ => "base",
        } });

        Assert.IsType(expected, stage.World.CreateEntity(WorldManager.Stem(uid), uid, data));
    }

    /// <summary>
    /// Digits go only from the end: "rd_base01" loses both of its digits, while a uid that ends in
    /// a letter comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("bl_tower2", "bl_tower")]
    [InlineData("rd_base01", "rd_base")]
    [InlineData("bl_base", "bl_base")]
    [InlineData("bk_towermg", "bk_towermg")]
    public void The_stem_drops_trailing_digits(string uid, string stem)
    {
        Assert.Equal(stem, WorldManager.Stem(uid));
    }

    /// <summary>
    /// With bl_atA a height of 3 still marks the ground and 4 does not. Quality 0 suppresses the
    /// crater even at ground level, and an attack uid that is not in the data leaves none and does
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("bl_atA", 2, 0, true)]
    [InlineData("bl_atA", 2, 3, true)]
    [InlineData("bl_atA", 2, 4, false)]
    [InlineData("bl_atA", 0, 0, false)]
    [InlineData("bl_burnA", 2, 0, false)]
    [InlineData("no_such_attack", 2, 0, false)]
    public void An_explosion_leaves_a_crater_when_its_radius_reaches_the_ground_above_quality_zero(string attack, int quality,
        int height, bool crater)
    {
        // The template needs no content, since the test only counts decals; it has to be
        // registered so that the crater can be made from it.
        using var templates = new FixtureTemplates().Register("World/Fx/Templates/crater_dynamic", _ => { });
        using var stage = new BattlefieldStage();
        stage.QualityLevel = quality;

        stage.Dispatch(ExplosionEvent.Create(1, attack, V(5, height, 8)));

        Assert.Equal(crater ? 1 : 0, stage.Decals.CountOf(WorldManager.CRATER_DECAL));
    }

    /// <summary>
    /// Type 1 is the attack ping and the other types tried, 0 and 2, use the defend effect. A ping
    /// of team 2 plays neither, because the stage's local player is on team 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "pingAttack")]
    [InlineData(1, 0, "pingDefend")]
    [InlineData(1, 2, "pingDefend")]
    [InlineData(2, 1, null)]
    public void A_ping_of_the_local_team_plays_its_effect(int team, int type, string? effect)
    {
        using var templates = new FixtureTemplates().Effect("World/Fx/Templates/pingAttack").Effect("World/Fx/Templates/pingDefend");
        using var stage = Stage(swapped: false, zFlip: true);

        stage.Dispatch(PingEvent.Create(1, team, type, V(11, 0, 12)));

        Assert.Equal(effect == "pingAttack" ? 1 : 0, stage.Fx.fxPool.CountOf("pingAttack"));
        Assert.Equal(effect == "pingDefend" ? 1 : 0, stage.Fx.fxPool.CountOf("pingDefend"));
    }

    [Fact]
    public void Entities_of_a_type_come_by_ascending_id_and_a_reset_keeps_only_the_bases()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE).Unit<GOBaseBuilding>("Units/Buildings/bl_base");
        using var stage = Stage(swapped: false, zFlip: true);
        Assert.Empty(stage.World.FindEntitiesOfType(Entity.Type.Infantry));
        // Spawned out of order on purpose, so the expected 3, 5, 7 can only come from sorting by
        // id and not from the order of arrival.
        foreach (var id in new[] { 7, 3, 5 })
            stage.Dispatch(Spawn(id, "bl_rifle", V(id, 0, 0), V(1, 0, 0)));
        stage.Dispatch(Spawn(11, "bl_base", V(300, 0, 0), V(-1, 0, 0)));
        // The scene objects are copied to a list before the reset, because the entities that lead
        // to them are removed by it.
        var views = stage.World.entities.Values.Select(e => ((EEntity)e).SceneObject!).ToList();

        Assert.Equal(new[] { 3, 5, 7 }, stage.World.FindEntitiesOfType(Entity.Type.Infantry).Select(e => e.id));
        var hq = stage.World.GetPlayerBase(1);
        Assert.NotNull(hq);

        stage.World.Reset();
        // The step lets the pending destruction of the views finish before IsDestroyed is read.
        stage.Step();

        Assert.Null(stage.World.FindEntityById(5));
        // The same base entity must survive the reset, although the views gathered earlier are
        // destroyed.
        Assert.Same(hq, stage.World.GetPlayerBase(1));
        Assert.All(views, v => Assert.True(v.IsDestroyed));
    }

    [Fact]
    public void A_destroy_removes_the_id_and_returns_the_view_to_the_pool()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE, animated: false);
        using var stage = Stage(swapped: false, zFlip: true);
        stage.Dispatch(Spawn(21, "bl_rifle", V(0, 0, 0), V(1, 0, 0)));
        var view = ((EEntity)stage.World.FindEntityById(21)!).BaseUnit!;

        stage.Dispatch(DestroyEvent.Create(21, "bl_rifle", true));
        // The second destroy meets an id that is already gone. It must not return the view again,
        // which the free count of 1 below confirms.
        stage.Dispatch(DestroyEvent.Create(21, "bl_rifle", true));
        stage.Step(3);

        Assert.Null(stage.World.FindEntityById(21));
        Assert.True(view.isFree);
        Assert.Equal(1, UnitsPool.FreeCount("bl_rifle"));
    }

    [Fact]
    public void Listeners_join_and_leave_the_world_tick_without_allocating_and_hear_only_while_joined()
    {
        // A camera state joins at its start and leaves at its end, again and again in a battle.
        using var stage = new BattlefieldStage();
        var heard = 0;
        Action<int> listener = _ => heard++;
        Action<int> standing = _ => { };
        var world = stage.World;
        // Others listen all along, as the buildings and the camera's shaker do.
        world.OnWorldSimulationTick += standing;
        // Once before the measure: the process's first search of a list of delegates makes the delegates' comparer.
        world.OnWorldSimulationTick += listener;
        world.OnWorldSimulationTick -= listener;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Join, leave and join again covers both directions and ends with the listener joined, as
        // the ticks below need.
        world.OnWorldSimulationTick += listener;
        world.OnWorldSimulationTick -= listener;
        world.OnWorldSimulationTick += listener;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        world.OnSimulationTick(1);
        world.OnSimulationTick(2);
        world.OnWorldSimulationTick -= listener;
        world.OnSimulationTick(3);
        world.OnWorldSimulationTick -= standing;
        // Ticks 1 and 2 arrive while the listener is joined and tick 3 after it has left, so the
        // count stops at 2.
        Assert.Equal(2, heard);
    }
}
