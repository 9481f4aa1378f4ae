/*
 * Turns the bytes of one font file into a sorted list of codepoint ranges and a few metrics, then
 * answers glyph and advance lookups from them. Load and FromBytes both lead to Parse, which walks
 * the table directory, checks the tables it needs and reads one character map; Empty goes straight
 * to the constructor. Fields are set once, but the byte array is kept, and later lookups read
 * glyph arrays and advances from it at absolute offsets. Those reads rely on the range checks made
 * while parsing, so loosening a check there affects the lookups too. Every refusal is an
 * InvalidDataException built by Reader, which names the file.
 */
using System.Buffers.Binary;

namespace Vornel.Engine.UI.Text;

/// <summary>
/// One TrueType or OpenType font file, read just far enough to answer coverage and metrics without rasterising:
/// the character map (formats 4 and 12), units per em, the horizontal header and the advance widths. Collections
/// (.ttc) are refused: the rasteriser takes a single font's bytes.
/// </summary>
public sealed class FontFile
{
    // A character map range: codepoints First..Last. Kind 0: glyph = Delta + (cp - First) (format 12);
    // kind 1: glyph = (cp + Delta) & 0xFFFF (format 4, no glyph array); kind 2: glyph read from the array at Array.
    private readonly record struct CmapRange(int First, int Last, byte Kind, int Delta, int Array);

    /// <summary>
    /// Held by reference, not copied, since ArrayGlyph and GlyphAdvance read from it on every call.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Sorted by First without overlaps, as the binary search in GlyphIndex requires; both cmap
    /// readers refuse input that breaks this.
    /// </summary>
    private readonly CmapRange[] _ranges;
    /// <summary>
    /// Absolute offset of the advance records in the file's bytes, or -1 for a font made by Empty.
    /// </summary>
    private readonly int _hmtx;
    /// <summary>
    /// From 1 to GlyphCount; glyphs past this count share the last record.
    /// </summary>
    private readonly int _hMetricCount;

