/*
 * Runs the goals popup: it fills the two lists, switches the tabs and keeps the countdown going.
 * Initialize hooks up the buttons and observers, starts the timer state and builds both lists
 * once; after that a change in the player's achievements or goals rebuilds the list concerned.
 * UpdateAchievements takes its open tiers from Candidates and adds the finished families and the
 * 2v2 row, while UpdateDailyGoals puts unclaimed goals before claimed ones. Both hand Data objects
 * to the list views, whose rows draw themselves. Shutdown stops the timer and disables the lists.
 */
using System.Globalization;
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The daily goals and the achievements on two tabs: the day's goals with their countdown, and one row per
/// achievement family (the tier worked on) followed by the families completed. Building the lists marks the
/// achievements seen on the server and the day's goals seen on this device.
/// </summary>
public partial class AchievementsDailyGoalsControl : Control
{
    public LayeredTextControl? title, achievementToggleText, dailyGoalsToggleText;
    public Image? topLeftIcon, achievementTabAlertIcon;
    public ButtonsToggleController? toggles;
    public ButtonController? closeButton, googlePlayButton, gameCenterButton;
    public SceneObject? achievementsContent, dailyGoalsContent;
    public ListView? achievementsListView, dailyGoalsListView;
    public TextLabel? timerText;

    /// <summary>
    /// The countdown's text format. It is empty until Initialize reads it, and the timer state
    /// writes nothing while it is empty.
    /// </summary>
    private string _goalTimer = "";
    private ContextScheduledMachine<AchievementsDailyGoalsControl>? _machine;
    private readonly HomeCountdown _countdown = new();

    protected override void Initialize()
    {
        base.Initialize();
        // CurrencyMenu is a counter, not a switch, so the increase is registered together with the
        // decrease that undoes it; one without the other would leave the count off.
        if (context.Screens.HubOverlay is { } overlay)
            bindings.Add(() => overlay.CurrencyMenu++, () => overlay.CurrencyMenu--);
        SetLists(true);
        if (title != null)
            title.text = HomeText.Get(context.Texts, "your_goals");
        if (achievementToggleText != null)
            achievementToggleText.text = HomeText.Get(context.Texts, "milestones");
        if (dailyGoalsToggleText != null)
            dailyGoalsToggleText.text = HomeText.Get(context.Texts, "daily_goals");
        // The observers are tied to the lists of the user present now; with no user the popup
        // opens without them and both updates below return early.
        if (context.Player.User is { } user)
        {
            bindings.Observe(user.achievements, OnAchievementsChange);
            bindings.Observe(user.dailygoals.goals, OnDailyGoalsChange);
        }
        if (toggles != null)
            bindings.Add(() => toggles.OnChange += OnToggleChanged, () => toggles.OnChange -= OnToggleChanged);
        // Called by hand so that the pages, title and icon agree with the tab that the template
        // preselects.
        OnToggleChanged(0);
        bindings.Click(closeButton, OnClose);
        bindings.Click(googlePlayButton, OnGooglePlayButton);
        googlePlayButton?.SceneObject.SetActive(context.Connection.SignedInWithAccount);
        // Read before the machine starts, since its state needs the format.
        _goalTimer = HomeText.Get(context.Texts, "new_goals_timer_format");
        _countdown.Reset();
        _machine = new ContextScheduledMachine<AchievementsDailyGoalsControl>(this);
        _machine.Start(new UpdateDailyGoalsTimer(), true);
        // The observers only answer to later changes, so the first fill is done here.
        UpdateAchievements();
        UpdateDailyGoals();
    }

