/*
 * Drives an online battle from scene loading to unloading, as the sequence that ServerPlayState
 * runs. Content is an iterator that yields while it waits; server events and the results popup
 * only set flags, and Content polls these to move on. During play the end comes from one of two
 * signals, a stop from the server or a summaryEvent, and only the second leads to the result
 * request and the popup. Values that the result may change are copied before it is requested, so
 * the popup and the unlock checks can compare old with new. Listeners are added just before they
 * are needed and removed by Content, with Dispose covering an early end.
 */
namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

public partial class ServerPlayState
{
    /// <summary>
    /// The online battle's steps: load, tell the server "MatchStart", catch up and warm up, play in lockstep
    /// (answering "MatchAck" where asked), ask for the result, show the results popup, "MatchStop", fade, unload.
    /// Segments: "load", "server start", "warmup", "play", "summary" (with a summary only), "fade".
    /// </summary>
    public sealed class ServerPlaySequence : PlaySequence
    {
        /// <summary>
        /// The owning state. Content reads its socket flag, resume flag and match type, and clears
        /// its mmControl once that window has been removed.
        /// </summary>
        public readonly ServerPlayState ps;
        private bool _matchForceStopped;
        private bool _matchResultsReceived;
        private bool _summaryClosed;
        private bool _matchStarted;

        /// <summary>
        /// The callbacks are kept in fields because adding and removing must use the same delegate,
        /// and Dispose has to remove them as well.
        /// </summary>
        private readonly ServerEvent.Callback _onTickEvent;
        private readonly ServerEvent.Callback _onMatchStop;
        private readonly ServerEvent.Callback _onMatchResult;
        private readonly Action _onSummaryClosed;

        /// <summary>The server stopped the match during play, before any result.</summary>
        public bool StoppedByServer => _matchForceStopped && summaryEvent == null;

        /// <summary>The results popup while it is shown.</summary>
        public MatchEndPopupControl? matchEndPopup { get; private set; }

        public ServerPlaySequence(ServerPlayState ps)
        {
            this.ps = ps;
            _onTickEvent = _ => _matchStarted = true;
            _onMatchStop = OnMatchStopEvent;
            _onMatchResult = OnMatchResultEvent;
            _onSummaryClosed = OnSummaryClosed;
        }

        /// <summary>The base reaction, then the acknowledgement the tick asks for.</summary>
        public override void OnSimulationTicked(int tick)
        {
            base.OnSimulationTicked(tick);
            AcknowledgeServer();
        }

        /// <summary>Answers a flagged tick once with "MatchAck" (never in the summary).</summary>
        public void AcknowledgeServer()
        {
            var runner = Runner;
            if (!runner.ShouldAck)
                return;
            var tick = runner.CurrentClientTick;
            // Clearing the flag before sending keeps the same tick from being answered twice. The
            // "!" relies on ShouldAck being true only when an update for the current tick exists.
            runner.GetServerUpdate(tick)!.ack = false;
            if (Game.Socket != null)
                Game.MatchSocket?.SendAck(tick);
        }

        public void OnMatchStopEvent(ServerEvent e)
        {
            _matchForceStopped = true;
            // One stop is enough, so the listener removes itself. Content and Dispose remove it
            // too, for matches where no stop arrives.
            ServerEvent.RemoveListener(nameof(MatchStopEvent), _onMatchStop);
        }

        public void OnMatchResultEvent(ServerEvent e)
        {
            var error = ((MatchResultEvent)e).error;
            if (!string.IsNullOrEmpty(error))
            {
                Debug.Log(Debug.LogCategory.Match, "Error occured in match result {0}", error);
                Game.UI?.PushMessage(error);
            }
            // Set after an error as well, since Content would otherwise wait for the result
            // without end. The popup is then still shown.
            _matchResultsReceived = true;
        }

        public void OnSummaryClosed() => _summaryClosed = true;

        private void SetSearchingText(string key)
        {
            // Only a new match has its waiting text updated; a resumed one keeps what it shows.
            // Without a text table the key itself is displayed.
            if (ps.mmControl != null && !ps.isResume)
                ps.mmControl.UpdateText(Game.Texts?.GetText(key) ?? key);
        }

        private static void Log(string message) => Debug.Log(Debug.LogCategory.Match, message);

