/*
 * Connects the current mission's objectives to the rows of the battle HUD. Initialize copies the
 * template's parts into three Row records, subscribes to the objectives the difficulty calls for
 * and listens for the match's end. A change arrives in Changed: a failure is shown on the row at
 * once, while a completion first plays the shared large checkmark, whose finish event leads to
 * OnObjectiveCompleted and then ShowCompleted. Once OnMatchVictory has set _matchOver, completions
 * skip the checkmark. Shutdown drops the finish handler and the objectives before the base class
 * closes.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The battle HUD's list of the run's objectives: the primary always, the secondary from Medium, the tertiary on
/// Hard. A completion shows the large checkmark once per row, then the row turns green; a failure greys it; at the
/// match's end every row shows its final state at once. With no mission current it shows nothing.
/// </summary>
public partial class MissionObjectivesControl : Control
{
    /// <summary>
    /// Both strings serve as trigger, state and clip names in the template's graphs, so Trigger
    /// works only while the graphs declare the same names.
    /// </summary>
    public const string COMPLETED = "ObjectiveCompleted";
    public const string FAILED = "ObjectiveFailed";

    /// <summary>
    /// The optional rows are switched on and off as whole objects through these rects. The primary
    /// row has none, and Initialize hides its text instead.
    /// </summary>
    public RectTransform? secondaryRect;
    public RectTransform? tertiaryRect;
    public LayeredTextControl? primaryObjectiveText;
    public LayeredTextControl? secondaryObjectiveText;
    public LayeredTextControl? tertiaryObjectiveText;
    public Image? primaryCheckmark;
    public Image? secondaryCheckmark;
    public Image? tertiaryCheckmark;
    public Image? primaryFailed;
    public Image? secondaryFailed;
    public Image? tertiaryFailed;
    public RectTransform? bigCheckmarkRect;
    public OnAnimFinishedEvent? OnObjCompletedFinished;
    public StateAnimator? bigCheckmarkAnimator;
    public StateAnimator? primaryAnimator;
    public StateAnimator? secondaryAnimator;
    public StateAnimator? tertiaryAnimator;
    public Color _green = new(0.101960786f, 0.94509804f, 0f, 1f);

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>One row: its objective, parts, looked-up text and what has been shown.</summary>
    private sealed class Row
    {
        public MissionObjective? objective;
        public LayeredTextControl? text;
        public Image? checkmark;
        public Image? failed;
        public StateAnimator? animator;
        public string label = "";
        public bool showProgress;
        /// <summary>
        /// Set when the row turns green, not when the large checkmark starts, so it is still false
        /// while the checkmark plays.
        /// </summary>
        public bool completeShown;
        /// <summary>
        /// Keeps the dimming animation from starting again when a failed objective reports further
        /// changes.
        /// </summary>
        public bool failedPlayed;
        public Action? onChanged;
        /// <summary>
        /// The numbers last written to the counter; the minimum value stands for nothing written
        /// yet.
        /// </summary>
        public int shownValue = int.MinValue;
        public int shownTarget = int.MinValue;
    }

    private readonly Row _primary = new();
    private readonly Row _secondary = new();
    private readonly Row _tertiary = new();
    private MissionData.Difficulty _difficulty;
    private bool _matchOver;
    /// <summary>
    /// The event object that was subscribed to, kept so that Shutdown unsubscribes from that same
    /// object even if the public field has changed.
    /// </summary>
    private OnAnimFinishedEvent? _finished;
    private readonly Action<Sim.MatchVictoryEvent> _onVictory;
    private readonly Action<StateInfo, int> _onBigFinished;

    public MissionObjectivesControl()
    {
        // The handlers are created once here, so subscribing and unsubscribing use the same
        // delegates.
        _onVictory = OnMatchVictory;
        _onBigFinished = OnObjectiveCompleted;
        _primary.onChanged = OnPrimaryChanged;
        _secondary.onChanged = OnSecondaryChanged;
        _tertiary.onChanged = OnTertiaryChanged;
    }

    public bool matchOver => _matchOver;

    protected override void Initialize()
    {
        base.Initialize();
        _primary.text = primaryObjectiveText;
        _primary.checkmark = primaryCheckmark;
        _primary.failed = primaryFailed;
        _primary.animator = primaryAnimator;
        _secondary.text = secondaryObjectiveText;
        _secondary.checkmark = secondaryCheckmark;
        _secondary.failed = secondaryFailed;
        _secondary.animator = secondaryAnimator;
        _tertiary.text = tertiaryObjectiveText;
        _tertiary.checkmark = tertiaryCheckmark;
        _tertiary.failed = tertiaryFailed;
        _tertiary.animator = tertiaryAnimator;
        // Clears what an earlier run left behind. A completeShown still set would make
        // ShowCompleted return at once, and a row without an objective is skipped by the handlers.
        foreach (var row in Rows)
        {
            Show(row.checkmark, false);
            Show(row.failed, false);
            row.completeShown = row.failedPlayed = false;
            row.objective = null;
        }
        secondaryRect?.SceneObject.SetActive(false);
        tertiaryRect?.SceneObject.SetActive(false);
        bigCheckmarkRect?.SceneObject.SetActive(false);
        _matchOver = false;
        // Inside this block the name context means the mission's context and hides the control's
        // own member, which SetUp uses for its texts.
        if (Context is { } context)
        {
            _difficulty = context.difficultyLevel;
            SetUp(_primary, context.easyDifficulty, "primary", context.uid);
            // The levels are compared by order, so Hard passes both tests and gets three rows,
            // while Medium gets two.
            if (_difficulty >= MissionData.Difficulty.Medium)
                SetUp(_secondary, context.mediumDifficulty, "secondary", context.uid, secondaryRect);
            if (_difficulty >= MissionData.Difficulty.Hard)
                SetUp(_tertiary, context.hardDifficulty, "third", context.uid, tertiaryRect);
        }
        else
        {
            primaryObjectiveText?.SceneObject.SetActive(false);
        }
        _finished = OnObjCompletedFinished;
        if (_finished != null)
            _finished.onAnimFinished += _onBigFinished;
        bindings.On(static e => ref e.onMatchVictory, _onVictory);
    }

    protected override void Shutdown()
    {
        if (_finished != null)
            _finished.onAnimFinished -= _onBigFinished;
        _finished = null;
        // The objectives' subscriptions are the bindings'; the rows forget them, whether or not the mission is still current.
        foreach (var row in Rows)
            row.objective = null;
        // The base class closes last, after the rows have let go of their objectives; a change
        // that still arrived would find null in Changed and do nothing.
        base.Shutdown();
    }

    /// <summary>
    /// Looked up anew on each use, and null as soon as a link of the chain is missing, so callers
    /// have to test it each time.
    /// </summary>
    private MissionContext? Context => context.Flow.Missions?.CurrentMission?.missionContext;

    private IEnumerable<Row> Rows
    {
        get
        {
            yield return _primary;
            yield return _secondary;
            yield return _tertiary;
        }
    }

    /// <summary>
    /// The suffix selects the text: uid "x" with "third" looks up "missions_x_third_objective". The
    /// primary row passes no rect because it has no object to switch on.
    /// </summary>
    private void SetUp(Row row, MissionObjective objective, string suffix, string? uid, RectTransform? rect = null)
    {
        rect?.SceneObject.SetActive(true);
        row.text?.SceneObject.SetActive(true);
        row.objective = objective;
        bindings.Add(() => objective.Changed += row.onChanged, () => objective.Changed -= row.onChanged);
        row.label = context.Texts.Text($"missions_{uid}_{suffix}_objective");
        // A counter needs a target of at least 2. A target of 1 shows the bare label, while value
        // 2 of 5 gives the label followed by "(2/5)".
        row.showProgress = objective.Target >= 2 && objective.ShowProgress;
        // The row is already subscribed here, so its marks and animations work even without a
        // text.
        if (row.text == null)
            return;
        row.text.topColor = Color.White;
        row.text.text = row.showProgress ? Progress(row, objective.Value, objective.Target) : row.label;
    }

    // The counter's text is written only when the shown numbers change.
    private static string Progress(Row row, int value, int target)
    {
        row.shownValue = value;
        row.shownTarget = target;
        return $"{row.label} ({value}/{target})";
    }

    public void OnPrimaryChanged() => Changed(_primary);
    public void OnSecondaryChanged() => Changed(_secondary);
    public void OnTertiaryChanged() => Changed(_tertiary);

    private void Changed(Row row)
    {
        var o = row.objective;
        if (o == null)
            return;
        // The row stays white for now; OnObjectiveCompleted turns it green when the checkmark has
        // played. After the match that step is skipped and the row changes directly.
        if (o.State == MissionObjective.ObjectiveState.Completed)
        {
            if (_matchOver)
            {
                ShowCompleted(row);
            }
            else if (!row.completeShown)
            {
                // The object rests inactive between completions, so it is switched on before its
                // trigger is set.
                bigCheckmarkRect?.SceneObject.SetActive(true);
                UI.PlayUISound(static s => s.guiMisisonSuccess);
                Trigger(bigCheckmarkAnimator, COMPLETED);
            }
        }
        else if (o.State == MissionObjective.ObjectiveState.Failed)
        {
            ShowFailed(row);
        }
        if (row.showProgress && row.text != null)
        {
            // Capped at the target, so 7 of 5 reads "(5/5)" and further progress beyond the target
            // does not rewrite the text.
            var value = Math.Min(o.Value, o.Target);
            if (value != row.shownValue || o.Target != row.shownTarget)
                row.text.text = Progress(row, value, o.Target);
        }
    }

    /// <summary>
    /// Reached from Changed, OnMatchVictory and OnObjectiveCompleted, often for rows that are
    /// already green; the flag makes the repeats harmless and the pulse play once.
    /// </summary>
    private void ShowCompleted(Row row)
    {
        if (row.completeShown)
            return;
        Show(row.checkmark, true);
        if (row.text != null)
            row.text.topColor = _green;
        Trigger(row.animator, COMPLETED);
        row.completeShown = true;
    }

    /// <summary>
    /// Colour and marks are set again on every call, and the checkmark is hidden so that a failure
    /// replaces an earlier completion. The animation alone is limited to one run.
    /// </summary>
    private static void ShowFailed(Row row)
    {
        Show(row.failed, true);
        Show(row.checkmark, false);
        if (row.text != null)
            row.text.topColor = Grey;
        if (!row.failedPlayed)
            Trigger(row.animator, FAILED);
        row.failedPlayed = true;
    }

    public void OnMatchVictory(Sim.MatchVictoryEvent ev)
    {
        // Set before the rows are visited, so later changes take the direct way. The sweep below
        // also finishes a row whose large checkmark is cut off here before its finish event.
        _matchOver = true;
        bigCheckmarkRect?.SceneObject.SetActive(false);
        if (Context == null)
            return;
        foreach (var row in Rows)
        {
            if (row.objective is not { } o)
                continue;
            if (o.State == MissionObjective.ObjectiveState.Completed)
                ShowCompleted(row);
            else if (o.State == MissionObjective.ObjectiveState.Failed)
                ShowFailed(row);
        }
    }

    /// <summary>The large checkmark has played: it goes, and every completed row turns green.</summary>
    public void OnObjectiveCompleted(StateInfo state, int layer)
    {
        bigCheckmarkRect?.SceneObject.SetActive(false);
        // A second objective completed while the checkmark played leaves its trigger pending,
        // since that state has no transition for it. Without the reset it would start the
        // animation the next time; the loop below already turns both rows green.
        bigCheckmarkAnimator?.ResetTrigger(COMPLETED);
        foreach (var row in Rows)
            if (row.objective is { State: MissionObjective.ObjectiveState.Completed })
                ShowCompleted(row);
    }

    private static void Show(Image? image, bool shown) => image?.SceneObject.SetActive(shown);

    private static void Trigger(StateAnimator? animator, string trigger)
    {
        // The pattern also fails on null, so a missing, destroyed or unbound animator is passed
        // over and the row keeps its colours and marks without the animation.
        if (animator is { IsDestroyed: false, HasBoundGraph: true })
            animator.SetTrigger(trigger);
    }
}
