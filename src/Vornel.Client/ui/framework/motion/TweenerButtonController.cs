/*
 * Runs a press on a raised button as a small state machine that slides the content and delays the
 * click. The pointer handlers pass events on while canBeClicked is set; the current state,
 * subscribed to them, records flags and acts on them in Update. A press leads from IdleUp to
 * GoDown, then to GoUpAndClick on a release or GoUpOnExit when the pointer leaves. Slides run on
 * the scheduler through the PositionTweener and report their end by callback, while this component
 * steps the states. Start must run first, as it records the positions and builds both.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// The raised button of the menus: while pressed its content slides down by a share of its height, and the click
/// reaches the owners only once the content has come back up, never when the finger left before lifting.
/// </summary>
public class TweenerButtonController : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    public RectTransform? contentToMove;
    /// <summary>Slide distance in percent of the content's height.</summary>
    public float offsetY;
    /// <summary>Seconds of each slide.</summary>
    public float pressDelay = 0.05f;
    public RectTransform? contentToHide;
    public LayeredTextControl? layeredText;
    public TextLabel? labelText;
    public Action? onClick;
    public Image? topImage;
    public Image? bottomImage;
    public TextLabel? textFirstLayer;
    public TextLabel[] otherFirstLayers = Array.Empty<TextLabel>();
    public Sprite? normalTopSprite;
    public Sprite? normalBottomSprite;
    public Sprite? disabledTopSprite;
    public Sprite? disabledBottomSprite;
    public Color normalFirstTextLayerColor = Color.White;
    public Color disabledFirstTextLayerColor = Color.White;
    public Image[] imagesToDesaturate = Array.Empty<Image>();
    public SceneObject[] gameObjectsToDisable = Array.Empty<SceneObject>();
    public Material? desaturate;

    private bool _canBeClicked = true;

    public Action? onPointerDown;
    public Action? onPointerUp;
    public Action? onPointerEnter;
    public Action? onPointerExit;

    /// <summary>
    /// Stepped by this component's Update. Null until Start, and until then a press has no state to
    /// record it.
    /// </summary>
    private ContextMachine<TweenerButtonController>? _machine;
    private PositionTweener? _tweener;
    /// <summary>
    /// This and the pressed position are local and measured once in Start; content moved or resized
    /// later does not change them.
    /// </summary>
    private Vector3 _idlePosition;
    private Vector3 _pressedPosition;

    public bool canBeClicked
    {
        get => _canBeClicked;
        set
        {
            // Every write redraws, even of the same value, so sprites assigned later can be shown
            // by setting this again. The press machine is not touched: a return slide already
            // under way still ends in its click.
            _canBeClicked = value;
            UpdateVisual();
        }
    }

    /// <summary>
    /// Null before Start, after destruction, and when Start found no scheduler or no content to
    /// move.
    /// </summary>
    internal PositionTweener? tweener => _tweener;

    /// <summary>The press machine's current state, for inspection.</summary>
    public string? StateName => _machine?.GetCurrentStateName();

    protected override void Start()
    {
        // A tweener starts its own scheduled machine as it is built, hence the check. Without a
        // tweener IdleUp clicks without sliding.
        if (Scheduler.Instance != null && contentToMove != null)
            _tweener = new PositionTweener(contentToMove, isLocalPosition: true);
        _idlePosition = contentToMove?.LocalPosition ?? Vector3.Zero;
        if (Debug.IsDevMode() && offsetY <= 0)
            Debug.Warning("{0} tweener button offset isn't set properly", Name);
        var height = contentToMove?.Rect.Height ?? 0f;
        // An offsetY of 10 with a height of 80 puts the pressed place 10 * 80 / 100 = 8 units
        // below the idle one.
        _pressedPosition = _idlePosition - new Vector3(0, offsetY * height / 100f, 0);
        // Built last, since the states read the tweener and both positions.
        _machine = new ContextMachine<TweenerButtonController>(this);
        _machine.Start(new IdleUp(), true);
    }

    protected override void Update() => _machine?.Update();

    protected override void OnDestroy()
    {
        // The scheduler holds the tweener until it is stopped.
        _tweener?.Stop();
        _tweener = null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_canBeClicked)
            Utils.Fire(onPointerDown);
    }

    /// <summary>Every release of an enabled button plays the selection sound, click or not.</summary>
    public void OnPointerUp(PointerEvent e)
    {
        if (!_canBeClicked)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(onPointerUp);
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (_canBeClicked)
            Utils.Fire(onPointerEnter);
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (_canBeClicked)
            Utils.Fire(onPointerExit);
    }

    /// <summary>
    /// Replaces a running slide. A slide cut short by a later one does not call done, and without a
    /// tweener done is not called either.
    /// </summary>
    private void Slide(Vector3 to, TweenerEasing easing, Action? done)
    {
        if (_tweener == null)
            return;
        // Ends a running tween without its end value or callback; otherwise the new request would
        // wait for the old slide to finish. The new slide starts from where the content is, so a
        // reversal does not jump.
        _tweener.Reset();
        _tweener.TweenTo(to, pressDelay, easing, done);
    }

    private void ShowHidden() => contentToHide?.SceneObject.SetActive(true);

    private void UpdateVisual()
    {
        // All six must be set, or the whole look is left alone, text colours included.
        if (topImage == null || bottomImage == null || normalTopSprite == null || normalBottomSprite == null ||
            disabledTopSprite == null || disabledBottomSprite == null)
            return;
        if (_canBeClicked)
        {
            topImage.Sprite = normalTopSprite;
            bottomImage.Sprite = normalBottomSprite;
            SetFirstLayers(normalFirstTextLayerColor);
            // Null takes the desaturate material off again; a material the image had before is not
            // remembered.
            foreach (var img in imagesToDesaturate)
                if (img != null)
                    img.Material = null!;
            foreach (var obj in gameObjectsToDisable)
                obj?.SetActive(true);
            return;
        }
        topImage.Sprite = disabledTopSprite;
        bottomImage.Sprite = disabledBottomSprite;
        SetFirstLayers(disabledFirstTextLayerColor);
        if (desaturate == null)
            return;
        foreach (var img in imagesToDesaturate)
            if (img != null)
                img.Material = desaturate;
        foreach (var obj in gameObjectsToDisable)
            obj?.SetActive(false);
    }

    private void SetFirstLayers(Color color)
    {
        if (textFirstLayer != null)
            textFirstLayer.Color = color;
        foreach (var layer in otherFirstLayers)
            if (layer != null)
                layer.Color = color;
    }

    // ---- the press machine: each state hears the pointer only while it is current

    public class IdleUp : ContextState<TweenerButtonController>
    {
        /// <summary>
        /// The flags are set by events and read in Update. A transition makes a new state object,
        /// so the next state starts with clear flags.
        /// </summary>
        protected bool _exit;
        protected bool _enter;
        protected bool _up;
        protected bool _down;
        /// <summary>
        /// Kept so that TransitionOut unsubscribes from the very object TransitionIn subscribed to.
        /// </summary>
        private TweenerButtonController? _owner;

        public override void TransitionIn()
        {
            var c = _owner = Context;
            c.onPointerDown += OnDown;
            c.onPointerUp += OnUp;
            c.onPointerExit += OnExit;
            c.onPointerEnter += OnEnter;
        }

        public override void TransitionOut()
        {
            if (_owner != null)
            {
                // Without this a state that was left would go on hearing the pointer, and the
                // button would keep it alive.
                _owner.onPointerDown -= OnDown;
                _owner.onPointerUp -= OnUp;
                _owner.onPointerExit -= OnExit;
                _owner.onPointerEnter -= OnEnter;
            }
            base.TransitionOut();
        }

        private void OnDown() => _down = true;
        private void OnUp() => _up = true;
        private void OnExit() => _exit = true;
        private void OnEnter() => _enter = true;

        public override Result Update()
        {
            if (!_down)
                return Result.Continue;
            var c = Context;
            if (c._tweener != null)
                return Result.TransitionTo(new GoDown());
            // No tweener (no scheduler at start): the click comes at once, before the release.
            _down = false;
            // The flag is cleared first, so a handler that throws does not get the same press
            // again at the next update.
            Utils.Fire(c.onClick);
            return Result.Continue;
        }
    }

    public sealed class GoDown : IdleUp
    {
        private bool _isDownFinished;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            // ExpoOut covers most of the way early: of 8 units, 8 * (1 - 1/32) = 7.75 are done at
            // half time. The callback sets the flag of this state object only, so a later GoDown
            // is not affected.
            c.Slide(c._pressedPosition, TweenerEasing.ExpoOut, () => _isDownFinished = true);
            c.contentToHide?.SceneObject.SetActive(false);
        }

        public override Result Update()
        {
            // Nothing is decided before the slide down has ended, so a quick tap is still seen to
            // press; a release or exit during the slide waits in its flag.
            if (!_isDownFinished)
                return Result.Continue;
            // The release is tested before the exit, so with both recorded the click path is
            // taken.
            if (_up)
                return Result.TransitionTo(new GoUpAndClick());
            return _exit ? Result.TransitionTo(new GoUpOnExit()) : Result.Continue;
        }
    }

    /// <summary>
    /// Brings the content up, then clicks. A press made meanwhile is recorded only here and is gone
    /// when the new IdleUp starts.
    /// </summary>
    public sealed class GoUpAndClick : IdleUp
    {
        private bool _animUp;
        /// <summary>
        /// Updates to let pass once the slide has ended: three of them count 3 down to 0, and the
        /// fourth fires the click.
        /// </summary>
        private int _fireDelay = 3;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            c.Slide(c._idlePosition, TweenerEasing.ExpoIn, () =>
            {
                _animUp = true;
                c.ShowHidden();
            });
        }

        public override Result Update()
        {
            if (!_animUp)
                return Result.Continue;
            if (_fireDelay > 0)
            {
                _fireDelay--;
                return Result.Continue;
            }
            // A throwing handler is logged so that the transition below still happens; skipping it
            // would leave this state current with its delay spent, ready to fire again.
            try
            {
                Utils.Fire(Context.onClick);
            }
            catch (Exception e)
            {
                Debug.Log(Debug.LogCategory.Assert, Debug.LogLevel.Error, "{0}", e.ToString());
            }
            return Result.TransitionTo(new IdleUp());
        }
    }

    /// <summary>
    /// Brings the content up without a click while the press is still held; coming back onto the
    /// button starts the slide down again.
    /// </summary>
    public sealed class GoUpOnExit : IdleUp
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            c.Slide(c._idlePosition, TweenerEasing.ExpoIn, c.ShowHidden);
        }

        public override Result Update()
        {
            // A release ends the press at once, even in mid-slide. The tweener finishes the way up
            // on its own and its callback then shows the hidden content.
            if (_up)
                return Result.TransitionTo(new IdleUp());
            return _enter ? Result.TransitionTo(new GoDown()) : Result.Continue;
        }
    }
}
