/*
 * Tests the toggle button, the toggle group and the slider with a smallest drawn value, using
 * simulated pointer input and fixed frame steps on a UiHost. Rig builds toggles and groups in code
 * and writes their callbacks to one log, so a test checks both which calls came and in what order.
 * Make does the same job for a slider bar. Both keep an object inactive until its fields are set,
 * then activate it. Game.UI and ButtonController.selectedButton are static, so the test classes
 * share one xUnit collection, which keeps them from running in parallel with each other.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class ToggleTests
{
    private static readonly Texture2D Tex = new(4, 4, "faces");
    private static readonly Sprite Up = new("up", Tex);
    private static readonly Sprite Down = new("down", Tex);

    private sealed class Rig : System.IDisposable
    {
        public readonly UiHost ui = new();
        public readonly Canvas canvas;
        public readonly List<string> log = new();
        public readonly FontMaterial on = FontMaterial.Create("On");
        public readonly FontMaterial off = FontMaterial.Create("Off");
        public readonly FontMaterial disabled = FontMaterial.Create("Disabled");

        public Rig() => canvas = ui.Canvas();

        /// <summary>A toggle at (x, 100), 100 x 60, with a sprite-swapping button, a label and a moving content.</summary>
        public ButtonToggleController Toggle(string name, float x, bool single = false, bool onlyDown = false,
            Sprite? face = null, bool withDisabledFont = false)
        {
            var obj = UiHost.Node(name, canvas, x, 100, 100, 60);
            obj.SetActive(false);
            var image = obj.AddComponent<Image>();
            image.Sprite = face ?? Up;
            var button = obj.AddComponent<Button>();
            button.Transition = WidgetTransition.SpriteSwap;
            // Only the second slot is filled, and it is the face the tests expect while a toggle
            // is on.
            button.Sprites = new SpriteStates(null, Down, null, null);
            var label = UiHost.Node(name + " label", canvas, x, 100, 100, 60).AddComponent<TextLabel>();
            label.SceneObject.Transform.SetParent(obj.Transform);
            label.SharedFontMaterial = off;
            var content = UiHost.Node(name + " content", canvas, x, 110, 80, 40).RectTransform!;
            content.SetParent(obj.Transform);
            var toggle = obj.AddComponent<ButtonToggleController>();
            toggle.buttonText = label;
            toggle.selectedFont = on;
            toggle.unselectedFont = off;
            toggle.disabledFont = withDisabledFont ? disabled : null;
            toggle.contentsToMove = new[] { content };
            toggle.offsetY = 4;
            toggle.isSingleToggle = single;
            toggle.isOnlySpriteDown = onlyDown;
            // The two callbacks are logged with different words, "toggle" and "toggled", because a
            // click on a radio toggle that is already on raises only the first.
            toggle.onToggle += t => log.Add("toggle " + t.Name);
            toggle.onToggled += () => log.Add("toggled " + name);
            obj.SetActive(true);
            return toggle;
        }

        /// <summary>
        /// With no toggles given, params yields an empty array and not null, which is what the
        /// cloning test starts from.
        /// </summary>
        public ButtonsToggleController Group(ButtonToggleController? selected, params ButtonToggleController[] toggles)
        {
            var obj = UiHost.Node("group", canvas, 0, 0, 10, 10);
            obj.SetActive(false);
            var group = obj.AddComponent<ButtonsToggleController>();
            group.toggles = toggles;
            group.selected = selected;
            group.OnChange += i => log.Add("change " + i);
            obj.SetActive(true);
            return group;
        }

        /// <summary>
        /// A height of 130 is the middle of toggles that span 100 to 160, and x is absolute: the
        /// toggle placed at 200 is tapped at 250.
        /// </summary>
        public void Tap(float x)
        {
            ui.Mouse(x, 130, held: true);
            ui.Mouse(x, 130, held: false);
        }

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void A_radio_group_selects_its_template_choice_at_start_and_reselects_the_toggle_already_on()
    {
        using var r = new Rig();
        var a = r.Toggle("A", 0);
        var b = r.Toggle("B", 200);
        var c = r.Toggle("C", 400);
        var group = r.Group(b, a, b, c);
        r.ui.Step();
        // The starting choice reports its index to the group's listeners, but neither of the
        // toggle's own callbacks runs.
        Assert.Equal(new[] { "change 1" }, r.log);
        Assert.Equal(new[] { false, true, false }, new[] { a.isToggled, b.isToggled, c.isToggled });
        Assert.Same(b, group.selected);

        r.log.Clear();
        r.Tap(250);
        // B was already on, so there is no "toggled B", yet the click still reaches the group and
        // reports index 1 again.
        Assert.Equal(new[] { "toggle B", "change 1" }, r.log);
        Assert.True(b.isToggled);

        r.log.Clear();
        r.Tap(450);
        // The order matters to listeners: the toggle's state has changed before the click is
        // announced, and the group reports last.
        Assert.Equal(new[] { "toggled C", "toggle C", "change 2" }, r.log);
        Assert.Equal(new[] { false, false, true }, new[] { a.isToggled, b.isToggled, c.isToggled });
        Assert.Equal(new[] { r.off, r.off, r.on }, new[] { a.textMaterial, b.textMaterial, c.textMaterial });
    }

    [Fact]
    public void Selecting_a_toggle_outside_the_group_turns_every_member_off_and_reports_index_0()
    {
        using var r = new Rig();
        var a = r.Toggle("A", 0);
        var b = r.Toggle("B", 200);
        var stranger = r.Toggle("X", 400);
        var group = r.Group(b, a, b);
        r.ui.Step();
        r.log.Clear();
        // Called directly, because the stranger is not in the group's array. Index 0 is also what
        // choosing the first member reports, so a listener can't take 0 as proof that the first
        // toggle is on.
        group.OnToggle(stranger);
        Assert.False(a.isToggled);
        Assert.False(b.isToggled);
        Assert.Equal(new[] { "change 0" }, r.log);
    }

    [Fact]
    public void A_check_box_flips_on_each_click_and_shows_its_look_again_when_rewritten()
    {
        using var r = new Rig();
        var box = r.Toggle("Box", 0, single: true);
        r.ui.Step();
        var image = box.GetComponent<Image>()!;
        r.Tap(50);
        Assert.True(box.isToggled);
        Assert.Same(Down, image.Sprite);
        r.Tap(50);
        Assert.False(box.isToggled);
        Assert.Equal(2, r.log.Count(l => l == "toggled Box"));

        // Blanking the sprite makes a redraw visible: if the look is applied again the sprite
        // comes back, otherwise it stays null.
        image.Sprite = null;
        box.isToggled = false;            // the same value: a check box shows its look again
        Assert.Same(Up, image.Sprite);

        var radio = r.Toggle("Radio", 200);
        r.ui.Step();
        var radioImage = radio.GetComponent<Image>()!;
        radioImage.Sprite = null;
        radio.isToggled = false;          // a radio toggle changes nothing
        Assert.Null(radioImage.Sprite);
    }

    [Fact]
    public void The_two_looks_are_twice_the_offset_apart_and_a_toggle_that_is_on_ignores_presses()
    {
        using var r = new Rig();
        var t = r.Toggle("T", 0);
        r.ui.Step();
        var content = t.contentsToMove[0];
        // The starting place is neither look but the midpoint: with an offset of 4, on sits at
        // recorded - 4 and off at recorded + 4, 8 apart.
        var recorded = content.LocalPosition.Y;
        t.isToggled = false;
        Assert.Equal(recorded, content.LocalPosition.Y);   // unchanged value: nothing happens
        t.isToggled = true;
        Assert.Equal(recorded - 4, content.LocalPosition.Y);
        t.isToggled = false;
        Assert.Equal(recorded + 4, content.LocalPosition.Y);

        t.isToggled = true;
        // Cleared first because it is static; a button left over from an earlier press would make
        // the null check below meaningless.
        ButtonController.selectedButton = null;
        r.ui.Mouse(50, 130, held: true);
        Assert.Null(ButtonController.selectedButton);
        Assert.Equal(recorded - 4, content.LocalPosition.Y);
        var exits = 0;
        t.onDragExit += _ => exits++;
        // Dragging the held pointer off the toggle still raises the exit once, even though the
        // press itself was ignored.
        r.ui.Mouse(700, 600, held: true);
        Assert.Equal(1, exits);
        r.ui.Mouse(700, 600, held: false);
    }

    [Fact]
    public void A_toggle_with_only_a_down_face_shows_its_image_only_while_on()
    {
        using var r = new Rig();
        var t = r.Toggle("T", 0, onlyDown: true);
        r.ui.Step();
        var image = t.GetComponent<Image>()!;
        // The image was given the Up sprite, but in this mode the toggle holds no up face, so off
        // is shown by disabling the image.
        Assert.Null(t.spriteUp);
        t.isToggled = true;
        Assert.True(image.Enabled);
        t.isToggled = false;
        Assert.False(image.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_disabled_font_a_toggle_that_is_not_interactable_shows_it_on_or_off(bool on)
    {
        using var r = new Rig();
        var t = r.Toggle("T", 0, withDisabledFont: true);
        r.ui.Step();
        t.interactable = false;
        // Three writes make sure the last one is a real change for both rows. The toggle starts
        // off, so for false the first write changes nothing, and only the step through true makes
        // the final false take effect.
        t.isToggled = on;
        t.isToggled = !on;
        t.isToggled = on;
        Assert.Same(r.disabled, t.textMaterial);
    }

    [Fact]
    public void A_group_clones_its_toggle_template_under_itself()
    {
        using var r = new Rig();
        var template = Control.TemplateOf<ButtonToggleController>(r.ui.Register("Dot", root =>
        {
            root.AddComponent<Image>();
            root.AddComponent<Button>();
            root.AddComponent<ButtonToggleController>();
        }));
        var group = r.Group(null);
        group.toggleTemplate = template;
        r.ui.Step();
        var first = group.AddToggle();
        var second = group.AddToggle();
        Assert.Same(group.Transform, first.Transform.Parent);
        Assert.Equal(new[] { first, second }, group.toggles);
        r.log.Clear();
        // The clones are appended in the order they were made, so the second one reports index 1.
        group.OnToggle(second);
        Assert.True(second.isToggled);
        Assert.Equal(new[] { "change 1" }, r.log);
    }
}

[Collection(GlobalState.Name)]
public class MinValueSliderTests
{
    /// <summary>
    /// The maximum is set before activation because in Percentage mode the floor is a share of it:
    /// 5 with a maximum of 200 gives 10.
    /// </summary>
    private static MinValueSlider Make(MinValueSlider.Mode mode, float floor, float max)
    {
        var obj = new SceneObject("bar", rectTransform: true);
        obj.SetActive(false);
        var slider = obj.AddComponent<Slider>();
        slider.MaxValue = max;
        var bar = obj.AddComponent<MinValueSlider>();
        bar.mode = mode;
        bar.minimumVisualValue = floor;
        obj.SetActive(true);
        return bar;
    }

    /// <summary>
    /// In Normal mode the floor is the value itself, so 0.01 is drawn at 0.02. In Percentage mode 5
    /// percent of 200 is 10, so 4 is raised to 10 and 12 stays. Zero and negative values are drawn
    /// at 0, so an empty bar looks empty.
    /// </summary>
    [Theory]
    [InlineData(MinValueSlider.Mode.Normal, 0.02f, 1f, 0.01f, 0.02f)]
    [InlineData(MinValueSlider.Mode.Normal, 0.02f, 1f, 0f, 0f)]
    [InlineData(MinValueSlider.Mode.Normal, 0.02f, 1f, -0.5f, 0f)]
    [InlineData(MinValueSlider.Mode.Normal, 0.02f, 1f, 0.5f, 0.5f)]
    [InlineData(MinValueSlider.Mode.Percentage, 5f, 200f, 4f, 10f)]
    [InlineData(MinValueSlider.Mode.Percentage, 5f, 200f, 12f, 12f)]
    [InlineData(MinValueSlider.Mode.Percentage, 5f, 200f, 0f, 0f)]
    public void A_positive_value_below_the_floor_is_drawn_at_the_floor(MinValueSlider.Mode mode, float floor, float max,
        float set, float drawn)
    {
        using var ui = new UiHost();
        var bar = Make(mode, floor, max);
        bar.value = set;
        Assert.Equal(drawn, bar.value, 5);
        Assert.Equal(drawn, bar.slider!.Value, 5);
    }

    /// <summary>
    /// The floor is 5 percent of 100. A start of 1 is drawn at 5 at once and an end of 2 stops at
    /// 5, while an end of 0 runs right down to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 80f, 5f, 80f)]
    [InlineData(50f, 2f, 50f, 5f)]
    [InlineData(50f, 0f, 50f, 0f)]
    public void A_tween_runs_between_the_floored_start_and_end(float start, float end, float from, float to)
    {
        using var ui = new UiHost();
        var bar = Make(MinValueSlider.Mode.Percentage, 5f, 100f);
        var tweener = bar.Tween(start, end, 0.25f, TweenerEasing.Linear, false, 0);
        Assert.Equal(from, bar.value, 4);
        // Six frames of 0.0625 s make 0.375 s, past the 0.25 s the tween lasts.
        ui.Step(0.0625, 6);
        Assert.Equal(to, bar.value, 4);
        Assert.False(tweener.IsTweening);
    }

    [Fact]
    public void A_tween_from_zero_leaves_the_slider_until_the_value_moves_and_ticks_while_it_fills()
    {
        using var ui = new UiHost();
        Game.UI = new SceneObject("UI").AddComponent<UI>();
        Game.UI.sounds = Game.UI.SceneObject.AddComponent<UISounds>();
        try
        {
            var bar = Make(MinValueSlider.Mode.Normal, 0.02f, 1f);
            // A value that is neither start nor end shows whether the tween has written to the
            // slider yet.
            bar.slider!.Value = 0.7f;
            bar.Tween(0f, 1f, 0.5f, TweenerEasing.Linear, true, 0.125);
            Assert.Equal(0.7f, bar.value);
            ui.Step(0.0625);
            Assert.Equal(0.7f, bar.value);    // the first update writes the start, which equals what is held
            ui.Step(0.0625);
            // One frame of progress: 0.0625 s of a 0.5 s fill is 0.125. The frame before it only
            // began the tween.
            Assert.Equal(0.125f, bar.value, 4);
            // Eight more frames carry the fill past its end. With an interval of 0.125 s the ticks
            // fall at 0.0625, 0.1875, 0.3125 and 0.4375 s; the next would come at 0.5625 s, after
            // the fill is over.
            ui.Step(0.0625, 8);
            // Half an interval after the start, then every 0.125 s of the fill.
            Assert.Equal(4, ui.Played.Count(s => s == "guiSliderTick"));
        }
        finally
        {
            // Game.UI is static and would outlast this test, so it is reset even when an assert
            // throws.
            Game.UI = null;
        }
    }

    [Fact]
    public void A_new_tween_stops_the_previous_one_so_the_two_never_fight()
    {
        using var ui = new UiHost();
        var bar = Make(MinValueSlider.Mode.Normal, 0.02f, 1f);
        var first = bar.Tween(0.1f, 1f, 1f, TweenerEasing.Linear, false, 0);
        ui.Step(0.0625, 2);
        var second = bar.Tween(0.5f, 0.2f, 0.25f, TweenerEasing.Linear, false, 0);
        Assert.True(first.IsStopped);
        // By now 0.625 s have passed since the first tween began, less than its 1 s, so if it were
        // still writing it would pull the bar up towards 1 and away from 0.2.
        ui.Step(0.0625, 8);
        Assert.Equal(0.2f, bar.value, 4);
        Assert.False(second.IsTweening);
    }
}
