/*
 * Passes each press of its button on to whatever onClick holds at that moment; enabling and
 * disabling switch the button's scene object, not this control.
 */
namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>A full-screen button that reports any tap, for a script waiting for the player to go on.</summary>
public class TutorialClickCatcherControl : Control
{
    public ButtonController? clickCatcher;
    public Action? onClick;

    /// <summary>
    /// Held in a field so that Shutdown removes the same delegate that Initialize added.
    /// </summary>
    private readonly Action _onCatch;

    public TutorialClickCatcherControl() => _onCatch = OnClickCatcher;

    protected override void Initialize()
    {
        base.Initialize();
        clickCatcher?.onClick.AddListener(_onCatch);
    }

    protected override void Shutdown()
    {
        clickCatcher?.onClick.RemoveListener(_onCatch);
        base.Shutdown();
    }

    /// <summary>
    /// Reads the button's own flag only, so it can be true under a hidden parent.
    /// </summary>
    public bool IsEnabled => clickCatcher != null && clickCatcher.SceneObject.ActiveSelf;

    public void EnableClickCatcher() => clickCatcher?.SceneObject.SetActive(true);

    public void DisableClickCatcher() => clickCatcher?.SceneObject.SetActive(false);

    public void OnClickCatcher() => Utils.Fire(onClick);
}
