/*
 * Plays the match end popup as a chain of iterators in which yielding Status.Running gives up a
 * frame. Content is the entry: it needs the controller's info, has Prepare put the bars at their
 * pre-match values, switches panels on while VictoryStart runs, picks one body by match type and
 * finishes with VictoryEnd. The bodies are lazy, so picking one runs none of its steps until
 * Content's loop pulls them. State names given to the animator must match the template's States
 * table, since the waits compare names and normalized time. Tweens live in fields so that Dispose
 * can release them.
 */
using Vornel.Engine.Animation;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The timed script of the results: it plays the popup's animation states by name and waits on each, shows the
// reward of the kind of match played, and ends by letting the player leave.
public partial class MatchEndPopupControl
{
    /// <summary>Second tutorial's gold, shown on its won battle.</summary>
    public const int SECOND_TUTORIAL_GOLD = 750;

    public partial class AnimationSequence : Sequence
    {
        public readonly MatchEndPopupControl ctrl;

        // Working values kept between steps.
        private SliderTweener? _barTween;
        private LayerdTextTweener? _scoreTween;
        private PositionTweener? _badgeTween;
        private System.Numerics.Vector3 _badgeStart;
        private StateAnimator? _notchAnimator;
        private LayerdTextTweener? _honorAmountTween;
        private LayerdTextTweener? _totalTween;
        private SliderTweener? _honorBarTween;
        private int _notch;

        public AnimationSequence(MatchEndPopupControl ctrl)
            : base(nameof(AnimationSequence))
        {
            this.ctrl = ctrl;
        }

        /// <summary>
        /// Read from the controller at each use. When it is null the Play calls do nothing and a
        /// wait ends after its first frame, so the script still runs through to its end.
        /// </summary>
        public StateAnimator? animator => ctrl.animator;

        /// <summary>The state of the controller's first layer is the named one and below its end.</summary>
        public static bool IsPlaying(StateAnimator? animator, string state, int layer = 0)
        {
            // A missing animator, or one without a bound graph, counts as not playing, so a wait
            // on it ends instead of holding the sequence forever.
            if (animator is not { HasBoundGraph: true })
                return false;
            var current = animator.GetCurrentState(layer);
            // Normalized time is the share of the state's length already played: 0.2 s into the
            // 0.4 s VictoryStart gives 0.5, still playing. A state replaced by another fails the
            // name test, which also ends the wait.
            return current.IsName(state) && current.NormalizedTime < 1f;
        }

        /// <summary>Plays a state, yields a frame, then waits while it plays.</summary>
        private IEnumerable<Status> Play(string state)
        {
            animator?.Play(state, 0, 0);
            // The test below must not run in the same frame as the request: the animator may still
            // report the previous state, and the wait would end before the new one began.
            yield return Status.Running;
            while (IsPlaying(animator, state))
                yield return Status.Running;
        }

        /// <summary>A tween asked for starts at its machine's next update: one frame first, then while any runs.</summary>
        private static IEnumerable<Status> WhileTweening(params ITweener<double>?[] tweens)
        {
            // Nothing to wait for, whether the list is empty or holds just nulls, costs no frame.
            if (Array.TrueForAll(tweens, t => t == null))
                yield break;
            yield return Status.Running;
            while (Array.Exists(tweens, t => t is { IsTweening: true }))
                yield return Status.Running;
        }

        public override void Dispose()
        {
            // The sequence can be dropped midway, so tweens may still be running here, while those
            // of steps not reached are null and skipped. A new tween field has to be added to this
            // list.
            foreach (var tween in new System.IDisposable?[] { _barTween, _scoreTween, _badgeTween, _honorAmountTween, _totalTween, _honorBarTween })
                tween?.Dispose();
            base.Dispose();
        }

