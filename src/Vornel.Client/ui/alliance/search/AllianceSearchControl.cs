/*
 * Runs the alliance search from the filters to the details popup. Arrow clicks move three indexes
 * into lists built from the player's data at initialization, and Options turns those indexes into
 * the values that OnSearch sends. The answer arrives as an AllianceSearchEvent, which refills the
 * list view. A row's details button fires the session's onAllianceInfos with that row before it
 * requests the details, so the tab already knows which alliance is awaited when
 * AllianceDetailsEvent comes back and opens the popup.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The search tab: a name, the options (at least this many perks, members, this league), the search and the
/// alliances found; a row asks for its alliance's details, whose answer opens the info popup once, for the row
/// last asked.
/// </summary>
public partial class AllianceSearchControl : ObjectControl
{
    public TextInput? allianceSearchInputField;
    public LayeredTextControl? placeholderText, noResultsText;
    public ButtonController? allianceSearchButton;
    public ButtonToggleController? searchOptionsToggle;
    public SceneObject? searchOptionsContent;
    public LayeredTextControl? perksTitle, currentPerkOptionText, memberTitle, currentMemberOptionText, rankTitle, currentRankOptionText;
    public ButtonController? leftPerkArrow, rightPerkArrow, leftMemberArrow, rightMemberArrow, leftRankArrow, rightRankArrow;
    public ListView? searchListview;

    /// <summary>
    /// The values the arrows step through, each list with its own index below. With 3 perks in the
    /// player's data, _perksCount holds 0, 1, 2, 3, so the starting choice is a minimum of 0.
    /// </summary>
    private readonly List<int> _perksCount = new();
    private readonly List<int> _memberCountList = new();
    private readonly List<LeagueData> _leagueList = new();
    private int _currentPerksIndex, _currentMemberIndex, _currentLeagueIndex;
    public readonly List<object?> searchControlsList = new();
    /// <summary>
    /// The row of the last ask, handed to the popup when the details answer belongs to that ask.
    /// </summary>
    private AllianceSearchEvent.AllianceInfo? _allianceInfo;

    /// <summary>The alliance whose details were asked last and whose popup has not opened yet.</summary>
    private string? _pendingDetails;

    private AllianceSearchInfosControl? _infoPopup;
    /// <summary>
    /// Engine time at which Update hides the options panel; -1 means that no hide is pending.
    /// </summary>
    private float _hideOptionsAt = -1;

    /// <summary>
    /// The league entry yields its level, not its index. An empty league list gives level 1, and
    /// perks and members give 0 while their lists are still empty.
    /// </summary>
    public (int perks, int members, int league) Options =>
        (_perksCount.ElementAtOrDefault(_currentPerksIndex), _memberCountList.ElementAtOrDefault(_currentMemberIndex),
            _currentLeagueIndex < _leagueList.Count ? _leagueList[_currentLeagueIndex].level : 1);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(allianceSearchButton, OnSearch);
        if (searchOptionsToggle != null)
            bindings.Add(() => searchOptionsToggle.onToggle += OnSearchOptionsToggle, () => searchOptionsToggle.onToggle -= OnSearchOptionsToggle);
        bindings.Listen<AllianceSearchEvent>(OnAllianceSearch);
        bindings.Listen<AllianceDetailsEvent>(OnAllianceDetails);
        bindings.On(static e => ref e.onAllianceInfos, OnAllianceInfos);
        if (allianceSearchInputField != null)
        {
            allianceSearchInputField.Text = "";
            allianceSearchInputField.CharacterLimit = 32;
        }
        SetText(noResultsText, context.T("alliance_search_null"));
        Active(noResultsText, false);
        Active(searchOptionsContent, false);
        SetText(placeholderText, context.T("alliance_search_placeholder"));
        // The lists are emptied before filling, so running Initialize again does not double the
        // values. They are a snapshot: player data that changes later does not reach them until
        // the next Initialize.
        _perksCount.Clear();
        for (var i = 0; i <= (context.Player.Data?.perks?.Count ?? 0); i++)
            _perksCount.Add(i);
        _memberCountList.Clear();
        var most = context.Player.Data?.constants?.allianceMaxMembers ?? 0;
        for (var i = 1; i <= most + 1; i++)
            _memberCountList.Add(i);
        _leagueList.Clear();
        if (context.Player.Data?.leagues is { } leagues)
            _leagueList.AddRange(leagues);
        _currentPerksIndex = _currentMemberIndex = _currentLeagueIndex = 0;
        SetText(perksTitle, context.T("alliance_search_min_perks"));
        SetText(memberTitle, context.T("alliance_search_members"));
        SetText(rankTitle, context.T("alliance_min_league"));
        bindings.Click(leftPerkArrow, () => Step(ref _currentPerksIndex, -1, _perksCount.Count));
        bindings.Click(rightPerkArrow, () => Step(ref _currentPerksIndex, 1, _perksCount.Count));
        bindings.Click(leftMemberArrow, () => Step(ref _currentMemberIndex, -1, _memberCountList.Count));
        bindings.Click(rightMemberArrow, () => Step(ref _currentMemberIndex, 1, _memberCountList.Count));
        bindings.Click(leftRankArrow, () => Step(ref _currentLeagueIndex, -1, _leagueList.Count));
        bindings.Click(rightRankArrow, () => Step(ref _currentLeagueIndex, 1, _leagueList.Count));
        ShowOptions();
    }

    /// <summary>
    /// Unbinds the handlers first, so no event can refill the list or open a popup while the state
    /// is dropped. An open info popup is forgotten here, not closed.
    /// </summary>
    protected override void Shutdown()
    {
        bindings.Clear();
        searchListview?.DeleteItems();
        searchControlsList.Clear();
        _allianceInfo = null;
        _pendingDetails = null;
        _infoPopup = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) && SceneObject.ActiveInHierarchy)
            OnSearch();
        // The time is reset before hiding, so one toggle-off leads to one hide and not to one per
        // frame.
        if (_hideOptionsAt >= 0 && EngineTime.Time >= _hideOptionsAt)
        {
            _hideOptionsAt = -1;
            Active(searchOptionsContent, false);
        }
    }

    private void Step(ref int index, int step, int count)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Stops at both ends instead of wrapping: with 4 values, index 3 plus 1 stays 3. The inner
        // Max keeps the upper bound at 0 for an empty list, since Math.Clamp throws when the
        // maximum is below the minimum.
        index = Math.Clamp(index + step, 0, Math.Max(0, count - 1));
        ShowOptions();
    }

    private void ShowOptions()
    {
        var (perks, members, league) = Options;
        SetText(currentPerkOptionText, perks.ToString(CultureInfo.InvariantCulture));
        SetText(currentMemberOptionText, members.ToString(CultureInfo.InvariantCulture));
        SetText(currentRankOptionText, context.LeagueText(league));
        // An arrow shows only when a step in its direction would change the index. For an empty
        // list both tests fail (0 > 0 and 0 < -1), so both arrows are hidden.
        Active(leftPerkArrow, _currentPerksIndex > 0);
        Active(rightPerkArrow, _currentPerksIndex < _perksCount.Count - 1);
        Active(leftMemberArrow, _currentMemberIndex > 0);
        Active(rightMemberArrow, _currentMemberIndex < _memberCountList.Count - 1);
        Active(leftRankArrow, _currentLeagueIndex > 0);
        Active(rightRankArrow, _currentLeagueIndex < _leagueList.Count - 1);
    }

    public void OnSearch()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Active(noResultsText, false);
        Active(searchOptionsContent, false);
        // The panel is already hidden at once above, so a delayed hide left from the toggle is
        // dropped.
        _hideOptionsAt = -1;
        if (searchOptionsToggle != null)
            searchOptionsToggle.isToggled = false;
        var (perks, members, league) = Options;
        context.Requests.Send(new AllianceSearch(Search: allianceSearchInputField?.Text ?? "", MinPerks: perks, MinMembers: members, MinRank: league));
    }

    private void OnSearchOptionsToggle(ButtonToggleController toggle)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The handler flips the state itself and then acts on the new value. Switching on cancels
        // a pending hide, otherwise a quick off and on within 0.16 seconds would let Update close
        // the panel just opened.
        toggle.isToggled = !toggle.isToggled;
        if (toggle.isToggled)
        {
            _hideOptionsAt = -1;
            Active(searchOptionsContent, true);
        }
        else
            _hideOptionsAt = EngineTime.Time + 0.16f;
    }

    private void OnAllianceSearch(AllianceSearchEvent e)
    {
        searchListview?.DeleteItems();
        searchControlsList.Clear();
        // The player's own alliance is left out of the results, compared by name. Without an
        // alliance own is null and named rows all pass.
        var own = context.Player.Alliance is { IsNull: false } a ? a.name : null;
        foreach (var row in e.GetAlliancesInfos())
            if (row.name != own)
                searchControlsList.Add(row);
        // Counted after the filter, so a search that finds just the player's own alliance also
        // shows the "no results" text.
        Active(noResultsText, searchControlsList.Count == 0);
        if (searchListview != null)
        {
            searchListview.selectedItem = null;
            searchListview.SwapItems(searchControlsList, false);
        }
    }

    /// <summary>
    /// Called through the session event from a row's OnDetails. A later tap overwrites both fields,
    /// which is how the answer to an earlier tap becomes outdated.
    /// </summary>
    private void OnAllianceInfos(AllianceSearchEvent.AllianceInfo info)
    {
        _allianceInfo = info;
        _pendingDetails = info.id;
    }

    /// <summary>
    /// Opens the info popup for the details of the row last asked (a link's details, asked without a row, open
    /// once too); an answer to an older ask, or a second one, opens nothing.
    /// </summary>
    private void OnAllianceDetails(AllianceDetailsEvent e)
    {
        var asked = _pendingDetails;
        // Two cases. With an ask pending, only its id passes: after taps on A and then B, A's
        // answer is dropped and B's opens. With none pending, the answer is dropped if the popup
        // still open shows the same id, and opens a popup otherwise.
        if (asked != null ? e.id != asked : _infoPopup is { IsDestroyed: false } open && open.evt?.id == e.id)
            return;
        // The ask counts as answered from here on, even if the template is missing and no popup
        // opens.
        _pendingDetails = null;
        // Without a row, info stays null and the popup builds its own from the event.
        var info = asked != null ? _allianceInfo : null;
        if (context.Screens.Template<AllianceSearchInfosControl>() is not { } template)
            return;
        context.ClosePopup(_infoPopup);
        var popup = Control.Clone(template, context, false);
        popup.allianceInfo = info;
        popup.data = e;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        _infoPopup = popup;
    }
}

/// <summary>One alliance found: emblem, name, members, perks, and whether it takes requests.</summary>
public partial class AllianceSearchItemControl : SelectableObjectControl
{
    public LayeredTextControl? allianceName, membersCount, honor, joinText;
    public PlainText? foreignAllianceName;
    public Image? allianceLogo;
    public ButtonController? detailsButton;

    /// <summary>
    /// Null when the item's data is of another type; drawing and the details click then do nothing.
    /// </summary>
    public AllianceSearchEvent.AllianceInfo? _allianceInfo => data as AllianceSearchEvent.AllianceInfo;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(detailsButton, OnDetails);
    }

    protected override void OnUpdateUI()
    {
        if (_allianceInfo is not { } row)
            return;
        SetText(joinText, row.join == Alliance.JOIN_REQUEST ? context.T("privacy_option_request") : "");
        Show(allianceName, foreignAllianceName, Clean(row.name, context.NameLength()));
        SetText(membersCount, context.Format("alliance_members_count", row.membersCount, row.maxMembers));
        // A missing perk count reads as "0". The value is text from the row, so it is shortened
        // and escaped before it enters a rich text label.
        SetText(honor, context.T("perks") + ": " + (string.IsNullOrEmpty(row.nPerks) ? "0" : RichTextMarkup.Escape(Clean(row.nPerks, 8))));
        Emblem(allianceLogo, int.TryParse(row.badge, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : 0);
    }

    public void OnDetails()
    {
        if (_allianceInfo is not { } row)
            return;
        selected = true;
        // Fired before the requests, so the search tab has recorded this row before an answer can
        // be matched against it. The details go ahead of the members because the popup that
        // listens for members is created by the details answer.
        Utils.Fire(context.Session.Events?.onAllianceInfos, row);
        context.Requests.Send(new AllianceGetDetails(row.id));
        context.Requests.Send(new AllianceGetMembers(row.id));
    }
}
