/*
 * Runs the AR flow of the game on a virtual table inside a hub world. One test raises the AR-mode
 * event in the hub, waits for the placement state, saves through its screen and waits for the hub
 * to return with the pose kept. The other opens the offer popup by itself and reads what it writes
 * into the state assigned to it. The platform's AR support and the controller are static, so the
 * first test puts them back in a finally block.
 */
using Vornel.Engine.Platform;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Ar;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>From the hub to the virtual table and back; the AR offer before the first battle.</summary>
[Collection(GlobalState.Name)]
public class ArHubFlowTests
{
    [Fact]
    public void The_hub_places_the_board_on_the_table_and_comes_back_once_it_is_saved()
    {
        using var w = new HubWorld();
        // The headless callback answers false, so the support hands out a session although the
        // test has no real window.
        PlatformServices.Ar = new DesktopArSupport(virtualTable: true, headless: static () => false);
        try
        {
            var hub = new HubState(false, false);
            var machine = w.Run(hub);
            w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
            Utils.Fire(w.Bus.onArModeChanged, true);
            w.StepUntil(() => machine.GetCurrentState() is ArPlaceWorldState, "the placement");
            w.Step(3);
            var place = (ArPlaceWorldState)machine.GetCurrentState()!;
            var screen = place.arUi!.GetComponent<ARUI>()!;
            Assert.True(ARController.Instance!.placingWorld);
            Assert.Equal(FocusSquare.FocusState.Found, ARController.Instance.focusSquare!.SquareState);

            // This save fixes the pose but leaves the screen open. The second one, pressed after
            // the pose is set, closes the screen and lets the machine go back to the hub.
            screen.OnSave();
            w.Step(30);
            Assert.True(ARController.IsArPositionSet);
            screen.OnSave();
            w.StepUntil(() => machine.GetCurrentState() is HubState, "back in the hub");
            Assert.True(ARController.IsArPositionSet);
            Assert.False(ARController.exit);
            Assert.False(ARController.Instance.arAndroidCameraRoot!.ActiveSelf);
        }
        finally
        {
            ArTables.Leave();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_tells_its_state_the_choice_and_that_it_closed(bool enable)
    {
        using var w = new HubWorld();
        var state = new SetupARBeforeTutorialState();
        var popup = Control.Clone(Game.UI!.references!.arTutorialPopupControl!) as ARTutorialPopupControl;
        Assert.NotNull(popup);
        popup.state = state;
        Game.UI.AddWindow(WindowsManager.MenuLayer.Popup, popup, false, false);
        w.Step(2);
        // Both answers must end in popupClosed; startInAr alone tells them apart.
        if (enable)
            popup.OnEnableAR();
        else
            popup.OnDismiss();
        w.StepUntil(() => state.popupClosed, "the popup's closing");
        Assert.Equal(enable, state.startInAr);
    }
}
