/*
 * Moves a card slot through its life in the HUD, each state's Update choosing the next. Init sends
 * a slot with a card to Idle, WaitForTimer or Locked by its unlock ticks; selecting leads from
 * Idle to Selected, dragging on to Drag, and a drag ends in PlayCard or back in Idle. The state
 * objects are reused, so Drag and PlayCard take their data through Reset or At just before the
 * transition. Idle, Selected and Drag share one Redraw, which each subscribes on entry and must
 * release on exit. MakeStates has to run before the state fields are used.
 */
using System.Numerics;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Match;

// The slot's machine: waiting for its card, locked, counting down, idle, selected, dragged, played.
public partial class PlayCardControl
{
    /// <summary>
    /// Redraws the slot as the battle goes: every tick above the lowest quality level, else only when the predicted
    /// manpower changes by a whole unit; a quality change while subscribed moves the subscription.
    /// </summary>
    internal sealed class Redraw
    {
        private readonly PlayCardControl _slot;
        /// <summary>
        /// Handlers are kept in fields so that the instance removed is the very one that was added.
        /// </summary>
        private readonly Action<int> _onTick;
        private readonly Action _onMp;
        private readonly Action<int> _onQuality;
        /// <summary>
        /// A snapshot of the quality level taken by Subscribe; Unsubscribe leaves it, so it still
        /// reads as the last subscription had it.
        /// </summary>
        private bool _lowQuality;
        private SimulationManager? _runner;
        private PredictionManager? _prediction;
        private QualityManager? _quality;
        // Subscribed through bindings, whose pairs are made here: subscribing in a battle allocates nothing.
        private readonly Bindings _bindings = new();
        /// <summary>
        /// These closures read _runner, _prediction and _quality when they run, not when they are
        /// made, so the fields must be set before a pair is added and stay set until it is removed.
        /// </summary>
        private readonly Action _addTick, _removeTick, _addMp, _removeMp, _addQuality, _removeQuality;

        public Redraw(PlayCardControl slot)
        {
            _slot = slot;
            _onTick = _ => _slot.UpdateCardVisual(false);
            _onMp = () => _slot.UpdateCardVisual(false);
            _onQuality = _ => Resubscribe();
            _addTick = () => _runner!.OnTick += _onTick;
            _removeTick = () => _runner!.OnTick -= _onTick;
            _addMp = () => _prediction!.onMpChange += _onMp;
            _removeMp = () => _prediction!.onMpChange -= _onMp;
            _addQuality = () => _quality!.onQualityChange += _onQuality;
            _removeQuality = () => _quality!.onQualityChange -= _onQuality;
            // Two is the most one subscription adds: either the tick or the manpower pair, plus
            // the quality pair.
            _bindings.Reserve(2);
        }

        public bool lowQuality => _lowQuality;

        /// <summary>
        /// Reads the battle's objects afresh and adds the pairs that fit them. It does not clear
        /// earlier pairs, so each call needs an Unsubscribe before the next one.
        /// </summary>
        public void Subscribe()
        {
            _lowQuality = Quality.IsLow;
            _runner = _slot.context.Battle.Runner;
            _prediction = _runner?.Predictions;
            // The two sources exclude each other. If the chosen one is missing there are no
            // redraws from it, but the quality pair below can still be added and a later change
            // tries again.
            if (_lowQuality)
            {
                if (_prediction != null)
                    _bindings.Add(_addMp, _removeMp);
            }
            else if (_runner != null)
            {
                _bindings.Add(_addTick, _removeTick);
            }
            _quality = _slot.context.Effects.Quality;
            if (_quality != null)
                _bindings.Add(_addQuality, _removeQuality);
        }

        public void Unsubscribe()
        {
            // Clear comes before the fields are nulled, because the remove closures dereference
            // them.
            _bindings.Clear();
            _runner = null;
            _prediction = null;
            _quality = null;
        }

        /// <summary>
        /// A full round trip, since a new quality level may swap the tick source for the manpower
        /// source or back.
        /// </summary>
        private void Resubscribe()
        {
            Unsubscribe();
            Subscribe();
        }
    }

    public class Init : ContextState<PlayCardControl>
    {
        public override Result Update()
        {
            // Without a card the slot stays here and asks again on the next Update.
            if (Context.card is not { } c)
                return Result.Continue;
            if (c.IsUnlocked)
                return Result.TransitionTo(Context.IdleState);
            // The comparison is strict. With a difference of 100, a card 40 ticks from unlocking
            // goes to the countdown, while one at exactly 100 starts locked. The locked state is
            // reused, so Reset refills its redraw counter.
            return c.UnlockInTicks < c.UnlockTickDiffWithPrevious ? Result.TransitionTo(Context._waitState) : Result.TransitionTo(Context._lockedState.Reset());
        }
    }