        protected override IEnumerable<Status> Content()
        {
            var runner = Runner;
            var ui = Game.UI ?? throw new InvalidOperationException("no UI root");
            var user = Game.User ?? throw new InvalidOperationException("no player profile");

            CurrentSegment = "load";
            Log("load scene");
            SetSearchingText("loading");
            foreach (var status in LoadScene())
                yield return status;

            Log("apply ingame quality");
            Game.QualityMgr?.ApplyInGameQuality();
            Log("wait for match socket connection");
            // The scene is loaded first, then the socket is awaited, because MatchStart must not
            // be sent before both are ready.
            while (!ps.isMatchSocketInitSuccess)
                yield return Status.Running;

            CurrentSegment = "server start";
            Log("tell server we're ready");
            // Registered before MatchStart is sent, so the first tick, which serves as the start
            // signal, cannot be missed.
            ServerEvent.AddListener(nameof(TickEvent), _onTickEvent);
            Game.Send(new MatchStart(runner.CurrentServerTick));
            SetSearchingText("waiting_for_players");
            Log("wait for server");
            while (!_matchStarted)
                yield return Status.Running;
            Log("start playing");
            ServerEvent.RemoveListener(nameof(TickEvent), _onTickEvent);

            // A new match drops the matchmaking window here, before the catch-up. A resumed match
            // keeps it until the catch-up is done, so the window stays up meanwhile. Setting
            // mmControl to null marks it as removed.
            if (ps.mmControl != null && !ps.isResume)
            {
                ui.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, ps.mmControl);
                ps.mmControl = null;
            }
            ui.AddHud(WindowsManager.HudLayer.Base, playControl!);
            playCommunicationControl?.SceneObject.SetActive(true);
            NativeRecording.Root.StartRecording();
            // Must precede the catch-up, so that battle events raised by those ticks are heard
            // too.
            ListenToBattle();

            // True only around this one call, which lets code that reads it tell catch-up ticks
            // from live ones. There is no yield in between, so the whole catch-up happens in a
            // single step of the iterator.
            isResuming = true;
            runner.AdvanceSimulation();
            isResuming = false;

            if (ps.mmControl != null && ps.isResume)
            {
                ui.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, ps.mmControl);
                ps.mmControl = null;
            }
            playCommunicationControl?.SceneObject.SetActive(true);

            CurrentSegment = "warmup";
            // The server may stop the match before its play starts, during the countdown too.
            ServerEvent.AddListener(nameof(MatchStopEvent), _onMatchStop);
            // A resumed match skips the fade-in, the countdown and the warm-up wait, and goes
            // straight on to play.
            if (ps.isResume)
            {
                playControl!.StartAnim(true);
            }
            else
            {
                ui.FadeToTransparent(0.5f);
                playControl!.StartCountdown();
                playControl.StartAnim(false);
                // The stop flag is part of the condition because a match stopped during the
                // countdown might never complete its warm-up. The play loop below then ends on the
                // same flag.
                foreach (var status in TickUntil(() => warmupComplete || _matchForceStopped))
                    yield return status;
            }

            CurrentSegment = "play";
            playControl.RemoveCountdown();
            // Listening starts long before the result is requested. A result that arrives during
            // play already sets the flag, and the later wait ends at once.
            ServerEvent.AddListener(nameof(MatchResultEvent), _onMatchResult);
            Log("wait for match end or summary");
            // If both signals are present, the summary wins: StoppedByServer is false and the
            // results are shown as usual.
            foreach (var status in TickUntil(() => _matchForceStopped || summaryEvent != null))
                yield return status;

            ServerEvent.RemoveListener(nameof(MatchStopEvent), _onMatchStop);
            if (StoppedByServer)
                Game.UI?.PushMessage(Game.Texts?.GetText("match_stopped_by_server") ?? "match_stopped_by_server", false);
            // Values from before the result, taken now because the user's data may change once it
            // arrives. An oldHonor of -1 means that no alliance was found, as opposed to an honor
            // of 0.
            int oldLeague = 0, oldScore = 0, oldGoal = 0, oldHonor = -1;
            var oldLevel = user.level.Value;
            var checkChallenge = user.challenge.HasChallenge && user.challenge.active.Value;
            // The snapshot the end of the match judges by is this sequence's own: a challenge update arriving
            // before the popup closes replaces the process-wide one.
            Challenge? snapshot = null;
            if (checkChallenge)
            {
                snapshot = new Challenge(new Dictionary<string, object?>
                {
                    ["losses"] = user.challenge.losses.Value,
                    ["maxLoss"] = user.challenge.maxLoss,
                    ["wins"] = user.challenge.wins.Value,
                    ["reqWins"] = user.challenge.reqWins,
                });
                Challenge.previousChallenge = snapshot;
            }
            // Also read before the result, so that the reward decision below uses the count the
            // player had when the match ended.
            var rewardAvailable = user.rewardAvailable.Value > 0;

            Faction? faction = null;
            if (summaryEvent != null)
            {
                faction = user.GetFactionByUid(runner.Self?.faction);
                oldLeague = faction?.league.Value ?? 0;
                oldScore = faction?.score.Value ?? 0;
                oldGoal = user.goal.Value;
                if (Game.Alliance is { IsNull: false } alliance)
                    oldHonor = alliance.honor.Value;
                Log("ask for match result");
                Game.Send(new MatchResult());
                // A plain wait: unlike the popup loop further down, it does not go through
                // TickUntil.
                while (!_matchResultsReceived)
                    yield return Status.Running;
            }
            ServerEvent.RemoveListener(nameof(MatchResultEvent), _onMatchResult);
            NativeRecording.Root.StopRecording();

