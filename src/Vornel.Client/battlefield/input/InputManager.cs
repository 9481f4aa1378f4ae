using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// On the camera's object: turns the primary pointer into presses, taps, drags, releases after a drag, long presses
/// and exits, each delivered to the top-most clickable object under the pointer at that moment, unless the pointer
/// was over the UI when the button went down or up.
/// </summary>
public class InputManager : Component
{
    public enum Mode
    {
        Game = 0,
        UIExclusive = 1,
    }

    /// <summary>UI under the pointer that carries this tag does not block world input.</summary>
    public const string IGNORE_UI_IS_OVER_TAG = "IgnoreUiIsOver";

    /// <summary>Squared pixels from the press point at which the pointer counts as moved (25 pixels).</summary>
    public const float MOUSE_DRAG_THRESHOLD = 625;
    public const float LONG_PRESS_TIME = 0.25f;

    public event Action? onModeChanged;
    public event Action? onMouseUpNotOverUi;
    public event Action? onMouseDownNotOverUi;

    /// <summary>While set the pointer is ignored; set on the scene object only.</summary>
    public bool screenshotMode;

    private Vector3 _startMousePosition;
    private InputBehaviour? _focusInput;
    private InputBehaviour? _inputBehaviorDown;
    private bool _isUiOver;
    private float _deltaTime;
    private Mode _mode;
    private RayHit _lastHit;
    private Camera? _worldCamera;
    private bool _recheckUi;

    private RayHit[] _hits = new RayHit[32];
    private readonly List<UiRaycastHit> _uiHits = new();
    private PointerEvent? _pointer;

    public Mode mode
    {
        get => _mode;
        set
        {
            if (value == _mode)
                return;
            _mode = value;
            Utils.Fire(onModeChanged);
        }
    }

    /// <summary>The pointer was over the UI at the last press or release.</summary>
    public bool uiIsOver => _isUiOver;

    protected override void Start() => _worldCamera = GetComponent<Camera>();

    /// <summary>Only the object's own input behaviour, not its children's, can then receive input.</summary>
    public void FocusOnObject(SceneObject sceneObject) => _focusInput = sceneObject.GetComponent<InputBehaviour>();

    public void UnFocus() => _focusInput = null;

    /// <summary>A fresh test: is a UI target not tagged <see cref="IGNORE_UI_IS_OVER_TAG"/> under the pointer?</summary>
    public bool UiIsOver()
    {
        if (EventSystem.Current is not { } system)
            return false;
        if (_pointer == null || _pointer.System != system)
            _pointer = new PointerEvent(system);
        _pointer.Position = Input.MousePosition;
        system.HitsUnder(_pointer, _uiHits);
        var over = false;
        for (var i = 0; i < _uiHits.Count && !over; i++)
            over = _uiHits[i].IsValid && !_uiHits[i].Object!.CompareTag(IGNORE_UI_IS_OVER_TAG);
        _uiHits.Clear();
        return over;
    }

    public bool HasMouseMoved()
    {
        var p = Input.MousePosition;
        return Vector2.DistanceSquared(p, new Vector2(_startMousePosition.X, _startMousePosition.Y)) >= MOUSE_DRAG_THRESHOLD;
    }

    /// <summary>
    /// The object whose input a ray reaches, its hit kept for the handlers. The nearest collider wins; one whose
    /// first input behaviour is disabled lets the ray through, one without any blocks it. With a focus object only
    /// that one can answer, however near the others are.
    /// </summary>
    public InputBehaviour? FindTopMostCollider(Ray ray)
    {
        var n = CastAll(ray);
        if (_focusInput != null)
        {
            for (var i = 0; i < n; i++)
            {
                _lastHit = _hits[i];
                if (FirstBehaviour(_hits[i]) == _focusInput)
                    return _focusInput;
            }
            return null;
        }
        var found = false;
        var bestDistance = 1_000_000f;
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            if (hit.Distance >= bestDistance)
                continue;
            var behaviour = FirstBehaviour(hit);
            if (behaviour != null && !behaviour.enableInput)
                continue;
            _lastHit = hit;
            bestDistance = hit.Distance;
            found = true;
        }
        return found ? FirstBehaviour(_lastHit) : null;
    }

    protected override void Update()
    {
        if (_mode == Mode.UIExclusive || _worldCamera == null || screenshotMode)
            return;
        var pointer = Input.MousePosition;
        var ray = _worldCamera.ScreenPointToRay(pointer);
        var down = Input.GetMouseButtonDown(0);
        var up = Input.GetMouseButtonUp(0);
        if (down || up)
            _isUiOver = UiIsOver();
        if (down && !_isUiOver)
        {
            Utils.Fire(onMouseDownNotOverUi);
            var target = FindTopMostCollider(ray);
            if (target != null)
            {
                target.OnMouseDownWithThreshold(_lastHit);
                _inputBehaviorDown = target;
            }
            _startMousePosition = new Vector3(pointer, 0);
        }
        else if (up && !_isUiOver)
        {
            Utils.Fire(onMouseUpNotOverUi);
            var target = FindTopMostCollider(ray);
            if (target != null)
            {
                if (!HasMouseMoved())
                    target.OnMouseUpWithThreshold(_lastHit);
                else if (target.enableInput)
                    target.OnInputMouseUpAfterDrag(_lastHit);
            }
            _deltaTime = 0;
        }
        else if (Input.GetMouseButton(0))
        {
            if (!_isUiOver)
                Held(ray);
            else if (_inputBehaviorDown != null)
            {
                if (_inputBehaviorDown.enableInput)
                    _inputBehaviorDown.OnInputMouseExit();
                _inputBehaviorDown = null;
            }
        }
        if (up)
            _inputBehaviorDown = null;
    }

    private void Held(Ray ray)
    {
        if (HasMouseMoved())
        {
            FindTopMostCollider(ray)?.OnMouseDragWithThreshold(_lastHit);
            return;
        }
        _deltaTime += EngineTime.DeltaTime;
        if (_deltaTime <= LONG_PRESS_TIME)
            return;
        if (FindTopMostCollider(ray) is { enableInput: true } target)
            target.OnInputLongPress();
        // One long press per hold.
        _deltaTime = float.NegativeInfinity;
    }

    /// <summary>
    /// A UI element that opened under the pointer in reaction to the press makes the rest of the hold count as over
    /// the UI. UI made during a frame takes ray casts from that frame's layout on, so the test is made again late in
    /// the next frame too.
    /// </summary>
    protected override void LateUpdate()
    {
        var edge = Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0);
        if (edge || _recheckUi)
            _isUiOver = UiIsOver();
        _recheckUi = edge;
    }

    private int CastAll(Ray ray)
    {
        while (true)
        {
            var n = RayCasts.Into(ray, _hits);
            if (n < _hits.Length)
                return n;
            // Every hit counts: a full buffer may have dropped some, so it grows and the cast runs again.
            _hits = new RayHit[_hits.Length * 2];
        }
    }

    private static InputBehaviour? FirstBehaviour(in RayHit hit) => hit.Object.GetComponentInChildren<InputBehaviour>();
}
