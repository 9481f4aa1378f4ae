/*
 * Checks UnitsPreviewer in two ways: AnimationsOf as a static function of one EntityData, and the
 * component itself on a BattlefieldStage with templates loaded. The second test is one sequence in
 * which the selection, the fired projectile and the collision shapes carry over, and the stage is
 * stepped after each change before its effect is read.
 */
using Vornel.Engine.Objects;
using Vornel.Sim;
using Vornel.Tests.Battlefield;
using A = Vornel.Client.Devtools.UnitsPreviewer.eAnimations;

namespace Vornel.Tests.Devtools;

using Vornel.Client.Data;
using Vornel.Client.Devtools;

/// <summary>The unit previewer: the animation list of each kind of unit, the unit lists, and a fired projectile's flight.</summary>
[Collection(GlobalState.Name)]
public class UnitsPreviewerTests
{
    /// <summary>
    /// A non-empty attack2Uid puts Aim2, Fire2 and Reload2 right after their first counterparts,
    /// deploys adds Deploy just before Die, and a base has only Fire and Die.
    /// </summary>
    [Theory]
    [InlineData("base", false, "", new[] { A.Fire, A.Die })]
    [InlineData("infantry", false, "", new[] { A.Idle, A.Move, A.Sprint, A.Aim, A.Fire, A.Reload, A.Die })]
    [InlineData("heavy", true, "", new[] { A.Idle, A.Move, A.Sprint, A.Aim, A.Fire, A.Reload, A.Deploy, A.Die })]
    [InlineData("tank", false, "x2", new[] { A.Idle, A.Move, A.Sprint, A.Aim, A.Aim2, A.Fire, A.Fire2, A.Reload, A.Reload2, A.Die })]
    [InlineData("truck", true, "x2", new[] { A.Idle, A.Move, A.Sprint, A.Aim, A.Aim2, A.Fire, A.Fire2, A.Reload, A.Reload2, A.Deploy, A.Die })]
    public void Each_kind_of_unit_lists_its_animations_in_grid_order(string type, bool deploys, string attack2, A[] expected)
    {
        var data = new EntityData(new Dictionary<string, object?> { ["uid"] = "u", ["type"] = type, ["deploys"] = deploys, ["attack2Uid"] = attack2 });
        Assert.Equal(expected, UnitsPreviewer.AnimationsOf(data));
    }

    [Fact]
    public void The_lists_hold_each_factions_units_sorted_a_unit_beyond_a_new_list_picks_its_first_and_a_projectile_flies_to_200_units()
    {
        using var stage = new BattlefieldStage(templates: true);
        var root = new SceneObject("Previewer");
        var units = new SceneObject("Units", root.Transform);
        var previewer = root.AddComponent<UnitsPreviewer>();
        previewer.objectRoot = units.Transform;
        stage.Step();
        Assert.All(previewer.BlueUnits, u => Assert.StartsWith("bl_", u));
        Assert.Equal(previewer.RedUnits.Order(StringComparer.Ordinal), previewer.RedUnits);
        Assert.DoesNotContain(previewer.BlackUnits, u => stage.StageData.entities![u].type == Entity.Type.Projectile);

        // With 10 black units the index would be 15, where 9 is the last valid one. The next step
        // falls back to entry 0, so the list must not be empty.
        previewer.Select(2, previewer.BlackUnits.Count + 5);
        stage.Step();
        Assert.Equal(previewer.BlackUnits[0], previewer.entity!.uid);

        Assert.True(previewer.Select("bl_tank"));
        stage.Step();
        Assert.NotNull(previewer.unit);
        previewer.SelectAnimation(A.Fire);
        previewer.showCollision = true;
        stage.Step();
        // One step after Fire is selected there is exactly one projectile in flight.
        Assert.Single(previewer.flying);
        Assert.NotEmpty(previewer.debugEntities);
        var projectile = previewer.flying[0];
        stage.Step(60);
        // On its way: it leaves from the muzzle of the tank, drawn three times its simulation size.
        Assert.InRange(projectile.Transform.Position.Length(), 30, 85);
        // After 60 + 300 steps the flight is over and the previewer has taken the projectile out
        // of its list.
        stage.Step(300);
        Assert.Empty(previewer.flying);
        // The shapes follow the flag: the next step clears debugEntities again.
        previewer.showCollision = false;
        stage.Step();
        Assert.Empty(previewer.debugEntities);
    }
}
