using System.Globalization;
using System.Text;

namespace Vornel;

/// <summary>Stand-in until the boxes land: the box scene's list of what the box held, closed by its done button.</summary>
public partial class BoxContentsControl : ObjectControl
{
    public LayeredTextControl? title;
    public LayeredTextControl? list;
    public ButtonController? doneButton;

    public Action? onDone;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(doneButton, Done);
    }

    /// <summary>Shows or hides the done button (the box lesson shows it once its line is read).</summary>
    public void ShowContinueButton(bool show) => doneButton?.SceneObject.SetActive(show);

    private void Done()
    {
        if (doneButton != null)
            doneButton.interactable = false;
        onDone?.Invoke();
    }

    protected override void OnUpdateUI()
    {
        if (data is not BoxOpenScene.BoxOpenSceneData box)
            return;
        if (title != null)
            title.text = Game.Texts?.GetText("box_contents") ?? "Box contents";
        if (list != null)
            list.text = Describe(box);
    }

    /// <summary>One line per element, then the gold and gems it held (a negative amount is none).</summary>
    public static string Describe(BoxOpenScene.BoxOpenSceneData box)
    {
        var text = new StringBuilder();
        foreach (var element in box.elements)
        {
            var name = Game.Data?.cards?.GetValueOrDefault(element.name)?.name ?? element.name;
            text.Append(name).Append("  x").Append(element.qty.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        if (box.gold > 0)
            text.Append(Game.Texts?.GetText("gold") ?? "Gold").Append("  ").Append(box.gold.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (box.gems > 0)
            text.Append(Game.Texts?.GetText("gems") ?? "Gems").Append("  ").Append(box.gems.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString().TrimEnd('\n');
    }
}
