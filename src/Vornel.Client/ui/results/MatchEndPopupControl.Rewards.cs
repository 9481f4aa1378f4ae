/*
 * Plays the ranked rewards as a chain of iterators that yield Running while something is still
 * moving and end when their step is finished. Ranked drains them in order: league bar, honour, win
 * box, strongbox and gains, each starting from the old values drawn during layout. A rise in
 * league, or reaching elite in the last league, inserts LeagueUp, which waits for a tap before
 * going on. Score, bar, badge and total tweens live in fields of the sequence, so a later step can
 * retarget or dispose what an earlier one began. HonorGain and TickInterval supply the numbers.
 */
using Vornel.Sim;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

// The ranked path of the results: the league bar from the old score to the new one, a league change with its
// celebration and tap, then honour, the win box, the strongbox notches and the gains of XP, elite tokens and gold.
public partial class MatchEndPopupControl
{
    /// <summary>No slider tick closer together than this, in seconds.</summary>
    public const double MIN_TICK_INTERVAL = 0.064;

    /// <summary>max(1 / n, 0.064) s for n score points; 0.064 s for none.</summary>
    public static double TickInterval(double n) => n == 0 ? MIN_TICK_INTERVAL : Math.Max(1 / n, MIN_TICK_INTERVAL);

    /// <summary>Honour won: the base of the mode, raised for a VIP, times the live event's multiplier, rounded half to even.</summary>
    public int HonorGain(Simulation.Mode mode, bool vip, bool eventLive)
    {
        // Without an alliance or constants the gain is 0. A base of 3 with a VIP percentage of 50
        // becomes 4.5 and rounds to 4, while a base of 5 becomes 7.5 and rounds to 8. The event
        // multiplier is applied after the VIP raise, and rounding happens once at the end.
        var alliance = context.Player.Alliance;
        var constants = context.Player.Data?.constants;
        if (alliance == null || constants == null)
            return 0;
        float gain = mode == Simulation.Mode.M1v1 ? alliance.winHonorSolo.Value : alliance.winHonor.Value;
        if (vip)
            gain *= 1f + constants.vip_honor_percent / 100f;
        if (eventLive)
            gain *= constants.event_honor_multiplier;
        return (int)MathF.Round(gain, MidpointRounding.ToEven);
    }

    public partial class AnimationSequence
    {
        /// <summary>
        /// An iterator runs nothing until it is enumerated, so each step is looped over and its
        /// states passed on. Calling a step without the loop would silently skip it.
        /// </summary>
        private IEnumerable<Status> Ranked()
        {
            var c = ctrl;
            c.rewardsPanel?.SetActive(true);
            foreach (var s in Play("VictoryShiftUp"))
                yield return s;
            foreach (var s in LeagueBar())
                yield return s;
            foreach (var s in Honor())
                yield return s;
            foreach (var s in WinBox())
                yield return s;
            foreach (var s in Strongbox())
                yield return s;
            foreach (var s in Gains())
                yield return s;
        }

        /// <summary>
        /// The share of the current league's score range already covered: with a floor of 1000, a
        /// range of 200 and a score of 1050 it is 0.25. A missing league or a range of 0 gives 0
        /// and avoids the division. The result is not clamped.
        /// </summary>
        private float CurrentFraction()
        {
            var league = ctrl.CurrentLeague;
            return league == null || league.scoreRange == 0 ? 0f : (float)(ctrl.CurrentScore - league.score) / league.scoreRange;
        }

        /// <summary>
        /// Starts from wherever the bar stands, so consecutive calls join up. The number of points
        /// sets the tick interval: 10 points give 0.1 s, while 50 would give 0.02 s and are held at
        /// 0.064 s.
        /// </summary>
        private SliderTweener? Bar(float to, double n)
        {
            var bar = ctrl.rankProgressSlider;
            return bar?.Tween(bar.value, to, 1, TweenerEasing.Linear, n != 0, TickInterval(n));
        }

        /// <summary>
        /// Disposes the earlier score tween so that two do not write the same text, and keeps the
        /// new one in _scoreTween, where LeagueUp later changes its format and target.
        /// </summary>
        private LayerdTextTweener? CountScore(double from, double to, string? format)
        {
            if (ctrl.score == null)
                return null;
            _scoreTween?.Dispose();
            var tween = new LayerdTextTweener(ctrl.score, (long)from, format);
            tween.TweenTo(to, 1, TweenerEasing.Linear);
            return _scoreTween = tween;
        }

