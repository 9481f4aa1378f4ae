namespace Vornel;

/// <summary>
/// Stand-in until the alliances land: the player's alliance as the hub reads it, and the members that a new
/// sign-in clears, filled from the sign-in's alliance state.
/// </summary>
public class Alliance
{
    public readonly ObservableProperty<string> id = new("");
    public string name = "";
    public readonly ObservableProperty<int> badge = new(0);
    public readonly ObservableProperty<int> honor = new(0);
    public readonly ObservableProperty<int> maxHonor = new(0);

    /// <summary>Honour for a won team match, already updated after a match.</summary>
    public readonly ObservableProperty<int> winHonor = new(0);

    /// <summary>Honour for a won 1v1, already updated after a match.</summary>
    public readonly ObservableProperty<int> winHonorSolo = new(0);

    public readonly ObservableProperty<int> membersCount = new(0);
    public readonly List<string> MembersOnline = new();
    public readonly ObservableList<AllianceFeedItem> feed = new(false);
    public readonly ObservableList<AllianceMember> members = new(false);
    public event Action? onClearFeed;

    /// <summary>Raised with each newly added feed item.</summary>
    public event Action<AllianceFeedItem>? onAddFeedItem;

    /// <summary>Raised when the player joins a battle of the feed with a chosen faction.</summary>
    public event Action<AllianceFeedItem, string>? onMatchMaking;

    /// <summary>Raised when a feed item's match players change (name, item, joining).</summary>
    public event Action<string, AllianceFeedItem, bool>? onExtraDataPlayersUpdate;

    /// <summary>Raised when a feed item's match is withdrawn.</summary>
    public event Action<AllianceFeedItem>? onCancelMatch;

    public Alliance() => StandInLog.Record(nameof(Alliance));

    /// <summary>How many times the alliance state was cleared.</summary>
    public int clears;

    /// <summary>The player is in no alliance.</summary>
    public bool IsNull => string.IsNullOrEmpty(id.Value);

    public void ClearAlliance() => clears++;

    public void RaiseClearFeed() => Utils.Fire(onClearFeed);

    /// <summary>The server's alliance data of this sign-in has arrived.</summary>
    public bool initialized;

    /// <summary>Stand-in: the id, name, feed items and members of the alliance's state.</summary>
    public void Deserialize(Dictionary<string, object?>? src)
    {
        if (src == null)
            return;
        if (src.TryGetValue("id", out var id))
            this.id.Value = id as string ?? "";
        if (src.TryGetValue("name", out var name))
            this.name = name as string ?? "";
        if (ServerObject.GetListFromSource(src, "feed") is { } feedList)
        {
            feed.Clear();
            foreach (var item in feedList)
                if (item is Dictionary<string, object?> d)
                    feed.Add(new AllianceFeedItem
                    {
                        id = ServerObject.GetStringFromSource(d, "id"),
                        type = ServerObject.GetStringFromSource(d, "type"),
                        mid = ServerObject.GetStringFromSource(d, "mid"),
                    });
        }
        if (ServerObject.GetListFromSource(src, "members") is { } memberList)
        {
            members.Clear();
            foreach (var item in memberList)
                if (item is Dictionary<string, object?> d)
                    members.Add(new AllianceMember
                    {
                        id = ServerObject.GetStringFromSource(d, "id"), name = ServerObject.GetStringFromSource(d, "name"),
                    });
        }
    }

    /// <summary>Stand-in: files the feed items by type.</summary>
    public void SortFeedItems()
    {
    }

    public AllianceMember? GetMemberById(string? memberId)
    {
        foreach (var member in members)
            if (member.id == memberId)
                return member;
        return null;
    }

    public AllianceFeedItem? GetFeedItemById(string? feedId)
    {
        foreach (var item in feed)
            if (item.id == feedId)
                return item;
        return null;
    }

    /// <summary>Adds an item to the feed and announces it, as the alliance's events do.</summary>
    public void AddFeedItem(AllianceFeedItem item)
    {
        feed.Add(item);
        Utils.Fire(onAddFeedItem, item);
    }

    public void RaiseMatchMaking(AllianceFeedItem item, string faction) => Utils.Fire(onMatchMaking, item, faction);

    public void RaisePlayersUpdate(string playerName, AllianceFeedItem item, bool joining) =>
        Utils.Fire(onExtraDataPlayersUpdate, playerName, item, joining);

    public void RaiseCancelMatch(AllianceFeedItem item) => Utils.Fire(onCancelMatch, item);
}

/// <summary>Stand-in: one member of the player's alliance.</summary>
public class AllianceMember
{
    public string? id;

    /// <summary>A name, optionally followed by a hash sign and a suffix.</summary>
    public string? name;

    public string? status;
}

/// <summary>Stand-in: one entry of the alliance feed (join request, card request or team battle).</summary>
public class AllianceFeedItem
{
    public string? id;

    /// <summary>The author's member id.</summary>
    public string? mid;

    /// <summary>"request", "cardReq", "match_friendly" or "match_ally".</summary>
    public string? type;

    /// <summary>Players in.</summary>
    public readonly ObservableProperty<int> val = new(0);

    /// <summary>Players needed, or the number of cards asked for.</summary>
    public int max;

    public readonly Dictionary<string, object?> extraData = new(StringComparer.Ordinal);
}
