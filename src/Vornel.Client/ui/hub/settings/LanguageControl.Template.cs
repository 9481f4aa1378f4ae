/*
 * Builds in code the object trees of the language list, of one entry in it and of the question
 * asked before a language change. The two root builders carry a template attribute, size the given
 * root, add the control and hand it its children; LanguageControl.Initialize calls the entry
 * builder directly, once for each language. Captions start empty, because the controls write them
 * in the player's language when they initialise or update.
 */
using System.Numerics;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

public partial class LanguageControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/LanguageControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.languageControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(760, 560);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var list = root.AddComponent<LanguageControl>();
        list.languageTitle = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -38), new Vector2(600, 52)), "", 32, Palette.Gold);
        list.closeButton = UiKit.CloseButton(root.Transform);
        var content = UiKit.Inset(root.Transform, "Content", 30);
        // Lowers the content's top edge to 80 under the panel's top, clear of the title. With 30
        // left at each side the width is 700, enough for the three columns of Place: 2 * 236 + 220
        // = 692.
        content.RectTransform!.OffsetMax = new Vector2(-30, -80);
        list.content = content.RectTransform;
        // Entries become direct children of this same rectangle, and Place counts their positions
        // from its top left corner.
        list.buttonsContent = content.RectTransform;

    }
}

public partial class LanguageButton
{
    /// <summary>One entry: a rounded button with the flag, the name and the check.</summary>
    internal static LanguageButton Build(Transform parent)
    {
        var entry = new SceneObject("LanguageButton", parent, rectTransform: true);
        // Tied to the steps of 236 and 78 in Place, which leave gaps of 16 and 14; a larger entry
        // needs larger steps there.
        entry.RectTransform!.SizeDelta = new Vector2(220, 64);
        var button = entry.AddComponent<LanguageButton>();
        var image = UiKit.Rounded(entry, Palette.TabIdle);
        image.RaycastTarget = true;
        entry.AddComponent<Engine.UI.Button>();
        button.button = entry.AddComponent<ButtonController>();
        button.button.mainImage = image;
        // The disc only holds the place until Initialize sets the painted flag. The flag covers 12
        // to 56 from the left, so the name starts at 66.
        button.languageImg = UiKit.Icon(UiKit.At(entry.Transform, "Flag", UiKit.Left, new Vector2(12, 0), new Vector2(44, 32), new Vector2(0, 0.5f)), HubArt.Disc);
        button.label = UiKit.Plain(UiKit.At(entry.Transform, "Name", UiKit.Left, new Vector2(66, 0), new Vector2(120, 40), new Vector2(0, 0.5f)),
            20, Palette.Text, TextAlignment.MiddleLeft);
        button.checkmark = UiKit.Icon(UiKit.At(entry.Transform, "Check", UiKit.Right, new Vector2(-10, 0), new Vector2(26, 26), new Vector2(1, 0.5f)),
            HubArt.Disc, Palette.Play);
        return button;
    }
}

public partial class LanguagePopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/LanguagePopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.languagePopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(620, 360);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var popup = root.AddComponent<LanguagePopupControl>();
        popup.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -38), new Vector2(560, 50)), "", 30, Palette.Gold);
        popup.currentLgMessage = UiKit.Layered(UiKit.Centered(root.Transform, "Current", UiKit.Top, new Vector2(0, -100), new Vector2(560, 40)), "", 20, Palette.Text);
        // Plain text, since OnUpdateUI changes its font to one that can draw the chosen language's
        // name.
        popup.newLgMessage = UiKit.Plain(UiKit.Centered(root.Transform, "New", UiKit.Center, new Vector2(0, 10), new Vector2(560, 60)), 22, Palette.Text);
        popup.cancelButton = UiKit.Button(root.Transform, "Cancel", UiKit.Bottom, new Vector2(-130, 56), new Vector2(220, 62), Palette.TabIdle, "");
        popup.confirmButton = UiKit.Button(root.Transform, "Confirm", UiKit.Bottom, new Vector2(130, 56), new Vector2(220, 62), Palette.Play, "");
    }
}
