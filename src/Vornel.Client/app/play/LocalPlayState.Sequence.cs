/*
 * Runs one offline battle as an iterator: each yield hands the frame back, and
 * LocalPlayState.Update steps it until it stops. Content goes through loading, warm-up, play,
 * results and unloading in a fixed order, on top of the loading, ticking and fading helpers of
 * PlaySequence. Its waits end on flags set by callbacks: OnSimulationTicked sets warmupComplete
 * and summaryEvent, while the mission update and the closing popup set the two private flags.
 * Listeners therefore have to be attached before the wait that depends on them. Dispose detaches
 * them again when the battle is left halfway.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Core;
using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

public partial class LocalPlayState
{
    /// <summary>
    /// The offline battle's steps: loading screen, load, start the tutorial or mission script, warm up, play to the
    /// summary, the results popup, wait for the script, the training upload, fade, unload.
    /// Segments: "load", "warmup", "play", "summary", "end", "fade".
    /// </summary>
    public sealed class LocalPlaySequence : PlaySequence
    {
        public readonly LocalPlayState ps;
        /// <summary>
        /// Goes from false to true and is not reset here; LocalPlayState makes a new sequence on
        /// each TransitionIn, so a battle starts with both flags down.
        /// </summary>
        private bool _missionUpdateReceived;
        private bool _summaryClosed;

        private readonly Action _onSkipTutorial;
        private readonly ServerEvent.Callback _onMissionUpdate;
        private readonly Action _onSummaryClosed;

        /// <summary>The results popup while it is shown.</summary>
        public MatchEndPopupControl? matchEndPopup { get; private set; }

        public LocalPlaySequence(LocalPlayState ps)
        {
            this.ps = ps;
            // Each handler is kept as one delegate, which the subscribing and the unsubscribing
            // code share.
            _onSkipTutorial = OnSkipTutorial;
            _onMissionUpdate = OnMissionUpdateEvent;
            _onSummaryClosed = OnSummaryClosed;
        }

        public void OnSummaryClosed() => _summaryClosed = true;

        /// <summary>
        /// Only raises a flag on the state: LocalPlayState.Update reads it, stops the tutorial and
        /// moves to NewUserState. The handler unsubscribes first, so it reacts once.
        /// </summary>
        public void OnSkipTutorial()
        {
            if (Game.ClientEventsHelper is GameEvents bus)
                bus.onSkipTutorial -= _onSkipTutorial;
            ps._skipTutorial = true;
        }

        public void OnMissionUpdateEvent(ServerEvent e) => _missionUpdateReceived = true;

        protected override IEnumerable<Status> Content()
        {
            var runner = Runner;
            // These checks run when the iterator is first stepped, not when Content is called.
            var ui = Game.UI ?? throw new InvalidOperationException("no UI root");
            var user = Game.User ?? throw new InvalidOperationException("no player profile");

            ui.FadeToTransparent(0.35f);
            foreach (var status in WaitForFade(WindowFade.Status.Transparent))
                yield return status;
            // A fullscreen window that is still busy holds back the loading; with no such window
            // the pattern does not match and the loop is skipped.
            while (ui.windows?.fullscreen is { isIdle: false })
                yield return Status.Running;

            // UnloadBattle switches back to the menu quality at the end of the sequence.
            Game.QualityMgr?.ApplyInGameQuality();
            CurrentSegment = "load";
            foreach (var status in LoadScene())
                yield return status;

            // Runs at most one due tick before ListenToBattle, so OnSimulationTicked does not see
            // it.
            runner.TickSimulation(-1);

            // Later tutorial steps skip the loading screen's transition; missions and training
            // always ask for it.
            var firstTutorial = ps._isTutorial && Game.NewUserStep == TutorialStep.HowToPlay;
            if ((firstTutorial || ps._isMission || ps._isTraining) && playControl != null && ps._loadingCtrl != null)
            {
                // The HUD stays hidden while the loading screen plays its transition, and is
                // switched on again below.
                playControl.SceneObject.SetActive(false);
                var state = ps._isTutorial ? "loadingscreentransition" : "loadingscreenfulltransition";
                var animator = ps._loadingCtrl.GetComponent<StateAnimator>();
                animator?.Play(state);
                // Gives the animator a frame to enter the state before it is polled.
                yield return Status.Running;
                while (WorldUtils.IsPlaying(animator, state, 0))
                    yield return Status.Running;
            }

            if (ps._loadingCtrl != null)
            {
                ui.RemoveHud(WindowsManager.HudLayer.Base, ps._loadingCtrl);
                // Cleared so that LocalPlayState.TransitionOut does not destroy the control a
                // second time.
                ps._loadingCtrl = null;
            }
            playControl!.ToggleTimer(false);
            if (!playControl.SceneObject.ActiveSelf)
                playControl.SceneObject.SetActive(true);
            ui.AddHud(WindowsManager.HudLayer.Base, playControl);
            playCommunicationControl?.SceneObject.SetActive(true);
            // Read before the battle is played, because the results popup is given the level the
            // player started with.
            var oldLevel = user.level.Value;
            NativeRecording.Root.StartRecording();
            // Has to come before the first TickUntil: warmupComplete and summaryEvent are set only
            // by the tick handler attached here.
            ListenToBattle();
            CurrentSegment = "warmup";

            if (ps._isTutorial)
            {
                if (!QualityManager.IsLowMemory)
                    Game.AssetBundleMgr?.LoadAllBundles(false);
                GameEvents? tutorialBus = Game.ClientEventsHelper;
                // Subscribed before the tutorial starts, so a skip raised during its start is not
                // lost.
                if (tutorialBus != null)
                    tutorialBus.onSkipTutorial += _onSkipTutorial;
                Game.TutoMgr?.CurrentTutorial?.Start();
            }
            else if (ps._isMission)
            {
                Game.MissionMgr?.CurrentMission?.Start();
                Utils.PostEvent("MissionStart", ps._missionUid, ps._missionDiff.ToString());
                // Listens from the start of the battle, so an update that arrives before the
                // results are due is remembered in the flag.
                ServerEvent.AddListener(nameof(MissionUpdateEvent), _onMissionUpdate);
            }

            if (ps._isTutorial || ps._isMission)
            {
                // IntroCompleted is true from the state's constructor on, so the wait below holds
                // only if the flag has been lowered by then; these two frames leave time for that.
                // The sequence runs no ticks meanwhile.
                yield return Status.Running;
                yield return Status.Running;
                while (!ps.IntroCompleted)
                    yield return Status.Running;
                // Missing options count as 0 and leave the timer off; a limit of 180 seconds, for
                // example, turns it on.
                playControl.ToggleTimer((ps.options?.TimelimitRegulationSecs ?? 0) > 0);
            }
            else
            {
                playControl.ToggleTimer(true);
            }

            MissionObjectivesControl? objectives = null;
            if (ps._isTutorial)
            {
                if (Game.NewUserStep != TutorialStep.HowToPlay)
                    playControl.battlefield?.ToggleHealthBars(true);
                else
                    playControl.battlefield?.ToggleHealthBars(false);
                // Asks for one tick each frame, whatever the tick length, until the
                // MatchRegulation event sets warmupComplete.
                foreach (var status in TickUntil(() => warmupComplete, Pace.OnePerFrame))
                    yield return status;
            }
            else
            {
                playControl.StartCountdown();
                playControl.StartAnim(false);
                if (ps._isMission)
                {
                    objectives = Control.Clone(Require(InGameRefs.missionObjectivesControl));
                    ui.AddHud(WindowsManager.HudLayer.Overlay, objectives);
                }
                // Uses the default pace, so a slow frame catches up on all the ticks that have
                // fallen due.
                foreach (var status in TickUntil(() => warmupComplete))
                    yield return status;
            }

            CurrentSegment = "play";
            playControl.RemoveCountdown();
            foreach (var status in TickUntil(() => summaryEvent != null))
                yield return status;

            NativeRecording.Root.StopRecording();
            Game.SoundManager?.StopSfx();

            CurrentSegment = "summary";
            ui.RemoveHud(WindowsManager.HudLayer.Base, playControl);
            if (Game.World?.worldCamera is { } worldCamera)
                worldCamera.Enabled = false;
            var faction = user.GetFactionByUid(runner.Self?.faction);
            var popup = Control.Clone(Require(InGameRefs.matchEndPopupControl));
            var type = ps._isTutorial ? MatchEndPopupControl.MatchEndType.Tutorial
                : ps._isMission ? MatchEndPopupControl.MatchEndType.Mission
                : MatchEndPopupControl.MatchEndType.ReplayOrTraining;
            // Cannot be null here, since the play wait ends only once summaryEvent is set.
            var winningTeam = summaryEvent!.winner;

            if (ps._isMission)
            {
                // Whether the mission failed is read only after the update has come in; if it came
                // during play, the loop is passed at once.
                while (!_missionUpdateReceived)
                    yield return Status.Running;
                ServerEvent.RemoveListener(nameof(MissionUpdateEvent), _onMissionUpdate);
                var failed = Game.MissionMgr?.missionWasFailed ?? false;
                if (failed)
                {
                    // A failed mission is shown as the opponent's win whatever the simulation's
                    // summary says, or as nobody's when there is no opposing team.
                    winningTeam = runner.Opponent?.team?.id ?? Team.TeamId.None;
                    // Kept until the results close, but nothing of the battle may lie over them.
                    objectives?.SceneObject.SetActive(false);
                }
                else if (objectives != null)
                {
                    ui.RemoveHud(WindowsManager.HudLayer.Overlay, objectives);
                    objectives = null;
                }
                Utils.PostEvent("MissionEnd", ps._missionUid, ps._missionDiff.ToString(), failed ? "fail" : "win");
                if (failed)
                {
                    HubPveControl.ReturnToLastMission();
                }
                else if (faction != null)
                {
                    CheckIfNewCampaignIsUnlocked(faction);
                }
            }

            popup.data = new MatchEndPopupControl.Data(type, winningTeam, faction, 0, 0, 0, 0, oldLevel, false,
                ps._missionUid, Game.SimulationMgr);
            // Attached before the window is added, so an early close still ends the wait below.
            popup.onClosingPopup += _onSummaryClosed;
            popup.onFinishedMovingContent += ContentMovedHandler;
            matchEndPopup = popup;
            ui.AddWindow(WindowsManager.MenuLayer.Main, popup, true, false);

            // The simulation keeps ticking, and its events are still handled, while the results
            // are open.
            foreach (var status in TickUntil(() => _summaryClosed))
                yield return status;
            ui.RemoveWindow(WindowsManager.MenuLayer.Main, popup);
            // Still set only after a failed mission: a win has removed the objectives already, and
            // other battles never create them.
            if (objectives != null)
                ui.RemoveHud(WindowsManager.HudLayer.Overlay, objectives);
            popup.onClosingPopup -= _onSummaryClosed;
            popup.onFinishedMovingContent -= ContentMovedHandler;
            matchEndPopup = null;

            StopListeningToBattle();
            CurrentSegment = "end";

            if (ps._isMission)
            {
                // Waits until the script has cleared itself from the manager, before the fade and
                // the unloading take the battle away.
                while (Game.MissionMgr?.CurrentMission != null)
                    yield return Status.Running;
            }
            else if (ps._isTutorial)
            {
                while (Game.TutoMgr?.CurrentTutorial != null)
                    yield return Status.Running;
                GameEvents? tutorialBus = Game.ClientEventsHelper;
                if (tutorialBus != null)
                    tutorialBus.onSkipTutorial -= _onSkipTutorial;
            }
            else if (Game.IsOnline && Game.TargetStack is "dev" or "qa" || BuildInfo.IsDebugBuild)
            {
                // Reached only by training matches: on the dev or qa stack while online, or in any
                // debug build, online or not. It has to run before Dispose, which resets the match
                // record it reads.
                UploadMatch();
            }

            CurrentSegment = "fade";
            ui.FadeToOpaque(0.35f);
            foreach (var status in WaitForFade(WindowFade.Status.Opaque))
                yield return status;

            // Unloading through the base also forgets the loaded map, so Dispose does not unload
            // it again.
            foreach (var status in UnloadBattle(runner.CurrentMatch?.map))
                yield return status;
            // Once the sequence no longer counts as started, LocalPlayState.Update chooses the
            // next state.
            yield return Status.Stop;
        }

        /// <summary>The finished training match as the simulation played it, for the server to check ("UploadMatch").</summary>
        private static void UploadMatch()
        {
            var runner = Runner;
            var ctx = runner.SimulationContext;
            if (ctx == null || Game.User == null)
                return;
            // Starts from the player's match record without its id, then adds the outcome and
            // every action from the simulation; enums are written as integers.
            var record = Game.User.match.ToDictionary();
            record.Remove("id");
            record["ticks"] = ctx.ticks;
            record["version"] = Simulation.Version;
            record["winner"] = (int)ctx.winner;
            record["compState"] = (int)ctx.completionState;
            var actions = new object?[ctx.allActions.Count];
            for (var i = 0; i < actions.Length; i++)
                actions[i] = ctx.allActions[i].ToDictionary();
            record["actions"] = actions;
            Game.Send(new UploadMatch(Json.Serialize(record)));
        }

        /// <summary>After a won mission: the faction's next campaign, when this win may have opened it.</summary>
        public void CheckIfNewCampaignIsUnlocked(Faction faction)
        {
            var data = Game.Data;
            // The uid is checked first because a dictionary lookup with a null key throws.
            var mission = ps._missionUid != null ? data?.missions?.GetValueOrDefault(ps._missionUid) : null;
            if (mission == null || data?.campaigns?.GetValueOrDefault(faction.uid ?? "") is not { } list)
                return;
            // Of the campaigns that were not playable before this win, the one with the lowest
            // Index is kept, whatever the order of the list.
            CampaignData? found = null;
            foreach (var campaign in list)
            {
                if (!campaign.WasPlayableBeforeCompletedMission(mission, ps._missionDiff,
                        Game.MissionMgr?.NewlyCompleted(mission.Uid, ps._missionDiff) ?? true, Game.User, data)
                    && (found == null || campaign.Index < found.Index))
                    found = campaign;
            }
            // Index counts from 1, so the first campaign has no predecessor and would give a
            // negative list position below.
            if (found == null || found.Index < 2)
                return;
            // In a list ordered by Index, campaign 3 gives position 1, which holds campaign 2.
            var previous = list[found.Index - 2];
            var uids = previous.MissionsUids;
            if (uids.Count == 0)
                return;
            // The last mission of the previous campaign decides; its record is created if the
            // player has none yet.
            var last = Game.User!.FindOrCreateMissionByUid(uids[^1]);
            // Both conditions must hold: that mission done on easy, and enough stars. With 20
            // stars required, 20 is enough and 19 is not.
            if (last.easy.Value && faction.Stars >= found.Stars)
                Game.NewCampaignToShow = found;
        }

        /// <summary>
        /// Also runs after a normal end, when most of this has been done already, so each step has
        /// to tolerate being repeated.
        /// </summary>
        public override void Dispose()
        {
            base.Dispose();
            StopListeningToBattle();
            if (Game.ClientEventsHelper is GameEvents bus)
                bus.onSkipTutorial -= _onSkipTutorial;
            // After a finished mission the listener is already gone, hence the check before
            // removing it.
            if (ServerEvent.IsRegistered(nameof(MissionUpdateEvent)))
                ServerEvent.RemoveListener(nameof(MissionUpdateEvent), _onMissionUpdate);
            NativeRecording.Root.StopRecording();
        }
    }
}
