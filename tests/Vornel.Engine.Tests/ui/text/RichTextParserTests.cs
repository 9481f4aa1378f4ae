/*
 * Checks how markup text becomes a flat list of elements with style indices, and how sprite names
 * and numbers reach the entries of a sheet. The parser tests send a string through Parse, then
 * compare either Describe's dump of elements and styles or the visible text alone. The sprite
 * tests build a sheet with Sheet, which the label tests use too, and hold lookup by name against
 * lookup by index. Sheet adds its sprites in table order, because a table index is also a position
 * in the sheet.
 */
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI.Text;

public class RichTextParserTests
{
    private static ParsedText Parse(string text, bool rich = true)
    {
        var p = new ParsedText();
        p.Update(text, rich);
        return p;
    }

    // One token per element: the character (or [sprite …] / \n) and its style where it differs from the default.
    private static string Describe(ParsedText p)
    {
        var parts = new List<string>();
        foreach (var e in p.Elements)
        {
            // An element holds only an index; the style itself sits in the parse result's Styles
            // list.
            var s = p.Styles[e.Style];
            var head = e.Kind switch
            {
                TextElementKind.Sprite => e.SpriteName is { } n ? $"[sprite {n}{(e.SpriteTint ? " tint" : "")}{(e.SpriteColor is { } c ? " " + Hex(c) : "")}]" : $"[sprite {e.SpriteIndex}]",
                TextElementKind.LineBreak => "\\n",
                _ => char.ConvertFromUtf32(e.Codepoint),
            };
            var style = new List<string>();
            // A size of 0 means that no size tag applies, so it is left out: text after a closed
            // size tag prints as the bare character.
            if (s.Size > 0) style.Add("size " + s.Size);
            if (s.HasColor) style.Add(Hex(s.Color));
            if (s.Bold) style.Add("b");
            if (s.VerticalOffset != 0) style.Add("voffset " + s.VerticalOffset);
            // A font tag without a material leaves MaterialName null, which prints as nothing
            // after the slash.
            if (s.FontName is not null) style.Add($"font {s.FontName}/{s.MaterialName}");
            parts.Add(style.Count == 0 ? head : $"{head}({string.Join(",", style)})");
        }
        return string.Join(" ", parts);
    }

    private static string Hex(Color c)
    {
        // Alpha is printed even when the tag gave none, so #102030 comes back as #102030FF.
        var b = c.ToColor32();
        return $"#{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}";
    }

    /// <summary>
    /// A closing tag restores the value that held before its own opening tag and leaves other
    /// styles alone: in the nested case c returns to size 40 and stays red, and d keeps only the
    /// size. Tags left open run to the end of the text, and closing tags with nothing to close
    /// vanish without being drawn.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>a</color>b", "a(#FF0000FF) b")]
    [InlineData("<color=#00FF0080>a", "a(#00FF0080)")]
    [InlineData("<color=#363636FF>a", "a(#363636FF)")]
    [InlineData("<color=\"#102030\">a", "a(#102030FF)")]
    [InlineData("<color=yellow>a<color=green>b<color=purple>c<color=red>d", "a(#FFFF00FF) b(#00FF00FF) c(#A020F0FF) d(#FF0000FF)")]
    [InlineData("<COLOR=RED>a</COLOR>", "a(#FF0000FF)")]
    [InlineData("<color=orange>a", "a(#FF8000FF)")]
    [InlineData("<size=65>a</size>b", "a(size 65) b")]
    [InlineData("<size=40><color=red>a<size=20>b</size>c</color>d</size>e",
        "a(size 40,#FF0000FF) b(size 20,#FF0000FF) c(size 40,#FF0000FF) d(size 40) e")]
    [InlineData("<color=red>a<color=#0000FF>b</color>c</color>d", "a(#FF0000FF) b(#0000FFFF) c(#FF0000FF) d")]
    [InlineData("<voffset=-15>a</voffset>b", "a(voffset -15) b")]
    [InlineData("<b>a</b>b", "a(b) b")]
    [InlineData("<sprite=29>", "[sprite 29]")]
    [InlineData("<sprite=0><sprite=63>", "[sprite 0] [sprite 63]")]
    [InlineData("<sprite name=Time>", "[sprite Time]")]
    [InlineData("<sprite name=\"icon_rank_12\">", "[sprite icon_rank_12]")]
    [InlineData("<sprite name=\"Helicopter\" tint=1>", "[sprite Helicopter tint]")]
    [InlineData("<sprite name=Gem color=#363636FF>", "[sprite Gem #363636FF]")]
    [InlineData("<size=70>x<sprite=14></size>", "x(size 70) [sprite 14](size 70)")]
    [InlineData("<font=\"Dimbo Regular SDF\" material=Dimbo Regular SDF Gray Big Outline Black>a</font>b",
        "a(font Dimbo Regular SDF/Dimbo Regular SDF Gray Big Outline Black) b")]
    [InlineData("<font=\"Dimbo Regular SDF\">a", "a(font Dimbo Regular SDF/)")]
    [InlineData("a\nb", "a \\n b")]
    [InlineData("</color></size></b>a", "a")]
    public void Tags_set_the_style_of_what_follows(string text, string expected) =>
        Assert.Equal(expected, Describe(Parse(text)));

