using Vornel.Engine.Physics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Lets a collider shape click a button: the release of a press on this object's collider becomes a submit on the
/// button's object, which the engine button answers with its click (under the latest-press rule).
/// </summary>
public class ButtonPolygonCollider : Component, IColliderPointerHandler
{
    public ButtonController? button;

    public void OnColliderPointerUpAsButton() => OnMouseUpAsButton();

    /// <summary>The collider's release callback: a press and release on it.</summary>
    public void OnMouseUpAsButton()
    {
        if (button is not { IsDestroyed: false })
            return;
        UiEvents.Execute(button.SceneObject, new UiEventData(EventSystem.Current), UiEvents.Submit);
    }
}

/// <summary>The two standard click sounds, for button events wired in templates.</summary>
public class PlaySoundOnClick : Component
{
    public void PlayClickSound() => UI.PlayUISound(static s => s.menuUIClickSelection);

    public void PlayBackSound() => UI.PlayUISound(static s => s.menuUIClickReturn);
}
