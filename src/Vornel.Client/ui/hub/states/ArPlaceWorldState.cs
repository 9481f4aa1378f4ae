using Vornel.Engine;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.App;
using Vornel.Client.Battlefield;

/// <summary>Places the battlefield on the table in AR; the hub follows once the player leaves the placement.</summary>
public class ArPlaceWorldState : GameState
{
    public ArPlaceWorldState() => Name = "ArPlaceWorldState";

    /// <summary>The placement's UI, while it is shown.</summary>
    public SceneObject? arUi { get; private set; }

    public override void TransitionIn()
    {
        base.TransitionIn();
        Input.MultiTouchEnabled = true;
        (ARController.Instance ?? ARController.CreateInstance())?.StartAR(true);
        arUi = ARUI.Open()?.SceneObject;
        Game.UI?.hubOverlay?.SceneObject.SetActive(false);
    }

    public override Result Update()
    {
        if (!ARController.exit)
            return Result.Continue;
        var result = base.Update();
        return result.isContinue ? Result.TransitionTo(new HubState(false, false)) : result;
    }

    public override void TransitionOut()
    {
        Input.MultiTouchEnabled = Game.IsDevMode;
        ARController.exit = false;
        if (arUi is { IsDestroyed: false } ui)
            SceneObject.Destroy(ui);
        arUi = null;
        Game.UI?.hubOverlay?.SceneObject.SetActive(true);
        base.TransitionOut();
    }
}
