/*
 * Tells the player that gold or gems are short and offers a way to the shop. The value in data
 * picks the currency; Initialize wires the two buttons, empties both events and draws the texts.
 * The shop button sends the session to the Currencies section and then raises onOpenShop, while
 * the close button raises onClose and removes the popup's window. Build lays out the template kept
 * under TemplatePath.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The popup a screen opens when the player is short of gold or gems: it leads to the Currencies section.</summary>
public partial class AddGoldPopupControl : ObjectControl
{
    public Image? mainImage;
    public LayeredTextControl? title, message, shopButtonText;
    public ButtonController? closeButton;
    public TweenerButtonController? shopButton;

    public event Action? onOpenShop;
    public event Action? onClose;

    /// <summary>The mode asked for: gold without data, gems for <see cref="GoldAddedPopupControl.Mode.Gems"/> or anything else.</summary>
    public GoldAddedPopupControl.Mode? mode => data as GoldAddedPopupControl.Mode?;

    public bool IsGold => data == null || data is GoldAddedPopupControl.Mode.Gold;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnCancel);
        bindings.Tap(shopButton, OnOpenShop);
        // Handlers added before Initialize runs are dropped here, so a caller has to subscribe
        // after it.
        onOpenShop = null;
        onClose = null;
        OnUpdateUI();
    }

    protected override void OnUpdateUI()
    {
        var gold = IsGold;
        if (mainImage != null)
            UI.GetSpriteAsync(gold ? "icon_global_currency_hard" : "icon_global_currency_gem", UI.SpriteCategory.Icon, mainImage);
        StoreKit.Set(title, StoreKit.Text(context.Texts, gold ? "need_gold" : "need_gems", gold ? "Need More Gold!" : "Need More Gems!"));
        StoreKit.Set(message, StoreKit.Text(context.Texts, gold ? "need_gold_message" : "need_gems_message", gold
            ? "You don't have the required gold! Get More from the Shop!"
            : "You don't have the required Gems! Get More from the Shop!"));
        StoreKit.Set(shopButtonText, StoreKit.Text(context.Texts, "shop_pack_buy"));
    }

    /// <summary>
    /// Leaves this window where it is; only OnCancel removes it.
    /// </summary>
    public void OnOpenShop()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(context.Session.Events?.onGotoStore, HubStoreControl.Section.Currencies);
        Utils.Fire(onOpenShop);
        // With a box named in boxNext, the present gem balance is handed on: a user holding 40
        // gems passes 40. Without a user or with an empty boxNext nothing is passed.
        if (context.Player.User is { } user && !string.IsNullOrEmpty(user.boxNext.Value))
        {
            context.Due.OfferBoxAgainAbove(user.gems.Value);
        }
    }

    public void OnCancel()
    {
        // Raised before the removal, so a handler still finds the popup on its layer.
        Utils.Fire(onClose);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
    }

    public const string TemplatePath = StoreKit.FOLDER + "AddGoldPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.addGoldControl))]
    private static void Build(SceneObject root)
    {
        // The component goes on first because the lines below store each widget they make in its
        // fields.
        var popup = root.AddComponent<AddGoldPopupControl>();
        (popup.title, popup.closeButton) = StoreKit.Window(root, new Vector2(560, 360), Palette.PopupBack);
        popup.mainImage = StoreKit.Picture(root.Transform, "Picture", UiKit.Top, new Vector2(0, -124), new Vector2(110, 110));
        popup.message = UiKit.Layered(UiKit.Centered(root.Transform, "Message", UiKit.Center, new Vector2(0, -30), new Vector2(500, 70)), "", 22, Palette.Text);
        popup.message.enableWordWrapping = true;
        var (button, label) = CompetitiveKit.PressButton(root.Transform, "ShopButton", UiKit.Bottom, new Vector2(0, 54), new Vector2(280, 70),
            Palette.Play, "", 26);
        popup.shopButton = button;
        popup.shopButtonText = label;
    }
}
