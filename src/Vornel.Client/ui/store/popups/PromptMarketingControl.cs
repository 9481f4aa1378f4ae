/*
 * Asks the player to rate the game or to buy an ended offer again, in one window whose content
 * depends on the prompt type. ShowPrompt clones the template and assigns the type, which fills the
 * texts through UpdateUI, then puts the window on the popup layer. OnConfirm closes the prompt
 * and, for the two offers, hands the purchase data to StorePurchases. The lock on the popup stack
 * is shared state: ShowPrompt sets it and Shutdown releases it. Initialize hides the panels and
 * resets the caption, so it has to run before the type is assigned.
 */
using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A small prompt: rate the game, renew an ended VIP status, or buy an ended gems supply again. Shown with
/// <c>disableClose</c>, the popup stack's own close button does nothing until it is closed.
/// </summary>
public partial class PromptMarketingControl : Control
{
    public enum PromptType
    {
        Rating = 0,
        VIPExpired = 1,
        SupplyExpired = 2,
    }

    public ButtonController? confirmButton, closeButton;
    public LayeredTextControl? confirmButtonText;
    public SceneObject? vipContent, supplyContent, ratingContent;
    public LayeredTextControl? vipText, supplyText, supplyTotalAmount, supplyDesc, ratingText;

    private PromptType _type;
    private bool _disableClose;

    /// <summary>
    /// Assigning refreshes the texts even when the value is unchanged, so setting Rating, the
    /// default value, still reveals its panel.
    /// </summary>
    public PromptType type
    {
        get => _type;
        set
        {
            _type = value;
            UpdateUI();
        }
    }

    public bool disableClose => _disableClose;