        /// <summary>
        /// The placeholder stays in the string for the tweener to fill with the running score; only
        /// the threshold is fixed here.
        /// </summary>
        private static string ThresholdFormat(int threshold) =>
            "{0}/<size=35>" + Utils.FormatNumber(threshold, ',') + "</size>";

        /// <summary>
        /// Moves bar and score together. A demotion needs two bar movements, down to empty and then
        /// down from full in the lower league. A promotion fills the bar here and leaves the rest
        /// to LeagueUp.
        /// </summary>
        private IEnumerable<Status> LeagueBar()
        {
            var c = ctrl;
            c.FireFinishedMovingContent();
            var previous = c.PreviousLeague;
            var current = c.CurrentLeague;
            var previousScore = c.PreviousScore;
            var currentScore = c.CurrentScore;
            // Missing league objects fall back to the stored league numbers, and the current level
            // finally to the previous one, so absent data reads as no change of league.
            var previousLevel = previous?.level ?? c.info!.previousFactionLeague;
            var currentLevel = current?.level ?? c.CurrentFaction?.league.Value ?? previousLevel;
            var demoted = currentLevel < previousLevel;
            var promoted = currentLevel > previousLevel;
            // The point count is the distance to the league's edge, not the whole change. Falling
            // from 1020 to 980 out of a league that starts at 1000 gives 20 points for this
            // movement and 20 for the second one.
            if (demoted)
                _barTween = Bar(0, Math.Abs((previous?.score ?? 0) - previousScore));
            else if (promoted)
                _barTween = Bar(1, Math.Abs((current?.score ?? 0) - previousScore));
            else
                _barTween = Bar(CurrentFraction(), Math.Abs(currentScore - previousScore));

            // The count pauses at the next league's threshold, and LeagueUp runs the remainder.
            // Levels start at 1, so leagues[previousLevel] is the league after the previous one.
            // Going from 1180 to 1230 past a threshold of 1200 stops at 1200 for now. From the
            // last league on, or without a next one, it goes straight to the final score.
            var last = ctrl.LastLeague;
            var format = !ctrl.IsElite(previousScore) && c.NextThreshold is { } next ? ThresholdFormat(next) : null;
            var nextLeague = ctrl.context.Player.Data?.leagues is { } leagues && previousLevel < leagues.Count ? leagues[previousLevel] : null;
            var target = last != null && currentScore >= last.score || nextLeague == null
                ? currentScore
                : Math.Min(currentScore, nextLeague.score);
            CountScore(previousScore, target, format);
            foreach (var s in WhileTweening(_barTween))
                yield return s;
            // The second half of a demotion: the bar restarts at full, as the top of the lower
            // league, and sinks to the new score's place in it.
            if (demoted)
            {
                var bar = c.rankProgressSlider;
                _barTween = bar?.Tween(1, CurrentFraction(), 1, TweenerEasing.Linear,
                    Math.Abs((previous?.score ?? 0) - currentScore) != 0, TickInterval(Math.Abs((previous?.score ?? 0) - currentScore)));
                foreach (var s in WhileTweening(_barTween))
                    yield return s;
            }
            // Elite status can be lost without leaving the league, so it is tested separately.
            // Only losses refresh the badge here; after a rise, LeagueUp does so in the middle of
            // its animation. The slider, hidden for elite scores, comes back at this point.
            var lostElite = ctrl.IsElite(previousScore) && !ctrl.IsElite(currentScore);
            if (demoted || lostElite)
            {
                RefreshBadge();
                c.rankProgressSlider?.SceneObject.SetActive(!ctrl.IsElite(currentScore));
            }
            var faction = c.CurrentFaction;
            // Entering elite inside the last league is celebrated like a new league. The fallback
            // of -1 keeps a missing league list from matching a level.
            var leagueUp = (faction?.league.Value ?? 0) > previousLevel ||
                           (currentLevel == (ctrl.context.Player.Data?.leagues?.Count ?? -1) && !ctrl.IsElite(previousScore) && ctrl.IsElite(currentScore));
            if (leagueUp)
                foreach (var s in LeagueUp(previousLevel, previousScore, currentScore))
                    yield return s;
        }

