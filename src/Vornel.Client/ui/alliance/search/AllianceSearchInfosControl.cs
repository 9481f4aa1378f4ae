/*
 * Shows a found alliance in a popup and carries the player into it by one of three routes.
 * AllianceSearchInfosControl draws the details event, decides whether the join button can be
 * pressed, and on a press either sends the join itself or closes and opens one of the other two
 * popups with the same AllianceInfo as data. AllianceJoinPopupControl collects a message before
 * sending the join; AllianceLeaveAndJoinPopupControl warns, then sends a leave followed by a join.
 * The popups do not wait for the server's answer before closing.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Another alliance seen from the search: its settings, members and one join button, which joins an open
/// alliance at once, asks a "request" one with a message, or (for a member of another alliance) leaves and joins.
/// </summary>
public partial class AllianceSearchInfosControl : ObjectControl
{
    public AllianceSearchEvent.AllianceInfo? allianceInfo;
    public readonly Dictionary<string, AllianceGetMembersEvent.MemberInfo> memberInfos = new(StringComparer.Ordinal);
    public LayeredTextControl? allianceName, title, memberCount, allianceMessage, privacyTitle, alliancePrivacy;
    public LayeredTextControl? minLeagueTitle, allianceMinLeague, perksTitle, alliancePerksCount, hasAllianceText, joinButtonText;
    public PlainText? foreignAllianceName, foreignAllianceMessage;
    public Image? emblemImage, joinTop;
    public SceneObject? hasAllianceContent;
    public ButtonController? joinButton, closeButton, closeBkgButton;
    public ListView? members;
    public Color green = Palette.Play, gray = Palette.Neutral;

    /// <summary>
    /// What this popup added to the hub overlay's Hide counter, so that Shutdown takes back exactly
    /// that: 1, or 0 if there was no overlay at Initialize.
    /// </summary>
    private int _hidden;
    private readonly List<object?> _rows = new();

    public AllianceDetailsEvent? evt => data as AllianceDetailsEvent;

    /// <summary>
    /// Works on the counts in allianceInfo, so 50 of 50 is full. False until allianceInfo is set.
    /// </summary>
    public bool IsFull => allianceInfo is { } i && i.membersCount >= i.maxMembers;

    /// <summary>
    /// Reads the state UpdateJoinButton last wrote to the button. Without a button it is false, and
    /// OnJoin then does nothing.
    /// </summary>
    public bool CanJoin => joinButton?.interactable == true;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _hidden = 1;
        }
        bindings.Click(closeButton, OnClose);
        bindings.Click(closeBkgButton, OnClose);
        bindings.Click(joinButton, OnJoin);
        SetText(title, context.T("alliance_infos", "Alliance Infos"));
        SetText(joinButtonText, context.T("alliance_join", "Join"));
        bindings.Listen<AllianceGetMembersEvent>(OnMembersLoaded);
        // Tests for null only, not IsNull, so a player without an alliance is observed too. When
        // the alliance id changes, the popup closes, because its join button was worked out for
        // the former membership.
        if (context.Player.Alliance is { } alliance)
            bindings.Observe(alliance.id, OnAllianceChange);
    }

    /// <summary>
    /// Gives the overlay back its count and then zeroes _hidden, so a second Shutdown subtracts
    /// nothing. It also clears allianceInfo, which is why OnJoin works on a local copy of the
    /// reference.
    /// </summary>
    protected override void Shutdown()
    {
        bindings.Clear();
        if (context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= _hidden;
        _hidden = 0;
        members?.DeleteItems();
        _rows.Clear();
        memberInfos.Clear();
        allianceInfo = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (evt is not { } e)
            return;
        // Opened from a search row, allianceInfo is already set and is kept. Otherwise it is built
        // once from the event, with the numbers turned into the text form a row carries, so that
        // the code below and the join popups need just one type.
        allianceInfo ??= new AllianceSearchEvent.AllianceInfo
        {
            name = e.allianceName ?? "", id = e.id ?? "", badge = e.badge.ToString(CultureInfo.InvariantCulture),
            membersCount = e.members?.Count ?? 0, join = e.join ?? "", nPerks = e.nPerks.ToString(CultureInfo.InvariantCulture),
            maxMembers = e.maxMembers,
        };
        var info = allianceInfo;
        Show(allianceName, foreignAllianceName, Clean(info.name, context.NameLength()));
        Emblem(emblemImage, int.TryParse(info.badge, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : 0);
        SetText(memberCount, context.Format("alliance_members_count", e.members?.Count ?? 0, info.maxMembers));
        // When the alliance is full and the player is also a member elsewhere, the "full" text
        // wins. UpdateJoinButton decides whether this text is visible.
        SetText(hasAllianceText, context.T(IsFull ? "alliance_full" : "has_alliance"));
        SetText(privacyTitle, context.T("alliance_privacy"));
        SetText(alliancePrivacy, context.T("privacy_option_" + info.join));
        SetText(perksTitle, context.T("perks"));
        SetText(alliancePerksCount, RichTextMarkup.Escape(Clean(info.nPerks, 8)));
        SetText(minLeagueTitle, context.T("alliance_min_league"));
        SetText(allianceMinLeague, context.T("league_" + e.league.ToString(CultureInfo.InvariantCulture)));
        UpdateMembers();
        UpdateJoinButton();
        // With no message both fields are emptied, so neither keeps text from an earlier draw.
        if (string.IsNullOrEmpty(e.message))
        {
            SetText(allianceMessage, "");
            if (foreignAllianceMessage != null)
                foreignAllianceMessage.Text = "";
        }
        else
            Show(allianceMessage, foreignAllianceMessage, Clean(e.message, MessageLength));
    }

    /// <summary>Captain, lieutenants, then privates.</summary>
    public void UpdateMembers()
    {
        _rows.Clear();
        if (evt is not { } e)
            return;
        // ToList must run before the Clear below: LINQ sorts lazily, and a query read after the
        // Clear would find an empty list. The sort is stable, so members of equal status keep
        // their order. The event's own list is rewritten in the sorted order as well.
        var sorted = e.allianceMembers.OrderByDescending(m => (int)AllianceMember.GetStatusValue(m.status)).ToList();
        e.allianceMembers.Clear();
        e.allianceMembers.AddRange(sorted);
        foreach (var m in sorted)
            _rows.Add(new AllianceDetailControl.AllianceMemberInfo(m, this));
        members?.SwapItems(_rows, false);
    }

    public void UpdateJoinButton()
    {
        var member = context.Player.Alliance is { IsNull: false };
        var full = IsFull;
        // Whether the button can be pressed and how it looks are separate. With room left, a
        // player without an alliance gets a green button that works. A member of another alliance
        // gets a gray one, which still works if this alliance is open and leads to the warning. A
        // full alliance gives a gray button that does nothing.
        var tappable = !full && (!member || allianceInfo?.join == Alliance.JOIN_OPEN);
        var face = !member && !full;
        if (joinButton != null)
            joinButton.interactable = tappable;
        if (joinTop != null)
            joinTop.Color = face ? green : gray;
        Active(hasAllianceContent, member || full);
    }

    /// <summary>The members' standings, for this alliance only.</summary>
    private void OnMembersLoaded(AllianceGetMembersEvent e)
    {
        // Answers for other alliances are ignored. The id comes from allianceInfo, or from the
        // details event if allianceInfo is not yet set.
        if (e.id != (allianceInfo?.id ?? evt?.id))
            return;
        memberInfos.Clear();
        foreach (var (id, info) in e.memberInfos)
            memberInfos[id] = info;
    }

    public void OnJoin()
    {
        if (allianceInfo is not { } info || !CanJoin)
            return;
        if (context.Player.Alliance is { IsNull: false })
        {
            // The popup closes before the next one is added; info is held in a local, so it
            // outlives the cleanup of this control.
            OnClose();
            if (context.Screens.Template<AllianceLeaveAndJoinPopupControl>() is { } warningTemplate)
            {
                var warning = Control.Clone(warningTemplate, context, false);
                warning.data = info;
                context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, warning, false, false);
            }
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Reached only by a player without an alliance, so the time is stamped for the direct and
        // the request route but not for the leave-and-join warning.
        if (context.Player.User is { } user)
            user.LastAllianceJoin = Utils.NowEpochMs;
        if (info.join == Alliance.JOIN_REQUEST)
        {
            // Nothing is sent on this route yet; the join goes out when the player confirms in the
            // message popup.
            OnClose();
            if (context.Screens.Template<AllianceJoinPopupControl>() is { } askTemplate)
            {
                var ask = Control.Clone(askTemplate, context, false);
                ask.data = info;
                context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, ask, true, false);
            }
            return;
        }
        context.Requests.Send(new AllianceJoin(Id: info.id, Message: context.T("alliance_join_default_message")));
        Alliance.DeletePerksSettings(context.Player.Data, context.Player.User?.id);
        OnClose();
    }

    public void OnClose() => context.ClosePopup(this);

    private void OnAllianceChange(string old, string now) => OnClose();
}

/// <summary>A join request to a "request" alliance, with the player's message.</summary>
public partial class AllianceJoinPopupControl : ObjectControl
{
    public LayeredTextControl? title, receiverName, characterCount, placeholderText, cancelButtonText, confirmButtonText;
    public PlainText? foreignReceiverName, asianPlaceholderText;
    public TextInput? allianceMessageInputField;
    public ButtonController? cancelButton, confirmButton;

    public AllianceSearchEvent.AllianceInfo? _allianceInfo => data as AllianceSearchEvent.AllianceInfo;

    protected override void Initialize()
    {
        base.Initialize();
        SetText(title, context.T("alliance_join_title"));
        SetText(cancelButtonText, context.T("cancel"));
        SetText(confirmButtonText, context.T("confirm"));
        bindings.Click(cancelButton, OnCancel);
        bindings.Click(confirmButton, OnConfirm);
        if (allianceMessageInputField != null)
        {
            allianceMessageInputField.Text = "";
            allianceMessageInputField.CharacterLimit = MessageLength;
            bindings.Add(() => allianceMessageInputField.OnValueChanged.AddListener(OnMessageInputChange),
                () => allianceMessageInputField.OnValueChanged.RemoveListener(OnMessageInputChange));
        }
        // Called once by hand, since nothing has been typed yet: it sets the starting placeholder
        // and a counter of 0 out of the limit.
        OnMessageInputChange("");
    }

    protected override void OnUpdateUI()
    {
        if (_allianceInfo is not { } info)
            return;
        var name = Clean(info.name, context.NameLength());
        // The rich text label gets the name escaped, so markup characters in it show as typed. If
        // Show has left text in the plain field, that is replaced below by the same prefix with
        // the unescaped name, as escapes would be visible there.
        Show(receiverName, foreignReceiverName, name, context.T("to") + ": " + RichTextMarkup.Escape(name));
        if (foreignReceiverName is { Text.Length: > 0 })
            foreignReceiverName.Text = context.T("to") + ": " + name;
    }

    private void OnMessageInputChange(string text)
    {
        // The state is read from the input field, not from the text argument, which is why
        // Initialize can pass an empty string. The placeholder goes to one of two fields depending
        // on the language and the other is blanked; once something is typed, both are blank.
        var empty = string.IsNullOrEmpty(allianceMessageInputField?.Text);
        var asian = context.Texts.IsAsianLanguage;
        SetText(placeholderText, empty && !asian ? context.T("chat_enter_text") : "");
        if (asianPlaceholderText != null)
            asianPlaceholderText.Text = empty && asian ? context.T("chat_enter_text") : "";
        SetText(characterCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            allianceMessageInputField?.Text.Length ?? 0, allianceMessageInputField?.CharacterLimit ?? 0));
    }

    public void OnConfirm()
    {
        if (_allianceInfo is { } info)
        {
            context.Requests.Send(new AllianceJoin(Id: info.id, Message: allianceMessageInputField?.Text ?? ""));
            Alliance.DeletePerksSettings(context.Player.Data, context.Player.User?.id);
        }
        // Runs with or without data, so confirming closes the popup even when there was nothing to
        // send.
        OnCancel();
    }

    public void OnCancel() => context.ClosePopup(this);
}

/// <summary>A member of one alliance joining an open other: the warning, then a leave and a join.</summary>
public partial class AllianceLeaveAndJoinPopupControl : ObjectControl
{
    public LayeredTextControl? messageText, cancelButtonText, confirmButtonText;
    public PlainText? foreignMessageText;
    public ButtonController? cancelButton, confirmButton, bgButton;

    public AllianceSearchEvent.AllianceInfo? _allianceInfo => data as AllianceSearchEvent.AllianceInfo;

    protected override void Initialize()
    {
        base.Initialize();
        SetText(cancelButtonText, context.T("cancel"));
        SetText(confirmButtonText, context.T("confirm"));
        bindings.Click(cancelButton, OnCancel);
        bindings.Click(bgButton, OnCancel);
        bindings.Click(confirmButton, OnConfirm);
    }

    protected override void OnUpdateUI()
    {
        if (_allianceInfo is not { } info)
            return;
        var current = Clean(context.Player.Alliance?.name, context.NameLength());
        var next = Clean(info.name, context.NameLength());
        // Both names go to Show as one string, so whatever it decides from that text takes the two
        // into account. As in the join popup, the rich label gets escaped names and a filled plain
        // field gets them unescaped.
        var both = current + next;
        Show(messageText, foreignMessageText, both, context.Format("warning_alliance_join", RichTextMarkup.Escape(current), RichTextMarkup.Escape(next)));
        if (foreignMessageText is { Text.Length: > 0 })
            foreignMessageText.Text = context.Format("warning_alliance_join", current, next);
    }

    public void OnConfirm()
    {
        if (_allianceInfo is { } info)
        {
            // The leave is sent ahead of the join, as the player is still in the old alliance at
            // this point. The join has an empty message, since this route is offered for open
            // alliances.
            context.Requests.Send(new AllianceLeave());
            context.Requests.Send(new AllianceJoin(Id: info.id, Message: ""));
            Alliance.DeletePerksSettings(context.Player.Data, context.Player.User?.id);
        }
        OnCancel();
    }

    public void OnCancel() => context.ClosePopup(this);
}
