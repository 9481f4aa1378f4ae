namespace Vornel.Client.Data;


// A row of the "campaigns" table as the campaign screens read it, and whether the player may play it.
public partial class CampaignData
{
    private string? _uid;
    private int? _stars, _gold, _gems;
    private Dictionary<string, object?>? _exclusiveUnits;
    private bool _exclusiveRead;

    public string? Uid => ReadText(ref _uid, "uid");

    /// <summary>The faction stars needed to open the campaign.</summary>
    public int Stars => ReadInt(ref _stars, "stars");

    public Dictionary<string, object?>? ExclusiveUnits
    {
        get
        {
            if (!_exclusiveRead)
            {
                _exclusiveUnits = ObjectOf(Get("exclusiveUnits"));
                _exclusiveRead = true;
            }
            return _exclusiveUnits;
        }
    }

    public int Gold => ReadInt(ref _gold, "gold");

    /// <summary>The row's key is "gem".</summary>
    public int Gems => ReadInt(ref _gems, "gem");

    /// <summary>Enough faction stars, and the previous campaign's last mission done on Easy.</summary>
    public bool CheckIfPlayable(User? user, StaticData? data) => Playable(FactionStars(user), null, false, user, data);

    /// <summary>
    /// Whether the campaign was open before the run that completed the mission at that difficulty: the star that
    /// run earned is taken off, and a previous campaign finished by that very run counts as unfinished. A run that
    /// only replayed a difficulty done before changed nothing, so the answer is then the present one.
    /// </summary>
    public bool WasPlayableBeforeCompletedMission(MissionData mission, MissionData.Difficulty difficulty, bool newly, User? user,
        StaticData? data) =>
        Playable(FactionStars(user) - (newly ? 1 : 0), newly ? mission : null, newly && difficulty == MissionData.Difficulty.Easy, user, data);

    private int FactionStars(User? user) => user?.FindFactionByUid(Faction)?.Stars ?? 0;

    private bool Playable(int stars, MissionData? completed, bool completedOnEasy, User? user, StaticData? data)
    {
        if (stars < Stars)
            return false;
        if (Index > 1 && data?.campaigns?.GetValueOrDefault(Faction ?? "") is { } list && Index - 2 < list.Count)
        {
            var uids = list[Index - 2].MissionsUids;
            var last = uids.Count > 0 ? uids[^1] : null;
            if (last != null && data.missions?.ContainsKey(last) == true)
            {
                if (completed != null && completedOnEasy && last == completed.Uid)
                    return false;
                if (user?.FindOrCreateMissionByUid(last).easy.Value != true)
                    return false;
            }
        }
        return true;
    }
}
