using Vornel.Data;
using Vornel.Engine;
using Vornel.Engine.Storage;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// The store of the static game data. Reads each table's text, from a downloaded copy in the cache folder when
/// there is one and downloaded data is on, else from the build; then builds typed records, the derived tables
/// and the dictionary the battle simulation is created from. A failure names its table
/// (<see cref="StaticDataException"/>).
/// </summary>
public partial class StaticData
{
    /// <summary>Table names in reading order.</summary>
    private static readonly string[] RawOrder =
    {
        "constants", "cards", "entities", "attacks", "packs", "purchases", "ultras", "achievements", "factions",
        "missions", "forest", "winter", "urban", "desert", "perks", "playerLevels", "factionLevels", "leagues",
        "campaigns", "upgrades", "skins", "dailygoals",
    };

    public static readonly string[] MapNames = SimulationStaticData.MapNames;

    private readonly string? _embeddedFolder;

    /// <summary>Whether tables are taken from the cache folder when a file is there.</summary>
    public bool useDownloadedData;

    private StaticDataReferences? _references;
    private Task<StaticDataReferences?>? _resourceRequest;
    private Task<StaticDataEntitiesProperties?>? _staticDataEntitiesPropertiesRequest;
    public StaticDataEntitiesProperties? entitiesProperties;

    private readonly Dictionary<string, string?> _rawTexts = new();

    /// <param name="embeddedFolder">
    /// The folder of the embedded tables; by default the build's "data" folder under the content folder.
    /// </param>
    public StaticData(string? embeddedFolder = null)
    {
        _embeddedFolder = embeddedFolder;
    }

    /// <summary>A store built at once from a folder of tables, with no downloaded data (tools, tests).</summary>
    public static StaticData FromFolder(string folder)
    {
        var data = new StaticData(folder);
        data.Build();
        return data;
    }

    /// <summary>The folder of downloaded table files: "data" under the cache folder.</summary>
    public string? CacheFolder { get; private set; }

    /// <summary>The signed-in player's profile, for the records that measure the player's progress.</summary>
    public IPlayerProgress? Profile { get; set; }

    private string EmbeddedFolder => _embeddedFolder ?? StaticDataReferences.DefaultFolder;

    internal static StaticData Require(StaticData? store) =>
        store ?? throw new InvalidOperationException("record was not built by a static data store");

    public void Initialize(bool sync, string? cacheRoot = null)
    {
        CacheFolder = Path.Combine(cacheRoot ?? AppPaths.CacheFolder, "data");
        Directory.CreateDirectory(CacheFolder);
        var path = StaticDataEntitiesProperties.DefaultPath();
        if (sync)
            entitiesProperties = StaticDataEntitiesProperties.LoadFile(path);
        else
            _staticDataEntitiesPropertiesRequest = Task.Run(() => StaticDataEntitiesProperties.LoadFile(path));
    }

    /// <summary>After an asynchronous <see cref="Initialize"/>: whether the entity display properties are in.</summary>
    public bool IsInitialized()
    {
        var request = _staticDataEntitiesPropertiesRequest;
        if (request is null)
            return true;
        if (!request.IsCompleted)
            return false;
        _staticDataEntitiesPropertiesRequest = null;
        entitiesProperties = request.IsCompletedSuccessfully ? request.Result : null;
        if (request.Exception is { } e)
            throw new StaticDataException(StaticDataEntitiesProperties.AssetName, e.InnerException?.Message ?? e.Message, e.InnerException);
        return true;
    }

    /// <summary>Polled once per frame: starts loading the references on the first call, true once they are in.</summary>
    public bool LoadReferences()
    {
        if (_resourceRequest is null)
        {
            var folder = EmbeddedFolder;
            _resourceRequest = Task.Run(() => StaticDataReferences.LoadFolder(folder));
            return false;
        }
        if (!_resourceRequest.IsCompleted)
            return false;
        var request = _resourceRequest;
        _resourceRequest = null;
        if (request.Exception is { } e)
            throw new StaticDataException(StaticDataReferences.AssetName, e.InnerException?.Message ?? e.Message, e.InnerException);
        _references = request.Result;
        return true;
    }

    public void LoadReferencesSync()
    {
        _references ??= StaticDataReferences.LoadFolder(EmbeddedFolder);
    }

    /// <summary>The JSON text of one table or locale table: the downloaded copy when used and present, else the build's.</summary>
    public string? GetContent(string assetName)
    {
        if (_references is null)
            return null;
        if (useDownloadedData && CacheFolder is not null)
        {
            var path = Path.Combine(CacheFolder, assetName + ".json");
            if (File.Exists(path))
            {
                Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "Reading {0} from cache in folder {1}", assetName, CacheFolder);
                try
                {
                    return File.ReadAllText(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new StaticDataException(assetName, "the downloaded copy cannot be read: " + e.Message, e);
                }
            }
        }
        Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "Reading {0} embedded", assetName);
        foreach (var asset in _references.Data())
            if (asset.Name == assetName)
                return asset.Text;
        throw new StaticDataException(assetName, "no such table in the build's data");
    }

    /// <summary>The names of the locale tables, in order; null before the references are loaded.</summary>
    public IEnumerable<string>? GetLocalizationDataNames()
    {
        if (_references is null)
            return null;
        return Array.ConvertAll(_references.locales, l => l.Name);
    }

    /// <summary>Reads the text of every table.</summary>
    public void LoadAllRaw()
    {
        using var _ = new SimpleScopeProfiler("LoadAllRaw");
        foreach (var table in RawOrder)
        {
            var references = _references ?? throw new StaticDataException(table, "the build's data is not loaded");
            var asset = ReferenceOf(references, table) ?? throw new StaticDataException(table, "missing from the build's data");
            _rawTexts[table] = GetContent(asset.Name);
        }
    }

    private static TextAsset? ReferenceOf(StaticDataReferences r, string table) => table switch
    {
        "constants" => r.constants,
        "cards" => r.cards,
        "entities" => r.entities,
        "attacks" => r.attacks,
        "ultras" => r.ultras,
        "packs" => r.packs,
        "factions" => r.factions,
        "upgrades" => r.upgrades,
        "leagues" => r.leagues,
        "missions" => r.missions,
        "purchases" => r.purchases,
        "achievements" => r.achievements,
        "perks" => r.perks,
        "campaigns" => r.campaigns,
        "skins" => r.skins,
        "dailygoals" => r.dailygoals,
        "factionLevels" => r.factionLevels,
        "playerLevels" => r.playerLevels,
        "forest" => r.forest,
        "winter" => r.winter,
        "urban" => r.urban,
        "desert" => r.desert,
        _ => null,
    };

    /// <summary>The synchronous path: references, texts and every build step in one call.</summary>
    public void Build()
    {
        LoadReferencesSync();
        LoadAllRaw();
        foreach (var _ in BuildAsync())
        {
        }
    }

    /// <summary>Releases the references and the table texts; the built tables stay.</summary>
    public void UnloadReferences()
    {
        _rawTexts.Clear();
        _references = null;
    }
}
