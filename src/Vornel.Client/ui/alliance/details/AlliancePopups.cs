using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.AllianceUi;

namespace Vornel;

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
        SetText(cancelLeaveText, T("alliance_leave_cancel"));
        SetText(confirmLeaveText, T("alliance_leave_confirm"));
        bindings.Click(confirmLeaveButton, OnLeave);
        bindings.Click(cancelLeaveButton, OnCancel);
        bindings.Click(clickCatcher, OnCancel);
        var name = Clean(Game.Alliance?.name, NameLength);
        Show(leaveMessage, foreignLeaveMessage, name, Format("alliance_leave_message", RichTextMarkup.Escape(name)));
        if (foreignLeaveMessage is { Text.Length: > 0 })
            foreignLeaveMessage.Text = Format("alliance_leave_message", name);
    }

    protected override void OnUpdateUI()
    {
    }

    public void OnLeave()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (Game.ServerCommand("AllianceLeave") < 0)
        {
            // Not sent: the alliance stays as it is.
            Game.UI?.PushMessage(Format("error_generic", ""), false);
            return;
        }
        if (Game.Alliance is { } alliance)
        {
            alliance.ClearEvents();
            alliance.ClearAlliance();
            alliance.message.Value = "";
            alliance.badge.Value = 0;
        }
        Utils.Fire(onLeave);
        ClosePopup(this);
    }

    public void OnCancel()
    {
        Utils.Fire(onCancelLeave);
        ClosePopup(this);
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
        SetText(popupTitle, T("alliance_locked_feature", "Locked Feature"));
        SetText(joinButtonText, T("alliance_join"));
        SetText(createButtonText, T("alliance_create"));
        SetText(okButtonText, T("ok"));
        Active(okButton, false);
    }

    protected override void OnUpdateUI()
    {
        if (lockedData is { } d)
            SetText(popupMessage, T(d.message));
    }

    public void ActivateContent() => Active(content, true);

    public void ShowOkButton()
    {
        Active(okButton, true);
        Active(closeButton, false);
        Active(joinButton, false);
        Active(createButton, false);
    }

    public void SetMessage(string key) => SetText(popupMessage, T(key));

    public void OnCreate() => Go(AllianceMainControl.AllianceTab.CreateOrDetails);

    public void OnJoin() => Go(AllianceMainControl.AllianceTab.Search);

    /// <summary>To the alliance tab on that sub-tab, closed, then announced.</summary>
    public void OpenAlliance(AllianceMainControl.AllianceTab tab) => Go(tab);

    private void Go(AllianceMainControl.AllianceTab tab)
    {
        Utils.Fire(Game.ClientEventsHelper?.onGotoAlliance, tab);
        ClosePopup(this);
        Utils.Fire(onOpenAlliance);
    }

    public void OnClose() => ClosePopup(this);
}

/// <summary>The officers' settings editor: message, privacy, lowest league and emblem, sent as one change.</summary>
public partial class AllianceEditControl : ObjectControl
{
    public TextInput? messageInputField;
    public LayeredTextControl? title, messageCharacterCount, currentPrivacyOptionText, currentLeagueOptionText, saveButtonText;
    public ButtonController? leftPrivacyArrow, rightPrivacyArrow, leftLeagueArrow, rightLeagueArrow, saveButton, closeButton, emblemButton;
    public Image? emblemImage;

    public event Action? onEdited;
    public event Action? onClose;

    private static readonly string[] Privacy = [Alliance.JOIN_OPEN, Alliance.JOIN_REQUEST, Alliance.JOIN_CLOSED];
    private readonly List<LeagueData> _leagues = new();
    private int _privacy, _league, _badge;
    private AllianceEmblemSelectionControl? _picker;

    public (int privacy, int league, int badge) Choice => (_privacy, _league, _badge);

    protected override void Initialize()
    {
        base.Initialize();
        var alliance = Game.Alliance;
        SetText(title, T("alliance_edit_button"));
        SetText(saveButtonText, T("save"));
        _leagues.Clear();
        if (Game.Data?.leagues is { } leagues)
            _leagues.AddRange(leagues);
        _privacy = Math.Max(0, Array.IndexOf(Privacy, alliance?.join.Value));
        // An alliance of league 0 (none set) starts on the first league.
        _league = Math.Max(0, _leagues.FindIndex(l => l.level == (alliance?.league.Value ?? 0)));
        _badge = alliance?.badge.Value ?? 0;
        if (messageInputField != null)
        {
            messageInputField.CharacterLimit = MessageLength;
            messageInputField.Text = Clean(alliance?.message.Value, MessageLength);
            bindings.Add(() => messageInputField.OnValueChanged.AddListener(OnMessage), () => messageInputField.OnValueChanged.RemoveListener(OnMessage));
        }
        bindings.Click(leftPrivacyArrow, () => Step(ref _privacy, -1, Privacy.Length));
        bindings.Click(rightPrivacyArrow, () => Step(ref _privacy, 1, Privacy.Length));
        bindings.Click(leftLeagueArrow, () => Step(ref _league, -1, _leagues.Count));
        bindings.Click(rightLeagueArrow, () => Step(ref _league, 1, _leagues.Count));
        bindings.Click(saveButton, OnSave);
        bindings.Click(closeButton, OnCloseClick);
        bindings.Click(emblemButton, OnEmblem);
        OnMessage("");
        Redraw();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        ForgetPicker();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    private void OnMessage(string _) => SetText(messageCharacterCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
        messageInputField?.Text.Length ?? 0, messageInputField?.CharacterLimit ?? 0));

