using Vornel.Engine;
using Vornel.Sim;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// The build's configuration, made with the build: download address, bundle lists, build number and branch,
/// switches. Read from "GlobalProperties.json" in the content folder.
/// </summary>
public class GlobalProperties
{
    public const string AssetName = "GlobalProperties";

    /// <summary>The size of one bundle, in bytes, and the SHA-256 of its file (hex) that a download must match.</summary>
    public sealed class BundlesData
    {
        public string name;
        public int size;
        public string sha256;

        public BundlesData(string name, int size, string sha256 = "")
        {
            this.name = name;
            this.size = size;
            this.sha256 = sha256;
        }
    }

    public string downloadAddress = "";

    // The maker's web pages the settings and the privacy popup open; an empty address hides its button.
    public string privacyPolicyUrl = "";
    public string termsOfUseUrl = "";
    public string contactUrl = "";
    public string faqUrl = "";
    public string downloadAddressChinaZorv = "";
    public List<string>? blockingBundles;
    public List<string>? blockingBundlesInGame;
    public List<string>? blockingBundlesBoxOpen;
    public List<string>? embeddedBundlesPriorities;
    public int maxSizeEmbeddedBundlesMB;
    public string buildBranch = "";
    public List<string>? embeddedBundles;
    public string buildNumber = "None";
    public bool enableAutomatedTests;
    public bool forceAllBundlesEmbedded = true;
    public bool enableSSL;
    public bool enableAnalytics;
    public string overrideServer = "";
    public BundlesData[]? bundlesData;

    /// <summary>How long the client waits for an answer the player waits on before it counts the connection as lost.</summary>
    public int replyTimeoutSeconds = 30;

    /// <summary>How long a battle waits for the next tick record before it counts the match connection as lost.</summary>
    public int tickTimeoutSeconds = 10;

    /// <summary>The largest server message the client takes; a larger one ends the connection.</summary>
    public int maxMessageBytes = 8 * 1024 * 1024;

    /// <summary>The taps of the hidden developer switch, one digit (1 or 2) per tap; empty disables it.</summary>
    public string devSwitchCode = "";

    /// <summary>Base address of every download of this edition.</summary>
    public string DownloadAddress => Utils.IsChinaZorv() ? downloadAddressChinaZorv : downloadAddress;

    /// <summary>The size of the first bundle of this exact name; 0 when there is none.</summary>
    public int GetBundleSize(string name) => GetBundleData(name)?.size ?? 0;

    /// <summary>The first entry of the bundle table of this exact name; null when there is none.</summary>
    public BundlesData? GetBundleData(string name)
    {
        if (bundlesData is null)
            return null;
        foreach (var bundle in bundlesData)
            if (bundle.name == name)
                return bundle;
        return null;
    }

    /// <summary>A test build (made with the build property VornelAutomatedTests) runs the automated tests whatever the file says.</summary>
#if VORNEL_AUTOMATED_TESTS
    public const bool AutomatedTestBuild = true;
#else
    public const bool AutomatedTestBuild = false;
#endif

    /// <summary>The build's properties from the content folder; null when the build has none.</summary>
    public static GlobalProperties? Load() => LoadFile(Path.Combine(Assets.ContentRoot, AssetName + ".json"));

    /// <summary>Properties from a JSON file; null when the file is absent or not a JSON object.</summary>
    public static GlobalProperties? LoadFile(string path)
    {
        if (!File.Exists(path))
            return null;
        var json = Json.DeserializeObject(File.ReadAllText(path));
        return json is null ? null : FromJson(json);
    }

