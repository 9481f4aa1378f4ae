namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>One deck of a faction: an ordered row of card positions, with the set of the cards it holds.</summary>
public class Deck : ServerObject
{
    public int index;
    public string? name;
    public string? faction;

    /// <summary>The positions in the server's order; a new list after every update that carries "cards".</summary>
    public ObservableList<DeckCard> cards = new(false);

    private readonly HashSet<string> _cardsSet = new();

    public Deck(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    /// <summary>The faction holding the deck, through which it reaches the profile; set when the faction adds it.</summary>
    public Faction? Owner { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "index", ref index);
        ProfileFields.Read(src, "name", ref name);
        ProfileFields.Read(src, "faction", ref faction);
        if (GetListFromSource(src, "cards") is { } list)
        {
            var fresh = new ObservableList<DeckCard>(false);
            foreach (var item in list)
                fresh.Add(new DeckCard(item as Dictionary<string, object?>));
            var old = cards;
            for (var p = 0; p < old.Count && p < fresh.Count; p++)
                fresh[p].TakeSubscribersIfSame(old[p]);
            old.Clear();
            cards = fresh;
        }
        OnDeckChanged();
    }

    public void OnDeckChanged()
    {
        _cardsSet.Clear();
        foreach (var position in cards)
            if (!string.IsNullOrEmpty(position.uid.Value))
                _cardsSet.Add(position.uid.Value);
    }

    /// <summary>Puts a card into a position (the deck editor) and tells the army tab of the unsent edit.</summary>
    public void ChangeDeck(int position, string? cardUid)
    {
        cards[position].uid.Value = cardUid;
        OnDeckChanged();
        Owner?.Owner?.Events()?.onEditDeck?.Invoke(position, cardUid!);
    }

    public bool Contains(string? cardUid) => cardUid != null && _cardsSet.Contains(cardUid);

    /// <summary>The uid of the deck's base building: the first position whose card is a building; null when none.</summary>
    public string? BaseName
    {
        get
        {
            var table = Owner?.Owner?.Tables?.cards;
            foreach (var position in cards)
            {
                var cardUid = position.uid.Value;
                if (cardUid != null && table != null && table.TryGetValue(cardUid, out var record)
                    && record.type == Vornel.Sim.Entity.Type.Building)
                    return cardUid;
            }
            return null;
        }
    }

    /// <summary>
    /// The deck as match set-up data: one entry per filled position whose card the player owns, by ascending
    /// index, each {"uid", "level", "skin" (never null), "index"}. <see cref="cards"/> keeps its order.
    /// </summary>
    public List<object?> ToGenericList()
    {
        var sorted = new List<DeckCard>(cards);
        sorted.Sort((a, b) => (int)a.index - (int)b.index);
        var result = new List<object?>(sorted.Count);
        foreach (var position in sorted)
        {
            var cardUid = position.uid.Value;
            if (string.IsNullOrEmpty(cardUid) || Owner?.Owner?.FindCardByUid(cardUid) is not { } owned)
                continue;
            result.Add(new Dictionary<string, object?>
            {
                ["uid"] = owned.uid,
                ["level"] = owned.level.Value,
                ["skin"] = owned.skin.Value ?? "",
                ["index"] = (int)position.index,
            });
        }
        return result;
    }
}

/// <summary>One position of a deck: the card in it (none or empty for an empty position) and its index.</summary>
public class DeckCard : ServerObject, IComparable
{
    /// <summary>Replaced only to carry subscribers over to the next copy of an unchanged position.</summary>
    public ObservableProperty<string?> uid { get; private set; } = new();

    public long index;

    public DeckCard(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", uid);
        ProfileFields.Read(src, "index", ref index);
    }

    /// <summary>Against a JSON object: this index compared with its "index"; 0 for anything else.</summary>
    public int CompareTo(object? obj) =>
        obj is Dictionary<string, object?> other ? index.CompareTo(GetLongFromSource(other, "index")) : 0;

    /// <summary>
    /// When the old position holds the same card (none and empty read alike), this position takes over its
    /// value holder, so screens bound to the old position hear this one's changes; no change is raised.
    /// </summary>
    internal void TakeSubscribersIfSame(DeckCard old)
    {
        if ((old.uid.Value ?? "") != (uid.Value ?? ""))
            return;
        (uid, old.uid) = (old.uid, uid);
    }
}
