/*
 * Plays a battle as a game state whose steps are written as an iterator. Entering the state builds
 * and starts a BluetoothPlaySequence, each Update advances it, and once it is no longer started
 * the state hands over to the hub. The sequence goes through loading, countdown, play, summary and
 * fade on the shared runner in Game.SimulationMgr, which must be set before its content runs.
 * BluetoothServer hangs a pacing step on the scheduler and BluetoothClient subscribes to the
 * runner's send hook; both stay registered until disposed, which the sequence does in its own
 * Dispose.
 */
using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>
/// The skeleton of a battle between nearby devices, one of them serving the match to the others. Nothing enters
/// this state and nothing moves data between devices: there is no discovery, transport or message format for it.
/// It keeps the class tree and the runner's hook (<see cref="SimulationManager.OnSendMatchActionBT"/>) a home.
/// </summary>
public class BluetoothPlayState : GameState
{
    private BluetoothPlaySequence? _playSeq;
    private readonly Simulation.Mode _mode;
    private readonly string? _faction;

    public BluetoothPlayState(Simulation.Mode mode, string? faction)
    {
        Name = nameof(BluetoothPlayState);
        _mode = mode;
        _faction = faction;
    }

    public PlayControl? playControl => _playSeq?.playControl;

    public BluetoothPlaySequence? Sequence => _playSeq;

    /// <summary>
    /// Throws when Game.SimulationMgr is not set, so the runner has to outlive this state:
    /// TransitionOut reads it too.
    /// </summary>
    private static SimulationManager Runner =>
        Game.SimulationMgr ?? throw new InvalidOperationException("no simulation runner");

    public override void TransitionIn()
    {
        base.TransitionIn();
        _playSeq = new BluetoothPlaySequence(this);
        _playSeq.Start();
    }

    public override Result Update()
    {
        var result = base.Update();
        // The base state decides first; when it wants to leave, the sequence is not advanced in
        // that update.
        if (!result.isContinue)
            return result;
        if (_playSeq is { IsStarted: true })
        {
            _playSeq.Update();
            return Result.Continue;
        }
        return Result.TransitionTo(new HubState(false, false));
    }

    public override void TransitionOut()
    {
        // The map played, whichever it was.
        var map = Runner.CurrentMatch?.map;
        // The sequence stops before the runner is disposed, so that none of its steps ticks a
        // simulation already taken down. The map was read into a local beforehand, so unloading
        // does not depend on what the match holds after disposal.
        _playSeq?.Stop();
        Runner.DisposeClientSimulation();
        Game.World?.Unload(map);
        base.TransitionOut();
    }

    /// <summary>A device in the battle: the local player has no address.</summary>
    public sealed class BTPlayer
    {
        public string? address;
        public Player? playerData;

        public bool IsLocal => address == null;
    }

    /// <summary>The serving device: collects its peers' actions and would pace the tick records it sends them.</summary>
    public sealed class BluetoothServer : System.IDisposable
    {
        private readonly List<BTPlayer> _clients = new();
        private BTPlayer? _localClient;
        private readonly List<PlayerAction> _pending = new();
        /// <summary>
        /// Epoch milliseconds at which the next pacing step is due. It starts at 0, so the first
        /// Update is due at once; Update leaves a negative value alone.
        /// </summary>
        private long _nextPace;
        private readonly Simulation.Mode _mode;
        private readonly Scheduler.Callback _update;

        public BluetoothServer(Simulation.Mode mode)
        {
            _mode = mode;
            _update = Update;
            // Without a scheduler instance at this moment the pacing step is not registered, and
            // Update runs only if called directly.
            Scheduler.Instance?.Register(Scheduler.Priority.ServerEvent, _update);
        }

        public IReadOnlyList<BTPlayer> Clients => _clients;
        public BTPlayer? LocalClient => _localClient;
        public IReadOnlyList<PlayerAction> Pending => _pending;
        public long NextPace => _nextPace;

        public void AddPlayer(Player player, string? address)
        {
            var p = new BTPlayer { address = address, playerData = player };
            _clients.Add(p);
            // A null address marks the local player; if several are added, the last one is kept
            // here while all stay in the list.
            if (p.IsLocal)
                _localClient = p;
        }

        public void AddAction(PlayerAction action) => _pending.Add(action);

        /// <summary>
        /// The count includes the local player: M2v2 is full with the local entry and three peers.
        /// Modes not listed are never full.
        /// </summary>
        public bool IsFull => _mode switch
        {
            Simulation.Mode.M1v1 => _clients.Count == 2,
            Simulation.Mode.M2v2 => _clients.Count == 4,
            Simulation.Mode.M3v3 => _clients.Count == 6,
            _ => false,
        };

        /// <summary>Moves the pacing step on once it is due; nothing is sent (there is no transport).</summary>
        public void Update()
        {
            // The next step is counted from now, not from the missed due time, so delays are not
            // caught up: with an interval of 100, a step due at 1100 but run at 1130 sets 1230.
            // With no constants loaded the interval is 0.
            var now = Utils.NowEpochMs;
            if (_nextPace >= 0 && now >= _nextPace)
                _nextPace = now + (Game.Data?.constants?.tickInterval ?? 0);
        }

