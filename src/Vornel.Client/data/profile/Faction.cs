using System.Globalization;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// One faction's progress as the server reports it (league, score, level, decks, skins) and the questions the
/// faction, league and match screens ask of it. The static operations serve any player's league and score.
/// </summary>
public class Faction : ServerObject, IProfileRecord
{
    public static readonly string[] divisionNames = { "iron", "bronze", "silver", "gold", "diamond" };

    public const string ELITE_BADGE = "icon_badge_26";

    public string? uid;
    public readonly ObservableProperty<int> league = new();
    public readonly ObservableProperty<int> score = new();
    public readonly ObservableProperty<int> highestScore = new();
    public readonly ObservableProperty<int> wins = new();
    public readonly ObservableProperty<int> losses = new();
    public readonly ObservableProperty<int> xp = new();
    public readonly ObservableProperty<int> boxXp = new();
    public readonly ObservableProperty<string?> nextBoxCard = new();
    public readonly ObservableProperty<int> level = new();
    public readonly ObservableProperty<int> activeDeck = new();
    public readonly ObservableProperty<int> emote = new();
    public readonly ObservableProperty<bool> starter = new();
    public readonly ObservableProperty<bool> locked = new();
    public long reachedBronze;
    public long reachedIron;
    public long reachedGold;
    public long reachedDiamond;
    public long reachedElite;
    public readonly ObservableList<Deck> decks = new(false);
    public readonly ObservableProperty<string?> skin = new();
    public readonly List<string?> skins = new();

    private int? _totalMissionCount;

    /// <summary>The owner comes first: the reading of the decks asks it about VIP status.</summary>
    public Faction(Dictionary<string, object?>? src, User? owner = null)
    {
        Owner = owner;
        decks.Changed += (_, _) =>
        {
            foreach (var deck in decks)
                deck.Owner = this;
        };
        Deserialize(src);
        HasLeveledUp = false;
        level.Changed += OnFactionLevelUp;
    }

    /// <summary>Set by every level change after construction; the hub's level-up check clears it.</summary>
    public bool HasLeveledUp { get; set; }

    public User? Owner { get; set; }

    private StaticData? Tables => Owner?.Tables;

