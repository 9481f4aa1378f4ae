using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The ghost of a card dragged out of the hand: it floats above the pointer (above the drop marker once the pointer
/// has reached the battlefield), moves the preview squad under the pointer, brings the marker and the deploy zone
/// in and out with the preview, greys its figurine while the squad cannot be paid for, tells teammates what is
/// dragged where, and ends itself when the drag ends.
/// </summary>
public class PlayCardDragControl : ObjectControl
{
    public const float MOBILE_OFFSET_Y = 155f;
    public const long HINT_INTERVAL_MS = 500;
    public const string NAME_KEY = "{0}_name";

    public sealed class Data
    {
        public Data(Sim.Card card, int qty, PlayBattlefieldControl? battlefield, PlayControl.FxHelper? fxHelper, Sprite? figurineImage)
        {
            this.card = card;
            this.qty = qty;
            this.battlefield = battlefield;
            this.fxHelper = fxHelper;
            this.figurineImage = figurineImage;
        }

        public Sim.Card card { get; set; }
        public int qty { get; set; }
        public PlayBattlefieldControl? battlefield { get; set; }
        public PlayControl.FxHelper? fxHelper { get; set; }
        public Sprite? figurineImage { get; set; }
    }

    public RectTransform? content;
    public Image? unitImage;
    public LayeredTextControl? unitName;
    public RectTransform? amountRect;
    public LayeredTextControl? amountText;
    public Material? playCardDisabled;

    public event Action<Vector3, PlayBattlefieldControl.GroundHit>? onDrag;
    public event Action? onCancel;
    public event Action? onPlay;

    private Vector3 _lastScreenPosition;
    private PlayBattlefieldControl.GroundHit? _lastHit;
    private long _lastHint;
    private WorldDragControl? _worldDragControl;
    private ContextScheduledMachine<PlayCardDragControl>? _machine;
    private readonly Action _onStartPreview;
    private readonly Action _onEndPreview;
    private readonly Action _onMachineStop;
    private readonly Action<CaptureStateChangeEvent> _onFlagChange;
    // Made with the ghost and used again at each drag it shows from the pool.
    private Data? _own;
    private readonly Drag _dragState = new();
    private readonly Play _playState = new();
    private readonly Cancel _cancelState = new();
    // The helper and the events kept subscribed while the ghost waits in its pool: adding to an event others listen
    // to makes a new invocation list, at every drag otherwise. The handlers act only while the ghost has data.
    private PlayControl.FxHelper? _listened;
    private GameEvents? _flagEvents;
    private readonly Action _addFlags, _removeFlags, _addPreview, _removePreview;
    // The HUD's preview events, listened to while the ghost shows one card (kept apart: a parked ghost keeps it).
    private readonly Bindings _previewBinding = new();
    private bool _ownStop;
    // The titles of the cards dragged, by uid: a battle drags its hand's few cards again and again, in turns.
    private readonly Dictionary<string, string> _titles = new(StringComparer.Ordinal);

    public PlayCardDragControl()
    {
        _onStartPreview = OnStartPreviewIfShown;
        _onEndPreview = OnEndPreviewIfShown;
        _onMachineStop = OnMachineStop;
        _onFlagChange = OnFlagChangeIfShown;
        _addPreview = () =>
        {
            _listened!.startPreview += _onStartPreview;
            _listened.endPreview += _onEndPreview;
        };
        _removePreview = () =>
        {
            _listened!.startPreview -= _onStartPreview;
            _listened.endPreview -= _onEndPreview;
            _listened = null;
        };
        _addFlags = () =>
        {
            _flagEvents = context.Session.Events;
            if (_flagEvents != null)
                _flagEvents.onFlagStateChange += _onFlagChange;
        };
        _removeFlags = () =>
        {
            if (_flagEvents != null)
                _flagEvents.onFlagStateChange -= _onFlagChange;
            _flagEvents = null;
        };
    }

    private Data D => (Data)data!;
    public Sim.Card card => D.card;
    public int qty => D.qty;
    public PlayBattlefieldControl? battlefield => (data as Data)?.battlefield;
    public PlayControl.FxHelper? fxHelper => D.fxHelper;
    public Sprite? figurineImage => D.figurineImage;
    public WorldDragControl? worldDragControl => _worldDragControl;
    public PlayBattlefieldControl.GroundHit? lastHit => _lastHit;
    public long lastHint => _lastHint;
    public State? CurrentState => _machine?.GetCurrentState();

    public void RaiseDrag(Vector3 screenPosition, PlayBattlefieldControl.GroundHit hit) => onDrag?.Invoke(screenPosition, hit);

    public void RaiseCancel() => onCancel?.Invoke();

    public void RaisePlay() => onPlay?.Invoke();

    public override object? data
    {
        get => base.data;
        set
        {
            var had = base.data as Data;
            var helper = (value as Data)?.fxHelper;
            if (helper != null && !ReferenceEquals(helper, _listened))
                Listen(helper);
            base.data = value;
            if (had == null && value != null && _machine is { IsStarted: false })
                _machine.Start(_dragState, true);
        }
    }

    /// <summary>Shows the ghost of the card, with the data object the ghost keeps for its uses.</summary>
    public void Show(Sim.Card card, int qty, PlayBattlefieldControl? battlefield, PlayControl.FxHelper? fxHelper, Sprite? figurineImage)
    {
        if (_own == null)
        {
            _own = new Data(card, qty, battlefield, fxHelper, figurineImage);
        }
        else
        {
            _own.card = card;
            _own.qty = qty;
            _own.battlefield = battlefield;
            _own.fxHelper = fxHelper;
            _own.figurineImage = figurineImage;
        }
        if (ReferenceEquals(data, _own))
            UpdateUI();
        else
            data = _own;
    }

    private void Listen(PlayControl.FxHelper helper)
    {
        Unlisten();
        _listened = helper;
        _previewBinding.Add(_addPreview, _removePreview);
    }

    private void Unlisten() => _previewBinding.Clear();

    // Through the bindings, with the pair made once: a ghost taken from the pool in a battle allocates nothing.
    private void ListenFlags() => bindings.Add(_addFlags, _removeFlags);

    protected override void Initialize()
    {
        base.Initialize();
        if (_machine == null)
        {
            _machine = new ContextScheduledMachine<PlayCardDragControl>(this);
            _machine.onStop += _onMachineStop;
        }
        ListenFlags();
    }

    protected override void Shutdown()
    {
        StopMachine();
        data = null;
        if (unitImage != null)
        {
            unitImage.Sprite = null;
            unitImage.SceneObject.SetActive(false);
        }
        _worldDragControl = null;
        base.Shutdown();
    }

    // A ghost destroyed for good (not parked) lets go of what it listened to.
    protected override void OnDestroy()
    {
        Unlisten();
        _removeFlags();
        base.OnDestroy();
    }

    private void OnMachineStop()
    {
        if (_ownStop)
            return;
        _ownStop = true;
        Destroy(this);
        _ownStop = false;
    }

    // A ghost ended from outside while it drags stops its machine, which is kept for the ghost's next use.
    private void StopMachine()
    {
        if (_ownStop || _machine is not { IsStarted: true } machine)
            return;
        _ownStop = true;
        machine.Stop();
        _ownStop = false;
    }

    /// <summary>The battlefield coordinates of a screen point, for the player's real team, in whole units.</summary>
    public FixedV3 GetCoords(Vector3 screenPosition)
    {
        var p = battlefield?.GetBattlefieldCoords(new Vector2(screenPosition.X, screenPosition.Y), card, false) ?? Vector3.Zero;
        var (x, z) = ToRealTeam(p, context.Battle.Runner);
        return FixedV3.Create(Fixed.Create(x), Fixed.ZERO, Fixed.Create(z));
    }

    /// <summary>
    /// A point of the (possibly mirrored) view as the player's real team has it: truncated toward zero (-2.7 is
    /// -2), turned back by the match record, truncated again.
    /// </summary>
    public static (int x, int z) ToRealTeam(Vector3 p, SimulationManager? runner)
    {
        int x = (int)p.X, z = (int)p.Z;
        if (runner?.CurrentMatch is { } match && runner.Self is { } self)
        {
            var real = match.AdjustCoordinateForRealTeam(match.FindPlayerById(self.id), x, z, Mirror.FlipsZ);
            x = (int)real.X;
            z = (int)real.Z;
        }
        return (x, z);
    }

    public void UpdatePosition(Vector3 screenPosition, PlayBattlefieldControl.GroundHit hit)
    {
        var hud = context.Screens.Windows?.baseHud?.canvas;
        var hudCam = hud?.Camera;
        var depth = hud?.PlaneDistance ?? 0f;
        var anchor = hudCam != null ? hudCam.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, depth)) : screenPosition;
        var c = GetCoords(screenPosition);
        context.Battle.World?.UpdatePreviewUnits(card, (int)c.x, (int)c.z);
        if (_worldDragControl != null)
        {
            _worldDragControl.UpdatePosition(hit, 0);
            if (context.Battle.World?.camera is { } battle)
            {
                var s = battle.WorldToScreenPoint(_worldDragControl.Transform.Position);
                anchor = hudCam != null ? hudCam.ScreenToWorldPoint(new Vector3(s.X, s.Y, depth)) : new Vector3(s.X, s.Y, 0);
            }
        }
        Transform.Position = new Vector3(anchor.X, anchor.Y, anchor.Z);
        Transform.LocalPosition += new Vector3(0, MOBILE_OFFSET_Y, 0);
        SendHint(screenPosition, anchor, hit);
        _lastScreenPosition = screenPosition;
        _lastHit = hit;
    }

    // Teammates see where the card is dragged on the battlefield, in the map's own coordinates they share.
    private void SendHint(Vector3 screenPosition, Vector3 anchor, PlayBattlefieldControl.GroundHit hit)
    {
        var runner = context.Battle.Runner;
        if (runner == null || runner.Mode == Simulation.Mode.M1v1)
            return;
        var now = Utils.NowEpochMs;
        if (now <= _lastHint + HINT_INTERVAL_MS || !hit.isOverBattlefield)
            return;
        // The positions are boxed into the log's arguments: only a developer's build asks for them.
        if (Debug.IsDevMode())
        {
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Debug, "evt pos before send {0}", screenPosition);
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Debug, "new pos before send {0}", anchor);
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Debug, "LOCAL pos before send {0}", Transform.LocalPosition);
        }
        _lastHint = now;
        runner.SendMatchAction(new HintAction(Card: card.uid, X: (int)hit.hitPoint.X, Z: (int)hit.hitPoint.Z, Count: qty));
    }

    public void UpdateUnitQuantity(int quantity)
    {
        context.Battle.World?.DestroyPreviewUnits();
        D.qty = quantity;
        var unit = AllocUnit();
        var c = GetCoords(_lastScreenPosition);
        context.Battle.World?.SpawnPreviewUnits(card, (int)c.x, (int)c.z, quantity, unit);
        if (!WorldManager.Use3DUnitsPreview())
            UnitsPool.Release(unit);
        UpdateQuantityUI();
    }

    private GOBaseUnit AllocUnit() => UnitsPool.Alloc(card.entityUid, context.Player.User?.FindCardByUid(card.entityUid)?.skin.Value);

    private bool Shown => data is Data && _machine is { IsStarted: true };

    private void OnStartPreviewIfShown()
    {
        if (Shown)
            OnStartPreview();
    }

    private void OnEndPreviewIfShown()
    {
        if (Shown)
            OnEndPreview();
    }

    private void OnFlagChangeIfShown(CaptureStateChangeEvent evt)
    {
        if (Shown && CurrentState is Drag)
            OnFlagChange(evt);
    }

    public void OnStartPreview()
    {
        if (_lastHit is not { } lastHit)
            return;
        content?.SceneObject.SetActive(true);
        var c = GetCoords(_lastScreenPosition);
        var unit = AllocUnit();
        context.Battle.World?.SpawnPreviewUnits(card, (int)c.x, (int)c.z, qty, unit);
        UpdateSprintZone();
        if (_worldDragControl == null && context.Screens.Template<WorldDragControl>() is { } template)
        {
            _worldDragControl = Clone(template, context, usePool: true);
            if (context.Battle.World?.GetWorldContentObject() is { } worldContent)
                _worldDragControl.Transform.SetParent(worldContent.Transform, keepWorldPose: false);
        }
        if (_worldDragControl != null)
        {
            _worldDragControl.SetData(card, unit, fxHelper, battlefield);
            _worldDragControl.Show();
            _worldDragControl.UpdatePosition(lastHit, 0);
        }
        // The unit only served the marker's attack settings; with 3D previews the preview set keeps it.
        if (!WorldManager.Use3DUnitsPreview())
            UnitsPool.Release(unit);
    }

    public void OnEndPreview()
    {
        _worldDragControl?.Hide();
        content?.SceneObject.SetActive(false);
        context.Battle.World?.DestroyPreviewUnits();
    }

    public void UpdateSprintZone()
    {
        if (_lastHit is { } hit && battlefield?.sprintZone is { } zone)
            zone.UpdateSize(hit, 0, (float)card.entMinPlaceX.ToDouble(), (float)card.entMaxPlaceX.ToDouble(), true);
    }

    public void OnFlagChange(CaptureStateChangeEvent evt) => UpdateSprintZone();

    /// <summary>The figurine greys while the predicted manpower cannot pay for the squad (0 costed as 1).</summary>
    public void UpdateMaterial()
    {
        if (unitImage == null || context.Battle.Runner?.Predictions is not { } prediction)
            return;
        var cost = card.mp * Math.Max(1, qty);
        if (prediction.Manpower < cost)
        {
            if (!ReferenceEquals(unitImage.Material, playCardDisabled) && playCardDisabled != null)
                unitImage.Material = playCardDisabled;
        }
        else if (!ReferenceEquals(unitImage.Material, unitImage.DefaultMaterial))
        {
            unitImage.Material = null!;
        }
    }

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        if (unitImage != null)
        {
            unitImage.SceneObject.SetActive(true);
            unitImage.Sprite = d.figurineImage;
        }
        if (unitName != null)
            unitName.text = TitleOf(d.card);
        UpdateQuantityUI();
    }

    private string TitleOf(Sim.Card c)
    {
        var uid = c.uid ?? "";
        if (!_titles.TryGetValue(uid, out var title))
            _titles[uid] = title = Utils.FormatTitle(context.Texts.Text(string.Format(NAME_KEY, uid), uid));
        return title;
    }

    public void UpdateQuantityUI()
    {
        if (data is not Data d)
            return;
        if (d.qty < 2)
        {
            amountRect?.SceneObject.SetActive(false);
            return;
        }
        amountRect?.SceneObject.SetActive(true);
        if (amountText != null)
            amountText.text = "x" + Utils.FormatNumber(d.qty, ',');
    }

    /// <summary>Made once with its ghost and entered at each of the ghost's drags.</summary>
    public class Drag : ContextState<PlayCardDragControl>
    {
        private bool _play;
        private bool _cancel;
        private PlayCardDragControl? _ghost;
        private readonly Action<Vector3, PlayBattlefieldControl.GroundHit> _onDrag;
        private readonly Action _onPlay;
        private readonly Action _onCancel;

        public Drag()
        {
            _onDrag = OnDrag;
            _onPlay = OnPlay;
            _onCancel = OnCancel;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _play = _cancel = false;
            var ghost = _ghost = Context;
            ghost.onDrag += _onDrag;
            ghost.onPlay += _onPlay;
            ghost.onCancel += _onCancel;
        }

        public override void TransitionOut()
        {
            if (_ghost is { } ghost)
            {
                ghost.onDrag -= _onDrag;
                ghost.onPlay -= _onPlay;
                ghost.onCancel -= _onCancel;
            }
            _ghost = null;
            base.TransitionOut();
        }

        private void OnDrag(Vector3 screenPosition, PlayBattlefieldControl.GroundHit hit) => _ghost?.UpdatePosition(screenPosition, hit);

        private void OnPlay() => _play = true;

        private void OnCancel() => _cancel = true;

        public override Result Update()
        {
            var ghost = Context;
            if (_cancel || ghost.battlefield == null)
                return Result.TransitionTo(ghost._cancelState);
            if (_play)
                return Result.TransitionTo(ghost._playState);
            var pointer = Input.MousePosition;
            var hit = ghost.battlefield.GetGroundHit(pointer, ghost.card);
            ghost.UpdatePosition(new Vector3(pointer, 0), hit);
            ghost.UpdateMaterial();
            return Result.Continue;
        }
    }

    public class Play : ContextState<PlayCardDragControl>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            Context._worldDragControl?.Play();
        }

        public override Result Update() => Result.Stop;
    }

    public class Cancel : ContextState<PlayCardDragControl>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            Context._worldDragControl?.Cancel();
        }

        public override Result Update() => Result.Stop;
    }
}
