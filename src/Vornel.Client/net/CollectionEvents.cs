namespace Vornel.Client.Net;

// The server events of the collection that the screens read: an owned card's change and an opened box.

/// <summary>One owned card changed, or a new one arrived; the record's "uid" is required.</summary>
public class CardUpdateEvent : ServerEvent<Protocol.CardUpdateEvent>
{
    public string? uid;
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.CardUpdateEvent e)
    {
        uid = e.Uid ?? throw new InvalidDataException("CardUpdateEvent without \"uid\"");
        _src = WireFields.Of(e);
    }

    public Dictionary<string, object?>? GetSrc() => _src;
}

/// <summary>The contents of an opened box, for the box-opening scene.</summary>
public class OpenPackEvent : ServerEvent<Protocol.OpenPackEvent>
{
    public string? packUid;
    public long gold;
    public long gems;
    public Dictionary<string, object?>? cards;
    public Dictionary<string, object?>? skins;
    public string? specificFaction;
    public string? err;

    protected override void Read(Protocol.OpenPackEvent e)
    {
        packUid = e.Uid;
        gold = e.Gold ?? 0;
        gems = e.Gems ?? 0;
        cards = WireFields.Dictionary(e.Cards);
        skins = WireFields.Dictionary(e.Skins);
        specificFaction = e.Faction;
        err = e.Err;
    }
}
