/*
 * Checks how typed text is measured and filtered in UTF-16 units, and how the clipboard and the
 * keypad's Enter are read. The TypedText tests work on plain strings, while the others create a
 * host, because Clipboard and Input are static and get their data from its backend. The last test
 * goes through a real window and the system clipboard.
 */
using System.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests;

public class TypedTextTests
{
    /// <summary>
    /// One character stored as a high and a low half, so its Length is 2.
    /// </summary>
    private const string GRIN = "\U0001F600";

    // text, max, kept length
    [Theory]
    [InlineData("abc", 5, 3)]
    [InlineData("abc", 2, 2)]
    [InlineData("a" + GRIN, 2, 1)]
    [InlineData("a" + GRIN, 3, 3)]
    [InlineData(GRIN, 1, 0)]
    [InlineData("abc", 0, 0)]
    [InlineData("abc", -1, 0)]
    public void Fitting_never_splits_a_pair(string text, int max, int kept)
    {
        // "a" and the pair are 3 units: with a limit of 2 the cut would fall inside the pair, so
        // only 1 is kept. Zero and negative limits keep nothing.
        Assert.Equal(kept, TypedText.FitLength(text, max));
    }

    [Fact]
    public void Lengths_and_boundaries_step_over_a_pair_as_one_character()
    {
        var s = "a" + GRIN + "b";   // a, high, low, b
        Assert.Equal(new[] { 1, 2, 1, 1, 0 }, Enumerable.Range(0, 5).Select(i => TypedText.LengthAt(s, i)));
        Assert.Equal(new[] { 0, 1, 1, 2, 1 }, Enumerable.Range(0, 5).Select(i => TypedText.LengthBefore(s, i)));
        // Index 2 lies inside the pair and moves back to 1; -1 and 9 are clamped to the ends, 0
        // and 4.
        Assert.Equal(new[] { 0, 0, 1, 1, 3, 4, 4 }, new[] { -1, 0, 1, 2, 3, 4, 9 }.Select(i => TypedText.Boundary(s, i)));
        // A lone half counts as one unit.
        Assert.Equal(1, TypedText.LengthAt("\uD83Dx", 0));
        Assert.Equal(1, TypedText.LengthBefore("x\uDE00", 2));
    }

    [Fact]
    public void A_single_line_takes_no_control_characters_separators_or_unpaired_halves()
    {
        var sb = new StringBuilder();
        // The lone high half stands right before a full pair and must be dropped without taking
        // part of that pair with it.
        TypedText.AppendTypable(new string(['a', '\r', '\n', '\t', '\u0007', '\u2028', '\u2029', '\uDE00', 'b', '\uD83D']) + GRIN + "é ç", sb);
        Assert.Equal("ab" + GRIN + "é ç", sb.ToString());
    }
}

public class ClipboardAndKeypadTests
{
    [Fact]
    public void The_clipboard_reads_the_backend_and_is_empty_without_a_host()
    {
        Assert.Equal("", Clipboard.GetText());
        using var t = new TestHost();
        Assert.Equal("", Clipboard.GetText());
        t.Backend.ClipboardText = "copied " + "\U0001F600";
        Assert.Equal("copied \U0001F600", Clipboard.GetText());
    }

    [Fact]
    public void Keypad_enter_is_a_key_of_its_own()
    {
        using var t = new TestHost();
        t.Backend.SetKey(Key.KeypadEnter, true);
        t.Step();
        Assert.True(Input.GetKeyDown(Key.KeypadEnter));
        // The keypad's key does not set Key.Enter, so code that accepts either has to ask for
        // both.
        Assert.False(Input.GetKey(Key.Enter));
        t.Step();
        Assert.False(Input.GetKeyDown(Key.KeypadEnter));
        Assert.True(Input.GetKey(Key.KeypadEnter));
    }
}

[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class RaylibClipboardTests
{
    [DisplayFact]
    public void The_window_reads_the_system_clipboard()
    {
        Display.Require();
        using var host = new EngineHost(new RaylibBackend(160, 120, "clipboard", resizable: false));
        host.Step(1.0 / 60);
        Raylib_cs.Raylib.SetClipboardText("pasted \u00e9\u4e2d");
        Assert.Equal("pasted \u00e9\u4e2d", Clipboard.GetText());
    }
}
