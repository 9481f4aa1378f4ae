/*
 * Drives buttons and scroll views through simulated mouse frames and checks clicks, widget states
 * and what the image shows. ButtonTests builds one button on a canvas and counts its clicks; its
 * tests move the pointer with Mouse or send a submit event directly. ForwardedDragTests covers an
 * item that receives the drag itself and passes it on to the scroll view around it. In both
 * classes the order of Mouse calls is the gesture: a press, moves while held, then a release.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class ButtonTests : UiFixture
{
    /// <summary>
    /// The sprites share one texture and differ by name, which is what the sprite swap test
    /// compares.
    /// </summary>
    private static readonly Texture2D Tex = new(4, 4, "atlas");
    private static readonly Sprite Normal = new("normal", Tex);
    private static readonly Sprite Highlighted = new("highlighted", Tex);
    private static readonly Sprite Pressed = new("pressed", Tex);
    private static readonly Sprite Disabled = new("disabled", Tex);

    private readonly Canvas _canvas;
    private readonly Button _button;
    private readonly Image _image;
    private int _clicks;

    /// <summary>
    /// xUnit creates a new instance for each test, so the click count and button state start
    /// afresh. The button covers (100, 100) to (300, 180): the point (150, 120) used below is on it
    /// and (600, 600) is off it.
    /// </summary>
    public ButtonTests()
    {
        _canvas = MakeCanvas("canvas");
        var obj = Node("button", _canvas, 100, 100, 200, 80);
        _image = obj.AddComponent<Image>();
        _image.Sprite = Normal;
        _button = obj.AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        Settle();
    }

    private void Tap(float x, float y)
    {
        Mouse(x, y, held: true);
        Mouse(x, y, held: false);
    }

    [Fact]
    public void The_target_graphic_defaults_to_the_graphic_on_the_object()
    {
        Assert.Same(_image, _button.TargetGraphic);
    }

    [Fact]
    public void A_tap_clicks_once_and_a_release_outside_does_not()
    {
        Tap(150, 120);
        Assert.Equal(1, _clicks);
        // The press starts on the button but slides off before the release, so the count must stay
        // at the 1 from the tap above.
        Mouse(150, 120, held: true);
        Mouse(600, 600, held: true);
        Mouse(600, 600, held: false);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void No_click_while_not_interactable_or_under_a_group_that_is_not()
    {
        _button.Interactable = false;
        Tap(150, 120);
        // Submit reaches the button without a pointer, so this shows that Interactable blocks that
        // way in too.
        UiEvents.Execute(_button.SceneObject, new UiEventData(Events), UiEvents.Submit);
        Assert.Equal(0, _clicks);

        _button.Interactable = true;
        // The group sits on the canvas, above the button. The button's own flag is true again, so
        // the Disabled state can only come from the group.
        var group = _canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(150, 120);
        Assert.Equal(0, _clicks);
        Assert.Equal(WidgetState.Disabled, _button.State);
    }

    [Fact]
    public void A_submit_event_clicks()
    {
        UiEvents.Execute(_button.SceneObject, new UiEventData(Events), UiEvents.Submit);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Sprite_swap_follows_hover_press_selection_and_interactable()
    {
        _button.Transition = WidgetTransition.SpriteSwap;
        // The third entry, for the selected state, is null: the Selected rows below therefore
        // expect the normal sprite and not an empty image.
        _button.Sprites = new SpriteStates(Highlighted, Pressed, null, Disabled);
        var seen = new List<(WidgetState, string?)>();
        // State and sprite are recorded as a pair, so the final comparison also catches a state
        // that changed without its sprite.
        void Note() => seen.Add((_button.State, _image.Sprite?.Name));

        Note();
        Mouse(150, 120, held: false); Note();       // hover
        Mouse(150, 120, held: true); Note();        // press
        Mouse(600, 600, held: true); Note();        // still held, outside: selected (pressed on it)
        Mouse(150, 120, held: true); Note();        // back in: pressed again
        Mouse(150, 120, held: false); Note();       // released over it: selected, no selected sprite
        Mouse(600, 600, held: true); Note();        // a press elsewhere takes the selection
        // Lets go of the mouse first, so that the button is disabled from a plain Normal state
        // with no press in progress.
        Mouse(600, 600, held: false);
        _button.Interactable = false; Note();

        Assert.Equal(new (WidgetState, string?)[]
        {
            (WidgetState.Normal, "normal"),
            (WidgetState.Highlighted, "highlighted"),
            (WidgetState.Pressed, "pressed"),
            (WidgetState.Selected, "normal"),
            (WidgetState.Pressed, "pressed"),
            (WidgetState.Selected, "normal"),
            (WidgetState.Normal, "normal"),
            (WidgetState.Disabled, "disabled"),
        }, seen);
    }

    [Fact]
    public void A_sprite_written_by_code_becomes_the_normal_sprite_of_the_swap()
    {
        _button.Transition = WidgetTransition.SpriteSwap;
        _button.Sprites = new SpriteStates(Highlighted, Pressed, null, Disabled);
        // Hovering first puts the highlighted sprite on show, so the write below replaces a
        // swapped sprite and must still be taken as the new normal one.
        Mouse(150, 120, held: false);
        var other = new Sprite("other", Tex);
        _image.Sprite = other;
        Mouse(600, 600, held: false);
        Assert.Same(other, _image.Sprite);
        // Going to Disabled and back shows that the written sprite is remembered, not merely left
        // in place.
        _button.Interactable = false;
        Assert.Same(Disabled, _image.Sprite);
        _button.Interactable = true;
        Assert.Same(other, _image.Sprite);
    }

    [Fact]
    public void Colour_tint_fades_to_the_state_colour_over_the_image_colour()
    {
        _image.Color = new Color(1f, 0.5f, 1f);
        // The tint multiplies the image's own colour: red goes to 1 x 0.5 = 0.5 and green to 0.5 x
        // 0.5 = 0.25.
        _button.Colors = ColorStates.Default with { Highlighted = new Color(0.5f, 0.5f, 0.5f), FadeSeconds = 0.1f };
        _button.Transition = WidgetTransition.ColorTint;
        Assert.Equal(new Color(1f, 0.5f, 1f), _image.Color);

        Mouse(150, 120, held: false);
        // The hover has only just begun, so red must lie strictly between its start and its
        // target; a jump to the target would fail.
        Assert.True(_image.Color.R is < 1f and > 0.5f, $"mid-fade {_image.Color}");
        T.Step(6);
        Assert.Equal(0.5f, _image.Color.R, 3);
        Assert.Equal(0.25f, _image.Color.G, 3);

        // Leaving the tint has to give back the untinted colour, or the faded one would stick to
        // the image.
        _button.Transition = WidgetTransition.None;
        Assert.Equal(new Color(1f, 0.5f, 1f), _image.Color);
    }

    [Fact]
    public void A_drag_that_a_scroll_view_takes_releases_the_button_without_a_click()
    {
        var viewObj = Box("view", _canvas, 0, 0, 600, 600);
        var content = Node("content", viewObj, 0, -400, 600, 1000);
        var inner = Node("inner", content, 100, 300, 200, 80);
        inner.AddComponent<Image>();
        var button = inner.AddComponent<Button>();
        var innerClicks = 0;
        button.OnClick.AddListener(() => innerClicks++);
        var view = viewObj.AddComponent<ScrollView>();
        view.Content = content.RectTransform;
        view.Horizontal = false;
        Settle();

        var startY = content.RectTransform!.AnchoredPosition.Y;
        Mouse(150, 320, held: true);
        // The press goes to the button first; the scroll view only takes over once the pointer has
        // moved far enough.
        Assert.Equal(WidgetState.Pressed, button.State);
        for (var y = 330; y <= 400; y += 10)
            Mouse(150, y, held: true);
        Assert.NotEqual(WidgetState.Pressed, button.State);
        Mouse(150, 400, held: false);
        Assert.Equal(0, innerClicks);
        // The pointer travels 80 pixels in all. Asking for 40 leaves room for the part spent
        // before the drag begins.
        Assert.True(content.RectTransform.AnchoredPosition.Y > startY + 40f, "the content moved up with the drag");
    }
}

public class ForwardedDragTests : UiFixture
{
    /// <summary>An item that takes drags itself and hands them to its list's scroll view, as list items do.</summary>
    private sealed class Forwarder : Component, IPotentialDragTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
    {
        /// <summary>
        /// Has to be set before the first drag, since the handlers use it without a null check.
        /// </summary>
        public ScrollView? View;
        public int Begins;
        public void OnInitializePotentialDrag(PointerEvent e) => View!.OnInitializePotentialDrag(e);
        public void OnBeginDrag(PointerEvent e)
        {
            // Counted before forwarding, so it shows that the item got the event whatever the view
            // does with it.
            Begins++;
            View!.OnBeginDrag(e);
        }
        public void OnDrag(PointerEvent e) => View!.OnDrag(e);
        public void OnEndDrag(PointerEvent e) => View!.OnEndDrag(e);
    }

    [Fact]
    public void Drags_forwarded_by_an_item_move_the_list_and_a_disabled_list_ignores_them()
    {
        var canvas = MakeCanvas("canvas");
        var viewObj = Box("view", canvas, 0, 0, 600, 600);
        var content = Node("content", viewObj, 0, -400, 600, 1000);
        var item = Box("item", content, 100, 300, 200, 80);
        var view = viewObj.AddComponent<ScrollView>();
        view.Content = content.RectTransform;
        view.Horizontal = false;
        var forwarder = item.AddComponent<Forwarder>();
        forwarder.View = view;
        Settle();
        var rt = content.RectTransform!;
        var start = rt.AnchoredPosition.Y;

        Mouse(150, 320, held: true);
        Mouse(150, 340, held: true);      // begins beyond the threshold, at 340
        Mouse(150, 390, held: true);
        Assert.Equal(1, forwarder.Begins);
        // The content follows from where the drag began: 390 - 340 = 50. The first 20 pixels, from
        // 320 to 340, are not made up.
        Assert.Equal(start + 50f, rt.AnchoredPosition.Y, 3);
        Mouse(150, 390, held: false);

        // The item stays enabled and goes on forwarding, so it is the view that must ignore the
        // calls when the same gesture is repeated.
        view.Enabled = false;
        var stopped = rt.AnchoredPosition.Y;
        Mouse(150, 320, held: true);
        Mouse(150, 340, held: true);
        Mouse(150, 390, held: true);
        Mouse(150, 390, held: false);
        Assert.Equal(stopped, rt.AnchoredPosition.Y);
    }
}
