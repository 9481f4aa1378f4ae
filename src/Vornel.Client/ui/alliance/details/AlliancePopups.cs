/*
 * Runs the popups in which a player confirms leaving, is sent to create or find an alliance, edits
 * its settings, or confirms a change of a member's rank. Initialize writes the fixed texts and
 * binds the buttons; the handlers then act on context.Player.Alliance as it is at the moment of
 * the tap. Leaving, editing and rank changes go out through context.Requests, while the locked
 * popup sends no request and passes the wanted tab to the session's onGotoAlliance. Openers learn
 * the result through events such as onLeave, onEdited and onClose, which are raised before the
 * popup closes. The promotion popup has no such event and works on the profile data it was given.
 */
using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The leave confirmation: the alliance is cleared locally only once "AllianceLeave" went out.</summary>
public partial class AllianceLeavePopupControl : ObjectControl
{
    public LayeredTextControl? leaveMessage, confirmLeaveText, cancelLeaveText;
    public PlainText? foreignLeaveMessage;
    public ButtonController? confirmLeaveButton, cancelLeaveButton, clickCatcher;

    public event Action? onLeave;
    public event Action? onCancelLeave;

    protected override void Initialize()
    {
        base.Initialize();
        SetText(cancelLeaveText, context.T("alliance_leave_cancel"));
        SetText(confirmLeaveText, context.T("alliance_leave_confirm"));
        bindings.Click(confirmLeaveButton, OnLeave);
        bindings.Click(cancelLeaveButton, OnCancel);
        bindings.Click(clickCatcher, OnCancel);
        var name = Clean(context.Player.Alliance?.name, context.NameLength());
        // The name is escaped for the layered text, where it stands inside a sentence that may
        // carry markup.
        Show(leaveMessage, foreignLeaveMessage, name, context.Format("alliance_leave_message", RichTextMarkup.Escape(name)));
        // A filled plain text after Show means the name went there, but only as the bare name. The
        // full sentence is put in its place, with the name unescaped.
        if (foreignLeaveMessage is { Text.Length: > 0 })
            foreignLeaveMessage.Text = context.Format("alliance_leave_message", name);
    }

    protected override void OnUpdateUI()
    {
    }

    public void OnLeave()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // A negative result means the request did not go out. The popup then stays open with the
        // alliance untouched, so the player can try again.
        if (context.Requests.Send(new AllianceLeave()) < 0)
        {
            // Not sent: the alliance stays as it is.
            context.Screens.PushMessage(context.T("error_0"), false);
            return;
        }
        if (context.Player.Alliance is { } alliance)
        {
            // The local alliance is emptied before onLeave is raised, so listeners already see the
            // player without it.
            alliance.ClearEvents();
            alliance.ClearAlliance();
            alliance.message.Value = "";
            alliance.badge.Value = 0;
        }
        // Raised while the popup is still open: the details view detaches its handlers in
        // response, and only then does the popup close.
        Utils.Fire(onLeave);
        context.ClosePopup(this);
    }

    public void OnCancel()
    {
        // Reached from the window's close button and the labelled cancel button alike; nothing is
        // sent or changed.
        Utils.Fire(onCancelLeave);
        context.ClosePopup(this);
    }
}

/// <summary>A feature that needs an alliance, used without one: create one or search.</summary>
public partial class AllianceLockedPopupControl : ObjectControl
{
    public sealed class Data
    {
        public Data(string message, bool isFromHub)
        {
            this.message = message;
            this.isFromHub = isFromHub;
        }

        public string message { get; set; }
        public bool isFromHub { get; set; }

        /// <summary>The message's text key, as the openers name it.</summary>
        public string messageKey => message;
    }

    public LayeredTextControl? popupTitle, popupMessage, createButtonText, joinButtonText, okButtonText;
    public ButtonController? createButton, joinButton, okButton, closeButton, bkgButton;
    public SceneObject? content;

    public event Action? onOpenAlliance;

