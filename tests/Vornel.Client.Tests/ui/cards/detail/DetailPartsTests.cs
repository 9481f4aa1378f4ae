/*
 * Checks the parts inside the detail window: trait and attack texts, skin cells and the figurine.
 * The text rules are tested on small entities and attacks built by Defences and Attack, which fill
 * in neutral fields so that a test names just what matters to it. The rest open the window over a
 * CardWorld, act on its cells or arrows, and read the requests recorded by the hub beside the
 * player's own data. A text key that was given no text comes out in square brackets, which is why
 * some expected strings contain them.
 */
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>The skin cells, the traits and the info panels of the detail window.</summary>
[Collection(GlobalState.Name)]
public class DetailPartsTests
{
    /// <summary>
    /// All seven defences start at 0 and the named ones become 1, so the expected list holds the
    /// named ones alone.
    /// </summary>
    private static EntityData Defences(params string[] fields)
    {
        var data = new Dictionary<string, object?> { ["uid"] = "bl_rifle", ["type"] = "infantry" };
        foreach (var f in new[] { "def_infantry", "def_heavy", "def_truck", "def_tank", "def_heli", "def_plane", "def_base" })
            data[f] = 0L;
        foreach (var f in fields)
            data[f] = 1L;
        return new EntityData(data, HubWorld.Data);
    }