        protected override IEnumerable<Status> Content()
        {
            var c = ctrl;
            var d = c.info;
            // The code below dereferences d, so it relies on the runner not resuming the iterator
            // after Stop.
            if (d == null)
                yield return Status.Stop;
            // Has to come before the popup is switched on, or the bars would show stale values for
            // a moment.
            Prepare();
            animator?.Play("VictoryStart", 0, 0);
            yield return Status.Running;
            // The second frame gives the animator time to begin the fade from alpha 0 before the
            // popup is activated below.
            yield return Status.Running;

            c.popup?.SetActive(true);
            c.bgImg?.SceneObject.SetActive(true);
            c.bg2Img?.SceneObject.SetActive(true);
            var user = ctrl.context.Player.User;
            c.rankPanel?.SetActive(c.IsRanked);
            // A missing user reads as an empty safe, which hides the strongbox; the win box test
            // below also fails without a user.
            c.strongBoxPanel?.SetActive(c.IsRanked && (user?.goldSafeAvailable.Value ?? 0) > 0);
            var won = ctrl.SelfWon(d!.winner);
            c.honorPanel?.SetActive(!c.IsTutorial && !c.IsMission && c._isAlliance && won);
            c.winBoxPanel?.SetActive(!c.IsMission && user?.boxCurr.Value != null);
            // Chosen by the score before the match, so the badge starts on the player's old rank
            // whatever the match changed.
            c.normalRankBackground?.SetActive(!ctrl.IsElite(c.PreviousScore));
            c.eliteRankBackground?.SetActive(ctrl.IsElite(c.PreviousScore));
            while (IsPlaying(animator, "VictoryStart"))
                yield return Status.Running;

            IEnumerable<Status> body;
            switch (d.matchEndType)
            {
                // The guards are tried in order. A tutorial match at another step, or a lost
                // second battle, matches neither tutorial case and drops to default, which adds no
                // reward steps.
                case MatchEndType.Tutorial when ctrl.context.Player.NewUserStep == TutorialStep.HowToPlay:
                    body = FirstTutorial();
                    break;
                case MatchEndType.Tutorial when ctrl.context.Player.NewUserStep == TutorialStep.SecondBattle && won:
                    body = SecondTutorial();
                    break;
                case MatchEndType.Mission when !c._missionAlreadyCompleted:
                    body = MissionRewards(shiftUp: true);
                    break;
                case MatchEndType.Mission:
                    c.rewardsPanel?.SetActive(false);
                    body = Array.Empty<Status>();
                    break;
                case MatchEndType.StandardRanked:
                    body = Ranked();
                    break;
                case MatchEndType.Friendly:
                case MatchEndType.ReplayOrTraining:
                    // These matches have no shift-up animation to wait for, so the content is
                    // reported as in place at once.
                    c.FireFinishedMovingContent();
                    body = Array.Empty<Status>();
                    break;
                default:
                    body = Array.Empty<Status>();
                    break;
            }
            foreach (var s in body)
                yield return s;

            // End phase: the back key may close the popup now.
            c._canEnd = true;
            foreach (var s in Play("VictoryEnd"))
                yield return s;
            yield return Status.Stop;
        }

        // The league bar and the score text at their values before the match; the honour bar likewise.
        private void Prepare()
        {
            var c = ctrl;
            if (c.IsRanked || c.IsFriendly)
            {
                var previous = c.PreviousLeague;
                var last = ctrl.LastLeague;
                // False without a previous league, or when that league is the last one and the
                // score was already elite: there is no next step to measure against. Leagues are
                // compared by identity, so an equal copy would count as another league.
                var notTop = previous != null && (!ReferenceEquals(previous, last) || !ctrl.IsElite(c.PreviousScore));
                // The bar is the share of the league already covered. With a league starting at
                // 1000 and a range of 200, a score of 1050 gives 50 / 200 = 0.25. At the top, or
                // with a zero range, it is full, which also avoids dividing by zero.
                if (c.rankProgressSlider != null)
                    c.rankProgressSlider.value = notTop && previous!.scoreRange != 0
                        ? (float)(c.PreviousScore - previous.score) / previous.scoreRange
                        : 1f;
                if (notTop && c.score != null)
                    c.score.text = c.ScoreText(c.PreviousScore);
            }
            if (c._isAlliance && c.honorSlider != null && ctrl.context.Player.Alliance is { } alliance)
            {
                c.honorSlider.maxValue = 1;
                // Honour 30 of a maximum 120 gives 0.25. A maximum of zero, or honour already at
                // or over it, shows a full bar.
                c.honorSlider.value = alliance.maxHonor.Value > 0 && c.PreviousHonor < alliance.maxHonor.Value
                    ? (float)c.PreviousHonor / alliance.maxHonor.Value
                    : 1f;
            }
        }

        private IEnumerable<Status> FirstTutorial()
        {
            var c = ctrl;
            c.rewardsPanel?.SetActive(true);
            foreach (var s in Play("VictoryShiftUp"))
                yield return s;
            c.FireFinishedMovingContent();
            foreach (var s in Play("ShowStarterBox"))
                yield return s;
        }