    /// <summary>
    /// Each case breaks one rule of a tag: an unknown name, a colour with three or five hex digits,
    /// a negative or non-numeric size, a sprite without a usable index, an unclosed quote, or a
    /// tint other than 1.
    /// </summary>
    [Theory]
    [InlineData("<foo>bar</foo>")]
    [InlineData("<color=zzz>a")]
    [InlineData("<color=#12345>a")]
    [InlineData("<color=#0F0>a")]
    [InlineData("<size=big>a")]
    [InlineData("<size=-3>a")]
    [InlineData("<sprite>")]
    [InlineData("<sprite=x>")]
    [InlineData("<sprite name=\"open>")]
    [InlineData("<sprite=1 tint=2>")]
    [InlineData("a < b > c")]
    [InlineData("<<b>")]
    [InlineData("3 <3")]
    [InlineData("<>")]
    public void Anything_else_in_brackets_is_drawn_as_written(string text)
    {
        // Here the first bracket is literal, but the second opens a valid bold tag that is
        // consumed, so one character is left.
        var expected = text == "<<b>" ? "<" : text;
        Assert.Equal(expected, Parse(text).VisibleText());
    }

    [Fact]
    public void Unknown_tags_keep_the_styles_around_them()
    {
        // The unknown tag turns into three drawn characters, and they take the red that is open
        // around them.
        Assert.Equal("<(#FF0000FF) i(#FF0000FF) >(#FF0000FF) x(#FF0000FF)", Describe(Parse("<color=red><i>x")));
    }

    [Theory]
    [InlineData("<color=red>Bob</color>")]
    [InlineData("</noparse><b>x")]
    [InlineData("<noparse>")]
    [InlineData("<sprite=29> <<size=99>>")]
    [InlineData("plain")]
    public void An_escaped_user_string_draws_literally(string user)
    {
        var p = Parse("<color=yellow>" + RichTextMarkup.Escape(user) + "</color>!");
        Assert.Equal(user + "!", p.VisibleText());
        // Length counts UTF-16 units, which matches the element count only because the cases are
        // plain ASCII. Colour on each element shows that a closing colour tag inside the user's
        // string did not end the yellow run.
        Assert.All(p.Elements.Take(user.Length), e => Assert.True(p.Styles[e.Style].HasColor));
        Assert.DoesNotContain(p.Elements, e => e.Kind == TextElementKind.Sprite);
    }

    [Fact]
    public void Without_rich_text_tags_are_characters()
    {
        Assert.Equal("<b>x</b>", Parse("<b>x</b>", rich: false).VisibleText());
    }

