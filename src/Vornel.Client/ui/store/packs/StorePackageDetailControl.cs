/*
 * Runs the popup for one box and the "OpenPack" request behind a purchase. The cell gives it a
 * Data with the box and its neighbours; OnUpdateUI draws that box, Browse swaps in the next Data,
 * and OnFaction changes the fee that UpdatePrice adds. OnButton checks the balance and calls Send,
 * which notes the box in the session's store memory until OnAnswer clears it. That memory outlives
 * the popup, so Pending holds back a second request from another screen too. Update watches
 * Pending to give the buttons back.
 */
using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The box detail popup: what a box holds by rarity, the faction it may be limited to (with its fee), the arrows
/// through the other boxes, and the purchase with "OpenPack", which the hub answers with the box scene.
/// </summary>
public partial class StorePackageDetailControl : ObjectControl
{
    public sealed class Data(PackData currentPackData, List<PackData> packDatas)
    {
        public readonly PackData currentPackData = currentPackData;
        public readonly List<PackData> packDatas = packDatas;
    }

    public ButtonController? backButton, buyButton, factionButton;
    public TweenerButtonController? buyButtonTweener;
    public Image? packImage, factionButtonImage;
    public LayeredTextControl? packName, unitsTitle, unitsReceivedAmount, containsText, skinsText;
    public SceneObject? commonRect, rareRect, epicRect, legendRect, skinContent;
    public LayeredTextControl? commonTitle, commonAmount, rareTitle, rareAmount, epicsTitle, epicsAmount, legendTitle, legendAmount;
    public ButtonController? leftArrow, rightArrow;

    /// <summary>
    /// Position in packDatas. It is looked up once, when the first box is drawn, and from then on
    /// moved by Browse.
    /// </summary>
    private int _currentPackDataIndex;
    private bool _firstUpdate = true;
    private AddGoldPopupControl? _addGoldPopup;
    private readonly List<string> _factions = new();
    private int _currentFactionIndex;
    /// <summary>
    /// Remembers that this popup added one to the overlay's CurrencyMenu count, so that Shutdown
    /// takes off just what Initialize put on.
    /// </summary>
    private bool _overlayRaised;

