using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Framework;

/// <summary>Places the battlefield on the table in AR; the hub follows once the player leaves the placement.</summary>
public class ArPlaceWorldState : ScreenFlowState
{
    public ArPlaceWorldState() => Name = "ArPlaceWorldState";

    /// <summary>What the state reads of the game and hands to what it opens: the root's unless it is given one.</summary>
    public ScreenContext context { get; init; } = ScreenContext.Root;

    protected override ScreenContext FlowContext => context;

    /// <summary>The placement's UI, while it is shown.</summary>
    public SceneObject? arUi { get; private set; }

    public override void TransitionIn()
    {
        base.TransitionIn();
        Input.MultiTouchEnabled = true;
        (ARController.Instance ?? ARController.CreateInstance())?.StartAR(true, context.Battle.World?.GetWorldMap()?.Transform);
        arUi = ARUI.Open(context)?.SceneObject;
        context.Screens.HubOverlay?.SceneObject.SetActive(false);
    }

    public override Result Update()
    {
        if (!ARController.exit)
            return Result.Continue;
        var result = base.Update();
        return result.isContinue ? Result.TransitionTo(new HubState(false, false) { context = context }) : result;
    }

    public override void TransitionOut()
    {
        Input.MultiTouchEnabled = context.Device.DevMode;
        ARController.exit = false;
        if (arUi is { IsDestroyed: false } ui)
            SceneObject.Destroy(ui);
        arUi = null;
        context.Screens.HubOverlay?.SceneObject.SetActive(true);
        base.TransitionOut();
    }
}
