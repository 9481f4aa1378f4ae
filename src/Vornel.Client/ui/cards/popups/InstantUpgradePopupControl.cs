using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// Offers to raise an owned card to its next level at once for gems while copies are missing: the missing cards
/// with their prices, the total, confirm, details and close. Opened from the detail window it only confirms; from
/// elsewhere it also opens the detail window on its level-up panel and sends the upgrade itself.
/// </summary>
public partial class InstantUpgradePopupControl : ObjectControl
{
    public LayeredTextControl? title, missingRequirementsText, instantUpgradeDesc, rarityText, unitName, currentLevelText, nextLevelText,
        totalUpgradeCostText, confirmUpgradeButtonText, detailsButtonText;
    public Image? unitImage;
    public CardControl?[] missingCards = Array.Empty<CardControl?>();
    public LayeredTextControl?[] missingCardsCosts = Array.Empty<LayeredTextControl?>();
    public TweenerButtonController? confirmUpgradeButton, detailsButton;
    public ButtonController? closeButton, bkgButton;

    public event Action? onConfirmUpgrade;
    public event Action? onClose;

    private bool _fromDetail;
    private Control? _addGoldPopup;
    private OffscreenRenderer.OnLoadFinished? _onRender;
    private int _filled;

    public bool fromDetail
    {
        get => _fromDetail;
        set => _fromDetail = value;
    }

    public Card? card => data as Card;

    /// <summary>Slots filled by the last redraw; missing cards beyond the slots count in the total only.</summary>
    public int filledSlots => _filled;

    private string Text(string key) => context.Texts.Text(key);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnExit);
        bindings.Click(bkgButton, OnExit);
        if (confirmUpgradeButton != null)
            bindings.Add(() => confirmUpgradeButton.onClick += OnUpgradeNowClick, () => confirmUpgradeButton.onClick -= OnUpgradeNowClick);
        if (detailsButton != null)
            bindings.Add(() => detailsButton.onClick += OnDetails, () => detailsButton.onClick -= OnDetails);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        onConfirmUpgrade = null;
        onClose = null;
        _addGoldPopup = null;
        base.Shutdown();
    }

    public static long PricePerCopy(CardData.Rarity rarity, StaticData? data = null)
    {
        if ((data ?? ScreenContext.Root.Player.Data)?.constants is not { } k)
            return 0;
        return rarity switch
        {
            CardData.Rarity.Common => k.forcedUpgradeCommon,
            CardData.Rarity.Rare => k.forcedUpgradeRare,
            CardData.Rarity.Epic => k.forcedUpgradeEpic,
            CardData.Rarity.Legendary => k.forcedUpgradeLegendary,
            _ => 0,
        };
    }

    protected override void OnUpdateUI()
    {
        if (card is not { } c || context.Player.Data is not { } store)
            return;
        Set(title, Text("instant_upgrade"));
        Set(missingRequirementsText, Text("missing_requirements"));
        Set(instantUpgradeDesc, Text("instant_upgrade_warning"));
        Set(confirmUpgradeButtonText, Text("upgrade_now"));
        Set(detailsButtonText, Text("details"));
        var record = store.FindCardByUid(c.uid ?? "");
        if (unitImage != null)
            unitImage.Enabled = false;
        if (record != null && c.uid != null && store.entities?.GetValueOrDefault(c.uid) is { } entity)
        {
            _onRender ??= OnOffscreenRenderFinished;
            CardArt.EnsureFigurines(context.Player.Data);
            context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
        }
        if (record != null && rarityText != null)
        {
            rarityText.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1> {1}", record.type,
                Text("card_rarity_" + record.rarity.ToString().ToLowerInvariant()));
            rarityText.topColor = CardArt.RarityColor(record.rarity, context.Effects.Colors);
        }
        Set(unitName, Utils.FormatTitle(Text(c.uid + "_name")));
        Set(currentLevelText, Text("level_abv") + c.level.Value.ToString(CultureInfo.InvariantCulture));
        Set(nextLevelText, Text("level_abv") + (c.level.Value + 1).ToString(CultureInfo.InvariantCulture));
        _filled = 0;
        if (c.upgrade != null)
            foreach (var (uid, required) in c.upgrade)
            {
                var have = context.Player.User?.FindCardByUid(uid);
                if (have != null && have.count.Value >= required)
                    continue;
                if (store.FindCardByUid(uid) is not { } needed)
                    continue;
                if (_filled >= missingCards.Length || _filled >= missingCardsCosts.Length)
                    break;
                var missing = have != null ? required - have.count.Value : required;
                if (missingCards[_filled] is { } widget)
                {
                    widget.SceneObject.SetActive(true);
                    widget.data = needed;
                    if (widget.unitAmount != null)
                        widget.unitAmount.text = "x" + missing.ToString(CultureInfo.InvariantCulture);
                }
                if (missingCardsCosts[_filled] is { } cost)
                {
                    cost.SceneObject.SetActive(true);
                    cost.text = "<sprite=29>" + Utils.FormatNumber(missing * PricePerCopy(needed.rarity, context.Player.Data), ',');
                }
                _filled++;
            }
        var total = c.GetUpgradeFullCost();
        if (totalUpgradeCostText != null)
        {
            totalUpgradeCostText.text = "<sprite=29> " + Utils.FormatNumber(total, ',');
            totalUpgradeCostText.topColor = (context.Player.User?.gems.Value ?? 0) < total ? Palette.Danger : Color.White;
        }
    }

    private static void Set(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        if (unitImage == null)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }

    public void OnUpgradeNowClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (card is not { } c || context.Player.User is not { } user)
            return;
        var cost = c.GetUpgradeFullCost();
        if (user.gems.Value < cost)
        {
            _addGoldPopup = context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, true, usePool: true);
            if (_addGoldPopup is ObjectControl gems)
                gems.data = GoldAddedPopupControl.Mode.Gems;
            return;
        }
        Utils.Fire(onConfirmUpgrade);
        foreach (var offer in user.shop.upgrades)
            if (offer.uid == c.uid)
                offer.bought.Value = true;
        if (_fromDetail)
        {
            OnExit();
            return;
        }
        var detail = OpenDetail(c, levelUp: true);
        context.Requests.Send(new ForceUpgrade(c.uid, cost));
        Show(detail);
    }

    public void OnDetails()
    {
        if (card is { } c)
            Show(OpenDetail(c, levelUp: false));
    }

    private void Show(DetailCardControl? detail)
    {
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        if (detail != null)
            context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, detail, false, true);
    }

    private DetailCardControl? OpenDetail(Card c, bool levelUp)
    {
        if (context.Screens.Template<DetailCardControl>() is not { } template || context.Player.Data?.FindCardByUid(c.uid ?? "") is not { } record)
            return null;
        var detail = Control.Clone(template, context);
        var deck = DetailCardControl.ActiveDeckOf(c.uid, context.Player);
        detail.HideDeckEditorContent(true, false, false);
        var proxy = new CardProxy(record, context.Player.User);
        detail.cardsList = [new DetailCardControl.CardInfo(proxy, deck)];
        detail.data = new DetailCardControl.CardInfo(proxy, deck);
        if (levelUp)
            detail.ShowLevelUp(true, false, false);
        return detail;
    }

    public void OnExit()
    {
        Utils.Fire(onClose);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}
