/*
 * Drives a TextInput with simulated mouse, keys, typed text and clipboard, and checks its text,
 * caret, focus, events and what its two labels show. The constructor builds the field and listens
 * to its three events; the small helpers feed input to the backend and step the engine so that the
 * field sees it. Tests usually focus the field, clear the events this raised, act, then take the
 * recorded events. Lengths, limits and caret positions count UTF-16 units, so GRIN takes two of
 * them but must be kept, removed or stepped over as a whole.
 */
using System.Numerics;
using Vornel.Engine.Tests.UI.Text;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

/// <summary>
/// A field over screen x 100..400, y 100..150 with its text label and placeholder label inside, and a bare box
/// elsewhere to click on. Every event the field raises is written to <see cref="Events"/> as "kind:text".
/// </summary>
public class TextInputTests : UiFixture
{
    private const string GRIN = "\U0001F600";   // outside the basic plane: two UTF-16 units

    /// <summary>
    /// C# runs this initializer before the base constructor, so the font defaults are in place
    /// before the fixture is set up. Dispose undoes the two in reverse order.
    /// </summary>
    private readonly TextDefaultsScope _fonts = new(fallbacks: false);
    private readonly TextInput _field;
    private readonly TextLabel _label;
    private readonly TextLabel _placeholder;
    private readonly List<string> _events = new();

    public TextInputTests()
    {
        var canvas = MakeCanvas("canvas");
        var obj = Node("field", canvas, 100, 100, 300, 50);
        obj.AddComponent<Image>();
        // The label starts 5 pixels inside the field and is 290 wide, so on screen it spans x
        // 105..395, the numbers the caret tests count from.
        _label = TextKit.Label(obj.Transform, "", 5, 0, 290, 50, size: 30);
        _label.Alignment = TextAlignment.MiddleLeft;
        _placeholder = TextKit.Label(obj.Transform, "Enter text", 5, 0, 290, 50, size: 30);
        _field = obj.AddComponent<TextInput>();
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(t => _events.Add("changed:" + t));
        _field.OnSelect.AddListener(t => _events.Add("select:" + t));
        _field.OnEndEdit.AddListener(t => _events.Add("end:" + t));
        Box("elsewhere", canvas, 600, 400, 100, 100);
        Settle();
    }

    public override void Dispose()
    {
        // The base goes first, so the fixture is taken down while the font defaults still hold.
        base.Dispose();
        _fonts.Dispose();
    }

    /// <summary>
    /// The release matters as much as the press: with the button still held, the next Tap would not
    /// be a new press.
    /// </summary>
    private void Tap(float x, float y)
    {
        Mouse(x, y, held: true);
        Mouse(x, y, held: false);
    }

    /// <summary>
    /// The whole string is handed over before one step, so the field handles several characters in
    /// the same frame.
    /// </summary>
    private void Type(string text)
    {
        T.Backend.Type(text);
        T.Step();
    }

