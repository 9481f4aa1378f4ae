/*
 * Shows two small popups around rewarded videos: one offers gems for watching, the other reports
 * how much waiting a watched video removed. A static Build lays out the template and stores its
 * parts in public fields; Initialize later fills those fields with localized text and binds the
 * buttons. Neither popup changes a balance: the offer hands a placement to the ads service, and
 * the confirmation reads a time already stored on the user. Both close by removing themselves from
 * the popup layer.
 */
using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>Free gems for a rewarded video: the popup asks the ads service for one and closes at once.</summary>
public partial class FreeGoldPopupControl : Control
{
    public const string PLACEMENT = "DefaultRewardedVideo";

    public LayeredTextControl? freeGoldDesc, disclaimer, watchButtonText;
    public ButtonController? watchButton, closeButton;

    protected override void Initialize()
    {
        base.Initialize();
        StoreKit.Set(freeGoldDesc, StoreKit.Text(context.Texts, "free_gems_desc"));
        StoreKit.Set(disclaimer, StoreKit.Text(context.Texts, "free_gems_disclaim"));
        StoreKit.Set(watchButtonText, StoreKit.Text(context.Texts, "watch_video"));
        bindings.Click(closeButton, OnClose);
        bindings.Click(watchButton, OnWatch);
    }

    public void OnWatch()
    {
        // Closed first: the sandbox's video window takes its place on the popup layer.
        OnClose();
        PlatformServices.Ads.ShowRewardedVideo(PLACEMENT);
    }

    /// <summary>
    /// Names this popup as the window to remove, where the VIP popups pass null and leave the
    /// choice to the window manager.
    /// </summary>
    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);

    public const string TemplatePath = StoreKit.FOLDER + "FreeGoldPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.freeGoldPopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<FreeGoldPopupControl>();
        (var title, popup.closeButton) = StoreKit.Window(root, new Vector2(560, 360), Palette.PopupBack);
        // The title loads its own text from this key, which is why Initialize has no line for it.
        title.textUid = "free_gems_title";
        title.autoLoadText = true;
        UiKit.Icon(UiKit.Centered(root.Transform, "Gem", UiKit.Top, new Vector2(0, -120), new Vector2(90, 90)), HubArt.Gem);
        popup.freeGoldDesc = StoreKit.Line(root.Transform, "Description", UiKit.Center, new Vector2(0, -20), new Vector2(500, 34), 22, Palette.Text);
        popup.disclaimer = StoreKit.Line(root.Transform, "Disclaimer", UiKit.Center, new Vector2(0, -56), new Vector2(500, 26), 16, Palette.DimText);
        popup.watchButton = UiKit.Button(root.Transform, "Watch", UiKit.Bottom, new Vector2(0, 52), new Vector2(280, 64), Palette.Play, "", 24);
        // The button is built with an empty label; keeping its text here lets Initialize put in
        // the localized one.
        popup.watchButtonText = popup.watchButton.buttonLayerdText;
    }
}

/// <summary>The confirmation of a slot video: how much waiting it took off the box.</summary>
public partial class VideoWatchedPopupControl : Control
{
    public LayeredTextControl? title, text;
    public ButtonController? okButton, closeButton;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnClose);
        bindings.Click(okButton, OnClose);
        // Read once and not observed, so the skipped time must be on the user before this popup
        // initializes. With no user it falls back to zero.
        var skipped = Utils.FormatTimeSpan(context.Player.User?.LastSkippedTime ?? TimeSpan.Zero, true);
        StoreKit.Set(title, StoreKit.Format(context.Texts, "skip_ad", skipped));
        StoreKit.Set(text, StoreKit.Format(context.Texts, "skip_ad_confirmed", skipped));
        StoreKit.Set(okButton?.buttonLayerdText, StoreKit.Text(context.Texts, "ok"));
    }

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);

    public const string TemplatePath = StoreKit.FOLDER + "VideoWatchedPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.videoWatchedPopupControl))]
    private static void Build(SceneObject root)
    {
        // The window's title line is kept as a field because its text contains the skipped time
        // and so has to be formatted in Initialize, not loaded by key.
        var popup = root.AddComponent<VideoWatchedPopupControl>();
        (popup.title, popup.closeButton) = StoreKit.Window(root, new Vector2(520, 300), Palette.PopupBack);
        popup.text = StoreKit.Line(root.Transform, "Text", UiKit.Center, new Vector2(0, 10), new Vector2(460, 60), 22, Palette.Text);
        popup.text.enableWordWrapping = true;
        popup.okButton = UiKit.Button(root.Transform, "Ok", UiKit.Bottom, new Vector2(0, 50), new Vector2(220, 60), Palette.Play, "", 24);
    }
}
