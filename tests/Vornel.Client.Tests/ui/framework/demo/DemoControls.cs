using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel.Tests.Demo;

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

/// <summary>A card of the carousel.</summary>
public sealed class DemoCard : SelectableObjectControl
{
    public Image? background;
    public TextLabel? title;

    protected override void OnUpdateUI()
    {
        if (data is not int index)
            return;
        if (background != null)
            background.Color = DemoArt.Cards[index % DemoArt.Cards.Length];
        if (title != null)
            title.Text = "Offer " + (index + 1);
    }
}

/// <summary>A page of the paged list.</summary>
public sealed class DemoPage : PanelObjectControl
{
    public Image? background;
    public TextLabel? title;

    protected override void OnUpdateUI()
    {
        if (data is not int index)
            return;
        if (background != null)
            background.Color = DemoArt.Pages[index % DemoArt.Pages.Length];
        if (title != null)
            title.Text = "Page " + (index + 1);
    }
}

/// <summary>A window of the demo: a full-screen page or a popup.</summary>
public sealed class DemoWindow : TestWindow
{
}
