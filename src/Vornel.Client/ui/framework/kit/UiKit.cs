using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Ui.Hub;

/// <summary>
/// The building blocks of every screen's template: rects placed by anchor, panels, bands, labels (plain, layered
/// with a drop shadow), buttons, bars and icons. Sizes are canvas units of the 1280 x 720 reference screen; colours
/// come from <see cref="Palette"/>, drawn sprites from <see cref="UiSprites"/>.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = UIEnum.midAnchors;
    public static readonly Vector2 Top = UIEnum.topMidAnchors;
    public static readonly Vector2 Bottom = UIEnum.botMidAnchors;
    public static readonly Vector2 Left = UIEnum.midLeftAnchors;
    public static readonly Vector2 Right = UIEnum.midRightAnchors;
    public static readonly Vector2 TopLeft = UIEnum.topLeftAnchors;
    public static readonly Vector2 TopRight = UIEnum.topRightAnchors;
    public static readonly Vector2 BottomLeft = UIEnum.botLeftAnchors;
    public static readonly Vector2 BottomRight = UIEnum.botRightAnchors;

    // ---- rects

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        Fill(obj.RectTransform!);
        return obj;
    }

    /// <summary>Makes the rect fill its parent (a template's root, say).</summary>
    public static void Fill(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A child of a given size placed from an anchor point of its parent; its pivot is the anchor unless given.</summary>
    public static SceneObject At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>A child whose pivot is its centre, placed from an anchor point of its parent.</summary>
    public static SceneObject Centered(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        At(parent, name, anchor, position, size, Center);

    /// <summary>A child filling its parent but for a margin on every side.</summary>
    public static SceneObject Inset(Transform parent, string name, float margin)
    {
        var obj = Fill(parent, name);
        obj.RectTransform!.OffsetMin = new Vector2(margin, margin);
        obj.RectTransform.OffsetMax = new Vector2(-margin, -margin);
        return obj;
    }

    /// <summary>A full-width band of a given height along the top or the bottom of its parent.</summary>
    public static SceneObject Band(Transform parent, string name, bool top, float height)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    // ---- images

    /// <summary>A flat image of a colour; it catches presses.</summary>
    public static Image Flat(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel (a flat one with <paramref name="rounded"/> false); takes no input.</summary>
    public static Image Panel(SceneObject obj, Color color, bool rounded = true)
    {
        var image = rounded ? Rounded(obj, color) : Flat(obj, color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded, sliced image of a colour; it catches presses.</summary>
    public static Image Rounded(SceneObject obj, Color color)
    {
        var image = Flat(obj, color);
        image.Sprite = UiSprites.RoundedPanel;
        image.Mode = ImageMode.Sliced;
        return image;
    }

    /// <summary>A placed panel: rounded, or showing <paramref name="sprite"/> whole; takes no input.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Sprite? sprite = null)
    {
        var image = Panel(At(parent, name, anchor, position, size), color);
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.Mode = ImageMode.Simple;
        }
        return image;
    }

    public static Image Icon(SceneObject obj, Sprite sprite, Color? tint = null)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The dim of a window its layer opens without one: a dark veil over the whole screen under the window's first
    /// child (the window's own picture, if any, goes on a child after it); presses go on to what the window puts there.
    /// </summary>
    public static Image DimBehind(Transform window)
    {
        var veil = Fill(window, "Dim");
        veil.RectTransform!.OffsetMin = new Vector2(-2000, -2000);
        veil.RectTransform.OffsetMax = new Vector2(2000, 2000);
        veil.Transform.SetSiblingIndex(0);
        var image = Flat(veil, WindowStackManager.dark);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-screen dark veil that catches every press behind the window.</summary>
    public static void Veil(Transform parent, Color color) => Flat(Fill(parent, "Veil"), color).RaycastTarget = true;

    // ---- texts

    public static TextLabel Label(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A layered text of a single label, for the texts a screen sets (with rich text where asked).</summary>
    public static LayeredTextControl Text(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool rich = false)
    {
        var label = Label(obj, text, size, color, alignment);
        if (rich)
            label.RichText = true;
        var layered = obj.AddComponent<LayeredTextControl>();
        layered.textLayers = [label];
        layered.topText = label;
        return layered;
    }

    /// <summary>A layered text of two labels: a shadow one step down and right, and the top layer.</summary>
    public static LayeredTextControl Layered(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var shadowObj = Fill(obj.Transform, "Shadow");
        shadowObj.RectTransform!.AnchoredPosition = new Vector2(2, -2);
        var shadow = Label(shadowObj, text, size, Palette.Shadow, alignment);
        var top = Label(Fill(obj.Transform, "Top"), text, size, color, alignment);
        var layered = obj.AddComponent<LayeredTextControl>();
        layered.textLayers = [shadow, top];
        layered.topText = top;
        return layered;
    }

    /// <summary>A plain text in the fallback font, for names the layered font cannot draw.</summary>
    public static PlainText Plain(SceneObject obj, int size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = obj.AddComponent<PlainText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    // ---- controls

    /// <summary>
    /// A list that scrolls vertically inside <paramref name="view"/>, clipped to it, laid out in rows of
    /// <paramref name="itemsPerRow"/> items.
    /// </summary>
    public static ListView VerticalList(SceneObject view, Vector2 itemSize, Vector2 spacing, int itemsPerRow,
        ScrollMovement movement = ScrollMovement.Elastic)
    {
        view.AddComponent<RectClip>();
        var content = new SceneObject("Content", view.Transform, rectTransform: true).RectTransform!;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = movement;
        var list = view.AddComponent<ListView>();
        list.scrollDirection = ListView.ScrollDirection.Vertical;
        list.itemSize = itemSize;
        list.spacing = spacing;
        list.itemsPerRow = itemsPerRow;
        list.isGroupLayout = true;
        return list;
    }

    /// <summary>A text that shows the game's text of the key once it starts.</summary>
    public static LayeredTextControl Keyed(LayeredTextControl text, string key)
    {
        text.textUid = key;
        text.autoLoadText = true;
        return text;
    }

    /// <summary>A name kept on one line: a longer one (another language's) shrinks down to <paramref name="minSize"/>.</summary>
    public static LayeredTextControl OneLine(LayeredTextControl text, float minSize)
    {
        text.enableWordWrapping = false;
        text.fontMaxSize = text.fontSize;
        text.fontMinSize = minSize;
        text.autoSize = true;
        return text;
    }

    /// <summary>A pressable rounded button with a layered label.</summary>
    public static ButtonController Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize = 26) =>
        Button<ButtonController>(parent, name, anchor, position, size, color, label, fontSize);

    /// <summary>As <see cref="Button"/>, with a controller of the given kind (a toggle, say).</summary>
    public static T Button<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize = 26) where T : ButtonController, new()
    {
        var obj = Centered(parent, name, anchor, position, size);
        var image = Rounded(obj, color);
        obj.AddComponent<Engine.UI.Button>();
        var text = Layered(Fill(obj.Transform, "Label"), label, fontSize, Color.White);
        var controller = obj.AddComponent<T>();
        controller.mainImage = image;
        controller.buttonLayerdText = text;
        return controller;
    }

    /// <summary>A round icon button (settings, close).</summary>
    public static ButtonController IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, float size,
        Sprite sprite, Color color)
    {
        var obj = Centered(parent, name, anchor, position, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        obj.AddComponent<Engine.UI.Button>();
        var controller = obj.AddComponent<ButtonController>();
        controller.mainImage = image;
        return controller;
    }

    /// <summary>The close button of a window: a red disc with a cross in its top-right corner.</summary>
    public static ButtonController CloseButton(Transform window)
    {
        var close = IconButton(window, "CloseButton", TopRight, new Vector2(-10, -10), 52, HubArt.Disc, Palette.Danger);
        Label(Fill(close.SceneObject.Transform, "Cross"), "X", 28, Color.White);
        return close;
    }

    /// <summary>A counter: an icon, an amount in the colour and a "+" button on a dark chip of 200 × 50.</summary>
    public static (SceneObject chip, LayeredTextControl amount, ButtonController add) Counter(Transform parent, string name,
        Vector2 anchor, Vector2 position, Sprite icon, Color color)
    {
        var chip = Centered(parent, name, anchor, position, new Vector2(200, 50));
        Panel(chip, Palette.PanelDark).RaycastTarget = true;
        Icon(Centered(chip.Transform, "Icon", Left, new Vector2(8, 0), new Vector2(56, 56)), icon);
        var amount = Layered(Centered(chip.Transform, "Amount", Center, new Vector2(8, 0), new Vector2(120, 40)), "0", 26, color);
        var add = Button(chip.Transform, "Add", Right, new Vector2(-18, 0), new Vector2(34, 34), Palette.Play, "+", 26);
        return (chip, amount, add);
    }

    /// <summary>A bar on a dark track; the fill follows the slider's value from 0 to 1. Display only.</summary>
    public static MinValueSlider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color track, Color fill)
    {
        var obj = Centered(parent, name, anchor, position, size);
        Panel(obj, track);
        var area = Inset(obj.Transform, "FillArea", 3);
        var fillObj = Fill(area.Transform, "Fill");
        Panel(fillObj, fill);
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fillObj.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        var bar = obj.AddComponent<MinValueSlider>();
        bar.slider = slider;
        bar.minimumVisualValue = 0.02f;
        return bar;
    }
}