    [Fact]
    public void A_surrogate_pair_is_one_element_and_a_lone_half_a_replacement()
    {
        var p = Parse("a\U0001F600\uD800b");
        Assert.Equal([(int)'a', 0x1F600, 0xFFFD, 'b'], p.Elements.Select(e => e.Codepoint));
    }

    [Fact]
    public void The_same_text_is_not_parsed_again()
    {
        var p = Parse("<color=red>abc</color>");
        var before = p.Elements.Count;
        var text = new string("<color=red>abc</color>".ToCharArray());   // equal, not the same reference
        p.Update(text, true);
        Assert.Equal(before, p.Elements.Count);
        // The baseline is read after the first updates, so the allocations of the real parse are
        // not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            p.Update(text, true);
        Assert.Equal(allocated, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class TextSpriteTests
{
    /// <summary>A sheet of the 64 table entries, each a 4 x 4 cell of a 32 x 32 texture, plus named extras.</summary>
    internal static SpriteSheet Sheet(params string[] extras)
    {
        // The 64 table cells fill y 0 to 32 in eight rows of eight; the 4 pixels beyond them hold
        // the extras, with room for eight across.
        var texture = new Texture2D(32, 36, "text sprites");
        var sprites = new List<Sprite>();
        // The integer division comes before the multiplication and picks the row: entry 29 gives x
        // = 29 % 8 * 4 = 20 and y = 29 / 8 * 4 = 12.
        for (var i = 0; i < TextSprites.Names.Count; i++)
            sprites.Add(new Sprite(TextSprites.Names[i], texture, new Rect(i % 8 * 4, i / 8 * 4, 4, 4)));
        for (var i = 0; i < extras.Length; i++)
            sprites.Add(new Sprite(extras[i], texture, new Rect(i * 4, 32, 4, 4)));
        return new SpriteSheet("text sprites", sprites);
    }

    /// <summary>
    /// Several names may share one index, as Timer and Gem do at 29. A name outside the table gives
    /// -1, even if some sheet has a sprite of that name.
    /// </summary>
    [Theory]
    [InlineData("Timer", 29)]
    [InlineData("Gem", 29)]
    [InlineData("Heli", 61)]
    [InlineData("Helicopter", 61)]
    [InlineData("Air", 6)]
    [InlineData("Airplane", 6)]
    [InlineData("Infantry", 3)]
    [InlineData("Heavy", 62)]
    [InlineData("League1", 32)]
    [InlineData("League25", 56)]
    [InlineData("GoldDesaturate", 63)]
    [InlineData("vip_star", -1)]
    public void Names_and_aliases_reach_the_table_index(string name, int index) =>
        Assert.Equal(index, TextSprites.IndexOf(name));

    [Fact]
    public void Index_and_name_address_the_same_entries()
    {
        var sheet = Sheet("vip_star", "icon_rank_3");
        Assert.Same(sheet.At(29), TextSprites.Find(sheet, "Timer"));
        Assert.Same(sheet.At(29), TextSprites.Find(sheet, "Gem"));
        Assert.Same(sheet.At(61), TextSprites.Find(sheet, "Helicopter"));
        Assert.Same(sheet.At(6), TextSprites.Find(sheet, "Airplane"));
        Assert.Equal("vip_star", TextSprites.Find(sheet, "vip_star")!.Name);
        Assert.Null(TextSprites.Find(sheet, "icon_rank_99"));
        // With 64 table entries and two extras the last index is 65, so 66 is the first one past
        // the end and gives null.
        Assert.Null(TextSprites.Find(sheet, 64 + 2));
        Assert.Null(TextSprites.Find(null, 3));
    }

    [Fact]
    public void A_sheet_with_its_own_gem_entry_keeps_it()
    {
        // Gem is normally an alias for entry 29, whose own name is Timer. A result named Gem can
        // therefore only be the extra sprite, which shows that an exact name in the sheet is
        // preferred to the alias.
        var sheet = Sheet("Gem");
        Assert.Equal("Gem", TextSprites.Find(sheet, "Gem")!.Name);
    }
}
