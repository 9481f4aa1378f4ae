using Vornel.Engine;

namespace Vornel.Tests.Data;

using Vornel.Client.Data;

/// <summary>The small data set under fixtures/data, and scratch copies of it.</summary>
internal static class DataFixtures
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fixtures", "data");

    /// <summary>A JSON object written in the test.</summary>
    public static Dictionary<string, object?> Row(string json) =>
        Json.DeserializeObject(json) ?? throw new ArgumentException("not a JSON object: " + json);

    /// <summary>The fixture data set built through the synchronous path.</summary>
    public static StaticData Built() => StaticData.FromFolder(Folder);

    /// <summary>A store over the fixture data whose tables are replaced by the given texts, built synchronously.</summary>
    public static StaticData BuiltWith(params (string table, string text)[] tables)
    {
        using var scratch = new ScratchFolder();
        scratch.CopyFixtures();
        foreach (var (table, text) in tables)
            File.WriteAllText(Path.Combine(scratch.Embedded, table + ".json"), text);
        return StaticData.FromFolder(scratch.Embedded);
    }
}

/// <summary>A temporary folder with an embedded data folder and a cache root, deleted at the end.</summary>
internal sealed class ScratchFolder : System.IDisposable
{
    public ScratchFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "vornel-data-" + Guid.NewGuid().ToString("N"));
        Embedded = Path.Combine(Root, "content", "data");
        CacheRoot = Path.Combine(Root, "cache");
        Directory.CreateDirectory(Embedded);
        Directory.CreateDirectory(CacheRoot);
    }

    public string Root { get; }
    public string Embedded { get; }
    public string CacheRoot { get; }
    public string Downloaded => Path.Combine(CacheRoot, "data");

    public void CopyFixtures()
    {
        foreach (var file in Directory.GetFiles(DataFixtures.Folder))
            File.Copy(file, Path.Combine(Embedded, Path.GetFileName(file)));
    }

    public void WriteDownloaded(string table, string text)
    {
        Directory.CreateDirectory(Downloaded);
        File.WriteAllText(Path.Combine(Downloaded, table + ".json"), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
