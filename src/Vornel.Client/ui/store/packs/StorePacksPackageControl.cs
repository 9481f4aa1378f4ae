/*
 * Draws one box of the store and reacts to a tap on it. Setting data stores the box, and for the
 * free box also watches the player's freePack count; changes of that count, of gold or gems and
 * executed OpenPackEvents then bring the cell up to date. OnUpdateUI chooses between three looks:
 * the free box with its countdown, the gift marked as free, and a priced box coloured by the
 * balance. Its static helpers for names, pictures and prices also serve the detail popup, so both
 * show a box alike.
 */
using System.Globalization;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Data = Vornel.Data;

/// <summary>
/// One box of the Packs section: its picture, name and price; the free box with its countdown and the gift box
/// with "free". A tap opens the box's detail popup, or takes the free box at once.
/// </summary>
public partial class StorePacksPackageControl : StorePackageControl
{
    public SceneObject? freePackTimer;
    public LayeredTextControl? freePackTimerText;
    public SceneObject? freePackAnimation;
    public SceneObject? freePackParticles;
    public LayeredTextControl? packName;

    private PackData? _pack;
    /// <summary>
    /// True while no free box is in stock; Update does nothing without it.
    /// </summary>
    private bool _countdown;
    /// <summary>
    /// The second last written to the timer. long.MinValue stands for none, so the next Update
    /// writes the text whatever the time left is.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    public PackData? pack => _pack;

