/*
 * Compares one pixel of the cancel button in two screenshots, first unlocked with the searching
 * text, then locked with the loading text. The popup is cloned, given its data and added to the
 * fullscreen layer, and the pixel's position is taken once so that both pictures are read at the
 * same place.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Battle;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>The searching popup in the window under Xvfb. VORNEL_KEEP_SHOTS=DIR keeps the pictures.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SearchingPopupScreenshotTests
{
    // It looked pressable while the battle loaded, and a press did nothing.
    [ScreenshotFact]
    public void A_locked_cancel_button_is_drawn_grey_and_an_unlocked_one_in_its_colour()
    {
        using var scene = new ScreenScene<SearchingPopupControl>(SearchingPopupControl.TemplatePath, null, window: true);
        PvpTabScreenshotTests.English(scene.World!);
        var popup = Control.Clone(Game.UI!.references!.searchingPopupControl!, usePool: false);
        popup.data = new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["1v1"], isSoloQueue = true };
        Game.UI.AddWindow(WindowsManager.MenuLayer.Fullscreen, popup, false, false);
        // The button's rectangle is read only once the layer is idle, since the sampled point must
        // still lie on the button in both screenshots.
        scene.AddUntil("the popup open", () => Game.UI.windows!.fullscreen!.isIdle);
        var button = popup.cancelButton!.SceneObject.RectTransform!.ScreenRect();
        // Inside the button, clear of its label.
        var (x, y) = ((int)button.X + 12, (int)button.Center.Y);

        popup.UpdateText(Game.Texts!.GetText("searching"));
        popup.UpdateCancelButton(true, true);
        var open = scene.Screenshot("searching-cancel-open").GetPixel(x, y);
        popup.UpdateText(Game.Texts.GetText("loading"));
        popup.UpdateCancelButton(true, false);
        var locked = scene.Screenshot("loading-cancel-locked").GetPixel(x, y);

        // The gap between the strongest and weakest channel measures colour regardless of
        // brightness: (90, 90, 90) gives 0, (40, 160, 60) gives 120. Values from 30 to 80 pass
        // neither check.
        static int Spread(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
        Assert.True(Spread(open) > 80, "the open button in its colour: " + open);
        Assert.True(Spread(locked) < 30, "the locked button grey: " + locked);
    }
}
