/*
 * Drives the battle HUD's announcement line and countdown image through a small state machine.
 * Initialize fills in missing materials and starts the machine in Init, which hands over to
 * Listent at the first client tick. Listent then polls the battle clock in Update and handles the
 * overtime and surrender events, writing texts, materials and sprites straight into the control
 * that owns it. The announcements share one text and one animator, so a later message replaces an
 * earlier one. The handlers rely on the owner stored by TransitionIn, so they must not be called
 * before the state is entered.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The banner that announces the phases of a timed battle: the approach of overtime, the last ten seconds of
/// regulation (one figure a second), the start of overtime and a surrender that does not end the match.
/// </summary>
public class PlayAnnouncerControl : Control
{
    /// <summary>
    /// Played by name as a state on both the banner's animator and the countdown's, so each needs a
    /// state called this.
    /// </summary>
    public const string SHOW = "Show";
    /// <summary>
    /// Set as a trigger by OnNearOvertime and reset by TransitionOut, unlike SHOW, which is played
    /// directly.
    /// </summary>
    public const string FOLLOW_UP = "FollowUp";

    public LayeredTextControl? announcementTop;
    public LayeredTextControl? announcement;
    public StateAnimator? animator;
    public StateAnimator? timerAnimator;
    public Image? countdownImage;
    public FontMaterial? beigeMat;
    public FontMaterial? whiteGradient;
    public FontMaterial? blueGradient;
    public FontMaterial? redGradient;
    public FontMaterial? blackGradient;
    public FontMaterial? announcerYellowMat;
    public Image? glowBorders;
    /// <summary>
    /// Its onAnimFinished swaps the near-overtime text for the follow-up message; when it is null
    /// the first text stays until another announcement.
    /// </summary>
    public OnAnimFinishedEvent? onFollowEvent;

    /// <summary>
    /// Null before Initialize and after Shutdown, which is why listening can be null.
    /// </summary>
    private ContextScheduledMachine<PlayAnnouncerControl>? _machine;

    /// <summary>The listening state, once the battle has ticked.</summary>
    public Listent? listening => _machine?.GetCurrentState() as Listent;

    protected override void Initialize()
    {
        base.Initialize();
        // A template built before any font was loaded has its looks found now.
        var white = HudWidgetTemplates.Look(announcement, HudWidgetTemplates.WHITE_LOOK);
        // Materials already assigned are kept; the white look fills just the gaps, and if that
        // look is missing too the field stays null and the announcements leave the text's material
        // as it is.
        beigeMat ??= white;
        whiteGradient ??= white;
        blueGradient ??= white;
        redGradient ??= white;
        blackGradient ??= white;
        announcerYellowMat ??= HudWidgetTemplates.Look(announcement, HudWidgetTemplates.YELLOW_LOOK);
        _machine = new ContextScheduledMachine<PlayAnnouncerControl>(this);
        _machine.Start(new Init(), true);
        FitGlowBorders();
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _machine?.Stop();
        _machine = null;
    }

    /// <summary>
    /// Adapts the glow to screens with a safe-area inset; without an inset, or before the base HUD
    /// has its bounds, the template's layout is left alone.
    /// </summary>
    private void FitGlowBorders()
    {
        if (glowBorders?.RectTransform is not { } rt || context.Screens.Windows?.baseHud is not { } hud || hud.canvasBounds == null)
            return;
        var safe = Screen.SafeArea;
        // The shift depends on the vertical inset alone, while the resizing below happens for an
        // inset on either axis.
        if (safe.Y > 0)
            rt.LocalPosition = new Vector3(0, -40, 0);
        if (safe.X > 0 || safe.Y > 0)
        {
            // Both anchors sit at the centre, so SizeDelta no longer adds to a stretched parent
            // size and has to carry the full canvas size.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
            if (hud.canvas?.SceneObject.RectTransform is { } canvasRect)
                rt.SizeDelta = canvasRect.Rect.Size;
        }
    }

    /// <summary>From 2.1 s on, the announcement is in the overtime yellow.</summary>
    public void SetYellowTextMaterial() => _yellow.Start(YELLOW_DELAY);

    private const double YELLOW_DELAY = 2.1;
    private GameTimeWait _yellow;

    protected override void Update()
    {
        base.Update();
        // This changes the colour and not the words: OnFollowUpEvent swaps the text when the
        // animation reports its end. The two are timed separately, so a change to the animation's
        // length calls for a look at YELLOW_DELAY.
        if (_yellow.Passed() && announcement != null && announcerYellowMat != null)
            announcement.topMaterial = announcerYellowMat;
    }

    private string Text(string key) => context.Texts.Text(key);

    // The countdown's figures by second (1 to 10), their paths made once.
    private static readonly string[] CountdownPaths = Enumerable.Range(0, 11)
        .Select(static s => UI.GetSpritePath(string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}",
            HudWidgetArt.COUNTDOWN, s == 10 ? "" : "0", s), UI.SpriteCategory.Image)).ToArray();

    /// <summary>
    /// Listent builds this once on entry and keeps it; WarmUp lays out the same string, so both
    /// must go on using this method.
    /// </summary>
    private string NearOvertimeText() =>
        string.Format(CultureInfo.InvariantCulture, "<sprite name=Time> {0}", Text("near_overtime"));

    // The figures by second, looked up once: a look-up tries its path's candidates, some 10 KB of strings.
    private readonly Sprite?[] _countdownSprites = new Sprite?[CountdownPaths.Length];

    /// <summary>
    /// The unsigned comparison turns a negative second into a huge number, so one test rejects both
    /// ends: -1 and 11 give null, 10 gives the last figure. A sprite that was not found is not
    /// remembered and is looked up again at the next call.
    /// </summary>
    private Sprite? CountdownSprite(int s) =>
        (uint)s < (uint)_countdownSprites.Length ? _countdownSprites[s] ??= UI.GetSprite(CountdownPaths[s]) : null;

    /// <summary>The battle's announcements laid out once and the countdown's figures made, so that showing them allocates nothing.</summary>
    public void WarmUp()
    {
        // Starts at 1 because UpdateTimer hides the image below one second, so figure 0 is not
        // shown.
        for (var s = 1; s < CountdownPaths.Length; s++)
            CountdownSprite(s);
        if (announcement != null)
            PlayControl.WarmText(announcement, NearOvertimeText(), Text("overtime_announcer"), Text("overtime"));
    }

    /// <summary>Waits for the first simulated tick.</summary>
    public class Init : ContextState<PlayAnnouncerControl>
    {
        private ScreenContext context => Context.context;

        /// <summary>
        /// A missing runner counts as tick 0, so the state keeps waiting until a battle exists and
        /// has ticked.
        /// </summary>
        public override Result Update() =>
            (context.Battle.Runner?.CurrentClientTick ?? 0) < 1 ? Result.Continue : Result.TransitionTo(new Listent());
    }

    /// <summary>Listens for the phases of the battle until the widget is shut down.</summary>
    public class Listent : ContextState<PlayAnnouncerControl>
    {
        private ScreenContext context => Context.context;

        private string Text(string key) => Context.Text(key);

        /// <summary>
        /// Set when the warning has been given, or on entry when its moment has already gone by, so
        /// that it is given at most once.
        /// </summary>
        private bool _hasSentNearOvertimeEvent;
        private bool _hasStartedCountdown;
        /// <summary>
        /// Set by OnVictory; the next Update that gets past the timer check then ends the machine.
        /// </summary>
        private bool _stop;
        /// <summary>
        /// The text OnFollowUpEvent puts up when the first animation ends; OnNearOvertime fills it.
        /// </summary>
        private string _followUpMessage = "";
        private string _nearOvertime = "";
        /// <summary>
        /// The last second shown. Figures change just when the clock drops below it, so each one
        /// sounds and animates once.
        /// </summary>
        private int _currentTimer;
        /// <summary>
        /// Ids of players whose surrender left the match running. OnVictory compares against them
        /// to tell whether a further surrender ended it.
        /// </summary>
        private readonly List<string> _surrenderPlayers = new();

        private PlayAnnouncerControl? _owner;

        public IReadOnlyList<string> surrenderPlayers => _surrenderPlayers;

        public bool hasStartedCountdown => _hasStartedCountdown;

        /// <summary>
        /// True once the remaining ticks, warm-up included, are no more than the warning span. With
        /// a 3600-tick match, 100 ticks of warm-up and a span of 1200, it turns true at tick 2500.
        /// Missing constants or runner count as not yet.
        /// </summary>
        private bool NearOvertimePassed()
        {
            var c = context.Player.Data?.constants;
            var runner = context.Battle.Runner;
            if (c == null || runner == null)
                return false;
            return runner.CurrentClientTick + c.matchNearOvertimeTicks >= c.matchMaxTicks + c.matchWarmupTicks;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _owner = Context;
            _nearOvertime = Context.NearOvertimeText();
            bindings.On(static e => ref e.onMatchOvertime, OnOvertimeStart);
            bindings.On(static e => ref e.onPlayerSurrender, OnPlayerSurrender);
            // The local keeps the same event object for both delegates, so the handler is removed
            // from the object it was added to even if the field changes meanwhile.
            if (_owner.onFollowEvent is { } follow)
                bindings.Add(() => follow.onAnimFinished += OnFollowUpEvent, () => follow.onAnimFinished -= OnFollowUpEvent);
            // Entering late, past the warning's moment, must not announce it as if it were new.
            if (NearOvertimePassed())
                _hasSentNearOvertimeEvent = true;
        }

        public override void TransitionOut()
        {
            // A follow-up trigger still pending would otherwise outlive this state on the owner's
            // animator.
            WorldUtils.ResetTriggerSafe(_owner?.animator, FOLLOW_UP);
            base.TransitionOut();
        }

        public override Result Update()
        {
            var runner = context.Battle.Runner;
            // Battles without a timer skip all clock work, but the event handlers still announce.
            // Missing options do not match this pattern and are treated as timed.
            if (runner?.SimulationContext?.options is { HasTimer: false })
                return Result.Continue;
            if (_stop)
                return Result.Stop;
            if (!_hasSentNearOvertimeEvent && NearOvertimePassed())
            {
                OnNearOvertime();
                return Result.Continue;
            }
            // The summary also goes through UpdateTimer, so that a figure left on screen is hidden
            // once the time is out of range.
            if (_hasStartedCountdown || runner?.IsInSummary == true)
                UpdateTimer();
            else if (runner != null && !runner.IsOverTime && runner.TimeLeft.TotalSeconds < 11)
                StartCountdown();
            return Result.Continue;
        }

        public void OnNearOvertime()
        {
            var owner = _owner!;
            context.Effects.Sound?.PlaySound(context.Effects.Sounds?.gui60SecondsLeft);
            _hasSentNearOvertimeEvent = true;
            if (owner.announcement != null)
            {
                if (owner.beigeMat != null)
                    owner.announcement.topMaterial = owner.beigeMat;
                owner.announcement.text = _nearOvertime;
            }
            owner.animator?.Play(SHOW);
            owner.animator?.SetTrigger(FOLLOW_UP);
            // Stored rather than shown: the near-overtime text stays up until the animation event
            // calls OnFollowUpEvent.
            _followUpMessage = Text("overtime_announcer");
            owner.SetYellowTextMaterial();
        }

        public void StartCountdown()
        {
            _hasStartedCountdown = true;
            // One above the highest figure, so that the first whole second, 10, counts as a drop
            // and is shown.
            _currentTimer = 11;
        }

        public void OnFollowUpEvent(StateInfo state, int layer)
        {
            if (_owner?.announcement != null)
                _owner.announcement.text = _followUpMessage;
        }

        /// <summary>
        /// Shows the whole seconds left. At 10.4 s the figure is 10; at 10.1 s it is still 10 and
        /// nothing is replayed; at 9.9 s it becomes 9 with a new sound. A clock that jumps from 9
        /// to 6 goes straight to 6.
        /// </summary>
        public void UpdateTimer()
        {
            var owner = _owner!;
            var t = context.Battle.Runner?.TimeLeft.TotalSeconds ?? 0;
            // A missing runner reads as 0 s and ends up here too, hiding the image and clearing
            // the flag.
            if (t > 11 || t < 1)
            {
                owner.countdownImage?.SceneObject.SetActive(false);
                _hasStartedCountdown = false;
                return;
            }
            owner.countdownImage?.SceneObject.SetActive(true);
            var s = (int)t;
            if (s >= _currentTimer)
                return;
            _currentTimer = s;
            if (owner.countdownImage != null)
                owner.countdownImage.Sprite = owner.CountdownSprite(s);
            context.Effects.Sound?.PlaySound(context.Effects.Sounds?.guiCountdown);
            owner.timerAnimator?.Play(SHOW, 0, 0);
        }

        public void OnOvertimeStart(MatchOvertimeEvent e)
        {
            var owner = _owner!;
            // While a mission is running, overtime is announced just for the one with this uid; in
            // the others, or with no mission context, the handler leaves everything untouched.
            if (context.Battle.Missions?.CurrentMission is { } mission && mission.missionContext?.uid != "bl005")
                return;
            // The banner takes over from the countdown, so a figure still showing is removed
            // first.
            owner.countdownImage?.SceneObject.SetActive(false);
            _hasStartedCountdown = false;
            if (owner.announcement != null)
            {
                if (owner.announcerYellowMat != null)
                    owner.announcement.topMaterial = owner.announcerYellowMat;
                owner.announcement.text = Text("overtime");
            }
            owner.animator?.Play(SHOW);
        }

        public void OnPlayerSurrender(SurrenderEvent e)
        {
            var owner = _owner!;
            if (e.endsMatch || context.Battle.PlayingMission)
                return;
            // Recorded before any text is chosen, in the same invariant format that OnVictory uses
            // for its look-up.
            _surrenderPlayers.Add(e.playerId.ToString(CultureInfo.InvariantCulture));
            var self = context.Battle.Runner?.Self;
            // The player is tested first because they also belong to their own team. A sender
            // without a known team falls through to the opponent's text.
            var key = e.playerId == self?.id ? "self_surrender"
                : e.player?.team != null && e.player.team == self?.team ? "teammate_surrender"
                : "opponent_surrender_2v2";
            if (owner.announcementTop != null)
                owner.announcementTop.text = "";
            if (owner.announcement != null)
            {
                if (owner.whiteGradient != null)
                    owner.announcement.topMaterial = owner.whiteGradient;
                owner.announcement.text = Text(key);
                if (context.Texts.IsAsianLanguage)
                    Dilate(owner.announcement);
            }
            owner.animator?.Play(SHOW, 0, 0);
        }

        /// <summary>
        /// The victory banner; nothing subscribes it (the HUD root reacts to the victory itself, and wired here it
        /// would mute the interface's sounds under the results).
        /// </summary>
        public void OnVictory(MatchVictoryEvent e)
        {
            var owner = _owner!;
            var runner = context.Battle.Runner;
            _stop = true;
            context.Effects.Sound?.MuteBus("GUI");
            context.Battle.World?.CancelUnitsSprintFX();
            if (owner.announcementTop != null)
                owner.announcementTop.text = Text("announcement_tie_top");
            var players = runner?.players ?? [];
            var selfSurrendered = false;
            Team? lastTeam = null;
            var bySurrender = false;
            foreach (var p in players)
            {
                if (!p.surrendered)
                    continue;
                selfSurrendered |= p.userId != null && p.userId == context.Player.User?.id;
                lastTeam = p.team;
                // True when some surrendered player was not recorded earlier. If player 3 gave up
                // and was recorded, and then player 4 ends the match by surrendering, 4 is not in
                // the list and the result counts as a surrender; with 3 alone it does not.
                bySurrender |= !_surrenderPlayers.Contains(p.id.ToString(CultureInfo.InvariantCulture));
            }
            // Holds when nobody on the last surrendered player's team is still playing; one-on-one
            // matches are excluded and use the singular text.
            var wholeTeam = lastTeam != null && runner?.Mode != Simulation.Mode.M1v1 && players.All(p => p.team != lastTeam || p.surrendered);
            var self = runner?.Self;
            var winner = e.winner;
            // A failed mission counts as a loss whatever winner the event names, so the opposing
            // team is put in its place.
            if (context.Battle.Missions is { CurrentMission: not null, missionWasFailed: true } && self?.team is { } own)
                winner = own.id == Team.TeamId.TeamA ? Team.TeamId.TeamB : Team.TeamId.TeamA;
            var sounds = context.Effects.Sounds;
            // A tie leaves here with its sound and the top line; the main text and the animation
            // are not touched.
            if (winner == Team.TeamId.None)
            {
                context.Effects.Sound?.PlaySound(sounds?.tieStigner);
                return;
            }
            FontMaterial? material;
            string text;
            // With no known own player or team this is false and the losing branch runs; when it
            // is true, self cannot be null, so its faction can be read directly.
            if (winner == self?.team?.id)
            {
                context.Effects.Sound?.PlaySound(sounds?.winStigner);
                if (bySurrender)
                    (material, text) = (owner.whiteGradient, Text(wholeTeam ? "opponent_surrender_2v2_all" : "opponent_surrender"));
                else
                    (material, text) = FactionText(self.faction);
            }
            else
            {
                context.Effects.Sound?.PlaySound(sounds?.loseStigner);
                if (context.Battle.Missions is { CurrentMission: not null, wasSurrenderedBeforeEnd: false } missions)
                    (material, text) = missions.missionWasFailed
                        ? (owner.redGradient, Text("mission_failed_announcer"))
                        : (owner.whiteGradient, Text("mission_time_out"));
                else if (bySurrender)
                    (material, text) = (owner.whiteGradient, Text(selfSurrendered ? "self_surrender" : "teammate_surrender"));
                else
                    (material, text) = FactionText(runner?.Opponent?.faction);
            }
            if (owner.announcement != null)
            {
                if (material != null)
                    owner.announcement.topMaterial = material;
                owner.announcement.text = text;
                if (context.Texts.IsAsianLanguage)
                    Dilate(owner.announcement);
            }
            owner.animator?.Play(SHOW, 0, 0);
        }

        /// <summary>The text's own copy of its material takes the dilation, not the shared preset.</summary>
        private static void Dilate(LayeredTextControl text)
        {
            // The value is set outright and not added, so cloning a material that is already
            // dilated does not thicken the text further.
            var material = text.topMaterial.Clone();
            material.FaceDilate = 0.08f;
            text.topMaterial = material;
        }

        /// <summary>
        /// The faction goes into both the text key and the icon name: "red" gives red_announcer_win
        /// and icon_faction_red. The Russian text goes without the icon, and a faction other than
        /// blue or red, or none, gets the black material.
        /// </summary>
        private (FontMaterial?, string) FactionText(string? faction)
        {
            var owner = _owner!;
            var win = Text(string.Format(CultureInfo.InvariantCulture, "{0}_announcer_win", faction));
            var text = context.Texts.Locale == "ru" ? win : string.Format(CultureInfo.InvariantCulture, "<sprite name=icon_faction_{0}>{1}", faction, win);
            var material = faction switch
            {
                "blue" => owner.blueGradient,
                "red" => owner.redGradient,
                _ => owner.blackGradient,
            };
            return (material, text);
        }
    }
}
