/*
 * Checks how EntityData decodes an entity row and follows its behaviour slots to attacks, then how
 * several record types choose the text key for their name. The entity tests share one fixture
 * store, and E attaches literal rows to it so that attack uids resolve. The name tests swap the
 * static Utils.GetText for a recorder, so they sit in a separate class that belongs to the
 * GlobalState collection.
 */
using Vornel.Sim;
namespace Vornel.Tests.Data;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

public class EntityDataTests
{
    /// <summary>
    /// Built once for the class. Tests that alter a row make their own record and leave these
    /// shared ones untouched.
    /// </summary>
    private static readonly StaticData Data = DataFixtures.Built();

    private static EntityData E(string json) => new(DataFixtures.Row(json), Data);

    /// <summary>
    /// Matching is exact, and a text, number or null that matches nothing falls back to World
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("\"heli\"", Entity.Type.Helicopter)]
    [InlineData("\"base\"", Entity.Type.Building)]
    [InlineData("\"plane\"", Entity.Type.Airplane)]
    [InlineData("\"projectile\"", Entity.Type.Projectile)]
    [InlineData("\"Heli\"", Entity.Type.World)]
    [InlineData("\"boat\"", Entity.Type.World)]
    [InlineData("3", Entity.Type.World)]
    [InlineData("null", Entity.Type.World)]
    public void Type_is_decoded_case_sensitively(string json, Entity.Type expected) =>
        Assert.Equal(expected, E("{\"type\": " + json + "}").type);

    [Theory]
    [InlineData("0", 2000)]
    [InlineData("null", 2000)]
    [InlineData("1500", 1500)]
    public void Convergence_time_of_zero_is_the_default(string json, int expected) =>
        Assert.Equal(expected, E("{\"convergeMs\": " + json + "}").convergeMs);

    /// <summary>
    /// Zero and null select the default of 2000, but the key itself must be present.
    /// </summary>
    [Fact]
    public void A_missing_convergence_time_fails() => Assert.Throws<KeyNotFoundException>(() => E("{}").convergeMs);

    [Fact]
    public void A_negative_stealth_is_read_again_on_every_call_with_the_same_result()
    {
        var row = DataFixtures.Row("{\"stealth\": -3}");
        var e = new EntityData(row, Data);
        Assert.Equal(-3, e.stealth);
        Assert.Equal(-3, e.stealth);
        row["stealth"] = 4L;
        Assert.Equal(4, e.stealth); // shows that the negative value was not cached
    }

    /// <summary>
    /// The radius is half the rounded width in fixed point, where 65536 is one unit: width 3 gives
    /// 1.5 × 65536 = 98304. Halves round to even, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData("3", 3f, 98304L)]
    [InlineData("2.5", 2f, 65536L)]
    [InlineData("3.5", 4f, 131072L)]
    public void Footprint_and_radius(string width, float x, long radiusRaw)
    {
        var e = E("{\"size\": {\"w\": " + width + ", \"h\": 2, \"d\": 4}}");
        Assert.Equal(new System.Numerics.Vector3(x, 2, 4), e.Dimensions);
        Assert.Equal(radiusRaw, e.RadiusXZ.value);
    }

    [Fact]
    public void No_collision_box_is_looked_up_once()
    {
        var row = DataFixtures.Row("{\"coll\": null}");
        var e = new EntityData(row, Data);
        Assert.Equal(System.Numerics.Vector3.Zero, e.CollDimensions);
        // The zero box found for null is remembered, so a box added to the row later is not seen.
        row["coll"] = DataFixtures.Row("{\"w\": 1, \"h\": 1, \"d\": 1}");
        Assert.Equal(System.Numerics.Vector3.Zero, e.CollDimensions);
        Assert.Equal(new System.Numerics.Vector3(30, 60, 30), Data.entities!["bl_hq"].CollDimensions);
    }

    /// <summary>
    /// Unlike coll, size may not be null.
    /// </summary>
    [Fact]
    public void Size_that_is_not_an_object_fails() => Assert.Throws<NullReferenceException>(() => E("{\"size\": null}").Dimensions);

    [Fact]
    public void Health_grows_per_level()
    {
        // Level 1 is the base: level 3 gives 100 + 2 × 12 = 124. Level 0 is not clamped and gives
        // 100 - 12 = 88. Health written as 100.0 is not a whole number to the reader and fails the
        // cast.
        Assert.Equal(124, E("{\"hp\": 100, \"hpPerLvl\": 12}").GetHp(3));
        Assert.Equal(88, E("{\"hp\": 100, \"hpPerLvl\": 12}").GetHp(0));
        Assert.Throws<InvalidCastException>(() => E("{\"hp\": 100.0, \"hpPerLvl\": 12}").GetHp(1));
    }

    [Fact]
    public void Behaviours_and_the_attacks_they_fire()
    {
        // Behaviours are found by name whatever their slot. For SFTAA the first data entry is an
        // attack uid, while GMP carries numbers and adds no attack. A behaviour that is absent
        // reads as Empty.
        var e = E("{\"behaviour1\": {\"name\": \"GMP\", \"data\": [5, 3000]}, \"behaviour2\": {\"name\": \"SFTAA\", \"data\": [\"rifle\"]}, \"behaviour3\": null}");
        Assert.True(e.GenerateMP);
        Assert.Equal("GMP", e.GenerateMpBehaviour.name);
        Assert.Equal(new object?[] { 5L, 3000L }, e.GenerateMpBehaviour.data);
        Assert.False(e.IsSelfHealing);
        Assert.Equal(EntityData.BehaviourEntry.Empty, e.RegenBehaviour);
        Assert.Equal(EntityData.BehaviourEntry.Empty, e.Behaviour3);
        Assert.Same(Data.attacks!["rifle"], Assert.Single(e.attacks));
    }

    [Fact]
    public void Attacks_keep_slot_order_and_skip_slots_without_an_attack()
    {
        var tank = Data.entities!["rd_tank4"]; // behaviour1 null, behaviour2 cannon, behaviour3 rifle
        Assert.Equal(new[] { "cannon", "rifle" }, tank.attacks.Select(a => a.uid));
        Assert.Empty(Data.entities["shell"].attacks);
    }

    [Fact]
    public void An_unknown_attack_fails_once_and_later_reads_keep_what_was_found()
    {
        var e = E("{\"behaviour1\": {\"name\": \"CA\", \"data\": [\"rifle\"]}, \"behaviour2\": {\"name\": \"SFTAA\", \"data\": [\"laser\"]}, \"behaviour3\": null}");
        // The rifle of slot 1 is stored before "laser" fails in slot 2, and the second read
        // returns that shorter list instead of throwing again.
        Assert.Throws<KeyNotFoundException>(() => e.attacks);
        Assert.Equal(new[] { "rifle" }, e.attacks.Select(a => a.uid));
    }

    [Fact]
    public void Targets_come_from_the_first_two_attacks()
    {
        // A target flag is true as soon as one of the first two attacks has it, so the tank gains
        // helicopters through its rifle.
        var rifleman = Data.entities!["bl_rifle1"]; // rifle: infantry 5, heavy 3, heli 1
        Assert.True(rifleman.TargetsInfantry);
        Assert.True(rifleman.TargetsHeli);
        Assert.False(rifleman.TargetsTank);
        var tank = Data.entities["rd_tank4"]; // cannon then rifle
        Assert.True(tank.TargetsTank);
        Assert.True(tank.TargetsHeli); // from the second attack
        Assert.False(tank.TargetsPlane);
    }

    [Fact]
    public void Healing_attacks_make_medics_and_mechanics()
    {
        Assert.True(Data.entities!["bl_medic"].Heal);
        Assert.False(Data.entities["bl_medic"].Repair);
        Assert.False(Data.entities["bl_rifle1"].Heal);
        Assert.True(Data.entities["bl_medic"].IsSelfHealing);
    }

    [Fact]
    public void A_failed_spawn_flag_read_answers_false_afterwards()
    {
        var e = E("{\"isSpawnInstant\": \"maybe\"}");
        // The failed conversion leaves false behind as the remembered answer, so only the first
        // read throws.
        Assert.Throws<FormatException>(() => e.IsSpawnInstant);
        Assert.False(e.IsSpawnInstant);
    }

    /// <summary>
    /// Projectile and World have no defence value of their own and answer 0.
    /// </summary>
    [Theory]
    [InlineData(Entity.Type.Tank, 20L)]
    [InlineData(Entity.Type.Building, 50L)]
    [InlineData(Entity.Type.Projectile, 0L)]
    [InlineData(Entity.Type.World, 0L)]
    public void Defence_per_attacker_type(Entity.Type type, long expected) =>
        Assert.Equal(expected, Data.entities!["bl_rifle1"].GetDefenceOnType(type));

    /// <summary>
    /// The sprite name is not always the enum name: Airplane gives "Air" and Helicopter gives
    /// "Heli".
    /// </summary>
    [Theory]
    [InlineData("plane", "Air")]
    [InlineData("heli", "Heli")]
    [InlineData("base", "Building")]
    [InlineData("world", "")]
    [InlineData("projectile", "")]
    public void Text_sprite_of_the_type(string type, string expected) =>
        Assert.Equal(expected, E("{\"type\": \"" + type + "\"}").GetTextSpriteAssetType());

    [Fact]
    public void Level_modifier_is_the_text_of_its_key_or_null()
    {
        var e = E("{\"lvl3\": \"+armour\", \"lvl4\": 7}");
        Assert.Equal("+armour", e.GetLevelModifier(3));
        Assert.Null(e.GetLevelModifier(4));
        Assert.Null(e.GetLevelModifier(5));
    }

    [Fact]
    public void Fly_passes_and_heights_are_read_leniently()
    {
        var heli = Data.entities!["rd_heli"];
        Assert.Equal(30, heli.FlyHeight);
        Assert.Equal(2, heli.FlyPasses);
        Assert.Equal(1500, heli.deployTime);
        Assert.True(heli.isAutoEngage);
    }
}