    /// <summary>Fills the fields that the object names; the others keep their initial values.</summary>
    public static GlobalProperties FromJson(Dictionary<string, object?> json)
    {
        var p = new GlobalProperties();
        p.downloadAddress = Text(json, "downloadAddress") ?? p.downloadAddress;
        p.downloadAddressChinaZorv = Text(json, "downloadAddressChinaZorv") ?? p.downloadAddressChinaZorv;
        p.privacyPolicyUrl = Text(json, "privacyPolicyUrl") ?? p.privacyPolicyUrl;
        p.termsOfUseUrl = Text(json, "termsOfUseUrl") ?? p.termsOfUseUrl;
        p.contactUrl = Text(json, "contactUrl") ?? p.contactUrl;
        p.faqUrl = Text(json, "faqUrl") ?? p.faqUrl;
        p.blockingBundles = Texts(json, "blockingBundles");
        p.blockingBundlesInGame = Texts(json, "blockingBundlesInGame");
        p.blockingBundlesBoxOpen = Texts(json, "blockingBundlesBoxOpen");
        p.embeddedBundlesPriorities = Texts(json, "embeddedBundlesPriorities");
        if (json.TryGetValue("maxSizeEmbeddedBundlesMB", out var max))
            p.maxSizeEmbeddedBundlesMB = JsonData.LenientInt(max);
        p.buildBranch = Text(json, "buildBranch") ?? p.buildBranch;
        p.embeddedBundles = Texts(json, "embeddedBundles");
        p.buildNumber = Text(json, "buildNumber") ?? p.buildNumber;
        p.enableAutomatedTests = Bool(json, "enableAutomatedTests", p.enableAutomatedTests) || AutomatedTestBuild;
        p.forceAllBundlesEmbedded = Bool(json, "forceAllBundlesEmbedded", p.forceAllBundlesEmbedded);
        p.enableSSL = Bool(json, "enableSSL", p.enableSSL);
        p.enableAnalytics = Bool(json, "enableAnalytics", p.enableAnalytics);
        p.overrideServer = Text(json, "overrideServer") ?? p.overrideServer;
        p.devSwitchCode = Text(json, "devSwitchCode") ?? p.devSwitchCode;
        p.replyTimeoutSeconds = Positive(json, "replyTimeoutSeconds", p.replyTimeoutSeconds);
        p.tickTimeoutSeconds = Positive(json, "tickTimeoutSeconds", p.tickTimeoutSeconds);
        p.maxMessageBytes = Positive(json, "maxMessageBytes", p.maxMessageBytes);
        if (JsonData.ListOf(json.GetValueOrDefault("bundlesData")) is { } bundles)
        {
            var list = new List<BundlesData>();
            foreach (var item in bundles)
                if (JsonData.ObjectOf(item) is { } b)
                    list.Add(new BundlesData(JsonData.TextOf(b.GetValueOrDefault("name")) ?? "", JsonData.LenientInt(b.GetValueOrDefault("size")),
                        JsonData.TextOf(b.GetValueOrDefault("sha256")) ?? ""));
            p.bundlesData = list.ToArray();
        }
        return p;
    }

    private static int Positive(Dictionary<string, object?> json, string key, int fallback) =>
        json.TryGetValue(key, out var v) && JsonData.LenientInt(v) is > 0 and var value ? value : fallback;

    private static string? Text(Dictionary<string, object?> json, string key) => JsonData.TextOf(json.GetValueOrDefault(key));

    private static bool Bool(Dictionary<string, object?> json, string key, bool fallback) =>
        json.TryGetValue(key, out var v) ? JsonData.LenientBool(v) : fallback;

    private static List<string>? Texts(Dictionary<string, object?> json, string key)
    {
        if (JsonData.ListOf(json.GetValueOrDefault(key)) is not { } list)
            return null;
        var texts = new List<string>(list.Count);
        foreach (var item in list)
            if (item is string s)
                texts.Add(s);
        return texts;
    }
}

/// <summary>For one entity type, the asset folder of the object templates of that type.</summary>
public sealed class EntityTypeProperties
{
    public Entity.Type EntityType;
    public string SubFolder = "";
}

/// <summary>View data for the static tables: per entity type, where its templates live.</summary>
public class StaticDataEntitiesProperties
{
    public const string AssetName = "StaticDataEntitiesProperties";

    public List<EntityTypeProperties> Types = new();

    /// <summary>The first entry for this type; null when there is none.</summary>
    public EntityTypeProperties? GetTypeProperties(Entity.Type type)
    {
        foreach (var entry in Types)
            if (entry.EntityType == type)
                return entry;
        return null;
    }

    /// <summary>From "StaticDataEntitiesProperties.json" in the content folder; null when absent.</summary>
    public static StaticDataEntitiesProperties? Load() => LoadFile(DefaultPath());

    internal static string DefaultPath() => Path.Combine(Assets.ContentRoot, AssetName + ".json");

    /// <summary>
    /// {"Types": [{"EntityType": 7 or "Projectile", "SubFolder": "..."}]}; null when the file is absent or not an
    /// object. An entity type that names no kind fails with a format error.
    /// </summary>
    public static StaticDataEntitiesProperties? LoadFile(string path)
    {
        if (!File.Exists(path))
            return null;
        if (Json.DeserializeObject(File.ReadAllText(path)) is not { } json)
            return null;
        var result = new StaticDataEntitiesProperties();
        if (JsonData.ListOf(json.GetValueOrDefault("Types")) is { } types)
            foreach (var item in types)
                if (JsonData.ObjectOf(item) is { } entry)
                    result.Types.Add(new EntityTypeProperties
                    {
                        EntityType = ParseType(entry.GetValueOrDefault("EntityType")),
                        SubFolder = JsonData.TextOf(entry.GetValueOrDefault("SubFolder")) ?? "",
                    });
        return result;
    }

    private static Entity.Type ParseType(object? value)
    {
        if (value is string name && Enum.TryParse<Entity.Type>(name, false, out var named) && Enum.IsDefined(named))
            return named;
        if (value is long number && Enum.IsDefined((Entity.Type)number))
            return (Entity.Type)number;
        throw new FormatException($"{AssetName}: \"{value}\" is not an entity type");
    }
}
