/*
 * Builds the start-up screen's object tree in code and wires it to LoginControl. Build puts the
 * control on the root, then creates the backdrop, pictures, titles, bar, panels and hidden
 * buttons, storing the pieces the control needs in its fields, either directly or through the
 * helpers. What isn't wanted at first starts switched off: panels and the bar's track as inactive
 * objects, pictures as disabled images. The developer panel also uses a second template, the
 * server toggle, which it finds by path, so that path must be known to Templates when Build runs.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The start-up screen's template, for the 1280 x 720 reference screen: the backdrop with the two faction pictures,
// the title, the bar near the bottom, the version, the error panel, and the developer login's panels (hidden).
public partial class LoginControl
{
    /// <summary>
    /// Both the key BuildServerToggle is registered under and the path BuildDeveloperPanel looks
    /// up; the two must stay the same.
    /// </summary>
    public const string SERVER_TOGGLE_PATH = "UI/Prefabs/Login/ServerToggle.prefab";


    /// <summary>The developer login's servers: the local one.</summary>
    public static readonly (string name, string ip)[] ServerTemplates = { ("Local", "localhost") };

    /// <summary>
    /// Creates the whole screen under the given root, which must have a RectTransform. The control
    /// is added first because the helpers write into its fields.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var login = root.AddComponent<LoginControl>();
        var rt = root.RectTransform!;
        UiKit.Fill(rt);
        UiKit.Flat(rt.SceneObject, Palette.StartupBackdrop);
        var glow = UiKit.Band(root.Transform, "Glow", top: true, 360);
        var glowImage = UiKit.Flat(glow, new Color(0.16f, 0.22f, 0.34f, 0.55f));
        glowImage.Sprite = HubArt.FadeDown;
        // The glow is only decoration, so it mustn't catch taps meant for what lies under it.
        glowImage.RaycastTarget = false;

        // The pictures are 300 wide and centred 420 to each side of the middle, so they span 270
        // to 570 and stay 70 inside the 640 half-width of the reference screen.
        login.faction1Img = FactionPicture(root.Transform, "Faction1", -420);
        login.faction2Img = FactionPicture(root.Transform, "Faction2", 420);

        var title = UiKit.Centered(rt, "Title", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 140)).RectTransform!;
        UiKit.Label(title.SceneObject, UI.TITLE.ToUpperInvariant(), 110, new Color(0.97f, 0.93f, 0.84f));
        var tag = UiKit.Centered(rt, "Tagline", new Vector2(0.5f, 0.62f), new Vector2(0, -95), new Vector2(900, 40)).RectTransform!;
        UiKit.Label(tag.SceneObject, "cards, squads and short battles", 26, Palette.DimText);
        // Takes the same spot as the text title and starts disabled with a plain disc, so the text
        // is what shows until the image is enabled.
        var logo = UiKit.Icon(UiKit.Centered(root.Transform, "Logo", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620, 180)),
            HubArt.Disc);
        logo.Enabled = false;
        login.logo = logo;

        login.loadingBar = BuildBar(rt);
        var versionObj = UiKit.At(root.Transform, "Version", new Vector2(1, 0), new Vector2(-16, 10), new Vector2(300, 30));
        login.version = UiKit.Label(versionObj, "", 18, new Color(0.5f, 0.55f, 0.65f), TextAlignment.MiddleRight);

        BuildNamePanel(login, root.Transform);
        BuildDeveloperPanel(login, root.Transform);
        login.enableDevButton1 = HiddenButton(root.Transform, "EnableDev1", UiKit.TopLeft);
        login.enableDevButton2 = HiddenButton(root.Transform, "EnableDev2", UiKit.TopRight);
        // Comes last, so the error popup follows the other children of the root in the hierarchy.
        BuildErrorPanel(login, rt);
    }

    /// <summary>
    /// Makes a round placeholder, moved x units from the middle. The image is returned disabled, so
    /// whoever gives it a picture must also enable it.
    /// </summary>
    private static Image FactionPicture(Transform parent, string name, float x)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 60), new Vector2(300, 300));
        var image = UiKit.Icon(obj, HubArt.Disc, new Color(1, 1, 1, 0.85f));
        image.Enabled = false;
        return image;
    }

    /// <summary>
    /// Builds the track, its fill and the status text below. The text is a sibling of the track,
    /// not its child, so a message can be shown while the track is hidden.
    /// </summary>
    private static LoadingBar BuildBar(RectTransform rt)
    {
        var barRoot = UiKit.Centered(rt, "LoadingBar", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(760, 90)).RectTransform!;
        var bar = barRoot.SceneObject.AddComponent<LoadingBar>();
        var back = UiKit.Centered(barRoot, "Background", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(760, 34)).RectTransform!;
        UiKit.Flat(back.SceneObject, Palette.BarBack).RaycastTarget = false;
        var area = UiKit.Fill(back, "FillArea").RectTransform!;
        // Insets the fill by 4 on each side, which leaves 752 x 26 of the 760 x 34 track and a
        // visible rim.
        area.OffsetMin = new Vector2(4, 4);
        area.OffsetMax = new Vector2(-4, -4);
        var fill = UiKit.Fill(area, "Fill").RectTransform!;
        UiKit.Flat(fill.SceneObject, Palette.BarFill).RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider only displays progress; the player can't drag it.
        slider.Interactable = false;
        slider.MinValue = 0;
        // LoadingBar.SetProgress divides by the total weight and then by this maximum, so with 1
        // the value is the plain fraction: 3 of 12 units gives 0.25.
        slider.MaxValue = 1;
        slider.Value = 0;
        // The track stays hidden until LoadingBar.SetProgress activates it.
        back.SceneObject.SetActive(false);
        bar.barBackground = back.SceneObject;
        bar.loadingSlider = slider;
        var text = UiKit.Centered(barRoot, "Text", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(760, 36)).RectTransform!;
        bar.textHolder = text.SceneObject;
        bar.label = UiKit.Label(text.SceneObject, "", 28, new Color(0.9f, 0.92f, 0.96f));
        return bar;
    }

    /// <summary>
    /// Builds the name field and its connect button, stores them in login and leaves the panel
    /// inactive.
    /// </summary>
    private static void BuildNamePanel(LoginControl login, Transform root)
    {
        var panel = UiKit.Centered(root, "NamePanel", UiKit.Center, new Vector2(0, -70), new Vector2(560, 150));
        UiKit.Panel(panel, Palette.PopupBack);
        var field = UiKit.Centered(panel.Transform, "Name", UiKit.Top, new Vector2(0, -45), new Vector2(500, 56));
        // The field's background has to receive taps, or the text input on the same object
        // couldn't be selected by touching it.
        UiKit.Panel(field, Palette.BarBack).RaycastTarget = true;
        var label = UiKit.Label(UiKit.Inset(field.Transform, "Text", 10), "", 28, Color.White, TextAlignment.MiddleLeft);
        login.input = field.AddComponent<TextInput>();
        login.input.TextComponent = label;
        login.input.CharacterLimit = 24;
        var connect = UiKit.Centered(panel.Transform, "Connect", UiKit.Bottom, new Vector2(0, 40), new Vector2(240, 56));
        UiKit.Panel(connect, Palette.BarFill).RaycastTarget = true;
        // The caption gets a child of its own because the button is given a content rect to move;
        // the button's background stays out of it.
        var content = UiKit.Fill(connect.Transform, "Content");
        login.connectText = UiKit.Layered(content, "Connect", 28, Color.White);
        login.connectButton = connect.AddComponent<TweenerButtonController>();
        login.connectButton.contentToMove = content.RectTransform;
        login.connectButton.offsetY = 8;
        login.connectButton.layeredText = login.connectText;
        login.namePanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the options toggle and the developer panel. The toggle hangs on the root, so it
    /// doesn't disappear with the panel, which starts inactive.
    /// </summary>
    private static void BuildDeveloperPanel(LoginControl login, Transform root)
    {
        login.connectOptionsToggle = UiKit.Button<ButtonToggleController>(root, "ConnectOptions", UiKit.TopRight,
            new Vector2(-150, -40), new Vector2(220, 48), Palette.PopupBack, "Options", 22);
        login.connectOptionsToggle.isSingleToggle = true;

        var panel = UiKit.Centered(root, "DeveloperPanel", UiKit.Right, new Vector2(-200, 40), new Vector2(360, 420));
        UiKit.Panel(panel, Palette.PopupBack);
        var ip = UiKit.Centered(panel.Transform, "Address", UiKit.Top, new Vector2(0, -40), new Vector2(320, 44));
        UiKit.Panel(ip, Palette.BarBack).RaycastTarget = true;
        var ipLabel = UiKit.Label(UiKit.Inset(ip.Transform, "Text", 8), "", 20, Color.White, TextAlignment.MiddleLeft);
        login.ipInputField = ip.AddComponent<TextInput>();
        login.ipInputField.TextComponent = ipLabel;
        // The list is 100 high. Toggles of 40 with a spacing of 6 take 86 for two rows, but three
        // would need 132.
        var list = UiKit.Centered(panel.Transform, "Servers", UiKit.Top, new Vector2(0, -120), new Vector2(320, 100));
        var layout = list.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        layout.ControlChildWidth = true;
        login.devOptionsContent = list.RectTransform;
        login.togglesController = list.AddComponent<ButtonsToggleController>();
        login.togglesController.toggleTemplate = Control.TemplateOf<ButtonToggleController>(Templates.Find(SERVER_TOGGLE_PATH)!);
        // One toggle is placed in the list right away and kept as the default, apart from the
        // template the controller holds.
        login.toggleTemplateDefault = Control.Instantiate(login.togglesController.toggleTemplate, list.Transform);
        // One setting per entry of ServerTemplates, in the same order, so a new server is added
        // there.
        login.templateSettings = ServerTemplates.Select(t => new TemplateSetting { name = t.name, ip = t.ip }).ToArray();
        // The small buttons form two columns: 150 wide and centred 85 to each side, they leave a
        // gap of 20 and together match the 320 of the button below.
        login.autoButton = UiKit.Button(panel.Transform, "Auto", UiKit.Bottom, new Vector2(-85, 150), new Vector2(150, 44), Palette.BarFill, "Auto", 20);
        login.offlineButton = UiKit.Button(panel.Transform, "Offline", UiKit.Bottom, new Vector2(85, 150), new Vector2(150, 44), Palette.BarFill, "Offline", 20);
        login.tutorialButton = UiKit.Button(panel.Transform, "Tutorial", UiKit.Bottom, new Vector2(-85, 95), new Vector2(150, 44), Palette.BarFill, "Tutorial", 20);
        login.resetDevMode = UiKit.Button(panel.Transform, "ResetDevMode", UiKit.Bottom, new Vector2(85, 95), new Vector2(150, 44), Palette.Danger, "Dev off", 20);
        login.resetCookiesButton = UiKit.Button(panel.Transform, "ResetCookies", UiKit.Bottom, new Vector2(0, 40), new Vector2(320, 44), Palette.Danger, "", 20);
        // Keeps the last text layer of the button's caption, so the button must have been built
        // with at least one layer.
        login.resetCookiesText = login.resetCookiesButton.buttonLayerdText!.textLayers[^1];
        login.resetCookiesButton.text = "Clear cache";
        login.developerPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// The row of the server list, 320 wide like the list itself. Its caption starts empty, and the
    /// toggle is handed the image and label it works on.
    /// </summary>
    [UiTemplate(SERVER_TOGGLE_PATH)]
    private static void BuildServerToggle(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(320, 40);
        var image = UiKit.Flat(root, Palette.BarBack);
        image.Sprite = UiSprites.RoundedPanel;
        image.Mode = ImageMode.Sliced;
        root.AddComponent<Engine.UI.Button>();
        var label = UiKit.Layered(UiKit.Fill(root.Transform, "Label"), "", 20, Color.White);
        var toggle = root.AddComponent<ButtonToggleController>();
        toggle.mainImage = image;
        toggle.buttonLayerdText = label;
    }

    /// <summary>
    /// A 90 x 90 tap area in a screen corner. It gets no picture or caption, only a graphic that
    /// takes input.
    /// </summary>
    private static ButtonController HiddenButton(Transform root, string name, Vector2 corner)
    {
        var obj = UiKit.At(root, name, corner, Vector2.Zero, new Vector2(90, 90));
        obj.AddComponent<InputOnlyGraphic>();
        obj.AddComponent<Engine.UI.Button>();
        return obj.AddComponent<ButtonController>();
    }

    /// <summary>
    /// Builds the error popup as a full-screen shadow with the panel inside it. login.popUp is the
    /// shadow, so switching that one object shows or hides everything; the texts start empty.
    /// </summary>
    private static void BuildErrorPanel(LoginControl login, RectTransform rt)
    {
        var popup = UiKit.Fill(rt, "ErrorPopup").RectTransform!;
        UiKit.Flat(popup.SceneObject, Palette.Shadow);
        var panel = UiKit.Centered(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 300)).RectTransform!;
        UiKit.Panel(panel.SceneObject, Palette.PopupBack);
        login.errorPopUpTitle = UiKit.Layered(UiKit.Centered(panel, "Title", UiKit.Top, new Vector2(0, -40), new Vector2(580, 50)),
            "", 36, new Color(1f, 0.84f, 0.5f));
        // Measured from the panel's bottom, the message spans 105 to 225, between the button (18
        // to 82) and the title (235 to 285); a taller message box would run into them.
        var message = UiKit.Centered(panel, "Message", UiKit.Center, new Vector2(0, 15), new Vector2(560, 120));
        login.errorPopUpMessage = UiKit.Layered(message, "", 26, Color.White);
        // Wrapping is set on each layer, because the layers carry the same text and would drift
        // apart if their lines broke differently.
        foreach (var layer in login.errorPopUpMessage.textLayers)
            layer.WordWrap = true;
        var button = UiKit.Button(panel, "Button", UiKit.Bottom, new Vector2(0, 50), new Vector2(240, 64), Palette.BarFill, "", 28);
        login.exitPopUpButton = button;
        login.errorPopUpButtonText = button.buttonLayerdText;
        popup.SceneObject.SetActive(false);
        login.popUp = popup.SceneObject;
    }
}