        /// <summary>
        /// Changes the popup's badge, the user's panel and the elite decorations in one go from the
        /// current score, so they cannot disagree. Exactly one of the two rank backgrounds is asked
        /// to be active.
        /// </summary>
        private void RefreshBadge()
        {
            var c = ctrl;
            var league = c.CurrentFaction?.league.Value ?? 0;
            var score = c.CurrentScore;
            if (c.factionLeagueRankImage != null)
                UI.GetSpriteAsync(Faction.GetBadgeImageName(league, score, c.context.Player.Data), UI.SpriteCategory.Icon, c.factionLeagueRankImage);
            c._userPanel?.ChangeBadge(league, score);
            c.eliteFx?.SetActive(ctrl.IsElite(score));
            c.normalRankBackground?.SetActive(!ctrl.IsElite(score));
            c.eliteRankBackground?.SetActive(ctrl.IsElite(score));
        }

        /// <summary>
        /// Celebrates the rise, waits for a tap, then finishes what LeagueBar left open: the bar
        /// from empty to its place in the new league and the score from the threshold to its final
        /// value.
        /// </summary>
        private IEnumerable<Status> LeagueUp(int previousLevel, int previousScore, int currentScore)
        {
            var c = ctrl;
            var league = c.CurrentFaction?.league.Value ?? 0;
            Utils.Fire(ctrl.context.Session.Events?.onFactionRankUp);
            // The grander sound marks a new division, by the same test of league above 5 and
            // division rank 0 that chooses the "league_up" text in the layout.
            if (league >= 6 && Faction.GetDivisionRank(league) == 0)
                UI.PlayUISound(static s => s.majorRankUpStigner);
            else
                UI.PlayUISound(static s => s.rankUpStigner);
            c.leagueUpContent?.SetActive(true);
            c.leagueProgressControl?.SetLeagueProgress(previousLevel, c.CurrentFaction?.uid);
            var badge = c.badgeAndBannerPanel;
            if (badge != null)
            {
                // The starting position is kept because the same tweener brings the badge back
                // after the tap. Without a center the badge is tweened to where it already is.
                _badgeStart = badge.Position;
                _badgeTween?.Dispose();
                _badgeTween = new PositionTweener(badge, isLocalPosition: false);
                _badgeTween.TweenTo(c.center?.Position ?? _badgeStart, 0.3, TweenerEasing.ExpoOut);
            }
            foreach (var s in Play("LeagueUpBadgeScaleUp"))
                yield return s;
            // The new badge is requested once the badge has been scaled up and before the two
            // switch animations play.
            RefreshBadge();
            foreach (var s in Play("LeagueUpBadgePreSwitch"))
                yield return s;
            // Emptied here so that the tween after the tap, which begins at the slider's present
            // value, rises from the bottom of the new league.
            if (c.rankProgressSlider != null)
                c.rankProgressSlider.value = 0;
            // Played directly and not through the Play helper, because the notch animation has to
            // start when this one is 60% through. The code then waits for the notch's scale-up and
            // for what is left of this animation.
            animator?.Play("LeagueUpBadgePostSwitch", 0, 0);
            while (animator is { HasBoundGraph: true } a && a.GetCurrentState(0).NormalizedTime < 0.6f)
                yield return Status.Running;
            _notchAnimator = c.leagueProgressControl?.GetNotchAnimatorAndPlay(league, currentScore);
            if (_notchAnimator != null)
                while (IsPlaying(_notchAnimator, "ScaleUp"))
                    yield return Status.Running;
            while (IsPlaying(animator, "LeagueUpBadgePostSwitch"))
                yield return Status.Running;
            if (c.clickCatcher != null)
            {
                // Subscribed only now, so taps during the animations above do not reach this
                // handler.
                c.clickCatcher.SceneObject.SetActive(true);
                c.clickCatcher.OnClick += c.OnClickCatcher;
            }
            // Must run before the score is retargeted below, so that the second part of the count
            // already shows the new league's threshold.
            UpdateScoreFormat(previousLevel, previousScore, currentScore);
            // Cleared right before the wait; a flag left over from an earlier tap would end it at
            // once.
            c._isClicked = false;
            while (!c._isClicked)
                yield return Status.Running;
            if (c.clickCatcher != null)
            {
                // Pairs with the subscription above; without it, another league-up would add the
                // handler a second time.
                c.clickCatcher.OnClick -= c.OnClickCatcher;
                c.clickCatcher.SceneObject.SetActive(false);
            }
            _badgeTween?.TweenTo(_badgeStart, 0.35, TweenerEasing.ExpoOut);
            foreach (var s in Play("LeagueUpBadgeScaleDown"))
                yield return s;
            c.leagueUpContent?.SetActive(false);
            var currentLeague = c.CurrentLeague;
            // Points above the new league's floor, which set the tick interval. For a score of
            // 1230 and a floor of 1200 that is 30, and the interval is held at 0.064 s.
            var n = currentScore - (currentLeague?.score ?? 0);
            _barTween = c.rankProgressSlider?.Tween(c.rankProgressSlider.value, CurrentFraction(), 1, TweenerEasing.Linear, n != 0, TickInterval(n));
            // Continues the counter that stopped at the threshold, now towards the true score.
            _scoreTween?.TweenTo(currentScore, 1, TweenerEasing.Linear);
            if (ctrl.IsElite(currentScore))
                c.rankProgressSlider?.SceneObject.SetActive(false);
            foreach (var s in WhileTweening(_barTween))
                yield return s;
        }