            if (summaryEvent != null)
            {
                Log("received result, show summary");
                var self = runner.Self;
                var selfTeam = self?.team?.id ?? Sim.Team.TeamId.None;
                var record = runner.CurrentMatch?.FindPlayerById(self?.id ?? -1);
                // There are two ways to a reward. A win in a match queued as revenge is enough by
                // itself, even with no reward available. Otherwise the player's record must exist
                // and be marked for reward, and the count taken earlier must have been above 0.
                var reward = Revenge.wasLastQueueRevenge && summaryEvent.winner == selfTeam
                    || record != null && rewardAvailable && record.reward;

                CurrentSegment = "summary";
                ui.RemoveHud(WindowsManager.HudLayer.Base, playControl);
                if (Game.World?.worldCamera is { } worldCamera)
                    worldCamera.Enabled = false;
                // Looked up again because the result has arrived since; the old values stay in
                // their own variables for comparison.
                faction = user.GetFactionByUid(self?.faction);
                var popup = Control.Clone(Require(InGameRefs.matchEndPopupControl));
                popup.data = new MatchEndPopupControl.Data(
                    ps.matchType == MatchmakingType.Friendly
                        ? MatchEndPopupControl.MatchEndType.Friendly
                        : MatchEndPopupControl.MatchEndType.StandardRanked,
                    summaryEvent.winner, faction, oldLeague, oldScore, oldGoal, oldHonor, oldLevel, reward, null, Game.SimulationMgr);
                popup.onClosingPopup += _onSummaryClosed;
                popup.onFinishedMovingContent += ContentMovedHandler;
                matchEndPopup = popup;
                ui.AddHud(WindowsManager.HudLayer.Base, popup);
                // Uses TickUntil rather than a bare yield, so the simulation is still driven while
                // the popup is open.
                foreach (var status in TickUntil(() => _summaryClosed))
                    yield return status;
                // Applied only after the popup has closed. An empty value leaves Game.BoxCurrent
                // as it was.
                if (!string.IsNullOrEmpty(user.boxCurr.Value))
                    Game.BoxCurrent = user.boxCurr.Value;
                popup.onClosingPopup -= _onSummaryClosed;
                popup.onFinishedMovingContent -= ContentMovedHandler;
                ui.RemoveHud(WindowsManager.HudLayer.Base, popup);
                matchEndPopup = null;

                var winner = summaryEvent.winner;
                Challenge.lastMatchWasWin = winner == selfTeam;
                // The snapshot holds the losses from before this match, hence the + 1. With
                // maxLoss 3, a defeat at 2 earlier losses gives 3 >= 3 and fails the challenge; at
                // 1 it gives 2 and does not. A winner of None does not count as a defeat. The
                // snapshot is only read when checkChallenge is true, which is when it exists.
                Challenge.failedChallenge = checkChallenge && winner != selfTeam && winner != Sim.Team.TeamId.None
                    && snapshot!.losses.Value + 1 >= snapshot.maxLoss;

                if (faction != null && Game.Data is { } data)
                {
                    var league = faction.CurrentLeague;
                    // Announces a unit only after a rise in league: going from 5 to 6 can qualify,
                    // staying at 6 cannot. The division rank must also be 0, the league must have
                    // an unlock for this faction, and the player must either lack the card or
                    // still have it marked as new.
                    if (league != null && league.level > oldLeague && faction.league.Value >= 6
                        && Faction.GetDivisionRank(faction.league.Value) == 0
                        && LeagueData.FindUnlockForLeague(data, league.level, faction.uid!) is { } unlocked
                        && (user.FindCardByUid(unlocked.uid) is not { } owned || owned.isNew.Value))
                        receivedUnit = unlocked;
                    // The score must cross the threshold in this very match. With a threshold of
                    // 100, going from 95 to 105 qualifies, while 100 to 105 does not because the
                    // old score was already there. Without a configured threshold nothing is
                    // shown.
                    if (data.constants?.league_elite_threshold is { } threshold && oldScore < threshold
                        && faction.score.Value >= threshold && Faction.IsFirstTimeReachingElite(faction, oldScore))
                        Game.ShowElitePopup = true;
                }
            }

            StopListeningToBattle();
            // Sent on every path that gets here, including a match the server itself stopped.
            Game.Send(new MatchStop());
            ui.FadeToOpaque(0.35f);
            CurrentSegment = "fade";
            foreach (var status in WaitForFade(WindowFade.Status.Opaque))
                yield return status;

            // The map comes from the runner's current match, so the simulation must not be
            // disposed before this point.
            foreach (var status in UnloadBattle(runner.CurrentMatch?.map))
                yield return status;
            yield return Status.Stop;
        }

        /// <summary>
        /// May run at any step of Content, so it removes each server listener whether or not that
        /// step was reached, and ends the recording that Content would otherwise stop itself.
        /// </summary>
        public override void Dispose()
        {
            base.Dispose();
            StopListeningToBattle();
            ServerEvent.RemoveListener(nameof(MatchStopEvent), _onMatchStop);
            ServerEvent.RemoveListener(nameof(MatchResultEvent), _onMatchResult);
            ServerEvent.RemoveListener(nameof(TickEvent), _onTickEvent);
            NativeRecording.Root.StopRecording();
        }
    }
}
