using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the PvE tab on a faction, with its own back button; shown, it opens the faction's campaign map.</summary>
public class HubPveControl : HubTabHostControl
{
    /// <summary>The faction to open directly (set by the mission screens and the home tile).</summary>
    public static Faction? GotoFaction;

    public static Faction? GotoFactionLast;

    /// <summary>The campaign and mission to open next (set by a finished mission), and the last ones opened.</summary>
    public static CampaignData? GotoCampaign;

    public static MissionData? GotoMission;
    public static CampaignData? LastCampaign;
    public static MissionData? LastMission;

    /// <summary>The difficulty the map's starting mission is looked for at; nothing changes it.</summary>
    public static MissionData.Difficulty LastDifficulty;

    [ProcessReset]
    private static void ResetStatics()
    {
        GotoFaction = GotoFactionLast = null;
        GotoCampaign = LastCampaign = null;
        GotoMission = LastMission = null;
        LastDifficulty = default;
    }

    public ButtonController? backButton;

    public event Action? onBack;

    private MissionsMapControl? _map;
    private readonly Action _onMapClosed;
    private readonly Action<LocalPlayInfo> _onLocalPlay;
    private ClientEventsHelper? _events;

    public HubPveControl()
    {
        _onMapClosed = OnMapClosed;
        _onLocalPlay = CampaignMapOpener.Remember;
    }

    public MissionsMapControl? map => _map;

    protected override void Initialize()
    {
        base.Initialize();
        backButton?.onClick.AddListener(Back);
        _events = Game.ClientEventsHelper;
        if (_events != null)
            _events.onLocalPlay += _onLocalPlay;
    }

    protected override void Shutdown()
    {
        backButton?.onClick.RemoveListener(Back);
        if (_events != null)
            _events.onLocalPlay -= _onLocalPlay;
        _events = null;
        if (_map != null)
            _map.onClose -= _onMapClosed;
        _map = null;
        // A pooled tab shown again on the same faction opens its map again.
        data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data is not Faction faction)
            return;
        if (subtitle != null)
            subtitle.text = Game.Texts?.GetText(faction.uid + "_faction_name") ?? faction.uid ?? "";
        _map ??= CampaignMapOpener.Open(faction, _onMapClosed);
    }

    private void OnMapClosed()
    {
        if (_map != null)
            _map.onClose -= _onMapClosed;
        _map = null;
        Back();
    }

    public void Back() => Utils.Fire(onBack);

    public const string TemplatePath = TAB_FOLDER + "HubPveControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (pve, stage) = Host<HubPveControl>(root, "tab_pve", "");
        pve.backButton = UiKit.Button(stage.Transform, "BackButton", new Vector2(0, 1), new Vector2(90, -50), new Vector2(140, 52),
            Palette.PanelDark, "Back", 24);
    }
}
