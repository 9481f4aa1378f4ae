using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

/// <summary>The building blocks the tab and competitive templates share, on top of <see cref="UiKit"/>.</summary>
public static class CompetitiveKit
{
    /// <summary>A press-and-release button: a tile of the colour whose content sinks when pressed, with its caption.</summary>
    public static (TweenerButtonController button, LayeredTextControl label) PressButton(Transform parent, string name,
        Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, float fontSize)
    {
        var obj = UiKit.Centered(parent, name, anchor, position, size);
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile(name + "_" + color.ToString(), color);
        image.Mode = ImageMode.Sliced;
        image.RaycastTarget = true;
        var content = UiKit.Fill(obj.Transform, "Content");
        var label = UiKit.Layered(UiKit.Fill(content.Transform, "Label"), caption, fontSize, Color.White);
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = label;
        button.topImage = image;
        return (button, label);
    }

    /// <summary>Greys a one-image button while it cannot be pressed, so a spent or locked press does not look live.</summary>
    public static void GreyedWhenOff(TweenerButtonController button)
    {
        var image = button.topImage ?? throw new ArgumentException("The button has no image.", nameof(button));
        button.bottomImage = image;
        button.normalTopSprite = button.normalBottomSprite = image.Sprite;
        button.disabledTopSprite = button.disabledBottomSprite = HubArt.Tile("disabled_button", Palette.TabIdle);
        button.disabledFirstTextLayerColor = Palette.DimText;
    }

    /// <summary>A window of the popup layer: a rounded panel that catches presses, with its title band.</summary>
    /// <param name="dim">The window dims the screen behind it itself (its layer opens it without a dim).</param>
    public static LayeredTextControl Window(SceneObject root, Vector2 size, Color color, out Image background, bool dim = false)
    {
        root.RectTransform!.SizeDelta = size;
        // Centred in the space under the overlay bar, which stays over the popups.
        root.RectTransform.AnchoredPosition = new Vector2(0, -HubControl.OVERLAY_HEIGHT / 2);
        if (dim)
            UiKit.DimBehind(root.Transform);
        background = UiKit.Panel(dim ? UiKit.Fill(root.Transform, "Back") : root, color);
        background.RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var band = UiKit.Band(root.Transform, "TitleBand", top: true, 70);
        UiKit.Panel(band, Palette.PanelDark);
        return UiKit.Layered(UiKit.Inset(band.Transform, "Title", 6), "", 34, Palette.Gold);
    }

    /// <summary>A text of a line, left-aligned unless told otherwise.</summary>
    public static LayeredTextControl Line(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, Engine.UI.Text.TextAlignment alignment = Engine.UI.Text.TextAlignment.MiddleCenter) =>
        UiKit.Layered(UiKit.Centered(parent, name, anchor, position, size), "", fontSize, color, alignment);

    /// <summary>An image placed and sized, showing the sprite (or nothing yet).</summary>
    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var obj = UiKit.Centered(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