        // The score text's threshold after a league change or after reaching the last league or elite.
        private void UpdateScoreFormat(int previousLevel, int previousScore, int currentScore)
        {
            var c = ctrl;
            var leagues = ctrl.context.Player.Data?.leagues;
            var last = ctrl.LastLeague;
            if (leagues == null || last == null || _scoreTween == null)
                return;
            // Leaves the format alone unless the league object differs, the last league was
            // reached or elite was gained.
            var changed = !ReferenceEquals(c.CurrentLeague, c.PreviousLeague);
            var reachedLast = previousScore < last.score && currentScore >= last.score;
            var becameElite = !ctrl.IsElite(previousScore) && ctrl.IsElite(currentScore);
            if (!changed && !reachedLast && !becameElite)
                return;
            // On reaching the last league the next goal is the elite threshold. Someone already in
            // it who becomes elite has no further goal, so the threshold is dropped.
            if (reachedLast && ctrl.EliteThreshold is { } elite)
                _scoreTween.format = ThresholdFormat(elite);
            else if (previousScore >= last.score && ctrl.IsElite(currentScore))
                _scoreTween.format = null;
            else
            {
                // As levels start at 1, a level used as an index points to the league above. With
                // 12 leagues, level 4 gives the fifth entry, and level 12 is held at index 11, the
                // last one.
                var index = Math.Min(c.CurrentLeague?.level ?? previousLevel, leagues.Count - 1);
                if (index >= 0 && index < leagues.Count)
                    _scoreTween.format = ThresholdFormat(leagues[index].score);
            }
        }

        /// <summary>
        /// Skipped without a yield unless the user is in an alliance and won, so the sequence goes
        /// on to the win box at once.
        /// </summary>
        private IEnumerable<Status> Honor()
        {
            var c = ctrl;
            var won = ctrl.SelfWon(c.info!.winner);
            if (!c._isAlliance || !won || ctrl.context.Player.Alliance is not { } alliance)
                yield break;
            foreach (var s in Play("MatchEndHonorBonus"))
                yield return s;
            c.honorFx?.SetActive(true);
            var user = ctrl.context.Player.User;
            // This number only drives the "x" text and the ticks. The total below runs to the
            // alliance's stored honour, so the two are computed independently.
            var gain = ctrl.HonorGain(ctrl.context.Flow.Match?.Mode ?? Simulation.Mode.M1v1, user?.vip.Value == true,
                user?.liveEvents.honorEvent.IsLive == true);
            if (c.honorAmount != null)
            {
                _honorAmountTween = new LayerdTextTweener(c.honorAmount, 0, "x{0}");
                _honorAmountTween.TweenTo(gain, 1, TweenerEasing.Linear);
            }
            var max = alliance.maxHonor.Value;
            // At or above the cap there is nothing to count, and the slider is merely shown. Below
            // it, the bar runs between fractions of the cap: 40 to 50 of 200 is 0.2 to 0.25.
            if (c.PreviousHonor < max)
            {
                if (c.honorTotalAmount != null)
                {
                    _totalTween = new LayerdTextTweener(c.honorTotalAmount, c.PreviousHonor, "{0}/" + Utils.FormatNumber(max, ','));
                    _totalTween.TweenTo(alliance.honor.Value, 1, TweenerEasing.Linear);
                }
                if (c.honorSlider != null)
                {
                    c.honorSlider.SceneObject.SetActive(true);
                    _honorBarTween = c.honorSlider.Tween((float)c.PreviousHonor / max, (float)alliance.honor.Value / max, 1,
                        TweenerEasing.Linear, gain != 0, TickInterval(gain));
                }
            }
            else
            {
                c.honorSlider?.SceneObject.SetActive(true);
            }
            foreach (var s in WhileTweening(_honorBarTween, _totalTween, _honorAmountTween))
                yield return s;
        }

