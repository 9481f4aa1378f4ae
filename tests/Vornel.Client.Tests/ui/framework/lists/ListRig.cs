/*
 * Builds the scene that the list tests share: a canvas, a control pool and a ListView wired to a
 * scroll view. The constructor assembles the list while it is inactive and then activates it. A
 * test fills it, runs a frame with Step so that visible items get their controls, and only then
 * inspects them. The pool is reached through the static Control.poolSource, so one rig is in use
 * at a time and Dispose has to reset it.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>A list item that takes ray casts and counts its redraws; a click selects it unless it was a drag.</summary>
public class RowItem : DragableObjectControl, IPointerClickTarget
{
    /// <summary>
    /// Counts since the control was made, including its first drawing; tests set it to 0 before the
    /// change they measure.
    /// </summary>
    public int redraws;
    public int initializes;

    protected override void Initialize() => initializes++;

    protected override void OnUpdateUI() => redraws++;

    public void OnPointerClick(PointerEvent e)
    {
        if (!e.IsDragging)
            selected = true;
    }
}

/// <summary>
/// A list view on a 400 x 400 viewport at (100, 100) of a full-screen canvas, with a control pool, an item
/// template of <see cref="RowItem"/> cells and the engine's scroll view.
/// </summary>
public sealed class ListRig : System.IDisposable
{
    public readonly UiHost ui;
    public readonly Canvas canvas;
    public readonly UIPool pool;
    public readonly ListView list;
    public readonly ScrollView scroll;
    public readonly RectTransform content;
    /// <summary>
    /// Counts announcements, not selections: moving from one item to another raises onItemSelected
    /// for the empty selection as well.
    /// </summary>
    public int itemsSelectedRaised;

    public const float X = 100, Y = 100, W = 400, H = 400;

    /// <summary>
    /// A host that is passed in belongs to the rig from here on: Dispose disposes it, even when the
    /// construction fails.
    /// </summary>
    public ListRig(ListView.ScrollDirection direction, Vector2 itemSize, Vector2 spacing, int itemsPerRow = 1,
        Action<ListView>? configure = null, UiHost? host = null)
    {
        ui = host ?? new UiHost();
        try
        {
            canvas = ui.Canvas();
            var poolObj = new SceneObject("pool", rectTransform: true);
            pool = poolObj.AddComponent<UIPool>();
            Control.poolSource = () => pool;

            var template = Control.TemplateOf<RowItem>(ui.Register("Row", root =>
            {
                root.AddComponent<InputOnlyGraphic>();
                root.AddComponent<RowItem>();
            }));
            var obj = UiHost.Node("list", canvas, X, Y, W, H);
            // Kept inactive until the scroll view, the list and the caller's changes are in place,
            // so that nothing starts half configured.
            obj.SetActive(false);
            obj.AddComponent<InputOnlyGraphic>();
            obj.AddComponent<RectClip>();
            var contentObj = new SceneObject("content", obj.Transform, rectTransform: true);
            content = contentObj.RectTransform!;
            scroll = obj.AddComponent<ScrollView>();
            scroll.Content = content;
            scroll.Movement = ScrollMovement.Clamped;
            list = obj.AddComponent<ListView>();
            list.scrollDirection = direction;
            list.itemSize = itemSize;
            list.spacing = spacing;
            list.itemsPerRow = itemsPerRow;
            list.itemTemplate = template;
            // Runs after the defaults and before activation, so a test can replace any of them,
            // the item template included.
            configure?.Invoke(list);
            list.onItemSelected += () => itemsSelectedRaised++;
            obj.SetActive(true);
        }
        catch
        {
            // When a constructor throws, the caller's using has no object to dispose, so the host
            // and the static pool source are cleaned up here.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The rig comes back filled but without a frame run, so its rows have no controls until the
    /// first Step.
    /// </summary>
    public static ListRig Vertical(int rows, float itemHeight = 100, float spacing = 10, Action<ListView>? configure = null)
    {
        return new ListRig(ListView.ScrollDirection.Vertical, new Vector2(380, itemHeight), new Vector2(0, spacing), 1, configure)
            .SetUpOrDispose(rig =>
            {
                rig.Fill(rows);
                return rig;
            });
    }

    /// <summary>
    /// The data are distinct strings such as row0 and row1, which tests can recognise in events.
    /// </summary>
    public List<object?> Fill(int count, string prefix = "row")
    {
        var data = new List<object?>();
        for (var i = 0; i < count; i++)
            data.Add(prefix + i);
        list.SwapItems(data);
        return data;
    }

    /// <summary>
    /// Counts the items that hold a control now, which is usually fewer than ItemCount.
    /// </summary>
    public int Controls => list.ItemsControl.Count();

    /// <summary>The index of the dot that is on, if any.</summary>
    public static int? DotOn(ListViewDots dots)
    {
        var toggles = dots.dotsGroup!.toggles;
        for (var i = 0; i < toggles.Length; i++)
            if (toggles[i]!.isToggled)
                return i;
        return null;
    }

    /// <summary>
    /// Only for an item that has been in view during a frame. Before that its control is null, and
    /// the ! merely silences the compiler.
    /// </summary>
    public RowItem ControlOf(int index) => (RowItem)list.ItemAt(index).control!;

    public void Step(int frames = 1, double dt = 1.0 / 60) => ui.Step(dt, frames);

    public void Dispose()
    {
        // Reset before the host goes, so that controls no longer reach this rig's pool during or
        // after the teardown.
        Control.poolSource = static () => null;
        ui.Dispose();
    }
}