/// <summary>
/// Utils.GetText is shared by the whole process, and xUnit runs the classes of one collection one
/// after another, so tests that touch it must join this collection.
/// </summary>
[Collection(GlobalState.Name)]
public class RecordNameTests
{
    [Fact]
    public void Names_ask_for_the_uid_without_its_trailing_digits()
    {
        var asked = new List<string>();
        var previous = Utils.GetText;
        try
        {
            // The stub knows one key and answers null for the rest, which makes the records show
            // the key in brackets. Recording each key proves which one was asked for, in what
            // order, and that each name caused a single lookup.
            Utils.GetText = (key, _) =>
            {
                asked.Add(key);
                return key == "rifle_name" ? "Rifleman" : null;
            };
            Assert.Equal("Rifleman", new EntityData(DataFixtures.Row("{\"uid\": \"rifle12\"}")).Name);
            Assert.Equal("[tank_name]", new CardData(DataFixtures.Row("{\"uid\": \"tank3\"}")).name);
            // Faction packs map to a colour, so "factpack_rd" asks for "red_pack"; "free" uses the
            // general pattern pack_{uid}_name.
            Assert.Equal("[red_pack]", new PackData(DataFixtures.Row("{\"uid\": \"factpack_rd\"}")).Name);
            Assert.Equal("[pack_free_name]", new PackData(DataFixtures.Row("{\"uid\": \"free\"}")).Name);
            Assert.Equal(new[] { "rifle_name", "tank_name", "red_pack", "pack_free_name" }, asked);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests would get their texts from the
            // stub.
            Utils.GetText = previous;
        }
    }
}
