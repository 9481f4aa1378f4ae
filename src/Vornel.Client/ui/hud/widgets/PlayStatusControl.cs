/*
 * Keeps the match clock and the camera banner up to date. Initialize starts a state machine whose
 * Refresh state reads the runner and the camera at each update and writes to the control's
 * widgets. The sudden-death caption takes another way: Refresh starts a wait on the control at the
 * first overtime update, and the control's own Update shows the caption once the wait has passed.
 * Shutdown stops the machine.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The match clock (regulation time left as m:ss, then the overtime left in red, with the sudden-death caption two
/// seconds into overtime) and the banner naming the camera framing whenever the player changes it.
/// </summary>
public class PlayStatusControl : Control
{
    public const string PRE_OVERTIME = "PreOvertime";
    public const string OVERTIME = "Overtime";
    public const string SHOW = "Show";
    public const string SHOW_LOOP = "ShowLoop";

    public TextLabel? time;
    public Image? clock;
    public LayeredTextControl? suddenDeath;
    public StateAnimator? viewNameAnimator;
    public TextLabel? viewName;
    public StateAnimator? animator;
    public SceneObject? timer;
    /// <summary>The frame's backing, shown with the clock: a battle without a time limit shows no empty box.</summary>
    public Image? backing;
    public Color red = new(0.95f, 0.22f, 0.18f);

    private bool _isMission;
    /// <summary>
    /// Starting at ZoomOut means that the default view is not announced when the battle opens, only
    /// a change away from it.
    /// </summary>
    private BaseWorldCamera.ZoomState _lastViewType = BaseWorldCamera.ZoomState.ZoomOut;
    private ContextScheduledMachine<PlayStatusControl>? _machine;

    protected override void Initialize()
    {
        base.Initialize();
        _machine = new ContextScheduledMachine<PlayStatusControl>(this);
        _machine.Start(new Refresh(), true);
        _isMission = context.Battle.PlayingMission;
        if (suddenDeath != null)
            suddenDeath.text = context.Texts.Text("overtime");
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _machine?.Stop();
        _machine = null;
    }

    public void ShowTimer(bool show)
    {
        timer?.SetActive(show);
        if (backing != null)
            backing.Enabled = show;
    }

    /// <summary>Two seconds of game time after it starts, the caption shows; nothing when the widget is hidden.</summary>
    public void ShowSuddenDeathText()
    {
        if (SceneObject.ActiveInHierarchy)
            _suddenDeath.Start(SUDDEN_DEATH_DELAY);
    }

    private const double SUDDEN_DEATH_DELAY = 2.0;
    private GameTimeWait _suddenDeath;

    protected override void Update()
    {
        base.Update();
        if (_suddenDeath.Passed())
            suddenDeath?.SceneObject.SetActive(true);
    }

    private string Text(string key) => context.Texts.Text(key);

    /// <summary>Refreshes the clock and the view name every frame.</summary>
    public class Refresh : ContextState<PlayStatusControl>
    {
        private ScreenContext context => Context.context;

        private readonly System.Text.StringBuilder _clock = new(8);
        /// <summary>
        /// No time of zero or more has -1 seconds, so the first write goes through.
        /// </summary>
        private int _lastSetTime = -1;
        private bool _isOverTime;
        private bool _showSuddenDeath;

        public override Result Update()
        {
            // Without a runner or a match the clock and the banner keep what they last showed.
            // Continue keeps this state running either way.
            if (context.Battle.Runner is { } runner && runner.CurrentMatch != null)
            {
                UpdateTime(runner);
                UpdateViewName();
            }
            return Result.Continue;
        }

        private void Write(System.TimeSpan span)
        {
            // Compares only the seconds part, so the text is rebuilt when the shown second changes
            // and not on each frame. This suits a clock that moves in small steps: 1:30 and 0:30
            // count as equal here.
            if (span.Seconds == _lastSetTime)
                return;
            _lastSetTime = span.Seconds;
            if (Context.time != null)
                Context.time.SetText(Utils.AppendMinuteTimer(_clock.Clear(), span));
        }

        private void Colour(Color color)
        {
            if (Context.time != null)
                Context.time.Color = color;
            if (Context.clock != null)
                Context.clock.Color = color;
        }

        private void UpdateTime(SimulationManager runner)
        {
            var ctrl = Context;
            if (!runner.IsOverTime)
            {
                var t = runner.TimeLeft;
                Colour(Color.White);
                // With 10.4 seconds left the early warning is triggered, and at 0 the overtime
                // animation. This runs at each update in that range, so the triggers are set again
                // and again.
                if (t.TotalSeconds <= 11)
                    ctrl.animator?.SetTrigger(t.TotalSeconds <= 0 ? OVERTIME : PRE_OVERTIME);
                Write(t);
                return;
            }
            // The first overtime update only switches over, and the red clock follows from the
            // next one. In a mission nothing more happens: the clock keeps its last regulation
            // time and colour.
            if (!_isOverTime)
            {
                _isOverTime = true;
                if (ctrl._isMission)
                    return;
                if (!_showSuddenDeath)
                {
                    ctrl.ShowSuddenDeathText();
                    _showSuddenDeath = true;
                }
                // The warning trigger may still be pending from the last seconds, so it is cleared
                // before the overtime one is set; otherwise it could still fire.
                ctrl.animator?.ResetTrigger(PRE_OVERTIME);
                ctrl.animator?.SetTrigger(OVERTIME);
                return;
            }
            if (ctrl._isMission)
                return;
            Write(runner.OvertimeTimeLeft);
            Colour(ctrl.red);
        }

        private void UpdateViewName()
        {
            var ctrl = Context;
            // Returning here leaves the last view untouched, so a view changed during the early
            // steps is announced later if it still differs.
            if (context.Battle.World?.worldCamera is not { } camera || (int)context.Player.NewUserStep <= 2)
                return;
            var status = camera.ZoomStatus;
            var key = status switch
            {
                BaseWorldCamera.ZoomState.Tactical => "view_name_tactical",
                BaseWorldCamera.ZoomState.ZoomIn => "view_name_cinematic",
                BaseWorldCamera.ZoomState.ZoomOut => "view_name_default",
                _ => null,
            };
            // A framing without a name is not recorded either, so going through it and back to the
            // same view shows no banner.
            if (key == null || status == ctrl._lastViewType)
                return;
            ctrl._lastViewType = status;
            if (ctrl.viewName != null)
                ctrl.viewName.Text = ctrl.Text(key);
            if (ctrl.viewNameAnimator is { } a)
            {
                // A banner already in ShowLoop starts that state over for the new name, without
                // playing Show again. The graph is checked first because the current state is read
                // from it.
                if (a.HasBoundGraph && a.GetCurrentState(0).Name == SHOW_LOOP)
                    a.Play(SHOW_LOOP, 0, 0);
                else
                    a.Play(SHOW);
            }
        }
    }
}
