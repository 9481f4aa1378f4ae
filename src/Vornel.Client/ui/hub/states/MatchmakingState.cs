using Vornel.Engine;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>
/// Between the hub and an online battle: shows the searching popup, asks the server for a queue (or to join a
/// match, or to accept a revenge), follows its "MatchmakingEvent" messages and the alliance feed, lets the player
/// cancel, and hands over to the online play state when the server starts the match. A cancelled or failed search
/// returns to the hub.
/// </summary>
public partial class MatchmakingState : ScreenFlowState
{
    public const string NAME = "MatchmakingState";

    private MatchmakingMachine? _mmMachine;
    private readonly MatchmakingInfo _mmInfo;
    private readonly string? _faction;
    private bool _isMatchmakingStarted;
    private bool _isPlayersCountCompleted;
    private bool _matchFound;
    private bool _matchStart;
    private SearchingPopupControl? _mmControl;
    private bool _keepMMControl;

    public MatchmakingState(MatchmakingInfo mmInfo, string? faction)
    {
        Name = NAME;
        _mmInfo = mmInfo;
        _faction = faction;
    }

    /// <summary>What the state reads of the game and hands to what it opens: the root's unless it is given one.</summary>
    public ScreenContext context { get; init; } = ScreenContext.Root;

    protected override ScreenContext FlowContext => context;

    public MatchmakingInfo info => _mmInfo;

    public string? factionUid => _faction;

    public SearchingPopupControl? mmControl => _mmControl;

    public MatchmakingMachine? machineOfSearch => _mmMachine;

    /// <summary>The sub-state the search is in; null once the sub-machine stopped.</summary>
    public State? subState => _mmMachine?.GetCurrentState();

    public bool isMatchmakingStarted => _isMatchmakingStarted;

    public bool isPlayersCountCompleted => _isPlayersCountCompleted;

    /// <summary>"MatchStartEvent" stored its record, or the server reported an opponent, or the match started.</summary>
    private bool MatchUnderWay(bool found, bool start) =>
        !string.IsNullOrEmpty(context.Player.User?.match.id) || found || start;

