using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;

/// <summary>The signed-in game with a blue player, and the campaign screens opened in it as the PvE tab opens them.</summary>
internal static class CampaignScreens
{
    public static readonly (string uid, int level)[] Owned = { ("bl_base", 1), ("bl_rifle", 1), ("bl_hmg", 1) };

    public static PlayWorld World(Vornel.Engine.Backends.RaylibBackend? window = null) => new PlayWorld(window).SetUpOrDispose(world =>
    {
        Profiles.Fill(world.User, Owned, new[] { "bl_base", "bl_rifle", "bl_hmg" });
        ScreenContext.Root.Session.Memory.Campaign.GotoCampaign = null;
        ScreenContext.Root.Session.Memory.Campaign.GotoMission = null;
        ScreenContext.Root.Session.Memory.Campaign.LastMission = null;
        ScreenContext.Root.Session.Memory.Campaign.LastCampaign = null;
        return world;
    });

    public static CampaignData Act(int index, string faction = "blue") => Game.Data!.campaigns![faction][index - 1];

    /// <summary>The map of a campaign on the full-screen layer, stepped until it has settled.</summary>
    public static MissionsMapControl OpenMap(PlayWorld world, CampaignData campaign)
    {
        var map = Control.Clone(MissionsMapControl.Template(), true);
        map.data = campaign;
        world.UI.AddWindow(WindowsManager.MenuLayer.Fullscreen, map, false);
        world.Step(10, 1.0 / 60);
        return map;
    }

    /// <summary>The player's records of these missions done at the difficulties given ("e", "m", "h").</summary>
    public static void Done(User user, params (string uid, string difficulties)[] missions)
    {
        foreach (var (uid, difficulties) in missions)
        {
            var record = user.FindOrCreateMissionByUid(uid);
            record.easy.Value = difficulties.Contains('e');
            record.medium.Value = difficulties.Contains('m');
            record.hard.Value = difficulties.Contains('h');
        }
    }
}
