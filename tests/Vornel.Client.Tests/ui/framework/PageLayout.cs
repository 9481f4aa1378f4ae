using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// What a page shows, read from the UI tree as drawn: every visible text (the box of its laid-out glyphs), every
/// visible button and every visible picture, in draw order, on the screen's pixels. Whatever lies under a
/// full-screen cover drawn later (a popup's dimmed background, an opaque window) is out of sight and left out;
/// so is what a clipping list scrolls out of its view.
/// <para>
/// Two texts or buttons overlap when their boxes share more than <see cref="SLACK"/> pixels each way, unless one holds
/// the other (a label on its own button, a button on a card that is a button): a text over a picture or a panel is
/// what a template means, a text over another text or over a button it does not belong to is not. A window on a
/// window stack (a popup) or an info bubble hides what is under it, but nothing of a plain layer (the hub's bar, say) may lie over it. A text also
/// stays inside the panel that holds it (the nearest drawn graphic above it in the tree), and a picture is a real one,
/// not the stand-in of a missing file.
/// </para>
/// <para>
/// A popup is drawn over a dim layer (a translucent cover of the whole screen), and nothing of the page but the hub's
/// bar is drawn above that layer. A text does not break one word onto a line of its own where the line above has
/// room for it in its panel.
/// </para>
/// </summary>
public sealed class PageLayout
{
    public const float SLACK = 1.5f;

    public enum Kind
    {
        Text,
        Button,
    }

    /// <param name="Window">The window it belongs to: one on a window stack (a popup, a full-screen window), else its layer.</param>
    public sealed record Element(Kind Kind, Component Source, Rect Box, string Name, SceneObject Window, bool Stacked, int Order);

    private readonly List<Element> _elements = new();
    private readonly List<(Graphic graphic, Rect box)> _pictures = new();
    private readonly List<string> _overflows = new();
    // Opaque pictures and panels of plain layers (the hub's bar, say), which must not cover a window.
    private readonly List<(Rect box, int order, string name)> _layerPanels = new();
    // The dim layer last drawn (a translucent full-screen cover), and what of the page was drawn over it.
    private string? _dim;
    private readonly List<string> _overDim = new();
    private readonly List<(TextLabel label, Rect wider, string word)> _loneWords = new();
    private int _order;

    public IReadOnlyList<Element> Elements => _elements;

    private PageLayout() { }

