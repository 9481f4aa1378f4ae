/*
 * Builds the object trees of the news UI in code, each under a prefab path carried by a UiTemplate
 * attribute. Panel makes the part that the three item layouts share; the picture and unit layouts
 * then add a column to the left of the texts. PanelControl looks the three up by path and hands
 * them to NewsPanelControl as templates to clone, and Feed does the same with PanelControl for its
 * list. The builders only create parts and assign them to the controls' fields; the controls fill
 * in titles, texts and pictures at run time.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The news layouts: a panel per kind of item (picture beside its texts; a unit figurine with its name and rarity;
// texts alone), the carousel that pages through them, and the details popup.
public static class NewsTemplates
{
    /// <summary>
    /// A panel path is both the key on its builder's attribute and the argument of Templates.Find,
    /// so builder and lookup have to share the constant.
    /// </summary>
    public const string FOLDER = "UI/Prefabs/Hub/Home/News/";
    public const string IMAGE_PANEL = FOLDER + "NewsPanelImage.prefab";
    public const string UNIT_PANEL = FOLDER + "NewsPanelUnit.prefab";
    public const string UPDATE_PANEL = FOLDER + "NewsPanelUpdate.prefab";
    public const string PANEL_CONTROL = FOLDER + "NewsPanelControl.prefab";
    public const string FEED = FOLDER + "NewsFeedControl.prefab";
    public const string DETAILS = FOLDER + "NewsDetailsPopupControl.prefab";

    /// <summary>
    /// The panels, the carousel's viewport and its list items all take this size, which is why one
    /// item fills the view. The column edges are fractions of it and move when it changes.
    /// </summary>
    public static readonly Vector2 PanelSize = new(860, 400);

    /// <summary>
    /// textLeft is the fraction of the panel's width where the texts begin. A caller with its own
    /// column ends that column at the same fraction, so the two meet without overlapping. With 0.48
    /// and a width of 860 the split lies at 412.8, and the offset of 20 starts the texts at 432.8.
    /// </summary>
    private static NewsPanel Panel(SceneObject root, float textLeft)
    {
        root.RectTransform!.SizeDelta = PanelSize;
        var panel = root.AddComponent<NewsPanel>();
        UiKit.Panel(root, Palette.Panel);
        var texts = UiKit.Fill(root.Transform, "Texts");
        texts.RectTransform!.AnchorMin = new Vector2(textLeft, 0);
        // The 80 kept free at the bottom holds the link button, which hangs off the root and not
        // off the texts.
        texts.RectTransform.OffsetMin = new Vector2(20, 80);
        texts.RectTransform.OffsetMax = new Vector2(-20, -16);
        panel.title = UiKit.Layered(UiKit.Band(texts.Transform, "Title", top: true, 60), "", 30, Palette.Gold, TextAlignment.MiddleLeft);
        var body = UiKit.Fill(texts.Transform, "Description");
        // The title band above is 60 high, so starting 70 down leaves a gap of 10.
        body.RectTransform!.OffsetMax = new Vector2(0, -70);
        panel.description = UiKit.Text(body, "", 24, Palette.Text, TextAlignment.TopLeft);
        panel.description.enableWordWrapping = true;
        panel.showsDate = true;
        // The label is looked up when the template is built; NewsPanelControl later attaches only
        // the click.
        panel.linkButton = UiKit.Button(root.Transform, "LinkButton", UiKit.BottomRight, new Vector2(-130, 44), new Vector2(220, 56),
            Palette.Play, ScreenContext.Root.Texts.Text("more_info", "More info"), 24);
        return panel;
    }

    [UiTemplate(IMAGE_PANEL)]
    private static void ImagePanel(SceneObject root)
    {
        var panel = Panel(root, 0.48f);
        var frame = UiKit.Fill(root.Transform, "Picture");
        // Has to match the fraction given to Panel. With the insets of 16 the frame comes to 396.8
        // by 368 in a panel of 860 by 400.
        frame.RectTransform!.AnchorMax = new Vector2(0.48f, 1);
        frame.RectTransform.OffsetMin = new Vector2(16, 16);
        frame.RectTransform.OffsetMax = new Vector2(0, -16);
        panel.placeholderImg = UiKit.Icon(UiKit.Fill(frame.Transform, "Placeholder"), HubArt.Star, Palette.DimText);
        var image = UiKit.Fill(frame.Transform, "Image").AddComponent<RawImage>();
        image.RaycastTarget = false;
        // Stays hidden until ShowPicture has a texture for it; the placeholder shows in the
        // meantime.
        image.SceneObject.SetActive(false);
        panel.image = image;
    }

    [UiTemplate(UNIT_PANEL)]
    private static void UnitPanel(SceneObject root)
    {
        var panel = Panel(root, 0.4f);
        var side = UiKit.Fill(root.Transform, "Unit");
        // The same fraction as the texts' left edge. It makes the column 344 wide, enough for the
        // 300 wide name and rarity lines.
        side.RectTransform!.AnchorMax = new Vector2(0.4f, 1);
        panel.unitImage = CompetitiveKit.Picture(side.Transform, "UnitImage", UiKit.Center, new Vector2(0, 30), new Vector2(220, 220));
        // OnOffscreenRenderFinished switches this on when the figurine arrives, so a unit without
        // a known card shows no picture.
        panel.unitImage.SceneObject.SetActive(false);
        panel.unitName = CompetitiveKit.Line(side.Transform, "UnitName", UiKit.Bottom, new Vector2(0, 80), new Vector2(300, 40), 28, Color.White);
        panel.unitRarity = CompetitiveKit.Line(side.Transform, "UnitRarity", UiKit.Bottom, new Vector2(0, 40), new Vector2(300, 34), 22, Color.White);
        panel.newTag = CompetitiveKit.Line(side.Transform, "NewTag", UiKit.TopLeft, new Vector2(60, -30), new Vector2(100, 36), 24, Palette.Gold);
    }

    /// <summary>
    /// There is no second column here, so the texts start at the left edge. NewsPanelControl also
    /// falls back to this layout for an item that is neither a picture nor a unit.
    /// </summary>
    [UiTemplate(UPDATE_PANEL)]
    private static void UpdatePanel(SceneObject root) => Panel(root, 0);

    [UiTemplate(PANEL_CONTROL)]
    private static void PanelControl(SceneObject root)
    {
        root.RectTransform!.SizeDelta = PanelSize;
        var control = root.AddComponent<NewsPanelControl>();
        // The casts hold because Panel puts a NewsPanel on the root of all three layouts.
        control.imageTemplate = (NewsPanel)Control.TemplateOf(Templates.Find(IMAGE_PANEL)!, typeof(NewsPanel));
        control.unitTemplate = (NewsPanel)Control.TemplateOf(Templates.Find(UNIT_PANEL)!, typeof(NewsPanel));
        control.updateTemplate = (NewsPanel)Control.TemplateOf(Templates.Find(UPDATE_PANEL)!, typeof(NewsPanel));
        control.backButton = UiKit.Button(root.Transform, "BackButton", UiKit.TopLeft, new Vector2(40, -40), new Vector2(60, 60), Palette.Panel, "<");
    }

    [UiTemplate(FEED, typeof(UIReferences), nameof(UIReferences.newsFeedControl))]
    private static void Feed(SceneObject root)
    {
        // The 1040 leaves 90 on either side of the 860 wide view for the arrows.
        root.RectTransform!.SizeDelta = new Vector2(1040, 440);
        var feed = root.AddComponent<NewsFeedControl>();
        var view = UiKit.Centered(root.Transform, "View", UiKit.Center, Vector2.Zero, PanelSize);
        view.AddComponent<RectClip>();
        view.AddComponent<InputOnlyGraphic>();
        var content = new SceneObject("Content", view.Transform, rectTransform: true).RectTransform!;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        // The scroll view and the list have to agree on the direction: sideways only, one item per
        // row.
        scroll.Vertical = false;
        var list = view.AddComponent<ListView>();
        list.scrollDirection = ListView.ScrollDirection.Horizontal;
        list.itemSize = PanelSize;
        list.itemsPerRow = 1;
        list.fullScreenItem = true;
        list.itemTemplate = (SelectableObjectControl)Control.TemplateOf(Templates.Find(PANEL_CONTROL)!, typeof(NewsPanelControl));
        feed.newsListView = list;
        var left = UiKit.Button(root.Transform, "LeftArrow", UiKit.Left, new Vector2(40, 0), new Vector2(64, 64), Palette.HudButton, "<", 34);
        var right = UiKit.Button(root.Transform, "RightArrow", UiKit.Right, new Vector2(-40, 0), new Vector2(64, 64), Palette.HudButton, ">", 34);
        left.onClick.AddListener(feed.OnLeftArrow);
        right.onClick.AddListener(feed.OnRightArrow);
    }

    [UiTemplate(DETAILS, typeof(UIReferences), nameof(UIReferences.newsDetailsPopupControl))]
    private static void Details(SceneObject root)
    {
        var popup = root.AddComponent<NewsDetailsPopupControl>();
        popup.title = CompetitiveKit.Window(root, new Vector2(820, 520), Palette.PopupBack, out _);
        // A long title and its date stop short of the close button, as far on either side to stay centred.
        popup.title.SceneObject.RectTransform!.OffsetMin = new Vector2(72, 6);
        popup.title.SceneObject.RectTransform.OffsetMax = new Vector2(-72, -6);
        UiKit.OneLine(popup.title, 18);
        popup.backButton = UiKit.CloseButton(root.Transform);
        var view = UiKit.Fill(root.Transform, "Scroll");
        // In a window 520 high, the 30 below and 90 above leave a viewport of 400, clear of the
        // title.
        view.RectTransform!.OffsetMin = new Vector2(36, 30);
        view.RectTransform.OffsetMax = new Vector2(-36, -90);
        view.AddComponent<RectClip>();
        view.AddComponent<InputOnlyGraphic>();
        // This height is only a start: EnableScrollRect replaces it with the text's preferred
        // height whenever the popup is filled.
        var content = UiKit.Band(view.Transform, "Content", top: true, 400);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        popup.scrollRect = scroll;
        popup.text = UiKit.Text(content, "", 25, Palette.Text, TextAlignment.TopLeft);
        popup.text.enableWordWrapping = true;
    }
}
