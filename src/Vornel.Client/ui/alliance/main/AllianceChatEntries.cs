/*
 * Draws the entries of the alliance chat and handles the taps on them. Each control works from its
 * data object: OnUpdateUI tests its type, draws nothing if it does not match, and the click
 * handlers test it again before acting. Player names go through ShortName and Clean before they
 * are drawn, and are escaped wherever they are set into rich text. Text that may hold foreign
 * characters has a layered field and a plain one, which Show or Notify fills. A tapped join
 * request opens the popup on the same feed item, and the popup sends the officer's answer as a
 * server request.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

// What an alliance chat entry draws: a member's message (the player's own in its own colours), a shared replay, a
// notification of a membership or perk event, and a join request with the popup officers answer it from.

/// <summary>A member's chat line: the bubble, the sender's short name, level, badge, banner and the time.</summary>
public partial class AllianceChatMessageControl : ObjectControl
{
    public LayeredTextControl? message, userName, timeSent, userLevel;
    /// <summary>
    /// Plain counterparts of message and userName; Show is given both fields of a pair together.
    /// </summary>
    public PlainText? asianMessage, asianName;
    public Image? userRankImage, userBannerImage, background;
    public ButtonController? detailButton;

    /// <summary>The name's colour: the player's own lines show it in yellow.</summary>
    public Color nameColor = Color.White;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(detailButton, OnDetails);
    }

    protected override void OnUpdateUI()
    {
        if (data is not AllianceChatEvent e)
            return;
        Show(message, asianMessage, Clean(e.text, context.ChatLength()));
        var name = Clean(ShortName(e.userName), context.NameLength());
        // The plain name and its coloured form are both passed, since the plain field takes no
        // markup. The name is escaped so that a less-than sign typed by a player cannot open a tag
        // inside the colour tag.
        Show(userName, asianName, name, string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", Hex(nameColor), RichTextMarkup.Escape(name)));
        SetText(userLevel, Level(e.level));
        SetText(timeSent, TimeAgo(e.time));
        Badge(userRankImage, e.league, e.score, context.Player.Data);
        Banner(userBannerImage, e.faction);
    }

    /// <summary>
    /// Six hex digits without alpha, as the colour tag expects. Each component is scaled by 255 and
    /// truncated, so 0.5 gives 127, or 7F, and 1 gives FF. Components must lie between 0 and 1: a
    /// larger one would print a third digit and break the tag.
    /// </summary>
    internal static string Hex(Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}",
        (int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));

    public void OnDetails()
    {
        if (data is AllianceChatEvent e)
            PlayerProfileControl.CreateProfile(e.userId, e.userName, true, null);
    }
}

/// <summary>A member shared a replay: tapping the entry opens the replay popup, its button plays the replay.</summary>
public partial class AllianceChatReplayControl : ObjectControl
{
    public LayeredTextControl? message, timeSent, levelText, tapDetails;
    public PlainText? asianMessage;
    public Image? userRankImage, userBannerImage;
    public ButtonController? replayButton, clickcatcher;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(replayButton, OnReplay);
        bindings.Click(clickcatcher, OnPopup);
    }

    protected override void OnUpdateUI()
    {
        if (data is not AllianceChatReplayEvent e)
            return;
        SetText(tapDetails, context.T("tap_details"));
        SetText(replayButton?.buttonLayerdText, context.T("watch"));
        var name = Clean(ShortName(e.userName), context.NameLength());
        Show(message, asianMessage, name, context.Format("shared_a_replay", RichTextMarkup.Escape(name)));
        // Text in the plain field means Show has used it, but only for the bare name. It is
        // replaced by the whole sentence, with the name unescaped because this field takes no
        // markup. An empty plain field stays empty, or the sentence would show twice.
        if (asianMessage is { Text.Length: > 0 })
            asianMessage.Text = context.Format("shared_a_replay", name);
        SetText(levelText, Level(e.level));
        SetText(timeSent, TimeAgo(e.time));
        Badge(userRankImage, e.league, e.score, context.Player.Data);
        Banner(userBannerImage, e.faction);
    }

    public void OnReplay()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // For a replay event, text is not drawn but handed on as the match to play. When it is
        // null, the tap only makes its sound.
        if (data is AllianceChatReplayEvent { text: { } match })
            Utils.Fire(context.Session.Events?.onReplayMatch, match, false);
    }

    public void OnPopup()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Opens nothing when the event has no match or no popup template is registered. Each tap
        // clones the template, leaving the template itself unchanged.
        if (data is AllianceChatReplayEvent { text: { } match } && context.Screens.Template<ReplayPopupControl>() is { } template)
        {
            var popup = Control.Clone(template, context, true);
            // Set before the window is added, so that the popup already has its match when it
            // comes on show.
            popup.data = match;
            context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        }
    }
}

/// <summary>A membership change or a perk contribution, on a green or a red band.</summary>
public partial class AllianceChatNotificationControl : ObjectControl
{
    public LayeredTextControl? firstUserName, notification;
    public PlainText? firstNameForeignText, notificationForeignText;
    public Image? backgroundImage;
    public Color greenBackground = Palette.Shade(Palette.Play, 0.55f), redBackground = Palette.Shade(Palette.Danger, 0.6f);

    protected override void OnUpdateUI()
    {
        // The third argument of Row is the officer's name as drawn, which Notify tests for
        // drawable characters; it is null where the sentence names no officer. The last argument
        // picks the band: green for an accepted or joining member, red for one kicked, leaving or
        // refused.
        switch (data)
        {
            case AllianceAcceptEvent e:
                Row(e.memberName, Composed("alliance_notif_accepted", e.officerName), Officer(e.officerName), true);
                break;
            case AllianceJoinEvent e:
                Row(e.memberName, context.T("alliance_notif_join"), null, true);
                break;
            case AllianceKickEvent e:
                Row(e.memberName, Composed("alliance_notif_kicked", e.officerName), Officer(e.officerName), false);
                break;
            case AllianceLeaveEvent e:
                Row(e.memberMame, context.T("alliance_notif_left"), null, false);
                break;
            case AllianceRefuseEvent e:
                Row(e.memberName, Composed("alliance_notif_refused", e.officerName), Officer(e.officerName), false);
                break;
            case AllianceMemberUpdateEvent e:
                OnMemberRankChange(e);
                break;
            case AlliancePerkUpdateEvent e:
                if (!string.IsNullOrEmpty(e.memberName))
                    MemberName(e.memberName);
                OnPerkChange(e);
                Background(true);
                break;
        }
    }

    /// <summary>
    /// Gives Composed and the drawability test the same shortened and cleaned name, so the test
    /// judges exactly what would be shown.
    /// </summary>
    private string Officer(string? name) => Clean(ShortName(name), context.NameLength());

    /// <summary>"{text} {officer}", the officer's name escaped.</summary>
    private string Composed(string key, string? officer) => context.T(key) + " " + RichTextMarkup.Escape(Officer(officer));

    /// <summary>
    /// Handles the member's name apart from the sentence, so a name needing the plain field does
    /// not force the notification text into it.
    /// </summary>
    private void MemberName(string? member) => Show(firstUserName, firstNameForeignText, Clean(ShortName(member), context.NameLength()));

    private void Row(string? member, string text, string? tested, bool green)
    {
        MemberName(member);
        Notify(text, tested);
        Background(green);
    }

    /// <summary>The text in the layered field, or in the plain one when the tested name cannot be drawn.</summary>
    private void Notify(string text, string? tested)
    {
        // The layered field is used when there is no plain field to fall back on, when no name
        // needs testing, or when the name can be drawn. Whichever field is chosen, the other is
        // blanked, so that an entry drawn again with other data never shows two sentences.
        if (notificationForeignText == null || tested == null || Utils.CanDisplayText(tested))
        {
            SetText(notification, text);
            if (notificationForeignText != null)
                notificationForeignText.Text = "";
            return;
        }
        SetText(notification, "");
        // Composed has escaped the officer's name for rich text. The plain field would print the
        // noparse tags literally, so each wrapped less-than sign is turned back into the bare
        // character.
        notificationForeignText.Text = text.Replace("<noparse><</noparse>", "<", StringComparison.Ordinal);
    }

    private void Background(bool green)
    {
        if (backgroundImage != null)
            backgroundImage.Color = green ? greenBackground : redBackground;
    }

    public void OnMemberRankChange(AllianceMemberUpdateEvent e)
    {
        MemberName(e.memberMame);
        // Without an officer's name there is nobody to put in the sentence, so the captain text is
        // used and the status is not read. This check must stay ahead of Composed, which expects a
        // name.
        if (e.officerName == null)
        {
            Notify(context.T("alliance_notif_captain_demote"), null);
            Background(true);
            return;
        }
        // The status picks both text and band: "lt" gives the lieutenant promotion on green, "prv"
        // the demotion on red. An unknown status yields a null key, and then only the member's
        // name is drawn.
        var (key, green) = e.status switch
        {
            "prv" => ("alliance_notif_demote", false),
            "lt" => ("alliance_notif_promote_lt", true),
            "cpt" => ("alliance_notif_promote_cpt", true),
            _ => ((string?)null, true),
        };
        if (key == null)
            return;
        Notify(Composed(key, e.officerName), Officer(e.officerName));
        Background(green);
    }

    public void OnPerkChange(AlliancePerkUpdateEvent e)
    {
        // The event carries just the perk's key; its type, level and increments come from the
        // player's own data. If the perk is not found there, no text is written, though the caller
        // still sets the band.
        if (e.perk == null || context.Player.Data?.perks?.GetValueOrDefault(e.perk) is not { } perk)
            return;
        var label = PerkLabel(perk);
        // Completion is checked first, so a contribution that reaches the requirement is announced
        // as complete whether it was paid in gold or honor. For gold, inc is counted in honor and
        // converted by steps: with an honor increment of 10, a gold increment of 5 and inc 30,
        // that is 3 steps, or 15 gold. A zero honor increment would divide by zero, so the plain
        // gold increment is shown instead.
        string text;
        if (e.cur >= e.req)
            text = context.Format("chat_notification_perk_complete", label);
        else if (e.isGold)
            text = context.Format("chat_notification_perk_gold", perk.HonorIncrement == 0 ? perk.GoldIncrement : perk.GoldIncrement * (e.inc / perk.HonorIncrement), label);
        else
            text = context.Format("chat_notification_perk_honor", e.inc, label);
        Notify(text, null);
    }

    /// <summary>A perk's name and level ("Members 2"); emblem perks have no level.</summary>
    public string PerkLabel(PerkData perk)
    {
        // Badge perks look their name up by their own Uid, while other perks share one name per
        // Type: type "members" reads the key "members_name", and the level is added after it.
        var badges = perk.Type == "badges";
        var name = context.T(string.Format(CultureInfo.InvariantCulture, "{0}_name", badges ? perk.Uid : perk.Type));
        return badges ? name + " " : name + " " + perk.Level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A pending join request; tapping it opens the request popup.</summary>
public partial class AllianceChatRequestControl : ObjectControl
{
    public LayeredTextControl? message, tapDetailsText;
    public PlainText? asianMessage;
    public Image? rankImage, rankFlagImage;
    public ButtonController? selectionButton;
    public AllianceChatRequestPopupControl? chatRequestPopupTemplate;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnSelect);
    }

    protected override void OnUpdateUI()
    {
        if (data is not AllianceFeedItem item)
            return;
        SetText(tapDetailsText, context.T("tap_details"));
        // The applicant's details are not fields of the feed item but entries in its extraData,
        // read by key through DataValue.
        var name = Clean(ShortName(DataValue(item, "name")), context.NameLength());
        Show(message, asianMessage, name, RichTextMarkup.Escape(name) + " " + context.T("alliance_join_msg"));
        LeagueBadge(rankImage, DataValue(item, "league"));
        Banner(rankFlagImage, DataValue(item, "faction"));
    }

    /// <summary>
    /// A missing key and a null value both give null. Other values are converted with the invariant
    /// culture, so a number 3 becomes "3" on any device. The request popup reads its values through
    /// this method too.
    /// </summary>
    internal static string? DataValue(AllianceFeedItem item, string key) =>
        item.extraData.GetValueOrDefault(key) is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;

    public void OnSelect() => context.OpenPopup<AllianceChatRequestPopupControl>(chatRequestPopupTemplate, data);
}

/// <summary>A join request opened: officers accept or refuse it; anyone may see the applicant's profile.</summary>
public partial class AllianceChatRequestPopupControl : ObjectControl
{
    public LayeredTextControl? requestName, title, messageText;
    public PlainText? asianRequestName, asianMessageText;
    public ButtonController? acceptButton, refuseButton, infoButton, closeButton;
    public Image? rankImage, rankFlagImage;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(acceptButton, OnAccept);
        bindings.Click(refuseButton, OnRefuse);
        bindings.Click(infoButton, OnInfo);
        bindings.Click(closeButton, OnClose);
    }

    protected override void OnUpdateUI()
    {
        if (data is not AllianceFeedItem item)
            return;
        SetText(title, context.T("join_request", "Join Request"));
        // Worked out at each refresh, so a change of rank shows at the next one. A player with no
        // alliance has a null status, which matches neither rank, and both buttons are hidden.
        var officer = context.Player.Alliance?.UserStatus is Alliance.Status.Lieutenant or Alliance.Status.Captain;
        Active(acceptButton, officer);
        Active(refuseButton, officer);
        var name = Clean(ShortName(AllianceChatRequestControl.DataValue(item, "name")), context.NameLength());
        Show(requestName, asianRequestName, name, RichTextMarkup.Escape(name) + " " + context.T("alliance_join_msg"));
        Show(messageText, asianMessageText, Clean(AllianceChatRequestControl.DataValue(item, "msg"), MessageLength));
        SetText(acceptButton?.buttonLayerdText, context.T("accept"));
        SetText(refuseButton?.buttonLayerdText, context.T("refuse"));
        SetText(infoButton?.buttonLayerdText, context.T("info"));
        LeagueBadge(rankImage, AllianceChatRequestControl.DataValue(item, "league"));
        Banner(rankFlagImage, AllianceChatRequestControl.DataValue(item, "faction"));
    }

    /// <summary>The answered request: its feed item, the player asking and the name shown.</summary>
    private (string? Id, string? User, string? Name)? Answer() => data is AllianceFeedItem item
        ? (item.id, AllianceChatRequestControl.DataValue(item, "user"), ShortName(AllianceChatRequestControl.DataValue(item, "name")))
        : null;

    public void OnAccept()
    {
        // The pattern fails on a null answer, so data of another type sends nothing, yet the popup
        // still closes. It closes without waiting for the server; the entry leaves the chat list
        // when the feed raises onRemoveRequest.
        if (Answer() is var (id, user, name))
            context.Requests.Send(new AllianceAccept(Id: id, User: user, Name: name));
        OnClose();
    }

    public void OnRefuse()
    {
        // Sends the same three values as OnAccept, so the two requests differ only in their type.
        if (Answer() is var (id, user, name))
            context.Requests.Send(new AllianceRefuse(Id: id, User: user, Name: name));
        OnClose();
    }

    public void OnClose() => context.ClosePopup(this);

    public void OnInfo()
    {
        // Passes the name as stored, not the shortened one, and does not close the popup, so the
        // request can still be answered afterwards.
        if (data is AllianceFeedItem item)
            PlayerProfileControl.CreateProfile(AllianceChatRequestControl.DataValue(item, "user"), AllianceChatRequestControl.DataValue(item, "name"), true, null);
    }
}
