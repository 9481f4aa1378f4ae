/*
 * Shows server-sent matches in one of three tabbed lists. Choosing a tab goes through SwitchTo,
 * which shows the loading line, sends the request and records the category; the answer arrives
 * later as a RecentMatchesEvent, and OnGetRecentMatches fills the list of the category current at
 * that moment. Initialize either starts on Featured with a new request or, when resuming, keeps
 * the earlier tab and list. Shutdown releases handlers and the overlay count but leaves the data
 * for such a resume. Static helpers at the end write and read times at whole seconds in UTC.
 */
using System.Globalization;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The replay browser: Featured, Recent and Alliance tabs, each asking the server for its matches and listing the
/// answer as replay entries. Pooled: a reopening after a replay watched from it finds it as it was left.
/// </summary>
public partial class ReplayControl : Control
{
    /// <summary>
    /// The values are used as indexes into tabMarks, so they must stay within 0 to 2 unless that
    /// array grows.
    /// </summary>
    public enum MatchesCategory { Recent = 0, Alliance = 1, Featured = 2 }

    /// <summary>
    /// Settings key for the moment the Featured tab was last chosen by a toggle, written with
    /// FormatTime.
    /// </summary>
    public const string LAST_FEATURED_KEY = "LastFeaturedReplay";
    /// <summary>
    /// The quoted T and Z are literal characters. Z is written whatever the value's kind, so the
    /// time must already be UTC.
    /// </summary>
    private const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public LayeredTextControl? title;
    public ButtonToggleController? recentReplaysToggle, allianceReplaysToggle, featuredReplaysToggle;
    public ClickCatcher? allianceClickCatcher;
    public LayeredTextControl? noReplayText, loadingText;
    public ListView? recentListView, allianceListView, featuredListView;
    public ButtonController? exitButton;
    /// <summary>The gold line under each tab, by category; shown under the tab on show.</summary>
    public SceneObject?[] tabMarks = new SceneObject?[3];

    public MatchesCategory currentCategory { get; set; }

    private AllianceLockedPopupControl? _allianceLockedPopupControl;
    private readonly Action _onOpenAlliance;
    private readonly List<object?> replaysData = new();
    /// <summary>
    /// Set once an answer has been listed, even an empty one; without it a resume would have
    /// nothing to show.
    /// </summary>
    private bool _listed;
    /// <summary>
    /// Remembers that this opening raised the overlay's CurrencyMenu count, so Shutdown lowers it
    /// only in that case.
    /// </summary>
    private bool _currencyMenu;

    public ReplayControl() => _onOpenAlliance = OnOpenAlliance;

