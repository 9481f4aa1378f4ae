namespace Vornel.Client.Data;

/// <summary>One league of the competitive ladder; entry i of the store's list is league i + 1.</summary>
public class LeagueData : JsonData
{
    private readonly StaticData? _store;

    private int _level;
    private int? _score;
    private double? _minCommon, _maxCommon, _minRare, _maxRare, _minEpic, _maxEpic, _minLegendary, _maxLegendary;
    private int? _soldierPackCost, _captainPackCost, _generalPackCost, _megaSafePackCost, _xp;

    public LeagueData(Dictionary<string, object?>? data, StaticData? store = null) : base(data)
    {
        _store = store;
        _level = int.MinValue;
    }

    public int level => ReadIntS(ref _level, "level");
    public int score => ReadInt(ref _score, "score");

    /// <summary>Score span of the league: to the next league's bound, or to the elite threshold for the last.</summary>
    public int scoreRange
    {
        get
        {
            var store = StaticData.Require(_store);
            var leagues = store.leagues!;
            if (level < leagues.Count)
            {
                var next = leagues[level];
                return next is null ? int.MaxValue : next.score - score;
            }
            if (level == leagues.Count)
                return store.constants!.league_elite_threshold!.Value - score;
            return int.MaxValue;
        }
    }

    public double minCommon => _minCommon ??= LenientDouble(Get("min_common")) / 100.0;
    public double maxCommon => _maxCommon ??= LenientDouble(Get("max_common")) / 100.0;
    public double minRare => _minRare ??= LenientDouble(Get("min_rare")) / 100.0;
    public double maxRare => _maxRare ??= LenientDouble(Get("max_rare")) / 100.0;
    public double minEpic => _minEpic ??= LenientDouble(Get("min_epic")) / 100.0;
    public double maxEpic => _maxEpic ??= LenientDouble(Get("max_epic")) / 100.0;
    public double minLegendary => _minLegendary ??= LenientDouble(Get("min_legendary")) / 100.0;
    public double maxLegendary => _maxLegendary ??= LenientDouble(Get("max_legendary")) / 100.0;

    public int SoldierPackCost => ReadInt(ref _soldierPackCost, "cost_soldier");
    public int CaptainPackCost => ReadInt(ref _captainPackCost, "cost_captain");
    public int GeneralPackCost => ReadInt(ref _generalPackCost, "cost_general");
    public int MegaSafePackCost => ReadInt(ref _megaSafePackCost, "cost_megasafe");
    public int Xp => ReadInt(ref _xp, "xp");

    /// <summary>Read on every call.</summary>
    public bool IsGainOnly => LenientBool(Get("isGainOnly"));

    /// <summary>The highest league whose lower bound is at most the score; the first league below every bound.</summary>
    public static LeagueData FindLeagueFromScore(StaticData data, int score)
    {
        var leagues = data.leagues!;
        for (var i = leagues.Count - 1; i >= 0; i--)
            if (leagues[i].score <= score)
                return leagues[i];
        return leagues[0];
    }

    /// <summary>The first card, in table order, that reaching this league unlocks in this faction; null when none.</summary>
    public static CardData? FindUnlockForLeague(StaticData data, int league, string faction)
    {
        foreach (var card in data.cards!.Values)
        {
            var unlock = card.UnlockData;
            if (unlock is null || !unlock.TryGetValue("type", out var kind) || kind is not "league")
                continue;
            if (LenientInt(unlock["index"]) == league && TextOf(unlock["faction"]) == faction)
                return card;
        }
        return null;
    }
}

/// <summary>One player level; entry i of the store's list is level i + 1.</summary>
public class PlayerLevelData : JsonData
{
    private int? _xp, _gems;
    private string? _unlocks;

    public PlayerLevelData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public int xp => ReadInt(ref _xp, "xp");
    public int gems => ReadInt(ref _gems, "gems");

    /// <summary>"rd", "bk", "multiplayer", "alliance", "slot{N}", or null.</summary>
    public string? unlocks => ReadText(ref _unlocks, "unlocks");

    public override string ToString() => RowAsJson();
}

/// <summary>One faction level; the store writes the unlocked card of each faction into its row.</summary>
public class FactionLevelData : JsonData
{
    private int? _xp;
    private string? _blUnlocks, _rdUnlocks, _bkUnlocks;

    public FactionLevelData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public int xp => ReadInt(ref _xp, "xp");
    public string? bl_unlocks => ReadText(ref _blUnlocks, "bl_unlocks");
    public string? rd_unlocks => ReadText(ref _rdUnlocks, "rd_unlocks");
    public string? bk_unlocks => ReadText(ref _bkUnlocks, "bk_unlocks");

    public override string ToString() => RowAsJson();
}

/// <summary>One faction: "blue", "red" or "black".</summary>
public class FactionData : JsonData
{
    private string? _uid, _code;

    public FactionData(Dictionary<string, object?>? data) : base(data)
    {
    }

    public string? uid => ReadText(ref _uid, "uid");
    public string? code => ReadText(ref _code, "code");
}

/// <summary>A level and experience pair.</summary>
public class LevelData : JsonData
{
    private long _level, _xp;

    public LevelData(Dictionary<string, object?>? data) : base(data)
    {
        _level = _xp = long.MinValue;
    }

    public long level => StrictLongS(ref _level, "level");
    public long xp => StrictLongS(ref _xp, "xp");
}
