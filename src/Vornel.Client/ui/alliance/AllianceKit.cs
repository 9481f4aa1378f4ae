using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The blocks the alliance screens' templates are made of, on top of <see cref="UiKit"/>.</summary>
internal static class AllianceKit
{
    public const string FOLDER = "UI/Prefabs/Alliance/";

    public static readonly Color Bubble = Palette.Rgb(44, 58, 84);
    public static readonly Color OwnBubble = Palette.Rgb(64, 86, 60);
    public static readonly Color OwnName = Palette.Rgb(255, 235, 4);
    public static readonly Color Row = Palette.Rgb(30, 40, 60);

    /// <summary>A layered text that reads markup (player texts arrive escaped), wrapped when asked.</summary>
    public static LayeredTextControl Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool wrap = false)
    {
        var text = UiKit.Layered(UiKit.Centered(parent, name, anchor, position, size), "", fontSize, color, alignment);
        text.enableRichText = true;
        text.enableWordWrapping = wrap;
        return text;
    }

    /// <summary>The plain companion of a layered text, at the same place.</summary>
    public static PlainText Foreign(LayeredTextControl beside, int fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rt = beside.SceneObject.RectTransform!;
        var obj = UiKit.At(beside.SceneObject.Transform.Parent!, beside.SceneObject.Name + "Foreign", rt.AnchorMin, rt.AnchoredPosition, rt.SizeDelta);
        return UiKit.Plain(obj, fontSize, color, alignment);
    }

    public static ButtonController Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string label = "", float fontSize = 24)
    {
        var button = UiKit.Button(parent, name, anchor, position, size, color, label, fontSize);
        if (button.buttonLayerdText is { } text)
            text.enableRichText = true;
        return button;
    }

    /// <summary>A text that shows the game's text of the key once it starts.</summary>
    public static LayeredTextControl Keyed(LayeredTextControl text, string key) => UiKit.Keyed(text, key);

    /// <summary>A whole-area button without a look of its own (rows, backgrounds).</summary>
    public static ButtonController Catcher(SceneObject obj)
    {
        var graphic = obj.AddComponent<InputOnlyGraphic>();
        graphic.RaycastTarget = true;
        obj.AddComponent<Engine.UI.Button>();
        return obj.AddComponent<ButtonController>();
    }

    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null) =>
        CompetitiveKit.Picture(parent, name, anchor, position, size, sprite);

    /// <summary>A text input on a dark field, with its placeholder.</summary>
    public static (TextInput input, LayeredTextControl placeholder) Input(Transform parent, string name, Vector2 anchor, Vector2 position,
        Vector2 size, int fontSize = 24)
    {
        var field = UiKit.Centered(parent, name, anchor, position, size);
        UiKit.Panel(field, Palette.BarBack).RaycastTarget = true;
        var label = UiKit.Label(UiKit.Inset(field.Transform, "Text", 10), "", fontSize, Color.White, TextAlignment.MiddleLeft);
        var placeholderObj = UiKit.Inset(field.Transform, "Placeholder", 10);
        var placeholder = UiKit.Text(placeholderObj, "", fontSize - 2, Palette.DimText, TextAlignment.MiddleLeft);
        var input = field.AddComponent<TextInput>();
        input.TextComponent = label;
        input.Placeholder = placeholder.topText;
        return (input, placeholder);
    }

    /// <summary>A value between two arrows: the left arrow, the value's text and the right arrow.</summary>
    public static (ButtonController left, LayeredTextControl value, ButtonController right) Stepper(Transform parent, string name,
        Vector2 anchor, Vector2 position, float width, string titleKey, out LayeredTextControl titleText)
    {
        var row = UiKit.Centered(parent, name, anchor, position, new Vector2(width, 50));
        titleText = Text(row.Transform, "Title", UiKit.Left, new Vector2(width * 0.2f, 0), new Vector2(width * 0.4f, 44), 22, Palette.DimText, TextAlignment.MiddleLeft);
        Keyed(titleText, titleKey);
        var left = Button(row.Transform, "Left", UiKit.Right, new Vector2(-width * 0.55f + 22, 0), new Vector2(44, 44), Palette.WidgetButton, "<", 28);
        // Between the arrows with a margin each side; a long value ("Alliance Friendly Battle") shrinks to fit.
        var value = UiKit.OneLine(Text(row.Transform, "Value", UiKit.Right, new Vector2(-width * 0.275f, 0), new Vector2(width * 0.55f - 112, 44), 22, Color.White), 14);
        var right = Button(row.Transform, "Right", UiKit.Right, new Vector2(-22, 0), new Vector2(44, 44), Palette.WidgetButton, ">", 28);
        return (left, value, right);
    }

    /// <summary>A list of items of the template, clipped to the area between the offsets.</summary>
    public static ListView List(Transform parent, string name, Vector2 offsetMin, Vector2 offsetMax, Vector2 itemSize, string itemTemplate,
        Type itemType, int perRow = 1, float spacing = 4)
    {
        var area = UiKit.Fill(parent, name);
        area.RectTransform!.OffsetMin = offsetMin;
        area.RectTransform.OffsetMax = offsetMax;
        area.AddComponent<InputOnlyGraphic>();
        var list = UiKit.VerticalList(area, itemSize, new Vector2(spacing, spacing), perRow);
        list.customHeight = itemSize.Y;
        list.itemTemplate = (SelectableObjectControl)Control.TemplateOf(Templates.Find(itemTemplate)!, itemType);
        return list;
    }

    /// <summary>A popup window with its title and close button; the content goes under the title band.</summary>
    public static (LayeredTextControl title, ButtonController close) Window(SceneObject root, Vector2 size)
    {
        var title = CompetitiveKit.Window(root, size, Palette.Panel, out _);
        var close = UiKit.CloseButton(root.Transform);
        return (title, close);
    }

    public static T Template<T>(string path) where T : Component => Control.TemplateOf<T>(Templates.Find(path)!);
}
