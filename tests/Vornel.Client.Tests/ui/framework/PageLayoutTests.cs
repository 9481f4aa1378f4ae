/*
 * Builds small pages in a HubWorld and checks what PageLayout reports about them through Undimmed
 * and LoneWords. Each test adds windows to the UI root, steps the world and only then calls
 * PageLayout.Read, because the reading takes the layout of the last frame. The pages are made of
 * bare controls from Window, filled with labels, panels and buttons from UiKit. The default font
 * is static state that outlives a test, and the class runs in the shared GlobalState collection.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Tests.Hub;

/// <summary>The page checker's dim and line-breaking rules, each over a small page made for it.</summary>
[Collection(GlobalState.Name)]
public class PageLayoutTests
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so the font is loaded only while no default
    /// is set.
    /// </summary>
    public PageLayoutTests() => TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);

    private static Control Window(Transform? parent, string name)
    {
        var window = new SceneObject(name, rectTransform: true).AddComponent<Control>();
        if (parent != null)
            window.SetParent(parent);
        // Anchors at the parent's corners with no size delta make the window fill whatever parent
        // it gets, so this can be set before AddWindow or AddHud.
        var rt = window.rectTransform;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return window;
    }

    private static void Text(Transform parent, string name, Vector2 position, Vector2 size, string text) =>
        UiKit.Label(UiKit.Centered(parent, name, UiKit.Center, position, size), text, 24, Color.White);

    [Theory]
    [InlineData(true, false, null)]
    [InlineData(false, false, "is drawn with no dim under it")]
    [InlineData(true, true, "is drawn over the dim layer")]
    public void A_popup_lies_on_a_dim_and_nothing_of_the_page_is_drawn_above_it(bool dim, bool overlayText, string? fault)
    {
        using var w = new HubWorld();
        var page = Window(null, "Page");
        w.Ui.root.AddWindow(WindowsManager.MenuLayer.Main, page);
        Text(page.Transform, "PageText", new Vector2(-450, 250), new Vector2(300, 40), "The page");
        var popup = Window(null, "Popup");
        UiKit.Panel(UiKit.Centered(popup.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(400, 300)), Color.Gray);
        // Undimmed looks for a stacked text or button, and a panel is neither; without this text
        // the case with no dim would report nothing.
        Text(popup.Transform, "PopupText", Vector2.Zero, new Vector2(300, 40), "The popup");
        w.Ui.root.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: dim);
        if (overlayText)
        {
            // OverDim exempts graphics on a window stack or under a HubOverlayControl, so the
            // badge must be neither to be reported.
            var overlay = Window(null, "Badge");
            w.Ui.root.AddHud(WindowsManager.HudLayer.Overlay, overlay);
            Text(overlay.Transform, "BadgeText", new Vector2(450, -250), new Vector2(200, 40), "Bright");
        }
        w.Step(60);
        var faults = PageLayout.Read().Undimmed();
        if (fault == null)
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.Contains(fault));
    }

    // A text 110 wide that breaks "Mission 2" in two, in a panel 400 wide; a button right beside it may take the room.
    [Theory]
    [InlineData("Mission 2", 400, false, true)]
    [InlineData("Mission 2", 116, false, false)]
    [InlineData("Mission 2", 400, true, false)]
    [InlineData("Missionmissionmission", 400, false, false)]
    public void A_word_alone_on_a_line_is_a_fault_where_its_panel_has_room_for_it_on_the_line_above(string text, float panelWidth, bool neighbour, bool fault)
    {
        using var w = new HubWorld();
        var page = Window(null, "Page");
        w.Ui.root.AddWindow(WindowsManager.MenuLayer.Main, page);
        var panel = UiKit.Centered(page.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(panelWidth, 120));
        UiKit.Panel(panel, Color.Gray);
        // In the 400 panel the side margin of 145 is clamped to 16, so a joined line may span -184
        // to 184. In the 116 panel the margin is 3, which leaves just the label's own -55 to 55,
        // and any widening is refused.
        var label = UiKit.Label(UiKit.Centered(panel.Transform, "Title", UiKit.Center, Vector2.Zero, new Vector2(110, 100)), text, 24, Color.White);
        label.WordWrap = true;
        // Centred at 95 and 80 wide, the button starts at 55, the label's right edge, so a line
        // widened to the right runs into it.
        if (neighbour)
            UiKit.Button(panel.Transform, "Next", UiKit.Center, new Vector2(95, 0), new Vector2(80, 60), Color.Black, ">", 24);
        w.Step(5);
        // LoneWord ignores a text of one line, so without this check the cases that expect no
        // fault could pass without testing anything.
        Assert.True(label.Layout.LineCount >= 2, $"the text took {label.Layout.LineCount} line(s)");
        var found = PageLayout.Read().LoneWords();
        Assert.True(fault == (found.Count > 0), string.Join("\n", found));
    }

    // A text as wide as its panel that wraps its last word by a hair: the line above has no room for it, though the
    // checker's reckoning of the joined line falls within the page's slack.
    [Fact]
    public void A_word_wrapped_by_a_hair_at_its_panels_edge_is_no_fault()
    {
        using var w = new HubWorld();
        var page = Window(null, "Page");
        w.Ui.root.AddWindow(WindowsManager.MenuLayer.Main, page);
        var panel = UiKit.Centered(page.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(400, 120));
        UiKit.Panel(panel, Color.Gray);
        // The label fills the panel, so narrowing the panel later narrows the text too, and the
        // margin between them is zero.
        var title = UiKit.Fill(panel.Transform, "Title");
        var label = UiKit.Label(title, "Esquadrão Antitanque", 16, Color.White);
        label.WordWrap = true;
        w.Step(5);
        Assert.Equal(1, label.Layout.LineCount);
        var (line, _) = label.Layout.LineMetrics(0);
        // Between one and two units short of the measured line: a width of 163.4 would give 162,
        // enough to force a wrap.
        panel.RectTransform!.SizeDelta = new Vector2(MathF.Floor(line) - 1, 120);
        w.Step(5);
        Assert.Equal(2, label.Layout.LineCount);
        Assert.Empty(PageLayout.Read().LoneWords());
    }
}
