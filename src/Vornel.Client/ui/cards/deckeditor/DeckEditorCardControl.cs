using System.Globalization;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A slot of the edited deck: the card in it with its level and copies toward the next upgrade, the battle second
/// a late slot opens, or an empty frame. The base's slot takes only a building, the others only units.
/// </summary>
public partial class DeckEditorCardControl : DragableObjectControl
{
    public enum CardType
    {
        Unit = 0,
        Building = 1,
    }

    public sealed class Data(Deck deck, Card? card, int index)
    {
        public readonly Deck deck = deck;
        public readonly Card? card = card;
        public readonly int index = index;
    }

    public SceneObject? cardContent;
    public CardControl? face;
    public ButtonController? selectionButton;
    public SceneObject? missingBackground;
    public SceneObject? separator;
    public LayeredTextControl? slotTimer;
    public LayeredTextControl? level;
    public MinValueSlider? cardCountSlider;
    public SceneObject? disabledVeil;
    public SceneObject? levelPanel;

    /// <summary>The card shop sells the card; an instant upgrade of it is on offer.</summary>
    public Image? shopIcon, instantUpgradeIcon;

    /// <summary>The upgrade-ready animation, "UpgradeReady" or "UpgradeNotReady".</summary>
    public StateAnimator? upgradeReadyAnim;

    /// <summary>A running upgrade: its time left over its bar (0 to 100), in place of the level.</summary>
    public SceneObject? upgradePanel;
    public MinValueSlider? upgradeProgressSlider;
    public LayeredTextControl? upgradeTimer;

    /// <summary>Where the slot's animated figurine is drawn while it plays; hidden otherwise.</summary>
    public RawImage? unitAnimatedImage;

    /// <summary>A slot of the replacement overlay: it neither drags nor shows the base's separator.</summary>
    public bool isReplacementCard;

    public CardType cardType;

    private ObservableProperty<string?>? _uidHolder;
    private Action<string?, string?>? _onCardChange;
    // The deck entry's card, followed until other data is bound.
    private readonly Bindings _uidBinding = new();
    private bool _disabled;
    private bool _upgradeState;
    private readonly RunningUpgradeView _running = new();

    /// <summary>The slot shows a running upgrade in place of its level.</summary>
    public bool InUpgradeState => _upgradeState;

    public Data? slot => data as Data;

    public Card? card => slot?.card;

    public int index => slot?.index ?? -1;

    public static CardType GetCardType(Entity.Type type) => type == Entity.Type.Building ? CardType.Building : CardType.Unit;

    public override object? data
    {
        get => base.data;
        set
        {
            _uidBinding.Clear();
            _uidHolder = null;
            base.data = value;
            if (value is not Data d)
            {
                separator?.SetActive(false);
                return;
            }
            if (d.index >= 0 && d.index < d.deck.cards.Count)
            {
                _onCardChange ??= OnCardChange;
                _uidHolder = d.deck.cards[d.index].uid;
                _uidBinding.Observe(_uidHolder, _onCardChange);
            }
            cardType = CardType.Unit;
            if (d.card?.data is { } cd)
            {
                cardType = GetCardType(cd.type);
                separator?.SetActive(cardType == CardType.Building && !isReplacementCard);
            }
        }
    }