    /// <summary>
    /// Returns null when there are no screens or no template. A missing popup stack only skips the
    /// lock; the prompt is still added.
    /// </summary>
    public static PromptMarketingControl? ShowPrompt(ScreenContext context, PromptType type, bool disableClose)
    {
        if (context.Screens is not { } ui || ui.Template<PromptMarketingControl>() is not { } template)
            return null;
        var prompt = Control.Clone(template, context);
        prompt.type = type;
        if (disableClose && ui.Windows?.popup is { } stack)
            stack.disableClose = true;
        // Remembered per prompt, so that Shutdown releases the stack only if this prompt asked for
        // the lock.
        prompt._disableClose = disableClose;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, prompt, showBackground: true, keepCurrent: false);
        return prompt;
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnClose);
        bindings.Click(confirmButton, OnConfirm);
        StoreKit.Set(confirmButtonText, StoreKit.Text(context.Texts, "ok"));
        StoreKit.Show(vipContent, false);
        StoreKit.Show(supplyContent, false);
        StoreKit.Show(ratingContent, false);
    }

    protected override void Shutdown()
    {
        if (_disableClose && context.Screens.Windows?.popup is { } stack)
            stack.disableClose = false;
        // Cleared so that a repeated Shutdown cannot unlock a stack that another prompt has locked
        // since.
        _disableClose = false;
        base.Shutdown();
    }

    /// <summary>
    /// Null when the player data, the purchase table or the entry for the uid is absent; callers
    /// treat all three as no offer.
    /// </summary>
    private static PurchaseData? Offer(ScreenContext context, string uid) => context.Player.Data?.purchases?.GetValueOrDefault(uid);

    /// <summary>
    /// Shows the panel of the current type and leaves the other two as they are, relying on
    /// Initialize having hidden them.
    /// </summary>
    public void UpdateUI()
    {
        switch (_type)
        {
            case PromptType.Rating:
                StoreKit.Show(ratingContent, true);
                StoreKit.Set(ratingText, StoreKit.Text(context.Texts, "rate_us_message"));
                StoreKit.Set(confirmButtonText, StoreKit.Text(context.Texts, "rate_game"));
                break;
            case PromptType.VIPExpired:
                StoreKit.Show(vipContent, true);
                StoreKit.Set(vipText, StoreKit.Text(context.Texts, "vip_expired_body"));
                // Without an offer the caption is empty, and OnConfirm then returns without
                // closing the prompt.
                StoreKit.Set(confirmButtonText, Offer(context, HubStoreControl.VIP_PURCHASE_UID) is { } vip
                    ? StorePurchases.VipPriceText(context.Texts, vip)
                    : "");
                break;
            case PromptType.SupplyExpired:
                StoreKit.Show(supplyContent, true);
                StoreKit.Set(supplyText, StoreKit.Text(context.Texts, "supply_expired_message"));
                StoreKit.Set(supplyTotalAmount, StoreKit.Text(context.Texts, "featured_supply_total_gold"));
                StoreKit.Set(supplyDesc, StoreKit.Text(context.Texts, "featured_supply_gems_stipulation"));
                StoreKit.Set(confirmButtonText, Offer(context, HubStoreControl.SUPPLY_FEATURE_UID) is { } supply ? StorePurchases.PriceText(supply) : "");
                break;
        }
    }

    public void OnConfirm()
    {
        switch (_type)
        {
            case PromptType.Rating:
                // The desktop has no review page: the confirmation only closes.
                PlatformServices.Browser.OpenStoreReviewPage();
                OnClose();
                break;
            case PromptType.VIPExpired:
                // Checked at the click, since the status can change while the prompt is open. An
                // active VIP or a missing offer leaves the prompt open; a null User does not count
                // as VIP and goes on to the offer check.
                if (context.Player.User?.vip.Value == true || Offer(context, HubStoreControl.VIP_PURCHASE_UID) is not { } vip)
                    return;
                OnClose();
                StorePurchases.Buy(context, vip);
                break;
            case PromptType.SupplyExpired:
                // A null User counts as 0 days left. With 3 days left the click does nothing; with
                // 0 and an offer present, the prompt closes and the purchase starts.
                if ((context.Player.User?.dailyGemsDaysLeft.Value ?? 0) > 0 || Offer(context, HubStoreControl.SUPPLY_FEATURE_UID) is not { } supply)
                    return;
                OnClose();
                StorePurchases.Buy(context, supply);
                break;
        }
    }

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);

    /// <summary>
    /// Has to stay a constant, because the attribute on Build takes it as an argument.
    /// </summary>
    public const string TemplatePath = StoreKit.FOLDER + "PromptMarketingControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.promptMarketingControl))]
    private static void Build(SceneObject root)
    {
        var prompt = root.AddComponent<PromptMarketingControl>();
        (_, prompt.closeButton) = StoreKit.Window(root, new Vector2(560, 320), Palette.PopupBack);
        prompt.ratingContent = Content(root.Transform, "Rating", out prompt.ratingText);
        prompt.vipContent = Content(root.Transform, "Vip", out prompt.vipText);
        prompt.supplyContent = Content(root.Transform, "Supply", out prompt.supplyText);
        prompt.supplyTotalAmount = StoreKit.Line(prompt.supplyContent.Transform, "Total", UiKit.Center, new Vector2(0, -40), new Vector2(480, 30), 22, Palette.GemBlue);
        prompt.supplyDesc = StoreKit.Line(prompt.supplyContent.Transform, "Desc", UiKit.Center, new Vector2(0, -72), new Vector2(480, 26), 18, Palette.DimText);
        prompt.confirmButton = UiKit.Button(root.Transform, "Confirm", UiKit.Bottom, new Vector2(0, 52), new Vector2(300, 66), Palette.Play, "", 24);
        prompt.confirmButtonText = prompt.confirmButton.buttonLayerdText;
        prompt.confirmButtonText!.enableRichText = true;
    }

    /// <summary>
    /// Creates one panel, inactive until UpdateUI shows it. The text sits 30 above the panel's
    /// centre, which leaves room for the supply lines that Build adds at -40 and -72.
    /// </summary>
    private static SceneObject Content(Transform parent, string name, out LayeredTextControl text)
    {
        var content = UiKit.Centered(parent, name, UiKit.Center, new Vector2(0, 20), new Vector2(500, 200));
        text = UiKit.Layered(UiKit.Centered(content.Transform, "Text", UiKit.Center, new Vector2(0, 30), new Vector2(480, 90)), "", 24, Palette.Text);
        text.enableWordWrapping = true;
        content.SetActive(false);
        return content;
    }
}
