using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Moves an account to another device: on the device that holds it the player asks for a link code; on the other
/// the player types the code, sees whose account it is and confirms, and the server ties that device to it.
/// </summary>
public partial class LinkAccountControl : ObjectControl
{

    public ButtonController? exitButton;
    public LayeredTextControl? title;
    public SceneObject? mainScreen;
    public LayeredTextControl? mainDescription;
    public ButtonController? linkCodeScreenButton;
    public ButtonController? linkToScreenButton;
    public LayeredTextControl? linkToScreenButtonText;
    public LayeredTextControl? linkCodeScreenButtonText;
    public SceneObject? linkCodeScreen;
    public LayeredTextControl? linkCodeDescription;
    public LayeredTextControl? codeText;
    public SceneObject? linkToScreen;
    public LayeredTextControl? linkToDescription;
    public LayeredTextControl? generateCodeDesc;
    public TextInput? codeInputField;
    public ButtonController? linkButton;
    public LayeredTextControl? linkButtonText;
    public LayeredTextControl? linkToErrorMsg;
    public SceneObject? confirmScreen;
    public LayeredTextControl? confirmText;
    public LayeredTextControl? linkToUsername;
    public ButtonController? confirmLinkButton;
    public LayeredTextControl? confirmLinkButtonText;

    private readonly Action<string> _onSelectInput;
    // The listeners of requests still unanswered, one request's in each; a late answer must not reach a closed popup.
    private readonly Bindings _waitingCode = new(), _waitingLink = new(), _waitingConfirm = new();

    public LinkAccountControl() => _onSelectInput = OnSelectInput;

    private string Text(string key) => context.Texts.Text(key);

    private static void SetText(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(exitButton, OnExit);
        SetText(title, Text("link_account"));
        SetText(mainDescription, Text("link_desc"));
        SetText(linkCodeScreenButtonText, Text("get_code"));
        bindings.Click(linkCodeScreenButton, OnLinkCode);
        if (codeInputField != null)
            bindings.Add(() => codeInputField.OnSelect.AddListener(_onSelectInput), () => codeInputField.OnSelect.RemoveListener(_onSelectInput));
        SetText(linkToScreenButtonText, Text("link_to"));
        bindings.Click(linkToScreenButton, OnLinkTo);
        SetText(linkCodeDescription, Text("link_code_desc"));
        SetText(linkToDescription, Text("link_to_desc"));
        SetText(generateCodeDesc, Text("link_generate_code"));
        SetText(linkToErrorMsg, "");
        linkToErrorMsg?.SceneObject.SetActive(false);
        SetText(confirmText, Text("link_confirm_msg"));
        SetText(confirmLinkButtonText, Text("confirm"));
        bindings.Click(confirmLinkButton, OnConfirmLink);
        bindings.Click(linkButton, OnTryLink);
        mainScreen?.SetActive(true);
        linkCodeScreen?.SetActive(false);
        linkToScreen?.SetActive(false);
        confirmScreen?.SetActive(false);
        // The next popup built opens on the enter-code screen (a player who skipped the first battle).
        if (context.Session.Memory.LinkCodeMode)
        {
            context.Session.Memory.LinkCodeMode = false;
            OnLinkTo();
        }
    }

    protected override void Shutdown()
    {
        _waitingCode.Clear();
        _waitingLink.Clear();
        _waitingConfirm.Clear();
        base.Shutdown();
    }

    // Listens for the request's answer unless it already waits for one.
    private static void WaitFor<TEvent>(Bindings waiting, Action<TEvent> answered) where TEvent : ServerEvent
    {
        if (waiting.Count == 0)
            waiting.Listen(answered);
    }

    protected override void OnUpdateUI()
    {
    }

    public void OnExit() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    /// <summary>The server's text for an error key, else the error itself, as text and never as markup.</summary>
    private string ErrorText(string? error)
    {
        var key = string.Format(CultureInfo.InvariantCulture, "error_{0}", error);
        return HubText.Escape(context.Texts.HasText(key) ? context.Texts.Text(key) : error);
    }

    // ---- this device's code

    public void OnLinkCode()
    {
        mainScreen?.SetActive(false);
        SetText(codeText, "");
        linkCodeScreen?.SetActive(true);
        WaitFor<GetLinkCodeEvent>(_waitingCode, OnGetLinkCodeEvent);
        context.Requests.Send(new GetLinkCode());
    }

    private void OnGetLinkCodeEvent(GetLinkCodeEvent answer)
    {
        _waitingCode.Clear();
        if (string.IsNullOrEmpty(answer.error))
        {
            SetText(codeText, HubText.Escape(answer.code));
            return;
        }
        Debug.Log("GetLinkError -> {0}", DeeplinkListener.ForLog(answer.error));
        SetText(codeText, ErrorText(answer.error));
    }

    // ---- another account's code

    public void OnLinkTo()
    {
        mainScreen?.SetActive(false);
        linkToScreen?.SetActive(true);
        if (codeInputField != null)
            codeInputField.Text = Text("code");
        SetText(linkButtonText, Text("link"));
    }

    public void OnSelectInput(string text)
    {
        if (codeInputField != null && text == Text("code"))
            codeInputField.Text = "";
    }

    /// <summary>Sends the code in upper case (the same in every language); the button waits for the answer.</summary>
    public void OnTryLink()
    {
        if (_waitingLink.Count > 0)
            return;
        WaitFor<LinkAccountEvent>(_waitingLink, OnLinkAccountEvent);
        if (linkButton != null)
            linkButton.interactable = false;
        var code = (codeInputField?.Text ?? "").ToUpperInvariant();
        context.Requests.Send(new LinkAccount(code));
    }

    private void OnLinkAccountEvent(LinkAccountEvent answer)
    {
        _waitingLink.Clear();
        if (linkButton != null)
            linkButton.interactable = true;
        if (string.IsNullOrEmpty(answer.error))
        {
            linkToScreen?.SetActive(false);
            confirmScreen?.SetActive(true);
            SetText(linkToUsername, HubText.Escape(OwnerName(answer.linkName)));
            return;
        }
        SetText(linkToErrorMsg, ErrorText(answer.error));
        linkToErrorMsg?.SceneObject.SetActive(true);
    }

    /// <summary>The owner's display name: the part before its '#' tag.</summary>
    public static string OwnerName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var tag = name.IndexOf('#');
        return tag >= 0 ? name[..tag] : name;
    }

    public void OnConfirmLink()
    {
        if (_waitingConfirm.Count > 0)
            return;
        WaitFor<ConfirmLinkAccountEvent>(_waitingConfirm, OnConfirmLinkAccountEvent);
        context.Requests.Send(new ConfirmLinkAccount());
    }

    /// <summary>Linked: the next sign-in no longer takes this device's own account first; the popup closes.</summary>
    private void OnConfirmLinkAccountEvent(ConfirmLinkAccountEvent answer)
    {
        _waitingConfirm.Clear();
        if (answer is not { error: null or "" })
            return;
        context.Connection.UseLinkedAccount();
        OnExit();
    }
}
