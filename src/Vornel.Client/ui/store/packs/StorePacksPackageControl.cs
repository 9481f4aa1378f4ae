using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.App;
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
    private bool _countdown;
    private long _shownSeconds = long.MinValue;

    public PackData? pack => _pack;

    public override object? data
    {
        get => base.data;
        set
        {
            var user = Game.User;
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
        StoreKit.Show(freePackAnimation, false);
        if (Game.User is { } user)
        {
            bindings.Observe(user.gold, UpdatePrice);
            bindings.Observe(user.gems, UpdatePrice);
        }
        bindings.Add(() => ServerEvent.OnExecuted += UpdatePriceIfEvent, () => ServerEvent.OnExecuted -= UpdatePriceIfEvent);
    }

    protected override void Shutdown()
    {
        _countdown = false;
        base.data = null;
        _pack = null;
        base.Shutdown();
    }

    public static bool IsGift(PackData? pack) =>
        pack?.uid is { Length: > 0 } uid && uid == Game.User?.shop.freePack;

    /// <summary>The picture's part of a box name: "VIP" for a VIP's free box, the part before "_" of a regional box.</summary>
    public static string ImagePart(string uid)
    {
        if (uid == "free" && Game.User?.vip.Value == true)
            return "VIP";
        return uid.EndsWith("_ch", StringComparison.Ordinal) ? uid[..uid.IndexOf('_')] : uid;
    }

    public static string NameOf(PackData pack)
    {
        var uid = pack.uid ?? "";
        if (IsGift(pack))
            return StoreKit.Text("tutorial_gift");
        return StoreKit.Text(string.Format(CultureInfo.InvariantCulture, "pack_{0}_name",
            uid.EndsWith("_ch", StringComparison.Ordinal) ? uid[..uid.IndexOf('_')] : uid));
    }

    /// <summary>The box's price in the currency it is bought with, as the server charges it.</summary>
    public static (long price, bool gems) ShownPrice(PackData pack) => Data.BoxPrice.Of(pack.cost, pack.GemCost);

    public static bool CanPay(long price, bool gems) =>
        (gems ? Game.User?.gems.Value : Game.User?.gold.Value) is { } have && have >= price;

    protected override void OnUpdateUI()
    {
        if (_pack?.uid is not { } uid)
            return;
        if (packageImage != null)
            UI.GetSpriteAsync("img_Shop_Pack_" + ImagePart(uid), UI.SpriteCategory.Image, packageImage);
        StoreKit.Set(packName, NameOf(_pack));
        if (uid == "free")
        {
            StoreKit.Set(packName, StoreKit.Text("pack_free_name"));
            FreeLabel();
            var available = (Game.User?.freePack.Value ?? 0) >= 1;
            if (selectionButton != null)
                selectionButton.interactable = available;
            StoreKit.Show(packageCost, available);
            StoreKit.Show(freePackTimer, !available);
            StoreKit.Show(freePackAnimation, available && Game.NewUserStep != TutorialStep.OpenPack);
            StoreKit.Show(freePackParticles, available);
            return;
        }
        StoreKit.Show(freePackTimer, false);
        StoreKit.Show(freePackParticles, false);
        if (IsGift(_pack))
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
        StoreKit.Set(packageCost, StoreKit.Text("free").ToUpperInvariant());
        StoreKit.Looks(packageCost, StoreKit.CanBuy, StoreKit.CanBuyLow);
    }

    /// <summary>The price's look follows the balance: affordable or not, in its currency.</summary>
    public void UpdatePrice()
    {
        if (_pack == null || _pack.uid == "free" || IsGift(_pack))
            return;
        var (price, gems) = ShownPrice(_pack);
        StoreKit.PriceLooks(packageCost, gems, CanPay(price, gems));
    }

    public void UpdatePriceIfEvent(ServerEvent e)
    {
        if (e.GetType().Name == nameof(OpenPackEvent) && !IsDestroyed)
            OnUpdateUI();
    }

    public void OnFreePackChange()
    {
        _countdown = (Game.User?.freePack.Value ?? 0) < 1;
        _shownSeconds = long.MinValue;
        OnUpdateUI();
    }

    protected override void Update()
    {
        if (!_countdown || freePackTimerText == null || Game.User is not { } user || user.freePack.Value >= 1)
            return;
        var left = user.FreedNextAt - ServerObject.LocalNow;
        var seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        freePackTimerText.text = StoreKit.TIME_ICON + " " + Utils.FormatTimeSpan(left, false);
    }

    public override void OnSelection()
    {
        if (_pack?.uid is not { } uid || Game.UI is not { } ui)
            return;
        if (uid == "free")
        {
            if ((Game.User?.freePack.Value ?? 0) < 1 || StorePackageDetailControl.Pending)
                return;
            StorePackageDetailControl.Send(uid, "FREE", 0, null);
            ui.FadeToOpaque(0.2f);
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (packageDetailTemplate == null)
            return;
        var popup = Control.Clone(packageDetailTemplate);
        popup.data = new StorePackageDetailControl.Data(_pack, HubStorePacksControl.Boxes());
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
    }
}
