namespace Vornel.Client.Data;

/// <summary>One row of the "campaigns" table: a faction's campaign and its ordered missions.</summary>
public partial class CampaignData : JsonData
{
    private string? _faction;
    private int? _index;
    private List<string?>? _missionsUids;

    public CampaignData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? Faction => ReadText(ref _faction, "faction");
    public int Index => ReadInt(ref _index, "index");

    /// <summary>The campaign's mission uids, in order.</summary>
    public List<string?> MissionsUids
    {
        get
        {
            if (_missionsUids is not null)
                return _missionsUids;
            var list = ListOf(Get("missions")) ?? throw new NullReferenceException("missions is not a list");
            var uids = new List<string?>(list.Count);
            foreach (var item in list)
                uids.Add(TextOf(item));
            return _missionsUids = uids;
        }
    }
}

/// <summary>One row of the "missions" table.</summary>
public partial class MissionData : JsonData
{
    public enum Difficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    private string? _uid;

    /// <summary>Where the mission sits in its campaign, found by the mission framework; -1 until then.</summary>
    protected int _campaignIndex;

    public MissionData(Dictionary<string, object?>? data) : base(data)
    {
        _campaignIndex = -1;
    }

    public string? Uid => ReadText(ref _uid, "uid");
}
