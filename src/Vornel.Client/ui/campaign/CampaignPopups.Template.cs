using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

// The new-campaign popup: the act's map under its name, a close and a go-to button.
partial class MissionsNewCampaignControl
{
    public const string TemplatePath = "UI/Prefabs/Missions/MissionsNewCampaignControl.prefab";

    public static MissionsNewCampaignControl Template()
    {
        CampaignArt.Register();
        var template = Templates.Find(TemplatePath) ?? Templates.Register(TemplatePath, Build, rectRoot: true);
        return TemplateOf<MissionsNewCampaignControl>(template);
    }

    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(640, 470);
        HubUi.Panel(root, HubArt.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var popup = root.AddComponent<MissionsNewCampaignControl>();
        popup.title = HubUi.Layered(HubUi.Centered(root.Transform, "Title", HubUi.Top, new Vector2(0, -42), new Vector2(600, 56)), "", 38, HubArt.Gold);
        var map = HubUi.Centered(root.Transform, "MapImage", HubUi.Top, new Vector2(0, -186), new Vector2(400, 225));
        popup.mapImage = map.AddComponent<Image>();
        popup.mapImage.RaycastTarget = false;
        popup.campaignName = HubUi.Layered(HubUi.Centered(root.Transform, "CampaignName", HubUi.Top, new Vector2(0, -330), new Vector2(600, 48)), "", 30,
            Color.White);
        popup.closeButton = Button(root.Transform, "CloseButton", new Vector2(-150, 56), HubArt.PanelDark);
        popup.selectCampaignButton = Button(root.Transform, "SelectCampaignButton", new Vector2(150, 56), HubArt.Play);
    }

    private static TweenerButtonController Button(Transform parent, string name, Vector2 at, Color color)
    {
        var obj = HubUi.Centered(parent, name, HubUi.Bottom, at, new Vector2(250, 68));
        var image = UITemplates.Panel(obj, Color.White);
        image.Sprite = HubArt.Tile(name, color);
        image.Mode = ImageMode.Sliced;
        var content = HubUi.Fill(obj.Transform, "Content");
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 5;
        button.layeredText = HubUi.Layered(content, "", 28, Color.White);
        return button;
    }
}

// The lives popup: the heart, the question and the price in gems.
partial class MissionsAddLivesPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Missions/MissionsAddLivesPopupControl.prefab";

    public static MissionsAddLivesPopupControl Template()
    {
        CampaignArt.Register();
        var template = Templates.Find(TemplatePath) ?? Templates.Register(TemplatePath, Build, rectRoot: true);
        return TemplateOf<MissionsAddLivesPopupControl>(template);
    }

    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(560, 400);
        HubUi.Panel(root, HubArt.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var popup = root.AddComponent<MissionsAddLivesPopupControl>();
        popup.title = HubUi.Layered(HubUi.Centered(root.Transform, "Title", HubUi.Top, new Vector2(0, -42), new Vector2(520, 56)), "", 38, HubArt.Gold);
        var heart = HubUi.Centered(root.Transform, "MainImage", HubUi.Top, new Vector2(0, -140), new Vector2(120, 120));
        popup.mainImage = heart.AddComponent<Image>();
        popup.mainImage.PreserveAspect = true;
        popup.mainImage.RaycastTarget = false;
        popup.message = HubUi.Layered(HubUi.Centered(root.Transform, "Message", HubUi.Top, new Vector2(0, -236), new Vector2(500, 60)), "", 24,
            HubArt.Text);
        popup.message.enableWordWrapping = true;
        popup.closeButton = HubUi.CloseButton(root.Transform);
        var obj = HubUi.Centered(root.Transform, "GemsButton", HubUi.Bottom, new Vector2(0, 56), new Vector2(260, 72));
        var image = UITemplates.Panel(obj, Color.White);
        image.Sprite = HubArt.Tile("gems_button", HubArt.Play);
        image.Mode = ImageMode.Sliced;
        var content = HubUi.Fill(obj.Transform, "Content");
        HubUi.Icon(HubUi.Centered(content.Transform, "Gem", HubUi.Left, new Vector2(58, 0), new Vector2(40, 40)), HubArt.Gem);
        popup.gemsButtonText = HubUi.Layered(HubUi.Fill(content.Transform, "Label"), "", 30, Color.White);
        popup.gemsButtonText.enableRichText = true;
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 5;
        button.layeredText = popup.gemsButtonText;
        popup.gemsButton = button;
    }
}