        private IEnumerable<Status> WinBox()
        {
            var c = ctrl;
            // Depends on whether the user holds a current box, not on the match result. Without
            // one the panel is hidden and the step ends without waiting.
            var box = ctrl.context.Player.User?.boxCurr.Value;
            if (box == null)
            {
                c.winBoxPanel?.SetActive(false);
                yield break;
            }
            UI.PlayUISound(static s => s.menuUIPackReward);
            if (c.winBoxTitle != null)
                c.winBoxTitle.text = ctrl.Text("match_end_reward");
            c.winBoxFx?.SetActive(true);
            if (c.winBoxImage != null)
                UI.GetSpriteAsync(HubStoreControl.GetBoxImagePathFromUid(box), UI.SpriteCategory.Image, c.winBoxImage);
            foreach (var s in Play("MatchEndWinBoxReward"))
                yield return s;
        }

        /// <summary>
        /// Fills the notches won in this match one after another, then decides between the notches
        /// and the ready text. Without a user or constants it ends after the intro animation.
        /// </summary>
        private IEnumerable<Status> Strongbox()
        {
            var c = ctrl;
            var user = ctrl.context.Player.User;
            if (c.strongBoxPanel is { ActiveSelf: true })
                UI.PlayUISound(static s => s.menuUIStrongboxAppear);
            foreach (var s in Play("MatchEndDestructionBonus"))
                yield return s;
            if (user == null || ctrl.context.Player.Data?.constants == null)
                yield break;
            var previous = c.info!.previousGoalValue;
            var goal = user.goal.Value;
            var target = user.GoldSafeTarget;
            // The fill needs an available strongbox and real progress. If the target had been
            // reached before this match, the ready text is shown directly.
            if (user.goldSafeAvailable.Value >= 1 && goal > previous)
            {
                if (previous < target)
                {
                    c.notchesRect?.SetActive(true);
                    // Notches below the old value are filled without delay and those gained are
                    // animated. From 3 to 5, notches 0 to 2 fill at once, 3 and 4 each take 0.1 s
                    // before the sound and 0.2 s after it, and the rest are set empty at the end.
                    for (_notch = 0; _notch < 10 && _notch < c.notches.Length; _notch++)
                    {
                        var notch = c.notches[_notch];
                        if (_notch < goal)
                        {
                            notch.Sprite = c.fullNotchSprite;
                            notch.Color = c.fullNotchColor;
                            if (_notch >= previous)
                            {
                                if (_notch < c.notchesAnimators.Length)
                                    c.notchesAnimators[_notch].Play("ScaleUp", 0, 0);
                                c.WaitForTime(0.1f);
                                while (!c.TimeIsReached())
                                    yield return Status.Running;
                                UI.PlayUISound(static s => s.menuUIStrongboxFill);
                                c.WaitForTime(0.2f);
                                while (!c.TimeIsReached())
                                    yield return Status.Running;
                            }
                        }
                        else
                        {
                            notch.Sprite = c.emptyNotchSprite;
                            notch.Color = c.emptyNotchColor;
                        }
                    }
                }
                else
                {
                    c.readyOpenText?.SceneObject.SetActive(true);
                    c.notchesRect?.SetActive(false);
                }
            }
            // The sum equals the smaller of goal and target. Going from 3 to 12 with a target of
            // 10 gives 10, so the ready text replaces the notches, but only after they have been
            // filled. This also runs when no fill took place.
            if (c.readyOpenText is { SceneObject.ActiveSelf: false })
            {
                var v = previous + Math.Min(goal - previous, target - previous);
                c.readyOpenText.SceneObject.SetActive(v >= target);
                c.notchesRect?.SetActive(v < target);
            }
        }

