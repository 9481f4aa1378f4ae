/*
 * Checks how build properties and entity display properties are read from JSON, and which download
 * address results for each edition. The first class builds its input itself, as JSON text or as a
 * file in a scratch folder, and asserts on the loaded object. The second class replaces the static
 * delegate Utils.IsChinaZorv, so it belongs to the GlobalState collection and has to put the old
 * delegate back.
 */
using Vornel.Sim;
namespace Vornel.Tests.Data;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

public class GlobalPropertiesTests
{
    [Fact]
    public void A_fresh_asset_has_the_build_defaults()
    {
        var p = new GlobalProperties();
        Assert.Equal("None", p.buildNumber);
        Assert.True(p.forceAllBundlesEmbedded);
        Assert.False(p.enableSSL);
        Assert.Equal("", p.downloadAddress);
    }

    [Fact]
    public void Bundle_size_is_the_first_exact_match()
    {
        var p = GlobalProperties.FromJson(DataFixtures.Row(
            "{\"bundlesData\": [{\"name\": \"base\", \"size\": 10}, {\"name\": \"base\", \"size\": 20}], \"buildNumber\": \"512\"}"));
        // Two entries are named "base", and the earlier one's 10 wins over 20. "Base" gives 0
        // because case counts, and an unlisted name gives 0 instead of throwing.
        Assert.Equal(10, p.GetBundleSize("base"));
        Assert.Equal(0, p.GetBundleSize("Base"));
        Assert.Equal(0, p.GetBundleSize("maps"));
        Assert.Equal("512", p.buildNumber);
        Assert.True(p.forceAllBundlesEmbedded); // not named: keeps its default
    }

    [Fact]
    public void Missing_file_gives_no_properties()
    {
        Assert.Null(GlobalProperties.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-vornel", "GlobalProperties.json")));
    }

    [Fact]
    public void Type_properties_give_the_first_entry_of_a_type_or_null()
    {
        using var scratch = new ScratchFolder();
        var file = Path.Combine(scratch.Root, "props.json");
        // The same type is written once as a number and once as a name. "first" can only win below
        // if 7 is read as Projectile; otherwise the search would pass on to "second".
        File.WriteAllText(file, "{\"Types\": [{\"EntityType\": 7, \"SubFolder\": \"first\"}, {\"EntityType\": \"Projectile\", \"SubFolder\": \"second\"}]}");
        var props = StaticDataEntitiesProperties.LoadFile(file)!;
        Assert.Equal("first", props.GetTypeProperties(Entity.Type.Projectile)!.SubFolder);
        Assert.Null(props.GetTypeProperties(Entity.Type.Tank));
    }

    [Fact]
    public void An_unknown_entity_type_in_the_display_properties_is_a_clear_error()
    {
        using var scratch = new ScratchFolder();
        var file = Path.Combine(scratch.Root, "props.json");
        File.WriteAllText(file, "{\"Types\": [{\"EntityType\": \"Boat\", \"SubFolder\": \"x\"}]}");
        Assert.Throws<FormatException>(() => StaticDataEntitiesProperties.LoadFile(file));
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// replaced delegate is shared by the whole process.
/// </summary>
[Collection(GlobalState.Name)]
public class GlobalPropertiesEditionTests
{
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "https://dl.example")]
    public void Download_address_follows_the_edition(bool zorv, string expected)
    {
        var previous = Utils.IsChinaZorv;
        try
        {
            Utils.IsChinaZorv = () => zorv;
            var p = new GlobalProperties { downloadAddress = "https://dl.example", downloadAddressChinaZorv = "" };
            Assert.Equal(expected, p.DownloadAddress);
        }
        finally
        {
            // Runs even when the assertion throws, so a failing case cannot leave its edition set
            // for later tests.
            Utils.IsChinaZorv = previous;
        }
    }
}