    public Data? lockedData => data as Data;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(createButton, OnCreate);
        bindings.Click(joinButton, OnJoin);
        bindings.Click(closeButton, OnClose);
        bindings.Click(bkgButton, OnClose);
        bindings.Click(okButton, OnClose);
        SetText(popupTitle, context.T("alliance_locked_feature", "Locked Feature"));
        SetText(joinButtonText, context.T("alliance_join"));
        SetText(createButtonText, context.T("alliance_create"));
        SetText(okButtonText, context.T("ok"));
        // The create and join buttons are the ones in use, and the template places this one across
        // them, so it starts hidden.
        Active(okButton, false);
    }

    protected override void OnUpdateUI()
    {
        // The message is a text key and is translated here. Without data the text is left as it
        // was.
        if (lockedData is { } d)
            SetText(popupMessage, context.T(d.message));
    }

    public void ActivateContent() => Active(content, true);

    public void OnCreate() => Go(AllianceMainControl.AllianceTab.CreateOrDetails);

    public void OnJoin() => Go(AllianceMainControl.AllianceTab.Search);

    /// <summary>To the alliance tab on that sub-tab, closed, then announced.</summary>
    public void OpenAlliance(AllianceMainControl.AllianceTab tab) => Go(tab);

    private void Go(AllianceMainControl.AllianceTab tab)
    {
        // The tab is requested first, while the popup is still open. onOpenAlliance follows after
        // the close, so its listeners no longer find the popup in the way.
        Utils.Fire(context.Session.Events?.onGotoAlliance, tab);
        context.ClosePopup(this);
        Utils.Fire(onOpenAlliance);
    }

    public void OnClose() => context.ClosePopup(this);
}

/// <summary>An officer's editor of the alliance's privacy, lowest league, welcome message and emblem, sent all at once.</summary>
public partial class AllianceEditControl : ObjectControl
{
    public RectTransform? mainEditPanel;
    public ButtonController? editEmblemButton, imageEmblemButton;
    public Image? currentEmblem;
    public LayeredTextControl? privacyTitle, currentPrivacyOptionText, currentLeagueOptionText, leagueTitle, allianceMessageTitle, messageCharacterCount;
    public ButtonController? leftPrivacyArrow, rightPrivacyArrow, leftLeagueArrow, rightLeagueArrow;
    public TextInput? allianceMessageInputField;
    public TextLabel? placeholderText;
    public ButtonController? closeButton, confirmEditButton;
    public LayeredTextControl? closeButtonText, confirmEditButtonText;
    public ClickCatcher? backgroundCloseButton;

    /// <summary>
    /// Index into _privacyOptions. It has to stay within that array, because _currentPrivacyOption
    /// reads it without a check.
    /// </summary>
    public int currentPrivacyOptionIndex;
    /// <summary>
    /// Index into possibleLeagues, not a league level; ChosenLeague turns it into the level that is
    /// shown and sent.
    /// </summary>
    public int currentLeagueOption;
    public readonly List<LeagueData> possibleLeagues = new();

    public event Action? onEdited;
    public event Action? onClose;

    /// <summary>
    /// The order is the order of the arrows: left goes towards JOIN_OPEN, right towards
    /// JOIN_CLOSED.
    /// </summary>
    private readonly string[] _privacyOptions = [Alliance.JOIN_OPEN, Alliance.JOIN_REQUEST, Alliance.JOIN_CLOSED];
    /// <summary>
    /// Set by OnConfirm and read by OnClose, so that closing without confirming does not raise
    /// onEdited.
    /// </summary>
    private bool _hasEdited;
    private int _currentBadge;
    private AllianceEmblemSelectionControl? _emblemSelectionControl;

    public string _currentPrivacyOption => _privacyOptions[currentPrivacyOptionIndex];

    public int CurrentBadge => _currentBadge;

    private int Limit => allianceMessageInputField?.CharacterLimit ?? 0;

