using Vornel.Engine;
using Vornel.Data;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Data;

using Vornel.Client.Data;

/// <summary>The tables built on a worker and taken in by the store that started the build.</summary>
public class StaticDataWorkerBuildTests
{
    // Every piece's weight as the build yields it, then the tables taken in.
    private static List<float> Finish(StaticData.TableBuild build)
    {
        Waits.For(() => build.IsDone, "the worker's build");
        var pieces = new List<float>();
        while (build.TryTakePiece(out var piece))
            pieces.Add(piece);
        build.Adopt();
        return pieces;
    }

    [Fact]
    public void A_worker_s_build_gives_the_store_the_tables_of_the_synchronous_build_with_records_reading_the_store()
    {
        var sync = DataFixtures.Built();
        var data = new StaticData(DataFixtures.Folder);
        data.LoadReferencesSync();
        data.LoadAllRaw();
        var profile = new FakeProfile();
        data.Profile = profile;

        var pieces = Finish(data.StartBuild());

        Assert.Equal(20, pieces.Count);
        Assert.Equal(1.12f, pieces.Sum(), 3);
        Assert.Equal(sync.cards!.Keys, data.cards!.Keys);
        Assert.Equal(sync.entities!.Keys, data.entities!.Keys);
        Assert.Equal(sync.campaigns!.Keys, data.campaigns!.Keys);
        Assert.Equal(sync.priorityPurchases!.ConvertAll(p => p.uid), data.priorityPurchases!.ConvertAll(p => p.uid));
        Assert.Equal(Json.Serialize(sync.simulationStaticData), Json.Serialize(data.simulationStaticData));
        // Every table the synchronous build makes, the worker's makes too.
        foreach (var field in typeof(StaticData).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            if (field.GetValue(sync) is System.Collections.ICollection or JsonData)
                Assert.True(field.GetValue(data) != null, $"{field.Name} was not taken in");
        // The records look up the other tables and the profile through the store that took them in.
        var card = data.cards.Values.First(c => data.entities.ContainsKey(c.uid!));
        Assert.Same(data.entities[card.uid!], card.entityData);
        Assert.Equal(data.leagues![1].score - data.leagues[0].score, data.leagues[0].scoreRange);
        var levelled = data.cards.Values.First(c => c.UnlockData is { } u && u.GetValueOrDefault("type") as string == "factionLevel");
        profile.NextByLevel[levelled.faction!] = levelled;
        Assert.True(levelled.CanBePreviewed(levelled.faction!));
    }

    [Fact]
    public void The_prepared_build_is_taken_only_when_the_data_step_reads_the_same_texts()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        // The downloaded copy sells the medic for 99.
        var cards = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(scratch.Embedded, "cards.json")))!;
        cards["bl_medic"]!["mp"] = 99;
        scratch.WriteDownloaded("cards", cards.ToJsonString());

        var same = StaticDataLoadingTests.Loaded(scratch, downloaded: false);
        var prepared = same.PrepareBuild();
        Assert.NotNull(prepared);
        same.LoadAllRaw();
        Assert.Same(prepared, same.StartBuild());
        Finish(prepared);
        Assert.NotEqual(99, same.cards!["bl_medic"].mp);

        // The initialisation prepares the build's own data; a downloaded copy read later is built afresh.
        var downloaded = StaticDataLoadingTests.Loaded(scratch, downloaded: false);
        var stale = downloaded.PrepareBuild();
        downloaded.useDownloadedData = true;
        downloaded.LoadAllRaw();
        var fresh = downloaded.StartBuild();
        Assert.NotSame(stale, fresh);
        Finish(fresh);
        Assert.Equal(99, downloaded.cards!["bl_medic"].mp);
        // Taken or not, a prepared build serves one data step.
        downloaded.useDownloadedData = false;
        downloaded.LoadAllRaw();
        Assert.NotSame(stale, downloaded.StartBuild());
    }

    [Fact]
    public void A_worker_s_failed_build_throws_its_table_when_taken_in_and_leaves_the_tables_as_they_were()
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        var data = StaticDataLoadingTests.Loaded(scratch, downloaded: true);
        data.LoadAllRaw();
        Finish(data.StartBuild());
        var cards = data.cards;

        scratch.WriteDownloaded("attacks", "{\"rifle\": ");
        data.LoadAllRaw();
        var e = Assert.Throws<StaticDataException>(() => Finish(data.StartBuild()));
        Assert.Equal("attacks", e.Table);
        Assert.Same(cards, data.cards);
    }
}
