/*
 * Shows an amount of gold or gems received and books it when the player continues. The amount
 * comes either from data, which holds a purchase or a daily grant, or from ShowPopup, which fills
 * the private fields of a fresh clone. Both ways note the balance at opening through MarkBalance,
 * and OnContinue compares it with the current one before adding anything. From Initialize to
 * Shutdown the popup also holds one count on the hub overlay's CurrencyMenu.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// Gold or gems received: a supply's day, a purchase, a video or a challenge reward. "Continue" adds the amount to
/// the balance the client shows (unless the server's total came meanwhile, which already holds it) and flies it to
/// the counters; a supply's last day then offers it again.
/// </summary>
public partial class GoldAddedPopupControl : ObjectControl
{
    public enum Mode
    {
        Gold = 0,
        Gems = 1,
    }

    /// <summary>The popup's data: the currency and the purchase or daily grant behind it.</summary>
    public sealed class Data(Mode mode, PurchaseData? purchase, DailyGoldInfo? dailyGold, DailyGemsInfo? dailyGems)
    {
        public readonly Mode mode = mode;
        public readonly PurchaseData? purchase = purchase;
        public readonly DailyGoldInfo? dailyGold = dailyGold;
        public readonly DailyGemsInfo? dailyGems = dailyGems;
    }

    public Image? mainImage;
    public LayeredTextControl? title, amountAdded, remainingSupplyDays, continueButtonText;
    public ButtonController? continueButton, bkgButton;

    /// <summary>
    /// Set by ShowPopup or worked out in OnUpdateUI from the data; it is both the number shown and
    /// the number OnContinue adds.
    /// </summary>
    private int _amount;
    private Mode _mode;
    private bool _isChallengeReward;
    /// <summary>
    /// True while this popup has a count on the overlay's CurrencyMenu, so that Shutdown takes back
    /// only what Initialize added.
    /// </summary>
    private bool _overlayRaised;
    /// <summary>
    /// Balance of the popup's own currency at opening, 0 without a user. OnContinue takes a
    /// different value as a sign that the balance was updated meanwhile.
    /// </summary>
    private long _balanceAtOpen;

    public Data? info => data as Data;
    /// <summary>
    /// The mode in the data wins; the field counts only for a popup opened by amount.
    /// </summary>
    public Mode mode => info?.mode ?? _mode;
    public int amountReceived => _amount;
    public bool isChallengeReward => _isChallengeReward;

    /// <summary>As <see cref="ShowPopup(ScreenContext, int, Mode, bool)"/>, for a server event, which has no screen: the root context.</summary>
    public static GoldAddedPopupControl? ShowPopup(int amount, Mode mode, bool challengeReward) =>
        ShowPopup(ScreenContext.Root, amount, mode, challengeReward);

    /// <summary>Opens the popup for an amount without data: a video's gems or a challenge reward.</summary>
    public static GoldAddedPopupControl? ShowPopup(ScreenContext context, int amount, Mode mode, bool challengeReward)
    {
        // Recorded before the checks below, so a request is noted even when there are no screens
        // or no template and null is returned.
        context.Session.Memory.Shown.GoldAdded.Add((amount, mode, challengeReward));
        if (context.Screens is not { } ui || ui.Template<GoldAddedPopupControl>() is not { } template)
            return null;
        var popup = Control.Clone(template, context);
        // Initialize resets these three fields, so they are set on the finished clone, and before
        // OnUpdateUI and MarkBalance, which read them.
        popup._amount = amount;
        popup._isChallengeReward = challengeReward;
        popup._mode = mode;
        popup.OnUpdateUI();
        // Has to follow the assignment of _mode: Balance picks its currency by mode, so an earlier
        // call would note the gold balance for a gems popup. The data setter, which marks it
        // otherwise, is not used on this path.
        popup.MarkBalance();
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
        return popup;
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(continueButton, OnContinue);
        bindings.Click(bkgButton, OnContinue);
        StoreKit.Show(amountAdded, false);
        _amount = 0;
        _mode = Mode.Gold;
        _isChallengeReward = false;
        if (context.Screens.HubOverlay is { } overlay)
        {
            // A count rather than a flag, so several holders can overlap; each one must take back
            // exactly its own.
            overlay.CurrencyMenu += 1;
            _overlayRaised = true;
        }
    }

    protected override void Shutdown()
    {
        if (_overlayRaised && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        _overlayRaised = false;
        // Goes to the base property, past the override below, so the balance is not marked again
        // while closing.
        base.data = null;
        base.Shutdown();
    }

    /// <summary>
    /// Null while no user is loaded; MarkBalance then notes 0 and OnContinue adds nothing.
    /// </summary>
    private ObservableProperty<long>? Balance => mode == Mode.Gems ? context.Player.User?.gems : context.Player.User?.gold;

    private void MarkBalance() => _balanceAtOpen = Balance?.Value ?? 0;

    public override object? data
    {
        get => base.data;
        set
        {
            base.data = value;
            // After the base setter, because mode, and with it the balance chosen, reads the new
            // data.
            MarkBalance();
        }
    }

    /// <summary>
    /// Takes the first case that fits: daily gold, daily gems, a purchase with a uid, or no data at
    /// all. Each one leaves its amount in _amount for the last line to print. Data with none of the
    /// three returns early, and the amount stays as hidden as Initialize left it.
    /// </summary>
    protected override void OnUpdateUI()
    {
        UI.PlayUISound(static s => s.rewardSummary);
        StoreKit.Set(continueButtonText, StoreKit.Text(context.Texts, "continue"));
        var gems = mode == Mode.Gems;
        if (amountAdded != null)
            amountAdded.topColor = gems ? Palette.GemBlue : Palette.Gold;
        if (info is { } d)
        {
            var user = context.Player.User;
            var vip = user?.vip.Value ?? false;
            if (d.dailyGold is { } gold)
                Supply(gold.gold, gold.days);
            else if (d.dailyGems is { } gemsInfo)
                Supply(gemsInfo.gems, gemsInfo.days);
            else if (d.purchase is { uid: { } uid } offer)
            {
                StoreKit.Show(remainingSupplyDays, false);
                if (gems)
                {
                    _amount = vip ? offer.VipGems : offer.Gems;
                    // The uid is part of the sprite's name: gems1 asks for Icon_Shop_Gem_gems1,
                    // but a uid ending in 10k takes the gems4 picture.
                    Picture(uid.EndsWith("10k", StringComparison.Ordinal) ? "Icon_Shop_Gem_gems4" : "Icon_Shop_Gem_" + uid);
                    StoreKit.Set(title, StoreKit.Text(context.Texts, "gems_purchased", "Gems Purchased!"));
                }
                else
                {
                    var index = IndexOf(StoreObjectsGoldControl.PurchasesFirstSet, uid);
                    // The price is taken off the money spent to get the spending without this
                    // purchase. Were the threshold 1000, 1200 spent and a price of 499 would leave
                    // 701, which still counts as the first set.
                    var firstSet = (user?.moneySpent.Value ?? 0) - offer.USDCents < StoreObjectsGoldControl.moneySpentThreshold;
                    Picture(StoreGoldPackageControl.GetGoldImageUid(index, firstSet));
                    _amount = vip ? offer.VipGold : offer.Gold;
                    StoreKit.Set(title, StoreKit.Text(context.Texts, "purchase_gold", "Gold Purchased!"));
                }
            }
            else
                return;
            StoreKit.Show(amountAdded, true);
        }
        else
        {
            StoreKit.Set(title, gems ? StoreKit.Text(context.Texts, "gems_received", "Gems Received!") : StoreKit.Text(context.Texts, "gold_received", "Gold Received!"));
            StoreKit.Show(remainingSupplyDays, false);
            Picture(gems ? "icon_global_currency_gem" : "icon_global_currency_hard");
            StoreKit.Show(amountAdded, true);
        }
        // Comes last because the cases above decide _amount.
        StoreKit.Set(amountAdded, Utils.FormatNumber(_amount, ','));
    }

    /// <summary>
    /// Shared by both daily grants. The sprite is from the Image category and is asked for
    /// directly, not through Picture, so pictureName keeps its former value.
    /// </summary>
    private void Supply(int amount, int days)
    {
        _amount = amount;
        StoreKit.Set(title, StoreKit.Text(context.Texts, "daily_supply_received", "Your Daily Supply!"));
        StoreKit.Show(remainingSupplyDays, true);
        StoreKit.Set(remainingSupplyDays, StoreKit.Format(context.Texts, context.Texts.CountKey("daily_supply_remaining", days), days));
        if (mainImage != null)
            UI.GetSpriteAsync("img_Shop_Supply", UI.SpriteCategory.Image, mainImage);
    }

    /// <summary>The picture asked for last.</summary>
    public string? pictureName { get; private set; }

    private void Picture(string name)
    {
        // Kept even when there is no image to fill.
        pictureName = name;
        if (mainImage != null)
            UI.GetSpriteAsync(name, UI.SpriteCategory.Icon, mainImage);
    }

    /// <summary>
    /// IReadOnlyList has no IndexOf of its own. The first equal uid wins, and -1 stands for a uid
    /// that is not in the list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string uid)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == uid)
                return i;
        return -1;
    }

    /// <summary>
    /// Closes, adds the amount to the balance shown unless it is a challenge reward or the server's total came
    /// since the popup opened (it holds the amount already), flies it to its counter, and after a supply's last
    /// day offers the supply again.
    /// </summary>
    public void OnContinue()
    {
        // Read before the window goes: its shutdown forgets the data.
        var d = info;
        // Mode and balance depend on the data too, so they are read before the removal as well;
        // without data, mode would fall back to _mode, which is Gold for a popup opened by data.
        var gems = mode == Mode.Gems;
        var balance = Balance;
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);
        // Opened at 1000 with 500 received: if the balance is still 1000 it becomes 1500 here; if
        // it already reads 1500 it is left alone, since adding again would show 2000.
        if (!_isChallengeReward && balance != null && balance.Value == _balanceAtOpen)
            balance.Value += _amount;
        var start = context.Screens.HubOverlay?.Transform.Position ?? Vector3.Zero;
        if (gems)
            RewardFlights.ReceivedGems(_amount, start, null);
        else
            RewardFlights.ReceivedGold(_amount, start, null);
        // The patterns fail on a missing grant, so a purchase or a plain amount does not prompt; a
        // grant with 0 days left does, one with 1 day left does not.
        if (d != null && (d.dailyGold is { days: <= 0 } || d.dailyGems is { days: <= 0 }))
            PromptMarketingControl.ShowPrompt(context, PromptMarketingControl.PromptType.SupplyExpired, true);
    }

    public const string TemplatePath = StoreKit.FOLDER + "GoldAddedPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.goldAddedControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<GoldAddedPopupControl>();
        root.RectTransform!.SizeDelta = new Vector2(520, 400);
        // Half the overlay's height below the centre.
        root.RectTransform.AnchoredPosition = new Vector2(0, -HubControl.OVERLAY_HEIGHT / 2);
        var veil = UiKit.Centered(root.Transform, "Background", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        // Almost transparent but still a raycast target, so a click beside the panel reaches
        // bkgButton and continues.
        UiKit.Flat(veil, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        veil.AddComponent<Engine.UI.Button>();
        popup.bkgButton = veil.AddComponent<ButtonController>();
        var panel = UiKit.Fill(root.Transform, "Panel");
        // Made after the veil, so it lies in front; as a raycast target it keeps clicks on the
        // panel from falling through to the veil and closing the popup.
        UiKit.Panel(panel, Palette.PopupBack).RaycastTarget = true;
        popup.title = StoreKit.Line(panel.Transform, "Title", UiKit.Top, new Vector2(0, -40), new Vector2(460, 50), 34, Palette.Gold);
        var glow = UiKit.Centered(panel.Transform, "Glow", UiKit.Center, new Vector2(0, 40), new Vector2(220, 180));
        UiKit.Icon(glow, UiSprites.Disc(64), new Color(1f, 0.85f, 0.4f, 0.25f));
        popup.mainImage = StoreKit.Picture(panel.Transform, "Picture", UiKit.Center, new Vector2(0, 40), new Vector2(150, 130));
        popup.amountAdded = StoreKit.Line(panel.Transform, "Amount", UiKit.Center, new Vector2(0, -60), new Vector2(400, 56), 44, Palette.Gold);
        popup.remainingSupplyDays = StoreKit.Line(panel.Transform, "Days", UiKit.Center, new Vector2(0, -100), new Vector2(400, 28), 20, Palette.DimText);
        popup.continueButton = UiKit.Button(panel.Transform, "Continue", UiKit.Bottom, new Vector2(0, 48), new Vector2(260, 64), Palette.Play, "", 26);
        popup.continueButtonText = popup.continueButton.buttonLayerdText;
    }
}