    protected override void Initialize()
    {
        base.Initialize();
        // An update refreshes only the right to change the emblem. The message, privacy and league
        // being edited are not touched by OnUpdateUI.
        bindings.Listen<AllianceUpdateEvent>(_ => OnUpdateUI());
        bindings.Click(leftPrivacyArrow, OnLeftPrivacy);
        bindings.Click(rightPrivacyArrow, OnRightPrivacy);
        bindings.Click(leftLeagueArrow, OnLeftLeague);
        bindings.Click(rightLeagueArrow, OnRightLeague);
        if (allianceMessageInputField != null)
        {
            // Set before the counter is written, because Limit reads this value back from the
            // field.
            allianceMessageInputField.CharacterLimit = MessageLength;
            // Subscription and removal are handed over as a pair, which lets bindings.Clear in
            // Shutdown undo it along with the button clicks.
            bindings.Add(() => allianceMessageInputField.OnValueChanged.AddListener(OnMessageChanged),
                () => allianceMessageInputField.OnValueChanged.RemoveListener(OnMessageChanged));
        }
        Placeholder(context.T("chat_enter_text"));
        SetText(privacyTitle, context.T("alliance_privacy"));
        SetText(leagueTitle, context.T("alliance_min_league"));
        SetText(allianceMessageTitle, context.T("alliance_message_title"));
        bindings.Click(editEmblemButton, OnEditEmblem);
        bindings.Click(imageEmblemButton, OnEditEmblem);
        var alliance = context.Player.Alliance;
        if (alliance != null)
            _currentBadge = alliance.badge.Value;
        // The emblem a confirmation sends, shown from the start (else the editor would show one the alliance lacks).
        if (currentEmblem != null)
            currentEmblem.Sprite = AllianceArt.EmblemIcon(_currentBadge);
        bindings.Click(closeButton, OnClose);
        if (backgroundCloseButton != null)
            bindings.Add(() => backgroundCloseButton.OnClick += OnClose, () => backgroundCloseButton.OnClick -= OnClose);
        bindings.Click(confirmEditButton, OnConfirm);
        SetText(confirmEditButtonText, context.T("confirm"));
        SetText(closeButtonText, context.T("cancel"));

        // The alliance's value must match an option exactly. A missing or unlisted value gives -1,
        // which is raised to 0, the first option.
        currentPrivacyOptionIndex = Math.Max(0, Array.IndexOf(_privacyOptions, alliance?.join.Value));
        ShowPrivacy();

        var message = alliance?.message.Value;
        if (string.IsNullOrEmpty(message))
            SetText(messageCharacterCount, string.Format(CultureInfo.InvariantCulture, "0/{0}", Limit));
        else
        {
            if (allianceMessageInputField != null)
                allianceMessageInputField.Text = Clean(message, MessageLength);
            // Cleared after the text is set, because a change raised by that assignment would run
            // OnMessageChanged and put the prompt back.
            Placeholder("");
            Count();
        }

        // Highest league among the player's factions, at least 1. Factions at 2 and 4 give 4, so
        // leagues up to 4 are offered.
        var best = 1;
        if (context.Player.User?.factions is { } factions)
            foreach (var f in factions)
                best = Math.Max(best, f.league.Value);
        // The alliance's present league stays on offer even when it is above the player's best.
        // With best 4 and own 5, level 5 is kept in the list.
        var own = alliance?.league.Value ?? 0;
        possibleLeagues.Clear();
        if (context.Player.Data?.leagues is { } leagues)
            foreach (var league in leagues)
                if (league.level <= best || league.level <= own)
                    possibleLeagues.Add(league);
        // League 0 (none set) starts on the first one, not before it.
        currentLeagueOption = alliance == null ? 0 : Math.Clamp(own - 1, 0, Math.Max(0, possibleLeagues.Count - 1));
        ShowLeague();
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        // The emblem picker may still be open, so its handlers are detached before this editor
        // goes away.
        ForgetPicker();
        possibleLeagues.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        // Having no alliance, or an empty one, counts as permission; only a member of an existing
        // alliance needs officer rank.
        var may = context.Player.Alliance is not { } a || a.IsNull || a.IsOfficer;
        Active(editEmblemButton, may);
        if (editEmblemButton != null)
            editEmblemButton.interactable = may;
        if (imageEmblemButton != null)
            imageEmblemButton.interactable = may;
    }

    private void Placeholder(string text)
    {
        if (placeholderText != null)
            placeholderText.Text = text;
    }

