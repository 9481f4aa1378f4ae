/*
 * Checks how unit views follow battle events. Tests that need a view register fixture templates,
 * open a BattlefieldStage, spawn units by event or allocate a view straight from the pool, then
 * advance frames and read animator flags, machine states, materials and transforms. The templates
 * are registered before the stage is used, because a spawn builds its view from them, and using
 * declarations dispose the stage first and the templates last. UnitsPool and Game.ColorModifiers
 * are static, so what one test leaves there can reach the next.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which the static pool,
/// stage data and colour modifiers touched here depend on.
/// </summary>
[Collection(GlobalState.Name)]
public class UnitViewTests
{
    /// <summary>
    /// Has to equal the path the pool derives for uid "bl_rifle" without a skin, or the spawned
    /// unit would not find the fixture template.
    /// </summary>
    private const string RIFLE = "Units/Infantry/bl_rifle";

    /// <summary>
    /// Integer shorthand for the simulation's fixed-point vectors; events take these, while the
    /// view side is asserted in System.Numerics vectors.
    /// </summary>
    private static FixedV3 V(int x, int y, int z) => FixedV3.Create(x, y, z);

    /// <summary>
    /// Returns a started stage that the caller must dispose. With perSide 2 the battle has players
    /// 1 to 4, which the army colour theory relies on.
    /// </summary>
    private static BattlefieldStage Battle(int perSide = 1)
    {
        var stage = new BattlefieldStage();
        stage.StartBattle(perSide);
        // Spawns come within frames: the convergence starts with the frame's time.
        stage.Step();
        return stage;
    }

    /// <summary>
    /// Spawns through the same event path as the game and looks the entity up without a Step in
    /// between, so the entity and its view exist as soon as Dispatch returns. The id must not be in
    /// use by a living entity of the test, and team has to fit player. A null direction becomes +X,
    /// since a FixedV3 made by a call cannot be a default argument.
    /// </summary>
    private static EEntity SpawnUnit(BattlefieldStage stage, int id, string uid = "bl_rifle", int player = 1,
        Team.TeamId team = Team.TeamId.TeamA, FixedV3? direction = null)
    {
        stage.Dispatch(SpawnEvent.Create(player, id, uid, 1, team, V(0, 0, 0), V(0, 0, 0), direction ?? V(1, 0, 0), 0, null, null, null, null));
        return (EEntity)stage.World.FindEntityById(id)!;
    }

    /// <summary>
    /// The rows cover each index: 1 and 2 for the two attacks, 0 for an unknown uid and -1 for an
    /// empty one. "bl_rifleB17" still gives 2, because trailing digits do not count. Only index 2
    /// adds a "2" to the trigger names; 0 and -1 use the first attack's names.
    /// </summary>
    [Theory]
    [InlineData("bl_rifleA", 1, "aim", "fire", "reload", "search")]
    [InlineData("bl_rifleB", 2, "aim2", "fire2", "reload2", "search2")]
    [InlineData("bl_rifleB17", 2, "aim2", "fire2", "reload2", "search2")]
    [InlineData("bl_other", 0, "aim", "fire", "reload", "search")]
    [InlineData("", -1, "aim", "fire", "reload", "search")]
    public void Attacks_are_found_by_uid_and_name_their_triggers_by_index(string uid, int index, string aim, string fire,
        string reload, string search)
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE);
        using var stage = new BattlefieldStage();
        var view = UnitsPool.Alloc("bl_rifle", null);
        // No spawn happens here, so the two attack uids that the lookups compare against are set
        // by hand.
        view.InitAttacks("bl_rifleA", "bl_rifleB");

        Assert.Equal(index, view.GetAttackIndex(uid));
        Assert.Equal((aim, fire, reload, search),
            (view.GetAimTriggerName(uid), view.GetFireTriggerName(uid), view.GetReloadTriggerName(uid), view.GetSearchTriggerName(uid)));
        // Any index other than 2 falls back to attack1, so callers get an attack even for an
        // unknown or empty uid.
        Assert.Same(index == 2 ? view.attack2 : view.attack1, view.GetAttackInfo(uid));
    }

    [Fact]
    public void Of_an_aim_and_a_fire_notice_between_two_steps_only_the_fire_state_is_entered()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE, rails: 2);
        using var stage = Battle();
        var unit = SpawnUnit(stage, 500).BaseUnit!;
        var rifle = BattlefieldStage.Data.attacks![unit.attack1.attackUid!];

        // Both calls come before the Step, so the attack machine sees them in the same frame and
        // the later fire replaces the aim.
        unit.Aim(rifle.uid);
        unit.Fire(rifle, Vector3.Zero, new Vector3(0, 0, 50), FireEvent.eImpactType.eNoImpact);
        stage.Step();

        // An unset aim trigger shows that the aim state was not passed through on the way to the
        // fire state.
        Assert.False(unit.unitAnimator!.IsTriggerSet("aim"));
        Assert.True(unit.unitAnimator.IsTriggerSet("fire"));
        Assert.Equal(1, unit.attack1.fireCounter);

        // With rails: 2 the counter goes from 1 after the first shot back to 0 after the second,
        // so it wraps at the number of muzzles.
        unit.Fire(rifle, Vector3.Zero, new Vector3(0, 0, 50), FireEvent.eImpactType.eNoImpact);
        stage.Step();
        Assert.Equal(0, unit.attack1.fireCounter);
        Assert.IsType<BaseUnitAttackMachine.BaseFireState>(unit.attackMachines[0].GetCurrentState());
    }

    [Fact]
    public void A_move_notice_while_falling_is_not_followed_until_the_unit_has_landed()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE);
        using var stage = Battle();
        var entity = SpawnUnit(stage, 501);
        var unit = entity.BaseUnit!;

        unit.Fall();
        stage.Step();
        // The event still reaches the entity, but the move machine has to stay in its fall state;
        // leaving it would drop the "falling" flag in mid-air.
        stage.Dispatch(MoveEvent.Create(501, "bl_rifle", V(0, 0, 0), V(1, 0, 0), V(1, 0, 0), false, false));
        stage.Step();
        Assert.IsType<BaseUnitFallState>(unit.moveMachine.GetCurrentState());
        Assert.True(unit.unitAnimator!.GetBool("falling"));

        // Idle is what ends the fall. The idle state remembers where it came from in FromFalling,
        // and the animator flag is cleared on the way.
        unit.Idle();
        stage.Step();
        Assert.True(((BaseUnitIdleState)unit.moveMachine.GetCurrentState()!).FromFalling);
        Assert.False(unit.unitAnimator.GetBool("falling"));

        stage.Dispatch(MoveEvent.Create(501, "bl_rifle", V(1, 0, 0), V(2, 0, 0), V(2, 0, 0), false, false));
        stage.Step();
        Assert.IsType<BaseUnitMoveState>(unit.moveMachine.GetCurrentState());
        // The move state holds the entity's own path object, so segments the entity adds later are
        // seen by the state without a new hand-over.
        Assert.Same(entity.path, ((BaseUnitMoveState)unit.moveMachine.GetCurrentState()!).Path);
    }

    /// <summary>
    /// Quality 2 swaps to the transparent shader and fades before the release; quality 0 skips the
    /// fade and is released about when the other begins it. Both look the same until 2.95 s and
    /// both are back in the pool, or on their way, by 3.6 s.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_dying_unit_fades_after_its_death_state_and_a_second_then_returns_to_the_pool(int quality, bool fades)
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE);
        using var stage = Battle();
        stage.QualityLevel = quality;
        var entity = SpawnUnit(stage, 502);
        var unit = entity.BaseUnit!;
        // The unit and its renderer are kept in locals, so the asserts follow the view itself into
        // the pool and not whatever the entity refers to by then.
        var body = unit.meshes[0];

        stage.Dispatch(DieEvent.Create(502, "bl_rifle", 0, V(0, 0, 0), null));
        double time = 0;
        // Advances in frames of 0.05 s up to an absolute time since the death; time carries over
        // between calls, so 2.95 takes 59 frames and 3.25 six more. The 1e-9 slack keeps a rounded
        // sum such as 2.9499999999 from costing an extra frame.
        void StepTo(double seconds)
        {
            while (time < seconds - 1e-9)
            {
                stage.Step(1, 0.05);
                time += 0.05;
            }
        }

        StepTo(2.95);
        Assert.Equal(SceneShaders.TOON, body.GetSharedMaterial(0)!.Shader.Name);
        Assert.False(unit.isReleasing);

        StepTo(3.25);
        Assert.Equal(fades ? SceneShaders.TOON_TRANSPARENT : SceneShaders.TOON, body.GetSharedMaterial(0)!.Shader.Name);
        // A released view is first isReleasing and only some frames later isFree, so either flag
        // counts as returned.
        Assert.Equal(!fades, unit.isReleasing || unit.isFree);

        StepTo(3.6);
        Assert.True(unit.isReleasing || unit.isFree);
        // The opaque shader must be back by the release, or the next unit given this view would
        // start out transparent.
        Assert.Equal(SceneShaders.TOON, body.GetSharedMaterial(0)!.Shader.Name);
    }

    [Fact]
    public void A_destroy_after_a_death_does_not_return_the_view_twice_nor_stop_its_new_owner()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE, animated: false);
        using var stage = Battle();
        var first = SpawnUnit(stage, 503);
        var view = first.BaseUnit!;
        // With animated: false three steps after the death are enough for the next spawn to be
        // handed the same view. The Assert.Same below confirms that precondition; without it the
        // late destroy would prove nothing.
        stage.Dispatch(DieEvent.Create(503, "bl_rifle", 0, V(0, 0, 0), null));
        stage.Step(3);
        var second = SpawnUnit(stage, 504);
        Assert.Same(view, second.BaseUnit);

        // Entity 503 is destroyed after its view has passed to 504. The view must stay allocated,
        // running and undestroyed, so 503 may not act on a view it no longer owns.
        stage.Dispatch(DestroyEvent.Create(503, "bl_rifle", true));
        stage.Step(3);

        Assert.Null(first.BaseUnit);
        Assert.False(view.isFree || view.isReleasing);
        Assert.True(view.moveMachine.IsStarted);
        Assert.False(view.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Direction x = 1 gives z scale -1 and x = -1 gives 1. For x = 0 the scale is 1 as well, not
    /// 0, which would flatten the model.
    /// </summary>
    [Theory]
    [InlineData(1, -1f, true)]
    [InlineData(-1, 1f, false)]
    [InlineData(0, 1f, false)]
    public void A_building_faces_its_side_with_z_scale_minus_the_sign_of_its_direction(int x, float z, bool turned)
    {
        // The dress callback adds the turret as a child of the tower, so it inherits the tower's
        // mirrored scale.
        using var templates = new FixtureTemplates().Unit<GOBaseBuilding>("Units/Buildings/bl_towermg", dress: b =>
            b.aimingRoot = new SceneObject("Turret", b.Transform).Transform);
        using var stage = Battle();
        // For x = 0 the direction becomes (0, 0, 1), so the spawn never gets a zero vector.
        var tower = (GOBaseBuilding)SpawnUnit(stage, 505, "bl_towermg", direction: V(x, 0, x == 0 ? 1 : 0)).BaseUnit!;

        Assert.Equal(new Vector3(1, 1, z), tower.Transform.LocalScale);
        // The turret is mirrored along with its parent: -1 times -1 gives 1, so in the world it is
        // not drawn inside out.
        Assert.Equal(turned ? -1f : 1f, tower.aimingRoot!.LocalScale.Z);
        if (turned)
        {
            Assert.Equal(new Vector3(0, 180, 0), Round(tower.aimingRoot.LocalEulerAngles));
            Assert.Equal(new Vector3(0, 270, 0), Round(tower.Transform.LocalEulerAngles));
        }
    }

    /// <summary>
    /// Brings equal angles to one form before comparing: -90 becomes 270, and 179.9998 becomes 180.
    /// Inputs must not lie below -360, or the remainder stays negative.
    /// </summary>
    private static Vector3 Round(Vector3 euler) =>
        new(MathF.Round((euler.X + 360) % 360), MathF.Round((euler.Y + 360) % 360), MathF.Round((euler.Z + 360) % 360));

    /// <summary>
    /// An unknown faction gets the normal blue set even when dark is asked for, as the "green" row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("blue", false, "blue", false)]
    [InlineData("blue", true, "blue", true)]
    [InlineData("red", true, "red", true)]
    [InlineData("black", false, "black", false)]
    [InlineData("green", true, "blue", false)]
    public void Army_colours_come_by_faction_dark_on_request_blue_for_others(string faction, bool dark, string set, bool darkSet)
    {
        var modifiers = ColorModifiers.Load()!;
        var expected = set switch { "red" => modifiers.RedColors, "black" => modifiers.BlackColors, _ => modifiers.BlueColors };
        Game.ColorModifiers = modifiers;
        try
        {
            var colors = EEntity.GetArmyColors(Game.ColorModifiers, faction, dark);
            Assert.Equal(darkSet ? expected.darkColors.matColor : expected.nomalColors.matColor, colors.matColor);
        }
        finally
        {
            // The modifiers are static, so they are cleared even when the assert throws; otherwise
            // later tests would see them.
            Game.ColorModifiers = null;
        }
    }

    /// <summary>
    /// Dark colours go to an enemy whose faction also fights on the local side, so the two can be
    /// told apart. Of the four players only number 4 is in that position.
    /// </summary>
    [Theory]
    [InlineData(1, "normal")]
    [InlineData(2, "normal")]
    [InlineData(3, "normal")]
    [InlineData(4, "dark")]
    public void An_enemy_army_of_a_local_sides_faction_is_drawn_dark(int player, string set)
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE);
        using var stage = Battle(perSide: 2);
        var sim = stage.Runner.GetSimPlayer(player)!;
        var unit = SpawnUnit(stage, 510 + player, player: player, team: sim.team!.id).BaseUnit!;

        // Army colours are set per renderer through a property block, not on the shared material,
        // so they have to be read back from the block.
        var block = new PropertyBlock();
        unit.meshes[0].GetPropertyBlock(block);
        var expected = EEntity.GetArmyColors(Game.ColorModifiers, sim.faction, set == "dark");
        Assert.Equal(expected.matColor, block.GetColor("_Color"));
        Assert.Equal(expected.contrast, block.GetFloat("_Contrast"));
    }

    [Fact]
    public void A_view_entity_reused_for_another_unit_shows_only_that_unit_as_a_new_one_would()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE).Unit<GOInfantry>("Units/Infantry/rd_assault");
        using var stage = Battle();
        var red = stage.Runner.GetSimPlayer(2)!;
        var first = SpawnUnit(stage, 600);
        // Moves, damage and deployment give the first unit a path, changed hit points and a
        // deployed flag, so anything not reset would show up in the comparison below.
        stage.Dispatch(MoveEvent.Create(600, "bl_rifle", V(0, 0, 0), V(40, 0, 0), V(40, 1, 0), false, false));
        stage.Dispatch(MoveEvent.Create(600, "bl_rifle", V(40, 0, 0), V(80, 0, 0), V(80, 1, 0), false, false));
        stage.Dispatch(DamageEvent.Create(600, "bl_rifle", 0, null, 7, 5, 12, V(1, 0, 0), "bl_rifleA"));
        stage.Dispatch(DeployEvent.Create(600, "bl_rifle"));
        var firstView = first.BaseUnit!;
        stage.Dispatch(DestroyEvent.Create(600, "bl_rifle", false));
        // Reset at once: whoever still holds it sees no view and no hit points.
        Assert.Equal((null, 0L, 0), (first.BaseUnit, first.CurrentHp, first.path.SegmentCount));
        // A destroyed entity is held back for RETIRE_FRAMES before it is handed out again; with
        // fewer steps the spawn of 601 would get a new object and Assert.Same would fail.
        stage.Step(WorldManager.RETIRE_FRAMES);

        var reused = SpawnUnit(stage, 601, "rd_assault", player: 2, team: red.team!.id);
        // Serves as the yardstick: the one retired entity is already taken by 601, so this one is
        // newly made from the same arguments.
        var fresh = SpawnUnit(stage, 602, "rd_assault", player: 2, team: red.team!.id);
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        stage.Step();

        static Color Tint(EEntity e)
        {
            var block = new PropertyBlock();
            e.BaseUnit!.meshes[0].GetPropertyBlock(block);
            return block.GetColor("_Color");
        }
        // A tuple compares member by member, so one Assert.Equal covers the whole visible state.
        // The id is left out, since 601 and 602 differ by design.
        static object Shown(EEntity e) => (e.uid, e.playerId, e.Team, e.IsAlly, e.CurrentHp, e.MaxHp, e.Level, e.isDeployed,
            e.path.SegmentCount, e.ConvergeProgress, e.SceneNode!.LocalPosition, e.CenterPosition, e.BaseUnit!.uid, Tint(e));
        Assert.Equal(601, reused.id);
        Assert.NotSame(firstView, reused.BaseUnit);
        Assert.Equal(Shown(fresh), Shown(reused));
        var dark = red.faction == stage.Runner.GetSimPlayer(1)!.faction;
        Assert.Equal(EEntity.GetArmyColors(Game.ColorModifiers, red.faction, dark).matColor, Tint(reused));
    }

    /// <summary>
    /// The entity starts at the origin while its scene node starts at the launcher's muzzle; the
    /// local offset between them then shrinks to zero over convergeMs.
    /// </summary>
    [Fact]
    public void A_shot_from_a_muzzle_converges_onto_its_path_in_the_entitys_time()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>(RIFLE)
            .Unit<GOProjectile>("Units/Projectiles/bl_rocket", animated: false);
        using var stage = Battle();
        var launcher = SpawnUnit(stage, 520);
        var muzzle = launcher.BaseUnit!.GetFirePos(launcher.BaseUnit.attack1)!.Position;
        stage.Dispatch(SpawnEvent.Create(1, 521, "bl_rocket", 1, Team.TeamId.TeamA, V(0, 0, 0), V(0, 0, 0), V(1, 0, 0), 520,
            launcher.BaseUnit.attack1.attackUid, null, null, null));
        var shot = (EProjectile)stage.World.FindEntityById(521)!;
        // Sends a move from the origin to the origin before each frame, so the entity stays put
        // and a change of the node's position can only come from the convergence.
        void StepStill(double seconds)
        {
            stage.Dispatch(MoveEvent.Create(521, "bl_rocket", V(0, 0, 0), V(0, 0, 0), V(0, 0, 0), false, true));
            stage.Step(1, seconds);
        }

        Assert.Equal(muzzle, shot.SceneNode!.Position);
        var seconds = shot.Data!.convergeMs / 1000f;
        // Half the time should give a progress near 0.5; the range leaves room for how the frame
        // time is counted.
        StepStill(seconds / 2);
        Assert.InRange(shot.ConvergeProgress, 0.4f, 0.6f);
        Assert.NotEqual(Vector3.Zero, shot.SceneNode.LocalPosition);
        // By now one and a half times the duration has passed, so progress has to stop at exactly
        // 1 instead of running on, and the offset has to be exactly zero.
        StepStill(seconds);
        StepStill(0.01);
        Assert.Equal(1f, shot.ConvergeProgress);
        Assert.Equal(Vector3.Zero, shot.SceneNode.LocalPosition);
    }
}
