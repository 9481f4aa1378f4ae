/*
 * Gives typed access to one box type's row, converting each column on first request and keeping
 * the result in a nullable field. Nothing is checked at construction, so a missing key fails only
 * when its property is first read. The display name and card totals are worked out from those
 * properties on every call.
 */
namespace Vornel.Client.Data;

/// <summary>One row of the "packs" table: a type of box.</summary>
public class PackData : JsonData
{
    private string? _uid;
    /// <summary>
    /// Null means not read yet, so a stored 0 is cached like any other value.
    /// </summary>
    private int? _cost, _gemCost, _factionFee, _gold;
    private int? _minCommon, _maxCommon, _minRare, _maxRare, _minEpic, _maxEpic, _minLegendary, _maxLegendary;
    private int? _unlockHours, _unlockCost;
    private bool? _mayContainSkins;
    private double? _skinsOddPercentage;

    public PackData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? uid => ReadText(ref _uid, "uid");
    public int cost => ReadInt(ref _cost, "cost");
    public int GemCost => ReadInt(ref _gemCost, "gemCost");
    public int FactionFee => ReadInt(ref _factionFee, "factionFee");
    public int gold => ReadInt(ref _gold, "gold");
    /// <summary>
    /// Card counts are whole numbers here, unlike the league columns of the same names, which are
    /// divided by 100; a fractional 2.5 would round to 2.
    /// </summary>
    public int minCommon => ReadInt(ref _minCommon, "min_common");
    public int maxCommon => ReadInt(ref _maxCommon, "max_common");
    public int minRare => ReadInt(ref _minRare, "min_rare");
    public int maxRare => ReadInt(ref _maxRare, "max_rare");
    public int minEpic => ReadInt(ref _minEpic, "min_epic");
    public int maxEpic => ReadInt(ref _maxEpic, "max_epic");
    public int minLegendary => ReadInt(ref _minLegendary, "min_legendary");
    public int maxLegendary => ReadInt(ref _maxLegendary, "max_legendary");

    /// <summary>Hours a box of this type needs to unlock in a slot.</summary>
    public int UnlockHours => ReadInt(ref _unlockHours, "unlock");

    /// <summary>Gems to open a received box at once.</summary>
    public int UnlockCost => ReadInt(ref _unlockCost, "unlockCost");

    public bool mayContainSkins => ReadBool(ref _mayContainSkins, "skins");

    /// <summary>Chance of a skin in percent; the row stores a fraction.</summary>
    public double skinsOddPercentage => _skinsOddPercentage ??= LenientDouble(Get("skinsOdd")) * 100.0;

    /// <summary>
    /// Uids outside the listed ones build their text key from the pattern: "abc" looks up
    /// "pack_abc_name".
    /// </summary>
    public string Name => DataTexts.Get(uid switch
    {
        "factpack_bl" => "blue_pack",
        "factpack_rd" => "red_pack",
        "factpack_bk" => "black_pack",
        "rare" => "rare_pack",
        "epic" => "epic_pack",
        "legendary" => "legendary_pack",
        _ => string.Format("pack_{0}_name", uid),
    });

    /// <summary>
    /// Needs all four rarity columns; one missing key fails the whole sum.
    /// </summary>
    public int TotalCardMin => minCommon + minRare + minEpic + minLegendary;
    public int TotalCardMax => maxCommon + maxRare + maxEpic + maxLegendary;
}
