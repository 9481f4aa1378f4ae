namespace Vornel.Engine.UI.Text;

/// <summary>
/// The inline sprites of the text sheet: index 0..63 and the name of each, and the extra names screens write. A
/// sheet whose entries carry other names is still addressed by these names through the index, and the reverse.
/// </summary>
public static class TextSprites
{
    /// <summary>Index order of the text sheet. Index 29 keeps the name "Timer" but its picture is the gem.</summary>
    public static readonly IReadOnlyList<string> Names = BuildNames();

    public const int GEM_INDEX = 29;

    private static readonly Dictionary<string, int> _indexByName = BuildIndex();

    /// <summary>Names screens use for entries that the table calls otherwise.</summary>
    private static readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal)
    {
        ["Helicopter"] = "Heli",
        ["Airplane"] = "Air",
    };

    private static string[] BuildNames()
    {
        var names = new List<string>
        {
            "Upgrade", "None", "Cost", "Infantry", "Truck", "Tank", "Air", "Building",
            "CommonTibble", "RareTibble", "EpicTibble", "LegendaryTibble", "None1", "None2", "Time", "Population",
            "TraitStealth", "TraitAim", "TraitResist", "TraitSquadUp", "TraitMedic", "TraitRepair", "TraitManPower",
            "Deployable", "BlueFaction", "BlackFaction", "RedFaction", "RedFactionEmpty", "TraitSelfHealing", "Timer",
            "None3", "None4",
        };
        for (var i = 1; i <= 25; i++)
            names.Add("League" + i);
        names.AddRange(["TimerWhite", "VIP", "Gold", "Honor", "Heli", "Heavy", "GoldDesaturate"]);
        return names.ToArray();
    }

    private static Dictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Names.Count; i++)
            d.TryAdd(Names[i], i);
        // The gem is drawn at the timer's index.
        d.TryAdd("Gem", GEM_INDEX);
        return d;
    }

    /// <summary>The table's index for a name or one of its aliases; -1 for a name outside the table.</summary>
    public static int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_aliases.TryGetValue(name, out var target))
            name = target;
        return _indexByName.GetValueOrDefault(name, -1);
    }

    /// <summary>The entry at an index of the sheet; null when the sheet has none there.</summary>
    public static Sprite? Find(SpriteSheet? sheet, int index) => sheet?.At(index);

    /// <summary>
    /// The entry of a name: the sheet's own name (or alias) first, then the alias table, then the table's index.
    /// Null when nothing matches: a missing sprite draws nothing.
    /// </summary>
    public static Sprite? Find(SpriteSheet? sheet, string name)
    {
        if (sheet is null || string.IsNullOrEmpty(name))
            return null;
        if (sheet.Find(name) is { } own)
            return own;
        if (_aliases.TryGetValue(name, out var target) && sheet.Find(target) is { } aliased)
            return aliased;
        var index = IndexOf(name);
        return index >= 0 ? sheet.At(index) : null;
    }
}
