/*
 * Steps an online search through sub-states that run one at a time in the outer state's
 * MatchmakingMachine, each answering Update with continue, a next state or stop. Server events
 * reach the outer state's handlers first; these set the shared flags _isMatchmakingStarted,
 * _isPlayersCountCompleted, _matchFound and _matchStart, which the sub-states poll on their next
 * Update. Once the machine has stopped, the outer state picks the play state, a resume or the hub
 * from _matchStart and the machine's hasError and cancel. A sub-state that stops must therefore
 * leave one of these set, or the outer state would stay where it is.
 */
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

// The sub-states of a search: a second for the popup's opening, the registration, waiting for teammates and
// searching (back and forth), cancelling, the found match and an error.
public partial class MatchmakingState
{
    /// <summary>Leaves the popup's opening animation one second before anything is sent.</summary>
    public class WaitForAnimation : MMState
    {
        public float waitUntil;

        public override void TransitionIn()
        {
            base.TransitionIn();
            waitUntil = EngineTime.Time + 1.0f;
        }

        /// <summary>
        /// A cancel asked by the back key in this second stays in the machine's flag; RegisterState
        /// still sends its request and acts on the flag in its first Update.
        /// </summary>
        public override Result Update() =>
            EngineTime.Time > waitUntil ? Result.TransitionTo(new RegisterState()) : Result.Continue;
    }

    /// <summary>Sends exactly one request: join by key, accept a revenge, or register.</summary>
    public class RegisterState : MMState
    {
        public bool _cancel;
        public bool _hasError;
        public string? _errorMsg;

        public override void TransitionIn()
        {
            base.TransitionIn();
            bindings.Listen<MatchmakingEvent>(OnEvent);
            if (Popup is { } popup)
                bindings.Add(() => popup.onCancel += OnCancel, () => popup.onCancel -= OnCancel);
            SetPopup("registering", true, true);
            var info = Owner._mmInfo;
            if (!string.IsNullOrEmpty(info.joinKey))
            {
                // A join names one faction, the first: {"red", "blue"} joins as "red", while a
                // registration sends "red,blue". Null or an empty array sends null.
                context.Requests.Send(new MatchmakingJoin(Feed: info.feedId, Key: info.joinKey, Faction: info.factions is { Length: > 0 } f ? f[0] : null));
                if (context.Player.Alliance is { } alliance)
                    bindings.Add(() => alliance.onCancelMatch += OnCancelMatch, () => alliance.onCancelMatch -= OnCancelMatch);
            }
            else if (info.isRevengeAccept)
            {
                context.Requests.Send(new RevengeAccept());
            }
            else
            {
                // Written only when registering, so joining by key or accepting a revenge leaves
                // the last queue's value in place.
                Revenge.wasLastQueueRevenge = info.type == MatchmakingType.Revenge;
                context.Requests.Send(RegisterArguments(info));
            }
        }

        private void OnEvent(MatchmakingEvent e)
        {
            if (e is { error: { Length: > 0 } error })
            {
                _hasError = true;
                _errorMsg = error;
            }
        }

        private void OnCancelMatch(AllianceFeedItem item)
        {
            if (OwnFeedItem(item))
                _cancel = true;
        }

        private void OnCancel() => _cancel = true;

        public override Result Update()
        {
            var owner = Owner;
            // The error is tested before the cancel, so that a refusal reaches the machine even if
            // the player has cancelled; the outer state needs its text to tell "already_in_match",
            // which resumes a match, from the rest.
            if (_hasError)
                return Result.TransitionTo(new ErrorState(_errorMsg));
            if (_cancel || mmMachine!.cancel)
                return Result.TransitionTo(new CancelState());
            // The outer handler has already copied a feed id from the "started" event into the
            // info. With an id there are teammates to wait for; without one the player count is
            // complete and the search runs at once.
            if (owner._isMatchmakingStarted)
                return string.IsNullOrEmpty(owner._mmInfo.feedId)
                    ? Result.TransitionTo(new SearchingState())
                    : Result.TransitionTo(new WaitingState());
            if (owner._matchStart)
                return Result.TransitionTo(new FoundState());
            // The result is not needed: past the time-out the lost connection ends the wait, not a
            // transition from here. The time counts from MMState.TransitionIn, so an override that
            // left out the base call would be overdue at once.
            GiveUpWhenOverdue();
            return Result.Continue;
        }
    }

    /// <summary>Base of searching and waiting: the popup's cancel and a withdrawn feed item ask to cancel.</summary>
    public abstract class ListeningState : MMState
    {
        /// <summary>
        /// Belongs to this instance only, unlike the machine's cancel, which outlives the change
        /// between searching and waiting.
        /// </summary>
        public bool _cancelSearch;

        protected abstract string TextKey { get; }

        protected virtual void OnEvent(MatchmakingEvent e)
        {
            if (e.stopped)
                mmMachine!.cancel = true;
        }

        private void OnCancel() => _cancelSearch = true;

        private void OnCancelMatch(AllianceFeedItem item)
        {
            if (OwnFeedItem(item))
                _cancelSearch = true;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            bindings.Listen<MatchmakingEvent>(OnEvent);
            if (Popup is { } popup)
                bindings.Add(() => popup.onCancel += OnCancel, () => popup.onCancel -= OnCancel);
            if (context.Player.Alliance is { } alliance)
                bindings.Add(() => alliance.onCancelMatch += OnCancelMatch, () => alliance.onCancelMatch -= OnCancelMatch);
            SetPopup(TextKey, true, true);
        }

        /// <summary>
        /// The last test covers a search the server has stopped, since the outer handler clears
        /// _isMatchmakingStarted on "stopped".
        /// </summary>
        protected bool Cancelling => _cancelSearch || mmMachine!.cancel || !Owner._isMatchmakingStarted;

