/*
 * Shows the player's own alliance and keeps that view in step with the alliance object held by
 * context.Player. Initialize binds the buttons, observes the alliance's values, asks the server
 * for the members' standings and draws. After that, changes come back through the observers and
 * server events, which redraw the whole panel or just the rows. UpdateMembers wraps each member
 * together with the control, so a row can look up league, score and faction in the control's
 * memberInfos. A row built before those standings arrive listens for the answer itself and fills
 * in its pictures later. Popups for editing, leaving and the emblem report back through events
 * that are detached when they close.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The player's own alliance: name, emblem, member count, message, privacy, lowest league and the members (the
/// player first, then the online ones, then by rank). Officers edit the settings and the emblem; anyone leaves.
/// </summary>
public partial class AllianceDetailControl : ObjectControl
{
    /// <summary>
    /// Data of one row. The control travels with the member because the row picks its memberInfos
    /// by the control's type, AllianceDetailControl or AllianceSearchInfosControl.
    /// </summary>
    public sealed class AllianceMemberInfo
    {
        public readonly AllianceMember member;
        public readonly ObjectControl control;

        public AllianceMemberInfo(AllianceMember member, ObjectControl control)
        {
            this.member = member;
            this.control = control;
        }
    }

    public LayeredTextControl? allianceName, memberCount, allianceMessage, alliancePrivacy, allianceMinLeague;
    public PlainText? foreignAllianceName, foreignAllianceMessage;
    public ButtonController? emblemButton, emblemEditButton, editButton, leaveButton;
    public Image? emblemImage;
    public ListView? members;
    /// <summary>
    /// Standings keyed by member id. Rows read this same dictionary through the control, so it is
    /// cleared and refilled rather than replaced.
    /// </summary>
    public readonly Dictionary<string, AllianceGetMembersEvent.MemberInfo> memberInfos = new(StringComparer.Ordinal);

    public event Action? OnLeaveAlliance;

    /// <summary>
    /// Badge last drawn, or -1 when none was drawn. OnAllianceUpdate compares against it and
    /// redraws the emblem only when the badge differs.
    /// </summary>
    private long _allianceEmblemId = -1;
    private AllianceLeavePopupControl? _leavePopup;
    private AllianceEditControl? _editControl;
    private AllianceEmblemSelectionControl? _emblemSelectionControl;
    private readonly List<object?> _rows = new();

    public IReadOnlyList<object?> Rows => _rows;

    protected override void Initialize()
    {
        base.Initialize();
        CheckOnlinePlayers();
        bindings.Click(editButton, OnEdit);
        bindings.Click(emblemEditButton, OnEmblem);
        bindings.Click(emblemButton, OnEmblem);
        bindings.Click(leaveButton, OnLeave);
        var alliance = context.Player.Alliance;
        if (alliance is { IsNull: false })
        {
            Emblem(emblemImage, alliance.badge.Value);
            _allianceEmblemId = alliance.badge.Value;
        }
        else
            _allianceEmblemId = -1;
        bindings.Listen<AllianceUpdateEvent>(OnAllianceUpdate);
        if (alliance != null)
        {
            // A new id, privacy or message redraws everything and asks for the members again. A
            // change of the member list rebuilds only the rows, and a new lowest league redraws
            // without a request.
            bindings.Observe(alliance.id, OnSettingsChanged);
            bindings.Observe(alliance.join, OnSettingsChanged);
            bindings.Observe(alliance.message, OnSettingsChanged);
            bindings.Observe(alliance.members, OnMembersChanged);
            bindings.Observe(alliance.league, OnUpdateUI);
        }
        AskMembers();
        bindings.Listen<AllianceGetMembersEvent>(OnGetMembers);
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        // Bindings go first, so no bound handler runs against lists that are being emptied below.
        bindings.Clear();
        _leavePopup = null;
        _editControl = null;
        _emblemSelectionControl = null;
        members?.DeleteItems();
        _rows.Clear();
        memberInfos.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// The answer arrives as AllianceGetMembersEvent: OnGetMembers stores it, and rows still
    /// waiting take their own entry straight from the event.
    /// </summary>
    private void AskMembers() =>
        context.Requests.Send(new AllianceGetMembers(context.Player.Alliance?.id.Value ?? ""));

    /// <summary>Asks which members are online, at most once per 15 seconds.</summary>
    public void CheckOnlinePlayers()
    {
        // The next allowed time is kept on the alliance, not on this control, so reopening the
        // screen does not restart the wait. A request at 10:00:00 blocks calls up to and including
        // 10:00:15.
        if (context.Player.Alliance is not { IsNull: false } alliance || alliance.nextOnlineReq >= ServerObject.LocalNow)
            return;
        alliance.nextOnlineReq = ServerObject.LocalNow.AddSeconds(15);
        var ids = new System.Text.Json.Nodes.JsonArray();
        foreach (var m in alliance.members)
            ids.Add(m.id);
        context.Requests.Send(new AlliancePlayersOnline(ids));
    }

    /// <summary>
    /// Redraws header, texts, officer buttons and rows from the current alliance. Without one it
    /// returns early and leaves the view as it was.
    /// </summary>
    protected override void OnUpdateUI()
    {
        if (context.Player.Alliance is not { IsNull: false } alliance)
            return;
        Show(allianceName, foreignAllianceName, Clean(alliance.name, context.NameLength()));
        // The alliance's own limit wins when it is above 0; otherwise the game constant is used,
        // and 0 if no data is loaded. With maxMembers 0 and MaxMbr 50 the limit shown is 50.
        var limit = alliance.maxMembers.Value > 0 ? alliance.maxMembers.Value : context.Player.Data?.constants?.MaxMbr ?? 0;
        // The count is shown as at least 1, even while membersCount is still 0.
        SetText(memberCount, context.Format("alliance_members_count", Math.Max(1, alliance.membersCount.Value), limit));
        if (string.IsNullOrEmpty(alliance.message.Value))
        {
            // Either text may hold the previous message, so both are emptied.
            SetText(allianceMessage, "");
            if (foreignAllianceMessage != null)
                foreignAllianceMessage.Text = "";
        }
        else
            Show(allianceMessage, foreignAllianceMessage, Clean(alliance.message.Value, MessageLength));
        SetText(alliancePrivacy, context.T("privacy_option_" + alliance.join.Value));
        SetText(allianceMinLeague, context.T("league_" + alliance.league.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        SetText(editButton?.buttonLayerdText, context.T("alliance_edit_button"));
        SetText(leaveButton?.buttonLayerdText, context.T("alliance_leave_confirm"));
        var officer = alliance.IsOfficer;
        // The emblem stays visible to everyone and only stops reacting for members who are not
        // officers, while the two edit buttons are switched off entirely.
        if (emblemButton != null)
            emblemButton.interactable = officer;
        Active(emblemEditButton, officer);
        Active(editButton, officer);
        UpdateMembers();
    }

    /// <summary>The members, the player first, then the online ones, then by rank; equal ones keep the list's order.</summary>
    public void UpdateMembers()
    {
        _rows.Clear();
        if (context.Player.Alliance is not { } alliance)
            return;
        // Being online counts before rank. With A offline as "lt", B online as "prv" and the
        // player C, the order is C, B, A. The original index is the last key, which settles ties
        // by the alliance's own order.
        var self = context.Player.User?.id;
        var sorted = alliance.members
            .Select((m, i) => (m, i))
            .OrderBy(p => p.m.id == self ? 0 : 1)
            .ThenBy(p => alliance.IsMemberOnline(p.m.id) ? 0 : 1)
            .ThenByDescending(p => (int)AllianceMember.GetStatusValue(p.m.status))
            .ThenBy(p => p.i);
        foreach (var (m, _) in sorted)
            _rows.Add(new AllianceMemberInfo(m, this));
        members?.SwapItems(_rows, false);
    }

    private void OnAllianceUpdate(AllianceUpdateEvent e)
    {
        // Handles only what an update can change outside the observed values: the emblem and the
        // officer's edit button.
        if (context.Player.Alliance is not { } alliance)
            return;
        if (alliance.badge.Value != _allianceEmblemId)
        {
            Emblem(emblemImage, alliance.badge.Value);
            _allianceEmblemId = alliance.badge.Value;
        }
        Active(editButton, alliance.IsOfficer);
    }

    private void OnSettingsChanged()
    {
        OnUpdateUI();
        AskMembers();
    }

    private void OnMembersChanged()
    {
        if (context.Player.Alliance?.membersCount.Value > 0)
            UpdateMembers();
    }

    private void OnGetMembers(AllianceGetMembersEvent e)
    {
        // An answer for another alliance, such as one asked for before the player changed, is
        // ignored.
        if (e.id != context.Player.Alliance?.id.Value)
            return;
        // Emptied before filling, so members who have left do not keep an old standing.
        memberInfos.Clear();
        foreach (var (id, info) in e.memberInfos)
            memberInfos[id] = info;
    }

    public void OnEdit()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _editControl = context.OpenPopup<AllianceEditControl>(context.Screens.Template<AllianceEditControl>());
        if (_editControl != null)
        {
            // The editor raises onEdited before onClose, so the redraw happens before OnEditClosed
            // detaches both handlers.
            _editControl.onEdited += OnUpdateUI;
            _editControl.onClose += OnEditClosed;
        }
    }

    private void OnEditClosed()
    {
        if (_editControl != null)
        {
            _editControl.onEdited -= OnUpdateUI;
            _editControl.onClose -= OnEditClosed;
        }
        _editControl = null;
    }

    public void OnLeave()
    {
        _leavePopup = context.OpenPopup<AllianceLeavePopupControl>(context.Screens.Template<AllianceLeavePopupControl>());
        if (_leavePopup != null)
        {
            // Both outcomes end in ForgetLeave, which detaches the handlers; a successful leave
            // then also raises OnLeaveAlliance.
            _leavePopup.onCancelLeave += ForgetLeave;
            _leavePopup.onLeave += OnLeft;
        }
    }

    private void ForgetLeave()
    {
        if (_leavePopup != null)
        {
            _leavePopup.onCancelLeave -= ForgetLeave;
            _leavePopup.onLeave -= OnLeft;
        }
        _leavePopup = null;
    }

    private void OnLeft()
    {
        // The popup is let go before the announcement, so listeners that tear this screen down
        // find no link left to it. The popup closes itself after this handler returns.
        ForgetLeave();
        Utils.Fire(OnLeaveAlliance);
    }

    public void OnEmblem()
    {
        // Rank is checked again at the tap, since it may have changed after the buttons were last
        // drawn.
        if (context.Player.Alliance is not { IsOfficer: true })
            return;
        _emblemSelectionControl = context.OpenPopup<AllianceEmblemSelectionControl>(context.Screens.Template<AllianceEmblemSelectionControl>());
        if (_emblemSelectionControl != null)
        {
            _emblemSelectionControl.onSelectEmblem += OnEmblemPicked;
            _emblemSelectionControl.onClose += OnEmblemClosed;
        }
    }

    /// <summary>
    /// The picked id is not used: the emblem is drawn from the badge the alliance holds at that
    /// moment, or 0 without an alliance.
    /// </summary>
    private void OnEmblemPicked(int id) => Emblem(emblemImage, context.Player.Alliance?.badge.Value ?? 0);

    private void OnEmblemClosed()
    {
        if (_emblemSelectionControl != null)
        {
            _emblemSelectionControl.onSelectEmblem -= OnEmblemPicked;
            _emblemSelectionControl.onClose -= OnEmblemClosed;
        }
        _emblemSelectionControl = null;
    }
}

/// <summary>One member: rank, short name (the player's own in yellow), online mark, league badge and banner.</summary>
public partial class AllianceDetailMemberControl : SelectableObjectControl
{
    public LayeredTextControl? memberRankText, memberName;
    public PlainText? asianName;
    public Image? memberOnlineIcon, memberRankImage, memberRankFlagImage;
    public ButtonController? selectionButton;

    /// <summary>
    /// True exactly while OnMembers is registered with ServerEvent. It keeps repeated redraws from
    /// adding the listener twice.
    /// </summary>
    private bool _waiting;

    public AllianceDetailControl.AllianceMemberInfo? _allianceMember => data as AllianceDetailControl.AllianceMemberInfo;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnTap);
        bindings.Listen<AllianceMemberUpdateEvent>(OnMemberUpdate);
        bindings.Listen<AlliancePlayersOnlineEvent>(OnPlayersOnline);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        // The waiting listener is registered with ServerEvent directly and not through bindings,
        // so it has to be removed separately.
        StopWaiting();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (_allianceMember is not { } info)
            return;
        var m = info.member;
        var own = m.id == context.Player.User?.id;
        // The player's own row counts as online without consulting the alliance's online list.
        Active(memberOnlineIcon, own || context.Player.Alliance?.IsMemberOnline(m.id) == true);
        SetText(memberRankText, context.T("alliance_status_" + m.status));
        var name = Clean(ShortName(m.name), context.NameLength());
        // The layered text colours the player's name by markup, so the name is escaped to keep its
        // own characters from being read as tags. The plain text below gets its colour through the
        // label instead.
        Show(memberName, asianName, name, own ? "<color=yellow>" + RichTextMarkup.Escape(name) + "</color>" : null);
        if (asianName != null)
            asianName.Color = own ? Palette.Rgb(255, 235, 4) : Color.White;
        var infos = info.control switch
        {
            AllianceDetailControl d => d.memberInfos,
            AllianceSearchInfosControl s => s.memberInfos,
            _ => null,
        };
        // No picture until the member's standing is known.
        if (memberRankImage != null)
            memberRankImage.Enabled = false;
        if (memberRankFlagImage != null)
            memberRankFlagImage.Enabled = false;
        if (infos == null)
            return;
        // A known standing is drawn at once. Otherwise the row waits for the next answer, and so
        // does a member without an id.
        if (m.id != null && infos.TryGetValue(m.id, out var standing))
            Standing(standing);
        else if (!_waiting)
        {
            _waiting = true;
            ServerEvent.AddListener(nameof(AllianceGetMembersEvent), OnMembers);
        }
    }

    private void Standing(AllianceGetMembersEvent.MemberInfo standing)
    {
        if (memberRankImage == null || memberRankFlagImage == null)
            return;
        Badge(memberRankImage, standing.league, standing.score, context.Player.Data);
        Banner(memberRankFlagImage, standing.faction);
    }

    private void OnMembers(ServerEvent e)
    {
        // The standing is read from the event rather than from memberInfos, so it does not matter
        // whether the control has stored the answer yet. If the member is missing from it, the row
        // goes on waiting.
        if (e is AllianceGetMembersEvent answer && _allianceMember?.member.id is { } id && answer.memberInfos.TryGetValue(id, out var standing))
        {
            StopWaiting();
            Standing(standing);
        }
    }

    private void StopWaiting()
    {
        if (!_waiting)
            return;
        _waiting = false;
        ServerEvent.RemoveListener(nameof(AllianceGetMembersEvent), OnMembers);
    }

    private void OnMemberUpdate(AllianceMemberUpdateEvent e)
    {
        // The new rank text comes from the event's status, and only for a member the player's
        // alliance knows.
        if (_allianceMember is { } info && context.Player.Alliance?.GetMemberById(e.id) is { } member && member.id == info.member.id)
            SetText(memberRankText, context.T("alliance_status_" + e.status));
    }

    private void OnPlayersOnline(AlliancePlayersOnlineEvent e)
    {
        // Only the icon changes here. The row keeps its place in the list until UpdateMembers
        // sorts again.
        if (_allianceMember is { } info)
            Active(memberOnlineIcon, info.member.id == context.Player.User?.id || context.Player.Alliance?.IsMemberOnline(info.member.id) == true);
    }

    public void OnTap()
    {
        if (_allianceMember is not { } info)
            return;
        var m = info.member;
        // The third argument tells whether the member belongs to the player's own alliance, which
        // need not hold for rows shown under AllianceSearchInfosControl.
        PlayerProfileControl.CreateProfile(m.id, m.name, context.Player.Alliance?.GetMemberById(m.id) != null, m.status);
    }
}
