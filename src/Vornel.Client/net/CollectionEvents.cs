using Vornel.Engine.Platform;

namespace Vornel;

// The server events that keep the player's collection in step: owned cards, unlocks, decks, factions, slots,
// opened boxes and the cards alliance members donated.

/// <summary>One owned card changed, or a new one arrived; the record's "uid" is required.</summary>
public class CardUpdateEvent : ServerEvent
{
    public string? uid;
    private Dictionary<string, object?>? _src;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        _src = src;
        uid = GetStringFromSource(src, "uid") ?? throw new InvalidDataException("CardUpdateEvent without \"uid\"");
    }

    public Dictionary<string, object?>? GetSrc() => _src;

    public override void Execute()
    {
        var user = Game.User!;
        if (uid == null)
            throw new InvalidDataException("CardUpdateEvent without \"uid\"");
        Card? card = null;
        foreach (var owned in user.cards)
        {
            if (owned.uid != uid)
                continue;
            card = owned;
            break;
        }
        if (card != null)
        {
            var wasUpgrading = card.IsUpgrading;
            card.Deserialize(_src);
            if (card.IsUpgrading != wasUpgrading)
                user.UpdateLocalNotifications();
        }
        else
        {
            card = new Card(_src);
            user.cards.Add(card);
            user.AddCardToDictionnary(card);
            user.AddCardToProxies(card);
        }
        base.Execute();
    }
}

/// <summary>A card became available; the hub shows one unlock popup per entry, oldest first.</summary>
public class CardUnlockEvent : ServerEvent
{
    public string? uid;

    public override void Deserialize(Dictionary<string, object?>? src) =>
        uid = GetStringFromSource(src, "uid") ?? throw new InvalidDataException("CardUnlockEvent without \"uid\"");

    public override void Execute()
    {
        base.Execute();
        (Game.UnlockedUnits ??= new List<string>()).Add(uid!);
    }
}

/// <summary>One deck of one faction changed; a faction or deck the player does not have fails.</summary>
public class DeckUpdateEvent : ServerEvent
{
    public long index;
    public string? faction;
    private Dictionary<string, object?>? _src;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        _src = src;
        UpdateFromSource(src, "index", ref index);
        UpdateFromSource(src, "faction", ref faction);
    }

    public override void Execute()
    {
        Faction? owner = null;
        foreach (var f in Game.User!.factions)
        {
            if (f.uid != faction)
                continue;
            owner = f;
            break;
        }
        if (owner == null)
            throw new InvalidDataException("DeckUpdateEvent for a faction the player does not have");
        var position = checked((int)index);
        if (position < 0 || position >= owner.decks.Count)
            throw new InvalidDataException("DeckUpdateEvent for a deck the faction does not have");
        owner.decks[position].Deserialize(_src);
        base.Execute();
    }
}

/// <summary>One faction's progress changed; a faction the player does not have fails.</summary>
public class FactionUpdateEvent : ServerEvent
{
    public string? factionUid;
    private Dictionary<string, object?>? _src;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        _src = src;
        UpdateFromSource(src, "uid", ref factionUid);
    }

    public override void Execute()
    {
        var faction = Game.User!.GetFactionByUid(factionUid)
                      ?? throw new InvalidDataException("FactionUpdateEvent for a faction the player does not have");
        faction.Deserialize(_src);
        base.Execute();
    }
}

/// <summary>One slot changed ("index" required); after a watched video ("isVideoAd", any value) the
/// video-watched popup opens.</summary>
public class SlotUpdateEvent : ServerEvent
{
    private Dictionary<string, object?>? _src;

    public override void Deserialize(Dictionary<string, object?>? src) => _src = src;

    public Dictionary<string, object?>? GetSrc() => _src;

    public override void Execute()
    {
        if (_src == null || !_src.TryGetValue("index", out var index))
            throw new InvalidDataException("SlotUpdateEvent without \"index\"");
        Game.User!.FindSlotByIndex(ToInt(index))?.Deserialize(_src);
        if (_src.ContainsKey("isVideoAd") && Game.UI is { } ui && ui.references?.videoWatchedPopupControl is { } template)
            ui.AddWindow(WindowsManager.MenuLayer.Popup, Control.Clone(template));
        base.Execute();
    }
}

/// <summary>The contents of an opened box, for the box-opening scene.</summary>
public class OpenPackEvent : ServerEvent
{
    public string? packUid;
    public long gold;
    public long gems;
    public Dictionary<string, object?>? cards;
    public Dictionary<string, object?>? skins;
    public string? specificFaction;
    public string? err;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "uid", ref packUid);
        UpdateFromSource(src, "gold", ref gold);
        UpdateFromSource(src, "gems", ref gems);
        UpdateFromSource(src, "cards", ref cards);
        UpdateFromSource(src, "skins", ref skins);
        UpdateFromSource(src, "faction", ref specificFaction);
        UpdateFromSource(src, "err", ref err);
    }

    public override void Execute()
    {
        if (Game.GlobalProperties?.enableAnalytics == true)
            PlatformServices.Analytics.CustomEvent("PackOpen", new Dictionary<string, object?> { ["id"] = packUid });
        base.Execute();
    }
}

/// <summary>Alliance members donated to the player's card request: the client asks for the cards.</summary>
public class CardsAvailableEvent : ServerEvent
{
    public string? uid;
    public bool justConnected;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "uid", ref uid);
        UpdateFromSource(src, "justConnected", ref justConnected);
    }

    public override void Execute()
    {
        string? feedId = null;
        var playerId = Game.User?.id;
        if (Game.Alliance is { } alliance)
            foreach (object item in alliance.feed)
                if (item is AllianceFeedItem { type: "cardReq" } request && request.mid == playerId)
                {
                    feedId = request.id;
                    break;
                }
        var blank = new Game.CardAvailableInfo { justConnected = justConnected };
        if (feedId != null)
        {
            Game.Send(new AllianceTakeCards(feedId));
            Game.CardInfo = blank;
        }
        else
        {
            Game.CardInfo = blank;
            Game.Send(new AllianceTakeCards(null));
        }
        base.Execute();
    }
}

/// <summary>What was taken of the player's card request, and from whom.</summary>
public class CardsReceivedEvent : ServerEvent
{
    public string? request;
    public long count;
    public long maxi;
    public long taken;
    public Dictionary<string, object?>? contrib;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "request", ref request);
        UpdateFromSource(src, "count", ref count);
        UpdateFromSource(src, "maxi", ref maxi);
        UpdateFromSource(src, "taken", ref taken);
        UpdateFromSource(src, "contrib", ref contrib);
    }

    public override void Execute()
    {
        var contributor = Game.Texts?.GetText("your_allies") ?? "your_allies";
        if (contrib is { Count: 1 } && Game.Alliance?.GetMemberById(contrib.Keys.First()) is { name: { } name })
        {
            var hash = name.IndexOf('#');
            contributor = hash < 0 ? name : name[..hash];
        }
        // Taken from the record the donation notice left, which is there unless the server answers unasked.
        Game.CardInfo = new Game.CardAvailableInfo
        {
            justConnected = Game.CardInfo?.justConnected ?? false,
            uid = request,
            count = checked((int)count),
            maxi = checked((int)maxi),
            taken = checked((int)taken),
            contributorName = contributor,
        };
        base.Execute();
    }
}