        /// <summary>
        /// Both subclasses test this before Cancelling, so a match that is found in the same frame
        /// as a cancel is played.
        /// </summary>
        protected bool UnderWay => Owner.MatchUnderWay(Owner._matchFound, Owner._matchStart);
    }

    /// <summary>The server looks for opponents.</summary>
    public class SearchingState : ListeningState
    {
        protected override string TextKey => Popup?.MMInfo?.isRevenge == true ? "revenge_waiting" : "searching";

        protected override void OnEvent(MatchmakingEvent e)
        {
            if (e.found)
                Owner._matchFound = true;
            // The base call must stay: it turns "stopped" into the machine's cancel.
            base.OnEvent(e);
        }

        public override Result Update()
        {
            if (UnderWay)
                return Result.TransitionTo(new FoundState());
            // The outer state clears the flag when the feed item is no longer full, for example at
            // 3 of 4 players, and the search falls back to waiting until it is full again.
            if (!Owner._isPlayersCountCompleted)
                return Result.TransitionTo(new WaitingState());
            return Cancelling ? Result.TransitionTo(new CancelState()) : Result.Continue;
        }
    }

    /// <summary>Waiting for teammates to join the feed item's match; the players are redrawn every second.</summary>
    public class WaitingState : ListeningState
    {
        public float _playerUpdateTimer;

        protected override string TextKey => "waiting_for_teammates";

        public override Result Update()
        {
            // Adds up frame times, so the redraw comes on the first frame at or past one second
            // and the excess is dropped.
            _playerUpdateTimer += EngineTime.DeltaTime;
            if (_playerUpdateTimer >= 1.0f)
            {
                _playerUpdateTimer = 0;
                Popup?.ForceUpdatePlayers();
            }
            if (UnderWay)
                return Result.TransitionTo(new FoundState());
            if (Owner._isPlayersCountCompleted)
                return Result.TransitionTo(new SearchingState());
            return Cancelling ? Result.TransitionTo(new CancelState()) : Result.Continue;
        }
    }

    /// <summary>Sends "MatchmakingCancel" and waits for the server's "stopped"; a match found meanwhile is played.</summary>
    public class CancelState : MMState
    {
        public bool _hasError;
        public bool _cancelled;
        public string? _errorMsg;

        public override void TransitionIn()
        {
            base.TransitionIn();
            context.Requests.Send(new MatchmakingCancel());
            bindings.Listen<MatchmakingEvent>(OnEvent);
            // The button stays visible but disabled, so it can't ask for a second cancel while the
            // first is pending.
            SetPopup("cancelling", true, false);
        }

        private void OnEvent(MatchmakingEvent mm)
        {
            if (!string.IsNullOrEmpty(mm.error))
            {
                _hasError = true;
                _errorMsg = mm.error;
            }
            else if (mm.stopped)
            {
                _cancelled = true;
                // A cancel from the popup's button has set only the sub-state's own flag until
                // now. The outer state returns to the hub on the machine's flag, so it has to be
                // set before the stop.
                mmMachine!.cancel = true;
            }
        }

        public override Result Update()
        {
            var owner = Owner;
            if (owner.MatchUnderWay(owner._matchFound, owner._matchStart))
                return Result.TransitionTo(new FoundState());
            if (_hasError)
                return Result.TransitionTo(new ErrorState(_errorMsg));
            // If the back key, an aborted revenge or a server stop had already set the machine's
            // flag, the first Update stops here without waiting for an answer. After the popup's
            // button the state waits for "stopped", an error or the time-out.
            if (_cancelled || mmMachine!.cancel)
                return Result.Stop;
            GiveUpWhenOverdue();
            return Result.Continue;
        }
    }

    /// <summary>A match is found: the players are redrawn and the state waits for "MatchStartEvent".</summary>
    public class FoundState : MMState
    {
        public bool _alreadyStarted;
        /// <summary>
        /// Kept from TransitionIn so that TransitionOut can reach the outer state without going
        /// through the machine.
        /// </summary>
        private MatchmakingState? _owner;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _owner = Owner;
            _alreadyStarted = !string.IsNullOrEmpty(context.Player.User?.match.id) || _owner._matchStart;
            Popup?.ForceUpdatePlayers();
            SetPopup("entering_match", true, false);
        }

        public override Result Update()
        {
            // The machine's cancel is not looked at: from here on the back key no longer ends the
            // search.
            if (_alreadyStarted || Owner._matchStart)
                return Result.Stop;
            GiveUpWhenOverdue();
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            // When the stored match id alone ended the wait, _matchStart is still false. Setting
            // it here sends the outer state on to the play state, which it tests before error and
            // cancel.
            if (_owner != null)
                _owner._matchStart = true;
            base.TransitionOut();
        }
    }

    /// <summary>The server refused: its error's text on the message strip, and the hub next frame.</summary>
    public class ErrorState : MMState
    {
        public readonly string? _errMsg;

        public ErrorState(string? errMsg) => _errMsg = errMsg;

        public string? ErrorID => _errMsg;

        public override void TransitionIn()
        {
            base.TransitionIn();
            // Must be set before Update stops the machine, because the outer state reads both
            // fields right after that.
            mmMachine!.hasError = true;
            mmMachine.error = _errMsg;
            // The server's error is the end of the text key: "already_in_match" looks up
            // "matchmaking_already_in_match".
            var message = Text("matchmaking_" + ErrorID);
            Popup?.UpdateCancelButton(true, false);
            context.Screens.PushMessage(message, false);
        }

        public override Result Update() => Result.Stop;
    }
}
