namespace Vornel;

/// <summary>Stand-in until the boxes land: what the box-opening scene is given.</summary>
public class BoxOpenScene
{
    public class BoxOpenSceneData
    {
        public List<Pack.PackElement> elements = new();
        public string? boxUid;
        public int gold = -1;
        public int gems = -1;
        public bool canOpenAnother = true;
        public string? selectedCards;
        public string? selectedSkins;
        public bool isTutorial;
        public string? specificFaction;
        public bool fromPurchaseData;
    }

    /// <summary>The box of a server pack opening: its cards and skins with their quantities, its gold and gems.</summary>
    public static BoxOpenSceneData GetDataFromOpenPackEvent(OpenPackEvent e)
    {
        var data = new BoxOpenSceneData
        {
            boxUid = e.packUid,
            gold = (int)e.gold,
            gems = (int)e.gems,
            specificFaction = e.specificFaction,
            canOpenAnother = true,
        };
        if (e.cards != null)
            foreach (var (uid, count) in e.cards)
                data.elements.Add(new Pack.PackElement(uid, Count(count), Pack.PackElement.PackElementType.Card, -1, -1));
        if (e.skins != null)
            foreach (var (uid, count) in e.skins)
                data.elements.Add(new Pack.PackElement(uid, Count(count), Pack.PackElement.PackElementType.Skin, -1, -1));
        return data;
    }

    // A malformed quantity counts as none rather than failing the opening.
    private static int Count(object? value) => value switch
    {
        long l => (int)Math.Clamp(l, 0, int.MaxValue),
        int i => i,
        double d when double.IsFinite(d) => (int)Math.Clamp(d, 0, int.MaxValue),
        _ => 0,
    };
}

/// <summary>Stand-in until the boxes land: the answer to "OpenPack".</summary>
public class OpenPackEvent : ServerEvent
{
    public string? packUid;
    public long gold;
    public long gems;
    public Dictionary<string, object?>? cards;
    public Dictionary<string, object?>? skins;
    public string? specificFaction;

    /// <summary>Set when the pack was not opened.</summary>
    public string? err;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "uid", ref packUid);
        UpdateFromSource(src, "gold", ref gold);
        UpdateFromSource(src, "gems", ref gems);
        if (src?.ContainsKey("cards") == true)
            cards = Utils.TryGetDict(src["cards"]);
        if (src?.ContainsKey("skins") == true)
            skins = Utils.TryGetDict(src["skins"]);
        UpdateFromSource(src, "faction", ref specificFaction);
        UpdateFromSource(src, "err", ref err);
    }
}
