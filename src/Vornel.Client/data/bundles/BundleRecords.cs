using Vornel.Engine;

namespace Vornel.Client.Data;

/// <summary>Every bundle of the build, in the order they are requested and summed: "AssetBundleProperties.json.bytes".</summary>
public sealed class AssetBundleProperties
{
    public string[] bundleNames = [];

    /// <summary>{"bundleNames": [...]}; anything else is a build error.</summary>
    public static AssetBundleProperties FromJson(string text)
    {
        if (Json.DeserializeObject(text)?.GetValueOrDefault("bundleNames") is not List<object?> names)
            throw new InvalidOperationException("The bundle list has no \"bundleNames\" list of texts.");
        var result = new AssetBundleProperties { bundleNames = new string[names.Count] };
        for (var i = 0; i < names.Count; i++)
            result.bundleNames[i] = names[i] as string
                ?? throw new InvalidOperationException($"The bundle list names a bundle that is not a text: {Json.Serialize(names[i])}.");
        return result;
    }
}

/// <summary>
/// The record of downloaded bundles, "downloaded.json" in the download folder: the build that made it and the
/// bundles whose download completed, in completion order.
/// </summary>
public sealed class DownloadProperties
{
    public string clientGuid = "";
    public List<string> downloaded = new();

    /// <summary>The record in a file; null when there is none or it cannot be read as one.</summary>
    public static DownloadProperties? Read(string file)
    {
        string text;
        try
        {
            if (!File.Exists(file))
                return null;
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (Json.DeserializeObject(text) is not { } json || json.GetValueOrDefault("clientGuid") is not string guid ||
            json.GetValueOrDefault("downloaded") is not List<object?> names)
            return null;
        var record = new DownloadProperties { clientGuid = guid };
        foreach (var name in names)
        {
            if (name is not string s)
                return null;
            record.downloaded.Add(s);
        }
        return record;
    }

    /// <summary>Replaces the file; written beside it first, so a stop half-way never leaves half a record.</summary>
    public void Write(string file)
    {
        var json = Json.Serialize(new Dictionary<string, object?>
        {
            ["clientGuid"] = clientGuid,
            ["downloaded"] = new List<object?>(downloaded),
        });
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, json);
        File.Move(temporary, file, overwrite: true);
    }
}
