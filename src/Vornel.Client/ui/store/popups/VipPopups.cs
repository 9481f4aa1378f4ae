/*
 * Presents the VIP subscription in two popups, an offer and a details window opened over it, with
 * shared handling of the terms and privacy links. The purchase goes through StorePurchases; the
 * popups then react to two signals, the observed vip flag, which switches what is shown, and
 * PurchaseCompletedEvent, which closes the window on top. Both find the purchase record in the
 * player's data on demand and keep working without it: the price gives way to plain text. Build
 * names the root objects, and the closing code relies on those names.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The VIP offer: what VIP gives, its price and buy button for a player who is not VIP, the renewal date for one who
/// is. Follows the status while open and closes when the VIP purchase completes.
/// </summary>
public partial class StoreFeaturedVipControl : StoreFeaturedPackageControl
{
    public LayeredTextControl? refreshText, termsText, privacyText;
    public ButtonController? termsButton, privacyButton, infoButton, closeButton;
    public SceneObject? detailsContent, sandboxTag;

    /// <summary>
    /// Null when the popup was opened without data; Offer then falls back to the standard VIP
    /// purchase.
    /// </summary>
    public ShopFeature? feature => shopFeature;

    /// <summary>
    /// Clones the template, fills it and puts it on the popup layer. Returns null, with nothing
    /// opened, when there are no screens or no template.
    /// </summary>
    public static StoreFeaturedVipControl? ShowVipPopup(ScreenContext context, ShopFeature? data)
    {
        if (context.Screens is not { } ui || ui.Template<StoreFeaturedVipControl>() is not { } template)
            return null;
        var popup = Control.Clone(template, context);
        // Assigning data draws the popup; without a feature there is no assignment to do it, so
        // the other branch asks for the drawing itself.
        if (data != null)
            popup.data = data;
        else
            popup.UpdateUI();
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: true);
        return popup;
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(buyButton, OnBuy);
        bindings.Listen<PurchaseCompletedEvent>(OnPurchaseCompleted);
        // With a user present, a change of the vip flag redraws the popup, swapping the buy button
        // for the renewal text or back while it stays open.
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnUpdateUI);
        // The address is looked up at the click, not captured here.
        bindings.Click(termsButton, () => VipLinks.OnTerms(context));
        bindings.Click(privacyButton, () => VipLinks.OnPrivacy(context));
        bindings.Click(infoButton, OnInfo);
        bindings.Click(closeButton, OnClose);
        StoreKit.Set(termsText, StoreKit.Text(context.Texts, "terms_use"));
        StoreKit.Set(privacyText, StoreKit.Text(context.Texts, "privacy_policy"));
        VipLinks.ShowLinks(context, termsButton, privacyButton);
        // Opened with no data by the other screens: drawn all the same.
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        // Lets go of the feature before the base class tears down, so this instance no longer
        // refers to it.
        base.data = null;
        base.Shutdown();
    }

    /// <summary>
    /// Looked up anew on each read. The result is null without player data or a matching record;
    /// the label then reads "subscribe" and StorePurchases.Buy returns without doing anything.
    /// </summary>
    private PurchaseData? Offer => context.Player.Data?.FindPurchaseData(feature?.uid ?? HubStoreControl.VIP_PURCHASE_UID);

    /// <summary>The renewal date: the server's, else the subscription's days (30 without the record) from now.</summary>
    public static DateTime RenewalDate(ScreenContext context, User user)
    {
        // A date at or before the Unix epoch counts as not set by the server.
        if (user.vipRenewAt > DateTime.UnixEpoch)
            return user.vipRenewAt;
        var days = context.Player.Data?.FindPurchaseData(HubStoreControl.VIP_PURCHASE_UID)?.Days ?? 30;
        // Worked out in UTC from the shared clock. With no server date and no record, a clock on
        // the 1st of a 31-day month gives the 31st.
        return Utils.Clock.GetUtcNow().UtcDateTime.AddDays(days);
    }

    /// <summary>
    /// Redraws the whole popup from the user's current state. It can run repeatedly, from
    /// Initialize, from the vip flag or on new data, so each part is both shown and hidden here.
    /// </summary>
    protected override void OnUpdateUI()
    {
        StoreKit.Show(detailsContent, false);
        StoreKit.Set(featureSubtitle, StoreKit.Text(context.Texts, "vip_desc"));
        StoreKit.Set(refreshText, StoreKit.Format(context.Texts, "vip_detail_vip_refresh", context.Player.Data?.constants?.ShopFreeResets ?? 0));
        // A missing user is treated as not VIP and sees the offer.
        var vip = context.Player.User?.vip.Value ?? false;
        StoreKit.Show(buyButton, !vip);
        // The subtitle and the renewal text occupy the same rectangle in Build, so their
        // conditions must stay opposite or the two would be drawn over each other.
        StoreKit.Show(featureSubtitle, !vip);
        StoreKit.Show(featureDesc, vip);
        StoreKit.Show(sandboxTag, !vip && StorePurchases.ShowsSandboxTag);
        if (vip && context.Player.User is { } user)
        {
            // Keeps what stands before the first space of the culture's date and time text: under
            // en-US, 3/15/2030 10:30:00 AM becomes 3/15/2030.
            var date = RenewalDate(context, user).ToString(CultureInfo.CurrentCulture).Split(' ')[0];
            // The sprite tag and the sized date go in as format arguments, so the localized
            // sentence decides where they stand.
            StoreKit.Set(featureDesc, StoreKit.Format(context.Texts, "vip_renew_info", "<sprite=58>", "<size=70>" + date + "</size>"));
        }
        StoreKit.Set(price, StorePurchases.VipPriceText(context.Texts, Offer));
        // Redraws skip the request once the banner is in place; a background with no sprite yet
        // also differs from the name and is requested.
        if (background != null && background.Sprite?.Name != "img_Featured_Vip_ART")
            UI.GetSpriteAsync("img_Featured_Vip_ART", UI.SpriteCategory.Image, background);
    }

    public void OnBuy()
    {
        // A drag of the featured panel ends over the button: not a tap.
        if (!context.Session.Memory.Store.Dragging)
            StorePurchases.Buy(context, Offer);
    }

    public void OnInfo() => context.Open<StoreVipDetailControl>(WindowsManager.MenuLayer.Popup, true, true);

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);

    public void OnPurchaseCompleted(PurchaseCompletedEvent e)
    {
        // The match is on the end of the uid, so one with a prefix before the VIP uid counts too,
        // and a null uid compares as false. The name of the top window is tested because the
        // removal names no window: with another popup on top, that one would be closed instead.
        if (e.purchaseUid?.EndsWith(HubStoreControl.VIP_PURCHASE_UID, StringComparison.Ordinal) == true
            && context.Screens.Windows?.popup?.current is { } top && top.Name.StartsWith("StoreFeaturedVip", StringComparison.Ordinal))
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
    }

    public const string TemplatePath = StoreKit.FOLDER + "StoreFeaturedVipControl.prefab";

    /// <summary>
    /// Shared with StoreVipDetailControl, which adds 40 to both sides and so measures 800 by 500,
    /// enough to cover this window.
    /// </summary>
    public static readonly Vector2 SIZE = new(760, 460);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.storeFeaturedVipControl))]
    private static void Build(SceneObject root)
    {
        // OnPurchaseCompleted recognizes the window by the start of this name, so renaming the
        // root would stop it from closing after a purchase.
        root.Name = nameof(StoreFeaturedVipControl);
        var popup = root.AddComponent<StoreFeaturedVipControl>();
        (var title, popup.closeButton) = StoreKit.Window(root, SIZE, Palette.PopupBack);
        title.textUid = "vip_subscription_title";
        title.autoLoadText = true;
        popup.background = StoreKit.Picture(root.Transform, "Banner", UiKit.Left, new Vector2(160, 10), new Vector2(240, 240));
        popup.featureSubtitle = StoreKit.Line(root.Transform, "Subtitle", UiKit.Center, new Vector2(120, 80), new Vector2(440, 80), 22, Palette.Text);
        popup.featureSubtitle.enableWordWrapping = true;
        // Same position and size as the subtitle above: OnUpdateUI shows one or the other.
        popup.featureDesc = StoreKit.Line(root.Transform, "Renewal", UiKit.Center, new Vector2(120, 80), new Vector2(440, 80), 22, Palette.Gold);
        popup.refreshText = StoreKit.Line(root.Transform, "Refresh", UiKit.Center, new Vector2(120, 10), new Vector2(440, 40), 20, Palette.DimText);
        (popup.buyButton, popup.price) = CompetitiveKit.PressButton(root.Transform, "Buy", UiKit.Bottom, new Vector2(120, 110), new Vector2(300, 66), Palette.Play, "", 26);
        // Sits just above the buy button: the button is centred at 110 and 66 high, so it ends at
        // 143, and the tag, centred at 158 and 24 high, starts at 146.
        var sandbox = UiKit.Centered(root.Transform, "Sandbox", UiKit.Bottom, new Vector2(120, 158), new Vector2(110, 24));
        UiKit.Panel(sandbox, new Color(0.85f, 0.45f, 0.1f));
        UiKit.Layered(UiKit.Fill(sandbox.Transform, "Text"), "SANDBOX", 15, Color.White);
        popup.sandboxTag = sandbox;
        popup.termsButton = UiKit.Button(root.Transform, "Terms", UiKit.Bottom, new Vector2(-150, 40), new Vector2(240, 44), Palette.TabIdle, "", 18);
        popup.termsText = popup.termsButton.buttonLayerdText;
        popup.privacyButton = UiKit.Button(root.Transform, "Privacy", UiKit.Bottom, new Vector2(150, 40), new Vector2(240, 44), Palette.TabIdle, "", 18);
        popup.privacyText = popup.privacyButton.buttonLayerdText;
        popup.infoButton = UiKit.Button(root.Transform, "Info", UiKit.TopLeft, new Vector2(40, -40), new Vector2(44, 44), Palette.TabIdle, "i", 24);
        var details = UiKit.Fill(root.Transform, "Details");
        // Starts hidden, and OnUpdateUI hides it again on each redraw.
        details.SetActive(false);
        popup.detailsContent = details;
    }
}

/// <summary>The details of the VIP subscription, its terms and privacy links and a subscribe button.</summary>
public partial class StoreVipDetailControl : ObjectControl
{
    public LayeredTextControl? vipTitle, detail01, detail02, detail03, detail04, termsText, privacyText, subscribeText;
    public ButtonController? termsButton, privacyButton, subscribeButton, closeButton;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnClose);
        bindings.Click(termsButton, () => VipLinks.OnTerms(context));
        bindings.Click(privacyButton, () => VipLinks.OnPrivacy(context));
        bindings.Click(subscribeButton, OnSubscribe);
        bindings.Listen<PurchaseCompletedEvent>(OnPurchaseCompleted);
        // A change of VIP status touches the subscribe button alone; the texts do not depend on
        // it.
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        VipLinks.ShowLinks(context, termsButton, privacyButton);
        // OnInfo opens this window without data, so the first drawing has to be asked for here.
        OnUpdateUI();
    }

    protected override void OnUpdateUI()
    {
        StoreKit.Set(vipTitle, StoreKit.Text(context.Texts, "vip_info"));
        // Uses the standard VIP record, whatever feature the offer underneath was opened with.
        var offer = context.Player.Data?.FindPurchaseData(HubStoreControl.VIP_PURCHASE_UID);
        // The price line only with a price the store has: "VIP costs — for 30 days" reads as broken.
        StoreKit.Set(detail01, StorePurchases.KnownPriceText(offer) is { } price
            ? StoreKit.Format(context.Texts, "vip_subscription_detail_01", price)
            : "");
        StoreKit.Set(detail02, StoreKit.Text(context.Texts, "vip_subscription_detail_02"));
        StoreKit.Set(detail03, StoreKit.Text(context.Texts, "vip_subscription_detail_03"));
        StoreKit.Set(detail04, StoreKit.Text(context.Texts, "vip_subscription_detail_04"));
        StoreKit.Set(termsText, StoreKit.Text(context.Texts, "terms_use"));
        StoreKit.Set(privacyText, StoreKit.Text(context.Texts, "privacy_policy"));
        StoreKit.Set(subscribeText, StoreKit.Text(context.Texts, "subscribe"));
        // Ends the redraw with the button, so its visibility follows the same rule whether the
        // redraw or the vip flag led here.
        OnVipChanged();
    }

    /// <summary>
    /// With no user the player counts as not VIP and the button is shown.
    /// </summary>
    public void OnVipChanged() => StoreKit.Show(subscribeButton, !(context.Player.User?.vip.Value ?? false));

    /// <summary>
    /// A missing record needs no check here: Buy returns on a null offer.
    /// </summary>
    public void OnSubscribe() => StorePurchases.Buy(context, context.Player.Data?.FindPurchaseData(HubStoreControl.VIP_PURCHASE_UID));

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);

    public void OnPurchaseCompleted(PurchaseCompletedEvent e)
    {
        // Accepts either VIP window on top, since this one is opened over the offer. Another popup
        // on top is left alone, as the removal below names no window.
        if (e.purchaseUid?.EndsWith(HubStoreControl.VIP_PURCHASE_UID, StringComparison.Ordinal) == true
            && context.Screens.Windows?.popup?.current is { } top
            && (top.Name.StartsWith("StoreFeaturedVip", StringComparison.Ordinal) || top.Name.StartsWith("StoreVipDetail", StringComparison.Ordinal)))
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
    }

    public const string TemplatePath = StoreKit.FOLDER + "StoreVipDetailControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.storeVipDetailControl))]
    private static void Build(SceneObject root)
    {
        // The start of this name is what OnPurchaseCompleted looks for on the top window.
        root.Name = nameof(StoreVipDetailControl);
        var popup = root.AddComponent<StoreVipDetailControl>();
        // Opened over the offer: it covers the offer whole, close button included, so that one X is in sight.
        (popup.vipTitle, popup.closeButton) = StoreKit.Window(root, StoreFeaturedVipControl.SIZE + new Vector2(40, 40), Palette.PopupBack);
        var y = 120f;
        foreach (var name in new[] { "Detail01", "Detail02", "Detail03", "Detail04" })
        {
            var line = StoreKit.Line(root.Transform, name, UiKit.Center, new Vector2(0, y), new Vector2(700, 44), 19, Palette.Text);
            line.enableWordWrapping = true;
            // Ties the line's scene name to its field. Detail04 is the default case, so a fifth
            // name added to the array without its own case would overwrite detail04.
            switch (name)
            {
                case "Detail01": popup.detail01 = line; break;
                case "Detail02": popup.detail02 = line; break;
                case "Detail03": popup.detail03 = line; break;
                default: popup.detail04 = line; break;
            }
            y -= 58;
        }
        popup.subscribeButton = UiKit.Button(root.Transform, "Subscribe", UiKit.Bottom, new Vector2(0, 100), new Vector2(280, 60), Palette.Play, "", 24);
        popup.subscribeText = popup.subscribeButton.buttonLayerdText;
        popup.termsButton = UiKit.Button(root.Transform, "Terms", UiKit.Bottom, new Vector2(-150, 36), new Vector2(240, 44), Palette.TabIdle, "", 18);
        popup.termsText = popup.termsButton.buttonLayerdText;
        popup.privacyButton = UiKit.Button(root.Transform, "Privacy", UiKit.Bottom, new Vector2(150, 36), new Vector2(240, 44), Palette.TabIdle, "", 18);
        popup.privacyText = popup.privacyButton.buttonLayerdText;
    }
}

/// <summary>The terms and privacy pages are build settings; unset, their buttons hide.</summary>
internal static class VipLinks
{
    /// <summary>
    /// Sets the buttons' visibility once, when a popup initializes. Missing connection properties
    /// hide both, the same as an empty address.
    /// </summary>
    public static void ShowLinks(ScreenContext context, ButtonController? terms, ButtonController? privacy)
    {
        StoreKit.Show(terms, !string.IsNullOrEmpty(context.Connection.Properties?.termsOfUseUrl));
        StoreKit.Show(privacy, !string.IsNullOrEmpty(context.Connection.Properties?.privacyPolicyUrl));
    }

    public static void OnTerms(ScreenContext context) => Open(context.Connection.Properties?.termsOfUseUrl);

    public static void OnPrivacy(ScreenContext context) => Open(context.Connection.Properties?.privacyPolicyUrl);

    /// <summary>
    /// Repeats the empty check of ShowLinks, so a call without an address opens nothing whatever
    /// the button shows.
    /// </summary>
    private static void Open(string? url)
    {
        if (!string.IsNullOrEmpty(url))
            PlatformServices.Browser.OpenUrl(url);
    }
}
