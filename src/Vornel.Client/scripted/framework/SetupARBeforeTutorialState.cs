namespace Vornel.Client.Scripted;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The AR offer a new player gets on a device with AR before the first battle: the popup's answer leads to the
/// battle tutorial, at once or after the board was placed on the table.
/// </summary>
public class SetupARBeforeTutorialState : ScreenFlowState
{
    public SetupARBeforeTutorialState() => Name = nameof(SetupARBeforeTutorialState);

    private ScreenContext? _parts;

    /// <summary>What it reads of the game: the one whoever makes it hands it, else the root's.</summary>
    public ScreenContext parts
    {
        get => _parts ?? ScreenContext.Root;
        set => _parts = value;
    }

    protected override ScreenContext FlowContext => parts;

    public bool popupClosed { get; set; }
    public bool startInAr { get; set; }

    /// <summary>The offer on the popup layer, without a background; the base entry does not run.</summary>
    public override void TransitionIn()
    {
        var screens = parts.Screens;
        if (screens.Template<ARTutorialPopupControl>() is not { } template)
            return;
        var offer = Control.Clone(template, parts);
        offer.state = this;
        screens.AddWindow(WindowsManager.MenuLayer.Popup, offer, false, false);
    }

    /// <summary>The base update does not run: a lost socket is not looked at while the offer is up.</summary>
    public override Result Update()
    {
        if (popupClosed)
        {
            if (!startInAr)
                return Result.TransitionTo(parts.Player.Tutorials!.SetupBattleTutorialState());
            if (ARController.Instance == null)
            {
                ARController.CreateInstance()?.StartAR(true, parts.Battle.World?.GetWorldMap()?.Transform);
                ARUI.Open(parts);
            }
        }
        return ARController.exit ? Result.TransitionTo(parts.Player.Tutorials!.SetupBattleTutorialState()) : Result.Continue;
    }

    public override void TransitionOut()
    {
        ARController.exit = false;
        base.TransitionOut();
    }
}
