/*
 * Shows one alliance list entry by handing its data to a child control picked for the kind of that
 * data. Setting data drops the previous entry's handlers, stores the new value and follows the new
 * entry's events and its feed item's val. OnUpdateUI then keeps or replaces the child, gives it
 * the event or the feed item and refreshes it. A changed event runs that whole update again, while
 * a changed val only refreshes the current child.
 */
namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Engine.Objects;

/// <summary>
/// The one list entry of the alliance lists (chat, card requests, team battles): it holds one child chosen by the
/// kind of its data and keeps it while reused for the same kind (and, for messages, the same side).
/// </summary>
public partial class AllianceEventControl : SelectableObjectControl
{
    public enum MessageType
    {
        Invalid = 0,
        Message = 1,
        Replay = 2,
        Notification = 3,
        Request = 4,
        CardRequest = 5,
        Match = 6,
    }

    public sealed class Data
    {
        public readonly MessageType messageType;
        public readonly AllianceChatObject data;

        public Data(MessageType messageType, AllianceChatObject data)
        {
            this.messageType = messageType;
            this.data = data;
        }
    }

    public AllianceChatMessageControl? selfChatMessageTemplate, allyChatMessageTemplate;
    public AllianceChatReplayControl? chatReplayTemplate;
    public AllianceChatNotificationControl? chatNotificationTemplate;
    public AllianceChatRequestControl? chatRequestTemplate;
    public AllianceChatCardRequestControl? chatCardRequestTemplate;
    public AllianceChatMatchControl? chatMatchTemplate;

    /// <summary>
    /// Kind and side of the child in _currentControl, written only after a successful clone.
    /// </summary>
    private MessageType _previousMode;
    private bool _previousSelf;
    private ObjectControl? _currentControl;
    private AllianceChatObject? _boundEntry;
    // The bound entry's events, followed until other data is bound.
    private readonly Bindings _entryBindings = new();
    private AllianceFeedItem? _boundItem;

    public ObjectControl? Child => _currentControl;

    public MessageType messageType => (data as Data)?.messageType ?? MessageType.Invalid;

    public AllianceFeedItem? feedItem => (data as Data)?.data.feedItem;

    public override object? data
    {
        get => base.data;
        set
        {
            if (value != null && value is not Data)
                throw new ArgumentException("an alliance entry takes an entry's data", nameof(value));
            // Runs before the new value is stored, so a reused entry does not answer to two
            // entries' events. A value of the wrong type has already thrown above, with the old
            // binding untouched.
            Unbind();
            base.data = value;
            if (value is Data d)
            {
                // The lambdas capture these locals, so removal detaches from this same entry even
                // after the fields have moved on.
                var entry = _boundEntry = d.data;
                _entryBindings.Add(() => entry.OnEventChanged += OnEventChanged, () => entry.OnEventChanged -= OnEventChanged);
                var item = _boundItem = d.data.feedItem;
                if (item != null)
                    _entryBindings.Add(() => item.val.Changed += OnFeedUpdateEvent, () => item.val.Changed -= OnFeedUpdateEvent);
            }
        }
    }

    private void Unbind()
    {
        _entryBindings.Clear();
        _boundEntry = null;
        _boundItem = null;
    }

    protected override void Shutdown()
    {
        // The setter does the release: null passes the type check, Unbind clears the handlers and
        // no new ones are added.
        data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        var self = d.messageType == MessageType.Message && d.data.evt is AllianceChatEvent chat && chat.userId == context.Player.User?.id;
        // Going from the player's own message to another member's, the kind stays Message but self
        // turns false, so the child is replaced. Between two notifications it is kept and only
        // gets new data below.
        if (_currentControl == null || _currentControl.IsDestroyed || _previousMode != d.messageType ||
            (d.messageType == MessageType.Message && self != _previousSelf))
        {
            // Must come before the clone, or the new child would be destroyed with the old.
            Utils.DestroyChildren(SceneObject);
            ObjectControl? template = d.messageType switch
            {
                MessageType.Message => self ? selfChatMessageTemplate : allyChatMessageTemplate,
                MessageType.Replay => chatReplayTemplate,
                MessageType.Notification => chatNotificationTemplate,
                MessageType.Request => chatRequestTemplate,
                MessageType.CardRequest => chatCardRequestTemplate,
                MessageType.Match => chatMatchTemplate,
                _ => null,
            };
            if (template == null)
            {
                // With no child remembered, the next update tries again whatever _previousMode
                // holds.
                _currentControl = null;
                return;
            }
            var pooled = d.messageType is not (MessageType.Message or MessageType.Replay);
            _currentControl = Control.Clone(template, context, pooled);
            _currentControl.SetParent(SceneObject.Transform);
            UiKit.Fill(_currentControl.rectTransform);
            _previousMode = d.messageType;
            _previousSelf = self;
        }
        _currentControl.data = d.messageType switch
        {
            MessageType.Message or MessageType.Replay or MessageType.Notification => d.data.evt,
            _ => d.data.feedItem,
        };
        _currentControl.UpdateUI();
    }

    private void OnEventChanged() => OnUpdateUI();

    /// <summary>
    /// A new val changes neither the kind nor the data, so no template has to be chosen again.
    /// </summary>
    private void OnFeedUpdateEvent(int old, int now) => _currentControl?.UpdateUI();
}
