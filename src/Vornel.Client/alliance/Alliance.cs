namespace Vornel;

/// <summary>Stand-in until the alliances land: the members that a new sign-in clears.</summary>
public class Alliance
{
    public readonly ObservableProperty<string> id = new("");
    public string name = "";
    public readonly ObservableProperty<int> badge = new(0);
    public readonly ObservableProperty<int> honor = new(0);
    public readonly ObservableProperty<int> membersCount = new(0);
    public readonly List<string> MembersOnline = new();
    public readonly ObservableList<object> feed = new(false);
    public readonly ObservableList<object> members = new(false);
    public event Action? onClearFeed;

    public Alliance() => StandInLog.Record(nameof(Alliance));

    /// <summary>How many times the alliance state was cleared.</summary>
    public int clears;

    public void ClearAlliance() => clears++;

    public void RaiseClearFeed() => Utils.Fire(onClearFeed);

    /// <summary>The player has no alliance.</summary>
    public bool IsNull => string.IsNullOrEmpty(id.Value);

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

    /// <summary>Stand-in: the member of that id, or none.</summary>
    public AllianceMember? GetMemberById(string? memberId)
    {
        foreach (var member in members)
            if (member is AllianceMember m && m.id == memberId)
                return m;
        return null;
    }
}

/// <summary>Stand-in: one item of the alliance feed.</summary>
public class AllianceFeedItem
{
    public string? id;
    public string? type;

    /// <summary>The member id of the item's author.</summary>
    public string? mid;
}

/// <summary>Stand-in: one member of the alliance.</summary>
public class AllianceMember
{
    public string? id;

    /// <summary>The display name, which may hold a "#".</summary>
    public string? name;
}
