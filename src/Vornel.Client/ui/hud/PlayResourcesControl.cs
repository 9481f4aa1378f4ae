/*
 * Shows a player's predicted manpower as segments, a number and a gain rate, polling the
 * prediction and reacting to squad selection. Initialize starts a small state machine: Init waits
 * until fxHelper has been assigned, then Refresh binds its events and redraws from Update.
 * Manpower is kept in raw points and divided by Multiplier wherever whole units are shown or
 * compared. Update and OnUpdateSelectedMp share the selected cost, so the highlight stays right
 * whichever of the two changes first. Numbers supplies ready-made strings for the count.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The manpower bar: one segment per whole unit of the viewed player's predicted manpower (so a play lowers it at
/// once), the number, the gain per minute ("max" when full), a cue when a unit arrives, a repeated cue while full,
/// and the highlight of the segments the chosen squad would cost.
/// </summary>
public class PlayResourcesControl : Control
{
    public const string GAIN_TRIGGER = "GainManpower";
    public const string FULL_BOOL = "FullManPower";
    public const string SCALE_STATE = "mpScale";
    public const string MAX_KEY = "max";
    public const string RATE_KEY = "ressource_mp_max";

    public LayeredTextControl? manPower;
    public TextLabel? maxManPower;
    public RectTransform? mpRateRect;
    public Image[] mpBars = Array.Empty<Image>();
    public Image? newMP;
    public Sprite? idleBarSprite;
    public Sprite? selectedBarSprite;
    public StateAnimator? animator;
    public PlayControl.FxHelper? fxHelper;
    /// <summary>
    /// Both this and currentMp are in raw points, not in the units drawn on the bar.
    /// </summary>
    public int currentMpMax;
    public int currentMp;

    private ContextScheduledMachine<PlayResourcesControl>? _machine;

    public PredictionManager? prediction => context.Battle.Runner?.Predictions;

    public State? CurrentState => _machine?.GetCurrentState();

    protected override void Initialize()
    {
        base.Initialize();
        _machine = new ContextScheduledMachine<PlayResourcesControl>(this);
        _machine.Start(new Init(), true);
        // The segment objects stay active from here on; Refresh shows or hides a segment through
        // the image's Enabled flag.
        foreach (var bar in mpBars)
            bar.SceneObject.SetActive(true);
    }

    protected override void Shutdown()
    {
        // Stopped while fxHelper is still set; afterwards the references are dropped, and
        // CurrentState answers null.
        _machine?.Stop();
        _machine = null;
        fxHelper = null;
        base.Shutdown();
    }

    /// <summary>
    /// Never below 1, so the divisions by it cannot fail when the constants are missing or hold
    /// zero.
    /// </summary>
    private int Multiplier => Math.Max(1, context.Player.Data?.constants?.mpMultiplier ?? 1);

    private string Text(string key) => context.Texts.Text(key, key);

    /// <summary>Waits for the HUD root to hand over its event hub.</summary>
    public class Init : ContextState<PlayResourcesControl>
    {
        public override Result Update() => Context.fxHelper == null ? Result.Continue : Result.TransitionTo(new Refresh());
    }

    /// <summary>
    /// Parse throws a FormatException on malformed text, and the translation may use no placeholder
    /// beyond {0}, because one argument is supplied.
    /// </summary>
    private System.Text.CompositeFormat RateFormat() => System.Text.CompositeFormat.Parse(Text(RATE_KEY));

    /// <summary>
    /// Invariant upper casing gives "MAX" for "max" under any system language, including those with
    /// a dotted capital I.
    /// </summary>
    private string FullText() => Text(MAX_KEY).ToUpperInvariant();

    /// <summary>The gain and the full texts laid out once (a gain of four digits at most), so that the battle's changes
    /// between them grow nothing.</summary>
    public void WarmUp()
    {
        if (maxManPower != null)
            PlayControl.WarmText(maxManPower,
                string.Format(CultureInfo.InvariantCulture, RateFormat(), 9999), FullText());
    }

    public class Refresh : ContextState<PlayResourcesControl>
    {
        private int _previousVisualMp;
        /// <summary>
        /// No real gain is expected to equal -1, so the first update below the maximum writes the
        /// rate, even a rate of 0. The full branch sets it back to -1 so that the rate replaces the
        /// full text after manpower is spent.
        /// </summary>
        private int _lastMpPerMinute = -1;
        // The gain's text is written into a builder from a format parsed once, and the full one is made once.
        private readonly System.Text.StringBuilder _rate = new(16);
        private System.Text.CompositeFormat? _rateFormat;
        private string _full = "";
        private float maxMPSoundCoolDown;
        private int _selectedMp;
        private PlayResourcesControl? _bar;

        public int selectedMp => _selectedMp;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _bar = Context;
            // The helper is captured in a local, so the unsubscribing half acts on the same object
            // as the subscribing half, even if the field has changed since.
            if (_bar.fxHelper is { } helper)
                bindings.Add(() => helper.missingManPower += OnMissingManPower, () => helper.missingManPower -= OnMissingManPower);
            bindings.On(static e => ref e.onUpdateSelectedMp, OnUpdateSelectedMp);
            var max = _bar.context.Player.Data?.constants?.mpMax ?? 0;
            if (_bar.maxManPower != null)
                _bar.maxManPower.Text = string.Format(CultureInfo.InvariantCulture, _bar.Text(MAX_KEY) + "{0}", max / _bar.Multiplier);
            // Starting from the present amount keeps manpower the player already has from counting
            // as a gain in the first Update. Without a prediction it starts at 0.
            _bar.currentMp = _bar.prediction?.Manpower ?? 0;
            _bar.currentMpMax = max;
            _rateFormat = _bar.RateFormat();
            _full = _bar.FullText();
        }

        private void OnMissingManPower()
        {
        }

        public override Result Update()
        {
            var bar = Context;
            // Leaves currentMp untouched while the bar is hidden, so units gained meanwhile are
            // noticed as one gain when it is shown again.
            if (bar == null || !bar.SceneObject.ActiveInHierarchy || bar.prediction is not { } prediction)
                return Result.Continue;
            var multiplier = bar.Multiplier;
            // Must be read before currentMp is overwritten below. The comparison is in whole
            // units: with a multiplier of 100, going from 350 to 399 stays at 3 and is silent,
            // while 400 gives 4 and plays the cue.
            var prev = bar.currentMp / multiplier;
            var mp = prediction.Manpower;
            if (mp / multiplier > prev)
            {
                UI.PlayUISound(bar.context.Effects.Sounds?.guiManPowerIncreased);
                bar.animator?.SetTrigger(GAIN_TRIGGER);
            }
            bar.currentMp = mp;
            var level = mp / multiplier;
            var changed = false;
            if (level != _previousVisualMp)
            {
                _previousVisualMp = level;
                if (bar.manPower != null)
                    bar.manPower.text = Numbers.Of(level);
                changed = true;
            }
            // Checked on every pass because the level can move while the selection stands still.
            // The marker takes the selected sprite when the chosen cost equals exactly what the
            // player has.
            if (bar.newMP != null)
                bar.newMP.Sprite = level == _selectedMp ? bar.selectedBarSprite : bar.idleBarSprite;
            var max = bar.context.Player.Data?.constants?.mpMax ?? 0;
            if (mp < max)
            {
                bar.animator?.SetBool(FULL_BOOL, false);
                var ticksPerSecond = bar.context.Player.Data?.constants?.ticksPerSecond ?? 0;
                // Multiplying before the integer division keeps small gains: 2 per tick at 10
                // ticks per second with a multiplier of 100 gives 1200 / 100 = 12, whereas
                // dividing the 2 first would give 0.
                var rate = prediction.ManpowerPerTick * ticksPerSecond * 60 / multiplier;
                if (rate != _lastMpPerMinute)
                {
                    if (bar.maxManPower != null)
                        bar.maxManPower.SetText(_rate.Clear().AppendFormat(CultureInfo.InvariantCulture, _rateFormat!, rate));
                    bar.animator?.Play(SCALE_STATE, 0, 0f);
                    _lastMpPerMinute = rate;
                }
            }
            else
            {
                // The time grows only while the bar is full, so the cue first sounds after more
                // than a second of that and then repeats at about the same interval.
                if (maxMPSoundCoolDown > 1f)
                {
                    maxMPSoundCoolDown = 0f;
                    UI.PlayUISound(bar.context.Effects.Sounds?.gui12ManPower);
                }
                // Tied to a change of level so that the text is not set again on each pass while
                // the bar stays full.
                if (changed && bar.maxManPower != null)
                    bar.maxManPower.Text = _full;
                _lastMpPerMinute = -1;
                bar.animator?.SetBool(FULL_BOOL, true);
                maxMPSoundCoolDown += EngineTime.DeltaTime;
            }
            // Level 3 enables indices 0 to 2; a level above the number of segments simply enables
            // them all.
            for (var i = 0; i < bar.mpBars.Length; i++)
                bar.mpBars[i].Enabled = level >= i + 1;
            bar.newMP?.SceneObject.SetActive(level > 0);
            return Result.Continue;
        }

        /// <summary>The chosen squad's cost in units: that many segments highlighted.</summary>
        public void OnUpdateSelectedMp(int n)
        {
            var bar = _bar;
            if (bar == null)
                return;
            // Sprites are set regardless of which segments are enabled: a cost of 4 at level 2
            // marks four, but two are visible. A cost of 0 returns them all to the idle sprite.
            for (var i = 0; i < bar.mpBars.Length; i++)
                bar.mpBars[i].Sprite = n >= 1 && i < n ? bar.selectedBarSprite : bar.idleBarSprite;
            _selectedMp = n;
            if (bar.newMP != null)
                bar.newMP.Sprite = bar.currentMp / bar.Multiplier == n ? bar.selectedBarSprite : bar.idleBarSprite;
        }
    }
}

/// <summary>Decimal texts of small whole numbers made once, so that redrawing a count allocates nothing.</summary>
public static class Numbers
{
    private static readonly string[] _small = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The cast to uint covers both bounds in one test: a negative number becomes a very large one,
    /// misses the table of 0 to 255 and is formatted on the spot.
    /// </summary>
    public static string Of(int n) => (uint)n < (uint)_small.Length ? _small[n] : n.ToString(CultureInfo.InvariantCulture);
}
