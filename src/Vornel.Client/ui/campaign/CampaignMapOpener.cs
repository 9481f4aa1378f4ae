namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// How the PvE tab opens the campaign map: the campaign asked for, else the one last played, else the player's
/// latest of the faction; the map on the full-screen layer without background, forgotten when it closes.
/// </summary>
public static class CampaignMapOpener
{
    /// <summary>The campaign the tab shows for the faction.</summary>
    public static CampaignData? Choose(Faction faction, ScreenContext context)
    {
        if (context.Session.Memory.Campaign.GotoCampaign is { } wanted)
        {
            context.Session.Memory.Campaign.GotoCampaign = null;
            return wanted;
        }
        if (context.Session.Memory.Campaign.LastCampaign is { } last && last.Faction == faction.uid)
            return last;
        return context.Player.User?.FindLatestCampainForFaction(faction, MissionData.Difficulty.Easy);
    }

    public static MissionsMapControl? Open(Faction faction, Action onClose, ScreenContext context)
    {
        if (context.Screens.Windows == null || Choose(faction, context) is not { } campaign)
            return null;
        var map = Control.Clone(MissionsMapControl.Template(), context, true);
        map.data = campaign;
        map.onClose += onClose;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, map, false, false);
        return map;
    }
}