    /// <summary>
    /// All keys go down before the first step, so a modifier and its letter are seen together, as
    /// in Control+V. The second step lets the field see the release, so that the same key can be
    /// pressed anew by the next call.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var k in keys)
            T.Backend.SetKey(k, true);
        T.Step();
        foreach (var k in keys)
            T.Backend.SetKey(k, false);
        T.Step();
    }

    /// <summary>
    /// Empties the list as it reads it, so each check covers just what happened since the last one.
    /// </summary>
    private string[] TakeEvents()
    {
        var a = _events.ToArray();
        _events.Clear();
        return a;
    }

    /// <summary>
    /// For tests that are about edits: the select event of the focus is dropped. Text must be set
    /// before this call if its change event is not wanted either.
    /// </summary>
    private void FocusAndClear()
    {
        _field.Focus();
        _events.Clear();
    }

    [Fact]
    public void A_press_on_the_field_focuses_it_once_and_a_press_elsewhere_ends_the_edit()
    {
        _field.Text = "old";
        _events.Clear();
        Tap(200, 120);
        Assert.True(_field.IsFocused);
        // A second press inside a focused field must raise neither another select nor an end.
        Tap(250, 120);
        Assert.Equal(new[] { "select:old" }, TakeEvents());

        Tap(650, 450);
        Assert.False(_field.IsFocused);
        Assert.Equal(new[] { "end:old" }, TakeEvents());

        // Focus from code goes through the selection too: pressing elsewhere ends it the same way.
        _field.Focus();
        Assert.Same(_field.SceneObject, Events.Selected);
        Tap(650, 450);
        Assert.Equal(new[] { "select:old", "end:old" }, TakeEvents());
    }

    [Fact]
    public void A_select_listener_may_empty_the_field()
    {
        _field.Text = "prompt";
        // The listener runs in the middle of the focusing, so the field must not go on with the
        // text or caret it had before: a caret at 6, the end of "prompt", would lie outside the
        // empty text.
        _field.OnSelect.AddListener(_ => _field.Text = "");
        Tap(200, 120);
        Type("a");
        Assert.Equal("a", _field.Text);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    public void Return_and_keypad_enter_end_the_edit_and_stay_readable_by_screens(Key key)
    {
        var seenByScreen = false;
        // A separate component polls the keys in its own update, as a screen would. The |= keeps a
        // hit from any frame, since a key counts as newly down for one frame only.
        new SceneObject("screen").AddComponent<Recorder>().OnUpdate = _ =>
            seenByScreen |= Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter);
        Tap(200, 120);
        Type("hi");
        _events.Clear();
        Press(key);
        Assert.False(_field.IsFocused);
        Assert.True(seenByScreen);
        Assert.Equal(new[] { "end:hi" }, TakeEvents());
        Assert.Null(Events.Selected);

        // Not focused: typing and Return do nothing; a press focuses again.
        Type("x");
        Press(key);
        Assert.Empty(TakeEvents());
        Tap(200, 120);
        Assert.Equal(new[] { "select:hi" }, TakeEvents());
    }

    [Fact]
    public void Each_edit_raises_one_value_change_and_no_change_raises_none()
    {
        // Just enough for "ab" and the pair: 1 + 1 + 2 units.
        _field.CharacterLimit = 4;
        FocusAndClear();
        Type("ab" + GRIN);
        Assert.Equal(new[] { "changed:a", "changed:ab", "changed:ab" + GRIN }, TakeEvents());
        Type("c");                      // full
        Press(Key.Left);                // caret only
        _field.Text = "ab" + GRIN;      // same text
        Assert.Empty(TakeEvents());
        // The caret was left before the pair by the Left key, so it has to return to the end for
        // Backspace to remove the pair.
        Press(Key.End);
        Press(Key.Backspace);
        Assert.Equal(new[] { "changed:ab" }, TakeEvents());
        T.Backend.ClipboardText = "xyz";
        // "ab" leaves room for two units, so "xyz" is cut to "xy", and the paste raises one event,
        // unlike typing, which raises one for each character.
        Press(Key.LeftControl, Key.V);
        Assert.Equal(new[] { "changed:abxy" }, TakeEvents());
        _field.Text = "";
        Assert.Equal(new[] { "changed:" }, TakeEvents());
    }

    [Fact]
    public void A_value_listener_that_empties_the_field_wins_and_typing_goes_on()
    {
        _field.OnValueChanged.AddListener(t =>
        {
            if (t.Contains(GRIN))
                _field.Text = "";
        });
        FocusAndClear();
        // All four characters come in one step. The third makes the listener empty the field, so
        // "c" must go into an empty text at caret 0 and leave the caret at 1.
        Type("ab" + GRIN + "c");
        Assert.Equal("c", _field.Text);
        Assert.Equal(1, _field.CaretPosition);
    }

    // limit, typed, kept
    [Theory]
    [InlineData(0, "abcdefgh", "abcdefgh")]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(3, "ab" + GRIN, "ab")]              // the pair would need four units: left out whole
    [InlineData(4, "ab" + GRIN + "c", "ab" + GRIN)]
    [InlineData(3, "ab" + GRIN + "c", "abc")]       // a smaller character after it still fits
    [InlineData(2, GRIN + GRIN, GRIN)]
    [InlineData(5, "a\nb\tc\u2028d", "abcd")]       // line breaks, tabs and separators are not single-line text
    public void Typing_stops_at_the_limit_without_splitting_a_pair(int limit, string typed, string kept)
    {
        // A limit of 0 means no limit, as the first row shows.
        _field.CharacterLimit = limit;
        FocusAndClear();
        Type(typed);
        Assert.Equal(kept, _field.Text);
    }

    [Fact]
    public void Unpaired_surrogate_halves_are_dropped()
    {
        FocusAndClear();
        // No high half is directly followed by a low one: the first is followed by b, and the two
        // low ones come after b and c. Each is dropped alone and its neighbours stay.
        Type(new string(['a', '\uD83D', 'b', '\uDE00', 'c', '\uDE00']));
        Assert.Equal("abc", _field.Text);
    }

    // limit, text before (caret at its end), clipboard, result
    [Theory]
    [InlineData(8, "ab", "hello\nworld", "abhellow")]
    [InlineData(5, "ab", "x" + GRIN + "y", "abx" + GRIN)]
    [InlineData(4, "ab", "x" + GRIN, "abx")]
    [InlineData(2, "ab", "xyz", "ab")]
    [InlineData(0, "ab", "", "ab")]
    public void Paste_is_cut_at_the_limit_without_splitting_a_pair(int limit, string before, string clipboard, string result)
    {
        // Line breaks are removed and take no room: with limit 8 and "ab" there are six units
        // left, which "hellow" fills.
        _field.CharacterLimit = limit;
        _field.Text = before;
        FocusAndClear();
        T.Backend.ClipboardText = clipboard;
        Press(Key.RightControl, Key.V);
        Assert.Equal(result, _field.Text);
        // A paste that leaves the text as it was raises nothing; one that adds any number of
        // characters raises a single change.
        Assert.Equal(result == before ? 0 : 1, TakeEvents().Length);
    }

    [Fact]
    public void Text_set_from_code_and_a_lowered_limit_are_cut_without_splitting_a_pair()
    {
        _field.CharacterLimit = 3;
        // Four units against a limit of 3: the b goes and the pair stays. The limit of 2 below
        // would then cut through the pair, so it goes whole and "a" is left.
        _field.Text = "a" + GRIN + "b";
        Assert.Equal("a" + GRIN, _field.Text);
        _field.CharacterLimit = 2;
        Assert.Equal("a", _field.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => _field.CharacterLimit = -1);
    }

    [Fact]
    public void Backspace_and_the_caret_keys_treat_a_pair_as_one_character()
    {
        FocusAndClear();
        Type("a" + GRIN + "b");                 // units: a, pair, b -> caret 4
        Assert.Equal(4, _field.CaretPosition);
        Press(Key.Left);
        Assert.Equal(3, _field.CaretPosition);
        Press(Key.Left);
        Assert.Equal(1, _field.CaretPosition);  // over the pair in one step
        Press(Key.Right);
        Assert.Equal(3, _field.CaretPosition);
        // The caret stands at 3, right after the pair, so both units go and it lands on 1.
        Press(Key.Backspace);
        Assert.Equal("ab", _field.Text);
        Assert.Equal(1, _field.CaretPosition);
        Press(Key.Home);
        Type("x");
        Assert.Equal("xab", _field.Text);
        Press(Key.Backspace);
        Press(Key.Backspace);                   // at the start: nothing
        Press(Key.End);
        Type(GRIN);
        Press(Key.Backspace);
        Assert.Equal("ab", _field.Text);
        Press(Key.Right);                       // at the end: stays
        Assert.Equal(2, _field.CaretPosition);
        _field.CaretPosition = 1;
        Assert.Equal(1, _field.CaretPosition);
        // Eight changes for the whole sequence: caret moves and the Backspace at the start leave
        // no entry.
        Assert.Equal(new[] { "changed:a", "changed:a" + GRIN, "changed:a" + GRIN + "b", "changed:ab", "changed:xab",
            "changed:ab", "changed:ab" + GRIN, "changed:ab" }, TakeEvents());
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        FocusAndClear();
        Type("abcdefghijklmnop");
        T.Backend.SetKey(Key.Backspace, true);
        T.Step();
        // One of the 16 characters goes at once, in the first frame of the press.
        Assert.Equal(15, _field.Text.Length);
        T.Step(20);                             // a third of a second: still the first press only
        Assert.Equal(15, _field.Text.Length);
        T.Step(20);                             // past half a second, then every frame at 60 frames a second
        // At most one removal a frame after the pause: 41 frames held less the 30 of the pause
        // gives 11, and 15 - 11 = 4. An upper bound of 14 proves that the repeat has begun.
        Assert.InRange(_field.Text.Length, 4, 14);
        T.Backend.SetKey(Key.Backspace, false);
        T.Step();
        var left = _field.Text.Length;
        // Longer than the pause, so a repeat that outlived the release would show.
        T.Step(40);
        Assert.Equal(left, _field.Text.Length);
    }

    [Fact]
    public void User_text_is_drawn_literally_and_the_placeholder_shows_only_while_empty()
    {
        Assert.True(_placeholder.Enabled);
        Assert.False(_label.RichText);
        FocusAndClear();
        Type("<b>x</b>");
        Assert.False(_placeholder.Enabled);
        // The tags must survive parsing as plain characters, or a user could style the text by
        // typing markup.
        Assert.Equal("<b>x</b>", _label.ParsedText);
        _field.Text = "";
        Assert.True(_placeholder.Enabled);
    }

    /// <summary>
    /// Looked up by name among the label's children at each call; null when there is no such child.
    /// </summary>
    private RectTransform? Caret() =>
        _label.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Caret")?.SceneObject.RectTransform;

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so their mean x is the caret's middle whatever its
    /// width. The caret must exist.
    /// </summary>
    private float CaretX()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var rt = Caret()!;
        rt.GetWorldCorners(corners);
        return (corners[0].X + corners[2].X) / 2;
    }

    [Fact]
    public void The_caret_is_a_thin_graphic_after_the_typed_text_shown_only_while_focused()
    {
        FocusAndClear();
        Type("Hello w");
        var caret = Caret();
        Assert.NotNull(caret);
        Assert.True(caret!.SceneObject.ActiveInHierarchy);
        // The caret lies over the field, so it must not be a target for the pointer itself.
        Assert.False(caret.SceneObject.GetComponent<Image>()!.RaycastTarget);
        Assert.InRange(caret.Rect.Width, 1f, 3f);
        // 105 is the label's left edge on screen; the caret stands one text width to its right.
        // Two Left presses then take it from 7 back to 5, after "Hello".
        Assert.Equal(105 + TextKit.Width("Hello w", 30), CaretX(), 1);
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(105 + TextKit.Width("Hello", 30), CaretX(), 1);

        Press(Key.Enter);
        Assert.False(caret.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_font_swapped_by_the_client_moves_the_caret_to_the_new_glyphs()
    {
        FocusAndClear();
        Type("Hello");
        // The font is changed on the label, behind the field's back, with no edit to prompt a new
        // caret position.
        _label.Font = TestFonts.Korean;
        T.Step();
        // A huge area without wrapping, so the measured width is that of the glyphs alone.
        var s = TextKit.Settings(100000, 100000, 30, wrap: false);
        s.Font = TestFonts.Korean;
        var korean = TextKit.Lay("Hello", s).PreferredSize.X;
        // If both fonts gave the same width, the last check would pass even with a caret that
        // never moved.
        Assert.NotEqual(TextKit.Width("Hello", 30), korean, 1);
        Assert.Equal(105 + korean, CaretX(), 1);
    }

    [Fact]
    public void Text_set_while_the_field_is_hidden_is_on_its_label_at_once()
    {
        _field.SceneObject.SetActive(false);
        _field.Text = "hidden";
        // No step runs in between: the setter itself must bring both labels up to date, as a
        // hidden field gets no update to do it later.
        Assert.Equal("hidden", _label.Text);
        Assert.False(_placeholder.Enabled);
    }

    [Fact]
    public void A_text_wider_than_the_field_shows_the_part_at_the_caret_and_its_start_when_the_edit_ends()
    {
        var text = string.Concat(Enumerable.Repeat("abcdefghij", 6));
        FocusAndClear();
        Type(text);
        Assert.Equal(text, _field.Text);
        // The label holds a window of the text. At the caret's end this is a suffix of the whole,
        // and after Home a prefix.
        Assert.EndsWith(_label.Text, text, StringComparison.Ordinal);
        Assert.True(_label.Text.Length < text.Length);
        Assert.InRange(CaretX(), 105, 395);
        Press(Key.Home);
        Assert.StartsWith(_label.Text, text, StringComparison.Ordinal);
        Assert.InRange(CaretX(), 104, 107);

        // Moves the window back to the end first, so that the prefix seen after Enter comes from
        // ending the edit.
        Press(Key.End);
        Press(Key.Enter);
        Assert.StartsWith(_label.Text, text, StringComparison.Ordinal);
        Assert.True(TextKit.Width(_label.Text, 30) <= 290);
    }

    [Fact]
    public void A_field_that_is_disabled_or_stops_being_interactable_ends_the_edit()
    {
        FocusAndClear();
        _field.Enabled = false;
        Assert.Equal(new[] { "end:" }, TakeEvents());
        Assert.Null(Events.Selected);
        _field.Enabled = true;
        Tap(200, 120);
        Assert.True(_field.IsFocused);

        var group = _field.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The group's change is not an event to the field, which gets one step to notice it.
        T.Step();
        Assert.False(_field.IsFocused);
        _events.Clear();
        Tap(200, 120);
        // Focus from code must be refused just as the press is.
        _field.Focus();
        Assert.False(_field.IsFocused);
        Assert.Empty(TakeEvents());
    }
}
