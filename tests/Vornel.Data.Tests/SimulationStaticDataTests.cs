/*
 * Checks how SimulationStaticData turns table texts into one dictionary of sections and how it
 * reports a text it cannot use. Two tests start from Texts, one building it as it stands and the
 * other with one text replaced per case. The last goes through real files in a temporary folder
 * instead.
 */
namespace Vornel.Data.Tests;

public class SimulationStaticDataTests
{
    /// <summary>The smallest set of table texts the dictionary builds from.</summary>
    private static Dictionary<string, string?> Texts() => new()
    {
        ["playerLevels"] = """{"player_levels":[{"unlocks":null},{"unlocks":"multiplayer"},{"unlocks":"rd"},{"unlocks":""},{"unlocks":"bk"},{"unlocks":"alliance"},{"unlocks":"rd"}]}""",
        ["constants"] = """{"tick_rate":10,"rd_unlock_lvl":99}""",
        ["cards"] = """{"bl_rifle":{"uid":"bl_rifle"}}""",
        ["attacks"] = """{"rifle":{"uid":"rifle","range":2.5}}""",
        ["ultras"] = "{}",
        ["factions"] = """{"blue":{"uid":"blue"}}""",
        ["entities"] = """{"bl_rifle":{"uid":"bl_rifle"}}""",
        ["forest"] = """{"entities":[]}""",
        ["winter"] = """{"entities":[]}""",
        ["urban"] = "not json",
        ["desert"] = """{"entities":[]}""",
    };

    private static Dictionary<string, object?> Build(Dictionary<string, string?> texts) =>
        SimulationStaticData.Build(table => texts[table]);

    [Fact]
    public void Builds_the_seven_sections_with_the_unlock_levels_and_a_broken_map_as_null()
    {
        var data = Build(Texts());

        // The sequences are compared in order, so the order of the sections is fixed here as well
        // as their names.
        Assert.Equal(new[] { "constants", "cards", "entities", "attacks", "factions", "ultras", "maps" }, data.Keys);
        // Levels count from 1 by place in the list: bk is the fifth entry, so 5. rd stands third
        // and seventh and gives 7.
        var constants = (Dictionary<string, object?>)data["constants"]!;
        // The last level naming a feature counts; the table's own value is replaced.
        Assert.Equal((10L, 7L, 5L, 2L, 6L),
            ((long)constants["tick_rate"]!, (long)constants["rd_unlock_lvl"]!, (long)constants["bk_unlock_lvl"]!,
                (long)constants["multiplayer_unlock_lvl"]!, (long)constants["alliance_unlock_lvl"]!));
        Assert.Equal(2.5, ((Dictionary<string, object?>)((Dictionary<string, object?>)data["attacks"]!)["rifle"]!)["range"]);
        var maps = (Dictionary<string, object?>)data["maps"]!;
        Assert.Equal(SimulationStaticData.MapNames, maps.Keys);
        // urban is the text that is not JSON: its key stays, with null, and the build goes on.
        Assert.Null(maps["urban"]);
        Assert.NotNull(maps["desert"]);
    }

    /// <summary>
    /// A row holds the table to replace, its new text, the table expected to be blamed and a part
    /// of the reason. A bad level entry blames constants, because the unlock levels are put into
    /// that section.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenTables => new()
    {
        { "playerLevels", "{}", "playerLevels", "has no \"player_levels\"" },
        { "playerLevels", """{"player_levels":{}}""", "playerLevels", "\"player_levels\" is not a list" },
        { "playerLevels", """{"player_levels":[7]}""", "constants", "NullReferenceException" },
        { "playerLevels", """{"player_levels":[{}]}""", "constants", "KeyNotFoundException" },
        { "constants", "[1]", "constants", "not a JSON object" },
        { "cards", "{\"a\":", "cards", "not a JSON object" },
        { "entities", null, "entities", "no text was read" },
        { "ultras", "\"text\"", "ultras", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_fails_the_build_naming_the_table_to_blame(string table, string? text, string blamed, string reason)
    {
        var texts = Texts();
        texts[table] = text;
        var e = Assert.Throws<StaticDataException>(() => Build(texts));
        Assert.Equal(blamed, e.Table);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Table_files_are_read_as_utf8_without_a_byte_order_mark_and_a_missing_one_names_its_table()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The first three bytes are the UTF-8 byte order mark, and é takes two bytes, so a
            // kept mark or another encoding fails the next check.
            File.WriteAllBytes(TableFiles.PathOf(folder, "cards"), [0xEF, 0xBB, 0xBF, .."{\"é\":1}"u8]);
            Assert.Equal("{\"é\":1}", TableFiles.Read(folder, "cards"));

            // Only cards exists in the folder, so the blame shows that playerLevels is asked for
            // before the other missing tables.
            var e = Assert.Throws<StaticDataException>(() => SimulationStaticData.FromFolder(folder));
            Assert.Equal("playerLevels", e.Table);
            Assert.Contains(TableFiles.PathOf(folder, "playerLevels"), e.Reason);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
