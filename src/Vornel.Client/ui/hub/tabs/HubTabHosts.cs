using Vornel.Engine;

namespace Vornel;

// Stand-ins until the tab screens land: each tab's host with its title, and what the hub root and the hub
// state rely on of them (the home tiles' focus, the PvE back, the PvP play button, the faction chooser).

/// <summary>The host of a tab screen: a title over an empty stage.</summary>
public class HubTabHostControl : ObjectControl
{
    public LayeredTextControl? title;
    public LayeredTextControl? subtitle;

    /// <summary>The text keys of the title and the subtitle.</summary>
    public string titleKey = "";
    public string subtitleKey = "";

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null && titleKey.Length > 0)
            title.text = Game.Texts?.GetText(titleKey) ?? titleKey;
        if (subtitle != null && subtitleKey.Length > 0)
            subtitle.text = Game.Texts?.GetText(subtitleKey) ?? subtitleKey;
    }

    protected override void OnUpdateUI()
    {
    }
}

/// <summary>Stand-in: the home tab; its tiles ask for a tab through <see cref="onFocus"/>.</summary>
public class HubHomeControl : HubTabHostControl
{
    public event Action<HubControl.Tab>? onFocus;

    public void Focus(HubControl.Tab tab) => Utils.Fire(onFocus, tab);
}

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
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data is not Faction faction)
            return;
        if (subtitle != null)
            subtitle.text = Game.Texts?.GetText(faction.uid + "_faction_name") ?? faction.uid ?? "";
        if (_map == null)
            _map = CampaignMapOpener.Open(faction, _onMapClosed);
    }

    private void OnMapClosed()
    {
        if (_map != null)
            _map.onClose -= _onMapClosed;
        _map = null;
        Back();
    }

    public void Back() => Utils.Fire(onBack);
}

/// <summary>Stand-in: the PvP tab, whose play button starts a ranked solo 1v1 search.</summary>
public class HubPvpControl : HubTabHostControl
{
    public TweenerButtonController? playButton;

    protected override void Initialize()
    {
        base.Initialize();
        if (playButton != null)
            playButton.onClick += Play;
    }

    protected override void Shutdown()
    {
        if (playButton != null)
            playButton.onClick -= Play;
        base.Shutdown();
    }

    /// <summary>The PvP tab's ranked request: alone, 1v1, any faction.</summary>
    public static MatchmakingInfo RankedRequest() => new()
    {
        type = MatchmakingType.Ranked,
        isSoloQueue = true,
        modes = new[] { MatchmakingInfo.DEFAULT_MODE },
        factions = null,
    };

    public void Play()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(Game.ClientEventsHelper?.onStartMatchmaking, RankedRequest());
    }
}

/// <summary>Stand-in: the alliance tab; it remembers the sub-tab asked for.</summary>
public class HubAllianceControl : HubTabHostControl
{
    public AllianceMainControl.AllianceTab? mainTab;

    public void ChangeAllianceMainTab(AllianceMainControl.AllianceTab tab) => mainTab = tab;
}

/// <summary>Stand-in: the army tab on a faction, with its collection.</summary>
public class HubArmyControl : HubTabHostControl
{
    public DeckEditorCollectionControl? collection;

    protected override void Initialize()
    {
        base.Initialize();
        collection?.ManualInitialize();
    }

    protected override void OnUpdateUI()
    {
        if (subtitle != null && data is Faction faction)
            subtitle.text = Game.Texts?.GetText(faction.uid + "_faction_name") ?? faction.uid ?? "";
    }
}

/// <summary>Stand-in: the faction chooser of the PvE and army tabs: one button per faction of the player.</summary>
public class HubFactionsControl : HubTabHostControl
{
    public ButtonController[] factionButtons = Array.Empty<ButtonController>();

    /// <summary>The faction each button stands for, in button order.</summary>
    public static readonly string[] FactionUids = { "blue", "red", "black" };

    public event Action<Faction>? onSelection;

    private readonly List<Action> _presses = new();

    protected override void Initialize()
    {
        base.Initialize();
        for (var i = 0; i < factionButtons.Length && i < FactionUids.Length; i++)
        {
            var uid = FactionUids[i];
            Action press = () => Select(uid);
            _presses.Add(press);
            factionButtons[i].onClick.AddListener(press);
        }
    }

    protected override void Shutdown()
    {
        for (var i = 0; i < _presses.Count; i++)
            factionButtons[i].onClick.RemoveListener(_presses[i]);
        _presses.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        for (var i = 0; i < factionButtons.Length && i < FactionUids.Length; i++)
        {
            var faction = Game.User?.GetFactionByUid(FactionUids[i]);
            factionButtons[i].interactable = faction is { locked.Value: false };
        }
    }

    /// <summary>Picks the player's faction of that uid, when it is not locked.</summary>
    public void Select(string uid)
    {
        if (Game.User?.GetFactionByUid(uid) is { locked.Value: false } faction)
            Utils.Fire(onSelection, faction);
    }
}

/// <summary>Stand-in: the PvP match settings window; the window stack keeps no dark background under it.</summary>
public class HubPvpSettingsControl : Control
{
}

/// <summary>Stand-in until the slots land: the row of upgrade slots in the tab bar.</summary>
public class HubUpgradeSlotsControl : Control
{
}
