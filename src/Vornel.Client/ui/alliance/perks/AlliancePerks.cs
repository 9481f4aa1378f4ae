using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.AllianceUi;

namespace Vornel;

/// <summary>The alliance's honor against its cap, and the button to the perks screen with an unseen-perk alert.</summary>
public partial class AllianceHonorControl : ObjectControl
{
    public LayeredTextControl? honorTitle, honorCount, perksButtonText;
    public MinValueSlider? honorBar;
    public ButtonController? perksButton;
    public SceneObject? alertIcon;
    public AlliancePerksControl? perksTemplate;

    /// <summary>The honor bar embedded in the perks screen hides its own perks button.</summary>
    public bool embedded;

    private AlliancePerksControl? _perksControl;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(perksButton, OnPerks);
        bindings.Listen<AllianceHonorEvent>(_ => UpdateUI());
        bindings.Listen<AlliancePerkUpdateEvent>(_ => UpdateUI());
        if (Game.Alliance is { } alliance)
        {
            bindings.Observe(alliance.honor, Bar);
            bindings.Observe(alliance.maxHonor, Bar);
        }
        Active(perksButton, !embedded);
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        if (_perksControl != null)
            _perksControl.onClose -= OnPerksClose;
        _perksControl = null;
        base.Shutdown();
    }

    private void Bar()
    {
        var alliance = Game.Alliance;
        var honor = alliance?.honor.Value ?? 0;
        var max = alliance?.maxHonor.Value ?? 0;
        if (honorBar?.slider is { } slider)
            slider.Value = max <= 0 ? 0 : Math.Clamp(honor / (float)max, 0, 1);
        SetText(honorCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", honor, max));
    }

    protected override void OnUpdateUI()
    {
        SetText(perksButtonText, T("perks"));
        SetText(honorTitle, T("honor_alliance"));
        Bar();
        CheckUnseenPerks();
    }

    public void CheckUnseenPerks()
    {
        Active(alertIcon, false);
        if (embedded || Game.Alliance is not { } alliance)
            return;
        foreach (var perk in alliance.UpgradablePerks)
            if (!perk.SeenByUser)
            {
                Active(alertIcon, true);
                return;
            }
    }

    public void OnPerks()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (perksTemplate == null || Game.UI == null)
            return;
        _perksControl = Control.Clone(perksTemplate, false);
        _perksControl.onClose += OnPerksClose;
        Game.UI.AddWindow(WindowsManager.MenuLayer.Fullscreen, _perksControl, true, false);
        Active(alertIcon, false);
    }

    private void OnPerksClose()
    {
        if (_perksControl != null)
            _perksControl.onClose -= OnPerksClose;
        _perksControl = null;
        CheckUnseenPerks();
    }
}

/// <summary>The perks the alliance may raise now, the furthest first, each funded with honor (officers) or gold.</summary>
public partial class AlliancePerksControl : ObjectControl
{
    public static AlliancePerksControl? Instance;

    [ProcessReset]
    private static void ResetInstance() => Instance = null;

    public LayeredTextControl? title, allPerksUnlockedText, noticeText;
    public ListView? perksListView;
    public ButtonController? closeButton;
    public AllianceHonorControl? honorBar;
    public SceneObject? notice;

    public event Action? onClose;

    private readonly List<AlliancePerkProxy> _alliancePerks = new();
    private readonly List<object?> _shown = new();

    public IReadOnlyList<object?> Shown => _shown;

    protected override void Initialize()
    {
        base.Initialize();
        Instance = this;
        bindings.Click(closeButton, OnClose);
        if (Game.Alliance is { } alliance)
            bindings.Observe(alliance.UpgradablePerks, OnUpgradablePerksChange);
        honorBar?.ManualInitialize();
        Active(notice, false);
        OnUpgradablePerksChange(ObservableListChangeType.Cleared, -1);
    }

