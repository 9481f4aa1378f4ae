using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>Small builders for the rects of templates written in code.</summary>
internal static class UiLayout
{
    /// <summary>A child rect filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = new SceneObject(name, parent, rectTransform: true).RectTransform!;
        Fill(rt);
        return rt;
    }

    public static void Fill(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>A child rect of a fixed size whose centre sits at <paramref name="position"/> from the parent's anchor point.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent, rectTransform: true).RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static TextLabel Label(RectTransform rt, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = rt.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
