/*
 * Runs the Alliance tab's main screen. Initialize subscribes to the player's alliance and the
 * toggle group, clones the details, search and chat screens into their panels and builds the chat
 * list. OpenOnTab presses a toggle, and the group's OnChange leads to OnToggleChange, which
 * switches panel and background. Handlers of alliance and feed changes raise a notice through
 * Memory.AllianceFeed where one is due, then rebuild _allianceChatObjects from the model's log and
 * hand it to the chat screen. Some of them read the list as it was before the change, so those
 * checks have to precede the rebuild.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The root screen of the Alliance tab: three sub-tabs (search, the alliance's details or the creation form, the
/// chat) and the chat list it keeps from the model's log, merging runs of one member's perk contributions.
/// </summary>
public partial class AllianceMainControl : ObjectControl
{
    /// <summary>
    /// These numbers are not positions in the toggle group, where search is 0 and the alliance 1;
    /// OpenOnTab translates by name, so do not cast between them.
    /// </summary>
    public enum AllianceTab
    {
        CreateOrDetails = 0,
        Search = 1,
        Chat = 2,
        None = 3,
    }

    public ButtonsToggleController? toggles;
    public ButtonToggleController? allianceToggle, searchToggle, chatToggle;
    public SceneObject? allianceDetailContent, createAllianceContent, allianceSearchContent, allianceChatContent;
    public Image? shortBg, longBg;
    public AllianceCreateControl? allianceCreateControl;
    public AllianceDetailControl? allianceDetailTemplate;
    public AllianceSearchControl? allianceSearchTemplate;
    public AllianceChatControl? allianceChatTemplate;
    public Color untoggledFirstLayerColor = new(1, 1, 1, 0.5f);
    public Color untoggledTopLayerColor = new(1, 1, 1, 0.6f);
    public Color toggledTopLayerColor = new(1, 0.92156863f, 0.015686275f, 1);

    private AllianceDetailControl? _allianceDetailControl;
    private AllianceSearchControl? _allianceSearchControl;
    private AllianceChatControl? _allianceChatControl;
    /// <summary>
    /// Newest first once SetChatList has run. The same instance is cleared and refilled each time,
    /// so a holder of ChatList sees its content change.
    /// </summary>
    private readonly List<AllianceChatObject> _allianceChatObjects = new();
    private string? _currentAllianceId;

    public IReadOnlyList<AllianceChatObject> ChatList => _allianceChatObjects;
    public AllianceChatControl? Chat => _allianceChatControl;
    public AllianceSearchControl? Search => _allianceSearchControl;
    public AllianceDetailControl? Details => _allianceDetailControl;

    /// <summary>
    /// The player may have an Alliance object that stands for no alliance, so testing for null
    /// alone is not enough.
    /// </summary>
    private bool HasAlliance => context.Player.Alliance is { IsNull: false };

    protected override void Initialize()
    {
        base.Initialize();
        allianceCreateControl?.ManualInitialize();
        if (toggles != null)
            bindings.Add(() => toggles.OnChange += OnToggleChange, () => toggles.OnChange -= OnToggleChange);
        // Subscribes even when the object's IsNull is true, so that joining later is noticed
        // through the id.
        if (context.Player.Alliance is { } alliance)
        {
            bindings.Observe(alliance.id, OnAllianceIdChange);
            bindings.Add(() => alliance.onEvent += OnAllianceEvent, () => alliance.onEvent -= OnAllianceEvent);
            bindings.Add(() => alliance.onRemoveFeedItem += OnRemoveFeedItem, () => alliance.onRemoveFeedItem -= OnRemoveFeedItem);
            bindings.Add(() => alliance.onAddFeedItem += OnAllianceFeed, () => alliance.onAddFeedItem -= OnAllianceFeed);
            bindings.Add(() => alliance.onClearFeed += OnClearFeed, () => alliance.onClearFeed -= OnClearFeed);
        }
        AllianceUi.Active(allianceSearchContent, false);
        AllianceUi.Active(allianceChatContent, false);
        AllianceUi.Active(allianceDetailContent, HasAlliance);
        AllianceUi.Active(createAllianceContent, !HasAlliance);
        SetLabel(searchToggle, "alliance_search");
        SetLabel(chatToggle, "alliance_chat");
        _currentAllianceId = context.Player.Alliance?.id.Value;
        _allianceDetailControl = Place(allianceDetailTemplate, allianceDetailContent);
        // This handler is attached outside bindings, so Shutdown has to remove it by itself.
        if (_allianceDetailControl != null)
            _allianceDetailControl.OnLeaveAlliance += OnLeaveAlliance;
        _allianceSearchControl = Place(allianceSearchTemplate, allianceSearchContent);
        _allianceChatControl = Place(allianceChatTemplate, allianceChatContent);
        _allianceChatControl?.SetChatList(SetChatList());
        Backgrounds(longShown: HasAlliance);
        // Not the tab the user ends up on: OnUpdateUI below goes on to the chat or the search.
        OpenOnTab(AllianceTab.CreateOrDetails);
        OnUpdateUI();
    }

    /// <summary>
    /// Clones a screen from the pool into its panel and stretches it to fill. Without a template or
    /// a panel it gives null, and callers go on without that screen.
    /// </summary>
    private T? Place<T>(T? template, SceneObject? content) where T : Control
    {
        if (template == null || content == null)
            return null;
        var screen = Control.Clone(template, context, usePool: true);
        screen.SetParent(content.Transform);
        UiKit.Fill(screen.rectTransform);
        return screen;
    }

    protected override void Shutdown()
    {
        allianceCreateControl?.ManualShutdown();
        // Comes before the toggles are reset, so that nothing those assignments raise can reach
        // OnToggleChange.
        bindings.Clear();
        if (searchToggle != null)
            searchToggle.isToggled = false;
        if (allianceToggle != null)
            allianceToggle.isToggled = true;
        if (chatToggle != null)
            chatToggle.isToggled = false;
        if (_allianceDetailControl != null)
        {
            // Removed before the screen is destroyed, since a pooled screen could otherwise keep
            // calling this control.
            _allianceDetailControl.OnLeaveAlliance -= OnLeaveAlliance;
            Control.Destroy(_allianceDetailControl);
        }
        Control.Destroy(_allianceSearchControl);
        Control.Destroy(_allianceChatControl);
        _allianceDetailControl = null;
        _allianceSearchControl = null;
        _allianceChatControl = null;
        _allianceChatObjects.Clear();
        base.Shutdown();
    }

    private void SetLabel(ButtonToggleController? toggle, string key)
    {
        if (toggle?.buttonLayerdText is { } label)
            label.text = context.T(key);
    }

    private void Backgrounds(bool longShown)
    {
        AllianceUi.Active(shortBg, !longShown);
        AllianceUi.Active(longBg, longShown);
    }

    /// <summary>
    /// Goes through the toggle group, so panels change in OnToggleChange and not here. None, or a
    /// toggle that is missing, leaves the open tab as it is and only refreshes the colours.
    /// </summary>
    public void OpenOnTab(AllianceTab tab)
    {
        var toggle = tab switch
        {
            AllianceTab.Chat => chatToggle,
            AllianceTab.Search => searchToggle,
            AllianceTab.CreateOrDetails => allianceToggle,
            _ => null,
        };
        if (toggle != null && toggles != null)
            toggles.OnToggle(toggle);
        SetToggleTextsColors();
    }

    public void SetToggleTextsColors()
    {
        foreach (var toggle in new[] { searchToggle, allianceToggle, chatToggle })
        {
            if (toggle?.buttonLayerdText is not { } label)
                continue;
            var on = toggle.isToggled;
            if (toggle.mainImage is Image face)
                face.Color = on ? Palette.Shade(Palette.TabActive, 0.6f) : Palette.TabIdle;
            // Only the first layer and the top colour follow the toggle's state; a label without
            // layers skips the first.
            if (label.textLayers.Length > 0)
                label.textLayers[0].Color = on ? Color.White : untoggledFirstLayerColor;
            label.topColor = on ? toggledTopLayerColor : untoggledTopLayerColor;
        }
    }

    /// <summary>
    /// The chat list rebuilt from the model's log, newest first, runs of one member's contributions to one perk
    /// shown as one entry. The merge is the screen's own: the model's entries and events are never written, so a
    /// rebuild after every change counts each contribution once and the list never holds more than the log.
    /// </summary>
    public List<AllianceChatObject> SetChatList()
    {
        // Contributions of 10, 20 and 5 in a row become one entry of 35. A chat message between
        // the second and the third breaks the run and leaves 30 and 5 apart.
        _allianceChatObjects.Clear();
        if (context.Player.Alliance is { } alliance)
            foreach (var entry in alliance.ChatObjects)
            {
                if (_allianceChatObjects.Count > 0 && Merged(_allianceChatObjects[^1].evt, entry.evt) is { } merged)
                    _allianceChatObjects[^1] = new AllianceChatObject(merged);
                else
                    _allianceChatObjects.Add(entry);
            }
        // Reversed only after merging, because Merged expects the earlier contribution first.
        _allianceChatObjects.Reverse();
        return _allianceChatObjects;
    }

    /// <summary>One contribution made of two of the same member to the same perk with the same currency, or null.</summary>
    private static AlliancePerkUpdateEvent? Merged(AllianceEvent? earlier, AllianceEvent? later)
    {
        if (earlier is not AlliancePerkUpdateEvent last || later is not AlliancePerkUpdateEvent next ||
            !string.Equals(last.memberName, next.memberName, StringComparison.Ordinal) ||
            !string.Equals(last.perk, next.perk, StringComparison.Ordinal) || last.isGold != next.isGold)
            return null;
        // The amounts add up while cur and req come from the later event: inc 10 at cur 110, then
        // inc 20 at cur 130, gives inc 30 at cur 130. A new event is made so that the logged ones
        // stay as they were.
        return new AlliancePerkUpdateEvent
        {
            name = last.name, userId = last.userId, memberName = last.memberName, perk = last.perk,
            cur = next.cur, req = next.req, inc = last.inc + next.inc, isGold = next.isGold,
        };
    }

    private void OnAllianceEvent(AllianceEvent e)
    {
        if (e.hidden)
            return;
        // The replay event is itself an AllianceChatEvent, so its arm must stay ahead of the chat
        // arm. Null means no notice, as for the player's own leaving, yet the list is still
        // rebuilt. The perk arm compares with entry 0, the newest before this event, and raises
        // nothing if the two will merge; after a rebuild it would compare with the wrong entry.
        AllianceEventControl.MessageType? kind = e switch
        {
            AllianceChatReplayEvent replay => Refresh(replay, AllianceEventControl.MessageType.Replay),
            AllianceChatEvent chat => Refresh(chat, AllianceEventControl.MessageType.Message),
            AllianceAcceptEvent or AllianceJoinEvent or AllianceKickEvent or AllianceRefuseEvent => AllianceEventControl.MessageType.Notification,
            AllianceLeaveEvent leave => leave.userId == context.Player.User?.id ? null : AllianceEventControl.MessageType.Notification,
            AllianceMemberUpdateEvent update => update.IsExCaptain ? null : AllianceEventControl.MessageType.Notification,
            AlliancePerkUpdateEvent perk => _allianceChatObjects.Count > 0 && Merged(_allianceChatObjects[0].evt, perk) != null
                ? null : AllianceEventControl.MessageType.Notification,
            _ => null,
        };
        if (kind is { } listed)
            context.Session.Memory.AllianceFeed.RaiseChat(e, listed);
        // The model logged the event already: the list is built again from its log.
        SetChatList();
        _allianceChatControl?.SetChatList(_allianceChatObjects);
    }

    /// <summary>
    /// Writes the member's present name into the event when it differs, so a renamed sender shows
    /// correctly. Senders who are no longer members keep the name they sent with. The kind is
    /// returned unchanged so that the call fits in a switch arm.
    /// </summary>
    private AllianceEventControl.MessageType Refresh(AllianceChatEvent chat, AllianceEventControl.MessageType kind)
    {
        if (context.Player.Alliance?.GetMemberById(chat.userId) is { } member && member.name != chat.userName)
            chat.userName = member.name;
        return kind;
    }

    private void OnAllianceFeed(AllianceFeedItem item)
    {
        // Other feed items do not touch the chat list.
        if (item.type != Alliance.TYPE_REQUEST)
            return;
        context.Session.Memory.AllianceFeed.RaiseRequest(item);
        SetChatList();
        _allianceChatControl?.SetChatList(_allianceChatObjects);
    }

    private void OnRemoveFeedItem(string? id, string? type)
    {
        if (type != Alliance.TYPE_REQUEST)
            return;
        // Searches the list as it stood before the removal. A request that was not listed causes
        // neither a notice nor a rebuild.
        var i = _allianceChatObjects.FindIndex(c => c.feedItem != null && c.feedItem.id == id);
        if (i < 0)
            return;
        context.Session.Memory.AllianceFeed.RaiseRemoveRequest(id, type);
        SetChatList();
        _allianceChatControl?.SetChatList(_allianceChatObjects);
    }

    private void OnClearFeed()
    {
        SetChatList();
        _allianceChatControl?.SetChatList(_allianceChatObjects);
    }

    /// <summary>
    /// The position follows the order of toggles set up in the template: search, alliance, chat.
    /// Any other value changes no panel.
    /// </summary>
    private void OnToggleChange(int position)
    {
        switch (position)
        {
            case 2:
                Panels(details: false, create: false, search: false, chat: true);
                Backgrounds(longShown: false);
                break;
            case 1:
                Panels(details: HasAlliance, create: !HasAlliance, search: false, chat: false);
                Backgrounds(longShown: HasAlliance);
                break;
            case 0:
                Panels(details: false, create: false, search: true, chat: false);
                // Runs again each time the search tab is opened, after its panel has been shown.
                _allianceSearchControl?.OnSearch();
                Backgrounds(longShown: false);
                break;
        }
        SetToggleTextsColors();
    }

    /// <summary>
    /// Callers pass true for exactly one panel, as all four share the same space.
    /// </summary>
    private void Panels(bool details, bool create, bool search, bool chat)
    {
        AllianceUi.Active(allianceDetailContent, details);
        AllianceUi.Active(createAllianceContent, create);
        AllianceUi.Active(allianceSearchContent, search);
        AllianceUi.Active(allianceChatContent, chat);
    }

    /// <summary>
    /// Each update also chooses the tab: the chat for a member, the search for anyone else. A
    /// refresh therefore moves the user away from the details tab.
    /// </summary>
    protected override void OnUpdateUI()
    {
        var has = HasAlliance;
        if (chatToggle != null)
        {
            chatToggle.interactable = has;
            chatToggle.SceneObject.SetActive(has);
        }
        AllianceUi.Active(allianceDetailContent, has && allianceToggle?.isToggled == true);
        _allianceDetailControl?.UpdateUI();
        SetLabel(allianceToggle, has ? "alliance" : "alliance_create");
        OpenOnTab(has ? AllianceTab.Chat : AllianceTab.Search);
    }

    private void OnAllianceIdChange(string oldId, string newId)
    {
        // Compared with the id last handled here and not with oldId, so a repeated report of the
        // same id leaves the panels alone.
        if (newId != _currentAllianceId && HasAlliance)
        {
            Panels(details: true, create: false, search: false, chat: false);
            if (searchToggle != null)
                searchToggle.isToggled = false;
            if (allianceToggle != null)
                allianceToggle.isToggled = true;
            if (chatToggle != null)
                chatToggle.isToggled = false;
            Backgrounds(longShown: true);
            SetToggleTextsColors();
        }
        else if (!HasAlliance)
            Backgrounds(longShown: false);
        SetChatList();
        _allianceChatControl?.SetChatList(_allianceChatObjects);
        // Stored only after the comparison above, which needs the earlier id.
        _currentAllianceId = context.Player.Alliance?.id.Value;
        OnUpdateUI();
    }

    /// <summary>
    /// Answers the details screen's own event by going to the search, hiding the chat toggle and
    /// emptying the creation form, without waiting for the id to change.
    /// </summary>
    private void OnLeaveAlliance()
    {
        Panels(details: false, create: false, search: true, chat: false);
        Backgrounds(longShown: false);
        AllianceUi.Active(chatToggle, false);
        if (searchToggle != null)
            toggles?.OnToggle(searchToggle);
        allianceCreateControl?.ResetValues();
    }
}
