namespace Vornel.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when a pointer is pressed and released on it (the event system's click), or on a
/// submit event; never while not interactable.
/// </summary>
public sealed class Button : Widget, IPointerClickTarget, ISubmitTarget
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left)
            return;
        Press();
    }

    public void OnSubmit(UiEventData e) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractableInHierarchy)
            return;
        OnClick.Invoke();
    }
}
