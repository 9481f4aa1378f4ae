/*
 * Exercises the immediate-mode GUI through two small components, Panel and Form, whose
 * OnImmediateGui lays the controls out again in each pass and stores what they return in fields.
 * The tests feed mouse, typing and keys into the test backend, step the host, and read those
 * fields or the recorded draw commands. A click takes two steps, one with the button held and one
 * with it released. One test draws the panel in a real window instead and compares screenshot
 * pixels.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class ImmediateGuiTests
{
    /// <summary>
    /// Window height, for turning GUI y, counted down from the top, into the backend's y, counted
    /// up from the bottom. It has to match the default height of the test host.
    /// </summary>
    private const int H = 720;

    /// <summary>A panel like the developer tools draw: a box, an area with a label, a grid and a toggle, and a button.</summary>
    private sealed class Panel : Component, IImmediateGui
    {
        public int Selected;
        public bool Loop;
        public int Clicks;
        public int Passes;
        public readonly List<string> Changes = new();
        public string[] Items = ["Idle", "Move", "Aim", "Fire", "Die"];

        public void OnImmediateGui(ImmediateGui gui)
        {
            Passes++;
            gui.Box(new Rect(10, 10, 300, 400), "Unit Previewer");
            gui.BeginArea(new Rect(29, 40, 265, 300));
            gui.Label("Chooses animation");
            // The grid takes the current index and returns the one to keep, so the result must be
            // stored or the click is lost. An index outside Items, such as 5, selects no cell.
            Selected = gui.SelectionGrid(Selected, Items, 2);
            if (gui.Changed)
                Changes.Add("grid");
            // Changed stays set for the rest of the pass: a grid click logs both entries, a toggle
            // click just the second.
            Loop = gui.Toggle(Loop, "Loop");
            if (gui.Changed)
                Changes.Add("after toggle");
            gui.EndArea();
            if (gui.Button(new Rect(400, 100, 200, 50), "Start AR Session"))
                Clicks++;
        }
    }

    private static void Mouse(TestHost t, float guiX, float guiY, bool held)
    {
        t.Backend.SetMouse(new Vector2(guiX, H - guiY));
        t.Backend.SetMouseButton(0, held);
    }

    /// <summary>Press and release at one window point, top-left origin.</summary>
    private static void Click(TestHost t, float x, float y)
    {
        Mouse(t, x, y, true);
        t.Step();
        Mouse(t, x, y, false);
        t.Step();
    }

    // The area starts at (29, 40): the label takes 20 + 2, then the grid's rows of 22 + 2; cells are 131.5 wide.
    [Theory]
    [InlineData(100, 70, 0)]
    [InlineData(200, 70, 1)]
    [InlineData(100, 94, 2)]
    [InlineData(250, 118, 5)]     // no cell there: the last row has one item
    [InlineData(100, 118, 4)]
    public void A_grid_click_changes_the_selection_and_sets_changed_in_that_pass(float x, float y, int expected)
    {
        using var t = new TestHost();
        var panel = new SceneObject("previewer").AddComponent<Panel>();
        // Past the last item, so a click on any cell, the first included, is a change.
        panel.Selected = 5;
        t.Step();
        // For (100, 94): 94 - 40 - 22 = 32 pixels into the grid is row 1 of the 24-pixel rows, and
        // x is in the left column, so the index is 1 x 2 + 0 = 2.
        Click(t, x, y);
        Assert.Equal(expected, panel.Selected);
        Assert.Equal(expected == 5 ? [] : ["grid", "after toggle"], panel.Changes);
        // A step without input must add nothing: Changed does not carry over into the next pass.
        t.Step();
        Assert.Equal(expected == 5 ? 0 : 2, panel.Changes.Count);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_of_its_row()
    {
        using var t = new TestHost();
        var panel = new SceneObject("previewer").AddComponent<Panel>();
        t.Step();
        // Area top 40, label 22, three grid rows of 24 for five items in two columns, then 10 into
        // the toggle's row: y = 144.
        Click(t, 60, 40 + 22 + 3 * 24 + 10);
        Assert.True(panel.Loop);
        Assert.Equal(["after toggle"], panel.Changes);
        Click(t, 200, 40 + 22 + 3 * 24 + 10);
        Assert.False(panel.Loop);
    }

    [Theory]
    [InlineData(450, 120, 450, 120, 1)]   // press and release on it
    [InlineData(450, 120, 700, 120, 0)]   // released elsewhere
    [InlineData(700, 120, 450, 120, 0)]   // pressed elsewhere
    public void A_button_clicks_when_pressed_and_released_on_it(float px, float py, float rx, float ry, int clicks)
    {
        using var t = new TestHost();
        var panel = new SceneObject("ar").AddComponent<Panel>();
        t.Step();
        Mouse(t, px, py, true);
        t.Step();
        // The pointer moves with the button still held, so the release comes in a later step at
        // the new point. The button covers x 400..600, which leaves 700 outside.
        Mouse(t, rx, ry, true);
        t.Step();
        Mouse(t, rx, ry, false);
        t.Step();
        Assert.Equal(clicks, panel.Clicks);
    }

    [Fact]
    public void The_pass_draws_after_the_cameras_only_for_active_started_components()
    {
        using var t = new TestHost();
        var panel = new SceneObject("previewer").AddComponent<Panel>();
        t.Step();
        // Recorded rects count from the bottom left: the first cell spans GUI y 62 to 84, so its
        // lower edge is at 720 - 84 = 636.
        var frame = t.Backend.LastFrame;
        // The box first, in window pixels from the bottom: (10, 720 - 410, 300, 400).
        Assert.Equal(new Rect(10, 310, 300, 400), frame[0].Rect);
        Assert.Contains(frame, c => c.Text == "Unit Previewer");
        Assert.Contains(frame, c => c.Text == "Fire");
        // The grid's first cell sits under the label.
        Assert.Contains(frame, c => c.Kind == DrawKind.Rect && c.Rect == new Rect(29, H - 84, 131.5f, 22));
        // An inactive object gets no pass: Passes stays at 1 after two steps.
        panel.SceneObject.SetActive(false);
        t.Step();
        Assert.Empty(t.Backend.LastFrame);
        Assert.Equal(1, panel.Passes);
    }

    [DisplayFact]
    public void The_panel_draws_on_top_of_the_cameras_in_the_window()
    {
        Display.Require();
        const int W = 640;
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-gui-{Guid.NewGuid():N}.png");
        using (var host = new EngineHost(new RaylibBackend(W, H, "gui", targetFps: 0, resizable: false)))
        {
            UiKit.PixelCamera("scene", new Color(0.55f, 0.7f, 0.5f));
            var panel = new SceneObject("previewer").AddComponent<Panel>();
            panel.Selected = 3;
            panel.Loop = true;
            host.Step(1.0 / 60.0);
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            // Window pixels from the top-left, as the panel is laid out.
            Color32 At(int x, int y) => image!.GetPixel(x * image.Width / W, (H - 1 - y) * image.Height / H);
            var failures = new List<string>();
            void Expect(string what, int x, int y, Color32 expected)
            {
                var a = At(x, y);
                if (Math.Abs(a.R - expected.R) > 30 || Math.Abs(a.G - expected.G) > 30 || Math.Abs(a.B - expected.B) > 30)
                    failures.Add($"{what} at ({x}, {y}): expected about {expected}, got {a}");
            }
            // The camera's background in bytes: 0.55, 0.7 and 0.5 times 255, rounded.
            Expect("scene outside the box", 500, 600, new Color32(140, 179, 128));
            Expect("box over the scene", 20, 380, new Color32(50, 60, 53));
            // x 290 is 261 into the area, past the second column's start at 133.5; y 100 is 38
            // into the grid, within the second row's 24..46. That is index 3.
            Expect("selected cell (Fire, row 2 right)", 290, 100, new Color32(61, 115, 199));
            Expect("plain cell", 40, 100, new Color32(82, 87, 97));
            Expect("toggle checked", 38, 40 + 22 + 3 * 24 + 10, new Color32(242, 242, 242));
            Expect("button", 420, 140, new Color32(82, 87, 97));
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }

    /// <summary>A form like the cheats panel's: a field, a toggle button and a button that may be switched off.</summary>
    private sealed class Form : Component, IImmediateGui
    {
        public string Text = "";
        public bool On;
        /// <summary>
        /// Governs the toggle button and the button but not the field, which is drawn before
        /// gui.Enabled is set.
        /// </summary>
        public bool Answers = true;
        public int Presses;

        public void OnImmediateGui(ImmediateGui gui)
        {
            Text = gui.TextField(new Rect(10, 10, 200, 28), Text, 4);
            gui.Enabled = Answers;
            // Returns whether it was clicked, not the new state, so the form flips On itself,
            // unlike Toggle in Panel.
            if (gui.ToggleButton(new Rect(10, 50, 200, 28), On, "On"))
                On = !On;
            if (gui.Button(new Rect(10, 90, 200, 28), "Press"))
                Presses++;
            // The setting holds for the controls drawn after it, so it is put back on at the end.
            gui.Enabled = true;
        }
    }

    [Fact]
    public void A_field_takes_typing_only_after_a_click_on_it_and_loses_it_on_a_click_elsewhere()
    {
        using var t = new TestHost();
        var form = new SceneObject("form").AddComponent<Form>();
        t.Step();
        t.Backend.Type("12");
        t.Step();
        Assert.Equal("", form.Text);
        Click(t, 50, 20);
        // Seven characters against the field's limit of 4: the last three are dropped.
        t.Backend.Type("1234567");
        t.Step();
        Assert.Equal("1234", form.Text);
        t.Backend.SetKey(Key.Backspace, true);
        t.Step();
        t.Backend.SetKey(Key.Backspace, false);
        Assert.Equal("123", form.Text);
        // Lands on the Press button (y 90..118), which takes the focus from the field and also
        // counts one press, hence the 1 below.
        Click(t, 50, 100);
        t.Backend.Type("9");
        t.Step();
        Assert.Equal(("123", 1), (form.Text, form.Presses));
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void Controls_drawn_while_disabled_are_greyed_and_answer_no_click(bool enabled, bool on, int presses)
    {
        using var t = new TestHost();
        var form = new SceneObject("form").AddComponent<Form>();
        form.Answers = enabled;
        t.Step();
        Click(t, 50, 60);
        Click(t, 50, 100);
        Assert.Equal((on, presses), (form.On, form.Presses));
        var label = t.Backend.LastFrame.Single(c => c.Text == "Press");
        // Greying shows in the label's colour: its red is above 0.9 only while the button is
        // enabled.
        Assert.Equal(enabled, label.Color.R > 0.9f);
    }
}
