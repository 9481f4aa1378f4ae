/*
 * Turns parsed text into positioned, textured quads. A run first resolves the elements to glyphs
 * or sprites with size-independent em metrics, then breaks them into lines at one or more trial
 * sizes, trims what overflows, and finally turns the surviving lines into quads that are written
 * to a mesh on request. The steps share the item and line lists: a measuring pass overwrites the
 * item sizes and all lines, so overflow handling and placement must follow the pass whose result
 * they use. Queries and mesh filling read what the last run left behind. Y points up: lines are
 * laid downwards from zero and then shifted into the rect.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI.Text;

/// <summary>What a layout needs to know about its text component.</summary>
public struct TextLayoutSettings
{
    /// <summary>
    /// With no font a run produces no lines or quads and reports zero sizes.
    /// </summary>
    public FontAsset? Font;
    /// <summary>The material of runs without a font tag (null: the font's default material).</summary>
    public Material? Material;
    /// <summary>
    /// Used only when auto-size is off; a negative or non-finite value counts as 0.
    /// </summary>
    public float FontSize;
    public bool AutoSize;
    /// <summary>
    /// The smaller of the two limits is the lower bound, but at least 0.01. With a minimum of 40
    /// and a maximum of 20 both bounds become 20.
    /// </summary>
    public float FontSizeMin;
    public float FontSizeMax;
    public TextAlignment Alignment;
    public bool WordWrap;
    public TextOverflow Overflow;
    /// <summary>Extra space between lines in hundredths of the font size (0: the font's own line height).</summary>
    public float LineSpacing;
    public bool RightToLeft;
    public Rect Rect;
    /// <summary>
    /// Null falls back to the default sheet from TextDefaults.
    /// </summary>
    public SpriteSheet? Sprites;
}

/// <summary>
/// Lays a parsed text out in a rect: line breaks at blanks and inside CJK runs (a word longer than the line is cut
/// between characters), alignment, overflow, auto-size and right-to-left (lines drawn in reverse order, alignment
/// mirrored, no shaping). All glyph metrics come from the font assets in em units. Buffers are kept between runs,
/// so laying the same kind of text out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack, in rect units, for comparing summed advances with the rect, so that float rounding
    /// does not wrap or cut a line that fits exactly.
    /// </summary>
    private const float EPSILON = 0.01f;
    /// <summary>
    /// Extra advance in em that a bold glyph gets; it changes line widths and therefore where lines
    /// break.
    /// </summary>
    private const float BOLD_SPACING = 0.05f;
    /// <summary>
    /// Blank room in em around a sprite. It is part of the advance, and Emit moves the sprite right
    /// by half of it so that both sides get the same share.
    /// </summary>
    private const float SPRITE_SPACING = 0.05f;

    /// <summary>
    /// One element of the text, or one ellipsis character appended behind them. It is a struct, so
    /// a change to a copy taken from the list must be stored back.
    /// </summary>
    private struct Item
    {
        public TextElementKind Kind;
        public int Codepoint;
        public int Style;
        /// <summary>
        /// A size above 0 replaces the layout size for this item, so auto-size does not scale it;
        /// otherwise the item follows the size being measured.
        /// </summary>
        public float FixedSize;
        public bool HasGlyph;
        public FontGlyph Glyph;
        /// <summary>
        /// The font that supplied the glyph, as reported by FindGlyph; its distance-field spread is
        /// needed to take the padding off the glyph bounds.
        /// </summary>
        public FontAsset? Source;
        public Material? Material;
        public Sprite? Sprite;
        public bool SpriteTint;
        public Color? SpriteColor;
        /// <summary>Advance in em of the item's size.</summary>
        public float EmAdvance;
        public bool Space;
        public bool Cjk;
        public bool NoLineStart;
        public bool NoLineEnd;
        /// <summary>
        /// Size and Advance belong to the latest measuring pass and are stale until Measure has run
        /// for the wanted size; ellipsis items get theirs when they are added.
        /// </summary>
        public float Size;
        public float Advance;
    }

    /// <summary>
    /// A range of items plus its box. Ascender is above the baseline and Descender normally
    /// negative below it, both already scaled by size.
    /// </summary>
    private struct Line
    {
        public int Start;
        /// <summary>Exclusive; trailing blanks not included.</summary>
        public int End;
        public float Width;
        public float Ascender;
        public float Descender;
        public float Gap;
        /// <summary>
        /// Tells justified alignment which lines to stretch. The last line of a paragraph and a
        /// line cut by an ellipsis have it false.
        /// </summary>
        public bool Wrapped;
        /// <summary>
        /// Blanks inside Start to End, among which a justified line shares its spare width.
        /// AddEllipsis must lower it when it removes a blank.
        /// </summary>
        public int Spaces;
        /// <summary>
        /// Index into the item list behind the text's own elements, because the ellipsis is not
        /// part of the range Start to End.
        /// </summary>
        public int EllipsisStart;
        public int EllipsisCount;
    }

    private struct Quad
    {
        public Vector2 Min, Max, UvMin, UvMax;
        /// <summary>Own colour; its alpha is multiplied by the label's, and the label's rgb is used unless set.</summary>
        public Color Color;
        public bool OwnRgb;
        /// <summary>
        /// Index into the group list, that is, the texture and material this quad is drawn with.
        /// </summary>
        public int Group;
        public int Line;
        public int Codepoint;
    }

    private readonly List<Item> _items = new();
    private readonly List<Line> _lines = new();
    private readonly List<Quad> _quads = new();
    private readonly List<(Texture texture, Material material)> _groups = new();
    private readonly List<MeshPart> _parts = new();
    /// <summary>
    /// Number of items that come from the text. Ellipsis items are appended after this index, and
    /// measuring stops before them.
    /// </summary>
    private int _elementCount;
    private TextLayoutSettings _s;
    private ParsedText? _parsed;

    /// <summary>The size the text was laid out at (the auto-sized one when auto-size is on).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the longest line unwrapped, and height of the whole text wrapped in the rect's width.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>Height of the line boxes drawn (after overflow).</summary>
    public float RenderedHeight { get; private set; }

    /// <summary>Extent of the drawn glyphs and sprites (without the distance-field padding), in the rect's space.</summary>
    public Rect GlyphBounds { get; private set; }

    /// <summary>Lines drawn (after overflow).</summary>
    public int LineCount => _lines.Count;

    /// <summary>True when the text did not fit and the overflow mode dropped or cut some of it.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>
    /// Can be lower than the number of characters, as blanks and characters without a visible glyph
    /// get no quad.
    /// </summary>
    public int QuadCount => _quads.Count;

    /// <summary>The drawn characters of a line in reading order, for tests and tools.</summary>
    public string LineText(int line)
    {
        var l = _lines[line];
        var sb = new System.Text.StringBuilder();
        for (var i = l.Start; i < l.End; i++)
            if (_items[i].Kind != TextElementKind.LineBreak)
                sb.Append(_items[i].Kind == TextElementKind.Sprite ? "\uFFFC" : char.ConvertFromUtf32(_items[i].Codepoint));
        for (var i = l.EllipsisStart; i < l.EllipsisStart + l.EllipsisCount; i++)
            sb.Append(char.ConvertFromUtf32(_items[i].Codepoint));
        return sb.ToString();
    }

    /// <summary>A line's advance width and whether it ended by wrapping (not at a line break), for tests and tools.</summary>
    public (float width, bool wrapped) LineMetrics(int line) => (_lines[line].Width, _lines[line].Wrapped);

    /// <summary>The quad drawn for a code point's n-th occurrence (search order: lines, then reading order).</summary>
    public bool TryGetQuad(int codepoint, int occurrence, out Rect rect, out int line)
    {
        foreach (var q in _quads)
        {
            // The occurrence counts from 0 and drops only on a matching code point, because the
            // second test is skipped otherwise. For occurrence 1 the first match sees 1 > 0 and is
            // passed over, the second sees 0 and is returned.
            if (q.Codepoint != codepoint || occurrence-- > 0)
                continue;
            rect = Rect.FromMinMax(q.Min, q.Max);
            line = q.Line;
            return true;
        }
        rect = default;
        line = -1;
        return false;
    }

    /// <summary>The texture and material of every quad, in order; one entry per distinct pair.</summary>
    public IReadOnlyList<(Texture texture, Material material)> Groups => _groups;

    /// <summary>Lays <paramref name="parsed"/> out; the results stay until the next run.</summary>
    public void Run(ParsedText parsed, in TextLayoutSettings settings)
    {
        // Stored first because the helpers read the settings from the field rather than from
        // parameters.
        _s = settings;
        _parsed = parsed;
        _lines.Clear();
        _quads.Clear();
        _groups.Clear();
        Overflowed = false;
        var font = settings.Font;
        var rect = settings.Rect;
        if (font is null)
        {
            // All results are set here too, so nothing from an earlier run stays visible.
            FontSize = settings.FontSize;
            PreferredSize = Vector2.Zero;
            RenderedHeight = 0;
            GlyphBounds = default;
            return;
        }
        // Metrics are kept in em, so one lookup serves all the measuring passes of the size
        // search.
        Resolve(parsed, font);

        float size;
        if (settings.AutoSize)
        {
            var min = MathF.Max(0.01f, MathF.Min(Finite(settings.FontSizeMin), Finite(settings.FontSizeMax)));
            var max = MathF.Max(min, Finite(settings.FontSizeMax));
            size = ChooseSize(min, max, rect);
        }
        else
        {
            size = MathF.Max(0f, Finite(settings.FontSize));
        }
        FontSize = size;

        // This pass is only for the unwrapped width. It has to come before the wrapped one, whose
        // lines must remain in the list for ApplyOverflow and Place.
        Measure(size, float.PositiveInfinity, false);
        var unwrapped = 0f;
        foreach (var l in _lines)
            unwrapped = MathF.Max(unwrapped, l.Width);
        var wrappedHeight = Measure(size, rect.Width, settings.WordWrap);
        PreferredSize = new Vector2(unwrapped, wrappedHeight);
        ApplyOverflow(rect);
        // Read after ApplyOverflow, so dropped lines do not count, whereas PreferredSize still
        // includes them.
        RenderedHeight = LinesHeight(_lines.Count);
        Place(size, rect);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    // Looks every element's glyph or sprite up once per run; sizes are applied per measuring pass.
    private void Resolve(ParsedText parsed, FontAsset font)
    {
        _items.Clear();
        var elements = parsed.elements;
        var styles = parsed.styles;
        // Must run before the FindGlyph calls below, so that they find glyphs already requested as
        // a batch.
        Prefetch(elements, font);
        var baseMaterial = _s.Material ?? font.DefaultMaterial;
        var sheet = _s.Sprites ?? TextDefaults.DefaultSpriteSheet;
        // Styles repeat across elements: resolve each style's font and material once.
        FontAsset? lastFont = null;
        Material? lastMaterial = null;
        // No element has style index -1, so the first one always resolves its font and material;
        // the loop relies on that when it uses lastFont.
        var lastStyle = -1;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var style = styles[e.Style];
            if (e.Style != lastStyle)
            {
                lastStyle = e.Style;
                // An unknown font name falls back to the component's font instead of leaving the
                // run undrawn.
                lastFont = style.FontName is null ? font : TextFonts.Find(style.FontName, font) ?? font;
                var m = style.MaterialName is { } mn ? FontMaterialPresets.Find(lastFont, mn)?.Material : null;
                // The component's material applies only to runs in the component's font; a run in
                // another font uses that font's default material unless a preset is found.
                m ??= ReferenceEquals(lastFont, font) ? baseMaterial : lastFont.DefaultMaterial.Material;
                lastMaterial = style.Bold ? FontMaterialPresets.Bold(m) : m;
            }
            var item = new Item
            {
                Kind = e.Kind,
                Codepoint = e.Codepoint,
                Style = e.Style,
                FixedSize = style.Size,
                Material = lastMaterial,
            };
            switch (e.Kind)
            {
                case TextElementKind.Character:
                    var cp = e.Codepoint;
                    // Blanks are places to break and are trimmed at line ends. The zero-width
                    // space counts as one, so it allows a break without taking any width.
                    item.Space = cp is ' ' or '\t' or 0x3000 or 0x200B;
                    item.Cjk = IsCjk(cp);
                    item.NoLineStart = NoLineStart(cp);
                    item.NoLineEnd = NoLineEnd(cp);
                    // These invisible code points skip the glyph lookup, so they have no advance
                    // and draw nothing, not even a missing-glyph box.
                    if (cp is 0x200B or 0x200D or 0xFE0F or 0xFEFF)
                        break;
                    if (lastFont!.FindGlyph(cp, out var glyph, out var source))
                    {
                        item.HasGlyph = true;
                        item.Glyph = glyph;
                        item.Source = source;
                        item.EmAdvance = glyph.Advance + (style.Bold ? BOLD_SPACING : 0f);
                        // A tab is four spaces wide whatever its own glyph says: with a space of
                        // 0.25 em it advances 1 em. It is not aligned to tab stops.
                        if (cp == '\t')
                            item.EmAdvance = SpaceAdvance(lastFont) * 4;
                    }
                    else if (item.Space)
                    {
                        // A blank keeps its room even if the font has no glyph for it. Other
                        // characters without a glyph keep an advance of 0 and are not drawn.
                        item.EmAdvance = cp == '\t' ? SpaceAdvance(lastFont) * 4 : SpaceAdvance(lastFont);
                    }
                    break;
                case TextElementKind.Sprite:
                    var sprite = e.SpriteName is { } name ? TextSprites.Find(sheet, name) : TextSprites.Find(sheet, e.SpriteIndex);
                    // Sprites with an empty rect are ignored, which also protects the division by
                    // the height below.
                    if (sprite is { Rect: { Width: > 0, Height: > 0 } r })
                    {
                        item.Sprite = sprite;
                        item.SpriteTint = e.SpriteTint;
                        item.SpriteColor = e.SpriteColor;
                        // A sprite is scaled to the font's ascender-to-descender height and keeps
                        // its proportions. With 0.9 and -0.3 the height is 1.2 em, so a 32 by 16
                        // sprite advances 1.2 * 32 / 16 + 0.05 = 2.45 em.
                        item.EmAdvance = SpriteEmHeight(font) * r.Width / r.Height + SPRITE_SPACING;
                    }
                    break;
            }
            // Unresolved elements are added as well, so item indices match element indices.
            _items.Add(item);
        }
        _elementCount = _items.Count;
    }

    /// <summary>
    /// Scratch list for Prefetch: the code points that the fonts asked so far could not supply.
    /// </summary>
    private readonly List<int> _pending = new();

    // Glyphs new to a font are rasterised in one call per font rather than one per character.
    private void Prefetch(List<TextElement> elements, FontAsset font)
    {
        _pending.Clear();
        foreach (var e in elements)
            if (e.Kind == TextElementKind.Character && e.Codepoint > ' ')
                _pending.Add(e.Codepoint);
        if (_pending.Count == 0)
            return;
        Request(font);
        // Fallbacks are asked only for what is still missing, first the font's own and then the
        // global ones, and the search ends as soon as nothing is left.
        for (var i = 0; i < font.Fallbacks.Count && _pending.Count > 0; i++)
            Request(font.Fallbacks[i]);
        var global = TextDefaults.GlobalFallbacks;
        for (var i = 0; i < global.Count && _pending.Count > 0; i++)
            if (global[i] is { } f)
                Request(f);

        void Request(FontAsset f)
        {
            // The span looks straight into the list's storage, so the list must not change size
            // during this call; it is shortened only afterwards.
            f.RequestGlyphs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending));
            // Compacts in place: the write index never passes the read index, so no unread entry
            // is overwritten.
            var kept = 0;
            for (var k = 0; k < _pending.Count; k++)
                if (!f.HasGlyph(_pending[k]))
                    _pending[kept++] = _pending[k];
            _pending.RemoveRange(kept, _pending.Count - kept);
        }
    }

    /// <summary>
    /// Falls back to a quarter em when the font has no space glyph or one without an advance.
    /// </summary>
    private static float SpaceAdvance(FontAsset font) =>
        font.FindGlyph(' ', out var g, out _) && g.Advance > 0 ? g.Advance : 0.25f;

    /// <summary>
    /// Subtracting the negative descender adds the part below the baseline. The floor of 0.1 em
    /// keeps sprites from getting a zero or negative height.
    /// </summary>
    private static float SpriteEmHeight(FontAsset font) => MathF.Max(0.1f, font.Ascender - font.Descender);

    /// <summary>
    /// Bisects for the largest size that fits, assuming that a size below a fitting one fits too.
    /// The lines left by the trials are not the final ones, so Run measures again afterwards.
    /// </summary>
    private float ChooseSize(float min, float max, Rect rect)
    {
        if (Fits(max, rect))
            return max;
        // The minimum is returned although it does not fit; the overflow mode then decides what
        // happens to the excess.
        if (!Fits(min, rect))
            return min;
        float lo = min, hi = max;
        // lo always fits and hi never does. Each round halves the gap: from 18 to 72 it takes 13
        // rounds to get from 54 down to about 0.007. The limit of 14 bounds the cost for wide
        // ranges.
        for (var k = 0; k < 14 && hi - lo > 0.01f; k++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(mid, rect))
                lo = mid;
            else
                hi = mid;
        }
        // Whole hundredths, so the size read back is a stable number.
        var chosen = MathF.Floor(lo * 100f) / 100f;
        // Rounding down can fall below the minimum: a lo of 10.005 becomes 10.00, so a minimum of
        // 10.005 is restored here.
        return chosen < min ? min : chosen;
    }

    private bool Fits(float size, Rect rect)
    {
        var height = Measure(size, rect.Width, _s.WordWrap);
        if (height > rect.Height + EPSILON)
            return false;
        // The width needs its own check, because without wrapping lines can be any length, and
        // even with it a single character may be wider than the rect.
        foreach (var l in _lines)
            if (l.Width > rect.Width + EPSILON)
                return false;
        return true;
    }

    /// <summary>Breaks the items into lines at <paramref name="size"/>; returns the height of all line boxes.</summary>
    private float Measure(float size, float width, bool wrap)
    {
        _lines.Clear();
        // Set before any line is added or summed, since Spacing and the rebalancing in
        // EndParagraph read it.
        _measureSize = size;
        var items = _items;
        for (var i = 0; i < _elementCount; i++)
        {
            var it = items[i];
            it.Size = it.FixedSize > 0 ? it.FixedSize : size;
            it.Advance = it.EmAdvance * it.Size;
            items[i] = it;
        }
        var n = _elementCount;
        var lineStart = 0;
        var x = 0f;
        // The latest place to break: breakEnd is where the line would end, breakNext where the
        // next one would start. A blank at 5 gives 5 and 6, so the blank vanishes; a break before
        // a CJK character at 5 gives 5 and 5. -1 means none yet.
        int breakEnd = -1, breakNext = -1;
        var idx = 0;
        while (idx < n)
        {
            var it = items[idx];
            if (it.Kind == TextElementKind.LineBreak)
            {
                // The line break is left out of the line, but its size gives an empty line its
                // height.
                EndParagraph(lineStart, idx, it.Size, width, wrap);
                idx++;
                lineStart = idx;
                x = 0;
                breakEnd = breakNext = -1;
                continue;
            }
            // A break at the very start would make an empty line, and CanBreakBefore also needs an
            // earlier item on the same line.
            if (wrap && idx > lineStart)
            {
                if (it.Space)
                {
                    breakEnd = idx;
                    breakNext = idx + 1;
                }
                else if (CanBreakBefore(idx))
                {
                    breakEnd = idx;
                    breakNext = idx;
                }
            }
            // Blanks never cause a wrap; they may hang over the edge and are trimmed later.
            // Requiring an item before this one puts a character wider than the line on a line of
            // its own instead of looping forever.
            if (wrap && !it.Space && idx > lineStart && x + it.Advance > width + EPSILON)
            {
                int end, next;
                if (breakEnd > lineStart)
                {
                    end = breakEnd;
                    next = breakNext;
                }
                else
                {
                    end = next = idx;
                }
                // Skips the rest of a run of blanks so that the wrapped line does not start with
                // one.
                while (next < n && items[next].Space)
                    next++;
                AddLine(lineStart, end, true, size);
                // Goes back to the break and scans the moved items again. With characters 1 wide
                // and a width of 5, "aaa bbb" overflows at the second b (index 5); the line ends
                // at 3 and scanning resumes at 4.
                lineStart = idx = next;
                x = 0;
                breakEnd = breakNext = -1;
                continue;
            }
            x += it.Advance;
            idx++;
        }
        // Empty text gets no line at all, while text ending in a line break gets an empty last
        // line: "a" plus a break makes two lines.
        if (n > 0 && (lineStart < n || items[n - 1].Kind == TextElementKind.LineBreak))
            EndParagraph(lineStart, n, n > 0 ? items[n - 1].Size : size, width, wrap);
        return LinesHeight(_lines.Count);
    }

    // The last line of a wrapped paragraph: one word alone there takes the last word of the line above along (a
    // character at a time in a script without spaces, until it is no lone unit), when it fits and the line above
    // keeps a word of its own.
    private void EndParagraph(int start, int end, float emptySize, float width, bool wrap)
    {
        // Only a wrapped line can give up items, so a word is never pulled out of the previous
        // paragraph. With characters 1 wide and a width of 5, "aa bb c" first breaks into "aa bb"
        // and "c"; "bb" then moves down, giving "aa" and "bb c".
        while (wrap && _lines.Count > 0 && _lines[^1] is { Wrapped: true } above && IsOneUnit(start, end))
        {
            var at = -1;
            var next = -1;
            // Searches backwards for the last break in the line above, so the smallest possible
            // piece moves.
            for (var i = above.End - 1; i > above.Start && at < 0; i--)
            {
                if (_items[i].Space)
                    (at, next) = (i, i + 1);
                else if (CanBreakBefore(i))
                    (at, next) = (i, i);
            }
            // Blanks before the break do not count as content; without this the line above could
            // be left with nothing but blanks.
            var kept = at;
            while (kept > above.Start && _items[kept - 1].Space)
                kept--;
            if (kept <= above.Start || WidthOf(next, end) > width + EPSILON)
                break;
            _lines.RemoveAt(_lines.Count - 1);
            // The shortened line is still a wrapped one, so justified alignment keeps stretching
            // it.
            AddLine(above.Start, at, true, _measureSize);
            start = next;
        }
        AddLine(start, end, false, emptySize);
    }

    // A run with no place to break in it (a word), or a character or two of a script written without spaces, blanks
    // around it aside.
    private bool IsOneUnit(int start, int end)
    {
        while (start < end && _items[start].Space)
            start++;
        while (end > start && _items[end - 1].Space)
            end--;
        // An empty or blank last line pulls nothing down.
        if (end <= start)
            return false;
        if (end - start <= 2 && _items[start].Cjk)
            return true;
        for (var i = start + 1; i < end; i++)
            if (_items[i].Space || CanBreakBefore(i))
                return false;
        return true;
    }

    /// <summary>
    /// Ignores trailing blanks just as AddLine does, so the fit test agrees with the width the line
    /// will get. Needs the advances of the current measuring pass.
    /// </summary>
    private float WidthOf(int start, int end)
    {
        while (end > start && _items[end - 1].Space)
            end--;
        var w = 0f;
        for (var i = start; i < end; i++)
            w += _items[i].Advance;
        return w;
    }

    /// <summary>
    /// Handles breaks without a blank; i must be at least 1. Next to a blank it returns false,
    /// because callers treat the blank itself as the break. One CJK neighbour is enough, so a break
    /// between a Latin letter and a kanji is allowed unless the punctuation rules forbid it.
    /// </summary>
    private bool CanBreakBefore(int i)
    {
        var a = _items[i - 1];
        var b = _items[i];
        if (b.Space || a.Space)
            return false;
        if (!(a.Cjk || b.Cjk))
            return false;
        return !b.NoLineStart && !a.NoLineEnd;
    }

    /// <summary>
    /// Trims trailing blanks, then adds up the width and takes the tallest extents among the items.
    /// emptySize is used only if no item remains, so that blank lines keep a height.
    /// </summary>
    private void AddLine(int start, int end, bool wrapped, float emptySize)
    {
        var font = _s.Font!;
        while (end > start && _items[end - 1].Space)
            end--;
        // The ellipsis range starts out empty; AddEllipsis replaces it for a line that is cut.
        var line = new Line { Start = start, End = end, Wrapped = wrapped, EllipsisStart = _elementCount };
        var asc = 0f;
        var desc = 0f;
        var gap = 0f;
        var any = false;
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var it = _items[i];
            w += it.Advance;
            if (it.Space)
                line.Spaces++;
            Grow(it.Size);
        }
        if (!any)
            Grow(emptySize);
        line.Width = w;
        line.Ascender = asc;
        line.Descender = desc;
        line.Gap = gap;
        _lines.Add(line);

        // Uses the component font's metrics for all items, sprites and other fonts included, so a
        // fallback glyph does not change the line height.
        void Grow(float s)
        {
            any = true;
            asc = MathF.Max(asc, font.Ascender * s);
            desc = MathF.Min(desc, font.Descender * s);
            // The gap is what the font's line height adds to its extents: 1.3 - (0.9 + 0.3) = 0.1
            // em, or 2 units at size 20. It is never below 0.
            gap = MathF.Max(gap, (font.LineHeight - (font.Ascender - font.Descender)) * s);
        }
    }

    /// <summary>
    /// Scales with the size being measured, not with sizes set by tags: a LineSpacing of 10 at size
    /// 20 adds 2 units.
    /// </summary>
    private float Spacing => Finite(_s.LineSpacing) * 0.01f * _measureSize;

    private float _measureSize;

    // From the first line's top to the last line's bottom.
    private float LinesHeight(int count)
    {
        if (count == 0)
            return 0f;
        var h = _lines[0].Ascender;
        for (var i = 1; i < count; i++)
            h += -_lines[i - 1].Descender + _lines[i - 1].Gap + Spacing + _lines[i].Ascender;
        return h - _lines[count - 1].Descender;
    }

    private void ApplyOverflow(Rect rect)
    {
        var mode = _s.Overflow;
        if (mode == TextOverflow.Overflow || _lines.Count == 0)
            return;
        var keep = _lines.Count;
        // Drops lines from the bottom until the rest fits. The first line always stays, even if it
        // is too tall by itself.
        while (keep > 1 && LinesHeight(keep) > rect.Height + EPSILON)
            keep--;
        var dropped = keep < _lines.Count;
        if (dropped)
        {
            _lines.RemoveRange(keep, _lines.Count - keep);
            Overflowed = true;
        }
        if (mode != TextOverflow.Ellipsis)
            return;
        for (var li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            // After lines were dropped the last remaining one gets an ellipsis even if its width
            // fits, to show that text is missing. Other lines are cut only for being too wide.
            var cut = (dropped && li == _lines.Count - 1) || l.Width > rect.Width + EPSILON;
            if (!cut)
                continue;
            Overflowed = true;
            AddEllipsis(ref l, rect.Width);
            _lines[li] = l;
        }
    }

    private void AddEllipsis(ref Line l, float width)
    {
        var font = _s.Font!;
        // The ellipsis looks like the last item of the line before cutting; an empty line uses the
        // first style and the layout size.
        var style = l.End > l.Start ? _items[l.End - 1].Style : 0;
        var size = l.End > l.Start ? _items[l.End - 1].Size : FontSize;
        var material = l.End > l.Start ? _items[l.End - 1].Material : _s.Material ?? font.DefaultMaterial;
        l.EllipsisStart = _items.Count;
        if (font.FindGlyph(0x2026, out var g, out var src))
        {
            AddExtra(0x2026, g, src, style, size, material);
        }
        else if (font.FindGlyph('.', out g, out src))
        {
            // Three full stops stand in for a missing ellipsis character. If the font has neither,
            // the line is only cut.
            for (var k = 0; k < 3; k++)
                AddExtra('.', g, src, style, size, material);
        }
        l.EllipsisCount = _items.Count - l.EllipsisStart;
        var ellipsis = 0f;
        for (var i = l.EllipsisStart; i < _items.Count; i++)
            ellipsis += _items[i].Advance;
        var w = l.Width;
        // Removes items from the end until the ellipsis fits. Twelve characters 1 wide plus an
        // ellipsis of 1 in a width of 10 lose three. If the ellipsis alone is too wide, it remains
        // by itself.
        while (l.End > l.Start && w + ellipsis > width + EPSILON)
        {
            w -= _items[l.End - 1].Advance;
            if (_items[l.End - 1].Space)
                l.Spaces--;
            l.End--;
        }
        // Blanks just before the ellipsis go too, so it joins the last visible character.
        while (l.End > l.Start && _items[l.End - 1].Space)
        {
            w -= _items[l.End - 1].Advance;
            l.Spaces--;
            l.End--;
        }
        l.Width = w + ellipsis;
        // Keeps justified alignment from stretching a line that was cut.
        l.Wrapped = false;
    }

    /// <summary>
    /// Size and advance are filled in here because measuring is over and would not cover items
    /// behind the text's own.
    /// </summary>
    private void AddExtra(int cp, FontGlyph g, FontAsset src, int style, float size, Material? material) =>
        _items.Add(new Item
        {
            Kind = TextElementKind.Character, Codepoint = cp, Style = style, HasGlyph = true, Glyph = g, Source = src,
            Material = material, EmAdvance = g.Advance, Size = size, Advance = g.Advance * size,
        });

    private void Place(float size, Rect rect)
    {
        var rtl = _s.RightToLeft;
        var alignment = rtl ? _s.Alignment.Mirrored() : _s.Alignment;
        var horizontal = alignment.Horizontal();
        var vertical = alignment.Vertical();
        var styles = _parsed!.styles;
        // Baselines run downwards from a first line top at 0, using the same terms as LinesHeight.
        // With ascender 18, descender -6, gap 2 and no spacing they lie at -18 and -18 - 6 - 2 -
        // 18 = -44.
        var baseline = 0f;
        var bounds = new BoundsBuilder();
        for (var li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            baseline = li == 0 ? -l.Ascender
                : baseline + _lines[li - 1].Descender - _lines[li - 1].Gap - Spacing - l.Ascender;
            var extraPerSpace = 0f;
            float x;
            switch (horizontal)
            {
                case TextAlignment.Center:
                    x = rect.Center.X - l.Width * 0.5f;
                    break;
                case TextAlignment.Right:
                    x = rect.XMax - l.Width;
                    break;
                // Lines that did not wrap, or that have no blank to widen, fall through to the
                // default and start at the left edge.
                case TextAlignment.Justified when l.Wrapped && l.Spaces > 0:
                    x = rect.XMin;
                    // A line of 88 in a width of 100 with 3 blanks widens each by 4. The lower
                    // limit of 0 keeps an overlong line from being squeezed.
                    extraPerSpace = MathF.Max(0f, rect.Width - l.Width) / l.Spaces;
                    break;
                default:
                    x = rect.XMin;
                    break;
            }
            var lineWidth = l.Width + extraPerSpace * l.Spaces;
            // Right to left: the pen starts at the line's right end and walks left in reading order.
            var pen = rtl ? x + lineWidth : x;
            // The first pass draws the line's own items, the second its ellipsis, which lies
            // elsewhere in the item list; the pen carries on between them.
            for (var pass = 0; pass < 2; pass++)
            {
                int from = pass == 0 ? l.Start : l.EllipsisStart, to = pass == 0 ? l.End : l.EllipsisStart + l.EllipsisCount;
                for (var i = from; i < to; i++)
                {
                    var it = _items[i];
                    var adv = it.Advance + (it.Space ? extraPerSpace : 0f);
                    // Glyphs are drawn to the right of the pen, so right to left it must move
                    // before drawing, and left to right after.
                    if (rtl)
                        pen -= adv;
                    // The style's vertical offset moves only the drawn item; line heights and
                    // spacing do not take it into account.
                    Emit(it, pen, baseline + styles[it.Style].VerticalOffset, li, styles[it.Style], ref bounds);
                    if (!rtl)
                        pen += adv;
                }
            }
        }

        // Vertical placement: everything above was laid with the first line's top at y = 0.
        var total = LinesHeight(_lines.Count);
        float shift;
        switch (vertical)
        {
            case TextAlignment.Bottom:
                shift = rect.YMin + total;
                break;
            case TextAlignment.Middle:
                shift = rect.Center.Y + total * 0.5f;
                break;
            case TextAlignment.Baseline:
                // Puts the first line's baseline on the rect's centre: that baseline lies at minus
                // the ascender, which this cancels.
                shift = _lines.Count > 0 ? rect.Center.Y + _lines[0].Ascender : rect.Center.Y;
                break;
            // Centres the visible glyphs instead of the line boxes, which is why the shift can be
            // computed only after all items are emitted. With nothing visible the next case
            // centres the line boxes.
            case TextAlignment.Midline when bounds.Any:
                shift = rect.Center.Y - (bounds.Min.Y + bounds.Max.Y) * 0.5f;
                break;
            case TextAlignment.Midline:
                shift = rect.Center.Y + total * 0.5f;
                break;
            default:
                shift = rect.YMax;
                break;
        }
        var offset = new Vector2(0, shift);
        for (var i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            q.Min += offset;
            q.Max += offset;
            _quads[i] = q;
        }
        // If nothing is visible the bounds are an empty rect at the centre of the layout rect.
        GlyphBounds = bounds.Any ? Rect.FromMinMax(bounds.Min + offset, bounds.Max + offset) : new Rect(rect.Center.X, rect.Center.Y, 0, 0);
    }

    private struct BoundsBuilder
    {
        public bool Any;
        public Vector2 Min, Max;

        public void Add(Vector2 min, Vector2 max)
        {
            // Taking the padding off a small glyph can turn its box inside out; such a box must
            // not distort the bounds.
            if (max.X < min.X || max.Y < min.Y)
                return;
            Min = Any ? Vector2.Min(Min, min) : min;
            Max = Any ? Vector2.Max(Max, max) : max;
            Any = true;
        }
    }

    /// <summary>
    /// Adds at most one quad for an item. Whatever is skipped here still takes its room, because
    /// Place moves the pen by the advance regardless.
    /// </summary>
    private void Emit(in Item it, float pen, float baseline, int line, in TextStyle style, ref BoundsBuilder bounds)
    {
        // Colours are kept apart from the label's, so a colour change alone does not lay the text out again.
        var ownRgb = style.HasColor;
        var color = style.HasColor ? style.Color : Color.White;
        if (it.Sprite is { } sprite)
        {
            var font = _s.Font!;
            var h = SpriteEmHeight(font) * it.Size;
            var w = h * sprite.Rect.Width / sprite.Rect.Height;
            // The sprite's lower edge sits on the descender, so it spans the same height that
            // Resolve used for its advance.
            var min = new Vector2(pen + SPRITE_SPACING * it.Size * 0.5f, baseline + font.Descender * it.Size);
            var max = min + new Vector2(w, h);
            // A colour set on the sprite wins. Otherwise an untinted sprite is drawn in plain
            // white, and a tinted one takes the style's colour or, without one, the label's.
            if (it.SpriteColor is { } sc)
            {
                color = sc;
                ownRgb = true;
            }
            else if (!it.SpriteTint)
            {
                color = Color.White;
                ownRgb = true;
            }
            var t = sprite.Texture;
            var r = sprite.Rect;
            // Texture coordinates are the sprite's pixel rect divided by the texture size.
            AddQuad(min, max, new Vector2(r.XMin / t.Width, r.YMin / t.Height), new Vector2(r.XMax / t.Width, r.YMax / t.Height),
                color, ownRgb, t, UiDefaults.Material, line, it.Codepoint);
            bounds.Add(min, max);
            return;
        }
        if (!it.HasGlyph || it.Glyph.Width <= 0 || it.Glyph.Height <= 0 || it.Space)
            return;
        var g = it.Glyph;
        var s = it.Size;
        // OffsetY is the glyph's top above the baseline. With OffsetY 0.7 and Height 0.8 at size
        // 20 the quad reaches from 2 below the baseline to 14 above it.
        var qMin = new Vector2(pen + g.OffsetX * s, baseline + (g.OffsetY - g.Height) * s);
        var qMax = new Vector2(pen + (g.OffsetX + g.Width) * s, baseline + g.OffsetY * s);
        AddQuad(qMin, qMax, g.Uv.Min, g.Uv.Max, color, ownRgb, g.Page, it.Material ?? _s.Font!.DefaultMaterial.Material, line, it.Codepoint);
        // The quad includes the distance-field padding, so the bounds are shrunk by it on all
        // sides.
        var pad = (it.Source ?? _s.Font!).SdfSpread * s;
        bounds.Add(qMin + new Vector2(pad), qMax - new Vector2(pad));
    }

    private void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, bool ownRgb, Texture texture,
        Material material, int line, int codepoint)
    {
        var group = -1;
        for (var i = 0; i < _groups.Count; i++)
        {
            // Groups are matched by object identity, so two equal but separate materials end up in
            // different mesh parts.
            if (ReferenceEquals(_groups[i].texture, texture) && ReferenceEquals(_groups[i].material, material))
            {
                group = i;
                break;
            }
        }
        if (group < 0)
        {
            group = _groups.Count;
            _groups.Add((texture, material));
        }
        _quads.Add(new Quad { Min = min, Max = max, UvMin = uvMin, UvMax = uvMax, Color = color, OwnRgb = ownRgb, Group = group, Line = line, Codepoint = codepoint });
    }

    /// <summary>
    /// Writes the quads into <paramref name="mesh"/> grouped by texture and material, one part per group.
    /// </summary>
    public void Fill(UiMesh mesh, List<MeshPart> parts, Color labelColor)
    {
        parts.Clear();
        for (var gi = 0; gi < _groups.Count; gi++)
        {
            // Vertices are counted from what the mesh already holds, so filling also works on a
            // mesh that is not empty.
            var start = mesh.VertexCount;
            foreach (var q in _quads)
            {
                // Quads of different groups can alternate in the text; one scan per group makes
                // each part a contiguous vertex range, in the order of Groups.
                if (q.Group != gi)
                    continue;
                // The label's colour is applied only now, so recolouring needs another Fill but no
                // new Run. Alphas multiply: 0.5 on the quad and 0.5 on the label give 0.25.
                var c = q.OwnRgb ? q.Color : new Color(labelColor.R, labelColor.G, labelColor.B, q.Color.A);
                c = c with { A = c.A * labelColor.A };
                mesh.AddRect(q.Min, q.Max, q.UvMin, q.UvMax, c.ToColor32());
            }
            parts.Add(new MeshPart(start, mesh.VertexCount - start, _groups[gi].texture, _groups[gi].material));
        }
    }

    /// <summary>
    /// Also covers Hangul and the full-width forms, so lines may break between those characters as
    /// well.
    /// </summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x303F or >= 0x3040 and <= 0x30FF
            or >= 0x3100 and <= 0x31FF or >= 0x3200 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    // Closing punctuation and small kana never start a line; opening brackets never end one.
    private const string NO_LINE_START = "、。，．！？）」』】〕〉》・ー：；,.!?)]}々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…";
    /// <summary>
    /// The Latin signs in these lists matter only beside a CJK character, since CanBreakBefore has
    /// already refused other pairs.
    /// </summary>
    private const string NO_LINE_END = "（「『【〔〈《([{";

    /// <summary>
    /// The range check comes before the cast, which would cut off the high bits: 0x2002C would turn
    /// into 0x002C, a comma.
    /// </summary>
    private static bool NoLineStart(int cp) => cp < 0x10000 && NO_LINE_START.Contains((char)cp);
    private static bool NoLineEnd(int cp) => cp < 0x10000 && NO_LINE_END.Contains((char)cp);
}