    /// <summary>The slot's countdown has not begun.</summary>
    public class Locked : ContextState<PlayCardControl>
    {
        /// <summary>
        /// Forced redraws left: each Update that stays locked spends one, and at zero the slot is
        /// no longer redrawn from here.
        /// </summary>
        private int _forceUpdateCounter = 30;

        internal Locked Reset()
        {
            _forceUpdateCounter = 30;
            return this;
        }

        public override Result Update()
        {
            var slot = Context;
            // Tested before the counter, so the Update that leaves neither redraws nor spends a
            // count. A missing card keeps the slot locked.
            if (slot.card is { } c && c.UnlockInTicks < c.UnlockTickDiffWithPrevious)
                return Result.TransitionTo(Context._waitState);
            if (_forceUpdateCounter > 0)
            {
                _forceUpdateCounter--;
                slot.UpdateCardVisual(true);
            }
            return Result.Continue;
        }
    }

    /// <summary>The countdown runs; the slot redraws every tick until the card opens.</summary>
    public class WaitForTimer : ContextState<PlayCardControl>
    {
        // Made with the state (at loading), not at its first countdown in the battle.
        private readonly Action<int> _onTick;
        private readonly Action _addTick, _removeTick;
        /// <summary>
        /// Set on entry for the two closures above, which dereference it when they run.
        /// </summary>
        private SimulationManager? _runner;

        public WaitForTimer()
        {
            _onTick = OnTick;
            _addTick = () => _runner!.OnTick += _onTick;
            _removeTick = () => _runner!.OnTick -= _onTick;
            bindings.Reserve(1);
        }

        /// <summary>
        /// With no runner there are no tick redraws, yet Update still watches for the unlock.
        /// </summary>
        public override void TransitionIn()
        {
            base.TransitionIn();
            _runner = Context.context.Battle.Runner;
            if (_runner != null)
                bindings.Add(_addTick, _removeTick);
        }

        private void OnTick(int _) => Context.UpdateCardVisual(false);

        public override void TransitionOut()
        {
            // The base call goes first: _removeTick needs _runner, so nulling it earlier would
            // break a removal made during that call.
            base.TransitionOut();
            _runner = null;
        }

        /// <summary>
        /// A null card compares as not unlocked, so the slot goes on waiting.
        /// </summary>
        public override Result Update() => Context.card?.IsUnlocked == true ? Result.TransitionTo(Context.IdleState) : Result.Continue;
    }

    public class Idle : ContextState<PlayCardControl>
    {
        private Redraw? _redraw;

        /// <summary>
        /// False until the first entry; afterwards it reads the slot's shared Redraw, whichever
        /// state subscribed it last.
        /// </summary>
        public bool _lowQuality => _redraw?.lowQuality ?? false;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var slot = Context;
            // Cleared on entry, or the next Update would go straight back to the selected state.
            // The quantities are zeroed before the redraw for the same reason of order: it must
            // see the reset slot.
            slot.selected = false;
            slot._selectedQty = slot._previousQty = 0;
            slot.UpdateCardVisual(false);
            _redraw = slot.RedrawSubscription();
            Utils.Fire(slot.context.Session.Events?.onUpdateSelectedMp, 0);
        }

        public override Result Update() => Context.selected ? Result.TransitionTo(Context._selectedState) : Result.Continue;

