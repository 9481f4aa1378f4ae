/*
 * Lays out the two campaign popups in code: each Build sizes the given root, adds the popup's
 * control to it and stores the created texts, images and buttons in that control's fields. Labels
 * start as empty strings, and the controls fill them once they run, in Initialize for the lives
 * popup and in OnUpdateUI for the new-campaign one. Those field assignments are the link between
 * layout and behaviour, and the controls skip a part that is null. The UiTemplate attribute ties a
 * Build to its prefab path and a UIReferences member, so these have to change together.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The new-campaign popup: the act's map under its name, a close and a go-to button.
partial class MissionsNewCampaignControl
{
    public const string TemplatePath = "UI/Prefabs/Missions/MissionsNewCampaignControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.missionsNewCampaignControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(640, 470);
        // The panel takes raycasts so that a press on the popup's empty area stops here instead of
        // reaching what lies behind it.
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var popup = root.AddComponent<MissionsNewCampaignControl>();
        UITemplates.AddTransition(root, popup: true);
        popup.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -42), new Vector2(600, 56)), "", 38, Palette.Gold);
        // The 400 by 225 frame is 16:9; the sprite is loaded later by OnUpdateUI from the
        // campaign's first mission.
        var map = UiKit.Centered(root.Transform, "MapImage", UiKit.Top, new Vector2(0, -186), new Vector2(400, 225));
        popup.mapImage = map.AddComponent<Image>();
        popup.mapImage.RaycastTarget = false;
        popup.campaignName = UiKit.Layered(UiKit.Centered(root.Transform, "CampaignName", UiKit.Top, new Vector2(0, -330), new Vector2(600, 48)), "", 30,
            Color.White);
        popup.closeButton = Button(root.Transform, "CloseButton", new Vector2(-150, 56), Palette.PanelDark);
        popup.selectCampaignButton = Button(root.Transform, "SelectCampaignButton", new Vector2(150, 56), Palette.Play);
    }

    /// <summary>
    /// The name serves twice, as the object's name and as the first argument of HubArt.Tile, so
    /// renaming a button also changes what the tile is asked for by.
    /// </summary>
    private static TweenerButtonController Button(Transform parent, string name, Vector2 at, Color color)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Bottom, at, new Vector2(250, 68));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile(name, color);
        image.Mode = ImageMode.Sliced;
        // The label sits in a separate Content child because contentToMove shifts that child, with
        // offsetY 5, while the button's own rectangle stays where it is.
        var content = UiKit.Fill(obj.Transform, "Content");
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 5;
        button.layeredText = UiKit.Layered(content, "", 28, Color.White);
        return button;
    }
}

// The lives popup: the heart, the question and the price in gems.
partial class MissionsAddLivesPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Missions/MissionsAddLivesPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.missionAddLivesPopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(560, 400);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var popup = root.AddComponent<MissionsAddLivesPopupControl>();
        UITemplates.AddTransition(root, popup: true);
        popup.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -42), new Vector2(520, 56)), "", 38, Palette.Gold);
        var heart = UiKit.Centered(root.Transform, "MainImage", UiKit.Top, new Vector2(0, -140), new Vector2(120, 120));
        popup.mainImage = heart.AddComponent<Image>();
        popup.mainImage.PreserveAspect = true;
        popup.mainImage.RaycastTarget = false;
        popup.message = UiKit.Layered(UiKit.Centered(root.Transform, "Message", UiKit.Top, new Vector2(0, -236), new Vector2(500, 60)), "", 24,
            Palette.Text);
        popup.message.enableWordWrapping = true;
        popup.closeButton = UiKit.CloseButton(root.Transform);
        var obj = UiKit.Centered(root.Transform, "GemsButton", UiKit.Bottom, new Vector2(0, 56), new Vector2(260, 72));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile("gems_button", Palette.Play);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        // The price's text draws its own gem.
        popup.gemsButtonText = UiKit.Layered(UiKit.Fill(content.Transform, "Label"), "", 30, Color.White);
        // The control writes a "<sprite name=Gem>" tag in front of the price; without rich text
        // the tag would appear as plain letters.
        popup.gemsButtonText.enableRichText = true;
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 5;
        // The button and the popup share this one label, so a price set through gemsButtonText is
        // also what the button holds as its text.
        button.layeredText = popup.gemsButtonText;
        popup.gemsButton = button;
    }
}