    /// <summary>
    /// Shows used and allowed characters, such as "12/100". Without an input field it shows "0/0".
    /// </summary>
    private void Count() => SetText(messageCharacterCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
        allianceMessageInputField?.Text.Length ?? 0, Limit));

    private void OnMessageChanged(string _)
    {
        Placeholder(context.T("chat_enter_text"));
        Count();
    }

    private void ShowPrivacy()
    {
        // The key uses the option in lower case, the same form OnConfirm sends.
        SetText(currentPrivacyOptionText, context.T("privacy_option_" + _currentPrivacyOption.ToLowerInvariant()));
        Active(leftPrivacyArrow, currentPrivacyOptionIndex != 0);
        Active(rightPrivacyArrow, currentPrivacyOptionIndex != _privacyOptions.Length - 1);
    }

    /// <summary>
    /// With levels 1, 2 and 3 in the list, index 1 gives level 2. If the list is empty, index 0
    /// falls back to level 1.
    /// </summary>
    private int ChosenLeague => currentLeagueOption < possibleLeagues.Count ? possibleLeagues[currentLeagueOption].level : currentLeagueOption + 1;

    private void ShowLeague()
    {
        SetText(currentLeagueOptionText, context.LeagueText(ChosenLeague));
        // Both arrows are hidden when there is one league or none. With three leagues and index 2,
        // only the left arrow remains.
        Active(leftLeagueArrow, currentLeagueOption != 0 && possibleLeagues.Count > 1);
        Active(rightLeagueArrow, currentLeagueOption < possibleLeagues.Count - 1);
    }

    public void OnLeftPrivacy() => StepPrivacy(-1);

    public void OnRightPrivacy() => StepPrivacy(1);

    private void StepPrivacy(int step)
    {
        // Stepped gets the number of options as its range; ShowPrivacy then redraws the text and
        // the arrows from the new index.
        currentPrivacyOptionIndex = Stepped(currentPrivacyOptionIndex, step, _privacyOptions.Length);
        ShowPrivacy();
    }

    public void OnLeftLeague() => StepLeague(-1);

    public void OnRightLeague() => StepLeague(1);

    private void StepLeague(int step)
    {
        currentLeagueOption = Stepped(currentLeagueOption, step, possibleLeagues.Count);
        ShowLeague();
    }

    public void OnConfirm()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The four settings go out together, including those left unchanged, so each has to hold
        // the alliance's present value from Initialize on.
        context.Requests.Send(new AllianceSettings(Badge: _currentBadge, Message: new GivenText(allianceMessageInputField?.Text ?? ""), Join: _currentPrivacyOption.ToLowerInvariant(),
            League: ChosenLeague));
        // Must come before OnClose, which reads it to decide whether to raise onEdited.
        _hasEdited = true;
        OnClose();
    }

    public void OnClose()
    {
        // Raised ahead of both ways of closing, so the opener also hears of an edit when only the
        // panel is hidden.
        if (_hasEdited)
            Utils.Fire(onEdited);
        if (mainEditPanel != null)
        {
            // An editor with its own panel is hidden and stays in place: onClose is not raised and
            // no popup is closed.
            mainEditPanel.SceneObject.SetActive(false);
            return;
        }
        Utils.Fire(onClose);
        context.ClosePopup(this);
    }

    /// <summary>Back to the first options, as the creation form resets.</summary>
    public void ResetValues()
    {
        _currentBadge = 0;
        if (allianceMessageInputField != null)
            allianceMessageInputField.Text = "";
        if (editEmblemButton != null)
            editEmblemButton.interactable = true;
        if (imageEmblemButton != null)
            imageEmblemButton.interactable = true;
        Emblem(currentEmblem, 0);
        currentPrivacyOptionIndex = 0;
        currentLeagueOption = 0;
        SetText(currentPrivacyOptionText, context.T("privacy_option_" + _currentPrivacyOption));
        SetText(currentLeagueOptionText, context.LeagueText(ChosenLeague));
        Active(leftPrivacyArrow, false);
        Active(rightPrivacyArrow, true);
        Active(leftLeagueArrow, false);
        Active(rightLeagueArrow, true);
    }

    private void OnEditEmblem()
    {
        _emblemSelectionControl = context.OpenPopup<AllianceEmblemSelectionControl>(context.Screens.Template<AllianceEmblemSelectionControl>());
        if (_emblemSelectionControl == null)
            return;
        _emblemSelectionControl.onSelectEmblem += OnEmblemSelected;
        // ForgetPicker detaches both handlers when the picker closes, so opening it again does not
        // attach them to an old picker.
        _emblemSelectionControl.onClose += ForgetPicker;
    }

    // The pick is kept when the picker closes: the editor's confirmation sends the emblem it shows.
    private void OnEmblemSelected(int id)
    {
        // Held only here until OnConfirm sends it; closing the editor without confirming leaves
        // the alliance's badge unchanged.
        _currentBadge = id;
        if (currentEmblem != null)
            currentEmblem.Sprite = AllianceArt.EmblemIcon(id);
    }

    private void ForgetPicker()
    {
        if (_emblemSelectionControl != null)
        {
            _emblemSelectionControl.onSelectEmblem -= OnEmblemSelected;
            _emblemSelectionControl.onClose -= ForgetPicker;
        }
        _emblemSelectionControl = null;
    }
}

