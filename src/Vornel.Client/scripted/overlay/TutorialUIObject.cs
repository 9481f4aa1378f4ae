using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Puts a UI element in the class-wide registry of names the tutorials look up, from its enabling to its
/// disabling; the one enabled last takes a name. An element that is gone counts as unregistered.
/// </summary>
public class TutorialUIObject : Component
{
    private static readonly Dictionary<string, RectTransform> _uiObjects = new(StringComparer.Ordinal);

    public string uiObejctName = "";
    protected RectTransform? _elementRect;

    /// <summary>The element registered under the name; none when there is none or its element is gone.</summary>
    public static RectTransform? GetUiObject(string name) =>
        _uiObjects.TryGetValue(name, out var rect) && !rect.IsDestroyed ? rect : null;

    /// <summary>The button registered under the name; none when the element is gone or carries no button part.</summary>
    public static TutorialUIButton? GetUiButton(string name) => GetUiObject(name)?.SceneObject.GetComponent<TutorialUIButton>();

    /// <summary>Registers only a name not registered yet.</summary>
    public static void SetUiObject(string name, RectTransform rect) => _uiObjects.TryAdd(name, rect);

    /// <summary>Forgets every name, as at process start (tests that start the game again).</summary>
    internal static void ResetRegistry() => _uiObjects.Clear();

    /// <summary>Gives a template's element its name, registered whenever the element is enabled.</summary>
    public static TutorialUIObject Register(SceneObject element, string name) => Named(element.AddComponent<TutorialUIObject>(), name);

    /// <summary>Gives a template's button its name, its presses recorded for a script waiting for them.</summary>
    public static TutorialUIButton Register(ButtonController button, string name)
    {
        var tag = button.SceneObject.AddComponent<TutorialUIButton>();
        tag.button = button;
        return Named(tag, name);
    }

    /// <summary>Gives a template's pressed button its name, as <see cref="Register(ButtonController, string)"/>.</summary>
    public static TutorialUIButton Register(TweenerButtonController button, string name) =>
        Named(button.SceneObject.AddComponent<TutorialUIButton>(), name);

    // Added to an enabled element, the part was enabled nameless: it is enabled again with its name and button.
    private static T Named<T>(T tag, string name) where T : TutorialUIObject
    {
        tag.Enabled = false;
        tag.uiObejctName = name;
        tag.Enabled = true;
        return tag;
    }

    protected override void OnEnable()
    {
        _elementRect = SceneObject.RectTransform;
        if (uiObejctName.Length == 0)
            return;
        if (_uiObjects.ContainsKey(uiObejctName))
            Debug.Log(Debug.LogCategory.Assert, Debug.LogLevel.Info, "UI object already registered : {0}", uiObejctName);
        if (_elementRect != null)
            _uiObjects[uiObejctName] = _elementRect;
    }

    protected override void OnDisable() => Unregister();

    /// <summary>Moves the element to another name, enabled or not.</summary>
    public void SetName(string name)
    {
        Unregister();
        uiObejctName = name;
        _elementRect ??= SceneObject.RectTransform;
        if (_elementRect != null)
            _uiObjects[name] = _elementRect;
    }

    private void Unregister()
    {
        if (_uiObjects.TryGetValue(uiObejctName, out var rect) && rect == _elementRect)
            _uiObjects.Remove(uiObejctName);
    }
}

/// <summary>A registered button that records whether it was pressed while enabled, for a script waiting for it.</summary>
public class TutorialUIButton : TutorialUIObject
{
    public ButtonController? button;
    public Vornel.Engine.UI.Button? plainButton;
    public bool ignoreTweenerOnClick;
    private TweenerButtonController? _tweenerButton;
    private readonly Action _onClick;

    public TutorialUIButton() => _onClick = OnClick;

    public bool clicked { get; set; }

    public void OnClick() => clicked = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        _tweenerButton = SceneObject.GetComponent<TweenerButtonController>();
        clicked = false;
        if (_tweenerButton == null || ignoreTweenerOnClick)
        {
            if (button != null)
                button.onClick.AddListener(_onClick);
            else
                plainButton?.OnClick.AddListener(_onClick);
        }
        else
        {
            _tweenerButton.onClick += _onClick;
        }
    }

    protected override void OnDisable()
    {
        if (_tweenerButton == null || ignoreTweenerOnClick)
        {
            if (button != null)
                button.onClick.RemoveListener(_onClick);
            else
                plainButton?.OnClick.RemoveListener(_onClick);
        }
        else
        {
            _tweenerButton.onClick -= _onClick;
        }
        base.OnDisable();
    }
}
