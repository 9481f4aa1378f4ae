namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// How the PvE tab opens the campaign map: the campaign asked for, else the one last played, else the player's
/// latest of the faction; the map on the full-screen layer without background, forgotten when it closes.
/// </summary>
public static class CampaignMapOpener
{
    /// <summary>The campaign the tab shows for the faction.</summary>
    public static CampaignData? Choose(Faction faction)
    {
        if (HubPveControl.GotoCampaign is { } wanted)
        {
            HubPveControl.GotoCampaign = null;
            return wanted;
        }
        if (HubPveControl.LastCampaign is { } last && last.Faction == faction.uid)
            return last;
        return Game.User?.FindLatestCampainForFaction(faction, MissionData.Difficulty.Easy);
    }

    public static MissionsMapControl? Open(Faction faction, Action onClose)
    {
        var ui = Game.UI;
        if (ui == null || Choose(faction) is not { } campaign)
            return null;
        var map = Control.Clone(MissionsMapControl.Template(), true);
        map.data = campaign;
        map.onClose += onClose;
        ui.AddWindow(WindowsManager.MenuLayer.Fullscreen, map, false);
        return map;
    }

    /// <summary>A mission started from the tab is remembered with its campaign for the map's next opening.</summary>
    public static void Remember(LocalPlayInfo info)
    {
        if (info.missionUid == null || Game.Data?.missions?.GetValueOrDefault(info.missionUid) is not { } mission)
            return;
        HubPveControl.LastMission = mission;
        if (Game.Data.campaigns?.GetValueOrDefault(mission.PlayerFaction ?? "") is { } list)
            foreach (var c in list)
                if (c.Uid == mission.Campaign)
                    HubPveControl.LastCampaign = c;
    }
}
