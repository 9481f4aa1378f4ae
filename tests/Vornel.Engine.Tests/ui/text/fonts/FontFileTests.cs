/*
 * Runs FontFile against the shipped font, the system fonts and deliberately broken bytes. The
 * first tests ask real fonts for coverage, vertical metrics and advances. The rest cut, patch or
 * scramble a copy of the shipped file and accept just two outcomes: a readable font or an
 * InvalidDataException. Where a test needs to hit a particular table, TableOffset finds it by
 * walking the font's own directory, independently of the reader under test.
 */
using Vornel.Engine.UI.Text;

namespace Vornel.Engine.Tests.UI.Text;

public class FontFileTests
{
    /// <summary>
    /// The values -1 and 0x110000 lie just outside the Unicode range 0 to 0x10FFFF, and must answer
    /// false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("main", 'A', true)]
    [InlineData("main", 'z', true)]
    [InlineData("main", 0xE9, true)]       // é
    [InlineData("main", 0xAC00, false)]    // Hangul 가
    [InlineData("main", 0x4E2D, false)]    // 中
    [InlineData("main", 0x1F600, false)]   // emoji
    [InlineData("main", -1, false)]
    [InlineData("main", 0x110000, false)]
    [InlineData("ko", 0xAC00, true)]
    [InlineData("ko", 0xD7A3, true)]
    [InlineData("ko", 0x1F600, false)]
    [InlineData("ja", 0x3042, true)]       // あ
    [InlineData("ja", 0x2000B, true)]      // CJK extension B, only in the format 12 map
    [InlineData("zh", 0x4E2D, true)]
    [InlineData("ru", 0x0416, true)]       // Ж
    [InlineData("ru", 0x011F, true)]       // ğ
    [InlineData("ru", 0x10300, true)]      // Old Italic, only in the format 12 map
    public void Character_map_answers_coverage(string font, int codepoint, bool expected) =>
        Assert.Equal(expected, Fonts.ByKey(font).HasGlyph(codepoint));

    [Theory]
    [InlineData("main")]
    [InlineData("ko")]
    [InlineData("ja")]
    [InlineData("zh")]
    [InlineData("ru")]
    public void Vertical_metrics_and_advances_are_sane(string font)
    {
        var f = Fonts.ByKey(font);
        Assert.True(f.Ascender > 0, $"ascender {f.Ascender}");
        Assert.True(f.Descender < 0, $"descender {f.Descender}");
        // The bounds only fit values scaled to the em. Metrics left in font units, in the hundreds
        // or thousands, would fail here.
        Assert.InRange(f.Ascender - f.Descender, 0.8f, 2f);
        Assert.InRange(f.Advance('M'), 0.3f, 1.5f);
        // Only "main" and "ru" have to make M wider than i; for the other three the condition
        // holds whatever the advances are.
        Assert.True(f.Advance('M') > f.Advance('i') || font is "ja" or "zh" or "ko");
    }

