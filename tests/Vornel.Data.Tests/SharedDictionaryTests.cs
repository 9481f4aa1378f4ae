/*
 * Loads the shipped data through the client, the server and the battle tool, and requires all
 * three dictionaries to serialise to the same bytes. The data folder is found by climbing from the
 * test binaries to the solution file.
 */
using System.Text;
using Vornel.Engine;
using GameContent = Vornel.Server.Content.GameContent;

namespace Vornel.Data.Tests;

using Vornel.Client.Data;

/// <summary>The client's store, the server and the battle tool hand their simulations one and the same dictionary.</summary>
public class SharedDictionaryTests
{
    /// <summary>The repository's content/data, found above the test binaries.</summary>
    public static string ShippedData
    {
        get
        {
            // Stops at the first folder holding the solution file; past the drive's root Parent is
            // null and the search ends in the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vornel.sln")))
                    return Path.Combine(dir.FullName, "content", "data");
            throw new DirectoryNotFoundException("no Vornel.sln above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void The_client_the_server_and_the_battle_tool_serialise_the_shipped_dictionary_to_the_same_bytes()
    {
        var client = StaticData.FromFolder(ShippedData).simulationStaticData!;
        var server = GameContent.Load(ShippedData).SimulationData;
        var tool = Vornel.Battle.Program.LoadStaticData(ShippedData);

        // Comparing serialised bytes makes key order and number formatting count, not just equal
        // values.
        var bytes = Encoding.UTF8.GetBytes(Json.Serialize(client));
        Assert.Equal(bytes, Encoding.UTF8.GetBytes(Json.Serialize(server)));
        Assert.Equal(bytes, Encoding.UTF8.GetBytes(Json.Serialize(tool)));

        // The sequence is compared in order, so moving a key fails as well as losing one.
        Assert.Equal(new[] { "constants", "cards", "entities", "attacks", "factions", "ultras", "maps" }, client.Keys);
        var maps = (Dictionary<string, object?>)client["maps"]!;
        Assert.Equal(SimulationStaticData.MapNames, maps.Keys);
        Assert.All(maps.Values, Assert.NotNull);
        Assert.NotEmpty((Dictionary<string, object?>)client["entities"]!);
    }
}