        public override void TransitionOut()
        {
            _redraw?.Unsubscribe();
            base.TransitionOut();
        }
    }

    public class Selected : ContextState<PlayCardControl>
    {
        private Redraw? _redraw;
        private PlayCardControl? _slot;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _slot = Context;
            _slot.UpdateCardVisual(false);
            _redraw = _slot.RedrawSubscription();
        }

        public override Result Update()
        {
            var slot = Context;
            // Deselection is tested first, so it wins over a drag flagged at the same time.
            if (!slot.selected)
                return Result.TransitionTo(Context.IdleState);
            // A drag carries at least one unit: a selected quantity of 0 becomes 1, while 3 stays
            // 3. Reset must precede the transition, as it clears what the previous drag left.
            if (slot._isDragging)
                return Result.TransitionTo(slot._dragState.Reset(Math.Max(1, slot._selectedQty), slot._evt));
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            _redraw?.Unsubscribe();
            // Fires on both ways out, back to idle and on into a drag.
            _slot?.animator?.SetTrigger(UNSELECT_TRIGGER);
            base.TransitionOut();
        }
    }

    // One subscription and one state of each kind, made with the slot (a card is dragged and played again and
    // again): only one state holds the subscription at a time (a state's end unsubscribes before the next begins).
    private Redraw? _redrawOwn;
    private Idle? _idleState;
    private WaitForTimer _waitState = null!;
    private Locked _lockedState = null!;
    private Selected _selectedState = null!;
    private Drag _dragState = null!;
    private PlayCard _playState = null!;

    /// <summary>
    /// Made on demand, so idle can be reached before MakeStates; both use ??=, so whichever runs
    /// first makes the one instance.
    /// </summary>
    private Idle IdleState => _idleState ??= new Idle();

    /// <summary>
    /// Can be called again without replacing anything. The arguments given to Drag and PlayCard
    /// last only until Reset and At overwrite them.
    /// </summary>
    private void MakeStates()
    {
        _redrawOwn ??= new Redraw(this);
        _idleState ??= new Idle();
        _waitState ??= new WaitForTimer();
        _lockedState ??= new Locked();
        _selectedState ??= new Selected();
        _dragState ??= new Drag(1, null);
        _playState ??= new PlayCard(Vector3.Zero, 1);
    }

    /// <summary>
    /// Returns the shared Redraw already subscribed; the caller owns that subscription and must
    /// call Unsubscribe when it ends.
    /// </summary>
    internal Redraw RedrawSubscription()
    {
        var redraw = _redrawOwn ??= new Redraw(this);
        redraw.Subscribe();
        return redraw;
    }

    /// <summary>The card follows the pointer as a ghost; released over a valid position it is played.</summary>
    public class Drag : ContextState<PlayCardControl>
    {
        private PointerEvent? _initEvt;
        /// <summary>
        /// The last pointer position that was over the battlefield; it holds still while the
        /// pointer is elsewhere.
        /// </summary>
        private Vector2 _lastLoc;
        private PlayBattlefieldControl.GroundHit? _lastHit;
        private PlayCardDragControl? _drag;
        private int _qty;
        private bool _isOverBattlefield;
        /// <summary>
        /// Null means nothing reported yet, so the first hit differs from it whether valid or not
        /// and is always announced.
        /// </summary>
        private bool? _isValidPosition;
        private Redraw? _redraw;
        private PlayCardControl? _slot;
        private readonly Action<PointerEvent> _onDrag;
        private readonly Action<int> _onCount;

        public Drag(int qty, PointerEvent? initEvt)
        {
            _onDrag = OnDrag;
            _onCount = OnChangeUnitCount;
            Reset(qty, initEvt);
        }

        /// <summary>Ready for a new drag of the squad, which may begin with the pointer's event.</summary>
        internal Drag Reset(int qty, PointerEvent? initEvt)
        {
            _qty = qty;
            _initEvt = initEvt;
            _lastLoc = default;
            _lastHit = null;
            _drag = null;
            _isOverBattlefield = false;
            _isValidPosition = null;
            return this;
        }

        public PlayCardDragControl? ghost => _drag;
        public int qty => _qty;
        public Vector2 lastLoc => _lastLoc;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var slot = _slot = Context;
            // Without a template or a card the drag runs with no ghost, which is why later uses of
            // _drag are null-conditional.
            if (slot.dragTemplate != null && slot.card is { } c)
            {
                _drag = Clone(slot.dragTemplate, slot.context, usePool: true);
                slot.Current?.overlay?.AddDragControl(_drag);
                _drag.Show(c, _qty, slot.Current?.battlefield, slot.Current?.fxHelper, slot.unitImage?.Sprite);
            }
            slot.UpdateManpowerBarCardCost();
            // Brings the slot in line with _qty, which Selected had already raised to at least 1.
            if (slot._selectedQty == 0)
                slot._selectedQty = 1;
            slot._onDrag += _onDrag;
            slot._onChangeUnitCount += _onCount;
            // Replays the event that began the drag, so a hit can exist before the pointer moves
            // again. It needs _slot and the ghost, both set above.
            if (_initEvt != null)
                OnDrag(_initEvt);
            _redraw = slot.RedrawSubscription();
        }

        /// <summary>
        /// Only records the hit and moves the ghost; Update makes the decisions from what is stored
        /// here.
        /// </summary>
        private void OnDrag(PointerEvent e)
        {
            var slot = _slot;
            if (slot?.Current?.battlefield is not { } battlefield)
                return;
            var hit = battlefield.GetGroundHit(e.Position, slot.card);
            if (hit.isOverBattlefield)
                _lastLoc = e.Position;
            _lastHit = hit;
            _drag?.RaiseDrag(new Vector3(e.CurrentRaycast.ScreenPosition, 0), hit);
        }

        /// <summary>
        /// The new count is also what Update later checks and plays on release.
        /// </summary>
        private void OnChangeUnitCount(int count)
        {
            _qty = count;
            _drag?.UpdateUnitQuantity(count);
            _slot?.UpdateCardVisual(false);
        }

        public override Result Update()
        {
            var slot = Context;
            var helper = slot.Current?.fxHelper;
            // Nothing is decided until OnDrag has stored a first hit.
            if (_lastHit is not { } hit)
                return Result.Continue;
            if (!slot.selected)
            {
                // _isOverBattlefield still holds the previous Update's value, so the preview is
                // ended only if it had been started.
                if (_isOverBattlefield)
                    Utils.Fire(helper?.endPreview);
                _drag?.RaiseCancel();
                return Result.TransitionTo(Context.IdleState);
            }
            if (!hit.isOverBattlefield)
                Utils.Fire(helper?.endPreview);
            // Fires only on the step from outside to over the battlefield, unlike endPreview
            // above, which repeats on each Update spent outside.
            if (!_isOverBattlefield && hit.isOverBattlefield)
                Utils.Fire(helper?.startPreview);
            // Reports changes only: null then false fires false, a second false fires nothing, and
            // true then fires true.
            if (_isValidPosition != hit.isValidPosition)
                Utils.Fire(helper?.validPosition, hit.isValidPosition);
            // Stored after the comparisons above, which need the previous values.
            _isOverBattlefield = hit.isOverBattlefield;
            _isValidPosition = hit.isValidPosition;
            if (slot._isPointerDown)
            {
                if (hit.isOverBattlefield)
                    slot.context.Battle.World?.worldCamera?.DraggingUnits(_lastLoc);
                return Result.Continue;
            }
            // The pointer is up, so the drag ends in this Update. It is played only if the
            // position is valid and the prediction manager accepts the card at the current
            // quantity; otherwise it falls through to the cancel below.
            if (hit.isOverBattlefield && hit.isValidPosition && slot.card is { } c && slot.context.Battle.Runner?.Predictions?.CanPlayCard(c, _qty).card != null)
            {
                Utils.Fire(helper?.endPreview);
                _drag?.RaisePlay();
                // A hit is stored only when OnDrag found a battlefield, which the two
                // null-forgiving operators lean on.
                var at = slot.Current!.battlefield!.GetBattlefieldCoords(_lastLoc, c, true);
                return Result.TransitionTo(slot._playState.At(at, _qty));
            }
            // Outside the battlefield endPreview has already fired earlier in this same Update.
            if (hit.isOverBattlefield)
                Utils.Fire(helper?.endPreview);
            // Puts the helper back to valid, so a cancelled drag does not leave its last false
            // behind.
            Utils.Fire(helper?.validPosition, true);
            _drag?.RaiseCancel();
            return Result.TransitionTo(Context.IdleState);
        }

        public override void TransitionOut()
        {
            if (_slot != null)
            {
                // The state is reused, so handlers left on the slot would run twice in the next
                // drag.
                _slot._onDrag -= _onDrag;
                _slot._onChangeUnitCount -= _onCount;
            }
            _redraw?.Unsubscribe();
            base.TransitionOut();
        }
    }

    /// <summary>Plays the card at the dropped position through the prediction manager.</summary>
    public class PlayCard : ContextState<PlayCardControl>
    {
        private Vector3 _loc;
        private int _qty;
        private PlayCardControl? _slot;

        public PlayCard(Vector3 loc, int qty) => At(loc, qty);

        /// <summary>
        /// Sets the drop for the next entry and returns the state, so it can be handed straight to
        /// the transition.
        /// </summary>
        internal PlayCard At(Vector3 loc, int qty)
        {
            _loc = loc;
            _qty = qty;
            return this;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _slot = Context;
            // Played on entry, so once per transition; Update then leaves for idle at once,
            // whether or not anything was played.
            Play(_slot, _loc, _qty);
        }

        /// <summary>
        /// The position truncated toward zero, turned back into the player's real team's coordinates (the view
        /// mirrors a player of team B) and truncated again, played with prediction.
        /// </summary>
        public static void Play(PlayCardControl slot, Vector3 loc, int qty)
        {
            var runner = slot.context.Battle.Runner;
            // With no card or no prediction manager the drop is dropped silently.
            if (slot.card is not { } card || runner?.Predictions is not { } prediction)
                return;
            var (x, z) = PlayCardDragControl.ToRealTeam(loc, runner);
            prediction.PlayCard(card, x, z, qty);
        }

        public override Result Update() => Result.TransitionTo(Context.IdleState);

        public override void TransitionOut()
        {
            if (_slot != null)
                _slot._selectedQty = _slot._previousQty = 0;
            base.TransitionOut();
        }
    }
}
