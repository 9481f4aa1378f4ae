using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>
/// Building blocks of the hub's and the battle screens' templates: rects placed by anchor, rounded panels, layered
/// labels with a drop shadow, buttons, bars. Sizes are canvas units of the 1280 x 720 reference screen.
/// </summary>
internal static class HubUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    private static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>A child of a given size whose anchor point and pivot are both <paramref name="anchor"/>.</summary>
    public static SceneObject At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UITemplates.Place(parent, name, anchor, position, size);

    /// <summary>A child whose pivot is its centre, placed from an anchor point of its parent.</summary>
    public static SceneObject Centered(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UITemplates.Place(parent, name, anchor, position, size, Center);

    public static SceneObject Fill(Transform parent, string name) => UITemplates.Stretch(parent, name);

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

    /// <summary>A rounded panel (a flat one with <paramref name="rounded"/> false); takes no input.</summary>
    public static Image Panel(SceneObject obj, Color color, bool rounded = true)
    {
        var image = UITemplates.Panel(obj, color);
        if (rounded)
        {
            image.Sprite = UITemplates.RoundedSprite;
            image.Mode = ImageMode.Sliced;
        }
        image.RaycastTarget = false;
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

    public static TextLabel Label(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter) => UITemplates.Label(obj, text, size, color, alignment);

    /// <summary>A layered text of two labels: a shadow one step down and right, and the top layer.</summary>
    public static LayeredTextControl Layered(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var shadowObj = Fill(obj.Transform, "Shadow");
        shadowObj.RectTransform!.AnchoredPosition = new Vector2(2, -2);
        var shadow = Label(shadowObj, text, size, Shadow, alignment);
        var top = Label(Fill(obj.Transform, "Top"), text, size, color, alignment);
        var layered = obj.AddComponent<LayeredTextControl>();
        layered.textLayers = new[] { shadow, top };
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

    /// <summary>A pressable rounded button with a layered label.</summary>
    public static ButtonController Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize = 26) =>
        Button<ButtonController>(parent, name, anchor, position, size, color, label, fontSize);

    /// <summary>As <see cref="Button"/>, with a controller of the given kind (a toggle, say).</summary>
    public static T Button<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize = 26) where T : ButtonController, new()
    {
        var obj = Centered(parent, name, anchor, position, size);
        var image = UITemplates.Panel(obj, color);
        image.Sprite = UITemplates.RoundedSprite;
        image.Mode = ImageMode.Sliced;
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
        var close = IconButton(window, "CloseButton", TopRight, new Vector2(-10, -10), 52, HubArt.Disc, HubArt.Danger);
        Label(Fill(close.SceneObject.Transform, "Cross"), "X", 28, Color.White);
        return close;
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

    /// <summary>A full-screen dark veil that catches every press behind the window.</summary>
    public static void Veil(Transform parent, Color color)
    {
        var veil = Fill(parent, "Veil");
        var image = UITemplates.Panel(veil, color);
        image.RaycastTarget = true;
    }
}
