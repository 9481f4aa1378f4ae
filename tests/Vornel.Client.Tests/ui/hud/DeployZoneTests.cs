/*
 * Checks the deploy zone on the battlefield, first as a bare mesh and then inside a battle.
 * Standalone builds a BattleFieldMesh without a battle, so tests can read its vertices, triangles
 * and colours; Shown starts a BattleRig and shows the HUD's own zone, which tests size through
 * UpdateSize with hits made by At. Both helpers also return their host, which the test must
 * dispose. Tweens, triggers and hiding move on only as the rig is stepped, so the step counts
 * matter.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Tests.BattleMap;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.Ui.Hud;

[Collection(GlobalState.Name)]
public class DeployZoneTests
{
    /// <summary>A zone mesh of its own, drawn without a simulation.</summary>
    private static (UiHost ui, BattleFieldMesh mesh) Standalone(Action<BattleFieldMesh>? setUp = null)
    {
        var ui = new UiHost();
        var obj = new SceneObject("Zone");
        // Kept inactive while it is put together, so that the mesh already has its holder, colours
        // and offsets when activation draws it for the first time.
        obj.SetActive(false);
        var holder = obj.AddComponent<MeshHolder>();
        var mesh = obj.AddComponent<BattleFieldMesh>();
        mesh.meshFilter = holder;
        mesh.zone1Color = Color.Red;
        mesh.zone2Color = Color.Blue;
        setUp?.Invoke(mesh);
        obj.SetActive(true);
        return (ui, mesh);
    }

    /// <summary>
    /// Gives the angle at the pivot in degrees. Rounding can push the dot product just past 1,
    /// where Acos returns NaN, hence the clamp.
    /// </summary>
    private static float Angle(Vector3 pivot, Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from - pivot), b = Vector3.Normalize(to - pivot);
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void Without_a_simulation_the_zone_is_600_by_400_less_its_offsets_placed_from_its_start()
    {
        var (ui, mesh) = Standalone(m =>
        {
            m.offsetXStart = 20;
            m.offsetXEnd = 30;
        });
        using var _ = ui;
        // The start offset moves the zone's edge from -300 to -280, and both offsets shorten it:
        // 600 - 20 - 30 = 550. The width has no offsets and stays 400, centred.
        Assert.Equal(new Vector3(20 - 300, 0, -200), mesh.Transform.LocalPosition);
        Assert.Equal(550f, mesh.length);
        Assert.Equal(400f, mesh.width);
        var drawn = mesh.meshFilter!.SharedMesh!;
        Assert.Equal(72, drawn.VertexCount);
        Assert.Equal(3, drawn.SubMeshCount);
        // The outline's outer edge spans the whole zone; the corners are rounded.
        var b = drawn.Bounds;
        Assert.Equal(0f, b.Min.X, 3);
        Assert.Equal(550f, b.Max.X, 3);
    }

    [Fact]
    public void Each_rounded_corner_turns_in_three_steps_of_thirty_degrees_about_the_inner_corner()
    {
        var (ui, mesh) = Standalone();
        using var _ = ui;
        // Vertex 6 is the pivot and 7 the start of the arc; 8, 9 and 10 follow at 30, 60 and 90
        // degrees, which completes the quarter turn.
        var v = mesh.vertices;
        // The first corner follows the bottom edge's last pair (6 on the inside, 7 outside).
        Assert.Equal(new[] { 30f, 60f, 90f }, new[] { Angle(v[6], v[7], v[8]), Angle(v[6], v[7], v[9]), Angle(v[6], v[7], v[10]) },
            new Near(0.01f));
        Assert.Equal(new Vector3(mesh.length, 0, mesh.lineWidth / 2), v[10]);
        Assert.Equal(new[] { 6, 8, 7 }, mesh.outlineTriangles[24..27]);
    }

    [Fact]
    public void A_split_draws_the_divider_and_two_colours_and_no_split_leaves_a_fresh_outline_in_the_far_colour()
    {
        var (ui, mesh) = Standalone();
        using var _ = ui;
        // Vertices from 36 on belong to the divider, so a triangle index of 36 or more means that
        // the divider is drawn.
        var split = mesh.outlineTriangles;
        Assert.Contains(split, i => i >= 36);
        Assert.Contains(Color.Red, mesh.colors[..36].ToArray());

        mesh.zoneSplit = 0;
        mesh.Draw();
        // The buffer is cleared, not remade: nothing of the divider stays in it.
        Assert.Same(split, mesh.outlineTriangles);
        Assert.DoesNotContain(mesh.outlineTriangles, i => i >= 36);
        Assert.All(mesh.colors[..36].ToArray(), c => Assert.Equal(Color.Blue, c));
        var drawn = mesh.meshFilter!.SharedMesh!;
        Assert.Equal(6 * 72, drawn.GetIndices(0).Length);
        Assert.Equal(6, drawn.GetIndices(1).Length);
        Assert.Equal(6, drawn.GetIndices(2).Length);
    }

    /// <summary>The deploy zone of a battle on forest, shown.</summary>
    private static (BattleRig rig, WorldSprintZoneControl zone) Shown()
    {
        var rig = new BattleRig();
        var zone = rig.Hud.battlefield!.sprintZone!;
        zone.Show();
        rig.Step();
        return (rig, zone);
    }

    private static PlayBattlefieldControl.GroundHit At(float x) => new(true, new Vector3(x, 0, 0), true, null);

    /// <summary>
    /// The player's own end lies at x 350 on a map 700 long. A hit at 200 leaves 150 for the band
    /// although the zone asks for 250, and a hit at 400 gives 0 instead of a negative share.
    /// </summary>
    [Theory]
    [InlineData(100f, 250f, 250f / 700f)] // up to the player's own end: 250 of 700
    [InlineData(200f, 250f, 150f / 700f)] // the end is nearer than the zone's length
    [InlineData(400f, 250f, 0f)]          // past the end
    [InlineData(100f, 0f, 0f)]
    public void The_arrow_band_runs_from_the_hit_to_the_players_own_end_as_a_fraction_of_the_map(float x, float zoneLength, float arrows)
    {
        var (rig, zone) = Shown();
        using var _ = rig;
        zone.UpdateSize(At(x), zoneLength, 0, 0, true);
        Assert.Equal(arrows, zone.battleFieldMesh!.arrowsZonesSplit, 5);
    }

    [Fact]
    public void The_first_size_after_initialising_sets_the_split_at_once_and_later_ones_tween_over_half_a_second()
    {
        var (rig, zone) = Shown();
        using var _ = rig;
        var mesh = zone.battleFieldMesh!;
        // 350 of 700 is 0.5. Passing false asks for a tween, yet the first size is in place before
        // any frame has run.
        zone.UpdateSize(At(0), 350, 0, 0, false);
        Assert.Equal(0.5f, mesh.zoneSplit, 5);
        zone.UpdateSize(At(0), 70, 0, 0, false);
        Assert.Equal(0.5f, mesh.zoneSplit, 5);
        // Fifteen frames land between 0.5 and the target of 70 / 700 = 0.1; twenty more outlast
        // the tween.
        rig.Step(15);
        Assert.InRange(mesh.zoneSplit, 0.11f, 0.49f);
        rig.Step(20);
        Assert.Equal(0.1f, mesh.zoneSplit, 4);
        zone.UpdateSize(At(0), 350, 0, 0, true);
        Assert.Equal(0.5f, mesh.zoneSplit, 5);
    }

    [Fact]
    public void A_hit_off_the_battlefield_or_a_hidden_zone_leaves_the_zone_as_it_is()
    {
        var (rig, zone) = Shown();
        using var _ = rig;
        var mesh = zone.battleFieldMesh!;
        zone.UpdateSize(new PlayBattlefieldControl.GroundHit(false), 100, 40, 40, true);
        Assert.Equal(0f, mesh.offsetXStart);
        zone.Hide();
        zone.UpdateSize(At(0), 100, 40, 40, true);
        Assert.Equal(0f, mesh.offsetXStart);
    }

    [Fact]
    public void Hiding_twice_triggers_once_the_mesh_goes_once_hidden_and_showing_again_brings_it_back()
    {
        var (rig, zone) = Shown();
        using var _ = rig;
        var animator = zone.animator!;
        rig.Step(20);
        zone.Hide();
        Assert.True(animator.IsTriggerSet(WorldSprintZoneControl.HIDE_TRIGGER));
        // The step uses up the trigger, so a second Hide that set it again would be noticed.
        rig.Step();
        zone.Hide();
        Assert.False(animator.IsTriggerSet(WorldSprintZoneControl.HIDE_TRIGGER));
        rig.Step(30);
        Assert.False(zone.battleFieldMesh!.SceneObject.ActiveSelf);
        zone.Show();
        Assert.True(zone.battleFieldMesh.SceneObject.ActiveSelf);
        Assert.True(animator.IsTriggerSet(WorldSprintZoneControl.SHOW_TRIGGER));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 80)]
    public void In_a_battle_the_zone_runs_from_the_players_own_end_less_its_margin_across_the_whole_width(int xMin, int xMax)
    {
        var (rig, zone) = Shown();
        using var _ = rig;
        // The margins come off the two ends: 50 moves the start to 350 - 50 = 300, and 80 moves
        // the end to -350 + 80 = -270.
        zone.UpdateSize(At(0), 0, xMin, xMax, true);
        var mesh = zone.battleFieldMesh!;
        var map = rig.Map.Transform;
        // Goes through world space because the zone runs against the map's axes: its local x and z
        // grow while the map's fall.
        Vector3 ToMap(Vector3 local) => map.InverseTransformPoint(mesh.Transform.TransformPoint(local));
        var start = ToMap(Vector3.Zero);
        var end = ToMap(new Vector3(mesh.length, 0, mesh.width));
        Assert.Equal(350f - xMin, start.X, 3);
        Assert.Equal(-350f + xMax, end.X, 3);
        Assert.Equal(220f, start.Z, 3);
        Assert.Equal(-220f, end.Z, 3);
        Assert.Equal(WorldSprintZoneTemplate.LIFT, start.Y, 3);
        Assert.Equal(WorldSprintZoneTemplate.LIFT, end.Y, 3);
        // The mesh faces up.
        Assert.True(Vector3.Dot(mesh.Transform.TransformDirection(Vector3.UnitY), Vector3.UnitY) > 0.999f);
    }

    private sealed class Near(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        /// <summary>
        /// Floats that count as equal must share a hash, so there is just one.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
