/*
 * Awake records what SetMaterial and Release later restore: the original materials and the resting
 * positions of the contents. Start then subscribes OnClick to the engine button and applies the
 * current look. A press goes through OnPointerDown, which claims the process-wide selectedButton,
 * and OnPointerUp; the engine button's click reaches buttonEvent only if that claim still stands.
 * Leaving and re-entering during a press switches the pushed state through the flags _isPressed
 * and _contentIsDown. Setting interactable updates the engine button, the materials and the
 * dependent objects together.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;


/// <summary>
/// Wraps the engine button on the same object: one click event for screens, delivered only by the button that took
/// the latest pointer-down of the whole UI; pushes its contents down while held; greys and hides parts while not
/// interactable; gives uniform access to its text, title and images.
/// </summary>
public class ButtonController : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    /// <summary>The controller that took the last pointer-down, process-wide (the one pointer presses one button at a
    /// time, whichever screen it is on); cleared by the click it allows and by its button's destruction, so that it
    /// never outlives the screens of a session.</summary>
    public static ButtonController? selectedButton;

    public Image? mainImage;
    public TextLabel? buttonText;
    public LayeredTextControl? buttonLayerdText;
    public TextLabel? buttonTitle;
    public LayeredTextControl? buttonLayerdTitle;
    /// <summary>A label on a world-space canvas.</summary>
    public TextLabel? buttonSceneText;
    public Image[] imagesToDesaturate = Array.Empty<Image>();
    public SceneObject[] gameobjectsToDisable = Array.Empty<SceneObject>();
    public List<AsianTextMaterialControl> asianMaterialControls = new();
    public FontMaterial? textDisabled;
    public Material? desaturate;

    private Button? _button;
    private FontMaterial? _textNormal;
    private FontMaterial? _titleNormal;
    // The main image's own material; null means its default.
    private Material? _defaultMaterial;

    public readonly UiEvent buttonEvent = new();

    public RectTransform[] contentsToMove = Array.Empty<RectTransform>();
    /// <summary>Push distance in UI units; 0 or less: no push.</summary>
    public int offsetY;
    public RectTransform? contentToHide;
    public TweenerButtonController? tweenerButton;
    public string? userData;

    /// <summary>
    /// Runs parallel to contentsToMove as it was in Awake; entries added to that array later have
    /// no recorded position and are not moved.
    /// </summary>
    protected readonly List<Vector3> _contentsOrigPos = new();
    /// <summary>
    /// Stays true while the pointer is outside, unlike _contentIsDown, so that re-entering can push
    /// again.
    /// </summary>
    protected bool _isPressed;
    protected bool _contentIsDown;

    public bool interactable
    {
        get => button?.Interactable ?? false;
        set
        {
            // The engine button comes first, because SetMaterial reads the state back from it;
            // without a button the look is the greyed one whatever the value.
            if (button != null)
                button.Interactable = value;
            SetMaterial();
            if (tweenerButton != null)
                tweenerButton.canBeClicked = value;
        }
    }

    public string? text
    {
        // The first label assigned wins, in the same order for reading and writing: plain, scene,
        // layered. A null is written as an empty string.
        get => buttonText != null ? buttonText.Text
            : buttonSceneText != null ? buttonSceneText.Text
            : buttonLayerdText?.text;
        set
        {
            value ??= "";
            if (buttonText != null)
                buttonText.Text = value;
            else if (buttonSceneText != null)
                buttonSceneText.Text = value;
            else if (buttonLayerdText != null)
                buttonLayerdText.text = value;
        }
    }

    public string? title
    {
        get => buttonTitle != null ? buttonTitle.Text : buttonLayerdTitle?.text;
        set
        {
            value ??= "";
            if (buttonTitle != null)
                buttonTitle.Text = value;
            else if (buttonLayerdTitle != null)
                buttonLayerdTitle.text = value;
        }
    }

    public FontMaterial? textMaterial
    {
        // The scene label takes no part here. A null is ignored on writing, so restoring a
        // material that was never recorded leaves the label as it is.
        get => buttonText != null ? buttonText.SharedFontMaterial : buttonLayerdText?.topMaterial;
        set
        {
            if (value == null)
                return;
            if (buttonText != null)
            {
                buttonText.SharedFontMaterial = value;
                foreach (var asian in asianMaterialControls)
                    asian?.UpdateMaterialForAsianLanguague();
            }
            else if (buttonLayerdText != null)
            {
                buttonLayerdText.topMaterial = value;
            }
        }
    }

    public FontMaterial? titleMaterial
    {
        get => buttonTitle != null ? buttonTitle.SharedFontMaterial : buttonLayerdTitle?.topMaterial;
        set
        {
            if (value == null)
                return;
            if (buttonTitle != null)
                buttonTitle.SharedFontMaterial = value;
            else if (buttonLayerdTitle != null)
                buttonLayerdTitle.topMaterial = value;
        }
    }

    public FontMaterial? textNormal
    {
        // Given before Awake, it takes precedence over the label's own material, as Awake fills
        // only an empty field; given later, it shows when the button next leaves its disabled
        // look.
        set => _textNormal = value;
    }

    public FontMaterial? titleNormal
    {
        set => _titleNormal = value;
    }

    /// <summary>
    /// Looks the button up again when the cached one is missing or destroyed, which also lets it
    /// work before Awake has run.
    /// </summary>
    public Button? button => _button is { IsDestroyed: false } ? _button : _button = GetComponent<Button>();

    public Image? image => mainImage ??= GetComponent<Image>();

    public Sprite? sprite
    {
        get => image?.Sprite;
        set
        {
            if (image != null)
                image.Sprite = value;
        }
    }

    public SpriteStates spriteState
    {
        get => button?.Sprites ?? default;
        set
        {
            if (button != null)
                button.Sprites = value;
        }
    }

    public UiEvent onClick => buttonEvent;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        mainImage ??= GetComponent<Image>();
        if (mainImage != null && !ReferenceEquals(mainImage.Material, mainImage.DefaultMaterial))
            _defaultMaterial = mainImage.Material;
        _textNormal ??= textMaterial;
        _titleNormal ??= titleMaterial;
        _contentsOrigPos.Clear();
        foreach (var content in contentsToMove)
            _contentsOrigPos.Add(content.LocalPosition);
    }

    protected override void Start()
    {
        SetMaterial();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        // Uses the cached field, not the property, so that teardown starts no new lookup.
        _button?.OnClick.RemoveListener(OnClick);
        if (ReferenceEquals(selectedButton, this))
            selectedButton = null;
    }

    /// <summary>Shows the interactable or the greyed look.</summary>
    protected void SetMaterial()
    {
        var on = interactable;
        var b = button;
        // A button that swaps in a disabled sprite of its own already shows its state, so its
        // image is not greyed as well.
        if ((b == null || b.Transition != WidgetTransition.SpriteSwap || b.Sprites.Disabled == null) && image != null)
            image.Material = on ? _defaultMaterial! : desaturate!;
        var current = textMaterial;
        // Goes back to the normal material only if the disabled one is still in place, so a
        // material set by other code in the meantime survives. The title follows the same rule
        // with the same disabled material.
        if (current != null && textDisabled != null)
        {
            if (!on)
                textMaterial = textDisabled;
            else if (ReferenceEquals(current, textDisabled))
                textMaterial = _textNormal;
        }
        var currentTitle = titleMaterial;
        if (currentTitle != null && textDisabled != null)
        {
            if (!on)
                titleMaterial = textDisabled;
            else if (ReferenceEquals(currentTitle, textDisabled))
                titleMaterial = _titleNormal;
        }
        foreach (var img in imagesToDesaturate)
            if (img != null)
                img.Material = on ? null! : desaturate!;
        foreach (var obj in gameobjectsToDisable)
            obj?.SetActive(on);
    }

    private bool CanPush => interactable && offsetY > 0 && contentsToMove.Length > 0;

    protected void PushDown()
    {
        if (!CanPush)
            return;
        // Measured from the resting position, not the current one, so pushes cannot add up: at
        // rest at Y = 10 with offsetY = 4 the content goes to 6, and Release returns it to 10.
        for (var i = 0; i < contentsToMove.Length && i < _contentsOrigPos.Count; i++)
            contentsToMove[i].LocalPosition = _contentsOrigPos[i] - new Vector3(0, offsetY, 0);
        contentToHide?.SceneObject.SetActive(false);
        _contentIsDown = true;
    }

    /// <summary>
    /// Does not ask CanPush: a button disabled while held must still bring its contents back up.
    /// </summary>
    protected void Release()
    {
        for (var i = 0; i < contentsToMove.Length && i < _contentsOrigPos.Count; i++)
            contentsToMove[i].LocalPosition = _contentsOrigPos[i];
        contentToHide?.SceneObject.SetActive(true);
        _contentIsDown = false;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        // Taken over even from another button still held, whose click is then dropped, and without
        // asking whether this one is interactable.
        selectedButton = this;
        _isPressed = true;
        if (!_contentIsDown)
            PushDown();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _isPressed = false;
        if (_contentIsDown)
            Release();
    }

    /// <summary>The contents come up while the finger is outside, and go down again when it comes back.</summary>
    public virtual void OnPointerExit(PointerEvent e)
    {
        if (_isPressed && _contentIsDown)
            Release();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (_isPressed && !_contentIsDown)
            PushDown();
    }

    /// <summary>The engine button's click reaches screens only from the button that took the last press.</summary>
    public virtual void OnClick()
    {
        if (!ReferenceEquals(selectedButton, this))
            return;
        buttonEvent.Invoke();
        // Cleared after the listeners ran, so they can still read which button was clicked, and a
        // further click without a new press is dropped.
        selectedButton = null;
    }
}