    public override void TransitionIn()
    {
        base.TransitionIn();
        context.Player.User?.match.Reset();
        bindings.Listen<MatchmakingEvent>(OnMatchmakingEvent);
        bindings.Listen<MatchStartEvent>(OnMatchStart);
        if (context.Player.Alliance is { } alliance)
            bindings.Add(() => alliance.onExtraDataPlayersUpdate += OnMatchPlayerUpdate, () => alliance.onExtraDataPlayersUpdate -= OnMatchPlayerUpdate);
        _mmMachine = new MatchmakingMachine(this);
        if (context.Screens.Template<SearchingPopupControl>() is { } template)
        {
            _mmControl = Control.Clone(template, context, usePool: false);
            _mmControl.data = _mmInfo;
            context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, _mmControl, false, false);
        }
        _mmMachine.Start(new WaitForAnimation(), true);
    }

    public override Result Update()
    {
        var machine = _mmMachine!;
        if (Input.BackKeyDown)
            machine.cancel = true;
        if (_mmInfo.isRevenge && (Revenge.status == Revenge.Status.Aborted || context.Flow.ShowAbortedRevenge))
            machine.cancel = true;
        var result = base.Update();
        if (!result.isContinue)
            return result;
        context.Flow.CheckRevenge();
        if (machine.IsStarted)
        {
            machine.Update();
            return Result.Continue;
        }
        if (_matchStart)
        {
            Utils.Fire(context.Session.Events?.onStartMatch);
            _keepMMControl = true;
            return Result.TransitionTo(context.Flow.ServerPlay(_mmInfo.isResume, _mmInfo.factions, _mmControl, _mmInfo.type));
        }
        // The server holds a battle for the player that this client let go of (it said the battle had stopped):
        // the player is taken back into it rather than kept out of every search until it ends.
        if (machine.hasError && machine.error == "already_in_match")
            return Result.TransitionTo(new ResumeState { context = context });
        if (machine.cancel || machine.hasError)
            return Result.TransitionTo(new HubState(false, false) { context = context });
        return Result.Continue;
    }

    public override void TransitionOut()
    {
        _mmMachine?.Stop();
        if (!_keepMMControl && _mmControl != null)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        base.TransitionOut();
    }

    // ---- the state's own handlers, active in every sub-state and called before the sub-state's

    public void OnMatchmakingEvent(MatchmakingEvent mm)
    {
        if (mm.started)
        {
            _isMatchmakingStarted = true;
            if (!string.IsNullOrEmpty(mm.feedId))
            {
                _mmInfo.feedId = mm.feedId;
                _mmControl?.ForceUpdatePlayers();
            }
            else
            {
                _isPlayersCountCompleted = true;
            }
        }
        if (mm.stopped)
            _isMatchmakingStarted = false;
        if (mm.joined)
            _isMatchmakingStarted = true;
        if (mm.found)
            _matchFound = true;
        if (mm.error == "match_no_context_data" && !string.IsNullOrEmpty(mm.feedId))
            context.Requests.Send(new AllianceRemoveFeedItem(mm.feedId));
    }

    public void OnMatchStart(MatchStartEvent e) => _matchStart = true;

    public void OnMatchPlayerUpdate(string playerName, AllianceFeedItem feedItem, bool isJoining)
    {
        if (feedItem.id == _mmInfo.feedId)
            _mmControl?.ForceUpdatePlayer();
        if (feedItem.val.Value == feedItem.max)
        {
            _isMatchmakingStarted = true;
            _isPlayersCountCompleted = true;
        }
        else
        {
            _isPlayersCountCompleted = false;
        }
    }

    /// <summary>The "MatchmakingRegister" of a request.</summary>
    public static MatchmakingRegister RegisterArguments(MatchmakingInfo info)
    {
        var friendly = info.type == MatchmakingType.Friendly;
        return new MatchmakingRegister(
            Modes: string.Join(",", info.modes ?? Array.Empty<string>()),
            Revenge: info.type == MatchmakingType.Revenge,
            Friendly: friendly,
            Faction: info.factions == null ? null : string.Join(",", info.factions),
            Solo: info.isSoloQueue,
            Map: friendly ? info.map : "",
            Nrmz: friendly && info.isNormalized,
            Ai: StoredSettings.Current.HasKey("RankedAI") && StoredSettings.Current.GetInt("RankedAI", 0) > 0,
            TeamBattle: info.isTeamBattle);
    }

    /// <summary>The search's sub-machine: stepped by the state, with the flags that end the search.</summary>
    public sealed class MatchmakingMachine : Machine
    {
        public readonly MatchmakingState mmState;

        /// <summary>Asked by the back key, an aborted revenge or the server stopping the search.</summary>
        public bool cancel;

        public bool hasError;

        /// <summary>The server's reason when it refused the search.</summary>
        public string? error;

        public MatchmakingMachine(MatchmakingState owner)
            : base(null)
        {
            mmState = owner;
        }
    }

    /// <summary>Base of the sub-states.</summary>
    public abstract class MMState : State
    {
        private long _enteredAt;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _enteredAt = Utils.NowEpochMs;
        }

        /// <summary>
        /// For a sub-state that waits on the server's answer: past the reply time-out the game connection counts as
        /// lost, which takes the player to the reconnect popup.
        /// </summary>
        protected bool GiveUpWhenOverdue()
        {
            if (Utils.NowEpochMs - _enteredAt <= WebsocketProxy.ReplyTimeoutMs)
                return false;
            if (!context.Connection.LoseConnection(0, WebsocketProxy.TIMEOUT))
                Owner.OnDisconnected(0, WebsocketProxy.TIMEOUT);
            return true;
        }

        public MatchmakingMachine? mmMachine => machine as MatchmakingMachine;

        protected MatchmakingState Owner => mmMachine!.mmState;

        /// <summary>The search's context.</summary>
        protected ScreenContext context => Owner.context;

        protected string Text(string key) => context.Texts.Text(key);

        protected SearchingPopupControl? Popup => Owner._mmControl;

        protected void SetPopup(string textKey, bool visible, bool enabled)
        {
            if (Popup == null)
                return;
            Popup.UpdateText(Text(textKey));
            Popup.UpdateCancelButton(visible, enabled);
        }

        protected bool OwnFeedItem(AllianceFeedItem item) => item.id == Owner._mmInfo.feedId;
    }
}
