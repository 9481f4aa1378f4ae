/*
 * Opens the popup from its template on the hub's popup layer, fills it by assigning its data, then
 * calls the continue button's handler directly and lets frames run until another popup, or none,
 * is current.
 */
using Vornel.Tests.Hub;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The faction popup of the tutorial templates: filled from its faction code, closed by continue.</summary>
[Collection(GlobalState.Name)]
public class FactionInfoTests
{
    [Fact]
    public void The_popup_shows_its_factions_texts_and_continue_closes_it_and_marks_the_choice()
    {
        using var w = new HubWorld();
        w.Text(("faction_bl_intro", "The Blue Army"), ("bl_faction_desc", "Disciplined and versatile."), ("continue", "Continue"));
        var template = Game.UI!.tutorialControls!.tutorialFactionInfo;
        var popup = Assert.IsType<TutorialFactionInfoControl>(HubPopups.Open(template, WindowsManager.MenuLayer.Popup));
        w.Step(2);
        // A code with no faction behind it leaves the title an empty string, which also shows that
        // the later texts come from the second assignment.
        popup.data = "empty";
        Assert.Equal("", popup.factionTitle!.text); // no faction: nothing is filled
        popup.faction = "bl";
        popup.data = "bl";
        Assert.Equal(("The Blue Army", "Disciplined and versatile.", "Continue"),
            (popup.factionTitle.text, popup.factionDescription!.text, popup.continueButtonText!.text));
        Assert.False(popup.continueTutorial);
        popup.continueButton!.onClick!();
        // The handler is called without a mouse press; the frames let the popup layer let go of
        // the popup before its current one is compared.
        w.Step(30);
        Assert.True(popup.continueTutorial);
        Assert.NotSame(popup, Game.UI.windows!.popup!.current);
    }
}
