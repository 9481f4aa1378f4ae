/*
 * Measures what scrolling a list of a thousand text rows costs, in controls cloned and in bytes
 * allocated. ThousandRows builds a ListRig whose template is TextRowItem. One test moves the
 * content directly and counts controls, while the other drives the mouse through Fling and
 * measures allocations after a warm-up. The row template and the font are kept in static fields,
 * so they are created on first use and then shared.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Shared;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>A row that shows its data, a precomputed text, in a label.</summary>
public class TextRowItem : RowItem
{
    public TextLabel? label;

    protected override void OnUpdateUI()
    {
        // The base call keeps the redraw counter going.
        base.OnUpdateUI();
        // Data that is not a string, or is null, shows as empty text, so a reused row never keeps
        // the text of its previous item.
        if (label != null)
            label.Text = data as string ?? "";
    }
}

[Collection(GlobalState.Name)]
public class ListViewScrollingTests
{
    private const int ROWS = 1000;

    private static ListRig ThousandRows()
    {
        // Rows are 40 apart (36 + 4) in a window of 400, so 10 or 11 of them are in view,
        // depending on the position.
        var rig = new ListRig(ListView.ScrollDirection.Vertical, new Vector2(380, 36), new Vector2(0, 4), 1,
            l => l.itemTemplate = Control.TemplateOf<TextRowItem>(RegisterTextRow()));
        rig.Fill(ROWS);
        return rig;
    }

    /// <summary>
    /// The template's path is fixed, so it is registered once and kept for later rigs.
    /// </summary>
    private static Template? _textRow;

    private static Template RegisterTextRow() => _textRow ??= Templates.Register("UI/Tests/TextRow.prefab", root =>
    {
        root.AddComponent<InputOnlyGraphic>();
        var labelObj = new SceneObject("label", root.Transform, rectTransform: true);
        var rt = labelObj.RectTransform!;
        // The label is stretched over the whole row: anchors at opposite corners and no extra
        // size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var label = labelObj.AddComponent<TextLabel>();
        label.FontSize = 22;
        var row = root.AddComponent<TextRowItem>();
        row.label = label;
    }, rectRoot: true);

    [Fact]
    public void Scrolling_a_thousand_rows_and_back_never_holds_more_controls_than_the_largest_visible_set()
    {
        using var r = ThousandRows();
        // Taken after the fill but before the first frame. Rows get a control only when they come
        // into view, so the difference at the end counts every clone.
        var allocated = Control.CURRENT_ALLOC_ID;
        r.Step();
        var maxVisible = r.list.visibleItems;
        // The content is 1000 x 40 + 4 = 40004 high, so the last position is 39604. With 240 steps
        // a pass moves about 165 units, or four rows, per frame.
        var bottom = r.content.SizeDelta.Y - ListRig.H;
        var passes = new[] { (0f, bottom), (bottom, 0f) };
        foreach (var (from, to) in passes)
        {
            for (var k = 0; k <= 240; k++)
            {
                r.content.AnchoredPosition = new Vector2(0, from + (to - from) * k / 240f);
                r.Step();
                maxVisible = Math.Max(maxVisible, r.list.visibleItems);
                Assert.True(r.Controls <= maxVisible, $"{r.Controls} controls for at most {maxVisible} visible");
            }
        }
        Assert.Equal(0, r.list.FirstVisibleIndex);
        // Every clone was made while no off-window control could be moved: as many as the largest visible set.
        Assert.Equal(maxVisible, Control.CURRENT_ALLOC_ID - allocated);
        // No control may be left waiting in the pool: the type either has no entry or an empty
        // one.
        Assert.False(r.pool.controls.TryGetValue(typeof(TextRowItem).FullName!, out var parked) && parked.Count > 0);
    }

    [Fact]
    public void Scrolling_by_drag_and_inertia_allocates_nothing_once_warm()
    {
        // The default font is shared by the whole process, so the old one is put back in the
        // finally block even when an assertion fails.
        var savedFont = TextDefaults.DefaultFont;
        TextDefaults.DefaultFont = TestFonts.Main;
        try
        {
            using var r = ThousandRows();
            // The headless backend only counts its draw calls: what is measured is the engine and the client.
            r.ui.Backend.RecordDraws = false;
            r.Step(2);
            // One full pass warms every path: drags both ways, glides, the bottom edge and its spring.
            var farthest = 0;
            Fling(r, upward: true, flings: 80, ref farthest);
            Fling(r, upward: false, flings: 80, ref farthest);
            // Shows that the warm-up really reached the last row, and so the bottom edge.
            Assert.Equal(ROWS - 1, farthest);

            var frames = 0;
            farthest = 0;
            // Three rounds of ten flings each way.
            var bytes = Allocations.Least(() =>
            {
                var reached = 0;
                frames += Fling(r, upward: true, flings: 10, ref reached);
                frames += Fling(r, upward: false, flings: 10, ref reached);
                farthest = Math.Max(farthest, reached);
            });
            // A fling takes 30 frames, so a round of twenty takes 600 and three rounds 1800. Two
            // rounds would give only 1200 and fail here.
            Assert.True(frames > 3 * 500);
            // Zero bytes would mean little if the list had hardly moved, so the measured flings
            // must have passed many rows.
            Assert.True(farthest > 100, $"the measured flings reached row {farthest} only");
            Assert.Equal(0, r.list.FirstVisibleIndex);
            Assert.Equal(0, bytes);
        }
        finally
        {
            TextDefaults.DefaultFont = savedFont;
        }
    }

    /// <summary>Quick drags over the list, each released while moving so that the content glides on.</summary>
    private static int Fling(ListRig r, bool upward, int flings, ref int farthest)
    {
        // Screen y grows upwards, so dragging up brings later rows into view. The pointer travels
        // 8 x 30 = 240 units, from 150 to 390 or from 450 to 210, and stays inside the viewport at
        // 100 to 500. Each mouse call runs one frame: a press, eight moves, a release and 20
        // gliding frames make 30.
        var frames = 0;
        for (var f = 0; f < flings; f++)
        {
            float x = 300, y = upward ? 150 : 450;
            r.ui.Mouse(x, y, held: true);
            frames++;
            for (var k = 1; k <= 8; k++)
            {
                r.ui.Mouse(x, y + (upward ? 30 : -30) * k, held: true);
                frames++;
            }
            r.ui.Mouse(x, y + (upward ? 240 : -240), held: false);
            frames++;
            for (var k = 0; k < 20; k++)
            {
                r.Step();
                frames++;
                farthest = Math.Max(farthest, r.list.LastVisibleIndex);
            }
        }
        return frames;
    }
}

/// <summary>The main font of the content folder, loaded once.</summary>
public static class TestFonts
{
    private static FontAsset? _main;

    /// <summary>
    /// The asset's name differs from its file: the glyphs come from Comfortaa-Regular.ttf in the
    /// fonts folder.
    /// </summary>
    public static FontAsset Main => _main ??=
        FontAsset.Create("Dimbo Regular SDF", FontFile.Load(Path.Combine(AppPaths.ContentFolder, "fonts", "Comfortaa-Regular.ttf")));
}