/// <summary>The officers' confirmation of a member's promotion, demotion or kick, opened from the member's profile.</summary>
public partial class AlliancePromotePopupControl : ObjectControl
{
    public LayeredTextControl? title, message, userName, cancelButtonText, confirmButtonText;
    public PlainText? asianUsername;
    public Image? rankImg, bannerImg;
    public ButtonController? cancelButton, confirmButton;
    /// <summary>
    /// Chooses the direction. Together with the member's status it decides between promotion,
    /// demotion and kick, so it has to be set before the popup is drawn.
    /// </summary>
    public bool isDemote;

    /// <summary>The profile it was opened from, closed with it after a kick.</summary>
    public Control? profile;

    private GetUserDetailsEvent? _userEvt;

    public PlayerProfileControl.PlayerProfileInfo? _playerInfo => data as PlayerProfileControl.PlayerProfileInfo;

    /// <summary>
    /// Only stores the event. Badge and banner follow at the next OnUpdateUI.
    /// </summary>
    public void SetUserDetailEvent(GetUserDetailsEvent? e) => _userEvt = e;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(cancelButton, OnClose);
        bindings.Click(confirmButton, OnConfirm);
        SetText(cancelButtonText, context.T("cancel"));
        SetText(confirmButtonText, context.T("confirm"));
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        profile = null;
        _userEvt = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (_playerInfo is not { } info)
            return;
        Show(userName, asianUsername, Clean(ShortName(info.name), context.NameLength()));
        // League 1 stands in until the user's details are known.
        LeagueBadge(rankImg, (_userEvt?.league ?? 1).ToString(CultureInfo.InvariantCulture));
        Banner(bannerImg, _userEvt?.faction);
        var upper = (string key) => context.T(key).ToUpperInvariant();
        // "prv" is the lowest rank, so demoting such a member means a kick. This test has to come
        // before the plain demotion.
        if (isDemote && info.status == "prv")
        {
            SetText(title, context.T("kick_user", "Kick User?"));
            SetText(message, context.T("demote_user_kick"));
        }
        else if (isDemote)
        {
            SetText(title, context.T("demote_user", "Demote User?"));
            SetText(message, context.Format("demote_user_message", upper("alliance_status_prv")));
        }
        else
        {
            SetText(title, context.T("promote_user", "Promote User?"));
            // The text names the next rank: "lt" for a member at "prv", otherwise "cpt", matching
            // what OnConfirm sends.
            SetText(message, context.Format("promote_user_message", upper(info.status == "prv" ? "alliance_status_lt" : "alliance_status_cpt")));
        }
    }

    public void OnConfirm()
    {
        if (_playerInfo is not { } info || context.Player.Alliance is not { } alliance)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (isDemote && info.status == "prv")
        {
            context.Requests.Send(new AllianceKick(Id: info.id, Name: info.name));
            // Copied first, because Shutdown sets profile to null when this popup closes.
            var opener = profile;
            OnClose();
            context.ClosePopup(opener);
            return;
        }
        if (isDemote)
        {
            // Demotion goes straight to "prv" from whatever higher rank the member holds, not one
            // step down.
            info.status = "prv";
            context.Requests.Send(new AlliancePromote(Id: info.id, Name: info.name, Status: "prv"));
            OnClose();
            return;
        }
        // The officer limit applies only to a member rising from "prv". Raising "lt" to "cpt"
        // passes without it, since that member is past the step the limit guards.
        if (info.status != "prv" || alliance.nOfficers.Value < alliance.maxOfficers.Value)
        {
            // Changed before the request is built, because the request takes its status from here.
            info.status = info.status == "prv" ? "lt" : "cpt";
            context.Requests.Send(new AlliancePromote(Id: info.id, Name: info.name, Status: info.status));
        }
        else if (alliance.maxOfficers.Value >= 2)
            context.Screens.PushMessage(context.Format(context.Texts.CountKey("alliance_max_officers_reached", alliance.maxOfficers.Value - 1), alliance.maxOfficers.Value - 1), false);
        else
            context.Screens.PushMessage(context.T("cant_have_lieutenant"), false);
        // Reached after a refused promotion as well, so the popup closes and the pushed message
        // remains.
        OnClose();
    }

    public void OnClose() => context.ClosePopup(this);
}
