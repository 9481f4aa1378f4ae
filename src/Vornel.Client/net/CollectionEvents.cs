/*
 * Applies server pushes to the player's state in two steps: Read copies the typed record into
 * fields, then Execute uses those fields, so Execute relies on Read having run. The card, deck,
 * faction and slot events also keep the record as a dictionary, which the matching object under
 * Game.User deserializes in place. Two events share Game.CardInfo: CardsAvailableEvent puts a
 * fresh one there and asks for the cards, and CardsReceivedEvent later replaces it with the
 * amounts and the contributor's name. An Execute that throws does not reach its base call.
 */
using Vornel.Engine.Platform;

namespace Vornel.Client.Net;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

// The server events that keep the player's collection in step: owned cards, unlocks, decks, factions, slots,
// opened boxes and the cards alliance members donated.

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

    public override void Execute()
    {
        var user = Game.User!;
        // Checked again because uid is a public field that can be set without going through Read.
        if (uid == null)
            throw new InvalidDataException("CardUpdateEvent without \"uid\"");
        // Stays null when no owned card has this uid, which is what marks the card as new below.
        // The first match wins.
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
            // Read before Deserialize, which overwrites the card in place. Notifications are
            // refreshed only when the flag flips: false to true or true to false does it, true to
            // true does not.
            var wasUpgrading = card.IsUpgrading;
            card.Deserialize(_src);
            if (card.IsUpgrading != wasUpgrading)
                user.UpdateLocalNotifications();
        }
        else
        {
            card = new Card(_src);
            // A new card has to be entered in the list, the dictionary and the proxies alike;
            // leaving one out would make them disagree about what the player owns.
            user.cards.Add(card);
            user.AddCardToDictionnary(card);
            user.AddCardToProxies(card);
        }
        base.Execute();
    }
}

/// <summary>A card became available; the hub shows one unlock popup per entry, oldest first.</summary>
public class CardUnlockEvent : ServerEvent<Protocol.CardUnlockEvent>
{
    public string? uid;

    protected override void Read(Protocol.CardUnlockEvent e) =>
        uid = e.Uid ?? throw new InvalidDataException("CardUnlockEvent without \"uid\"");

    public override void Execute()
    {
        // The base runs first here, so the uid joins the list only after it returns. Appending
        // keeps arrival order, and a uid that comes twice is listed twice.
        base.Execute();
        (Game.UnlockedUnits ??= new List<string>()).Add(uid!);
    }
}

/// <summary>One deck of one faction changed; a faction or deck the player does not have fails.</summary>
public class DeckUpdateEvent : ServerEvent<Protocol.DeckUpdateEvent>
{
    public long index;
    public string? faction;
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.DeckUpdateEvent e)
    {
        _src = WireFields.Of(e);
        // A record without an index addresses deck 0.
        index = e.Index ?? 0;
        faction = e.Faction;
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
        // The checked cast throws on an index too large for an int. Unchecked, 4294967296 would
        // wrap to 0, pass the range test and overwrite the first deck. A small negative such as -1
        // survives the cast and is refused by the range test.
        var position = checked((int)index);
        if (position < 0 || position >= owner.decks.Count)
            throw new InvalidDataException("DeckUpdateEvent for a deck the faction does not have");
        owner.decks[position].Deserialize(_src);
        base.Execute();
    }
}

/// <summary>One faction's progress changed; a faction the player does not have fails.</summary>
public class FactionUpdateEvent : ServerEvent<Protocol.FactionUpdateEvent>
{
    public string? factionUid;
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.FactionUpdateEvent e)
    {
        factionUid = e.Uid;
        _src = WireFields.Of(e);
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
public class SlotUpdateEvent : ServerEvent<Protocol.SlotUpdateEvent>
{
    /// <summary>
    /// The typed record answers for the index and the video flag, while the dictionary beside it
    /// feeds Deserialize.
    /// </summary>
    private Protocol.SlotUpdateEvent? _slot;
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.SlotUpdateEvent e)
    {
        _slot = e;
        _src = WireFields.Of(e);
    }

    public Dictionary<string, object?>? GetSrc() => _src;

    /// <summary>The slot as the server sent it.</summary>
    public Protocol.SlotUpdateEvent? Slot => _slot;

    public override void Execute()
    {
        // Also fails when Read has not run, since the slot is then null. An index of 0 is
        // accepted; only a missing one throws.
        if (_slot?.Index is not { } index)
            throw new InvalidDataException("SlotUpdateEvent without \"index\"");
        // Unlike an unknown deck or faction, a slot that is not found is passed over, and the
        // popup and the base call still follow.
        Game.User!.FindSlotByIndex(WireFields.Int(index))?.Deserialize(_src);
        // Without a UI or a template no popup opens. The window is a clone, so the template stays
        // available for the next video.
        if (_slot.IsVideoAd != null && Game.UI is { } ui && ui.references?.videoWatchedPopupControl is { } template)
            ui.AddWindow(WindowsManager.MenuLayer.Popup, Control.Clone(template));
        base.Execute();
    }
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

    public override void Execute()
    {
        // Missing global properties count as analytics being off. The box's contents are not
        // applied here; they stay in the fields for whoever reads the event.
        if (Game.GlobalProperties?.enableAnalytics == true)
            PlatformServices.Analytics.CustomEvent("PackOpen", new Dictionary<string, object?> { ["id"] = packUid });
        base.Execute();
    }
}

/// <summary>Alliance members donated to the player's card request: the client asks for the cards.</summary>
public class CardsAvailableEvent : ServerEvent<Protocol.CardsAvailableEvent>
{
    public string? uid;
    public bool justConnected;

    protected override void Read(Protocol.CardsAvailableEvent e)
    {
        uid = e.Uid;
        justConnected = e.JustConnected ?? false;
    }

    public override void Execute()
    {
        // Remains null when there is no alliance or its feed holds no card request by this player;
        // the cards are then asked for with a null id.
        string? feedId = null;
        var playerId = Game.User?.id;
        if (Game.Alliance is { } alliance)
            foreach (object item in alliance.feed)
                if (item is AllianceFeedItem { type: "cardReq" } request && request.mid == playerId)
                {
                    feedId = request.id;
                    break;
                }
        // Carries only justConnected; CardsReceivedEvent copies that flag into the record that
        // replaces this one.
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
public class CardsReceivedEvent : ServerEvent<Protocol.CardsReceivedEvent>
{
    public string? request;
    public long count;
    public long maxi;
    public long taken;
    public Dictionary<string, object?>? contrib;

    protected override void Read(Protocol.CardsReceivedEvent e)
    {
        request = e.Request;
        count = e.Count ?? 0;
        maxi = e.Maxi ?? 0;
        taken = e.Taken ?? 0;
        contrib = WireFields.Dictionary(e.Contrib);
    }

    public override void Execute()
    {
        ITextTable? texts = Game.Texts;
        // Falls back to the key itself when no texts are loaded. This general wording stays unless
        // exactly one contributor is found in the alliance with a name.
        var contributor = texts?.GetText("your_allies") ?? "your_allies";
        if (contrib is { Count: 1 } && Game.Alliance?.GetMemberById(contrib.Keys.First()) is { name: { } name })
        {
            // The name is cut at its first '#': "Rook#42" has it at 4 and gives "Rook", while
            // "Rook" gives -1 and is kept whole.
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
        // Not reached if an amount overflows: 2147483648 makes its checked cast throw before the
        // assignment, leaving the earlier CardInfo in place.
        base.Execute();
    }
}
