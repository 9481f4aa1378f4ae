using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The PvE tab on a faction: it shows nothing of its own but opens the faction's campaign map full screen, and
/// asks the hub to go back to the faction chooser once the map closes. Its class-wide fields carry the player's
/// place across a mission, when the hub is rebuilt.
/// </summary>
public class HubPveControl : ObjectControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubPveControl.prefab";

    // The player's place across a mission, when the hub is rebuilt, is in the session's memory.
    private ScreenMemory.CampaignMemory Memory => context.Session.Memory.Campaign;

    /// <summary>A mission failed: the hub opens the map again on its campaign and mission; for the match, which has no screen at hand.</summary>
    public static void ReturnToLastMission()
    {
        var memory = ScreenContext.Root.Session.Memory.Campaign;
        memory.GotoCampaign = memory.LastCampaign;
        memory.GotoMission = memory.LastMission;
    }

    private static readonly Dictionary<string, string> NpcImages = new(StringComparer.Ordinal)
    {
        ["p"] = "img_missiongiver_blue_01",
        ["s"] = "img_missiongiver_red_01",
        ["al"] = "img_missiongiver_black_01",
        ["ds"] = "img_missiongiver_redsoldier_01",
        ["rss"] = "img_missiongiver_red_spy_01",
        ["u"] = "img_missiongiver_red_spy_03",
        ["bss"] = "img_missiongiver_black_spy_01",
        ["ad"] = "img_tutorial_admiral",
        ["c"] = "img_tutorial_commander",
        ["g"] = "img_tutorial_general_happy",
    };

    /// <summary>The portrait of the mission's giver; an unknown or missing code gives the general's.</summary>
    public static string GetNPCImageName(MissionData? missionData) =>
        missionData?.Npc is { } npc && NpcImages.TryGetValue(npc, out var image) ? image : "img_tutorial_general_happy";

    public event Action? onBack;

    private MissionsMapControl? _missionsMapControl;

    public MissionsMapControl? map => _missionsMapControl;

    public Faction? faction => data as Faction;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.On(static e => ref e.onLocalPlay, OnLocalPlay);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        if (_missionsMapControl != null)
            _missionsMapControl.onClose -= OnMissionMapClose;
        _missionsMapControl = null;
        // A pooled tab shown again on the same faction opens its map again.
        data = null;
        bindings.Clear();
    }

    /// <summary>The campaign the map opens on: the one asked for, else the last one played while it has a won mission, else the latest.</summary>
    public CampaignData? ChooseCampaign(Faction faction, User? user)
    {
        var memory = Memory;
        if (memory.GotoCampaign is { } wanted)
        {
            memory.GotoCampaign = null;
            memory.LastCampaign = null;
            return wanted;
        }
        if (memory.LastCampaign is { } last && user?.FindLatestMissionForCampain(last, memory.LastDifficulty) != null)
        {
            memory.LastCampaign = null;
            return last;
        }
        return user?.FindLatestCampainForFaction(faction, memory.LastDifficulty);
    }

    protected override void OnUpdateUI()
    {
        if (faction is not { } f || ChooseCampaign(f, context.Player.User) is not { } campaign)
            return;
        var mapControl = Control.Clone(MissionsMapControl.Template(), context, usePool: true);
        _missionsMapControl = mapControl;
        mapControl.data = campaign;
        mapControl.onClose += OnMissionMapClose;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, mapControl, showBackground: false, keepCurrent: false);
    }

    /// <summary>A mission started from the map: the tab reopens on its faction and campaign after the battle.</summary>
    public void OnLocalPlay(LocalPlayInfo lpi)
    {
        if (string.IsNullOrEmpty(lpi.missionUid) || faction is not { } f)
            return;
        var memory = Memory;
        var data = context.Player.Data;
        if (data?.missions?.GetValueOrDefault(lpi.missionUid) is not { } mission)
            return;
        memory.GotoFaction = f;
        memory.GotoCampaign = null;
        if (f.uid != null && data.campaigns?.GetValueOrDefault(f.uid) is { } campaigns)
            foreach (var c in campaigns)
                if (c.Uid == mission.Campaign)
                {
                    memory.GotoCampaign = c;
                    break;
                }
        memory.LastCampaign = memory.GotoCampaign;
        memory.LastMission = mission;
    }

    public void OnMissionMapClose()
    {
        if (_missionsMapControl != null)
        {
            _missionsMapControl.onClose -= OnMissionMapClose;
            _missionsMapControl = null;
        }
        Utils.Fire(onBack);
    }

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubPveControl);
        UiKit.Fill(root.RectTransform!);
        root.AddComponent<HubPveControl>();
        UITemplates.AddTransition(root, popup: false);
    }
}
