using Vornel.Engine.Platform;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

// The derived questions the screens, the hub's checks and the sign-in chain ask of the profile.
public partial class User : IPlayerProgress
{
    /// <summary>The name before its first "#", cut to the longest name the game gives; the empty text for no name.</summary>
    public string ShortName
    {
        get
        {
            var full = FullShortName;
            if (full.Length <= NameLength)
                return full;
            // A pair of surrogates is not split.
            var cut = char.IsHighSurrogate(full[NameLength - 1]) ? NameLength - 1 : NameLength;
            return full[..cut];
        }
    }

    // The name before its first "#", as the server keeps it.
    private string FullShortName
    {
        get
        {
            if (string.IsNullOrEmpty(name))
                return "";
            var hash = name.IndexOf('#');
            return hash < 0 ? name : name[..hash];
        }
    }

    /// <summary>The 0-based position in the league table of the best league over all factions (at least the first).</summary>
    public int BestLeagueIndex
    {
        get
        {
            var best = 1;
            foreach (var faction in factions)
                best = Math.Max(best, faction.league.Value);
            return best - 1;
        }
    }

    /// <summary>The best league's record; null beyond the league table.</summary>
    public LeagueData? BestLeague =>
        Tables?.leagues is { } leagues && BestLeagueIndex < leagues.Count ? leagues[BestLeagueIndex] : null;

    /// <summary>The localised name of the best league's tier.</summary>
    public string BestLeagueDivisionName
    {
        get
        {
            var n = BestLeagueIndex + 1;
            var c = Tables!.constants!;
            var key = n < c.league_first_bronze ? "iron"
                : n < c.league_first_silver ? "bronze"
                : n < c.league_first_gold ? "silver"
                : n < c.league_first_legendary ? "gold"
                : "diamond";
            return DataTexts.Get(key);
        }
    }

    /// <summary>The faction with the highest score; ties keep the earlier one; null without factions.</summary>
    public Faction? BestFaction
    {
        get
        {
            Faction? best = null;
            foreach (var faction in factions)
                if (best == null || faction.score.Value > best.score.Value)
                    best = faction;
            return best;
        }
    }

    public int TotalActiveFactions
    {
        get
        {
            var n = 0;
            foreach (var faction in factions)
                if (!faction.locked.Value)
                    n++;
            return n;
        }
    }

    public bool M2V2Available => TutorialStarted();

    /// <summary>The strongbox progress at which the strongbox can be claimed.</summary>
    public int GoldSafeTarget => Tables!.constants!.GoldSafeTarget;

    public bool HasSeasonResetValue => seasonReset.Value > 0;

    /// <summary>The time left in the season (negative once over); none without a season end.</summary>
    public TimeSpan? SeasonExpireIn =>
        seasonReset.Value > 0 ? Utils.FromUnixTime(seasonReset.Value) - Utils.Clock.GetUtcNow().UtcDateTime : null;

    /// <summary>Experience over the next level's xp; 1 at the top level and beyond.</summary>
    public float LevelProgress
    {
        get
        {
            var levels = Tables?.playerLevels;
            if (levels == null || level.Value >= levels.Count)
                return 1f;
            return (float)xp.Value / levels[(int)Math.Max(level.Value, 0)].xp;
        }
    }

    /// <summary>The last daily-reward claim on the local clock, plus a day.</summary>
    public DateTime NextDailyReward()
    {
        var claimed = Utils.EpochTime.AddMilliseconds(daily.last.Value);
        return TimeZoneInfo.ConvertTimeFromUtc(claimed, Utils.Clock.LocalTimeZone).AddHours(24);
    }

    /// <summary>Some unlocked slot holds no job; a type of "" does not count as none.</summary>
    public bool HasFreeSlot
    {
        get
        {
            foreach (var slot in slots)
                if (slot.IsUnlocked && slot.type.Value == null)
                    return true;
            return false;
        }
    }

    public bool IsCardUpgrading(string? uid)
    {
        if (FindCardByUid(uid) is not { } card)
            return false;
        foreach (var slot in slots)
            if (slot.type.Value == Slot.TYPE_UPGRADE && slot.content.Value == card.uid)
                return true;
        return false;
    }

