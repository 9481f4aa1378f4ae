using System.Globalization;

namespace Vornel.Client.Data;

/// <summary>One tier of an achievement family; its uid is the family followed by the tier in two digits.</summary>
public class AchievementData : JsonData
{
    /// <summary>Counters of the player's stats that measure the progress of the family of the same name.</summary>
    public static readonly IReadOnlyList<string> StatFamilies = new[]
    {
        "bl_wins", "bl_strk", "rd_wins", "rd_strk", "bk_wins", "bk_strk", "upgr", "coll", "req", "ally_wins", "join",
        "link", "dest_inf", "dest_mech", "dest_air", "dest_world", "win_base", "donation", "legends", "missionsCompleted",
    };

    /// <summary>The uid of the next step of the series ("wins09" gives "wins10"); null when the uid does not end
    /// in two digits.</summary>
    public static string? GetNextAchievment(string? uid)
    {
        if (uid == null || uid.Length < 2
            || !int.TryParse(uid.AsSpan(uid.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return null;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", uid[..^2], n + 1);
    }

    private readonly StaticData? _store;

    private string? _uid, _family, _googlePlayId;
    private AchievementData? _parent;
    private int? _level, _threshold, _googlePlaySteps;
    private Dictionary<string, object?>? _rewardData;
    private bool? _isIncremental;

    public AchievementData(Dictionary<string, object?>? data, StaticData? store = null) : base(data)
    {
        _store = store;
    }

    public string? uid => ReadText(ref _uid, "uid");

    public AchievementData? Parent
    {
        get
        {
            if (_parent is not null)
                return _parent;
            var parentUid = TextOf(Get("parent"));
            if (string.IsNullOrEmpty(parentUid))
                return null;
            return _parent = Achievements()[parentUid];
        }
    }

    public string? Family => ReadTextE(ref _family, "family");
    public int Level => ReadInt(ref _level, "level");

    /// <summary>The value at which the tier is reached; 1 for the "league" family.</summary>
    public int Threshold => Family == "league" ? 1 : ReadInt(ref _threshold, "threshold");

    public string? GooglePlayId => ReadTextE(ref _googlePlayId, "googlePlayId");
    public Dictionary<string, object?>? RewardData => ReadObject(ref _rewardData, "reward");
    public bool IsIncremental => ReadBool(ref _isIncremental, "isIncremental");
    public int googlePlaySteps => ReadInt(ref _googlePlaySteps, "googlePlaySteps");

    /// <summary>The player's progress towards this tier; the threshold while the tier waits for its claim.</summary>
    public long Progress
    {
        get
        {
            var profile = _store?.Profile;
            if (profile is not null && uid is { } id && profile.HasUnclaimedAchievement(id))
                return Threshold;
            var family = Family;
            if (family == "league")
            {
                long threshold = LenientInt(Get("threshold"));
                // A tier with no threshold counts no progress rather than failing every screen that lists it.
                return threshold == 0 ? 0 : (profile?.GetStat("league") ?? 0) / threshold;
            }
            foreach (var name in StatFamilies)
                if (name == family)
                    return profile?.GetStat(name) ?? 0;
            return 0;
        }
    }

    /// <summary>0 for a tier without a threshold, whose ratio would be no number and break the sorts.</summary>
    public float ProgressRatio => Threshold == 0 ? 0f : (float)Progress / Threshold;

    /// <summary>The next tier of the same family, or null.</summary>
    public AchievementData? GetNext()
    {
        var id = uid ?? "";
        var start = 0;
        while (start < id.Length && !char.IsAsciiDigit(id[start]))
            start++;
        var end = start;
        while (end < id.Length && char.IsAsciiDigit(id[end]))
            end++;
        var n = int.Parse(id.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture);
        var next = (n + 1).ToString(CultureInfo.InvariantCulture);
        if (n + 1 <= 9)
            next = "0" + next;
        var nextUid = string.Format("{0}{1}", Family, next);
        foreach (var record in Achievements().Values)
            if (record.uid == nextUid)
                return record;
        return null;
    }

    public bool IsLast => GetNext() is null;

    private Dictionary<string, AchievementData> Achievements() =>
        StaticData.Require(_store).achievements ?? throw new NullReferenceException("the achievements table is not built");
}

/// <summary>One daily goal: its kind, the count to reach and its reward.</summary>
public class DailyGoalData : JsonData
{
    public enum DailyRewardType
    {
        Gold = 0,
        Gems = 1,
        Xp = 2,
    }

    public readonly record struct DailyReward(DailyRewardType type, long qty);

    private string? _uid, _family, _type;
    private int? _required;
    private DailyReward? _reward;

    public DailyGoalData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? Uid => ReadText(ref _uid, "uid");
    public string? Family => ReadText(ref _family, "family");
    public string? Type => ReadText(ref _type, "type");
    public int Required => ReadInt(ref _required, "required");

    /// <summary>What claiming pays: the first of "gold", "gems" and "xp" that the reward object holds.</summary>
    public DailyReward Reward
    {
        get
        {
            if (_reward.HasValue)
                return _reward.Value;
            var value = Get("reward") ?? throw new NullReferenceException("reward is null");
            var reward = (Dictionary<string, object?>)value;
            if (reward.TryGetValue("gold", out var gold))
                _reward = new DailyReward(DailyRewardType.Gold, LenientLong(gold));
            else if (reward.TryGetValue("gems", out var gems))
                _reward = new DailyReward(DailyRewardType.Gems, LenientLong(gems));
            else if (reward.TryGetValue("xp", out var xp))
                _reward = new DailyReward(DailyRewardType.Xp, LenientLong(xp));
            return _reward ?? throw new InvalidOperationException("daily goal reward holds none of gold, gems, xp");
        }
    }
}

/// <summary>One alliance perk: its kind and level, its cost in contributions and the perks it requires.</summary>
public class PerkData : JsonData
{
    private string? _uid, _type;
    private int? _level, _honorRequirement, _honorIncrement, _goldIncrement;
    private List<string>? _parents;
    private Dictionary<string, object?>? _data2;

    public PerkData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? Uid => ReadText(ref _uid, "uid");
    public string? Type => ReadText(ref _type, "type");
    public int Level => ReadInt(ref _level, "level");
    public int HonorRequirement => ReadInt(ref _honorRequirement, "honor");
    public int HonorIncrement => ReadInt(ref _honorIncrement, "inc");
    public int GoldIncrement => ReadInt(ref _goldIncrement, "goldInc");

    /// <summary>Uids of the perks that must all be owned first: the text split at ",", untrimmed.</summary>
    public List<string> Parents
    {
        get
        {
            if (_parents is not null)
                return _parents;
            var value = Get("parents");
            if (value is null)
                return _parents = new List<string>();
            var text = value as string ?? throw new NullReferenceException("parents is not a text");
            return _parents = new List<string>(text.Split(','));
        }
    }

    public Dictionary<string, object?>? Data => ReadObject(ref _data2, "data");
}
