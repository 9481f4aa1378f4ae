/*
 * Runs the form that founds an alliance and the picker that chooses an emblem. The form keeps its
 * choices as indexes into the privacy options and the offered leagues, and OnCreate checks gold
 * and name before it sends them. _creating then blocks further requests until an alliance id
 * change, an error event or ResetValues clears it. The picker reports each pick through
 * onSelectEmblem and its end through onClose; the form subscribes after opening it and lets go in
 * ForgetPicker. For a player already in an alliance, confirming in the picker sends the badge as a
 * settings change.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The creation form of a player without an alliance: name, message, privacy, lowest league and emblem, the gold
/// cost, and "AllianceCreate". The name stays until the alliance arrives, so a refusal ("name taken") loses
/// nothing; one creation is in flight at a time.
/// </summary>
public partial class AllianceCreateControl : Control
{
    public LayeredTextControl? allianceNameTitle, creationCost, nameCharacterCount, createText, currentPrivacyOptionText;
    public LayeredTextControl? privacyTitle, currentLeagueOptionText, allianceMessageTitle, messageCharacterCount, placeholderText;
    public TextInput? allianceNameInputField, allianceMessageInputField;
    public ButtonController? createAllianceButton, editEmblemButton, imageEmblemButton;
    public ButtonController? leftPrivacyArrow, rightPrivacyArrow, leftLeagueArrow, rightLeagueArrow;
    public Image? currentEmblem;

    /// <summary>
    /// The order is the one the arrows step through, and the first is the default after
    /// ResetValues. The strings also go into the request and into the "privacy_option_" text keys.
    /// </summary>
    private readonly string[] _privacyOptions = [Alliance.JOIN_OPEN, Alliance.JOIN_REQUEST, Alliance.JOIN_CLOSED];
    /// <summary>
    /// Filled in Initialize and emptied in Shutdown; in between _currentLeagueOption points into
    /// it.
    /// </summary>
    private readonly List<LeagueData> _possibleLeagues = new();
    private int _currentPrivacyOptionIndex;
    private int _currentLeagueOption;
    private int _currentBadge;
    private AllianceEmblemSelectionControl? _emblemSelectionControl;
    private readonly Bindings _bindings = new();

    /// <summary>The creation sent and not yet answered by an alliance or a refusal.</summary>
    private bool _creating;

    public string _currentPrivacyOption => _privacyOptions[_currentPrivacyOptionIndex];
    public int CurrentBadge => _currentBadge;
    public int LeagueIndex => _currentLeagueOption;
    public int PrivacyIndex => _currentPrivacyOptionIndex;
    public bool Creating => _creating;

    protected override void Initialize()
    {
        base.Initialize();
        if (allianceNameInputField != null)
        {
            // Set before the counter is first written below, because the counter prints this limit
            // after the slash.
            allianceNameInputField.CharacterLimit = context.NameLength();
            _bindings.Add(() => allianceNameInputField.OnValueChanged.AddListener(OnNameChanged), () => allianceNameInputField.OnValueChanged.RemoveListener(OnNameChanged));
        }
        if (allianceMessageInputField != null)
        {
            allianceMessageInputField.CharacterLimit = MessageLength;
            _bindings.Add(() => allianceMessageInputField.OnValueChanged.AddListener(OnMessageChanged), () => allianceMessageInputField.OnValueChanged.RemoveListener(OnMessageChanged));
        }
        _bindings.Click(createAllianceButton, OnCreate);
        _bindings.Click(editEmblemButton, OnEditEmblem);
        _bindings.Click(imageEmblemButton, OnEditEmblem);
        _bindings.Click(leftPrivacyArrow, OnLeftPrivacy);
        _bindings.Click(rightPrivacyArrow, OnRightPrivacy);
        _bindings.Click(leftLeagueArrow, OnLeftLeague);
        _bindings.Click(rightLeagueArrow, OnRightLeague);
        _bindings.Listen<AllianceErrorEvent>(_ => _creating = false);
        if (context.Player.Alliance is { } alliance)
            _bindings.Observe(alliance.id, OnAllianceId);
        SetText(createText, context.T("alliance_create_button", "Create Alliance"));
        SetText(allianceNameTitle, context.T("alliance_name_title"));
        SetText(allianceMessageTitle, context.T("alliance_message_title"));
        SetText(placeholderText, context.T("chat_enter_text"));
        // Called by hand so the counters show the starting text, without waiting for the first
        // edit.
        OnNameChanged(allianceNameInputField?.Text ?? "");
        OnMessageChanged(allianceMessageInputField?.Text ?? "");
        // Starts at 1 so that a player without factions is still offered the lowest league.
        var best = 1;
        if (context.Player.User?.factions is { } factions)
            foreach (var f in factions)
                best = Math.Max(best, f.league.Value);
        _possibleLeagues.Clear();
        // Offers the leagues up to the player's best faction or the alliance's present league,
        // whichever is higher. With factions in leagues 2 and 4 and no alliance league, levels 1
        // to 4 of 5 are listed.
        if (context.Player.Data?.leagues is { } leagues)
            foreach (var league in leagues)
                if (league.level <= best || league.level <= (context.Player.Alliance?.league.Value ?? 0))
                    _possibleLeagues.Add(league);
        // The index outlives Shutdown while the list is rebuilt, so it is pulled back into range:
        // 5 with three leagues becomes 2. The inner Max keeps the upper bound at 0 for an empty
        // list, as Clamp throws when the maximum is below the minimum.
        _currentLeagueOption = Math.Clamp(_currentLeagueOption, 0, Math.Max(0, _possibleLeagues.Count - 1));
        // The arrows and league text read the league list and index, so they come after both are
        // settled.
        Arrows();
        ShowPrivacy();
        ShowLeague();
        Emblem(currentEmblem, _currentBadge);
        SetText(creationCost, Number(context.Player.Data?.constants?.allianceCreateCost ?? 0));
    }

    protected override void Shutdown()
    {
        _bindings.Clear();
        _possibleLeagues.Clear();
        ForgetPicker();
        base.Shutdown();
    }

    /// <summary>
    /// Hides the arrow that would step past an end. With three privacy options, index 0 shows just
    /// the right arrow, 1 shows both and 2 just the left.
    /// </summary>
    private void Arrows()
    {
        Active(leftPrivacyArrow, _currentPrivacyOptionIndex != 0);
        Active(rightPrivacyArrow, _currentPrivacyOptionIndex != _privacyOptions.Length - 1);
        Active(leftLeagueArrow, _currentLeagueOption != 0 && _possibleLeagues.Count > 1);
        Active(rightLeagueArrow, _currentLeagueOption < _possibleLeagues.Count - 1);
    }

    private void ShowPrivacy() => SetText(currentPrivacyOptionText, context.T("privacy_option_" + _currentPrivacyOption));

    /// <summary>
    /// Gives the level of the chosen league, not its index, and 1 when the list is empty. Both the
    /// label and the request use it.
    /// </summary>
    private int ChosenLeague => _currentLeagueOption < _possibleLeagues.Count ? _possibleLeagues[_currentLeagueOption].level : 1;

    private void ShowLeague() => SetText(currentLeagueOptionText, context.LeagueText(ChosenLeague));

    /// <summary>
    /// Length counts UTF-16 units, so a character stored as a surrogate pair, such as most emoji,
    /// adds 2.
    /// </summary>
    private static string Count(TextInput? input) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
        input?.Text.Length ?? 0, input?.CharacterLimit ?? 0);

    private void OnNameChanged(string _) => SetText(nameCharacterCount, Count(allianceNameInputField));

    private void OnMessageChanged(string _) => SetText(messageCharacterCount, Count(allianceMessageInputField));

    public void OnLeftPrivacy() => StepPrivacy(-1);

    public void OnRightPrivacy() => StepPrivacy(1);

    private void StepPrivacy(int step)
    {
        _currentPrivacyOptionIndex = Stepped(_currentPrivacyOptionIndex, step, _privacyOptions.Length);
        ShowPrivacy();
        Arrows();
    }

    public void OnLeftLeague() => StepLeague(-1);

    public void OnRightLeague() => StepLeague(1);

    private void StepLeague(int step)
    {
        _currentLeagueOption = Stepped(_currentLeagueOption, step, _possibleLeagues.Count);
        ShowLeague();
        Arrows();
    }

    /// <summary>Why a name cannot found an alliance, as a text key; null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        // Refuses null, empty and all-blank names; the loop alone would let an empty one through.
        if (string.IsNullOrWhiteSpace(name))
            return "alliance_create_invalid";
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            // A well-formed surrogate pair is one character and is accepted whole; the extra step
            // of i keeps its second half from being judged alone.
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }
            // Half a pair has to be refused by name here, because surrogates lie above U+2E80 and
            // AllowedUnit would accept them.
            if (char.IsSurrogate(c) || !AllowedUnit(c))
                return "alliance_create_invalid";
        }
        return null;
    }

    /// <summary>
    /// Allows ASCII letters and digits, the hyphen, Cyrillic, Hangul Jamo and everything from
    /// U+2E80 up, where the CJK scripts lie. "Red-Fox" passes, while "Red Fox" fails on the space
    /// and "é" lies outside the ranges.
    /// </summary>
    private static bool AllowedUnit(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or >= '\u0400' and <= '\u04FF' or
            >= '\u1100' and <= '\u11FF' or >= '\u2E80';

    public void OnCreate()
    {
        if (_creating)
            return;
        // Gold equal to the cost is enough. While the constants or the user are missing, the cost
        // or the gold counts as 0.
        var cost = context.Player.Data?.constants?.allianceCreateCost ?? 0;
        if ((context.Player.User?.gold.Value ?? 0) < cost)
        {
            context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup)?.SetData(GoldAddedPopupControl.Mode.Gold);
            return;
        }
        var name = allianceNameInputField?.Text ?? "";
        if (NameProblem(name) is { } problem)
        {
            context.Screens.PushMessage(context.T(problem), false);
            return;
        }
        // Set before sending, so that a refusal handled during Send could not be overwritten by a
        // later true.
        _creating = true;
        context.Requests.Send(new AllianceCreate(Name: name, Message: allianceMessageInputField?.Text ?? "", Join: _currentPrivacyOption, League: ChosenLeague, Badge: _currentBadge));
    }

    /// <summary>The alliance arrived: the name has served, the form is free again.</summary>
    private void OnAllianceId(string oldId, string newId)
    {
        // Any change of id ends the wait, but the name is emptied just for a non-empty id, so
        // losing an alliance leaves the typed text alone.
        _creating = false;
        if (!string.IsNullOrEmpty(newId) && allianceNameInputField != null)
            allianceNameInputField.Text = "";
    }

    public void OnEditEmblem()
    {
        _emblemSelectionControl = context.OpenPopup<AllianceEmblemSelectionControl>(context.Screens.Template<AllianceEmblemSelectionControl>());
        if (_emblemSelectionControl == null)
            return;
        // These two subscriptions are undone in ForgetPicker; a handler added here needs its
        // removal there.
        _emblemSelectionControl.onSelectEmblem += OnEmblemSelected;
        _emblemSelectionControl.onClose += OnPickerClosed;
        _emblemSelectionControl.SetContentToTheRight();
    }

    /// <summary>
    /// Runs on every pick, before any confirm, so the form previews the emblem while the picker is
    /// open.
    /// </summary>
    private void OnEmblemSelected(int id)
    {
        _currentBadge = id;
        Emblem(currentEmblem, id);
    }

    private void OnPickerClosed()
    {
        ForgetPicker();
        // A member's form goes back to the alliance's own badge. Without an alliance the last pick
        // stays, even after a plain close, and goes out with the next creation.
        if (context.Player.Alliance is { IsNull: false } alliance)
            _currentBadge = alliance.badge.Value;
    }

    /// <summary>
    /// Called both when the picker closes and when the form shuts down, so it has to cope with
    /// there being no picker.
    /// </summary>
    private void ForgetPicker()
    {
        if (_emblemSelectionControl != null)
        {
            _emblemSelectionControl.onSelectEmblem -= OnEmblemSelected;
            _emblemSelectionControl.onClose -= OnPickerClosed;
        }
        _emblemSelectionControl = null;
    }

    /// <summary>
    /// Returns the choices and message to their defaults and ends any wait for an answer; the typed
    /// name is left as it is.
    /// </summary>
    public void ResetValues()
    {
        _currentBadge = 0;
        _creating = false;
        if (allianceMessageInputField != null)
            allianceMessageInputField.Text = "";
        if (editEmblemButton != null)
            editEmblemButton.interactable = true;
        if (imageEmblemButton != null)
            imageEmblemButton.interactable = true;
        Emblem(currentEmblem, 0);
        // Both indexes are set before the texts are shown, since those read them.
        _currentPrivacyOptionIndex = 0;
        _currentLeagueOption = 0;
        ShowPrivacy();
        ShowLeague();
        Active(leftPrivacyArrow, false);
        Active(rightPrivacyArrow, true);
        Active(leftLeagueArrow, false);
        Active(rightLeagueArrow, true);
    }
}

/// <summary>The emblem picker: the emblems the player may choose, a confirm and a close.</summary>
public partial class AllianceEmblemSelectionControl : ObjectControl
{
    public SceneObject? content;
    public ButtonController? closeEmblemButton, emblemConfirmButton, emblemClickCatcher;
    public ListView? emblemsListView;
    public LayeredTextControl? editTitle, emblemCount, emblemConfirmButtonText;

    public event Action<int>? onSelectEmblem;
    public event Action? onClose;

    private int _currentBadge;
    /// <summary>
    /// How much this picker has added to the overlay's Hide count, 0 or 1. Shutdown takes back
    /// exactly that, so hides made elsewhere stay in force.
    /// </summary>
    private int _hidden;
    private readonly List<object?> _ids = new();

    public int CurrentBadge => _currentBadge;
    public IReadOnlyList<object?> Ids => _ids;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _hidden = 1;
        }
        _ids.Clear();
        // Members choose from the alliance's own badges, others from the default ones, and with no
        // data loaded the list is empty.
        var source = context.Player.Alliance is { IsNull: false } alliance ? (IEnumerable<int>)alliance.badges : context.Player.Data?.constants?.DefaultBadges ?? [];
        // Drops the first 0 and keeps any later one: 0, 3, 0, 7 becomes 3, 0, 7.
        var skippedZero = false;
        foreach (var id in source)
        {
            if (id == 0 && !skippedZero)
            {
                skippedZero = true;
                continue;
            }
            _ids.Add(id);
        }
        if (emblemsListView != null)
        {
            emblemsListView.SceneObject.SetActive(true);
            emblemsListView.SwapItems(_ids, false);
            bindings.Add(() => emblemsListView.onItemSelected += OnItemSelected, () => emblemsListView.onItemSelected -= OnItemSelected);
        }
        SetText(emblemCount, context.Format(context.Texts.CountKey("alliance_emblem_count", _ids.Count), _ids.Count));
        SetText(editTitle, context.T("emblem_select"));
        SetText(emblemConfirmButtonText, context.T("confirm"));
        bindings.Click(emblemConfirmButton, OnConfirm);
        // Stays disabled until Select runs, so there is no confirming without a pick.
        if (emblemConfirmButton != null)
            emblemConfirmButton.interactable = false;
        bindings.Click(closeEmblemButton, OnCloseClick);
        bindings.Click(emblemClickCatcher, OnCloseClick);
        _currentBadge = 0;
    }

    protected override void Shutdown()
    {
        // Undoes SetContentToTheRight, so a picker shown again starts in the centre.
        if (content?.RectTransform is { } rt)
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        if (context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= _hidden;
        _hidden = 0;
        bindings.Clear();
        emblemsListView?.DeleteItems();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    /// <summary>
    /// Called by the creation form after opening. The panel is 580 wide, so a centre 280 to the
    /// right puts its left edge 10 left of the screen's middle.
    /// </summary>
    public void SetContentToTheRight()
    {
        if (content?.RectTransform is { } rt)
            rt.AnchoredPosition = new System.Numerics.Vector2(280, 0);
    }

    private void OnItemSelected()
    {
        // The list can report a change with nothing selected, which is no pick.
        if (emblemsListView?.selectedItem is not { } selected)
            return;
        Select(selected is int id ? id : 0);
    }

    /// <summary>An emblem chosen in the list.</summary>
    public void Select(int id)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _currentBadge = id;
        if (emblemConfirmButton != null)
            emblemConfirmButton.interactable = true;
        Utils.Fire(onSelectEmblem, _currentBadge);
    }

    public void OnConfirm()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // A member's alliance gets the new badge by request. Otherwise nothing is sent, as the
        // form already has the id from onSelectEmblem.
        if (context.Player.Alliance is { IsNull: false })
            context.Requests.Send(new AllianceSettings(Badge: _currentBadge));
        // Raised before the popup closes, so the form drops its handlers while the picker is still
        // open.
        Utils.Fire(onClose);
        context.ClosePopup(this);
    }

    public void OnCloseClick()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        // Closing raises the same event as confirming but sends no request.
        Utils.Fire(onClose);
        context.ClosePopup(this);
    }
}

/// <summary>One emblem of the picker; selected, it stands out and grows a little.</summary>
public partial class AllianceEmblemItemControl : SelectableObjectControl
{
    public Image? emblem, background;
    public ButtonController? selectionButton;
    public Color unselectedBkg = Palette.PanelDark, selectedBkg = Palette.Gold;

    public int? id => data is int n ? n : null;

    protected override void Initialize()
    {
        base.Initialize();
        // A click can only select, so clicking the chosen emblem again does not clear it. The
        // change event bound next then redraws the cell.
        bindings.Click(selectionButton, () => selected = true);
        bindings.Add(() => onSelectedChange += OnUpdateUI, () => onSelectedChange -= OnUpdateUI);
    }

    protected override void OnUpdateUI()
    {
        // A cell whose data is no number has no emblem to draw and keeps its present look.
        if (id is not { } n)
            return;
        Emblem(emblem, n);
        if (background != null)
            background.Color = selected ? selectedBkg : unselectedBkg;
        var scale = selected ? 1.08f : 1f;
        SceneObject.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}
