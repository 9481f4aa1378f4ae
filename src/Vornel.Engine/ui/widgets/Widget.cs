namespace Vornel.Engine.UI;

using Vornel.Engine.Objects;
using Vornel.Engine.Time;

public enum WidgetTransition
{
    None,
    /// <summary>The target graphic is tinted with the state's colour.</summary>
    ColorTint,
    /// <summary>The target image shows the state's sprite (its own sprite when the state has none).</summary>
    SpriteSwap,
}

public enum WidgetState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Sprites shown by <see cref="WidgetTransition.SpriteSwap"/>; null keeps the image's own sprite.</summary>
public record struct SpriteStates(Sprite? Highlighted, Sprite? Pressed, Sprite? Selected, Sprite? Disabled);

/// <summary>Tints of <see cref="WidgetTransition.ColorTint"/>, multiplied into the target's colour, and the fade time.</summary>
public record struct ColorStates(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeSeconds)
{
    public static readonly ColorStates Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);

    public readonly Color For(WidgetState state) => state switch
    {
        WidgetState.Highlighted => Highlighted,
        WidgetState.Pressed => Pressed,
        WidgetState.Selected => Selected,
        WidgetState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The base of interactive widgets: a state from the pointer and the selection, shown through a transition on the
/// target graphic. Disabled when not <see cref="Interactable"/> or under a canvas group that is not interactable;
/// otherwise pressed while a pointer that went down on it is over it, then selected, then highlighted while a
/// pointer is over it.
/// </summary>
public abstract class Widget : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget, ISelectTarget, IDeselectTarget
{
    private bool _interactable = true;
    private WidgetTransition _transition;
    private SpriteStates _sprites;
    private ColorStates _colors = ColorStates.Default;
    private Graphic? _target;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private WidgetState _shown = WidgetState.Normal;
    private bool _shownValid;
    private Color _tint = Color.White;
    private Color _baseColor = Color.White;
    private Color _writtenColor;
    private bool _colorWritten;
    private Sprite? _normalSprite;
    private Sprite? _writtenSprite;
    private bool _spriteWritten;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintElapsed;
    private float _tintDuration;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && EventSystem.Current is { } system && system.Selected == SceneObject)
                system.SetSelected(null);
            Refresh(instant: false);
        }
    }

    public WidgetTransition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value)
                return;
            ClearTransition();
            _transition = value;
            Refresh(instant: true);
        }
    }

    /// <summary>The graphic the transition acts on; an image for sprite swaps.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target == value)
                return;
            ClearTransition();
            _target = value;
            Refresh(instant: true);
        }
    }

    public Image? TargetImage => _target as Image;

    public SpriteStates Sprites
    {
        get => _sprites;
        set
        {
            _sprites = value;
            Refresh(instant: true);
        }
    }

    public ColorStates Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Refresh(instant: true);
        }
    }

    public WidgetState State => ComputeState();

    /// <summary>The own flag and the interactable flag of every canvas group above, up to one that ignores its parents.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!_interactable)
                return false;
            // Asked every frame by every widget: walk without allocating.
            for (var t = SceneObject.Transform; t is not null; t = t.Parent)
            {
                var ignoreParents = false;
                var components = t.SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed)
                        continue;
                    if (!g.Interactable)
                        return false;
                    ignoreParents |= g.IgnoreParentGroups;
                }
                if (ignoreParents)
                    break;
            }
            return true;
        }
    }

    /// <summary>A pointer that went down on the widget is still held.</summary>
    protected bool IsPointerDown => _pointerDown;

    protected bool IsPointerInside => _pointerInside;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left)
            return;
        if (IsInteractableInHierarchy && (e.System ?? EventSystem.Current) is { } system)
            system.SetSelected(SceneObject, e);
        _pointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left)
            return;
        _pointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _pointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _pointerInside = false;
        Refresh(instant: false);
    }

    public virtual void OnSelect(UiEventData e)
    {
        _hasSelection = true;
        Refresh(instant: false);
    }

    public virtual void OnDeselect(UiEventData e)
    {
        _hasSelection = false;
        Refresh(instant: false);
    }

    protected override void Awake()
    {
        _target ??= SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        _hasSelection = false;
        ClearTransition();
    }

    protected override void Update()
    {
        // Canvas groups above may change without telling the widget.
        Refresh(instant: false);
        if (_tintElapsed < _tintDuration && _target is { IsDestroyed: false })
        {
            _tintElapsed += EngineTime.UnscaledDeltaTime;
            var t = _tintDuration <= 0f ? 1f : Math.Clamp(_tintElapsed / _tintDuration, 0f, 1f);
            WriteTint(Color.Lerp(_tintFrom, _tintTo, t));
        }
    }

    private WidgetState ComputeState()
    {
        if (!IsInteractableInHierarchy)
            return WidgetState.Disabled;
        if (_pointerDown && _pointerInside)
            return WidgetState.Pressed;
        if (_hasSelection)
            return WidgetState.Selected;
        if (_pointerInside)
            return WidgetState.Highlighted;
        return WidgetState.Normal;
    }

    /// <summary>Shows the current state if it changed (or always, when <paramref name="instant"/> asks for a redraw).</summary>
    protected void Refresh(bool instant)
    {
        if (SceneObject is null || !IsActiveAndEnabled)
            return;
        var state = ComputeState();
        if (_shownValid && state == _shown && !instant)
            return;
        _shown = state;
        _shownValid = true;
        Apply(state, instant);
    }

    private void Apply(WidgetState state, bool instant)
    {
        if (_target is null || _target.IsDestroyed)
            return;
        switch (_transition)
        {
            case WidgetTransition.ColorTint:
                var to = _colors.For(state);
                var fade = instant ? 0f : _colors.FadeSeconds;
                _tintFrom = _tint;
                _tintTo = to;
                _tintElapsed = 0f;
                _tintDuration = fade;
                if (fade <= 0f)
                    WriteTint(to);
                break;
            case WidgetTransition.SpriteSwap:
                if (_target is Image image)
                {
                    // A sprite written by someone else since our last swap is the new normal sprite.
                    if (!_spriteWritten || !ReferenceEquals(image.Sprite, _writtenSprite))
                        _normalSprite = image.Sprite;
                    var sprite = state switch
                    {
                        WidgetState.Highlighted => _sprites.Highlighted,
                        WidgetState.Pressed => _sprites.Pressed,
                        WidgetState.Selected => _sprites.Selected,
                        WidgetState.Disabled => _sprites.Disabled,
                        _ => null,
                    } ?? _normalSprite;
                    image.Sprite = sprite;
                    _writtenSprite = sprite;
                    _spriteWritten = true;
                }
                break;
        }
    }

    // The tint multiplies the graphic's own colour; a colour written by someone else since is the new own colour.
    private void WriteTint(Color tint)
    {
        if (_target is null || _target.IsDestroyed)
            return;
        if (!_colorWritten || _target.Color != _writtenColor)
            _baseColor = _target.Color;
        _tint = tint;
        _writtenColor = _baseColor * tint;
        _colorWritten = true;
        _target.Color = _writtenColor;
    }

    private void ClearTransition()
    {
        _shownValid = false;
        _tintDuration = 0f;
        _tint = Color.White;
        if (_target is { IsDestroyed: false } target)
        {
            if (_colorWritten && target.Color == _writtenColor)
                target.Color = _baseColor;
            if (_spriteWritten && target is Image image && ReferenceEquals(image.Sprite, _writtenSprite))
                image.Sprite = _normalSprite;
        }
        _colorWritten = false;
        _spriteWritten = false;
        _writtenSprite = null;
    }
}
