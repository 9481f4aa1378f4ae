/*
 * Shows one card at a time and keeps the window in step with it. Initialize wires the controls and
 * starts the per-frame Init state, and assigning data then binds a card: the old observers go, the
 * new proxy reaches the level-up panel and the arrows are set. UpdateUI redraws the whole window
 * from _card, with one branch for an owned card and one for a card the player lacks, while
 * Init.Update polls what changes with time. The owned, eData and attack properties derive from
 * _card, so they change together. The _shown fields remember what the frames wrote and must be
 * forgotten whenever the card changes. Shutdown takes back the counts raised on the hub overlay,
 * the bindings and the figurine.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The card detail window: the card's figurine turning on its stage, its name, rarity, level and copies, the
/// upgrade, stats, traits and video tabs, the skins, browsing a list of cards with two arrows, adding the card to
/// a deck, asking the alliance for copies, and upgrading it. It follows the player's model; it listens to no
/// server event itself.
/// </summary>
public partial class DetailCardControl : ObjectControl
{
    /// <summary>An entry of the browse list: the card shown and the deck the add button edits.</summary>
    public sealed class CardInfo(CardProxy cardProxy, Deck? deck)
    {
        /// <summary>
        /// CardInfo defines no equality of its own, so the browse list finds an entry by reference:
        /// two instances that wrap the same proxy are two different entries.
        /// </summary>
        public readonly CardProxy cardProxy = cardProxy;
        public readonly Deck? deck = deck;

        /// <summary>The player owns the card and may play it.</summary>
        public bool HasCard => cardProxy.card is { } c && c.isPlayable.Value;
    }

    /// <summary>
    /// Play lights the glow on an exact match with this string, and the per-frame code compares it
    /// with ReadyIndicator.current to see whether the look must change.
    /// </summary>
    public const string UPGRADE_READY = "UpgradeReady";
    public const string UPGRADE_NOT_READY = "UpgradeNotReady";

    // background
    public Image? background;
    public Color normalBg = Palette.Backdrop;
    public Color vipBg = new(0.16f, 0.11f, 0.05f);

    // tabs
    public ButtonsToggleController? toggles;
    public ButtonToggleController? upgradeToggle, statsToggle, traitsToggle, videoToggle;
    public Image? inactiveUpgradeIcon, inactiveVideoIcon;
    public LayeredTextControl? upgradeInactiveText, statsInactiveText, traitsInactiveText;
    public Image? upgradeActiveTab, statsActiveTab, traitsActiveTab, videoActiveTab;
    public SceneObject? upgradeContent, statsContent, traitsContent, videoContent;

    // figurine
    public RawImage? unitImage;
    public RawImage? stageImage;
    public FigurineTouchArea? figurineTouch;
    public RectTransform? figurineContent;
    public RotateFigurine? rotateFigurine;

    // card header
    public CardControl? cardControl;
    public LayeredTextControl? ownedAmount, unitName, unitDescription, unitRarity, unitLevel;

    // deck
    public ButtonController? addButton;
    public SceneObject? inDeckPanel;
    public LayeredTextControl? inDeckText;

    // upgrade progress
    public SceneObject? topActiveUpgradeContent, topUnactiveUpgradeContent, bottomActiveUpgradeContent, bottomInactiveUpgradeContent,
        upgradePanelContent;
    public LayeredTextControl? upgradeReadyText, maxText, upgradeCountText, upgradeInProgressText, maxLevelText, upgradeTitle,
        currentLevelText, nextLevelText, nextUpgradeRequirement, oldLevel, nextLevel, upgradeTimerText, topUpgradeTimerText,
        upgradeProgressTitle;
    /// <summary>
    /// The two upgrade sliders are given the range 0 to 100 in Initialize and are written as
    /// percentages. The copies slider keeps the range it came with and takes the card's own
    /// requirement progress.
    /// </summary>
    public MinValueSlider? cardCountUpgradeSlider, topUpgradeSlider, bottomUpgradeSlider;
    public ReadyIndicator? readyIndicator;

    // upgrade-tab stat rows
    public CardStatsControl? hpUpgrade, atk1Upgrade, atk2Upgrade;
    public SceneObject? emptyUpgradeBg01, emptyUpgradeBg02;
    public RectTransform? statUpgradeInfoContent, atk1UpgradeInfoContent, atk2UpgradeInfoContent;

    // upgrade buttons
    public SceneObject? requestButtonPanel, requestTimerPanel, upgradeNowButtonPanel, upgradeCostPanel, acknowledgeButtonPanel,
        forceAcknowledgeCostContent;
    public TweenerButtonController? requestButtonTweener, upgradeNowButtonTweener, acknowledgeButtonTweener, watchVideoButton;
    public LayeredTextControl? requestButtonText, requestButtonTimerText, upgradeNowButtonText, upgradeCostText, acknowledgeButtonText,
        forceAcknowledgeCostText, watchVideoButtonText, watchVideoButtonTopText;
    public Image? requestVipTag, upgradeAlertIcon;
    /// <summary>
    /// Top colour of the gem price while the player's gems cover it. One gem short of the cost and
    /// UpdateProgress switches to cannotUpgradeMat.
    /// </summary>
    public Color canUpgradeMat = Color.White;
    public Color cannotUpgradeMat = Palette.Danger;

    // stats tab
    public CardStatsControl? hp, runSpeed, speed, upkeep, atk1, atk2, deploy;
    public SceneObject? emptySpeedBg, emptyAtk1Bg, emptyAtk21Bg, emptyDeployRunSpeedBg, emptyUpkeepBg;
    public RectTransform? atk1InfosContent, atk2InfosContent, statInfoContent;
    public DetailCardAttackInfoControl? attackInfoTemplate;
    public DetailStatInfoControl? statInfoTemplate;

    // targets
    public LayeredTextControl? targetsTitle;
    public Image? infantry, heavy, truck, tank, airplane, heli, building;

    // traits, skins, video
    public DetailCardTraitsInfo? traitsInfo;
    public DetailCardSkinControl? skinControl;
    public LayeredTextControl? videoText;
    public RawImage? videoFigurine;

    // navigation
    public ButtonController? exitButton, leftArrowButton, rightArrowButton;

    // level-up
    public CardLevelUpControl? levelUpControl;
    public SceneObject? levelUpPopup;
    /// <summary>
    /// Switched off directly when the level-up panel opens without the window's animation, and
    /// switched on whenever that panel closes. Null entries are skipped.
    /// </summary>
    public SceneObject?[] detailContents = Array.Empty<SceneObject?>();
    public StateAnimator? mainAnimator, levelUpAnimator, stateAnimator;
    public OnAnimFinishedEvent? levelUpAnimFinishedEvent;

    /// <summary>The cards the arrows browse; set by the opener before the data.</summary>
    public List<CardInfo>? cardsList;

    /// <summary>
    /// Backing field of card. Writing it directly leaves the level-up panel as it is, which
    /// Shutdown relies on; elsewhere the property must be used so that the panel follows.
    /// </summary>
    private CardProxy? _card;
    /// <summary>
    /// True while this window holds one raise of the overlay's Hide count. It keeps a second
    /// ShowLevelUp(true) from raising the count again, and tells closing and Shutdown whether there
    /// is a raise to take back.
    /// </summary>
    private bool _levelUpHides;
    private bool _videoActive;
    private string? _lastUnitVideoShown;
    /// <summary>
    /// Set when the instant upgrade popup confirms, just before UpgradeNow runs. It lets that call
    /// send the request for the full cost where a plain tap would open the popup.
    /// </summary>
    private bool _forceUpgrade;
    private InstantUpgradePopupControl? _forcedUpgradePopup;
    private SceneObject? _currentObject;
    private OffscreenAnimRenderer.AsyncFigurineLoader? _currentLoader;
    private FigurineStage? _figurineStage;
    private bool _isUpgradableNow;
    private Control? _unavailableSlotControl;
    private DetailCardAttackInfoControl? _attackInfoControl;
    private DetailStatInfoControl? _statInfoControl;
    private Control? _addGoldPopup;
    private bool _hiddenContent;
    private readonly Color _white = new(1, 1, 1, 1);
    private readonly Color _reducedOpacity = new(1, 1, 1, 0.33333334f);
    /// <summary>
    /// Place of the shown entry in cardsList: -1 when the bound data is not in the list, 0 when
    /// there is no list.
    /// </summary>
    private int _currentCardIndex;
    /// <summary>
    /// False after a new card is bound or a timed upgrade is asked for. The next frame that sees
    /// the card upgrading redraws the upgrade panel once and sets it.
    /// </summary>
    private bool _hasUpdatedUpgradePanel;
    private Control? _cardReplacementControl;
    private ContextScheduledMachine<DetailCardControl>? _detailCardMachine;

    // Observers of the shown card, made once and given to each card in turn.
    private Action<int, int>? _onCount;
    private Action<string?, string?>? _onSkin;
    private ObservableProperty<int>? _observedCount;
    // The shown card's count and skin, followed until another card is shown.
    private readonly Bindings _cardBindings = new();
    private ObservableProperty<string?>? _observedSkin;
    private Action<OffscreenAnimRenderer.AsyncFigurineLoader, Template?>? _onLoaded;

    // What the per-frame state last wrote, so that a steady frame writes nothing.
    private long _shownTimerSeconds = long.MinValue;
    private long _shownRequestSeconds = long.MinValue;
    private int _shownForceCost = -1;
    /// <summary>
    /// Progress is rewritten when it moves by more than 0.05. Starting from -1, a first progress of
    /// 0 differs by 1 and is therefore written; starting from 0 it would be taken as already shown.
    /// </summary>
    private float _shownProgress = -1;

    public CardInfo? cardInfo => data as CardInfo;

    /// <summary>
    /// The setter hands both the proxy and its data to the level-up panel, so the two show the same
    /// card. The field is stored before the null test, so a window without that panel still follows
    /// the card.
    /// </summary>
    public CardProxy? card
    {
        get => _card;
        set
        {
            _card = value;
            if (levelUpControl == null)
                return;
            levelUpControl.card = value;
            levelUpControl.data = value?.data;
        }
    }

    /// <summary>
    /// Null when no card is bound or the player lacks the card. The upgrade methods test it first
    /// and do nothing on null.
    /// </summary>
    public Card? owned => _card?.card;

    public EntityData? eData => _card?.GetEntity();

    public AttackData? firstAttackData => eData?.attacks is { Count: >= 1 } a ? a[0] : null;

    /// <summary>
    /// Null unless the entity has at least two attacks. The Attack2 rows and their placeholder
    /// depend on this.
    /// </summary>
    public AttackData? secondAttackData => eData?.attacks is { Count: >= 2 } a ? a[1] : null;

    public int currentCardIndex => _currentCardIndex;

    public bool hiddenContent => _hiddenContent;

    public bool isForceUpgradePending => _forceUpgrade;

    /// <summary>
    /// Gives null for a figurine that was destroyed but is still referenced, so a caller need not
    /// test IsDestroyed itself.
    /// </summary>
    public SceneObject? currentFigurine => _currentObject is { IsDestroyed: false } o ? o : null;

    public FigurineStage? figurineStage => _figurineStage;

    public DetailCardAttackInfoControl? attackInfo => _attackInfoControl is { IsDestroyed: false } c ? c : null;

    public DetailStatInfoControl? statInfo => _statInfoControl is { IsDestroyed: false } c ? c : null;

    private string Text(string key, string? fallback = null) => fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    private static string Level(long n) => Utils.FormatNumber(n, ',');

    // ---- life cycle

    protected override void Initialize()
    {
        base.Initialize();
        // Raised once here and lowered once in Shutdown. The two must stay paired, or the
        // overlay's count stays off after the window has gone.
        if (context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu++;
        levelUpControl?.ManualInitialize();
        // The subscription and its removal are handed over as a pair, so that the bindings.Clear
        // in Shutdown can undo it. A handler attached outside bindings would have to be detached
        // by hand.
        if (toggles != null)
            bindings.Add(() => toggles.OnChange += OnToggle, () => toggles.OnChange -= OnToggle);
        // The video tab is off on a regional device and at quality 0. With no quality settings at
        // all the value counts as 1, so the tab stays on.
        var video = !context.Device.Regional && (context.Effects.Quality?.QualityPref ?? 1) != 0;
        if (videoToggle != null)
            videoToggle.interactable = video;
        Show(inactiveVideoIcon, video);
        Show(upgradeContent, true);
        Show(statsContent, false);
        Show(traitsContent, false);
        Show(videoContent, false);
        // The contents above and this call set up tab 0 directly instead of through OnToggle, so
        // opening the window plays no click sound.
        UpdateTabsVisual(0);
        Tap(requestButtonTweener, OnRequest);
        Tap(upgradeNowButtonTweener, OnUpgradeNowClick);
        Tap(acknowledgeButtonTweener, OnAcknowledge);
        Tap(watchVideoButton, OnWatchVideo);
        bindings.Click(addButton, OnUseClick);
        bindings.Click(exitButton, OnExit);
        bindings.Click(leftArrowButton, OnLeftArrow);
        bindings.Click(rightArrowButton, OnRightArrow);
        bindings.On(static e => ref e.onEndCardUpgrade, (Action)ShowFigurine);
        Show(watchVideoButton, false);
        SetText(upgradeInactiveText, Text("upgrade"));
        SetText(statsInactiveText, Text("detail_tab_stats"));
        SetText(traitsInactiveText, Text("detail_tab_traits", "Traits"));
        SetText(acknowledgeButtonText, Text("upgrade_completion"));
        SetText(maxText, Text("max"));
        SetText(watchVideoButtonTopText, Text("watch_video"));
        if (addButton?.buttonLayerdText is { } add)
            add.text = Text("add");
        SetText(upgradeTitle, Text("upgraded_stats"));
        SetText(targetsTitle, Text("detail_targets", "Targets:"));
        SetText(upgradeReadyText, Text("ready", "Ready!"));
        SetText(upgradeInProgressText, Text("in_progress", "In Progress"));
        SetText(inDeckText, Text("in_deck", "in deck"));
        SetText(requestButtonText, Text("alliance_request"));
        SetText(upgradeNowButtonText, Text("upgrade"));
        if (levelUpAnimFinishedEvent != null)
            bindings.Add(() => levelUpAnimFinishedEvent.onAnimFinished += OnLevelUpAnimFinished,
                () => levelUpAnimFinishedEvent.onAnimFinished -= OnLevelUpAnimFinished);
        if (levelUpControl != null)
            bindings.Add(() => levelUpControl.OnExit += OnFinishLevelUp, () => levelUpControl.OnExit -= OnFinishLevelUp);
        _detailCardMachine = new ContextScheduledMachine<DetailCardControl>(this);
        _detailCardMachine.Start(new Init(), true);
        context.Effects.Offscreen?.uiCardAnimOffcreenRenderer?.OnAnimFinished();
        // UpdateProgress writes 100 for a finished upgrade and 100 minus the share still to run
        // otherwise, so these limits must match that scale.
        foreach (var slider in new[] { topUpgradeSlider, bottomUpgradeSlider })
            if (slider != null)
            {
                slider.minValue = 0;
                slider.maxValue = 100;
            }
        // Attack rows and plain stat rows report their clicks to different handlers. A new row has
        // to join the right list, or a click on it opens nothing.
        foreach (var row in new[] { atk1, atk2, atk1Upgrade, atk2Upgrade })
            Select(row, OnAttackSelect);
        foreach (var row in new[] { hp, deploy, speed, runSpeed, upkeep, hpUpgrade })
            Select(row, OnStatSelect);
        CreateStage();
        skinControl?.ManualInitialize();
        if (skinControl != null)
        {
            bindings.Add(() => skinControl.onSkinChange += OnSkinChange, () => skinControl.onSkinChange -= OnSkinChange);
            bindings.Add(() => skinControl.onMenuVisibilityChange += OnSkinMenu, () => skinControl.onMenuVisibilityChange -= OnSkinMenu);
        }
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        // Called once by hand so that the background gets its colour even when there is no user to
        // observe; it is then the normal one.
        OnVipChanged();
    }

    /// <summary>
    /// Both lambdas capture the same onTap delegate, so the removal matches exactly what was added.
    /// A missing button is skipped, which lets a layout leave one out.
    /// </summary>
    private void Tap(TweenerButtonController? button, Action onTap)
    {
        if (button != null)
            bindings.Add(() => button.onClick += onTap, () => button.onClick -= onTap);
    }

    private void Select(CardStatsControl? row, Action<CardStatsControl.Stat> onSelect)
    {
        if (row != null)
            bindings.Add(() => row.onClick += onSelect, () => row.onClick -= onSelect);
    }

    /// <summary>
    /// Undoes Initialize and drops the shown card. The overlay's counts are given back first, then
    /// the bindings go, so no handler attached through them runs while the parts below are taken
    /// down.
    /// </summary>
    protected override void Shutdown()
    {
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.CurrencyMenu--;
            // The window can close while the level-up panel is still up. Its raise of Hide is then
            // taken back here, since ShowLevelUp(false) will not run to do it.
            if (_levelUpHides)
                overlay.Hide--;
        }
        _levelUpHides = false;
        bindings.Clear();
        levelUpControl?.ManualShutdown();
        skinControl?.ManualShutdown();
        _detailCardMachine?.Stop();
        _detailCardMachine = null;
        // A figurine still loading is switched off before its reference is dropped; afterwards
        // nothing here could reach it.
        if (_currentLoader != null)
            _currentLoader.Enable = false;
        _currentLoader = null;
        if (_currentObject is { IsDestroyed: false } figurine)
            SceneObject.Destroy(figurine);
        _currentObject = null;
        _figurineStage?.Dispose();
        _figurineStage = null;
        DisposeAttack();
        _videoActive = false;
        _lastUnitVideoShown = null;
        Unobserve();
        OnCloseInfos();
        // The field is cleared rather than the property, so the level-up panel, already shut down
        // above, is not written to again.
        _card = null;
        // Goes to the base property because the override would run a whole binding pass:
        // observers, arrows and the skin control, which has been shut down by now.
        base.data = null;
        _forceUpgrade = false;
        _forcedUpgradePopup = null;
        base.Shutdown();
    }

    // ---- binding

    public override object? data
    {
        get => base.data;
        set
        {
            // The old card's observers go before the card changes. Otherwise a late change of the
            // old card's count would be written into the text of the new one.
            Unobserve();
            // Without this, a new card whose upgrade has the same seconds or gem price left as the
            // old one would count as already written, and its text would not be refreshed.
            ForgetShown();
            _hasUpdatedUpgradePanel = false;
            _upgradeCardSent = false;
            // Set ahead of base.data, so that anything the base setter sets off already reads the
            // new card. Data that is not a CardInfo leaves no card at all.
            card = (value as CardInfo)?.cardProxy;
            base.data = value;
            if (value != null)
                skinControl!.data = _card;
            if (cardsList != null)
            {
                // IndexOf finds the first match, so each entry must stand in the list once for
                // browsing to move on correctly. Data from outside the list gives -1, which Browse
                // can still start from.
                _currentCardIndex = value is CardInfo info ? cardsList.IndexOf(info) : -1;
                // With a single card both arrows would lead back to it, so they need at least two.
                Show(leftArrowButton, cardsList.Count > 1);
                Show(rightArrowButton, cardsList.Count > 1);
            }
            else
            {
                _currentCardIndex = 0;
                Show(leftArrowButton, false);
                Show(rightArrowButton, false);
            }
            if (owned is not { } c)
                return;
            _isUpgradableNow = c.IsUpgradableNow;
            Observe(c);
            // The flag is cleared locally as soon as the request goes, without waiting for an
            // answer. Binding the same card again therefore sends nothing, and the listeners of
            // onClearNewUnit hear of it at once.
            if (c.isNew.Value)
            {
                context.Requests.Send(new ClearCardNewStatus(c.uid));
                c.isNew.Value = false;
                context.Session.Events?.onClearNewUnit?.Invoke();
            }
        }
    }

    /// <summary>The skin property the shown card dresses by: its faction's for a building, else its own.</summary>
    private ObservableProperty<string?>? SkinProperty(Card c) =>
        IsBuilding ? context.Player.User?.FindFactionByUid(_card?.data.faction)?.skin : c.skin;

    /// <summary>
    /// False while no card is bound. Buildings differ in two ways here: their skin comes from the
    /// faction, and their cost is not shown.
    /// </summary>
    private bool IsBuilding => _card?.data.type == Entity.Type.Building;

    /// <summary>
    /// The two delegates are made on the first card and reused for the later ones. A building may
    /// have no skin property, when there is no user or its faction is not found; then the count
    /// alone is followed.
    /// </summary>
    private void Observe(Card c)
    {
        _onCount ??= OnCardCountChange;
        _onSkin ??= OnCurrentSkinChanged;
        _observedCount = c.count;
        _cardBindings.Observe(_observedCount, _onCount);
        _observedSkin = SkinProperty(c);
        if (_observedSkin != null)
            _cardBindings.Observe(_observedSkin, _onSkin);
    }

    private void Unobserve()
    {
        _cardBindings.Clear();
        _observedCount = null;
        _observedSkin = null;
    }

    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        skinControl?.UpdateUI();
        UpdateUI(true);
        // An indicator that is not active in the hierarchy is left alone. Once it becomes visible,
        // UpdateProgress compares its current look with the wanted one and plays it if they
        // differ.
        if (owned is { } c && readyIndicator != null && readyIndicator.SceneObject.ActiveInHierarchy)
            readyIndicator.Play(c.IsUpgradableNow ? UPGRADE_READY : UPGRADE_NOT_READY);
    }

    /// <summary>
    /// Redraws the window from the bound card and does nothing without one. OnFinishLevelUp passes
    /// false to refresh numbers and panels while the figurine stays as it is; a normal redraw
    /// passes true.
    /// </summary>
    public void UpdateUI(bool updateUnitImage)
    {
        if (cardInfo is not { } info || _card is not { } proxy)
            return;
        var c = proxy.card;
        UpdateStatRows(proxy);
        UpdateTargets();
        if (updateUnitImage)
            UpdateCard(null);
        // Runs when the card changes with the video tab open. The uid remembered from the last
        // showing keeps further redraws of the same card from starting its attack again.
        if (_videoActive && _lastUnitVideoShown != proxy.data.uid)
        {
            ShowAttack();
            _lastUnitVideoShown = proxy.data.uid;
        }
        if (c != null)
        {
            var skinUid = c.skin.Value;
            // An owned unit wearing a known skin is drawn from the skin's data. Buildings, an
            // empty skin and a skin uid absent from the table fall back to the card's own data.
            cardControl!.data = !IsBuilding && !string.IsNullOrEmpty(skinUid) && context.Player.Data?.skins?.GetValueOrDefault(skinUid) is { } skin
                ? skin
                : proxy.data;
            ShowCost(!IsBuilding);
            if (traitsInfo != null)
                traitsInfo.card = c;
            SetText(ownedAmount, "x" + c.count.Value.ToString(CultureInfo.InvariantCulture));
            UpdateAddButton(respectHidden: true);
            var maxed = c.isLevelMaxed();
            Show(cardCountUpgradeSlider, !maxed);
            if (cardCountUpgradeSlider != null)
                cardCountUpgradeSlider.value = c.GetUpgradeRequirementProgress();
            Show(upgradeReadyText, c.IsUpgradableNow && !maxed);
            Show(maxText, maxed);
            var required = (long)c.GetUpgradeRequirement();
            SetText(upgradeCountText, maxed ? "" : c.count.Value.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture));
            // With 50 copies required and 30 held, the counter reads 30/50 and the text speaks of
            // 20 missing. With 60 held it reads 60/50, missing is -10 and the text is left empty,
            // as it is for a maxed card.
            var missing = required - c.count.Value;
            SetText(nextUpgradeRequirement, maxed || missing <= 0 ? "" : string.Format(CultureInfo.InvariantCulture, Text(context.Texts.CountKey("next_upgrade_requirement", missing)),
                Utils.FormatNumber(missing, ',')));
            Show(requestVipTag, context.Player.User?.vip.Value == true);
            UpdateUpgradePanel(false);
        }
        else
        {
            cardControl!.data = proxy.data;
            ShowCost(proxy.data.type != Entity.Type.Building);
            if (traitsInfo != null)
            {
                traitsInfo.card = null;
                traitsInfo.cardData = proxy.data;
            }
            SetText(ownedAmount, "x0");
            foreach (var hidden in new Component?[] { addButton, upgradeReadyText, maxText, maxLevelText, upgradeAlertIcon, requestVipTag })
                Show(hidden, false);
            Show(inDeckPanel, false);
            Show(requestTimerPanel, false);
            Show(upgradeCostPanel, false);
            Show(cardCountUpgradeSlider, true);
            if (cardCountUpgradeSlider != null)
                cardCountUpgradeSlider.value = 0;
            // A card the player lacks counts as level 1, so the lookup takes 2, the same next
            // level UpdateMainPanels works out. Missing store data or a missing row gives 0, shown
            // as 0/0.
            var needed = context.Player.Data is { } store ? UpgradeData.FindUpgradeData(store, proxy.data.rarity, 2)?.count ?? 0 : 0;
            SetText(upgradeCountText, "0/" + Utils.FormatNumber(needed, ','));
            SetText(nextUpgradeRequirement, "");
            if (requestButtonTweener != null)
                requestButtonTweener.canBeClicked = false;
            // Switched off here because UpdateUpgradePanel, which sets it for an owned card, does
            // not run in this branch. Browsing on to an owned card sets it again.
            if (upgradeNowButtonTweener != null)
                upgradeNowButtonTweener.canBeClicked = false;
        }
        UpdateMainPanels();
    }

    /// <summary>
    /// The mp panel needs both the permission and an mp value above 0, while the mana cost follows
    /// the permission alone.
    /// </summary>
    private void ShowCost(bool show)
    {
        Show(cardControl?.mpPanel, show && (_card?.data.mp ?? 0) > 0);
        Show(cardControl?.manaCost, show);
    }

    /// <summary>
    /// Fills each stat row or hides it, and puts a placeholder where a row is absent. The count of
    /// upgrade rows that really show decides the placeholders of the upgrade tab.
    /// </summary>
    private void UpdateStatRows(CardProxy proxy)
    {
        var entity = eData;
        var upgrades = 0;
        Row(hp, proxy, CardStatsControl.Stat.Hp, entity, null, show: true);
        if (Row(hpUpgrade, proxy, CardStatsControl.Stat.Hp, entity, null, show: true, levelUp: true))
            upgrades++;
        // Run speed gets its own row when it is above the normal speed; an equal value would just
        // repeat the speed row.
        var fast = entity != null && entity.runSpeed > entity.speed;
        Row(runSpeed, proxy, CardStatsControl.Stat.RunSpeed, entity, null, show: fast);
        var moves = entity != null && entity.speed > 0;
        Row(speed, proxy, CardStatsControl.Stat.Speed, entity, null, show: moves);
        Show(emptySpeedBg, !moves);
        var costs = entity != null && entity.population > 0;
        Row(upkeep, proxy, CardStatsControl.Stat.Upkeep, entity, null, show: costs);
        Show(emptyUpkeepBg, !costs);
        var first = firstAttackData;
        Row(atk1, proxy, CardStatsControl.Stat.Attack, entity, first, show: first != null);
        if (Row(atk1Upgrade, proxy, CardStatsControl.Stat.Attack, entity, first, show: first != null, levelUp: true))
            upgrades++;
        Show(emptyAtk1Bg, first == null);
        var second = secondAttackData;
        Row(atk2, proxy, CardStatsControl.Stat.Attack2, entity, second, show: second != null);
        if (Row(atk2Upgrade, proxy, CardStatsControl.Stat.Attack2, entity, second, show: second != null, levelUp: true))
            upgrades++;
        Show(emptyAtk21Bg, second == null);
        var deploys = entity != null && entity.deployTime > 0;
        Row(deploy, proxy, CardStatsControl.Stat.Deploy, entity, null, show: deploys);
        // Deploy and run speed share one placeholder, so it shows when both rows are gone.
        Show(emptyDeployRunSpeedBg, !deploys && !fast);
        // With hp and one attack improving, upgrades is 2: the first placeholder hides and the
        // second shows. With hp alone both show, and with all three rows neither does.
        Show(emptyUpgradeBg01, upgrades < 2);
        Show(emptyUpgradeBg02, upgrades < 3);
    }

    /// <summary>Gives a row its data when it is to be shown; an upgrade row shows only with an upgrade.</summary>
    private static bool Row(CardStatsControl? row, CardProxy proxy, CardStatsControl.Stat stat, EntityData? entity, AttackData? attack,
        bool show, bool levelUp = false)
    {
        // True is returned for a visible upgrade row and nothing else, so the caller can add up
        // the result. A plain stat row returns false even when it is shown.
        if (row == null)
            return false;
        if (!show || entity == null)
        {
            row.SceneObject.SetActive(false);
            return false;
        }
        row.data = new CardStatsControl.StatData(proxy, stat, entity, attack, levelUp);
        // The data must be in the row before this line, since HasUpgrade is asked of the row
        // itself. A plain row is shown without asking.
        var shown = !levelUp || row.HasUpgrade();
        row.SceneObject.SetActive(shown);
        return levelUp && shown;
    }

    private void UpdateTargets()
    {
        var entity = _card?.data is { } d ? SafeEntity(d) : null;
        Target(infantry, entity?.TargetsInfantry);
        Target(heavy, entity?.TargetsHeavy);
        Target(truck, entity?.TargetsTruck);
        Target(tank, entity?.TargetsTank);
        Target(airplane, entity?.TargetsPlane);
        Target(heli, entity?.TargetsHeli);
        Target(building, entity?.TargetsBase);
    }

    private void Target(Image? icon, bool? on)
    {
        // An unknown target, which is null when the card has no entity, is dimmed just like one
        // the unit cannot hit.
        if (icon != null)
            icon.Color = on == true ? _white : _reducedOpacity;
    }

    /// <summary>
    /// Turns a missing entity entry into null, so the target icons dim instead of the redraw
    /// failing. Any other exception still passes through.
    /// </summary>
    private static EntityData? SafeEntity(CardData d)
    {
        try
        {
            return d.entityData;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the names and level texts, then picks one of three looks: maxed or not owned returns
    /// early, a running upgrade shows the active contents, and otherwise the inactive contents and
    /// the upgrade button show.
    /// </summary>
    private void UpdateMainPanels()
    {
        if (_card is not { } proxy)
            return;
        var c = proxy.card;
        var level = c?.level.Value ?? 1;
        var next = level + 1;
        SetText(unitName, Utils.FormatTitle(Text(proxy.data.uid + "_name")));
        SetText(unitLevel, c != null ? Level(level) : "1");
        var levelText = Text("level_number_short");
        SetText(currentLevelText, Format(levelText, level));
        SetText(oldLevel, Format(levelText, level));
        SetText(nextLevelText, Format(levelText, next));
        // Emptied when the next level is the last one. A card that is not owned takes the other
        // path and shows level 2.
        SetText(nextLevel, c != null && c.isNextLevelMax() ? "" : Format(levelText, next));
        SetText(upgradeProgressTitle, Text("upgrade_inprogress_title"));
        if (unitDescription != null)
        {
            unitDescription.text = Text(proxy.data.uid + "_desc");
            var spacing = context.Texts.Locale is "zh" or "ja" ? 30f : 0f;
            foreach (var layer in unitDescription.textLayers)
                if (layer != null)
                    layer.LineSpacing = spacing;
        }
        if (unitRarity != null)
        {
            unitRarity.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1> {1}", proxy.data.type,
                Text("card_rarity_" + proxy.data.rarity.ToString().ToLowerInvariant()));
            unitRarity.topColor = CardArt.RarityColor(proxy.data.rarity, context.Effects.Colors);
        }
        // Just a maxed card hides the upgrade button panel here. For a card that is not owned the
        // panel keeps its state, and the button itself was made unclickable in UpdateUI.
        if (c == null || c.isLevelMaxed())
        {
            if (c != null)
                Show(upgradeNowButtonPanel, false);
            SetText(upgradeTimerText, "");
            return;
        }
        if (c.IsUpgrading)
        {
            SetSlider(topUpgradeSlider, 0);
            SetSlider(bottomUpgradeSlider, 0);
            Show(topActiveUpgradeContent, true);
            Show(bottomActiveUpgradeContent, true);
            Show(topUnactiveUpgradeContent, false);
            Show(bottomInactiveUpgradeContent, false);
            Show(upgradeNowButtonPanel, false);
            return;
        }
        // These four calls are the exact reverse of the ones for a running upgrade. A panel added
        // to one set needs its opposite in the other, or it stays behind when browsing between
        // cards.
        Show(topActiveUpgradeContent, false);
        Show(bottomActiveUpgradeContent, false);
        Show(topUnactiveUpgradeContent, true);
        Show(bottomInactiveUpgradeContent, true);
        Show(upgradeNowButtonPanel, true);
        SetText(requestButtonText, Text("alliance_request"));
        SetText(upgradeNowButtonText, Text("upgrade"));
    }

    /// <summary>
    /// The number goes in as finished text, so a numeric format inside the translated string would
    /// have no effect on it.
    /// </summary>
    private static string Format(string format, long n) => string.Format(CultureInfo.InvariantCulture, format, Level(n));

    // ---- tabs

    public void OnToggle(int toggleIndex)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        UpdateTabsVisual(toggleIndex);
        // The index order is upgrade 0, stats 1, traits 2 and video 3. The first three differ in
        // which content shows; video stands apart because its attack scene must be started and
        // stopped.
        if (toggleIndex is >= 0 and <= 2)
        {
            Show(upgradeContent, toggleIndex == 0);
            Show(statsContent, toggleIndex == 1);
            Show(traitsContent, toggleIndex == 2);
            Show(videoContent, false);
            // The attack scene is stopped just when the video tab is the one being left, so moving
            // between the other tabs does not call HideAttack.
            if (_videoActive)
            {
                _videoActive = false;
                HideAttack();
            }
            return;
        }
        if (toggleIndex != 3)
            return;
        Show(upgradeContent, false);
        Show(statsContent, false);
        Show(traitsContent, false);
        Show(videoContent, true);
        ShowAttack();
        // Remembered so that the next UpdateUI does not start the same attack again; a different
        // card's uid makes it start anew.
        _lastUnitVideoShown = _card?.data.uid;
        _videoActive = true;
    }

    public void UpdateTabsVisual(int activeTab)
    {
        Show(upgradeActiveTab, activeTab == 0);
        Show(statsActiveTab, activeTab == 1);
        Show(traitsActiveTab, activeTab == 2);
        Show(videoActiveTab, activeTab == 3);
        // The icon belongs to the inactive look of the upgrade tab, so it is refreshed when
        // another tab is chosen. It then shows whether the card can be upgraded now.
        if (activeTab != 0 && _card != null && inactiveUpgradeIcon != null)
            UI.GetSpriteAsync(owned?.IsUpgradableNow == true ? "button_unitdetail_tab_upgrade_selected" : "button_unitdetail_tab_upgrade",
                UI.SpriteCategory.Button, inactiveUpgradeIcon);
    }

    // ---- browsing and leaving

    public void OnLeftArrow() => Browse(-1);

    public void OnRightArrow() => Browse(1);

    /// <summary>
    /// Moves one entry and wraps at both ends: in a list of five, left from 0 gives 4 and right
    /// from 4 gives 0. From -1, left gives the last entry and right the first. Assigning data does
    /// the rest, the new index included.
    /// </summary>
    private void Browse(int step)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (cardsList is not { Count: > 1 } list)
            return;
        var index = step < 0
            ? (_currentCardIndex - 1 < 0 ? list.Count - 1 : _currentCardIndex - 1)
            : (_currentCardIndex + 1) % list.Count;
        data = list[index];
    }

    /// <summary>
    /// Hides or restores the controls around the card. With partialHide the request, upgrade and
    /// acknowledge panels keep their state, and the arrows and the add button alone change.
    /// </summary>
    public void HideDeckEditorContent(bool hide, bool partialHide, bool isBase)
    {
        Show(leftArrowButton, !hide);
        Show(rightArrowButton, !hide);
        // Coming back needs more than hide being false: the player must own the card, and the skin
        // control must not be showing its purchase button.
        Show(addButton, !hide && owned != null && skinControl?.PurchaseButtonVisible != true);
        if (!partialHide)
        {
            Show(requestButtonPanel, !hide);
            Show(upgradeNowButtonPanel, !hide);
            Show(acknowledgeButtonPanel, !hide);
        }
        _hiddenContent = hide;
    }

    public void OnExit()
    {
        // Leaving with a priced skin selected that the player lacks first offers to buy it;
        // declining goes on to ExitDetail. A skin priced 0 or already owned lets the window close
        // at once.
        if (skinControl?.currentSelectedSkin is { price: > 0 } skin && context.Player.User is { } user && !user.HasSkin(skin.uid))
        {
            var price = "<sprite=29>" + Utils.FormatNumber(skin.price, ',');
            AlertPopupControl.QuickOkCancel(Text("skin_locked_title"), Text("skin_locked_body"), price, () => BuySkin(skin), ExitDetail,
                null, showCurrency: false, modal: false, keepCurrent: false, showTextInRed: user.gems.Value < skin.price);
            return;
        }
        ExitDetail();
    }

    private void BuySkin(SkinData skin)
    {
        if (context.Player.User is not { } user)
            return;
        // The gems are compared again at the moment of confirming, since the balance may have
        // changed while the alert was open. When they fall short the gem shop opens and no
        // purchase is sent.
        if (user.gems.Value < skin.price)
        {
            OpenAddGold(GoldAddedPopupControl.Mode.Gems);
            return;
        }
        context.Requests.Send(new PurchaseSkin(skin.uid));
    }

    /// <summary>
    /// Brings back the controls a deck editor may have hidden, then removes the window from
    /// whichever layer has it as current, fullscreen before popup. If it is current in neither, no
    /// window is removed.
    /// </summary>
    public void ExitDetail()
    {
        HideDeckEditorContent(false, false, false);
        UI.PlayUISound(static s => s.menuUIClickReturn);
        var windows = context.Screens.Windows;
        if (windows?.fullscreen?.current == this)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        else if (windows?.popup?.current == this)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.gold?.SceneObject.SetActive(true);
            overlay.gems?.SceneObject.SetActive(true);
        }
    }

    public void OnVipChanged()
    {
        if (background != null)
            background.Color = context.Player.User?.vip.Value == true ? vipBg : normalBg;
    }

    private void OnCardCountChange(int old, int now)
    {
        // Updates the copies text alone. The counter, its slider and the missing copies are worked
        // out in UpdateUI and change with the next redraw.
        if (owned != null)
            SetText(ownedAmount, "x" + now.ToString(CultureInfo.InvariantCulture));
    }

    // ---- the level-up panel

    public void ShowLevelUp(bool show, bool playDetailAnim, bool fromDetail)
    {
        var overlay = context.Screens.HubOverlay;
        if (show)
        {
            Show(levelUpPopup, true);
            if (levelUpControl != null)
            {
                // Kept until the panel closes, where false means it was opened from elsewhere and
                // the controls around the card are hidden again.
                levelUpControl.isFromDetail = fromDetail;
                levelUpControl.card = _card;
                levelUpControl.data = _card?.data;
                levelUpControl.UpdateUI();
                levelUpControl.PlayFigurineAnimation();
            }
            // One raise while the panel shows, whatever the count of the screens beneath.
            if (overlay != null && !_levelUpHides)
            {
                overlay.Hide++;
                _levelUpHides = true;
            }
            // Without the window's own animation the contents simply go.
            if (playDetailAnim && mainAnimator != null)
                Trigger(mainAnimator, "Show", "Hide");
            else
                foreach (var content in detailContents)
                    content?.SetActive(false);
            return;
        }
        // Lowers the count just when this window raised it, so a call with show false and no panel
        // open leaves the overlay as it was.
        if (overlay != null && _levelUpHides)
            overlay.Hide--;
        _levelUpHides = false;
        Show(levelUpPopup, false);
        // Done whether or not the animation hid them, so both ways of opening the panel end with
        // the contents active.
        foreach (var content in detailContents)
            content?.SetActive(true);
        // Must follow the reactivation above, which may bring back what this call hides. It is a
        // partial hide: the arrows and the add button go, while the upgrade panels stay as they
        // are.
        if (levelUpControl?.isFromDetail == false)
            HideDeckEditorContent(true, true, false);
        if (playDetailAnim)
            Trigger(mainAnimator, "Hide", "Show");
    }

    public bool isLevelUpShown => levelUpPopup?.ActiveSelf == true;

    private static void Trigger(StateAnimator? animator, string reset, string set)
    {
        if (animator == null || animator.IsDestroyed)
            return;
        // The opposite trigger is cleared first. If it were still pending, it could fire after the
        // new one and turn the window back.
        animator.ResetTrigger(reset);
        animator.SetTrigger(set);
    }

    public void ShowFigurine()
    {
        if (figurineContent != null)
            figurineContent.SceneObject.SetActive(true);
        _figurineStage?.Show(true);
        // The attack stage comes back just while the video tab is open; the figurine's own stage
        // returns regardless of the tab.
        _attackStage?.Show(_videoActive);
        levelUpControl?.fxParent?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Used while a popup covers the window; each such path needs a later ShowFigurine. The
    /// level-up effects are not touched here, so OnUpgradeCard switches them off itself, though
    /// ShowFigurine switches them on again.
    /// </summary>
    private void HideFigurine()
    {
        figurineContent?.SceneObject.SetActive(false);
        _figurineStage?.Show(false);
        _attackStage?.Show(false);
    }

    // ---- helpers

    private static void Show(Component? c, bool on)
    {
        // Compares with ActiveSelf, the object's own switch, so an object under a hidden parent
        // still gets its state. Null and destroyed targets are ignored, which lets callers pass
        // optional controls unchecked.
        if (c != null && !c.IsDestroyed && c.SceneObject.ActiveSelf != on)
            c.SceneObject.SetActive(on);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null && !o.IsDestroyed && o.ActiveSelf != on)
            o.SetActive(on);
    }

    private static void SetText(LayeredTextControl? text, string value)
    {
        // Writing just on a change lets the per-frame code call this freely without setting the
        // same text again.
        if (text != null && text.text != value)
            text.text = value;
    }

    private static void SetSlider(MinValueSlider? slider, float value)
    {
        if (slider != null && slider.value != value)
            slider.value = value;
    }

    /// <summary>The window's per-frame state: the request timer, the upgrade progress or the ready look, the info panels.</summary>
    public sealed class Init : ContextState<DetailCardControl>
    {
        public override Result Update()
        {
            var window = Context;
            // The machine may tick once more after its window was destroyed, so the window is
            // tested before anything reads it.
            if (window == null || window.IsDestroyed)
                return base.Update();
            window.UpdateRequestButton();
            window.UpdateProgress();
            window.WatchAddGold();
            // Any held button or touch closes the info panels, on each frame it lasts and wherever
            // on the screen it lies.
            if (Input.GetMouseButton(0) || Input.TouchCount > 0)
                window.OnCloseInfos();
            return base.Update();
        }
    }
}

/// <summary>The upgrade-ready look: a glow over the upgrade button while a card can be upgraded now.</summary>
public class ReadyIndicator : Component
{
    public Image? glow;
    /// <summary>
    /// Starts as not ready without touching the glow, which keeps its own state until the first
    /// Play.
    /// </summary>
    public string current = DetailCardControl.UPGRADE_NOT_READY;

    public void Play(string state)
    {
        // Stored even when there is no glow. UpdateProgress compares it with the wanted look, and
        // without the store it would call Play again on each frame.
        current = state;
        if (glow != null)
            glow.Enabled = state == DetailCardControl.UPGRADE_READY;
    }
}
