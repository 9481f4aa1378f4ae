/*
 * Shows the alliance's honor and the perks it can raise, as two controls that hold each other.
 * AllianceHonorControl opens the perks screen from a template and keeps it until that screen's
 * onClose fires; the perks screen in turn hosts an honor control and starts and stops it by hand.
 * Model changes reach both through bindings set up in Initialize and dropped in Shutdown, and each
 * change ends in a redraw. The perks screen redraws from its own sorted copy of the model's list,
 * and lends its entries one notice and one tooltip.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The alliance's honor against its cap, and the button to the perks screen with an unseen-perk alert.</summary>
public partial class AllianceHonorControl : ObjectControl
{
    public LayeredTextControl? honorTitle, honorCount, perksButtonText;
    public MinValueSlider? honorSlider;
    public ButtonController? perksButton, infoButton;
    public SceneObject? alertIcon;
    public AlliancePerksControl? perksTemplate;

    /// <summary>The honor bar embedded in the perks screen hides its own perks button.</summary>
    public bool embedded;

    private AlliancePerksControl? _perksControl;

    /// <summary>The perks screen this honor screen opened, while it shows.</summary>
    public AlliancePerksControl? Perks => _perksControl;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(perksButton, OnPerks);
        bindings.Click(infoButton, OnInfo);
        bindings.Listen<AllianceHonorEvent>(_ => UpdateUI());
        bindings.Listen<AlliancePerkUpdateEvent>(_ => UpdateUI());
        if (context.Player.Alliance is { } alliance)
        {
            bindings.Observe(alliance.honor, Bar);
            bindings.Observe(alliance.maxHonor, Bar);
        }
        Active(perksButton, !embedded);
        OnUpdateUI();
    }

    /// <summary>
    /// The perks screen may outlive this control, so its onClose handler is removed before the
    /// reference is dropped; otherwise the screen would later call into a control that has shut
    /// down.
    /// </summary>
    protected override void Shutdown()
    {
        bindings.Clear();
        if (_perksControl != null)
            _perksControl.onClose -= OnPerksClose;
        _perksControl = null;
        base.Shutdown();
    }

    /// <summary>
    /// The fill is honor divided by max, held between 0 and 1: 30 of 120 gives 0.25. A max of zero
    /// or less gives an empty bar instead of a division by zero. The text keeps the raw numbers, so
    /// 130 of 120 reads "130/120" over a full bar.
    /// </summary>
    private void Bar()
    {
        var alliance = context.Player.Alliance;
        var honor = alliance?.honor.Value ?? 0;
        var max = alliance?.maxHonor.Value ?? 0;
        if (honorSlider?.slider is { } slider)
            slider.Value = max <= 0 ? 0 : Math.Clamp(honor / (float)max, 0, 1);
        SetText(honorCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", honor, max));
    }

    protected override void OnUpdateUI()
    {
        SetText(perksButtonText, context.T("perks"));
        SetText(honorTitle, context.T("honor_alliance"));
        Bar();
        CheckUnseenPerks();
    }

    /// <summary>
    /// Starts from a hidden alert and shows it at the first upgradable perk the player has not
    /// seen. An embedded bar, or a player without an alliance, leaves it hidden.
    /// </summary>
    public void CheckUnseenPerks()
    {
        Active(alertIcon, false);
        if (embedded || context.Player.Alliance is not { } alliance)
            return;
        foreach (var perk in alliance.UpgradablePerks)
            if (!perk.SeenByUser)
            {
                Active(alertIcon, true);
                return;
            }
    }

    public void OnInfo()
    {
    }

    public void OnPerks()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (perksTemplate == null)
            return;
        // The close handler is attached before the window is added, so that a screen closing at
        // once still clears the reference.
        _perksControl = Control.Clone(perksTemplate, context, false);
        _perksControl.onClose += OnPerksClose;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, _perksControl, true, false);
        // Hidden as soon as the perks are opened; OnPerksClose works it out again from what is
        // still unseen.
        Active(alertIcon, false);
    }

    /// <summary>
    /// Runs from the perks screen's Shutdown. It detaches itself and forgets the screen, then
    /// checks the alert again because perks may have been seen meanwhile.
    /// </summary>
    private void OnPerksClose()
    {
        if (_perksControl != null)
            _perksControl.onClose -= OnPerksClose;
        _perksControl = null;
        CheckUnseenPerks();
    }
}

/// <summary>The perks the alliance may raise now, the furthest first; it hosts the entries' notice and tooltip.</summary>
public partial class AlliancePerksControl : ObjectControl
{
    public LayeredTextControl? title, infoButtonText, allPerksUnlockedText, noticeText;
    public ListView? perksListView;
    public ButtonController? closeButton, infoButton;
    public AllianceHonorControl? allianceHonorControl;
    public AlliancePerksDetailsControl? detailsTemplate;
    public AlliancePerkTooltipControl? perkTooltipTemplate;
    public RectTransform? perkTooltipContent, cantContribueNotice, cantContribueNoticeContent;
    public Image? cantContributeBg;

    public event Action? onClose;

    /// <summary>
    /// Pivots are fractions of the notice's own size. An x of 0.05 puts the anchor near its left
    /// edge, so the notice reaches to the right; 0.88 makes it reach to the left.
    /// </summary>
    private static readonly Vector2 NoticeLeftPivot = new(0.05f, 0.09f);
    private static readonly Vector2 NoticeRightPivot = new(0.88f, 0.09f);

    /// <summary>
    /// A copy of the model's upgradable perks, so that sorting for display leaves the model's own
    /// order alone. _shown holds the same perks as plain objects for the list view.
    /// </summary>
    private readonly List<AlliancePerkProxy> _alliancePerks = new();
    private readonly List<object?> _shown = new();
    private AlliancePerkTooltipControl? _perkTooktip;
    /// <summary>
    /// Remembers that this screen raised the overlay's CurrencyMenu count, so that Shutdown lowers
    /// it once and not when there was no overlay at the start.
    /// </summary>
    private bool _overlayCounted;

    public IReadOnlyList<object?> Shown => _shown;

    /// <summary>
    /// Gives null for a tooltip that has been destroyed, though the field may still refer to it.
    /// </summary>
    public AlliancePerkTooltipControl? Tooltip => _perkTooktip is { IsDestroyed: false } t ? t : null;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.CurrencyMenu += 1;
            _overlayCounted = true;
        }
        if (context.Player.Alliance is { } alliance)
        {
            bindings.Observe(alliance.UpgradablePerks, OnUpgradablePerksChange);
            _alliancePerks.AddRange(alliance.UpgradablePerks);
        }
        bindings.Click(closeButton, OnClose);
        bindings.Click(infoButton, OnInfos);
        // The embedded honor control is started here and stopped in Shutdown; the two calls must
        // stay paired.
        allianceHonorControl?.ManualInitialize();
        Active(cantContribueNotice, false);
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        // Fired before anything is torn down, so the opener's handler still finds this screen
        // whole. The CurrencyMenu count is then given back, before the flag is cleared.
        Utils.Fire(onClose);
        if (_overlayCounted && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        _overlayCounted = false;
        bindings.Clear();
        perksListView?.DeleteItems();
        _alliancePerks.Clear();
        _shown.Clear();
        _perkTooktip = null;
        allianceHonorControl?.ManualShutdown();
        base.Shutdown();
    }

    // A press anywhere hides the notice.
    protected override void Update()
    {
        base.Update();
        if (Input.GetMouseButton(0))
            OnCloseNotice();
    }

    /// <summary>
    /// Called on every frame with the button pressed, hence the test that the notice is active. A
    /// notice shown while the button still reads as pressed is hidden again at the next Update.
    /// </summary>
    public void OnCloseNotice()
    {
        if (cantContribueNotice != null && cantContribueNotice.SceneObject.ActiveSelf)
            cantContribueNotice.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The change and index are ignored: the local list is sorted by progress, so a position in the
    /// model's list does not fit it. It is refilled and sorted anew instead.
    /// </summary>
    private void OnUpgradablePerksChange(ObservableListChangeType change, int index)
    {
        _alliancePerks.Clear();
        if (context.Player.Alliance is { } alliance)
            _alliancePerks.AddRange(alliance.UpgradablePerks);
        OnUpdateUI();
    }

    /// <summary>
    /// The operands are swapped to sort downwards: 80 percent comes before 30.
    /// </summary>
    private static int ByProgress(AlliancePerkProxy x, AlliancePerkProxy y) => y.ProgressPercent.CompareTo(x.ProgressPercent);

    protected override void OnUpdateUI()
    {
        SetText(infoButtonText, context.T("info"));
        SetText(title, context.T("honor_perks_tab_title"));
        SetText(noticeText, context.T("honor_cant_contribute"));
        SetText(allPerksUnlockedText, context.T("all_perks_unlocked"));
        // Stable, so that perks of equal progress keep the model's order from one redraw to the next.
        var sorted = _alliancePerks.Select((p, i) => (p, i)).OrderBy(x => x.p, Comparer<AlliancePerkProxy>.Create(ByProgress)).ThenBy(x => x.i)
            .Select(x => x.p).ToList();
        // The sort was already turned into a list of its own, so clearing its source here loses
        // nothing.
        _alliancePerks.Clear();
        _alliancePerks.AddRange(sorted);
        _shown.Clear();
        _shown.AddRange(sorted);
        perksListView?.SwapItems(_shown, false);
        // Also shown to a player without an alliance, whose list is empty.
        Active(allPerksUnlockedText, _shown.Count == 0);
    }

    public void OnInfos()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (detailsTemplate != null)
            context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, Control.Clone(detailsTemplate, context, false), true, false);
    }

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, null);
    }

    /// <summary>The notice that only officers spend honor, beside the entry's anchor, until the next press.</summary>
    public void ShowHonorNotice(RectTransform? anchor, bool left)
    {
        if (cantContribueNotice is not { } notice)
            return;
        // The pivot is set before the position, so that the chosen point of the notice lands on
        // the anchor.
        notice.Pivot = left ? NoticeLeftPivot : NoticeRightPivot;
        if (cantContribueNoticeContent != null)
            cantContribueNoticeContent.Pivot = left ? NoticeLeftPivot : NoticeRightPivot;
        // An x scale of -1 mirrors the background for the left side.
        if (cantContributeBg != null)
            cantContributeBg.SceneObject.Transform.LocalScale = new Vector3(left ? -1 : 1, 1, 1);
        if (anchor != null)
            notice.Position = anchor.Position;
        notice.SceneObject.SetActive(true);
    }

    /// <summary>A perk's tooltip at the entry's anchor; it replaces the one open.</summary>
    public void ShowPerkTooltip(AlliancePerkProxy perk, RectTransform? anchor, bool left)
    {
        if (perkTooltipTemplate is not { } template)
            return;
        if (_perkTooktip is { IsDestroyed: false } open)
            Destroy(open);
        var tooltip = Control.Clone(template, context, false);
        _perkTooktip = tooltip;
        tooltip.data = new AlliancePerkTooltipControl.Data { perkProxy = perk, pointingLeft = left };
        var t = tooltip.rectTransform;
        if (perkTooltipContent != null)
            tooltip.SetParent(perkTooltipContent);
        // Zero is the fallback place when there is no anchor. Position and scale are set after
        // parenting, so that they hold under the new parent.
        t.LocalPosition = Vector3.Zero;
        if (anchor != null)
            t.Position = anchor.Position;
        t.LocalScale = Vector3.One;
    }
}
