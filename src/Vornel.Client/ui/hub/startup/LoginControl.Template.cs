using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

// The start-up screen's template, for the 1280 x 720 reference screen: the backdrop with the two faction pictures,
// the title, the bar near the bottom, the version, the error panel, and the developer login's panels (hidden).
public partial class LoginControl
{
    public const string SERVER_TOGGLE_PATH = "UI/Prefabs/Login/ServerToggle.prefab";

    public static readonly Color Backdrop = new(0.09f, 0.12f, 0.17f);
    public static readonly Color BarBack = new(0.05f, 0.06f, 0.08f);
    public static readonly Color BarFill = new(0.96f, 0.62f, 0.16f);
    public static readonly Color PopupBack = new(0.18f, 0.22f, 0.3f);

    /// <summary>The developer login's servers: the local one.</summary>
    public static readonly (string name, string ip)[] ServerTemplates = { ("Local", "localhost") };

    internal static void RegisterTemplate()
    {
        if (Templates.Find(SERVER_TOGGLE_PATH) == null)
            Templates.Register(SERVER_TOGGLE_PATH, BuildServerToggle, rectRoot: true);
        if (Templates.Find(TemplatePath) == null)
            Templates.Register(TemplatePath, Build, rectRoot: true);
    }

    private static void Build(SceneObject root)
    {
        var login = root.AddComponent<LoginControl>();
        var rt = root.RectTransform!;
        UiLayout.Fill(rt);
        UiLayout.Panel(rt, Backdrop);
        var glow = HubUi.Band(root.Transform, "Glow", top: true, 360);
        var glowImage = UITemplates.Panel(glow, new Color(0.16f, 0.22f, 0.34f, 0.55f));
        glowImage.Sprite = HubArt.FadeDown;
        glowImage.RaycastTarget = false;

        login.faction1Img = FactionPicture(root.Transform, "Faction1", -420);
        login.faction2Img = FactionPicture(root.Transform, "Faction2", 420);

        var title = UiLayout.Box(rt, "Title", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 140));
        UiLayout.Label(title, "VORNEL", 110, new Color(0.97f, 0.93f, 0.84f));
        var tag = UiLayout.Box(rt, "Tagline", new Vector2(0.5f, 0.62f), new Vector2(0, -95), new Vector2(900, 40));
        UiLayout.Label(tag, "cards, squads and short battles", 26, new Color(0.62f, 0.68f, 0.78f));
        var logo = HubUi.Icon(HubUi.Centered(root.Transform, "Logo", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620, 180)),
            HubArt.Disc);
        logo.Enabled = false;
        login.logo = logo;

        login.loadingBar = BuildBar(rt);
        var versionObj = HubUi.At(root.Transform, "Version", new Vector2(1, 0), new Vector2(-16, 10), new Vector2(300, 30));
        login.version = HubUi.Label(versionObj, "", 18, new Color(0.5f, 0.55f, 0.65f), TextAlignment.MiddleRight);

        BuildNamePanel(login, root.Transform);
        BuildDeveloperPanel(login, root.Transform);
        login.enableDevButton1 = HiddenButton(root.Transform, "EnableDev1", HubUi.TopLeft);
        login.enableDevButton2 = HiddenButton(root.Transform, "EnableDev2", HubUi.TopRight);
        BuildErrorPanel(login, rt);
    }

    private static Image FactionPicture(Transform parent, string name, float x)
    {
        var obj = HubUi.Centered(parent, name, HubUi.Center, new Vector2(x, 60), new Vector2(300, 300));
        var image = HubUi.Icon(obj, HubArt.Disc, new Color(1, 1, 1, 0.85f));
        image.Enabled = false;
        return image;
    }

    private static LoadingBar BuildBar(RectTransform rt)
    {
        var barRoot = UiLayout.Box(rt, "LoadingBar", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(760, 90));
        var bar = barRoot.SceneObject.AddComponent<LoadingBar>();
        var back = UiLayout.Box(barRoot, "Background", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(760, 34));
        UiLayout.Panel(back, BarBack).RaycastTarget = false;
        var area = UiLayout.Stretch(back, "FillArea");
        area.OffsetMin = new Vector2(4, 4);
        area.OffsetMax = new Vector2(-4, -4);
        var fill = UiLayout.Stretch(area, "Fill");
        UiLayout.Panel(fill, BarFill).RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 0;
        back.SceneObject.SetActive(false);
        bar.barBackground = back.SceneObject;
        bar.loadingSlider = slider;
        var text = UiLayout.Box(barRoot, "Text", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(760, 36));
        bar.textHolder = text.SceneObject;
        bar.label = UiLayout.Label(text, "", 28, new Color(0.9f, 0.92f, 0.96f));
        return bar;
    }

    private static void BuildNamePanel(LoginControl login, Transform root)
    {
        var panel = HubUi.Centered(root, "NamePanel", HubUi.Center, new Vector2(0, -70), new Vector2(560, 150));
        HubUi.Panel(panel, PopupBack);
        var field = HubUi.Centered(panel.Transform, "Name", HubUi.Top, new Vector2(0, -45), new Vector2(500, 56));
        HubUi.Panel(field, BarBack).RaycastTarget = true;
        var label = HubUi.Label(HubUi.Inset(field.Transform, "Text", 10), "", 28, Color.White, TextAlignment.MiddleLeft);
        login.input = field.AddComponent<TextInput>();
        login.input.TextComponent = label;
        login.input.CharacterLimit = 24;
        var connect = HubUi.Centered(panel.Transform, "Connect", HubUi.Bottom, new Vector2(0, 40), new Vector2(240, 56));
        HubUi.Panel(connect, BarFill).RaycastTarget = true;
        var content = HubUi.Fill(connect.Transform, "Content");
        login.connectText = HubUi.Layered(content, "Connect", 28, Color.White);
        login.connectButton = connect.AddComponent<TweenerButtonController>();
        login.connectButton.contentToMove = content.RectTransform;
        login.connectButton.offsetY = 8;
        login.connectButton.layeredText = login.connectText;
        login.namePanel = panel;
        panel.SetActive(false);
    }

    private static void BuildDeveloperPanel(LoginControl login, Transform root)
    {
        login.connectOptionsToggle = HubUi.Button<ButtonToggleController>(root, "ConnectOptions", HubUi.TopRight,
            new Vector2(-150, -40), new Vector2(220, 48), PopupBack, "Options", 22);
        login.connectOptionsToggle.isSingleToggle = true;

        var panel = HubUi.Centered(root, "DeveloperPanel", HubUi.Right, new Vector2(-200, 40), new Vector2(360, 420));
        HubUi.Panel(panel, PopupBack);
        var ip = HubUi.Centered(panel.Transform, "Address", HubUi.Top, new Vector2(0, -40), new Vector2(320, 44));
        HubUi.Panel(ip, BarBack).RaycastTarget = true;
        var ipLabel = HubUi.Label(HubUi.Inset(ip.Transform, "Text", 8), "", 20, Color.White, TextAlignment.MiddleLeft);
        login.ipInputField = ip.AddComponent<TextInput>();
        login.ipInputField.TextComponent = ipLabel;
        var list = HubUi.Centered(panel.Transform, "Servers", HubUi.Top, new Vector2(0, -120), new Vector2(320, 100));
        var layout = list.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        layout.ControlChildWidth = true;
        login.devOptionsContent = list.RectTransform;
        login.togglesController = list.AddComponent<ButtonsToggleController>();
        login.togglesController.toggleTemplate = Control.TemplateOf<ButtonToggleController>(Templates.Find(SERVER_TOGGLE_PATH)!);
        login.toggleTemplateDefault = Control.Instantiate(login.togglesController.toggleTemplate, list.Transform);
        login.templateSettings = ServerTemplates.Select(t => new TemplateSetting { name = t.name, ip = t.ip }).ToArray();
        login.autoButton = HubUi.Button(panel.Transform, "Auto", HubUi.Bottom, new Vector2(-85, 150), new Vector2(150, 44), BarFill, "Auto", 20);
        login.offlineButton = HubUi.Button(panel.Transform, "Offline", HubUi.Bottom, new Vector2(85, 150), new Vector2(150, 44), BarFill, "Offline", 20);
        login.tutorialButton = HubUi.Button(panel.Transform, "Tutorial", HubUi.Bottom, new Vector2(-85, 95), new Vector2(150, 44), BarFill, "Tutorial", 20);
        login.resetDevMode = HubUi.Button(panel.Transform, "ResetDevMode", HubUi.Bottom, new Vector2(85, 95), new Vector2(150, 44), HubArt.Danger, "Dev off", 20);
        login.resetCookiesButton = HubUi.Button(panel.Transform, "ResetCookies", HubUi.Bottom, new Vector2(0, 40), new Vector2(320, 44), HubArt.Danger, "", 20);
        login.resetCookiesText = login.resetCookiesButton.buttonLayerdText!.textLayers[^1];
        login.resetCookiesButton.text = "Clear cache";
        login.developerPanel = panel;
        panel.SetActive(false);
    }

    private static void BuildServerToggle(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(320, 40);
        var image = UITemplates.Panel(root, BarBack);
        image.Sprite = UITemplates.RoundedSprite;
        image.Mode = ImageMode.Sliced;
        root.AddComponent<Engine.UI.Button>();
        var label = HubUi.Layered(HubUi.Fill(root.Transform, "Label"), "", 20, Color.White);
        var toggle = root.AddComponent<ButtonToggleController>();
        toggle.mainImage = image;
        toggle.buttonLayerdText = label;
    }

    private static ButtonController HiddenButton(Transform root, string name, Vector2 corner)
    {
        var obj = HubUi.At(root, name, corner, Vector2.Zero, new Vector2(90, 90));
        obj.AddComponent<InputOnlyGraphic>();
        obj.AddComponent<Engine.UI.Button>();
        return obj.AddComponent<ButtonController>();
    }

    private static void BuildErrorPanel(LoginControl login, RectTransform rt)
    {
        var popup = UiLayout.Stretch(rt, "ErrorPopup");
        UiLayout.Panel(popup, new Color(0f, 0f, 0f, 0.55f));
        var panel = UiLayout.Box(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 300));
        HubUi.Panel(panel.SceneObject, PopupBack);
        login.errorPopUpTitle = HubUi.Layered(HubUi.Centered(panel, "Title", HubUi.Top, new Vector2(0, -40), new Vector2(580, 50)),
            "", 36, new Color(1f, 0.84f, 0.5f));
        var message = HubUi.Centered(panel, "Message", HubUi.Center, new Vector2(0, 15), new Vector2(560, 120));
        login.errorPopUpMessage = HubUi.Layered(message, "", 26, Color.White);
        foreach (var layer in login.errorPopUpMessage.textLayers)
            layer.WordWrap = true;
        var button = HubUi.Button(panel, "Button", HubUi.Bottom, new Vector2(0, 50), new Vector2(240, 64), BarFill, "", 28);
        login.exitPopUpButton = button;
        login.errorPopUpButtonText = button.buttonLayerdText;
        popup.SceneObject.SetActive(false);
        login.popUp = popup.SceneObject;
    }
}
