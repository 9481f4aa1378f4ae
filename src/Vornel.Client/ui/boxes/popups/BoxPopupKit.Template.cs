using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The blocks the box popups are made of.
public static partial class BoxPopupTemplates
{
    /// <summary>The red close button in a window's top right corner.</summary>
    public static TweenerButtonController Close(Transform window) =>
        CompetitiveKit.PressButton(window, "CloseButton", UiKit.TopRight, new Vector2(-34, -35), new Vector2(52, 52), Palette.Danger, "X", 26).button;

    /// <summary>A row of the box's contents: a rarity's name on the left, its amount on the right.</summary>
    public static (SceneObject row, LayeredTextControl title, LayeredTextControl amount) Row(Transform parent, string name, float y, Color colour)
    {
        var row = UiKit.Centered(parent, name, UiKit.Top, new Vector2(0, y), new Vector2(300, 36));
        UiKit.Panel(row, Palette.PanelDark).RaycastTarget = false;
        var title = UiKit.Layered(UiKit.Centered(row.Transform, "Title", UiKit.Left, new Vector2(100, 0), new Vector2(190, 32)), "", 20, colour,
            TextAlignment.MiddleLeft);
        var amount = UiKit.Layered(UiKit.Centered(row.Transform, "Amount", UiKit.Right, new Vector2(-50, 0), new Vector2(90, 32)), "", 22, Color.White,
            TextAlignment.MiddleRight);
        return (row, title, amount);
    }

    /// <summary>The box's picture: a generated crate until the store's pictures load over it.</summary>
    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiKit.Icon(UiKit.Centered(parent, name, anchor, position, new Vector2(size, size)), BoxArt.CratePicture);
        image.PreserveAspect = true;
        return image;
    }

    public static LayeredTextControl Rich(SceneObject obj, float size, Color colour)
    {
        var text = UiKit.Layered(obj, "", size, colour);
        foreach (var layer in text.textLayers)
            if (layer != null)
                layer.RichText = true;
        return text;
    }
}
