using Vornel.Engine;
using Vornel.Engine.Tests;

namespace Vornel.Tests.Sample;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;

/// <summary>The sample screen as a test scene: built from its template over a signed-in profile, stepped, asserted.</summary>
[Collection(GlobalState.Name)]
public class SampleScreenTests() : ScreenScene<SampleScreenControl>(SampleScreenControl.TemplatePath)
{
    [Fact]
    public void It_shows_the_level_follows_it_and_counts_the_presses() =>
        AddAssert("the level shown", () => Screen.level!.text == "Level 5")
            .AddStep("a level up", () => World!.User.level.Value = 6)
            .AddAssert("the new level shown", () => Screen.level!.text == "Level 6")
            .AddStep("a press", () => Screen.button!.onClick.Invoke())
            .AddAssert("one press counted", () => Screen.presses == 1);

    [Fact]
    public void Closed_it_no_longer_follows_the_level()
    {
        Control.Destroy(Screen);
        AddStep("a level up", () => World!.User.level.Value = 9)
            .AddAssert("the old level kept", () => Screen.level!.text == "Level 5");
    }
}

/// <summary>The sample screen in the window: a panel with the level in gold over a green button.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SampleScreenshotTests
{
    [ScreenshotFact]
    public void The_sample_is_drawn_as_a_panel_with_its_level_and_its_button()
    {
        using var scene = new ScreenScene<SampleScreenControl>(SampleScreenControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        scene.AddUntil("the popup opened", () => Game.UI!.windows!.popup!.isIdle);
        var shot = scene.Screenshot("sample-screen");
        // The panel is 520 x 300 in the middle of the screen; the button sits 70 above its bottom (y up in the picture).
        static bool Near(Color32 a, Color b) => Math.Abs(a.R - b.R * 255) < 30 && Math.Abs(a.G - b.G * 255) < 30 && Math.Abs(a.B - b.B * 255) < 30;
        Assert.True(Near(shot.GetPixel(400, 360), Palette.Panel), "the panel at its left: " + shot.GetPixel(400, 360));
        Assert.True(Near(shot.GetPixel(560, 290), Palette.Play), "the button: " + shot.GetPixel(560, 290));
        Assert.False(Near(shot.GetPixel(100, 100), Palette.Panel), "outside the panel");
    }
}
