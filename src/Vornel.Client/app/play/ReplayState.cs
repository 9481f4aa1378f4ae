/*
 * Plays back a recorded match and then hands over to the hub. ReplayState owns one ReplaySequence,
 * starts it on entry, updates it each frame and moves to HubState once it is no longer started or
 * the simulation runner has failed. The sequence's Content iterator does the work step by step,
 * and its waits poll flags that the exit button, the download event and the popup set through
 * callbacks. The runner is shared: the sequence initializes the client simulation, and
 * TransitionOut disposes it after stopping the sequence.
 */
using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Match;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// Shows a recorded match again: downloads its record with "GetMatch", re-simulates it from the recorded actions
/// without waiting for any server tick, lets the player change the speed, follow another player and leave, shows a
/// results popup at the end, and always returns to the hub.
/// </summary>
public class ReplayState : GameState
{
    public readonly string matchId;
    private readonly bool _fromReplayMenu;
    private ReplaySequence? _replaySeq;
    /// <summary>
    /// Held in a field so that TransitionIn and TransitionOut add and remove the same delegate.
    /// </summary>
    private readonly Action<MatchVictoryEvent> _onMatchVictory;

    public ReplayState(string matchId, bool fromReplayMenu)
    {
        Name = nameof(ReplayState);
        this.matchId = matchId;
        _fromReplayMenu = fromReplayMenu;
        _onMatchVictory = onMatchVictory;
    }

    public ReplaySequence? Sequence => _replaySeq;

    private static SimulationManager Runner =>
        Game.SimulationMgr ?? throw new InvalidOperationException("no simulation runner");

    public override void TransitionIn()
    {
        base.TransitionIn();
        Game.UI?.RemoveAllWindows(true);
        if (Game.ClientEventsHelper is GameEvents bus)
            bus.onMatchVictory += _onMatchVictory;
        _replaySeq = new ReplaySequence(this);
        _replaySeq.Start();
    }

    public override Result Update()
    {
        // A result from the base that is not "continue" wins, and the sequence is then not updated
        // in this frame.
        var result = base.Update();
        if (!result.isContinue)
            return result;
        if (_replaySeq is { IsStarted: true } && !Runner.HasFailed)
        {
            _replaySeq.Update();
            return Result.Continue;
        }
        // Reached both after a normal end and after a runner failure, so either one leads to the
        // hub. _fromReplayMenu is passed on to the new state.
        return Result.TransitionTo(new HubState(false, _fromReplayMenu));
    }

    public override void TransitionOut()
    {
        // The sequence is stopped before the simulation it drives is disposed. It may be null here
        // if TransitionIn never got as far as creating it.
        _replaySeq?.Stop();
        Runner.DisposeClientSimulation();
        if (Game.ClientEventsHelper is GameEvents bus)
            bus.onMatchVictory -= _onMatchVictory;
        Game.User?.replay.Reset();
        base.TransitionOut();
    }

    /// <summary>The end of the match always plays at normal speed.</summary>
    public void onMatchVictory(MatchVictoryEvent e) => Runner.SpeedMultiplier = 1f;

    /// <summary>
    /// The replay's steps. Segments: "download", "load", "replay", then "popup" when the end was reached, and
    /// "fade".
    /// </summary>
    public sealed class ReplaySequence : PlaySequence
    {
        public readonly ReplayState rs;
        private bool _isExit;
        private bool _isAcknowledged;
        private bool _downloaded;

        private readonly Action _onExit;
        private readonly Action<float> _onSpeed;
        /// <summary>
        /// Must stay one stored instance: it wraps a lambda, and writing the lambda again at the
        /// removal would give a delegate that does not match the registered one.
        /// </summary>
        private readonly ServerEvent.Callback _onReplayMatch;
        private readonly Action _onAcknowledged;

        /// <summary>The results popup while it is shown.</summary>
        public MatchEndPopupControl? matchEndPopup { get; private set; }

        public ReplaySequence(ReplayState rs)
        {
            this.rs = rs;
            isReplay = true;
            _onExit = OnExit;
            _onSpeed = OnSpeed;
            _onReplayMatch = _ => _downloaded = true;
            _onAcknowledged = OnAcknowledgedClick;
        }

        public void OnExit() => _isExit = true;

        /// <summary>A speed of 0 pauses; any other speed f makes ticks fall due f times as fast.</summary>
        public void OnSpeed(float f) => Runner.SpeedMultiplier = f == 0f ? 0f : 1f / f;

        /// <summary>Selecting a base follows its player; buildings show no range in a replay.</summary>
        public override void OnSelectEntity(WorldEntity entity, bool selected)
        {
            // Deselection, entities without Data and anything but a building are ignored.
            if (entity.Data?.type == Entity.Type.Building && selected)
                playControl?.OnBaseSelected(entity.playerId);
        }

