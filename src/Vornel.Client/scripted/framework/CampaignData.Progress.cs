namespace Vornel;

// Stand-in until the mission framework lands: what the end of a won mission asks of a campaign.
public partial class CampaignData
{
    private int? _stars;

    /// <summary>The stars needed to open the campaign.</summary>
    public int Stars => ReadInt(ref _stars, "stars");

    /// <summary>
    /// Whether the campaign was open before the mission was completed at that difficulty; the mission framework
    /// answers it from the player's progress. Until then every campaign counts as open already, so no win shows
    /// the new-campaign popup.
    /// </summary>
    public bool WasPlayableBeforeCompletedMission(MissionData mission, MissionData.Difficulty difficulty) => true;
}
