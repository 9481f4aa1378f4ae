using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The sandbox window of local play, marked "sandbox, no payment": it confirms a purchase, or a rewarded video
/// after a 3 s wait, and posts it to the launcher's server with a fresh order id. The server's grant comes back as
/// its usual pushes; this window only reports a refusal.
/// </summary>
public partial class SandboxPopupControl : ObjectControl
{
    public enum Kind
    {
        Purchase = 0,
        Video = 1,
    }

    public const float VIDEO_SECONDS = 3f;

    public LayeredTextControl? title, tag, description, confirmText;
    public ButtonController? confirmButton, closeButton;

    private Kind _kind;
    private string _product = "";
    private float _waitLeft;
    private int _shownSecond = -1;
    private Task<string?>? _pending;
    private bool _granted;

    /// <summary>The request posted and not answered yet, for tests.</summary>
    public Task<string?>? pending => _pending;

    public Kind kind => _kind;
    public string product => _product;

    /// <param name="shown">The product as the player reads it; the product itself when none is given.</param>
    public static SandboxPopupControl? Open(ScreenContext context, Kind kind, string product, string price, string? shown = null)
    {
        if (context.Screens is not { } ui)
            return null;
        var popup = Control.Clone<SandboxPopupControl>(TemplatePath);
        popup.Show(kind, product, price, shown ?? product);
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: true);
        return popup;
    }

    private static bool _videosHooked;

    /// <summary>The sandbox ads service asks for this window when a video is to play.</summary>
    [UiSetup]
    public static void HookVideos()
    {
        if (_videosHooked)
            return;
        _videosHooked = true;
        SandboxRewardedVideoAds.ShowRequested += placement => Open(ScreenContext.Root, Kind.Video, placement, "");
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(confirmButton, OnConfirm);
        bindings.Click(closeButton, OnClose);
        _pending = null;
        _granted = false;
    }

    protected override void OnUpdateUI()
    {
    }

    private void Show(Kind kind, string product, string price, string shown)
    {
        _kind = kind;
        _product = product;
        _waitLeft = kind == Kind.Video ? VIDEO_SECONDS : 0;
        _shownSecond = -1;
        StoreKit.Set(title, StoreKit.Text(context.Texts, kind == Kind.Video ? "free_gems_title" : "sandbox_title"));
        StoreKit.Set(tag, StoreKit.Text(context.Texts, "sandbox_no_payment"));
        StoreKit.Set(description, kind == Kind.Video
            ? StoreKit.Text(context.Texts, "sandbox_video_desc")
            : StoreKit.Format(context.Texts, "sandbox_buy_desc", shown, price));
        StoreKit.Set(confirmText, StoreKit.Text(context.Texts, "sandbox_confirm"));
        if (confirmButton != null)
            confirmButton.interactable = _waitLeft <= 0;
    }

    protected override void Update()
    {
        if (_waitLeft > 0)
        {
            _waitLeft -= EngineTime.UnscaledDeltaTime;
            var second = (int)MathF.Ceiling(Math.Max(0, _waitLeft));
            if (second != _shownSecond)
            {
                _shownSecond = second;
                StoreKit.Set(confirmText, second > 0
                    ? StoreKit.Format(context.Texts, "sandbox_video_wait", second.ToString(CultureInfo.InvariantCulture))
                    : StoreKit.Text(context.Texts, "sandbox_confirm"));
            }
            if (_waitLeft <= 0 && confirmButton != null)
                confirmButton.interactable = true;
        }
        // The grant's popup may come on top first: this window closes once it is on top again.
        if (_granted)
        {
            if (context.Screens.Windows?.popup?.current == this)
                OnClose();
            return;
        }
        if (_pending is not { IsCompleted: true } done)
            return;
        _pending = null;
        var error = done.IsCompletedSuccessfully ? done.Result : "network_error";
        if (error != null)
        {
            context.Screens.PushMessage(error, false);
            if (confirmButton != null)
                confirmButton.interactable = true;
            return;
        }
        _granted = true;
        if (context.Screens.Windows?.popup?.current == this)
            OnClose();
    }

    /// <summary>Posts the purchase or the watched video; a second tap while one is on its way does nothing.</summary>
    public void OnConfirm()
    {
        if (_pending != null || _waitLeft > 0 || StorePurchases.Account(context) is not { } account)
            return;
        var store = PlatformServices.Store;
        _pending = _kind == Kind.Video ? store.VideoWatchedAsync(_product, account) : store.PurchaseAsync(_product, account);
        if (confirmButton != null)
            confirmButton.interactable = false;
    }

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);

    public const string TemplatePath = StoreKit.FOLDER + "SandboxPopupControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SandboxPopupControl>();
        (popup.title, popup.closeButton) = StoreKit.Window(root, new Vector2(560, 330), Palette.PopupBack);
        var band = UiKit.Centered(root.Transform, "Tag", UiKit.Top, new Vector2(0, -84), new Vector2(300, 36));
        UiKit.Panel(band, new Color(0.85f, 0.45f, 0.1f));
        popup.tag = UiKit.Layered(UiKit.Fill(band.Transform, "Text"), "", 20, Color.White);
        popup.description = UiKit.Layered(UiKit.Centered(root.Transform, "Description", UiKit.Center, new Vector2(0, 0), new Vector2(500, 100)),
            "", 22, Palette.Text);
        popup.description.enableWordWrapping = true;
        popup.confirmButton = UiKit.Button(root.Transform, "Confirm", UiKit.Bottom, new Vector2(0, 56), new Vector2(280, 68), Palette.Play, "");
        popup.confirmText = popup.confirmButton.buttonLayerdText;
    }
}
