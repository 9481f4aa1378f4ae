/*
 * Pins the rules of the static UnitsPool, which hands out views by uid and skin and takes them
 * back for reuse. A released view is reset at once but becomes free only three frames later, so
 * tests step the stage between Release and the next Alloc. Views are kept under the uid without
 * its trailing digits, and Reset destroys what is pooled.
 */
namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class UnitsPoolTests
{
    /// <summary>
    /// The stem without digits, which all tower uids used here resolve to.
    /// </summary>
    private const string TOWER = "Units/Buildings/bl_towermg";

    [Fact]
    public void A_view_released_in_frame_N_is_handed_out_again_from_frame_N_plus_3()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>("Units/Infantry/bl_rifle");
        using var stage = new BattlefieldStage();
        var first = UnitsPool.Alloc("bl_rifle", null);
        stage.Step();

        UnitsPool.Release(first);
        var inBetween = new List<GOBaseUnit>();
        // In each of the three frames after the release the view is still held back, so Alloc has
        // to build a new one; the fourth Alloc, after the third Step, gets the old view.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(first.isFree);
            var made = UnitsPool.Alloc("bl_rifle", null);
            Assert.NotSame(first, made);
            inBetween.Add(made);
            stage.Step();
        }

        Assert.True(first.isFree);
        Assert.Same(first, UnitsPool.Alloc("bl_rifle", null));
        Assert.False(first.isFree);
    }

    [Theory]
    [InlineData("bl_towermg1", "bl_towermg2")]
    [InlineData("bl_towermg", "bl_towermg7")]
    public void Uids_that_differ_only_in_trailing_digits_share_one_key(string released, string allocated)
    {
        using var templates = new FixtureTemplates().Unit<GOBaseBuilding>(TOWER);
        using var stage = new BattlefieldStage();
        var view = UnitsPool.Alloc(released, null);
        UnitsPool.Release(view);
        stage.Step(3);

        // Released under "bl_towermg1", the view is found again for "bl_towermg2", since both
        // shorten to "bl_towermg". Null and an empty skin also count as the same key.
        Assert.Same(view, UnitsPool.Alloc(allocated, ""));
        Assert.Equal("bl_towermg", view.uid);
    }

    [Fact]
    public void A_second_release_while_releasing_or_free_is_logged_and_pools_the_view_once()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>("Units/Infantry/bl_rifle");
        using var stage = new BattlefieldStage();
        var view = UnitsPool.Alloc("bl_rifle", null);

        UnitsPool.Release(view);
        // Hits the view while it is releasing; the call after the three steps hits it while it is
        // free. Neither may add a second entry.
        UnitsPool.Release(view);
        stage.Step(3);
        UnitsPool.Release(view);

        Assert.Equal(1, UnitsPool.FreeCount("bl_rifle"));
        Assert.Same(view, UnitsPool.Alloc("bl_rifle", null));
        // If the view were pooled twice, this second Alloc would give one view to two owners.
        Assert.NotSame(view, UnitsPool.Alloc("bl_rifle", null));
    }

    [Fact]
    public void A_release_resets_the_look_and_the_controller_and_a_reset_empties_the_pool()
    {
        using var templates = new FixtureTemplates().Unit<GOInfantry>("Units/Infantry/bl_rifle");
        using var stage = new BattlefieldStage();
        var view = UnitsPool.Alloc("bl_rifle", null);
        stage.Step();
        view.SetupMaterialMpbs(new Engine.Color(1, 0, 0), 2f);
        view.unitAnimator!.SetBool("move", true);
        view.unitAnimator.SetTrigger("engage");

        // The asserts follow without a Step, so colours, flags and triggers are cleared by Release
        // itself and not when the view becomes free.
        UnitsPool.Release(view);

        var block = new Engine.Rendering.PropertyBlock();
        view.meshes[0].GetPropertyBlock(block);
        Assert.Equal(Engine.Color.White, block.GetColor("_Color"));
        Assert.Equal(1f, block.GetFloat("_Contrast"));
        Assert.False(view.unitAnimator.GetBool("move"));
        Assert.False(view.unitAnimator.IsTriggerSet("engage"));

        stage.Step(3);
        // The view is free by now, so Reset has it in the pool to destroy; after one more frame it
        // is gone and Alloc must build another.
        UnitsPool.Reset();
        stage.Step();

        Assert.True(view.IsDestroyed);
        Assert.Equal(0, UnitsPool.FreeCount("bl_rifle"));
        Assert.NotSame(view, UnitsPool.Alloc("bl_rifle", null));
    }

    /// <summary>
    /// The folder comes from the uid's type, the file name from the skin if there is one and
    /// otherwise from the uid without trailing digits: "rd_base01" gives "rd_base". "bl_atA_p"
    /// stays under Projectiles even with a skin.
    /// </summary>
    [Theory]
    [InlineData("bl_rifle", null, "Units/Infantry/bl_rifle")]
    [InlineData("bl_rifle", "", "Units/Infantry/bl_rifle")]
    [InlineData("bl_rifle", "bl_rifle_desert", "Units/Infantry/bl_rifle_desert")]
    [InlineData("rd_base01", null, "Units/Buildings/rd_base")]
    [InlineData("bl_atA_p", "bl_rocket", "Units/Projectiles/bl_rocket")]
    [InlineData("bl_atA_p", null, "Units/Projectiles/bl_atA_p")]
    public void The_template_path_is_the_type_folder_and_the_skin_or_the_uid_stem(string uid, string? skin, string path)
    {
        using var stage = new BattlefieldStage();

        Assert.Equal(path, UnitsPool.GetUnitObjectName(uid, skin));
    }

    [Fact]
    public void A_skin_without_a_template_shows_the_units_own_look()
    {
        // Two ways to lack a look: "bl_rifle_gone" is not registered at all, while
        // "bl_rifle_unknown" resolves to an object whose builder adds no view. Both must fall back
        // to the unit's own uid as skinId.
        using var templates = new FixtureTemplates().Unit<GOInfantry>("Units/Infantry/bl_rifle")
            .Register("Units/Infantry/bl_rifle_unknown", _ => { });
        using var stage = new BattlefieldStage();

        var plain = UnitsPool.Alloc("bl_rifle", "bl_rifle_gone");
        var empty = UnitsPool.Alloc("bl_rifle", "bl_rifle_unknown");

        Assert.Equal(("bl_rifle", "bl_rifle"), (plain.skinId, empty.skinId));
    }
}