    protected override void Shutdown()
    {
        SetLists(false);
        // Stopped before the base shuts down, because the timer state reads this control's context
        // on each update.
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    private void SetLists(bool on)
    {
        if (achievementsListView != null)
            achievementsListView.Enabled = on;
        if (dailyGoalsListView != null)
            dailyGoalsListView.Enabled = on;
    }

    /// <summary>
    /// The index is the tab's place in the toggle group. A value other than 0 or 1 would hide both
    /// pages.
    /// </summary>
    public void OnToggleChanged(int index)
    {
        dailyGoalsContent?.SetActive(index == 0);
        achievementsContent?.SetActive(index == 1);
        if (title != null)
            title.text = HomeText.Get(context.Texts, index == 0 ? "your_goals" : "achievements");
        if (topLeftIcon != null)
        {
            // The two pictures are in different sprite categories, so name and category have to
            // change together.
            if (index == 0)
                UI.GetSpriteAsync("Icon_dailygoals", UI.SpriteCategory.Icon, topLeftIcon);
            else
                UI.GetSpriteAsync("BTN_Achievements", UI.SpriteCategory.Button, topLeftIcon);
        }
    }

    /// <summary>
    /// The kind and place of the change are ignored and the whole list is rebuilt, because one
    /// changed entry can alter which tier stands for its family and how the rows sort.
    /// </summary>
    public void OnAchievementsChange(ObservableListChangeType type, int index) => UpdateAchievements();

    public void OnDailyGoalsChange(ObservableListChangeType type, int index) => UpdateDailyGoals();

    /// <summary>A ratio that sorts: a tier without a threshold counts 0.</summary>
    public static float Ratio(AchievementData a) => a.Threshold <= 0 ? 0 : (float)Progress(a) / a.Threshold;

    /// <summary>The tier's progress; 0 for a league tier whose table row has no threshold to divide by.</summary>
    public static long Progress(AchievementData a)
    {
        // Reading Progress does a calculation that can divide by zero. Only that exception becomes
        // 0; others pass through to the caller.
        try
        {
            return a.Progress;
        }
        catch (DivideByZeroException)
        {
            return 0;
        }
    }

    /// <summary>The tier id "{family}_{level}" with the level in two digits, as older profiles name a tier.</summary>
    public static string TierId(AchievementData a) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", a.Family, a.Level.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>
    /// One candidate per family: its first unclaimed tier the player holds, else its first tier in table order not
    /// claimed; sorted by progress, highest first.
    /// </summary>
    public static List<AchievementData> Candidates(User user, StaticData data, out List<string> claimedUids)
    {
        var unclaimed = new List<string>();
        claimedUids = new List<string>();
        foreach (var a in user.achievements)
        {
            if (a.uid == null)
                continue;
            if (a.claimed.Value)
                claimedUids.Add(a.uid);
            else
                unclaimed.Add(a.uid);
        }
        // Holds the families that already have a row. Add returns false for a family seen before,
        // which keeps it to one row each.
        var families = new HashSet<string>(StringComparer.Ordinal);
        var rows = new List<AchievementData>();
        var table = data.achievements;
        // Runs before the table scan so that a tier the player holds takes its family's place
        // ahead of one merely listed in the table. An id without a table record, or a record
        // without a family, is skipped.
        foreach (var uid in unclaimed)
            if (First(table, uid) is { Family: { } family } record && families.Add(family))
                rows.Add(record);
        if (table != null)
            foreach (var record in table.Values)
            {
                if (record.Family is not { } family || families.Contains(family))
                    continue;
                // A claim may be stored under either form of id, so both are compared: level 2 of
                // family "donation" also matches "donation_02". With level 1 claimed, the scan
                // passes it and takes the next unclaimed tier of that family in the table.
                if (claimedUids.Contains(record.uid ?? "") || claimedUids.Contains(TierId(record)))
                    continue;
                families.Add(family);
                rows.Add(record);
            }
        // Comparing b with a puts the highest ratio first, so 15 of 10 (1.5) comes before 5 of 10
        // (0.5). List.Sort is not stable, so tiers with equal ratios may come out in any order.
        rows.Sort(static (a, b) => Ratio(b).CompareTo(Ratio(a)));
        return rows;
    }

    private static AchievementData? First(IReadOnlyDictionary<string, AchievementData>? table, string uid)
    {
        if (table == null)
            return null;
        // Compares the record's own uid and not the dictionary key, hence the walk through the
        // values.
        foreach (var record in table.Values)
            if (record.uid == uid)
                return record;
        return null;
    }

    public void UpdateAchievements()
    {
        if (context.Player.User is not { } user || context.Player.Data is not { } data)
            return;
        foreach (var a in user.achievements)
        {
            if (a.claimed.Value || a.uid == null || a.seenByUser.Value)
                continue;
            // The local flag is set along with the request, so the next rebuild skips this entry
            // instead of sending the request again.
            a.seenByUser.Value = true;
            context.Requests.Send(new SetAchievementAsSeen(a.uid));
        }
        var candidates = Candidates(user, data, out var claimedUids);
        var rows = new List<AchievementDailyGoalControl.Data>();
        foreach (var record in candidates)
            rows.Add(new AchievementDailyGoalControl.Data { achData = record });
        // The list is sorted by ratio, so testing the first tier is enough: if it falls short, no
        // other tier with a positive threshold has been reached.
        achievementTabAlertIcon?.SceneObject.SetActive(candidates.Count > 0 && Progress(candidates[0]) >= candidates[0].Threshold);
        // Only the last tier of a family, the one with no next tier, gets a completed row. A
        // family with later tiers left is already represented by its candidate.
        foreach (var uid in claimedUids)
            if (First(data.achievements, uid) is { } record && record.GetNext() == null)
                rows.Add(new AchievementDailyGoalControl.Data { achData = record, claimed = true });
        if (!user.M2V2Available)
            rows.Insert(0, new AchievementDailyGoalControl.Data { is2V2Unlock = true });
        // Numbered after the 2v2 row has gone in at the front, since the row's background
        // alternates by this index.
        for (var i = 0; i < rows.Count; i++)
            rows[i].index = i;
        achievementsListView?.SwapItems(rows, false);
    }

    public void UpdateDailyGoals()
    {
        if (context.Player.User is not { } user)
            return;
        var open = new List<AchievementDailyGoalControl.Data>();
        var done = new List<AchievementDailyGoalControl.Data>();
        var goals = user.dailygoals.goals;
        for (var p = 0; p < goals.Count; p++)
        {
            var goal = goals[p];
            var row = new AchievementDailyGoalControl.Data { dailyGoal = goal, index = p, claimed = goal.claimed.Value };
            (goal.claimed.Value ? done : open).Add(row);
        }
        // Only unclaimed goals are sorted, the nearest to completion first; the claimed ones
        // follow in the order of the player's list.
        open.Sort(static (a, b) => b.dailyGoal!.ProgressRatio.CompareTo(a.dailyGoal!.ProgressRatio));
        open.AddRange(done);
        dailyGoalsListView?.SwapItems(open, false);
        var key = SeenKey(user);
        // The key contains the player and the period's end, so a new period starts again from 0.
        // Later rebuilds in the same period stop here, and the event fires once.
        if (StoredSettings.Current.GetInt(key, 0) != 0)
            return;
        // Stored before the event fires, so a listener that reads the marker finds it already set.
        StoredSettings.Current.SetInt(key, 1);
        Utils.Fire(context.Session.Events?.onSetDailyGoalPlayerPref);
    }

    /// <summary>The seen marker of the current goal period: the player and the period's end as the culture's short date.</summary>
    public static string SeenKey(User user) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_SeenDailyGoals_{1}", user.id, user.dailygoals.secondsEndsIn.ToString("d", CultureInfo.CurrentCulture));

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    /// <summary>
    /// Closes like OnClose but without the click sound.
    /// </summary>
    public void OnExit() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    public void OnGooglePlayButton() => PlatformServices.SignIn.ShowAchievementsScreen();

    /// <summary>The countdown to the goals' renewal.</summary>
    public sealed class UpdateDailyGoalsTimer : ContextState<AchievementsDailyGoalsControl>
    {
        public override Result Update()
        {
            var c = Context;
            // The user is read anew on each update, so a changed end time reaches the countdown
            // without restarting the machine.
            if (c.timerText != null && c._goalTimer.Length > 0 && c.context.Player.User is { } user)
                c._countdown.Write(c.timerText, c._goalTimer, Utils.ToTimeSpan(user.dailygoals.secondsEndsIn), false);
            // Returned even when nothing could be written, so the state keeps running and picks up
            // once its conditions hold.
            return Result.Continue;
        }
    }
}