        public void Accept(string address, byte[] data)
        {
        }

        public void Send(string address, byte[] data)
        {
        }

        public void Receive(string address, byte[] data)
        {
        }

        /// <summary>Stops the pacing step.</summary>
        public void Dispose() => Scheduler.Instance?.Unregister(Scheduler.Priority.ServerEvent, _update);
    }

    /// <summary>A joining device; it would hand the local actions to the serving one.</summary>
    public sealed class BluetoothClient : System.IDisposable
    {
        private readonly Action<MatchAction> _onSend;

        public BluetoothClient()
        {
            _onSend = OnSendMatchAction;
            if (Game.SimulationMgr is { } runner)
                runner.OnSendMatchActionBT += _onSend;
        }

        public void OnSendMatchAction(MatchAction action)
        {
        }

        public void Dispose()
        {
            if (Game.SimulationMgr is { } runner)
                runner.OnSendMatchActionBT -= _onSend;
        }
    }

    /// <summary>The battle's steps as far as they exist. Segments: "load", "warmup", "play", "summary", "fade".</summary>
    public sealed class BluetoothPlaySequence : PlaySequence
    {
        public readonly BluetoothPlayState ps;
        /// <summary>
        /// Set by the popup's closing event and polled by the summary step of Content.
        /// </summary>
        private bool _summaryClosed;
        private BluetoothServer? _server;
        private BluetoothClient? _client = null;
        private readonly Action _onSummaryClosed;

        public BluetoothPlaySequence(BluetoothPlayState ps)
        {
            this.ps = ps;
            _onSummaryClosed = OnSummaryClosed;
        }

        public BluetoothServer? Server => _server;

        /// <summary>
        /// Creates the server on the first call only; later calls keep the existing one and its
        /// players.
        /// </summary>
        public void SetupAsServer() => _server ??= new BluetoothServer(ps._mode);

        public void OnSummaryClosed() => _summaryClosed = true;

        /// <summary>
        /// Being an iterator, it runs nothing, not even the checks for runner and UI, until it is
        /// first stepped; each yield hands control back until the next step.
        /// </summary>
        protected override IEnumerable<Status> Content()
        {
            var runner = Runner;
            var ui = Game.UI ?? throw new InvalidOperationException("no UI root");
            CurrentSegment = "load";
            foreach (var status in LoadScene())
                yield return status;
            ui.RemoveAllWindows(true);
            ui.FadeToTransparent(0.5f);
            NativeRecording.Root.StartRecording();
            // Listening begins before the first advance, so that events raised by it are heard.
            ListenToBattle(selection: false);
            runner.AdvanceSimulation();
            CurrentSegment = "warmup";
            playControl!.StartCountdown();
            playControl.StartAnim(false);
            foreach (var status in TickUntil(() => warmupComplete, Pace.OneDue))
                yield return status;
            // Play lasts until a summary event arrives, which is why the popup below can read its
            // winner without a null check.
            CurrentSegment = "play";
            playControl.RemoveCountdown();
            foreach (var status in TickUntil(() => summaryEvent != null))
                yield return status;
            NativeRecording.Root.StopRecording();
            Game.SoundManager?.StopSfx();
            CurrentSegment = "summary";
            if (Game.World?.worldCamera is { } worldCamera)
                worldCamera.Enabled = false;
            var popup = Control.Clone(Require(InGameRefs.matchEndPopupControl));
            popup.data = new MatchEndPopupControl.Data(MatchEndPopupControl.MatchEndType.ReplayOrTraining,
                summaryEvent!.winner, Game.User?.GetFactionByUid(ps._faction), 0, 0, 0, 0, 0, false, null, Game.SimulationMgr);
            // The battle goes on ticking while the popup is open; both handlers are taken off
            // again once it has closed.
            popup.onClosingPopup += _onSummaryClosed;
            popup.onFinishedMovingContent += ContentMovedHandler;
            foreach (var status in TickUntil(() => _summaryClosed))
                yield return status;
            popup.onClosingPopup -= _onSummaryClosed;
            popup.onFinishedMovingContent -= ContentMovedHandler;
            StopListeningToBattle();
            CurrentSegment = "fade";
            // Waiting for the opaque fade hides the change to the hub that follows the final Stop.
            ui.FadeToOpaque(0.35f);
            foreach (var status in WaitForFade(WindowFade.Status.Opaque))
                yield return status;
            yield return Status.Stop;
        }

        public override void Dispose()
        {
            base.Dispose();
            // A battle left midway never reaches the end of Content, so listening and recording
            // are ended here too; after a full run these calls come a second time and must
            // tolerate it.
            StopListeningToBattle();
            _server?.Dispose();
            _client?.Dispose();
            NativeRecording.Root.StopRecording();
        }
    }
}
