/*
 * Checks the battlefield's range rings and debug shapes by driving a headless battle and reading
 * the scene objects that the world creates. The tests take a stage from Battle, find a building in
 * it, then call the world directly or dispatch an event and inspect what was drawn. Ring tests go
 * through SelectEntity or DrawAttack, while the debug view has to be toggled on and the stage
 * stepped before its shapes can be read. Removals are read after a step too. Each test disposes
 * its own stage, but Game.TutoMgr is static and has to be put back by hand.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a test
/// replaces the static Game.TutoMgr while it runs.
/// </summary>
[Collection(GlobalState.Name)]
public class WorldDebugDrawingTests
{
    /// <summary>
    /// The order matters: the map is loaded into a started battle, and PlayOut then advances it so
    /// that the buildings have views before a test looks for them.
    /// </summary>
    private static BattlefieldStage Battle()
    {
        var stage = new BattlefieldStage(templates: true);
        stage.StartBattle(1);
        stage.LoadMap("forest");
        stage.PlayOut(0.1, 5);
        return stage;
    }

    /// <summary>
    /// Matches by a part of the uid and passes over buildings that have no BaseUnit, since the
    /// callers hang rings on its debugRoot. First throws when nothing matches, so a wrong word
    /// fails at once.
    /// </summary>
    private static EEntity Building(BattlefieldStage stage, string word, int skip = 0) =>
        (EEntity)stage.World.FindEntitiesOfType(Entity.Type.Building)
            .Where(e => e.uid!.Contains(word, StringComparison.Ordinal) && ((EEntity)e).BaseUnit != null).Skip(skip).First();

    private static RangeHelper Ring(SceneObject o) => o.GetComponent<RangeHelper>()!;

    [Fact]
    public void Selecting_a_headquarters_rings_each_attack_higher_than_the_last_reselecting_keeps_them_another_replaces_them()
    {
        using var stage = Battle();
        var hq = Building(stage, "base");
        stage.World.SelectEntity(hq, true);
        var rings = stage.World.selectedUnitRange.ToList();
        Assert.Equal(2, rings.Count);
        for (var k = 0; k < 2; k++)
        {
            Assert.Same(hq.BaseUnit!.debugRoot, rings[k].Transform.Parent);
            // The allowed band rises by one unit per ring: 3.1 to 6 for the first and 4.1 to 7 for
            // the second.
            Assert.InRange(rings[k].Transform.LocalPosition.Y, k + 1 + 2.1f, k + 1 + 5f);
        }
        // Selecting the same building again must leave the same ring objects in the list, not
        // equal new ones.
        stage.World.SelectEntity(hq, true);
        Assert.Equal(rings, stage.World.selectedUnitRange);

        var tower = Building(stage, "tower");
        stage.World.SelectEntity(hq, false);
        Assert.Empty(stage.World.selectedUnitRange);
        Assert.Equal(-1, stage.World.selectedUnitId);
        stage.World.SelectEntity(hq, true);
        stage.World.SelectEntity(tower, true);
        stage.Step();
        // These rings come from the first selection, so this shows that deselecting destroyed
        // them. The step comes first so that the destruction has taken effect.
        Assert.All(rings, r => Assert.True(r.IsDestroyed));
        Assert.Single(stage.World.selectedUnitRange);
        Assert.Equal(tower.id, stage.World.selectedUnitId);
        // Deselecting something else changes nothing.
        stage.World.SelectEntity(hq, false);
        Assert.Single(stage.World.selectedUnitRange);
    }

    [Fact]
    public void During_a_tutorial_a_selected_building_shows_no_ring()
    {
        using var stage = Battle();
        // Set before the selection, because the world must see a running tutorial at the moment it
        // would draw the ring. The finally block clears it for later tests.
        Game.TutoMgr = new TutorialManager { CurrentTutorial = new IdleTutorial() };
        try
        {
            stage.World.SelectEntity(Building(stage, "base"), true);
            Assert.Empty(stage.World.selectedUnitRange);
        }
        finally
        {
            Game.TutoMgr = null;
        }
    }

    /// <summary>
    /// The stored maximum is 150 in each row. With no minimum the expected reach is 150 + 20 = 170;
    /// with a minimum of 30 it stays 150; the half-range flag makes it 75, and the minimum of 20
    /// again keeps the footprint out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 360f, 150)]
    [InlineData(30, 90, false, 90f, 150)]
    [InlineData(20, 0, true, 360f, 75)]
    public void A_ring_is_a_full_circle_without_an_angle_and_reaches_past_the_footprint_from_no_minimum(int min, int angle, bool half,
        float cone, int max)
    {
        using var stage = Battle();
        var hq = Building(stage, "base");
        var attack = new AttackData(new Dictionary<string, object?>
        {
            ["uid"] = "ring", ["range"] = new Dictionary<string, object?> { ["min"] = (long)min, ["max"] = 150L },
            ["maxAngle"] = (long)angle, ["isHalfRangeGround"] = half,
        });
        var ring = stage.World.DrawAttack(attack, hq.BaseUnit!.debugRoot!, hq.id, 1);
        var helper = Ring(ring);
        Assert.Equal(cone, helper.coneAngle);
        Assert.Equal(min, helper.minRange);
        // No minimum: the footprint radius (40 ÷ 2) is added.
        Assert.Equal(min == 0 ? max + 20 : max, helper.maxRange);
        var material = ring.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(min < 1 ? "AttackRangeNormal" : "AttackRangeDonut", material.Name);
    }

    [Fact]
    public void The_debug_view_draws_each_entity_once_its_body_by_shape_and_collision_volume_and_clears_when_switched_off()
    {
        using var stage = Battle();
        var hq = Building(stage, "base");
        var tower = Building(stage, "tower");
        // With the debug view off no sphere is made, and the caller gets null.
        Assert.Null(stage.World.CreateExplosionDebugSphere());
        stage.World.ToggleDebugWorldEntities();
        Assert.True(stage.World.HasDebugWorldEntities());
        stage.Step();

        var drawn = stage.World.debugEntities;
        Assert.True(drawn.ContainsKey(WorldManager.STATIC_OBJECTS_ID));
        foreach (var id in stage.World.entities.Keys)
            Assert.True(drawn.ContainsKey(id));
        // 40 wide, 70 tall: a capsule (40, 35, 40) and its collision capsule (34, 35, 34), after two rings.
        var hqDrawn = drawn[hq.id];
        // The order is part of the check: the rings take the first two places, so the indexes 2
        // and 3 below are the body and the collision volume.
        Assert.Equal(["AttackRange1", "AttackRange2", "DebugCapsule", "DebugCollCapsule"], hqDrawn.Select(o => o.Name));
        Assert.Equal(new Vector3(40f, 35f, 40f), hqDrawn[2].Transform.LocalScale);
        Assert.Equal(new Vector3(34f, 35f, 34f), hqDrawn[3].Transform.LocalScale);
        Assert.Equal(hq.CenterPosition - hq.Position, hqDrawn[2].Transform.LocalPosition);
        // A tower has no collision dimensions: a body and no volume.
        Assert.Equal(["AttackRange1", "DebugCapsule"], drawn[tower.id].Select(o => o.Name));
        var first = hqDrawn[2];
        stage.Step();
        // A further step must reuse the drawn object; a rebuild on each frame would give a
        // different instance here.
        Assert.Same(first, stage.World.debugEntities[hq.id][2]);

        stage.World.ToggleDebugWorldEntities();
        stage.Step(2);
        Assert.Empty(stage.World.debugEntities);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void An_explosion_shows_a_sphere_of_its_blast_for_two_seconds_only_while_the_debug_view_is_on()
    {
        using var stage = Battle();
        var attack = stage.StageData.attacks!.Values.First(a => a.radius > 0 && a.type != AttackData.Type.Invalid);
        int Spheres() => stage.World.GetWorldContentObject()!.Transform.Children.Count(c => c.SceneObject.Name == "DebugExplosionSphere");

        stage.Dispatch(ExplosionEvent.Create(-1, attack.uid!, FixedV3.Create(10, 0, 5)));
        Assert.Equal(0, Spheres());
        stage.World.ToggleDebugWorldEntities();
        stage.Step();
        stage.Dispatch(ExplosionEvent.Create(-1, attack.uid!, FixedV3.Create(10, 0, 5)));
        var sphere = stage.World.GetWorldContentObject()!.Transform.Children.Single(c => c.SceneObject.Name == "DebugExplosionSphere");
        // The scale is a diameter, so a blast radius of 3 would give 6 on each axis.
        Assert.Equal(new Vector3(2f * attack.radius), sphere.LocalScale);
        Assert.Equal(new Vector3(10f, 0f, 5f), sphere.LocalPosition);
        // 30 steps of 0.05 make 1.5 seconds, inside the two-second life; the 15 that follow bring
        // it to 2.25, past its end.
        stage.Step(30, 0.05);
        Assert.Equal(1, Spheres());
        stage.Step(15, 0.05);
        Assert.Equal(0, Spheres());
    }
}
