using System.Globalization;
using System.Numerics;

namespace Vornel.Client.Data;


// A row of the "missions" table as the campaign screens and the mission scripts read it. Every field is read on
// first use and kept; a key that a field reads without asking must be in the row.
public partial class MissionData
{
    private int? _index;
    private string? _mode, _npc, _map, _faction, _campaign, _enemy, _enemy2;
    private string[]? _parents;
    private List<string?>? _next;
    private Vector2? _coords;
    private Dictionary<string, object?>? _deck, _reward1, _reward2, _reward3;
    private bool _deckRead, _reward1Read, _reward2Read, _reward3Read;
    private long _xp1 = long.MinValue, _xp2 = long.MinValue, _xp3 = long.MinValue;
    private Dictionary<CardData.Rarity, int>? _levels1, _levels2, _levels3;
    private int[]? _enemySkill;
    private int? _allySkill;

    /// <summary>The mission's running number, sent with its result.</summary>
    public int Index => ReadInt(ref _index, "index");

    /// <summary>The match mode's name ("M1v1").</summary>
    public string? Mode => ReadText(ref _mode, "mode");

    /// <summary>The missions one of which must be done on Easy first; empty for a first mission.</summary>
    public string[] Parents => _parents ??= Get("parents") is string { Length: > 0 } text ? text.Split(',') : Array.Empty<string>();

    /// <summary>
    /// The missions of this one's campaign that name it as a parent, in campaign order; null while there is none,
    /// which is looked for again at the next read.
    /// </summary>
    public List<string?>? NextIn(StaticData? data)
    {
        if (_next != null)
            return _next;
        if (data?.campaigns?.GetValueOrDefault(PlayerFaction ?? "") is not { } list || data.missions is not { } missions)
            return null;
        CampaignData? owner = null;
        foreach (var campaign in list)
            if (campaign.MissionsUids.Contains(Uid))
                owner = campaign;
        if (owner == null)
            return null;
        foreach (var uid in owner.MissionsUids)
        {
            if (uid == null || !missions.TryGetValue(uid, out var follower))
                continue;
            foreach (var parent in follower.Parents)
                if (parent == Uid)
                    (_next ??= new List<string?>()).Add(follower.Uid);
        }
        return _next;
    }

    /// <summary>Where the node sits on the campaign map, from "x,y"; (0, 0) for none, y 0 when missing.</summary>
    public Vector2 Coordinates
    {
        get
        {
            if (_coords is { } known)
                return known;
            var text = TextOf(Get("coords"));
            var at = Vector2.Zero;
            if (!string.IsNullOrEmpty(text))
            {
                var parts = text.Split(',');
                at.X = float.Parse(parts[0], CultureInfo.InvariantCulture);
                if (parts.Length > 1)
                    at.Y = float.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            _coords = at;
            return at;
        }
    }

    /// <summary>The mission giver's portrait code ("g", "p", ...).</summary>
    public string? Npc => ReadText(ref _npc, "npc");

    public string? Map => ReadText(ref _map, "map");

    /// <summary>The faction the player plays ("blue").</summary>
    public string? PlayerFaction => ReadText(ref _faction, "faction");

    public string? Campaign => ReadText(ref _campaign, "campaign");

    /// <summary>The index of the mission's campaign; a negative value is read again.</summary>
    public int CampaignIndex => ReadIntN(ref _campaignIndex, "campaignIndex");

    /// <summary>The fixed deck: slot position as text to a card entry ("uid", "level", "index") or null.</summary>
    public Dictionary<string, object?>? PlayerDeck => ReadOnce(ref _deck, ref _deckRead, "deck");

    public Dictionary<string, object?>? Reward1 => ReadOnce(ref _reward1, ref _reward1Read, "reward1");
    public Dictionary<string, object?>? Reward2 => ReadOnce(ref _reward2, ref _reward2Read, "reward2");
    public Dictionary<string, object?>? Reward3 => ReadOnce(ref _reward3, ref _reward3Read, "reward3");

    public long Xp1 => StrictLongS(ref _xp1, "xp1");
    public long Xp2 => StrictLongS(ref _xp2, "xp2");
    public long Xp3 => StrictLongS(ref _xp3, "xp3");

    /// <summary>The AI's card levels by rarity on Easy, Medium and Hard; 1 for every rarity when not given.</summary>
    public Dictionary<CardData.Rarity, int> Levels1 => _levels1 ??= ParseLevels("levels1", new Dictionary<CardData.Rarity, int>());
    public Dictionary<CardData.Rarity, int> Levels2 => _levels2 ??= ParseLevels("levels2", new Dictionary<CardData.Rarity, int>());
    public Dictionary<CardData.Rarity, int> Levels3 => _levels3 ??= ParseLevels("levels3", new Dictionary<CardData.Rarity, int>());

    /// <summary>The level table of a difficulty: Medium's, Hard's, else Easy's.</summary>
    public Dictionary<CardData.Rarity, int> LevelsFor(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Medium => Levels2,
        Difficulty.Hard => Levels3,
        _ => Levels1,
    };

    public string? EnemyFaction => ReadText(ref _enemy, "enemy");
    /// <summary>The second enemy's faction; only four-player rows have one (none otherwise).</summary>
    public string? EnemyFaction2 => Has("enemy2") ? ReadText(ref _enemy2, "enemy2") : null;

    /// <summary>The AI's skill on Easy, Medium and Hard: one number for all, two for Easy and the rest, or three.</summary>
    public int[] EnemySkill
    {
        get
        {
            if (_enemySkill != null)
                return _enemySkill;
            var parts = (TextOf(Get("enemySkill")) ?? throw new FormatException("enemySkill is not text")).Split(',');
            var first = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var second = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : first;
            var third = parts.Length > 2 ? int.Parse(parts[2], CultureInfo.InvariantCulture) : second;
            return _enemySkill = new[] { first, second, third };
        }
    }

    /// <summary>The ally's AI skill; only four-player rows have one (0 otherwise).</summary>
    public int AllySkill => Has("allySkill") ? ReadInt(ref _allySkill, "allySkill") : 0;

    /// <summary>All four rarities at 1, then the first four numbers of the key's text in rarity order.</summary>
    public Dictionary<CardData.Rarity, int> ParseLevels(string key, Dictionary<CardData.Rarity, int> levels)
    {
        levels[CardData.Rarity.Common] = levels[CardData.Rarity.Rare] = 1;
        levels[CardData.Rarity.Epic] = levels[CardData.Rarity.Legendary] = 1;
        if (!Has(key) || Get(key) is not string { Length: > 0 } text)
            return levels;
        var parts = text.Split(',');
        for (var r = 0; r < 4; r++)
            levels[(CardData.Rarity)r] = int.Parse(parts[r], CultureInfo.InvariantCulture);
        return levels;
    }

    private Dictionary<string, object?>? ReadOnce(ref Dictionary<string, object?>? cache, ref bool read, string key)
    {
        if (read)
            return cache;
        cache = ObjectOf(Get(key));
        read = true;
        return cache;
    }
}