    // The position changed under the slot: rebuild it from the uid now in it.
    private void OnCardChange(string? old, string? now)
    {
        if (slot is not { } d)
            return;
        var owned = string.IsNullOrEmpty(now) ? null : context.Player.User?.FindCardByUid(now);
        data = new Data(d.deck, owned, d.index);
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnClick);
        if (upgradeProgressSlider != null)
        {
            upgradeProgressSlider.minValue = 0;
            upgradeProgressSlider.maxValue = 100;
        }
        Idle();
    }

    protected override void Shutdown()
    {
        data = null;
        _disabled = false;
        Idle();
        base.Shutdown();
    }

    private void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        selected = true;
    }

    /// <summary>The second of the battle a slot opens, whole seconds; -1 for a slot open from the start.</summary>
    public static float FindUnlockTime(int slot, ConstantsData? constants)
    {
        if (constants == null || slot < 2 || slot > constants.maxCardInDeck - 1)
            return -1;
        var ticks = slot switch
        {
            4 => constants.slot04UnlockTick,
            5 => constants.slot05UnlockTick,
            6 => constants.slot06UnlockTick,
            7 => constants.slot07UnlockTick,
            8 => constants.slot08UnlockTick,
            _ => int.MinValue,
        };
        if (ticks == int.MinValue || constants.ticksPerSecond == 0)
            return -1;
        return (ticks - constants.matchWarmupTicks) / constants.ticksPerSecond;
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        if (card?.data?.type == Entity.Type.Building || TutorialManager.BlockDrag || isReplacementCard)
            return;
        base.OnBeginDrag(e);
        isDragging = true;
        if (card != null)
        {
            cardContent?.SetActive(false);
            missingBackground?.SetActive(true);
            UI.PlayUISound(static s => s.cardSwitch);
        }
    }

    public override void OnEndDrag(PointerEvent e)
    {
        var was = isDragging;
        base.OnEndDrag(e);
        isDragging = false;
        if (was && card != null)
            OnUpdateUI();
    }

    public override void OnDrag(PointerEvent e)
    {
        if (isDragging)
            base.OnDrag(e);
    }

    protected override void OnUpdateUI()
    {
        if (slot is not { } d)
            return;
        var t = FindUnlockTime(d.index, context.Player.Data?.constants);
        if (slotTimer != null)
        {
            slotTimer.SceneObject.SetActive(t > 0);
            if (t > 0)
                slotTimer.text = t.ToString(CultureInfo.InvariantCulture) + context.Texts.Text("second_abv");
        }
        var c = d.card;
        var shop = context.Player.User?.shop;
        var sold = c != null && shop?.GetShopCardByUid(c.uid) != null;
        Active(shopIcon, sold);
        Active(instantUpgradeIcon, c != null && !sold && shop?.GetUpgradeByUid(c.uid) is { } offer && offer.level == c.level.Value && !c.IsUpgradableNow);
        if (c == null || isDragging)
        {
            cardContent?.SetActive(false);
            missingBackground?.SetActive(true);
            if (selectionButton != null && c == null)
                selectionButton.interactable = false;
            return;
        }
        cardContent?.SetActive(true);
        missingBackground?.SetActive(false);
        if (selectionButton != null)
            selectionButton.interactable = true;
        if (face != null && c.data is { } cd && !ReferenceEquals(face.data, cd))
            face.data = cd;
        if (level != null)
            level.text = c.isLevelMaxed() ? context.Texts.Text("max")
                : context.Texts.Text("level_abv") + c.level.Value.ToString(CultureInfo.InvariantCulture);
        UpgradeReadyAnimation.Want(upgradeReadyAnim, !c.isLevelMaxed() && c.IsUpgradableNow);
        SetSlider();
        disabledVeil?.SetActive(_disabled);
    }

    /// <summary>The copies toward the next level, while no upgrade runs.</summary>
    public void SetSlider()
    {
        if (cardCountSlider == null || card is not { } c)
            return;
        var bar = c.IsUpgradable && !c.isLevelMaxed() && !c.IsUpgrading;
        cardCountSlider.SceneObject.SetActive(bar);
        if (bar)
            cardCountSlider.value = c.GetUpgradeRequirementProgress();
    }

    // The slot's two states, stepped once a frame: the level, or a running upgrade's time and bar.
    private void Idle()
    {
        _upgradeState = false;
        Active(levelPanel, true);
        Active(level, true);
        Active(upgradePanel, false);
    }

    private void Upgrade()
    {
        _upgradeState = true;
        _running.Reset();
        Active(level, false);
        Active(levelPanel, false);
        Active(upgradePanel, true);
    }

    protected override void Update()
    {
        if (slot == null || card is not { } c)
            return;
        var upgrading = c.IsUpgrading;
        if (upgrading != _upgradeState)
        {
            if (upgrading)
                Upgrade();
            else
                Idle();
            SetSlider();
        }
        if (upgrading)
            _running.Show(c, upgradeTimer, upgradeProgressSlider, context.Texts);
    }

    private static void Active(Component? c, bool on) => c?.SceneObject.SetActive(on);

    private static void Active(SceneObject? o, bool on) => o?.SetActive(on);

    /// <summary>Greys the slot out, or back.</summary>
    public void ShowDisabled(bool isDisabled)
    {
        _disabled = isDisabled;
        disabledVeil?.SetActive(isDisabled);
    }

    public bool isDisabledLook => _disabled;
}
