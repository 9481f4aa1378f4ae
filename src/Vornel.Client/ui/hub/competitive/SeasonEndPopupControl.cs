/*
 * Shows the result of a finished season and lets the player claim its box. Initialize prepares the
 * counter, bar and sequence, then calls OnUpdateUI, which computes tokens and reward level, writes
 * the texts and starts the sequence. Update advances that sequence, which reads _tokens and
 * _rewardLevel from the popup, moves the tokens into the bar, brings in the button and finally
 * sets _sequenceFinished. Until then OnClaim ignores taps. The hub overlay is hidden for the
 * popup's lifetime and released in Shutdown.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The season is over: the reward level its tokens reached, the token counter draining into the level's bar, then
/// the claim of the season box, which the server opens into the box scene.
/// </summary>
public partial class SeasonEndPopupControl : ObjectControl
{
    /// <summary>Without a token arriving for this long the drain ends at once, so that the claim is never held back.</summary>
    public const long TOKEN_SILENCE_MS = 3000;

    public HubOverlayEliteControl? tokensControl;
    public LayeredTextControl? title, claimRewardText, rewardName, rangeText, rewardLevelText, claimButtonText;
    public LayeredTextControl? rewardBoxLevel, smlRewardBoxLevel, yourRewardText;
    public Image? rewardImage, rewardSmlImage;
    public Slider? rewardProgressSlider;
    public TweenerButtonController? claimButton;
    public StateAnimator? animator;

    private long _tokens;
    private int _rewardLevel;
    private bool _sequenceFinished;
    private AnimationSequence? _sequence;
    /// <summary>
    /// The overlay whose Hide count this popup raised. It is remembered so that Shutdown lowers the
    /// same one, and just once, even if the current overlay has changed.
    /// </summary>
    private HubOverlayControl? _hidden;

    public bool sequenceFinished => _sequenceFinished;
    public int rewardLevel => _rewardLevel;

    protected override void Initialize()
    {
        base.Initialize();
        var prev = context.Player.User?.legendTokenPrev ?? 0;
        if (tokensControl != null)
        {
            tokensControl.SetValueInitialize(prev);
            tokensControl.content?.SetActive(true);
        }
        bindings.Tap(claimButton, OnClaim);
        animator?.SetTrigger("Start");
        if (rewardProgressSlider != null)
        {
            rewardProgressSlider.MinValue = 0;
            rewardProgressSlider.MaxValue = 1;
            rewardProgressSlider.Value = 0;
        }
        // Created before OnUpdateUI is called below, because that method starts it once tokens and
        // level are known.
        _sequence = new AnimationSequence(this);
        _sequenceFinished = false;
        if (context.Screens.HubOverlay is { } overlay)
        {
            // Hide is a count and not a flag, so several holders can overlap; each has to give
            // back its own 1.
            overlay.Hide += 1;
            _hidden = overlay;
        }
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        if (_hidden is { } overlay)
            overlay.Hide -= 1;
        _hidden = null;
        tokensControl?.ManualShutdown();
        bindings.Clear();
        _sequence?.Stop();
        _sequence = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        Set(title, "season_reward");
        Set(claimRewardText, "claim_season_reward");
        var constants = context.Player.Data?.constants;
        // The previous season's tokens, not the running total that SeasonRewardInfoControl reads.
        _tokens = context.Player.User?.legendTokenPrev ?? 0;
        _rewardLevel = SeasonRewardsControl.GetSeasonRewardLevel(_tokens, constants);
        var level = _rewardLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rewardBoxLevel != null)
            rewardBoxLevel.text = level;
        if (smlRewardBoxLevel != null)
            smlRewardBoxLevel.text = level;
        if (rewardName != null)
            rewardName.text = CompetitivePopups.Format(context.Texts, "season_reward_name", _rewardLevel);
        Set(yourRewardText, "your_reward");
        if (rangeText != null)
            rangeText.text = SeasonRewardsControl.GetSeasonRewardRange(_rewardLevel, constants);
        if (rewardLevelText != null)
            rewardLevelText.text = CompetitivePopups.Format(context.Texts, "level_number_short", _rewardLevel);
        Set(claimButtonText, "daily_reward_claim");
        // OnUpdateUI can run again on a refresh; the check keeps a running sequence from being
        // started a second time.
        if (_sequence is { IsStarted: false } sequence)
            sequence.Start();
    }

    private void Set(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = context.Texts.Text(key);
    }

    protected override void Update() => _sequence?.Update();

    public void OnClaim()
    {
        if (!_sequenceFinished)
            return;
        var user = context.Player.User;
        var data = context.Player.Data;
        // The request needs a reward level above 0, a box id on the user and a pack with that id.
        // If one is missing, the tap only closes the popup.
        if (user != null && SeasonRewardsControl.GetSeasonRewardLevel(user.legendTokenPrev, data?.constants) > 0 &&
            user.legendBox is { } box && data?.packs?.GetValueOrDefault(box) is { } pack)
        {
            context.Requests.Send(new OpenPack(Pack: pack.uid, Slot: null, Type: "LEGEND", Cost: 0));
            context.Screens.FadeToOpaque(0.2f);
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        OnClose();
    }

    public void OnClose() => CompetitivePopups.Close(this);

    /// <summary>The drain of the tokens into the bar, then the switch to the claim button.</summary>
    public sealed class AnimationSequence : Sequence
    {
        public readonly SeasonEndPopupControl popup;
        private long _timerCompleteAt;

        public AnimationSequence(SeasonEndPopupControl popup)
            : base(nameof(AnimationSequence))
        {
            this.popup = popup;
        }

        public StateAnimator? animator => popup.animator;

        /// <summary>
        /// Stores an absolute deadline in epoch milliseconds: 0.2 seconds becomes now plus 200. It
        /// does not block; Content yields until TimeIsReached.
        /// </summary>
        public void WaitForTime(float seconds) => _timerCompleteAt = Utils.NowEpochMs + (int)(seconds * 1000);

        /// <summary>
        /// A deadline of 0 means no wait was ever set, and that never counts as reached.
        /// </summary>
        public bool TimeIsReached => _timerCompleteAt > 0 && Utils.NowEpochMs >= _timerCompleteAt;

        protected override IEnumerable<Status> Content()
        {
            var p = popup;
            // The box finishes popping in before the tokens leave the counter.
            while (WorldUtils.IsPlaying(animator, "Start", 0))
                yield return Status.Running;
            // With no tokens the drain is skipped, and the button still comes in after the short
            // pause below.
            if (p._tokens > 0)
            {
                // Twelve tokens carry the count between them; under twelve, one token each.
                var perToken = (int)Math.Max(1, p._tokens / 12);
                // Integer division decides the number of flights: 7 tokens give 7 of 1, 23 give 23
                // of 1, and 100 give 12 of 8. In the last case 96 are carried and 4 remain for the
                // final tween to 0.
                var count = (int)(p._tokens / perToken);
                var steps = 0;
                var bar = new SliderTweener(p.rewardProgressSlider, 0);
                var counter = new LayerdTextTweener(p.tokensControl?.tokensCount, p._tokens);
                var target = SeasonRewardsControl.GetNextRewardTargetPerLevel(p._rewardLevel, p.context.Player.Data?.constants);
                // Starts at launch time, so the silence limit also covers an effect from which no
                // token arrives.
                var lastArrival = Utils.NowEpochMs;
                // Runs once per landed token. With 100 tokens, 8 per flight and a target of 120,
                // the third arrival sets the counter to 76 and the bar to 24 / 120 = 0.2. The
                // float cast avoids integer division, and a target of 0 fills the bar instead of
                // dividing by it.
                void OnReceive(int _)
                {
                    steps++;
                    lastArrival = Utils.NowEpochMs;
                    counter.TweenTo(p._tokens - (long)steps * perToken, 0.1);
                    bar.TweenTo(target == 0 ? 1f : Math.Clamp((float)steps * perToken / target, 0f, 1f), 0.1);
                    UI.PlayUISound(static s => s.menuUIGoldIncrement);
                }
                var start = p.tokensControl?.icon?.Position ?? System.Numerics.Vector3.Zero;
                p.context.Effects.Fx?.CashedEliteTokens(count, start, FxTarget.ELITE_TOKENS_PROGRESS_TARGET_NAME, OnReceive, null);
                // Waits for the arrivals and also for both tweens, so the last step is seen to its
                // end.
                while (bar.IsTweening || counter.IsTweening || steps < count)
                {
                    // No effect, no target, or tokens lost on the way: the drain ends where it would have.
                    if (steps < count && Utils.NowEpochMs - lastArrival >= TOKEN_SILENCE_MS)
                    {
                        bar.TweenTo(target == 0 ? 1f : Math.Clamp((float)count * perToken / target, 0f, 1f), 0.1);
                        // Ends the wait for arrivals; the loop then only lets the tweens finish.
                        steps = count;
                    }
                    yield return Status.Running;
                }
                // Clears the remainder of the division, or whatever is left after the silence
                // limit. No loop waits for this tween; the sequence goes straight on to the 0.2
                // second pause.
                if (counter.Current != 0)
                    counter.TweenTo(0, 0.1);
                bar.Dispose();
            }
            WaitForTime(0.2f);
            while (!TimeIsReached)
                yield return Status.Running;
            animator?.SetTrigger("Switch");
            // The trigger is taken at the animator's next step.
            yield return Status.Running;
            while (WorldUtils.IsPlaying(animator, "SwitchForButton", 0))
                yield return Status.Running;
            // Set only after the fade has played, which is what makes OnClaim accept a tap.
            p._sequenceFinished = true;
            yield return Status.Stop;
        }
    }
}