    public override object? data
    {
        get => base.data;
        set
        {
            var user = context.Player.User;
            // _pack is set before base.data, so code that the base setter runs already sees the
            // new box.
            _pack = value as PackData;
            base.data = value;
            if (_pack?.uid == "free" && user != null)
            {
                bindings.Observe(user.freePack, OnFreePackChange);
                OnFreePackChange();
            }
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Hidden here because OnUpdateUI sets this part for the free box alone; other boxes would
        // otherwise show it.
        StoreKit.Show(freePackAnimation, false);
        if (context.Player.User is { } user)
        {
            bindings.Observe(user.gold, UpdatePrice);
            bindings.Observe(user.gems, UpdatePrice);
        }
        // Adding and removing the handler are given as a pair, so that the cell does not stay
        // hooked to the static event once its bindings are released.
        bindings.Add(() => ServerEvent.OnExecuted += UpdatePriceIfEvent, () => ServerEvent.OnExecuted -= UpdatePriceIfEvent);
    }

    protected override void Shutdown()
    {
        _countdown = false;
        // Goes to the base property directly, since this class's own setter is meant for taking on
        // a box.
        base.data = null;
        _pack = null;
        base.Shutdown();
    }

    /// <summary>
    /// True when the box's uid equals the shop's freePack. A box whose uid is null or has no
    /// characters is not a gift, and without a user the answer is false.
    /// </summary>
    public static bool IsGift(ScreenContext context, PackData? pack) =>
        pack?.uid is { Length: > 0 } uid && uid == context.Player.User?.shop.freePack;

    /// <summary>The picture's part of a box name: "VIP" for a VIP's free box, the part before "_" of a regional box.</summary>
    public static string ImagePart(ScreenContext context, string uid)
    {
        if (uid == "free" && context.Player.User?.vip.Value == true)
            return "VIP";
        // Cuts at the first underscore, not at the suffix: "gold_ch" gives "gold", but
        // "big_gold_ch" would give "big". A uid without the "_ch" ending is kept whole,
        // underscores included.
        return uid.EndsWith("_ch", StringComparison.Ordinal) ? uid[..uid.IndexOf('_')] : uid;
    }

    /// <summary>
    /// The gift test comes first, so a gift box goes by the gift's name instead of its own.
    /// Otherwise "gold_ch" and "gold" share the key "pack_gold_name".
    /// </summary>
    public static string NameOf(ScreenContext context, PackData pack)
    {
        var uid = pack.uid ?? "";
        if (IsGift(context, pack))
            return StoreKit.Text(context.Texts, "tutorial_gift");
        return StoreKit.Text(context.Texts, string.Format(CultureInfo.InvariantCulture, "pack_{0}_name",
            uid.EndsWith("_ch", StringComparison.Ordinal) ? uid[..uid.IndexOf('_')] : uid));
    }

    /// <summary>The box's price in the currency it is bought with, as the server charges it.</summary>
    public static (long price, bool gems) ShownPrice(PackData pack) => Data.BoxPrice.Of(pack.cost, pack.GemCost);

    /// <summary>
    /// Without a user the balance is null, the pattern fails and the answer is false. A balance
    /// equal to the price passes.
    /// </summary>
    public static bool CanPay(ScreenContext context, long price, bool gems) =>
        (gems ? context.Player.User?.gems.Value : context.Player.User?.gold.Value) is { } have && have >= price;

    protected override void OnUpdateUI()
    {
        if (_pack?.uid is not { } uid)
            return;
        if (packageImage != null)
            UI.GetSpriteAsync("img_Shop_Pack_" + ImagePart(context, uid), UI.SpriteCategory.Image, packageImage);
        StoreKit.Set(packName, NameOf(context, _pack));
        if (uid == "free")
        {
            // NameOf gives the same name unless the free box is also the gift; this line keeps the
            // free box's own name in that case.
            StoreKit.Set(packName, StoreKit.Text(context.Texts, "pack_free_name"));
            FreeLabel();
            // A missing user counts as zero boxes, so the cell cannot be pressed and shows the
            // timer in place of the price.
            var available = (context.Player.User?.freePack.Value ?? 0) >= 1;
            if (selectionButton != null)
                selectionButton.interactable = available;
            StoreKit.Show(packageCost, available);
            StoreKit.Show(freePackTimer, !available);
            StoreKit.Show(freePackAnimation, available && context.Player.NewUserStep != TutorialStep.OpenPack);
            StoreKit.Show(freePackParticles, available);
            return;
        }
        StoreKit.Show(freePackTimer, false);
        StoreKit.Show(freePackParticles, false);
        // The gift keeps the "free" label and leaves before the price is written; the popup's
        // button likewise shows it as free.
        if (IsGift(context, _pack))
        {
            FreeLabel();
            return;
        }
        var (price, gems) = ShownPrice(_pack);
        StoreKit.Set(packageCost, StoreKit.Price(price, gems));
        UpdatePrice();
    }

    private void FreeLabel()
    {
        StoreKit.Set(packageCost, StoreKit.Text(context.Texts, "free").ToUpperInvariant());
        StoreKit.Looks(context.Effects, packageCost, StoreKit.CanBuy, StoreKit.CanBuyLow);
    }

    /// <summary>The price's look follows the balance: affordable or not, in its currency.</summary>
    public void UpdatePrice()
    {
        // Free and gift boxes keep the look from FreeLabel; without this test a change of gold or
        // gems would colour them by a price they do not show.
        if (_pack == null || _pack.uid == "free" || IsGift(context, _pack))
            return;
        var (price, gems) = ShownPrice(_pack);
        StoreKit.PriceLooks(context.Effects, packageCost, gems, CanPay(context, price, gems));
    }

    /// <summary>
    /// Redraws the whole cell, not just the price, since opening a box can change whether this one
    /// is the gift. The event is matched by its type's simple name, and a destroyed cell is left
    /// alone.
    /// </summary>
    public void UpdatePriceIfEvent(ServerEvent e)
    {
        if (e.GetType().Name == nameof(OpenPackEvent) && !IsDestroyed)
            OnUpdateUI();
    }

    /// <summary>
    /// Runs when the free box is set and again when its count changes. Clearing _shownSeconds makes
    /// a new countdown write its text at once.
    /// </summary>
    public void OnFreePackChange()
    {
        _countdown = (context.Player.User?.freePack.Value ?? 0) < 1;
        _shownSeconds = long.MinValue;
        OnUpdateUI();
    }

    protected override void Update()
    {
        if (!_countdown || freePackTimerText == null || context.Player.User is not { } user || user.freePack.Value >= 1)
            return;
        var left = user.FreedNextAt - ServerObject.LocalNow;
        var seconds = (long)Math.Floor(left.TotalSeconds);
        // Writes the text once per second, not once per frame: 59.9 and 59.1 seconds left both
        // floor to 59, and the next write comes at 58. Reaching zero does not unlock the cell;
        // that waits for freePack to become 1 or more.
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        freePackTimerText.text = StoreKit.TIME_ICON + " " + Utils.FormatTimeSpan(left, false);
    }

    public override void OnSelection()
    {
        if (_pack?.uid is not { } uid || context.Screens is not { } ui)
            return;
        if (uid == "free")
        {
            // The free box is requested here without a popup, so this place has to make the
            // popup's Pending test itself, and must also see that a box is in stock.
            if ((context.Player.User?.freePack.Value ?? 0) < 1 || StorePackageDetailControl.Pending(context))
                return;
            StorePackageDetailControl.Send(context, uid, "FREE", 0, null);
            ui.FadeToOpaque(0.2f);
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (packageDetailTemplate == null)
            return;
        var popup = Control.Clone(packageDetailTemplate);
        // Boxes is called anew at the tap, so the popup's arrows go through the boxes on display
        // at that moment. The data is set before the window is added.
        popup.data = new StorePackageDetailControl.Data(_pack, HubStorePacksControl.Boxes(context));
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
    }
}