    /// <summary>
    /// The given fields are written last and so override the defaults. With every targ_ value at 0
    /// the attack prefers no target.
    /// </summary>
    private static AttackData Attack(params (string key, object value)[] fields)
    {
        var data = new Dictionary<string, object?>
        {
            ["uid"] = "a", ["type"] = "direct", ["damage"] = 10L, ["damagePerLvl"] = 0L, ["clip"] = 1L, ["aimTime"] = 0L, ["fireTime"] = 0L,
            ["reloadTime"] = 0L, ["isHealing"] = false, ["icon"] = "bullet",
        };
        foreach (var t in new[] { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" })
            data["targ_" + t] = 0L;
        foreach (var (key, value) in fields)
            data[key] = value;
        return new AttackData(data);
    }

    /// <summary>
    /// One sprite stands alone and none gives an empty text; from two on, the joining word goes
    /// before the last. That word is a looked-up text, so it has to be given to the hub first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "def_tank" }, "<sprite=5>")]
    [InlineData(new[] { "def_infantry", "def_truck", "def_plane" }, "<sprite=3><sprite=4>  and <sprite=6>")]
    [InlineData(new string[0], "")]
    public void Resistances_list_their_sprites_the_last_of_several_after_and(string[] fields, string list)
    {
        using var w = new CardWorld();
        w.Hub.Text(("and", "and"));
        Assert.Equal(list, DetailCardTraitsInfo.ResistanceList(Defences(fields)));
    }

    /// <summary>
    /// Range values are divided by 8 to get metres: 80 reads 10 and 16 reads 2. A minimum of 0 is
    /// left out instead of being shown as 0-10.
    /// </summary>
    [Theory]
    [InlineData(0L, 80L, "10 [meter_abv]")]
    [InlineData(16L, 80L, "2-10 [meter_abv]")]
    public void An_attacks_range_is_shown_in_metres(long min, long max, string range)
    {
        using var w = new CardWorld();
        // The panel is cloned on its own, outside a window, so the test has to destroy it.
        // Assigning aData is what fills in its texts.
        var panel = Control.Clone(DetailCardAttackInfoControl.Template()!);
        panel.aData = Attack(("range", new Dictionary<string, object?> { ["min"] = min, ["max"] = max }));
        Assert.Equal(range, panel.range!.text);
        // No rate at level 0 titles it an ability; no preferred target reads "-".
        Assert.Equal("[atk_name_ability]", panel.attackName!.text);
        Assert.Equal("-", panel.targets!.Text);
        Control.Destroy(panel);
    }

    [Fact]
    public void Equal_target_priorities_keep_the_types_order()
    {
        // Higher values come first and types at 0 are left out. Truck and tank tie at 2, and truck
        // leads because it comes earlier in the order of types, although the tank is given first
        // here.
        var attack = Attack(("targ_tank", 2L), ("targ_infantry", 1L), ("targ_truck", 2L));
        Assert.Equal("<sprite name=Truck><sprite name=Tank><sprite name=Infantry>", DetailCardAttackInfoControl.TargetSprites(attack));
    }

    [Fact]
    public void The_traits_are_rebuilt_when_the_held_cards_level_changes()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        var window = DetailWindow.Open("bl_rifle");
        var traits = window.traitsInfo!;
        // ToList takes a copy, so a later rebuild of traits.rows can't change what is compared.
        var rows = traits.rows.ToList();
        traits.card = window.owned;
        Assert.Equal(rows, traits.rows);
        window.owned!.level.Value = 2;
        traits.card = window.owned;
        // Assigning the same card again kept the rows above; the changed level has to replace
        // them. Two empty lists would fail here, as null is the same as null, so the card must
        // have at least one trait row.
        Assert.NotSame(rows.FirstOrDefault(), traits.rows.FirstOrDefault());
    }

    [Fact]
    public void A_card_without_skins_has_only_the_default_cell_and_it_cannot_be_pressed()
    {
        using var w = new CardWorld(DetailWindow.Profile("""{"uid":"bl_tank","count":1,"level":1,"isPly":true}"""));
        var window = DetailWindow.Open("bl_tank");
        var cell = Assert.Single(window.skinControl!.cells);
        Assert.Null(cell.skinData);
        Assert.False(cell.button!.interactable);
    }

    [Fact]
    public void The_selected_cell_sends_nothing_and_a_locked_skin_previews_without_equipping()
    {
        // The rifle's owned skins are emptied, which leaves the skin's cell in place but locked.
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle.Replace("\"skins\":[\"bl_rifle_desert\"]", "\"skins\":[]")));
        var window = DetailWindow.Open("bl_rifle");
        var skins = window.skinControl!;
        // Cell 0 is the look in use, so choosing it has nothing to change.
        skins.cells[0].OnSelect();
        Assert.Empty(w.Hub.Sent("ChangeSkin"));
        skins.cells[1].OnSelect();
        Assert.Empty(w.Hub.Sent("ChangeSkin"));
        Assert.Equal("bl_rifle_desert", skins.currentSelectedSkin!.uid);
        Assert.True(skins.currentIsLocked);
        Assert.Equal("", window.owned!.skin.Value);
    }

    [Fact]
    public void An_owned_skin_is_sent_before_the_panel_rebuilds_and_a_building_skin_goes_to_its_faction()
    {
        // The range cuts the profile's closing brace so that the factions can be added, and the
        // appended text closes it again.
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle, """{"uid":"bl_base","count":1,"level":1,"isPly":true}""")[..^1] +
            ""","factions":[{"uid":"blue","skin":"","skins":["bl_hq_camo"]}]}""");
        var window = DetailWindow.Open("bl_rifle");
        window.skinControl!.cells[1].OnSelect();
        var sent = Assert.Single(w.Hub.Sent("ChangeSkin"));
        Assert.Equal(("bl_rifle", "card", "bl_rifle_desert"), ((string?)sent["target"], (string?)sent["type"], (string?)sent["skin"]));
        Assert.Equal("bl_rifle_desert", window.owned!.skin.Value);

        // New data refills the same open window, so its skin cells are now those of the building.
        window.data = new DetailCardControl.CardInfo(new CardProxy(CardWorld.Card("bl_base"), Game.User), null);
        Assert.Equal(2, window.skinControl.cells.Count);
        window.skinControl.cells[1].OnSelect();
        // The hub still holds the rifle's request at index 0, so the building's is at index 1. It
        // targets the faction's uid, not the card's, and the skin is stored on the faction.
        sent = w.Hub.Sent("ChangeSkin")[1];
        Assert.Equal(("blue", "faction", "bl_hq_camo"), ((string?)sent["target"], (string?)sent["type"], (string?)sent["skin"]));
        Assert.Equal("bl_hq_camo", w.User.FindFactionByUid("blue")!.skin.Value);
    }

    [Fact]
    public void A_stale_figurine_load_is_dropped()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        var window = DetailWindow.Open("bl_rifle", ["bl_rifle", "bl_tank"]);
        // Moves on while the rifle's figurine may still be loading, so two loads can overlap.
        window.OnRightArrow();
        w.StepUntil(() => window.currentFigurine != null, "a figurine");
        // The extra steps give a late rifle load time to arrive; if it were not dropped, it would
        // replace the tank's figurine before the name is checked.
        w.Step(10);
        Assert.EndsWith("bl_tank_figurine", window.currentFigurine!.Name, StringComparison.Ordinal);
    }
}
