using Vornel.Engine;

namespace Vornel.Client.Scripted;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The AR offer a new player gets on a device with AR before the first battle: the popup's answer leads to the
/// battle tutorial, at once or after the board was placed on the table.
/// </summary>
public class SetupARBeforeTutorialState : GameState
{
    public SetupARBeforeTutorialState() => Name = nameof(SetupARBeforeTutorialState);

    public bool popupClosed { get; set; }
    public bool startInAr { get; set; }

    /// <summary>The offer on the popup layer, without a background; the base entry does not run.</summary>
    public override void TransitionIn()
    {
        if (Game.UI is not { } ui || ui.references?.arTutorialPopupControl is not { } template)
            return;
        var popup = Control.Clone(template);
        if (popup is ARTutorialPopupControl offer)
            offer.state = this;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, false, false);
    }

    /// <summary>The base update does not run: a lost socket is not looked at while the offer is up.</summary>
    public override Result Update()
    {
        if (popupClosed)
        {
            if (!startInAr)
                return Result.TransitionTo(Game.TutoMgr!.SetupBattleTutorialState());
            if (ARController.Instance == null)
            {
                ARController.CreateInstance()?.StartAR(true);
                ARUI.Open();
            }
        }
        return ARController.exit ? Result.TransitionTo(Game.TutoMgr!.SetupBattleTutorialState()) : Result.Continue;
    }

    public override void TransitionOut()
    {
        ARController.exit = false;
        base.TransitionOut();
    }
}