    /// <summary>
    /// Each row holds a name, the bytes and a fragment the message must contain. The cuts follow
    /// the file layout: the header takes 12 bytes, so 11 is one short, and directory records take
    /// 16 bytes each, so 40 ends inside the second one (28 to 44). Cuts at 300 and 2000 keep the
    /// directory but lose tables it points to.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var main = File.ReadAllBytes(Fonts.MainPath);
        // Only the tag is filled in. The array is longer than the 12-byte header, so the tag and
        // not the length is the fault.
        var collection = new byte[64];
        "ttcf"u8.CopyTo(collection);
        // A clone, because the rows below still slice the intact bytes.
        var wrongCmap = (byte[])main.Clone();
        // Point every character map subtable record far past the end of the file.
        var cmap = TableOffset(main, "cmap");
        // The subtable count is a big-endian 16-bit number at offset 2. Records of 8 bytes follow
        // from offset 4, each with its subtable offset in the last 4 bytes.
        var subtables = main[cmap + 2] << 8 | main[cmap + 3];
        // Four bytes of 0x7F read as 2139062143, which stays positive even in a signed 32-bit
        // integer, so the reader meets a huge offset and not a negative one.
        for (var i = 0; i < subtables; i++)
            wrongCmap.AsSpan(cmap + 4 + 8 * i + 4, 4).Fill(0x7F);
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "truncated" },
            { "header-only", main[..11], "truncated" },
            { "directory-cut", main[..40], "truncated: the table directory" },
            { "table-cut", main[..300], "outside" },
            { "tables-cut", main[..2000], "outside" },
            { "garbage", "not a font at all, just text"u8.ToArray(), "not a TrueType or OpenType font" },
            { "collection", collection, "collection" },
            { "bad-cmap", wrongCmap, "character map" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Malformed_files_and_collections_are_refused_with_the_file_and_the_fault(string name, byte[] data, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontFile.FromBytes(name, data));
        Assert.Contains($"\"{name}\"", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Every_prefix_of_a_real_file_is_refused_or_read_without_an_unexpected_exception()
    {
        var main = File.ReadAllBytes(Fonts.MainPath);
        // The odd stride moves the cuts across different alignments, starting with the empty file.
        // Any exception other than InvalidDataException escapes the catch and fails the test.
        for (var length = 0; length < main.Length; length += 97)
        {
            try
            {
                FontFile.FromBytes("cut", main[..length]).HasGlyph('A');
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void Corrupted_bytes_are_refused_or_read_without_an_unexpected_exception()
    {
        var main = File.ReadAllBytes(Fonts.MainPath);
        var loca = TableOffset(main, "loca");
        // A fixed seed repeats the same corruptions, so a failing run can be reproduced.
        var random = new Random(7);
        var refused = 0;
        for (var run = 0; run < 400; run++)
        {
            var bytes = (byte[])main.Clone();
            // Mostly the directory, headers and character map; some runs hit the glyph locations.
            for (var k = 0; k < 4; k++)
            {
                // Every fourth run, 100 of the 400, aims at the first 400 bytes of the glyph
                // locations. The others stay within the first 4000 bytes of the file.
                var at = run % 4 == 0 ? loca + random.Next(400) : random.Next(Math.Min(bytes.Length, 4000));
                bytes[at] = (byte)random.Next(256);
            }
            try
            {
                var f = FontFile.FromBytes("corrupt", bytes);
                // Reads the accepted font too, since damage may only show when a glyph is looked
                // up. Advance is asked only for covered code points.
                for (var cp = 0; cp < 0x3000; cp += 7)
                    _ = f.HasGlyph(cp) && f.Advance(cp) >= 0;
            }
            catch (InvalidDataException e)
            {
                Assert.Contains("\"corrupt\"", e.Message);
                refused++;
            }
        }
        // Guards the test itself: if no corruption were refused, the catch block and its message
        // check would never have run.
        Assert.True(refused > 0);
    }

    [Fact]
    public void Load_names_the_font_after_its_file_and_the_error_after_its_path()
    {
        Assert.Equal("Comfortaa-Regular", Fonts.Main.Name);
        var path = Path.Combine(Path.GetTempPath(), $"vornel-{Guid.NewGuid():N}.ttc");
        // A minimal collection header of 12 bytes: the tag, version 1.0 and a count of one font.
        File.WriteAllBytes(path, [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1]);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => FontFile.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Walks the table directory: the count is at offset 4, and each 16-byte record from offset 12
    /// holds its tag first and its big-endian file offset at byte 8. A missing table throws with
    /// the tag as message, so a test cannot go on with a wrong offset.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        var count = font[4] << 8 | font[5];
        for (var i = 0; i < count; i++)
        {
            var r = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, r, 4) == tag)
                return font[r + 8] << 24 | font[r + 9] << 16 | font[r + 10] << 8 | font[r + 11];
        }
        throw new InvalidOperationException(tag);
    }
}