        private IEnumerable<Status> SecondTutorial()
        {
            var c = ctrl;
            foreach (var s in Play("VictoryShiftUp"))
                yield return s;
            RowSetUp();
            // Must follow RowSetUp, which switches the three rows on; here the first and third go
            // off again, leaving the second, whose tile stands in the middle.
            c.missionObjectives?.SetActive(false);
            c.primary.mainContent?.SetActive(false);
            c.third.mainContent?.SetActive(false);
            var row = c.secondary;
            if (row.rewardImg != null)
                UI.GetSpriteAsync("ICN_global_Currency", UI.SpriteCategory.Icon, row.rewardImg);
            if (row.amount != null)
                row.amount.text = "x" + SECOND_TUTORIAL_GOLD;
            row.cardControl?.SceneObject.SetActive(false);
            row.newTag?.SetActive(false);
            row.icon?.SceneObject.SetActive(false);
            row.content?.SetActive(true);
            foreach (var s in Play("ShowMissionReward2"))
                yield return s;
        }

        /// <summary>
        /// Switches on the rows' outer objects but not their inner content, so the rows stay blank
        /// until a step reveals them.
        /// </summary>
        private void RowSetUp()
        {
            var c = ctrl;
            c.FireFinishedMovingContent();
            c.rewardsPanel?.SetActive(true);
            c.missionContent?.SetActive(true);
            c.primary.mainContent?.SetActive(true);
            c.secondary.mainContent?.SetActive(true);
            c.third.mainContent?.SetActive(true);
        }

        /// <summary>
        /// Reveals the three rewards one after another, preceded by the lost life when the mission
        /// failed. Gold, gems and XP are credited on screen only for a completed mission with an
        /// amount above zero.
        /// </summary>
        private IEnumerable<Status> MissionRewards(bool shiftUp)
        {
            var c = ctrl;
            var user = ctrl.context.Player.User;
            if (shiftUp)
                foreach (var s in Play("VictoryShiftUp"))
                    yield return s;
            RowSetUp();
            if (c._missionCompleted)
            {
                c.primary.content?.SetActive(true);
                animator?.Play("ShowMissionReward1", 0, 0);
            }
            else
            {
                c.lifeRect?.SetActive(true);
                if (c.lifeLostText != null)
                    c.lifeLostText.text = "-1";
                foreach (var s in Play("LifeLost"))
                    yield return s;
                // The lives counter changes after the LifeLost animation, so the player sees the
                // loss before the new number.
                c.livesControl?.ChangeValue(user?.missionLives.Value ?? 0);
                c.lifeRect?.SetActive(false);
                c.primary.content?.SetActive(true);
                animator?.Play("ShowMissionReward1", 0, 0);
            }
            yield return Status.Running;
            while (IsPlaying(animator, "ShowMissionReward1"))
                yield return Status.Running;
            var creditGold = c._missionCompleted && c._goldReward > 0;
            var creditGems = c._missionCompleted && c._gemReward > 0;
            if (creditGold && c.goldControl != null)
            {
                c.goldControl.SceneObject.SetActive(true);
                // The user's balance already includes the reward, so the counter starts below it
                // and the flight makes up the difference: 1200 gold with a reward of 200 starts at
                // 1000.
                c.goldControl.NoAutoUpdateInitialize((user?.gold.Value ?? 0) - c._goldReward);
            }
            if (creditGems && c.gemsControl != null)
            {
                c.gemsControl.SceneObject.SetActive(true);
                c.gemsControl.NoAutoUpdateInitialize((user?.gems.Value ?? 0) - c._gemReward);
            }
            c.secondary.content?.SetActive(true);
            // Play is not used here because the flights must start alongside the animation,
            // between the request and the wait.
            animator?.Play("ShowMissionReward2", 0, 0);
            var from = c.secondary.rewardImg?.Transform.Position ?? default;
            if (creditGold)
                RewardFlights.ReceivedGold(c._goldReward, from, null);
            if (creditGems)
                RewardFlights.ReceivedGems(c._gemReward, from, null);
            yield return Status.Running;
            while (IsPlaying(animator, "ShowMissionReward2"))
                yield return Status.Running;
            // At the last level there is no XP left to gain: with 20 levels, a player who was at
            // 20 gets the name panel but no XP override and no flight. Missing level data counts
            // as zero levels.
            var belowMax = c.PreviousLevel < (ctrl.context.Player.Data?.playerLevels?.Count ?? 0);
            var creditXp = c._missionCompleted && c._xpReward > 0;
            if (creditXp && c.nameAndXp != null)
            {
                c.nameAndXp.SceneObject.SetActive(true);
                if (belowMax)
                    c.nameAndXp.OverrideXp((user?.xp.Value ?? 0) - c._xpReward);
            }
            c.third.content?.SetActive(true);
            animator?.Play("ShowMissionReward3", 0, 0);
            if (creditXp && belowMax)
                RewardFlights.ReceivedXp(c._xpReward, c.third.rewardImg?.Transform.Position ?? default);
            yield return Status.Running;
            while (IsPlaying(animator, "ShowMissionReward3"))
                yield return Status.Running;
        }
    }
}