        /// <summary>
        /// XP and elite tokens need a win, while gold depends on hasReward alone and can therefore
        /// follow a loss.
        /// </summary>
        private IEnumerable<Status> Gains()
        {
            var c = ctrl;
            var d = c.info!;
            var user = ctrl.context.Player.User;
            var won = ctrl.SelfWon(d.winner);
            if (won)
            {
                c.xpGainRect?.SetActive(true);
                c.nameAndXp?.SceneObject.SetActive(true);
                // Below the highest player level only; at the top the XP count, flight and
                // animation are left out.
                if (c.PreviousLevel < (ctrl.context.Player.Data?.playerLevels?.Count ?? 0))
                {
                    var x = c.CurrentLeague?.Xp ?? 0;
                    // The stored XP already contains the gain, so the display is set back by it:
                    // 500 stored with 30 gained starts at 470.
                    c.nameAndXp?.OverrideXp((user?.xp.Value ?? 0) - x);
                    var count = Count(c.xpGainText, x);
                    RewardFlights.ReceivedXp(x, c.xpIcon?.Transform.Position ?? default);
                    foreach (var s in WhileTweening(count))
                        yield return s;
                    foreach (var s in Play("XpGain"))
                        yield return s;
                }
                // Judged by the score before the match, so the win that first reaches elite brings
                // no tokens here.
                if (ctrl.IsElite(c.PreviousScore) && ctrl.context.Player.Data?.constants is { } constants)
                {
                    var t = constants.win_elite_token;
                    c.tokensGainRect?.SetActive(true);
                    c.tokens?.SceneObject.SetActive(true);
                    var count = Count(c.tokensGainText, t);
                    animator?.Play("TokenGain", 0, 0);
                    yield return Status.Running;
                    RewardFlights.ReceivedEliteTokens(t, c.tokensGainRect?.Transform.Position ?? default,
                        RewardFlights.ELITE_TOKENS_TARGET_NAME, null, null);
                    // The count and the animation run side by side, and the step lasts until both
                    // are over.
                    while (IsPlaying(animator, "TokenGain") || count is { IsTweening: true })
                        yield return Status.Running;
                }
            }
            if (!d.hasReward)
                yield break;
            c.goldGainRect?.SetActive(true);
            c.goldControl?.SceneObject.SetActive(true);
            c.gemsControl?.SceneObject.SetActive(true);
            c.gemsControl?.ManualInitialize();
            yield return Status.Running;
            var selfId = ctrl.context.Flow.Match?.Self?.id;
            // An offline record may lack the local player: then there is no victory gold to count.
            if (selfId == null || ctrl.context.Flow.Match?.CurrentMatch?.FindPlayerById(selfId.Value) is not { } self)
                yield break;
            long g = self.victoryReward;
            // The stored gold includes the reward, so the display starts lower by that amount and
            // does not update by itself; the flight begun next carries the difference.
            c.goldControl?.NoAutoUpdateInitialize((user?.gold.Value ?? 0) - g);
            RewardFlights.ReceivedGold(g, c.goldGainRect?.Transform.Position ?? default, null);
            var gold = Count(c.goldGainText, g);
            foreach (var s in WhileTweening(gold))
                yield return s;
            foreach (var s in Play("GoldGain"))
                yield return s;
        }

        /// <summary>
        /// Counts from zero in 0.2 s. It shares _totalTween with the honour total and disposes what
        /// is there, so a count still running would be cut off; the callers above wait for one
        /// count before starting the next. Without a text it returns null and leaves the old tween
        /// in place.
        /// </summary>
        private LayerdTextTweener? Count(LayeredTextControl? text, long to)
        {
            if (text == null)
                return null;
            var tween = new LayerdTextTweener(text, 0, "+{0}");
            tween.TweenTo(to, 0.2, TweenerEasing.Linear);
            _totalTween?.Dispose();
            return _totalTween = tween;
        }
    }
}
