using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// A button that stays down once clicked: a radio toggle (a click turns it on, something else turns it off) or,
/// with <see cref="isSingleToggle"/>, a check box (each click flips it).
/// </summary>
public class ButtonToggleController : ButtonController
{
    public Sprite? spriteUp;
    public Sprite? spriteDown;
    public FontMaterial? selectedFont;
    public FontMaterial? unselectedFont;
    public FontMaterial? disabledFont;
    public bool isSingleToggle;
    /// <summary>Only the on state has a face: without <see cref="spriteUp"/> the image shows only while on.</summary>
    public bool isOnlySpriteDown;

    private bool _isToggled;
    private bool _isEnabled;

    public Action<ButtonToggleController>? onToggle;
    public Action<PointerEvent>? onDragExit;
    public Action? onToggled;
    public Action? onEnabled;

    /// <summary>Applies the look; raises nothing.</summary>
    public bool isToggled
    {
        get => _isToggled;
        set
        {
            // A check box shows its look again even when unchanged.
            if (value == _isToggled && !isSingleToggle)
                return;
            _isToggled = value;
            _contentIsDown = value;
            var b = button;
            if (b != null && b.Transition == WidgetTransition.SpriteSwap && spriteDown != null && image != null)
            {
                if (spriteUp == null)
                    image.Enabled = value;
                else
                    image.Sprite = value ? spriteDown : spriteUp;
            }
            if (textMaterial != null && selectedFont != null && unselectedFont != null)
                textMaterial = disabledFont != null && !interactable ? disabledFont
                    : value ? selectedFont : unselectedFont;
            // Off sits offsetY above the place recorded at creation, on offsetY below it.
            for (var i = 0; i < contentsToMove.Length && i < _contentsOrigPos.Count; i++)
                contentsToMove[i].LocalPosition = _contentsOrigPos[i] + new Vector3(0, value ? -offsetY : offsetY, 0);
            _isPressed = false;
        }
    }

    /// <summary>A free flag for owners; every write is announced.</summary>
    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            Utils.Fire(onEnabled);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        var b = button;
        if (b == null || b.Transition != WidgetTransition.SpriteSwap)
            return;
        if (!isOnlySpriteDown)
            spriteUp = image?.Sprite;
        spriteDown = b.Sprites.Pressed;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        if (!_isToggled)
            base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (!_isToggled)
            base.OnPointerUp(e);
    }

    public override void OnPointerEnter(PointerEvent e)
    {
        if (!_isToggled)
            base.OnPointerEnter(e);
    }

    public override void OnPointerExit(PointerEvent e)
    {
        if (!_isToggled)
            base.OnPointerExit(e);
        if (Input.GetMouseButton(0))
            Utils.Fire(onDragExit, e);
    }

    public override void OnClick()
    {
        base.OnClick();
        if (isSingleToggle)
        {
            isToggled = !_isToggled;
            Utils.Fire(onToggled);
        }
        else if (!_isToggled)
        {
            isToggled = true;
            Utils.Fire(onToggled);
        }
        Utils.Fire(onToggle, this);
    }
}

/// <summary>Keeps exactly one of its toggles on and reports the index of the chosen one.</summary>
public class ButtonsToggleController : Component
{
    public ButtonToggleController?[] toggles = Array.Empty<ButtonToggleController?>();
    public ButtonToggleController? selected;
    public ButtonToggleController? toggleTemplate;
    public Action<int>? OnChange;

    private bool _hasBeenInit;

    protected override void Start() => Init();

    /// <summary>Once per non-empty group: listens to its toggles and selects <see cref="selected"/>.</summary>
    public void Init()
    {
        if (_hasBeenInit)
            return;
        if (toggles.Length > 0)
            _hasBeenInit = true;
        foreach (var toggle in toggles)
            if (toggle is { IsDestroyed: false })
                toggle.onToggle += OnToggle;
        if (selected != null)
            OnToggle(selected);
    }

    /// <summary>Selects the toggle; reported on every call, 0 for a toggle outside the group.</summary>
    public void OnToggle(ButtonToggleController toggle)
    {
        var index = 0;
        for (var i = 0; i < toggles.Length; i++)
        {
            var entry = toggles[i];
            if (entry is not { IsDestroyed: false })
                continue;
            if (ReferenceEquals(entry, toggle))
            {
                entry.isToggled = true;
                selected = entry;
                index = i;
            }
            else
            {
                entry.isToggled = false;
            }
        }
        Utils.Fire(OnChange, index);
    }

    public void ReInit(ButtonToggleController toggle)
    {
        selected = toggle;
        OnToggle(toggle);
    }

    public void AddToggle(ButtonToggleController toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        Array.Resize(ref toggles, toggles.Length + 1);
        toggles[^1] = toggle;
        toggle.onToggle += OnToggle;
    }

    /// <summary>Clones <see cref="toggleTemplate"/> under the group's object and adds it.</summary>
    public ButtonToggleController AddToggle()
    {
        if (toggleTemplate == null)
            throw new InvalidOperationException($"{Name} has no toggle template.");
        var toggle = Control.Instantiate(toggleTemplate, Transform);
        AddToggle(toggle);
        return toggle;
    }

    protected override void OnDestroy()
    {
        foreach (var toggle in toggles)
            if (toggle is { IsDestroyed: false })
                toggle.onToggle -= OnToggle;
        selected = null;
    }
}