    public void OnFactionLevelUp(int oldLevel, int newLevel) => HasLeveledUp = true;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "league", league);
        ProfileFields.Read(src, "score", score);
        ProfileFields.Read(src, "hScore", highestScore);
        ProfileFields.Read(src, "wins", wins);
        ProfileFields.Read(src, "losses", losses);
        ProfileFields.Read(src, "xp", xp);
        ProfileFields.Read(src, "boxXp", boxXp);
        ProfileFields.Read(src, "nextBoxCard", nextBoxCard);
        ProfileFields.Read(src, "level", level);
        ProfileFields.Read(src, "activeDeck", activeDeck);
        ProfileFields.Read(src, "emote", emote);
        ProfileFields.Read(src, "starter", starter);
        ProfileFields.Read(src, "locked", locked);
        ProfileFields.Read(src, "rBronze", ref reachedBronze);
        ProfileFields.Read(src, "rIron", ref reachedIron);
        ProfileFields.Read(src, "rGold", ref reachedGold);
        ProfileFields.Read(src, "rDiamond", ref reachedDiamond);
        ProfileFields.Read(src, "rElite", ref reachedElite);
        if (GetListFromSource(src, "decks") is { } list)
        {
            decks.Clear();
            foreach (var item in list)
                decks.Add(new Deck(item as Dictionary<string, object?>));
        }
        // Without VIP status only the first deck is played; the profile applies "vip" before "factions".
        if (activeDeck.Value != 0 && Owner?.vip.Value != true)
            activeDeck.Value = 0;
        ProfileFields.Read(src, "skin", skin);
        ProfileFields.ReadTexts(src, "skins", skins);
    }

    /// <summary>The record of the current league; null outside the league table.</summary>
    public LeagueData? CurrentLeague => LeagueAt(Tables, league.Value - 1);

    /// <summary>The record above the current league; null for the last.</summary>
    public LeagueData? NextLeague => league.Value < (Tables?.leagues?.Count ?? 0) ? LeagueAt(Tables, league.Value) : null;

    /// <summary>Named for the league below, yet the current league's record, as the screens expect it.</summary>
    public LeagueData? PrevLeague => league.Value >= 1 ? LeagueAt(Tables, league.Value - 1) : null;

    public int NextLeagueScore => NextLeague?.score ?? int.MaxValue;

    public int PrevLeagueScore => PrevLeague?.score ?? 0;

    public int ScoreRange => CurrentLeague?.scoreRange ?? 0;

    /// <summary>Where the score lies in the current league's range.</summary>
    public float ScoreProgress => CurrentLeague is { } current ? (float)(score.Value - current.score) / ScoreRange : 0f;

    /// <summary>0 for leagues 1 to 5, 1 for 6 to 10, and so on.</summary>
    public int CurrentDivision => (league.Value - 1) / 5;

    public bool IsEliteLeague => EliteThreshold(Tables) is { } threshold && score.Value >= threshold;

    public string GetBadgeImageName() =>
        EliteThreshold(Tables) is { } threshold && score.Value < threshold
            ? string.Format(CultureInfo.InvariantCulture, "icon_badge_{0}", league.Value)
            : ELITE_BADGE;

    public string GetBannerImageName() => GetBannerImageName(uid);

    /// <summary>The deck used for matches; null when the position holds none.</summary>
    public Deck? GetActiveDeck() => activeDeck.Value >= 0 && activeDeck.Value < decks.Count ? decks[activeDeck.Value] : null;

    public bool IsCardInDecks(string? cardUid)
    {
        foreach (var deck in decks)
            if (deck.Contains(cardUid))
                return true;
        return false;
    }

    /// <summary>The owned cards of this faction that can be upgraded now.</summary>
    public int NumUpgradesPossible
    {
        get
        {
            var n = 0;
            if (Owner is { } user)
                foreach (var card in user.cards)
                    if (card.data?.faction == uid && card.IsUpgradableNow)
                        n++;
            return n;
        }
    }

    /// <summary>Mission uids over all of the faction's campaigns; counted once.</summary>
    public int TotalMissionCount
    {
        get
        {
            if (_totalMissionCount is { } cached)
                return cached;
            var total = 0;
            foreach (var campaign in Campaigns())
                total += campaign.MissionsUids.Count;
            _totalMissionCount = total;
            return total;
        }
    }

    /// <summary>
    /// Difficulties completed over the faction's campaigns. A mission the server never reported gets an empty
    /// record in the profile on the way, as the mission screens expect.
    /// </summary>
    public int Stars
    {
        get
        {
            var stars = 0;
            if (Owner is not { } user)
                return 0;
            foreach (var campaign in Campaigns())
                foreach (var missionUid in campaign.MissionsUids)
                {
                    var mission = user.FindOrCreateMissionByUid(missionUid);
                    stars += (mission.easy.Value ? 1 : 0) + (mission.medium.Value ? 1 : 0) + (mission.hard.Value ? 1 : 0);
                }
            return stars;
        }
    }

    /// <summary>Experience over the xp of the level being worked towards (the last level's at the top).</summary>
    public float LevelProgress
    {
        get
        {
            var levels = Tables?.factionLevels;
            if (levels == null || levels.Count == 0)
                return 0f;
            var record = levels[Math.Clamp(level.Value, 0, levels.Count - 1)];
            return (float)xp.Value / record.xp;
        }
    }

    public bool IsMaxLevel => Tables?.factionLevels is { } levels && level.Value == levels.Count;

    /// <summary>
    /// The card the faction's coming levels unlock next: from the next level on, the first unlock the player
    /// does not own playable yet, while the faction's xp is below that level's.
    /// </summary>
    public CardData? GetNextUnlockedByLevelUnit()
    {
        var store = Tables;
        var levels = store?.factionLevels;
        if (store == null || levels == null)
            return null;
        for (var i = Math.Max(level.Value, 0); i < levels.Count; i++)
        {
            var record = levels[i];
            var cardUid = uid switch
            {
                ConstantsData.COLOR_BLUE => record.bl_unlocks,
                ConstantsData.COLOR_RED => record.rd_unlocks,
                ConstantsData.COLOR_BLACK => record.bk_unlocks,
                _ => null,
            };
            if (string.IsNullOrEmpty(cardUid) || store.FindCardByUid(cardUid) is not { } card)
                continue;
            if (Owner?.FindCardByUid(cardUid) is { } owned && owned.isPlayable.Value)
                continue;
            if (xp.Value < record.xp)
                return card;
        }
        return null;
    }

    // Static operations over any player's league and score.

    /// <summary>The 1-based division: 1 to 5 give 1, 6 to 10 give 2; 0 gives 0.</summary>
    public static long GetDivision(long league) => (long)Math.Ceiling(league / 5.0);

    /// <summary>The rank inside the division, 0 for its first league; league 0 gives -1.</summary>
    public static long GetDivisionRank(long league) => (league - 1) % 5;

    public static string GetDivisionName(long index) => index is >= 1 and <= 4 ? divisionNames[index] : divisionNames[0];

    /// <summary>The first league of the tier the league falls in.</summary>
    public static int GetDivisionFirstLeagueLevel(long leagueLevel, StaticData tables)
    {
        var c = tables.constants!;
        if (leagueLevel < c.league_first_bronze)
            return 1;
        if (leagueLevel < c.league_first_silver)
            return c.league_first_bronze;
        if (leagueLevel < c.league_first_gold)
            return c.league_first_silver;
        if (leagueLevel < c.league_first_legendary)
            return c.league_first_gold;
        return c.league_first_legendary;
    }

    public static string GetBadgeImageName(long league, long score, StaticData? tables) =>
        score > 0 && EliteThreshold(tables) is { } threshold && score >= threshold
            ? ELITE_BADGE
            : string.Format(CultureInfo.InvariantCulture, "icon_badge_{0}", league);

    public static string GetBannerImageName(string? factionUid) => "icon_global_badge_banner_" + factionUid;

    /// <summary>
    /// Whether none of the player's factions has reached the elite score yet, counting the given faction's score
    /// from before the match; the match flow asks when that faction has just crossed it.
    /// </summary>
    public static bool IsFirstTimeReachingElite(Faction faction, long oldScore)
    {
        long best = 0;
        if (faction.Owner is { } user)
            foreach (var f in user.factions)
            {
                best = Math.Max(best, f.highestScore.Value);
                if (f.uid == faction.uid)
                    best = Math.Max(best, oldScore);
            }
        return EliteThreshold(faction.Tables) is { } threshold && best < threshold;
    }

    /// <summary>The constants' elite score; null when the table has none.</summary>
    internal static int? EliteThreshold(StaticData? tables)
    {
        var constants = tables?.constants;
        if (constants?.RawData is not { } row || !row.ContainsKey("league_elite_threshold"))
            return null;
        return constants.league_elite_threshold;
    }

    private static LeagueData? LeagueAt(StaticData? tables, int position)
    {
        var leagues = tables?.leagues;
        return leagues != null && position >= 0 && position < leagues.Count ? leagues[position] : null;
    }

    private List<CampaignData> Campaigns() =>
        uid != null && Tables?.campaigns?.GetValueOrDefault(uid) is { } list ? list : new List<CampaignData>();
}
