/*
 * Tests how button controllers turn pointer input into clicks. Rig builds plain ButtonControllers
 * and TweenedRig a TweenerButtonController; both own a UiHost that feeds in mouse or touch input,
 * steps frames and is disposed with the rig. A plain button must hold the static
 * ButtonController.selectedButton, taken by the latest press, for its click to count, and a
 * ButtonPolygonCollider's submit obeys the same rule. The tweened button moves through named
 * states, sliding down and back up before it clicks. These statics, Scheduler.Instance and Game.UI
 * are shared, hence the GlobalState collection.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class ButtonTests
{
    private sealed class Rig : System.IDisposable
    {
        public readonly UiHost ui = new();
        public readonly Canvas canvas;
        public readonly List<string> clicks = new();

        public Rig() => canvas = ui.Canvas();

        /// <summary>A button at (x, 100) 100 x 60 whose content is pushed 5 units down, with a part hidden meanwhile.</summary>
        public ButtonController Button(string name, float x, int offsetY = 5)
        {
            // Built inactive, as a template is: the controller reads its contents when it wakes.
            var obj = UiHost.Node(name, canvas, x, 100, 100, 60);
            obj.SetActive(false);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            var content = UiHost.Node(name + " content", obj.AddComponent<Anchor>(), 10, 10, 80, 40);
            var hidden = UiHost.Node(name + " shine", obj.GetComponent<Anchor>()!, 0, 0, 10, 10);
            var controller = obj.AddComponent<ButtonController>();
            controller.contentsToMove = new[] { content.RectTransform! };
            controller.offsetY = offsetY;
            controller.contentToHide = hidden.RectTransform;
            // Names are recorded in order, so one list shows which button clicked, how often and
            // in what sequence.
            controller.onClick.AddListener(() => clicks.Add(name));
            obj.SetActive(true);
            return controller;
        }

        public void Dispose() => ui.Dispose();
    }

    /// <summary>Any component: a parent handle for nodes.</summary>
    private sealed class Anchor : Component
    {
    }

    /// <summary>
    /// The local Y falls when the content is pushed down, so a push of 5 reads as the resting value
    /// minus 5.
    /// </summary>
    private static float ContentY(ButtonController b) => b.contentsToMove[0].LocalPosition.Y;

    [Fact]
    public void A_tap_clicks_once_and_pushes_the_content_down_only_while_held()
    {
        using var r = new Rig();
        var a = r.Button("A", 100);
        r.ui.Step();
        // The resting height is read after a first frame, once the button is awake, and later
        // heights are compared with it.
        var up = ContentY(a);
        r.ui.Mouse(150, 130, held: true);
        Assert.Equal(up - 5, ContentY(a));
        Assert.False(a.contentToHide!.SceneObject.ActiveSelf);
        r.ui.Mouse(150, 130, held: false);
        Assert.Equal(up, ContentY(a));
        Assert.True(a.contentToHide.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "A" }, r.clicks);
        // The click releases the selection, so a later submit finds no press to use.
        Assert.Null(ButtonController.selectedButton);
    }

    [Fact]
    public void A_pressed_button_that_is_destroyed_lets_go_of_the_selection_and_another_is_unaffected()
    {
        using var r = new Rig();
        var a = r.Button("A", 100);
        var b = r.Button("B", 300);
        r.ui.Step();
        r.ui.Mouse(150, 130, held: true);
        Assert.Same(a, ButtonController.selectedButton);
        // Destroying a button that does not hold the press must leave the selection alone; only
        // the holder's own destruction clears it. Otherwise the static field would keep pointing
        // at a destroyed button.
        SceneObject.Destroy(b.SceneObject);
        r.ui.Step();
        Assert.Same(a, ButtonController.selectedButton);
        SceneObject.Destroy(a.SceneObject);
        r.ui.Step();
        Assert.Null(ButtonController.selectedButton);
    }

    [Fact]
    public void Only_the_button_pressed_last_clicks_when_two_fingers_are_down()
    {
        using var r = new Rig();
        r.Button("A", 100);
        r.Button("B", 300);
        r.ui.Step();
        r.ui.Touches((0, 150, 130, TouchPhase.Began));
        // The second finger's press on B takes the selection from A while A is still held, so
        // lifting the first finger clicks nothing.
        r.ui.Touches((0, 150, 130, TouchPhase.Stationary), (1, 350, 130, TouchPhase.Began));
        r.ui.Touches((0, 150, 130, TouchPhase.Ended), (1, 350, 130, TouchPhase.Stationary));
        Assert.Empty(r.clicks);
        r.ui.Touches((1, 350, 130, TouchPhase.Ended));
        Assert.Equal(new[] { "B" }, r.clicks);
    }

    [Fact]
    public void A_submit_clicks_only_the_button_that_holds_the_last_press()
    {
        using var r = new Rig();
        var a = r.Button("A", 100);
        var b = r.Button("B", 300);
        // This collider sits on an object of its own, and its submit is called directly, so no
        // pointer press comes before it.
        var collider = new SceneObject("shape").AddComponent<ButtonPolygonCollider>();
        collider.button = a;
        r.ui.Step();

        // No button has been pressed, so selectedButton is not A and the submit is dropped.
        collider.OnMouseUpAsButton();
        Assert.Empty(r.clicks);

        // A press that never reached a button's click: a later submit on it clicks once.
        ButtonController.selectedButton = a;
        collider.OnMouseUpAsButton();
        // The first submit clicked and gave up the selection, so this one does nothing.
        collider.OnMouseUpAsButton();
        Assert.Equal(new[] { "A" }, r.clicks);

        // A press on a button that is not interactable still takes the latest press.
        b.interactable = false;
        ButtonController.selectedButton = a;
        // B cannot click, yet its press replaces A as the selected button. B then keeps the
        // selection after the release, so the submit for A is dropped.
        r.ui.Mouse(350, 130, held: true);
        r.ui.Mouse(350, 130, held: false);
        collider.OnMouseUpAsButton();
        Assert.Equal(new[] { "A" }, r.clicks);
        Assert.Same(b, ButtonController.selectedButton);
    }

    [Fact]
    public void A_polygon_collider_clicks_its_button_once_and_alone_only_under_the_latest_press_rule()
    {
        using var r = new Rig();
        var a = r.Button("A", 100);
        var b = r.Button("B", 300);
        // A triangle over A's lower half, on A's own object, and one on an object of its own that points at B.
        var square = new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(50, 30) };
        a.SceneObject.AddComponent<Vornel.Engine.Physics.PolygonCollider2D>().Points = square;
        a.SceneObject.AddComponent<ButtonPolygonCollider>().button = a;
        var shape = UiHost.Node("shape", r.canvas, 600, 100, 100, 60);
        shape.AddComponent<Vornel.Engine.Physics.PolygonCollider2D>().Points = square;
        shape.AddComponent<ButtonPolygonCollider>().button = b;
        r.ui.Step();

        // The point is (50, 5) from A's corner. The triangle is 30 high at x = 50, so the pointer
        // is over both the button and the collider, and two clicks could come from one tap.
        r.ui.Mouse(150, 105, held: true);
        r.ui.Mouse(150, 105, held: false);
        Assert.Equal(new[] { "A" }, r.clicks);      // the button's own click, then the collider's submit, dropped

        // The shape is not a button itself, so pressing it selects nothing, and its submit for B
        // is refused.
        r.ui.Mouse(650, 105, held: true);
        r.ui.Mouse(650, 105, held: false);
        Assert.Equal(new[] { "A" }, r.clicks);      // B never took the press

        ButtonController.selectedButton = b;         // as after a press on B that ended without a click
        r.ui.Mouse(650, 105, held: true);
        r.ui.Mouse(650, 105, held: false);
        Assert.Equal(new[] { "A", "B" }, r.clicks);
    }

    [Fact]
    public void Leaving_a_held_button_lifts_its_content_coming_back_pushes_it_and_a_release_outside_does_not_click()
    {
        using var r = new Rig();
        var a = r.Button("A", 100);
        r.ui.Step();
        var up = ContentY(a);
        r.ui.Mouse(150, 130, held: true);
        // The pointer leaves while still held: the content rises, but the press is not over, so
        // coming back pushes it down again.
        r.ui.Mouse(600, 600, held: true);
        Assert.Equal(up, ContentY(a));
        r.ui.Mouse(150, 130, held: true);
        Assert.Equal(up - 5, ContentY(a));
        r.ui.Mouse(600, 600, held: true);
        // The release happens outside the button, so it ends the press without a click.
        r.ui.Mouse(600, 600, held: false);
        Assert.Equal(up, ContentY(a));
        Assert.Empty(r.clicks);
    }

    /// <summary>
    /// Zero and negative offsets both mean no push; -3 does not lift the content either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Without_a_positive_offset_a_button_never_pushes_but_still_clicks(int offsetY)
    {
        using var r = new Rig();
        var a = r.Button("A", 100, offsetY);
        r.ui.Step();
        var up = ContentY(a);
        r.ui.Mouse(150, 130, held: true);
        Assert.Equal(up, ContentY(a));
        r.ui.Mouse(150, 130, held: false);
        Assert.Equal(new[] { "A" }, r.clicks);
    }

    [Fact]
    public void Not_interactable_greys_the_images_hides_the_parts_and_stops_a_linked_tweened_button()
    {
        using var r = new Rig();
        var a = r.Button("A", 100);
        var grey = new Material(BuiltInShaders.UiGrey, "Desaturate");
        var own = new Material(BuiltInShaders.UiDefault, "Own");
        var mainImage = a.GetComponent<Image>()!;
        mainImage.Material = own;
        var extra = UiHost.Node("extra", r.canvas, 0, 0, 10, 10).AddComponent<Image>();
        var part = UiHost.Node("part", r.canvas, 0, 0, 10, 10);
        var tweened = a.SceneObject.AddComponent<TweenerButtonController>();
        a.desaturate = grey;
        a.imagesToDesaturate = new[] { extra };
        a.gameobjectsToDisable = new[] { part };
        // The linked button has no interactable switch set here; its canBeClicked has to follow
        // the plain button's.
        a.tweenerButton = tweened;
        r.ui.Step();
        // Own materials are read when the controller is created: the one set before stays the normal one.
        a.interactable = false;
        Assert.Same(grey, mainImage.Material);
        Assert.Same(grey, extra.Material);
        Assert.False(part.ActiveSelf);
        Assert.False(tweened.canBeClicked);
        a.interactable = true;
        // This image never had a material of its own, so its default one is what it returns to.
        Assert.Same(extra.DefaultMaterial, extra.Material);
        Assert.True(part.ActiveSelf);
        Assert.True(tweened.canBeClicked);
    }

    // ---- the tweened button

    private sealed class TweenedRig : System.IDisposable
    {
        public readonly UiHost ui = new();
        public readonly TweenerButtonController button;
        public readonly RectTransform content;
        public readonly RectTransform hidden;
        public int clicks;

        public TweenedRig(bool withScheduler = true)
        {
            // The field initialisers have already made the UiHost, so the scheduler is removed
            // after the host is set up and before the button exists.
            if (!withScheduler)
                Scheduler.Instance = null;
            var canvas = ui.Canvas();
            var obj = UiHost.Box("tweened", canvas, 100, 100, 200, 100);
            content = UiHost.Node("content", canvas, 100, 100, 200, 100).RectTransform!;
            content.SetParent(obj.Transform);
            hidden = UiHost.Node("shine", canvas, 0, 0, 10, 10).RectTransform!;
            button = obj.AddComponent<TweenerButtonController>();
            button.contentToMove = content;
            button.contentToHide = hidden;
            button.offsetY = 10;           // 10 % of 100 units
            // The delay equals the frame time used throughout. 0.0625 is a power of two, so adding
            // frames up brings no rounding and the update counts stay exact.
            button.pressDelay = 0.0625f;
            button.onClick += () => clicks++;
            ui.Step(0.0625);
        }

        /// <summary>
        /// The default point lies inside the button, which spans 100 to 300 across and 100 to 200
        /// up; tests pass (900, 600) to be outside.
        /// </summary>
        public void Press(bool held, float x = 150, float y = 150) => ui.Mouse(x, y, held, 0.0625);

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void A_tweened_tap_slides_down_and_up_then_clicks_on_the_fourth_update_with_the_hidden_part_back()
    {
        using var r = new TweenedRig();
        var idle = r.content.LocalPosition.Y;
        r.Press(true);
        Assert.False(r.hidden.SceneObject.ActiveSelf);
        // Moving by one unit and back keeps the pointer held inside while frames pass, so the
        // slide can reach its end.
        r.Press(true, 150, 151);
        r.Press(true, 150, 150);
        Assert.Equal(idle - 10, r.content.LocalPosition.Y, 3);
        // The state stays GoDown for as long as the button is held, even when the slide has
        // finished.
        Assert.Equal("GoDown", r.button.StateName);
        r.Press(false);                           // released: the slide up begins
        // The selection sound is the only one allowed up to here; the check also passes when none
        // has played.
        Assert.Empty(r.ui.Played.Except(new[] { "menuUIClickSelection" }));
        var frames = 0;
        // The limit of 20 frames makes a missing click fail the test and not hang it.
        while (r.clicks == 0 && frames < 20)
        {
            r.ui.Step(0.0625);
            frames++;
        }
        Assert.Equal(1, r.clicks);
        Assert.Equal(idle, r.content.LocalPosition.Y, 3);
        Assert.True(r.hidden.SceneObject.ActiveSelf);
        Assert.Equal("IdleUp", r.button.StateName);
        // Slide up over two updates (start, end) then three waiting updates, the fourth clicks.
        Assert.InRange(frames, 5, 7);
    }

    [Fact]
    public void A_tweened_button_released_outside_gives_no_click_and_coming_back_slides_down_again()
    {
        using var r = new TweenedRig();
        r.Press(true);
        r.ui.Step(0.0625, 3);
        r.Press(true, 900, 600);                  // out: slide up, no click
        r.ui.Step(0.0625, 3);
        // Leaving has a state of its own, apart from the slide up after a release, because no
        // click may follow it.
        Assert.Equal("GoUpOnExit", r.button.StateName);
        Assert.True(r.hidden.SceneObject.ActiveSelf);
        r.Press(true, 150, 150);                  // back in: down again
        Assert.Equal("GoDown", r.button.StateName);
        r.ui.Step(0.0625, 3);
        r.Press(true, 900, 600);
        r.ui.Step(0.0625, 2);
        r.Press(false, 900, 600);
        // Ten updates are more than the five to seven a click needs, so a late click would be
        // caught here.
        r.ui.Step(0.0625, 10);
        Assert.Equal(0, r.clicks);
        Assert.Equal("IdleUp", r.button.StateName);
    }

    [Fact]
    public void Two_quick_taps_give_one_click()
    {
        using var r = new TweenedRig();
        r.Press(true);
        r.ui.Step(0.0625, 2);
        r.Press(false);
        r.ui.Step(0.0625);
        r.Press(true);                            // during the way up and the wait: ignored
        r.Press(false);
        // The steps last long enough for a second click to show up, had the ignored tap been
        // queued.
        r.ui.Step(0.0625, 12);
        Assert.Equal(1, r.clicks);
    }

    [Fact]
    public void Without_a_scheduler_the_click_comes_on_the_first_update_after_the_press()
    {
        using var r = new TweenedRig(withScheduler: false);
        r.Press(true);
        // With no scheduler there is nothing to run a slide, so the click comes with the press
        // itself and the release must not add another.
        Assert.Equal(1, r.clicks);                // before the release, with no slide
        r.Press(false);
        Assert.Equal(1, r.clicks);
    }

    [Fact]
    public void Disabling_after_the_release_keeps_the_click_and_a_failing_handler_is_logged()
    {
        using var r = new TweenedRig();
        using var log = new LogCapture();
        // This handler is added after the counting one, so the count still reaches 1 before the
        // exception is thrown.
        r.button.onClick += () => throw new InvalidOperationException("handler broke");
        r.Press(true);
        r.ui.Step(0.0625, 2);
        r.Press(false);
        // The button is disabled while the click is still waiting for the slide up; the release
        // has already earned it, so it must still arrive.
        r.button.canBeClicked = false;
        r.ui.Step(0.0625, 10);
        Assert.Equal(1, r.clicks);
        Assert.True(log.Has(LogType.Error, "[Assert]"));
        Assert.True(log.Has(LogType.Error, "handler broke"));
        // The exception is caught and logged, so the button still returns to IdleUp and does not
        // stay stuck between states.
        Assert.Equal("IdleUp", r.button.StateName);
        // Disabled: the pointer is not heard at all, not even the release sound.
        r.ui.ClearPlayed();
        r.Press(true);
        r.Press(false);
        r.ui.Step(0.0625, 10);
        Assert.Equal(1, r.clicks);
        Assert.Empty(r.ui.Played);
    }

    [Fact]
    public void A_destroyed_tweened_button_stops_its_tweener_so_the_scheduler_lets_it_go()
    {
        using var r = new TweenedRig();
        // The tweener is kept in a local, because it is inspected after its button has been
        // destroyed.
        var tweener = r.button.tweener!;
        Assert.False(tweener.IsStopped);
        SceneObject.Destroy(r.button.SceneObject);
        r.ui.Step(0.0625);
        Assert.True(tweener.IsStopped);
    }

    [Fact]
    public void The_click_sounds_play_the_selection_and_the_return_names_of_the_UI()
    {
        using var ui = new UiHost();
        Game.UI = new SceneObject("UI").AddComponent<UI>();
        Game.UI.sounds = Game.UI.SceneObject.AddComponent<UISounds>();
        try
        {
            var sounds = new SceneObject("button").AddComponent<PlaySoundOnClick>();
            sounds.PlayClickSound();
            sounds.PlayBackSound();
            Game.UI.PlaySelectionSound();
            Assert.Equal(new[] { "menuUIClickSelection", "menuUIClickReturn", "menuUIClickSelection" }, ui.Played);
        }
        finally
        {
            // Game.UI is static; the UI built here must not be left for the next test.
            Game.UI = null;
        }
    }
}
