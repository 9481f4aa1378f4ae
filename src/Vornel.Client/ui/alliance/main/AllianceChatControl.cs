/*
 * Runs the alliance chat panel around one list view. SetChatList replaces the whole content, while
 * the session feed's events add or delete single entries through OnChatEvent, OnRequestEvent and
 * OnRemoveRequest. Typed text leaves through OnChatSent, reached from the send button or the Enter
 * keys. Whenever the list view reports a change of its visible range, OnUpdateVisible recounts the
 * requests further down and stores the index that OnFocusBottom jumps to. Initialize registers the
 * handlers and writes the fixed labels; Shutdown clears the bindings, the list and the cached
 * count.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The alliance chat: the list of messages, shared replays, notifications and join requests (the requests first),
/// the text input and its send button, and an indicator of the join requests past the visible part of the list.
/// Nothing is shown locally: a sent line shows when the server's chat event reaches the model.
/// </summary>
public partial class AllianceChatControl : ObjectControl
{
    public TextInput? chatInputField;
    public LayeredTextControl? placeholderText;
    public PlainText? asianPlaceholderText;
    public ButtonController? chatSendButton;
    public ListView? listView;
    public SceneObject? moreContent;
    public LayeredTextControl? moreCount, moreText;
    public ButtonController? moreButton;

    private readonly List<object?> _chatControls = new();
    /// <summary>
    /// Index in _chatControls of the first join request past the visible part, or 0 when the last
    /// pass of OnUpdateVisible found none.
    /// </summary>
    private int _firstCached;
    /// <summary>
    /// The count last written to moreCount. No real count is -1, so the first pass after a start or
    /// a Shutdown writes its text even for 0.
    /// </summary>
    private int _shownMore = -1;

    public IReadOnlyList<object?> Entries => _chatControls;
    public int FirstCached => _firstCached;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(chatSendButton, OnChatSent);
        // Held in a local so that each subscribe and unsubscribe pair below acts on the same feed
        // object, even if the session's property later returns another.
        var feed = context.Session.Memory.AllianceFeed;
        bindings.Add(() => feed.onChat += OnChatEvent, () => feed.onChat -= OnChatEvent);
        bindings.Add(() => feed.onRequest += OnRequestEvent, () => feed.onRequest -= OnRequestEvent);
        bindings.Add(() => feed.onRemoveRequest += OnRemoveRequest, () => feed.onRemoveRequest -= OnRemoveRequest);
        bindings.Click(moreButton, OnFocusBottom);
        if (listView != null)
            bindings.Add(() => listView.onUpdateVisible += OnUpdateVisible, () => listView.onUpdateVisible -= OnUpdateVisible);
        var asian = context.Texts.IsAsianLanguage;
        if (chatInputField != null)
        {
            chatInputField.CharacterLimit = context.ChatLength();
            bindings.Add(() => chatInputField.OnValueChanged.AddListener(OnValueChanged), () => chatInputField.OnValueChanged.RemoveListener(OnValueChanged));
        }
        AllianceUi.SetText(moreText, context.T("list_more_content"));
        AllianceUi.SetText(chatSendButton?.buttonLayerdText, context.T("send"));
        // One of the two placeholders is blanked, as both would otherwise show their text in the
        // same input field.
        AllianceUi.SetText(placeholderText, asian ? "" : context.T("chat_enter_text"));
        if (asianPlaceholderText != null)
            asianPlaceholderText.Text = asian ? context.T("chat_enter_text") : "";
        AllianceUi.Active(moreContent, false);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        listView?.DeleteItems();
        _chatControls.Clear();
        _shownMore = -1;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    /// <summary>Sends on Return or keypad Enter while the chat is on show.</summary>
    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) && SceneObject.ActiveInHierarchy)
            OnChatSent();
    }

    /// <summary>The join requests first, the oldest at the top, then the events newest first.</summary>
    public void SetChatList(IReadOnlyList<AllianceChatObject> list)
    {
        // Built in full before the null check on the list view, so Entries is up to date even
        // without one.
        _chatControls.Clear();
        foreach (var entry in list)
        {
            if (entry.evt == null)
            {
                // Inserting at 0 reverses the requests while events keep their order: event A,
                // request 1, event B, request 2 becomes request 2, request 1, A, B. An entry with
                // neither an event nor a feed item is dropped.
                if (entry.feedItem != null)
                    _chatControls.Insert(0, new AllianceEventControl.Data(AllianceEventControl.MessageType.Request, new AllianceChatObject(entry.feedItem)));
                continue;
            }
            // The replay arm is tested before the chat arm, so an event matching both types counts
            // as a replay.
            var kind = entry.evt switch
            {
                AllianceChatReplayEvent => AllianceEventControl.MessageType.Replay,
                AllianceChatEvent => AllianceEventControl.MessageType.Message,
                _ => AllianceEventControl.MessageType.Notification,
            };
            _chatControls.Add(new AllianceEventControl.Data(kind, new AllianceChatObject(entry.evt)));
        }
        if (listView == null)
            return;
        listView.DeleteItems();
        listView.SwapItems(_chatControls, false);
    }

    private void OnChatEvent(AllianceEvent? e, AllianceEventControl.MessageType kind)
    {
        if (e == null || listView == null)
            return;
        // A Request kind falls to the null arm and adds nothing here; requests arrive through
        // OnRequestEvent.
        AllianceEventControl.Data? data = kind switch
        {
            AllianceEventControl.MessageType.Notification => new(kind, new AllianceChatObject(e)),
            AllianceEventControl.MessageType.Replay or AllianceEventControl.MessageType.Message => new(kind, new AllianceChatObject(e)),
            _ => null,
        };
        if (data != null)
            listView.AddItem(data, 0);
    }

    private void OnRequestEvent(AllianceFeedItem item) =>
        listView?.AddItem(new AllianceEventControl.Data(AllianceEventControl.MessageType.Request, new AllianceChatObject(item)), 0);

    private void OnRemoveRequest(string? id, string? type)
    {
        if (listView == null)
            return;
        foreach (var data in listView.ItemsData.ToList())
            if (data is AllianceEventControl.Data { data.feedItem: { } item } && item.id == id)
            {
                listView.DeleteItem(data);
                return;
            }
    }

    public void OnChatSent()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Rejected text stays in the field. Past the check below the text is non-empty, which
        // proves the field exists when it is cleared.
        var text = chatInputField?.Text;
        if (string.IsNullOrEmpty(text) || Utils.ContainsEmoji(text))
            return;
        context.Requests.Send(new AllianceChat(text));
        chatInputField!.Text = "";
    }

    private void OnValueChanged(string text)
    {
        // One emoji empties the whole field, not just the offending character.
        if (Utils.ContainsEmoji(text) && chatInputField != null)
            chatInputField.Text = "";
    }

    private void OnUpdateVisible()
    {
        if (listView == null)
            return;
        _firstCached = 0;
        var count = 0;
        // With the last visible index at 4 and requests at 5 and 7, _firstCached becomes 5 and the
        // count 2.
        for (var i = listView.LastVisibleIndex + 1; i < _chatControls.Count; i++)
            if (_chatControls[i] is AllianceEventControl.Data { data.feedItem: not null })
            {
                if (_firstCached == 0)
                    _firstCached = i;
                count++;
            }
        AllianceUi.Active(moreContent, count > 0);
        // The count's text is written only when it changes.
        if (count != _shownMore)
        {
            _shownMore = count;
            AllianceUi.SetText(moreCount, AllianceUi.Number(count));
        }
    }

    /// <summary>
    /// Relies on the index from the latest OnUpdateVisible; when that found no request, the index
    /// is 0 and the focus goes to the top.
    /// </summary>
    public void OnFocusBottom() => listView?.FocusOnItemIndex(_firstCached, false);
}