    public Data? detail => data as Data;
    public IReadOnlyList<string> factions => _factions;
    /// <summary>
    /// Before Initialize and after Shutdown the list is empty and the answer is "all", so price
    /// code can ask at those times too.
    /// </summary>
    public string selectedFaction => _factions.Count > 0 ? _factions[_currentFactionIndex] : "all";

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is { } user)
        {
            bindings.Observe(user.gold, UpdatePrice);
            bindings.Observe(user.gems, UpdatePrice);
        }
        StoreKit.Set(unitsTitle, StoreKit.Text(context.Texts, "shop_section_units"));
        StoreKit.Set(containsText, StoreKit.Text(context.Texts, "shop_pack_contains"));
        bindings.Click(backButton, OnExit);
        bindings.Click(factionButton, OnFaction);
        bindings.Tap(buyButtonTweener, OnButton);
        bindings.Click(leftArrow, OnLeftArrow);
        bindings.Click(rightArrow, OnRightArrow);
        // Once the opening of the box is finished the popup closes itself, by way of OnCloseWindow
        // and so without the return sound.
        bindings.On(static e => ref e.onFinishOpenPack, OnCloseWindow);
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.CurrencyMenu += 1;
            _overlayRaised = true;
        }
        _factions.Clear();
        if (context.Player.User is { } u)
            foreach (var faction in u.factions)
                if (!faction.locked.Value && faction.uid != null)
                    _factions.Add(faction.uid);
        // "all" goes in at index 0 after the unlocked factions are gathered, so the list has at
        // least one entry and index 0 means no limit and no fee.
        _factions.Insert(0, "all");
        _currentFactionIndex = 0;
        ShowFaction();
        SetButtonsInteractable(true);
    }

    protected override void Shutdown()
    {
        if (_overlayRaised && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        _overlayRaised = false;
        // Set back so that the next use looks up its own box in its own list instead of keeping
        // this one's index.
        _firstUpdate = true;
        _addGoldPopup = null;
        base.data = null;
        _factions.Clear();
        base.Shutdown();
    }

    private void SetButtonsInteractable(bool on)
    {
        if (buyButtonTweener != null)
            buyButtonTweener.canBeClicked = on;
        if (buyButton != null)
            buyButton.interactable = on;
        // The back button stays on whatever the argument says, so the popup can be left while a
        // request is under way.
        if (backButton != null)
            backButton.interactable = true;
    }

    private static bool IsFree(ScreenContext context, PackData pack) => pack.uid == "free" || StorePacksPackageControl.IsGift(context, pack);

    protected override void OnUpdateUI()
    {
        if (detail is not { } d)
            return;
        if (_firstUpdate)
        {
            // IndexOf gives -1 for a box that is not in the list; Max turns that into 0, so the
            // arrows then start from the first box.
            _currentPackDataIndex = Math.Max(0, d.packDatas.IndexOf(d.currentPackData));
            _firstUpdate = false;
        }
        var box = d.currentPackData;
        var uid = box.uid ?? "";
        if (packImage != null)
            UI.GetSpriteAsync("img_shop_pack_" + StorePacksPackageControl.ImagePart(context, uid), UI.SpriteCategory.Image, packImage);
        var label = buyButton?.buttonLayerdText;
        if (IsFree(context, box))
        {
            StoreKit.Set(label, StoreKit.Text(context.Texts, "free"));
            var user = context.Player.User;
            // The free box can be pressed when one is in stock or when its waiting time has run
            // out by the local clock.
            if (buyButton != null && user != null)
                buyButton.interactable = user.freePack.Value > 0 || user.FreedNextAt <= ServerObject.LocalNow;
            StoreKit.Looks(context.Effects, label, StoreKit.CanBuy, StoreKit.CanBuyLow);
        }
        else
        {
            // This is the base price without a faction fee. The UpdatePrice call at the end of the
            // method writes the label again with the fee, so that call must stay last or a chosen
            // faction's fee would vanish from the label when browsing.
            var (price, gems) = StorePacksPackageControl.ShownPrice(box);
            StoreKit.Set(label, StoreKit.Price(price, gems));
            StoreKit.Looks(context.Effects, label, StorePacksPackageControl.CanPay(context, price, gems) ? StoreKit.CanBuy : StoreKit.CannotBuy,
                StorePacksPackageControl.CanPay(context, price, gems) ? StoreKit.CanBuyLow : StoreKit.CannotBuyLow);
        }
        StoreKit.Show(skinContent, box.mayContainSkins);
        if (box.mayContainSkins)
            StoreKit.Set(skinsText, StoreKit.Format(context.Texts, "tibble_skin_chance", Utils.FormatNumber(box.skinsOddPercentage, ',')));
        StoreKit.Set(packName, StorePacksPackageControl.NameOf(context, box));
        // Shows the least number of cards in the box: a TotalCardMin of 12 reads "x12".
        StoreKit.Set(unitsReceivedAmount, "x" + Utils.FormatNumber(box.TotalCardMin, ','));
        Row(context, legendRect, legendTitle, legendAmount, box.minLegendary, box.maxLegendary, CardData.Rarity.Legendary, "card_rarity_legendary");
        Row(context, epicRect, epicsTitle, epicsAmount, box.minEpic, box.maxEpic, CardData.Rarity.Epic, "card_rarity_epic");
        Row(context, rareRect, rareTitle, rareAmount, box.minRare, box.maxRare, CardData.Rarity.Rare, "card_rarity_rare");
        Row(context, commonRect, commonTitle, commonAmount, box.minCommon, box.maxCommon, CardData.Rarity.Common, "card_rarity_common");
        UpdatePrice();
    }

    /// <summary>"3" for exactly three, "2+" for two or more; a row without a lower bound is hidden.</summary>
    public static string Amount(int min, int max) => min.ToString(CultureInfo.InvariantCulture) + (max > min ? "+" : "");

    /// <summary>
    /// Only the lower bound decides whether the row shows: min 0 with max 2 hides it, min 2 with
    /// max 5 reads "2+", and min 3 with max 3 reads "3". A hidden row keeps its old texts, which
    /// are written anew before it is shown again.
    /// </summary>
    private static void Row(ScreenContext context, SceneObject? rect, LayeredTextControl? title, LayeredTextControl? amount, int min, int max,
        CardData.Rarity rarity, string key)
    {
        StoreKit.Show(rect, min > 0);
        if (min <= 0)
            return;
        StoreKit.Set(title, StoreKit.Text(context.Texts, key));
        if (title != null)
            title.topColor = CardArt.RarityColor(rarity);
        StoreKit.Set(amount, Amount(min, max));
    }

    /// <summary>The total shown: the base price, plus the faction fee once a faction is chosen.</summary>
    public static (long total, bool gems) Total(PackData box, string faction) =>
        Vornel.Data.BoxPrice.Of(box.cost, box.GemCost, faction != "all" ? box.FactionFee : 0);

    /// <summary>
    /// Runs on a change of gold or gems, on a new faction and at the end of a redraw. A free or
    /// gift box is left alone, since its label says "free" and the balance must not recolour it.
    /// </summary>
    public void UpdatePrice()
    {
        if (detail?.currentPackData is not { } box || IsFree(context, box))
            return;
        var (total, gems) = Total(box, selectedFaction);
        var label = buyButton?.buttonLayerdText;
        StoreKit.Set(label, StoreKit.Price(total, gems));
        var can = StorePacksPackageControl.CanPay(context, total, gems);
        StoreKit.Looks(context.Effects, label, can ? StoreKit.CanBuy : StoreKit.CannotBuy, can ? StoreKit.CanBuyLow : StoreKit.CannotBuyLow);
    }

    public void OnFaction()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_factions.Count == 0)
            return;
        // Steps round the list: with "all" and two unlocked factions the index goes 0, 1, 2 and
        // back to 0. It is not touched by Browse, so the choice stays when another box is shown.
        _currentFactionIndex = (_currentFactionIndex + 1) % _factions.Count;
        ShowFaction();
        UpdatePrice();
    }

    /// <summary>
    /// Writes the faction to the button's label and icon and to the units title, which gets the
    /// faction's sprite tag in front. It needs no box, so Initialize can call it before data is
    /// there.
    /// </summary>
    private void ShowFaction()
    {
        var faction = selectedFaction;
        StoreKit.Set(factionButton?.buttonLayerdText, faction == "all" ? StoreKit.Text(context.Texts, "all_factions") : StoreKit.Text(context.Texts, "only_" + faction));
        if (factionButtonImage != null)
            UI.GetSpriteAsync(faction == "all" ? "icon_custom_type_dice" : "icon_global_faction_" + faction, UI.SpriteCategory.Icon, factionButtonImage);
        StoreKit.Set(unitsTitle, faction == "all"
            ? StoreKit.Text(context.Texts, "shop_section_units")
            : string.Format(CultureInfo.InvariantCulture, "<sprite name=icon_faction_{0}> {1}", faction, StoreKit.Text(context.Texts, "shop_section_units")));
    }

    /// <summary>
    /// Buys the box: the gift for nothing, any other for its price in its currency; the chosen faction's fee is
    /// part of both the balance test and the request. Short of currency, the add-currency popup opens.
    /// </summary>
    public void OnButton()
    {
        // Leaves without a sound when there is no box, no uid or no user, or while an earlier
        // request is unanswered.
        if (detail?.currentPackData is not { uid: { } uid } box || context.Player.User is not { } user || Pending(context))
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var gift = StorePacksPackageControl.IsGift(context, box);
        var faction = selectedFaction;
        // The total includes the faction fee, and the same number goes into the balance test and
        // the request, so the two cannot differ. A balance equal to the price is enough.
        var (price, gems) = Total(box, faction);
        if (gift || (gems ? user.gems.Value : user.gold.Value) >= price)
        {
            if (gift)
            {
                // The gift is taken off the shop before Send, because Send can run the undo at
                // once when the request does not go out. Set afterwards, this line would wipe out
                // the uid that the undo had just put back.
                user.shop.freePack = "";
                Send(context, uid, "TUTORIAL", 0, null, () => user.shop.freePack = uid);
            }
            else
                Send(context, uid, "STORE", price, faction != "all" ? faction : null);
            SetButtonsInteractable(false);
            // Set after Send: if the request failed at once, Pending is already false and the next
            // Update turns the buttons on again.
            _restoreButtons = true;
            context.Screens.FadeToOpaque(0.2f);
            return;
        }
        if (context.Screens.Template<AddGoldPopupControl>() is not { } template)
            return;
        _addGoldPopup = Control.Clone(template, usePool: true);
        // Opening the shop from the currency popup closes this one as well. OnExit takes the
        // handler off again.
        _addGoldPopup.onOpenShop += OnExit;
        _addGoldPopup.data = gems ? GoldAddedPopupControl.Mode.Gems : GoldAddedPopupControl.Mode.Gold;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, _addGoldPopup, showBackground: true, keepCurrent: false);
    }

    private bool _restoreButtons;

    /// <summary>
    /// Polls instead of listening for the answer: the buttons come back on the first Update after
    /// Pending turns false, whether the box was granted or refused.
    /// </summary>
    protected override void Update()
    {
        // A refused box lets the player try again.
        if (_restoreButtons && !Pending(context))
        {
            _restoreButtons = false;
            SetButtonsInteractable(true);
        }
    }

    public void OnRightArrow() => Browse(+1);

    public void OnLeftArrow() => Browse(-1);

    private void Browse(int step)
    {
        if (detail is not { packDatas.Count: > 0 } d)
            return;
        // Adding Count before the remainder keeps the index from going negative, as % in C# keeps
        // the sign. With five boxes, left from 0 gives (0 - 1 + 5) % 5 = 4 and right from 4 gives
        // (4 + 1 + 5) % 5 = 0.
        _currentPackDataIndex = (_currentPackDataIndex + step + d.packDatas.Count) % d.packDatas.Count;
        // The new Data carries the same list, so the order of the boxes holds for as long as the
        // popup is open.
        data = new Data(d.packDatas[_currentPackDataIndex], d.packDatas);
    }

    /// <summary>
    /// Lets go of the currency popup's event before closing, so that popup does not call back into
    /// a closed one.
    /// </summary>
    public void OnExit()
    {
        if (_addGoldPopup != null)
            _addGoldPopup.onOpenShop -= OnExit;
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
        UI.PlayUISound(static s => s.menuUIClickReturn);
    }

    public void OnCloseWindow() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);

    // ---- the box request in flight, shared by every screen that buys a box, in the session's memory

    /// <summary>A box request was sent and its answer has not come yet: further taps are ignored.</summary>
    public static bool Pending(ScreenContext context) => context.Session.Memory.Store.PendingPack != null;

    /// <summary>
    /// Sends "OpenPack" for a box; <paramref name="undo"/> puts back what the screen changed before the server's
    /// word (a gift taken, an offer marked bought) when the server refuses that box.
    /// </summary>
    public static void Send(ScreenContext context, string pack, string type, long cost, string? faction, Action? undo = null)
    {
        var store = context.Session.Memory.Store;
        // Listens once per store memory; without the Count test each request would add a listener
        // and one answer would be handled several times. The lambda holds the memory and not a
        // screen, so the answer is also handled after the popup has closed.
        if (store.PackAnswer.Count == 0)
            store.PackAnswer.Listen<OpenPackEvent>(e => OnAnswer(e, store));
        // Both fields are set before the request goes out, because OnAnswer ignores an answer
        // while PendingPack is null.
        store.PendingPack = pack;
        store.Undo = undo;
        // A result below zero counts as a request that did not go out. No answer would come, so a
        // made-up one with err set runs the undo and ends the wait. The faction is passed on for
        // "STORE" alone.
        if (context.Requests.Send(new OpenPack(Pack: pack, Slot: null, Type: type, Cost: cost, Faction: type == "STORE" ? faction : null)) < 0)
            OnAnswer(new OpenPackEvent { packUid = pack, err = "" }, store);
    }

    /// <summary>
    /// Ends the wait. The undo runs when err is set and the answer names the pending box or no box
    /// at all; an error for another box skips it. In both cases PendingPack and Undo are then
    /// cleared, so the undo runs at most once and buying is possible again.
    /// </summary>
    private static void OnAnswer(OpenPackEvent open, ScreenMemory.StoreMemory store)
    {
        if (store.PendingPack == null)
            return;
        if (open.err != null && (open.packUid == null || open.packUid == store.PendingPack))
            store.Undo?.Invoke();
        store.PendingPack = null;
        store.Undo = null;
    }
}
