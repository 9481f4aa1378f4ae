using Vornel.Sim;

namespace Vornel.Client.Match;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// Shows the player's card plays before the server confirms them: each play is a prediction with an id that
/// travels with the action and back. Its predicted squad and spent manpower count until the tick carrying the id
/// is simulated, when the simulation's own events take over. Also tells the HUD when the manpower changes by a
/// whole unit and when the ultra becomes available. One per simulation.
/// </summary>
public class PredictionManager
{
    public enum Mode
    {
        INVALID = 0,
        Play = 1,
    }

    /// <summary>The last prediction id handed out; ids start at 1.</summary>
    public long pId { get; private set; }

    /// <summary>Predictions count only in <see cref="Mode.Play"/> (a replay uses <see cref="Mode.INVALID"/>).</summary>
    public Mode mode { get; set; }

    /// <summary>The player whose plays are predicted.</summary>
    public Sim.Player? player { get; set; }

    public event Action? onMpChange;
    public event Action? onHasUltra;

    private bool _hasUltra;
    private int _lastMp;
    private int _predictedMp;
    private int _predictedPop;
    private readonly Dictionary<long, Action<long>?> _predictions = new();
    private readonly SimulationManager _runner;
    private readonly Action<int> _onTicked;

    public PredictionManager(SimulationManager runner)
    {
        _runner = runner;
        _onTicked = OnSimulationTicked;
        runner.OnTick += _onTicked;
    }

    /// <summary>The next simulation's manager replaces this one: it stops listening and its predictions lapse.</summary>
    internal void Detach(SimulationManager runner) => runner.OnTick -= _onTicked;

    private bool Counts => mode == Mode.Play;

    public int Manpower => (player?.mp ?? 0) + (Counts ? _predictedMp : 0);

    public int Population => (player?.population ?? 0) + (Counts ? _predictedPop : 0);

    public int ManpowerPerTick => player?.GetMpPerTick(Population) ?? 0;

    /// <summary>How many predictions are open.</summary>
    public int OpenCount => _predictions.Count;

    public int CostToPlay(Sim.Card c, int count, bool withExtra) => RequirePlayer().CostToPlay(c, count, withExtra);

    public Sim.Player.CanPlayCardInfo CanPlayCard(Sim.Card c, int count) =>
        RequirePlayer().CanPlayCard(c.uid, count, Manpower);

    /// <summary>Whether the player may start dragging the card.</summary>
    public bool CanTryPlayCard(Sim.Card c, int count, bool checkMaxInPlay)
    {
        var p = RequirePlayer();
        if (_runner.Host?.ApOverflowEnabled == true)
            return p.FindCardByUid(c.uid) is { } held && (held.IsUnlocked || p.HasCheat(Sim.Player.CheatType.NoCardTimer));
        var info = CanPlayCard(c, count);
        return info.card != null || (checkMaxInPlay && info.reason == Sim.Player.ReasonCantPlay.MaxInPlay);
    }

    /// <summary>Plays a card with prediction; x and z are simulation coordinates.</summary>
    public void PlayCard(Sim.Card card, int x, int z, int qty)
    {
        var p = RequirePlayer();
        var play = _freePlays.Count > 0 ? _freePlays.Pop() : new PlayedCard(this);
        play.Set(card, x, z, qty, p.CostToPlay(card, qty, true), card.entPopulation * qty);
        var id = AddPrediction(play.make, play.undo);
        _runner.SendMatchAction(new PlayCardAction(Card: card.uid, X: x, Z: z, Count: qty, Prediction: id));
        Utils.Fire(_runner.Host?.Events?.onPredictSimEvent, SimEventType.Spawn, p.userId == _runner.Host?.User?.id);
    }

    private readonly Stack<PlayedCard> _freePlays = new();

    /// <summary>A card play's prediction, made and undone by delegates made once; it waits for the next play once undone.</summary>
    private sealed class PlayedCard
    {
        private readonly PredictionManager _owner;
        private Sim.Card? _card;
        private int _x, _z, _qty, _cost, _pop;
        public readonly Action<long> make;
        public readonly Action<long> undo;

        public PlayedCard(PredictionManager owner)
        {
            _owner = owner;
            make = Make;
            undo = Undo;
        }

        public void Set(Sim.Card card, int x, int z, int qty, int cost, int pop)
        {
            _card = card;
            (_x, _z, _qty, _cost, _pop) = (x, z, qty, cost, pop);
        }

        private void Make(long predictionId)
        {
            _owner._predictedMp -= _cost;
            _owner._predictedPop += _pop;
            _owner._runner.Host?.SpawnPredictedUnits(_card!, _x, _z, _qty, predictionId);
        }

        private void Undo(long predictionId)
        {
            _owner._predictedMp += _cost;
            _owner._predictedPop -= _pop;
            _card = null;
            _owner._freePlays.Push(this);
            _owner._runner.Host?.DestroyPredictedUnits(predictionId);
        }
    }

    public long AddPrediction(Action<long>? make, Action<long>? unmake)
    {
        pId += 1;
        make?.Invoke(pId);
        _predictions[pId] = unmake;
        return pId;
    }

    /// <summary>Undoes the prediction with this id, if it is open; an undo that throws is logged.</summary>
    public void RemovePrediction(long id)
    {
        if (!_predictions.Remove(id, out var unmake))
            return;
        try
        {
            unmake?.Invoke(id);
        }
        catch (Exception e)
        {
            Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "undoing prediction {0}: {1}", id, e);
        }
    }

    public void OnSimulationTicked(int tick)
    {
        var update = _runner.GetClientUpdate(tick);
        var p = player;
        if (update == null || p == null)
            return;
        var mpChanged = false;
        var events = update.GetEvents();
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            switch (ev.type)
            {
                case SimEventType.ManpowerChange:
                    if (!mpChanged)
                        mpChanged = ((PlayerEvent)ev).playerId == p.id;
                    break;
                case SimEventType.Ultra:
                    _hasUltra = false;
                    break;
                case SimEventType.UltraUpdate:
                    if (!_hasUltra && p.HasUltra)
                    {
                        _hasUltra = true;
                        Utils.Fire(onHasUltra);
                    }
                    break;
            }
        }
        if (!mpChanged)
            return;
        var m = Manpower / RequireData().constants!.mpMultiplier;
        if (m != _lastMp)
        {
            _lastMp = m;
            Utils.Fire(onMpChange);
        }
    }

    private Sim.Player RequirePlayer() =>
        player ?? throw new InvalidOperationException("no player to predict for");

    private StaticData RequireData() =>
        _runner.Host?.Data ?? throw new InvalidOperationException("no static data");
}
