/*
 * Checks how AttackData turns one JSON row into typed values such as enums, ranges, damage and
 * uids, and which exception a value of the wrong kind raises. Most cases pass a literal object
 * through A and read one member. Tests that ask whether a result is remembered hold on to the row
 * instead, change it after a first read and read again. The last test takes its attack from the
 * fixture tables.
 */
using Vornel.Sim;
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class AttackDataTests
{
    private static AttackData A(string json) => new(DataFixtures.Row(json));

    [Fact]
    public void Type_is_decoded_and_an_unknown_text_is_decoded_again()
    {
        // Decoding is case-sensitive: "homing" is known, "Homing" is not.
        Assert.Equal(AttackData.Type.Homing, A("{\"type\": \"homing\"}").type);
        var row = DataFixtures.Row("{\"type\": \"Homing\"}");
        var a = new AttackData(row);
        Assert.Equal(AttackData.Type.Invalid, a.type);
        // Invalid is not remembered as a result, so the changed text is picked up by the next read
        // of the same record.
        row["type"] = "spawn";
        Assert.Equal(AttackData.Type.Spawn, a.type);
    }

    [Fact]
    public void Either_range_reads_both()
    {
        var row = DataFixtures.Row("{\"range\": {\"min\": 0, \"max\": 12}}");
        var a = new AttackData(row);
        Assert.Equal(12, a.maxRange);
        // With the key gone, minRange still answers, because the maxRange read took both bounds.
        row.Remove("range");
        Assert.Equal(0, a.minRange);
        Assert.Throws<NullReferenceException>(() => A("{\"range\": 4}").maxRange);
    }

    /// <summary>
    /// Level 1 is the base value, so level 3 adds two steps: 10 + 2 × 2 = 14.
    /// </summary>
    [Theory]
    [InlineData(3, 14)]
    [InlineData(1, 10)]
    public void Damage_grows_per_level(int level, long expected) =>
        Assert.Equal(expected, A("{\"damage\": 10, \"damagePerLvl\": 2}").GetDamage(level));

    /// <summary>
    /// The first row deals 10 × 5 = 50 per clip over 500 + 5 × 100 = 1000 ms, hence 50.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 500, 100, 50)]
    [InlineData(7, 1, 0, 2000, 4)]   // 3.5 per second rounds to 4
    [InlineData(5, 1, 0, 2000, 2)]   // 2.5 per second rounds to 2
    public void Clip_damage_per_second_rounds_half_to_even(int damage, int clip, int aim, int fire, long expected)
    {
        var a = A($"{{\"damage\": {damage}, \"damagePerLvl\": 0, \"clip\": {clip}, \"aimTime\": {aim}, \"fireTime\": {fire}}}");
        Assert.Equal(expected, a.GetClipDPS(1));
    }

    [Fact]
    public void Projectile_uid()
    {
        // Null means no projectile and reads as null, while a wrong kind fails and cannot be taken
        // for it.
        Assert.Null(A("{\"projectile\": null}").projectile);
        Assert.Equal("shell", A("{\"projectile\": {\"uid\": \"shell\"}}").projectile);
        Assert.Throws<InvalidCastException>(() => A("{\"projectile\": {\"uid\": 5}}").projectile);
        Assert.Throws<InvalidCastException>(() => A("{\"projectile\": \"shell\"}").projectile);
    }

    [Fact]
    public void Parent_offset()
    {
        Assert.Equal(System.Numerics.Vector3.Zero, A("{\"parentOffset\": null}").parentOffset);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), A("{\"parentOffset\": {\"x\": 1, \"y\": 2, \"z\": 3}}").parentOffset);
    }

    [Theory]
    [InlineData("mines", AttackData.Icon.mines)]
    [InlineData("gun2", AttackData.Icon.gun2)]
    [InlineData("rocket", AttackData.Icon.Invalid)]
    public void Icon_and_its_name(string text, AttackData.Icon expected)
    {
        // An icon text outside the enum gives Invalid, yet iconName still returns the text as
        // written.
        var a = A("{\"icon\": \"" + text + "\"}");
        Assert.Equal(expected, a.icon);
        Assert.Equal(text, a.iconName);
    }

    [Fact]
    public void Priorities_per_type()
    {
        var a = A("{\"targ_heli\": 3, \"targ_tank\": -2}");
        Assert.Equal(3f, a.GetPriorityOnType(Entity.Type.Helicopter));
        // World has no targ_ key and answers 0 instead of failing.
        Assert.Equal(0f, a.GetPriorityOnType(Entity.Type.World));
        Assert.Equal(-2f, a.GetPriorityOnType(Entity.Type.Tank));
        Assert.Equal(-2, a.tankPriority);
    }

    [Fact]
    public void Strict_fields_refuse_other_kinds()
    {
        Assert.Throws<InvalidCastException>(() => A("{\"isHealing\": 1}").isHealing);
        // Unboxing null raises NullReferenceException, and unboxing another type raises
        // InvalidCastException, so the null clip differs from its neighbours.
        Assert.Throws<NullReferenceException>(() => A("{\"clip\": null}").clipSize);
        Assert.Throws<InvalidCastException>(() => A("{\"aimTime\": 1.5}").aimTime);
    }

    [Fact]
    public void Level_modifier_needs_its_key()
    {
        // The key must exist even where its value is null; EntityData.GetLevelModifier answers
        // null for a missing key.
        Assert.Equal("x2", A("{\"lvl2\": \"x2\"}").GetLevelModifier(2));
        Assert.Null(A("{\"lvl2\": null}").GetLevelModifier(2));
        Assert.Throws<KeyNotFoundException>(() => A("{}").GetLevelModifier(2));
    }

    [Fact]
    public void Attack_values_per_type_from_the_fixture()
    {
        var rifle = DataFixtures.Built().attacks!["rifle"];
        Assert.Equal(80, rifle.GetAttackOnType(Entity.Type.Heavy));
        Assert.Equal(10, rifle.GetAttackOnType(Entity.Type.Building));
        Assert.Equal(0, rifle.GetAttackOnType(Entity.Type.Projectile));
    }
}