    /// <summary>A faction skin is owned when its faction lists it, a card skin when the owned card does.</summary>
    public bool HasSkin(string? skinUid)
    {
        if (skinUid == null || Tables?.skins?.GetValueOrDefault(skinUid) is not { } skin)
            return false;
        if (skin.faction != null)
            return GetFactionByUid(skin.faction)?.skins.Contains(skin.uid) ?? false;
        if (skin.card != null)
            return FindCardByUid(skin.card)?.skins.Contains(skin.uid) ?? false;
        return false;
    }

    /// <summary>The faction's campaign with the latest progress at that difficulty; its first when none has any.</summary>
    public CampaignData? FindLatestCampainForFaction(Faction faction, MissionData.Difficulty difficulty)
    {
        if (faction.uid == null || Tables?.campaigns?.GetValueOrDefault(faction.uid) is not { Count: > 0 } campaigns)
            return null;
        for (var i = campaigns.Count - 1; i >= 0; i--)
            if (FindLatestMissionForCampain(campaigns[i], difficulty) != null)
                return campaigns[i];
        return campaigns[0];
    }

    /// <summary>The campaign's last mission completed at that difficulty; null when none is.</summary>
    public MissionData? FindLatestMissionForCampain(CampaignData campaign, MissionData.Difficulty difficulty)
    {
        var uids = campaign.MissionsUids;
        for (var i = uids.Count - 1; i >= 0; i--)
            if (IsMissionCompleted(uids[i], difficulty))
                return MissionRecord(uids[i]);
        return null;
    }

    /// <summary>The campaign's first mission not completed at that difficulty; its last when all are.</summary>
    public MissionData? FindNextMissionForCampain(CampaignData campaign, MissionData.Difficulty difficulty)
    {
        var uids = campaign.MissionsUids;
        var next = FindNextMissionIndexForCampain(campaign, difficulty);
        if (next >= 0)
            return MissionRecord(uids[next]);
        return uids.Count > 0 ? MissionRecord(uids[^1]) : null;
    }

    /// <summary>The position of the first mission not completed at that difficulty; -1 when all are.</summary>
    public int FindNextMissionIndexForCampain(CampaignData campaign, MissionData.Difficulty difficulty)
    {
        var uids = campaign.MissionsUids;
        for (var i = 0; i < uids.Count; i++)
            if (!IsMissionCompleted(uids[i], difficulty))
                return i;
        return -1;
    }

    /// <summary>
    /// Brings the platform's achievements in line with those the server reports as completed: each one still
    /// locked on the platform is completed there (to its full steps when incremental), and the next of its series
    /// revealed. Nothing happens while the player is not signed in to the platform.
    /// </summary>
    public void DeviceSpecificAchievementsUnlock()
    {
        Debug.Log(Debug.LogCategory.Login, Debug.LogLevel.Info, "check DeviceSpecificAchievementsUnlock");
        var service = PlatformServices.SignIn;
        if (!service.IsSignedIn)
            return;
        foreach (var entry in service.LoadAchievements())
        {
            if (entry.State == 0)
                continue;
            var uid = Tables?.FindAchievmentByGoogleId(entry.Id);
            if (uid == null || !HasAchievement(uid))
                continue;
            if (FindAchievementDataByUid(uid) is { IsIncremental: true })
                service.SetSteps(entry.Id, entry.TotalSteps);
            else
                service.Unlock(entry.Id, showBanner: false);
            Tables?.RevealNextAchievement(uid);
        }
    }

    // What the static records ask of the player's progress.

    public int? GetCardLevel(string uid) => FindCardByUid(uid)?.level.Value;

    public CardData? GetNextUnlockedByLevelUnit(string factionUid) => GetFactionByUid(factionUid)?.GetNextUnlockedByLevelUnit();

    public bool HasUnclaimedAchievement(string uid)
    {
        foreach (var achievement in achievements)
            if (achievement.uid == uid && !achievement.claimed.Value)
                return true;
        return false;
    }

    public long GetStat(string name) => stats.GetCounter(name)?.Value ?? 0;

    private bool HasAchievement(string uid)
    {
        foreach (var achievement in achievements)
            if (achievement.uid == uid)
                return true;
        return false;
    }

    private MissionData? MissionRecord(string? uid) =>
        uid != null ? Tables?.missions?.GetValueOrDefault(uid) : null;
}
