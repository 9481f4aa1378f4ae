using Vornel.Engine;

namespace Vornel.Client.Data;

/// <summary>
/// The tables embedded in the build: one text asset per table and the locale text tables, read from the build's
/// "data" folder. Each asset's name is also the file name (plus ".json") of its downloaded copy.
/// </summary>
public class StaticDataReferences
{
    public const string AssetName = "StaticDataReferences";
    public const string FolderName = "data";
    public const string LocalePrefix = "texts_";

    public TextAsset? constants, cards, entities, attacks, ultras, packs, factions, upgrades, leagues, missions;
    public TextAsset? purchases, achievements, perks, campaigns, skins, dailygoals, factionLevels, playerLevels;
    public TextAsset? forest, winter, urban, desert;
    public TextAsset[] locales = Array.Empty<TextAsset>();

    /// <summary>The build's data folder: "data" under the content folder.</summary>
    public static string DefaultFolder => Path.Combine(Assets.ContentRoot, FolderName);

    /// <summary>The build's references; null when the build has no data folder.</summary>
    public static StaticDataReferences? Load() => LoadFolder(DefaultFolder);

    /// <summary>
    /// The references of a data folder: "{table}.json" for each table (a table without its file stays unset) and
    /// every "texts_*.json" as a locale, by name. Null when the folder does not exist.
    /// </summary>
    public static StaticDataReferences? LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
            return null;
        TextAsset? Read(string name)
        {
            var path = Path.Combine(folder, name + ".json");
            return File.Exists(path) ? new TextAsset(path, File.ReadAllBytes(path)) : null;
        }
        var r = new StaticDataReferences
        {
            constants = Read(nameof(constants)),
            cards = Read(nameof(cards)),
            entities = Read(nameof(entities)),
            attacks = Read(nameof(attacks)),
            ultras = Read(nameof(ultras)),
            packs = Read(nameof(packs)),
            factions = Read(nameof(factions)),
            upgrades = Read(nameof(upgrades)),
            leagues = Read(nameof(leagues)),
            missions = Read(nameof(missions)),
            purchases = Read(nameof(purchases)),
            achievements = Read(nameof(achievements)),
            perks = Read(nameof(perks)),
            campaigns = Read(nameof(campaigns)),
            skins = Read(nameof(skins)),
            dailygoals = Read(nameof(dailygoals)),
            factionLevels = Read(nameof(factionLevels)),
            playerLevels = Read(nameof(playerLevels)),
            forest = Read(nameof(forest)),
            winter = Read(nameof(winter)),
            urban = Read(nameof(urban)),
            desert = Read(nameof(desert)),
        };
        var localeFiles = Directory.GetFiles(folder, LocalePrefix + "*.json");
        Array.Sort(localeFiles, StringComparer.Ordinal);
        r.locales = Array.ConvertAll(localeFiles, f => new TextAsset(f, File.ReadAllBytes(f)));
        return r;
    }

    /// <summary>Every asset, in download order: the tables, then the locales. Unset tables are left out.</summary>
    public List<TextAsset> Data()
    {
        var list = new List<TextAsset>();
        foreach (var asset in new[]
                 {
                     constants, cards, entities, attacks, ultras, packs, factions, upgrades, leagues, missions, campaigns,
                     purchases, achievements, perks, skins, dailygoals, factionLevels, playerLevels, forest, winter,
                     urban, desert,
                 })
            if (asset is not null)
                list.Add(asset);
        list.AddRange(locales);
        return list;
    }
}
