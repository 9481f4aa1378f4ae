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