    /// <summary>The page on screen now (laid out as of the last frame).</summary>
    public static PageLayout Read()
    {
        var page = new PageLayout();
        var canvases = new List<Canvas>();
        Canvas.GetDrawOrder(canvases);
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in canvases)
            if (canvas.Space == CanvasSpace.Camera && canvas.Rect is { } root)
                page.Visit(root, canvas.Camera, screen, 1f, null);
        return page;
    }

    private void Visit(Transform t, Camera? camera, Rect clip, float alpha, Graphic? panel)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.05f)
            return;
        var rt = t as RectTransform;
        if (rt != null && obj.GetComponent<RectClip>() is { Enabled: true })
            clip = Intersect(clip, rt.ScreenRect(camera));
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        // A bubble's texts sit beside its backing (the backing mirrors to point left or right), not under it.
        if (obj.GetComponent<InfoBubbleControl>() is { bubble: { } back } && back.SceneObject.GetComponent<Graphic>() is { } backing)
            panel = backing;
        if (rt != null)
        {
            if (obj.GetComponent<Graphic>() is { Enabled: true, DrawsNothing: false } graphic && graphic.Color.A * alpha > 0.05f)
            {
                var box = rt.ScreenRect(camera);
                OverDim(graphic, box, clip);
                if (graphic is TextLabel label)
                    AddText(label, camera, clip, panel, alpha);
                else
                {
                    Cover(graphic, box, alpha);
                    if (graphic.Color.A * alpha >= 0.9f && !WindowOf(graphic).stacked)
                        _layerPanels.Add((box, _order++, PathOf(t)));
                    if (Intersect(box, clip) is { Width: > 0, Height: > 0 } seen)
                        _pictures.Add((graphic, seen));
                    panel = graphic;
                }
            }
            // A press anywhere around a window (its backdrop, as wide as the screen) is no button a player reads.
            if (obj.GetComponent<Button>() is { Enabled: true } button && Intersect(rt.ScreenRect(camera), clip) is { Width: > SLACK, Height: > SLACK } hit &&
                !(hit.Width >= Screen.Width - 2 && hit.Height >= Screen.Height / 2))
                Add(Kind.Button, button, hit, PathOf(t));
        }
        for (var i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), camera, clip, alpha, panel);
    }

    private void AddText(TextLabel label, Camera? camera, Rect clip, Graphic? panel, float alpha)
    {
        if (string.IsNullOrWhiteSpace(label.ParsedText) || label.Layout.QuadCount == 0 || IsUnderLayer(label))
            return;
        var glyphs = ToScreen(label.RectTransform!, label.Layout.GlyphBounds, camera);
        if (Intersect(glyphs, clip) is not { Width: > 0, Height: > 0 } seen)
            return;
        var name = $"text \"{Shorten(label.ParsedText)}\" ({PathOf(label.Transform)})";
        Add(Kind.Text, label, seen, name);
        LoneWord(label, camera, glyphs, panel?.RectTransform?.ScreenRect(camera));
        if (panel?.RectTransform is { } holder && holder.ScreenRect(camera) is var room &&
            (glyphs.XMin < room.XMin - SLACK || glyphs.XMax > room.XMax + SLACK || glyphs.YMin < room.YMin - SLACK || glyphs.YMax > room.YMax + SLACK))
            _overflows.Add($"{name} at {Show(glyphs)} runs past its panel {PathOf(holder)} at {Show(room)}");
    }

    private void Add(Kind kind, Component source, Rect box, string name)
    {
        var (window, stacked) = WindowOf(source);
        _elements.Add(new Element(kind, source, box, name, window, stacked, _order++));
    }

    // The window on a window stack that holds it, else its layer's root.
    private static (SceneObject window, bool stacked) WindowOf(Component source)
    {
        var window = source.SceneObject;
        for (var t = source.Transform; t is not null; t = t.Parent)
        {
            window = t.SceneObject;
            // An info bubble opens over the page as a popup does, and hides what it covers.
            if (t.Parent?.SceneObject.GetComponent<WindowStack>() is not null || window.GetComponent<InfoBubbleControl>() is not null)
                return (window, true);
        }
        return (window, false);
    }

    // An outline or shadow under the top layer of a layered text: the text counts once.
    private static bool IsUnderLayer(TextLabel label)
    {
        for (var t = label.Transform; t is not null && t != label.Transform.Parent?.Parent; t = t.Parent)
            if (t.SceneObject.GetComponent<LayeredTextControl>() is { textLayers.Length: > 1 } layered && Array.IndexOf(layered.textLayers, label) >= 0)
                return !ReferenceEquals(layered.topText ?? layered.textLayers[^1], label);
        return false;
    }

    // A graphic over (nearly) the whole screen, dense enough to hide what is under it; a translucent one is a dim layer.
    private void Cover(Graphic graphic, Rect box, float alpha)
    {
        if (graphic.Color.A * alpha < 0.5f || box.Width < Screen.Width - 2 || box.Height < Screen.Height - 2)
            return;
        _elements.Clear();
        _pictures.Clear();
        _overflows.Clear();
        _layerPanels.Clear();
        _overDim.Clear();
        _loneWords.Clear();
        _dim = graphic.Color.A * alpha < 0.99f && !IsBackdrop(graphic) ? PathOf(graphic.Transform) : null;
    }

    // A full-screen picture that is a page's own backdrop, not a dim over another page.
    private static bool IsBackdrop(Graphic graphic) => graphic is Image { Sprite: not null } or RawImage;

    // Above a popup's dim layer only the popup's windows are drawn, and the hub's bar, which stays over popups.
    private void OverDim(Graphic graphic, Rect box, Rect clip)
    {
        if (_dim == null || WindowOf(graphic).stacked || Intersect(box, clip) is not { Width: > SLACK, Height: > SLACK } seen)
            return;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<HubOverlayControl>() is not null)
                return;
        var what = graphic is TextLabel label ? $"text \"{Shorten(label.ParsedText)}\" ({PathOf(graphic.Transform)})" : PathOf(graphic.Transform);
        _overDim.Add($"{what} at {Show(seen)} is drawn over the dim layer {_dim}");
    }

    /// <summary>Whatever of the page is drawn above a popup's dim layer, and every popup shown with no dim under it.</summary>
    public List<string> Undimmed()
    {
        var found = new List<string>(_overDim);
        foreach (var e in _elements)
        {
            if (!e.Stacked || e.Window.GetComponent<InfoBubbleControl>() is not null)
                continue;
            // The first element of the page left in sight before the popup: nothing dimmed it.
            if (_elements.FirstOrDefault(p => !p.Stacked && p.Order < e.Order) is { } page)
                found.Add($"the window {e.Window.Name} is drawn with no dim under it: {page.Name} at {Show(page.Box)} shows beside it");
            break;
        }
        return found;
    }

    // A line holding one word alone, where the line above it would hold that word too if the text took the room its
    // panel leaves free (inside the panel's padding, not taken by another text or button).
    private void LoneWord(TextLabel label, Camera? camera, Rect glyphs, Rect? panel)
    {
        var layout = label.Layout;
        if (layout.LineCount < 2 || layout.GlyphBounds.Width <= 0 || panel is not { } room)
            return;
        var rect = label.RectTransform!.ScreenRect(camera);
        // The panel's padding: the text's own margin, up to a small one (a narrow text in a wide panel has room).
        var margin = Math.Clamp(MathF.Min(rect.XMin - room.XMin, room.XMax - rect.XMax), 0, 16);
        var scale = glyphs.Width / layout.GlyphBounds.Width;
        for (var i = 1; i < layout.LineCount; i++)
        {
            var (above, wrapped) = layout.LineMetrics(i - 1);
            var word = layout.LineText(i).Trim();
            if (!wrapped || word.Length == 0 || !IsOneWord(word) || !BrokenBetweenWords(label.ParsedText, layout.LineText(i - 1), word))
                continue;
            var (width, _) = layout.LineMetrics(i);
            var more = (above + 0.3f * layout.FontSize + width) * scale - rect.Width;
            var (min, max) = (label.Alignment & TextAlignment.Center) != 0 ? (rect.XMin - more / 2, rect.XMax + more / 2)
                : (label.Alignment & TextAlignment.Right) != 0 ? (rect.XMin - more, rect.XMax)
                : (rect.XMin, rect.XMax + more);
            // No slack in the text's favour: a line that wrapped by a hair at the panel's edge has no room there.
            if (min >= room.XMin + margin && max <= room.XMax - margin)
                _loneWords.Add((label, Rect.FromMinMax(new Vector2(min, glyphs.YMin), new Vector2(max, glyphs.YMax)), word));
        }
    }

    /// <summary>Lines that hold one word alone where the line above has room for it.</summary>
    public List<string> LoneWords()
    {
        var found = new List<string>();
        foreach (var (label, wider, word) in _loneWords)
        {
            if (_elements.FirstOrDefault(e => e.Source == label) is not { } text)
                continue;
            // The room beside the text is free unless another text or button of its window is there.
            if (_elements.Any(e => e != text && ReferenceEquals(e.Window, text.Window) && !Holds(e, text) && !Holds(text, e) &&
                    Intersect(e.Box, wider) is { Width: > SLACK, Height: > SLACK }))
                continue;
            found.Add($"{text.Name} breaks \"{word}\" onto a line of its own, though its panel has room for it on the line above");
        }
        return found;
    }

    // Broken at a space (or, in a script written without spaces, anywhere), not inside a word too long for its line.
    private static bool BrokenBetweenWords(string text, string above, string word) =>
        word[0] >= 0x3000 || text.ReplaceLineEndings(" ").Contains(above.TrimEnd() + " " + word, StringComparison.Ordinal);

    // No space in it; in a script written without spaces, a character or two.
    private static bool IsOneWord(string word) =>
        !word.Any(char.IsWhiteSpace) && (word.Length <= 2 || !word.Any(c => c >= 0x3000));


    /// <summary>Every pair of texts and buttons that overlap, one line each.</summary>
    public List<string> Overlaps()
    {
        var found = new List<string>();
        for (var i = 0; i < _elements.Count; i++)
        for (var j = i + 1; j < _elements.Count; j++)
        {
            Element a = _elements[i], b = _elements[j];
            if (Holds(a, b) || Holds(b, a))
                continue;
            // A window opened over the page, or over the window below it, hides what it covers; nothing else may
            // be drawn over a window.
            if (b.Stacked && !ReferenceEquals(a.Window, b.Window))
                continue;
            var shared = Intersect(a.Box, b.Box);
            if (shared.Width > SLACK && shared.Height > SLACK)
                found.Add($"{b.Name} at {Show(b.Box)} is drawn over {a.Name} at {Show(a.Box)}");
        }
        foreach (var e in _elements)
            if (e.Stacked)
                foreach (var (box, order, name) in _layerPanels)
                    if (order > e.Order && Intersect(box, e.Box) is { Width: > SLACK, Height: > SLACK })
                        found.Add($"{name} at {Show(box)} covers {e.Name} at {Show(e.Box)}");
        return found;
    }

    /// <summary>Texts whose glyphs leave the panel that holds them.</summary>
    public IReadOnlyList<string> Overflows => _overflows;

    /// <summary>Pictures that show the stand-in of a missing image.</summary>
    public List<string> Placeholders()
    {
        var found = new List<string>();
        foreach (var (graphic, box) in _pictures)
        {
            var texture = graphic switch
            {
                Image { Sprite: { } s } => s.Texture,
                RawImage raw => raw.Texture as Texture2D,
                _ => null,
            };
            if (texture is { IsPlaceholder: true })
                found.Add($"{PathOf(graphic.Transform)} at {Show(box)} shows the stand-in \"{texture.Name}\"");
        }
        return found;
    }

    /// <summary>Every check; empty when the page is sound.</summary>
    public List<string> Faults() => Overlaps().Concat(Overflows).Concat(Placeholders()).Concat(Undimmed()).Concat(LoneWords()).ToList();

    // True when the element's object is the other's or above it.
    private static bool Holds(Element outer, Element inner)
    {
        for (var t = inner.Source.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, outer.Source.Transform))
                return true;
        return false;
    }

    private static Rect ToScreen(RectTransform rt, Rect local, Camera? camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = [local.Min, new(local.XMin, local.YMax), local.Max, new(local.XMax, local.YMin)];
        foreach (var c in corners)
        {
            var world = rt.TransformPoint(new Vector3(c, 0));
            var p = camera is null ? world : camera.WorldToScreenPoint(world);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : default;
    }

    // From the top left, as a player reads the screen.
    private static string Show(Rect r) => $"({r.XMin:0},{Screen.Height - r.YMax:0} {r.Width:0}x{r.Height:0})";

    private static string Shorten(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null && names.Count < 4; at = at.Parent)
            names.Add(at.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