    private void Step(ref int index, int step, int count)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        index = Math.Clamp(index + step, 0, Math.Max(0, count - 1));
        Redraw();
    }

    private void Redraw()
    {
        SetText(currentPrivacyOptionText, T("privacy_option_" + Privacy[_privacy]));
        SetText(currentLeagueOptionText, LeagueText(_league < _leagues.Count ? _leagues[_league].level : 1));
        Active(leftPrivacyArrow, _privacy > 0);
        Active(rightPrivacyArrow, _privacy < Privacy.Length - 1);
        Active(leftLeagueArrow, _league > 0);
        Active(rightLeagueArrow, _league < _leagues.Count - 1);
        Emblem(emblemImage, _badge);
    }

    public void OnSave()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Game.ServerCommand("AllianceSettings", new Dictionary<string, object?>
        {
            ["badge"] = _badge, ["message"] = messageInputField?.Text ?? "", ["join"] = Privacy[_privacy],
            ["league"] = _league < _leagues.Count ? _leagues[_league].level : 1,
        });
        Utils.Fire(onEdited);
        OnCloseClick();
    }

    public void OnCloseClick()
    {
        Utils.Fire(onClose);
        ClosePopup(this);
    }

    private void OnEmblem()
    {
        _picker = OpenPopup<AllianceEmblemSelectionControl>(Game.UI?.references?.allianceEmblemSelectionControl);
        if (_picker == null)
            return;
        _picker.onSelectEmblem += OnPicked;
        _picker.onClose += ForgetPicker;
    }

    private void OnPicked(int id)
    {
        _badge = id;
        Emblem(emblemImage, id);
    }

    private void ForgetPicker()
    {
        if (_picker != null)
        {
            _picker.onSelectEmblem -= OnPicked;
            _picker.onClose -= ForgetPicker;
        }
        _picker = null;
    }
}

/// <summary>The officers' confirmation of a member's promotion, demotion or kick, opened from the member's profile.</summary>
public partial class AlliancePromotePopupControl : ObjectControl
{
    public LayeredTextControl? title, message, userName, cancelButtonText, confirmButtonText;
    public PlainText? asianUsername;
    public Image? rankImg, bannerImg;
    public ButtonController? cancelButton, confirmButton;
    public bool isDemote;

    /// <summary>The profile it was opened from, closed with it after a kick.</summary>
    public Control? profile;

    private GetUserDetailsEvent? _userEvt;

    public PlayerProfileControl.PlayerProfileInfo? _playerInfo => data as PlayerProfileControl.PlayerProfileInfo;

    public void SetUserDetailEvent(GetUserDetailsEvent? e) => _userEvt = e;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(cancelButton, OnClose);
        bindings.Click(confirmButton, OnConfirm);
        SetText(cancelButtonText, T("cancel"));
        SetText(confirmButtonText, T("confirm"));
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
        Show(userName, asianUsername, Clean(ShortName(info.name), NameLength));
        LeagueBadge(rankImg, (_userEvt?.league ?? 1).ToString(CultureInfo.InvariantCulture));
        Banner(bannerImg, _userEvt?.faction);
        var upper = (string key) => T(key).ToUpperInvariant();
        if (isDemote && info.status == "prv")
        {
            SetText(title, T("kick_user", "Kick User?"));
            SetText(message, T("demote_user_kick"));
        }
        else if (isDemote)
        {
            SetText(title, T("demote_user", "Demote User?"));
            SetText(message, Format("demote_user_message", upper("alliance_status_prv")));
        }
        else
        {
            SetText(title, T("promote_user", "Promote User?"));
            SetText(message, Format("promote_user_message", upper(info.status == "prv" ? "alliance_status_lt" : "alliance_status_cpt")));
        }
    }

    public void OnConfirm()
    {
        if (_playerInfo is not { } info || Game.Alliance is not { } alliance)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var args = new Dictionary<string, object?> { ["id"] = info.id, ["name"] = info.name };
        if (isDemote && info.status == "prv")
        {
            Game.ServerCommand("AllianceKick", args);
            var opener = profile;
            OnClose();
            ClosePopup(opener);
            return;
        }
        if (isDemote)
        {
            info.status = "prv";
            args["status"] = "prv";
            Game.ServerCommand("AlliancePromote", args);
            OnClose();
            return;
        }
        if (info.status != "prv" || alliance.nOfficers.Value < alliance.maxOfficers.Value)
        {
            info.status = info.status == "prv" ? "lt" : "cpt";
            args["status"] = info.status;
            Game.ServerCommand("AlliancePromote", args);
        }
        else if (alliance.maxOfficers.Value >= 2)
            Game.UI?.PushMessage(Format("alliance_max_officers_reached", alliance.maxOfficers.Value - 1), false);
        else
            Game.UI?.PushMessage(T("cant_have_lieutenant"), false);
        OnClose();
    }

    public void OnClose() => ClosePopup(this);
}