    private FontFile(string name, byte[] data, CmapRange[] ranges, int unitsPerEm, int ascender, int descender,
        int lineGap, int glyphCount, int hmtx, int hMetricCount)
    {
        Name = name;
        _data = data;
        _ranges = ranges;
        UnitsPerEm = unitsPerEm;
        AscenderUnits = ascender;
        DescenderUnits = descender;
        LineGapUnits = lineGap;
        GlyphCount = glyphCount;
        _hmtx = hmtx;
        _hMetricCount = hMetricCount;
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int GlyphCount { get; }

    /// <summary>The horizontal header's values, in font units (descender negative).</summary>
    public int AscenderUnits { get; }
    public int DescenderUnits { get; }
    public int LineGapUnits { get; }

    /// <summary>In em units, positive up.</summary>
    public float Ascender => AscenderUnits / (float)UnitsPerEm;
    public float Descender => DescenderUnits / (float)UnitsPerEm;
    public float LineGap => LineGapUnits / (float)UnitsPerEm;

    /// <summary>The file's bytes, as the rasteriser needs them.</summary>
    internal byte[] Data => _data;

    /// <summary>True when the character map gives the codepoint a real glyph (not the missing-glyph box).</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph of a codepoint, 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        // With no ranges hi starts at -1, so the loop is skipped and the codepoint counts as
        // missing.
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            ref readonly var r = ref _ranges[mid];
            if (codepoint < r.First)
                hi = mid - 1;
            else if (codepoint > r.Last)
                lo = mid + 1;
            else
            {
                // Kind 1 wraps at 16 bits: codepoint 65 with Delta -29 gives 36, and a negative
                // sum comes back as a high index.
                var glyph = r.Kind switch
                {
                    0 => r.Delta + (codepoint - r.First),
                    1 => (codepoint + r.Delta) & 0xFFFF,
                    _ => ArrayGlyph(r, codepoint),
                };
                // A map may point past the glyphs the font declares; such an index becomes 0, so
                // HasGlyph reports the codepoint as absent.
                return (uint)glyph < (uint)GlyphCount ? glyph : 0;
            }
        }
        return 0;
    }

    /// <summary>
    /// Each array entry is two bytes, so the third codepoint of a range is read at Array + 4.
    /// ReadFormat4 has already checked that the range's last entry lies inside the file.
    /// </summary>
    private int ArrayGlyph(in CmapRange r, int codepoint)
    {
        int g = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(r.Array + 2 * (codepoint - r.First)));
        // A stored 0 means no glyph and must skip the delta, which would turn it into some other
        // glyph. Otherwise the sum wraps: stored 65530 with Delta 10 gives 4.
        return g == 0 ? 0 : (g + r.Delta) & 0xFFFF;
    }

    /// <summary>The horizontal advance of a glyph, in em units.</summary>
    public float GlyphAdvance(int glyph)
    {
        // The _hmtx test covers Empty, whose glyph 0 passes the count test but has no record to
        // read.
        if ((uint)glyph >= (uint)GlyphCount || _hmtx < 0)
            return 0f;
        // Fonts may leave out repeated trailing advances. With 3 records, glyph 7 uses record 2,
        // at _hmtx + 8; a record is four bytes with the advance in the first two.
        var record = Math.Min(glyph, _hMetricCount - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(_hmtx + 4 * record)) / (float)UnitsPerEm;
    }

    /// <summary>The advance of a codepoint's glyph (the missing glyph's when it has none), in em units.</summary>
    public float Advance(int codepoint) => GlyphAdvance(GlyphIndex(codepoint));

    public override string ToString() => Name;

    /// <summary>Reads a font file; its name is the file name without extension.</summary>
    public static FontFile Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The full path goes along only for error messages, while the font's own name loses folder
        // and extension.
        return Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, File.ReadAllBytes(path));
    }

    /// <summary>A font without glyphs, standing in for one that could not be read.</summary>
    public static FontFile Empty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // No ranges means every codepoint maps to glyph 0, and the hmtx offset of -1 makes its
        // advance 0. The metrics still give a usable line: ascender 0.8, descender -0.2.
        return new FontFile(name, [], [], 1000, 800, -200, 0, 1, -1, 1);
    }

    /// <summary>
    /// The array is kept, not copied, so the caller must not change it afterwards.
    /// </summary>
    public static FontFile FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        return Parse(name, name, data);
    }

    private static FontFile Parse(string name, string where, byte[] data)
    {
        var reader = new Reader(data, where);
        var tag = reader.U32(0, "the header");
        if (tag == Tag("ttcf"))
            throw reader.Bad("is a font collection (.ttc); only single-font files can be used");
        if (tag != 0x00010000 && tag != Tag("OTTO") && tag != Tag("true"))
            throw reader.Bad("is not a TrueType or OpenType font");
        var tableCount = reader.U16(4, "the table count");
        // Reads the directory's last four bytes only for the bounds check, so a cut-off directory
        // fails before any record is used. With 10 tables that is offset 168, ending at 172.
        reader.U32(12 + 16 * tableCount - 4, "the table directory");
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1, loca = -1, glyf = -1;
        int hmtxLength = 0, cmapLength = 0, locaLength = 0, glyfLength = 0;
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + 16 * i;
            var t = reader.U32(record, "the table directory");
            var offset = reader.U32(record + 8, "the table directory");
            var length = reader.U32(record + 12, "the table directory");
            // Comparing length with the space left after offset avoids the unsigned wrap that
            // offset + length could suffer. Passing also means both values fit the int casts
            // below.
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                throw reader.Bad($"has a '{TagName(t)}' table that lies outside its {data.Length} bytes");
            if (t == Tag("head")) head = (int)offset;
            else if (t == Tag("hhea")) hhea = (int)offset;
            else if (t == Tag("hmtx")) { hmtx = (int)offset; hmtxLength = (int)length; }
            else if (t == Tag("maxp")) maxp = (int)offset;
            else if (t == Tag("cmap")) { cmap = (int)offset; cmapLength = (int)length; }
            else if (t == Tag("loca")) { loca = (int)offset; locaLength = (int)length; }
            else if (t == Tag("glyf")) { glyf = (int)offset; glyfLength = (int)length; }
        }
        // The loca and glyf tables are not required here, because fonts tagged OTTO keep their
        // outlines elsewhere; CheckOutlines asks for them when needed.
        foreach (var (table, tableName) in new[] { (head, "head"), (hhea, "hhea"), (hmtx, "hmtx"), (maxp, "maxp"), (cmap, "cmap") })
            if (table < 0)
                throw reader.Bad($"has no '{tableName}' table");

        var unitsPerEm = reader.U16(head + 18, "the 'head' table");
        // Besides enforcing the format's range, this keeps zero out of the metric divisions.
        if (unitsPerEm is < 16 or > 16384)
            throw reader.Bad($"has an invalid units-per-em value {unitsPerEm}");
        var ascender = reader.S16(hhea + 4, "the 'hhea' table");
        var descender = reader.S16(hhea + 6, "the 'hhea' table");
        var lineGap = reader.S16(hhea + 8, "the 'hhea' table");
        var hMetricCount = reader.U16(hhea + 34, "the 'hhea' table");
        var glyphCount = reader.U16(maxp + 4, "the 'maxp' table");
        if (glyphCount == 0)
            throw reader.Bad("has no glyphs");
        // At least one record must exist, or GlyphAdvance would compute record -1. Each takes four
        // bytes, so 3 metrics need a table of 12 or more.
        if (hMetricCount == 0 || hMetricCount > glyphCount || 4 * hMetricCount > hmtxLength)
            throw reader.Bad($"has {hMetricCount} horizontal metrics for {glyphCount} glyphs in a {hmtxLength}-byte 'hmtx' table");
        // Descender is normally negative, so 800 and -200 make a line of 1000 units. Glyphs are
        // sampled at a fixed line height, which needs a positive one here.
        if (ascender - descender <= 0)
            throw reader.Bad($"has an empty line (ascender {ascender}, descender {descender})");

        if (tag != Tag("OTTO"))
            CheckOutlines(reader, reader.S16(head + 50, "the 'head' table"), glyphCount, loca, locaLength, glyf, glyfLength);
        var ranges = ReadCmap(reader, cmap, cmapLength);
        return new FontFile(name, data, ranges, unitsPerEm, ascender, descender, lineGap, glyphCount, hmtx, hMetricCount);
    }

    // The rasteriser trusts the glyph locations: each must lie inside the glyph table, in order.
    private static void CheckOutlines(Reader reader, int format, int glyphCount, int loca, int locaLength, int glyf, int glyfLength)
    {
        if (loca < 0 || glyf < 0)
            throw reader.Bad("has no glyph outlines ('loca' and 'glyf' tables)");
        if (format is not (0 or 1))
            throw reader.Bad($"has an unknown glyph location format {format}");
        var entry = format == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, since each glyph ends where the next
        // begins: 100 glyphs in the short format need 202 bytes.
        if ((glyphCount + 1) * entry > locaLength)
            throw reader.Bad($"has a 'loca' table too short for {glyphCount} glyphs");
        var previous = 0L;
        for (var g = 0; g <= glyphCount; g++)
        {
            // The short format stores half the byte offset, so 300 means byte 600. A long holds
            // the full unsigned range of the other format.
            long at = format == 0 ? 2L * reader.U16(loca + 2 * g, "the 'loca' table") : reader.U32(loca + 4 * g, "the 'loca' table");
            // Equal neighbours are allowed: they mark a glyph without an outline. The closing
            // entry may equal the table's length.
            if (at < previous || at > glyfLength)
                throw reader.Bad($"has glyph {g} outside its 'glyf' table");
            previous = at;
        }
    }

    // Prefers a full-repertoire subtable (format 12) to a BMP one (format 4), Windows before Unicode platform.
    private static CmapRange[] ReadCmap(Reader reader, int cmap, int cmapLength)
    {
        var count = reader.U16(cmap + 2, "the 'cmap' table");
        int best = -1, bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = reader.U16(record, "the 'cmap' records");
            var encoding = reader.U16(record + 2, "the 'cmap' records");
            var offset = reader.U32(record + 4, "the 'cmap' records");
            // Offsets count from the start of the cmap table. One bad record refuses the whole
            // font, even if another subtable would serve.
            if (offset >= (uint)cmapLength)
                throw reader.Bad("has a character map subtable outside the 'cmap' table");
            var sub = cmap + (int)offset;
            var format = reader.U16(sub, "a character map subtable");
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            // Lower is better, and the strict comparison keeps the first of equal ranks.
            // Unsupported subtables rank int.MaxValue, the starting value, so they are never
            // chosen.
            if (rank < bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0)
            throw reader.Bad("has no Unicode character map (format 4 or 12)");
        return reader.U16(best, "a character map subtable") == 12 ? ReadFormat12(reader, best) : ReadFormat4(reader, best);
    }

    private static CmapRange[] ReadFormat12(Reader reader, int sub)
    {
        var length = reader.U32(sub + 4, "the format 12 character map");
        var groups = reader.U32(sub + 12, "the format 12 character map");
        // The length test comes first because length - 16 is unsigned and would wrap. A length of
        // 40 leaves room for (40 - 16) / 12 = 2 groups.
        if (length < 16 || groups > (length - 16) / 12)
            throw reader.Bad($"has a format 12 character map with {groups} groups in {length} bytes");
        var ranges = new CmapRange[groups];
        var previous = -1L;
        for (var i = 0; i < groups; i++)
        {
            var g = sub + 16 + 12 * i;
            var first = reader.U32(g, "the format 12 character map");
            var last = reader.U32(g + 4, "the format 12 character map");
            var glyph = reader.U32(g + 8, "the format 12 character map");
            // Rising, separate groups keep the binary search valid; previous starts at -1 so that
            // a group may begin at codepoint 0. The upper limits make the int casts below
            // lossless.
            if (last < first || first <= previous || last > 0x10FFFF || glyph > 0xFFFF)
                throw reader.Bad($"has an invalid format 12 group {first:X}..{last:X}");
            previous = last;
            ranges[i] = new CmapRange((int)first, (int)last, 0, (int)glyph, 0);
        }
        return ranges;
    }

    private static CmapRange[] ReadFormat4(Reader reader, int sub)
    {
        var length = reader.U16(sub + 2, "the format 4 character map");
        var segments = reader.U16(sub + 6, "the format 4 character map") / 2;
        // Four parallel arrays follow a 14-byte header, with two padding bytes after the first.
        // For 3 segments and sub 100: end 114, start 122, delta 128, rangeOffset 134, so the table
        // must reach 140.
        var end = sub + 14;
        var start = end + 2 * segments + 2;
        var delta = start + 2 * segments;
        var rangeOffset = delta + 2 * segments;
        var tableEnd = Math.Min(sub + length, reader.Length);
        if (rangeOffset + 2 * segments > tableEnd)
            throw reader.Bad($"has a format 4 character map with {segments} segments in {length} bytes");
        var ranges = new List<CmapRange>(segments);
        var previous = -1;
        for (var i = 0; i < segments; i++)
        {
            int last = reader.U16(end + 2 * i, "the format 4 character map");
            int first = reader.U16(start + 2 * i, "the format 4 character map");
            int d = reader.S16(delta + 2 * i, "the format 4 character map");
            int ro = reader.U16(rangeOffset + 2 * i, "the format 4 character map");
            if (last < first || first <= previous)
                throw reader.Bad($"has an invalid format 4 segment {first:X}..{last:X}");
            previous = last;
            // The closing segment the format requires maps no character, so it is dropped before
            // its range offset is looked at.
            if (first == 0xFFFF)
                continue;
            if (ro == 0)
            {
                ranges.Add(new CmapRange(first, last, 1, d, 0));
                continue;
            }
            // The range offset counts from its own slot, not from the table's start: with
            // rangeOffset 134, segment 1 and ro 10, the array begins at 136 + 10 = 146.
            var array = rangeOffset + 2 * i + ro;
            if (array + 2 * (last - first) + 2 > reader.Length)
                throw reader.Bad($"has a format 4 segment {first:X}..{last:X} whose glyphs lie outside the file");
            ranges.Add(new CmapRange(first, last, 2, d, array));
        }
        return ranges.ToArray();
    }

    /// <summary>
    /// Packs the first character into the highest byte to match a big-endian read: "head" becomes
    /// 0x68656164. The string must have at least four characters.
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagName(uint t) =>
        new([(char)(t >> 24 & 0xFF), (char)(t >> 16 & 0xFF), (char)(t >> 8 & 0xFF), (char)(t & 0xFF)]);

    /// <summary>Bounds-checked big-endian reads that fail with the file's name and the part being read.</summary>
    private readonly struct Reader(byte[] data, string where)
    {
        public int Length => data.Length;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write throw and the
        /// compiler sees the path end there.
        /// </summary>
        public InvalidDataException Bad(string what) => new($"Font file \"{where}\" {what}.");

        /// <summary>
        /// Subtracting size from the length avoids overflow in offset + size. In a 10-byte file a
        /// 4-byte read may start at 6 at the latest; a file shorter than size fails at any offset.
        /// </summary>
        private ReadOnlySpan<byte> At(int offset, int size, string part) =>
            offset >= 0 && offset <= data.Length - size
                ? data.AsSpan(offset, size)
                : throw Bad($"is truncated: {part} ends past its {data.Length} bytes");

        public uint U32(int offset, string part) => BinaryPrimitives.ReadUInt32BigEndian(At(offset, 4, part));
        public int U16(int offset, string part) => BinaryPrimitives.ReadUInt16BigEndian(At(offset, 2, part));
        public int S16(int offset, string part) => BinaryPrimitives.ReadInt16BigEndian(At(offset, 2, part));
    }
}