    protected override void Shutdown()
    {
        Utils.Fire(onClose);
        bindings.Clear();
        honorBar?.ManualShutdown();
        perksListView?.DeleteItems();
        _alliancePerks.Clear();
        _shown.Clear();
        if (Instance == this)
            Instance = null;
        base.Shutdown();
    }

    private void OnUpgradablePerksChange(ObservableListChangeType change, int index)
    {
        _alliancePerks.Clear();
        if (Game.Alliance is { } alliance)
            _alliancePerks.AddRange(alliance.UpgradablePerks);
        OnUpdateUI();
    }

    protected override void OnUpdateUI()
    {
        SetText(title, T("honor_perks_tab_title"));
        SetText(noticeText, T("honor_cant_contribute"));
        SetText(allPerksUnlockedText, T("all_perks_unlocked"));
        // Stable: perks of equal progress keep the table's order.
        var sorted = _alliancePerks.Select((p, i) => (p, i)).OrderByDescending(x => x.p.ProgressPercent).ThenBy(x => x.i).Select(x => x.p).ToList();
        _alliancePerks.Clear();
        _alliancePerks.AddRange(sorted);
        _shown.Clear();
        _shown.AddRange(sorted);
        perksListView?.SwapItems(_shown, false);
        Active(allPerksUnlockedText, _shown.Count == 0);
    }

    public void OnClose() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, this);

    public static void ShowHonorNotice()
    {
        if (Instance?.notice is { } n)
            n.SetActive(true);
    }
}

/// <summary>One perk: icon, name and level, progress, and the honor and gold contributions.</summary>
public partial class AlliancePerkItemControl : SelectableObjectControl
{
    public LayeredTextControl? perkName, progressText, honorButtonText, goldButtonText, bonusText;
    public MinValueSlider? progressBar;
    public ButtonController? honorButton, goldButton;
    public Image? perkIcon;

    /// <summary>The perk whose contribution is on its way; the same perk is not sent again until it is answered.</summary>
    private string? _queued;

    public AlliancePerkProxy? perk => data as AlliancePerkProxy;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(honorButton, () => Contribute(false));
        bindings.Click(goldButton, () => Contribute(true));
        bindings.Listen<AlliancePerkUpdateEvent>(e =>
        {
            if (e.perk == _queued)
                _queued = null;
            OnUpdateUI();
        });
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _queued = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (perk is not { } p)
            return;
        p.SeenByUser = true;
        var data = p.Data;
        if (data == null)
        {
            SetText(perkName, "");
            return;
        }
        SetText(perkName, AllianceChatNotificationControl.PerkLabel(data));
        if (perkIcon != null)
            perkIcon.Sprite = AllianceArt.Perk(data.Type);
        if (progressBar?.slider is { } slider)
            slider.Value = Math.Clamp(p.ProgressPercent, 0, 1);
        SetText(progressText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", p.Current, p.Requires));
        SetText(honorButtonText, data.HonorIncrement > 0 ? "+" + Number(data.HonorIncrement) : Number(data.GoldIncrement));
        SetText(goldButtonText, Number(data.GoldIncrement));
        SetText(bonusText, T(data.Type + "_desc", ""));
        if (honorButton != null)
            honorButton.interactable = _queued != p.uid;
        if (goldButton != null)
            goldButton.interactable = _queued != p.uid;
    }

    public void Contribute(bool gold)
    {
        if (perk is not { Data: { } data } p || _queued == p.uid)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (!gold && Game.Alliance is not { IsOfficer: true })
        {
            AlliancePerksControl.ShowHonorNotice();
            return;
        }
        if (gold && (Game.User?.gold.Value ?? 0) < data.GoldIncrement)
        {
            HubPopups.Open(Game.UI?.references?.addGoldControl, WindowsManager.MenuLayer.Popup)?.SetData(GoldAddedPopupControl.Mode.Gold);
            return;
        }
        _queued = p.uid;
        Game.ServerCommand("AllianceContributePerk", new Dictionary<string, object?> { ["isGold"] = gold, ["perk"] = p.uid });
        OnUpdateUI();
    }
}
