using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The root window of the hub: a content area with one tab screen at a time, the tab bar and two developer
/// buttons. Its tab machine swaps the screens: the one on show plays out, then the next is cloned and plays in.
/// The current tab is process-wide and outlives the window, so coming back to the hub reopens it.
/// </summary>
public partial class HubControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Hub/Screens/HubControl.prefab";

    public enum Tab
    {
        Home = 0,
        Pve = 1,
        Pvp = 2,
        Alliance = 3,
        Army = 4,
        Store = 5,
    }

    // The tab screens' templates, each built the first time its tab is shown: the hub's first frame builds none.
    public HubHomeControl? homeTemplate => TabTemplate(ref _homeTemplate, "HubHomeControl");
    public HubPveControl? pveTemplate => TabTemplate(ref _pveTemplate, "HubPveControl");
    public HubPvpControl? pvpTemplate => TabTemplate(ref _pvpTemplate, "HubPvpControl");
    public HubAllianceControl? allianceTemplate => TabTemplate(ref _allianceTemplate, "HubAllianceControl");
    public HubArmyControl? armyTemplate => TabTemplate(ref _armyTemplate, "HubArmyControl");
    public HubStoreControl? storeTemplate => TabTemplate(ref _storeTemplate, "HubStoreControl");
    public HubFactionsControl? factionsTemplate => TabTemplate(ref _factionsTemplate, "HubFactionsControl");
    private HubHomeControl? _homeTemplate;
    private HubPveControl? _pveTemplate;
    private HubPvpControl? _pvpTemplate;
    private HubAllianceControl? _allianceTemplate;
    private HubArmyControl? _armyTemplate;
    private HubStoreControl? _storeTemplate;
    private HubFactionsControl? _factionsTemplate;
    public RectTransform? hubContent;
    public HubNavigationControl? navigation;
    public Control? cheatsTemplate;
    public ButtonController? cheatButton;
    public ButtonController? skipTutorialButton;
    public Image? vipBorder;
    public Image? background;
    public Engine.Rendering.Material? normalBg;
    public Engine.Rendering.Material? vipBg;
    public ClickCatcher? clickCatcher;

    /// <summary>The tab the player is on, in the session's memory: Home at its start, never reset by the window.</summary>
    public Tab CurrentTab
    {
        get => Memory.Tab;
        private set => Memory.Tab = value;
    }

    /// <summary>The tab in the root context's memory, for the match and the server's events, which have no screen at hand.</summary>
    public static Tab RootTab
    {
        get => ScreenContext.Root.Session.Memory.Hub.Tab;
        set => ScreenContext.Root.Session.Memory.Hub.Tab = value;
    }

    // The tab and the store section outlive the hub window, made anew at each entry of the hub.
    private ScreenMemory.HubMemory Memory => context.Session.Memory.Hub;

    /// <summary>Set by the hub state: the tab machine plays the current screen out and stops.</summary>
    public bool GotoMatchmaking { get; set; }

    private SwapMachine<Tab>? _hubMachine;
    private HubStoreControl.Section? _gotoShopSection;

    private AllianceMainControl.AllianceTab? _gotoAllianceTab;
    private Faction? _gotoArmyFaction;

    public bool IsMachineStarted => _hubMachine?.IsStarted == true;

    /// <summary>The tab machine's current state.</summary>
    public State? CurrentState => _hubMachine?.GetCurrentState();

    /// <summary>The screen in the content area, when a tab state shows one.</summary>
    public ObjectControl? CurrentScreen => (CurrentState as HubState)?.control;

    protected override void Initialize()
    {
        base.Initialize();
        var machine = new SwapMachine<Tab>(hubContent, this);
        _hubMachine = machine;
        machine.Start(new TransitionToHub(null, CurrentTab, null, false), false);
        if (Memory.StoreSectionOnReturn is { } section && CurrentTab == Tab.Store)
            _gotoShopSection = section;
        Memory.StoreSectionOnReturn = null;
        if (navigation is { } nav)
        {
            nav.ManualInitialize(context);
            bindings.Add(() => nav.onSelect += OnSelect, () => nav.onSelect -= OnSelect);
        }
        cheatButton?.SceneObject.SetActive(context.Device.DevMode);
        skipTutorialButton?.SceneObject.SetActive(context.Device.DevMode);
        bindings.Click(cheatButton, OpenCheats);
        bindings.Click(skipTutorialButton, SkipTutorial);
        bindings.On(static e => ref e.onEmptyUpgradeSlotClick, OnUpgradeSlotClick);
        bindings.On(static e => ref e.onGotoDeckEditor, OnDeckEditor);
        bindings.On(static e => ref e.onGotoAlliance, OnAlliance);
        bindings.On(static e => ref e.onGotoStore, OnStore);
        bindings.On(static e => ref e.onGotoPvp, OnPvP);
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        OnVipChanged(false, false);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _hubMachine?.Stop();
        _hubMachine = null;
        GotoMatchmaking = false;
        navigation?.ManualShutdown();
        if (hubContent != null)
            Utils.DestroyChildren(hubContent.SceneObject);
        _gotoShopSection = null;
        _gotoAllianceTab = null;
        _gotoArmyFaction = null;
    }

    // ---- the requests; the tab machine acts on them at its next step

    public void OnSelect(Tab tab)
    {
        if (tab != CurrentTab)
            CurrentTab = tab;
    }

    public void OnPve()
    {
        if (CurrentTab == Tab.Pve)
            return;
        CurrentTab = Tab.Pve;
        navigation?.UpdateTabs();
    }

    public void OnPvP()
    {
        if (CurrentTab == Tab.Pvp)
            return;
        CurrentTab = Tab.Pvp;
        navigation?.UpdateTabs();
    }

    public void OnDeckEditor(string faction)
    {
        if (CurrentTab == Tab.Army)
            return;
        CurrentTab = Tab.Army;
        navigation?.UpdateTabs();
        _gotoArmyFaction = context.Player.User?.GetFactionByUid(faction);
    }

    /// <summary>On the alliance tab already, nothing changes and nothing closes.</summary>
    public void OnAlliance(AllianceMainControl.AllianceTab allianceTab)
    {
        if (CurrentTab == Tab.Alliance)
            return;
        context.Screens.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
        context.Screens.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        _gotoAllianceTab = allianceTab;
        CurrentTab = Tab.Alliance;
        navigation?.UpdateTabs();
    }

    /// <summary>The section always; the tab when not on it; then every fullscreen and popup window closes.</summary>
    public void OnStore(HubStoreControl.Section section)
    {
        _gotoShopSection = section;
        if (CurrentTab != Tab.Store)
        {
            CurrentTab = Tab.Store;
            navigation?.UpdateTabs();
        }
        context.Screens.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
        context.Screens.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
    }

    /// <summary>An empty upgrade slot opens the army's collection filtered on upgrades.</summary>
    public void OnUpgradeSlotClick()
    {
        if (CurrentTab != Tab.Army)
        {
            context.Session.Memory.DeckFilter = DeckEditorCollectionControl.ShowType.Upgrades;
            CurrentTab = Tab.Army;
            navigation?.UpdateTabs();
            return;
        }
        if (CurrentState is HubState { control: HubArmyControl army } && army.collection is { } collection &&
            collection.showType != DeckEditorCollectionControl.ShowType.Upgrades)
            collection.ChangeShowType(DeckEditorCollectionControl.ShowType.Upgrades);
    }

    public void OpenCheats()
    {
        var template = cheatsTemplate ?? context.Screens.CheatsTemplate;
        HubPopups.Open(template, WindowsManager.MenuLayer.Popup, showBackground: true, keepCurrent: false, context: context);
    }

    public void SkipTutorial() => Utils.Fire(context.Session.Events?.onSkipTutorial);

    public void OnVipChanged(bool oldValue, bool newValue)
    {
        var vip = context.Player.User?.vip.Value == true;
        vipBorder?.SceneObject.SetActive(vip);
        var material = vip ? vipBg : normalBg;
        if (background != null && material != null)
            background.Material = material;
    }

    /// <summary>The template of a tab's screen; the faction chooser for none.</summary>
    private ObjectControl? TemplateOf(Tab? tab) => tab switch
    {
        Tab.Home => homeTemplate,
        Tab.Pve => pveTemplate,
        Tab.Pvp => pvpTemplate,
        Tab.Alliance => allianceTemplate,
        Tab.Army => armyTemplate,
        Tab.Store => storeTemplate,
        _ => factionsTemplate,
    };
}