        public void OnAcknowledgedClick() => _isAcknowledged = true;

        protected override IEnumerable<Status> Content()
        {
            var runner = Runner;
            var ui = Game.UI ?? throw new InvalidOperationException("no UI root");

            ui.FadeToOpaque(0.35f);
            foreach (var status in WaitForFade(WindowFade.Status.Opaque))
                yield return status;

            CurrentSegment = "download";
            // The listener is in place before the request goes out, so the answer cannot arrive
            // unheard.
            ServerEvent.AddListener(nameof(ReplayMatchEvent), _onReplayMatch);
            Game.Send(new GetMatch(rs.matchId));
            while (!_downloaded)
                yield return Status.Running;
            ServerEvent.RemoveListener(nameof(ReplayMatchEvent), _onReplayMatch);

            CurrentSegment = "load";
            // Comes only after the download has been confirmed, and before LoadScene.
            runner.InitializeClientSimulation(true, true, false, null);
            if (Game.QualityMgr is { } quality)
                quality.ApplyQualityInternal(quality.QualityPref);
            foreach (var status in LoadScene())
                yield return status;

            ui.RemoveAllWindows(false);
            // From here on playControl must be set; LoadScene has to have finished first.
            ui.AddHud(WindowsManager.HudLayer.Base, playControl!);
            ui.FadeToTransparent(2f);
            playControl!.StartAnim(true);

            CurrentSegment = "replay";
            playControl.OnExit += _onExit;
            playControl.OnSpeed += _onSpeed;
            ListenToBattle();

            // The exit flag is not part of this condition. An exit pressed during the warm-up
            // stays recorded in _isExit and ends the next loop instead.
            foreach (var status in TickUntil(() => warmupComplete, Pace.OnePerFrame))
                yield return status;
            foreach (var status in TickUntil(() => _isExit || summaryEvent != null))
                yield return status;

            // Called before Detach, while _onSpeed is still subscribed, so that a speed raised
            // here can reach the runner as 1 / 1 = 1.
            playControl.RaiseSpeed(1f);
            Detach();
            Game.SoundManager?.StopSfx();

            // Exit is tested first, so a player who leaves just as the match ends gets no popup.
            // The other branch relies on summaryEvent being set.
            if (_isExit)
            {
                ui.RemoveAllWindows(true);
                CurrentSegment = "fade";
                ui.FadeToOpaque(0.35f);
            }
            else
            {
                CurrentSegment = "popup";
                ui.RemoveAllWindows(true);
                if (Game.World?.worldCamera is { } worldCamera)
                    worldCamera.Enabled = false;
                runner.SpeedMultiplier = 1f;
                var popup = Control.Clone(Require(InGameRefs.matchEndPopupControl));
                // In the argument order the online sequence uses, this means no faction, zero for
                // the old league, score, goal, honor and level, and no reward.
                popup.data = new MatchEndPopupControl.Data(MatchEndPopupControl.MatchEndType.ReplayOrTraining,
                    summaryEvent!.winner, null, 0, 0, 0, 0, 0, false, null, Game.SimulationMgr);
                popup.onClosingPopup += _onAcknowledged;
                matchEndPopup = popup;
                ui.AddHud(WindowsManager.HudLayer.Base, popup);
                Game.SoundManager?.StopMusic();
                while (!_isAcknowledged)
                    yield return Status.Running;
                popup.onClosingPopup -= _onAcknowledged;
                ui.RemoveHud(WindowsManager.HudLayer.Base, popup);
                matchEndPopup = null;
                CurrentSegment = "fade";
                ui.FadeToOpaque(0.35f);
            }

            foreach (var status in WaitForFade(WindowFade.Status.Opaque))
                yield return status;
            // The map is read from the user's replay data, so this has to run before Dispose or
            // TransitionOut resets that data.
            foreach (var status in UnloadBattle(Game.User?.replay.map))
                yield return status;
            yield return Status.Stop;
        }

        /// <summary>
        /// Runs at the end of playback and again from Dispose. Removing a handler that is already
        /// gone does nothing, and playControl may still be null if the sequence ends before the
        /// scene is loaded.
        /// </summary>
        private void Detach()
        {
            StopListeningToBattle();
            if (playControl != null)
            {
                playControl.OnExit -= _onExit;
                playControl.OnSpeed -= _onSpeed;
            }
        }

        public override void Dispose()
        {
            base.Dispose();
            Game.User?.replay.Reset();
            Detach();
            // Matters when the sequence is disposed while still waiting for the download;
            // otherwise Content has already removed this listener.
            ServerEvent.RemoveListener(nameof(ReplayMatchEvent), _onReplayMatch);
            Game.UI?.RemoveAllWindows(true);
        }
    }
}
