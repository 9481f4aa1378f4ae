using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel.Tests.Demo;

using Vornel.Client.Ui.Framework;

/// <summary>One entry of the long list: its text made once, and its place for the row's shade.</summary>
public sealed class DemoEntry
{
    public readonly int index;
    public readonly string text;

    public DemoEntry(int index)
    {
        this.index = index;
        text = "Entry " + (index + 1).ToString("0000") + (index % 3 == 0 ? "   ·   veteran squad" : "   ·   recruit");
    }
}

/// <summary>A row of the long list; a click selects it unless it was a drag.</summary>
public sealed class DemoRow : DragableObjectControl, IPointerClickTarget
{
    public Image? background;
    public TextLabel? label;

    protected override void OnUpdateUI()
    {
        if (data is not DemoEntry entry)
            return;
        if (label != null)
            label.Text = entry.text;
        if (background != null)
            background.Color = selected ? DemoArt.Gold : entry.index % 2 == 0 ? DemoArt.RowEven : DemoArt.RowOdd;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!e.IsDragging)
            selected = true;
    }
}

/// <summary>Paints a numbered tile: its colour from a palette, its title from a word and the number.</summary>
public static class DemoTile
{
    public static void Paint(object? data, Image? background, TextLabel? title, Color[] palette, string word)
    {
        if (data is not int index)
            return;
        if (background != null)
            background.Color = palette[index % palette.Length];
        if (title != null)
            title.Text = word + " " + (index + 1);
    }
}

/// <summary>A card of the carousel.</summary>
public sealed class DemoCard : SelectableObjectControl
{
    public Image? background;
    public TextLabel? title;

    protected override void OnUpdateUI() => DemoTile.Paint(data, background, title, DemoArt.Cards, "Offer");
}

/// <summary>A page of the paged list.</summary>
public sealed class DemoPage : PanelObjectControl
{
    public Image? background;
    public TextLabel? title;

    protected override void OnUpdateUI() => DemoTile.Paint(data, background, title, DemoArt.Pages, "Page");
}

/// <summary>A window of the demo: a full-screen page or a popup.</summary>
public sealed class DemoWindow : TestWindow
{
}
