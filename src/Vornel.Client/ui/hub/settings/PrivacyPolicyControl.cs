using Vornel.Engine.Platform;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The privacy policy and terms of use, with links to both pages; accepting stores the version accepted on this
/// device. Required in the hub when that version is not the current one (with a refuse button, which quits), or
/// opened from the settings (no refuse button, "ok").
/// </summary>
public partial class PrivacyPolicyControl : Control
{
    public LayeredTextControl? title;
    public LayeredTextControl? text1;
    public LayeredTextControl? text2;
    public ButtonController? privacyButton;
    public ButtonController? termsButton;
    public SceneObject? refuseRect;
    public ButtonController? refuseButton;
    public ButtonController? acceptButton;

    private const float ACCEPT_X = 130;
    private const float SHORT_HEIGHT = 330;
    private bool _refuseShown = true;

    /// <summary>Opens the popup on the popup layer over a dimmed background, made with the context (the root's without one).</summary>
    public static PrivacyPolicyControl? Show(bool showRefuse, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        var screens = context.Screens;
        if (screens.Template<PrivacyPolicyControl>() is not { } template)
            return null;
        var popup = Clone(template, context, usePool: false);
        popup.ShowRefuseButton(showRefuse);
        screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        return popup;
    }

    public static string AcceptedKey(string? userId) => userId + "_AcceptedPolicy";

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(refuseButton, OnRefuse);
        bindings.Click(acceptButton, OnAccept);
        bindings.Click(privacyButton, OnPrivacyPolicy);
        bindings.Click(termsButton, OnTermsOfService);
        if (context.Screens.HubOverlay is { } overlay)
            bindings.Add(() => overlay.Hide++, () => overlay.Hide--);
        var links = context.Connection.Properties;
        var privacy = !string.IsNullOrEmpty(links?.privacyPolicyUrl);
        var terms = !string.IsNullOrEmpty(links?.termsOfUseUrl);
        privacyButton?.SceneObject.SetActive(privacy);
        termsButton?.SceneObject.SetActive(terms);
        // The second line sends the player to both pages: without both buttons it would point at nothing.
        text2?.SceneObject.SetActive(privacy && terms);
        // With no page to open, the panel closes up on its first line.
        if (!privacy && !terms && SceneObject.Transform is RectTransform panel)
            panel.SizeDelta = panel.SizeDelta with { Y = SHORT_HEIGHT };
        UpdateUI();
    }

    public void ShowRefuseButton(bool show)
    {
        _refuseShown = show;
        refuseRect?.SetActive(show);
        // Alone, the accept button sits in the middle.
        if (acceptButton?.SceneObject.Transform is RectTransform accept)
            accept.AnchoredPosition = new System.Numerics.Vector2(show ? ACCEPT_X : 0, accept.AnchoredPosition.Y);
        UpdateUI();
    }

    public void UpdateUI()
    {
        SetText(title, "updates");
        SetText(text1, "privacy_policy_body_1");
        SetText(text2, "privacy_policy_body_2");
        SetText(refuseButton?.buttonLayerdText, "decline");
        SetText(acceptButton?.buttonLayerdText, _refuseShown ? "accept" : "ok");
        SetText(privacyButton?.buttonLayerdText, "privacy_policy");
        SetText(termsButton?.buttonLayerdText, "terms_use");
    }

    private void SetText(LayeredTextControl? text, string key)
    {
        if (text != null)
            text.text = context.Texts.Text(key);
    }

    public void OnAccept()
    {
        if (context.Player.Data?.constants is { } constants && context.Player.User?.id is { } id)
        {
            StoredSettings.Current.SetInt(AcceptedKey(id), constants.privacy_policy_version);
            StoredSettings.Current.SaveIfChanged();
        }
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);
    }

    /// <summary>Ends the game without storing anything: the popup comes back at the next start.</summary>
    public void OnRefuse() => Utils.Quit();

    public void OnPrivacyPolicy() => Open(context.Connection.Properties?.privacyPolicyUrl);

    public void OnTermsOfService() => Open(context.Connection.Properties?.termsOfUseUrl);

    private static void Open(string? url)
    {
        if (!string.IsNullOrEmpty(url))
            PlatformServices.Browser.OpenUrl(url);
    }
}