    public IReadOnlyList<object?> ReplaysData => replaysData;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.CurrencyMenu += 1;
            _currencyMenu = true;
        }
        // A browser that never listed anything (a fresh one in place of the pooled) opens as the first time.
        if (!context.Session.Memory.Replays.IsResume || !_listed)
        {
            context.Requests.Send(new GetGlobalMatches());
            currentCategory = MatchesCategory.Featured;
            ShowLoading();
            // The toggles are set before their handlers are bound below, so opening the browser
            // neither plays the click sound, sends a second request nor stores the Featured time.
            if (featuredReplaysToggle != null)
                featuredReplaysToggle.isToggled = true;
            if (recentReplaysToggle != null)
                recentReplaysToggle.isToggled = false;
            if (allianceReplaysToggle != null)
                allianceReplaysToggle.isToggled = false;
        }
        // The resume mark is good for one opening; left set, the next ordinary opening would skip
        // its request.
        context.Session.Memory.Replays.IsResume = false;
        ShowTabs();
        bindings.Listen<RecentMatchesEvent>(OnGetRecentMatches);
        Toggled(recentReplaysToggle, OnRecentReplaysToggle);
        Toggled(allianceReplaysToggle, OnAllianceReplaysToggle);
        Toggled(featuredReplaysToggle, OnFeaturedReplaysToggle);
        if (allianceClickCatcher is { } catcher)
        {
            Action locked = OnAllianceLocked;
            bindings.Add(() => catcher.OnClick += locked, () => catcher.OnClick -= locked);
        }
        var inAlliance = context.Player.InAlliance;
        var user = context.Player.User;
        // Missing player data or constants count as 0. If both are missing, 0 >= 0 holds and the
        // alliance tab is shown.
        var level = user?.level.Value ?? 0;
        var unlockLevel = context.Player.Data?.constants?.alliance_unlock_lvl ?? 0;
        if (allianceReplaysToggle != null)
            allianceReplaysToggle.interactable = inAlliance;
        // The catcher serves players who could join an alliance but have not. With an unlock level
        // of 10, a level 12 player outside one sees a tab that is not interactable, and a click on
        // it opens the locked popup.
        allianceClickCatcher?.SceneObject.SetActive(!inAlliance && level >= unlockLevel);
        SetTexts();
        foreach (var list in Lists)
            if (list != null)
                list.Enabled = true;
        bindings.Click(exitButton, OnExit);
        var allianceShown = inAlliance || user?.isPreOmega == true || level >= unlockLevel;
        allianceReplaysToggle?.SceneObject.SetActive(allianceShown);
        // The tabs shown stay centred.
        Place(featuredReplaysToggle, allianceShown ? -TAB_STEP : -TAB_STEP / 2);
        Place(recentReplaysToggle, allianceShown ? 0 : TAB_STEP / 2);
    }

    /// <summary>
    /// Distance between the centres of neighbouring tabs: three stand at -270, 0 and 270, two at
    /// -135 and 135. The template uses it too, for the tabs and the click catcher.
    /// </summary>
    private const float TAB_STEP = 270;

    private static void Place(ButtonToggleController? toggle, float x)
    {
        if (toggle?.SceneObject.RectTransform is { } rt)
            rt.AnchoredPosition = new System.Numerics.Vector2(x, rt.AnchoredPosition.Y);
    }

    /// <summary>
    /// Built anew from the fields at each use; entries can be null, so callers check them.
    /// </summary>
    private ListView?[] Lists => [recentListView, allianceListView, featuredListView];

    private void Toggled(ButtonToggleController? toggle, Action onToggled)
    {
        if (toggle != null)
            bindings.Add(() => toggle.onToggled += onToggled, () => toggle.onToggled -= onToggled);
    }

    private void SetTexts()
    {
        if (title != null)
            title.text = ReplayTexts.Get(context.Texts, "replays");
        Label(recentReplaysToggle, "replay_tab_recent");
        Label(allianceReplaysToggle, "alliance");
        Label(featuredReplaysToggle, "shop_section_featured");
        if (noReplayText != null)
            noReplayText.text = ReplayTexts.Get(context.Texts, "replay_empty");
        if (loadingText != null)
            loadingText.text = string.Format(CultureInfo.InvariantCulture, "{0}...", ReplayTexts.Get(context.Texts, "loading"));
    }

    private void Label(ButtonToggleController? toggle, string key)
    {
        if (toggle?.buttonLayerdText is { } label)
            label.text = ReplayTexts.Get(context.Texts, key);
    }

    protected override void Shutdown()
    {
        if (_currencyMenu && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        // Cleared so that a repeated Shutdown cannot lower the count twice.
        _currencyMenu = false;
        ForgetLockedPopup();
        bindings.Clear();
        foreach (var list in Lists)
            if (list != null)
                list.Enabled = false;
        base.Shutdown();
    }

    /// <summary>
    /// Hides all the lists, so results of the previous tab are not seen while the new request is
    /// under way.
    /// </summary>
    private void ShowLoading()
    {
        noReplayText?.SceneObject.SetActive(false);
        loadingText?.SceneObject.SetActive(true);
        foreach (var list in Lists)
            list?.SceneObject.SetActive(false);
    }

    public void OnRecentReplaysToggle() => SwitchTo(MatchesCategory.Recent, new GetRecentMatches());

    public void OnAllianceReplaysToggle() => SwitchTo(MatchesCategory.Alliance, new GetAllianceMatches());

    public void OnFeaturedReplaysToggle()
    {
        SwitchTo(MatchesCategory.Featured, new GetGlobalMatches());
        // Stores the time of the click, not of the answer.
        StoredSettings.Current.SetString(LAST_FEATURED_KEY, FormatTime(Utils.Clock.GetUtcNow().UtcDateTime));
    }

    private void SwitchTo<T>(MatchesCategory category, T ask) where T : IHubRequest
    {
        ShowLoading();
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Requests.Send(ask);
        currentCategory = category;
        ShowTabs();
    }

    private void ShowTabs()
    {
        Paint(recentReplaysToggle, MatchesCategory.Recent);
        Paint(allianceReplaysToggle, MatchesCategory.Alliance);
        Paint(featuredReplaysToggle, MatchesCategory.Featured);
    }

    /// <summary>
    /// Sets both the gold line and the tab colour from currentCategory, so that has to be assigned
    /// before ShowTabs is called.
    /// </summary>
    private void Paint(ButtonToggleController? toggle, MatchesCategory category)
    {
        var on = category == currentCategory;
        tabMarks[(int)category]?.SetActive(on);
        if (toggle?.mainImage is { } image)
            image.Color = on ? Palette.TabActive : Palette.TabIdle;
    }

    /// <summary>Fills the list of the tab selected now, in the server's order; a malformed match is left out.</summary>
    public void OnGetRecentMatches(RecentMatchesEvent e)
    {
        // The same list object is refilled for each answer, so entries of the previous tab do not
        // survive. A null array from the server is treated as empty and ends in the "no replays"
        // line.
        replaysData.Clear();
        var matches = e.replays ?? [];
        foreach (var match in matches)
            if (ReplayMatchReader.FromList(match, e.type, currentCategory) is { } entry)
                replaysData.Add(entry);
        // The other lists are hidden first; the one to show is left out of that loop and activated
        // below.
        var shown = ListOf(currentCategory);
        foreach (var list in Lists)
            if (list != null && list != shown)
                list.SceneObject.SetActive(false);
        if (shown != null)
        {
            shown.SceneObject.SetActive(true);
            shown.SwapItems(replaysData);
        }
        _listed = true;
        loadingText?.SceneObject.SetActive(false);
        noReplayText?.SceneObject.SetActive(replaysData.Count == 0);
    }

    private ListView? ListOf(MatchesCategory category) => category switch
    {
        MatchesCategory.Alliance => allianceListView,
        MatchesCategory.Featured => featuredListView,
        _ => recentListView,
    };

    public void OnAllianceLocked()
    {
        if (context.Screens.Template<AllianceLockedPopupControl>() is not { } template)
            return;
        // Detaches from an earlier popup before its reference is overwritten, so only the newest
        // one can call OnOpenAlliance.
        ForgetLockedPopup();
        var popup = Clone(template, context, usePool: false);
        _allianceLockedPopupControl = popup;
        // ForgetLockedPopup may already have removed this handler when the binding is cleared;
        // removing it a second time has no effect.
        bindings.Add(() => popup.onOpenAlliance += _onOpenAlliance, () => popup.onOpenAlliance -= _onOpenAlliance);
        popup.data = new AllianceLockedPopupControl.Data("alliance_features_locked_replays", true);
        popup.ActivateContent();
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: false, keepCurrent: true);
    }

    private void ForgetLockedPopup()
    {
        if (_allianceLockedPopupControl != null)
            _allianceLockedPopupControl.onOpenAlliance -= _onOpenAlliance;
        _allianceLockedPopupControl = null;
    }

    /// <summary>
    /// Called from the locked popup: lets go of it, then leaves the same way as the exit button.
    /// </summary>
    public void OnOpenAlliance()
    {
        ForgetLockedPopup();
        OnExit();
    }

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    /// <summary>A moment as stored and compared here: UTC, ISO 8601, whole seconds.</summary>
    public static string FormatTime(DateTime utc) => WholeSeconds(utc).ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts off the fraction without rounding, so 12:00:05.9 becomes 12:00:05. The result is marked
    /// UTC without any conversion, so a local time passed in would be wrong by its offset.
    /// </summary>
    public static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);

    /// <summary>An ISO 8601 time read as UTC clock time, at whole seconds; false for any other text.</summary>
    public static bool TryParseTime(string? text, out DateTime utc)
    {
        utc = default;
        // Text without an offset is taken as UTC and text with one is converted: 14:00:00+02:00
        // becomes 12:00:00. On failure utc keeps its default value.
        if (string.IsNullOrEmpty(text) || !DateTime.TryParse(text, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
            return false;
        // Cut to whole seconds as FormatTime does, so a stored time and a parsed one can be
        // compared directly.
        utc = WholeSeconds(parsed);
        return true;
    }
}
