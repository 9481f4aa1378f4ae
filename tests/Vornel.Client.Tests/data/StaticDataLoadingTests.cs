/*
 * Follows a StaticData store from its folders to its finished tables. The order is Initialize
 * where a cache is used, then the references, then LoadAllRaw, then BuildAsync enumerated to its
 * end; releasing the references drops the texts and keeps the tables. The tests check which folder
 * a text comes from, what can be read at each stage, how a failed step is reported and how a build
 * is tried again. ScratchFolder gives a test its own embedded and cache folders, so files can be
 * changed or deleted without touching the fixtures.
 */
using Vornel.Engine;
using Vornel.Data;
using Vornel.Sim;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class StaticDataLoadingTests
{
    /// <summary>
    /// Holds a single card under its own uid, so its text cannot be mistaken for the fixture table.
    /// </summary>
    private const string DownloadedCards = "{\"dl_card\": {\"uid\": \"dl_card\"}}";

    /// <summary>
    /// Brings a store to the point where GetContent answers. No table is built yet: a caller that
    /// needs records still has to call LoadAllRaw and enumerate BuildAsync.
    /// </summary>
    internal static StaticData Loaded(ScratchFolder scratch, bool downloaded)
    {
        var data = new StaticData(scratch.Embedded);
        data.Initialize(true, scratch.CacheRoot);
        data.useDownloadedData = downloaded;
        data.LoadReferencesSync();
        return data;
    }

    [Fact]
    public void Initialize_makes_the_cache_data_folder()
    {
        using var scratch = new ScratchFolder();
        var data = new StaticData(scratch.Embedded);
        data.Initialize(true, scratch.CacheRoot);
        Assert.Equal(scratch.Downloaded, data.CacheFolder);
        Assert.True(Directory.Exists(scratch.Downloaded));
        Assert.True(data.IsInitialized());
    }

    [Fact]
    public void A_downloaded_table_is_ignored_while_downloaded_data_is_off()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        scratch.WriteDownloaded("cards", DownloadedCards);
        var data = Loaded(scratch, downloaded: false);
        // The cached file is there and valid, so only the switch being off can explain that the
        // embedded text is returned.
        Assert.Equal(File.ReadAllText(Path.Combine(scratch.Embedded, "cards.json")), data.GetContent("cards"));
    }

    [Fact]
    public void With_downloaded_data_on_each_table_comes_from_the_cache_when_its_file_is_there()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        scratch.WriteDownloaded("cards", DownloadedCards);
        var data = Loaded(scratch, downloaded: true);
        Assert.Equal(DownloadedCards, data.GetContent("cards"));
        // The choice is made table by table: entities has no file in the cache and comes from the
        // embedded folder, while cards comes from the cache.
        Assert.Equal(File.ReadAllText(Path.Combine(scratch.Embedded, "entities.json")), data.GetContent("entities"));
    }

    [Fact]
    public void Nothing_is_read_before_the_references_are_loaded_or_after_they_are_released()
    {
        // Initialize is not called, as reading the embedded folder alone does not need it.
        var data = new StaticData(DataFixtures.Folder);
        Assert.Null(data.GetContent("cards"));
        Assert.Null(data.GetLocalizationDataNames());
        data.LoadReferencesSync();
        Assert.NotNull(data.GetContent("cards"));
        data.UnloadReferences();
        Assert.Null(data.GetContent("cards"));
        // LoadReferences is itself the wait's condition, and the same store can load its
        // references again after a release.
        Waits.For(data.LoadReferences, "the references");
        Assert.NotNull(data.GetContent("cards"));
    }

    [Fact]
    public void Locale_names_come_in_order()
    {
        var data = new StaticData(DataFixtures.Folder);
        data.LoadReferencesSync();
        Assert.Equal(new[] { "texts_de", "texts_en", "texts_fr" }, data.GetLocalizationDataNames());
        Assert.Contains("Bonjour", data.GetContent("texts_fr"));
    }

    [Fact]
    public void References_list_every_table_then_the_locales_in_download_order()
    {
        // The sequence is compared in full, so moving a table in the list fails here as much as
        // dropping one.
        var names = StaticDataReferences.LoadFolder(DataFixtures.Folder)!.Data().ConvertAll(a => a.Name);
        Assert.Equal(new[]
        {
            "constants", "cards", "entities", "attacks", "ultras", "packs", "factions", "upgrades", "leagues", "missions",
            "campaigns", "purchases", "achievements", "perks", "skins", "dailygoals", "factionLevels", "playerLevels",
            "forest", "winter", "urban", "desert", "texts_de", "texts_en", "texts_fr",
        }, names);
    }

    [Fact]
    public void The_asynchronous_path_builds_the_same_tables_as_the_synchronous_one()
    {
        var sync = DataFixtures.Built();

        var data = new StaticData(DataFixtures.Folder);
        Waits.For(data.LoadReferences, "the references");
        data.LoadAllRaw();
        var weights = new List<float>();
        foreach (var weight in data.BuildAsync())
            weights.Add(weight);
        data.UnloadReferences();

        // The number of steps, the sum of their weights and two single weights are pinned, so
        // adding, removing or reweighting a step shows here. The indexes count from zero:
        // weights[3] belongs to the fourth step.
        Assert.Equal(20, weights.Count);
        Assert.Equal(1.12f, weights.Sum(), 3);
        Assert.Equal(0.16f, weights[3]);
        Assert.Equal(0.24f, weights[15]);
        Assert.Equal(sync.cards!.Keys, data.cards!.Keys);
        Assert.Equal(sync.entities!.Keys, data.entities!.Keys);
        Assert.Equal(sync.playerLevels!.Count, data.playerLevels!.Count);
        Assert.Equal(sync.constants!.rd_unlock_lvl, data.constants!.rd_unlock_lvl);
        // Comparing the serialized text reaches every nested row, and the order of the keys too,
        // which a reference comparison of two separate builds could not do.
        Assert.Equal(Json.Serialize(sync.simulationStaticData), Json.Serialize(data.simulationStaticData));
        Assert.Null(data.GetContent("cards")); // texts released, tables kept
    }

    [Fact]
    public void A_missing_table_file_is_reported_by_name()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        File.Delete(Path.Combine(scratch.Embedded, "perks.json"));
        var e = Assert.Throws<StaticDataException>(() => StaticData.FromFolder(scratch.Embedded));
        Assert.Equal("perks", e.Table);
    }

    [Fact]
    public void A_build_without_any_data_folder_is_reported()
    {
        var e = Assert.Throws<StaticDataException>(() => StaticData.FromFolder(Path.Combine(Path.GetTempPath(), "no-such-vornel-folder")));
        // The folder does not exist, so the very first table in the list is the one reported
        // missing.
        Assert.Equal("constants", e.Table);
    }

    [Fact]
    public void A_downloaded_table_that_is_not_JSON_fails_its_step_without_falling_back_to_the_build()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        scratch.WriteDownloaded("attacks", "{\"rifle\": ");
        var data = Loaded(scratch, downloaded: true);
        data.LoadAllRaw();
        // Steps run while the sequence is enumerated, so the error comes out of Run and not out of
        // the call to BuildAsync. The build order differs from the download order: attacks is
        // built before entities, which is why entities is still null below.
        var e = Assert.Throws<StaticDataException>(() => Run(data.BuildAsync()));
        Assert.Equal("attacks", e.Table);
        Assert.Contains("not a JSON object", e.Message);
        Assert.NotNull(data.cards); // the steps before it ran
        Assert.Null(data.entities); // the later ones did not
    }

    [Fact]
    public void A_failed_build_can_be_retried_once_the_table_is_mended()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        scratch.WriteDownloaded("attacks", "not json");
        var data = Loaded(scratch, downloaded: true);
        data.LoadAllRaw();
        Assert.Throws<StaticDataException>(() => Run(data.BuildAsync()));

        scratch.WriteDownloaded("attacks", File.ReadAllText(Path.Combine(scratch.Embedded, "attacks.json")));
        // The texts have to be read again, because the mended file reaches the build only through
        // a new LoadAllRaw. The same store is used throughout, so a failed build leaves it fit for
        // another try.
        data.LoadAllRaw();
        Run(data.BuildAsync());
        Assert.NotNull(data.simulationStaticData);
    }

    /// <summary>
    /// The loop body is empty because asking for the next weight is what does the work. The weights
    /// are dropped, and an exception from a step passes through to the caller.
    /// </summary>
    internal static void Run(IEnumerable<float> steps)
    {
        foreach (var _ in steps)
        {
        }
    }
}

/// <summary>Tests that point the engine's content folder elsewhere.</summary>
[Collection(GlobalState.Name)]
public class StaticDataContentFolderTests
{
    [Fact]
    public void Asynchronous_initialisation_loads_the_entity_display_properties()
    {
        using var scratch = new ScratchFolder();
        var file = Path.Combine(scratch.Root, "StaticDataEntitiesProperties.json");
        File.WriteAllText(file, "{\"Types\": [{\"EntityType\": \"Projectile\", \"SubFolder\": \"Projectiles\"}]}");
        try
        {
            Assets.ContentRoot = scratch.Root;
            var data = new StaticData(scratch.Embedded);
            // False picks the asynchronous path, so the properties may not be there when the call
            // returns; the next line waits for IsInitialized before they are read.
            data.Initialize(false, scratch.CacheRoot);
            Waits.For(data.IsInitialized, "the initialization");
            Assert.Equal("Projectiles", data.entitiesProperties!.GetTypeProperties(Entity.Type.Projectile)!.SubFolder);
        }
        finally
        {
            // ContentRoot is static and outlives the test, so it is reset even when an assertion
            // fails. Otherwise later tests would go on looking in this test's scratch folder.
            Assets.ContentRoot = null!;
        }
    }

}
