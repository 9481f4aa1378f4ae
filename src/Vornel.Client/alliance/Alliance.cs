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
}
